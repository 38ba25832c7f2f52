using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

// The touch-gesture layer: turns the engine's one finger (the mouse) and the wheel into finger events and gestures,
// each with the scene object it selected, on two global streams. Scene code does not listen to it directly: the
// scene's TamblinInputManager filters the streams and raises the game's own events.

/// <summary>
/// Thresholds of the gesture recognisers, a settings record held by <see cref="GestureRecognizer"/> (not stored in
/// the key-value settings store). Distances are screen pixels, times seconds of unscaled time.
/// </summary>
public sealed class GestureSettings
{
    /// <summary>A press released sooner than this, and having moved less than <see cref="tapMaxDistance"/>, is a tap.</summary>
    public float tapMaxDuration = 0.5f;
    public float tapMaxDistance = 12f;
    /// <summary>A held finger that moves farther than this from where it went down starts a drag.</summary>
    public float dragStartDistance = 12f;
    /// <summary>A drag released moving at least this fast (pixels per second, over the last moves) is also a swipe.</summary>
    public float swipeMinVelocity = 900f;
    /// <summary>A swipe must cover at least this distance in all.</summary>
    public float swipeMinDistance = 40f;
    /// <summary>How far back the release speed is measured.</summary>
    public float swipeVelocityWindow = 0.1f;
    /// <summary>Pinch distance, in pixels, of one wheel notch (the wheel stands in for a pinch).</summary>
    public float pinchPixelsPerWheelNotch = 40f;
    /// <summary>A drag whose path is at least this long is also matched against the drawn shapes.</summary>
    public float pointCloudMinLength = 150f;
}

public enum FingerEventKind { Down, Hover, Stationary, Move, Up }

/// <summary>One finger event: the finger, where it happened, and what the touch selected there. A value, so raising one makes nothing.</summary>
public readonly struct FingerEvent
{
    public FingerEventKind Kind { get; init; }
    public Finger Finger { get; init; }
    public Vector2 Position { get; init; }
    public SceneObject? Selection { get; init; }
    /// <summary>Where the selection ray met the selected object's collider; null when nothing (or a non-collider) was hit.</summary>
    public RaycastHit? Hit { get; init; }
}

public enum GestureKind { Tap, Drag, Swipe, Pinch, PointCloud, LongPress, Twist }

public enum GestureState { Started, InProgress, Ended }

public enum SwipeDirection { None, Right, Left, Up, Down }

/// <summary>One recognised gesture, as raised on the gesture stream. A value, so raising one makes nothing.</summary>
public readonly struct Gesture
{
    public GestureKind Kind { get; init; }
    public GestureState State { get; init; }
    /// <summary>The object selected where the gesture started, and where it is now.</summary>
    public SceneObject? StartSelection { get; init; }
    public SceneObject? Selection { get; init; }
    public Vector2 StartPosition { get; init; }
    public Vector2 Position { get; init; }
    /// <summary>Movement since the gesture's last report.</summary>
    public Vector2 DeltaMove { get; init; }
    /// <summary>Movement since the gesture started.</summary>
    public Vector2 TotalMove => Position - StartPosition;
    /// <summary>Swipes: pixels per second at release, and the main direction.</summary>
    public float Velocity { get; init; }
    public SwipeDirection Direction { get; init; }
    /// <summary>Pinches: the change of the pinch distance in pixels (positive spreads).</summary>
    public float Delta { get; init; }
    /// <summary>Point clouds: the drawn shape recognised (a <see cref="PointCloudShapes"/> template name).</summary>
    public string Name { get => name ?? ""; init => name = value; }
    private readonly string? name;
}

/// <summary>The two global streams. Both are raised on the main thread, in the frame's input phase or update.</summary>
public static class FingerGestures
{
    public static event Action<FingerEvent>? OnFingerEvent;
    public static event Action<Gesture>? OnGestureEvent;

    /// <summary>Whether more than one finger may be tracked; a mouse is one finger whatever it holds.</summary>
    public static bool MultiTouchEnabled { get; set; }

    static FingerGestures() => StaticStateRegistry.Register(() =>
    {
        MultiTouchEnabled = false;
    });

    public static bool HasFingerListeners => OnFingerEvent != null;
    public static bool HasGestureListeners => OnGestureEvent != null;

    public static void RaiseFingerEvent(FingerEvent e) => OnFingerEvent?.Invoke(e);

    public static void RaiseGestureEvent(Gesture g) => OnGestureEvent?.Invoke(g);
}

/// <summary>
/// Picks the scene object under a screen point through an ordered array of cameras (the first camera with a hit
/// wins; within a camera the nearest of the collider hit and the input system's pickers, such as sprites), skipping the layers of <see cref="IgnoreMask"/> and every layer the
/// camera does not draw. With no usable camera in the array the main camera is used.
/// </summary>
public sealed class ScreenRaycaster : Component
{
    public Camera?[] Cameras = Array.Empty<Camera?>();
    /// <summary>One bit per layer 0..31.</summary>
    public int IgnoreMask;

