using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.Match3Engine.LevelControllers.Abstract;

/// <summary>The side a cut starts from and the way it moves.</summary>
public enum ReduceKind { TopToBottom = 0, RightToLeft = 1, BottomToTop = 2, LeftToRight = 3, None = 4 }

/// <summary>One side to cut and the next line to cut on it, counted from that side.</summary>
[Serializable]
public class BoardReduction
{
    public ReduceKind reduction;
    public int relativeStartIndex;

    public BoardReduction() { }

    public BoardReduction(ReduceKind reduct, int index)
    {
        reduction = reduct;
        relativeStartIndex = index;
    }
}

/// <summary>An action due once, when the moves left reach <see cref="turnToAct"/>.</summary>
[Serializable]
public class OneUseAction
{
    public int turnToAct;
    public bool hasActed;

    public OneUseAction() { }

    public OneUseAction(int turnToActOn) => turnToAct = turnToActOn;
}

/// <summary>The cells of one cutting step (an entry may be none) and the kind of its last side.</summary>
[Serializable]
public class ToDestroyListsContainer
{
    public List<Match3BoardPiece?> toDestroyPieces = new();
    public ReduceKind reduceKind;

    public ToDestroyListsContainer() { }

    public ToDestroyListsContainer(List<Match3BoardPiece?> list, ReduceKind rKind)
    {
        toDestroyPieces = list;
        reduceKind = rKind;
    }
}

/// <summary>Spawn settings a level's scenery may carry beside its board; no behaviour of its own.</summary>
public class SpawnerController : Component
{
    public int ammountTilesToSpawn;
    public int maxTilesOnBoard;
    public TileSpawnRule? spawnRule;
}

/// <summary>
/// The shrinking board. When the moves left reach one of <see cref="doActionOnTurns"/>, one line is cut off every
/// side of <see cref="reductions"/>: the controller waits for the board to be still, keeps it unstable and the swap
/// input off while it works, moves the spawners of the cut cells one cell inwards, takes the cells out of the board
/// (their tiles go with their destroy graphics but count towards no goal), and gives hints back 3 s later. Cutting
/// from the top or the left stops with two lines left, from the bottom or the right with three.
/// Two cuts due together run one after the other.
/// Lifecycle: a board controller; <see cref="InitComponent"/> at each start of its board, unsubscribed when disabled.
/// </summary>
public class DynamicBoardController : AbstractBoardController
{
    public const float HINTS_BACK_AFTER = 3f;

    public List<BoardReduction> reductions = new();
    public List<int> doActionOnTurns = new();
    public float reduceDuration = 0.1f;

    public int actionsQueued;
    public List<OneUseAction> oneUseActions = new();
    public int actionsCounter;
    public int originalNumRows;
    public int originalNumColumns;
    public bool wasTileSpawned;
    public AbstractTile? spawnedTile;

    /// <summary>Cuts finished so far (each after its hints came back or its board stopped).</summary>
    public int cutsDone { get; private set; }

    private static bool canReduceBoardValue = true;
    private bool subscribed;
    private bool cutting;
    private float spawnedAt;

    /// <summary>The cut's waits, one kept wait for every cut: a routine that yields it takes its length at once.</summary>
    private readonly SecondsWait cutWait = new(0f, scaled: true);

    // The cells of cuts given back once cut, for the next cuts: a cut asked for while one works takes another.
    private readonly Stack<List<ToDestroyListsContainer>> spareCutCells = new();

    static DynamicBoardController() => StaticStateRegistry.Register(() => canReduceBoardValue = true);

    public bool skipAction { get; set; }

    /// <summary>False while a character must not be disturbed; a cut waits until it is true again.</summary>
    public static bool canReduceBoard
    {
        get => canReduceBoardValue;
        set => canReduceBoardValue = value;
    }

    /// <summary>Whether a cut is between its start and its hand-back of the board.</summary>
    public bool IsCutting => cutting;

    public override void InitComponent()
    {
        actionsCounter = 0;
        skipAction = false;
        // A move's launch check and the first one's, which can overlap; as many cuts.
        WaitThen<DynamicBoardController, object?>.Reserve(2);
        Cut.Reserve(2);
        oneUseActions = new List<OneUseAction>();
        foreach (var turn in doActionOnTurns) oneUseActions.Add(new OneUseAction(turn));
        canReduceBoard = true;
        Subscribe();
        var board = BoardEngineLinks.Manager?.boardData;
        if (board == null)
        {
            Debug.LogError("Couln't set originalNumRows and originalNumCollumns, expect bad logic", this);
            return;
        }
        originalNumRows = board.numRows;
        originalNumColumns = board.numColumns;
        // The cells of two cuts of one step each: every side gives at most one line of the board's longer side.
        var lineRoom = Math.Max(1, reductions.Count) * Math.Max(originalNumRows, originalNumColumns);
        while (spareCutCells.Count < 2)
            spareCutCells.Push(new List<ToDestroyListsContainer>(1) { new(new List<Match3BoardPiece?>(lineRoom), ReduceKind.None) });
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3Logic.OnWinGame += HandleOnWinGame;
        TileSpawnerBehavior.OnSpawnedTile += HandleOnSpawnedTile;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        TileSpawnerBehavior.OnSpawnedTile -= HandleOnSpawnedTile;
    }

