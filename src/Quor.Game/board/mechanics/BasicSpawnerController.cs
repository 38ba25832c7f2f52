using System.Globalization;
using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Objects;

namespace QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

/// <summary>The limits of a spawner of target tiles, set by the level's template.</summary>
public abstract class AbstractSpawnerController : Component
{
    public int ammountTilesToSpawn;
    public int maxTilesOnBoard;
    public TileSpawnRule? spawnRule;
}

/// <summary>
/// Keeps track of a level's target tiles (the types of its rule's entries) while they are on the board, reports
/// each destroyed one to the drop goal, and, while fewer than its maximum are on the board and its total has not
/// been spawned, grants its rule to the spawner cells it may use so that they take those tiles from the common
/// spawn list. The grant is renewed at the first destroyed tile after each target tile spawned.
/// </summary>
public class BasicSpawnerController : AbstractSpawnerController
{
    public const string ON_BOARD_LOG = "NUMBER OF TILES ON BOARD = {0}";

    public int spawnedTiles;
    public List<int> tileTypes = new();
    public Dictionary<int, List<AbstractTile>> tilesOnBoard = new();
    public List<Match3BoardPiece>? spawnersAllowed = new();
    public bool canSpawn;

    public event Action<int>? OnTargetTileDestroyed;

    private bool subscribed;
    private bool levelLoadedSubscribed;
    private Action? levelLoadedHandler;
    private Action<AbstractTile>? spawnedHandler;
    private Action<AbstractTile>? destroyedHandler;

    protected override void OnCreate()
    {
        levelLoadedHandler ??= HandleOnLevelLoaded;
        spawnedHandler ??= HandleOnSpawnedTile;
        destroyedHandler ??= HandleOnAnyTileDestroyed;
        Match3Logic.OnLevelLoaded += levelLoadedHandler;
        levelLoadedSubscribed = true;
        TileSpawnerBehavior.OnSpawnedTile += spawnedHandler;
        Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        subscribed = true;
        LoadTileTypes();
    }

    protected override void OnDestroy()
    {
        StopFollowingLevelLoaded();
        if (!subscribed) return;
        subscribed = false;
        TileSpawnerBehavior.OnSpawnedTile -= spawnedHandler;
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
    }

    /// <summary>The target types: those of the rule's entries that name a tile, in entry order.</summary>
    public void LoadTileTypes()
    {
        tileTypes.Clear();
        if (spawnRule?.ruleEntries == null) return;
        foreach (var entry in spawnRule.ruleEntries)
        {
            var type = entry.tileToSpawn != null ? entry.tileToSpawn.tileType : entry.spawnType;
            if (type >= 0) tileTypes.Add(type);
        }
    }

    private void StopFollowingLevelLoaded()
    {
        if (!levelLoadedSubscribed) return;
        levelLoadedSubscribed = false;
        Match3Logic.OnLevelLoaded -= levelLoadedHandler;
    }

    /// <summary>Once: every target tile on the board, in board order, starts being tracked.</summary>
    public void HandleOnLevelLoaded()
    {
        StopFollowingLevelLoaded();
        LoadTileTypes();
        tilesOnBoard = new Dictionary<int, List<AbstractTile>>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid != null)
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    if (grid[r, c]?.Tile is not { } tile) continue;
                    foreach (var type in tileTypes)
                        if (tile.tileType == type) Track(tile);
                }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, ON_BOARD_LOG, GetSpawnedTilesCount()), this);
    }

    /// <summary>A target tile from a spawner cell: the grant ends until the next destroyed tile renews it.</summary>
    public void HandleOnSpawnedTile(AbstractTile tile)
    {
        if (!tileTypes.Contains(tile.tileType)) return;
        canSpawn = false;
        spawnedTiles++;
        Track(tile);
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        var director = BoardEngineLinks.TurnDirector;
        if (director == null) TileDestroyed(tile);
        else director.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => TileDestroyed(tile));
    }

    /// <summary>Renews the grant within the limits (the count still holds the destroyed tile), then reports a tracked tile.</summary>
    public void TileDestroyed(AbstractTile tile)
    {
        if (!canSpawn && ammountTilesToSpawn >= 1 && spawnedTiles < ammountTilesToSpawn && GetSpawnedTilesCount() < maxTilesOnBoard)
        {
            canSpawn = true;
            SetAllSpawnersSpecialSpawnRule();
        }
        if (tilesOnBoard.TryGetValue(tile.tileType, out var tracked) && tracked.Remove(tile)) SendTileDestroyedEvent(tile.tileType);
    }

    public int GetSpawnedTilesCount()
    {
        var count = 0;
        foreach (var list in tilesOnBoard.Values) count += list.Count;
        return count;
    }

    /// <summary>The allowed spawner cells (every one when none is listed) take this rule; the others their own first rule.</summary>
    public void SetAllSpawnersSpecialSpawnRule()
    {
        var cells = BoardEngineLinks.Logic?.tileSpawners;
        if (cells == null || spawnRule == null) return;
        foreach (var cell in cells)
        {
            if (cell?.Get<TileSpawnerBehavior>() is not { } spawner) continue;
            if (spawnersAllowed == null || spawnersAllowed.Count == 0 || spawnersAllowed.Contains(cell)) spawner.specialSpawnRule = spawnRule;
            else if (spawner.tileSpawnRules.Count > 0) spawner.specialSpawnRule = spawner.tileSpawnRules[0];
        }
    }

    public void SendTileDestroyedEvent(int type) => OnTargetTileDestroyed?.Invoke(type);

    private void Track(AbstractTile tile)
    {
        if (!tilesOnBoard.TryGetValue(tile.tileType, out var list)) tilesOnBoard[tile.tileType] = list = new List<AbstractTile>();
        if (!list.Contains(tile)) list.Add(tile);
    }
}
