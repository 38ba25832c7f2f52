using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>Connected blockers that regrow together: one announced blocker, moves counted since the last hit.</summary>
public class BlockerTilesIsland
{
    public List<BlockerTile> blockerTiles;
    public int turnsSinceLastHit;
    public int index = -1;
    public bool wasHitLastTurn;

    public BlockerTilesIsland(List<BlockerTile> blockerTiles) => this.blockerTiles = blockerTiles;
}

/// <summary>
/// Island regrowth: the board's blockers are grouped into islands of connected cells; an island left alone for
/// <see cref="regenAfterTurns"/> moves regains one layer on one of its blockers, and one move before that the
/// blocker that will regrow is announced (<see cref="OnBlockerIsOneTurnToRegen"/>) so its renderer can warn. One pass
/// runs at the first stable board after one or more moves. A board controller that a level's own content places
/// under its board (see <see cref="LevelTemplates"/>).
/// </summary>
public class BlockersRegeneratorController : AbstractBoardController
{
    public int tileTypeToRegen;
    public int regenAfterTurns = 1;
    public List<BlockerTilesIsland> blockerIslands = new();
    public List<BlockerTile> checkedTiles = new();
    public bool needsRegen;

    /// <summary>Raised with the blocker that will regrow at the end of the next counted move.</summary>
    // Every regrowing blocker's look heeds it: kept in a list that changes without copying.
    internal static readonly HandlerList<Action<BlockerTile>> onBlockerIsOneTurnToRegen = new();
    public static event Action<BlockerTile>? OnBlockerIsOneTurnToRegen
    {
        add => onBlockerIsOneTurnToRegen.Add(value);
        remove => onBlockerIsOneTurnToRegen.Remove(value);
    }

    private bool subscribed;
    // The handlers given to the turn director, made with the subscriptions so that a move or a destroyed tile makes none.
    private Action<AbstractTile>? tileDestroyed;
    private Match3TurnDirector.TurnAction? newMove;
    /// <summary>The blockers a pass may pick from, filled anew for each pick.</summary>
    private readonly List<BlockerTile> candidates = new();

    public override void InitComponent()
    {
        tileDestroyed = TileDestroyed;
        newMove = NewMove;
        FindQuickSandsAndFillIslands();
        if (!CheckIfRegenWillBeUsed())
        {
            Debug.Log("Regen of this Blocker Tiles is imposible", Quor.Engine.Maths.Color.White, this, Debug.Priority.Important);
            return;
        }
        if (subscribed) return;
        BlockerTile.OnWasBlockerHit += HandleOnWasBlockerHit;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        Match3Logic.OnEndBoard += Desubscribe;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        subscribed = true;
    }

    public void Desubscribe()
    {
        if (!subscribed) return;
        BlockerTile.OnWasBlockerHit -= HandleOnWasBlockerHit;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        Match3Logic.OnEndBoard -= Desubscribe;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        Desubscribe();
        StopAllRoutines();
    }

    private bool CheckIfRegenWillBeUsed()
    {
        foreach (var island in blockerIslands)
            foreach (var b in island.blockerTiles)
                if (b.canRegen) return true;
        return false;
    }

    public void FindQuickSandsAndFillIslands()
    {
        blockerIslands.Clear();
        var board = Get<BoardData>() ?? GetInParent<BoardData>() ?? BoardEngineLinks.ActiveRenderer?.boardData;
        if (board == null)
        {
            Debug.LogError("Couldn't load BoardData, expect bad logic");
            return;
        }
        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
            {
                if (board[r, c]?.Tile is not BlockerTile blocker || checkedTiles.Contains(blocker)) continue;
                var island = new BlockerTilesIsland(FindFullIsland(blocker));
                blockerIslands.Add(island);
                candidates.EnsureCapacity(island.blockerTiles.Count);
            }
    }

    public List<BlockerTile> FindFullIsland(BlockerTile originalBlocker)
    {
        var list = new List<BlockerTile>();
        checkedTiles.Add(originalBlocker);
        list.Add(originalBlocker);
        if (originalBlocker.BoardPiece is Match3BoardPiece piece) RecursiveIslandFiller(piece, list);
        return list;
    }

    /// <summary>Depth first over the side cells (up, right, down, left) whose tile has the island's type.</summary>
    public void RecursiveIslandFiller(Match3BoardPiece piece, List<BlockerTile> list)
    {
        foreach (var slot in ReplicatorController.SideSlots)
        {
            if (piece.neighbors[slot] is not { } n || n.Tile is not BlockerTile blocker) continue;
            if (blocker.tileType != tileTypeToRegen || checkedTiles.Contains(blocker)) continue;
            checkedTiles.Add(blocker);
            list.Add(blocker);
            RecursiveIslandFiller(n, list);
        }
    }

