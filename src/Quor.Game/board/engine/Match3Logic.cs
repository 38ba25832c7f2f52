using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

/// <summary>
/// The engine component beside <see cref="Match3Manager"/>: owns the engine state machine (the thirteen phases of a
/// level from loading to its end), the class-wide events through which the rest of the game follows the board, and
/// the engine's shared working state. The machine is driven from outside, mostly by the level's game flow; state
/// changes are immediate and may nest. Its other duties live in the other parts of this class: match destruction,
/// the stable-board check, and the states of the later phases.
/// Lifecycle: created with the board scene; <see cref="InitComponents"/> runs once from the manager; destroyed with
/// the scene (subscriptions removed).
/// </summary>
public sealed partial class Match3Logic : Component
{
    public LoadLevelState loadLevelState = new();
    public ShowBoardState showBoardState = new();
    public ShowObjectiveState showObjectiveState = new();
    public StartGameState startGameState = new();
    public LoseConditionReached loseConditionReached = new();
    public PlayingGameState playingGameState = new();
    public PauseGameState pauseGameState = new();
    public WinGameState winGameState = new();
    public LoseGameState loseGameState = new();
    public FreeFallState freeFallState = new();
    public HideBoardState hideBoardState = new();
    public CleanBoardState cleanBoardState = new();
    public LoadNextBoardState loadNextBoardState = new();
    public FSM? fsm;

    public MatchesFinder? matchesFinder { get; set; }
    public List<SceneObject> multiLevels { get; set; } = new();
    public List<TileSpawnRule> immediateSpawnList { get; set; } = new(10);
    public List<Match3BoardPiece> tileSpawners { get; set; } = new(8);
    public bool isMatch3EngineInitialized { get; set; }
    public bool isMatch3EngineGameStarted { get; set; }
    public bool isCheckingStableBoard { get; set; }
    public float currentTimeScale { get; set; } = 1f;

    /// <summary>The stable-board check's end-of-frame wait, in its fixed slot of the board's end of frame.</summary>
    public EndOfFrameWait waitEndFrame = BoardFrameOrder.StableBoardCheckWait;
    public bool isBoardStable;
    public int unstableLock;
    public AbstractTile? triggerTile;
    public int totalPoints;
    public bool isVertical;

    private AbstractLoseCondition? subscribedLose;
    private AbstractWinCondition? subscribedWin;

    // ---- Class-wide events (raised synchronously, in subscription order) ----
    // The win and lose states join and leave it as the board settles, a handler often leaving inside the call: the
    // list changes without copying.
    internal static readonly HandlerList<Action> onStableBoard = new();
    public static event Action? OnStableBoard
    {
        add => onStableBoard.Add(value);
        remove => onStableBoard.Remove(value);
    }
    public static event Action? OnUnstableBoard;
    public static event Action<int>? OnFreeFallPieceCreated;
    public static event Action? OnLevelPreLoaded;
    public static event Action? OnLevelLoaded;
    // Events every cell, spawner cap or tile sound heeds are kept in lists that change without copying (HandlerList).
    internal static readonly HandlerList<Action<float, float>> onShowBoard = new();
    public static event Action<float, float>? OnShowBoard
    {
        add => onShowBoard.Add(value);
        remove => onShowBoard.Remove(value);
    }
    public static event Action? OnShowObjectivePanel;
    internal static readonly HandlerList<Action<int>> onStartGame = new();
    public static event Action<int>? OnStartGame
    {
        add => onStartGame.Add(value);
        remove => onStartGame.Remove(value);
    }
    public static event Action<bool>? OnPauseGame;
    public static event Action? OnLoseConditionReached;
    public static event Action? OnLoseConditionReachedSolved;
    // Board lessons unsubscribe in play, when their move is made: leaving the list copies nothing.
    internal static readonly HandlerList<Action> onEndBoard = new();
    public static event Action? OnEndBoard
    {
        add => onEndBoard.Add(value);
        remove => onEndBoard.Remove(value);
    }
    internal static readonly HandlerList<Action<float, float>> onHideBoard = new();
    public static event Action<float, float>? OnHideBoard
    {
        add => onHideBoard.Add(value);
        remove => onHideBoard.Remove(value);
    }
    public static event Action? OnTryToWinGame;
    // Characters' turn triggers leave and join again as their characters die and come back, so the subscribers are
    // kept in a list that changes without copying.
    internal static readonly HandlerList<Action> onWinGame = new();
    public static event Action? OnWinGame
    {
        add => onWinGame.Add(value);
        remove => onWinGame.Remove(value);
    }
    public static event Action? OnLoseGame;
    public static event Action? OnFreeFall;
    public static event Action? OnFreeFallFinished;
    public static event Action<int>? OnCurrentBoardCleaned;
    public static event Action<int>? OnNextBoardLoaded;
    public static event Action? OnDestroyLastFoundMatches;
    internal static readonly HandlerList<Action<List<AbstractTile>>> onDestroyMatch = new();
    public static event Action<List<AbstractTile>>? OnDestroyMatch
    {
        add => onDestroyMatch.Add(value);
        remove => onDestroyMatch.Remove(value);
    }
    public static event Action<Transform?, int, int>? OnPointsObtained;
    public static event Action? OnTileSpawnersMoved;

