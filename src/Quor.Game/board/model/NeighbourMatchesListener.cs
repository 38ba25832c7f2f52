using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

public delegate void NeighbourTileEvent(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile);
public delegate void NeighbourMatchEvent(NeighbourMatchesListener listener, List<AbstractTile> match);

/// <summary>
/// Watches the four cells up, right, down and left on screen of one place (its own cell, or the cell its tile is in)
/// and turns what happens there into events for its owner: a neighbour's tile destroyed, a neighbour's tile in a
/// destroyed match, the whole match that touched the place, and a colour bomb beside it forcing a reaction.
/// On a tile it follows the tile from cell to cell; on a cell it watches the neighbours the cell had when created.
/// Destructions by the destroyers named in <see cref="excludeByDestroyEffect"/> are ignored.
/// </summary>
public class NeighbourMatchesListener : Component
{
    /// <summary>The watched physical slots of a cell's neighbour table: up, right, down, left on screen.</summary>
    private static readonly int[] watchedSlots = { 0, 2, 4, 6 };

    public event NeighbourTileEvent? OnNeighborTileDestroy;
    public event NeighbourTileEvent? OnNeighborTileMatched;
    public event NeighbourTileEvent? OnNeighborTileForcesEventLaunch;
    public event NeighbourMatchEvent? OnNeighborNewMatch;

    public AbstractTile? tile;
    public Match3BoardPiece? boardPiece;
    public bool isPieceListener;
    public List<string> excludeByDestroyEffect = new();

    private readonly List<AbstractTile> collected = new(8);
    private readonly BoardPieceSenderTileDelegate destroyHandler;
    private readonly List<AbstractBoardPiece> listenedPieces = new(4);
    // The board events' handlers, made with the listener, so leaving the events makes no delegates.
    private readonly Action<List<AbstractTile>> destroyMatch;
    private readonly TileEventHandler pieceChanged;
    private readonly TileEventHandler pieceWillChange;

    public NeighbourMatchesListener()
    {
        destroyHandler = OnNeighborDestroy;
        destroyMatch = OnDestroyMatch;
        pieceChanged = OnBoardPieceChanged;
        pieceWillChange = OnBoardPieceWillChange;
    }

    /// <summary>The object's tile (a tile listener) or cell (a cell listener) is already on the object.</summary>
    protected override void OnCreate()
    {
        tile = Get<AbstractTile>();
        Match3Logic.OnDestroyMatch += destroyMatch;
        if (tile != null)
        {
            isPieceListener = false;
            tile.cachedNeighboursListener = this;
            AbstractTile.OnBoardPieceChanged += pieceChanged;
            AbstractTile.OnBoardPieceWillChange += pieceWillChange;
            return;
        }
        isPieceListener = true;
        boardPiece = Get<Match3BoardPiece>();
        ListenNeighborMatches(true);
    }

    protected override void OnStart()
    {
        if (!isPieceListener && tile != null && tile.BoardPiece != null) ListenNeighborMatches(true);
    }

    protected override void OnDestroy()
    {
        AbstractTile.OnBoardPieceChanged -= pieceChanged;
        AbstractTile.OnBoardPieceWillChange -= pieceWillChange;
        Match3Logic.OnDestroyMatch -= destroyMatch;
        ListenNeighborMatches(false);
        if (tile != null && ReferenceEquals(tile.cachedNeighboursListener, this)) tile.cachedNeighboursListener = null;
    }

    /// <summary>The listener's place: its cell, or its tile's cell when that is a gravity-aware cell.</summary>
    private Match3BoardPiece? Place()
    {
        if (isPieceListener) return boardPiece;
        return tile != null && tile.IsAlive() ? tile.BoardPiece as Match3BoardPiece : null;
    }

    /// <summary>
    /// Subscribes to (or leaves) the tile-destroyed event of each watched neighbour. Subscriptions are remembered, so
    /// leaving reaches exactly the cells that were joined even when the neighbours have changed since.
    /// </summary>
    public void ListenNeighborMatches(bool listen)
    {
        for (var i = 0; i < listenedPieces.Count; i++) listenedPieces[i].OnTileDestroyed -= destroyHandler;
        listenedPieces.Clear();
        if (!listen) return;
        var place = Place();
        if (place == null) return;
        for (var i = 0; i < watchedSlots.Length; i++)
        {
            var n = place.neighbors[watchedSlots[i]];
            if (n == null) continue;
            n.OnTileDestroyed += destroyHandler;
            listenedPieces.Add(n);
        }
    }

    public bool IsValidByExcludeDestroyEffect(AbstractTile? other) =>
        other == null || string.IsNullOrEmpty(other.destroyedBy) || !excludeByDestroyEffect.Contains(other.destroyedBy);

    public void NeihgbourForceLaunch(AbstractBoardPiece? sender, AbstractTile? other)
    {
        if (OnNeighborTileForcesEventLaunch == null || !IsValidByExcludeDestroyEffect(other)) return;
        OnNeighborTileForcesEventLaunch(this, sender as Match3BoardPiece, other);
    }

    public void OnNeighborDestroy(AbstractBoardPiece sender, AbstractTile? other)
    {
        if (OnNeighborTileDestroy == null || !IsValidByExcludeDestroyEffect(other)) return;
        OnNeighborTileDestroy(this, sender as Match3BoardPiece, other);
    }

    public void OnNeighborMatched(AbstractBoardPiece? sender, AbstractTile? other)
    {
        if (OnNeighborTileMatched == null || !IsValidByExcludeDestroyEffect(other)) return;
        OnNeighborTileMatched(this, sender as Match3BoardPiece, other);
    }

    public void RaiseOnNeighborNewMatch(List<AbstractTile> match)
    {
        if (OnNeighborNewMatch == null || !IsValidByExcludeDestroyEffect(tile)) return;
        OnNeighborNewMatch(this, match);
    }

    /// <summary>
    /// A matched group is about to be destroyed: once per watched neighbour whose tile is in it (up, right, down, left)
    /// the neighbour-matched event, then the whole-match event once with the group's distinct tiles (three or more).
    /// </summary>
    public void OnDestroyMatch(List<AbstractTile> match)
    {
        if (!isPieceListener && (tile == null || tile.BoardPiece == null)) return;
        var place = Place();
        if (place == null) return;
        collected.Clear();
        for (var i = 0; i < watchedSlots.Length; i++)
        {
            var n = place.neighbors[watchedSlots[i]];
            var neighbourTile = n?.Tile;
            if (neighbourTile == null || !match.Contains(neighbourTile)) continue;
            OnNeighborMatched(place, neighbourTile);
            for (var j = 0; j < match.Count; j++)
                if (!collected.Contains(match[j])) collected.Add(match[j]);
        }
        // The whole match goes out as a list of its own, made only when someone listens to it.
        if (collected.Count >= 3 && OnNeighborNewMatch != null) RaiseOnNeighborNewMatch(new List<AbstractTile>(collected));
    }

    public void OnBoardPieceWillChange(AbstractTile sender)
    {
        if (ReferenceEquals(sender, tile)) ListenNeighborMatches(false);
    }

    public void OnBoardPieceChanged(AbstractTile sender)
    {
        if (ReferenceEquals(sender, tile)) ListenNeighborMatches(true);
    }
}
