using Quor.Engine.Objects;

namespace QuorCasual.Game.Effects;

/// <summary>One pair of the crystal bomb's action asset: a goal class name and the action class that serves it.</summary>
[Serializable]
public sealed class PairWinConditionAction
{
    public string winCondition = string.Empty;
    public string action = string.Empty;
    public int winConditionIdx;
    public int actionIdx;
    public string displayAction = string.Empty;
}

/// <summary>
/// The data-driven way of ranking a crystal bomb's candidate targets by goal: goal class names mapped to action
/// classes, a custom action and a custom per-cell search. The crystal bomb keeps one (<see cref="CrystalBombTile"/>'s
/// target search alone chooses its targets).
/// </summary>
public sealed class AssetActionForCrystalBomb
{
    public List<PairWinConditionAction> pairs = new();
    public AbstractCustomActionForCrystalBomb? customAction;
    public AbstractCustomSearchForCrystalBomb? GenericCustomSearchAction;

    /// <summary>The asset is enabled: a missing pair list is made empty.</summary>
    public void OnEnable() => pairs ??= new List<PairWinConditionAction>();

    /// <summary>The actions by class name.</summary>
    public static readonly Dictionary<string, Func<AbstractActionForCrystalBomb>> Actions = new(StringComparer.Ordinal)
    {
        [nameof(CrystalActionBasicTiles)] = static () => new CrystalActionBasicTiles(),
        [nameof(CrystalActionIlluminablePieces)] = static () => new CrystalActionIlluminablePieces(),
        [nameof(CrystalActionQuorWinDropTiles)] = static () => new CrystalActionQuorWinDropTiles(),
        [nameof(CrystalActionWinBattleMode)] = static () => new CrystalActionWinBattleMode(),
        [nameof(CrystalActionWinCollectTiles)] = static () => new CrystalActionWinCollectTiles(),
        [nameof(CrystalActionWinDestroyTiles)] = static () => new CrystalActionWinDestroyTiles(),
    };

    /// <summary>
    /// For each pair, in order, whose goal class is among the level's goals (the first such goal): that goal's data
    /// and the pair's action. Without any match: the first goal's data and <see cref="CrystalActionBasicTiles"/>.
    /// </summary>
    public void GetActionFromWinCondition(MultipleWinConditions? goals, List<object?[]?> conditions, List<string> actions)
    {
        var list = goals?.winConditionsList;
        for (var p = 0; p < pairs.Count && list != null; p++)
            for (var g = 0; g < list.Count; g++)
            {
                if (list[g] == null || list[g].GetType().Name != pairs[p].winCondition) continue;
                conditions.Add(list[g].GetCondition());
                actions.Add(pairs[p].action);
                break;
            }
        if (actions.Count > 0) return;
        conditions.Add(list is { Count: > 0 } ? list[0].GetCondition() : null);
        actions.Add(nameof(CrystalActionBasicTiles));
    }
}

/// <summary>A scene component that offers candidate tiers of its own.</summary>
public abstract class AbstractCustomActionForCrystalBomb : Component
{
    public abstract List<List<AbstractTile>>? GetCustomTargets();
}

/// <summary>A scene component that names, per cell, a tile to rank before the blockers or before the normal tiles.</summary>
public abstract class AbstractCustomSearchForCrystalBomb : Component
{
    public abstract AbstractTile? GetTilesBeforeBlockerTiles(AbstractBoardPiece piece);

    public abstract AbstractTile? GetTilesBeforeNormalTiles(AbstractBoardPiece piece);
}

/// <summary>
/// Base of the goal actions: each fills ranked tiers of candidate tiles (first tier highest) for one goal. Cells are
/// scanned column by column from column 0, each column from row 0.
/// </summary>
public abstract class AbstractActionForCrystalBomb
{
    public const string FAMILY_BLOCKER = "Blocker";

    public AbstractCustomSearchForCrystalBomb? abstractCustomSearchTiles;

    public abstract void GetGoalTargets(object?[]? condition, AbstractTile? ownerTile, List<List<AbstractTile>> candidates);

    protected static BoardData? Grid => BoardEngineLinks.Manager?.boardData;

