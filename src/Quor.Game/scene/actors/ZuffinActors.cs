/*
 * Drives four forms of the Zuffin actor from animation messages, player moves, turn changes and
 * the win of a level. Each controller registers methods by name in its static constructor, and
 * three of them send yells or footsteps through the shared static helper. The walking controller
 * holds the most state: a new move takes a turn lock, the locked action starts or queues a step,
 * pooled steps move the actor each frame, and a scheduled call ends the step or spends a queued
 * one. Controllers that listen to static events subscribe in InitComponent and unsubscribe in
 * OnDestroy, with a flag keeping the two paired.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>What the Zuffin actors share: yells at most every few seconds and footstep sounds from a list.</summary>
internal static class ZuffinSounds
{
    /// <summary>Sends a random yell when the delay has passed since the last one; answers the new time of the last yell.</summary>
    public static float Yell(List<string> yells, float timeLastYell, float delay)
    {
        var now = ActorClock.LevelTime;
        // The delay must be strictly exceeded: with a last yell at 10 and a delay of 8, a call at
        // 18 is refused and one at 18.1 passes. A refused call hands back the old time, so asking
        // too often doesn't push the next yell further away.
        if (!(now - timeLastYell > delay)) return timeLastYell;
        if (yells.Count > 0) AudioEventsBroadcaster.SendAudioEvent(yells[SharedRandom.Range(0, yells.Count)], EventOption.PLAY, null);
        // The new time is returned even when the list is empty and nothing was sent, so the wait
        // restarts in that case too.
        return now;
    }

    /// <summary>
    /// An index outside the list, which includes any index into an empty list, is silently ignored,
    /// so callers may pass an animation's number unchecked.
    /// </summary>
    public static void Step(List<string> sounds, int index)
    {
        if (index >= 0 && index < sounds.Count) AudioEventsBroadcaster.SendAudioEvent(sounds[index], EventOption.PLAY, null);
    }

    public static void Emit(ParticleSystem? particle) => particle?.Play(true);
}

/// <summary>The Zuffin character's animation-event toolbox: its net, its mound, its voice and its steps.</summary>
public class ZuffinCoreController : AbstractIdleActorController
{
    public SceneObject? net;
    public SceneObject? mound;
    public string sandOutSoundAudioEvent = "";
    public string introVoiceAudioEvent = "";
    public List<string> zuffinYellsVoicesAudioEvents = new();
    public List<string> footStepSoundsAudioEvents = new();
    public float timeDelayBetweenYells = 8f;
    /// <summary>
    /// Level time of the last accepted yell. It starts at 0, so with the default delay yells are
    /// refused until level time is past 8.
    /// </summary>
    public float timeLastYell;

    /// <summary>
    /// Ties each name to a typed call, before the first instance exists. A method that is renamed
    /// here changes its registered name as well, because the names come from nameof, and whatever
    /// calls it by the old name must follow.
    /// </summary>
    static ZuffinCoreController()
    {
        MethodRegistry.Register<ZuffinCoreController>(nameof(ShowNet), static c => c.ShowNet());
        MethodRegistry.Register<ZuffinCoreController>(nameof(HideNet), static c => c.HideNet());
        MethodRegistry.Register<ZuffinCoreController>(nameof(HideMound), static c => c.HideMound());
        MethodRegistry.Register<ZuffinCoreController>(nameof(PlaySandOutSound), static c => c.PlaySandOutSound());
        MethodRegistry.Register<ZuffinCoreController>(nameof(PlayIntroZuffinVoice), static c => c.PlayIntroZuffinVoice());
        MethodRegistry.Register<ZuffinCoreController>(nameof(PlayRandomYell), static c => c.PlayRandomYell());
        MethodRegistry.Register<ZuffinCoreController>(nameof(EmitFootStepFrontRight), static c => c.EmitFootStepFrontRight());
        MethodRegistry.Register<ZuffinCoreController>(nameof(EmitFootStepFrontLeft), static c => c.EmitFootStepFrontLeft());
        // The message's argument is untyped: an int is used as the index, and anything else, null
        // included, falls back to index 0.
        MethodRegistry.Register<ZuffinCoreController>(nameof(PlayStepSound), static (c, a) => c.PlayStepSound(a is int i ? i : 0));
    }

    public void ShowNet() => net?.SetActive(true);
    public void HideNet() => net?.SetActive(false);
    public void HideMound() => mound?.SetActive(false);
    public void PlaySandOutSound() => AudioEventsBroadcaster.SendAudioEvent(sandOutSoundAudioEvent, EventOption.PLAY, null);
    public void PlayIntroZuffinVoice() => AudioEventsBroadcaster.SendAudioEvent(introVoiceAudioEvent, EventOption.PLAY, null);
    /// <summary>
    /// The result has to be stored back, since the helper keeps no state and the delay is measured
    /// from this field.
    /// </summary>
    public void PlayRandomYell() => timeLastYell = ZuffinSounds.Yell(zuffinYellsVoicesAudioEvents, timeLastYell, timeDelayBetweenYells);
    public void EmitFootStepFrontRight() => PlayStepSound(0);
    public void EmitFootStepFrontLeft() => PlayStepSound(1);
    public void PlayStepSound(int index) => ZuffinSounds.Step(footStepSoundsAudioEvents, index);
}

/// <summary>
/// Zuffin walking toward a goal point: every player move holds the move's Basic phase until Zuffin has decided;
/// standing, it steps on every second move (the first, third, ...), and each move made while it walks adds a step.
/// </summary>
public class ZuffinHeroicController : AbstractIdleActorController
{
    public const string WALK_BOOL = "Walk";
    /// <summary>
    /// Compared with a squared distance, which spares a square root: 0.5 means the goal counts as
    /// reached within about 0.71 units.
    /// </summary>
    public const float GOAL_SQUARED_DISTANCE = 0.5f;

    public Transform? displacementOrigin;
    public Transform? displacementEnd;
    public float speed = 1f;
    public Animator? zuffinAnimator;
    public AnimationClip? walkAnimation;
    public ParticleSystem? footStepFrontLeft;
    public ParticleSystem? footStepFrontRight;
    public ParticleSystem? footStepBackLeft;
    public ParticleSystem? footStepBackRight;
    public List<string> footStepSoundsAudioEvents = new();
    public string kj7HelpAudioEvent = "";
    public bool isWalking;
    /// <summary>
    /// Passed along with each turn lock this actor takes.
    /// </summary>
    public int priority;
    /// <summary>
    /// Moves made during a walk that still owe a step. EndStep spends them one at a time, and
    /// reaching the goal clears them.
    /// </summary>
    public int queuedSteps;
    /// <summary>
    /// True when the next move made while standing should start a step. Moves made while walking
    /// leave it alone, so they don't disturb the alternation.
    /// </summary>
    public bool stepFlag = true;
    private bool moveSubscribed;
    // Made once, so a move's turn lock and a step's end call make nothing.
    private readonly Match3TurnDirector.TurnAction decideStep;
    private readonly QuorCasual.Utils.Task endStep;

    public ZuffinHeroicController()
    {
        decideStep = DecideStep;
        endStep = EndStep;
    }

    static ZuffinHeroicController()
    {
        MethodRegistry.Register<ZuffinHeroicController>(nameof(EndStep), static c => c.EndStep());
        MethodRegistry.Register<ZuffinHeroicController>(nameof(HandleOnRippleEffectEmit), static c => c.HandleOnRippleEffectEmit());
        MethodRegistry.Register<ZuffinHeroicController>(nameof(EmitFootStepFrontRight), static c => c.EmitFootStepFrontRight());
        MethodRegistry.Register<ZuffinHeroicController>(nameof(EmitFootStepFrontLeft), static c => c.EmitFootStepFrontLeft());
        MethodRegistry.Register<ZuffinHeroicController>(nameof(EmitFootStepBackRight), static c => c.EmitFootStepBackRight());
        MethodRegistry.Register<ZuffinHeroicController>(nameof(EmitFootStepBackLeft), static c => c.EmitFootStepBackLeft());
        MethodRegistry.Register<ZuffinHeroicController>(nameof(PlayStepSound), static (c, a) => c.PlayStepSound(a is int i ? i : 0));
    }

    public override void InitComponent()
    {
        // The two try blocks tell a failure in the base class from one in this class; the first
        // exception is kept as the inner one.
        try
        {
            base.InitComponent();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Base.Initcomponent exception: " + e.Message, e);
        }
        try
        {
            // The steps of a walk are ready before the first move.
            WalkSteps.Reserve(1);
            // A repeated call must not subscribe again, or one move would take the lock and decide
            // twice.
            if (moveSubscribed) return;
            Match3TurnDirector.OnNewMove += HandleOnNewMove;
            moveSubscribed = true;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("ZuffinHeroicController.Initcomponent exception: " + e.Message, e);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event is static and would otherwise keep this instance reachable and call it after
        // its destruction.
        if (moveSubscribed) Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        moveSubscribed = false;
        StopAllRoutines();
        // Cancels by the same name that Step schedules under; the two must match, or a pending end
        // call would outlive the actor.
        CancelScheduled(nameof(EndStep));
    }

    /// <summary>
    /// Only takes the lock and hands over the decision; nothing about the walk changes until the
    /// director runs decideStep. Without a director the move is ignored.
    /// </summary>
    private void HandleOnNewMove(AbstractTile? first, AbstractTile? second) =>
        BoardEngineLinks.TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, priority, decideStep);

    /// <summary>The Basic-phase action of a move: queue a step while walking, else step on every second move.</summary>
    public void DecideStep()
    {
        // Example: move 1 finds the actor standing, starts a step and clears the flag. Move 2,
        // made during that walk, only raises queuedSteps to 1, and EndStep later turns it into a
        // second clip's length of walking. If move 3 then finds the actor standing, it just sets
        // the flag again, and move 4 steps.
        if (isWalking) queuedSteps++;
        else if (stepFlag)
        {
            Step();
            stepFlag = false;
        }
        else stepFlag = true;
        // Every branch above must reach this line, because the lock taken for the move is released
        // here; an early return would leave the Basic phase held.
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
    }

    /// <summary>Whether the actor stands at its goal point.</summary>
    public bool AtGoal => displacementEnd != null && Vector3.DistanceSquared(Transform.Position, displacementEnd.Position) < GOAL_SQUARED_DISTANCE;

    /// <summary>
    /// Also used to prolong a walk: StartWalking then returns at once and only a new end call is
    /// scheduled. At the goal no walk starts either, and the scheduled EndStep finds nothing to do.
    /// Without a clip the delay is 0.
    /// </summary>
    private void Step()
    {
        StartWalking();
        HalvaneUtils.Instance?.Invoke(this, nameof(EndStep), endStep, walkAnimation?.Length ?? 0f, false);
    }

    private void StartWalking()
    {
        if (isWalking || AtGoal) return;
        zuffinAnimator?.SetBool(WALK_BOOL, true);
        // Must be set before the routine runs, since the routine ends as soon as it sees this flag
        // false.
        isWalking = true;
        RunRoutine(WalkSteps.For(this));
    }

    // Hand-written steps: the actor's walk at each move, on the per-move path of play that must not allocate.
    /// <summary>
    /// A walk: each frame from its start moves the actor toward its goal until it stops walking or is there, where
    /// it stops for good (owed steps start no walk). The steps are reused by later walks.
    /// </summary>
    private sealed class WalkSteps : PooledSteps<WalkSteps, ZuffinHeroicController>
    {
        private Vector3 direction;

        protected override bool Step()
        {
            var o = Owner;
            if (StepIndex == 0)
            {
                // The direction is taken once per walk, from the origin marker to the end marker
                // and not from the actor's own position. It is assigned in both cases because a
                // reused instance still holds the previous walk's value. With a marker missing it
                // is zero, and the actor walks on the spot until EndStep stops it.
                direction = o.displacementOrigin != null && o.displacementEnd != null ? o.displacementEnd.Position - o.displacementOrigin.Position : Vector3.Zero;
                // Normalizing a zero vector would give NaN and spoil the position, so coinciding
                // markers keep a zero direction. Unit length makes speed alone set the pace.
                if (direction.LengthSquared() > 0f) direction = Vector3.Normalize(direction);
            }
            // Checked before moving, so a walk that EndStep has stopped adds no further
            // displacement.
            if (!o.isWalking) return false;
            o.Transform.Position += direction * (o.speed * GameTime.Delta);
            if (!o.AtGoal) return true;
            // Owed steps are dropped before the walk stops, so the EndStep still scheduled finds
            // neither a walk nor a queue and does nothing.
            o.queuedSteps = 0;
            o.StopWalking();
            return false;
        }
    }

    private void StopWalking()
    {
        if (!isWalking) return;
        zuffinAnimator?.SetBool(WALK_BOOL, false);
        isWalking = false;
    }

    /// <summary>The end of one step's clip: walk on for a queued step, else stand.</summary>
    public void EndStep()
    {
        // While walking, a queued step keeps the animation and the running routine going without a
        // break; only the time of the next end call is renewed.
        if (isWalking && queuedSteps > 0)
        {
            queuedSteps--;
            Step();
        }
        else if (isWalking) StopWalking();
        else if (queuedSteps > 0)
        {
            queuedSteps--;
            Step();
        }
    }

    public void HandleOnRippleEffectEmit() => AudioEventsBroadcaster.SendAudioEvent(kj7HelpAudioEvent, EventOption.PLAY, null);

    public void EmitFootStepFrontRight()
    {
        ZuffinSounds.Emit(footStepFrontRight);
        PlayStepSound(0);
    }

    public void EmitFootStepFrontLeft()
    {
        ZuffinSounds.Emit(footStepFrontLeft);
        PlayStepSound(0);
    }

    public void EmitFootStepBackRight() => ZuffinSounds.Emit(footStepBackRight);
    public void EmitFootStepBackLeft() => ZuffinSounds.Emit(footStepBackLeft);

    public void PlayStepSound(int index)
    {
        // Needed before the clamp: with an empty list the upper bound would be -1, below the lower
        // bound, and Math.Clamp would throw. Otherwise an index out of range picks the nearest
        // entry, so 5 in a list of two plays entry 1.
        if (footStepSoundsAudioEvents.Count == 0) return;
        ZuffinSounds.Step(footStepSoundsAudioEvents, Math.Clamp(index, 0, footStepSoundsAudioEvents.Count - 1));
    }
}

/// <summary>Zuffin throwing its net a moment after the level is won.</summary>
public class ZuffinLaunchNetActorController : AbstractIdleActorController
{
    public SceneObject? netObject;
    public float launchDelay = 1f;
    public string stepAudioEvent = "";
    public float loopDelay = 0.5f;
    public bool isWalking = true;

    static ZuffinLaunchNetActorController()
    {
        MethodRegistry.Register<ZuffinLaunchNetActorController>(nameof(OnStartLaunch), static c => c.OnStartLaunch());
        MethodRegistry.Register<ZuffinLaunchNetActorController>(nameof(StartWalkSound), static c => c.StartWalkSound());
        MethodRegistry.Register<ZuffinLaunchNetActorController>(nameof(StopWalkSound), static c => c.StopWalkSound());
    }

    /// <summary>
    /// Winning only starts the wait and then the animator trigger; the net itself appears when
    /// OnStartLaunch is called.
    /// </summary>
    public override void Handle_OnWinGame() => StartRoutine(LaunchAfterDelay());

    private IEnumerator LaunchAfterDelay()
    {
        yield return Wait.Seconds(launchDelay);
        if (myAnimator != null && !string.IsNullOrEmpty(onWinTrigger)) myAnimator.SetTrigger(onWinTrigger);
    }

    public void OnStartLaunch() => netObject?.SetActive(true);

    public void StartWalkSound()
    {
        isWalking = true;
        StartRoutine(WalkSounds());
    }

    /// <summary>
    /// Only lowers the flag. The sound loop notices it after its current wait and ends without
    /// another sound.
    /// </summary>
    public void StopWalkSound() => isWalking = false;

    private IEnumerator WalkSounds()
    {
        while (isWalking)
        {
            yield return Wait.Seconds(loopDelay);
            // The flag is tested again because it may have been lowered during the wait. Waiting
            // first also puts the first sound one loopDelay after the start.
            if (isWalking) AudioEventsBroadcaster.SendAudioEvent(stepAudioEvent, EventOption.PLAY, null);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Ends a launch still waiting out its delay as well as the walking sounds.
        StopAllRoutines();
    }
}

/// <summary>Zuffin in a rescue: it reacts to every goal reached and cuts whenever the turn comes back to the player.</summary>
public class ZuffinRescueHeroicController : AbstractIdleActorController
{
    public const string GOAL_COMPLETED_TRIGGER = "OnGoalCompleted";
    public const string CUTTING_TRIGGER = "isCutting";

    public SceneObject? net;
    public List<string> zuffinYellsVoicesAudioEvents = new();
    public List<string> footStepSoundsAudioEvents = new();
    public float timeDelayBetweenYells = 8f;
    public ParticleSystem? footStepFrontLeft;
    public ParticleSystem? footStepFrontRight;
    public ParticleSystem? footStepBackLeft;
    public ParticleSystem? footStepBackRight;
    public float timeLastYell;
    private bool subscribed;

    static ZuffinRescueHeroicController()
    {
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(ShowNet), static c => c.ShowNet());
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(HideNet), static c => c.HideNet());
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(StopCutting), static c => c.StopCutting());
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(PlayRandomYell), static c => c.PlayRandomYell());
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(EmitFootStepFrontRight), static c => c.EmitFootStepFrontRight());
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(EmitFootStepFrontLeft), static c => c.EmitFootStepFrontLeft());
        MethodRegistry.Register<ZuffinRescueHeroicController>(nameof(PlayStepSound), static (c, a) => c.PlayStepSound(a is int i ? i : 0));
    }

    public override void InitComponent()
    {
        // Both events are static, so the flag keeps a repeated call from doubling the triggers and
        // lets OnDestroy remove just what was added.
        if (!subscribed)
        {
            BattleController.OnTurnChanged += HandleOnTurnChanged;
            GoalFrame.OnGoalCompleted += HandleOnGoalCompleted;
            subscribed = true;
        }
        base.InitComponent();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            BattleController.OnTurnChanged -= HandleOnTurnChanged;
            GoalFrame.OnGoalCompleted -= HandleOnGoalCompleted;
        }
        subscribed = false;
        base.OnDestroy();
    }

    public void HandleOnGoalCompleted(GoalFrame? frame) => myAnimator?.SetTrigger(GOAL_COMPLETED_TRIGGER);

    public void HandleOnTurnChanged(BattleController.TurnStates state)
    {
        if (state == BattleController.TurnStates.playerTurn) myAnimator?.SetTrigger(CUTTING_TRIGGER);
    }

    public void ShowNet() => net?.SetActive(true);
    public void HideNet() => net?.SetActive(false);
    public void StopCutting() { }
    public void PlayRandomYell() => timeLastYell = ZuffinSounds.Yell(zuffinYellsVoicesAudioEvents, timeLastYell, timeDelayBetweenYells);

    /// <summary>
    /// One message serves a diagonal pair of feet: front right with back left here, front left with
    /// back right in the next method. Each pair sends a single sound, entry 0 or entry 1.
    /// </summary>
    public void EmitFootStepFrontRight()
    {
        ZuffinSounds.Emit(footStepFrontRight);
        ZuffinSounds.Emit(footStepBackLeft);
        PlayStepSound(0);
    }

    public void EmitFootStepFrontLeft()
    {
        ZuffinSounds.Emit(footStepFrontLeft);
        ZuffinSounds.Emit(footStepBackRight);
        PlayStepSound(1);
    }

    /// <summary>
    /// The index isn't clamped here, so one beyond the list stays silent.
    /// </summary>
    public void PlayStepSound(int index) => ZuffinSounds.Step(footStepSoundsAudioEvents, index);
}
