using Quor.Engine.Objects;
/// <summary>
/// Counts the matches beside a tile: every tile destroyed in one of its four side cells is reported once (once per life of a tile object), and each
/// such tile of a matched group of more than two counts as a near match; after <see cref="numMatches"/> near
/// matches the counter reports completion and counts again from zero.
/// </summary>
public sealed class NearListenerHelper : IDisposable
{
    public readonly AbstractTile owner;
    public readonly NeighbourMatchesListener matchesListener;
    public readonly int numMatches;
    public int currentMatches;
    public int globalMatches;
    public readonly List<AbstractTile> tilesAffected = new();

    public event Action<AbstractTile>? OnNearTileDestroyed;
    public event Action<AbstractTile>? OnNearMatchReceived;
    public event Action? OnNearMatchesCompleted;

    /// <summary>Takes the owner's neighbour listener, or adds one, and follows its neighbour-destroyed event.</summary>
    public NearListenerHelper(AbstractTile owner, int numMatches = 1)
    {
        this.owner = owner;
        this.numMatches = numMatches;
        matchesListener = owner.Get<NeighbourMatchesListener>() ?? owner.SceneObject.Add<NeighbourMatchesListener>();
        matchesListener.OnNeighborTileDestroy += Listener_OnNeighborTileDestroy;
        AbstractTile.OnAnyTileGameObjDestroyed += ForgetTile;
    }

    /// <summary>
    /// A tile object went (it may come back as a later tile): the tile it was has been handled for good, so the object
    /// is reported afresh as the tile it becomes.
    /// </summary>
    private void ForgetTile(AbstractTile tile)
    {
        var affected = tilesAffected;
        for (var i = affected.Count - 1; i >= 0; i--)
            if (ReferenceEquals(affected[i], tile)) affected.RemoveAt(i);
    }

    public void Listener_OnNeighborTileDestroy(NeighbourMatchesListener listener, Match3BoardPiece? cell, AbstractTile? tile)
    {
        if (tile == null || tilesAffected.Contains(tile)) return;
        OnNearTileDestroyed?.Invoke(tile);
        if (tile.IsMatched && tile.matchedWithTiles.Count > 2) IncrementMatches(tile);
        tilesAffected.Add(tile);
    }

    public void IncrementMatches(AbstractTile tile)
    {
        currentMatches++;
        globalMatches++;
        OnNearMatchReceived?.Invoke(tile);
        if (currentMatches < numMatches) return;
        currentMatches = 0;
        OnNearMatchesCompleted?.Invoke();
    }

    /// <summary>Stops following the listener when it still exists, and the tile objects that go.</summary>
    public void Dispose()
    {
        AbstractTile.OnAnyTileGameObjDestroyed -= ForgetTile;
        if (matchesListener.IsAlive()) matchesListener.OnNeighborTileDestroy -= Listener_OnNeighborTileDestroy;
    }
}
