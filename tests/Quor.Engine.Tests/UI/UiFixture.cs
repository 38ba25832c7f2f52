using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace Quor.Engine.Tests.UI;

/// <summary>Small builders for UI trees on a 1:1 overlay canvas of a fixed screen.</summary>
internal static class UiFixture
{
    public const int W = 400, H = 300;

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = Quor.Engine.UI.Canvas.Create(name);
        c.SortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An image centred at a screen-space position (canvas units equal pixels on the fixture canvas).</summary>
    public static Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return rt.Add<Image>();
    }

    public static void Layout() => UiSystem.Current.UpdateLayout(W, H);

    public static UiRect WorldRect(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return UiRect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }
}
