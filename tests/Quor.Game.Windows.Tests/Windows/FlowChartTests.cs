/*
 * Checks how screens find their way back and which screens a pop-up may open over, using window
 * objects made directly from WindowData. Nav and Pop fill in the fields that matter and leave the
 * rest neutral. The back queries work on connections that a test adds first and then sorts with
 * ReorderConnectedWindows. Tests that expect or rule out a log line create a headless host first
 * and read its log.
 */
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>Flow-chart queries of screens and the pop-up restrictions, on window objects alone.</summary>
public sealed class FlowChartTests
{
    private static NavigationWindow Nav(WindowId id, int level, bool cantGoBack = false) =>
        new(new WindowData(WindowType.Navigation, "", id, new(), new(), level, cantGoBack, false, false, new(), 0, false, new(), new(), NavigationQueueAction.Enqueue, null));

    private static PopupWindow Pop(WindowId[] allowed, WindowId[] forbidden) =>
        new(new WindowData(WindowType.Popup, "", WindowId.OptionsPopup, new(), new(), 0, false, false, false, new(), 0, true, allowed.ToList(), forbidden.ToList(), NavigationQueueAction.Enqueue, null));

    [Fact]
    public void Connections_are_ordered_by_level_highest_first_keeping_the_record_order_among_equals()
    {
        var c = Nav(WindowId.MapMain, 1);
        var a = Nav(WindowId.HomeMain, 1);
        var b = Nav(WindowId.Splash, 0);
        var d = Nav(WindowId.GameMain, 1);
        // The connections arrive with levels 1, 0, 1. Sorting has to lift GameMain over Splash
        // while HomeMain stays ahead of GameMain, which takes a sort that is stable among equal
        // levels.
        c.AddConnection(a);
        c.AddConnection(b);
        c.AddConnection(d);
        c.ReorderConnectedWindows();
        Assert.Equal(new[] { a, d, b }, c.ConnectedWindows);
        Assert.Equal(new[] { WindowId.HomeMain, WindowId.GameMain, WindowId.Splash }, c.GetBackWindowsId());
        // The full list keeps Splash at level 0, while the immediate one holds just the two
        // screens at level 1.
        Assert.Equal(new[] { WindowId.HomeMain, WindowId.GameMain }, c.GetInmediateBackWindows());
    }

    [Fact]
    public void A_screen_connected_only_to_deeper_screens_has_no_back_window()
    {
        var home = Nav(WindowId.HomeMain, 0);
        home.AddConnection(Nav(WindowId.MapMain, 1));
        // With nothing to go back to, the two queries answer differently: this one gives null and
        // the other an empty collection, so callers must handle both.
        Assert.Null(home.GetInmediateBackWindows());
        Assert.Empty(home.GetBackWindowsId());
    }

    // The current screen is C (MapMain); the history is written newest first.
    public static TheoryData<string, int, string, string, WindowId, bool> HistoryCases => new()
    {
        // history, C's level, back windows "id:level", other ids in the history "id:level", expected, warns
        { "C D C E B F", 1, "B:0 F:0", "D:2 E:2", WindowId.MekkanBayMain, false },
        { "C X B Y C D", 1, "B:0 Y:1", "X:2 D:2", WindowId.GameMain, true },
        { "C B", 1, "B:0", "", WindowId.MekkanBayMain, false },
    };

    /// <summary>
    /// Gives the letters of HistoryCases their window ids. A letter without an entry here makes the
    /// lookup throw before anything is checked.
    /// </summary>
    private static readonly Dictionary<string, WindowId> Ids = new()
    {
        ["C"] = WindowId.MapMain, ["B"] = WindowId.MekkanBayMain, ["F"] = WindowId.Splash, ["D"] = WindowId.HomeMain,
        ["E"] = WindowId.Empty, ["X"] = WindowId.AgeConfirmMain, ["Y"] = WindowId.GameMain,
    };

    /// <summary>
    /// The search starts behind the oldest entry of the current screen. In "C X B Y C D" only D
    /// follows the last C, and D is no back window, so the search fails, a warning is logged and
    /// the highest-level back window, Y at level 1, is returned. In "C D C E B F" it passes E and
    /// stops at B.
    /// </summary>
    [Theory]
    [MemberData(nameof(HistoryCases))]
    public void The_back_target_by_history_is_the_first_back_window_older_than_the_screen(string history, int level, string back, string others, WindowId expected, bool warns)
    {
        using var host = new Quor.Engine.Hosting.HeadlessHost();
        var c = Nav(Ids["C"], level);
        var windows = new Dictionary<string, NavigationWindow> { ["C"] = c };
        foreach (var entry in back.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, lv) = (entry.Split(':')[0], int.Parse(entry.Split(':')[1]));
            windows[name] = Nav(Ids[name], lv);
            c.AddConnection(windows[name]);
        }
        // These windows occur in the history but are not connected to the screen, so they must be
        // skipped as back targets.
        foreach (var entry in others.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, lv) = (entry.Split(':')[0], int.Parse(entry.Split(':')[1]));
            windows[name] = Nav(Ids[name], lv);
        }
        // In the second case B is added before Y. Sorting puts Y first, the candidate that the
        // warning is expected to name.
        c.ReorderConnectedWindows();
        var list = history.Split(' ').Select(n => (NavigationWindow?)windows[n]).ToList();
        Assert.Equal(expected, c.GetBackWindowByHistory(list));
        Assert.Equal(warns, host.Log.Lines.Any(l => l.Text.Contains("No way to go back using history.")));
        if (warns) Assert.Contains(host.Log.Lines, l => l.Text.Contains("Top back candidate of MapMain :" + expected + "<"));
    }

    /// <summary>
    /// An empty list sets no limit, so two empty lists permit any screen tried here. When both
    /// lists are filled, the pop-up is refused even over a screen on its allowed list.
    /// </summary>
    [Theory]
    [InlineData(new[] { WindowId.MapMain }, new WindowId[0], WindowId.MapMain, true)]
    [InlineData(new[] { WindowId.MapMain }, new WindowId[0], WindowId.HomeMain, false)]
    [InlineData(new WindowId[0], new[] { WindowId.GameMain }, WindowId.GameMain, false)]
    [InlineData(new WindowId[0], new[] { WindowId.GameMain }, WindowId.HomeMain, true)]
    [InlineData(new WindowId[0], new WindowId[0], WindowId.GameMain, true)]
    [InlineData(new[] { WindowId.MapMain }, new[] { WindowId.GameMain }, WindowId.MapMain, false)]
    public void A_popup_opens_only_over_the_screens_its_lists_permit(WindowId[] allowed, WindowId[] forbidden, WindowId screen, bool expected)
    {
        using var host = new Quor.Engine.Hosting.HeadlessHost();
        Assert.Equal(expected, Pop(allowed, forbidden).CanBeShownInWindow(screen));
        var both = allowed.Length > 0 && forbidden.Length > 0;
        // Compares in both directions: the conflict must be logged when both lists are filled and
        // must be absent otherwise.
        Assert.Equal(both, host.Log.Lines.Any(l => l.Text.Contains("OptionsPopup. A popup can't have allowed windows and forbidden windows at the same time")));
    }
}
