using System.Globalization;
using Quor.Engine.Json;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;
using SaveGame.Slots.None;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas.None;

// The areas of the unversioned layout. Each reads its part of the parsed document into the unversioned root
// record when given one; the migration then reads the filled record. Required keys that are missing or of another
// kind are noted on the record's reading (see OldLayoutReading) and read as their defaults.

public class Currency
{
    public QuorSlot_None slot;

    public Currency(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var currencies = slot.reading.RequiredObject(jsonDict, "currencies", nameof(Currency));
        if (currencies != null) slot.currencies.softCoins = slot.reading.RequiredInt(currencies, "softCoins", 0, nameof(Currency));
    }

    public int GetCoins() => slot.currencies.softCoins;

    public void AddCoins(int ammount) => slot.currencies.softCoins += ammount;
}

public class Health
{
    public QuorSlot_None slot;

    public Health(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var health = slot.reading.RequiredObject(jsonDict, "health", nameof(Health));
        if (health == null) return;
        slot.health.lives = slot.reading.RequiredInt(health, "lives", slot.health.lives, nameof(Health));
        slot.health.timeToRefill = slot.reading.RequiredDate(health, "timeToRefill", slot.health.timeToRefill, nameof(Health));
    }

    public int Lives
    {
        get => slot.health.lives;
        set => slot.health.lives = value;
    }

    public DateTime TimeToRefill
    {
        get => slot.health.timeToRefill;
        set => slot.health.timeToRefill = value;
    }
}

public class User
{
    public QuorSlot_None slot;

    public User(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        if (!slot.reading.Required(jsonDict, "user", nameof(User), out var value)) return;
        var user = value as Dict;
        slot.user.isAdult = HalvaneUtils.TryGetValue(user, "isAdult", false);
        slot.user.age = HalvaneUtils.TryGetValue(user, "age", 1);
    }

    public int GetAge() => slot.user.age;

    public bool IsAdult() => slot.user.isAdult;

    public void SetAge(int newAge)
    {
        slot.user.age = newAge;
        slot.user.isAdult = newAge > 17;
    }
}

/// <summary>The chapters' progress: per chapter a list of named progressions, up to three stars per level.</summary>
public class Progression
{
    public QuorSlot_None slot;

    public static event Action? OnUpdatedProgression;

    public Progression(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var chapters = slot.reading.RequiredObject(jsonDict, "progression", nameof(Progression));
        if (chapters == null) return;
        foreach (var (chapter, value) in chapters)
            slot.progression[chapter] = ReadChapter(slot.reading, nameof(Progression), chapter, value, static (name, entry) => new ProgressionSlot(name));
    }

    /// <summary>
    /// The progression records of one chapter of an older layout. The value must be an array of objects. An entry
    /// without a name is skipped; one without a text name that holds levels is the chapter's "coreMemories" when the
    /// chapter has none (noted). "isLocked" reads as locked when missing. "levels" (required) should be an array of
    /// objects: an element that is not an object between level records is a level won once and one after the last
    /// record is left out, and any other value reads as no levels; each of these is noted, so that the original is
    /// kept.
    /// </summary>
    internal static List<T> ReadChapter<T>(OldLayoutReading reading, string area, string chapter, object? value, Func<string, Dict, T> make) where T : ProgressionSlot
    {
        var list = new List<T>();
        if (!SaveGameReading.TryObjects(value, out var entries))
        {
            reading.Note(area, "the older save game's progression of \"" + chapter + "\" is not an array of objects");
            return list;
        }
        var namesCore = entries.Any(static e => e.TryGetValue("name", out var n) && n is QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY);
        foreach (var entry in entries)
        {
            var hasLevels = entry.TryGetValue("levels", out var levels) && levels is Array { Length: > 0 };
            entry.TryGetValue("name", out var nameValue);
            var name = nameValue as string;
            if (string.IsNullOrEmpty(name))
            {
                if (!hasLevels) continue;
                if (nameValue is not string && !namesCore && !list.Exists(static p => p.name == QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY))
                {
                    reading.Note(area, "a progression of \"" + chapter + "\" in the older save game has no text name; its levels are read as its \"" + QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY + "\"");
                    name = QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY;
                }
                else
                {
                    reading.Note(area, "a progression of \"" + chapter + "\" in the older save game that holds levels has no name; it is not carried over");
                    continue;
                }
            }
            var record = make(name, entry);
            record.isLocked = HalvaneUtils.TryGetValue(entry, "isLocked", true);
            ReadLevels(reading, area, chapter, entry, record);
            list.Add(record);
        }
        return list;
    }

