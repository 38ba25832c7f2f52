using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;

/// <summary>
/// The game's diagnostics facade over the engine's log. Everything is silent while <see cref="enableDebug"/> is
/// off, which the application manager does when it is created, unless the program switched on
/// <see cref="DevelopmentLogs"/> (a desktop game is debugged from its log). The priority forms print only when
/// their priority is on in the "Priority" asset (all on when the asset is missing, the asset's own default).
/// </summary>
public static class Debug
{
    public enum Priority { Low = 0, Moderate = 1, Important = 2, Critical = 3 }

    private static bool enabled = true;
    private static AssetPriority? priority;

    // The switches are settings of the process, not game state; only the cached asset is reset.
    static Debug() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => priority = null);

    /// <summary>Master switch; true at start. Reads true while <see cref="DevelopmentLogs"/> is on.</summary>
    public static bool enableDebug
    {
        get => enabled || DevelopmentLogs;
        set => enabled = value;
    }

    /// <summary>Keeps logging on whatever <see cref="enableDebug"/> is set to; the program sets it from an option.</summary>
    public static bool DevelopmentLogs { get; set; }

    public static void Log(object? msg)
    {
        if (!enableDebug) return;
        EngineLog.Info(Text(msg));
    }

    public static void Log(object? msg, object? context)
    {
        if (!enableDebug) return;
        EngineLog.Info(Text(msg), context);
    }

    public static void LogWarning(object? msg)
    {
        if (!enableDebug) return;
        EngineLog.Warning(Text(msg));
    }

    public static void LogWarning(object? msg, object? sender)
    {
        if (!enableDebug) return;
        EngineLog.Warning(Text(msg));
    }

    public static void LogError(object? msg)
    {
        if (!enableDebug) return;
        EngineLog.Error(Text(msg));
    }

    public static void LogError(object? msg, object? sender)
    {
        if (!enableDebug) return;
        EngineLog.Error(Text(msg));
    }

    public static void Log(object? msg, object? sender, Priority priority)
    {
        if (!enableDebug || !IsOn(priority)) return;
        EngineLog.Info(string.Format("{0}<color=white>{1}:</color> {2}", GetColorPriority(priority), Text(sender), Text(msg)));
    }

    public static void Log(object? msg, Color color, Priority priority)
    {
        if (!enableDebug || !IsOn(priority)) return;
        EngineLog.Info(string.Format("{0}<color={1}>{2}</color>", GetColorPriority(priority), ColorCode(color), Text(msg)));
    }

    public static void Log(object? msg, Color color, object? sender, Priority priority)
    {
        if (!enableDebug || !IsOn(priority)) return;
        var wrapped = string.Format("<color={0}>{1}</color>", ColorCode(color), Text(msg));
        EngineLog.Info(string.Format("{0}<color=white>{1}:</color> {2}", GetColorPriority(priority), Text(sender), wrapped));
    }

    public static void Log(object? msg, object? context, Color color, Priority priority)
    {
        if (!enableDebug || !IsOn(priority)) return;
        EngineLog.Info(string.Format("{0}<color={1}>{2}</color>", GetColorPriority(priority), ColorCode(color), Text(msg)), context);
    }

    // The engine draws no debug lines; the calls are kept so callers need no conditions.
    public static void DrawRay(Vector3 origin, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) { }
    public static void DrawRay(Vector3 origin, Vector3 direction) { }
    public static void DrawLine(Vector3 a, Vector3 b, Color color, float duration = 0f, bool depthTest = true) { }
    public static void DrawLine(Vector3 a, Vector3 b) { }

    /// <summary>Breaks into an attached debugger; nothing without one.</summary>
    public static void DebugBreak()
    {
        if (enableDebug && System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }

    public static void Break() => DebugBreak();

    public static string GetColorPriority(Priority priority) => priority switch
    {
        Priority.Low => "<color=green>)))) </color>",
        Priority.Moderate => "<color=yellow>)))) </color>",
        Priority.Important => "<color=red>)))) </color>",
        Priority.Critical => "<color=magenta>)))) </color>",
        _ => "",
    };

    /// <summary>"#RRGGBB" with each component times 255 truncated; alpha ignored.</summary>
    public static string ColorCode(Color color) =>
        string.Format("#{0:X2}{1:X2}{2:X2}", Byte(color.R), Byte(color.G), Byte(color.B));

    private static int Byte(float c) => Math.Clamp((int)(c * 255f), 0, 255);

    /// <summary>Whether a message of <paramref name="priority"/> is written: a caller may skip building one that is not.</summary>
    public static bool IsLogged(Priority priority) => enableDebug && IsOn(priority);

    private static bool IsOn(Priority p)
    {
        priority ??= ResourceLibrary.Load<AssetPriority>("Priority");
        if (priority == null) return true;
        priority.priorities ??= AssetPriority.AllOn();
        var i = (int)p;
        return (uint)i < (uint)priority.priorities.Length && priority.priorities[i];
    }

    private static string Text(object? o) => o?.ToString() ?? "Null";
}

/// <summary>The per-priority switches of <see cref="Debug"/>, indexed by <see cref="Debug.Priority"/>.</summary>
public sealed class AssetPriority
{
    public bool[]? priorities = AllOn();

    internal static bool[] AllOn() => new[] { true, true, true, true };
}
