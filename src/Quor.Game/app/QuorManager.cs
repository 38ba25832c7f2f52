using System.Collections;
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual.Audio;
using QuorCasual.CurrencySystem;
using QuorCasual.Events;
using QuorCasual.FTUESystem;
using QuorCasual.HealthSystem;
using QuorCasual.ItemSystem;
using QuorCasual.Missions;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem;
using QuorCasual.SceneManagement;
using QuorCasual.UI;
using SaveGame;
using SaveGame.Areas;
using TamblinGames;
using TamblinGames.Core.Utils;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace QuorCasual.AppManager;

/// <summary>
/// The application manager: one persistent object, created by the first scene that asks for it and kept until the
/// process ends. It holds the long-lived controllers (components of its object template "Singleton/QuorManager"),
/// the configuration and level catalogue the content loader delivers, and runs the start-up routine that brings
/// content, save game and controllers up in a fixed order. The end of start-up is <see cref="isReady"/> and
/// <see cref="OnQuorManagerReady"/>, raised once per process; every scene controller waits on them.
/// </summary>
public sealed class QuorManager : PersistentSingleton<QuorManager>
{
    // ---- Controllers (wired by the object template; the manager never creates them) ----
    public QuorMemoryCard? memoryCard;
    public RewardController? rewardController;
    public HealthController? healthController;
    public CurrencyController? currencyController;
    public ItemController? itemController;
    /// <summary>The level catalogue in force with the event chapters merged in; null until the content loader stores it.</summary>
    public Dict? gameLevels;
    /// <summary>Chapter name to its header record (planet or event chapter).</summary>
    public Dictionary<string, AbstractChapter> gameChapters = new(StringComparer.Ordinal);
    public TutorialsManager? tutorialsManager;
    public TutorialsItemsGenerator? tutorialsItemsGenerator;
    public QuorCasual.DevTools.CheatController? cheatController;
    public ExternalDataController? externalDataController;
    public FTUEController? FTUEController;
    public TipsController? tipsController;
    public Localization? localization;
    public V7LAAudiosManager? v7LAAudiosManager;
    public PromotionsController? promotionsController;
    public AchievementController? achievementController;
    public LocalNotificationsManager? localNotificationsManager;
    public ApteligentController? apteligentController;
    public MissionsManager? missionsManager;
    public PaymentsManager? paymentsManager;
    public SceneManager? sceneManager;
    public EventsController? eventsController;
    public AtlasLoader? atlasLoader;
    public ColorsAsset? colorTypes;
    public TileTypeAsset? tileTypeAsset;
    public Sprite? loadingSprite;
    public bool enableTimeCheating;
    public bool enableLocalizedTextHighlight;
    /// <summary>Use <see cref="languangesAvailables"/> instead of the device locale (set only by the cheat panel).</summary>
    public bool forceLanguage;
    public Localization.ForceLanguagesEnum languangesAvailables;
    /// <summary>The configuration in force; null until the content loader stores it.</summary>
    public DataConf? configuration;
    public bool isInitializating;
    public string currentLoadingSpriteName = "";
    public string currentBundleLoadingSprite = "";
    public string currentBundleCustomAtlas = "";
    public string currentCloudSaveGame = "";

    // ---- Start-up state, class-wide ----

    /// <summary>True once start-up has finished; set once per process and never cleared (tests reset it).</summary>
    public static bool isReady;
    private static Action? onQuorManagerReady;
    private static readonly object readyLock = new();

    /// <summary>Raised once, when <see cref="isReady"/> becomes true; handlers run in subscription order.</summary>
    public static event Action? OnQuorManagerReady
    {
        add { lock (readyLock) onQuorManagerReady += value; }
        remove { lock (readyLock) onQuorManagerReady -= value; }
    }

    static QuorManager() => StaticStateRegistry.Register(static () =>
    {
        isReady = false;
        // The manager switched the game's log off when it was made; a reset of game state undoes that.
        global::Debug.enableDebug = true;
        lock (readyLock) onQuorManagerReady = null;
    });

    // ---- Constants ----