    /// <summary>The cells of the board, column by column.</summary>
    protected static IEnumerable<AbstractBoardPiece> Cells()
    {
        var grid = Grid;
        if (grid?.grid == null) yield break;
        for (var c = 0; c < grid.numColumns; c++)
            for (var r = 0; r < grid.numRows; r++)
                if (grid[r, c] is { } piece) yield return piece;
    }

    /// <summary>A tile a strike may take: not reserved, not being destroyed, destructible, not moving and not in the last found matches.</summary>
    public static bool IsFreeTile(AbstractTile? tile)
    {
        if (tile == null || tile.cantBeTarget || tile.isDestroying || !tile.isDestructible || tile.IsMoving) return false;
        var finder = BoardEngineLinks.Logic?.matchesFinder;
        return finder == null || !finder.lastFoundMatches.Contains(tile);
    }

    /// <summary>The cell exists and holds a free tile (the cell's own reservation is not looked at).</summary>
    public static bool IsValidTarget(AbstractBoardPiece? piece) => piece != null && IsFreeTile(piece.Tile);

    public static AbstractTile? GetTrigger(AbstractBoardPiece? piece, bool includeCrystalBomb) =>
        IsValidTarget(piece) && piece!.Tile!.isTrigger && (includeCrystalBomb || piece.Tile.tileType != TileTypeAsset.CRYSTALBOMB) ? piece.Tile : null;

    public static AbstractTile? GetNormal(AbstractBoardPiece? piece) => IsValidTarget(piece) && piece!.Tile!.tileType == TileTypeAsset.NORMAL ? piece.Tile : null;

    public static AbstractTile? GetBlocker(AbstractBoardPiece? piece) =>
        IsValidTarget(piece) && FamilyOf(piece!.Tile!) == FAMILY_BLOCKER ? piece.Tile : null;

    public static AbstractTile? GetTileByType(AbstractBoardPiece? piece, string typeKey) =>
        IsValidTarget(piece) && AISearchController.TileTypes()?.GetTileByName(typeKey) is { } type && type >= 0 && piece!.Tile!.tileType == type ? piece.Tile : null;

    protected static string FamilyOf(AbstractTile tile)
    {
        var types = AISearchController.TileTypes();
        return types != null && tile.tileType >= 0 && tile.tileType < types.GetNames().Count ? types.GetTileFamily(tile.tileType) : "";
    }

    /// <summary>Announces cells the crystal bomb should strike as cells (the crystal bomb's own event).</summary>
    public static void TriggerOnTargettingPiecesAndNotTiles(List<AbstractBoardPiece> layeredPieces, AbstractTile ownerTile) =>
        CrystalBombTile.TriggerOnTargettingPiecesAndNotTiles(layeredPieces, ownerTile);

    /// <summary>
    /// The five generic tiers: auxiliary tiles outside cage panels, the custom search's tiles before blockers, the
    /// blockers, the custom search's tiles before normal tiles, the normal tiles.
    /// </summary>
    public void GetGenericTargets(List<List<AbstractTile>> candidates)
    {
        candidates.Clear();
        if (BoardEngineLinks.Manager == null) return;
        var auxiliary = new List<AbstractTile>();
        foreach (var aux in AuxiliarTile.allAuxiliarTiles)
            if (aux.IsAlive() && aux.SceneObject.Parent?.Get<CagePanel>() == null && !aux.cantBeTarget) auxiliary.Add(aux);
        var beforeBlockers = new List<AbstractTile>();
        var blockers = new List<AbstractTile>();
        var beforeNormal = new List<AbstractTile>();
        var normal = new List<AbstractTile>();
        foreach (var cell in Cells())
        {
            if (!IsValidTarget(cell)) continue;
            if (abstractCustomSearchTiles?.GetTilesBeforeBlockerTiles(cell) is { } a) beforeBlockers.Add(a);
            if (GetBlocker(cell) is { } b) blockers.Add(b);
            if (abstractCustomSearchTiles?.GetTilesBeforeNormalTiles(cell) is { } n) beforeNormal.Add(n);
            if (GetNormal(cell) is { } t) normal.Add(t);
        }
        candidates.Add(auxiliary);
        candidates.Add(beforeBlockers);
        candidates.Add(blockers);
        candidates.Add(beforeNormal);
        candidates.Add(normal);
    }

