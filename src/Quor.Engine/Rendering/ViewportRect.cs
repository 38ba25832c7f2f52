namespace Quor.Engine.Rendering;

/// <summary>A rectangle in normalised viewport units: (0,0) the bottom-left of the target, (1,1) its top-right.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}
