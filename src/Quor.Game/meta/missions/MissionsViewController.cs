/*
 * Runs the planet map's mission flow as nested coroutines: the public Execute methods start an
 * outer routine, which yields on its step routines so that they run strictly one after another. A
 * step that waits for a window typically clears a flag, subscribes to a static event, makes its
 * request and polls the flag each frame until the handler sets it, so the flag fields are the link
 * between steps and handlers. The map sequence runs the collect sequence inside itself for a
 * completed mission that collects itself. The collect sequence in turn ends by asking the missions
 * manager for its map missions process. The waits also watch the map or the window they depend on,
 * so that leaving the map does not hang a sequence.
 */
using System.Collections;
using Core.Json.Missions;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.MekkanBay;
using QuorCasual.Missions.View;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.Missions;

/// <summary>
/// The missions on the planet map. The map missions sequence shows what changed since the last visit, in order:
/// collected mission tiles fly into their mission, a new mission is announced with the "new_mission" banner and
/// its dialogue and focused in the pop-up, a completed mission is announced, focused and, when configured so,
/// collected on its own. The collect sequence closes the pop-up, shows the experience and a level-up's rewards,
/// marks the mission collected and refreshes the map. Both hold the view's input lock, which one unlock releases
/// however many lock calls came before. Lives on the missions manager's persistent object.
/// </summary>
public sealed class MissionsViewController : Component
{
    /// <summary>
    /// Sent with every banner request and compared in HandleOnMotivatorEnded, so that the end of a
    /// banner with another key does not end this controller's wait.
    /// </summary>
    public const string MOTIVATOR_KEY = "characterDialog";
    /// <summary>
    /// Also the grain at which a close is noticed: CloseMissionsProcess looks at its flag again
    /// only when this wait has run out, so a pop-up that reports itself closed after 0.1 s still
    /// costs 0.5 s.
    /// </summary>
    public const float CLOSE_RETRY_SECONDS = 0.5f;
    /// <summary>How long the end of a collection waits for the missions list to come back before it lets the shade go.</summary>
    public const int REOPEN_WAIT_FRAMES = 180;
    /// <summary>
    /// Runs before the tap animation, and the next constant after it: a self-collecting mission
    /// stays in the pop-up for 2 + 1 = 3 s before its collection begins.
    /// </summary>
    public const float AUTO_COLLECT_WAIT = 2f;
    public const float AUTO_COLLECT_TAP_WAIT = 1f;

    /// <summary>
    /// Optional override; when null, the template is loaded from CollectTilesReward.TEMPLATE_PATH
    /// instead.
    /// </summary>
    public ObjectTemplate? collectTileMissionsRewardPrefab;
    public bool inputLocked;
    public bool isMotivatorEnded;
    public bool _finishDoobering;
    /// <summary>
    /// Progress marks of the dialogue step: both are false before it opens, the first turns true
    /// once the window is active, the second once it is gone again.
    /// </summary>
    public bool _entryAnimationFinished, _exitCharacterDialog;
    public bool _missionsPopupConfigured, _missionsPopupShowed;
    public bool _focusedOnMission;
    /// <summary>
    /// Re-entry guards of the two public Execute methods: a call made while its flag is true is
    /// dropped, not queued. Both can be true together, because the map sequence enters the collect
    /// routine directly.
    /// </summary>
    public bool _executingMapMissionsProcess, _executingCollectMissions;
    public bool _enteringBackground;
    public bool _closingMissionsPopup;
    public bool _showingRewardXP, _showingReward;
    /// <summary>
    /// Written by ShowRewardXPProcess on both of its paths and read right after it by the collect
    /// sequence, so the experience step has to run before the decision on the rewards pop-up.
    /// </summary>
    public bool _hasLeveledUp;

    public static event Action? OnStartMapMissionsProcess;
    public static event Action? OnFinishMapMissionsProcess;
    public static event Action? OnStartCollectRewardProcess;
    /// <summary>
    /// Carries the character's name, or an empty string when the mission was not found or has no
    /// character.
    /// </summary>
    public static event Action<string>? OnFinishCollectRewardProcess;
    /// <summary>
    /// Carries the mission id, and is raised right after the rewards pop-up is requested, before
    /// the wait for it to show.
    /// </summary>
    public static event Action<string>? OnCharacterRewardShowed;

    private bool subscribed;

