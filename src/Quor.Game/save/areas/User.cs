using QuorCasual.Utils;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>The player record ("user"): age, current map, starts and wins.</summary>
public class User
{
    public const string DEFAULT_MAP = "Orvessa";

    /// <summary>The largest age the age confirmation takes.</summary>
    public const int MAX_AGE = 100;

    public QuorSlot slot;

    public User(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        if (document == null) return;
        var user = SaveGameReading.RequiredObject(document, "user", nameof(User));
        slot.user.age = SaveGameReading.Count(user, "age", 1, nameof(User), MAX_AGE);
        slot.user.currentMap = HalvaneUtils.TryGetValue(user, "currentMap", DEFAULT_MAP);
        slot.user.isAdult = HalvaneUtils.TryGetValue(user, "isAdult", false);
        slot.user.timesBoot = SaveGameReading.Count(user, "timesBoot", 0, nameof(User));
        slot.user.totalWins = SaveGameReading.Count(user, "totalWins", 0, nameof(User));
    }

    public int GetAge() => slot.user.age;

    public bool IsAdult() => slot.user.isAdult;

    /// <summary>Stores the age; the player is adult from 18 on.</summary>
    public void SetAge(int newAge)
    {
        slot.user.age = newAge;
        slot.user.isAdult = newAge > 17;
    }

    /// <summary>The chapter the player is on; "Orvessa" when none is stored.</summary>
    public string GetCurrentMap() => string.IsNullOrEmpty(slot.user.currentMap) ? DEFAULT_MAP : slot.user.currentMap;

    public void SetCurrentMap(string map) => slot.user.currentMap = map;

    /// <summary>One more start; the count stops at the largest count instead of wrapping.</summary>
    public void AddBoot() => slot.user.timesBoot = Counts.Add(slot.user.timesBoot, 1, "starts");

    public int GetBootTimes() => slot.user.timesBoot;

    /// <summary>One more win; the count stops at the largest count instead of wrapping.</summary>
    public void AddWin() => slot.user.totalWins = Counts.Add(slot.user.totalWins, 1, "wins");

    public int GetTotalWins() => slot.user.totalWins;
}
