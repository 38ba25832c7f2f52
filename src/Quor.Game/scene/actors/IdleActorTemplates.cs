using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Layout;
using static QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory.StoryActorTemplates;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The small idle actors of the chapters' layouts, each reacting to one thing of its own: on the first planet KJ7
/// rolling back and forth, a worm popping out of its dunes and a pecking creature beside a scrap pile that breaks
/// when the board grows; a guest of the second planet's bar reacting to connected tiles; in the scrapyard a
/// sparking KJ7, Sovri looking up at every goal reached and a parked ship. The pecking birds of the first planet
/// throw sand and feathers as they peck.
/// </summary>
public static class IdleActorTemplates
{
    public const string SOVRI_ALERT = "sovri-alert";
    public const string KJ7_ROLLING = "kj7-rolling";
    public const string KJ7_SPARKY = "kj7-sparky";
    public const string WORM = "idle-worm";
    public const string SKREVVIT = "idle-skrevvit";
    public const string BAR_GUEST = "bar-guest";
    public const string PARKED_SHIP = "parked-ship";
    public const string SKREVVIT_BUNDLE = "characters/skrevvit";
    /// <summary>The pecking creature's peck, in the first planet's board sounds (it stands only in that planet's layout).</summary>
    public const string SKREVVIT_PECK_AUDIO = "OrvessaLayout_Skrevvit_Peck";
    public const string MURLO_BUNDLE = "characters/murlo";
    public const string STILL = "Still";
    /// <summary>The dune worm's size on the ridge, far behind the robots.</summary>
    public const float WORM_DISTANCE_SCALE = 0.3f;
    public const string SHORT_FLIGHT = "ShortFlight";
    /// <summary>The bar guest's reactions to tiles being connected and collected.</summary>
    public const string CONNECTED_TRIGGER = "Connected";
    public const string COLLECTED_TRIGGER = "Collected";

    /// <summary>The second planet's levels with connection tiles, at which the bar guest stands.</summary>
    public static readonly int[] VelmoranConnectionLevels = { 21, 22, 25 };

