using System.Text;
using Quor.Engine.Objects;

/// <summary>
/// The grid of cells of one board, a component on the board object. The grid holds references only: cells are
/// scene objects of the board. It is allocated by <see cref="InitComponent"/>, which the board renderer calls the
/// first time it asks for the board's grid. Every walk reads a cell's tile through <see cref="AbstractBoardPiece.Tile"/>
/// and re-reads <see cref="numRows"/> and <see cref="numColumns"/> at each step.
/// Not to be confused with the board record of the level catalogue (Core.Json.Levels.BoardData).
/// </summary>
public class BoardData : Component
{
    public int numColumns = 8;
    public int numRows = 8;
    public AbstractBoardPiece?[,]? grid;

    /// <summary>Allocates <see cref="grid"/> as <see cref="numRows"/> × <see cref="numColumns"/> empty slots.</summary>
    public void InitComponent() => grid = new AbstractBoardPiece?[numRows, numColumns];

    private AbstractBoardPiece?[,] Grid => grid ?? throw new InvalidOperationException("BoardData is used before InitComponent allocated its grid");

    /// <summary>Unchecked: an index outside the grid is a caller error.</summary>
    public AbstractBoardPiece? this[int row, int column]
    {
        get => Grid[row, column];
        set
        {
            Grid[row, column] = value;
            if (value == null) return;
            value.Board = this;
            value.BoardPosition = new BoardCoord(row, column);
        }
    }

    public AbstractBoardPiece? this[BoardCoord pos]
    {
        get => this[pos.row, pos.col];
        set => this[pos.row, pos.col] = value;
    }

    public BoardCoord GetBoardPosition(int row, int column) => Grid[row, column]!.BoardPosition;

    public bool IsValidPos(int row, int col) => row >= 0 && row < numRows && col >= 0 && col < numColumns;

    /// <summary>The same test after truncating both values toward zero, so -0.5 reads as row 0.</summary>
    public bool IsValidPos(float row, float col) => IsValidPos((int)row, (int)col);

    /// <summary>
    /// Exchanges two tiles between their cells: dst's cell is read first, then src's cell takes dst and dst's former
    /// cell takes src, each through the cell's tile setter (so each raises its tile-changed events).
    /// </summary>
    public void SwitchTiles(AbstractTile src, AbstractTile dst)
    {
        var dstPiece = dst.BoardPiece;
        var srcPiece = src.BoardPiece;
        if (srcPiece != null) srcPiece.Tile = dst;
        if (dstPiece != null) dstPiece.Tile = src;
    }

    /// <summary>Every slot in row-major order, empty slots included (the action receives null).</summary>
    public void ApplyActionToAll(Action<AbstractBoardPiece?>? action)
    {
        if (action == null) return;
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
                action(Grid[r, c]);
    }

    /// <summary>The same walk, stopping at the first slot for which the predicate answers false.</summary>
    public void ApplyCancellableActionToAll(Func<AbstractBoardPiece?, bool>? predicate)
    {
        if (predicate == null) return;
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
                if (!predicate(Grid[r, c])) return;
    }

    public void ApplyActionToRow(int rowIdx, Action<AbstractBoardPiece?>? action)
    {
        if (action == null) return;
        for (var c = 0; c < numColumns; c++) action(Grid[rowIdx, c]);
    }

    public void ApplyActionToColumn(int columnIdx, Action<AbstractBoardPiece?>? action)
    {
        if (action == null) return;
        for (var r = 0; r < numRows; r++) action(Grid[r, columnIdx]);
    }

    /// <summary>A new list of every cell's tile, row-major.</summary>
    public List<AbstractTile> GetAllTilesInBoard()
    {
        var list = new List<AbstractTile>(numRows * numColumns);
        GetAllTilesInBoard(list);
        return list;
    }

    /// <summary>Appends every cell's tile, row-major, to a list the caller owns (for hot paths, with a pooled list).</summary>
    public void GetAllTilesInBoard(List<AbstractTile> list)
    {
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
            {
                var tile = Grid[r, c]?.Tile;
                if (tile != null) list.Add(tile);
            }
    }

    public List<AbstractTile> GetAllTilesOfColorInBoard(int color)
    {
        var list = new List<AbstractTile>();
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
            {
                var tile = Grid[r, c]?.Tile;
                if (tile != null && tile.tileColor == color) list.Add(tile);
            }
        return list;
    }

    /// <summary>Appends the tiles of that type, row-major; the list is not cleared first.</summary>
    public void GetAllTilesOfTypeInBoard(int type, List<AbstractTile> list)
    {
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
            {
                var tile = Grid[r, c]?.Tile;
                if (tile != null && tile.tileType == type) list.Add(tile);
            }
    }

    public void GetAllTilesOfTypeInBoard(int type, int groupIndex, List<AbstractTile> list)
    {
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
            {
                var tile = Grid[r, c]?.Tile;
                if (tile != null && tile.tileType == type && tile.groupIndex == groupIndex) list.Add(tile);
            }
    }

    /// <summary>Appends every cell of the grid, row-major (slots without a cell are skipped).</summary>
    public void GetAllPiecesInBoard(List<AbstractBoardPiece> list)
    {
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
            {
                var piece = Grid[r, c];
                if (piece != null) list.Add(piece);
            }
    }

    /// <summary>
    /// Marks the outermost non-empty cells as border cells: per row the first from the left (whole row) and the first
    /// from the right down to the middle column; per column the first from the top down to the middle row and the
    /// first from the bottom, stopping before the middle row. No engine step calls it.
    /// </summary>
    public void MarkBoardBounds()
    {
        var halfCols = numColumns / 2;
        var halfRows = numRows / 2;
        for (var r = 0; r < numRows; r++)
        {
            for (var c = 0; c < numColumns; c++)
                if (MarkIfFilled(r, c)) break;
            for (var c = numColumns - 1; c >= halfCols; c--)
                if (MarkIfFilled(r, c)) break;
        }
        for (var c = 0; c < numColumns; c++)
        {
            for (var r = 0; r <= halfRows && r < numRows; r++)
                if (MarkIfFilled(r, c)) break;
            for (var r = numRows - 1; r > halfRows; r--)
                if (MarkIfFilled(r, c)) break;
        }
    }

    private bool MarkIfFilled(int r, int c)
    {
        var piece = Grid[r, c];
        if (piece == null || piece.IsEmpty) return false;
        piece.IsBorderPiece = true;
        return true;
    }

    /// <summary>A text picture of the tile colours: per cell the first digit of its colour (0 without a tile) and three spaces.</summary>
    public override string ToString()
    {
        if (grid == null) return string.Empty;
        var sb = new StringBuilder();
        for (var r = 0; r < numRows; r++)
        {
            for (var c = 0; c < numColumns; c++)
            {
                var color = grid[r, c]?.Tile?.tileColor ?? 0;
                sb.Append(string.Format("{0}   ", color.ToString(System.Globalization.CultureInfo.InvariantCulture)[0]));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
