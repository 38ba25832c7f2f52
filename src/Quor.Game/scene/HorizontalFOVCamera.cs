/*
 * Captures the camera's lens and local transform once at creation and works out every fit from
 * those captured values, so repeated refits do not build on each other. OnCreate makes the first
 * fit unless the current orientation is deactivated. From OnStart until destruction each
 * orientation event runs UpdateCameraFOV, which sets the placement, then the viewport, then the
 * lens. Perspective lenses go through InitialFOV and GetNewFOV; orthographic ones are scaled
 * directly.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

/// <summary>
/// Keeps a camera's horizontal view constant across screen shapes: perspective cameras through their vertical field
/// of view, orthographic ones through their size, with a placement, a viewport and a scale per orientation.
/// Portrait here is a screen narrower than high, so a square screen is landscape.
/// </summary>
public class HorizontalFOVCamera : Component
{
    public bool deactivateOnPortrait = true;
    public bool deactivateOnLandscape;
    public bool keepFOVLandscape;
    public bool keepFOVPortrait;
    public float overrideFOVLandscape;
    public float overrideFOVPortrait;
    public Transform? specificTransformLandscape;
    public Transform? specificTransformPortrait;
    public Vector3 posOffsetLandscape;
    public Vector3 posOffsetPortrait;
    public float scalePercentLandscape = 1f;
    public float scalePercentPortrait = 1f;
    public float referenceAspectRatio = 1.3333334f;
    public ViewportRect landscapeNormalizedViewPort = ViewportRect.Full;
    public ViewportRect portraitNormalizedViewPort = ViewportRect.Full;
    public float initialFOV;
    public float initialOrtoSize;
    public Vector3 initialPos;
    public Quaternion initialRotation = Quaternion.Identity;
    public Vector3 initialScale = Vector3.One;

    private Camera? cam;

    private static bool IsPortrait => EngineServices.Screen.Width < EngineServices.Screen.Height;

    /// <summary>
    /// An override of 0 counts as unset. The orientation is read on each call, so the result can
    /// change when the screen turns.
    /// </summary>
    public float InitialFOV
    {
        get
        {
            if (overrideFOVPortrait != 0f && IsPortrait) return overrideFOVPortrait;
            if (overrideFOVLandscape != 0f && !IsPortrait) return overrideFOVLandscape;
            return initialFOV;
        }
    }

    public float InitialOrtoSize => initialOrtoSize;

    protected override void OnCreate()
    {
        cam = Get<Camera>();
        if (cam != null)
        {
            if (cam.Orthographic) initialOrtoSize = cam.OrthographicSize;
            else initialFOV = cam.FieldOfView;
        }
        initialPos = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
        initialScale = Transform.LocalScale;
        if (!LeftAlone()) UpdateCameraFOV();
    }

    protected override void OnStart() => OrientationListener.OnOrientationChanged += OrientationChanged;

    /// <summary>
    /// The event is static and would keep calling this component after its destruction if it stayed
    /// subscribed.
    /// </summary>
    protected override void OnDestroy() => OrientationListener.OnOrientationChanged -= OrientationChanged;

    public void OrientationChanged(ScreenOrientation orientation) => UpdateCameraFOV();

    private bool LeftAlone() => IsPortrait ? deactivateOnPortrait : deactivateOnLandscape;

    public void UpdateCameraFOV()
    {
        var portrait = IsPortrait;
        var specific = portrait ? specificTransformPortrait : specificTransformLandscape;
        if (specific != null && specific.Owner.IsAlive())
        {
            // Position and rotation are taken in world space, but the scale is the local one.
            Transform.Position = specific.Position;
            Transform.Rotation = specific.Rotation;
            Transform.LocalScale = specific.LocalScale;
        }
        else
        {
            Transform.LocalPosition = initialPos + (portrait ? posOffsetPortrait : posOffsetLandscape);
            Transform.LocalRotation = initialRotation;
            Transform.LocalScale = initialScale;
        }
        if (cam == null) return;
        var screen = EngineServices.Screen;
        // The ratio is capped at 1.6, so on wider screens an orthographic view keeps its height
        // and gains width.
        var r = MathF.Min(screen.Width / (float)screen.Height, 1.6f);
        if (portrait)
        {
            // A full rectangle counts as not set and leaves the camera's viewport as it is.
            if (portraitNormalizedViewPort != ViewportRect.Full) cam.Rect = portraitNormalizedViewPort;
        }
        else if (landscapeNormalizedViewPort != ViewportRect.Full)
        {
            var v = landscapeNormalizedViewPort;
            cam.Rect = v with { Width = v.Width * r / referenceAspectRatio };
        }
        var scale = portrait ? scalePercentPortrait : scalePercentLandscape;
        // A deactivated orientation still gets the placement and viewport above; only the lens
        // returns to its starting value, which undoes a fit made in the other orientation.
        if (LeftAlone())
        {
            if (cam.Orthographic) cam.OrthographicSize = initialOrtoSize;
            else cam.FieldOfView = InitialFOV;
            return;
        }
        if (cam.Orthographic)
        {
            // With size 5 and reference 1.3333, a ratio of 1.6 gives 4.17, and the half width
            // stays 6.67.
            cam.OrthographicSize = initialOrtoSize * referenceAspectRatio / r * scale;
            return;
        }
        cam.FieldOfView = InitialFOV;
        if (!QMath.Approximately(r, referenceAspectRatio)) cam.FieldOfView = GetNewFOV(InitialFOV) * scale;
    }

    /// <summary>The vertical field of view whose horizontal extent here equals that of <paramref name="oldFOV"/> at the reference ratio.</summary>
    public float GetNewFOV(float oldFOV)
    {
        var portrait = IsPortrait;
        // Keeping the angle skips only the conversion; UpdateCameraFOV still multiplies the result
        // by the orientation's scale.
        if ((keepFOVLandscape && !portrait) || (keepFOVPortrait && portrait)) return oldFOV;
        var screen = EngineServices.Screen;
        // Uses the screen's uncapped ratio. For example, 60 degrees at reference 1.3333 becomes
        // about 46.8 on a 1920x1080 screen. The two constants convert degrees to radians and back.
        return 2f * MathF.Atan(referenceAspectRatio * MathF.Tan(oldFOV * 0.017453292f / 2f) * screen.Height / screen.Width) * 57.29578f;
    }
}
