using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

public delegate void TileFinishedActiveGravity();
public delegate void TileStartedLeavingBoardPiece(Match3BoardPiece? boardPiece, AbstractTile tile);
public delegate void TileLandedOnFirstPiece(Match3BoardPiece? boardPiece, AbstractTile tile);

/// <summary>
/// Makes one tile fall. It decides cell by cell whether the tile falls straight into the cell below (relative to the
/// cell's gravity) or slides diagonally, reserves the target so no other tile claims it, moves the tile there with an
/// accelerating speed, hands it from cell to cell on arrival and stops it with a bounce when nothing is open below.
/// It has no timing of its own: <see cref="GravityStepsController"/> calls its steps once per frame in board order.
/// Lifecycle: created with the tile object (reset, listed in <see cref="allTileGravityControllers"/>); on destruction
/// <see cref="CancelAllLogic"/> drops its reservation.
/// </summary>
public class TileGravityController : Component
{
    /// <summary>Every live controller: added at creation, removed in <see cref="CancelAllLogic"/>.</summary>
    public static List<TileGravityController> allTileGravityControllers = new();

    public static event TileFinishedActiveGravity? OnCompletedFall;
    public static event TileStartedLeavingBoardPiece? OnTileStartedLeavingBoardPiece;
    public static event TileLandedOnFirstPiece? OnTileLandedOnFirstPiece;

    static TileGravityController() => StaticStateRegistry.Register(() =>
    {
        allTileGravityControllers = new List<TileGravityController>();
    });

    public AbstractTile? abstractTile;
    public TileBounceEffect? tileBounceEffect;
    public bool hasGravity = true;
    public bool _affectsGravity = true;
    public Vector3 moveDirection = Vector3.Zero;
    public Match3BoardPiece? curPiece;
    public Match3BoardPiece? destinationPiece;
    public Match3BoardPiece? lastReservedPiece;
    public Match3BoardPiece? nextDestinationPiece;

    public float fallingSpeedBeforeStop { get; set; }
    public float fallingSpeed { get; set; }
    /// <summary>Set by breaking gems and firing bombs; the fall itself does not read it.</summary>
    public bool stopAtNextBoardPiece { get; set; }
    public bool justSpawned { get; set; }
    public Match3BoardPiece? toSpawnToPiece { get; set; }
    public bool hasActiveGravity { get; set; }
    public bool isFirstTrip { get; set; }
    public bool isForceStop { get; set; }
    public bool isInMotion { get; set; }

    private bool listed;
    private bool unmasked;

    /// <summary>The one switch that freezes a tile: off, the tile finishes its leg and stops in the cell it reaches.</summary>
    public bool AffectsGravity
    {
        get => _affectsGravity && hasGravity;
        set => SetGravity(value);
    }

    private static Match3Configuration? Config => BoardEngineLinks.Manager?.configuration;
    private static float VertDistance => BoardEngineLinks.ActiveRenderer?.verticalTileDistance ?? 1.008f;

    // ---- Lifecycle ----

    /// <summary>The tile object's tree exists (tile and art included).</summary>
    protected override void OnCreate()
    {
        Reset();
        if (!listed)
        {
            allTileGravityControllers.Add(this);
            listed = true;
        }
    }

    public void Reset()
    {
        abstractTile = Get<AbstractTile>();
        tileBounceEffect = Get<TileBounceEffect>() ?? Add<TileBounceEffect>();
        hasActiveGravity = false;
        isForceStop = false;
        isInMotion = false;
        toSpawnToPiece = null;
        stopAtNextBoardPiece = false;
        fallingSpeedBeforeStop = 0f;
        fallingSpeed = 0f;
        hasGravity = _affectsGravity;
    }

    protected override void OnDestroy() => CancelAllLogic();

    // ---- Switching gravity ----

    public void SetGravity(bool value)
    {
        var old = _affectsGravity;
        _affectsGravity = value;
        if (value)
        {
            if (old == hasGravity) return;
            if (hasGravity) StartGravity();
            else isForceStop = true;
        }
        else if (old) isForceStop = true;
    }

