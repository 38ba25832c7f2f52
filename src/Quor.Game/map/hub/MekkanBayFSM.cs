using System.Collections;
using System.Numerics;
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace QuorCasual.MekkanBay;

/// <summary>One chapter of the hub: its name (as configuration, save game and scene names use it), description, display-name key and music.</summary>
public sealed class MekkanMemoryData
{
    public string memoryName = "";
    public string memoryDescription = "";
    public string memoryLocalizationKey = "";
    public SceneObject? memoryPlanet;
    /// <summary>The chapter's own object, where its planet goes back when another chapter is shown.</summary>
    public SceneObject? memoryObject;
    public string musicAudioEvent = "";
    public string mekkanName = "";
    public string mekkanPowerUp = "";
    /// <summary>The chapter's robot in the hub; the map's projector beam starts at its projector point.</summary>
    public MekkanRobot? memoryMekkan;
    public Material? unlockedMaterial, lockedMaterial;

    public Transform? projectorPoint => memoryMekkan?.projectorPoint;

    /// <summary>Locked when its settings say coming soon, else when its planet progression is locked (one is added, locked, when missing).</summary>
    public bool Locked
    {
        get
        {
            if (Settings()?.isComingSoon == true) return true;
            if (QuorMemoryCard.Current?.planetProgression is not { } progression) return true;
            if (!progression.ExistProgression(memoryName, QuorManager.CORE_MEMORY_KEY))
            {
                progression.AddProgression(memoryName, QuorManager.CORE_MEMORY_KEY);
                progression.LockProgression(memoryName, QuorManager.CORE_MEMORY_KEY, true);
            }
            return progression.IsLockedProgression(memoryName, QuorManager.CORE_MEMORY_KEY);
        }
    }

    public ChapterSettings? Settings() =>
        QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetChapterInfo(memoryName) : null;
}

/// <summary>
/// A chapter's robot in the hub, with the point its projector beam starts from. It comes on screen and leaves
/// ("Enter"), and steps up to the hologram table while its chapter's map loads ("GoToTable"). Its moves sound: it
/// hums as it comes in and goes, beeps once it stands at the table and beeps again as it steps back.
/// </summary>
public sealed class MekkanRobot : Component
{
    public const string ENTER = "Enter", GO_TO_TABLE = "GoToTable";
    public const string BACK_BEEP_AUDIO = "MekkanBay_KJ7_Mekkan_Back";

    public Transform? projectorPoint;
    public HubHologram? animator;
    public bool isForward;
    public string enterAudioEvent = "";
    public string exitAudioEvent = "";
    public List<string> mekkanBeepAudioEvents = new();

    // What the moves last looked like, so that each sounds once as it starts or ends.
    private bool wasIn, wasAtTable, wasGoingToTable, wasShown;

    private HubHologram? Animator => animator ??= Get<HubHologram>();

    public void EnterScreen() => Animator?.SetBool(ENTER, true);

    public void ExitScreen() => Animator?.SetBool(ENTER, false);

    public void GoForward()
    {
        if (isForward) return;
        Animator?.SetBool(GO_TO_TABLE, true);
        isForward = true;
    }

    public void GoBack()
    {
        if (!isForward) return;
        Animator?.SetBool(GO_TO_TABLE, false);
        isForward = false;
    }

    public void PlayEnterSound() => Play(enterAudioEvent);

    public void PlayExitSound() => Play(exitAudioEvent);

    public void PlayRandomBeep()
    {
        if (mekkanBeepAudioEvents.Count > 0) Play(mekkanBeepAudioEvents[Quor.Engine.Maths.SharedRandom.Range(0, mekkanBeepAudioEvents.Count)]);
    }

    public void PlayBackBeep() => Play(BACK_BEEP_AUDIO);

    /// <summary>The end of the move off screen; nothing follows it.</summary>
    public void OnOutAnimationEnded() { }

    private static void Play(string audioEvent)
    {
        if (audioEvent.Length > 0) AudioEventsBroadcaster.SendAudioEvent(audioEvent, EventOption.PLAY, null);
    }

    /// <summary>The moves' sound moments: coming in and going (as they start), at the table, stepping back, gone.</summary>
    protected override void OnUpdate()
    {
        if (Animator is not { } look) return;
        var isIn = look.GetBool(ENTER);
        if (isIn != wasIn)
        {
            if (isIn) PlayEnterSound();
            else PlayExitSound();
            wasIn = isIn;
        }
        var goingToTable = look.GetBool(GO_TO_TABLE);
        if (wasGoingToTable && !goingToTable) PlayBackBeep();
        wasGoingToTable = goingToTable;
        var atTable = goingToTable && look.forward >= 1f;
        if (atTable && !wasAtTable) PlayRandomBeep();
        wasAtTable = atTable;
        var shown = look.shown > 0f;
        if (wasShown && !shown && !isIn) OnOutAnimationEnded();
        wasShown = shown;
    }
}

