/*
 * Tests window objects alone and under the window manager: which animation record they pick, which
 * callbacks a show or hide raises and in what order, and how their components are found by type.
 * The record tests build windows directly with Nav and Rec. The others call Install with their
 * screens and pop-ups, then Init with the starting screen, and act through the manager. Tests that
 * look at callbacks clear the trace after Init, so it holds only what the tested call raised.
 */
using Quor.Engine.Objects;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// Counts its static step and fails in its dynamic one, so a test can see that the first ran
/// although the second threw.
/// </summary>
public sealed class ThrowingConfigurator : WindowViewConfigurator
{
    public int statics;
    public override void StaticConfigure() => statics++;
    public override void DynamicConfigure(WindowViewConfiguration configuration) => throw new InvalidOperationException("broken view");
}

/// <summary>
/// No window here carries it, so asking for it must answer null.
/// </summary>
public sealed class OtherLogic : WindowLogic { }

/// <summary>How a window picks its animation records, and its components.</summary>
public sealed class WindowObjectTests : WindowTest
{
    private static NavigationWindow Nav(WindowId id, params GUIAnimation[] records) =>
        new(new WindowData(WindowType.Navigation, "", id, records.ToList(), new(), 0, false, false, false, new(), 0, false, new(), new(), NavigationQueueAction.Enqueue, null));

    /// <summary>
    /// Passing false for clip gives a record that has a context but no animation.
    /// </summary>
    private static GUIAnimation Rec(GUIAnimationContext c, WindowId reference, bool clip = true) =>
        new(c, clip ? Clip(c + "_" + reference) : null, 0f, 0f, reference);

    public static TheoryData<int, WindowId?, int?> ChoiceCases => new()
    {
        // records: 0 = Entry for None, 1 = Entry for MapMain, 2 = Entry for None (later)
        { 0, MapMain, 1 },
        { 0, GameMain, 2 },  // the later general record wins
        { 0, null, 0 },      // without a reference window the first record of the context
    };

    [Theory]
    [MemberData(nameof(ChoiceCases))]
    public void A_record_for_the_reference_window_wins_over_the_general_one(int _, WindowId? reference, int? expected)
    {
        var records = new[] { Rec(GUIAnimationContext.Entry, None), Rec(GUIAnimationContext.Entry, MapMain), Rec(GUIAnimationContext.Entry, None) };
        var window = Nav(HomeMain, records);
        var picked = window.GetAnimationOfContext(GUIAnimationContext.Entry, reference is { } r ? Nav(r) : null);
        // Records 0 and 2 are made from equal values, so only a comparison by reference tells
        // which one was picked.
        Assert.Same(records[expected!.Value], picked);
    }

    [Fact]
    public void Only_the_first_record_of_a_context_decides_whether_it_is_animated()
    {
        // The second Exit record has a clip, but the first one has none and settles the answer:
        // false, with a line in the log.
        var window = Nav(HomeMain, Rec(GUIAnimationContext.Exit, None, clip: false), Rec(GUIAnimationContext.Exit, None));
        Assert.False(window.HasAnimationOfContext(GUIAnimationContext.Exit));
        Assert.True(LogHas("HomeMain has an context with context Exit but doesn't have any animation attached. Ignoring animation context."));
        Assert.Null(window.GetAnimationOfContext(GUIAnimationContext.Entry, null));
    }

    [Fact]
    public void A_window_without_animations_is_shown_and_hidden_within_the_call()
    {
        Install(new[] { Screen(HomeMain, 0, new[] { MapMain }), Screen(MapMain, 1, new[] { HomeMain }) });
        Init(HomeMain);
        TraceManager();
        trace.Clear();
        manager.NavigateTo(MapMain, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(manager.IsReady);
        Assert.DoesNotContain(trace, t => t.Contains("Animation"));
        // HomeMain is hidden completely before MapMain starts to show. The logic hears PreHide,
        // Hidden and PreShow ahead of the manager's listeners, but Shown only after them and after
        // the state change.
        Assert.Equal(new[] { "logic HomeMain PreHide True", "PreHide HomeMain True", "logic HomeMain Hidden", "Hidden HomeMain",
            "State True", "logic MapMain PreShow True", "PreShow MapMain True", "Shown MapMain", "State True", "logic MapMain Shown" }, trace);
    }

    [Fact]
    public void A_failing_configurator_is_logged_and_the_show_goes_on()
    {
        Install(new[] { Screen(HomeMain, 0, new WindowId[0]), Popup(OptionsPopup) }, (root, r) =>
        {
            // Only the pop-up gets the failing configurator, so Init can show HomeMain
            // undisturbed.
            if (r.windowId == OptionsPopup) root.Add<ThrowingConfigurator>();
        });
        Init(HomeMain);
        manager.NavigateTo(OptionsPopup, new WindowViewConfiguration(new List<object?> { 1 }), NavigationActionPriority.ExecuteIfReady);
        Assert.True(W(OptionsPopup).IsActive);
        Assert.True(LogHas("Error in window configurator, please check the Configure() method in: OptionsPopup (ThrowingConfigurator)"));
        var configurator = (ThrowingConfigurator)W(OptionsPopup).WindowViewConfigurator!;
        Assert.Equal(1, configurator.statics);
        manager.ClosePopup(OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        // Closing drops the configuration, even though applying it had failed.
        Assert.Null(configurator.Configuration);
    }

    [Fact]
    public void Typed_access_answers_only_the_exact_class()
    {
        Install(new[] { Screen(HomeMain, 0, new WindowId[0]) });
        Init(HomeMain);
        var home = W(HomeMain);
        Assert.NotNull(home.GetWindowLogic<TraceLogic>());
        Assert.NotNull(home.GetWindowComponent<TraceLogic>());
        Assert.Null(home.GetWindowLogic<OtherLogic>());
        Assert.True(LogHas("Window: HomeMain has no window logic of type OtherLogic. Returning null."));
        // The window does have a TraceLogic, but asking for its base class finds nothing, since
        // the type must match exactly.
        Assert.Null(home.GetWindowComponent<WindowLogic>());
        Assert.True(LogHas("Window: HomeMain has no component of type WindowLogic. Returning null."));
        Assert.Null(home.GetWindowViewConfigurator<ThrowingConfigurator>());
        Assert.True(LogHas("Window: HomeMain has no window view configurator attached to it. Returning null."));
    }

    [Fact]
    public void Setting_the_present_visibility_raises_nothing()
    {
        Install(new[] { Screen(HomeMain, 0, new WindowId[0]) });
        Init(HomeMain);
        TraceManager();
        trace.Clear();
        // Init has already left HomeMain in the foreground, so this sets the value it has and must
        // stay silent.
        W(HomeMain).SetVisibility(Window.WindowVisibility.Foreground);
        Assert.Empty(trace);
    }

    [Fact]
    public void A_loaded_window_is_named_after_its_id_under_the_canvas_and_starts_inactive()
    {
        Install(new[] { Screen(HomeMain, 0, new WindowId[0]), Popup(OptionsPopup) });
        Init(HomeMain);
        // Loads the pop-up without showing it, so the checks see its state before any navigation.
        manager.LoadWindow(W(OptionsPopup));
        var popup = (PopupWindow)W(OptionsPopup);
        Assert.Equal("OptionsPopup", popup.SceneObject!.Name);
        Assert.Same(manager.canvasGO, popup.SceneObject.Parent);
        Assert.False(popup.IsActive);
        Assert.NotNull(popup.PopupWindowView); // added when the template has none
    }
}