    /// <summary>
    /// Looked up anew at each use, so a manager destroyed while a routine was suspended reads as
    /// null, which callers skip with a null check.
    /// </summary>
    private static MissionsManager? Missions =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } m ? m : null;

    private static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    /// <summary>
    /// Null whenever the current window is not the map, so the steps also use it to ask whether the
    /// player is still there.
    /// </summary>
    private static MapMainViewConfigurator? MapView => Windows?.CurrentWindow?.WindowViewConfigurator as MapMainViewConfigurator;

    private static MapMainWindowLogic? MapLogic => Windows?.CurrentWindow?.WindowLogic as MapMainWindowLogic;

    /// <summary>
    /// Null while the pop-up is not an active window; the opening step relies on that to stop
    /// waiting for a pop-up that has gone.
    /// </summary>
    private static MissionsPopupWindowLogic? PopupLogic => Windows?.GetActiveWindow(WindowId.MissionsPopup)?.WindowLogic as MissionsPopupWindowLogic;

    /// <summary>
    /// The events are static and would keep calling this component, and keep it in memory, after
    /// its destruction. Each subscription here therefore needs its twin in OnDestroy, and the flag
    /// keeps a repeated call from subscribing twice.
    /// </summary>
    protected override void OnCreate()
    {
        if (subscribed) return;
        subscribed = true;
        MekkanBayFSM.OnUnloadedPlanet += HandleOnUnloadedPlanet;
        PlanetLevelButton.OnOpenedLevelInfo += HandleOnOpenedLevelInfo;
        HeroicLevelButton.OnOpenedLevelInfo += HandleOnOpenedLevelInfo;
        HeroicLevelButton.OnOpenedMemoryKeyRequest += HandleOnOpenedLevelInfo;
        EventLevelButton.OnOpenedLevelInfo += HandleOnOpenedLevelInfo;
        EventCheckpointLevelButton.OnOpenedLevelInfo += HandleOnOpenedLevelInfo;
    }

    /// <summary>
    /// Besides the lasting subscriptions, it takes off the handlers of a step cut short in
    /// mid-wait, which never reached its own unsubscription.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed)
        {
            MekkanBayFSM.OnUnloadedPlanet -= HandleOnUnloadedPlanet;
            PlanetLevelButton.OnOpenedLevelInfo -= HandleOnOpenedLevelInfo;
            HeroicLevelButton.OnOpenedLevelInfo -= HandleOnOpenedLevelInfo;
            HeroicLevelButton.OnOpenedMemoryKeyRequest -= HandleOnOpenedLevelInfo;
            EventLevelButton.OnOpenedLevelInfo -= HandleOnOpenedLevelInfo;
            EventCheckpointLevelButton.OnOpenedLevelInfo -= HandleOnOpenedLevelInfo;
        }
        subscribed = false;
        DropHandlers();
    }

    public void InitComponent() { }

    // ---- Map operations ----

    public void ShowMissionsButton() => MapView?.ShowMissionsButton(true);

    public void ShowMissionsPopup(List<string>? missionsIdToShow, List<string>? missionsIdToDisableEntryAnim) =>
        MapView?.ShowMissionPopup(true, missionsIdToShow, missionsIdToDisableEntryAnim);

    public void HideMissionsPopup() => MapView?.HideMissionPopup(false);

    public void UpdateUI()
    {
        if (Missions?.HasActiveMissions() == true) ShowMissionsButton();
        MapView?.UpdateUI();
    }

    /// <summary>
    /// The data is refreshed first, even away from the map, so that the check for active missions
    /// below works on current data. With none active, an open pop-up is hidden, and only when no
    /// pop-up shows is the button hidden instead.
    /// </summary>
    public void UpdateMissionsUI(bool showMissionsPopup)
    {
        var missions = Missions;
        missions?.UpdateMapMissionsData();
        if (MapView is not { } view) return;
        if (missions?.HasActiveMissions() == true)
        {
            if (showMissionsPopup) ShowMissionsPopup(null, null);
            view.UpdateUI();
        }
        else if (IsShowingMissionsPopup()) view.HideMissionPopup(true);
        else view.HideMissionsButton(true);
    }

    /// <summary>
    /// Reads false away from the map, which is what ends the focus and close waits when the map
    /// goes.
    /// </summary>
    public bool IsShowingMissionsPopup() => MapLogic?.ShowingMissionsPopup ?? false;

    public string GetCurrentChapterName() => QuorMemoryCard.CurrentMap;

    public bool IsRunningTutorial() => TutorialsManager.Current?.IsPlayingTutorial() == true;

    private void HandleOnUnloadedPlanet(string chapter)
    {
        if (MapView is not { } view) return;
        if (IsShowingMissionsPopup()) view.HideMissionPopup(true);
        else view.HideMissionsButton(true);
    }

    /// <summary>
    /// Shared by the planet, heroic, event and checkpoint buttons and the memory key request:
    /// whichever level was opened, the missions pop-up makes way.
    /// </summary>
    private void HandleOnOpenedLevelInfo(int level) => HideMissionsPopup();

    // ---- Input lock ----

    public void LockInput()
    {
        // The flag keeps the calls below paired one to one with those in UnlockInput: a second
        // lock call adds nothing to the other systems, so nothing is left held after the single
        // unlock.
        if (inputLocked) return;
        inputLocked = true;
        if (BlackBoard.IsInstanceValid) BlackBoard.Instance?.LockEventSystem();
        if (InputManager.IsInstanceValid) InputManager.Instance?.AddLockContext(InputManagerLockContext.MapFlowAction);
        if (MapController.IsInstanceValid) MapController.Instance?.DisableInput(this);
        ShowLock(true);
    }

    public void UnlockInput()
    {
        // Without a lock of its own the call ends here, so it does not release event system or
        // input locks that this component never took.
        if (!inputLocked) return;
        inputLocked = false;
        if (BlackBoard.IsInstanceValid) BlackBoard.Instance?.UnlockEventSystem();
        if (InputManager.IsInstanceValid) InputManager.Instance?.RemoveLockContext(InputManagerLockContext.MapFlowAction);
        if (MapController.IsInstanceValid) MapController.Instance?.EnableInput(this);
        ShowLock(false);
    }

    /// <summary>The group over every window that the lock turns off, while the lock is held.</summary>
    private CanvasGroup? lockShown;

    /// <summary>
    /// While the lock is held no button of any window answers (a level pop-up's Play between a dialogue and the
    /// missions list, say), so every button shows itself not live: the windows' canvas forbids interaction.
    /// </summary>
    private void ShowLock(bool locked)
    {
        // The remembered group is restored first, on locking as well as unlocking. If the windows'
        // canvas was replaced in between, it is the group that was turned off that gets turned on
        // again, provided it is still alive.
        if (lockShown.IsAlive()) lockShown!.Interactable = true;
        lockShown = null;
        if (!locked || Windows?.canvasGO is not { } canvas || !canvas.IsAlive()) return;
        // An existing group is reused and an added one stays on the canvas after the unlock; only
        // its Interactable changes.
        lockShown = canvas.Get<CanvasGroup>() ?? canvas.Add<CanvasGroup>();
        lockShown.Interactable = false;
    }

    // ---- Map missions sequence ----

    public void ExecuteMapMissionsProcess(string? newCollectTileMissionId, string? newCollectTileSpriteName, string? newActiveMissionId,
        string? newCompletedMissionId, string? newPulsatingMissionId)
    {
        if (_executingMapMissionsProcess) return;
        // Null ids become empty strings, which the steps take as nothing to show and skip.
        StartRoutine(MapMissionsProcessLogic(newCollectTileMissionId ?? "", newCollectTileSpriteName ?? "", newActiveMissionId ?? "",
            newCompletedMissionId ?? "", newPulsatingMissionId ?? ""));
    }

    /// <summary>
    /// Each step returns at once for an empty id, so a call with only a completed mission goes
    /// straight to that step. The order matters: the activation step opens the pop-up with the
    /// completed mission's entry held back for the step that follows.
    /// </summary>
    private IEnumerator MapMissionsProcessLogic(string collectTileMissionId, string spriteName, string activeMissionId, string completedMissionId, string pulsatingMissionId)
    {
        OnStartMapMissionsProcess?.Invoke();
        _executingMapMissionsProcess = true;
        LockInput();
        yield return StartRoutine(MapCollectTileMissionProcess(collectTileMissionId, spriteName));
        yield return StartRoutine(MapActivateMissionProcess(activeMissionId, completedMissionId));
        yield return StartRoutine(MapCompletedMissionProcess(completedMissionId));
        if (!string.IsNullOrEmpty(pulsatingMissionId))
        {
            // Takes the same route as a completed mission, with focus, dialogue and
            // self-collection where configured, and only then is the mission marked as available
            // in the pop-up.
            yield return StartRoutine(MapCompletedMissionProcess(pulsatingMissionId));
            if (Windows?.CurrentPopup != null) PopupLogic?.ShowMissionAvailable(pulsatingMissionId);
            // Cleared once the steps have run, whether or not a pop-up was there to mark the
            // mission.
            if (Missions is { } missions) missions.newPulsatingMissionIdToShow = "";
        }
        // A step may already have given input back, for instance after focusing a completed
        // mission; the call then does nothing.
        UnlockInput();
        DropHandlers();
        // Cleared before the finish event, so a listener that starts the sequence again gets past
        // the guard in ExecuteMapMissionsProcess.
        _executingMapMissionsProcess = false;
        OnFinishMapMissionsProcess?.Invoke();
        yield return null;
    }

    private IEnumerator MapCollectTileMissionProcess(string missionId, string tileSpriteName)
    {
        if (string.IsNullOrEmpty(missionId)) yield break;
        // The mission is listed as one whose entry animation is held back, because the focus step
        // plays that animation itself once the pop-up has scrolled to it.
        if (!IsShowingMissionsPopup()) yield return StartRoutine(ShowMissionsPopupLogic(new List<string> { missionId }));
        yield return StartRoutine(FocusOnMissionInMissionsPopupLogic(missionId, false));
        CollectTilesReward.RegisterTemplate();
        var template = collectTileMissionsRewardPrefab ?? Quor.Engine.Assets.ResourceLibrary.LoadTemplate(CollectTilesReward.TEMPLATE_PATH);
        var visual = template != null ? Quor.Engine.Loop.World.Current.Instantiate(template, Windows?.canvasGO?.Transform) : null;
        // Covers a missing template as well as a visual without the component. Either way no
        // movement would ever report its end, so the step clears up the visual and finishes
        // instead of waiting.
        if (visual?.Get<CollectTilesReward>() is not { } reward)
        {
            if (visual.IsAlive()) visual!.Destroy();
            _finishDoobering = true;
            yield break;
        }
        // The flag is reset and the handler attached before Execute, so that a movement ending
        // within that very call is still counted.
        _finishDoobering = false;
        CollectTilesReward.OnFinishedMovement += HandleOnFinishedDoobering;
        reward.Execute(tileSpriteName, missionId, -1);
        while (!_finishDoobering) yield return null;
    }

    private void HandleOnFinishedDoobering(CollectTilesReward reward)
    {
        CollectTilesReward.OnFinishedMovement -= HandleOnFinishedDoobering;
        _finishDoobering = true;
    }

    private IEnumerator MapActivateMissionProcess(string activeMissionId, string completedMissionId)
    {
        if (string.IsNullOrEmpty(activeMissionId)) yield break;
        yield return StartRoutine(ShowMotivator(WindowViews.Translate("new_mission"), WindowMotivatorsEnum.LeftToRight_LevelUp));
        var mission = Missions?.GetMission(activeMissionId);
        // A mission without an activation dialogue ends here with the banner alone: this step then
        // neither opens the pop-up nor focuses the mission.
        if (mission == null || !mission.GetHasActivationDialog()) yield break;
        yield return StartRoutine(ShowCharacterDialogProcess(new CharacterDialoguePopupInfo { audioVOKey = mission.keyVOWhenFinishDialogs, dialogs = mission.activationDialog }));
        if (!IsShowingMissionsPopup())
        {
            var disabled = new List<string> { activeMissionId };
            // The completed mission's step comes next and finds the pop-up already open, so its
            // entry must be held back now. With active mission "a" and completed mission "b" the
            // list is [a, b], and each is animated by its own focus.
            if (!string.IsNullOrEmpty(completedMissionId)) disabled.Add(completedMissionId);
            yield return StartRoutine(ShowMissionsPopupLogic(disabled));
        }
        yield return StartRoutine(FocusOnMissionInMissionsPopupLogic(activeMissionId, false));
        yield return null;
    }

    private IEnumerator MapCompletedMissionProcess(string missionId)
    {
        if (string.IsNullOrEmpty(missionId) || Missions?.GetMission(missionId) is not { } mission) yield break;
        var autoCollected = mission.isAutoCollectedWhenCompleted;
        if (mission.GetMissionType() == MissionType.PROGRESS_EVENT && mission.showCompletedMotivator)
            yield return StartRoutine(ShowMotivator(WindowViews.Translate("event_completed"), WindowMotivatorsEnum.EventComplete));
        if (!IsShowingMissionsPopup()) yield return StartRoutine(ShowMissionsPopupLogic(new List<string> { missionId }));
        // Input comes back once the focus has landed, so that the player can collect by hand; for
        // a self-collecting mission it stays held through the timed steps below.
        yield return StartRoutine(FocusOnMissionInMissionsPopupLogic(missionId, !autoCollected));
        if (mission.GetHasCompletedDialog())
            yield return StartRoutine(ShowCharacterDialogProcess(new CharacterDialoguePopupInfo { audioVOKey = mission.keyVOWhenFinishCompletedDialogs, dialogs = mission.completedDialog }));
        if (autoCollected)
        {
            yield return Wait.Seconds(AUTO_COLLECT_WAIT);
            PopupLogic?.ShowMissionTapComplete(missionId);
            yield return Wait.Seconds(AUTO_COLLECT_TAP_WAIT);
            // Yields on the routine itself because ExecuteCollectRewardsProcess would only start
            // it, and this sequence would run on beside the collection. False leaves the missions
            // list closed afterwards.
            yield return StartRoutine(ExecuteCollectRewardsProcessLogic(missionId, false));
        }
        yield return null;
    }

    /// <summary>The banner: refused while another plays, which ends the step at once rather than waiting for a banner that never comes.</summary>
    private IEnumerator ShowMotivator(string text, WindowMotivatorsEnum flow)
    {
        if (Windows == null || !QuorManager.IsInstanceValid) yield break;
        // With no text or no map there is no banner to wait for, so the step counts as ended.
        if (string.IsNullOrEmpty(text) || MapView is not { } view)
        {
            isMotivatorEnded = true;
            yield break;
        }
        isMotivatorEnded = false;
        // Subscribed before the request, so an end reported during the call is not missed; a
        // refusal takes the handler off again.
        MapMainViewConfigurator.OnMotivatorEnded += HandleOnMotivatorEnded;
        if (!view.ShowMotivator(text, flow, MOTIVATOR_KEY))
        {
            MapMainViewConfigurator.OnMotivatorEnded -= HandleOnMotivatorEnded;
            isMotivatorEnded = true;
        }
        while (!isMotivatorEnded) yield return null;
    }

    private void HandleOnMotivatorEnded(string id)
    {
        // The handler stays subscribed on a foreign key and goes on waiting for its own.
        if (id != MOTIVATOR_KEY) return;
        MapMainViewConfigurator.OnMotivatorEnded -= HandleOnMotivatorEnded;
        isMotivatorEnded = true;
    }

    /// <summary>The dialogue pop-up: input is free while it shows; the step goes on when it starts to hide.</summary>
    private IEnumerator ShowCharacterDialogProcess(CharacterDialoguePopupInfo? info)
    {
        _entryAnimationFinished = false;
        _exitCharacterDialog = false;
        // The dialogue belongs to the map: away from it nothing opens and nothing waits.
        if (info == null || Windows is not { } windows || MapView == null) yield break;
        windows.ClosePopup(WindowId.AlbumPopup, NavigationActionPriority.ExecuteWhenReady);
        windows.NavigateTo(WindowId.CharacterDialoguePopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
        while (windows.IsAlive() && !windows.IsWindowActive(WindowId.CharacterDialoguePopup)) yield return null;
        _entryAnimationFinished = true;
        UnlockInput();
        // The lock comes back as soon as the last line is tapped away: the leaving dialogue's tap zone still
        // covers the screen, and a tap there on a button beneath would be lost.
        while (windows.IsAlive() && windows.IsWindowActive(WindowId.CharacterDialoguePopup) && !DialogueLeaving(windows)) yield return null;
        // Also reached when the dialogue vanishes without ever reporting that it is leaving. The
        // step thus returns with the lock held, and the loop below keeps the next step from
        // starting over a dialogue still on screen.
        LockInput();
        while (windows.IsAlive() && windows.IsWindowActive(WindowId.CharacterDialoguePopup)) yield return null;
        _exitCharacterDialog = true;
        yield return null;
    }

    /// <summary>
    /// False when the dialogue is not active or has another kind of logic, which is why the
    /// caller's loop tests IsWindowActive as well.
    /// </summary>
    private static bool DialogueLeaving(WindowManager windows) =>
        windows.GetActiveWindow(WindowId.CharacterDialoguePopup)?.WindowLogic is CharacterDialoguePopupWindowLogic { isLeaving: true };

    /// <summary>
    /// Opening is awaited in two stages: first the pop-up has filled in its missions, then its
    /// panel has opened. Only after both can a mission be focused in it.
    /// </summary>
    private IEnumerator ShowMissionsPopupLogic(List<string>? missionIdsToDisableEntryAnimation)
    {
        if (Windows == null) yield break;
        _missionsPopupConfigured = false;
        _missionsPopupShowed = false;
        // Both handlers go on before the request, since either report may come while
        // ShowMissionsPopup is still running.
        MissionsPopupConfigurator.OnConfiguredMissionItems += HandleOnConfiguredMissionItems;
        MissionsPopupWindowLogic.OnOpenMissionsPanel += HandleOnOpenMissionsPanel;
        ShowMissionsPopup(null, missionIdsToDisableEntryAnimation);
        // A map that cannot open the pop-up (no active mission) never configures it: the wait ends with the map.
        while (!_missionsPopupConfigured && MapView != null) yield return null;
        // The first wait may have ended because the map went, or the pop-up may be gone again
        // after configuring. A handler still subscribed at this point is removed by DropHandlers
        // when the sequence ends.
        if (!_missionsPopupConfigured || PopupLogic == null) yield break;
        while (!_missionsPopupShowed && PopupLogic != null) yield return null;
        yield return null;
    }

    /// <summary>
    /// Works once, like the other step handlers: it takes itself off at the first report, and the
    /// step subscribes it anew the next time it runs.
    /// </summary>
    private void HandleOnConfiguredMissionItems(List<SceneObject> items)
    {
        MissionsPopupConfigurator.OnConfiguredMissionItems -= HandleOnConfiguredMissionItems;
        _missionsPopupConfigured = true;
    }

    private void HandleOnOpenMissionsPanel()
    {
        MissionsPopupWindowLogic.OnOpenMissionsPanel -= HandleOnOpenMissionsPanel;
        _missionsPopupShowed = true;
    }

    /// <summary>
    /// Without an open pop-up the step ends at once and leaves the input lock as it was, even when
    /// asked to unlock.
    /// </summary>
    private IEnumerator FocusOnMissionInMissionsPopupLogic(string missionId, bool unlockInputAfterFocused)
    {
        if (Windows?.CurrentPopup == null || !IsShowingMissionsPopup() || PopupLogic is not { } popup) yield break;
        _focusedOnMission = false;
        MissionsPopupWindowLogic.OnFocusOnMission += HandleOnFocusOnMission;
        popup.FocusOnMission(missionId);
        // A pop-up closed before its focus ended never reports it: the step ends with the pop-up.
        while (!_focusedOnMission && IsShowingMissionsPopup()) yield return null;
        if (unlockInputAfterFocused) UnlockInput();
        // Played only after the focus, because the pop-up was opened with this mission's entry
        // held back.
        popup.ExecuteEntryAnimationForMission(missionId);
        yield return null;
    }

    private void HandleOnFocusOnMission()
    {
        MissionsPopupWindowLogic.OnFocusOnMission -= HandleOnFocusOnMission;
        _focusedOnMission = true;
    }

    // ---- Collect sequence ----

    public void ExecuteCollectRewardsProcess(string missionId, bool showMissionsPopupOnFinish)
    {
        // A second request during a collection is dropped, so a repeated tap does not run the
        // rewards twice.
        if (_executingCollectMissions) return;
        StartRoutine(ExecuteCollectRewardsProcessLogic(missionId, showMissionsPopupOnFinish));
    }

    private IEnumerator ExecuteCollectRewardsProcessLogic(string missionId, bool showMissionsPopupOnFinish)
    {
        _executingCollectMissions = true;
        OnStartCollectRewardProcess?.Invoke();
        LockInput();
        var mission = Missions?.GetMission(missionId);
        // Kept for the whole routine, for the level-up rewards and the name in the finish event.
        // It may be null: then no rewards pop-up follows.
        var character = mission?.Character;
        // An unknown mission still undoes the flag and the lock and raises the finish event, so
        // listeners that heard the start also hear an end.
        if (mission == null)
        {
            _executingCollectMissions = false;
            UnlockInput();
            OnFinishCollectRewardProcess?.Invoke("");
            yield break;
        }
        // The shade comes over the list before the list goes, and goes only once the list is back: what the list
        // stood over (a level's pop-up and its Play) is never seen bare while input is held.
        yield return StartRoutine(ShowBackgroundPopupProcess());
        yield return StartRoutine(CloseMissionsProcess());
        yield return StartRoutine(ShowRewardXPProcess(mission));
        if (_hasLeveledUp && character != null) yield return StartRoutine(ShowRewardsPopupProcess(missionId, character));
        // Has to come before the refresh, so that the map and the check for active missions below
        // count this mission as collected.
        Missions?.SetMissionAsCollected(missionId);
        // During a tutorial the list stays closed, whatever the caller asked for.
        if (IsRunningTutorial()) showMissionsPopupOnFinish = false;
        UpdateMissionsUI(false);
        if (showMissionsPopupOnFinish && Missions?.HasActiveMissions() == true && MapView is { } view)
        {
            view.ShowMissionPopup(false, null, null);
            // The count bounds the wait: at 60 frames a second, 180 frames are 3 s, after which
            // the shade goes even if the list has not come back.
            for (var frames = 0; !IsShowingMissionsPopup() && frames < REOPEN_WAIT_FRAMES; frames++) yield return null;
        }
        // Cleared before the missions manager and the finish listeners are called, so that either
        // may start another collection.
        _executingCollectMissions = false;
        yield return null;
        Windows?.ClosePopup(WindowId.BackgroundPopup, NavigationActionPriority.ExecuteWhenReady);
        Missions?.ExecuteMapMissionsProcess(true, false, true);
        DropHandlers();
        UnlockInput();
        OnFinishCollectRewardProcess?.Invoke(character?.characterName ?? "");
    }

    /// <summary>Asks the map to close the pop-up every half second until it reports itself closed, or is not showing at all.</summary>
    private IEnumerator CloseMissionsProcess()
    {
        MissionsPopupWindowLogic.OnCloseMissionsPanel += HandleOnCloseMissionsPanel;
        _closingMissionsPopup = true;
        // There are two ways out: the close report clears the flag, or the pop-up is found no
        // longer showing on the next turn, which covers a close that was never reported and a map
        // that was left.
        while (_closingMissionsPopup)
        {
            if (!IsShowingMissionsPopup())
            {
                // Nothing to close, so no close report comes: the step ends a frame later.
                MissionsPopupWindowLogic.OnCloseMissionsPanel -= HandleOnCloseMissionsPanel;
                _closingMissionsPopup = false;
                yield return null;
                break;
            }
            MapLogic?.CloseMissionsPopup(false);
            yield return Wait.Seconds(CLOSE_RETRY_SECONDS);
        }
    }

    private void HandleOnCloseMissionsPanel()
    {
        MissionsPopupWindowLogic.OnCloseMissionsPanel -= HandleOnCloseMissionsPanel;
        _closingMissionsPopup = false;
    }

    private IEnumerator ShowBackgroundPopupProcess()
    {
        if (Windows is not { } windows) yield break;
        _enteringBackground = true;
        windows.NavigateTo(WindowId.BackgroundPopup, null, NavigationActionPriority.ExecuteWhenReady);
        while (windows.IsAlive() && !windows.IsWindowActive(WindowId.BackgroundPopup)) yield return null;
        // An active shade does not mean the window manager is idle, so the step also waits for it
        // to take requests before the list is asked to close.
        yield return WaitUntilReady(windows);
        _enteringBackground = false;
    }

    private IEnumerator ShowRewardXPProcess(AbstractMission mission)
    {
        _showingRewardXP = true;
        var character = mission.Character;
        // No experience pop-up in these cases, but the level-up is still taken from the mission,
        // so the rewards step can follow on its own.
        if (character == null || !character.ShowProgressXP() || Windows is not { } windows)
        {
            _showingRewardXP = false;
            _hasLeveledUp = mission.GetLevelUp();
            yield break;
        }
        // Filled before the mission is marked collected; the experience held so far and the
        // experience gained are passed as separate values.
        var info = new CharacterProgressPopupInfo
        {
            missionId = mission.id,
            characterLevel = character.GetLevel(),
            currentXP = character.GetCurrentLevelXP(),
            rewardXP = mission.XPObtained,
            targetXP = character.GetCurrentLevelTargetXP(),
            nextTargetXP = character.GetNextLevelTargetXP(),
            isLastLevel = character.GetIsInLastLevel(),
            characterName = character.characterName,
            characterKey = character.albumCharacterKey,
            chapterName = character.Chapter?.chapterName ?? "",
            levelUp = mission.GetLevelUp(),
            characterPrefabBundle = character.bundleForProgressPopup,
            characterPrefabName = character.prefabForProgressPopup,
            rewards = character.GetCurrentLevelRewards(),
        };
        // Input is given back so that the player can dismiss the pop-up, and taken again once it
        // has gone.
        UnlockInput();
        yield return WaitUntilReady(windows);
        // This kind of request is dropped while the manager is busy, hence the wait just before
        // it.
        windows.NavigateTo(WindowId.CharacterProgressPopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteIfReady);
        yield return StartRoutine(WaitWhileShowing(windows, WindowId.CharacterProgressPopup));
        _showingRewardXP = false;
        _hasLeveledUp = info.levelUp;
        LockInput();
        yield return null;
    }

    private IEnumerator ShowRewardsPopupProcess(string missionId, CharacterMission character)
    {
        if (Windows is not { } windows || Missions is not { } missions) yield break;
        _showingReward = true;
        UnlockInput();
        // Converted here, before the collect sequence marks the mission collected, so the rewards
        // are those of the level the character has at this point.
        var rewards = missions.ConvertMissionRewardsToRewardsSystem(character.GetCurrentLevelRewards(), QuorMemoryCard.CurrentMap);
        var title = EventsController.InEvent ? "event_reward" : "rewards_title";
        yield return WaitUntilReady(windows);
        // The mission is stored collected in the same write as its level's rewards, so a game closed in
        // between neither pays them twice nor loses them.
        void StoreCollected() => missions.StoreMissionAsCollected(missionId);
        RewardsPopupWindowView.OnRewardsGiven += StoreCollected;
        try
        {
            windows.NavigateTo(WindowId.RewardsPopup, new WindowViewConfiguration(new List<object?> { title, rewards }), NavigationActionPriority.ExecuteIfReady);
            OnCharacterRewardShowed?.Invoke(missionId);
            yield return StartRoutine(WaitWhileShowing(windows, WindowId.RewardsPopup));
        }
        finally
        {
            // The event is static: left subscribed, the handler would store this mission as
            // collected at some later, unrelated reward. Delegates compare by target and method,
            // so naming the local function again removes the same subscription.
            RewardsPopupWindowView.OnRewardsGiven -= StoreCollected;
        }
        _showingReward = false;
        LockInput();
        yield return null;
    }

    /// <summary>Waits (up to 2 s) until the window manager takes requests that are dropped while it is busy.</summary>
    private static IEnumerator WaitUntilReady(WindowManager windows)
    {
        // 120 frames make 2 s at 60 frames a second. Running out is not reported; the caller
        // simply goes on with its request.
        for (var frames = 0; windows.IsAlive() && !windows.IsReady && frames < 120; frames++) yield return null;
    }

    /// <summary>Waits for the pop-up to show and then to go; one that never shows ends the wait when nothing is queued.</summary>
    private static IEnumerator WaitWhileShowing(WindowManager windows, WindowId id)
    {
        // Counts only frames with an empty queue, since the increment is not reached while
        // something is queued. With 100 frames of queued work first, the pop-up still gets its 30
        // idle frames, about half a second at 60 frames a second.
        var frames = 0;
        while (windows.IsAlive() && !windows.IsWindowActive(id) && (windows.NavigationQueue.Count > 0 || frames++ < 30)) yield return null;
        while (windows.IsAlive() && windows.IsWindowActive(id)) yield return null;
    }

    /// <summary>Removes every handler a step may have left subscribed.</summary>
    private void DropHandlers()
    {
        // Removing a handler that is not subscribed does nothing, so this can run at the end of
        // either sequence. When the collection runs inside the map sequence, the outer step is
        // waiting on the routine and not on these events, so it loses nothing.
        MissionsPopupConfigurator.OnConfiguredMissionItems -= HandleOnConfiguredMissionItems;
        MissionsPopupWindowLogic.OnOpenMissionsPanel -= HandleOnOpenMissionsPanel;
        MissionsPopupWindowLogic.OnFocusOnMission -= HandleOnFocusOnMission;
        MissionsPopupWindowLogic.OnCloseMissionsPanel -= HandleOnCloseMissionsPanel;
        MapMainViewConfigurator.OnMotivatorEnded -= HandleOnMotivatorEnded;
        CollectTilesReward.OnFinishedMovement -= HandleOnFinishedDoobering;
    }
}