/// <summary>The camera path of a loaded chapter: which chapter it belongs to and the path distance of the entry point.</summary>
public sealed class PathInfo : Component
{
    public string chapter = "";
    public float distance;

    /// <summary>
    /// The map's entry point: back from a level, the node of the level just played; else, when the progression in
    /// use holds the play context's chapter, the node of its next level; else the path's start (the first node's
    /// camera pose; this object's own place for a chapter without nodes).
    /// </summary>
    public Vector3 GetFirstPointPositionOnPath(out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var progression = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression : null;
        var board = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        if (progression != null && board is { cameFromGame: true })
            return progression.GetNodePosition(chapter, board.LevelNumber - 1, out distance, out rotation);
        var played = QuorMemoryCard.Current?.GetProgression;
        var context = board?.chapterName;
        if (progression != null && played != null && !string.IsNullOrEmpty(context) && played.ExistProgression(context, QuorManager.CORE_MEMORY_KEY))
            return progression.GetNodePosition(chapter, played.GetNextLevelFromChapter(context), out distance, out rotation);
        distance = 0f;
        // The path's start is the map camera's pose at the chapter's first node.
        if (progression != null && progression.GetNodeCount(chapter) > 0) return progression.GetNodePosition(chapter, 0, out distance, out rotation);
        return Transform.Position;
    }
}

/// <summary>
/// The hub: its chapters and the selected one, a machine of four states (chapter selection, loading a map, map
/// shown, unloading a map), the additive loading and unloading of the chapters' map scenes, the hub camera's
/// 2 s blend into a map and back, and the chapter's sound banks and music.
/// </summary>
public sealed class MekkanBayFSM : Singleton<MekkanBayFSM>
{
    // The hologram comes back by a timed call after a chapter change.
    static MekkanBayFSM() => MethodRegistry.Register<MekkanBayFSM>(nameof(QuickAppearHologram), static h => h.QuickAppearHologram());

    public const string FIRST_PLAY_MAP = "Orvessa Level 0";

    public Camera? mainCamera;
    public Transform? worldTransform;
    public Camera? endCamera;
    public bool isFTUE;
    public List<MekkanMemoryData> memories = DefaultMemories();
    public string ambienceAudioEvent = "MekkanBayAmbience";
    public string changePlanetAudioEvent = "MekkanBayPlanetChange";
    public string loadedPlanetAudioEvent = "MekkanBayGoButton";

    public SceneObject?[] memoryPlanets = Array.Empty<SceneObject?>();
    private int currentMemoryIndex;
    public FSM? fsm;
    public MekkanBayState? mekkanBayState;
    public LoadingState? loadingState;
    public PlanetState? planetState;
    public UnloadingState? unloadingState;
    public SceneObject? currentCameraPath;
    public bool islockNode;
    public string lockNodechapter = "";
    public int lockNode;
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public float targetDistance;
    public bool finishedLoading;
    public bool finishedTransition;
    private bool readySubscribed, loadingScreenSubscribed;

    public static event Action? OnMekkanBayFSMChangedState;
    public static event Action<int>? OnChangedCurrentMemoryIndex;
    public static event Action<string>? OnStartLoadingPlanet;
    public static event Action<string>? OnEndLoadingPlanet;
    public static event Action<string>? OnUnloadedPlanet;

    /// <summary>The music state of a chapter's map.</summary>
    public static string ChapterMusic(string chapter) => chapter.Replace(" ", "", StringComparison.Ordinal) + "_Map_Music";

    public static List<MekkanMemoryData> DefaultMemories() => new()
    {
        Memory(QuorManager.ORVESSA_MAP, "memory_orvessa", "T5K9"),
        Memory(QuorManager.VELMORAN_MAP, "memory_velmoran", "KJ7"),
    };

    private static MekkanMemoryData Memory(string name, string key, string mekkan) => new()
    {
        memoryName = name,
        memoryDescription = key + "_description",
        memoryLocalizationKey = key,
        musicAudioEvent = ChapterMusic(name),
        mekkanName = mekkan,
        mekkanPowerUp = mekkan + "_PowerUp",
    };

    public Camera? MainCamera => mainCamera;

    public MekkanMemoryData CurrentMemoryData => memories[currentMemoryIndex < 0 || currentMemoryIndex >= memories.Count ? 0 : currentMemoryIndex];

    public int CurrentMemoryIndex
    {
        get => currentMemoryIndex;
        set
        {
            currentMemoryIndex = value;
            OnChangedCurrentMemoryIndex?.Invoke(value);
        }
    }

    public bool IsFsmInMekkanBayState() => IsCurrent(mekkanBayState);
    public bool IsFsmInLoadingState() => IsCurrent(loadingState);
    public bool IsFsmInPlanetState() => IsCurrent(planetState);
    public bool IsFsmInUnloadingState() => IsCurrent(unloadingState);
    private bool IsCurrent(FSM.FSMState? state) => state != null && fsm?.GetCurrentState() == state;

