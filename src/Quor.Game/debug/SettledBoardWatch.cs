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

    // The cells left empty when the board was last declared stable, looked at again LOOK_AFTER_FRAMES frames later.
    private readonly List<Match3BoardPiece> emptyWhenSettled = new();
    private int framesToLook;

    /// <summary>Frames between the board declared stable and the second look at its empty cells.</summary>
    private const int LOOK_AFTER_FRAMES = 3;

    /// <summary>
    /// Notes the cells left empty on the board just declared stable; they are reported only if they are still left
    /// empty a few frames later with the board still stable (<see cref="OnUpdate"/>): what acts on a stable board (a
    /// character reopening the cells it had closed) has had its frame by then, and a cell that a move started meanwhile
    /// emptied was not empty on the settled board.
    /// </summary>
    private void HandleOnStableBoard()
    {
        var engine = Match3Manager.Instance;
        if (ended || engine?.logic is not { isMatch3EngineGameStarted: true } || engine.boardData is not { } grid) return;
        ReportRobotsDrawnOffTheirCells();
        emptyWhenSettled.Clear();
        for (var row = 0; row < grid.numRows; row++)
            for (var col = 0; col < grid.numColumns; col++)
            {
                if (grid[row, col] is not Match3BoardPiece cell) continue;
                if (IsLeftEmpty(cell)) emptyWhenSettled.Add(cell);
                else reported.Remove(cell);
            }
        framesToLook = emptyWhenSettled.Count > 0 ? LOOK_AFTER_FRAMES : 0;
    }

    protected override void OnUpdate()
    {
        if (framesToLook == 0 || --framesToLook > 0) return;
        if (ended || Match3Manager.Instance?.logic is not { IsBoardStable: true }) return;
        foreach (var cell in emptyWhenSettled)
        {
            if (!cell.IsAlive() || !IsLeftEmpty(cell) || !reported.Add(cell)) continue;
            emptyCells++;
            leftEmpty.Add(cell.BoardPosition.row.ToString(CultureInfo.InvariantCulture) + "," + cell.BoardPosition.col.ToString(CultureInfo.InvariantCulture));
            EngineLog.Warning(LOG_PREFIX + At(cell) + LOG_TEXT + ": " + Why(cell));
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

    /// <summary>A cell tiles can reach and stand in, holding none, that the level's rules do not keep empty.</summary>
    public static bool IsLeftEmpty(Match3BoardPiece cell)
    {
        if (!IsOpenAndEmpty(cell)) return false;
        keptEmpty.Clear();
        return !IsKeptEmpty(cell, keptEmpty);
    }

    // The answers of one walk up from an empty cell, kept for the walk only; made once, so a look allocates nothing.
    private static readonly Dictionary<Match3BoardPiece, bool> keptEmpty = new(256);

    private static bool IsOpenAndEmpty(Match3BoardPiece cell) =>
        cell.Tile == null && !cell.IsEmpty && !cell.IsBlocked && cell.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// An empty cell the rules keep empty on a settled board: a cell a character has closed (its lock step,
    /// <see cref="LockUnlockBoardAction.IsClosedByCharacter"/>), and a cell in the shadow of such cells or of blocked
    /// ones (a caged tile, a character's tile), where no tile can come: the cell it fills from
    /// (<see cref="Match3BoardPiece.TopLink"/>) sends none, and no tile slides in diagonally, because the fall forbids
    /// sliding into a cell whose column reaches a spawner (<see cref="TileGravityController.BoardPieceWillBeFilledVertically"/>,
    /// which walks through closed cells) or into a spawner (<see cref="TileGravityController.IsValidPieceToMoveTileTo"/>),
    /// or the cells it would slide from send none. A cell closed by anything else (a strike that never reopened its
    /// cells) or reserved by a tile that does not come is not kept empty: it is reported.
    /// </summary>
    private static bool IsKeptEmpty(Match3BoardPiece cell, Dictionary<Match3BoardPiece, bool> known)
    {
        // A cell met again on its own walk (a loop of links) is not kept empty.
        if (known.TryGetValue(cell, out var kept)) return kept;
        known[cell] = false;
        return known[cell] = KeptEmpty(cell, known);
    }

    private static bool KeptEmpty(Match3BoardPiece cell, Dictionary<Match3BoardPiece, bool> known)
    {
        if (cell.IsReserved) return false;
        if (LockUnlockBoardAction.IsClosedByCharacter(cell)) return true;
        if (!cell.AllowTileFalling || cell.IsTileSpawner || SendsTiles(cell.TopLink, known)) return false;
        if (!TileGravityController.IsValidPieceToMoveTileTo(cell) || TileGravityController.BoardPieceWillBeFilledVertically(cell)) return true;
        for (var i = 0; i < cell.neighbors.Length; i++)
            if (cell.neighbors[i] is { } n && (ReferenceEquals(n.BottomLeftLink, cell) || ReferenceEquals(n.BottomRightLink, cell)) && SendsTiles(n, known))
                return false;
        return true;
    }

    /// <summary>Whether a tile can come out of the cell: one that falls stands in it, it spawns, or it is left empty against the rules.</summary>
    private static bool SendsTiles(Match3BoardPiece? from, Dictionary<Match3BoardPiece, bool> known)
    {
        if (from == null || from.IsEmpty || from.IsBlocked) return false;
        if (from.Tile is { } tile) return tile.gravity is { AffectsGravity: true };
        return !IsOpenAndEmpty(from) || !IsKeptEmpty(from, known);
    }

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
