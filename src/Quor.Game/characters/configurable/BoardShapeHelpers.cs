/*
 * Changes the shape of the board when a configurable behaviour asks for it: one helper closes a
 * target cell, the other opens closed zones. Both listen to static events of BaseBehaviour, which
 * reach the helpers of every character, so each request is first checked against the helper's own
 * behaviour. A temporary removal is kept as an entry holding the tile's flags; each new move ages
 * it, and a stable board after enough moves restores the cell and drops the entry. Zones are used
 * up from the front of a list that the behaviour fills from the level's record.
 */
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>A temporarily removed cell and the flags its tile had when it went.</summary>
public class ToReEnableBoardPiece
{
    public Match3BoardPiece piece;
    public int maxTurnsDisabled;
    /// <summary>
    /// Starts at 0 and grows by one per new move; it is compared with the limit only when the board
    /// is stable, so it may pass the limit.
    /// </summary>
    public int currentTurnsDisabled;
    public bool cachedAffectsGravity;
    public bool cachedCanBeTileMatched;
    public bool cachedCantBeTarget;
    public bool cachedCanBeShuffled;
    public bool cachedIsDestructible;
    public bool cachedIsUserMoveable;

    /// <summary>
    /// Must be built before the tile's flags are switched off, because it reads their present
    /// values. A cell without a tile leaves the cached flags false.
    /// </summary>
    public ToReEnableBoardPiece(Match3BoardPiece piece, int maxTurnsDisabled)
    {
        this.piece = piece;
        this.maxTurnsDisabled = maxTurnsDisabled;
        currentTurnsDisabled = 0;
        if (piece.Tile is not { } tile) return;
        // A tile without a gravity component is cached as false; the restoring code checks for the
        // component again before it writes this value.
        cachedAffectsGravity = tile.gravity != null && tile.gravity.AffectsGravity;
        cachedCanBeTileMatched = tile.CanBeMatched;
        cachedCantBeTarget = tile.cantBeTarget;
        cachedCanBeShuffled = tile.canBeShuffled;
        cachedIsDestructible = tile.isDestructible;
        cachedIsUserMoveable = tile.IsUserMoveable;
    }

    public void PassTurn() => currentTurnsDisabled++;

    /// <summary>
    /// With a limit of 2, the first move gives 1 and the cell stays closed; the second gives 2 and
    /// the next stable board reopens it. A limit of 0 is already met at the first stable board.
    /// </summary>
    public bool HasToReEnable() => currentTurnsDisabled >= maxTurnsDisabled;
}