    public const string PERMISSIONS_SCENE = "Permissions";
    public const string SPLASH_SCENE = "0_Splash";
    public const string AGEGATE_SCENE = "1_AgeGate";
    public const string MAIN_SCENE = "1_Main";
    public const string MEKKANBAY_SCENE = "2_MekkanBay";
    public const string MEKKANBAY_SCENE_FTUE = "2_MekkanBay_FTUE";
    public const string GAME_SCENE = "3_Game";
    public const string EVENT_SCENE = "4_Event";
    public const string GAME_EMPTY = "9_Empty";
    public const string GAME_UI_SCENE = "Game UI";

    public const string ORVESSALEVEL0_MAP = "Orvessa Level 0";
    public const string ORVESSA_MAP = "Orvessa";
    public const string VELMORAN_MAP = "Velmoran";
    public const string KORVATH_I_MAP = "KorvathI";
    public const string CONFIGURATION_FILENAME = "Configuration.json";
    public const string LEVELS_FILENAME = "Levels.json";
    public const string MISSIONS_FILENAME = "Missions.json";
    public const string LEVELS_POSTFIX = "_levelsJson";
    public const string RESOURCES_CONFIGURATION_FILE = "Json/Configuration";
    public const string RESOURCES_LEVELS_FILE = "Json/Levels";
    public const string RESOURCES_MISSIONS_FILE = "Json/Missions";
    public const string JSON_EXTENSION = ".json";
    public const string ZIP_EXTENSION = ".zip";
    public const string APP_VERSION_KEY = "APP_VERSION";
    public const string JSON_FOLDER_ONLINE = "Json/";
    public const string EVENTS_FOLDER_ONLINE = "Events/";
    public const string MISSIONS_FOLDER_ONLINE = "Missions/";
    public const string BUNDLES_FOLDER_ONLINE = "Bundles/";
    public const string LEVELS_FOLDER_ONLINE = "Levels/";
    public const string TRANSLATION_FOLDER_ONLINE = "Translation/";
    public const string LOCALIZATION_PATH = "Localization/";
    public const string HARD_COIN_KEY = "Gems";
    public const string SOFT_COIN_KEY = "MemoryDiscs";
    public const string CURRENCY_FAMILY = "Currency";
    public const string CORE_MEMORY_KEY = "coreMemories";
    public const string ACTIVE_LEVEL_SET = "activeLevelsSet";
    public const string LEVELS_SETS = "levelsSets";