    public void StartGravity()
    {
        if (lastReservedPiece != null && ReferenceEquals(lastReservedPiece.reserveData?.sender, this)) lastReservedPiece.UnreservePiece(this);
        isForceStop = false;
    }

    public void StopGravity() => isForceStop = true;

    public void CancelAllLogic()
    {
        if (_affectsGravity) isForceStop = true;
        _affectsGravity = false;
        // Found by reference: the list's own search would ask every controller before this one for equality.
        allTileGravityControllers.RemoveSame(this);
        listed = false;
        if (destinationPiece != null && destinationPiece.IsReserved && ReferenceEquals(destinationPiece.ReservedByTile, abstractTile))
            destinationPiece.UnreservePiece(this);
        StopAllRoutines();
    }

    public Match3BoardPiece? GetDestinationPiece() => destinationPiece;

    public void ForceSetDestinationPiece(Match3BoardPiece? piece)
    {
        if (piece != null) destinationPiece = piece;
    }

    // ---- Cell tests (read cells only) ----

    public static bool IsPieceBlockingFall(Match3BoardPiece? piece) => piece == null || piece.IsEmpty || piece.IsBlocked;

    /// <summary>A tile never moves diagonally into a spawner cell.</summary>
    public static bool IsValidPieceToMoveTileTo(Match3BoardPiece? piece) =>
        piece != null && !piece.IsBlocked && !piece.IsTileSpawner && piece.AllowTileFalling && !piece.IsEmpty;

    public static bool IsBottomEmptyAndTransitable(Match3BoardPiece? curPiece)
    {
        var b = curPiece?.BottomLink;
        return b != null && !b.IsBlocked && b.AllowTileFalling && b.Tile == null;
    }

    // ---- Per-pass answers ----

    /// <summary>The stamp of the running pass whose column answers are kept on the cells; 0 when none is running.</summary>
    private static int passStamp;
    private static int lastPassStamp;
    // Whether the engine's game had started when the running pass began; read once per pass, as nothing in the pass changes it.
    private static bool passGameStarted;

    /// <summary>
    /// Starts keeping the answers of <see cref="BoardPieceWillBeFilledVertically"/> and
    /// <see cref="HasTilesReadyToFallVertically"/> on the cells they walk, so each column is walked once. Only for a
    /// pass that moves no tile and changes no cell (the passive pass, which only reserves cells): both answers read
    /// tiles and cell flags, never reservations. Whether the game has started is read once for the pass too.
    /// </summary>
    public static void BeginPassMemo()
    {
        lastPassStamp = lastPassStamp == int.MaxValue ? 1 : lastPassStamp + 1;
        passStamp = lastPassStamp;
        passGameStarted = GameStarted();
    }

    private static bool GameStarted() => BoardEngineLinks.Logic is { isMatch3EngineGameStarted: true };

    public static void EndPassMemo() => passStamp = 0;

    private static bool StopsColumn(Match3BoardPiece p) => (p.IsEmpty || p.IsBlocked) && !p.isTunnelPiece;

    /// <summary>Whether a spawner above (through tunnels, not holes or blocked cells) will refill the cell.</summary>
    public static bool BoardPieceWillBeFilledVertically(Match3BoardPiece? boardPiece)
    {
        var stamp = passStamp;
        if (stamp != 0 && boardPiece != null && boardPiece.filledVerticallyStamp == stamp) return boardPiece.filledVertically;
        Match3BoardPiece? p;
        var result = false;
        for (p = boardPiece; p != null; p = p.TopLink)
        {
            if (stamp != 0 && p.filledVerticallyStamp == stamp)
            {
                result = p.filledVertically;
                break;
            }
            if (StopsColumn(p)) break;
            if (p.IsTileSpawner)
            {
                result = true;
                break;
            }
        }
        if (stamp == 0) return result;
        // Every cell walked has the same answer as the first.
        for (var q = boardPiece; q != null; q = q.TopLink)
        {
            q.filledVerticallyStamp = stamp;
            q.filledVertically = result;
            if (ReferenceEquals(q, p)) break;
        }
        return result;
    }

