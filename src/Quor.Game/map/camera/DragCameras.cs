using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace QuorCasual.Maps.Cameras;

/// <summary>
/// Turns vertical finger drags into a translation and a rotation of a node, each along its own local axis, with
/// soft borders (beyond one a drag slows with the distance past it), spring-back into the borders on release and
/// inertia inside them. The translation's borders are its start coordinate along the axis plus the two distances;
/// the rotation's are absolute angles. It listens to the scene's finger events while enabled.
/// </summary>
public class MoveCameraBehaviour : Component
{
    public enum AxisType { X = 0, Y = 1, Z = 2 }

    public Transform? cameraTransform;
    public bool isTranslation = true;
    public bool inverseTranslation;
    public AxisType AxisTranslation = AxisType.Z;
    public float T_sensibility = 25f;
    public float T_sensibilityBorders = 1.25f;
    public float T_springBackSpeed = 1f;
    public float T_MinDistance = -100f;
    public float T_maxDistance = 100f;
    public float T_inertiaDamp = 100f;
    public bool isRotation;
    public bool inverseRotation;
    public AxisType AxisRotation = AxisType.Z;
    public float R_sensibility = 25f;
    public float R_sensibilityBorders = 1.25f;
    public float R_springBackSpeed = 1f;
    public float R_minDistance = -100f;
    public float R_maxDistance = 100f;
    public float R_inertiaDamp = 100f;
    public Vector2 lastPosition;
    public bool touching;
    public Vector3 T_Axis;
    public Vector3 R_Axis;
    public float T_CurrentDistance;
    public float R_CurrentDistance;
    public float T_inertia;
    public float R_inertia;
    public Vector3 T_displacement;
    public Vector3 R_displacement;
    private float tMin, tMax;
    private bool prepared;
    private readonly FingerDrag drag = new();

    public static Vector3 Unit(AxisType axis) => axis switch { AxisType.X => Vector3.UnitX, AxisType.Y => Vector3.UnitY, _ => Vector3.UnitZ };

    protected override void OnStart() => Prepare();

    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        T_Axis = Unit(AxisTranslation);
        R_Axis = Unit(AxisRotation);
        // The translation's borders hang on the start coordinate along its axis; the rotation's are absolute.
        var start = cameraTransform != null ? Vector3.Dot(cameraTransform.Position, T_Axis) : 0f;
        T_CurrentDistance = start;
        tMin = start + T_MinDistance;
        tMax = start + T_maxDistance;
        R_CurrentDistance = 0f;
    }

    protected override void OnEnable() => drag.Subscribe(this, HandleFingerDown, HandleFingerMove, HandleFingerUp);

    protected override void OnDisable() => drag.Unsubscribe();

    protected override void OnUpdate()
    {
        Prepare();
        if (touching || cameraTransform == null) return;
        if (isTranslation)
        {
            T_displacement = EndTouching(T_Axis, 0f, T_inertiaDamp, T_sensibility, T_sensibilityBorders, T_springBackSpeed, tMin, tMax, ref T_CurrentDistance, ref T_displacement, ref T_inertia);
            Translate(cameraTransform, T_displacement);
        }
        if (isRotation)
        {
            R_displacement = EndTouching(R_Axis, 0f, R_inertiaDamp, R_sensibility, R_sensibilityBorders, R_springBackSpeed, R_minDistance, R_maxDistance, ref R_CurrentDistance, ref R_displacement, ref R_inertia);
            cameraTransform.Rotate(R_displacement);
        }
    }

    private void HandleFingerDown(Vector2 position)
    {
        lastPosition = Vector2.Zero;
        touching = true;
    }

    private void HandleFingerUp(Vector2 position)
    {
        lastPosition = position;
        touching = false;
    }

    private void HandleFingerMove(Vector2 position)
    {
        Prepare();
        if (lastPosition != Vector2.Zero && cameraTransform != null)
        {
            var delta = FingerDrag.ScreenDelta(lastPosition, position);
            if (isTranslation)
                Translate(cameraTransform, StartTouching(T_Axis, inverseTranslation ? -delta : delta, T_sensibility, T_sensibilityBorders, tMin, tMax, ref T_CurrentDistance, ref T_inertia));
            if (isRotation)
                cameraTransform.Rotate(StartTouching(R_Axis, inverseRotation ? -delta : delta, R_sensibility, R_sensibilityBorders, R_minDistance, R_maxDistance, ref R_CurrentDistance, ref R_inertia));
        }
        lastPosition = position;
    }

    /// <summary>Moves a node along a vector of its own local axes.</summary>
    public static void Translate(Transform node, Vector3 local) => node.Position += Vector3.Transform(local, node.Rotation);

    /// <summary>
    /// One drag step of <paramref name="delta"/> screen heights: the step is the sensibility's, or near and beyond a
    /// border the border step shrinking with the distance past it. Returns the displacement along the axis.
    /// </summary>
    public static Vector3 StartTouching(Vector3 axis, float delta, float sensibility, float sensibilityBorders, float minDistance, float maxDistance, ref float currentDistance, ref float inertia)
    {
        var step = sensibility * delta;
        var border = sensibilityBorders * delta;
        if (currentDistance + step >= maxDistance) step = QMath.Lerp(0f, border, 1f / MathF.Abs(currentDistance + border - maxDistance));
        else if (currentDistance + step <= minDistance) step = QMath.Lerp(0f, border, 1f / MathF.Abs(currentDistance - border - minDistance));
        currentDistance += step;
        if (step != 0f) inertia = step;
        return axis * step;
    }

    /// <summary>One frame without a finger: spring back into the borders, or coast on the decaying inertia. Returns the displacement.</summary>
    public static Vector3 EndTouching(Vector3 axis, float delta, float inertiaDamp, float sensibility, float sensibilityBorders, float springBackSpeed, float minDistance, float maxDistance,
        ref float currentDistance, ref Vector3 displacement, ref float inertia)
    {
        var dt = GameTime.Delta;
        float step;
        if (currentDistance > maxDistance)
        {
            step = QMath.Lerp(-sensibility, 0f, 1f / MathF.Abs(currentDistance + sensibility - maxDistance)) * dt * springBackSpeed;
            inertia = 0f;
        }
        else if (currentDistance < minDistance)
        {
            step = QMath.Lerp(sensibility, 0f, 1f / MathF.Abs(currentDistance - sensibility - minDistance)) * dt * springBackSpeed;
            inertia = 0f;
        }
        else
        {
            inertia = QMath.Lerp(inertia, 0f, dt * inertiaDamp);
            step = inertia * sensibility * dt;
        }
        currentDistance += step;
        displacement = axis * step;
        return displacement;
    }

    public void UpdateDisplacement(float value) => T_CurrentDistance = value;

    public void UpdateRotation(float value) => R_CurrentDistance = value;

    public void SetRotationCurrentDistance(float value) => R_CurrentDistance = value;
}

