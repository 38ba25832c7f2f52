using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using SaveGame;
using SaveGame.Areas;

namespace QuorCasual.Maps.Bases;

/// <summary>What the two event node buttons share: the play context, the finished-or-not tier, the visibility rule.</summary>
public abstract class EventButtonBase : AbstractLevelButton
{
    public int farthestLevel;
    public bool hasShownEventRules;

    protected static DateTime Now => EngineServices.Clock.UtcNow;

    protected static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    /// <summary>The event chapter record of the player's current map.</summary>
    protected static EventChapter? MapEventChapter =>
        LevelDataController.GetAbstractChapter(QuorMemoryCard.CurrentMap) as EventChapter;

    protected static EventProgression? Progression => QuorMemoryCard.Current?.eventProgression;

    public override void Activate()
    {
        var slot = Progression?.GetLevelInfo(Chapter, QuorManager.CORE_MEMORY_KEY, levelNumber - 1);
        if (slot is { stars: >= 1 }) abtractLevelButtonRenderer?.DirectActivate();
        else abtractLevelButtonRenderer?.Activate();
    }

    public override void CheckTiers() => CheckLevelData();

    /// <summary>An event node shows tier 1 once its level is finished and tier 0 before.</summary>
    public override void CheckLevelData()
    {
        var n = levelNumber;
        var slot = Progression?.GetLevelInfo(Chapter, QuorManager.CORE_MEMORY_KEY, n - 1);
        if (slot == null) return;
        var board = Board;
        var justWon = board is { isWin: true } && board.LevelNumber == n;
        wasAlreadyCompleted = justWon ? board!.wasAlreadyCompleted : FarthestLevel() >= n - 1;
        var tiers = LevelDataController.GetChapterMaxTierInt(Chapter);
        levelDifficulty = Math.Clamp(slot.stars, 0, Math.Max(0, tiers - 1));
        SetNumberOfStars(wasAlreadyCompleted ? 1 : 0, false);
    }

    public override void GotoGame()
    {
        if (BlackBoard.isLoadingLevel) return;
        ConfigureBlackboard();
        OpenLevelInfo();
    }

    public override void ConfigureBlackboard()
    {
        farthestLevel = FarthestLevel();
        if (Board is not { } board) return;
        board.chapterName = Chapter;
        QuorMemoryCard.Current?.user.SetCurrentMap(Chapter);
        board.LevelNumber = levelNumber;
        board.LevelNumberToStart = Drawer?.nodeNumberToStart ?? 0;
        board.Difficulty = (DifficultEnum)levelDifficulty;
        board.wasAlreadyCompleted = wasAlreadyCompleted;
        board.isFarthestLevel = levelNumber == farthestLevel + 2;
        if (Catalogue is { } levels) board.Level = LevelDataController.GetAbstractLevel(levels, Chapter, levelNumber - 1);
    }

    protected abstract void OpenLevelInfo();

    protected void OpenLevelPopup(Action<int>? announce)
    {
        Navigate(windowIdPopup, new List<object?> { "", levelNumber, levelDifficulty });
        announce?.Invoke(levelNumber);
    }

    protected static void Show(WindowId window) => WindowManager.Instance?.NavigateTo(window, null, NavigationActionPriority.ExecuteWhenReady);

    /// <summary>The level range open by date and the checkpoint segment after the farthest finished level.</summary>
    protected (List<int>? Range, List<int>? Segment) RangeAndSegment(int f)
    {
        var chapter = MapEventChapter;
        return (chapter?.GetCurrentLevelRangeByDate(Now), chapter?.GetCurrentCheckpointSegment(Chapter, f + 1));
    }

    /// <summary>Steps 1 to 4 shared by both buttons; true when the button is done.</summary>
    protected bool ConfigureFinished(out int f)
    {
        f = -1;
        if (Progression is not { } progression || !progression.ExistProgression(Chapter, QuorManager.CORE_MEMORY_KEY)) return true;
        f = FarthestLevel();
        var n = levelNumber;
        if (f == -1 && n == 1)
        {
            IsUnlocked = true;
            IsActive = true;
            return true;
        }
        if (n - 1 < f)
        {
            IsUnlocked = true;
            CheckTiers();
            return true;
        }
        if (n == f + 1)
        {
            IsUnlocked = true;
            if (Board is not { cameFromGame: true }) CheckTiers();
            return true;
        }
        return false;
    }

    /// <summary>The next level after a won game: locked again for the flow to unlock it, or quietly open.</summary>
    protected void NextAfterWin(int f, BlackBoard board)
    {
        var previous = Progression?.GetLevelInfo(Chapter, QuorManager.CORE_MEMORY_KEY, f);
        if (previous is { stars: >= 2 }) IsUnlocked = false;
        else if (!board.isFarthestLevel) SetUnlockedWithoutAnimation();
    }
}

