namespace Quor.Game.Tests.Board.Gravity;

/// <summary>A swap that makes no match goes back without making anything once a first one has gone back.</summary>
public class SwapBackTests : PlayFixture
{
    [Fact]
    public void A_swap_that_goes_back_allocates_nothing_and_puts_both_tiles_back()
    {
        Play("1 2 3", "4 5 6");
        Settle();
        var returned = 0;
        BoardAnimations.OnUserTilesSwitchReturned += (_, _) => returned++;
        var bytes = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(Animations.TryToMoveTile(T(0, 0), TileMoveDirection.Right));
            Settle();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(3, returned);
        Assert.Equal(Rows("1 2 3", "4 5 6"), demo.Picture());
        Assert.True(bytes[1] == 0, "bytes of each swap and its way back: " + string.Join(" ", bytes));
    }
}
