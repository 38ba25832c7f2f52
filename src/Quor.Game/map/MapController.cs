using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cameras;
using QuorCasual.Maps.Cinematics;
using QuorCasual.Maps.Flow;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.Maps;

/// <summary>
/// A map scene's controller: it keeps the result of the last level from the play context, starts the map up
/// (window, input cameras, audio listener, missions, flow) and owns the map's counted input lock, which pop-ups
/// shown over the map take and release.
/// </summary>
public sealed class MapController : Singleton<MapController>
{
    public FlowManager? flowManager;
    public Camera? cameraMap;
    public MovePathCameraBehaviour? moveCameraBehaviour;
    public AbstractPathDrawer? pathDrawer;
    public bool checkTutorials = true;
    /// <summary>The flow step inserted for the map tutorials.</summary>
    public string tutorialActionPrefab = nameof(ShowTutorial);

    public bool cameFromGameBlackBoardCached;
    public bool isWinBlackboardCached;
    public bool isFarthestLevelBlackBoardCached;
    public bool wasAlreadyCompletedBlackBoardCached;
    public int levelNumberBlackBoardCached;
    /// <summary>The chapter of the level last played, as the play context held it when the map was created.</summary>
    public string chapterNameBlackBoardCached = "";

    public int inputDisableLock;
    private bool inputLockFlag;
    public bool MapFlowInputLock;
    public string heroicImagesBundle = "";
    /// <summary>The character portraits of this map, which the map's pop-ups and mission buttons show.</summary>
    public readonly PortraitAtlasSlot portraits = new();
    public PortraitAtlasLoader? portraitAtlas => portraits.portraitAtlas;
    public string atlasPortraitBundle => portraits.atlasPortraitBundle;
    public string oldAtlasPortraitBundle => portraits.oldAtlasPortraitBundle;
    public int forcedPrelevelLevelIndex = -1;
    public int levelToAutomoving = -1;
    public bool lockAutoMove, lockMove;
    public bool Initialized { get; private set; }
    public CustomActionEnterMapListener? customActionListener;

    /// <summary>The camera that draws the map: the hub's camera when it rides on the map camera, else the map camera.</summary>
    public Camera? ViewCamera =>
        MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance?.mainCamera is { } hubCamera && cameraMap != null && hubCamera.Transform.Parent == cameraMap.Transform ? hubCamera : cameraMap;

    /// <summary>The custom actions queued for the map flow of this entry.</summary>
    public readonly List<CustomActionEnterMapListener.CustomActionEnterMap> QueuedCustomActions = new();

    private WindowManager? windowEvents;
    private bool flowSubscribed;

    /// <summary>The windows over the map whose showing took an input lock that their hiding has not yet given back.</summary>
    private readonly HashSet<Window> lockingWindows = new();

    /// <summary>Raised when the last input lock is released.</summary>
    public static event Action? OnInputEnabled;

    public bool IsInputLock => inputLockFlag || MapFlowInputLock;

    /// <summary>Windows that show over the map without locking it.</summary>
    public static readonly WindowId[] UnlockedWindows = { WindowId.BoxUpTutorialPopup, WindowId.MissionsPopup };

