/*
 * Filters log lines by severity and hands each one that passes to subscribers or to the engine's
 * log. Each public log method checks the level first, formats its text if it has arguments, then
 * passes the current handlers of its kind to Emit, which picks one destination. The level and the
 * three handler fields are static, so all callers share them. Two plain exception types for data
 * errors follow; the logger does not use them.
 */
using Quor.Engine.Diagnostics;

namespace TamblinGames.Core.Debug;

/// <summary>
/// The numeric order is the filter, since levels are compared with &lt; and &gt;. At ERROR (4), an
/// info line sent as ALWAYS (5) passes while warnings (3) are dropped.
/// </summary>
public enum LogLevel { VERBOSE = 0, DEBUG = 1, INFO = 2, WARNING = 3, ERROR = 4, ALWAYS = 5, DISABLED = 6 }

/// <summary>
/// The developer log of the singletons and registries. Lines below <see cref="CurrentLogLevel"/> are dropped; a line
/// goes to its event's handlers when there are any, otherwise to the engine's log, in development builds only.
/// </summary>
public static class Logger
{
    private static Action<string>? onLogInfo, onLogWarning, onLogError;

    static Logger() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() =>
    {
        // Only the level is put back; the handler fields are left as they are.
        CurrentLogLevel = LogLevel.INFO;
    });

    public static LogLevel CurrentLogLevel { get; set; } = LogLevel.INFO;

    // Subscriptions are swapped in with compare-and-swap so that concurrent subscribers do not lose each other
    // (the compiler's field-like events do the same).
    public static event Action<string>? OnLogInfo { add => Add(ref onLogInfo, value); remove => Remove(ref onLogInfo, value); }
    public static event Action<string>? OnLogWarning { add => Add(ref onLogWarning, value); remove => Remove(ref onLogWarning, value); }
    public static event Action<string>? OnLogError { add => Add(ref onLogError, value); remove => Remove(ref onLogError, value); }

    private static void Add(ref Action<string>? field, Action<string>? handler)
    {
        Action<string>? seen, current = field;
        do
        {
            // CompareExchange returns the value it found, and anything but seen means another
            // thread got in first. If two threads both read null and A is stored first, B's
            // exchange returns A, so B loops and stores A+B.
            seen = current;
            current = Interlocked.CompareExchange(ref field, (Action<string>?)Delegate.Combine(seen, handler), seen);
        } while (!ReferenceEquals(current, seen));
    }

    private static void Remove(ref Action<string>? field, Action<string>? handler)
    {
        Action<string>? seen, current = field;
        do
        {
            seen = current;
            // Removing the last handler leaves null, which sends later lines of that kind back to
            // the engine's log.
            current = Interlocked.CompareExchange(ref field, (Action<string>?)Delegate.Remove(seen, handler), seen);
        } while (!ReferenceEquals(current, seen));
    }

    public static void LogInfo(LogLevel logLevel, string info)
    {
        if (logLevel < CurrentLogLevel) return;
        Emit(onLogInfo, Quor.Engine.Diagnostics.LogLevel.Info, info);
    }

    public static void LogInfo(LogLevel logLevel, string info, params object?[] args)
    {
        if (logLevel < CurrentLogLevel) return;
        // Formatting comes after the level check, so a dropped line never pays for it. A call
        // without arguments binds to the plain overload, where braces are literal text.
        Emit(onLogInfo, Quor.Engine.Diagnostics.LogLevel.Info, string.Format(info, args));
    }

    public static void LogWarning(string warning)
    {
        if (CurrentLogLevel > LogLevel.WARNING) return;
        Emit(onLogWarning, Quor.Engine.Diagnostics.LogLevel.Warning, warning);
    }

    public static void LogWarning(string warning, params object?[] args)
    {
        if (CurrentLogLevel > LogLevel.WARNING) return;
        Emit(onLogWarning, Quor.Engine.Diagnostics.LogLevel.Warning, string.Format(warning, args));
    }

    public static void LogError(string err)
    {
        if (CurrentLogLevel > LogLevel.ERROR) return;
        Emit(onLogError, Quor.Engine.Diagnostics.LogLevel.Error, err);
    }

    public static void LogError(string error, params object?[] args)
    {
        if (CurrentLogLevel > LogLevel.ERROR) return;
        Emit(onLogError, Quor.Engine.Diagnostics.LogLevel.Error, string.Format(error, args));
    }

    private static void Emit(Action<string>? handlers, Quor.Engine.Diagnostics.LogLevel level, string text)
    {
        if (handlers != null)
        {
            // Handlers run synchronously on the logging thread, and an exception from one reaches
            // the code that logged.
            handlers(text);
            return;
        }
        if (EngineLog.IsDevelopmentBuild) EngineLog.Write(level, text, null);
    }
}

public class FutureDataException : Exception
{
    public FutureDataException(string message) : base(message) { }
    public FutureDataException(string format, params object?[] args) : base(string.Format(format, args)) { }
}

public class NoDataException : Exception
{
    public NoDataException(string message) : base(message) { }
}
