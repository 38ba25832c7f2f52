using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// The possible-move search: the finders, in the order of its asset, run over the board. Serves the reshuffle
/// (is there any move?), the hints (one random move), the versus opponent and target-picking characters (all moves).
/// The order can be changed for the rest of a level by class names.
/// </summary>
public class PossibleMatchesController : Component
{
    public AssetPossibleMatchesFinder? assetPossibleMatchesFinder;
    public List<AbstractPossibleMatchFinder> possibleMatchesFinders = new();
    public List<AbstractPossibleMatchFinder> originalPossibleMatchesFinders = new();

    public virtual void InitComponent()
    {
        LoadPossibleMatchesFinders();
        originalPossibleMatchesFinders = new List<AbstractPossibleMatchFinder>(possibleMatchesFinders);
    }

    /// <summary>A new active list from the asset (the game's default order when none is set); unknown names are logged and skipped.</summary>
    public void LoadPossibleMatchesFinders()
    {
        assetPossibleMatchesFinder ??= AssetPossibleMatchesFinder.Default();
        assetPossibleMatchesFinder.OnLoaded();
        possibleMatchesFinders = new List<AbstractPossibleMatchFinder>();
        foreach (var entry in assetPossibleMatchesFinder.simpleActions!)
        {
            var finder = AbstractPossibleMatchFinder.Create(entry?.action);
            if (finder == null)
            {
                Debug.LogError("[PossibleMatchesController] no possible-move finder named '" + entry?.action + "'");
                continue;
            }
            possibleMatchesFinders.Add(finder);
        }
    }

    /// <summary>The active list becomes, per name in order, the first loaded finder of that class; unnamed finders drop out.</summary>
    public void ModifyTemporarillyPossibleMatchedFinderPriorities(List<string> orderedByName)
    {
        var list = new List<AbstractPossibleMatchFinder>();
        foreach (var name in orderedByName)
            foreach (var finder in originalPossibleMatchesFinders)
                if (finder.ClassName == name)
                {
                    list.Add(finder);
                    break;
                }
        possibleMatchesFinders = list;
    }

    /// <summary>Appends, per cell with a tile in board order, each finder's moves; the records belong to the caller.</summary>
    public void FindPossibleMatches(List<PossibleMatch> matchesCollection, bool removeRedundantMatches)
    {
        AbstractPossibleMatchFinder.BeginScan();
        try
        {
            FindAll(matchesCollection);
        }
        finally
        {
            AbstractPossibleMatchFinder.EndScan();
        }
        if (removeRedundantMatches) RemoveRedundantMatches(matchesCollection);
    }

