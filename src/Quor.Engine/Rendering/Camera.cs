using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Platform;
using Quor.Engine.UI;

namespace Quor.Engine.Rendering;

/// <summary>
/// A view of the world onto the screen or a render texture. The camera looks along its object's forward
/// axis (+z) with +y up. Orthographic cameras show <see cref="OrthographicSize"/> world units from the centre
/// to the top of the viewport; perspective cameras have a vertical <see cref="FieldOfView"/> in degrees.
///
/// Screen points are in pixels of the camera's target (the screen, or its <see cref="TargetTexture"/>) with
/// the origin at the bottom-left and y up; their z is the distance along the camera's forward axis.
/// Viewport points are normalised over the camera's <see cref="Rect"/>: (0,0) its bottom-left, (1,1) its top-right.
/// Cameras draw in order of <see cref="Depth"/> (lowest first); cameras drawing into textures draw before
/// cameras drawing to the screen.
///
/// A camera is also what picking casts rays through (<see cref="IRayCamera"/>) and what a camera canvas is
/// placed in front of (<see cref="IUiCamera"/>); the engine's wiring registers enabled cameras with the input system.
/// </summary>
public sealed class Camera : Component, IRayCamera, IUiCamera
{
    public const string MainCameraTag = "MainCamera";

    internal int sequence;
    internal bool registered;
    /// <summary>The renderers this camera drew last frame, in their draw order; the next sort starts from it.</summary>
    internal RendererSlot[] lastOrder = Array.Empty<RendererSlot>();
    internal int lastOrderCount;
    /// <summary>The world-to-pixel mapping of this camera's last view, and a number that changes whenever it does.</summary>
    internal Matrix4x4 lastToPixel;
    internal int projectionVersion;
    internal float lastNear;
    internal bool lastOrthographic;
    /// <summary>The image effects on this camera's object, in the order they were enabled (<see cref="ImageEffect"/>).</summary>
    internal List<ImageEffect>? imageEffects;

    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public ViewportRect Rect { get; set; } = ViewportRect.Full;
    /// <summary>Object layers this camera draws, one bit per layer; -1 draws them all.</summary>
    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.07f, 0.06f, 0.16f);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// The camera tagged "MainCamera" that is enabled (the first enabled), or else the first enabled camera;
    /// null when none is enabled.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var cams = RenderPipeline.For(World.Current).CameraList;
            for (var i = 0; i < cams.Count; i++)
                if (cams[i].SceneObject.Tag == MainCameraTag) return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderPipeline.For(World.Current).CameraList;

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public int TargetWidth => TargetTexture?.Width ?? EngineServices.Screen.Width;
    public int TargetHeight => TargetTexture?.Height ?? EngineServices.Screen.Height;

    /// <summary>The viewport in target pixels (origin bottom-left).</summary>
    public (float X, float Y, float Width, float Height) PixelRect => PixelRectFor(TargetWidth, TargetHeight);
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The viewport rectangle clamped to the target, in its pixels (origin bottom-left).</summary>
    internal (float X, float Y, float W, float H) PixelRectFor(int width, int height)
    {
        var x0 = QMath.Clamp01(Rect.X);
        var y0 = QMath.Clamp01(Rect.Y);
        var x1 = QMath.Clamp01(Rect.X + Rect.Width);
        var y1 = QMath.Clamp01(Rect.Y + Rect.Height);
        return (x0 * width, y0 * height, MathF.Max(0, x1 - x0) * width, MathF.Max(0, y1 - y0) * height);
    }

    /// <summary>Asks for one drawing into <see cref="TargetTexture"/> (or the screen) in the next frame, even while disabled.</summary>
    public void Render() => RenderPipeline.For(World.Current).RequestRender(this);

    // ---- Conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenProjection.Of(this).WorldToViewport(world);

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Transform;
        var aspect = Aspect;
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        var z = viewport.Z;
        Vector3 c;
        if (Orthographic) c = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, z);
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * QMath.Deg2Rad);
            c = new Vector3(nx * z * tan * aspect, ny * z * tan, z);
        }
        return t.Position + Vector3.Transform(c, t.Rotation);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ScreenProjection.Of(this).WorldToScreen(world);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point (z ignored), direction normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClip));
        if (Orthographic) return (origin, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClip + 1f));
        return (origin, Vector3.Normalize(far - origin));
    }

    Ray IRayCamera.ScreenPointToRay(Vector2 screenPoint)
    {
        var (origin, direction) = ScreenPointToRay(new Vector3(screenPoint, 0f));
        return new Ray(origin, direction);
    }

    /// <summary>Enabled on a live object.</summary>
    public bool IsUsable => IsActiveAndEnabled && !IsDestroyed;

    Vector2 IUiCamera.WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// This camera's world-to-screen mapping as it stands, worked out once for many points: what
    /// <see cref="WorldToScreenPoint"/> gives, with the same arithmetic.
    /// </summary>
    internal readonly struct ScreenProjection
    {
        private readonly Vector3 position;
        private readonly Quaternion inverseRotation;
        private readonly bool orthographic;
        private readonly float size, sizeByAspect, tan, aspect;
        private readonly (float X, float Y, float Width, float Height) rect;

        private ScreenProjection(Camera c)
        {
            var t = c.Transform;
            position = t.Position;
            inverseRotation = Quaternion.Inverse(t.Rotation);
            orthographic = c.Orthographic;
            rect = c.PixelRect;
            aspect = rect.Height > 0 ? rect.Width / rect.Height : 1f;
            size = c.OrthographicSize;
            sizeByAspect = size * aspect;
            tan = MathF.Tan(c.FieldOfView * 0.5f * QMath.Deg2Rad);
        }

        public static ScreenProjection Of(Camera c) => new(c);

        /// <summary>Whether both map every point alike (the same numbers throughout).</summary>
        public bool Same(in ScreenProjection o) =>
            position == o.position && inverseRotation == o.inverseRotation && orthographic == o.orthographic &&
            size == o.size && sizeByAspect == o.sizeByAspect && tan == o.tan && aspect == o.aspect && rect == o.rect;

        public Vector3 WorldToViewport(Vector3 world)
        {
            var c = Vector3.Transform(world - position, inverseRotation);
            float nx, ny;
            if (orthographic)
            {
                nx = c.X / sizeByAspect;
                ny = c.Y / size;
            }
            else
            {
                var z = MathF.Abs(c.Z) < 1e-7f ? 1e-7f : c.Z;
                nx = c.X / (z * tan * aspect);
                ny = c.Y / (z * tan);
            }
            return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
        }

        public Vector3 WorldToScreen(Vector3 world)
        {
            var v = WorldToViewport(world);
            return new Vector3(rect.X + v.X * rect.Width, rect.Y + v.Y * rect.Height, v.Z);
        }
    }

    Quaternion IUiCamera.Rotation => Transform.Rotation;

    // ---- Lifecycle ----

    protected internal override void OnCreate() => registered = false;
    protected internal override void OnEnable() => RenderPipeline.For(World.Current).Register(this);
    protected internal override void OnDisable() => RenderPipeline.For(World.Current).Unregister(this);
}
