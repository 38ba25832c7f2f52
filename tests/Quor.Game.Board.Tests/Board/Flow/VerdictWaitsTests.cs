using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>
/// Moves played one after another before any frame sees the board settled each keep a lose-verdict wait going; a
/// board made ready for play has one for each move its counter allows, so such a run of moves makes none in play.
/// </summary>
public sealed class VerdictWaitsTests : EngineFixture
{
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(18, 18, 19)]
    [InlineData(5, 9, 10)] // moves given beyond the start
    [InlineData(9, 5, 10)]
    public void A_move_counter_has_a_verdict_wait_for_each_of_its_moves_and_one_more(int start, int remaining, int expected)
    {
        Build("1 2 3", "2 3 1");
        var moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        moves.startMoves = start;
        moves.remainingMoves = remaining;
        Assert.Equal(expected, global::Board.VerdictWaitsFor(moves));
    }

    [Fact]
    public void A_board_without_a_move_counter_keeps_the_last_moves_wait_and_the_next()
    {
        Assert.Equal(global::Board.VerdictWaitsPerBoard, global::Board.VerdictWaitsFor(null));
    }

    [Theory]
    [InlineData(3, 3, 3)] // the counter runs out: every pending verdict reports the loss
    [InlineData(12, 5, 0)]
    [InlineData(12, 1, 0)]
    public void Moves_played_before_the_board_settles_make_no_wait_and_each_verdict_comes_once_it_settles(int startMoves, int pending, int losses)
    {
        // big enough for the routines the board makes ahead to cover the waits
        Build("1 2 3 4 5", "2 3 4 5 1", "3 4 5 1 2", "4 5 1 2 3");
        var moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        moves.StartMoves = startMoves;
        moves.RemainingMoves = startMoves;
        var checkedCount = 0;
        moves.OnLoseChecked += () => checkedCount++;
        Logic.ChangeStateToStarGame(null);
        host.Step(60);
        demo.board.ReservePlayRecords();

        var before = GC.GetAllocatedBytesForCurrentThread();
        moves.Lock(this);
        for (var i = 0; i < pending; i++) moves.NewMove();
        host.Step(3);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, checkedCount);
        moves.Unlock(this);
        host.Step(60);

        Assert.Equal(0L, bytes);
        Assert.Equal(losses, checkedCount);
    }
}