    /// <summary>Every tier of the generic targets reduced to the filter, then the special tiles reduced the same way.</summary>
    protected void AppendFiltered(List<List<AbstractTile>> candidates, Func<AbstractTile, bool> keep, List<AbstractTile> specials)
    {
        var generic = new List<List<AbstractTile>>();
        GetGenericTargets(generic);
        foreach (var tier in generic) candidates.Add(tier.Where(keep).ToList());
        candidates.Add(specials.Where(keep).ToList());
    }

    protected static List<AbstractTile> Specials(bool includeCrystalBomb)
    {
        var list = new List<AbstractTile>();
        foreach (var cell in Cells())
            if (GetTrigger(cell, includeCrystalBomb) is { } t) list.Add(t);
        return list;
    }
}

/// <summary>No tier.</summary>
public sealed class CrystalActionBasicTiles : AbstractActionForCrystalBomb
{
    public override void GetGoalTargets(object?[]? condition, AbstractTile? ownerTile, List<List<AbstractTile>> candidates) => candidates.Clear();
}

/// <summary>Layered cells: the generic tiers and the special tiles, each kept to tiles on layered cells with layers left; those cells are announced.</summary>
public sealed class CrystalActionIlluminablePieces : AbstractActionForCrystalBomb
{
    public override void GetGoalTargets(object?[]? condition, AbstractTile? ownerTile, List<List<AbstractTile>> candidates)
    {
        candidates.Clear();
        var filter = new List<AbstractBoardPiece>();
        foreach (var cell in Cells())
            if (cell.Tile != null && cell is LayeredBoardPiece { NumLayers: > 0 }) filter.Add(cell);
        AppendFiltered(candidates, t => t.BoardPiece != null && filter.Contains(t.BoardPiece), Specials(true));
        var announced = new List<AbstractBoardPiece>();
        foreach (var cell in filter)
        {
            if (cell is Match3BoardPiece { cantBeTarget: true } || cell is Match3BoardPiece { AllowTileFalling: false } || cell.Tile == null) continue;
            if (candidates.Any(tier => tier.Contains(cell.Tile))) announced.Add(cell);
        }
        if (announced.Count > 0 && ownerTile != null) TriggerOnTargettingPiecesAndNotTiles(announced, ownerTile);
    }
}

/// <summary>Drop tiles: the tiers kept to the first free tile below the lowest drop tile, when it is under active gravity.</summary>
public sealed class CrystalActionQuorWinDropTiles : AbstractActionForCrystalBomb
{
    public const string FAMILY_DROPPER = "Dropper";

    public override void GetGoalTargets(object?[]? condition, AbstractTile? ownerTile, List<List<AbstractTile>> candidates)
    {
        candidates.Clear();
        AbstractBoardPiece? lowest = null;
        foreach (var cell in Cells())
            if (cell.Tile is { } t && FamilyOf(t) == FAMILY_DROPPER && (lowest == null || cell.BoardPosition.row > lowest.BoardPosition.row)) lowest = cell;
        AbstractTile? below = null;
        var grid = Grid;
        if (lowest?.Tile is DropTile { gravity.AffectsGravity: true } && grid != null)
        {
            var at = lowest.BoardPosition;
            for (var r = at.row + 1; r < grid.numRows && below == null; r++)
                if (IsFreeTile(grid[r, at.col]?.Tile)) below = grid[r, at.col]!.Tile;
        }
        AppendFiltered(candidates, t => ReferenceEquals(t, below), Specials(true));
    }
}

/// <summary>Versus mode: the special and normal tiles of the battle cells, kept to the opponent's cells, else the unowned, else all.</summary>
public sealed class CrystalActionWinBattleMode : AbstractActionForCrystalBomb
{

