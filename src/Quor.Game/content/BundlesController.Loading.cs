using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets.Bundles;
using Quor.Engine.Diagnostics;
using Quor.Engine.Json;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The loading of the documents at start-up, by their version rules: the persistent copy wins unless the content
/// folder's copy has a higher version (configuration, level catalogue) or was never fetched (event documents,
/// missions, translations, chapter archives); the built-in copies are installed when the application version
/// changes or a persistent copy does not read. After 10 s the persistent documents are applied, once the local
/// check has read them; should even that not report within <see cref="HARD_TIMEOUT"/>, the built-in documents are.
/// </summary>
public sealed partial class BundlesController
{
    public const float MAX_TIMEOUT = 10.0f;
    /// <summary>The longest start-up wait of all: past it, the built-in documents are applied whatever is still running.</summary>
    public const float HARD_TIMEOUT = 30.0f;
    public const string EVENT_VERSION = "Events_Version";
    public const string MISSIONS_VERSION = "Missions_Json_Version";
    public const string TRANSLATIONS_VERSION = "Translations_Json_Version";
    public const string TRANSLATION_FILE_NAME = "translations.csv";
    public const string RESOURCES_TRANSLATION_FILE = "Localization/translations";
    public const string ORVESSA_LEVELS_ARCHIVE = "orvessaLevels.zip";
    public const string ORVESSA_LEVEL0_LEVELS_ARCHIVE = "orvessaLevel0Levels.zip";
    private const int EXPECTED_VERSION = 1;

    public string url = "";
    public bool isInternal;
    public float timeOut;
    public bool configurationLoaded;
    public bool localConfigurationLoaded;
    public Configuration? localConfiguration;
    public Dict? localLevels;
    public bool downloadIsRequested;
    public bool isConnected;
    public bool tryToConnect;
    public bool isDownloadingLevel;

    private bool fallbackApplied;
    private readonly Queue<(string Chapter, Action<bool>? Callback)> levelRequests = new();

    private static readonly Color red = new(1f, 0f, 0f);

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private ExternalDataController Loader => SceneObject.Get<ExternalDataController>() ?? SceneObject.Add<ExternalDataController>();

    /// <summary>The crash reporter's trail: breadcrumbs are log lines.</summary>
    private static void Breadcrumb(string text) => Debug.Log(text);

    // ---- Start-up ----

    public IEnumerator InitComponent(string url)
    {
        this.url = url;
        isInternal = true;
        timeOut = 0f;
        configurationLoaded = false;
        fallbackApplied = false;
        var loading = StartRoutine(LoadConfigurationAndLevels());
        while (!(configurationLoaded && localConfigurationLoaded))
        {
            timeOut += GameTime.UnscaledDelta;
            if (!fallbackApplied && timeOut > MAX_TIMEOUT && localConfigurationLoaded)
            {
                fallbackApplied = true;
                Breadcrumb("[Bundles Controller] Time Out Load Configurations and Levels");
                Debug.LogError("TIME OUT LoadConfiguration");
                loading.Stop();
                LoadLocalData();
                configurationLoaded = true;
            }
            else if (timeOut > HARD_TIMEOUT)
            {
                Debug.LogError("TIME OUT LoadConfiguration: the stored documents were not read in " + HARD_TIMEOUT + " s; using the built-in documents");
                loading.Stop();
                ApplyBuiltInDocuments();
                localConfigurationLoaded = true;
                configurationLoaded = true;
            }
            if (configurationLoaded && localConfigurationLoaded) break;
            yield return null;
        }
    }

