using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Visuals;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The painted actors of the planet scenes beside the board, all built here: the robot KJ7 and Ulvo of the first
/// planet's opening story, its two worms and the ship Brastavo. Each actor is a body sprite moved by its animator's
/// clips; the worms' and the robot's reactions report their start and end upwards to the scene's controller.
/// </summary>
public static class StoryActorTemplates
{
    public const string KJ7 = "story-kj7";
    public const string ULVO = "story-ulvo";
    public const string WORM = "story-worm";
    public const string BRASTAVO = "story-brastavo";
    public const string KJ7_BUNDLE = "characters/kj7";
    public const string ULVO_BUNDLE = "characters/ulvo";
    public const string WORM_BUNDLE = "characters/worm";
    public const string BRASTAVO_BUNDLE = "characters/brastavo";
    public const float ROBOT_SCALE = 0.8f;
    public const float WORM_SCALE = 0.6f;
    public const float SHIP_SCALE = 0.8f;
    public const string IDLE = "Idle";

    public static void RegisterResources()
    {
        Register(KJ7, o => BuildActor(o, GameArt.RobotPath("KJ7"), ROBOT_SCALE, Kj7Controller()));
        Register(ULVO, o => BuildActor(o, GameArt.RobotPath("Helper"), ROBOT_SCALE * 0.9f, UlvoController()));
        Register(WORM, o => BuildActor(o, MechanicsArt.WORM_HEAD, WORM_SCALE, WormController()));
        Register(BRASTAVO, BuildBrastavo);
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.RegisterTemplate(path, build);
    }

    private static SpriteRenderer Body(SceneObject root, string sprite, float scale)
    {
        var body = new SceneObject("Body", root.Transform).Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(sprite);
        body.Transform.LocalScale = new Vector3(scale);
        return body;
    }

    private static void BuildActor(SceneObject root, string sprite, float scale, AnimatorController controller)
    {
        Body(root, sprite, scale);
        var animator = root.Add<Animator>();
        animator.Controller = controller;
        var actor = root.Add<WinPercentageActorController>();
        actor.myAnimator = animator;
        // The scene decides when its actors celebrate.
        actor.onWinTrigger = "";
    }

    private static TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Body" };

    private static Vector3 Up(float y) => new(0, y, 0);

    private static Vector3 Tilt(float z) => new(0, 0, z);

