using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Text;

/// <summary>One glyph rasterised at one pixel size: where it sits in the atlas and how it is placed.</summary>
public readonly record struct GlyphBitmap(
    int Glyph,
    int X, int Y, int Width, int Height,
    /// <summary>Offset of the bitmap's top-left corner from the pen position on the baseline, in pixels, y up.</summary>
    float OffsetX, float OffsetY,
    float Advance);
