/*
 * Checks the layout of text: where lines break, how overflow is cut, and where quads land. Box
 * widths are mostly derived by measuring a sample string with the same font, which keeps the cases
 * free of pixel numbers. The two helpers read Font.Default, so every test makes its HeadlessHost
 * before calling them. The later tests look at the quads themselves, for position, colour, atlas
 * and pixel alignment.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;
using Quor.Engine.Text;

namespace Quor.Engine.Tests.Text;

public class TextMesherTests
{
    private static float Width(string s, float size = 20) =>
        TextMesher.Measure(Font.Default, s, new TextSettings { Size = size }).X;

    /// <summary>
    /// Lays text out at size 20 and returns its lines. A height of 0 stands for no limit, since
    /// Truncate is chosen only for a height above 0.
    /// </summary>
    private static IReadOnlyList<string> Lines(string text, float width, float height = 0, bool ellipsis = false)
    {
        var m = TextMesher.Mesh(Font.Default, text, 20, new TextSettings
        {
            Width = width,
            Height = height,
            VerticalOverflow = height > 0 ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow,
            Ellipsis = ellipsis,
        });
        return m.Lines;
    }

    /// <summary>
    /// The second string is a sample whose width becomes the box. Six x's hold any one of the words
    /// but no two together, two newlines in a row leave an empty line, and trailing spaces neither
    /// cause a break nor get trimmed.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", "the quick bro", "the quick|brown fox")]
    [InlineData("the quick brown fox", "the quick brown fox", "the quick brown fox")]
    [InlineData("the quick brown fox", "xxxxxx", "the|quick|brown|fox")]
    [InlineData("one\ntwo three", "two three", "one|two three")]
    [InlineData("a\n\nb", "a", "a||b")]
    [InlineData("Съешь же ещё этих мягких булок", "Съешь же ещё", "Съешь же ещё|этих мягких|булок")]
    [InlineData("word  ", "word", "word  ")]
    public void Lines_break_at_the_last_space_that_fits(string text, string widthOf, string expected)
    {
        using var host = new HeadlessHost();
        // The extra half unit keeps a line exactly as wide as its sample from breaking through
        // float rounding.
        Assert.Equal(expected, string.Join("|", Lines(text, Width(widthOf) + 0.5f)));
    }

    /// <summary>A label measures its text on each change (a counting score, a timer): once its glyphs are in the atlas that costs no heap.</summary>
    [Theory]
    [InlineData("12,345", 0f)]
    [InlineData("the quick brown fox jumps", 60f)]
    public void Measuring_a_text_again_allocates_nothing(string text, float width)
    {
        using var host = new HeadlessHost();
        var settings = new TextSettings { Size = 20 };
        // This first call puts the glyphs into the atlas, which may allocate; only the repeat
        // below is measured.
        var first = TextMesher.Measure(Font.Default, text, settings, width);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = TextMesher.Measure(Font.Default, text, settings, width);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_between_letters()
    {
        using var host = new HeadlessHost();
        // The box holds four letters, so with no space to break at, ten letters split into 4, 4
        // and 2.
        var lines = Lines("abcdefghij", Width("abcd") + 0.5f);
        Assert.Equal("abcd|efgh|ij", string.Join("|", lines));
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_can_end_with_an_ellipsis()
    {
        using var host = new HeadlessHost();
        var line = Font.Default.Atlas(20).LineHeight;
        var w = Width("one two") + 0.5f;
        // A height of 2.2 lines has room for two whole lines; the third would reach 3 and is
        // dropped, not drawn in part.
        Assert.Equal("one two|three", string.Join("|", Lines("one two three four five six", w, line * 2.2f)));
        var cut = Lines("one two three four five six", w, line * 2.2f, ellipsis: true);
        Assert.Equal(2, cut.Count);
        Assert.EndsWith("…", cut[1]);
        // The ellipsis counts towards the width, so letters must give way to it until the line
        // fits the box again.
        Assert.True(Width(cut[1]) <= w);
    }

    [Fact]
    public void Advances_include_kerning_and_scale_with_the_size()
    {
        using var host = new HeadlessHost();
        // The margin of half a unit makes sure that kerning is at work, not just rounding between
        // the two sums.
        Assert.True(Width("AV") < Width("A") + Width("V") - 0.5f);
        Assert.Equal(Width("Hello") * 2, Width("Hello", 40), 0); // within a pixel
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        using var host = new HeadlessHost();
        var m = TextMesher.Mesh(Font.Default, "Hi", 20, new TextSettings { Width = 200, Height = 100, Alignment = anchor });
        var left = m.Quads.Min(q => q.Min.X);
        var top = m.Quads.Max(q => q.Max.Y);
        var spare = 200 - m.Size.X;
        // The anchor's share of the spare width goes to the left of the text: none, half or all of
        // it. The 3 units either way cover the gap between the pen position and the glyph's own
        // box.
        Assert.InRange(left, spare * fx - 3, spare * fx + 3);
        // Tops are negative (y up from the box's top edge).
        var spareY = 100 - m.Size.Y;
        // The range reaches further down than up, because letters start some way below the top of
        // their line.
        Assert.InRange(-top, spareY * fy - 1, spareY * fy + 8);
    }

    [Fact]
    public void Rich_text_colours_and_bold_reach_the_quads()
    {
        using var host = new HeadlessHost();
        var m = TextMesher.Mesh(Font.Default, "a<color=#FF0000>b</color><b>c</b>", 20, new TextSettings { Color = Color32.White });
        Assert.Equal(3, m.Quads.Count);
        Assert.Equal(Color32.White, m.Quads[0].Color);
        Assert.Equal(new Color32(255, 0, 0), m.Quads[1].Color);
        // Quad 2 is the bold c. It shares the sheet's texture with the regular letters but comes
        // from another atlas, whose face is the bold one.
        Assert.NotSame(m.Quads[0].Atlas, m.Quads[2].Atlas);
        Assert.Same(Font.Default.BoldFace, m.Quads[2].Atlas.Face);
        Assert.Equal("abc", m.Lines[0]);
    }

    [Fact]
    public void Glyphs_are_sized_by_the_raster_scale_and_land_on_whole_pixels()
    {
        using var host = new HeadlessHost();
        var m = TextMesher.Mesh(Font.Default, "Tag", 20, new TextSettings { PixelsPerUnit = 2.5f });
        // Glyphs are rasterised at size times scale: 20 * 2.5 = 50 pixels.
        Assert.Equal(50, m.Quads[0].Atlas.PixelSize);
        foreach (var q in m.Quads)
        {
            // Quads are in layout units, so multiplying by the scale gives screen pixels, and
            // those must be whole for the glyph to stay sharp.
            var px = q.Min * 2.5f;
            Assert.Equal(MathF.Round(px.X), px.X, 3);
            Assert.Equal(MathF.Round(px.Y), px.Y, 3);
            // The quad's width times 2.5 equals its width in the atlas, so one texture pixel
            // covers one screen pixel.
            Assert.Equal(q.AtlasW / 2.5f, q.Max.X - q.Min.X, 3);
        }
    }
}
