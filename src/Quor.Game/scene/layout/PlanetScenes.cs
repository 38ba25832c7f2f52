using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout.Korvath;
using QuorCasual.Game.WorldRepresentation.Layout.Orvessa;
using QuorCasual.Game.WorldRepresentation.Layout.Velmoran;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// The planets' level scenes beside the board, each switched on by the layout's level settings for its level: on
/// the first planet Sovri crossing the desert, the sleepy robot, the pecking birds, the worms at night and the ship
/// turned on with two buttons; on the
/// second the bar's patrons, the patrolling robots and the arrival at the third chapter, whose ship follows the
/// goal progress and leaves the level by its own flight.
/// </summary>
public static class PlanetScenes
{
    public const string ORVESSA = "Orvessa";
    public const string VELMORAN = "Velmoran";
    /// <summary>Levels by their number in the chapter (1 is the first).</summary>
    public const int DESERT_LEVEL = 14;
    public const int SLEEPY_LEVEL = 2;
    public const int PECKERS_LEVEL = 4;
    public const int NIGHT_LEVEL = 7;
    public const int IGNITION_LEVEL = 9;
    /// <summary>Seconds until each of the ship's buttons has come up.</summary>
    public const float FIRST_BUTTON_SECONDS = 2f;
    public const float SECOND_BUTTON_SECONDS = 8f;

    /// <summary>Below the level HUD's camera (10): canvases draw by their cameras' depth.</summary>
    public const float SHIP_BUTTONS_CAMERA_DEPTH = 9f;
    public const int BAR_LEVEL = 8;
    public const int PATROL_LEVEL = 11;
    public const int ARRIVAL_LEVEL = 15;
    /// <summary>A versus level: Zuffin cuts at a net on each of the player's turns while the fighters battle overhead.</summary>
    public const int RESCUE_LEVEL = 13;
    /// <summary>The other versus level: Sovri and Zuffin, the level's two sides, fight it out under the board.</summary>
    public const int DUEL_LEVEL = 14;
    public const string ARRIVAL_PROGRESS = "Progress";
    public static readonly float[] ArrivalThresholds = { 0.25f, 0.5f, 0.75f, 1f };

    private static readonly float ActorsY = WorldLayouts.GROUND_TOP - 1.9f;

    public static void AddTo(SceneObject root, BaseLayout layout, string template)
    {
        StoryActorTemplates.RegisterResources();
        switch (template)
        {
            case "OrvessaLayout":
                Switch(layout, ORVESSA, DESERT_LEVEL, DesertCrossing(root));
                Switch(layout, ORVESSA, SLEEPY_LEVEL, SleepyRobot(root));
                Switch(layout, ORVESSA, PECKERS_LEVEL, Peckers(root));
                Switch(layout, ORVESSA, NIGHT_LEVEL, WormsAtNight(root));
                Switch(layout, ORVESSA, IGNITION_LEVEL, ShipIgnition(root));
                break;
            case "VelmoranLayout":
                Switch(layout, VELMORAN, BAR_LEVEL, BarPatrons(root));
                Switch(layout, VELMORAN, PATROL_LEVEL, Patrol(root));
                Switch(layout, VELMORAN, ARRIVAL_LEVEL, Arrival(root));
                Switch(layout, VELMORAN, RESCUE_LEVEL, Rescue(root));
                Switch(layout, VELMORAN, DUEL_LEVEL, ZuffinDuel(root));
                break;
        }
    }

    /// <summary>Switches the scene off but on level <paramref name="number"/> (counted from 1) of the chapter.</summary>
    internal static void Switch(BaseLayout layout, string chapter, int number, SceneObject scene)
    {
        scene.SetActive(false);
        layout.customLevelSettings = layout.customLevelSettings.Append(new BaseLayout.CustomLevelSetting
        {
            chapter = chapter,
            levelNumber = number - 1,
            action = BaseLayout.CustomLevelSetting.CustomAction.SetActiveObject,
            layoutObjects = new SceneObject?[] { scene },
        }).ToArray();
    }

    private static SceneObject Scene(SceneObject root, string name) => new(name, root.Transform) { Layer = GameLayers.MIDDLEGROUND };

