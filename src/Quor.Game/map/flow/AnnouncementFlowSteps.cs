using System.Collections;
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.Maps.Flow;

/// <summary>The steps that announce things on the map: they open a pop-up and complete once it is shown or hidden.</summary>
public abstract class AnnouncementFlowAction : PathFlowAction
{
    private WindowId awaited;
    private bool awaitHidden;
    private WindowManager? windows;
    private WindowManager? freeManager;
    private Action? afterFree;

    protected static BlackBoard? Board => BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;

    protected static bool LevelWon => Map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: true };

    /// <summary>
    /// The coming-soon notice is due when the level won is the configured one of the configured chapter (a
    /// negative or too large level meaning the chapter's last node).
    /// </summary>
    public static bool IsTimeToShowComingSoon()
    {
        if (Map == null || !QuorManager.IsInstanceValid || QuorManager.Instance?.configuration?.settings?.ComingSoon is not { } settings) return false;
        if (string.IsNullOrEmpty(settings.chapterName)) return false;
        var nodes = QuorManager.Instance.configuration.progression?.GetNodeCount(settings.chapterName) ?? 0;
        var target = settings.levelNumber < 0 || settings.levelNumber > nodes ? nodes : settings.levelNumber;
        return LevelWon && Board is { } board && board.LevelNumber == target && board.chapterName == settings.chapterName;
    }

    protected static void ReportMapComplete()
    {
        if (Board?.chapterName is { Length: > 0 } chapter)
            QuorManager.Instance?.achievementController?.LaunchNewAchievement(chapter, AchievementController.AchievementsTypes.Map);
    }

    /// <summary>Opens a pop-up and completes when the window manager reports it shown.</summary>
    protected void OpenAndWait(WindowId window, WindowViewConfiguration? configuration, NavigationActionPriority priority)
    {
        if (!AwaitWindow(window, hidden: false)) return;
        windows!.NavigateTo(window, configuration, priority);
    }

    /// <summary>Opens a pop-up and completes when the window manager reports it hidden.</summary>
    protected void OpenAndWaitHidden(WindowId window, WindowViewConfiguration? configuration, NavigationActionPriority priority)
    {
        if (!AwaitWindow(window, hidden: true)) return;
        windows!.NavigateTo(window, configuration, priority);
    }

    /// <summary>
    /// Completes when the window is shown (or hidden); every other window is ignored. Without a window manager
    /// it completes at once and answers false.
    /// </summary>
    protected bool AwaitWindow(WindowId window, bool hidden)
    {
        StopListening();
        awaited = window;
        awaitHidden = hidden;
        windows = WindowManager.Instance;
        if (windows == null)
        {
            ActionCompleted();
            return false;
        }
        if (hidden) windows.OnWindowHidden += HandleOnWindow;
        else windows.OnWindowShown += HandleOnWindow;
        return true;
    }

    private void HandleOnWindow(Window window)
    {
        if (window.WindowId != awaited) return;
        StopListening();
        ActionCompleted();
    }

    private void StopListening()
    {
        if (windows != null)
        {
            if (awaitHidden) windows.OnWindowHidden -= HandleOnWindow;
            else windows.OnWindowShown -= HandleOnWindow;
        }
        windows = null;
    }

    /// <summary>
    /// Goes on at once when no pop-up is current; otherwise once the window manager is ready with no pop-up
    /// current. Every state change and every hidden window looks again, so a manager that is already ready
    /// when the last pop-up goes never leaves the step waiting.
    /// </summary>
    protected void WhenWindowManagerFree(Action next)
    {
        var manager = WindowManager.Instance;
        if (manager == null || IsFree(manager))
        {
            next();
            return;
        }
        freeManager = manager;
        afterFree = next;
        manager.OnStateChanged += HandleOnStateChanged;
        manager.OnWindowHidden += HandleOnAnyHidden;
    }

    private static bool IsFree(WindowManager manager) => manager.CurrentPopup == null && manager.IsReady;

    private void HandleOnStateChanged(bool ready) => CheckFree();

    private void HandleOnAnyHidden(Window window) => CheckFree();

    private void CheckFree()
    {
        if (freeManager == null || !IsFree(freeManager)) return;
        var next = afterFree;
        StopWaitingForFree();
        next?.Invoke();
    }

    private void StopWaitingForFree()
    {
        if (freeManager != null)
        {
            freeManager.OnStateChanged -= HandleOnStateChanged;
            freeManager.OnWindowHidden -= HandleOnAnyHidden;
        }
        freeManager = null;
        afterFree = null;
    }

    protected override void OnDestroy()
    {
        StopListening();
        StopWaitingForFree();
    }
}

