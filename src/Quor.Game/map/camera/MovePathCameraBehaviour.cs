using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using SaveGame;

namespace QuorCasual.Maps.Cameras;

public enum AxisTranslation { X = 0, Y = 1, Z = 2 }

/// <summary>
/// The map's path camera. Its position is one number, the distance travelled along the camera path
/// (<see cref="T_CurrentDistance"/>, 0 to the path's length): finger drags change it (softly beyond the limits
/// <see cref="T_MinDistance"/> and <see cref="T_maxDistance"/>), after release it glides on and springs back inside
/// the limits, and the game moves it to a distance or a node by a routine or a tween. Created switched off; the map
/// controller switches it on when the map is initialised, and only then does it hear finger events. The map's input
/// lock clears <see cref="isEnable"/>.
/// </summary>
public sealed class MovePathCameraBehaviour : Component
{
    public bool isTranslation = true;
    public bool inverseTranslation;
    public AxisTranslation axisTranslation = AxisTranslation.Y;
    public float T_sensibility = 25f;
    public float T_sensibilityBorders = 1.25f;
    public float T_springBackSpeed = 1f;
    public bool keepPrefabMinDistance;
    public float T_MinDistance = -100f;
    public float T_maxDistance = 100f;
    public float T_inertiaDamp = 100f;
    public bool isEnable = true;
    public bool horizontalInput;
    public bool inverseInput;
    public bool speedBasedScrollDrag;
    public float speedBasedDecayTime = 0.35f;

    public CameraPathAnimator? pathAnimator;
    /// <summary>The map camera the animator carries; set by the map scene.</summary>
    public Transform? mapCamera;
    public Vector3 T_Axis;
    public float T_CurrentDistance;
    public float T_inertia;
    public float T_delta;
    public float T_displacement;
    public bool touching;
    public Vector2 lastPosition;
    public bool isAutoMoving;
    public float lastTime = -1f;
    public float diffTime;
    public bool disableByUI;
    public bool wasFingerUp;
    public int pathDisableLock;
    public bool isInitialized;
    public float lastCameraPosition;
    public float speed;
    public float speedDamped;
    public float speedVel;
    public TweenHandle autoMoveTween;
    public float initialDistance;
    public float currentTime;

    private TamblinInputManager? input;
    // The finger handlers, made with the component: the lock of a cinematic switches it off and on again.
    private readonly Action<InputFingerEventArgs> fingerDown, fingerMove, fingerStationary, fingerUp;

    public MovePathCameraBehaviour()
    {
        fingerDown = HandleFingerDown;
        fingerMove = HandleFingerMove;
        fingerStationary = HandleFingerStationary;
        fingerUp = HandleFingerUp;
    }

    /// <summary>An automatic move ended; true when a touch interrupted it.</summary>
    public static event Action<bool>? OnAutoMovingEnded;

    /// <summary>A finger move dragged the map while input was accepted.</summary>
    public static event Action? OnMovingStarting;

    public const string MISSION_CONTAINER = "MissionContainer";

    /// <summary>The animator's time change per frame, divided by the frame time.</summary>
    public float DiffTime => GameTime.Delta > 0f ? diffTime / GameTime.Delta : 0f;

    protected override void OnCreate() => Enabled = false;

