/*
 * Sets each device locale through the inherited Relocate, then checks that the very first
 * FormatNumber call writes the grouped digits into the caller's buffer without any heap
 * allocation, and that GetNumberFormatted returns the same text.
 */
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

/// <summary>Grouping numbers in the chosen language once play has begun.</summary>
public sealed class NumberCultureTests : LocalisationTest
{
    // device locale → the first number grouped
    [Theory]
    [InlineData("it", "it_IT", "1.234.567")]
    [InlineData("pt", "pt_PT", null)]
    [InlineData("ko", "ko_KR", "1,234,567")]
    [InlineData("zh", "zh_TW", "1,234,567")]
    [InlineData("sv", "sv_SE", "1,234,567")]
    public void The_first_number_grouped_after_the_language_is_chosen_allocates_nothing(string code, string id, string? expected)
    {
        Relocate(code, id);
        // A row with null takes its expected text from the table's own culture; this runs before
        // the counter is read, so its string is not measured.
        expected ??= 1234567.ToString("N0", table.CurrentCulture);
        Span<char> into = stackalloc char[32];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var written = table.FormatNumber(1234567, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, into[..written].ToString());
        Assert.Equal(expected, table.GetNumberFormatted(1234567));
    }
}