/// <summary>After the first win of a chapter's last node (unless coming soon is due): the next-planet pop-up with the next chapter.</summary>
public sealed class ShowNextPlanet : AnnouncementFlowAction
{
    protected override bool Condition()
    {
        if (!LevelWon || Board is not { } board) return false;
        var map = QuorMemoryCard.CurrentMap;
        var slot = QuorMemoryCard.Current?.GetProgression.GetLevelInfo(map, QuorManager.CORE_MEMORY_KEY, board.LevelNumber - 1);
        return board.LevelNumber == NodeCount && slot is { stars: 1 } && !IsTimeToShowComingSoon();
    }

    // Asked only once the window manager is free, so the request is never dropped and the wait always ends.
    public override void Action() => WhenWindowManagerFree(Open);

    private void Open()
    {
        ReportMapComplete();
        var next = LevelDataController.GetNextPlanet(QuorMemoryCard.CurrentMap);
        var parameters = new List<object?>();
        if (!string.IsNullOrEmpty(next)) parameters.Add(next);
        if (WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>() is { } main) main.EnableTopButtons(this);
        OpenAndWait(WindowId.NextPlanetPopup, new WindowViewConfiguration(parameters), NavigationActionPriority.ExecuteIfReady);
    }
}

/// <summary>After a win of the chapter's last node when the coming-soon notice is due: the coming-soon pop-up.</summary>
public sealed class ShowComingSoon : AnnouncementFlowAction
{
    protected override bool Condition() => Board is { } board && board.LevelNumber == NodeCount && LevelWon && IsTimeToShowComingSoon();

