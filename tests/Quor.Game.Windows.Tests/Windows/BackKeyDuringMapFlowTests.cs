using Quor.Engine.Input;
using Quor.Game.Tests.Map;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The back key on the map: it does nothing while the map's flow runs its steps, and answers again once the flow is done.</summary>
public sealed class BackKeyDuringMapFlowTests : MapFingerTest
{
    private static bool FlowRunning => MapController.IsInstanceValid && MapController.Instance?.flowManager is { IsRunning: true };

    [Fact]
    public void The_back_key_leaves_a_pop_up_of_the_running_map_flow_open_and_closes_pop_ups_once_the_flow_is_done()
    {
        // Back on the map after the first win: the flow's tutorial step shows its box and waits for it.
        ReachMap(1, static () =>
        {
            var context = BlackBoard.Instance!;
            (context.chapterName, context.LevelNumber, context.isWin, context.Difficulty, context.cameFromGame, context.isFarthestLevel) = (Chapter, 1, true, DifficultEnum.Normal, true, true);
        });
        Assert.True(host.RunUntil(() => FlowRunning && Windows.CurrentPopup != null && Windows.IsReady, 900), "the map's opening flow showed no pop-up");
        var shown = Windows.CurrentPopup!;

        finger.TapKey(Key.Escape);
        host.Step(60);
        // because: the flow waits for its own pop-up, and the back key stays out of the flow's way
        Assert.True(ReferenceEquals(shown, Windows.CurrentPopup), shown.WindowId + " then " + Windows.CurrentPopup?.WindowId + ", flow " + FlowRunning);
        Assert.True(FlowRunning, "the flow ended under the back key");

        Assert.Equal(WindowId.MapMain, Windows.CurrentWindow!.WindowId);
        Tap(shown.SceneObject!, "Continue");
        Assert.True(MapPlayer.RunFlow(host));
        // The flow's last step leaves the next level's pop-up open, and the flow is done.
        Assert.True(host.RunUntil(() => LevelPopupOnTop() != null && Windows.IsReady, 300), "the flow left no level pop-up");
        finger.TapKey(Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "the back key did not close the level pop-up once the flow was done");
    }
}
