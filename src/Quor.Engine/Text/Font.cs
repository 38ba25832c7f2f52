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
    private const int MaxPixelSize = 512;
    // The atlas of every pixel size, by size, made together on first use: a text scaling through sizes in play (a
    // pop-up growing in) then meets no size that is new, and makes nothing for it but the glyphs it rasterises.
    private FontAtlas[]? regular, bold;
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
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (regular == null)
        {
            regular = AtlasesOf(Face);
            if (BoldFace != null && BoldFace != Face) bold = AtlasesOf(BoldFace);
        }
        return (isBold && bold != null ? bold : regular)[pixelSize];
    }

    private FontAtlas[] AtlasesOf(TrueTypeFont face)
    {
        var atlases = new FontAtlas[MaxPixelSize + 1];
        for (var size = 1; size <= MaxPixelSize; size++) atlases[size] = new FontAtlas(face, size, Sheet);
        return atlases;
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
