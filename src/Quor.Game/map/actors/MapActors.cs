using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Audio;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Maps.Cinematics;

namespace QuorCasual.Maps;

/// <summary>
/// The chapters' animated scenery beside the map's path, each actor standing ahead of the camera pose of its
/// node: on the first planet the pecking creature, the giant worm, the speeder and the ship Brastova, which takes
/// off when the chapter's first gate has opened (a gate action played by the map); on the second planet its ship,
/// which lands after each automatic camera move, and brings the level it stands by: when that level has just become
/// the next one, the map plays the ship's arrival, whose landing ends by opening the level's information. The first planet also has four signal towers along its path whose
/// lights flare, each with its own sound, the first time the map camera passes them.
/// </summary>
public static class MapActors
{
    public const string TAKE_OFF_KEY = "orvessa_gate_takeoff";
    public const string ARRIVAL_KEY = "velmoran_ship_arrival";
    /// <summary>Seconds from the start of the ship's arrival to the opening of the level it brings: its landing's length and a beat.</summary>
    public const float ARRIVAL_OPENS_AT = 1.7f;
    /// <summary>The first planet's first gate: level 10 (index 9).</summary>
    public const int ORVESSA_GATE_LEVEL = 10;
    public const int PECKER_NODE = 1, WORM_NODE = 4, SPEEDER_NODE = 6, ORVESSA_SHIP_NODE = 9, VELMORAN_SHIP_NODE = 4;
    /// <summary>The nodes whose camera poses carry the first planet's signal towers, in trigger order.</summary>
    public static readonly int[] ORVESSA_TOWER_NODES = [2, 7, 12, 16];
    /// <summary>Radius of a tower's trigger volume around its node's camera pose, and of the camera's own volume.</summary>
    public const float TOWER_TRIGGER_RADIUS = 1.5f, CAMERA_TRIGGER_RADIUS = 0.5f;
    /// <summary>The layer the map's taps skip.</summary>
    public const string IGNORE_RAYCAST_LAYER = "Ignore Raycast";

    public static void AddTo(SceneObject root, string chapter, CustomActionEnterMapListener listener, Transform camera)
    {
        switch (chapter)
        {
            case QuorManager.ORVESSA_MAP:
                Pecker(root, chapter);
                Worm(root, chapter);
                Speeder(root, chapter);
                listener.customActions.Add(OrvessaShip(root, chapter));
                SignalTowers(root, chapter, camera);
                break;
            case QuorManager.VELMORAN_MAP:
                listener.customActions.Add(VelmoranShip(root, chapter));
                break;
        }
    }

    /// <summary>An actor ahead of node <paramref name="node"/>'s camera pose, facing that camera, with its picture on a "Body" child.</summary>
    private static (SceneObject Actor, SpriteRenderer Body) Place(SceneObject root, string chapter, string name, int node, Vector3 offset, string picture, float height)
    {
        var progression = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression : null;
        var rotation = Quaternion.Identity;
        var pose = progression?.GetNodePosition(chapter, node, out _, out rotation) ?? Vector3.Zero;
        var actor = new SceneObject(name, root.Transform);
        actor.Transform.Position = pose + Vector3.Transform(offset, rotation);
        actor.Transform.Rotation = rotation;
        var body = new SceneObject("Body", actor.Transform).Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(picture);
        body.SortingOrder = 40;
        if (body.Sprite is { } s && s.WorldSize.Y > 0f) body.Transform.LocalScale = Vector3.One * (height / s.WorldSize.Y);
        return (actor, body);
    }

    private static TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Body" };

    private static ParticleSystem Dust(SceneObject actor, Color color)
    {
        var p = new SceneObject("Dust", actor.Transform).Add<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.5f;
        p.EmissionRate = 0f;
        p.Bursts.Add((0f, 24));
        p.Shape = ParticleShape.Circle;
        p.StartLifetime = new ParticleRange(0.4f, 0.9f);
        p.StartSpeed = new ParticleRange(0.6f, 1.6f);
        p.StartSize = new ParticleRange(0.08f, 0.2f);
        p.StartColor = color;
        p.SortingOrder = 41;
        return p;
    }

