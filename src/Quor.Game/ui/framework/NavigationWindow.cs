using DebugTools;

namespace QuorCasual.UI;

/// <summary>
/// A screen: a node of the navigation flow chart with a level and one-way connections. Going back reaches only
/// connected screens of the same or a lower level (the back windows).
/// </summary>
public class NavigationWindow : Window
{
    private List<NavigationWindow> connectedWindows = new();

    public NavigationWindow(WindowData data) : base(data)
    {
        Level = data.level;
        CantGoBack = data.cantGoBack;
        ClearHistory = data.clearHistory;
        SpecificPreload = data.specificPreload ?? new List<WindowId>();
    }

    public int Level { get; set; }
    public bool CantGoBack { get; set; }
    public bool ClearHistory { get; set; }
    public List<WindowId> SpecificPreload { get; set; }
    public List<NavigationWindow> ConnectedWindows { get => connectedWindows; set => connectedWindows = value; }

    public void AddConnection(NavigationWindow connectedWindow) => connectedWindows.Add(connectedWindow);

    /// <summary>Highest level first; equal levels keep the record's order.</summary>
    public void ReorderConnectedWindows() => connectedWindows = connectedWindows.OrderByDescending(w => w.Level).ToList();

    public bool IsConnectedTo(NavigationWindow getWindow) => connectedWindows.Contains(getWindow);

    public List<NavigationWindow> GetBackWindows()
    {
        var list = new List<NavigationWindow>();
        foreach (var w in connectedWindows)
            if (w.Level <= Level) list.Add(w);
        return list;
    }

    public List<WindowId> GetBackWindowsId()
    {
        var list = new List<WindowId>();
        foreach (var w in GetBackWindows()) list.Add(w.WindowId);
        return list;
    }

    /// <summary>The back windows of the highest level among them; none when there is no back window.</summary>
    public List<WindowId>? GetInmediateBackWindows()
    {
        var back = GetBackWindows();
        if (back.Count == 0) return null;
        var top = back[0].Level;
        var list = new List<WindowId>();
        foreach (var w in back)
            if (w.Level == top) list.Add(w.WindowId);
        return list;
    }

    public bool IsBackWindow(WindowId windowToCheck)
    {
        foreach (var w in GetBackWindows())
            if (w.WindowId == windowToCheck) return true;
        return false;
    }

    /// <summary>
    /// Where to go back to when the newest back window in the history is not the previous screen: from this
    /// screen's oldest place in the history towards older entries, the first back window; otherwise the back
    /// window of the history with the highest level (history order among equals).
    /// </summary>
    public WindowId GetBackWindowByHistory(List<NavigationWindow?> history)
    {
        var own = history.LastIndexOf(this);
        for (var i = Math.Max(own, 0); i < history.Count; i++)
        {
            var w = history[i];
            if (w != null && IsBackWindow(w.WindowId)) return w.WindowId;
        }
        Debugger.LogWarning("No way to go back using history. Trying to go back using window level. Are you sure that your flow chart is properly configured?");
        var candidates = new List<NavigationWindow>();
        foreach (var w in history)
            if (w != null && IsBackWindow(w.WindowId)) candidates.Add(w);
        var ordered = candidates.OrderByDescending(w => w.Level).ToList();
        if (ordered.Count == 0) return WindowId.None;
        Debugger.LogDebug($"Top back candidate of {WindowId} :{ordered[0].WindowId}");
        return ordered[0].WindowId;
    }

    public bool CanReturnToPreviousWindow
    {
        get
        {
            if (CantGoBack) return false;
            var history = WindowManager.IsInstanceValid ? WindowManager.Instance?.WindowHistory : null;
            if (history == null || history.Count < 2) return false;
            foreach (var w in connectedWindows)
                if (w.WindowId == history[1]) return true;
            return false;
        }
    }

    public bool BranchesFlow()
    {
        var n = 0;
        foreach (var w in connectedWindows)
            if (w.Level >= Level) n++;
        return n > 1;
    }
}
