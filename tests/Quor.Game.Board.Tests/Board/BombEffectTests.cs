/*
 * Plays the bomb effects on a built board with a stepped clock and checks which tiles they
 * destroy, when, and that shared state is given back afterwards. A timeline test calls Setup, then
 * Place to put a bomb on the board, then Settle to empty the log and zero the clock; it then fires
 * the bomb or launches an effect by hand and calls Run, while a handler logs each destroyed tile.
 * The spawner stop, its holders and the count of living effects are static, so they are checked at
 * the end of a timeline. ColorBombTargetTests asks single effects about their targets without that
 * log.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

/// <summary>Timelines of the colour-bomb and crystal-bomb effects on a real board with the shipped templates.</summary>
public class BombEffectTests : BoardFixture
{
    /// <summary>
    /// Time since the last Settle, and the tile's address followed by what destroyed it, as in "0,1
    /// ColorBomb".
    /// </summary>
    private readonly List<(float time, string what)> seen = new();
    /// <summary>
    /// Only Run moves this clock on; a direct host.Step leaves it where it is.
    /// </summary>
    private float now;

    private void Setup(params string[] rows)
    {
        Build(rows);
        // Place spawns by tile type from this array, so the special tiles have to be added before
        // the first bomb is placed.
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles()).ToArray();
        new SceneObject("AISearch").Add<AISearchController>();
        // The handler reads the clock when a tile is destroyed, not when it subscribes.
        Match3TurnDirector.OnAnyTileDestroyed += t => seen.Add((now, At(t.BoardPiece) + " " + t.destroyedBy));
    }

    private T Place<T>(int r, int c, int type, int color) where T : AbstractTile
    {
        // Read before the spawn, because the new tile takes over the cell and the old one could no
        // longer be reached through the grid.
        var old = demo.grid[r, c]?.Tile;
        var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), type, color, false);
        // The old tile is removed only if the spawn returned a different object; otherwise the
        // tile just placed would be destroyed.
        if (old != null && !ReferenceEquals(old, tile)) old.DestroyGameObject();
        return (T)tile;
    }

    private void Run(float seconds)
    {
        // Rounds up to whole frames: with a FrameDelta of 0.125, Run(0.95f) would step 8 frames,
        // which is 1 s.
        var frames = (int)MathF.Ceiling(seconds / host.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // Added after the step, so a tile destroyed during a frame is logged with the time at
            // which that frame began.
            now += host.FrameDelta;
        }
    }

    private void Settle()
    {
        // Frames are stepped before the log is emptied, so whatever placing the tiles caused is
        // dropped and time 0 is the moment of firing.
        host.Step(3);
        seen.Clear();
        now = 0f;
    }

    [Fact]
    public void A_fired_colour_bomb_charges_for_a_second_then_destroys_every_tile_of_its_colour_and_ends()
    {
        Setup("1 2 1 2", "2 1 2 1", "1 2 1 2");
        var bomb = Place<ColorBombTile>(1, 1, TileTypeAsset.COLORBOMB, 5);
        Settle();
        // Set before Destroy, since a bomb fired without a colour chooses one itself.
        bomb.destroyColor = 2;
        bomb.Destroy(true, true, true, true);
        // Checked with no frame in between: the stop is set inside the Destroy call.
        Assert.True(TileSpawnerBehavior.forceStopSpawn);
        var targets = new[] { "0,1", "0,3", "1,0", "1,2", "2,1", "2,3" };
        // Each address is "row,column" with one digit on each side, so characters 0 and 2 less '0'
        // give the indices: "2,3" becomes 2 and 3.
        foreach (var at in targets)
            Assert.False(P(at[0] - '0', at[2] - '0').Tile!.gravity!.AffectsGravity);   // pre-selected: hanging

        Run(0.95f);
        Assert.Empty(seen);                  // still charging
        Assert.True(bomb.IsAlive());
        Run(2f);
        var destroyed = seen.Select(s => s.what).ToList();
        foreach (var at in targets) Assert.Contains(at + " ColorBomb", destroyed);
        // Only hits by the bomb are held to the time range; tiles destroyed by anything else are
        // left out.
        Assert.All(seen.Where(s => s.what.EndsWith("ColorBomb")), s => Assert.InRange(s.time, 1.55f, 2.1f));
        Assert.False(bomb.IsAlive());
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.False(TileSpawnerBehavior.forceStopSpawn);
        Assert.Empty(AbstractQuorDestroyEffect_ColorBomb.spawnStopHolders);
        Assert.DoesNotContain(destroyed, d => d.StartsWith("0,0"));   // tiles of another colour stay
    }

    [Fact]
    public void A_colour_bomb_fired_after_another_takes_its_colour_on_the_same_timeline_and_moves_the_particle_seeds_as_far()
    {
        Setup("1 2 1 2", "2 1 2 1", "1 2 1 2");
        var targets = new[] { (0, 1), (0, 3), (1, 0), (1, 2), (2, 1), (2, 3) };
        (List<(float, string)> Seen, uint Seeds, int Showing) Fire()
        {
            // The firing before has destroyed these six tiles and the board has refilled, so the
            // same cells are given colour 2 again.
            foreach (var (r, c) in targets) Place<NormalTile>(r, c, TileTypeAsset.NORMAL, 2);
            var bomb = Place<ColorBombTile>(1, 1, TileTypeAsset.COLORBOMB, 5);
            Settle();
            bomb.destroyColor = 2;
            // The launch: the charge's length read and the charge shown, each as a new copy would take its seeds.
            var seeds = Quor.Engine.Rendering.ParticleSystem.SeedSequence;
            bomb.Destroy(true, true, true, true);
            // The sequence after Destroy less the one before it is the number of seeds the launch
            // used.
            seeds = Quor.Engine.Rendering.ParticleSystem.SeedSequence - seeds;
            Run(3f);
            var showing = Core.Pools.JevvoPool.EffectPools.Instance!.ShowingCount;
            Run(6f); // the release and the blast graphic show for 5 s
            // The count showing after 3 s less the count 6 s later gives the particles that ended
            // in between.
            return (seen.ToList(), seeds, showing - Core.Pools.JevvoPool.EffectPools.Instance!.ShowingCount);
        }

        var first = Fire();
        var second = Fire();
        Assert.Equal(6, first.Seen.Count(s => s.Item2.EndsWith("ColorBomb")));
        // Times are compared exactly. That works because Settle zeroes the clock, so both firings
        // add up the same frame lengths.
        Assert.Equal(first.Seen, second.Seen);
        Assert.Equal(first.Seeds, second.Seeds);
        // Without this check, two firings that showed no particles would pass as equal.
        Assert.True(first.Showing > 0, "no particles were shown from the pools");
        Assert.Equal(first.Showing, second.Showing);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void The_spawner_stop_is_released_by_every_effect_even_one_destroyed_early_and_frozen_targets_fall_again()
    {
        Setup("1 2 1", "2 1 2");
        var a = Place<ColorBombTile>(0, 0, TileTypeAsset.COLORBOMB, 5);
        Settle();
        a.destroyColor = 2;
        a.Destroy(true, true, true, true);
        var effect = host.World.FindFirst<AbstractQuorDestroyEffect_ColorBomb>()!;
        Assert.Single(AbstractQuorDestroyEffect_ColorBomb.spawnStopHolders);
        var frozen = T(0, 1);
        Assert.False(frozen.gravity!.AffectsGravity);

        // Destroyed before any frame has run, so the routine never reaches its normal end; the
        // stop and the frozen tiles have to be released by the destruction itself.
        effect.SceneObject.Destroy();        // the scene closes during the charge-up
        host.Step();
        Assert.False(TileSpawnerBehavior.forceStopSpawn);
        Assert.Empty(AbstractQuorDestroyEffect_ColorBomb.spawnStopHolders);
        Assert.True(frozen.gravity.AffectsGravity);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void Colour_bomb_with_bomb_turns_the_colour_into_bombs_that_go_off_in_reach_order_without_time_bombs()
    {
        // Colour 3 is only at (0,0) and (2,4), so two bombs are expected.
        Setup("3 1 2 1 2", "1 2 1 2 1", "2 1 2 1 3");
        var cb = Place<ColorBombTile>(1, 2, TileTypeAsset.COLORBOMB, 5);
        Settle();
        var created = new List<TriggerTile>();
        AbstractQuorDestroyEffect_ColorBomb.OnTriggerCreatedByDestroyEffect += created.Add;
        cb.destroyColor = 3;
        cb.theOtherTileSwitched = null;
        var effect = host.World.Instantiate(BombEffectTemplates.ColorBombBomb).Get<QuorDestroyEffect_ColorBombBomb>()!;
        // The effect is launched by hand, so the bomb is told not to start one of its own.
        cb.useDestroyEffect = false;
        effect.InitAndLaunchEffect(cb, Array.Empty<object>());
        var fired = new List<(float time, AbstractTile tile)>();
        // Subscribed before the first frame, so that the destruction of each bomb the wave makes
        // is timed.
        AbstractQuorDestroyEffect_ColorBomb.OnTriggerCreatedByDestroyEffect += t => t.OnTileDestroyed += () => fired.Add((now, t));
        // At 1.9 s both bombs have been made and neither has gone off yet.
        Run(1.9f);
        Assert.Equal(2, created.Count);
        Assert.All(created, t => Assert.Equal((TileTypeAsset.BOMB, 3, false), (t.tileType, t.tileColor, ((BombTile)t).spawnTimeBomb)));
        Assert.All(created, t => Assert.False(t.isDestructible));   // motionless and safe until its detonation
        Run(3f);
        Assert.Equal(created, fired.Select(f => f.tile));          // in the order the wave reached them
        // The allowance of 0.001 s covers rounding in the summed frame times.
        Assert.True(fired[1].time - fired[0].time >= 0.15f - 1e-3f);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.DoesNotContain(host.World.FindAll<TimeBombTile>(), t => t.IsAlive());
    }

    [Fact]
    public void Colour_bomb_with_colour_bomb_clears_every_tile_that_can_have_a_colour()
    {
        Setup("1 2 3", "4 5 1", "2 3 4");
        var cb = Place<ColorBombTile>(1, 1, TileTypeAsset.COLORBOMB, 5);
        Settle();
        // The normal tile is removed and a frame stepped before a blocker that cannot have a
        // colour takes its cell.
        T(2, 2).DestroyGameObject();
        host.Step();
        var blocker = Spawn<BlockerTile>(2, 2, TileTemplates.BLOCKER_TYPE, 0, t => { t.canHaveColor = false; t.hasColateralHits = false; });
        var effect = host.World.Instantiate(BombEffectTemplates.ColorBombColorBomb).Get<QuorDestroyEffect_ColorBombColorBomb>()!;
        cb.useDestroyEffect = false;
        effect.InitAndLaunchEffect(cb, Array.Empty<object>());
        // Colour 0 here means that no single colour is aimed at.
        Assert.Equal(0, effect.destroyColor);
        Run(3f);
        // Nine cells less the bomb's own and the blocker's leave seven tiles.
        Assert.Equal(7, seen.Count(s => s.what.EndsWith("ColorBomb")));
        Assert.True(blocker.IsAlive());
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void Bezier_points_are_the_quadratic_blend()
    {
        var p0 = new System.Numerics.Vector3(0, 0, 0);
        var p1 = new System.Numerics.Vector3(1, 2, 0);
        var p2 = new System.Numerics.Vector3(2, 0, 0);
        Assert.Equal(p0, QuorDestroyEffect_BezierCrystalBomb.Bezier(p0, p1, p2, 0f));
        Assert.Equal(p2, QuorDestroyEffect_BezierCrystalBomb.Bezier(p0, p1, p2, 1f));
        // At 0.5 the weights are 0.25, 0.5 and 0.25: x is 0.5 x 1 + 0.25 x 2 = 1 and y is 0.5 x 2
        // = 1. The curve is pulled toward the middle point without reaching it.
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), QuorDestroyEffect_BezierCrystalBomb.Bezier(p0, p1, p2, 0.5f));
    }

    [Fact]
    public void A_straight_shot_at_a_cell_strikes_its_tile_and_releases_the_cells_reservation()
    {
        Setup("1 2 1", "2 1 2");
        var bomb = Place<CrystalBombTile>(0, 0, TileTypeAsset.CRYSTALBOMB, 1);
        bomb.triggerEffect = BombEffectTemplates.CrystalBombStraight;
        Settle();
        var marked = P(1, 2);
        // Reserved by hand, as the shot routine is started directly for this cell; the routine has
        // to clear the flag once it strikes.
        marked.cantBeTarget = true;
        var effect = host.World.Instantiate(BombEffectTemplates.CrystalBombStraight).Get<QuorDestroyEffect_BasicCrystalBomb>()!;
        effect.InitAndLaunchEffect(bomb, Array.Empty<object>());
        var trail = effect.SpawnTrailAt(effect.Transform, effect.toInstantiatePosition);
        effect.StartRoutine(effect.MoveTrailAndDoLogicForLayeredPiece(marked, null, trail));
        Run(1.5f);
        // Looks for this one hit and allows others in the log.
        Assert.Contains(seen, s => s.what == "1,2 CrystalBomb");
        Assert.False(marked.cantBeTarget);
    }
}

/// <summary>
/// Checks which tiles the colour-bomb effects accept, by calling their trigger and target tests
/// directly on effects that were instantiated but not launched.
/// </summary>
public class ColorBombTargetTests : BoardFixture
{
    [Theory]
    [InlineData(true, false)]    // pre-selected at launch (gravity already off): taken, stays targetable
    [InlineData(false, true)]    // fell into range during the growth (gravity on): taken and claimed
    public void A_tile_reaching_the_trigger_is_taken_and_claimed_only_when_it_was_not_pre_selected(bool preSelected, bool claimed)
    {
        Build("2 2 1");
        var effect = host.World.Instantiate(BombEffectTemplates.BasicColorBomb).Get<QuorDestroyEffect_BasicColorBomb>()!;
        // No launch has given the effect a colour, so it is set by hand.
        effect.destroyColor = 2;
        var tile = T(0, 1);
        // Gravity that is already off is how the effect recognises a tile picked at launch.
        if (preSelected) tile.gravity!.AffectsGravity = false;
        effect.OnTileEnteredColorBombTrigger(tile);
        Assert.Equal(claimed, tile.cantBeTarget);
        Assert.False(tile.gravity!.AffectsGravity);
        Assert.Equal(1, effect.tilesToDestroyCount);
        Assert.Contains(tile, QuorDestroyEffect.alreadyHitByEffectTile);

        // Colour 1 against the effect's 2: the tile is not counted.
        effect.OnTileEnteredColorBombTrigger(T(0, 2));    // another colour: ignored
        Assert.Equal(1, effect.tilesToDestroyCount);
        // The count drops back to 0 once the taken tile has been destroyed.
        host.RunSeconds(0.7f);
        Assert.Equal(0, effect.tilesToDestroyCount);
        Assert.Equal("ColorBomb", tile.destroyedBy);
    }

    /// <summary>
    /// The flag is the basic effect's answer. "free" has no case in the switch below, so that tile
    /// stays as it was built.
    /// </summary>
    public static TheoryData<string, bool> ValidCases => new()
    {
        { "free", true }, { "claimed", false }, { "indestructible", false }, { "destroying", false }, { "other colour", false },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void The_basic_effect_takes_free_destructible_tiles_of_its_colour_and_the_double_one_any_tile_that_can_have_a_colour(string state, bool basic)
    {
        Build("2 1");
        var t = T(0, 0);
        switch (state)
        {
            case "claimed": t.cantBeTarget = true; break;
            case "indestructible": t.isDestructible = false; break;
            case "destroying": t.isDestroying = true; break;
            case "other colour": t.tileColor = 3; break;
        }
        var single = host.World.Instantiate(BombEffectTemplates.BasicColorBomb).Get<QuorDestroyEffect_BasicColorBomb>()!;
        var both = host.World.Instantiate(BombEffectTemplates.ColorBombColorBomb).Get<QuorDestroyEffect_ColorBombColorBomb>()!;
        Assert.Equal(basic, single.IsValidTarget(t, 2));
        // The double effect is asked with colour 0 and ignores the tile's colour, so "other
        // colour" is the one state where the two answers differ.
        Assert.Equal(basic || state == "other colour", both.IsValidTarget(t, 0));
        // Being unable to have a colour rules a tile out whatever its state; the "free" row shows
        // this on its own, as nothing else rules that tile out.
        t.canHaveColor = false;
        Assert.False(both.IsValidTarget(t, 0));
    }
}
