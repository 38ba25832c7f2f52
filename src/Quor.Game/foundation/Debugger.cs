/*
 * Filters, formats and writes developer log lines. A level operation such as LogInfo first checks
 * Prints, and only then walks the stack for the calling class and hands over to the private Log.
 * That applies the type filter and builds a LogMessage, whose TextRich pieces add the colour and
 * style tags, and PrendelLog passes the text to the engine log. Interpolated strings go through
 * LogText, which makes the level check before any piece is formatted. The switches and type lists
 * are static, with a reset registered in StaticStateRegistry.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Quor.Engine.Diagnostics;

namespace DebugTools;

/// <summary>
/// The numeric order matters: Prints compares levels with &gt;=, so a higher value must mean a more
/// serious line.
/// </summary>
public enum LogLevel { Verbose = 0, Debug = 1, Info = 2, Warning = 3, Error = 4 }
public enum LogLevelVisibility { Full = 0, Condensed = 1, Disabled = 2 }
public enum LogStyle { Normal = 0, Bold = 1, Italics = 2, BoldAndItalics = 3 }

/// <summary>
/// TextRich writes the member's name in lower case as the colour tag, so renaming a member changes
/// the printed markup.
/// </summary>
public enum LogColor
{
    None = 0, Black = 1, Blue = 2, Brown = 3, Cyan = 4, Darkblue = 5, Green = 6, Grey = 7, Lightblue = 8, Lime = 9,
    Magenta = 10, Maroon = 11, Navy = 12, Olive = 13, Orange = 14, Purple = 15, Red = 16, Silver = 17, Teal = 18,
    White = 19, Yellow = 20,
}

/// <summary>A piece of a log line with an optional colour and style; style tags enclose colour tags.</summary>
public sealed class TextRich
{
    private readonly string textContent;
    private LogColor logColor;
    private LogStyle logStyle;
    /// <summary>
    /// Raised by any assignment through Color or Style, even of None or Normal, though ToString
    /// adds no tag for those two values.
    /// </summary>
    private bool colorSetted, styleSetted;

    public TextRich(string text) => textContent = text;
    /// <summary>
    /// Assigns through the property rather than the field, so that the flag is raised too.
    /// </summary>
    public TextRich(string text, LogColor color) : this(text) { Color = color; }
    public TextRich(string text, LogColor color, LogStyle style) : this(text, color) { Style = style; }

    public LogColor Color { get => logColor; set { logColor = value; colorSetted = true; } }
    public LogStyle Style { get => logStyle; set { logStyle = value; styleSetted = true; } }

    public override string ToString()
    {
        var text = textContent;
        // Colour goes on first and style around it: "x" in Red and Bold becomes
        // <b><color=red>x</color></b>.
        if (colorSetted && logColor != LogColor.None) text = "<color=" + logColor.ToString().ToLowerInvariant() + ">" + text + "</color>";
        if (styleSetted)
        {
            text = logStyle switch
            {
                LogStyle.Bold => "<b>" + text + "</b>",
                LogStyle.Italics => "<i>" + text + "</i>",
                LogStyle.BoldAndItalics => "<b><i>" + text + "</i></b>",
                _ => text,
            };
        }
        return text;
    }
}

/// <summary>One line of the developer logger: level prefix, sender prefix and message.</summary>
public sealed class LogMessage
{
    public LogLevel Level { get; }
    public LogColor Color { get; }
    public Type Sender { get; }
    public LogStyle Style { get; }
    private readonly TextRich? debugLevelPrefix;
    private readonly TextRich senderPrefix;
    private readonly TextRich messagePart;

    public LogMessage(LogLevel level, string message, LogColor color, LogStyle style, Type sender)
    {
        Level = level;
        Sender = sender;
        Style = style;
        // A line without a colour takes its level's, so an Info line turns Lime, while an explicit
        // colour wins. The level prefix uses the level's colour in both cases.
        Color = color == LogColor.None && Debugger.OverrideNonColorizedLogWithLevelColor ? Debugger.GetLoggerColor(level) : color;
        var name = level.ToString().ToUpperInvariant();
        // For an Info line, Full gives "[INFO] - ", Condensed gives "[I] - " and Disabled leaves
        // the prefix out.
        debugLevelPrefix = Debugger.LevelVisibility switch
        {
            LogLevelVisibility.Full => new TextRich("[" + name + "] - ", Debugger.GetLoggerColor(level)),
            LogLevelVisibility.Condensed => new TextRich("[" + name[0] + "] - ", Debugger.GetLoggerColor(level)),
            _ => null,
        };
        // FullName is null for some types, such as generic type parameters, so the short name
        // stands in.
        senderPrefix = new TextRich("[" + (sender.FullName ?? sender.Name).ToUpperInvariant() + "] - ", Color, style);
        messagePart = new TextRich(message, Color, style);
    }

    /// <summary>
    /// Put together again on each read; a missing level prefix counts as empty text.
    /// </summary>
    public string Text => (debugLevelPrefix?.ToString() ?? "") + senderPrefix + messagePart;

    public override string ToString() => Text;
}

/// <summary>
/// The developer logger of the window framework, the UI input gate and the map flow. It prints only when enabled and
/// in a development build; the sender is the class of the code that called a level operation.
/// </summary>
public static class Debugger
{
    private static List<Type> typesAllowed = new(), typesExcluded = new();

    /// <summary>
    /// The reset repeats the initial values of the fields and properties below, so a new switch
    /// needs a line here as well. It also turns Enabled back on after DisableDebugger.
    /// </summary>
    static Debugger() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() =>
    {
        Enabled = true;
        LogLevel = LogLevel.Verbose;
        typesAllowed = new List<Type>();
        typesExcluded = new List<Type>();
    });

    public static bool Enabled { get; set; } = true;
    public static bool LogInMasterBuild => false;
    public static LogLevel LogLevel { get; set; } = LogLevel.Verbose;
    public static LogLevelVisibility LevelVisibility => LogLevelVisibility.Full;
    public static bool OverrideNonColorizedLogWithLevelColor => true;

    public static List<Type> TypesAllowed
    {
        get => typesAllowed;
        // Setting one list empties the other, so only one filter is in force, and null means no
        // filter. The list is stored as passed, so later changes to it take effect at once.
        set
        {
            typesAllowed = value ?? new List<Type>();
            typesExcluded = new List<Type>();
        }
    }

    public static List<Type> TypesExcluded
    {
        get => typesExcluded;
        set
        {
            typesExcluded = value ?? new List<Type>();
            typesAllowed = new List<Type>();
        }
    }

    public static void DisableDebugger() => Enabled = false;

    // The caller's class is looked up only for a line that prints: finding it walks the stack, which costs time and
    // memory on every call of a level that is switched off. A line written as an interpolated string is not even
    // put together then (the LogText overloads).
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogVerbose(string message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        // CallerType counts stack frames, so it has to be called directly from here; from a shared
        // helper it would report Debugger as the sender.
        if (Prints(LogLevel.Verbose)) Log(LogLevel.Verbose, message, color, style, CallerType());
    }

    /// <summary>
    /// C# prefers this overload when the argument is an interpolated string. If the level is off,
    /// the expressions in its holes are not evaluated either, so they should have no needed side
    /// effects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogVerbose(ref LogText<VerboseLevel> message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        // The level was checked when the handler was built at the call site, so its stored answer
        // is used here.
        if (message.Prints) Log(LogLevel.Verbose, message.ToStringAndClear(), color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogDebug(string message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (Prints(LogLevel.Debug)) Log(LogLevel.Debug, message, color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogDebug(ref LogText<DebugLevel> message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (message.Prints) Log(LogLevel.Debug, message.ToStringAndClear(), color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogInfo(string message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (Prints(LogLevel.Info)) Log(LogLevel.Info, message, color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogInfo(ref LogText<InfoLevel> message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (message.Prints) Log(LogLevel.Info, message.ToStringAndClear(), color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(string message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (Prints(LogLevel.Warning)) Log(LogLevel.Warning, message, color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(ref LogText<WarningLevel> message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (message.Prints) Log(LogLevel.Warning, message.ToStringAndClear(), color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (Prints(LogLevel.Error)) Log(LogLevel.Error, message, color, style, CallerType());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(ref LogText<ErrorLevel> message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (message.Prints) Log(LogLevel.Error, message.ToStringAndClear(), color, style, CallerType());
    }

    /// <summary>
    /// The level is a run-time value here and there is no LogText form, so an interpolated string
    /// is put together before the check. The five-argument call below picks the private overload.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(LogLevel level, string message, LogColor color = LogColor.None, LogStyle style = LogStyle.Normal)
    {
        if (Prints(level)) Log(level, message, color, style, CallerType());
    }

    /// <summary>Whether a line of <paramref name="level"/> prints at all (before the sender's filter).</summary>
    public static bool Prints(LogLevel level) => MustLog() && level >= LogLevel && EngineLog.MinimumLevel <= EngineLevel(level);

    private static void Log(LogLevel level, string message, LogColor color, LogStyle style, Type sender)
    {
        if (!Prints(level)) return;
        if (!TypeMustBeLogged(sender)) return;
        PrendelLog(new LogMessage(level, message, color, style, sender));
    }

    /// <summary>
    /// LogInMasterBuild is constantly false, so outside a development build nothing prints,
    /// whatever Enabled says.
    /// </summary>
    public static bool MustLog() => Enabled && (EngineLog.IsDevelopmentBuild || LogInMasterBuild);

    public static bool TypeMustBeLogged(Type type)
    {
        // A non-empty allowed list decides alone and the excluded list is then not consulted.
        // Types are matched exactly: listing a base class does not cover the classes derived from
        // it.
        if (typesAllowed.Count > 0) return typesAllowed.Contains(type);
        if (typesExcluded.Count > 0) return !typesExcluded.Contains(type);
        return true;
    }

    /// <summary>
    /// The last arm covers Error and any value outside the enum.
    /// </summary>
    public static LogColor GetLoggerColor(LogLevel level) => level switch
    {
        LogLevel.Verbose => LogColor.White,
        LogLevel.Debug => LogColor.Cyan,
        LogLevel.Info => LogColor.Lime,
        LogLevel.Warning => LogColor.Yellow,
        _ => LogColor.Red,
    };

    /// <summary>
    /// Applies none of this class's filters; the private Log has run them before it calls this.
    /// </summary>
    public static void PrendelLog(LogMessage logMessage)
    {
        EngineLog.Write(EngineLevel(logMessage.Level), logMessage.Text, null);
    }

    /// <summary>
    /// Verbose, Debug and Info share the engine's Info level, so an engine minimum above Info
    /// silences all three, whatever LogLevel is set to here.
    /// </summary>
    private static Quor.Engine.Diagnostics.LogLevel EngineLevel(LogLevel level) => level switch
    {
        LogLevel.Error => Quor.Engine.Diagnostics.LogLevel.Error,
        LogLevel.Warning => Quor.Engine.Diagnostics.LogLevel.Warning,
        _ => Quor.Engine.Diagnostics.LogLevel.Info,
    };

    /// <summary>
    /// The class of the code that called the public level operation: two frames up (this helper, then the level
    /// operation). Compiler-made classes (lambdas, routines) are reported as the class that declares them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Type CallerType()
    {
        // Frame 0 is this method, frame 1 the level operation and frame 2 its caller; false skips
        // the file and line lookup. Debugger itself is reported when the frame has no method or
        // declaring type.
        var type = new StackFrame(2, false).GetMethod()?.DeclaringType ?? typeof(Debugger);
        while (type.DeclaringType != null && type.IsDefined(typeof(CompilerGeneratedAttribute), false)) type = type.DeclaringType;
        return type;
    }
}

/// <summary>The level a <see cref="LogText{TLevel}"/> line is written at, as a type.</summary>
public interface ILogLevelKind
{
    /// <summary>
    /// Static, so that LogText can read the level from its type argument alone; its constructor is
    /// called by compiled code that passes no level.
    /// </summary>
    static abstract LogLevel Level { get; }
}

public readonly struct VerboseLevel : ILogLevelKind { public static LogLevel Level => LogLevel.Verbose; }
public readonly struct DebugLevel : ILogLevelKind { public static LogLevel Level => LogLevel.Debug; }
public readonly struct InfoLevel : ILogLevelKind { public static LogLevel Level => LogLevel.Info; }
public readonly struct WarningLevel : ILogLevelKind { public static LogLevel Level => LogLevel.Warning; }
public readonly struct ErrorLevel : ILogLevelKind { public static LogLevel Level => LogLevel.Error; }

/// <summary>
/// A developer log line written as an interpolated string: its pieces are put together only when a line of its
/// level prints, so a switched-off line costs no text.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText<TLevel> where TLevel : struct, ILogLevelKind
{
    /// <summary>
    /// Stays at its default value when the line does not print; the appends are then skipped.
    /// </summary>
    private DefaultInterpolatedStringHandler text;

    /// <summary>
    /// The compiler supplies both counts at the call site, and a false prints makes the generated
    /// code skip all the appends.
    /// </summary>
    public LogText(int literalLength, int formattedCount, out bool prints)
    {
        Prints = prints = Debugger.Prints(TLevel.Level);
        text = prints ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool Prints { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    /// <summary>
    /// Takes holes without an alignment or format specifier, the form that these two overloads
    /// accept.
    /// </summary>
    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    /// <summary>
    /// Clearing gives the handler's pooled buffer back, so call this once for each line.
    /// </summary>
    public string ToStringAndClear() => Prints ? text.ToStringAndClear() : "";
}
