// Thin stand-ins for the parts of the board engine not built yet (level loader, win and lose conditions,
// neighbour listener). They carry only the members the board model uses,
// with the signatures those parts will have; each is replaced, never duplicated, when its part is built.
using System.Collections;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// Stand-in: the level loader, owner of the active board. Minimal for now: loading a level builds nothing (a demo or
/// a test loader overrides the two steps) and initialising the boards initialises the active one.
/// </summary>
public class AbstractMatch3Loader : Component
{
    public Board? ActiveBoard { get; private set; }

    public void SetActiveBoard(Board? board, bool raiseEvent) => ActiveBoard = board;

    /// <summary>Builds the level's record and boards and fills the engine's board list.</summary>
    public virtual IEnumerator LoadLevelFromBlackboard()
    {
        StandInCalls.Record("AbstractMatch3Loader.LoadLevelFromBlackboard");
        yield break;
    }

    public virtual void InitializeAllAvailableBoards()
    {
        StandInCalls.Record("AbstractMatch3Loader.InitializeAllAvailableBoards");
        ActiveBoard?.Initialize();
    }
}

/// <summary>Stand-in: base of the win conditions. Minimal for now: <see cref="OnWinChecked"/> is raised by callers.</summary>
public class AbstractWinCondition : Component
{
    public bool isInitialized;

    /// <summary>Raised when the goals are found met.</summary>
    public event Action? OnWinChecked;

    public virtual void InitComponent() => isInitialized = true;

    public void RaiseWinChecked() => OnWinChecked?.Invoke();

    public bool HasWinCheckedSubscribers => OnWinChecked != null;
}

/// <summary>Stand-in: base of the lose conditions. Minimal for now: <see cref="OnLoseChecked"/> is raised by callers.</summary>
public class AbstractLoseCondition : Component
{
    public event Action? OnLoseChecked;

    public void RaiseLoseChecked() => OnLoseChecked?.Invoke();

    public bool HasLoseCheckedSubscribers => OnLoseChecked != null;
}

/// <summary>Stand-in: a tile's listener of matches on the neighbouring cells.</summary>
public class NeighbourMatchesListener : Component
{
}

/// <summary>Stand-in: the board scene's owner, holding the scene's cameras.</summary>
public sealed class QuorGame : Singleton<QuorGame>
{
    public Quor.Engine.Rendering.Camera? perspectiveCamera;
    public Quor.Engine.Rendering.Camera? perspectiveFrontLayoutCamera;
    public Quor.Engine.Rendering.Camera? worldMiddleGroundCamera;
    public Quor.Engine.Rendering.Camera? ortographicCamera;
    public Quor.Engine.Rendering.Camera? ortographicCameraFront;
    public Quor.Engine.Rendering.Camera? perspectiveInBoardCamera;
    public Quor.Engine.Rendering.Camera? renderBoardCamera;
    public BaseLayout? Layout;
    public GameUiController? UI;
    /// <summary>True once the level's world layout has finished loading; the loading screen waits for it.</summary>
    public bool layoutLoaded;

    private static readonly Dictionary<int, int> variants = new();

    static QuorGame() => StaticStateRegistry.Register(variants.Clear);

    /// <summary>Records a special tile type's art variant; the first variant recorded for a type stays.</summary>
    public static void AddVariant(int tileType, int variant) => variants.TryAdd(tileType, variant);

    public static int GetVariant(int tileType) => variants.TryGetValue(tileType, out var v) ? v : 0;
}

/// <summary>Stand-in: a rectangle of cells, both ends included; -1 in an origin switches the zone off.</summary>
[Serializable]
public sealed class BoardZone
{
    public int rangeOriginRow = -1;
    public int rangeOriginCol = -1;
    public int rangeEndRow = -1;
    public int rangeEndCol = -1;

    public BoardZone() { }

    public BoardZone(int rangeOriginRow, int rangeOriginCol, int rangeEndRow, int rangeEndCol)
    {
        this.rangeOriginRow = rangeOriginRow;
        this.rangeOriginCol = rangeOriginCol;
        this.rangeEndRow = rangeEndRow;
        this.rangeEndCol = rangeEndCol;
    }
}

/// <summary>Stand-in: a cell with floor layers; illumination goals count them.</summary>
public class LayeredBoardPiece : Match3BoardPiece
{
    public int NumLayers = 1;
    public bool isIlluminable = true;
}
