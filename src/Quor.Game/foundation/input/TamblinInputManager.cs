using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// A recognised gesture handed to the game's handlers, for the length of their call: the manager hands the same record
/// to the next gesture, so a handler reads what it needs during its call.
/// </summary>
public sealed class InputEventArgs
{
    public Gesture gesture;

    public InputEventArgs(Gesture gesture) => this.gesture = gesture;
}

/// <summary>
/// A finger event handed to the game's handlers, for the length of their call: the manager hands the same record to
/// the next finger event, so a handler reads what it needs during its call.
/// </summary>
public sealed class InputFingerEventArgs
{
    public FingerEvent fingerEvent;

    public InputFingerEventArgs(FingerEvent fingerEvent) => this.fingerEvent = fingerEvent;
}

public sealed class TouchesEnabledEventArgs
{
    public bool enabled;

    public TouchesEnabledEventArgs(bool enabled) => this.enabled = enabled;
}

/// <summary>What a UI element reports to the scene input: itself, the element it acts on, and a drag's movement.</summary>
public sealed class UIInputEventArgs
{
    public SceneObject? sender;
    public SceneObject? target;
    public Vector2 dragDelta;

    public UIInputEventArgs(SceneObject? sender, SceneObject? target, Vector2 dragDelta)
    {
        this.sender = sender;
        this.target = target;
        this.dragDelta = dragDelta;
    }
}

/// <summary>
/// The single point through which scene code hears about touches on the scene itself (board, map, characters), as
/// opposed to touches on UI controls. It listens to the gesture layer's two global streams, drops what must not
/// reach the scene and raises the rest as its own events. One per scene that takes touch input, on the object of
/// the scene's <see cref="ScreenRaycaster"/>; it starts with touches on and no UI block.
///
/// Gesture filters, in order: scene touches off drops everything; a tap that selected nothing, or that comes while
/// the UI block is set, is raised only with <see cref="NotifyNullTap"/>; a drag in that case is raised; swipes,
/// pinches and point clouds that selected nothing are dropped (the UI block is not consulted for them); finally an
/// object on layer "UI" or "Messages" drops the gesture. Finger events only obey the scene-touch switch.
/// With <see cref="uiControlsHoldTouches"/> set (the board scene), a press that begins on a UI control (a button, a
/// list, anything taking presses, clicks or drags, whether it is live or not) is the UI's alone: its finger down and
/// every gesture that starts there are dropped before the filters above.
/// The UI block is set by every UI entry point and cleared by a timed call 0.3 s after each entry point other
/// than <see cref="UIOnDrag"/>; clearings never cancel each other, so the block ends 0.3 s after the earliest one.
/// </summary>
public sealed class TamblinInputManager : Singleton<TamblinInputManager>
{
    public const float UI_BLOCK_SECONDS = 0.3f;

    public bool enableTouches = true;
    public bool avoidTouchesInScene;
    public bool enableMultiTouch;
    public bool NotifyNullTap;
    /// <summary>Presses that begin on a UI control never reach the scene (see the class comment).</summary>
    public bool uiControlsHoldTouches;
    public ScreenRaycaster? raycaster;
    public bool init;
    private bool subscribed;

    // The records handed to handlers, one for each event being handed out at once (an event raised from inside a
    // handler gets the next), so a finger moving or dragging makes nothing.
    private readonly List<InputFingerEventArgs> fingerArgs = new();
    private readonly List<InputEventArgs> gestureArgs = new();
    private int fingerDepth, gestureDepth;

    // Tiles subscribe to taps as they come and go, so the subscribers are kept in a list that changes without copying.
    internal readonly HandlerList<Action<InputEventArgs>> tap = new();

    public event Action<InputEventArgs>? Tap
    {
        add => tap.Add(value);
        remove => tap.Remove(value);
    }
    public event Action<InputEventArgs>? Drag;
    public event Action<InputEventArgs>? Swipe;
    public event Action<InputEventArgs>? Pinch;
    public event Action<InputEventArgs>? CustomGesture;
    // Every tile's effects subscribe to finger down and up, and the map's path camera to all four finger events each
    // time a cinematic gives it back, so these are kept in lists that change without copying.
    internal readonly HandlerList<Action<InputFingerEventArgs>> fingerDown = new();
    internal readonly HandlerList<Action<InputFingerEventArgs>> fingerUp = new();
    internal readonly HandlerList<Action<InputFingerEventArgs>> fingerMove = new();
    internal readonly HandlerList<Action<InputFingerEventArgs>> fingerStationary = new();

    public event Action<InputFingerEventArgs>? FingerDown
    {
        add => fingerDown.Add(value);
        remove => fingerDown.Remove(value);
    }
    public event Action<InputFingerEventArgs>? FingerHover;
    public event Action<InputFingerEventArgs>? FingerStationary
    {
        add => fingerStationary.Add(value);
        remove => fingerStationary.Remove(value);
    }
    public event Action<InputFingerEventArgs>? FingerMove
    {
        add => fingerMove.Add(value);
        remove => fingerMove.Remove(value);
    }
    public event Action<InputFingerEventArgs>? FingerUp
    {
        add => fingerUp.Add(value);
        remove => fingerUp.Remove(value);
    }
    public event Action<UIInputEventArgs>? UIClick;
    public event Action<UIInputEventArgs>? UIDoubleClick;
    public event Action<UIInputEventArgs>? UIPress;
    public event Action<UIInputEventArgs>? UIPressEnded;
    public event Action<UIInputEventArgs>? UIDrag;
    public event Action<UIInputEventArgs>? UIDragEnd;
    public event Action<UIInputEventArgs>? UIDrop;
    public event Action<TouchesEnabledEventArgs>? ToggleTouchesEnabled;

