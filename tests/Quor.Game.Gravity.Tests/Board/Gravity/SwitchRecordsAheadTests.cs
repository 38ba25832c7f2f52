namespace Quor.Game.Tests.Board.Gravity;

/// <summary>The records of switch animations are made with the board: starting more swaps at once than ever before makes none.</summary>
public class SwitchRecordsAheadTests : PlayFixture
{
    [Fact]
    public void SwapsAtOnceTakeRecordsMadeWithTheBoardAndEachGoesBack()
    {
        Play("1 2 3 4", "5 6 7 8");
        Settle();
        demo.board.ReservePlayRecords();
        var returned = new List<(AbstractTile, AbstractTile?)>();
        BoardAnimations.OnUserTilesSwitchReturned += (a, b) => returned.Add((a, b));
        // Each swap first alone, with its way back: one switch record at a time.
        Assert.True(Animations.TryToMoveTile(T(0, 0), TileMoveDirection.Right));
        Settle();
        Assert.True(Animations.TryToMoveTile(T(1, 2), TileMoveDirection.Right));
        Settle();
        Assert.True(Animations.TryToMoveTile(T(0, 2), TileMoveDirection.Right));
        Settle();
        returned.Clear();
        returned.Capacity = 8;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Animations.TryToMoveTile(T(0, 0), TileMoveDirection.Right));
        Assert.True(Animations.TryToMoveTile(T(1, 2), TileMoveDirection.Right));
        Assert.True(Animations.TryToMoveTile(T(0, 2), TileMoveDirection.Right));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Settle();
        Assert.Equal(3, returned.Count);
        Assert.Equal(Rows("1 2 3 4", "5 6 7 8"), demo.Picture());
    }
}
