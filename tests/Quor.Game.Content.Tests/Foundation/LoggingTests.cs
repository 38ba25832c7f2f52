/*
 * Checks the output of three logging front ends, the game's Debug class, the developer's Debugger
 * and the core Logger, plus the TextRich helper and the DebugController switches. The log tests
 * set static switches, write lines and read them back from host.Log, through LastLine, the line
 * count or Logged. Expected strings are compared whole, so the order and nesting of the colour and
 * style tags is part of what is pinned. Two tests also count allocated bytes, to show that a
 * dropped line costs nothing on the calling thread.
 */
using DebugTools;
using Quor.Engine.Maths;
using TamblinGames.Core.Utils;
using CoreLogLevel = TamblinGames.Core.Debug.LogLevel;
using Logger = TamblinGames.Core.Debug.Logger;

namespace Quor.Game.Tests.Foundation;

public sealed class LoggingTests : FoundationTest
{
    /// <summary>
    /// Indexing from the end needs at least one line in the log, so tests that expect silence look
    /// at host.Log.Lines instead.
    /// </summary>
    private string LastLine => host.Log.Lines[^1].Text;

    [Fact]
    public void A_priority_line_with_a_sender_has_the_marker_and_the_white_sender()
    {
        global::Debug.Log("x", "S", global::Debug.Priority.Low);
        Assert.Equal("<color=green>)))) </color><color=white>S:</color> x", LastLine);
    }

    [Fact]
    public void A_coloured_priority_line_uses_the_hex_code()
    {
        global::Debug.Log("x", Color.White, global::Debug.Priority.Important);
        Assert.Equal("<color=red>)))) </color><color=#FFFFFF>x</color>", LastLine);
        // The colour wraps the message alone, while the sender keeps its own white tag. Channels
        // are cut down to bytes, not rounded: 0.5 * 255 = 127.5 gives 7F, where rounding up would
        // give 80.
        global::Debug.Log("x", new Color(0.5f, 1f, 0f), "S", global::Debug.Priority.Critical);
        Assert.Equal("<color=magenta>)))) </color><color=white>S:</color> <color=#7FFF00>x</color>", LastLine);
    }