    public const string ENCRYPTED_VERSION = "1.2.0";
    public const string ITEMS_PATH = "Game/Items/";
    public const string BACKGROUND_PATH = "Game/Puzzles/Backgrounds/";
    public const string TIPS_PATH = "Game/Tips/";
    public const string JSON_PATH = "Json/";
    public const string COLOR_TYPE_PATH = "Colors Asset/Colors";
    public const string TILE_TYPE_PATH = "Tile Type Asset/TileTypeAsset";
    public const string CUSTOM_ATLAS_NAME = "Custom_Game_Atlas";
    public const string PORTRAIT_ATLAS = "PortraitAtlas";
    public const string CUSTOM_ATLAS_BUNDLE_KEY = "textures/atlas/game/";
    public const string BUNDLE_HEROIC_IMAGES = "maps/heroicinfo/";
    public const string BUNDLE_ATLAS_PORTRAIT = "textures/atlas/portrait/";
    public const string BUNDLE_PREFIX = "textures/album/";
    public const string CHARACTER_PREFIX = "Quor_Album_Character_";
    public const string LOADING_IMAGE_BUNDLE_KEY = "loadingscreen/";
    public const string LOADING_IMAGE_MAP_POSTFIX = "_Loading";
    public const string LOADING_DEFAULT_IMAGE = "Generic_Loading";
    public const string LOADING_DEFAULT_BUNDLE = "loadingscreen/generic";
    public const string BLACK_AND_WHITE_ICONS = "_BN";
    public const string ATLAS_IMAGE_EXTENSION = ".png";
    public const string REWARDS_TYPE = "_Reward";
    public const string REWARD_POSTFIX_KEY = "_SimpleReward";
    public const string EXTRAMOVES_KEY = "ExtraMoves";
    public const string UNLIMITED_LIVES_KEY = "Unlimitedlives";
    public const string POWER_UP_FAMILY = "PowerUp";
    public const string CHEST_FAMILY = "Chest";
    public const string CHARACTER_FAMILY = "Character";
    public const string CONSUMIBLE_FAMILY = "Consumible";
    public const string MISSION_FAMILY = "Mission";
    public const string COMPLETE_LEVELS_KEY = "complete_range_levels";
    public const string EARN_N_KEY = "earn_n";
    public const string NEW_MISSION_KEY = "new_mission";
    public const string EVENT_COMPLETED_KEY = "event_completed";
    public const string COMING_SOON_KEY = "coming_soon";
    public const string LEVEL_KEY = "level";
    public const string MAX_LEVEL_KEY = "character_maxlevel";
    public const string REWARDS_TITLE_KEY = "rewards_title";
    public const string EVENT_REWARDS_TITLE_KEY = "event_reward";
    public const string CHECKPOINT_TITLE_KEY = "checkpoint_reward";
    public const string GO_TO_PLANET_KEY = "to_to_planet";
    public const string MORROW_WEBSITE = "morrow_website";
    public const string MORROW_TERMS_USE = "morrow_terms_use";
    public const string MORROW_PRIVACY_POLICY = "morrow_privacy_policy";
    public const string MORROW_COSTUMER_SUPPORT = "morrow_costumer_support";
    public const string TAG_TUTORIAL_BUTTON = "TutorialButton";
    public const string FORCE_PROD_ENVIRONMENT = "FORCE_DEV";
    public const int TIERS = 3;
    public const int HARD_DIFFICULTY = 2;
    /// <summary>The translation keys of the dialog telling that the data folder cannot be written.</summary>
    public const string READ_ONLY_TITLE_KEY = "read_only_title";
    public const string READ_ONLY_TEXT_KEY = "read_only_data";
    /// <summary>The translation keys of the strip telling that the stored progress could not be read and was kept aside.</summary>
    public const string SAVE_NOT_READ_TITLE_KEY = "save_not_read_title";
    public const string SAVE_NOT_READ_TEXT_KEY = "save_not_read_data";
    /// <summary>The translation keys of the strip telling that the settings file cannot be written.</summary>
    public const string SETTINGS_NOT_SAVED_TITLE_KEY = "settings_not_saved_title";
    public const string SETTINGS_NOT_SAVED_TEXT_KEY = "settings_not_saved_data";
    /// <summary>Free internal storage below this many megabytes refuses the start-up.</summary>
    public const float MIN_FREE_SPACE_MB = 50.0f;
    public const string TEMPLATE_PATH = "Singleton/QuorManager";
    public const string ATLAS_LOADER_TEMPLATE = "Game/Thumbnails/AtlasLoader";

    public static string EVENTS_PERSISTENT_FULL_PATH => PersistentFolders.EVENTS_PERSISTENT_FULL_PATH;
    public static string JSON_PERSISTENT_FULL_PATH => PersistentFolders.JSON_PERSISTENT_FULL_PATH;
    public static string MISSIONS_PERSISTENT_FULL_PATH => PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH;
    public static string LEVELS_PERSISTENT_FULL_PATH => PersistentFolders.LEVELS_PERSISTENT_FULL_PATH;
    public static string TRANSLATION_PERSISTENT_FULL_PATH => PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH;
    public static string TEMP_PERSISTENT_FULL_PATH => PersistentFolders.TEMP_PERSISTENT_FULL_PATH;

    public static string JSON_RESOURCES_FULL_PATH => DataPath + "/Resources/Json/";
    public static string CHARACTERS_FULL_PATH => DataPath + "/Resources/Game/Puzzles/Characters/";

    /// <summary>The application's own data folder: the built-in content folder on the desktop.</summary>
    private static string DataPath => EngineServices.Paths.ContentPath.TrimEnd('/', '\\');

    /// <summary>The three texts joined as "{0}{1}{2}".</summary>
    public static string GetPath(string path, string key, string type) => string.Format("{0}{1}{2}", path, key, type);

    // ---- Creation ----

