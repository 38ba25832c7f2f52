using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// A full-screen picture that keeps its shape: it covers its parent at the picture's own width-to-height ratio and
/// lets the overhang fall outside, instead of stretching to a screen of another shape. <see cref="align"/> is the
/// point of the picture held to the same point of the parent (the centre by default; (0.5, 0) keeps the picture's
/// bottom on screen). Written only when the parent's size or the picture changes.
/// </summary>
public sealed class CoverParent : Component
{
    public Vector2 align = new(0.5f, 0.5f);
    private Vector2 fittedFor = new(-1f, -1f);
    private Sprite? fittedSprite;

    protected override void OnEnable() => Fit();

    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        var rt = Get<RectTransform>();
        var parent = rt?.ParentRect;
        var sprite = Get<Image>()?.Sprite;
        if (rt == null || parent == null || sprite == null) return;
        var size = parent.Rect.Size;
        if ((size == fittedFor && ReferenceEquals(sprite, fittedSprite)) || size.X <= 0f || size.Y <= 0f || sprite.Rect.W <= 0 || sprite.Rect.H <= 0) return;
        fittedFor = size;
        fittedSprite = sprite;
        var ratio = (float)sprite.Rect.W / sprite.Rect.H;
        var cover = size.X / size.Y > ratio ? new Vector2(size.X, size.X / ratio) : new Vector2(size.Y * ratio, size.Y);
        rt.AnchorMin = align;
        rt.AnchorMax = align;
        rt.Pivot = align;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = cover;
    }
}
