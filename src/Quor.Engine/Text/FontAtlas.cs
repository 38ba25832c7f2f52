using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>
/// The glyphs of one face at one pixel size, rasterised on demand into a shared texture (white, coverage in
/// alpha) packed in shelves. When the texture fills up it is replaced by one twice as tall holding the same
/// pixels; callers read <see cref="Texture"/> when they build their quads, so earlier glyphs stay valid.
/// </summary>
public sealed class FontAtlas
{
    private const int Padding = 1;
    private readonly Dictionary<int, GlyphBitmap> glyphs = new();
    private readonly GlyphRasterizer rasterizer = new();
    private readonly List<Vector2> points = new();
    private readonly List<int> contourEnds = new();
    private byte[] coverage = new byte[256];
    private int shelfX, shelfY, shelfHeight;

    internal FontAtlas(TrueTypeFont face, int pixelSize, int width = 256, int height = 256)
    {
        Face = face;
        PixelSize = pixelSize;
        Scale = (float)pixelSize / face.UnitsPerEm;
        Texture = new Texture(width, height, $"{face.Name} {pixelSize}px") { Filter = TextureFilter.Bilinear };
        Texture.Fill(new Color32(255, 255, 255, 0));
    }

    public TrueTypeFont Face { get; }
    public int PixelSize { get; }
    /// <summary>Pixels per font unit.</summary>
    public float Scale { get; }
    public Texture Texture { get; private set; }
    public int GlyphCount => glyphs.Count;

    public float Ascent => Face.Ascent * Scale;
    public float Descent => Face.Descent * Scale;
    public float LineHeight => (Face.Ascent - Face.Descent + Face.LineGap) * Scale;

    public float Kerning(int left, int right) => Face.Kerning(left, right) * Scale;

    /// <summary>The glyph's bitmap, rasterising it the first time it is asked for.</summary>
    public GlyphBitmap Get(int glyph)
    {
        if (glyphs.TryGetValue(glyph, out var g)) return g;
        g = Rasterise(glyph);
        glyphs[glyph] = g;
        return g;
    }

    private GlyphBitmap Rasterise(int glyph)
    {
        var advance = Face.AdvanceWidth(glyph) * Scale;
        var (xMin, yMin, xMax, yMax) = Face.Bounds(glyph);
        if (xMax <= xMin || yMax <= yMin) return new GlyphBitmap(glyph, 0, 0, 0, 0, 0, 0, advance);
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
        if (coverage.Length < w * h) coverage = new byte[w * h];
        rasterizer.Resolve(coverage);

        var (x, y) = Place(w, h);
        var px = Texture.Pixels;
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
                px[(y + row) * Texture.Width + x + col] = new Color32(255, 255, 255, coverage[row * w + col]);
        Texture.Apply();
        return new GlyphBitmap(glyph, x, y, w, h, left, top, advance);
    }

    private Vector2 ToPixel(Vector2 p, int left, int top) => new(p.X * Scale - left, top - p.Y * Scale);

    private (int X, int Y) Place(int w, int h)
    {
        if (w + 2 > Texture.Width) Grow(Texture.Width * 2, Texture.Height);
        if (shelfX + w + 1 > Texture.Width)
        {
            shelfY += shelfHeight + 1;
            shelfX = 0;
            shelfHeight = 0;
        }
        while (shelfY + h + 1 > Texture.Height) Grow(Texture.Width, Texture.Height * 2);
        var at = (shelfX + 1, shelfY + 1);
        shelfX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h + 1);
        return at;
    }

    private void Grow(int w, int h)
    {
        var old = Texture;
        var bigger = new Texture(w, h, old.Name) { Filter = old.Filter };
        bigger.Fill(new Color32(255, 255, 255, 0));
        for (var row = 0; row < old.Height; row++)
            Array.Copy(old.Pixels, row * old.Width, bigger.Pixels, row * w, old.Width);
        Texture = bigger;
        Growths++;
    }

    /// <summary>
    /// Counts the times any atlas got a bigger texture: texture coordinates of glyphs already placed are worked out
    /// against the texture as it is, so they change then.
    /// </summary>
    internal static int Growths { get; private set; }
}
