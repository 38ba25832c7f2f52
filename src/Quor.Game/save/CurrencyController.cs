using Quor.Engine.Objects;
using QuorCasual.AppManager;
using SaveGame;

namespace QuorCasual.CurrencySystem;

/// <summary>
/// The one service through which the game reads and changes the soft and hard coin balances, which live in the
/// save game's currencies record. Every accepted change updates the record, asks for a save and then raises its
/// currency's event; a refused change does none of these. Balances stay within 0 and the largest 32-bit value:
/// an increment that would pass it stops there (logged).
/// </summary>
public sealed class CurrencyController : Component
{
    public static event Action? OnSoftCoinsValueChanged;
    public static event Action? OnHardCoinsValueChanged;

    public event Action? OnCurrencyControllerDestroy;

    private static SaveGame.Areas.Currency? Area => QuorMemoryCard.Current?.currency;

    public int SoftCoins => Area?.GetSoftCoins() ?? 0;

    public int HardCoins => Area?.GetHardCoins() ?? 0;

    public void InitComponent() => StartupRecord.Add("currencyController.InitComponent");

    protected override void OnDestroy() => OnCurrencyControllerDestroy?.Invoke();

    public bool IncrementSoftCoins(int value) => value >= 1 && Change(Counts.Add(SoftCoins, value, "soft coins"), soft: true);

    public bool DecrementSoftCoins(int value) => value >= 1 && value <= SoftCoins && Change(SoftCoins - value, soft: true);

    /// <summary>Refused below 1: a balance reaches 0 only through a decrement of all of it.</summary>
    public bool SetSoftCoins(int value) => value >= 1 && Change(value, soft: true);

    public bool IncrementHardCoins(int value) => value >= 1 && Change(Counts.Add(HardCoins, value, "hard coins"), soft: false);

    public bool DecrementHardCoins(int value) => value >= 1 && value <= HardCoins && Change(HardCoins - value, soft: false);

    public bool SetHardCoins(int value) => value >= 1 && Change(value, soft: false);

    /// <summary>Stores the new balance, asks for a save, then raises the currency's event.</summary>
    private static bool Change(int after, bool soft)
    {
        var area = Area;
        if (area == null) return false;
        if (soft) area.SetSoftCoins(after);
        else area.SetHardCoins(after);
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        if (soft) OnSoftCoinsValueChanged?.Invoke();
        else OnHardCoinsValueChanged?.Invoke();
        return true;
    }
}
