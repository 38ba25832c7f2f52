using Quor.Engine.Maths;

/// <summary>What one placed tile becomes and the area (both corners included) it may be placed in.</summary>
[Serializable]
public class SpawnTileInRange
{
    public int tileType;
    public int tileColor;
    public int rangeOriginRow;
    public int rangeOriginCol;
    public int rangeEndRow;
    public int rangeEndCol;
}

/// <summary>A watched tile type.</summary>
[Serializable]
public class TileTypeListed
{
    public int type;
}

/// <summary>
/// Keeps a level supplied with tiles of given kinds: on every stable board on which the watched kinds have fallen
/// to <see cref="minAmmountOfTilesBeforeSpawning"/> or fewer, a random number of normal tiles, each inside the area
/// of its entry, are turned into the entries' tiles; a tile placed here is never picked again while it lives. A board controller carried by a level's template
/// (<see cref="LevelTemplates"/>).
/// </summary>
public class SpecificTileInstantiatorController : AbstractBoardController
{
    public List<TileTypeListed> tileTypesToCount = new();
    public int minAmmountOfTilesBeforeSpawning;
    public int minTilesToSpawnRange = 1;
    public int maxTilesToSpawnRange = 1;
    public List<SpawnTileInRange> tilesToSpawn = new();
    public List<AbstractTile> reservedTiles = new();

    private bool subscribed;

    public override void InitComponent()
    {
        if (subscribed) return;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        AbstractTile.OnAnyTileGameObjDestroyed += HandleTileObjectGone;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Match3Logic.OnStableBoard -= HandleOnStableBoard;
            AbstractTile.OnAnyTileGameObjDestroyed -= HandleTileObjectGone;
        }
        subscribed = false;
    }

    /// <summary>
    /// A placed tile whose object went has lived its life: the object is kept to come back as a later tile, which was
    /// not placed here and may be picked like any other.
    /// </summary>
    private void HandleTileObjectGone(AbstractTile tile)
    {
        for (var i = reservedTiles.Count - 1; i >= 0; i--)
            if (ReferenceEquals(reservedTiles[i], tile)) reservedTiles.RemoveAt(i);
    }

    private void HandleOnStableBoard()
    {
        var sum = 0;
        foreach (var listed in tileTypesToCount) sum += TileTypeCount(listed.type);
        if (minAmmountOfTilesBeforeSpawning >= sum) InstantiateTiles();
    }

    /// <summary>Places tiles at once, outside a stable board.</summary>
    public void LaunchLogic() => InstantiateTiles();

    public int TileTypeCount(int type)
    {
        var board = BoardEngineLinks.ActiveRenderer?.boardData;
        if (board == null) return 0;
        var count = 0;
        foreach (var tile in board.GetAllTilesInBoard())
            if (tile.tileType == type) count++;
        return count;
    }

    public void InstantiateTiles()
    {
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return;
        var count = Math.Min(SharedRandom.Range(minTilesToSpawnRange, maxTilesToSpawnRange + 1), tilesToSpawn.Count);
        for (var i = 0; i < count; i++)
        {
            var entry = tilesToSpawn[i];
            var candidates = GetTilesToInstantiateOn(entry);
            if (candidates.Count == 0) continue;
            var picked = candidates[SharedRandom.Range(0, candidates.Count)];
            var cell = picked.BoardPiece!;
            cell.Tile = null;
            picked.BoardPieceRef = null;
            picked.DestroyGameObject();
            reservedTiles.Add(renderer.SpawnSpecificTileAt(cell.BoardPosition, entry.tileType, entry.tileColor, false));
        }
    }

    /// <summary>Normal tiles of the area, row by row, that were not placed here, may be targeted and destroyed, and are not being destroyed.</summary>
    public List<AbstractTile> GetTilesToInstantiateOn(SpawnTileInRange entry)
    {
        var result = new List<AbstractTile>();
        var board = BoardEngineLinks.ActiveRenderer?.boardData;
        if (board != null)
            for (var r = Math.Max(0, entry.rangeOriginRow); r <= entry.rangeEndRow && r < board.numRows; r++)
                for (var c = Math.Max(0, entry.rangeOriginCol); c <= entry.rangeEndCol && c < board.numColumns; c++)
                {
                    var piece = board[r, c];
                    var tile = piece?.Tile;
                    if (piece == null || piece.IsEmpty || piece.IsBorderPiece || tile == null) continue;
                    if (tile.tileType != TileTypeAsset.NORMAL || reservedTiles.Contains(tile) || tile.cantBeTarget || !tile.isDestructible || tile.isDestroying) continue;
                    result.Add(tile);
                }
        if (result.Count == 0) Debug.Log("No possible tile to spawn on the defined range");
        return result;
    }
}
