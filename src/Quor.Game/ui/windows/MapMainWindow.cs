using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.UI.PopUps;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The map screen's widgets: the top panel (back, lives, soft and hard coins, album, options), the missions
/// button with its badge, and the motivator banner. Other parts of the game reach it through the current
/// navigation window.
/// </summary>
public sealed class MapMainViewConfigurator : WindowViewConfigurator
{
    public LivesUIController? livesUiController;
    public GemsUIController? gemsUiController;
    public MemoryShardUIController? memoryShardUiController;
    public Button? albumButton;
    public AlbumUIController? albumUIController;
    public Button? backButton, optionsButton;
    public RectTransform? promotionButtonTransform;
    public Label[] motivatorText = Array.Empty<Label>();
    public Animator? motivatorAnimator;
    public Transform? powerUpIconTransform;
    public SceneObject? missionsButton;
    public SceneObject? missionsButtonIcon;
    public SceneObject? missionsButtonNotificationsContent;
    public Label? missionsButtonNotificationsCountText;
    public RectTransform? characterIconInfoContent;

    public Button? missionButton;
    private bool showingMissionButton;
    public int showFloatingButtonCounter;
    public bool isMotivatorWorking;
    public string motivatorId = "";
    public List<SceneObject> charactersIconInfoInstances = new();
    /// <summary>The promotion buttons on the screen, by their promotion; made on first use.</summary>
    public Dictionary<QuorCasual.Events.InfoPromotionData, QuorCasual.Promotions.InfoConfigurator>? promotionsButtonGo;
    public bool DisableUpdateForSoftCoinsCounter { get; set; }
    private WindowManager? followedWindows;

    public static event Action<string>? OnMotivatorEnded;

    public bool ShowingMissionButton => showingMissionButton;

    protected override void OnStart()
    {
        missionButton = missionsButton?.Get<Button>();
        // However the missions pop-up was closed (its button, the back key), the missions button comes back.
        if (!followingMissionsPopup) MissionsPopupWindowLogic.OnCloseMissionsPanel += HandleOnCloseMissionsPanel;
        followingMissionsPopup = true;
        UpdateAlbumNotification();
        if (followedWindows != null || WindowManager.Instance is not { } windows) return;
        followedWindows = windows;
        // A character pop-up opened before this window's first frame (the hub opens a map's greeting as the map
        // comes) counts as one that showed while it was followed.
        showFloatingButtonCounter = CharacterPopups.Count(windows.IsWindowActive);
        windows.OnWindowPreShow += HandleOnWindowPreShow;
        windows.OnWindowHidden += HandleOnWindowHidden;
    }

    private bool followingMissionsPopup;

    private void HandleOnCloseMissionsPanel()
    {
        missionsPopupUp = false;
        ShowMissionsButton(false);
    }

    /// <summary>
    /// From the missions pop-up's showing until it has closed: the missions button, with its badge, waits hidden
    /// under it (a Collect in the list updates the map's counters meanwhile), and comes back once it has closed.
    /// </summary>
    private bool missionsPopupUp;

    protected override void OnDestroy()
    {
        if (followingMissionsPopup) MissionsPopupWindowLogic.OnCloseMissionsPanel -= HandleOnCloseMissionsPanel;
        followingMissionsPopup = false;
        if (followedWindows == null) return;
        followedWindows.OnWindowPreShow -= HandleOnWindowPreShow;
        followedWindows.OnWindowHidden -= HandleOnWindowHidden;
        followedWindows = null;
    }

    /// <summary>
    /// The pop-ups in which a character speaks over the map: the characters' dialogues and tutorials, and the
    /// narrator's greeting of a map, whose robot a button would hide.
    /// </summary>
    private static readonly WindowId[] CharacterPopups = { WindowId.CharacterTutorialPopup, WindowId.CharacterDialoguePopup, WindowId.MapTutorialPopup };

    private static bool IsCharacterPopup(WindowId id) => Array.IndexOf(CharacterPopups, id) >= 0;

