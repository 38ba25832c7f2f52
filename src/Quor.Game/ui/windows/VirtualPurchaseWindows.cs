using System.Globalization;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.HealthSystem;
using QuorCasual.Payments;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI.PopUps;

/// <summary>One pack layout of an offer pop-up: shown when the offer has as many items as the pack has places.</summary>
public sealed class BoosterPack
{
    public SceneObject? gameObject;
    public Image?[] iconBoosters = Array.Empty<Image?>();
    public Image?[] quantityFrames = Array.Empty<Image?>();
    public Label?[] quantities = Array.Empty<Label?>();
}

/// <summary>
/// The base of the pop-ups that present one offer of virtual items: the hard-coin balance, the offer's
/// description, header and extra texts, its price, and the pack layout that fits its number of items. The last
/// offer shown stays, so a later configuration without a usable parameter shows it again.
/// </summary>
public class VirtualPurchaseWindowConfigurator : WindowViewConfigurator
{
    public const int VIRTUAL_POP_UP_INFO_PARAM_INDEX = 0;

    public Label? coinCounter;
    public Label? description;
    public Label?[] extraText = Array.Empty<Label?>();
    public BoosterPack[] boostersPacks = Array.Empty<BoosterPack>();
    public Label? cost;
    public Label? header;
    public VirtualStorePopUpItemInfo? currentVirtualStoreInfo;

