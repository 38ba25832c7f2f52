using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>
/// The playing state of a level's flow. It starts the engine's game for each board and releases the swap input
/// once the board's start actions have finished; the first matching move of the level marks it as started (lives
/// are unlimited: the health service takes none; from then on leaving the level is a loss, and in a timed event the
/// event's progress is reset as for a loss); a reached lose condition runs the lose actions, after
/// which play goes on (more moves) or the level is lost; a finished board of a multi-board level is hidden,
/// cleaned, its end actions run and the next board is shown; the engine's win hands over to
/// <see cref="EndingGameState"/>.
/// Its handlers are subscribed from <see cref="Init"/> (when the flow builds its machine) until the state is left.
/// </summary>
public sealed class InGameState : GameFlowState
{
    public const float HIDE_BOARD_DURATION = 1f;
    public const float NEXT_BOARD_SHOW_DELAY = 6f;
    public const float NEXT_BOARD_SHOW_DURATION = 1f;
    public const float NEXT_BOARD_START_WAIT = 1f;

    public bool isGameContinue;
    private readonly Dictionary<int, FlowMomentActions> afterStartGame = new();
    private readonly FlowMomentActions loseConditionReached = new();
    private readonly Dictionary<int, FlowMomentActions> afterEndBoard = new();
    private bool subscribed;
    private bool moveSubscribed;

    // Kept, so that the first move lets go of the very handler it was given (a new one would be made in play).
    private readonly TileSwitchEvent onFirstMove;

    public InGameState() => onFirstMove = HandleOnUserPerformedNewMove;

    public List<GameFlowLogic.GameFlowAction> ActionsLoseConditionReached => loseConditionReached.actions;
    public List<bool> ActionsLoseConditionReachedFinished => loseConditionReached.finished;

    /// <summary>The keyed lists of one board; none before anything was registered for it.</summary>
    public FlowMomentActions? ActionsAfterStartGame(int boardNumber) => afterStartGame.GetValueOrDefault(boardNumber);
    public FlowMomentActions? ActionsAfterEndBoard(int boardNumber) => afterEndBoard.GetValueOrDefault(boardNumber);

    public override void Init()
    {
        base.Init();
        isGameContinue = false;
        WaitThen<InGameState, int>.Reserve(1);
        if (subscribed) return;
        Match3Logic.OnEndBoard += HandleOnEndBoard;
        Match3Logic.OnCurrentBoardCleaned += HandleOnCurrentBoardCleaned;
        Match3Logic.OnNextBoardLoaded += HandleOnNextBoardLoaded;
        Match3Logic.OnWinGame += HandleOnWinGame;
        Match3Logic.OnStartGame += HandleOnStartGame;
        Match3Logic.OnLoseConditionReached += HandleOnLoseConditionReached;
        BoardAnimations.OnUserPerformedNewMove += onFirstMove;
        subscribed = moveSubscribed = true;
    }

    public override void Enter(Hashtable? parameters)
    {
        base.Enter(parameters);
        Engine?.ChangeStateToStarGame(null);
    }

    protected override void Cleanup()
    {
        base.Cleanup();
        if (subscribed)
        {
            Match3Logic.OnEndBoard -= HandleOnEndBoard;
            Match3Logic.OnCurrentBoardCleaned -= HandleOnCurrentBoardCleaned;
            Match3Logic.OnNextBoardLoaded -= HandleOnNextBoardLoaded;
            Match3Logic.OnWinGame -= HandleOnWinGame;
            Match3Logic.OnStartGame -= HandleOnStartGame;
            Match3Logic.OnLoseConditionReached -= HandleOnLoseConditionReached;
            subscribed = false;
        }
        UnsubscribeFirstMove();
    }

    /// <summary>True, after an error line, when the flow that owns this state is gone (a handler left subscribed).</summary>
    public bool CheckNullOwner()
    {
        if (myOwner.IsAlive()) return false;
        Debug.LogError("[InGameState] DANGEROUS BUG! This owner GameFlowLogic is null. Maybe a bad subscription?");
        return true;
    }

    private static FlowMomentActions Keyed(Dictionary<int, FlowMomentActions> map, int boardNumber)
    {
        if (!map.TryGetValue(boardNumber, out var list)) map[boardNumber] = list = new FlowMomentActions();
        return list;
    }

    // ---- Moments ----

    public void AddActionAfterStartGame(int boardNumber, GameFlowLogic.GameFlowAction action) => Keyed(afterStartGame, boardNumber).Add(action);

    /// <summary>A report for a board with no registration at all is ignored.</summary>
    public void FinishOneActionAfterStartGame(int boardNumber)
    {
        if (afterStartGame.TryGetValue(boardNumber, out var list) && list.FinishOne()) ReleaseInput();
    }

    public void AddActionLoseConditionReached(GameFlowLogic.GameFlowAction action) => loseConditionReached.Add(action);

    /// <summary>A true response marks "continue"; the last pending entry decides: playing with the mark, lost without.</summary>
    public void FinishOneActionLoseConditionReached(bool response)
    {
        if (response) isGameContinue = true;
        if (loseConditionReached.FinishOne()) DecideLoseCondition();
    }

    public void AddActionAfterEndBoard(int boardNumber, GameFlowLogic.GameFlowAction action) => Keyed(afterEndBoard, boardNumber).Add(action);

    /// <summary>A report for a board with no registration at all is ignored.</summary>
    public void FinishOneActionAfterEndBoard(int boardNumber)
    {
        if (afterEndBoard.TryGetValue(boardNumber, out var list) && list.FinishOne()) LoadNextBoard();
    }

