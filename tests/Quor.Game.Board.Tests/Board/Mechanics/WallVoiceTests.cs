/*
 * Checks that WallController cycles through its voices, and that with debug logs off a call
 * neither writes nor allocates. A private sink collects the engine's log lines while two calls are
 * made, the first of them measured for allocated bytes.
 */
using Quor.Engine.Audio;
using Quor.Engine.Diagnostics;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>A compactor wall says its characters' voices in turn, logging each one only while debug logs are written.</summary>
public class WallVoiceTests : BoardFixture
{
    /// <summary>
    /// Keeps the text of each line written, whatever its level, so an empty list means nothing at
    /// all was logged.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public readonly List<string> Written = new();
        public void Write(LogLevel level, string text, object? context) => Written.Add(text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_voice_comes_in_turn_and_is_logged_only_with_debug_logs_on(bool logs)
    {
        Debug.enableDebug = logs;
        var wall = new SceneObject("Wall").Add<WallController>();
        var hovrin = AudioClip.Create("hovrin_grunt", new float[8], 1, 8000);
        var bolvi = AudioClip.Create("bolvi_sigh", new float[8], 1, 8000);
        wall.characterVoices = [hovrin, bolvi];
        // Uses up hovrin and warms the call before measuring. It runs before the sink is added, so
        // its line is not counted; the next call gives bolvi and the one after wraps round to
        // hovrin.
        wall.SayNextVoice();
        var sink = new Lines();
        EngineLog.AddSink(sink);
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var said = wall.SayNextVoice();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(bolvi, said);
            Assert.Same(hovrin, wall.SayNextVoice());
            if (logs)
            {
                // Two calls were made while the sink was attached, hence two lines.
                Assert.Equal(2, sink.Written.Count(l => l.Contains("[WallController] voice ", StringComparison.Ordinal)));
                Assert.Contains(sink.Written, l => l.Contains("[WallController] voice bolvi_sigh", StringComparison.Ordinal));
            }
            else
            {
                Assert.Empty(sink.Written);
                Assert.Equal(0, bytes);
            }
        }
        finally
        {
            // The sink list is shared by the engine, so it is restored even when an assertion
            // fails.
            EngineLog.RemoveSink(sink);
        }
    }
}
