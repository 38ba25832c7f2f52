/*
 * Works out which store configuration applies and answers look-ups on it. The constructor picks
 * the device's entry, fills its gaps from the common settings and keeps the result; prices,
 * packages, pop-ups and the conversion factor are then read from that result unless a caller
 * passes another configuration. Because it is derived only once, replacing the record's common or
 * device settings later does not derive it again, while the header texts are read from and written
 * to the record directly. AddConfig joins two configurations into a new one and leaves the applied
 * one in place.
 */
using QuorCasual.Payments;

namespace Core.Json.Areas;

/// <summary>
/// The coin store. The configuration that applies to this device is derived once, when the area is built:
/// the device's own entry with every missing part taken from the common settings. The merges build new objects
/// and never write into the records.
/// </summary>
public class Store
{
    public const string DEVICE_ID = "Android";

    private readonly StoreDataJson store;
    /// <summary>
    /// Null when the record has neither common settings nor an entry for the device; the look-ups
    /// then answer null, an empty list or -1.
    /// </summary>
    private readonly StoreDeviceConfig? appliedDeviceConfig;

    public Store(StoreDataJson store)
    {
        // Must come before the next line, because GenerateDeviceConfig reads this field.
        this.store = store;
        appliedDeviceConfig = GenerateDeviceConfig(GetDeviceId());
    }

    public StoreDataJson StoreConfig => store;
    public StoreDeviceConfig? DeviceConfig => appliedDeviceConfig;

    public string GetDeviceId() => DEVICE_ID;

    public string? GetHeaderStore() => store.headerStore;
    public string? GetBundleHeaderStore() => store.bundleHeaderStore;
    /// <summary>
    /// Writes into the record itself, so GetHeaderStore returns the new text at once.
    /// </summary>
    public void SetHeaderStore(string text) => store.headerStore = text;
    public void SetBundleHeaderStore(string text) => store.bundleHeaderStore = text;

    public StoreDeviceConfig? GetDeviceConfig(string? deviceId)
    {
        // An empty id stands for the common settings, whereas an unknown id gives null further
        // down.
        if (string.IsNullOrEmpty(deviceId)) return store.commonConfig;
        if (store.devicesConfig == null) return null;
        // Upper-casing both sides makes "android" match "Android", independent of the system's
        // language. The first matching entry wins.
        var wanted = deviceId.ToUpperInvariant();
        foreach (var entry in store.devicesConfig)
        {
            if (entry == null || string.IsNullOrEmpty(entry.deviceId)) continue;
            if (entry.deviceId.ToUpperInvariant() == wanted) return entry;
        }
        return null;
    }

    public StoreDeviceConfig? GenerateDeviceConfig(string? deviceId)
    {
        var device = GetDeviceConfig(deviceId);
        // With common settings but no device entry, the record's own object is returned, not a
        // copy, so writing to the result would change the configuration.
        if (store.commonConfig != null) return device != null ? ApplyConfig(device) : store.commonConfig;
        if (device != null)
        {
            Debug.LogWarning("[Store] Empty common config, apply device config.");
            // With nothing to fill the gaps from, the entry is used as it is: its missing parts
            // stay missing.
            return device;
        }
        Debug.LogWarning("[Store] Wrong configuration. Empty device config.");
        return null;
    }

    /// <summary>A new configuration: each part from <paramref name="device"/>, or from the common settings where the device lacks it.</summary>
    public StoreDeviceConfig ApplyConfig(StoreDeviceConfig device)
    {
        var common = store.commonConfig;
        // A negative factor means "not set", while 0 is a real value and is kept: a device's -1
        // with a common 5 gives 5, and a device's 0 stays 0. An empty array counts as missing.
        // Arrays are taken whole from one side and not joined; joining is what AddConfig does.
        return new StoreDeviceConfig
        {
            deviceId = !string.IsNullOrEmpty(device.deviceId) ? device.deviceId : common?.deviceId,
            softToHardCurrencyConversionFactor = device.softToHardCurrencyConversionFactor >= 0f
                ? device.softToHardCurrencyConversionFactor
                : common?.softToHardCurrencyConversionFactor ?? -1f,
            virtualPaymentsConfig = device.virtualPaymentsConfig is { Length: > 0 } p ? p : common?.virtualPaymentsConfig,
            virtualItemUnitaryCostConfig = device.virtualItemUnitaryCostConfig is { Length: > 0 } c ? c : common?.virtualItemUnitaryCostConfig,
            virtualPopUpsConfig = device.virtualPopUpsConfig is { Length: > 0 } u ? u : common?.virtualPopUpsConfig,
        };
    }

    /// <summary>
    /// The applied configuration goes first, so its entries lead each joined array and win over
    /// equal custom ones.
    /// </summary>
    public StoreDeviceConfig AddConfig(StoreDeviceConfig custom) => AddConfig(appliedDeviceConfig, custom);