    /// <summary>A character pop-up is about to show: the promotion buttons step aside while one is up.</summary>
    private void HandleOnWindowPreShow(Window window, bool forward)
    {
        if (window.WindowId == WindowId.MissionsPopup)
        {
            missionsPopupUp = true;
            HideMissionsButton(false);
            return;
        }
        if (!IsCharacterPopup(window.WindowId)) return;
        showFloatingButtonCounter++;
        PlayPromotionButtons(entry: false);
    }

    /// <summary>A character pop-up has hidden: once none is up, the promotion buttons come back.</summary>
    private void HandleOnWindowHidden(Window window)
    {
        if (window.WindowId == WindowId.MissionsPopup) missionsPopupUp = false;
        if (!IsCharacterPopup(window.WindowId)) return;
        showFloatingButtonCounter--;
        if (showFloatingButtonCounter > 0) return;
        showFloatingButtonCounter = 0;
        PlayPromotionButtons(entry: true);
    }

    private void PlayPromotionButtons(bool entry)
    {
        if (promotionsButtonGo == null) return;
        foreach (var button in promotionsButtonGo.Values)
        {
            if (!button.IsAlive() || button.animations is not { } animations) continue;
            if (entry) animations.Entry();
            else animations.Exit();
        }
    }

    public QuorCasual.Events.TimerEventUIController? timerEvent;

    /// <summary>Inside an event the countdown shows; on a planet map it stays hidden.</summary>
    public override void StaticConfigure()
    {
        if (timerEvent == null) return;
        if (EventsController.InEvent)
        {
            timerEvent.UpdateCounterText();
            timerEvent.SetActive(true);
        }
        else timerEvent.SetActive(false);
    }

    public void UpdateUI()
    {
        gemsUiController?.UpdateGemsCounter();
        livesUiController?.UpdateLivesCounter();
        memoryShardUiController?.UpdateMemoryShardText();
        UpdateAlbumNotification();
        UpdateMissionsInfo();
    }

    public void UpdateAlbumNotification() => albumUIController?.UpdateNotification();

