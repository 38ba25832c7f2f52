using System.Globalization;
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using static QuorCasual.Payments.VirtualItemData;

namespace QuorCasual.Payments;

/// <summary>
/// The coin store: the single entry through which the game spends and grants in-game currency. It decides
/// prices, checks and order; balances belong to the currency controller, granting goes through the virtual
/// payments manager and the pop-ups it needs through the store pop-up manager, both on the same object. There is
/// no outside payment service: everything is paid in the game's own coins. A purchase is refused, never carried
/// out for free, when the store configuration or the price is missing, and a paid grant that would give nothing
/// is refused before any coin is taken. The check and the spending of the balance are one step: the action runs
/// only when the coins were actually taken.
/// </summary>
public sealed class PaymentsManager : Component
{
    public const string ITEM_NAME_DEFAULT = "this item";
    public const string VIRTUAL_POPUP_ID_LIVES = "MoreLives";
    public const string VIRTUAL_POPUP_ID_KEYS = "MoreKeys";
    public const string SHOP_ATLAS_LOADER_ASSET = ShopAtlasLoader.RESOURCE_NAME;
    public const int MORE_MOVES = 5;

    public PaymentsPopUpsManager? paymentsPopUpsManager;
    public VirtualPaymentsManager? virtualPaymentsManager;
    public bool logPayments;
    public bool closedVirtualStorePopUp = true;
    public bool showingVirtualPurchaseOkTransaction;

    /// <summary>The shop atlas, none until loaded.</summary>
    public ShopAtlasLoader? atlasLoader;
    public bool atlasLoaderReady;

    public static event Action<VirtualPaymentCurrencyType, string, int, int>? OnPurchasedSoftGate;
    public static event Action<int>? OnGiftSoftCoins;
    public static event Action<int>? OnGiftHardCoins;
    public static event Action<string, int>? OnGiftPowerUp;
    public static event Action<VirtualItemIds, int>? OnVirtualItemAdded;
    /// <summary>A virtual store offer was paid and granted: its id and price.</summary>
    public static event Action<string, int>? OnVirtualProductPurchased;
    /// <summary>The virtual store pop-up has closed: the pop-up id it showed.</summary>
    public static event Action<string>? OnVirtualStoreClosed;
    /// <summary>A virtual store pop-up is about to open.</summary>
    public static event Action? OnInitStoreShowing;

    private string showingStorePopUpId = "";

    protected override void OnCreate()
    {
        virtualPaymentsManager ??= SceneObject.Get<VirtualPaymentsManager>() ?? SceneObject.Add<VirtualPaymentsManager>();
        paymentsPopUpsManager ??= SceneObject.Get<PaymentsPopUpsManager>() ?? SceneObject.Add<PaymentsPopUpsManager>();
        VirtualBundleStoreItemPopUpButton.OnVirtualStoreItemButtonPushed += HandleOnVirtualStoreItemButtonPushed;
    }

    protected override void OnDestroy()
    {
        VirtualBundleStoreItemPopUpButton.OnVirtualStoreItemButtonPushed -= HandleOnVirtualStoreItemButtonPushed;
        if (paymentsPopUpsManager.IsAlive())
        {
            paymentsPopUpsManager.OnVirtualStoreClosed -= HandleOnVirtualStoreClosed;
            paymentsPopUpsManager.OnDialogOkClosed -= HandleOnDialogOkClosed;
        }
    }

    /// <summary>The start-up hook of the application manager's fixed order; the store needs nothing at start-up.</summary>
    public void InitComponent() => StartupRecord.Add("paymentsManager.InitComponent");

    /// <summary>Releases the tile-swap input lock taken by <see cref="DisableInput"/>, in the board scene.</summary>
    public void EnableInput()
    {
        if (Match3Manager.IsInstanceValid) Match3Manager.Instance?.tileSwitchInput?.EnableInput(this);
    }

