/*
 * Shows the objective pop-up three times in one level and checks how it closes itself. At each
 * showing the end of its entry animation is reported once more by hand, which starts a second
 * wait. The test then counts the frames until the pop-up is gone, the closings heard, and the
 * bytes allocated by the repeated call.
 */
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The objective pop-up's wait before it closes itself, shown again for a level's next board.</summary>
public sealed class ObjectivePopupCloseWaitTests : BoardSceneTest
{
    private WindowManager Windows => WindowManager.Instance!;

    public ObjectivePopupCloseWaitTests()
    {
        var gem = QuorCasual.Art.GameArt.GetByName("gem_red");
        // Gives the level one collect goal, under index 0, for the pop-up to show.
        BlackBoard.GoalsSource = _ => new()
        {
            [0] = new() { new QuorCasual.Utils.GoalWinConditionData { id = "multi", title = "win_cond_title_collect", goals = { new("14", gem) } } },
        };
    }

    [Fact]
    public void A_later_showing_starts_its_wait_without_allocating_stays_as_long_and_an_entry_end_heard_twice_closes_once()
    {
        Open("Orvessa", 4, DifficultEnum.Normal);
        // Waits out the pop-ups of the level's opening. The closing handler is attached
        // afterwards, so only the three showings are counted.
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600));
        var closed = 0;
        ObjectivePanelWindowLogic.OnObjectivePanelClosed += () => closed++;
        var open = new List<int>();
        for (var showing = 0; showing < 3; showing++)
        {
            Windows.NavigateTo(WindowId.ObjectivePopup, null, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.ObjectivePopup && Windows.IsReady, 120));
            var objective = host.World.FindFirst<ObjectivePanelWindowLogic>()!;
            // The entry's end heard again: a second wait, which closes nothing more; once the first showing has had
            // one, a later showing's starts without allocating.
            var before = GC.GetAllocatedBytesForCurrentThread();
            objective.WindowAnimationEnded(objective.Window!, GUIAnimationContext.Entry);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first showing is exempt because it may still create what later waits use again.
            if (showing > 0) Assert.Equal(0, bytes);
            var frames = 0;
            // The limit of 400 frames stops the loop if the pop-up never closes; the closing count
            // below then fails.
            while (Windows.CurrentPopup?.WindowId == WindowId.ObjectivePopup && frames < 400)
            {
                host.Step();
                frames++;
            }
            open.Add(frames);
            Assert.Equal(showing + 1, closed);
            // Thirty more frames give the second wait time to run out. A second closing would
            // raise the count above showing + 1.
            host.Step(30);
            Assert.Equal(showing + 1, closed);
        }
        Assert.All(open, f => Assert.Equal(open[0], f));
    }
}
