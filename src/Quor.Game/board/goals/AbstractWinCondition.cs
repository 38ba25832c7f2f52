using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// Base of every goal of a board and of the board's goal container. A goal counts what it listens to, and after each
/// update calls <see cref="CheckWin"/>; under a container (which sets <see cref="dontRaiseWin"/>) that only records the
/// goal as achieved, and the container reports the board's win once, from its per-frame check.
/// Lifecycle: created by the level loader under the board's container; <see cref="InitComponent"/> runs when the
/// board is initialised; destroyed with the board.
/// </summary>
public abstract class AbstractWinCondition : Component
{
    public delegate void ConditionChecked();
    public delegate void NewStarReached(int count);
    public delegate void UpdateGoalInfoHandler(AbstractWinCondition condition, string text, string decrementText, AbstractTile? tile);
    public delegate void CreateGoalInfoHandler(AbstractWinCondition condition, string text, bool usesSendSpecificTile, DestroyTilesPair? tilePair);

    public bool dontRaiseWin;
    public bool isConditionAchieved;
    public int isLocked;
    private int reachedStars;
    private int cachedRemainingPlayAmount = -1;
    private bool subscribedToUi;

    /// <summary>The condition has been initialised with its board.</summary>
    public bool isInitialized { get; private set; }

    public int starsReached { get => reachedStars; set => reachedStars = value; }

    public int CachedRemainingPlayAmount { get => cachedRemainingPlayAmount; set => cachedRemainingPlayAmount = value; }

    /// <summary>The win report of this condition (a container raises it once per initialisation).</summary>
    public event ConditionChecked? OnWinChecked;

    public static event NewStarReached? OnNewStarReached;
    public static event UpdateGoalInfoHandler? OnUpdateGoalInfo;
    public static event CreateGoalInfoHandler? OnCreateAndInitializeGoalInfo;

    public bool HasWinCheckedSubscribers => OnWinChecked != null;

    // ---- The goal contract ----

    public abstract string messageError { get; }
    public abstract bool CheckErrors();
    public abstract AbstractWinCondition[] GetWinConditions();
    public abstract object?[] GetCondition();

    // Kept answers: a goal asked on every turn (a character choosing its action) makes no array. Callers only read
    // them; a copy of the goal makes its own.
    private AbstractWinCondition[]? self;
    private object?[]? condition;

    /// <summary>This goal alone, as the goals it stands for.</summary>
    protected AbstractWinCondition[] Self => self ??= new AbstractWinCondition[] { this };

    /// <summary>A kept one-entry condition holding <paramref name="value"/>.</summary>
    protected object?[] ConditionOf(object? value)
    {
        (condition ??= new object?[1])[0] = value;
        return condition;
    }

    protected override void RemapAfterCopy(Func<Quor.Engine.Objects.EngineObject?, Quor.Engine.Objects.EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        self = null;
        condition = null;
    }
    public abstract Sprite? GetThumbnail(int index);
    public abstract float CalculateObjectiveProgress();
    public abstract void UpdateMinimumWinRequirement();
    public abstract bool Check();

    /// <summary>Subscribes the goal's HUD entries to the HUD's ready event; goals extend it with their own listening.</summary>
    public virtual void InitComponent()
    {
        isInitialized = true;
        if (subscribedToUi) Match3Manager.OnLevelUIInitialized -= HandleOnGameUiInitialized;
        Match3Manager.OnLevelUIInitialized += HandleOnGameUiInitialized;
        subscribedToUi = true;
    }

    public virtual int GetObjectivesLeft() => 0;

    public virtual void CheckWin()
    {
        if (Check()) RaiseOnWinChecked();
    }

    public virtual void InitializeGoalInfo() { }

    public virtual WinConditionStatusData GetWinConditionStatus() => new(1);

    public virtual void UpdateGoalInfo(AbstractWinCondition winCond, string text, string decrementText, AbstractTile? tile) =>
        OnUpdateGoalInfo?.Invoke(winCond, text, decrementText, tile);

    // ---- Shared operations ----

    public void Lock(object? Sender) => isLocked++;

    public void Unlock(object? Sender) => isLocked = Math.Max(0, isLocked - 1);

    /// <summary>Under a container only records the achievement; otherwise raises the win report.</summary>
    public void RaiseOnWinChecked()
    {
        if (dontRaiseWin)
        {
            isConditionAchieved = true;
            return;
        }
        OnWinChecked?.Invoke();
    }

    public void LaunchNewStartReachedEvent(int value)
    {
        starsReached = value;
        BoardEngineLinks.Manager?.boardAudioLibrary?.ReproduceAchieveStarsClip(value);
        OnNewStarReached?.Invoke(value);
    }

    /// <summary>Asks the HUD for one goal entry; the HUD takes the picture from <see cref="GetThumbnail"/>.</summary>
    public void CreateAndInitializeGoalInfo(Sprite? spr, string text, bool usesSendSpecificTile, DestroyTilesPair? tilePair) =>
        OnCreateAndInitializeGoalInfo?.Invoke(this, text, usesSendSpecificTile, tilePair);

    public void HandleOnGameUiInitialized()
    {
        InitializeGoalInfo();
        Match3Manager.OnLevelUIInitialized -= HandleOnGameUiInitialized;
        subscribedToUi = false;
    }

    protected override void OnDestroy()
    {
        if (subscribedToUi) Match3Manager.OnLevelUIInitialized -= HandleOnGameUiInitialized;
        subscribedToUi = false;
    }

    protected static string Text(int value) => TileGoalCounting.Text(value);

    /// <summary>The engine's score now, 0 without a score system.</summary>
    protected static int CurrentScore => BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;
}

/// <summary>A goal's state as seven parallel arrays, one entry per requirement.</summary>
public sealed class WinConditionStatusData
{
    public bool[] isTile;
    public bool[] isByColor;
    public int[] tileData;
    public Type?[] boardPieceType;
    public int[] remaining;
    public bool[] isScore;
    public int[] score;

    public WinConditionStatusData(int length)
    {
        isTile = new bool[length];
        isByColor = new bool[length];
        tileData = new int[length];
        boardPieceType = new Type?[length];
        remaining = new int[length];
        isScore = new bool[length];
        score = new int[length];
    }
}
