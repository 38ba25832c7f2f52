using System.Globalization;
using Quor.Engine.Platform;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;
using SaveGame.Slots.V_1_1;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas.V_1_1;

// The areas of layout 1.1 that its migration does not use (it reads these parts with the current areas). Each reads
// its part of a parsed 1.1 document into the 1.1 root record when given one; required keys that are missing or of
// another kind are noted on the record's reading and read as their defaults. The operations that the unversioned
// layout has too run in its areas, over the same lists.

public class Currency
{
    public QuorSlot_V_1_1 slot;

    public Currency(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null || !slot.reading.Required(jsonDict, "currencies", nameof(Currency), out var value)) return;
        var currencies = value as Dict;
        slot.currencies.softCoins = HalvaneUtils.TryGetValue(currencies, "softCoins", 0);
        slot.currencies.hardCoins = HalvaneUtils.TryGetValue(currencies, "hardCoins", 0);
    }

    public int GetSoftCoins() => slot.currencies.softCoins;

    public void AddSoftCoins(int ammount) => slot.currencies.softCoins += ammount;

    public void SetSoftCoins(int ammount) => slot.currencies.softCoins = ammount;

    public int GetHardCoins() => slot.currencies.hardCoins;

    public void AddHardCoins(int ammount) => slot.currencies.hardCoins += ammount;

    public void SetHardCoins(int ammount) => slot.currencies.hardCoins = ammount;
}

/// <summary>The lives record; its refill time follows the current layout's rule (see <see cref="SaveGame.Areas.Health.AdjustedRefill"/>).</summary>
public class Health
{
    public QuorSlot_V_1_1 slot;

    public Health(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var health = slot.reading.RequiredObject(jsonDict, "health", nameof(Health));
        if (health == null) return;
        slot.health.lives = slot.reading.RequiredInt(health, "lives", slot.health.lives, nameof(Health));
        slot.health.timeToRefill = slot.reading.RequiredDate(health, "timeToRefill", slot.health.timeToRefill, nameof(Health));
        slot.health.timeToEndOfInfiniteLives = slot.reading.RequiredDate(health, "timeToEndOfInfiniteLives", slot.health.timeToEndOfInfiniteLives, nameof(Health));
        slot.health.timeToRefill = Adjusted(slot.health.timeToRefill);
    }

    public int Lives
    {
        get => slot.health.lives;
        set => slot.health.lives = value;
    }

    public DateTime TimeToRefill
    {
        get => slot.health.timeToRefill;
        set => slot.health.timeToRefill = Adjusted(value);
    }

    public DateTime TimeToEndOfInfiniteLives
    {
        get => slot.health.timeToEndOfInfiniteLives;
        set => slot.health.timeToEndOfInfiniteLives = value;
    }

    /// <summary>With the configured maximum of lives and regeneration time (the pinned lives without a configuration).</summary>
    private DateTime Adjusted(DateTime value)
    {
        var settings = SaveGameServices.Manager?.configuration?.settings;
        return SaveGame.Areas.Health.AdjustedRefill(slot.health.timeToRefill, value, slot.health.lives,
            settings?.MaxLives ?? SaveGame.Areas.Health.PINNED_LIVES, settings?.RegenerationTimeInSeconds ?? 0, EngineServices.Clock.UtcNow);
    }
}

/// <summary>Rewards waiting per location; the rewards' keys have defaults in this layout.</summary>
public class Inbox : None.Inbox
{
    public new QuorSlot_V_1_1 slot;

    public Inbox(QuorSlot_V_1_1 slot, Dict? jsonDict) : base(slot.Unversioned, null)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var reading = slot.reading;
        foreach (var entry in reading.RequiredObjects(jsonDict, "inbox", nameof(Inbox)))
        {
            var location = new SaveGame.Slots.None.InboxSlot(reading.RequiredText(entry, "location", "", nameof(Inbox)));
            foreach (var reward in reading.RequiredObjects(entry, "rewards", nameof(Inbox)))
                location.rewards.Add(new Reward(
                    HalvaneUtils.TryGetValue(reward, "name", "MemoryDiscs"),
                    HalvaneUtils.TryGetValue(reward, "quantity", 0),
                    HalvaneUtils.TryGetValue(reward, "family", "Currency"),
                    HalvaneUtils.TryGetValue(reward, "chapterName", "Orvessa")));
            slot.inbox.Add(location);
        }
    }
}

