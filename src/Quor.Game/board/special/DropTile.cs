using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// An objective tile brought down to an exit: the board's lower edge, the foot of a column below which only holes
/// remain, a marked goal cell, or a drop despawner. Until it arrives it ignores destroy requests and hits; on
/// arrival it stops being movable, runs the actions registered on it, and is destroyed with points and sound but no
/// effect. Its arrival actions run once, however often the arrival test passes again.
/// </summary>
public class DropTile : SpecialTile
{
    /// <summary>An arrival action: true when finished at once, false when the caller finishes it later.</summary>
    public delegate bool DropAction(AbstractTile tile);

    public bool destroyOnBoardLimit = true;
    public bool destroyOnManualLimit;
    public bool destroyOnColumnLimit = true;
    public float delayForDestruction = 0.5f;
    public bool hasReachedDestination;
    public List<DropAction>? actionsBeforeDestroy;
    public List<bool>? actionsBeforeDestroyFinished;
    private bool arrivalHandled;
    private bool subscribed;
    private TileEventHandler? movingHandler;
    private Action<AbstractTile?, AbstractTile?>? newMoveHandler;

    /// <summary>Drop tiles created and not yet destroyed.</summary>
    public static int aliveDropTiles;

    public static event Action<DropTile>? OnDropTileReachedDestination;
    public static event Action? OnDropExitGraphicsNeedRecalculation;

    static DropTile() => StaticStateRegistry.Register(() =>
    {
        aliveDropTiles = 0;
    });

    public bool HasReachedDestination => hasReachedDestination;

