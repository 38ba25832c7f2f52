/// <summary>
/// Takes ready-made matches off a freshly built or reshuffled board: a search of its own finder in undo mode (no tile
/// flagged), then each offending plain tile replaced by a new tile of its type in a colour allowed on its cell that
/// completes no line with its current neighbours. One call is one pass; the caller repeats until it answers false.
/// </summary>
public sealed class MatchesUndoer
{
    public enum LookupDirection { Horizontal = 0, Vertical = 2 }

    /// <summary>Raised for every replacement tile.</summary>
    public static event Action<AbstractTile>? OnNewTileSpawnedFromMatchesUndoer;

    /// <summary>The three pairs of directions looked at on each axis: two beyond on one side, one on each side, two beyond on the other.</summary>
    public readonly LinkType[,] baseLookupPattern =
    {
        { LinkType.Top, LinkType.Top },
        { LinkType.Top, LinkType.Bottom },
        { LinkType.Bottom, LinkType.Bottom },
    };

    public BoardData? boardData;
    public MatchesFinder matchesFinder;
    public int ignoreCount;
    public List<Match3BoardPiece> lastMatchedBoardPieces;
    public bool[] colorsToIgnore;

    private readonly List<int> candidates = new();
    private int[] forbidden = Array.Empty<int>();
    private int[] allowedBuffer = Array.Empty<int>();

    public MatchesUndoer(BoardData? _boardData)
    {
        boardData = _boardData;
        matchesFinder = new MatchesFinder();
        ignoreCount = 0;
        lastMatchedBoardPieces = new List<Match3BoardPiece>(32);
        var colors = BoardEngineLinks.Manager?.colorsAsset?.colors?.Count ?? 0;
        colorsToIgnore = new bool[colors + 1];
    }

    /// <summary>True when the board had matches (and recolouring was attempted), false when it had none.</summary>
    public bool FindMatchesAndUndo(bool isBoardSetup)
    {
        if (!matchesFinder.FindMatches(true)) return false;

        lastMatchedBoardPieces.Clear();
        var found = matchesFinder.lastFoundMatches;
        for (var i = 0; i < found.Count; i++)
        {
            var tile = found[i];
            if (isBoardSetup && tile.isTileIgnoredByMatchSystems) continue;
            var eligible = tile.tileType == TileTypeAsset.NORMAL || (isBoardSetup && tile.canHaveColor && tile.CanBeMatched);
            if (!eligible || tile.isTrigger) continue;
            if (TileTypeAsset.IsNotNormalNorTrigger(tile) && !tile.canHaveColor) continue;
            if (tile.BoardPiece is Match3BoardPiece piece) lastMatchedBoardPieces.Add(piece);
        }

        var renderer = BoardEngineLinks.ActiveRenderer;
        for (var i = 0; i < lastMatchedBoardPieces.Count; i++)
        {
            var piece = lastMatchedBoardPieces[i];
            var old = piece.Tile;
            if (old == null || renderer == null) continue;

            var allowedEntries = BoardColorIslandsSeparator.Instance.GetBoardPieceAvailableRuleEntries(piece);
            var allowed = allowedBuffer.Length == allowedEntries.Count ? allowedBuffer : allowedBuffer = new int[allowedEntries.Count];
            for (var e = 0; e < allowed.Length; e++) allowed[e] = allowedEntries[e].RuleTileColor;
            var color = GetRandomColorFromAvailableOnes(allowed, ComputeIgnoreColorListFromNeighbors(piece));
            if (color == 0) continue;

            var type = old.tileType;
            Quor.Engine.Loop.World.Current.DestroyImmediate(old.SceneObject); // the cell forgets it at once
            var fresh = renderer.SpawnSpecificTileAt(piece.BoardPosition, type, color, false, false);
            if (!isBoardSetup)
            {
                var sprite = fresh.tileGraphicController?.GetRendererComponent();
                if (sprite != null) sprite.hasAppearEffect = false;
            }
            OnNewTileSpawnedFromMatchesUndoer?.Invoke(fresh);
        }
        return true;
    }

    /// <summary>
    /// The colours (ascending) that would complete a line of three through the cell. The array is the undoer's own,
    /// reused by the next call (read it before asking again).
    /// </summary>
    public int[] ComputeIgnoreColorListFromNeighbors(Match3BoardPiece startPiece)
    {
        ignoreCount = 0;
        Array.Clear(colorsToIgnore);
        LookupMatchingColors(startPiece, LookupDirection.Vertical);
        LookupMatchingColors(startPiece, LookupDirection.Horizontal);
        if (forbidden.Length != ignoreCount) forbidden = new int[ignoreCount];
        var n = 0;
        for (var c = 1; c < colorsToIgnore.Length; c++)
            if (colorsToIgnore[c]) forbidden[n++] = c;
        return forbidden;
    }

    public void LookupMatchingColors(Match3BoardPiece startPiece, LookupDirection lookupDir)
    {
        for (var i = 0; i < 3; i++)
        {
            var a = (LinkType)(((int)baseLookupPattern[i, 0] + (int)lookupDir) % 8);
            var b = (LinkType)(((int)baseLookupPattern[i, 1] + (int)lookupDir) % 8);
            ignoreCount = AddToIgnoreList(GetMatchingColorBetweenDirections(startPiece, a, b));
        }
    }

    /// <summary>The colour of two neighbouring tiles that match each other (two steps one way, or one on each side), else 0.</summary>
    public int GetMatchingColorBetweenDirections(Match3BoardPiece startPiece, LinkType dirA, LinkType dirB)
    {
        var first = startPiece.GetNeighbor(dirA);
        var second = dirA == dirB ? first?.GetNeighbor(dirA) : startPiece.GetNeighbor(dirB);
        if (first == null || second == null) return 0;
        var t1 = first.Tile;
        var t2 = second.Tile;
        if (t1 == null || t2 == null || !t1.CanBeMatched || !t2.CanBeMatched || !t1.IsMatchWith(t2)) return 0;
        return t1.tileColor;
    }

    public int AddToIgnoreList(int tileColor)
    {
        if (tileColor <= 0) return ignoreCount;
        if (tileColor >= colorsToIgnore.Length) Array.Resize(ref colorsToIgnore, tileColor + 1);
        if (colorsToIgnore[tileColor]) return ignoreCount;
        colorsToIgnore[tileColor] = true;
        return ignoreCount + 1;
    }

    /// <summary>One of the allowed colours not ignored, uniformly over the entries (repeats weigh more); 0 when none is left.</summary>
    public int GetRandomColorFromAvailableOnes(int[] allColors, int[] ignoreColors)
    {
        candidates.Clear();
        for (var i = 0; i < allColors.Length; i++)
            if (Array.IndexOf(ignoreColors, allColors[i]) < 0) candidates.Add(allColors[i]);
        if (candidates.Count == 0) return 0;
        return candidates[Quor.Engine.Maths.SharedRandom.Range(0, candidates.Count)];
    }
}
