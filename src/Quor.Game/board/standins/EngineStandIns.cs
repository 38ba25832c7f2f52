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
