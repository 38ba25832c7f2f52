using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quor.Desktop;

/// <summary>Per-frame update and draw times and heap allocations, summarised at exit.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that warm up caches and the JIT and are left out of the summary.</summary>
    public const int WarmUpFrames = 60;

    private readonly List<double> updateMs = new(4096);
    private readonly List<double> drawMs = new(4096);
    private readonly List<long> allocated = new(4096);
    private readonly List<double> intervalMs = new(4096);
    private long lastStamp;
    private int frames;

    public void Record(long updateTicks, long drawTicks, long allocatedBytes)
    {
        frames++;
        var now = Stopwatch.GetTimestamp();
        var interval = (now - lastStamp) * 1000.0 / Stopwatch.Frequency;
        lastStamp = now;
        if (frames <= WarmUpFrames) return;
        intervalMs.Add(interval);
        updateMs.Add(updateTicks * 1000.0 / Stopwatch.Frequency);
        drawMs.Add(drawTicks * 1000.0 / Stopwatch.Frequency);
        allocated.Add(allocatedBytes);
    }

    public int Frames => frames;

    /// <summary>The last recorded frame in one short line, for the window's corner.</summary>
    public string Last() => updateMs.Count == 0
        ? "warming up"
        : string.Create(CultureInfo.InvariantCulture, $"update {updateMs[^1]:0.000} ms  draw {drawMs[^1]:0.000} ms  alloc {allocated[^1]} B");

    /// <summary>As <see cref="Last"/>, written into <paramref name="into"/> without allocating; answers the length.</summary>
    public int FormatLast(Span<char> into)
    {
        if (updateMs.Count == 0)
        {
            "warming up".AsSpan().CopyTo(into);
            return "warming up".Length;
        }
        // Piece by piece: interpolated writing with a culture allocates a little on every call.
        var n = 0;
        Append(into, ref n, "update ");
        n += updateMs[^1].TryFormat(into[n..], out var w, "0.000", CultureInfo.InvariantCulture) ? w : 0;
        Append(into, ref n, " ms  draw ");
        n += drawMs[^1].TryFormat(into[n..], out w, "0.000", CultureInfo.InvariantCulture) ? w : 0;
        Append(into, ref n, " ms  alloc ");
        n += allocated[^1].TryFormat(into[n..], out w, default, CultureInfo.InvariantCulture) ? w : 0;
        Append(into, ref n, " B");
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
        if (n == 0) return sb.ToString();
        Line(sb, "update ms", updateMs);
        Line(sb, "draw ms", drawMs);
        // Whole frames, presenting and waiting for the display included.
        Line(sb, "frame interval ms", intervalMs);
        sb.AppendLine(CultureInfo.InvariantCulture, $"frames per second: {1000.0 * intervalMs.Count / intervalMs.Sum():0.0}");
        var bytes = allocated.Select(b => (double)b).ToList();
        Line(sb, "alloc bytes/frame", bytes);
        sb.AppendLine(CultureInfo.InvariantCulture, $"alloc total bytes: {allocated.Sum()}");
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string label, List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"{label}: median {Percentile(sorted, 0.5):0.###}  p99 {Percentile(sorted, 0.99):0.###}  max {sorted[^1]:0.###}");
    }

    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var idx = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }
}
