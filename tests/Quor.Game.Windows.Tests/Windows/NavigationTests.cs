/*
 * Checks which screens may be entered, how the history list changes, and where Back leads. The
 * tests install one flow chart, start the manager on a chosen screen, and often overwrite its
 * history with a list written as text, newest screen first. They then make one request and read
 * the result from the current window, the history, the trace of window events and the log. The
 * cases are tables, so a new history or back rule is added as a row.
 */
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

/// <summary>Screens, history and going back, on a catalogue of screens without animations.</summary>
public sealed class NavigationTests : WindowTest
{
    // HomeMain 0 <-> MekkanBayMain 1 <-> MapMain 2 -> GameMain 3; Empty 1 goes back to HomeMain; Splash 0 leads only deeper.
    private void InstallFlowChart()
    {
        // The number is the screen's depth, and the list holds the screens it may lead to. Back
        // relies on both when the history has nothing to offer: Empty (1) finds HomeMain (0),
        // whereas Splash (0) knows only the deeper MekkanBayMain (1).
        Install(new[]
        {
            Screen(HomeMain, 0, new[] { MekkanBayMain, MapMain, GameMain, Empty }),
            Screen(MekkanBayMain, 1, new[] { HomeMain, MapMain, GameMain }),
            Screen(MapMain, 2, new[] { MekkanBayMain, GameMain }),
            Screen(GameMain, 3, new[] { MapMain }, cantGoBack: true),
            Screen(Empty, 1, new[] { HomeMain }),
            Screen(Splash, 0, new[] { MekkanBayMain }),
            Screen(AgeConfirmMain, 0, new[] { HomeMain }, clearHistory: true),
        });
    }

    /// <summary>
    /// Empty text is handled apart because splitting it gives one empty string, which Enum.Parse
    /// rejects with an exception.
    /// </summary>
    private static List<WindowId> Ids(string text) =>
        text.Length == 0 ? new List<WindowId>() : text.Split(' ').Select(Enum.Parse<WindowId>).ToList();

    /// <summary>
    /// The columns are history before, action, target, history after, and whether the move counts
    /// as forward. Add does not repeat a target already in front. Trim cuts back to the oldest
    /// MapMain, so five entries become "MapMain HomeMain". ClearByConfiguration leaves the same
    /// history as ClearAndAdd but goes forward.
    /// </summary>
    public static TheoryData<string, WindowManager.HistoryAction, WindowId, string, bool> HistoryCases => new()
    {
        { "MekkanBayMain HomeMain", WindowManager.HistoryAction.Add, MapMain, "MapMain MekkanBayMain HomeMain", true },
        { "", WindowManager.HistoryAction.Add, MapMain, "MapMain", true },
        { "MapMain HomeMain", WindowManager.HistoryAction.Add, MapMain, "MapMain HomeMain", true },
        { "MekkanBayMain HomeMain", WindowManager.HistoryAction.NoAdd, MapMain, "MekkanBayMain HomeMain", false },
        { "MekkanBayMain HomeMain", WindowManager.HistoryAction.ClearAndAdd, MapMain, "MapMain", false },
        { "GameMain MapMain MekkanBayMain MapMain HomeMain", WindowManager.HistoryAction.Trim, MapMain, "MapMain HomeMain", false },
        { "MekkanBayMain HomeMain", WindowManager.HistoryAction.ClearByConfiguration, MapMain, "MapMain", true },
    };

    [Theory]
    [MemberData(nameof(HistoryCases))]
    public void History_actions_change_the_history_and_choose_the_direction(string before, WindowManager.HistoryAction action, WindowId target, string after, bool forward)
    {
        InstallFlowChart();
        Init(HomeMain);
        // Init puts the start screen in the history, so the history is replaced afterwards. The
        // trace is cleared as well, to leave only what SetWindow causes.
        manager.WindowHistory = Ids(before);
        trace.Clear();
        manager.SetWindow(target, action);
        Assert.Equal(Ids(after), manager.WindowHistory);
        // The entering and the leaving screen must be told the same direction.
        Assert.Contains("logic " + target + " PreShow " + forward, trace);
        Assert.Contains("logic HomeMain PreHide " + forward, trace);
        // An equality and not a plain assert: the log line must appear for ClearByConfiguration
        // and must be absent for the other actions.
        Assert.Equal(action == WindowManager.HistoryAction.ClearByConfiguration, LogHas("Cleaning history by MapMain window configuration"));
    }

