/*
 * Collects each line it is given, in order of arrival, for queries by text or level.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Quor.Engine.Diagnostics;

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class RecordingLogSink : ILogSink
{
    public readonly record struct Line(LogLevel Level, string Text, object? Context);
    private readonly List<Line> lines = new();

    /// <summary>
    /// A live view: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<Line> Lines => lines;

    public void Write(LogLevel level, string text, object? context)
    {
        lock (lines) lines.Add(new Line(level, text, context));
    }

    /// <summary>
    /// The match is case-sensitive and looks at the text only, not the context.
    /// </summary>
    public bool Contains(string fragment) => lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public int Count(LogLevel level) => lines.Count(l => l.Level == level);
    public void Clear() => lines.Clear();
}
