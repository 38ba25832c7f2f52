using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Audio;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout.Orvessa;

/// <summary>
/// Sovri crossing the desert with Zuffin: every destroyed metal blocker is one walk cycle along the walking line,
/// queued while she walks, until she is close to its end; a blocker growing back hits her with a sand storm, and
/// the win makes her celebrate. Reactions to destroyed tiles come after the whole batch has left the board.
/// </summary>
public class OrvessaCrossingDesertController : Component
{
    public const string WALK_BOOL = "Walk";
    public const string HIT_TRIGGER = "Hit";
    public const string WIN_TRIGGER = "Win";
    public const float CLOSE_SQUARED_DISTANCE = 0.5f;
    public const float STORM_BLEND_SECONDS = 3f;

    public ActorLoader? sovriLoader;
    public ActorLoader? zuffinLoader;
    public Animator? sovriAnimator;
    public Action<SceneObject>? loadSovri;
    public Action<SceneObject>? loadZuffin;
    public Transform? displacementOrigin;
    public Transform? displacementEnd;
    public float maxSpeed = 0.5f;
    public Curve? speedCurve;
    public AnimationClip? walkAnimation;
    public ParticleSystem? sandStorm;
    public List<Renderer> skinnedRenderers = new();
    public List<Renderer> renderers = new();
    public float colorBlend;
    public string windAudioEvent = "";
    public string stopWindAudioEvent = "";
    public string stormAudioEvent = "";
    public bool isWalking;
    public int queuedSteps;
    public float speed = 1f;
    public float startTime;
    private Transform? sovri;
    private bool awake;
    private bool subscribed;
    private bool regrowthSubscribed;

    static OrvessaCrossingDesertController() =>
        MethodRegistry.Register<OrvessaCrossingDesertController>(nameof(StopWalking), static c => c.StopWalking());

    /// <summary>The length of one walk cycle in seconds.</summary>
    public float CycleLength => walkAnimation?.Length ?? 0f;

    /// <summary>The start-up runs when the scene first becomes active: a level's scene switched off stays silent.</summary>
    protected override void OnEnable()
    {
        if (awake) return;
        awake = true;
        loadSovri = HandleOnSovriLoaded;
        loadZuffin = HandleOnZuffinLoaded;
        if (sovriLoader != null) sovriLoader.OnLoadedActor += loadSovri;
        if (zuffinLoader != null) zuffinLoader.OnLoadedActor += loadZuffin;
        BlockerTile.OnHasBlockerRegenerated += HandleOnHasBlockerRegenerated;
        regrowthSubscribed = true;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        Match3Logic.OnWinGame += HandleOnWinGame;
        subscribed = true;
        AudioEventsBroadcaster.SendAudioEvent(windAudioEvent, EventOption.PLAY, null);
    }

    protected override void OnDestroy()
    {
        if (!awake) return;
        if (sovriLoader != null && loadSovri != null) sovriLoader.OnLoadedActor -= loadSovri;
        if (zuffinLoader != null && loadZuffin != null) zuffinLoader.OnLoadedActor -= loadZuffin;
        AudioEventsBroadcaster.SendAudioEvent(stopWindAudioEvent, EventOption.PLAY, null);
        if (regrowthSubscribed) BlockerTile.OnHasBlockerRegenerated -= HandleOnHasBlockerRegenerated;
        regrowthSubscribed = false;
        if (subscribed)
        {
            Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
            Match3Logic.OnWinGame -= HandleOnWinGame;
        }
        subscribed = false;
        StopAllRoutines();
        CancelScheduled(nameof(StopWalking));
    }

    private void HandleOnSovriLoaded(SceneObject actor)
    {
        sovri = actor.Transform;
        sovriAnimator = actor.GetInChildren<Animator>(true);
        CollectRenderers(actor);
    }

    private void HandleOnZuffinLoaded(SceneObject actor) => CollectRenderers(actor);

