/*
 * Checks how a board without a move is given one by recolouring tiles. The pattern tests cover the
 * lookup: a table of offsets around a pivot cell, tried in order until one fits. The other tests
 * run GenerateMatch on whole boards and look at its answer, at the tiles it spawned and at the
 * board's picture, using the move search to confirm that a move exists. Seeds fix the shared
 * random numbers, so each case repeats.
 */
namespace Quor.Game.Tests.Board.Mechanics;

public class PossibleMatchGeneratorTests : MechanicsFixture
{
    /// <summary>
    /// Each row holds the pattern's index, then row and column offsets from the pivot for the
    /// top-left tile, the bottom-right tile and the cell the pivot moves into. Pattern 0 has tiles
    /// at -1,-2 and -1,-1 and moves to -1,0: the pivot goes up and ends a line to its left.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> Patterns => new()
    {
        { 0, -1, -2, -1, -1, -1, 0 }, { 1, -1, -1, -1, 1, -1, 0 }, { 2, -1, 1, -1, 2, -1, 0 }, { 3, -3, 0, -2, 0, -1, 0 },
        { 4, -2, 1, -1, 1, 0, 1 }, { 5, -1, 1, 1, 1, 0, 1 }, { 6, 1, 1, 2, 1, 0, 1 }, { 7, 0, 3, 0, 2, 0, 1 },
        { 8, 1, 2, 1, 1, 1, 0 }, { 9, 1, 1, 1, -1, 1, 0 }, { 10, 1, -1, 1, -2, 1, 0 }, { 11, 3, 0, 2, 0, 1, 0 },
        { 12, 2, -1, 1, -1, 0, -1 }, { 13, 1, -1, -1, -1, 0, -1 }, { 14, -1, -1, -2, -1, 0, -1 }, { 15, 0, -3, 0, -2, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void The_sixteen_patterns(int index, int tlr, int tlc, int brr, int brc, int dr, int dc)
    {
        var o = PossibleShapesFinder.shapeOffsets;
        Assert.Equal(new BoardCoord(tlr, tlc), o[PossibleShapesFinder.NeighborTypes.TopLeftMost][index]);
        Assert.Equal(new BoardCoord(brr, brc), o[PossibleShapesFinder.NeighborTypes.BottomRightMost][index]);
        Assert.Equal(new BoardCoord(dr, dc), o[PossibleShapesFinder.NeighborTypes.Different][index]);
    }

    private PossibleMatchGenerator Generator() => new(demo.grid);

    private static string Slots(PossibleMatchGenerator g) => string.Join(" ", g.possibleMatchSlots.Select(At));

    /// <summary>
    /// A blocked row of -1 means that no cell is blocked. For the pivot 1,1 pattern 0 needs column
    /// -1 and falls off the board, so pattern 1 takes 0,0 and 0,2. With 0,1 blocked patterns 0 to 3
    /// lose their target, pattern 4 needs row -1, and pattern 5 takes 0,2 and 2,2.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "1,1 0,0 0,2")] // patterns 1 and 9 both fit: pattern 1
    [InlineData(0, 1, "1,1 0,2 2,2")]   // the cell above blocked: none of the four upward patterns
    public void A_pivot_takes_the_first_pattern_that_fits(int blockedRow, int blockedCol, string slots)
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        if (blockedRow >= 0) P(blockedRow, blockedCol).isBlocked = true;
        var g = Generator();
        Assert.True(g.LookupPossibleNeighborSlotsFor(P(1, 1)));
        Assert.Equal(slots, Slots(g));
    }

    [Fact]
    public void A_board_of_power_tiles_only_gets_no_move()
    {
        Build(". . .", ". . .");
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 3; c++) Power(r, c);
        Assert.False(Generator().GenerateMatch(false, true, null));
    }

    [Fact]
    public void Fewer_than_three_tiles_of_the_colour_after_recolouring_answer_false_and_leave_the_board()
    {
        // Two plain tiles of colour 1 remain beside four power tiles, one short of the three a
        // line needs.
        Build("1 1 .", ". . .");
        Power(0, 2);
        Power(1, 0);
        Power(1, 1);
        Power(1, 2);
        var before = demo.Picture();
        Assert.False(Generator().GenerateMatch(false, true, null));
        // A false answer must come with no tile changed, so the picture is compared with the one
        // taken before.
        Assert.Equal(before, demo.Picture());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    public void A_colour_with_two_tiles_gets_exactly_one_recoloured_tile(int seed)
    {
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        Build("1 2 3", "2 3 1");
        var spawned = new List<AbstractTile>();
        PossibleMatchGenerator.OnNewTileSpawnedFromPossibleMatchGenerator += spawned.Add;
        // The board must start without a move, or the recolouring would prove nothing.
        Assert.False(Search.IsThereFirstPossibleMatch(false));
        Assert.True(Generator().GenerateMatch(false, false, null));
        Assert.Single(spawned);
        Assert.True(Search.IsThereFirstPossibleMatch(false), demo.Picture());
        var counts = demo.Picture().Where(char.IsDigit).GroupBy(ch => ch).Select(g => g.Count()).OrderBy(n => n).ToArray();
        // Each colour starts with two tiles. One recoloured tile lifts its new colour to three and
        // leaves its old one with one, while the third colour keeps two.
        Assert.Equal(new[] { 1, 2, 3 }, counts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_random_colour_island_takes_the_commonest_colour_and_the_slots_join_the_reshuffle_list(int seed)
    {
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        Build("1 2 1 3", "2 3 2 1", "1 2 1 3");
        // Every cell gets a rule with one default entry before the separator sets up its islands
        // from the grid.
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 4; c++) P(r, c).initialTileSpawnRule!.ruleEntries = new List<RuleEntry> { new() };
        BoardColorIslandsSeparator.Instance.ResetColorIslandsConfiguration(demo.grid, true);
        var g = Generator();
        var reshuffled = new List<AbstractBoardPiece>();
        Assert.True(g.GenerateMatch(false, true, reshuffled));
        Assert.All(g.possibleMatchSlots, s => Assert.Equal(1, s.Tile!.tileColor)); // five tiles of colour 1
        // Both lists are sorted by cell before they are compared, so only their members count. The
        // key is unique as long as the board has at most ten columns.
        Assert.Equal(g.possibleMatchSlots.OrderBy(p => p.BoardPosition.row * 10 + p.BoardPosition.col),
            reshuffled.OrderBy(p => p.BoardPosition.row * 10 + p.BoardPosition.col));
        Assert.True(Search.IsThereFirstPossibleMatch(false), demo.Picture());
    }
}
