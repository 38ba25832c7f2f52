using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>
/// The glyphs of one face at one pixel size, rasterised on demand into the font's <see cref="GlyphSheet"/>, which
/// the other faces and sizes of the font share with their glyph table and rasterising buffers, so a size met for the
/// first time costs little more than its glyphs; callers read <see cref="Texture"/> when they build their quads.
/// </summary>
public sealed class FontAtlas
{
    private const int Padding = 1;
    private readonly GlyphSheet sheet;
    // This atlas's glyphs in the sheet's table: its number above, the glyph below.
    private readonly long keyBase;
    private int glyphCount;

    internal FontAtlas(TrueTypeFont face, int pixelSize, GlyphSheet sheet)
    {
        Face = face;
        PixelSize = pixelSize;
        Scale = (float)pixelSize / face.UnitsPerEm;
        this.sheet = sheet;
        keyBase = (long)sheet.NumberAtlas() << 32;
    }

    public TrueTypeFont Face { get; }
    public int PixelSize { get; }
    /// <summary>Pixels per font unit.</summary>
    public float Scale { get; }
    /// <summary>The texture of the font's glyph sheet as it is now.</summary>
    public Texture Texture => sheet.Texture;
    public int GlyphCount => glyphCount;

    public float Ascent => Face.Ascent * Scale;
    public float Descent => Face.Descent * Scale;
    public float LineHeight => (Face.Ascent - Face.Descent + Face.LineGap) * Scale;

    public float Kerning(int left, int right) => Face.Kerning(left, right) * Scale;

    /// <summary>The glyph's bitmap, rasterising it the first time it is asked for.</summary>
    public GlyphBitmap Get(int glyph)
    {
        var key = keyBase | (uint)glyph;
        if (sheet.Glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(glyph);
        sheet.Glyphs[key] = g;
        glyphCount++;
        return g;
    }

    private GlyphBitmap Rasterise(int glyph)
    {
        var advance = Face.AdvanceWidth(glyph) * Scale;
        var (xMin, yMin, xMax, yMax) = Face.Bounds(glyph);
        if (xMax <= xMin || yMax <= yMin) return new GlyphBitmap(glyph, 0, 0, 0, 0, 0, 0, advance);
        var points = sheet.Points;
        var contourEnds = sheet.ContourEnds;
        var rasterizer = sheet.Rasterizer;
        points.Clear();
        contourEnds.Clear();
        var steps = PixelSize < 24 ? 4 : PixelSize < 64 ? 8 : 16;
        try
        {
            Face.Outline(glyph, points, contourEnds, steps);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException or ArgumentException)
        {
            EngineLog.Warning($"Font '{Face.Name}': glyph {glyph} has a broken outline and is left blank ({e.Message})");
            return new GlyphBitmap(glyph, 0, 0, 0, 0, 0, 0, advance);
        }
        if (points.Count == 0) return new GlyphBitmap(glyph, 0, 0, 0, 0, 0, 0, advance);

        // Whole-pixel box around the scaled outline, with a free pixel around it so bilinear sampling and the
        // coverage accumulation never reach a neighbour.
        var left = (int)MathF.Floor(xMin * Scale) - Padding;
        var top = (int)MathF.Ceiling(yMax * Scale) + Padding;
        var right = (int)MathF.Ceiling(xMax * Scale) + Padding;
        var bottom = (int)MathF.Floor(yMin * Scale) - Padding;
        int w = right - left, h = top - bottom;
        rasterizer.Reset(w, h);
        var start = 0;
        foreach (var end in contourEnds)
        {
            for (var i = start; i < end; i++)
            {
                var a = points[i];
                var b = points[i + 1 < end ? i + 1 : start];
                rasterizer.Line(ToPixel(a, left, top), ToPixel(b, left, top));
            }
            start = end;
        }
        var coverage = sheet.Coverage(w * h);
        rasterizer.Resolve(coverage);

        var (x, y) = sheet.Place(w, h);
        sheet.Write(x, y, w, h, coverage);
        return new GlyphBitmap(glyph, x, y, w, h, left, top, advance);
    }

    private Vector2 ToPixel(Vector2 p, int left, int top) => new(p.X * Scale - left, top - p.Y * Scale);

    /// <summary>Counts the times any glyph sheet got a bigger texture (see <see cref="GlyphSheet.Growths"/>).</summary>
    internal static int Growths => GlyphSheet.Growths;
}
