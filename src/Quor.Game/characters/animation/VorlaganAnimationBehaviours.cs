using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// What the tunnelling worm's two animation scenes share: the worm's visible body is placed at the idle point where
/// its tunnel ended; before each turn it hides (its trigger stopped and its counter panel blocked), after the turn
/// it shows itself again and both are given back; while the level's lose condition stands, it does not hide; at the
/// win it plays its win animation for good.
/// </summary>
public abstract class AbstractWormAnimationBehaviour : AbstractAnimationBehaviour
{
    public const string HIDE_TRIGGER = "Hide";
    public const string SHOW_TRIGGER = "Show";
    public const string WIN_TRIGGER = "Win";
    public const string BAD_RAY_CAST = "Bad ray cast! Calculation of Worm position will suck";
    public const float SAND_LIFETIME = 5f;

    public SceneObject? vorlaganObject;
    public Animator? vorlaganAnimator;
    public float wormHideAndShowDelay = 0.5f;
    public ObjectTemplate? sandPopOutParticlesPrefab;
    public string wormStopLoopAudioEvent = "";
    public bool wormIsInitialized;
    public bool hasLost;
    private bool subscribed;

    protected TunnelThroughBoardBehaviour? Worm => baseBehaviour as TunnelThroughBoardBehaviour;

    protected override void OnCreate()
    {
        base.OnCreate();
        vorlaganAnimator = vorlaganObject?.Get<Animator>();
        hasLost = false;
        if (subscribed) return;
        Match3Logic.OnFreeFall += HandleOnFreeFall;
        Match3Logic.OnLoseConditionReached += HandleOnLoseConditionReached;
        Match3Logic.OnLoseConditionReachedSolved += HandleOnLoseConditionReachedSolved;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        StopLoopsAtDestruction();
        if (subscribed)
        {
            Match3Logic.OnFreeFall -= HandleOnFreeFall;
            Match3Logic.OnLoseConditionReached -= HandleOnLoseConditionReached;
            Match3Logic.OnLoseConditionReachedSolved -= HandleOnLoseConditionReachedSolved;
            subscribed = false;
        }
        StopAllRoutines();
    }

    protected abstract void StopLoopsAtDestruction();

    public override void InitComponent() => StartRoutine(PlaceBody());

    private static Camera? LayoutCamera => QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;

    /// <summary>Puts the body where the worm shows itself, on the foreground seen behind that point.</summary>
    public IEnumerator PlaceBody()
    {
        while (LayoutCamera == null) yield return null;
        var camera = LayoutCamera!;
        var point = Worm?.toPopWormTransform?.Position ?? Transform.Position;
        var from = camera.Transform.Position;
        if (Physics.Raycast(new Ray(from, point - from), out var hit, float.PositiveInfinity, 1 << GameLayers.FOREGROUND)) point = hit.Point;
        else Debug.Log(BAD_RAY_CAST, this, Debug.Priority.Low);
        if (vorlaganObject != null) vorlaganObject.Transform.Position = point;
        wormIsInitialized = true;
        yield return null;
    }

    public override void DoAnimationAction()
    {
        isDoingAction = true;
        StartRoutine(Prepare());
    }

    private IEnumerator Prepare()
    {
        while (hasLost) yield return null;
        baseBehaviour?.actionController?.Disable();
        baseBehaviour?.uiCounterPanel?.BlockUIPanel();
        StartRoutine(Hiding());
        AfterHidingStarted();
    }

    /// <summary>The hiding: its first part happens at once, then it waits and the worm tunnels.</summary>
    private IEnumerator Hiding()
    {
        BeginHiding();
        yield return Wait.Seconds(wormHideAndShowDelay);
        FinishAction();
    }

    protected virtual void BeginHiding() => HideVorlagan();

    /// <summary>What the scene does beside the hiding once the hiding has begun.</summary>
    protected virtual void AfterHidingStarted() { }

    public override void DoActionAfterBehaviour() => StartRoutine(ShowAfterTunnel());

