/// <summary>
/// Stand-in: the colour islands of the board. Minimal for now: there are no islands, and every cell allows one
/// fixed-colour normal entry per colour of the active board (1 to its colour count).
/// </summary>
public sealed class BoardColorIslandsSeparator
{
    public static BoardColorIslandsSeparator Instance { get; } = new();

    private readonly List<RuleEntry> entries = new();

    public List<RuleEntry> GetBoardPieceAvailableRuleEntries(Match3BoardPiece boardPiece)
    {
        var colors = BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? 0;
        if (entries.Count != colors)
        {
            entries.Clear();
            for (var c = 1; c <= colors; c++)
                entries.Add(new RuleEntry(TileTypeAsset.NORMAL, ColorSelectionMethod.ColorBased, (GenericColorType)(c - 1), false));
        }
        return entries;
    }
}
