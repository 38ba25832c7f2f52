using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;

namespace Quor.Engine.Rendering;

/// <summary>
/// Draws a sprite in the object's local x-y plane, its pivot at the object's origin, one world unit per
/// <see cref="Sprite.PixelsPerUnit"/> pixels (times the object's scale). Flips mirror about the pivot.
/// The local geometry is rebuilt when the sprite or a layout setting changes and the world corners when the
/// transform's <see cref="Objects.Transform.Version"/> changes; the projected corners are kept while neither the
/// transform nor the camera's projection (<see cref="CameraView.ProjectionVersion"/>) changes.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Tiled mode draws at most this many tiles a side.</summary>
    public const int MaxTilesPerSide = 64;

    private Sprite? sprite;
    private bool flipX, flipY;
    private SpriteDrawMode drawMode;
    private Vector2 size;
    private bool geometryDirty = true;
    private int cachedVersion = -1;
    // A geometry of one quad (most sprites) lives in the renderer itself; a sliced or tiled one in arrays sized by
    // the first build that needs them, which a reused renderer keeps, as every build starts with a dirty geometry.
    private QuadCorners quadLocal, quadUvs, quadProjected;
    private QuadCorners3 quadWorld;
    private QuadIndices quadTriangles;
    [KeptOnReuse] private Vector2[] localPos = [];
    [KeptOnReuse] private Vector2[] uvs = [];
    [KeptOnReuse] private Vector3[] worldPos = [];
    [KeptOnReuse] private int[] triangles = [];
    // The pixels of the world corners as the camera of the last draw saw them, kept while neither moves.
    [KeptOnReuse] private Vector2[] projected = [];
    private bool inArrays;
    private int vertexCount, indexCount;
    private Camera? projectedBy;
    private int projectedVersion;
    private bool projectedVisible;
    // A simple quad as last drawn: its vertices with the colour worked out from the tint and the material's colour.
    private QuadVertices quad;
    private Color quadTint, quadMaterialTint;
    private Color32 quadColor;
    private bool quadColorKept, quadKept;

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct QuadCorners
    {
        private Vector2 first;
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct QuadCorners3
    {
        private Vector3 first;
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct QuadIndices
    {
        private int first;
    }

    private Span<Vector2> LocalPos => inArrays ? localPos : quadLocal;
    private Span<Vector2> Uvs => inArrays ? uvs : quadUvs;
    private Span<Vector3> WorldPos => inArrays ? worldPos : quadWorld;
    private Span<Vector2> Projected => inArrays ? projected : quadProjected;
    private Span<int> Triangles => inArrays ? triangles : quadTriangles;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            geometryDirty = true;
        }
    }

    /// <summary>Tint, alpha included; multiplied by the material's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get => flipX; set { if (flipX != value) { flipX = value; geometryDirty = true; } } }
    public bool FlipY { get => flipY; set { if (flipY != value) { flipY = value; geometryDirty = true; } } }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set
        {
            if (drawMode == value) return;
            drawMode = value;
            if (value != SpriteDrawMode.Simple && size == Vector2.Zero && sprite != null) size = sprite.WorldSize;
            geometryDirty = true;
        }
    }

    /// <summary>The drawn size in local units for sliced and tiled modes; simple mode draws the sprite's own size.</summary>
    public Vector2 Size
    {
        get => drawMode == SpriteDrawMode.Simple && sprite != null ? sprite.WorldSize : size;
        set
        {
            size = Vector2.Max(value, Vector2.Zero);
            geometryDirty = true;
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // A copied renderer must not share its caches with the original; a brought-back one owns its own, and every
        // build writes them again before they are read.
        if (!KeepsLastLife)
        {
            localPos = [];
            uvs = [];
            worldPos = [];
            projected = [];
            triangles = [];
        }
        projectedBy = null;
        quadKept = quadColorKept = false;
        geometryDirty = true;
        cachedVersion = -1;
    }

    /// <summary>The local corner positions and texture coordinates as drawn (for tests and tools).</summary>
    public int GetGeometry(List<(Vector2 Position, Vector2 Uv)> into)
    {
        into.Clear();
        if (sprite == null) return 0;
        if (geometryDirty) Rebuild();
        var local = LocalPos;
        var uv = Uvs;
        for (var i = 0; i < vertexCount; i++) into.Add((local[i], uv[i]));
        return vertexCount;
    }

    protected internal override bool Draw(CameraView view, DrawList list)
    {
        var s = sprite;
        if (s == null) return false;
        if (geometryDirty) Rebuild();
        if (vertexCount == 0) return false;
        var t = Transform;
        var moved = t.Version != cachedVersion;
        if (moved)
        {
            var m = t.LocalToWorld;
            var local = LocalPos;
            var world = WorldPos;
            for (var i = 0; i < vertexCount; i++) world[i] = Vector3.Transform(new Vector3(local[i], 0f), m);
            cachedVersion = t.Version;
        }
        if (vertexCount == 4) return DrawQuad(view, list, s, moved);
        var color = Tint(Color, MaterialTint);
        if (color.A == 0) return false;
        if (moved || !ReferenceEquals(projectedBy, view.Camera) || projectedVersion != view.ProjectionVersion) Project(view);
        if (!projectedVisible) return false;
        list.SetTexture(s.Texture);
        list.SetBlend(MaterialBlend);
        var verts = view.Vertices(vertexCount);
        var projectedNow = Projected;
        var uvsNow = Uvs;
        for (var i = 0; i < vertexCount; i++) verts[i] = new DrawVertex(projectedNow[i], uvsNow[i], color);
        list.AddTriangles(verts, Triangles[..indexCount]);
        return true;
    }

    /// <summary>
    /// Draws a simple quad from its kept vertices, made again when the colour, the transform or the camera's
    /// projection changed.
    /// </summary>
    private bool DrawQuad(CameraView view, DrawList list, Sprite s, bool moved)
    {
        var tint = Color;
        var material = SharedMaterial;
        var materialTint = material != null ? material.Color : Maths.Color.White;
        if (!Same(tint, quadTint) || !Same(materialTint, quadMaterialTint) || !quadColorKept)
        {
            quadColor = Tint(tint, materialTint);
            quadTint = tint;
            quadMaterialTint = materialTint;
            quadColorKept = true;
            quadKept = false;
        }
        if (quadColor.A == 0) return false;
        if (moved || !ReferenceEquals(projectedBy, view.Camera) || projectedVersion != view.ProjectionVersion)
        {
            Project(view);
            quadKept = false;
        }
        if (!projectedVisible) return false;
        if (!quadKept)
        {
            var projectedNow = Projected;
            var uvsNow = Uvs;
            for (var i = 0; i < 4; i++) quad[i] = new DrawVertex(projectedNow[i], uvsNow[i], quadColor);
            quadKept = true;
        }
        list.SetTexture(s.Texture);
        list.SetBlend(material != null ? material.Blend : BlendMode.Alpha);
        list.AddQuad(quad);
        return true;
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Projects the world corners and decides whether they touch the viewport.</summary>
    private void Project(CameraView view)
    {
        projectedBy = view.Camera;
        projectedVersion = view.ProjectionVersion;
        projectedVisible = false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var world = WorldPos;
        var projectedNow = Projected;
        for (var i = 0; i < vertexCount; i++)
        {
            if (!view.Project(world[i], out var p)) return;
            projectedNow[i] = p;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
        }
        projectedVisible = view.Overlaps(minX, minY, maxX, maxY);
    }

    private void Rebuild()
    {
        geometryDirty = false;
        quadKept = false;
        cachedVersion = -1;
        projectedBy = null;
        var s = sprite!;
        var (u0, v0, u1, v1) = s.Uv;
        var drawSize = drawMode == SpriteDrawMode.Simple ? s.WorldSize : size;
        var left = -s.Pivot.X * drawSize.X;
        var bottom = -s.Pivot.Y * drawSize.Y;
        var right = left + drawSize.X;
        var top = bottom + drawSize.Y;
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced when s.Border != Vector4.Zero:
                BuildSliced(s, left, bottom, right, top, u0, v0, u1, v1);
                break;
            case SpriteDrawMode.Tiled:
                BuildTiled(s, left, bottom, right, top, u0, v0, u1, v1);
                break;
            default:
                Ensure(4, 6);
                SetQuad(0, left, bottom, right, top, u0, v0, u1, v1);
                break;
        }
        if (flipX || flipY)
        {
            var local = LocalPos;
            for (var i = 0; i < vertexCount; i++)
                local[i] = new Vector2(flipX ? -local[i].X : local[i].X, flipY ? -local[i].Y : local[i].Y);
        }
    }

    /// <summary>Writes quad <paramref name="q"/>: corners top-left, top-right, bottom-right, bottom-left.</summary>
    private void SetQuad(int q, float left, float bottom, float right, float top, float u0, float vTop, float u1, float vBottom)
    {
        var b = q * 4;
        var localPos = LocalPos;
        var uvs = Uvs;
        var triangles = Triangles;
        localPos[b] = new Vector2(left, top); uvs[b] = new Vector2(u0, vTop);
        localPos[b + 1] = new Vector2(right, top); uvs[b + 1] = new Vector2(u1, vTop);
        localPos[b + 2] = new Vector2(right, bottom); uvs[b + 2] = new Vector2(u1, vBottom);
        localPos[b + 3] = new Vector2(left, bottom); uvs[b + 3] = new Vector2(u0, vBottom);
        var i = q * 6;
        triangles[i] = b; triangles[i + 1] = b + 1; triangles[i + 2] = b + 2;
        triangles[i + 3] = b; triangles[i + 4] = b + 2; triangles[i + 5] = b + 3;
    }

    private void BuildSliced(Sprite s, float left, float bottom, float right, float top, float u0, float v0, float u1, float v1)
    {
        var ppu = s.PixelsPerUnit;
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        // Border: left, bottom, right, top in pixels.
        float bl = s.Border.X / ppu, bb = s.Border.Y / ppu, br = s.Border.Z / ppu, bt = s.Border.W / ppu;
        var w = right - left;
        var h = top - bottom;
        // A size smaller than the borders shrinks the borders in proportion, so nothing overlaps.
        var kx = bl + br > w && bl + br > 0 ? w / (bl + br) : 1f;
        var ky = bb + bt > h && bb + bt > 0 ? h / (bb + bt) : 1f;
        Span<float> xs = [left, left + bl * kx, right - br * kx, right];
        Span<float> ys = [bottom, bottom + bb * ky, top - bt * ky, top];
        Span<float> us = [u0, u0 + s.Border.X / tw, u1 - s.Border.Z / tw, u1];
        Span<float> vs = [v1, v1 - s.Border.Y / th, v0 + s.Border.W / th, v0];
        Ensure(16, 54);
        var localPos = LocalPos;
        var uvs = Uvs;
        var triangles = Triangles;
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
            {
                localPos[j * 4 + i] = new Vector2(xs[i], ys[j]);
                uvs[j * 4 + i] = new Vector2(us[i], vs[j]);
            }
        var k = 0;
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                int bl0 = j * 4 + i, br0 = bl0 + 1, tl = bl0 + 4, tr = tl + 1;
                triangles[k++] = tl; triangles[k++] = tr; triangles[k++] = br0;
                triangles[k++] = tl; triangles[k++] = br0; triangles[k++] = bl0;
            }
    }

    private void BuildTiled(Sprite s, float left, float bottom, float right, float top, float u0, float v0, float u1, float v1)
    {
        var tile = s.WorldSize;
        var w = right - left;
        var h = top - bottom;
        if (w <= 0 || h <= 0 || tile.X <= 0 || tile.Y <= 0)
        {
            vertexCount = indexCount = 0;
            return;
        }
        var nx = Math.Min((int)MathF.Ceiling(w / tile.X - 1e-4f), MaxTilesPerSide);
        var ny = Math.Min((int)MathF.Ceiling(h / tile.Y - 1e-4f), MaxTilesPerSide);
        Ensure(nx * ny * 4, nx * ny * 6);
        var q = 0;
        for (var j = 0; j < ny; j++)
        {
            var y0 = bottom + j * tile.Y;
            var y1 = MathF.Min(y0 + tile.Y, top);
            var fy = (y1 - y0) / tile.Y;
            for (var i = 0; i < nx; i++)
            {
                var x0 = left + i * tile.X;
                var x1 = MathF.Min(x0 + tile.X, right);
                var fx = (x1 - x0) / tile.X;
                // A cut tile shows the part of the sprite from its bottom-left corner.
                SetQuad(q++, x0, y0, x1, y1, u0, v1 + (v0 - v1) * fy, u0 + (u1 - u0) * fx, v1);
            }
        }
    }

    /// <summary>Makes room for a geometry of the given size (in the renderer for one quad, else in arrays that only grow) and takes its counts.</summary>
    private void Ensure(int vertices, int indices)
    {
        vertexCount = vertices;
        indexCount = indices;
        inArrays = vertices > 4;
        if (!inArrays) return;
        if (localPos.Length < vertices)
        {
            localPos = new Vector2[vertices];
            uvs = new Vector2[vertices];
            worldPos = new Vector3[vertices];
            projected = new Vector2[vertices];
        }
        if (triangles.Length < indices) triangles = new int[indices];
    }
}
