using System.Collections;
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Menu.Loading;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using SaveGame;
using SaveGame.Areas;
using TamblinGames.Core.Utils;

namespace QuorCasual.Events;

/// <summary>One promotion element handed to the promotions controller: its showing name and its window's start and end.</summary>
public sealed class InfoPromotionData
{
    public string name = "";
    public string[] time = { "", "" };

    public InfoPromotionData() { }

    public InfoPromotionData(string name, string[]? time)
    {
        this.name = name;
        this.time = time ?? new[] { "", "" };
    }

    public InfoPromotionData(string name, DateTimeInterval window)
    {
        this.name = name;
        time = new[] { window.startDateTime.ToString("o"), window.endDateTime.ToString("o") };
    }
}

/// <summary>
/// The timed events: which event chapter is current (its dates strictly around now, its bundles present, no teaser
/// window holding), entering its map scene "4_Event" and leaving it, the resets of its saved progression, and the
/// event's promotion elements for the promotions controller. One instance lives on the application manager; the
/// static members answer for it (and fall back to the player's current map without one).
/// </summary>
public sealed class EventsController : Component
{
    public const string EVENT_VARIATION_POSTFIX = "_Event_Variation";
    public const string TEASER_POSTFIX = "_teaser";

    public ObjectTemplate? nodeMap;
    public ObjectTemplate? nodeMapCheckpoint;
    public ObjectTemplate? nodeUI;
    public ObjectTemplate? eventRulesContent;
    public ObjectTemplate? eventTryAgainContent;
    public ObjectTemplate? lineRendererOn;
    public ObjectTemplate? lineRendererOff;
    public Sprite? comingSoonImage;
    public Sprite? unlockedImage;
    public readonly Dictionary<string, ObjectTemplate> rewards = new(StringComparer.Ordinal);
    public EventChapter? currentEventChapter;
    public readonly List<KeyValuePair<EventChapter, DateTimeInterval>> teasersEventChapter = new();
    public DateTimeInterval? currentDateTimeInterval;
    public bool subscribedToCollectReward;
    public string eventIdToLoad = "";
    public string promotionsBundle = "promotions/{0}";
    public bool eventLoaded;

    public bool EventCompleted { get; set; }

    private bool subscribedToDownloads;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    /// <summary>The application manager's controller; none before the manager has made it.</summary>
    public static EventsController? Instance => Manager?.eventsController is { IsDestroyed: false } c ? c : null;

    private static DateTime Now => EngineServices.Clock.UtcNow;

    // ---- Queries ----

    /// <summary>The chosen event's chapter key, else the player's current map.</summary>
    public static string CurrentEventChapterName =>
        Instance is { eventIdToLoad.Length: > 0 } c ? c.eventIdToLoad : QuorMemoryCard.CurrentMap;

    /// <summary>The chosen event, else the current map when that is an event chapter; none otherwise.</summary>
    public static EventChapter? CurrentEventChapter =>
        Instance?.currentEventChapter ?? Manager?.gameChapters.GetValueOrDefault(CurrentEventChapterName) as EventChapter;

    /// <summary>The event scene was entered and not left, and the current map is an event chapter.</summary>
    public static bool InEvent =>
        Instance is { eventLoaded: true } && Manager?.gameChapters.GetValueOrDefault(QuorMemoryCard.CurrentMap) is EventChapter;

    /// <summary>Whether the album's play button leads to the event: no planet named, or that planet's next level reached the minimum.</summary>
    public static bool IsEventActiveForAlbum
    {
        get
        {
            if (CurrentEventChapter is not { } chapter) return false;
            if (string.IsNullOrEmpty(chapter.albumPlayButtonPlanetName)) return true;
            var farthest = QuorMemoryCard.Current?.planetProgression.FarthestLevelFinished(chapter.albumPlayButtonPlanetName, QuorManager.CORE_MEMORY_KEY) ?? -1;
            return farthest + 2 >= chapter.albumPlayButtonMinLevel;
        }
    }

    // ---- Start-up and the choice ----

    public void InitComponent()
    {
        StartupRecord.Add("eventsController.InitComponent");
        teasersEventChapter.Clear();
        if (!subscribedToDownloads)
        {
            BundlesController.OnAllAssetBundlesDownloaded += HandleAllAssetBundlesDownloaded;
            subscribedToDownloads = true;
        }
        GetEventData();
    }

    protected override void OnDestroy()
    {
        if (subscribedToDownloads) BundlesController.OnAllAssetBundlesDownloaded -= HandleAllAssetBundlesDownloaded;
        subscribedToDownloads = false;
        StopListeningToMissions();
    }

    private void HandleAllAssetBundlesDownloaded()
    {
        // Chosen again without asking for what is still missing: a bundle the queue could not fetch would be asked
        // for again, fail again and end the queue again, every other frame.
        GetEventData(requestMissing: false);
        Manager?.promotionsController?.RecheckPromotions();
    }

