using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// One camera as the compositor draws it: projects world points to the pixels of its target (origin
/// top-left, y down, the draw list's convention), gives depths along the camera's forward axis and holds
/// scratch buffers renderers fill before handing triangles to the draw list. Reused from frame to frame.
/// </summary>
public sealed class CameraView
{
    private static int nextProjectionVersion;
    private Matrix4x4 toPixel;
    private float orthoPixelsPerUnit, focalPixels;
    private DrawVertex[] scratch = new DrawVertex[1024];
    private int[] scratchIndices = new int[1536];

    public Camera Camera { get; private set; } = null!;
    public bool Orthographic { get; private set; }
    public Vector3 Position { get; private set; }
    public Vector3 Forward { get; private set; }
    public Vector3 Right { get; private set; }
    public Vector3 Up { get; private set; }
    public float Near { get; private set; }
    public float Far { get; private set; }
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }

    /// <summary>The viewport in target pixels, top-left origin.</summary>
    public float ViewX { get; private set; }
    public float ViewY { get; private set; }
    public float ViewW { get; private set; }
    public float ViewH { get; private set; }

    /// <summary>Prepares the view of <paramref name="camera"/> onto a target of the given size.</summary>
    public void Setup(Camera camera, int targetWidth, int targetHeight)
    {
        Camera = camera;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        var t = camera.Transform;
        var rot = t.Rotation;
        Position = t.Position;
        Forward = Vector3.Transform(Vector3.UnitZ, rot);
        Right = Vector3.Transform(Vector3.UnitX, rot);
        Up = Vector3.Transform(Vector3.UnitY, rot);
        Orthographic = camera.Orthographic;
        Near = camera.NearClip;
        Far = camera.FarClip;
        var (vx, vy, vw, vh) = camera.PixelRectFor(targetWidth, targetHeight);
        ViewX = vx;
        ViewY = targetHeight - vy - vh;
        ViewW = vw;
        ViewH = vh;
        var view = Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var cx = vx + vw * 0.5f;
        var cy = targetHeight - vy - vh * 0.5f;
        Matrix4x4 p;
        if (Orthographic)
        {
            orthoPixelsPerUnit = vh / (2f * MathF.Max(camera.OrthographicSize, 1e-6f));
            p = new Matrix4x4(
                orthoPixelsPerUnit, 0, 0, 0,
                0, -orthoPixelsPerUnit, 0, 0,
                0, 0, 1, 0,
                cx, cy, 0, 1);
        }
        else
        {
            focalPixels = vh * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            p = new Matrix4x4(
                focalPixels, 0, 0, 0,
                0, -focalPixels, 0, 0,
                cx, cy, 1, 1,
                0, 0, 0, 0);
        }
        toPixel = view * p;
        // The viewport is inside the matrix; the near plane decides which perspective points are left out.
        if (camera.projectionVersion == 0 || toPixel != camera.lastToPixel || Near != camera.lastNear || Orthographic != camera.lastOrthographic)
        {
            camera.lastToPixel = toPixel;
            camera.lastNear = Near;
            camera.lastOrthographic = Orthographic;
            camera.projectionVersion = ++nextProjectionVersion;
        }
        ProjectionVersion = camera.projectionVersion;
    }

    /// <summary>
    /// Changes whenever the camera's mapping of world points to pixels changes; while it and a renderer's transform
    /// are unchanged, the renderer's projected vertices are the same as last frame's.
    /// </summary>
    public int ProjectionVersion { get; private set; }

    /// <summary>
    /// The target pixel of a world point; false (and no pixel) for a point of a perspective view that lies
    /// nearer than the near plane, which the caller leaves out.
    /// </summary>
    public bool Project(Vector3 world, out Vector2 pixel)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), toPixel);
        if (!Orthographic)
        {
            if (c.W < Near)
            {
                pixel = default;
                return false;
            }
            pixel = new Vector2(c.X / c.W, c.Y / c.W);
            return true;
        }
        pixel = new Vector2(c.X, c.Y);
        return true;
    }

    /// <summary>Distance of a point along the camera's forward axis.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>How many target pixels one world unit covers at a depth (facing the camera).</summary>
    public float PixelsPerUnitAt(float depth) => Orthographic ? orthoPixelsPerUnit : focalPixels / MathF.Max(depth, Near);

    /// <summary>Whether a pixel box touches the viewport.</summary>
    public bool Overlaps(float minX, float minY, float maxX, float maxY) =>
        maxX >= ViewX && minX <= ViewX + ViewW && maxY >= ViewY && minY <= ViewY + ViewH;

    /// <summary>Scratch vertices, valid until the next call; renderers pass them to <see cref="DrawList.AddTriangles"/>.</summary>
    public Span<DrawVertex> Vertices(int count)
    {
        if (scratch.Length < count) scratch = new DrawVertex[Math.Max(count, scratch.Length * 2)];
        return scratch.AsSpan(0, count);
    }

    public Span<int> Indices(int count)
    {
        if (scratchIndices.Length < count) scratchIndices = new int[Math.Max(count, scratchIndices.Length * 2)];
        return scratchIndices.AsSpan(0, count);
    }
}
