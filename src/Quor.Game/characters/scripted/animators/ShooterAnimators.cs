/*
 * Plays the attack, idle, evade and destroy steps of a flying fighter, each registered by name
 * with AnimatorMethods. An attack is a chain of callbacks: delay, target effect, flight, shot,
 * Landed, then the figure's return. AttackAnim locks state changes and input and marks the board
 * unstable; IdleAnim undoes all three after a delay, so an idle has to follow an attack. The
 * attacking flag covers the time from the start until the figure is back.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

namespace QuorCasual.Game.Characters.InGame.Controllers.Animators;

/// <summary>
/// The fighter ship: it leaves its place, flies a traveller along its path over the target cell, shoots the cell
/// as it passes and comes back; it holds the player's input and the board until its next idle.
/// </summary>
public class DrovikAnimator : ShooterAnimator
{
    public const string evadeAudioEvent = "DrovikFlyBy";
    public const string flyAudioEvent = "DrovikFlyLoop";
    public const string destroyAudioEvent = "DrovikDestroyed";
    public const string destroyTileAudioEvent = "DrovikDestroysTile";
    public const string explosionAudioEvent = "DrovikExplosionLayout";
    public const float FLY_OFF_DISTANCE = 100f;
    public const float FLY_OFF_SPEED = 20f;

    public bool dieOnLastHit = true;
    public ObjectTemplate? hitEffectPrefab;
    public ObjectTemplate? dieEffectPrefab;
    public string enterTrigger = "Enter";
    public string exitTrigger = "Exit";
    public string evadeTrigger = "Evade";
    public string hitTrigger = "Hit";
    public string dieTrigger = "Die";
    public string tileKeyData = "TileToAttack";
    public float delayToAttack = 0.5f;
    public float timeToEnterAfterAttack = 1.5f;
    public float timeToEnableLockState = 1.5f;
    public bool attacking;

    static DrovikAnimator()
    {
        AnimatorMethods.Register<DrovikAnimator>(nameof(AttackAnim), static a => a.AttackAnim());
        AnimatorMethods.Register<DrovikAnimator>(nameof(IdleAnim), static a => a.IdleAnim());
        AnimatorMethods.Register<DrovikAnimator>(nameof(EvadeAnim), static a => a.EvadeAnim());
        AnimatorMethods.Register<DrovikAnimator>(nameof(DestroyAnim), static a => a.DestroyAnim());
    }

    /// <summary>
    /// Only reports the renderer as ready; nothing is built here.
    /// </summary>
    public override void InitCustomRenderer() => wasRendererInitializated = true;

    private CharacterActions? Actions => MyCharacter?.Actions;

    /// <summary>
    /// Holds the character in its present state until IdleAnim clears the flag.
    /// </summary>
    private void LockStateChanges()
    {
        if (Actions is { } actions) actions.isChangeStateLock = true;
    }

    /// <summary>The object the model is drawn by: the animation controller's, else the model.</summary>
    private SceneObject? Figure => MyAnimator?.SceneObject ?? modelGo;

    [AnimatorMethod]
    public void AttackAnim()
    {
        if (attacking) return;
        LockStateChanges();
        attacking = true;
        // Without a character or a stored cell this yields defaultVector, which CellPosition turns
        // into null.
        var cell = Actions is { } actions ? actions.GetTemporalData(tileKeyData, AbstractAction.defaultVector) : AbstractAction.defaultVector;
        if (CellPosition(cell) is not { } target)
        {
            attacking = false;
            // With no cell to fly to, the step ends at once, so that whoever waits for the finish
            // is not held up.
            RaiseManualFinish();
            return;
        }
        Trigger(exitTrigger);
        LockInput();
        if (BoardEngineLinks.Logic is { } logic) logic.IsBoardStable = false;
        AudioEventsBroadcaster.SendAudioEvent(flyAudioEvent, EventOption.PLAY, null);
        HalvaneUtils.Instance?.DoAfterSeconds(delayToAttack, () =>
        {
            // The character may have been destroyed during the delay.
            if (!this.IsAlive()) return;
            // Hidden while the traveller flies in its place; Landed shows it again.
            Figure?.SetActive(false);
            // Each stage starts in the callback of the one before, so the shot cannot leave before
            // the traveller has flown.
            shootAnim.DoTargetAnim(target, () => travelAnim.DoTravelAnim(target, () =>
            {
                // If the traveller is already gone, the shot starts at the target itself.
                var from = travelAnim.TravellerGO.IsAlive() ? travelAnim.TravellerGO!.Transform.Position : target;
                shootAnim.DoShootAnim(from, target, () => Landed(target));
            }));
        });
    }

    private void Landed(Vector3 target)
    {
        AudioEventsBroadcaster.SendAudioEvent(destroyTileAudioEvent, EventOption.PLAY, null);
        // The step finishes before the ship is back. The attacking flag stays set for
        // timeToEnterAfterAttack longer, so an attack asked for in between is ignored.
        RaiseManualFinish();
        HalvaneUtils.Instance?.DoAfterSeconds(timeToEnterAfterAttack, () =>
        {
            if (!this.IsAlive()) return;
            Figure?.SetActive(true);
            Trigger(enterTrigger);
            attacking = false;
        });
    }

    [AnimatorMethod]
    public void IdleAnim()
    {
        // The locks outlast the start of the idle by timeToEnableLockState; only then is input
        // given back and the board checked for stability again.
        HalvaneUtils.Instance?.DoAfterSeconds(timeToEnableLockState, () =>
        {
            if (!this.IsAlive()) return;
            UnlockInput();
            BoardEngineLinks.Logic?.TryCheckStableBoard();
            if (Actions is { } actions) actions.isChangeStateLock = false;
        });
    }

    [AnimatorMethod]
    public void EvadeAnim()
    {
        Trigger(evadeTrigger);
        AudioEventsBroadcaster.SendAudioEvent(evadeAudioEvent, EventOption.PLAY, null);
        LockStateChanges();
    }

    [AnimatorMethod]
    public void DestroyAnim()
    {
        Debug.Log("DROVIK DESTROIY ANIM!!!!!!");
        ExitEffect();
        LockStateChanges();
    }

    /// <summary>Animation event: ends the current step.</summary>
    public void ForceFinish()
    {
        // Locks first, so the state cannot change while listeners react to the finish.
        LockStateChanges();
        RaiseManualFinish();
    }

    private void ExitEffect()
    {
        // One flag picks trigger, sound and effect together: the dying set with the explosion, or
        // the hit set.
        Trigger(dieOnLastHit ? dieTrigger : hitTrigger);
        AudioEventsBroadcaster.SendAudioEvent(dieOnLastHit ? explosionAudioEvent : destroyAudioEvent, EventOption.PLAY, null);
        var template = dieOnLastHit ? dieEffectPrefab : hitEffectPrefab;
        if (template != null)
        {
            var effect = World.Current.Instantiate(template, spawnTransform);
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Layer = SceneObject.Layer;
        }
        // Moves the whole character where there is one, so everything attached to it leaves too.
        var root = MyCharacter != null ? MyCharacter.Transform : Transform;
        var camera = HalvaneUtils.Instance?.GetCameraLayer(SceneObject.Layer, false);
        // Viewport X runs from 0 at the left to 1 at the right, so the ship leaves by the nearer
        // side: 0.7 gives right, 0.3 gives left. Without a camera it goes left.
        var side = camera != null && camera.WorldToViewportPoint(root.Position).X > 0.5f ? 1f : -1f;
        var to = root.Position + new Vector3(side * FLY_OFF_DISTANCE, 0f, 0f);
        // Speed-based, so the second argument is units per second: 100 units at 20 take 5 seconds.
        root.MoveTo(to, FLY_OFF_SPEED).SpeedBased().SetTarget(root.Owner);
    }
}
