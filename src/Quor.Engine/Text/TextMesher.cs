using System.Numerics;
using System.Text;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>
/// Lays out text for the UI and for world text: advances and kerning, line breaks at spaces (a word wider than
/// the box breaks between letters), explicit new lines, alignment, vertical truncation with an optional
/// ellipsis, and rich-text runs. Layout happens in pixels at the raster size so glyphs land on whole pixels.
/// Characters the font lacks are logged once and take the width of a space.
/// It keeps scratch buffers between calls, so it is used from the main thread only.
/// </summary>
public static class TextMesher
{
    private struct Item
    {
        public int CodePoint;
        public int Glyph; // -1: blank
        public FontAtlas Atlas;
        public float Advance;
        public Color32 Color;
        public bool OwnColor;
        public bool IsSpace;
        public bool IsBreak;
    }

    /// <summary>
    /// Glyphs the scratch buffers have room for from the first layout (made at a load): the longest texts shown (a
    /// tutorial's paragraph) are laid out in play into buffers that are there.
    /// </summary>
    private const int GlyphsAhead = 512;

    private static readonly List<Item> items = new(GlyphsAhead);
    private static readonly List<TextRun> runs = new(16);
    private static readonly List<(int Start, int End, float Width)> lines = new(64);
    /// <summary>The layout a measurement is made in, reused as the mesher's other buffers are.</summary>
    private static readonly TextMesh measured = TextMesh.WithRoom(GlyphsAhead);

    public static TextMesh Mesh(Font font, string text, float size, TextSettings settings, TextMesh? into = null)
    {
        settings.Size = size;
        into ??= new TextMesh();
        Mesh(font, text, settings, into);
        return into;
    }

    public static void Mesh(Font font, string text, in TextSettings s, TextMesh into) => Layout(font, text, s, into, true);

    /// <summary>As <see cref="Mesh(Font, string, in TextSettings, TextMesh)"/> for text held in a buffer; plain text costs no string.</summary>
    public static void Mesh(Font font, ReadOnlySpan<char> text, in TextSettings s, TextMesh into) => Layout(font, text, s, into, true);

    /// <param name="withLines">whether each line's text is written into the mesh (a measurement needs only the size)</param>
    private static void Layout(Font font, ReadOnlySpan<char> text, in TextSettings s, TextMesh into, bool withLines)
    {
        into.Clear();
        if (text.IsEmpty || s.Size <= 0) return;
        var ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1f;
        var pixelSize = Math.Max(1, (int)MathF.Round(s.Size * ppu));
        var unitsPerPixel = s.Size / pixelSize; // exact: glyph sizes follow the rounded raster size
        var regular = font.Atlas(pixelSize);
        var plain = s.RichText && text.Contains('<') ? RichText.Parse(text, s.Color, runs) : Plain(text, s.Color);

        items.Clear();
        var runIndex = 0;
        var pos = 0;
        foreach (var rune in plain.EnumerateRunes())
        {
            while (runIndex < runs.Count - 1 && pos >= runs[runIndex].Start + runs[runIndex].Length) runIndex++;
            var run = runs.Count > 0 ? runs[runIndex] : new TextRun(0, plain.Length, s.Color, false);
            pos += rune.Utf16SequenceLength;
            var cp = rune.Value;
            if (cp == '\r') continue;
            var atlas = run.Bold ? font.Atlas(pixelSize, true) : regular;
            var item = new Item { CodePoint = cp, Atlas = atlas, Color = run.Color, OwnColor = run.Colored, IsBreak = cp == '\n', IsSpace = cp == ' ' || cp == '\t' };
            if (item.IsBreak) { item.Glyph = -1; items.Add(item); continue; }
            if (cp == '\t') cp = ' ';
            var glyph = cp == ' ' ? atlas.Face.GlyphIndex(' ') : font.GlyphFor(atlas.Face, cp);
            item.Glyph = glyph;
            item.Advance = glyph >= 0 ? atlas.Get(glyph).Advance : atlas.Get(atlas.Face.GlyphIndex(' ')).Advance;
            items.Add(item);
        }
        // Kerning goes into the advance of the left glyph of each pair in the same face.
        for (var i = 0; i + 1 < items.Count; i++)
        {
            var a = items[i];
            var b = items[i + 1];
            if (a.Glyph > 0 && b.Glyph > 0 && a.Atlas == b.Atlas)
            {
                a.Advance += a.Atlas.Kerning(a.Glyph, b.Glyph);
                items[i] = a;
            }
        }

        var maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.Width > 0 ? s.Width / unitsPerPixel : float.PositiveInfinity;
        BreakLines(maxWidth);

        var lineHeight = regular.LineHeight * s.LineSpacing;
        var ascent = regular.Ascent;
        var descent = regular.Descent;
        var lineCount = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && s.Height > 0)
        {
            var maxHeight = s.Height / unitsPerPixel + 0.5f;
            var fit = 0;
            while (fit < lineCount && fit * lineHeight + (ascent - descent) <= maxHeight) fit++;
            if (fit < lineCount)
            {
                into.Truncated = true;
                lineCount = fit;
                if (s.Ellipsis && fit > 0) AddEllipsis(font, fit - 1, maxWidth, regular);
            }
        }

