namespace Quor.Engine.Diagnostics;

/// <summary>
/// A bounded record of non-negative samples for percentiles over runs of any length: buckets grow geometrically
/// from <see cref="Smallest"/> by <see cref="Growth"/> (a sample is placed within that relative error), so the
/// memory is fixed whatever the number of samples. Values below <see cref="Smallest"/> count as zero; the count,
/// sum, and maximum are exact.
/// </summary>
public sealed class Histogram
{
    private readonly long[] counts;
    private readonly double logGrowth;

    /// <param name="smallest">the smallest value told apart from zero</param>
    /// <param name="largest">values above it share the last bucket (the maximum stays exact)</param>
    /// <param name="growth">the ratio of one bucket's upper edge to the one below (1.02: within 2 %)</param>
    public Histogram(double smallest, double largest, double growth = 1.02)
    {
        if (smallest <= 0 || largest <= smallest) throw new ArgumentOutOfRangeException(nameof(largest), "a histogram needs 0 < smallest < largest");
        if (growth <= 1) throw new ArgumentOutOfRangeException(nameof(growth), "buckets must grow");
        Smallest = smallest;
        Growth = growth;
        logGrowth = Math.Log(growth);
        counts = new long[2 + (int)Math.Ceiling(Math.Log(largest / smallest) / logGrowth)];
    }

    public double Smallest { get; }
    public double Growth { get; }
    public long Count { get; private set; }
    public double Sum { get; private set; }
    public double Max { get; private set; }

    /// <summary>Buckets held (fixed at construction).</summary>
    public int BucketCount => counts.Length;

    public void Add(double value)
    {
        if (double.IsNaN(value) || value < 0) value = 0;
        counts[BucketOf(value)]++;
        Count++;
        Sum += value;
        if (value > Max) Max = value;
    }

    private int BucketOf(double value)
    {
        if (value < Smallest) return 0;
        var k = 1 + (int)(Math.Log(value / Smallest) / logGrowth);
        return Math.Min(k, counts.Length - 1);
    }

    /// <summary>
    /// The value at or below which the fraction <paramref name="p"/> of the samples lie: the upper edge of the
    /// bucket that holds that sample, never above the maximum; 0 without samples.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (var k = 0; k < counts.Length; k++)
        {
            seen += counts[k];
            if (seen < rank) continue;
            if (k == 0) return 0;
            return k == counts.Length - 1 ? Max : Math.Min(Max, Smallest * Math.Pow(Growth, k));
        }
        return Max;
    }
}
