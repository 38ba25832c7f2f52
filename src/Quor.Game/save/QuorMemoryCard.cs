using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.RewardsSystem;
using SaveGame.Areas;
using SaveGame.Slots;
using TamblinGames;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame;

/// <summary>
/// The save game in memory: the root record <see cref="slot"/> and the ten areas over it, through which every
/// other part of the game reads and changes player state. Loaded once per run in start-up step 1 (read, migrated,
/// or a first run), written whole as "Json/SaveGame.json" in the persistent folder at every save request.
/// <para>
/// A stored document is never lost: one that exists but cannot be read (or whose root is not an object) is moved
/// aside as "SaveGame.json.N.bad" (the first free N) and the run starts from first-run data; when it cannot be
/// moved aside, this run never writes over it. Each save replaces the document in one step, so a crash at any
/// moment leaves the old or the new document. A failed write is logged and the next save tries again.
/// </para>
/// </summary>
public sealed class QuorMemoryCard : Component
{
    public const string SAVEGAME_KEY = "SaveGame";
    public const string FILE_NAME = SAVEGAME_KEY + QuorManager.JSON_EXTENSION;
    public const string BAD_SUFFIX = ".bad";

    public PlanetProgression planetProgression = null!;
    public EventProgression eventProgression = null!;
    public Items items = null!;
    public Currency currency = null!;
    public Health health = null!;
    public User user = null!;
    public Inbox inbox = null!;
    public SaveGame.Areas.Tutorials tutorials = null!;
    public SaveGame.Areas.Store store = null!;
    public Missions missions = null!;
    public QuorSlot? slot;
    public Dict? dictSlot;
    public bool isFirst;

    /// <summary>True when the stored document could neither be read nor moved aside: this run never replaces it.</summary>
    public bool keepStoredDocument;

    public event Action? OnQuorMemoryCardDestroy;

    /// <summary>The document's full path.</summary>
    public static string FilePath => QuorManager.JSON_PERSISTENT_FULL_PATH + FILE_NAME;

    /// <summary>The memory card of the running application manager; null without one (a bare test scene).</summary>
    public static QuorMemoryCard? Current => QuorManager.IsInstanceValid ? QuorManager.Instance?.memoryCard : null;

    /// <summary>The player's current map, "Orvessa" without a memory card.</summary>
    public static string CurrentMap => Current?.user.GetCurrentMap() ?? User.DEFAULT_MAP;

    /// <summary>The progression in use: the event's while an event is played, else the planets'.</summary>
    public AbstractProgression GetProgression => EventsController.InEvent ? eventProgression : planetProgression;

    protected override void OnCreate()
    {
        // Until start-up loads the document the areas stand over a fresh record, so an early reader sees defaults.
        slot = new QuorSlot();
        BuildAreas(slot, null);
    }

    protected override void OnDestroy() => OnQuorMemoryCardDestroy?.Invoke();

    // ---- Loading ----

    /// <summary>Start-up load: the given text, or the stored file when the text is empty.</summary>
    public void InitComponent(string? externalfileContent)
    {
        StartupRecord.Add("memoryCard.InitComponent");
        isFirst = false;
        keepStoredDocument = false;
        slot = new QuorSlot();
        var text = string.IsNullOrEmpty(externalfileContent) ? GetLocalFileContent() : externalfileContent;
        dictSlot = ParseDocument(text, fromFile: string.IsNullOrEmpty(externalfileContent));
        if (dictSlot != null)
        {
            InitializeMemoryCard(QuorCasual.Utils.HalvaneUtils.TryGetValue(dictSlot, "version", ""));
            return;
        }
        isFirst = true;
        InitializeMemoryCard(AppVersion);
    }

    /// <summary>The stored document's text; null when there is none or it cannot be read (then it is set aside).</summary>
    private string? GetLocalFileContent()
    {
        if (!EngineServices.HasPaths) return null;
        var path = FilePath;
        // Side files of a save cut off by a crash are never read; the document beside them is whole.
        AtomicFile.DeleteLeftovers(path);
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ApteligentController.SendBreadCrum(string.Format(CultureInfo.InvariantCulture, "[LoadDataInPath] Error loading {0}", FILE_NAME));
            SetAside("cannot be read (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The document's root object; null for no text, white space only, or a document that does not read.</summary>
    private Dict? ParseDocument(string? text, bool fromFile)
    {
        object? tree;
        try
        {
            tree = JsonTree.Parse(text);
        }
        catch (DocumentException e)
        {
            if (fromFile) SetAside("is not JSON (" + e.Message + ")");
            else Debug.LogError("[QuorMemoryCard] InitComponent: the given save game is not JSON (" + e.Message + "); starting as a first run");
            return null;
        }
        if (tree == null || tree is Dict) return (Dict?)tree;
        if (fromFile) SetAside("does not hold an object");
        else Debug.LogError("[QuorMemoryCard] InitComponent: the given save game does not hold an object; starting as a first run");
        return null;
    }

    /// <summary>Moves the stored document aside as "SaveGame.json.N.bad"; when that fails it is kept from being overwritten.</summary>
    private void SetAside(string reason)
    {
        var path = FilePath;
        try
        {
            var aside = FreeAsideName(path);
            File.Move(path, aside, overwrite: false);
            EngineLog.Error("[QuorMemoryCard] The save game " + reason + "; kept as " + Path.GetFileName(aside) + ", starting as a first run");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepStoredDocument = true;
            EngineLog.Error("[QuorMemoryCard] The save game " + reason + " and cannot be moved aside (" + e.Message + "); starting as a first run that never writes over it");
        }
    }

    /// <summary>Copies the stored document to "SaveGame.json.N.bad" (the migration does not keep everything it held).</summary>
    internal void KeepCopy(string reason)
    {
        if (!EngineServices.HasPaths || !File.Exists(FilePath)) return;
        try
        {
            var aside = FreeAsideName(FilePath);
            File.Copy(FilePath, aside, overwrite: false);
            EngineLog.Warning("[QuorMemoryCard] The save game " + reason + "; a copy is kept as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepStoredDocument = true;
            EngineLog.Error("[QuorMemoryCard] The save game " + reason + " and no copy can be kept (" + e.Message + "); this run never writes over it");
        }
    }

    private static string FreeAsideName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + "." + n.ToString(CultureInfo.InvariantCulture) + BAD_SUFFIX;
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
        }
    }

    /// <summary>An unversioned document is migrated; any other is read as the current layout.</summary>
    private void InitializeMemoryCard(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            UpgradeFromNone();
            return;
        }
        if (!IsDottedVersion(version)) Debug.LogWarning("[QuorMemoryCard] The save game's version \"" + version + "\" is not a version number; read as the current layout");
        LoadData();
    }

