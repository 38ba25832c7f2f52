/*
 * Steers a running character by separating where it should be from where it is. Board events and
 * the zigzag routine only rewrite a working target, clonedAnimState, while Step moves the present
 * values toward it each frame and turns them into a position, scale and tilt. Stable boards pick
 * the idle or hard-time state from the moves left, and a win picks the last one. Each state's
 * Enter loads its target and starts its sounds and timers, and Exit stops them. Score or goal
 * events drive the happy looks separately, without touching the state.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.StatesMachine;
using static QuorCasual.Audio.MasterSoundManager;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>
/// The runner of a runner level, placed every frame between four corner markers by a sideways and a depth value
/// that blend toward the target of its running state: out before play, idle, hard time (10 moves or fewer, sliding
/// further toward its hard-time place as the moves run out) and win. It bounces now and then, swerves to another
/// lane while idle (calling the terrain's big rock), looks worried in hard time and happy at each quarter of the
/// score target or when a tile reaches the first goal counter.
/// </summary>
public class ActorRunnerController : AbstractIdleActorController
{
    public const int HARD_TIME_MOVES = 10;
    public const string BIG_ROCK_GROUP = "BigRock";
    public const string MATCH_VARIATION = "Match Variation";

    public Transform? myTransform;
    public Transform? leftCorner;
    public Transform? rightCorner;
    public Transform? frontCorner;
    public Transform? backCorner;
    /// <summary>
    /// The present blended values, not the target: 0 is the left marker and 1 the right one, and
    /// for depth 0 is the front marker and 1 the back one.
    /// </summary>
    public float positionValue;
    public float depthValue;
    public Vector2 tilt;
    public bool autoBounces = true;
    /// <summary>
    /// Seconds from one bounce to the next, as a lowest and highest value, so larger numbers mean
    /// fewer bounces.
    /// </summary>
    public Vector2 bounceFrequency = new(2f, 4f);
    public RunningState animOutState = new();
    public RunningState animIdleState = new();
    public RunningState animHardTimeState = new();
    public RunningState animWinState = new();
    public bool doZigZag = true;
    /// <summary>
    /// Seconds spent at the state's own depth before a swerve; zigZagTime is the stay at the
    /// swerved depth before the way back.
    /// </summary>
    public Vector2 zigZagWaitTime = new(3f, 6f);
    public Vector2 zigZagTime = new(1f, 2f);
    public Vector2 zigZagDepth = new(0.5f, 1f);
    public float tiltByDepthChangeMultiplier = 1.5f;
    public FSM? fsm;
    public OutState? outState;
    public IdleState? idleState;
    public HardTimeState? hardTimeState;
    public WinState? winState;
    public string bounceAnimEvent = "Bounce";
    public string bounceAltAnimEvent = "Bounce Variation";
    public string worriedAnimEvent = "";
    public string happyAnimEvent = "";
    public string happyVariations = MATCH_VARIATION;
    public string xTiltAnimParam = "xTilt";
    public string zTiltAnimParam = "zTilt";
    public string goToIdleAudioEvent = "";
    public string idleloopAudioEvent = "";
    public List<string> worriedAudioEvents = new();
    public List<string> happyAudioEvents = new();
    public List<string> goToWinAudioEvents = new();
    public string acelerateAudioEvent = "";
    public string decelerateAudioEvent = "";
    /// <summary>
    /// The working target that Step blends toward. It has to be a separate object from the four
    /// configured states, because hard time, swerves and Step itself write into it.
    /// </summary>
    public RunningState clonedAnimState = new();
    /// <summary>
    /// The configured state behind the working target, only read here; the zigzag takes its depth
    /// as the place to return to.
    /// </summary>
    public RunningState? currentAnimState;
    public float newX;
    public float newZ;
    public float[] scoreMilestones = new float[4];
    public float targetScore;
    public int bounceCounter;
    public Routine? zigzagRoutine;
    private TerrainMoverController? runningController;
    private bool subscribed;
    private bool scoreSubscribed;
    private bool tileSubscribed;

    static ActorRunnerController()
    {
        // Pairs method names with direct calls. ScheduleRepeating and CancelScheduled are given
        // only such a name further down.
        MethodRegistry.Register<ActorRunnerController>(nameof(DoBounce), static c => c.DoBounce());
        MethodRegistry.Register<ActorRunnerController>(nameof(LookWorried), static c => c.LookWorried());
        MethodRegistry.Register<ActorRunnerController>(nameof(StartZigZag), static c => c.StartZigZag());
        MethodRegistry.Register<ActorRunnerController>(nameof(StopZigZag), static c => c.StopZigZag());
    }

    /// <summary>The terrain mover among the runner's parents (looked up once).</summary>
    public TerrainMoverController? RunningController => runningController ??= SceneObject.GetInParent<TerrainMoverController>(true);

    private static HalvaneUtils? Utils => HalvaneUtils.Instance;

    protected override void OnCreate()
    {
        myTransform ??= Transform;
        // When the board engine is ready this already runs InitComponent, before the state machine
        // exists, so InitComponent must not use fsm.
        base.OnCreate();
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = "Runner FSM";
        outState = new OutState();
        idleState = new IdleState();
        hardTimeState = new HardTimeState();
        winState = new WinState();
        fsm.AddFSMState(new FSM.FSMState[] { outState, idleState, hardTimeState, winState });
        fsm.ChangeState(outState);
        currentAnimState = animOutState;
        // A clone, since assigning animOutState itself would let later target changes overwrite
        // the configured out state.
        clonedAnimState = animOutState.Clone();
    }

    public override void InitComponent()
    {
        base.InitComponent();
        if (autoBounces) ScheduleBounce();
        if (!subscribed)
        {
            // A second win handler next to the base's Handle_OnWinGame: that one fires the
            // animator trigger, this one changes the state and plays the sound.
            Match3Logic.OnWinGame += HandleOnWinGame;
            Match3Logic.OnStableBoard += HandleOnStableBoard;
            subscribed = true;
        }
        StartRoutine(CheckWinCondition());
        if (doZigZag)
        {
            // Prepares the routine record and one set of steps during the level's start, for the
            // first idle stretch to take up.
            zigzagRecord ??= RoutineRecords.MakeAhead(this);
            ZigZagSteps.Reserve(1);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed)
        {
            Match3Logic.OnWinGame -= HandleOnWinGame;
            Match3Logic.OnStableBoard -= HandleOnStableBoard;
        }
        subscribed = false;
        if (tileSubscribed) SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        if (scoreSubscribed) ScoreSystem.OnScoreUpdated -= HandleOnScoreUpdated;
        tileSubscribed = scoreSubscribed = false;
        // Both states start the loop in Enter and stop it in Exit, but no state change happens
        // here, so the loop is stopped by hand.
        if (fsm?.CurrentState is IdleState or HardTimeState) Send(idleloopAudioEvent, EventOption.STOP);
        if (HalvaneUtils.IsInstanceValid) CancelScheduled(nameof(DoBounce));
    }

    // ---- Score target ----

    private IEnumerator CheckWinCondition()
    {
        while (BoardEngineLinks.Manager?.ActiveBoard == null) yield return null;
        // The score target counts if it is the only win condition or the first of several. With
        // anything else in first place the runner listens for tiles reaching the goal counters
        // instead, so just one of the two events is subscribed.
        var conditions = BoardEngineLinks.Manager.WinConditions;
        var score = conditions switch
        {
            QuorWinScore s => s,
            QuorMultipleWinCondition m when m.GetWinConditions() is { Length: > 0 } goals => goals[0] as QuorWinScore,
            _ => null,
        };
        if (score != null)
        {
            ScoreSystem.OnScoreUpdated += HandleOnScoreUpdated;
            scoreSubscribed = true;
            targetScore = score.targetScore;
        }
        else
        {
            SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
            tileSubscribed = true;
        }
        if (targetScore > 0) SetMilestones(targetScore);
    }

    /// <summary>The four quarters of the score target.</summary>
    public void SetMilestones(float target)
    {
        targetScore = target;
        // A target of 1000 gives 250, 500, 750 and 1000.
        scoreMilestones = new[] { target * 0.25f, target * 2f * 0.25f, target * 3f * 0.25f, target };
    }

    private void HandleOnScoreUpdated() => CheckScore(BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0);

    /// <summary>At most one milestone per update: the first one strictly below the score fires, once.</summary>
    public void CheckScore(float score)
    {
        for (var i = 0; i < scoreMilestones.Length; i++)
        {
            if (!(scoreMilestones[i] < score)) continue;
            // Marks the milestone as used, as no score lies above this value. If the score jumps
            // from 0 to 600, this update uses up 250 and the next one 500, so the happy looks are
            // spread out. A score of exactly 250 does not fire yet.
            scoreMilestones[i] = float.MaxValue;
            LookHappy();
            return;
        }
    }

    private void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        var ui = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        if (ui?.goalFrames is not { Count: > 0 } frames) return;
        // The event reports its sender, so tiles that fly to any other goal counter are told apart
        // by reference and ignored.
        if (frames[0].Get<GoalFrame>()?.sendSpecificTileToUI is { } first && ReferenceEquals(first, sender)) LookHappy();
    }

    public void LookHappy()
    {
        if (!string.IsNullOrEmpty(happyVariations)) myAnimator?.SetFloat(happyVariations, SharedRandom.Range(0, 3));
        if (!string.IsNullOrEmpty(happyAnimEvent)) myAnimator?.SetTrigger(happyAnimEvent);
        Send(Pick(happyAudioEvents), EventOption.PLAY);
    }

    public void LookWorried()
    {
        // With the default happyVariations this is the same animator parameter that LookHappy sets
        // at random, so it is put back to 0 before the worried trigger.
        myAnimator?.SetFloat(MATCH_VARIATION, 0);
        if (!string.IsNullOrEmpty(worriedAnimEvent)) myAnimator?.SetTrigger(worriedAnimEvent);
        Send(Pick(worriedAudioEvents), EventOption.PLAY);
    }

    // ---- Moves left ----

    /// <summary>The weight of the hard-time place by the moves left (10 or fewer).</summary>
    public static float HardTimeWeight(int movesLeft) => movesLeft switch
    {
        >= 9 => 0.5f,
        8 => 0.6f,
        7 => 0.7f,
        6 => 0.8f,
        _ => 1f,
    };

    public void HandleOnStableBoard()
    {
        // Without a limit on moves there is nothing to measure, and the runner stays in its
        // present state.
        if (BoardEngineLinks.Manager?.LoseCondition is not LoseMoves moves) return;
        OnMovesLeft(moves.RemainingMoves);
    }

    public void OnMovesLeft(int movesLeft)
    {
        var current = fsm?.CurrentState;
        // The win is final: boards that settle afterwards must not pull the runner back to idle or
        // hard time.
        if (current is WinState) return;
        if (movesLeft <= HARD_TIME_MOVES)
        {
            if (current is not HardTimeState)
            {
                fsm!.ChangeState(hardTimeState);
                Send(decelerateAudioEvent, EventOption.PLAY);
            }
            // Runs on every stable board in hard time, not just on entry, so the place moves on
            // with each move spent. It must follow the state change, because Enter loads the full
            // hard-time target and would overwrite the weighted position.
            if (fsm!.CurrentState is HardTimeState) ApplyHardTime(movesLeft);
            return;
        }
        // Reached with more than 10 moves left, from the out state or when moves were gained in
        // hard time. Returning when already idle keeps the zigzag and the sounds from starting
        // again on each stable board.
        if (current is IdleState) return;
        fsm!.ChangeState(idleState);
        Send(goToIdleAudioEvent, EventOption.PLAY);
        Send(acelerateAudioEvent, EventOption.PLAY);
    }

    private void ApplyHardTime(int movesLeft)
    {
        var weight = HardTimeWeight(movesLeft);
        // With an idle position of 0.2, a hard-time position of 0.8 and 7 moves left, the weight
        // 0.7 gives 0.2 + 0.6 * 0.7 = 0.62. At 5 moves or fewer the weight is 1 and the runner
        // heads for the full hard-time position.
        clonedAnimState.position = animIdleState.position + (animHardTimeState.position - animIdleState.position) * weight;
        clonedAnimState.depth = animHardTimeState.depth;
        // Only X is set, because Step works out the Y tilt from the depth still to cover.
        clonedAnimState.tilt.X = animHardTimeState.tilt.X;
    }

    public void HandleOnWinGame()
    {
        fsm?.ChangeState(winState);
        Send(Pick(goToWinAudioEvents), EventOption.PLAY);
    }

    // ---- Bounces and swerves ----

    // Made once: the bounce schedules itself again for as long as the runner runs.
    private QuorCasual.Utils.Task? doBounce;

    /// <summary>
    /// The delay is drawn anew for each bounce. Without a HalvaneUtils instance nothing is
    /// scheduled, and the chain of bounces ends there.
    /// </summary>
    private void ScheduleBounce() => Utils?.Invoke(this, doBounce ??= DoBounce, SharedRandom.Range(bounceFrequency.X, bounceFrequency.Y), false);

    public void DoBounce()
    {
        bounceCounter++;
        int variation;
        // Three bounces in a row draw variation 0, 1 or 2; the fourth draws 3 or 4 and restarts
        // the count. The upper bound of the range is exclusive, as the list index in Pick also
        // relies on.
        if (bounceCounter > 3)
        {
            variation = SharedRandom.Range(3, 5);
            bounceCounter = 0;
        }
        else variation = SharedRandom.Range(0, 3);
        if (!string.IsNullOrEmpty(bounceAltAnimEvent)) myAnimator?.SetFloat(bounceAltAnimEvent, variation);
        if (!string.IsNullOrEmpty(bounceAnimEvent)) myAnimator?.SetTrigger(bounceAnimEvent);
        ScheduleBounce();
    }

    // The record of the last zigzag, taken again by the next one once it has stopped.
    private Routine? zigzagRecord;

    /// <summary>
    /// Keeps the routine twice: zigzagRoutine is cleared by StopZigZag and tells whether a sway is
    /// running, while zigzagRecord survives to be handed to the next start.
    /// </summary>
    public void StartZigZag() => zigzagRoutine = zigzagRecord = StartRoutine(ZigZagSteps.For(this), zigzagRecord);

    /// <summary>
    /// One wait object for all the sway's pauses, given a new length at each step.
    /// </summary>
    private readonly SecondsWait zigZagPause = Wait.Seconds(0f);

    public void StopZigZag()
    {
        // A swerved depth is left in the working target; the Enter of the next state replaces it.
        // Clearing the field makes a second stop do nothing.
        if (zigzagRoutine != null) StopRoutine(zigzagRoutine);
        zigzagRoutine = null;
    }

    /// <summary>The sway in depth while idle, for as long as it is not stopped; the steps are reused by the next idle stretch.</summary>
    private sealed class ZigZagSteps : TamblinGames.Core.Utils.PooledSteps<ZigZagSteps, ActorRunnerController>
    {
        // Whether the wait now running ends in a swerve (the runner was at its depth) or in the way back to it.
        private bool swerveNext;

        protected override bool Step()
        {
            var o = Owner;
            // The first step only chooses a wait; every later one first carries out what the wait
            // before it was for. With the default ranges the runner keeps its depth for 3 to 6
            // seconds, swerves, stays there for 1 to 2 seconds and returns.
            if (StepIndex > 0)
            {
                if (swerveNext) Swerve(o);
                else o.clonedAnimState.depth = o.currentAnimState?.depth ?? 0f;
            }
            // Exact comparison works here because the way back copies this very value.
            // IdleState.Enter must therefore load both targets before it starts the zigzag.
            swerveNext = o.clonedAnimState.depth == (o.currentAnimState?.depth ?? 0f);
            var range = swerveNext ? o.zigZagWaitTime : o.zigZagTime;
            Current = o.zigZagPause.For(SharedRandom.Range(range.X, range.Y));
            // The steps never end by themselves; only StopZigZag ends them.
            return true;
        }

        private static void Swerve(ActorRunnerController o)
        {
            o.clonedAnimState.depth = SharedRandom.Range(o.zigZagDepth.X, o.zigZagDepth.Y);
            o.RunningController?.TriggerMovingGroup(BIG_ROCK_GROUP);
        }
    }

    // ---- Placement ----

    protected override void OnUpdate() => Step(GameTime.Delta);

    /// <summary>One frame of blending toward the working target and placing the runner.</summary>
    public void Step(float delta)
    {
        // Closes a share of the gap equal to the frame's seconds: at 0.02 seconds, 2 percent of
        // what is left. The clamp keeps a frame longer than a second from overshooting the target.
        var f = Math.Clamp(delta, 0f, 1f);
        // Differences of 0.01 or less are left as they are, so the value comes to rest just short
        // of the target.
        if (MathF.Abs(positionValue - clonedAnimState.position) > 0.01f) positionValue += (clonedAnimState.position - positionValue) * f;
        if (MathF.Abs(depthValue - clonedAnimState.depth) > 0.01f) depthValue += (clonedAnimState.depth - depthValue) * f;
        if (MathF.Abs(tilt.LengthSquared() - clonedAnimState.tilt.LengthSquared()) > 0.01f) tilt = Vector2.Lerp(tilt, clonedAnimState.tilt, f);
        // The lean follows the depth still to cover: with a target of 1, a present depth of 0.4
        // and a multiplier of 1.5 it is 0.9, and it fades as the runner arrives. It is set after
        // the tilt blend, so it takes effect in the next frame.
        clonedAnimState.tilt.Y = tiltByDepthChangeMultiplier * (clonedAnimState.depth - depthValue);
        // With a marker missing the values above still blend, but neither the placement nor the
        // animator's tilt is updated.
        if (myTransform == null || leftCorner == null || rightCorner == null || frontCorner == null || backCorner == null) return;
        newX = leftCorner.Position.X + (rightCorner.Position.X - leftCorner.Position.X) * positionValue;
        newZ = frontCorner.Position.Z + (backCorner.Position.Z - frontCorner.Position.Z) * depthValue;
        myTransform.Position = new Vector3(newX, myTransform.Position.Y, newZ);
        // Shrinks the runner with distance, from full size at depth 0 to half size at depth 1.
        myTransform.LocalScale = new Vector3(1f - 0.5f * depthValue);
        if (!string.IsNullOrEmpty(xTiltAnimParam)) myAnimator?.SetFloat(xTiltAnimParam, tilt.X);
        if (!string.IsNullOrEmpty(zTiltAnimParam)) myAnimator?.SetFloat(zTiltAnimParam, tilt.Y);
    }

    /// <summary>
    /// An empty list gives null, which Send skips, so unset sounds need no check by the callers.
    /// </summary>
    private static string? Pick(List<string> events) => events.Count == 0 ? null : events[SharedRandom.Range(0, events.Count)];

    private static void Send(string? audioEvent, EventOption option)
    {
        if (!string.IsNullOrEmpty(audioEvent)) AudioEventsBroadcaster.SendAudioEvent(audioEvent, option, null);
    }

    // ---- States ----

    /// <summary>A target of the runner: sideways value, depth value and tilt.</summary>
    [Serializable]
    public sealed class RunningState
    {
        public float position;
        public float depth;
        public Vector2 tilt;

        public RunningState Clone() => new() { position = position, depth = depth, tilt = tilt };

        /// <summary>Takes the other target's values, so a state change rewrites the kept target instead of making one.</summary>
        public void CopyFrom(RunningState other)
        {
            position = other.position;
            depth = other.depth;
            tilt = other.tilt;
        }
    }

    public abstract class RunnerState : FSM.FSMState
    {
        /// <summary>
        /// The cast holds because the runner creates the state machine for itself and adds these
        /// states to it.
        /// </summary>
        protected ActorRunnerController MyOwner => (ActorRunnerController)owner!;
    }

    /// <summary>Before play: the placement jumps to the out target.</summary>
    public sealed class OutState : RunnerState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var o = MyOwner;
            // Writes the present values directly, where the other states change only the target,
            // so no blend is seen before play.
            o.positionValue = o.animOutState.position;
            o.depthValue = o.animOutState.depth;
            o.tilt = o.animOutState.tilt;
        }
    }

    public sealed class IdleState : RunnerState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var o = MyOwner;
            o.currentAnimState = o.animIdleState;
            o.clonedAnimState.CopyFrom(o.animIdleState);
            if (o.doZigZag) o.StartZigZag();
            Send(o.idleloopAudioEvent, EventOption.PLAY);
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            // A sway left running would go on writing its depth into the next state's target.
            MyOwner.StopZigZag();
            Send(MyOwner.idleloopAudioEvent, EventOption.STOP);
        }
    }

    public sealed class HardTimeState : RunnerState
    {
        public const float FIRST_WORRY = 2f;
        public const float WORRY_EVERY = 3f;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var o = MyOwner;
            o.currentAnimState = o.animHardTimeState;
            o.clonedAnimState.CopyFrom(o.animHardTimeState);
            // The worried look comes 2 seconds after entry and then every 3 seconds, at 5, 8 and
            // so on, until Exit cancels it.
            if (Utils != null) o.ScheduleRepeating(nameof(LookWorried), FIRST_WORRY, WORRY_EVERY);
            Send(o.idleloopAudioEvent, EventOption.PLAY);
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            if (Utils != null) MyOwner.CancelScheduled(nameof(LookWorried));
            Send(MyOwner.idleloopAudioEvent, EventOption.STOP);
        }
    }

    public sealed class WinState : RunnerState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var o = MyOwner;
            o.currentAnimState = o.animWinState;
            // Only the target changes, so the runner glides to its win place from wherever it was.
            o.clonedAnimState.CopyFrom(o.animWinState);
        }
    }
}
