using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

/// <summary>
/// Moves the tile standing in one cell (the from end) into another (the to end) with a short hop: the tile slides
/// towards a point near the from cell while shrinking to nothing, reappears near the to cell and slides in while
/// growing back. The hop is faster the faster the tile was falling when it last stopped.
/// Lifecycle: idle until <see cref="TryTeleport"/>; hopping from <see cref="DoTeleport"/> until its completion runs,
/// also when the hop is given up.
/// </summary>
public class TeleportTileBehavior : Component
{
    public const float MIN_SPEED = 5f;
    public const float HALF_HOP_DISTANCE = 0.5f;

    /// <summary>One end of the hop: its cell and the offset of the point where the tile vanishes or reappears.</summary>
    public sealed class TeleportInfo
    {
        public Match3BoardPiece? Piece;
        public Vector3 Offset;

        public TeleportInfo() { }

        public TeleportInfo(Match3BoardPiece? piece, Vector3 offset)
        {
            Piece = piece;
            Offset = offset;
        }

        public Vector3 TeleportPosition => (Piece?.Transform.LocalPosition ?? Vector3.Zero) + Offset;
    }

    public TeleportInfo? From;
    public TeleportInfo? To;
    public bool teleporting;
    public bool waitForNullOnTo;
    public bool showDebug = true;

    public bool IsTeleporting => teleporting;

    public void Init(TeleportInfo from, TeleportInfo to, bool _waitForNullOnTo)
    {
        From = from;
        To = to;
        waitForNullOnTo = _waitForNullOnTo;
    }

    /// <summary>Starts the hop when none is under way and the from cell's tile may go; answers whether it started.</summary>
    public bool TryTeleport(Action? OnFinish)
    {
        if (teleporting || !IsValidTileToTeleport(From?.Piece?.Tile)) return false;
        StartRoutine(WaitThenTeleport(OnFinish));
        return true;
    }

    private IEnumerator WaitThenTeleport(Action? OnFinish)
    {
        while (teleporting)
        {
            Log("WAITING FOR FINISH TELEPORT: " + From?.Piece?.BoardPosition);
            yield return null;
        }
        DoTeleport(OnFinish);
    }

    /// <summary>A tile that is not being destroyed, matched, moving or switching, and claimable unless it fills an empty belt slot.</summary>
    public static bool IsValidTileToTeleport(AbstractTile? tile) =>
        tile != null && !tile.isDestroying && !tile.IsMatched && !tile.IsMoving && !tile.isTileSwitching
        && (!tile.cantBeTarget || tile is ConveyorBeltEmptyTile);

    public void DoTeleport(Action? OnFinish)
    {
        if (teleporting) return;
        teleporting = true;
        StartRoutine(Hop(() =>
        {
            teleporting = false;
            OnFinish?.Invoke();
        }));
    }

    /// <summary>Seconds of each half of the hop for a tile's last falling speed: 0.5 ÷ speed, the speed at least 5.</summary>
    public static float HalfDuration(float fallingSpeedBeforeStop) => HALF_HOP_DISTANCE / MathF.Max(fallingSpeedBeforeStop, MIN_SPEED);

    private IEnumerator Hop(Action completion)
    {
        yield return Wait.EndOfFrame;
        while (!IsValidTileToTeleport(From?.Piece?.Tile))
        {
            Log("WAITING FOR VALID TILE AT " + From?.Piece?.BoardPosition);
            yield return null;
        }
        var to = To?.Piece;
        if (to == null || From == null || To == null)
        {
            completion();
            yield break;
        }
        if (to.Tile != null && !to.Tile.IsMoving)
        {
            if (!waitForNullOnTo)
            {
                Log("NOT TELEPORT BECAUSE TILE NOT NULL");
                completion();
                yield break;
            }
            while (to.Tile != null && !to.Tile.IsMoving)
            {
                Log("WAITING FOR VALID NULL TILE AT " + From.Piece?.BoardPosition);
                yield return null;
            }
        }
        var tile = From.Piece!.Tile!;
        var half = HalfDuration(tile.gravity?.fallingSpeedBeforeStop ?? 0f);
        var scale = tile.Transform.LocalScale;
        var toInfo = To;
        var from = From.Piece;
        tile.Transform.MoveLocalTo(From.TeleportPosition, half).SetTarget(tile.SceneObject);
        tile.Transform.ScaleTo(Vector3.Zero, half).SetTarget(tile.SceneObject).OnComplete(() =>
        {
            if (!tile.IsAlive())
            {
                completion();
                return;
            }
            tile.Transform.LocalPosition = toInfo.TeleportPosition;
            // The from cell lets go of the tile, so no two cells hold it.
            if (ReferenceEquals(from.Tile, tile)) from.Tile = null;
            to.Tile = tile;
            tile.Transform.MoveLocalTo(to.Transform.LocalPosition, half).SetTarget(tile.SceneObject);
            tile.Transform.ScaleTo(scale, half).SetTarget(tile.SceneObject).OnComplete(() =>
            {
                if (tile.IsAlive()) tile.BoardPiece = to;
                completion();
            });
        });
    }

    public void Log(string text, Color? color = null)
    {
        if (showDebug) Debug.Log("[PortalBoardPiece] - " + text, color ?? new Color(0f, 1f, 1f, 1f), this, Debug.Priority.Low);
    }
}
