/*
 * Launches the generic family's destroy effects on real 5 by 5 and 7 by 7 boards and checks which
 * tiles they take, in what order and when. Setup builds the board and records destroyed cells,
 * Place puts special tiles over those present, Settle empties the record, Launch starts an effect
 * and Run lets time pass. Timing is checked by reading just before and just after a moment worked
 * out from the templates' constants. Many tests end by checking that no effect lives on and that
 * the unstable lock is back at zero. Two small searches at the end give crystal bombs known
 * targets.
 */
using Quor.Engine.Objects;
using QuorCasual.Game.Effects;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The generic family's colour-bomb, crystal-bomb, triple-cross, trail and shield effects on a real board.</summary>
public class AlternativeEffectTests : BoardFixture
{
    /// <summary>
    /// Cells as "row,column" in the order their tiles went. A cell can appear more than once, so
    /// several checks use Distinct.
    /// </summary>
    private readonly List<string> destroyed = new();

    /// <summary>No ready match; colour 1 stands in the four corners and the centre only.</summary>
    private static readonly string[] Board5 =
    {
        "1 2 3 4 1",
        "3 4 5 2 3",
        "5 2 1 3 5",
        "2 3 4 5 2",
        "1 4 5 2 1",
    };

    /// <summary>
    /// Holds colours 2 to 5 only, and no two neighbouring cells share a colour, so nothing matches
    /// until a test places something.
    /// </summary>
    private static readonly string[] Board7 =
    {
        "2 3 4 5 2 3 4",
        "4 5 2 3 4 5 2",
        "3 4 5 2 3 4 5",
        "5 2 3 4 5 2 3",
        "2 3 4 5 2 3 4",
        "4 5 2 3 4 5 2",
        "3 4 5 2 3 4 5",
    };

    /// <summary>
    /// Recording starts here, so what placing tiles destroys lands in the list too; tests call
    /// Settle before the part they check.
    /// </summary>
    private void Setup(string[] rows)
    {
        Build(rows);
        AlternativeEffectsDemoFamily();
        Match3TurnDirector.OnAnyTileDestroyed += t => destroyed.Add(At(t.BoardPiece));
    }

    private void AlternativeEffectsDemoFamily() => QuorCasual.Demo.AlternativeEffectsDemo.UseGenericFamily(demo);

