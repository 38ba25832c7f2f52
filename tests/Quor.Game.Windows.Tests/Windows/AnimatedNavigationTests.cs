/*
 * Drives the window manager through navigations between windows that carry animation clips, and
 * checks its event trace, stack, queue and ready state. Each test installs window records, shows
 * HomeMain and then sends requests through the manager and host it gets from WindowTest. A request
 * made without stepping the host leaves the manager in the middle of its clips, which is how the
 * tests make it busy; RunUntilReady lets those clips finish. An ExecuteIfReady request must
 * therefore follow a wait, unless the test wants it dropped.
 */
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>Navigation with entry, loop and exit clips: the order of events, the busy rule and the queue.</summary>
public sealed class AnimatedNavigationTests : WindowTest
{
    /// <summary>
    /// Builds the common setup and returns with HomeMain shown and the manager ready. Records in
    /// more are added to the five standard ones, and extra goes to Install, so a test can alter a
    /// window's scene objects.
    /// </summary>
    private void InstallAnimated(Action<Quor.Engine.Objects.SceneObject, WindowData>? extra = null, params WindowData[] more)
    {
        var records = new List<WindowData>
        {
            Screen(HomeMain, 0, new[] { MekkanBayMain }, Animated(HomeMain)),
            Screen(MekkanBayMain, 1, new[] { HomeMain }, Animated(MekkanBayMain)),
            Popup(OptionsPopup, Animated(OptionsPopup)),
            Popup(AboutPopup, Animated(AboutPopup)),
            Popup(QuitLevelPopup, Animated(QuitLevelPopup), canBeDismissed: false),
        };
        records.AddRange(more);
        Install(records, extra);
        Init(HomeMain);
        // HomeMain's own entry clip keeps the manager busy at first; without this wait a test's
        // first ExecuteIfReady request would be dropped.
        RunUntilReady();
    }

    [Fact]
    public void A_forward_navigation_raises_its_events_in_order()
    {
        InstallAnimated();
        TraceManager();
        // The list below is compared whole, so anything recorded during setup would break it.
        trace.Clear();
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        // The two clips overlap: MekkanBayMain starts its entry before HomeMain ends its exit, so
        // the state is still False when HomeMain is hidden and turns True only after the entry
        // ends. The window's logic hears of a step before the manager's listeners do, except for
        // Shown, where the order is reversed.
        Assert.Equal(new[]
        {
            "logic HomeMain PreHide True", "PreHide HomeMain True",
            "State False", "logic HomeMain Started Exit", "AnimationStart HomeMain Exit",
            "logic MekkanBayMain PreShow True", "PreShow MekkanBayMain True",
            "State False", "logic MekkanBayMain Started Entry", "AnimationStart MekkanBayMain Entry",
            "State False", "logic HomeMain Ended Exit", "AnimationEnd HomeMain Exit", "logic HomeMain Hidden", "Hidden HomeMain",
            "State True", "logic MekkanBayMain Ended Entry", "AnimationEnd MekkanBayMain Entry", "Shown MekkanBayMain", "State True",
            "logic MekkanBayMain Shown",
            "State True", "logic MekkanBayMain Started Loop", "AnimationStart MekkanBayMain Loop",
        }, trace);
        Assert.False(W(HomeMain).IsActive);
        // A running loop clip does not count as busy, since RunUntilReady has already returned.
        Assert.Equal(GUIAnimationContext.Loop, W(MekkanBayMain).CurrentAnimation);
    }

    [Fact]
    public void Going_back_plays_the_returning_clips_where_a_window_has_them()
    {
        // Only HomeMain gets returning clips here, so one Back shows both cases: the window with
        // them uses EntryReturning, the one without falls back to its plain Exit.
        Install(new[]
        {
            Screen(HomeMain, 0, new[] { MekkanBayMain }, Animated(HomeMain, returning: true)),
            Screen(MekkanBayMain, 1, new[] { HomeMain }, Animated(MekkanBayMain)),
        });
        Init(HomeMain);
        RunUntilReady();
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        // Clearing here makes sure the lines found below come from Back and not from the forward
        // navigation.
        trace.Clear();
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        Assert.Contains("logic HomeMain Started EntryReturning", trace);
        Assert.Contains("logic MekkanBayMain Started Exit", trace); // it has no returning exit
        Assert.Equal(HomeMain, manager.CurrentWindow!.WindowId);
    }

