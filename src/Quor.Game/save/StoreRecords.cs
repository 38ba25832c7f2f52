using Core.Json;
using Quor.Engine.Rendering;

namespace QuorCasual.Payments;

/// <summary>The offer of the soft coins a purchase lacks, priced in hard coins (the buy-soft-coin pop-up's parameter 0).</summary>
public sealed class BuySoftCoinPopupInfo
{
    public int softCoinAmount;
    public int hardCoinCost;
}

/// <summary>A virtual store pop-up as the store windows show it: texts already translated, one entry per offer.</summary>
public sealed class VirtualStorePopUpInfo
{
    public string popupId = "";
    public string? title;
    public string? description;
    public Sprite? image;
    public List<VirtualStorePopUpItemInfo> itemsInfo = new();
}

/// <summary>One offer of a virtual store pop-up: its id, translated texts, price in coins and items.</summary>
public sealed class VirtualStorePopUpItemInfo
{
    public string virtualPaymentId = "";
    public string descrition = "";
    public string[] extraText = Array.Empty<string>();
    public int coinCost;
    /// <summary>The currency <see cref="coinCost"/> is in: the one the offer's purchase charges.</summary>
    public VirtualPaymentCurrencyType currencyType = VirtualPaymentCurrencyType.HARD_CURRENCY;
    public List<VirtualPopUpSubItemInfo> items = new();
    public bool bestOffer;
    public bool mostPopular;
    public string? offerText;
}

/// <summary>One item of an offer: its picture and amount.</summary>
public sealed class VirtualPopUpSubItemInfo
{
    public Sprite? image;
    public int amount;
}