    public override void GetGoalTargets(object?[]? condition, AbstractTile? ownerTile, List<List<AbstractTile>> candidates)
    {
        if (BoardEngineLinks.Manager == null) return;
        var specials = new List<AbstractTile>();
        var normals = new List<AbstractTile>();
        var unowned = new List<AbstractTile>();
        var player = new List<AbstractTile>();
        var enemy = new List<AbstractTile>();
        foreach (var cell in Cells())
        {
            if (cell is not BattleBoardPiece battle || battle.Tile == null) continue;
            if (GetTrigger(cell, false) is { } s) specials.Add(s);
            else if (GetNormal(cell) is { } n) normals.Add(n);
            (battle.ownedBy switch { BattleBoardPiece.PieceOwnedBy.player => player, BattleBoardPiece.PieceOwnedBy.enemy => enemy, _ => unowned }).Add(battle.Tile);
        }
        var filter = BattleController.IsEnemyTurnNow() ? player : enemy;
        var filteredSpecials = BattleFilter(specials, filter, unowned);
        var filteredNormals = BattleFilter(normals, filter, unowned);
        candidates.Add(filteredSpecials);
        candidates.Add(filteredNormals);
        if (filter.Count == 0 || ownerTile == null) return;
        var chosen = filteredSpecials.Count > 0 ? filteredSpecials : filteredNormals;
        if (chosen.Count == 0) return;
        TriggerOnTargettingPiecesAndNotTiles(chosen.Where(t => t.BoardPiece != null).Select(t => t.BoardPiece!).ToList(), ownerTile);
    }

    /// <summary>The list's tiles in the filter; when none, those in the second filter; when still none, the whole list.</summary>
    public static List<AbstractTile> BattleFilter(List<AbstractTile> list, List<AbstractTile> filter, List<AbstractTile> secondFilter)
    {
        if (list.Count == 0) return list;
        var first = list.Where(filter.Contains).ToList();
        if (first.Count > 0) return first;
        var second = list.Where(secondFilter.Contains).ToList();
        return second.Count > 0 ? second : list;
    }
}

/// <summary>Collect goals: one tier of the tiles that serve an entry still short of its number.</summary>
public class CrystalActionWinCollectTiles : AbstractActionForCrystalBomb
{
    protected virtual bool Counts(DestroyTilesPair entry) => entry.current < entry.number;

    public override void GetGoalTargets(object?[]? condition, AbstractTile? ownerTile, List<List<AbstractTile>> candidates)
    {
        candidates.Clear();
        var entries = condition is { Length: > 0 } && condition[0] is DestroyTilesPair[] pairs ? pairs : Array.Empty<DestroyTilesPair>();
        var tier = new List<AbstractTile>();
        foreach (var cell in Cells())
        {
            if (!IsValidTarget(cell)) continue;
            var tile = cell.Tile!;
            foreach (var entry in entries)
                if (Counts(entry) && Serves(entry, tile)) tier.Add(tile);
        }
        candidates.Add(tier);
    }

    /// <summary>By colour: a tile of the colour that is not special; otherwise a tile of the type.</summary>
    public static bool Serves(DestroyTilesPair entry, AbstractTile tile) =>
        entry.isByColor ? tile.tileColor == entry.tileColor && !tile.isTrigger : tile.tileType == entry.tileType;
}

/// <summary>Destroy goals: as the collect goals, every entry counted whatever its progress.</summary>
public sealed class CrystalActionWinDestroyTiles : CrystalActionWinCollectTiles
{
    protected override bool Counts(DestroyTilesPair entry) => true;
}

/// <summary>
/// The custom action of recipe missions: one tier of the free tiles that serve the entries of the collect-tiles
/// action triggers in the scene.
/// </summary>
public sealed class CustomRecipeActionForCrystalBomb : AbstractCustomActionForCrystalBomb
{
    public override List<List<AbstractTile>>? GetCustomTargets()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return null;
        var entries = QuorCasual.Game.Match3Engine.LevelControllers.CollectTilesActionController.allCollectTilesActionController
            .Where(trigger => trigger.IsAlive()).Select(trigger => trigger.tilePair).ToList();
        var tier = new List<AbstractTile>();
        for (var c = 0; c < grid.numColumns; c++)
            for (var r = 0; r < grid.numRows; r++)
            {
                var tile = grid[r, c]?.Tile;
                if (!TriggerTile.IsValidTarget(tile)) continue;
                foreach (var entry in entries)
                    if (CrystalActionWinCollectTiles.Serves(entry, tile!)) tier.Add(tile!);
            }
        return new List<List<AbstractTile>> { tier };
    }
}