/// <summary>The chapters' progress, with the gates whose waiting time runs.</summary>
public class Progression : None.Progression
{
    public new QuorSlot_V_1_1 slot;

    public Progression(QuorSlot_V_1_1 slot, Dict? jsonDict) : base(slot.Unversioned, null)
    {
        this.slot = slot;
        if (jsonDict == null) return;
        var chapters = slot.reading.RequiredObject(jsonDict, "progression", nameof(Progression));
        if (chapters == null) return;
        foreach (var (chapter, value) in chapters)
            slot.progression[chapter] = ReadChapter<SaveGame.Slots.None.ProgressionSlot>(slot.reading, nameof(Progression), chapter, value, static (name, entry) =>
            {
                var record = new ProgressionSlot(name);
                if (entry.TryGetValue("gatesWithSkip", out var gates) && SaveGameReading.TryObjects(gates, out var gateEntries))
                    foreach (var gate in gateEntries)
                        record.gatesWithSkip.Add(new GateWithSkipSlot
                        {
                            levelIndex = HalvaneUtils.TryGetValue(gate, "levelIndex", 0),
                            time = SaveGameReading.ReadDate(gate, "time", EngineServices.Clock.UtcNow),
                        });
                return record;
            });
    }

    protected override SaveGame.Slots.None.ProgressionSlot NewRecord(string progressionKey) => new ProgressionSlot(progressionKey);

    /// <summary>The chapter's levels for the next level to play are its map nodes in this layout.</summary>
    protected override int LevelCount(string chapter) => SaveGameServices.NodeCount(chapter);

    // ---- Gates with a waiting time ----

    private ProgressionSlot? Gated(string chapter, string progressionKey) => GetProgression(chapter, progressionKey) as ProgressionSlot;

    /// <summary>True, with the gate's time, when the level has a gate; otherwise the time is now.</summary>
    public bool ExistTimeForAGate(string chapter, string progressionKey, int levelIndex, out DateTime time)
    {
        time = EngineServices.Clock.UtcNow;
        if (Gated(chapter, progressionKey)?.gatesWithSkip.Find(g => g.levelIndex == levelIndex) is not { } gate) return false;
        time = gate.time;
        return true;
    }

    /// <summary>Whole seconds from now to the time, rounded to the nearest (halves to even); 0 when not ahead, 1800 beyond the integer range.</summary>
    public static int GetSecondsToRefillLives(DateTime time)
    {
        var seconds = Math.Round((time - EngineServices.Clock.UtcNow).TotalSeconds, MidpointRounding.ToEven);
        if (seconds <= 0) return 0;
        return seconds > int.MaxValue ? 1800 : (int)seconds;
    }

    /// <summary>The minutes and seconds left of the level's gate ("02m 05s"; the hours are not shown); empty without a gate.</summary>
    public string PrintTimeSkip(string chapter, string progressionKey, int levelIndex)
    {
        if (!ExistTimeForAGate(chapter, progressionKey, levelIndex, out var time)) return "";
        var left = TimeSpan.FromSeconds(GetSecondsToRefillLives(time));
        return left.Minutes.ToString("00", CultureInfo.InvariantCulture) + "m " + left.Seconds.ToString("00", CultureInfo.InvariantCulture) + "s";
    }

    public bool HasGates(string chapter, string progressionKey) => Gated(chapter, progressionKey)?.gatesWithSkip.Count > 0;

    /// <summary>The gates of the chapter's record; none when the chapter has no such record.</summary>
    public bool GetGatesFromChapter(string chapter, string progressionKey, out List<GateWithSkipSlot>? gates)
    {
        gates = Gated(chapter, progressionKey)?.gatesWithSkip;
        return gates != null;
    }

    public void RemoveGate(string chapter, string progressionKey, int levelIndex)
    {
        if (Gated(chapter, progressionKey)?.gatesWithSkip is { } gates && gates.Find(g => g.levelIndex == levelIndex) is { } gate) gates.Remove(gate);
    }
}

/// <summary>The promotions shown, each with the last time it was.</summary>
public class Store
{
    public QuorSlot_V_1_1 slot;