    private static ActorLoader Loader(SceneObject parent, string name, Vector3 at, string template, string bundle, bool facingRight = false)
    {
        var spot = new SceneObject(name, parent.Transform) { Layer = GameLayers.MIDDLEGROUND };
        spot.Transform.LocalPosition = at;
        spot.Transform.LocalScale = new Vector3(facingRight ? -1f : 1f, 1f, 1f);
        var loader = spot.Add<ActorLoader>();
        loader.actorTemplateName = template;
        loader.bundle = bundle;
        loader.overwriteLayer = true;
        return loader;
    }

    /// <summary>Zuffin beside a net on the ground, between the idle robots.</summary>
    private static SceneObject Rescue(SceneObject root)
    {
        var scene = Scene(root, "Rescue Scene");
        Loader(scene, "Actor Zuffin", Ground(0.9f, -0.1f), StoryActorTemplates.ZUFFIN_RESCUE, StoryActorTemplates.ZUFFIN_BUNDLE);
        return scene;
    }

    /// <summary>Sovri on the left and Zuffin on the right, facing each other: whoever has the turn strikes, and Sovri celebrates the win.</summary>
    private static SceneObject ZuffinDuel(SceneObject root)
    {
        var scene = Scene(root, StoryActorTemplates.DUEL_RECEIVER);
        var duel = scene.Add<OrvessaZuffinBattleController>();
        duel.player1Loader = Loader(scene, "Actor Duel Sovri", Ground(-1.2f), StoryActorTemplates.DUEL_SOVRI, StoryActorTemplates.SOVRI_BUNDLE);
        duel.foe1Loader = Loader(scene, "Actor Duel Zuffin", Ground(1.2f, -0.05f), StoryActorTemplates.DUEL_ZUFFIN, StoryActorTemplates.ZUFFIN_BUNDLE);
        return scene;
    }

    private static Vector3 Ground(float x, float dy = 0f) => new(x, ActorsY + dy, 0);

    /// <summary>Sovri walks from the right towards the left edge one cycle per metal blocker, Zuffin beside her start.</summary>
    private static SceneObject DesertCrossing(SceneObject root)
    {
        var scene = Scene(root, "Desert Crossing");
        var crossing = scene.Add<OrvessaCrossingDesertController>();
        crossing.sovriLoader = Loader(scene, "Actor Sovri", Ground(1.6f), StoryActorTemplates.SOVRI, StoryActorTemplates.SOVRI_BUNDLE);
        crossing.zuffinLoader = Loader(scene, "Actor Zuffin", Ground(2.6f, 0.15f), StoryActorTemplates.ZUFFIN, StoryActorTemplates.ZUFFIN_BUNDLE);
        var origin = new SceneObject("Walk Origin", scene.Transform);
        origin.Transform.LocalPosition = Ground(1.6f);
        var end = new SceneObject("Walk End", scene.Transform);
        end.Transform.LocalPosition = Ground(-2.2f);
        crossing.displacementOrigin = origin.Transform;
        crossing.displacementEnd = end.Transform;
        crossing.maxSpeed = 0.5f;
        crossing.speedCurve = new Curve(new CurveKey(0f, 0.4f), new CurveKey(0.5f, 1.4f), new CurveKey(1f, 0.4f));
        crossing.walkAnimation = new AnimationClip("Sovri Walk", StoryActorTemplates.WALK_SECONDS);
        crossing.sandStorm = SandStorm(scene);
        return scene;
    }

    private static ParticleSystem SandStorm(SceneObject scene)
    {
        var storm = new SceneObject("Sand Storm", scene.Transform) { Layer = GameLayers.MIDDLEGROUND }.Add<ParticleSystem>();
        storm.PlayOnAwake = false;
        storm.Looping = false;
        storm.Duration = 2.5f;
        storm.EmissionRate = 70f;
        storm.StartLifetime = new ParticleRange(1.2f, 2f);
        storm.StartSpeed = new ParticleRange(3f, 6f);
        storm.StartSize = new ParticleRange(0.08f, 0.25f);
        storm.StartColor = new Color(0.95f, 0.8f, 0.5f, 0.8f);
        storm.StartColorMax = new Color(0.8f, 0.6f, 0.35f, 0.5f);
        storm.ConeAngle = 20f;
        storm.SortingOrder = 5;
        storm.Transform.LocalPosition = Ground(5.2f, 0.8f);
        storm.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return storm;
    }

