using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// Lays text out into glyph quads; the font code installs one in <see cref="TextMeshing.Mesher"/>. Units are
/// pixels of the font at the font size given; the text's first line sits on y = 0 and further lines go down.
/// Colour tags may tint glyphs; the colour given is the colour of untagged text.
/// </summary>
public interface ITextMesher
{
    void Layout(string text, float fontSize, WorldTextAlignment alignment, Color32 color, List<GlyphQuad> into);
}
