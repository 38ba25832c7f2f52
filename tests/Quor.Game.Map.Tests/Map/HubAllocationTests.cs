using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.Map;

/// <summary>The hub left alone: its banners, beams and robots run every frame without touching the heap.</summary>
public sealed class HubAllocationTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    [Fact]
    public void The_settled_hub_allocates_nothing_per_frame()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<QuorCasual.UI.Windows.HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() =>
        {
            if (Windows.CurrentPopup != null && Windows.IsReady) Windows.Back(true, NavigationActionPriority.ExecuteIfReady);
            return Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.CurrentPopup == null && Windows.IsReady;
        }, 1200));
        // Long enough for the banners' half-second checks to come round several times.
        host.Step(300);
        Assert.Null(Windows.CurrentPopup);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(180);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The question the hub's event banners ask twice a second, whether a pop-up is up, is answered without a word or a byte.</summary>
    [Fact]
    public void Asking_whether_a_window_is_up_allocates_nothing()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Assert.True(Windows.IsWindowActive(WindowId.HomeMain));
        Assert.False(Windows.IsWindowActive(WindowId.InterstitialPopup));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var up = Windows.IsWindowActive(WindowId.InterstitialPopup) || !Windows.IsWindowActive(WindowId.HomeMain);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(up);
        Assert.Null(Windows.GetActiveWindow(WindowId.InterstitialPopup));
    }
}
