using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Routines;

/// <summary>
/// The turn cycle of a versus level. After every player move it counts turns, hands the turn to the enemy when the
/// enemy is due, locks the player's swap input during the enemy's turn, lets the enemy play its action and any extra
/// moves, and gives the turn back. Whoever creates a special tile gets one extra move per move; the enemy's moves
/// cost the player nothing; the out-of-moves check waits until the enemy's turn is over. What the enemy does is
/// <see cref="DoAction"/>, which must end with <see cref="FinishAction"/> or <see cref="CancelAction"/>.
/// Lifecycle: a board controller made from the layout's "QuorBattleController" entry; <see cref="InitComponent"/>
/// with the board's controllers; on a win it gives the turn back and stops.
/// </summary>
public abstract class BattleController : AbstractBoardController
{
    public enum TurnStates { playerTurn = 0, enemyTurn = 1, none = 2 }

    public const float STABLE_HOLD = 0.1f;

    public int turnsBeforeActing = 1;
    public int initialTurnsDelay;
    public float delayBeforeAction = 1f;
    public int maxEnemyExtraMoves = -1;
    public bool canFreeFallCreationGiveExtraMoves;

    public TurnStates turn = TurnStates.playerTurn;
    public bool playerHasExtraMove;
    public bool enemyHasExtraMove;
    public int currentEnemyExtraMoves;
    public bool isBlockingExtraMovesEventLaunch;
    public List<AbstractTile> tilesToIgnoreForExtraTurns = new();
    public bool isLockingLose;
    public bool isSwaping;
    public bool isBlockingInput;
    public bool isActing;
    public int turnsCounter;
    public bool hasPassedInitialTurnDelay;

    public static event Action<TurnStates>? OnTurnChanged;
    public static event Action? OnPlayerGotExtraMove;
    public static event Action? OnEnemyGotExtraMove;

    /// <summary>Whether any board controller of the active board is a battle controller in the enemy's turn.</summary>
    public static bool IsEnemyTurnNow()
    {
        var list = BoardEngineLinks.Manager?.ActiveBoard?.abstractBoardControllers;
        if (list == null) return false;
        foreach (var c in list)
            if (c is BattleController { turn: TurnStates.enemyTurn }) return true;
        return false;
    }

    public static bool HasPlayerExtraMoveListeners => OnPlayerGotExtraMove != null;
    public static bool HasEnemyExtraMoveListeners => OnEnemyGotExtraMove != null;

    private readonly Action<AbstractTile?, AbstractTile?> newMoveHandler;
    private readonly Action winHandler;
    private readonly Action<AbstractTile> createdHandler;
    private readonly Action<TriggerTile> triggerByEffectHandler;
    private readonly TileSwitchEvent startedHandler;
    private readonly TileSwitchEvent returnedHandler;
    private readonly TileSwitchEvent performedHandler;
    private readonly Match3TurnDirector.TurnAction newMoveAction;
    private bool subscribed;
    private bool listeningMoves;
    private int powerUpLocks;

    protected BattleController()
    {
        newMoveHandler = HandleOnNewMove;
        winHandler = HandleOnWinGame;
        createdHandler = HandleOnTileCreated;
        triggerByEffectHandler = HandleOnTriggerCreatedByDestroyEffect;
        startedHandler = HandleOnUserStartedTilesSwitch;
        returnedHandler = HandleOnUserTilesSwitchReturned;
        performedHandler = HandleOnUserPerformedNewMove;
        newMoveAction = NewMove;
    }

    private static LoseMoves? Moves => BoardEngineLinks.Manager?.LoseCondition as LoseMoves;
    private static Match3Logic? Logic => BoardEngineLinks.Logic;
    private static bool IsBoardStable => Logic is not { IsBoardStable: false };
    private static QuorCasual.UI.GameUiController? Hud => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

    // ---- Lifecycle ----

    protected override void OnCreate()
    {
        turn = TurnStates.playerTurn;
        playerHasExtraMove = enemyHasExtraMove = false;
        currentEnemyExtraMoves = 0;
        isBlockingExtraMovesEventLaunch = isLockingLose = isSwaping = isBlockingInput = isActing = hasPassedInitialTurnDelay = false;
        turnsCounter = 0;
        tilesToIgnoreForExtraTurns = new List<AbstractTile>();
    }

