using TamblinGames.Core.Utils;

/// <summary>The way a moved tile travels, in board coordinates.</summary>
public enum FromToDirection { RightToLeft = 0, TopToBot = 1, LeftToRight = 2, BotToTop = 3 }

/// <summary>Where the player has to move a tile.</summary>
public enum DirectionToMoveTile { None = 0, Up = 1, Right = 2, Down = 3, Left = 4 }

public static class FromToDirectionExtensions
{
    /// <summary>0..3 become 4 − d (RightToLeft → Left, TopToBot → Down, LeftToRight → Right, BotToTop → Up); anything else None.</summary>
    public static DirectionToMoveTile ToMoveDirection(this FromToDirection d) =>
        (int)d is >= 0 and <= 3 ? (DirectionToMoveTile)(4 - (int)d) : DirectionToMoveTile.None;
}

/// <summary>
/// One possible move: a swap of <see cref="toMoveTile"/> towards <see cref="directionToMove"/> that forms a match or a
/// power-tile combination of <see cref="matcheableTiles"/> (the moved tile first). Records are pooled: a record handed
/// out belongs to its receiver until it recycles it.
/// </summary>
public sealed class PossibleMatch
{
    private static readonly Queue<PossibleMatch> pool = new();
    // The finders' tile lists, apart from the shared list pool: a record's tiles lie on one row and one column, so
    // these stay small, and lists the whole board fills elsewhere never come round to them.
    private static readonly Queue<List<AbstractTile>> spareTileLists = new();

    static PossibleMatch() => StaticStateRegistry.Register(() =>
    {
        pool.Clear();
        spareTileLists.Clear();
    });

    public List<AbstractTile>? matcheableTiles;
    public AbstractTile? toMoveTile;
    public DirectionToMoveTile directionToMove;

    public PossibleMatch()
    {
        matcheableTiles = new List<AbstractTile>();
    }

    public PossibleMatch(List<AbstractTile>? tiles, AbstractTile? moveableTile, DirectionToMoveTile dir)
    {
        matcheableTiles = tiles;
        toMoveTile = moveableTile;
        directionToMove = dir;
    }

    /// <summary>
    /// Makes records ahead until <paramref name="records"/> wait, and as many finders' tile lists, every waiting one
    /// with room for <paramref name="tiles"/> tiles.
    /// </summary>
    public static void Reserve(int records, int tiles)
    {
        pool.EnsureCapacity(records);
        while (pool.Count < records) pool.Enqueue(new PossibleMatch(null, null, DirectionToMoveTile.None));
        foreach (var list in spareTileLists) list.EnsureCapacity(tiles);
        spareTileLists.EnsureCapacity(records);
        while (spareTileLists.Count < records) spareTileLists.Enqueue(new List<AbstractTile>(tiles));
    }

    /// <summary>An empty list for the tiles of a finder's record (<see cref="CreatePooled"/>), which gives it back when recycled.</summary>
    internal static List<AbstractTile> TakeTileList() => spareTileLists.Count > 0 ? spareTileLists.Dequeue() : new List<AbstractTile>();

    /// <summary>Finders' tile lists waiting.</summary>
    public static int SpareTileListCount => spareTileLists.Count;

    /// <summary>Records waiting in the pool.</summary>
    public static int PoolCount => pool.Count;

    public static PossibleMatch CreatePossibleMatch(List<AbstractTile>? tiles, AbstractTile? moveableTile, DirectionToMoveTile dir)
    {
        if (pool.Count == 0) return new PossibleMatch(tiles, moveableTile, dir);
        var m = pool.Dequeue();
        m.matcheableTiles = tiles;
        m.toMoveTile = moveableTile;
        m.directionToMove = dir;
        return m;
    }

    public static PossibleMatch CreatePossibleMatch() =>
        CreatePossibleMatch(new List<AbstractTile>(), null, DirectionToMoveTile.None);

    /// <summary>A copy with its own list (a plain list, not a pooled one, so the copy outlives the search).</summary>
    public static PossibleMatch CreatePossibleMatch(PossibleMatch other) =>
        CreatePossibleMatch(other.matcheableTiles == null ? new List<AbstractTile>() : new List<AbstractTile>(other.matcheableTiles),
            other.toMoveTile, other.directionToMove);

    /// <summary>Drops the record's list and tile and returns it to the pool. A tile list that came from the list pool goes back there.</summary>
    public static void RecyclePossibleMatch(PossibleMatch? pMatch)
    {
        if (pMatch == null) return;
        if (pMatch.matcheableTiles != null && pMatch.ownsPooledList)
        {
            pMatch.matcheableTiles.Clear();
            spareTileLists.Enqueue(pMatch.matcheableTiles);
        }
        pMatch.ownsPooledList = false;
        pMatch.matcheableTiles = null;
        pMatch.toMoveTile = null;
        pMatch.directionToMove = DirectionToMoveTile.None;
        pool.Enqueue(pMatch);
    }

    /// <summary>A record whose tile list was taken with <see cref="TakeTileList"/> (the finders' records); recycling returns it.</summary>
    internal static PossibleMatch CreatePooled(List<AbstractTile> tiles, AbstractTile moveableTile, DirectionToMoveTile dir)
    {
        var m = CreatePossibleMatch(tiles, moveableTile, dir);
        m.ownsPooledList = true;
        return m;
    }

    private bool ownsPooledList;

    /// <summary>Recycles every record of the list; the list keeps its entries.</summary>
    public static void DisposePossibleMatchList(List<PossibleMatch>? listToDispose)
    {
        if (listToDispose == null) return;
        for (var i = 0; i < listToDispose.Count; i++) RecyclePossibleMatch(listToDispose[i]);
    }

    public static void DisposeListOfPossibleMatchesList(List<List<PossibleMatch>>? listToDispose)
    {
        if (listToDispose == null) return;
        for (var i = 0; i < listToDispose.Count; i++) DisposePossibleMatchList(listToDispose[i]);
    }

    public override string ToString() =>
        "PossibleMatch(" + (toMoveTile?.BoardPiece?.BoardPosition.ToString() ?? "none") + " " + directionToMove + ", " + (matcheableTiles?.Count ?? 0) + " tiles)";
}

/// <summary>A possible move with the score the versus opponent gave it.</summary>
public sealed class PossibleMatchAndValue
{
    public PossibleMatch? possibleMatch;
    public int AIValue;

    public PossibleMatchAndValue() { }

    public PossibleMatchAndValue(PossibleMatch? possibleMatch, int aiValue)
    {
        this.possibleMatch = possibleMatch;
        AIValue = aiValue;
    }
}

/// <summary>The possible-move finders in order, by class name; a missing list reads as empty.</summary>
public sealed class AssetPossibleMatchesFinder
{
    public List<SimpleAction>? simpleActions;

    /// <summary>The game's order: lines, squares, L and T shapes, colour bomb with a tile, two power tiles.</summary>
    public static AssetPossibleMatchesFinder Default() => new()
    {
        simpleActions = new List<SimpleAction>
        {
            new(nameof(PossibleLinearMatchesFinder)),
            new(nameof(PossibleSquareMatchesFinder)),
            new(nameof(PossibleHalfCrossMatchesFinder)),
            new(nameof(PossibleColorBombWithNormalMatchesFinder)),
            new(nameof(PossibleTriggerWithTriggerMatchesFinder)),
        },
    };

    public void OnLoaded() => simpleActions ??= new List<SimpleAction>();
}