    public void ChangeStateToMekkanBay(Hashtable? parameters = null) => fsm?.ChangeState(mekkanBayState, parameters);
    public void ChangeStateToLoading(Hashtable? parameters = null) => fsm?.ChangeState(loadingState, parameters);
    public void ChangeStateToPlanet(Hashtable? parameters = null) => fsm?.ChangeState(planetState, parameters);
    public void ChangeStateToUnloading(Hashtable? parameters = null) => fsm?.ChangeState(unloadingState, parameters);

    internal static void RaiseChangedState() => OnMekkanBayFSMChangedState?.Invoke();

    // ---- Start-up ----

    protected override void OnStart()
    {
        if (QuorManager.IsInstanceValid && QuorManager.isReady)
        {
            InitComponent();
            return;
        }
        QuorManager.OnQuorManagerReady += HandleOnQuorManagerReady;
        readySubscribed = true;
        QuorManager.Instance?.InitQuorManager();
    }

    private void HandleOnQuorManagerReady()
    {
        QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        readySubscribed = false;
        InitComponent();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (readySubscribed) QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        if (loadingScreenSubscribed) LoadingScreen.OnEndedLoadingScreen -= HandleOnEndedLoadingScreen;
        readySubscribed = loadingScreenSubscribed = false;
        portraits.Release();
    }

