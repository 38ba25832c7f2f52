using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>Keeps a scroll view's content within bounds on either axis, on every value change and drag.</summary>
public class ScrollRectClamp : Component, IDragHandler
{
    public bool clampX;
    public bool clampY;
    public Vector2 minValues;
    public Vector2 maxValues;
    public ScrollRect? scrollRect;
    private Action<Vector2>? onValueChanged;

    protected override void OnCreate()
    {
        scrollRect = Get<ScrollRect>();
        onValueChanged = _ => Clamp();
        scrollRect?.OnValueChanged.AddListener(onValueChanged);
    }

    protected override void OnDestroy()
    {
        if (scrollRect.IsAlive() && onValueChanged != null) scrollRect.OnValueChanged.RemoveListener(onValueChanged);
    }

    public void OnDrag(PointerEventData data) => Clamp();

    /// <summary>Minimum then maximum, horizontal then vertical, each reading the position anew.</summary>
    public void Clamp()
    {
        var content = scrollRect?.Content;
        if (content == null) return;
        var t = content.Transform;
        if (clampX)
        {
            if (t.LocalPosition.X < minValues.X) t.LocalPosition = t.LocalPosition with { X = minValues.X };
            if (t.LocalPosition.X > maxValues.X) t.LocalPosition = t.LocalPosition with { X = maxValues.X };
        }
        if (clampY)
        {
            if (t.LocalPosition.Y < minValues.Y) t.LocalPosition = t.LocalPosition with { Y = minValues.Y };
            if (t.LocalPosition.Y > maxValues.Y) t.LocalPosition = t.LocalPosition with { Y = maxValues.Y };
        }
    }
}

/// <summary>
/// Brings the start of a scroll view's content into view whenever the content's height changes, and switches the
/// scroll off (for good) when the content does not fill the view, if asked to.
/// </summary>
public class ScrollRectPositionFitter : Component
{
    public bool disableScrollIfContentNotFullfill;
    public ScrollRect? scrollRect;
    public RectTransform? contentRectTransform;
    public float lastContentHeight;

    protected override void OnCreate()
    {
        scrollRect = Get<ScrollRect>();
        contentRectTransform = scrollRect?.Content;
    }

    protected override void OnUpdate()
    {
        if (scrollRect == null || contentRectTransform == null) return;
        var height = contentRectTransform.Size.Y;
        if (height == lastContentHeight) return;
        var viewHeight = scrollRect.ViewRect.Size.Y;
        if (disableScrollIfContentNotFullfill && height <= viewHeight) scrollRect.Enabled = false;
        var local = contentRectTransform.Transform.LocalPosition;
        contentRectTransform.AnchoredPosition = new Vector2(local.X, viewHeight * 0.5f - height * 0.5f + local.Y);
        lastContentHeight = height;
    }
}
