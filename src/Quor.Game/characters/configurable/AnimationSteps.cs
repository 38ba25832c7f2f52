using System.Collections;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;

/// <summary>A step that ties the action to the character's own animation: its animator and the shared wait for a stable board.</summary>
public abstract class CharacterAnimationStep : AbstractBaseBehaviourActor
{
    /// <summary>The starts made with the steps, for the characters of a board starting their actions at once.</summary>
    public const int STARTS_AHEAD = 4;

    public Animator? myAnimator;

    protected override void OnCreate()
    {
        base.OnCreate();
        StartSteps.Reserve(STARTS_AHEAD);
    }

    protected void Trigger(string name)
    {
        if (myAnimator.IsAlive() && name.Length > 0) myAnimator!.SetTrigger(name);
    }

    protected static void Sound(string name, EventOption option = EventOption.PLAY)
    {
        if (name.Length > 0) AudioEventsBroadcaster.SendAudioEvent(name, option, null);
    }

    public override void DoAction()
    {
        base.DoAction();
        RunRoutine(StartSteps.For(this));
    }

    /// <summary>Whether the step honours <see cref="AbstractBaseBehaviourActor.waitForStableBoardToStart"/>.</summary>
    protected virtual bool WaitsForStableBoard => true;

    /// <summary>Starts the action once the board allows it; the step ends by its own rule.</summary>
    protected abstract void Act();

    /// <summary>The wait for a stable board, when the step honours it, then the action's start: kept steps, as a character acts at every turn.</summary>
    private sealed class StartSteps : PooledSteps<StartSteps, CharacterAnimationStep>
    {
        private bool waits;

        protected override bool Step()
        {
            var step = Owner;
            if (StepIndex == 0) waits = step.WaitsForStableBoard && step.waitForStableBoardToStart;
            if (waits && BoardEngineLinks.Logic is { IsBoardStable: false }) return true;
            step.Act();
            return false;
        }
    }
}

/// <summary>Throws: trigger "Action", and the action ends after a set time.</summary>
public class VorbulAnimationsBaseBehaviourActor : CharacterAnimationStep
{
    public const string ACTION_TRIGGER = "Action";

    public float animationTimeToNextBehavior;

    static VorbulAnimationsBaseBehaviourActor() => MethodRegistry.Register<VorbulAnimationsBaseBehaviourActor>(nameof(OnThrowingTile), static c => c.OnThrowingTile());

    protected override bool WaitsForStableBoard => false;

    private readonly Action<VorbulAnimationsBaseBehaviourActor> finish = static c => c.FinishAction();

    protected override void OnCreate()
    {
        base.OnCreate();
        WaitThen<VorbulAnimationsBaseBehaviourActor, object?>.Reserve(STARTS_AHEAD);
    }

    protected override void Act()
    {
        Trigger(ACTION_TRIGGER);
        RunRoutine(WaitThen.Call(this, finish).AfterSeconds(animationTimeToNextBehavior));
    }

    /// <summary>Starts the same animation outside an action (the step is not made busy).</summary>
    public void LaunchThrowTilesAnimation() => Act();

    public void OnThrowingTile() { }
}

/// <summary>A ship that turns upside down and shoots: trigger "Shoot"; the animation's shot event ends the action.</summary>
public class BrastovaAnimationsBaseBehaviourActor : CharacterAnimationStep
{
    public const string SHOOT_TRIGGER = "Shoot";

    public string upsideDownAudioEvent = "BrastavoUpsideDown";
    public string shotAudioEvent = "BrastavoShot";

    static BrastovaAnimationsBaseBehaviourActor() => MethodRegistry.Register<BrastovaAnimationsBaseBehaviourActor>(nameof(OnDoShot), static c => c.OnDoShot());

    protected override void Act()
    {
        Trigger(SHOOT_TRIGGER);
        Sound(upsideDownAudioEvent);
    }

    public void OnDoShot()
    {
        FinishAction();
        Sound(shotAudioEvent);
    }
}

/// <summary>Drinks and throws coins: its launch trigger; the action ends at the animation's end event or 1.2 s later, whichever comes first, once.</summary>
public class HolvathDrinkAnimationsBaseBehaviourActor : CharacterAnimationStep
{
    public const float LONGEST_SECONDS = 1.2f;

    public string launchTrigger = "ThrowCoins";
    public bool isFinishedActionCalled;

    static HolvathDrinkAnimationsBaseBehaviourActor() => MethodRegistry.Register<HolvathDrinkAnimationsBaseBehaviourActor>(nameof(OnEndLaunch), static c => c.OnEndLaunch());

    // The actions started so far: a time limit ends only the action it was started for.
    private int action;

    public override void DoAction()
    {
        isFinishedActionCalled = false;
        // The time limit of an earlier action, still running, would otherwise end this one early.
        action++;
        base.DoAction();
    }