    public override void InitComponent()
    {
        if (subscribed) return;
        Match3TurnDirector.OnNewMove += newMoveHandler;
        Match3Logic.OnWinGame += winHandler;
        Match3TurnDirector.OnTileCreated += createdHandler;
        AbstractQuorDestroyEffect_ColorBomb.OnTriggerCreatedByDestroyEffect += triggerByEffectHandler;
        BoardAnimations.OnUserStartedTilesSwitch += startedHandler;
        BoardAnimations.OnUserTilesSwitchReturned += returnedHandler;
        BoardAnimations.OnUserPerformedNewMove += performedHandler;
        subscribed = listeningMoves = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (BoardEngineLinks.Manager != null && Moves is { isEnemyTurn: true } moves) moves.isEnemyTurn = false;
        StopAllRoutines();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        Match3TurnDirector.OnNewMove -= newMoveHandler;
        Match3Logic.OnWinGame -= winHandler;
        Match3TurnDirector.OnTileCreated -= createdHandler;
        AbstractQuorDestroyEffect_ColorBomb.OnTriggerCreatedByDestroyEffect -= triggerByEffectHandler;
        BoardAnimations.OnUserStartedTilesSwitch -= startedHandler;
        BoardAnimations.OnUserTilesSwitchReturned -= returnedHandler;
        BoardAnimations.OnUserPerformedNewMove -= performedHandler;
        subscribed = listeningMoves = false;
    }

    // ---- The enemy's action ----

    /// <summary>The enemy's action; it ends with <see cref="FinishAction"/> or <see cref="CancelAction"/>.</summary>
    public abstract void DoAction();

    public virtual void StartAction()
    {
        isActing = true;
        DoAction();
    }

    public virtual void FinishAction() => isActing = false;

    public virtual void CancelAction() => isActing = false;

    public void CancelAllActions()
    {
        CancelAction();
        StopAllRoutines();
    }

    public void TurnPassed() => turnsCounter++;

    public void ActorTurnPasser() => turnsCounter++;

    /// <summary>Whether the enemy acts on this count (resetting the count when it does); the first time after the initial delay.</summary>
    public bool HasActionThisTurn()
    {
        if (turnsCounter >= turnsBeforeActing && hasPassedInitialTurnDelay)
        {
            turnsCounter = 0;
            return true;
        }
        if (turnsCounter >= turnsBeforeActing + initialTurnsDelay && !hasPassedInitialTurnDelay)
        {
            turnsCounter = 0;
            hasPassedInitialTurnDelay = true;
            return true;
        }
        return false;
    }

    // ---- One move ----

