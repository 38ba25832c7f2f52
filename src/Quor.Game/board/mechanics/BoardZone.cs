/// <summary>
/// A rectangle of cells, both ends inclusive, rows from 0 at the top and columns from 0 at the left. A zone whose
/// origin row or column is -1 is empty; stored zones read a missing key as -1.
/// </summary>
[Serializable]
public sealed class BoardZone
{
    public int rangeOriginRow = -1;
    public int rangeOriginCol = -1;
    public int rangeEndRow;
    public int rangeEndCol;

    public BoardZone() { }

    public BoardZone(int rangeOriginRow, int rangeOriginCol, int rangeEndRow, int rangeEndCol)
    {
        this.rangeOriginRow = rangeOriginRow;
        this.rangeOriginCol = rangeOriginCol;
        this.rangeEndRow = rangeEndRow;
        this.rangeEndCol = rangeEndCol;
    }

    public bool IsEmpty => rangeOriginRow == -1 || rangeOriginCol == -1;

    public bool Contains(int row, int col) =>
        !IsEmpty && rangeOriginRow <= row && row <= rangeEndRow && rangeOriginCol <= col && col <= rangeEndCol;

    /// <summary>Whether the cell lies in at least one non-empty zone of the list (none for an absent list).</summary>
    public static bool AnyContains(List<BoardZone>? zones, int row, int col)
    {
        if (zones == null) return false;
        foreach (var zone in zones)
            if (zone != null && zone.Contains(row, col)) return true;
        return false;
    }
}