    static TamblinInputManager() =>
        MethodRegistry.Register<TamblinInputManager>(nameof(EnableTouchesInScene), static m => m.EnableTouchesInScene());

    protected override void OnCreate() => Init();

    /// <summary>Subscribes to the gesture layer once; the map controller calls it again when it initialises.</summary>
    public void Init()
    {
        if (init)
        {
            Debug.LogWarning("TamblinInputManger already init. Skipping");
            return;
        }
        raycaster = Get<ScreenRaycaster>();
        // The gesture layer lives on the raycaster's object; a scene set up without one gets both here.
        raycaster ??= SceneObject.Add<ScreenRaycaster>();
        if (Get<GestureRecognizer>() == null) SceneObject.Add<GestureRecognizer>();
        FingerGestures.MultiTouchEnabled = enableMultiTouch;
        FingerGestures.OnFingerEvent += HandleOnFingerEvent;
        FingerGestures.OnGestureEvent += HandleOnGestureEvent;
        subscribed = true;
        init = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed) return;
        FingerGestures.OnFingerEvent -= HandleOnFingerEvent;
        FingerGestures.OnGestureEvent -= HandleOnGestureEvent;
        subscribed = false;
    }

    // ---- Finger events ----

    public void HandleOnFingerEvent(FingerEvent e)
    {
        if (!enableTouches) return;
        if (e.Kind == FingerEventKind.Down && HeldByUi(e.Position)) return;
        var list = e.Kind switch
        {
            FingerEventKind.Down => fingerDown,
            FingerEventKind.Up => fingerUp,
            FingerEventKind.Move => fingerMove,
            FingerEventKind.Stationary => fingerStationary,
            _ => null,
        };
        if (list != null)
        {
            if (list.Count == 0) return;
            var args = TakeFingerArgs(e);
            try
            {
                using var call = list.Begin();
                foreach (var h in call.Handlers) h(args);
            }
            finally
            {
                fingerDepth--;
            }
            return;
        }
        var handler = e.Kind switch
        {
            FingerEventKind.Hover => FingerHover,
            _ => null,
        };
        if (handler == null) return;
        var moved = TakeFingerArgs(e);
        try { handler(moved); }
        finally { fingerDepth--; }
    }

    private InputFingerEventArgs TakeFingerArgs(FingerEvent e)
    {
        if (fingerDepth == fingerArgs.Count) fingerArgs.Add(new InputFingerEventArgs(e));
        var args = fingerArgs[fingerDepth++];
        args.fingerEvent = e;
        return args;
    }

    /// <summary>Hands <paramref name="g"/> to <paramref name="handler"/> in a kept record.</summary>
    private void Hand(Action<InputEventArgs>? handler, Gesture g)
    {
        if (handler == null) return;
        var args = TakeGestureArgs(g);
        try { handler(args); }
        finally { gestureDepth--; }
    }

    /// <summary>Hands <paramref name="g"/> to the handlers of <paramref name="list"/>, in order, in a kept record.</summary>
    private void Hand(HandlerList<Action<InputEventArgs>> list, Gesture g)
    {
        if (list.Count == 0) return;
        var args = TakeGestureArgs(g);
        try
        {
            using var call = list.Begin();
            foreach (var h in call.Handlers) h(args);
        }
        finally { gestureDepth--; }
    }

    private InputEventArgs TakeGestureArgs(Gesture g)
    {
        if (gestureDepth == gestureArgs.Count) gestureArgs.Add(new InputEventArgs(g));
        var args = gestureArgs[gestureDepth++];
        args.gesture = g;
        return args;
    }

    // ---- Gestures ----

    public void HandleOnGestureEvent(Gesture g)
    {
        switch (g.Kind)
        {
            case GestureKind.Tap: OnTap(g); break;
            case GestureKind.Drag: OnDrag(g); break;
            case GestureKind.Swipe: OnSelected(g, Swipe); break;
            case GestureKind.Pinch: OnSelected(g, Pinch); break;
            case GestureKind.PointCloud: OnSelected(g, CustomGesture); break;
                // Long presses, twists and any other kind are not scene input.
        }
    }

    private void OnTap(Gesture g)
    {
        if (!enableTouches || HeldByUi(g.StartPosition)) return;
        if (g.Selection == null || avoidTouchesInScene)
        {
            if (NotifyNullTap) Hand(tap, g);
            return;
        }
        if (IsOnUiLayer(g.Selection)) return;
        Hand(tap, g);
    }

    private void OnDrag(Gesture g)
    {
        if (!enableTouches || HeldByUi(g.StartPosition)) return;
        if (g.Selection == null || avoidTouchesInScene)
        {
            Hand(Drag, g);
            return;
        }
        if (IsOnUiLayer(g.Selection)) return;
        Hand(Drag, g);
    }

    private void OnSelected(Gesture g, Action<InputEventArgs>? handler)
    {
        if (!enableTouches || g.Selection == null || IsOnUiLayer(g.Selection) || HeldByUi(g.StartPosition)) return;
        Hand(handler, g);
    }

    private bool HeldByUi(Vector2 screenPoint) => uiControlsHoldTouches && IsOnUiControl(screenPoint);

    private static readonly List<RaycastResult> uiHits = new();

    /// <summary>
    /// Whether the topmost UI element under a screen point (origin bottom-left) is a control or lies on one: it, or an
    /// object above it, takes presses, clicks or drags.
    /// </summary>
    public static bool IsOnUiControl(Vector2 screenPoint)
    {
        if (!Quor.Engine.Loop.World.HasCurrent) return false;
        UiSystem.Current.RaycastAll(screenPoint, uiHits);
        if (uiHits.Count == 0) return false;
        var top = uiHits[0].SceneObject;
        uiHits.Clear();
        return EventSystem.FindHandler(top, PointerEventKind.Down) != null || EventSystem.FindHandler(top, PointerEventKind.Click) != null
            || EventSystem.FindHandler(top, PointerEventKind.BeginDrag) != null || EventSystem.FindHandler(top, PointerEventKind.Drag) != null;
    }

    /// <summary>Layers are looked up by name at each test, so renamed layers take effect at once.</summary>
    private static bool IsOnUiLayer(SceneObject obj)
    {
        var layer = obj.Layer;
        return layer == Layers.NameToLayer("UI") || layer == Layers.NameToLayer("Messages");
    }

    // ---- Switches ----

    public void EnableTouches(bool enable)
    {
        enableTouches = enable;
        ToggleTouchesEnabled?.Invoke(new TouchesEnabledEventArgs(enable));
    }

    public void EnableTouchesInScene() => avoidTouchesInScene = false;

    // ---- UI entry points ----

    public void UIOnClick(UIInputEventArgs e) => BlockAndRaise(UIClick, e, true);
    public void UIOnDoubleClick(UIInputEventArgs e) => BlockAndRaise(UIDoubleClick, e, true);
    public void UIOnPress(UIInputEventArgs e) => BlockAndRaise(UIPress, e, true);
    public void UIOnPressEnded(UIInputEventArgs e) => BlockAndRaise(UIPressEnded, e, true);
    /// <summary>Sets the block without scheduling its end: it lasts until a later entry point's clearing runs.</summary>
    public void UIOnDrag(UIInputEventArgs e) => BlockAndRaise(UIDrag, e, false);
    public void UIOnDragEnd(UIInputEventArgs e) => BlockAndRaise(UIDragEnd, e, true);
    public void UIOnDrop(UIInputEventArgs e) => BlockAndRaise(UIDrop, e, true);

    private void BlockAndRaise(Action<UIInputEventArgs>? handler, UIInputEventArgs e, bool scheduleClearing)
    {
        avoidTouchesInScene = true;
        handler?.Invoke(e);
        if (scheduleClearing) Schedule(nameof(EnableTouchesInScene), UI_BLOCK_SECONDS);
    }

    // ---- Ray-cast layers and cameras ----

    public void AddNewLayerToIgnore(int layer)
    {
        if (raycaster == null) return;
        raycaster.IgnoreMask |= 1 << (layer & 31);
    }

    public void RemoveLayerToIgnore(int layer)
    {
        if (raycaster == null) return;
        raycaster.IgnoreMask &= ~(1 << (layer & 31));
    }

    public void AddNewCameraForRaycast(Camera? camera)
    {
        if (raycaster == null || camera == null) return;
        if (Array.IndexOf(raycaster.Cameras, camera) >= 0) return;
        var list = new List<Camera?>(raycaster.Cameras.Length + 1);
        foreach (var c in raycaster.Cameras)
            if (c.IsAlive()) list.Add(c);
        list.Add(camera);
        raycaster.Cameras = list.ToArray();
    }

    public void RemoveCameraForRaycast(Camera? camera)
    {
        if (raycaster == null || camera == null) return;
        var i = Array.IndexOf(raycaster.Cameras, camera);
        if (i < 0) return;
        var list = new List<Camera?>(raycaster.Cameras);
        list.RemoveAt(i);
        raycaster.Cameras = list.ToArray();
    }

    public void RemoveCameraForRaycast(string tag)
    {
        var tagged = Quor.Engine.Loop.World.Current.FindByTag(tag);
        var camera = tagged?.Get<Camera>();
        if (camera != null) RemoveCameraForRaycast(camera);
    }

    public void CleanNullCameras()
    {
        if (raycaster == null) return;
        var list = new List<Camera?>(raycaster.Cameras.Length);
        foreach (var c in raycaster.Cameras)
            if (c.IsAlive()) list.Add(c);
        raycaster.Cameras = list.ToArray();
    }
}