    /// <summary>
    /// Chooses the current event from the application manager's chapters, in the order they were added; the bundles a
    /// chosen event lacks are queued unless <paramref name="requestMissing"/> is false.
    /// </summary>
    public void GetEventData(bool requestMissing = true)
    {
        var chapters = Manager?.gameChapters.ToList() ?? new List<KeyValuePair<string, AbstractChapter>>();
        Action<List<string>> request = requestMissing ? EventBundles.Request : _ => { };
        var choice = Choose(chapters, Now, (chapter, key) => CheckBundles(chapter, key, EngineServices.Settings, EventBundles.IsDownloaded, request));
        teasersEventChapter.Clear();
        teasersEventChapter.AddRange(choice.Teasers);
        currentEventChapter = choice.Chapter;
        eventIdToLoad = choice.Key;
        currentDateTimeInterval = choice.Window;
    }

    /// <summary>What a choice found: the chosen key ("" for none), its chapter and window, and the teased chapters in order.</summary>
    public sealed record EventChoice(string Key, EventChapter? Chapter, DateTimeInterval? Window, List<KeyValuePair<EventChapter, DateTimeInterval>> Teasers);

    /// <summary>
    /// The choice of the current event: every event chapter in order whose bundles test passes is teased while now lies
    /// strictly inside its teaser window, else chosen when one of its date windows holds now strictly; the first
    /// chosen ends the walk. The key is written into the chapter's name.
    /// </summary>
    public static EventChoice Choose(IEnumerable<KeyValuePair<string, AbstractChapter>> chapters, DateTime now, Func<EventChapter, string, bool> checkBundles)
    {
        var teasers = new List<KeyValuePair<EventChapter, DateTimeInterval>>();
        DateTimeInterval? last = null;
        foreach (var (key, abstractChapter) in chapters.ToList())
        {
            if (abstractChapter is not EventChapter chapter) continue;
            chapter.name = key;
            if (!checkBundles(chapter, key)) continue;
            if (TeaserWindow(chapter) is { } teaser && Holds(teaser, now))
            {
                last = teaser;
                teasers.Add(new KeyValuePair<EventChapter, DateTimeInterval>(chapter, teaser));
                continue;
            }
            var window = chapter.dateAndLevels.Select(d => d.dateTimeInterval).FirstOrDefault(w => Holds(w, now));
            if (window == null) continue;
            teasers.RemoveAll(t => ReferenceEquals(t.Key, chapter));
            return new EventChoice(key, chapter, window, teasers);
        }
        return new EventChoice("", null, last, teasers);
    }

    /// <summary>The window strictly between its ends.</summary>
    public static bool Holds(DateTimeInterval window, DateTime now) => window.startDateTime < now && now < window.endDateTime;

    /// <summary>From the teaser start to the start of the first date window; none without date windows.</summary>
    public static DateTimeInterval? TeaserWindow(EventChapter chapter) =>
        chapter.dateAndLevels.Count == 0 ? null : new DateTimeInterval(chapter.startTeaser, chapter.dateAndLevels[0].dateTimeInterval.startDateTime);

    /// <summary>
    /// Whether the event's bundles are current: with the variation last requested and every bundle present the
    /// variation is stored again and the test passes; otherwise the variation is stored, the bundles are requested
    /// and the test fails.
    /// </summary>
    public static bool CheckBundles(EventChapter chapter, string key, ISettingsStore store, Func<string, bool> isDownloaded, Action<List<string>> request)
    {
        var settingsKey = key + EVENT_VARIATION_POSTFIX;
        if (store.GetInt(settingsKey, 0) == chapter.variation)
        {
            foreach (var bundle in chapter.bundles)
            {
                if (isDownloaded(bundle)) continue;
                request(chapter.bundles.ToList());
                return false;
            }
            store.SetInt(settingsKey, chapter.variation);
            store.Save();
            return true;
        }
        store.SetInt(settingsKey, chapter.variation);
        store.Save();
        request(chapter.bundles.ToList());
        return false;
    }

    // ---- Entering and leaving ----

    /// <summary>Enters the chosen event's map scene (the go-to-event buttons, a promotion, leaving an event level).</summary>
    public static void GoToEventScene() => Instance?.EnterEvent();

    /// <summary>Leaves the event for the hub.</summary>
    public static void ExitEvent() => Instance?.LeaveEvent();