    public void LaunchActionsAfterStartGame(int boardNumber) =>
        ActionsAfterStartGame(boardNumber)?.LaunchOrContinue(() => FinishOneActionAfterStartGame(boardNumber), ReleaseInput);

    public void LaunchActionsLoseConditionReached()
    {
        loseConditionReached.DropRepeatedActions();
        loseConditionReached.LaunchOrContinue(() => FinishOneActionLoseConditionReached(true), DecideLoseCondition);
    }

    public void LaunchActionsAfterEndBoard(int boardNumber) =>
        ActionsAfterEndBoard(boardNumber)?.LaunchOrContinue(() => FinishOneActionAfterEndBoard(boardNumber), LoadNextBoard);

    // ---- Continuations ----

    private void ReleaseInput()
    {
        if (IsCurrent) BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
    }

    private void DecideLoseCondition()
    {
        var keepPlaying = isGameContinue;
        isGameContinue = false;
        if (!IsCurrent) return;
        if (keepPlaying) Engine?.ChangeStateToPlaying(null);
        else Engine?.ChangeStateToLoseGame(null);
    }

    private void LoadNextBoard()
    {
        if (IsCurrent) Engine?.ChangeStateToLoadNextBoard(null);
    }

    // ---- Handlers ----

    public void HandleOnStartGame(int board)
    {
        if (!CheckNullOwner() && myOwner.IsAlive()) myOwner!.RunRoutine(WaitThen.Call<InGameState, int>(this, board, static (state, b) =>
        {
            var list = state.ActionsAfterStartGame(b);
            if (list != null && list.HasActions) state.LaunchActionsAfterStartGame(b);
            else if (BoardEngineLinks.Manager?.tileSwitchInput != null) state.ReleaseInput();
        }).AtEndOfFrame());
    }

    /// <summary>
    /// The level's first move that made a match: it marks the level as started (no life is taken: lives are
    /// unlimited) and, in a timed event, resets the event's progress; later moves are not counted.
    /// </summary>
    public void HandleOnUserPerformedNewMove(AbstractTile? source, AbstractTile? destination)
    {
        if (CheckNullOwner()) return;
        UnsubscribeFirstMove();
        LevelSaveGame.ConsumeLife();
        if (LevelSaveGame.InEvent)
        {
            LevelSaveGame.ResetEventProgressionByLose();
            LevelSaveGame.RequestSave();
        }
        myOwner!.lifeConsumed = true;
    }

    private void UnsubscribeFirstMove()
    {
        if (!moveSubscribed) return;
        BoardAnimations.OnUserPerformedNewMove -= onFirstMove;
        moveSubscribed = false;
    }

    public void HandleOnLoseConditionReached()
    {
        if (!CheckNullOwner()) Run(LoseConditionReached());
    }

    public void HandleOnEndBoard()
    {
        if (!CheckNullOwner()) Run(EndBoard());
    }

    public void HandleOnCurrentBoardCleaned(int board)
    {
        if (!CheckNullOwner()) Run(BoardCleaned(board));
    }

    public void HandleOnNextBoardLoaded(int board)
    {
        if (CheckNullOwner()) return;
        var owner = myOwner!;
        owner.CenterPerspectiveCamera();
        var position = ActiveBoardPosition;
        if (owner.ShouldShowObjectivePanel(position)) Run(ShowObjective());
        if (owner.ShouldShowGameUINow(position)) Run(ShowGameUI());
        Run(ShowNextBoard());
    }

    public void HandleOnWinGame()
    {
        if (!CheckNullOwner() && IsCurrent) myOwner!.ChangeStateEndingGame();
    }

    // ---- Steps ----

    public IEnumerator LoseConditionReached()
    {
        yield return Wait.EndOfFrame;
        if (loseConditionReached.HasActions)
        {
            LaunchActionsLoseConditionReached();
            yield break;
        }
        isGameContinue = false;
        Engine?.ChangeStateToLoseGame(null);
    }

    public IEnumerator EndBoard()
    {
        var engine = Engine;
        if (engine == null) yield break;
        while (!engine.IsBoardStable) yield return null;
        engine.ChangeStateToHideBoard(0f, HIDE_BOARD_DURATION);
        yield return Wait.Seconds(HIDE_BOARD_DURATION);
        engine.ChangeStateToCleanBoard(null);
    }

    public IEnumerator BoardCleaned(int boardNumber)
    {
        yield return Wait.EndOfFrame;
        var list = ActionsAfterEndBoard(boardNumber);
        if (list != null && list.HasActions) LaunchActionsAfterEndBoard(boardNumber);
        else LoadNextBoard();
    }

    public IEnumerator ShowObjective()
    {
        yield return Wait.EndOfFrame;
        Engine?.ChangeStateToShowObjective(null);
    }

    public IEnumerator ShowGameUI()
    {
        yield return Wait.EndOfFrame;
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        game?.UI?.DoShowGameUI(false);
    }

    public IEnumerator ShowNextBoard()
    {
        var engine = Engine;
        if (engine == null) yield break;
        engine.ChangeStateToShowBoard(NEXT_BOARD_SHOW_DELAY, NEXT_BOARD_SHOW_DURATION);
        if (BoardEngineLinks.ActiveRenderer is { } renderer) renderer.HasToWaitToDoAppearEffect = false;
        yield return Wait.Seconds(NEXT_BOARD_START_WAIT);
        engine.ChangeStateToStarGame(null);
    }
}
