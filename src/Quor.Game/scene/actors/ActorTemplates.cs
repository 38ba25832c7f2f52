/*
 * Builds the chapters' painted actors in code and puts them into the layouts. RegisterResources
 * ties a builder to a template path, and it has to run before a ship is built, because the ship
 * builders load the shot, impact and explosion templates. PlaceInLayout creates spots with an
 * ActorLoader that names a template and its bundle, and the wiring that needs the finished actor
 * waits in OnLoadedActor callbacks. A character builder makes a child sprite, clips that move this
 * child, an animator controller and the behaviour that reacts to them. Clips, triggers and
 * messages find their targets by name, so a renamed child, parameter or clip has to change in step
 * with its users.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Visuals;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The painted actors of the chapters' layouts beyond the idle robots: Zuffin walking on the first planet's ground,
/// the trash-compactor T5K9 beside the second planet's board, and that planet's air battle (the player's fighter
/// with its two cannons against two enemy ships), with their shots, impacts and explosion.
/// </summary>
public static class ActorTemplates
{
    public const string ZUFFIN = "zuffin-heroic";
    public const string T5K9_COMPACTOR = "t5k9-compactor";
    public const string PRADMIK = "pradmik-fighter";
    public const string DROVIK = "drovik-fighter";
    public const string SHOT = "Shots/Pradmik Shot";
    public const string IMPACT = "Shots/Pradmik Impact";
    public const string EXPLOSION = "Shots/Drovik Explosion";
    public const string ZUFFIN_BUNDLE = "characters/zuffin";
    public const string PRADMIK_BUNDLE = "characters/pradmik";
    public const string DROVIK_BUNDLE = "characters/drovik";
    public const string T5K9_BUNDLE = "characters/t5k9";
    /// <summary>
    /// Length of one walk loop, which holds two hops, so a foot lands about every 0.4 seconds. The
    /// keys and footstep events of the walk clip are fractions of this value and scale with it.
    /// </summary>
    public const float ZUFFIN_STEP_SECONDS = 0.8f;
    public const float ZUFFIN_SPEED = 0.45f;
    /// <summary>
    /// Size of the player's ship; the enemy ships take 0.9 of it, which is 0.648. The clips write
    /// this scale too, so both builders pass it on to them.
    /// </summary>
    public const float SHIP_SCALE = 0.72f;
    public const float SHOT_SPEED = 16f;
    /// <summary>The tile colour whose destruction makes T5K9 hack happily.</summary>
    public const int T5K9_TILE_COLOR = 3;

    /// <summary>
    /// The walk runs from right to left, 8.6 units at one height, 2.05 below the top of the ground.
    /// </summary>
    private static readonly Vector3 ZuffinStart = new(4.3f, WorldLayouts.GROUND_TOP - 2.05f, 0f);
    private static readonly Vector3 ZuffinGoal = new(-4.3f, WorldLayouts.GROUND_TOP - 2.05f, 0f);
    /// <summary>
    /// The fighter stands on the left and its two foes on the right. The cannons are aimed from
    /// these spots once the fighter has loaded, so moving a ship here moves the aim with it.
    /// </summary>
    private static readonly Vector3 PradmikAt = new(-3.8f, 5.4f, 0f);
    private static readonly Vector3 Drovik1At = new(3.3f, 6.1f, 0f);
    private static readonly Vector3 Drovik2At = new(4.1f, 5.0f, 0f);

    /// <summary>
    /// Pairs template paths with their builders. BuildPradmik loads SHOT and IMPACT and BuildDrovik
    /// loads EXPLOSION, so a new effect that a builder loads needs its own entry here.
    /// </summary>
    public static void RegisterResources()
    {
        Register(ZUFFIN, BuildZuffin);
        Register(T5K9_COMPACTOR, BuildCompactor);
        Register(PRADMIK, BuildPradmik);
        Register(DROVIK, BuildDrovik);
        Register(SHOT, BuildShot);
        // Impact and explosion share one builder and differ in colour, count and size: 14
        // particles of 0.1 to 0.25 here, 50 particles of 0.2 to 0.5 for the explosion.
        Register(IMPACT, o => BuildBurst(o, new Color(0.5f, 1f, 1f, 1f), 14, 0.25f, false));
        Register(EXPLOSION, o => BuildBurst(o, new Color(1f, 0.6f, 0.2f, 1f), 50, 0.5f, false));
        IdleActorTemplates.RegisterResources();
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        // A path that is already registered keeps its builder, so a repeated call changes nothing
        // and an earlier registration under the same path wins.
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    /// <summary>The chapter's own actors, placed in its layout: Zuffin on the first planet, T5K9 and the air battle on the second, the story of the opening chapter.</summary>
    public static void PlaceInLayout(SceneObject root, string template)
    {
        // A layout without a case here gets no actors from this switch but still goes on to the
        // idle actors below.
        switch (template)
        {
            case "OrvessaLayout":
                PlaceZuffin(root);
                PlaceIdleWrecker(root, "Orvessa", OrvessaWreckerLevels);
                break;
            case "VelmoranLayout":
                PlaceAirBattle(root);
                break;
            case QuorCasual.Game.WorldRepresentation.Layout.Orvessa.OrvessaLevel0Scene.LAYOUT:
                QuorCasual.Game.WorldRepresentation.Layout.Orvessa.OrvessaLevel0Scene.Place(root);
                break;
        }
        // The idle actors are placed through this callback, so their spots are built by the same
        // Loader as the others, with facingLeft left at false.
        IdleActorTemplates.PlaceInLayout(root, template, (name, at, actor, bundle) => Loader(root, name, at, actor, bundle));
    }

    /// <summary>The template of the chapter's robot at the given spot, when the chapter puts another there.</summary>
    public static (string Template, string Bundle)? RobotOverride(string layoutTemplate, string robot) =>
        layoutTemplate == "VelmoranLayout" && robot == "T5K9" ? (T5K9_COMPACTOR, T5K9_BUNDLE) : IdleActorTemplates.RobotOverride(layoutTemplate, robot);

    /// <summary>
    /// Makes a child of the root at a local position and gives it an ActorLoader. The template is
    /// set after the component is added, and callers subscribe to OnLoadedActor after the return,
    /// so the wiring relies on the load starting later than this call.
    /// </summary>
    private static ActorLoader Loader(SceneObject root, string name, Vector3 at, string template, string bundle, bool facingLeft = false)
    {
        var spot = new SceneObject(name, root.Transform) { Layer = GameLayers.MIDDLEGROUND };
        spot.Transform.LocalPosition = at;
        // A scale of -1 on X mirrors the whole spot, so a figure drawn facing right faces left and
        // its local +X points left on screen.
        spot.Transform.LocalScale = new Vector3(facingLeft ? -1f : 1f, 1f, 1f);
        var loader = spot.Add<ActorLoader>();
        loader.actorTemplateName = template;
        loader.bundle = bundle;
        loader.overwriteLayer = true;
        return loader;
    }

    /// <summary>
    /// A bare transform that marks a place. As a child of the root it moves along with the layout.
    /// </summary>
    private static Transform Marker(SceneObject root, string name, Vector3 at)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>The Orvessa levels (counted from 0) whose board expands with the idle cage breaker watching.</summary>
    public static readonly int[] OrvessaWreckerLevels = { 39 };

    /// <summary>The idle cage breaker beside the board, shown only on the given levels of the chapter.</summary>
    private static void PlaceIdleWrecker(SceneObject root, string chapter, IReadOnlyList<int> levels)
    {
        var layout = root.Get<BaseLayout>();
        // The level settings on the layout decide where the wrecker shows. Without a layout there
        // is nothing to hold them, so nothing is placed.
        if (layout == null) return;
        var wrecker = CharacterTemplates.BuildIdleWrecker(root.Transform, new Vector3(-0.9f, WorldLayouts.GROUND_TOP - 1.75f, 0f), new Vector3(3.2f, -2.4f, 0f));
        // The pecking creature watches the board grow beside its scrap pile.
        var skrevvit = IdleActorTemplates.PlaceSkrevvit(root, (name, at, actor, bundle) => Loader(root, name, at, actor, bundle));
        // ToList makes a copy, so the entries already there stay in front and one entry per level
        // is appended. With the level list { 39 } that is a single entry, and it switches both the
        // wrecker and the creature.
        var settings = layout.customLevelSettings.ToList();
        foreach (var level in levels)
            settings.Add(new BaseLayout.CustomLevelSetting
            {
                chapter = chapter, levelNumber = level, action = BaseLayout.CustomLevelSetting.CustomAction.SetActiveObject,
                layoutObjects = new SceneObject?[] { wrecker.SceneObject, skrevvit },
            });
        // The additions above went into the copy and reach the layout through this assignment.
        layout.customLevelSettings = settings.ToArray();
    }

    private static void PlaceZuffin(SceneObject root)
    {
        var origin = Marker(root, "Zuffin Origin", ZuffinStart);
        var goal = Marker(root, "Zuffin Goal", ZuffinGoal);
        var loader = Loader(root, "Actor Zuffin", ZuffinStart, ZUFFIN, ZUFFIN_BUNDLE);
        // The controller exists once the actor has been loaded, so the two ends of the walk are
        // handed over here. An actor without a ZuffinHeroicController is left as it is.
        loader.OnLoadedActor += actor =>
        {
            if (actor.Get<ZuffinHeroicController>() is not { } zuffin) return;
            zuffin.displacementOrigin = origin;
            zuffin.displacementEnd = goal;
        };
    }

    private static void PlaceAirBattle(SceneObject root)
    {
        // The controller sits on the layout root, above the ships' spots, because the fighter's
        // attack states send OnPlayerShootsFoe1 and OnPlayerShootsFoe2 upwards to it.
        var battle = root.Add<VelmoranAirBattleController>();
        battle.player1Loader = Loader(root, "Actor Pradmik", PradmikAt, PRADMIK, PRADMIK_BUNDLE);
        battle.foe1Loader = Loader(root, "Actor Drovik 1", Drovik1At, DROVIK, DROVIK_BUNDLE, facingLeft: true);
        battle.foe2Loader = Loader(root, "Actor Drovik 2", Drovik2At, DROVIK, DROVIK_BUNDLE, facingLeft: true);
        // This is the name of the bool parameter that BuildDrovik declares for its second idle
        // state. The second foe bobs in 2.3 seconds instead of 1.6 and dips instead of rising, so
        // the two ships don't move in step.
        battle.foe2Loader.actorConfiguration = new List<string> { "Anim alt" };
        // These are the transforms of the spots, not of the loaded ships, so the fighter can aim
        // even if it loads before its foes.
        var foe1 = battle.foe1Loader.Transform;
        var foe2 = battle.foe2Loader.Transform;
        battle.player1Loader.OnLoadedActor += actor =>
        {
            // Both cannons are needed below, the first for foe 1 and the second for foe 2. A
            // fighter with fewer keeps the aim and distance from its builder.
            if (actor.Get<ShooterController>() is not { } shooter || shooter.cannons.Length < 2) return;
            Aim(shooter.cannons[0], foe1.Position);
            Aim(shooter.cannons[1], foe2.Position);
            // One distance serves both cannons, measured from the first cannon to the first foe;
            // it replaces the 7.5 set in BuildPradmik. With an unscaled root the cannon is at
            // (-3.35, 5.5) and the foe at (3.3, 6.1), which gives about 6.68 units.
            shooter.shotDistance = Vector3.Distance(shooter.cannons[0].Position, foe1.Position);
        };
    }

    /// <summary>
    /// Turns the cannon's forward axis towards the target within the picture plane, with Z as the
    /// up direction.
    /// </summary>
    private static void Aim(Transform cannon, Vector3 target)
    {
        var d = target - cannon.Position;
        // Dropping Z keeps the direction flat and at a right angle to the up vector, which
        // LookRotation needs for a definite result.
        d.Z = 0f;
        // Normalizing a zero vector would give NaN, so a cannon exactly on its target keeps its
        // rotation.
        if (d.LengthSquared() > 0f) cannon.Rotation = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitZ);
    }

    /// <summary>
    /// Puts the sprite on a child instead of the root. The clips then move the child around its own
    /// origin, while the root stays free for placement and for movement by a controller.
    /// </summary>
    private static SpriteRenderer Body(SceneObject root, string sprite, float scale, string name = "Body", int order = 0)
    {
        var body = new SceneObject(name, root.Transform).Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(sprite);
        body.SortingOrder = order;
        body.Transform.LocalScale = new Vector3(scale);
        return body;
    }

    /// <summary>A one-shot burst of sparks at <paramref name="at"/>, played by whoever holds it.</summary>
    internal static ParticleSystem Sparks(SceneObject root, string name, Color color, int count, Vector3 at)
    {
        var p = new SceneObject(name, root.Transform).Add<ParticleSystem>();
        // The holder starts the burst, for example through a clip event such as PlayHitParticle,
        // so it must not play when the actor appears.
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.6f;
        // With no steady rate, the burst at time 0 is the whole emission. Its particles live 0.6
        // seconds at most, which is just the Duration.
        p.EmissionRate = 0f;
        p.Bursts.Add((0f, count));
        p.Shape = ParticleShape.Circle;
        p.StartLifetime = new ParticleRange(0.3f, 0.6f);
        p.StartSpeed = new ParticleRange(1.5f, 3.5f);
        p.StartSize = new ParticleRange(0.08f, 0.2f);
        p.StartColor = color;
        p.StartColorMax = new Color(1f, 1f, 1f, 1f);
        p.SortingOrder = 5;
        p.Transform.LocalPosition = at;
        return p;
    }

    /// <summary>
    /// The default path has to match the default name in Body; otherwise the clips would no longer
    /// find the sprite.
    /// </summary>
    private static TransformTrack Track(TransformChannel channel, string path = "Body") => new(channel) { Path = path };

    /// <summary>
    /// Moves up to the given height at half time and back, with equal first and last keys so the
    /// loop has no jump; a negative height dips instead. The constant scale track brings the sprite
    /// back to its size after a state that changed it. Example: 1.6 seconds and 0.04 peak at 0.8
    /// seconds.
    /// </summary>
    private static AnimationClip Hover(string name, float seconds, float height, float scale) =>
        new AnimationClip(name, seconds, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(seconds / 2f, new Vector3(0, height, 0)).Key(seconds, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(seconds, new Vector3(scale)));

    // ---- Zuffin ----

    private static void BuildZuffin(SceneObject root)
    {
        // The clips write absolute scales to the body, so sprite and clips share this one value.
        // If they differed, the figure would change size as soon as it moved.
        const float scale = 0.62f;
        Body(root, GameArt.RobotPath("Zuffin"), scale, order: 1);
        var dust = Sparks(root, "Footstep Dust", new Color(0.75f, 0.7f, 0.6f, 0.8f), 6, new Vector3(0, 0.05f, 0));
        // Replaces the 1.5 to 3.5 set by Sparks, so the dust spreads slowly around the feet.
        dust.StartSpeed = new ParticleRange(0.4f, 1.1f);
        var animator = root.Add<Animator>();
        // Two hops per loop: the body peaks at 0.2 and 0.6 seconds and touches down at 0, 0.4 and
        // 0.8, while it rocks from -6 to 6 degrees and back. First and last keys match, so the
        // loop runs on smoothly.
        var walk = new AnimationClip("Walk", ZUFFIN_STEP_SECONDS, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(ZUFFIN_STEP_SECONDS * 0.25f, new Vector3(0, 0.14f, 0))
                .Key(ZUFFIN_STEP_SECONDS * 0.5f, Vector3.Zero).Key(ZUFFIN_STEP_SECONDS * 0.75f, new Vector3(0, 0.14f, 0)).Key(ZUFFIN_STEP_SECONDS, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, new Vector3(0, 0, -6)).Key(ZUFFIN_STEP_SECONDS * 0.5f, new Vector3(0, 0, 6)).Key(ZUFFIN_STEP_SECONDS, new Vector3(0, 0, -6)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(ZUFFIN_STEP_SECONDS, new Vector3(scale)));
        // The footsteps fall on the landings, at 0.4 seconds and, for the other foot, at 0.784,
        // just inside the loop rather than on the point where it wraps.
        walk.AddEventAtSeconds(ZUFFIN_STEP_SECONDS * 0.5f, nameof(ZuffinHeroicController.EmitFootStepFrontRight));
        walk.AddEventAtSeconds(ZUFFIN_STEP_SECONDS * 0.98f, nameof(ZuffinHeroicController.EmitFootStepFrontLeft));
        var win = new AnimationClip("Win", 0.7f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0.6f, 0)).Key(0.6f, Vector3.Zero).Key(0.7f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(0.7f, new Vector3(scale)));
        var controller = new AnimatorController("Zuffin");
        controller.AddParameter(ZuffinHeroicController.WALK_BOOL, AnimatorParameterType.Bool);
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", Hover("Idle", 1.6f, 0.04f, scale));
        var walkState = controller.AddState("Walk", walk);
        var winState = controller.AddState("Win", win);
        // One bool drives both directions: set, it starts the walk; cleared, the next transition
        // leads back to Idle.
        idleState.AddTransition(walkState).When(ZuffinHeroicController.WALK_BOOL).WithDuration(0.05f);
        walkState.AddTransition(idleState).When(ZuffinHeroicController.WALK_BOOL, ConditionMode.IfNot).WithDuration(0.1f);
        // Win can cut into either other state. No transition leads out of it, so its loop goes on
        // once triggered.
        controller.BaseLayer.AddAnyStateTransition(winState).When("Win").WithDuration(0.1f);
        animator.Controller = controller;
        var zuffin = root.Add<ZuffinHeroicController>();
        zuffin.zuffinAnimator = animator;
        zuffin.walkAnimation = walk;
        zuffin.speed = ZUFFIN_SPEED;
        // Both feet share one particle system, so left and right steps raise dust at the same
        // point under the body.
        zuffin.footStepFrontLeft = dust;
        zuffin.footStepFrontRight = dust;
    }

    // ---- T5K9 ----

    private static void BuildCompactor(SceneObject root)
    {
        var s = new Vector3(WorldLayouts.RobotScale);
        Body(root, GameArt.RobotPath("T5K9"), WorldLayouts.RobotScale);
        // The waiting place, 4.5 units left of the spot. The body alone is shifted; the root
        // already stands where the robot will end up.
        var out_ = new Vector3(-4.5f, 0, 0);
        var waiting = new AnimationClip("Out", 1f, loop: true).Add(Track(TransformChannel.LocalPosition).Key(0f, out_).Key(1f, out_));
        // Slides in leaning by -10 degrees, overshoots by 0.25 at 1.1 seconds, hops back past the
        // spot at 1.35 and comes to rest upright at 1.6.
        var enter = new AnimationClip("Enter", 1.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, out_).Key(1.1f, new Vector3(0.25f, 0, 0)).Key(1.35f, new Vector3(-0.1f, 0.15f, 0)).Key(1.6f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, new Vector3(0, 0, -10)).Key(1.1f, new Vector3(0, 0, -10)).Key(1.35f, new Vector3(0, 0, 8)).Key(1.6f, Vector3.Zero));
        // The event lies on the very end of the clip, the moment at which the exit transition to
        // Idle also falls due, so the arrival is reported with the robot at its place.
        enter.AddEventAtSeconds(1.6f, nameof(TrashCompactorT5K9Behaviour.EndDoEnterT5K9));
        // Starts squashed, 12 percent wider and 14 percent lower, and regains its shape by the top
        // of the hop at 0.18 seconds. It lands at 0.36 and rests until 0.45.
        var hack = new AnimationClip("Happy Hacking", 0.45f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.18f, new Vector3(0, 0.35f, 0)).Key(0.36f, Vector3.Zero).Key(0.45f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(WorldLayouts.RobotScale * 1.12f, WorldLayouts.RobotScale * 0.86f, 1)).Key(0.18f, s).Key(0.45f, s));
        // One full turn during a jump that lands at 0.7 seconds, then a short rest. 360 degrees
        // looks the same as 0, so the loop restarts without a visible turn back.
        var veryHappy = new AnimationClip("Very Happy", 0.9f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.35f, new Vector3(0, 1.0f, 0)).Key(0.7f, Vector3.Zero).Key(0.9f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.7f, new Vector3(0, 0, 360)));
        var controller = new AnimatorController("T5K9 Compactor");
        controller.AddParameter(TrashCompactorT5K9Behaviour.ENTER_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(TrashCompactorT5K9Behaviour.HAPPY_HACKING_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(TrashCompactorT5K9Behaviour.VERY_HAPPY_TRIGGER, AnimatorParameterType.Trigger);
        var outState = controller.AddState("Out", waiting);
        var enterState = controller.AddState("Enter", enter);
        var idleState = controller.AddState("Idle", Hover("Idle", 2f, 0.08f, WorldLayouts.RobotScale));
        var hackState = controller.AddState("Happy Hacking", hack);
        var happyState = controller.AddState("Very Happy", veryHappy);
        // The enter trigger is the one way out of the waiting state, so the robot stays outside
        // until it is sent.
        outState.AddTransition(enterState).When(TrashCompactorT5K9Behaviour.ENTER_TRIGGER);
        enterState.AddTransition(idleState).AtExitTime(1f);
        // Hacking starts from Idle and returns there when its clip ends. There is no such
        // transition from Out or Enter, so the robot must have arrived first.
        idleState.AddTransition(hackState).When(TrashCompactorT5K9Behaviour.HAPPY_HACKING_TRIGGER).WithDuration(0.04f);
        hackState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.05f);
        idleState.AddTransition(happyState).When(TrashCompactorT5K9Behaviour.VERY_HAPPY_TRIGGER).WithDuration(0.1f);
        // This second way into Very Happy lets the robot break off a hack instead of finishing it.
        // Nothing leads out of Very Happy.
        hackState.AddTransition(happyState).When(TrashCompactorT5K9Behaviour.VERY_HAPPY_TRIGGER).WithDuration(0.1f);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        var compactor = root.Add<TrashCompactorT5K9Behaviour>();
        compactor.myAnimator = animator;
        compactor.myTileColor = T5K9_TILE_COLOR;
        // The lamp on its head runs from blue through green and back every two seconds.
        var lamp = new SceneObject(T5K9_LAMP, root.Transform).Add<SpriteRenderer>();
        lamp.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        lamp.Material.Blend = BlendMode.Additive;
        // One above the body's order of 0, so the glow is drawn over the head.
        lamp.SortingOrder = 1;
        lamp.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        lamp.Transform.LocalScale = new Vector3(0.5f);
        var light = lamp.SceneObject.Add<Visuals.T5K9LightController>();
        light.t5k9Renderer = lamp;
        light.materialIndex = 0;
        light.gradientChangeSpeed = T5K9_LAMP_SPEED;
        // The first and last colours are equal, so the wrap from 1 back to 0 shows no jump. At
        // half a pass per second the green in the middle comes after one second.
        light.colorGradient = new Gradient(new[]
        {
            new Gradient.ColorKey(0f, new Color(0.35f, 0.7f, 1f, 0.9f)),
            new Gradient.ColorKey(0.5f, new Color(0.55f, 1f, 0.5f, 0.9f)),
            new Gradient.ColorKey(1f, new Color(0.35f, 0.7f, 1f, 0.9f)),
        });
    }

    public const string T5K9_LAMP = "Head Lamp";
    /// <summary>Passes of the compactor's lamp through its colours per second.</summary>
    public const float T5K9_LAMP_SPEED = 0.5f;

    // ---- The air battle ----

    private static AnimationClip Lunge(string name, float seconds, float dx, float scale) =>
        new AnimationClip(name, seconds)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(seconds * 0.3f, new Vector3(dx, 0, 0)).Key(seconds, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(seconds, new Vector3(scale)));

    /// <summary>
    /// A swing that dies down and ends upright. With 0.6 seconds and 18 degrees it reaches 18 at
    /// 0.12 seconds, -18 at 0.27, 9 at 0.42 and 0 at the end.
    /// </summary>
    private static AnimationClip Shake(string name, float seconds, float scale, float angle) =>
        new AnimationClip(name, seconds)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(seconds * 0.2f, new Vector3(0, 0, angle)).Key(seconds * 0.45f, new Vector3(0, 0, -angle))
                .Key(seconds * 0.7f, new Vector3(0, 0, angle * 0.5f)).Key(seconds, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(seconds, new Vector3(scale)));

    private static void BuildPradmik(SceneObject root)
    {
        Body(root, WorldArt.SHIP_PATH, SHIP_SCALE);
        var fighter = root.Add<BattleActorController>();
        fighter.hitParticle = Sparks(root, "Hit Sparks", new Color(1f, 0.7f, 0.3f, 1f), 18, Vector3.Zero);
        var shooter = root.Add<ShooterController>();
        shooter.shotTemplate = ResourceLibrary.LoadTemplate(SHOT);
        shooter.impactTemplate = ResourceLibrary.LoadTemplate(IMPACT);
        // The order matters: PlaceAirBattle aims index 0, the upper cannon, at foe 1 and index 1,
        // the lower one, at foe 2.
        shooter.cannons = new[] { new Vector3(0.45f, 0.1f, 0), new Vector3(0.45f, -0.15f, 0) }
            .Select((at, i) =>
            {
                var cannon = new SceneObject("Cannon " + i, root.Transform);
                cannon.Transform.LocalPosition = at;
                // Points straight ahead along +X until PlaceAirBattle aims the cannon at its foe.
                cannon.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitZ);
                return cannon.Transform;
            }).ToArray();
        shooter.shotSpeed = SHOT_SPEED;
        shooter.shotDistance = 7.5f;
        shooter.currentCannonIndex = 1;
        shooter.nextCannonMethod = ShooterController.NextCannonMethod.Lineal;
        shooter.shotSound = "PradmikShot";
        // The negative distance makes the ship recoil by 0.25, away from its foes, and slide back.
        // The two attacks move alike but need clips of their own, since the clip decides which foe
        // is reported as hit.
        var left = Lunge("AttackLeft", 0.9f, -0.25f, SHIP_SCALE);
        var right = Lunge("AttackRight", 0.9f, -0.25f, SHIP_SCALE);
        foreach (var clip in new[] { left, right })
        {
            // Two shots per attack, at 0.1 and 0.3 seconds, both before the attack state reports
            // its hit.
            clip.AddEventAtSeconds(0.1f, nameof(ShooterController.Shoot));
            clip.AddEventAtSeconds(0.3f, nameof(ShooterController.Shoot));
        }
        var hit = Shake("Hit", 0.6f, SHIP_SCALE, 18f);
        hit.AddEventAtSeconds(0.02f, nameof(BattleActorController.PlayHitParticle));
        // Flies one round loop in 2.4 seconds, up to 1.6 units ahead, over the top and back
        // underneath, while turning once around itself.
        var win = new AnimationClip("Win", 2.4f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.6f, new Vector3(0.8f, 0.6f, 0)).Key(1.2f, new Vector3(1.6f, 0, 0))
                .Key(1.8f, new Vector3(0.8f, -0.4f, 0)).Key(2.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1.2f, new Vector3(0, 0, 180)).Key(2.4f, new Vector3(0, 0, 360)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(SHIP_SCALE)).Key(2.4f, new Vector3(SHIP_SCALE)));
        var controller = new AnimatorController("Pradmik Fighter");
        foreach (var trigger in new[] { "AttackLeft", "AttackRight", "Hit", "Win", "Attack" }) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", Hover("Idle", 1.8f, 0.15f, SHIP_SCALE));
        // The clip's name serves as state name and as trigger name, so a clip added here needs a
        // parameter of the same name in the list above.
        foreach (var clip in new[] { left, right, hit })
        {
            var state = controller.AddState(clip.Name, clip);
            controller.BaseLayer.AddAnyStateTransition(state).When(clip.Name).WithDuration(0.05f);
            state.AddTransition(idleState).AtExitTime(1f).WithDuration(0.05f);
            // The volley reaches its foe: the battle above the fighter hears of it.
            var reached = clip == left ? nameof(VelmoranAirBattleController.OnPlayerShootsFoe1) : clip == right ? nameof(VelmoranAirBattleController.OnPlayerShootsFoe2) : null;
            // Hit has no message to send. For the attacks, 0.6 is a share of the clip: 0.54 of 0.9
            // seconds, after both shots have left.
            if (reached != null)
                state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnNormalizedTime, delay = 0.6f, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = reached });
        }
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Win", win)).When("Win").WithDuration(0.1f);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        fighter.myAnimator = animator;
    }

    private static void BuildDrovik(SceneObject root)
    {
        var body = Body(root, WorldArt.SHIP_PATH, SHIP_SCALE * 0.9f);
        body.Color = new Color(1f, 0.55f, 0.55f, 1f);
        // Must equal the scale given to the body above, 0.648, because the clips write it back to
        // the sprite.
        var scale = SHIP_SCALE * 0.9f;
        var ship = root.Add<ShipBattleActorController>();
        ship.hitParticle = Sparks(root, "Hit Sparks", new Color(1f, 0.9f, 0.4f, 1f), 16, Vector3.Zero);
        ship.dieEffectTemplate = ResourceLibrary.LoadTemplate(EXPLOSION);
        // The lunge goes along local +X. On a spot mirrored by facingLeft that is to the left,
        // towards the player's fighter.
        var attack = Lunge("Attack", 0.8f, 0.5f, scale);
        var hit = Shake("Hit", 0.6f, scale, 22f);
        hit.AddEventAtSeconds(0.02f, nameof(BattleActorController.PlayHitParticle));
        // Besides shaking, the sprite flickers twice between its red tint and pale blue. The last
        // key repeats the tint set on the body, so the ship leaves the state in its own colour.
        var shock = Shake("Electrocuted", 0.8f, scale, 10f)
            .Add(new ColorTrack(static (o, c) => { if (o.Get<SpriteRenderer>() is { } r) r.Color = c; }) { Path = "Body" }
                .Key(0f, new Color(1f, 0.55f, 0.55f, 1f)).Key(0.2f, new Color(0.6f, 0.9f, 1f, 1f)).Key(0.4f, new Color(1f, 0.55f, 0.55f, 1f))
                .Key(0.6f, new Color(0.6f, 0.9f, 1f, 1f)).Key(0.8f, new Color(1f, 0.55f, 0.55f, 1f)));
        shock.AddEventAtSeconds(0.02f, nameof(BattleActorController.PlayHitParticle));
        var destroy = new AnimationClip("Destroy", 1f, loop: true)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1f, new Vector3(0, 0, 360)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(1f, new Vector3(scale * 0.8f)));
        var controller = new AnimatorController("Drovik Fighter");
        foreach (var trigger in new[] { "Attack", "Hit", "Electrocuted", "Destroy", "Win" }) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        controller.AddParameter("Anim alt", AnimatorParameterType.Bool);
        controller.AddParameter("Faint", AnimatorParameterType.Bool);
        var idleState = controller.AddState("Idle", Hover("Idle", 1.6f, 0.12f, scale));
        var altState = controller.AddState("Idle Alt", Hover("Idle Alt", 2.3f, -0.2f, scale));
        // Attack, Hit and Electrocuted return to Idle. While the bool is set, this transition then
        // takes the ship on to Idle Alt, so those states need no second exit.
        idleState.AddTransition(altState).When("Anim alt").WithDuration(0.2f);
        foreach (var clip in new[] { attack, hit, shock })
        {
            var state = controller.AddState(clip.Name, clip);
            controller.BaseLayer.AddAnyStateTransition(state).When(clip.Name).WithDuration(0.05f);
            state.AddTransition(idleState).AtExitTime(1f).WithDuration(0.05f);
        }
        // Destroy can interrupt the other states and has no way out, so the ship keeps spinning
        // and shrinking to 80 percent in a loop.
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Destroy", destroy)).When("Destroy").WithDuration(0.05f);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        ship.myAnimator = animator;
        ship.onWinTrigger = "";
    }

    private static void BuildShot(SceneObject root)
    {
        var glow = root.Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Color = new Color(0.45f, 1f, 1f, 0.95f);
        // Shots are drawn over the hit sparks at 5 and under the impact and explosion bursts at 7.
        glow.SortingOrder = 6;
        // Squeezes the round glow into a streak about twice as long as it is high. The sprite sits
        // on the root here, so the scale applies to the shot as a whole.
        root.Transform.LocalScale = new Vector3(0.35f, 0.18f, 1f);
        root.Add<ShotController>().Reset();
    }

    private static void BuildBurst(SceneObject root, Color color, int count, float size, bool loop)
    {
        var p = root.Add<ParticleSystem>();
        // Unlike Sparks, this burst is its own object and starts by itself as soon as the effect
        // appears.
        p.PlayOnAwake = true;
        p.Looping = loop;
        p.Duration = 1f;
        p.EmissionRate = 0f;
        p.Bursts.Add((0f, count));
        p.Shape = ParticleShape.Circle;
        p.StartLifetime = new ParticleRange(0.3f, 0.8f);
        p.StartSpeed = new ParticleRange(1f, 4f);
        // The given size is the upper limit and 40 percent of it the lower one, so 0.5 gives
        // particles of 0.2 to 0.5.
        p.StartSize = new ParticleRange(size * 0.4f, size);
        p.StartColor = color;
        p.StartColorMax = new Color(1f, 1f, 0.8f, 1f);
        p.SortingOrder = 7;
    }
}
