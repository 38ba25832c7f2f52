/*
 * Tests the font side of text drawing: reading a TrueType face, rasterising its glyphs into
 * atlases, and laying text out from them. Each test makes a HeadlessHost first, then reaches the
 * face through Font.Default or parses the font file itself. Tests that depend on a fresh sheet, a
 * new set of sizes or an empty log memory build their own Font, so that glyphs drawn elsewhere
 * through Font.Default don't count. The allocation tests run a second font first, then compare
 * heap bytes and FontAtlas.Growths before and after.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Text;

namespace Quor.Engine.Tests.Text;

public class FontTests
{
    [Theory]
    [InlineData('A')]
    [InlineData('z')]
    [InlineData('é')]
    [InlineData('ñ')]
    [InlineData('Ł')]
    [InlineData('Ж')]
    [InlineData('я')]
    [InlineData('Ё')]
    [InlineData('€')]
    [InlineData('…')]
    public void Latin_and_Cyrillic_letters_have_glyphs_with_outlines_and_advances(char c)
    {
        using var host = new HeadlessHost();
        var face = Font.Default.Face;
        var g = face.GlyphIndex(c);
        // Index 0 is the missing glyph in a TrueType font, so only a higher index proves that the
        // character is mapped.
        Assert.True(g > 0, $"no glyph for {c}");
        // Both limits are in font units: at 2048 units to the em they come to about 409 and 4096.
        Assert.InRange(face.AdvanceWidth(g), face.UnitsPerEm / 5, face.UnitsPerEm * 2);
        var pts = new List<System.Numerics.Vector2>();
        var ends = new List<int>();
        face.Outline(g, pts, ends);
        // Outline adds one entry to ends for each closed contour, so an empty list would mean a
        // blank glyph.
        Assert.NotEmpty(ends);
        var b = face.Bounds(g);
        // One font unit of slack on either side keeps a point lying on the edge of the box from
        // failing.
        Assert.All(pts, p => Assert.InRange(p.X, b.XMin - 1, b.XMax + 1));
    }

    [Fact]
    public void Metrics_and_advances_are_read_from_the_font()
    {
        using var host = new HeadlessHost();
        var face = Font.Default.Face;
        Assert.Equal(2048, face.UnitsPerEm);
        // Heights are measured from the baseline with up as positive, so the descent has to come
        // out negative.
        Assert.True(face.Ascent > 0 && face.Descent < 0);
        // A narrow and a wide letter, in font units.
        Assert.True(face.AdvanceWidth(face.GlyphIndex('i')) < face.AdvanceWidth(face.GlyphIndex('W')));
        Assert.Equal(face.AdvanceWidth(face.GlyphIndex('0')), face.AdvanceWidth(face.GlyphIndex('8'))); // tabular digits
        Assert.True(face.KerningPairCount > 0);
        // Kerning is added to the advance, so a pair that moves closer together, such as A and V,
        // gives a negative value.
        Assert.True(face.Kerning(face.GlyphIndex('A'), face.GlyphIndex('V')) < 0);
    }

    [Fact]
    public void A_composite_glyph_is_built_from_its_parts()
    {
        using var host = new HeadlessHost();
        var face = Font.Default.Face;
        // Counts closed contours by the length of ends. The points go into a list that is thrown
        // away, since only the number of parts matters here.
        int Contours(char c)
        {
            var ends = new List<int>();
            face.Outline(face.GlyphIndex(c), new List<System.Numerics.Vector2>(), ends);
            return ends.Count;
        }
        // "é" is "e" plus an accent; "Ё" is "Е" plus two dots.
        Assert.Equal(Contours('e') + 1, Contours('é'));
        Assert.Equal(Contours('Е') + 2, Contours('Ё'));
    }

    [Fact]
    public void Glyphs_are_rasterised_with_soft_edges_into_the_atlas()
    {
        using var host = new HeadlessHost();
        var atlas = Font.Default.Atlas(32);
        var g = atlas.Get(atlas.Face.GlyphIndex('O'));
        Assert.InRange(g.Width, 20, 34);
        Assert.InRange(g.Height, 22, 34);
        var alphas = new HashSet<byte>();
        // The glyph's X, Y, Width and Height are texture pixels, so this walks exactly its own box
        // and gathers the distinct alpha values found there.
        for (var y = g.Y; y < g.Y + g.Height; y++)
            for (var x = g.X; x < g.X + g.Width; x++)
                alphas.Add(atlas.Texture.GetPixel(x, y).A);
        Assert.Contains((byte)0, alphas);
        Assert.Contains((byte)255, alphas);
        // A hard-edged raster would leave just the two values 0 and 255; more than 20 levels can
        // only come from partly covered edge pixels.
        Assert.True(alphas.Count > 20, "edges are anti-aliased");
        // The hole of the O is empty.
        Assert.Equal(0, atlas.Texture.GetPixel(g.X + g.Width / 2, g.Y + g.Height / 2).A);
        // Asking again for the size, and then for the glyph, has to give back what was made the
        // first time instead of rasterising a second copy.
        Assert.Same(atlas, Font.Default.Atlas(32));
        Assert.Equal(g, atlas.Get(atlas.Face.GlyphIndex('O')));
    }

    [Fact]
    public void Every_size_and_weight_of_a_font_shares_one_glyph_texture()
    {
        using var host = new HeadlessHost();
        var font = new Font(Font.Default.Face, Font.Default.BoldFace, "Shared");
        var small = font.Atlas(17);
        var large = font.Atlas(44);
        var bold = font.Atlas(30, true);
        var a = small.Get(small.Face.GlyphIndex('A'));
        var b = large.Get(large.Face.GlyphIndex('A'));
        var c = bold.Get(bold.Face.GlyphIndex('A'));
        Assert.Same(small.Texture, large.Texture);
        Assert.Same(small.Texture, bold.Texture);
        Assert.Same(font.Sheet.Texture, small.Texture);
        // Sharing a texture does not merge the atlases: a glyph is still looked up by size, which
        // is why the two A boxes differ in height.
        Assert.NotSame(small, large);
        Assert.True(b.Height > a.Height, "each size keeps its own glyphs");
        // No two glyphs share a pixel.
        var boxes = new[] { a, b, c }.Select(g => (g.X, g.Y, g.Width, g.Height)).ToArray();
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (x1, y1, w1, h1) = boxes[i];
                var (x2, y2, w2, h2) = boxes[j];
                // Two boxes overlap only when they do so on both axes. The strict comparisons let
                // neighbours touch: a box at x 0 with width 10 and one at x 10 give 10 < 10, which
                // is false, so they pass.
                Assert.False(x1 < x2 + w2 && x2 < x1 + w1 && y1 < y2 + h2 && y2 < y1 + h1, $"glyphs {i} and {j} overlap");
            }
    }

    /// <summary>Bold without a bold face of its own comes from the regular atlases; sizes past either end take the nearest.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_font_without_its_own_bold_face_draws_bold_from_its_regular_atlases(bool boldIsRegular)
    {
        using var host = new HeadlessHost();
        var face = Font.Default.Face;
        // Handing in the regular face as the bold one must act just like null, so that the same
        // glyphs are not rasterised twice under two weights.
        var font = new Font(face, boldIsRegular ? face : null, "Plain");
        Assert.Same(font.Atlas(20), font.Atlas(20, true));
        Assert.Equal(20, font.Atlas(20).PixelSize);
        // Sizes are held within 1 to 512: 0 gives the atlas of 1, and 900 in the next check gives
        // that of 512.
        Assert.Same(font.Atlas(1), font.Atlas(0));
        Assert.Same(font.Atlas(512), font.Atlas(900, true));
        Assert.Same(face, font.Atlas(512).Face);
    }

    [Fact]
    public void A_text_scaling_through_sizes_allocates_nothing_for_the_sizes_it_meets()
    {
        using var host = new HeadlessHost();
        var mesh = new TextMesh();
        // The same mesh is passed in on each call, because making a new one inside the measured
        // stretch would itself count as an allocation.
        void ShowIn(Font f, float size) => TextMesher.Mesh(f, "Level 12 complete!", new TextSettings { Size = size, HorizontalOverflow = HorizontalWrapMode.Overflow }, mesh);
        // Another font meets the sizes first, so the code that lays out and rasterises is compiled before a font is
        // measured.
        var warm = new Font(Font.Default.Face, Font.Default.BoldFace, "Warm");
        for (var size = 15; size <= 30; size++) ShowIn(warm, size);
        // A font meeting the sizes for the first time, measured. The runtime itself allocates now and then on a
        // loaded machine (a rare pass of a full run): a second new font measured must then show nothing,
        // while a first meeting that allocates in the code fails both.
        Font font = null!;
        // Reads the captured font variable at the time of the call, so assigning a new font in the
        // loop below redirects it.
        void Show(float size) => ShowIn(font, size);
        long bytes = -1;
        // The starting value of -1 lets the first attempt run. A result of 0 ends the loop, and
        // anything else is tried once more with another new font.
        for (var attempt = 0; attempt < 2 && bytes != 0; attempt++)
        {
            font = new Font(Font.Default.Face, Font.Default.BoldFace, "Scaling " + attempt);
            // The largest size first, so the buffers a glyph is rasterised in have their final size.
            Show(30);
            // Sizes 15 and 30 are both met before the counters are read, so the measured loop
            // covers the 14 sizes from 16 to 29.
            Show(15);
            var growths = FontAtlas.Growths;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var size = 16; size < 30; size++) Show(size);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked inside the loop, so buffer or sheet growth fails at once and gets no second
            // attempt, unlike the byte count.
            Assert.Equal(growths, FontAtlas.Growths);
        }
        Assert.Equal(0, bytes);
        // The same sizes a second time: their glyphs are already in the atlases, so this pass has
        // no second attempt to fall back on.
        var again = GC.GetAllocatedBytesForCurrentThread();
        for (var size = 16; size < 30; size++) Show(size);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - again);
        // The text has 12 different visible characters, L e v l 1 2 c o m p t and !, and the space
        // takes an entry too, which makes 13.
        Assert.Equal(13, font.Atlas(20).GlyphCount);
    }

    /// <summary>A font's first text at a larger size (a win screen's score) rasterises into buffers made with its sheet.</summary>
    [Fact]
    public void The_first_glyphs_of_a_larger_size_rasterise_without_growing_the_shared_buffers()
    {
        using var host = new HeadlessHost();
        var mesh = new TextMesh();
        void ShowIn(Font f, float size) => TextMesher.Mesh(f, "Level 12 complete!", new TextSettings { Size = size, HorizontalOverflow = HorizontalWrapMode.Overflow }, mesh);
        // Another font runs the code first, at both sizes, so that compiling it allocates nothing measured.
        var warm = new Font(Font.Default.Face, Font.Default.BoldFace, "Warm large");
        ShowIn(warm, 80);
        ShowIn(warm, 16);
        var font = new Font(Font.Default.Face, Font.Default.BoldFace, "Large later");
        // The small size comes first so that the sheet and its buffers exist before size 80 is
        // measured. Had they been sized for 16, the larger glyphs would force a growth.
        ShowIn(font, 16);
        var growths = FontAtlas.Growths;
        var before = GC.GetAllocatedBytesForCurrentThread();
        ShowIn(font, 80);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(growths, FontAtlas.Growths);
        Assert.Equal(13, font.Atlas(80).GlyphCount);
    }

    [Fact]
    public void The_glyph_sheet_grows_without_moving_earlier_glyphs()
    {
        using var host = new HeadlessHost();
        var font = new Font(Font.Default.Face, Font.Default.BoldFace, "Growing");
        var small = font.Atlas(20);
        var first = small.Get(small.Face.GlyphIndex('A'));
        // Remembers one pixel from inside the small A, in its middle column and third row from the
        // end, to compare once the sheet has grown.
        var before = small.Texture.GetPixel(first.X + first.Width / 2, first.Y + first.Height - 3);
        var height = small.Texture.Height;
        var growths = FontAtlas.Growths;
        var large = font.Atlas(160);
        // The codes from B to z are 57 characters, punctuation between the two alphabets included,
        // and at 160 pixels they overfill the sheet's first height.
        for (var c = 'B'; c <= 'z'; c++) large.Get(large.Face.GlyphIndex(c));
        Assert.True(small.Texture.Height > height);
        Assert.True(FontAtlas.Growths > growths);
        // Reading the same coordinates proves that growth adds height and keeps the old pixels in
        // place. Quads already built hold such coordinates and would show wrong pixels otherwise.
        Assert.Equal(before, small.Texture.GetPixel(first.X + first.Width / 2, first.Y + first.Height - 3));
        Assert.Equal(first, small.Get(small.Face.GlyphIndex('A')));
    }

    [Fact]
    public void A_missing_character_is_logged_once_and_laid_out_as_a_blank()
    {
        using var host = new HeadlessHost();
        var font = new Font(Font.Default.Face, Font.Default.BoldFace, "Fresh"); // its own once-only memory
        var with = TextMesher.Mesh(font, "a中b中", 20, new TextSettings { HorizontalOverflow = HorizontalWrapMode.Overflow });
        var blanks = TextMesher.Mesh(font, "a b ", 20, new TextSettings { HorizontalOverflow = HorizontalWrapMode.Overflow });
        // Only a and b make quads; the missing character, like a space, takes up room without
        // being drawn.
        Assert.Equal(2, with.Quads.Count);
        // The b starts at the same x in both texts, to three decimals, so a missing character
        // advances the line exactly as a space does.
        Assert.Equal(blanks.Quads[1].Min.X, with.Quads[1].Min.X, 3);
        // U+4E2D occurs twice in the text but must be logged a single time.
        Assert.Single(host.Log.Lines, l => l.Text.Contains("U+4E2D"));
    }

    /// <summary>
    /// A length of 0 or 11 stops short of the 12-byte file header, while 200 and 5000 get past it
    /// and cut off what follows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(5000)]
    public void A_cut_short_font_file_is_refused_with_a_clear_error(int length)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Paths.ResourcesPath, Font.ResourceFolder, "DejaVuSans.ttf");
        var bytes = File.ReadAllBytes(path).AsSpan(0, length).ToArray();
        // Assert.Throws accepts this exact exception type only, so an index error escaping from
        // the parser would fail the test.
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont(bytes));
    }

    [Fact]
    public void The_basic_plane_map_agrees_with_the_full_map()
    {
        using var host = new HeadlessHost();
        var bytes = File.ReadAllBytes(Path.Combine(host.Paths.ResourcesPath, Font.ResourceFolder, "DejaVuSans.ttf"));
        var full = new TrueTypeFont(bytes);
        // Hide the format-12 subtables (by giving them an unknown format) so the format-4 one is read.
        var patched = (byte[])bytes.Clone();
        // TrueType numbers are stored high byte first, so both readers put the bytes together by
        // hand.
        int U16(int at) => patched[at] << 8 | patched[at + 1];
        int U32(int at) => patched[at] << 24 | patched[at + 1] << 16 | patched[at + 2] << 8 | patched[at + 3];
        var tables = U16(4);
        var cmap = 0;
        // The table directory starts at byte 12 with 16 bytes to a record: a four-letter tag comes
        // first, and the table's offset sits 8 bytes in.
        for (var i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(patched, 12 + i * 16, 4) == "cmap") cmap = U32(12 + i * 16 + 8);
        var hidden = 0;
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            // Encoding records start 4 bytes into cmap and take 8 bytes each; the last 4 hold the
            // subtable's offset, counted from the start of cmap.
            var sub = cmap + U32(cmap + 4 + i * 8 + 4);
            // Two records may point to one subtable. The second visit then reads 99 and leaves it
            // alone, so it is counted once.
            if (U16(sub) == 12) { patched[sub] = 0; patched[sub + 1] = 99; hidden++; }
        }
        // Without this check a font lacking format-12 subtables would be compared with itself, and
        // the test would pass without proving anything.
        Assert.True(hidden > 0);
        var basic = new TrueTypeFont(patched);
        foreach (var c in "AZaz09 !~éßŁŸЖяЁ€…\u2014\u00A0")
            Assert.Equal(full.GlyphIndex(c), basic.GlyphIndex(c));
        // Format 4 stores 16-bit codes, so 0x1F600 cannot be in it and has to come back as the
        // missing glyph, not as the glyph of a truncated code.
        Assert.Equal(0, basic.GlyphIndex(0x1F600)); // outside the basic plane
    }
}
