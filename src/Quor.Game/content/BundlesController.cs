using Core.Json;
using Quor.Engine.Json;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The content loader's state and its upkeep of the persistent folders: the clearing step that reinstalls the
/// built-in documents after an application update, and the installation of event documents from their archive.
/// The save game in the Json folder is never touched.
/// </summary>
public sealed partial class BundlesController : Component
{
    public const string EVENTS_ARCHIVE = "events.zip";
    public const string EVENTS_EXTRACTION_FOLDER = "eventsTemp/";
    public const string RESOURCES_LEVELS_FILE = "Json/Levels";
    public const string RESOURCES_MISSIONS_FILE = "Json/Missions";
    public const string levelsFileName = "Levels.json";
    public const string missionsFileName = "Missions.json";
    public const string configurationFileName = DataConf.CONFIGURATION_FILE_NAME;
    /// <summary>The bundle folder of an outside content source.</summary>
    public const string BUNDLES_FOLDER_ONLINE = "Bundles/";

    /// <summary>The engine's asset-bundle cache expiry in normal running: 150 days in seconds.</summary>
    public int expirationDelay = 12960000;

    private static readonly Color cyan = new(0f, 1f, 1f);

    private static ISettingsStore Store => EngineServices.Settings;

    /// <summary>
    /// Reinstalls the built-in documents, removes the event documents and translations, and marks every chapter
    /// archive outdated. The missions and translations version keys are deleted too, so the content folder's copies
    /// of those documents are fetched again instead of the built-in missions document being kept.
    /// </summary>
    public void ClearPreviousData()
    {
        Debug.Log("[Clearing Previous Data]", cyan, Debug.Priority.Critical);
        ClearEvents();
        ClearLevels();
        ClearMissions();
        ClearTranslations();
        Store.DeleteKey(MISSIONS_VERSION);
        Store.DeleteKey(TRANSLATIONS_VERSION);
        Store.Save();
    }

    public void ClearEvents()
    {
        var folder = PersistentFolders.EVENTS_PERSISTENT_FULL_PATH;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                Store.DeleteKey(name + PersistentFolders.EVENT_VARIATION_POSTFIX);
                Store.DeleteKey(name + PersistentFolders.LEVELS_POSTFIX);
            }
            Directory.Delete(folder, recursive: true);
        }
        Store.DeleteKey(PersistentFolders.EVENT_VERSION);
        Store.Save();
    }

    /// <summary>
    /// Installs the built-in catalogue and configuration and sets every existing chapter key of the built-in
    /// progression to 0 (keys that do not exist stay absent). A missing built-in document leaves its copy as it was.
    /// </summary>
    public void ClearLevels()
    {
        var json = PersistentFolders.JSON_PERSISTENT_FULL_PATH;
        if (BuiltInResources.LoadText(RESOURCES_LEVELS_FILE) is { } levels)
            ExternalDataController.SaveDataInPath(json, levelsFileName, levels, false);
        var configurationText = BuiltInResources.LoadText(DataConf.RESOURCES_CONFIGURATION_FILE);
        if (configurationText == null) return;
        ExternalDataController.SaveDataInPath(json, configurationFileName, configurationText, false);
        Configuration configuration;
        try
        {
            configuration = DataConf.Parse(configurationText);
        }
        catch (DocumentException e)
        {
            Debug.LogError("[BundlesController] ClearLevels: the built-in configuration does not read: " + e.Message);
            return;
        }
        if (configuration.progression?.chapterSettings == null) return;
        foreach (var chapter in configuration.progression.chapterSettings)
        {
            var key = chapter.name + PersistentFolders.LEVELS_POSTFIX;
            if (!Store.HasKey(key)) continue;
            Debug.Log("[BundlesController] Reset " + key, cyan, Debug.Priority.Important);
            Store.SetInt(key, 0);
        }
    }

    public void ClearMissions()
    {
        if (BuiltInResources.LoadText(RESOURCES_MISSIONS_FILE) is { } missions)
            ExternalDataController.SaveDataInPath(PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH, missionsFileName, missions, false);
    }

    public void ClearTranslations()
    {
        var folder = PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Installs the event documents of "events.zip" in the temporary folder: every "*.json" directly in the
    /// archive's top level replaces its copy in the Events folder (with <paramref name="onlyMissing"/>, only those the
    /// folder lacks are installed); documents in sub-folders are not installed, and event documents the archive lacks
    /// stay. A damaged archive throws to the caller.
    /// </summary>
    public void SaveEventsFiles(bool onlyMissing = false)
    {
        var temp = PersistentFolders.TEMP_PERSISTENT_FULL_PATH;
        var extraction = temp + EVENTS_EXTRACTION_FOLDER;
        if (Directory.Exists(extraction)) Directory.Delete(extraction, recursive: true);
        Directory.CreateDirectory(extraction);
        ZipUtility.ExtractZipFile(temp + EVENTS_ARCHIVE, null, extraction);
        var events = PersistentFolders.EVENTS_PERSISTENT_FULL_PATH;
        Directory.CreateDirectory(events);
        foreach (var file in Directory.GetFiles(extraction, "*.json", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(file);
            if (onlyMissing && File.Exists(events + name)) continue;
            ExternalDataController.SaveDataInPath(events, name, ExternalDataController.LoadDataInPath(extraction, name, false), false);
        }
    }

    /// <summary>Marks every bundle of the built-in configuration's chapter lists as not cached.</summary>
    public void ClearBundles()
    {
        var text = BuiltInResources.LoadText(DataConf.RESOURCES_CONFIGURATION_FILE);
        if (text == null) return;
        Configuration configuration;
        try
        {
            configuration = DataConf.Parse(text);
        }
        catch (DocumentException e)
        {
            Debug.LogError("[BundlesController] ClearBundles: the built-in configuration does not read: " + e.Message);
            return;
        }
        if (configuration.assetBundles?.bundlesPerPlanets != null)
            foreach (var chapter in configuration.assetBundles.bundlesPerPlanets)
                if (chapter.bundlesNeeded != null)
                    foreach (var bundle in chapter.bundlesNeeded) Store.SetInt(bundle, 0);
        Store.Save();
    }
}
