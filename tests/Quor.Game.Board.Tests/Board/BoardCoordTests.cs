/*
 * Pins the arithmetic, equality, bounds and name parsing of board coordinates. The cases mix
 * unequal rows and columns so that swapped components show, and the parsing tests separate names
 * that are read, names that log and give (-1,-1), and names that throw.
 */
namespace Quor.Game.Tests.Board;

public class BoardCoordTests : BoardFixture
{
    [Theory]
    [InlineData(1, 2, 3, 4, 4, 6, -2, -2)]
    [InlineData(0, 0, -1, 5, -1, 5, 1, -5)]
    public void Plus_and_minus_work_component_by_component(int r1, int c1, int r2, int c2, int sr, int sc, int dr, int dc)
    {
        var a = new BoardCoord(r1, c1);
        var b = new BoardCoord(r2, c2);
        Assert.Equal(new BoardCoord(sr, sc), a + b);
        Assert.Equal(new BoardCoord(dr, dc), a - b);
    }

    [Fact]
    public void Equality_needs_both_components_and_a_coordinate()
    {
        var a = new BoardCoord(2, 5);
        Assert.True(a == new BoardCoord(2, 5));
        Assert.True(a != new BoardCoord(5, 2));
        // The text is exactly what ToString gives for this value, so equality must depend on the
        // type and not on the printed form.
        Assert.False(a.Equals((object)"[BoardCoord] (2,5)"));
        Assert.Equal(a.GetHashCode(), new BoardCoord(a).GetHashCode());
        Assert.Equal("[BoardCoord] (2,5)", a.ToString());
    }

    [Theory]
    [InlineData(8, 7, true)]   // 9 rows, 8 columns: row 8 is the last row
    [InlineData(7, 8, false)]  // column 8 is outside
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)]
    public void IsValid_takes_the_column_count_first(int row, int col, bool valid) =>
        Assert.Equal(valid, new BoardCoord(row, col).IsValid(8, 9));

    /// <summary>
    /// The maxima are themselves allowed results. In the first row (1,4) plus (-2,5) is (-1,9),
    /// which clamps to (0,7).
    /// </summary>
    [Theory]
    [InlineData(1, 4, -2, 5, 7, 7, 0, 7)]
    [InlineData(3, 3, 1, 1, 7, 7, 4, 4)]
    [InlineData(6, 6, 3, 3, 7, 7, 7, 7)]
    public void OffsetByAndClamp_clamps_inclusively(int r, int c, int dr, int dc, int maxR, int maxC, int er, int ec)
    {
        var a = new BoardCoord(r, c);
        a.OffsetByAndClamp(dr, dc, maxR, maxC);
        Assert.Equal(new BoardCoord(er, ec), a);
        var b = new BoardCoord(r, c);
        b.OffsetByAndClamp(new BoardCoord(dr, dc), maxR, maxC);
        Assert.Equal(a, b);
    }

    [Fact]
    public void OffsetBy_changes_the_value_in_place_and_copies_stay_apart()
    {
        var a = new BoardCoord(1, 1);
        // Assignment copies the value, so the in-place change below must not reach this copy.
        var copy = a;
        a.OffsetBy(new BoardCoord(2, -1));
        Assert.Equal(new BoardCoord(3, 0), a);
        Assert.Equal(new BoardCoord(1, 1), copy);
        Assert.Equal(new System.Numerics.Vector2(3, 0), a.ToVector2());
    }

    /// <summary>
    /// The opening bracket may be missing and blanks around the numbers are accepted, as is text
    /// after the closing bracket.
    /// </summary>
    [Theory]
    [InlineData("[3,4] NormalBoardPiece", 3, 4)]
    [InlineData("Cell [ 3 , 4 ] tail", 3, 4)]
    [InlineData("12,0]", 12, 0)]
    [InlineData("[-1,-1] x", -1, -1)]
    public void ParseCoordFromString_reads_the_renderer_naming(string name, int row, int col) =>
        Assert.Equal(new BoardCoord(row, col), BoardCoord.ParseCoordFromString(name));

    [Theory]
    [InlineData("[3;4] NormalBoardPiece")]
    [InlineData("[1,2,3] piece")]
    public void ParseCoordFromString_without_exactly_one_comma_logs_and_gives_minus_one(string name)
    {
        // A name that really says [-1,-1] gives the same coordinate, so only the log entry tells a
        // bad name from that one.
        Assert.Equal(new BoardCoord(-1, -1), BoardCoord.ParseCoordFromString(name));
        Assert.True(host.Log.Contains("[BoardCoord] Invalid board piece naming format: " + name));
    }

    /// <summary>
    /// These names have their single comma, so they pass the check that logs, and fail only when a
    /// part cannot be read as a number.
    /// </summary>
    [Theory]
    [InlineData("[a,4] piece")]
    [InlineData("[3,4 piece")]
    [InlineData("[3,] piece")]
    public void ParseCoordFromString_reports_a_format_error(string name) =>
        Assert.Throws<FormatException>(() => BoardCoord.ParseCoordFromString(name));
}