    private IEnumerator LoadConfigurationAndLevels()
    {
        if (EngineServices.ReadOnlyData)
        {
            LoadWithoutWriting();
            yield break;
        }
        var temp = PersistentFolders.TEMP_PERSISTENT_FULL_PATH;
        try
        {
            PersistentFolders.SetAsideLinkedFolders(PersistentFolders.PersistentDataPath);
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
            Directory.CreateDirectory(temp);
            Directory.CreateDirectory(PersistentFolders.JSON_PERSISTENT_FULL_PATH);
            Directory.CreateDirectory(PersistentFolders.LEVELS_PERSISTENT_FULL_PATH);
            Directory.CreateDirectory(PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH);
            DeleteLeftoverSideFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[BundlesController] The data folder's content folders cannot be prepared (" + e.Message + "); the stored and built-in documents are read as they are");
            LoadWithoutWriting();
            yield break;
        }

        yield return StartRoutine(CheckLocalFiles((configuration, levels) =>
        {
            localConfiguration = configuration;
            localLevels = levels;
            localConfigurationLoaded = true;
        }));
        yield return StartRoutine(CheckOnlineFiles(localConfiguration, localLevels));
        yield return StartRoutine(CheckTranslations());
        LoadEventDocuments();
        ReplayBundleRequest();
        configurationLoaded = true;
    }

    /// <summary>Bundles asked for before the configuration was in place are fetched now that it is.</summary>
    private void ReplayBundleRequest()
    {
        if (!downloadIsRequested) return;
        downloadIsRequested = false;
        LoadBundles(null);
    }

