namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>
/// The counts goals show as text: those made ahead as a goal is set up (down to as far past the number) are handed out
/// again without allocating.
/// </summary>
public sealed class GoalCountTextTests : BoardFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    [InlineData(-1)]
    [InlineData(-40)]
    public void Counts_made_ahead_come_as_the_same_text_without_allocating(int count)
    {
        TileGoalCounting.ReserveTexts(new[] { new DestroyTilesPair(TileTypeAsset.NORMAL, true, 1, 40, 0, null), new DestroyTilesPair(TileTypeAsset.NORMAL, true, 2, 12, 0, null) });
        var first = TileGoalCounting.Text(count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = TileGoalCounting.Text(count);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Same(first, again);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), again);
    }

    /// <summary>Counts beyond those made ahead either way are written as any number.</summary>
    [Theory]
    [InlineData(41, "41")]
    [InlineData(-41, "-41")]
    [InlineData(1234, "1234")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Counts_beyond_those_made_ahead_are_written_as_numbers(int count, string text)
    {
        TileGoalCounting.ReserveTexts(40);
        Assert.Equal(text, TileGoalCounting.Text(count));
    }
}
