/*
 * Reads the inventory and the missions out of a parsed 1.1 document into one shared
 * `QuorSlot_V_1_1` record, then answers questions about that record and changes it. The area
 * objects hold no data of their own beyond the slot, so two areas over the same slot see each
 * other's changes. `Items` builds its `PowerUps` itself and hands it the inner "items" object,
 * while `Missions` takes the whole document and walks it with a nested `FieldReader`. A null
 * document leaves the record as the slot came with it, and the methods work on it just the same.
 * Most mission methods go through a find-or-create lookup by character, chapter or mission id, and
 * lookups return live entries, not copies.
 */
using SaveGame.Slots.V_1_1;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas.V_1_1;

// The areas of layout 1.1 that its migration reads. Required keys that are missing or of another kind are noted on
// the record's reading (see OldLayoutReading) and read as their defaults.

/// <summary>The inventory ("items"): power-ups, consumables and gate keys per chapter.</summary>
public class Items
{
    public QuorSlot_V_1_1 slot;
    /// <summary>
    /// Set on every path through the constructor, also when the document has no inventory, so
    /// callers can use it without a null check.
    /// </summary>
    public PowerUps powerUps;

    public Items(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        var reading = slot.reading;
        Dict? items = null;
        // A document without "items" passes silently. One that has the key with null or a
        // non-object fails the cast below and is noted; both cases go on with `items` null.
        if (jsonDict != null && jsonDict.TryGetValue("items", out var value))
        {
            items = value as Dict;
            if (items == null) reading.Note(nameof(Items), "the 1.1 save game's \"items\" is not an object");
        }
        // Has to come before the early return, or `powerUps` would stay null for a document
        // without an inventory. It gets the "items" object, because the power-ups are nested in
        // there and not at the document's root.
        powerUps = new PowerUps(slot, items);
        if (items == null) return;
        if (items.TryGetValue("keys", out var keys))
        {
            if (keys is Dict map)
            {
                foreach (var (chapter, count) in map)
                {
                    // Accepts a value held as int only. Any other kind is noted and its chapter
                    // gets no entry from the document, so one bad count does not cost the other
                    // chapters theirs.
                    if (count is int n) slot.items.keys[chapter] = n;
                    else reading.Note(nameof(Items), "the 1.1 save game's key count of \"" + chapter + "\" is not an integer");
                }
            }
            else reading.Note(nameof(Items), "the 1.1 save game's \"keys\" is not an object");
        }
        // The key is optional here: without it the step is skipped before `RequiredObjects` can
        // treat it as required. The spelling "consumibles" is the key looked up in the document,
        // so it must not be corrected.
        if (items.ContainsKey("consumibles"))
            None.PowerUps.ReadNamedQuantities(reading, reading.RequiredObjects(items, "consumibles", nameof(Items)), slot.items.consumibles, nameof(Items), (name, quantity) => new PowerUpsSlot(name, quantity));
    }

    /// <summary>
    /// Replaces the chapter's count, it does not sum: storing 3 and then 2 leaves 2.
    /// </summary>
    public void AddKey(string key, int value) => slot.items.keys[key] = value;

    /// <summary>
    /// A chapter without an entry counts as 0 keys, so the result does not tell "none stored" from
    /// "0 stored".
    /// </summary>
    public int GetKey(string key) => slot.items.keys.TryGetValue(key, out var n) ? n : 0;

    /// <summary>Adds to every entry of that name (within the integer range), or lists a new one.</summary>
    public void AddConsumible(string key, int value)
    {
        // A flag instead of a return at the first match, because the list may hold a name more
        // than once and each such entry is raised: entries of 2 and 5 become 5 and 8 when 3 is
        // added. Only when no entry matched is a new one listed, with the value as given.
        var found = false;
        foreach (var entry in slot.items.consumibles)
        {
            if (entry.name != key) continue;
            entry.quantity = Counts.Add(entry.quantity, value, "consumable " + key);
            found = true;
        }
        if (!found) slot.items.consumibles.Add(new PowerUpsSlot(key, value));
    }

    /// <summary>Takes from every entry of that name; a count stays at 0 or more.</summary>
    public void RemoveConsumible(string key, int value)
    {
        // The subtraction runs in long so that it cannot wrap before the clamp, and the clamp
        // keeps the result inside int so that the cast is exact. Taking 5 from 2 gives -3, stored
        // as 0.
        foreach (var entry in slot.items.consumibles)
            if (entry.name == key) entry.quantity = (int)Math.Clamp((long)entry.quantity - value, 0, int.MaxValue);
    }

