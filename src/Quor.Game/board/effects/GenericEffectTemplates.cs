using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Game.Feedback;

namespace QuorCasual.Game.Effects;

/// <summary>Which family of destroy effects a set of special-tile templates carries.</summary>
public enum EffectFamily
{
    /// <summary>The game's own effects: they tag and claim their tiles.</summary>
    Game,
    /// <summary>The generic effects: they claim tiles by breaking them.</summary>
    Generic,
}

/// <summary>
/// The one place where the generic family's effect templates are built in code. Sizes in board units (a cell is
/// 1.008 wide, tile colliders 0.8):
/// <list type="bullet">
/// <item>blast: a 1×1×1 trigger box scaled from 1.15 to 2 cell spacings (single) or 4 (two bombs), so it ends
/// over the 3 by 3 or 5 by 5 cells around the owner;</item>
/// <item>line: one 0.3×0.3×2 trigger box centred on the owner, its forward scale growing from 0 at 15.5 per second,
/// so it reaches 15.5 units to each side per second; the line's particles last 0.8 s and the growth stops 0.2 s
/// before, at 9.3 units (past the far edge of a 9-wide board from any cell);</item>
/// <item>cross: two such boxes (row and column), 0.76 thick, growing for 0.6 s.</item>
/// </list>
/// The blasts' and lines' particles take the colour of the tile that fired them.
/// </summary>
public static class GenericEffectTemplates
{
    public const float LINE_BOX_LENGTH = 2f;
    public const float LINE_BOX_THICKNESS = 0.3f;
    public const float LINE_PARTICLE_DURATION = 0.8f;
    public const float LINE_DURATION_OFFSET = 0.2f;
    public const float CROSS_DURATION = 0.6f;

    private static ObjectTemplate? bomb, bombBomb, line, cross;

    public static ObjectTemplate Bomb => bomb ??= new ObjectTemplate("BombDestroyEffect", root => BuildBlast<BombDestroyEffect>(root, 26, false));

    /// <summary>Its sparks take the shipped colour of the bomb's colour from a table (entry k for colour k + 1).</summary>
    public static ObjectTemplate BombBomb => bombBomb ??= new ObjectTemplate("BombBombDestroyEffect", root => BuildBlast<BombBombDestroyEffect>(root, 50, true));

    private static void BuildBlast<T>(SceneObject root, int sparks, bool tintFromTable) where T : BombDestroyEffect, new()
    {
        var trigger = new SceneObject("Trigger", root.Transform);
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(EffectTemplates.BLAST_BOX_SIZE);
        trigger.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        trigger.Add<TilesTriggerListener>();
        var graphic = new SceneObject("Blast graphic", root.Transform);
        var ring = Emitter(graphic, "Ring", Vector3.Zero, ParticleShape.Circle, 0.25f, sparks, new ParticleRange(3f, 7f));
        ring.Bursts.Add((0f, sparks));
        if (tintFromTable)
        {
            var tint = graphic.Add<QuorSpecificParticlesColorChanger>();
            tint.particles.Add(ring);
            for (var i = 1; i < ColorsAsset.SHIPPED_HEX.Length; i++)
            {
                Color.TryParseHex(ColorsAsset.SHIPPED_HEX[i], out var c);
                tint.colors.Add(Color.Lerp(c, Color.White, 0.3f));
            }
        }
        else graphic.Add<QuorParticlesColorChanger>().colorKey = "Main";
        root.Add<T>().triggerTransform = trigger.Transform;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Bomb_Launch", "Bomb_Explosion" };
    }

    public static ObjectTemplate Line => line ??= new ObjectTemplate("DirectionalDestroyEffect", root =>
    {
        // The yaw turns the trigger's forward axis onto the row; the launch angle about x then lays it on the column.
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        LineTrigger(root, "Trigger", Vector3.Zero, new Vector3(1f, 1f, 0f));
        var graphic = new SceneObject("Line graphic", root.Transform);
        var main = Emitter(graphic, "Forward", new Vector3(90f, 0f, 0f), ParticleShape.Cone, LINE_PARTICLE_DURATION, 0, new ParticleRange(12f, 16f));
        Emitter(graphic, "Backward", new Vector3(-90f, 0f, 0f), ParticleShape.Cone, LINE_PARTICLE_DURATION, 0, new ParticleRange(12f, 16f));
        graphic.Add<QuorParticlesColorChanger>().colorKey = "Main";
        var effect = root.Add<DirectionalDestroyEffect>();
        effect.mainParticleSystem = main;
        effect.durationOffset = LINE_DURATION_OFFSET;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Directional_Launch", "" };
    });

    public static ObjectTemplate Cross => cross ??= new ObjectTemplate("CrossDirectionalDestroyEffect", root =>
    {
        var h = LineTrigger(root, "TriggerH", new Vector3(0f, 90f, 0f), Vector3.Zero);
        var v = LineTrigger(root, "TriggerV", new Vector3(90f, 0f, 0f), Vector3.Zero);
        var graphic = new SceneObject("Cross graphic", root.Transform);
        for (var k = 0; k < 4; k++)
            Emitter(graphic, "Arm" + k, new Vector3(0f, 0f, 90f * k), ParticleShape.Cone, CROSS_DURATION, 0, new ParticleRange(12f, 16f));
        graphic.Add<QuorParticlesColorChanger>().colorKey = "Main";
        var effect = root.Add<CrossDirectionalDestroyEffect>();
        effect.triggerTransformH = h;
        effect.triggerTransformV = v;
        effect.QuorDuration = CROSS_DURATION;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Directional_Launch", "" };
    });

    private static Transform LineTrigger(SceneObject root, string name, Vector3 euler, Vector3 scale)
    {
        var trigger = new SceneObject(name, root.Transform);
        trigger.Transform.LocalEulerAngles = euler;
        trigger.Transform.LocalScale = scale;
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(LINE_BOX_THICKNESS, LINE_BOX_THICKNESS, LINE_BOX_LENGTH);
        trigger.Add<TilesTriggerListener>();
        return trigger.Transform;
    }

    /// <summary>A white emitter (its colour is set when the effect starts) on the tile-particles layer.</summary>
    internal static ParticleSystem Emitter(SceneObject parent, string name, Vector3 euler, ParticleShape shape, float duration, int burst, ParticleRange speed)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalEulerAngles = euler;
        var ps = obj.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = duration;
        ps.EmissionRate = burst > 0 ? 0 : 70;
        ps.Shape = shape;
        ps.ConeAngle = 4f;
        ps.StartSpeed = speed;
        ps.StartLifetime = new ParticleRange(0.3f, 0.55f);
        ps.StartSize = new ParticleRange(0.15f, 0.35f);
        ps.Drag = burst > 0 ? 2f : 0f;
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
        return ps;
    }

    /// <summary>The blast of the family (a bomb's and a time bomb's effect).</summary>
    public static ObjectTemplate BombOf(EffectFamily family) => family == EffectFamily.Generic ? Bomb : EffectTemplates.Bomb;

    /// <summary>The line of the family (a row or column tile's effect).</summary>
    public static ObjectTemplate LineOf(EffectFamily family) => family == EffectFamily.Generic ? Line : EffectTemplates.Line;

    /// <summary>The effect of two bombs swapped together.</summary>
    public static ObjectTemplate BombBombOf(EffectFamily family) => family == EffectFamily.Generic ? BombBomb : EffectTemplates.BombBomb;

    /// <summary>The effect of two row or column tiles swapped together.</summary>
    public static ObjectTemplate CrossOf(EffectFamily family) => family == EffectFamily.Generic ? Cross : EffectTemplates.Cross;
}
