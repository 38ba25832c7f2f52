using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>One glyph rasterised at one pixel size: where it sits in the atlas and how it is placed.</summary>
/// <param name="OffsetX">offset of the bitmap's left edge from the pen position, in pixels</param>
/// <param name="OffsetY">offset of the bitmap's top edge from the baseline, in pixels, y up</param>
public readonly record struct GlyphBitmap(
    int Glyph,
    int X, int Y, int Width, int Height,
    float OffsetX, float OffsetY,
    float Advance);
