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
}
