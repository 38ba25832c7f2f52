using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// Window objects stay loaded from one showing to the next: every pop-up of the catalogue, opened twice in one run
/// over the home screen, behaves the second time as it did the first.
/// </summary>
public sealed class KeptWindowsTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>Opens the pop-up, answers whether it showed and whether it went when asked to close (or closed itself).</summary>
    private (bool Shown, bool Closed) ShowOnce(WindowId id)
    {
        Windows.NavigateTo(id, null, NavigationActionPriority.ExecuteWhenReady);
        var shown = host.RunUntil(() => Windows.GetActiveWindow(id) != null && Windows.IsReady, 120);
        if (Windows.GetActiveWindow(id) != null) Windows.ClosePopup(id, NavigationActionPriority.ExecuteWhenReady);
        var closed = host.RunUntil(() => Windows.GetActiveWindow(id) == null && Windows.IsReady, 300);
        // Whatever the pop-up opened in its turn goes too, so the next one opens over the home screen alone.
        for (var i = 0; i < 10 && Windows.CurrentPopup is { } other; i++)
        {
            Windows.ClosePopup(other.WindowId, NavigationActionPriority.ExecuteWhenReady);
            host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup != other, 300);
        }
        return (shown, closed);
    }

    [Fact]
    public void Every_pop_up_opened_twice_in_a_run_shows_and_closes_the_second_time_as_the_first()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        var differing = new List<string>();
        var shownTwice = 0;
        foreach (var id in Enum.GetValues<WindowId>())
        {
            if (id == WindowId.None || WindowCatalogue.IsScreen(id)) continue;
            var first = ShowOnce(id);
            var second = ShowOnce(id);
            if (first != second) differing.Add(id + ": " + first + " then " + second);
            if (first.Shown && second.Shown && second.Closed) shownTwice++;
        }
        Assert.Empty(differing);
        Assert.True(shownTwice > 40, shownTwice + " pop-ups showed and closed twice");
    }

    [Fact]
    public void The_event_coming_soon_pop_up_opened_again_without_a_forced_exit_only_closes()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        // As the flow step outside the event's dates opens it, then as a coming-soon node does.
        foreach (var (configuration, forced) in new[] { (new WindowViewConfiguration(new List<object?> { true }), true), ((WindowViewConfiguration?)null, false) })
        {
            Windows.NavigateTo(WindowId.EventComingSoonPopup, configuration, NavigationActionPriority.ExecuteWhenReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.EventComingSoonPopup && Windows.IsReady, 300));
            var logic = Windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.EventComingSoonWindowLogic>()!;
            Assert.Equal(forced, logic.forceExitEvent);
            Windows.ClosePopup(WindowId.EventComingSoonPopup, NavigationActionPriority.ExecuteWhenReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        }
    }
}
