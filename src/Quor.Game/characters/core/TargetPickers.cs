using Quor.Engine.Objects;
using QuorCasual.Game.Effects;
using TamblinGames.Core.Utils;

/// <summary>
/// A character's table from goal class names to target pickers; the first pair whose goal the level has names the
/// picker. Pickers are made by class name from the closed table <see cref="Pickers"/>.
/// </summary>
[Serializable]
public sealed class AssetActionForWinCondition
{
    public List<PairWinConditionAction> pairs = new();

    /// <summary>The asset is enabled: a missing pair list is made empty.</summary>
    public void OnEnable() => pairs ??= new List<PairWinConditionAction>();

    public AssetActionForWinCondition Add(string winCondition, string action)
    {
        pairs.Add(new PairWinConditionAction { winCondition = winCondition, action = action, winConditionIdx = -1, actionIdx = -1 });
        return this;
    }

    public static readonly IReadOnlyDictionary<string, Func<AbstractActionForWinCondition>> Pickers = new Dictionary<string, Func<AbstractActionForWinCondition>>(StringComparer.Ordinal)
    {
        [nameof(SpawnDefault)] = static () => new SpawnDefault(),
        [nameof(StealDefault)] = static () => new StealDefault(),
        [nameof(SpawnWinDestroyTiles)] = static () => new SpawnWinDestroyTiles(),
        [nameof(StealWinDestroyTiles)] = static () => new StealWinDestroyTiles(),
        [nameof(DestroyInmortalBlocker)] = static () => new DestroyInmortalBlocker(),
    };

    /// <summary>The picker of that class name; none for a name the table lacks.</summary>
    public static AbstractActionForWinCondition? Create(string name) => Pickers.TryGetValue(name, out var make) ? make() : null;
}

/// <summary>
/// Chooses a character's candidate tiles for one goal: groups in decreasing preference; a group may be empty and
/// may hold a tile more than once (repetitions weight a random pick). Boards are scanned on the active board's grid,
/// skipping cells without a piece or a tile. A picker keeps its groups and fills them again on each call, so the
/// answer is valid until its next call; it holds nothing else from one call to the next.
/// </summary>
public abstract class AbstractActionForWinCondition
{
    private readonly List<List<AbstractTile>> groups = new();
    private readonly List<List<AbstractTile>> spare = new();
    private readonly List<AbstractTile> scan = new();

    public abstract List<List<AbstractTile>> GetTargets(object? condition);

    /// <summary>How many groups <see cref="GetTargets"/> answers.</summary>
    protected virtual int GroupCount => 1;

    /// <summary>
    /// Room for a board of <paramref name="cells"/> cells and the goal <paramref name="condition"/>, made with the
    /// character: the kept lists hold every tile once per goal pair, so the first turns on such a board grow none.
    /// </summary>
    public void MakeRoom(int cells, object? condition)
    {
        var room = cells * Math.Max(1, Pairs(condition).Count);
        scan.EnsureCapacity(cells);
        groups.EnsureCapacity(GroupCount);
        spare.EnsureCapacity(GroupCount);
        while (groups.Count + spare.Count < GroupCount) spare.Add(new List<AbstractTile>(room));
        for (var i = 0; i < spare.Count; i++) spare[i].EnsureCapacity(room);
        for (var i = 0; i < groups.Count; i++) groups[i].EnsureCapacity(room);
        MakeOwnRoom(room);
    }

    /// <summary>Room in a kind's own kept lists for <paramref name="room"/> entries.</summary>
    protected virtual void MakeOwnRoom(int room) { }

    /// <summary>Not claimed as a target, not swapping, not being destroyed, not matched and not broken.</summary>
    public static bool IsFree(AbstractTile tile) => !tile.cantBeTarget && !tile.isTileSwitching && !tile.isDestroying && !tile.IsMatched && !tile.isBroken;

    /// <summary>Into <paramref name="into"/>, the cells' tiles column by column from column 0, each column from row 0 (the top).</summary>
    public static void ColumnOrder(List<AbstractTile> into) => Scan(into, true);

    /// <summary>Into <paramref name="into"/>, the cells' tiles row by row from row 0, each row from column 0.</summary>
    public static void RowOrder(List<AbstractTile> into) => Scan(into, false);

    private static void Scan(List<AbstractTile> into, bool byColumn)
    {
        into.Clear();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        var outer = byColumn ? grid.numColumns : grid.numRows;
        var inner = byColumn ? grid.numRows : grid.numColumns;
        for (var o = 0; o < outer; o++)
            for (var i = 0; i < inner; i++)
                if ((byColumn ? grid[i, o] : grid[o, i])?.Tile is { } tile && tile.IsAlive()) into.Add(tile);
    }

    /// <summary>The board's tiles in column order, in the picker's kept list.</summary>
    protected List<AbstractTile> TilesByColumn()
    {
        ColumnOrder(scan);
        return scan;
    }

    /// <summary>The board's tiles in row order, in the picker's kept list.</summary>
    protected List<AbstractTile> TilesByRow()
    {
        RowOrder(scan);
        return scan;
    }

    /// <summary>The picker's answer made ready for <paramref name="count"/> groups, each empty.</summary>
    protected List<List<AbstractTile>> Groups(int count)
    {
        // Each group is handed back to the spare ones first: a caller may have changed the answer's list itself.
        foreach (var group in groups) spare.Add(group);
        groups.Clear();
        for (var i = 0; i < count; i++)
        {
            List<AbstractTile> group;
            if (spare.Count > 0)
            {
                group = spare[^1];
                spare.RemoveAt(spare.Count - 1);
                group.Clear();
            }
            else group = new List<AbstractTile>();
            groups.Add(group);
        }
        return groups;
    }

