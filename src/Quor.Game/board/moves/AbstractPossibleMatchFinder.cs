using Quor.Engine.Maths;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of the possible-move finders. A finder is stateless: <see cref="FindPossibleMatches(AbstractBoardPiece, List{PossibleMatch})"/>
/// appends the moves in which the tile of one cell is the moved tile. The whole-board scans visit cells in board order
/// (row 0 first, each row from column 0). The search reads the physical neighbours of a cell and ignores gravity.
/// </summary>
public abstract class AbstractPossibleMatchFinder
{
    private static readonly Dictionary<string, Func<AbstractPossibleMatchFinder>> registry = new()
    {
        [nameof(PossibleLinearMatchesFinder)] = () => new PossibleLinearMatchesFinder(),
        [nameof(PossibleSquareMatchesFinder)] = () => new PossibleSquareMatchesFinder(),
        [nameof(PossibleHalfCrossMatchesFinder)] = () => new PossibleHalfCrossMatchesFinder(),
        [nameof(PossibleColorBombWithNormalMatchesFinder)] = () => new PossibleColorBombWithNormalMatchesFinder(),
        [nameof(PossibleTriggerWithTriggerMatchesFinder)] = () => new PossibleTriggerWithTriggerMatchesFinder(),
    };

    /// <summary>A new finder of the named class, or null when no finder has that name.</summary>
    public static AbstractPossibleMatchFinder? Create(string? className) =>
        className != null && registry.TryGetValue(className, out var make) ? make() : null;

    public string ClassName => GetType().Name;

    public abstract void FindPossibleMatches(AbstractBoardPiece piece, List<PossibleMatch> possibleMatches);

    // A whole-board search looks the board and the reshuffle controller up once (their lookups take the manager's
    // lock) and every test of the search reads them from here; a single call outside a search looks them up itself.
    private static int scanDepth;
    // Bumped by every outermost search: the run lengths kept on the cells are valid for the search of this stamp.
    private static int scanStamp;
    private static BoardData? scanGrid;
    private static BoardShuffleController? scanShuffle;

    /// <summary>Starts a search: the board and the reshuffle controller are read once until the matching <see cref="EndScan"/>.</summary>
    public static void BeginScan()
    {
        if (scanDepth++ > 0) return;
        scanStamp = scanStamp == int.MaxValue ? 1 : scanStamp + 1;
        var manager = BoardEngineLinks.Manager;
        scanGrid = manager?.boardData;
        scanShuffle = manager?.boardShuffleController;
    }

    public static void EndScan()
    {
        if (--scanDepth > 0) return;
        scanDepth = 0;
        scanGrid = null;
        scanShuffle = null;
    }

    protected static BoardData? Grid => scanDepth > 0 ? scanGrid : BoardEngineLinks.Manager?.boardData;

    /// <summary><see cref="AbstractTile.IsUserMoveable"/> with the search's reshuffle controller.</summary>
    public static bool Moveable(AbstractTile tile)
    {
        if (scanDepth == 0) return tile.IsUserMoveable;
        if (!tile.isTileUserMoveable) return false;
        if (tile.Enabled) return true;
        return scanShuffle != null && scanShuffle.IsBoardPostShuffleStabilizing;
    }

    /// <summary>A cell that exists, holds a tile and is not an empty cell.</summary>
    protected static bool HasTile(AbstractBoardPiece? piece) => piece != null && !piece.IsEmpty && piece.Tile != null;

    // ---- Whole-board scans ----

