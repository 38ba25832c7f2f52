using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>One spreading tile type with its count of quiet moves.</summary>
public class ReplicationGroup
{
    public int typeToReplicate;
    public int layersToReplicateWith = 1;
    public int turnsBeforeReplicating = 1;
    public int groupIndex;
    public int turnsWithOutImpacts;
    public bool wasHit;

    public void HitGroup()
    {
        wasHit = true;
        turnsWithOutImpacts = 0;
    }

    /// <summary>A group hit since its last count only forgets the hit; otherwise the move counts.</summary>
    public void TurnWithoutImpact()
    {
        if (wasHit) wasHit = false;
        else turnsWithOutImpacts++;
    }

    public bool EvaluateReplication() => turnsWithOutImpacts >= turnsBeforeReplicating;

    public void ResetWasHit() => wasHit = false;
}

/// <summary>
/// Blocker spreading: when no tile of a group's type has been destroyed for the group's number of moves, one of
/// them grows into a side cell and replaces the tile there. Each move is counted in its PosBasic phase; the due
/// groups spread at the next stable board, or at the start of the next move when the board did not settle; an
/// impact (a destroyed tile of the type) meanwhile cancels the spread. A plain component created under the board
/// from the layout's controller entry; it follows the board's events from its creation.
/// </summary>
public class ReplicatorController : Component
{
    public const string BLOCKER_GROWER_TYPE_NAME = "BlockerGrower";
    public const float BLOCKER_GROWER_REMOVE_DELAY = 1.5f;

    public List<ReplicationGroup> replicationGroups = new();
    public bool canGrowOnBlankPieces;
    public List<ReplicationGroup> pooledGroupsToReplicate = new();
    public bool isWaitingToResolve;
    public bool hadResetOnMove;

    /// <summary>The cell from which the last spread grew; none before the first one.</summary>
    public static AbstractBoardPiece? lastCandidatePiece;

    static ReplicatorController() => StaticStateRegistry.Register(() => lastCandidatePiece = null);

    protected readonly List<AbstractTile> tiles = new();

    // The move's counting call, made with the controller rather than at each move.
    private Match3TurnDirector.TurnAction? countMove;
    private readonly List<ReplicationGroup> dueGroups = new();

    protected override void OnCreate()
    {
        countMove = OnNewMove;
        // The replaced tiles' delayed removals: a spread's and the one before it may wait at once.
        HalvaneUtils.ReserveDelayedCalls<AbstractTile>(4);
        pooledGroupsToReplicate = new List<ReplicationGroup>();
        isWaitingToResolve = false;
        hadResetOnMove = false;
        Match3Logic.OnStableBoard += OnStableBoard;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3TurnDirector.OnAnyTileDestroyed += HitValidGroups;
    }

    /// <summary>Room in the list of a type's tiles for a board full of them, made before play rather than as they spread.</summary>
    protected override void OnStart()
    {
        if (Board is { } board) tiles.EnsureCapacity(board.numRows * board.numColumns);
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnStableBoard -= OnStableBoard;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3TurnDirector.OnAnyTileDestroyed -= HitValidGroups;
        StopAllRoutines();
    }

    /// <summary>Every group of the tile's type is hit, and a due spread of it is cancelled.</summary>
    public void HitValidGroups(AbstractTile tile)
    {
        foreach (var group in replicationGroups)
        {
            if (group.typeToReplicate != tile.tileType) continue;
            group.HitGroup();
            pooledGroupsToReplicate.Remove(group);
        }
    }

