using System.Globalization;
using System.Numerics;

/// <summary>
/// The address of one board cell. Row 0 is the top row and rows grow downwards; column 0 is the left column.
/// (-1, -1) is the address of a cell that is not on a grid yet and the result of a failed parse.
/// A value type: copies are independent.
/// </summary>
public struct BoardCoord : IEquatable<BoardCoord>
{
    public int row;
    public int col;

    public BoardCoord(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    public BoardCoord(BoardCoord other)
    {
        row = other.row;
        col = other.col;
    }

    public static BoardCoord operator +(BoardCoord a, BoardCoord b) => new(a.row + b.row, a.col + b.col);
    public static BoardCoord operator -(BoardCoord a, BoardCoord b) => new(a.row - b.row, a.col - b.col);
    public static bool operator ==(BoardCoord a, BoardCoord b) => a.row == b.row && a.col == b.col;
    public static bool operator !=(BoardCoord a, BoardCoord b) => !(a == b);

    public readonly bool Equals(BoardCoord other) => this == other;
    public override readonly bool Equals(object? obj) => obj is BoardCoord other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(row, col);

    /// <summary>Inside a grid of that many columns and rows (the column count comes first).</summary>
    public readonly bool IsValid(int numColumns, int numRows) => row >= 0 && row < numRows && col >= 0 && col < numColumns;

    public void OffsetBy(BoardCoord offset)
    {
        row += offset.row;
        col += offset.col;
    }

    /// <summary>Offsets in place and clamps each component to [0, max], both bounds inclusive.</summary>
    public void OffsetByAndClamp(int rowOffset, int colOffset, int clampToMaxRow, int clampToMaxColumn)
    {
        row = Math.Clamp(row + rowOffset, 0, Math.Max(0, clampToMaxRow));
        col = Math.Clamp(col + colOffset, 0, Math.Max(0, clampToMaxColumn));
    }

    public void OffsetByAndClamp(BoardCoord offset, int clampToMaxRow, int clampToMaxColumn) =>
        OffsetByAndClamp(offset.row, offset.col, clampToMaxRow, clampToMaxColumn);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[BoardCoord] ({0},{1})", row, col);

    /// <summary>x is the row and y the column.</summary>
    public readonly Vector2 ToVector2() => new(row, col);

    /// <summary>
    /// Reads the address back out of a cell object's name, written as "[row,col] template". A name without exactly
    /// one comma logs an error and gives (-1, -1); a part without a decimal integer, or a column part without "]",
    /// throws a <see cref="FormatException"/> (the name was written by code, so a bad one is a programming error).
    /// </summary>
    public static BoardCoord ParseCoordFromString(string strName)
    {
        var parts = strName.Split(',');
        if (parts.Length != 2)
        {
            Debug.LogError("[BoardCoord] Invalid board piece naming format: " + strName);
            return new BoardCoord(-1, -1);
        }

        var first = parts[0];
        var open = first.IndexOf('[');
        var rowText = (open >= 0 ? first[(open + 1)..] : first).Trim(' ');

        var second = parts[1];
        var close = second.IndexOf(']');
        if (close < 0) throw new FormatException("[BoardCoord] The column part has no ']': " + strName);
        var colText = second[..close].Trim(' ');

        return new BoardCoord(ParseInt(rowText, strName), ParseInt(colText, strName));
    }

    private static int ParseInt(string text, string name)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new FormatException("[BoardCoord] Not a decimal integer: '" + text + "' in " + name);
        return value;
    }
}
