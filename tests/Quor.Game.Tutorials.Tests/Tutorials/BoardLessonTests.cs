/*
 * Checks the board lesson at three depths: bare rules, a lesson controller on small hand-written
 * boards, and the controller of the real board scene. On the small boards a test lays out rows of
 * colours with Play, builds a controller with Controller() and usually a configuration with
 * Lesson(), then drives the controller directly. Much of its work runs over frames, so tests step
 * the host until lockProcessing or IsSettling clears before they read tiles and layers. Tests of
 * the darkening record every tile's look before the first lock and compare with it after the undo.
 * Tests that forbid allocation run the same work twice and hold the second run to zero bytes,
 * since the first may build what is later reused.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.UI;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The cell record, the colour choice of the protection and the counting locks, on their own.</summary>
public sealed class BoardLessonRuleTests
{
    /// <summary>
    /// Columns are row and column of the first cell, then of the second, then whether they are
    /// equal. (3,4) against (4,3) catches a comparison that ignores which number is the row.
    /// </summary>
    public static IEnumerable<object[]> Cells() => new[]
    {
        new object[] { 0, 0, 0, 0, true },
        new object[] { 3, 4, 3, 4, true },
        new object[] { 3, 4, 4, 3, false },
        new object[] { 3, 4, 3, 5, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Two_cells_are_equal_when_they_name_the_same_cell_and_hash_by_row_and_column(int r1, int c1, int r2, int c2, bool equal)
    {
        var a = new TutorialTileLayerInfo(r1, c1);
        var b = new TutorialTileLayerInfo(r2, c2);
        Assert.Equal(equal, a.Equals(b));
        // For (3,4) this is 22103 + 93 + 4 = 22200, while (4,3) gives 22230. Distinct cells can
        // still share a hash, such as (0,31) and (1,0), both 22134, so Equals has to decide.
        Assert.Equal(22103 + 31 * r1 + c1, a.GetHashCode());
        // List.Contains goes through the default equality comparer, so this covers the way a list
        // looks a cell up, not just a direct call to Equals.
        Assert.Equal(equal, new List<TutorialTileLayerInfo> { a }.Contains(b));
        // A string binds to the object overload of Equals, which has to answer false for a foreign
        // type instead of throwing on a cast.
        Assert.False(a.Equals("(0,0)"));
    }

    // neighbour counts by colour 1.., colours to avoid → chosen colour, its count
    [Theory]
    [InlineData(new[] { 2, 0, 0, 1 }, -1, -1, 2, 0)]   // the fewest, the first of a tie
    [InlineData(new[] { 0, 0, 1, 1 }, 1, -1, 2, 0)]    // an avoided colour is skipped
    [InlineData(new[] { 0, 0, 1, 1 }, 1, 2, 3, 1)]     // both avoided
    [InlineData(new[] { 2, 2, 3, 2 }, -1, -1, 1, 2)]   // every colour twice: chosen, but the tile stays (count 2)
    [InlineData(new[] { 0, 0 }, 1, 2, 0, 10)]          // two colours, both avoided: none qualifies
    [InlineData(new[] { 1 }, 1, -1, 0, 10)]            // one colour, avoided
    public void The_recolouring_takes_the_least_frequent_allowed_colour_around_the_cell(int[] counts, int avoid, int avoid2, int color, int count)
    {
        // Index 0 of the counts stands for colour 1, and -1 avoids nothing. With counts 0, 0, 1, 1
        // and colours 1 and 2 avoided, the first two entries are skipped, colours 3 and 4 tie at
        // 1, and the earlier one wins. When nothing qualifies, the result is colour 0 with a count
        // of 10, so a caller can tell it from a real colour.
        Assert.Equal(color, TutorialBoardController.LeastFrequentColor(counts, avoid, avoid2, out var found));
        Assert.Equal(count, found);
    }

    /// <summary>
    /// With one colour there is nothing else to draw, so a draw repeated until the colour differs
    /// would hang here. The method has to give back colour 1 itself.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Another_colour_is_drawn_without_looping_even_on_a_board_of_one_colour(int colors)
    {
        // The result is drawn at random, so one call proves little. Fifty draws make a stray 1 or
        // a value above the colour count likely to show; with two colours the range shrinks to
        // exactly 2.
        for (var i = 0; i < 50; i++)
        {
            var other = TutorialBoardController.OtherColor(1, colors);
            if (colors == 1) Assert.Equal(1, other);
            else Assert.InRange(other, 2, colors);
        }
    }
}

/// <summary>The board lesson on a small board: tiles involved, the partner, match detection, the tile layers.</summary>
public sealed class BoardLessonTests : PlayFixture
{
    /// <summary>
    /// Fixes the hand's return delay at five seconds. The hand tests count frames against it at 60
    /// a second, so changing this value breaks their waits.
    /// </summary>
    private TutorialBoardController Controller()
    {
        var controller = TutorialBoardTemplate.Build();
        controller.handHelperConfig!.autoStartTime = 5f;
        return controller;
    }

    /// <summary>
    /// Puts the lesson tiles in row 2 from column 0 and asks for colour 1. With two tiles and the
    /// default move Down from (1,2), the moving tile lands on (2,2) and completes (2,0), (2,1),
    /// (2,2). Row and column of the move can be set off the board on purpose.
    /// </summary>
    private static TutorialBoardConfig Lesson(int tiles, DirectionToMoveTile dir, int moveRow = 1, int moveCol = 2)
    {
        var config = new TutorialBoardConfig { useRandomColor = false, specificColor = 1, tutorialTileToMove = new TutorialTileToMove(moveRow, moveCol, dir) };
        for (var i = 0; i < tiles; i++) config.tutorialTiles.Add(new TutorialTile(2, i));
        return config;
    }

    /// <summary>
    /// Rows run from the top down, and digits are tile colours. Each row shifts the 2 3 4 pattern
    /// by one, so no two neighbours are equal and the board settles without a match. Colour 1 is
    /// absent, which leaves it free for the lesson.
    /// </summary>
    private const string R0 = "2 3 4 2 3";
    private const string R1 = "3 4 2 3 4";
    private const string R2 = "4 2 3 4 2";
    private const string R3 = "2 3 4 2 3";

    // move direction, lesson tiles → partner cell ("none")
    [Theory]
    [InlineData(DirectionToMoveTile.Down, 2, 1, 2, "2,2")]
    [InlineData(DirectionToMoveTile.Up, 2, 1, 2, "0,2")]
    [InlineData(DirectionToMoveTile.Left, 2, 1, 2, "1,1")]
    [InlineData(DirectionToMoveTile.Right, 2, 1, 2, "1,3")]
    [InlineData(DirectionToMoveTile.Up, 2, 0, 2, "none")]       // toward the board's edge
    [InlineData(DirectionToMoveTile.None, 2, 1, 2, "none")]
    [InlineData(DirectionToMoveTile.Down, 0, 1, 2, "none")]     // fewer than 2 tiles to match
    public void The_partner_is_the_neighbour_in_the_move_direction(DirectionToMoveTile dir, int tiles, int row, int col, string partner)
    {
        // From (1,2), Up leads to (0,2) and Left to (1,1), while Up from (0,2) would need row -1
        // and gives null. The partner is worked out from the configuration alone, without
        // InitializeBoard being called first.
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var aux = controller.SetAuxiliarTileForMatch(Lesson(tiles, dir, row, col));
        // A null partner is turned into the word "none", so one string column can hold both the
        // found cell and the refusals.
        Assert.Equal(partner, aux == null ? "none" : At(aux.BoardPiece));
    }

    [Fact]
    public void A_configuration_without_a_tile_to_move_is_refused()
    {
        Play(R0, R1);
        var controller = Controller();
        // A fresh configuration names no tile to move, and a null one names nothing at all. Both
        // have to come back as false without throwing, since callers read the result as whether
        // the lesson can start.
        Assert.False(controller.InitializeBoard(new TutorialBoardConfig()));
        Assert.False(controller.InitializeBoard(null));
    }

    // lesson tiles → which way the lesson is done
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Match_mode_needs_every_involved_tile_and_small_match_mode_two_destroyed(int tiles)
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var done = 0;
        TutorialBoardController.OnMatchDone += () => done++;
        var config = Lesson(tiles, DirectionToMoveTile.Down);
        Assert.True(controller.InitializeBoard(config));
        // Initialising twice with the same configuration has to succeed again and start the list
        // of involved tiles over. If the second call appended, the count below would be twice
        // tiles + 1.
        Assert.True(controller.InitializeBoard(config));
        // Copied to a list of its own. The lesson tiles come first and the tile to move last, so
        // dropping the last entry below leaves out the moving tile.
        var involved = controller.allInvolvedTiles.Select(t => t!).ToList();
        Assert.Equal(tiles + 1, involved.Count);
        if (tiles >= 2)
        {
            // Two lesson tiles and the moving tile make three, so a destroyed match holding two of
            // them must not end the lesson. The next call holds all three plus the foreign tile
            // (0,0), and extra tiles do no harm.
            controller.HandleOnDestroyMatch(involved.Take(involved.Count - 1).ToList());
            Assert.Equal(0, done);
            controller.HandleOnDestroyMatch(involved.Append(T(0, 0)).ToList());
            Assert.Equal(1, done);
        }
        else
        {
            // With one lesson tile just two tiles are involved, too few for a match of three, so
            // tiles are reported one by one. The foreign tile (0,0) must not count towards the
            // two, otherwise the first involved tile would already end the lesson.
            controller.TileDestroyed(T(0, 0));
            controller.TileDestroyed(involved[0]);
            Assert.Equal(0, done);
            controller.TileDestroyed(involved[1]);
            Assert.Equal(1, done);
            // With both involved tiles gone, a further destroyed tile raises the event again, even
            // one outside the lesson. Listeners must therefore cope with more than one call.
            controller.TileDestroyed(T(0, 1));
            Assert.Equal(2, done);
        }
    }

    [Fact]
    public void Locking_input_twice_and_unlocking_once_leaves_input_unlocked()
    {
        Play(R0, R1);
        var controller = Controller();
        var input = (QuorTileSwitchInput)demo.manager.tileSwitchInput!;
        // The starting state is read rather than assumed, because the promise is that unlocking
        // brings back what was there before the lock.
        var before = input.IsInputEnabled();
        controller.LockInput();
        controller.LockInput();
        Assert.False(input.IsInputEnabled());
        // The lock behaves as a flag, not as a depth: one unlock undoes both locks, and a second
        // unlock changes nothing. Code that nests LockInput calls cannot rely on the outer one
        // still holding after the inner unlock.
        controller.UnlockInput();
        Assert.Equal(before, input.IsInputEnabled());
        controller.UnlockInput();
        Assert.Equal(before, input.IsInputEnabled());
    }

    /// <summary>
    /// Gathers, for each sprite renderer of the tile, the three values the lesson changes: sorting
    /// layer name, sorting order and the scene object's layer. Lists of tuples compare by value, so
    /// Assert.Equal on two looks finds a single renderer left in the wrong place.
    /// </summary>
    private static List<(string, int, int)> Look(AbstractTile t) =>
        t.GetAllInChildren<SpriteRenderer>(true).Select(s => (s.SortingLayerName, s.SortingOrder, s.SceneObject.Layer)).ToList();

    /// <summary>
    /// True when no renderer lies outside the front sorting layer. A tile lifted just in part
    /// counts as not lifted.
    /// </summary>
    private static bool Lifted(AbstractTile t) => t.GetAllInChildren<SpriteRenderer>(true).All(s => s.SortingLayerName == TutorialBoardTilesLayerController.SORTING_LAYER_TILEFRONT);

    /// <summary>The lesson controller on the settled 4 by 5 board, and every tile's look before any lesson lit it.</summary>
    private TutorialBoardController SettledLesson(out Dictionary<AbstractTile, List<(string, int, int)>> looks)
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        // Keyed by the tile rather than by its cell, so a look stays with its own tile. All 20
        // cells must be filled at this point, since a null tile cannot be a key.
        looks = new Dictionary<AbstractTile, List<(string, int, int)>>();
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 5; c++) looks[T(r, c)] = Look(T(r, c));
        return controller;
    }

    [Fact]
    public void Unlocking_A_and_lighting_A_and_B_leaves_the_rest_dark_and_blocked_and_unlocking_restores_everything()
    {
        var controller = SettledLesson(out var looks);
        var layers = controller.tutorialBoardTilesLayerController!;
        // As the match step does: with every tile held, the board must not reshuffle.
        controller.LockInput();
        // The first argument asks for darkness, the second would force the layer to be rebuilt.
        // The work goes on over later frames, hence the wait.
        controller.LockTilesLayer(true, false);
        // The count is part of the condition because an empty list means the layer has not been
        // built yet, whatever lockProcessing reads. The wait gives up after 120 frames.
        Assert.True(host.RunUntil(() => layers.tileLayerControllers.Count > 0 && !layers.lockProcessing, 120), "the lock did not end");
        Assert.True(layers.backgroundLayer!.IsShown);
        var a = new TutorialTileLayerInfo(1, 1);
        var b = new TutorialTileLayerInfo(1, 2);
        // The first list names the cells to unlock, the second the cells to light, and the two are
        // independent. (1,1) is in both and becomes movable, (1,2) is lit but stays blocked, and
        // (0,0) is in neither and stays dark and blocked.
        layers.UnlockTiles(new List<TutorialTileLayerInfo?> { a }, new List<TutorialTileLayerInfo?> { a, b });
        Assert.True(host.RunUntil(() => !layers.lockProcessing, 60));
        Assert.False(layers.GetTileLayer(1, 1)!.IsLocked);
        Assert.True(T(1, 1).IsUserMoveable);
        Assert.True(Lifted(T(1, 1)));
        Assert.True(layers.GetTileLayer(1, 2)!.IsLocked);
        Assert.False(T(1, 2).isTileUserMoveable);
        Assert.True(Lifted(T(1, 2)));
        Assert.True(layers.GetTileLayer(0, 0)!.IsLocked);
        Assert.False(T(0, 0).isTileUserMoveable);
        Assert.False(Lifted(T(0, 0)));
        // B lit a second time, then everything unlocked: every tile is back in its own look, order and flag.
        layers.HighlightBoardTile(1, 2);
        controller.UnLockBoard();
        // Gives the unlock a few frames to finish before the pane, the looks and the flags are
        // read.
        host.Step(3);
        Assert.False(layers.backgroundLayer.IsShown);
        foreach (var (tile, look) in looks)
        {
            Assert.Equal(look, Look(tile));
            Assert.True(tile.isTileUserMoveable);
        }
        Assert.All(layers.tileLayerControllers, l => Assert.False(l.IsLocked));
    }

    [Fact]
    public void A_second_lesson_round_lights_other_tiles_from_the_undone_snapshots_and_restores_every_look_again()
    {
        // The two rounds share no cell: (1,1) and (1,2) first, then (3,4) and (0,0). A snapshot
        // carried over from the first round would therefore put a wrong look on a tile of the
        // second.
        var controller = SettledLesson(out var looks);
        var layers = controller.tutorialBoardTilesLayerController!;
        controller.LockInput();
        // Each round darkens the board and lights its own two cells; the second records into the first's snapshots.
        foreach (var (unlocked, lit) in new[] { ((1, 1), (1, 2)), ((3, 4), (0, 0)) })
        {
            controller.LockTilesLayer(true, false);
            Assert.True(host.RunUntil(() => layers.tileLayerControllers.Count > 0 && !layers.lockProcessing, 120), "the lock did not end");
            var a = new TutorialTileLayerInfo(unlocked.Item1, unlocked.Item2);
            var b = new TutorialTileLayerInfo(lit.Item1, lit.Item2);
            layers.UnlockTiles(new List<TutorialTileLayerInfo?> { a }, new List<TutorialTileLayerInfo?> { a, b });
            Assert.True(host.RunUntil(() => !layers.lockProcessing, 60));
            Assert.True(Lifted(T(unlocked.Item1, unlocked.Item2)));
            Assert.True(Lifted(T(lit.Item1, lit.Item2)));
            // The tile at (2,2) is named in neither round, so it shows that lighting touches just
            // the listed cells.
            Assert.False(Lifted(T(2, 2)));
            controller.UnLockBoard();
            host.Step(3);
            foreach (var (tile, look) in looks) Assert.Equal(look, Look(tile));
            // Undoing must empty the list of snapshots in use, so that the next round records from
            // none and does not apply old ones again.
            Assert.Empty(layers.graphicsMovers);
        }
        controller.UnlockInput();
    }

    [Fact]
    public void Undoing_a_lesson_that_darkened_and_lit_every_cell_makes_nothing_and_restores_every_look()
    {
        var controller = SettledLesson(out var looks);
        var layers = controller.tutorialBoardTilesLayerController!;
        controller.LockInput();
        // Starts at -1 so that the final check for zero cannot pass unless a measurement was
        // really made.
        long bytes = -1;
        // The first round makes the snapshots; the second takes as many as a later lesson step can, more than the first kept.
        for (var round = 0; round < 2; round++)
        {
            controller.LockTilesLayer(true, false);
            Assert.True(host.RunUntil(() => layers.tileLayerControllers.Count > 0 && !layers.lockProcessing, 120), "the lock did not end");
            // As a lesson step does when it frees its cells: every cell is darkened first.
            layers.LockCurrentLayer(true);
            // With 20 cells, the first round holds 20 snapshots, one for each cell from the
            // explicit darkening. In the second, each cell is darkened by the lock, darkened again
            // and then lit, and the total must come to SnapshotsPerCell for each of the 20.
            if (round == 1)
                for (var r = 0; r < 4; r++)
                    for (var c = 0; c < 5; c++) layers.HighlightBoardTile(r, c);
            // The first lock builds the layer and darkens nothing; a later one darkens every cell too.
            Assert.Equal(round == 1 ? TutorialBoardTilesLayerController.SnapshotsPerCell * looks.Count : looks.Count, layers.graphicsMovers.Count);
            // The counter covers this thread alone, so work elsewhere in the process does not
            // disturb it. Nothing but the reset may stand between the two readings.
            var before = GC.GetAllocatedBytesForCurrentThread();
            layers.ResetAllSortingLayers();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            layers.ResetAllLayers();
            foreach (var (tile, look) in looks) Assert.Equal(look, Look(tile));
        }
        // Holds the figure of the second round, which overwrote the first. That round undoes more
        // snapshots than the first did, so the list has to cope with the larger number without
        // allocating.
        Assert.Equal(0, bytes);
        controller.UnLockBoard();
        controller.UnlockInput();
    }

    [Fact]
    public void Darkening_and_lighting_every_cell_again_makes_nothing_and_leaves_the_same_layers_each_round()
    {
        var controller = SettledLesson(out var looks);
        var layers = controller.tutorialBoardTilesLayerController!;
        controller.LockInput();
        controller.LockTilesLayer(true, false);
        Assert.True(host.RunUntil(() => layers.tileLayerControllers.Count > 0 && !layers.lockProcessing, 120), "the lock did not end");
        var darkLayer = Layers.NameToLayer(TutorialBoardTilesLayerController.LAYER_BOARDTILE);
        // The first round's looks are kept as the reference, so reuse in the second round is
        // checked for its result as well as for its cost.
        List<(string, int, int)>? firstDark = null, firstLit = null;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            layers.LockCurrentLayer(true);
            var darkening = GC.GetAllocatedBytesForCurrentThread() - before;
            // Look allocates its list, so it is called after the darkening has been measured and
            // before the next reading starts. Moving it inside a measured span would break the
            // zero check.
            var dark = Look(T(2, 2));
            Assert.All(dark, s => Assert.Equal(darkLayer, s.Item3));
            Assert.False(Lifted(T(2, 2)));
            before = GC.GetAllocatedBytesForCurrentThread();
            layers.HighlightBoardTile(2, 2);
            var lighting = GC.GetAllocatedBytesForCurrentThread() - before;
            var lit = Look(T(2, 2));
            Assert.True(Lifted(T(2, 2)));
            before = GC.GetAllocatedBytesForCurrentThread();
            // The two resets run here in the opposite order to the test above, and the looks must
            // come back either way.
            layers.ResetAllLayers();
            layers.ResetAllSortingLayers();
            var undoing = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round may find the scene's lesson controller; the second only reuses what the first made.
            if (round == 1) Assert.Equal((0L, 0L, 0L), (darkening, lighting, undoing));
            foreach (var (tile, look) in looks) Assert.Equal(look, Look(tile));
            // The second round's tiles look exactly as the first round's did, layers and sorting orders alike.
            firstDark ??= dark;
            firstLit ??= lit;
            Assert.Equal(firstDark, dark);
            Assert.Equal(firstLit, lit);
        }
        controller.UnLockBoard();
        controller.UnlockInput();
    }

    [Fact]
    public void Queueing_a_lessons_lock_and_unlocks_again_makes_nothing_and_each_round_settles()
    {
        var controller = SettledLesson(out var looks);
        var layers = controller.tutorialBoardTilesLayerController!;
        controller.LockInput();
        // The cells and lists are made before the rounds begin, so their allocation does not count
        // against the queueing measured below.
        var a = new TutorialTileLayerInfo(1, 1);
        var unlocked = new List<TutorialTileLayerInfo?> { a };
        var lit = new List<TutorialTileLayerInfo?> { a, new TutorialTileLayerInfo(1, 2) };
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            layers.LockAll(true, false);
            // Asked for at once, without waiting for the lock. The unlock has to wait its turn:
            // run before the lock, it would be covered by the darkening and (1,1) would end up
            // blocked.
            layers.UnlockTiles(unlocked, lit);
            var queueing = GC.GetAllocatedBytesForCurrentThread() - before;
            // IsSettling has to be true as soon as work is queued and stay so until the last step
            // is done. A caller that waits on it would otherwise go on before the lock had begun.
            Assert.True(layers.IsSettling);
            Assert.True(host.RunUntil(() => !layers.IsSettling, 120), "the lock and unlock did not end");
            Assert.True(Lifted(T(1, 2)));
            Assert.True(T(1, 1).IsUserMoveable);
            Assert.False(T(0, 0).isTileUserMoveable);
            before = GC.GetAllocatedBytesForCurrentThread();
            layers.UnlockAll();
            var unlocking = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(host.RunUntil(() => !layers.IsSettling, 60), "the unlock did not end");
            foreach (var (tile, look) in looks)
            {
                Assert.Equal(look, Look(tile));
                Assert.True(tile.isTileUserMoveable);
            }
            // The first round builds the layer and makes the steps; the second reuses them.
            if (round == 1) Assert.Equal((0L, 0L), (queueing, unlocking));
        }
        controller.UnlockInput();
    }

    [Fact]
    public void A_cell_empty_when_the_layer_was_built_still_blocks_the_tile_that_falls_into_it()
    {
        // The dot leaves (1,2) empty, with a tile above it that can fall in. Settle is left out on
        // purpose, because it would fill the gap before the lock is asked for.
        Play(R0, "3 4 . 3 4", R2);
        var controller = Controller();
        controller.LockTilesLayer(true, false);
        host.Step(2);
        // The layer has to exist for the cell even though no tile stood there when it was built.
        // The lock belongs to the cell, so a tile arriving later meets it.
        Assert.NotNull(controller.tutorialBoardTilesLayerController!.GetTileLayer(1, 2));
        Assert.True(controller.tutorialBoardTilesLayerController.GetTileLayer(1, 2)!.IsLocked);
    }

    [Fact]
    public void The_lesson_is_spawned_once_its_neighbours_are_recoloured_and_the_board_holds_no_match()
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var config = Lesson(2, DirectionToMoveTile.Down);
        // Lets the controller recolour the tiles around the lesson, which is what keeps the new
        // colour 1 tiles from matching too early.
        config.hasAutoCorrectNeighborTiles = true;
        controller.SpawnAndProtectTutorialMatch(config);
        var lesson = new[] { T(2, 0), T(2, 1), T(1, 2) };
        Assert.All(lesson, t => Assert.Equal(1, t.tileColor));
        // The lesson tiles stand one move short of a match: (2,0) and (2,1) in the row, (1,2)
        // above the gap. A colour 1 tile at (2,2) would complete the row before the player has
        // moved.
        Assert.False(Finder.FindMatches(true));
        // A second call with the same configuration must leave the tiles in place. The same object
        // at (2,0) shows that nothing was spawned again.
        controller.SpawnAndProtectTutorialMatch(config);
        Assert.Same(lesson[0], T(2, 0));
        // The partner does not share the lesson colour, so the match is made only by the lesson move.
        Assert.NotEqual(1, controller.auxMatchTile!.tileColor);
    }

    [Fact]
    public void On_a_board_of_two_colours_the_protection_ends_and_keeps_the_lesson_tiles()
    {
        // On this chequered board the gap at (2,2) starts as colour 1, the lesson colour. It has
        // to be recoloured, or (2,0), (2,1) and (2,2) would match as soon as the lesson tiles
        // appear.
        Play("1 2 1 2", "2 1 2 1", "1 2 1 2", "2 1 2 1");
        Settle();
        // Limits the choice to colours 1 and 2, so avoiding two colours leaves none to pick. The
        // protection has to stop there instead of searching on.
        demo.renderer.maximumNumBoardColors = 2;
        var controller = Controller();
        var config = Lesson(2, DirectionToMoveTile.Down);
        config.hasAutoCorrectNeighborTiles = true;
        controller.SpawnAndProtectTutorialMatch(config);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { T(2, 0), T(2, 1), T(1, 2) }.Select(t => t.tileColor));
        // Colour 2 is the one colour left that does not complete the lesson's row.
        Assert.Equal(2, controller.auxMatchTile!.tileColor);
    }

    [Fact]
    public void Dragging_hides_the_hand_and_it_comes_back_after_five_seconds()
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var config = Lesson(2, DirectionToMoveTile.Down);
        controller.LaunchMatchHelperHand(config);
        var hand = controller.handHelperConfig!.helperHand!;
        Assert.True(hand.ActiveSelf);
        controller.HandleOnUserStartedTilesSwitch(T(1, 2), T(2, 2));
        Assert.False(hand.ActiveSelf);
        // 240 frames are four seconds, still inside the delay. The 70 frames that follow bring the
        // total to 310, just past the 300 at which the hand returns.
        host.Step(60 * 4);
        Assert.False(hand.ActiveSelf);
        host.Step(70);
        Assert.True(hand.ActiveSelf);
        // After a stop, a drag must not schedule another return. The 360 frames below are longer
        // than the delay, so a hand brought back by mistake would be seen.
        controller.StopHelperHand(false);
        controller.HandleOnUserStartedTilesSwitch(T(1, 2), T(2, 2));
        host.Step(60 * 6);
        Assert.False(hand.ActiveSelf);
    }

    // the hand reacts to touches, what the finger presses → the hand hides
    [Theory]
    [InlineData(true, "hand", true)]
    [InlineData(true, "finger picture", true)]
    [InlineData(true, "tile", false)]
    [InlineData(false, "hand", false)]
    public void A_press_on_a_hand_that_reacts_to_touches_hides_it_until_it_comes_back(bool reacts, string pressed, bool hides)
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var hand = controller.handHelperConfig!.helperHand!;
        hand.Get<TutorialHandController>()!.handStopAfterTouch = reacts;
        var config = Lesson(2, DirectionToMoveTile.Down);
        controller.LaunchMatchHelperHand(config);
        Assert.True(hand.ActiveSelf);
        Assert.NotNull(TamblinInputManager.Instance);
        // The finger picture is a child of the hand, so its row checks that a press on a child
        // counts as a press on the hand. Any other word selects the tile at (0,0), which must
        // leave the hand alone.
        var selection = pressed switch { "hand" => hand, "finger picture" => hand.FindChild("Finger")!, _ => T(0, 0).SceneObject };
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = FingerEventKind.Down, Finger = Quor.Engine.Input.InputSystem.Current.Finger, Selection = selection });
        Assert.Equal(hides, !hand.ActiveSelf);
        // 310 frames pass the five-second delay. In the rows where the press hid the hand this
        // shows its return; in the others, that it stayed.
        host.Step(60 * 5 + 10);
        Assert.True(hand.ActiveSelf);
    }

    [Fact]
    public void A_hand_shown_again_and_hidden_again_comes_back_from_the_second_hiding_and_hiding_it_again_makes_nothing()
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var config = Lesson(2, DirectionToMoveTile.Down);
        controller.LaunchMatchHelperHand(config);
        var hand = controller.handHelperConfig!.helperHand!;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            controller.HandleOnUserStartedTilesSwitch(T(1, 2), T(2, 2));
            var hiding = GC.GetAllocatedBytesForCurrentThread() - before;
            // Shown again by the lesson three seconds on and hidden at once: the first wait no longer counts.
            host.Step(60 * 3);
            // The first wait would end at frame 300, which is 120 frames after this second hiding.
            // The hand is still hidden 180 frames after it, so the first wait was dropped, and 310
            // frames after it the hand is back.
            controller.LaunchMatchHelperHand(config);
            controller.HandleOnUserStartedTilesSwitch(T(1, 2), T(2, 2));
            host.Step(60 * 3);
            Assert.False(hand.ActiveSelf);
            host.Step(60 * 2 + 10);
            Assert.True(hand.ActiveSelf);
            // The first round makes the wait's steps; later hidings reuse them.
            if (round == 1) Assert.Equal(0, hiding);
        }
    }

    /// <summary>
    /// Reads the finger's position relative to its parent, so the slide can be measured without
    /// regard to where on the board the hand stands.
    /// </summary>
    private static (float X, float Y) Finger(SceneObject hand) => (hand.FindChild("Finger")!.Transform.LocalPosition.X, hand.FindChild("Finger")!.Transform.LocalPosition.Y);

    // each lesson's move in turn → how far the finger slides each way (cells)
    [Theory]
    [InlineData(DirectionToMoveTile.Down, 0f, -1f)]
    [InlineData(DirectionToMoveTile.Right, 1f, 0f)]
    [InlineData(DirectionToMoveTile.Up, 0f, 1f)]
    [InlineData(DirectionToMoveTile.Left, -1f, 0f)]
    public void Each_lessons_hand_swipes_its_own_way_in_a_loop_and_showing_it_for_a_second_lesson_makes_nothing(DirectionToMoveTile dir, float dx, float dy)
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var hand = controller.handHelperConfig!.helperHand!;
        // A first lesson swipes the other way round, so the second one starts from a finger that slid elsewhere.
        var first = Lesson(2, dir is DirectionToMoveTile.Down ? DirectionToMoveTile.Up : DirectionToMoveTile.Down);
        controller.LaunchMatchHelperHand(first);
        // 40 frames are enough to carry the finger away from its starting pose, so the next launch
        // has to put it back itself.
        host.Step(40);
        var config = Lesson(2, dir);
        // Done before the measurement, so the zero below covers just the showing of the hand.
        controller.InitializeBoard(config);
        var before = GC.GetAllocatedBytesForCurrentThread();
        controller.LaunchMatchHelperHand(config);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(T(1, 2).BoardPiece!.Transform.Position.X, hand.Transform.Position.X);
        Assert.Equal((0.35f, -0.35f), Finger(hand));
        var poses = new List<(float X, float Y)>();
        // The loop lasts 1.1 seconds: a second loop starts from the press again.
        for (var i = 0; i < 80; i++)
        {
            // 80 frames are about 1.33 seconds, which leaves some 14 frames of the second loop
            // after the first has ended at about frame 66.
            host.Step();
            poses.Add(Finger(hand));
        }
        // The first range measures the slide along the move, from 0 to 1 cell, and the second the
        // drift to the side, which must be 0. For Down (0, -1) a finger at (0.35, -1.35) gives
        // (-1.35 + 0.35) * -1 = 1 along and 0 across.
        Assert.All(poses, p =>
        {
            Assert.InRange((p.X - 0.35f) * dx + (p.Y + 0.35f) * dy, -0.001f, 1.001f);
            Assert.InRange((p.X - 0.35f) * dy - (p.Y + 0.35f) * dx, -0.001f, 0.001f);
        });
        var slid = poses.FindIndex(p => MathF.Abs(p.X - (0.35f + dx)) < 0.001f && MathF.Abs(p.Y - (-0.35f + dy)) < 0.001f);
        Assert.True(slid >= 0, "the finger never slid a whole cell");
        // The search starts at the frame where the full slide was reached, so the pose found is a
        // restart and not the first press.
        Assert.Contains((0.35f, -0.35f), poses.Skip(slid));
    }

    // lessons played in turn on one controller: tiles, the move's cell (off the board: none) and direction
    public static IEnumerable<object[]> LessonMoves() => new[]
    {
        new object[] { 3, DirectionToMoveTile.Down, 1, 3 },
        new object[] { 2, DirectionToMoveTile.Left, 1, 2 },
        new object[] { 0, DirectionToMoveTile.None, 3, 4 },
        new object[] { 2, DirectionToMoveTile.Up, 9, 9 },
    };

    [Fact]
    public void The_lesson_match_is_filled_anew_for_each_lesson_and_refilling_it_makes_nothing()
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        // Neighbouring lessons differ in tile count, mover and direction, so anything left from
        // the one before shows up. The third has no lesson tiles and the fourth no mover, which
        // means the record must be cleared as well as filled.
        for (var round = 0; round < 2; round++)
            foreach (var row in LessonMoves())
            {
                var (tiles, dir, moveRow, moveCol) = ((int)row[0], (DirectionToMoveTile)row[1], (int)row[2], (int)row[3]);
                var config = Lesson(tiles, dir, moveRow, moveCol);
                // A row of 4 or more is off this board, as in the lesson at (9,9), and the moving
                // tile is then expected to be null.
                var moving = moveRow < 4 ? T(moveRow, moveCol) : null;
                // The order matters to the comparison: lesson tiles by column, then the moving
                // tile. For no lesson tiles and a move at (3,4) the match holds that one tile.
                var expected = Enumerable.Range(0, tiles).Select(c => T(2, c)).ToList();
                if (moving != null) expected.Add(moving);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var match = controller.GeneratePossibleMatch(config);
                var position = controller.GetMatchPosition(config);
                var direction = controller.GetMatchDirection(config);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(expected, match.matcheableTiles);
                Assert.Same(moving, match.toMoveTile);
                Assert.Equal(dir, match.directionToMove);
                Assert.Equal(dir, direction);
                // Without a moving tile there is no cell to point at, and the position falls back
                // to the zero vector.
                Assert.Equal(moving?.BoardPiece!.Transform.Position ?? System.Numerics.Vector3.Zero, position);
                // The first round may still find code to prepare; the second only refills the record.
                if (round == 1) Assert.Equal(0, bytes);
            }
    }

    [Fact]
    public void Each_lessons_hint_shows_its_own_move_once_the_board_is_stable_and_a_second_hint_makes_nothing()
    {
        Play(R0, R1, R2, R3);
        Settle();
        var controller = Controller();
        var hints = demo.manager.hintsController!;
        var shown = new List<(int Tiles, AbstractTile? Moving, DirectionToMoveTile Dir)>();
        // Copies the values at the moment of the event. The match record is refilled for later
        // lessons, so a kept reference could show another lesson's content by the time it is
        // checked.
        hints.OnAnimHintTiles += m => shown.Add((m.matcheableTiles!.Count, m.toMoveTile, m.directionToMove));
        foreach (var (round, config) in new[] { (0, Lesson(2, DirectionToMoveTile.Down)), (1, Lesson(3, DirectionToMoveTile.Right, 1, 3)) })
        {
            shown.Clear();
            controller.InitializeBoard(config);
            var before = GC.GetAllocatedBytesForCurrentThread();
            controller.RunRoutine(controller.HintMatch(config));
            var starting = GC.GetAllocatedBytesForCurrentThread() - before;
            // Shown at a later frame, once the board reads as stable, and only once.
            Assert.Empty(shown);
            Assert.True(host.RunUntil(() => shown.Count > 0, 600), "the lesson's hint was not shown");
            // Two further frames give an unwanted second showing the chance to happen. The
            // comparison below with a list of one entry would then fail.
            host.Step(2);
            var move = config.tutorialTileToMove!;
            // The count is the lesson tiles plus the moving tile: 3 in the first round and 4 in
            // the second.
            Assert.Equal(new[] { (config.tutorialTiles.Count + 1, (AbstractTile?)T(move.row, move.col), move.dir) }, shown);
            Assert.True(controller.hintsLocked);
            // The hint leaves the hints locked, so they are released here before the next round
            // starts its own.
            controller.UnlockHints();
            if (round == 1) Assert.Equal(0, starting);
        }
    }
}

/// <summary>The shipped swap lesson of the first-play chapter's level 1 in the board scene.</summary>
public sealed class ShippedBoardLessonTests : Quor.Game.Tests.Board.Flow.BoardSceneTest
{
    // difficulty played → the level's lesson generated
    [Theory]
    [InlineData(QuorCasual.blackBoard.DifficultEnum.Normal, true)]
    [InlineData(QuorCasual.blackBoard.DifficultEnum.Expert, false)]
    public void Level_1_generates_its_lesson_for_its_difficulty_only_and_the_lesson_match_ends_it_and_restores_the_board(QuorCasual.blackBoard.DifficultEnum tier, bool generated)
    {
        // The window templates and the two tutorial managers have to be ready before Open, because
        // opening the level is what generates its lesson.
        QuorCasual.UI.Windows.TutorialPopupTemplates.Install();
        manager.tutorialsManager!.InitComponent();
        manager.tutorialsItemsGenerator!.InitComponent();
        Open(QuorCasual.AppManager.QuorManager.ORVESSALEVEL0_MAP, 1, tier);
        var tutorials = manager.tutorialsManager;
        Assert.Equal(generated, tutorials.itemsIds.Contains("BoardTutorialSwap"));
        if (!generated) return;
        var board = TutorialBoardController.Instance!;
        var layers = board.tutorialBoardTilesLayerController!;
        // The goal is shown first: its pop-up points at the goal frame, and its Continue starts the lesson.
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxMiddleTutorialPopup && windows.IsReady, 600), "no goal pop-up");
        var view = windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.UITutorialViewConfigurator>()!;
        Assert.True(view.continueButton!.ActiveSelf);
        var hud = QuorGame.Instance!.UI!;
        var goal = hud.GetAppliedGoalFrameParent()!.GetInChildren<GoalFrame>()!;
        // The goal frame and the pop-up's hand are drawn by different cameras, so their world
        // positions cannot be compared. Both are turned into viewport coordinates, where 0.01 is
        // one hundredth of the screen's width or height.
        var expected = hud.uiCamera!.WorldToViewportPoint(goal.Transform.Position);
        var hand = QuorCasual.UI.Windows.WindowCanvasCamera.WorldToViewport(view.handPlaceholder!.Position);
        Assert.True(view.handGameObject!.ActiveInHierarchy && view.handHoleImage!.ActiveInHierarchy);
        Assert.InRange(hand.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(hand.Y, expected.Y - 0.01f, expected.Y + 0.01f);
        // While the goal pop-up is open, the lesson's own hand must not be running yet.
        Assert.False(board.helperHandPlaying);
        windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.TutorialPanelWindowLogic>()!.Continue();
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !layers.lockProcessing, 600), "the lesson did not start");
        Assert.True(layers.backgroundLayer!.IsShown);
        var move = board.currentTutorialBoardConfig!.tutorialTileToMove!;
        // Both tiles of the swap must be movable, the last involved tile and its partner, or the
        // player could not make the move. The cell (0,3) outside the lesson stays locked.
        Assert.True(board.allInvolvedTiles[^1]!.IsUserMoveable);
        Assert.True(board.auxMatchTile!.IsUserMoveable);
        Assert.True(layers.GetTileLayer(0, 3)!.IsLocked);
        Assert.False(layers.GetTileLayer(move.row, move.col)!.IsLocked);
        var matched = 0;
        TutorialBoardController.OnMatchDone += () => matched++;
        // Reports the lesson's tiles as destroyed directly, without playing the swap. From here
        // the tutorial has to end by itself: the test makes no call to unlock the board or stop
        // the hand.
        board.HandleOnDestroyMatch(board.allInvolvedTiles.Select(t => t!).ToList());
        Assert.Equal(1, matched);
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial() && !layers.lockProcessing, 120));
        host.Step(3);
        Assert.False(layers.backgroundLayer.IsShown);
        Assert.False(board.helperHandPlaying);
        Assert.All(layers.tileLayerControllers, l => Assert.False(l.IsLocked));
        // The finished group has to be recorded on the memory card as executed.
        Assert.True(manager.memoryCard!.tutorials.IsExecutedTutorialGroup("ftue_swap"));
    }
}

/// <summary>The tile layers of the board scene's own lesson controller, rebuilt while the board is locked.</summary>
public sealed class BoardSceneTileLayerTests : Quor.Game.Tests.Board.Flow.BoardSceneTest
{
    // locks one after another (darkness, forced rebuild) → darkening panes in the scene, shown after the unlock
    [Theory]
    [InlineData(new[] { true, false })]
    [InlineData(new[] { true, true })]
    [InlineData(new[] { true, true, true })]
    [InlineData(new[] { false, true })]
    public void A_rebuilt_layer_keeps_one_darkening_pane_and_unlocking_hides_it(bool[] forced)
    {
        Open("Orvessa", 3, QuorCasual.blackBoard.DifficultEnum.Normal);
        var board = TutorialBoardController.Instance!;
        var layers = board.tutorialBoardTilesLayerController!;
        board.LockInput();
        // The first lock builds the layer; a later true throws it away and builds it anew, and a
        // later false keeps it. The pane must be shown after each of them.
        foreach (var force in forced)
        {
            board.LockTilesLayer(true, force);
            Assert.True(host.RunUntil(() => !layers.lockProcessing && !layers.IsSettling, 300), "the lock did not end");
            Assert.True(layers.backgroundLayer!.IsShown);
        }
        var panes = Quor.Engine.Loop.World.Current.FindAll<TutorialEmptyLayer>(true);
        // The scene must hold exactly one pane, and it must be the one the controller refers to. A
        // rebuild that left the old pane behind would give two, and the unlock would hide just the
        // one still referred to.
        Assert.Equal(new[] { layers.backgroundLayer! }, panes);
        board.UnLockBoard();
        Assert.True(host.RunUntil(() => !layers.IsSettling, 120), "the unlock did not end");
        // Looks through the whole scene rather than at the controller's own pane, so a forgotten
        // pane that is still dark would be found too.
        Assert.DoesNotContain(Quor.Engine.Loop.World.Current.FindAll<TutorialEmptyLayer>(true), p => p.IsShown);
    }
}