    public override void Action()
    {
        ReportMapComplete();
        OpenAndWait(WindowId.ComingSoonPopup, null, NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>After a new level was won, the next node's information pop-up opens by itself once the window manager is free.</summary>
public sealed class ShowNextLevelInfo : AnnouncementFlowAction
{
    public readonly List<WindowId> nextLevelInfoID = new()
    {
        WindowId.LevelInfoPopup, WindowId.LevelInfoPopup_simple, WindowId.EventLevelInfoPopup, WindowId.HeroicMemoryInfoPopup, WindowId.EventComingSoonPopup,
    };
    private int nextLevelIndex;
    private QuorCasual.Maps.Bases.Abstract.AbstractLevelButton? levelButton;
    private WindowManager? shown;

    public override void Init()
    {
        nextLevelIndex = NextLevelIndex;
        levelButton = Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(nextLevelIndex);
    }

    protected override bool Condition() => NewLevelWon && levelButton != null;

    public override void Action() => WhenWindowManagerFree(Open);

    private void Open()
    {
        shown = WindowManager.Instance;
        if (shown == null || levelButton == null)
        {
            ActionCompleted();
            return;
        }
        shown.OnWindowShown += HandleOnWindowShown;
        levelButton.OpenButtonLevelInfo();
    }

    private void HandleOnWindowShown(Window window)
    {
        if (!nextLevelInfoID.Contains(window.WindowId)) return;
        StopListening();
        ActionCompleted();
    }

    private void StopListening()
    {
        if (shown != null) shown.OnWindowShown -= HandleOnWindowShown;
        shown = null;
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}

/// <summary>The map missions process (news, collections, level-ups) when the missions manager has something to show.</summary>
public sealed class ShowMissions : AnnouncementFlowAction
{
    private readonly MissionsProcessWait process = new();

    private static QuorCasual.Missions.MissionsManager? Missions => QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;

    public override void Init() => Missions?.UpdateMapMissionsData();

    protected override bool Condition() => Missions is { HasMapMissionsToShow: true };

    public override void Action()
    {
        // The missions manager skips its process, and reports nothing, while the next-planet pop-up is current.
        if (Missions is not { } missions || WindowManager.Instance?.CurrentPopup?.WindowId == WindowId.NextPlanetPopup)
        {
            ActionCompleted();
            return;
        }
        process.Start(missions, true, true, ActionCompleted);
    }

    protected override void OnDestroy()
    {
        process.Stop();
        base.OnDestroy();
    }
}

/// <summary>Shows the missions button when missions are active on this map.</summary>
public sealed class ShowMissionsButton : AnnouncementFlowAction
{
    private static QuorCasual.Missions.MissionsManager? Missions => QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;

    protected override bool Condition() => Missions?.HasActiveMissions() == true;

    public override void Action()
    {
        Missions?.ShowMissionsButton();
        ActionCompleted();
    }
}

/// <summary>Once, on the configured chapter with a level finished: the master-difficulty pop-up.</summary>
public sealed class ShowMasterDifficultyPopup : AnnouncementFlowAction
{
    public const string PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM = "ShowedMasterDifficulty";
    public const WindowId winId = WindowId.MasterMissionPopup;

    protected override bool Condition()
    {
        var chapter = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings?.MasterDifficultyPopupChapter : null;
        var map = QuorMemoryCard.CurrentMap;
        if (string.IsNullOrEmpty(chapter) || map != chapter) return false;
        var stored = Quor.Engine.Platform.EngineServices.Settings.GetString(PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM);
        var farthest = QuorMemoryCard.Current?.GetProgression.FarthestLevelFinished(map, QuorManager.CORE_MEMORY_KEY) ?? -1;
        return (string.IsNullOrEmpty(stored) || stored != chapter) && farthest >= 0;
    }

    public override void Action()
    {
        var store = Quor.Engine.Platform.EngineServices.Settings;
        if (string.IsNullOrEmpty(store.GetString(PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM)))
        {
            store.SetString(PP_PARAM_SHOWED_MASTERDIFFICULTY_PARAM, QuorMemoryCard.CurrentMap);
            store.Save();
        }
        OpenAndWaitHidden(winId, null, NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>Never runs: the flow always takes its not-met jump.</summary>
public sealed class ShowRate : AnnouncementFlowAction
{
    protected override bool Condition() => false;

    public override void Action() => ActionCompleted();
}

/// <summary>Once per configured chapter: the offer to share the robot power-ups.</summary>
public sealed class ShowShareMekkanPowerUpsPopup : AnnouncementFlowAction
{
    public const string PP_PARAM_SHOWED_SHAREMEKKANS_PARAM = "ShowedShareMekkanChapters";
    public const string SEPARATOR = ";";

    protected override bool Condition()
    {
        var map = QuorMemoryCard.CurrentMap;
        if (!QuorManager.IsInstanceValid || QuorManager.Instance?.configuration?.settings?.ShowShareMekkans(map) != true) return false;
        var stored = Quor.Engine.Platform.EngineServices.Settings.GetString(PP_PARAM_SHOWED_SHAREMEKKANS_PARAM);
        return string.IsNullOrEmpty(stored) || !stored.Contains(map, StringComparison.Ordinal);
    }

    public override void Action()
    {
        var store = Quor.Engine.Platform.EngineServices.Settings;
        var stored = store.GetString(PP_PARAM_SHOWED_SHAREMEKKANS_PARAM);
        var map = QuorMemoryCard.CurrentMap;
        store.SetString(PP_PARAM_SHOWED_SHAREMEKKANS_PARAM, string.IsNullOrEmpty(stored) ? map : stored + map + SEPARATOR);
        store.Save();
        OpenAndWaitHidden(WindowId.SharePowerUpPopup, null, NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>
/// The map tutorials run with the top panel buttons answering taps; completes when they have finished, with the
/// buttons given back as they were before (answering unless an earlier step had switched them off).
/// </summary>
public sealed class ShowTutorial : AnnouncementFlowAction
{
    private MapMainViewConfigurator? mapMain;
    private bool listening;
    private bool[]? buttonsBefore;

    private static TutorialsManager? Tutorials => QuorManager.IsInstanceValid ? QuorManager.Instance?.tutorialsManager : null;

    public override void Init() => mapMain = WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>();

    protected override bool Condition() => Tutorials is { HasMapTutorialsToShow: true };

    public override void Action()
    {
        buttonsBefore = mapMain?.TopPanelButtonStates();
        mapMain?.InteractableTopPanelButtons(true);
        TutorialsManager.OnFinishRunningTutorials += HandleOnFinish;
        listening = true;
        if (Tutorials is { } tutorials) tutorials.ExecuteMapTutorials();
        else HandleOnFinish();
    }

    private void HandleOnFinish()
    {
        StopListening();
        if (mapMain != null && buttonsBefore != null) mapMain.RestoreTopPanelButtons(buttonsBefore);
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listening) TutorialsManager.OnFinishRunningTutorials -= HandleOnFinish;
        listening = false;
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}

/// <summary>Asks for the map promotions; completes at once.</summary>
public sealed class ShowMapPromotionButton : AnnouncementFlowAction
{
    public override void Action()
    {
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.promotionsController?.RequestMapPromotions();
        ActionCompleted();
    }
}

/// <summary>Once the map promotions have been fetched, opens their interstitials when there are any.</summary>
public sealed class ShowMapPromotionInterstitial : AnnouncementFlowAction
{
    public readonly WindowId preregistrationId = WindowId.InterstitialPopup;

    private static PromotionsController? Promotions => QuorManager.IsInstanceValid ? QuorManager.Instance?.promotionsController : null;

    public override void Init()
    {
        Debug.Log("[ShowMapPromotionInterstitial] Init");
        Promotions?.RequestMapPromotions();
    }

    public override IEnumerator CheckCondition(Action<bool> hasToRun)
    {
        Debug.Log("[ShowMapPromotionInterstitial] CheckCondition");
        while (Promotions is { isRequestingMapPromotions: true }) yield return Quor.Engine.Routines.Wait.NextFrame;
        var run = Promotions is { mapInterstitials.Count: > 0 };
        Debug.Log("[ShowMapPromotionInterstitial] HasToRun = " + run);
        hasToRun(run);
    }

    public override void Action()
    {
        if (!AwaitWindow(preregistrationId, hidden: true)) return;
        Promotions?.LaunchMapInterstitials();
    }
}
