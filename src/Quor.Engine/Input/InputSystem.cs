using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Input;

/// <summary>
/// Input of one world: polls its <see cref="Source"/> at the start of every frame (the input phase), then keeps the
/// keys and the one finger for the rest of the frame and raises the finger events. Made on first use.
///
/// Screen convention: pixels, origin at the bottom-left corner of the screen, y up. Backends convert.
///
/// The object under the finger is picked through <see cref="Cameras"/>, deepest camera first: for each usable
/// camera, the nearest of the collider hit (ray cast against the camera's culling mask minus <see cref="IgnoreMask"/>)
/// and the answers of the <see cref="Pickers"/>; the first camera with any answer wins.
/// </summary>
public sealed class InputSystem
{
    private static readonly ConditionalWeakTable<World, InputSystem> systems = new();

    private readonly World world;
    private readonly InputSample sample = new();
    private readonly bool[] held = new bool[Keys.Count];
    private readonly bool[] down = new bool[Keys.Count];
    private readonly bool[] up = new bool[Keys.Count];
    private readonly List<IRayCamera> cameras = new();
    private readonly List<IScreenPicker> pickers = new();
    private bool anyKeyDown;

    private InputSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Input, Poll);
    }

    public static InputSystem Of(World world) => systems.GetValue(world, static w => new InputSystem(w));
    public static InputSystem Current => Of(World.Current);

    /// <summary>The backend or test double; with none, no input arrives.</summary>
    public IInputSource? Source { get; set; }

    public Finger Finger { get; } = new();

    /// <summary>Raised in the input phase: down, then move or stationary while held, then up.</summary>
    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerMove;
    public event Action<Finger>? FingerStationary;
    public event Action<Finger>? FingerUp;

    public float Wheel { get; private set; }
    public int TouchCount => Finger.IsHeld ? 1 : 0;
    public Vector2 PointerPosition => Finger.Position;

    /// <summary>Layers that picking never hits.</summary>
    public int IgnoreMask { get; set; }

    public IReadOnlyList<IRayCamera> Cameras => cameras;
    public IReadOnlyList<IScreenPicker> Pickers => pickers;

    public void AddCamera(IRayCamera camera)
    {
        if (cameras.IndexOfSame(camera) < 0) cameras.Add(camera);
    }

    public void RemoveCamera(IRayCamera camera) => cameras.RemoveSame(camera);

    public void AddPicker(IScreenPicker picker)
    {
        if (pickers.IndexOfSame(picker) < 0) pickers.Add(picker);
    }

    public void RemovePicker(IScreenPicker picker) => pickers.RemoveSame(picker);

    // ---- Keys ----

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => down[(int)key];
    public bool GetKeyUp(Key key) => up[(int)key];
    public bool AnyKeyDown => anyKeyDown;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => down[(int)Key.Escape];

    /// <summary>The digit of a number-row or keypad key that went down this frame, or -1.</summary>
    public int DigitDown()
    {
        for (var k = Key.Digit0; k <= Key.Keypad9; k++)
            if (down[(int)k]) return Keys.DigitOf(k);
        return -1;
    }

    // ---- Polling ----

    private void Poll()
    {
        sample.Clear();
        sample.PointerPosition = Finger.Position;
        sample.PointerHeld = Finger.IsHeld;
        if (Source != null)
        {
            try { Source.Poll(sample); }
            catch (Exception e) { EngineLog.Error($"Input source failed: {e}"); }
        }
        anyKeyDown = false;
        for (var i = 0; i < held.Length; i++)
        {
            var was = held[i];
            var now = sample.held[i];
            down[i] = sample.pressed[i] || (now && !was);
            up[i] = sample.released[i] || (!now && was);
            held[i] = now;
            anyKeyDown |= down[i];
        }
        Wheel = sample.Wheel;
        UpdateFinger();
    }

    private void UpdateFinger()
    {
        var f = Finger;
        var wasHeld = f.IsHeld;
        var nowHeld = sample.PointerHeld;
        f.PreviousPosition = f.Position;
        f.Position = sample.PointerPosition;
        f.IsDown = sample.PointerPressed || (nowHeld && !wasHeld);
        f.IsUp = sample.PointerReleased || (!nowHeld && wasHeld) || (f.IsDown && !nowHeld);
        f.HasMoved = false;
        if (f.IsDown)
        {
            f.StartPosition = f.Position;
            f.PreviousPosition = f.Position;
            f.DownTime = world.Clock.Unscaled;
            f.StartSelection = Pick(f.Position, out var point);
            f.StartHitPoint = point;
            f.IsHeld = true;
            Raise(FingerDown, "FingerDown");
        }
        else if (wasHeld && nowHeld)
        {
            f.HasMoved = f.Position != f.PreviousPosition;
            Raise(f.HasMoved ? FingerMove : FingerStationary, f.HasMoved ? "FingerMove" : "FingerStationary");
        }
        if (f.IsUp && f.IsHeld)
        {
            f.IsHeld = false;
            Raise(FingerUp, "FingerUp");
        }
        f.IsHeld = nowHeld;
    }

    private void Raise(Action<Finger>? handler, string name)
    {
        if (handler == null) return;
        try { handler(Finger); }
        catch (Exception e) { EngineLog.Error($"{name} handler failed: {e}"); }
    }

    // ---- Picking ----

    /// <summary>The object under a screen point, or null (see the class comment for the rule).</summary>
    public SceneObject? Pick(Vector2 screenPoint) => Pick(screenPoint, out _);

    public SceneObject? Pick(Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = default;
        IRayCamera? done = null;
        // Deepest camera first; cameras of equal depth in the order they were added.
        for (var pass = 0; pass < cameras.Count; pass++)
        {
            var cam = NextCamera(done);
            if (cam == null) break;
            done = cam;
            if (!cam.IsUsable) continue;
            var mask = cam.CullingMask & ~IgnoreMask;
            var ray = cam.ScreenPointToRay(screenPoint);
            SceneObject? best = null;
            var bestDistance = float.PositiveInfinity;
            if (PhysicsWorld.Of(world).Raycast(ray, out var hit, float.PositiveInfinity, mask))
            {
                best = hit.SceneObject;
                bestDistance = hit.Distance;
            }
            for (var i = 0; i < pickers.Count; i++)
            {
                if (!pickers[i].Pick(cam, screenPoint, mask, out var obj, out var d) || !obj.IsAlive() || d >= bestDistance) continue;
                best = obj;
                bestDistance = d;
            }
            if (best != null)
            {
                worldPoint = ray.GetPoint(bestDistance);
                return best;
            }
        }
        return null;
    }

    private IRayCamera? NextCamera(IRayCamera? after)
    {
        // Cameras ordered by (depth descending, index ascending); answer the one following 'after'.
        var afterIndex = after == null ? -1 : cameras.IndexOfSame(after);
        var afterDepth = after?.Depth ?? float.PositiveInfinity;
        IRayCamera? best = null;
        var bestIndex = -1;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var d = c.Depth;
            var follows = d < afterDepth || (d == afterDepth && i > afterIndex);
            if (!follows) continue;
            if (best == null || d > best.Depth || (d == best.Depth && i < bestIndex))
            {
                best = c;
                bestIndex = i;
            }
        }
        return best;
    }
}
