/*
 * Opens, closes and waits for windows as steps of a tutorial, and makes small one-shot changes to
 * the screen that is showing. PlayTutorial starts a step and IsPlayingTutorial says whether it
 * still runs, so a step ends by setting a flag, not by calling back. In between, a waiting step
 * holds an event subscription, a routine that checks each frame, or both, and the handler that
 * ends a wait drops its subscription first. WaitForWindowManagerEvent, WaitingForPopupShown and
 * WaitingForPopupClosedTutorialItem already subscribe in OnCreate, so their fields must hold their
 * final values by then.
 */
using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Missions;
using QuorCasual.UI;
using QuorCasual.UI.Album;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;
using SaveGame;
using static TutorialTemplateFields;

/// <summary>Which moment of a window's opening a step waits for.</summary>
public enum OpenEvent { ANIMATION_ENDED = 0, ENTER = 1 }

/// <summary>Which moment of a window's closing a step waits for.</summary>
public enum CloseEvent { ANIMATION_ENDED = 0, EXIT = 1 }

/// <summary>What the window steps share: the window manager, whether a window is open or on its way, and the end with a log line.</summary>
public abstract class AbstractWindowTutorialItem : AbstractTutorialItem
{
    /// <summary>
    /// Starts false, so a step counts as playing even before PlayTutorial has run.
    /// OpenLevelInfoPopup and OpenMissionsPopupTutorialItem answer from a flag of their own instead
    /// and do not touch this one.
    /// </summary>
    public bool tutorialFinished;

    /// <summary>
    /// Looked up again at each use, so a routine that spans several frames gets null once the
    /// manager is gone instead of keeping a stale reference.
    /// </summary>
    protected static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    /// <summary>
    /// May be null; callers use a null-conditional call, so locking and unlocking do nothing when
    /// there is no controller.
    /// </summary>
    protected static TutorialMapController? MapTutorials => TutorialMapController.Current;

    public override bool IsPlayingTutorial() => !tutorialFinished;

    /// <summary>Whether a window is open, or asked for and queued.</summary>
    public static bool IsOpenOrComing(WindowId id) =>
        Windows is { } m && (m.CurrentWindow?.WindowId == id || m.PopupStack.Exists(p => p.WindowId == id) || m.NavigationQueue.Exists(a => a.NavigationAction == NavigationAction.NavigateTo && a.WindowAndConfiguration?.Window.WindowId == id));

    /// <summary>Whether a window is open and done opening.</summary>
    public static bool IsShownNow(WindowManager manager, WindowId id) =>
        (manager.CurrentWindow?.WindowId == id || manager.PopupStack.Exists(p => p.WindowId == id)) && !manager.IsAnimating;

    /// <summary>
    /// Only logs and sets the flag. It drops no subscription, so a caller that is already listening
    /// must stop that first, or a late event would still reach the ended step.
    /// </summary>
    protected void GiveUp(string why)
    {
        Debug.LogWarning("[" + GetType().Name + "] " + ItemId + ": " + why + "; the step ends");
        tutorialFinished = true;
    }

    /// <summary>
    /// The manager the exit handler is attached to, kept so that the handler is removed from the
    /// same object; null means that no exit is being watched.
    /// </summary>
    private WindowManager? exitSource;
    private WindowId exitWatched;

    /// <summary>The step ends when the window's exit animation has ended.</summary>
    protected void FinishOnExitOf(WindowManager manager, WindowId id)
    {
        // One watch at a time: a second call replaces the first, so the handler is not attached
        // twice.
        StopWatchingExit();
        exitWatched = id;
        exitSource = manager;
        manager.OnWindowAnimationEnd += HandleOnExitAnimationEnd;
    }

    protected void StopWatchingExit()
    {
        // When the manager is no longer valid, the handler is not detached and only the reference
        // is cleared. Calling this with no watch running changes nothing.
        if (exitSource != null && WindowManager.IsInstanceValid) exitSource.OnWindowAnimationEnd -= HandleOnExitAnimationEnd;
        exitSource = null;
    }

    private void HandleOnExitAnimationEnd(Window window, GUIAnimationContext context)
    {
        // The event reports entries and exits of other windows too. An Entry of the watched window
        // or an Exit of another one leaves the watch in place.
        if (window.WindowId != exitWatched || context != GUIAnimationContext.Exit) return;
        StopWatchingExit();
        tutorialFinished = true;
    }

    /// <summary>
    /// Covers a step destroyed in mid-wait, whose handler would otherwise stay attached to the
    /// manager.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopWatchingExit();
    }
}