    /// <summary>Whether a gravity-affected tile stands somewhere above the cell before the first hole or blocked cell.</summary>
    public static bool HasTilesReadyToFallVertically(Match3BoardPiece? piece)
    {
        var start = piece?.TopLink;
        var stamp = passStamp;
        if (stamp != 0 && start != null && start.readyToFallStamp == stamp) return start.readyToFall;
        Match3BoardPiece? p;
        var result = false;
        for (p = start; p != null; p = p.TopLink)
        {
            if (stamp != 0 && p.readyToFallStamp == stamp)
            {
                result = p.readyToFall;
                break;
            }
            var t = p.Tile;
            if (t != null && t.gravity != null && t.gravity.AffectsGravity && !p.IsBlocked)
            {
                result = true;
                break;
            }
            if (StopsColumn(p)) break;
        }
        if (stamp == 0) return result;
        // The answer for a cell is the walk from that cell up, the same for every cell walked.
        for (var q = start; q != null; q = q.TopLink)
        {
            q.readyToFallStamp = stamp;
            q.readyToFall = result;
            if (ReferenceEquals(q, p)) break;
        }
        return result;
    }

    public static bool TileWillFallVertically(Match3BoardPiece? boardPiece)
    {
        for (var p = boardPiece; p != null; p = p.BottomLink)
        {
            var t = p.Tile;
            if ((t != null && (t is BlockerTile || t is AuxiliarTile)) || p.IsBlocked || p.AllowTileFalling) return false;
            if ((t == null && !p.IsEmpty && p.AllowTileFalling && !p.IsBlocked) || (t != null && t.IsMoving)) return true;
        }
        return false;
    }

    // ---- Fall tests ----

    public bool CanTileFallBottom(Match3BoardPiece? curPiece, bool isQuestion, bool isCanKeepFalling)
    {
        if (curPiece == null) return false;
        var b = curPiece.BottomLink;
        var yes = false;
        // A tile above an entry portal only falls when the cell has a link to fall into: without one it would move forever.
        if (curPiece.Bottom is PortalBoardPiece portal && b != null && portal.IsAllowedToTeleport()) yes = true;
        else if (IsBottomEmptyAndTransitable(curPiece) && b != null && !b.IsReserved) yes = true;
        else if (b != null && b.Tile is { } below && below.IsMoving && !below.isTileSwitching && !b.IsReserved && b.AllowTileFalling)
        {
            if (!isCanKeepFalling) yes = true;
            else
            {
                var dest = below.gravity?.destinationPiece;
                yes = dest != null && !ReferenceEquals(dest, b);
            }
        }
        if (!yes) return false;
        if (isQuestion || b == null) return true;
        b.ReservePiece(this, abstractTile);
        lastReservedPiece = b;
        if (isCanKeepFalling) nextDestinationPiece = b;
        else destinationPiece = b;
        return true;
    }

    public bool CanTileKeepFallingBottom(Match3BoardPiece? curPiece) => CanTileFallBottom(curPiece, false, true);

    public bool CanTileFallDiagonally(Match3BoardPiece? diagonalPiece)
    {
        var c = curPiece;
        var d = diagonalPiece;
        if (c == null || d == null || d.ignoredByDiagonalFall) return false;
        var common = IsValidPieceToMoveTileTo(d) && !BoardPieceWillBeFilledVertically(d) && !TileWillFallVertically(c)
                     && !d.IsReserved && !HasTilesReadyToFallVertically(d);
        if (!common) return false;
        var dTop = d.TopLink;
        var cTop = c.TopLink;
        var ruleA = (IsPieceBlockingFall(dTop) || (IsPieceBlockingFall(cTop) && dTop != null && dTop.Tile == null))
                    && (d.Tile == null || (d.Tile.IsMoving && !d.Tile.isTileSwitching));
        var ruleB = !ruleA && d.Tile == null && !BoardPieceWillBeFilledVertically(c)
                    && dTop != null && !dTop.IsReserved && dTop.Tile == null
                    && cTop != null && !cTop.IsReserved && cTop.Tile == null;
        if (!ruleA && !ruleB) return false;
        d.ReservePiece(this, abstractTile);
        destinationPiece = d;
        lastReservedPiece = d;
        return true;
    }

