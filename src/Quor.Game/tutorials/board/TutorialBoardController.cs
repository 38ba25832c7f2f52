using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;
using TamblinGames.Core.Utils;

public delegate void MatchTilesDoneDelegate();

public delegate void SwitchTilesDoneDelegate();

/// <summary>
/// The board scene's one service through which tutorial steps act on the board. A lesson is a
/// <see cref="TutorialBoardConfig"/>: the controller collects its tiles and the tile the lesson tile swaps with,
/// spawns and protects the lesson match, locks the board behind the darkness and unlocks the two swap partners through
/// the tile-layer controller, holds input, reshuffles and hints while a protected group runs, drives the pointing hand
/// and raises <see cref="OnMatchDone"/> once the lesson match is made. It has no update of its own; each operation that
/// takes a configuration acts once per configuration object, and unlocking the board re-arms locking and spawning.
/// </summary>
public sealed partial class TutorialBoardController : Singleton<TutorialBoardController>
{
    public const int AUTO_CORRECT_NEIGHBOUR_ITERATIONS = 3;

    public Camera? tutorialsCamera;
    public TutorialBoardTilesLayerController? tutorialBoardTilesLayerController;
    public TutorialHandHelperConfig? handHelperConfig;
    public LinkAndDestroyTutorialHelper? linkAndDestroyTutorialHelper;
    public TutorialBoardConfig? currentTutorialBoardConfig;
    public List<AbstractTile?> allInvolvedTiles = new();
    public AbstractTile? auxMatchTile;
    public int tutorialColor;
    public int auxTileColor;
    public int smallMatchDestroyedCount;
    public bool hintsLocked;
    public TutorialBoardConfig? lastLockedTutorialBoardConfig;
    public TutorialBoardConfig? highlighterTutorialBoardConfig;
    public TutorialBoardConfig? lastSpawnedTutorialBoardConfig;
    public bool inputLocked;
    /// <summary>This controller holds one of the HUD's power-up input locks.</summary>
    public bool powerUpsHeld;
    public string currentGroupId = "";
    public bool cameraActive;
    public MissionTile? lastMissionTile;
    public QuorConnectionSpawner? connectionSpawner;
    public readonly List<TutorialTileLayerInfo> highlightedTiles = new();

    /// <summary>The level moments seen since the board scene was made, so launchers made later know they passed.</summary>
    public bool levelLoaded, boardShowed, startedGame;

    private bool boardSubscribed;
    private bool listening;

    public static event MatchTilesDoneDelegate? OnMatchDone;
    public static event SwitchTilesDoneDelegate? OnSwitchDone;

    private static Match3Manager? Engine => Match3Manager.IsInstanceValid ? Match3Manager.Instance : null;

    private static BoardData? Data => Engine?.ActiveBoard?.boardRenderer?.boardData;

    // ---- Lifecycle ----

