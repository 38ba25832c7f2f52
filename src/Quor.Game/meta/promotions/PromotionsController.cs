using System.Collections;
using System.Globalization;
using Core.Json;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.MekkanBay;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager;

/// <summary>
/// The promotions: hub interstitials and banners and map floating buttons, and the coin-store settings of a
/// promotion in force. Its own promotion list starts empty and nothing fills it, so what it shows are the timed
/// events' elements, which the events controller supplies, and the coin store keeps the configuration's settings.
/// </summary>
public sealed class PromotionsController : Component
{
    public const string LOG_PROMOTIONS = "LogPromotions";

    public static event Action? OnClearAllPromotions;

    public const string CUSTOM_SHOP_ATLAS = "CustomShopAtlas";

    public bool simulatePromotion;
    public int hoursSimulatedToNextShow = 1;
    /// <summary>The promotions of its own; nothing fills the list in this game, so none of them is ever found.</summary>
    public readonly List<SwrvePromotionJson> promotions = new();
    public readonly Dictionary<InfoPromotionData, ObjectTemplate> mekkanBayInterstitial = new();
    public readonly Dictionary<InfoPromotionData, ObjectTemplate> mekkanBayBottomBanner = new();
    public int mekkanBayContentToLoad;
    public Dictionary<InfoPromotionData, ObjectTemplate> mapInterstitials { get; } = new();
    public Dictionary<InfoPromotionData, ObjectTemplate> mapButtons { get; } = new();
    public int MapContentToLoad { get; private set; }
    public List<StoreDeviceConfig> storeDeviceConfigs = new();
    public SwrvePromotionJson? currentPromotion;
    public InfoPromotionData? currentPromotionData;
    public StoreDeviceConfig? currentStoreDevice;
    /// <summary>Promotion bundles whose shop pictures are awaited.</summary>
    public readonly List<string> promotionsBundles = new();
    public bool logPromotions;
    public bool isRequestingMapPromotions;
    private bool bundlesSubscribed;

    private static EventsController? Events => EventsController.Instance;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private static Core.Json.Areas.Store? StoreConfig => Manager?.configuration?.store;

    public void Initcomponent()
    {
        StartupRecord.Add("promotionsController.Initcomponent");
        logPromotions = EngineServices.Settings.GetInt(LOG_PROMOTIONS, 0) == 1;
        simulatePromotion = false;
        mekkanBayContentToLoad = 0;
        MapContentToLoad = 0;
        promotions.Clear();
        promotionsBundles.Clear();
        if (!bundlesSubscribed)
        {
            BundlesController.OnAssetBundleDownloaded += HandleOnBundleDownloaded;
            bundlesSubscribed = true;
        }
        // An element shown from a level on reads the planet progression of its chapter.
        Core.Json.AbstractPromotionElement.FarthestFinishedLevel = static chapter =>
            QuorMemoryCard.Current?.planetProgression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;
    }

    protected override void OnDestroy()
    {
        if (bundlesSubscribed) BundlesController.OnAssetBundleDownloaded -= HandleOnBundleDownloaded;
        bundlesSubscribed = false;
    }

    /// <summary>An awaited promotion bundle arrived: its shop pictures go into the shop atlas.</summary>
    private void HandleOnBundleDownloaded(string bundle)
    {
        if (!promotionsBundles.Contains(bundle) || HalvaneUtils.Instance is not { } utils) return;
        promotionsBundles.Remove(bundle);
        utils.GetAssetFromBundleAsync<ObjectTemplate>(bundle, CUSTOM_SHOP_ATLAS, AddShopPictures);
    }

    private void AddShopPictures(ObjectTemplate? template)
    {
        if (template == null || Manager?.paymentsManager is not { } payments) return;
        var copy = World.Current.Instantiate(template);
        try
        {
            foreach (var sprite in copy.Get<CustomAtlasShopLoader>()?.sprite ?? Array.Empty<Sprite?>())
                if (sprite != null) payments.AddPromotionsToAtlas(sprite);
        }
        finally
        {
            copy.Destroy();
        }
    }

    // ---- Whether a promotion may show ----

    /// <summary>Its window holds, its products are on sale and not bought, an interstitial's hours have passed, and the player is in its group.</summary>
    public bool CanShowPromotion(SwrvePromotionJson promotion, bool isInterstitial) =>
        IsPromotionReady(promotion) && HasAnyPromotionProductActive(promotion) && !IsPromotionPurchased(promotion)
        && (!isInterstitial || HasTimeToShowPassed(promotion)) && IsTargetUserType(promotion);