    private IEnumerator ShowAfterTunnel()
    {
        yield return StartRoutine(PlaceBody());
        ShowVorlagan();
        isDoingAction = false;
        // A worm that died meanwhile (its death waited for the action's end) keeps its turns off for good.
        if (baseBehaviour is null || baseBehaviour.IsDead()) yield break;
        baseBehaviour.actionController?.Enable();
        baseBehaviour.uiCounterPanel?.UnBlockUIPanel();
    }

    public void HideVorlagan() => SetBodyTrigger(HIDE_TRIGGER);

    public void ShowVorlagan() => SetBodyTrigger(SHOW_TRIGGER);

    public void HideVorlaganOnWin() => SetBodyTrigger(WIN_TRIGGER);

    private void SetBodyTrigger(string trigger)
    {
        vorlaganAnimator ??= vorlaganObject?.Get<Animator>();
        if (vorlaganAnimator.IsAlive()) vorlaganAnimator!.SetTrigger(trigger);
    }

    private void HandleOnLoseConditionReached() => hasLost = true;

    /// <summary>Play goes on only when moves were given back.</summary>
    private void HandleOnLoseConditionReachedSolved()
    {
        if (BoardEngineLinks.Manager?.LoseCondition is LoseMoves { remainingMoves: not 0 }) hasLost = false;
    }

    private void HandleOnFreeFall() => StartRoutine(WinScene());

    private IEnumerator WinScene()
    {
        StopForWin();
        HideVorlaganOnWin();
        yield return Wait.Seconds(wormHideAndShowDelay);
    }

    /// <summary>The trigger and the counter panel stop for good at the win.</summary>
    protected abstract void StopForWin();

    public void SpawnSandPopParticles()
    {
        if (sandPopOutParticlesPrefab == null || vorlaganObject == null) return;
        var sand = World.Current.Instantiate(sandPopOutParticlesPrefab, vorlaganObject.Transform);
        sand.Transform.LocalPosition = Vector3.Zero;
        World.Current.Destroy(sand, SAND_LIFETIME);
    }

    public abstract void StopWormLoop();

    protected static void Sound(string name, EventOption option)
    {
        if (name.Length > 0) AudioEventsBroadcaster.SendAudioEvent(name, option, null);
    }
}

/// <summary>The worm alone: it hides before its tunnel and pops out where the tunnel ended.</summary>
public class VorlaganAloneAnimationBehaviour : AbstractWormAnimationBehaviour
{
    static VorlaganAloneAnimationBehaviour()
    {
        MethodRegistry.Register<VorlaganAloneAnimationBehaviour>(nameof(SpawnSandPopParticles), static c => c.SpawnSandPopParticles());
        MethodRegistry.Register<VorlaganAloneAnimationBehaviour>(nameof(StopWormLoop), static c => c.StopWormLoop());
        MethodRegistry.Register<VorlaganAloneAnimationBehaviour>(nameof(ShowVorlagan), static c => c.ShowVorlagan());
    }

    public override void StopWormLoop() => Sound(wormStopLoopAudioEvent, EventOption.PLAY);

    protected override void StopLoopsAtDestruction() => Sound(wormStopLoopAudioEvent, EventOption.PLAY);

    protected override void StopForWin()
    {
        if (baseBehaviour == null) return;
        baseBehaviour.actionController?.Disable();
        baseBehaviour.uiCounterPanel?.BlockUIPanel();
    }
}

/// <summary>
/// The worm and the small robot: as the worm hides, the robot runs up from the side away from it (turning round
/// first when it came from that side the time before) and stops beside the place where the worm went under.
/// </summary>
public class KJ7ScaresVorlaganWormAnimationBehaviour : AbstractWormAnimationBehaviour
{
    public const string TURN_AND_RUN_LEFT = "TurnAndRunLeft";
    public const string RUN_LEFT = "RunLeft";
    public const string TURN_AND_RUN_RIGHT = "TurnAndRunRight";
    public const string RUN_RIGHT = "RunRight";

    public SceneObject? kj7Object;
    public Animator? kj7Animator;
    public float KJ7StopDistanceFromWorm = 3f;
    public string kj7RunLoopStopAudioEvent = "";
    public bool enterLeft;
    public bool lastEnterLeft;
    public Vector3 cachedWormPosBeforeHiding;