    public Store(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null || !jsonDict.TryGetValue("store", out var value) || value is not Dict store) return;
        if (!store.TryGetValue("showedPromotionsInfo", out var shown) || !SaveGameReading.TryObjects(shown, out var entries)) return;
        foreach (var entry in entries)
            slot.store.showedPromotionsInfo.Add(new SaveGame.Slots.ShownPromotionInfo
            {
                uid = HalvaneUtils.TryGetValue(entry, "uid", ""),
                lastTimeShowed = SaveGameReading.ReadDate(entry, "lastTimeShowed", EngineServices.Clock.UtcNow),
            });
    }

    public SaveGame.Slots.ShownPromotionInfo? GetPromotionShownInfo(string uid) => slot.store.showedPromotionsInfo.Find(p => p.uid == uid);

    /// <summary>Records the promotion as shown now, unless it is recorded already.</summary>
    public void SavePromotionAsShown(string uid)
    {
        if (GetPromotionShownInfo(uid) == null) slot.store.showedPromotionsInfo.Add(new SaveGame.Slots.ShownPromotionInfo { uid = uid, lastTimeShowed = EngineServices.Clock.UtcNow });
    }
}

/// <summary>The executed tutorial items and groups.</summary>
public class Tutorials : None.Tutorials
{
    public new QuorSlot_V_1_1 slot;

    public Tutorials(QuorSlot_V_1_1 slot, Dict? jsonDict) : base(slot.Unversioned, null)
    {
        this.slot = slot;
        if (jsonDict == null || !slot.reading.Required(jsonDict, "tutorials", nameof(Tutorials), out var value) || value is not Dict tutorials) return;
        slot.tutorials.executedTutorialItems = Texts(slot.reading, tutorials, "executedTutorialItems");
        slot.tutorials.executedTutorialGroups = Texts(slot.reading, tutorials, "executedTutorialGroups");
    }

    public void SetExecutedTutorialItem(string itemId) => AddOnce(slot.tutorials.executedTutorialItems, itemId);

    public void SetExecutedTutorialGroup(string groupId) => AddOnce(slot.tutorials.executedTutorialGroups, groupId);

    public void RemoveExecutedTutorialItem(string itemId) => slot.tutorials.executedTutorialItems.Remove(itemId);

    public void RemoveExecutedTutorialGroup(string groupId) => slot.tutorials.executedTutorialGroups.Remove(groupId);

    public bool IsExecutedTutorialItem(string itemId) => slot.tutorials.executedTutorialItems.Contains(itemId);

    public bool IsExecutedTutorialGroup(string groupId) => slot.tutorials.executedTutorialGroups.Contains(groupId);

    private static void AddOnce(List<string> list, string id)
    {
        if (!list.Contains(id)) list.Add(id);
    }
}

public class User
{
    public const string DEFAULT_MAP = "Orvessa";

    public QuorSlot_V_1_1 slot;

    public User(QuorSlot_V_1_1 slot, Dict? jsonDict)
    {
        this.slot = slot;
        if (jsonDict == null || !slot.reading.Required(jsonDict, "user", nameof(User), out var value)) return;
        var user = value as Dict;
        slot.user.isAdult = HalvaneUtils.TryGetValue(user, "isAdult", false);
        slot.user.age = HalvaneUtils.TryGetValue(user, "age", 1);
        slot.user.currentMap = HalvaneUtils.TryGetValue(user, "currentMap", DEFAULT_MAP);
        slot.user.timesBoot = HalvaneUtils.TryGetValue(user, "timesBoot", 0);
        slot.user.totalWins = HalvaneUtils.TryGetValue(user, "totalWins", 0);
    }

    public int GetAge() => slot.user.age;

    public bool IsAdult() => slot.user.isAdult;

    public void SetAge(int newAge)
    {
        slot.user.age = newAge;
        slot.user.isAdult = newAge > 17;
    }

    public void SetCurrentMap(string map) => slot.user.currentMap = map;

    public string GetCurrentMap() => string.IsNullOrEmpty(slot.user.currentMap) ? DEFAULT_MAP : slot.user.currentMap;

    public void AddBoot() => slot.user.timesBoot++;

    public int GetBootTimes() => slot.user.timesBoot;

    public void AddWin() => slot.user.totalWins++;

    public int GetTotalWins() => slot.user.totalWins;
}
