using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

/// <summary>
/// One end of a pair of portals, a cell that holds no tile. An exit portal (<see cref="isExitFromBoard"/>) takes the
/// tile resting in the cell above it off the board; its partner, an entry portal, brings that tile back in through
/// the cell below itself. Only the entry portal acts: every frame it checks whether its partner has a tile to give
/// and the cell below itself has room, and if so moves the tile across at its falling speed.
/// Lifecycle: set up with the board; paired and linked when the board renderer reports the board set up
/// (<see cref="initiated"/>); lets tiles fall from the start of the game.
/// </summary>
public class PortalBoardPiece : EmptyBoardPiece
{
    public delegate void TeleportCallback(AbstractTile tile, PortalBoardPiece from, PortalBoardPiece? to);

    public bool isExitFromBoard;
    public PortalBoardPiece? connectedTo;
    public int connectedRow = -1;
    public int connectedCol = -1;
    public bool initiated;
    public bool showDebug;

    /// <summary>Raised by an entry portal when it starts a teleport.</summary>
    public event TeleportCallback? OnTeleportFrom;

    /// <summary>Raised by an exit portal (through its partner's teleport) when its tile is taken.</summary>
    public event TeleportCallback? OnTeleportTo;

    private readonly Action<int> startGameHandler;
    private readonly BoardRendererEventHandler setupHandler;
    private bool subscribed;
    private bool teleportWaiting;
    private Routine? waitRoutine;

