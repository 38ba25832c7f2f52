/*
 * Registers the game's world layouts, idle robots and win celebrations as templates built in code:
 * each name is stored with a build action that makes the objects, components and animation clips.
 * RegisterResources does this. BuildLayout makes cameras, sky and character slots, then a
 * chapter's scenery and actor loaders, which refer to the robot templates by name. ShowCelebration
 * loads a celebration template and places a copy in the world. Clips find the objects they move by
 * name, so a name such as "Body", "Robot" or "Halo" must stay the same in the build method and in
 * its clip's path.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// The built-in world layouts and what they hold: "EmptyWorld" (the chapter sky only, for levels that name no
/// layout), one painted layout per chapter and one for the timed event (sky, far ridge, ground, a beacon and a
/// drifting ship, idle robots on actor loaders, character slots in the first plane), the idle robot actors and the
/// two win celebrations. Each layout draws through five cameras framed like the board camera; the board camera
/// draws between them.
/// </summary>
public static class WorldLayouts
{
    /// <summary>
    /// The template names are the keys for both registering and loading, so code that asks for one
    /// should use the constant.
    /// </summary>
    public const string EMPTY_WORLD = "EmptyWorld";
    public const string CELEBRATION_KJ7 = "WinCelebration/KJ7 - Win Celebration";
    public const string CELEBRATION_T5K9 = "WinCelebration/T5K9 - Win Celebration";
    /// <summary>
    /// The trigger names tie two places together: the robot's animator declares them as parameters,
    /// and its actor component is given them to raise.
    /// </summary>
    public const string CHEER_TRIGGER = "Cheer";
    public const string WAVE_TRIGGER = "Wave";
    /// <summary>
    /// Taken from the board camera's size, so that the layout, celebration and board cameras show
    /// the same height of world and their pictures line up.
    /// </summary>
    public const float VIEW_HALF_HEIGHT = QuorBoardScene.CAMERA_SIZE;
    /// <summary>
    /// The line on which the scenery hangs, in world units: the ridge is placed 0.4 below it at
    /// -5.1, the beacon at -5.2, the outer character slots at -6.3 and the idle robots at -6.6.
    /// Changing it moves them together.
    /// </summary>
    public const float GROUND_TOP = -4.7f;
    /// <summary>
    /// The width the sky must at least cover and to which the ridge and ground pictures are scaled.
    /// </summary>
    public const float WORLD_WIDTH = 10.2f;
    public const float SHIP_DRIFT_SECONDS = 18f;

    /// <summary>
    /// The sorting order of the far ridge; the beacon and the ground follow it. Below every actor's and character's
    /// own, so that those a selected power-up sends into the foreground layer stand in front of the ground there.
    /// </summary>
    public const int GROUND_ORDER = -10;
    /// <summary>
    /// Far from the board, so neither shows in the other's view; the celebration's camera is its
    /// child and comes along.
    /// </summary>
    public static readonly Vector3 CelebrationPosition = new(12000f, -1000f, 0f);

    /// <summary>
    /// One chapter's layout: template name, sky, ground look, its idle robots (robot look, x, facing left), the
    /// chapter's runner levels (chapter name, level indices) for which its runner terrain is switched on, and whether
    /// its own scene brings the ship that otherwise drifts across the sky.
    /// </summary>
    public sealed record Chapter(string Template, string Sky, string Ground, (string Robot, float X, bool FacingLeft)[] Actors, (string Chapter, int[] Levels)? Runner = null, bool OwnShip = false);

    /// <summary>
    /// The robot names in Actors must each be a Look in Robots, since BuildLayout looks them up
    /// there and throws on an unknown one. The template name also selects the chapter's actors,
    /// planet scene and lighting.
    /// </summary>
    public static readonly IReadOnlyList<Chapter> Chapters = new[]
    {
        new Chapter("OrvessaLayout", "Chapter1", "Orvessa", new[] { ("KJ7", -3.3f, false), ("Scout", 3.4f, true) }, ("Orvessa", RunnerLayout.OrvessaRunnerLevels)),
        new Chapter("VelmoranLayout", "Chapter2", "Velmoran", new[] { ("T5K9", -3.2f, false), ("Helper", 3.3f, true) }),
        // The opening chapter's story brings its own KJ7 and ship.
        new Chapter("OrvessaLevel0Layout", "Chapter3", "OrvessaLevel0", Array.Empty<(string, float, bool)>(), OwnShip: true),
        // The timed event's levels, played in front of its own scrapyard.
        new Chapter("ScrapstormLayout", "Chapter4", "Scrapstorm", new[] { ("KJ7", -3.3f, false), ("T5K9", 3.3f, true) }),
    };

    /// <summary>The robots' actor templates: the robot look, the bundle it belongs to (kept out of bundles by the configuration).</summary>
    public static readonly IReadOnlyList<(string Look, string Template, string Bundle)> Robots = new[]
    {
        ("KJ7", "kj7-idle", "characters/kj7"),
        ("T5K9", "t5k9-idle", "characters/t5k9"),
        ("Scout", "sovri-idle", "characters/sovri"),
        ("Helper", "brontel-idle", "characters/brontel"),
    };

    /// <summary>Reactions of every idle robot: a cheer at each quarter of the goals.</summary>
    public static readonly float[] CheerAt = { 0.25f, 0.5f, 0.75f };

    /// <summary>
    /// Can be called repeatedly, as ShowCelebration does, because Register skips names that exist.
    /// The build actions are only handed over here, not run by this method itself.
    /// </summary>
    public static void RegisterResources()
    {
        // Art and layer names come first, because the build actions fetch their sprites from
        // GameArt and put their objects on these layers.
        GameArt.EnsureBuilt();
        GameLayers.EnsureNamed();
        Register(EMPTY_WORLD, o => BuildLayout(o, "Chapter1", null));
        foreach (var chapter in Chapters)
        {
            // The lambda keeps this local, one per pass of the loop, so each template builds its
            // own chapter.
            var c = chapter;
            Register(c.Template, o => BuildLayout(o, c.Sky, c));
        }
        foreach (var robot in Robots)
        {
            var r = robot;
            Register(r.Template, o => BuildRobot(o, r.Look));
        }
        ActorTemplates.RegisterResources();
        RunnerLayout.RegisterResources();
        Register(CELEBRATION_KJ7, o => BuildCelebration(o, "KJ7"));
        Register(CELEBRATION_T5K9, o => BuildCelebration(o, "T5K9"));
    }

    /// <summary>
    /// The first registration of a path wins: a template already known under that name is kept and
    /// the new build action is dropped.
    /// </summary>
    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    /// <summary>
    /// The mask 1 &lt;&lt; layer has a single bit set, so the camera draws that one layer only. It
    /// stands 10 units in front of the layout's plane, and being a child it moves with the layout.
    /// </summary>
    private static Camera MakeCamera(SceneObject layout, string name, int layer, CameraClearFlags clear)
    {
        var camera = new SceneObject(name, layout.Transform).Add<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = VIEW_HALF_HEIGHT;
        camera.CullingMask = 1 << layer;
        camera.ClearFlags = clear;
        camera.BackgroundColor = new Color(0.02f, 0.03f, 0.08f);
        return camera;
    }

    /// <summary>
    /// The layer decides which camera shows the picture, and the order decides what covers what
    /// within it. The position is relative to the parent and the scale is the same on all axes.
    /// </summary>
    private static SpriteRenderer Picture(string name, Transform parent, int layer, string path, Vector3 at, float scale, int order = 0)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        var r = o.Add<SpriteRenderer>();
        r.Sprite = GameArt.Get(path);
        r.SortingOrder = order;
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale);
        return r;
    }

    /// <summary>The layout: its cameras in the order of their planes, its scenery, actor loaders and character slots.</summary>
    private static void BuildLayout(SceneObject root, string sky, Chapter? chapter)
    {
        var layout = root.Add<BaseLayout>();
        // Only the background camera clears to a colour. The others clear depth alone, so what was
        // drawn before them stays visible behind their own plane.
        layout.backgroundCamera = MakeCamera(root, "Background Camera", GameLayers.LAYOUT_BACKGROUND, CameraClearFlags.SolidColor);
        layout.foregroundCamera = MakeCamera(root, "Foreground Camera", GameLayers.FOREGROUND, CameraClearFlags.DepthOnly);
        layout.middlegroundCamera = MakeCamera(root, "Middleground Camera", GameLayers.MIDDLEGROUND, CameraClearFlags.DepthOnly);
        layout.firstPlaneCamera = MakeCamera(root, "First Plane Camera", GameLayers.FIRST_LAYER, CameraClearFlags.DepthOnly);
        layout.secondPlaneCamera = MakeCamera(root, "Second Plane Camera", GameLayers.SECOND_LAYER, CameraClearFlags.DepthOnly);
        // The sprite is fetched here first because its size is needed for the scale; without one
        // the layout has no sky picture and shows the background camera's colour.
        var skySprite = GameArt.Get(GameArt.BackgroundPath(sky));
        if (skySprite != null)
        {
            var size = skySprite.WorldSize;
            // The larger of the two ratios makes the sky cover both width and height, at the cost
            // of cutting off the other side, and 1.02 adds a 2% margin. For width alone, a sky 5.1
            // units wide needs 10.2 / 5.1 = 2, which becomes 2.04.
            var scale = MathF.Max(WORLD_WIDTH / size.X, VIEW_HALF_HEIGHT * 2f / size.Y) * 1.02f;
            Picture("Sky", root.Transform, GameLayers.LAYOUT_BACKGROUND, GameArt.BackgroundPath(sky), Vector3.Zero, scale);
        }
        // Three slots at x = -1.7, 0 and 1.7. The middle one is 0.35 lower, at y = -6.65 against
        // -6.3, so the three do not stand in a straight row.
        var slots = new Transform?[3];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = new SceneObject("Character Slot " + i, root.Transform) { Layer = GameLayers.FIRST_LAYER };
            // Between the idle robots, which stand near the sides.
            slot.Transform.LocalPosition = new Vector3(-1.7f + i * 1.7f, GROUND_TOP - 1.6f - (i == 1 ? 0.35f : 0f), 0);
            slots[i] = slot.Transform;
        }
        layout.characterTransforms = slots;
        // EmptyWorld ends here, with its cameras, sky and slots but no scenery or actors.
        if (chapter == null) return;

        // Counts 100 pixels of the ground picture as one world unit: a picture 2040 pixels wide is
        // 20.4 units and gets the scale 0.5 to span WORLD_WIDTH. The ridge uses the same scale.
        var groundScale = WORLD_WIDTH / (WorldArt.GROUND_WIDTH / 100f);
        Picture("Ridge", root.Transform, GameLayers.FOREGROUND, WorldArt.RidgePath(chapter.Ground), new Vector3(0, GROUND_TOP - 0.4f, 0), groundScale, GROUND_ORDER);
        Picture("Beacon", root.Transform, GameLayers.FOREGROUND, WorldArt.TowerPath(chapter.Ground), new Vector3(1.6f, GROUND_TOP - 0.5f, 0), 0.9f, GROUND_ORDER + 1);
        Picture("Ground", root.Transform, GameLayers.FOREGROUND, WorldArt.GroundPath(chapter.Ground), new Vector3(0, GROUND_TOP, 0), groundScale, GROUND_ORDER + 2);
        if (!chapter.OwnShip)
        {
            // This position holds only until the ship's animator runs, whose first key puts it at
            // (-6.5, 6).
            var ship = Picture("Ship", root.Transform, GameLayers.MIDDLEGROUND, WorldArt.SHIP_PATH, new Vector3(-6f, 6.6f, 0), 0.75f);
            EngineGlow(ship.SceneObject);
            ship.SceneObject.Add<Animator>().Controller = ShipController();
        }
        foreach (var (robot, x, facingLeft) in chapter.Actors)
        {
            // The lookup comes before the override, so a robot must be listed in Robots even when
            // the chapter supplies its own template and bundle for it.
            var kind = Robots.First(r => r.Look == robot);
            var (template, bundle) = ActorTemplates.RobotOverride(chapter.Template, robot) ?? (kind.Template, kind.Bundle);
            var spot = new SceneObject("Actor " + robot, root.Transform) { Layer = GameLayers.MIDDLEGROUND };
            spot.Transform.LocalPosition = new Vector3(x, GROUND_TOP - 1.9f, 0);
            // Facing left is a mirror image: a negative x scale on the spot flips whatever stands
            // under it.
            spot.Transform.LocalScale = new Vector3(facingLeft ? -1f : 1f, 1f, 1f);
            var loader = spot.Add<ActorLoader>();
            loader.actorTemplateName = template;
            loader.bundle = bundle;
            loader.overwriteLayer = true;
        }
        // The chapter's extras come last, when the cameras and slots they may need are already set
        // on the layout. The runner terrain is added only for a chapter that names runner levels.
        ActorTemplates.PlaceInLayout(root, chapter.Template);
        PlanetScenes.AddTo(root, layout, chapter.Template);
        LayoutLighting.AddTo(root, layout, chapter.Template);
        if (chapter.Runner is { } runner) RunnerLayout.AddTo(root, layout, runner.Chapter, runner.Levels);
    }

    /// <summary>An idle robot: it bobs, cheers at each quarter of the goals, waves when the loading screen goes and dances on the win.</summary>
    private static void BuildRobot(SceneObject root, string look)
    {
        // The picture is a child of the root so that the clips can move it without touching the
        // root, whose place and facing belong to the layout. The shadow is a sibling, so it stays
        // on the ground while the body jumps.
        var body = new SceneObject("Body", root.Transform).Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(GameArt.RobotPath(look));
        body.Transform.LocalScale = new Vector3(RobotScale);
        var shadow = new SceneObject("Shadow", root.Transform).Add<SpriteRenderer>();
        shadow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        shadow.Color = new Color(0f, 0f, 0f, 0.45f);
        shadow.SortingOrder = -1;
        shadow.Transform.LocalScale = new Vector3(1.1f, 0.25f, 1f);
        var animator = root.Add<Animator>();
        // The controller must come from RobotController, which declares the two triggers that the
        // actor below is given.
        animator.Controller = RobotController();
        var actor = root.Add<WinPercentageActorController>();
        actor.onEndedLoadingScreenTrigger = WAVE_TRIGGER;
        foreach (var at in CheerAt) actor.reactions.Add(new WinPercentageActorController.ReactionToPercentage(at, CHEER_TRIGGER));
    }

    /// <summary>
    /// Shared by the body and the clips: scale keys are absolute values, so a clip that left this
    /// factor out would change the robot's size as it played.
    /// </summary>
    public const float RobotScale = 0.85f;

    /// <summary>
    /// The default path is the child made in BuildRobot; renaming that child would leave these
    /// tracks without their target.
    /// </summary>
    private static TransformTrack Track(TransformChannel channel, string path = "Body") => new(channel) { Path = path };

    /// <summary>"Idle" bobs; "Cheer" and "Wave" play once from it and go back; "Win" dances for good.</summary>
    private static AnimatorController RobotController()
    {
        var s = new Vector3(RobotScale);
        // One bob takes 2 seconds: 0.08 up with a slight stretch, to 0.833 by 0.8755 at the top,
        // and back. The first and last keys are equal, so the loop has no jump.
        var idle = new AnimationClip("Idle", 2f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1f, new Vector3(0, 0.08f, 0)).Key(2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(1f, new Vector3(RobotScale * 0.98f, RobotScale * 1.03f, 1)).Key(2f, s));
        // Starts squashed at 0.935 by 0.748, reaches 0.75 units at 0.35 s, lands at 0.7 s and
        // squashes again at 0.78 s. It ends in the rest pose from which Idle starts.
        var cheer = new AnimationClip("Cheer", 0.9f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.35f, new Vector3(0, 0.75f, 0)).Key(0.7f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(RobotScale * 1.1f, RobotScale * 0.88f, 1)).Key(0.2f, s).Key(0.7f, s)
                .Key(0.78f, new Vector3(RobotScale * 1.1f, RobotScale * 0.9f, 1)).Key(0.9f, s));
        var wave = new AnimationClip("Wave", 1.2f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0, 12)).Key(0.6f, new Vector3(0, 0, -12))
                .Key(0.9f, new Vector3(0, 0, 8)).Key(1.2f, Vector3.Zero));
        // Jumps, lands at 0.8 s and rests until 1 s. The full turn ends on landing, and as 360
        // degrees looks like 0, the restart does not show.
        var win = new AnimationClip("Win", 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, new Vector3(0, 1.1f, 0)).Key(0.8f, Vector3.Zero).Key(1f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 360, 0)));
        var controller = new AnimatorController("Idle Robot");
        controller.AddParameter(CHEER_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(WAVE_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", idle);
        var cheerState = controller.AddState("Cheer", cheer);
        var waveState = controller.AddState("Wave", wave);
        var winState = controller.AddState("Win", win);
        // Cheer and Wave are entered from Idle alone, so neither has a transition that cuts into
        // the other.
        idleState.AddTransition(cheerState).When(CHEER_TRIGGER).WithDuration(0.05f);
        idleState.AddTransition(waveState).When(WAVE_TRIGGER).WithDuration(0.05f);
        cheerState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        waveState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        // Reachable from any state, so the win interrupts a cheer or a wave. Win has no transition
        // out, which is why its clip loops.
        controller.BaseLayer.AddAnyStateTransition(winState).When("Win").WithDuration(0.1f);
        return controller;
    }

    /// <summary>
    /// Both the object's name and the path by which the throb track in ShipController finds it.
    /// </summary>
    public const string ENGINE_GLOW = "Engine Glow";
    public static readonly Color EngineGlowColor = new(0.45f, 0.9f, 1f, 1f);

    /// <summary>The ship's engine: an additive glow under it whose strength the ship's drift animates.</summary>
    private static void EngineGlow(SceneObject ship)
    {
        // Takes the ship's layer, since the camera that draws the ship would otherwise not draw
        // its glow. Order -1 puts it behind the ship's picture, which has order 0.
        var glow = new SceneObject(ENGINE_GLOW, ship.Transform) { Layer = ship.Layer }.Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.SortingOrder = -1;
        glow.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        glow.Transform.LocalScale = new Vector3(1.4f, 0.9f, 1f);
        glow.Material.Blend = BlendMode.Additive;
        glow.Material.SetColor(EngineController.COLOR_PROPERTY, EngineGlowColor);
        var engine = glow.SceneObject.Add<EngineController>();
        // Called before the fields are set, so that nothing it writes can replace the values given
        // below.
        engine.Reset();
        engine.materialIndex = 0;
        engine.intensity = 1f;
    }

    /// <summary>The ship drifts across the sky and back, rocking gently.</summary>
    private static AnimatorController ShipController()
    {
        // Half of 18 is 9 seconds, when the ship is at the right end. The other keys fall at 4.5
        // and 13.5 s, and the last repeats the first to close the loop.
        var half = SHIP_DRIFT_SECONDS / 2f;
        var drift = new AnimationClip("Drift", SHIP_DRIFT_SECONDS, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalPosition)
                .Key(0f, new Vector3(-6.5f, 6.0f, 0)).Key(half * 0.5f, new Vector3(-2f, 6.3f, 0)).Key(half, new Vector3(6.5f, 5.8f, 0))
                .Key(half * 1.5f, new Vector3(1.5f, 5.6f, 0)).Key(SHIP_DRIFT_SECONDS, new Vector3(-6.5f, 6.0f, 0)))
            .Add(new TransformTrack(TransformChannel.LocalEulerAngles)
                .Key(0f, new Vector3(0, 0, -4)).Key(half * 0.5f, new Vector3(0, 0, 4)).Key(half, new Vector3(0, 0, -4))
                .Key(half * 1.5f, new Vector3(0, 0, 4)).Key(SHIP_DRIFT_SECONDS, new Vector3(0, 0, -4)));
        // The engine throbs, flaring as the ship turns at each end of its drift.
        var throb = new FloatTrack(static (o, v) => { if (o.Get<EngineController>() is { } e) e.intensity = v; }) { Path = ENGINE_GLOW };
        // Keys every 1.5 s from 0 to 16.5. At 0 and 9 s, the ends of the drift, the value is 1.4;
        // elsewhere even steps give 0.9 and odd ones 0.35, so 1.5 s gives 0.35 and 3 s gives 0.9.
        // The tolerance of 0.1 avoids comparing floats exactly.
        for (var t = 0f; t < SHIP_DRIFT_SECONDS; t += 1.5f) throb.Key(t, MathF.Abs(t - half) < 0.1f || t == 0f ? 1.4f : (int)(t / 1.5f) % 2 == 0 ? 0.9f : 0.35f);
        // The closing key equals the one at 0, so the glow does not jump when the loop restarts.
        drift.Add(throb.Key(SHIP_DRIFT_SECONDS, 1.4f));
        var controller = new AnimatorController("Ship");
        controller.AddState("Drift", drift);
        return controller;
    }

    /// <summary>The chapter robot flies up on a jet of fire and hovers among falling sparks; its own camera draws it over the board.</summary>
    private static void BuildCelebration(SceneObject root, string robot)
    {
        // The celebration's objects share this layer, the only one its camera draws. That camera
        // clears depth alone, which keeps the board's picture behind it.
        root.Layer = GameLayers.CELEBRATION;
        var camera = new SceneObject("Celebration Camera", root.Transform).Add<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = VIEW_HALF_HEIGHT;
        camera.CullingMask = 1 << GameLayers.CELEBRATION;
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.Depth = 20;
        var halo = new SceneObject("Halo", root.Transform) { Layer = GameLayers.CELEBRATION }.Add<SpriteRenderer>();
        halo.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        halo.Color = robot == "KJ7" ? new Color(1f, 0.75f, 0.3f, 0.55f) : new Color(0.4f, 0.8f, 1f, 0.55f);
        // Starts at nothing, like the first Halo key of the Rise clip, which opens it from 0.9 s
        // on.
        halo.Transform.LocalScale = Vector3.Zero;
        var figure = new SceneObject("Robot", root.Transform) { Layer = GameLayers.CELEBRATION };
        figure.Transform.LocalPosition = new Vector3(0, -12f, 0);
        var body = figure.Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(GameArt.RobotPath(robot));
        body.SortingOrder = 2;
        // Hidden until the clip's ENABLE_RENDER event at 0.02 s, by which time the animation has
        // hold of the robot's position.
        body.Enabled = false;
        figure.Transform.LocalScale = new Vector3(1.8f);
        var fire = new SceneObject("Fire", figure.Transform) { Layer = GameLayers.CELEBRATION }.Add<ParticleSystem>();
        // The fire waits for the clip's START_FIRE event, which also sends its sound. At 90
        // particles a second living 0.25 to 0.5 s, roughly 22 to 45 are alive at once.
        fire.PlayOnAwake = false;
        fire.Looping = true;
        fire.EmissionRate = 90f;
        fire.StartLifetime = new ParticleRange(0.25f, 0.5f);
        fire.StartSpeed = new ParticleRange(3f, 5f);
        fire.StartSize = new ParticleRange(0.25f, 0.5f);
        fire.StartColor = new Color(1f, 0.85f, 0.3f, 1f);
        fire.StartColorMax = new Color(1f, 0.4f, 0.1f, 1f);
        fire.ConeAngle = 14f;
        fire.SortingOrder = 1;
        // Turned half round so that the jet points down from the robot; as a child of the figure
        // it rises with it.
        fire.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        fire.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var sparks = new SceneObject("Sparks", root.Transform) { Layer = GameLayers.CELEBRATION }.Add<ParticleSystem>();
        sparks.Looping = false;
        sparks.Duration = 3f;
        // No steady stream: the sparks come only from the two bursts, 60 at 0.9 s, when the robot
        // reaches the top of its rise, and 40 at 1.6 s.
        sparks.EmissionRate = 0f;
        sparks.Bursts.Add((0.9f, 60));
        sparks.Bursts.Add((1.6f, 40));
        sparks.Shape = ParticleShape.Circle;
        sparks.StartLifetime = new ParticleRange(1.2f, 2.2f);
        sparks.StartSpeed = new ParticleRange(2.5f, 6f);
        sparks.StartSize = new ParticleRange(0.15f, 0.35f);
        sparks.StartColor = new Color(1f, 0.95f, 0.5f, 1f);
        sparks.StartColorMax = new Color(0.5f, 1f, 0.9f, 1f);
        sparks.GravityModifier = 0.6f;
        sparks.SortingOrder = 3;
        sparks.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var controller = root.Add<WinCelebrationController>();
        controller.kj7Renderer = body;
        controller.fireParticle = fire;
        // KJ7 keeps the controller's default sound; T5K9 gets "UI_FreeFall_T5K9".
        if (robot != "KJ7") controller.fireAudioEvent = "UI_FreeFall_" + robot;
        var animator = root.Add<Animator>();
        // Runs in real time like the controller's 10-second lifetime, so a slowed or stopped game
        // neither holds up the entrance nor cuts it short.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = CelebrationController();
        controller.myAnimator = animator;
    }

    private static AnimatorController CelebrationController()
    {
        // The robot overshoots to 0.2, sinks to -0.3 and settles at 0. The last keys, robot at 0
        // and halo at 7.5, are the first keys of Hover, so the change between the clips does not
        // show.
        var rise = new AnimationClip("Rise", 2.4f)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Robot" }
                .Key(0f, new Vector3(0, -12f, 0)).Key(0.9f, new Vector3(0, 0.2f, 0)).Key(1.3f, new Vector3(0, -0.3f, 0)).Key(2.4f, Vector3.Zero))
            .Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Halo" }
                .Key(0f, Vector3.Zero).Key(0.9f, Vector3.Zero).Key(1.4f, new Vector3(9f)).Key(2.4f, new Vector3(7.5f)));
        // These names must be those WinCelebrationController registers with MethodRegistry. The
        // fire burns from 0.05 to 1.1 s, a little past the top of the rise at 0.9 s.
        rise.AddEventAtSeconds(0.02f, WinCelebrationController.ENABLE_RENDER);
        rise.AddEventAtSeconds(0.05f, WinCelebrationController.START_FIRE);
        rise.AddEventAtSeconds(1.1f, WinCelebrationController.STOP_FIRE);
        // Loops until the celebration removes itself: after the 2.4 s rise, about 7.6 s remain,
        // nearly four rounds.
        var hover = new AnimationClip("Hover", 2f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Robot" }
                .Key(0f, Vector3.Zero).Key(1f, new Vector3(0, 0.3f, 0)).Key(2f, Vector3.Zero))
            .Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Halo" }
                .Key(0f, new Vector3(7.5f)).Key(1f, new Vector3(8.3f)).Key(2f, new Vector3(7.5f)));
        var controller = new AnimatorController("Win Celebration");
        // Must match the controller's difficultyParameter, which it sets to the level's difficulty
        // when it is created.
        controller.AddParameter("WinType", AnimatorParameterType.Int);
        var riseState = controller.AddState("Rise", rise);
        var hoverState = controller.AddState("Hover", hover);
        riseState.AddTransition(hoverState).AtExitTime(1f);
        return controller;
    }

    /// <summary>The celebration of the chapter's robot, at its place far from the board; none when the chapter has no robot.</summary>
    public static SceneObject? ShowCelebration(string? chapter)
    {
        // Makes sure the templates exist even if nothing has registered them before this call.
        RegisterResources();
        var manager = QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance : null;
        // A null or unknown chapter, or a missing manager, counts as 0. The next line then picks
        // T5K9 only for its own value and KJ7 for all others.
        var mekkan = chapter != null && manager != null && manager.gameChapters.TryGetValue(chapter, out var record) ? record.mekkan : 0;
        var path = (QuorCasual.Menu.Loading.MekkanEnum)mekkan == QuorCasual.Menu.Loading.MekkanEnum.T5K9 ? CELEBRATION_T5K9 : CELEBRATION_KJ7;
        var template = ResourceLibrary.LoadTemplate(path);
        if (template == null) return null;
        var celebration = World.Current.Instantiate(template, null, CelebrationPosition, Quaternion.Identity);
        // Removes the "(Clone)" mark from the copy's name, leaving the name without it.
        celebration.Name = celebration.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        return celebration;
    }
}