    /// <summary>Editor reset; nothing to do.</summary>
    public virtual void Reset() { }

    protected override void OnDisable()
    {
        Unsubscribe();
        StopAllRoutines();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        StopAllRoutines();
    }

    public virtual void HandleOnNewMove(AbstractTile? tile1, AbstractTile? tile2)
    {
        if (Enabled) RunRoutine(DelayedActionLaunch(0f));
    }

    public void HandleOnWinGame()
    {
        skipAction = true;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
    }

    public void HandleOnSpawnedTile(AbstractTile tile)
    {
        wasTileSpawned = true;
        spawnedTile = tile;
        spawnedAt = GameTime.FixedTime;
    }

    /// <summary>The launch check: after the delay (three frames for 0), every due action not yet taken cuts one step.</summary>
    public IEnumerator DelayedActionLaunch(float delay)
    {
        var launch = WaitThen.Call<DynamicBoardController>(this, static o => o.LaunchDueActions());
        return delay > 0f ? launch.AfterSeconds(delay) : launch.AfterFrames(3);
    }

    private void LaunchDueActions()
    {
        if (skipAction)
        {
            skipAction = false;
            return;
        }
        var remaining = RemainingMoves;
        foreach (var action in oneUseActions)
        {
            if (action.turnToAct != remaining || action.hasActed) continue;
            actionsQueued = 1;
            StartAction(1);
            action.hasActed = true;
        }
    }

    /// <summary>The moves left on the active board's move counter; -1 without one.</summary>
    protected static int RemainingMoves => BoardEngineLinks.Manager?.LoseCondition is LoseMoves moves ? moves.RemainingMoves : -1;

    public virtual void StartAction(int actionsToLaunch)
    {
        BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        actionsQueued = actionsToLaunch;
        actionsCounter++;
        var cells = spareCutCells.Count > 0 ? spareCutCells.Pop() : new List<ToDestroyListsContainer>();
        FillCut(cells);
        RunRoutine(Cut.For(this, cells, keptCells: true));
    }

    /// <summary><see cref="actionsQueued"/> steps, each one line from every side of <see cref="reductions"/>.</summary>
    public List<ToDestroyListsContainer> GetBoardPiecesToBeDestroyed()
    {
        var containers = new List<ToDestroyListsContainer>();
        FillCut(containers);
        return containers;
    }

    /// <summary>
    /// Makes <paramref name="containers"/> the <see cref="actionsQueued"/> steps of a cut, in the containers it holds
    /// (emptied first) and new ones beyond them; containers past the steps go.
    /// </summary>
    private void FillCut(List<ToDestroyListsContainer> containers)
    {
        if (containers.Count > actionsQueued) containers.RemoveRange(actionsQueued, containers.Count - actionsQueued);
        for (var i = 0; i < actionsQueued; i++)
        {
            if (i == containers.Count) containers.Add(new ToDestroyListsContainer());
            var container = containers[i];
            container.toDestroyPieces.Clear();
            container.reduceKind = default;
            foreach (var reduction in reductions)
            {
                AddLine(reduction, container.toDestroyPieces);
                container.reduceKind = reduction.reduction;
            }
        }
    }

    /// <summary>The next line of one side, or nothing when the side has reached its limit; a produced line advances the side.</summary>
    public List<Match3BoardPiece?> GetBoardPiecesDependingOnReductionKind(BoardReduction reduction)
    {
        var list = new List<Match3BoardPiece?>();
        AddLine(reduction, list);
        return list;
    }

