using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// How big canvas units are on screen. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas keeps
/// the reference resolution's proportions: the factor is the screen-to-reference ratio of the width (match 0),
/// of the height (match 1), or their geometric blend in between.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    /// <summary>0 = match the width, 1 = match the height.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var rx = ReferenceResolution.X > 0 ? screenWidth / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0 ? screenHeight / ReferenceResolution.Y : 1f;
        if (rx <= 0 || ry <= 0) return 1f;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var log = MathF.Log2(rx) * (1 - m) + MathF.Log2(ry) * m;
        return MathF.Pow(2f, log);
    }
}
