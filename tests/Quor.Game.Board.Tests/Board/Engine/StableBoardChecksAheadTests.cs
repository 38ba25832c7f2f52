namespace Quor.Game.Tests.Board.Engine;

/// <summary>
/// A check goes on after a newer one starts, so a long unsettled stretch keeps one going for each tile that landed in
/// it; a board made ready for play has checks, routine records and room on the engine's routine list for several a
/// cell, so such a stretch makes nothing in play.
/// </summary>
public sealed class StableBoardChecksAheadTests : EngineFixture
{
    [Fact]
    public void Landings_through_a_long_unsettled_stretch_start_their_checks_without_allocating_and_all_end_once_it_settles()
    {
        Build("1 2 3", "2 3 1", "3 1 2");
        host.FrameDelta = 0.125f;
        var stable = 0;
        Match3Logic.OnStableBoard += () => stable++;
        Logic.TryCheckStableBoard();
        host.Step(3);
        Assert.Equal(1, stable);
        demo.board.ReservePlayRecords();
        host.Step(30);
        var running = host.World.Routines.RunningCount;
        var tile = T(1, 1);
        var landings = global::Board.StableBoardChecksPerCell * 9;

        Logic.UnstableLock += 1; // the stretch: nothing settles until it is over
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < landings; i++)
        {
            tile.IsMoving = true;
            tile.IsMoving = false; // a landing starts a check; the earlier ones go on
            host.Step();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var piled = host.World.Routines.RunningCount - running;
        Logic.UnstableLock -= 1;
        host.Step(3);

        Assert.Equal(0L, bytes);
        Assert.True(piled >= landings - 1, piled + " checks going at once"); // all but the first run on
        Assert.True(Logic.IsBoardStable);
        Assert.Equal(2, stable);
        Assert.Equal(running, host.World.Routines.RunningCount);
    }
}
