public delegate void MatchesFinderEventHandler(MatchesFinder finder);

/// <summary>
/// Searches the whole active board for matches: 2×2 squares of one colour and runs of three or more in a column or a
/// row. Matched tiles get their run counters (<see cref="AbstractTile.matchCount"/>, Left 0, Top 1, Right 2, Bottom 3),
/// their group (<see cref="AbstractTile.matchedWithTiles"/>) and, outside undo mode, the matched and claimed flags.
/// Results stay valid until the next search on the same finder.
/// Groups are listed squares first (by top-left cell, rows from the top, columns from the left), then column runs,
/// then row runs, minus those removed as redundant or absorbed by the merge of groups that share tiles.
/// Cost: linear in the cells and in the matches found; the redundant-group removal and the merge find the groups a
/// tile belongs to through an index by tile instead of comparing every group with every other.
/// Allocation: the result lists, the batch and the group lists are reused. A group (<see cref="MatchGroup"/>) comes
/// back to the finder when nothing uses it any more: it is out of the last results (the next search began while no
/// one was using them, see <see cref="BeginResultsUse"/>), no tile holds it as its
/// <see cref="AbstractTile.matchedWithTiles"/> (the merged groups) and no holder kept it. A group dropped as redundant
/// or absorbed without absorbing comes back at once. Once the spare groups cover what a search needs, a search
/// allocates nothing. The group lists are the finder's own, not the shared list pool's: taken from there they would
/// leave the pool to the other searches to refill.
/// </summary>
public sealed partial class MatchesFinder
{
    /// <summary>Raised at the end of a search that matched at least one tile.</summary>
    public static event MatchesFinderEventHandler? OnBoardMatchesFound;

    // Stamps shared by every finder, so a mark left by one finder never passes for another's.
    private static int stampCounter;

    public List<AbstractTile> lastFoundMatches;
    public List<List<AbstractTile>> lastFoundAllMatchesCollection;
    public List<AbstractTile> matchesBatch;
    public bool isUndoing;

    private readonly Action<AbstractBoardPiece?> resetMatchCountAction;
    // The merge's lists and queue are made with room for the groups of a cascade, so that a first merge grows none.
    private const int MergeRoom = 16;
    private readonly List<List<AbstractTile>> absorbers = new(MergeRoom);
    private readonly List<List<AbstractTile>> absorbed = new(MergeRoom);
    private readonly Stack<MatchGroup> spareGroups = new();
    // Callers going through the last results (the match destroy); a search started meanwhile leaves them as they are.
    private int resultsInUse;
    private int listedStamp;
    // The index of groups by tile: entry e names group entryGroup[e], the next entry of the same tile is entryNext[e].
    private int[] entryGroup = new int[256];
    private int[] entryNext = new int[256];
    private int entryCount;
    private int indexStamp;
    // Per group of the collection (by position): dropped or absorbed, an absorber, the scan that last queued it.
    private bool[] groupDropped = new bool[64];
    private bool[] groupAbsorbs = new bool[64];
    private int[] groupQueued = new int[64];
    private readonly PriorityQueue<int, int> mergeQueue = new(MergeRoom);
    // What the last search that found nothing read of each cell (its tile and that tile's matchability inputs), and
    // the stamp of that search; see FindMatchesIfChanged.
    private AbstractBoardPiece?[,]? quietGrid;
    private AbstractTile?[] quietTiles = Array.Empty<AbstractTile?>();
    private int[] quietKeys = Array.Empty<int>();
    private int quietRows, quietCols, quietStamp = -1;

    public MatchesFinder()
    {
        lastFoundMatches = new List<AbstractTile>(32);
        lastFoundAllMatchesCollection = new List<List<AbstractTile>>();
        matchesBatch = new List<AbstractTile>(10);
        resetMatchCountAction = ResetMatchCount;
    }

    private static void ResetMatchCount(AbstractBoardPiece? piece) => piece?.Tile?.ResetMatchCountDirections();

