/*
 * Builds the glow, shake, spin and trail effects of the gem tiles out of scene objects, materials
 * and animator graphs. AddNormalFeedback decorates a gem's root, while LineRenderers starts from
 * the gem that TileTemplates builds and adds trails and a tap trigger. The clips find their
 * targets by child name, so the names given to objects here and the paths in the tracks have to
 * agree. Controllers, glow looks, trail materials and line templates are made on first use and
 * kept in static fields, so tiles share them and a change to one reaches its other users.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using Color = Quor.Engine.Maths.Color;

namespace QuorCasual.Game.Feedback;

/// <summary>
/// The one place where the tile feedback graphics are built in code: the gem's glow and its animator (states
/// "IdleNotGlowing", "GlowForward", "Glowing", "GlowBackward", "FailSwitch" and the tap state "Tapped" on the
/// first layer; the second layer rests in "Empty"), the glow overlay with its three looks, and the line tiles'
/// trails with their per-colour materials. An animator at rest switches itself off, so a still board animates nothing.
/// </summary>
public static class FeedbackTemplates
{
    public const string GLOWING = "Glowing";
    public const string TAPPED = "Tapped";
    public const string EMPTY = "Empty";
    public const string GLOW_CHILD = "Glow";
    public const string OVERLAY_CHILD = "GlowOverlay";
    public const string TRAILS_CHILD = "Trails";
    /// <summary>
    /// Peak alpha of the gem's glow. The Glowing loop dips to 65 percent of it, 0.75 * 0.65 =
    /// 0.4875, so a change here moves both ends of the pulse.
    /// </summary>
    public const float GLOW_ALPHA = 0.75f;
    /// <summary>
    /// Distance from the centre to either end of a spark's run in local units, so one pass covers
    /// 1.2 units.
    /// </summary>
    public const float TRAIL_REACH = 0.6f;

    private static AnimatorController? gemAnimator, trailsAnimator;
    private static QuorGlowEffectConfig[]? glowConfigs;
    private static List<Material>? trailMaterials;
    private static ObjectTemplate?[]? lineRenderers;

    /// <summary>The glow, the animator, the normal-tile controller and the glow overlay on a gem renderer's root.</summary>
    public static void AddNormalFeedback(SceneObject root)
    {
        // The glow starts at alpha 0 and the clips raise it. GlowTrack finds it by this child
        // name, so a different name would leave the clips with nothing to tint.
        var glow = new SceneObject(GLOW_CHILD, root.Transform).Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Color = Color.White.WithAlpha(0f);
        glow.SortingLayerName = BoardTemplates.TILES_LAYER;
        glow.SortingOrder = 2;
        glow.Material.Blend = BlendMode.Additive;
        glow.Transform.LocalScale = new Vector3(1.35f);
        // The animator belongs on the root because the Turn tracks carry no path and so rotate the
        // object that holds it, taking both glow children along.
        root.Add<Animator>().Controller = GemAnimator;
        root.Add<QuorNormal_EffectsController>();

        // This second sprite sits one sorting step above the animated glow. No clip sets its
        // colour; it is handed to the controller below together with the looks.
        var overlay = new SceneObject(OVERLAY_CHILD, root.Transform).Add<SpriteRenderer>();
        overlay.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        overlay.SortingLayerName = BoardTemplates.TILES_LAYER;
        overlay.SortingOrder = 3;
        overlay.Material.Blend = BlendMode.Additive;
        overlay.SceneObject.Add<GlowAngleFollower>();
        var driver = root.Add<QuorGlowEffectsController>();
        driver.glowRenderer = overlay;
        driver.configs = GlowConfigs;
    }

    /// <summary>The glow looks, shared by every tile: the controller only reads them (it copies the material it shows).</summary>
    private static QuorGlowEffectConfig[] GlowConfigs => glowConfigs ??=
    [
        GlowConfig(QuorGlowEffectType.BRIGHT_GLOW, new Color(1f, 0.95f, 0.8f, 1f), new Vector3(1.5f)),
        GlowConfig(QuorGlowEffectType.ELECTRIC_GLOW, new Color(0.45f, 0.85f, 1f, 1f), new Vector3(1.3f)),
        GlowConfig(QuorGlowEffectType.DIRECTIONAL_GLOW, new Color(0.7f, 1f, 0.9f, 1f), new Vector3(1.7f, 1.1f, 1f)),
    ];

    /// <summary>
    /// The alpha of the given tint is replaced by 0, so only its red, green and blue count and a
    /// look's material starts out invisible.
    /// </summary>
    private static QuorGlowEffectConfig GlowConfig(QuorGlowEffectType type, Color tint, Vector3 scale) => new()
    {
        type = type,
        material = new Material("Glow " + type) { Color = tint.WithAlpha(0f), Blend = BlendMode.Additive },
        localScale = scale,
        sortingLayerName = BoardTemplates.TILES_LAYER,
        sortingOrder = 3,
    };

    /// <summary>The renderers of the row and column tiles: the gem of the colour with trails and a tap animation.</summary>
    public static ObjectTemplate?[] LineRenderers()
    {
        // Later calls get the same array, so a caller that writes to an entry changes it for
        // everyone.
        if (lineRenderers != null) return lineRenderers;
        lineRenderers = new ObjectTemplate?[GemArt.ColorNames.Count];
        for (var i = 0; i < lineRenderers.Length; i++)
        {
            // These locals live inside the loop so that each builder captures its own gem path.
            // Capturing i instead would leave the builders sharing its final value, one past the
            // end of the array.
            var colour = GemArt.ColorNames[i];
            var gemPath = GameArt.GemPath(colour);
            lineRenderers[i] = new ObjectTemplate("QuorLineGem_" + colour, root =>
            {
                TileTemplates.BuildGemRenderer(root, gemPath, true);
                AddTrails(root);
                root.Add<LaunchAnimOnTileTap>().tappedTriggerName = TAPPED;
            });
        }
        return lineRenderers;
    }

    /// <summary>Two sparks under a trails object turned onto the row; each leaves a trail in the tile's colour.</summary>
    private static void AddTrails(SceneObject root)
    {
        var trails = new SceneObject(TRAILS_CHILD, root.Transform);
        // A quarter turn about Y lays the local Z axis along the parent's X axis, so movement
        // along Z in the clips runs along the row, while movement along Y stays upright.
        trails.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // BuildTrailsAnimator uses these names as track paths, so both places have to change
        // together.
        foreach (var name in new[] { "SparkA", "SparkB" })
        {
            var spark = new SceneObject(name, trails.Transform);
            var trail = spark.Add<TrailRenderer>();
            // The trail lives for 0.35 s, the same time a spark takes for one pass from end to
            // end.
            trail.Time = 0.35f;
            trail.MinVertexDistance = 0.02f;
            trail.StartWidth = 0.22f;
            trail.EndWidth = 0f;
            spark.Add<TrailRendererForceSortingLayer>();
        }
        var animator = trails.Add<Animator>();
        animator.Controller = TrailsAnimator;
        var controller = root.Add<QuorDirectional_EffectsController>();
        controller.rendererAnimator = animator;
        controller.trailsParent = trails.Transform;
        controller.materials = TrailMaterials;
    }

    /// <summary>One additive trail material per colour, in colour order (entry k for colour k + 1).</summary>
    public static List<Material> TrailMaterials => trailMaterials ??= MakeTrailMaterials();

    private static List<Material> MakeTrailMaterials()
    {
        var list = new List<Material>();
        // Entry 0 of the hex table gets no material, which is where the offset by one comes from.
        // The names table is read with the same index and has to be at least as long.
        for (var i = 1; i < ColorsAsset.SHIPPED_HEX.Length; i++)
        {
            Color.TryParseHex(ColorsAsset.SHIPPED_HEX[i], out var tint);
            // Mixing halfway to white lightens the tint: a channel of 0.2 becomes 0.6, and one of
            // 1 stays at 1.
            list.Add(new Material("Trail " + ColorsAsset.SHIPPED_NAMES[i]) { Color = Color.Lerp(tint, Color.White, 0.5f), Blend = BlendMode.Additive });
        }
        return list;
    }

    /// <summary>
    /// The renderer is looked up on each write, and the write is skipped if the target has none.
    /// </summary>
    private static ColorTrack GlowTrack() => new((o, c) => { var s = o.Get<SpriteRenderer>(); if (s != null) s.Color = c; }) { Path = GLOW_CHILD };

    private static TransformTrack Turn() => new(TransformChannel.LocalEulerAngles);

    public static AnimatorController GemAnimator => gemAnimator ??= BuildGemAnimator();

    private static AnimatorController BuildGemAnimator()
    {
        var on = Color.White.WithAlpha(GLOW_ALPHA);
        var off = Color.White.WithAlpha(0f);
        var c = new AnimatorController("Gem feedback");
        foreach (var trigger in new[] { QuorNormal_EffectsController.GLOW_FORWARD, QuorNormal_EffectsController.GLOW_BACKWARD, QuorNormal_EffectsController.FAIL_SWITCH, TAPPED })
            c.AddParameter(trigger, AnimatorParameterType.Trigger);

        // Idle writes both a dark glow and zero rotation, so coming back here clears whatever
        // another state left behind.
        var idle = c.AddState(QuorNormal_EffectsController.IDLE_NOT_GLOWING,
            new AnimationClip("IdleNotGlowing", AnimationClip.MinimumLength).Add(GlowTrack().Key(0f, off)).Add(Turn().Key(0f, Vector3.Zero)));
        idle.AddBehaviour<QuorTileRendererAnimatorOptimization>();
        var forward = c.AddState(QuorNormal_EffectsController.GLOW_FORWARD,
            new AnimationClip("GlowForward", 0.25f).Add(GlowTrack().Key(0f, off).Key(0.25f, on)));
        // The first and last keys equal the final key of GlowForward, so neither the handover nor
        // the loop shows a jump.
        var glowing = c.AddState(GLOWING,
            new AnimationClip("Glowing", 1f, loop: true).Add(GlowTrack().Key(0f, on).Key(0.5f, on.WithAlpha(GLOW_ALPHA * 0.65f)).Key(1f, on)));
        var backward = c.AddState(QuorNormal_EffectsController.GLOW_BACKWARD,
            new AnimationClip("GlowBackward", 0.25f).Add(GlowTrack().Key(0f, on).Key(0.25f, off)));
        // The swing reaches 16 degrees to each side, then 10, changing side every 0.08 s and
        // ending upright at 0.4 s as the red glow fades out.
        var fail = c.AddState(QuorNormal_EffectsController.FAIL_SWITCH,
            new AnimationClip("FailSwitch", 0.4f)
                .Add(Turn().Key(0f, Vector3.Zero).Key(0.08f, new Vector3(0, 0, 16)).Key(0.16f, new Vector3(0, 0, -16)).Key(0.24f, new Vector3(0, 0, 10)).Key(0.32f, new Vector3(0, 0, -10)).Key(0.4f, Vector3.Zero))
                .Add(GlowTrack().Key(0f, new Color(1f, 0.25f, 0.2f, 0.8f)).Key(0.4f, new Color(1f, 0.25f, 0.2f, 0f))));
        // A full turn ends at -360 degrees, which looks the same as the zero rotation idle writes
        // next.
        var tapped = c.AddState(TAPPED,
            new AnimationClip("Tapped", 0.45f)
                .Add(Turn().Key(0f, Vector3.Zero).Key(0.45f, new Vector3(0, 0, -360)))
                .Add(GlowTrack().Key(0f, on).Key(0.45f, off)));

        // Tapped can be entered only from idle and GlowBackward, so a tap trigger has no
        // transition to take while the gem is lighting up or glowing. FailSwitch can interrupt
        // those four states, but it and Tapped themselves run to their end and return to idle.
        idle.AddTransition(forward).When(QuorNormal_EffectsController.GLOW_FORWARD);
        idle.AddTransition(fail).When(QuorNormal_EffectsController.FAIL_SWITCH);
        idle.AddTransition(tapped).When(TAPPED);
        forward.AddTransition(backward).When(QuorNormal_EffectsController.GLOW_BACKWARD);
        forward.AddTransition(fail).When(QuorNormal_EffectsController.FAIL_SWITCH);
        forward.AddTransition(glowing).AtExitTime();
        glowing.AddTransition(backward).When(QuorNormal_EffectsController.GLOW_BACKWARD);
        glowing.AddTransition(fail).When(QuorNormal_EffectsController.FAIL_SWITCH);
        backward.AddTransition(forward).When(QuorNormal_EffectsController.GLOW_FORWARD);
        backward.AddTransition(fail).When(QuorNormal_EffectsController.FAIL_SWITCH);
        backward.AddTransition(tapped).When(TAPPED);
        backward.AddTransition(idle).AtExitTime();
        fail.AddTransition(idle).AtExitTime();
        tapped.AddTransition(idle).AtExitTime();

        // The state has no clip, so this layer has nothing to write over the first one.
        c.AddLayer("Overlay").AddState(EMPTY);
        return c;
    }

    public static AnimatorController TrailsAnimator => trailsAnimator ??= BuildTrailsAnimator();

    private static AnimatorController BuildTrailsAnimator()
    {
        var c = new AnimatorController("Line trails");
        foreach (var trigger in new[] { QuorDirectional_EffectsController.HORIZONTAL, QuorDirectional_EffectsController.VERTICAL, QuorDirectional_EffectsController.CROSS })
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle");
        var along = new Vector3(0f, 0f, TRAIL_REACH);
        var across = new Vector3(0f, TRAIL_REACH, 0f);
        // The sparks move in opposite phase: with "Line", SparkA goes from -0.6 to 0.6 while
        // SparkB goes from 0.6 to -0.6, and both are back at 0.7 s, where the loop restarts
        // without a jump.
        AnimationClip Shuttle(string name, Vector3 a, Vector3 b) => new AnimationClip(name, 0.7f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "SparkA" }.Key(0f, -a).Key(0.35f, a).Key(0.7f, -a))
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "SparkB" }.Key(0f, b).Key(0.35f, -b).Key(0.7f, b));
        var line = Shuttle("Line", along, along);
        // Horizontal and vertical share one clip, so what tells them apart has to be the rotation
        // of the trails object, not the animation. Cross sends SparkB up and down instead. None of
        // these states has a transition out, so the clip loops once its trigger has been taken.
        foreach (var (trigger, clip) in new[] { (QuorDirectional_EffectsController.HORIZONTAL, line), (QuorDirectional_EffectsController.VERTICAL, line), (QuorDirectional_EffectsController.CROSS, Shuttle("Cross", along, across)) })
            idle.AddTransition(c.AddState(trigger, clip)).When(trigger);
        return c;
    }
}
