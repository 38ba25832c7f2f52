using Quor.Engine.Objects;
/// <summary>Locking and giving back the tiles a scripted lesson keeps out of play.</summary>
public static class ScriptedTutorialBoard
{
    /// <summary>Saves the tile's flags, switches its collider off and makes it unmoveable (and, unless asked, unmatchable).</summary>
    public static void Lock(AbstractTile tile, List<OriginalLockedTileValues> saved, bool matchable)
    {
        saved.Add(new OriginalLockedTileValues(tile, tile.IsUserMoveable, tile.CanBeMatched));
        // The collider is switched directly: the tile's own deactivation may switch it back on after a while.
        if (tile.cachedCollider != null) tile.cachedCollider.Enabled = false;
        tile.IsUserMoveable = false;
        if (!matchable) tile.CanBeMatched = false;
    }

    /// <summary>Every saved tile that still exists gets its collider and its two flags back; the list is kept.</summary>
    public static void Restore(List<OriginalLockedTileValues> saved)
    {
        foreach (var entry in saved)
        {
            if (!entry.tile.IsAlive()) continue;
            entry.tile.ActivateCollider();
            entry.tile.IsUserMoveable = entry.isTileUserMoveable;
            entry.tile.CanBeMatched = entry.CanBeMatched;
        }
    }
}
