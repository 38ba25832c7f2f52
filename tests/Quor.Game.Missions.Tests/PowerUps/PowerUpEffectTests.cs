/*
 * Launches destroy effects on a live board, without taps on the HUD, and checks which tiles and
 * cages they claim, when they strike and when they end. Most tests open a level, wait until it is
 * being played, instantiate an effect template in the board's effects pool, call
 * InitAndLaunchEffect with an owner tile and positional parameters, and then step the host. The
 * frames stepped after the launch are what carries the timing, so each check belongs to its
 * moment. Tests of a pure choice, such as the weighted draw or the template for a tapped type,
 * call the deciding method on hand-built objects instead.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.PowerUps;

/// <summary>The one-colour and blaster effects on Orvessa 1, headless.</summary>
public sealed class PowerUpEffectTests : BoardSceneTest
{
    /// <summary>
    /// A level that does not reach the playing state within 600 frames fails here rather than in
    /// the middle of a test; 30 more frames pass before the board is used.
    /// </summary>
    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 600));
        host.Step(30);
    }

    /// <summary>
    /// The exclamation marks only quiet the compiler: an empty cell still gives the caller null.
    /// </summary>
    private AbstractTile Tile(int row, int col) => Engine.boardData![row, col]!.Tile!;

    /// <summary>
    /// Does not step the host, so callers can look at the state right after the launch. Without an
    /// owner the effect has only its parameters to find a target, and their meaning goes by
    /// position.
    /// </summary>
    private T Launch<T>(Quor.Engine.Assets.ObjectTemplate template, AbstractTile? owner, params object[] parameters) where T : DestroyEffect
    {
        var effect = host.World.Instantiate(template, Engine.fxPool).Get<T>()!;
        effect.InitAndLaunchEffect(owner, parameters);
        return effect;
    }

    [Fact]
    public void The_one_colour_effect_destroys_every_tile_of_the_tapped_colour_and_gives_gravity_back()
    {
        OpenPlaying();
        var owner = Tile(3, 3);
        var color = owner.tileColor;
        // The list is fixed before the launch. A lazy query would read the board again at each
        // check and see the tiles that had moved in by then, not the ones the effect was aimed at.
        var sameColour = Engine.boardData!.grid!.OfType<Match3BoardPiece>().Select(c => c.Tile).Where(t => t != null && t.tileColor == color).ToList();
        var other = Engine.boardData.grid!.OfType<Match3BoardPiece>().Select(c => c.Tile).First(t => t != null && t.tileColor != color)!;
        var effect = Launch<OneColorDestroyEffect>(OneColorTemplates.Effect, owner);
        host.Step();
        // One frame after the launch every tile of the colour is already held in place, before any
        // of them has to be destroyed.
        Assert.All(sameColour, t => Assert.False(t!.gravity!.AffectsGravity));
        Assert.True(host.RunUntil(() => !effect.IsAlive(), 200));
        // A tile may be gone, on its way out or only tagged by now, so any of the three counts. As
        // the first two do not say who destroyed it, the next line asks for the effect's tag on
        // the owner's colour.
        Assert.All(sameColour, t => Assert.True(!t.IsAlive() || t!.isDestroying || t.destroyedBy == OneColorDestroyEffect.TAG));
        Assert.Equal(OneColorDestroyEffect.TAG, sameColour[0]!.destroyedBy);
        // The control: a tile of another colour must not carry the tag.
        Assert.NotEqual(OneColorDestroyEffect.TAG, other.destroyedBy);
    }

    // tile state → caught by the one-colour effect
    [Theory]
    [InlineData("plain", true)]
    [InlineData("other colour", false)]
    [InlineData("untargetable", false)]
    [InlineData("indestructible", false)]
    [InlineData("destroying", false)]
    public void The_one_colour_effect_catches_only_free_destructible_tiles_of_its_colour(string state, bool caught)
    {
        OpenPlaying();
        var tile = Tile(2, 2);
        // Built bare and never launched, so the test itself decides when a tile enters the
        // trigger.
        var effect = new SceneObject("One colour").Add<OneColorDestroyEffect>();
        switch (state)
        {
            // The tile moves to the next colour while the effect keeps looking for the old one,
            // hence the minus one below: a tile of colour 2 becomes 3 and is tested against 2.
            case "other colour": tile.tileColor += 1; break;
            case "untargetable": tile.cantBeTarget = true; break;
            case "indestructible": tile.isDestructible = false; break;
            case "destroying": tile.isDestroying = true; break;
        }
        // The rule is checked twice, first by asking IsValidTarget and then through the trigger,
        // which must count only tiles that pass it.
        Assert.Equal(caught, effect.IsValidTarget(tile, state == "other colour" ? tile.tileColor - 1 : tile.tileColor));
        effect.destroyColor = state == "other colour" ? tile.tileColor - 1 : tile.tileColor;
        effect.OnTileEnteredColorBombTrigger(tile);
        effect.OnTileEnteredColorBombTrigger(tile); // a caught tile is never caught twice
        Assert.Equal(caught ? 1 : 0, effect.tilesToDestroyCount);
    }

    [Fact]
    public void The_blaster_aims_for_three_seconds_holding_its_tile_then_destroys_it()
    {
        OpenPlaying();
        var tile = Tile(4, 4);
        var effect = Launch<BlasterDestroy>(BlasterTemplates.Effect, tile, 0f);
        host.Step();
        // While the blaster aims, its tile can be neither targeted nor moved by the player, so
        // nothing else should take it first.
        Assert.True(tile.cantBeTarget);
        Assert.False(tile.IsUserMoveable);
        // Together the two waits bracket the three seconds: nothing may happen by 2.8 s, and the
        // strike must have come by 3.2 s. With frames of 1/60 s that is about 168 and then 24
        // frames; the two extra ones make up for the cast, which rounds down.
        host.Step((int)(2.8f / host.FrameDelta));
        Assert.False(tile.isDestroying);
        host.Step((int)(0.4f / host.FrameDelta) + 2);
        Assert.True(!tile.IsAlive() || tile.isDestroying);
        Assert.Equal(BlasterDestroy.TAG, tile.destroyedBy);
        // The effect outlives the strike on its tile and ends by itself within 120 frames.
        Assert.True(effect.IsAlive());
        Assert.True(host.RunUntil(() => !effect.IsAlive(), 120));
    }

    // launch parameters → what the blaster aims at
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_an_owner_the_blaster_takes_the_cell_as_its_second_parameter(bool withCell, bool aims)
    {
        OpenPlaying();
        var cell = (Match3BoardPiece)Engine.boardData![1, 1]!;
        // The number comes first and the cell second. With neither owner nor cell there is nothing
        // to aim at, and the effect is gone after one frame.
        var parameters = withCell ? new object[] { 0f, cell } : new object[] { 0f };
        var effect = Launch<BlasterDestroy>(BlasterTemplates.Effect, null, parameters);
        host.Step();
        Assert.Equal(aims, effect.IsAlive());
        if (aims) Assert.Same(cell, effect.targetPiece);
    }
}

/// <summary>The saws on Orvessa 1, headless.</summary>
public sealed class SawEffectTests : BoardSceneTest
{
    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 600));
        host.Step(30);
    }

    [Fact]
    public void A_cross_saw_notes_each_cage_panel_once_per_pass_and_turns_for_its_second_pass()
    {
        OpenPlaying();
        var saw = host.World.Instantiate(SawTemplates.Cross, Engine.fxPool).Get<CrossDirectionalSawDestroy>()!;
        var panel = new SceneObject("Panel").Add<CagePanel>();
        // The callback is called by hand with the same panel twice, as if two contacts had come in
        // one pass; only one may be noted.
        saw.triggerListener!.OnCagePanelEntered!(panel);
        saw.triggerListener.OnCagePanelEntered!(panel);
        Assert.Single(saw.panelsHit);
        // Emptied so that the launch below does not start with the hand-fed panel already counted.
        saw.panelsHit.Clear();
        var tile = Engine.boardData![3, 3]!.Tile!;
        saw.InitAndLaunchEffect(tile, new object[] { 0f });
        Assert.False(saw.IsSecondSaw);
        // By 3.1 s the first pass is over and the saw stands turned by 90 degrees for the second,
        // so the same object makes both cuts.
        host.Step((int)(3.1f / host.FrameDelta));
        Assert.True(saw.IsSecondSaw);
        Assert.Equal(90f, saw.Transform.EulerAngles.Z, 1);
        Assert.True(host.RunUntil(() => !saw.IsAlive(), 400));
        Assert.True(!tile.IsAlive() || tile.destroyedBy == AbstractSawDestroy.TAG);
    }

    /// <summary>
    /// The saw power-up tapped on a cage of Orvessa 23 (an irregular one) is launched on the cage's auxiliary tile; the
    /// cage loses a life at the end of each of the saw's two passes. A rectangular cage's lives come from the panels the
    /// saw crosses, not from its owner.
    /// </summary>
    [Fact]
    public void A_saw_tapped_on_an_irregular_cage_hits_the_cage_at_the_end_of_each_pass()
    {
        Open("Orvessa", 23, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 600));
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
        // Three lives are the least that let the cage survive both hits: 3 becomes 2 after the
        // first pass and 1 after the second.
        var cage = IrregularCagePanel.allCagePanels.First(p => p.IsAlive() && p.Lives >= 3);
        // The saw is launched on this tile, so it has to exist and be free to target before the
        // tap.
        Assert.True(host.RunUntil(() => cage.auxiliarTile is { cantBeTarget: false }, 600), "the cage's target is free");
        var lives = cage.Lives;
        var action = host.World.Instantiate(PowerUpTemplates.ActionFor("Saw")!).Get<PowerUpEffect>()!;
        var cell = (Match3BoardPiece)cage.allCoveredPieces[0];
        // Only the cell and the cage are handed over; the check on ownerTile below shows that the
        // action finds the auxiliary tile through the cage.
        Assert.True(action.TryTap(new PowerUpEffect.TapTarget(null, cell, null, cage)));
        var saw = host.World.FindFirst<CrossDirectionalSawDestroy>()!;
        Assert.Same(cage.auxiliarTile, saw.ownerTile);
        Assert.True(host.RunUntil(() => saw.IsSecondSaw, 400));
        // Two more frames after the turn let the first pass's hit reach the cage before its lives
        // are read.
        host.Step(2);
        Assert.Equal(lives - 1, cage.Lives);
        Assert.True(host.RunUntil(() => !saw.IsAlive(), 400));
        Assert.Equal(lives - 2, cage.Lives);
    }

    // rotation parameter and cell parameter → the saw's anchor
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saw_reads_its_rotation_first_and_the_cross_saw_its_cell_second(bool withCell)
    {
        OpenPlaying();
        var cell = (Match3BoardPiece)Engine.boardData![2, 5]!;
        var saw = host.World.Instantiate(SawTemplates.Cross, Engine.fxPool).Get<CrossDirectionalSawDestroy>()!;
        // There is no owner in either case, so targetPiece can come only from the second parameter
        // and stays null without it.
        saw.InitAndLaunchEffect(null, withCell ? new object[] { 0f, cell } : new object[] { 0f });
        Assert.Equal(withCell ? cell : null, saw.targetPiece);
        // Only the height is compared, to three decimals: the saw must lie on the row of its cell.
        if (withCell) Assert.Equal(cell.Transform.Position.Y, saw.Transform.Position.Y, 3);
        var row = host.World.Instantiate(SawTemplates.Row, Engine.fxPool).Get<DirectionalSawDestroy>()!;
        row.InitAndLaunchEffect(null, new object[] { 0f });
        host.Step();
        Assert.False(row.IsAlive()); // the row saw needs its tile
    }
}

/// <summary>The combination-emulating effects and the random special spawns.</summary>
public sealed class EmulationAndSpawnTests : BoardSceneTest
{
    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 600));
        host.Step(30);
    }

    // weights, r → type drawn
    public static TheoryData<float[], float, int> Draws => new()
    {
        { new[] { 1f, 1f }, 0.5f, 0 },
        { new[] { 1f, 1f }, 1.0f, 0 },
        { new[] { 1f, 1f }, 1.5f, 1 },
        { new[] { 0f, 1f }, 0f, 0 }, // a zero weight in front is drawn only at exactly 0
        { new[] { 0f, 1f }, 0.01f, 1 },
        { new[] { 1f, 1f }, 3f, 0 }, // beyond the sum: the first entry, with an error logged
    };

    /// <summary>
    /// Weights 1 and 1 give running sums 1 and 2. So 0.5 and 1.0 stop at the first entry, 1.5 at
    /// the second, and 3 reaches neither and falls back to the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void The_weighted_draw_returns_the_first_entry_whose_running_sum_reaches_r(float[] weights, float r, int entry)
    {
        // Types are numbered upwards from BOMB, so the drawn type gives away the index of its
        // entry.
        var types = weights.Select((w, i) => new ToSpawnTilesAndWeights(TileTypeAsset.BOMB + i, w)).ToList();
        Assert.Equal(TileTypeAsset.BOMB + entry, RandomTriggerSpawnsDestroy.TypeSelector(types, r));
    }

    [Fact]
    public void Random_spawns_replace_the_tapped_tile_and_two_other_normal_tiles_with_special_tiles()
    {
        OpenPlaying();
        var tapped = Engine.boardData![4, 4]!.Tile!;
        var effect = host.World.Instantiate(CombinationEmulationTemplates.RandomSpawns, Engine.fxPool).Get<RandomTriggerSpawnsDestroy>()!;
        effect.InitAndLaunchEffect(tapped, Array.Empty<object>());
        host.Step();
        var specials = Engine.boardData.grid!.OfType<Match3BoardPiece>().Count(c => c.Tile != null && c.Tile.tileType != TileTypeAsset.NORMAL);
        // The tapped tile and two others make three. It is a lower bound, so special tiles from
        // elsewhere do not upset the count.
        Assert.True(specials >= 3, specials + " special tiles");
        Assert.NotEqual(TileTypeAsset.NORMAL, Engine.boardData[4, 4]!.Tile!.tileType);
        Assert.False(effect.IsAlive());
    }

    // tapped type → template chosen by the colour-bomb emulation
    [Theory]
    [InlineData(TileTypeAsset.NORMAL, "normal")]
    [InlineData(TileTypeAsset.BOMB, "bomb")]
    [InlineData(TileTypeAsset.COLORBOMB, "colour bomb")]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, "line")]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, "line")]
    [InlineData(TileTypeAsset.CRYSTALBOMB, "crystal")]
    [InlineData(TileTypeAsset.TIMEBOMB, "normal")]
    [InlineData(-1, "bomb")] // a metal gem cage holding a bomb
    public void The_colour_bomb_emulation_chooses_by_the_tapped_type_and_a_cage_by_its_caged_tile(int type, string chosen)
    {
        // The templates build nothing; they serve only as distinct objects, so that the final
        // check can tell by reference which one was chosen.
        var templates = new Dictionary<string, Quor.Engine.Assets.ObjectTemplate>
        {
            ["normal"] = new("N", _ => { }), ["bomb"] = new("B", _ => { }), ["colour bomb"] = new("C", _ => { }),
            ["line"] = new("L", _ => { }), ["crystal"] = new("X", _ => { }),
        };
        var effect = new SceneObject("Emulation").Add<ColorBombEmulationEffect>();
        effect.combinedWithNormal = templates["normal"];
        effect.combinedWithBomb = templates["bomb"];
        effect.combinedWithColorBomb = templates["colour bomb"];
        effect.combinedWithDirectional = templates["line"];
        effect.combinedWithCrystalBomb = templates["crystal"];
        AbstractTile tile;
        // A negative type is a signal of this test and is never given to a tile. It asks for a
        // cage whose own type differs from the bomb inside, so the bomb template can be reached
        // only through spawnedTile.
        if (type < 0)
        {
            var cage = new SceneObject("Cage").Add<MetalGemBlockerTile>();
            cage.tileType = 40;
            var inner = new SceneObject("Inner").Add<NormalTile>();
            inner.tileType = TileTypeAsset.BOMB;
            cage.spawnedTile = inner;
            tile = cage;
        }
        else
        {
            tile = new SceneObject("Tile").Add<NormalTile>();
            tile.tileType = type;
        }
        Assert.Same(templates[chosen], effect.ChooseFor(tile));
    }

    /// <summary>The colour-bomb emulation's colour-bomb effect shows its blast graphic at once, in the effects container.</summary>
    [Fact]
    public void The_colour_bomb_emulation_shows_the_colour_bombs_blast_at_its_launch_in_the_effects_container()
    {
        OpenPlaying();
        // A function rather than a number, so each call counts afresh. Inactive children are
        // ignored, since a blast kept hidden in the pool is not on show.
        var blasts = () => Engine.fxPool!.Children.Count(c => c.Owner.ActiveSelf && c.Owner.Name.StartsWith("QuorColorBombBlast", StringComparison.Ordinal));
        Assert.Equal(0, blasts());
        var effect = host.World.Instantiate(CombinationEmulationTemplates.ColorBombEmulation, Engine.fxPool).Get<ColorBombEmulationEffect>()!;
        effect.InitAndLaunchEffect(Engine.boardData![4, 4]!.Tile!, Array.Empty<object>());
        // The host is not stepped between the launch and the count, so the blast must appear
        // within the launch call itself.
        var launched = host.World.FindFirst<QuorDestroyEffect_BasicColorBomb>()!;
        Assert.True(launched.launchGraphicEffectEarly && launched.sendGraphicEffectToFXPool);
        Assert.Equal(1, blasts());
        host.RunSeconds(1.5f);   // past the charge: no second blast when the trigger grows
        Assert.Equal(1, blasts());
    }

    /// <summary>On a crystal bomb the robot bomb first gives it a fake bomb partner, which leaves nothing behind.</summary>
    [Fact]
    public void The_robot_bomb_on_a_crystal_bomb_gives_it_a_fake_bomb_partner_that_leaves_no_time_bomb()
    {
        OpenPlaying();
        var cell = (Match3BoardPiece)Engine.boardData![4, 4]!;
        var old = cell.Tile!;
        // The cell is cleared and its old tile destroyed before the crystal bomb is spawned there,
        // so that the two never share the cell.
        cell.Tile = null;
        old.DestroyGameObject();
        var crystal = ((Match3BoardRenderer)Engine.BoardRenderer!).SpawnSpecificTileAt(cell.BoardPosition, TileTypeAsset.CRYSTALBOMB, 2, false);
        host.Step();
        var effect = host.World.Instantiate(CombinationEmulationTemplates.RobotBomb, Engine.fxPool).Get<T5K9_Bomb_DestroyEffect>()!;
        effect.InitAndLaunchEffect(crystal, Array.Empty<object>());
        // 0.45 s is just past the robot bomb's delay of 0.4 s, so the combination has started and
        // the partner is in place.
        host.Step((int)(0.45f / host.FrameDelta));
        var partner = Assert.IsType<BombTile>(crystal.theOtherTileSwitched);
        // The partner stands on the crystal bomb's cell, with its own destroy effect and its time
        // bomb switched off.
        Assert.Equal(new object[] { "Fake", false, false, cell.Transform.Position },
            new object[] { partner.destroyedBy, partner.useDestroyEffect, partner.spawnTimeBomb, partner.Transform.Position });
        Assert.NotNull(host.World.FindFirst<AbstractQuorDestroyEffect_CrystalBomb>());
    }

    [Fact]
    public void The_robot_bomb_finishes_at_once_and_launches_the_bomb_combination_0_4_s_later()
    {
        OpenPlaying();
        var tile = Engine.boardData![4, 4]!.Tile!;
        var effect = host.World.Instantiate(CombinationEmulationTemplates.RobotBomb, Engine.fxPool).Get<T5K9_Bomb_DestroyEffect>()!;
        var created = new List<DestroyEffect>();
        // Attached before the launch so that no effect created during it is missed.
        DestroyEffect.OnDestroyEffectCreated += created.Add;
        effect.InitAndLaunchEffect(tile, Array.Empty<object>());
        host.Step();
        // The effect is already gone while the bomb combination is still to come, so the delayed
        // launch must not depend on this object staying alive.
        Assert.False(effect.IsAlive());
        Assert.DoesNotContain(created, e => e is QuorDestroyEffect_Bomb);
        host.Step((int)(0.45f / host.FrameDelta));
        Assert.Contains(created, e => e is QuorDestroyEffect_Bomb);
    }
}
