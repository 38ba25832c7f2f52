using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Core.Pools.JevvoPool;
using QuorCasual.Art;

/// <summary>
/// The one place where the colour-bomb and crystal-bomb effect templates are built in code. The colour bomb's
/// trigger is a sphere of radius <see cref="COLOR_BOMB_TRIGGER_RADIUS"/> started at a tenth of its size and grown to
/// scale 20, so it reaches 12 units: every cell of a 9 by 9 board from any cell (the far corner is 11.4 away).
/// Crystal-bomb magnets are drawn on <see cref="PERSPECTIVE_LAYER_NAME"/>, which the perspective camera shows.
/// </summary>
public static class BombEffectTemplates
{
    public const float COLOR_BOMB_TRIGGER_RADIUS = 0.6f;
    public const string PERSPECTIVE_LAYER_NAME = "PerspectiveFx";
    public const int PERSPECTIVE_LAYER = 9;
    public const int COMBINED_MAGNETS = 3;

    /// <summary>Where the magnets' arcs peak, in front of the perspective camera: above the board's middle, toward the viewer.</summary>
    public static readonly Vector3 ArcPointOffset = new(0f, 1.5f, 5.5f);

    /// <summary>
    /// The camera the crystal bombs' magnets fly in: a perspective camera at the board camera's place (its child, so
    /// it follows it) whose field of view shows the board plane at the board camera's size, drawn just after it and
    /// alone drawing <see cref="PERSPECTIVE_LAYER"/>; its child is the arc point, so magnets come toward the viewer.
    /// </summary>
    public static Camera AddPerspectiveCamera(Camera board)
    {
        Layers.SetName(PERSPECTIVE_LAYER, PERSPECTIVE_LAYER_NAME);
        var distance = MathF.Max(0.01f, -board.Transform.LocalPosition.Z);
        var perspective = new SceneObject("Perspective Camera", board.Transform).Add<Camera>();
        perspective.Orthographic = false;
        perspective.FieldOfView = 2f * MathF.Atan(board.OrthographicSize / distance) * QMath.Rad2Deg;
        perspective.Depth = board.Depth + 1;
        perspective.ClearFlags = CameraClearFlags.DepthOnly;
        perspective.CullingMask = 1 << PERSPECTIVE_LAYER;
        board.CullingMask &= ~(1 << PERSPECTIVE_LAYER);
        new SceneObject("Arc Point", perspective.Transform).Transform.LocalPosition = ArcPointOffset;
        return perspective;
    }

    private static ObjectTemplate? basicColorBomb, colorBombBomb, colorBombColorBomb, colorBombCrystal, colorBombLine;
    private static ObjectTemplate? crystalBomb, crystalBombCombined, crystalBombStraight, lockGraphic, impact, charge, release, blast, affected;
    private static ObjectTemplate?[]? trails;
    private static ObjectTemplate? defaultTrail;

    /// <summary>Strikes of crystal bombs a board with them is ready for at once (locks and impacts made ahead).</summary>
    public const int MAGNET_STRIKES_AHEAD = 6;

    public static ObjectTemplate MagnetLock => lockGraphic ??= new ObjectTemplate("QuorMagnetLock", BuildLock);
    public static ObjectTemplate MagnetImpact => impact ??= new ObjectTemplate("QuorMagnetImpact", r => Burst(r, new Color(0.7f, 0.9f, 1f, 1f), 26, 2f, 5f));

    /// <summary>
    /// Makes the crystal bombs' graphics ahead in the scene's effect pools, as a board with crystal bombs loads: the
    /// locks and impacts of <see cref="MAGNET_STRIKES_AHEAD"/> strikes, and a combined bomb's magnets in each colour.
    /// Answers how many copies were made.
    /// </summary>
    public static int ReserveMagnetGraphics(EffectPools pools)
    {
        var made = pools.Reserve(MagnetLock, MAGNET_STRIKES_AHEAD) + pools.Reserve(MagnetImpact, MAGNET_STRIKES_AHEAD);
        foreach (var trail in Trails()) made += pools.Reserve(trail!, COMBINED_MAGNETS);
        return made + pools.Reserve(DefaultTrail, 1);
    }