    /// <summary>The sleepy robot under the board: awake at first, it dozes off and each destroyed tile wakes it.</summary>
    private static SceneObject SleepyRobot(SceneObject root)
    {
        var scene = Scene(root, "Sleepy Robot");
        var sleepy = scene.Add<OrvessaSleepyKJ7Controller>();
        sleepy.actorLoader = Loader(scene, "Actor Sleepy KJ7", Ground(0.2f), StoryActorTemplates.SLEEPY_KJ7, StoryActorTemplates.KJ7_BUNDLE);
        sleepy.movementStates = new[]
        {
            new SpeedChangerRunnerLevelsController.MovementState { name = "Asleep", animationTrigger = StoryActorTemplates.SLEEP_TRIGGER },
            new SpeedChangerRunnerLevelsController.MovementState { name = "Awake", animationTrigger = StoryActorTemplates.WAKE_TRIGGER, initialState = true },
        };
        var listener = scene.Add<EventBoardListener>();
        listener.OnAnyTileDestroyed.AddListener(scene, nameof(OrvessaSleepyKJ7Controller.HandleOnAnyTileDestroyed));
        return scene;
    }

    /// <summary>Two flocks of birds on either side under the board, pecking in turns.</summary>
    private static SceneObject Peckers(SceneObject root)
    {
        var scene = Scene(root, "Peckers");
        var peckers = scene.Add<PeckersKJ7Controller>();
        peckers.downPeckersLoader = Loader(scene, "Actor Down Peckers", Ground(-1.3f, -0.2f), StoryActorTemplates.PECKERS, StoryActorTemplates.PECKERS_BUNDLE, facingRight: true);
        peckers.upPeckersLoader = Loader(scene, "Actor Up Peckers", Ground(1.4f, 0.3f), StoryActorTemplates.PECKERS, StoryActorTemplates.PECKERS_BUNDLE);
        peckers.delayBetweenAnims = 4f;
        // Zuffin waits beside the birds; at the win it throws its net over the ones on the ground.
        Loader(scene, "Actor Zuffin", Ground(0.2f, -0.1f), StoryActorTemplates.ZUFFIN_NET, StoryActorTemplates.ZUFFIN_BUNDLE);
        return scene;
    }

    /// <summary>The robot between two worms: directional tiles make worm 2 rise and scare it, bombs make worm 2 attack.</summary>
    private static SceneObject WormsAtNight(SceneObject root)
    {
        var scene = Scene(root, "Worms At Night");
        var night = scene.Add<KJ7AndWormAtNightController>();
        night.worm1Loader = Loader(scene, "Actor Worm 1", Ground(-1.6f), StoryActorTemplates.WORM, StoryActorTemplates.WORM_BUNDLE, facingRight: true);
        night.actorLoader = Loader(scene, "Actor Night KJ7", Ground(-0.3f), StoryActorTemplates.KJ7, StoryActorTemplates.KJ7_BUNDLE);
        night.worm2Loader = Loader(scene, "Actor Worm 2", Ground(1.0f), StoryActorTemplates.WORM, StoryActorTemplates.WORM_BUNDLE);
        night.actionFlag = true;
        var listener = scene.Add<EventBoardListener>();
        listener.OnAnyTileDestroyed.AddListener(scene, nameof(KJ7AndWormAtNightController.HandleOnDirectionalDestroyed));
        listener.OnAnyTileDestroyed.AddListener(scene, nameof(KJ7AndWormAtNightController.HandleOnBombDestroyed));
        listener.OnWinGame.AddListener(scene, nameof(KJ7AndWormAtNightController.HandleOnWin));
        return scene;
    }

