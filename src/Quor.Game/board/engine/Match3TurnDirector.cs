using System.Collections;
using Core.Pools.JevvoPool;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// Puts the consequences of moves and destruction into a fixed order. Tiles report their destruction and creation,
/// swaps that made a match report a move, and the director's loop, run at the end of every frame (first in the
/// board's end-of-frame slot, <see cref="BoardFrameOrder"/>), then: takes the destroyed tiles off their cells and
/// announces each, runs the destroy-turn actions, runs the queued moves one at a time through their phases (waiting
/// for them), announces the created tiles and destroys the removed tiles' objects. It also ticks gravity from its
/// late update while a board is shown.
/// Lifecycle: lives with the board scene; the loop runs from <see cref="InitComponent"/> to the scene's end.
/// </summary>
public sealed class Match3TurnDirector : Component
{
    public enum TurnStates { PreBasic = 0, Basic = 1, PosBasic = 2, Lose = 3 }

    public delegate void TurnAction();

    /// <summary>One registered action.</summary>
    public sealed class Turn
    {
        public TurnStates turnType;
        public int priority;
        public TurnAction action;

        public Turn(TurnStates turnType, int priority, TurnAction action)
        {
            this.turnType = turnType;
            this.priority = priority;
            this.action = action;
        }

        /// <summary>A kept registration from <paramref name="spare"/> filled anew, or a new one when none is kept.</summary>
        internal static Turn Take(Stack<Turn> spare, TurnStates turnType, int priority, TurnAction action)
        {
            if (spare.Count == 0) return new Turn(turnType, priority, action);
            var turn = spare.Pop();
            turn.turnType = turnType;
            turn.priority = priority;
            turn.action = action;
            return turn;
        }

        /// <summary>Takes the first <paramref name="count"/> registrations off <paramref name="list"/> into <paramref name="spare"/>.</summary>
        internal static void GiveBack(Stack<Turn> spare, List<Turn> list, int count)
        {
            for (var i = 0; i < count; i++)
            {
                list[i].action = null!;
                spare.Push(list[i]);
            }
            list.RemoveRange(0, count);
        }
    }

    /// <summary>By phase, then by priority, both ascending.</summary>
    public sealed class PriorityComparer : IComparer<Turn>
    {
        public static readonly PriorityComparer Instance = new();