    protected override void OnCreate()
    {
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } board)
        {
            cameFromGameBlackBoardCached = board.cameFromGame;
            isWinBlackboardCached = board.isWin;
            isFarthestLevelBlackBoardCached = board.isFarthestLevel;
            wasAlreadyCompletedBlackBoardCached = board.wasAlreadyCompleted;
            levelNumberBlackBoardCached = board.LevelNumber;
            chapterNameBlackBoardCached = board.chapterName ?? "";
            board.cameFromMap = false;
            board.isRestart = false;
        }
    }

    protected override void OnStart()
    {
        if (flowManager != null)
        {
            flowManager.OnFlowPreChecks += OnFlowPreChecks;
            flowSubscribed = true;
        }
        // On top of the hub the hub camera shows the map; the hub starts the map when it enters its planet state.
        if (MekkanBayFSM.IsInstanceValid)
        {
            if (cameraMap != null) cameraMap.Enabled = false;
            return;
        }
        InitComponent();
    }

    /// <summary>The map's start-up: scene ready (missions, flow), window, input cameras, audio listener and window hooks.</summary>
    public void InitComponent()
    {
        if (!QuorManager.IsInstanceValid || !QuorManager.isReady)
        {
            if (QuorManager.IsInstanceValid) QuorManager.Instance?.InitQuorManager();
            return;
        }
        if (Initialized) return;
        Initialized = true;
        ForgetResultOfAnotherChapter();
        var windows = WindowManager.Instance;
        if (windows != null && !windows.Initialized) windows.Init(WindowId.MekkanBayMain);
        InitializationCompleted();
        if (windows != null)
        {
            if (!windows.Initialized) windows.Init(WindowId.Empty);
            if (!QuorCasual.Events.EventsController.InEvent) windows.NavigateTo(WindowId.MapMain, null, NavigationActionPriority.ExecuteIfReady);
        }
        InitVars();
        if (cameraMap != null && MasterSoundManager.Instance is { } sound) sound.Enable3DAudio(cameraMap.SceneObject);
        InitBundles();
        moveCameraBehaviour?.InitComponent();
        StartRoutine(InitCameraAtEndOfFrame());
        if (windows != null)
        {
            windowEvents = windows;
            windows.OnWindowPreShow += HandleOnEnterWindow;
            windows.OnWindowPreHide += HandleOnExitWindow;
        }
    }

    /// <summary>The map's gate pictures: their bundle is named after the path and loaded now, unless they are built in.</summary>
    private void InitBundles()
    {
        heroicImagesBundle = "maps/heroicinfo/" + (pathDrawer != null ? pathDrawer.SceneObject.Name : SceneObject.Name).ToLowerInvariant();
        if (!IsExcludedAtlas(heroicImagesBundle)) RewardsSystem.AssetBundleDownloadManager.LoadAssetBundle(heroicImagesBundle);
    }

    private static bool IsExcludedAtlas(string bundle) =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles?.IsAtlasExcluded(bundle) == true;

    /// <summary>
    /// At the end of the start-up's frame the map camera's image effect starts its fade. On top of the hub the hub
    /// camera, riding the map camera, draws the map: the map camera then stays off (it would draw the same picture
    /// again) and its look is shown through the hub camera while the map is there.
    /// </summary>
    private IEnumerator InitCameraAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (cameraMap == null || cameraMap.Get<MapCameraController>() is not { } cameraController) yield break;
        if (ViewCamera is { } view && view != cameraMap) cameraController.InitFxOn(view);
        else cameraController.InitCamera();
    }

    /// <summary>
    /// A chapter map opened on the way back from a level of another chapter (the first-play chapter leads to the
    /// first planet) shows no result of that level: its nodes, path and rewards are not those of the level played.
    /// </summary>
    private void ForgetResultOfAnotherChapter()
    {
        if (!cameFromGameBlackBoardCached || !MekkanBayFSM.IsInstanceValid || pathDrawer == null) return;
        if (string.IsNullOrEmpty(chapterNameBlackBoardCached) || chapterNameBlackBoardCached == pathDrawer.SceneObject.Name) return;
        cameFromGameBlackBoardCached = false;
        isWinBlackboardCached = false;
        isFarthestLevelBlackBoardCached = false;
        wasAlreadyCompletedBlackBoardCached = false;
    }

    private void InitializationCompleted()
    {
        StartRoutine(portraits.Load(Transform));
        var missions = QuorManager.Instance?.missionsManager;
        if (missions is { IsDestroyed: false }) missions.UpdateMapMissionsData();
        pathDrawer?.InitPath();
        if (moveCameraBehaviour != null) moveCameraBehaviour.Enabled = true;
        if (missions is { IsDestroyed: false }) missions.UpdateMissionsUI();
        if (flowManager == null) return;
        flowManager.Init(DeviceServicesBreadcrumbs);
        flowManager.OnFlowCompleted += OnFlowCompleted;
        flowManager.ExecuteFlow();
        customActionListener?.ValidateCustomActions();
    }

    /// <summary>Queues a custom action for the map flow; an equal entry already queued is skipped with a warning.</summary>
    public void AddCustomAction(CustomActionEnterMapListener.CustomActionEnterMap customAction)
    {
        if (QueuedCustomActions.Contains(customAction))
        {
            Debug.LogWarning("Custom action: " + customAction.custom_action_key + " already in queue. Skipping.");
            return;
        }
        QueuedCustomActions.Add(customAction);
    }

    /// <summary>Removes, last to first, every queued action whose flow context is listed.</summary>
    public void ClearQueuedCustomActions(IReadOnlyCollection<MapFlowContext> contextToClear)
    {
        for (var i = QueuedCustomActions.Count - 1; i >= 0; i--)
            if (contextToClear.Contains(QueuedCustomActions[i].progresionValidation.flowAction)) QueuedCustomActions.RemoveAt(i);
    }

    /// <summary>Taps on the map reach the map's objects: the map camera is the input manager's ray-cast camera.</summary>
    private void InitVars()
    {
        if (!TamblinInputManager.IsInstanceValid || TamblinInputManager.Instance is not { } input) return;
        if (!input.init) input.Init();
        input.RemoveCameraForRaycast(cameraMap);
        input.CleanNullCameras();
        input.AddNewCameraForRaycast(cameraMap);
    }

    private static void DeviceServicesBreadcrumbs(string text) => ApteligentController.SendBreadCrum(text);

    private void OnFlowPreChecks()
    {
        if (flowManager != null) flowManager.OnFlowPreChecks -= OnFlowPreChecks;
        if (checkTutorials) TutorialMapController.Instance?.HandleOnMapFlowPreChecks();
    }

    private void OnFlowCompleted()
    {
        if (flowManager != null) flowManager.OnFlowCompleted -= OnFlowCompleted;
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } board)
        {
            board.isWin = false;
            board.cameFromGame = false;
        }
    }

    // ---- Input lock ----

    /// <summary>Takes one input lock; the sender is not recorded.</summary>
    public void DisableInput(object? sender)
    {
        inputDisableLock++;
        if (inputDisableLock < 1) return;
        if (moveCameraBehaviour != null) moveCameraBehaviour.isEnable = false;
        inputLockFlag = true;
    }

    /// <summary>Releases one input lock; the last release unlocks the map and raises <see cref="OnInputEnabled"/>.</summary>
    public void EnableInput(object? sender)
    {
        inputDisableLock--;
        if (inputDisableLock > 0) return;
        inputDisableLock = 0;
        if (moveCameraBehaviour != null) moveCameraBehaviour.isEnable = true;
        inputLockFlag = false;
        OnInputEnabled?.Invoke();
    }

    /// <summary>Locks input until the path line's animation ends, then opens the pop-up of the level at that index.</summary>
    public void ForceOpenPrelevelAfterPathUpdate(int levelIndex)
    {
        DisableInput(this);
        forcedPrelevelLevelIndex = levelIndex;
        AbstractPathDrawer.OnLineAnimationEnded += HandleOnLineAnimationEnded;
    }

    private void HandleOnLineAnimationEnded()
    {
        AbstractPathDrawer.OnLineAnimationEnded -= HandleOnLineAnimationEnded;
        EnableInput(this);
        pathDrawer?.GetAbstractLevelButtonFromLevelIndex(forcedPrelevelLevelIndex)?.OpenButtonLevelInfo();
    }

    /// <summary>Opens the pop-up of the level at that index when the running automatic camera move ends uninterrupted.</summary>
    public void MovingToNextLevel(int levelIndex)
    {
        levelToAutomoving = levelIndex;
        MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
    }

    private void HandleOnAutoMovingEnded(bool isForced)
    {
        MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        if (isForced) return;
        pathDrawer?.GetAbstractLevelButtonFromLevelIndex(levelToAutomoving)?.OpenButtonLevelInfo();
    }

    /// <summary>A window about to show over the map takes one input lock, once until it hides; the windows that leave the map unlocked take none.</summary>
    private void HandleOnEnterWindow(Window window, bool forward)
    {
        if (!IsOverMap(window) || UnlockedWindows.Contains(window.WindowId)) return;
        if (lockingWindows.Add(window)) DisableInput(window);
    }

    /// <summary>A window starting to hide gives back, a frame later, the lock its showing took; a window that took none releases nothing.</summary>
    private void HandleOnExitWindow(Window window, bool forward)
    {
        if (!lockingWindows.Remove(window)) return;
        StartRoutine(ReleaseNextFrame(window));
    }

    /// <summary>Pop-ups show over the map; the map's own screen and the hub's do not count.</summary>
    private static bool IsOverMap(Window window) => window.WindowId is not (WindowId.MapMain or WindowId.MekkanBayMain or WindowId.Empty);

    private IEnumerator ReleaseNextFrame(Window window)
    {
        yield return Wait.NextFrame;
        EnableInput(window);
    }

    protected override void OnUpdate()
    {
        // The back key leaves the map for the hub while nothing is shown over it and the map's flow is not running.
        if (!Initialized || !MekkanBayFSM.IsInstanceValid || MekkanBayFSM.Instance is not { } hub || !hub.IsFsmInPlanetState()) return;
        if (Quor.Engine.Input.InputSystem.Current.BackPressed && flowManager is not { IsRunning: true }
            && WindowManager.Instance is { IsReady: true, CurrentWindow.WindowId: WindowId.MapMain } windows)
            windows.Back(false, NavigationActionPriority.ExecuteIfReady);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (windowEvents != null)
        {
            windowEvents.OnWindowPreShow -= HandleOnEnterWindow;
            windowEvents.OnWindowPreHide -= HandleOnExitWindow;
        }
        if (flowManager != null && flowSubscribed)
        {
            flowManager.OnFlowPreChecks -= OnFlowPreChecks;
            flowManager.OnFlowCompleted -= OnFlowCompleted;
        }
        AbstractPathDrawer.OnLineAnimationEnded -= HandleOnLineAnimationEnded;
        MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        DisableInput(this);
        if (cameraMap != null && MasterSoundManager.Instance is { } sound) sound.Disable3DAudio(cameraMap.SceneObject);
        if (TamblinInputManager.IsInstanceValid && TamblinInputManager.Instance is { } input)
        {
            input.RemoveCameraForRaycast(cameraMap);
            input.CleanNullCameras();
        }
        if (QuorManager.IsInstanceValid && !string.IsNullOrEmpty(heroicImagesBundle) && !IsExcludedAtlas(heroicImagesBundle))
            RewardsSystem.AssetBundleDownloadManager.UnloadAssetBundle(heroicImagesBundle);
        portraits.Release();
    }
}