    public VirtualStorePopUpItemInfo? CurrentVirtualStoreInfo => currentVirtualStoreInfo;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration?.parameters is not { Count: > VIRTUAL_POP_UP_INFO_PARAM_INDEX } parameters) return;
        if (parameters[VIRTUAL_POP_UP_INFO_PARAM_INDEX] is not VirtualStorePopUpInfo { itemsInfo: { Count: > 0 } offers } || offers[0] == null) return;
        ConfigureUI(offers[0]);
    }

    public void ConfigureUI(VirtualStorePopUpItemInfo? offer)
    {
        if (offer != null) currentVirtualStoreInfo = offer;
        if (currentVirtualStoreInfo is not { } shown)
        {
            Debug.LogError("ERROR. CURRENT VIRTUAL STORE NOT INITIALIZED");
            return;
        }
        if (coinCounter != null) coinCounter.Text = CounterTexts.Grouped(CounterTexts.HardCoins);
        if (description != null) description.Text = shown.descrition;
        if (header != null && shown.extraText.Length > 0) header.Text = shown.extraText[0];
        if (offer != null)
            for (var i = 0; i < extraText.Length && i < offer.extraText.Length; i++)
                if (extraText[i] != null) extraText[i]!.Text = offer.extraText[i];
        if (cost != null) cost.Text = shown.coinCost.ToString(CultureInfo.InvariantCulture);
        ShowPacks(boostersPacks, shown, allItems: false);
    }

    /// <summary>Pack i shows exactly when the offer has i + 1 items; its places take the items' pictures and amounts.</summary>
    internal static void ShowPacks(BoosterPack[] packs, VirtualStorePopUpItemInfo offer, bool allItems)
    {
        for (var i = 0; i < packs.Length; i++)
        {
            var pack = packs[i];
            var shown = offer.items.Count == i + 1;
            pack.gameObject?.SetActive(shown);
            if (!shown) continue;
            var count = allItems ? offer.items.Count : Math.Min(pack.iconBoosters.Length, pack.quantities.Length);
            for (var j = 0; j < count && j < offer.items.Count; j++)
            {
                if (j < pack.iconBoosters.Length && pack.iconBoosters[j] != null) pack.iconBoosters[j]!.Sprite = offer.items[j].image;
                if (j < pack.quantities.Length && pack.quantities[j] != null) pack.quantities[j]!.Text = offer.items[j].amount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}

/// <summary>
/// The power-up purchase pop-up: like the one-offer base, but parameter 0 is the offer itself, there is no
/// header or extra text, and the counter, description and cost are always written.
/// </summary>
public sealed class BuyBoosterWindowConfigurator : WindowViewConfigurator
{
    public Label? coinCounter;
    public Label? description;
    public BoosterPack[] boostersPacks = Array.Empty<BoosterPack>();
    public Label? cost;
    public VirtualStorePopUpItemInfo? currentVirtualStoreInfo;

    public VirtualStorePopUpItemInfo? CurrentVirtualStoreInfo => currentVirtualStoreInfo;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var offer = configuration?.parameters is { Count: > 0 } p ? p[0] as VirtualStorePopUpItemInfo : null;
        ConfigureUI(offer);
    }

    public void ConfigureUI(VirtualStorePopUpItemInfo? offer)
    {
        if (offer != null) currentVirtualStoreInfo = offer;
        if (currentVirtualStoreInfo is not { } shown)
        {
            Debug.LogError("ERROR. CURRENT VIRTUAL STORE NO INICIALIZADO");
            return;
        }
        if (coinCounter != null) coinCounter.Text = CounterTexts.Grouped(CounterTexts.HardCoins);
        if (description != null) description.Text = shown.descrition;
        if (cost != null) cost.Text = shown.coinCost.ToString(CultureInfo.InvariantCulture);
        VirtualPurchaseWindowConfigurator.ShowPacks(boostersPacks, shown, allItems: true);
    }
}

/// <summary>
/// The charge pop-up of the robot's power-up: the one-offer purchase pop-up whose fill button stops responding
/// once the offer it shows has been bought. It hears purchases for as long as its object lives.
/// </summary>
public sealed class ChargeMekkanPowerUpPopUpViewConfigurator : VirtualPurchaseWindowConfigurator
{
    public Button? fillButton;
    private readonly Action<string, int> purchased;

    public ChargeMekkanPowerUpPopUpViewConfigurator() => purchased = HandleOnVirtualProductPurchased;

    protected override void OnCreate() => PaymentsManager.OnVirtualProductPurchased += purchased;

    protected override void OnDestroy() => PaymentsManager.OnVirtualProductPurchased -= purchased;

    /// <summary>The fill button: buys the offer shown with hard coins.</summary>
    public void Fill()
    {
        if (CurrentVirtualStoreInfo is not { } offer || !QuorManager.IsInstanceValid || QuorManager.Instance?.paymentsManager is not { } payments) return;
        payments.PurchaseVirtualStoreOffer(offer.virtualPaymentId);
    }

    private void HandleOnVirtualProductPurchased(string virtualPaymentId, int cost)
    {
        if (CurrentVirtualStoreInfo is not { } offer || offer.virtualPaymentId != virtualPaymentId) return;
        if (fillButton != null) fillButton.Interactable = false;
    }
}

/// <summary>
/// The more-lives pop-up. Lives are unlimited in this game, so it shows the unlimited panel with the time left
/// of the unlimited-lives period, written again every frame; the normal panel (lives left, refill) is chosen
/// only when unlimited lives are not active. The choice runs again on every change of lives.
/// </summary>
public sealed class MoreLivesWindowConfigurator : VirtualPurchaseWindowConfigurator
{
    public const string LIVES_LEFT_KEY = "morelivespopup_text_lifesleft";
    public const string NO_LIVES_KEY = "morelivespopup_text_nolifes";

    public string unlimitedHeaderKey = "morelivespopup_unlimited_header_1";
    public string normalHeaderKey = "morelivespopup_header_1";
    public string unlimitedDescriptionKey = "morelivespopup_unlimited_full_text";
    public Label? minutesLabel;
    public Label? lifes_message;
    public Button? refillButton, unlimitedOkButton, fullOkButton;
    public Label? unlimitedHeaderText, unlimitedHeaderTextNonRomanic;
    public SceneObject? notFullPanel, fullPanel, normalTimer, unlimitedTimer;
    public bool isUnlimitedTime;

    public static event Action? OnShowNoLifesPopup;

    private bool subscribed;

    private static HealthController? Health => QuorManager.IsInstanceValid ? QuorManager.Instance?.healthController.OrNull() : null;

    protected override void OnStart()
    {
        HealthController.OnLivesValueChanged += ChoosePanel;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) HealthController.OnLivesValueChanged -= ChoosePanel;
        subscribed = false;
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        base.DynamicConfigure(configuration);
        ChoosePanel();
    }

    protected override void OnUpdate()
    {
        if (minutesLabel == null || Health is not { } health) return;
        minutesLabel.Text = health.HealthTimeToString(out isUnlimitedTime);
    }

    public void ChoosePanel()
    {
        if (Health is not { } health) return;
        if (health.IsInfiniteLivesActive) ShowUnlimitedPanel(health);
        else ShowNormalPanel(health);
    }

    private void ShowUnlimitedPanel(HealthController health)
    {
        notFullPanel?.SetActive(true);
        fullPanel?.SetActive(false);
        refillButton?.SceneObject.SetActive(false);
        if (unlimitedOkButton != null)
        {
            unlimitedOkButton.SceneObject.SetActive(true);
            unlimitedOkButton.Interactable = true;
        }
        normalTimer?.SetActive(false);
        unlimitedTimer?.SetActive(true);
        if (minutesLabel != null) minutesLabel.Text = health.HealthTimeToString(out isUnlimitedTime);
        if (lifes_message != null) lifes_message.Text = WindowViews.Translate(unlimitedDescriptionKey);
        WriteHeader(unlimitedHeaderKey);
    }

    private void ShowNormalPanel(HealthController health)
    {
        var full = health.IsLifeAtMax();
        notFullPanel?.SetActive(!full);
        fullPanel?.SetActive(full);
        if (!full)
        {
            minutesLabel?.SceneObject.SetActive(true);
            if (refillButton != null) refillButton.Interactable = true;
            var left = health.GetLivesLeft();
            if (lifes_message != null) lifes_message.Text = WindowViews.Translate(left < 1 ? LIVES_LEFT_KEY : NO_LIVES_KEY);
            if (left < 1) OnShowNoLifesPopup?.Invoke();
        }
        else if (fullOkButton != null) fullOkButton.Interactable = true;
        WriteHeader(normalHeaderKey);
    }

    /// <summary>The header in the label of the current script; the other is hidden.</summary>
    private void WriteHeader(string key)
    {
        var romanic = LocalizedTexts.IsRomanic();
        var text = WindowViews.Translate(key);
        var shown = romanic ? unlimitedHeaderText : unlimitedHeaderTextNonRomanic;
        var hidden = romanic ? unlimitedHeaderTextNonRomanic : unlimitedHeaderText;
        if (shown != null)
        {
            shown.SceneObject.SetActive(true);
            shown.Text = text;
        }
        hidden?.SceneObject.SetActive(false);
    }
}