/// <summary>
/// Takes the target cell off the board, for good or for a number of the player's moves (then it comes back with its
/// tile as it was, at the first stable board after them); a spawner on the cell moves one cell on along gravity.
/// </summary>
public class RemovePieceAtBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    public const string SPAWNER_MOVE_ERROR = "MoveSpawnersToTheirNewBoardPiece failed badly, bad logic will happen";

    public bool areTempDisables;
    /// <summary>
    /// Copied into each entry at removal, so a later change affects only cells removed after it.
    /// </summary>
    public int turnsToReEnablePieces;
    public List<ToReEnableBoardPiece> toReEnablePieces = new();
    private bool subscribed;
    private bool turnsSubscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        toReEnablePieces = new List<ToReEnableBoardPiece>();
        BaseBehaviour.OnBoardPieceRemovalNeeded += HandleOnBoardPieceRemovalNeeded;
        subscribed = true;
        // The move and stable-board handlers act only for temporary removals, whenever the template sets the flag.
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        turnsSubscribed = true;
    }

    /// <summary>
    /// The events are static and would go on calling a destroyed helper, so each subscription is
    /// undone here; the flags keep that to once.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed) BaseBehaviour.OnBoardPieceRemovalNeeded -= HandleOnBoardPieceRemovalNeeded;
        subscribed = false;
        if (!turnsSubscribed) return;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        turnsSubscribed = false;
    }

    private void HandleOnBoardPieceRemovalNeeded(BaseBehaviour behaviour, AbstractBoardPiece? cell)
    {
        // A cell of another type becomes null in the cast, and the request is then ignored.
        if (IsOwn(behaviour)) RemovePieceFromBoard(cell as Match3BoardPiece);
    }

    public void RemovePieceFromBoard(Match3BoardPiece? cell)
    {
        if (cell == null) return;
        // The spawner is handed on first, while the cell has not yet been disabled.
        if (cell.IsTileSpawner) MoveSpawnerToItsNewBoardPiece(cell);
        cell.DisableBoardPiece(false);
        if (!areTempDisables) return;
        // The entry comes before the flag changes below; built after them, it would store the
        // switched-off values and the tile would come back inert.
        toReEnablePieces.Add(new ToReEnableBoardPiece(cell, turnsToReEnablePieces));
        if (cell.Tile is not { } tile) return;
        tile.tileModelTransform?.Owner.SetActive(false);
        // This tile kind also has its renderer object hidden separately; the return to the board
        // shows it again under the same test.
        if (tile is MetalGemBlockerTile) tile.tileGraphicController?.tileRenderer?.SetActive(false);
        tile.DeactivateCollider();
        // The tile stays in its cell, hidden and shut out of play by these flags. A flag added
        // here also needs caching in the entry and restoring in the stable-board handler.
        if (tile.gravity != null) tile.gravity.AffectsGravity = false;
        tile.CanBeMatched = false;
        tile.cantBeTarget = true;
        tile.canBeShuffled = false;
        tile.isDestructible = false;
        tile.IsUserMoveable = false;
    }

    public void HandleOnNewMove(AbstractTile? a, AbstractTile? b)
    {
        if (!areTempDisables) return;
        foreach (var entry in toReEnablePieces) entry.PassTurn();
    }

    /// <summary>Brings back every cell whose moves are over, then asks for a stability check (even when none came back).</summary>
    public void HandleOnStableBoard()
    {
        if (!areTempDisables) return;
        // Runs backwards because RemoveAt shifts only the later entries, which have already been
        // visited.
        for (var i = toReEnablePieces.Count - 1; i >= 0; i--)
        {
            var entry = toReEnablePieces[i];
            if (!entry.HasToReEnable()) continue;
            var cell = entry.piece;
            // A cell destroyed in the meantime has nothing to restore, but its entry is still
            // dropped.
            if (cell.IsAlive())
            {
                cell.ReEnableBoardPiece();
                if (cell.Tile is { } tile)
                {
                    tile.tileModelTransform?.Owner.SetActive(true);
                    if (tile is MetalGemBlockerTile) tile.tileGraphicController?.tileRenderer?.SetActive(true);
                    tile.ActivateCollider();
                    if (tile.gravity != null) tile.gravity.AffectsGravity = entry.cachedAffectsGravity;
                    tile.CanBeMatched = entry.cachedCanBeTileMatched;
                    tile.cantBeTarget = entry.cachedCantBeTarget;
                    tile.canBeShuffled = entry.cachedCanBeShuffled;
                    tile.isDestructible = entry.cachedIsDestructible;
                    tile.IsUserMoveable = entry.cachedIsUserMoveable;
                }
            }
            toReEnablePieces.RemoveAt(i);
        }
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }

    /// <summary>A copy of the cell's spawner goes to the next cell along the cell's gravity; the spawners-moved event follows.</summary>
    public void MoveSpawnerToItsNewBoardPiece(Match3BoardPiece? cell)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null || cell == null)
        {
            Debug.LogError(SPAWNER_MOVE_ERROR, this);
            return;
        }
        if (cell.Get<TileSpawnerBehavior>() is not { } spawner) return;
        var at = cell.BoardPosition;
        (int Row, int Col)? next = cell.gravityDirection switch
        {
            TileGravityDirection.Left => (at.row, at.col - 1),
            TileGravityDirection.Top => (at.row - 1, at.col),
            TileGravityDirection.Right => (at.row, at.col + 1),
            TileGravityDirection.Bottom => (at.row + 1, at.col),
            _ => null,
        };
        // Rows grow towards the bottom: from row 3, column 2, Bottom gives row 4, column 2 and
        // Left gives row 3, column 1. With no direction, or a neighbour off the board or of
        // another type, nothing is copied, yet the event below is still raised.
        if (next is { } n && grid.IsValidPos(n.Row, n.Col) && grid[n.Row, n.Col] is Match3BoardPiece target)
        {
            // A spawner already on the neighbour is reused and takes over the copied settings, so
            // the cell does not get a second one.
            var copy = target.SceneObject.Get<TileSpawnerBehavior>() ?? target.SceneObject.Add<TileSpawnerBehavior>();
            QuorCasual.Game.Match3Engine.LevelControllers.Abstract.DynamicBoardController.CopySettings(spawner, copy);
            copy.InitComponent();
            // Set last, so the copy ends up tied to its new cell whatever the two calls before it
            // left there.
            copy.boardPiece = target;
        }
        BoardEngineLinks.Logic?.LaunchOnTileSpawnersMoved();
    }
}

