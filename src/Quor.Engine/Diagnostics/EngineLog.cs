using System.Text;
using System.Text.RegularExpressions;

namespace Quor.Engine.Diagnostics;

/// <summary>
/// The engine's log. Every line goes to the installed sinks; with none installed it writes to the console.
/// Rich-text tags are left in the text; sinks decide whether to strip them or turn them into colours.
/// </summary>
public static partial class EngineLog
{
    // The sinks, replaced by a new array when they change (under the gate), so a line written walks them as they are
    // without copying them.
    private static readonly object gate = new();
    private static volatile ILogSink[] sinks = [];
    private static readonly ILogSink fallback = new ConsoleLogSink(useColors: false);

    /// <summary>True in development builds; the shipped game sets it false.</summary>
    public static bool IsDevelopmentBuild { get; set; } = true;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            var i = Array.IndexOf(sinks, sink);
            if (i >= 0) sinks = [.. sinks.AsSpan(0, i), .. sinks.AsSpan(i + 1)];
        }
    }

    public static void ClearSinks()
    {
        lock (gate) sinks = [];
    }

    public static void Debug(string text, object? context = null) => Write(LogLevel.Debug, text, context);
    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Exception, exception.ToString(), context);

    public static void Write(LogLevel level, string text, object? context)
    {
        if (level < MinimumLevel) return;
        var installed = sinks;
        if (installed.Length == 0)
        {
            fallback.Write(level, text, context);
            return;
        }
        foreach (var s in installed)
        {
            try { s.Write(level, text, context); }
            catch { /* a broken sink must not break the caller */ }
        }
    }

    [GeneratedRegex(@"</?(color(=[^>]*)?|b|i|size(=[^>]*)?)>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTagPattern();

    [GeneratedRegex(@"<color=([^>]*)>|</color>|<b>|</b>|<i>|</i>|<size=[^>]*>|</size>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTokenPattern();

    /// <summary>The text without colour, bold, italic and size tags.</summary>
    public static string StripRichText(string text) => text.IndexOf('<') < 0 ? text : RichTagPattern().Replace(text, "");

    /// <summary>The text with colour tags turned into terminal colour codes.</summary>
    public static string RichTextToAnsi(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        var last = 0;
        foreach (Match m in RichTokenPattern().Matches(text))
        {
            sb.Append(text, last, m.Index - last);
            last = m.Index + m.Length;
            var token = m.Value.ToLowerInvariant();
            if (m.Groups[1].Success) sb.Append(AnsiFor(m.Groups[1].Value));
            else if (token == "</color>") sb.Append("\u001b[39m");
            else if (token == "<b>") sb.Append("\u001b[1m");
            else if (token == "</b>") sb.Append("\u001b[22m");
        }
        sb.Append(text, last, text.Length - last);
        return sb.ToString();
    }

    private static string AnsiFor(string color) => color.Trim('"', '\'').ToLowerInvariant() switch
    {
        "red" => "\u001b[31m",
        "green" or "lime" => "\u001b[32m",
        "yellow" or "orange" => "\u001b[33m",
        "blue" => "\u001b[34m",
        "magenta" or "purple" => "\u001b[35m",
        "cyan" => "\u001b[36m",
        "white" => "\u001b[37m",
        "grey" or "gray" => "\u001b[90m",
        _ => "\u001b[39m",
    };
}
