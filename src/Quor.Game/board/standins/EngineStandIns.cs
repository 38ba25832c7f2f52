// Thin stand-ins for the board engine's core (engine manager, engine logic, turn director, level loader, match
// finder, score, win and lose conditions, neighbour listener). They carry only the members the board model uses,
// with the signatures those parts will have; each is replaced, never duplicated, when its part is built.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: the board scene's owner of the engine; holds the references the board model reaches.</summary>
public sealed class Match3Manager : Singleton<Match3Manager>
{
    public Match3Logic? logic;
    public ScoreSystem? scoreSystem;
    public Match3TurnDirector? match3TurnDirector;
    public TriggersCombinedController? triggersCombinedController;
    public BoardShuffleController? boardShuffleController;
    public AbstractMatch3Loader? gameLoader;
    public TileTypeAsset? tileTypeAsset;
    public ColorsAsset? colorsAsset;
    public Transform? fxPool;

    // Claims the class's instance at once, so the model's existence checks see the manager in its first frame.
    protected override void OnCreate() => _ = Instance;

    public Board? ActiveBoard => gameLoader != null ? gameLoader.ActiveBoard : null;
    public AbstractBoardRenderer? BoardRenderer => ActiveBoard?.boardRenderer;
    public BoardData? boardData => BoardRenderer?.boardData;
}

/// <summary>Stand-in: the engine logic's shared lists and the floating-points event.</summary>
public sealed class Match3Logic : Component
{
    public static event Action<Transform?, int, int>? OnPointsObtained;

    /// <summary>The board is shown (delay and duration of the showing); cell renderers draw for the first time.</summary>
    public static event Action<float, float>? OnShowBoard;

    static Match3Logic() => StaticStateRegistry.Register(() =>
    {
        OnPointsObtained = null;
        OnShowBoard = null;
    });

    public static void RaiseOnShowBoard(float delay, float duration) => OnShowBoard?.Invoke(delay, duration);

    public MatchesFinder? matchesFinder { get; set; }
    public List<TileSpawnRule> immediateSpawnList { get; set; } = new(10);
    public List<Match3BoardPiece> tileSpawners { get; set; } = new(8);

    public void LaunchOnPointsObtainedEvent(Transform? position, int totalPoints, int tileColor) =>
        OnPointsObtained?.Invoke(position, totalPoints, tileColor);
}

/// <summary>
/// Stand-in: the turn director's queues. <see cref="RunDestroyPass"/> does the destroyed-tiles part of one loop pass
/// (cell event, cell emptied, <see cref="OnAnyTileDestroyed"/>, then objects destroyed unless a pending action holds them);
/// the real director runs it at the end of every frame together with moves and phases.
/// </summary>
public sealed class Match3TurnDirector : Component
{
    public static event Action<AbstractTile>? OnAnyTileDestroyed;

    static Match3TurnDirector() => StaticStateRegistry.Register(() => OnAnyTileDestroyed = null);

    public readonly List<AbstractTile> tilesToDestroy = new();
    public readonly List<AbstractTile> tilesCreated = new();
    public readonly List<AbstractTile> tilesWithPendingActions = new();
    private readonly List<AbstractTile> passTiles = new();

    public void NewTileCreated(AbstractTile tile) => tilesCreated.Add(tile);

    public void NewDestroyTile(AbstractTile tile) => tilesToDestroy.Add(tile);

    public void RunDestroyPass()
    {
        for (var i = tilesWithPendingActions.Count - 1; i >= 0; i--)
        {
            var waiting = tilesWithPendingActions[i];
            if (waiting.IsAlive() && waiting.GetPendingAction()) continue;
            tilesWithPendingActions.RemoveAt(i);
            if (waiting.IsAlive()) waiting.SceneObject.Destroy();
        }

        passTiles.Clear();
        passTiles.AddRange(tilesToDestroy);
        tilesToDestroy.Clear();
        foreach (var t in passTiles)
        {
            if (!t.IsAlive()) continue;
            t.tileGraphicController?.DestroyTileRenderer();
            t.tileGraphicController?.SpawnDestroyRenderer();
            var cell = t.BoardPiece;
            if (cell != null && ReferenceEquals(cell.Tile, t))
            {
                cell.RaiseEventTileDestroyed(t);
                cell.RemoveTile();
            }
            OnAnyTileDestroyed?.Invoke(t);
        }
        foreach (var t in passTiles)
        {
            if (!t.IsAlive()) continue;
            var cell = t.BoardPiece;
            if (cell != null && ReferenceEquals(cell.Tile, t)) cell.RemoveTile();
            if (t.GetPendingAction()) tilesWithPendingActions.Add(t);
            else t.SceneObject.Destroy();
        }
        passTiles.Clear();
    }
}

/// <summary>Stand-in: the level loader, owner of the active board.</summary>
public class AbstractMatch3Loader : Component
{
    public Board? ActiveBoard { get; private set; }

    public void SetActiveBoard(Board? board, bool raiseEvent) => ActiveBoard = board;
}

/// <summary>Stand-in: the match finder of a board.</summary>
public sealed class MatchesFinder
{
}

/// <summary>Stand-in: the score system; no cascade multiplier yet.</summary>
public sealed class ScoreSystem : Component
{
    public int CalculateNewPoints(int points, bool applyMultiplier) => points;
}

/// <summary>Stand-in: base of the win conditions.</summary>
public class AbstractWinCondition : Component
{
    public bool isInitialized;

    public virtual void InitComponent() => isInitialized = true;
}

/// <summary>Stand-in: base of the lose conditions.</summary>
public class AbstractLoseCondition : Component
{
}

/// <summary>Stand-in: a tile's listener of matches on the neighbouring cells.</summary>
public class NeighbourMatchesListener : Component
{
}
