using Quor.Engine.Objects;
using QuorCasual.Game.Effects;

/// <summary>
/// What the covers that hold cells still share: freezing a tile, claiming and blocking cells, placing the neighbour
/// listeners on their border, giving everything back, and the neighbour hit rule.
/// </summary>
public static class CageTraps
{
    private static readonly int[] sideSlots = { 0, 2, 4, 6 };

    /// <summary>
    /// A tile about to be destroyed outside a match (a colour bomb's or the one-colour power-up's victim) counts as a
    /// hit for the square and the irregular panels beside it.
    /// </summary>
    public static void CountOutOfMatch(AbstractTile tile)
    {
        CagePanel.tilesToCountOutOfMatch.Add(tile);
        IrregularCagePanel.tilesToCountOutOfMatch.Add(tile);
    }

    /// <summary>The blast and line effects that cost a panel a life, of the game's family and of the generic one alike.</summary>
    public static bool IsBlastOrLine(DestroyEffect? effect) =>
        effect is QuorDestroyEffect_Bomb or QuorDestroyEffect_Directional or BombDestroyEffect or DirectionalDestroyEffect;

    /// <summary>The tile cannot be matched, destroyed, moved, targeted, shuffled or pulled by gravity, nor take collateral hits.</summary>
    public static void Freeze(AbstractTile tile)
    {
        tile.CanBeMatched = false;
        tile.isDestructible = false;
        tile.isTileUserMoveable = false;
        tile.cantBeTarget = true;
        tile.canBeShuffled = false;
        if (tile.gravity != null) tile.gravity.AffectsGravity = false;
        if (tile is BlockerTile blocker) blocker.hasColateralHits = false;
    }

    /// <summary>Blocks each claimed cell and freezes each tile in them that no cover of the same kind holds yet.</summary>
    public static void Block(List<PanelCachedPieceProperties> claimed, List<CachedTileProperties> trapped, List<AbstractTile> alreadyBlockedTiles)
    {
        foreach (var cached in claimed)
        {
            var cell = cached.piece;
            cell.AllowTileFalling = false;
            cell.IsBlocked = true;
            var tile = cell.Tile;
            if (tile == null || alreadyBlockedTiles.Contains(tile)) continue;
            trapped.Add(new CachedTileProperties(tile));
            alreadyBlockedTiles.Add(tile);
            Freeze(tile);
        }
    }

    /// <summary>Restores the claimed cells' flags, refreshes their links and drops their claims (cells gone are skipped).</summary>
    public static void ReleaseCells(List<PanelCachedPieceProperties> claimed, List<Match3BoardPiece> alreadyBlockedPieces, Action<Match3BoardPiece>? released = null)
    {
        foreach (var cached in claimed)
        {
            if (!cached.piece.IsAlive()) continue;
            cached.piece.AllowTileFalling = cached.allowTileFalling;
            cached.piece.IsBlocked = cached.isBlocked;
        }
        foreach (var cached in claimed)
        {
            if (!cached.piece.IsAlive()) continue;
            cached.piece.UpdateLinks();
            alreadyBlockedPieces.Remove(cached.piece);
            released?.Invoke(cached.piece);
        }
    }

    /// <summary>Writes each trapped tile's snapshot back and drops it from the trapped list.</summary>
    public static void ReleaseTiles(List<CachedTileProperties> trapped, List<AbstractTile> alreadyBlockedTiles)
    {
        foreach (var cached in trapped)
        {
            cached.ResetTile();
            alreadyBlockedTiles.Remove(cached.tile);
        }
    }

    /// <summary>One listener on each border cell of the cover (on its tile when it holds one), registered with the cover's layer.</summary>
    public static void PlaceListeners(List<PanelCachedPieceProperties> cells, List<NeighbourMatchesListener> listeners, ListenersCollection collection, int layer, NeighbourTileEvent handler)
    {
        var mine = new HashSet<Match3BoardPiece>();
        foreach (var cached in cells) mine.Add(cached.piece);
        foreach (var cached in cells)
        {
            var cell = cached.piece;
            var border = false;
            foreach (var slot in sideSlots)
                if (cell.neighbors[slot] is not { } n || !mine.Contains(n)) border = true;
            if (!border) continue;
            var host = cell.Tile != null ? cell.Tile.SceneObject : cell.SceneObject;
            var listener = host.Add<NeighbourMatchesListener>();
            listeners.Add(listener);
            collection.Add(listener, layer);
        }
        foreach (var listener in listeners) listener.OnNeighborTileDestroy += handler;
    }

    public static void RemoveListeners(List<NeighbourMatchesListener> listeners, ListenersCollection collection, NeighbourTileEvent? handler)
    {
        foreach (var listener in listeners)
        {
            if (!listener.IsAlive()) continue;
            listener.OnNeighborTileDestroy -= handler;
            collection.Remove(listener);
            Quor.Engine.Loop.World.Current.Destroy(listener);
        }
        listeners.Clear();
    }

    /// <summary>
    /// A stable board starts a new count: the counted tiles are forgotten, and the auxiliary tile becomes a target
    /// again when every listener of the cover still counts for its layer.
    /// </summary>
    public static void StableBoard(List<AbstractTile> matchedTiles, List<AbstractTile> tilesToCountOutOfMatch, List<NeighbourMatchesListener> listeners,
        ListenersCollection collection, int layer, AbstractTile? auxiliarTile)
    {
        matchedTiles.Clear();
        if (tilesToCountOutOfMatch.Count > 0) tilesToCountOutOfMatch.Clear();
        foreach (var listener in listeners)
            if (!collection.EvaluateIsValidListener(listener, layer)) return;
        if (auxiliarTile.IsAlive()) auxiliarTile!.cantBeTarget = false;
    }

    /// <summary>
    /// The neighbour rule (through a listener that counts for the cover's layer): a tile of a match of three or more, or a tile listed to count outside a match, takes one
    /// life once per group until the next stable board. True when it takes one (the lists are updated).
    /// </summary>
    public static bool CountsAsHit(AbstractTile? tile, NeighbourMatchesListener listener, ListenersCollection collection, int layer,
        List<AbstractTile> matchedTiles, List<AbstractTile> tilesToCountOutOfMatch)
    {
        if (tile == null || matchedTiles.Contains(tile) || !collection.EvaluateIsValidListener(listener, layer)) return false;
        if (tile.IsMatched && tile.matchedWithTiles.Count > 2)
        {
            matchedTiles.AddRange(tile.matchedWithTiles);
            return true;
        }
        if (!tilesToCountOutOfMatch.Contains(tile)) return false;
        matchedTiles.AddRange(tile.matchedWithTiles);
        if (!matchedTiles.Contains(tile)) matchedTiles.Add(tile);
        tilesToCountOutOfMatch.Remove(tile);
        return true;
    }
}