    private static void ReadLevels(OldLayoutReading reading, string area, string chapter, Dict entry, ProgressionSlot record)
    {
        if (!reading.Required(entry, "levels", area, out var value)) return;
        static LevelSlot Level(Dict l) => new(HalvaneUtils.TryGetValue(l, "stars", 0), HalvaneUtils.TryGetValue(l, "score", 0));
        if (SaveGameReading.TryObjects(value, out var objects))
        {
            foreach (var l in objects) record.levels.Add(Level(l));
            return;
        }
        if (value is object?[] mixed)
        {
            var lastObject = Array.FindLastIndex(mixed, static e => e is Dict);
            for (var i = 0; i <= lastObject; i++) record.levels.Add(mixed[i] is Dict l ? Level(l) : new LevelSlot(1, 0));
            reading.Note(area, "the levels of \"" + chapter + "\" in the older save game hold " + mixed.Count(static e => e is not Dict) + " elements that are not objects; one between level records is read as a level won once, one after the last record is left out");
            return;
        }
        reading.Note(area, "the levels of \"" + chapter + "\" in the older save game are not an array of objects; read as none");
    }

    public IEnumerable<string> GetProgressionNames() => slot.progression.Keys;

    public bool ExistProgression(string chapter, string progressionKey) => GetProgression(chapter, progressionKey) != null;

    public ProgressionSlot? GetProgression(string chapter, string progressionKey) =>
        slot.progression.TryGetValue(chapter, out var list) ? list.Find(p => p.name == progressionKey) : null;

    /// <summary>Adds an unlocked, empty progression; false (and the update event) when it exists.</summary>
    public bool AddProgression(string chapter, string progressionKey)
    {
        if (!slot.progression.TryGetValue(chapter, out var list)) slot.progression[chapter] = list = new List<ProgressionSlot>();
        if (list.Exists(p => p.name == progressionKey))
        {
            OnUpdatedProgression?.Invoke();
            return false;
        }
        list.Add(NewRecord(progressionKey));
        return true;
    }

    /// <summary>A new, unlocked record without levels, of the layout's own kind.</summary>
    protected virtual ProgressionSlot NewRecord(string progressionKey) => new(progressionKey);

    /// <summary>Adds the record when missing and sets whether it is locked.</summary>
    public bool LockProgression(string chapter, string progressionKey, bool isLocked)
    {
        if (!ExistProgression(chapter, progressionKey)) AddProgression(chapter, progressionKey);
        GetProgression(chapter, progressionKey)!.isLocked = isLocked;
        return true;
    }

    /// <summary>Adds the record when missing and answers whether it is locked.</summary>
    public bool IsLockedProgression(string chapter, string progressionKey)
    {
        if (!ExistProgression(chapter, progressionKey)) AddProgression(chapter, progressionKey);
        return GetProgression(chapter, progressionKey)!.isLocked;
    }

    public int FarthestLevelFinished(string chapter, string progressionKey) => GetProgression(chapter, progressionKey)?.farthestLevelFinished ?? -1;

    /// <summary>Kept for the older layout's callers: the levels stay.</summary>
    public void ClearAllLevels(string chapter, string progressionKey) { }

    /// <summary>The stars of levels 0 to the index inclusive.</summary>
    public int GetStarsAchievedUntilLevel(string chapter, string progressionKey, int farthestLevelIndex)
    {
        if (GetProgression(chapter, progressionKey) is not { } progression) return 0;
        var sum = 0;
        for (var i = 0; i <= farthestLevelIndex && i < progression.levels.Count; i++) sum += progression.levels[i].stars;
        return sum;
    }

