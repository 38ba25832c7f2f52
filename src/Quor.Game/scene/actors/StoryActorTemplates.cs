/*
 * Registers a builder under a string path for each story actor; a typical builder hangs a sprite
 * on a child named Body and puts an Animator and a game controller on the root. The controller
 * methods turn trigger and boolean names into states and keyed clips, which the builders then hand
 * to the Animator. Clip tracks are made through Track and move only Body, so the root's own
 * transform stays free for the scene. Signals leave in two ways: clip events name methods of a
 * component on the same root, and DirectorAction behaviours on states send messages to the parent
 * or to a named receiver. The one piece of shared mutable state is the net sprite, painted on
 * first use. RegisterResources has to run before these paths are loaded.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Characters;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Visuals;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The painted actors of the planet scenes beside the board, all built here: the robot KJ7 and Ulvo of the first
/// planet's opening story, its two worms and the ship Brastavo; Sovri and Zuffin crossing the desert, the sleepy
/// robot, the pecking birds, the bar's patrons and their robot, and the patrolling robots. Each actor is a body
/// sprite moved by its animator's clips; reactions that a scene controller counts or chains report upwards to it.
/// </summary>
public static class StoryActorTemplates
{
    public const string KJ7 = "story-kj7";
    public const string ULVO = "story-ulvo";
    public const string WORM = "story-worm";
    public const string BRASTAVO = "story-brastavo";
    public const string SOVRI = "story-sovri";
    public const string ZUFFIN = "story-zuffin";
    public const string ZUFFIN_RESCUE = "zuffin-rescue";
    public const string ZUFFIN_NET = "zuffin-net";
    /// <summary>
    /// BuildZuffinNet uses this one name as the parameter, as the condition of the throw and as the
    /// controller's win trigger, so the three stay in step.
    /// </summary>
    public const string THROW_TRIGGER = "Throw";
    public const string DUEL_SOVRI = "duel-sovri";
    public const string DUEL_ZUFFIN = "duel-zuffin";
    /// <summary>The duel's scene, to which Sovri's blows are reported with the animator that struck them.</summary>
    public const string DUEL_RECEIVER = "Zuffin Duel";
    public const string SLEEPY_KJ7 = "story-sleepy-kj7";
    public const string PECKERS = "story-peckers";
    public const string BAR_KJ7 = "story-bar-kj7";
    public const string TAVRIK = "story-tavrik";
    public const string TOBEK = "story-tobek";
    public const string BRENNOC = "story-brennoc";
    public const string PATROLLER = "story-patroller";
    public const string WORM_SAND = "Story/Worm Sand";
    public const string SOVRI_BUNDLE = "characters/sovri";
    public const string ZUFFIN_BUNDLE = "characters/zuffin";
    public const string PECKERS_BUNDLE = "characters/pyxa";
    public const string PATRONS_BUNDLE = "characters/grondel";
    public const string PATROL_BUNDLE = "characters/brontel";
    public const string SLEEP_TRIGGER = "Sleep";
    public const string WAKE_TRIGGER = "WakeUp";
    public const float WALK_SECONDS = 1f;
    /// <summary>
    /// The length of a patron's whole trip. The keys of the walk are fractions of it, so changing
    /// it stretches the trip evenly: at 4 s the patron reaches the far end at 1.8 s, sets off back
    /// at 2.2 s and is home at 4 s.
    /// </summary>
    public const float PATRON_WALK_SECONDS = 4f;
    public const string KJ7_BUNDLE = "characters/kj7";
    public const string ULVO_BUNDLE = "characters/ulvo";
    public const string WORM_BUNDLE = "characters/worm";
    public const string BRASTAVO_BUNDLE = "characters/brastavo";
    /// <summary>
    /// Serves twice for one robot: as the scale given to its Body and inside the scale keys of its
    /// clips. Those keys are absolute and overwrite the Body's scale, so both must come from the
    /// same value, or the actor changes size as soon as a clip plays. The smaller robots multiply
    /// both by 0.9, which gives 0.72.
    /// </summary>
    public const float ROBOT_SCALE = 0.8f;
    public const float WORM_SCALE = 0.6f;
    public const float SHIP_SCALE = 0.8f;
    public const string IDLE = "Idle";

    /// <summary>
    /// Controllers are created inside the lambdas and builder methods, so each run of a builder
    /// gets its own states and clips. A second call changes nothing, because Register passes over
    /// paths that are already taken.
    /// </summary>
    public static void RegisterResources()
    {
        Register(KJ7, o => BuildActor(o, GameArt.RobotPath("KJ7"), ROBOT_SCALE, Kj7Controller()));
        Register(ULVO, o => BuildActor(o, GameArt.RobotPath("Helper"), ROBOT_SCALE * 0.9f, UlvoController()));
        // The worm's builder loads this template by its path, so it must be registered by the time
        // that builder runs.
        Register(WORM_SAND, BuildWormSand);
        Register(WORM, o =>
        {
            // BuildActor puts the Animator on the same object that receives the VorlaganController
            // below. The lunge clip's LaunchParticleSand event names a method of that controller,
            // so the two belong on one root.
            BuildActor(o, MechanicsArt.WORM_HEAD, WORM_SCALE, WormController());
            // Its lunge throws sand ahead of it.
            var sand = o.Add<VorlaganController>();
            sand.particle = ResourceLibrary.LoadTemplate(WORM_SAND);
            // Close to the furthest point of the lunge, where the Body stands at x = -1.3 and y =
            // 0.55 - 0.2 = 0.35 at 0.6 s, the moment the clip launches the sand. If those keys
            // move, this offset should move with them.
            sand.localPosition = new Vector3(-1.1f, 0.4f, 0f);
        });
        Register(BRASTAVO, BuildBrastavo);
        Register(SOVRI, o => BuildActor(o, GameArt.RobotPath("Scout"), ROBOT_SCALE, SovriController()));
        Register(ZUFFIN, BuildZuffinCore);
        Register(ZUFFIN_RESCUE, BuildZuffinRescue);
        Register(ZUFFIN_NET, BuildZuffinNet);
        // Facing 1 makes Sovri strike towards positive x, and -1 below makes Zuffin strike towards
        // negative x. Their blows take different routes: Sovri's goes with its sender to the
        // object named by DUEL_RECEIVER, Zuffin's goes up to its parent. Each message is named for
        // the side that is struck, not for the one that strikes.
        Register(DUEL_SOVRI, o => BuildDuellist(o, GameArt.RobotPath("Sovri"), ROBOT_SCALE, 1f,
            DirectorAction.DirectorActionType.SendMessageWithSender, DUEL_RECEIVER, nameof(OrvessaZuffinBattleController.FoeReceiveHit)));
        Register(DUEL_ZUFFIN, o => BuildDuellist(o, GameArt.RobotPath("Zuffin"), ROBOT_SCALE * 0.9f, -1f,
            DirectorAction.DirectorActionType.SendMessageToParent, "", nameof(OrvessaZuffinBattleController.SovriReceiveHit)));
        // The last argument becomes the actor's win trigger, so it has to match a trigger that the
        // controller passed beside it declares and answers, here the "Win" of SleepyController.
        Register(SLEEPY_KJ7, o => BuildActor(o, GameArt.RobotPath("KJ7"), ROBOT_SCALE, SleepyController(), "Win"));
        // Arguments are evaluated from left to right, so PeckersController has assigned peck
        // before it is read as the last argument. BuildPeckers thus receives the very clip that
        // the controller's "Peck" state plays.
        Register(PECKERS, o => IdleActorTemplates.BuildPeckers(o, PeckersController(out var peck), peck));
        Register(BAR_KJ7, o => BuildActor(o, GameArt.RobotPath("KJ7"), ROBOT_SCALE, DodgeController(), "Win"));
        // The 0.6 here and for the next two patrons repeats the constant s in PatronController,
        // whose scale keys overwrite the Body's scale; change them together. The message name
        // differs for each patron, which lets the receiver tell whose walk has ended.
        Register(TAVRIK, o => BuildActor(o, CreatureArt.Path(CreatureArt.GRONDEL), 0.6f, PatronController("Tavrik", nameof(Layout.Velmoran.VelmoranBarWalkingController.TavrikWalked))));
        Register(TOBEK, o => BuildActor(o, CreatureArt.Path(CreatureArt.MURLO), 0.6f, PatronController("Tobek", nameof(Layout.Velmoran.VelmoranBarWalkingController.TobekWalked))));
        Register(BRENNOC, o => BuildActor(o, CreatureArt.Path(CreatureArt.SKREVVIT), 0.6f, PatronController("Brennoc", nameof(Layout.Velmoran.VelmoranBarWalkingController.BrennocWalked))));
        // This product must equal the constant s in PatrolController, since that controller's
        // clips set the scale again.
        Register(PATROLLER, o => BuildActor(o, GameArt.RobotPath("Helper"), ROBOT_SCALE * 0.9f, PatrolController(), "Win"));
    }

    /// <summary>The receiver of the patrolling robots' end-of-patrol message, found by name.</summary>
    public const string PATROL_RECEIVER = "Patrol Scene";

    private static void Register(string path, Action<SceneObject> build)
    {
        // The first registration of a path wins, and a later one is passed over without any error.
        // This lets registration be repeated, but it also means that a different builder cannot
        // replace one already registered under the same path.
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    /// <summary>
    /// The sprite sits on a child so that clips can move, tilt and squash it without touching the
    /// root. Anything else hung on the root, such as a net or a mound, therefore stays put while
    /// the Body moves. The child's name has to equal the path set in Track.
    /// </summary>
    internal static SpriteRenderer Body(SceneObject root, string sprite, float scale)
    {
        var body = new SceneObject("Body", root.Transform).Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(sprite);
        body.Transform.LocalScale = new Vector3(scale);
        return body;
    }

    /// <summary>
    /// The shared recipe for actors run by a plain WinPercentageActorController. Builders that need
    /// another controller class, or extra objects beside the sprite, call Body themselves and
    /// repeat the remaining steps: add the Animator, give it its controller, then hand it to the
    /// component as myAnimator.
    /// </summary>
    private static void BuildActor(SceneObject root, string sprite, float scale, AnimatorController controller, string winTrigger = "")
    {
        Body(root, sprite, scale);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        var actor = root.Add<WinPercentageActorController>();
        actor.myAnimator = animator;
        // Unless it is given a trigger, the scene decides when the actor celebrates.
        actor.onWinTrigger = winTrigger;
    }

    /// <summary>
    /// "Body" is matched by name to the child that Body() creates; rename one and the tracks no
    /// longer point at the sprite. Positions keyed through this are offsets from the actor's root,
    /// so Vector3.Zero means standing where the scene put the actor.
    /// </summary>
    internal static TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Body" };

    internal static Vector3 Up(float y) => new(0, y, 0);

    internal static Vector3 Tilt(float z) => new(0, 0, z);

    /// <summary>
    /// A two-second breath: the Body rises by 0.06 while it grows a little narrower and taller.
    /// With a scale of 0.8 it goes from 0.8 by 0.8 to 0.784 by 0.824 at 1 s and back. The first and
    /// last keys are equal, so the loop closes without a jump. The scale must be the one the Body
    /// was built with.
    /// </summary>
    internal static AnimationClip Bob(float scale) => new AnimationClip(IDLE, 2f, loop: true)
        .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Up(0.06f)).Key(2f, Vector3.Zero))
        .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(1f, new Vector3(scale * 0.98f, scale * 1.03f, 1)).Key(2f, new Vector3(scale)));

    /// <summary>Reports the state's start and end upwards, so the scene's controller can count what plays.</summary>
    private static void Reports(AnimatorState state, string started, string ended)
    {
        // The two messages hang on entering and leaving the state, not on keys of the clip, so
        // they follow the state even if the clip's length changes. Behaviours are handed over as
        // factories that create a DirectorAction, not as finished objects.
        state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = started });
        state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = ended });
    }

    /// <summary>States played once on their trigger from any other state, each going back to <paramref name="back"/>.</summary>
    internal static AnimatorState Once(AnimatorController controller, AnimatorState back, AnimationClip clip, string trigger)
    {
        // The state takes the clip's name, while the trigger may be called something else, as with
        // the "Hop" clip. The trigger has to be declared on the controller by the caller.
        var state = controller.AddState(clip.Name, clip);
        // Starting from any state means that a new trigger can cut short a reaction that is still
        // playing. The way back needs no trigger: at exit time 1, when the clip has played through
        // once, the actor blends back. The state is returned so that callers can attach reports to
        // it.
        controller.BaseLayer.AddAnyStateTransition(state).When(trigger).WithDuration(0.05f);
        state.AddTransition(back).AtExitTime(1f).WithDuration(0.1f);
        return state;
    }

    /// <summary>
    /// Side is -1 for left and 1 for right, and tilts take the opposite sign. For "ScareLeft" the
    /// Body is at x = -0.5 and y = 0.7 at 0.25 s, tilted by 20, lands at x = -0.7 at 0.5 s,
    /// trembles between 6 and -6 degrees until 0.9 s and is home at 1.4 s. The squash at 0.1 s is
    /// the push-off.
    /// </summary>
    private static AnimationClip Scare(string name, float side)
    {
        // The scale is fixed to ROBOT_SCALE and not passed in, so this clip suits only a Body
        // built at that size.
        var s = new Vector3(ROBOT_SCALE);
        return new AnimationClip(name, 1.4f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(side * 0.5f, 0.7f, 0)).Key(0.5f, new Vector3(side * 0.7f, 0, 0))
                .Key(1.0f, new Vector3(side * 0.7f, 0, 0)).Key(1.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.25f, Tilt(-side * 20f)).Key(0.6f, Tilt(-side * 6f)).Key(0.7f, Tilt(side * 6f))
                .Key(0.8f, Tilt(-side * 6f)).Key(0.9f, Tilt(side * 6f)).Key(1.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.1f, new Vector3(ROBOT_SCALE * 1.1f, ROBOT_SCALE * 0.85f, 1)).Key(0.3f, s).Key(1.4f, s));
    }

    /// <summary>KJ7: it bobs; hops on "Enter", "Exit" and "Action"; jumps aside from a worm on "ScareLeft" and "ScareRight"; is knocked about on "Attack"; dances on "Win".</summary>
    private static AnimatorController Kj7Controller()
    {
        var s = new Vector3(ROBOT_SCALE);
        var controller = new AnimatorController("Story KJ7");
        foreach (var t in new[] { "Enter", "Exit", "Action", "ScareLeft", "ScareRight", "Attack", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(ROBOT_SCALE));
        // One hop serves three triggers. Each call makes a separate clip whose name becomes the
        // state's name, so "Enter", "Exit" and "Action" remain distinct states although they look
        // alike. The squash at 0.68 s comes just after the landing at 0.6 s.
        AnimationClip Greet(string name) => new AnimationClip(name, 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, Up(0.5f)).Key(0.6f, Vector3.Zero).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.6f, s).Key(0.68f, new Vector3(ROBOT_SCALE * 1.1f, ROBOT_SCALE * 0.9f, 1)).Key(0.8f, s));
        Once(controller, idle, Greet("Enter"), "Enter");
        Once(controller, idle, Greet("Exit"), "Exit");
        Once(controller, idle, Greet("Action"), "Action");
        // The robot's two scares and its knock all send the same started and ended messages, so
        // the receiver learns that the robot is busy but not with which reaction.
        Reports(Once(controller, idle, Scare("ScareLeft", -1f), "ScareLeft"), nameof(WormScaresController.OnMekkanAnimationStarted), nameof(WormScaresController.OnMekkanAnimationEnded));
        Reports(Once(controller, idle, Scare("ScareRight", 1f), "ScareRight"), nameof(WormScaresController.OnMekkanAnimationStarted), nameof(WormScaresController.OnMekkanAnimationEnded));
        // The robot holds still until 0.45 s because the worm's own "Attack" clip is still rising
        // and drawing back until then. The worm is furthest out at 0.6 s, when the robot is
        // already thrown to x = -0.9. The two clips match only if both are triggered together, so
        // retime them as a pair.
        var hit = new AnimationClip("Attack", 1.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.45f, Vector3.Zero).Key(0.6f, new Vector3(-0.9f, 0.5f, 0)).Key(0.8f, new Vector3(-1.1f, 0, 0))
                .Key(1.6f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.45f, Vector3.Zero).Key(0.6f, Tilt(35f)).Key(0.9f, Tilt(-10f)).Key(1.2f, Tilt(5f)).Key(1.6f, Vector3.Zero));
        Reports(Once(controller, idle, hit, "Attack"), nameof(WormScaresController.OnMekkanAnimationStarted), nameof(WormScaresController.OnMekkanAnimationEnded));
        // These keys are the same as in Dance(), written out a second time, so a change to the
        // dance has to be made in both places to keep the robots alike.
        var win = new AnimationClip("Win", 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, Up(1f)).Key(0.8f, Vector3.Zero).Key(1f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 360, 0)));
        var winState = controller.AddState("Win", win);
        // The win state loops and has no transition of its own back to idle. Only another
        // any-state trigger, such as "Enter", takes the robot out of it.
        controller.BaseLayer.AddAnyStateTransition(winState).When("Win").WithDuration(0.1f);
        return controller;
    }

    /// <summary>
    /// Zuffin cutting a captive free: a net hangs beside it; on the player's turn ("isCutting") it slashes at the net,
    /// which flickers away and back, and on every goal reached ("OnGoalCompleted") it hops and yells.
    /// </summary>
    private static void BuildZuffinRescue(SceneObject root)
    {
        var scale = ROBOT_SCALE * 0.9f;
        Body(root, GameArt.RobotPath("Zuffin"), scale);
        // Within this method net is the local renderer and hides the static field of the same
        // name, which holds the shared sprite. It hangs on the root, not on the Body, so it does
        // not swing along when Zuffin slashes.
        var net = new SceneObject("Net", root.Transform).Add<SpriteRenderer>();
        net.Sprite = NetSprite();
        net.SortingOrder = 1;
        net.Transform.LocalPosition = new Vector3(-0.95f, 0.2f, 0f);
        var controller = new AnimatorController("Zuffin Rescue");
        foreach (var t in new[] { ZuffinRescueHeroicController.GOAL_COMPLETED_TRIGGER, ZuffinRescueHeroicController.CUTTING_TRIGGER, "Win" })
            controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(scale));
        var cut = new AnimationClip("Cut", 1.1f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.25f, Tilt(-8f)).Key(0.45f, Tilt(24f)).Key(0.7f, Tilt(-6f)).Key(1.1f, Vector3.Zero));
        // The net goes at 0.45 s, where the slash reaches its full 24 degrees, and comes back 0.3
        // s later as the body settles. StopCutting comes at 1.05 s, shortly before the 1.1 s clip
        // ends and the state returns to idle. These times are in seconds, so they must be moved by
        // hand if the clip is retimed.
        cut.AddEventAtSeconds(0.45f, nameof(ZuffinRescueHeroicController.HideNet));
        cut.AddEventAtSeconds(0.75f, nameof(ZuffinRescueHeroicController.ShowNet));
        cut.AddEventAtSeconds(1.05f, nameof(ZuffinRescueHeroicController.StopCutting));
        Once(controller, idle, cut, ZuffinRescueHeroicController.CUTTING_TRIGGER);
        Once(controller, idle, YellingHop(), ZuffinRescueHeroicController.GOAL_COMPLETED_TRIGGER);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        // The clip events above and those of YellingHop name methods of this component, which is
        // why it shares the root with the Animator.
        var rescue = root.Add<ZuffinRescueHeroicController>();
        rescue.myAnimator = animator;
        rescue.onWinTrigger = "";
        rescue.net = net.SceneObject;
    }

    /// <summary>
    /// Zuffin coming out of the sand as the level opens: it rises from a mound, which sinks away, and calls out; at
    /// the win it hops and yells, landing on its front feet.
    /// </summary>
    private static void BuildZuffinCore(SceneObject root)
    {
        var scale = ROBOT_SCALE * 0.9f;
        Body(root, GameArt.RobotPath("Zuffin"), scale);
        // The mound is a flattened button sprite, tinted like sand. Sorted at 1 and placed low on
        // the root, it covers the Body's lower part while the Body comes up from y = -0.9 behind
        // it.
        var mound = new SceneObject("Mound", root.Transform).Add<SpriteRenderer>();
        mound.Sprite = GameArt.Get(GameArt.ButtonPath("Orange"));
        mound.Color = new Color(0.78f, 0.6f, 0.36f, 1f);
        mound.SortingOrder = 1;
        mound.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        mound.Transform.LocalScale = new Vector3(1.1f, 0.35f, 1f);
        var controller = new AnimatorController("Story Zuffin");
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var rise = new AnimationClip("Sand Out", 1.2f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up(-0.9f)).Key(0.8f, Up(0.1f)).Key(1.2f, Vector3.Zero));
        // The sound starts with the climb, the voice comes at 0.6 s while the Body is still on its
        // way up, and the mound is dismissed at 1.15 s, just before the clip ends at 1.2 s. The
        // climb overshoots to y = 0.1 at 0.8 s and then settles.
        rise.AddEventAtSeconds(0.05f, nameof(ZuffinCoreController.PlaySandOutSound));
        rise.AddEventAtSeconds(0.6f, nameof(ZuffinCoreController.PlayIntroZuffinVoice));
        rise.AddEventAtSeconds(1.15f, nameof(ZuffinCoreController.HideMound));
        var riseState = controller.AddState("Sand Out", rise);
        // As the default state, the rise plays without any trigger when the actor starts. No
        // transition leads back into it, so it does not repeat during the level.
        controller.BaseLayer.DefaultState = riseState;
        var idle = controller.AddState(IDLE, Bob(scale));
        riseState.AddTransition(idle).AtExitTime(1f);
        Once(controller, idle, YellingHop(), "Win");
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        var zuffin = root.Add<ZuffinCoreController>();
        zuffin.myAnimator = animator;
        zuffin.onWinTrigger = "Win";
        zuffin.mound = mound.SceneObject;
    }

    /// <summary>
    /// Zuffin with a net at its side: a second after the win it walks a few steps and throws the net, which flies
    /// out ahead of it and stays where it fell.
    /// </summary>
    private static void BuildZuffinNet(SceneObject root)
    {
        var scale = ROBOT_SCALE * 0.9f;
        Body(root, GameArt.RobotPath("Zuffin"), scale);
        var thrown = new SceneObject("Thrown Net", root.Transform).Add<SpriteRenderer>();
        thrown.Sprite = NetSprite();
        thrown.SortingOrder = 1;
        thrown.Transform.LocalPosition = new Vector3(-1.6f, 0.1f, 0f);
        // The net starts switched off and is handed to the controller as netObject; the
        // OnStartLaunch event in the throw is that controller's cue. Its place, x = -1.6, lies 1.1
        // beyond the spot where Zuffin stops at x = -0.5.
        thrown.SceneObject.SetActive(false);
        var controller = new AnimatorController("Zuffin Net");
        controller.AddParameter(THROW_TRIGGER, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(scale));
        // Two halves: until 0.8 s Zuffin walks to x = -0.5, then it stands still, leans back by 14
        // degrees and swings forward to 20. The events follow this, with walking sound from 0 to
        // 0.8 s and the launch at 1.2 s, the end of the swing.
        var toss = new AnimationClip("Throw", 1.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(-0.5f, 0f, 0f)).Key(1.6f, new Vector3(-0.5f, 0f, 0f)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0.8f, Vector3.Zero).Key(1.0f, Tilt(-14f)).Key(1.2f, Tilt(20f)).Key(1.6f, Vector3.Zero));
        toss.AddEventAtSeconds(0f, nameof(ZuffinLaunchNetActorController.StartWalkSound));
        toss.AddEventAtSeconds(0.8f, nameof(ZuffinLaunchNetActorController.StopWalkSound));
        toss.AddEventAtSeconds(1.2f, nameof(ZuffinLaunchNetActorController.OnStartLaunch));
        var tossState = controller.AddState("Throw", toss);
        controller.BaseLayer.AddAnyStateTransition(tossState).When(THROW_TRIGGER);
        // Once thrown, it stays where it stopped, the net before it.
        var after = controller.AddState("Thrown", new AnimationClip("Thrown", 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, new Vector3(-0.5f, 0f, 0f))));
        // The throw does not go back to idle as reactions made by Once do. The idle bob keys the
        // position around zero, so it would pull Zuffin back from x = -0.5 to where it set out.
        tossState.AddTransition(after).AtExitTime(1f);
        controller.BaseLayer.DefaultState = idle;
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        var zuffin = root.Add<ZuffinLaunchNetActorController>();
        zuffin.myAnimator = animator;
        zuffin.onWinTrigger = THROW_TRIGGER;
        zuffin.netObject = thrown.SceneObject;
    }

    /// <summary>
    /// One side of the duel of Sovri and Zuffin: it bobs; on "Attack" it lunges at the other (towards x of the sign
    /// <paramref name="facing"/>) and, as the blow lands,
    /// reports it (the message <paramref name="blow"/>, sent by <paramref name="send"/>) so that the one struck
    /// throws sparks; it reels on "Hit", sinks on "Faint" and jumps for joy on "Win".
    /// </summary>
    private static void BuildDuellist(SceneObject root, string sprite, float scale, float facing, DirectorAction.DirectorActionType send, string receiver, string blow)
    {
        // Mirrors only the sideways part. The peak of the lunge, Ahead(1.1, 0.2), is (1.1, 0.2)
        // for Sovri and (-1.1, 0.2) for Zuffin. Tilts are multiplied by facing in the same way,
        // while the sprite itself is not flipped.
        Vector3 Ahead(float x, float y) => new(x * facing, y, 0);
        Body(root, sprite, scale);
        var s = new Vector3(scale);
        var controller = new AnimatorController("Duellist");
        foreach (var t in new[] { "Attack", "Hit", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        // "Faint" is a boolean, unlike the other three: it keeps its value until someone clears
        // it, where a trigger is used up by the transition it fires.
        controller.AddParameter("Faint", AnimatorParameterType.Bool);
        var idle = controller.AddState(IDLE, Bob(scale));
        var lunge = new AnimationClip("Attack", 1f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.25f, Ahead(-0.2f, 0.1f)).Key(0.45f, Ahead(1.1f, 0.2f))
                .Key(0.6f, Ahead(0.9f, 0)).Key(1f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.25f, Tilt(10f * facing)).Key(0.45f, Tilt(-18f * facing)).Key(1f, Vector3.Zero));
        // The delay is a share of the clip, not seconds. It meets the lunge's furthest key at 0.45
        // s only because the clip lasts exactly 1 s; in a clip of 2 s it would fall at 0.9 s, and
        // the keys would have to move to match.
        Once(controller, idle, lunge, "Attack").AddBehaviour(() => new DirectorAction
        {
            onEvent = DirectorAction.OnEvent.OnNormalizedTime, delay = 0.45f, action = send, receiverName = receiver, actionName = blow,
        });
        // The reel begins with 0.45 s of standing still, the time the other side's lunge takes to
        // arrive. A "Hit" started together with the opponent's "Attack" therefore recoils just
        // after the blow, and is furthest back at 0.55 s.
        Once(controller, idle, new AnimationClip("Hit", 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.45f, Vector3.Zero).Key(0.55f, Ahead(-0.35f, 0)).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.45f, Vector3.Zero).Key(0.55f, Tilt(16f * facing)).Key(0.8f, Vector3.Zero)), "Hit");
        // The clip holds a single pose, tipped by 80 degrees and lowered by 0.3; the fall itself
        // comes from the 0.3 s blend into the state. Neither this state nor "Win" has a transition
        // back to idle.
        var faint = controller.AddState("Faint", new AnimationClip("Faint", 1f, loop: true)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(80f * facing)).Key(1f, Tilt(80f * facing)))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up(-0.3f)).Key(1f, Up(-0.3f))));
        controller.BaseLayer.AddAnyStateTransition(faint).When("Faint").WithDuration(0.3f);
        var win = new AnimationClip("Win", 0.8f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.35f, Up(0.8f)).Key(0.7f, Vector3.Zero).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.7f, s).Key(0.75f, new Vector3(scale * 1.1f, scale * 0.9f, 1)).Key(0.8f, s));
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Win", win)).When("Win").WithDuration(0.1f);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        var fighter = root.Add<BattleActorController>();
        fighter.myAnimator = animator;
        // The duel decides when each side celebrates.
        fighter.onWinTrigger = "";
        fighter.hitParticle = ActorTemplates.Sparks(root, "Hit Sparks", new Color(1f, 0.85f, 0.4f, 1f), 18, Up(0.4f));
    }

    /// <summary>Zuffin's hop: a yell as it leaves the ground and a step of each front foot as it lands (both Zuffin kinds that hop name these events alike).</summary>
    private static AnimationClip YellingHop()
    {
        var hop = new AnimationClip("Hop", 0.9f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.35f, Up(0.7f)).Key(0.7f, Vector3.Zero).Key(0.9f, Vector3.Zero));
        // Events are bound by method name. The names are taken from ZuffinCoreController, but the
        // rescue actor plays the same clip with its own controller, so renaming one of these
        // methods in one class means renaming it in the other too.
        hop.AddEventAtSeconds(0.05f, nameof(ZuffinCoreController.PlayRandomYell));
        hop.AddEventAtSeconds(0.7f, nameof(ZuffinCoreController.EmitFootStepFrontRight));
        hop.AddEventAtSeconds(0.75f, nameof(ZuffinCoreController.EmitFootStepFrontLeft));
        return hop;
    }

    /// <summary>
    /// Painted by the first call of NetSprite and kept for later ones. Both net builders show this
    /// same object, so a change to it would be seen on each of them.
    /// </summary>
    private static Sprite? net;

    /// <summary>A hanging net: a diamond mesh of cords with knots, tied to a bar.</summary>
    private static Sprite NetSprite()
    {
        if (net != null) return net;
        var texture = new Texture(90, 110, "Story/Net");
        var p = new Quor.Engine.Rendering.Painting.Painter(texture);
        var cord = new Color(0.85f, 0.75f, 0.5f, 1f);
        p.Fill(Quor.Engine.Rendering.Painting.Shape.Rect(4, 4, 82, 7, 3), new Color(0.45f, 0.32f, 0.2f, 1f));
        // Each step adds two crossing cords, 14 pixels further on, that run 60 across while going
        // from y = 10 to y = 106. Starting at -4 (x = -56, ending at x = 4) fills the corner that
        // the slanted cords would otherwise leave bare. Many ends lie outside the 90-pixel width,
        // so the loop counts on only the part within the texture being painted.
        for (var i = -4; i <= 8; i++)
        {
            var x = i * 14f;
            p.Fill(Quor.Engine.Rendering.Painting.Shape.Line(new Vector2(x, 10), new Vector2(x + 60, 106), 2.2f), cord);
            p.Fill(Quor.Engine.Rendering.Painting.Shape.Line(new Vector2(x + 60, 10), new Vector2(x, 106), 2.2f), cord);
        }
        texture.Apply();
        // The field is set only once painting has finished, so a failure on the way leaves it null
        // and the next call starts again.
        return net = Sprite.FromTexture(texture, 100f, "Story/Net");
    }

    /// <summary>Ulvo: it bobs, waves on "Enter" and walks away on "Exit", staying there.</summary>
    private static AnimatorController UlvoController()
    {
        var controller = new AnimatorController("Story Ulvo");
        foreach (var t in new[] { "Enter", "Exit" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(ROBOT_SCALE * 0.9f));
        var wave = new AnimationClip("Enter", 1.2f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, Tilt(14f)).Key(0.6f, Tilt(-14f)).Key(0.9f, Tilt(10f)).Key(1.2f, Vector3.Zero));
        Once(controller, idle, wave, "Enter");
        var away = new Vector3(2.8f, 0, 0);
        // After a small hop the walk begins at 0.6 s and covers 2.8 units in the remaining 1.8 s.
        var leave = new AnimationClip("Exit", 2.4f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, Up(0.2f)).Key(0.6f, Vector3.Zero).Key(2.4f, away))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, Tilt(-10f)).Key(0.6f, Vector3.Zero).Key(2.4f, Vector3.Zero));
        // Keeps Ulvo at the far spot with a slight bob of its own. The ordinary idle would not do,
        // because its position keys lie around zero and would bring Ulvo back.
        var gone = new AnimationClip("Gone", 2f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, away).Key(1f, away + Up(0.05f)).Key(2f, away));
        var leaveState = controller.AddState("Exit", leave);
        var goneState = controller.AddState("Gone", gone);
        // The way out starts at idle, not at any state, so the wave plays to its end before Ulvo
        // can leave. There is no timed return either: the walk leads on to "Gone".
        idle.AddTransition(leaveState).When("Exit").WithDuration(0.1f);
        leaveState.AddTransition(goneState).AtExitTime(1f);
        // The story's moments: the world scrolls on as Ulvo turns to go, and stands still once it is gone.
        leaveState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(OrvessaLevel0FSM.LeaveUlvoBehind) });
        // "Gone" is entered only when the 2.4 s walk has played through, which makes its entry the
        // moment to report that Ulvo is away.
        goneState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(OrvessaLevel0FSM.Stop) });
        return controller;
    }

    /// <summary>
    /// A worm, down in the ground until it acts: on "ScareLeft" or "ScareRight" it rises, shakes at the robot and
    /// sinks; on "Attack" it rises and lunges. Drawn lunging to the left; a loader turned round mirrors it.
    /// </summary>
    private static AnimatorController WormController()
    {
        // Hiding is done by scale: a height of zero leaves nothing of the sprite to see, while the
        // object stays active and its animator keeps listening. Each action starts and ends at
        // this scale and at position zero, so joining and leaving "Hidden" shows no jump.
        var down = new Vector3(WORM_SCALE, 0f, 1f);
        var up = new Vector3(WORM_SCALE);
        var top = Up(0.55f);
        var controller = new AnimatorController("Story Worm");
        foreach (var t in new[] { "Up", "ScareLeft", "ScareRight", "Attack" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 1f, loop: true)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(1f, down))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Vector3.Zero)));
        // Left and right scares use the same motion, and only the names differ. The worm is up
        // from 0.3 s to 1.5 s and sways between 15 and -5 degrees in the first part of that time.
        AnimationClip Shake(string name) => new AnimationClip(name, 1.8f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(0.3f, up).Key(1.5f, up).Key(1.8f, down))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, top).Key(1.5f, top).Key(1.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.4f, Tilt(15f)).Key(0.55f, Tilt(-5f)).Key(0.7f, Tilt(15f))
                .Key(0.85f, Tilt(-5f)).Key(1.0f, Tilt(15f)).Key(1.5f, Vector3.Zero));
        // The worm first draws back to x = 0.3 at 0.45 s, then shoots to x = -1.3 at 0.6 s while
        // swelling towards 1.2 times its size, and withdraws by 2 s. The sand event shares the 0.6
        // s mark with the strike.
        var lunge = new AnimationClip("Attack", 2f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(0.3f, up).Key(0.7f, new Vector3(WORM_SCALE * 1.2f)).Key(1.6f, up).Key(2f, down))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, top).Key(0.45f, top + new Vector3(0.3f, 0, 0)).Key(0.6f, top + new Vector3(-1.3f, -0.2f, 0))
                .Key(1.1f, top + new Vector3(-1.1f, -0.1f, 0)).Key(1.6f, top).Key(2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.45f, Tilt(-20f)).Key(0.6f, Tilt(30f)).Key(1.6f, Vector3.Zero));
        lunge.AddEventAtSeconds(0.6f, nameof(VorlaganController.LaunchParticleSand));
        foreach (var (clip, trigger) in new[] { (Shake("ScareLeft"), "ScareLeft"), (Shake("ScareRight"), "ScareRight"), (lunge, "Attack") })
        {
            var state = controller.AddState(clip.Name, clip);
            // Actions start only from "Hidden" and not from any state as with Once, so one cannot
            // cut off another halfway; the worm sinks fully before the next begins. The started
            // and ended messages therefore come in pairs, one action at a time.
            hidden.AddTransition(state).When(trigger).WithDuration(0.05f);
            state.AddTransition(hidden).AtExitTime(1f).WithDuration(0.05f);
            Reports(state, nameof(WormScaresController.OnWormAnimationStarted), nameof(WormScaresController.OnWormAnimationEnded));
            // A rise asked for with the action is spent by it.
            state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.ResetTrigger, actionName = "Up" });
        }
        return controller;
    }

    private static AnimatorController IdleOnly(string name, float scale)
    {
        var controller = new AnimatorController(name);
        controller.AddState(IDLE, Bob(scale));
        return controller;
    }

    /// <summary>
    /// One step up and down every half second, on the spot, since only the Body is moved and travel
    /// is left to the root. The constant scale keys bring the Body to its plain size instead of
    /// leaving it with whatever squash the idle bob had reached.
    /// </summary>
    private static AnimationClip Walking(float scale) => new AnimationClip("Walking", 0.5f, loop: true)
        .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.25f, Up(0.12f)).Key(0.5f, Vector3.Zero))
        .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(-4f)).Key(0.25f, Tilt(4f)).Key(0.5f, Tilt(-4f)))
        .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(0.5f, new Vector3(scale)));

    /// <summary>
    /// Keys are fractions of the given length, so the shake keeps its shape at another duration. At
    /// 0.9 s the Body is furthest left at 0.18 s, furthest right at 0.36 s and at rest again at 0.9
    /// s.
    /// </summary>
    private static AnimationClip Shiver(string name, float seconds) => new AnimationClip(name, seconds)
        .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(seconds * 0.2f, new Vector3(-0.15f, 0, 0)).Key(seconds * 0.4f, new Vector3(0.15f, 0, 0))
            .Key(seconds * 0.6f, new Vector3(-0.1f, 0, 0)).Key(seconds, Vector3.Zero))
        .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(seconds * 0.3f, Tilt(12f)).Key(seconds * 0.6f, Tilt(-8f)).Key(seconds, Vector3.Zero));

    /// <summary>
    /// A jump of height 1 with one full turn about the vertical axis, both done by 0.8 s, then 0.2
    /// s of standing. A turn of 360 degrees is the same pose as 0, so the loop restarts without a
    /// visible jump.
    /// </summary>
    internal static AnimationClip Dance() => new AnimationClip("Win", 1f, loop: true)
        .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, Up(1f)).Key(0.8f, Vector3.Zero).Key(1f, Vector3.Zero))
        .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 360, 0)));

    /// <summary>Sovri: "Walk" (a boolean) walks on the spot while the scene moves her; "Hit" shakes her; "LightsOn" hops; "Win" dances.</summary>
    private static AnimatorController SovriController()
    {
        var controller = new AnimatorController("Story Sovri");
        controller.AddParameter(Layout.Orvessa.OrvessaCrossingDesertController.WALK_BOOL, AnimatorParameterType.Bool);
        foreach (var t in new[] { "Hit", "LightsOn", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(ROBOT_SCALE));
        var walk = controller.AddState("Walking", Walking(ROBOT_SCALE));
        idle.AddTransition(walk).When(Layout.Orvessa.OrvessaCrossingDesertController.WALK_BOOL).WithDuration(0.1f);
        // Walking lasts as long as the boolean is true, so there is one transition for each of its
        // values. If "Hit" or "LightsOn" interrupts the walk, Once returns to idle, and the
        // still-true boolean then sends her on walking.
        walk.AddTransition(idle).When(Layout.Orvessa.OrvessaCrossingDesertController.WALK_BOOL, ConditionMode.IfNot).WithDuration(0.1f);
        Once(controller, idle, Shiver("Hit", 0.9f), "Hit");
        Once(controller, idle, new AnimationClip("LightsOn", 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, Up(0.6f)).Key(0.8f, Vector3.Zero)), "LightsOn");
        var win = controller.AddState("Win", Dance());
        controller.BaseLayer.AddAnyStateTransition(win).When("Win").WithDuration(0.1f);
        return controller;
    }

    /// <summary>The sleepy robot: "Sleep" slumps it into a doze that breathes slowly, "WakeUp" jolts it awake.</summary>
    private static AnimatorController SleepyController()
    {
        var controller = new AnimatorController("Story Sleepy KJ7");
        controller.AddParameter(SLEEP_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(WAKE_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var awake = controller.AddState(IDLE, Bob(ROBOT_SCALE));
        var slump = new Vector3(ROBOT_SCALE * 1.04f, ROBOT_SCALE * 0.9f, 1);
        // The breath moves the slumped Body from 0.832 by 0.72 to 0.816 by 0.752 and back over 3
        // s. The position is keyed to zero throughout, so the idle bob does not carry on in sleep.
        var asleep = controller.AddState("Asleep", new AnimationClip("Asleep", 3f, loop: true)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(14f)).Key(1.5f, Tilt(16f)).Key(3f, Tilt(14f)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, slump).Key(1.5f, new Vector3(ROBOT_SCALE * 1.02f, ROBOT_SCALE * 0.94f, 1)).Key(3f, slump))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(3f, Vector3.Zero)));
        // The first tilt key of 14 repeats the doze's own, so the jolt starts from the slumped
        // pose and not from upright.
        var jolt = controller.AddState("WakeUp", new AnimationClip("WakeUp", 0.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.2f, Up(0.5f)).Key(0.6f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(14f)).Key(0.2f, Tilt(-6f)).Key(0.6f, Vector3.Zero)));
        // The three states form a ring: "Sleep" is heard only when awake, "WakeUp" only when
        // asleep, and the jolt returns by itself after 0.6 s. Only "Win" can break in from any
        // state.
        awake.AddTransition(asleep).When(SLEEP_TRIGGER).WithDuration(0.4f);
        asleep.AddTransition(jolt).When(WAKE_TRIGGER).WithDuration(0.05f);
        jolt.AddTransition(awake).AtExitTime(1f).WithDuration(0.1f);
        var win = controller.AddState("Win", Dance());
        controller.BaseLayer.AddAnyStateTransition(win).When("Win").WithDuration(0.1f);
        return controller;
    }

    /// <summary>A flock of birds: "Enter" makes it hop in, peck three times and hop away, then report its end upwards.</summary>
    private static AnimatorController PeckersController(out AnimationClip peck)
    {
        const float s = 0.55f;
        var controller = new AnimatorController("Story Peckers");
        controller.AddParameter(PeckersKJ7Controller.ENTER_TRIGGER, AnimatorParameterType.Trigger);
        var gone = new Vector3(0, 0, 0);
        // The flock is hidden by a height of zero, as the worm is; its position does not change,
        // since gone is the zero vector. It hops on the spot while growing or shrinking.
        var hidden = controller.AddState("Away", new AnimationClip("Away", 1f, loop: true)
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s, 0, 1)).Key(1f, new Vector3(s, 0, 1))));
        // Timeline: grown and in the air by 0.3 s, landed at 0.5 s, tilted by 30 degrees for the
        // pecks at 0.8, 1.3 and 1.8 s, up again at 2.7 s and flattened at 3 s.
        peck = new AnimationClip("Peck", 3f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s, 0, 1)).Key(0.3f, new Vector3(s)).Key(2.7f, new Vector3(s)).Key(3f, new Vector3(s, 0, 1)))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.6f, Vector3.Zero).Key(0.8f, Tilt(30f)).Key(1f, Vector3.Zero).Key(1.3f, Tilt(30f))
                .Key(1.5f, Vector3.Zero).Key(1.8f, Tilt(30f)).Key(2f, Vector3.Zero).Key(3f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, gone).Key(0.3f, Up(0.3f)).Key(0.5f, Vector3.Zero).Key(2.5f, Vector3.Zero).Key(2.7f, Up(0.3f)).Key(3f, gone));
        var peckState = controller.AddState("Peck", peck);
        hidden.AddTransition(peckState).When(PeckersKJ7Controller.ENTER_TRIGGER);
        peckState.AddTransition(hidden).AtExitTime(1f);
        // The message is tied to leaving "Peck", so it goes out once the birds have vanished and
        // the flock is on its way back to "Away", where it can hear the next trigger.
        peckState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(PeckersKJ7Controller.EndedPeckers) });
        return controller;
    }

    /// <summary>The bar's robot: it ducks aside on "DodgeLeft" and "DodgeRight".</summary>
    private static AnimatorController DodgeController()
    {
        var controller = new AnimatorController("Story Bar KJ7");
        foreach (var t in new[] { Layout.Velmoran.VelmoranBarWalkingController.DODGE_LEFT_TRIGGER, Layout.Velmoran.VelmoranBarWalkingController.DODGE_RIGHT_TRIGGER, "Win" })
            controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(ROBOT_SCALE));
        // Side is -1 for left and 1 for right, with the tilt leaning the opposite way. For the
        // left the Body is at x = -0.6 by 0.25 s, stays aside until 0.8 s and is back at 1.2 s.
        // The trigger names double as clip and state names.
        AnimationClip Dodge(string name, float side) => new AnimationClip(name, 1.2f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(side * 0.6f, 0.2f, 0)).Key(0.8f, new Vector3(side * 0.6f, 0, 0)).Key(1.2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.25f, Tilt(-side * 15f)).Key(0.8f, Tilt(-side * 8f)).Key(1.2f, Vector3.Zero));
        Once(controller, idle, Dodge(Layout.Velmoran.VelmoranBarWalkingController.DODGE_LEFT_TRIGGER, -1f), Layout.Velmoran.VelmoranBarWalkingController.DODGE_LEFT_TRIGGER);
        Once(controller, idle, Dodge(Layout.Velmoran.VelmoranBarWalkingController.DODGE_RIGHT_TRIGGER, 1f), Layout.Velmoran.VelmoranBarWalkingController.DODGE_RIGHT_TRIGGER);
        var win = controller.AddState("Win", Dance());
        controller.BaseLayer.AddAnyStateTransition(win).When("Win").WithDuration(0.1f);
        return controller;
    }

    /// <summary>A patron of the bar: "Walk" takes it past the robot and back, then reports its walk's end upwards.</summary>
    private static AnimatorController PatronController(string name, string walkedMessage)
    {
        const float s = 0.6f;
        var controller = new AnimatorController("Story " + name);
        controller.AddParameter(Layout.Velmoran.VelmoranBarWalkingController.WALK_TRIGGER, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(s));
        var far = new Vector3(-3.4f, 0, 0);
        // The patron reaches x = -3.4 at 45% of the time and leaves at 55%. The turn about the
        // vertical axis is spread from 25% to 50%, so it starts during the way out and is complete
        // in the middle of the pause; it is undone over the last quarter.
        var walk = new AnimationClip("Walk", PATRON_WALK_SECONDS)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(PATRON_WALK_SECONDS * 0.45f, far).Key(PATRON_WALK_SECONDS * 0.55f, far).Key(PATRON_WALK_SECONDS, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(-5f)).Key(PATRON_WALK_SECONDS * 0.25f, Tilt(5f)).Key(PATRON_WALK_SECONDS * 0.5f, new Vector3(0, 180, 0))
                .Key(PATRON_WALK_SECONDS * 0.75f, new Vector3(0, 180, 5)).Key(PATRON_WALK_SECONDS, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(PATRON_WALK_SECONDS, new Vector3(s)));
        var walkState = Once(controller, idle, walk, Layout.Velmoran.VelmoranBarWalkingController.WALK_TRIGGER);
        walkState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = walkedMessage });
        return controller;
    }

    /// <summary>A patrolling robot: "Patrol" walks it out and back, then it tells the patrol scene (by name) that its round is done.</summary>
    private static AnimatorController PatrolController()
    {
        // Has to equal the scale given when the patroller is registered, 0.8 * 0.9 = 0.72, as the
        // keys below overwrite the Body's scale.
        const float s = ROBOT_SCALE * 0.9f;
        var controller = new AnimatorController("Story Patroller");
        controller.AddParameter(Layout.Korvath.ActorsPatrolingController.PATROL_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter("Win", AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(s));
        var out_ = new Vector3(1.6f, 0, 0);
        // The robot walks to x = 1.6 in 1.8 s, turns round during the pause until 2.2 s and walks
        // back facing the other way. It turns forward again in the last 0.1 s, so that idle finds
        // it upright and unturned.
        var round = new AnimationClip("Patrol", 4f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.8f, out_).Key(2.2f, out_).Key(4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1.8f, Vector3.Zero).Key(2.2f, new Vector3(0, 180, 0)).Key(3.9f, new Vector3(0, 180, 0)).Key(4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(s)).Key(4f, new Vector3(s)));
        var patrol = Once(controller, idle, round, Layout.Korvath.ActorsPatrolingController.PATROL_TRIGGER);
        // Sent by receiver name and not to the parent, so an object called PATROL_RECEIVER has to
        // be in the scene. The sender goes along, which tells the receiver which robot has
        // finished.
        patrol.AddBehaviour(() => new DirectorAction
        {
            onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageWithSender, receiverName = PATROL_RECEIVER,
            actionName = nameof(Layout.Korvath.ActorsPatrolingController.StartOtherPatrol),
        });
        var win = controller.AddState("Win", Dance());
        controller.BaseLayer.AddAnyStateTransition(win).When("Win").WithDuration(0.1f);
        return controller;
    }

    /// <summary>A burst of sand thrown by a worm, falling back to the ground.</summary>
    private static void BuildWormSand(SceneObject root)
    {
        var sand = root.Add<ParticleSystem>();
        sand.PlayOnAwake = false;
        sand.Looping = false;
        sand.Duration = 0.8f;
        sand.EmissionRate = 0f;
        // All the sand comes from this single burst of 40 grains at time 0, as the steady emission
        // rate is zero. With looping and play on awake switched off, nothing is thrown until the
        // effect is played on purpose.
        sand.Bursts.Add((0f, 40));
        sand.Shape = ParticleShape.Circle;
        sand.StartLifetime = new ParticleRange(0.5f, 1.1f);
        sand.StartSpeed = new ParticleRange(1.5f, 3.5f);
        sand.StartSize = new ParticleRange(0.08f, 0.22f);
        sand.StartColor = new Color(0.95f, 0.8f, 0.5f, 1f);
        sand.StartColorMax = new Color(0.8f, 0.6f, 0.35f, 0.8f);
        sand.GravityModifier = 0.8f;
        // Well above the 1 used for nets and the mound, so the grains are drawn over the actors'
        // extra sprites.
        sand.SortingOrder = 30;
    }

    /// <summary>
    /// The ship Brastavo: it waits out of sight, flies in on "Enter" (ending its entry), hovers, rolls on
    /// "Barrel Roll" and loops for joy on "Very Happy".
    /// </summary>
    private static void BuildBrastavo(SceneObject root)
    {
        // The ship is put together by hand and not by BuildActor, because its animator is driven
        // by an OrvessaBrastavoChaseBehaviour instead of a WinPercentageActorController.
        Body(root, WorldArt.SHIP_PATH, SHIP_SCALE);
        var animator = root.Add<Animator>();
        var out_ = new Vector3(7f, 0.8f, 0);
        var controller = new AnimatorController("Brastavo");
        foreach (var t in new[] { OrvessaBrastavoChaseBehaviour.ENTER_TRIGGER, OrvessaBrastavoChaseBehaviour.BARREL_ROLL_TRIGGER, OrvessaBrastavoChaseBehaviour.VERY_HAPPY_TRIGGER })
            controller.AddParameter(t, AnimatorParameterType.Trigger);
        // Out of sight means 7 units to the side, not switched off, so the animator is running and
        // can hear the enter trigger. No transition leads back here once the ship has come in.
        var away = controller.AddState("Away", new AnimationClip("Away", 1f, loop: true).Add(Track(TransformChannel.LocalPosition).Key(0f, out_).Key(1f, out_)));
        var enter = new AnimationClip("Enter", 2f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, out_).Key(1.6f, new Vector3(-0.3f, -0.1f, 0)).Key(2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(10f)).Key(1.6f, Tilt(-6f)).Key(2f, Vector3.Zero));
        enter.AddEvent(1f, nameof(OrvessaBrastavoChaseBehaviour.EndDoEnter));
        var hover = new AnimationClip("Hover", 3f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.5f, Up(0.2f)).Key(3f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(-3f)).Key(1.5f, Tilt(3f)).Key(3f, Tilt(-3f)));
        // A full turn about the long axis in 0.8 s with a small lift at its middle. It starts and
        // ends at angle zero and position zero, close to the hover pose, so blends of 0.05 s are
        // enough.
        var roll = new AnimationClip("Barrel Roll", 0.8f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(360f, 0, 0)))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, Up(0.25f)).Key(0.8f, Vector3.Zero));
        var happy = new AnimationClip("Very Happy", 1.6f, loop: true)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, Tilt(180f)).Key(1.6f, Tilt(360f)))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, Up(0.9f)).Key(1.6f, Vector3.Zero));
        var enterState = controller.AddState("Enter", enter);
        var hoverState = controller.AddState("Hover", hover);
        var rollState = controller.AddState("Barrel Roll", roll);
        var happyState = controller.AddState("Very Happy", happy);
        away.AddTransition(enterState).When(OrvessaBrastavoChaseBehaviour.ENTER_TRIGGER);
        enterState.AddTransition(hoverState).AtExitTime(1f).WithDuration(0.1f);
        hoverState.AddTransition(rollState).When(OrvessaBrastavoChaseBehaviour.BARREL_ROLL_TRIGGER).WithDuration(0.05f);
        rollState.AddTransition(hoverState).AtExitTime(1f).WithDuration(0.05f);
        // Rolls asked for during a roll are not kept for later.
        rollState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.ResetTrigger, actionName = OrvessaBrastavoChaseBehaviour.BARREL_ROLL_TRIGGER });
        // Joy can begin from the hover or in the middle of a roll, but not while the ship is away
        // or still flying in. The state loops and has no transition out, so the ship goes on
        // looping once it has started.
        foreach (var from in new[] { hoverState, rollState }) from.AddTransition(happyState).When(OrvessaBrastavoChaseBehaviour.VERY_HAPPY_TRIGGER).WithDuration(0.1f);
        animator.Controller = controller;
        var ship = root.Add<OrvessaBrastavoChaseBehaviour>();
        ship.myAnimator = animator;
    }
}