    /// <summary>Builds the machine, selects the save game's chapter, plays its music and opens the hub window.</summary>
    public void InitComponent()
    {
        memoryPlanets = memories.Select(m => m.memoryPlanet).ToArray();
        // Opened not from a level (and not in the first-play hub), the current event is chosen again.
        var refreshPromotions = Board is not { cameFromGame: true } && !isFTUE;
        if (refreshPromotions) QuorCasual.Events.EventsController.Instance?.GetEventData();
        InitFSM();
        InitCurrentMemory();
        InitWindow();
        if (refreshPromotions) RequestHubPromotions();
        hubOpened = true;
        if (Board is { cameFromGame: true } && QuorManager.IsInstanceValid) QuorManager.Instance?.configuration?.assetBundles?.AutoLoadBundles();
        // The chapter's missions are refreshed when the hub opens, as the map does.
        if (QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } missions) missions.UpdateMissionsUI();
        if (!LoadingScreen.isInstanced())
        {
            HandleOnEndedLoadingScreen();
            return;
        }
        LoadingScreen.OnEndedLoadingScreen += HandleOnEndedLoadingScreen;
        loadingScreenSubscribed = true;
        // The hub itself is ready once it has opened its window.
        LoadingScreen.Instance?.SetSceneReady();
    }

    /// <summary>Set once the hub has opened its window: later entries into chapter selection come back from a map.</summary>
    private bool hubOpened;

    private static void RequestHubPromotions()
    {
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.promotionsController?.RequestMekkanBayPromotions();
    }

    /// <summary>
    /// Back in chapter selection from a map (not from a level, not in the first-play hub): the current event is chosen
    /// again and the hub's promotions are asked for anew, since either may have changed while the map was shown.
    /// </summary>
    internal void RefreshAfterMap()
    {
        if (!hubOpened || Board is { cameFromGame: true } || isFTUE) return;
        QuorCasual.Events.EventsController.Instance?.GetEventData();
        RequestHubPromotions();
    }

    private void InitFSM()
    {
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = "MekkanBay FSM";
        mekkanBayState = new MekkanBayState();
        loadingState = new LoadingState();
        planetState = new PlanetState();
        unloadingState = new UnloadingState();
        fsm.AddFSMState(new FSM.FSMState[] { mekkanBayState, loadingState, planetState, unloadingState });
        ChangeStateToMekkanBay();
    }

    private void InitCurrentMemory()
    {
        var current = QuorMemoryCard.CurrentMap;
        CurrentMemoryIndex = Math.Max(0, memories.FindIndex(m => m.memoryName == current));
        PlayPlanetMusic();
    }

    private static void InitWindow()
    {
        var windows = WindowManager.Instance;
        if (windows == null) return;
        if (!windows.Initialized) windows.Init(WindowId.Empty);
        windows.NavigateTo(WindowId.MekkanBayMain, null, NavigationActionPriority.ExecuteIfReady);
    }

    private void HandleOnEndedLoadingScreen()
    {
        if (loadingScreenSubscribed) LoadingScreen.OnEndedLoadingScreen -= HandleOnEndedLoadingScreen;
        loadingScreenSubscribed = false;
        if (!IsFsmInMekkanBayState()) return;
        ShowHubWorld();
        RestartPortraitAtlasLoading();
    }

    /// <summary>Whether this hub has shown its hologram and robots since it was opened.</summary>
    private bool hubWorldShown;

    private void ShowHubWorld()
    {
        hubWorldShown = true;
        AppearHologram();
        StartRoutine(CheckEnterOnScreen(false));
    }

    /// <summary>
    /// Back in chapter selection from a map: a hub opened on the way to a map (back from a level) has not shown its
    /// hologram and robots yet, so they appear now as they do when the hub opens; true when they did.
    /// </summary>
    public bool ShowHubWorldIfNeverShown()
    {
        if (hubWorldShown) return false;
        ShowHubWorld();
        return true;
    }

    internal static BlackBoard? Board => BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;

    // ---- Chapter selection ----

    public void SelectNextMemory() => Select(currentMemoryIndex + 1 >= memories.Count ? 0 : currentMemoryIndex + 1);

    public void SelectPreviousMemory() => Select(currentMemoryIndex - 1 < 0 ? memories.Count - 1 : currentMemoryIndex - 1);

    private void Select(int index)
    {
        CurrentMemoryIndex = index;
        QuickHideHologram();
        if (HalvaneUtils.IsInstanceValid) HalvaneUtils.Instance?.Invoke(this, QuickAppearHologram, 0.1f, false);
        else QuickAppearHologram();
        StartRoutine(CheckEnterOnScreen(true));
        SetCurrentMapByMemory();
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        RestartPortraitAtlasLoading();
    }

    /// <summary>Stores the selected chapter as the save game's current map (not saved).</summary>
    public void SetCurrentMapByMemory() => QuorMemoryCard.Current?.user.SetCurrentMap(CurrentMemoryData.memoryName);

    // ---- The planet hologram ----

    public SceneObject? planetDummy;
    public HubHologram? planetAnimator, galaxyAnimator, lightAnimator;
    public HubHologram? t5k9Animator, kj7Animator;
    public SceneObject? galaxyObject;
    public HubHologram? planetDistortion;

    /// <summary>Shows the selected chapter's planet with its open or locked look.</summary>
    public void UpdatePlanetRender()
    {
        ActivateCurrentPlanet();
        ChangePlanetMaterial(!CurrentMemoryData.Locked);
    }

    public void ActivateCurrentPlanet()
    {
        AudioEventsBroadcaster.SendAudioEvent(ambienceAudioEvent, EventOption.PLAY, null);
        for (var i = 0; i < memories.Count; i++)
        {
            if (memories[i].memoryPlanet is not { } planet) continue;
            if (i == currentMemoryIndex)
            {
                planet.SetActive(true);
                if (planetDummy != null)
                {
                    planet.Transform.SetParent(planetDummy.Transform, false);
                    planet.Transform.LocalPosition = Vector3.Zero;
                    planet.Transform.LocalScale = Vector3.One;
                }
            }
            else
            {
                planet.SetActive(false);
                if (memories[i].memoryObject is { } own) planet.Transform.SetParent(own.Transform, false);
            }
        }
    }

    public void ChangePlanetMaterial(bool unlocked)
    {
        if (CurrentMemoryData.memoryPlanet?.GetInChildren<SpriteRenderer>(true) is not { } renderer) return;
        var material = unlocked ? CurrentMemoryData.unlockedMaterial : CurrentMemoryData.lockedMaterial;
        if (material != null) renderer.SharedMaterial = material;
    }

    public void AppearHologram()
    {
        AudioEventsBroadcaster.SendAudioEvent(changePlanetAudioEvent, EventOption.PLAY, null);
        if (planetAnimator != null)
        {
            SetActiveHolo(true);
            planetAnimator.SetBool(HubHologram.QUICK, false);
            planetAnimator.SetBool(HubHologram.IN, true);
        }
        galaxyAnimator?.SetTrigger("Start");
        lightAnimator?.SetBool(HubHologram.IN, true);
        lightAnimator?.SetBool(HubHologram.QUICK, false);
    }

    public void HideHologram()
    {
        planetAnimator?.SetBool(HubHologram.QUICK, false);
        planetAnimator?.SetBool(HubHologram.IN, false);
        galaxyAnimator?.SetTrigger("Exit");
        lightAnimator?.SetBool(HubHologram.IN, false);
        lightAnimator?.SetBool(HubHologram.QUICK, false);
    }

    public void QuickAppearHologram()
    {
        AudioEventsBroadcaster.SendAudioEvent(changePlanetAudioEvent, EventOption.PLAY, null);
        planetAnimator?.SetBool(HubHologram.QUICK, true);
        planetAnimator?.SetBool(HubHologram.IN, true);
        lightAnimator?.SetBool(HubHologram.IN, true);
        lightAnimator?.SetBool(HubHologram.QUICK, true);
    }

    public void QuickHideHologram()
    {
        StopBundleDownloadDisplay();
        planetAnimator?.SetBool(HubHologram.QUICK, true);
        planetAnimator?.SetBool(HubHologram.IN, false);
        lightAnimator?.SetBool(HubHologram.IN, false);
        lightAnimator?.SetBool(HubHologram.QUICK, true);
    }

    /// <summary>Shows or hides the planet hologram on the table (planet, galaxy and light).</summary>
    public void SetActiveHolo(bool active)
    {
        planetAnimator?.SceneObject.SetActive(active);
        galaxyAnimator?.SceneObject.SetActive(active);
        lightAnimator?.SceneObject.SetActive(active);
        if (planetAnimator == null)
        {
            if (active) UpdatePlanetRender();
            else foreach (var planet in memoryPlanets) planet?.SetActive(false);
        }
    }

    /// <summary>The planet hologram reached its idle state: the planet is shown, its download checked and its distortion on.</summary>
    public void OnEnterIdlePlanet()
    {
        UpdatePlanetRender();
        CheckBundles();
        planetDistortion?.SceneObject.SetActive(true);
    }

    /// <summary>The companion robots' entrance for the selected chapter.</summary>
    public IEnumerator CheckEnterOnScreen(bool doWait)
    {
        if (t5k9Animator == null || kj7Animator == null) yield break;
        if (CurrentMemoryData.mekkanName != T5K9)
        {
            t5k9Animator.SetBool("Enter", false);
            kj7Animator.SetBool("Enter", true);
            yield break;
        }
        if (doWait) yield return Wait.Seconds(1f);
        var t5k9 = CurrentMemoryData.mekkanName == T5K9;
        t5k9Animator.SetBool("Enter", t5k9);
        kj7Animator.SetBool("Enter", !t5k9);
    }

    public const string T5K9 = "T5K9";

    /// <summary>Puts the hub camera close in front of the planet's hologram, looking at it.</summary>
    public void ZoomToPlanet()
    {
        if (mainCamera == null || planetDummy == null) return;
        mainCamera.Transform.Position = planetDummy.Transform.Position + PlanetZoomOffset;
    }

    /// <summary>Where the zoomed hub camera stands from the planet's dummy.</summary>
    public static readonly Vector3 PlanetZoomOffset = new(0f, -0.25f, -7f);

    public void DisableGalaxyObject() => galaxyObject?.SetActive(false);

    // ---- The chapter's download ----

    public int currentBundlesLoaded;
    public List<string> bundlesNeeded = new();
    private Routine? progressRoutine;

    private static MekkanBayWindow? HubView => WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MekkanBayWindow>();

    private static BundlesController? Bundles => QuorManager.IsInstanceValid && QuorManager.Instance?.externalDataController is { } d && d.IsAlive() && d.bundlesController.IsAlive() ? d.bundlesController : null;

    /// <summary>Starts the selected chapter's bundle download with its progress bar when the chapter can be reached and needs one.</summary>
    public void CheckBundles()
    {
        var chapter = CurrentMemoryData.memoryName;
        var assets = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        if (assets?.GetBundlesPerChapter(chapter) is not { } entry) return;
        var farthest = QuorMemoryCard.Current?.planetProgression.FarthestLevelFinished(entry.chapterToUnlock ?? "", QuorManager.CORE_MEMORY_KEY) ?? -1;
        if (farthest < entry.levelNumberToUnlock - 1) return;
        currentBundlesLoaded = 0;
        // Asked of the entry's own list: the planet shown again each time the hub comes back copies nothing.
        if (!assets.NeedDownloadPlanetAssets(chapter, entry.bundlesNeeded)) return;
        var needed = entry.bundlesNeeded!.ToList();
        StopBundleDownloadDisplay();
        bundlesNeeded = needed;
        BundlesController.OnAssetBundleDownloaded += HandleOnBundleDownloaded;
        downloadSubscribed = true;
        HubView?.progressBarGo?.SetActive(true);
        var bundles = Bundles;
        foreach (var b in needed)
            if (bundles?.IsBundleDownloaded(b) == true) currentBundlesLoaded++;
        bundles?.LoadBundles(needed);
        progressRoutine = StartRoutine(LoadProgressBar(chapter, needed));
    }

    private bool downloadSubscribed;

    private void HandleOnBundleDownloaded(string bundle)
    {
        if (bundlesNeeded.Contains(bundle)) currentBundlesLoaded++;
    }

    private void StopBundleDownloadDisplay()
    {
        if (downloadSubscribed) BundlesController.OnAssetBundleDownloaded -= HandleOnBundleDownloaded;
        downloadSubscribed = false;
        progressRoutine?.Stop();
        progressRoutine = null;
        HubView?.progressBarGo?.SetActive(false);
        planetDistortion?.SceneObject.SetActive(false);
    }

    /// <summary>The bar's fill for a count of downloaded bundles.</summary>
    public static float ProgressFill(int loaded, int needed) => needed > 0 ? Math.Clamp((float)loaded / needed, 0f, 1f) : 1f;

    /// <summary>The bar's text: the fill as a whole percentage.</summary>
    public static string ProgressText(float fill) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", (int)(fill * 100f));

    /// <summary>Polling goes on until every needed bundle is in (the last one included).</summary>
    public static bool KeepPolling(int loaded, int needed) => loaded < needed;

    /// <summary>Shows the download progress every 1.5 s until every bundle is in, then checks the chapter's level archive.</summary>
    public IEnumerator LoadProgressBar(string chapter, List<string> needed)
    {
        while (true)
        {
            var fill = ProgressFill(currentBundlesLoaded, needed.Count);
            if (HubView is { } view)
            {
                if (view.progressBarImage != null) view.progressBarImage.FillAmount = fill;
                if (view.progressBarText != null) view.progressBarText.Text = ProgressText(fill);
            }
            if (!KeepPolling(currentBundlesLoaded, needed.Count)) break;
            yield return Wait.Seconds(1.5f);
        }
        if (downloadSubscribed) BundlesController.OnAssetBundleDownloaded -= HandleOnBundleDownloaded;
        downloadSubscribed = false;
        if (Bundles is { } bundles) bundles.CheckAndDownloadChapterLevels(chapter, HandleLevelsChecked);
        else HandleLevelsChecked(true);
    }

    private void HandleLevelsChecked(bool present)
    {
        if (!present) return;
        if (!CurrentMemoryData.Locked)
        {
            RestartPortraitAtlasLoading();
            HubView?.goButton?.SceneObject.SetActive(true);
        }
        HubView?.progressBarGo?.SetActive(false);
    }

    // ---- Portrait atlas ----

    /// <summary>The character portraits of the save game's current map.</summary>
    public readonly PortraitAtlasSlot portraits = new();
    private Routine? atlasRoutine;
    public PortraitAtlasLoader? portraitAtlas => portraits.portraitAtlas;
    public string atlasPortraitBundle => portraits.atlasPortraitBundle;
    public string oldAtlasPortraitBundle => portraits.oldAtlasPortraitBundle;

    public void RestartPortraitAtlasLoading()
    {
        atlasRoutine?.Stop();
        atlasRoutine = StartRoutine(LoadPortraitAtlas());
    }

    /// <summary>Loads the character portraits of the save game's current map.</summary>
    public IEnumerator LoadPortraitAtlas() => portraits.Load(Transform);

    /// <summary>The share of stars won in the selected chapter, 0 to 1 (a nearly finished first chapter counts as finished).</summary>
    public float GetPercentageOfStarsArchievedForCurrentMemory()
    {
        var chapter = CurrentMemoryData.memoryName;
        var maxTier = LevelDataController.GetChapterMaxTierInt(chapter);
        var nodes = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeCount(chapter) ?? 0 : 0;
        var stars = QuorMemoryCard.Current?.planetProgression.GetStarsAchievedUntilFarthestLevel(chapter, QuorManager.CORE_MEMORY_KEY) ?? 0;
        var share = maxTier * nodes > 0 ? (float)stars / (maxTier * nodes) : 0f;
        if (chapter.ToLowerInvariant() == "orvessa" && share >= 0.98f) return 1f;
        return share;
    }

    // ---- Loading a map ----

    /// <summary>Starts loading a chapter's map; with avoidState it is ignored outside chapter selection.</summary>
    public void StartLoadingPlanet(string planet, bool avoidState, bool reloadSoundAssets)
    {
        if (avoidState && !IsFsmInMekkanBayState()) return;
        MekkanGoToTable();
        if (LoadCameraPath() is { } path && endCamera != null)
        {
            var end = endCamera.Transform;
            if (islockNode)
            {
                end.Position = targetPosition;
                end.Rotation = targetRotation;
                path.distance = targetDistance;
            }
            else
            {
                end.Position = path.GetFirstPointPositionOnPath(out var rotation);
                if (rotation != Quaternion.Identity) end.Rotation = rotation;
            }
        }
        if (QuorManager.IsInstanceValid && QuorManager.Instance is { } manager)
        {
            manager.UpdateLoadingImageBackgroud(false);
            manager.UpdateAtlas();
        }
        StartRoutine(LoadPlanetAsync(planet, reloadSoundAssets));
        OnStartLoadingPlanet?.Invoke(planet);
    }

    /// <summary>The ambience stops; the chosen chapter's robot comes on and steps up to the table, the others leave it and the screen.</summary>
    public void MekkanGoToTable()
    {
        AudioEventsBroadcaster.SendAudioEvent(ambienceAudioEvent, EventOption.STOP, null);
        var chosen = CurrentMemoryData.memoryMekkan;
        foreach (var memory in memories)
        {
            if (memory.memoryMekkan is not { } robot) continue;
            if (robot == chosen)
            {
                robot.EnterScreen();
                robot.GoForward();
            }
            else
            {
                robot.ExitScreen();
                robot.GoBack();
            }
        }
    }

    /// <summary>Every robot steps back from the table.</summary>
    public void MekkansAwayTable()
    {
        foreach (var memory in memories) memory.memoryMekkan?.GoBack();
    }

    private PathInfo? LoadCameraPath()
    {
        var chapter = CurrentMemoryData.memoryName;
        if (string.IsNullOrEmpty(chapter))
        {
            Debug.LogError("CurrentMemoryData pathInfoPrefab not loaded");
            return null;
        }
        var path = new SceneObject("Camera Path " + chapter, worldTransform).Add<PathInfo>();
        path.chapter = chapter;
        currentCameraPath = path.SceneObject;
        return path;
    }

    /// <summary>Makes the next loads end with the camera at a node (1-based) of a chapter, until a map step clears the lock.</summary>
    public void LockEndNodePosition(string chapter, int node)
    {
        lockNodechapter = chapter;
        lockNode = node;
        islockNode = true;
        var progression = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression : null;
        targetPosition = progression?.GetNodePosition(chapter, node - 1, out targetDistance, out targetRotation) ?? Vector3.Zero;
    }

    public PathInfo? GetCurrentPathInfo() => currentCameraPath.IsAlive() ? currentCameraPath.Get<PathInfo>() : null;

    /// <summary>Whether a chapter's map is part of the game itself (the first chapter) rather than of a downloaded bundle.</summary>
    public static bool IsBuiltInMap(string chapter) => chapter.ToLowerInvariant() == "orvessa";

    private IEnumerator LoadPlanetAsync(string planet, bool reloadSoundAssets)
    {
        ChangeStateToLoading();
        var op = LoadMapScene(planet);
        if (op != null) yield return Wait.Until(() => op.IsDone);
        var memory = CurrentMemoryData;
        if (Board is { } board)
        {
            board.mekkanSelectedName = memory.mekkanName;
            board.mekkanPowerUpName = memory.mekkanPowerUp;
        }
        if (reloadSoundAssets) PlayPlanetMusic();
        SetAsFinishedLoading();
        TryToChangeToStatePlanet();
        AudioEventsBroadcaster.SendAudioEvent(loadedPlanetAudioEvent, EventOption.PLAY, null);
        OnEndLoadingPlanet?.Invoke(planet);
    }

    /// <summary>
    /// Loads a chapter's map scene on top of the hub. The game carries every chapter's map among its own
    /// scenes (the bundles of later chapters hold none), so each is loaded by name.
    /// </summary>
    private static SceneLoadOperation? LoadMapScene(string planet)
    {
        var scenes = World.Current.Scenes;
        if (!scenes.IsRegistered(planet))
        {
            Debug.LogError("There is no map scene " + planet);
            return null;
        }
        return scenes.LoadAsync(planet, LoadMode.Additive);
    }

    public static string MapBundle(string chapter) => "maps/" + chapter.ToLowerInvariant();

    public void SetAsFinishedLoading() => finishedLoading = true;
    public void SetAsFinishedTransition() => finishedTransition = true;

    public void ResetLoadingFlags()
    {
        finishedLoading = false;
        finishedTransition = false;
    }

    public bool CheckEndOfLoading() => finishedLoading && finishedTransition;

    /// <summary>Enters the planet state when both the scene load and the camera blend have ended.</summary>
    public void TryToChangeToStatePlanet()
    {
        if (!CheckEndOfLoading()) return;
        ResetLoadingFlags();
        ChangeStateToPlanet();
    }

    // ---- Unloading a map ----

    /// <summary>In the planet state, unloads the map and then calls back; in any other state ends without calling back.</summary>
    public void UnloadCurrentPlanet(Action? callback) => StartRoutine(UnloadCurrentPlanetRoutine(callback));

    private IEnumerator UnloadCurrentPlanetRoutine(Action? callback)
    {
        if (!IsFsmInPlanetState()) yield break;
        var name = QuorMemoryCard.CurrentMap;
        if (!string.IsNullOrEmpty(name))
        {
            ChangeStateToUnloading();
            if (World.Current.Scenes.UnloadAsync(name) is { } op) yield return Wait.Until(() => op.IsDone);
            if (!IsBuiltInMap(name))
            {
                // The map's assets remembered as loaded from its bundle go with it.
                if (TamblinAssetBundleManager.IsInstanceValid) TamblinAssetBundleManager.Instance?.ClearDictionaryOfLoadedAssets();
                QuorCasual.RewardsSystem.AssetBundleDownloadManager.UnloadAssetBundle(MapBundle(name));
            }
        }
        MekkansAwayTable();
        if (currentCameraPath.IsAlive()) currentCameraPath.Destroy();
        currentCameraPath = null;
        OnUnloadedPlanet?.Invoke(name);
        callback?.Invoke();
    }

    /// <summary>Goes from the shown map straight to another chapter's map.</summary>
    public void LoadNextChapter(string chapter) => StartRoutine(LoadNextChapterRoutine(chapter));

    private IEnumerator LoadNextChapterRoutine(string chapter)
    {
        var progression = QuorMemoryCard.Current?.planetProgression;
        if (progression != null && !progression.ExistProgression(chapter, QuorManager.CORE_MEMORY_KEY))
            progression.AddProgression(chapter, QuorManager.CORE_MEMORY_KEY);
        var index = memories.FindIndex(m => m.memoryName == chapter);
        if (index >= 0) CurrentMemoryIndex = index;
        // A chapter whose bundles are not all here yet: back to the hub, which shows their download, on that chapter.
        var assets = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        if (assets != null && assets.NeedDownloadPlanetAssets(chapter, assets.GetBundlesNeeded(chapter)))
        {
            WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteWhenReady);
            QuorMemoryCard.Current?.user.SetCurrentMap(chapter);
            yield break;
        }
        if (mainCamera != null && worldTransform != null) mainCamera.Transform.SetParent(worldTransform, true);
        var current = QuorMemoryCard.CurrentMap;
        if (World.Current.Scenes.UnloadAsync(current) is { } op) yield return Wait.Until(() => op.IsDone);
        if (!IsBuiltInMap(current)) QuorCasual.RewardsSystem.AssetBundleDownloadManager.UnloadAssetBundle(MapBundle(current));
        if (currentCameraPath.IsAlive()) currentCameraPath.Destroy();
        QuorMemoryCard.Current?.user.SetCurrentMap(chapter);
        if (Board is { } board)
        {
            board.Reset();
            board.cameFromMap = true;
        }
        RestartPortraitAtlasLoading();
        StartLoadingPlanet(chapter, false, true);
    }

    /// <summary>
    /// The rewards a chapter's win left in the inbox go to the chapter whose map opens in its place, so that map grants
    /// them as it opens, with their flight to the counter, as it does a later win's: the player sees on the map the
    /// coins the win panel showed.
    /// </summary>
    private static void MoveWinningsToTheirMap(string from, string to)
    {
        if (QuorMemoryCard.Current?.inbox is not { } inbox || inbox.GetRewardsFromLocation(from) is not { Count: > 0 } rewards) return;
        inbox.NewLocation(to);
        foreach (var reward in rewards.ToList())
        {
            var moved = reward.Clone();
            moved.chapterName = to;
            inbox.AddReward(to, moved);
            inbox.RemoveReward(from, reward.name ?? "");
        }
    }

    /// <summary>
    /// Back from a level: reloads the player's current chapter at the end of the frame (the first-play chapter
    /// "Orvessa Level 0" becomes "Orvessa", stored as the current map).
    /// </summary>
    internal IEnumerator AutoLoadLastPlanet()
    {
        var name = QuorMemoryCard.CurrentMap;
        if (name == FIRST_PLAY_MAP)
        {
            name = QuorManager.ORVESSA_MAP;
            QuorMemoryCard.Current?.user.SetCurrentMap(name);
            MoveWinningsToTheirMap(FIRST_PLAY_MAP, name);
        }
        yield return Wait.EndOfFrame;
        if (!string.IsNullOrEmpty(name)) StartLoadingPlanet(name, true, false);
    }

    // ---- Sound banks ----

    /// <summary>Has the hub reload the board's sound banks when the hub exists.</summary>
    public static void ReloadGameSoundsIfPresent()
    {
        if (IsInstanceValid && Instance is { } hub) hub.ForceReloadSoundAssets(MasterSoundManager.SoundLocationType.GAME, null);
    }

    /// <summary>Reloads the banks the selected chapter lists for its map or its levels, then calls back; nothing for a locked chapter.</summary>
    public void ForceReloadSoundAssets(MasterSoundManager.SoundLocationType location, Action? onReloaded)
    {
        var memory = CurrentMemoryData;
        if (memory.Locked) return;
        var chapter = memory.Settings();
        var banks = location == MasterSoundManager.SoundLocationType.MAP ? chapter?.soundsNeededInMap : chapter?.soundsNeededInGame;
        MasterSoundManager.Instance?.ForceReloadSoundAssets(banks, onReloaded);
    }

    public void PlayPlanetMusic() =>
        ForceReloadSoundAssets(MasterSoundManager.SoundLocationType.MAP, () => AudioEventsBroadcaster.SendMusicEvent(CurrentMemoryData.musicAudioEvent, EventOption.SWITCH, null));

    internal IEnumerator PreLoadSoundsForMap(string? map)
    {
        if (MasterSoundManager.Instance is { } sound) yield return sound.PreLoadSoundEventLists([map + "Map"]);
    }

    // ---- Cameras ----

    internal static HalvaneUtils? Utils => HalvaneUtils.Instance;

    internal void ParentCameraTo(Transform parent)
    {
        if (mainCamera != null) Utils?.SetParentOf(mainCamera.Transform, parent);
    }
}
