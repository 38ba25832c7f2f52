using Quor.Engine.Rendering;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlTexture = Raylib_cs.Texture2D;

namespace Quor.Engine.Raylib;

/// <summary>
/// Draws the engine's draw list with Raylib. Textures are uploaded on first use and again when their
/// <see cref="Texture.Version"/> changes; render textures get a GPU target of their size. Textures that are
/// no longer referenced anywhere (collected) are unloaded by a sweep every few seconds. Each batch is drawn
/// through rlgl with its texture, blend mode, scissor and target; rlgl merges consecutive batches into its
/// own buffers and flushes when the blend mode, scissor or target changes.
/// <see cref="Present"/> begins the window's drawing; the caller ends it (presenting waits for the display).
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, IRenderTargetReader, IDisposable
{
    private const int SweepEveryFrames = 300;
    // Vertices per rlgl begin/end; well under the default batch buffer so one chunk never overflows it.
    private const int ChunkTriangles = 2048;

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
            DrawBatch(list, batch);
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

    private void DrawBatch(DrawList list, in DrawBatch batch)
    {
        var verts = list.Vertices;
        var idx = list.Indices;
        uint texId;
        var flipV = false;
        if (batch.Texture == null) texId = Rlgl.GetTextureIdDefault();
        else if (batch.Texture.IsRenderTarget)
        {
            texId = TargetOf(batch.Texture).Texture.Id;
            // Render targets are stored bottom row first.
            flipV = true;
        }
        else texId = TextureOf(batch.Texture).Id;
        var end = batch.FirstIndex + batch.IndexCount;
        for (var start = batch.FirstIndex; start < end; start += ChunkTriangles * 3)
        {
            var stop = Math.Min(end, start + ChunkTriangles * 3);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            // rlgl keeps one texture per draw and resets it to the default when the draw mode changes, so the
            // texture is set on both sides of Begin; quads mode is the one raylib itself draws textures with.
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texId);
            var i = start;
            while (i < stop)
            {
                // A quad of the list is the triangle pair (a, b, c), (a, c, d); a lone triangle is a quad with c twice.
                if (i + 6 <= stop && idx[i + 3] == idx[i] && idx[i + 4] == idx[i + 2])
                {
                    Vertex(verts[idx[i]], flipV); Vertex(verts[idx[i + 1]], flipV);
                    Vertex(verts[idx[i + 2]], flipV); Vertex(verts[idx[i + 5]], flipV);
                    i += 6;
                }
                else
                {
                    Vertex(verts[idx[i]], flipV); Vertex(verts[idx[i + 1]], flipV);
                    Vertex(verts[idx[i + 2]], flipV); Vertex(verts[idx[i + 2]], flipV);
                    i += 3;
                }
            }
            Rlgl.End();
        }
    }

    private static void Vertex(in DrawVertex v, bool flipV)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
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
        foreach (var u in textures.Values) Raylib_cs.Raylib.UnloadTexture(u.Gpu);
        foreach (var t in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t.Gpu);
        textures.Clear();
        targets.Clear();
    }
}
