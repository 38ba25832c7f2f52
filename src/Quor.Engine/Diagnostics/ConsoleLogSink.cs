using System.Text;
using System.Text.RegularExpressions;

namespace Quor.Engine.Diagnostics;

/// <summary>Writes lines to standard error, colouring rich-text tags when asked to.</summary>
public sealed class ConsoleLogSink(bool useColors) : ILogSink
{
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
        Console.Error.WriteLine(ctx.Length == 0 ? prefix + body : $"{prefix}{body} ({ctx})");
    }

    internal static string ContextName(object? context) => context switch
    {
        null => "",
        Objects.SceneObject o => o.Name,
        Objects.Component c => c.Name,
        _ => context.ToString() ?? "",
    };
}
