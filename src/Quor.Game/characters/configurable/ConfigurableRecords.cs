using System.Numerics;

/// <summary>A kind of tile: by type, by colour (optionally only Normal tiles of it) or by family.</summary>
public class SpecificSenderData
{
    public bool isByColor;
    public int specificColor;
    public int tileType;
    public bool ifByColorOnlyNormals;
    public bool isByFamily;
    public string familyType = string.Empty;

    public SpecificSenderData() { }

    public SpecificSenderData(bool isByColor, int tileType, int specificColor)
    {
        this.isByColor = isByColor;
        this.tileType = tileType;
        this.specificColor = specificColor;
    }

    public SpecificSenderData(string familyType, bool isByColor, int specificColor)
    {
        this.familyType = familyType;
        this.isByColor = isByColor;
        this.specificColor = specificColor;
        tileType = -1;
        isByFamily = true;
    }

    public SpecificSenderData Copy() => (SpecificSenderData)MemberwiseClone();

    /// <summary>By type: the tile's type; by colour: its colour, and type Normal when only Normal tiles count.</summary>
    public bool Matches(AbstractTile tile) => isByColor
        ? tile.tileColor == specificColor && (!ifByColorOnlyNormals || tile.tileType == TileTypeAsset.NORMAL)
        : tile.tileType == tileType;
}

/// <summary>A rectangle of board cells, both ends included; an origin beyond its end holds nothing.</summary>
public class FilterInZone
{
    public int rangeOriginRow;
    public int rangeOriginCol;
    public int rangeEndRow;
    public int rangeEndCol;

    public FilterInZone Copy() => (FilterInZone)MemberwiseClone();

    public bool IsPieceInrange(BoardCoord coord) =>
        rangeOriginRow <= coord.row && coord.row <= rangeEndRow && rangeOriginCol <= coord.col && coord.col <= rangeEndCol;
}

/// <summary>A board cell with an offset in tile distances.</summary>
public class PieceCoords
{
    public int row;
    public int col;
    public float horizontalOffset;
    public float verticalOffset;

    public PieceCoords() { }

    public PieceCoords(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    public PieceCoords Copy() => (PieceCoords)MemberwiseClone();

    /// <summary>The cell of the current board; none without a board or outside it (negative indexes included).</summary>
    public AbstractBoardPiece? GetPieceWithCoords()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null || row < 0 || col < 0 || row >= grid.numRows || col >= grid.numColumns) return null;
        return grid[row, col];
    }

    /// <summary>The cell's world position shifted by the offsets (both measured in horizontal tile distances).</summary>
    public Vector3 GetFinalPosition()
    {
        var piece = GetPieceWithCoords();
        if (piece == null) return Vector3.Zero;
        var at = piece.Transform.Position;
        var d = Match3BoardRenderer.horizTileDistance;
        return new Vector3(at.X + horizontalOffset * d, at.Y + verticalOffset * d, at.Z);
    }
}