    [Fact]
    public void While_busy_requests_are_dropped_or_queued_by_priority()
    {
        InstallAnimated();
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        // No frame has been stepped since the request, so both clips are still running.
        Assert.False(manager.IsReady);
        Assert.False(manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady));
        Assert.True(LogHas("Window manager not in stable condition. Aborting popup."));
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.True(LogHas("Window manager not in stable condition. Aborting back."));
        Assert.Empty(manager.NavigationQueue);
        // True means accepted, not shown: the pop-up is only queued, so CurrentPopup stays null
        // until the clips end.
        Assert.True(manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteWhenReady));
        Assert.Null(manager.CurrentPopup);
        RunUntilReady();
        Assert.Equal(new[] { OptionsPopup }, Stack);
        Assert.True(W(OptionsPopup).IsActive);
    }

    [Fact]
    public void Queueing_drops_only_a_navigation_equal_to_the_last_entry()
    {
        InstallAnimated();
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        var config = new WindowViewConfiguration(WindowContext.Dialog_QuitApp, new List<object?> { 1 });
        manager.NavigateTo(OptionsPopup, config, NavigationActionPriority.ExecuteWhenReady);
        // This is a new configuration object with a new list, so the request is skipped because
        // its contents are equal, not because it is the same instance.
        manager.NavigateTo(OptionsPopup, new WindowViewConfiguration(WindowContext.Dialog_QuitApp, new List<object?> { 1 }), NavigationActionPriority.ExecuteWhenReady);
        Assert.Single(manager.NavigationQueue);
        manager.Back(false, NavigationActionPriority.ExecuteWhenReady);
        // The same request is accepted again because Back is now the last entry. The two equal
        // ClosePopup calls that follow are both kept, so six requests leave five entries.
        manager.NavigateTo(OptionsPopup, config, NavigationActionPriority.ExecuteWhenReady);
        manager.ClosePopup(AboutPopup, NavigationActionPriority.ExecuteWhenReady);
        manager.ClosePopup(AboutPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.Equal(new[] { NavigationAction.NavigateTo, NavigationAction.Back, NavigationAction.NavigateTo, NavigationAction.ClosePopup, NavigationAction.ClosePopup },
            manager.NavigationQueue.Select(e => e.NavigationAction));
        Assert.True(LogHas("Already in navigation queue in last position: NavigationAction : NavigateTo : OptionsPopup Skipping."));
    }

    [Fact]
    public void A_replayed_request_that_changes_nothing_does_not_hold_the_queue_or_the_input()
    {
        InstallAnimated();
        var input = InputManager.Instance!;
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(input.IsLocked);
        // Neither of the first two shows or hides a window when replayed; the third does.
        manager.ClosePopup(AboutPopup, NavigationActionPriority.ExecuteWhenReady);
        // By the time this is replayed MekkanBayMain is already the current window, so no clip
        // starts whose end could move the queue on.
        manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteWhenReady);
        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => manager.CurrentPopup != null, 120), "the queued pop-up never opened");
        RunUntilReady();
        Assert.Empty(manager.NavigationQueue);
        // The lock taken by the first navigation must be released even though two of the replayed
        // requests did nothing.
        Assert.False(input.IsLocked);
    }

    [Fact]
    public void A_queued_back_is_forced_and_closes_a_popup_a_plain_back_cannot()
    {
        InstallAnimated();
        TraceManager();
        manager.NavigateTo(QuitLevelPopup, null, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.Contains("Back PopupCantBeDissmissed None QuitLevelPopup", trace);
        // The refused back raises its event but leaves the stack as it was.
        Assert.Equal(new[] { QuitLevelPopup }, Stack);

        manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        manager.Back(false, NavigationActionPriority.ExecuteWhenReady); // queued while the options pop-up enters
        RunUntilReady();
        Assert.Equal(new[] { QuitLevelPopup }, Stack);
        manager.NavigateTo(AboutPopup, null, NavigationActionPriority.ExecuteIfReady);
        // Two backs are queued while AboutPopup enters: the first closes AboutPopup, the second
        // reaches QuitLevelPopup beneath it.
        manager.Back(false, NavigationActionPriority.ExecuteWhenReady);
        manager.Back(false, NavigationActionPriority.ExecuteWhenReady);
        RunUntilReady();
        Assert.Empty(Stack); // the second replayed back forced the pop-up that cannot be dismissed
    }

    [Fact]
    public void A_clip_that_nothing_can_finish_ends_its_step_at_once()
    {
        // ShopPopup keeps its animator but its clips have no end event; AboutPopup has normal
        // clips but loses its animator below. Either way no end would ever be reported.
        var noEnd = new List<GUIAnimation>
        {
            new(GUIAnimationContext.Entry, Clip("Entry_None", withEnd: false), 0f),
            new(GUIAnimationContext.Exit, Clip("Exit_None", withEnd: false), 0f),
        };
        InstallAnimated((root, r) =>
        {
            if (r.windowId == AboutPopup) World.Current.DestroyImmediate(root.Get<Animator>());
        }, Popup(ShopPopup, noEnd));
        foreach (var id in new[] { AboutPopup, ShopPopup })
        {
            Assert.True(manager.NavigateTo(id, null, NavigationActionPriority.ExecuteIfReady));
            // The host is not stepped anywhere in this loop, so the entry and the exit must both
            // end inside the call that starts them.
            Assert.True(manager.IsReady, id + " held the manager busy");
            Assert.True(W(id).IsActive);
            manager.ClosePopup(id, NavigationActionPriority.ExecuteIfReady);
            Assert.True(manager.IsReady);
            Assert.False(W(id).IsActive);
        }
        Assert.True(LogHas("Window ShopPopup: the animation Entry_None has no animator or no end event. Ending it at once."));
        Assert.True(LogHas("There are no animator attached to this window."));
    }

    [Fact]
    public void A_negative_duration_ends_on_the_first_frame_and_a_delay_holds_the_first_frame()
    {
        // The third argument is the delay and the fourth the duration. The three lists vary one at
        // a time: duration -1, delay -3, delay 0.5.
        var quick = new List<GUIAnimation> { new(GUIAnimationContext.Entry, Clip("Entry_None"), 0f, -1f, None) };
        var late = new List<GUIAnimation> { new(GUIAnimationContext.Entry, Clip("Entry_None"), -3f, 0f, None) };
        var delayed = new List<GUIAnimation> { new(GUIAnimationContext.Entry, Clip("Entry_None"), 0.5f, 0f, None) };
        InstallAnimated(null, Popup(ShopPopup, quick), Popup(RatePopup, late), Popup(BuyBoosterPopup, delayed));
        manager.NavigateTo(ShopPopup, null, NavigationActionPriority.ExecuteIfReady);
        host.Step(2);
        Assert.True(manager.IsReady);
        manager.NavigateTo(RatePopup, null, NavigationActionPriority.ExecuteIfReady);
        // The negative delay of -3 has been raised to 0.
        Assert.Equal(0f, W(RatePopup).Animations[0].delay);
        RunUntilReady();
        manager.NavigateTo(BuyBoosterPopup, null, NavigationActionPriority.ExecuteIfReady);
        host.RunSeconds(0.5f);
        Assert.False(manager.IsReady); // still frozen on its first frame
        // The delay comes before the clip's own time, so the entry is over by 0.5 + ClipLength +
        // 0.05 seconds after the request.
        host.RunSeconds(ClipLength + 0.05f);
        Assert.True(manager.IsReady);
    }


    [Fact]
    public void A_window_shown_while_its_scene_is_being_built_does_not_hold_the_manager()
    {
        Install(new[] { Screen(HomeMain, 0, new WindowId[0], Animated(HomeMain)) });
        // Init runs inside the scene's build callback, so HomeMain is shown while the load is
        // still in progress. The manager field is set again there so that the checks look at the
        // instance the scene initialised.
        World.Current.Scenes.Register("Built", _ =>
        {
            manager = WindowManager.Instance!;
            manager.Init(HomeMain);
        });
        World.Current.Scenes.Load("Built");
        host.Step(2);
        Assert.True(manager.IsReady);
        Assert.True(W(HomeMain).IsActive);
    }
}