    public void DisableInput()
    {
        if (Match3Manager.IsInstanceValid) Match3Manager.Instance?.tileSwitchInput?.DisableInput(this);
    }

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
        if (logPayments) Debug.Log("<color=yellow>[PaymentsManager] PurchaseVirtualProductsList </color>");
        foreach (var item in virtualPayments)
        {
            if (logPayments) Debug.Log("<color=yellow>[PaymentsManager] AddVirtualProduct. virtualItemId = " + item.virtualItemId + ". amount = " + item.amount + " </color>");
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

    /// <summary>Buys the gate at its level's key cost; refused when the level (and so the price) is not there.</summary>
    public bool PurchaseSoftGate(VirtualPaymentCurrencyType currencyType, string chapterName, int levelNumber)
    {
        if (virtualPaymentsManager == null) return false;
        var cost = virtualPaymentsManager.GetSoftGateCost(chapterName, levelNumber);
        if (cost < 0)
        {
            Debug.LogError("[PaymentsManager] The gate before level " + levelNumber + " of '" + chapterName + "' has no price; nothing is bought");
            return false;
        }
        return PurchaseSoftGate(currencyType, cost, chapterName, levelNumber);
    }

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

    /// <summary>Buys soft coins for hard coins at the conversion price and closes the current pop-up; refused without a price or for nothing to grant.</summary>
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

    /// <summary>The purchase in soft coins; short of them, the offer of the missing soft coins opens.</summary>
    public bool PurchaseVirtualProductWithSoftCurrency(int cost, Action purchaseAction, bool closeCurrentPopUpWhenPurchase) =>
        PurchaseVirtualProductBase(VirtualPaymentCurrencyType.SOFT_CURRENCY, cost, purchaseAction, () => ShowSoftCoinStorePopUp(cost), closeCurrentPopUpWhenPurchase);

    /// <summary>The purchase in hard coins; short of them it only answers false.</summary>
    public bool PurchaseVirtualProductWithHardCurrency(int cost, Action purchaseAction, bool closeCurrentPopUpWhenPurchase) =>
        PurchaseVirtualProductBase(VirtualPaymentCurrencyType.HARD_CURRENCY, cost, purchaseAction, null, closeCurrentPopUpWhenPurchase);

    /// <summary>
    /// Takes the cost, closes the current pop-up when asked, and runs the action; short of coins runs the
    /// not-enough action instead. A cost of 0 is free. Refused (logged) without a store configuration or with a
    /// cost below 0 (no price). The action runs only when the coins were actually taken, in the same call.
    /// </summary>
    public bool PurchaseVirtualProductBase(VirtualPaymentCurrencyType currencyType, int cost, Action purchaseAction, Action? notEnoughMoneyAction, bool closeCurrentPopUpWhenPurchase)
    {
        if (GetStoreConfig() == null)
        {
            Debug.LogError("[PaymentsManager] There is no store configuration: the purchase is refused");
            return false;
        }
        if (cost < 0)
        {
            Debug.LogError("[PaymentsManager] A purchase without a price (cost " + cost + ") is refused");
            return false;
        }
        if (!HasEnoughCoins(currencyType, cost))
        {
            notEnoughMoneyAction?.Invoke();
            return false;
        }
        if (!ConsumeCoins(currencyType, cost)) return false;
        if (closeCurrentPopUpWhenPurchase) paymentsPopUpsManager?.CloseCurrentPopUp();
        purchaseAction();
        return true;
    }

    public bool HasEnoughCoins(VirtualPaymentCurrencyType currencyType, int cost)
    {
        if (virtualPaymentsManager == null) return false;
        return currencyType == VirtualPaymentCurrencyType.SOFT_CURRENCY ? virtualPaymentsManager.HasEnoughSoftCoins(cost) : virtualPaymentsManager.HasEnoughHardCoins(cost);
    }

    /// <summary>Takes the coins; false when they could not be taken (nothing changed). A cost of 0 or below takes nothing and answers true.</summary>
    public bool ConsumeCoins(VirtualPaymentCurrencyType currencyType, int cost)
    {
        if (virtualPaymentsManager == null) return false;
        return currencyType == VirtualPaymentCurrencyType.SOFT_CURRENCY ? virtualPaymentsManager.ConsumeSoftCoin(cost) : virtualPaymentsManager.ConsumeHardCoin(cost);
    }

    /// <summary>Opens the offer of the soft coins missing to the cost, priced in hard coins.</summary>
    public void ShowSoftCoinStorePopUp(int softCoinCost)
    {
        if (virtualPaymentsManager == null || paymentsPopUpsManager == null) return;
        var missing = softCoinCost - virtualPaymentsManager.GetSoftCoinsBalance();
        var price = virtualPaymentsManager.ConvertSoftCoinToHardCoin(missing);
        paymentsPopUpsManager.ShowBuySoftCoinPopUp(new BuySoftCoinPopupInfo { softCoinAmount = missing, hardCoinCost = price });
    }

    // ---- The virtual store ----

    /// <summary>Builds the pop-up's data and opens its window (the one the pop-up id maps to, else the store's window).</summary>
    public bool ShowVirtualStorePopUp(string popupId)
    {
        if (paymentsPopUpsManager == null || !GetVirtualStorePopUpInfoData(popupId, out VirtualStorePopUpInfo? info) || info == null) return false;
        var windowId = paymentsPopUpsManager.GetWindowIdFromPopUpId(popupId);
        if (windowId == WindowId.None) windowId = paymentsPopUpsManager.lastWindowId;
        showingStorePopUpId = popupId;
        closedVirtualStorePopUp = false;
        paymentsPopUpsManager.OnVirtualStoreClosed -= HandleOnVirtualStoreClosed;
        paymentsPopUpsManager.OnVirtualStoreClosed += HandleOnVirtualStoreClosed;
        OnInitStoreShowing?.Invoke();
        paymentsPopUpsManager.ShowVirtualStorePopUp(info, windowId);
        return true;
    }

    /// <summary>
    /// Pays an offer of the store configuration in the currency it is priced in (its <c>currencyType</c>) and grants
    /// its items. Refused when the offer or its price is missing, when an item would grant nothing, or short of that
    /// currency (short of soft coins the offer of the missing soft coins opens, as for every soft-coin purchase).
    /// </summary>
    public bool PurchaseVirtualStoreOffer(string virtualPaymentId)
    {
        var offer = GetStoreConfig()?.GetVirtualPaymentConfig(virtualPaymentId);
        if (offer?.virtualPayments is not { Length: > 0 } items || virtualPaymentsManager == null)
        {
            Debug.LogWarning("[PaymentsManager] Wrong configuration: no offer " + virtualPaymentId);
            return false;
        }
        foreach (var item in items)
            if (!virtualPaymentsManager.CanGrant(item.virtualItemId, GetVirtualItemAmount(offer, item)))
            {
                Debug.LogError("[PaymentsManager] The offer " + virtualPaymentId + " would not grant " + item.virtualItemId + "; nothing is paid");
                return false;
            }
        var cost = GetVirtualPaymentPackageCost(offer);
        if (offer.currencyType is not (VirtualPaymentCurrencyType.SOFT_CURRENCY or VirtualPaymentCurrencyType.HARD_CURRENCY))
        {
            Debug.LogError("[PaymentsManager] The offer " + virtualPaymentId + " is priced in an unknown currency (" + (int)offer.currencyType + "); nothing is paid");
            return false;
        }
        return PurchaseVirtualProductByCurrency(offer.currencyType, cost, () =>
        {
            PurchaseVirtualProductsList(items);
            OnVirtualProductPurchased?.Invoke(virtualPaymentId, cost);
        }, false);
    }

    private void HandleOnVirtualStoreItemButtonPushed(string virtualPaymentId)
    {
        if (PurchaseVirtualStoreOffer(virtualPaymentId)) paymentsPopUpsManager?.CloseVirtualStorePopUp();
    }

    private void HandleOnVirtualStoreClosed()
    {
        if (paymentsPopUpsManager != null) paymentsPopUpsManager.OnVirtualStoreClosed -= HandleOnVirtualStoreClosed;
        closedVirtualStorePopUp = true;
        OnVirtualStoreClosed?.Invoke(showingStorePopUpId);
    }

    private void HandleOnDialogOkClosed()
    {
        if (paymentsPopUpsManager != null) paymentsPopUpsManager.OnDialogOkClosed -= HandleOnDialogOkClosed;
        showingVirtualPurchaseOkTransaction = false;
    }

    public bool GetVirtualStorePopUpInfoData(string popupId, out VirtualStorePopUpInfo? popupInfo)
    {
        popupInfo = null;
        if (string.IsNullOrEmpty(popupId))
        {
            Debug.LogWarning("[PaymentsManager] Wrong showing virtual store request");
            return false;
        }
        popupInfo = GenerateVirtualStoreInfo(popupId);
        if (popupInfo != null) return true;
        Debug.LogWarning("[PaymentsManager] Wrong configuration");
        return false;
    }

    public bool GetVirtualStorePopUpInfoData(string popupId, out List<VirtualStorePopUpItemInfo>? itemsInfo)
    {
        itemsInfo = null;
        if (string.IsNullOrEmpty(popupId))
        {
            Debug.LogWarning("[PaymentsManager] Wrong showing virtual store request");
            return false;
        }
        if (GetStoreConfig() is not { } store)
        {
            Debug.LogWarning("[PaymentsManager] Wrong configuration");
            return false;
        }
        if (store.GetVirtualPaymentsConfigFromPopUp(popupId) is not { } offers)
        {
            Debug.LogWarning("[PaymentsManager] Empty payments config");
            return false;
        }
        itemsInfo = GenerateVirtualStoreItemsInfo(offers);
        return itemsInfo != null;
    }

    /// <summary>The store settings of a promotion in force, none when no promotion runs (the applied settings hold).</summary>
    private static StoreDeviceConfig? PromotionStoreSettings() =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.promotionsController is { IsDestroyed: false } promotions && promotions.HasPromotion
            ? promotions.currentStoreDevice : null;

    /// <summary>The pop-up's data from the store settings of a running promotion, else from the applied configuration; none without them.</summary>
    public VirtualStorePopUpInfo? GenerateVirtualStoreInfo(string popupId)
    {
        if (string.IsNullOrEmpty(popupId)) return null;
        var store = GetStoreConfig();
        var settings = PromotionStoreSettings();
        var popup = store?.GetVirtualPaymentPopUpConfig(popupId, settings);
        if (store == null || popup == null)
        {
            Debug.LogWarning("[PaymentsManager] Wrong configuration");
            return null;
        }
        if (store.GetVirtualPaymentsConfigFromPopUp(popupId, settings) is not { } offers)
        {
            Debug.LogWarning("[PaymentsManager] Empty payments config");
            return null;
        }
        var info = new VirtualStorePopUpInfo
        {
            popupId = popupId,
            title = popup.GetTitle(),
            description = popup.GetDescription(),
            itemsInfo = GenerateVirtualStoreItemsInfo(offers) ?? new List<VirtualStorePopUpItemInfo>(),
        };
        if (!string.IsNullOrEmpty(popup.imageAtlasName)) info.image = GameAtlas()?.GetSpriteFromAtlas(popup.imageAtlasName);
        return info;
    }

    /// <summary>One entry per offer that has items, in configuration order; none for no list.</summary>
    public List<VirtualStorePopUpItemInfo>? GenerateVirtualStoreItemsInfo(IEnumerable<VirtualPaymentConfig>? paymentsConfig)
    {
        if (paymentsConfig == null) return null;
        var list = new List<VirtualStorePopUpItemInfo>();
        foreach (var offer in paymentsConfig)
            if (GenerateVirtualStoreItemsInfo(offer) is { } info) list.Add(info);
        return list;
    }

    /// <summary>The window data of one offer; none when it has no items.</summary>
    public VirtualStorePopUpItemInfo? GenerateVirtualStoreItemsInfo(VirtualPaymentConfig paymentConfig)
    {
        if (paymentConfig.virtualPayments is not { Length: > 0 } items) return null;
        var info = new VirtualStorePopUpItemInfo
        {
            virtualPaymentId = paymentConfig.virtualPaymentId ?? "",
            descrition = GenerateFormatedDescription(paymentConfig),
            extraText = paymentConfig.GetExtraText()?.ToArray() ?? Array.Empty<string>(),
            coinCost = GetVirtualPaymentPackageCost(paymentConfig),
            currencyType = paymentConfig.currencyType,
            bestOffer = paymentConfig.bestOffer,
            mostPopular = paymentConfig.mostPopular,
            offerText = paymentConfig.GetOfferText(),
        };
        foreach (var item in items)
            info.items.Add(new VirtualPopUpSubItemInfo { amount = item.amount, image = ItemSprite(GetVirtualItemConfig(item.virtualItemId)) });
        return info;
    }

    /// <summary>The record's own picture, else the picture of its name from the game's atlas or the shop atlas.</summary>
    private Sprite? ItemSprite(VirtualItemConfig? config)
    {
        if (config == null) return null;
        if (config.uiSprite != null) return config.uiSprite;
        if (string.IsNullOrEmpty(config.uiSpriteName)) return null;
        return GameAtlas()?.GetSpriteFromAtlas(config.uiSpriteName) ?? GetShopSprite(config.uiSpriteName);
    }

    private static AtlasLoader? GameAtlas() => QuorManager.IsInstanceValid && QuorManager.Instance?.atlasLoader is { } a && a.IsAlive() ? a : null;

    /// <summary>The offer's price by its cost type; the sums are -1 without the store configuration or the item list.</summary>
    public int GetVirtualPaymentPackageCost(VirtualPaymentConfig? paymentConfig)
    {
        if (paymentConfig == null) return 0;
        switch (paymentConfig.packageCostType)
        {
            case VirtualPaymentCostType.SUM_ALL_UNITARY_COSTS:
            case VirtualPaymentCostType.SUM_LEFT_UNITARY_COSTS:
            case VirtualPaymentCostType.SUM_LEFT_VARIABLE_UNITARY_COST:
                var store = GetStoreConfig();
                if (store == null || paymentConfig.virtualPayments == null) return -1;
                var sum = 0L;
                foreach (var item in paymentConfig.virtualPayments)
                {
                    var unit = paymentConfig.packageCostType == VirtualPaymentCostType.SUM_LEFT_VARIABLE_UNITARY_COST
                        ? virtualPaymentsManager?.GetVariableCost(item.virtualItemId) ?? -1
                        : store.GetUnitaryCost(item.virtualItemId);
                    var amount = GetVirtualItemAmount(paymentConfig, item);
                    if (unit < 0 || amount < 0) continue;
                    sum += (long)unit * amount;
                }
                return (int)Math.Min(sum, int.MaxValue);
            default:
                return paymentConfig.packageCost;
        }
    }

    /// <summary>The translated description, {0} = the item's name ("this item" when empty), {1} = the price.</summary>
    public string GenerateFormatedDescription(VirtualPaymentConfig paymentConfig)
    {
        var text = paymentConfig.GetDescription();
        var name = string.IsNullOrEmpty(paymentConfig.itemName) ? ITEM_NAME_DEFAULT : paymentConfig.itemName;
        var price = GetVirtualPaymentPackageCost(paymentConfig).ToString(CultureInfo.InvariantCulture);
        try { return string.Format(CultureInfo.InvariantCulture, text, name, price); }
        catch (FormatException)
        {
            Debug.LogError("[PaymentsManager] The description of " + paymentConfig.virtualPaymentId + " is not a format: " + text);
            return text;
        }
    }

    /// <summary>0 without an offer; the left amount for the "left" cost types, else the item's amount.</summary>
    public int GetVirtualItemAmount(VirtualPaymentConfig? paymentConfig, VirtualPaymentItemConfig virtualItemConfig)
    {
        if (paymentConfig == null) return 0;
        return paymentConfig.packageCostType is VirtualPaymentCostType.SUM_LEFT_UNITARY_COSTS or VirtualPaymentCostType.SUM_LEFT_VARIABLE_UNITARY_COST
            ? virtualPaymentsManager?.GetLeftAmount(virtualItemConfig.virtualItemId) ?? -1
            : virtualItemConfig.amount;
    }

    public VirtualItemConfig? GetVirtualItemConfigFromString(string virtualItemId) =>
        GetVirtualItemConfig(Enum.Parse<VirtualItemIds>(virtualItemId));

    public VirtualItemConfig? GetVirtualItemConfig(VirtualItemIds virtualItemId) => virtualPaymentsManager?.GetVirtualItemConfigByVirtualItemId(virtualItemId);

    public Core.Json.Areas.Store? GetStoreConfig() => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.store : null;

    // ---- The shop atlas ----

    /// <summary>Makes the shop atlas from the built-in template "ShopAtlasLoader", as a child of the store's object.</summary>
    public void LoadAtlas()
    {
        if (ResourceLibrary.LoadTemplate(SHOP_ATLAS_LOADER_ASSET) is not { } template) return;
        var copy = World.Current.Instantiate(template, SceneObject.Transform);
        if (copy.Get<ShopAtlasLoader>() is not { } loader) return;
        atlasLoader = loader;
        atlasLoaderReady = true;
    }

    /// <summary>Adds a promotion's picture to the shop atlas once (loading the atlas first when needed).</summary>
    public void AddPromotionsToAtlas(Sprite sprite)
    {
        if (!atlasLoaderReady) LoadAtlas();
        if (!IsAtlasLoader() || atlasLoader!.BundlesSprites == null) return;
        if (!atlasLoader.BundlesSprites.Contains(sprite)) atlasLoader.BundlesSprites.Add(sprite);
    }

    public bool IsAtlasLoader() => atlasLoader.IsAlive();

    private Sprite? GetShopSprite(string name)
    {
        if (!atlasLoaderReady) LoadAtlas();
        return IsAtlasLoader() ? atlasLoader!.GetShopSpriteFromAtlas(name) : null;
    }
}