    public static void RegisterResources()
    {
        Register(SOVRI_ALERT, BuildAlertSovri);
        Register(KJ7_ROLLING, BuildRollingKj7);
        Register(KJ7_SPARKY, BuildSparkyKj7);
        Register(WORM, BuildWorm);
        Register(SKREVVIT, BuildSkrevvit);
        Register(BAR_GUEST, BuildBarGuest);
        Register(PARKED_SHIP, BuildParkedShip);
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    /// <summary>The idle robots the chapter puts at a spot instead of the plain ones.</summary>
    public static (string Template, string Bundle)? RobotOverride(string layoutTemplate, string robot) => (layoutTemplate, robot) switch
    {
        ("OrvessaLayout", "KJ7") => (KJ7_ROLLING, KJ7_BUNDLE),
        ("ScrapstormLayout", "KJ7") => (KJ7_SPARKY, KJ7_BUNDLE),
        _ => null,
    };

    /// <summary>The layout's own idle actors beyond its robots.</summary>
    public static void PlaceInLayout(SceneObject root, string template, Func<string, Vector3, string, string, ActorLoader> loader)
    {
        switch (template)
        {
            case "OrvessaLayout":
                // Far back on the ridge, small with the distance, behind whatever stands in front.
                var worm = loader("Actor Worm", new Vector3(-1.9f, WorldLayouts.GROUND_TOP - 0.85f, 0f), WORM, WORM_BUNDLE);
                worm.Transform.LocalScale = new Vector3(WORM_DISTANCE_SCALE);
                worm.overwriteScale = true;
                break;
            case "VelmoranLayout":
                Switch(root, "Velmoran", VelmoranConnectionLevels, loader("Actor Bar Guest", new Vector3(0.6f, WorldLayouts.GROUND_TOP - 1.9f, 0f), BAR_GUEST, MURLO_BUNDLE).SceneObject);
                break;
            case "ScrapstormLayout":
                // Sovri has come to the scrapyard: she looks up at every goal reached.
                loader("Actor Alert Sovri", new Vector3(-1.5f, WorldLayouts.GROUND_TOP - 1.9f, 0f), SOVRI_ALERT, SOVRI_BUNDLE);
                loader("Actor Parked Ship", new Vector3(0.9f, WorldLayouts.GROUND_TOP - 1.2f, 0f), PARKED_SHIP, ActorTemplates.PRADMIK_BUNDLE).actorConfiguration = new List<string> { STILL };
                break;
        }
    }

    /// <summary>The creature beside its scrap pile, shown with the idle cage breaker on the levels whose board grows.</summary>
    public static SceneObject PlaceSkrevvit(SceneObject root, Func<string, Vector3, string, string, ActorLoader> loader)
    {
        var spot = loader("Actor Skrevvit", new Vector3(2.3f, WorldLayouts.GROUND_TOP - 1.85f, 0f), SKREVVIT, SKREVVIT_BUNDLE).SceneObject;
        spot.SetActive(false);
        return spot;
    }

    /// <summary>Switches the object on only for the given levels (numbered from 1) of the chapter.</summary>
    private static void Switch(SceneObject root, string chapter, IEnumerable<int> levels, SceneObject shown)
    {
        if (root.Get<BaseLayout>() is not { } layout) return;
        foreach (var level in levels) PlanetScenes.Switch(layout, chapter, level, shown);
    }

    private static Animator AnimatorOf(SceneObject root, AnimatorController controller)
    {
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static ParticleSystem Puff(SceneObject root, string name, Color color, int count, Vector3 at) =>
        ActorTemplates.Sparks(root, name, color, count, at);

    // ---- The first planet ----

    /// <summary>Sovri: she bobs, starts up with a jump on "Alert" and dances on "Win".</summary>
    private static void BuildAlertSovri(SceneObject root)
    {
        Body(root, GameArt.RobotPath("Scout"), WorldLayouts.RobotScale);
        var controller = new AnimatorController("Alert Sovri");
        foreach (var t in new[] { "Alert", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(WorldLayouts.RobotScale));
        Once(controller, idle, new AnimationClip("Alert", 0.9f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.2f, Up(0.55f)).Key(0.45f, Vector3.Zero).Key(0.9f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.2f, Tilt(-12f)).Key(0.5f, Tilt(6f)).Key(0.9f, Vector3.Zero)), "Alert");
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Win", Dance())).When("Win").WithDuration(0.1f);
        var sovri = root.Add<GromdalSovriController>();
        sovri.myAnimator = AnimatorOf(root, controller);
    }

    /// <summary>KJ7 rolling: every 10 s it rolls a little way back into the scene and then forth again; it dances on "Win".</summary>
    private static void BuildRollingKj7(SceneObject root)
    {
        var s = WorldLayouts.RobotScale;
        Body(root, GameArt.RobotPath("KJ7"), s);
        var controller = new AnimatorController("Rolling KJ7");
        foreach (var t in new[] { "GoBack", "GoFront", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var front = controller.AddState(IDLE, Bob(s));
        AnimationClip Roll(string name, float from, float to, string start) => new AnimationClip(name, 1.5f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, Tilt(from)).Key(1.2f, Tilt(to)).Key(1.5f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(1.5f, new Vector3(s)))
            .AddEvent(0f, start);
        var goBack = Roll("GoBack", 8f, 4f, nameof(OrvessaUstrelKJ7Controller.StartGoBack));
        var goFront = Roll("GoFront", -8f, -4f, nameof(OrvessaUstrelKJ7Controller.StartGoFront));
        var back = controller.AddState("Back", Bob(s));
        var backing = controller.AddState("GoBack", goBack);
        var fronting = controller.AddState("GoFront", goFront);
        front.AddTransition(backing).When("GoBack").WithDuration(0.1f);
        backing.AddTransition(back).AtExitTime(1f).WithDuration(0.1f);
        back.AddTransition(fronting).When("GoFront").WithDuration(0.1f);
        fronting.AddTransition(front).AtExitTime(1f).WithDuration(0.1f);
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Win", Dance())).When("Win").WithDuration(0.1f);
        var kj7 = root.Add<OrvessaUstrelKJ7Controller>();
        kj7.myAnimator = AnimatorOf(root, controller);
        kj7.goBackAnim = goBack;
        kj7.goFrontAnim = goFront;
        // It rolls towards the middle of the scene and back; the step is per frame, eased in and out.
        kj7.direction = -Vector3.UnitX;
        kj7.maxSpeed = 0.018f;
        kj7.speed = new Curve(new CurveKey(0f, 0.1f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0.1f));
    }

    /// <summary>A worm of the dunes: hidden at first, it rises on "Up" and sinks again on "Down".</summary>
    private static void BuildWorm(SceneObject root)
    {
        const float s = WORM_SCALE;
        Body(root, MechanicsArt.WORM_HEAD, s).SortingOrder = -5;
        var controller = new AnimatorController("Idle Worm");
        foreach (var t in new[] { "Up", "Down", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up(-0.9f)).Key(1f, Up(-0.9f)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s, 0f, 1f)).Key(1f, new Vector3(s, 0f, 1f))));
        controller.BaseLayer.DefaultState = hidden;
        var rise = controller.AddState("Up", new AnimationClip("Up", 0.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up(-0.9f)).Key(0.45f, Up(0.1f)).Key(0.6f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s, 0f, 1f)).Key(0.45f, new Vector3(s)).Key(0.6f, new Vector3(s))));
        var up = controller.AddState("Sway", new AnimationClip("Sway", 2f, loop: true)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(-6f)).Key(1f, Tilt(6f)).Key(2f, Tilt(-6f)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(2f, new Vector3(s))));
        var sink = controller.AddState("Down", new AnimationClip("Down", 0.5f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.5f, Up(-0.9f)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(0.5f, new Vector3(s, 0f, 1f))));
        hidden.AddTransition(rise).When("Up");
        rise.AddTransition(up).AtExitTime(1f);
        up.AddTransition(sink).When("Down");
        sink.AddTransition(hidden).AtExitTime(1f);
        var worm = root.Add<IdleWormController>();
        worm.myAnimator = AnimatorOf(root, controller);
        // It keeps to its dunes whatever happens on the board.
        worm.onWinTrigger = "";
    }

    /// <summary>
    /// The pecking creature beside a scrap pile: each peck throws chips and every third plucks a scrap; when the board
    /// grows it jumps away and the pile breaks; at the win it plucks once more and hops.
    /// </summary>
    private static void BuildSkrevvit(SceneObject root)
    {
        const float s = 0.55f;
        Body(root, CreatureArt.Path(CreatureArt.SKREVVIT), s);
        var pile = new SceneObject("Scrap Pile", root.Transform);
        pile.Transform.LocalPosition = new Vector3(-0.75f, -0.25f, 0f);
        var scrap = pile.Add<SpriteRenderer>();
        scrap.Sprite = GameArt.Get(GameArt.ButtonPath("Orange"));
        scrap.Color = new Color(0.55f, 0.5f, 0.45f, 1f);
        scrap.SortingOrder = 1;
        var pileController = new AnimatorController("Scrap Pile");
        pileController.AddParameter("Break", AnimatorParameterType.Trigger);
        var whole = pileController.AddState("Whole", new AnimationClip("Whole", 1f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.9f, 0.45f, 1f)).Key(1f, new Vector3(0.9f, 0.45f, 1f))));
        var broken = pileController.AddState("Broken", new AnimationClip("Broken", 0.5f)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.9f, 0.45f, 1f)).Key(0.2f, new Vector3(1.1f, 0.3f, 1f)).Key(0.5f, new Vector3(1.2f, 0.08f, 1f))));
        whole.AddTransition(broken).When("Break");
        var pileAnimator = AnimatorOf(pile, pileController);
        var controller = new AnimatorController("Idle Skrevvit");
        foreach (var t in new[] { "Expand", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var peck = new AnimationClip("Peck", 2.4f, loop: true)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, Tilt(28f)).Key(0.5f, Vector3.Zero).Key(1.1f, Vector3.Zero)
                .Key(1.4f, Tilt(28f)).Key(1.6f, Vector3.Zero).Key(2.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(2.4f, new Vector3(s)))
            .AddEventAtSeconds(0.3f, nameof(IdleSkrevvitController.LaunchTriggerEvent), (int)IdleSkrevvitController.AnimationTriggers.Peck)
            .AddEventAtSeconds(1.4f, nameof(IdleSkrevvitController.LaunchTriggerEvent), (int)IdleSkrevvitController.AnimationTriggers.Pluck);
        var pecking = controller.AddState("Peck", peck);
        var away = new Vector3(1.6f, 0f, 0f);
        var flee = controller.AddState("Expand", new AnimationClip("Expand", 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0.8f, 0.6f, 0f)).Key(0.8f, away))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(0.8f, new Vector3(s))));
        var gone = controller.AddState("Gone", new AnimationClip("Gone", 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, away).Key(1f, away)));
        controller.BaseLayer.AddAnyStateTransition(flee).When("Expand").WithDuration(0.05f);
        flee.AddTransition(gone).AtExitTime(1f);
        var hop = new AnimationClip("Win", 0.8f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.35f, Up(0.5f)).Key(0.7f, Vector3.Zero).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(0.8f, new Vector3(s)));
        pecking.AddTransition(controller.AddState("Win", hop)).When("Win").WithDuration(0.1f);
        var skrevvit = root.Add<IdleSkrevvitController>();
        skrevvit.myAnimator = AnimatorOf(root, controller);
        skrevvit.peckAudioEvent = SKREVVIT_PECK_AUDIO;
        skrevvit.peckParticle = Puff(root, "Peck Chips", new Color(0.7f, 0.65f, 0.55f, 1f), 8, new Vector3(-0.55f, -0.3f, 0f));
        skrevvit.pluckParticle = Puff(root, "Pluck Scrap", new Color(0.85f, 0.8f, 0.7f, 1f), 14, new Vector3(-0.55f, -0.15f, 0f));
        skrevvit.breakScrapParticle = Puff(pile, "Scrap Burst", new Color(0.6f, 0.55f, 0.5f, 1f), 40, Vector3.Zero);
        skrevvit.scrapAnimator = pileAnimator;
    }

    /// <summary>The pecking birds: sand as they come out and go, chips as they peck and feathers as they shake.</summary>
    internal static void BuildPeckers(SceneObject root, AnimatorController controller, AnimationClip peck)
    {
        Body(root, CreatureArt.Path(CreatureArt.PYXA), 0.55f);
        peck.AddEventAtSeconds(0.05f, nameof(IdlePeckersController.PlaySandParticle))
            .AddEventAtSeconds(0.5f, nameof(IdlePeckersController.StopSandParticle))
            .AddEventAtSeconds(0.8f, nameof(IdlePeckersController.PlaySparkParticle))
            .AddEventAtSeconds(1.3f, nameof(IdlePeckersController.PlaySparkParticle))
            .AddEventAtSeconds(1.8f, nameof(IdlePeckersController.PlaySparkParticle))
            .AddEventAtSeconds(2.2f, nameof(IdlePeckersController.PlayFeathersParticle))
            .AddEventAtSeconds(2.6f, nameof(IdlePeckersController.PlaySandParticle))
            .AddEventAtSeconds(2.95f, nameof(IdlePeckersController.StopSandParticle));
        var birds = root.Add<IdlePeckersController>();
        birds.myAnimator = AnimatorOf(root, controller);
        // The scene decides when the birds celebrate.
        birds.onWinTrigger = "";
        var sand = Puff(root, "Sand", new Color(0.95f, 0.82f, 0.55f, 0.85f), 0, new Vector3(0f, -0.2f, 0f));
        sand.Looping = true;
        sand.EmissionRate = 30f;
        birds.sandParticle = sand;
        birds.sparkParticle = Puff(root, "Peck Sparks", new Color(1f, 0.9f, 0.5f, 1f), 6, new Vector3(0.3f, -0.25f, 0f));
        birds.feathersParticle = Puff(root, "Feathers", new Color(0.95f, 0.95f, 1f, 1f), 12, Up(0.2f));
    }

    // ---- The second planet ----

    /// <summary>A guest of the bar: it claps when tiles are connected and cheers when they are collected.</summary>
    private static void BuildBarGuest(SceneObject root)
    {
        const float s = 0.6f;
        Body(root, CreatureArt.Path(CreatureArt.MURLO), s);
        var controller = new AnimatorController("Bar Guest");
        foreach (var t in new[] { CONNECTED_TRIGGER, COLLECTED_TRIGGER, "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(s));
        Once(controller, idle, new AnimationClip(CONNECTED_TRIGGER, 0.8f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(0.2f, new Vector3(s * 1.12f, s * 0.9f, 1f)).Key(0.4f, new Vector3(s)).Key(0.6f, new Vector3(s * 1.12f, s * 0.9f, 1f)).Key(0.8f, new Vector3(s))), CONNECTED_TRIGGER);
        Once(controller, idle, new AnimationClip(COLLECTED_TRIGGER, 1f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.35f, Up(0.6f)).Key(0.7f, Vector3.Zero).Key(1f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(1f, new Vector3(s))), COLLECTED_TRIGGER);
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Win", Dance())).When("Win").WithDuration(0.1f);
        var guest = root.Add<VelmoranBarCharacterController>();
        guest.myAnimator = AnimatorOf(root, controller);
        guest.reactToOnConnected = true;
        guest.triggerOnConnected = CONNECTED_TRIGGER;
        guest.reactToOnCollected = true;
        guest.triggerOnCollected = COLLECTED_TRIGGER;
    }

    // ---- The scrapyard ----

    /// <summary>KJ7 at work in the scrapyard: it bobs and now and then throws a shower of sparks; it dances on "Win".</summary>
    private static void BuildSparkyKj7(SceneObject root)
    {
        var s = WorldLayouts.RobotScale;
        Body(root, GameArt.RobotPath("KJ7"), s);
        var controller = new AnimatorController("Sparky KJ7");
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var work = new AnimationClip("Work", 3f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.5f, Up(0.08f)).Key(3f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(2.2f, Vector3.Zero).Key(2.4f, Tilt(-10f)).Key(2.7f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(3f, new Vector3(s)))
            .AddEventAtSeconds(2.4f, nameof(KJ7SparkyActorController.PlaySparkParticle));
        var working = controller.AddState("Work", work);
        working.AddTransition(controller.AddState("Win", Dance())).When("Win").WithDuration(0.1f);
        var kj7 = root.Add<KJ7SparkyActorController>();
        kj7.myAnimator = AnimatorOf(root, controller);
        kj7.sparkParticle = Puff(root, "Sparks", new Color(1f, 0.85f, 0.3f, 1f), 20, new Vector3(0.45f, 0.1f, 0f));
    }

    /// <summary>A ship in the scrapyard: by its first configuration word it hops on short flights or stands still with its engines off.</summary>
    private static void BuildParkedShip(SceneObject root)
    {
        const float s = 0.5f;
        Body(root, WorldArt.SHIP_PATH, s);
        var flame = new SceneObject("Engine Flame", root.Transform).Add<SpriteRenderer>();
        flame.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        flame.Color = new Color(0.45f, 0.9f, 1f, 0.8f);
        flame.Material.Blend = BlendMode.Additive;
        flame.SortingOrder = -1;
        flame.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        flame.Transform.LocalScale = new Vector3(0.9f, 0.5f, 1f);
        var controller = new AnimatorController("Parked Ship");
        foreach (var b in new[] { SHORT_FLIGHT, STILL }) controller.AddParameter(b, AnimatorParameterType.Bool);
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var hover = controller.AddState(IDLE, new AnimationClip(IDLE, 2.4f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.2f, Up(0.12f)).Key(2.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(2.4f, new Vector3(s))));
        var still = controller.AddState(STILL, new AnimationClip(STILL, 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up(-0.15f)).Key(1f, Up(-0.15f)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(4f)).Key(1f, Tilt(4f)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(1f, new Vector3(s))));
        var hops = controller.AddState(SHORT_FLIGHT, new AnimationClip(SHORT_FLIGHT, 4f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1f, new Vector3(0.4f, 0.9f, 0f)).Key(2f, new Vector3(0.8f, 0f, 0f))
                .Key(3f, new Vector3(0.4f, 0.9f, 0f)).Key(4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(4f, new Vector3(s))));
        hover.AddTransition(still).When(STILL).WithDuration(0.2f);
        hover.AddTransition(hops).When(SHORT_FLIGHT).WithDuration(0.2f);
        var ship = root.Add<ShipIdleFlyingActorController>();
        ship.myAnimator = AnimatorOf(root, controller);
        ship.onWinTrigger = "";
        ship.engineObjects = new List<SceneObject> { flame.SceneObject };
    }
}
