using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when not set) by dragging, on
/// the allowed axes. Clamped movement keeps the content covering the viewport (content smaller than the
/// viewport stays at its pivot's side), also at rest when the content or the viewport changes size. Released with speed, it glides on with <see cref="Inertia"/>, slowing
/// by <see cref="DecelerationRate"/> per second of real time. <see cref="OnValueChanged"/> gets the normalised
/// position whenever the content moved (checked after every drag step and after the late updates).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 dragStartPointer, dragStartContent, prevPosition, lastNotified;
    private bool dragging, notifiedOnce;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Clamped;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public Vector2 Velocity { get; set; }
    public bool IsDragging => dragging;
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        Content = map(Content) as RectTransform;
        Viewport = map(Viewport) as RectTransform;
        OnValueChanged = new UiEvent<Vector2>();
        dragging = false;
        Velocity = Vector2.Zero;
    }

    public RectTransform ViewRect => Viewport.IsAlive() ? Viewport : Get<RectTransform>() ?? Add<RectTransform>();

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>0 at the left or bottom, 1 at the right or top; 0 on an axis the content does not overflow.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            return new Vector2(Normalised(view.X, view.Width, content.X, content.Width), Normalised(view.Y, view.Height, content.Y, content.Height));
        }
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(value, 1);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !Content.IsAlive()) return;
        Velocity = Vector2.Zero;
        dragging = true;
        dragStartPointer = UiSystem.Current.ScreenToLocal(ViewRect, data.Position);
        dragStartContent = Content.AnchoredPosition;
        prevPosition = dragStartContent;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || !IsActiveAndEnabled || !Content.IsAlive()) return;
        var pointer = UiSystem.Current.ScreenToLocal(ViewRect, data.Position);
        var target = dragStartContent + (pointer - dragStartPointer);
        var current = Content.AnchoredPosition;
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;
        Content.AnchoredPosition = target;
        if (MovementType == ScrollMovementType.Clamped) Content.AnchoredPosition += ClampOffset();
        NotifyIfMoved();
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (!Content.IsAlive()) return;
        var dt = GameTime.UnscaledDelta;
        var pos = Content.AnchoredPosition;
        if (dragging)
        {
            if (Inertia && dt > 0)
            {
                var v = (pos - prevPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Velocity != Vector2.Zero && dt > 0)
        {
            if (!Inertia) Velocity = Vector2.Zero;
            else
            {
                var v = Velocity * MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v.X) < 1f) v.X = 0;
                if (MathF.Abs(v.Y) < 1f) v.Y = 0;
                if (!Horizontal) v.X = 0;
                if (!Vertical) v.Y = 0;
                Velocity = v;
                Content.AnchoredPosition = pos + v * dt;
                if (MovementType == ScrollMovementType.Clamped)
                {
                    var off = ClampOffset();
                    if (off.X != 0) v.X = 0;
                    if (off.Y != 0) v.Y = 0;
                    Velocity = v;
                    Content.AnchoredPosition += off;
                }
            }
        }
        else if (MovementType == ScrollMovementType.Clamped)
        {
            // At rest the content still covers the viewport: a list that shrank (an entry taken out) comes back into view.
            var off = ClampOffset();
            if (off != Vector2.Zero) Content.AnchoredPosition = pos + off;
        }
        prevPosition = Content.AnchoredPosition;
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        var p = Content!.AnchoredPosition;
        if (notifiedOnce && p == lastNotified) return;
        var first = !notifiedOnce;
        notifiedOnce = true;
        lastNotified = p;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }

    private static float Normalised(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        var room = contentSize - viewSize;
        if (room <= 0.0001f) return 0;
        return (viewMin - contentMin) / room;
    }

    private void SetNormalized(float value, int axis)
    {
        if (!Content.IsAlive()) return;
        var (view, content) = Bounds();
        var viewMin = axis == 0 ? view.X : view.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentMin = axis == 0 ? content.X : content.Y;
        var contentSize = axis == 0 ? content.Width : content.Height;
        var room = contentSize - viewSize;
        var wantedMin = viewMin - value * MathF.Max(0, room);
        var delta = wantedMin - contentMin;
        var ap = Content.AnchoredPosition;
        if (axis == 0) ap.X += delta;
        else ap.Y += delta;
        Content.AnchoredPosition = ap;
        NotifyIfMoved();
    }

    /// <summary>The viewport's rectangle and the content's (in the viewport's space, grown to at least the viewport's size about its pivot).</summary>
    private (UiRect View, UiRect Content) Bounds()
    {
        var viewRt = ViewRect;
        var view = viewRt.Rect;
        if (!Content.IsAlive()) return (view, view);
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        viewRt.SyncChain();
        var toView = viewRt.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var pivot = Content.Pivot;
        var excess = view.Size - size;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        return (view, UiRect.FromMinMax(min, max));
    }

    /// <summary>How far the content must move (in its parent's units, assumed unscaled against the view) to cover the view.</summary>
    private Vector2 ClampOffset()
    {
        var (view, content) = Bounds();
        var off = Vector2.Zero;
        if (Horizontal)
        {
            if (content.X > view.X) off.X = view.X - content.X;
            else if (content.XMax < view.XMax) off.X = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.YMax < view.YMax) off.Y = view.YMax - content.YMax;
            else if (content.Y > view.Y) off.Y = view.Y - content.Y;
        }
        return off;
    }
}
