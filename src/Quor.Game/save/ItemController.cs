using Core.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using QuorCasual.AppManager;
using SaveGame;

namespace QuorCasual.ItemSystem;

/// <summary>
/// The inventory service: power-ups, consumables ("ExtraMoves") and gate keys per chapter, kept in the save
/// game's items record. All robot-character power-ups are saved under the one configured name; any power-up can
/// be put into an infinite mode that lasts until the next scene load. Only infinite mode asks for a save; the
/// callers that change inventory ask for theirs.
/// </summary>
public sealed class ItemController : Component
{
    public enum BasicItemsEnum { Gems = 0, Lives = 1, MekkanPowerUp = 2 }

    public readonly HashSet<string> powerUpKeysInfiniteMode = new(StringComparer.Ordinal);
    private SceneSystem? scenes;

    private static QuorMemoryCard? Card => QuorMemoryCard.Current;

    private static SaveGame.Areas.PowerUps PowerUps =>
        Card?.items.powerUps ?? throw new InvalidOperationException("ItemController: the save game is not loaded");

    private static DataConf? Configuration => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration : null;

    protected override void OnCreate()
    {
        scenes = World.Current.Scenes;
        scenes.SceneLoaded += HandleOnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.SceneLoaded -= HandleOnSceneLoaded;
    }

    private void HandleOnSceneLoaded(Scene scene, LoadMode mode) => powerUpKeysInfiniteMode.Clear();

    public void InitComponent() => StartupRecord.Add("itemController.InitComponent");

    // ---- Power-ups ----

    /// <summary>The save-game name of a power-up: the shared robot name for a configured robot power-up, else its own.</summary>
    public string GetPowerUpSaveGameName(string name)
    {
        var items = Configuration?.items;
        var configured = items?.PowerUps;
        if (configured == null) return name;
        foreach (var item in configured)
        {
            if (item.name != name) continue;
            return item.itemType == BasicItemType.MEKKANPOWERUP ? items!.MekkanPowerUpName : name;
        }
        return name;
    }

    public bool ExistsPowerUp(string name) => Card?.items.powerUps.ExistsPowerUp(GetPowerUpSaveGameName(name)) == true;

    /// <summary>Adds the power-up with the quantity; false, changing nothing, when it exists.</summary>
    public bool NewPowerUp(string name, int quantity)
    {
        if (!AddPowerUp(name)) return false;
        IncrementPowerUp(name, quantity);
        return true;
    }

    public bool AddPowerUp(string name) => PowerUps.AddPowerUp(GetPowerUpSaveGameName(name));

    public void IncrementPowerUp(string name, int quantity) => PowerUps.IncrementPowerUp(GetPowerUpSaveGameName(name), quantity);

    /// <summary>Subtracts from the quantity; it stays at 0 or more (clamped, logged).</summary>
    public void DecrementPowerUp(string name, int quantity) => PowerUps.DecrementPowerUp(GetPowerUpSaveGameName(name), quantity);

    public SaveGame.Areas.PowerUp GetPowerUp(string name) => PowerUps.GetPowerUp(GetPowerUpSaveGameName(name));

    public void SetPowerUp(string key, int quantity)
    {
        var name = GetPowerUpSaveGameName(key);
        PowerUps.AddPowerUp(name);
        PowerUps.SetPowerUp(name, Counts.Add(0, quantity, "power-up " + key));
    }

    /// <summary>Whether a use is left, or the power-up runs in infinite mode.</summary>
    public bool CanUsePowerUp(string key) => Owned(key).quantity >= 1 || IsInInfiniteMode(key);

    public int GetPowerUpUsesLeft(string key) => Owned(key).quantity;

    public void IncrementUsesOfPowerUp(string key, int quantity)
    {
        Owned(key);
        IncrementPowerUp(key, quantity);
    }

    /// <summary>Takes one use off; a power-up without uses stays at 0 (logged).</summary>
    public void ReduceUsesOfPowerUp(string key)
    {
        Owned(key);
        DecrementPowerUp(key, 1);
    }

    /// <summary>Until the next scene load the power-up can be used without uses; a missing entry is created (and saved).</summary>
    public void ActivatePowerUpInfiniteMode(string key)
    {
        if (!ExistsPowerUp(key))
        {
            AddPowerUp(key);
            if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        }
        powerUpKeysInfiniteMode.Add(key);
    }

    public void DeactivatePowerUpInfiniteMode(string key) => powerUpKeysInfiniteMode.Remove(key);

    public bool IsInInfiniteMode(string key) => powerUpKeysInfiniteMode.Contains(key);

    public string[] GetAllPowerUpsNames() => Configuration?.items?.PowerUps?.Select(p => p.name ?? "").ToArray() ?? Array.Empty<string>();

    /// <summary>The saved entry of a power-up the board uses; one the save game does not hold is a programming error.</summary>
    private SaveGame.Slots.PowerUpsSlot Owned(string key)
    {
        if (!ExistsPowerUp(key)) throw new ArgumentException("ItemController error: " + key + "doesn't exist");
        return PowerUps.GetPowerUpSlot(GetPowerUpSaveGameName(key))!;
    }

    // ---- Consumables, keys, lookups ----

    public void AddConsumible(string key, int value) => Card?.items.AddConsumible(key, value);

    public void RemoveConsumible(string key, int value) => Card?.items.RemoveConsumible(key, value);

    public int GetConsumibleQuantiy(string key) => Card?.items.GetConsumibleQuantity(key) ?? 0;

    public int GetKeys(string chapter) => Card?.items.GetKey(chapter) ?? 0;

    /// <summary>One key more for the chapter.</summary>
    public void AddKey(string chapter) => Card?.items.AddKey(chapter, Counts.Add(GetKeys(chapter), 1, "keys of " + chapter));

    public void ClearKeys(string chapter) => Card?.items.AddKey(chapter, 0);

    public BoxesJson? GetBox(string name) => Configuration?.items?.Boxes?.Find(b => b.name == name);

    public int GetHardCoinsValueForAnItem(string name) => Configuration?.items?.ItemRewards?.Find(r => r.name == name)?.valueInHardCoins ?? 0;
}
