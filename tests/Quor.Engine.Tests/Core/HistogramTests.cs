/*
 * Checks a fixed-size histogram against exact answers: its percentiles may be off by one bucket's
 * growth factor, while its count, sum and maximum must be exact. The cases cover spread-out
 * values, mostly zero samples and values outside the range.
 */
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Tests.Core;

public class HistogramTests
{
    public static TheoryData<double> Fractions => new() { 0.01, 0.5, 0.9, 0.99 };

    [Theory]
    [MemberData(nameof(Fractions))]
    public void Percentiles_are_within_one_bucket_of_the_exact_answer(double p)
    {
        var h = new Histogram(0.001, 100_000);
        // A fixed seed gives the same samples on each run.
        var random = new Random(3);
        var values = new double[20_000];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = Math.Exp(random.NextDouble() * 10 - 4); // 0.018 .. 403
            h.Add(values[i]);
        }
        Array.Sort(values);
        // Nearest-rank percentile: for p = 0.5 the rank is 10000, which is index 9999 of the
        // sorted values.
        var exact = values[(int)Math.Ceiling(p * values.Length) - 1];
        // The estimate may lie above the exact value by up to one growth factor, but not below it.
        Assert.InRange(h.Percentile(p), exact, exact * h.Growth);
        Assert.Equal(values[^1], h.Max);
        Assert.Equal(values.Length, h.Count);
    }

    [Fact]
    public void Memory_stays_fixed_and_zeros_stay_zero_however_many_samples_arrive()
    {
        var h = new Histogram(1, 1e10);
        var buckets = h.BucketCount;
        // One sample in a hundred is 4096, so 20,000 of them form the top 1%; the 0.995 percentile
        // falls among them and the median among the zeros.
        for (var i = 0; i < 2_000_000; i++) h.Add(i % 100 == 0 ? 4096 : 0);
        Assert.Equal(buckets, h.BucketCount);
        Assert.Equal(0, h.Percentile(0.5));
        Assert.InRange(h.Percentile(0.995), 4096, 4096 * h.Growth);
        Assert.Equal(4096, h.Max);
        Assert.Equal(20_000 * 4096.0, h.Sum);
    }

    [Fact]
    public void Values_out_of_range_land_in_the_end_buckets_and_an_empty_histogram_answers_zero()
    {
        var h = new Histogram(1, 10);
        Assert.Equal(0, h.Percentile(0.5));
        h.Add(-5);
        h.Add(double.NaN);
        h.Add(1e6);
        // The median of three samples is the second, so both -5 and NaN must have been counted at
        // the low end, which reads as 0.
        Assert.Equal(0, h.Percentile(0.5));
        Assert.Equal(1e6, h.Percentile(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Histogram(0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Histogram(1, 10, 1));
    }
}