    /// <summary>True from the board's showing until it is hidden (cells made in between draw at once).</summary>
    public static bool IsBoardShown { get; private set; }

    static Match3Logic() => StaticStateRegistry.Register(() =>
    {
        IsBoardShown = false;
    });

    private static Match3Manager? Manager => BoardEngineLinks.Manager;

    public bool IsFreeFall => freeFallState.freeFalling;

    // ---- Start-up and shut-down ----

    /// <summary>Called once by the manager: shared lists, the machine with its thirteen states, the stable-board triggers.</summary>
    public void InitComponents()
    {
        multiLevels = new List<SceneObject>();
        immediateSpawnList = new List<TileSpawnRule>(10);
        tileSpawners = new List<Match3BoardPiece>(8);
        unstableLock = 0;
        waitEndFrame = BoardFrameOrder.StableBoardCheckWait;
        // A new engine's board is not shown yet, whatever the last level left (it may have been left in play).
        IsBoardShown = false;

        fsm = FSM.CreateFSM(this);
        fsm.fsmName = "Match3 Engine FSM";
        fsm.AddFSMState(new FSM.FSMState[]
        {
            loadLevelState, showObjectiveState, startGameState, playingGameState, loseConditionReached,
            pauseGameState, winGameState, loseGameState, showBoardState, freeFallState, hideBoardState,
            cleanBoardState, loadNextBoardState,
        });

        AbstractTile.OnTileMovingChanged += OnTileMovingChanged;
        TileSpawnerBehavior.OnSpawnedTile += HandleOnSpawnedTile;
    }

    protected override void OnDestroy()
    {
        AbstractTile.OnTileMovingChanged -= OnTileMovingChanged;
        TileSpawnerBehavior.OnSpawnedTile -= HandleOnSpawnedTile;
        // The states' own waits on the stable board go with the engine.
        winGameState.Unsubscribe();
        loseConditionReached.Unsubscribe();
        freeFallState.Unsubscribe();
        if (!Singleton<Match3Manager>.IsInstanceValid) return;
        if (subscribedLose != null) subscribedLose.OnLoseChecked -= OnLoseChecked;
        if (subscribedWin != null) subscribedWin.OnWinChecked -= OnWinChecked;
        subscribedLose = null;
        subscribedWin = null;
    }

    public void Reset() { }

    /// <summary>Subscribes the win and lose handlers to the active board's conditions, each when present.</summary>
    private void SubscribeToConditions()
    {
        var manager = Manager;
        var lose = manager?.LoseCondition;
        var win = manager?.WinConditions;
        if (subscribedLose != null) subscribedLose.OnLoseChecked -= OnLoseChecked;
        if (subscribedWin != null) subscribedWin.OnWinChecked -= OnWinChecked;
        subscribedLose = lose;
        subscribedWin = win;
        if (lose != null) lose.OnLoseChecked += OnLoseChecked;
        if (win != null) win.OnWinChecked += OnWinChecked;
    }

    /// <summary>Lets go of the finished board's win and lose checks (the board change subscribes the next board's).</summary>
    public void UnsubscribeFromConditions()
    {
        if (subscribedLose != null) subscribedLose.OnLoseChecked -= OnLoseChecked;
        if (subscribedWin != null) subscribedWin.OnWinChecked -= OnWinChecked;
        subscribedLose = null;
        subscribedWin = null;
    }

    // ---- State changes ----

    private void Change(FSM.FSMState state, Hashtable? parameters)
    {
        if (fsm == null) throw new InvalidOperationException("Match3Logic state change before InitComponents made the engine state machine");
        fsm.ChangeState(state, parameters);
    }

    private static Hashtable Timing(float delayedTime, float durationTime) => new()
    {
        ["delayedTime"] = delayedTime,
        ["durationTime"] = durationTime,
    };