    public bool CanTileKeepFallingDiagonally(Match3BoardPiece? diagonalPiece)
    {
        var c = curPiece;
        var d = diagonalPiece;
        if (c == null || d == null || d.ignoredByDiagonalFall || !IsValidPieceToMoveTileTo(d)) return false;
        if (CanTileFallBottom(c, true, false)) return false; // the straight fall always has priority
        if (BoardPieceWillBeFilledVertically(d) || HasTilesReadyToFallVertically(d) || d.IsReserved) return false;
        var t = d.Tile;
        if (t != null)
        {
            var dest = t.gravity?.destinationPiece;
            if (!t.IsMoving || t.isTileSwitching || dest == null || ReferenceEquals(dest, d)) return false;
        }
        d.ReservePiece(this, abstractTile);
        lastReservedPiece = d;
        nextDestinationPiece = d;
        return true;
    }

    /// <summary>True (stop) unless a straight, bottom-left or bottom-right continuation reserved the next cell.</summary>
    public bool CheckMovementStop()
    {
        if (CanTileFallBottom(curPiece, false, true)) return false;
        if (CanTileKeepFallingDiagonally(curPiece?.BottomLeftLink)) return false;
        return !CanTileKeepFallingDiagonally(curPiece?.BottomRightLink);
    }

    public bool HasTileReachedFallDestination()
    {
        var dest = destinationPiece;
        if (dest == null)
        {
            Debug.LogError(SceneObject.InstanceId + "|| destination piece null, tile: " + abstractTile + ", pos: " + Transform.LocalPosition
                           + "curPiece: " + curPiece + ", boardID: " + (curPiece?.boardData?.SceneObject.InstanceId ?? 0));
            return false;
        }
        var tilePos = Transform.LocalPosition;
        var destPos = dest.Transform.LocalPosition;
        if (tilePos == destPos) return true;
        var dx = destPos.X - tilePos.X;
        var dy = destPos.Y - tilePos.Y;
        return dx * moveDirection.X + dy * moveDirection.Y <= 0f;
    }

    // ---- Steps called by the scheduler ----

    public void PassiveGravityStartMoving()
    {
        var tile = abstractTile;
        if (tile == null || !_affectsGravity || !hasGravity) return;
        if (tile.BoardPiece == null && toSpawnToPiece == null) return;
        if (!(passStamp != 0 ? passGameStarted : GameStarted())) return;
        if (tile.isTileSwitching) return;
        // A rolling robot is moved by its roll alone: the cell its roll leaves is emptied and must not make it fall.
        if (tile is VQKMekkanTile { isMovingMekkan: true }) return;
        curPiece = tile.BoardPiece as Match3BoardPiece;
        if (justSpawned || CanTileFallBottom(curPiece, false, false) || CanTileFallDiagonally(curPiece?.BottomLeftLink)
            || CanTileFallDiagonally(curPiece?.BottomRightLink))
            hasActiveGravity = true;
    }

    public void ActiveGravityInit()
    {
        SetUpStartMoving();
        isInMotion = true;
    }

    public void SetUpStartMoving()
    {
        var tile = abstractTile!;
        tile.IsMoving = true;
        if (justSpawned)
        {
            unmasked = false;
            if (IsActiveAndEnabled) RunRoutine(UnmaskSpawnedTile());
            destinationPiece = toSpawnToPiece;
            destinationPiece?.ReservePiece(this, tile);
            return;
        }
        OnTileStartedLeavingBoardPiece?.Invoke(curPiece, tile);
    }

