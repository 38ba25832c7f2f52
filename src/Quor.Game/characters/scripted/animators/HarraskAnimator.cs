using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The character that opens the floor under a cell: once its model rests closed and the board is still, it opens
/// ("Open"), holding the player's input until the opening is over.
/// </summary>
public class HarraskAnimator : CharacterAnimator
{
    public const string OPEN_TRIGGER = "Open";

    public string animToWaitToSapwn = "Closed";
    public float timeToFinish;

    static HarraskAnimator() => AnimatorMethods.Register<HarraskAnimator>(nameof(OpenFloor), static a => a.OpenFloor());

    public override void InitCustomRenderer() => wasRendererInitializated = true;

    [AnimatorMethod]
    public void OpenFloor()
    {
        var cell = GetTemporalData(AbstractAction.boardPieceKey, AbstractAction.defaultVector);
        if (MyCharacter is not { } character)
        {
            RaiseManualFinish();
            return;
        }
        character.DoWhenAnimatorState(animToWaitToSapwn, () =>
        {
            if (!this.IsAlive()) return;
            if (cell == AbstractAction.defaultVector) RaiseManualFinish();
            else StartRoutine(Open());
        });
    }

    private IEnumerator Open()
    {
        while (BoardEngineLinks.ShuffleController is { IsBoardReshuffling: true } || BoardEngineLinks.Logic is { IsBoardStable: false }) yield return null;
        LockInput();
        Trigger(OPEN_TRIGGER);
        HalvaneUtils.Instance?.DoAfterSeconds(timeToFinish, () =>
        {
            RaiseManualFinish();
            if (HoldsInput) UnlockInput();
        });
    }
}
