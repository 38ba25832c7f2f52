using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>
/// The inventory record ("items"): power-ups (through <see cref="PowerUps"/>), consumables such as "ExtraMoves"
/// and gate keys per chapter. Several consumable entries of one name may come from older documents; the first
/// one carries the quantity that counts.
/// </summary>
public class Items
{
    public QuorSlot slot;
    public PowerUps powerUps;

    public Items(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        var items = SaveGameReading.OptionalObject(document, "items", nameof(Items));
        powerUps = new PowerUps(slot, items);
        if (items == null) return;
        if (items.TryGetValue("keys", out var keys))
        {
            if (keys is Dict map)
            {
                foreach (var (chapter, count) in map)
                {
                    if (SaveGameReading.TryWhole(count, out _)) slot.items.keys[chapter] = SaveGameReading.Count(map, chapter, 0, nameof(Items));
                    else SaveGameReading.Repaired(nameof(Items), "The save game's key count of \"" + chapter + "\" is not an integer; skipped");
                }
            }
            else SaveGameReading.Repaired(nameof(Items), "The save game's \"keys\" is not an object; no keys read");
        }
        if (items.ContainsKey("consumibles"))
            ReadNamedQuantities(SaveGameReading.Objects(items, "consumibles", nameof(Items), required: false), slot.items.consumibles, nameof(Items));
    }

    /// <summary>Appends (name, quantity) records in order, skipping (logged) an element without a text name.</summary>
    internal static void ReadNamedQuantities(IReadOnlyList<Dict> elements, List<PowerUpsSlot> into, string area)
    {
        foreach (var element in elements)
        {
            if (!element.TryGetValue("name", out var name) || name is not string text)
            {
                SaveGameReading.Repaired(area, "A save game entry without a name is skipped");
                continue;
            }
            into.Add(new PowerUpsSlot(text, SaveGameReading.RequiredInt(element, "quantity", 0, area, 0)));
        }
    }

    /// <summary>Sets the chapter's key count (the item controller computes the total).</summary>
    public void AddKey(string key, int value) => slot.items.keys[key] = value;

    public int GetKey(string key) => slot.items.keys.TryGetValue(key, out var n) ? n : 0;

    /// <summary>Adds to every entry of the name; appends one when there is none.</summary>
    public void AddConsumible(string key, int value)
    {
        var found = false;
        foreach (var entry in slot.items.consumibles)
        {
            if (entry.name != key) continue;
            entry.quantity = Counts.Add(entry.quantity, value, "consumable " + key);
            found = true;
        }
        if (!found) slot.items.consumibles.Add(new PowerUpsSlot(key, Counts.Add(0, value, "consumable " + key)));
    }

    /// <summary>Subtracts from every entry of the name, none going below 0.</summary>
    public void RemoveConsumible(string key, int value)
    {
        foreach (var entry in slot.items.consumibles)
            if (entry.name == key) entry.quantity = (int)Math.Clamp((long)entry.quantity - value, 0, int.MaxValue);
    }

    public int GetConsumibleQuantity(string key)
    {
        foreach (var entry in slot.items.consumibles)
            if (entry.name == key) return entry.quantity;
        return 0;
    }
}

/// <summary>A power-up's name and quantity as handed out by <see cref="PowerUps"/>.</summary>
public readonly record struct PowerUp(string Name, int Quantity);

/// <summary>The power-ups of the inventory, by their save-game names.</summary>
public class PowerUps
{
    public QuorSlot slot;

    /// <param name="items">The document's "items" object, or null to keep the record as it is.</param>
    public PowerUps(QuorSlot slot, Dict? items)
    {
        this.slot = slot;
        if (items == null) return;
        Items.ReadNamedQuantities(SaveGameReading.Objects(items, "powerUps", nameof(PowerUps), required: true), slot.items.powerUps, nameof(PowerUps));
    }

    public bool ExistsPowerUp(string name) => GetPowerUpSlot(name) != null;

    public PowerUpsSlot? GetPowerUpSlot(string name)
    {
        foreach (var p in slot.items.powerUps)
            if (p.name == name) return p;
        return null;
    }

    /// <summary>Adds the power-up with quantity 0; false when one of that name exists.</summary>
    public bool AddPowerUp(string name)
    {
        if (ExistsPowerUp(name)) return false;
        slot.items.powerUps.Add(new PowerUpsSlot(name, 0));
        return true;
    }

    /// <summary>Adds to the power-up's quantity, which stays within 0 and the largest count (clamped, logged).</summary>
    public void IncrementPowerUp(string key, int ammount)
    {
        var p = Existing(key);
        p.quantity = Counts.Add(p.quantity, ammount, "power-up " + key);
    }

    /// <summary>Subtracts from the power-up's quantity, never below 0 (clamped, logged).</summary>
    public void DecrementPowerUp(string key, int ammount)
    {
        var p = Existing(key);
        p.quantity = Counts.Add(p.quantity, -(long)ammount, "power-up " + key);
    }

    public void SetPowerUp(string key, int ammount) => Existing(key).quantity = ammount;

    public PowerUp GetPowerUp(string name)
    {
        var p = Existing(name);
        return new PowerUp(p.name ?? name, p.quantity);
    }

    public List<PowerUp> GetAllPowerUps() => slot.items.powerUps.Select(p => new PowerUp(p.name ?? "", p.quantity)).ToList();

    public void Error(string sender) => throw new ArgumentException(sender + ": PowerUps is not ready");

    /// <summary>A power-up that is changed must exist: changing one that does not is a programming error.</summary>
    private PowerUpsSlot Existing(string name) =>
        GetPowerUpSlot(name) ?? throw new ArgumentException("The power up doesn't exist! " + name);
}
