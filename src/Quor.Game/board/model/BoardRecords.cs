/// <summary>One move made by the player: the tile moved and the tile it was swapped with (null when moved into an empty cell).</summary>
public sealed class NewMoveData
{
    public AbstractTile? srcTile;
    public AbstractTile? dstTile;

    public NewMoveData(AbstractTile? srcTile, AbstractTile? dstTile)
    {
        this.srcTile = srcTile;
        this.dstTile = dstTile;
    }
}

/// <summary>An exit cell with the cells that may lead to it.</summary>
public sealed class ExitPieceAndPossibleNodes
{
    public Match3BoardPiece? exitPiece;
    public List<Match3BoardPiece> possibleNodes;

    public ExitPieceAndPossibleNodes(Match3BoardPiece? exitPiece, List<Match3BoardPiece>? possibleNodes)
    {
        this.exitPiece = exitPiece;
        this.possibleNodes = possibleNodes ?? new List<Match3BoardPiece>();
    }
}
