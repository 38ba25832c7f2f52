using System.Text;
using System.Text.RegularExpressions;

namespace Quor.Engine.Diagnostics;

/// <summary>Writes lines to standard error (or the writer given), colouring rich-text tags when asked to.</summary>
public sealed class ConsoleLogSink(bool useColors, TextWriter? writer = null) : ILogSink
{
    // The line is put together in this kept buffer and written in one call, so a line makes no new text.
    private readonly object gate = new();
    private char[] line = new char[256];

    public void Write(LogLevel level, string text, object? context)
    {
        var body = useColors ? EngineLog.RichTextToAnsi(text) : EngineLog.StripRichText(text);
        var prefix = level switch
        {
            LogLevel.Warning => "W ",
            LogLevel.Error => "E ",
            LogLevel.Exception => "X ",
            LogLevel.Debug => "D ",
            _ => "I ",
        };
        var ctx = ContextName(context);
        lock (gate)
        {
            var length = prefix.Length + body.Length + (ctx.Length == 0 ? 0 : ctx.Length + 3);
            if (line.Length < length) line = new char[Math.Max(length, line.Length * 2)];
            var n = 0;
            Append(prefix, ref n);
            Append(body, ref n);
            if (ctx.Length > 0)
            {
                Append(" (", ref n);
                Append(ctx, ref n);
                Append(")", ref n);
            }
            (writer ?? Console.Error).WriteLine(line.AsSpan(0, n));
        }
    }

    private void Append(string part, ref int n)
    {
        part.CopyTo(0, line, n, part.Length);
        n += part.Length;
    }

    internal static string ContextName(object? context) => context switch
    {
        null => "",
        Objects.SceneObject o => o.Name,
        Objects.Component c => c.Name,
        _ => context.ToString() ?? "",
    };
}