/// <summary>Opens the next closed zone of expandable cells at each request, in the record's order; after the last it switches its behaviour off.</summary>
public class ExpandBoardBaseBehaviourHelper : AbstractBaseBehaviourHelper
{
    public List<FilterInZone> zonesToExpand = new();
    public List<ExpandableBoardPiece> expandablePieces = new();
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        expandablePieces = new List<ExpandableBoardPiece>();
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        BaseBehaviour.OnExtendBoardNeeded += HandleOnExtendBoardNeeded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        BaseBehaviour.OnExtendBoardNeeded -= HandleOnExtendBoardNeeded;
        subscribed = false;
    }

    /// <summary>
    /// The list is rebuilt each time the board is shown, so the cells are closed again then.
    /// </summary>
    private void HandleOnShowBoard(float delay, float duration) => GetAllExpandablePieces();

    private void HandleOnExtendBoardNeeded(BaseBehaviour behaviour)
    {
        if (IsOwn(behaviour)) ExpandBoardArea();
    }

    /// <summary>The board's expandable cells, row by row, each kept closed.</summary>
    public void GetAllExpandablePieces()
    {
        expandablePieces.Clear();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c] is not ExpandableBoardPiece piece) continue;
                piece.IsEmpty = true;
                expandablePieces.Add(piece);
            }
    }

    /// <summary>
    /// Opens one zone per call by reading the board itself rather than the gathered list. With no
    /// zones to begin with it returns without switching the behaviour off.
    /// </summary>
    public void ExpandBoardArea()
    {
        if (zonesToExpand == null || zonesToExpand.Count == 0) return;
        var zone = zonesToExpand[0];
        var group = new List<ExpandableBoardPiece>();
        var grid = BoardEngineLinks.Manager?.boardData;
        // Both ends of the range are included and clamped to the board: rows -1 to 9 on a board of
        // 8 rows become 0 to 7. Cells in the zone that are not expandable are skipped.
        if (grid?.grid != null)
            for (var r = Math.Max(0, zone.rangeOriginRow); r <= Math.Min(grid.numRows - 1, zone.rangeEndRow); r++)
                for (var c = Math.Max(0, zone.rangeOriginCol); c <= Math.Min(grid.numColumns - 1, zone.rangeEndCol); c++)
                    if (grid[r, c] is ExpandableBoardPiece piece) group.Add(piece);
        // Uses up the behaviour's own copy of the zone, so the level's record keeps its full list.
        zonesToExpand.RemoveAt(0);
        foreach (var piece in group)
        {
            piece.AwakeBoardPiece();
            piece.IsEmpty = false;
        }
        // Asked for once, after the whole zone is open, so the borders are worked out from the
        // final shape.
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        BoardEngineLinks.Logic?.TryCheckStableBoard();
        // Switching off while the action is still running lets it finish, but the trigger is not
        // enabled again on exit. It also raises the event that tells a collecting step of the same
        // behaviour to sweep the board.
        if (zonesToExpand.Count == 0) baseBehaviour?.DisableBehaviour();
    }
}
