/*
 * Drives a window manager through its pop-up stack and checks what it refuses, what it closes and
 * what it reports. Each test first calls InstallPopups, which registers two screens and four
 * pop-ups and enters HomeMain. It then acts through the manager, or through a navigation component
 * placed on a scene object, and reads the outcome from the stack, the recorded trace and the log.
 * The trace is shared by the whole test, so a test that goes through several stages clears it in
 * between.
 */
using DebugTools;
using Quor.Engine.Objects;
using QuorCasual.Maps;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>The pop-up stack, broken templates and the navigation components, without animations.</summary>
public sealed class PopupTests : WindowTest
{
    /// <summary>
    /// Ids passed in withoutTemplate are registered like the rest, but their template fails to
    /// load. PausePopup is allowed only over GameMain, which is not among these screens, so it
    /// can't open over HomeMain. QuitLevelPopup can't be dismissed by an unforced back.
    /// </summary>
    private void InstallPopups(params WindowId[] withoutTemplate)
    {
        Install(new[]
        {
            Screen(HomeMain, 0, new[] { MapMain }),
            Screen(MapMain, 1, new[] { HomeMain }),
            Popup(OptionsPopup),
            Popup(AboutPopup),
            Popup(PausePopup, allowed: new[] { GameMain }),
            Popup(QuitLevelPopup, canBeDismissed: false),
        }, null, withoutTemplate);
        Init(HomeMain);
        TraceManager();
        // Starting up leaves entries of its own; without this, a test that compares the whole list
        // of visibility entries would see more than its own navigation.
        trace.Clear();
    }

    private void Open(WindowId id) => manager.NavigateTo(id, null, NavigationActionPriority.ExecuteIfReady);

    [Fact]
    public void The_top_of_the_stack_is_in_the_foreground_and_what_lies_below_in_the_background()
    {
        InstallPopups();
        Open(OptionsPopup);
        // Equality on the filtered list also proves that the opened pop-up makes no visibility
        // entry; only the screen it covers does.
        Assert.Equal(new[] { "Visibility HomeMain Background" }, trace.Where(t => t.StartsWith("Visibility")));
        Assert.Contains("logic HomeMain Background", trace);
        Open(AboutPopup);
        // Stack lists the top first, so the pop-up opened last leads.
        Assert.Equal(new[] { AboutPopup, OptionsPopup }, Stack);
        Assert.Equal(Window.WindowVisibility.Background, W(OptionsPopup).Visibility);
        trace.Clear();

        // Closing one below the top: the top stays current and the back event names it as the last window.
        manager.ClosePopup(OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        Assert.Equal(new[] { AboutPopup }, Stack);
        Assert.Same(W(AboutPopup), manager.CurrentPopup);
        Assert.Contains("Back PopupBack AboutPopup AboutPopup", trace);
        Assert.Contains("logic OptionsPopup PreHide False", trace);
        Assert.False(W(OptionsPopup).IsActive);

        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.Empty(Stack);
        Assert.Null(manager.CurrentPopup);
        Assert.Contains("Visibility HomeMain Foreground", trace);
        // The last name is what is in front afterwards: HomeMain here, since the stack is now
        // empty, but AboutPopup in the earlier close, where it stayed on top.
        Assert.Contains("Back PopupBack AboutPopup HomeMain", trace);

        // The pop-up closed below another comes back on top, in the foreground.
        Open(OptionsPopup);
        Assert.Equal(Window.WindowVisibility.Foreground, W(OptionsPopup).Visibility);
    }

    [Fact]
    public void A_popup_open_below_the_top_is_not_pushed_twice()
    {
        InstallPopups();
        Open(OptionsPopup);
        Open(AboutPopup);
        // Both calls return false, but the log tells which check caught them: an open pop-up below
        // the top is not raised, and the top one counts as already current.
        Assert.False(manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteIfReady));
        Assert.Equal(new[] { AboutPopup, OptionsPopup }, Stack);
        Assert.True(LogHas("The popup: OptionsPopup is already open below the top popup. Skipping."));
        Assert.False(manager.NavigateTo(AboutPopup, null, NavigationActionPriority.ExecuteIfReady));
        Assert.True(LogHas("Window manager is already in popup: AboutPopup. Skipping."));
    }

    [Fact]
    public void A_popup_not_allowed_over_the_screen_is_discarded()
    {
        InstallPopups();
        // Even with ExecuteWhenReady the request is dropped rather than kept for later, because
        // HomeMain is not in the pop-up's allowed list.
        Assert.False(manager.NavigateTo(PausePopup, null, NavigationActionPriority.ExecuteWhenReady));
        Assert.Empty(Stack);
        Assert.True(LogHas("Popup: PausePopup can't be shown in HomeMain discarding."));
    }