    /// <summary>The "coreMemories" stars up to the farthest level the current save game reports for the chapter and progression.</summary>
    public int GetStarsAchievedUntilFarthestLevel(string chapter, string progression) =>
        GetStarsAchievedUntilLevel(chapter, QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY,
            QuorMemoryCard.Current?.planetProgression?.FarthestLevelFinished(chapter, progression) ?? -1);

    public LevelSlot? GetLevelInfo(string chapter, string progressionKey, int levelIndex)
    {
        var progression = GetProgression(chapter, progressionKey);
        return progression != null && levelIndex >= 0 && levelIndex < progression.levels.Count ? progression.levels[levelIndex] : null;
    }

    /// <summary>Appends (index = count) or overwrites (below) a level; a gap changes nothing and answers false.</summary>
    public bool AddOrUpdateProgression(string chapter, string progressionKey, int levelIndex, int stars, int score)
    {
        if (!ExistProgression(chapter, progressionKey)) AddProgression(chapter, progressionKey);
        var levels = GetProgression(chapter, progressionKey)!.levels;
        if (levelIndex < 0 || levelIndex > levels.Count) return false;
        if (levelIndex == levels.Count) levels.Add(new LevelSlot(stars, score));
        else
        {
            levels[levelIndex].stars = stars;
            levels[levelIndex].score = score;
        }
        OnUpdatedProgression?.Invoke();
        return true;
    }

    /// <summary>The first level below the bound whose "coreMemories" record has exactly one star; the bound when none.</summary>
    public int GetFirstExpertLevel(string chapter, int maxlevelIndex)
    {
        var levels = GetProgression(chapter, QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY)?.levels;
        for (var i = 0; i < maxlevelIndex && levels != null && i < levels.Count; i++)
            if (levels[i].stars == 1) return i;
        return maxlevelIndex;
    }

    /// <summary>How many levels the chapter has for <see cref="GetNextLevelFromChapter"/>: the level catalogue's.</summary>
    protected virtual int LevelCount(string chapter) => SaveGameServices.CoreLevelsCount(chapter);

    /// <summary>
    /// The index of the level to play next in the chapter: 0 without a finished level; the farthest finished one when
    /// it is the chapter's last; otherwise the one after it, heroic when that level is a gate.
    /// </summary>
    public int GetNextLevelFromChapter(string chapter, out bool isHeroic, out int difficulty)
    {
        isHeroic = false;
        difficulty = 0;
        var farthest = FarthestLevelFinished(chapter, QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY);
        if (farthest < 0) return 0;
        if (farthest + 1 >= LevelCount(chapter)) return farthest;
        isHeroic = SaveGameServices.IsPlanetLevelBlocked(chapter, farthest + 1);
        return farthest + 1;
    }

    public static int GetIndexGateFromOrder(string[] gates, int order) => GateOrder.IndexAfter(gates, order);

    public static int GetLastIndexGate(string[] gates) => GateOrder.LastIndex(gates);

    public static void Error(string sender) => throw new ArgumentException(sender + ": Progression is not ready");
}

/// <summary>The inventory: power-ups and the heroic-level keys with their purchase records.</summary>
public class Items
{
    public QuorSlot_None slot;
    public HeroicMemoryKeys keys;
    public PowerUps powerUps;

    public Items(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        Dict? items = null;
        if (jsonDict != null && slot.reading.Required(jsonDict, "items", nameof(Items), out var value)) items = value as Dict;
        keys = new HeroicMemoryKeys(slot, items);
        powerUps = new PowerUps(slot, items);
    }
}

public class HeroicMemoryKeys
{
    public QuorSlot_None slot;

