using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>
/// Turns a graphic's local-space shapes into draw-list triangles: local point → world (the element's matrix)
/// → screen (overlay: world itself; camera canvas: through the camera) → draw-list pixels (y down). Colours
/// are multiplied by the alpha of the canvas groups above.
/// </summary>
public sealed class UiPainter
{
    private readonly DrawVertex[] fan = new DrawVertex[16];
    private readonly int[] fanIndices = new int[42];
    private Matrix4x4 matrix;
    private IUiCamera? camera;
    // A camera of this engine's own is projected through its mapping worked out once per canvas.
    private Camera.ScreenProjection projection;
    private bool projected;
    private Vector2 drawOrigin, drawUnitX, drawUnitY;
    private bool placementKnown;

    internal UiPainter() { }

    public DrawList List { get; private set; } = null!;
    public int ScreenHeight { get; private set; }
    /// <summary>Alpha of the canvas groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Added to every draw-list point; a text uses it to land its glyphs on whole pixels.</summary>
    public Vector2 Offset { get; set; }

    internal void Begin(DrawList list, int screenHeight, IUiCamera? cam)
    {
        List = list;
        ScreenHeight = screenHeight;
        camera = cam;
        projected = cam is Camera;
        if (projected) projection = Camera.ScreenProjection.Of((Camera)cam!);
        placementKnown = false;
    }

    internal void SetElement(Matrix4x4 localToWorld)
    {
        matrix = localToWorld;
        Offset = Vector2.Zero;
        placementKnown = false;
    }

    /// <summary>Where the element being drawn lands and how much the groups above fade it.</summary>
    internal PaintPlacement Placement => new(matrix, projection, projected, camera, ScreenHeight, Alpha);

    /// <summary>A local point in draw-list pixels.</summary>
    public Vector2 ToDraw(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), matrix);
        Vector2 s;
        if (camera == null) s = new Vector2(w.X, w.Y);
        else if (projected)
        {
            var p = projection.WorldToScreen(w);
            s = new Vector2(p.X, p.Y);
        }
        else s = camera.WorldToScreenPoint(w);
        return new Vector2(s.X, ScreenHeight - s.Y) + Offset;
    }

    /// <summary>Screen pixels per local unit along x (the raster scale of text).</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (Offset != Vector2.Zero) return Vector2.Distance(ToDraw(Vector2.UnitX), ToDraw(Vector2.Zero));
            KnowPlacement();
            return Vector2.Distance(drawUnitX, drawOrigin);
        }
    }

    /// <summary>True when the element is drawn without rotation or skew, so pixel snapping is meaningful.</summary>
    public bool IsAxisAligned
    {
        get
        {
            Vector2 o, ux, uy;
            if (Offset != Vector2.Zero) (o, ux, uy) = (ToDraw(Vector2.Zero), ToDraw(Vector2.UnitX), ToDraw(Vector2.UnitY));
            else
            {
                KnowPlacement();
                (o, ux, uy) = (drawOrigin, drawUnitX, drawUnitY);
            }
            var x = ux - o;
            var y = uy - o;
            return MathF.Abs(x.Y) < 1e-4f && MathF.Abs(y.X) < 1e-4f;
        }
    }

    /// <summary>The element's local origin and unit points in draw-list pixels (without offset), worked out once per element.</summary>
    private void KnowPlacement()
    {
        if (placementKnown) return;
        drawOrigin = ToDraw(Vector2.Zero);
        drawUnitX = ToDraw(Vector2.UnitX);
        drawUnitY = ToDraw(Vector2.UnitY);
        placementKnown = true;
    }

    public Color32 Fade(Color32 c) => Alpha >= 1f ? c : c with { A = (byte)(c.A * Alpha + 0.5f) };

    /// <summary>A local rectangle with texture coordinates (u0, v0 at its top-left, u1, v1 at its bottom-right).</summary>
    public void Quad(Vector2 min, Vector2 max, float u0, float v0, float u1, float v1, Color32 color)
    {
        var c = Fade(color);
        if (c.A == 0) return;
        List.AddQuad(ToDraw(new Vector2(min.X, max.Y)), ToDraw(max), ToDraw(new Vector2(max.X, min.Y)), ToDraw(min),
            new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), c);
    }

    /// <summary>A fan of triangles around <paramref name="points"/>[0] (at most 15 rim points).</summary>
    public void Fan(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color32 color)
    {
        var c = Fade(color);
        if (c.A == 0 || points.Length < 3) return;
        var n = Math.Min(points.Length, fan.Length);
        for (var i = 0; i < n; i++) fan[i] = new DrawVertex(ToDraw(points[i]), uvs[i], c);
        var k = 0;
        for (var i = 1; i + 1 < n; i++)
        {
            fanIndices[k++] = 0;
            fanIndices[k++] = i;
            fanIndices[k++] = i + 1;
        }
        List.AddTriangles(fan.AsSpan(0, n), fanIndices.AsSpan(0, k));
    }
}
