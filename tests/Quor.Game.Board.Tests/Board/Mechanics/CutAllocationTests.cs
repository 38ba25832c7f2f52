using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>A cut's steps, cells and waits (for its step and for the hints to come back) are kept from one cut to the next.</summary>
public sealed class CutAllocationTests : EngineFixture
{
    private int CellsLeft()
    {
        var n = 0;
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c] != null) n++;
        return n;
    }

    [Fact]
    public void Once_warm_a_cut_starts_and_waits_for_its_step_and_for_the_hints_without_allocating()
    {
        Build(ShrinkingBoardTests.Eight);
        var moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        moves.StartMoves = moves.RemainingMoves = 20;
        var shrink = new SceneObject("Controllers", demo.board.Transform).Add<DynamicBoardController>();
        shrink.reductions.Add(new BoardReduction(ReduceKind.TopToBottom, 0));
        shrink.InitComponent();
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        StepUntilStable();
        // Warm: one whole cut, hints back included.
        shrink.StartAction(1);
        host.RunUntil(() => shrink.cutsDone == 1, 600);
        StepUntilStable();

        var cellsBefore = CellsLeft();
        var allocating = new List<string>();
        var start = GC.GetAllocatedBytesForCurrentThread();
        shrink.StartAction(1);
        var started = GC.GetAllocatedBytesForCurrentThread() - start;
        if (started != 0) allocating.Add($"start: {started} B");
        var frame = 0;
        while (shrink.cutsDone == 1 && frame < 600)
        {
            var cells = CellsLeft();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frame++;
            // The frame of the cut itself takes the cells' tiles away; that is the tiles', not the cut's waiting.
            if (bytes != 0 && CellsLeft() == cells) allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.Equal(2, shrink.cutsDone);
        Assert.Equal(cellsBefore - demo.grid.numColumns, CellsLeft());
        Assert.Empty(allocating);
    }
}