    protected override void OnCreate()
    {
        base.OnCreate();
        aliveDropTiles++;
        hasReachedDestination = false;
        movingHandler ??= HandleOnTileMovingChanged;
        newMoveHandler ??= HandleOnNewMove;
        OnTileMovingChanged += movingHandler;
        Match3TurnDirector.OnNewMove += newMoveHandler;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed) return;
        subscribed = false;
        aliveDropTiles = Math.Max(0, aliveDropTiles - 1);
        OnTileMovingChanged -= movingHandler;
        Match3TurnDirector.OnNewMove -= newMoveHandler;
        StopAllRoutines();
    }

    public override void InitComponent()
    {
        base.InitComponent();
        StartRoutine(WaitForCellThenTest());
    }

    private IEnumerator WaitForCellThenTest()
    {
        while (BoardPiece is not Match3BoardPiece) yield return null;
        if (HasTileReachedDestination()) DoAction();
    }

    public override bool WillBeDestroyed() => hasReachedDestination;

    public override bool CheckCustomBlock() => false;

    /// <summary>A drop tile is never broken by a hit.</summary>
    public override bool BreakGem(bool isForceBreak) => false;

    public override void ForceTileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        hasReachedDestination = true;
        base.ForceTileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    /// <summary>Ignored until the tile has arrived; then destroyed without effect but with points and sounds.</summary>
    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (!hasReachedDestination) return;
        base.TileDestroy(false, true, true, true);
        OnDropTileReachedDestination?.Invoke(this);
    }

    public void AddActionBeforeDestroy(DropAction action)
    {
        (actionsBeforeDestroy ??= new List<DropAction>()).Add(action);
        (actionsBeforeDestroyFinished ??= new List<bool>()).Add(false);
    }

    /// <summary>Marks the first unfinished action finished; after the last one the tile is destroyed.</summary>
    public void FinishOneActionBeforeDestroy()
    {
        var flags = actionsBeforeDestroyFinished;
        if (flags == null) return;
        var i = flags.IndexOf(false);
        if (i < 0) return;
        flags[i] = true;
        if (i != flags.Count - 1) return;
        for (var k = 0; k < flags.Count; k++) flags[k] = false;
        Destroy(true, true, true, true);
    }

    public static void RaiseOnDropExitGraphicsNeedRecalculation() => OnDropExitGraphicsNeedRecalculation?.Invoke();

    private void HandleOnTileMovingChanged(AbstractTile sender)
    {
        if (ReferenceEquals(sender, this) && HasTileReachedDestination()) DoAction();
    }

    private void HandleOnNewMove(AbstractTile? dragged, AbstractTile? other)
    {
        if ((ReferenceEquals(dragged, this) || ReferenceEquals(other, this)) && HasTileReachedDestination()) DoAction();
    }

    /// <summary>The arrival test; stores its answer in <see cref="hasReachedDestination"/> (unchanged while moving or without a cell).</summary>
    public bool HasTileReachedDestination()
    {
        if (IsMoving || BoardPiece is not Match3BoardPiece cell) return false;
        if (cell.tileDespawnerBehaviourRef is { } despawner && despawner.WillConsumeTile(this)) return hasReachedDestination = true;
        hasReachedDestination = false;
        if (destroyOnBoardLimit)
        {
            if (cell.neighbors[(int)LinkType.Bottom] == null && !IsDormantExpandable(GridCell(cell, 1, 0))) return hasReachedDestination = true;
            if (destroyOnColumnLimit && AllBotPiecesAreEmpty(cell)) return hasReachedDestination = true;
        }
        if (!destroyOnManualLimit) return false;
        for (var current = cell; current.Top is { } above; current = above)
        {
            if (above is DropGoalBoardPiece || cell is DropGoalBoardPiece) return hasReachedDestination = true;
        }
        return hasReachedDestination;
    }

    /// <summary>
    /// Every cell below along gravity, to the end of the board, is a hole (a dormant expandable cell is not one).
    /// The links pass over holes, so the walk follows the grid itself.
    /// </summary>
    public static bool AllBotPiecesAreEmpty(Match3BoardPiece cell)
    {
        var (dr, dc) = cell.gravityDirection switch
        {
            TileGravityDirection.Top => (-1, 0),
            TileGravityDirection.Left => (0, -1),
            TileGravityDirection.Right => (0, 1),
            _ => (1, 0),
        };
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return cell.BottomLink == null;
        for (var k = 1; ; k++)
        {
            var r = cell.BoardPosition.row + dr * k;
            var c = cell.BoardPosition.col + dc * k;
            if (r < 0 || c < 0 || r >= grid.numRows || c >= grid.numColumns) return true;
            if (grid[r, c] is not Match3BoardPiece next) continue;
            if (!next.IsEmpty || IsDormantExpandable(next)) return false;
        }
    }

    /// <summary>A cell that the board extender wakes later (it carries the expandable marker).</summary>
    public static bool IsDormantExpandable(AbstractBoardPiece? cell) => cell is ExpandableBoardPiece { isAwaken: false };

    /// <summary>The grid's cell at an offset on screen from the given one, or none.</summary>
    private static AbstractBoardPiece? GridCell(Match3BoardPiece cell, int dr, int dc)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return null;
        int r = cell.BoardPosition.row + dr, c = cell.BoardPosition.col + dc;
        return r < 0 || c < 0 || r >= grid.numRows || c >= grid.numColumns ? null : grid[r, c];
    }

    /// <summary>Arrival: not movable any more, then the registered actions or, without any, a short wait and the destruction.</summary>
    public void DoAction()
    {
        if (arrivalHandled) return;
        arrivalHandled = true;
        IsUserMoveable = false;
        if (actionsBeforeDestroy is { Count: > 0 } actions)
        {
            for (var i = 0; i < actions.Count; i++)
                if (actions[i](this)) FinishOneActionBeforeDestroy();
            return;
        }
        StartRoutine(DestroyAfterDelay());
    }

    /// <summary>After the delay, asks for the destruction until the board engine takes it (it refuses while the tile is busy).</summary>
    private IEnumerator DestroyAfterDelay()
    {
        yield return Wait.Seconds(delayForDestruction);
        while (this.IsAlive() && !isDestroying)
        {
            hasReachedDestination = true;
            Destroy(true, true, true, true);
            if (!isDestroying) yield return null;
        }
    }
}
