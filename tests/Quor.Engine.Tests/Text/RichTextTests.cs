/*
 * Checks how RichText.Parse splits marked-up text into plain text and a list of coloured, bold or
 * regular runs. Describe flattens the runs into one string, so a whole result fits in a line of
 * test data. Text that isn't a valid tag must come through untouched, and parsing from a span must
 * fill a reused list without using the heap.
 */
using Quor.Engine.Rendering;
using Quor.Engine.Text;

namespace Quor.Engine.Tests.Text;

public class RichTextTests
{
    /// <summary>
    /// Shows up as 0A141E in the expected runs, wherever no colour tag is open.
    /// </summary>
    private static readonly Color32 Base = new(10, 20, 30);

    /// <summary>Runs written as "text|RRGGBB|b" joined by " / ".</summary>
    private static string Describe(string source, out string plain)
    {
        var runs = new List<TextRun>();
        plain = RichText.Parse(source, Base, runs);
        // A lambda cannot capture an out parameter, so the text is copied to a local first.
        var p = plain;
        return string.Join(" / ", runs.Select(r => $"{p.Substring(r.Start, r.Length)}|{r.Color.R:X2}{r.Color.G:X2}{r.Color.B:X2}{(r.Bold ? "|b" : "")}"));
    }

    [Theory]
    [InlineData("plain", "plain", "plain|0A141E")]
    [InlineData("a <b>bold</b> word", "a bold word", "a |0A141E / bold|0A141E|b /  word|0A141E")]
    [InlineData("<color=#FF0000>red</color>!", "red!", "red|FF0000 / !|0A141E")]
    [InlineData("<color=yellow>Y<color=#00FF00>G</color>Y</color>", "YGY", "Y|FFFF00 / G|00FF00 / Y|FFFF00")]
    [InlineData("<b><color=#0000FFFF>x</color></b>y", "xy", "x|0000FF|b / y|0A141E")]
    [InlineData("<COLOR=\"cyan\">c</COLOR>", "c", "c|00FFFF")]
    [InlineData("<color=#f80>o</color>", "o", "o|FF8800")]
    [InlineData("open <b>to the end", "open to the end", "open |0A141E / to the end|0A141E|b")]
    [InlineData("<i>it</i> <size=20>big</size>", "it big", "it big|0A141E")]
    public void Tags_become_runs(string source, string expectedPlain, string expectedRuns)
    {
        Assert.Equal(expectedRuns, Describe(source, out var plain));
        Assert.Equal(expectedPlain, plain);
    }

    [Theory]
    [InlineData("a < b > c")]
    [InlineData("</b>not closed")]
    [InlineData("<color=nonsense>x</color>")]
    [InlineData("<unknown>tag")]
    [InlineData("5 <3")]
    public void What_is_not_a_known_tag_stays_in_the_text(string source)
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse(source, Base, runs);
        // "<color=nonsense>" stays; its "</color>" has nothing to close and stays too.
        Assert.Equal(source, plain);
        // A rejected tag must not split the text either: all of it stays in one run.
        Assert.Single(runs);
    }

    [Theory]
    [InlineData("<color=#f80>o</color> and <b>bold</b>")]
    [InlineData("<COLOR=\"cyan\">c</COLOR><color=#00FF00AA>g</color>")]
    [InlineData("5 <3 <unknown>tag")]
    public void Reading_tags_in_place_makes_nothing(string source)
    {
        // The first parse gives the list its capacity, so the measured calls can refill it. Its
        // final contents equal the first result, which shows that Parse replaces old runs instead
        // of adding to them.
        var runs = new List<TextRun>();
        var expected = RichText.Parse(source, Base, runs);
        var expectedRuns = runs.ToArray();
        var same = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) same &= RichText.Parse(source.AsSpan(), Base, runs).SequenceEqual(expected);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Asserted after the byte count is taken, so that the check itself cannot add to the
        // measured heap use.
        Assert.True(same);
        Assert.Equal(expectedRuns, runs);
    }
}
