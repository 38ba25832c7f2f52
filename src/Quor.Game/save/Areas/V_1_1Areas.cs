/*
 * Turns the "items" and "missions" objects of a parsed 1.1 save into typed values on a
 * QuorSlot_V_1_1. Items fills the keys and consumables and hands the same "items" object to
 * PowerUps, while Missions builds its record through a nested field reader. Each constructor
 * writes into the slot it is given and sends its notes to slot.reading, so that must be set
 * beforehand. A null document leaves the slot as it was.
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
    public PowerUps powerUps;

    public Items(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        var reading = slot.reading;
        Dict? items = null;
        if (jsonDict != null && jsonDict.TryGetValue("items", out var value))
        {
            // The cast gives null both for a stored null and for a value of another kind, so both
            // are noted; an absent "items" key skips this block without a note here.
            items = value as Dict;
            if (items == null) reading.Note(nameof(Items), "the 1.1 save game's \"items\" is not an object");
        }
        // Built before the early return so that powerUps is set even without an "items" object;
        // PowerUps accepts null and then reads nothing.
        powerUps = new PowerUps(slot, items);
        if (items == null) return;
        if (items.TryGetValue("keys", out var keys))
        {
            if (keys is Dict map)
            {
                foreach (var (chapter, count) in map)
                {
                    // Matches a 32-bit integer only. A long or a double is noted and its chapter
                    // skipped, while the other chapters are still read.
                    if (count is int n) slot.items.keys[chapter] = n;
                    else reading.Note(nameof(Items), "the 1.1 save game's key count of \"" + chapter + "\" is not an integer");
                }
            }
            else reading.Note(nameof(Items), "the 1.1 save game's \"keys\" is not an object");
        }
        // Optional, unlike "powerUps": an absent key is passed over, and a value TryObjects
        // rejects is skipped without a note from this method.
        if (items.TryGetValue("consumibles", out var consumibles) && SaveGameReading.TryObjects(consumibles, out var entries))
            None.PowerUps.ReadNamedQuantities(reading, entries, slot.items.consumibles, nameof(Items), (name, quantity) => new PowerUpsSlot(name, quantity));
    }

    /// <summary>
    /// A chapter without an entry counts as 0 keys, which covers those skipped while reading.
    /// </summary>
    public int GetKey(string key) => slot.items.keys.TryGetValue(key, out var n) ? n : 0;
}

public class PowerUps
{
    public QuorSlot_V_1_1 slot;

    public PowerUps(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        None.PowerUps.ReadNamedQuantities(slot.reading, slot.reading.RequiredObjects(jsonDict, "powerUps", nameof(PowerUps)), slot.items.powerUps,
            nameof(PowerUps), (name, quantity) => new PowerUpsSlot(name, quantity));
    }

    /// <summary>
    /// Compares names exactly, case included, and gives the first match or null.
    /// </summary>
    public PowerUpsSlot? GetPowerUpSlot(string name) => slot.items.powerUps.Find(p => p.name == name);
}

/// <summary>The missions record of layout 1.1, kept per character and chapter.</summary>
public class Missions
{
    private const string AREA = nameof(Missions);

    public QuorSlot_V_1_1 slot;

    public Missions(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        // Each of these exits leaves slot.missions as the slot already had it.
        if (jsonDict == null || !slot.reading.Required(jsonDict, "missions", AREA, out var value) || value is not Dict missions) return;
        var reading = new FieldReader(slot.reading);
        // Replaces the slot's missions record as a whole. The lists directly on it fall back to
        // empty ones, so later code need not check them for null; in a tile record
        // previousTilesCollected has no such fallback and stays null when it is absent or not an
        // array.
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

    /// <summary>
    /// Runs once for each object in "charactersMissions". Names that are missing stay null, whereas
    /// missing lists become empty; the inner chapters go through the same reader, so their notes
    /// land on the same reading.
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
    /// Shared by both tile lists of a collected-tiles record; a field that is missing or not a
    /// 32-bit integer reads as 0 and the tile is still kept.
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
        /// Treats a stored null like an absent key, which is why neither leads to a note in the
        /// methods below.
        /// </summary>
        private bool TryGet(Dict o, string key, out object? value) => o.TryGetValue(key, out value) && value != null;

        /// <summary>
        /// The note names the field only, not the character or chapter it was found in, so the same
        /// text can be noted for several records.
        /// </summary>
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
            // A whole number held as a long does not match, even a small one: it is noted and read
            // as 0.
            if (v is int i) return i;
            Wrong(key, "a 32-bit integer");
            return 0;
        }

        public float Float(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return 0f;
            // Accepts the three number types a value may be held as, since a whole value such as 1
            // need not be a double. The conversion to float can round: the int 16777217 becomes
            // 16777216.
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
            // ToList gives the record a list of its own that can grow. Null is returned on the
            // other paths, and the caller chooses what stands in for it.
            if (SaveGameReading.TryTexts(v, out var texts)) return texts.ToList();
            Wrong(key, "an array of texts");
            return null;
        }

        public List<int>? Ints(Dict o, string key)
        {
            if (!TryGet(o, key, out var v)) return null;
            // The array is taken or refused as a whole, so a refused one gives null and a single
            // note.
            if (Quor.Engine.Json.JsonTree.TryGetArray<int>(v, out var ints)) return ints.ToList();
            Wrong(key, "an array of integers");
            return null;
        }

        /// <summary>
        /// Passes this reader on to the read callback, so nested lists share one place for notes. T
        /// must be a class because null elements are kept as null entries.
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
                // Elements that are neither null nor an object are noted and dropped, which moves
                // later ones forward: an object, 5 and null give a list of two, the object and
                // null, with one note.
                if (element == null) list.Add(null);
                else if (element is Dict d) list.Add(read(this, d));
                else Wrong(key, "an array of objects");
            }
            return list;
        }
    }
}