/// <summary>Listens for the opening of one window, by its entry's end or by its pre-show, and drops the subscription when told or destroyed.</summary>
public sealed class WindowOpenListener
{
    private readonly WindowId windowId;
    private readonly OpenEvent openEvent;
    /// <summary>
    /// Runs at most once for each Start, because both handlers call Stop before they invoke it.
    /// </summary>
    private readonly Action onOpened;
    private WindowManager? source;
    /// <summary>
    /// HalvaneWindowLogic.OnEnter is a static event with no source object to keep, so this flag
    /// remembers whether the handler is attached.
    /// </summary>
    private bool enterListening;

    public WindowOpenListener(WindowId windowId, OpenEvent openEvent, Action onOpened)
    {
        this.windowId = windowId;
        this.openEvent = openEvent;
        this.onOpened = onOpened;
    }

    /// <summary>
    /// Chooses the event by openEvent. ENTER works without a window manager, while ANIMATION_ENDED
    /// without a valid one attaches to nothing, and then the callback does not come.
    /// </summary>
    public void Start()
    {
        // Makes a repeated Start replace the earlier subscription instead of adding a second one.
        Stop();
        if (openEvent == OpenEvent.ENTER)
        {
            HalvaneWindowLogic.OnEnter += HandleOnEnter;
            enterListening = true;
        }
        else if (WindowManager.IsInstanceValid && WindowManager.Instance is { } manager)
        {
            source = manager;
            manager.OnWindowAnimationEnd += HandleOnWindowAnimationEnd;
        }
    }

    /// <summary>
    /// Undoes whichever subscription Start made. The flag and the source are cleared, so further
    /// calls have no effect.
    /// </summary>
    public void Stop()
    {
        if (enterListening) HalvaneWindowLogic.OnEnter -= HandleOnEnter;
        enterListening = false;
        if (source != null && WindowManager.IsInstanceValid) source.OnWindowAnimationEnd -= HandleOnWindowAnimationEnd;
        source = null;
    }

    private void HandleOnEnter(WindowId id)
    {
        if (id != windowId) return;
        // Stopping comes before the callback so that the callback may start the listener again
        // without losing the new subscription.
        Stop();
        onOpened();
    }

    private void HandleOnWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        // The exit of the same window raises this event as well, so the context must be Entry.
        if (window.WindowId != windowId || context != GUIAnimationContext.Entry) return;
        Stop();
        onOpened();
    }
}

/// <summary>Opens a pop-up and, unless told not to wait, plays until it has opened; then the map is freed.</summary>
public class OpenPopupTutorialItem : AbstractWindowTutorialItem
{
    public WindowId windowId;
    public bool waitForShownToContinue = true;
    /// <summary>
    /// Read only when the step waits; otherwise no listener is made.
    /// </summary>
    public OpenEvent openEvent = OpenEvent.ANIMATION_ENDED;

    /// <summary>
    /// Null when the step does not wait or has not been played yet, hence the null-conditional
    /// calls.
    /// </summary>
    private WindowOpenListener? listener;

    public override void PlayTutorial()
    {
        // Without waiting, the step is finished from here on, whatever the manager answers. Opened
        // does not run in that case, so the map lock is left as it was.
        tutorialFinished = !waitForShownToContinue;
        if (waitForShownToContinue)
        {
            listener = new WindowOpenListener(windowId, openEvent, Opened);
            // Listening starts before the request, so an opening that happens inside NavigateTo is
            // not missed.
            listener.Start();
        }
        var manager = Windows;
        // A missing manager gives null here, which the comparison turns into false, the same as a
        // refusal.
        var asked = manager?.NavigateTo(windowId, GenerateCustomConfigurator(), NavigationActionPriority.ExecuteWhenReady) == true;
        // An accepted request leaves the rest to the listener. The flag is also true when the step
        // does not wait, or when Opened already ran during the call.
        if (asked || tutorialFinished) return;
        listener?.Stop();
        // A request can be turned down because the window is already showing. No new opening event
        // would follow, so that counts as opened; any other refusal, or a missing manager, ends
        // the step with a log line.
        if (manager?.CurrentPopup?.WindowId == windowId || manager?.CurrentWindow?.WindowId == windowId) Opened();
        else GiveUp("the window manager refused " + windowId);
    }

    /// <summary>The configuration to open the pop-up with; none for the base step.</summary>
    public virtual WindowViewConfiguration? GenerateCustomConfigurator() => null;

    /// <summary>
    /// Reached from the listener or directly from PlayTutorial. Passing true frees the map input
    /// too, which UnlockMap(false) would keep locked.
    /// </summary>
    private void Opened()
    {
        MapTutorials?.UnlockMap(true);
        tutorialFinished = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // With OpenEvent.ENTER the subscription is on a static event, which would keep a destroyed
        // step reachable and still call it.
        listener?.Stop();
    }

