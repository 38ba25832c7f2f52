using Quor.Engine.Rendering;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlTexture = Raylib_cs.Texture2D;

namespace Quor.Engine.Raylib;

/// <summary>
/// Draws the engine's draw list with Raylib. Textures are uploaded on first use and again when their
/// <see cref="Texture.Version"/> changes; render textures get a GPU target of their size. Textures that are
/// no longer referenced anywhere (collected) are unloaded by a sweep every few seconds. The frame's triangles
/// are written once into one vertex buffer (three vertices a triangle, batch after batch, in the planned order).
/// Batches that share blend mode, scissor and target are drawn from it with one call where their order allows
/// (<see cref="DrawGroups"/>), their textures bound side by side and each vertex naming the one it samples; the
/// shader computes what raylib's default one does. It also blends each vertex by its batch's mode (two colours out, one
/// added and one weighing what lies below), so alpha-blended and additive batches share draws; multiplying ones draw apart.
/// <see cref="Present"/> begins the window's drawing; the caller ends it (presenting waits for the display).
/// </summary>
public sealed partial class RaylibRenderer : IRenderBackend, IRenderTargetReader, IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int GL_FLOAT = 0x1406;
    private const int GL_UNSIGNED_BYTE = 0x1401;
    private const int GL_ONE_MINUS_SRC1_COLOR = 0x88FA;
    private const int GL_ONE_MINUS_SRC1_ALPHA = 0x88FB;
    // A vertex's slot number carries its blend, in steps of this: 0 alpha, 1 additive, 2 the colour as it is (multiply).
    private const int BlendStep = 16;
    /// <summary>Textures one draw binds at most (OpenGL 3.3 guarantees 16 units to a fragment shader).</summary>
    private const int TextureSlots = 8;
    private static readonly int VertexSize = System.Runtime.CompilerServices.Unsafe.SizeOf<GpuVertex>();
    // Drawn at the middle of the depth range of raylib's 2D projections, well inside its near and far planes.
    private static readonly System.Numerics.Matrix4x4 MidDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, -0.5f, 0, 0, 0, 1);

    // The frame's vertex stream, the first stream vertex of each batch, and the GPU buffer that holds the stream.
    private GpuVertex[] stream = new GpuVertex[4096];
    private int[] batchStart = new int[64];
    private uint vertexArray;
    private uint vertexBuffer;
    private int bufferCapacity;
    private readonly DrawGroups groups = new();
    private DrawShader? shader;

    /// <summary>A vertex as the GPU reads it: the draw list's vertex and the slot of the texture it samples.</summary>
    private readonly record struct GpuVertex(System.Numerics.Vector2 Position, System.Numerics.Vector2 Uv, Color32 Color, float Slot);

    /// <summary>The shader the draws go through, with the locations of its inputs.</summary>
    private sealed record DrawShader(uint Id, bool Own, int Mvp, int Tint, int[] Samplers, int Position, int TexCoord, int Color, int Slot)
    {
        public int Slots => Samplers.Length;

        /// <summary>Whether it blends each vertex by its batch's mode (the game's own shader does; raylib's default one does not).</summary>
        public bool BlendsPerVertex => Own;
    }

    /// <summary>The blending the GPU is set to: one of raylib's modes, or the game's shader's per-vertex blending.</summary>
    private enum GpuBlend { Alpha, Additive, Multiply, PerVertex }

    // Raylib's default shader, sampling one of several textures: the texel times the vertex colour.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexSlot;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragSlot;
        flat out int fragBlend;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            int code = int(vertexSlot + 0.5);
            fragSlot = code % 16;
            fragBlend = code / 16;
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int fragSlot;
        flat in int fragBlend;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform sampler2D texture4;
        uniform sampler2D texture5;
        uniform sampler2D texture6;
        uniform sampler2D texture7;
        // Blended as colour + (1 - weight) * what lies below: alpha blending weighs the colour by its alpha and the
        // below by one minus it; additive blending adds the colour by its alpha; the alpha channel comes out as
        // raylib's blend modes leave it (alpha squared, plus what lies below by one minus alpha or by one).
        layout(location = 0, index = 0) out vec4 finalColor;
        layout(location = 0, index = 1) out vec4 blendWeight;
        void main()
        {
            vec4 texelColor;
            if (fragSlot == 0) texelColor = texture(texture0, fragTexCoord);
            else if (fragSlot == 1) texelColor = texture(texture1, fragTexCoord);
            else if (fragSlot == 2) texelColor = texture(texture2, fragTexCoord);
            else if (fragSlot == 3) texelColor = texture(texture3, fragTexCoord);
            else if (fragSlot == 4) texelColor = texture(texture4, fragTexCoord);
            else if (fragSlot == 5) texelColor = texture(texture5, fragTexCoord);
            else if (fragSlot == 6) texelColor = texture(texture6, fragTexCoord);
            else texelColor = texture(texture7, fragTexCoord);
            vec4 c = texelColor*fragColor;
            if (fragBlend == 2)
            {
                finalColor = c;
                blendWeight = vec4(0.0);
            }
            else
            {
                finalColor = vec4(c.rgb*c.a, c.a*c.a);
                blendWeight = vec4(fragBlend == 0 ? c.a : 0.0);
            }
        }
        """;

    private readonly Dictionary<int, Uploaded> textures = new();
    private readonly Dictionary<int, Target> targets = new();
    private readonly List<int> dropped = new();
    private int frame;
    private int sweptAtCollection;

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

    /// <summary>The GPU draws of the last presented frame (raylib's own drawing, such as the statistics corner, aside).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Textures and render targets held on the GPU now.</summary>
    public int UploadedCount => textures.Count + targets.Count;

    public void Present(DrawList list)
    {
        frame++;
        // After a full collection the copies of the pictures it took go at once (a scene's are taken as it unloads).
        var fullCollections = GC.CollectionCount(GC.MaxGeneration);
        if (frame % SweepEveryFrames == 0 || fullCollections != sweptAtCollection)
        {
            sweptAtCollection = fullCollections;
            Sweep();
        }
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ToRl(list.ClearColor));
        // Projection can mirror any triangle (a sprite turned past 90 degrees), so both windings are drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var program = EnsureShader();
        groups.Plan(list, program.Slots, program.BlendsPerVertex);
        UploadStream(list, program);
        var clearIndex = 0;
        var effectIndex = 0;
        Texture? currentTarget = null;
        var inTarget = false;
        var blend = GpuBlend.Alpha;
        Raylib_cs.Raylib.BeginBlendMode(RlBlend.Alpha);
        var batches = list.Batches;
        foreach (var group in groups.Groups)
        {
            // A draw's first batch comes after every clear and image effect before any of its batches (neither is passed).
            var first = groups.Order[group.First];
            RunPending(list, first, ref clearIndex, ref effectIndex, ref currentTarget, ref inTarget, ref blend);
            ref readonly var batch = ref batches[first];
            SwitchTarget(batch.Target, ref currentTarget, ref inTarget);
            var wanted = GpuBlendOf(batch.Blend, program);
            if (wanted != blend)
            {
                blend = wanted;
                Raylib_cs.Raylib.EndBlendMode();
                if (blend == GpuBlend.PerVertex) Rlgl.SetBlendFactorsSeparate(GL_ONE, GL_ONE_MINUS_SRC1_COLOR, GL_ONE, GL_ONE_MINUS_SRC1_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
                Raylib_cs.Raylib.BeginBlendMode(blend switch
                {
                    GpuBlend.Additive => RlBlend.Additive,
                    GpuBlend.Multiply => RlBlend.Multiplied,
                    GpuBlend.PerVertex => RlBlend.CustomSeparate,
                    _ => RlBlend.Alpha,
                });
            }
            var clipped = batch.Clip.W >= 0;
            if (clipped) Raylib_cs.Raylib.BeginScissorMode(batch.Clip.X, batch.Clip.Y, batch.Clip.W, Math.Max(0, batch.Clip.H));
            DrawGroup(group, program);
            if (clipped) Raylib_cs.Raylib.EndScissorMode();
        }
        RunPending(list, int.MaxValue, ref clearIndex, ref effectIndex, ref currentTarget, ref inTarget, ref blend);
        SwitchTarget(null, ref currentTarget, ref inTarget);
        LastDrawCalls = groups.Count;
        Raylib_cs.Raylib.EndBlendMode();
        // Draw what is pending while culling is still off, then leave rlgl as raylib's own drawing expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static GpuBlend GpuBlendOf(Quor.Engine.Rendering.BlendMode mode, DrawShader program) => mode switch
    {
        Quor.Engine.Rendering.BlendMode.Multiply => GpuBlend.Multiply,
        _ when program.BlendsPerVertex => GpuBlend.PerVertex,
        Quor.Engine.Rendering.BlendMode.Additive => GpuBlend.Additive,
        _ => GpuBlend.Alpha,
    };

    private void Clear(in TargetClear c, ref Texture? currentTarget, ref bool inTarget)
    {
        SwitchTarget(c.Target, ref currentTarget, ref inTarget);
        Raylib_cs.Raylib.ClearBackground(ToRl(c.Color));
    }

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
    /// Writes every batch's triangles into the stream in the planned drawing order, each vertex with the slot of its batch's
    /// texture in its draw (texture coordinates of render targets turned upside down: they are stored bottom row
    /// first), and uploads the stream in one piece.
    /// </summary>
    private unsafe void UploadStream(DrawList list, DrawShader program)
    {
        var batches = list.Batches;
        var verts = list.Vertices;
        var idx = list.Indices;
        if (batchStart.Length < batches.Length) batchStart = new int[Math.Max(batches.Length, batchStart.Length * 2)];
        var total = 0;
        for (var b = 0; b < batches.Length; b++) total += batches[b].IndexCount;
        if (stream.Length < total) stream = new GpuVertex[Math.Max(total, stream.Length * 2)];
        var k = 0;
        foreach (var b in groups.Order)
        {
            ref readonly var batch = ref batches[b];
            batchStart[b] = k;
            var flipV = batch.Texture is { IsRenderTarget: true };
            float slot = Math.Max(0, groups.SlotOf(b));
            slot += BlendStep * (!program.BlendsPerVertex ? 2 : batch.Blend switch { Quor.Engine.Rendering.BlendMode.Additive => 1, Quor.Engine.Rendering.BlendMode.Multiply => 2, _ => 0 });
            var end = batch.FirstIndex + batch.IndexCount;
            for (var i = batch.FirstIndex; i < end; i++)
            {
                ref readonly var v = ref verts[idx[i]];
                stream[k++] = new GpuVertex(v.Position, flipV ? new System.Numerics.Vector2(v.Uv.X, 1f - v.Uv.Y) : v.Uv, v.Color, slot);
            }
        }
        if (k == 0) return;
        if (vertexArray == 0) vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        fixed (GpuVertex* p = stream)
        {
            if (bufferCapacity < k)
            {
                // A new buffer the size of the stream's array (which is at least k); the attributes point into it.
                if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
                bufferCapacity = stream.Length;
                vertexBuffer = Rlgl.LoadVertexBuffer(p, bufferCapacity * VertexSize, true);
                Attribute(program.Position, 2, GL_FLOAT, false, 0);
                Attribute(program.TexCoord, 2, GL_FLOAT, false, 8);
                Attribute(program.Color, 4, GL_UNSIGNED_BYTE, true, 16);
                Attribute(program.Slot, 1, GL_FLOAT, false, 20);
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

    /// <summary>One draw call for a run of batches: their textures bound side by side, raylib's current projection.</summary>
    private unsafe void DrawGroup(in DrawGroup group, DrawShader program)
    {
        // Whatever raylib itself still holds (its own drawing) goes first, under the state it was made with.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(program.Id);
        Rlgl.SetUniformMatrix(program.Mvp, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview() * MidDepth);
        if (program.Tint >= 0)
        {
            var white = new System.Numerics.Vector4(1f);
            Rlgl.SetUniform(program.Tint, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        var bound = groups.Textures.Slice(group.FirstTexture, group.TextureCount);
        for (var i = 0; i < bound.Length; i++)
        {
            var unit = i;
            Rlgl.SetUniform(program.Samplers[i], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(GpuId(bound[i]));
        }
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(batchStart[groups.Order[group.First]], group.IndexCount);
        Rlgl.DisableVertexArray();
        for (var i = bound.Length - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    private uint GpuId(Texture? t)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        return t.IsRenderTarget ? TargetOf(t).Texture.Id : TextureOf(t).Id;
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

    /// <summary>
    /// Compiles the several-texture shader on first use; where the driver refuses it, raylib's default shader draws
    /// one texture a draw.
    /// </summary>
    private unsafe DrawShader EnsureShader()
    {
        if (shader != null) return shader;
        var own = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (own.Id != 0 && own.Id != Rlgl.GetShaderIdDefault())
        {
            var samplers = new int[TextureSlots];
            for (var i = 0; i < samplers.Length; i++) samplers[i] = Raylib_cs.Raylib.GetShaderLocation(own, "texture" + i);
            if (Array.TrueForAll(samplers, l => l >= 0))
            {
                return shader = new DrawShader(own.Id, true, Raylib_cs.Raylib.GetShaderLocation(own, "mvp"), -1, samplers,
                    Raylib_cs.Raylib.GetShaderLocationAttrib(own, "vertexPosition"), Raylib_cs.Raylib.GetShaderLocationAttrib(own, "vertexTexCoord"),
                    Raylib_cs.Raylib.GetShaderLocationAttrib(own, "vertexColor"), Raylib_cs.Raylib.GetShaderLocationAttrib(own, "vertexSlot"));
            }
            Raylib_cs.Raylib.UnloadShader(own);
        }
        var locs = Rlgl.GetShaderLocsDefault();
        return shader = new DrawShader(Rlgl.GetShaderIdDefault(), false, locs[(int)ShaderLocationIndex.MatrixMvp],
            locs[(int)ShaderLocationIndex.ColorDiffuse], [locs[(int)ShaderLocationIndex.MapAlbedo]],
            locs[(int)ShaderLocationIndex.VertexPosition], locs[(int)ShaderLocationIndex.VertexTexcoord01],
            locs[(int)ShaderLocationIndex.VertexColor], -1);
    }

    private static Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        if (shader is { Own: true }) Rlgl.UnloadShaderProgram(shader.Id);
        DisposeImageEffects();
        shader = null;
        vertexBuffer = vertexArray = 0;
        bufferCapacity = 0;
        foreach (var u in textures.Values) Raylib_cs.Raylib.UnloadTexture(u.Gpu);
        foreach (var t in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t.Gpu);
        textures.Clear();
        targets.Clear();
    }
}
