using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;

namespace Quor.Desktop;

/// <summary>
/// Per-frame update and draw times, draw calls and heap allocations, summarised at exit. The samples go into
/// bounded histograms, so a run of any length holds the same memory.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that warm up caches and the JIT and are left out of the summary.</summary>
    public const int WarmUpFrames = 60;

    private readonly Histogram updateMs = Times();
    private readonly Histogram drawMs = Times();
    private readonly Histogram intervalMs = Times();
    private readonly Histogram allocated = new(1, 1e12);
    private readonly Histogram drawCalls = new(1, 1e7);
    private long lastStamp;
    private int frames;
    private double lastUpdateMs;
    private double lastDrawMs;
    private long lastAllocated;
    private int lastDrawCalls = -1;

    /// <summary>Milliseconds from a microsecond to over a minute, each within 2 %.</summary>
    private static Histogram Times() => new(0.001, 100_000);

    /// <summary>Milliseconds from the process's start to the end of its first frame (0 before it).</summary>
    public double FirstFrameMs { get; private set; }

    /// <param name="frameDrawCalls">the draw calls the backend made for the frame; negative when it does not count them</param>
    public void Record(long updateTicks, long drawTicks, long allocatedBytes, int frameDrawCalls = -1)
    {
        frames++;
        var now = Stopwatch.GetTimestamp();
        var interval = (now - lastStamp) * 1000.0 / Stopwatch.Frequency;
        lastStamp = now;
        if (frames == 1) FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (frames <= WarmUpFrames) return;
        lastUpdateMs = updateTicks * 1000.0 / Stopwatch.Frequency;
        lastDrawMs = drawTicks * 1000.0 / Stopwatch.Frequency;
        lastAllocated = allocatedBytes;
        lastDrawCalls = frameDrawCalls;
        intervalMs.Add(interval);
        updateMs.Add(lastUpdateMs);
        drawMs.Add(lastDrawMs);
        allocated.Add(allocatedBytes);
        if (frameDrawCalls >= 0) drawCalls.Add(frameDrawCalls);
    }

    public int Frames => frames;

    /// <summary>The last recorded frame in one short line, for the window's corner.</summary>
    public string Last()
    {
        Span<char> line = stackalloc char[128];
        return new string(line[..FormatLast(line)]);
    }

    /// <summary>As <see cref="Last"/>, written into <paramref name="into"/> without allocating; answers the length.</summary>
    public int FormatLast(Span<char> into)
    {
        var n = 0;
        if (updateMs.Count == 0)
        {
            Append(into, ref n, "warming up");
            return n;
        }
        // Piece by piece: interpolated writing with a culture allocates a little on every call.
        Append(into, ref n, "update ");
        n += lastUpdateMs.TryFormat(into[n..], out var w, "0.000", CultureInfo.InvariantCulture) ? w : 0;
        Append(into, ref n, " ms  draw ");
        n += lastDrawMs.TryFormat(into[n..], out w, "0.000", CultureInfo.InvariantCulture) ? w : 0;
        Append(into, ref n, " ms  alloc ");
        n += lastAllocated.TryFormat(into[n..], out w, default, CultureInfo.InvariantCulture) ? w : 0;
        Append(into, ref n, " B");
        if (lastDrawCalls < 0) return n;
        Append(into, ref n, "  calls ");
        n += lastDrawCalls.TryFormat(into[n..], out w, default, CultureInfo.InvariantCulture) ? w : 0;
        return n;
    }

    private static void Append(Span<char> into, ref int n, string text)
    {
        var k = Math.Min(text.Length, into.Length - n);
        text.AsSpan(0, k).CopyTo(into[n..]);
        n += k;
    }

    public string Summary()
    {
        var sb = new StringBuilder();
        var n = updateMs.Count;
        sb.AppendLine(CultureInfo.InvariantCulture, $"frames: {frames} ({n} measured after {Math.Min(frames, WarmUpFrames)} warm-up frames)");
        if (frames > 0) sb.AppendLine(CultureInfo.InvariantCulture, $"first frame after: {FirstFrameMs:0} ms");
        if (n == 0) return sb.ToString();
        Line(sb, "update ms", updateMs);
        Line(sb, "draw ms", drawMs);
        if (drawCalls.Count > 0) Line(sb, "draw calls/frame", drawCalls, "0");
        // Whole frames, presenting and waiting for the display included.
        Line(sb, "frame interval ms", intervalMs);
        sb.AppendLine(CultureInfo.InvariantCulture, $"frames per second: {1000.0 * intervalMs.Count / intervalMs.Sum:0.0}");
        Line(sb, "alloc bytes/frame", allocated);
        sb.AppendLine(CultureInfo.InvariantCulture, $"alloc total bytes: {allocated.Sum:0}");
        return sb.ToString();
    }

    /// <param name="format">how the figures are written; whole counts are rounded from the bucket edges</param>
    private static void Line(StringBuilder sb, string label, Histogram values, string format = "0.###")
    {
        var c = CultureInfo.InvariantCulture;
        sb.Append(label).Append(": median ").Append(values.Percentile(0.5).ToString(format, c))
            .Append("  p99 ").Append(values.Percentile(0.99).ToString(format, c))
            .Append("  max ").Append(values.Max.ToString(format, c)).AppendLine();
    }
}
