using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;

namespace Quor.Engine.Text;

/// <summary>
/// A typeface for text: a regular face and, optionally, a bold one, each rasterised per pixel size on demand into
/// one glyph sheet, so text of every size and weight of the font draws from one texture.
/// Characters the font lacks are reported once per font and code point, and laid out as blanks.
/// </summary>
public sealed class Font
{
    private static Font? defaultFont;
    // Room for the sizes a few screens use, so a text scaling through sizes does not grow them often.
    private readonly Dictionary<int, FontAtlas> regular = new(64);
    private readonly Dictionary<int, FontAtlas> bold = new(16);
    private readonly HashSet<int> reportedMissing = new();
    private GlyphSheet? sheet;

    public Font(TrueTypeFont face, TrueTypeFont? boldFace = null, string? name = null)
    {
        Face = face;
        BoldFace = boldFace;
        Name = name ?? face.Name;
    }

    public string Name { get; }
    public TrueTypeFont Face { get; }
    public TrueTypeFont? BoldFace { get; }

    /// <summary>Folder of the shipped fonts under the resources folder.</summary>
    public const string ResourceFolder = "fonts";

    /// <summary>The shipped sans-serif (DejaVu Sans, regular and bold), loaded from the resources folder once.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            var dir = Path.Combine(EngineServices.Paths.ResourcesPath, ResourceFolder);
            var face = TrueTypeFont.Load(Path.Combine(dir, "DejaVuSans.ttf"));
            var boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
            var boldFace = File.Exists(boldPath) ? TrueTypeFont.Load(boldPath) : null;
            return defaultFont = new Font(face, boldFace, "DejaVu Sans");
        }
        set => defaultFont = value;
    }

    /// <summary>The atlas of the face at a pixel size (at least 1); bold falls back to regular without a bold face.</summary>
    public FontAtlas Atlas(int pixelSize, bool isBold = false)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var face = isBold && BoldFace != null ? BoldFace : Face;
        var cache = face == Face ? regular : bold;
        if (!cache.TryGetValue(pixelSize, out var atlas)) cache[pixelSize] = atlas = new FontAtlas(face, pixelSize, Sheet);
        return atlas;
    }

    /// <summary>The texture all the font's glyphs are rasterised into, made on first use.</summary>
    public GlyphSheet Sheet => sheet ??= new GlyphSheet($"{Name} glyphs");

    public bool HasCharacter(int codePoint) => Face.HasGlyph(codePoint);

    /// <summary>The glyph of a code point in a face; logs a missing one once and answers -1 (a blank).</summary>
    internal int GlyphFor(TrueTypeFont face, int codePoint)
    {
        var g = face.GlyphIndex(codePoint);
        if (g != 0) return g;
        if (reportedMissing.Add(codePoint))
            EngineLog.Warning($"Font '{Name}' has no glyph for U+{codePoint:X4} '{char.ConvertFromUtf32(codePoint)}'; it is left blank");
        return -1;
    }

    public override string ToString() => Name;
}