    private void CollectRenderers(SceneObject actor)
    {
        foreach (var r in actor.GetAllInChildren<MeshRenderer>(true)) renderers.Add(r);
        foreach (var r in actor.GetAllInChildren<SpriteRenderer>(true)) skinnedRenderers.Add(r);
    }

    /// <summary>A destroyed metal blocker is handled once the board has reported the whole batch.</summary>
    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (tile is not MetalBlockerTile) return;
        var director = BoardEngineLinks.TurnDirector;
        if (director != null) director.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, destroyedTile ??= HandleDestroyedTile, tile);
        else HandleDestroyedTile(tile);
    }

    // Made once: a destroy turn is registered for every metal blocker destroyed.
    private Action<AbstractTile>? destroyedTile;

    /// <summary>A metal blocker is one step, or one more queued step while she walks.</summary>
    public void HandleDestroyedTile(AbstractTile? tile)
    {
        if (tile is not MetalBlockerTile) return;
        if (!isWalking) Step();
        else queuedSteps++;
    }

    // Made once: a step is scheduled at every walking cycle.
    private QuorCasual.Utils.Task? stopWalking;

    private void Step()
    {
        StartWalking();
        HalvaneUtils.Instance?.Invoke(this, nameof(StopWalking), stopWalking ??= StopWalking, CycleLength, false);
    }

    private void StartWalking()
    {
        if (isWalking || IsCloseToEnd) return;
        sovriAnimator?.SetBool(WALK_BOOL, true);
        isWalking = true;
        startTime = ActorClock.LevelTime;
        walkDirection = Vector3.Zero;
        if (displacementOrigin != null && displacementEnd != null)
        {
            var d = displacementEnd.Position - displacementOrigin.Position;
            if (d.LengthSquared() > 0f) walkDirection = Vector3.Normalize(d);
        }
        RunRoutine(WaitThen.For(this, walkedOn, stoppedWalking).AfterFrames(1));
    }

    private Vector3 walkDirection;
    // Made with the controller: a walk starts at every metal blocker destroyed.
    private readonly Func<OrvessaCrossingDesertController, bool> walkedOn = static c => c.WalkFrame();
    private readonly Action<OrvessaCrossingDesertController> stoppedWalking = static _ => { };

    /// <summary>One frame of the walk, from the frame after its start: along the line at the cycle's speed; answers whether she has stopped.</summary>
    private bool WalkFrame()
    {
        if (!isWalking) return true;
        var now = ActorClock.LevelTime;
        var length = CycleLength;
        if (now - startTime > length) startTime = now;
        var phase = length > 0f ? (now - startTime) / length : 0f;
        speed = (speedCurve?.Evaluate(phase) ?? 1f) * maxSpeed;
        if (sovri != null && sovri.Owner.IsAlive()) sovri.Position += walkDirection * (speed * GameTime.Delta);
        if (IsCloseToEnd) StopWalking();
        return false;
    }

    /// <summary>The end of a walk cycle: a queued step walks on for one more cycle, else she stops.</summary>
    public void StopWalking()
    {
        if (queuedSteps > 0)
        {
            queuedSteps--;
            Step();
            return;
        }
        if (!isWalking) return;
        sovriAnimator?.SetBool(WALK_BOOL, false);
        isWalking = false;
    }

    /// <summary>Whether Sovri stands close to the end of the walking line (without her, the controller's own place counts).</summary>
    public bool IsCloseToEnd
    {
        get
        {
            if (displacementEnd == null) return false;
            var at = sovri != null && sovri.Owner.IsAlive() ? sovri.Position : Transform.Position;
            return Vector3.DistanceSquared(at, displacementEnd.Position) < CLOSE_SQUARED_DISTANCE;
        }
    }

    /// <summary>A regrown blocker: one storm hit for all that regrow in the same frame.</summary>
    public void HandleOnHasBlockerRegenerated(BlockerTile blocker)
    {
        sovriAnimator?.SetTrigger(HIT_TRIGGER);
        AudioEventsBroadcaster.SendAudioEvent(stormAudioEvent, EventOption.PLAY, null);
        StartRoutine(ResubscribeAtEndOfFrame());
        sandStorm?.Play(true);
        colorBlend = 0f;
        Tweening.Float(() => colorBlend, v => colorBlend = v, 1f, STORM_BLEND_SECONDS, this);
    }

    private IEnumerator ResubscribeAtEndOfFrame()
    {
        if (regrowthSubscribed) BlockerTile.OnHasBlockerRegenerated -= HandleOnHasBlockerRegenerated;
        regrowthSubscribed = false;
        yield return Wait.EndOfFrame;
        if (regrowthSubscribed) yield break;
        BlockerTile.OnHasBlockerRegenerated += HandleOnHasBlockerRegenerated;
        regrowthSubscribed = true;
    }

    private void HandleOnWinGame() => sovriAnimator?.SetTrigger(WIN_TRIGGER);
}