    /// <summary>Adds the next line of one side to <paramref name="into"/> (see <see cref="GetBoardPiecesDependingOnReductionKind"/>).</summary>
    private void AddLine(BoardReduction reduction, List<Match3BoardPiece?> into)
    {
        var board = BoardEngineLinks.Manager?.boardData;
        if (board?.grid == null)
        {
            Debug.LogError("GetBoardPiecesDependingOnReductionKind failed badly, bad logic will happen", this);
            return;
        }
        int rows = originalNumRows, cols = originalNumColumns, i = reduction.relativeStartIndex;
        Match3BoardPiece? At(int r, int c) => board.IsValidPos(r, c) ? board[r, c] as Match3BoardPiece : null;
        switch (reduction.reduction)
        {
            case ReduceKind.TopToBottom:
                if (i > rows - 3) return;
                for (var c = 0; c < cols; c++) into.Add(At(i, c));
                break;
            case ReduceKind.RightToLeft:
                if (cols - 1 - i < 3) return;
                for (var r = 0; r < rows; r++) into.Add(At(r, cols - 1 - i));
                break;
            case ReduceKind.BottomToTop:
                if (rows - 1 - i < 3) return;
                for (var c = 0; c < cols; c++) into.Add(At(rows - 1 - i, c));
                break;
            case ReduceKind.LeftToRight:
                if (i > cols - 3) return;
                for (var r = 0; r < rows; r++) into.Add(At(r, i));
                break;
            default:
                Debug.Log("Not a ReduceKind valid option selected", this);
                return;
        }
        reduction.relativeStartIndex++;
    }

    /// <summary>The cutting routine; see the class summary. A second cut waits for the first to hand the board back.</summary>
    public IEnumerator ReduceBoardInSteps(List<ToDestroyListsContainer> containers) => Cut.For(this, containers, keptCells: false);

    // Hand-written steps: a shrinking board's cut after a move, on the per-move path of play that must not allocate.
    /// <summary>
    /// The steps of <see cref="ReduceBoardInSteps"/>, reused from cut to cut: the wait for the cut before, for a
    /// character, for the move's refill, for a still board (from the next frame on) and for the other locks; then
    /// each step's cells after <see cref="reduceDuration"/>, the board handed back a frame later, and the hints
    /// <see cref="HINTS_BACK_AFTER"/> seconds after that. The controller's own cell lists are given back once cut.
    /// </summary>
    private sealed class Cut : PooledSteps<Cut, DynamicBoardController>
    {
        private enum Phase { AfterCutBefore, AfterCharacter, AfterRefill, Still, AfterLocks, NextStep, CutStep, HandBack, HintsBack }

        private List<ToDestroyListsContainer>? containers;
        private bool keptCells;
        private Match3Logic? logic;
        private HintsController? hints;
        private Phase phase;
        private int step;

        public static Cut For(DynamicBoardController owner, List<ToDestroyListsContainer> containers, bool keptCells)
        {
            var s = For(owner);
            s.containers = containers;
            s.keptCells = keptCells;
            s.phase = Phase.AfterCutBefore;
            return s;
        }

        protected override bool Step()
        {
            var c = Owner;
            while (true)
            {
                switch (phase)
                {
                    case Phase.AfterCutBefore:
                        if (c.cutting) return true;
                        c.cutting = true;
                        logic = BoardEngineLinks.Logic;
                        hints = BoardEngineLinks.Manager?.hintsController;
                        if (logic != null)
                        {
                            logic.UnstableLock++;
                            hints?.StopHintTiles(c, true);
                        }
                        phase = Phase.AfterCharacter;
                        break;
                    case Phase.AfterCharacter:
                        if (!canReduceBoard) return true;
                        phase = Phase.AfterRefill;
                        break;
                    case Phase.AfterRefill:
                        if (c.wasTileSpawned)
                        {
                            // The refill of the move that launched the cut; a tile that has already landed ends the wait too.
                            if (!c.SpawnedTileHasFallen()) return true;
                            c.wasTileSpawned = false;
                        }
                        // The stillness is first looked at one frame on.
                        phase = Phase.Still;
                        return true;
                    case Phase.Still:
                        var board = BoardEngineLinks.Manager?.boardData;
                        if (board?.grid == null) Debug.LogError("WaitForAllTilesToBeStillAndAllSpawnersToFinishSpawn failed it's purpose badly", c);
                        else if (!IsStill(board)) return true;
                        phase = Phase.AfterLocks;
                        break;
                    case Phase.AfterLocks:
                        if (logic != null && logic.UnstableLock >= 2) return true;
                        if (logic == null) Debug.LogError("WaitForUnstableLockToNormalize failed it's purpose badly", c);
                        step = containers!.Count - 1;
                        phase = Phase.NextStep;
                        break;
                    case Phase.NextStep:
                        if (step < 0)
                        {
                            if (keptCells) c.spareCutCells.Push(containers!);
                            containers = null;
                            phase = Phase.HandBack;
                            return true;
                        }
                        Current = c.cutWait.For(c.reduceDuration);
                        phase = Phase.CutStep;
                        return true;
                    case Phase.CutStep:
                        c.CutCells(containers![step].toDestroyPieces);
                        step--;
                        phase = Phase.NextStep;
                        break;
                    case Phase.HandBack:
                        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
                        if (logic != null)
                        {
                            BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(c);
                            logic.UnstableLock--;
                            logic.TryCheckStableBoard();
                        }
                        c.cutting = false;
                        Current = c.cutWait.For(HINTS_BACK_AFTER);
                        phase = Phase.HintsBack;
                        return true;
                    default:
                        hints?.ShowHint(c, true);
                        c.cutsDone++;
                        return false;
                }
            }
        }