    /// <summary>
    /// The counters of every tile on the grid back to 0 (the walk of <see cref="BoardData.ApplyActionToAll"/>,
    /// inlined), and each tile's matchability read once for the passes.
    /// </summary>
    private static void ResetMatchCounts(AbstractBoardPiece?[,] grid, int rows, int cols)
    {
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var tile = grid[r, c]?.Tile;
                if (tile == null) continue;
                tile.ResetMatchCountDirections();
                ReadMatchability(tile);
            }
    }

    private static void ReadMatchability(AbstractTile? tile)
    {
        if (tile == null) return;
        tile.finderMatchable = tile.CanBeMatched;
        tile.finderCombined = IsCombined(tile);
    }

    /// <summary><see cref="AbstractTile.IsMatchWith"/> from the values read at the start of the search.</summary>
    private static bool MatchesInSearch(AbstractTile a, AbstractTile b) =>
        a.finderMatchable && b.finderMatchable && a.tileColor == b.tileColor && !a.finderCombined && !b.finderCombined;

    /// <summary>The counter reset as the grid's walk with the cached action, for callers that hold only a board.</summary>
    public void ResetMatchCounts(BoardData board) => board.ApplyActionToAll(resetMatchCountAction);

    /// <summary>Searches the engine's active board; true when at least one tile was matched. Synchronous.</summary>
    public bool FindMatches(bool _isUndoing)
    {
        isUndoing = _isUndoing;
        ClearResults();

        var board = BoardEngineLinks.Manager?.boardData;
        var grid = board?.grid;
        if (board == null || grid == null) return false;

        var rows = Math.Min(board.numRows, grid.GetLength(0));
        var cols = Math.Min(board.numColumns, grid.GetLength(1));
        ResetMatchCounts(grid, rows, cols);

        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                if (grid[r, c] == null) continue;
                CheckForSquareMatches(grid, r, c, rows, cols);
                if (matchesBatch.Count >= 4) CollectQuadNewFoundMatches(matchesBatch);
                matchesBatch.Clear();
            }

        for (var c = 0; c < cols; c++) FindRuns(grid, c, rows, true);
        for (var r = 0; r < rows; r++) FindRuns(grid, r, cols, false);

        RemoveRedundantMatches();
        MergeSeparatedMatches();

        if (lastFoundMatches.Count > 0) OnBoardMatchesFound?.Invoke(this);
        return lastFoundMatches.Count > 0;
    }

    /// <summary>The last results are given up as a search would begin: afterwards no match is listed.</summary>
    public void ClearResults()
    {
        lastFoundMatches.Clear();
        ReleaseResults();
        lastFoundAllMatchesCollection.Clear();
        matchesBatch.Clear();
        listedStamp = ++stampCounter;
    }

    /// <summary>
    /// The search after a swap: the whole board is searched (its matches are then destroyed) when one of the two
    /// swapped tiles is in a match; otherwise the answer is known without searching, and the results are cleared.
    /// </summary>
    public bool FindMatchesAfterSwap(AbstractTile first, AbstractTile? second)
    {
        if (IsInMatch(first) || (second != null && IsInMatch(second))) return FindMatches(false);
        isUndoing = false;
        ClearResults();
        return false;
    }

    /// <summary>
    /// <see cref="FindMatches"/> outside undo mode, except that it answers false without searching when no search of
    /// any finder has run since this finder's last one, that search found nothing, and no cell has changed its tile,
    /// or the colour or matchability of its tile, since: every value the search reads is then what it was, so its
    /// answer would be too. For checks that ask again, frame after frame, of a board that is waiting to settle.
    /// </summary>
    public bool FindMatchesIfChanged()
    {
        if (quietStamp == stampCounter && SameAsQuietSearch()) return false;
        var found = FindMatches(false);
        if (found) quietStamp = -1;
        else RememberQuietSearch();
        return found;
    }

    private static int KeyOf(AbstractTile tile) =>
        tile.tileColor << 4 | (tile.canHaveColor ? 1 : 0) | (tile.canBeSquareMatched ? 2 : 0) | (tile.CanBeMatched ? 4 : 0) | (IsCombined(tile) ? 8 : 0);

    private bool SameAsQuietSearch()
    {
        var board = BoardEngineLinks.Manager?.boardData;
        var grid = board?.grid;
        if (board == null || grid == null || !ReferenceEquals(grid, quietGrid)) return false;
        var rows = Math.Min(board.numRows, grid.GetLength(0));
        var cols = Math.Min(board.numColumns, grid.GetLength(1));
        if (rows != quietRows || cols != quietCols) return false;
        var i = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++, i++)
            {
                var piece = grid[r, c];
                var tile = piece?.Tile;
                if (!ReferenceEquals(tile, quietTiles[i])) return false;
                if ((piece == null ? -1 : tile == null ? 0 : KeyOf(tile)) != quietKeys[i]) return false;
            }
        return true;
    }

    private void RememberQuietSearch()
    {
        quietStamp = -1;
        var board = BoardEngineLinks.Manager?.boardData;
        var grid = board?.grid;
        if (board == null || grid == null) return;
        var rows = Math.Min(board.numRows, grid.GetLength(0));
        var cols = Math.Min(board.numColumns, grid.GetLength(1));
        if (quietTiles.Length < rows * cols)
        {
            quietTiles = new AbstractTile?[rows * cols];
            quietKeys = new int[rows * cols];
        }
        var i = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++, i++)
            {
                var piece = grid[r, c];
                var tile = piece?.Tile;
                quietTiles[i] = tile;
                quietKeys[i] = piece == null ? -1 : tile == null ? 0 : KeyOf(tile);
            }
        quietGrid = grid;
        quietRows = rows;
        quietCols = cols;
        quietStamp = stampCounter;
    }

    /// <summary>
    /// The last results are being gone through (their groups handed to listeners): a search started before
    /// <see cref="EndResultsUse"/> makes new groups and leaves these to their holders for good.
    /// </summary>
    public void BeginResultsUse() => resultsInUse++;

    public void EndResultsUse() => resultsInUse = Math.Max(0, resultsInUse - 1);

    /// <summary>The last results' groups leave the results; those nothing else uses come back.</summary>
    private void ReleaseResults()
    {
        if (resultsInUse > 0) return;
        var all = lastFoundAllMatchesCollection;
        for (var g = 0; g < all.Count; g++)
        {
            if (all[g] is not MatchGroup group || !ReferenceEquals(group.finder, this)) continue;
            group.listed = false;
            group.ReturnIfFree();
        }
    }

    internal void TakeBack(MatchGroup group) => spareGroups.Push(group);

    /// <summary>Spare groups ready for the searches to come (see <see cref="ReserveGroups"/>).</summary>
    public int SpareGroupCount => spareGroups.Count;

    /// <summary>
    /// Makes spare groups ahead until <paramref name="count"/> wait, so that the groups a board's matches hold (a
    /// matched tile keeps its group until it is brought back) come from them instead of being made in play; the
    /// results get room for as many groups and tiles, and the record of a search that found nothing room for as many
    /// cells (a board passes its cell count).
    /// </summary>
    public void ReserveGroups(int count)
    {
        lastFoundAllMatchesCollection.EnsureCapacity(count);
        lastFoundMatches.EnsureCapacity(count);
        if (quietTiles.Length < count)
        {
            quietTiles = new AbstractTile?[count];
            quietKeys = new int[count];
        }
        spareGroups.EnsureCapacity(count);
        while (spareGroups.Count < count) spareGroups.Push(new MatchGroup(this, MatchGroup.Room) { free = true });
    }

    private MatchGroup NewGroup(int capacity)
    {
        if (spareGroups.Count == 0) return new MatchGroup(this, capacity) { listed = true };
        var group = spareGroups.Pop();
        group.free = false;
        group.listed = true;
        return group;
    }

    /// <summary>The square whose top-left corner is the cell, on the cell's own grid.</summary>
    public void CheckForSquareMatches(AbstractBoardPiece piece)
    {
        var board = piece.Board;
        if (board?.grid == null)
        {
            matchesBatch.Clear();
            return;
        }
        var rows = Math.Min(board.numRows, board.grid.GetLength(0));
        var cols = Math.Min(board.numColumns, board.grid.GetLength(1));
        var pos = piece.BoardPosition;
        for (var r = pos.row; r <= pos.row + 1 && r < rows; r++)
            for (var c = pos.col; c <= pos.col + 1 && c < cols; c++)
                if (r >= 0 && c >= 0) ReadMatchability(board.grid[r, c]?.Tile);
        CheckForSquareMatches(board.grid, pos.row, pos.col, rows, cols);
    }

    /// <summary>Fills the batch with the four tiles top-left, top-right, bottom-left, bottom-right, or leaves it empty.</summary>
    private void CheckForSquareMatches(AbstractBoardPiece?[,] grid, int row, int col, int rows, int cols)
    {
        var first = grid[row, col]?.Tile;
        if (first == null || first.tileColor == 0 || !first.canHaveColor || !first.finderMatchable || first.finderCombined)
        {
            matchesBatch.Clear();
            return;
        }
        if (row >= rows - 1 || col >= cols - 1) return;

        // A broken square and a missing cell or tile both end with an empty batch; the batch is filled only for a whole square.
        var color = first.tileColor;
        AbstractTile? topRight = null, bottomLeft = null, bottomRight = null;
        if (!SquareMember(first, color) || !SquareMember(topRight = grid[row, col + 1]?.Tile, color)
            || !SquareMember(bottomLeft = grid[row + 1, col]?.Tile, color) || !SquareMember(bottomRight = grid[row + 1, col + 1]?.Tile, color))
        {
            matchesBatch.Clear();
            return;
        }
        matchesBatch.Add(first);
        matchesBatch.Add(topRight!);
        matchesBatch.Add(bottomLeft!);
        matchesBatch.Add(bottomRight!);
    }

    private static bool SquareMember(AbstractTile? tile, int color) =>
        tile != null && tile.tileColor == color && tile.canBeSquareMatched && !tile.finderCombined && tile.finderMatchable;

    private static bool IsCombined(AbstractTile tile) => tile is TriggerTile { isTriggerCombined: true };

    public void CollectQuadNewFoundMatches(List<AbstractTile> newMatches)
    {
        for (var i = 0; i < newMatches.Count; i++)
        {
            var tile = newMatches[i];
            if (!isUndoing)
            {
                tile.IsMatched = true;
                tile.cantBeTarget = true;
            }
            var counters = tile.matchCount;
            switch (i)
            {
                case 0: RaiseToOne(counters, 2); RaiseToOne(counters, 3); break;
                case 1: RaiseToOne(counters, 0); RaiseToOne(counters, 3); break;
                case 2: RaiseToOne(counters, 2); RaiseToOne(counters, 1); break;
                case 3: RaiseToOne(counters, 0); RaiseToOne(counters, 1); break;
            }
        }
        MakeGroup(newMatches);
    }

    private static void RaiseToOne(int[] counters, int side)
    {
        if (counters[side] < 1) counters[side] = 1;
    }

    /// <summary>
    /// One step of a run: <paramref name="targetTile"/> is the first tile of the run being built. A run continues
    /// while tiles match its first tile; a run of three or more is flushed when it ends.
    /// </summary>
    public void CheckMatch(AbstractTile? currentTile, ref AbstractTile? targetTile, bool isVerticalPass)
    {
        if (targetTile != null && targetTile.CanBeMatched)
        {
            if (currentTile == null || !currentTile.IsMatchWith(targetTile))
            {
                targetTile = currentTile;
                if (matchesBatch.Count >= 3) CollectNewFoundMatches(matchesBatch, isVerticalPass);
                matchesBatch.Clear();
                if (targetTile == null || !targetTile.CanBeMatched) return;
            }
            matchesBatch.Add(currentTile!);
            return;
        }
        if (currentTile == null || !currentTile.CanBeMatched) return;
        targetTile = currentTile;
        matchesBatch.Clear();
        matchesBatch.Add(currentTile);
    }

    /// <summary>
    /// The runs of one column (<paramref name="vertical"/>) or row, as <see cref="CheckMatch"/> builds them with the
    /// matchability read at the start of the search: a run goes on while the tiles match its first tile, slots
    /// without a cell are passed over. Only a run's first tile and its length are kept while scanning; a run of three
    /// or more is put in the batch and collected where it ends.
    /// </summary>
    private void FindRuns(AbstractBoardPiece?[,] grid, int line, int length, bool vertical)
    {
        AbstractTile? first = null;
        var start = 0;
        var count = 0;
        for (var i = 0; i < length; i++)
        {
            var piece = vertical ? grid[i, line] : grid[line, i];
            if (piece == null) continue;
            var tile = piece.Tile;
            if (first != null)
            {
                if (tile != null && MatchesInSearch(tile, first))
                {
                    count++;
                    continue;
                }
                if (count >= 3) CollectRun(grid, line, start, count, vertical);
                first = null;
            }
            if (tile == null || !tile.finderMatchable) continue;
            first = tile;
            start = i;
            count = 1;
        }
        if (first != null && count >= 3) CollectRun(grid, line, start, count, vertical);
    }

    /// <summary>The run's tiles (every cell from <paramref name="start"/> on holds one, slots without a cell aside) collected as a group.</summary>
    private void CollectRun(AbstractBoardPiece?[,] grid, int line, int start, int count, bool vertical)
    {
        matchesBatch.Clear();
        for (var i = start; matchesBatch.Count < count; i++)
        {
            var piece = vertical ? grid[i, line] : grid[line, i];
            if (piece != null) matchesBatch.Add(piece.Tile!);
        }
        CollectNewFoundMatches(matchesBatch, vertical);
        matchesBatch.Clear();
    }

    /// <summary>A found run of n tiles in scan order: counters written, then the group made.</summary>
    public void CollectNewFoundMatches(List<AbstractTile> newMatches, bool isVerticalPass)
    {
        var n = newMatches.Count;
        for (var i = 0; i < n; i++)
        {
            var counters = newMatches[i].matchCount;
            if (isVerticalPass)
            {
                counters[1] = i;
                counters[3] = n - 1 - i;
            }
            else
            {
                counters[0] = i;
                counters[2] = n - 1 - i;
            }
        }
        MakeGroup(newMatches);
    }

    private void MakeGroup(List<AbstractTile> batch)
    {
        var group = NewGroup(batch.Count);
        for (var i = 0; i < batch.Count; i++)
        {
            var tile = batch[i];
            if (!isUndoing)
            {
                tile.IsMatched = true;
                tile.cantBeTarget = true;
            }
            var with = tile.matchedWithTiles;
            var stamp = ++stampCounter;
            for (var j = 0; j < with.Count; j++) with[j].finderWithStamp = stamp;
            for (var j = 0; j < batch.Count; j++)
            {
                var other = batch[j];
                if (other.finderWithStamp == stamp) continue;
                other.finderWithStamp = stamp;
                with.Add(other);
            }
            group.Add(tile);
        }
        for (var i = 0; i < batch.Count; i++)
        {
            var tile = batch[i];
            if (tile.finderListedStamp == listedStamp) continue;
            tile.finderListedStamp = listedStamp;
            lastFoundMatches.Add(tile);
        }
        lastFoundAllMatchesCollection.Add(group);
    }

    /// <summary>Drops every group all of whose tiles lie in another group.</summary>
    public void RemoveRedundantMatches()
    {
        var all = lastFoundAllMatchesCollection;
        if (all.Count < 2) return;
        IndexGroups(all);
        for (var b = 0; b < all.Count; b++)
        {
            var groupB = all[b];
            if (groupB.Count == 0) continue;
            // A group holding all of B holds B's first tile, so only the groups of that tile are candidates.
            for (var e = FirstEntry(groupB[0]); e >= 0 && !groupDropped[b]; e = entryNext[e])
            {
                var a = entryGroup[e];
                if (a == b) continue;
                var inside = true;
                for (var i = 1; i < groupB.Count && inside; i++) inside = IsInGroup(groupB[i], a);
                if (inside) groupDropped[b] = true;
            }
        }
        var kept = 0;
        for (var g = 0; g < all.Count; g++)
        {
            if (groupDropped[g]) Drop(all[g]);
            else all[kept++] = all[g];
        }
        all.RemoveRange(kept, all.Count - kept);
    }

    private int groupStamp;

    private void MarkGroup(List<AbstractTile> group)
    {
        groupStamp = ++stampCounter;
        for (var i = 0; i < group.Count; i++) group[i].finderGroupStamp = groupStamp;
    }

    /// <summary>A fresh index of the collection's groups by tile, and the per-group flags cleared.</summary>
    private void IndexGroups(List<List<AbstractTile>> all)
    {
        indexStamp = ++stampCounter;
        entryCount = 0;
        if (groupDropped.Length < all.Count)
        {
            var size = Math.Max(all.Count, groupDropped.Length * 2);
            groupDropped = new bool[size];
            groupAbsorbs = new bool[size];
            groupQueued = new int[size];
        }
        Array.Clear(groupDropped, 0, all.Count);
        Array.Clear(groupAbsorbs, 0, all.Count);
        Array.Clear(groupQueued, 0, all.Count);
        for (var g = 0; g < all.Count; g++)
        {
            var group = all[g];
            for (var i = 0; i < group.Count; i++) AddToIndex(group[i], g);
        }
    }

    private void AddToIndex(AbstractTile tile, int group)
    {
        if (tile.finderIndexStamp != indexStamp)
        {
            tile.finderIndexStamp = indexStamp;
            tile.finderFirstEntry = -1;
        }
        if (entryCount == entryGroup.Length)
        {
            Array.Resize(ref entryGroup, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
        }
        entryGroup[entryCount] = group;
        entryNext[entryCount] = tile.finderFirstEntry;
        tile.finderFirstEntry = entryCount++;
    }

    private int FirstEntry(AbstractTile tile) => tile.finderIndexStamp == indexStamp ? tile.finderFirstEntry : -1;

    private bool IsInGroup(AbstractTile tile, int group)
    {
        for (var e = FirstEntry(tile); e >= 0; e = entryNext[e])
            if (entryGroup[e] == group) return true;
        return false;
    }

    /// <summary>
    /// Joins groups that share tiles. Each group A, in collection order, takes in (in B's order) the tiles it lacks of
    /// every later or earlier group B it shares a tile with; the first group to absorb B records the pair. Every tile
    /// of an absorber then gets the absorber as its group, and the absorbed groups leave the collection. A grows while
    /// its own scan goes on, so the outcome follows the collection order (an H shape keeps two overlapping groups).
    /// The scan of A visits, in collection order, only the groups that share a tile with A when the scan reaches
    /// them: the groups of A's tiles are queued by position, and a tile A takes in queues its groups further on.
    /// </summary>
    public void MergeSeparatedMatches()
    {
        var all = lastFoundAllMatchesCollection;
        if (all.Count < 2) return;
        absorbers.Clear();
        absorbed.Clear();
        IndexGroups(all);
        for (var a = 0; a < all.Count; a++)
        {
            var groupA = all[a];
            MarkGroup(groupA);
            var scan = a + 1; // a stamp per scan (0 is never used)
            mergeQueue.Clear();
            for (var i = 0; i < groupA.Count; i++) Queue(groupA[i], a, -1, scan);
            while (mergeQueue.TryDequeue(out var b, out _))
            {
                var groupB = all[b];
                for (var i = 0; i < groupB.Count; i++)
                {
                    var tile = groupB[i];
                    if (tile.finderGroupStamp == groupStamp) continue;
                    tile.finderGroupStamp = groupStamp;
                    groupA.Add(tile);
                    AddToIndex(tile, a);
                    Queue(tile, a, b, scan);
                }
                if (!groupAbsorbs[b])
                {
                    absorbers.Add(groupA);
                    groupAbsorbs[a] = true;
                    absorbed.Add(groupB);
                    groupDropped[b] = true;
                }
            }
        }
        for (var g = 0; g < absorbers.Count; g++)
        {
            var group = absorbers[g];
            for (var i = 0; i < group.Count; i++) MatchGroup.Hold(group[i], group);
        }
        var kept = 0;
        for (var g = 0; g < all.Count; g++)
        {
            if (groupDropped[g]) Drop(all[g]);
            else all[kept++] = all[g];
        }
        all.RemoveRange(kept, all.Count - kept);
        absorbed.Clear();
        absorbers.Clear();
    }

    /// <summary>A group leaving the collection within the search: back at once unless tiles took it (an absorber dropped in turn).</summary>
    private static void Drop(List<AbstractTile> group)
    {
        if (group is not MatchGroup dropped) return;
        dropped.listed = false;
        dropped.ReturnIfFree();
    }

    /// <summary>Queues, for the scan of group a now at position <paramref name="after"/>, the groups of a tile that lie further on.</summary>
    private void Queue(AbstractTile tile, int a, int after, int scan)
    {
        for (var e = FirstEntry(tile); e >= 0; e = entryNext[e])
        {
            var g = entryGroup[e];
            if (g == a || g <= after || groupQueued[g] == scan) continue;
            groupQueued[g] = scan;
            mergeQueue.Enqueue(g, g);
        }
    }

    /// <summary>Logs the last search's sizes as errors (a debugging aid).</summary>
    public void PrintMatchesOnDebug()
    {
        if (lastFoundMatches.Count == 0) return;
        Debug.LogError(" ||| ----- ----- Matches ----- ----- |||");
        Debug.LogError("lastFoundMatches count: " + lastFoundMatches.Count);
        Debug.LogError("lastFoundAllMatchesCollection count: " + lastFoundAllMatchesCollection.Count);
        for (var i = 0; i < lastFoundAllMatchesCollection.Count; i++)
            Debug.LogError("match count: " + lastFoundAllMatchesCollection[i].Count);
    }
}