    public virtual void HandleOnNewMove(AbstractTile? a, AbstractTile? b) =>
        BoardEngineLinks.TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.PosBasic, 0, countMove!);

    public virtual void OnNewMove()
    {
        if (isWaitingToResolve)
        {
            CheckGroupsForReplication();
            hadResetOnMove = true;
            foreach (var g in replicationGroups) g.ResetWasHit();
        }
        foreach (var g in replicationGroups)
        {
            g.TurnWithoutImpact();
            if (!g.EvaluateReplication()) continue;
            pooledGroupsToReplicate.Add(g);
            isWaitingToResolve = true;
        }
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.PosBasic);
    }

    public void OnStableBoard()
    {
        if (isWaitingToResolve) CheckGroupsForReplication();
        if (hadResetOnMove) hadResetOnMove = false;
        else foreach (var g in replicationGroups) g.ResetWasHit();
    }

    public virtual void CheckGroupsForReplication()
    {
        // A spread may hit groups, which takes them out of the due list: the groups due now are walked from a copy.
        dueGroups.Clear();
        dueGroups.AddRange(pooledGroupsToReplicate);
        foreach (var group in dueGroups)
            if (CanReplicate(group)) Replicate(group);
        dueGroups.Clear();
        pooledGroupsToReplicate.Clear();
        isWaitingToResolve = false;
    }

    public virtual bool CanReplicate(ReplicationGroup group) => true;

    protected static BoardData? Board => BoardEngineLinks.ActiveRenderer?.boardData;

    /// <summary>A random tile of the type that has somewhere to grow spreads into one of its best cells.</summary>
    public virtual void Replicate(ReplicationGroup group)
    {
        var board = Board;
        if (board == null) return;
        tiles.Clear();
        board.GetAllTilesOfTypeInBoard(group.typeToReplicate, tiles);
        while (tiles.Count > 0)
        {
            var source = tiles[SharedRandom.Range(0, tiles.Count)];
            if (source.BoardPiece is Match3BoardPiece cell)
            {
                var candidates = GetPosiblePiecesToGrowOn(cell, group.groupIndex);
                if (candidates.Count > 0)
                {
                    var best = BestPriority(candidates);
                    lastCandidatePiece = cell;
                    SpawnProcess(best[SharedRandom.Range(0, best.Count)], group, source);
                    return;
                }
            }
            tiles.Remove(source);
        }
    }

    /// <summary>The cells of the lowest priority present, in the controller's own list (valid until the next call).</summary>
    protected List<Match3BoardPiece> BestPriority(Dictionary<Match3BoardPiece, int> candidates)
    {
        var lowest = int.MaxValue;
        foreach (var p in candidates.Values) lowest = Math.Min(lowest, p);
        var best = bestCells;
        best.Clear();
        foreach (var (cell, p) in candidates)
            if (p == lowest) best.Add(cell);
        return best;
    }

    // The spread's candidates and its best cells, kept for every spread (a side cell each at the most).
    private readonly Dictionary<Match3BoardPiece, int> candidateCells = new(SideSlots.Length);
    private readonly List<Match3BoardPiece> bestCells = new(SideSlots.Length);

    /// <summary>
    /// The side cells (up, right, down, left) a tile may grow into, all of priority 0: not void, holding a normal or
    /// special tile that may be targeted, or no tile when blank cells are allowed or the cell counts as blocked, and
    /// no tile spawner. The answer is the controller's own dictionary, valid until the next call.
    /// </summary>
    public virtual Dictionary<Match3BoardPiece, int> GetPosiblePiecesToGrowOn(Match3BoardPiece piece, int groupIndex)
    {
        var result = candidateCells;
        result.Clear();
        foreach (var slot in SideSlots)
        {
            var n = piece.neighbors[slot];
            if (CanGrowInto(n)) result[n!] = 0;
        }
        return result;
    }

    /// <summary>The physical neighbour slots up, right, down and left on the board.</summary>
    public static readonly int[] SideSlots = { 0, 2, 4, 6 };

    protected bool CanGrowInto(Match3BoardPiece? n)
    {
        if (n == null || n.IsEmpty || n.IsTileSpawner) return false;
        var tile = n.Tile;
        if (tile == null) return canGrowOnBlankPieces || n.IsBlocked;
        if (tile.tileType != TileTypeAsset.NORMAL && !tile.isTrigger) return false;
        return !tile.cantBeTarget && !tile.isDestroying;
    }

    private static readonly Action<AbstractTile> removeReplaced = static t => t.DestroyGameObject();

    /// <summary>The tile in the target cell leaves without being destroyed through the board; a new tile of the type takes the cell.</summary>
    public virtual AbstractTile? SpawnProcess(Match3BoardPiece candidatePiece, ReplicationGroup group, AbstractTile replicateFromTile)
    {
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return null;
        var replaced = candidatePiece.Tile;
        if (replaced != null)
        {
            var types = BoardEngineLinks.Manager?.tileTypeAsset;
            var delay = types != null && types.GetTileByName(BLOCKER_GROWER_TYPE_NAME) == group.typeToReplicate ? BLOCKER_GROWER_REMOVE_DELAY : 0f;
            candidatePiece.Tile = null;
            replaced.BoardPieceRef = null;
            replaced.cantBeTarget = true;
            if (replaced.gravity != null) replaced.gravity.AffectsGravity = false;
            HalvaneUtils.Instance!.DoAfterSeconds(delay, replaced, removeReplaced);
        }
        var tile = renderer.SpawnSpecificTileAt(candidatePiece.BoardPosition, group.typeToReplicate, replicateFromTile.tileColor, false);
        if (BlockerTile.FamilyOf(replicateFromTile) == BlockerTile.BLOCKER_FAMILY && tile is BlockerTile blocker && replicateFromTile is BlockerTile from)
        {
            blocker.NumLayers = group.layersToReplicateWith;
            blocker.canRegen = from.canRegen;
            blocker.turnsToRegen = from.turnsToRegen;
            blocker.maxRegenLayers = from.maxRegenLayers;
        }
        return tile;
    }
}