    /// <summary>Runs inside the creation of the manager's object, before anything else runs on it.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        global::Debug.enableDebug = false;
        forceLanguage = false;
        ApplyScreenRule();
        enableTimeCheating = false;
        enableLocalizedTextHighlight = false;
        gameChapters = new Dictionary<string, AbstractChapter>(StringComparer.Ordinal);
        // Objects made without the template (tests, a bare scene) still get every controller.
        QuorManagerTemplate.Wire(this);
        if (!isReady) InitQuorManager();
    }

    /// <summary>
    /// Screens taller than 1920 pixels are asked to run at height 1920 with the same aspect. The desktop window
    /// keeps the size the player gives it, so this is only logged there.
    /// </summary>
    private static void ApplyScreenRule()
    {
        var screen = EngineServices.Screen;
        if (FitResolution(screen.Width, screen.Height) is { } fit)
            global::Debug.Log("[QuorManager] Screen " + screen.Width + "x" + screen.Height + " would run at " + fit.Width + "x" + fit.Height);
    }

    /// <summary>The resolution for a screen taller than 1920 pixels (width scaled, halves to even); null for others.</summary>
    public static (int Width, int Height)? FitResolution(int width, int height)
    {
        if (height <= 1920) return null;
        var w = (float)width / height * 1920f;
        return ((int)MathF.Round(w, MidpointRounding.ToEven), 1920);
    }

    // ---- Start-up ----

    private DataFolderNotice? readOnlyNotice;

    /// <summary>Hands the highlight switch to the translation table, checks storage and starts the start-up once.</summary>
    public void InitQuorManager()
    {
        if (localization.IsAlive()) localization.InitComponent(enableLocalizedTextHighlight);
        if (!CheckSpace()) return;
        if (isInitializating) return;
        if (EngineServices.ReadOnlyData) ShowReadOnlyDataNotice();
        WatchSettingsWrites();
        isInitializating = true;
        StartRoutine(InitAsyncQuorManager());
    }

    /// <summary>Free storage of at least 50 MB passes; below it the quit dialog is shown and the start-up is refused.</summary>
    private bool CheckSpace()
    {
        if (!(DiskSpacePlugin.AvailableSpaceMb < MIN_FREE_SPACE_MB)) return true;
        var windows = WindowManager.Instance;
        if (windows == null) return false;
        if (!windows.Initialized) windows.Init(WindowId.Splash);
        // The dialog must take touches even when a scene locked the UI event system.
        if (World.Current.FindFirst<Quor.Engine.UI.EventSystem>(includeInactive: true) is { } events) events.Enabled = true;
        var texts = new List<object?> { Translate("no_space_title"), Translate("no_space_savegame") };
        windows.NavigateTo(WindowId.DialogOkPopup, new WindowViewConfiguration(WindowContext.Dialog_QuitApp, texts), NavigationActionPriority.ExecuteWhenReady);
        return false;
    }

    /// <summary>Tells the player, for the whole run, that the data folder cannot be written and that play goes on without saving.</summary>
    private void ShowReadOnlyDataNotice()
    {
        Quor.Engine.Diagnostics.EngineLog.Error("[QuorManager] The data folder cannot be written: the game plays on without saving");
        UpdateNotSavedNotice();
    }

    /// <summary>True while saves of the save game fail.</summary>
    private bool saveGameFailing;

    /// <summary>The settings file watched for failed writes; none when the settings are not kept in a file.</summary>
    private FileSettingsStore? watchedSettings;

    /// <summary>
    /// Shows, while saves of the save game fail, the strip telling the player that progress is not saved; hides it
    /// once a save writes again (a data folder that cannot be written keeps it for the whole run).
    /// </summary>
    public void ShowProgressNotSaved(bool failing)
    {
        if (failing && !saveGameFailing) Quor.Engine.Diagnostics.EngineLog.Error("[QuorManager] The save game cannot be written: progress is not saved");
        saveGameFailing = failing;
        UpdateNotSavedNotice();
    }

    /// <summary>Shows the strip of the settings while the settings file cannot be written (the save game may still be).</summary>
    private void WatchSettingsWrites()
    {
        if (watchedSettings != null || EngineServices.Settings is not FileSettingsStore { ReadOnly: false } file) return;
        watchedSettings = file;
        file.WriteFailingChanged += OnSettingsWriteFailingChanged;
        if (file.WriteFailing) OnSettingsWriteFailingChanged();
    }

    private void OnSettingsWriteFailingChanged()
    {
        if (watchedSettings is { WriteFailing: true }) Quor.Engine.Diagnostics.EngineLog.Error("[QuorManager] The settings file cannot be written: the settings of this run are not saved");
        UpdateNotSavedNotice();
    }

    /// <summary>
    /// The strip telling what is not saved: all progress (a data folder that cannot be written, or saves of the save
    /// game failing) before the settings alone; none when everything is written.
    /// </summary>
    private void UpdateNotSavedNotice()
    {
        string? text = null;
        if (EngineServices.ReadOnlyData || saveGameFailing) text = Translate(READ_ONLY_TITLE_KEY) + "\n" + Translate(READ_ONLY_TEXT_KEY);
        else if (watchedSettings is { WriteFailing: true }) text = Translate(SETTINGS_NOT_SAVED_TITLE_KEY) + "\n" + Translate(SETTINGS_NOT_SAVED_TEXT_KEY);
        if (readOnlyNotice.IsAlive() && readOnlyNotice.label?.Text == text) return;
        if (readOnlyNotice.IsAlive()) World.Current.Destroy(readOnlyNotice.SceneObject);
        readOnlyNotice = text == null ? null : DataFolderNotice.Show(SceneObject, text);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (watchedSettings != null) watchedSettings.WriteFailingChanged -= OnSettingsWriteFailingChanged;
        watchedSettings = null;
    }

    /// <summary>Tells the player, once, that the stored progress could not be read, that this is a new start, and that the file was kept.</summary>
    private void ShowSaveNotReadNotice()
    {
        var below = readOnlyNotice.IsAlive() ? 1 : 0;
        DataFolderNotice.Show(SceneObject, Translate(SAVE_NOT_READ_TITLE_KEY) + "\n" + Translate(SAVE_NOT_READ_TEXT_KEY), closable: true, below);
    }

    private string Translate(string key) => localization.IsAlive() ? localization.Get(key) : key;

    private IEnumerator InitAsyncQuorManager()
    {
        // Step 0: the content loader puts the documents in place and stores them here.
        if (isReady) yield break;
        if (externalDataController.IsAlive() && EngineServices.HasPaths)
            yield return StartRoutine(externalDataController.InitComponent());
        StartupRecord.Add("externalDataController.InitComponent");
        if (EngineServices.HasPaths) global::Debug.Log("[QuorManager] " + ContentStartup.Summary(this));

        // Step 1.
        CheckTimeAntiCheating();
        memoryCard?.InitComponent(currentCloudSaveGame);
        if (memoryCard is { storedDocumentNotRead: true }) ShowSaveNotReadNotice();
        v7LAAudiosManager?.InitComponent();
        StartupRecord.Add("v7LAAudiosManager.InitComponent");
        rewardController?.InitComponent();
        itemController?.InitComponent();
        healthController?.InitComponent();
        currencyController?.InitComponent();
        tutorialsManager?.InitComponent();
        tipsController?.InitComponent();
        tutorialsItemsGenerator?.InitComponent();
        promotionsController?.Initcomponent();
        eventsController?.InitComponent();
        LoadAtlas();
        StartupRecord.Add("LoadAtlas");
        colorTypes = ResourceLibrary.Load<ColorsAsset>(COLOR_TYPE_PATH) ?? ColorsAsset.CreateShipped();
        tileTypeAsset = ResourceLibrary.Load<TileTypeAsset>(TILE_TYPE_PATH) ?? TileTypeAsset.CreateShipped();
        paymentsManager?.InitComponent();
        if (atlasLoader.IsAlive() && SceneObject.Transform.ChildCount > 0)
            atlasLoader.SceneObject.Transform.SetParent(SceneObject.Transform.GetChild(0), false);
        if (externalDataController.IsAlive()) yield return StartRoutine(externalDataController.WaitForData());
        StartupRecord.Add("externalDataController.WaitForData");

        // Step 2.
        memoryCard?.LoadInitialData();
        FTUEController?.InitComponent();
        MasterSoundManager.Instance?.Init();
        StartupRecord.Add("MasterSoundManager.Init");
        missionsManager?.InitComponent();
        UpdateLoadingImageBackgroud(true);
        sceneManager?.InitComponent();
        achievementController?.InitComponent();
        localNotificationsManager?.InitComponent();
        apteligentController?.InitComponent();
        StartRoutine(CheckReady());
        EngineServices.Settings.SetString(APP_VERSION_KEY, EngineServices.HasPaths ? EngineServices.Paths.AppVersion : "");
        EngineServices.Settings.Save();
        memoryCard?.user.AddBoot();
        StartupRecord.Add("User.AddBoot");
        SaveGame(false);
        StartupRecord.Add("SaveGame");
        CheckPengingAchievements();
        CheckLogo();
    }

    private IEnumerator CheckReady()
    {
        while (!IsSystemReady())
        {
            global::Debug.Log("CHECK READY");
            yield return null;
        }
        isReady = true;
        Action? handlers;
        lock (readyLock) handlers = onQuorManagerReady;
        handlers?.Invoke();
    }

    public bool IsSystemReady() =>
        externalDataController != null && externalDataController.externalDataReady && gameLevels != null && configuration != null;

    private int heldSaves;
    private bool heldSaveAsked, heldSaveForced;

    /// <summary>
    /// Makes changes that belong together and writes them in one write of the save game: the write requests made
    /// while they run are held, and one write follows when any was made.
    /// </summary>
    public void SaveOnce(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        heldSaves++;
        try
        {
            changes();
        }
        finally
        {
            heldSaves--;
        }
        if (heldSaves > 0 || !heldSaveAsked) return;
        var force = heldSaveForced;
        heldSaveAsked = false;
        heldSaveForced = false;
        SaveGame(force);
    }

    /// <summary>Asks the save game to write itself; requests made in the splash and home scenes write nothing.</summary>
    public void SaveGame(bool force, Action<bool>? onSaveGame = null)
    {
        if (heldSaves > 0)
        {
            heldSaveAsked = true;
            heldSaveForced |= force;
            return;
        }
        var active = World.Current.Scenes.ActiveScene.Name;
        if (!force && (active == SPLASH_SCENE || active == MAIN_SCENE))
        {
            global::Debug.Log("Saved disabled in splash and main scenes for Android platform at least force is true");
            return;
        }
        // A data folder that cannot be written keeps the save game in memory; the player was told at start-up.
        if (EngineServices.ReadOnlyData) return;
        memoryCard?.SaveGame(null);
    }

    /// <summary>Keeps the catalogue and registers each of its chapters' headers, replacing same-named entries.</summary>
    public void SetGameLevels(Dict gameLevels)
    {
        this.gameLevels = gameLevels;
        foreach (var name in LevelDataController.GetChaptersName(gameLevels))
            gameChapters[name] = LevelDataController.GetPlanetInfo(gameLevels, name);
    }

    /// <summary>Merges an event document's chapters into the catalogue and registers its first chapter as an event chapter.</summary>
    public void SetEventLevels(Dict eventLevels)
    {
        var names = LevelDataController.GetChaptersName(eventLevels);
        if (names.Count > 1) Debug.LogError("Should be only one chapter in an Event, please check the event: " + names[0]);
        else if (names.Count == 0) Debug.LogError("Should be at least one chapter in an Event");
        gameLevels ??= new Dict(StringComparer.Ordinal) { ["version"] = 0, ["chapter"] = new Dict(StringComparer.Ordinal) };
        LevelDataController.AddEventToFather(gameLevels, eventLevels);
        if (names.Count > 0) gameChapters[names[0]] = LevelDataController.GetEventInfo(gameLevels, names[0]);
    }

    /// <summary>Switches the trusted clock to the device clock when either switch asks for it.</summary>
    private void CheckTimeAntiCheating()
    {
        var configured = configuration?.settings?.IsEnableTimeCheating() ?? false;
        if (configured || enableTimeCheating) EngineServices.Clock.FollowDeviceClock = true;
    }

    private void LoadAtlas()
    {
        if (ResourceLibrary.LoadTemplate(ATLAS_LOADER_TEMPLATE) is { } template)
            atlasLoader = World.Current.Instantiate(template).Get<AtlasLoader>() ?? atlasLoader;
        else if (!atlasLoader.IsAlive())
            atlasLoader = new SceneObject("AtlasLoader").Add<AtlasLoader>();
        if (atlasLoader.IsAlive()) atlasLoader.customSprites = BuiltInCustomAtlas();
    }

    /// <summary>The sprites of the custom atlas holder built in (the object "Custom_Game_Atlas"); none are painted yet.</summary>
    private static Sprite?[] BuiltInCustomAtlas() => CustomAtlasGameLoader.BuiltIn();

    /// <summary>The custom game atlas of the current map. There are no map bundles yet, so the built-in one is used.</summary>
    public void UpdateAtlas()
    {
        var map = QuorMemoryCard.CurrentMap.ToLowerInvariant();
        if (map == ORVESSALEVEL0_MAP.ToLowerInvariant()) return;
        if (atlasLoader.IsAlive()) atlasLoader.customSprites = BuiltInCustomAtlas();
        currentBundleCustomAtlas = "";
    }

    /// <summary>The image of the next loading screen: the generic one, or the current map's built-in image.</summary>
    public void UpdateLoadingImageBackgroud(bool forceGeneric)
    {
        if (forceGeneric)
        {
            SetGenericLoadingImage();
            return;
        }
        var map = QuorMemoryCard.CurrentMap;
        if (map.ToLowerInvariant() == ORVESSALEVEL0_MAP.ToLowerInvariant()) return;
        var imageName = map + LOADING_IMAGE_MAP_POSTFIX;
        if (imageName == currentLoadingSpriteName) return;
        // No loading-image bundles exist on this platform: every map image is built in.
        if (ResourceLibrary.Load<Sprite>(imageName) is { } sprite)
        {
            loadingSprite = sprite;
            currentLoadingSpriteName = imageName;
        }
        else SetGenericLoadingImage();
    }

    private void SetGenericLoadingImage()
    {
        loadingSprite = ResourceLibrary.Load<Sprite>(LOADING_DEFAULT_IMAGE);
        currentBundleLoadingSprite = LOADING_DEFAULT_BUNDLE;
        currentLoadingSpriteName = LOADING_DEFAULT_IMAGE;
    }

    /// <summary>The once-per-installation check of achievements earned before achievements were reported.</summary>
    private void CheckPengingAchievements()
    {
        var settings = EngineServices.Settings;
        if (settings.HasKey(AchievementController.NOT_NOTIFIED_ACHIEVEMENTS_SEARCH)) return;
        if (achievementController.IsAlive())
        {
            var progression = memoryCard?.planetProgression;
            if (progression?.FarthestLevelFinished(ORVESSA_MAP, CORE_MEMORY_KEY) >= 54)
                achievementController.LaunchNewAchievement(ORVESSA_MAP, AchievementController.AchievementsTypes.Map);
            if (progression?.FarthestLevelFinished(VELMORAN_MAP, CORE_MEMORY_KEY) >= 59)
                achievementController.LaunchNewAchievement(VELMORAN_MAP, AchievementController.AchievementsTypes.Map);
            if (missionsManager.IsAlive())
            {
                foreach (var (chapter, name, key) in MaxLevelCharacters)
                    if (missionsManager.GetCharacter(chapter, name)?.GetIsInMaxLevel() == true)
                        achievementController.LaunchNewAchievement(key, AchievementController.AchievementsTypes.LevelMax);
            }
        }
        settings.SetInt(AchievementController.NOT_NOTIFIED_ACHIEVEMENTS_SEARCH, 1);
    }

    private static readonly (string Chapter, string Name, string Key)[] MaxLevelCharacters =
    {
        (ORVESSA_MAP, "Sovri", "Sovri"), (ORVESSA_MAP, "Vorbul", "Vorbul"),
        (VELMORAN_MAP, "Tavrik Gesmet", "TavrikGesmet_Old"), (VELMORAN_MAP, "Ilvara", "IlvaraTessaru"),
    };

    /// <summary>Queues the logo bundle of the player's language when it is not English and not cached.</summary>
    private void CheckLogo()
    {
        if (!localization.IsAlive()) return;
        if (string.IsNullOrEmpty(localization.systemLanguage)) localization.UpdateLanguage();
        var bundle = "textures/logos/" + localization.systemLanguage.ToLowerInvariant();
        var bundles = externalDataController.IsAlive() ? externalDataController.bundlesController : null;
        if (bundles == null || bundles.IsBundleDownloaded(bundle)) return;
        if (localization.systemLanguage != "English") bundles.LoadSingleBundle(bundle);
    }
}