    /// <summary>
    /// The start and end dates hold now (strictly): a missing date leaves its side open; a date that cannot be
    /// read keeps the promotion from showing.
    /// </summary>
    public bool IsPromotionReady(SwrvePromotionJson promotion)
    {
        if (!TryReadDate(promotion.time, 0, DateTime.MinValue, out var start) || !TryReadDate(promotion.time, 1, DateTime.MaxValue, out var end))
        {
            Debug.LogWarning("[Promotion Controller] Unreadable dates of promotion " + promotion.uid);
            return false;
        }
        var now = EngineServices.Clock.UtcNow;
        return start < now && now < end;
    }

    private static bool TryReadDate(string[]? dates, int index, DateTime missing, out DateTime date)
    {
        date = missing;
        if (dates == null || dates.Length <= index || string.IsNullOrWhiteSpace(dates[index])) return true;
        if (!DateTime.TryParse(dates[index], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var read)) return false;
        date = DateTime.SpecifyKind(read, DateTimeKind.Utc);
        return true;
    }

    private static SaveGame.Areas.Store? SavedStore => QuorMemoryCard.Current?.store;

    public static bool HasAnyPromotionProductActive(SwrvePromotionJson promotion)
    {
        if (promotion.bundlesToStopShowing is not { Count: > 0 } ids) return true;
        foreach (var id in ids)
            if (SavedStore?.IsProductIdActive(id) == true) return true;
        return false;
    }

    public static bool IsPromotionPurchased(SwrvePromotionJson promotion)
    {
        if (promotion.bundlesToStopShowing is not { } ids) return false;
        foreach (var id in ids)
            if (SavedStore?.IsBundleIdPurchased(id) == true) return true;
        return false;
    }

    /// <summary>Never shown, or last shown more than its hours to next show ago.</summary>
    public static bool HasTimeToShowPassed(SwrvePromotionJson promotion)
    {
        var record = string.IsNullOrEmpty(promotion.uid) ? null : SavedStore?.GetPromotionShownInfo(promotion.uid);
        return record == null || record.lastTimeShowed.AddHours(promotion.hoursToNextShow) < EngineServices.Clock.UtcNow;
    }

    /// <summary>Everybody for no group; a non-payer; or a payer whose spending lies within the range, both ends included.</summary>
    public static bool IsTargetUserType(SwrvePromotionJson promotion)
    {
        var store = SavedStore;
        var payer = store?.IsPayerUser == true;
        switch (promotion.userType)
        {
            case UserPayerType.NONPAYER:
                return !payer;
            case UserPayerType.PAYER:
                if (!payer) return false;
                var range = promotion.userLifeTimePaymentAmountRange;
                var spent = store!.TotalAmountSpent;
                return range is not { Length: >= 2 } || (spent >= range[0] && spent <= range[1]);
            default:
                return true;
        }
    }

    /// <summary>Every map element of the promotion is due for the player's progress.</summary>
    public static bool CanShowMapPromotion(SwrvePromotionJson promotion)
    {
        if (promotion.mapElements == null) return true;
        foreach (var element in promotion.mapElements)
            if (element != null && !element.HasToShow()) return false;
        return true;
    }

    // ---- The promotion in force and the coin store ----

    /// <summary>Whether a promotion with store settings is in force now; the coin store then uses its settings.</summary>
    public bool HasPromotion => CheckPromotions();

    public InfoPromotionData? CurrentPromotionData => currentPromotionData;

    /// <summary>
    /// Walks the promotions with store settings whose window holds: the one already in force answers at once;
    /// otherwise each becomes current and its settings are applied, the last one's result deciding.
    /// </summary>
    public bool CheckPromotions()
    {
        var result = false;
        foreach (var promotion in promotions)
        {
            if (promotion?.devicesConfig is not { Length: > 0 } || !IsPromotionReady(promotion)) continue;
            if (ReferenceEquals(promotion, currentPromotion)) return true;
            currentPromotion = promotion;
            currentPromotionData = new InfoPromotionData(promotion.uid ?? "", promotion.time);
            storeDeviceConfigs = new List<StoreDeviceConfig>(promotion.devicesConfig);
            result = UpdateDeviceConfig();
        }
        if (!result)
        {
            currentPromotion = null;
            currentPromotionData = null;
            currentStoreDevice = null;
        }
        return result;
    }