    public void UpdateMissionsInfo()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        ConfigureMissionsButton(missions is { IsDestroyed: false } ? missions.GetCurrentCompletedMissionsCount() : 0);
    }

    public void ShowMissionsButton(bool animate)
    {
        if (showingMissionButton || missionsPopupUp || missionsButton == null) return;
        missionsButton.SetActive(true);
        UpdateMissionsInfo();
        showingMissionButton = true;
    }

    public void HideMissionsButton(bool animate)
    {
        if (!showingMissionButton || missionsButton == null) return;
        missionsButton.SetActive(false);
        showingMissionButton = false;
    }

    /// <summary>Above 0 the badge shows the number; else it is hidden.</summary>
    public void ConfigureMissionsButton(int activeNotifications)
    {
        missionsButtonNotificationsContent?.SetActive(activeNotifications > 0);
        if (activeNotifications > 0 && missionsButtonNotificationsCountText != null)
            missionsButtonNotificationsCountText.Text = activeNotifications.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowMissionPopup(bool isDelayed, List<string>? missionsIdToShow, List<string>? missionsIdToDisableEntryAnim) =>
        Get<MapMainWindowLogic>()?.ShowMissionsPopup(isDelayed, missionsIdToShow, missionsIdToDisableEntryAnim);

    public void HideMissionPopup(bool hideMissionsButtonAfterClose) => Get<MapMainWindowLogic>()?.CloseMissionsPopup(hideMissionsButtonAfterClose);

    private Button?[] TopPanelButtons => new[] { backButton, livesUiController?.livesButton, memoryShardUiController?.softCoinsButton, gemsUiController?.Get<Button>(), albumButton, optionsButton };

    public void InteractableTopPanelButtons(bool interactable)
    {
        foreach (var b in TopPanelButtons)
            if (b != null) b.Interactable = interactable;
    }

    /// <summary>Whether each top panel button answers taps, in the order <see cref="RestoreTopPanelButtons"/> takes them back.</summary>
    public bool[] TopPanelButtonStates() => TopPanelButtons.Select(b => b?.Interactable ?? false).ToArray();

    public void RestoreTopPanelButtons(bool[] states)
    {
        var buttons = TopPanelButtons;
        for (var i = 0; i < buttons.Length && i < states.Length; i++)
            if (buttons[i] is { } b) b.Interactable = states[i];
    }

    public void DisableTopButtons(object? sender) => TopButtons(false, "Mekkanbay Buttons disabled by ", sender);

    public void EnableTopButtons(object? sender) => TopButtons(true, "Mekkanbay Buttons enabled by ", sender);

    private void TopButtons(bool interactable, string log, object? sender)
    {
        Debug.Log(log + sender);
        foreach (var b in new[] { missionButton, backButton, livesUiController?.livesButton, memoryShardUiController?.softCoinsButton, gemsUiController?.Get<Button>() })
            if (b != null) b.Interactable = interactable;
    }

    public void DisableBackButton() { if (backButton != null) backButton.Interactable = false; }
    public void EnableBackButton() { if (backButton != null) backButton.Interactable = true; }
    public void DisableGems() => gemsUiController?.SceneObject.SetActive(false);
    public void EnableGems() => gemsUiController?.SceneObject.SetActive(true);
    public void DisableLives() => livesUiController?.SceneObject.SetActive(false);
    public void EnableLives() => livesUiController?.SceneObject.SetActive(true);
    public void DisableShards() => memoryShardUiController?.SceneObject.SetActive(false);
    public void EnableShards() => memoryShardUiController?.SceneObject.SetActive(true);
    public void DisableAlbum() => albumButton?.SceneObject.SetActive(false);
    public void EnableAlbum() => albumButton?.SceneObject.SetActive(true);

    /// <summary>Plays the banner with a text; refused (false) while one plays.</summary>
    public bool ShowMotivator(string text, WindowMotivatorsEnum motivatorFLow, string id)
    {
        if (isMotivatorWorking) return false;
        motivatorId = id;
        isMotivatorWorking = true;
        foreach (var label in motivatorText) label.Text = text;
        motivatorAnimator?.SetTrigger(motivatorFLow.ToString());
        return true;
    }

    /// <summary>The banner's end: announced when someone listens; the banner is free again in every case.</summary>
    public void MotivatorEnded()
    {
        var id = motivatorId;
        isMotivatorWorking = false;
        motivatorId = "";
        OnMotivatorEnded?.Invoke(id);
    }

    /// <summary>
    /// A floating promotion button on the map screen, initialised with its promotion (which plays its entry); a
    /// promotion whose button is already there gets no second one. One that comes while a character pop-up is up
    /// is not seen until the pop-up has gone, and then comes in with the others.
    /// </summary>
    public void AddPromotionButton(QuorCasual.Events.InfoPromotionData data, Quor.Engine.Assets.ObjectTemplate template)
    {
        if (promotionButtonTransform == null) return;
        promotionsButtonGo ??= new Dictionary<QuorCasual.Events.InfoPromotionData, QuorCasual.Promotions.InfoConfigurator>();
        if (promotionsButtonGo.ContainsKey(data)) return;
        var button = Quor.Engine.Loop.World.Current.Instantiate(template, promotionButtonTransform.Transform);
        if (button.Get<QuorCasual.Promotions.InfoConfigurator>() is not { } info) return;
        info.InitComponent(data);
        promotionsButtonGo[data] = info;
        if (showFloatingButtonCounter > 0) info.animations?.Hidden();
    }

    public void RemoveAllPromotionsButton()
    {
        promotionsButtonGo?.Clear();
        if (promotionButtonTransform == null) return;
        for (var i = promotionButtonTransform.Transform.ChildCount - 1; i >= 0; i--) promotionButtonTransform.Transform.GetChild(i).Owner.Destroy();
    }

    public void HideCharacterIconsData(bool clearData)
    {
        if (clearData) ClearCharacterIconInfo();
        characterIconInfoContent?.SceneObject.SetActive(false);
    }

    public void ClearCharacterIconInfo()
    {
        foreach (var o in charactersIconInfoInstances) Quor.Engine.Loop.World.Current.DestroyImmediate(o);
        charactersIconInfoInstances.Clear();
    }

    public void GoToEvent() => EventsController.GoToEventScene();

    public void UpdateBanners() { }
}