    protected override void OnCreate()
    {
        Match3Logic.OnLevelLoaded += HandleOnLevelLoaded;
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        Match3Logic.OnStartGame += HandleOnStartGame;
        Match3Logic.OnWinGame += HandleOnWinGame;
        Match3Logic.OnLoseGame += HandleOnLoseGame;
        BoardAnimations.OnUserStartedTilesSwitch += HandleOnUserStartedTilesSwitch;
        TutorialsManager.OnGroupIdChanged += HandleOnChangeGroupId;
        TutorialsManager.OnPlayTutorialItem += HandleOnPlayTutorialItem;
        TutorialsManager.OnStopTutorialItem += HandleOnStopTutorialItem;
        TutorialsManager.OnPreStopedTutorialItem += HandleOnPreStopedTutorialItem;
        TutorialsManager.OnStartRunningTutorials += HandleOnStartRunningTutorials;
        TutorialsManager.OnFinishRunningTutorials += HandleOnFinishRunningTutorials;
        MissionTile.OnCreated += HandleOnCreated;
        listening = true;
        linkAndDestroyTutorialHelper ??= Get<LinkAndDestroyTutorialHelper>();
        HintMatchSteps.Reserve(1);
        ComeBackSteps.Reserve(COME_BACK_WAITS);
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            Match3Logic.OnLevelLoaded -= HandleOnLevelLoaded;
            Match3Logic.OnShowBoard -= HandleOnShowBoard;
            Match3Logic.OnStartGame -= HandleOnStartGame;
            Match3Logic.OnWinGame -= HandleOnWinGame;
            Match3Logic.OnLoseGame -= HandleOnLoseGame;
            BoardAnimations.OnUserStartedTilesSwitch -= HandleOnUserStartedTilesSwitch;
            TutorialsManager.OnGroupIdChanged -= HandleOnChangeGroupId;
            TutorialsManager.OnPlayTutorialItem -= HandleOnPlayTutorialItem;
            TutorialsManager.OnStopTutorialItem -= HandleOnStopTutorialItem;
            TutorialsManager.OnPreStopedTutorialItem -= HandleOnPreStopedTutorialItem;
            TutorialsManager.OnStartRunningTutorials -= HandleOnStartRunningTutorials;
            TutorialsManager.OnFinishRunningTutorials -= HandleOnFinishRunningTutorials;
            MissionTile.OnCreated -= HandleOnCreated;
            listening = false;
        }
        UnsubscribeBoard();
        UnLockBoard();
        base.OnDestroy();
    }

    // ---- Configuration and lesson tiles ----

    public bool InitializeBoard(TutorialBoardConfig? config)
    {
        if (currentTutorialBoardConfig != null && ReferenceEquals(currentTutorialBoardConfig, config)) return true;
        if (config?.tutorialTileToMove == null)
        {
            Debug.LogWarning("[TutorialBoardController] Wrong configuration. Empty configuarion");
            return false;
        }
        currentTutorialBoardConfig = config;
        UnsubscribeBoard();
        allInvolvedTiles = new List<AbstractTile?>();
        smallMatchDestroyedCount = 0;
        if (config.tutorialTiles.Count < 2)
        {
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            Match3TurnDirector.OnNewMove += HandleOnNewMove;
        }
        else Match3Logic.OnDestroyMatch += HandleOnDestroyMatch;
        boardSubscribed = true;
        CollectAllTilesInvolved(config);
        auxMatchTile = SetAuxiliarTileForMatch(config);
        return true;
    }

    private void UnsubscribeBoard()
    {
        if (!boardSubscribed) return;
        Match3Logic.OnDestroyMatch -= HandleOnDestroyMatch;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        boardSubscribed = false;
    }

    public void CollectAllTilesInvolved(TutorialBoardConfig config)
    {
        if (Engine == null) return;
        allInvolvedTiles = new List<AbstractTile?>();
        foreach (var t in config.tutorialTiles) allInvolvedTiles.Add(TileAt(t.row, t.col));
        if (config.tutorialTileToMove is { } move) allInvolvedTiles.Add(TileAt(move.row, move.col));
    }

    public AbstractTile? SetAuxiliarTileForMatch(TutorialBoardConfig config)
    {
        if (config.tutorialTileToMove is not { } move || TileAt(move.row, move.col) is not { } tile) return null;
        var match = GeneratePossibleMatch(config);
        if (match.matcheableTiles is not { Count: >= 2 }) return null;
        if (tile.BoardPiece is not Match3BoardPiece piece) return null;
        var neighbour = AuxiliaryCell(piece, move.dir);
        return neighbour?.Tile is { } aux && aux.IsAlive() ? aux : null;
    }

    /// <summary>The neighbour of a cell in a move's direction (none for no direction).</summary>
    public static Match3BoardPiece? AuxiliaryCell(Match3BoardPiece piece, DirectionToMoveTile dir) => dir switch
    {
        DirectionToMoveTile.Up => piece.Top,
        DirectionToMoveTile.Right => piece.Right,
        DirectionToMoveTile.Down => piece.Bottom,
        DirectionToMoveTile.Left => piece.Left,
        _ => null,
    };

    /// <summary>Tiles the lesson's match record has room for without growing: five lesson tiles and the tile to move.</summary>
    private const int LESSON_MATCH_TILES = 6;

    private readonly PossibleMatch lessonMatch = new(new List<AbstractTile>(LESSON_MATCH_TILES), null, DirectionToMoveTile.None);

    /// <summary>
    /// The lesson's move as a possible match: the lesson tiles on the board, then the tile to move. The record is the
    /// controller's own, filled anew by each call: it is read at once (the hint shows it), never kept.
    /// </summary>
    public PossibleMatch GeneratePossibleMatch(TutorialBoardConfig config)
    {
        var tiles = lessonMatch.matcheableTiles!;
        tiles.Clear();
        foreach (var t in config.tutorialTiles)
            if (TileAt(t.row, t.col) is { } tile) tiles.Add(tile);
        AbstractTile? toMove = null;
        if (config.tutorialTileToMove is { } move && TileAt(move.row, move.col) is { } moving)
        {
            tiles.Add(moving);
            toMove = moving;
        }
        lessonMatch.toMoveTile = toMove;
        lessonMatch.directionToMove = GetMatchDirection(config);
        return lessonMatch;
    }

    public DirectionToMoveTile GetMatchDirection(TutorialBoardConfig config) => config.tutorialTileToMove?.dir ?? DirectionToMoveTile.None;

    public TutorialTileLayerInfo? SearchTutorialLayerInfo(AbstractTile? tile)
    {
        if (tile == null || Data is not { } data) return null;
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
                if (data[row, col] is { } piece && piece.Tile == tile) return new TutorialTileLayerInfo(row, col);
        return null;
    }

    public AbstractBoardPiece? GetBoardPiece(int row, int col)
    {
        if (Data is not { } data || row < 0 || col < 0 || row >= data.numRows || col >= data.numColumns) return null;
        return data[row, col];
    }

    private AbstractTile? TileAt(int row, int col) => GetBoardPiece(row, col)?.Tile is { } t && t.IsAlive() ? t : null;

    public bool IsHighlightedTile(int row, int col)
    {
        for (var i = 0; i < highlightedTiles.Count; i++)
            if (highlightedTiles[i].row == row && highlightedTiles[i].col == col) return true;
        return false;
    }

    /// <summary>Whether the scene's controller lit the cell with a highlight step (false without a controller).</summary>
    public static bool IsHighlightedCell(int row, int col) => IsInstanceValid && Instance is { } c && c.IsHighlightedTile(row, col);

    // ---- Board locking and lighting ----

    public void LockBoard(TutorialBoardConfig config, bool applyDarkness, bool force)
    {
        if (!InitializeBoard(config) || ReferenceEquals(config, lastLockedTutorialBoardConfig)) return;
        lastLockedTutorialBoardConfig = config;
        LockTilesLayer(applyDarkness, force);
        LockHints();
    }

    public void LockTilesLayer(bool applyDarkness, bool force) => tutorialBoardTilesLayerController?.LockAll(applyDarkness, force);

    public void UnLockBoard()
    {
        if (tutorialBoardTilesLayerController == null) return;
        tutorialBoardTilesLayerController.UnlockAll();
        UnlockHints();
        StopHelperHand(false);
        lastLockedTutorialBoardConfig = null;
        lastSpawnedTutorialBoardConfig = null;
    }

    public void UnLockBackground(bool affectPowerUps) => tutorialBoardTilesLayerController?.UnlockBackground(affectPowerUps);

    public void HighlightInvolvedTiles(TutorialBoardConfig config)
    {
        if (!InitializeBoard(config) || tutorialBoardTilesLayerController == null || ReferenceEquals(config, highlighterTutorialBoardConfig)) return;
        highlighterTutorialBoardConfig = config;
        tutorialBoardTilesLayerController.HighlightTiles(LessonCells(config, SearchTutorialLayerInfo(auxMatchTile)));
    }

    private static List<TutorialTileLayerInfo?> LessonCells(TutorialBoardConfig config, TutorialTileLayerInfo? aux)
    {
        var cells = new List<TutorialTileLayerInfo?>();
        foreach (var t in config.tutorialTiles) cells.Add(new TutorialTileLayerInfo(t.row, t.col));
        if (config.tutorialTileToMove is { } move) cells.Add(new TutorialTileLayerInfo(move.row, move.col));
        if (aux != null) cells.Add(aux);
        return cells;
    }

    public void HighlightTiles(List<TutorialTileLayerInfo> cells)
    {
        tutorialBoardTilesLayerController?.HighlightTiles(cells.Cast<TutorialTileLayerInfo?>().ToList());
        highlightedTiles.AddRange(cells);
    }

    public void DarkenTiles(List<TutorialTileLayerInfo> cells)
    {
        tutorialBoardTilesLayerController?.DarkenTiles(cells.Cast<TutorialTileLayerInfo?>().ToList());
        foreach (var c in cells) highlightedTiles.Remove(c);
    }

    public void DarkenHighlightedTiles()
    {
        tutorialBoardTilesLayerController?.DarkenTiles(highlightedTiles.Cast<TutorialTileLayerInfo?>().ToList());
        highlightedTiles.Clear();
    }

    /// <summary>Only the tile to move and its partner become touchable; the other lesson tiles are lit but stay locked.</summary>
    public void UnlockInvolvedTiles(TutorialBoardConfig config)
    {
        if (!InitializeBoard(config) || tutorialBoardTilesLayerController == null || config.tutorialTileToMove is not { } move) return;
        CollectAllTilesInvolved(config);
        var aux = SearchTutorialLayerInfo(auxMatchTile);
        var unlock = new List<TutorialTileLayerInfo?> { new TutorialTileLayerInfo(move.row, move.col) };
        if (aux != null) unlock.Add(aux);
        tutorialBoardTilesLayerController.UnlockTiles(unlock, LessonCells(config, aux));
    }

    public void UnlockTiles(List<TutorialTileLayerInfo?> cells) => tutorialBoardTilesLayerController?.UnlockTiles(cells, cells);

    public void UnlockMissionTile()
    {
        if (lastMissionTile.IsAlive() && SearchTutorialLayerInfo(lastMissionTile) is { } cell) UnlockTiles(new List<TutorialTileLayerInfo?> { cell });
    }

    // ---- Input, hints and camera ----

    public void LockInput()
    {
        if (inputLocked) return;
        inputLocked = true;
        if (Engine is { } engine)
        {
            (engine.tileSwitchInput as QuorTileSwitchInput)?.DisableInput(this);
            engine.boardShuffleController?.BlockShuffle(this);
        }
        if (BlackBoard.IsInstanceValid) BlackBoard.Instance?.LockEventSystem();
    }

    public void UnlockInput()
    {
        if (!inputLocked) return;
        inputLocked = false;
        if (Engine is { } engine)
        {
            (engine.tileSwitchInput as QuorTileSwitchInput)?.EnableInput(this);
            engine.boardShuffleController?.UnblockShuffle(this);
        }
        if (BlackBoard.IsInstanceValid) BlackBoard.Instance?.UnlockEventSystem();
    }

    public void LockHints()
    {
        if (hintsLocked) return;
        Engine?.hintsController?.StopHintTiles(this, true);
        hintsLocked = true;
    }

    public void UnlockHints()
    {
        if (!hintsLocked || Engine is not { } engine) return;
        engine.hintsController?.ShowHint(this, true);
        hintsLocked = false;
    }

    /// <summary>
    /// From the next frame at which the board is stable, shows the lesson's move as the hint. The steps are the
    /// controller's, reused by the next lesson: run them once.
    /// </summary>
    public IEnumerator HintMatch(TutorialBoardConfig config) => HintMatchSteps.For(this).Of(config);

    // Hand-written steps: the lesson's hint, shown again for each lesson, which an allocation test checks.
    private sealed class HintMatchSteps : PooledSteps<HintMatchSteps, TutorialBoardController>
    {
        private TutorialBoardConfig? config;

        public HintMatchSteps Of(TutorialBoardConfig config)
        {
            this.config = config;
            return this;
        }

        protected override bool Step()
        {
            var board = Owner;
            if (StepIndex == 0) return board.InitializeBoard(config);
            if (Engine?.logic is not { IsBoardStable: true }) return true;
            board.LockHints();
            // The lesson's own move is shown although the lesson holds the hint lock that keeps other hints away.
            Engine?.hintsController?.AnimHintTiles(board.GeneratePossibleMatch(config!));
            return false;
        }

        protected override void Clear() => config = null;
    }

    public void ActivateTutorialsCamera()
    {
        if (cameraActive) return;
        cameraActive = true;
        if (tutorialsCamera.IsAlive()) tutorialsCamera.SceneObject.SetActive(true);
    }

    public void DeactivateTutorialsCamera()
    {
        if (!cameraActive) return;
        cameraActive = false;
        if (tutorialsCamera.IsAlive()) tutorialsCamera.SceneObject.SetActive(false);
    }

    // ---- Small services ----

    /// <summary>Holds the link-and-destroy power-up to chains of exactly that many tiles until its pop-up closes.</summary>
    public void ActivateLinkAndDestroyTutorialHelper(int tilesToDestroy)
    {
        if (!linkAndDestroyTutorialHelper.IsAlive()) return;
        linkAndDestroyTutorialHelper!.minTilesToDestroy = tilesToDestroy;
        linkAndDestroyTutorialHelper.maxTilesToDestroy = tilesToDestroy;
        linkAndDestroyTutorialHelper.ActivateTutorialHelper();
    }

    public void SetBoardExtenderControllerCurrentTiles(int tilesNumber) => GetBoardController<BoardExtenderController>()?.SetCurrentDestroyTiles(tilesNumber);

    /// <summary>The first board controller of that type on the active board, in the board's order.</summary>
    public static T? GetBoardController<T>() where T : AbstractBoardController
    {
        if (Engine?.ActiveBoard is not { } board) return null;
        foreach (var controller in board.abstractBoardControllers)
            if (controller is T found && found.IsAlive()) return found;
        return null;
    }

    public QuorConnectionSpawner? GetConnectionSpawner()
    {
        if (!connectionSpawner.IsAlive()) connectionSpawner = World.Current.FindFirst<QuorConnectionSpawner>();
        return connectionSpawner;
    }

    public void StopAllTutorials() => GetTutorialManager()?.StopCurrentTutorials();

    public TutorialsManager? GetTutorialManager() => TutorialsManager.Current;

    // ---- Match detection ----

    public void HandleOnDestroyMatch(List<AbstractTile> tiles)
    {
        var complete = allInvolvedTiles.Count > 0;
        foreach (var involved in allInvolvedTiles)
            if (involved == null || !tiles.Contains(involved))
            {
                complete = false;
                break;
            }
        if (complete) OnMatchDone?.Invoke();
        if (!string.IsNullOrEmpty(currentGroupId)) LockInput();
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
        Engine?.match3TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => TileDestroyed(tile));

    public void TileDestroyed(AbstractTile tile)
    {
        if (allInvolvedTiles.Contains(tile)) smallMatchDestroyedCount++;
        if (smallMatchDestroyedCount >= 2) OnMatchDone?.Invoke();
    }

    public void HandleOnNewMove(AbstractTile? dragged, AbstractTile? other) =>
        Engine?.match3TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => NewMove(dragged, other));

    public void NewMove(AbstractTile? dragged, AbstractTile? other)
    {
        if (dragged != null && other != null && allInvolvedTiles.Contains(dragged) && allInvolvedTiles.Contains(other)) OnSwitchDone?.Invoke();
        Engine?.match3TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
    }

    // ---- Tutorial item and level events ----

    /// <summary>
    /// A protected group holds the board's input and the power-up input (the drawer and the buttons) until it ends;
    /// a step that hands power-ups to the player releases the power-ups (<see cref="ReleasePowerUps"/>).
    /// </summary>
    private void ApplyInputRule(AbstractTutorialItem item)
    {
        if (item.protectInputInGroup && !string.IsNullOrEmpty(currentGroupId))
        {
            LockInput();
            HoldPowerUps();
        }
        else
        {
            UnlockInput();
            ReleasePowerUps();
        }
    }

    /// <summary>Takes one power-up input lock of the HUD, at most one at a time.</summary>
    public void HoldPowerUps()
    {
        if (powerUpsHeld || Hud is not { } hud) return;
        powerUpsHeld = true;
        hud.DisablePowerUpsInput(this);
    }

    /// <summary>Gives back the power-up input lock this controller holds; without one it does nothing.</summary>
    public void ReleasePowerUps()
    {
        if (!powerUpsHeld) return;
        powerUpsHeld = false;
        Hud?.EnablePowerUpsInput(this);
    }

    public void HandleOnPlayTutorialItem(AbstractTutorialItem item)
    {
        ApplyInputRule(item);
        ActivateTutorialsCamera();
    }

    public void HandleOnStopTutorialItem(AbstractTutorialItem item)
    {
        ApplyInputRule(item);
        DeactivateTutorialsCamera();
    }

    public void HandleOnPreStopedTutorialItem(AbstractTutorialItem item) => ApplyInputRule(item);

    public void HandleOnChangeGroupId(string? groupId) => currentGroupId = groupId ?? "";

    private static QuorCasual.UI.GameUiController? Hud => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

    public void HandleOnStartRunningTutorials() => Hud?.DisablePauseButton();

    public void HandleOnFinishRunningTutorials() => Hud?.EnablePauseButton();

    private void HandleOnLevelLoaded() => levelLoaded = true;

    private void HandleOnShowBoard(float delay, float duration) => boardShowed = true;

    private void HandleOnStartGame(int boardNumber) => startedGame = true;

    public void HandleOnWinGame()
    {
        Match3Logic.OnWinGame -= HandleOnWinGame;
        StopAllTutorials();
        ReleasePowerUps();
    }

    public void HandleOnLoseGame()
    {
        Match3Logic.OnLoseGame -= HandleOnLoseGame;
        StopAllTutorials();
        ReleasePowerUps();
    }

    public void HandleOnCreated(MissionTile tile)
    {
        MissionTile.OnCreated -= HandleOnCreated;
        lastMissionTile = tile;
    }

    public void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? other) => AutoStopHelperHand();
}
