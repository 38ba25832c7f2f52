using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quor.Engine.Rendering;

/// <summary>
/// The frame as the backend draws it: triangles in pixel space, grouped in batches, in drawing order. The
/// rendering model fills it (sorting and projecting on the CPU); backends only rasterise it. Buffers are
/// reused from frame to frame, so filling it does not allocate in steady state.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] vertices = new DrawVertex[VertexRoom];
    // Three corners a vertex: quads need one and a half, but strips, fans and meshes share their vertices among more
    // triangles, and a frame of them must not outgrow the indices before it outgrows the vertices.
    private int[] indices = new int[VertexRoom * IndicesPerVertexRoom];
    private DrawBatch[] batches = new DrawBatch[256];
    private readonly List<(Texture? Target, Color32? Clear)> targetClears = new();
    private readonly List<TargetClear> clears = new();
    private readonly List<ImageEffectStep> effects = new();
    private bool breakBatch;
    private Texture? texture;
    private BlendMode blend;
    private (int, int, int, int) clip = (0, 0, -1, -1);
    private Texture? target;

    /// <summary>Vertices the list holds before its buffers grow.</summary>
    public const int VertexRoom = 4096;

    /// <summary>Triangle corners a vertex the list holds before its buffers grow.</summary>
    public const int IndicesPerVertexRoom = 3;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int BatchCount { get; private set; }
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>The colour the screen is cleared to before the first batch.</summary>
    public Color32 ClearColor { get; set; } = new(0, 0, 0);

    /// <summary>Target size in pixels the list was built for.</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Render targets cleared (with their colour) at the point of the list where they were asked for, in order.</summary>
    public IReadOnlyList<(Texture? Target, Color32? Clear)> TargetClears => targetClears;

    /// <summary>The same clears with the index of the batch they come before (equal to <see cref="BatchCount"/> when nothing follows).</summary>
    public IReadOnlyList<TargetClear> Clears => clears;

    /// <summary>The camera image effects, in order, each with the batch and clear it comes before.</summary>
    public IReadOnlyList<ImageEffectStep> Effects => effects;

    public void Clear()
    {
        VertexCount = IndexCount = BatchCount = 0;
        texture = null;
        blend = BlendMode.Alpha;
        clip = (0, 0, -1, -1);
        target = null;
        targetClears.Clear();
        clears.Clear();
        effects.Clear();
        breakBatch = false;
    }

    public void SetTexture(Texture? t) => texture = t;
    public void SetBlend(BlendMode b) => blend = b;
    public void SetClip(int x, int y, int w, int h) => clip = (x, y, w, h);
    public void ClearClip() => clip = (0, 0, -1, -1);
    public void SetTarget(Texture? renderTarget) => target = renderTarget;

    public Texture? CurrentTexture => texture;
    public BlendMode CurrentBlend => blend;

    /// <summary>Adds a quad, corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 c)
    {
        var b = Reserve(4, 6);
        vertices[b] = new DrawVertex(p0, uv0, c);
        vertices[b + 1] = new DrawVertex(p1, uv1, c);
        vertices[b + 2] = new DrawVertex(p2, uv2, c);
        vertices[b + 3] = new DrawVertex(p3, uv3, c);
        var i = IndexCount - 6;
        indices[i] = b; indices[i + 1] = b + 1; indices[i + 2] = b + 2;
        indices[i + 3] = b; indices[i + 4] = b + 2; indices[i + 5] = b + 3;
    }

    /// <summary>Adds a quad of ready vertices, in the corner order of the other overload.</summary>
    internal void AddQuad(in QuadVertices corners)
    {
        var b = Reserve(4, 6);
        Unsafe.As<DrawVertex, QuadVertices>(ref MemoryMarshal.GetReference(vertices.AsSpan(b, 4))) = corners;
        var i = IndexCount - 6;
        indices[i] = b; indices[i + 1] = b + 1; indices[i + 2] = b + 2;
        indices[i + 3] = b; indices[i + 4] = b + 2; indices[i + 5] = b + 3;
    }

    /// <summary>An axis-aligned rectangle with the whole texture (or none) on it.</summary>
    public void AddRect(float x, float y, float w, float h, Color32 c) =>
        AddQuad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), new(0, 0), new(1, 0), new(1, 1), new(0, 1), c);

    /// <summary>Adds triangles; indices are relative to the given vertices.</summary>
    public void AddTriangles(ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> tris)
    {
        var b = Reserve(verts.Length, tris.Length);
        verts.CopyTo(vertices.AsSpan(b));
        var i = IndexCount - tris.Length;
        for (var k = 0; k < tris.Length; k++) indices[i + k] = b + tris[k];
    }

    /// <summary>Asks for a target (null: the screen) to be cleared before what follows.</summary>
    public void ClearTarget(Texture? renderTarget, Color32 color)
    {
        targetClears.Add((renderTarget, color));
        clears.Add(new TargetClear(renderTarget, color, BatchCount));
        // What is added after a clear must be drawn after it, so it never joins the batch before.
        breakBatch = true;
    }

    /// <summary>Asks for a rectangle of a target (null: the screen), as drawn so far, to be drawn again through an effect's material.</summary>
    public void AddImageEffect(Texture? renderTarget, (int X, int Y, int W, int H) rect, ImageEffectMaterial material)
    {
        effects.Add(new ImageEffectStep(renderTarget, rect, material, BatchCount, clears.Count));
        breakBatch = true;
    }

    private int Reserve(int vertexCount, int indexCount)
    {
        if (VertexCount + vertexCount > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + vertexCount));
        if (IndexCount + indexCount > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + indexCount));
        ref var last = ref BatchCount > 0 ? ref batches[BatchCount - 1] : ref batches[0];
        if (BatchCount == 0 || breakBatch || last.Texture != texture || last.Blend != blend || last.Clip != clip || last.Target != target)
        {
            if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
            batches[BatchCount++] = new DrawBatch { Texture = texture, Blend = blend, Clip = clip, Target = target, FirstIndex = IndexCount };
            breakBatch = false;
        }
        batches[BatchCount - 1].IndexCount += indexCount;
        var start = VertexCount;
        VertexCount += vertexCount;
        IndexCount += indexCount;
        return start;
    }
}