    public void ActiveGravityMove()
    {
        if (!(AffectsGravity || isForceStop) || !hasActiveGravity) return;
        DirectionCalculator();
        FallSpeedCalculator();
        PositionUpdater();
    }

    public void DirectionCalculator()
    {
        var dest = destinationPiece;
        if (dest == null) return;
        var d = dest.Transform.Position;
        var p = Transform.Position;
        var dir = justSpawned ? new Vector3(d.X - p.X, d.Y - p.Y, d.Z) : d - p;
        var len = dir.Length();
        moveDirection = len > 0f ? dir / len : Vector3.Zero;
    }

    public void FallSpeedCalculator()
    {
        var dest = destinationPiece;
        if (dest == null) return;
        if (dest.Tile is { IsMoving: true } ahead && ahead.gravity != null && !ReferenceEquals(ahead, abstractTile))
        {
            fallingSpeed = ahead.gravity.fallingSpeed;
            return;
        }
        var config = Config;
        var initial = config?.tileGravity_initialSpeed ?? 1f;
        var acceleration = config?.tileGravity_acceleration ?? 15f;
        var max = config?.tileGravity_maxSpeed ?? 13f;
        fallingSpeed = fallingSpeed == 0f ? initial : MathF.Min(fallingSpeed + acceleration * GameTime.Delta, max);
    }

    public void PositionUpdater()
    {
        // Worked out in full before it is written, so the tile's tree is marked moved once a frame.
        var t = Transform;
        var position = t.LocalPosition + moveDirection * (fallingSpeed * GameTime.Delta);
        var occupant = destinationPiece?.Tile;
        if (occupant == null || ReferenceEquals(occupant, abstractTile))
        {
            t.LocalPosition = position;
            return;
        }
        if (!occupant.IsMoving && !occupant.isTileSwitching)
        {
            // The cell was taken while this tile was on its way (a tile put there that stays): the tile never reaches it.
            GiveUpDestination();
            return;
        }
        if (justSpawned)
        {
            t.LocalPosition = position;
            return;
        }
        var distance = Vector3.Distance(position, occupant.Transform.LocalPosition);
        var cell = VertDistance;
        if (distance < cell) position -= moveDirection * (cell - distance);
        t.LocalPosition = position;
    }

    /// <summary>
    /// The cell this tile is moving into holds a tile that stays there: a blocker grown or thrown into it, a tile a
    /// character or a bomb put there, a tile handed over by a blocker. The tile releases the cell and goes back to the
    /// cell it is leaving, which still holds it; a tile that has no such cell (a spawned one, or one whose cell was
    /// taken too) leaves the board without counting. A tile falling into the cell it goes back to then finds a tile
    /// that stays and goes back in turn, so the board settles.
    /// </summary>
    public void GiveUpDestination()
    {
        var tile = abstractTile!;
        var dest = destinationPiece;
        dest?.UnreservePiece(this);
        destinationPiece = null;
        var home = curPiece;
        if (!justSpawned && home != null && !ReferenceEquals(home, dest) && ReferenceEquals(home.Tile, tile) && !home.IsBlocked)
        {
            destinationPiece = home;
            return;
        }
        hasActiveGravity = false;
        isInMotion = false;
        tile.tileGraphicController?.SpawnDestroyRenderer();
        tile.DestroyGameObject();
    }

    public void ActiveGravityBoardPieceUpdater()
    {
        if (AffectsGravity || isForceStop) BoardPieceUpdater();
    }

    public void BoardPieceUpdater()
    {
        if (!HasTileReachedFallDestination()) return;
        var tile = abstractTile!;
        var dest = destinationPiece!;
        if (curPiece != null && ReferenceEquals(curPiece.Tile, tile)) curPiece.Tile = null;
        if (dest.IsBlocked)
        {
            tile.Destroy(true, true, true, true);
            return;
        }
        dest.Tile = tile;
        curPiece = dest;
        if (ReferenceEquals(dest.ReservedByTile, tile)) dest.UnreservePiece(this);
        if (isFirstTrip)
        {
            isFirstTrip = false;
            OnTileLandedOnFirstPiece?.Invoke(curPiece, tile);
        }
        destinationPiece = null;
        moveDirection = Vector3.Zero;
        if (justSpawned)
        {
            tile.ActivateCollider();
            justSpawned = false;
        }
        if (isForceStop)
        {
            StopMovement();
            isForceStop = false;
            Debug.Log("------hasActiveGravity false");
            hasActiveGravity = false;
            isInMotion = false;
        }
    }

