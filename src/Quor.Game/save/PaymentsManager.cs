using Core.Json;
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.UI;
using Quor.Engine.Objects;
using static QuorCasual.Payments.VirtualItemData;

namespace QuorCasual.Payments;

/// <summary>
/// The coin store: the single entry through which the game spends and grants in-game currency. It decides
/// prices, checks and order; balances belong to the currency controller and granting goes through the virtual
/// payments manager on the same object. A purchase without a price (a missing store configuration gives -1) is
/// refused, never carried out for free, and a paid grant that would give nothing is refused before any coin is
/// taken. The store pop-ups (the buy-soft-coin offer, the virtual store) are not built: a soft-coin shortfall is
/// only logged.
/// </summary>
public sealed class PaymentsManager : Component
{
    public const string ITEM_NAME_DEFAULT = "this item";
    public const string VIRTUAL_POPUP_ID_LIVES = "MoreLives";
    public const string VIRTUAL_POPUP_ID_KEYS = "MoreKeys";
    public const int MORE_MOVES = 5;

    public VirtualPaymentsManager? virtualPaymentsManager;

    public static event Action<VirtualPaymentCurrencyType, string, int, int>? OnPurchasedSoftGate;
    public static event Action<int>? OnGiftSoftCoins;
    public static event Action<int>? OnGiftHardCoins;
    public static event Action<string, int>? OnGiftPowerUp;
    public static event Action<VirtualItemIds, int>? OnVirtualItemAdded;

