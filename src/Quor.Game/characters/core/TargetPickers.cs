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
/// skipping cells without a piece or a tile.
/// </summary>
public abstract class AbstractActionForWinCondition
{
    public abstract List<List<AbstractTile>> GetTargets(object? condition);

    /// <summary>Not claimed as a target, not swapping, not being destroyed, not matched and not broken.</summary>
    public static bool IsFree(AbstractTile tile) => !tile.cantBeTarget && !tile.isTileSwitching && !tile.isDestroying && !tile.IsMatched && !tile.isBroken;

    /// <summary>The cells' tiles column by column from column 0, each column from row 0 (the top).</summary>
    public static IEnumerable<AbstractTile> ColumnOrder()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) yield break;
        for (var c = 0; c < grid.numColumns; c++)
            for (var r = 0; r < grid.numRows; r++)
                if (grid[r, c]?.Tile is { } tile && tile.IsAlive()) yield return tile;
    }

    /// <summary>The cells' tiles row by row from row 0, each row from column 0.</summary>
    public static IEnumerable<AbstractTile> RowOrder()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) yield break;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c]?.Tile is { } tile && tile.IsAlive()) yield return tile;
    }

    protected static DestroyTilesPair[] Pairs(object? condition) => condition switch
    {
        DestroyTilesPair[] array => array,
        IEnumerable<DestroyTilesPair> list => list.ToArray(),
        _ => Array.Empty<DestroyTilesPair>(),
    };
}

/// <summary>One group: every Normal tile not claimed as a target, in column order.</summary>
public class SpawnDefault : AbstractActionForWinCondition
{
    public override List<List<AbstractTile>> GetTargets(object? condition) =>
        new() { ColumnOrder().Where(t => t.tileType == TileTypeAsset.NORMAL && !t.cantBeTarget).ToList() };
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
        return new() { RowOrder().Where(t => t.tileType == type).ToList() };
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
        var group = new List<AbstractTile>();
        templates.Clear();
        foreach (var pair in Pairs(condition))
        {
            if (pair.isByColor)
            {
                group.AddRange(ColumnOrder().Where(t => t.tileColor == pair.tileColor && IsFree(t)));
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
        return new() { group };
    }
}

/// <summary>
/// Three groups for a thief: tiles of possible moves toward the goal, free Normal tiles of the goal, any free Normal
/// tile (once per pair). A move is selected once per pair whose kind its tile to move has.
/// </summary>
public class StealWinDestroyTiles : AbstractActionForWinCondition
{
    public override List<List<AbstractTile>> GetTargets(object? condition)
    {
        var pairs = Pairs(condition);
        var moves = GenericListPool<PossibleMatch>.GetList();
        BoardEngineLinks.Manager?.matchesController?.FindPossibleMatches(moves, true);
        var selected = new List<PossibleMatch>();
        foreach (var move in moves)
        {
            if (move.toMoveTile is not { } moving) continue;
            foreach (var pair in pairs)
                if (pair.isByColor ? moving.tileColor == pair.tileColor : moving.tileType == pair.tileType && moving.tileColor == pair.tileColor)
                    selected.Add(move);
        }
        List<AbstractTile> a = new(), b = new(), c = new();
        foreach (var tile in ColumnOrder())
        {
            foreach (var pair in pairs)
            {
                foreach (var move in selected)
                    if (move.matcheableTiles != null)
                        foreach (var matchable in move.matcheableTiles)
                            if (ReferenceEquals(matchable, tile) && IsFree(tile)) a.Add(tile);
                var normalFree = tile.tileType == TileTypeAsset.NORMAL && IsFree(tile);
                if (normalFree && (pair.isByColor ? tile.tileColor == pair.tileColor : tile.tileColor == pair.tileColor && tile.tileType == pair.tileType)) b.Add(tile);
                if (normalFree) c.Add(tile);
            }
        }
        GenericListPool<PossibleMatch>.RecycleList(moves);
        return new() { a, b, c };
    }
}

/// <summary>Marks a character's entry or exit idle point in the world layout.</summary>
public class AuxiliarNodeForCharacters : Component
{
    public enum Edge { Entry = 0, Exit = 1 }

    public Edge edge;
}
