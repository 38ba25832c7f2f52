/*
 * Checks how blockers spread to neighbouring cells, regain layers and are placed by the tile
 * instantiator, on boards of at most four by four cells. Each test lays the board with
 * PlayBlockers, passing the templates of the blockers it needs, places those blockers at known
 * cells and then hangs a controller under the board. Moves, stable boards and hits are mostly fed
 * by calling the controllers' handlers directly, so a test decides their exact order. The island
 * tests share one helper that logs announcements and regrowths, and the instantiator tests share
 * one that fills the controller before InitComponent runs. Blockers must be on the board before
 * InitComponent where islands are read, since the tests expect the islands right after it.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Mechanics;

public sealed class BlockerMechanicsTests : BlockerFixture
{
    /// <summary>
    /// Each row is the one above shifted by one, so no two cells side by side hold the same number
    /// and the board starts without a line to match.
    /// </summary>
    private static readonly string[] Board4 = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    /// <summary>
    /// Only creates the component on an object named after its type. InitComponent is not called
    /// here, so a test that needs it fills the fields first and calls it itself.
    /// </summary>
    private T Under<T>() where T : Component, new() => new SceneObject(typeof(T).Name, demo.board.Transform).Add<T>();

    /// <summary>
    /// Goes over the whole board, so blockers a test placed itself are in the count.
    /// </summary>
    private int CountOfType(int type) => demo.grid.GetAllTilesInBoard().Count(t => t.tileType == type);

    // ---- Spreading ----

    /// <summary>Events: m a move counted, s a stable board, x a destroyed tile of the type (an impact).</summary>
    public static TheoryData<string, int, string, int> SpreadCases => new()
    {
        { "with one move to wait, a quiet move spreads at the next stable board", 1, "ms", 1 },
        { "a move that destroyed one of them does not spread", 1, "xms", 0 },
        { "an impact during the cascade cancels a due spread", 1, "mxs", 0 },
        { "a spread not resolved by a stable board happens at the next move", 1, "mm", 1 },
        { "with three to wait, the third quiet move spreads and every later one too", 3, "msmsmsms", 2 },
        { "a spread does not reset the count, an impact does", 2, "msmsmsxmsms", 2 },
    };

    /// <summary>
    /// An impact takes the next move out of the count. In "msmsmsxmsms" with two to wait, the
    /// second and third moves spread, x starts the count again and makes the fourth move not count,
    /// and the fifth is only the first quiet one, which leaves 2 spreads.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpreadCases))]
    public void Blockers_spread_after_quiet_moves(string because, int turns, string events, int spreads)
    {
        PlayBlockers(Board4, BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE));
        var source = Place<BlockerTile>(1, 1, BlockerTemplates.BLOCKER_GROWER_TYPE);
        var replicator = Under<ReplicatorController>();
        replicator.replicationGroups.Add(new ReplicationGroup { typeToReplicate = BlockerTemplates.BLOCKER_GROWER_TYPE, turnsBeforeReplicating = turns });
        foreach (var e in events)
        {
            // Every event other than m and s counts as an impact, reported with the source blocker
            // so that its group is the one hit.
            if (e == 'm') replicator.OnNewMove();
            else if (e == 's') replicator.OnStableBoard();
            else replicator.HitValidGroups(source);
        }
        // The placed source is counted too, hence one more than the number of spreads.
        Assert.True(spreads + 1 == CountOfType(BlockerTemplates.BLOCKER_GROWER_TYPE), because);
    }

    [Fact]
    public void A_spread_takes_a_side_cell_and_inherits_the_source_settings()
    {
        PlayBlockers(Board4, BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE));
        var source = Place<BlockerTile>(1, 1, BlockerTemplates.BLOCKER_GROWER_TYPE);
        // These three values are set on this one source, so finding them on the new blocker shows
        // they were copied from it. The layer count comes from the group instead.
        source.canRegen = true;
        source.turnsToRegen = 4;
        source.maxRegenLayers = 3;
        var replicator = Under<ReplicatorController>();
        var group = new ReplicationGroup { typeToReplicate = BlockerTemplates.BLOCKER_GROWER_TYPE, layersToReplicateWith = 2 };
        replicator.Replicate(group);
        var grown = demo.grid.GetAllTilesInBoard().OfType<BlockerTile>().Single(t => t != source);
        // The four cells sharing a side with (1,1); a diagonal cell such as (0,0) would fail.
        Assert.Contains(At(grown.BoardPiece), new[] { "0,1", "1,2", "2,1", "1,0" });
        Assert.Equal((2, true, 4, 3), (grown.NumLayers, grown.canRegen, grown.turnsToRegen, grown.maxRegenLayers));
        // After this controller's spread the static field holds the cell of the source, not that
        // of the new blocker. The layered controller tested below leaves the new blocker's cell
        // there, so code reading the field must know which one ran.
        Assert.Same(P(1, 1), ReplicatorController.lastCandidatePiece);
    }

    [Fact]
    public void The_tile_a_spreading_blocker_replaces_stays_visible_for_a_moment_off_the_board()
    {
        PlayBlockers(new[] { "1 2", "3 4" }, BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE));
        FreezeGravity();
        Place<BlockerTile>(0, 0, BlockerTemplates.BLOCKER_GROWER_TYPE);
        // Taken before the spread, because the replaced tile has no cell afterwards and could not
        // be found through the board. These two are the only side neighbours of (0,0).
        var before = new[] { T(0, 1), T(1, 0) };
        var replicator = Under<ReplicatorController>();
        replicator.Replicate(new ReplicationGroup { typeToReplicate = BlockerTemplates.BLOCKER_GROWER_TYPE });
        // One of the two has lost its cell, and Single also fails if the spread pushed out both.
        var replaced = before.Single(t => t.BoardPiece == null);
        // The tile is off the board at once but its object outlives this first run and is gone by
        // the end of the second, so its removal falls between the two.
        Run(1f);
        Assert.True(replaced.IsAlive());
        Run(1f);
        Assert.False(replaced.IsAlive());
        Assert.Equal(2, CountOfType(BlockerTemplates.BLOCKER_GROWER_TYPE));
    }

    [Fact]
    public void No_cell_to_grow_into_means_no_spread_and_no_error()
    {
        // The middle cell has # on all four sides and normal cells only at its corners, so this
        // also shows that a spread does not go diagonally.
        PlayBlockers(new[] { "1 # 3", "# 3 #", "4 # 2" }, BlockerTemplates.BlockerGrower(BlockerTemplates.BLOCKER_GROWER_TILE));
        Place<BlockerTile>(1, 1, BlockerTemplates.BLOCKER_GROWER_TYPE);
        var replicator = Under<ReplicatorController>();
        replicator.Replicate(new ReplicationGroup { typeToReplicate = BlockerTemplates.BLOCKER_GROWER_TYPE });
        Assert.Equal(1, CountOfType(BlockerTemplates.BLOCKER_GROWER_TYPE));
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void One_layer_growers_spread_before_thicker_ones(int seed)
    {
        // Seeding makes each case repeatable, and several seeds make it unlikely that a pick
        // ignoring the layers would pass by luck.
        SharedRandom.Seed(seed);
        PlayBlockers(Board4, BlockerTemplates.GrowerRegenerable(BlockerTemplates.GROWER_REGENERABLE_TILE));
        var thin = Place<MetalBlockerTile>(0, 0, BlockerTemplates.GROWER_REGENERABLE_TYPE);
        thin.NumLayers = 1;
        // Opposite corners share no neighbours, so the cell of the new tile tells which grower it
        // came from: (0,1) or (1,0) for the thin one, (2,3) or (3,2) for the thick one.
        var thick = Place<MetalBlockerTile>(3, 3, BlockerTemplates.GROWER_REGENERABLE_TYPE);
        thick.NumLayers = 2;
        var replicator = Under<QuorReplicatorLayeredController>();
        replicator.Replicate(new ReplicationGroup { typeToReplicate = BlockerTemplates.GROWER_REGENERABLE_TYPE });
        var grown = demo.grid.GetAllTilesInBoard().OfType<MetalBlockerTile>().Single(t => t != thin && t != thick);
        Assert.Contains(At(grown.BoardPiece), new[] { "0,1", "1,0" });
        Assert.Same(grown.BoardPiece, ReplicatorController.lastCandidatePiece);
    }

    // ---- Grower regrowth ----

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Regrowth_prefers_a_grower_beside_a_two_layer_grower_and_skips_the_full_and_self_regrowing(int seed)
    {
        SharedRandom.Seed(seed);
        PlayBlockers(Board4, BlockerTemplates.GrowerRegenerable(BlockerTemplates.GROWER_REGENERABLE_TILE));
        MetalBlockerTile Grower(int r, int c, int layers)
        {
            var g = Place<MetalBlockerTile>(r, c, BlockerTemplates.GROWER_REGENERABLE_TYPE);
            g.NumLayers = layers;
            return g;
        }
        // At (0,0) this one touches the two-layer grower at (0,1), while the one at (3,3) has no
        // grower beside it. Both have one layer, so only the neighbour sets them apart.
        var besideThick = Grower(0, 0, 1);
        Grower(0, 1, 2); // full: never chosen
        var alone = Grower(3, 3, 1);
        var self = Grower(3, 0, 1);
        // With one layer it has room to grow, so the flag alone keeps it out of both picks below.
        self.hasAutoRegen = true;
        var regenerator = Under<RegeneratorController>();
        regenerator.TryRegenerateOne();
        // One call adds one layer to one grower, and under each seed it is the one beside the
        // thick grower.
        Assert.Equal((2, 1, 1), (besideThick.NumLayers, alone.NumLayers, self.NumLayers));
        regenerator.TryRegenerateOne(); // the thick one is full now, so the rest are equal
        Assert.Equal(2, alone.NumLayers);
        Assert.Equal(1, self.NumLayers);
    }

    [Fact]
    public void Regrowth_waits_its_moves_and_skips_a_move_that_hit_a_grower()
    {
        PlayBlockers(Board4, BlockerTemplates.GrowerRegenerable(BlockerTemplates.GROWER_REGENERABLE_TILE));
        var grower = Place<MetalBlockerTile>(1, 1, BlockerTemplates.GROWER_REGENERABLE_TYPE);
        grower.NumLayers = 1;
        // Leaves room above every count reached below, so the ceiling cannot be what stops a
        // regrowth.
        grower.maxRegenLayers = 9;
        var regenerator = Under<RegeneratorController>();
        regenerator.regenerationGroups.Add(new RegenerationGroup { turnsBeforeRegenerating = 2 });
        var seen = new List<int>();
        // h: a grower is hit (that move is not counted); c: the board settles and the hit is forgotten.
        foreach (var e in "ms ms ms hsc ms")
        {
            if (e == 'm') regenerator.OnNewMove();
            else if (e == 's') regenerator.OnStableBoard();
            else if (e == 'h') regenerator.hitFlag = true;
            else if (e == 'c') regenerator.hitFlag = false;
            else seen.Add(grower.NumLayers);
        }
        // The string ends without a space, so the last group is recorded here.
        seen.Add(grower.NumLayers);
        Assert.Equal(new[] { 1, 2, 3, 3, 4 }, seen);
    }

    // ---- Island regrowth ----

    private (BlockersRegeneratorController Islands, List<MetalBlockerTile> Sand, List<string> Log) Islands(int afterTurns, int count)
    {
        PlayBlockers(Board4, BlockerTemplates.Sand(BlockerTemplates.SAND_ISLAND_TILE, false));
        var sand = new List<MetalBlockerTile>();
        // Filling row 1 from column 0 without gaps makes the blockers touch, so they form a single
        // island.
        for (var c = 0; c < count; c++)
        {
            var s = Place<MetalBlockerTile>(1, c, BlockerTemplates.REGENERABLE_SAND_TYPE);
            s.NumLayers = 3;
            sand.Add(s);
        }
        var islands = Under<BlockersRegeneratorController>();
        islands.tileTypeToRegen = BlockerTemplates.REGENERABLE_SAND_TYPE;
        islands.regenAfterTurns = afterTurns;
        // Comes after the blockers are placed and the type is set, as the islands are built from
        // both.
        islands.InitComponent();
        var log = new List<string>();
        // An entry is a letter and the blocker's index in the sand list, such as A1 and then R1,
        // so tests can compare what happened and to whom separately.
        BlockersRegeneratorController.OnBlockerIsOneTurnToRegen += b => log.Add("A" + sand.IndexOf((MetalBlockerTile)b));
        BlockerTile.OnHasBlockerRegenerated += b => log.Add("R" + sand.IndexOf((MetalBlockerTile)b));
        return (islands, sand, log);
    }

    /// <summary>Passes: q a quiet move, h a move that hit the island. The log holds A (announced) and R (regrown) per pass.</summary>
    public static TheoryData<string, int, string, string> IslandCases => new()
    {
        { "three moves: announce at the second, regrow at the third, then again", 3, "qqqqqq", "- A R - A R" },
        { "after a hit the move of the hit and the next announce nothing", 3, "hqqq", "- - A R" },
        { "one move: regrows every move, a hit one too, never announced", 1, "qhq", "R R R" },
        { "two moves: announce, regrow, in turn", 2, "qqqq", "A R A R" },
    };

    [Theory]
    [MemberData(nameof(IslandCases))]
    public void Islands_announce_one_move_ahead_then_regrow(string because, int afterTurns, string passes, string expected)
    {
        var (islands, sand, log) = Islands(afterTurns, 3);
        Assert.Single(islands.blockerIslands);
        var seen = new List<string>();
        foreach (var p in passes)
        {
            // The hit is reported before the pass of its own move. With three moves, "hqqq" gives
            // nothing for h as it is not counted, nothing for the first quiet move, A for the
            // second and R for the third.
            if (p == 'h') islands.HandleOnWasBlockerHit(sand[0]);
            // Each pass starts with an empty log, so an entry belongs to that pass alone.
            log.Clear();
            islands.Regeneration();
            // Keeps the letter and drops the index, since any blocker of the island may be picked.
            seen.Add(log.Count == 0 ? "-" : string.Concat(log.Select(l => l[..1])));
        }
        Assert.True(expected == string.Join(" ", seen), because + ": " + string.Join(" ", seen));
    }

    [Fact]
    public void The_announced_blocker_is_the_one_that_regrows()
    {
        var (islands, _, log) = Islands(2, 3);
        islands.Regeneration();
        islands.Regeneration();
        Assert.Equal(2, log.Count);
        // The first character is the letter A or R, so the rest compares the blocker's index.
        Assert.Equal(log[0][1..], log[1][1..]);
    }

    [Fact]
    public void An_announced_blocker_that_left_its_island_takes_its_announcement_along()
    {
        var (islands, sand, log) = Islands(2, 3);
        islands.Regeneration();
        var announced = int.Parse(log.Single()[1..], System.Globalization.CultureInfo.InvariantCulture);
        // Removes the announced blocker and then one more, wrapping around the three: if 2 was
        // announced, 2 and 0 leave and only 1 stays.
        foreach (var i in new[] { announced, (announced + 1) % 3 })
        {
            islands.HandleOnAnyTileDestroyed(sand[i]);
            // A reported tile leaves its island by way of this controller's pass, so the pass has
            // to run before the island is read.
            Director.tilesDestroyedController!.StartDestroyController();
        }
        var island = islands.blockerIslands.Single();
        // -1 means that no blocker is announced.
        Assert.Equal(-1, island.index);
        log.Clear();
        islands.Regeneration(); // no read beyond the list: a fresh pick among what is left regrows
        Assert.Equal("R" + sand.IndexOf((MetalBlockerTile)island.blockerTiles.Single()), log.Single());
    }

    [Fact]
    public void The_announced_position_follows_its_blocker_when_an_earlier_one_leaves()
    {
        var (islands, sand, _) = Islands(2, 3);
        var island = islands.blockerIslands.Single();
        // Sets the announcement by hand at the last position instead of relying on the random
        // pick.
        island.index = 2;
        islands.HandleOnAnyTileDestroyed(sand[0]);
        Director.tilesDestroyedController!.StartDestroyController();
        // With sand[0] gone the list has two entries and sand[2] moves from position 2 to 1. The
        // index has to move down with it, or it would point past the end.
        Assert.Same(sand[2], BlockersRegeneratorController.AnnouncedBlocker(island));
        // A position beyond the two remaining blockers gives null instead of an exception.
        island.index = 5;
        Assert.Null(BlockersRegeneratorController.AnnouncedBlocker(island));
    }

    [Fact]
    public void Destroying_the_last_blocker_of_an_island_removes_it_and_another_type_starts_an_island_that_takes_them_in()
    {
        PlayBlockers(Board4, BlockerTemplates.Sand(BlockerTemplates.SAND_ISLAND_TILE, false), BlockerTemplates.Metal(TileTemplates.METAL_BLOCKER_TILE));
        Place<MetalBlockerTile>(0, 0, TileTemplates.METAL_BLOCKER_TYPE);
        var a = Place<MetalBlockerTile>(0, 1, BlockerTemplates.REGENERABLE_SAND_TYPE);
        var lone = Place<MetalBlockerTile>(3, 3, BlockerTemplates.REGENERABLE_SAND_TYPE);
        var islands = Under<BlockersRegeneratorController>();
        islands.tileTypeToRegen = BlockerTemplates.REGENERABLE_SAND_TYPE;
        islands.InitComponent();
        // The metal blocker at (0,0) and the sand beside it at (0,1) count as one island of two
        // although only sand regrows, and the sand at (3,3) is an island of its own.
        Assert.Equal(new[] { 2, 1 }, islands.blockerIslands.Select(i => i.blockerTiles.Count));
        Assert.Contains(a, islands.blockerIslands[0].blockerTiles);
        // This was the only blocker of its island, so the emptied island must disappear from the
        // list instead of staying with no members.
        islands.HandleOnAnyTileDestroyed(lone);
        Director.tilesDestroyedController!.StartDestroyController();
        Assert.Single(islands.blockerIslands);
    }

    // ---- Tile instantiator ----

    private SpecificTileInstantiatorController Instantiator(int min, int from, int to, params (int r0, int c0, int r1, int c1)[] areas)
    {
        var c = Under<SpecificTileInstantiatorController>();
        c.tileTypesToCount.Add(new TileTypeListed { type = BlockerTemplates.SURPRISE_BLOCKER_TYPE });
        c.minAmmountOfTilesBeforeSpawning = min;
        c.minTilesToSpawnRange = from;
        c.maxTilesToSpawnRange = to;
        // Each area becomes one entry, and both of its ends belong to it: 0,0 to 0,3 covers four
        // cells.
        foreach (var (r0, c0, r1, c1) in areas)
            c.tilesToSpawn.Add(new SpawnTileInRange { tileType = BlockerTemplates.SURPRISE_BLOCKER_TYPE, rangeOriginRow = r0, rangeOriginCol = c0, rangeEndRow = r1, rangeEndCol = c1 });
        // Runs last, once the watched types, the limits and the entries are all set.
        c.InitComponent();
        return c;
    }

    private void StableBoard()
    {
        // Dropping the flag first makes every call a change from false to true, even when the
        // board already counts as stable.
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true;
    }

    [Fact]
    public void The_instantiator_places_when_the_watched_tiles_fall_to_the_minimum()
    {
        PlayBlockers(Board4, BlockerTemplates.Surprise(BlockerTemplates.SURPRISE_BLOCKER_TILE));
        var crates = new[] { Place<SurpriseBlockerTile>(3, 0, 20), Place<SurpriseBlockerTile>(3, 1, 20), Place<SurpriseBlockerTile>(3, 2, 20) };
        Instantiator(2, 1, 1, (0, 0, 0, 3));
        StableBoard();
        // Three watched tiles are above the minimum of 2, so nothing is placed yet.
        Assert.Equal(3, CountOfType(20));
        foreach (var c in crates.Take(2)) c.DestroyGameObject();
        StableBoard();
        // One crate was left, below the minimum, and the range 1 to 1 adds exactly one, which
        // makes 2.
        Assert.Equal(2, CountOfType(20));
        Assert.Equal(1, demo.grid.GetAllTilesInBoard().Count(t => t.tileType == 20 && t.BoardPiece!.BoardPosition.row == 0));
    }

    [Fact]
    public void The_instantiator_uses_at_most_its_entries_never_reuses_its_tiles_and_spares_blockers()
    {
        PlayBlockers(Board4, BlockerTemplates.Surprise(BlockerTemplates.SURPRISE_BLOCKER_TILE), BlockerTemplates.Metal(TileTemplates.METAL_BLOCKER_TILE));
        Place<MetalBlockerTile>(0, 0, TileTemplates.METAL_BLOCKER_TYPE);
        // The range asks for three tiles but there are only two areas, so one launch places two.
        // The second area reaches far past the board on every side, which must not cause an error.
        var c = Instantiator(99, 3, 3, (0, 0, 0, 1), (-5, -5, 99, 99));
        c.LaunchLogic();
        Assert.Equal(2, c.reservedTiles.Count);
        Assert.Equal(TileTemplates.METAL_BLOCKER_TYPE, P(0, 0).Tile!.tileType);
        // The metal blocker holds (0,0), so (0,1) is the only cell of the first area that can be
        // used.
        Assert.Equal(20, P(0, 1).Tile!.tileType);
        c.LaunchLogic(); // the first area has no normal tile left: logged, the second still places
        Assert.Equal(3, c.reservedTiles.Count);
        Assert.True(host.Log.Contains("No possible tile to spawn on the defined range"));
    }

    [Fact]
    public void A_placed_plain_tile_is_spared_while_it_lives_and_its_object_brought_back_as_a_later_tile_may_be_picked()
    {
        PlayBlockers(Board4);
        var c = Under<SpecificTileInstantiatorController>();
        // An area of a single cell, so whether that cell may be picked shows directly in the
        // returned list.
        var corner = new SpawnTileInRange { tileType = TileTypeAsset.NORMAL, tileColor = 2, rangeOriginRow = 0, rangeOriginCol = 0, rangeEndRow = 0, rangeEndCol = 0 };
        c.tilesToSpawn.Add(corner);
        c.InitComponent();
        c.LaunchLogic();
        var placed = P(0, 0).Tile!;
        Assert.Equal(2, placed.tileColor);
        // The placed tile is of the normal type, which alone would make it eligible; being
        // reserved is what keeps it out.
        Assert.Empty(c.GetTilesToInstantiateOn(corner));

        // The placed tile ends; its object is kept and comes back later as a plain tile of that cell.
        P(0, 0).Tile = null;
        // The link is cleared from the tile's side as well, so that neither the cell nor the tile
        // refers to the other when the object is destroyed.
        placed.BoardPieceRef = null;
        placed.DestroyGameObject();
        host.Step(200);
        AbstractTile back = null!;
        // A new tile may be given another kept object first, so cells are refilled until this one
        // returns, with 64 tries as the limit.
        for (var i = 0; i < 64 && !ReferenceEquals(back, placed); i++) back = Put(0, 0, TileTypeAsset.NORMAL, 1);
        Assert.Same(placed, back);
        // The reservation belongs to the tile's earlier life. Were it kept by object alone, this
        // new plain tile would be spared wrongly and the cell could not be picked again.
        Assert.Empty(c.reservedTiles);
        Assert.Equal(new[] { back }, c.GetTilesToInstantiateOn(corner));
    }
}
