using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

/// <summary>
/// Raises down, up and tap actions for a UI element. A pointer up counts as a tap by the chosen validation: always,
/// by press time, by how little the element moved on screen (for elements inside scrolling lists), or both; a click
/// is a tap without validation. With <see cref="propagate"/> each pointer event is passed on to the element below.
/// </summary>
public class TapReceiver : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum TypeOfBehavoir { NONE = 0, TIME = 1, PIXELS = 2, MIX = 3 }
    public enum Direction { HORIZONTAL = 0, VERTICAL = 1 }
    public enum TapState { IDLE = 0, POTENTIAL_TAP = 1, TAP = 2 }
    public enum TypeOfEventHandler { POINTER_DOWN = 0, POINTER_UP = 1, POINTER_CLICK = 2 }

    public TypeOfBehavoir typeOfValidation;
    public float maxDownTime = 1f;
    public float maxPercentagePixelsMove = 1f;
    public Direction scrollDirection;
    public TapState state;
    public UiEvent OnDown = new();
    public UiEvent OnUp = new();
    public UiEvent OnTap = new();
    public bool propagate;
    public Camera? appliedCamera;
    public Vector3 initTouchPosition;
    public float _time;
    public float _ratioPercentageScreen;

    private readonly List<RaycastResult> hits = new();

    protected override void OnStart() => appliedCamera ??= Camera.Main;

    public virtual void OnPointerDown(PointerEventData data)
    {
        OnPointerDownHandler(data);
        if (propagate) PropagateEvent(TypeOfEventHandler.POINTER_DOWN, data);
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        OnPointerUpHandler(data);
        if (propagate) PropagateEvent(TypeOfEventHandler.POINTER_UP, data);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        DoTap();
        if (propagate) PropagateEvent(TypeOfEventHandler.POINTER_CLICK, data);
    }

    public virtual void OnPointerDownHandler(PointerEventData data)
    {
        _time = GameTime.RealSinceStart;
        state = TapState.POTENTIAL_TAP;
        initTouchPosition = ViewportPosition();
        OnDown.Invoke();
    }

    public virtual void OnPointerUpHandler(PointerEventData data)
    {
        state = TapState.IDLE;
        OnUp.Invoke();
        var quick = GameTime.RealSinceStart - _time < maxDownTime;
        switch (typeOfValidation)
        {
            case TypeOfBehavoir.NONE: DoTap(); break;
            case TypeOfBehavoir.TIME: if (quick) DoTap(); break;
            case TypeOfBehavoir.PIXELS: if (MovedLessThanThreshold()) DoTap(); break;
            case TypeOfBehavoir.MIX: if (quick && MovedLessThanThreshold()) DoTap(); break;
        }
    }

    public virtual void DoTap() => OnTap.Invoke();

    private Vector3 ViewportPosition() => appliedCamera != null ? appliedCamera.WorldToViewportPoint(Transform.Position) : Vector3.Zero;

    /// <summary>Movement along the scroll axis in viewport units; vertically the threshold grows by the camera's aspect.</summary>
    public bool MovedLessThanThreshold()
    {
        var now = ViewportPosition();
        float moved;
        if (scrollDirection == Direction.HORIZONTAL)
        {
            moved = MathF.Abs(initTouchPosition.X - now.X);
            _ratioPercentageScreen = maxPercentagePixelsMove;
        }
        else
        {
            moved = MathF.Abs(initTouchPosition.Y - now.Y);
            _ratioPercentageScreen = maxPercentagePixelsMove * (appliedCamera?.Aspect ?? 1f);
        }
        return moved < _ratioPercentageScreen;
    }

    /// <summary>Sends the same pointer event to the element right below this one in the UI ray cast, if any.</summary>
    public void PropagateEvent(TypeOfEventHandler type, PointerEventData data)
    {
        var system = EventSystem.Current;
        if (system == null) return;
        hits.Clear();
        system.RaycastAll(data.Position, hits);
        var index = -1;
        for (var i = 0; i < hits.Count; i++)
            if (ReferenceEquals(hits[i].SceneObject, SceneObject))
            {
                index = i;
                break;
            }
        if (index < 0 || index + 1 >= hits.Count) return;
        var next = hits[index + 1].SceneObject;
        var kind = type switch
        {
            TypeOfEventHandler.POINTER_DOWN => PointerEventKind.Down,
            TypeOfEventHandler.POINTER_UP => PointerEventKind.Up,
            _ => PointerEventKind.Click,
        };
        EventSystem.Execute(next, kind, data);
    }
}
