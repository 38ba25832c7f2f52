using TamblinGames.Core.Utils;

/// <summary>A row of an editor asset: the class it names, with two values only the editor reads.</summary>
[Serializable]
public sealed class SimpleAction
{
    public string action = string.Empty;
    public int actionIdx = -1;
    public string displayAction = string.Empty;

    public SimpleAction() { }

    public SimpleAction(string action) => this.action = action;
}

/// <summary>The ordered list of creation-rule class names; the order is the order in which the rules are asked.</summary>
public sealed class AssetPossibleCombinations
{
    public List<SimpleAction> simpleActions = new();

    /// <summary>The game's rule order. Colour bomb first, so a run of five crossed by a run of four makes a colour bomb;
    /// bomb before line, so an L or T with a run of four makes a bomb.</summary>
    public static AssetPossibleCombinations CreateShipped() => new()
    {
        simpleActions = new List<SimpleAction>
        {
            new(nameof(SpawnColorBomb)), new(nameof(SpawnBomb)), new(nameof(SpawnCrystalBomb)), new(nameof(SpawnDirectionalDestroy)),
        },
    };
}

/// <summary>The answer of a creation rule: the special tile type to create, at the anchor tile.</summary>
public sealed class SpawnAction
{
    // Answers the spawner is done with, for the rules' next answers.
    private static readonly Stack<SpawnAction> spare = new();

    static SpawnAction() => StaticStateRegistry.Register(() => spare.Clear());

    public int type = -1;
    public AbstractTile? tile;
    public bool isCreatedByUser;

    public SpawnAction() { }

    public SpawnAction(int type, AbstractTile? tile)
    {
        this.type = type;
        this.tile = tile;
    }

    /// <summary>An answer for the type at the tile: one given back earlier when there is one, else a new one.</summary>
    public static SpawnAction Take(int type, AbstractTile? tile)
    {
        if (spare.Count == 0) return new SpawnAction(type, tile);
        var a = spare.Pop();
        a.type = type;
        a.tile = tile;
        a.isCreatedByUser = false;
        return a;
    }

    /// <summary>Makes answers ahead until <paramref name="count"/> wait to be taken, as a level loads.</summary>
    public static void Reserve(int count)
    {
        spare.EnsureCapacity(count);
        while (spare.Count < count) spare.Push(new SpawnAction());
    }

    /// <summary>Gives the answer back for reuse; its holder must not read it afterwards.</summary>
    public void Release()
    {
        tile = null;
        spare.Push(this);
    }
}

/// <summary>Base of the creation rules: each decides whether a destroyed match makes its kind of special tile, and where.</summary>
public abstract class AbstractActionForCombinations
{
    public abstract SpawnAction? CheckCombination(List<AbstractTile> match);

    public static int H(AbstractTile t) => t.matchCount[0] + t.matchCount[2];
    public static int V(AbstractTile t) => t.matchCount[1] + t.matchCount[3];

    /// <summary>
    /// The non-blocker tile that came to rest last (the first of equal ones); when no such tile rested after time 0,
    /// the tile the player dragged, else that tile anyway; nothing for an empty list.
    /// </summary>
    public static AbstractTile? ChooseTileWhichLastMoved(List<AbstractTile?> list)
    {
        AbstractTile? best = null;
        var bestTime = -1f;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || t is BlockerTile) continue;
            if (t.timeStoppedMoving > bestTime)
            {
                bestTime = t.timeStoppedMoving;
                best = t;
            }
        }
        if (best != null && best.timeStoppedMoving > 0f) return best;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { wasTappedFirst: true } tapped) return tapped;
        return best;
    }

    public static bool MatchHasTileTappedByUser(List<AbstractTile> match)
    {
        for (var i = 0; i < match.Count; i++)
            if (match[i] is { wasTappedFirst: true }) return true;
        return false;
    }

    public static bool PieceHasTileInMatch(AbstractBoardPiece? piece, List<AbstractTile> match) =>
        piece?.Tile != null && match.Contains(piece.Tile);

    private readonly List<AbstractTile?> scratch = new();

    /// <summary>Makes room for the candidates of a match of up to <paramref name="tiles"/> tiles.</summary>
    public void ReserveTiles(int tiles) => scratch.EnsureCapacity(tiles);

    /// <summary>The anchor: among the whole match when the dragged tile is in it, otherwise among the rule's candidates.</summary>
    protected AbstractTile? ChooseAnchor(List<AbstractTile> match, Func<AbstractTile, bool> candidate)
    {
        scratch.Clear();
        var tapped = MatchHasTileTappedByUser(match);
        for (var i = 0; i < match.Count; i++)
            if (tapped || (match[i] != null && candidate(match[i]))) scratch.Add(match[i]);
        return ChooseTileWhichLastMoved(scratch);
    }
}

/// <summary>A run of five or more through the anchor: colour bomb (type 2).</summary>
public sealed class SpawnColorBomb : AbstractActionForCombinations
{
    private static bool Fits(AbstractTile t) => H(t) > 3 || V(t) > 3;

    // Made with the rule (as a level loads) rather than at the first match of play; so are the other rules' tests.
    private readonly Func<AbstractTile, bool> fits = Fits;

    public override SpawnAction? CheckCombination(List<AbstractTile> match)
    {
        var a = ChooseAnchor(match, fits);
        return a != null && Fits(a) ? SpawnAction.Take(TileTypeAsset.COLORBOMB, a) : null;
    }
}

/// <summary>The anchor where a horizontal and a vertical run of three or four cross: bomb (type 1).</summary>
public sealed class SpawnBomb : AbstractActionForCombinations
{
    private readonly Func<AbstractTile, bool> crossing = static t => H(t) > 1 && V(t) > 1;

    public override SpawnAction? CheckCombination(List<AbstractTile> match)
    {
        var a = ChooseAnchor(match, crossing);
        return a != null && H(a) is 2 or 3 && V(a) is 2 or 3 ? SpawnAction.Take(TileTypeAsset.BOMB, a) : null;
    }
}

/// <summary>More than three tiles of the match on both a horizontal and a vertical run (a 2 by 2 square): crystal bomb (type 5).</summary>
public sealed class SpawnCrystalBomb : AbstractActionForCombinations
{
    private readonly Func<AbstractTile, bool> any = static _ => true;

    public override SpawnAction? CheckCombination(List<AbstractTile> match)
    {
        var a = ChooseAnchor(match, any);
        if (a == null) return null;
        var square = 0;
        for (var i = 0; i < match.Count; i++)
            if (match[i] != null && H(match[i]) > 0 && V(match[i]) > 0) square++;
        return square > 3 ? SpawnAction.Take(TileTypeAsset.CRYSTALBOMB, a) : null;
    }
}

/// <summary>A horizontal run of four through the anchor makes a column tile (type 4); a vertical run of four a row tile (type 3).</summary>
public sealed class SpawnDirectionalDestroy : AbstractActionForCombinations
{
    private readonly Func<AbstractTile, bool> runOfFour = static t => H(t) == 3 || V(t) == 3;

    public override SpawnAction? CheckCombination(List<AbstractTile> match)
    {
        var a = ChooseAnchor(match, runOfFour);
        if (a == null) return null;
        if (H(a) == 3) return SpawnAction.Take(TileTypeAsset.DIRECTIONAL_VER, a);
        return V(a) == 3 ? SpawnAction.Take(TileTypeAsset.DIRECTIONAL_HOR, a) : null;
    }
}
