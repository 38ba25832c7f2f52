using System.Numerics;
using Quor.Engine.Objects;

/// <summary>
/// Turns a drag of a board tile into the neighbouring cell in the drag's direction. Directions are tried in the
/// order up, up-right, right, down-right, down, down-left, left, up-left (diagonals only when allowed); the first
/// within the tolerance of the drag (30 degrees with diagonals, 45 without, inclusive) selects that link of the cell.
/// </summary>
public sealed class DragDirectionDetector
{
    public AbstractTile? startedTile;
    public bool allowDiagonals;
    private bool subscribed;

    public event Action<AbstractBoardPiece>? OnDirectionDetected;

    private static readonly (Vector2 Direction, LinkType Link, bool Diagonal)[] directions =
    {
        (new Vector2(0, 1), LinkType.Top, false),
        (new Vector2(1, 1), LinkType.TopRight, true),
        (new Vector2(1, 0), LinkType.Right, false),
        (new Vector2(1, -1), LinkType.BottomRight, true),
        (new Vector2(0, -1), LinkType.Bottom, false),
        (new Vector2(-1, -1), LinkType.BottomLeft, true),
        (new Vector2(-1, 0), LinkType.Left, false),
        (new Vector2(-1, 1), LinkType.TopLeft, true),
    };

    public void Init(AbstractTile? startedTile, bool allowDiagonals)
    {
        this.startedTile = startedTile;
        this.allowDiagonals = allowDiagonals;
        if (subscribed) return;
        AbstractTileSwitchInput.OnTileDragged += HandleOnTileDragged;
        subscribed = true;
    }

    public void Destroy()
    {
        if (!subscribed) return;
        AbstractTileSwitchInput.OnTileDragged -= HandleOnTileDragged;
        subscribed = false;
    }

    private void HandleOnTileDragged(AbstractTile? tile, Vector2 dragVector)
    {
        if (!tile.IsAlive() || !ReferenceEquals(tile, startedTile)) return;
        if (tile.BoardPiece is not Match3BoardPiece piece) return;
        var neighbour = GetBoardPieceByDragVector(piece, dragVector);
        if (neighbour != null) OnDirectionDetected?.Invoke(neighbour);
    }

    public AbstractBoardPiece? GetBoardPieceByDragVector(Match3BoardPiece? piece, Vector2 draggedVector)
    {
        // A drag that has not moved points nowhere.
        if (piece == null || draggedVector == Vector2.Zero) return null;
        var tolerance = allowDiagonals ? 30f : 45f;
        foreach (var (direction, link, diagonal) in directions)
        {
            if (diagonal && !allowDiagonals) continue;
            if (Angle(direction, draggedVector) <= tolerance) return piece.GetLink(link);
        }
        return null;
    }

    /// <summary>The unsigned angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f);
        return MathF.Acos(cos) * 57.29578f;
    }
}
