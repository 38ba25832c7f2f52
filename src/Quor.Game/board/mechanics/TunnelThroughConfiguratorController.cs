using System.Numerics;

/// <summary>
/// The entry and exit cells (x = row, y = column) and the general direction of a tunnel-through level, read from the
/// layout document and announced when the board initialises; the digging character takes them from the event.
/// </summary>
public class TunnelThroughConfiguratorController : AbstractBoardController
{
    public List<Vector2> entryBoardPieces = new();
    public List<Vector2> exitBoardPieces = new();
    public DirectionToMoveTile direction;

    public static event Action<List<Vector2>, List<Vector2>, DirectionToMoveTile>? OnTunnelThroughBoardEntryExitPiecesSet;

    public override void InitComponent() => OnTunnelThroughBoardEntryExitPiecesSet?.Invoke(entryBoardPieces, exitBoardPieces, direction);

    public void SwapLists() => (entryBoardPieces, exitBoardPieces) = (exitBoardPieces, entryBoardPieces);
}