        protected override void Clear()
        {
            containers = null;
            logic = null;
            hints = null;
        }
    }

    /// <summary>One step of a cut: the cells' spawners move inwards and the cells leave the board.</summary>
    private void CutCells(List<Match3BoardPiece?> cells)
    {
        MoveSpawnersToTheirNewBoardPiece(cells);
        var board = BoardEngineLinks.Manager?.boardData;
        foreach (var cell in cells)
        {
            if (!cell.IsAlive()) continue;
            var at = cell!.BoardPosition;
            cell.DisableBoardPiece(true);
            if (board?.grid != null && board.IsValidPos(at.row, at.col)) board[at.row, at.col] = null;
            else Debug.LogError("Couldn't liberate the piece", this);
        }
    }

    private bool SpawnedTileHasFallen()
    {
        var tile = spawnedTile;
        if (!tile.IsAlive() || tile!.IsMoving) return true;
        return tile.timeStoppedMoving >= spawnedAt && tile.timeStoppedMoving > 0f;
    }

    /// <summary>Ends at the first frame, one frame on, in which no tile moves, is destroyed or broken and no busy spawner waits.</summary>
    public IEnumerator WaitForAllTilesToBeStillAndAllSpawnersToFinishSpawn()
    {
        yield return Wait.NextFrame;
        while (true)
        {
            var board = BoardEngineLinks.Manager?.boardData;
            if (board?.grid == null)
            {
                Debug.LogError("WaitForAllTilesToBeStillAndAllSpawnersToFinishSpawn failed it's purpose badly", this);
                yield break;
            }
            if (IsStill(board)) yield break;
            yield return Wait.NextFrame;
        }
    }

    private static bool IsStill(BoardData board)
    {
        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
            {
                if (board[r, c] is not Match3BoardPiece cell || cell.IsEmpty) continue;
                var tile = cell.Tile;
                if (tile.IsAlive() && (tile!.IsMoving || tile.isDestroying || tile.isBroken)) return false;
                if (cell.IsTileSpawner && (tile == null || !tile.IsMoving) && cell.Get<TileSpawnerBehavior>() is { isSpawning: true }) return false;
            }
        return true;
    }

    /// <summary>Copies each spawner of the cells one cell along its cell's gravity onto a cell that stays; the cut cell's cap goes.</summary>
    public void MoveSpawnersToTheirNewBoardPiece(List<Match3BoardPiece?> cells)
    {
        var board = BoardEngineLinks.Manager?.boardData;
        if (board?.grid == null)
        {
            Debug.LogError("MoveSpawnersToTheirNewBoardPiece failed badly, bad logic will happen", this);
            return;
        }
        foreach (var cell in cells)
        {
            if (!cell.IsAlive() || cell!.Get<TileSpawnerBehavior>() is not { } spawner) continue;
            // The cut cell's spawner stops with its cell; its cap would hang over the gap.
            if (spawner.topSpawnMaskTransform?.Owner is { } cap && cap.IsAlive()) cap.Destroy();
            var at = cell.BoardPosition;
            var (dr, dc) = cell.gravityDirection switch
            {
                TileGravityDirection.Left => (0, -1),
                TileGravityDirection.Top => (-1, 0),
                TileGravityDirection.Right => (0, 1),
                _ => (1, 0),
            };
            if (!board.IsValidPos(at.row + dr, at.col + dc) || board[at.row + dr, at.col + dc] is not Match3BoardPiece target) continue;
            // A cell cut in the same step takes no spawner: a column cut along its gravity would pass the spawner
            // down the whole column and leave it, with its cap, on the last cell cut.
            if (cells.Contains(target)) continue;
            var copy = target.SceneObject.Get<TileSpawnerBehavior>() ?? target.SceneObject.Add<TileSpawnerBehavior>();
            CopySettings(spawner, copy);
            copy.InitComponent();
            copy.boardPiece = target;
        }
        if (cells.Count > 0) BoardEngineLinks.Logic?.LaunchOnTileSpawnersMoved();
    }

    public static void CopySettings(TileSpawnerBehavior from, TileSpawnerBehavior to)
    {
        to.firstTimeSpawnRules = new List<TileSpawnRule>(from.firstTimeSpawnRules);
        to.tileSpawnRules = new List<TileSpawnRule>(from.tileSpawnRules);
        to.currentSpawnRuleIdx = from.currentSpawnRuleIdx;
        to.specialSpawnRule = from.specialSpawnRule;
        to.canSpawnMissionTiles = from.canSpawnMissionTiles;
        to.prefabTopSpawnMaskPath = from.prefabTopSpawnMaskPath;
    }
}
