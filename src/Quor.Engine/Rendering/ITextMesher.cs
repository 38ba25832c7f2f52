using System.Numerics;

namespace Quor.Engine.Rendering;

public enum WorldTextAlignment { Left, Center, Right }

/// <summary>
/// One glyph of laid-out text: a rectangle in text units (y up, origin at the text's anchor) and its picture.
/// <paramref name="OwnColor"/> marks a glyph whose colour came from a colour tag rather than the text's colour.
/// </summary>
public readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, Vector2 UvTopLeft, Vector2 UvBottomRight, Texture Texture, Color32 Color, bool OwnColor = false);

/// <summary>
/// Lays text out into glyph quads; the font code installs one in <see cref="TextMeshing.Mesher"/>. Units are
/// pixels of the font at <paramref name="fontSize"/>; the text's first line sits on y = 0 and further lines go down.
/// Colour tags may tint glyphs; <paramref name="color"/> is the colour of untagged text.
/// </summary>
public interface ITextMesher
{
    void Layout(string text, float fontSize, WorldTextAlignment alignment, Color32 color, List<GlyphQuad> into);
}

/// <summary>Where world text finds its text mesher; without one, world text draws nothing.</summary>
public static class TextMeshing
{
    public static ITextMesher? Mesher { get; set; }
}