    private readonly Action<HolvathDrinkAnimationsBaseBehaviourActor, int> timeUp = static (c, forAction) =>
    {
        if (forAction == c.action) c.FinishOnce();
    };

    protected override void OnCreate()
    {
        base.OnCreate();
        WaitThen<HolvathDrinkAnimationsBaseBehaviourActor, int>.Reserve(STARTS_AHEAD);
    }

    protected override void Act()
    {
        Trigger(launchTrigger);
        RunRoutine(WaitThen.Call(this, action, timeUp).AfterSeconds(LONGEST_SECONDS));
    }

    public void OnEndLaunch() => FinishOnce();

    private void FinishOnce()
    {
        if (isFinishedActionCalled) return;
        isFinishedActionCalled = true;
        FinishAction();
    }
}

/// <summary>Launches a net: its animation's end event ends the action (not once the level is won); its walk plays step sounds.</summary>
public class ZuffinAnimationsBaseBehaviourActor : CharacterAnimationStep
{
    public const string LAUNCH_TRIGGER = "Launch";

    public SceneObject? netObject;
    public float launchDelay = 1f;
    public string stepAudioEvent = "";
    public float loopDelay;
    public bool onWin;
    public bool isWalking = true;
    private Routine? stepLoop;

    static ZuffinAnimationsBaseBehaviourActor()
    {
        MethodRegistry.Register<ZuffinAnimationsBaseBehaviourActor>(nameof(OnStartLaunch), static c => c.OnStartLaunch());
        MethodRegistry.Register<ZuffinAnimationsBaseBehaviourActor>(nameof(OnEndLaunch), static c => c.OnEndLaunch());
        MethodRegistry.Register<ZuffinAnimationsBaseBehaviourActor>(nameof(StartWalkSound), static c => c.StartWalkSound());
        MethodRegistry.Register<ZuffinAnimationsBaseBehaviourActor>(nameof(StopWalkSound), static c => c.StopWalkSound());
    }

    protected override void Act() { }

    public void OnStartLaunch()
    {
        if (onWin && netObject.IsAlive()) netObject!.SetActive(true);
    }

    public void OnEndLaunch()
    {
        if (!onWin) FinishAction();
    }

    public void StartWalkSound()
    {
        isWalking = true;
        StopRoutine(stepLoop);
        stepLoop = StartRoutine(StepSounds());
    }

    public void StopWalkSound()
    {
        isWalking = false;
        StopRoutine(stepLoop);
        stepLoop = null;
    }

    private IEnumerator StepSounds()
    {
        while (isWalking)
        {
            yield return Wait.Seconds(loopDelay);
            if (!isWalking) yield break;
            Sound(stepAudioEvent);
        }
    }

    public void HandleOnWin()
    {
        onWin = true;
        QuorCasual.Utils.HalvaneUtils.Instance?.DoAfterSeconds(launchDelay, () => Trigger(LAUNCH_TRIGGER));
    }
}

/// <summary>
/// A ship that flies out and back in on alternate actions (the animation's end events end them), reacts to the shots
/// that reach its character (hit, or evade on a miss), and flies with a looping sound.
/// </summary>
public class DrovikAnimationsBaseBehaviourActor : CharacterAnimationStep
{
    public enum AnimationState { Enter = 0, Exit = 1 }

    public const string ALT_BOOL = "Anim Alt";
    public const float SHOT_SOUND_SECONDS = 0.75f;
    public const float EXPLOSION_SOUND_SECONDS = 0.8f;