    public HeroicMemoryKeys(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var reading = slot.reading;
        foreach (var key in reading.RequiredObjects(jsonDict, "heroicMemoryKeys", nameof(HeroicMemoryKeys)))
            slot.items.heroicMemoryKeys.Add(new HeroicMemoryKeysSlot(
                reading.RequiredText(key, "name", "", nameof(HeroicMemoryKeys)), reading.RequiredInt(key, "total", 0, nameof(HeroicMemoryKeys))));
        foreach (var entry in reading.RequiredObjects(jsonDict, "heroicMemoryKeysPurchases", nameof(HeroicMemoryKeys)))
        {
            var record = new HeroicMemoryPurchases(reading.RequiredText(entry, "name", "", nameof(HeroicMemoryKeys)));
            slot.items.heroicMemoryKeysPurchases.Add(record);
            if (!reading.Required(entry, "purchases", nameof(HeroicMemoryKeys), out var purchases) || purchases is not Dict levels) continue;
            foreach (var (level, stars) in levels)
            {
                if (int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && JsonTree.TryGetArray<bool>(stars, out var flags))
                    record.purchases[index] = flags;
                else reading.Note(nameof(HeroicMemoryKeys), "the older save game's heroic purchase \"" + level + "\" is not a level index with flags");
            }
        }
    }

    public bool ExistKey(string name) => GetKeySlot(name) != null;

    public HeroicMemoryKeysSlot? GetKeySlot(string name) => slot.items.heroicMemoryKeys.Find(k => k.name == name);

    /// <summary>Adds to the chapter's keys; false without its record.</summary>
    public bool AddKey(string name, int quantity)
    {
        if (GetKeySlot(name) is not { } keys) return false;
        keys.total += quantity;
        return true;
    }

    public int GetKeyCurrentQuantity(string name) => GetKeySlot(name)?.total ?? 0;

    public int GetKeyTotalQuantity(string name) => GetKeySlot(name)?.total ?? 0;

    public bool ExistChaterPurchasedKey(string name) => GetPurchasedKeySlot(name) != null;

    public HeroicMemoryPurchases? GetPurchasedKeySlot(string name) => slot.items.heroicMemoryKeysPurchases.Find(p => p.name == name);

    public bool WasLevelPurchased(string name, int level) => GetPurchasedKeySlot(name)?.purchases.ContainsKey(level) == true;

    /// <summary>The level's purchased starting stars; three false values without a record for it.</summary>
    public bool[] GetStartingStarsKeyPurchased(string name, int level) =>
        GetPurchasedKeySlot(name) is { } record && record.purchases.TryGetValue(level, out var stars) ? stars : new bool[3];

    public static void Error(string sender) => throw new ArgumentException(sender + ": HeroicMemoryKeys is not ready");
}

public class PowerUps
{
    public QuorSlot_None slot;

    public PowerUps(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        ReadNamedQuantities(slot.reading, slot.reading.RequiredObjects(jsonDict, "powerUps", nameof(PowerUps)), slot.items.powerUps,
            nameof(PowerUps), static (name, quantity) => new PowerUpsSlot(name, quantity));
    }

    /// <summary>Reads (name, quantity) entries, both required, appending each in order.</summary>
    internal static void ReadNamedQuantities<T>(OldLayoutReading reading, IReadOnlyList<Dict> entries, List<T> into, string area, Func<string, int, T> make)
    {
        foreach (var entry in entries)
            into.Add(make(reading.RequiredText(entry, "name", "", area), reading.RequiredInt(entry, "quantity", 0, area)));
    }

    public bool ExistsPowerUp(string name) => GetPowerUpSlot(name) != null;

    public bool ExistPowerUp(string name) => ExistsPowerUp(name);

    /// <summary>Lists the power-up with quantity 0; false when it is listed.</summary>
    public bool AddPowerUp(string name)
    {
        if (ExistsPowerUp(name)) return false;
        slot.items.powerUps.Add(new PowerUpsSlot(name, 0));
        return true;
    }

    public void IncrementPowerUp(string key, int ammount) => Listed(key).quantity += ammount;

    public void DecrementPowerUp(string key, int ammount) => Listed(key).quantity -= ammount;

    private PowerUpsSlot Listed(string key) => GetPowerUpSlot(key) ?? throw new ArgumentNullException(nameof(key), "The power up doesn't exist! " + key);

