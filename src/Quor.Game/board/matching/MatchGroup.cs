/// <summary>
/// A list of matched tiles that knows when it may be used again: a group made by a <see cref="MatchesFinder"/>
/// (<see cref="finder"/> set), or a tile's own list of the tiles it was matched with (no finder).
/// A finder's group is in use while it is listed in the finder's last results, while tiles hold it as their
/// <see cref="AbstractTile.matchedWithTiles"/>, and for good once a holder has kept it
/// (<see cref="AbstractTile.KeepMatchedWithTiles"/>); only then does it go back to its finder, emptied.
/// </summary>
internal sealed class MatchGroup : List<AbstractTile>
{
    internal readonly MatchesFinder? finder;
    /// <summary>Tiles whose <see cref="AbstractTile.matchedWithTiles"/> is this group.</summary>
    internal int tileHolders;
    /// <summary>In the finder's last results (or in those of a search whose results were in use when the next began).</summary>
    internal bool listed;
    /// <summary>A holder keeps the list after its frame: it is never emptied or reused.</summary>
    internal bool kept;
    /// <summary>Back with its finder, waiting to be used again.</summary>
    internal bool free;

    /// <summary>The room a list starts with: a run across a board and the small merged groups fit without growing.</summary>
    internal const int Room = 8;

    internal MatchGroup(int capacity) : base(capacity) { }

    internal MatchGroup(MatchesFinder finder, int capacity) : base(Math.Max(capacity, Room)) => this.finder = finder;

    /// <summary>The tile takes the group as its matched-with list; the list it held lets one holder go.</summary>
    internal static void Hold(AbstractTile tile, List<AbstractTile> group)
    {
        var old = tile.matchedWithTiles;
        if (ReferenceEquals(old, group)) return;
        tile.matchedWithTiles = group;
        if (group is MatchGroup { finder: not null } held) held.tileHolders++;
        LetGo(old);
    }

    /// <summary>One tile no longer holds the list; a finder's group nothing else uses goes back to its finder.</summary>
    internal static void LetGo(List<AbstractTile>? list)
    {
        if (list is not MatchGroup { finder: not null, tileHolders: > 0 } group) return;
        group.tileHolders--;
        group.ReturnIfFree();
    }

    internal void ReturnIfFree()
    {
        if (free || tileHolders > 0 || listed || kept || finder == null) return;
        Clear();
        free = true;
        finder.TakeBack(this);
    }
}