    private void FindAll(List<PossibleMatch> matchesCollection)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid != null)
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var piece = grid[r, c];
                    if (piece == null || piece.IsEmpty || piece.Tile == null) continue;
                    AskFinders(piece, matchesCollection, false);
                }
    }

    /// <summary>
    /// Asks every finder at the cell in order (up to the first that finds a move, with <paramref name="stopAtFirst"/>).
    /// Most cells put their tile beside none of its colour wherever it moves: the shape finders are not asked there,
    /// as they would find nothing.
    /// </summary>
    private void AskFinders(AbstractBoardPiece piece, List<PossibleMatch> into, bool stopAtFirst)
    {
        var shapes = piece is Match3BoardPiece cell && AbstractPossibleMatchFinder.MayMakeAShape(cell);
        var before = into.Count;
        for (var f = 0; f < possibleMatchesFinders.Count; f++)
        {
            var finder = possibleMatchesFinders[f];
            if (!shapes && finder.NeedsAColourNeighbour) continue;
            finder.FindPossibleMatches(piece, into);
            if (stopAtFirst && into.Count > before) return;
        }
    }

    /// <summary>Drops a record when another has the same tile, the same direction and more tiles; order kept, not recycled.</summary>
    public static void RemoveRedundantMatches(List<PossibleMatch> possibleMatches)
    {
        var write = 0;
        for (var i = 0; i < possibleMatches.Count; i++)
        {
            var m = possibleMatches[i];
            var redundant = false;
            for (var j = 0; j < possibleMatches.Count && !redundant; j++)
            {
                var o = possibleMatches[j];
                redundant = j != i && o.toMoveTile == m.toMoveTile && o.directionToMove == m.directionToMove &&
                            (o.matcheableTiles?.Count ?? 0) > (m.matcheableTiles?.Count ?? 0);
            }
            if (!redundant) possibleMatches[write++] = m;
        }
        possibleMatches.RemoveRange(write, possibleMatches.Count - write);
    }

    public void FindPossibleMatchesSeparatedByType(List<List<PossibleMatch>> matchesCollectionSeparated)
    {
        foreach (var finder in possibleMatchesFinders)
        {
            var list = new List<PossibleMatch>();
            finder.GetPossibleMatches(list);
            matchesCollectionSeparated.Add(list);
        }
    }

    /// <summary>Per finder in order its random move, or an empty record when it has none.</summary>
    public void FindFirstPossibleMatchSeparatedByType(List<PossibleMatch> onePossibleMatchOfEachType)
    {
        foreach (var finder in possibleMatchesFinders)
            onePossibleMatchOfEachType.Add(finder.FindOneRandomPossibleMatch() ?? PossibleMatch.CreatePossibleMatch());
    }

    public bool IsThereFirstPossibleMatch(bool checkLinearsFirst)
    {
        // One search for all the finders: the board is read once and the lines counted by one finder serve the next.
        AbstractPossibleMatchFinder.BeginScan();
        try
        {
            return AnyFinderHasAMove(checkLinearsFirst);
        }
        finally
        {
            AbstractPossibleMatchFinder.EndScan();
        }
    }

    /// <summary>
    /// Whether any finder has a move anywhere. The answer does not depend on the order in which finders and cells
    /// are asked (asking has no lasting effect), so the board is walked once, every finder asked at each cell.
    /// </summary>
    private bool AnyFinderHasAMove(bool checkLinearsFirst)
    {
        _ = checkLinearsFirst; // the order only mattered to how soon a board with moves answers
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null || possibleMatchesFinders.Count == 0) return false;
        var found = GenericListPool<PossibleMatch>.GetList();
        try
        {
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var piece = grid[r, c];
                    if (piece == null || piece.IsEmpty || piece.Tile == null) continue;
                    AskFinders(piece, found, true);
                    if (found.Count > 0) return true;
                }
            return false;
        }
        finally
        {
            PossibleMatch.DisposePossibleMatchList(found);
            GenericListPool<PossibleMatch>.RecycleList(found);
        }
    }

    public PossibleMatch? FindFirstPossibleMatch(bool checkLinearsFirst) => Ask(checkLinearsFirst, random: false);

    public PossibleMatch? FindOneRandomPossibleMatch(bool checkLinearsFirst) => Ask(checkLinearsFirst, random: true);

    private PossibleMatch? Ask(bool checkLinearsFirst, bool random)
    {
        for (var pass = checkLinearsFirst ? 0 : 2; pass < 3; pass++)
        {
            if (pass == 1) continue;
            for (var i = 0; i < possibleMatchesFinders.Count; i++)
            {
                var finder = possibleMatchesFinders[i];
                var linear = finder is PossibleLinearMatchesFinder;
                if (pass == 0 && !linear) continue;
                if (pass == 2 && checkLinearsFirst && linear) continue;
                var m = random ? finder.FindOneRandomPossibleMatch() : finder.FindFirstPossibleMatch();
                if (m != null) return m;
            }
        }
        return null;
    }

    public static void PrintAllPossibleMatchesFound(List<PossibleMatch> matchesCollection)
    {
        Debug.LogError("----- ------ -----");
        Debug.LogError("Matches count: " + matchesCollection.Count);
        foreach (var m in matchesCollection)
        {
            if (m.matcheableTiles == null)
            {
                Debug.LogError("matcheable tiles list is null");
                continue;
            }
            Debug.LogError("Match: " + m.matcheableTiles.Count);
            foreach (var t in m.matcheableTiles) Debug.LogError(t.ToString());
        }
        Debug.LogError("----- ------ -----");
    }

    protected override void OnDestroy() => StopAllRoutines();
}
