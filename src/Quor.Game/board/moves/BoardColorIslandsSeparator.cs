/*
 * Numbers the board's cells by island and keeps, for each island, the rule entries its cells may
 * take colours from. A build starts in ResetColorIslandsConfiguration, which empties the maps and
 * fills them either from the cells' initial rules or by following links outwards from the
 * spawners. The maps work together: pieceIslandPairs gives a cell's island number, and that number
 * is the key into islandsSignatures and piecesGroupedByColorIslands. A changed spawner only raises
 * isDirty; the rebuild waits until the islands are next prepared or grouped for a reshuffle. While
 * no cell has an island, colour queries fall back to the active board's colours.
 */
using System.Text;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// Divides the board into colour islands: groups of cells that share one set of possible colours (the island's
/// signature), either from each cell's initial spawn rule (board setup: equal signatures form one island wherever
/// the cells are) or from the tile spawners and the cells their falling tiles reach. The generator of possible moves
/// and the matches undoer only give a cell colours of its island. One shared instance, rebuilt per board.
/// </summary>
public sealed class BoardColorIslandsSeparator
{
    private static BoardColorIslandsSeparator? instance;

    /// <summary>
    /// The registered reset drops the shared instance, so the next read of Instance starts with
    /// empty maps and no islands.
    /// </summary>
    static BoardColorIslandsSeparator() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => instance = null);

    public static BoardColorIslandsSeparator Instance => instance ??= new BoardColorIslandsSeparator();

    /// <summary>
    /// Positions already reached by the link walk of the current build. Both spawner passes share
    /// it, so a cell is walked once, and a spawner found in it merges into the island there instead
    /// of founding one.
    /// </summary>
    public HashSet<BoardCoord> islandsProcessingDirtyMask = new();
    /// <summary>
    /// Raised when the maps may no longer match the spawners. It only asks for a rebuild: the old
    /// islands keep answering until one runs.
    /// </summary>
    public bool isDirty;
    /// <summary>
    /// New keys are taken from Count, so entries must not be removed: with keys 0, 1 and 2,
    /// removing 0 would make the next island overwrite 2.
    /// </summary>
    public Dictionary<int, List<RuleEntry>> islandsSignatures = new();
    /// <summary>
    /// An island whose cells were folded into an equal, earlier one keeps its signature but has no
    /// entry here.
    /// </summary>
    public Dictionary<int, List<AbstractBoardPiece>> piecesGroupedByColorIslands = new();
    public Dictionary<BoardCoord, int> pieceIslandPairs = new();

    /// <summary>Whether any build has run (before the first one no cell has an island).</summary>
    public bool HasIslands => pieceIslandPairs.Count > 0;

    public void ResetCache() => islandsProcessingDirtyMask.Clear();

    /// <summary>
    /// Copies the list but not the entries, so a change to an entry made through the copy also
    /// shows in the source.
    /// </summary>
    public static List<RuleEntry> CloneRuleEntryList(List<RuleEntry> ruleEntries) => new(ruleEntries);

    public void ResetColorIslandsConfiguration(BoardData board, bool useInitialSpawnRules)
    {
        ResetCache();
        islandsSignatures = new Dictionary<int, List<RuleEntry>>();
        piecesGroupedByColorIslands = new Dictionary<int, List<AbstractBoardPiece>>();
        pieceIslandPairs = new Dictionary<BoardCoord, int>();
        if (useInitialSpawnRules) BuildFromInitialRules(board);
        else
        {
            CreateIslandsFromSpawners(board, false);
            // The second pass runs only when some tile has no island or an empty signature. The
            // mask is kept from the first pass, so the islands found through open spawners stay,
            // and blocked spawners either found new islands or widen the one they lie in.
            if (SomeTileWithoutIsland(board)) CreateIslandsFromSpawners(board, true);
        }
        // A build from the initial rules leaves the flag raised, so the next grouping for a
        // reshuffle rebuilds from the spawners; a spawner build lowers it.
        isDirty = useInitialSpawnRules;
    }

    private void BuildFromInitialRules(BoardData board)
    {
        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
            {
                if (board[r, c] is not Match3BoardPiece piece || piece is EmptyBoardPiece) continue;
                // This writes to the cell itself: a missing rule is created and an empty one gets
                // a default entry, so the signature below is always drawn from at least one entry.
                piece.initialTileSpawnRule ??= new TileSpawnRule();
                if (piece.initialTileSpawnRule.ruleEntries.Count == 0) piece.initialTileSpawnRule.ruleEntries.Add(new RuleEntry());
                var signature = ExtractRuleEntriesSignature(piece.initialTileSpawnRule.ruleEntries);
                // The first cell with a signature opens an island and later equal ones join it:
                // cells with {red}, {blue} and {red} get islands 0, 1 and 0.
                var index = GetIslandIndexFromRuleEntries(signature);
                if (index < 0)
                {
                    index = islandsSignatures.Count;
                    islandsSignatures[index] = signature;
                    piecesGroupedByColorIslands[index] = new List<AbstractBoardPiece>();
                }
                piecesGroupedByColorIslands[index].Add(piece);
                pieceIslandPairs[piece.BoardPosition] = index;
            }
    }

    private bool SomeTileWithoutIsland(BoardData board)
    {
        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
            {
                var piece = board[r, c];
                // Cells without a tile are passed over, so an unreached empty cell does not cause
                // the second pass.
                if (piece?.Tile == null) continue;
                if (!pieceIslandPairs.TryGetValue(piece.BoardPosition, out var i) || islandsSignatures[i].Count == 0) return true;
            }
        return false;
    }

    /// <summary>
    /// Spawners are taken in list order. The first to reach a region founds its island, and a later
    /// spawner inside that region adds its entries to it: a {red} spawner linked to a {blue} one
    /// ends as a single {red, blue} island.
    /// </summary>
    public void CreateIslandsFromSpawners(BoardData board, bool ignoreBlockedSpawners)
    {
        var spawners = BoardEngineLinks.Logic?.tileSpawners;
        if (spawners == null) return;
        for (var s = 0; s < spawners.Count; s++)
        {
            var spawner = spawners[s];
            if (spawner == null || !spawner.IsAlive()) continue;
            if (spawner.IsBlocked && !ignoreBlockedSpawners) continue;
            var entries = GetAllNormalRuleEntriesFromSpawnerBehavior(spawner);
            if (!islandsProcessingDirtyMask.Contains(spawner.BoardPosition))
            {
                ProcessNewIsland(spawner, entries);
                continue;
            }
            // The walk fills the mask and this map together, so a miss means the two have come
            // apart. The spawner is then skipped and the build goes on with the next.
            if (!pieceIslandPairs.TryGetValue(spawner.BoardPosition, out var island))
            {
                Debug.LogError("board coord not found");
                continue;
            }
            if (!islandsSignatures.TryGetValue(island, out var signature))
            {
                Debug.LogError("Rule not found");
                continue;
            }
            // The island's own list is changed in place, so its cells all see the wider set at
            // once.
            MergeRuleEntries(signature, entries);
        }
    }

    /// <summary>The entries of the first rule of the cell's spawner (a spawner with a random-colour rule is added when missing).</summary>
    public static List<RuleEntry> GetAllNormalRuleEntriesFromSpawnerBehavior(Match3BoardPiece piece)
    {
        var spawner = piece.SceneObject.Get<TileSpawnerBehavior>() ?? piece.SceneObject.Add<TileSpawnerBehavior>();
        if (spawner.tileSpawnRules.Count == 0)
        {
            var rule = new TileSpawnRule();
            rule.ruleEntries.Add(new RuleEntry());
            spawner.tileSpawnRules.Add(rule);
        }
        // This is the spawner's live list, not a copy: adding to it would change the spawner's
        // rule.
        return spawner.tileSpawnRules[0].ruleEntries;
    }

    /// <summary>
    /// Walks the region under a new index, then looks for an earlier island of equal signature to
    /// take the cells. With island 0 holding {red}, a separate {red} region is walked as 1 and its
    /// cells move to 0; signature 1 stays behind, so the next index is 2.
    /// </summary>
    private void ProcessNewIsland(Match3BoardPiece spawner, List<RuleEntry> entries)
    {
        var k = islandsSignatures.Count;
        var signature = ExtractRuleEntriesSignature(entries);
        islandsSignatures[k] = signature;
        var cells = new List<AbstractBoardPiece>();
        GetConexGraph(spawner, k, cells);
        var target = -1;
        foreach (var (index, other) in islandsSignatures)
        {
            // The search ends at the new island's own entry. This relies on the dictionary listing
            // its entries in the order they were added, which holds while none is removed.
            if (index == k) break;
            if (piecesGroupedByColorIslands.TryGetValue(index, out var members) && members.Count > 0 && AreRuleEntryListsEqual(other, signature))
            {
                target = index;
                break;
            }
        }
        if (target >= 0)
        {
            var members = piecesGroupedByColorIslands[target];
            foreach (var cell in cells)
            {
                members.Add(cell);
                // The walk has already paired these cells with k, so each pair must be rewritten
                // along with the move.
                pieceIslandPairs[cell.BoardPosition] = target;
            }
        }
        else piecesGroupedByColorIslands[k] = cells;
    }

    /// <summary>
    /// Depth-first walk along the cell's links, which stays within cells of the same
    /// colorIslandIndex.
    /// </summary>
    private void GetConexGraph(Match3BoardPiece piece, int island, List<AbstractBoardPiece> cells)
    {
        pieceIslandPairs[piece.BoardPosition] = island;
        // Marked before the links are followed, so two cells linked to each other do not recurse
        // for ever.
        islandsProcessingDirtyMask.Add(piece.BoardPosition);
        cells.Add(piece);
        var links = piece.links;
        if (links == null) return;
        for (var i = 0; i < links.Length; i++)
        {
            var next = links[i];
            if (next == null || !next.IsAlive() || next.colorIslandIndex != piece.colorIslandIndex) continue;
            if (islandsProcessingDirtyMask.Contains(next.BoardPosition)) continue;
            GetConexGraph(next, island, cells);
        }
    }

    /// <summary>A random-colour signature cannot be narrowed; a random-colour newcomer widens it; otherwise new entries are appended.</summary>
    public static void MergeRuleEntries(List<RuleEntry> existing, List<RuleEntry> added)
    {
        // Testing the first entry is enough for an extracted signature, where a random-colour
        // entry stands alone.
        if (existing.Count > 0 && existing[0].randomColor) return;
        if (added.Count > 0 && added[0].randomColor)
        {
            existing.Clear();
            existing.AddRange(added);
            return;
        }
        foreach (var entry in added)
        {
            var known = false;
            // Uses the entry's own Equals, not the looser AreRuleEntriesEqual by which islands are
            // compared.
            foreach (var e in existing)
                if (e.Equals(entry))
                {
                    known = true;
                    break;
                }
            if (!known) existing.Add(entry);
        }
    }

    /// <summary>Normal, power and other spawnable entries; a random-colour entry becomes the whole signature.</summary>
    public static List<RuleEntry> ExtractRuleEntriesSignature(List<RuleEntry> entries)
    {
        var signature = new List<RuleEntry>();
        foreach (var entry in entries)
        {
            // The type filter comes before the random test, so a random-colour entry that fails
            // the filter does not take over the signature. When it passes, {red, blue, random}
            // becomes {random}.
            if (entry.RuleTileType != TileTypeAsset.NORMAL && !entry.isTrigger && !entry.isNotNormalNorTrigger) continue;
            if (entry.randomColor)
            {
                signature.Clear();
                signature.Add(entry);
                return signature;
            }
            signature.Add(entry);
        }
        return signature;
    }

    public static bool AreRuleEntriesEqual(RuleEntry? a, RuleEntry? b)
    {
        // Null equals nothing, not even null. Two random-colour entries are equal whatever colour
        // they carry. The tile type is not compared, so entries of different types with the same
        // selection and colour count as equal.
        if (a == null || b == null) return false;
        if (a.randomColor) return b.randomColor;
        if (b.randomColor) return false;
        return a.colorSelection == b.colorSelection && a.RuleTileColor == b.RuleTileColor;
    }

    public static bool AreRuleEntryListsEqual(List<RuleEntry> a, List<RuleEntry> b)
    {
        // Order does not matter: {red, blue} matches {blue, red}. Two empty lists are equal, so at
        // set-up the cells with an empty signature share one island.
        if (a.Count != b.Count) return false;
        foreach (var x in a)
        {
            var found = false;
            foreach (var y in b)
                if (AreRuleEntriesEqual(x, y))
                {
                    found = true;
                    break;
                }
            if (!found) return false;
        }
        return true;
    }

    /// <summary>
    /// The signature of the cell's island itself; a new empty list when the cell has none. Before any build (a board
    /// that was never prepared) every cell may take each of the active board's colours.
    /// </summary>
    public List<RuleEntry> GetBoardPieceAvailableRuleEntries(AbstractBoardPiece boardPiece)
    {
        if (!HasIslands) return BoardColorsFallback();
        return pieceIslandPairs.TryGetValue(boardPiece.BoardPosition, out var i) && islandsSignatures.TryGetValue(i, out var s) ? s : new List<RuleEntry>();
    }

    /// <summary>
    /// One list is handed to every caller of the fallback and refilled only when the number of
    /// colours changes, so callers must leave it as it is.
    /// </summary>
    private readonly List<RuleEntry> fallback = new();

    private List<RuleEntry> BoardColorsFallback()
    {
        var colors = BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? 0;
        if (fallback.Count != colors)
        {
            fallback.Clear();
            // Three colours give the GenericColorType values 0, 1 and 2; without an active
            // renderer the count is 0 and the list stays empty.
            for (var c = 1; c <= colors; c++)
                fallback.Add(new RuleEntry(TileTypeAsset.NORMAL, ColorSelectionMethod.ColorBased, (GenericColorType)(c - 1), false));
        }
        return fallback;
    }

    public bool AreBoardPiecesInSameIsland(AbstractBoardPiece boardPiece1, AbstractBoardPiece boardPiece2)
    {
        var has1 = pieceIslandPairs.TryGetValue(boardPiece1.BoardPosition, out var a);
        var has2 = pieceIslandPairs.TryGetValue(boardPiece2.BoardPosition, out var b);
        if (has1 && has2) return a == b;
        // When both cells lack an island, the first one is reported.
        var missing = has1 ? boardPiece2 : boardPiece1;
        Debug.LogError("KeyNotFound: The given key " + missing.BoardPosition + " was not present in the dictionary " + MapText());
        return false;
    }

    public int GetIslandIndexFromRuleEntries(List<RuleEntry> ruleEntries)
    {
        foreach (var (index, signature) in islandsSignatures)
            if (AreRuleEntryListsEqual(signature, ruleEntries)) return index;
        return -1;
    }

    /// <summary>
    /// Rebuilds from the spawners first if the islands are dirty, then splits the given cells by
    /// island, keeping their order. Cells without an island are left out, so the groups can hold
    /// fewer cells than were passed in.
    /// </summary>
    public Dictionary<int, List<AbstractBoardPiece>> GetBoardPiecesToReshuffleByColorIsland(List<AbstractBoardPiece> piecesToReshuffle, BoardData board)
    {
        if (isDirty) ResetColorIslandsConfiguration(board, false);
        var result = new Dictionary<int, List<AbstractBoardPiece>>();
        foreach (var piece in piecesToReshuffle)
        {
            if (!pieceIslandPairs.TryGetValue(piece.BoardPosition, out var i)) continue;
            if (!result.TryGetValue(i, out var list)) result[i] = list = new List<AbstractBoardPiece>();
            list.Add(piece);
        }
        return result;
    }

    /// <summary>
    /// Raises the flag when the cell has no island or when its spawner's first rule now leads to
    /// another island or to none. It never lowers the flag and rebuilds nothing itself.
    /// </summary>
    public void CheckIfColorSignatureHasChangedForBoardPiece(AbstractBoardPiece boardPiece, TileSpawnerBehavior tileSpawnerBehavior)
    {
        var entries = tileSpawnerBehavior.tileSpawnRules.Count > 0 ? tileSpawnerBehavior.tileSpawnRules[0].ruleEntries : new List<RuleEntry>();
        if (!pieceIslandPairs.TryGetValue(boardPiece.BoardPosition, out var i) || GetIslandIndexFromRuleEntries(ExtractRuleEntriesSignature(entries)) != i) isDirty = true;
    }

    private string MapText()
    {
        var sb = new StringBuilder();
        foreach (var (coord, island) in pieceIslandPairs) sb.Append(coord).Append(" - ").Append(island).Append('\n');
        return sb.ToString();
    }

    private static void AppendEntries(StringBuilder sb, List<RuleEntry> entries)
    {
        foreach (var e in entries)
            if (e.randomColor) sb.Append(" random");
            else sb.Append(' ').Append(e.RuleTileColor);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (index, signature) in islandsSignatures)
        {
            sb.Append("Island ").Append(index).Append(':');
            AppendEntries(sb, signature);
            sb.Append('\n');
            // An island folded into another has no cell list and prints 0 pieces.
            piecesGroupedByColorIslands.TryGetValue(index, out var cells);
            sb.Append(cells?.Count ?? 0).Append(" Pieces:");
            if (cells != null) foreach (var c in cells) sb.Append(' ').Append(c.BoardPosition);
            sb.Append('\n');
        }
        sb.Append("Pieces: ");
        foreach (var (coord, island) in pieceIslandPairs)
        {
            sb.Append(coord).Append(" - ");
            AppendEntries(sb, islandsSignatures[island]);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
