/*
 * Controls the small idle actors of a level: they set triggers on their animator, play particles
 * and sounds, and some run timed routines. InitComponent calls the base first, then subscribes to
 * static game events or starts a loop, guarded so that a repeated call doesn't do it twice;
 * OnDestroy undoes this. Control also comes back from the animations: static constructors register
 * methods by name in MethodRegistry, and clip events carrying that name call them. Missing
 * animators and particle systems are mostly passed over, so an actor may be only partly equipped.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>The level time the actors measure their pauses against: seconds since the level's scene was loaded.</summary>
internal static class ActorClock
{
    public static float LevelTime => World.Current.Clock.SinceSceneLoad;
}

/// <summary>A robot that looks up with an alert whenever one of the goals is reached.</summary>
public class GromdalSovriController : AbstractIdleActorController
{
    public string onAlertTrigger = "Alert";
    private bool goalSubscribed;

    public override void InitComponent()
    {
        base.InitComponent();
        // The event is static and InitComponent may run again; without this check a second handler
        // would be added, the alert would be triggered twice per goal, and OnDestroy would remove
        // just one of the two.
        if (goalSubscribed) return;
        GoalFrame.OnGoalCompleted += HandleOnGoalCompleted;
        goalSubscribed = true;
    }

    protected override void OnDestroy()
    {
        // The static event would otherwise keep a reference to this robot after its end and go on
        // calling it.
        if (goalSubscribed) GoalFrame.OnGoalCompleted -= HandleOnGoalCompleted;
        goalSubscribed = false;
        base.OnDestroy();
    }

    /// <summary>
    /// The frame isn't read, so it may be null and it makes no difference which goal was completed.
    /// An empty onAlertTrigger turns the alert off.
    /// </summary>
    public void HandleOnGoalCompleted(GoalFrame? frame)
    {
        if (!string.IsNullOrEmpty(onAlertTrigger)) myAnimator?.SetTrigger(onAlertTrigger);
    }
}

/// <summary>A robot whose animation throws sparks.</summary>
public class KJ7SparkyActorController : AbstractIdleActorController
{
    public ParticleSystem? sparkParticle;

    /// <summary>
    /// The work clip of the sparking robot carries this method name as an event at 2.4 s of its 3 s
    /// loop. The static constructor runs before the first instance exists, so the name is
    /// registered by the time an animator can ask for it.
    /// </summary>
    static KJ7SparkyActorController() => MethodRegistry.Register<KJ7SparkyActorController>(nameof(PlaySparkParticle), static c => c.PlaySparkParticle());

    public void PlaySparkParticle() => sparkParticle?.Play(true);
}

/// <summary>Pecking birds whose animation kicks up sand, sparks and feathers.</summary>
public class IdlePeckersController : AbstractIdleActorController
{
    public ParticleSystem? sandParticle;
    public ParticleSystem? sparkParticle;
    public ParticleSystem? feathersParticle;

    /// <summary>
    /// Sand needs a stop as well as a start because its emitter loops: the peck clip starts it at
    /// 0.05 s and stops it at 0.5 s, then again from 2.6 s to 2.95 s. The feathers are started only
    /// and have no stop method.
    /// </summary>
    static IdlePeckersController()
    {
        MethodRegistry.Register<IdlePeckersController>(nameof(PlaySandParticle), static c => c.PlaySandParticle());
        MethodRegistry.Register<IdlePeckersController>(nameof(StopSandParticle), static c => c.StopSandParticle());
        MethodRegistry.Register<IdlePeckersController>(nameof(PlaySparkParticle), static c => c.PlaySparkParticle());
        MethodRegistry.Register<IdlePeckersController>(nameof(StopSparkParticle), static c => c.StopSparkParticle());
        MethodRegistry.Register<IdlePeckersController>(nameof(PlayFeathersParticle), static c => c.PlayFeathersParticle());
    }

    public void PlaySandParticle() => sandParticle?.Play(true);
    public void StopSandParticle() => sandParticle?.Stop(true);
    public void PlaySparkParticle() => sparkParticle?.Play(true);
    public void StopSparkParticle() => sparkParticle?.Stop(true);
    public void PlayFeathersParticle() => feathersParticle?.Play(true);
}

/// <summary>A creature pecking beside a scrap pile; the pile breaks when the board expands.</summary>
public class IdleSkrevvitController : InBoardActorController
{
    /// <summary>
    /// The numbers travel as the int argument of the clip events, and 0 is also what an event
    /// without an int argument falls back to, so Peck must keep that value for such an event to
    /// mean a peck.
    /// </summary>
    public enum AnimationTriggers { Peck = 0, Pluck = 1 }

    public ParticleSystem? peckParticle;
    public string peckAudioEvent = "";
    public ParticleSystem? pluckParticle;
    public ParticleSystem? breakScrapParticle;
    public Animator? scrapAnimator;
    public Renderer[]? renderers;

    static IdleSkrevvitController()
    {
        MethodRegistry.Register<IdleSkrevvitController>(nameof(LaunchTriggerEvent), static (c, a) => c.LaunchTriggerEvent(a is int i ? i : 0));
        MethodRegistry.Register<IdleSkrevvitController>(nameof(DisableRenderer), static c => c.DisableRenderer());
    }

    /// <summary>
    /// The pile has an animator of its own, apart from myAnimator. In its template the broken state
    /// has no way out, so the pile stays flat after the first break.
    /// </summary>
    public override void HandleOnPreAwakeAllExpandableBoardPieces(List<ExpandableBoardPiece> pieces)
    {
        base.HandleOnPreAwakeAllExpandableBoardPieces(pieces);
        breakScrapParticle?.Play(true);
        scrapAnimator?.SetTrigger("Break");
    }

    public override void Handle_OnWinGame()
    {
        base.Handle_OnWinGame();
        pluckParticle?.Play(true);
    }

    public override void LaunchTriggerEvent(int trigger)
    {
        // Both particle systems must be set for either trigger to work; with one missing, the peck
        // sound is left out too. A number outside the enum passes through the switch without
        // effect.
        if (peckParticle == null || pluckParticle == null) return;
        switch ((AnimationTriggers)trigger)
        {
            case AnimationTriggers.Pluck:
                pluckParticle.Play(true);
                break;
            case AnimationTriggers.Peck:
                peckParticle.Play(true);
                if (MasterSoundManager.IsInstanceValid) MasterSoundManager.Instance?.SendSoundEvent(peckAudioEvent, EventOption.PLAY, null);
                break;
        }
    }

    /// <summary>
    /// Turns off drawing only: the scene objects stay active. Null entries in the array are
    /// skipped.
    /// </summary>
    public void DisableRenderer()
    {
        if (renderers == null) return;
        foreach (var r in renderers)
            if (r != null) r.Enabled = false;
    }
}

/// <summary>A worm that pops out of the ground and hides again, for ever: up after 3 s down, down after 5 s up.</summary>
public class IdleWormController : AbstractIdleActorController
{
    public string onHide = "Down";
    public string onShow = "Up";
    public float idleUpTime = 5f;
    public float idleDownTime = 3f;
    private Routine? loop;
    /// <summary>
    /// Each worm has its own wait because the length changes from pause to pause and is passed
    /// through For; the rolling robot's wait has one fixed length and is shared as a static.
    /// </summary>
    private readonly SecondsWait pause = Wait.Seconds(0f);

    public override void InitComponent()
    {
        base.InitComponent();
        // A second loop would send its own triggers in between those of the first, so a repeated
        // call keeps the running one.
        if (loop == null) loop = StartRoutine(ShowAndHide());
    }

    private IEnumerator ShowAndHide()
    {
        while (true)
        {
            // The pause comes before the first trigger because the worm starts hidden. With the
            // default times it gets "Up" at 3 s, "Down" at 8 s, "Up" at 11 s and so on, a cycle of
            // 8 s. The times are read anew at each pause, so a changed value counts from the next
            // one.
            yield return pause.For(idleDownTime);
            if (!string.IsNullOrEmpty(onShow)) myAnimator?.SetTrigger(onShow);
            yield return pause.For(idleUpTime);
            if (!string.IsNullOrEmpty(onHide)) myAnimator?.SetTrigger(onHide);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }
}

/// <summary>A robot that rolls back and forth every 10 seconds until the level is won.</summary>
public class OrvessaUstrelKJ7Controller : AbstractIdleActorController
{
    public const float BACK_AND_FRONT_SECONDS = 10f;

    public Curve? speed;
    /// <summary>
    /// Distance per frame at a curve value of 1, not per second.
    /// </summary>
    public float maxSpeed = 0.1f;
    public AnimationClip? goBackAnim;
    public AnimationClip? goFrontAnim;
    public Vector3 direction = Vector3.UnitX;
    public float currentTime;
    public Routine? backAndFront;
    /// <summary>
    /// Tells which trigger comes next; it flips as the trigger is set, not when the move has ended.
    /// </summary>
    public bool isFront = true;
    private static readonly SecondsWait BackAndFrontWait = Wait.Seconds(BACK_AND_FRONT_SECONDS);

    static OrvessaUstrelKJ7Controller()
    {
        MethodRegistry.Register<OrvessaUstrelKJ7Controller>(nameof(StartGoBack), static c => c.StartGoBack());
        MethodRegistry.Register<OrvessaUstrelKJ7Controller>(nameof(StartGoFront), static (c, a) => c.StartGoFront(a as Action));
    }

    public override void InitComponent()
    {
        base.InitComponent();
        // With a direction of length 1, maxSpeed and the curve alone set the step. A zero vector
        // is left as it is, since normalising it would divide by zero and put NaN into the
        // position.
        if (direction.LengthSquared() > 0f) direction = Vector3.Normalize(direction);
        // The field keeps its routine after the win has stopped it, so a later InitComponent
        // doesn't start the rolling again.
        backAndFront ??= StartRoutine(BackAndFront());
        // The steps of a move and of one begun before it has ended, made with the robot rather than at its first move.
        WaitThen<OrvessaUstrelKJ7Controller, Action?>.Reserve(2);
    }

    private IEnumerator BackAndFront()
    {
        while (true)
        {
            // The loop only sets triggers: "GoBack" after 10 s, "GoFront" after 20 s, and so on.
            // The move itself begins when the started clip fires its event at time 0, which calls
            // StartGoBack or StartGoFront.
            yield return BackAndFrontWait;
            myAnimator?.SetTrigger(isFront ? "GoBack" : "GoFront");
            isFront = !isFront;
        }
    }

    public void StartGoBack() => Move(goBackAnim, -1f, null);

    public void StartGoFront() => StartGoFront(null);

    public void StartGoFront(Action? callback) => Move(goFrontAnim, 1f, callback);

    /// <summary>
    /// One set of values per robot, overwritten by Move along with currentTime, so they describe
    /// the latest move.
    /// </summary>
    private float moveLength, moveSign;
    // Made with the robot: it moves back and front again and again.
    private readonly Func<OrvessaUstrelKJ7Controller, Action?, bool> movedOn = static (c, _) => c.MoveFrame();
    private readonly Action<OrvessaUstrelKJ7Controller, Action?> moved = static (_, callback) => callback?.Invoke();

    /// <summary>Moves along <see cref="direction"/> (backwards for a negative sign) for the clip's length, then calls back.</summary>
    private void Move(AnimationClip? clip, float sign, Action? callback)
    {
        // Without a clip the length is 0, so MoveFrame reports the move as over at its first check
        // and the robot stays where it is.
        moveLength = clip?.Length ?? 0f;
        moveSign = sign;
        currentTime = 0f;
        RunRoutine(WaitThen.For(this, callback, movedOn, moved));
    }

    /// <summary>One frame of a move, from the frame it starts in; answers whether the move was over.</summary>
    private bool MoveFrame()
    {
        // Coming before the division, this check also keeps a length of 0 from being divided by.
        if (currentTime >= moveLength) return true;
        var s = speed?.Evaluate(currentTime / moveLength) ?? 1f;
        // For the rolling robot's template, with direction -X, maxSpeed 0.018 and a curve value of
        // 0.1 at the start, the first frame of going back (sign -1) adds 0.1 * 0.018 = 0.0018 to
        // X. Halfway through, at 0.75 s of 1.5 s, the curve gives 1 and the step is 0.018. Without
        // a curve the factor stays 1.
        Transform.Position += direction * (s * maxSpeed * moveSign);
        currentTime += GameTime.Delta;
        return false;
    }

    public override void Handle_OnWinGame()
    {
        base.Handle_OnWinGame();
        // Stops only the timer that sets the triggers; a move already under way runs on to the end
        // of its clip length.
        StopRoutine(backAndFront);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }
}

/// <summary>A ship under a tarp: unveiled as irregular cages die, it flies away when the win pop-up is left by its custom exit.</summary>
public class BrastavoUstrelActorController : AbstractIdleActorController
{
    public Animator? tarpAnimator;
    public GlowLooper? glowLooper;
    public string unveilAudioEvent = "BrastavoUnveil";
    public string flyAudioEvent = "BrastavoTakeOff";
    /// <summary>
    /// One flag stands for both subscriptions, so they must be made and removed together.
    /// </summary>
    private bool subscribed;

    static BrastavoUstrelActorController() =>
        MethodRegistry.Register<BrastavoUstrelActorController>(nameof(ExitBrastovaAnimation), static c => c.ExitBrastovaAnimation());

    public override void Reset()
    {
        base.Reset();
        glowLooper = Get<GlowLooper>();
    }

    public override void InitComponent()
    {
        base.InitComponent();
        if (!subscribed)
        {
            WinPanelWindowLogic.OnWinCustom += HandleOnWinCustom;
            IrregularCagePanel.OnIrregularCagePanelDestroyed += HandleOnCagePanelDestroyed;
            subscribed = true;
        }
        // Outside the guard on purpose of order: the glow is set up afresh at each call, which
        // takes the material again and replaces the running glow routine. It must come before
        // HandleOnWinCustom, as FullPower needs the material.
        glowLooper?.InitComponent();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed)
        {
            WinPanelWindowLogic.OnWinCustom -= HandleOnWinCustom;
            IrregularCagePanel.OnIrregularCagePanelDestroyed -= HandleOnCagePanelDestroyed;
        }
        subscribed = false;
    }

    /// <summary>
    /// The panel isn't looked at, so each irregular cage panel destroyed sets "Match" on ship and
    /// tarp and plays the unveil sound again.
    /// </summary>
    private void HandleOnCagePanelDestroyed(IrregularCagePanel panel)
    {
        myAnimator?.SetTrigger("Match");
        tarpAnimator?.SetTrigger("Match");
        AudioEventsBroadcaster.SendAudioEvent(unveilAudioEvent, EventOption.PLAY, null);
    }

    /// <summary>
    /// Ship and tarp have different trigger names for the same moment. With GlowLooper's default
    /// values, full power moves the alpha between 0.5 and 0.8 at speed 1, instead of 0.1 to 0.5 at
    /// speed 0.5.
    /// </summary>
    private void HandleOnWinCustom()
    {
        myAnimator?.SetTrigger("Fly");
        tarpAnimator?.SetTrigger("FlyAway");
        glowLooper?.FullPower();
        AudioEventsBroadcaster.SendAudioEvent(flyAudioEvent, EventOption.PLAY, null);
    }

    /// <summary>
    /// Registered for a clip event to call. HandleOnWinCustom only starts the flight and doesn't
    /// leave the level itself.
    /// </summary>
    public void ExitBrastovaAnimation() => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
}

/// <summary>A bar guest reacting to the board's connection tiles, at most once every <see cref="reactionWaitTime"/> seconds.</summary>
public class VelmoranBarCharacterController : AbstractIdleActorController
{
    public bool reactToOnCreate;
    public bool reactToOnDestroy;
    public bool reactToOnConnected;
    public bool reactToOnCollected;
    public string triggerOnCreate = "";
    public string triggerOnDestroy = "";
    public string triggerOnConnected = "";
    public string triggerOnCollected = "";
    public float reactionWaitTime = 2f;
    /// <summary>
    /// Holds a moment on the level clock, in seconds since the scene was loaded, not a span of
    /// time.
    /// </summary>
    public float timeSinceLastReaction;
    public QuorConnectionSpawner? connectionSpawner;
    /// <summary>
    /// One flag per subscription, so that OnDestroy takes back exactly those that were made and a
    /// repeated InitComponent adds none twice.
    /// </summary>
    private bool created, destroyed, connected, collected;

    public override void InitComponent()
    {
        base.InitComponent();
        timeSinceLastReaction = 0f;
        connectionSpawner = World.Current.FindFirst<QuorConnectionSpawner>();
        if (reactToOnCreate && !created) { QuorConnectionTile.OnCreated += HandleOnCreated; created = true; }
        if (reactToOnDestroy && !destroyed) { QuorConnectionTile.OnDestroyed += HandleOnDestroyed; destroyed = true; }
        // Without a spawner in the scene, the connected and collected reactions are left out,
        // while those to creation and destruction are already in place. The flags stay false, so a
        // later InitComponent can still add the missing ones.
        if (connectionSpawner == null) return;
        if (reactToOnConnected && !connected) { QuorConnectionSpawner.OnTilesConnected += HandleOnConnected; connected = true; }
        if (reactToOnCollected && !collected) { QuorConnectionSpawner.OnTilesCollected += HandleOnCollected; collected = true; }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (created) QuorConnectionTile.OnCreated -= HandleOnCreated;
        if (destroyed) QuorConnectionTile.OnDestroyed -= HandleOnDestroyed;
        if (connected) QuorConnectionSpawner.OnTilesConnected -= HandleOnConnected;
        if (collected) QuorConnectionSpawner.OnTilesCollected -= HandleOnCollected;
        created = destroyed = connected = collected = false;
    }

    private void HandleOnCreated(QuorConnectionTile tile) => React(triggerOnCreate);
    private void HandleOnDestroyed(QuorConnectionTile tile) => React(triggerOnDestroy);
    private void HandleOnConnected(List<QuorConnectionTile> tiles) => React(triggerOnConnected);
    private void HandleOnCollected() => React(triggerOnCollected);

    /// <summary>Fires the trigger unless the last reaction is less than the wait ago (the level's first seconds count as one).</summary>
    public void React(string trigger)
    {
        var now = ActorClock.LevelTime;
        // The comparison is strict: after a reaction at 10 s with a wait of 2 s, a call at 12 s is
        // dropped and one at 12.1 s passes. The wait is shared by all four reactions, so tiles
        // collected at 11 s get no cheer after a connection at 10 s; dropped reactions aren't made
        // up later.
        if (!(now > timeSinceLastReaction + reactionWaitTime)) return;
        if (!string.IsNullOrEmpty(trigger)) myAnimator?.SetTrigger(trigger);
        // The wait starts again even if the trigger was empty and nothing was shown.
        timeSinceLastReaction = now;
    }
}

/// <summary>A fighter of a battle beside the board; the battle plays its hit particles.</summary>
public class BattleActorController : AbstractIdleActorController
{
    public ParticleSystem? hitParticle;

    static BattleActorController() => MethodRegistry.Register<BattleActorController>(nameof(PlayHitParticle), static c => c.PlayHitParticle());

    public void PlayHitParticle() => hitParticle?.Play(true);
}

/// <summary>A fighter ship of an air battle: an alternative pose by configuration and an explosion when it is destroyed.</summary>
public class ShipBattleActorController : BattleActorController
{
    public ObjectTemplate? dieEffectTemplate;
    public string explosionAudioEvent = "DrovikExplosionLayout";
    public SceneObject? explosionInstance;
    public Transform? explosionDummy;

    public Transform ExplosionDummy => explosionDummy ?? Transform;

    public override void Configure(List<string> configuration)
    {
        // Only the first entry counts, whatever its case; further entries are ignored.
        if (configuration.Count > 0 && configuration[0].ToLowerInvariant() == "anim alt") myAnimator?.SetBool("Anim alt", true);
    }

    public override void InitComponent()
    {
        base.InitComponent();
        // The explosion is built ahead of time, so that Explode normally has only to switch it on.
        MakeExplosion();
    }

    private void MakeExplosion()
    {
        // Keeps a living instance, so repeated calls don't pile up explosions under the ship.
        if (dieEffectTemplate == null || explosionInstance.IsAlive()) return;
        explosionInstance = World.Current.Instantiate(dieEffectTemplate, ExplosionDummy);
        // Puts the explosion exactly on its parent, the dummy or else the ship itself, and gives
        // it the ship's layer; it then stays inactive until Explode.
        explosionInstance.Transform.LocalPosition = Vector3.Zero;
        explosionInstance.SetLayerRecursively(SceneObject.Layer);
        explosionInstance.SetActive(false);
    }

    public void Explode()
    {
        if (!explosionInstance.IsAlive())
        {
            MakeExplosion();
            return;
        }
        // MakeExplosion left the instance inactive, so it is switched on before its particles are
        // played.
        explosionInstance.SetActive(true);
        explosionInstance.GetInChildren<ParticleSystem>(true)?.Play(true);
        AudioEventsBroadcaster.SendAudioEvent(explosionAudioEvent, EventOption.PLAY, null);
    }
}

/// <summary>A ship flying or parked in the background, its pose chosen by configuration.</summary>
public class ShipIdleFlyingActorController : AbstractIdleActorController
{
    public List<SceneObject> engineObjects = new();

    public override void Configure(List<string> configuration)
    {
        if (configuration.Count == 0) return;
        // The word is compared in lower case, so "Still" from the parked ship's loader matches
        // "still". An unknown word leaves the default pose and the engines as they are.
        switch (configuration[0].ToLowerInvariant())
        {
            case "shortflight":
                myAnimator?.SetBool("ShortFlight", true);
                break;
            case "still":
                myAnimator?.SetBool("Still", true);
                // The engine objects are switched off as a whole; Configure has no case that
                // switches them on again.
                foreach (var engine in engineObjects) engine?.SetActive(false);
                break;
        }
    }
}
