using System.Globalization;
using Quor.Engine.Diagnostics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace QuorCasual.DevTools;

/// <summary>The kinds of a recorded message; the numbers index the console's counts and labels.</summary>
public enum LogKind { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>One message the log console recorded.</summary>
public sealed class LogInfo(string condition, string stackTrace, LogKind type)
{
    public readonly string condition = condition;
    public readonly string stackTrace = stackTrace;
    public readonly LogKind type = type;
    public bool isExpanded;
    public bool isVisible = true;

    public string LogTypeLabel => string.Format(CultureInfo.InvariantCulture, "[{0}]:", type);

    public string DetailedLog => string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", condition, stackTrace);

    public string ShortLog => condition;

    /// <summary>Visible, and either no search (blank) or the detailed text contains the search, ignoring case.</summary>
    public bool CanDrawLogInfo(string searchText)
    {
        if (!isVisible) return false;
        if (searchText.Trim().Length == 0) return true;
        return DetailedLog.ToLowerInvariant().Contains(searchText.ToLowerInvariant(), StringComparison.Ordinal);
    }
}

/// <summary>
/// The on-screen log console of a development run: records every message of the game's log (text, stack trace
/// for exceptions, kind) and shows the newest in a list over the game, with per-kind filters and counts, expandable
/// entries and a search applied on Enter. F1 shows or hides it, F2 folds it to its header line.
/// The record keeps the newest <see cref="MAX_ENTRIES"/> messages. Messages may arrive from any thread; they are
/// taken into the list on the main thread once per frame.
/// Lifecycle: on the persistent developer-tools object, registered with the log while enabled.
/// </summary>
public sealed class DebugScreen : Component, ILogSink
{
    public const int MAX_ENTRIES = 1000;
    public const float MINIMIZED_HEIGHT = 27f;

    private static readonly (string Label, LogKind[] Kinds)[] filters =
    [
        ("Log", [LogKind.Log, LogKind.Assert]),
        ("Warn", [LogKind.Warning]),
        ("Exc", [LogKind.Exception]),
        ("Err", [LogKind.Error]),
    ];

    public readonly List<LogInfo> logsList = new(MAX_ENTRIES);
    public bool showInfoLogs = true, showWarningLogs = true, showExceptionLogs = true, showErrorLogs = true;
    public bool isMinimized = true;
    public bool isVisible = true;
    public string searchText = "";
    public string tempSearchText = "";
    public readonly int[] logTypesCount = new int[5];
    public readonly string[] logTypeLabels = ["Error", "Assert", "Warning", "Info", "Exception"];

    /// <summary>How many entries back from the newest the list starts (0 shows the newest).</summary>
    public int scrollBack;

    private readonly Queue<LogInfo> arrived = new();
    private readonly object arrivedLock = new();
    private bool registered;

    protected override void OnEnable()
    {
        if (registered) return;
        EngineLog.AddSink(this);
        registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!registered) return;
        EngineLog.RemoveSink(this);
        registered = false;
    }

    protected override void OnStart() => UpdateFilteredLogs();

    /// <summary>The log's notification: queued, and recorded at the next frame.</summary>
    public void Write(LogLevel level, string text, object? context)
    {
        var kind = level switch
        {
            LogLevel.Error => LogKind.Error,
            LogLevel.Warning => LogKind.Warning,
            LogLevel.Exception => LogKind.Exception,
            _ => LogKind.Log,
        };
        var condition = text;
        var stack = "";
        if (kind == LogKind.Exception && text.IndexOf('\n') is var cut and > 0)
        {
            condition = text[..cut].TrimEnd('\r');
            stack = text[(cut + 1)..];
        }
        lock (arrivedLock)
        {
            arrived.Enqueue(new LogInfo(condition, stack, kind));
            while (arrived.Count > MAX_ENTRIES) arrived.Dequeue();
        }
    }

    protected override void OnUpdate() => TakeArrived();

    /// <summary>Records the queued messages, each hidden or shown by its kind's filter, the oldest dropped past the bound.</summary>
    public void TakeArrived()
    {
        lock (arrivedLock)
        {
            while (arrived.Count > 0) LogCallback(arrived.Dequeue());
        }
    }

    private void LogCallback(LogInfo info)
    {
        info.isVisible = FilterOf(info.type);
        logsList.Add(info);
        logTypesCount[CountIndex(info.type)]++;
        if (logsList.Count <= MAX_ENTRIES) return;
        logTypesCount[CountIndex(logsList[0].type)]--;
        logsList.RemoveAt(0);
    }

    private static int CountIndex(LogKind kind) => kind == LogKind.Assert ? (int)LogKind.Log : (int)kind;