/// <summary>
/// An event level node. Finished levels do not open again; only the levels of the open dates and of the current
/// checkpoint segment show, the level after the open dates shows as coming soon, and level 1 shows the event's
/// rules first and grants, or asks to buy, the event pass.
/// </summary>
public sealed class EventLevelButton : EventButtonBase
{
    public bool ComingSoonNode;
    public bool hasShownTryAgain;

    public static event Action<int>? OnOpenedLevelInfo;

    public override void Activate()
    {
        if (abtractLevelButtonRenderer == null)
        {
            ApteligentController.SendBreadCrum("EventLevelButton : abtractLevelButtonRenderer is null");
            return;
        }
        if (ComingSoonNode) return;
        base.Activate();
    }

    public void SetAsComingSoonNode()
    {
        ComingSoonNode = true;
        if (abtractLevelButtonRenderer is PinEventLevelButtonRenderer look) look.NotAvailable();
    }

    /// <summary>The first rule that applies decides what a tap opens.</summary>
    protected override void OpenLevelInfo()
    {
        switch (Decide(this))
        {
            case EventTapResult.ComingSoon:
                Show(WindowId.EventComingSoonPopup);
                break;
            case EventTapResult.GrantPass:
                CurrentChapter()?.PurchaseEventPass(EventsController.CurrentEventChapterName, Now);
                Show(WindowId.EventTimeRemainingPopup);
                break;
            case EventTapResult.Locked:
                Show(WindowId.EventLockedPopup);
                break;
            case EventTapResult.TryAgain:
                Show(WindowId.EventTryAgainPopup);
                hasShownEventRules = true;
                hasShownTryAgain = true;
                break;
            case EventTapResult.LevelInfo:
                OpenLevelPopup(OnOpenedLevelInfo);
                break;
            case EventTapResult.Rules:
                Show(WindowId.EventRulesPopup);
                hasShownEventRules = true;
                break;
        }
    }

    private static EventChapter? CurrentChapter() => EventsController.CurrentEventChapter;

    /// <summary>What a tap on an event level opens, by the rules in their order.</summary>
    public static EventTapResult Decide(EventLevelButton button)
    {
        var chapter = CurrentChapter();
        var name = EventsController.CurrentEventChapterName;
        var map = Map;
        return Decide(new EventTapState(button.ComingSoonNode, button.IsUnlocked, button.levelNumber, button.farthestLevel,
            chapter is { eventPass: true }, chapter is { eventPass: true } && chapter.IsPassValid(name, Now),
            chapter is { eventPass: true } && chapter.HasToPurchasePass(name),
            map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: false }, button.hasShownTryAgain, button.hasShownEventRules));
    }

    public static EventTapResult Decide(EventTapState s)
    {
        if (s.ComingSoon) return EventTapResult.ComingSoon;
        if (!s.Unlocked) return EventTapResult.Nothing;
        if (s.LevelNumber - 1 <= s.FarthestLevel) return EventTapResult.Nothing;
        if (s.LevelNumber == 1 && s.HasPass && !s.PassValid && !s.HasToPurchase) return EventTapResult.GrantPass;
        if (s.LevelNumber == 1 && s.HasPass && !s.PassValid) return EventTapResult.Locked;
        if (s.CameFromLostGame && !s.ShownTryAgain) return EventTapResult.TryAgain;
        if (s.LevelNumber != 1 || s.ShownRules) return EventTapResult.LevelInfo;
        return EventTapResult.Rules;
    }

    public override void ConfigureButton()
    {
        if (ConfigureFinished(out var f)) return;
        var n = levelNumber;
        var (range, segment) = RangeAndSegment(f);
        try
        {
            var board = Board;
            if (n == f + 2)
            {
                if (range != null && n == range[1] + 2) SetAsComingSoonNode();
                else if (board is { cameFromGame: true, isWin: true }) NextAfterWin(f, board);
                else if (board is { cameFromGame: true }) { }
                else if (!ComingSoonNode) SetUnlockedWithoutAnimation();
            }
            else if (n > f + 2 && !ComingSoonNode) IsUnlocked = false;
        }
        catch (Exception e)
        {
            Debug.LogError("[EventLevelButton] ConfigureButton " + n + ": " + e.Message);
        }
        if (n >= f + 2 && !IsShown(n, range, segment, ComingSoonNode)) IsVisible = false;
    }

    /// <summary>A level at or after the next one shows inside the open dates and the current segment, or as the coming-soon node.</summary>
    public static bool IsShown(int n, List<int>? range, List<int>? segment, bool comingSoon) =>
        comingSoon || (range != null && segment != null && n - 1 <= range[1] && n - 1 <= segment[1]);
}

/// <summary>What a tap on an event level opens.</summary>
public enum EventTapResult { Nothing, ComingSoon, GrantPass, Locked, TryAgain, LevelInfo, Rules }