    /// <summary>
    /// Returns true when the name was one of this step's own fields; other names are passed on to
    /// the base class, whose answer is returned.
    /// </summary>
    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(windowId): windowId = Enum<WindowId>(value); return true;
            case nameof(waitForShownToContinue): waitForShownToContinue = Flag(value); return true;
            case nameof(openEvent): openEvent = Enum<OpenEvent>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Opens the information pop-up of a level node of the map, when the node exists; ends at once.</summary>
public sealed class OpenButtonLevelInfoTutorialItem : AbstractWindowTutorialItem
{
    /// <summary>
    /// Counted from 1, as the subtraction in PlayTutorial shows.
    /// </summary>
    public int levelNumber;

    public override void PlayTutorial()
    {
        // Set before the lookup, so the step ends even when no node is found.
        tutorialFinished = true;
        // The path drawer takes a zero-based index: level 12 is looked up as 11. A missing map,
        // drawer or node breaks the chain at that point and nothing opens.
        TutorialTargets.Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(levelNumber - 1)?.OpenButtonLevelInfo();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(levelNumber)) return base.ReadTemplateField(name, value);
        levelNumber = Whole(value);
        return true;
    }
}

/// <summary>Fills the play context with a level of the chapter on screen and opens its information pop-up; ends at once.</summary>
public sealed class OpenLevelInfoPopup : AbstractWindowTutorialItem
{
    /// <summary>
    /// Counted from 1. It goes to the play context and the pop-up unchanged, and is lowered by one
    /// only to look up the level data.
    /// </summary>
    public int levelNumber;
    public DifficultEnum difficulty = DifficultEnum.Normal;
    public bool isFarthestLevel;
    public WindowId popup = WindowId.LevelInfoPopup;
    /// <summary>
    /// True only while PlayTutorial is running, so IsPlayingTutorial answers false both before and
    /// after that call.
    /// </summary>
    public bool isPlayingTutorial;

    public override bool IsPlayingTutorial() => isPlayingTutorial;

    public override void PlayTutorial()
    {
        isPlayingTutorial = true;
        // The finally block ends the step on each way out: the early returns, a thrown exception
        // and the normal end.
        try
        {
            // While a level is loading, the play context is left as it was set up for that load.
            if (BlackBoard.isLoadingLevel) return;
            // Needs both the play context and a drawn chapter map, since the chapter name and the
            // starting node number are read from the drawer.
            if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } board || TutorialTargets.Map?.pathDrawer is not { } drawer)
            {
                Debug.LogWarning("[OpenLevelInfoPopup] " + ItemId + ": no chapter map on screen; the step ends");
                return;
            }
            var chapter = drawer.ChapterName;
            board.chapterName = chapter;
            // Keeps the player's current map in step with the chapter just written to the play
            // context. Without a memory card this is skipped and the step goes on.
            QuorMemoryCard.Current?.user.SetCurrentMap(chapter);
            board.LevelNumber = levelNumber;
            board.LevelNumberToStart = drawer.nodeNumberToStart;
            board.Difficulty = difficulty;
            board.wasAlreadyCompleted = false;
            board.isFarthestLevel = isFarthestLevel;
            var levels = QuorManager.IsInstanceValid ? QuorManager.Instance?.gameLevels : null;
            // The lookup is zero-based, so level 5 is fetched with index 4. Without loaded level
            // data the context gets null, which also clears the level set earlier.
            board.Level = levels != null ? Core.Json.Levels.LevelDataController.GetPlanetLevel(levels, chapter, levelNumber - 1) : null;
            // The context must be complete before this request. ExecuteIfReady lets a busy manager
            // drop it, and the answer is not read, so the step ends either way.
            Windows?.NavigateTo(popup, new WindowViewConfiguration(new List<object?> { "", levelNumber, difficulty }), NavigationActionPriority.ExecuteIfReady);
        }
        finally
        {
            isPlayingTutorial = false;
        }
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(levelNumber): levelNumber = Whole(value); return true;
            case nameof(difficulty): difficulty = Enum<DifficultEnum>(value); return true;
            case nameof(isFarthestLevel): isFarthestLevel = Flag(value); return true;
            case nameof(popup): popup = Enum<WindowId>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// Opens the missions pop-up with chosen missions, hides some and keeps others from giving their reward, and plays
