using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>Reads the layout sizes of an object from its enabled layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>(min, preferred, flexible) of an object on one axis; preferred is at least min.</summary>
    public static (float Min, float Preferred, float Flexible) Sizes(SceneObject o, RectAxis axis)
    {
        float min = 0, pref = 0, flex = 0;
        LayoutElement? overrides = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            if (c is LayoutElement le) { overrides = le; continue; }
            if (axis == RectAxis.Horizontal)
            {
                min = MathF.Max(min, e.MinWidth);
                pref = MathF.Max(pref, e.PreferredWidth);
                flex = MathF.Max(flex, e.FlexibleWidth);
            }
            else
            {
                min = MathF.Max(min, e.MinHeight);
                pref = MathF.Max(pref, e.PreferredHeight);
                flex = MathF.Max(flex, e.FlexibleHeight);
            }
        }
        if (overrides != null)
        {
            var (m, p, f) = axis == RectAxis.Horizontal
                ? (overrides.MinWidth, overrides.PreferredWidth, overrides.FlexibleWidth)
                : (overrides.MinHeight, overrides.PreferredHeight, overrides.FlexibleHeight);
            if (m >= 0) min = m;
            if (p >= 0) pref = p;
            if (f >= 0) flex = f;
        }
        return (min, MathF.Max(min, pref), flex);
    }

    public static float PreferredWidth(SceneObject o) => Sizes(o, RectAxis.Horizontal).Preferred;
    public static float PreferredHeight(SceneObject o) => Sizes(o, RectAxis.Vertical).Preferred;

    /// <summary>Whether a child takes part in its parent's layout: active, with a rect transform, not ignoring it.</summary>
    public static bool TakesPart(SceneObject child) =>
        child.ActiveInHierarchy && child.Get<RectTransform>() != null && child.Get<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };
}
