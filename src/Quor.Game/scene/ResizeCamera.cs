using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// Fits the board's orthographic cameras to the active board so that cells keep one size on screen whatever the
/// board's size: in portrait the view is as wide as a board of the largest side, centred horizontally on the board;
/// then the board's adjustment for the screen's aspect class (handed over by <see cref="AspectRatioData"/>) is added.
/// Refits on every screen size change (<see cref="OrientationListener.OnOrientationChanged"/>).
/// Board cells are laid out at (column, -row) × <see cref="distanceBetweenPieces"/>, row 0 on top.
/// </summary>
public class ResizeCamera : Component
{
    public bool forceIphone5;
    public Camera?[] myCameras = Array.Empty<Camera?>();
    public float distanceBetweenPieces = 1.008f;
    public int rows;
    public int columns;
    public AspectRatiosConf?[]? confs;
    public float aspectRatio;
    public float height;
    public float x;
    public float y;
    public float _y;
    public float _x;
    public float _size;
    public float offset;
    public int widthScreen;
    public int heightScreen;
    public int maxSize;
    public int currentCameraConf;
    public int camerasResizing;

    /// <summary>The largest board side when no board manager is there to say.</summary>
    public const int DEFAULT_MAX_BOARD_SIZE = 9;

    /// <summary>Raised when every camera of one <see cref="Resize()"/> call has been fitted.</summary>
    public static event Action? OnAllCamerasResized;

    protected override void OnCreate() => OrientationListener.OnOrientationChanged += HandleOnOrientationChanged;

    protected override void OnDestroy() => OrientationListener.OnOrientationChanged -= HandleOnOrientationChanged;

    private void HandleOnOrientationChanged(ScreenOrientation orientation) => Resize();

    /// <summary>Starts one fitting routine per camera and a wait that raises <see cref="OnAllCamerasResized"/> when all are done.</summary>
    public void Resize()
    {
        for (var i = 0; i < myCameras.Length; i++)
        {
            camerasResizing++;
            StartRoutine(Resize(myCameras[i]));
        }
        StartRoutine(WaitToResizeAllCameras());
    }

    public IEnumerator WaitToResizeAllCameras()
    {
        while (camerasResizing > 0) yield return null;
        OnAllCamerasResized?.Invoke();
    }

    public IEnumerator Resize(Camera? camera)
    {
        // A fit measures the screen after the next fixed step; a camera that is gone still counts down.
        yield return Wait.FixedStep;
        if (!camera.IsAlive())
        {
            camerasResizing--;
            yield break;
        }
        offset = (distanceBetweenPieces - 1f) * 0.5f;
        aspectRatio = forceIphone5 ? 0.5625f : camera!.PixelWidth / (float)camera.PixelHeight;
        var kind = CustomAspectRatio.GetCurrent(aspectRatio);
        if (kind == CustomAspectRatio.Type.None) yield return null;
        else currentCameraConf = (int)kind;
        if (rows == -1 || columns == -1) yield return null;
        if (!camera.IsAlive())
        {
            camerasResizing--;
            yield break;
        }
        x = columns * 0.5f;
        y = rows * -0.5f;
        maxSize = Match3Manager.IsInstanceValid && Match3Manager.Instance != null ? Match3Manager.Instance.maxBoardSize : DEFAULT_MAX_BOARD_SIZE;
        // The forced phone screen is portrait, so it fits as portrait whatever the device's shape. A square window fits
        // as portrait too: it shares its aspect class with the portrait tablet shapes, whose adjustment it then takes.
        if (forceIphone5 || camera!.PixelHeight >= camera.PixelWidth)
        {
            Portrait(camera, x, y, distanceBetweenPieces * maxSize);
            ResizePortrait(camera);
        }
        else LandscapeLeft(camera!, x, y, maxSize);
        camerasResizing--;
    }

    /// <summary>The view exactly <paramref name="width"/> wide, its left edge placed so the board is centred.</summary>
    public void Portrait(Camera camera, float x, float y, float width)
    {
        widthScreen = forceIphone5 ? 640 : camera.PixelWidth;
        var ph = forceIphone5 ? 1136 : camera.PixelHeight;
        heightScreen = ph;
        height = ph * width / widthScreen;
        _size = height * 0.5f;
        _y = _size + (offset * rows + 0.5f) - width;
        _x = -0.5f * maxSize - 0.5f * (maxSize - columns) + width - (offset * columns + 0.5f);
        camera.OrthographicSize = _size;
        Place(camera, new Vector3(_x, _y, camera.Transform.Position.Z));
    }

    public void ResizePortrait(Camera camera)
    {
        var c = Conf();
        if (c == null) return;
        var size = _size + c.size;
        camera.OrthographicSize = size == 0f ? 5f : size;
        Place(camera, new Vector3(_x + c.leftDistance, _y + c.bottomDistance, camera.Transform.Position.Z));
    }

    public void ResizeLandScape(Camera camera) => ResizePortrait(camera);

    /// <summary>The view <paramref name="height"/> cells high; without adjustments the camera stays as it is.</summary>
    public void LandscapeLeft(Camera camera, float x, float y, float height)
    {
        widthScreen = forceIphone5 ? 1136 : camera.PixelHeight;
        heightScreen = forceIphone5 ? 640 : camera.PixelWidth;
        var c = Conf();
        if (c == null) return;
        camera.OrthographicSize = (c.size * height + height) * 0.5f;
        var a = height * 0.5f * heightScreen / widthScreen;
        _x = height - a + a * c.leftDistance;
        Place(camera, new Vector3(_x - offset, c.bottomDistance * y, camera.Transform.Position.Z));
    }

    /// <summary>Puts the camera at its fitted place; a shake on it goes on around that place.</summary>
    private static void Place(Camera camera, Vector3 localPosition)
    {
        var shake = camera.Get<CameraShake>();
        // A shake moves the camera in depth too: the fit keeps the depth the camera rests at.
        if (shake != null && shake.Enabled) shake.MoveRest(localPosition with { Z = shake.originalPos.Z });
        else camera.Transform.LocalPosition = localPosition;
    }

    private AspectRatiosConf? Conf()
    {
        if (confs == null) return null;
        if ((uint)currentCameraConf >= (uint)confs.Length) return null;
        return confs[currentCameraConf] ?? new AspectRatiosConf();
    }
}
