using System.Globalization;
using System.Numerics;
using Quor.Engine.Objects;

public delegate void BoardPieceSenderTileDelegate(AbstractBoardPiece sender, AbstractTile? tile);
public delegate void BoardPieceSenderChangeTileDelegate(AbstractBoardPiece sender, AbstractTile? tile, AbstractTile? oldTile);
public delegate void BoardPieceTileDelegate(AbstractTile sender);

/// <summary>
/// Base of every board cell: a scene object of the board holding at most one tile, knowing its grid and its address,
/// and announcing tile changes and destructions.
/// Lifecycle: created from a template or a layout (creation hook), then set up by the renderer through
/// <see cref="InitComponent"/>, then stored in the grid (which gives it its address), then tiles come and go through
/// <see cref="Tile"/> until the board is destroyed.
/// </summary>
public abstract class AbstractBoardPiece : Component
{
    public const string EmptyPieceTag = "EmptyBoardPiece";

    // The cell's tile-destroyed subscribers, the listeners of the tiles around it, which come and go with their tiles:
    // a list changed in place, where a delegate would be copied whole at each leaving. Made as the cell is
    // created; a copy of a cell, which holds the original's, makes its own as it is copied, with the original's
    // subscribers, as it would have held the original's delegate.
    private HandlerList<BoardPieceSenderTileDelegate>? onTileDestroyed;
    private object? onTileDestroyedOf;

    /// <summary>Raised by every cell whose tile reference changes; handlers filter by sender.</summary>
    public static event BoardPieceSenderChangeTileDelegate? OnTileChanged;

    /// <summary>Raised by this cell after <see cref="OnTileChanged"/>.</summary>
    public event BoardPieceSenderChangeTileDelegate? OnTileChange;

    /// <summary>Raised with <see cref="pointsOnTileDestroyed"/> when a tile of a cell is destroyed.</summary>
    public static event Action<int>? OnAddScore;

    public AbstractTile? tile;
    public BoardCoord boardPosition = new(-1, -1);
    public BoardData? boardData;
    public bool isEmpty;
    public bool isBorderPiece;
    public AbstractBoardRenderer? boardRenderer;
    public bool isInitialized;
    public int pointsOnTileDestroyed;
    public BoardCoverer? coveredBy;

    /// <summary>The cell's per-cell tile-destroyed event; adding and removing forward to the field.</summary>
    public event BoardPieceSenderTileDelegate? OnTileDestroyed
    {
        add => TileDestroyedHandlers.Add(value);
        remove => TileDestroyedHandlers.Remove(value);
    }