    private static ObjectTemplate DefaultTrail => defaultTrail ??= Trail(0);

    public static ObjectTemplate BasicColorBomb => basicColorBomb ??= ColorBombEffect<QuorDestroyEffect_BasicColorBomb>("QuorDestroyEffect_BasicColorBomb");
    public static ObjectTemplate ColorBombBomb => colorBombBomb ??= ColorBombEffect<QuorDestroyEffect_ColorBombBomb>("QuorDestroyEffect_ColorBombBomb");
    public static ObjectTemplate ColorBombColorBomb => colorBombColorBomb ??= ColorBombEffect<QuorDestroyEffect_ColorBombColorBomb>("QuorDestroyEffect_ColorBombColorBomb");
    public static ObjectTemplate ColorBombCrystalBomb => colorBombCrystal ??= ColorBombEffect<QuorDestroyEffect_ColorBombCrystalBomb>("QuorDestroyEffect_ColorBombCrystalBomb");
    public static ObjectTemplate ColorBombDirectional => colorBombLine ??= ColorBombEffect<QuorDestroyEffect_ColorBombDirectional>("QuorDestroyEffect_ColorBombDirectional");

    /// <summary>The crystal bomb's own effect: one magnet on an arc.</summary>
    public static ObjectTemplate CrystalBomb => crystalBomb ??= CrystalBombEffect<QuorDestroyEffect_BezierCrystalBomb>("QuorDestroyEffect_BezierCrystalBomb", 1);

    /// <summary>A crystal bomb combined with a bomb, a line tile or a crystal bomb: several magnets on arcs.</summary>
    public static ObjectTemplate CrystalBombCombined => crystalBombCombined ??= CrystalBombEffect<QuorDestroyEffect_BezierCrystalBomb>("QuorDestroyEffect_BezierCrystalBombCombined", COMBINED_MAGNETS);

    /// <summary>The straight-shot variant (template data may choose it for a crystal bomb).</summary>
    public static ObjectTemplate CrystalBombStraight => crystalBombStraight ??= CrystalBombEffect<QuorDestroyEffect_BasicCrystalBomb>("QuorDestroyEffect_BasicCrystalBomb", 1);

