using Core.Json.Levels;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.blackBoard;

/// <summary>Difficulty tier of the level being played.</summary>
public enum DifficultEnum { Normal = 0, Expert = 1, Master = 2, Min = 3 }

/// <summary>
/// The play context that travels from scene to scene: the map writes which level is to be played (chapter, number,
/// record, difficulty) and where the player came from; the board scene reads it to load the level and writes back
/// the result; the map reads that when it opens again. It also guards against two level loads at once and holds the
/// switch of the UI event system.
/// Lifecycle: one object for the whole run, kept across scene changes.
/// </summary>
public sealed class BlackBoard : PersistentSingleton<BlackBoard>
{
    /// <summary>The debug log channel "LockEventSystem": the event system's locks are logged while it is on.</summary>
    public static bool LogLockEventSystem;

    public int framesPerSecond = 60;
    public string? chapterName;
    public int levelNumber;
    public DifficultEnum difficulty = DifficultEnum.Normal;
    public bool wasAlreadyCompleted;
    public int LevelNumberToStart = -1;
    public Dictionary<int, List<GoalWinConditionData>>? goals;
    public bool cameFromGame;
    public bool cameFromMap;
    public bool isRestart;
    public bool isWin;
    public bool isFarthestLevel;
    public string? mekkanSelectedName;
    public string? mekkanPowerUpName;
    private AbstractLevel? currentLevel;
    private SceneSystem? subscribedScenes;

    /// <summary>A scene load towards a level has been asked for and has not completed; level-start entries wait while it holds.</summary>
    public static bool isLoadingLevel;
    public static bool isReady;

    /// <summary>The scene's UI event system: the current one when unset, kept once locked (a switched-off system is no longer current).</summary>
    public Quor.Engine.UI.EventSystem? eventSystem;

    public static event Action? OnBlackBoardReady;
    public static event Action? OnBlackBoardDestroyed;

    static BlackBoard() => StaticStateRegistry.Register(() =>
    {
        isLoadingLevel = false;
        isReady = false;
        LogLockEventSystem = false;
        GoalsSource = null;
    });

    public int LevelNumber { get => levelNumber; set => levelNumber = value; }

    public DifficultEnum Difficulty { get => difficulty; set => difficulty = value; }

    /// <summary>Setting a record recomputes the goal lists for the goal displays; setting none clears them.</summary>
    public AbstractLevel? Level
    {
        get => currentLevel;
        set
        {
            currentLevel = value;
            if (value != null)
            {
                goals = ComputeGoals(value, chapterName);
                return;
            }
            QuorCasual.AppManager.ApteligentController.SendBreadCrum("Level is null");
            goals?.Clear();
            goals = null;
        }
    }

    /// <summary>How the goal lists are made from a record; the utility object's listing unless a test gives its own.</summary>
    public static Func<AbstractLevel, Dictionary<int, List<GoalWinConditionData>>>? GoalsSource;

    private static Dictionary<int, List<GoalWinConditionData>> ComputeGoals(AbstractLevel level, string? chapterName)
    {
        if (GoalsSource != null) return GoalsSource(level);
        try
        {
            // The level's own chapter: a level opened straight (the program's level option) is not on the current map.
            return HalvaneUtils.GetLevelGoals(string.IsNullOrEmpty(chapterName) ? SaveGame.QuorMemoryCard.CurrentMap : chapterName, level);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("[BlackBoard] The goals of level " + level.description + " could not be listed: " + e.Message);
            return new Dictionary<int, List<GoalWinConditionData>>();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        eventSystem ??= Quor.Engine.UI.EventSystem.Current;
        if (World.Current is { } world)
        {
            subscribedScenes = world.Scenes;
            subscribedScenes.SceneLoaded += SceneManager_sceneLoaded;
        }
        isReady = true;
        OnBlackBoardReady?.Invoke();
    }

    protected override void OnDestroy()
    {
        OnBlackBoardDestroyed?.Invoke();
        if (subscribedScenes != null) subscribedScenes.SceneLoaded -= SceneManager_sceneLoaded;
        subscribedScenes = null;
        base.OnDestroy();
    }

    public void SceneManager_sceneLoaded(Scene scene, LoadMode mode) => isLoadingLevel = false;

    /// <summary>Clears the hand-off for a new chapter; chapter, difficulty and record stay.</summary>
    public void Reset()
    {
        wasAlreadyCompleted = false;
        isFarthestLevel = false;
        levelNumber = 1;
        LevelNumberToStart = -1;
        cameFromGame = false;
        cameFromMap = false;
        isRestart = false;
        isWin = false;
    }

    /// <summary>Turns the UI event system off, so no UI input is taken; nothing without an event system. Does not count.</summary>
    public void LockEventSystem()
    {
        eventSystem = eventSystem.OrNull() ?? Quor.Engine.UI.EventSystem.Current;
        if (eventSystem == null) return;
        eventSystem.Enabled = false;
        if (LogLockEventSystem) Debug.Log("<color=cyan>[BlackBoard] LockEventSystem</color>");
    }

    public void UnlockEventSystem()
    {
        eventSystem = eventSystem.OrNull() ?? Quor.Engine.UI.EventSystem.Current;
        if (eventSystem == null) return;
        eventSystem.Enabled = true;
        if (LogLockEventSystem) Debug.Log("<color=cyan>[BlackBoard] UnlockEventSystem</color>");
    }
}