    private static SceneObject Shadow(SceneObject actor)
    {
        var shadow = new SceneObject("Shadow", actor.Transform).Add<SpriteRenderer>();
        shadow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        shadow.Color = new Color(0f, 0f, 0f, 0.45f);
        shadow.SortingOrder = 39;
        shadow.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        shadow.Transform.LocalScale = new Vector3(1.2f, 0.3f, 1f);
        return shadow.SceneObject;
    }

    /// <summary>The pecking creature: it lands (its shadow shows), pecks three times with a spark at each bite and flies up again, for ever.</summary>
    private static void Pecker(SceneObject root, string chapter)
    {
        var (actor, _) = Place(root, chapter, "Map Skrevvit", PECKER_NODE, new Vector3(-2.4f, -1f, 9f), CreatureArt.Path(CreatureArt.SKREVVIT), 1.1f);
        var pecker = actor.Add<Orvessa.SkrevvitController>();
        pecker.spark = Dust(actor, new Color(1f, 0.9f, 0.4f, 1f));
        pecker.shadow = Shadow(actor);
        var round = new AnimationClip("Peck", 5f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, new Vector3(0, 3f, 0)).Key(0.8f, Vector3.Zero).Key(4.2f, Vector3.Zero).Key(5f, new Vector3(0, 3f, 0)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1.2f, Vector3.Zero).Key(1.4f, new Vector3(0, 0, 28)).Key(1.6f, Vector3.Zero)
                .Key(2.2f, new Vector3(0, 0, 28)).Key(2.4f, Vector3.Zero).Key(3f, new Vector3(0, 0, 28)).Key(3.2f, Vector3.Zero));
        round.AddEventAtSeconds(0.8f, nameof(Orvessa.SkrevvitController.OnLand));
        foreach (var at in new[] { 1.4f, 2.2f, 3f }) round.AddEventAtSeconds(at, nameof(Orvessa.SkrevvitController.LaunchTriggerEvent), 0);
        actor.Add<Animator>().Controller = Looping("Map Skrevvit", round);
    }

    /// <summary>The giant worm: it bursts out of the sand and dives back, its shadow shown while it is out.</summary>
    private static void Worm(SceneObject root, string chapter)
    {
        var (actor, _) = Place(root, chapter, "Map Vorlagan", WORM_NODE, new Vector3(2.6f, -1.2f, 10f), MechanicsArt.WORM_HEAD, 1.8f);
        var worm = actor.Add<Orvessa.VorlaganWormController>();
        worm.sandParticle = Dust(actor, new Color(0.95f, 0.8f, 0.5f, 1f));
        worm.shadow = Shadow(actor);
        worm.shadow.SetActive(false);
        var scale = actor.FindChild("Body")!.Transform.LocalScale;
        var down = new Vector3(scale.X, 0f, 1f);
        var emerge = new AnimationClip("Emerge", 6f, loop: true)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(2f, down).Key(2.5f, scale).Key(4f, scale).Key(4.5f, down).Key(6f, down))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(2.5f, Vector3.Zero).Key(3f, new Vector3(0, 0, 10)).Key(3.5f, new Vector3(0, 0, -10)).Key(4f, Vector3.Zero));
        emerge.AddEventAtSeconds(2f, nameof(Orvessa.VorlaganWormController.EmitParticle));
        emerge.AddEventAtSeconds(2.2f, nameof(Orvessa.VorlaganWormController.ShowShadow));
        emerge.AddEventAtSeconds(4.4f, nameof(Orvessa.VorlaganWormController.EmitParticle));
        emerge.AddEventAtSeconds(4.5f, nameof(Orvessa.VorlaganWormController.HideShadow));
        actor.Add<Animator>().Controller = Looping("Map Vorlagan", emerge);
    }

    /// <summary>The speeder: Sovri races back and forth beside the path; its engine loop starts whenever it comes into view.</summary>
    private static void Speeder(SceneObject root, string chapter)
    {
        var (actor, body) = Place(root, chapter, "Map Speeder", SPEEDER_NODE, new Vector3(0f, -1.4f, 11f), GameArt.RobotPath("Scout"), 1.2f);
        actor.Add<AudioSource>();
        var speeder = body.SceneObject.Add<Orvessa.SovriSpeederController>();
        speeder.audioSource = actor.Get<AudioSource>();
        var race = new AnimationClip("Race", 8f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, new Vector3(-6f, 0, 0)).Key(3.5f, new Vector3(6f, 0, 0)).Key(4f, new Vector3(6f, 0, 0)).Key(7.5f, new Vector3(-6f, 0, 0)).Key(8f, new Vector3(-6f, 0, 0)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, new Vector3(0, 0, -6)).Key(3.5f, new Vector3(0, 0, -6)).Key(4f, new Vector3(0, 180, -6)).Key(7.5f, new Vector3(0, 180, -6)).Key(8f, new Vector3(0, 0, -6)));
        actor.Add<Animator>().Controller = Looping("Map Speeder", race);
    }

    /// <summary>
    /// The signal towers: each stands beside the path ahead of its node, with a trigger volume on the node's camera
    /// pose. The map camera carries a trigger volume and the trigger camera, so passing a pose flares that tower's
    /// light ("Start") and plays its sound, once per map load.
    /// </summary>
    private static void SignalTowers(SceneObject root, string chapter, Transform camera)
    {
        var progression = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression : null;
        var animators = new Animator?[ORVESSA_TOWER_NODES.Length];
        var triggers = new Transform?[ORVESSA_TOWER_NODES.Length];
        for (var i = 0; i < ORVESSA_TOWER_NODES.Length; i++)
        {
            var node = ORVESSA_TOWER_NODES[i];
            var side = i % 2 == 0 ? 3f : -3f;
            var (actor, _) = Place(root, chapter, "Map Signal Tower " + i, node, new Vector3(side, -0.6f, 10f), WorldArt.TowerPath("Chapter1"), 2.2f);
            var light = new SceneObject("Light", actor.Transform).Add<SpriteRenderer>();
            light.Sprite = GameArt.Get(FxArt.GLOW_PATH);
            light.Color = new Color(0.5f, 0.95f, 1f, 0.8f);
            light.SortingOrder = 41;
            light.Transform.LocalPosition = new Vector3(0f, 1.9f, -0.1f);
            light.Transform.LocalScale = Vector3.Zero;
            animators[i] = actor.Add<Animator>();
            animators[i]!.Controller = TowerFlare();

            // Taps on the map do not stop at a trigger volume.
            var point = new SceneObject("Signal Trigger " + i, root.Transform) { Layer = Layers.NameToLayer(IGNORE_RAYCAST_LAYER) };
            point.Transform.Position = progression?.GetNodePosition(chapter, node, out _, out _) ?? new Vector3(0f, 0f, node * 10f);
            var volume = point.Add<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = TOWER_TRIGGER_RADIUS;
            triggers[i] = point.Transform;
        }
        var own = camera.Owner.Add<SphereCollider>();
        own.IsTrigger = true;
        own.Radius = CAMERA_TRIGGER_RADIUS;
        var trigger = camera.Owner.Add<QuorCasual.Maps.Cameras.TriggerCamera>();
        trigger.animators = animators;
        trigger.triggers = triggers;
    }

    /// <summary>A tower light: dark until "Start", then two flares and dark again.</summary>
    private static AnimatorController TowerFlare()
    {
        var controller = new AnimatorController("Map Signal Tower");
        controller.AddParameter("Start", AnimatorParameterType.Trigger);
        var light = new TransformTrack(TransformChannel.LocalScale) { Path = "Light" };
        var dark = new AnimationClip("Dark", 1f, loop: true).Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Light" }.Key(0f, Vector3.Zero).Key(1f, Vector3.Zero));
        var flare = new AnimationClip("Flare", 1.6f).Add(light.Key(0f, Vector3.Zero).Key(0.25f, Vector3.One * 2.4f).Key(0.6f, Vector3.One * 0.8f)
            .Key(0.85f, Vector3.One * 2f).Key(1.6f, Vector3.Zero));
        var darkState = controller.AddState("Dark", dark);
        var flareState = controller.AddState("Flare", flare);
        darkState.AddTransition(flareState).When("Start");
        flareState.AddTransition(darkState).AtExitTime(1f);
        return controller;
    }

    public const string ENGINE_GLOW = "Engine Glow";

    /// <summary>A pulsing glow under a map ship's engine, started by the ship's own "StartEngine".</summary>
    private static GlowLooper EngineGlow(SceneObject actor)
    {
        var glow = new SceneObject(ENGINE_GLOW, actor.Transform).Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Material.Blend = BlendMode.Additive;
        glow.Material.Color = new Color(0.45f, 0.9f, 1f, 0.3f);
        glow.SortingOrder = 39;
        glow.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        glow.Transform.LocalScale = new Vector3(1.6f, 0.8f, 1f);
        var looper = actor.Add<GlowLooper>();
        looper._renderer = glow;
        return looper;
    }

    private static AnimatorController Looping(string name, AnimationClip clip)
    {
        var controller = new AnimatorController(name);
        controller.AddState(clip.Name, clip);
        return controller;
    }

    /// <summary>
    /// The first planet's ship beside its first gate: when that gate has opened and the camera has come to rest, the
    /// map plays its take-off (under an input lock), and its end reports the action done.
    /// </summary>
    private static CustomActionEnterMapListener.CustomActionEnterMap OrvessaShip(SceneObject root, string chapter)
    {
        var (actor, _) = Place(root, chapter, "Map Brastova", ORVESSA_SHIP_NODE, new Vector3(2.4f, -1f, 9f), WorldArt.SHIP_PATH, 1.4f);
        var cinematic = actor.Add<CinematicActor>();
        cinematic.AssignKey(TAKE_OFF_KEY);
        var ship = actor.Add<Orvessa.BrastovaController>();
        ship.sandParticle = Dust(actor, new Color(0.95f, 0.8f, 0.5f, 1f));
        // Its engine is dark on the ground and glows from the take-off on.
        ship.glowLooper = EngineGlow(actor);
        var animator = actor.Add<Animator>();
        var controller = new AnimatorController("Map Brastova");
        controller.AddParameter("TakeOff", AnimatorParameterType.Trigger);
        var rest = new AnimationClip("Rest", 3f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.5f, new Vector3(0, 0.08f, 0)).Key(3f, Vector3.Zero));
        var takeOff = new AnimationClip("TakeOff", 3f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 0.5f, 0)).Key(3f, new Vector3(-4f, 9f, 0)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 0, -8)).Key(3f, new Vector3(0, 0, 20)));
        takeOff.AddEventAtSeconds(0.05f, nameof(Orvessa.BrastovaController.PlayParticle));
        takeOff.AddEventAtSeconds(0.1f, nameof(Orvessa.BrastovaController.StartEngine));
        takeOff.AddEventAtSeconds(2.9f, nameof(Orvessa.BrastovaController.WaitAndShowCommingSoon));
        var gone = new AnimationClip("Gone", 2f, loop: true).Add(Track(TransformChannel.LocalPosition).Key(0f, new Vector3(-4f, 9f, 0)).Key(2f, new Vector3(-4f, 9f, 0)));
        // Out of sight, the ship is switched off once the take-off has been reported (its report waits on the ship).
        gone.AddEventAtSeconds(1.5f, nameof(Orvessa.BrastovaController.Disable));
        var restState = controller.AddState("Rest", rest);
        var takeOffState = controller.AddState("TakeOff", takeOff);
        var goneState = controller.AddState("Gone", gone);
        restState.AddTransition(takeOffState).When("TakeOff").WithDuration(0.1f);
        takeOffState.AddTransition(goneState).AtExitTime(1f);
        animator.Controller = controller;
        ship.ship = animator;
        return new CustomActionEnterMapListener.CustomActionEnterMap(TAKE_OFF_KEY,
            new MapEventData { flowAction = MapFlowContext.Planet, range = RangeType.OnlyOne, startLevelNumber = ORVESSA_GATE_LEVEL, endLevelNumber = ORVESSA_GATE_LEVEL, trigger = TriggerType.AfterUnlock },
            new SceneEvent(new SceneCall(ship, nameof(Orvessa.BrastovaController.TakeOff))));
    }

    /// <summary>
    /// The second planet's ship: it hovers, lands each time the camera's automatic move ends and lifts off again after
    /// a while. Right after the win that makes its level the next one, the map plays its arrival (a director: the
    /// landing, then the ship opens its level's information, then the action is reported done).
    /// </summary>
    private static CustomActionEnterMapListener.CustomActionEnterMap VelmoranShip(SceneObject root, string chapter)
    {
        var (actor, _) = Place(root, chapter, "Map Brastova", VELMORAN_SHIP_NODE, new Vector3(-2.4f, -0.8f, 9f), WorldArt.SHIP_PATH, 1.4f);
        var cinematic = actor.Add<CinematicActor>();
        cinematic.AssignKey(ARRIVAL_KEY);
        var ship = actor.Add<Velmoran.BrastovaController>();
        ship.glowLooper = EngineGlow(actor);
        ship.sandParticle = Dust(actor, new Color(0.8f, 0.55f, 0.4f, 1f));
        ship.levelIndex = VELMORAN_SHIP_NODE;
        var animator = actor.Add<Animator>();
        var controller = new AnimatorController("Map Brastova Velmoran");
        controller.AddParameter("Land", AnimatorParameterType.Trigger);
        var hover = new AnimationClip("Hover", 3f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, new Vector3(0, 1.2f, 0)).Key(1.5f, new Vector3(0, 1.4f, 0)).Key(3f, new Vector3(0, 1.2f, 0)));
        var land = new AnimationClip("Land", 1.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, new Vector3(0, 1.2f, 0)).Key(1.2f, Vector3.Zero).Key(1.4f, new Vector3(0, 0.05f, 0)).Key(1.6f, Vector3.Zero));
        land.AddEventAtSeconds(1.2f, nameof(Velmoran.BrastovaController.PlayParticle));
        // Each lift-off (and the first hover) starts the engine's glow again.
        hover.AddEventAtSeconds(0f, nameof(Velmoran.BrastovaController.StartEngine));
        var landed = new AnimationClip("Landed", 6f).Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(6f, Vector3.Zero));
        var hoverState = controller.AddState("Hover", hover);
        var landState = controller.AddState("Land", land);
        var landedState = controller.AddState("Landed", landed);
        hoverState.AddTransition(landState).When("Land").WithDuration(0.1f);
        landState.AddTransition(landedState).AtExitTime(1f);
        // After a while on the ground it lifts off again, to land at the end of the next automatic move.
        landedState.AddTransition(hoverState).AtExitTime(1f).WithDuration(0.6f);
        animator.Controller = controller;
        ship.ship = animator;
        cinematic.myAnimator = animator;

        var directorObject = new SceneObject("Director " + ARRIVAL_KEY, root.Transform);
        directorObject.Add<CinematicActorsLoader>();
        var director = directorObject.Add<SceneDirector>();
        director.AssignKey(ARRIVAL_KEY);
        director.sceneActions.AddRange(new[]
        {
            new SceneDirector.SceneAction { timeline = 0f, action = SceneDirector.ActionOptions.SendTrigger, actor = cinematic, data = "Land" },
            new SceneDirector.SceneAction { timeline = ARRIVAL_OPENS_AT, action = SceneDirector.ActionOptions.SendMessage, actor = cinematic, data = nameof(Velmoran.BrastovaController.OpenLevelScreen) },
            new SceneDirector.SceneAction { timeline = ARRIVAL_OPENS_AT + 0.1f, action = SceneDirector.ActionOptions.ActionCompleted },
            new SceneDirector.SceneAction { timeline = ARRIVAL_OPENS_AT + 0.2f, action = SceneDirector.ActionOptions.SetActive, gameObject = directorObject, data = "false" },
        });
        directorObject.SetActive(false);
        var arrival = new SceneEvent();
        arrival.actions.Add(() => directorObject.SetActive(true));
        // The rule's level is the index of the level that has just become the next one: the ship's own.
        var level = VELMORAN_SHIP_NODE;
        return new CustomActionEnterMapListener.CustomActionEnterMap(ARRIVAL_KEY,
            new MapEventData { flowAction = MapFlowContext.Planet, range = RangeType.OnlyOne, startLevelNumber = level, endLevelNumber = level, ocurrence = OccurrenceType.AnyTime, trigger = TriggerType.AfterWin, blockMapFlow = true },
            arrival);
    }
}
