/*
 * Keeps the player's fields on the slot it is given. The constructor copies the "user" object of a
 * loaded document into slot.user, and the getters and setters then work straight on that slot, so
 * the class holds no second copy of the values. With a null document the slot's own values stand.
 */
using QuorCasual.Utils;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>The player record ("user"): age, current map, starts and wins.</summary>
public class User
{
    public const string DEFAULT_MAP = "Orvessa";

    public QuorSlot slot;

    public User(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        if (document == null) return;
        var user = SaveGameReading.RequiredObject(document, "user", nameof(User));
        slot.user.age = HalvaneUtils.TryGetValue(user, "age", 1);
        slot.user.currentMap = HalvaneUtils.TryGetValue(user, "currentMap", DEFAULT_MAP);
        // Read on its own, not worked out from age; the two are tied together only in SetAge,
        // where 17 gives false and 18 true.
        slot.user.isAdult = HalvaneUtils.TryGetValue(user, "isAdult", false);
        slot.user.timesBoot = HalvaneUtils.TryGetValue(user, "timesBoot", 0);
        slot.user.totalWins = HalvaneUtils.TryGetValue(user, "totalWins", 0);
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

    /// <summary>
    /// A null or empty map is stored as it is, and GetCurrentMap then answers DEFAULT_MAP.
    /// </summary>
    public void SetCurrentMap(string map) => slot.user.currentMap = map;

    public void AddBoot() => slot.user.timesBoot++;

    public int GetBootTimes() => slot.user.timesBoot;

    public void AddWin() => slot.user.totalWins++;

    public int GetTotalWins() => slot.user.totalWins;
}