    [Fact]
    public void Closing_what_is_not_open_or_not_a_popup_is_refused()
    {
        InstallPopups();
        manager.ClosePopup(OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        Assert.True(LogHas("Popup: OptionsPopup isn't in popup stack. Skipping close."));
        manager.ClosePopup(MapMain, NavigationActionPriority.ExecuteIfReady);
        Assert.True(LogHas("MapMain isn't a popup. Skipping close."));
        // With no pop-up open and no earlier screen, going back still raises a back event; None
        // stands where the closed window would be named.
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.Contains("Back NavigationCantGoBack None HomeMain", trace);
    }

    [Fact]
    public void The_active_window_is_the_screen_or_any_open_popup()
    {
        InstallPopups();
        Open(OptionsPopup);
        Open(AboutPopup);
        // OptionsPopup lies under AboutPopup, so this shows that the lookup goes through the whole
        // stack and not just its top. HomeMain is found although covered; MapMain is registered
        // but not current, hence null.
        Assert.Same(W(OptionsPopup), manager.GetActiveWindow(OptionsPopup));
        Assert.Same(W(HomeMain), manager.GetActiveWindow(HomeMain));
        Assert.Null(manager.GetActiveWindow(MapMain));
        Assert.True(LogHas("There is no active window: MapMain. Returning null."));
    }

    [Fact]
    public void A_window_whose_template_fails_to_load_is_marked_broken_and_refused()
    {
        InstallPopups(OptionsPopup, MapMain);
        Assert.False(manager.NavigateTo(OptionsPopup, null, NavigationActionPriority.ExecuteWhenReady));
        Assert.True(W(OptionsPopup).IsBroken);
        Assert.Empty(Stack);
        Assert.True(LogHas("Window: OptionsPopup can't be shown: its template 'Test/OptionsPopup' could not be loaded."));
        // A broken screen does not hide the current one.
        Assert.False(manager.NavigateTo(MapMain, null, NavigationActionPriority.ExecuteIfReady));
        Assert.Equal(HomeMain, manager.CurrentWindow!.WindowId);
        Assert.True(W(HomeMain).IsActive);
        // A refused screen must leave nothing half done: if it stayed in windowsToLoad, or the
        // manager stayed busy, later navigation would be affected.
        Assert.DoesNotContain(W(MapMain), manager.windowsToLoad);
        Assert.True(manager.IsReady);
    }

    [Fact]
    public void Back_buttons_force_only_when_asked()
    {
        InstallPopups();
        Open(QuitLevelPopup);
        var obj = new SceneObject("Back");
        var back = obj.Add<BackButton>();
        // The force flag is still unset, so the pop-up's own rule decides and it stays open; the
        // same call closes it once force is true.
        back.Back();
        Assert.Contains("Back PopupCantBeDissmissed None QuitLevelPopup", trace);
        Assert.Equal(new[] { QuitLevelPopup }, Stack);
        back.force = true;
        back.Back();
        Assert.Empty(Stack);
    }

    [Theory]
    [InlineData(true, true, 1)]   // accepted, map exists: one lock
    [InlineData(false, true, 0)]  // refused (already open): no lock
    [InlineData(true, false, -1)] // accepted without a map: no map is made
    public void A_navigation_button_locks_the_map_only_for_an_accepted_navigation(bool accepted, bool withMap, int locks)
    {
        // In all three cases OptionsPopup ends up alone on the stack, so only the lock count tells
        // them apart. Opening it beforehand turns the button's request into a refused duplicate.
        InstallPopups();
        if (withMap) _ = new SceneObject("Map").Add<MapController>();
        if (!accepted) Open(OptionsPopup);
        var button = new SceneObject("Button").Add<NavigateTo>();
        button.windowId = OptionsPopup;
        button.navigateTo();
        Assert.Equal(new[] { OptionsPopup }, Stack);
        // A value of -1 is a marker, not a count: there is no map to read a lock from, and the
        // check is that pressing the button did not create one.
        if (locks < 0) Assert.False(MapController.IsInstanceValid);
        else Assert.Equal(locks, MapController.Instance!.inputDisableLock);
    }

    [Fact]
    public void An_input_navigation_goes_back_opens_or_does_nothing()
    {
        InstallPopups();
        var input = new SceneObject("Input").Add<InputWindowNavigation>();
        // Neither a window nor the back flag is set yet, so the action has nothing to do.
        input.Action();
        Assert.Empty(Stack);
        input.windowId = OptionsPopup;
        input.Action();
        Assert.Equal(new[] { OptionsPopup }, Stack);
        // windowId still names OptionsPopup, so this also shows that the back flag wins over a set
        // window.
        input.backButton = true;
        input.Action();
        Assert.Empty(Stack);
    }

    [Fact]
    public void A_second_start_up_component_only_warns_and_still_lowers_the_log_level()
    {
        InstallPopups();
        // Raised first, so that finding Error at the end proves the component changed the level
        // even though it skipped the initialisation.
        Debugger.LogLevel = LogLevel.Verbose;
        _ = new SceneObject("Init").Add<InitWindowManager>();
        host.Step();
        Assert.True(LogHas("Window manager already initialized. Skipping."));
        Assert.Equal(LogLevel.Error, Debugger.LogLevel);
    }
}