/// <summary>
/// The map screen's logic: its buttons (back to the hub, options, album, the soft-coin counter, the missions
/// button), opening and closing the missions pop-up, and refreshing the panel when the screen shows.
/// </summary>
public sealed class MapMainWindowLogic : HalvaneWindowLogic
{
    public float timeToOpenMissionPopup = 0.5f;
    private bool hideMissionsButtonAfterCloseFlag;
    private Routine? delayedOpening;
    private WindowManager? enterSource, exitSource;

    public static event Action? OnOpenMissionsPanel;

    private MapMainViewConfigurator? View => Get<MapMainViewConfigurator>();

    private static WindowManager? Windows => WindowManager.Instance;

    public override void WindowPreShow(Window window, bool forward)
    {
        View?.UpdateUI();
        base.WindowPreShow(window, forward);
    }

    public override void WindowHidden(Window window)
    {
        View?.RemoveAllPromotionsButton();
        base.WindowHidden(window);
    }

    public override void WindowOnForeground(Window window)
    {
        View?.UpdateUI();
        base.WindowOnForeground(window);
    }

    /// <summary>Back to the hub when the hub shows a planet; in an event, out of it.</summary>
    public void BackButton()
    {
        if (EventsController.InEvent)
        {
            EventsController.ExitEvent();
            return;
        }
        if (MekkanBayFSM.IsInstanceValid && MekkanBayFSM.Instance is { } hub && hub.IsFsmInPlanetState())
            Windows?.Back(true, NavigationActionPriority.ExecuteWhenReady);
    }

