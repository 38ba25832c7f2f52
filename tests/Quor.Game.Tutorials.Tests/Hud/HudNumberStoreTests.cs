/*
 * Checks that HudNumbers makes the text of a plain number or of a decrement once and then returns
 * the same string, by reading the thread's allocated bytes before and after the calls.
 */
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>The store of plain number texts as it fills during play.</summary>
public sealed class HudNumberStoreTests
{
    [Fact]
    public void A_value_shown_for_the_first_time_costs_its_text_only_however_many_values_are_kept()
    {
        // Called before the measurement, so that what the store may set up at its first use is not
        // counted.
        HudNumbers.Plain(0);
        const int count = 2000;
        // Seven digits: 22 bytes of object and 14 of characters, rounded up to 40.
        const int textBytes = 40;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) HudNumbers.Plain(7_000_000 + i);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 2000 × 40 = 80,000 bytes, all taken by the texts, so storage that grew
        // during the loop would go over it.
        Assert.InRange(bytes, 0, count * textBytes);
        Assert.Equal("7001999", HudNumbers.Plain(7_001_999));
        Assert.Same(HudNumbers.Plain(7_000_000), HudNumbers.Plain(7_000_000));
    }

    [Theory]
    [InlineData(1, "-1")]
    [InlineData(3, "-3")]
    [InlineData(12, "-12")]
    [InlineData(0, "-0")]
    public void A_decrement_reads_as_minus_the_value_and_is_made_once(int value, string expected)
    {
        var first = HudNumbers.Decrement(value);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = HudNumbers.Decrement(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, first);
        Assert.Same(first, again);
    }
}
