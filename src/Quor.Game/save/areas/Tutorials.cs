/*
 * Loads two lists of tutorial ids from the save document into the shared slot, then answers and
 * changes them there by exact, case-sensitive id. The setters and removers change only the slot's
 * lists and request no save themselves.
 */
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>Which tutorial items and groups have run ("tutorials").</summary>
public class Tutorials
{
    public QuorSlot slot;

    public Tutorials(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        // Without a document, or without a "tutorials" object in it, the slot keeps the lists it
        // came with.
        if (document == null) return;
        var tutorials = SaveGameReading.RequiredObject(document, "tutorials", nameof(Tutorials));
        if (tutorials == null) return;
        slot.tutorials.executedTutorialItems = Texts(tutorials, "executedTutorialItems");
        slot.tutorials.executedTutorialGroups = Texts(tutorials, "executedTutorialGroups");
    }

    private static List<string> Texts(Dict tutorials, string key)
    {
        // A missing key and a value of the wrong type both end in the noted, empty list, so one
        // bad list does not cost the other.
        if (tutorials.TryGetValue(key, out var value) && SaveGameReading.TryTexts(value, out var texts)) return texts.ToList();
        SaveGameReading.Repaired(nameof(Tutorials), "The save game's \"" + key + "\" is not an array of texts; read as empty");
        return new List<string>();
    }

    public void SetExecutedTutorialItem(string itemId) => AddOnce(slot.tutorials.executedTutorialItems, itemId);

    public void SetExecutedTutorialGroup(string groupId) => AddOnce(slot.tutorials.executedTutorialGroups, groupId);

    public void RemoveExecutedTutorialItem(string itemId) => slot.tutorials.executedTutorialItems.Remove(itemId);

    public void RemoveExecutedTutorialGroup(string groupId) => slot.tutorials.executedTutorialGroups.Remove(groupId);

    public bool IsExecutedTutorialItem(string itemId) => slot.tutorials.executedTutorialItems.Contains(itemId);

    public bool IsExecutedTutorialGroup(string groupId) => slot.tutorials.executedTutorialGroups.Contains(groupId);

    private static void AddOnce(List<string> list, string id)
    {
        // Marking an id twice leaves one entry, which matters because List.Remove takes out only
        // the first match.
        if (!list.Contains(id)) list.Add(id);
    }
}