    private AbstractTile Place(int r, int c, int type, int color)
    {
        // The old tile is read before the spawn takes over its cell. Afterwards its object is
        // removed, unless the spawn handed back that same object.
        var old = demo.grid[r, c]?.Tile;
        var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(r, c), type, color, false);
        if (old != null && !ReferenceEquals(old, tile)) old.DestroyGameObject();
        return tile;
    }

    /// <summary>
    /// Steps ten frames first and clears second, so destruction caused by the set-up does not count
    /// as the effect's.
    /// </summary>
    private void Settle()
    {
        host.Step(10);
        destroyed.Clear();
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: with frames of 1/60 s, 0.02 s
    /// is 1.2 frames and steps 2.
    /// </summary>
    private void Run(float seconds) => host.Step((int)MathF.Ceiling(seconds / host.FrameDelta));

    private T Launch<T>(Quor.Engine.Assets.ObjectTemplate template, AbstractTile owner, bool chargeUp, params object[] parameters) where T : DestroyEffect
    {
        var effect = host.World.Instantiate(template).Get<T>()!;
        // Has to happen before the launch: without the charge-up prefab a colour bomb collects its
        // targets in the launch frame. For other effects chargeUp makes no difference.
        if (!chargeUp && effect is GenericColorBombEffect bomb) bomb.absorbingEnergyParticlesPrefab = null;
        effect.InitAndLaunchEffect(owner, parameters);
        return effect;
    }

    // ---- The level's choice ----

    // "effectFamily" value (null: absent), family read, error logged
    [Theory]
    [InlineData(null, EffectFamily.Game, false)]
    [InlineData("Game", EffectFamily.Game, false)]
    [InlineData("Generic", EffectFamily.Generic, false)]
    [InlineData("generic", EffectFamily.Game, true)]
    [InlineData("1", EffectFamily.Game, true)]
    [InlineData("Other", EffectFamily.Game, true)]
    public void A_board_record_reads_its_effect_family_by_name(string? value, EffectFamily family, bool error)
    {
        var board = new OrderedDictionary<string, object?>();
        if (value != null) board["effectFamily"] = value;
        Assert.Equal(family, Core.Json.Levels.LevelDataController.ReadEffectFamily(board));
        // A missing key is the plain default and logs nothing. Wrong case, a number or an unknown
        // name also gives Game, but with one error logged.
        Assert.Equal(error ? 1 : 0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_tile_disabled_during_its_swap_releases_its_reshuffle_block_once()
    {
        Setup(Board5);
        Settle();
        var shuffle = demo.manager.boardShuffleController!;
        var before = shuffle.ShuffleBlock;
        var tile = T(1, 1);
        tile.RaiseEventTileSwitchAnimBegan(T(1, 2));
        Assert.Equal(before + 1, shuffle.ShuffleBlock);
        // Disabling the tile in mid-swap must give the block back at once, since the swap's end
        // might not come.
        tile.SceneObject.SetActive(false);
        tile.SceneObject.SetActive(true);
        // The late end of the swap must not release again: the count stays at its starting value
        // instead of falling one below it.
        tile.RaiseEventTileSwitchAnimEnded(T(1, 2));
        Assert.Equal(before, shuffle.ShuffleBlock);
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    // ---- Generic colour bomb: conversion and firing cadence ----

    public static TheoryData<string, int[]> Converting => new()
    {
        { nameof(GenericBombEffectTemplates.ColorBombBomb), new[] { TileTypeAsset.BOMB } },
        { nameof(GenericBombEffectTemplates.ColorBombCrystalBomb), new[] { TileTypeAsset.CRYSTALBOMB } },
        { nameof(GenericBombEffectTemplates.ColorBombDirectional), new[] { TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.DIRECTIONAL_VER } },
    };

    /// <summary>
    /// Finds the template by property name, so the theory data can stay plain strings; a name
    /// without such a property throws here.
    /// </summary>
    private static Quor.Engine.Assets.ObjectTemplate Template(string name) =>
        (Quor.Engine.Assets.ObjectTemplate)typeof(GenericBombEffectTemplates).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Converting))]
    public void A_converting_combination_turns_the_normal_targets_into_special_tiles_and_fires_them_one_by_one(string template, int[] types)
    {
        Setup(Board5);
        var bomb = (ColorBombTile)Place(1, 1, TileTypeAsset.COLORBOMB, 2);
        var partner = Place(1, 2, TileTypeAsset.BOMB, 1);                 // a special tile of the colour is not a target
        Settle();
        // Colour 1 stands in the corners and the centre, which gives five targets; the bomb placed
        // at 1,2 has the colour too but is already special.
        bomb.destroyColor = 1;
        bomb.theOtherTileSwitched = partner;
        var effect = Launch<GenericColorBombConvertEffect>(Template(template), bomb, false);
        Assert.Equal(new[] { "0,0", "0,4", "2,2", "4,0", "4,4" }, effect.tilesToConvert.Select(t => At(t.BoardPiece)));  // collected in the launch frame
        // Targets are reserved from the launch on, so that other searches do not pick them while
        // the trails fly.
        Assert.All(effect.tilesToConvert, t => Assert.True(t.cantBeTarget));
        Run(GenericBombEffectTemplates.TRAIL_TRAVEL_TIME + 0.05f);
        // Copied, because the checks below need the five tiles even if the effect's own list
        // changes while it fires.
        var converted = effect.tilesToDestroy.ToList();
        Assert.Equal(5, converted.Count);
        Assert.All(converted, t =>
        {
            Assert.Contains(t.tileType, types);
            Assert.Equal(1, t.tileColor);
            // A converted tile cannot be destroyed by its neighbours' blasts before its own turn;
            // the count per step below depends on that.
            Assert.False(t.isDestructible);
            if (t is BombTile b) Assert.False(b.spawnTimeBomb);
        });
        var step = GenericBombEffectTemplates.TIME_BETWEEN_DESTRUCTIONS;
        for (var k = 1; k <= 5; k++)
        {
            Run(step);
            // Adds one tile per step: after three steps exactly three are dead or being destroyed.
            Assert.Equal(k, converted.Count(t => !t.IsAlive() || t.isDestroying));
        }
        // Lets the blasts of the fired tiles run out before leftovers are counted.
        Run(3f);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, demo.manager.logic!.UnstableLock);
    }

    [Fact]
    public void With_many_targets_the_line_combination_makes_rows_and_columns_alike()
    {
        Setup(Board7);
        // The fixed seed makes the 400 draws the same in each run, so the range check cannot fail
        // by chance.
        SharedRandomSeed();
        var rows = 0;
        var all = 0;
        for (var i = 0; i < 400; i++)
        {
            // The effect is only asked for its type and never launched, so the board stays
            // untouched.
            var effect = host.World.Instantiate(GenericBombEffectTemplates.ColorBombDirectional).Get<ColorBombDirectionalDestroyEffect>()!;
            var type = effect.ConvertedType();
            if (type == TileTypeAsset.DIRECTIONAL_HOR) rows++;
            all++;
            effect.SceneObject.Destroy();
        }
        // For 400 draws the rows must number between 160 and 240.
        Assert.InRange(rows, all * 0.4, all * 0.6);
    }

    private static void SharedRandomSeed() => Quor.Engine.Maths.SharedRandom.Seed(7);

    [Fact]
    public void The_plain_colour_bomb_destroys_every_tile_of_its_colour_at_once_when_the_trails_land()
    {
        Setup(Board5);
        var bomb = (ColorBombTile)Place(1, 1, TileTypeAsset.COLORBOMB, 2);
        Settle();
        bomb.destroyColor = 1;
        var effect = Launch<ColorBombDestroyEffect>(GenericBombEffectTemplates.ColorBomb, bomb, false);
        Assert.Equal(5, effect.trails.Count);
        // Stops 0.05 s before the trails land, when the centre tile must still be there.
        Run(GenericBombEffectTemplates.TRAIL_TRAVEL_TIME - 0.05f);
        Assert.DoesNotContain("2,2", destroyed);
        Run(0.2f);
        // The bomb's own cell 1,1 goes together with the five targets.
        Assert.Equal("0,0 0,4 1,1 2,2 4,0 4,4", string.Join(" ", destroyed.Distinct().OrderBy(s => s, StringComparer.Ordinal)));
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void With_the_charge_up_the_bomb_shakes_and_the_collection_waits_for_the_charge()
    {
        Setup(Board5);
        var bomb = (ColorBombTile)Place(1, 1, TileTypeAsset.COLORBOMB, 2);
        Settle();
        bomb.destroyColor = 1;
        var effect = Launch<ColorBombDestroyEffect>(GenericBombEffectTemplates.ColorBomb, bomb, true);
        Assert.Equal(GenericBombEffectTemplates.CHARGE_DURATION, effect.absorbDuration, 3);
        // Nothing is collected during the charge, so the targets are those of the board at its end
        // and not at the launch.
        Assert.Empty(effect.tilesToDestroy);
        Run(GenericBombEffectTemplates.CHARGE_DURATION + 0.05f);
        Assert.Equal(5, effect.tilesToDestroy.Count);
    }

    // ---- Colour bomb with colour bomb: the sweep order ----

    public static TheoryData<int, int, int, int, string> Sweeps => new()
    {
        { 0, 0, 0, 1, "1,0 2,0 3,0 4,0 1,1 2,1" },
        { 2, 2, 2, 3, "0,0 1,0 2,0 3,0 4,0 0,1" },
        { 4, 4, 3, 4, "0,0 1,0 2,0 3,0 4,0 0,1" },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Two_colour_bombs_sweep_the_board_column_by_column_top_to_bottom_one_trail_at_a_time(int r1, int c1, int r2, int c2, string first)
    {
        Setup(Board5);
        var a = (ColorBombTile)Place(r1, c1, TileTypeAsset.COLORBOMB, 2);
        var b = Place(r2, c2, TileTypeAsset.COLORBOMB, 2);
        Settle();
        a.theOtherTileSwitched = b;
        // Puts both bombs into the state the swap would leave them in: neither can be a target,
        // and the launching one is already being destroyed.
        a.cantBeTarget = b.cantBeTarget = true;
        a.isDestroying = true;
        var sounds = 0;
        ColorBombColorBombDestroyEffect.OnCBombCBombDestroyed += () => sounds++;
        var effect = Launch<ColorBombColorBombDestroyEffect>(GenericBombEffectTemplates.ColorBombColorBomb, a, false);
        Assert.False(b.tileModelTransform!.Owner.ActiveSelf);                // the partner hides at once
        var expected = new List<string>();
        // The outer loop runs over columns, which gives the sweep order; leaving out the two bombs
        // makes 23 targets of the 25 cells.
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 5; r++)
                if (!(r == r1 && c == c1) && !(r == r2 && c == c2)) expected.Add(r + "," + c);
        Assert.Equal(expected, effect.tilesToDestroy.Select(t => At(t.BoardPiece)));
        Assert.Equal(first, string.Join(" ", expected.Take(6)));
        var gap = GenericBombEffectTemplates.TIME_BETWEEN_TRAILS;
        var travel = GenericBombEffectTemplates.TRAIL_TRAVEL_TIME;
        // The half gap puts the reading between two landings, and the range of 6 to 8 below leaves
        // room for frame rounding.
        Run(travel + 6.5f * gap);
        Assert.Equal(expected.Take(6), destroyed.Take(6));                    // each goes one flight after its trail left
        Assert.InRange(destroyed.Count, 6, 8);
        Run(expected.Count * gap + travel);
        // Filtered to the expected cells, because the bombs' own cells may be in the record as
        // well.
        Assert.Equal(expected, destroyed.Where(expected.Contains).Distinct());
        // The event is raised once for each target, 23 times in all.
        Assert.Equal(expected.Count, sounds);
        Assert.False(a.IsAlive() && !a.isDestroying);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    // ---- Triple cross: band marking ----

    // tile type, row, column (owner at 3,3), marked not to fire
    [Theory]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 0, 2, true)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 6, 4, true)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 3, 5, false)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 2, 0, true)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 4, 6, true)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 5, 3, false)]
    [InlineData(TileTypeAsset.DIRECTIONAL_HOR, 3, 2, true)]
    [InlineData(TileTypeAsset.DIRECTIONAL_VER, 2, 0, false)]
    public void The_triple_cross_keeps_lines_on_its_own_bands_from_firing_twice(int type, int row, int col, bool marked)
    {
        Setup(Board7);
        var line = (DirectionalDestroyTile)Place(row, col, type, 2);
        // Called for both orientations with the owner's index 3, so the bands are rows 2 to 4 and
        // columns 2 to 4. A line is marked only when it runs along a band: a horizontal one in row
        // 5 stays free even in column 3, and a vertical one in column 0 even in row 2.
        CrossTripleDirectionalDestroyEffect.PrepareOtheDirectionals(line, true, 3);
        CrossTripleDirectionalDestroyEffect.PrepareOtheDirectionals(line, false, 3);
        Assert.Equal(marked, line.dontLaunchEffect);
    }

    /// <summary>
    /// Drops repeats and sorts by character code, so two sets of cells can be compared as text
    /// whatever the order of destruction.
    /// </summary>
    private static string Cells(IEnumerable<string> cells) => string.Join(" ", cells.Distinct().OrderBy(s => s, StringComparer.Ordinal));

    /// <summary>
    /// Lists the cells of the 7 by 7 board that satisfy the condition, in the same form as Cells
    /// gives for the record.
    /// </summary>
    private static string Band(Func<int, int, bool> inBand)
    {
        var cells = new List<string>();
        for (var r = 0; r < 7; r++)
            for (var c = 0; c < 7; c++)
                if (inBand(r, c)) cells.Add(r + "," + c);
        return Cells(cells);
    }

    [Fact]
    public void The_triple_cross_clears_three_rows_then_three_columns_and_holds_falling_around_its_owner_meanwhile()
    {
        Setup(Board7);
        var owner = Place(3, 3, TileTypeAsset.DIRECTIONAL_HOR, 2);
        var partner = Place(3, 4, TileTypeAsset.BOMB, 3);
        var farRow = (DirectionalDestroyTile)Place(5, 0, TileTypeAsset.DIRECTIONAL_HOR, 4);
        Settle();
        // Neither tile may launch its own effect, or cells would go that the triple cross did not
        // clear.
        owner.useDestroyEffect = partner.useDestroyEffect = false;
        ((BombTile)partner).spawnTimeBomb = false;                           // as the combination does
        var effect = Launch<CrossTripleDirectionalDestroyEffect>(GenericBombEffectTemplates.TripleCross, owner, false);
        // 2,2 and 4,4 are opposite corners of the 3 by 3 block around the owner, where falling is
        // held until the columns are done.
        Assert.False(P(2, 2).AllowTileFalling);
        Assert.False(P(4, 4).AllowTileFalling);
        Run(effect.stopTime - 0.1f);
        Assert.Empty(destroyed);                                                // the first band collects while it grows
        Run(0.2f);
        Assert.Equal(Band((r, c) => r is >= 2 and <= 4), Cells(destroyed));
        destroyed.Clear();
        Run(effect.stopTime - effect.durationOffset + 0.1f);
        // Rows 2 to 4 went with the first band, so 12 cells are left in rows 0, 1, 5 and 6. The
        // check below passes when at least one of them is in the record.
        var columns = Band((r, c) => c is >= 2 and <= 4 && r is < 2 or > 4);
        Assert.Contains(columns.Split(' '), destroyed.Contains);
        Assert.False(farRow.dontLaunchEffect);                                 // two rows away: it fires its own row
        Assert.True(P(2, 2).AllowTileFalling);
        Run(2f);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    // ---- Crystal bomb effects ----

    [Fact]
    public void A_crystal_bomb_whose_search_answers_a_cell_strikes_that_cell_and_ends()
    {
        Setup(Board5);
        var bomb = (CrystalBombTile)Place(0, 0, TileTypeAsset.CRYSTALBOMB, 2);
        Settle();
        var cell = P(3, 3);
        // Remembered before the strike, because the cell may hold another tile or none afterwards.
        var tile = cell.Tile!;
        CrystalBombTile.OnCrystalBombSeeksManualTargets += _ => { };
        // The cell is set while the template builds the object, so the search is ready before the
        // bomb gets it.
        var search = host.World.Instantiate(new Quor.Engine.Assets.ObjectTemplate("search", o => o.Add<FixedCellSearch>().cell = cell)).Get<FixedCellSearch>()!;
        bomb.aiSearchController = search;
        var effect = Launch<CrystalBombDestroyEffect>(GenericBombEffectTemplates.CrystalBomb, bomb, false);
        Assert.Same(cell, effect.targetPiece);
        Run(effect.effectTravelTime + effect.timeToDestroyAfterHit + 0.2f);
        Assert.False(tile.IsAlive() && !tile.isDestroying);                    // the bomb was not spent for nothing
        // The cell must be open to other searches again once the strike is over.
        Assert.False(cell.cantBeTarget);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, demo.manager.logic!.UnstableLock);
    }

    [Fact]
    public void Two_crystal_bombs_strike_three_targets_at_once()
    {
        Setup(Board5);
        var bomb = (CrystalBombTile)Place(0, 0, TileTypeAsset.CRYSTALBOMB, 2);
        var partner = Place(0, 1, TileTypeAsset.CRYSTALBOMB, 3);
        Settle();
        bomb.theOtherTileSwitched = partner;
        var targets = new[] { T(2, 2), T(3, 3), T(4, 4) };
        // The search hands out its tiles one after another, so the effect's requests get 2,2, then
        // 3,3, then 4,4.
        var search = host.World.Instantiate(new Quor.Engine.Assets.ObjectTemplate("search", o => o.Add<FixedTilesSearch>().tiles.AddRange(targets))).Get<FixedTilesSearch>()!;
        bomb.aiSearchController = search;
        var effect = Launch<CrystalBombCrystalBombDestroyEffect>(GenericBombEffectTemplates.CrystalBombCrystalBomb, bomb, false);
        Assert.Equal(3, effect.targetTiles.Count);
        Run(effect.trailTravelTime - 0.05f);
        Assert.DoesNotContain("3,3", destroyed);
        Run(0.2f);
        Assert.Contains("2,2", destroyed);
        Assert.Contains("3,3", destroyed);
        Assert.Contains("4,4", destroyed);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    // ---- Trails ----

    // target kind, destroyed by the trail
    [Theory]
    [InlineData("normal", true)]
    [InlineData("bomb", true)]
    [InlineData("blocker", false)]
    public void A_trail_destroys_normal_and_special_targets_and_only_breaks_others(string kind, bool gone)
    {
        Setup(Board5);
        var owner = T(0, 0);
        AbstractTile target = kind switch
        {
            "bomb" => Place(3, 3, TileTypeAsset.BOMB, 2),
            "blocker" => Spawn<BlockerTile>(3, 3, 17, 0),
            _ => T(3, 3),
        };
        Settle();
        var effect = Launch<TrailBezierDestroyEffect>(GenericBombEffectTemplates.TrailBezier("none", "none", "none"), owner, false, target);
        Run(effect.effectTravelTime + 0.1f);
        Assert.True(target.IsAlive() && !target.isDestroying);               // hit, not yet destroyed
        // The hit and the destruction are apart by HIT_DELAY: the target is still whole after the
        // flight and gone only after this wait.
        Run(TrailDestroyEffect.HIT_DELAY + 0.1f);
        Assert.Equal(gone, !target.IsAlive() || target.isDestroying);
        if (!gone) Assert.True(target.isBroken || target.IsAlive());
        Run(1f);                                                                // a bomb's own blast runs out
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void The_straight_trail_takes_the_crystal_bombs_target_and_the_bomb_leaves_without_its_blast()
    {
        Setup(Board5);
        var bomb = (CrystalBombTile)Place(0, 0, TileTypeAsset.CRYSTALBOMB, 2);
        Settle();
        var target = T(3, 3);
        bomb.aiSearchController = host.World.Instantiate(new Quor.Engine.Assets.ObjectTemplate("search", o => o.Add<FixedTilesSearch>().tiles.Add(target))).Get<FixedTilesSearch>()!;
        Launch<TrailLinearDestroyEffect>(GenericBombEffectTemplates.TrailLinear, bomb, false);
        // Counting starts after the launch, so the trail itself is not included, and zero at the
        // end means that the bomb launched no blast of its own.
        var created = 0;
        DestroyEffect.OnDestroyEffectCreated += _ => created++;
        host.Step(2);
        // The bomb is gone after two frames, while its trail still flies.
        Assert.False(bomb.IsAlive() && !bomb.isDestroying);
        Run(1.4f);
        Assert.Contains("3,3", destroyed);
        Assert.Equal(0, created);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void A_straight_trail_whose_bomb_finds_no_target_completes_the_bomb_and_ends()
    {
        Setup(Board5);
        var bomb = (CrystalBombTile)Place(0, 0, TileTypeAsset.CRYSTALBOMB, 2);
        Settle();
        // The search has no tiles and answers null at once; the bomb must still be destroyed and
        // the unstable lock given back.
        bomb.aiSearchController = host.World.Instantiate(new Quor.Engine.Assets.ObjectTemplate("search", o => o.Add<FixedTilesSearch>())).Get<FixedTilesSearch>()!;
        Launch<TrailLinearDestroyEffect>(GenericBombEffectTemplates.TrailLinear, bomb, false);
        host.Step(3);
        Assert.Contains("0,0", destroyed);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, demo.manager.logic!.UnstableLock);
    }

    [Fact]
    public void The_bezier_point_blends_its_three_points()
    {
        // At 0.5 the weights are 0.25, 0.5 and 0.25: x is 0.5 * 1 + 0.25 * 2 = 1 and y is 0.5 * 2
        // = 1.
        var p = TrailBezierDestroyEffect.Bezier(new(0, 0, 0), new(1, 2, 0), new(2, 0, 0), 0.5f);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), p);
    }

    // ---- Shield ----

    [Fact]
    public void A_shield_holds_the_board_unstable_while_its_owner_lives_and_releases_it_when_the_owner_goes()
    {
        Setup(Board5);
        Settle();
        var owner = T(2, 2);
        var shield = host.World.Instantiate(GenericBombEffectTemplates.Shield).Get<ShieldEffect>()!;
        shield.InitEffect(owner, owner.Transform.Position);
        var n = shield.numNeighborLayersToExplode;
        // The trigger grows with the number of neighbour layers: at a tile distance of 1, two
        // layers give a scale of 2.4.
        Assert.Equal(Match3BoardRenderer.horizTileDistance * n * 1.2f, shield.shieldTrigger!.LocalScale.X, 4);
        Assert.NotNull(shield.triggerListener);
        host.Step(5);
        Assert.Equal(1, demo.manager.logic!.UnstableLock);
        owner.Destroy(true, true, true, true);
        // The shield notices its owner's end in the frames that follow and only then drops its
        // lock.
        host.Step(20);
        Assert.Equal(0, demo.manager.logic!.UnstableLock);
        Assert.Equal(0, DestroyEffect.LivingEffects);
    }

    [Fact]
    public void An_unplaced_shield_ends_after_its_first_frame()
    {
        Setup(Board5);
        // InitEffect is never called, so the shield has no owner; it must end by itself and leave
        // no lock behind.
        host.World.Instantiate(GenericBombEffectTemplates.Shield);
        host.Step(3);
        Assert.Equal(0, DestroyEffect.LivingEffects);
        Assert.Equal(0, demo.manager.logic!.UnstableLock);
    }
}

/// <summary>A target search that answers one cell.</summary>
public sealed class FixedCellSearch : AISearchController
{
    public AbstractBoardPiece? cell;

    /// <summary>
    /// Gives the same cell on each call and never runs out; without a cell there is no target.
    /// </summary>
    public override AISearchTarget? GetTarget() => cell == null ? null : new AISearchTarget(cell);
}

/// <summary>A target search that answers its tiles in order, then nothing.</summary>
public sealed class FixedTilesSearch : AISearchController
{
    public List<AbstractTile> tiles = new();
    /// <summary>
    /// Index of the next tile to give; it only moves forward, so one search serves its list once.
    /// </summary>
    private int next;

    /// <summary>
    /// The list is read at call time, so it can be filled after the search is created. With three
    /// tiles the fourth call gives null.
    /// </summary>
    public override AISearchTarget? GetTarget() => next < tiles.Count ? new AISearchTarget(tiles[next++]) : null;
}