    public PowerUpsSlot? GetPowerUpSlot(string name) => slot.items.powerUps.Find(p => p.name == name);

    public (string? name, int quantity) GetPowerUp(string name)
    {
        var power = Listed(name);
        return (power.name, power.quantity);
    }

    public IEnumerable<(string? name, int quantity)> GetAllPowerUps() => slot.items.powerUps.Select(p => (p.name, p.quantity));

    public static void Error(string sender) => throw new ArgumentException(sender + ": PowerUps is not ready");
}

/// <summary>Rewards waiting per location.</summary>
public class Inbox
{
    public QuorSlot_None slot;

    public Inbox(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var reading = slot.reading;
        foreach (var entry in reading.RequiredObjects(jsonDict, "inbox", nameof(Inbox)))
        {
            var location = new InboxSlot(reading.RequiredText(entry, "location", "", nameof(Inbox)));
            foreach (var reward in reading.RequiredObjects(entry, "rewards", nameof(Inbox)))
                location.rewards.Add(new Reward(
                    reading.RequiredText(reward, "name", "", nameof(Inbox)),
                    reading.RequiredInt(reward, "quantity", 0, nameof(Inbox)),
                    null,
                    reading.RequiredText(reward, "chapterName", "", nameof(Inbox))));
            slot.inbox.Add(location);
        }
    }

    public string?[] GetAllLocations(out int count)
    {
        count = slot.inbox.Count;
        return slot.inbox.Select(l => l.location).ToArray();
    }

    public bool ExistLocation(string location) => GetLocation(location) != null;

    public InboxSlot? GetLocation(string location) => slot.inbox.Find(l => l.location == location);

    public List<Reward>? GetRewardsFromLocation(string location) => GetLocation(location)?.rewards;

    public List<Reward>? GetRewardsSlotFromLocation(string location) => GetRewardsFromLocation(location);

    public void NewLocation(string location)
    {
        if (!ExistLocation(location)) slot.inbox.Add(new InboxSlot(location));
    }

    public void RemoveLocation(string location)
    {
        if (GetLocation(location) is { } found) slot.inbox.Remove(found);
    }

    public bool ExistReward(string location, string key) => GetRewardsFromLocation(location)?.Exists(r => r.name == key) == true;

    /// <summary>Creates the location when missing; a new reward is appended, one already there of that name grows.</summary>
    public void AddReward(string location, Reward reward)
    {
        NewLocation(location);
        var rewards = GetRewardsFromLocation(location)!;
        if (!rewards.Exists(r => r.name == reward.name))
        {
            rewards.Add(reward);
            return;
        }
        foreach (var held in rewards)
            if (held.name == reward.name) held.quantity = Counts.Add(held.quantity, reward.quantity, "inbox reward " + held.name);
    }

    public void RemoveReward(string location, string key)
    {
        if (GetRewardsFromLocation(location) is { } rewards && rewards.Find(r => r.name == key) is { } found) rewards.Remove(found);
    }

    public static void Error(string sender) => throw new ArgumentException(sender + ": Inbox is not ready");
}

public class Tutorials
{
    public QuorSlot_None slot;

    public Tutorials(QuorSlot_None slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null || !slot.reading.Required(jsonDict, "tutorials", nameof(Tutorials), out var value) || value is not Dict tutorials) return;
        slot.tutorials.executedTutorialItems = Texts(slot.reading, tutorials, "executedTutorialItems");
        slot.tutorials.executedTutorialGroups = Texts(slot.reading, tutorials, "executedTutorialGroups");
    }

    /// <summary>A required list of texts; empty when the value is not an array of texts.</summary>
    internal static List<string> Texts(OldLayoutReading reading, Dict tutorials, string key) =>
        reading.Required(tutorials, key, nameof(Tutorials), out var value) && SaveGameReading.TryTexts(value, out var texts) ? texts.ToList() : new List<string>();

    public List<string> ExecutedTutorialItems => slot.tutorials.executedTutorialItems;

    public List<string> ExecutedTutorialGroups => slot.tutorials.executedTutorialGroups;
}