    /// <summary>Two to four dot-separated whole numbers.</summary>
    public static bool IsDottedVersion(string version)
    {
        var parts = version.Split('.');
        return parts.Length is >= 2 and <= 4 && Version.TryParse(version, out _);
    }

    private void LoadData() => BuildAreas(slot!, dictSlot);

    private void UpgradeFromNone()
    {
        slot = Version_None.Upgrade(this, dictSlot);
        BuildAreas(slot, null);
    }

    /// <summary>The ten areas over the record, in start-up order, each reading its part of the document when given one.</summary>
    internal void BuildAreas(QuorSlot record, Dict? document)
    {
        var settings = SaveGameServices.Manager?.configuration?.settings;
        planetProgression = new PlanetProgression(record, document);
        eventProgression = new EventProgression(record, document);
        items = new Items(record, document);
        currency = new Currency(record, document);
        user = new User(record, document);
        health = new Health(record, document, settings?.MaxLives ?? Health.PINNED_LIVES, settings?.RegenerationTimeInSeconds ?? 0);
        inbox = new Inbox(record, document);
        tutorials = new SaveGame.Areas.Tutorials(record, document);
        store = new SaveGame.Areas.Store(record, document);
        missions = new Missions(record, document);
    }

    /// <summary>Applies the first-run data on a first run (start-up step 2).</summary>
    public void LoadInitialData()
    {
        StartupRecord.Add("memoryCard.LoadInitialData");
        if (isFirst) InitialDataLoader.ReadInitialData(this);
    }

    /// <summary>Drops the root record (the debug tools' reset).</summary>
    public void ResetData() => slot = null;

    /// <summary>Replaces the save game with the text's; false, changing nothing, when it parses to nothing.</summary>
    public bool ResetComponent(string externalfileContent)
    {
        Dict? parsed;
        try
        {
            parsed = JsonTree.Parse(externalfileContent) as Dict;
        }
        catch (DocumentException)
        {
            parsed = null;
        }
        if (parsed == null) return false;
        slot = new QuorSlot();
        dictSlot = parsed;
        InitializeMemoryCard(QuorCasual.Utils.HalvaneUtils.TryGetValue(parsed, "version", ""));
        InitialDataLoader.ReadInitialData(this);
        return true;
    }

    /// <summary>The root record as compact JSON.</summary>
    public string GetSerializedString() => DocumentWriter.Write(slot, indented: false);

    /// <summary>A fresh record with the text's device id, cloud id, date, progression and coins.</summary>
    public QuorSlot GetDeserializedSlotFromFileContent(string text)
    {
        var record = new QuorSlot();
        Dict? parsed;
        try
        {
            parsed = JsonTree.Parse(text) as Dict;
        }
        catch (DocumentException)
        {
            parsed = null;
        }
        record.deviceId = QuorCasual.Utils.HalvaneUtils.TryGetValue(parsed, "deviceId", "");
        record.saveGameCloudId = QuorCasual.Utils.HalvaneUtils.TryGetValue(parsed, "saveGameCloudId", "");
        record.date = QuorCasual.Utils.HalvaneUtils.TryGetValue(parsed, "date", "");
        if (parsed != null)
        {
            _ = new PlanetProgression(record, parsed);
            _ = new Currency(record, parsed);
        }
        return record;
    }

    // ---- Saving ----

    /// <summary>Stamps the record and writes the whole document; a failure is logged and the next save tries again.</summary>
    public void SaveGame(string? saveGameCloudId)
    {
        if (slot == null || !EngineServices.HasPaths) return;
        if (keepStoredDocument)
        {
            EngineLog.Error("[QuorMemoryCard] SaveGame: the stored save game could not be kept aside; it is not written over");
            return;
        }
        slot.version = AppVersion;
        slot.saveGameCloudId = saveGameCloudId;
        slot.deviceId = EngineServices.DeviceId.DeviceUniqueIdentifier;
        slot.date = EngineServices.Clock.UtcNow.ToString(CultureInfo.InvariantCulture);
        SaveJson(SAVEGAME_KEY, slot);
    }

    /// <summary>Writes the record as "fileName.json" in the persistent Json folder; true when it is in place.</summary>
    private static bool SaveJson(string fileName, object obj)
    {
        var written = ExternalDataController.SaveObjectInPath(QuorManager.JSON_PERSISTENT_FULL_PATH, fileName + QuorManager.JSON_EXTENSION, obj, false);
        if (written) Debug.Log("[QuorMemoryCard] SaveJson: " + fileName + " written");
        else EngineLog.Error("[QuorMemoryCard] SaveJson: " + fileName + " was not written; the next save tries again");
        return written;
    }

    private static string AppVersion => EngineServices.HasPaths ? EngineServices.Paths.AppVersion : QuorManager.ENCRYPTED_VERSION;
}