/// <summary>
/// A sleepy robot beside the board: movement state 0 is asleep, 1 awake. A destroyed tile wakes it; it dozes off
/// again once <see cref="timeToFallAsleep"/> has passed since it last fell asleep, retrying every such interval.
/// </summary>
public class OrvessaSleepyKJ7Controller : SpeedChangerRunnerLevelsController
{
    public const int ASLEEP = 0;
    public const int AWAKE = 1;

    public float timeToFallAsleep = 3f;
    public float timeLastTimeAsleep;

    static OrvessaSleepyKJ7Controller()
    {
        MethodRegistry.Register<OrvessaSleepyKJ7Controller>(nameof(FallAsleep), static c => c.FallAsleep());
        MethodRegistry.Register<OrvessaSleepyKJ7Controller>(nameof(HandleOnAnyTileDestroyed), static (c, a) => c.HandleOnAnyTileDestroyed(a as AbstractTile));
    }

    // Made once: falling asleep is scheduled again at every wake and every check.
    private QuorCasual.Utils.Task? fallAsleep;

    private bool IsIn(int index) => currentState != null && IndexOfCurrentState() == index;

    /// <summary>The first place of the current state among the states (compared as objects: no comparer is made for them).</summary>
    private int IndexOfCurrentState()
    {
        for (var i = 0; i < movementStates.Length; i++)
            if (ReferenceEquals(movementStates[i], currentState)) return i;
        return -1;
    }

    public override void HandleOnActorLoaded(SceneObject actor)
    {
        base.HandleOnActorLoaded(actor);
        HalvaneUtils.Instance?.Invoke(this, nameof(FallAsleep), fallAsleep ??= FallAsleep, timeToFallAsleep, false);
    }

    /// <summary>Bound to every destroyed tile: wakes the sleeping robot.</summary>
    public void HandleOnAnyTileDestroyed(AbstractTile? tile)
    {
        if (!IsIn(ASLEEP)) return;
        if (!IsIn(AWAKE) && ChangeMovementState(AWAKE)) HalvaneUtils.Instance?.Invoke(this, nameof(FallAsleep), fallAsleep ??= FallAsleep, timeToFallAsleep, false);
    }

    public void FallAsleep()
    {
        var now = ActorClock.LevelTime;
        if (now - timeLastTimeAsleep >= timeToFallAsleep && !IsIn(ASLEEP) && ChangeMovementState(ASLEEP))
        {
            timeLastTimeAsleep = now;
            return;
        }
        HalvaneUtils.Instance?.Invoke(this, nameof(FallAsleep), fallAsleep ??= FallAsleep, timeToFallAsleep, false);
    }

    public override bool ChangeMovementState(int index) => base.ChangeMovementState(index);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (HalvaneUtils.IsInstanceValid) HalvaneUtils.Instance?.CancelInvoke(this, FallAsleep);
    }
}