    /// <summary>
    /// Every "*.json" of the Events folder handed to the manager (documents in sub-folders are never installed, so
    /// none is read). One that does not read, holds a level that does not read or lacks a chapter or a level of the
    /// content's copy is set aside and that copy installed in its place; one that has no such copy ends the pass (logged).
    /// </summary>
    private static void LoadEventDocuments()
    {
        var folder = PersistentFolders.EVENTS_PERSISTENT_FULL_PATH;
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            try
            {
                var original = new Lazy<string?>(() => OriginalEventDocument(name));
                var tree = (DocumentNames.IsSafeSegment(name) ? StoredDocuments.Load(folder + name, ExternalDataController.MAX_DOCUMENT_BYTES, text => ReadEventDocument(text, original.Value), () => original.Value) : null)
                    ?? throw new DocumentException("the event document is empty", "");
                Manager?.SetEventLevels(tree);
                Debug.Log("[BundlesController] Event document " + Path.GetFileName(file) + " loaded");
            }
            catch (DocumentException e)
            {
                Debug.LogError("Error loading Events: " + Path.GetFileName(file) + ": " + e.Message);
                return;
            }
        }
    }

    /// <summary>
    /// An event document: an object of the catalogue's shape holding at least one chapter, whose every level reads
    /// and which has every chapter and level of <paramref name="original"/> (the copy it is installed from); throws
    /// <see cref="DocumentException"/> when not.
    /// </summary>
    private static Dict ReadEventDocument(string text, string? original)
    {
        var tree = JsonTree.ParseObject(text) ?? throw new DocumentException("the event document is empty", "");
        LevelDataController.CheckEventDocument(tree, ParsedOrNone(original));
        if (LevelDataController.GetChaptersName(tree).Count == 0) throw new DocumentException("the event document holds no chapter", LevelDataController.CHAPTER_KEY);
        return tree;
    }

    /// <summary>The content's copy of a document as a tree to check a stored copy against; none when there is none or it does not read.</summary>
    private static Dict? ParsedOrNone(string? text)
    {
        if (text == null) return null;
        try
        {
            return JsonTree.ParseObject(text);
        }
        catch (DocumentException)
        {
            return null;
        }
    }

    /// <summary>The built-in level catalogue, the copy the stored one is installed from; none when it does not read.</summary>
    private static Dict? OriginalCatalogue() => ParsedOrNone(BuiltInResources.LoadText(QuorManager.RESOURCES_LEVELS_FILE));

    /// <summary>The copy an event document is installed from: the content folder's event archive, else the built-in one.</summary>
    private static string? OriginalEventDocument(string name) =>
        ContentArchives.ReadDocument(QuorManager.EVENTS_FOLDER_ONLINE + EVENTS_ARCHIVE, name) ?? ContentArchives.ReadDocument(EVENTS_ARCHIVE, name);

    private IEnumerator Fetch(string address, Action<byte[]?> onDone)
    {
        byte[]? result = null;
        yield return StartRoutine(Loader.DownloadFile(address, true, (bytes, error) => result = error ? null : bytes));
        onDone(result);
    }

    private string BuiltInArchiveAddress(string name) => url.TrimEnd('/') + "/" + name;

    private IEnumerator CheckLocalFiles(Action<Configuration?, Dict?> callback)
    {
        var store = Store;
        var appVersion = EngineServices.Paths.AppVersion;
        if (store.GetString(QuorManager.APP_VERSION_KEY) != appVersion)
        {
            Breadcrumb("[Check Local Files] New version, cleaning data");
            ClearPreviousData();
        }

        if (!TryReadLocal(out var configuration, out var levels, out var error))
        {
            Breadcrumb("[Check Local Files] Error loading local files");
            Debug.LogError("[Check Local Files] Error loading local files: " + error);
            ClearPreviousData();
            if (!TryReadLocal(out configuration, out levels, out error))
                Debug.LogError("[Check Local Files] The built-in documents do not read either: " + error);
        }

        // A chapter whose install was cut off (no completed folder) is installed again.
        if (!IsChapterInstalled(QuorManager.ORVESSA_MAP))
        {
            Breadcrumb("[Check Local Files] Restoring Orvessa Levels");
            yield return StartRoutine(RestoreChapterArchive(ORVESSA_LEVELS_ARCHIVE, QuorManager.ORVESSA_MAP));
        }
        if (!IsChapterInstalled(QuorManager.ORVESSALEVEL0_MAP))
        {
            Breadcrumb("[Check Local Files] Restoring Orvessa Level 0 Level");
            yield return StartRoutine(RestoreChapterArchive(ORVESSA_LEVEL0_LEVELS_ARCHIVE, QuorManager.ORVESSALEVEL0_MAP));
        }
        // A missing Events folder is installed whole; a missing event document alone is installed by itself.
        var eventsMissing = !Directory.Exists(PersistentFolders.EVENTS_PERSISTENT_FULL_PATH);
        var missing = eventsMissing ? null : MissingEventDocument();
        if (missing != null) EngineLog.Error("[Content] The stored " + PersistentFolders.EVENTS_FOLDER + "/" + missing + " is missing; the content's copy is installed in its place");
        if (eventsMissing || missing != null)
        {
            Breadcrumb("[Check Local Files] Restoring events files");
            byte[]? bytes = null;
            yield return StartRoutine(Fetch(BuiltInArchiveAddress(EVENTS_ARCHIVE), b => bytes = b));
            if (bytes != null && InstallEvents(bytes, onlyMissing: !eventsMissing) && eventsMissing) store.SetInt(EVENT_VERSION, EXPECTED_VERSION);
        }
        // The first two chapters come with the application: with no record of them yet, their layouts count as current,
        // so the chapter step does not fetch them again while their folders are whole.
        if (!store.HasKey(QuorManager.ORVESSA_MAP + PersistentFolders.LEVELS_POSTFIX))
        {
            store.SetInt(QuorManager.ORVESSA_MAP + PersistentFolders.LEVELS_POSTFIX, EXPECTED_VERSION);
            store.SetInt(QuorManager.ORVESSALEVEL0_MAP + PersistentFolders.LEVELS_POSTFIX, EXPECTED_VERSION);
        }
        store.Save();
        callback(configuration, levels);
    }

    /// <summary>The first event document of the built-in event archive that the Events folder lacks; none when it lacks none.</summary>
    private static string? MissingEventDocument()
    {
        foreach (var name in ContentArchives.TopDocuments(EVENTS_ARCHIVE))
            if (!File.Exists(PersistentFolders.EVENTS_PERSISTENT_FULL_PATH + name) && !Directory.Exists(PersistentFolders.EVENTS_PERSISTENT_FULL_PATH + name)) return name;
        return null;
    }

    private static bool TryReadLocal(out Configuration? configuration, out Dict? levels, out string? error)
    {
        configuration = null;
        levels = null;
        var json = PersistentFolders.JSON_PERSISTENT_FULL_PATH;
        var reading = configurationFileName;
        try
        {
            configuration = DataConf.Parse(ExternalDataController.LoadDataInPath(json, configurationFileName, false));
            reading = levelsFileName;
            levels = JsonTree.ParseObject(ExternalDataController.LoadDataInPath(json, levelsFileName, false))
                ?? throw new DocumentException("the level catalogue is empty", "");
            LevelDataController.CheckCatalogue(levels, OriginalCatalogue(), new DataConf(configuration));
            error = null;
            return true;
        }
        catch (DocumentException e)
        {
            configuration = null;
            levels = null;
            error = reading + ": " + e.Message;
            StoredDocuments.SetAside(json + reading, e.Message);
            return false;
        }
    }

    /// <summary>Removes the side files of document writes that a kill cut off in an earlier run, from every folder of documents.</summary>
    private static void DeleteLeftoverSideFiles()
    {
        AtomicFile.DeleteLeftoversIn(PersistentFolders.JSON_PERSISTENT_FULL_PATH);
        AtomicFile.DeleteLeftoversIn(PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH);
        AtomicFile.DeleteLeftoversIn(PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH);
        AtomicFile.DeleteLeftoversIn(PersistentFolders.EVENTS_PERSISTENT_FULL_PATH);
        if (!Directory.Exists(PersistentFolders.LEVELS_PERSISTENT_FULL_PATH)) return;
        foreach (var chapter in Directory.EnumerateDirectories(PersistentFolders.LEVELS_PERSISTENT_FULL_PATH)) AtomicFile.DeleteLeftoversIn(chapter);
    }

    private IEnumerator RestoreChapterArchive(string archive, string chapter)
    {
        byte[]? bytes = null;
        yield return StartRoutine(Fetch(BuiltInArchiveAddress(archive), b => bytes = b));
        if (bytes != null && ExtractChapter(bytes, archive, chapter)) Store.SetInt(chapter + PersistentFolders.LEVELS_POSTFIX, 1);
    }

    /// <summary>The file written last into a chapter's layout folder: a folder without it was never completely installed.</summary>
    public const string INSTALLED_MARKER = ".installed";

    /// <summary>True when the chapter's layout folder is in place and was completely installed.</summary>
    public static bool IsChapterInstalled(string chapter) =>
        DocumentNames.IsSafeSegment(chapter) && File.Exists(PersistentFolders.ChapterLevelsFolder(chapter) + INSTALLED_MARKER);

    /// <summary>
    /// Installs a chapter's layout archive: it is extracted into a side folder of the temporary folder, marked
    /// complete, and only then moved in place of the chapter's folder, so a cut-off install leaves either the old
    /// folder or none, never a half-written one. False (logged) when it fails.
    /// </summary>
    private static bool ExtractChapter(byte[] bytes, string archiveName, string chapter)
    {
        var temp = PersistentFolders.TEMP_PERSISTENT_FULL_PATH;
        var id = Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..12];
        var archive = temp + id + "-" + archiveName;
        var side = temp + "install-" + id;
        var old = temp + "replaced-" + id;
        try
        {
            var folder = PersistentFolders.ChapterLevelsFolder(chapter).TrimEnd('/');
            Directory.CreateDirectory(temp);
            File.WriteAllBytes(archive, bytes);
            var result = ZipUtility.ExtractZipFile(archive, null, side);
            File.WriteAllText(Path.Combine(side, INSTALLED_MARKER), archiveName);
            Directory.CreateDirectory(PersistentFolders.LEVELS_PERSISTENT_FULL_PATH);
            if (Directory.Exists(folder)) Directory.Move(folder, old);
            Directory.Move(side, folder);
            Debug.Log("[BundlesController] Layouts of " + chapter + ": " + result.FilesExtracted + " documents");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("[BundlesController] The layouts of " + chapter + " could not be installed: " + e.Message);
            return false;
        }
        finally
        {
            TryDelete(archive);
            TryDeleteFolder(side);
            TryDeleteFolder(old);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary folder is emptied at the next start-up.
        }
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary folder is emptied at the next start-up.
        }
    }

    private bool InstallEvents(byte[] bytes, bool onlyMissing = false)
    {
        try
        {
            var temp = PersistentFolders.TEMP_PERSISTENT_FULL_PATH;
            Directory.CreateDirectory(temp);
            File.WriteAllBytes(temp + EVENTS_ARCHIVE, bytes);
            SaveEventsFiles(onlyMissing);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("[BundlesController] The event documents could not be installed: " + e.Message);
            return false;
        }
    }

    private IEnumerator CheckOnlineFiles(Configuration? localConfiguration, Dict? localLevels)
    {
        var manager = Manager;
        var json = PersistentFolders.JSON_PERSISTENT_FULL_PATH;
        var temp = PersistentFolders.TEMP_PERSISTENT_FULL_PATH;

        byte[]? bytes = null;
        yield return StartRoutine(Fetch(url + QuorManager.JSON_FOLDER_ONLINE + configurationFileName, b => bytes = b));
        Configuration? fetched = null;
        string? fetchedText = null;
        if (bytes != null)
        {
            try
            {
                ExternalDataController.SaveDataInPath(temp, configurationFileName, Encoding.UTF8.GetString(bytes), false);
                fetchedText = ExternalDataController.LoadDataInPath(temp, configurationFileName, false);
                fetched = DataConf.Parse(fetchedText);
            }
            catch (DocumentException e)
            {
                Debug.LogError("[BundlesController] The content folder's configuration does not read: " + e.Message);
            }
        }
        if (fetched != null && (localConfiguration == null || localConfiguration.version < fetched.version))
        {
            Debug.Log("Updated Configuration to version: " + fetched.version);
            ExternalDataController.SaveDataInPath(json, configurationFileName, fetchedText!, false);
            if (manager != null) manager.configuration = new DataConf(fetched);
        }
        else if (localConfiguration != null)
        {
            Debug.Log("Keep Configuration in version: " + localConfiguration.version);
            if (manager != null) manager.configuration = new DataConf(localConfiguration);
        }

        bytes = null;
        yield return StartRoutine(Fetch(url + QuorManager.JSON_FOLDER_ONLINE + levelsFileName, b => bytes = b));
        Dict? fetchedLevels = null;
        if (bytes != null)
        {
            try
            {
                ExternalDataController.SaveDataInPath(temp, levelsFileName, Encoding.UTF8.GetString(bytes), false);
                fetchedText = ExternalDataController.LoadDataInPath(temp, levelsFileName, false);
                fetchedLevels = JsonTree.ParseObject(fetchedText);
                if (fetchedLevels != null) LevelDataController.CheckShape(fetchedLevels);
            }
            catch (DocumentException e)
            {
                Debug.LogError("[BundlesController] The content folder's level catalogue does not read: " + e.Message);
                fetchedLevels = null;
            }
        }
        if (fetchedLevels != null && (localLevels == null || LevelDataController.Version(localLevels) < LevelDataController.Version(fetchedLevels)))
        {
            ExternalDataController.SaveDataInPath(json, levelsFileName, fetchedText!, false);
            Debug.Log("Updated Game Levels to version: " + LevelDataController.Version(fetchedLevels));
            manager?.SetGameLevels(fetchedLevels);
            // After the time-out fallback the event documents were merged into the old catalogue; merge them again.
            if (fallbackApplied) LoadEventDocuments();
        }
        else if (localLevels != null)
        {
            Debug.Log("Keep Game Levels in version: " + LevelDataController.Version(localLevels));
            manager?.SetGameLevels(localLevels);
        }

        var store = Store;
        if (store.GetInt(EVENT_VERSION) != EXPECTED_VERSION)
        {
            bytes = null;
            yield return StartRoutine(Fetch(url + QuorManager.EVENTS_FOLDER_ONLINE + EVENTS_ARCHIVE, b => bytes = b));
            if (bytes == null) Debug.LogError("Not Event file in Events");
            else if (InstallEvents(bytes)) store.SetInt(EVENT_VERSION, EXPECTED_VERSION);
        }

        if (store.GetInt(MISSIONS_VERSION) != EXPECTED_VERSION)
        {
            bytes = null;
            yield return StartRoutine(Fetch(url + QuorManager.MISSIONS_FOLDER_ONLINE + missionsFileName, b => bytes = b));
            // Until the content folder ships one, the missions code reads the built-in document; the next start asks again.
            if (bytes == null) Debug.LogWarning("[BundlesController] The missions document is not in the content folder");
            else
            {
                var missions = PersistentFolders.MISSIONS_PERSISTENT_FULL_PATH;
                Directory.CreateDirectory(missions);
                ExternalDataController.SaveDataInPath(temp, missionsFileName, Encoding.UTF8.GetString(bytes), false);
                if (ExternalDataController.SaveDataInPath(missions, missionsFileName, ExternalDataController.LoadDataInPath(temp, missionsFileName, false), false))
                    store.SetInt(MISSIONS_VERSION, EXPECTED_VERSION);
            }
        }
        store.Save();
    }

    private IEnumerator CheckTranslations()
    {
        var folder = PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH;
        Directory.CreateDirectory(folder);
        var store = Store;
        if (store.GetInt(TRANSLATIONS_VERSION) != EXPECTED_VERSION)
        {
            byte[]? bytes = null;
            yield return StartRoutine(Fetch(url + QuorManager.TRANSLATION_FOLDER_ONLINE + TRANSLATION_FILE_NAME, b => bytes = b));
            if (bytes == null) Debug.LogWarning("[BundlesController] The translation table is not in the content folder; the built-in table is used");
            else if (ExternalDataController.SaveDataInPath(folder, TRANSLATION_FILE_NAME, Encoding.UTF8.GetString(bytes), false))
            {
                store.SetInt(TRANSLATIONS_VERSION, EXPECTED_VERSION);
                store.Save();
            }
        }
        HandTranslations();
    }

    /// <summary>
    /// Hands the translation table to the localisation: the data folder's copy when it reads as a table holding every
    /// text of the copy it was installed from (else it is set aside and that copy installed), otherwise the built-in table.
    /// </summary>
    private static void HandTranslations()
    {
        var folder = PersistentFolders.TRANSLATION_PERSISTENT_FULL_PATH;
        string? text = null;
        try
        {
            var original = new Lazy<string?>(OriginalTranslations);
            text = StoredDocuments.Load(folder + TRANSLATION_FILE_NAME, ExternalDataController.MAX_DOCUMENT_BYTES,
                table => QuorCasual.UI.Localization.TableProblem(table, original.Value) is { } problem ? throw new DocumentException(problem, "") : table,
                () => original.Value);
        }
        catch (DocumentException)
        {
            // Set aside and logged; the built-in table stands in.
        }
        text ??= BuiltInResources.LoadText(RESOURCES_TRANSLATION_FILE) ?? "";
        var localization = Manager?.localization;
        if (localization == null) return;
        localization.Reset();
        localization.SetLoadedText(text);
    }

    /// <summary>The table the data folder's copy is installed from: the content folder's, else the built-in one.</summary>
    private static string? OriginalTranslations() =>
        ContentArchives.ReadText(QuorManager.TRANSLATION_FOLDER_ONLINE + TRANSLATION_FILE_NAME) ?? BuiltInResources.LoadText(RESOURCES_TRANSLATION_FILE);

    /// <summary>
    /// The start-up on a data folder that cannot be written: the stored documents when they read, the built-in
    /// ones otherwise, with the stored events and translations; nothing is installed or fetched.
    /// </summary>
    private void LoadWithoutWriting()
    {
        Breadcrumb("[Check Local Files] The data folder cannot be written; reading the documents as they are");
        var manager = Manager;
        var json = PersistentFolders.JSON_PERSISTENT_FULL_PATH;
        try
        {
            localConfiguration = DataConf.Parse(ExternalDataController.LoadDataInPath(json, configurationFileName, false));
            localLevels = JsonTree.ParseObject(ExternalDataController.LoadDataInPath(json, levelsFileName, false));
            if (localLevels != null) LevelDataController.CheckCatalogue(localLevels, OriginalCatalogue(), new DataConf(localConfiguration));
        }
        catch (DocumentException e)
        {
            Debug.LogError("[Check Local Files] The stored documents do not read (" + e.Message + "); the built-in documents are used");
            localConfiguration = null;
            localLevels = null;
        }
        if (localConfiguration == null || localLevels == null) ApplyBuiltInDocuments();
        else LoadLocalData();
        if (localConfiguration == null || localLevels == null)
        {
            LoadEventDocuments();
            HandTranslations();
        }
        localConfigurationLoaded = true;
        configurationLoaded = true;
    }

    /// <summary>The time-out fallback: the persistent documents read by the local check, the stored events and translations.</summary>
    public void LoadLocalData()
    {
        var manager = Manager;
        if (manager != null)
        {
            if (localConfiguration != null) manager.configuration = new DataConf(localConfiguration);
            if (localLevels != null) manager.SetGameLevels(localLevels);
        }
        LoadEventDocuments();
        HandTranslations();
        ReplayBundleRequest();
    }

    /// <summary>The last resort of the start-up: the built-in configuration and catalogue, straight from the resources.</summary>
    private static void ApplyBuiltInDocuments()
    {
        var manager = Manager;
        if (manager == null) return;
        try
        {
            if (BuiltInResources.LoadText(DataConf.RESOURCES_CONFIGURATION_FILE) is { } configuration) manager.configuration = new DataConf(DataConf.Parse(configuration));
            if (LevelDataController.GetChaptersObject() is { } levels) manager.SetGameLevels(levels);
        }
        catch (DocumentException e)
        {
            Debug.LogError("[BundlesController] The built-in documents do not read: " + e.Message);
        }
    }

    // ---- After start-up: chapter archives and the bundle manifest ----

    public IEnumerator LoadOnlineData()
    {
        if (EngineServices.ReadOnlyData) yield break;
        yield return StartRoutine(DownloadLevels());
        StartRoutine(InitializeAssetsBundles());
    }

    /// <summary>Every chapter name that has layouts: the configuration's chapters, then the stored event documents' names.</summary>
    private static List<string> ChaptersWithLayouts()
    {
        var names = new List<string>();
        if (Manager?.configuration is { } configuration) names.AddRange(configuration.progression.GetChapters());
        var events = PersistentFolders.EVENTS_PERSISTENT_FULL_PATH;
        if (Directory.Exists(events))
        {
            var files = Directory.GetFiles(events, "*.json", SearchOption.TopDirectoryOnly);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files) names.Add(Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    public static string ArchiveName(string chapter) => Regex.Replace(chapter, @"\s+", "");

    public IEnumerator DownloadLevels()
    {
        foreach (var chapter in ChaptersWithLayouts())
        {
            if (!DocumentNames.IsSafeSegment(chapter))
            {
                Debug.LogError("[BundlesController] The chapter name '" + chapter + "' cannot name a folder; its layouts are not fetched");
                continue;
            }
            if (Store.GetInt(chapter + PersistentFolders.LEVELS_POSTFIX) == 1 && IsChapterInstalled(chapter)) continue;
            var ok = false;
            yield return StartRoutine(FetchChapter(chapter, success => ok = success));
            if (!ok) Debug.Log(" Cannot Download the levels in chapter: " + chapter, red, Debug.Priority.Important);
        }
    }

    private IEnumerator FetchChapter(string chapter, Action<bool> done)
    {
        var c = ArchiveName(chapter);
        byte[]? bytes = null;
        yield return StartRoutine(Fetch(url + QuorManager.LEVELS_FOLDER_ONLINE + c + "/" + c + QuorManager.ZIP_EXTENSION, b => bytes = b));
        if (bytes != null && ExtractChapter(bytes, c + QuorManager.ZIP_EXTENSION, chapter))
        {
            Store.SetInt(chapter + PersistentFolders.LEVELS_POSTFIX, 1);
            Store.Save();
            done(true);
        }
        else done(false);
    }

    /// <summary>True when the chapter's layout archive was ever extracted, whatever its key says now, and its folder is whole.</summary>
    public bool IsChapterLevelDownloaded(string chapter) => Store.HasKey(chapter + PersistentFolders.LEVELS_POSTFIX) && IsChapterInstalled(chapter);

    public void CheckAndDownloadChapterLevels(string chapter, Action<bool>? callback)
    {
        if (!IsChapterLevelDownloaded(chapter))
        {
            Debug.Log("HAS INTERNET: True");
            StartRoutine(DownloadLevel(chapter, callback));
        }
        else callback?.Invoke(true);
    }

    /// <summary>
    /// Fetches one chapter's layout archive on request. A request made while another runs is queued and answered
    /// in turn (at once with true when its chapter was extracted meanwhile), so no caller is left waiting.
    /// </summary>
    public IEnumerator DownloadLevel(string chapter, Action<bool>? callback)
    {
        levelRequests.Enqueue((chapter, callback));
        if (isDownloadingLevel) yield break;
        isDownloadingLevel = true;
        var first = true;
        while (levelRequests.Count > 0)
        {
            var (next, answer) = levelRequests.Dequeue();
            if (!first && IsChapterLevelDownloaded(next) && Store.GetInt(next + PersistentFolders.LEVELS_POSTFIX) == 1)
            {
                answer?.Invoke(true);
                continue;
            }
            first = false;
            var ok = false;
            if (DocumentNames.IsSafeSegment(next))
            {
                yield return StartRoutine(FetchChapter(next, success => ok = success));
            }
            if (!ok) Debug.Log(" Cannot Download the levels in chapter: " + next, red, Debug.Priority.Important);
            answer?.Invoke(ok);
        }
        isDownloadingLevel = false;
    }

    /// <summary>
    /// Reads the bundle manifest of the content folder's bundle folder through the bundle facade. On success the
    /// cache sweep starts and the bundles queued meanwhile are fetched; without a manifest the "Manifest" error is
    /// reported and the next queued request tries again. A content folder that ships no bundles has none to read.
    /// </summary>
    public IEnumerator InitializeAssetsBundles()
    {
        if (isConnected || tryToConnect) yield break;
        Breadcrumb("[Initializing Assets Bundles] Start");
        var address = isInternal ? "/" : url + BUNDLES_FOLDER_ONLINE;
        tryToConnect = true;
        var success = false;
        if (TamblinAssetBundleManager.Instance is { } facade) yield return StartRoutine(facade.Initialize(address, isInternal, ok => success = ok));
        tryToConnect = false;
        if (!success)
        {
            if (AssetBundleDownloadManager.NoBundlesShipped) Debug.LogWarning("ASSET BUNDLE NOT INITIALIZED: the content folder ships no bundles");
            else Debug.LogError("ASSET BUNDLE NOT INITIALIZED");
            isConnected = false;
            AssetBundleDownloadManager.LaunchError("Manifest", "Asset Bundle is not Initialized");
            yield break;
        }
        Debug.Log("ASSET BUNDLE INITIALIZED", Color.White, Debug.Priority.Low);
        Breadcrumb("[Initializing Assets Bundles] Initialized");
        StartRoutine(ClearCache());
        isConnected = true;
        if (listToDownload is { Count: > 0 })
        {
            var queued = new List<string>(listToDownload);
            listToDownload.Clear();
            LoadBundles(queued);
        }
        else LoadBundles(null);
        AssetBundleDownloadManager.isLocalManifest = false;
    }
}