    public void EnterEvent()
    {
        if (InEvent && WindowManager.Instance?.CurrentWindow?.WindowId == WindowId.MapMain)
        {
            Debug.LogError("Already in event");
            return;
        }
        if (string.IsNullOrEmpty(eventIdToLoad) || Manager?.gameChapters.GetValueOrDefault(eventIdToLoad) is not EventChapter)
        {
            // A new choice may have unset the event meanwhile: there is nothing to enter.
            Debug.LogError("No event to enter");
            return;
        }
        SubscribeToMissionCollectRewardProcess();
        StartRoutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        var key = eventIdToLoad;
        if (Manager?.gameChapters.GetValueOrDefault(key) is not EventChapter chapter) yield break;
        var missing = chapter.bundles.Where(b => !EventBundles.IsDownloaded(b)).ToList();
        if (missing.Count > 0)
        {
            EventBundles.Request(missing);
            while (chapter.bundles.Any(b => !EventBundles.IsDownloaded(b))) yield return Wait.Seconds(2f);
        }
        var bundles = Manager?.externalDataController?.bundlesController;
        if (bundles.IsAlive()) bundles!.CheckAndDownloadChapterLevels(key, ok => HandleLevelsChecked(key, ok));
        else HandleLevelsChecked(key, true);
    }

    private void HandleLevelsChecked(string key, bool ok)
    {
        if (!ok)
        {
            Debug.LogError("No hay level a descargar");
            return;
        }
        var card = QuorMemoryCard.Current;
        if (card != null && !card.eventProgression.ExistProgression(key, QuorManager.CORE_MEMORY_KEY))
        {
            card.eventProgression.AddProgression(key, QuorManager.CORE_MEMORY_KEY);
            Manager?.SaveGame(false);
        }
        card?.user.SetCurrentMap(key);
        Manager?.UpdateLoadingImageBackgroud(false);
        Manager?.UpdateAtlas();
        ReloadSoundAssets(MasterSoundManager.SoundLocationType.MAP, () =>
        {
            // A loading screen still busy with another scene refuses the request: the player stays and may try again.
            if (!LoadingScreen.LoadScene(QuorManager.EVENT_SCENE, ScreenOrientation.Portrait, -1, true, false))
            {
                Debug.LogError("The event scene cannot be loaded while another scene loads");
                return;
            }
            eventLoaded = true;
            EventCompleted = false;
            AudioEventsBroadcaster.SendMusicEvent(CurrentEventChapter?.musicKey, EventOption.SWITCH, null);
        });
    }

    /// <summary>Leaves for the hub; refused by a loading screen still busy, the player stays in the event and may try again.</summary>
    public void LeaveEvent()
    {
        if (!LoadingScreen.LoadScene(QuorManager.MEKKANBAY_SCENE, ScreenOrientation.Portrait, -1, true, true))
        {
            Debug.LogError("The hub cannot be loaded while another scene loads");
            return;
        }
        StopListeningToMissions();
        EventCompleted = false;
        eventLoaded = false;
    }

    /// <summary>Loads the event's map or level sound banks, then calls back; at once when the event lists none.</summary>
    public void ReloadSoundAssets(MasterSoundManager.SoundLocationType location, Action? onReloaded)
    {
        var chapter = CurrentEventChapter;
        var banks = location == MasterSoundManager.SoundLocationType.GAME ? chapter?.sfxGame : chapter?.sfxMap;
        if (banks is { Count: > 0 } && MasterSoundManager.Instance is { } sound) sound.ForceReloadSoundAssets(banks, onReloaded);
        else onReloaded?.Invoke();
    }

    public void SubscribeToMissionCollectRewardProcess()
    {
        if (subscribedToCollectReward) return;
        MissionsManager.OnFinishCollectRewardProcess += HandleOnFinishCollectRewardProcess;
        subscribedToCollectReward = true;
    }

    private void StopListeningToMissions()
    {
        if (subscribedToCollectReward) MissionsManager.OnFinishCollectRewardProcess -= HandleOnFinishCollectRewardProcess;
        subscribedToCollectReward = false;
    }

    public void HandleOnFinishCollectRewardProcess(string characterName) => EventCompleted = true;

    // ---- Resets ----

    private static EventProgression? Progression => QuorMemoryCard.Current?.eventProgression;

    /// <summary>A lost (or started) event level: back to the start when the pass ran out, else to the last checkpoint below.</summary>
    public void ResetEventProgressionByLose()
    {
        if (CurrentEventChapter is { eventPass: true } chapter && !chapter.IsPassValid(QuorMemoryCard.CurrentMap, Now)) ResetEventProgressionByPassExpired();
        else ResetEventProgressionToLastCheckpoint();
    }

    public void ResetEventProgressionByPassExpired() => Progression?.ResetProgressionByPassExpired(QuorMemoryCard.CurrentMap, QuorManager.CORE_MEMORY_KEY);

    public void ResetEventProgressionToLastCheckpoint() => Progression?.ResetProgressionToLastCheckpoint(QuorMemoryCard.CurrentMap, QuorManager.CORE_MEMORY_KEY);