/// their entry animations once the panel has opened. Off the map screen, with the pop-up already open, or when
/// nothing opens, it ends.
/// </summary>
public sealed class OpenMissionsPopupTutorialItem : AbstractWindowTutorialItem
{
    /// <summary>
    /// Serves as both arguments of ShowMissionsPopup and, once the panel is open, as the list of
    /// missions to animate. When it is empty, no entry animation is asked for.
    /// </summary>
    public List<string> missionIdsToShow = new();
    public List<string> hiddenMissionIds = new();
    public List<string> disableCollectRewardMissionIds = new();
    /// <summary>
    /// This step's own end flag; IsPlayingTutorial reads it in place of tutorialFinished.
    /// </summary>
    public bool finishedTutorial;

    /// <summary>
    /// Tracked separately because the two static events are dropped at different moments: the
    /// configured one after its first call, the open one when the panel opens or the wait is given
    /// up.
    /// </summary>
    private bool openListening, configuredListening;

    public override bool IsPlayingTutorial() => !finishedTutorial;

    public override void PlayTutorial()
    {
        var logic = Windows?.CurrentWindow?.SceneObject?.Get<WindowLogic>() as MapMainWindowLogic;
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // Ends at once off the map screen, without a missions manager, or when the missions pop-up
        // is already open or queued, because its events may have passed before this step could
        // listen.
        if (logic == null || missions == null || IsOpenOrComing(WindowId.MissionsPopup)) finishedTutorial = true;
        else
        {
            // Both handlers are attached before the pop-up is asked for, so events raised during
            // that call still arrive.
            MissionsPopupWindowLogic.OnOpenMissionsPanel += HandleOnOpenMissionsPanel;
            MissionsPopupConfigurator.OnConfiguredMissionItems += HandleOnConfiguredMissionItems;
            openListening = configuredListening = true;
            missions.ShowMissionsPopup(missionIdsToShow, missionIdsToShow);
            // The map screen has its own delay before the pop-up opens, so the check comes one
            // second after it: a delay of 0.5 gives 1.5 seconds.
            StartRoutine(Watch(logic.timeToOpenMissionPopup + 1f));
        }
        MapTutorials?.LockMap();
    }

    /// <summary>Ends the step when the missions pop-up neither opened nor is on its way after the map screen's delay.</summary>
    private IEnumerator Watch(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Checked once, not in a loop. If the pop-up is open, queued or being processed by now,
        // ending the step is left to HandleOnOpenMissionsPanel.
        if (finishedTutorial || IsOpenOrComing(WindowId.MissionsPopup) || Windows is { IsProcessingPopup: true }) yield break;
        // Dropped before the step ends, so a pop-up that opens later does not run the handlers of
        // a finished step.
        Drop();
        finishedTutorial = true;
        Debug.LogWarning("[OpenMissionsPopupTutorialItem] " + ItemId + ": the missions pop-up did not open; the step ends");
    }

    private void HandleOnConfiguredMissionItems(List<SceneObject> items)
    {
        DropConfigured();
        // Hiding and reward blocking go through the pop-up's logic. If the current pop-up is not
        // the missions one, both lists are passed over.
        if (Windows?.CurrentPopup?.SceneObject?.Get<WindowLogic>() is not MissionsPopupWindowLogic popup) return;
        foreach (var id in hiddenMissionIds) popup.HideMission(id);
        foreach (var id in disableCollectRewardMissionIds) popup.DisableCollectRewardMission(id);
    }

    private void HandleOnOpenMissionsPanel()
    {
        // Also removes the configured handler if that event has not come yet.
        Drop();
        // Passing false frees the nodes and the UI but keeps the map input locked behind the open
        // pop-up.
        MapTutorials?.UnlockMap(false);
        // An empty list or a different current pop-up skips only the animation; the step still
        // ends below.
        if (missionIdsToShow.Count > 0 && Windows?.CurrentPopup?.SceneObject?.Get<WindowLogic>() is MissionsPopupWindowLogic popup)
            popup.ExecuteEntryAnimationForMissions(missionIdsToShow);
        finishedTutorial = true;
    }

    private void DropConfigured()
    {
        if (configuredListening) MissionsPopupConfigurator.OnConfiguredMissionItems -= HandleOnConfiguredMissionItems;
        configuredListening = false;
    }

