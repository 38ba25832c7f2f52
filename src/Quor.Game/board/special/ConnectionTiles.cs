using System.Numerics;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// A tile that links to neighbouring connection tiles: each collection walks, recursively, the group linked to it
/// through the senses around its cell (the diagonals only when allowed), lights the link graphics of both ends of
/// every link and reports when its connected state changes. The links are cleared whenever a tile of the group is
/// swapped or changes cell, and rebuilt by the next collection.
/// </summary>
public class QuorConnectionTile : QuorNormalTile
{
    public enum Sense { Left = 0, TopLeft = 1, Top = 2, TopRight = 3, Right = 4, BottomRight = 5, Bottom = 6, BottomLeft = 7, Count = 8 }

    public const string connectedAudioEvent = "Board_Effect_CoinConnect";

    public static event Action<QuorConnectionTile>? OnCreated;
    public static event Action<QuorConnectionTile>? OnDestroyed;

    public event Action? OnConnected;
    public event Action? OnDisconnected;

    public QuorConnectionRenderer? coinTileRenderer;
    public bool connected;
    public bool lastConnected;

    private bool subscribed;
    private TileSwitchEvent? switchHandler;
    private TileEventHandler? pieceHandler;

    public QuorConnectionRenderer? Renderer => coinTileRenderer;
    public bool IsConnected => connected;

    /// <summary>The tile's cell as (column, row); (-1, -1) without a cell.</summary>
    public Vector2 LogicPos => BoardPiece is { } cell ? new Vector2(cell.BoardPosition.col, cell.BoardPosition.row) : new Vector2(-1, -1);

    public override void InitComponent()
    {
        base.InitComponent();
        coinTileRenderer = GetInChildren<QuorConnectionRenderer>(true);
        coinTileRenderer?.ResetConnections();
        if (!subscribed)
        {
            subscribed = true;
            switchHandler ??= HandleOnUserStartedTilesSwitch;
            pieceHandler ??= HandleOnBoardPieceChange;
            BoardAnimations.OnUserStartedTilesSwitch += switchHandler;
            OnGlobalBoardPieceWillChange += pieceHandler;
            OnGlobalBoardPieceChanged += pieceHandler;
        }
        OnCreated?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed) return;
        subscribed = false;
        BoardAnimations.OnUserStartedTilesSwitch -= switchHandler;
        OnGlobalBoardPieceWillChange -= pieceHandler;
        OnGlobalBoardPieceChanged -= pieceHandler;
        OnDestroyed?.Invoke(this);
    }

    private void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? other)
    {
        if (ReferenceEquals(tile, this) && IsValid(tile) || ReferenceEquals(other, this) && IsValid(other)) Renderer?.ResetConnections();
    }

    private void HandleOnBoardPieceChange(AbstractTile tile)
    {
        if (ReferenceEquals(tile, this) && IsValid(tile)) Renderer?.ResetConnections();
    }

    /// <summary>The neighbour cell in that sense (turned by the cell's gravity), or none; diagonals only when allowed.</summary>
    public Match3BoardPiece? GetNearBoardPiece(Sense sense, bool allowDiagonals)
    {
        if (BoardPiece is not { } own) return null;
        var grid = BoardEngineLinks.Manager?.boardData ?? board;
        Match3BoardPiece? cell = own as Match3BoardPiece;
        if (grid?.grid != null)
        {
            var at = own.BoardPosition;
            cell = at.row >= 0 && at.col >= 0 && at.row < grid.numRows && at.col < grid.numColumns ? grid[at.row, at.col] as Match3BoardPiece : null;
        }
        if (cell == null || cell is EmptyBoardPiece) return null;
        return sense switch
        {
            Sense.Left => cell.Left,
            Sense.Top => cell.Top,
            Sense.Right => cell.Right,
            Sense.Bottom => cell.Bottom,
            Sense.TopLeft => allowDiagonals ? cell.TopLeft : null,
            Sense.TopRight => allowDiagonals ? cell.TopRight : null,
            Sense.BottomRight => allowDiagonals ? cell.BottomRight : null,
            Sense.BottomLeft => allowDiagonals ? cell.BottomLeft : null,
            _ => null,
        };
    }

    /// <summary>Whether this tile may link to the other: any connection tile.</summary>
    public virtual bool IsValid(AbstractTile? tile) => tile is QuorConnectionTile;

    /// <summary>This tile's linked group (this tile included, after the members of the list given); lights each link from this tile.</summary>
    public List<QuorConnectionTile> GetNearConnectionTiles(bool allowDiagonals, List<QuorConnectionTile>? currentList = null)
    {
        var result = currentList != null ? new List<QuorConnectionTile>(currentList) : new List<QuorConnectionTile>();
        result.Add(this);
        connected = false;
        for (var s = Sense.Left; s < Sense.Count; s++)
        {
            var piece = GetNearBoardPiece(s, allowDiagonals);
            if (piece?.Tile is not QuorConnectionTile other || other.BoardPiece == null || !IsValid(other)) continue;
            connected = true;
            Renderer?.EnableConnection(s, other.Renderer, true);
            if (result.Contains(other)) continue;
            foreach (var t in other.GetNearConnectionTiles(allowDiagonals, result))
                if (!result.Contains(t)) result.Add(t);
        }
        if (connected != lastConnected)
        {
            if (connected) RaiseOnConnected();
            else RaiseOnDisconnected();
        }
        lastConnected = connected;
        return result;
    }

    public virtual void RaiseOnConnected()
    {
        AudioEventsBroadcaster.SendAudioEvent(connectedAudioEvent, EventOption.PLAY, null);
        Renderer?.DoConnectAnim();
        OnConnected?.Invoke();
    }

    public virtual void RaiseOnDisconnected()
    {
        Renderer?.DoDisconnectAnim();
        OnDisconnected?.Invoke();
    }
}

/// <summary>The coin: a connection tile that links only when neither its cell nor the other tile's cell is blocked.</summary>
public class CoinTile : QuorConnectionTile
{
    public override bool IsValid(AbstractTile? tile)
    {
        if (tile == null) return false;
        if (BoardPiece is not Match3BoardPiece own || own.IsBlocked) return false;
        if (tile.BoardPiece is Match3BoardPiece theirs && theirs.IsBlocked) return false;
        return base.IsValid(tile);
    }
}