    public void ActiveGravityCheckStop()
    {
        if (destinationPiece != null) return;
        if (CheckMovementStop())
        {
            StopMovement();
            hasActiveGravity = false;
            isInMotion = false;
            return;
        }
        OnTileStartedLeavingBoardPiece?.Invoke(curPiece, abstractTile!);
        destinationPiece = nextDestinationPiece;
        nextDestinationPiece = null;
    }

    /// <summary>
    /// Ends a fall before the tile reaches its destination, for something else that moves the tile from now on (a
    /// rolling robot pushed while it falls): the destination is released and the tile stands again in the cell it
    /// was leaving, which still holds it. No landing: no bounce, no fall-completed event. A cell still reserved for a
    /// fall that has already ended is released too.
    /// </summary>
    public void CancelFall()
    {
        if (justSpawned) return;
        destinationPiece?.UnreservePiece(this);
        nextDestinationPiece?.UnreservePiece(this);
        destinationPiece = null;
        nextDestinationPiece = null;
        if (!hasActiveGravity) return;
        var tile = abstractTile!;
        hasActiveGravity = false;
        isInMotion = false;
        isForceStop = false;
        moveDirection = Vector3.Zero;
        fallingSpeed = 0f;
        tile.IsMoving = false;
        if (tile.BoardPiece is { } cell && ReferenceEquals(cell.Tile, tile)) cell.ResetTilePosition();
    }

    public void StopMovement()
    {
        var tile = abstractTile!;
        curPiece ??= tile.BoardPiece as Match3BoardPiece;
        curPiece?.ResetTilePosition();
        if (destinationPiece != null)
        {
            destinationPiece.UnreservePiece(this);
            destinationPiece = null;
        }
        tile.IsMoving = false;
        fallingSpeedBeforeStop = fallingSpeed;
        fallingSpeed = 0f;
        if (!IsActiveAndEnabled) return;
        tileBounceEffect?.CallBounceEffect(tile);
        RaiseEventTileFinishedActiveGravity();
    }

    /// <summary>Keeps a spawned tile behind its spawner's mask until it has travelled out from under it.</summary>
    public IEnumerator UnmaskSpawnedTile() => UnmaskSteps.For(this);

    /// <summary>Makes the steps of <paramref name="count"/> unmask waits ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveUnmaskWaits(int count) => UnmaskSteps.Reserve(count);

    // Hand-written steps: a spawned tile leaving its spawner's mask, on the per-tile path of play that must not allocate.
    private sealed class UnmaskSteps : PooledSteps<UnmaskSteps, TileGravityController>
    {
        private float cell, limit;

        protected override bool Step()
        {
            var g = Owner;
            if (StepIndex == 0)
            {
                cell = VertDistance;
                limit = (Config?.tileGravity_distanceUntilOutOfMask ?? 0.95f) * cell;
            }
            if (g.unmasked || g.toSpawnToPiece == null)
            {
                g.toSpawnToPiece = null;
                return false;
            }
            var target = g.toSpawnToPiece.Transform.Position + new Vector3(0f, cell, 0f);
            var p = g.Transform.Position;
            var dx = p.X - target.X;
            var dy = p.Y - target.Y;
            if (MathF.Sqrt(dx * dx + dy * dy) >= limit)
            {
                g.abstractTile?.PutAheadOfMask();
                g.unmasked = true;
            }
            return true;
        }
    }

    public void RaiseEventTileFinishedActiveGravity()
    {
        if (abstractTile?.BoardPiece != null) OnCompletedFall?.Invoke();
    }
}