/// <summary>
/// A drag behaviour with one channel about or along its node's local z axis: vertical drags step it, and between
/// touches it coasts and springs back into <see cref="minY"/>..<see cref="maxY"/>.
/// </summary>
public abstract class LocalZDragBehaviour : Component
{
    public float sensibility;
    public float springBackSpeed = 1f;
    public float minY = -100f;
    public float maxY = 100f;
    public float inertiaDamp = 100f;
    public float totalY;
    public bool touching;
    public Vector2 lastPosition;
    public float inertia;
    public Vector3 displacement;
    private readonly FingerDrag drag = new();

    protected LocalZDragBehaviour(float sensibility) => this.sensibility = sensibility;

    /// <summary>The node that moves.</summary>
    protected abstract Transform? Node { get; }

    /// <summary>The step beyond a border per screen height of drag.</summary>
    protected abstract float BorderSensibility { get; }

    /// <summary>Moves the node by the displacement along its local z axis.</summary>
    protected abstract void Apply(Transform node, Vector3 step);

    protected void Listen() => drag.Subscribe(this, _ => { lastPosition = Vector2.Zero; touching = true; }, HandleFingerMove, p => { lastPosition = p; touching = false; });

    protected void StopListening() => drag.Unsubscribe();

    protected override void OnUpdate()
    {
        if (touching || Node is not { } node) return;
        Apply(node, MoveCameraBehaviour.EndTouching(Vector3.UnitZ, 0f, inertiaDamp, sensibility, BorderSensibility, springBackSpeed, minY, maxY, ref totalY, ref displacement, ref inertia));
    }

    private void HandleFingerMove(Vector2 position)
    {
        if (lastPosition != Vector2.Zero && Node is { } node)
            Apply(node, MoveCameraBehaviour.StartTouching(Vector3.UnitZ, FingerDrag.ScreenDelta(lastPosition, position), sensibility, BorderSensibility, minY, maxY, ref totalY, ref inertia));
        lastPosition = position;
    }
}

/// <summary>The earlier drag camera: vertical drags move its node along its local z axis, listening from creation to destruction.</summary>
public class MoveCameraBehaviour_old : LocalZDragBehaviour
{
    public Transform? cameraTransform;
    public float sensibilityBorders = 1.25f;

    public MoveCameraBehaviour_old() : base(25f) { }

    protected override Transform? Node => cameraTransform;

    protected override float BorderSensibility => sensibilityBorders;

    protected override void Apply(Transform node, Vector3 step) => MoveCameraBehaviour.Translate(node, step);

    protected override void OnCreate() => Listen();

    protected override void OnDestroy() => StopListening();
}

/// <summary>Vertical drags turn a map about its local z axis; its border step is the drag step itself. It listens while enabled.</summary>
public class TurnMapBehaviour : LocalZDragBehaviour
{
    public Transform? mapTransform;

    public TurnMapBehaviour() : base(0.1f) { }

    protected override Transform? Node => mapTransform;

    protected override float BorderSensibility => sensibility;

    protected override void Apply(Transform node, Vector3 step) => node.Rotate(step);

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();
}

/// <summary>The scene's finger events for a drag behaviour: down, move and up with the finger's screen position.</summary>
internal sealed class FingerDrag
{
    private TamblinInputManager? input;
    private Action<InputFingerEventArgs>? down, move, up;

    /// <summary>Screen heights the finger went down by (a drag upwards on the screen is negative).</summary>
    public static float ScreenDelta(Vector2 previous, Vector2 now)
    {
        var height = EngineServices.Screen.Height;
        return height > 0 ? (previous.Y - now.Y) / height : 0f;
    }

    public void Subscribe(Component owner, Action<Vector2> onDown, Action<Vector2> onMove, Action<Vector2> onUp)
    {
        Unsubscribe();
        input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
        if (input == null) return;
        down = e => onDown(e.fingerEvent.Position);
        move = e => onMove(e.fingerEvent.Position);
        up = e => onUp(e.fingerEvent.Position);
        input.FingerDown += down;
        input.FingerMove += move;
        input.FingerUp += up;
    }

    /// <summary>Skipped when the input manager is already gone.</summary>
    public void Unsubscribe()
    {
        if (input != null && input.IsAlive())
        {
            input.FingerDown -= down;
            input.FingerMove -= move;
            input.FingerUp -= up;
        }
        input = null;
    }
}
