using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>
/// The one texture that holds the glyphs of every face and pixel size of a font (white, coverage in alpha), packed
/// in shelves, so text of any size and weight samples the same texture. When it fills up it is replaced by one twice
/// as tall (twice as wide for a glyph wider than it) holding the same pixels at the same places; callers read
/// <see cref="Texture"/> when they build their quads, so glyphs placed earlier stay valid.
/// </summary>
public sealed class GlyphSheet
{
    /// <summary>The side in pixels of the largest glyph the shared buffers hold from the start (they grow past it).</summary>
    private const int GlyphRoom = 96;
    private int shelfX, shelfY, shelfHeight;
    private int atlasesNumbered;
    private byte[] coverage = new byte[GlyphRoom * GlyphRoom];

    /// <summary>
    /// The glyphs of every atlas on the sheet, by the atlas's number and the glyph; made with room for as many as a
    /// sheet of the first size holds, so that the glyphs of the screens met late in a level (the end of level's
    /// texts) find room in it.
    /// </summary>
    internal readonly Dictionary<long, GlyphBitmap> Glyphs = new(2048);

    // The buffers a glyph is rasterised in, shared by the sheet's atlases (text is laid out on one thread, as the
    // sheet is packed), so they grow to the largest glyph once rather than once per size. Made with the sheet with room
    // for glyphs of the sizes text is shown at, so the first glyph of a larger size met in play grows none of them.
    internal readonly GlyphRasterizer Rasterizer = new(GlyphRoom * GlyphRoom);
    internal readonly List<System.Numerics.Vector2> Points = new(1024);
    internal readonly List<int> ContourEnds = new(16);

    /// <param name="height">
    /// made tall enough for the glyphs a level's screens show, sizes and faces together, so that the first texts of
    /// its end (at sizes met only there) do not make a new texture in play
    /// </param>
    internal GlyphSheet(string name, int width = 512, int height = 1024)
    {
        Texture = new Texture(width, height, name) { Filter = TextureFilter.Bilinear };
        Texture.Fill(new Color32(255, 255, 255, 0));
    }

    public Texture Texture { get; private set; }

    /// <summary>
    /// Counts the times any sheet got a bigger texture: texture coordinates of glyphs already placed are worked out
    /// against the texture as it is, so they change then.
    /// </summary>
    internal static int Growths { get; private set; }

    /// <summary>The number of an atlas new on this sheet, under which its glyphs are kept in <see cref="Glyphs"/>.</summary>
    internal int NumberAtlas() => atlasesNumbered++;

    /// <summary>The coverage buffer, at least <paramref name="length"/> long.</summary>
    internal byte[] Coverage(int length)
    {
        if (coverage.Length < length) coverage = new byte[Math.Max(length, coverage.Length * 2)];
        return coverage;
    }

    /// <summary>Finds a free place for a bitmap of the given size, with a free pixel around it; grows the texture when it is full.</summary>
    internal (int X, int Y) Place(int w, int h)
    {
        while (w + 2 > Texture.Width) Grow(Texture.Width * 2, Texture.Height);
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

    /// <summary>Writes a bitmap's coverage (row by row, <paramref name="w"/> wide) at a place <see cref="Place"/> gave.</summary>
    internal void Write(int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        var px = Texture.Pixels;
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
                px[(y + row) * Texture.Width + x + col] = new Color32(255, 255, 255, coverage[row * w + col]);
        Texture.Apply();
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
}