    public void HandleOnNewMove(AbstractTile? tile, AbstractTile? otherTile) =>
        BoardEngineLinks.TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, 0, newMoveAction);

    public void NewMove()
    {
        if (turn == TurnStates.playerTurn) StartRoutine(TurnRoutine());
        isBlockingExtraMovesEventLaunch = false;
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
    }

    private IEnumerator TurnRoutine()
    {
        if (!playerHasExtraMove)
        {
            if (!isLockingLose)
            {
                BoardEngineLinks.Manager?.LoseCondition?.Lock(this);
                isLockingLose = true;
            }
            LockPowerUps();
        }
        while (!IsBoardStable && !(playerHasExtraMove && enemyHasExtraMove)) yield return null;

        if (playerHasExtraMove)
        {
            ReleaseInput();
            ReleasePowerUps();
            playerHasExtraMove = false;
            yield break;
        }

        turnsCounter++;
        yield return StartRoutine(CheckForEnemyActions());
        if (turn == TurnStates.enemyTurn)
        {
            yield return StartRoutine(ExecuteActions());
            yield return StartRoutine(EnemyExtraMoves());
            while (true)
            {
                while (!IsBoardStable) yield return null;
                yield return Wait.Seconds(STABLE_HOLD);
                if (!IsBoardStable) continue;
                ChangeTurnToPlayer();
                yield break;
            }
        }
        // The enemy did not act on this move: the turn stays with the player, and every lock the move took goes.
        ReleaseInput();
        ReleaseLoseLock();
        ReleasePowerUps();
    }

    private IEnumerator CheckForEnemyActions()
    {
        yield return null;
        if (!HasActionThisTurn()) yield break;
        BoardEngineLinks.Manager?.hintsController?.StopHintTiles(this, true);
        yield return null;
        while (true)
        {
            while (!IsBoardStable) yield return null;
            yield return Wait.Seconds(STABLE_HOLD);
            if (!IsBoardStable) continue;
            ChangeTurnToEnemy();
            yield break;
        }
    }

    private IEnumerator ExecuteActions()
    {
        StartAction();
        while (isActing) yield return null;
    }

    private bool EnemyBelowLimit => maxEnemyExtraMoves == -1 || currentEnemyExtraMoves < maxEnemyExtraMoves;

    private IEnumerator EnemyExtraMoves()
    {
        while (enemyHasExtraMove && EnemyBelowLimit)
        {
            enemyHasExtraMove = false;
            yield return StartRoutine(ExecuteExtraEnemyAction());
        }
        enemyHasExtraMove = false;
        currentEnemyExtraMoves = 0;
    }

    private IEnumerator ExecuteExtraEnemyAction()
    {
        StartAction();
        currentEnemyExtraMoves++;
        while (isActing) yield return null;
        while (!IsBoardStable) yield return null;
    }

    // ---- Extra moves ----

    /// <summary>A special tile made by a move's own match (not a time bomb, not a colour-bomb effect's) grants one extra move per move.</summary>
    public void HandleOnTileCreated(AbstractTile tile)
    {
        var qualifies = tile.isTrigger && tile.tileType != TileTypeAsset.TIMEBOMB && !tilesToIgnoreForExtraTurns.Contains(tile)
                        && (canFreeFallCreationGiveExtraMoves || tile.isCreatedByPlayer);
        if (!qualifies)
        {
            tilesToIgnoreForExtraTurns.Remove(tile);
            return;
        }
        if (isBlockingExtraMovesEventLaunch) return;
        if (turn == TurnStates.enemyTurn)
        {
            if (!EnemyBelowLimit || OnEnemyGotExtraMove == null) return;
            Debug.Log("+1 TURNO PARA EL ENEMIGO", Color.Red, this, Debug.Priority.Low);
            enemyHasExtraMove = true;
            OnEnemyGotExtraMove.Invoke();
            isBlockingExtraMovesEventLaunch = true;
        }
        else if (turn == TurnStates.playerTurn)
        {
            if (OnPlayerGotExtraMove == null) return;
            Debug.Log("+1 TURNO PARA EL JUGADOR", new Color(0f, 1f, 1f, 1f), this, Debug.Priority.Low);
            playerHasExtraMove = true;
            OnPlayerGotExtraMove.Invoke();
            isBlockingExtraMovesEventLaunch = true;
            if (Moves is { RemainingMoves: 0 }) BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        }
    }

    public void HandleOnTriggerCreatedByDestroyEffect(TriggerTile tile) => tilesToIgnoreForExtraTurns.Add(tile);

    // ---- Swap tracking ----

    public void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? otherTile)
    {
        if (!isBlockingInput) BlockInput();
        isSwaping = true;
    }

    public void HandleOnUserTilesSwitchReturned(AbstractTile tile, AbstractTile? otherTile)
    {
        if (isSwaping && isBlockingInput) ReleaseSwapInput();
        isSwaping = false;
    }

    public void HandleOnUserPerformedNewMove(AbstractTile tile, AbstractTile? otherTile) => isSwaping = false;

    // ---- Turn changes ----

    public void ChangeTurnToEnemy()
    {
        Debug.Log("TURNO DEL ENEMIGO", Color.Red, this, Debug.Priority.Low);
        turn = TurnStates.enemyTurn;
        if (Moves is { } moves) moves.isEnemyTurn = true;
        playerHasExtraMove = false;
        if (BoardEngineLinks.Manager?.tileSwitchInput != null && !isBlockingInput) BlockInput();
        OnTurnChanged?.Invoke(TurnStates.enemyTurn);
    }

    public void ChangeTurnToPlayer()
    {
        Debug.Log("TURNO DEL JUGADOR", new Color(0f, 1f, 1f, 1f), this, Debug.Priority.Low);
        turn = TurnStates.playerTurn;
        if (isBlockingInput) ReleaseSwapInput();
        BoardEngineLinks.Manager?.hintsController?.ShowHint(this, true);
        if (Moves is { } moves) moves.isEnemyTurn = false;
        ReleaseLoseLock();
        enemyHasExtraMove = false;
        ReleasePowerUps();
        OnTurnChanged?.Invoke(TurnStates.playerTurn);
    }

    /// <summary>Gives a turn the enemy holds back and stops; the locks of a move still resolving are let go too.</summary>
    public void HandleOnWinGame()
    {
        if (turn == TurnStates.enemyTurn)
        {
            ChangeTurnToPlayer();
            if (listeningMoves) Match3TurnDirector.OnNewMove -= newMoveHandler;
            listeningMoves = false;
        }
        CancelAction();
        StopAllRoutines();
        ReleaseInput();
        ReleaseLoseLock();
        while (powerUpLocks > 0) ReleasePowerUps();
    }

    private void BlockInput()
    {
        BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        Hud?.DeactivateAllPowerUps();
        isBlockingInput = true;
    }

    private void ReleaseSwapInput()
    {
        BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        Hud?.ActivateAllPowerUps();
        isBlockingInput = false;
    }

    /// <summary>One power-up input lock, taken while a player move resolves; released when the turn comes back.</summary>
    private void LockPowerUps()
    {
        Hud?.DisablePowerUpsInput(this);
        powerUpLocks++;
    }

    /// <summary>Gives back one power-up input lock this controller holds (never more than it took).</summary>
    private void ReleasePowerUps()
    {
        if (powerUpLocks <= 0) return;
        powerUpLocks--;
        Hud?.EnablePowerUpsInput(this);
    }

    private void ReleaseInput()
    {
        if (isBlockingInput) ReleaseSwapInput();
    }

    private void ReleaseLoseLock()
    {
        if (!isLockingLose) return;
        BoardEngineLinks.Manager?.LoseCondition?.Unlock(this);
        isLockingLose = false;
    }
}