    private bool FilterOf(LogKind kind) => kind switch
    {
        LogKind.Log or LogKind.Assert => showInfoLogs,
        LogKind.Warning => showWarningLogs,
        LogKind.Exception => showExceptionLogs,
        _ => showErrorLogs,
    };

    /// <summary>Sets the visibility of every entry of the kinds; answers how many entries it touched.</summary>
    public int SetLogsShowState(bool showState, LogKind[] logTypes)
    {
        var touched = 0;
        foreach (var info in logsList)
            if (Array.IndexOf(logTypes, info.type) >= 0)
            {
                info.isVisible = showState;
                touched++;
            }
        return touched;
    }

    /// <summary>Applies the four filters and stores each one's count at its first kind.</summary>
    public void UpdateFilteredLogs()
    {
        Array.Clear(logTypesCount);
        foreach (var (_, kinds) in filters)
            logTypesCount[CountIndex(kinds[0])] = SetLogsShowState(FilterOf(kinds[0]), kinds);
    }

    public void Clear()
    {
        logsList.Clear();
        scrollBack = 0;
        UpdateFilteredLogs();
    }

    private void SetFilter(int index, bool value)
    {
        switch (index)
        {
            case 0: showInfoLogs = value; break;
            case 1: showWarningLogs = value; break;
            case 2: showExceptionLogs = value; break;
            default: showErrorLogs = value; break;
        }
        SetLogsShowState(value, filters[index].Kinds);
    }

    // ---- Drawing ----

    /// <summary>The console's pass of the developer panel.</summary>
    public void Draw(DevGui gui)
    {
        TakeArrived();
        if (gui.KeyPressed(Key.F1))
        {
            isVisible = !isVisible;
            return;
        }
        if (gui.KeyPressed(Key.F2))
        {
            isMinimized = !isMinimized;
            return;
        }
        if (!isVisible) return;
        var screen = EngineServices.Screen;
        var width = (float)screen.Width;
        var height = isMinimized ? MINIMIZED_HEIGHT + 8f : screen.Height * 0.75f;
        gui.BeginArea(0, 0, width, height, "");
        if (gui.Button("Off")) isVisible = false;
        isMinimized = gui.Toggle("Min", isMinimized);
        if (!isMinimized)
        {
            if (gui.Button("[+]")) logsList.ForEach(l => l.isExpanded = true);
            if (gui.Button("[-]")) logsList.ForEach(l => l.isExpanded = false);
        }
        for (var i = 0; i < filters.Length; i++)
        {
            var (label, kinds) = filters[i];
            var on = FilterOf(kinds[0]);
            var now = gui.Toggle(logTypesCount[CountIndex(kinds[0])].ToString(CultureInfo.InvariantCulture) + " " + label, on);
            if (now != on) SetFilter(i, now);
        }
        if (gui.Button("Clear")) Clear();
        if (isMinimized) return;
        gui.CoverTheRest();
        gui.NewLine();
        gui.Label("Search:");
        tempSearchText = gui.TextField("searchField", tempSearchText, 160f, digitsOnly: false);
        if (gui.SubmittedIn("searchField")) searchText = tempSearchText;
        if (gui.Button("Older")) scrollBack += 5;
        if (gui.Button("Newer")) scrollBack = Math.Max(0, scrollBack - 5);
        DrawList(gui, width, height);
    }

    private void DrawList(DevGui gui, float width, float height)
    {
        var rows = Math.Max(1, (int)((height - 3 * (DevGui.ROW_HEIGHT + 4f)) / (DevGui.ROW_HEIGHT + 4f)));
        var shown = new List<LogInfo>(rows);
        var skip = scrollBack;
        for (var i = logsList.Count - 1; i >= 0 && shown.Count < rows; i--)
        {
            if (!logsList[i].CanDrawLogInfo(searchText)) continue;
            if (skip-- > 0) continue;
            shown.Add(logsList[i]);
        }
        var textWidth = width - 130f;
        var columns = Math.Max(10, (int)(textWidth / (DevGui.FONT_SIZE * 0.56f)));
        foreach (var info in shown)
        {
            gui.NewLine();
            if (gui.Button(info.isExpanded ? "[-]" : "[+]", 34f)) info.isExpanded = !info.isExpanded;
            gui.Label(info.LogTypeLabel, 82f, Tint(info.type));
            var text = (info.isExpanded ? info.DetailedLog : info.ShortLog).Replace('\n', ' ');
            gui.Label(text.Length > columns ? text[..columns] : text, textWidth, Tint(info.type));
        }
    }

    private static Quor.Engine.Maths.Color? Tint(LogKind kind) => kind switch
    {
        LogKind.Error or LogKind.Exception => DevGui.Red,
        LogKind.Warning => DevGui.Yellow,
        _ => null,
    };
}