/// <summary>The facts the event level's tap rules read.</summary>
public readonly record struct EventTapState(bool ComingSoon, bool Unlocked, int LevelNumber, int FarthestLevel, bool HasPass, bool PassValid,
    bool HasToPurchase, bool CameFromLostGame, bool ShownTryAgain, bool ShownRules);

/// <summary>An event checkpoint node: a lost run falls back to it, and it holds the chest of its reward.</summary>
public sealed class EventCheckpointLevelButton : EventButtonBase
{
    public static event Action<int>? OnOpenedLevelInfo;

    public override void InitComponent(WindowId windowIdPopup)
    {
        base.InitComponent(windowIdPopup);
        if (Catalogue is not { } levels || abtractLevelButtonRenderer is not PinEventCheckpointLevelButtonRenderer look) return;
        var index = levelNumber - 1;
        if (!LevelDataController.IsEventLevelCheckPoint(levels, Chapter, index)) return;
        if (LevelDataController.GetEventLevelRewards(levels, Chapter, index) is not { Count: > 0 } tiers || tiers[0].Count == 0) return;
        var name = tiers[0][0].name ?? "";
        var templates = EventsController.Instance?.rewards;
        if (templates != null && templates.TryGetValue(name, out var chest))
        {
            look.LoadReward(chest);
            return;
        }
        if (templates != null)
            foreach (var known in templates.Keys) Debug.LogError(known);
    }

    public void OpenChest()
    {
        if (abtractLevelButtonRenderer is PinEventCheckpointLevelButtonRenderer look) look.OpenChest();
    }

    protected override void OpenLevelInfo()
    {
        if (!IsUnlocked || levelNumber - 1 <= farthestLevel) return;
        if (levelNumber == 1 && !hasShownEventRules)
        {
            Show(WindowId.EventRulesPopup);
            hasShownEventRules = true;
            return;
        }
        OpenLevelPopup(OnOpenedLevelInfo);
    }

    public override void ConfigureButton()
    {
        if (ConfigureFinished(out var f)) return;
        var n = levelNumber;
        var (range, segment) = RangeAndSegment(f);
        try
        {
            var board = Board;
            if (n == f + 2)
            {
                if (board is { cameFromGame: true, isWin: true }) NextAfterWin(f, board);
                else if (board is { cameFromGame: true }) { }
                else SetUnlockedWithoutAnimation();
            }
            else if (n > f + 2)
            {
                IsActive = false;
                IsUnlocked = false;
                CheckLevelData();
            }
        }
        catch (Exception e)
        {
            Debug.LogError("[EventCheckpointLevelButton] ConfigureButton " + n + ": " + e.Message);
        }
        if (n >= f + 2 && !EventLevelButton.IsShown(n, range, segment, false)) IsVisible = false;
    }
}

/// <summary>The path of an event map: level and checkpoint nodes from the events controller's node templates, opening the event level pop-up.</summary>
public sealed class PathDrawerEvent : AbstractPathDrawer
{
    /// <summary>The chest anchors of the map's checkpoint nodes.</summary>
    public QuorCasual.RewardsSystem.MapChestPositionController? mapChestPositionController;

    public override void InitPath()
    {
        if (QuorMemoryCard.Current?.eventProgression is { } progression && !progression.ExistProgression(ChapterName, QuorManager.CORE_MEMORY_KEY))
            progression.AddProgression(ChapterName, QuorManager.CORE_MEMORY_KEY);
        base.InitPath();
    }

    public override AbstractLevelButton InitAbstractButton(SceneObject node)
    {
        foreach (var old in node.GetAll<AbstractLevelButton>()) Quor.Engine.Loop.World.Current.DestroyImmediate(old);
        var index = (int.TryParse(node.Name, out var n) ? n : 0) - 1;
        var levels = Manager?.gameLevels;
        var events = EventsController.Instance;
        AbstractLevelButton button;
        if (levels != null && index >= 0 && LevelDataController.IsEventLevelCheckPoint(levels, ChapterName, index))
        {
            button = node.Add<EventCheckpointLevelButton>();
            button.levelbuttonRenderer = events?.nodeMapCheckpoint;
        }
        else
        {
            button = node.Add<EventLevelButton>();
            button.levelbuttonRenderer = events?.nodeMap;
        }
        button.InitComponent(WindowId.EventLevelInfoPopup);
        return button;
    }

    public override void ConfigureNodes()
    {
        foreach (var button in levelsButtons) button.ConfigureButton();
    }

    /// <summary>The event level buttons, in path order (a new list each time).</summary>
    public List<EventLevelButton> EventLevels => levelsButtons.OfType<EventLevelButton>().ToList();

    /// <summary>The checkpoint buttons, in path order (a new list each time).</summary>
    public List<EventCheckpointLevelButton> CheckpointLevels => levelsButtons.OfType<EventCheckpointLevelButton>().ToList();
}