    public SceneObject? Raycast(Vector2 screenPoint, out RaycastHit? hit)
    {
        hit = null;
        var any = false;
        for (var i = 0; i < Cameras.Length; i++)
        {
            var cam = Cameras[i];
            if (!cam.IsAlive() || !cam.IsActiveAndEnabled) continue;
            any = true;
            if (RaycastCamera(cam, screenPoint, out hit, out var picked)) return picked;
        }
        if (!any)
        {
            var main = Camera.Main;
            if (main != null && RaycastCamera(main, screenPoint, out hit, out var picked)) return picked;
        }
        return null;
    }

    /// <summary>The nearest of the collider hit and the input system's pickers (sprites) through one camera.</summary>
    private bool RaycastCamera(Camera cam, Vector2 screenPoint, out RaycastHit? hit, out SceneObject? picked)
    {
        var mask = cam.CullingMask & ~IgnoreMask;
        var (origin, direction) = cam.ScreenPointToRay(new Vector3(screenPoint, 0f));
        hit = null;
        picked = null;
        var best = float.PositiveInfinity;
        if (PhysicsWorld.Current.Raycast(new Ray(origin, direction), out var h, float.PositiveInfinity, mask))
        {
            hit = h;
            picked = h.SceneObject;
            best = h.Distance;
        }
        var pickers = InputSystem.Current.Pickers;
        for (var i = 0; i < pickers.Count; i++)
        {
            if (!pickers[i].Pick(cam, screenPoint, mask, out var obj, out var d) || !obj.IsAlive() || d >= best) continue;
            picked = obj;
            hit = null;
            best = d;
        }
        return picked != null;
    }
}

/// <summary>
/// Recognises gestures from the engine's finger and wheel and raises them with finger events on the global streams.
/// A press released without a drag is a tap (when quick and still); a move past the drag distance starts a drag
/// (started, in progress on every move, ended at release), and a drag released fast enough is also a swipe; the
/// wheel reports pinches. Selections are picked through the <see cref="ScreenRaycaster"/> on the same object.
/// </summary>
public sealed class GestureRecognizer : Component
{
    public GestureSettings settings = new();

    /// <summary>Every gesture this recogniser raises, for listeners bound to one recogniser.</summary>
    public event Action<Gesture>? OnGesture;

    private InputSystem? input;
    private ScreenRaycaster? raycaster;
    private bool dragging;
    private SceneObject? startSelection;
    private Vector2 lastPosition;
    // Recent positions for the release speed: a small ring of (time, position).
    private readonly float[] sampleTimes = new float[8];
    private readonly Vector2[] samplePositions = new Vector2[8];
    private int sampleCount, sampleNext;
    // The path of the current press, for the drawn shapes.
    private readonly List<Vector2> path = new();
    private float pathLength;

    protected override void OnCreate() => raycaster = Get<ScreenRaycaster>();

    protected override void OnEnable()
    {
        input = InputSystem.Current;
        input.FingerDown += HandleDown;
        input.FingerMove += HandleMove;
        input.FingerStationary += HandleStationary;
        input.FingerUp += HandleUp;
    }

    protected override void OnDisable()
    {
        if (input == null) return;
        input.FingerDown -= HandleDown;
        input.FingerMove -= HandleMove;
        input.FingerStationary -= HandleStationary;
        input.FingerUp -= HandleUp;
        input = null;
        dragging = false;
    }

    private SceneObject? Select(Vector2 at, out RaycastHit? hit)
    {
        raycaster ??= Get<ScreenRaycaster>();
        if (raycaster == null)
        {
            hit = null;
            return null;
        }
        return raycaster.Raycast(at, out hit);
    }

    private void Finger(FingerEventKind kind, Finger finger, SceneObject? selection, RaycastHit? hit)
    {
        if (!FingerGestures.HasFingerListeners) return;
        FingerGestures.RaiseFingerEvent(new FingerEvent { Kind = kind, Finger = finger, Position = finger.Position, Selection = selection, Hit = hit });
    }

    private void HandleDown(Finger f)
    {
        dragging = false;
        startSelection = Select(f.Position, out var hit);
        lastPosition = f.Position;
        sampleCount = sampleNext = 0;
        Sample(f.Position);
        path.Clear();
        path.Add(f.Position);
        pathLength = 0f;
        Finger(FingerEventKind.Down, f, startSelection, hit);
    }

    private void HandleStationary(Finger f)
    {
        Sample(f.Position);
        if (!FingerGestures.HasFingerListeners) return;
        var sel = Select(f.Position, out var hit);
        Finger(FingerEventKind.Stationary, f, sel, hit);
    }

    private void HandleMove(Finger f)
    {
        Sample(f.Position);
        if (path.Count > 0) pathLength += Vector2.Distance(path[^1], f.Position);
        path.Add(f.Position);
        var needSelection = FingerGestures.HasFingerListeners || (FingerGestures.HasGestureListeners && (dragging || f.SwipeDelta.Length() > settings.dragStartDistance));
        SceneObject? sel = null;
        RaycastHit? hit = null;
        if (needSelection) sel = Select(f.Position, out hit);
        Finger(FingerEventKind.Move, f, sel, hit);
        if (!dragging && f.SwipeDelta.Length() > settings.dragStartDistance)
        {
            dragging = true;
            RaiseGesture(GestureKind.Drag, GestureState.Started, f, sel, f.Position - f.StartPosition);
        }
        else if (dragging) RaiseGesture(GestureKind.Drag, GestureState.InProgress, f, sel, f.Position - lastPosition);
        lastPosition = f.Position;
    }

