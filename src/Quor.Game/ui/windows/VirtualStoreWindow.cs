using System.Globalization;
using System.Numerics;
using Core.Json;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Payments;

namespace QuorCasual.UI.Windows;

/// <summary>One item of an offer button: its picture and its amount.</summary>
public sealed class VirtualBundleSubItemView : Component
{
    public Image? image;
    public Label? amount;

    public void Configure(VirtualPopUpSubItemInfo item)
    {
        if (image != null) image.Sprite = item.image;
        if (amount != null) amount.Text = item.amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// One offer of the virtual store pop-up: its description, its price in the currency the offer is priced in (red
/// when the balance of that currency is below it) and its items. A press with enough of that currency raises
/// <see cref="OnVirtualStoreItemButtonPushed"/>, which the coin store answers by paying the offer in the same
/// currency and granting its items.
/// </summary>
public sealed class VirtualBundleStoreItemPopUpButton : Component
{
    public static readonly Color ShortColor = new(1f, 0.3f, 0.3f);

    public Label? description;
    public Label? price;
    public Label? priceRich;
    public SceneObject? bestOffer, mostPopular;
    public Label? offerText;
    public SceneObject? offerTextSelector;
    public ObjectTemplate? subItemTemplate;
    public RectTransform? subItemsContent;
    public VirtualBundleSubItemView[] subItems = Array.Empty<VirtualBundleSubItemView>();
    public string virtualPaymentId = "";
    public int realPrice;
    public VirtualPaymentCurrencyType currency = VirtualPaymentCurrencyType.HARD_CURRENCY;

    public static event Action<string>? OnVirtualStoreItemButtonPushed;

    public void Configure(VirtualStorePopUpItemInfo? itemInfo)
    {
        if (itemInfo == null) return;
        virtualPaymentId = itemInfo.virtualPaymentId;
        if (description != null) description.Text = itemInfo.descrition;
        realPrice = itemInfo.coinCost;
        currency = itemInfo.currencyType;
        var text = CounterTexts.Grouped(itemInfo.coinCost);
        if (price != null) price.Text = text;
        else if (priceRich != null) priceRich.Text = text;
        if (priceRich != null && IsShort) priceRich.Color = ShortColor;
        bestOffer?.SetActive(false);
        mostPopular?.SetActive(false);
        offerTextSelector?.SetActive(false);
        offerText?.SceneObject.SetActive(false);
        if (subItems.Length > 0)
        {
            for (var i = 0; i < subItems.Length && i < itemInfo.items.Count; i++) subItems[i].Configure(itemInfo.items[i]);
            return;
        }
        if (subItemTemplate == null || subItemsContent == null) return;
        foreach (var item in itemInfo.items)
        {
            var copy = World.Current.Instantiate(subItemTemplate, subItemsContent.Transform);
            copy.Transform.LocalScale = Vector3.One;
            copy.Get<VirtualBundleSubItemView>()?.Configure(item);
        }
    }

    /// <summary>The balance of the offer's currency is below its price (an unknown currency has no balance).</summary>
    public bool IsShort => Balance(currency) < realPrice;

    private static int Balance(VirtualPaymentCurrencyType currency) => currency switch
    {
        VirtualPaymentCurrencyType.HARD_CURRENCY => CounterTexts.HardCoins,
        VirtualPaymentCurrencyType.SOFT_CURRENCY => CounterTexts.SoftCoins,
        _ => 0,
    };

    /// <summary>Nothing short of the offer's currency; otherwise asks the coin store to buy the offer.</summary>
    public void Purchase()
    {
        if (IsShort) return;
        PaymentsManager.OnVirtualItemAdded += HandleOnVirtualItemAdded;
        OnVirtualStoreItemButtonPushed?.Invoke(virtualPaymentId);
    }

    private void HandleOnVirtualItemAdded(VirtualItemData.VirtualItemIds id, int amount) => PaymentsManager.OnVirtualItemAdded -= HandleOnVirtualItemAdded;

    protected override void OnDestroy() => PaymentsManager.OnVirtualItemAdded -= HandleOnVirtualItemAdded;
}

/// <summary>
/// The virtual store pop-up: the pop-up's translated title and description in the label of the current script,
/// its picture, and one offer button per offer, made again at every configuration.
/// </summary>
public sealed class VirtualStoreWindowConfigurator : WindowViewConfigurator
{
    public const int STORE_INFO = 0;

    public Label? titleText;
    public Label? titleTextNonRomanic;
    public Label? descriptionTextRich;
    public Label? descriptionText;
    public Image? image;
    public ObjectTemplate? bundleShopItemTemplate;
    public RectTransform? bundleShopItemsContent;
    public List<SceneObject> singleItemStoreInstances = new();
    public List<SceneObject> bundleItemStoreInstances = new();

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration?.parameters is not { Count: > STORE_INFO } p || p[STORE_INFO] is not VirtualStorePopUpInfo info) return;
        if (titleText != null)
        {
            var romanic = LocalizedTexts.IsRomanic();
            var shown = romanic ? titleText : titleTextNonRomanic;
            var hidden = romanic ? titleTextNonRomanic : titleText;
            if (shown != null)
            {
                shown.SceneObject.SetActive(true);
                shown.Text = info.title ?? "";
            }
            hidden?.SceneObject.SetActive(false);
        }
        if (descriptionTextRich != null) descriptionTextRich.Text = info.description ?? "";
        else if (descriptionText != null) descriptionText.Text = info.description ?? "";
        if (image != null) image.Sprite = info.image;
        if (info.itemsInfo == null) return;
        foreach (var o in singleItemStoreInstances) World.Current.DestroyImmediate(o);
        foreach (var o in bundleItemStoreInstances) World.Current.DestroyImmediate(o);
        singleItemStoreInstances.Clear();
        bundleItemStoreInstances.Clear();
        if (bundleShopItemTemplate == null || bundleShopItemsContent == null) return;
        foreach (var offer in info.itemsInfo)
        {
            var copy = World.Current.Instantiate(bundleShopItemTemplate, bundleShopItemsContent.Transform);
            copy.Transform.LocalScale = Vector3.One;
            copy.Get<VirtualBundleStoreItemPopUpButton>()?.Configure(offer);
            bundleItemStoreInstances.Add(copy);
        }
    }
}
