using System.Globalization;
using Quor.Engine.Diagnostics;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>
/// Watches the board the automatic player plays for a cell left empty on a settled board: a playable cell (not a
/// hole, not blocked, open to falling tiles) that holds no tile when the board is declared stable. The stable-board
/// check waits until no tile has moved for a while, and a spawner or a falling tile answers an empty cell within a
/// frame, so nothing is coming for such a cell any more: a reservation nobody gives back, or a spawner that waits for
/// a tile that has gone. Each such cell is logged once ("[Autoplay] Cell (r, c) stays empty on a settled board: ...",
/// a warning) and counted, and again only after it has held a tile on a later settled board. A rolling robot drawn
/// over another cell than its own makes its cell look empty and is reported too.
/// Lifecycle: put beside the automatic player by <see cref="AutoplayDriver.Attach"/>; watches until the level ends.
/// </summary>
public sealed class SettledBoardWatch : Component
{
    public const string LOG_PREFIX = "[Autoplay] Cell ";
    public const string LOG_TEXT = " stays empty on a settled board";

    public const string ROBOT_PREFIX = "[Autoplay] The rolling robot at ";
    public const string ROBOT_TEXT = " is drawn off its cell";

    // How far, in world units of the robot's camera, a robot's picture may stand from its cell: far less than a cell.
    private const float OFF_CELL = 0.05f;

    private static int emptyCells;
    private static int robotsOffCells;

    static SettledBoardWatch() => StaticStateRegistry.Register(() => emptyCells = robotsOffCells = 0);

    /// <summary>Cells found left empty on a settled board in this process.</summary>
    public static int EmptyCells => emptyCells;

    /// <summary>Rolling robots found drawn off their cells on a settled board in this process, once per settling.</summary>
    public static int RobotsOffCells => robotsOffCells;

    private readonly HashSet<Match3BoardPiece> reported = new();
    private readonly SortedSet<string> leftEmpty = new(StringComparer.Ordinal);

    /// <summary>The cells ("row,col") found left empty on a settled board in this play, for the play's tally.</summary>
    public IReadOnlyCollection<string> LeftEmpty => leftEmpty;
    private bool ended;

    protected override void OnCreate()
    {
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        Match3Logic.OnWinGame += HandleOnLevelEnded;
        Match3Logic.OnLoseConditionReached += HandleOnLevelEnded;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        Match3Logic.OnWinGame -= HandleOnLevelEnded;
        Match3Logic.OnLoseConditionReached -= HandleOnLevelEnded;
    }

    private void HandleOnLevelEnded() => ended = true;

    private void HandleOnStableBoard()
    {
        var engine = Match3Manager.Instance;
        if (ended || engine?.logic is not { isMatch3EngineGameStarted: true } || engine.boardData is not { } grid) return;
        ReportRobotsDrawnOffTheirCells();
        for (var row = 0; row < grid.numRows; row++)
            for (var col = 0; col < grid.numColumns; col++)
            {
                if (grid[row, col] is not Match3BoardPiece cell) continue;
                if (!IsLeftEmpty(cell)) reported.Remove(cell);
                else if (reported.Add(cell))
                {
                    emptyCells++;
                    leftEmpty.Add(cell.BoardPosition.row.ToString(CultureInfo.InvariantCulture) + "," + cell.BoardPosition.col.ToString(CultureInfo.InvariantCulture));
                    EngineLog.Warning(LOG_PREFIX + At(cell) + LOG_TEXT + ": " + Why(cell));
                }
            }
    }

    /// <summary>
    /// A rolling robot is drawn by a picture of its own outside the tile: one left over another cell leaves the robot's
    /// cell looking empty. Logged as "[Autoplay] The rolling robot at (r, c) is drawn off its cell" and counted.
    /// </summary>
    private void ReportRobotsDrawnOffTheirCells()
    {
        var tiles = AbstractTile.allInstantiatedTiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] is not VQKMekkanTile { BoardPiece: { } cell } robot || robot.MekkanRenderer is not { } picture) continue;
            var at = picture.GetWorldPositionFromBoardPosition(cell.Transform.Position);
            if (System.Numerics.Vector3.Distance(at, picture.Transform.Position) <= OFF_CELL) continue;
            robotsOffCells++;
            EngineLog.Warning(ROBOT_PREFIX + At(cell) + ROBOT_TEXT);
        }
    }

    /// <summary>A cell tiles can reach and stand in, holding none.</summary>
    public static bool IsLeftEmpty(Match3BoardPiece cell) =>
        cell.Tile == null && !cell.IsEmpty && !cell.IsBlocked && cell.SceneObject.ActiveInHierarchy;

    private static string At(AbstractBoardPiece cell) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1})", cell.BoardPosition.row, cell.BoardPosition.col);

    private static string Why(Match3BoardPiece cell)
    {
        var why = cell.IsReserved ? "reserved by " + Describe(cell.ReservedByTile) : "not reserved";
        if (!cell.AllowTileFalling) why += ", closed to falling tiles";
        if (!cell.IsTileSpawner) return why;
        var spawner = cell.Get<TileSpawnerBehavior>();
        return why + string.Format(CultureInfo.InvariantCulture, ", a spawner waiting for {0}{1}",
            Describe(spawner?.lastSpawnedTile), spawner is { isWaitingToSpawn: true } ? " (waiting to spawn)" : "");
    }

    private static string Describe(AbstractTile? tile)
    {
        if (tile == null) return "no tile";
        if (!tile.IsAlive()) return "a tile that has gone";
        var at = tile.BoardPiece is { } piece ? " at " + At(piece) : " off the board";
        return tile.GetType().Name + at;
    }
}