    /// <summary>
    /// Reads the first entry of the name only, even when several are listed; 0 when there is none.
    /// </summary>
    public int GetConsumibleQuantity(string key) => slot.items.consumibles.Find(c => c.name == key)?.quantity ?? 0;
}

/// <summary>
/// The power-ups, looked up by exact name in the slot's list. Changing or reading a quantity by
/// name needs a listed power-up, so `AddPowerUp` comes first for a new one; `ExistsPowerUp` and
/// `GetPowerUpSlot` can be asked about any name.
/// </summary>
public class PowerUps
{
    public QuorSlot_V_1_1 slot;

    /// <summary>
    /// Expects the inventory object that holds "powerUps", not the document's root. With null the
    /// slot's list stays as it is.
    /// </summary>
    public PowerUps(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        None.PowerUps.ReadNamedQuantities(slot.reading, slot.reading.RequiredObjects(jsonDict, "powerUps", nameof(PowerUps)), slot.items.powerUps,
            nameof(PowerUps), (name, quantity) => new PowerUpsSlot(name, quantity));
    }

    public bool ExistsPowerUp(string name) => GetPowerUpSlot(name) != null;

    /// <summary>Lists the power-up with quantity 0; false when it is listed.</summary>
    public bool AddPowerUp(string name)
    {
        // Keeps the name unique, since lookups stop at the first match and would never reach a
        // second entry.
        if (ExistsPowerUp(name)) return false;
        slot.items.powerUps.Add(new PowerUpsSlot(name, 0));
        return true;
    }

    public void IncrementPowerUp(string key, int ammount) => Listed(key).quantity += ammount;

    public void DecrementPowerUp(string key, int ammount) => Listed(key).quantity -= ammount;

    public void SetPowerUp(string key, int ammount) => Listed(key).quantity = ammount;

    /// <summary>
    /// Turns an unlisted name into an exception for the methods that need an entry. The type is
    /// `ArgumentNullException` even though the key itself may be a proper name, which matters to a
    /// caller that catches it.
    /// </summary>
    private PowerUpsSlot Listed(string key) => GetPowerUpSlot(key) ?? throw new ArgumentNullException(nameof(key), "The power up doesn't exist! " + key);

    /// <summary>
    /// Gives the entry of the record itself, so a change to its quantity changes the save record;
    /// null when the name is not listed.
    /// </summary>
    public PowerUpsSlot? GetPowerUpSlot(string name) => slot.items.powerUps.Find(p => p.name == name);

    /// <summary>
    /// Copies the values out, so unlike `GetPowerUpSlot` the result does not follow later changes.
    /// Throws for an unlisted name.
    /// </summary>
    public (string? name, int quantity) GetPowerUp(string name)
    {
        var power = Listed(name);
        return (power.name, power.quantity);
    }

    /// <summary>
    /// Evaluated lazily: quantities are read while the caller enumerates, and adding a power-up
    /// during that loop makes the enumeration throw. Take a list of it first when the loop has to
    /// add.
    /// </summary>
    public IEnumerable<(string? name, int quantity)> GetAllPowerUps() => slot.items.powerUps.Select(p => (p.name, p.quantity));

    public static void Error(string sender) => throw new ArgumentException(sender + ": PowerUps is not ready");
}

/// <summary>The missions record of layout 1.1, kept per character and chapter.</summary>
public class Missions
{
    private const string AREA = nameof(Missions);

    public QuorSlot_V_1_1 slot;

    public Missions(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        // On each of these exits `slot.missions` keeps the record the slot already has.
        if (jsonDict == null || !slot.reading.Required(jsonDict, "missions", AREA, out var value) || value is not Dict missions) return;
        var reading = new FieldReader(slot.reading);
        // Replaces the whole record at once. A list that the reader returns as null becomes an
        // empty one, because the lookups further down call Find, Exists and Add on these lists
        // directly. `previousTilesCollected` is the one list left null, which means that no
        // earlier state was stored.
        slot.missions = new MissionsSlot
        {
            charactersMissions = reading.List(missions, "charactersMissions", ReadCharacter) ?? new(),
            processedActiveMissionIds = reading.Texts(missions, "processedActiveMissionIds") ?? new(),
            processedCompletedMissionIds = reading.Texts(missions, "processedCompletedMissionIds") ?? new(),
            collectedMissionIds = reading.Texts(missions, "collectedMissionIds") ?? new(),
            characterMissionsAnimationProgress = reading.List(missions, "characterMissionsAnimationProgress", static (r, o) => new CharacterMissionAnimationProgress
            {
                animatedButtonMissionId = r.Text(o, "animatedButtonMissionId"),
                actualPercentageProgress = r.Float(o, "actualPercentageProgress"),
                hasShownInitialAppear = r.Flag(o, "hasShownInitialAppear"),
            }) ?? new(),
            missionsTilesCollected = reading.List(missions, "missionsTilesCollected", static (r, o) => new MissionCollectTile
            {
                missionId = r.Text(o, "missionId"),
                previousTilesCollected = r.List(o, "previousTilesCollected", ReadTile),
                tilesCollected = r.List(o, "tilesCollected", ReadTile) ?? new(),
            }) ?? new(),
        };
    }