    /// <summary>Once: finds the path animator and sets the camera on the path.</summary>
    public void InitComponent()
    {
        if (isInitialized) return;
        pathAnimator ??= World.Current.FindFirst<CameraPathAnimator>();
        if (pathAnimator == null) return;
        T_Axis = axisTranslation switch
        {
            AxisTranslation.X => Vector3.UnitX,
            AxisTranslation.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        if (!keepPrefabMinDistance) T_MinDistance = 0f;
        if (mapCamera != null) pathAnimator.animatedObject = mapCamera;
        Seek();
        isInitialized = true;
    }

    protected override void OnEnable()
    {
        input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
        if (input == null) return;
        input.FingerDown += fingerDown;
        input.FingerMove += fingerMove;
        input.FingerStationary += fingerStationary;
        input.FingerUp += fingerUp;
    }

    protected override void OnDisable()
    {
        if (input == null) return;
        input.FingerDown -= fingerDown;
        input.FingerMove -= fingerMove;
        input.FingerStationary -= fingerStationary;
        input.FingerUp -= fingerUp;
        input = null;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        autoMoveTween.Kill();
    }

    protected override void OnUpdate()
    {
        if (pathAnimator != null)
        {
            if (!touching)
            {
                Seek();
                EndTouching();
            }
            if (lastTime != -1f) diffTime = pathAnimator.CurrentTime - lastTime;
            lastTime = pathAnimator.CurrentTime;
        }
        else if (!isInitialized)
        {
            ApteligentController.SendBreadCrum("Move Camera Behaviour is not Initializated");
            InitComponent();
        }
        var dt = GameTime.Delta;
        speed = dt > 0f ? (T_CurrentDistance - lastCameraPosition) / dt : 0f;
    }

    protected override void OnLateUpdate() => lastCameraPosition = T_CurrentDistance;

    // ---- Distance ----

    /// <summary>Sets the distance, clamped to the path; without an animator or path the distance is 0.</summary>
    public void UpdateDisplacement(float distance)
    {
        if (pathAnimator == null)
        {
            T_CurrentDistance = 0f;
            ApteligentController.SendBreadCrum("MovePathCameraBehaviour : pathAnimator is null");
            return;
        }
        if (pathAnimator.cameraPath == null)
        {
            T_CurrentDistance = 0f;
            ApteligentController.SendBreadCrum("MovePathCameraBehaviour : pathAnimator.cameraPath is null");
            return;
        }
        T_CurrentDistance = Math.Clamp(distance, 0f, Math.Max(0f, pathAnimator.cameraPath.Length));
    }

    /// <summary>Places the camera at the current distance.</summary>
    public void Seek()
    {
        if (pathAnimator?.cameraPath is not { } path) return;
        pathAnimator.Seek(path.Length > 0f ? T_CurrentDistance / path.Length : 0f);
    }

    private static float NodeDistance(int index) =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.progression is { } progression
            ? progression.GetNodeDistance(QuorMemoryCard.CurrentMap, index)
            : 0f;

    public void SetCameraAtDistance(float distance) => UpdateDisplacement(distance);

    /// <summary>The distance of node <paramref name="level"/> (0-based) of the current map.</summary>
    public void SetCameraAtLevel(int level) => UpdateDisplacement(NodeDistance(level));

    /// <summary>Raises the upper limit to node <paramref name="level"/> − 1 of the current map; never lowers it.</summary>
    public void SetMaxDistance(int level)
    {
        var distance = NodeDistance(level - 1);
        if (distance >= T_maxDistance) T_maxDistance = distance;
    }

    // ---- Release and drag ----

    /// <summary>One release frame: spring back beyond a limit, else glide (speed-based or by inertia).</summary>
    public void EndTouching()
    {
        var c = T_CurrentDistance;
        var s = T_sensibility;
        var dt = GameTime.Delta;
        float displacement;
        if (c > T_maxDistance)
        {
            displacement = QMathLerp(-s, 0f, 1f / MathF.Abs(c + s - T_maxDistance)) * dt * T_springBackSpeed;
            T_inertia = speedDamped = speedVel = 0f;
        }
        else if (c < T_MinDistance)
        {
            displacement = QMathLerp(s, 0f, 1f / MathF.Abs(c - s - T_MinDistance)) * dt * T_springBackSpeed;
            T_inertia = speedDamped = speedVel = 0f;
        }
        else if (speedBasedScrollDrag)
        {
            speedDamped = SmoothDamp(speedDamped, 0f, ref speedVel, speedBasedDecayTime, dt);
            displacement = speedDamped * dt;
        }
        else
        {
            T_inertia = QMathLerp(T_inertia, 0f, dt * T_inertiaDamp);
            displacement = T_inertia * s * dt;
        }
        T_displacement = displacement;
        UpdateDisplacement(c + displacement);
    }

    /// <summary>One drag step of <paramref name="delta"/> screen heights; beyond a limit the step is damped.</summary>
    public void StartTouching(float delta)
    {
        speedDamped = speedVel = 0f;
        var c = T_CurrentDistance;
        var step = delta * T_sensibility;
        var candidate = c + step;
        var border = delta * T_sensibilityBorders;
        if (candidate >= T_maxDistance) step = QMathLerp(0f, border, 1f / MathF.Abs(c + border - T_maxDistance));
        else if (candidate <= T_MinDistance) step = QMathLerp(0f, border, 1f / MathF.Abs(c - border - T_MinDistance));
        UpdateDisplacement(c + step);
        if (step != 0f) T_inertia = step;
    }

    private void FingerTouching(Vector2 position)
    {
        if (!isEnable) return;
        isAutoMoving = false;
        if (lastPosition != Vector2.Zero && isTranslation)
        {
            var now = horizontalInput ? position.X : position.Y;
            var last = horizontalInput ? lastPosition.X : lastPosition.Y;
            var d = inverseInput ? now - last : last - now;
            T_delta = inverseTranslation ? -d : d;
            Seek();
            var height = EngineServices.Screen.Height;
            StartTouching(height > 0 ? T_delta / height : 0f);
        }
        lastPosition = position;
    }

    private void HandleFingerDown(InputFingerEventArgs e)
    {
        if (!isEnable) return;
        wasFingerUp = false;
        if (e.fingerEvent.Hit is { } hit && hit.SceneObject is { } hitObject && hitObject.Name.Contains(MISSION_CONTAINER, StringComparison.Ordinal))
        {
            disableByUI = true;
            return;
        }
        isAutoMoving = false;
        lastPosition = Vector2.Zero;
        touching = true;
    }

    private void HandleFingerMove(InputFingerEventArgs e)
    {
        if (disableByUI) return;
        if (wasFingerUp)
        {
            wasFingerUp = false;
            return;
        }
        FingerTouching(e.fingerEvent.Position);
        if (isEnable) OnMovingStarting?.Invoke();
    }

    private void HandleFingerStationary(InputFingerEventArgs e)
    {
        if (!isEnable || disableByUI) return;
        FingerTouching(e.fingerEvent.Position);
        T_inertia = 0f;
    }

    private void HandleFingerUp(InputFingerEventArgs e)
    {
        if (!isEnable) return;
        lastPosition = e.fingerEvent.Position;
        touching = false;
        disableByUI = false;
        wasFingerUp = true;
        speedDamped = speed;
    }

    // ---- Automatic moves ----

    /// <summary>Moves the camera to a distance over a time, frame by frame; a touch interrupts it.</summary>
    public void StartAutoMove(float destination, float movingTime)
    {
        initialDistance = T_CurrentDistance;
        currentTime = 0f;
        StartRoutine(AutoMove(destination, movingTime));
    }

    /// <summary>Moves to node <paramref name="level"/> (0-based) of the current map; with a speed the time is the distance left over it.</summary>
    public void StartAutoMove(int level, float movingTime, bool speedInsteadOfTime)
    {
        var destination = NodeDistance(level);
        var time = speedInsteadOfTime ? (movingTime != 0f ? (destination - T_CurrentDistance) / movingTime : 0f) : movingTime;
        StartAutoMove(destination, time);
    }

    private IEnumerator AutoMove(float destination, float movingTime)
    {
        isAutoMoving = true;
        currentTime = 0f;
        while (currentTime < movingTime && isAutoMoving)
        {
            UpdateDisplacement(QMathLerp(initialDistance, destination, currentTime / movingTime));
            Seek();
            currentTime += GameTime.Delta;
            yield return Wait.NextFrame;
        }
        if (isAutoMoving) UpdateDisplacement(destination);
        OnAutoMovingEnded?.Invoke(!isAutoMoving);
    }

    /// <summary>Tweens to node <paramref name="levelIndex"/> (0-based) of the current map.</summary>
    public void StartAutoMoveTween(int levelIndex, float movingTime, bool speedInsteadOfTime, Ease ease) =>
        StartAutoMoveTween(NodeDistance(levelIndex), movingTime, speedInsteadOfTime, ease);

    /// <summary>
    /// Tweens the distance (unclamped, not stopped by touches, without <see cref="isAutoMoving"/>); a running move
    /// tween is killed without its end event.
    /// </summary>
    public void StartAutoMoveTween(float distance, float movingTime, bool speedInsteadOfTime, Ease ease)
    {
        autoMoveTween.Kill();
        var tween = Tweening.Float(() => T_CurrentDistance, v => T_CurrentDistance = v, distance, movingTime, this)
            .WithEase(ease)
            .SpeedBased(speedInsteadOfTime)
            .OnComplete(() => OnAutoMovingEnded?.Invoke(!isAutoMoving));
        autoMoveTween = tween;
    }

    // ---- Counted switch-off ----

    public void DisablePathBehaviour(object? sender)
    {
        pathDisableLock++;
        if (pathDisableLock > 0) Enabled = false;
    }

    public void EnablePathBehaviour(object? sender)
    {
        pathDisableLock--;
        if (pathDisableLock > 0) return;
        pathDisableLock = 0;
        Enabled = true;
    }

    private static float QMathLerp(float a, float b, float t) => Quor.Engine.Maths.QMath.Lerp(a, b, t);

    /// <summary>Critically damped smoothing towards a target, without a speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
