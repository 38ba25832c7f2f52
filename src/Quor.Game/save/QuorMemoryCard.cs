using System.Globalization;
using System.Text;
using System.Text.Json;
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
/// moment leaves the old or the new document. A failed write is logged, the player is told that progress is not
/// saved, and the next save tries again (a folder in the document's place is set aside after three). A file
/// larger than <see cref="MAX_SAVE_BYTES"/> is moved aside unread. A document that reads only in part (values
/// dropped, repaired or brought within their bounds, and keys of the current layout that are unknown, missing or
/// held twice, see <see cref="SaveGameShape"/>) is read as far as it goes, and a copy of it is kept as
/// "SaveGame.json.N.bad" before anything writes over it.
/// </para>
/// </summary>
public sealed class QuorMemoryCard : Component
{
    public const string SAVEGAME_KEY = "SaveGame";
    public const string FILE_NAME = SAVEGAME_KEY + QuorManager.JSON_EXTENSION;
    public const string BAD_SUFFIX = ".bad";
    public const string UNMIGRATED_SUFFIX = ".unmigrated";

    /// <summary>The largest save game read, as for the other stored documents; a larger file is set aside unread.</summary>
    public const long MAX_SAVE_BYTES = ExternalDataController.MAX_DOCUMENT_BYTES;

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

    /// <summary>True when this run found a stored document it could not read and started as a first run (the player is told once).</summary>
    public bool storedDocumentNotRead;

    public event Action? OnQuorMemoryCardDestroy;

