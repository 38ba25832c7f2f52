/*
 * Checks the controller that runs the finders over a whole board: which finders it uses and in
 * what order, how it picks a first move, how it lists all moves and drops redundant ones. Changing
 * the priorities replaces the active finder list while the original list stays. Records and their
 * tile lists come from pools and go back through DisposePossibleMatchList, which the allocation
 * tests rely on. Shared random numbers are seeded wherever the choice of a move is compared.
 */
using TamblinGames.Core.Utils;
namespace Quor.Game.Tests.Board.Mechanics;

public class PossibleMatchesControllerTests : MechanicsFixture
{
    /// <summary>
    /// Four different colours in one row: no swap can line up three.
    /// </summary>
    private const string NoMove = "1 2 3 4";

    [Fact]
    public void The_finders_load_in_the_games_order()
    {
        Build(NoMove);
        Assert.Equal(new[] { "PossibleLinearMatchesFinder", "PossibleSquareMatchesFinder", "PossibleHalfCrossMatchesFinder",
            "PossibleColorBombWithNormalMatchesFinder", "PossibleTriggerWithTriggerMatchesFinder" }, Search.possibleMatchesFinders.Select(f => f.ClassName));
    }

    [Fact]
    public void An_empty_finder_list_finds_nothing_on_a_board_full_of_moves()
    {
        Build("1 1 2 1");
        Assert.True(Search.IsThereFirstPossibleMatch(false));
        // The first search proves that the board has a move, so the empty answers below come from
        // the empty finder list alone. The single-move searches answer null, and the list search
        // leaves its list empty.
        Search.ModifyTemporarillyPossibleMatchedFinderPriorities(new List<string>());
        Assert.False(Search.IsThereFirstPossibleMatch(true));
        Assert.Null(Search.FindFirstPossibleMatch(false));
        Assert.Null(Search.FindOneRandomPossibleMatch(false));
        var all = new List<PossibleMatch>();
        Search.FindPossibleMatches(all, true);
        Assert.Empty(all);
    }

    [Fact]
    public void Changing_the_priorities_keeps_the_named_finders_in_the_given_order()
    {
        Build(NoMove);
        // The unknown name in the middle is skipped without leaving a gap in the list.
        Search.ModifyTemporarillyPossibleMatchedFinderPriorities(new List<string> { "PossibleSquareMatchesFinder", "NoSuchFinder", "PossibleLinearMatchesFinder" });
        Assert.Equal(new[] { "PossibleSquareMatchesFinder", "PossibleLinearMatchesFinder" }, Search.possibleMatchesFinders.Select(f => f.ClassName));
        // The active list takes over the finder objects loaded at the start instead of making new
        // ones; the square finder was second in the load order.
        Assert.Same(Search.originalPossibleMatchesFinders[1], Search.possibleMatchesFinders[0]);
    }

