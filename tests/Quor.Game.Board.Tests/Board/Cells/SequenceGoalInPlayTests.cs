using Quor.Game.Tests.Board.Flow;

namespace Quor.Game.Tests.Board.Cells;

/// <summary>The target-match sequence of the shipped level that carries one (Velmoran 25), played with real matches.</summary>
public sealed class SequenceGoalInPlayTests : ShippedBoardTest
{
    private readonly List<string> told = new();

    private SequenceWinCondition OpenSequenceLevel()
    {
        OpenSettled("Velmoran", 25);
        var goal = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.OfType<SequenceWinCondition>().Single();
        SequenceWinCondition.OnTargetMatchFinished += t => told.Add("made " + t.color);
        SequenceWinCondition.OnNewTargetMatch += t => told.Add("next " + t.color);
        SequenceWinCondition.OnAllTargetsFinished += () => told.Add("all made");
        return goal;
    }

    /// <summary>
    /// Puts a run of the colour into the lowest row that has that many plain tiles side by side, and has the board look
    /// for matches as it does after a move: the run is destroyed as a match.
    /// </summary>
    private void MakeRun(int color, int size)
    {
        var grid = Renderer.boardData!;
        for (var r = grid.numRows - 1; r >= 0; r--)
            for (var c = 0; c + size <= grid.numColumns; c++)
            {
                var cells = Enumerable.Range(c, size).Select(k => grid[r, k]).OfType<Match3BoardPiece>().ToList();
                if (cells.Count < size || cells.Any(p => p.Tile is not { tileType: TileTypeAsset.NORMAL } || p.IsBlocked)) continue;
                foreach (var cell in cells) Put(cell, TileTypeAsset.NORMAL, color);
                host.Step();
                Engine.logic!.TryCheckStableBoard();
                return;
            }
        Assert.Fail("no row holds " + size + " plain tiles side by side");
    }

    [Fact]
    public void Each_target_but_the_last_is_announced_made_and_the_last_only_ends_the_sequence()
    {
        var goal = OpenSequenceLevel();
        var targets = goal._sequence.ToList();
        Assert.Equal(new[] { 3, 3, 4 }, targets.Select(t => t.matchSize));

        var expected = new List<string>();
        for (var i = 0; i < targets.Count; i++)
        {
            var target = goal.currentTargetMatch!;
            Assert.Same(targets[i], target);
            MakeRun(target.color, target.matchSize);
            Assert.True(host.RunUntil(() => goal.TotalMatchsDone > i, 300), "target " + i + " is made by its run");
            Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable && (goal.currentTargetMatch != target), 1200), "the board settles");
            if (i < targets.Count - 1) expected.AddRange(new[] { "made " + target.color, "next " + targets[i + 1].color });
        }
        expected.Add("all made");

        Assert.Equal(expected, told);
        Assert.Null(goal.currentTargetMatch);
        Assert.True(goal.Check());
    }
}
