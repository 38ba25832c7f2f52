using Core.Json.Levels;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.CurrencySystem;
using QuorCasual.HealthSystem;
using QuorCasual.ItemSystem;
using static QuorCasual.Payments.VirtualItemData;

namespace QuorCasual.Payments;

/// <summary>
/// Grants and consumes virtual items by going to the service that owns them (currency, item and health
/// controllers, or the running level), asks for a save after each grant or spend, and answers the coin store's
/// questions about balances, the soft-to-hard conversion and key-gate costs. A conversion without a store
/// configuration has no price (-1): the coin store refuses such a purchase rather than give it away.
/// </summary>
public sealed class VirtualPaymentsManager : Component
{
    public const int NO_PRICE = -1;

    public VirtualItemsDatabase database = VirtualItemsDatabase.Load();

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;
    private static CurrencyController? Currency => Manager?.currencyController;
    private static ItemController? ItemController => Manager?.itemController;
    private static HealthController? Health => Manager?.healthController;

    private static void Save() => Manager?.SaveGame(false);

    public VirtualItemConfig? GetVirtualItemConfigByVirtualItemId(VirtualItemIds virtualPaymentId) => database.GetVirtualItemConfigByVirtualItemId(virtualPaymentId);

    public VirtualItemConfig? GetVirtualItemConfigById(string id) => database.GetVirtualItemConfigById(id);

    // ---- Granting ----

    /// <summary>Grants the amount of the item by its record's type; an id without a record grants nothing (logged).</summary>
    public void AddVirtualProduct(VirtualItemIds virtualPaymentId, int amount)
    {
        var config = GetVirtualItemConfigByVirtualItemId(virtualPaymentId);
        if (config == null)
        {
            Debug.LogError("[VirtualPaymentsManager] No virtual item record for " + virtualPaymentId + "; nothing granted");
            return;
        }
        switch (config.type)
        {
            case VirtualItemTypes.HARD_CURRENCY:
                AddHardCoin(amount);
                break;
            case VirtualItemTypes.SOFT_CURRENCY:
                AddSoftCoin(amount);
                break;
            case VirtualItemTypes.POWERUP:
                AddPowerUp(config, amount);
                break;
            case VirtualItemTypes.LIFE:
                if (amount < 1) { GrantError("[VirtualPaymetsManager] ERROR Purchase Life: ", virtualPaymentId, amount); break; }
                Health?.IncrementLives(amount);
                Save();
                break;
            case VirtualItemTypes.INFINITE_LIFES:
                if (amount < 1) { GrantError("[VirtualPaymetsManager] ERROR Purchase Life: ", virtualPaymentId, amount); break; }
                Health?.BuyInfiniteLives(amount);
                break;
            case VirtualItemTypes.MOVES:
                AddMoves(virtualPaymentId, amount);
                break;
            case VirtualItemTypes.KEYS:
                // Keys are bought at their gate (the coin store's key gate): this grant gives nothing.
                if (Manager == null || !QuorCasual.blackBoard.BlackBoard.IsInstanceValid) GrantError("[VirtualPaymetsManager] ERROR Purchase Keys: ", virtualPaymentId, amount);
                else if (PlanetPath() == null) Debug.LogError(NOT_A_PLANET_PATH);
                break;
            case VirtualItemTypes.LOCK:
                break;
            default:
                Debug.LogError("[VirtualPaymentsManager] Wrong virtual payment configuration: virtualPaymentId = " + virtualPaymentId + " .unknown type = " + config.type);
                break;
        }
    }

    /// <summary>Grants the item whose record has the text id; nothing when none has it.</summary>
    public void AddVirtualProduct(string id, int amount)
    {
        if (GetVirtualItemConfigById(id) is { } config) AddVirtualProduct(config.virtualPaymentId, amount);
    }