    private void Drop()
    {
        DropConfigured();
        if (openListening) MissionsPopupWindowLogic.OnOpenMissionsPanel -= HandleOnOpenMissionsPanel;
        openListening = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Drop();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(missionIdsToShow): missionIdsToShow = Texts(value); return true;
            case nameof(hiddenMissionIds): hiddenMissionIds = Texts(value); return true;
            case nameof(disableCollectRewardMissionIds): disableCollectRewardMissionIds = Texts(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Goes back from the current pop-up and plays until that pop-up has closed; with nothing to close, it ends.</summary>
public sealed class CloseCurrentPopUpTutorialItem : AbstractWindowTutorialItem
{
    /// <summary>
    /// Filled in by PlayTutorial, not by the template. It names the pop-up whose exit is watched
    /// and appears in the log line if that pop-up stays.
    /// </summary>
    public WindowId currentWindowID;

    public override void PlayTutorial()
    {
        var manager = Windows;
        if (manager?.CurrentPopup is not { } popup)
        {
            GiveUp("no pop-up is open");
            return;
        }
        currentWindowID = popup.WindowId;
        // The exit is watched before the manager is told to go back, so an exit that ends during
        // that call is still seen.
        FinishOnExitOf(manager, currentWindowID);
        manager.Back(false, NavigationActionPriority.ExecuteIfReady);
        // Backs up the exit event, which does not come when the request was dropped or refused, or
        // when the pop-up goes without an animation.
        StartRoutine(Watch(popup));
    }

    /// <summary>A back the window manager dropped (busy) or refused (the pop-up may not be dismissed) leaves the pop-up on top and still: give up.</summary>
    private IEnumerator Watch(PopupWindow popup)
    {
        // Gives the manager a frame to act on the request. Checked at once, a pop-up still on top
        // of a ready manager could be mistaken for a refusal.
        yield return null;
        while (!tutorialFinished)
        {
            var manager = Windows;
            // Searches for this pop-up object, not for its id. If it has left the stack, or the
            // manager is gone, there is nothing left to close and the step ends without a warning.
            if (manager == null || !manager.PopupStack.Contains(popup))
            {
                StopWatchingExit();
                tutorialFinished = true;
                yield break;
            }
            // A ready manager with the pop-up still on top is not closing it. While the manager is
            // busy, the loop keeps waiting, since the exit may be in progress.
            if (manager.IsReady && manager.CurrentPopup == popup)
            {
                StopWatchingExit();
                GiveUp(currentWindowID + " did not close");
                yield break;
            }
            yield return null;
        }
    }

}

/// <summary>Closes a given pop-up and, unless told not to wait, plays until it has closed; a pop-up that is not open ends it.</summary>
public sealed class ClosePopupTutorialItem : AbstractWindowTutorialItem
{
    public WindowId windowId;
    public bool waitForClosedToContinue = true;

    /// <summary>
    /// Each path that has a manager sends the close request, even when the step has already ended.
    /// Waiting changes only when the step ends, not whether the pop-up is told to close.
    /// </summary>
    public override void PlayTutorial()
    {
        var manager = Windows;
        tutorialFinished = !waitForClosedToContinue;
        if (waitForClosedToContinue)
        {
            // No exit event can be expected for a window that is neither open nor queued, so
            // waiting for one would not end.
            if (manager == null || !IsOpenOrComing(windowId))
            {
                GiveUp(windowId + " is not open");
                manager?.ClosePopup(windowId, NavigationActionPriority.ExecuteWhenReady);
                return;
            }
            // Attached before the request below, so that a quick exit is not missed.
            FinishOnExitOf(manager, windowId);
        }
        manager?.ClosePopup(windowId, NavigationActionPriority.ExecuteWhenReady);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(windowId): windowId = Enum<WindowId>(value); return true;
            case nameof(waitForClosedToContinue): waitForClosedToContinue = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Switches on the map screen's album button; ends at once (off the map screen it does nothing).</summary>
public sealed class ActivateAlbumButtonTutorialItem : AbstractWindowTutorialItem
{
    public override void PlayTutorial()
    {
        tutorialFinished = true;
        // The type test stands in for a check of the screen: another window, or none, fails it and
        // nothing is switched on.
        if (Windows?.CurrentWindow?.SceneObject?.Get<WindowViewConfigurator>() is MapMainViewConfigurator view) view.EnableAlbum();
    }
}

/// <summary>Has the current tutorial pop-up lift its configured screen button; ends at once.</summary>
public sealed class ActivateTutorialButtonTutorialItem : AbstractWindowTutorialItem
{
    public override void PlayTutorial()
    {
        tutorialFinished = true;
        // Acts only if the topmost pop-up carries a UITutorialViewConfigurator; otherwise nothing
        // is lifted and the step still ends.
        if (Windows?.CurrentPopup?.SceneObject?.Get<WindowViewConfigurator>() is UITutorialViewConfigurator view) view.ActivateTutorialButton();
    }
}

/// <summary>Keeps the map locked for a while, then frees its nodes and UI (map input stays locked).</summary>
public sealed class WaitTimeTutorialItem : AbstractWindowTutorialItem
{
    /// <summary>
    /// In seconds.
    /// </summary>
    public float waitTime = 1f;

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        MapTutorials?.LockMap();
        // The full name is needed because this class has a method called Wait, which hides the
        // engine's class of the same name.
        yield return Quor.Engine.Routines.Wait.Seconds(waitTime);
        MapTutorials?.UnlockMap(false);
        tutorialFinished = true;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(waitTime)) return base.ReadTemplateField(name, value);
        waitTime = Number(value);
        return true;
    }
}

/// <summary>
/// Plays from its start until one of its listed windows is shown or hidden. Windows shown or hidden before the
/// start do not count; a listed window already in the awaited state at the start ends it at once.
/// </summary>
public sealed class WaitForWindowManagerEvent : AbstractWindowTutorialItem
{
    /// <summary>
    /// Decides in OnCreate whether shown events are listened to at all; without it,
    /// windowIdWaitToShown has no effect. windowHidden does the same for its own list.
    /// </summary>
    public bool windowShown;
    public List<WindowId> windowIdWaitToShown = new();
    public bool windowHidden;
    public List<WindowId> windowIdWaitToHidden = new();

    /// <summary>
    /// Each is null while its event is not listened to. They are separate because each handler
    /// drops only its own subscription.
    /// </summary>
    private WindowManager? shownSource, hiddenSource;
    /// <summary>
    /// The subscriptions exist from creation, so this flag makes the handlers ignore whatever
    /// happens before PlayTutorial.
    /// </summary>
    private bool started;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Without a manager at creation nothing is attached, and PlayTutorial later gives up
        // because both sources are null.
        if (Windows is not { } manager) return;
        if (windowShown)
        {
            shownSource = manager;
            manager.OnWindowShown += HandleOnWindowShown;
        }
        if (windowHidden)
        {
            hiddenSource = manager;
            manager.OnWindowHidden += HandleOnWindowHidden;
        }
    }

    public override void PlayTutorial()
    {
        started = true;
        tutorialFinished = false;
        var manager = Windows;
        if (manager == null || (shownSource == null && hiddenSource == null))
        {
            GiveUp("there is nothing to wait for");
            return;
        }
        // Handles states reached before the start. One listed window already shown is enough,
        // while the hidden case needs a non-empty list with none of its windows open or queued.
        // The hidden test is skipped when windowShown is also on: a window that has not opened yet
        // would otherwise count as hidden and end the step at once.
        if (windowShown && windowIdWaitToShown.Exists(id => IsShownNow(manager, id))) tutorialFinished = true;
        else if (windowHidden && !windowShown && windowIdWaitToHidden.Count > 0 && !windowIdWaitToHidden.Exists(IsOpenOrComing)) tutorialFinished = true;
    }

    private void HandleOnWindowShown(Window window)
    {
        if (!started || !windowIdWaitToShown.Contains(window.WindowId)) return;
        // Only the shown subscription goes. With both switches on, the hidden one stays until its
        // own event or OnDestroy, and can then only set the same flag again.
        DropShown();
        tutorialFinished = true;
    }

    private void HandleOnWindowHidden(Window window)
    {
        if (!started || !windowIdWaitToHidden.Contains(window.WindowId)) return;
        DropHidden();
        tutorialFinished = true;
    }

    private void DropShown()
    {
        if (shownSource != null && WindowManager.IsInstanceValid) shownSource.OnWindowShown -= HandleOnWindowShown;
        shownSource = null;
    }

    private void DropHidden()
    {
        if (hiddenSource != null && WindowManager.IsInstanceValid) hiddenSource.OnWindowHidden -= HandleOnWindowHidden;
        hiddenSource = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DropShown();
        DropHidden();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(windowShown): windowShown = Flag(value); return true;
            case nameof(windowIdWaitToShown): windowIdWaitToShown = WindowIds(value); return true;
            case nameof(windowHidden): windowHidden = Flag(value); return true;
            case nameof(windowIdWaitToHidden): windowIdWaitToHidden = WindowIds(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }

    /// <summary>
    /// Keeps order and duplicates. A value that is not an array gives an empty list, which matches
    /// no window.
    /// </summary>
    private static List<WindowId> WindowIds(JsonElement value)
    {
        var list = new List<WindowId>();
        if (value.ValueKind != JsonValueKind.Array) return list;
        foreach (var e in value.EnumerateArray()) list.Add(Enum<WindowId>(e));
        return list;
    }
}

/// <summary>Waits, from its creation on, for a pop-up to open; the map is locked while it waits and freed when it opens.</summary>
public sealed class WaitingForPopupShown : AbstractWindowTutorialItem
{
    public WindowId windowId;
    public OpenEvent openEvent = OpenEvent.ANIMATION_ENDED;
    /// <summary>
    /// Set by the listener, possibly before PlayTutorial runs, so an opening between creation and
    /// start is remembered and ends the wait at its first check.
    /// </summary>
    public bool eventThrowed;

    private WindowOpenListener? listener;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The listener copies windowId and openEvent here, so changing those fields afterwards
        // does not alter what it waits for.
        listener = new WindowOpenListener(windowId, openEvent, () =>
        {
            MapTutorials?.UnlockMap(true);
            eventThrowed = true;
        });
        listener.Start();
    }

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        // Opened before this step existed: what it waits for has already happened.
        if (!eventThrowed && Windows is { } manager && IsShownNow(manager, windowId))
        {
            // The opening was found by looking, not through the event, so the listener is stopped
            // to keep a later opening from unlocking the map on behalf of this step.
            listener?.Stop();
            eventThrowed = true;
        }
        else MapTutorials?.LockMap();
        StartRoutine(WaitForEvent());
    }

    private IEnumerator WaitForEvent()
    {
        while (!eventThrowed) yield return null;
        tutorialFinished = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        listener?.Stop();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(windowId): windowId = Enum<WindowId>(value); return true;
            case nameof(openEvent): openEvent = Enum<OpenEvent>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Waits, from its creation on, for a pop-up to start hiding or to finish its exit; a pop-up that is neither open nor coming ends it.</summary>
public sealed class WaitingForPopupClosedTutorialItem : AbstractWindowTutorialItem
{
    public WindowId windowId;
    public CloseEvent closeEvent = CloseEvent.ANIMATION_ENDED;
    /// <summary>
    /// Remembers a close that happens between creation and PlayTutorial, which would otherwise look
    /// like a pop-up that was not open.
    /// </summary>
    public bool eventThrowed;

    protected override void OnCreate()
    {
        base.OnCreate();
        // EXIT reacts when the window starts to leave, the other value when its exit animation has
        // ended. Each Listen call gets a matching pair of subscribe and unsubscribe actions on the
        // same handler.
        if (closeEvent == CloseEvent.EXIT) Listen(() => HalvaneWindowLogic.OnExit += HandleOnClosed, () => HalvaneWindowLogic.OnExit -= HandleOnClosed);
        else Listen(() => HalvaneWindowLogic.OnExitAnimationEnded += HandleOnClosed, () => HalvaneWindowLogic.OnExitAnimationEnded -= HandleOnClosed);
    }

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        // A close already recorded is a normal end and passes on to the routine. Only a pop-up
        // that was not seen closing and is neither open nor queued makes the step give up.
        if (!eventThrowed && !IsOpenOrComing(windowId))
        {
            StopListening();
            GiveUp(windowId + " is not open");
            return;
        }
        StartRoutine(WaitForEvent());
    }

    private IEnumerator WaitForEvent()
    {
        while (!eventThrowed) yield return null;
        tutorialFinished = true;
    }

    private void HandleOnClosed(WindowId id)
    {
        // These static events report the id of whichever window is closing, so others are ignored
        // and listening goes on.
        if (id != windowId) return;
        StopListening();
        eventThrowed = true;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(windowId): windowId = Enum<WindowId>(value); return true;
            case nameof(closeEvent): closeEvent = Enum<CloseEvent>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// Waits for the album pop-up to show and announce its cards, then a while more; with the back lock, its back
/// button is off from its showing until then, and its cards stay frozen for the next steps.
/// </summary>
public sealed class WaitingForAlbumPopupConfiguredTutorialItem : AbstractWindowTutorialItem
{
    /// <summary>
    /// Extra seconds after the cards are announced; zero or less skips this wait.
    /// </summary>
    public float timeAfterConfigure;
    public bool lockBackInTransition;
    public bool albumConfigured;
    public AlbumPopupWindowConfigurator? albumConfigurator;
    public AlbumPopupWindowLogic? albumLogic;

    private WindowManager? shownSource;
    private bool configuredListening;

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        if (Windows is not { } manager)
        {
            GiveUp("there is no window manager");
            return;
        }
        // Searches the whole stack, so an album lying under another pop-up is found too.
        if (manager.PopupStack.Find(p => p.WindowId == WindowId.AlbumPopup) is { } open)
        {
            // Already on screen: its cards were announced before this step listened.
            TakeAlbum(open);
            // An open album without a configurator has no announcement to wait for and counts as
            // configured.
            albumConfigured = albumConfigurator?.isConfigured ?? true;
        }
        else
        {
            shownSource = manager;
            manager.OnWindowShown += HandleOnWindowShown;
        }
        if (!albumConfigured)
        {
            // Attached only while the announcement is still to come. The event is static, so the
            // flag below is what tells DropConfigured to remove the handler.
            AlbumPopupWindowConfigurator.OnConfigured += HandleOnConfigured;
            configuredListening = true;
        }
        StartRoutine(WaitForAlbum());
    }

    private void HandleOnWindowShown(Window window)
    {
        if (window.WindowId != WindowId.AlbumPopup) return;
        DropShown();
        TakeAlbum(window);
    }

    private void TakeAlbum(Window album)
    {
        albumConfigurator = album.SceneObject?.Get<AlbumPopupWindowConfigurator>();
        albumLogic = album.SceneObject?.Get<AlbumPopupWindowLogic>();
        // The references are stored in either case; the locking below needs both the switch and a
        // configurator.
        if (!lockBackInTransition || albumConfigurator == null) return;
        // WaitForAlbum switches this button on again; the card lock set below is not lifted by
        // this step.
        if (albumConfigurator.backButton != null) albumConfigurator.backButton.Interactable = false;
        if (albumLogic != null) albumLogic.DisableCardInteraction = true;
    }

    private void HandleOnConfigured()
    {
        DropConfigured();
        albumConfigured = true;
    }

    private IEnumerator WaitForAlbum()
    {
        while (!albumConfigured) yield return null;
        if (timeAfterConfigure > 0f) yield return Wait.Seconds(timeAfterConfigure);
        // Given back before the step is marked finished, so whatever follows finds a working back
        // button.
        if (lockBackInTransition && albumConfigurator?.backButton is { } back) back.Interactable = true;
        tutorialFinished = true;
    }

    private void DropShown()
    {
        if (shownSource != null && WindowManager.IsInstanceValid) shownSource.OnWindowShown -= HandleOnWindowShown;
        shownSource = null;
    }

    private void DropConfigured()
    {
        if (configuredListening) AlbumPopupWindowConfigurator.OnConfigured -= HandleOnConfigured;
        configuredListening = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A step destroyed before the album showed or announced its cards still holds these
        // handlers, one of them on a static event.
        DropShown();
        DropConfigured();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(timeAfterConfigure): timeAfterConfigure = Number(value); return true;
            case nameof(lockBackInTransition): lockBackInTransition = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Waits for a character's reward process (its level-up) to finish; other characters are ignored.</summary>
public sealed class WaitingForCharacterLevelUpTutorialItem : AbstractWindowTutorialItem
{
    /// <summary>
    /// Must match the reported name exactly, including case; an empty name makes the step give up.
    /// </summary>
    public string characterName = "";

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        // Checked before listening because the event is static: subscribing would succeed even
        // with no missions manager, and the step could then wait without end.
        if (characterName.Length == 0 || !QuorManager.IsInstanceValid || QuorManager.Instance?.missionsManager == null)
        {
            GiveUp("no character or no missions to wait for");
            return;
        }
        Listen(() => MissionsManager.OnFinishCollectRewardProcess += HandleOnFinishCollectRewardProcess,
            () => MissionsManager.OnFinishCollectRewardProcess -= HandleOnFinishCollectRewardProcess);
    }

    private void HandleOnFinishCollectRewardProcess(string character)
    {
        // A reward finished for another character keeps the subscription, so the step goes on
        // waiting for its own.
        if (character != characterName) return;
        StopListening();
        tutorialFinished = true;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(characterName)) return base.ReadTemplateField(name, value);
        characterName = Text(value);
        return true;
    }
}

/// <summary>Waits for any mission button to finish its entry animation; without the missions pop-up open or coming, it ends.</summary>
public sealed class WaitingForMissionButtonFinishAnimationTutorialItem : AbstractWindowTutorialItem
{
    public override void PlayTutorial()
    {
        tutorialFinished = false;
        // The pop-up may still be queued, which gives this step time to listen before the buttons
        // animate.
        if (!IsOpenOrComing(WindowId.MissionsPopup))
        {
            GiveUp("the missions pop-up is not open");
            return;
        }
        Listen(() => MissionButtonController.OnEntryAnimationFinished += HandleOnEntryAnimationFinished,
            () => MissionButtonController.OnEntryAnimationFinished -= HandleOnEntryAnimationFinished);
    }

    private void HandleOnEntryAnimationFinished(string missionId)
    {
        // The first button to finish ends the step, whichever mission it belongs to; stopping here
        // keeps the remaining buttons from calling it again.
        StopListening();
        tutorialFinished = true;
    }
}