    protected static IReadOnlyList<DestroyTilesPair> Pairs(object? condition) => condition switch
    {
        DestroyTilesPair[] array => array,
        IReadOnlyList<DestroyTilesPair> list => list,
        IEnumerable<DestroyTilesPair> list => list.ToArray(),
        _ => Array.Empty<DestroyTilesPair>(),
    };
}

/// <summary>One group: every Normal tile not claimed as a target, in column order.</summary>
public class SpawnDefault : AbstractActionForWinCondition
{
    public override List<List<AbstractTile>> GetTargets(object? condition)
    {
        var answer = Groups(1);
        foreach (var t in TilesByColumn())
            if (t.tileType == TileTypeAsset.NORMAL && !t.cantBeTarget) answer[0].Add(t);
        return answer;
    }
}

/// <summary>The same group as <see cref="SpawnDefault"/>.</summary>
public class StealDefault : SpawnDefault
{
}

/// <summary>One group: every tile of the type registered as "InmortalBlocker", in row order (empty without that type).</summary>
public class DestroyInmortalBlocker : AbstractActionForWinCondition
{
    public const string TILE_NAME = "InmortalBlocker";

    public override List<List<AbstractTile>> GetTargets(object? condition)
    {
        var type = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName(TILE_NAME) ?? -1;
        var answer = Groups(1);
        foreach (var t in TilesByRow())
            if (t.tileType == type) answer[0].Add(t);
        return answer;
    }
}

/// <summary>
/// One group for the goal pairs in order: a pair by colour adds the free tiles of its colour on the board; a pair
/// by type names the board's tile templates of its type, which are not tiles on the board and so are handed over in
/// <see cref="templates"/>.
/// </summary>
public class SpawnWinDestroyTiles : AbstractActionForWinCondition
{
    public const string MISSING_TEMPLATE = "Hay una referencia de tilesPrefab en tablero sin asignar";

    public readonly List<TilePrefab> templates = new();

    public override List<List<AbstractTile>> GetTargets(object? condition)
    {
        var answer = Groups(1);
        var group = answer[0];
        templates.Clear();
        var pairs = Pairs(condition);
        for (var p = 0; p < pairs.Count; p++)
        {
            var pair = pairs[p];
            if (pair.isByColor)
            {
                foreach (var t in TilesByColumn())
                    if (t.tileColor == pair.tileColor && IsFree(t)) group.Add(t);
                continue;
            }
            var prefabs = BoardEngineLinks.ActiveRenderer?.tilesPrefabs ?? Array.Empty<TilePrefab?>();
            foreach (var prefab in prefabs)
            {
                if (prefab == null)
                {
                    Debug.LogError(MISSING_TEMPLATE);
                    continue;
                }
                if (prefab.tileType == pair.tileType) templates.Add(prefab);
            }
        }
        return answer;
    }
}

/// <summary>
/// Three groups for a thief: tiles of possible moves toward the goal, free Normal tiles of the goal, any free Normal
/// tile (once per pair). A move is selected once per pair whose kind its tile to move has.
/// </summary>
public class StealWinDestroyTiles : AbstractActionForWinCondition
{
    private readonly List<PossibleMatch> selected = new();
    // The board's possible moves of one call, kept for the next: every cell's tile may move four ways.
    private readonly List<PossibleMatch> moves = new();

    protected override int GroupCount => 3;

    protected override void MakeOwnRoom(int room)
    {
        selected.EnsureCapacity(room);
        moves.EnsureCapacity(room * 4);
    }

    public override List<List<AbstractTile>> GetTargets(object? condition)
    {
        var pairs = Pairs(condition);
        moves.Clear();
        BoardEngineLinks.Manager?.matchesController?.FindPossibleMatches(moves, true);
        selected.Clear();
        foreach (var move in moves)
        {
            if (move.toMoveTile is not { } moving) continue;
            for (var p = 0; p < pairs.Count; p++)
            {
                var pair = pairs[p];
                if (pair.isByColor ? moving.tileColor == pair.tileColor : moving.tileType == pair.tileType && moving.tileColor == pair.tileColor)
                    selected.Add(move);
            }
        }
        var answer = Groups(3);
        List<AbstractTile> a = answer[0], b = answer[1], c = answer[2];
        foreach (var tile in TilesByColumn())
        {
            for (var p = 0; p < pairs.Count; p++)
            {
                var pair = pairs[p];
                foreach (var move in selected)
                    if (move.matcheableTiles != null)
                        foreach (var matchable in move.matcheableTiles)
                            if (ReferenceEquals(matchable, tile) && IsFree(tile)) a.Add(tile);
                var normalFree = tile.tileType == TileTypeAsset.NORMAL && IsFree(tile);
                if (normalFree && (pair.isByColor ? tile.tileColor == pair.tileColor : tile.tileColor == pair.tileColor && tile.tileType == pair.tileType)) b.Add(tile);
                if (normalFree) c.Add(tile);
            }
        }
        selected.Clear();
        // The search's records are the receiver's to give back.
        PossibleMatch.DisposePossibleMatchList(moves);
        moves.Clear();
        return answer;
    }
}

/// <summary>Marks a character's entry or exit idle point in the world layout.</summary>
public class AuxiliarNodeForCharacters : Component
{
    public enum Edge { Entry = 0, Exit = 1 }

    public Edge edge;
}