    /// <summary>
    /// From MapMain (2), GameMain is passed over, being deeper (3) and marked as unable to go back,
    /// and MekkanBayMain (1) is reached. GameMain as the current screen refuses Back although its
    /// history holds MapMain. A refusal names None as the window left.
    /// </summary>
    public static TheoryData<WindowId, string, WindowId, string, string> BackCases => new()
    {
        // current, history, expected current, expected history, back event
        { MekkanBayMain, "MekkanBayMain HomeMain", HomeMain, "HomeMain", "NavigationBack MekkanBayMain HomeMain" },
        { MapMain, "MapMain GameMain MekkanBayMain MapMain HomeMain", MekkanBayMain, "MekkanBayMain MapMain HomeMain", "NavigationBack MapMain MekkanBayMain" },
        { Empty, "Empty", HomeMain, "HomeMain", "NavigationBack Empty HomeMain" },
        { GameMain, "GameMain MapMain", GameMain, "GameMain MapMain", "NavigationCantGoBack None GameMain" },
        { Splash, "Splash", Splash, "Splash", "NavigationCantGoBack None Splash" },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Back_follows_the_history_then_the_flow_chart(WindowId current, string history, WindowId expected, string expectedHistory, string backEvent)
    {
        InstallFlowChart();
        // Starting directly on the current screen avoids a navigation, which would add its own
        // entries. The manager is traced only from here on.
        Init(current);
        TraceManager();
        manager.WindowHistory = Ids(history);
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        Assert.Equal(expected, manager.CurrentWindow!.WindowId);
        Assert.Equal(Ids(expectedHistory), manager.WindowHistory);
        // The trailing space in the filter selects the back events, and the comparison allows
        // exactly one of them.
        Assert.Equal(new[] { "Back " + backEvent }, trace.Where(t => t.StartsWith("Back ")));
        // A screen with no back window is refused without the back event's own log line.
        Assert.Equal(current != Splash, LogHas("Back result: "));
        // Only a real move shows a screen, and Back must show it in the backward direction.
        if (expected != current) Assert.Contains("logic " + expected + " PreShow False", trace);
    }

    [Fact]
    public void Only_connected_screens_can_be_entered_and_the_current_screen_is_skipped()
    {
        InstallFlowChart();
        Init(Splash);
        // MapMain exists in the chart but not in Splash's list. Being installed is not enough to
        // be entered.
        Assert.False(manager.NavigateTo(MapMain, null, NavigationActionPriority.ExecuteIfReady));
        Assert.True(LogHas("MapMain is not connected to Splash. Is your flow chart correct?"));
        Assert.False(manager.NavigateTo(Splash, null, NavigationActionPriority.ExecuteIfReady));
        Assert.True(LogHas("Window manager is already in window: Splash. Skipping."));
        Assert.True(manager.NavigateTo(MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady));
        Assert.Equal(MekkanBayMain, manager.CurrentWindow!.WindowId);
        // The refused requests left no entry: just the start screen and the one accepted target
        // are in the history.
        Assert.Equal(Ids("MekkanBayMain Splash"), manager.WindowHistory);
        Assert.False(W(Splash).IsActive);
        Assert.True(W(MekkanBayMain).IsActive);
    }

    [Fact]
    public void Requests_before_init_are_refused_and_a_second_init_only_warns()
    {
        InstallFlowChart();
        // Taken straight from Instance, without the Init helper, to get a manager that has not
        // been started.
        manager = WindowManager.Instance!;
        // ExecuteWhenReady does not make the manager hold the request until Init. It is turned
        // down with a log line, as is the Back after it, which makes two lines.
        Assert.False(manager.NavigateTo(HomeMain, null, NavigationActionPriority.ExecuteWhenReady));
        manager.Back(true, NavigationActionPriority.ExecuteWhenReady);
        Assert.Equal(2, host.Log.Lines.Count(l => l.Text.Contains("Window manager not in initialized. Please use Init() before navigating.")));
        manager.Init(HomeMain);
        manager.Init(MapMain);
        Assert.True(LogHas("Window manager already initialized. Skipping."));
        // The second Init asked for MapMain, so HomeMain shows that the call changed nothing.
        Assert.Equal(HomeMain, manager.CurrentWindow!.WindowId);
    }
}
