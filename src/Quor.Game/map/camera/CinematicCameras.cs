using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Maps.Cinematics;

namespace QuorCasual.Maps.Cameras;

/// <summary>Zooms and turns the map camera towards a target, holds, and returns; the path camera's drag is locked meanwhile.</summary>
public sealed class CameraLookAt : Component
{
    public Camera? myCamera;
    public Vector3 originalRotation;
    public float originalFov;
    public Transform? newTarget;
    private MovePathCameraBehaviour? pathCamera;
    // The camera whose field of view is tweened, and the tweens' access to it and their end, made with the component.
    private Camera? lens;
    private readonly Func<float> lensFov;
    private readonly Action<float> setLensFov;
    private readonly Action backOnPath;
    // The way back waits this long after the look began (scaled time, from the next frame on).
    private bool returning;
    private double returnAt;
    private int lookFrame;
    private float returnTime;

    public CameraLookAt()
    {
        lensFov = () => lens!.FieldOfView;
        setLensFov = v => lens!.FieldOfView = v;
        backOnPath = () => PathCamera?.EnablePathBehaviour(this);
    }

    private MovePathCameraBehaviour? PathCamera => pathCamera.IsAlive() ? pathCamera : pathCamera = SceneDirector.FindInScene<MovePathCameraBehaviour>();

    /// <summary>The camera whose field of view changes: the one drawing the map when it rides on this camera.</summary>
    internal static Camera Lens(Camera camera) =>
        MapController.IsInstanceValid && MapController.Instance is { cameraMap: { } map } controller && map == camera && controller.ViewCamera is { } view ? view : camera;

    public void LookAt(Transform? target, float zoom, float zoomInTime, float lookingTime, float zoomOutTime)
    {
        if (myCamera == null || target == null) return;
        var node = myCamera.Transform;
        lens = Lens(myCamera);
        originalRotation = node.LocalEulerAngles;
        originalFov = lens.FieldOfView;
        newTarget = target;
        PathCamera?.DisablePathBehaviour(this);
        Tweening.Float(lensFov, setLensFov, zoom, zoomInTime, this).WithEase(Ease.InOutCubic);
        var look = Rotations.LookRotation(target.Position - node.Position, Vector3.UnitY);
        node.RotateTo(look, zoomInTime).WithEase(Ease.InOutCubic);
        var clock = World.Current.Clock;
        returnAt = clock.NowPrecise + lookingTime;
        lookFrame = clock.FrameCount;
        returnTime = zoomOutTime;
        returning = true;
    }

    protected override void OnUpdate()
    {
        if (!returning) return;
        var clock = World.Current.Clock;
        if (clock.FrameCount == lookFrame || clock.NowPrecise + 1e-7 < returnAt) return;
        returning = false;
        Return();
    }

    private void Return()
    {
        if (myCamera == null || newTarget == null) return;
        lens = Lens(myCamera);
        var node = myCamera.Transform;
        node.KillTweens();
        node.LookAt(newTarget.Position);
        Tweening.Float(lensFov, setLensFov, originalFov, returnTime, this).WithEase(Ease.InOutCubic);
        node.LocalRotateTo(originalRotation, returnTime).WithEase(Ease.InOutCubic).OnComplete(backOnPath);
    }

    // A camera switched off gives up its way back, as a wait of its own would end with it.
    protected override void OnDisable() => returning = false;
}

/// <summary>Shakes the position of its own object (the camera) under the path camera's lock.</summary>
public sealed class CameraPathShake : Component
{
    private readonly Action shaken;

    public CameraPathShake() => shaken = () => SceneDirector.FindInScene<MovePathCameraBehaviour>()?.EnablePathBehaviour(this);

    public void Shake(float shakeTime, float shakeAmount, int vibrato)
    {
        SceneDirector.FindInScene<MovePathCameraBehaviour>()?.DisablePathBehaviour(this);
        Transform.ShakePosition(shakeTime, new Vector3(shakeAmount), vibrato).OnComplete(shaken);
    }
}

/// <summary>Flies the camera through scene points and back, optionally looking at a target and zooming, under the path camera's lock.</summary>
public sealed class CameraCinematicPath : Component
{
    public Camera? myCamera;
    private MovePathCameraBehaviour? pathCamera;
    private readonly List<Routine> routines = new();

    private MovePathCameraBehaviour? PathCamera => pathCamera.IsAlive() ? pathCamera : pathCamera = SceneDirector.FindInScene<MovePathCameraBehaviour>();

    protected override void OnStart() => myCamera ??= Get<Camera>();

    public void DoPath(SceneDirector.CameraConfig config)
    {
        myCamera ??= Get<Camera>();
        if (myCamera == null) return;
        var node = myCamera.Transform;
        var outward = new List<Vector3> { node.Position };
        outward.AddRange(config.path.Where(p => p != null).Select(p => p.Position));
        var returning = Enumerable.Reverse(outward).ToList();
        PathCamera?.DisablePathBehaviour(this);
        var rotation = node.EulerAngles;
        var lookTimer = 0f;
        var flight = node.MoveAlongPath(outward, config.moveInTime, PathKind.CatmullRom);
        if (config.target is { } target)
        {
            flight.OnUpdate(() =>
            {
                lookTimer = Math.Clamp(lookTimer + GameTime.Delta, 0f, 1f);
                var look = Rotations.LookRotation(target.Position - node.Position, Vector3.UnitY);
                var t = config.lookAtSmoothTransitionTime > 0f ? lookTimer / config.lookAtSmoothTransitionTime : 1f;
                node.Rotation = Quaternion.Slerp(node.Rotation, look, Math.Clamp(t, 0f, 1f));
            });
        }
        flight.OnComplete(() => routines.Add(StartRoutine(FlyBack(node, rotation, returning, config))));
        if (config.zoom > 0f)
        {
            PathCamera?.DisablePathBehaviour(this);
            var camera = CameraLookAt.Lens(myCamera);
            var fov = camera.FieldOfView;
            Tweening.Float(() => camera.FieldOfView, v => camera.FieldOfView = v, config.zoom, config.zoomInTime, this).WithEase(Ease.InOutCubic)
                .OnComplete(() => routines.Add(StartRoutine(ZoomBack(camera, fov, config))));
        }
    }

    private IEnumerator FlyBack(Transform node, Vector3 rotation, List<Vector3> returning, SceneDirector.CameraConfig config)
    {
        yield return Wait.Seconds(config.waitingMoveTime);
        node.RotateTo(rotation, config.moveBackTime);
        node.MoveAlongPath(returning, config.moveBackTime, PathKind.CatmullRom).OnComplete(() => PathCamera?.EnablePathBehaviour(this));
    }

    private IEnumerator ZoomBack(Camera camera, float fov, SceneDirector.CameraConfig config)
    {
        yield return Wait.Seconds(config.lookingTime);
        Tweening.Float(() => camera.FieldOfView, v => camera.FieldOfView = v, fov, config.zoomOutTime, this).WithEase(Ease.InOutCubic)
            .OnComplete(() => PathCamera?.EnablePathBehaviour(this));
    }

    /// <summary>Removes a node's roll about its local z axis.</summary>
    public static void CancelRotationZ(Transform node)
    {
        var e = node.LocalEulerAngles;
        node.LocalEulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    protected override void OnDestroy()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }
}