    public void GetPossibleMatches(List<PossibleMatch> list)
    {
        BeginScan();
        try
        {
            var grid = Grid;
            if (grid?.grid == null) return;
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var piece = grid[r, c];
                    if (HasTile(piece)) FindPossibleMatches(piece!, list);
                }
        }
        finally
        {
            EndScan();
        }
    }

    public bool IsThereFirstPossibleMatch()
    {
        ScanUntilFirstCellWithMoves(pickOne: false, out var any);
        return any;
    }

    public PossibleMatch? FindFirstPossibleMatch() => ScanUntilFirstCellWithMoves(pickOne: true, out _);

    /// <summary>
    /// Walks the cells in row order until one yields moves; with <paramref name="pickOne"/>, answers a copy of one
    /// of that cell's moves chosen at random (the scan's own records go back to their pool either way).
    /// </summary>
    private PossibleMatch? ScanUntilFirstCellWithMoves(bool pickOne, out bool any)
    {
        any = false;
        BeginScan();
        var grid = Grid;
        if (grid?.grid == null)
        {
            EndScan();
            return null;
        }
        var found = GenericListPool<PossibleMatch>.GetList();
        try
        {
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var piece = grid[r, c];
                    if (!HasTile(piece)) continue;
                    FindPossibleMatches(piece!, found);
                    if (found.Count == 0) continue;
                    any = true;
                    return pickOne ? PossibleMatch.CreatePossibleMatch(found[SharedRandom.Range(0, found.Count)]) : null;
                }
            return null;
        }
        finally
        {
            PossibleMatch.DisposePossibleMatchList(found);
            GenericListPool<PossibleMatch>.RecycleList(found);
            EndScan();
        }
    }

    public PossibleMatch? FindOneRandomPossibleMatch()
    {
        BeginScan();
        var grid = Grid;
        if (grid?.grid == null)
        {
            EndScan();
            return null;
        }
        var cells = GenericListPool<AbstractBoardPiece>.GetList();
        var found = GenericListPool<PossibleMatch>.GetList();
        try
        {
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                    if (grid[r, c] is { } p) cells.Add(p);
            while (cells.Count > 0)
            {
                var index = SharedRandom.Range(0, cells.Count);
                var piece = cells[index];
                if (HasTile(piece)) FindPossibleMatches(piece, found);
                if (found.Count > 0) return PossibleMatch.CreatePossibleMatch(found[SharedRandom.Range(0, found.Count)]);
                cells[index] = cells[^1];
                cells.RemoveAt(cells.Count - 1);
            }
            return null;
        }
        finally
        {
            PossibleMatch.DisposePossibleMatchList(found);
            GenericListPool<PossibleMatch>.RecycleList(found);
            GenericListPool<AbstractBoardPiece>.RecycleList(cells);
            EndScan();
        }
    }

    // ---- Shared tests ----

    /// <summary>The tile exists, can be matched and is user-moveable.</summary>
    public static bool IsValidTile(AbstractTile? tile) => tile != null && tile.CanBeMatched && Moveable(tile);

    // The physical slot each direction leads to, by the direction's number.
    private static readonly LinkType[] directionSlots = { LinkType.Left, LinkType.Bottom, LinkType.Right, LinkType.Top };

    /// <summary>
    /// The side neighbours' slots, clockwise from up. Kept here rather than in the finders that pair a power tile with
    /// its neighbours: they are made with the finders' registry as the board loads, while a finder's own would be made
    /// in play at the first power tile it meets.
    /// </summary>
    protected static readonly LinkType[] SideSlots = { LinkType.Top, LinkType.Right, LinkType.Bottom, LinkType.Left };

    /// <summary>The cell the direction leads to, or null outside the grid or without the board manager.</summary>
    public static Match3BoardPiece? GetNeighbourPieceInDirection(AbstractBoardPiece piece, FromToDirection direction)
    {
        if ((uint)direction >= (uint)directionSlots.Length)
        {
            Debug.LogError("ERROR: This message should never appear, fix the code");
            return null;
        }
        if (scanDepth == 0 && Grid?.grid == null) return null; // a search checked the board when it started
        // The physical neighbour slots hold exactly the cells of the grid around the cell (none outside it).
        return piece is Match3BoardPiece cell ? cell.neighbors[(int)directionSlots[(int)direction]] : null;
    }

    /// <summary>
    /// Whether the finder's moves all end on a neighbour cell that has an orthogonal neighbour of the moved tile's
    /// colour (line, L, T and square shapes); such a finder finds nothing at a cell where <see cref="MayMakeAShape"/>
    /// is false.
    /// </summary>
    public virtual bool NeedsAColourNeighbour => false;

    /// <summary>
    /// Whether moving the cell's tile one cell in some direction puts it beside another tile of its colour: false
    /// means no line, L, T or square move starts at the cell.
    /// </summary>
    public static bool MayMakeAShape(Match3BoardPiece cell)
    {
        var moved = cell.Tile;
        if (moved == null || moved.tileColor == 0) return false;
        var n = cell.neighbors;
        for (var d = 0; d < directionSlots.Length; d++)
        {
            var target = n[(int)directionSlots[d]];
            if (target != null && AnyColourNeighbour(target, moved.tileColor, moved)) return true;
        }
        return false;
    }

    /// <summary>A playable, non-empty cell holding no tile or a user-moveable one.</summary>
    public static bool IsValidTarget(Match3BoardPiece? target) =>
        target != null && !target.IsEmpty && (target.Tile == null || Moveable(target.Tile));

    /// <summary>Whether a rectangular cage panel covers the cell.</summary>
    public static bool IsCagePanelPiece(AbstractBoardPiece piece)
    {
        var panels = CagePanel.allCagePanels;
        for (var i = 0; i < panels.Count; i++)
            if (panels[i].IsAlive() && panels[i].GetCoveredPieces().Contains(piece)) return true;
        return false;
    }

    public static DirectionToMoveTile GetDirectionDependingOfNeighbor(LinkType slot)
    {
        switch (slot)
        {
            case LinkType.Top: return DirectionToMoveTile.Up;
            case LinkType.Right: return DirectionToMoveTile.Right;
            case LinkType.Bottom: return DirectionToMoveTile.Down;
            case LinkType.Left: return DirectionToMoveTile.Left;
            default:
                Debug.LogError("Bad index used in GetDirectionDependingOfNeighbor");
                return DirectionToMoveTile.None;
        }
    }

    /// <summary>A tile in a falling playable cell that carries the colour (or is a power tile of it); it need not be moveable.</summary>
    public static bool CheckIfPieceTileBelongsToMatchPassively(Match3BoardPiece? piece, int color)
    {
        if (piece == null || piece.IsEmpty || !piece.allowTileFalling) return false;
        var pos = piece.BoardPosition;
        var grid = Grid;
        if (grid != null && !grid.IsValidPos(pos.row, pos.col)) return false;
        var tile = piece.Tile;
        if (tile == null) return false;
        if (!((tile.CanBeMatched && tile.canHaveColor) || tile.isTrigger)) return false;
        return tile.tileColor == color;
    }

    public static int CountTilesValidForMatchInDirection(Match3BoardPiece piece, LinkType slot, int color, AbstractTile movedTile)
    {
        // Straight directions only keep their runs on the cells.
        if (scanDepth > 0 && ((int)slot & 1) == 0)
        {
            var first = piece.neighbors[(int)slot];
            var t = first?.tile;
            if (t == null || t.tileColor != color || !CheckIfPieceTileBelongsToMatchPassively(first, color) || t == movedTile) return 0;
            return RunFrom(first!, slot, color);
        }
        var count = 0;
        var next = piece.neighbors[(int)slot];
        while (next != null)
        {
            var tile = next.tile;
            // The colour first: most neighbours fail there, and the line-member test is a plain conjunction.
            if (tile == null || tile.tileColor != color || !CheckIfPieceTileBelongsToMatchPassively(next, color)) break;
            if (count == 0 && tile == movedTile) break;
            count++;
            next = next.neighbors[(int)slot];
        }
        return count;
    }

    /// <summary>
    /// The cells from <paramref name="start"/> (which holds a line member of the colour) onwards in the direction that
    /// hold line members of the colour, without a break. Kept on the cells for the search, so every line is walked
    /// once however many moves look along it: the board does not change during a search.
    /// </summary>
    private static int RunFrom(Match3BoardPiece start, LinkType slot, int color)
    {
        var k = (int)slot >> 1;
        var stamp = scanStamp;
        var walked = 0;
        var tail = 0;
        for (var p = start; ;)
        {
            if (p.finderRunStamp[k] == stamp)
            {
                tail = p.finderRun[k];
                break;
            }
            walked++;
            var next = p.neighbors[(int)slot];
            var t = next?.tile;
            if (t == null || t.tileColor != color || !CheckIfPieceTileBelongsToMatchPassively(next, color)) break;
            p = next!;
        }
        var total = walked + tail;
        var q = start;
        for (var i = 0; i < walked; i++)
        {
            q.finderRunStamp[k] = stamp;
            q.finderRun[k] = total - i;
            q = q.neighbors[(int)slot]!;
        }
        return total;
    }

    public static int CountOnceTileValidForMatchInDirection(Match3BoardPiece piece, LinkType slot, int color, AbstractTile movedTile)
    {
        var next = piece.neighbors[(int)slot];
        var tile = next?.tile;
        return tile != null && tile.tileColor == color && tile != movedTile && CheckIfPieceTileBelongsToMatchPassively(next, color) ? 1 : 0;
    }

    public static void CollectTilesInDirection(Match3BoardPiece piece, LinkType slot, int count, List<AbstractTile> tiles)
    {
        var next = piece.neighbors[(int)slot];
        for (var i = 0; i < count && next != null; i++)
        {
            if (next.Tile != null) tiles.Add(next.Tile);
            next = next.neighbors[(int)slot];
        }
    }

    /// <summary>
    /// Whether an orthogonal neighbour of the target, other than the moved tile, holds a tile of the colour. Every
    /// line, L, T and square shape needs one, so a target without one is passed over before any line is counted.
    /// </summary>
    protected static bool AnyColourNeighbour(Match3BoardPiece target, int color, AbstractTile moved)
    {
        var n = target.neighbors;
        AbstractTile? t;
        return ((t = n[(int)LinkType.Top]?.tile) != null && t.tileColor == color && t != moved) ||
               ((t = n[(int)LinkType.Right]?.tile) != null && t.tileColor == color && t != moved) ||
               ((t = n[(int)LinkType.Bottom]?.tile) != null && t.tileColor == color && t != moved) ||
               ((t = n[(int)LinkType.Left]?.tile) != null && t.tileColor == color && t != moved);
    }

    /// <summary>Line counts from a target cell: up, right, down, left.</summary>
    protected static void CountLines(Match3BoardPiece target, int color, AbstractTile moved, out int t, out int r, out int b, out int l)
    {
        t = CountTilesValidForMatchInDirection(target, LinkType.Top, color, moved);
        r = CountTilesValidForMatchInDirection(target, LinkType.Right, color, moved);
        b = CountTilesValidForMatchInDirection(target, LinkType.Bottom, color, moved);
        l = CountTilesValidForMatchInDirection(target, LinkType.Left, color, moved);
    }

    protected static List<AbstractTile> NewTiles(AbstractTile first)
    {
        var tiles = PossibleMatch.TakeTileList();
        tiles.Add(first);
        return tiles;
    }
}
