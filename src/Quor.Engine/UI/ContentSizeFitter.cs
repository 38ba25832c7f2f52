using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>Sizes its own rectangle, per axis, to the minimum or preferred size its layout elements report.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal void Fit(RectAxis axis)
    {
        var mode = axis == RectAxis.Horizontal ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var (min, pref, _) = LayoutUtility.Sizes(SceneObject, axis);
        var rt = Get<RectTransform>();
        rt?.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? min : pref);
    }
}