    [Fact]
    public void Linear_first_without_a_linear_finder_answers_as_one_pass()
    {
        Build("1 1 2 1", ". 1 1 .");
        Search.ModifyTemporarillyPossibleMatchedFinderPriorities(new List<string> { "PossibleSquareMatchesFinder" });
        // Both calls start from the same seed, so a difference could only come from the
        // linear-first argument.
        Quor.Engine.Maths.SharedRandom.Seed(3);
        var a = Text(Search.FindFirstPossibleMatch(true)!);
        Quor.Engine.Maths.SharedRandom.Seed(3);
        var b = Text(Search.FindFirstPossibleMatch(false)!);
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_first_move_comes_from_the_first_productive_cell_only(int seed)
    {
        // (0,0) can move right into a line, down into a line, and into a square; later cells have moves too.
        Build("1 2 1 1", "2 1 3 3", "1 4 5 4", "1 2 1 1");
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        var first = new PossibleSquareMatchesFinder().FindFirstPossibleMatch();
        var linear = new PossibleLinearMatchesFinder().FindFirstPossibleMatch()!;
        // No square comes out for the tile at 0,0: moved right it would need a 1 at 1,2, which
        // holds 3, and moved down a 1 at 2,1, which holds 4.
        Assert.Null(first);
        Assert.Same(T(0, 0), linear.toMoveTile);
        // Both moves of 0,0 are valid, right to 0,2 and 0,3 or down to 2,0 and 3,0, and the seed
        // decides between them.
        Assert.Contains(linear.directionToMove, new[] { DirectionToMoveTile.Right, DirectionToMoveTile.Down });
    }

    [Fact]
    public void A_returned_record_stays_valid_after_the_search_recycled_its_own()
    {
        Build("1 1 2 1");
        var m = Search.FindFirstPossibleMatch(true)!;
        var before = Text(m);
        // Each search fills and recycles pooled records. If the returned record shared one of
        // them, its text would change here.
        for (var i = 0; i < 5; i++) Assert.True(Search.IsThereFirstPossibleMatch(true));
        Assert.Null(new PossibleSquareMatchesFinder().FindOneRandomPossibleMatch());
        Assert.Equal(before, Text(m));
        Assert.Equal("0,3 Left: 0,3 0,1 0,0", before);
    }

    /// <summary>
    /// The list repeats a single tile, since the comparison of redundant records is tested by the
    /// length of the list only.
    /// </summary>
    private static PossibleMatch Record(AbstractTile tile, DirectionToMoveTile dir, int tiles) =>
        new(Enumerable.Repeat(tile, tiles).ToList(), tile, dir);

    /// <summary>
    /// With 3 and 5 tiles for the same swap the 3 goes and "2 5 1" is left, in the old order. With
    /// 4 and 4 neither is longer, so both stay.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "2 5 1")]
    [InlineData(5, 3, "5 2 1")]
    [InlineData(4, 4, "4 2 4 1")]
    public void Redundant_records_lose_to_a_longer_one_for_the_same_swap(int first, int second, string keptCounts)
    {
        Build("1 2");
        var list = new List<PossibleMatch>
        {
            Record(T(0, 0), DirectionToMoveTile.Right, first),
            Record(T(0, 1), DirectionToMoveTile.Left, 2), // another tile: never compared
            Record(T(0, 0), DirectionToMoveTile.Right, second),
            Record(T(0, 0), DirectionToMoveTile.Down, 1), // another direction: never compared
        };
        PossibleMatchesController.RemoveRedundantMatches(list);
        Assert.Equal(keptCounts, string.Join(" ", list.Select(m => m.matcheableTiles!.Count)));
    }

    [Fact]
    public void All_moves_of_a_board_are_listed_in_board_order_without_redundant_ones()
    {
        Build("2 3 1 4", "3 4 1 2", "1 1 5 1", "4 2 3 2");
        var all = new List<PossibleMatch>();
        Search.FindPossibleMatches(all, true);
        // Moved left to 2,2, the tile of colour 1 joins 1,2 and 0,2 above it and 2,1 and 2,0
        // beside it. The cross covers all five tiles, so it survives the removal of shorter
        // records.
        Assert.Contains("2,3 Left: 2,3 1,2 0,2 2,1 2,0", Text(all));
        // Sorted by the moved tile's cell in board order.
        var cells = all.Select(m => m.toMoveTile!.BoardPiece!.BoardPosition).Select(p => p.row * 10 + p.col).ToList();
        Assert.Equal(cells.OrderBy(x => x), cells);
    }

    [Fact]
    public void The_whole_board_search_allocates_nothing_once_warm()
    {
        Build(
            "1 2 3 4 5 1 2 3 4",
            "3 4 5 1 2 3 4 5 1",
            "5 1 2 3 4 5 1 2 3",
            "2 3 4 5 1 2 3 4 5",
            "4 5 1 2 3 4 5 1 2",
            "1 2 3 4 5 1 2 3 4",
            "3 4 5 1 2 3 4 5 1",
            "5 1 2 3 4 5 1 2 3",
            "2 3 4 5 1 2 3 4 1");
        // Room for 64 records from the start, so that the list does not have to grow while bytes
        // are counted.
        var found = new List<PossibleMatch>(64);
        void Once()
        {
            Search.IsThereFirstPossibleMatch(true);
            Search.FindPossibleMatches(found, false);
            // The records go back to their pool before the list is cleared; cleared first, they
            // would be lost to it and the next round would need new ones.
            PossibleMatch.DisposePossibleMatchList(found);
            found.Clear();
        }
        // Two unmeasured rounds fill the pools before the 50 measured ones.
        Once();
        Once();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_finders_take_their_tile_lists_from_the_records_spares_which_a_reserve_fills()
    {
        Build(
            "1 2 1 2 1 2 1",
            "2 1 2 1 2 1 2",
            "1 2 1 2 1 2 1",
            "2 1 2 1 2 1 2");
        // As a board does when it is built: a record for each cell, with a tile list as long as a row and a column.
        PossibleMatch.Reserve(28, 4 + 7);
        Assert.True(PossibleMatch.PoolCount >= 28 && PossibleMatch.SpareTileListCount >= 28);
        // Both levels are read after the reserve and before the search, as the starting point for
        // the checks after the records are given back.
        var spares = PossibleMatch.SpareTileListCount;
        var shared = GenericListPool<AbstractTile>.balance;
        var found = new List<PossibleMatch>(64);
        Search.FindPossibleMatches(found, false);
        // Guards the test itself: a search with few moves would hardly draw on the spare lists.
        Assert.True(found.Count > 20, found.Count + " moves");
        PossibleMatch.DisposePossibleMatchList(found);
        // The lists went back to the records' spares; the shared list pool, which whole-board queries fill with every
        // tile, was not used.
        Assert.True(PossibleMatch.SpareTileListCount >= spares, PossibleMatch.SpareTileListCount + " spares");
        Assert.Equal(shared, GenericListPool<AbstractTile>.balance);
    }
    /// <summary>
    /// Each entry is a seed, the side of the square board and its number of colours. Few colours on
    /// a large board give long runs; the last board has a single colour.
    /// </summary>
    public static TheoryData<int, int, int> RandomBoards => new() { { 1, 12, 2 }, { 2, 9, 3 }, { 3, 13, 4 }, { 4, 7, 1 } };

    /// <summary>
    /// The whole-board search keeps each line's run on the cells for the search; asking each cell on its own
    /// (outside a search) counts every line afresh. Both list the same moves, in the same order, on boards with long
    /// runs, holes and cells without tiles.
    /// </summary>
    [Theory]
    [MemberData(nameof(RandomBoards))]
    public void A_whole_board_search_lists_what_each_cell_asked_alone_lists(int seed, int size, int colors)
    {
        var random = new Random(seed);
        var rows = new string[size];
        for (var r = 0; r < size; r++)
            rows[r] = string.Join(" ", Enumerable.Range(0, size).Select(_ =>
                random.Next(10) == 0 ? "." : random.Next(14) == 0 ? "#" : (1 + random.Next(colors)).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Build(rows);
        // Writes one record per line in list order with its tiles in their own order, so a
        // different order fails as well as a missing move.
        static string Text(List<PossibleMatch> list) => string.Join("\n", list.Select(m =>
            At(m.toMoveTile!.BoardPiece) + " " + m.directionToMove + ": " + string.Join(" ", m.matcheableTiles!.Select(t => At(t.BoardPiece)))));
        var searched = new List<PossibleMatch>();
        Search.FindPossibleMatches(searched, false);
        var alone = new List<PossibleMatch>();
        for (var r = 0; r < size; r++)
            for (var c = 0; c < size; c++)
            {
                var piece = demo.grid[r, c];
                // Cells that are missing, empty or without a tile have nothing to move and are not
                // asked.
                if (piece == null || piece.IsEmpty || piece.Tile == null) continue;
                foreach (var finder in Search.possibleMatchesFinders) finder.FindPossibleMatches(piece, alone);
            }
        Assert.Equal(Text(alone), Text(searched));
        // The quick yes-or-no search must agree with the list, also on a board where the list is
        // empty.
        Assert.Equal(alone.Count > 0, Search.IsThereFirstPossibleMatch(true));
    }
}
