using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The ship that shoots at another character: the character named by the last state change it made is its target,
/// and its shooting animation fires the shot; from an attack with a target until its next idle the player's input
/// is locked and the board held unstable.
/// </summary>
public class BrastavoAnimator : ShooterAnimator
{
    public static readonly Vector3 NoShot = new(-1f, -1f, -1f);
    private static readonly Color Cyan = new(0f, 1f, 1f);

    public string shootTrigger = "Shoot";
    public string upsideAudioEvent = "BrastavoUpsideDown";
    public Vector3 destPos = NoShot;
    public bool locked;
    public ChangeStateAction? changeAction;
    public CollectTileAction? collectAction;

    static BrastavoAnimator()
    {
        AnimatorMethods.Register<BrastavoAnimator>(nameof(IdleAnim), static a => a.IdleAnim());
        AnimatorMethods.Register<BrastavoAnimator>(nameof(AttackAnim), static a => a.AttackAnim());
        MethodRegistry.Register<BrastavoAnimator>(nameof(DoShot), static a => a.DoShot());
    }

    public override void InitController(Character? owner)
    {
        base.InitController(owner);
        changeAction = MyCharacter?.GetInChildren<ChangeStateAction>(true);
        collectAction = MyCharacter?.GetInChildren<CollectTileAction>(true);
        if (changeAction != null && collectAction != null) changeAction.OnFinishStates += HandleOnFinishStates;
    }

    private void HandleOnFinishStates()
    {
        if (changeAction != null) changeAction.OnFinishStates -= HandleOnFinishStates;
        collectAction?.HideUIPermanently();
        Debug.Log("FINISHED STATES", Cyan, Debug.Priority.Low);
    }

    public override void InitCustomRenderer() => wasRendererInitializated = true;

    /// <summary>The character name of a state-change record: its text before the first "-", or all of it.</summary>
    public static string TargetName(string changedState)
    {
        var dash = changedState.IndexOf('-');
        return dash < 0 ? changedState : changedState[..dash];
    }

    [AnimatorMethod]
    public void AttackAnim()
    {
        var changed = GetTemporalData(AbstractAction.changeStateKey, "");
        var target = string.IsNullOrEmpty(changed) ? null : World.Current.FindAll<CharacterActions>().FirstOrDefault(a => a.CharacterName == TargetName(changed));
        if (target == null)
        {
            RaiseManualFinish();
            return;
        }
        if (BoardEngineLinks.Logic is { } logic) logic.IsBoardStable = false;
        LockInput();
        locked = true;
        var aim = target.MyCharacter?.Animator;
        destPos = aim?.spawnTransform?.Position ?? aim?.Transform.Position ?? target.Transform.Position;
        PlaySound(upsideAudioEvent);
        Trigger(shootTrigger);
    }

    /// <summary>Animation event of the shooting animation: the shot flies to the target and its landing ends the step.</summary>
    public void DoShot()
    {
        if (destPos == NoShot) return;
        var from = spawnTransform != null ? spawnTransform.Position : Transform.Position;
        shootAnim.DoShootAnim(from, destPos, () =>
        {
            destPos = NoShot;
            RaiseManualFinish();
        });
    }

    [AnimatorMethod]
    public void IdleAnim()
    {
        Debug.Log("BRASTAVO IDLE ANIM!!!");
        if (!locked) return;
        locked = false;
        UnlockInput();
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }
}