    /// <summary>
    /// Back to the first level, with one more completion when the event was completed (a pass that ran out before the
    /// end is no completion); the path is refreshed and the completion forgotten.
    /// </summary>
    public void ResetEventProgressionToEventComplete()
    {
        if (EventCompleted) Progression?.EventCompletedAndResetProgressionToFirstLevel(QuorMemoryCard.CurrentMap, QuorManager.CORE_MEMORY_KEY);
        else Progression?.ResetProgressionByPassExpired(QuorMemoryCard.CurrentMap, QuorManager.CORE_MEMORY_KEY);
        if (QuorCasual.Maps.MapController.IsInstanceValid) QuorCasual.Maps.MapController.Instance?.pathDrawer?.UpdatePathStatus(false);
        EventCompleted = false;
    }

    // ---- Promotion elements ----

    /// <summary>Fills the hub tables with the teased events' and the current event's hub elements, then calls back.</summary>
    public IEnumerator PopulateMekkanBayInfo(Dictionary<InfoPromotionData, ObjectTemplate> interstitials, Dictionary<InfoPromotionData, ObjectTemplate> banners, Action? callback)
    {
        foreach (var (chapter, window) in teasersEventChapter.ToList())
            yield return StartRoutine(GetMekkanBayElements(chapter, window, true, interstitials, banners));
        if (currentEventChapter != null && currentDateTimeInterval != null)
            yield return StartRoutine(GetMekkanBayElements(currentEventChapter, currentDateTimeInterval, false, interstitials, banners));
        callback?.Invoke();
    }

    /// <summary>Fills the map-button table with the teased events' and the current event's map buttons, then calls back.</summary>
    public IEnumerator PopulateMapInfo(Dictionary<InfoPromotionData, ObjectTemplate> buttons, Action? callback)
    {
        foreach (var (chapter, window) in teasersEventChapter.ToList())
            yield return StartRoutine(GetMapElements(chapter, window, true, buttons));
        if (currentEventChapter != null && currentDateTimeInterval != null)
            yield return StartRoutine(GetMapElements(currentEventChapter, currentDateTimeInterval, false, buttons));
        callback?.Invoke();
    }

    /// <summary>The showing name of an event's elements: the lower-case chapter name, with "_teaser" for a teaser.</summary>
    public static string ShowingName(EventChapter chapter, bool teaser) => chapter.name.ToLowerInvariant() + (teaser ? TEASER_POSTFIX : "");

    private IEnumerator GetMekkanBayElements(EventChapter chapter, DateTimeInterval window, bool teaser,
        Dictionary<InfoPromotionData, ObjectTemplate> interstitials, Dictionary<InfoPromotionData, ObjectTemplate> banners)
    {
        var bundle = string.Format(promotionsBundle, chapter.name.ToLowerInvariant());
        foreach (var element in (teaser ? chapter.mekkanBayTeaserElements : chapter.mekkanBayElements).ToList())
        {
            if (element.element == MekkanBayElementType.mekkanBayInterstitial && !HasTimeToShowPassed(chapter, teaser)) continue;
            if (element.hasLevelActivation && !element.HasToShow()) continue;
            ObjectTemplate? template = null;
            yield return StartRoutine(EventBundles.Load<ObjectTemplate>(bundle, element.prefab ?? "", t => template = t));
            if (template == null) continue;
            var info = new InfoPromotionData(ShowingName(chapter, teaser), window);
            if (element.element == MekkanBayElementType.mekkanBayInterstitial) interstitials[info] = template;
            else banners[info] = template;
        }
    }

    private IEnumerator GetMapElements(EventChapter chapter, DateTimeInterval window, bool teaser, Dictionary<InfoPromotionData, ObjectTemplate> buttons)
    {
        var bundle = string.Format(promotionsBundle, chapter.name.ToLowerInvariant());
        foreach (var element in ((teaser ? chapter.mapTeaserElements : chapter.mapElements) ?? new List<MapElement>()).ToList())
        {
            if (element.element == MapElementType.mapInterstitial) continue;
            if (element.hasLevelActivation && !element.HasToShow()) continue;
            ObjectTemplate? template = null;
            yield return StartRoutine(EventBundles.Load<ObjectTemplate>(bundle, element.prefab ?? "", t => template = t));
            if (template != null) buttons[new InfoPromotionData(ShowingName(chapter, teaser), window)] = template;
        }
    }

    /// <summary>True without a showing record, or when the last showing is more than the event's hours to next show ago.</summary>
    public static bool HasTimeToShowPassed(EventChapter chapter, bool teaser)
    {
        var record = QuorMemoryCard.Current?.store.GetPromotionShownInfo(ShowingName(chapter, teaser));
        return record == null || record.lastTimeShowed.AddHours(chapter.hoursToNextShowInfo) < Now;
    }
}
