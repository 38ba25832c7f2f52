using System.Collections;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of a board's lose condition: takes part in every move through the turn director's Lose phase, and once the
/// board has settled after the move (and no holder keeps it locked) reports <see cref="OnLoseChecked"/> when its
/// condition holds and the level has not been won meanwhile.
/// Lifecycle: lives with its board; listens to moves while enabled.
/// </summary>
public abstract class AbstractLoseCondition : Component
{
    public delegate void LoseChecked();

    public bool isWon;
    public int isLocked;
    private bool subscribed;
    private readonly Match3TurnDirector.TurnAction newMove;

    protected AbstractLoseCondition() => newMove = NewMove;

    /// <summary>The lose report.</summary>
    public event LoseChecked? OnLoseChecked;

    public bool HasLoseCheckedSubscribers => OnLoseChecked != null;

    protected override void OnEnable()
    {
        if (!subscribed) Match3TurnDirector.OnNewMove += Match3TurnDirector_OnNewMove;
        subscribed = true;
        isWon = false;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribed) Match3TurnDirector.OnNewMove -= Match3TurnDirector_OnNewMove;
        subscribed = false;
    }

    public abstract bool Check();

    /// <summary>The per-move step (for the move counter: one move spent).</summary>
    public abstract void LogicChain();

    public void Match3TurnDirector_OnNewMove(AbstractTile? tile1, AbstractTile? tile2) =>
        BoardEngineLinks.TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.Lose, 0, newMove);

    /// <summary>Spends the move, makes the board prove itself stable again, starts the wait for the verdict and frees the Lose phase at once.</summary>
    public void NewMove()
    {
        LogicChain();
        var logic = BoardEngineLinks.Logic;
        if (logic != null)
        {
            logic.IsBoardStable = false;
            logic.TryCheckStableBoard();
        }
        RunRoutine(WaitStableBoard());
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Lose);
    }

    /// <summary>Evaluated first in the frame it starts: a stable board and no lock, then the verdict.</summary>
    private IEnumerator WaitStableBoard() => WaitThen.For(this, verdictDue, giveVerdict);

    // The verdict wait's condition and call, made with the condition rather than at the first move of play.
    private readonly Func<AbstractLoseCondition, bool> verdictDue = static c => BoardEngineLinks.Logic is not { IsBoardStable: false } && c.isLocked <= 0;
    private readonly Action<AbstractLoseCondition> giveVerdict = static c => { if (c.Check() && !c.isWon) c.RaiseOnLoseChecked(); };

    /// <summary>Makes the steps of <paramref name="count"/> verdict waits ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveVerdictWaits(int count) => WaitThen<AbstractLoseCondition, object?>.Reserve(count);

    public void RaiseOnLoseChecked() => OnLoseChecked?.Invoke();

    public void WasWon() => isWon = true;

    public void Lock(object? Sender) => isLocked++;

    public void Unlock(object? Sender) => isLocked = Math.Max(0, isLocked - 1);
}

/// <summary>The move counter: counts the moves left, blocks swap input while none are left, tells the HUD each change.</summary>
public class LoseMoves : AbstractLoseCondition
{
    public delegate void MoveSetted();

    public bool isEnemyTurn;
    public int startMoves;
    public int remainingMoves;
    public bool hasBlockedInput;

    public event MoveSetted? OnMoveSetted;

    /// <summary>The tuning table's starting moves for the level, when it has them, replace <see cref="startMoves"/>.</summary>
    protected override void OnCreate()
    {
        if (Core.Tweaks.TweaksSystem.TryGetLevelMoves(AbstractBoardRenderer.levelIndex, out var moves)) startMoves = moves;
        remainingMoves = startMoves;
    }

    public int StartMoves { get => startMoves; set => startMoves = value; }

    /// <summary>0 blocks swap input (once); a positive value after that gives it back; every write is announced.</summary>
    public int RemainingMoves
    {
        get => remainingMoves;
        set
        {
            remainingMoves = value;
            var input = BoardEngineLinks.Manager?.tileSwitchInput;
            if (value == 0)
            {
                if (!hasBlockedInput)
                {
                    hasBlockedInput = true;
                    input?.DisableInput(this);
                }
            }
            else if (hasBlockedInput)
            {
                hasBlockedInput = false;
                input?.EnableInput(this);
            }
            OnMoveSetted?.Invoke();
        }
    }

    public override bool Check() => remainingMoves < 1;

    /// <summary>Gives back the swap input this counter holds since it reached 0 (its board is finished), keeping its count.</summary>
    public void ReleaseInputBlock()
    {
        if (!hasBlockedInput) return;
        hasBlockedInput = false;
        BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
    }

    public override void LogicChain()
    {
        if (isEnemyTurn) return;
        RemainingMoves = remainingMoves - 1;
        if (remainingMoves < 0) RemainingMoves = 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!hasBlockedInput) return;
        hasBlockedInput = false;
        BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
    }
}