    /// <summary>True while the document being loaded is the stored file (not a given text).</summary>
    private bool migratingStoredFile;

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
        storedDocumentNotRead = false;
        slot = new QuorSlot();
        migrationPending = false;
        migratingStoredFile = string.IsNullOrEmpty(externalfileContent);
        var text = migratingStoredFile ? GetLocalFileContent() : externalfileContent;
        dictSlot = ParseDocument(text, fromFile: migratingStoredFile);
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
            var size = new FileInfo(path).Length;
            if (size > MAX_SAVE_BYTES)
            {
                SetAside("is " + size.ToString(CultureInfo.InvariantCulture) + " bytes, more than the " + MAX_SAVE_BYTES.ToString(CultureInfo.InvariantCulture) + " a save game may be");
                return null;
            }
            // Only a regular file, and never more than the limit, whatever length it reports (see DataFile).
            return DataFile.ReadAllText(path, MAX_SAVE_BYTES);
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
        duplicateKey = null;
        halfPairs = 0;
        object? tree;
        try
        {
            tree = JsonTree.Parse(text);
        }
        catch (DocumentException) when (WithoutHalfPairs(text!, out var mended) is var count and > 0 && JsonTree.TryParse(mended, out tree, out _))
        {
            halfPairs = count;
            text = mended;
        }
        catch (DocumentException e)
        {
            if (fromFile) SetAside("is not JSON (" + e.Message + ")");
            else Debug.LogError("[QuorMemoryCard] InitComponent: the given save game is not JSON (" + e.Message + "); starting as a first run");
            return null;
        }
        duplicateKey = tree is Dict ? DuplicateKey(text!) : null;
        if (tree == null || tree is Dict) return (Dict?)tree;
        if (fromFile) SetAside("does not hold an object");
        else Debug.LogError("[QuorMemoryCard] InitComponent: the given save game does not hold an object; starting as a first run");
        return null;
    }

    /// <summary>How many halves of UTF-16 pairs the texts of the last parsed document held (each read as U+FFFD).</summary>
    private int halfPairs;

    /// <summary>
    /// The text with every escaped half of a UTF-16 pair that stands alone ("\ud800" without its other half) written
    /// as U+FFFD, and how many there were; escapes of whole pairs, and an escaped backslash before a "u", are kept.
    /// </summary>
    internal static int WithoutHalfPairs(string text, out string mended)
    {
        var builder = new StringBuilder(text.Length);
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\' || i + 1 >= text.Length)
            {
                builder.Append(text[i]);
                continue;
            }
            if (EscapedUnit(text, i) is not { } unit)
            {
                // Any other escape (\\, \", \n …) is kept whole, so its second character is never read as the start of one.
                builder.Append(text, i, 2);
                i++;
                continue;
            }
            if (char.IsHighSurrogate(unit) && EscapedUnit(text, i + 6) is { } low && char.IsLowSurrogate(low))
            {
                builder.Append(text, i, 12);
                i += 11;
                continue;
            }
            if (char.IsSurrogate(unit))
            {
                builder.Append("\\ufffd");
                count++;
            }
            else builder.Append(text, i, 6);
            i += 5;
        }
        mended = count > 0 ? builder.ToString() : text;
        return count;
    }

    /// <summary>The code unit of a "\uXXXX" escape at the position; none when there is no such escape there.</summary>
    private static char? EscapedUnit(string text, int at) =>
        at + 6 <= text.Length && text[at] == '\\' && text[at + 1] == 'u'
            && ushort.TryParse(text.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit)
            ? (char)unit : null;

    /// <summary>What the parser says of the first key an object of the last parsed document holds twice; null when none does.</summary>
    private string? duplicateKey;

    private static readonly JsonDocumentOptions noDuplicateKeys = new() { MaxDepth = 256, AllowDuplicateProperties = false };

    /// <summary>The parser's message when an object of the text holds a key twice (the tree keeps the last value); null otherwise.</summary>
    private static string? DuplicateKey(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text, noDuplicateKeys);
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The tree read it: a key the duplicate check cannot compare is left to the tree's reading.
            return null;
        }
    }

    /// <summary>Moves the stored document aside as "SaveGame.json.N.bad"; when that fails it is kept from being overwritten.</summary>
    private void SetAside(string reason)
    {
        var path = FilePath;
        try
        {
            var aside = FreeAsideName(path);
            File.Move(path, aside, overwrite: false);
            storedDocumentNotRead = true;
            EngineLog.Error("[QuorMemoryCard] The save game " + reason + "; kept as " + Path.GetFileName(aside) + ", starting as a first run");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepStoredDocument = true;
            storedDocumentNotRead = true;
            EngineLog.Error("[QuorMemoryCard] The save game " + reason + " and cannot be moved aside (" + e.Message + "); starting as a first run that never writes over it");
        }
    }

    /// <summary>Copies the stored document to "SaveGame.json.N.bad", for good (a migration that could not carry everything over).</summary>
    internal void KeepCopy(string reason)
    {
        if (!EngineServices.HasPaths || !File.Exists(FilePath)) return;
        try
        {
            // Every start before the first save reads the same unchanged file again: one copy of it is enough.
            if (KeptAlready(FilePath) is { } kept)
            {
                EngineLog.Warning("[QuorMemoryCard] The save game " + reason + "; its copy is kept as " + Path.GetFileName(kept));
                return;
            }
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

    /// <summary>An aside copy holding exactly the file's bytes, or null.</summary>
    private static string? KeptAlready(string path)
    {
        var bytes = File.ReadAllBytes(path);
        foreach (var candidate in Directory.EnumerateFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path) + ".*" + BAD_SUFFIX).Order(StringComparer.Ordinal))
            // Only a copy of the same length is read (one set aside for its size may be far too large to read).
            if (new FileInfo(candidate).Length == bytes.Length && File.ReadAllBytes(candidate).AsSpan().SequenceEqual(bytes)) return candidate;
        return null;
    }

    private static string FreeAsideName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + "." + n.ToString(CultureInfo.InvariantCulture) + BAD_SUFFIX;
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
        }
    }

    /// <summary>
    /// A document of layout 1.1 (by its version, or by its shape when it has none) is migrated, and so is one
    /// without a version that has neither that shape nor the current one (the unversioned layout); any other is
    /// read as the current layout, a document without a usable version and a key the layout does not have, a key it
    /// lacks or one held twice each counting as damage. The record is then brought within its bounds, and a stored
    /// document that reading dropped or repaired anything of is kept aside.
    /// </summary>
    private void InitializeMemoryCard(string? version)
    {
        SaveGameReading.BeginRepairs();
        IReadOnlyList<string> repairs;
        (string Layout, OldLayoutReading Reading)? migrated = null;
        try
        {
            if (duplicateKey != null && dictSlot != null)
                SaveGameReading.Repaired(nameof(QuorMemoryCard), "The save game holds a key twice (" + duplicateKey + "); the last one is read");
            if (halfPairs > 0 && dictSlot != null)
                SaveGameReading.Repaired(nameof(QuorMemoryCard), "The save game's texts hold a half of a UTF-16 pair (such as \"\\ud800\") " + halfPairs + " time(s); each is read as U+FFFD");
            if (string.IsNullOrEmpty(version) && dictSlot != null && IsLayout1_1("", dictSlot))
            {
                EngineLog.Warning("[QuorMemoryCard] The save game has no version but the shape of layout 1.1; it is migrated as layout 1.1");
                migrated = ("1.1", UpgradeFrom1_1());
            }
            else if (string.IsNullOrEmpty(version) && dictSlot != null && HasCurrentShape(dictSlot))
            {
                SaveGameReading.Repaired(nameof(QuorMemoryCard), "The save game has no usable version but the current layout's mission records; read as the current layout");
                LoadData();
            }
            else if (string.IsNullOrEmpty(version)) migrated = ("unversioned", UpgradeFromNone());
            else if (IsLayout1_1(version, dictSlot)) migrated = ("1.1", UpgradeFrom1_1());
            else
            {
                if (!IsDottedVersion(version)) Debug.LogWarning("[QuorMemoryCard] The save game's version \"" + version + "\" is not a version number; read as the current layout");
                LoadData();
            }
            SaveGameBounds.Apply(slot!, Health.MaxStoredLives(SaveGameServices.Manager?.configuration?.settings?.MaxLives ?? Health.PINNED_LIVES));
        }
        finally
        {
            repairs = SaveGameReading.EndRepairs();
        }
        if (migrated is { } m) AfterMigration(m.Layout, m.Reading, repairs.Count);
        else if (repairs.Count > 0 && migratingStoredFile) KeepCopy("read only in part (" + repairs.Count + " values dropped or repaired, first: " + repairs[0] + ")");
    }

    /// <summary>Two to four dot-separated whole numbers.</summary>
    public static bool IsDottedVersion(string version)
    {
        var parts = version.Split('.');
        return parts.Length is >= 2 and <= 4 && Version.TryParse(version, out _);
    }

    /// <summary>
    /// A document of layout 1.1: written by a 1.1 application ("1.1", "1.1.x"), or, whatever its version says, one
    /// whose "missions" holds the 1.1 per-character records and none of the current ones. Without a version, a
    /// document without "missions" is of layout 1.1 when it has the 1.1 hard coins and none of the gate-key
    /// records of the unversioned layout.
    /// </summary>
    public static bool IsLayout1_1(string version, Dict? document)
    {
        if (IsDottedVersion(version) && Version.TryParse(version, out var number) && number.Major == 1 && number.Minor == 1) return true;
        if (document == null) return false;
        if (document.TryGetValue("missions", out var value))
        {
            if (value is not Dict missions || missions.ContainsKey("characters") || missions.ContainsKey("missions")) return false;
            return missions.ContainsKey("charactersMissions") || missions.ContainsKey("characterMissionsAnimationProgress") || missions.ContainsKey("missionsTilesCollected");
        }
        if (!string.IsNullOrEmpty(version)) return false;
        var hasHardCoins = document.TryGetValue("currencies", out var currencies) && currencies is Dict c && c.ContainsKey("hardCoins");
        var hasGateKeys = document.TryGetValue("items", out var items) && items is Dict i && (i.ContainsKey("heroicMemoryKeys") || i.ContainsKey("heroicMemoryKeysPurchases"));
        return hasHardCoins && !hasGateKeys;
    }

    /// <summary>
    /// Whether a document holds the mission records of the current layout ("missions" with "characters" or
    /// "missions"), which neither older layout has.
    /// </summary>
    public static bool HasCurrentShape(Dict document) =>
        document.TryGetValue("missions", out var value) && value is Dict missions && (missions.ContainsKey("characters") || missions.ContainsKey("missions"));

    /// <summary>The ten areas read from the document as the current layout, whose keys are then checked against the layout's.</summary>
    private void LoadData()
    {
        BuildAreas(slot!, dictSlot);
        if (dictSlot == null) return;
        SaveGameShape.Check(dictSlot);
        planetProgression.RepairFirstChapters();
    }

    /// <summary>
    /// The unversioned layout migrated into a new record; the ten areas stand over it without reading the document.
    /// A migrated player gets no first-run data, but every first chapter is open to them as to a new player (an old
    /// document without the first chapter's levels would otherwise leave every chapter shut).
    /// </summary>
    private OldLayoutReading UpgradeFromNone()
    {
        var migration = new Version_None();
        slot = migration.Upgrade(dictSlot ?? new Dictionary<string, object?>());
        BuildAreas(slot, null);
        InitialDataLoader.Progression(this);
        return migration.Reading;
    }

    /// <summary>Layout 1.1 migrated into a new record; the ten areas stand over it without reading the document.</summary>
    private OldLayoutReading UpgradeFrom1_1()
    {
        var migration = new Version_1_1();
        slot = migration.Upgrade(dictSlot ?? new Dictionary<string, object?>());
        BuildAreas(slot, null);
        return migration.Reading;
    }

    // ---- The original of a migrated document ----

    /// <summary>
    /// True from a migration of the stored document until a save has written the migrated record and read it back
    /// unchanged; until then the original is kept beside it as "SaveGame.json.unmigrated".
    /// </summary>
    public bool migrationPending;

    /// <summary>The copy of the original document kept while a migration is pending.</summary>
    public static string UnmigratedPath => FilePath + UNMIGRATED_SUFFIX;

    /// <param name="repairs">how many values reading dropped or repaired</param>
    private void AfterMigration(string layout, OldLayoutReading reading, int repairs)
    {
        migrationPending = false;
        if (!migratingStoredFile) return;
        if (!reading.Complete || repairs > 0)
        {
            // Part of the old document could not be carried over as it stood: its original is kept for good.
            KeepCopy("of the " + layout + " layout could not be migrated whole (parts not carried over: " + reading.Problems.Count + ", values dropped or repaired: " + repairs + ")");
            return;
        }
        try
        {
            var original = DataFile.ReadAllBytes(FilePath, MAX_SAVE_BYTES);
            // An older original that is not this one, or anything else in its place (a pipe, a link to a device, a
            // folder), is moved aside unread or read only within the limit.
            if ((File.Exists(UnmigratedPath) || Directory.Exists(UnmigratedPath) || new FileInfo(UnmigratedPath).LinkTarget != null) && !HoldsExactly(UnmigratedPath, original))
            {
                var aside = FreeAsideName(FilePath);
                if (Directory.Exists(UnmigratedPath)) Directory.Move(UnmigratedPath, aside);
                else File.Move(UnmigratedPath, aside, overwrite: false);
            }
            AtomicFile.WriteAllBytes(UnmigratedPath, original);
            migrationPending = true;
            EngineLog.Warning("[QuorMemoryCard] The save game of the " + layout + " layout is migrated; its original is kept as " + Path.GetFileName(UnmigratedPath) + " until the migrated one is written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepStoredDocument = true;
            EngineLog.Error("[QuorMemoryCard] The save game of the " + layout + " layout is migrated but its original cannot be kept (" + e.Message + "); this run never writes over it");
        }
    }

    /// <summary>Whether the path is a regular file holding exactly these bytes (read through <see cref="DataFile"/>, within the save game's limit).</summary>
    private static bool HoldsExactly(string path, byte[] bytes)
    {
        try
        {
            return DataFile.ReadAllBytes(path, MAX_SAVE_BYTES).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>After a save of a migrated record: the original is dropped once the written document reads back as written.</summary>
    private void ConfirmMigration(string written)
    {
        migrationPending = false;
        string? readBack;
        try
        {
            readBack = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readBack = null;
            EngineLog.Error("[QuorMemoryCard] The migrated save game cannot be read back (" + e.Message + ")");
        }
        var sound = readBack == written && ParsesAsCurrentLayout(readBack);
        try
        {
            if (sound)
            {
                File.Delete(UnmigratedPath);
                Debug.Log("[QuorMemoryCard] The migrated save game is written and read back; its original is dropped");
            }
            else
            {
                var aside = FreeAsideName(FilePath);
                File.Move(UnmigratedPath, aside, overwrite: false);
                EngineLog.Error("[QuorMemoryCard] The migrated save game did not read back as written; its original is kept as " + Path.GetFileName(aside));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[QuorMemoryCard] The original of the migrated save game stays as " + Path.GetFileName(UnmigratedPath) + " (" + e.Message + ")");
        }
    }

    private static bool ParsesAsCurrentLayout(string? text)
    {
        try
        {
            return JsonTree.Parse(text) is Dict document
                && QuorCasual.Utils.HalvaneUtils.TryGetValue(document, "version", "") is { Length: > 0 } version
                && !IsLayout1_1(version, document);
        }
        catch (DocumentException)
        {
            return false;
        }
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
        duplicateKey = null;
        migratingStoredFile = false;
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
            SaveGameServices.Manager?.ShowProgressNotSaved(true);
            return;
        }
        slot.version = AppVersion;
        slot.saveGameCloudId = saveGameCloudId;
        slot.deviceId = EngineServices.DeviceId.DeviceUniqueIdentifier;
        slot.date = EngineServices.Clock.UtcNow.ToString(CultureInfo.InvariantCulture);
        if (!SaveJson(SAVEGAME_KEY, slot))
        {
            SaveFailed();
            return;
        }
        failedSaves = 0;
        SaveGameServices.Manager?.ShowProgressNotSaved(false);
        if (migrationPending) ConfirmMigration(ExternalDataController.SerializeWithPrettyPrint(slot));
    }

    /// <summary>Saves in a row after which what stands in the document's place, when it is not a file, is set aside.</summary>
    public const int FAILED_SAVES_BEFORE_ASIDE = 3;

    /// <summary>Saves that have failed since the last one that wrote the document.</summary>
    private int failedSaves;

    /// <summary>
    /// The player is told that progress is not saved (until a save writes the document again). After
    /// <see cref="FAILED_SAVES_BEFORE_ASIDE"/> failures in a row, a folder or any other entry that is not a file in
    /// the document's place is moved aside as "SaveGame.json.N.bad", so the next save can write; a file there is
    /// the last save written and is never moved.
    /// </summary>
    private void SaveFailed()
    {
        SaveGameServices.Manager?.ShowProgressNotSaved(true);
        if (++failedSaves != FAILED_SAVES_BEFORE_ASIDE) return;
        var path = FilePath;
        if (!Directory.Exists(path)) return;
        try
        {
            var aside = FreeAsideName(path);
            Directory.Move(path, aside);
            EngineLog.Error("[QuorMemoryCard] " + failedSaves + " saves in a row failed on a folder in the save game's place; it is set aside as " + Path.GetFileName(aside) + " and the next save writes the save game");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[QuorMemoryCard] " + failedSaves + " saves in a row failed on a folder in the save game's place, which cannot be set aside (" + e.Message + ")");
        }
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