    public Transform? hitPosition;
    public ObjectTemplate? hitParticle;
    public ObjectTemplate? smokeParticle;
    public bool dieOnHit;
    public string evadeAudioEvent = "DrovikFlyBy";
    public string flyAudioEvent = "DrovikFlyLoop";
    public string hitAudioEvent = "";
    public string shotAudioEvent = "DrovikShot";
    public string destroyAudioEvent = "DrovikDestroyed";
    public string explosionLayoutAudioEvent = "DrovikExplosionLayout";
    public AnimationState currentState = AnimationState.Enter;
    private bool subscribed;

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        if (!subscribed)
        {
            ThrowGraphicAtCharacterBaseBehaviourActor.OnGraphicEndedMoving += HandleOnGraphicEndedMoving;
            subscribed = true;
        }
        Sound(flyAudioEvent);
        if (myAnimator.IsAlive()) myAnimator!.SetBool(ALT_BOOL, (baseBehaviour?.position ?? 0) % 2 == 0);
    }

    protected override void OnDestroy()
    {
        Sound(flyAudioEvent, EventOption.STOP);
        if (subscribed) ThrowGraphicAtCharacterBaseBehaviourActor.OnGraphicEndedMoving -= HandleOnGraphicEndedMoving;
        subscribed = false;
        base.OnDestroy();
    }

    /// <summary>Only shots at this ship's character count: a direct hit plays the hit (or the death), a miss the evasion.</summary>
    public void HandleOnGraphicEndedMoving(SceneObject graphic, SceneObject target, bool isDirect)
    {
        if (!ReferenceEquals(target, Transform.Parent?.Owner)) return;
        if (isDirect)
        {
            if (dieOnHit)
            {
                Trigger("Die");
                Sound(destroyAudioEvent);
            }
            else Trigger("Hit");
            Sound(hitAudioEvent);
        }
        else
        {
            Trigger("Evade");
            Sound(evadeAudioEvent);
        }
    }

    protected override void Act()
    {
        if (currentState == AnimationState.Exit)
        {
            currentState = AnimationState.Enter;
            Trigger("Enter");
            Debug.Log("LaunchEnterAnim");
        }
        else
        {
            currentState = AnimationState.Exit;
            LaunchExit();
            Debug.Log("LaunchExitAnim");
        }
    }

    private void LaunchExit()
    {
        Trigger("Exit");
        var utils = QuorCasual.Utils.HalvaneUtils.Instance;
        utils?.DoAfterSeconds(SHOT_SOUND_SECONDS, () => Sound(shotAudioEvent));
        utils?.DoAfterSeconds(EXPLOSION_SOUND_SECONDS, () => Sound(explosionLayoutAudioEvent));
    }

    public void HandleOnWin() => LaunchExit();

    public void OnExitEnded()
    {
        if (currentState == AnimationState.Exit) FinishAction();
    }

    public void OnEnterEnded()
    {
        if (currentState == AnimationState.Enter) FinishAction();
    }

    public void OnHit() => Particles(hitParticle, new Vector3(1f, -1.2f, 0f));

    public void OnDie() => Particles(smokeParticle, Vector3.Zero);

    private void Particles(ObjectTemplate? template, Vector3 at)
    {
        if (template == null || hitPosition == null || !hitPosition.Owner.IsAlive()) return;
        var copy = World.Current.Instantiate(template, hitPosition);
        copy.Transform.LocalPosition = at;
        copy.SetLayerRecursively(hitPosition!.Owner.Layer);
        copy.GetInChildren<ParticleSystem>()?.Play(true);
    }
}

/// <summary>On the ship's animated model: passes its animation events on to the ship's step.</summary>
public class DrovikEventListener : Component
{
    public DrovikAnimationsBaseBehaviourActor? animationBaseActor;

    static DrovikEventListener()
    {
        MethodRegistry.Register<DrovikEventListener>(nameof(OnExitEnded), static c => c.OnExitEnded());
        MethodRegistry.Register<DrovikEventListener>(nameof(OnEnterEnded), static c => c.OnEnterEnded());
        MethodRegistry.Register<DrovikEventListener>(nameof(OnHit), static c => c.OnHit());
        MethodRegistry.Register<DrovikEventListener>(nameof(OnDie), static c => c.OnDie());
    }

    public void OnExitEnded() => animationBaseActor?.OnExitEnded();

    public void OnEnterEnded() => animationBaseActor?.OnEnterEnded();

    public void OnHit() => animationBaseActor?.OnHit();

    public void OnDie() => animationBaseActor?.OnDie();
}

/// <summary>A captain throwing coins: its launch trigger, ended by the animation's event; it nods at destroyed connection tiles, at most once every few seconds.</summary>
public class CaptainBrennocCoinsAnimationsBaseBehaviourActor1 : CharacterAnimationStep
{
    public string launchTrigger = "ThrowCoins";
    public string pickTrigger = "Aprobation";
    public float reactionWaitTime = 2f;
    public float timeSinceLastReaction;
    private bool subscribed;

    static CaptainBrennocCoinsAnimationsBaseBehaviourActor1() => MethodRegistry.Register<CaptainBrennocCoinsAnimationsBaseBehaviourActor1>(nameof(OnEndLaunch), static c => c.OnEndLaunch());

    protected override void OnCreate()
    {
        base.OnCreate();
        timeSinceLastReaction = 0f;
        QuorConnectionTile.OnDestroyed += HandleOnConnectionDestroyed;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) QuorConnectionTile.OnDestroyed -= HandleOnConnectionDestroyed;
        subscribed = false;
        base.OnDestroy();
    }

    public void HandleOnConnectionDestroyed(QuorConnectionTile tile) => React(GameTime.SinceSceneLoad);

    /// <summary>Nods when the level time is past the last reaction by the wait.</summary>
    public void React(float levelTime)
    {
        if (levelTime <= timeSinceLastReaction + reactionWaitTime) return;
        Trigger(pickTrigger);
        timeSinceLastReaction = levelTime;
    }

    protected override void Act() => Trigger(launchTrigger);

    public void OnEndLaunch() => FinishAction();
}

