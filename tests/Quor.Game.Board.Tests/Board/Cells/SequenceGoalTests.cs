/*
 * Checks a win condition that asks for matches of given colours and sizes one after another. Tests
 * with fixed targets go through Goal and hand tile lists straight to HandleOnDestroyMatch, so
 * nothing has to be destroyed on the board. The random tests fill in patterns instead and let
 * InitComponent draw the colours from the number the board allows.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;

namespace Quor.Game.Tests.Board.Cells;

public class SequenceGoalTests : PlayFixture
{
    private SequenceWinCondition Goal(params TargetMatch[] targets)
    {
        // The flag and the targets must be set before InitComponent, which otherwise draws a
        // random sequence, as the tests that leave the flag alone show.
        var goal = new SceneObject("Sequence").Add<SequenceWinCondition>();
        goal._isRandomColorSequence = false;
        goal._sequence.AddRange(targets);
        goal.InitComponent();
        return goal;
    }

    private List<AbstractTile> Row(int row, int count) => Enumerable.Range(0, count).Select(c => T(row, c)).ToList();

    // Row 0 holds five tiles of colour 2 and row 1 two of colour 2 then one of colour 1.
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 4, true)]
    [InlineData(0, 5, true)]
    [InlineData(1, 3, false)]
    public void A_match_counts_when_all_its_tiles_have_the_target_colour_and_it_is_big_enough(int row, int count, bool counts)
    {
        Build("2 2 2 2 2", "2 2 1 3 4");
        // The target is colour 2 with a size of four. The size is a minimum, so five tiles count
        // as well.
        var goal = Goal(new TargetMatch(2, 4));
        goal.HandleOnDestroyMatch(Row(row, count));
        Assert.Equal(counts ? 1 : 0, goal.TotalMatchsDone);
        Assert.Equal(counts, goal.Check());
        Assert.Null(counts ? goal.currentTargetMatch : null);
    }

    [Fact]
    public void The_next_target_is_expected_only_after_a_stable_board()
    {
        Build("2 2 2 3 3 3");
        var goal = Goal(new TargetMatch(2, 3), new TargetMatch(3, 3));
        var announced = new List<int>();
        SequenceWinCondition.OnNewTargetMatch += t => announced.Add(t.color);
        goal.HandleOnDestroyMatch(new List<AbstractTile> { T(0, 0), T(0, 1), T(0, 2) });
        // These tiles fit the second target, but no stable board has come since the first match,
        // so the total stays at 1.
        goal.HandleOnDestroyMatch(new List<AbstractTile> { T(0, 3), T(0, 4), T(0, 5) });
        host.Step(3);
        Assert.Equal(1, goal.TotalMatchsDone);
        Assert.Empty(announced);
        goal.HandleOnStableBoard();
        host.Step(2);
        Assert.Equal(new[] { 3 }, announced);
        // The same tiles can be reported again because the earlier call left them on the board;
        // this time their target is current.
        goal.HandleOnDestroyMatch(new List<AbstractTile> { T(0, 3), T(0, 4), T(0, 5) });
        Assert.True(goal.Check());
    }

    [Fact]
    public void A_random_pattern_never_repeats_a_colour_and_ends_each_cycle_with_the_highest()
    {
        Build("1 2 3 4 5");
        demo.renderer.maximumNumBoardColors = 5;
        var goal = new SceneObject("Sequence").Add<SequenceWinCondition>();
        goal._randomColorsSequence.Add(new RandomColorTargetMatch { matchSize = 3, repetitions = 2 });
        goal._randomColorsSequence.Add(new RandomColorTargetMatch { matchSize = 4, repetitions = 1 });
        goal.InitComponent();
        Assert.Equal(new[] { 3, 3, 4 }, goal._sequence.Select(t => t.matchSize));
        Assert.Equal(3, goal._sequence.Select(t => t.color).Distinct().Count());
        // InitComponent drew three of the five colours. This call draws the fourth, so the next
        // one closes the cycle with 5, and the one after opens a new cycle that may not repeat 5
        // at once.
        goal.GetRandomColor();
        Assert.Equal(5, goal.GetRandomColor());
        Assert.NotEqual(5, goal.GetRandomColor());
    }

    [Fact]
    public void A_random_pattern_on_a_board_of_one_colour_is_refused()
    {
        Build("1");
        demo.renderer.maximumNumBoardColors = 1;
        var goal = new SceneObject("Sequence").Add<SequenceWinCondition>();
        goal._randomColorsSequence.Add(new RandomColorTargetMatch());
        goal.InitComponent();
        Assert.True(goal.CheckErrors());
        // A refused goal must not count as won.
        Assert.False(goal.Check());
    }
}
