using Quor.Engine.Rendering;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlTexture = Raylib_cs.Texture2D;

namespace Quor.Engine.Raylib;

/// <summary>
/// Draws the engine's draw list with Raylib. Textures are uploaded on first use and again when their
/// <see cref="Texture.Version"/> changes; render textures get a GPU target of their size. Textures that are
/// no longer referenced anywhere (collected) are unloaded by a sweep every few seconds. The frame's triangles
/// are written once into one vertex buffer (three vertices a triangle, batch after batch) and each batch is drawn
/// from it with one call, with its texture, blend mode, scissor and target, through raylib's default shader.
/// <see cref="Present"/> begins the window's drawing; the caller ends it (presenting waits for the display).
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, IRenderTargetReader, IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int GL_FLOAT = 0x1406;
    private const int GL_UNSIGNED_BYTE = 0x1401;
    private static readonly int VertexSize = System.Runtime.CompilerServices.Unsafe.SizeOf<DrawVertex>();
    // Drawn at the middle of the depth range of raylib's 2D projections, well inside its near and far planes.
    private static readonly System.Numerics.Matrix4x4 MidDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, -0.5f, 0, 0, 0, 1);

    // The frame's vertex stream, the first stream vertex of each batch, and the GPU buffer that holds the stream.
    private DrawVertex[] stream = new DrawVertex[4096];
    private int[] batchStart = new int[64];
    private uint vertexArray;
    private uint vertexBuffer;
    private int bufferCapacity;

    private readonly Dictionary<int, Uploaded> textures = new();
    private readonly Dictionary<int, Target> targets = new();
    private readonly List<int> dropped = new();
    private int frame;

    private sealed class Uploaded
    {
        public required WeakReference<Texture> Source;
        public RlTexture Gpu;
        public int Version;
        public Quor.Engine.Rendering.TextureFilter Filter;
        public Quor.Engine.Rendering.TextureWrap Wrap;
    }

    private sealed class Target
    {
        public required WeakReference<Texture> Source;
        public RenderTexture2D Gpu;
    }

    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>
    /// The GPU draws of the last presented frame: rlgl draws a run of batches that share texture, blend mode, clip
    /// and target as one, so each change of those starts a new draw.
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Textures and render targets held on the GPU now.</summary>
    public int UploadedCount => textures.Count + targets.Count;

    public void Present(DrawList list)
    {
        frame++;
        if (frame % SweepEveryFrames == 0) Sweep();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ToRl(list.ClearColor));
        // Projection can mirror any triangle (a sprite turned past 90 degrees), so both windings are drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var batches = list.Batches;
        var clears = list.Clears;
        var clearIndex = 0;
        Texture? currentTarget = null;
        var inTarget = false;
        var blend = Quor.Engine.Rendering.BlendMode.Alpha;
        Raylib_cs.Raylib.BeginBlendMode(RlBlend.Alpha);
        UploadStream(list);
        var draws = 0;
        var previous = -1;
        for (var b = 0; b <= batches.Length; b++)
        {
            while (clearIndex < clears.Count && clears[clearIndex].BeforeBatch == b)
            {
                var c = clears[clearIndex++];
                SwitchTarget(c.Target, ref currentTarget, ref inTarget);
                Raylib_cs.Raylib.ClearBackground(ToRl(c.Color));
                previous = -1;
            }
            if (b == batches.Length) break;
            ref readonly var batch = ref batches[b];
            if (batch.IndexCount == 0) continue;
            if (previous < 0 || !SameDraw(batches[previous], batch)) draws++;
            previous = b;
            SwitchTarget(batch.Target, ref currentTarget, ref inTarget);
            if (batch.Blend != blend)
            {
                blend = batch.Blend;
                Raylib_cs.Raylib.EndBlendMode();
                Raylib_cs.Raylib.BeginBlendMode(blend switch
                {
                    Quor.Engine.Rendering.BlendMode.Additive => RlBlend.Additive,
                    Quor.Engine.Rendering.BlendMode.Multiply => RlBlend.Multiplied,
                    _ => RlBlend.Alpha,
                });
            }
            var clipped = batch.Clip.W >= 0;
            if (clipped) Raylib_cs.Raylib.BeginScissorMode(batch.Clip.X, batch.Clip.Y, batch.Clip.W, Math.Max(0, batch.Clip.H));
            DrawBatch(batch, batchStart[b]);
            if (clipped) Raylib_cs.Raylib.EndScissorMode();
        }
        SwitchTarget(null, ref currentTarget, ref inTarget);
        LastDrawCalls = draws;
        Raylib_cs.Raylib.EndBlendMode();
        // Draw what is pending while culling is still off, then leave rlgl as raylib's own drawing expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    // A clipped batch begins and ends its own scissor, and each of those flushes, so it is always a draw of its own.
    private static bool SameDraw(in DrawBatch a, in DrawBatch b) =>
        a.Texture == b.Texture && a.Blend == b.Blend && a.Target == b.Target && a.Clip.W < 0 && b.Clip.W < 0;

    private void SwitchTarget(Texture? target, ref Texture? current, ref bool inTarget)
    {
        if (target == current && (target == null) != inTarget) return;
        if (inTarget)
        {
            Raylib_cs.Raylib.EndTextureMode();
            inTarget = false;
        }
        current = target;
        if (target == null) return;
        Raylib_cs.Raylib.BeginTextureMode(TargetOf(target));
        inTarget = true;
    }

    /// <summary>
    /// Writes every batch's triangles into the stream in drawing order (texture coordinates of render targets turned
    /// upside down: they are stored bottom row first) and uploads the stream in one piece.
    /// </summary>
    private unsafe void UploadStream(DrawList list)
    {
        var batches = list.Batches;
        var verts = list.Vertices;
        var idx = list.Indices;
        if (batchStart.Length < batches.Length) batchStart = new int[Math.Max(batches.Length, batchStart.Length * 2)];
        var total = 0;
        for (var b = 0; b < batches.Length; b++) total += batches[b].IndexCount;
        if (stream.Length < total) stream = new DrawVertex[Math.Max(total, stream.Length * 2)];
        var k = 0;
        for (var b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            batchStart[b] = k;
            var flipV = batch.Texture is { IsRenderTarget: true };
            var end = batch.FirstIndex + batch.IndexCount;
            for (var i = batch.FirstIndex; i < end; i++)
            {
                var v = verts[idx[i]];
                if (flipV) v.Uv.Y = 1f - v.Uv.Y;
                stream[k++] = v;
            }
        }
        if (k == 0) return;
        if (vertexArray == 0) vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        fixed (DrawVertex* p = stream)
        {
            if (bufferCapacity < k)
            {
                // A new buffer the size of the stream's array (which is at least k); the attributes point into it.
                if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
                bufferCapacity = stream.Length;
                vertexBuffer = Rlgl.LoadVertexBuffer(p, bufferCapacity * VertexSize, true);
                var locs = Rlgl.GetShaderLocsDefault();
                Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GL_FLOAT, false, 0);
                Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GL_FLOAT, false, 8);
                Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GL_UNSIGNED_BYTE, true, 16);
            }
            else Rlgl.UpdateVertexBuffer(vertexBuffer, p, k * VertexSize, 0);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, VertexSize, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>One batch with one draw call: its texture and raylib's current projection, from the uploaded stream.</summary>
    private unsafe void DrawBatch(in DrawBatch batch, int first)
    {
        uint texId;
        if (batch.Texture == null) texId = Rlgl.GetTextureIdDefault();
        else if (batch.Texture.IsRenderTarget) texId = TargetOf(batch.Texture).Texture.Id;
        else texId = TextureOf(batch.Texture).Id;
        // Whatever raylib itself still holds (its own drawing) goes first, under the state it was made with.
        Rlgl.DrawRenderBatchActive();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview() * MidDepth);
        var white = new System.Numerics.Vector4(1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texId);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(first, batch.IndexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private unsafe RlTexture TextureOf(Texture t)
    {
        if (textures.TryGetValue(t.Id, out var u))
        {
            if (u.Version != t.Version)
            {
                fixed (Color32* p = t.Pixels) Raylib_cs.Raylib.UpdateTexture(u.Gpu, p);
                u.Version = t.Version;
            }
        }
        else
        {
            RlTexture gpu;
            fixed (Color32* p = t.Pixels)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            u = new Uploaded { Source = new WeakReference<Texture>(t), Gpu = gpu, Version = t.Version, Filter = (Quor.Engine.Rendering.TextureFilter)(-1), Wrap = (Quor.Engine.Rendering.TextureWrap)(-1) };
            textures[t.Id] = u;
        }
        if (u.Filter != t.Filter)
        {
            u.Filter = t.Filter;
            Raylib_cs.Raylib.SetTextureFilter(u.Gpu, t.Filter == Quor.Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        if (u.Wrap != t.Wrap)
        {
            u.Wrap = t.Wrap;
            Raylib_cs.Raylib.SetTextureWrap(u.Gpu, t.Wrap == Quor.Engine.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        }
        return u.Gpu;
    }

    private RenderTexture2D TargetOf(Texture t)
    {
        if (targets.TryGetValue(t.Id, out var target)) return target.Gpu;
        var gpu = Raylib_cs.Raylib.LoadRenderTexture(t.Width, t.Height);
        Raylib_cs.Raylib.SetTextureFilter(gpu.Texture, t.Filter == Quor.Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        targets[t.Id] = new Target { Source = new WeakReference<Texture>(t), Gpu = gpu };
        return gpu;
    }

    /// <summary>Copies a render texture's pixels (as last drawn) into a CPU array, row 0 at the top.</summary>
    public unsafe bool ReadPixels(RenderTexture source, Color32[] into)
    {
        if (!targets.TryGetValue(source.Id, out var target) || into.Length < source.Width * source.Height) return false;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Gpu.Texture);
        try
        {
            if (image.Width != source.Width || image.Height != source.Height || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            var src = (Color32*)image.Data;
            var w = source.Width;
            var h = source.Height;
            // The target's first row is the picture's bottom row.
            for (var y = 0; y < h; y++)
                new ReadOnlySpan<Color32>(src + (h - 1 - y) * w, w).CopyTo(into.AsSpan(y * w, w));
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Unloads GPU copies of textures that have been collected.</summary>
    public void Sweep()
    {
        dropped.Clear();
        foreach (var (id, u) in textures)
            if (!u.Source.TryGetTarget(out _)) dropped.Add(id);
        foreach (var id in dropped)
        {
            Raylib_cs.Raylib.UnloadTexture(textures[id].Gpu);
            textures.Remove(id);
        }
        dropped.Clear();
        foreach (var (id, t) in targets)
            if (!t.Source.TryGetTarget(out _)) dropped.Add(id);
        foreach (var id in dropped)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(targets[id].Gpu);
            targets.Remove(id);
        }
    }

    private static Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        vertexBuffer = vertexArray = 0;
        bufferCapacity = 0;
        foreach (var u in textures.Values) Raylib_cs.Raylib.UnloadTexture(u.Gpu);
        foreach (var t in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t.Gpu);
        textures.Clear();
        targets.Clear();
    }
}
