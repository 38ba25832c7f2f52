/*
 * Checks how the match finder groups tiles into runs, squares and merged shapes, what it writes on
 * the matched tiles, and that its cheaper checks agree with a full search. Boards are rows of
 * text, and Groups turns the last result into "row,column" entries with " | " between groups, so
 * an expected string fixes the order as well as the members. A finder keeps its result until its
 * next search, so results are read before searching again. The random tests use fixed seeds and
 * take the full search as the reference.
 */
namespace Quor.Game.Tests.Board.Engine;

public class MatchesFinderTests : EngineFixture
{
    /// <summary>
    /// In the rows "." is a cell without a tile, "#" a hole and "-" a slot without a cell. The
    /// first two end a run, while "-" is passed over, so "1 1 - 1" is a run of three; a square has
    /// no such allowance. Where a column and a row share a tile, the column's tiles are listed
    /// first and the rest of the row is added: the T gives 0,1 1,1 2,1 and then 0,0 0,2.
    /// </summary>
    public static TheoryData<string, string[], string> Shapes => new()
    {
        { "row of three", new[] { "1 1 1", "2 3 2" }, "0,0 0,1 0,2" },
        { "row of five", new[] { "1 1 1 1 1", "2 3 2 3 2" }, "0,0 0,1 0,2 0,3 0,4" },
        { "column of three", new[] { "1 2", "1 3", "1 2" }, "0,0 1,0 2,0" },
        { "two runs in one row", new[] { "1 1 1 2 2 2" }, "0,0 0,1 0,2 | 0,3 0,4 0,5" },
        { "L: the column's group is kept", new[] { "1 2 3", "1 3 2", "1 1 1" }, "0,0 1,0 2,0 2,1 2,2" },
        { "T", new[] { "1 1 1", "2 1 3", "3 1 2" }, "0,1 1,1 2,1 0,0 0,2" },
        { "cross", new[] { "2 1 3", "1 1 1", "3 1 2" }, "0,1 1,1 2,1 1,0 1,2" },
        { "square", new[] { "1 1 2", "1 1 3", "2 3 2" }, "0,0 0,1 1,0 1,1" },
        { "2x3 block: squares and rows merged", new[] { "1 1 1", "1 1 1", "2 3 2" }, "0,0 0,1 1,0 1,1 0,2 1,2" },
        { "H keeps two overlapping groups", new[] { "1 2 1", "1 1 1", "1 3 1" }, "0,0 1,0 2,0 1,1 1,2 | 0,2 1,2 2,2 0,0 1,0 2,0 1,1" },
        { "a cell without a tile breaks a run", new[] { "1 1 . 1 1" }, "" },
        { "a hole breaks a run", new[] { "1 1 # 1 1" }, "" },
        { "a slot without a cell is skipped", new[] { "1 1 - 1" }, "0,0 0,1 0,3" },
        { "a square is broken by a slot without a cell", new[] { "1 1", "- 1" }, "" },
        { "a slot without a cell is skipped in a column", new[] { "1 2", "- 3", "1 2", "1 3" }, "0,0 2,0 3,0" },
        { "a run ending on a slot without a cell", new[] { "2 1 1 1 -" }, "0,1 0,2 0,3" },
        { "a run of four after a broken run", new[] { "1 1 2 2 2 2" }, "0,2 0,3 0,4 0,5" },
        { "runs on both sides of a cell without a tile", new[] { "1 1 1 . 2 2 2" }, "0,0 0,1 0,2 | 0,4 0,5 0,6" },
        { "no matches", new[] { "1 2 3 4 5", "2 3 4 5 1", "3 4 5 1 2" }, "" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Finds_the_groups_of_each_shape(string shape, string[] rows, string groups)
    {
        Build(rows);
        var found = Finder.FindMatches(false);
        // An empty expected string stands for no groups, in which case the search must return
        // false.
        Assert.True(found == (groups != ""), shape);
        Assert.Equal(groups, Groups(Finder));
        Assert.All(Finder.lastFoundMatches, t => Assert.True(t.IsMatched && t.cantBeTarget));
        // Groups may overlap, as in the H where 1,1 is in both, yet the flat list must hold each
        // tile once.
        Assert.Equal(Finder.lastFoundMatches.Count, Finder.lastFoundMatches.Distinct().Count());
    }

    [Fact]
    public void Run_counters_count_the_tiles_on_each_side()
    {
        // Each digit counts the run's tiles on one side of the tile, not counting itself: the
        // middle of five has two on the left and two on the right, "2020".
        Build("1 1 1 1 1", "2 3 2 3 2");
        Finder.FindMatches(false);
        // Left Top Right Bottom
        Assert.Equal(new[] { "0040", "1030", "2020", "3010", "4000" }, Enumerable.Range(0, 5).Select(c => Counters(T(0, c))));
    }

    [Fact]
    public void The_corner_of_an_L_has_both_pairs_of_counters()
    {
        Build("1 2 3", "1 3 2", "1 1 1");
        Finder.FindMatches(false);
        Assert.Equal("0220", Counters(T(2, 0))); // two above (Top 2), two to the right (Right 2)
        Assert.Same(T(2, 0).matchedWithTiles, Finder.lastFoundAllMatchesCollection[0]);
    }

    [Fact]
    public void Square_tiles_point_at_each_other()
    {
        Build("1 1 2", "1 1 3", "2 3 2");
        Finder.FindMatches(false);
        // The digits are left, top, right, bottom. The top-left tile has partners to its right and
        // below, hence "0011"; the bottom-right one has them to its left and above, hence "1100".
        Assert.Equal(new[] { "0011", "1001", "0110", "1100" }, new[] { T(0, 0), T(0, 1), T(1, 0), T(1, 1) }.Select(Counters));
    }

    [Fact]
    public void Middle_tiles_of_a_block_keep_their_row_counters_over_the_square_ones()
    {
        Build("1 1 1", "1 1 1", "2 3 2");
        Finder.FindMatches(false);
        // Indices 0 to 3 are left, top, right, bottom. The row of three gives this tile one on
        // each side; a column of two is no run, so the count below can come only from the squares.
        Assert.Equal(1, T(0, 1).matchCount[0]);
        Assert.Equal(1, T(0, 1).matchCount[2]);
        Assert.Equal(1, T(0, 1).matchCount[3]); // from the squares
    }

    [Fact]
    public void Every_tile_of_an_H_shares_the_seven_tile_group()
    {
        Build("1 2 1", "1 1 1", "1 3 1");
        Finder.FindMatches(false);
        // The second group took in the whole first one, so tiles that belong to both must refer to
        // this larger list.
        var seven = Finder.lastFoundAllMatchesCollection[1];
        Assert.Equal(7, seven.Count);
        Assert.All(seven, t => Assert.Same(seven, t.matchedWithTiles));
    }

    [Fact]
    public void A_tile_that_cannot_be_square_matched_prevents_its_squares_but_joins_runs()
    {
        Build("1 1 2", "1 1 3", "1 2 2");
        // Rules out the square that contains 0,0, leaving 0,1 and 1,1 unmatched, while the column
        // of three still counts the tile.
        T(0, 0).canBeSquareMatched = false;
        Finder.FindMatches(false);
        Assert.Equal("0,0 1,0 2,0", Groups(Finder));
    }

    [Fact]
    public void A_committed_power_tile_never_matches_and_breaks_runs()
    {
        Build(". 1 1 1", ". 2 3 2");
        var power = Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        Assert.True(Finder.FindMatches(false));
        Assert.Equal("0,0 0,1 0,2 0,3", Groups(Finder));

        // Only this flag changes between the two searches, so the drop from four tiles to three is
        // its doing.
        power.isTriggerCombined = true;
        Assert.True(Finder.FindMatches(false));
        Assert.Equal("0,1 0,2 0,3", Groups(Finder));
    }

    [Fact]
    public void A_committed_power_tile_breaks_the_square_it_anchors()
    {
        Build(". 1 1 1", "1 1 2 3");
        var committed = Spawn<RowDestroyTile>(0, 0, TileTypeAsset.DIRECTIONAL_HOR, 1);
        committed.isTriggerCombined = true;
        Finder.FindMatches(false);
        Assert.Equal("0,1 0,2 0,3", Groups(Finder)); // the square at (0,0) is broken
    }

    [Fact]
    public void Moving_and_unmatchable_tiles_break_runs_until_they_settle()
    {
        Build("1 1 1 2");
        T(0, 1).IsMoving = true;
        Assert.False(Finder.FindMatches(false));
        // Each flag is restored before the next is changed, so every failed search has one cause,
        // and the last search shows that nothing lingers.
        T(0, 1).IsMoving = false;
        T(0, 2).canBeTileMatched = false;
        Assert.False(Finder.FindMatches(false));
        T(0, 2).canBeTileMatched = true;
        Assert.True(Finder.FindMatches(false));
    }

    [Fact]
    public void A_board_without_matches_leaves_empty_results_and_raises_nothing()
    {
        // These rows contain no matches, so the event must stay silent and both result lists must
        // be empty, not null.
        Build(DebugTools.Demo.BoardModelDemo.DefaultRows);
        var raised = 0;
        MatchesFinder.OnBoardMatchesFound += _ => raised++;
        Assert.False(Finder.FindMatches(false));
        Assert.Empty(Finder.lastFoundMatches);
        Assert.Empty(Finder.lastFoundAllMatchesCollection);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_search_that_matched_raises_OnBoardMatchesFound_once()
    {
        Build("1 1 1");
        var raised = new List<MatchesFinder>();
        MatchesFinder.OnBoardMatchesFound += raised.Add;
        Finder.FindMatches(false);
        Assert.Equal(new[] { Finder }, raised);
    }

    [Fact]
    public void Undo_mode_makes_the_same_groups_without_flagging_tiles()
    {
        Build("1 2 1", "1 1 1", "1 3 1");
        var sounds = new List<string>();
        AudioEventsBroadcaster.EventSent += (n, _) => sounds.Add(n);
        // A finder of its own, searched in undo mode by passing true. The groups must equal those
        // of the H in the shape table, but tiles are not barred as targets and no sound is sent.
        var finder = new MatchesFinder();
        Assert.True(finder.FindMatches(true));
        Assert.True(finder.isUndoing);
        Assert.Equal("0,0 1,0 2,0 1,1 1,2 | 0,2 1,2 2,2 0,0 1,0 2,0 1,1", Groups(finder));
        Assert.All(finder.lastFoundMatches, t => Assert.False(t.cantBeTarget));
        Assert.Empty(sounds);
        // Undo mode still gives the tiles their group, here the seven-tile one.
        Assert.Equal(7, T(1, 1).matchedWithTiles.Count);
    }

    [Fact]
    public void A_matched_tile_keeps_earlier_group_members_in_matchedWithTiles()
    {
        Build("1 1 1 2", "2 3 2 3");
        Finder.FindMatches(false);
        // Copied, because comparing the tile's list with itself would succeed even if the search
        // had changed it.
        var earlier = T(0, 0).matchedWithTiles.ToList();
        T(0, 2).tileColor = 2; // the row no longer matches
        Assert.False(Finder.FindMatches(false));
        Assert.Equal(earlier, T(0, 0).matchedWithTiles);
        Assert.Equal("0000", Counters(T(0, 0))); // counters are reset by every search
    }

    [Fact]
    public void A_search_with_no_matches_allocates_nothing()
    {
        Build(DebugTools.Demo.BoardModelDemo.DefaultRows);
        // Run once before measuring, so that one-time allocations of a first search are not
        // counted.
        Finder.FindMatches(false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Finder.FindMatches(false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_square_asked_at_one_cell_fills_the_batch_only_when_whole()
    {
        Build("1 1 2", "1 1 3", "2 1 1");
        Finder.FindMatches(false);
        var grid = BoardEngineLinks.Manager!.boardData!.grid!;
        // The given cell is the square's top-left corner; the other three are to its right, below
        // and diagonal.
        Finder.CheckForSquareMatches(grid[0, 0]!);
        Assert.Equal(new[] { T(0, 0), T(0, 1), T(1, 0), T(1, 1) }, Finder.matchesBatch);
        // The two tiles below have the right colour, but one mismatch must leave the batch empty:
        // neither half filled nor still holding the previous square.
        Finder.CheckForSquareMatches(grid[1, 1]!); // the tile to its right is another colour
        Assert.Empty(Finder.matchesBatch);
    }

    /// <summary>The possible-move search borrows tile lists from the shared list pool; a search that matched takes none from there.</summary>
    [Fact]
    public void After_a_search_that_matched_the_possible_move_search_allocates_nothing()
    {
        Build("1 1 1 2", "2 3 2 3", "3 2 3 2", "2 2 3 2");
        var moves = demo.manager.matchesController!;
        Assert.True(Finder.FindMatches(false));
        Assert.True(moves.IsThereFirstPossibleMatch(true));
        // A matching search between two move searches: had it taken lists from the shared pool,
        // the measured search would have to make new ones and the byte count would rise.
        Assert.True(Finder.FindMatches(false));
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(moves.IsThereFirstPossibleMatch(true));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A check that asks again of an unchanged board answers as a search would, and answers afresh after any change
    /// the search reads: a tile's colour, its matchability, a tile moved or taken, or a search by someone else between.
    /// </summary>
    [Fact]
    public void Asking_again_of_an_unchanged_board_gives_the_answer_a_search_would()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(11);
        var rows = new string[6];
        for (var r = 0; r < 6; r++) rows[r] = string.Join(" ", Enumerable.Range(0, 6).Select(_ => (1 + random.Next(3)).ToString()));
        Build(rows);
        var found = 0;
        for (var change = 0; change < 3000; change++)
        {
            // The order matters: the first question meets a board that may have changed, the
            // second an unchanged one. The one after the full search checks that a search made in
            // between does not leave an outdated answer.
            var asked = Finder.FindMatchesIfChanged();
            var askedAgain = Finder.FindMatchesIfChanged();
            var searched = Finder.FindMatches(false);
            if (searched) found++;
            Assert.Equal(searched, asked);
            Assert.Equal(searched, askedAgain);
            Assert.Equal(searched, Finder.FindMatchesIfChanged());
            var piece = P(random.Next(6), random.Next(6));
            if (piece.Tile is not { } tile) continue;
            switch (random.Next(5))
            {
                case 0: tile.tileColor = 1 + random.Next(3); break;
                // Flags are toggled and not just cleared, so tiles become matchable again and the
                // board does not drift towards one without any matches.
                case 1: tile.CanBeMatched = !tile.CanBeMatched; break;
                case 2: tile.canBeSquareMatched = !tile.canBeSquareMatched; break;
                case 3: tile.IsMoving = !tile.IsMoving; break;
                default:
                    var other = P(random.Next(6), random.Next(6)).Tile;
                    // Exchanging a tile with itself is skipped; the next round then asks about an
                    // unchanged board.
                    if (other != null && !ReferenceEquals(other, tile)) BoardEngineLinks.Manager!.boardData!.SwitchTiles(tile, other);
                    break;
            }
        }
        // Between a tenth and nine tenths of the 3000 rounds must have matched, or one of the two
        // answers would hardly have been tested.
        Assert.InRange(found, 300, 2700); // both answers were asked about often
    }

    /// <summary>
    /// The match check of a swap (the two cells' rows, columns and squares) agrees with the whole-board search on
    /// random boards with holes, slots without a cell, unmatchable tiles and tiles that do not square-match.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_swap_check_agrees_with_the_whole_board_search(int seed)
    {
        var random = new Random(seed);
        var rows = new string[7];
        // Of the twenty equally likely values one gives a slot without a cell, one a cell without
        // a tile, and the other eighteen a tile in one of three colours.
        for (var r = 0; r < 7; r++)
            rows[r] = string.Join(" ", Enumerable.Range(0, 7).Select(_ => random.Next(20) switch { 0 => "-", 1 => ".", _ => (1 + random.Next(3)).ToString() }));
        Build(rows);
        var grid = BoardEngineLinks.Manager!.boardData!.grid!;
        var tiles = new List<AbstractTile>();
        // Slots without a cell are null and empty cells have no tile; both are left out. Swaps
        // only move tiles, so the list stays valid for the whole test.
        foreach (var piece in grid) if (piece?.Tile is { } t) tiles.Add(t);
        int inMatch = 0, asked = 0;
        for (var swap = 0; swap < 1500; swap++)
        {
            var a = tiles[random.Next(tiles.Count)];
            var b = tiles[random.Next(tiles.Count)];
            // Both picks may be the same tile. Nothing is swapped then, but the checks below still
            // run on the board as it is.
            if (!ReferenceEquals(a, b)) BoardEngineLinks.Manager!.boardData!.SwitchTiles(a, b);
            if (random.Next(10) == 0) a.CanBeMatched = !a.CanBeMatched;
            if (random.Next(10) == 0) b.canBeSquareMatched = !b.canBeSquareMatched;
            if (random.Next(10) == 0) a.tileColor = 1 + random.Next(3);
            // Searched after all changes of the round and before the quick checks, so both judge
            // the same board.
            var expected = Finder.FindMatches(false);
            foreach (var tile in new[] { a, b })
            {
                var searched = expected && Finder.lastFoundMatches.Contains(tile);
                Assert.Equal(searched, MatchesFinder.IsInMatch(tile));
                asked++;
                if (searched) inMatch++;
            }
            // Arguments are evaluated from left to right, so the expected value is read from the
            // full search's result before the swap check runs on the same finder.
            Assert.Equal(expected && (Finder.lastFoundMatches.Contains(a) || Finder.lastFoundMatches.Contains(b)), Finder.FindMatchesAfterSwap(a, b));
        }
        // Two tiles in each of 1500 rounds make 3000 questions, so between 150 and 2700 of them
        // must have found the tile in a match.
        Assert.InRange(inMatch, asked / 20, asked * 9 / 10); // both answers were checked often
    }
}