/// <summary>
/// Spreading of layered growers ("GrowerRegenerable"): layer hits count as impacts too, and one-layer growers spread
/// first; thicker ones only when no one-layer grower can.
/// </summary>
public class QuorReplicatorLayeredController : ReplicatorController
{
    public const string GROWER_TYPE_NAME = "GrowerRegenerable";

    protected override void OnCreate()
    {
        base.OnCreate();
        BlockerTile.OnWasBlockerHit += HitValidGroups;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        BlockerTile.OnWasBlockerHit -= HitValidGroups;
    }

    private static bool IsThickGrower(AbstractTile? tile)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        if (tile == null || types == null || tile.GetFinalTileType() != types.GetTileByName(GROWER_TYPE_NAME)) return false;
        return !(tile is MetalBlockerTile { NumLayers: 1 });
    }

    private readonly List<Match3BoardPiece> thickCells = new(SideSlots.Length);

    public override Dictionary<Match3BoardPiece, int> GetPosiblePiecesToGrowOn(Match3BoardPiece origin, int groupIndex)
    {
        var result = base.GetPosiblePiecesToGrowOn(origin, groupIndex);
        if (!IsThickGrower(origin.Tile)) return result;
        thickCells.Clear();
        thickCells.AddRange(result.Keys);
        foreach (var cell in thickCells) result[cell] = 1;
        return result;
    }

    public override void Replicate(ReplicationGroup group)
    {
        var board = Board;
        if (board == null) return;
        tiles.Clear();
        board.GetAllTilesOfTypeInBoard(group.typeToReplicate, tiles);
        var claimed = new List<(Match3BoardPiece Cell, AbstractTile Tile)>();
        foreach (var tile in tiles)
        {
            if (tile.BoardPiece is not Match3BoardPiece cell) continue;
            foreach (var (target, priority) in GetPosiblePiecesToGrowOn(cell, group.groupIndex))
                if (priority == 0 && !claimed.Exists(c => ReferenceEquals(c.Cell, target))) claimed.Add((target, tile));
        }
        if (claimed.Count == 0)
        {
            base.Replicate(group);
            return;
        }
        var (chosen, from) = claimed[SharedRandom.Range(0, claimed.Count)];
        lastCandidatePiece = chosen;
        SpawnProcess(chosen, group, from);
    }

    public override AbstractTile? SpawnProcess(Match3BoardPiece candidatePiece, ReplicationGroup group, AbstractTile replicateFromTile)
    {
        var tile = base.SpawnProcess(candidatePiece, group, replicateFromTile);
        if (tile is BlockerTile blocker) StartRoutine(ShowLayersWhenDrawn(blocker));
        return tile;
    }

    private static System.Collections.IEnumerator ShowLayersWhenDrawn(BlockerTile tile)
    {
        while (tile.IsAlive() && tile.tileGraphicController?.GetRendererComponent() == null) yield return null;
        if (tile.IsAlive() && tile.tileGraphicController?.GetRendererComponent() is QuorGrowerRegenerableRenderer fire) fire.SetGraphicToShow();
    }
}