    private static ObjectTemplate ColorBombEffect<T>(string name) where T : AbstractQuorDestroyEffect_ColorBomb, new() => DestroyEffect.Recycled(new(name, root =>
    {
        var trigger = new SceneObject("Trigger", root.Transform);
        var sphere = trigger.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = COLOR_BOMB_TRIGGER_RADIUS;
        sphere.Enabled = false;
        trigger.Transform.LocalScale = new Vector3(0.1f);
        var listener = trigger.Add<TilesTriggerListener>();
        listener.triggerCollider = sphere;
        var effect = root.Add<T>();
        effect.triggerListener = listener;
        effect.absorbingEnergyParticlesPrefab = charge ??= new ObjectTemplate("QuorColorBombCharge", BuildCharge);
        effect.explosionParticlesPrefab = release ??= new ObjectTemplate("QuorColorBombRelease", r => Burst(r, new Color(1f, 1f, 1f, 1f), 40, 3f, 7f));
        effect.graphicEffectPrefab = blast ??= new ObjectTemplate("QuorColorBombBlast", BuildRing);
        effect.affectedTileGraphicPrefab = affected ??= new ObjectTemplate("QuorColorBombMark", BuildAffected);
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "ColorBomb_Launch", "ColorBomb_End" };
    }));

    private static ObjectTemplate CrystalBombEffect<T>(string name, int magnets) where T : AbstractQuorDestroyEffect_CrystalBomb, new() => DestroyEffect.Recycled(new(name, root =>
    {
        var effect = root.Add<T>();
        effect.trailsToLaunch = magnets;
        effect.timeDelaybetweenMagnets = magnets > 1 ? 0.25f : 0f;
        effect.delayBeforeTravel = 0.3f;
        effect.trailPrefabs = Trails();
        effect.defaultTrailPrefab = DefaultTrail;
        effect.targetLockPrefab = MagnetLock;
        effect.impactParticlesPrefab = MagnetImpact;
        if (effect is QuorDestroyEffect_BezierCrystalBomb arc)
        {
            arc.takeOffHeight = 0.4f;
            arc.customEase = Curve.EaseInOut();
        }
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "CrystalBomb_Launch", "CrystalBomb_Magnet", "CrystalBomb_Impact" };
    }));

    private static ObjectTemplate?[] Trails()
    {
        if (trails != null) return trails;
        trails = new ObjectTemplate?[GemArt.ColorNames.Count];
        for (var i = 0; i < trails.Length; i++) trails[i] = Trail(i + 1);
        return trails;
    }

    /// <summary>A magnet in the colour's tint (colour 0: white), with its shadow under the first child.</summary>
    private static ObjectTemplate Trail(int color) => new("QuorMagnet_" + color, root =>
    {
        Color.TryParseHex(ColorsAsset.SHIPPED_HEX[Math.Clamp(color, 0, ColorsAsset.SHIPPED_HEX.Length - 1)], out var tint);
        if (color == 0) tint = new Color(1f, 1f, 1f, 1f);
        root.Layer = PERSPECTIVE_LAYER;
        var body = new SceneObject("Magnet", root.Transform) { Layer = PERSPECTIVE_LAYER };
        var sprite = body.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(GameArt.SpecialPath("CrystalBomb"));
        sprite.Color = new Color(0.6f + tint.R * 0.4f, 0.6f + tint.G * 0.4f, 0.6f + tint.B * 0.4f, 1f);
        sprite.SortingLayerName = "Effects";
        sprite.SortingOrder = 10;
        body.Transform.LocalScale = new Vector3(0.8f);
        var glow = body.Add<ParticleSystem>();
        glow.Looping = true;
        glow.EmissionRate = 40;
        glow.StartLifetime = new ParticleRange(0.2f, 0.4f);
        glow.StartSpeed = new ParticleRange(0f, 0.3f);
        glow.StartSize = new ParticleRange(0.1f, 0.25f);
        glow.StartColor = tint;
        glow.SizeOverLifetime = Curve.Linear(0, 1, 1, 0f);
        glow.SortingLayerName = "Effects";
        glow.Material.Blend = BlendMode.Additive;
        var shadow = new SceneObject("Shadow", body.Transform);
        var ss = shadow.Add<SpriteRenderer>();
        ss.Sprite = GameArt.Get(GameArt.SpecialPath("CrystalBomb"));
        ss.Color = new Color(0f, 0f, 0f, 0.35f);
        ss.SortingLayerName = BoardTemplates.TILES_LAYER;
        ss.SortingOrder = 5;
        shadow.Transform.LocalScale = new Vector3(0.7f, 0.45f, 1f);
    });

    private static void BuildLock(SceneObject root)
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(GameArt.SpecialPath("Bomb"));
        sprite.Color = new Color(0.6f, 0.95f, 1f, 0.8f);
        sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        root.Transform.LocalScale = new Vector3(1.1f);
    }

    private static void BuildAffected(SceneObject root)
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(GameArt.SpecialPath("ColorBomb"));
        sprite.Color = new Color(1f, 1f, 1f, 0.45f);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 3;
        root.Transform.LocalScale = new Vector3(0.6f);
    }

    private static void BuildCharge(SceneObject root)
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.9f;
        ps.EmissionRate = 60;
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(-2.2f, -1.2f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.5f);
        ps.StartSize = new ParticleRange(0.1f, 0.22f);
        ps.StartColor = new Color(1f, 0.95f, 0.7f, 1f);
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.2f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
    }

    private static void BuildRing(SceneObject root) => Burst(root, new Color(1f, 0.9f, 1f, 1f), 60, 6f, 10f);

    private static void Burst(SceneObject root, Color color, int count, float minSpeed, float maxSpeed)
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, count));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(minSpeed, maxSpeed);
        ps.StartLifetime = new ParticleRange(0.3f, 0.7f);
        ps.StartSize = new ParticleRange(0.15f, 0.35f);
        ps.Drag = 2f;
        ps.StartColor = color;
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
    }
}