    public void HandleOnWasBlockerHit(BlockerTile tile)
    {
        var island = IslandOf(tile);
        if (island == null) return;
        island.turnsSinceLastHit = 0;
        island.wasHitLastTurn = true;
    }

    private BlockerTilesIsland? IslandOf(AbstractTile tile)
    {
        foreach (var island in blockerIslands)
            if (tile is BlockerTile b && IndexOfSame(island.blockerTiles, b) >= 0) return island;
        return null;
    }

    // Found by reference, as the list's own search would: that search makes its comparer the first time a blocker goes.
    private static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, tileDestroyed!, tile);

    private void TileDestroyed(AbstractTile tile)
    {
        var island = IslandOf(tile);
        if (island == null) return;
        var at = IndexOfSame(island.blockerTiles, (BlockerTile)tile);
        island.blockerTiles.RemoveAt(at);
        // The announced position follows its blocker; an announced blocker that left takes its announcement along.
        if (at == island.index) island.index = -1;
        else if (at < island.index) island.index--;
        if (island.blockerTiles.Count == 0) blockerIslands.RemoveAt(IndexOfSame(blockerIslands, island));
    }

    public void HandleOnNewMove(AbstractTile? a, AbstractTile? b) =>
        BoardEngineLinks.TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.Basic, 0, newMove!);

    private void NewMove()
    {
        needsRegen = true;
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.Basic);
    }

    public void HandleOnStableBoard()
    {
        if (!needsRegen) return;
        Regeneration();
        needsRegen = false;
    }

    /// <summary>One pass over the islands; see the class summary.</summary>
    public void Regeneration()
    {
        var n = regenAfterTurns;
        foreach (var island in blockerIslands)
        {
            var t = island.turnsSinceLastHit;
            if (t >= n - 1)
            {
                var announced = AnnouncedBlocker(island);
                if (announced != null) announced.RegenTile();
                else Pick(island, canRegrow, candidates)?.RegenTile();
                island.index = -1;
                island.turnsSinceLastHit = 0;
                continue;
            }
            if (island.wasHitLastTurn)
            {
                island.wasHitLastTurn = false;
                continue;
            }
            island.turnsSinceLastHit++;
            if (island.turnsSinceLastHit != n - 1) continue;
            var chosen = Pick(island, canBeAnnounced, candidates);
            if (chosen == null) continue;
            island.index = island.blockerTiles.IndexOf(chosen);
            using (var call = onBlockerIsOneTurnToRegen.Begin())
                foreach (var handler in call.Handlers) handler(chosen);
        }
    }

    /// <summary>
    /// The blocker stored at the island's announced position, or none when nothing is announced or the position no
    /// longer lies in the list (blockers left the island since): such an island then regrows a fresh pick.
    /// </summary>
    public static BlockerTile? AnnouncedBlocker(BlockerTilesIsland island)
    {
        if (island.index < 0 || island.index >= island.blockerTiles.Count) return null;
        var blocker = island.blockerTiles[island.index];
        return blocker.IsAlive() ? blocker : null;
    }

    /// <summary>A random one, in island order, of the island's blockers that pass <paramref name="test"/>; none when none does.</summary>
    private static BlockerTile? Pick(BlockerTilesIsland island, Func<BlockerTile, bool> test, List<BlockerTile> candidates)
    {
        candidates.Clear();
        var tiles = island.blockerTiles;
        for (var i = 0; i < tiles.Count; i++)
            if (test(tiles[i])) candidates.Add(tiles[i]);
        var picked = candidates.Count == 0 ? null : candidates[SharedRandom.Range(0, candidates.Count)];
        candidates.Clear();
        return picked;
    }

    // Made with the controller: the delegate of a method named where a test is asked for is made at its first use, in play.
    private readonly Func<BlockerTile, bool> canRegrow = CanRegrow, canBeAnnounced = CanBeAnnounced;

    private static bool CanRegrow(BlockerTile b) => b.tileLayers > 0 && b.canRegen && b.tileLayers < b.RegenCeiling;

    private static bool CanBeAnnounced(BlockerTile b) =>
        b.tileLayers > 0 && b.canRegen && (!b.canStopRegen ? b.tileLayers < b.maxRegenLayers : b.finishRegenAt < b.tileLayers && b.tileLayers < b.finishRegenAt + b.maxRegenLayers);
}