    /// <summary>
    /// Sovri and KJ7 beside the ship, with two buttons under the board: the first comes up soon and switches the
    /// lights on, the second later and makes Sovri celebrate; a button pressed before it has come up only cancels.
    /// </summary>
    private static SceneObject ShipIgnition(SceneObject root)
    {
        var scene = Scene(root, "Ship Ignition");
        var ignition = scene.Add<TurnOnBrastavoController>();
        ignition.sovriActorLoader = Loader(scene, "Actor Sovri", Ground(1.5f), StoryActorTemplates.SOVRI, StoryActorTemplates.SOVRI_BUNDLE);
        ignition.kj7ActorLoader = Loader(scene, "Actor Ignition KJ7", Ground(-1.2f), StoryActorTemplates.KJ7, StoryActorTemplates.KJ7_BUNDLE);
        var canvasObject = new SceneObject("Ship Buttons", scene.Transform);
        canvasObject.Add<Quor.Engine.UI.RectTransform>();
        var canvas = canvasObject.Add<Quor.Engine.UI.Canvas>();
        // The buttons stand in the scenery, under the level's HUD and every window: drawn through a camera of their
        // own just below the HUD's, so the power-up drawer covers them and takes its taps, and the win panel too.
        var camera = new SceneObject("Ship Buttons Camera", scene.Transform).Add<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = QuorBoardScene.CAMERA_SIZE;
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Depth = SHIP_BUTTONS_CAMERA_DEPTH;
        canvas.RenderMode = Quor.Engine.UI.CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5f;
        QuorCasual.UI.CanvasScalerController.KeepReferenceWhole(canvasObject);
        ShipButton(canvasObject, "First Button", "Green", -140f, TurnOnBrastavoController.FIRST_STAGE_EVENT, FIRST_BUTTON_SECONDS, nameof(TurnOnBrastavoController.OnFirstButtonLoaded));
        ShipButton(canvasObject, "Second Button", "Red", 140f, TurnOnBrastavoController.SECOND_STAGE_EVENT, SECOND_BUTTON_SECONDS, nameof(TurnOnBrastavoController.OnSecondButtonLoaded));
        return scene;
    }

