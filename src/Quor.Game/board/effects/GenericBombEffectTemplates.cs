/*
 * Builds the generic family's bomb, combination, trail and shield templates out of trigger boxes,
 * particle systems, sound lists and an effect component on the root. A template is made on the
 * first request and kept in a static field, so later requests share one instance. The small visual
 * templates, such as Trail and Charge, are handed to the effects as prefabs. EffectTemplates uses
 * the results: CombinationAsset takes the combination templates when the family is Generic, and
 * SpecialTiles goes through ColorBombOf and CrystalBombOf, which choose between this family and
 * BombEffectTemplates. Only parts and starting values are set here; growth, flight and destruction
 * are left to the effect components.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace QuorCasual.Game.Effects;

/// <summary>
/// The one place where the generic family's colour-bomb, crystal-bomb, triple-cross, trail and shield templates are
/// built in code. Times: trails fly <see cref="TRAIL_TRAVEL_TIME"/>; converted tiles fire
/// <see cref="TIME_BETWEEN_DESTRUCTIONS"/> apart; two colour bombs launch a trail every
/// <see cref="TIME_BETWEEN_TRAILS"/>; the charge-up lasts its particles' <see cref="CHARGE_DURATION"/>. The triple
/// cross's band is a unit box three rows tall whose length grows at 15.5 per second for
/// <see cref="BAND_DURATION"/> (17 units: past the far edge of a 9-wide board from any cell).
/// </summary>
public static class GenericBombEffectTemplates
{
    public const float TRAIL_TRAVEL_TIME = 0.45f;
    /// <summary>
    /// With five converted tiles the last one fires 4 × 0.2 = 0.8 s after the first.
    /// </summary>
    public const float TIME_BETWEEN_DESTRUCTIONS = 0.2f;
    /// <summary>
    /// This is much shorter than a trail's flight, so flights overlap: 0.45 / 0.04 gives about 11
    /// trails in the air at once.
    /// </summary>
    public const float TIME_BETWEEN_TRAILS = 0.04f;
    public const float CHARGE_DURATION = 0.6f;
    public const float BAND_DURATION = 1.1f;
    public const float BAND_DURATION_OFFSET = 0.1f;
    /// <summary>
    /// One value feeds both line graphics of the crystal line, parents and child emitters alike, so
    /// their durations stay equal.
    /// </summary>
    public const float CRYSTAL_LINE_DURATION = 0.8f;

    /// <summary>
    /// These fields back the properties below through ??= and start as null. Read the templates
    /// through the properties, since a field is still null until its property has been read once.
    /// </summary>
    private static ObjectTemplate? colorBomb, colorBombBomb, colorBombCrystal, colorBombLine, colorBombColorBomb;
    private static ObjectTemplate? crystalBomb, crystalBombBomb, crystalBombCrystal, crystalBombLine, tripleCross;
    private static ObjectTemplate? trailLinear, trailBezier, shield, trail, charge, release, impact;

    public static ObjectTemplate ColorBomb => colorBomb ??= ColorBombEffect<ColorBombDestroyEffect>("ColorBombDestroyEffect");
    public static ObjectTemplate ColorBombBomb => colorBombBomb ??= ColorBombEffect<ColorBombBombDestroyEffect>("ColorBombBombDestroyEffect");
    public static ObjectTemplate ColorBombCrystalBomb => colorBombCrystal ??= ColorBombEffect<ColorBombCrystalBombDestroyEffect>("ColorBombCrystalBombDestroyEffect");
    public static ObjectTemplate ColorBombDirectional => colorBombLine ??= ColorBombEffect<ColorBombDirectionalDestroyEffect>("ColorBombDirectionalDestroyEffect");
    public static ObjectTemplate ColorBombColorBomb => colorBombColorBomb ??= ColorBombEffect<ColorBombColorBombDestroyEffect>("ColorBombColorBombDestroyEffect");

    /// <summary>
    /// One builder serves all five colour-bomb effects, which differ in component type and name.
    /// Settings common to them are assigned through the GenericColorBombEffect constraint; those of
    /// a narrower type need the type tests further down.
    /// </summary>
    private static ObjectTemplate ColorBombEffect<T>(string name) where T : GenericColorBombEffect, new() => new(name, root =>
    {
        var effect = root.Add<T>();
        effect.absorbingEnergyParticlesPrefab = Charge;
        effect.explosionParticlesPrefab = Release;
        effect.trailPrefab = Trail;
        effect.trailTravelTime = TRAIL_TRAVEL_TIME;
        // The test is on the base type, so an effect deriving from GenericColorBombConvertEffect
        // gets the pause without being named here, and other effects skip the line.
        if (effect is GenericColorBombConvertEffect convert) convert.timeBetweenDestructions = TIME_BETWEEN_DESTRUCTIONS;
        if (effect is ColorBombColorBombDestroyEffect both) both.timeBetweenTrailsLaunch = TIME_BETWEEN_TRAILS;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "ColorBomb_Launch", "ColorBomb_End" };
    });

    /// <summary>
    /// Unlike the crystal combinations below, this effect gets no trailTravelTime, so changing
    /// TRAIL_TRAVEL_TIME does not alter it. It is also the only template here that is given the
    /// Impact burst.
    /// </summary>
    public static ObjectTemplate CrystalBomb => crystalBomb ??= new ObjectTemplate("CrystalBombDestroyEffect", root =>
    {
        var effect = root.Add<CrystalBombDestroyEffect>();
        effect.trailPrefab = Trail;
        effect.impactParticlesPrefab = Impact;
        CrystalSound(root);
    });

    public static ObjectTemplate CrystalBombBomb => crystalBombBomb ??= new ObjectTemplate("CrystalBombBombDestroyEffect", root =>
    {
        var trigger = new SceneObject("Trigger", root.Transform);
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        // At a base size of 1 the transform's scale equals the box's size in board units: a scale
        // of 2.016 gives a box two cells wide, whose edges reach the centres of the neighbouring
        // cells.
        box.Size = new Vector3(EffectTemplates.BLAST_BOX_SIZE);
        trigger.Add<TilesTriggerListener>();
        // The trigger is inactive in the template, so it has to be switched on before it can
        // report tiles.
        trigger.SetActive(false);
        var particles = new SceneObject("Blast graphic", root.Transform);
        var ring = GenericEffectTemplates.Emitter(particles, "Ring", Vector3.Zero, ParticleShape.Circle, 0.25f, 30, new ParticleRange(3f, 7f));
        ring.Bursts.Add((0f, 30));
        // The ring's burst is due at time 0, so the graphic is kept off and handed over as
        // bombParticles, to be shown at the moment of the blast.
        particles.SetActive(false);
        var effect = root.Add<CrystalBombBombDestroyEffect>();
        // Only the transform is handed over. The box and the listener sit on the same object and
        // are reached from there, so keep the three together.
        effect.triggerTransform = trigger.Transform;
        effect.bombParticles = particles;
        effect.trailPrefab = Trail;
        effect.trailTravelTime = TRAIL_TRAVEL_TIME;
        CrystalSound(root);
    });

    public static ObjectTemplate CrystalBombCrystalBomb => crystalBombCrystal ??= new ObjectTemplate("CrystalBombCrystalBombDestroyEffect", root =>
    {
        var effect = root.Add<CrystalBombCrystalBombDestroyEffect>();
        effect.trailPrefab = Trail;
        effect.trailTravelTime = TRAIL_TRAVEL_TIME;
        CrystalSound(root);
    });

    /// <summary>
    /// The line's parts lie along the row with their local y axis towards the viewer, so that the effect's 90 degrees
    /// about local y lay them on the column.
    /// </summary>
    public static ObjectTemplate CrystalBombDirectional => crystalBombLine ??= new ObjectTemplate("CrystalBombDirectionalDestroyEffect", root =>
    {
        // The matrix rows are the images of the local axes: x goes to the root's y, y to the
        // root's z, and z, the forward axis, to the root's x, which is the row. A quarter turn
        // about local y swaps local z with local x, and local x lies on the root's y, so the line
        // then runs along the column. The rows are a cyclic swap of the axes without mirroring,
        // which is what makes the matrix convertible to a quaternion.
        var along = Quaternion.CreateFromRotationMatrix(new Matrix4x4(0, 1, 0, 0, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 1));
        var trigger = new SceneObject("Trigger", root.Transform);
        trigger.Transform.LocalRotation = along;
        // With a forward scale of 0 the box has no length at first, so it covers no neighbouring
        // cell until the scale is raised. The other two scales stay at 1 to keep the line's
        // thickness.
        trigger.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(GenericEffectTemplates.LINE_BOX_THICKNESS, GenericEffectTemplates.LINE_BOX_THICKNESS, GenericEffectTemplates.LINE_BOX_LENGTH);
        trigger.Add<TilesTriggerListener>();
        trigger.SetActive(false);
        var main = LineParticles(root, "Line graphic", along, CRYSTAL_LINE_DURATION);
        var second = LineParticles(root, "Line glow", along, CRYSTAL_LINE_DURATION);
        var effect = root.Add<CrystalBombDirectionalDestroyEffect>();
        effect.triggerTransform = trigger.Transform;
        effect.mainParticleSystem = main;
        effect.secondParticleSystem = second;
        effect.durationOffset = GenericEffectTemplates.LINE_DURATION_OFFSET;
        effect.trailPrefab = Trail;
        effect.trailTravelTime = TRAIL_TRAVEL_TIME;
        CrystalSound(root);
    });

    /// <summary>A silent particle system whose two child emitters shoot both ways along its forward axis.</summary>
    private static ParticleSystem LineParticles(SceneObject root, string name, Quaternion rotation, float duration)
    {
        var part = new SceneObject(name, root.Transform);
        part.Transform.LocalRotation = rotation;
        var ps = part.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = duration;
        // With no rate and no burst this parent emits nothing itself; it carries the duration, and
        // the two children below do the drawing.
        ps.EmissionRate = 0;
        // The cone shoots along its local y axis: 90 degrees about x turns that to the part's
        // forward axis, and -90 degrees turns it backward.
        GenericEffectTemplates.Emitter(part, "Forward", new Vector3(90f, 0f, 0f), ParticleShape.Cone, duration, 0, new ParticleRange(12f, 16f)).StartColor = new Color(0.7f, 0.9f, 1f, 1f);
        GenericEffectTemplates.Emitter(part, "Backward", new Vector3(-90f, 0f, 0f), ParticleShape.Cone, duration, 0, new ParticleRange(12f, 16f)).StartColor = new Color(0.7f, 0.9f, 1f, 1f);
        part.SetActive(false);
        return ps;
    }

    /// <summary>
    /// The order of the names matters, because effects request sounds by number, as
    /// DirectionalDestroyEffect does with RequestSFX(0) at launch. Add new names at the end, so
    /// that the existing numbers keep their meaning.
    /// </summary>
    private static void CrystalSound(SceneObject root) =>
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "CrystalBomb_Launch", "CrystalBomb_Magnet", "CrystalBomb_Impact", "Bomb_Explosion" };

    /// <summary>The band three rows tall (its forward axis on the row) and its particles shooting both ways along the row.</summary>
    public static ObjectTemplate TripleCross => tripleCross ??= new ObjectTemplate("CrossTripleDirectionalDestroyEffect", root =>
    {
        var band = new SceneObject("Band", root.Transform);
        // This yaw turns the forward axis onto the row, so lengthening the band means raising its
        // local z scale.
        band.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var box = band.Add<BoxCollider>();
        box.IsTrigger = true;
        // The template sets no scale on the band, so the height of three rows and the growing
        // length both have to come from scaling this unit box.
        box.Size = Vector3.One;
        band.Add<TilesTriggerListener>();
        var particles = new SceneObject("Band graphic", root.Transform);
        for (var k = -1; k <= 1; k++)
        {
            // The offsets are -1.008, 0 and 1.008, one cell apart, so each of the three rows gets
            // its own pair of emitters.
            var offset = new Vector3(0f, k * 1.008f, 0f);
            // Here the cone's y axis is turned about z instead: -90 degrees points it right along
            // the row, and 90 degrees points it left.
            var right = GenericEffectTemplates.Emitter(particles, "Right" + k, new Vector3(0f, 0f, -90f), ParticleShape.Cone, BAND_DURATION, 0, new ParticleRange(12f, 16f));
            var left = GenericEffectTemplates.Emitter(particles, "Left" + k, new Vector3(0f, 0f, 90f), ParticleShape.Cone, BAND_DURATION, 0, new ParticleRange(12f, 16f));
            right.Transform.LocalPosition = offset;
            left.Transform.LocalPosition = offset;
            right.StartColor = left.StartColor = new Color(1f, 0.8f, 0.4f, 1f);
        }
        var effect = root.Add<CrossTripleDirectionalDestroyEffect>();
        effect.particlesTransform = particles.Transform;
        effect.durationOffset = BAND_DURATION_OFFSET;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Directional_Launch", "Bomb_Explosion" };
    });

    /// <summary>A crystal bomb's straight trail (template data may choose it for a crystal bomb).</summary>
    public static ObjectTemplate TrailLinear => trailLinear ??= new ObjectTemplate("TrailLinearDestroyEffect", root =>
    {
        var effect = root.Add<TrailLinearDestroyEffect>();
        effect.trailPrefab = Trail;
        CrystalSound(root);
    });

    /// <summary>An arc trail through the scene object <paramref name="middlePoint"/>, between the two named cameras' views.</summary>
    public static ObjectTemplate TrailBezier(string orthographicCamera, string perspectiveCamera, string middlePoint) =>
        trailBezier ??= new ObjectTemplate("TrailBezierDestroyEffect", root =>
        {
            var effect = root.Add<TrailBezierDestroyEffect>();
            effect.trailPrefab = Trail;
            effect.ortographicCameraName = orthographicCamera;
            effect.perspectiveCameraName = perspectiveCamera;
            effect.middlePointName = middlePoint;
        });

    /// <summary>A shield one ring around its centre, drawn as a soft square.</summary>
    public static ObjectTemplate Shield => shield ??= new ObjectTemplate("ShieldEffect", root =>
    {
        var trigger = new SceneObject("Shield trigger", root.Transform);
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        trigger.Add<TilesTriggerListener>();
        // The picture is a child of the trigger, so scaling the trigger scales both together and
        // the drawn shield keeps matching the box.
        var look = new SceneObject("Shield look", trigger.Transform).Add<SpriteRenderer>();
        look.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        look.Color = new Color(0.5f, 0.85f, 1f, 0.55f);
        look.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        var effect = root.Add<ShieldEffect>();
        effect.shieldTrigger = trigger.Transform;
        effect.numNeighborLayersToExplode = 3f;
    });

    /// <summary>A bright streak with sparks left in the world behind it.</summary>
    public static ObjectTemplate Trail => trail ??= new ObjectTemplate("GenericTrail", root =>
    {
        var streak = root.Add<TrailRenderer>();
        // At a steady speed the streak covers 0.25 / 0.45 of the path, a little over half of a
        // full flight.
        streak.Time = 0.25f;
        streak.MinVertexDistance = 0.05f;
        streak.StartWidth = 0.28f;
        streak.EndWidth = 0f;
        // The first list holds the colours, warm white at the head to pale blue at the tail; the
        // second holds the opacity, from 1 down to 0.
        streak.ColorGradient = new Gradient([new(0, new Color(1f, 1f, 0.85f)), new(1, new Color(0.6f, 0.8f, 1f))], [new(0, 1), new(1, 0)]);
        streak.SortingLayerName = "Effects";
        streak.Material.Blend = BlendMode.Additive;
        var sparks = root.Add<ParticleSystem>();
        // A flight of 0.45 s leaves about 18 sparks.
        sparks.EmissionRate = 40;
        // In world space the sparks stay where they were emitted; in local space they would be
        // carried along with the moving trail.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.Shape = ParticleShape.Circle;
        sparks.StartSpeed = new ParticleRange(0.1f, 0.6f);
        sparks.StartLifetime = new ParticleRange(0.2f, 0.4f);
        sparks.StartSize = new ParticleRange(0.08f, 0.2f);
        sparks.StartColor = new Color(1f, 0.95f, 0.7f, 1f);
        sparks.SizeOverLifetime = Curve.Linear(0, 1, 1, 0f);
        sparks.SortingLayerName = "Effects";
        sparks.Material.Blend = BlendMode.Additive;
    });

    private static ObjectTemplate Charge => charge ??= new ObjectTemplate("GenericColorBombCharge", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = CHARGE_DURATION;
        ps.EmissionRate = 60;
        ps.Shape = ParticleShape.Circle;
        // Negative speeds send the particles inward from the circle, so the bomb seems to draw
        // energy in. They travel between 1.2 × 0.3 = 0.36 and 2.2 × 0.5 = 1.1 units.
        ps.StartSpeed = new ParticleRange(-2.2f, -1.2f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.5f);
        ps.StartSize = new ParticleRange(0.1f, 0.22f);
        ps.StartColor = new Color(1f, 0.95f, 0.7f, 1f);
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.2f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        ps.Material.Blend = BlendMode.Additive;
    });

    private static ObjectTemplate Release => release ??= new ObjectTemplate("GenericColorBombRelease", root => Burst(root, new Color(1f, 1f, 1f, 1f)));

    private static ObjectTemplate Impact => impact ??= new ObjectTemplate("GenericCrystalImpact", root => Burst(root, new Color(0.7f, 0.9f, 1f, 1f)));

    /// <summary>
    /// Release and Impact share this burst and differ only in colour. The 30 particles all appear
    /// at time 0 on a child object named Burst.
    /// </summary>
    private static void Burst(SceneObject root, Color color)
    {
        var ps = GenericEffectTemplates.Emitter(root, "Burst", Vector3.Zero, ParticleShape.Circle, 0.2f, 30, new ParticleRange(3f, 7f));
        ps.Bursts.Add((0f, 30));
        ps.StartColor = color;
    }

    /// <summary>The colour bomb's effect of the family.</summary>
    public static ObjectTemplate ColorBombOf(EffectFamily family) => family == EffectFamily.Generic ? ColorBomb : BombEffectTemplates.BasicColorBomb;

    /// <summary>The crystal bomb's effect of the family.</summary>
    public static ObjectTemplate CrystalBombOf(EffectFamily family) => family == EffectFamily.Generic ? CrystalBomb : BombEffectTemplates.CrystalBomb;
}