        var blockWidth = 0f;
        for (var l = 0; l < lineCount; l++) blockWidth = MathF.Max(blockWidth, lines[l].Width);
        var blockHeight = lineCount == 0 ? 0 : (lineCount - 1) * lineHeight + (ascent - descent);
        var boxW = s.Width > 0 ? s.Width / unitsPerPixel : blockWidth;
        var boxH = s.Height > 0 ? s.Height / unitsPerPixel : blockHeight;
        var column = (int)s.Alignment % 3;
        var rowPart = (int)s.Alignment / 3;
        var top = rowPart switch { 0 => 0f, 1 => (boxH - blockHeight) * 0.5f, _ => boxH - blockHeight };
        top = MathF.Round(top);

        Span<char> pair = stackalloc char[2];
        for (var l = 0; l < lineCount; l++)
        {
            var (start, end, width) = lines[l];
            var x = column switch { 0 => 0f, 1 => (boxW - width) * 0.5f, _ => boxW - width };
            x = MathF.Round(x);
            var baseline = -MathF.Round(top + ascent + l * lineHeight);
            if (withLines) into.BeginLine();
            var pen = x;
            for (var i = start; i < end; i++)
            {
                var it = items[i];
                if (it.IsBreak) continue;
                if (withLines) into.AppendToLine(pair[..new Rune(it.CodePoint).EncodeToUtf16(pair)]);
                if (it.Glyph > 0)
                {
                    var g = it.Atlas.Get(it.Glyph);
                    if (g.Width > 0)
                    {
                        var gx = MathF.Round(pen) + g.OffsetX;
                        var gy = baseline + g.OffsetY;
                        into.Quads.Add(new GlyphQuad
                        {
                            Min = new Vector2(gx, gy - g.Height) * unitsPerPixel,
                            Max = new Vector2(gx + g.Width, gy) * unitsPerPixel,
                            Atlas = it.Atlas,
                            AtlasX = g.X, AtlasY = g.Y, AtlasW = g.Width, AtlasH = g.Height,
                            Color = it.Color,
                            OwnColor = it.OwnColor,
                        });
                    }
                }
                pen += it.Advance;
            }
        }
        into.Size = new Vector2(blockWidth, blockHeight) * unitsPerPixel;
    }

    /// <summary>The block's size without wrapping, in layout units: the text's preferred size.</summary>
    public static Vector2 Measure(Font font, string text, TextSettings s, float width = 0) => Measure(font, text.AsSpan(), s, width);

    /// <summary>As <see cref="Measure(Font, string, TextSettings, float)"/> for text held in a buffer.</summary>
    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, TextSettings s, float width = 0)
    {
        s.Width = width;
        s.Height = 0;
        s.HorizontalOverflow = width > 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        Layout(font, text, s, measured, false);
        var size = measured.Size;
        // Holds no text between measurements.
        measured.Clear();
        return size;
    }

    private static ReadOnlySpan<char> Plain(ReadOnlySpan<char> text, Color32 color)
    {
        runs.Clear();
        runs.Add(new TextRun(0, text.Length, color, false));
        return text;
    }

    /// <summary>Greedy breaking: a line ends at a new line, or before the word that would pass the width.</summary>
    private static void BreakLines(float maxWidth)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.IsBreak)
            {
                lines.Add((start, i, Trimmed(start, i)));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            if (it.IsSpace)
            {
                lastSpace = i;
                width += it.Advance;
                continue;
            }
            if (width + it.Advance > maxWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add((start, lastSpace, Trimmed(start, lastSpace)));
                    start = lastSpace + 1;
                }
                else
                {
                    lines.Add((start, i, Trimmed(start, i)));
                    start = i;
                }
                lastSpace = -1;
                width = 0;
                for (var k = start; k < i; k++) width += items[k].Advance;
            }
            width += it.Advance;
        }
        lines.Add((start, items.Count, Trimmed(start, items.Count)));
    }

    /// <summary>Width of a line without its trailing spaces; the last glyph counts by its advance without kerning.</summary>
    private static float Trimmed(int start, int end)
    {
        while (end > start && items[end - 1].IsSpace) end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += items[i].Advance;
        return w;
    }

    private static void AddEllipsis(Font font, int line, float maxWidth, FontAtlas atlas)
    {
        var (start, end, _) = lines[line];
        var dotsGlyph = atlas.Face.GlyphIndex('\u2026');
        var dots = new Item { CodePoint = '\u2026', Atlas = atlas, Glyph = dotsGlyph > 0 ? dotsGlyph : font.GlyphFor(atlas.Face, '\u2026') };
        dots.Advance = dots.Glyph > 0 ? atlas.Get(dots.Glyph).Advance : 0;
        dots.Color = end > start ? items[end - 1].Color : Color32.White;
        // Drop characters until the line and the ellipsis fit, then trailing spaces.
        while (end > start && Trimmed(start, end) + dots.Advance > maxWidth) end--;
        while (end > start && items[end - 1].IsSpace) end--;
        items.Insert(end, dots);
        lines[line] = (start, end + 1, Trimmed(start, end + 1));
    }
}
