using Quor.Engine.Diagnostics;

namespace Quor.Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData("<color=yellow>[Pool]</color> - Get: <b>ok</b>", "[Pool] - Get: ok")]
    [InlineData("no tags < here", "no tags < here")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    public void RichTextTagsAreStripped(string text, string expected) => Assert.Equal(expected, EngineLog.StripRichText(text));

    [Fact]
    public void ColourTagsBecomeTerminalColours()
    {
        var ansi = EngineLog.RichTextToAnsi("<color=red>bad</color> plain");
        Assert.Equal("\u001b[31mbad\u001b[39m plain", ansi);
    }

    [Fact]
    public void LinesCarryLevelAndContextAndRespectTheMinimumLevel()
    {
        var sink = new RecordingLogSink();
        EngineLog.ClearSinks();
        EngineLog.AddSink(sink);
        var old = EngineLog.MinimumLevel;
        try
        {
            EngineLog.MinimumLevel = LogLevel.Info;
            EngineLog.Debug("hidden");
            EngineLog.Warning("shown", "ctx");
            Assert.Single(sink.Lines);
            Assert.Equal((LogLevel.Warning, "shown", (object?)"ctx"), (sink.Lines[0].Level, sink.Lines[0].Text, sink.Lines[0].Context));
        }
        finally
        {
            EngineLog.MinimumLevel = old;
            EngineLog.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData(LogLevel.Info, "[Windows] shown GameMain", null, "I [Windows] shown GameMain")]
    [InlineData(LogLevel.Warning, "<color=yellow>[Pool]</color> empty", "Board", "W [Pool] empty (Board)")]
    [InlineData(LogLevel.Error, "bad", "", "E bad")]
    public void ConsoleLinesCarryTheLevelTheTextAndTheContext(LogLevel level, string text, string? context, string expected)
    {
        var written = new StringWriter();
        new ConsoleLogSink(useColors: false, written).Write(level, text, context);
        Assert.Equal(expected + Environment.NewLine, written.ToString());
    }

    [Fact]
    public void ALongLineIsWrittenWhole()
    {
        var written = new StringWriter();
        var text = new string('x', 1000);
        new ConsoleLogSink(useColors: false, written).Write(LogLevel.Info, text, "ctx");
        Assert.Equal("I " + text + " (ctx)" + Environment.NewLine, written.ToString());
    }

    [Fact]
    public void WritingALineMakesNothing()
    {
        var sink = new ConsoleLogSink(useColors: false, TextWriter.Synchronized(new StreamWriter(Stream.Null)));
        EngineLog.AddSink(sink);
        try
        {
            for (var i = 0; i < 100; i++) EngineLog.Write(LogLevel.Error, "[Windows] shown GameMain", "Window Manager");
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) EngineLog.Write(LogLevel.Error, "[Windows] shown GameMain", "Window Manager");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }
}
