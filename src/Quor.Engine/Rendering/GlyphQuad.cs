using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// One glyph of laid-out text: a rectangle in text units (y up, origin at the text's anchor) and its picture.
/// <paramref name="OwnColor"/> marks a glyph whose colour came from a colour tag rather than the text's colour.
/// </summary>
public readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, Vector2 UvTopLeft, Vector2 UvBottomRight, Texture Texture, Color32 Color, bool OwnColor = false);
