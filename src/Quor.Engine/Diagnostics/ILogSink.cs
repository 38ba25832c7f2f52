using System.Text;
using System.Text.RegularExpressions;

namespace Quor.Engine.Diagnostics;

/// <summary>Where engine log lines go. The text may carry rich-text colour and bold tags.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text, object? context);
}