    /// <summary>
    /// The last row casts 4, a value outside the named priorities, and expects an empty marker
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(global::Debug.Priority.Low, "<color=green>)))) </color>")]
    [InlineData(global::Debug.Priority.Moderate, "<color=yellow>)))) </color>")]
    [InlineData(global::Debug.Priority.Important, "<color=red>)))) </color>")]
    [InlineData(global::Debug.Priority.Critical, "<color=magenta>)))) </color>")]
    [InlineData((global::Debug.Priority)4, "")]
    public void Priority_markers(global::Debug.Priority priority, string marker) =>
        Assert.Equal(marker, global::Debug.GetColorPriority(priority));

    [Fact]
    public void Switched_off_nothing_is_printed_unless_development_logs_are_on()
    {
        // Four calls across the plain, warning, error and priority forms must all stay silent,
        // Critical included, so the switch outranks the priority.
        global::Debug.enableDebug = false;
        global::Debug.Log("a");
        global::Debug.LogWarning("b");
        global::Debug.LogError("c");
        global::Debug.Log("d", "S", global::Debug.Priority.Critical);
        Assert.Empty(host.Log.Lines);
        // enableDebug is still false here; DevelopmentLogs alone is enough to let the line
        // through.
        global::Debug.DevelopmentLogs = true;
        global::Debug.LogError("kept");
        Assert.Equal("kept", LastLine);
    }

    [Fact]
    public void A_priority_switched_off_in_the_asset_prints_nothing_while_others_print()
    {
        // The array is read by priority, in the order Low, Moderate, Important, Critical. The
        // false at index 1 therefore silences Moderate, and the true at index 2 lets Important
        // print.
        RegisterResource("Priority", new AssetPriority { priorities = new[] { true, false, true, true } });
        global::Debug.Log("quiet", "S", global::Debug.Priority.Moderate);
        Assert.Empty(host.Log.Lines);
        global::Debug.Log("loud", "S", global::Debug.Priority.Important);
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void The_developer_logger_colours_by_level_and_wraps_style_around_colour()
    {
        // LogColor.None does not mean uncoloured: the message takes lime, the colour of its level.
        // Bold wraps the sender and the message but leaves the [INFO] marker plain.
        Debugger.LogInfo("hello", LogColor.None, LogStyle.Bold);
        var sender = typeof(LoggingTests).FullName!.ToUpperInvariant();
        Assert.Equal("<color=lime>[INFO] - </color><b><color=lime>[" + sender + "] - </color></b><b><color=lime>hello</color></b>", LastLine);
    }

    [Fact]
    public void Allowed_and_excluded_classes_filter_and_clear_each_other()
    {
        // The filter compares the calling class. The list names string and not LoggingTests, so
        // the warning is dropped.
        Debugger.TypesAllowed = new List<Type> { typeof(string) };
        Debugger.LogWarning("dropped");
        Assert.Empty(host.Log.Lines);
        // Assigning one list empties the other. Without that, the allowed list would still hold
        // back this class, and "printed" would not show up.
        Debugger.TypesExcluded = new List<Type> { typeof(string) };
        Assert.Empty(Debugger.TypesAllowed);
        Debugger.LogWarning("printed");
        Assert.Single(host.Log.Lines);
        Debugger.TypesExcluded = new List<Type> { typeof(LoggingTests) };
        Debugger.LogError("dropped too");
        // Still the one line from before: naming the calling class in the excluded list drops even
        // an error.
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void The_developer_logger_honours_its_switch_and_lowest_level()
    {
        Debugger.LogLevel = DebugTools.LogLevel.Error;
        Debugger.LogWarning("below");
        Assert.Empty(host.Log.Lines);
        // Adding the component is enough, with no frame run. The line after it is an error, which
        // the lowest level would let through, so its absence comes from the switch.
        new Quor.Engine.Objects.SceneObject("gate").Add<DisableDebugger>();
        Debugger.LogError("off");
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void An_interpolated_developer_line_prints_as_the_joined_text_and_costs_nothing_below_the_lowest_level()
    {
        var id = QuorCasual.UI.WindowId.OptionsPopup;
        var shown = true;
        // The concatenated form sets the expected text, and the interpolated call below must give
        // the same line, colour and sender included.
        Debugger.LogWarning("Window: " + id + " shown " + (shown ? "True" : "False"), LogColor.Red);
        var joined = LastLine;
        Debugger.LogWarning($"Window: {id} shown {(shown ? "True" : "False")}", LogColor.Red);
        Assert.Equal(joined, LastLine);
        Assert.Contains("[" + typeof(LoggingTests).FullName!.ToUpperInvariant() + "]", LastLine);

        Debugger.LogLevel = DebugTools.LogLevel.Error;
        var lines = host.Log.Lines.Count;
        // A first call outside the measurement absorbs one-time costs such as compiling the
        // method.
        Debugger.LogDebug($"warm {id}");
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Formatting an enum and a number into a string would allocate, so zero bytes means that
        // the holes are not formatted when the level is too low.
        for (var i = 0; i < 10; i++) Debugger.LogDebug($"Window: {id} number {i}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(lines, host.Log.Lines.Count);
    }

    /// <summary>
    /// The rows drop the line by the developer level, drop it by the engine level, and let it pass
    /// both.
    /// </summary>
    [Theory]
    [InlineData(DebugTools.LogLevel.Error, Quor.Engine.Diagnostics.LogLevel.Debug, true)]
    [InlineData(DebugTools.LogLevel.Verbose, Quor.Engine.Diagnostics.LogLevel.Warning, true)]
    [InlineData(DebugTools.LogLevel.Verbose, Quor.Engine.Diagnostics.LogLevel.Debug, false)]
    public void A_line_below_either_lowest_level_is_dropped_without_a_look_at_the_caller(
        DebugTools.LogLevel lowest, Quor.Engine.Diagnostics.LogLevel engineLowest, bool dropped)
    {
        // The engine level is static and would leak into other tests, hence the restore in the
        // finally block.
        var old = Quor.Engine.Diagnostics.EngineLog.MinimumLevel;
        Debugger.LogLevel = lowest;
        Quor.Engine.Diagnostics.EngineLog.MinimumLevel = engineLowest;
        try
        {
            // Warm-up calls may print in the third row, so the log is cleared before counting
            // starts.
            Debugger.LogDebug("warm");
            Debugger.LogVerbose("warm");
            host.Log.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                Debugger.LogDebug("often");
                Debugger.Log(DebugTools.LogLevel.Info, "often");
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Bytes are checked just for dropped lines, since printing may allocate. When nothing
            // is dropped, 50 passes with two calls each give 100 lines.
            if (dropped)
            {
                Assert.Empty(host.Log.Lines);
                Assert.Equal(0, bytes);
            }
            else Assert.Equal(100, host.Log.Lines.Count);
        }
        finally
        {
            Quor.Engine.Diagnostics.EngineLog.MinimumLevel = old;
        }
    }

    /// <summary>
    /// A null leaves the property unset, while None and Normal are set explicitly and add no tag.
    /// Nesting is fixed: bold outside italics, italics outside colour.
    /// </summary>
    [Theory]
    [InlineData("t", null, null, "t")]
    [InlineData("t", LogColor.None, LogStyle.Italics, "<i>t</i>")]
    [InlineData("t", LogColor.Red, null, "<color=red>t</color>")]
    [InlineData("t", LogColor.Darkblue, LogStyle.BoldAndItalics, "<b><i><color=darkblue>t</color></i></b>")]
    [InlineData("t", LogColor.Teal, LogStyle.Normal, "<color=teal>t</color>")]
    public void Rich_text_pieces(string text, LogColor? color, LogStyle? style, string expected)
    {
        var piece = new TextRich(text);
        if (color.HasValue) piece.Color = color.Value;
        if (style.HasValue) piece.Style = style.Value;
        Assert.Equal(expected, piece.ToString());
    }

    /// <summary>
    /// A line prints when its own level is not below the current one. At ERROR the ALWAYS line and
    /// the error pass; at ALWAYS even the error is held back; at DISABLED nothing passes.
    /// </summary>
    [Theory]
    [InlineData(CoreLogLevel.INFO, true, true, true, true)]
    [InlineData(CoreLogLevel.ERROR, true, false, false, true)]
    [InlineData(CoreLogLevel.ALWAYS, true, false, false, false)]
    [InlineData(CoreLogLevel.DISABLED, false, false, false, false)]
    [InlineData(CoreLogLevel.VERBOSE, true, true, true, true)]
    public void Developer_levels(CoreLogLevel current, bool alwaysInfo, bool infoInfo, bool warning, bool error)
    {
        Logger.CurrentLogLevel = current;
        Logger.LogInfo(CoreLogLevel.ALWAYS, "always");
        Logger.LogInfo(CoreLogLevel.INFO, "info {0}", 1);
        Logger.LogWarning("warn");
        Logger.LogError("err {0}", 2);
        Assert.Equal(alwaysInfo, Logged("always"));
        Assert.Equal(infoInfo, Logged("info 1"));
        Assert.Equal(warning, Logged("warn"));
        Assert.Equal(error, Logged("err 2"));
        Logger.LogInfo(CoreLogLevel.DEBUG, "debug");
        // The expectation relies on the numeric order of the enum, so reordering its members
        // changes what this asserts.
        Assert.Equal(current <= CoreLogLevel.DEBUG, Logged("debug"));
    }

    [Fact]
    public void A_handler_takes_the_line_instead_of_the_engine_log()
    {
        var seen = new List<string>();
        Action<string> handler = seen.Add;
        Logger.OnLogError += handler;
        Logger.LogError("to handler");
        // OnLogError is static. Once the handler is gone, the next error falls back to the engine
        // log.
        Logger.OnLogError -= handler;
        Logger.LogError("to log");
        Assert.Equal(new[] { "to handler" }, seen);
        Assert.True(Logged("to log"));
        Assert.False(Logged("to handler"));
    }

    [Fact]
    public void Named_channels_are_off_and_keyed_channels_follow_the_asset()
    {
        // SwitchInput reads true and AudioLibrary false from this list, whereas a channel asked
        // for by a string such as "Bundles" is off. The asset is registered before the controller
        // is first used here.
        var asset = new DebugLogConfiguratorAsset { showLogs = new List<bool> { false, true } };
        RegisterResource("Debug Log Configurator/DebugLogConfigurator", asset);
        var controller = DebugController.Instance!;
        Assert.False(controller.ShowLogs("Bundles"));
        Assert.True(controller.ShowLogs(DebugLogConfiguratorAsset.KEYS.SwitchInput));
        Assert.False(controller.ShowLogs(DebugLogConfiguratorAsset.KEYS.AudioLibrary));
        Assert.NotNull(controller.Get<Persistent>());
    }
}
