using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>
/// Rewards won and not yet granted ("inbox"), grouped by the location (chapter) where they were won: one record
/// per location, and in it one reward per name. Reading merges a location listed twice into its first record and
/// a reward listed twice into its first one, noting each: copies of one record (the same reward, quantity, family
/// and chapter, or a location holding only such copies) count once, and rewards of one name that differ have their
/// quantities added, stopping at the largest count.
/// </summary>
public class Inbox
{
    public QuorSlot slot;

    public Inbox(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        if (document == null) return;
        // The reward records read so far at each location, so that a copy of one is counted once.
        var seen = new Dictionary<string, HashSet<(string?, int, string?, string?)>>(StringComparer.Ordinal);
        foreach (var element in SaveGameReading.Objects(document, "inbox", nameof(Inbox), required: true))
        {
            if (!element.TryGetValue("location", out var location) || location is not string name)
            {
                SaveGameReading.Repaired(nameof(Inbox), "A save game inbox entry without a location is skipped");
                continue;
            }
            var record = GetLocation(name);
            if (record == null) slot.inbox.Add(record = new InboxSlot { location = name });
            else SaveGameReading.Repaired(nameof(Inbox), "The save game's inbox lists the location \"" + name + "\" more than once; its rewards are merged into the first");
            foreach (var r in SaveGameReading.Objects(element, "rewards", nameof(Inbox), required: true))
            {
                var reward = new Reward(
                    HalvaneUtils.TryGetValue(r, "name", QuorManager.SOFT_COIN_KEY),
                    SaveGameReading.Count(r, "quantity", 0, nameof(Inbox)),
                    HalvaneUtils.TryGetValue(r, "family", QuorManager.CURRENCY_FAMILY),
                    HalvaneUtils.TryGetValue(r, "chapterName", User.DEFAULT_MAP));
                if (!seen.TryGetValue(name, out var read)) seen[name] = read = new();
                if (!read.Add((reward.name, reward.quantity, reward.family, reward.chapterName)))
                {
                    SaveGameReading.Repaired(nameof(Inbox), "The save game's inbox at \"" + name + "\" holds a copy of the reward record \"" + reward.name + "\"; it counts once");
                    continue;
                }
                if (record.rewards.Find(held => held.name == reward.name) is not { } held)
                {
                    record.rewards.Add(reward);
                    continue;
                }
                SaveGameReading.Repaired(nameof(Inbox), "The save game's inbox at \"" + name + "\" lists the reward \"" + reward.name + "\" more than once; merged into the first");
                held.quantity = Counts.Add(held.quantity, reward.quantity, "inbox reward " + reward.name);
            }
        }
    }

    public string[] GetAllLocations(out int count)
    {
        var names = slot.inbox.Select(l => l.location ?? "").ToArray();
        count = names.Length;
        return names;
    }

    public bool ExistLocation(string location) => GetLocation(location) != null;

    public InboxSlot? GetLocation(string location)
    {
        foreach (var l in slot.inbox)
            if (l.location == location) return l;
        return null;
    }

    public List<Reward>? GetRewardsFromLocation(string location) => GetLocation(location)?.rewards;

    public List<Reward>? GetRewardsSlotFromLocation(string location) => GetRewardsFromLocation(location);

    public void NewLocation(string location)
    {
        if (!ExistLocation(location)) slot.inbox.Add(new InboxSlot { location = location });
    }

    public void RemoveLocation(string location)
    {
        if (GetLocation(location) is { } found) slot.inbox.Remove(found);
    }

    public bool ExistReward(string location, string key) => GetLocation(location)?.rewards.Any(r => r.name == key) == true;

    /// <summary>Appends the reward, or adds its quantity to every reward of that name already at the location.</summary>
    public void AddReward(string location, Reward reward)
    {
        NewLocation(location);
        var rewards = GetLocation(location)!.rewards;
        var merged = false;
        foreach (var r in rewards)
        {
            if (r.name != reward.name) continue;
            r.quantity = Counts.Add(r.quantity, reward.quantity, "inbox reward " + r.name);
            merged = true;
        }
        if (!merged) rewards.Add(reward);
    }

    /// <summary>Removes the first reward of that name, when there is one.</summary>
    public void RemoveReward(string location, string key)
    {
        var rewards = GetLocation(location)?.rewards;
        var index = rewards?.FindIndex(r => r.name == key) ?? -1;
        if (index >= 0) rewards!.RemoveAt(index);
    }

    public void Error(string sender) => throw new ArgumentException(sender + ": Inbox is not ready");
}