    // ---- Progress per character and chapter ----

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The first record whose name matches, ignoring case, so "ANA" finds "Ana". The null check is
    /// needed because the reader keeps null array elements as null entries.
    /// </summary>
    public CharacterMissionSlot? GetCharacterMission(string characterName) =>
        string.IsNullOrEmpty(characterName) ? null : slot.missions.charactersMissions.Find(c => c != null && Same(c.characterName, characterName));

    /// <summary>
    /// Takes the chapter first and the character second, while `AddCharacterChapterMission` takes
    /// them the other way round. Both are strings, so the compiler does not catch a swap.
    /// </summary>
    public CharacterChapterMissionSlot? GetCharacterChapterMission(string chapterName, string characterName) =>
        string.IsNullOrEmpty(chapterName) ? null : GetCharacterMission(characterName)?.chapters.Find(c => c != null && Same(c.chapterName, chapterName));

    /// <summary>
    /// Appends without looking for an existing record. A second record of the same name would be
    /// hidden behind the first, as lookups stop there, so go through `GetOrCreateCharacterMission`
    /// unless the name is known to be absent.
    /// </summary>
    public CharacterMissionSlot AddCharacterMission(string characterName)
    {
        var record = new CharacterMissionSlot { characterName = characterName };
        slot.missions.charactersMissions.Add(record);
        return record;
    }

    /// <summary>
    /// Creates the character's record too when it is missing, but does not check whether the
    /// chapter is already there; `GetOrCreateCharacterChapterMission` does that check.
    /// </summary>
    public CharacterChapterMissionSlot AddCharacterChapterMission(string characterName, string chapterName)
    {
        var character = GetCharacterMission(characterName) ?? AddCharacterMission(characterName);
        var record = new CharacterChapterMissionSlot { chapterName = chapterName };
        character.chapters.Add(record);
        return record;
    }

    public MissionCollectTile AddMissionTileCollected(string missionId)
    {
        var record = new MissionCollectTile { missionId = missionId };
        slot.missions.missionsTilesCollected.Add(record);
        return record;
    }

    public CharacterMissionSlot GetOrCreateCharacterMission(string characterName) => GetCharacterMission(characterName) ?? AddCharacterMission(characterName);

    /// <summary>
    /// Needs non-empty names: the lookup answers null for an empty one, so a record would be added
    /// on each call.
    /// </summary>
    public CharacterChapterMissionSlot GetOrCreateCharacterChapterMission(string chapterName, string characterName) =>
        GetCharacterChapterMission(chapterName, characterName) ?? AddCharacterChapterMission(characterName, chapterName);

    public MissionCollectTile GetOrCreateMissionTileCollected(string missionId) => GetMissionTileCollected(missionId) ?? AddMissionTileCollected(missionId);

    /// <summary>
    /// Adds one entry per finished level, repeated values and 0 included. The list therefore
    /// carries two facts: its length is the number of finished levels and its sum is the XP
    /// achieved.
    /// </summary>
    public void SaveFinishedMissionLevel(string chapterName, string characterName, int rewardXP) =>
        GetOrCreateCharacterChapterMission(chapterName, characterName).levelsAchievedXP.Add(rewardXP);

    public void SaveDialogueShown(string chapterName, string characterName, string missionId) =>
        GetOrCreateCharacterChapterMission(chapterName, characterName).dialoguesShownId.Add(missionId);

    /// <summary>
    /// Null when the character has no record of that chapter; otherwise the record's own list, so
    /// additions to it are stored.
    /// </summary>
    public List<int>? GetCharacterLevelsAchievedXP(string chapterName, string characterName) => GetCharacterChapterMission(chapterName, characterName)?.levelsAchievedXP;