    public PortalBoardPiece()
    {
        startGameHandler = Match3Logic_OnStartGame;
        setupHandler = AbstractBoardRenderer_OnBoardFinishedSetup;
    }

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        base.InitComponent(boardRenderer);
        if (subscribed) return;
        Match3Logic.OnStartGame += startGameHandler;
        AbstractBoardRenderer.OnBoardFinishedSetup += setupHandler;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnStartGame -= startGameHandler;
        AbstractBoardRenderer.OnBoardFinishedSetup -= setupHandler;
        subscribed = false;
        if (waitRoutine != null) StopRoutine(waitRoutine);
        base.OnDestroy();
    }

    public void Match3Logic_OnStartGame(int _)
    {
        Match3Logic.OnStartGame -= startGameHandler;
        AllowTileFalling = true;
    }

    /// <summary>Pairs the portal with the one at its partner coordinate and links the cells around it, once.</summary>
    public void AbstractBoardRenderer_OnBoardFinishedSetup(AbstractBoardRenderer sender)
    {
        AbstractBoardRenderer.OnBoardFinishedSetup -= setupHandler;
        var grid = BoardEngineLinks.Manager?.boardData ?? boardData;
        connectedTo = grid != null && grid.IsValidPos(connectedRow, connectedCol) ? grid[connectedRow, connectedCol] as PortalBoardPiece : null;
        if (connectedTo == null) Log("NO PORTAL CONNECTED AT " + connectedRow + "," + connectedCol, Color.Red);
        if (isExitFromBoard)
        {
            Top?.SetLink(LinkType.Bottom, this);
        }
        else if (Bottom != null)
        {
            var below = boardPosition + new BoardCoord(1, 0);
            BottomLink = grid != null && grid.IsValidPos(below.row, below.col) ? grid[below.row, below.col] as Match3BoardPiece : null;
        }
        (pieceRenderer as PortalBoardPieceRenderer)?.Init(this);
        initiated = true;
    }

    // ---- The teleport test ----

    public bool IsAllowedToTeleport() => CanTeleport();

    /// <summary>An entry portal with room below itself and a tile waiting above its partner.</summary>
    public bool CanTeleport()
    {
        if (isExitFromBoard || connectedTo == null) return false;
        return IsValidTeleportTO(BottomLink) && IsValidTeleportFROM(connectedTo.Top);
    }

    /// <summary>The cell exists, holds no tile or a falling one, and is not reserved.</summary>
    public bool IsValidTeleportTO(AbstractBoardPiece? piece) =>
        piece is Match3BoardPiece cell && (cell.Tile == null || cell.Tile.gravity is { isInMotion: true }) && !cell.IsReserved;

    public bool IsValidTeleportFROM(AbstractBoardPiece? piece) => piece != null && IsValidTileToTeleport(piece.Tile);

    /// <summary>
    /// A tile that is not being destroyed, matched or swapped, has gravity switched on, and is claimable (a time
    /// bomb passes even when claimed).
    /// </summary>
    public bool IsValidTileToTeleport(AbstractTile? tile)
    {
        if (tile == null || tile.isDestroying || tile.IsMatched || tile.isTileSwitching) return false;
        if (tile.cantBeTarget && tile is not TimeBombTile) return false;
        return tile.gravity is { AffectsGravity: true };
    }

    protected override void OnUpdate()
    {
        if (initiated && !isExitFromBoard) CheckAndTryTeleport();
    }

    public void CheckAndTryTeleport()
    {
        if (CanTeleport()) TryTeleport();
    }

    /// <summary>Starts the wait for the teleport; while one is waiting (a reshuffle), no second one starts.</summary>
    public void TryTeleport()
    {
        if (teleportWaiting) return;
        waitRoutine = StartRoutine(TeleportFromConnectedPortal());
    }

    private IEnumerator TeleportFromConnectedPortal()
    {
        teleportWaiting = true;
        while (BoardEngineLinks.ShuffleController is { IsBoardReshuffling: true } || !CanTeleport()) yield return null;
        teleportWaiting = false;
        var logic = BoardEngineLinks.Logic;
        if (logic != null) logic.IsBoardStable = false;
        DoTeleport(() => BoardEngineLinks.Logic?.TryCheckStableBoard());
    }

    /// <summary>
    /// Moves the tile above the partner to the cell below this portal: a picture of it sinks into the partner while
    /// the tile itself comes out of this portal, both at the tile's falling speed. The tile keeps its object (no
    /// destroyed-tile event, no points) and cannot be destroyed on the way.
    /// </summary>
    public void DoTeleport(Action? OnFinish)
    {
        var partner = connectedTo;
        var source = partner?.Top;
        var tile = source?.Tile;
        var destination = BottomLink;
        if (partner == null || source == null || tile == null || destination == null)
        {
            OnFinish?.Invoke();
            return;
        }
        var gravity = tile.gravity;
        var speed = TeleportSpeed(gravity);
        var wasDestructible = tile.isDestructible;
        source.Tile = null;
        RaiseOnTeleportFrom(tile);
        partner.RaiseOnTeleportTo(tile);
        tile.isDestructible = false;
        SinkingPicture(tile, partner.Transform.LocalPosition, speed);

        if (gravity != null) gravity.AffectsGravity = false;
        tile.IsMoving = true;
        tile.Transform.LocalPosition = Transform.LocalPosition;
        destination.ReservePiece(this, tile);
        var to = destination.Transform.LocalPosition;
        var duration = Vector3.Distance(Transform.LocalPosition, to) / speed;
        Log("TELEPORT " + source.BoardPosition + " -> " + destination.BoardPosition);
        tile.Transform.MoveLocalTo(to, duration).WithEase(Ease.Linear).SetTarget(tile.SceneObject).OnComplete(() =>
        {
            destination.UnreservePiece(this);
            if (!tile.IsAlive())
            {
                OnFinish?.Invoke();
                return;
            }
            destination.Tile = tile;
            tile.BoardPiece = destination;
            tile.isDestructible = wasDestructible;
            tile.IsMoving = false;
            if (gravity != null)
            {
                gravity.curPiece = destination;
                gravity.AffectsGravity = true;
                gravity.fallingSpeed = speed;
                gravity.fallingSpeedBeforeStop = speed;
                gravity.FallSpeedCalculator();
            }
            OnFinish?.Invoke();
        });
    }

    /// <summary>The tile's current falling speed, else the speed it last fell at, else the configured top speed.</summary>
    public static float TeleportSpeed(TileGravityController? gravity)
    {
        if (gravity != null && gravity.fallingSpeed > 0f) return gravity.fallingSpeed;
        if (gravity != null && gravity.fallingSpeedBeforeStop > 0f) return gravity.fallingSpeedBeforeStop;
        return BoardEngineLinks.Manager?.configuration?.tileGravity_maxSpeed ?? 13f;
    }

    /// <summary>A copy of the tile's pictures that slides into the exit portal and is gone when it gets there.</summary>
    private static void SinkingPicture(AbstractTile tile, Vector3 exitLocalPosition, float speed)
    {
        var model = tile.tileModelTransform ?? tile.Transform;
        var parent = tile.Transform.Parent;
        var ghost = new SceneObject("TeleportPicture", parent);
        ghost.Transform.LocalPosition = tile.Transform.LocalPosition;
        foreach (var sr in model.Owner.GetAllInChildren<SpriteRenderer>())
        {
            if (!sr.Enabled || !sr.SceneObject.ActiveInHierarchy || sr.Sprite == null) continue;
            var part = new SceneObject(sr.SceneObject.Name, ghost.Transform);
            part.Transform.Position = sr.Transform.Position;
            part.Transform.Rotation = sr.Transform.Rotation;
            part.Transform.LocalScale = sr.Transform.LossyScale;
            var copy = part.Add<SpriteRenderer>();
            copy.Sprite = sr.Sprite;
            copy.Color = sr.Color;
            copy.FlipX = sr.FlipX;
            copy.FlipY = sr.FlipY;
            copy.SortingLayerName = sr.SortingLayerName;
            copy.SortingOrder = sr.SortingOrder;
        }
        var duration = Vector3.Distance(ghost.Transform.LocalPosition, exitLocalPosition) / speed;
        ghost.Transform.MoveLocalTo(exitLocalPosition, duration).WithEase(Ease.Linear).SetTarget(ghost);
        ghost.Destroy(duration);
    }

    public void RaiseOnTeleportFrom(AbstractTile tile) => OnTeleportFrom?.Invoke(tile, this, connectedTo);

    public void RaiseOnTeleportTo(AbstractTile tile) => OnTeleportTo?.Invoke(tile, this, connectedTo);

    public void Log(string text, Color? color = null)
    {
        if (showDebug) Debug.Log("[PortalBoardPiece] - " + text, color ?? new Color(0f, 1f, 1f, 1f), this, Debug.Priority.Low);
    }
}
