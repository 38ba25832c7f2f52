using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>The free-fall pop-up's wait before it closes itself, over several showings.</summary>
public sealed class FreeFallPopupCloseWaitTests : BoardSceneTest
{
    private WindowManager Windows => WindowManager.Instance!;

    [Fact]
    public void A_later_showing_starts_its_wait_without_allocating_and_stays_as_long_as_the_first()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600));
        var open = new List<int>();
        for (var showing = 0; showing < 3; showing++)
        {
            var configuration = new WindowViewConfiguration(WindowContext.None, new List<object?> { GameUiController.FREE_FALL_TEXT });
            Windows.NavigateTo(WindowId.FreeFallPopup, configuration, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.FreeFallPopup && Windows.IsReady, 120));
            var panel = host.World.FindFirst<FreeFallPanelWindowLogic>()!;
            // The entry's end heard again: once the first showing has had two waits, a later showing's start without allocating.
            var before = GC.GetAllocatedBytesForCurrentThread();
            panel.WindowAnimationEnded(panel.Window!, GUIAnimationContext.Entry);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (showing > 0) Assert.Equal(0, bytes);
            var frames = 0;
            while (Windows.CurrentPopup?.WindowId == WindowId.FreeFallPopup && frames < 400)
            {
                host.Step();
                frames++;
            }
            open.Add(frames);
            // The second wait ends with the pop-up already closed.
            host.Step(30);
        }
        Assert.All(open, f => Assert.InRange(f, 150, 190));
        Assert.All(open, f => Assert.Equal(open[0], f));
    }
}