    /// <summary>A round button near the bottom of the screen that grows in after <paramref name="seconds"/> and then reports it has loaded.</summary>
    private static void ShipButton(SceneObject canvas, string name, string color, float x, string clickedEvent, float seconds, string loadedMessage)
    {
        var rect = Quor.Engine.UI.RectTransform.Create(name, canvas.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        // On the ground between the board and the power-up drawer's row.
        rect.SizeDelta = new Vector2(110, 110);
        rect.AnchoredPosition = new Vector2(x, 262);
        var image = rect.SceneObject.Add<Quor.Engine.UI.Image>();
        image.Sprite = GameArt.Get(GameArt.ButtonPath(color));
        rect.SceneObject.Add<ButtonBrastavoBehaviour>().clickedEvent = clickedEvent;
        var controller = new AnimatorController(name);
        var low = new Vector3(0.35f);
        var waiting = new AnimationClip("Waiting", seconds)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, low).Key(seconds, low));
        var shown = new AnimationClip("Shown", 1.2f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.6f, new Vector3(1.08f)).Key(1.2f, Vector3.One));
        var waitState = controller.AddState("Waiting", waiting);
        var shownState = controller.AddState("Shown", shown);
        waitState.AddTransition(shownState).AtExitTime(1f).WithDuration(0.25f);
        waitState.AddBehaviour(() => new QuorCasual.Game.WorldRepresentation.Visuals.DirectorAction
        {
            onEvent = QuorCasual.Game.WorldRepresentation.Visuals.DirectorAction.OnEvent.OnExitState,
            action = QuorCasual.Game.WorldRepresentation.Visuals.DirectorAction.DirectorActionType.SendMessageToParent,
            actionName = loadedMessage,
        });
        rect.SceneObject.Add<Animator>().Controller = controller;
    }

    /// <summary>Three patrons walk past the bar's robot in turn; it dodges away from each.</summary>
    private static SceneObject BarPatrons(SceneObject root)
    {
        var scene = Scene(root, "Bar Patrons");
        var bar = scene.Add<VelmoranBarWalkingController>();
        bar.kj7Loader = Loader(scene, "Actor Bar KJ7", Ground(0f), StoryActorTemplates.BAR_KJ7, StoryActorTemplates.KJ7_BUNDLE);
        bar.tavrikLoader = Loader(scene, "Actor Tavrik", Ground(1.7f), StoryActorTemplates.TAVRIK, StoryActorTemplates.PATRONS_BUNDLE);
        bar.tobekLoader = Loader(scene, "Actor Tobek", Ground(-1.7f), StoryActorTemplates.TOBEK, StoryActorTemplates.PATRONS_BUNDLE, facingRight: true);
        bar.brennocLoader = Loader(scene, "Actor Brennoc", Ground(1.7f, 0.35f), StoryActorTemplates.BRENNOC, StoryActorTemplates.PATRONS_BUNDLE);
        bar.randomWaitTimeRange = new Vector2(1.5f, 4f);
        var listener = scene.Add<EventBoardListener>();
        listener.OnWinGame.AddListener(scene, nameof(VelmoranBarWalkingController.HandleOnWin));
        return scene;
    }

    /// <summary>Two robots under the board patrolling in turns, each out to its side and back.</summary>
    private static SceneObject Patrol(SceneObject root)
    {
        var scene = Scene(root, StoryActorTemplates.PATROL_RECEIVER);
        var patrol = scene.Add<ActorsPatrolingController>();
        patrol.actor1Loader = Loader(scene, "Actor Patrol 1", Ground(-0.4f), StoryActorTemplates.PATROLLER, StoryActorTemplates.PATROL_BUNDLE, facingRight: true);
        patrol.actor2Loader = Loader(scene, "Actor Patrol 2", Ground(0.6f, 0.2f), StoryActorTemplates.PATROLLER, StoryActorTemplates.PATROL_BUNDLE);
        return scene;
    }

    /// <summary>
    /// The ship on its way to the third chapter, high in the sky: it comes nearer at each quarter of the goals and,
    /// when the win pop-up is left, flies off and takes the player out of the level.
    /// </summary>
    private static SceneObject Arrival(SceneObject root)
    {
        var scene = Scene(root, "Korvath Arrival");
        var body = new SceneObject("Body", scene.Transform) { Layer = GameLayers.MIDDLEGROUND }.Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(WorldArt.SHIP_PATH);
        var animator = scene.Add<Animator>();
        animator.Controller = ArrivalController();
        var reactor = scene.Add<KorvathArrivingWinPercentageReactor>();
        reactor.myAnimator = animator;
        for (var i = 0; i < ArrivalThresholds.Length; i++)
            reactor.reactions.Add(new WinPercentageReactor.ReactionToPercentage
            {
                normalizedPercentage = ArrivalThresholds[i],
                parameterKey = ARRIVAL_PROGRESS,
                parameterValue = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        scene.Add<KorvathArrivingController>().myAnimator = animator;
        return scene;
    }

    private static AnimatorController ArrivalController()
    {
        TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Body" };
        Vector3 Spot(int step) => new(4.2f - step * 1.6f, 6.6f - step * 0.25f, 0);
        Vector3 Size(int step) => new(0.3f + step * 0.15f);
        var controller = new AnimatorController("Korvath Arrival");
        controller.AddParameter(ARRIVAL_PROGRESS, AnimatorParameterType.Int);
        controller.AddParameter(KorvathArrivingController.END_TRIGGER, AnimatorParameterType.Trigger);
        var steps = new AnimatorState[ArrivalThresholds.Length + 1];
        for (var i = 0; i < steps.Length; i++)
        {
            var at = Spot(i);
            var hold = new AnimationClip("Step " + i, 2f, loop: true)
                .Add(Track(TransformChannel.LocalPosition).Key(0f, at).Key(1f, at + new Vector3(0, 0.12f, 0)).Key(2f, at))
                .Add(Track(TransformChannel.LocalScale).Key(0f, Size(i)).Key(2f, Size(i)));
            steps[i] = controller.AddState("Step " + i, hold);
            if (i > 0) steps[i - 1].AddTransition(steps[i]).When(ARRIVAL_PROGRESS, ConditionMode.Greater, i - 0.5f).WithDuration(1.2f);
        }
        var last = Spot(steps.Length - 1);
        var flight = new AnimationClip("Exit", 2.2f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, last).Key(0.5f, last + new Vector3(0.4f, -0.3f, 0)).Key(2.2f, new Vector3(-7f, 9f, 0)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, Size(steps.Length - 1)).Key(2.2f, Size(steps.Length + 1)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(2.2f, new Vector3(0, 0, 25)));
        flight.AddEvent(1f, nameof(KorvathArrivingController.ExitBrastovaAnimation));
        var exit = controller.AddState("Exit", flight);
        controller.BaseLayer.AddAnyStateTransition(exit).When(KorvathArrivingController.END_TRIGGER).WithDuration(0.1f);
        return controller;
    }
}