    public List<string>? GetCharacterDialoguesShownIds(string chapterName, string characterName) => GetCharacterChapterMission(chapterName, characterName)?.dialoguesShownId;

    /// <summary>
    /// Sums in long and clamps to the int range: two entries of 2,000,000,000 give 4,000,000,000,
    /// returned as 2,147,483,647. Without a chapter record the sum is null, the pattern fails and
    /// the result is 0.
    /// </summary>
    public int GetCharacterCurrentAchievedXP(string chapterName, string characterName) =>
        GetCharacterLevelsAchievedXP(chapterName, characterName)?.Sum(xp => (long)xp) is { } sum ? (int)Math.Clamp(sum, int.MinValue, int.MaxValue) : 0;

    public int GetCharacterFinishedMissionsCount(string chapterName, string characterName) => GetCharacterLevelsAchievedXP(chapterName, characterName)?.Count ?? 0;

    /// <summary>
    /// Kept on the character's record, apart from its chapter records, so activating a chapter does
    /// not create a progress record for it.
    /// </summary>
    public void ActivateCharacterMissions(string chapterName, string characterName) => GetOrCreateCharacterMission(characterName).activeChapters.Add(chapterName);

    /// <summary>
    /// The character's name is matched ignoring case, the chapter's name exactly.
    /// </summary>
    public bool IsActiveCharacterMissions(string chapterName, string characterName) => GetCharacterMission(characterName)?.activeChapters.Contains(chapterName) == true;

    public void SaveCharacterUnlockedInAlbum(string chapterName, string characterName) => GetOrCreateCharacterChapterMission(chapterName, characterName).wasUnlockedInAlbum = true;

    /// <summary>
    /// Sets its own mark and leaves `wasUnlockedInAlbum` alone, so a chapter record can carry both
    /// marks.
    /// </summary>
    public void SaveCharacterLockedInAlbum(string chapterName, string characterName) => GetOrCreateCharacterChapterMission(chapterName, characterName).wasLockedInAlbum = true;

    /// <summary>The first chapter record's mark of the first character of exactly that name with one; the chapter is not looked at.</summary>
    public bool IsCharacterUnlockedInMekkanBay(string character, string chapterName) =>
        slot.missions.charactersMissions.Find(c => c != null && c.characterName == character && c.chapters.Count > 0)?.chapters[0]?.wasUnlockedInMekkanBay == true;

    // ---- Missions seen, collected and animated ----

    public List<string>? GetCollectedMissionIds() => slot.missions.collectedMissionIds;

    public List<string>? GetProcessedActiveMissionIds() => slot.missions.processedActiveMissionIds;

    public List<string>? GetProcessedCompletedMissionIds() => slot.missions.processedCompletedMissionIds;

    public List<CharacterMissionAnimationProgress?> GetAnimatedButtonMissionProgress() => slot.missions.characterMissionsAnimationProgress;

    public bool IsMissionCollected(string missionId) => slot.missions.collectedMissionIds?.Contains(missionId) == true;

    public bool IsProcessedActiveMission(string missionId) => slot.missions.processedActiveMissionIds?.Contains(missionId) == true;

    public bool IsProcessedCompletedMission(string missionId) => slot.missions.processedCompletedMissionIds?.Contains(missionId) == true;

    /// <summary>
    /// A null list is created and stored in the record first; adding to a list that is not assigned
    /// back would lose the id.
    /// </summary>
    public void SaveCollectedMissionId(string missionId) => AddOnce(slot.missions.collectedMissionIds ??= new List<string>(), missionId);

    public void SaveProcessedActiveMissionId(string missionId) => AddOnce(slot.missions.processedActiveMissionIds ??= new List<string>(), missionId);

    public void SaveProcessedCompletedMissionId(string missionId) => AddOnce(slot.missions.processedCompletedMissionIds ??= new List<string>(), missionId);