    /// <summary>A copy takes its own subscriber list as it is copied (unless its creation calls already did).</summary>
    protected override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        if (onTileDestroyed != null) _ = TileDestroyedHandlers;
    }

    private HandlerList<BoardPieceSenderTileDelegate> TileDestroyedHandlers
    {
        get
        {
            if (onTileDestroyed != null && ReferenceEquals(onTileDestroyedOf, this)) return onTileDestroyed;
            // Room for one listener on each side, so listening tiles moving in and out grow nothing.
            var own = new HandlerList<BoardPieceSenderTileDelegate>();
            own.EnsureCapacity(4);
            if (onTileDestroyed != null)
                using (var call = onTileDestroyed.Begin())
                    foreach (var handler in call.Handlers) own.Add(handler);
            onTileDestroyedOf = this;
            return onTileDestroyed = own;
        }
    }

    // ---- Engine callbacks ----

    /// <summary>The component has just been added; the cell is not set up yet.</summary>
    protected override void OnCreate()
    {
        isInitialized = false;
        _ = TileDestroyedHandlers;
    }

    protected override void OnStart() { }

    protected override void OnDestroy() { }

    // ---- Set-up ----

    /// <summary>
    /// Sets the cell up: the empty and border flags go through their virtual setters (an empty cell's setter clears
    /// the border flag first), the address becomes (-1, -1) until the grid stores the cell, and the cell is parented
    /// under the renderer's object.
    /// </summary>
    public virtual void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        IsEmpty = isEmpty;
        IsBorderPiece = isBorderPiece;
        boardPosition = new BoardCoord(-1, -1);
        this.boardRenderer = boardRenderer;
        if (boardRenderer != null) SceneObject.SetParent(boardRenderer.SceneObject);
        isInitialized = true;
    }

    // ---- State ----

    public virtual bool IsEmpty
    {
        get => isEmpty;
        set => isEmpty = value;
    }

    /// <summary>A border cell is never empty: setting true also clears <see cref="IsEmpty"/> through its virtual setter.</summary>
    public virtual bool IsBorderPiece
    {
        get => isBorderPiece;
        set
        {
            isBorderPiece = value;
            if (value) IsEmpty = false;
        }
    }

    /// <summary>
    /// The tile on the cell. Setting it fixes the new tile's cell (with the tile's own cell-change events) and grid,
    /// then raises the tile-changed events when the reference changed. The old tile keeps its reference to this cell.
    /// </summary>
    public virtual AbstractTile? Tile
    {
        get => tile;
        set
        {
            var old = tile;
            tile = value;
            if (value != null)
            {
                value.BoardPiece = this;
                value.board = boardData;
            }
            if (!ReferenceEquals(tile, old)) RaiseTileChangedEvent(tile, old);
        }
    }

    /// <summary>Reads or writes the tile directly: no tile update, no event (a tile parked before it is set up).</summary>
    public AbstractTile? TileRef
    {
        get => tile;
        set => tile = value;
    }

    public BoardCoord BoardPosition
    {
        get => boardPosition;
        set => boardPosition = value;
    }

    public void SetBoardPosition(int row, int column) => boardPosition = new BoardCoord(row, column);

    public BoardData? Board
    {
        get => boardData;
        set => boardData = value;
    }

    public AbstractBoardRenderer? BoardRenderer
    {
        get => boardRenderer;
        set => boardRenderer = value;
    }

    /// <summary>Setting moves the cell and puts its tile's object at the same local position.</summary>
    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set
        {
            Transform.LocalPosition = value;
            if (tile != null) tile.Transform.LocalPosition = value;
        }
    }

    public bool IsCovered => coveredBy != null;

    // ---- Events ----

    public virtual void RaiseTileChangedEvent(AbstractTile? newTile, AbstractTile? oldTile)
    {
        OnTileChanged?.Invoke(this, newTile, oldTile);
        OnTileChange?.Invoke(this, newTile, oldTile);
    }

    /// <summary>Points first, then the per-cell event; the turn director calls it for a destroyed tile still on the cell.</summary>
    public virtual void RaiseEventTileDestroyed(AbstractTile? destroyedTile)
    {
        LaunchAddScore();
        if (onTileDestroyed == null) return;
        using var call = TileDestroyedHandlers.Begin();
        foreach (var handler in call.Handlers) handler(this, destroyedTile);
    }

    /// <summary>Raised even when <see cref="pointsOnTileDestroyed"/> is 0.</summary>
    public virtual void LaunchAddScore() => OnAddScore?.Invoke(pointsOnTileDestroyed);

    // ---- Geometry ----

    public bool IsCollinearWith(AbstractBoardPiece other) =>
        other.boardPosition.row == boardPosition.row || other.boardPosition.col == boardPosition.col;

    /// <summary>One of the four orthogonal neighbours.</summary>
    public bool IsAdjacentTo(AbstractBoardPiece? target)
    {
        if (target == null) return false;
        var d = boardPosition - target.boardPosition;
        return (Math.Abs(d.row) == 1 && d.col == 0) || (d.row == 0 && Math.Abs(d.col) == 1);
    }

    /// <summary>One of the eight surrounding cells.</summary>
    public bool IsAreaAdjacentTo(AbstractBoardPiece? target)
    {
        if (target == null) return false;
        var d = boardPosition - target.boardPosition;
        return (Math.Abs(d.row) == 1 && Math.Abs(d.col) <= 1) || (d.row == 0 && Math.Abs(d.col) == 1);
    }

    public void ResetTilePosition()
    {
        if (tile != null) tile.Transform.LocalPosition = Transform.LocalPosition;
    }

    /// <summary>The destination takes this cell's tile, then this cell is emptied (onto itself: the cell ends empty).</summary>
    public void MoveTileTo(AbstractBoardPiece dstBoardPiece)
    {
        dstBoardPiece.Tile = Tile;
        Tile = null;
    }

    public void RemoveTile()
    {
        if (tile != null) Tile = null;
    }

    public virtual void PrintDebug(bool debugPrivateMembers) { }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[AbstractBoardPiece: Tile={0}, BoardPosition={1}, LocalPosition={2}",
            tile, boardPosition, Transform.LocalPosition);
}