    /// <summary>
    /// Whether granting the amount would change anything the player holds: a paid grant is checked with this
    /// before any coin is taken. False for an id without a record, an amount below 1, keys, locks and robot
    /// power-ups (which the store does not grant), lives already full, a balance already at its largest, and an
    /// unlimited-lives extension that would still end in the past.
    /// </summary>
    public bool CanGrant(VirtualItemIds virtualPaymentId, int amount)
    {
        var config = GetVirtualItemConfigByVirtualItemId(virtualPaymentId);
        if (config == null || amount < 1) return false;
        return config.type switch
        {
            VirtualItemTypes.HARD_CURRENCY => Currency != null && Currency.HardCoins < int.MaxValue,
            VirtualItemTypes.SOFT_CURRENCY => Currency != null && Currency.SoftCoins < int.MaxValue,
            VirtualItemTypes.POWERUP => config.id.Length > 0 && ItemController != null,
            VirtualItemTypes.LIFE => Health != null && (SaveGame.QuorMemoryCard.Current?.health.Lives ?? int.MaxValue) < (Manager?.configuration?.settings?.MaxLives ?? 0),
            VirtualItemTypes.INFINITE_LIFES => Health != null && Health.WouldExtendInfiniteLives(amount),
            VirtualItemTypes.MOVES => Match3Manager.IsInstanceValid || ItemController != null,
            _ => false,
        };
    }

    private void AddPowerUp(VirtualItemConfig config, int amount)
    {
        var items = ItemController;
        if (amount < 1 || config.id.Length == 0 || items == null)
        {
            GrantError("[VirtualPaymetsManager] ERROR Purchase Power Up:  ", config.virtualPaymentId, amount);
            return;
        }
        if (!items.ExistsPowerUp(config.id)) items.AddPowerUp(config.id);
        items.IncrementPowerUp(config.id, amount);
        Save();
        // During a level the power-up buttons show the new uses at once.
        if (QuorGame.IsInstanceValid) QuorGame.Instance?.UI?.CheckPowerUpStatus();
    }

    /// <summary>Inside a level the moves go to the running level (not saved); outside they become "ExtraMoves".</summary>
    private static void AddMoves(VirtualItemIds virtualPaymentId, int amount)
    {
        if (amount < 1)
        {
            GrantError("[VirtualPaymetsManager] ERROR Purchase Moves: ", virtualPaymentId, amount);
            return;
        }
        if (Match3Manager.IsInstanceValid && Match3Manager.Instance is { } match3)
        {
            if (match3.LoseCondition is LoseMoves moves) moves.RemainingMoves = SaveGame.Counts.Add(moves.RemainingMoves, amount, "moves");
            return;
        }
        ItemController?.AddConsumible(QuorManager.EXTRAMOVES_KEY, amount);
        Save();
    }

    private static void GrantError(string text, VirtualItemIds id, int amount) => Debug.LogError(text + id + " amount: " + amount);

    // ---- Coins ----

    public void AddHardCoin(int amount)
    {
        if (amount <= 0 || Currency == null) return;
        Currency.IncrementHardCoins(amount);
        Save();
    }

    public void AddSoftCoin(int amount)
    {
        if (amount <= 0 || Currency == null) return;
        Currency.IncrementSoftCoins(amount);
        Save();
    }

    /// <summary>Takes the coins in one step; false (nothing taken) without the controller or short of coins. Nothing to take answers true.</summary>
    public bool ConsumeHardCoin(int amount)
    {
        if (amount <= 0) return true;
        if (Currency == null || !Currency.DecrementHardCoins(amount)) return false;
        Save();
        return true;
    }

    /// <summary>Takes the coins in one step; false (nothing taken) without the controller or short of coins. Nothing to take answers true.</summary>
    public bool ConsumeSoftCoin(int amount)
    {
        if (amount <= 0) return true;
        if (Currency == null || !Currency.DecrementSoftCoins(amount)) return false;
        Save();
        return true;
    }

    public bool HasEnoughHardCoins(int requiredCoins) => GetHardCoinsBalance() >= requiredCoins;

    public bool HasEnoughSoftCoins(int requiredCoins) => GetSoftCoinsBalance() >= requiredCoins;

    public int GetHardCoinsBalance() => Currency?.HardCoins ?? 0;

    public int GetSoftCoinsBalance() => Currency?.SoftCoins ?? 0;