    static PaymentsManager() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () =>
    {
        OnPurchasedSoftGate = null;
        OnGiftSoftCoins = null;
        OnGiftHardCoins = null;
        OnGiftPowerUp = null;
        OnVirtualItemAdded = null;
    });

    protected override void OnCreate() => virtualPaymentsManager ??= SceneObject.Get<VirtualPaymentsManager>() ?? SceneObject.Add<VirtualPaymentsManager>();

    public void InitComponent() => StartupRecord.Add("paymentsManager.InitComponent");

    // ---- Grants ----

    public void GiftSoftCoins(int amount)
    {
        virtualPaymentsManager?.AddVirtualProduct(VirtualItemIds.SOFT_COIN, amount);
        OnGiftSoftCoins?.Invoke(amount);
    }

    public void GiftHardCoins(int amount)
    {
        virtualPaymentsManager?.AddVirtualProduct(VirtualItemIds.HARD_COIN, amount);
        OnGiftHardCoins?.Invoke(amount);
    }

    /// <summary>Grants the power-up whose virtual item has that text id (nothing when none has it); the event is raised either way.</summary>
    public void GiftPowerUp(string powerUpName, int amount)
    {
        virtualPaymentsManager?.AddVirtualProduct(powerUpName, amount);
        OnGiftPowerUp?.Invoke(powerUpName, amount);
    }

    /// <summary>Five more moves in the running level (outside one, five "ExtraMoves").</summary>
    public void AddMoreMoves() => virtualPaymentsManager?.AddVirtualProduct(VirtualItemIds.MOVES, MORE_MOVES);

    public void PurchaseVirtualProductsList(IEnumerable<VirtualPaymentItemConfig> virtualPayments)
    {
        foreach (var item in virtualPayments)
        {
            virtualPaymentsManager?.AddVirtualProduct(item.virtualItemId, item.amount);
            OnVirtualItemAdded?.Invoke(item.virtualItemId, item.amount);
        }
    }

    public void AddCoins(VirtualPaymentCurrencyType currencyType, int amount) =>
        virtualPaymentsManager?.AddVirtualProduct(currencyType == VirtualPaymentCurrencyType.SOFT_CURRENCY ? VirtualItemIds.SOFT_COIN : VirtualItemIds.HARD_COIN, amount);

    public void AddSoftGate(string chapterName, int levelNumber) => virtualPaymentsManager?.AddSoftGate(chapterName, levelNumber);

    // ---- Purchases ----

    /// <summary>The key-gate cost before a level, never below 0; 0 without the virtual payments manager.</summary>
    public int GetSoftGateCost(string chapterName, int levelNumber) =>
        Math.Max(0, virtualPaymentsManager?.GetSoftGateCost(chapterName, levelNumber) ?? 0);

    public bool PurchaseSoftGate(VirtualPaymentCurrencyType currencyType, string chapterName, int levelNumber) =>
        PurchaseSoftGate(currencyType, GetSoftGateCost(chapterName, levelNumber), chapterName, levelNumber);

    /// <summary>Pays the cost, adds one key for the chapter (saved) and raises <see cref="OnPurchasedSoftGate"/>.</summary>
    public bool PurchaseSoftGate(VirtualPaymentCurrencyType currencyType, int cost, string chapterName, int levelNumber)
    {
        if (virtualPaymentsManager == null) return false;
        return PurchaseVirtualProductByCurrency(currencyType, cost, () =>
        {
            AddSoftGate(chapterName, levelNumber);
            OnPurchasedSoftGate?.Invoke(currencyType, chapterName, levelNumber, cost);
        }, false);
    }

    /// <summary>Buys the event's pass at its price in the currency; the pass expires its pass time after the date.</summary>
    public bool PurchaseEventPass(VirtualPaymentCurrencyType currencyType, string chapterName, DateTime dateTime)
    {
        if (virtualPaymentsManager == null) return false;
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        if (manager?.gameChapters.GetValueOrDefault(chapterName) is not EventChapter chapter)
        {
            Debug.LogError("Can't purchase event pass. Current event chapter null.");
            return false;
        }
        var cost = currencyType switch
        {
            VirtualPaymentCurrencyType.SOFT_CURRENCY => chapter.passKeysCost,
            VirtualPaymentCurrencyType.HARD_CURRENCY => chapter.passGemsCost,
            _ => throw new ArgumentOutOfRangeException(nameof(currencyType)),
        };
        return PurchaseVirtualProductByCurrency(currencyType, cost, () => chapter.PurchaseEventPass(chapterName, dateTime), false);
    }

    /// <summary>Buys soft coins for hard coins at the conversion price; refused without a price or for nothing to grant.</summary>
    public bool PurchaseSoftCoin(int amount)
    {
        if (virtualPaymentsManager == null) return false;
        if (!virtualPaymentsManager.CanGrant(VirtualItemIds.SOFT_COIN, amount))
        {
            Debug.LogError("[PaymentsManager] PurchaseSoftCoin: " + amount + " soft coins would grant nothing; nothing is paid");
            return false;
        }
        var cost = virtualPaymentsManager.ConvertSoftCoinToHardCoin(amount);
        return PurchaseVirtualProductWithHardCurrency(cost, () => AddCoins(VirtualPaymentCurrencyType.SOFT_CURRENCY, amount), true);
    }

    public bool PurchaseVirtualProductByCurrency(VirtualPaymentCurrencyType currencyType, int cost, Action purchaseAction, bool closeCurrentPopUpWhenPurchase) =>
        currencyType switch
        {
            VirtualPaymentCurrencyType.SOFT_CURRENCY => PurchaseVirtualProductWithSoftCurrency(cost, purchaseAction, closeCurrentPopUpWhenPurchase),
            VirtualPaymentCurrencyType.HARD_CURRENCY => PurchaseVirtualProductWithHardCurrency(cost, purchaseAction, closeCurrentPopUpWhenPurchase),
            _ => false,
        };

    public bool PurchaseVirtualProductWithSoftCurrency(int cost, Action purchaseAction, bool closeCurrentPopUpWhenPurchase) =>
        PurchaseVirtualProductBase(VirtualPaymentCurrencyType.SOFT_CURRENCY, cost, purchaseAction, () => ShowSoftCoinStorePopUp(cost), closeCurrentPopUpWhenPurchase);

    public bool PurchaseVirtualProductWithHardCurrency(int cost, Action purchaseAction, bool closeCurrentPopUpWhenPurchase) =>
        PurchaseVirtualProductBase(VirtualPaymentCurrencyType.HARD_CURRENCY, cost, purchaseAction, null, closeCurrentPopUpWhenPurchase);

    /// <summary>
    /// Pays the cost, closes the current pop-up when asked, and runs the action; short of coins runs the
    /// not-enough action instead. A cost of 0 is free; a cost below 0 has no price and is refused (logged).
    /// </summary>
    public bool PurchaseVirtualProductBase(VirtualPaymentCurrencyType currencyType, int cost, Action purchaseAction, Action? notEnoughMoneyAction, bool closeCurrentPopUpWhenPurchase)
    {
        if (cost < 0)
        {
            Debug.LogError("[PaymentsManager] A purchase without a price (cost " + cost + ", the store configuration is missing) is refused");
            return false;
        }
        if (!HasEnoughCoins(currencyType, cost))
        {
            notEnoughMoneyAction?.Invoke();
            return false;
        }
        ConsumeCoins(currencyType, cost);
        if (closeCurrentPopUpWhenPurchase && WindowManager.Instance?.CurrentPopup is { } popup)
            WindowManager.Instance.ClosePopup(popup.WindowId, NavigationActionPriority.ExecuteWhenReady);
        purchaseAction();
        return true;
    }

    public bool HasEnoughCoins(VirtualPaymentCurrencyType currencyType, int cost)
    {
        if (virtualPaymentsManager == null) return false;
        return currencyType == VirtualPaymentCurrencyType.SOFT_CURRENCY ? virtualPaymentsManager.HasEnoughSoftCoins(cost) : virtualPaymentsManager.HasEnoughHardCoins(cost);
    }

    public void ConsumeCoins(VirtualPaymentCurrencyType currencyType, int cost)
    {
        if (currencyType == VirtualPaymentCurrencyType.SOFT_CURRENCY) virtualPaymentsManager?.ConsumeSoftCoin(cost);
        else virtualPaymentsManager?.ConsumeHardCoin(cost);
    }

    /// <summary>The buy-soft-coin offer for the coins missing to the cost; the offer pop-up is not built, so it is logged.</summary>
    public void ShowSoftCoinStorePopUp(int softCoinCost)
    {
        if (virtualPaymentsManager == null) return;
        var missing = softCoinCost - virtualPaymentsManager.GetSoftCoinsBalance();
        Debug.Log("[PaymentsManager] " + missing + " soft coins missing (" + virtualPaymentsManager.ConvertSoftCoinToHardCoin(missing) + " hard coins)");
    }

    public VirtualItemConfig? GetVirtualItemConfigFromString(string virtualItemId) =>
        GetVirtualItemConfig(Enum.Parse<VirtualItemIds>(virtualItemId));

    public VirtualItemConfig? GetVirtualItemConfig(VirtualItemIds virtualItemId) => virtualPaymentsManager?.GetVirtualItemConfigByVirtualItemId(virtualItemId);

    public Core.Json.Areas.Store? GetStoreConfig() => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.store : null;
}
