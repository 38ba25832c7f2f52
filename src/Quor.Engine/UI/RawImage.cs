using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>
/// A texture drawn over the rectangle. <see cref="UvRect"/> is the part of the texture shown, normalised, with
/// (0, 0) at the texture's bottom-left; (0, 0, 1, 1) shows it whole. Without a texture the rectangle is filled
/// with the colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Paint(UiPainter p)
    {
        var r = RectTransform.Rect;
        var uv = UvRect;
        p.List.SetTexture(Texture);
        p.Quad(r.Min, r.Max, uv.X, 1 - uv.YMax, uv.XMax, 1 - uv.Y, DrawColor);
    }

    public override float PreferredWidth => Texture?.Width * UvRect.Width ?? 0;
    public override float PreferredHeight => Texture?.Height * UvRect.Height ?? 0;
}
