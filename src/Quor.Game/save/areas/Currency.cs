using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>
/// The coin record ("currencies"). Balances are read within 0 and the largest count (a number past either end
/// saturates there); later changes are kept as given: bounds are the currency controller's. The
/// double-reward chance and flags are not taken from the document; every start begins with 0.1, false and false.
/// </summary>
public class Currency
{
    public QuorSlot slot;

    public Currency(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        if (document == null) return;
        var currencies = SaveGameReading.RequiredObject(document, "currencies", nameof(Currency));
        slot.currencies.softCoins = SaveGameReading.Count(currencies, "softCoins", 0, nameof(Currency));
        slot.currencies.hardCoins = SaveGameReading.Count(currencies, "hardCoins", 0, nameof(Currency));
        slot.currencies.timeToEndDoubleReward = SaveGameReading.ReadDate(currencies, "timeToEndDoubleReward", default);
    }

    public int GetSoftCoins() => slot.currencies.softCoins;

    public int GetHardCoins() => slot.currencies.hardCoins;

    public void AddSoftCoins(int ammount) => slot.currencies.softCoins += ammount;

    public void AddHardCoins(int ammount) => slot.currencies.hardCoins += ammount;

    public void SetSoftCoins(int ammount) => slot.currencies.softCoins = ammount;

    public void SetHardCoins(int ammount) => slot.currencies.hardCoins = ammount;

    public DateTime TimeToEndDoubleReward
    {
        get => slot.currencies.timeToEndDoubleReward;
        set => slot.currencies.timeToEndDoubleReward = value;
    }

    public float AccumulatedChanceOfDoubleReward
    {
        get => slot.currencies.accumulatedChanceOfDoubleReward;
        set => slot.currencies.accumulatedChanceOfDoubleReward = value;
    }

    public bool GrantedDoubleRewardInLatestLevel
    {
        get => slot.currencies.grantedDoubleRewardInLatestLevel;
        set => slot.currencies.grantedDoubleRewardInLatestLevel = value;
    }

    public bool HasAskedForReward
    {
        get => slot.currencies.hasAskedForReward;
        set => slot.currencies.hasAskedForReward = value;
    }
}