    /// <summary>Applies the current promotion's settings for this device; true when it has settings for this device.</summary>
    public bool UpdateDeviceConfig()
    {
        if (StoreConfig is not { } store) return false;
        var device = store.GetDeviceId().ToUpperInvariant();
        StoreDeviceConfig? match = null;
        foreach (var config in storeDeviceConfigs)
            if (config?.deviceId != null && config.deviceId.ToUpperInvariant() == device)
            {
                match = config;
                break;
            }
        switch (currentPromotion?.deviceConfigUsingMode ?? DeviceConfigUsingMode.NONE)
        {
            case DeviceConfigUsingMode.REPLACE:
                currentStoreDevice = match != null ? store.ApplyConfig(match) : null;
                break;
            case DeviceConfigUsingMode.ADD:
                if (match != null) currentStoreDevice = store.AddConfig(match);
                break;
        }
        return match != null;
    }

    public List<VirtualPaymentConfig>? GetVirtualPaymentsConfigFromPopUp(string? popupId) => StoreConfig?.GetVirtualPaymentsConfigFromPopUp(popupId, currentStoreDevice);

    public PaymentPopUpConfig? GetVirtualPaymentPopUpConfig(string? popupId) => StoreConfig?.GetVirtualPaymentPopUpConfig(popupId, currentStoreDevice);

    public VirtualPaymentConfig? GetVirtualPaymentConfig(string? paymentId) => StoreConfig?.GetVirtualPaymentConfig(paymentId, currentStoreDevice);

    // ---- Loading the promotions' templates ----

    /// <summary>A promotion element's template: from its bundle, or from the built-in resources when the bundle's objects are built in.</summary>
    private static void LoadElementTemplate(SwrvePromotionJson promotion, string? prefab, Action<ObjectTemplate?> loaded)
    {
        if (string.IsNullOrEmpty(prefab))
        {
            loaded(null);
            return;
        }
        var bundle = promotion.bundle ?? "";
        var builtIn = string.IsNullOrEmpty(bundle) || Manager?.configuration?.assetBundles?.IsPrefabsExcluded(bundle) == true;
        if (builtIn || HalvaneUtils.Instance is not { } utils) loaded(ResourceLibrary.LoadTemplate(prefab));
        else utils.GetAssetFromBundleAsync(bundle, prefab, loaded);
    }

    private int CountElements(bool hub)
    {
        var count = 0;
        foreach (var promotion in promotions) count += (hub ? promotion?.mekkanBayElements?.Count : promotion?.mapElements?.Count) ?? 0;
        return count;
    }

    /// <summary>The hub's content: the promotions' and the events' interstitials (one pop-up) and banners (in the hub window).</summary>
    public void RequestMekkanBayPromotions()
    {
        mekkanBayInterstitial.Clear();
        mekkanBayBottomBanner.Clear();
        mekkanBayContentToLoad = CountElements(true);
        if (mekkanBayContentToLoad == 0)
        {
            CheckMekkanBayPromotions();
            return;
        }
        foreach (var promotion in promotions.ToList())
            foreach (var element in (promotion?.mekkanBayElements ?? new List<MekkanBayElement>()).ToList())
            {
                var interstitial = element?.element == MekkanBayElementType.mekkanBayInterstitial;
                if (element == null || !CanShowPromotion(promotion!, interstitial))
                {
                    MekkanBayElementDone();
                    continue;
                }
                var data = new InfoPromotionData(promotion!.uid ?? "", promotion.time);
                LoadElementTemplate(promotion, element.prefab, template =>
                {
                    if (template != null) (interstitial ? mekkanBayInterstitial : mekkanBayBottomBanner)[data] = template;
                    MekkanBayElementDone();
                });
            }
    }

    private void MekkanBayElementDone()
    {
        mekkanBayContentToLoad--;
        CheckMekkanBayPromotions();
    }

    private void CheckMekkanBayPromotions()
    {
        if (mekkanBayContentToLoad != 0) return;
        if (Events is not { } events)
        {
            LaunchMekkanBay();
            return;
        }
        StartRoutine(events.PopulateMekkanBayInfo(mekkanBayInterstitial, mekkanBayBottomBanner, LaunchMekkanBay));
    }

    private void LaunchMekkanBay()
    {
        if (mekkanBayInterstitial.Count > 0) StartRoutine(LaunchMekkanBayInterstitials(new Dictionary<InfoPromotionData, ObjectTemplate>(mekkanBayInterstitial)));
        if (mekkanBayBottomBanner.Count > 0) StartRoutine(LaunchMekkanBayBanner());
    }

