/*
 * Checks a UICounterPanel set up as a turn panel: its "count/target" text, its bar, and moves made
 * past the target. TurnPanel builds the board and the panel; the tests then set currentTurns or
 * turnsToAct directly and call UpdateScoreText, or make a move through HandleOnNewMove.
 */
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Hud;

/// <summary>A turn panel shows "count/target" from texts made once for its target, and its bar fills to the count.</summary>
public class TurnPanelTextTests : MechanicsFixture
{
    private UICounterPanel TurnPanel(int target)
    {
        Build("1 2 3");
        var data = new UICounterPanelData { usesBar = true, usesText = true, isTurnPanel = true, turnsToAct = target };
        var panel = host.World.Instantiate(CounterPanelTemplate.Template).Get<UICounterPanel>()!;
        panel.InitComponent(data);
        return panel;
    }

    [Fact]
    public void Every_count_up_to_the_target_shows_without_allocating_and_the_bar_fills_to_it()
    {
        var panel = TurnPanel(12);
        Assert.Equal("0/12", panel.score!.Text);
        // Count 1 is measured too, with no warm-up, so the texts must be ready once InitComponent
        // has run.
        for (var count = 1; count <= 12; count++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            panel.currentTurns = count;
            panel.UpdateScoreText(false);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(count + "/12", panel.score.Text);
        }
        // A move beyond the target leaves the text at "12/12" and goes into excessValue instead.
        panel.HandleOnNewMove(null, null);
        Assert.Equal("12/12", panel.score.Text);
        Assert.Equal(1, panel.excessValue);
        // The bar fills over time, so it is read only after the full duration and a small margin.
        host.RunSeconds(UICounterPanel.BAR_FILL_SECONDS + 0.1f);
        Assert.Equal(1f, panel.bar!.FillAmount, 3);
    }

    [Theory]
    [InlineData(-2, "-2/5")]
    [InlineData(0, "0/5")]
    [InlineData(5, "5/5")]
    public void A_count_set_from_outside_shows_as_before(int count, string shown)
    {
        var panel = TurnPanel(5);
        panel.currentTurns = count;
        panel.UpdateScoreText(false);
        Assert.Equal(shown, panel.score!.Text);
        // A new target gets its own texts.
        panel.turnsToAct = 7;
        // Only turnsToAct has changed, with no new InitComponent, so the update itself has to
        // notice the target: -2 now shows as "-2/7".
        panel.UpdateScoreText(false);
        Assert.Equal(count + "/7", panel.score.Text);
    }
}