    private void HandleUp(Finger f)
    {
        Sample(f.Position);
        var sel = Select(f.Position, out var hit);
        Finger(FingerEventKind.Up, f, sel, hit);
        var now = GameTime.Unscaled;
        if (dragging)
        {
            dragging = false;
            RaiseGesture(GestureKind.Drag, GestureState.Ended, f, sel, f.Position - lastPosition);
            var velocity = ReleaseVelocity(now);
            if (velocity.Length() >= settings.swipeMinVelocity && f.SwipeDelta.Length() >= settings.swipeMinDistance)
                // A swipe is one motion judged from where it began: it selects what its start selected.
                RaiseGesture(GestureKind.Swipe, GestureState.Ended, f, startSelection.OrNull(), f.Position - lastPosition, velocity.Length(), DirectionOf(f.SwipeDelta));
            RecogniseShape(f);
        }
        else if (now - f.DownTime < settings.tapMaxDuration && f.SwipeDelta.Length() <= settings.tapMaxDistance)
            RaiseGesture(GestureKind.Tap, GestureState.Ended, f, sel, Vector2.Zero);
        lastPosition = f.Position;
    }

    protected override void OnUpdate()
    {
        if (input == null || input.Wheel == 0f || (!FingerGestures.HasGestureListeners && OnGesture == null)) return;
        var at = input.PointerPosition;
        var sel = Select(at, out _);
        Raise(new Gesture
        {
            Kind = GestureKind.Pinch,
            State = GestureState.Ended,
            StartSelection = sel,
            Selection = sel,
            StartPosition = at,
            Position = at,
            Delta = input.Wheel * settings.pinchPixelsPerWheelNotch,
        });
    }

    /// <summary>
    /// A long enough drag that traced one of the known shapes is also a point-cloud gesture, at its release; like a
    /// swipe it is one motion judged from where it began, so it selects what its start selected.
    /// </summary>
    private void RecogniseShape(Finger f)
    {
        if (pathLength < settings.pointCloudMinLength || (!FingerGestures.HasGestureListeners && OnGesture == null)) return;
        if (PointCloudShapes.Recognise(path, out _) is not { } shape) return;
        Raise(new Gesture
        {
            Kind = GestureKind.PointCloud,
            State = GestureState.Ended,
            StartSelection = startSelection.OrNull(),
            Selection = startSelection.OrNull(),
            StartPosition = f.StartPosition,
            Position = f.Position,
            Name = shape.Name,
        });
    }

    private void RaiseGesture(GestureKind kind, GestureState state, Finger f, SceneObject? sel, Vector2 delta, float velocity = 0f, SwipeDirection direction = SwipeDirection.None)
    {
        if (!FingerGestures.HasGestureListeners && OnGesture == null) return;
        Raise(new Gesture
        {
            Kind = kind,
            State = state,
            StartSelection = startSelection.OrNull(),
            Selection = sel,
            StartPosition = f.StartPosition,
            Position = f.Position,
            DeltaMove = delta,
            Velocity = velocity,
            Direction = direction,
        });
    }

    private void Raise(Gesture g)
    {
        OnGesture?.Invoke(g);
        FingerGestures.RaiseGestureEvent(g);
    }

    private void Sample(Vector2 position)
    {
        sampleTimes[sampleNext] = GameTime.Unscaled;
        samplePositions[sampleNext] = position;
        sampleNext = (sampleNext + 1) % sampleTimes.Length;
        if (sampleCount < sampleTimes.Length) sampleCount++;
    }

    /// <summary>Pixels per second between the newest sample and the oldest one within the velocity window.</summary>
    private Vector2 ReleaseVelocity(float now)
    {
        if (sampleCount < 2) return Vector2.Zero;
        var newest = (sampleNext - 1 + sampleTimes.Length) % sampleTimes.Length;
        var oldest = newest;
        for (var i = 1; i < sampleCount; i++)
        {
            var k = (newest - i + sampleTimes.Length) % sampleTimes.Length;
            if (now - sampleTimes[k] > settings.swipeVelocityWindow) break;
            oldest = k;
        }
        if (oldest == newest)
        {
            oldest = (newest - 1 + sampleTimes.Length) % sampleTimes.Length;
        }
        var dt = sampleTimes[newest] - sampleTimes[oldest];
        if (dt <= 1e-5f) return Vector2.Zero;
        return (samplePositions[newest] - samplePositions[oldest]) / dt;
    }

    public static SwipeDirection DirectionOf(Vector2 move)
    {
        if (move == Vector2.Zero) return SwipeDirection.None;
        if (MathF.Abs(move.X) >= MathF.Abs(move.Y)) return move.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return move.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }
}
