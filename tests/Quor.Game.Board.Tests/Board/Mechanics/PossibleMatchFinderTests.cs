/*
 * Checks what each possible-match finder reports when it is asked about a single cell of a small
 * drawn board. Build lays out the rows, Power puts power tiles on cells, and Find turns the
 * finder's records into text that is compared as a whole, so the order of records and of their
 * tiles counts too. An empty text means that the finder reported no move. Cells are written as
 * row,column from 0.
 */
namespace Quor.Game.Tests.Board.Mechanics;

public class PossibleMatchFinderTests : MechanicsFixture
{
    /// <summary>
    /// A record reads as moved cell, direction, then the moved cell again and the tiles it would
    /// join. In the first case the 1 at 1,2 goes up to 0,2, where it meets 0,3 on one side and 0,1
    /// and 0,0 on the other.
    /// </summary>
    public static TheoryData<string, string[], int, int, string> Cases => new()
    {
        // finder, board, cell, expected records
        { "Linear", new[] { "1 1 2 1", ". . 1 ." }, 1, 2, "1,2 Up: 1,2 0,3 0,1 0,0" },            // X X Y X with X under the gap
        { "Linear", new[] { "1 1 2 1 1" }, 0, 1, "0,1 Right: 0,1 0,3 0,4" },                       // its own former cell ends the left line
        { "Linear", new[] { "1 1 .", ". . 1" }, 1, 2, "1,2 Up: 1,2 0,1 0,0" },                     // a target without a tile
        { "Linear", new[] { "2 3 1 4", "3 4 1 2", "1 1 5 1", "4 2 3 2" }, 2, 3, "" },             // lines both ways: not a linear move
        { "HalfCross", new[] { "2 3 1 4", "3 4 1 2", "1 1 5 1", "4 2 3 2" }, 2, 3, "2,3 Left: 2,3 1,2 0,2 2,1 2,0" },
        { "HalfCross", new[] { "1 1 .", ". . 1" }, 1, 2, "" },
        { "Square", new[] { "1 1 2 1", ". 1 1 ." }, 0, 3, "0,3 Left: 0,3 1,2 1,1 0,1 0,0" },       // case 1: left, below, below-left
        { "Square", new[] { "2 1 1", "1 3 1" }, 1, 0, "1,0 Right: 1,0 0,1 0,2 1,2" },              // case 3: above, above-right, right
        { "Square", new[] { "1 1 2 1", "4 5 4 5" }, 0, 3, "" },
    };

    /// <summary>
    /// Names other than the first two give the square finder, so a misspelt name in a case would
    /// run that one.
    /// </summary>
    private static AbstractPossibleMatchFinder Finder(string name) => name switch
    {
        "Linear" => new PossibleLinearMatchesFinder(),
        "HalfCross" => new PossibleHalfCrossMatchesFinder(),
        _ => new PossibleSquareMatchesFinder(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_finder_reports_the_moves_of_one_cell(string finder, string[] rows, int row, int col, string expected)
    {
        Build(rows);
        Assert.Equal(expected, Find(Finder(finder), P(row, col)));
    }

    [Fact]
    public void A_tile_in_a_cell_that_lets_no_tile_fall_ends_a_line()
    {
        Build("1 1 .", ". . 1");
        // Without this the tile at 1,2 would move up beside 0,1 and 0,0, as in the third case
        // above. With 0,0 closed to falling tiles the line has only two tiles left.
        P(0, 0).allowTileFalling = false;
        Assert.Equal("", Find(new PossibleLinearMatchesFinder(), P(1, 2)));
    }

    [Fact]
    public void A_caged_target_gives_no_linear_record_while_the_square_record_stays()
    {
        Build("1 1 2 1", ". 1 1 .");
        Assert.Equal("0,3 Left: 0,3 0,1 0,0 | 0,3 Down: 0,3 1,2 1,1", Find(new PossibleLinearMatchesFinder(), P(0, 3)));
        var cage = new Quor.Engine.Objects.SceneObject("Cage").Add<CagePanel>();
        // The cage covers 0,2, the target of the move to the left. The linear move down to 1,3 has
        // another target and stays.
        cage.AddToCoverer(P(0, 2));
        Assert.Equal("0,3 Down: 0,3 1,2 1,1", Find(new PossibleLinearMatchesFinder(), P(0, 3)));
        Assert.Equal("0,3 Left: 0,3 1,2 1,1 0,1 0,0", Find(new PossibleSquareMatchesFinder(), P(0, 3)));
    }

    /// <summary>
    /// In the first board colour 3 has three tiles, 4 and 5 have two and 2 has one. Both the right
    /// and the lower neighbour are 3, so the order of directions decides.
    /// </summary>
    [Theory]
    [InlineData(new[] { "4 2 4", "5 . 3", "3 3 5" }, "1,1 Right: 1,1 1,2")] // colour 3 has the most tiles; right comes before below
    [InlineData(new[] { "4 2 4", "5 . 3", "2 3 5" }, "1,1 Up: 1,1 0,1")]    // every colour has two: the first slot, above
    public void A_colour_bomb_moves_towards_the_commonest_neighbouring_colour(string[] rows, string expected)
    {
        Build(rows);
        Power(1, 1, TileTypeAsset.COLORBOMB, 7);
        Assert.Equal(expected, Find(new PossibleColorBombWithNormalMatchesFinder(), P(1, 1)));
        Assert.Equal("", Find(new PossibleColorBombWithNormalMatchesFinder(), P(0, 1))); // a normal tile is no bomb
    }

    [Fact]
    public void A_power_tile_beside_two_power_tiles_gives_one_record_per_swap()
    {
        Build("4 . 5", "1 . .", "2 3 4");
        Power(1, 1);
        Power(0, 1);
        Power(1, 2);
        // Both swaps of the middle tile are listed. The tile at 0,1 lists its swap with the middle
        // again from its own side, and the plain tile at 2,1 lists none although a power tile lies
        // above it.
        Assert.Equal("1,1 Up: 1,1 0,1 | 1,1 Right: 1,1 1,2", Find(new PossibleTriggerWithTriggerMatchesFinder(), P(1, 1)));
        Assert.Equal("0,1 Down: 0,1 1,1", Find(new PossibleTriggerWithTriggerMatchesFinder(), P(0, 1)));
        Assert.Equal("", Find(new PossibleTriggerWithTriggerMatchesFinder(), P(2, 1)));
    }

    [Fact]
    public void A_tile_the_player_cannot_move_has_no_moves()
    {
        Build("1 1 2 1");
        // The moved tile at 0,3 is free itself; making the tile it would swap with immovable is
        // enough to lose the move.
        T(0, 2).isTileUserMoveable = false; // the target holds a fixed tile
        Assert.Equal("", Find(new PossibleLinearMatchesFinder(), P(0, 3)));
    }
}
