/*
 * Passes through two parsed configuration records, the starting stock of a new player and the item
 * catalogue; values are read from the record at each call, and a missing list reaches the caller
 * as null, not as an empty list.
 */
namespace Core.Json.Areas;

/// <summary>What a new player starts with.</summary>
public class Initial
{
    private readonly InitialDataJson initial;

    public Initial(InitialDataJson initial) => this.initial = initial;

    public int SoftCoins => initial.softCoins;

    public List<InitialPowerUp>? GetPowerUps() => initial.powerUps;
}

/// <summary>Item values, the power-up catalogue and the chests.</summary>
public class Items
{
    private readonly ItemsDataJson items;

    public Items(ItemsDataJson items) => this.items = items;

    public List<ItemReward>? ItemRewards => items.itemRewards;
    public List<BasicItemDataJson>? PowerUps => items.powerUps;
    public List<BoxesJson>? Boxes => items.boxes;
    public string MekkanPowerUpName => items.mekkansPowerUpNameForSaveGame;
}
