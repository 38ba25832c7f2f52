/*
 * Tests two goal displays by calling their event handlers directly, without playing matches. The
 * pipe tests build a counter badge beside a real move limit, then watch the moves, the text and
 * the badge's visibility change together. The last test takes the sequence panel through its texts
 * in the order a level would.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

public class GoalWidgetTests : Quor.Game.Tests.Board.BoardFixture
{
    /// <summary>
    /// Builds a board whose lose condition holds the given number of moves, and a hidden badge
    /// under a holder object. The controller is added last, when the badge already exists, because
    /// it is never handed its genericCounter here and has to find it itself.
    /// </summary>
    private (PipeCounterController Counter, LoseMoves Moves) Counter(int moves)
    {
        Build("1 2 3", "2 3 1");
        var lose = new SceneObject("Moves").Add<LoseMoves>();
        lose.RemainingMoves = moves;
        demo.renderer.loseCondition = lose;
        var holder = new SceneObject("Pipe Counter");
        var badge = new SceneObject("Counter", holder.Transform);
        var text = badge.Add<Label>();
        var counter = badge.Add<GenericCounter>();
        counter.uiText = text;
        counter.lockedImage = new SceneObject("Locked", badge.Transform);
        return (holder.Add<PipeCounterController>(), lose);
    }

    /// <summary>
    /// The entries are null because the tests need just the length of the match: three pipes, three
    /// moves.
    /// </summary>
    private static AbstractTile[] Three() => new AbstractTile[] { null!, null!, null! };

    [Fact]
    public void Three_pipes_give_three_moves_and_the_counter_counts_the_later_moves_down_then_hides()
    {
        var (counter, moves) = Counter(10);
        Assert.False(counter.genericCounter!.SceneObject.ActiveSelf);
        counter.HandleOnPipesMatch(Three());
        Assert.Equal(13, moves.RemainingMoves);
        Assert.Equal(3, counter.WallsDelayed);
        Assert.Equal("x3", counter.genericCounter.uiText!.Text);
        Assert.True(counter.genericCounter.SceneObject.ActiveSelf);
        var texts = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Setting the property is enough to notify the counter, so no frame is stepped. The
            // moves go 13, 12, 11, 10 while the text goes from x3 to x0.
            moves.RemainingMoves--;
            texts.Add(counter.genericCounter.uiText!.Text);
        }
        Assert.Equal(new[] { "x2", "x1", "x0" }, texts);
        Assert.Equal(0, counter.WallsDelayed);
        Assert.False(counter.genericCounter.SceneObject.ActiveSelf);
        // A further move, from 10 to 9, must not push the delayed count below zero.
        moves.RemainingMoves--;
        Assert.Equal(0, counter.WallsDelayed);
    }

    /// <summary>
    /// The match happens with 10 moves left, so a compactor due on turn 10 is told to skip and one
    /// due on turn 9 is left alone.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_pipe_match_on_a_compactor_turn_makes_the_compactor_skip_it(int turn, bool skips)
    {
        var (counter, _) = Counter(10);
        var compactor = new SceneObject("Compactor").Add<TrashCompactorBoardController>();
        compactor.doActionOnTurns.Add(turn);
        counter.trashCompactorBoardController = compactor;
        counter.HandleOnPipesMatch(Three());
        Assert.Equal(skips, compactor.skipAction);
    }

    /// <summary>
    /// At zero the text is still written as x0, but the badge and its locked image are both
    /// switched off.
    /// </summary>
    [Theory]
    [InlineData(3, "x0", true)]
    [InlineData(0, "x0", false)]
    public void A_turns_refresh_shows_the_counter_exactly_for_a_positive_count(int count, string text, bool shown)
    {
        var (counter, _) = Counter(10);
        counter.HandleOnUiTurnsNeedRefresh(count);
        Assert.Equal(text, counter.genericCounter!.uiText!.Text);
        Assert.Equal(shown, counter.genericCounter.SceneObject.ActiveSelf);
        Assert.Equal(shown, counter.genericCounter.lockedImage!.ActiveSelf);
    }

    [Fact]
    public void The_sequence_panel_shows_the_target_then_what_it_waits_for()
    {
        Build("1 2 3", "2 3 1");
        var obj = new SceneObject("Panel");
        obj.Add<Label>();
        var panel = obj.Add<SequenceWinCondUI>();
        panel.InitComponent();
        Assert.Equal(SequenceWinCondUI.WAITING_TEXT, panel.Text);
        // The colour is looked up by name, so the expected text holds even if the order of the
        // shipped colours changes.
        var blue = Array.IndexOf(ColorsAsset.SHIPPED_NAMES, "Blue");
        panel.HandleOnNewTargetMatch(new TargetMatch(blue, 4));
        Assert.Equal("4 Blue tiles", panel.Text);
        panel.HandleOnTargetMatchFinished(new TargetMatch(blue, 4));
        Assert.Equal(SequenceWinCondUI.WAITING_NEW_TEXT, panel.Text);
        panel.HandleOnAllTargetsFinished();
        Assert.Equal(SequenceWinCondUI.ALL_DONE_TEXT, panel.Text);
    }
}