    /// <summary>
    /// Keeps the ids unique and in the order they first came, so saving the same mission again
    /// changes nothing.
    /// </summary>
    private static void AddOnce(List<string> list, string id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    /// <summary>The listed entry of that id, or a new one at 0 that is not listed yet.</summary>
    public CharacterMissionAnimationProgress GetOrCreateCharacterMissionAnimationProgress(string id) =>
        slot.missions.characterMissionsAnimationProgress.Find(p => p != null && p.animatedButtonMissionId == id)
        ?? new CharacterMissionAnimationProgress { animatedButtonMissionId = id };

    public bool ExistCharacterMissionAnimationProgress(string id) =>
        slot.missions.characterMissionsAnimationProgress.Exists(p => p != null && p.animatedButtonMissionId == id);

    public void SaveAnimatedButtonMissionId(string missionId, float progress) => Progress(missionId).actualPercentageProgress = progress;

    public void SavePlayerAppearAnimatioForMissionId(string missionId) => Progress(missionId).hasShownInitialAppear = true;

    /// <summary>
    /// `GetOrCreateCharacterMissionAnimationProgress` does not list a new entry, so it is listed
    /// here; otherwise the progress set by the two callers would never reach the record.
    /// </summary>
    private CharacterMissionAnimationProgress Progress(string missionId)
    {
        var entry = GetOrCreateCharacterMissionAnimationProgress(missionId);
        if (!slot.missions.characterMissionsAnimationProgress.Contains(entry)) slot.missions.characterMissionsAnimationProgress.Add(entry);
        return entry;
    }

    /// <summary>
    /// A progress of 1 is complete, so 0.99 gives false, as does an id that is not listed.
    /// </summary>
    public bool IsMissionButtonCompletlyAnimated(string missionId) =>
        slot.missions.characterMissionsAnimationProgress.Exists(p => p != null && p.animatedButtonMissionId == missionId && p.actualPercentageProgress >= 1f);

    // ---- Collected tiles ----

    /// <summary>The first entry of that id, ignoring case; entries searched on the way get an empty list when they have none.</summary>
    public MissionCollectTile? GetMissionTileCollected(string missionId)
    {
        foreach (var entry in slot.missions.missionsTilesCollected)
        {
            if (entry == null) continue;
            entry.tilesCollected ??= new List<CollectTileSlot?>();
            if (Same(entry.missionId, missionId)) return entry;
        }
        return null;
    }

    /// <summary>
    /// Null means that the mission has no entry, since the lookup fills in a missing list before it
    /// returns one.
    /// </summary>
    public List<CollectTileSlot?>? GetTilesCollectedForMission(string missionId) => GetMissionTileCollected(missionId)?.tilesCollected;

    /// <summary>
    /// Null may mean either that the mission has no entry or that its entry has no previous list.
    /// </summary>
    public List<CollectTileSlot?>? GetPreviousTilesCollectedForMission(string missionId) => GetMissionTileCollected(missionId)?.previousTilesCollected;

    /// <summary>
    /// The mission's first collection becomes its list; later ones add their counts to it. The previous list keeps a
    /// copy of the list as it was.
    /// </summary>
    public void AddTilesCollectedToMission(string missionId, List<CollectTileSlot?> tilesCollectedToAdd)
    {
        var entry = GetOrCreateMissionTileCollected(missionId);
        // Holds on to the list as it was before this call; the copies below are made from it even
        // after the entry has been given another list.
        var current = entry.tilesCollected ??= new List<CollectTileSlot?>();
        if (current.Count == 0)
        {
            // Stores the caller's list itself, not a copy: later changes by the caller show in the
            // record, and later collections raise the counts of the caller's tiles. The previous
            // list becomes an empty one, since there was nothing before.
            entry.tilesCollected = tilesCollectedToAdd;
            entry.previousTilesCollected = Copy(current);
            return;
        }
        // Must run before the loop, which raises the counts in place. With a stored count of 3 and
        // 4 more collected, the list then says 7 and the previous list still 3.
        entry.previousTilesCollected = Copy(current);
        foreach (var tile in tilesCollectedToAdd)
            if (tile != null) AddTilesCollectedToTilesCollection(current, tile.tileType, tile.color, tile.count);
    }

    /// <summary>
    /// Creates new tile objects, as a copy of the list alone would share them and the previous
    /// counts would rise with the current ones. Null entries keep their place.
    /// </summary>
    private static List<CollectTileSlot?> Copy(List<CollectTileSlot?> tiles) =>
        tiles.Select(t => t == null ? null : new CollectTileSlot { tileType = t.tileType, color = t.color, count = t.count }).ToList();

    /// <summary>Adds to the first entry of the tile type whose colour matches (any colour for 0); nothing when none does.</summary>
    public static void AddTilesCollectedToTilesCollection(List<CollectTileSlot?> tilesCollected, int tileType, int tileColor, int count)
    {
        // Only the first match is raised. With entries of type 1 in colours 2 and 3, adding colour
        // 0 raises the colour 2 entry and adding colour 3 the other. A stored colour 0 is no
        // wildcard: only an added colour 0 matches it.
        var entry = tilesCollected.Find(t => t != null && t.tileType == tileType && (tileColor == 0 || t.color == tileColor));
        if (entry != null) entry.count = Counts.Add(entry.count, count, "collected tiles");
    }

    /// <summary>
    /// Reads one element of "charactersMissions" with its nested chapters. Missing lists become
    /// empty ones, so that the Save methods can add to a record just read.
    /// </summary>
    private static CharacterMissionSlot ReadCharacter(FieldReader r, Dict o) => new()
    {
        characterName = r.Text(o, "characterName"),
        chapters = r.List(o, "chapters", static (r, c) => new CharacterChapterMissionSlot
        {
            chapterName = r.Text(c, "chapterName"),
            wasUnlockedInMekkanBay = r.Flag(c, "wasUnlockedInMekkanBay"),
            levelsAchievedXP = r.Ints(c, "levelsAchievedXP") ?? new(),
            dialoguesShownId = r.Texts(c, "dialoguesShownId") ?? new(),
            wasLockedInAlbum = r.Flag(c, "wasLockedInAlbum"),
            wasUnlockedInAlbum = r.Flag(c, "wasUnlockedInAlbum"),
        }) ?? new(),
        activeChapters = r.Texts(o, "activeChapters") ?? new(),
    };

    /// <summary>
    /// Serves both the current and the previous list. Each missing number reads as 0.
    /// </summary>
    private static CollectTileSlot ReadTile(FieldReader r, Dict o) => new()
    {
        tileType = r.Int(o, "tileType"),
        color = r.Int(o, "color"),
        count = r.Int(o, "count"),
    };

    /// <summary>
    /// Reads a record field by field: a missing key (or null) keeps the default; a value of another kind is noted.
    /// Null elements of an object list are kept as missing entries.
    /// </summary>
    private sealed class FieldReader(OldLayoutReading reading)
    {
        /// <summary>
        /// Treats a stored null like a missing key, so neither is noted; the readers below note
        /// only a value that is present and of the wrong kind.
        /// </summary>
        private bool TryGet(Dict o, string key, out object? value) => o.TryGetValue(key, out value) && value != null;

        private void Wrong(string key, string kind) => reading.Note(AREA, "the 1.1 save game's mission field \"" + key + "\" is not " + kind);

        public string? Text(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return null;
            if (v is string s) return s;
            Wrong(key, "a text");
            return null;
        }

        public bool Flag(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return false;
            if (v is bool b) return b;
            Wrong(key, "a flag");
            return false;
        }

        public int Int(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return 0;
            // Only a value held as int passes: a long or a double is noted and reads as 0, whereas
            // `Float` takes all three.
            if (v is int i) return i;
            Wrong(key, "a 32-bit integer");
            return 0;
        }

        public float Float(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return 0f;
            // A whole number may be held as int or long rather than double, so each is converted
            // by its own case; a progress stored as 1 still reads as 1.0. A cast from object
            // straight to float would throw for all three.
            switch (v)
            {
                case int i: return i;
                case long l: return l;
                case double d: return (float)d;
                default:
                    Wrong(key, "a number");
                    return 0f;
            }
        }

        public List<string>? Texts(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return null;
            // `ToList` gives the record a list of its own that can grow, as ids are added to these
            // lists later.
            if (SaveGameReading.TryTexts(v, out var texts)) return texts.ToList();
            Wrong(key, "an array of texts");
            return null;
        }

        public List<int>? Ints(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return null;
            if (Quor.Engine.Json.JsonTree.TryGetArray<int>(v, out var ints)) return ints.ToList();
            Wrong(key, "an array of integers");
            return null;
        }

        /// <summary>
        /// Null stands for a missing or non-array value and an empty list for an array without
        /// usable elements; the caller chooses the default. The reader is passed on to `read`, so
        /// nested objects note their problems in the same place.
        /// </summary>
        public List<T?>? List<T>(Dict o, string key, Func<FieldReader, Dict, T> read) where T : class
        {
            if (!TryGet(o, key, out var v)) return null;
            if (v is not Array array)
            {
                Wrong(key, "an array");
                return null;
            }
            var list = new List<T?>();
            foreach (var element in array)
            {
                // A null element keeps its place, while an element of another kind is noted and
                // left out: an object, null and 5 give a list of two entries and one note.
                if (element == null) list.Add(null);
                else if (element is Dict d) list.Add(read(this, d));
                else Wrong(key, "an array of objects");
            }
            return list;
        }
    }
}