    private static AnimationClip Bob(float scale) => new AnimationClip(IDLE, 2f, loop: true)
        .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Up(0.06f)).Key(2f, Vector3.Zero))
        .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(scale)).Key(1f, new Vector3(scale * 0.98f, scale * 1.03f, 1)).Key(2f, new Vector3(scale)));

    /// <summary>Reports the state's start and end upwards, so the scene's controller can count what plays.</summary>
    private static void Reports(AnimatorState state, string started, string ended)
    {
        state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = started });
        state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = ended });
    }

    /// <summary>States played once on their trigger from any other state, each going back to <paramref name="back"/>.</summary>
    private static AnimatorState Once(AnimatorController controller, AnimatorState back, AnimationClip clip, string trigger)
    {
        var state = controller.AddState(clip.Name, clip);
        controller.BaseLayer.AddAnyStateTransition(state).When(trigger).WithDuration(0.05f);
        state.AddTransition(back).AtExitTime(1f).WithDuration(0.1f);
        return state;
    }

    private static AnimationClip Scare(string name, float side)
    {
        var s = new Vector3(ROBOT_SCALE);
        return new AnimationClip(name, 1.4f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(side * 0.5f, 0.7f, 0)).Key(0.5f, new Vector3(side * 0.7f, 0, 0))
                .Key(1.0f, new Vector3(side * 0.7f, 0, 0)).Key(1.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.25f, Tilt(-side * 20f)).Key(0.6f, Tilt(-side * 6f)).Key(0.7f, Tilt(side * 6f))
                .Key(0.8f, Tilt(-side * 6f)).Key(0.9f, Tilt(side * 6f)).Key(1.4f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.1f, new Vector3(ROBOT_SCALE * 1.1f, ROBOT_SCALE * 0.85f, 1)).Key(0.3f, s).Key(1.4f, s));
    }

    /// <summary>KJ7: it bobs; greets on "Enter" and "Exit"; jumps aside from a worm on "ScareLeft" and "ScareRight"; is knocked about on "Attack"; dances on "Win".</summary>
    private static AnimatorController Kj7Controller()
    {
        var s = new Vector3(ROBOT_SCALE);
        var controller = new AnimatorController("Story KJ7");
        foreach (var t in new[] { "Enter", "Exit", "ScareLeft", "ScareRight", "Attack", "Win" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var idle = controller.AddState(IDLE, Bob(ROBOT_SCALE));
        AnimationClip Greet(string name) => new AnimationClip(name, 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, Up(0.5f)).Key(0.6f, Vector3.Zero).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(0.6f, s).Key(0.68f, new Vector3(ROBOT_SCALE * 1.1f, ROBOT_SCALE * 0.9f, 1)).Key(0.8f, s));
        Once(controller, idle, Greet("Enter"), "Enter");
        Once(controller, idle, Greet("Exit"), "Exit");
        Reports(Once(controller, idle, Scare("ScareLeft", -1f), "ScareLeft"), nameof(WormScaresController.OnMekkanAnimationStarted), nameof(WormScaresController.OnMekkanAnimationEnded));
        Reports(Once(controller, idle, Scare("ScareRight", 1f), "ScareRight"), nameof(WormScaresController.OnMekkanAnimationStarted), nameof(WormScaresController.OnMekkanAnimationEnded));
        var hit = new AnimationClip("Attack", 1.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.45f, Vector3.Zero).Key(0.6f, new Vector3(-0.9f, 0.5f, 0)).Key(0.8f, new Vector3(-1.1f, 0, 0))
                .Key(1.6f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.45f, Vector3.Zero).Key(0.6f, Tilt(35f)).Key(0.9f, Tilt(-10f)).Key(1.2f, Tilt(5f)).Key(1.6f, Vector3.Zero));
        Reports(Once(controller, idle, hit, "Attack"), nameof(WormScaresController.OnMekkanAnimationStarted), nameof(WormScaresController.OnMekkanAnimationEnded));
        var win = new AnimationClip("Win", 1f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, Up(1f)).Key(0.8f, Vector3.Zero).Key(1f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 360, 0)));
        var winState = controller.AddState("Win", win);
        controller.BaseLayer.AddAnyStateTransition(winState).When("Win").WithDuration(0.1f);
        return controller;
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
        var leave = new AnimationClip("Exit", 2.4f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.4f, Up(0.2f)).Key(0.6f, Vector3.Zero).Key(2.4f, away))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.3f, Tilt(-10f)).Key(0.6f, Vector3.Zero).Key(2.4f, Vector3.Zero));
        var gone = new AnimationClip("Gone", 2f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, away).Key(1f, away + Up(0.05f)).Key(2f, away));
        var leaveState = controller.AddState("Exit", leave);
        var goneState = controller.AddState("Gone", gone);
        idle.AddTransition(leaveState).When("Exit").WithDuration(0.1f);
        leaveState.AddTransition(goneState).AtExitTime(1f);
        return controller;
    }

    /// <summary>
    /// A worm, down in the ground until it acts: on "ScareLeft" or "ScareRight" it rises, shakes at the robot and
    /// sinks; on "Attack" it rises and lunges. Drawn lunging to the left; a loader turned round mirrors it.
    /// </summary>
    private static AnimatorController WormController()
    {
        var down = new Vector3(WORM_SCALE, 0f, 1f);
        var up = new Vector3(WORM_SCALE);
        var top = Up(0.55f);
        var controller = new AnimatorController("Story Worm");
        foreach (var t in new[] { "Up", "ScareLeft", "ScareRight", "Attack" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 1f, loop: true)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(1f, down))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Vector3.Zero)));
        AnimationClip Shake(string name) => new AnimationClip(name, 1.8f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(0.3f, up).Key(1.5f, up).Key(1.8f, down))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, top).Key(1.5f, top).Key(1.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.4f, Tilt(15f)).Key(0.55f, Tilt(-5f)).Key(0.7f, Tilt(15f))
                .Key(0.85f, Tilt(-5f)).Key(1.0f, Tilt(15f)).Key(1.5f, Vector3.Zero));
        var lunge = new AnimationClip("Attack", 2f)
            .Add(Track(TransformChannel.LocalScale).Key(0f, down).Key(0.3f, up).Key(0.7f, new Vector3(WORM_SCALE * 1.2f)).Key(1.6f, up).Key(2f, down))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, top).Key(0.45f, top + new Vector3(0.3f, 0, 0)).Key(0.6f, top + new Vector3(-1.3f, -0.2f, 0))
                .Key(1.1f, top + new Vector3(-1.1f, -0.1f, 0)).Key(1.6f, top).Key(2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.45f, Tilt(-20f)).Key(0.6f, Tilt(30f)).Key(1.6f, Vector3.Zero));
        foreach (var (clip, trigger) in new[] { (Shake("ScareLeft"), "ScareLeft"), (Shake("ScareRight"), "ScareRight"), (lunge, "Attack") })
        {
            var state = controller.AddState(clip.Name, clip);
            hidden.AddTransition(state).When(trigger).WithDuration(0.05f);
            state.AddTransition(hidden).AtExitTime(1f).WithDuration(0.05f);
            Reports(state, nameof(WormScaresController.OnWormAnimationStarted), nameof(WormScaresController.OnWormAnimationEnded));
            // A rise asked for with the action is spent by it.
            state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.ResetTrigger, actionName = "Up" });
        }
        return controller;
    }

    /// <summary>
    /// The ship Brastavo: it waits out of sight, flies in on "Enter" (ending its entry), hovers, rolls on
    /// "Barrel Roll" and loops for joy on "Very Happy".
    /// </summary>
    private static void BuildBrastavo(SceneObject root)
    {
        Body(root, WorldArt.SHIP_PATH, SHIP_SCALE);
        var animator = root.Add<Animator>();
        var out_ = new Vector3(7f, 0.8f, 0);
        var controller = new AnimatorController("Brastavo");
        foreach (var t in new[] { OrvessaBrastavoChaseBehaviour.ENTER_TRIGGER, OrvessaBrastavoChaseBehaviour.BARREL_ROLL_TRIGGER, OrvessaBrastavoChaseBehaviour.VERY_HAPPY_TRIGGER })
            controller.AddParameter(t, AnimatorParameterType.Trigger);
        var away = controller.AddState("Away", new AnimationClip("Away", 1f, loop: true).Add(Track(TransformChannel.LocalPosition).Key(0f, out_).Key(1f, out_)));
        var enter = new AnimationClip("Enter", 2f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, out_).Key(1.6f, new Vector3(-0.3f, -0.1f, 0)).Key(2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(10f)).Key(1.6f, Tilt(-6f)).Key(2f, Vector3.Zero));
        enter.AddEvent(1f, nameof(OrvessaBrastavoChaseBehaviour.EndDoEnter));
        var hover = new AnimationClip("Hover", 3f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.5f, Up(0.2f)).Key(3f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Tilt(-3f)).Key(1.5f, Tilt(3f)).Key(3f, Tilt(-3f)));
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
        foreach (var from in new[] { hoverState, rollState }) from.AddTransition(happyState).When(OrvessaBrastavoChaseBehaviour.VERY_HAPPY_TRIGGER).WithDuration(0.1f);
        animator.Controller = controller;
        var ship = root.Add<OrvessaBrastavoChaseBehaviour>();
        ship.myAnimator = animator;
    }
}