    public void ChangeStateToLoadLevel(Hashtable? parameters) => Change(loadLevelState, null);
    public void ChangeStateToShowBoard(float delayedTime, float durationTime) => Change(showBoardState, Timing(delayedTime, durationTime));
    public void ChangeStateToShowObjective(Hashtable? parameters) => Change(showObjectiveState, null);
    public void ChangeStateToStarGame(Hashtable? parameters) => Change(startGameState, null);
    public void ChangeStateToPlaying(Hashtable? parameters) => Change(playingGameState, null);
    public void ChangeStateToLoseConditionReached(Hashtable? parameters) => Change(loseConditionReached, null);
    public void ChangeStateToGamePausedMatch3(Hashtable? parameters) => Change(pauseGameState, null);
    public void ChangeStateToWinGame(Hashtable? parameters) => Change(winGameState, null);
    public void ChangeStateToLoseGame(Hashtable? parameters) => Change(loseGameState, null);
    public void ChangeStateToFreeFall(Hashtable? parameters) => Change(freeFallState, null);
    public void ChangeStateToHideBoard(float delayedTime, float durationTime) => Change(hideBoardState, Timing(delayedTime, durationTime));
    public void ChangeStateToCleanBoard(Hashtable? parameters) => Change(cleanBoardState, null);
    public void ChangeStateToLoadNextBoard(Hashtable? parameters) => Change(loadNextBoardState, null);

    public FSM.FSMState? CurrentState => fsm?.CurrentState;

    // ---- Small operations ----

    public void SetIsMatch3EngineGameStarted(bool isStarted) => isMatch3EngineGameStarted = isStarted;

    /// <summary>Whether the cell at row x, column y of the active board is a void cell.</summary>
    public bool IsBoardPieceEmpty(int x, int y)
    {
        var grid = Manager?.boardData;
        var piece = grid?.grid != null && grid.IsValidPos(x, y) ? grid[x, y] : null;
        return piece != null && piece.IsEmpty;
    }

    /// <summary>
    /// A new finder for the active board, with the spare groups and room its searches need (see
    /// <see cref="MatchesFinder.ReserveGroups"/>), made with the board rather than by the first cascades in play.
    /// </summary>
    public static MatchesFinder NewBoardFinder()
    {
        var finder = new MatchesFinder();
        if (Manager?.boardData is { } board) finder.ReserveGroups(board.numRows * board.numColumns);
        return finder;
    }

    public void LaunchOnPointsObtainedEvent(Transform? position, int totalPoints, int tileColor) =>
        OnPointsObtained?.Invoke(position, totalPoints, tileColor);

    public void LaunchOnTileSpawnersMoved() => OnTileSpawnersMoved?.Invoke();

    // Raisers for the states (nested classes reach the events through these).
    internal static void RaiseShowBoard(float d, float t)
    {
        IsBoardShown = true;
        using var call = onShowBoard.Begin();
        foreach (var handler in call.Handlers) handler(d, t);
    }

    private static void RaiseHideBoard(float d, float t)
    {
        IsBoardShown = false;
        using var call = onHideBoard.Begin();
        foreach (var handler in call.Handlers) handler(d, t);
    }
    internal static void RaiseShowObjectivePanel() => OnShowObjectivePanel?.Invoke();
    private static void RaiseStableBoard()
    {
        using var call = onStableBoard.Begin();
        foreach (var handler in call.Handlers) handler();
    }
    internal static void RaiseStartGame(int index)
    {
        using var call = onStartGame.Begin();
        foreach (var handler in call.Handlers) handler(index);
    }
    private static void RaiseLevelPreLoaded() => OnLevelPreLoaded?.Invoke();
    internal static void RaiseLevelLoaded() => OnLevelLoaded?.Invoke();
    internal static void RaiseLoseGame() => OnLoseGame?.Invoke();
    private static void RaisePauseGame(bool paused) => OnPauseGame?.Invoke(paused);
    private static void RaiseTryToWinGame() => OnTryToWinGame?.Invoke();
    internal static void RaiseFreeFall() => OnFreeFall?.Invoke();
    internal static void RaiseLoseConditionReachedSolved() => OnLoseConditionReachedSolved?.Invoke();
    private static void RaiseCurrentBoardCleaned(int board) => OnCurrentBoardCleaned?.Invoke(board);
    private static void RaiseNextBoardLoaded(int board) => OnNextBoardLoaded?.Invoke(board);

    // Raisers for the win and lose resolution and the free fall.
    internal static void RaiseLoseConditionReached() => OnLoseConditionReached?.Invoke();
    internal static void RaiseEndBoard()
    {
        using var call = onEndBoard.Begin();
        foreach (var handler in call.Handlers) handler();
    }
    internal static void RaiseWinGame()
    {
        using var call = onWinGame.Begin();
        foreach (var handler in call.Handlers) handler();
    }
    internal static void RaiseFreeFallFinished() => OnFreeFallFinished?.Invoke();

    /// <summary>Raised when a free-fall piece is made, with its points.</summary>
    public static void LaunchOnFreeFallPieceCreated(int points) => OnFreeFallPieceCreated?.Invoke(points);
}