    /// <summary>
    /// The entries of <paramref name="first"/> followed by those of <paramref name="second"/> not already taken.
    /// Without both package arrays the packages are the applied configuration's; without both of another array,
    /// that array is <paramref name="first"/>'s.
    /// </summary>
    public StoreDeviceConfig AddConfig(StoreDeviceConfig? first, StoreDeviceConfig? second)
    {
        // The result carries no device id and no factor of its own; -1 is the mark for "not set",
        // so take the factor from the applied configuration.
        var merged = new StoreDeviceConfig { deviceId = null, softToHardCurrencyConversionFactor = -1f };
        // Packages fall back to the applied configuration even if the first argument has some of
        // its own, unlike the two arrays below.
        merged.virtualPaymentsConfig = first?.virtualPaymentsConfig != null && second?.virtualPaymentsConfig != null
            ? Merge(first.virtualPaymentsConfig, second.virtualPaymentsConfig)
            : appliedDeviceConfig?.virtualPaymentsConfig;
        // A part that only the second configuration has is not carried over: the result then has
        // the first one's null.
        merged.virtualItemUnitaryCostConfig = first?.virtualItemUnitaryCostConfig != null && second?.virtualItemUnitaryCostConfig != null
            ? Merge(first.virtualItemUnitaryCostConfig, second.virtualItemUnitaryCostConfig)
            : first?.virtualItemUnitaryCostConfig;
        merged.virtualPopUpsConfig = first?.virtualPopUpsConfig != null && second?.virtualPopUpsConfig != null
            ? Merge(first.virtualPopUpsConfig, second.virtualPopUpsConfig)
            : first?.virtualPopUpsConfig;
        return merged;
    }

    private static T[] Merge<T>(T[] first, T[] second) where T : class, IEquatable<T>
    {
        var result = new List<T>(first.Length + second.Length);
        result.AddRange(first);
        // Equality is the entry type's own Equals. Since the check runs against the growing
        // result, repeats inside the second array go too, while those inside the first stay: A, A
        // joined with A, B, B gives A, A, B.
        foreach (var entry in second)
            if (!result.Contains(entry)) result.Add(entry);
        return result.ToArray();
    }

    public PaymentPopUpConfig? GetVirtualPaymentPopUpConfig(string? popupId, StoreDeviceConfig? deviceConfig = null)
    {
        // Leaving out the configuration means the applied one. A configuration that is passed in
        // is searched alone, without falling back to the applied one.
        var config = deviceConfig ?? appliedDeviceConfig;
        if (config?.virtualPopUpsConfig == null || string.IsNullOrEmpty(popupId)) return null;
        foreach (var popup in config.virtualPopUpsConfig)
            if (popup != null && popup.popUpId == popupId) return popup;
        return null;
    }

    public VirtualPaymentConfig? GetVirtualPaymentConfig(string? virtualPaymentId, StoreDeviceConfig? deviceConfig = null)
    {
        var config = deviceConfig ?? appliedDeviceConfig;
        if (config?.virtualPaymentsConfig == null || string.IsNullOrEmpty(virtualPaymentId)) return null;
        // Ids compare exactly, case included, and the first package with the id wins.
        foreach (var package in config.virtualPaymentsConfig)
            if (package != null && package.virtualPaymentId == virtualPaymentId) return package;
        return null;
    }

    /// <summary>The packages a pop-up names, in its order, leaving out identifiers that name no package.</summary>
    public List<VirtualPaymentConfig>? GetVirtualPaymentsConfigFromPopUp(string? popupId, StoreDeviceConfig? deviceConfig = null)
    {
        var popup = GetVirtualPaymentPopUpConfig(popupId, deviceConfig);
        // Null means that the pop-up is unknown or has no id list; a pop-up whose ids all miss
        // gives an empty list instead.
        if (popup?.paymentIds == null) return null;
        var packages = new List<VirtualPaymentConfig>(popup.paymentIds.Length);
        // The same configuration is searched for the pop-up and for its packages, so the two
        // cannot come from different sources. An id listed twice gives its package twice.
        foreach (var id in popup.paymentIds)
            if (GetVirtualPaymentConfig(id, deviceConfig) is { } package) packages.Add(package);
        return packages;
    }

    /// <summary>Every pop-up id of the applied configuration starting with <paramref name="root"/>; empty without pop-ups.</summary>
    public List<string>? GetVirtualPopUpIdsWithRoot(string? root)
    {
        // An empty root would match each id, so it is refused with null, which differs from the
        // empty list for "no match".
        if (string.IsNullOrEmpty(root)) return null;
        var ids = new List<string>();
        if (appliedDeviceConfig?.virtualPopUpsConfig == null) return ids;
        // The comparison is exact: the root "offer" finds "offer_1" but not "Offer_1".
        foreach (var popup in appliedDeviceConfig.virtualPopUpsConfig)
            if (!string.IsNullOrEmpty(popup?.popUpId) && popup.popUpId.StartsWith(root, StringComparison.Ordinal)) ids.Add(popup.popUpId);
        return ids;
    }

    /// <summary>
    /// Answers -1 both without a cost table and for an item that is not in it. Check for it before
    /// multiplying, since 0 is a possible configured cost.
    /// </summary>
    public int GetUnitaryCost(VirtualItemData.VirtualItemIds virtualItemId)
    {
        if (appliedDeviceConfig?.virtualItemUnitaryCostConfig == null) return -1;
        foreach (var cost in appliedDeviceConfig.virtualItemUnitaryCostConfig)
            if (cost != null && cost.virtualItemId == virtualItemId) return cost.unitaryCost;
        return -1;
    }

    /// <summary>
    /// A negative result means that no factor is known, either because no configuration applies or
    /// because its own factor is unset, so test the sign before converting.
    /// </summary>
    public float GetSoftToHardCurrencyConversionFactor() => appliedDeviceConfig?.softToHardCurrencyConversionFactor ?? -1f;
}