        public int Compare(Turn? x, Turn? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x == null) return -1;
            if (y == null) return 1;
            // compared as numbers: the enum's own CompareTo boxes both values
            if (x.turnType != y.turnType) return ((int)x.turnType).CompareTo((int)y.turnType);
            return x.priority - y.priority;
        }
    }

    public MovesController? movesController;
    public TilesDestroyedController? tilesDestroyedController;
    public GravityStepsController? gravityStepsController;
    public List<AbstractTile> tilesToDestroy = new();
    public List<AbstractTile> tilesCreated = new();
    public List<AbstractTile> tilesWithPendingActions = new();
    public bool updateGravity;
    public List<NewMoveData> movesPool = new();

    // Every tile's effects subscribe, so the subscribers are kept in a list that changes without copying.
    internal static readonly HandlerList<Action<AbstractTile?, AbstractTile?>> onNewMove = new();
    public static event Action<AbstractTile?, AbstractTile?>? OnNewMove
    {
        add => onNewMove.Add(value);
        remove => onNewMove.Remove(value);
    }
    // Goals, characters' lives and cells subscribe, and some come and go in play (a life stops counting when its
    // character dies), so these subscribers too are kept in a list that changes without copying.
    internal static readonly HandlerList<Action<AbstractTile>> onAnyTileDestroyed = new();
    public static event Action<AbstractTile>? OnAnyTileDestroyed
    {
        add => onAnyTileDestroyed.Add(value);
        remove => onAnyTileDestroyed.Remove(value);
    }
    // Spreading blockers' renderers subscribe as each blocker grows, so these subscribers too change without copying.
    internal static readonly HandlerList<Action<AbstractTile>> onTileCreated = new();
    public static event Action<AbstractTile>? OnTileCreated
    {
        add => onTileCreated.Add(value);
        remove => onTileCreated.Remove(value);
    }

    private readonly List<AbstractTile> tempToDestroy = new();
    private readonly List<AbstractTile> tempCreated = new();
    private readonly List<AbstractTile> tempTilesToRemove = new();
    private bool subscribed;
    // Records of the ended moves routines, started again in place: only the waits below hold them.
    private Routine? movesRoutine, movesControllerRoutine;
    // Reports of completed moves, filled again by later reports: a report leaves the queue only when its move is over.
    private readonly Stack<NewMoveData> spareMoves = new();

    /// <summary>Move reports, and room for them, made with the director: a group of swaps reports a few before the first is over.</summary>
    public const int MovesAhead = 4;

    /// <summary>Phase controllers not set in the scene are taken from this object, or added to it.</summary>
    public void InitComponent()
    {
        movesController ??= Get<MovesController>() ?? SceneObject.Add<MovesController>();
        tilesDestroyedController ??= Get<TilesDestroyedController>() ?? SceneObject.Add<TilesDestroyedController>();
        movesController.InitComponent(this);
        tilesDestroyedController.InitComponent(this);
        tilesToDestroy = new List<AbstractTile>();
        tilesCreated = new List<AbstractTile>();
        tilesWithPendingActions = new List<AbstractTile>();
        movesPool = new List<NewMoveData>(MovesAhead);
        spareMoves.EnsureCapacity(MovesAhead);
        while (spareMoves.Count < MovesAhead) spareMoves.Push(new NewMoveData(null, null));
        StartRoutine(CheckAllTurns());
        // The first move finds the records and the steps of its two routines ready.
        movesRoutine ??= RoutineRecords.MakeAhead(this);
        movesControllerRoutine ??= RoutineRecords.MakeAhead(this);
        MovesSteps.Reserve(1);
        MovesController.ReserveStartSteps();
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        Match3Logic.OnHideBoard += HandleOnHideBoard;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Match3Logic.OnShowBoard -= HandleOnShowBoard;
            Match3Logic.OnHideBoard -= HandleOnHideBoard;
            subscribed = false;
        }
        StopAllRoutines();
    }

    public void HandleOnShowBoard(float delayedTime, float durationTime)
    {
        updateGravity = true;
        gravityStepsController?.InitComponent();
        ReservePassLists(BoardEngineLinks.Manager?.boardData);
    }

    /// <summary>
    /// Gives the pass's lists room for a tile of every cell of <paramref name="board"/> at once, so that a pass over a
    /// board cleared whole grows none of them in play.
    /// </summary>
    public void ReservePassLists(BoardData? board)
    {
        if (board == null) return;
        var cells = board.numRows * board.numColumns;
        tilesToDestroy.EnsureCapacity(cells);
        tilesCreated.EnsureCapacity(cells);
        tilesWithPendingActions.EnsureCapacity(cells);
        tempToDestroy.EnsureCapacity(cells);
        tempCreated.EnsureCapacity(cells);
        tempTilesToRemove.EnsureCapacity(cells);
        // The pass destroys the object of every cell's tile at most, in a frame that may destroy as many other objects
        // (the tiles' effects, copies of their looks).
        World.Current.ReserveDestroys(cells * 2);
        // Each destroyed tile's effect asks whether the scene keeps a pool manager: the world indexes a class the first
        // time it is searched for, which is asked here rather than at the first tile destroyed.
        _ = Singleton<PoolManager>.IsInstanceValid;
        // Room for every listener registering one destroy-turn action for the tile of every cell.
        tilesDestroyedController?.Reserve(cells * onAnyTileDestroyed.Count);
    }

    public void HandleOnHideBoard(float delayedTime, float durationTime) => updateGravity = false;

    protected override void OnLateUpdate()
    {
        if (gravityStepsController != null && updateGravity) gravityStepsController.GravitySteps();
    }

    // ---- Reports ----

    public void NewTileCreated(AbstractTile tile) => tilesCreated.Add(tile);

    public void NewDestroyTile(AbstractTile tile) => tilesToDestroy.Add(tile);

    public void NewMove(AbstractTile? tile1, AbstractTile? tile2)
    {
        NewMoveData move;
        if (spareMoves.Count > 0)
        {
            move = spareMoves.Pop();
            move.srcTile = tile1;
            move.dstTile = tile2;
        }
        else move = new NewMoveData(tile1, tile2);
        movesPool.Add(move);
    }

    public void LockMoveTurn(object? sender, TurnStates turnType, int priority, TurnAction action) =>
        Moves.LockMoveTurn(sender, turnType, priority, action);

    public void UnlockMoveTurn(object? sender, TurnStates turnType) => Moves.UnlockMoveTurn(sender, turnType);

    public void LockDestroyTurn(object? sender, TurnStates turnType, int priority, TurnAction action) =>
        DestroyedTiles.LockDestroyTurn(sender, turnType, priority, action);

    /// <summary>Registers <paramref name="action"/> called with <paramref name="tile"/> for this pass's destroy turn.</summary>
    public void LockDestroyTurn(object? sender, TurnStates turnType, int priority, Action<AbstractTile> action, AbstractTile tile) =>
        DestroyedTiles.LockDestroyTurn(sender, turnType, priority, action, tile);

    private MovesController Moves => movesController ?? throw new InvalidOperationException("Match3TurnDirector is used before InitComponent");
    private TilesDestroyedController DestroyedTiles => tilesDestroyedController ?? throw new InvalidOperationException("Match3TurnDirector is used before InitComponent");

    // ---- The loop ----

    /// <summary>At most one pass per frame, at the end of the frame; a pass with queued moves waits for their phases.</summary>
    public IEnumerator CheckAllTurns()
    {
        while (true)
        {
            yield return BoardFrameOrder.TurnDirectorWait;
            FillTempArrays(tempToDestroy, tempCreated, tempTilesToRemove);
            if (tempToDestroy.Count > 0) TilesDestroyed(tempToDestroy, tempTilesToRemove);
            if (movesPool.Count > 0) yield return movesRoutine = StartRoutine(MovesRoutine(), movesRoutine);
            if (tempCreated.Count > 0) TilesCreated(tempCreated);
            for (var i = 0; i < tempTilesToRemove.Count; i++)
            {
                var tile = tempTilesToRemove[i];
                if (tile.IsAlive() && !tile.GetPendingAction() && tile.SceneObject.IsAlive()) tile.SceneObject.Destroy();
            }
            yield return null;
        }
    }

    /// <summary>Moves this pass's reports into the working lists; tiles whose pending action is over join the objects to destroy.</summary>
    public void FillTempArrays(List<AbstractTile> toDestroy, List<AbstractTile> created, List<AbstractTile> toRemove)
    {
        toDestroy.Clear();
        created.Clear();
        toRemove.Clear();
        toDestroy.AddRange(tilesToDestroy);
        tilesToDestroy.Clear();
        created.AddRange(tilesCreated);
        tilesCreated.Clear();
        var kept = 0;
        for (var i = 0; i < tilesWithPendingActions.Count; i++)
        {
            var tile = tilesWithPendingActions[i];
            if (tile.IsAlive() && tile.GetPendingAction()) tilesWithPendingActions[kept++] = tile;
            else toRemove.Add(tile);
        }
        tilesWithPendingActions.RemoveRange(kept, tilesWithPendingActions.Count - kept);
    }

    /// <summary>
    /// Takes each destroyed tile off its cell (the cell raises its own event only when it still holds the tile) and
    /// announces it; runs the destroy-turn actions; then files each tile as waiting for its pending action or as an
    /// object to destroy in this pass.
    /// </summary>
    public void TilesDestroyed(List<AbstractTile> tiles, List<AbstractTile> gameObjectsToDestroy)
    {
        if (tiles.Count == 0) return;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!tile.IsAlive()) continue;
            tile.tileGraphicController?.DestroyTileRenderer();
            tile.tileGraphicController?.SpawnDestroyRenderer();
            var cell = tile.BoardPiece;
            if (cell != null && ReferenceEquals(cell.Tile, tile))
            {
                cell.RaiseEventTileDestroyed(tile);
                cell.RemoveTile();
            }
            using (var call = onAnyTileDestroyed.Begin())
                foreach (var handler in call.Handlers) handler(tile);
        }
        DestroyedTiles.StartDestroyController();
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!tile.IsAlive()) continue;
            var cell = tile.BoardPiece;
            if (cell != null && ReferenceEquals(cell.Tile, tile)) cell.RemoveTile();
            if (tile.GetPendingAction()) tilesWithPendingActions.Add(tile);
            else gameObjectsToDestroy.Add(tile);
        }
    }

    public void TilesCreated(List<AbstractTile> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            using var call = onTileCreated.Begin();
            foreach (var handler in call.Handlers) handler(tiles[i]);
        }
    }

    /// <summary>The queued moves, oldest first, one at a time: announced, then through their phases until completed.</summary>
    public IEnumerator MovesRoutine() => MovesSteps.For(this);

    // Hand-written steps: the queue of moves, on the per-move path of play that must not allocate.
    private sealed class MovesSteps : PooledSteps<MovesSteps, Match3TurnDirector>
    {
        private MovesController? moves;

        protected override bool Step()
        {
            var director = Owner;
            if (StepIndex == 0) moves = director.Moves;
            else
            {
                // resumed after the move's start, then every frame until its phases are over
                if (!moves!.isCompleted) return true;
                director.EndFirstMove();
            }
            if (director.movesPool.Count == 0) return false;
            var move = director.movesPool[0];
            using (var call = onNewMove.Begin())
                foreach (var handler in call.Handlers) handler(move.srcTile, move.dstTile);
            Current = director.movesControllerRoutine = director.StartRoutine(moves.StartMovesController(), director.movesControllerRoutine);
            return true;
        }

        protected override void Clear() => moves = null;
    }

    private void EndFirstMove()
    {
        var move = movesPool[0];
        movesPool.RemoveAt(0);
        move.srcTile = null;
        move.dstTile = null;
        spareMoves.Push(move);
    }

    /// <summary>Waits a frame, then lets each tile with a pending action leave the board, one per frame. Nothing starts it.</summary>
    public IEnumerator WaitForPendingActions(List<AbstractTile> destroyList)
    {
        yield return null;
        for (var i = 0; i < destroyList.Count; i++)
        {
            var tile = destroyList[i];
            while (tile.IsAlive() && tile.GetPendingAction())
            {
                tile.ManagePendingActionExit();
                yield return null;
            }
        }
    }
}
