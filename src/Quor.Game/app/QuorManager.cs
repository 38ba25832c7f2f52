using Core.Json;
using Core.Json.Levels;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace QuorCasual.AppManager;

// Minimal for now: only the members the foundation and the content loader reach; the application manager replaces it.
public sealed class QuorManager : PersistentSingleton<QuorManager>
{
    public Localization? localization;
    public ExternalDataController? externalDataController;

    // ---- Content: the documents the content loader delivers ----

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

    public static string EVENTS_PERSISTENT_FULL_PATH => PersistentFolders.EVENTS_PERSISTENT_FULL_PATH;
    public static string JSON_PERSISTENT_FULL_PATH => PersistentFolders.JSON_PERSISTENT_FULL_PATH;
    public static string MISSIONS_PERSISTENT_FULL_PATH => PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH;
    public static string LEVELS_PERSISTENT_FULL_PATH => PersistentFolders.LEVELS_PERSISTENT_FULL_PATH;
    public static string TRANSLATION_PERSISTENT_FULL_PATH => PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH;
    public static string TEMP_PERSISTENT_FULL_PATH => PersistentFolders.TEMP_PERSISTENT_FULL_PATH;

    /// <summary>The level catalogue in force with the event chapters merged in; null until the content loader stores it.</summary>
    public Dict? gameLevels;
    /// <summary>Chapter name to its header record (planet or event chapter).</summary>
    public Dictionary<string, AbstractChapter> gameChapters = new(StringComparer.Ordinal);
    /// <summary>The configuration in force; null until the content loader stores it.</summary>
    public DataConf? configuration;
    public AtlasLoader? atlasLoader;
    public ColorsAsset? colorTypes;

    public bool IsSystemReady() =>
        externalDataController != null && externalDataController.externalDataReady && gameLevels != null && configuration != null;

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

    /// <summary>Asks the save game to write itself; there is no save game yet, so nothing is written.</summary>
    public void SaveGame(bool force, Action<bool>? onSaveGame = null) { }
}
