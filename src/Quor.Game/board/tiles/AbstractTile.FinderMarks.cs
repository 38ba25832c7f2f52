// Scratch marks of the match finder: which search last listed the tile, and which group is being merged. A search
// compares the marks with its own stamps instead of scanning lists, so membership tests cost one compare.
public abstract partial class AbstractTile
{
    internal int finderListedStamp;
    internal int finderGroupStamp;
    // The search's index of groups by tile: valid while finderIndexStamp is the index's stamp, the tile's first
    // entry in the finder's entry chains; and a mark for building the tile's list of tiles it matched with.
    internal int finderIndexStamp;
    internal int finderFirstEntry;
    internal int finderWithStamp;

    // Read once per search, when the counters are reset: whether the tile is matchable and whether it is a power
    // tile committed to a combination. Nothing a search does changes either.
    internal bool finderMatchable;
    internal bool finderCombined;
}
