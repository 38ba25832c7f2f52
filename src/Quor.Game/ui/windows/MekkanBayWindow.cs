/*
 * Shows the hub window according to the state of MekkanBayFSM. Build creates the objects and
 * stores them in the view's fields; OnStart applies the current state and subscribes UpdateUI to
 * the hub's change event. UpdateUI first switches the object groups in windowStates, then, in
 * chapter selection, refreshes the chapter, its lock notice, go button, completion and mission
 * badge. Minimalist takes objects out of those groups and stops UpdateUI. The promotion banners
 * run separately, on two timers advanced from OnUpdate.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.MekkanBay;
using SaveGame;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The hub window's view: the selected chapter's name (upper case), description, lock state and notice,
/// completion, the go button with its badge of completed missions, and the object groups of the four states
/// of the hub, which it follows.
/// </summary>
public sealed class MekkanBayWindow : WindowViewConfigurator
{
    public Label? mekkanName;
    public Label? mekkanDescription;
    /// <summary>
    /// Left arrow first, then right. ShowArrows tests only the first one to decide for both.
    /// </summary>
    public SceneObject?[] selectorArrows = Array.Empty<SceneObject?>();
    public SceneObject? lockedGraphic;
    public Button? goButton;
    public SceneObject? commingSoon;
    public Button? optionsButton;
    public SceneObject? albumButton;
    /// <summary>The messages button beside the options, shown and hidden with them.</summary>
    public SceneObject? messagesButton;
    public AlbumUIController? albumUIController;
    /// <summary>
    /// The rich label serves romanic languages and the plain one the others. They share one
    /// position, so at most one may be visible.
    /// </summary>
    public Label? lockedChapterInfoRich;
    public Label? lockedChapterInfoPlain;
    /// <summary>
    /// Translation key of the notice; the key itself is shown when no text table is available.
    /// </summary>
    public string lockedChapterInfoText = "hub_locked_chapter";
    public SceneObject? optionsTransform, paginationTransform, memoryNameTransform, bannerTransform;
    public SceneObject? progressBarGo;
    public Image? progressBarImage;
    public Label? progressBarText;
    public Label? downloadText, downloadWifiText;
    public SceneObject? goButtonNotificationsContent;
    public Label? goButtonNotificationsCountText;
    public Label? mapPercentageText, mapPercentageTextNonRomanic;
    public Image? mapPercentageBarImage;
    public SceneObject? characterIconInfoContent;
    public List<string> worldsToHideCharacterPortraits = new();
    /// <summary>
    /// Order matters: Minimalist edits entry 0, which Build makes the MekkanBay state.
    /// GetWindowState throws for a state without an entry.
    /// </summary>
    public MekkanBayWindowState[] windowStates = Array.Empty<MekkanBayWindowState>();

    public WindowStateEnum currentWindowState;
    public MekkanMemoryData? currentMemoryData;
    /// <summary>
    /// Blocks ShowArrows once Minimalist has run. It does not hold back ApplyWindowState, which is
    /// why Minimalist also takes the arrows out of the state's group.
    /// </summary>
    public bool arrowsAreLocked;
    public bool disableCharacterIcons, disabledNow;
    public bool showingMissionButton;
    /// <summary>
    /// isMinimalist stops UpdateUI altogether; unableOptions makes ApplyWindowState leave the
    /// options, messages and album buttons as they are.
    /// </summary>
    public bool isMinimalist, unableOptions;
    public List<SceneObject?> charactersIconInfoInstances = new();
    /// <summary>
    /// Starts above the 0.5 limit so that the first banner check does not wait for a full interval.
    /// </summary>
    public float promotionTimer = 2.5f;
    /// <summary>
    /// Counts up to 0.25 before UpdateBanners does anything else, and is not reset there, so this
    /// delay happens once.
    /// </summary>
    public float promotionToShow;
    private bool subscribed;

    public bool ShowingMissionButton => showingMissionButton;

    /// <summary>
    /// Evaluated anew on each access, so methods that need the hub more than once take it into a
    /// local first.
    /// </summary>
    private static MekkanBayFSM? Hub => MekkanBayFSM.IsInstanceValid ? MekkanBayFSM.Instance : null;

    /// <summary>The hub exists and no chapter map is shown (there is no map controller yet).</summary>
    public static bool IsMekkanBayActive() => Hub != null;

    public static bool IsMapActive() => false;

    /// <summary>
    /// Applies only the object group of the current state. The chapter's name, lock and completion
    /// are filled by UpdateUI, which runs on the hub's change event.
    /// </summary>
    protected override void OnStart()
    {
        ConfigureByMekkanBayFSMState();
        MekkanBayFSM.OnMekkanBayFSMChangedState += UpdateUI;
        subscribed = true;
    }

    /// <summary>
    /// The event is static, so without this removal it would keep the destroyed window referenced
    /// and go on calling it. The flag skips the removal if OnStart never ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed) MekkanBayFSM.OnMekkanBayFSMChangedState -= UpdateUI;
        subscribed = false;
    }

    /// <summary>Applies the window state of the hub's state; in the planet state (or without a hub) the map window takes over.</summary>
    public void ConfigureByMekkanBayFSMState()
    {
        var hub = Hub;
        if (hub == null || hub.IsFsmInPlanetState())
        {
            // Returns without applying a group, so currentWindowState keeps its last value while
            // the map window is requested.
            WindowManager.Instance?.NavigateTo(WindowId.MapMain, null, NavigationActionPriority.ExecuteWhenReady);
            return;
        }
        // A hub in none of these three states leaves the window as it was.
        if (hub.IsFsmInMekkanBayState()) ApplyWindowState(WindowStateEnum.MekkanBay);
        else if (hub.IsFsmInLoadingState()) ApplyWindowState(WindowStateEnum.Loading);
        else if (hub.IsFsmInUnloadingState()) ApplyWindowState(WindowStateEnum.Unloading);
    }

    public MekkanBayWindowState GetWindowState(WindowStateEnum state)
    {
        foreach (var s in windowStates)
            if (s.name == state) return s;
        throw new InvalidOperationException("Window State " + state + " not found");
    }

    /// <summary>Shows the objects of one state and hides those of the others, walking the states in order.</summary>
    public void ApplyWindowState(WindowStateEnum state)
    {
        // Looked up before any object is touched, so an unknown state throws and leaves the window
        // unchanged.
        var chosen = GetWindowState(state);
        foreach (var s in windowStates)
            foreach (var o in s.objectsExclusive)
                o?.SetActive(s == chosen);
        // These three buttons are in no state's group, so they are switched here, by the state
        // itself.
        if (!unableOptions)
        {
            var shown = state is WindowStateEnum.MekkanBay or WindowStateEnum.Planet;
            optionsButton?.SceneObject.SetActive(shown);
            messagesButton?.SetActive(shown);
            albumButton?.SetActive(shown);
        }
        currentWindowState = state;
    }

    /// <summary>Follows the hub and, in chapter selection, shows the selected chapter and its missions.</summary>
    public void UpdateUI()
    {
        var hub = Hub;
        // Without a hub this returns before ConfigureByMekkanBayFSMState, so an update does not
        // trigger the move to the map window.
        if (hub == null || isMinimalist) return;
        albumUIController?.UpdateNotification();
        ConfigureByMekkanBayFSMState();
        // Tested again because ConfigureByMekkanBayFSMState also returns normally in the planet,
        // loading and unloading states, where there is no selection to refresh.
        if (IsMapActive() || !hub.IsFsmInMekkanBayState()) return;
        UpdateSelection(hub);
        UpdateMissionsInfo(hub);
        downloadText?.SceneObject.SetActive(false);
        downloadWifiText?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Must run after the state's group has been applied: it decides which parts inside that group
    /// are really visible.
    /// </summary>
    private void UpdateSelection(MekkanBayFSM hub)
    {
        currentMemoryData = hub.CurrentMemoryData;
        var locked = currentMemoryData.Locked;
        var settings = currentMemoryData.Settings();
        var assetsReady = AssetsReady(currentMemoryData.memoryName);
        // Hidden first and shown again only by ShowArchive. A locked chapter therefore has no go
        // button, and an open one has none until its levels are reported present.
        goButton?.SceneObject.SetActive(false);
        if (!locked)
        {
            var chapter = currentMemoryData.memoryName;
            var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.externalDataController?.bundlesController : null;
            // The answer comes through a callback, which carries the assetsReady value worked out
            // above. Without a bundles controller the levels count as present.
            if (bundles.IsAlive()) bundles.CheckAndDownloadChapterLevels(chapter, present => ShowArchive(present, assetsReady));
            else ShowArchive(true, assetsReady);
            lockedChapterInfoRich?.SceneObject.SetActive(false);
            lockedChapterInfoPlain?.SceneObject.SetActive(false);
        }
        else if (settings is not { isComingSoon: true } && !string.IsNullOrEmpty(settings?.previousChapterCompleted))
        {
            var romanic = LocalizedTexts.IsRomanic();
            // Lower case is needed for the translation key: "Velmoran" gives "memory_velmoran".
            // The invariant form keeps the key the same whatever the device language, such as
            // Turkish with its dotless i.
            var previous = "memory_" + (settings?.previousChapterCompleted ?? "").ToLowerInvariant();
            var text = LocalizedTexts.Table()?.GetFormatted(lockedChapterInfoText, WindowViews.Translate(previous), WindowViews.Translate("True")) ?? lockedChapterInfoText;
            var shown = romanic ? lockedChapterInfoRich : lockedChapterInfoPlain;
            var hidden = romanic ? lockedChapterInfoPlain : lockedChapterInfoRich;
            if (shown != null)
            {
                shown.Text = text;
                shown.SceneObject.SetActive(true);
            }
            hidden?.SceneObject.SetActive(false);
        }
        else
        {
            // Coming soon, or a starting chapter: there is no chapter to name as the one to finish first.
            lockedChapterInfoRich?.SceneObject.SetActive(false);
            lockedChapterInfoPlain?.SceneObject.SetActive(false);
        }
        // Shown for any locked chapter, not only for one marked as coming soon; Build gives this
        // label the "hub_locked" text.
        commingSoon?.SetActive(locked);
        lockedGraphic?.SetActive(locked);
        if (mekkanName != null) mekkanName.Text = WindowViews.Translate(currentMemoryData.memoryLocalizationKey).ToUpperInvariant();
        if (mekkanDescription != null) mekkanDescription.Text = WindowViews.Translate(currentMemoryData.memoryDescription);
        // The flags are only set here, not cleared, and nothing in this method shows the icon area
        // again.
        if (worldsToHideCharacterPortraits.Contains(QuorMemoryCard.CurrentMap))
        {
            disableCharacterIcons = true;
            disabledNow = true;
            characterIconInfoContent?.SetActive(false);
        }
    }

    /// <summary>
    /// Whether the chapter can be entered without fetching assets. It is ready if there is no
    /// bundle configuration, the chapter is loaded, it has no bundles, or the needed ones require
    /// no download. The tests stop at the first that holds, so the download question is asked last.
    /// </summary>
    private static bool AssetsReady(string chapter)
    {
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        if (bundles == null) return true;
        return bundles.IsChapterLoaded(chapter) || bundles.GetBundlesPerChapter(chapter) == null || !bundles.NeedDownloadPlanetAssets(chapter, bundles.GetBundlesNeeded(chapter));
    }

    /// <summary>
    /// Chooses between the go button and the progress bar. When assets are not ready it changes
    /// nothing, so the button stays hidden as UpdateSelection left it. The second case shows the
    /// bar without hiding the button, relying on that same earlier step.
    /// </summary>
    private void ShowArchive(bool present, bool assetsReady)
    {
        if (!assetsReady) return;
        if (present)
        {
            progressBarGo?.SetActive(false);
            goButton?.SceneObject.SetActive(true);
            return;
        }
        progressBarGo?.SetActive(true);
        downloadText?.SceneObject.SetActive(false);
        downloadWifiText?.SceneObject.SetActive(false);
    }

    private void UpdateMissionsInfo(MekkanBayFSM hub)
    {
        if (IsMekkanBayActive()) UpdateCompletedMissions(hub);
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // Without a missions manager the count is 0, which hides the badge. The number is written
        // only when above 0, since a hidden badge needs no text.
        var count = missions.IsAlive() ? missions.GetCurrentCompletedMissionsCount() : 0;
        goButtonNotificationsContent?.SetActive(count > 0);
        if (count > 0 && goButtonNotificationsCountText != null) goButtonNotificationsCountText.Text = count.ToString();
    }

    /// <summary>The completion of the selected chapter: hidden when locked, else the translated percentage and the bar.</summary>
    public void UpdateCompletedMissions(MekkanBayFSM hub)
    {
        if (hub.CurrentMemoryData.Locked)
        {
            mapPercentageText?.SceneObject.SetActive(false);
            mapPercentageTextNonRomanic?.SceneObject.SetActive(false);
            // Hides the track as well: the field holds the fill image, and BarOf steps up to its
            // parent.
            BarOf(mapPercentageBarImage)?.SetActive(false);
            return;
        }
        // Used as a fraction: PercentageOf multiplies it by 100, while the bar's fill takes it
        // directly. So 0.5 gives 50 and a half-filled bar.
        var ratio = hub.GetPercentageOfStarsArchievedForCurrentMemory();
        // Both labels are required, since showing one always means hiding the other.
        if (mapPercentageText != null && mapPercentageTextNonRomanic != null)
        {
            var romanic = LocalizedTexts.IsRomanic();
            var shown = romanic ? mapPercentageText : mapPercentageTextNonRomanic;
            var hidden = romanic ? mapPercentageTextNonRomanic : mapPercentageText;
            // The + binds tighter than ??, so the percent sign is added only to the fallback: a
            // ratio of 0.625 gives "62%" without a text table. With a table the translation
            // receives the bare number and must bring its own sign.
            shown.Text = LocalizedTexts.Table()?.GetFormatted("percentage_completed", PercentageOf(ratio)) ?? PercentageOf(ratio) + "%";
            shown.SceneObject.SetActive(true);
            hidden.SceneObject.SetActive(false);
        }
        if (mapPercentageBarImage != null)
        {
            BarOf(mapPercentageBarImage)?.SetActive(true);
            mapPercentageBarImage.FillAmount = ratio;
        }
    }

    /// <summary>The whole bar (its track) of a fill image.</summary>
    private static SceneObject? BarOf(Image? fill) => fill?.SceneObject.Transform.Parent?.Owner;

    /// <summary>A completion ratio as a whole percentage, halves to even (0.625 gives 62, 0.875 gives 88).</summary>
    public static int PercentageOf(float ratio) => (int)Math.Round(ratio * 100.0, MidpointRounding.ToEven);

    /// <summary>The layout of the hub's first-play tutorial: no arrows, chapter name, go or options; it lasts for the window's life.</summary>
    public void Minimalist()
    {
        isMinimalist = true;
        HideArrows();
        // Hiding alone would not last: a direct call of ConfigureByMekkanBayFSMState still applies
        // the groups and would switch these objects on again. Entry 0 must be the chapter
        // selection state. Remove ignores an object that is not in the list.
        if (windowStates.Length > 0)
        {
            var first = windowStates[0].objectsExclusive;
            foreach (var arrow in selectorArrows) first.Remove(arrow);
            // The go button's parent is the whole go area, so the download bar, its notices and
            // the event button go with it. The completion area is separate and stays in the group.
            first.Remove(goButton?.SceneObject.Transform.Parent?.Owner);
            first.Remove(memoryNameTransform);
        }
        arrowsAreLocked = true;
        paginationTransform?.SetActive(false);
        memoryNameTransform?.SetActive(false);
        optionsTransform?.SetActive(false);
        goButton?.SceneObject.Transform.Parent?.Owner.SetActive(false);
        unableOptions = true;
        characterIconInfoContent?.Transform.Parent?.Owner.SetActive(false);
        disableCharacterIcons = true;
    }

    /// <summary>One banner per entry at the bottom of the hub, each initialised with its promotion.</summary>
    public void AddPromotionBanners(Dictionary<QuorCasual.Events.InfoPromotionData, Quor.Engine.Assets.ObjectTemplate> banners)
    {
        // New banners are added to those already there; call RemoveAllPromotionsBanner first to
        // replace them. A template without a PromotionConfigurator is still placed, but gets no
        // data.
        if (bannerTransform == null) return;
        foreach (var (data, template) in banners)
        {
            var banner = Quor.Engine.Loop.World.Current.Instantiate(template, bannerTransform.Transform);
            banner.Get<QuorCasual.Promotions.PromotionConfigurator>()?.InitComponent(data);
        }
    }

    /// <summary>Destroys every promotion banner, from the last to the first.</summary>
    public void RemoveAllPromotionsBanner()
    {
        if (bannerTransform == null) return;
        // Counting down keeps the remaining indexes valid even if destroying a child removes it
        // from its parent at once.
        for (var i = bannerTransform.Transform.ChildCount - 1; i >= 0; i--) bannerTransform.Transform.GetChild(i).Owner.Destroy();
    }

    /// <summary>With clearData destroys the character icons and forgets them; then hides their area.</summary>
    public void HideCharacterIconsData(bool clearData)
    {
        // The list is cleared along with the icons so that a later call does not destroy the same
        // objects again. Without clearData the icons are kept and only their area is hidden.
        if (clearData)
        {
            foreach (var icon in charactersIconInfoInstances) icon?.Destroy();
            charactersIconInfoInstances.Clear();
        }
        characterIconInfoContent?.SetActive(false);
    }

    public void GoToEvent() => QuorCasual.Events.EventsController.GoToEventScene();

    /// <summary>Every half second (the first time at once) the banners show exactly while no interstitial pop-up is open.</summary>
    public void UpdateBanners()
    {
        var delta = Quor.Engine.Loop.GameTime.Delta;
        // The one-time delay. With frames of 0.2 the counter goes 0.2, 0.4, and the third frame is
        // the first to get past this test.
        if (promotionToShow < 0.25f)
        {
            promotionToShow += delta;
            return;
        }
        if (bannerTransform == null || bannerTransform.Transform.ChildCount == 0) return;
        // Between checks the timer adds up frame times. With frames of 0.2 it reaches 0.2, 0.4 and
        // 0.6, and the fourth frame checks again. While there are no banners the timer stands
        // still, because the method returns earlier.
        if (promotionTimer < 0.5f)
        {
            promotionTimer += delta;
            return;
        }
        promotionTimer = 0f;
        // Without a window manager no pop-up counts as open, so the banners are shown.
        var interstitial = WindowManager.IsInstanceValid && WindowManager.Instance?.IsWindowActive(WindowId.InterstitialPopup) == true;
        bannerTransform.SetActive(!interstitial);
    }

    protected override void OnUpdate() => UpdateBanners();

    /// <summary>
    /// Holds only until the next ApplyWindowState, which sets the album button again by state
    /// unless unableOptions is set.
    /// </summary>
    public void DisableAlbum() => albumButton?.SetActive(false);

    public void EnableAlbum() => albumButton?.SetActive(true);

    public void ShowArrows()
    {
        if (arrowsAreLocked || selectorArrows.Length == 0) return;
        // The arrows may appear only if the current state's group contains them, so a call during
        // loading cannot bring them up.
        if (!GetWindowState(currentWindowState).objectsExclusive.Contains(selectorArrows[0])) return;
        foreach (var arrow in selectorArrows) arrow?.SetActive(true);
    }

    /// <summary>
    /// Works even when the arrows are locked, as Minimalist needs.
    /// </summary>
    public void HideArrows()
    {
        foreach (var arrow in selectorArrows) arrow?.SetActive(false);
    }

    /// <summary>The window's template content.</summary>
    public static void Build(SceneObject root)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        // The hub's world shows through the window: its backdrop, the planet hologram on the table and the
        // companion robots; while a map loads or unloads the camera flies between the table and the map.
        var logic = root.Add<MekkanBayWindowLogic>();
        var view = root.Add<MekkanBayWindow>();

        var options = RectTransform.Create("Options Area", content.Transform);
        options.StretchToParent();
        view.optionsTransform = options.SceneObject;
        view.optionsButton = WindowViews.IconButton(options.SceneObject, "Options", "Settings", new Vector2(410, 700), 130, logic.OpenOptionsWindow);
        view.optionsButton.SceneObject.Add<HubBackKey>();
        view.messagesButton = WindowViews.IconButton(options.SceneObject, "Messages", "Mail", new Vector2(260, 700), 110, logic.MessagesButton).SceneObject;
        // The album button is placed on the content rather than in the options area, so hiding
        // optionsTransform does not hide it. The returned controller sits on the button's own
        // object.
        view.albumUIController = Album.AlbumTemplates.AlbumButton(content, new Vector2(-410, 700), 130, logic.OpenAlbumWindow);
        view.albumButton = view.albumUIController.SceneObject;

        var nameArea = RectTransform.Create("Memory Name", content.Transform);
        nameArea.AnchoredPosition = new Vector2(0, 560);
        view.memoryNameTransform = nameArea.SceneObject;
        view.mekkanName = WindowViews.Written(nameArea.SceneObject, "Name", 88, Vector2.Zero, 760);
        view.mekkanName.Color = WindowViews.TitleColor;

        var pagination = RectTransform.Create("Pagination", content.Transform);
        pagination.AnchoredPosition = new Vector2(0, 470);
        view.paginationTransform = pagination.SceneObject;
        // One pair of dots is made per default chapter, so the row grows with that list.
        var count = MekkanBayFSM.DefaultMemories().Count;
        var dots = pagination.SceneObject.Add<PaginationController>();
        dots.onDots = new SceneObject?[count];
        dots.offDots = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            // Centres the row with 60 between dots: three chapters give -60, 0 and 60, two give
            // -30 and 30. Dividing by 2f keeps the half step that integer division would drop.
            var at = new Vector2((i - (count - 1) / 2f) * 60, 0);
            var on = WindowViews.Written(pagination.SceneObject, "Dot On " + i, 60, at, 60);
            on.Text = "●";
            on.Color = WindowViews.TitleColor;
            var off = WindowViews.Written(pagination.SceneObject, "Dot Off " + i, 60, at, 60);
            off.Text = "●";
            off.Color = WindowViews.SoftColor.WithAlpha(0.35f);
            // The lit and the pale dot of a chapter lie on the same spot and share one index in
            // the two arrays, so the arrays must stay in step.
            dots.onDots[i] = on.SceneObject;
            dots.offDots[i] = off.SceneObject;
        }

        var planet = RectTransform.Create("Planet", content.Transform);
        planet.AnchoredPosition = new Vector2(0, 215);
        planet.SizeDelta = new Vector2(380, 380);
        view.lockedGraphic = WindowViews.Icon(planet.SceneObject, "Locked", "Lock", new Vector2(0, 10), 150).SceneObject;
        view.commingSoon = WindowViews.Text(planet.SceneObject, "Coming Soon", "hub_locked", 42, new Vector2(0, -100), 280).SceneObject;

        // The arrow signs are literal text, not translation keys, hence translate: false.
        var left = WindowViews.Button(content, "Left Arrow", "<", new Vector2(-410, 215), new Vector2(140, 140), "Blue", logic.LeftButton, translate: false);
        var right = WindowViews.Button(content, "Right Arrow", ">", new Vector2(410, 215), new Vector2(140, 140), "Blue", logic.RightButton, translate: false);
        view.selectorArrows = new SceneObject?[] { left.SceneObject, right.SceneObject };

        view.mekkanDescription = WindowViews.Written(content, "Description", 44, new Vector2(0, -50), 900, 2);
        view.mekkanDescription.Color = WindowViews.SoftColor;
        view.lockedChapterInfoRich = WindowViews.Written(content, "Locked Notice", 42, new Vector2(0, -170), 900, 2);
        // Only this label of the pair reads markup; the plain twin below would show tags as text.
        view.lockedChapterInfoRich.RichText = true;
        view.lockedChapterInfoPlain = WindowViews.Written(content, "Locked Notice Plain", 42, new Vector2(0, -170), 900, 2);
        // The chosen chapter's completion, shown only while a chapter is being chosen.
        var completion = RectTransform.Create("Completion Area", content.Transform);
        completion.StretchToParent();
        view.mapPercentageText = WindowViews.Written(completion.SceneObject, "Percentage", 46, new Vector2(0, -150), 700);
        view.mapPercentageText.RichText = true;
        view.mapPercentageTextNonRomanic = WindowViews.Written(completion.SceneObject, "Percentage Plain", 46, new Vector2(0, -150), 700);
        view.mapPercentageBarImage = WindowViews.Bar(completion.SceneObject, "Completion", new Vector2(0, -205), new Vector2(560, 40));
        // Both percentage labels lie on one spot and stay hidden until UpdateCompletedMissions
        // picks the one for the language.
        view.mapPercentageText.SceneObject.SetActive(false);
        view.mapPercentageTextNonRomanic.SceneObject.SetActive(false);

        // A parent for the button, download bar, notices and event entry. The state switches the
        // area as a whole, while the go button inside keeps its own visibility, set by
        // UpdateSelection.
        var goArea = RectTransform.Create("Go Area", content.Transform);
        goArea.AnchoredPosition = new Vector2(0, -310);
        view.goButton = WindowViews.Button(goArea.SceneObject, "Go", "hub_go", Vector2.Zero, new Vector2(460, 150), "Green", logic.GoToPlanet);
        var badge = WindowViews.Sliced("Missions Badge", view.goButton.SceneObject, GameArt.ButtonPath("Red"), new Vector2(210, 60), new Vector2(90, 90));
        // Lets presses on the badge reach the go button beneath it.
        badge.RaycastTarget = false;
        view.goButtonNotificationsContent = badge.SceneObject;
        view.goButtonNotificationsCountText = WindowViews.Written(badge.SceneObject, "Count", 48, Vector2.Zero, 90);
        view.progressBarImage = WindowViews.Bar(goArea.SceneObject, "Download", Vector2.Zero, new Vector2(460, 50));
        // Bar returns the fill image, so its parent is taken to show and hide the track together
        // with the fill.
        view.progressBarGo = view.progressBarImage.SceneObject.Transform.Parent!.Owner;
        view.progressBarText = WindowViews.Written(view.progressBarGo, "Progress", 40, new Vector2(0, 60), 300);
        view.progressBarGo.SetActive(false);
        view.downloadText = WindowViews.Text(goArea.SceneObject, "Download Notice", "hub_download", 36, new Vector2(0, -100), 800);
        view.downloadWifiText = WindowViews.Text(goArea.SceneObject, "Download Wifi Notice", "hub_download_wifi", 36, new Vector2(0, -100), 800);
        // The two notices share one position, and both start hidden.
        view.downloadText.SceneObject.SetActive(false);
        view.downloadWifiText.SceneObject.SetActive(false);
        // The live event's way in sits under the go button, clear of the album, messages and options buttons of the
        // top row and of the companion robot standing to the left below; as part of the go area it shows only while a
        // chapter is being chosen. A longer event name takes two lines.
        var eventHolder = RectTransform.Create("Event", goArea.Transform);
        eventHolder.AnchoredPosition = new Vector2(0, -250);
        var goToEvent = eventHolder.SceneObject.Add<QuorCasual.Events.UIGoToEventButton>();
        var eventButton = WindowViews.Button(eventHolder.SceneObject, "Go To Event", "event_go", Vector2.Zero, new Vector2(400, 110), "Red", goToEvent.GoToEvent);
        eventButton.SceneObject.GetInChildren<Label>()!.FontSize = 40;
        // This component sits on the holder and targets the button inside, so hiding the button
        // leaves the component's own object active.
        eventHolder.SceneObject.Add<QuorCasual.Events.ShownWhileEventChosen>().target = eventButton.SceneObject;

        var banners = RectTransform.Create("Banners", content.Transform);
        // At the foot of the screen, under the companion robots that stand on the hub's floor.
        banners.AnchoredPosition = new Vector2(0, -862);
        view.bannerTransform = banners.SceneObject;
        var icons = RectTransform.Create("Character Icons", content.Transform);
        view.characterIconInfoContent = icons.SceneObject;

        var loading = WindowViews.Text(content, "Loading", "loading_title", 64, new Vector2(0, -310), 800);
        view.windowStates = new[]
        {
            new MekkanBayWindowState
            {
                // Lists areas rather than the parts UpdateSelection controls. Listing the go
                // button itself would switch it on with the state, even for a locked chapter.
                name = WindowStateEnum.MekkanBay,
                objectsExclusive = new List<SceneObject?>
                {
                    left.SceneObject, right.SceneObject, goArea.SceneObject, nameArea.SceneObject, pagination.SceneObject, view.mekkanDescription.SceneObject,
                    planet.SceneObject, completion.SceneObject,
                },
            },
            new MekkanBayWindowState { name = WindowStateEnum.Loading, objectsExclusive = new List<SceneObject?> { loading.SceneObject } },
            new MekkanBayWindowState { name = WindowStateEnum.Planet },
            new MekkanBayWindowState { name = WindowStateEnum.Unloading, objectsExclusive = new List<SceneObject?> { loading.SceneObject } },
        };
        loading.SceneObject.SetActive(false);
        // The Backdrop child is optional: a window without one is accepted.
        root.FindChild("Backdrop")?.SetActive(false);
    }
}

/// <summary>
/// The hub's back key, kept on its options button: in the hub without a map and without pop-ups it opens the
/// quit question, and closes it again while it is the current pop-up. A press of its own does nothing.
/// </summary>
public sealed class HubBackKey : GUIInput
{
    /// <summary>
    /// The flag is set before the base method runs, so that the base creation step already finds
    /// this input marked as a back button.
    /// </summary>
    protected override void OnCreate()
    {
        isBackButton = true;
        base.OnCreate();
    }

    public override void Action() { }
}