    // ---- Conversion and gates ----

    /// <summary>Hard coins per soft coin from the applied store configuration; -1 without one.</summary>
    public float GetSoftToHardCurrencyConversionFactor() => Manager?.configuration?.store?.GetSoftToHardCurrencyConversionFactor() ?? -1f;

    /// <summary>The hard-coin price of soft coins, ceiling(factor × amount); -1 (no price, logged) without a usable factor.</summary>
    public int ConvertSoftCoinToHardCoin(int amount)
    {
        var factor = GetSoftToHardCurrencyConversionFactor();
        if (!UsableFactor(factor)) return NO_PRICE;
        return (int)Math.Clamp(MathF.Ceiling(factor * amount), int.MinValue, int.MaxValue);
    }

    /// <summary>The soft coins hard coins buy, floor(amount ÷ factor); -1 (logged) without a usable factor.</summary>
    public int ConvertHardCoinToSoftCoin(int amount)
    {
        var factor = GetSoftToHardCurrencyConversionFactor();
        if (!UsableFactor(factor)) return NO_PRICE;
        return (int)Math.Clamp(MathF.Floor(amount / factor), int.MinValue, int.MaxValue);
    }

    private static bool UsableFactor(float factor)
    {
        if (float.IsFinite(factor) && factor > 0f) return true;
        Debug.LogError("[VirtualPaymentsManager] No soft-to-hard conversion factor is configured (" + factor + "); there is no price");
        return false;
    }

    /// <summary>The soft-coin cost of the key gate before a level (1-based); -1 for an empty chapter, no manager or no such level.</summary>
    public int GetSoftGateCost(string chapterName, int levelNumber)
    {
        if (string.IsNullOrEmpty(chapterName) || Manager?.gameLevels is not { } levels) return -1;
        return LevelDataController.GetPlanetLevel(levels, chapterName, levelNumber - 1)?.quantityKey ?? -1;
    }

    /// <summary>One more key for the chapter, saved. The level number is not used.</summary>
    public void AddSoftGate(string chapterName, int levelNumber)
    {
        if (string.IsNullOrEmpty(chapterName) || Manager == null) return;
        ItemController?.AddKey(chapterName);
        Save();
    }

    public int GetLeftAmount(VirtualItemIds virtualPaymentId) =>
        GetVirtualItemConfigByVirtualItemId(virtualPaymentId)?.type == VirtualItemTypes.KEYS ? GetKeysLeftAmount(virtualPaymentId) : -1;

    /// <summary>
    /// The soft coins still to win before the map's next key gate: those the levels before it give ("MemoryDiscs"
    /// of every tier) less the chapter's keys. -1 without the map or the application manager, on a map that is not
    /// a planet's (logged), and when the path has no next gate.
    /// </summary>
    public int GetKeysLeftAmount(VirtualItemIds virtualPaymentId)
    {
        if (!QuorCasual.Maps.MapController.IsInstanceValid || Manager is not { } manager) return -1;
        if (PlanetPath() is not { } planet)
        {
            Debug.LogError(NOT_A_PLANET_PATH);
            return -1;
        }
        if (planet.NextHeroicLevelButton is not { } gate || manager.gameLevels is not { } levels) return -1;
        var chapter = planet.ChapterName;
        return LevelDataController.GetTotalKeysCount(levels, chapter, gate.levelNumber - 1) - (ItemController?.GetKeys(chapter) ?? 0);
    }

    private const string NOT_A_PLANET_PATH = "Path drawer is not PlanetPathDrawer or is null.";

    /// <summary>The map's path when it is a planet's; none without the map or on an event map.</summary>
    private static QuorCasual.Maps.Bases.PathDrawerPlanet? PlanetPath() =>
        QuorCasual.Maps.MapController.IsInstanceValid ? QuorCasual.Maps.MapController.Instance?.pathDrawer as QuorCasual.Maps.Bases.PathDrawerPlanet : null;

    public int GetVariableCost(VirtualItemIds virtualPaymentId) => -1;

    public void RemoveLock(VirtualItemIds virtualPaymentId, int amount) { }
}
