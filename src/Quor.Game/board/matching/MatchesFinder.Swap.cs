// The match check of one swap: whether a tile, in the cell it now holds, belongs to a match, found by looking only at
// its row, its column and the four squares that hold the cell. Its answer is the whole-board search's for that tile
// (the search would mark it matched), under the same rules: a run goes on while tiles match, passing over slots
// without a cell; a square needs four matching tiles, the top-left one able to hold a colour.
public sealed partial class MatchesFinder
{
    /// <summary>True when the whole-board search would find the tile in a run of three or more or in a square.</summary>
    public static bool IsInMatch(AbstractTile tile)
    {
        var board = BoardEngineLinks.Manager?.boardData;
        var grid = board?.grid;
        var piece = tile.BoardPiece;
        if (board == null || grid == null || piece == null) return false;
        var rows = Math.Min(board.numRows, grid.GetLength(0));
        var cols = Math.Min(board.numColumns, grid.GetLength(1));
        var (row, col) = (piece.BoardPosition.row, piece.BoardPosition.col);
        if (row < 0 || col < 0 || row >= rows || col >= cols || !ReferenceEquals(grid[row, col]?.Tile, tile)) return false;
        if (!tile.CanBeMatched || IsCombined(tile)) return false;
        return RunThrough(grid, tile, row, col, rows, true) >= 3 || RunThrough(grid, tile, row, col, cols, false) >= 3
            || InSquare(grid, tile, row, col, rows, cols);
    }

    /// <summary>The length of the run of matching tiles through the cell along its column or row.</summary>
    private static int RunThrough(AbstractBoardPiece?[,] grid, AbstractTile tile, int row, int col, int length, bool vertical)
    {
        var at = vertical ? row : col;
        var count = 1;
        for (var step = -1; step <= 1; step += 2)
            for (var i = at + step; i >= 0 && i < length; i += step)
            {
                var piece = vertical ? grid[i, col] : grid[row, i];
                if (piece == null) continue;
                var other = piece.Tile;
                if (other == null || !other.CanBeMatched || IsCombined(other) || other.tileColor != tile.tileColor) break;
                count++;
            }
        return count;
    }

    /// <summary>Whether one of the (up to) four squares holding the cell is a square match.</summary>
    private static bool InSquare(AbstractBoardPiece?[,] grid, AbstractTile tile, int row, int col, int rows, int cols)
    {
        for (var top = row - 1; top <= row; top++)
            for (var left = col - 1; left <= col; left++)
            {
                if (top < 0 || left < 0 || top + 1 >= rows || left + 1 >= cols) continue;
                var corner = grid[top, left]?.Tile;
                if (corner == null || corner.tileColor == 0 || !corner.canHaveColor) continue;
                var color = corner.tileColor;
                if (SquareTile(corner, color) && SquareTile(grid[top, left + 1]?.Tile, color)
                    && SquareTile(grid[top + 1, left]?.Tile, color) && SquareTile(grid[top + 1, left + 1]?.Tile, color))
                    return true;
            }
        return false;
    }

    private static bool SquareTile(AbstractTile? tile, int color) =>
        tile != null && tile.tileColor == color && tile.canBeSquareMatched && !IsCombined(tile) && tile.CanBeMatched;
}
