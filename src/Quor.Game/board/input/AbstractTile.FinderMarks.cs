// Scratch marks of the match finder: which search last listed the tile, and which group is being merged. A search
// compares the marks with its own stamps instead of scanning lists, so membership tests cost one compare.
public abstract partial class AbstractTile
{
    internal int finderListedStamp;
    internal int finderGroupStamp;
}
