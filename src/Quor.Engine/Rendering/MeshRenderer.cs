/*
 * Draws a mesh in two stages: local vertices are moved to world space and kept between draws, then
 * each Draw projects, tints and bounds them for the view it is given. The draw list is touched
 * only after projection, the overlap test and the index check have passed, so returning false or
 * throwing adds nothing to it. OnCreate drops the kept positions.
 */
using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with its material: the main texture (none: plain colour), its offset and
/// scale applied to the mesh's coordinates, vertex colours tinted by the material colour and <see cref="Color"/>.
/// World positions are cached by transform and mesh version.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Vector3[] world = [];
    /// <summary>
    /// Mesh.Version starts at 0 and counts up, so -1 means nothing is cached yet.
    /// </summary>
    private int cachedVersion = -1, cachedMeshVersion = -1;
    private Mesh? cachedMesh;

    public Mesh? Mesh { get; set; }

    /// <summary>Tint on top of the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        world = [];
        cachedVersion = cachedMeshVersion = -1;
        cachedMesh = null;
    }

    protected internal override bool Draw(CameraView view, DrawList list)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Triangles.Length < 3 || mesh.Vertices.Length == 0) return false;
        var src = mesh.Vertices;
        var t = Transform;
        // Positions edited in place stay stale here until MarkChanged is called; uv and colours
        // are read afresh below.
        if (cachedMesh != mesh || cachedMeshVersion != mesh.Version || cachedVersion != t.Version)
        {
            // The buffer only grows, so it may be longer than the mesh; loops must stop at
            // src.Length.
            if (world.Length < src.Length) world = new Vector3[src.Length];
            var m = t.LocalToWorld;
            for (var i = 0; i < src.Length; i++) world[i] = Vector3.Transform(src[i], m);
            cachedMesh = mesh;
            cachedMeshVersion = mesh.Version;
            cachedVersion = t.Version;
        }
        var mat = SharedMaterial;
        var tint = Color * MaterialTint;
        var offset = mat?.MainTextureOffset ?? Vector2.Zero;
        var scale = mat?.MainTextureScale ?? Vector2.One;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var verts = view.Vertices(src.Length);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < src.Length; i++)
        {
            // One vertex that fails to project drops the whole mesh; nothing is clipped.
            if (!view.Project(world[i], out var p)) return false;
            var c = i < colors.Length ? (Color)colors[i] * tint : tint;
            // With scale 2 and offset 0.5, a coordinate of 1 becomes 2.5.
            var tc = i < uv.Length ? uv[i] * scale + offset : offset;
            verts[i] = new DrawVertex(p, tc, c);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        if (!view.Overlaps(minX, minY, maxX, maxY)) return false;
        var tris = mesh.Triangles;
        // Leaves out an incomplete last triangle: 7 indices give 6.
        var count = tris.Length - tris.Length % 3;
        // The cast turns a negative index into a huge one, so one comparison catches both ends.
        for (var i = 0; i < count; i++)
            if ((uint)tris[i] >= (uint)src.Length)
                throw new InvalidOperationException($"mesh '{mesh.Name}' has triangle index {tris[i]} but {src.Length} vertices");
        list.SetTexture(mat?.MainTexture);
        list.SetBlend(MaterialBlend);
        list.AddTriangles(verts, tris.AsSpan(0, count));
        if (mat?.OverlayTexture is { } overlay && mat.OverlayOpacity > 0f)
        {
            var opacity = mat.OverlayOpacity;
            // Reuses the first pass's vertices, scaling only alpha and truncating: 255 at opacity
            // 0.5 gives 127.
            for (var i = 0; i < src.Length; i++) verts[i] = verts[i] with { Color = verts[i].Color with { A = (byte)(verts[i].Color.A * opacity) } };
            list.SetTexture(overlay);
            list.AddTriangles(verts, tris.AsSpan(0, count));
        }
        return true;
    }
}