    static KJ7ScaresVorlaganWormAnimationBehaviour()
    {
        MethodRegistry.Register<KJ7ScaresVorlaganWormAnimationBehaviour>(nameof(SpawnSandPopParticles), static c => c.SpawnSandPopParticles());
        MethodRegistry.Register<KJ7ScaresVorlaganWormAnimationBehaviour>(nameof(StopWormLoop), static c => c.StopWormLoop());
        MethodRegistry.Register<KJ7ScaresVorlaganWormAnimationBehaviour>(nameof(ShowVorlagan), static c => c.ShowVorlagan());
        MethodRegistry.Register<KJ7ScaresVorlaganWormAnimationBehaviour>(nameof(StopKJ7RunLoop), static c => c.StopKJ7RunLoop());
        MethodRegistry.Register<KJ7ScaresVorlaganWormAnimationBehaviour>(nameof(OnExitKJ7AnimatorState), static c => c.OnExitKJ7AnimatorState());
        MethodRegistry.Register<KJ7ScaresVorlaganWormAnimationBehaviour>(nameof(OnRunToIdle), static c => c.OnRunToIdle());
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        kj7Animator = kj7Object?.GetInChildren<Animator>();
        lastEnterLeft = false;
    }

    protected override void BeginHiding()
    {
        if (vorlaganObject != null) cachedWormPosBeforeHiding = vorlaganObject.Transform.Position;
        base.BeginHiding();
        lastEnterLeft = enterLeft;
    }

    /// <summary>The robot comes from the left when the worm went under in the right half of the screen.</summary>
    protected override void AfterHidingStarted()
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        var screen = camera != null ? camera.WorldToScreenPoint(cachedWormPosBeforeHiding) : cachedWormPosBeforeHiding;
        enterLeft = screen.X >= EngineServices.Screen.Width / 2f;
        kj7Animator ??= kj7Object?.GetInChildren<Animator>();
        if (kj7Animator.IsAlive()) kj7Animator!.SetTrigger(RunTrigger(enterLeft, lastEnterLeft));
    }

    /// <summary>The robot's run: a turn first when it comes from the same side as the time before.</summary>
    public static string RunTrigger(bool enterLeft, bool lastEnterLeft) => enterLeft
        ? enterLeft == lastEnterLeft ? TURN_AND_RUN_LEFT : RUN_LEFT
        : enterLeft == lastEnterLeft ? TURN_AND_RUN_RIGHT : RUN_RIGHT;

    /// <summary>Called when the robot leaves an animation state: it faces its new way when it changed sides and stands beside the worm's last place.</summary>
    public void OnExitKJ7AnimatorState()
    {
        if (kj7Object == null) return;
        var t = kj7Object.Transform;
        if (enterLeft != lastEnterLeft)
        {
            var euler = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(euler.X, enterLeft ? 135f : 225f, euler.Z);
        }
        var x = cachedWormPosBeforeHiding.X + (enterLeft ? -KJ7StopDistanceFromWorm : KJ7StopDistanceFromWorm);
        t.Position = new Vector3(x, t.Position.Y, cachedWormPosBeforeHiding.Z);
    }

    public void OnRunToIdle() { }

    public override void StopWormLoop() => Sound(wormStopLoopAudioEvent, EventOption.STOP);

    public void StopKJ7RunLoop() => Sound(kj7RunLoopStopAudioEvent, EventOption.STOP);

    protected override void StopLoopsAtDestruction()
    {
        Sound(wormStopLoopAudioEvent, EventOption.STOP);
        Sound(kj7RunLoopStopAudioEvent, EventOption.STOP);
    }

    /// <summary>At the win the trigger stops; a worm whose panel is not known yet takes the HUD's first one.</summary>
    protected override void StopForWin()
    {
        baseBehaviour?.actionController?.Disable();
        if (baseBehaviour != null && baseBehaviour.uiCounterPanel == null && QuorGame.IsInstanceValid && QuorGame.Instance?.UI is { } hud)
            baseBehaviour.uiCounterPanel = hud.SceneObject.GetInChildren<UICounterPanel>(true);
        baseBehaviour?.uiCounterPanel?.BlockUIPanel();
    }
}