    public void MemoryShardsButton()
    {
        CloseMissionsPopup(false);
        Windows?.NavigateTo(WindowId.MemoryLockedPopup, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
    }

    public void OpenOptionsWindow()
    {
        CloseMissionsPopup(false);
        Windows?.NavigateTo(WindowId.OptionsPopup, new WindowViewConfiguration(new List<object?>()) { Context = WindowContext.UI_Android }, NavigationActionPriority.ExecuteWhenReady);
    }

    public void OpenAlbumWindow()
    {
        View?.HideMissionPopup(false);
        Windows?.NavigateTo(WindowId.AlbumPopup, null, NavigationActionPriority.ExecuteWhenReady);
    }

    public void MoreLivesButton() { }

    public void GoToEvent() => EventsController.GoToEventScene();

    public bool ShowingMissionsPopup => Windows?.IsWindowActive(WindowId.MissionsPopup) == true;

    /// <summary>The missions button.</summary>
    public void MissionsButton() => ShowMissionsPopup(false);

    public void ShowMissionsPopup(bool isDelayed) => ShowMissionsPopup(isDelayed, null, null);

    /// <summary>Opens the missions pop-up now or after <see cref="timeToOpenMissionPopup"/>; a later request replaces a pending one.</summary>
    public void ShowMissionsPopup(bool isDelayed, List<string>? missionsIdToShow, List<string>? missionsIdToDisableEntryAnim)
    {
        if (!MapController.IsInstanceValid || ShowingMissionsPopup) return;
        if (delayedOpening != null) StopRoutine(delayedOpening);
        delayedOpening = null;
        if (!isDelayed)
        {
            OpenMissionsPopup(missionsIdToShow, missionsIdToDisableEntryAnim);
            return;
        }
        delayedOpening = StartRoutine(DelayedOpening(missionsIdToShow, missionsIdToDisableEntryAnim));
    }

    private IEnumerator DelayedOpening(List<string>? show, List<string>? noEntry)
    {
        yield return Wait.Seconds(timeToOpenMissionPopup);
        delayedOpening = null;
        OpenMissionsPopup(show, noEntry);
    }

    private void OpenMissionsPopup(List<string>? missionsIdToShow, List<string>? missionsIdToDisableEntryAnim)
    {
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        if (manager is not { IsDestroyed: false } || manager.GetCurrentActiveMissions() is not { Count: > 0 } active) return;
        var missions = missionsIdToShow is { Count: > 0 } ? active.Where(m => missionsIdToShow.Contains(m.id)).ToList() : active.ToList();
        if (missions.Count == 0) return;
        var info = new MissionsPopupInfo { missionsData = missions, entryAnimDisabledMissionIds = missionsIdToDisableEntryAnim };
        OnOpenMissionsPanel?.Invoke();
        if (Windows is { } windows)
        {
            enterSource = windows;
            windows.OnWindowPreShow += HandleOnEnter;
        }
        Windows?.NavigateTo(WindowId.MissionsPopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
    }

    private void HandleOnEnter(Window window, bool forward)
    {
        if (window.WindowId != WindowId.MissionsPopup) return;
        if (enterSource != null) enterSource.OnWindowPreShow -= HandleOnEnter;
        enterSource = null;
        View?.HideMissionsButton(false);
    }

    public void CloseMissionsPopup(bool hideMissionsButtonAfterClose)
    {
        if (!ShowingMissionsPopup) return;
        hideMissionsButtonAfterCloseFlag = hideMissionsButtonAfterClose;
        if (Windows is { } windows)
        {
            exitSource = windows;
            windows.OnWindowHidden += HandleOnExitAnimationEnded;
        }
        Windows?.ClosePopup(WindowId.MissionsPopup, NavigationActionPriority.ExecuteWhenReady);
    }

    private void HandleOnExitAnimationEnded(Window window)
    {
        if (window.WindowId != WindowId.MissionsPopup) return;
        if (exitSource != null) exitSource.OnWindowHidden -= HandleOnExitAnimationEnded;
        exitSource = null;
        View?.ShowMissionsButton(false);
        if (hideMissionsButtonAfterCloseFlag) View?.HideMissionsButton(false);
    }

    protected override void OnDestroy()
    {
        if (enterSource != null) enterSource.OnWindowPreShow -= HandleOnEnter;
        if (exitSource != null) exitSource.OnWindowHidden -= HandleOnExitAnimationEnded;
    }

    /// <summary>The map screen's template content: the map shows through it.</summary>
    public static void Build(SceneObject root)
    {
        root.FindChild("Backdrop")?.SetActive(false);
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        var logic = root.Add<MapMainWindowLogic>();
        var view = root.Add<MapMainViewConfigurator>();
        var top = WindowViews.Sliced("Top Panel", content, "Sprites/UI/Panel", new Vector2(0, 860), new Vector2(1060, 190));
        top.RaycastTarget = false;
        view.backButton = WindowViews.Button(top.SceneObject, "Back", "<", new Vector2(-440, 0), new Vector2(130, 130), "Blue", logic.BackButton, translate: false);
        view.livesUiController = StoreWindows.LivesCounter(top.SceneObject, new Vector2(-240f, 0), logic.MoreLivesButton);
        view.memoryShardUiController = StoreWindows.SoftCoinsCounter(top.SceneObject, new Vector2(-10f, 0), logic.MemoryShardsButton);
        view.gemsUiController = StoreWindows.GemsCounter(top.SceneObject, new Vector2(210f, 0));
        view.optionsButton = WindowViews.IconButton(top.SceneObject, "Options", "Settings", new Vector2(420, 0), 120, logic.OpenOptionsWindow);
        view.albumUIController = Album.AlbumTemplates.AlbumButton(content, new Vector2(-430, 690), 120, logic.OpenAlbumWindow);
        view.albumButton = view.albumUIController.albumButton;

        var missions = WindowViews.Button(content, "Missions", "map_missions", new Vector2(380, -820), new Vector2(260, 120), "Orange", logic.MissionsButton);
        view.missionsButton = missions.SceneObject;
        view.missionsButtonIcon = missions.SceneObject;
        var badge = WindowViews.Icon(missions.SceneObject, "Badge", "Heart", new Vector2(120, 50), 70);
        badge.Sprite = Art.GameArt.Get(Art.GameArt.ButtonPath("Red"));
        view.missionsButtonNotificationsContent = badge.SceneObject;
        view.missionsButtonNotificationsCountText = WindowViews.Written(badge.SceneObject, "Count", 40, Vector2.Zero, 70);
        badge.SceneObject.SetActive(false);
        // Shown once the map has missions to offer (the map's flow and the missions view show it).
        missions.SceneObject.SetActive(false);

        var timer = WindowViews.Sliced("Event Timer", content, "Sprites/UI/PanelLight", new Vector2(0, 690), new Vector2(440, 100));
        timer.RaycastTarget = false;
        view.timerEvent = content.Add<QuorCasual.Events.TimerEventUIController>();
        view.timerEvent.panel = timer.SceneObject;
        view.timerEvent.counter = WindowViews.Written(timer.SceneObject, "Counter", 44, Vector2.Zero, 420);
        view.timerEvent.counter.Color = new Color(0.1f, 0.15f, 0.35f);
        timer.SceneObject.SetActive(false);

        var promotions = RectTransform.Create("Promotions", content.Transform);
        // Clear of the screen's left edge even while a button's entry grows it by a sixth.
        promotions.AnchoredPosition = new Vector2(-410, 300);
        view.promotionButtonTransform = promotions;
        var icons = RectTransform.Create("Character Icons", content.Transform);
        view.characterIconInfoContent = icons;
        view.powerUpIconTransform = icons.Transform;

        var banner = WindowViews.Sliced("Motivator", content, "Sprites/UI/PanelLight", new Vector2(-1400, 420), new Vector2(900, 160));
        banner.RaycastTarget = false;
        // Parked off the reference screen between its runs, and unseen there too: a wider screen shows past it.
        banner.SceneObject.Add<CanvasGroup>().Alpha = 0f;
        var text = WindowViews.Written(banner.SceneObject, "Text", 52, Vector2.Zero, 840);
        text.Color = new Color(0.1f, 0.15f, 0.35f);
        view.motivatorText = new[] { text };
        view.motivatorAnimator = banner.SceneObject.Add<Animator>();
        view.motivatorAnimator.Controller = MotivatorController(view);
    }

    /// <summary>Each path slides the banner across the screen and ends it with <see cref="MapMainViewConfigurator.MotivatorEnded"/>.</summary>
    private static AnimatorController MotivatorController(MapMainViewConfigurator view)
    {
        var controller = new AnimatorController("Motivator");
        static FloatTrack Shown() => new(static (o, a) => { if (o.Get<CanvasGroup>() is { } g) g.Alpha = a; });
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 1f).Add(Shown().Key(0f, 0f)));
        controller.BaseLayer.DefaultState = hidden;
        foreach (var path in Enum.GetValues<WindowMotivatorsEnum>())
        {
            var name = path.ToString();
            var from = name.StartsWith("Right", StringComparison.Ordinal) ? 1400f : -1400f;
            var to = name.Contains("ToLeft", StringComparison.Ordinal) ? -1400f : 1400f;
            var clip = new AnimationClip(name, 2.4f)
                .Add(new FloatTrack(static (o, x) => { if (o.Get<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y); })
                    .Key(0f, from).Key(0.45f, 0f).Key(1.95f, 0f).Key(2.4f, to))
                .Add(Shown().Key(0f, 1f));
            controller.AddParameter(path.ToString(), AnimatorParameterType.Trigger);
            var state = controller.AddState(path.ToString(), clip);
            state.AddBehaviour(() => new MotivatorEnd(view));
            controller.BaseLayer.AddAnyStateTransition(state).When(path.ToString());
            state.AddTransition(hidden).AtExitTime(1f);
        }
        return controller;
    }

    /// <summary>Ends the motivator when its path's state is left.</summary>
    private sealed class MotivatorEnd(MapMainViewConfigurator view) : StateBehaviour
    {
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (view.IsAlive()) view.MotivatorEnded();
        }
    }
}
