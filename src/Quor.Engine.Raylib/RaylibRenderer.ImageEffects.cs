using System.Numerics;
using Quor.Engine.Rendering;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;

namespace Quor.Engine.Raylib;

/// <summary>
/// Camera image effects: at its point of the draw list an effect's rectangle of the target is copied (a framebuffer
/// blit) into a scratch target of the same size, then drawn back over itself through the effect's program, replacing
/// the pixels. Programs are compiled once per <see cref="ImageShader"/>; one the driver refuses is logged once and its
/// effect skipped from then on, so the picture stays as the camera drew it.
/// </summary>
public sealed partial class RaylibRenderer
{
    private const int GL_READ_FRAMEBUFFER = 0x8CA8;
    private const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;
    private const int GL_ONE = 1;
    private const int GL_ZERO = 0;
    private const int GL_FUNC_ADD = 0x8006;

    private sealed class EffectProgram
    {
        public Shader Shader;
        public bool Valid;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<ImageShader, EffectProgram> effectPrograms = new(ReferenceEqualityComparer.Instance);
    private RenderTexture2D scratch;

    /// <summary>Runs, in list order, the clears and image effects that come before batch <paramref name="beforeBatch"/>.</summary>
    private void RunPending(DrawList list, int beforeBatch, ref int clearIndex, ref int effectIndex, ref Texture? currentTarget, ref bool inTarget, ref GpuBlend blend)
    {
        var clears = list.Clears;
        var effects = list.Effects;
        while (true)
        {
            var clearDue = clearIndex < clears.Count && clears[clearIndex].BeforeBatch <= beforeBatch;
            var effectDue = effectIndex < effects.Count && effects[effectIndex].BeforeBatch <= beforeBatch;
            if (!clearDue && !effectDue) return;
            // A clear asked for before the effect runs first.
            if (clearDue && (!effectDue || clearIndex < effects[effectIndex].ClearsBefore || clears[clearIndex].BeforeBatch < effects[effectIndex].BeforeBatch))
                Clear(clears[clearIndex++], ref currentTarget, ref inTarget);
            else RunEffect(effects[effectIndex++], ref currentTarget, ref inTarget, ref blend);
        }
    }

    private unsafe void RunEffect(in ImageEffectStep step, ref Texture? currentTarget, ref bool inTarget, ref GpuBlend blend)
    {
        var program = ProgramOf(step.Material.Shader);
        if (!program.Valid) return;
        var width = step.Target?.Width ?? ScreenWidth;
        var height = step.Target?.Height ?? ScreenHeight;
        var (x, y, w, h) = step.Rect;
        if (w <= 0 || h <= 0 || width <= 0 || height <= 0) return;
        Rlgl.DrawRenderBatchActive();
        if (scratch.Id == 0 || scratch.Texture.Width != width || scratch.Texture.Height != height)
        {
            if (scratch.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(scratch);
            scratch = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(scratch.Texture, Raylib_cs.TextureFilter.Point);
        }
        // Framebuffer rows count from the bottom.
        var glY = height - y - h;
        var source = step.Target == null ? 0u : TargetOf(step.Target).Id;
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, source);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, scratch.Id);
        BlitFramebuffer(x, glY, w, h, x, glY, w, h, GL_COLOR_BUFFER_BIT);
        // Back to the target as raylib had it bound.
        var target = currentTarget;
        var wasInTarget = inTarget;
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, wasInTarget && target != null ? TargetOf(target).Id : 0u);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, wasInTarget && target != null ? TargetOf(target).Id : 0u);
        SwitchTarget(step.Target, ref currentTarget, ref inTarget);

        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.SetBlendFactors(GL_ONE, GL_ZERO, GL_FUNC_ADD);
        Raylib_cs.Raylib.BeginBlendMode(RlBlend.Custom);
        Raylib_cs.Raylib.BeginShaderMode(program.Shader);
        // The rectangle in the scratch texture's coordinates: its top edge (picture row y) is framebuffer row height - y.
        SetVector(program, "_ImageRect", new Vector4((float)x / width, (float)(height - y) / height, (float)(x + w) / width, (float)glY / height));
        // Walked by index: a foreach over the read-only list would box its enumerator every frame.
        var uniforms = step.Material.Uniforms;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var u = uniforms[i];
            switch (u.Kind)
            {
                case ImageEffectUniformKind.Float:
                    if (Location(program, u.Name) is var lf and >= 0)
                    {
                        var f = u.Value.X;
                        Raylib_cs.Raylib.SetShaderValue(program.Shader, lf, &f, ShaderUniformDataType.Float);
                    }
                    break;
                case ImageEffectUniformKind.Vector:
                    SetVector(program, u.Name, u.Value);
                    break;
                case ImageEffectUniformKind.Texture:
                    if (u.Texture != null && Location(program, u.Name) is var lt and >= 0)
                        Raylib_cs.Raylib.SetShaderValueTexture(program.Shader, lt, u.Texture.IsRenderTarget ? TargetOf(u.Texture).Texture : TextureOf(u.Texture));
                    break;
            }
        }
        Raylib_cs.Raylib.DrawTexturePro(scratch.Texture, new Rectangle(x, glY, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.BeginBlendMode(RlBlend.Alpha);
        blend = GpuBlend.Alpha;
    }

    // The binding declares rlgl's blit without its arguments; the native function takes these.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private unsafe void SetVector(EffectProgram program, string name, Vector4 value)
    {
        var location = Location(program, name);
        if (location >= 0) Raylib_cs.Raylib.SetShaderValue(program.Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    private static int Location(EffectProgram program, string name)
    {
        if (program.Locations.TryGetValue(name, out var location)) return location;
        location = Raylib_cs.Raylib.GetShaderLocation(program.Shader, name);
        program.Locations[name] = location;
        return location;
    }

    private EffectProgram ProgramOf(ImageShader shader)
    {
        if (effectPrograms.TryGetValue(shader, out var program)) return program;
        program = new EffectProgram();
        // No vertex program of its own: raylib's default one, whose outputs the prelude reads.
        var compiled = Raylib_cs.Raylib.LoadShaderFromMemory(null!, shader.FragmentSource);
        program.Valid = compiled.Id != 0 && compiled.Id != Rlgl.GetShaderIdDefault();
        if (program.Valid) program.Shader = compiled;
        else Quor.Engine.Diagnostics.EngineLog.Error($"Image effect program '{shader.Name}' did not compile; its effect is skipped");
        effectPrograms[shader] = program;
        return program;
    }

    private void DisposeImageEffects()
    {
        foreach (var program in effectPrograms.Values)
            if (program.Valid) Raylib_cs.Raylib.UnloadShader(program.Shader);
        effectPrograms.Clear();
        if (scratch.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(scratch);
        scratch = default;
    }
}