/// <summary>
/// Collects scrap tiles: each scrap that reaches its exit waits for this character, which picks the scraps up in a
/// frame in which its collect point swings back; its action plays the launch, ended by the animation's event.
/// </summary>
public class SovriScrapsAnimationsBaseBehaviourActor : CharacterAnimationStep
{
    public const string SCRAP_TYPE_NAME = "Portion";
    public const float PICK_WAIT_SECONDS = 0.8f;
    public const float EFFECT_SECONDS = 2f;

    public string launchTrigger = "Launch";
    public string pickTrigger = "Pick";
    public string winTrigger = "Out";
    public Transform? dummyCollectPos;
    public ObjectTemplate? pickEffectPrefrab;
    public List<AbstractTile> pendingTilesToDestroy = new();
    public bool recollecting;
    public Vector3 lastPos;
    private bool subscribed;

    static SovriScrapsAnimationsBaseBehaviourActor() => MethodRegistry.Register<SovriScrapsAnimationsBaseBehaviourActor>(nameof(OnEndLaunch), static c => c.OnEndLaunch());

    protected override void OnCreate()
    {
        base.OnCreate();
        Match3TurnDirector.OnTileCreated += HandleOnTileCreated;
        Match3Logic.OnWinGame += HandleOnWinGame;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Match3TurnDirector.OnTileCreated -= HandleOnTileCreated;
            Match3Logic.OnWinGame -= HandleOnWinGame;
        }
        subscribed = false;
        base.OnDestroy();
    }

    public void HandleOnTileCreated(AbstractTile tile)
    {
        var scrap = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName(SCRAP_TYPE_NAME) ?? -1;
        if (tile.tileType == scrap && tile is DropTile drop) drop.AddActionBeforeDestroy(CheckDestroyDropper);
    }

    public bool CheckDestroyDropper(AbstractTile tile)
    {
        pendingTilesToDestroy.Add(tile);
        StartRoutine(DoDestroyDropTilesAnim());
        return false;
    }

    private void HandleOnWinGame() => Trigger(winTrigger);

    protected override void Act() => Trigger(launchTrigger);

    public void OnEndLaunch() => FinishAction();

    private IEnumerator DoDestroyDropTilesAnim()
    {
        if (recollecting || pendingTilesToDestroy.Count == 0) yield break;
        var logic = BoardEngineLinks.Logic;
        if (logic != null) logic.IsBoardStable = false;
        recollecting = true;
        Trigger(pickTrigger);
        yield return Wait.Seconds(PICK_WAIT_SECONDS);
        while (pendingTilesToDestroy.Count > 0)
            for (var i = pendingTilesToDestroy.Count - 1; i >= 0; i--)
            {
                if (i >= pendingTilesToDestroy.Count) continue;
                var tile = pendingTilesToDestroy[i];
                if (!tile.IsAlive())
                {
                    pendingTilesToDestroy.RemoveAt(i);
                    continue;
                }
                tile.SetPendingAction(true);
                if (ScrapViewportX(tile) + 1f >= CollectViewportX() && IsReturningDummyCollectAnimation())
                {
                    if (pickEffectPrefrab != null)
                    {
                        var effect = World.Current.Instantiate(pickEffectPrefrab, null, tile.Transform.Position);
                        QuorCasual.Utils.HalvaneUtils.Instance?.DoAfterSeconds(EFFECT_SECONDS, () => { if (effect.IsAlive()) effect.Destroy(); });
                    }
                    SendSpecificTileToUI.AddTileToExcludeListSendToUI(tile);
                    tile.SetPendingAction(false);
                    pendingTilesToDestroy.RemoveAt(i);
                    (tile as DropTile)?.FinishOneActionBeforeDestroy();
                }
                yield return null;
            }
        while (myAnimator.IsAlive() && myAnimator!.GetCurrentStateInfo().IsName(pickTrigger)) yield return null;
        BoardEngineLinks.Logic?.TryCheckStableBoard();
        recollecting = false;
        lastPos = Vector3.Zero;
    }

    private float CollectViewportX()
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.Layout?.firstPlaneCamera : null;
        var at = (dummyCollectPos ?? Transform).Position;
        return camera != null ? camera.WorldToViewportPoint(at).X : 0f;
    }

    private static float ScrapViewportX(AbstractTile tile)
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.ortographicCamera : null;
        return camera != null ? camera.WorldToViewportPoint(tile.Transform.Position).X : 0f;
    }

    /// <summary>Whether the collect point moved back (towards smaller x) since the last test; the first test after a run starts never is.</summary>
    public bool IsReturningDummyCollectAnimation()
    {
        var now = (dummyCollectPos ?? Transform).Position;
        var returning = lastPos != Vector3.Zero && lastPos.X > now.X;
        lastPos = now;
        return returning;
    }
}
