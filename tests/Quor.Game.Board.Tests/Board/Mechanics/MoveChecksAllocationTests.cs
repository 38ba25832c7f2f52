/*
 * Measures the bytes the current thread allocates around one call, after the same call has already
 * run once to warm it up. One test starts a board with a move counter and sends new moves straight
 * to the compactor, the other moves a bare wall without a board. The wall announcement goes
 * through a static event, so the first test takes its handler off again in a finally block.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>A shrinking board's per-move checks (the cut check and the compactor's wall announcement) run on reused steps.</summary>
public sealed class MoveChecksAllocationTests : EngineFixture
{
    [Fact]
    public void A_move_announces_the_wall_a_frame_later_and_starts_its_checks_without_allocating()
    {
        Build(ShrinkingBoardTests.Eight);
        var moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        moves.StartMoves = moves.RemainingMoves = 20;
        var compactor = new SceneObject("Controllers", demo.board.Transform).Add<TrashCompactorBoardController>();
        compactor.InitComponent();
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        var walls = new List<int>();
        TrashCompactorBoardController.OnWallShouldMove += walls.Add;
        try
        {
            StepUntilStable();
            // Warm: a move's checks run to their end once.
            compactor.HandleOnNewMove(null, null);
            host.Step(5);
            Assert.Equal(new[] { 20 }, walls);

            moves.RemainingMoves = 19;
            // Only the call stands between the two readings. The list and the assertions allocate
            // themselves, so the byte count is asserted at the end.
            var before = GC.GetAllocatedBytesForCurrentThread();
            compactor.HandleOnNewMove(null, null);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Right after the call the list still holds only the warm-up's 20; the 19 arrives with
            // the next frame.
            Assert.Equal(new[] { 20 }, walls);
            host.Step();
            Assert.Equal(new[] { 20, 19 }, walls);
            host.Step(5);
            Assert.Equal(0, bytes);
        }
        finally
        {
            // This builds a second delegate, yet it removes the first: delegates are equal when
            // target and method are.
            TrashCompactorBoardController.OnWallShouldMove -= walls.Add;
        }
    }

    [Fact]
    public void A_wall_sets_off_its_move_without_allocating()
    {
        var wall = new SceneObject("Wall").Add<WallController>();
        wall.MoveTo(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        wall.MoveTo(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(wall.IsMoving);
    }
}