    /// <summary>
    /// The interstitial pop-up opens once the loading screen has gone: opened under its exit wipe it would be seen
    /// while the loading screen still takes every tap, and its buttons would not answer.
    /// </summary>
    private static IEnumerator LaunchMekkanBayInterstitials(Dictionary<InfoPromotionData, ObjectTemplate> interstitials)
    {
        while (QuorCasual.Menu.Loading.LoadingScreen.isInstanced()) yield return Quor.Engine.Routines.Wait.NextFrame;
        WindowManager.Instance?.NavigateTo(WindowId.InterstitialPopup, new WindowViewConfiguration(new List<object?> { interstitials }), NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>The banners go into the hub window once it is on screen (given up after a few seconds).</summary>
    private IEnumerator LaunchMekkanBayBanner()
    {
        for (var waited = 0f; waited < 5f; waited += GameTime.UnscaledDelta)
        {
            if (WindowManager.Instance?.GetActiveWindow(WindowId.MekkanBayMain)?.SceneObject?.Get<MekkanBayWindow>() is { } hub)
            {
                hub.RemoveAllPromotionsBanner();
                hub.AddPromotionBanners(mekkanBayBottomBanner);
                yield break;
            }
            yield return Quor.Engine.Routines.Wait.NextFrame;
        }
    }

    /// <summary>The map's content: the events' floating buttons (a second request while one runs is ignored).</summary>
    public void RequestMapPromotions()
    {
        if (isRequestingMapPromotions) return;
        isRequestingMapPromotions = true;
        mapInterstitials.Clear();
        mapButtons.Clear();
        MapContentToLoad = CountElements(false);
        if (MapContentToLoad == 0)
        {
            CheckMapPromotions();
            return;
        }
        foreach (var promotion in promotions.ToList())
            foreach (var element in (promotion?.mapElements ?? new List<MapElement>()).ToList())
            {
                var interstitial = element?.element == MapElementType.mapInterstitial;
                if (element == null || !CanShowPromotion(promotion!, interstitial) || !CanShowMapPromotion(promotion!))
                {
                    MapElementDone();
                    continue;
                }
                var data = new InfoPromotionData(promotion!.uid ?? "", promotion.time);
                LoadElementTemplate(promotion, element.prefab, template =>
                {
                    if (template != null) (interstitial ? mapInterstitials : mapButtons)[data] = template;
                    MapElementDone();
                });
            }
    }

    private void MapElementDone()
    {
        MapContentToLoad--;
        CheckMapPromotions();
    }

    private void CheckMapPromotions()
    {
        if (MapContentToLoad != 0) return;
        if (Events is not { } events)
        {
            if (mapButtons.Count > 0) LaunchMapButton();
            isRequestingMapPromotions = false;
            return;
        }
        StartRoutine(events.PopulateMapInfo(mapButtons, () =>
        {
            if (mapButtons.Count > 0) LaunchMapButton();
            isRequestingMapPromotions = false;
        }));
    }

    private void LaunchMapButton()
    {
        if (WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>() is not { } map)
        {
            Debug.LogError("[Promotion Controller] Launch Map Button, mapMainWindow is null");
            return;
        }
        map.RemoveAllPromotionsButton();
        foreach (var (data, template) in mapButtons) map.AddPromotionButton(data, template);
    }

    public void LaunchMapInterstitials()
    {
        if (mapInterstitials.Count == 0) return;
        WindowManager.Instance?.NavigateTo(WindowId.InterstitialPopup, new WindowViewConfiguration(new List<object?> { new Dictionary<InfoPromotionData, ObjectTemplate>(mapInterstitials) }), NavigationActionPriority.ExecuteWhenReady);
    }

    private static bool IsMapLoaded => MapController.IsInstanceValid;

    private static bool IsMekkanBayLoaded => MekkanBayFSM.IsInstanceValid;

    /// <summary>After new bundles: requests the content of the scene on screen when its tables are empty.</summary>
    public void RecheckPromotions()
    {
        if (IsMapLoaded)
        {
            if (mapInterstitials.Count == 0 && mapButtons.Count == 0) RequestMapPromotions();
        }
        else if (IsMekkanBayLoaded && mekkanBayInterstitial.Count == 0 && mekkanBayBottomBanner.Count == 0) RequestMekkanBayPromotions();
    }

    /// <summary>A countdown ended: the event is chosen again and the content on screen is made anew.</summary>
    public void ClearPromotions()
    {
        OnClearAllPromotions?.Invoke();
        Events?.GetEventData();
        var current = WindowManager.Instance?.CurrentWindow?.SceneObject;
        if (IsMapLoaded)
        {
            current?.Get<MapMainViewConfigurator>()?.RemoveAllPromotionsButton();
            RequestMapPromotions();
        }
        else if (IsMekkanBayLoaded)
        {
            current?.Get<MekkanBayWindow>()?.RemoveAllPromotionsBanner();
            RequestMekkanBayPromotions();
        }
    }
}
