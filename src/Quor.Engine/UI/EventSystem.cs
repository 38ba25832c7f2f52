using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// Sends the pointer to the UI. The input layer calls <see cref="Feed"/> once per frame with the pointer's
/// state (pressed or not, screen pixels, origin bottom-left). A press goes to the topmost element under the
/// pointer — to the nearest object at or above it that handles pointer down (or, failing that, click); the
/// release sends pointer up to that object and a click when the pointer is released over the same click
/// receiver. Moving the pressed pointer by <see cref="DragThreshold"/> pixels starts a drag on the nearest
/// drag receiver above the pressed element (begin drag, drag per move, end drag on release); when that is
/// another object than the pressed one, the press is let go (pointer up, no click).
/// Turning the component off (<see cref="Component.Enabled"/>) is the global switch: no pointer events are
/// sent, and a press in progress is dropped.
/// </summary>
public sealed class EventSystem : Component
{
    private List<RaycastResult> results = new();
    private PointerEventData pointer = new();
    private bool wasDown;
    private SceneObject? clickTarget;

    /// <summary>The event system of the current world enabled last (null when there is none).</summary>
    public static EventSystem? Current => World.HasCurrent ? UiSystem.Current.eventSystem.OrNull() : null;

    public float DragThreshold { get; set; } = 10f;

    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        results = new List<RaycastResult>();
        pointer = new PointerEventData();
        Cancel();
    }

    public PointerEventData Pointer => pointer;
    public bool IsPointerDown => wasDown;

    protected internal override void OnEnable() => UiSystem.Current.eventSystem = this;

    protected internal override void OnDisable()
    {
        Cancel();
        var ui = UiSystem.Current;
        if (ui.eventSystem == this) ui.eventSystem = null;
    }

    /// <summary>True when a UI element is under the screen point.</summary>
    public bool IsPointerOverElement(Vector2 screenPoint)
    {
        UiSystem.Current.RaycastAll(screenPoint, results);
        return results.Count > 0;
    }

    /// <summary>The UI elements under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> into) => UiSystem.Current.RaycastAll(screenPoint, into);

    /// <summary>Feeds this frame's pointer state; does nothing while the component is off.</summary>
    public void Feed(bool pointerDown, Vector2 position)
    {
        if (!IsActiveAndEnabled) return;
        if (pointerDown && !wasDown) Press(position);
        else if (pointerDown && wasDown) Move(position);
        else if (!pointerDown && wasDown)
        {
            Move(position);
            Release(position);
        }
        wasDown = pointerDown;
    }

    private void Press(Vector2 position)
    {
        pointer.Position = pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.PressTime = GameTime.RealSinceStart;
        var top = Topmost(position);
        pointer.PointerCurrentRaycast = pointer.PointerPressRaycast = top;
        var hit = top.SceneObject;
        pointer.RawPointerPress = hit;
        clickTarget = FindHandler(hit, PointerEventKind.Click);
        var pressed = Execute(hit, PointerEventKind.Down, pointer) ?? clickTarget;
        pointer.PointerPress = pressed;
        pointer.EligibleForClick = pressed != null;
        pointer.PointerDrag = FindHandler(hit, PointerEventKind.Drag);
    }

    private void Move(Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        var drag = pointer.PointerDrag;
        if (!drag.IsAlive()) return;
        if (!pointer.Dragging && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            Execute(drag, PointerEventKind.BeginDrag, pointer, exact: true);
            if (pointer.PointerPress.IsAlive() && pointer.PointerPress != drag)
            {
                Execute(pointer.PointerPress, PointerEventKind.Up, pointer, exact: true);
                pointer.PointerPress = null;
                pointer.EligibleForClick = false;
            }
        }
        if (pointer.Dragging && pointer.Delta != Vector2.Zero) Execute(drag, PointerEventKind.Drag, pointer, exact: true);
    }

    private void Release(Vector2 position)
    {
        var top = Topmost(position);
        pointer.PointerCurrentRaycast = top;
        var press = pointer.PointerPress;
        if (press.IsAlive()) Execute(press, PointerEventKind.Up, pointer, exact: true);
        var releaseClick = FindHandler(top.SceneObject, PointerEventKind.Click);
        if (pointer.EligibleForClick && clickTarget.IsAlive() && releaseClick == clickTarget)
            Execute(clickTarget, PointerEventKind.Click, pointer, exact: true);
        if (pointer.Dragging && pointer.PointerDrag.IsAlive()) Execute(pointer.PointerDrag, PointerEventKind.EndDrag, pointer, exact: true);
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.EligibleForClick = false;
        clickTarget = null;
    }

    private void Cancel()
    {
        wasDown = false;
        pointer.Dragging = false;
        pointer.PointerPress = pointer.PointerDrag = null;
        pointer.EligibleForClick = false;
        clickTarget = null;
    }

    private RaycastResult Topmost(Vector2 position)
    {
        UiSystem.Current.RaycastAll(position, results);
        return results.Count > 0 ? results[0] : default;
    }

    /// <summary>
    /// Sends a pointer event to the nearest object at or above <paramref name="target"/> that handles the kind
    /// (every live handler component on that object gets it); answers that object, or null when none handles it.
    /// With <paramref name="exact"/> only the target itself is tried.
    /// </summary>
    public static SceneObject? Execute(SceneObject? target, PointerEventKind kind, PointerEventData data, bool exact = false)
    {
        var handler = exact ? (Handles(target, kind) ? target : null) : FindHandler(target, kind);
        if (handler == null) return null;
        var comps = handler.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down when c is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case PointerEventKind.Up when c is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case PointerEventKind.Click when c is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case PointerEventKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(data); break;
                    case PointerEventKind.Drag when c is IDragHandler h: h.OnDrag(data); break;
                    case PointerEventKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(data); break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"{kind} handler of {c.GetType().Name} on '{handler.Name}' failed: {e}", c);
            }
        }
        return handler;
    }

    /// <summary>The nearest object at or above <paramref name="o"/> with a live handler of the kind.</summary>
    public static SceneObject? FindHandler(SceneObject? o, PointerEventKind kind)
    {
        for (var p = o; p != null; p = p.Parent)
            if (Handles(p, kind)) return p;
        return null;
    }

    private static bool Handles(SceneObject? o, PointerEventKind kind)
    {
        if (o == null || o.IsDestroyed) return false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            var ok = kind switch
            {
                PointerEventKind.Down => c is IPointerDownHandler,
                PointerEventKind.Up => c is IPointerUpHandler,
                PointerEventKind.Click => c is IPointerClickHandler,
                PointerEventKind.BeginDrag => c is IBeginDragHandler,
                PointerEventKind.Drag => c is IDragHandler,
                _ => c is IEndDragHandler,
            };
            if (ok) return true;
        }
        return false;
    }
}
