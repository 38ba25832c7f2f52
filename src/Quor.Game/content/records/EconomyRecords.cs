using QuorCasual.Payments;

namespace Core.Json;

/// <summary>Reward families, shared with the missions.</summary>
public enum FamilyRewards { Currency = 0, PowerUp = 1, Chest = 2, Character = 3, Consumible = 4, Mission = 5 }

/// <summary>What a new player starts with (key "initialData").</summary>
public class InitialDataJson
{
    public int softCoins;
    public int hardCoins;
    public List<InitialPowerUp>? powerUps;
}

public class InitialPowerUp
{
    public string? name;
    public int initialAmmount;
}

/// <summary>Item values, the power-up catalogue and the chests (key "itemsData").</summary>
public class ItemsDataJson
{
    public List<ItemReward>? itemRewards;
    public List<BasicItemDataJson>? powerUps;
    public string mekkansPowerUpNameForSaveGame = "Mekkan";
    public List<BoxesJson>? boxes;
}

public class ItemReward
{
    public string? name;
    public int valueInHardCoins;
    public FamilyRewards family;
}

public enum BasicItemType { NONE = 0, NORMALPOWERUP = 1, MEKKANPOWERUP = 2 }

public enum CurrencyEnum { SoftCoins = 0, HardCoins = 1 }

public class BasicItemDataJson
{
    public string? name;
    public BasicItemType itemType;
    public CurrencyEnum key;
    public int cost;
    public string? assetBundle;
}

/// <summary>A chest. Opening it draws one reward from every variant, weighted by <see cref="BoxReward.percent"/>.</summary>
public class BoxesJson
{
    public string? name;
    public string? prefabName;
    public string? assetBundle;
    public FamilyRewards family = FamilyRewards.Chest;
    public int ammount;
    public List<BoxVariant>? boxVariant;
}

public class BoxVariant
{
    public List<BoxReward>? BoxPossibleRewards;
}

public class BoxReward
{
    public string? itemRewards;
    public FamilyRewards family;
    public int quantity;
    public int percent;
}

/// <summary>The coin store (key "storeData"): common settings with per-device overrides.</summary>
public class StoreDataJson
{
    public string? headerStore;
    public string? bundleHeaderStore;
    public StoreDeviceConfig? commonConfig;
    public StoreDeviceConfig[]? devicesConfig;
}

public class StoreDeviceConfig
{
    public string? deviceId;
    /// <summary>-1: not set.</summary>
    public float softToHardCurrencyConversionFactor = -1f;
    public VirtualPaymentConfig[]? virtualPaymentsConfig;
    public VirtualItemUnitaryCost[]? virtualItemUnitaryCostConfig;
    public PaymentPopUpConfig[]? virtualPopUpsConfig;
}

public enum VirtualPaymentCurrencyType { HARD_CURRENCY = 0, SOFT_CURRENCY = 1 }

public enum VirtualPaymentCostType { PACKAGE = 0, SUM_ALL_UNITARY_COSTS = 1, SUM_LEFT_UNITARY_COSTS = 2, SUM_LEFT_VARIABLE_UNITARY_COST = 3 }

/// <summary>One coin-store package; two are equal when their <see cref="virtualPaymentId"/> is.</summary>
public class VirtualPaymentConfig : IEquatable<VirtualPaymentConfig>
{
    public string? virtualPaymentId;
    public string? category;
    public string? itemName;
    public VirtualPaymentItemConfig[]? virtualPayments;
    public string? description;
    public string[]? extraText;
    public VirtualPaymentCurrencyType currencyType;
    public VirtualPaymentCostType packageCostType;
    public int packageCost;
    public bool bestOffer;
    public bool mostPopular;
    public string? offerText;

    public string GetDescription() => LocalNotificationData.Translate(description);

    public List<string>? GetExtraText()
    {
        if (extraText == null) return null;
        var texts = new List<string>(extraText.Length);
        foreach (var key in extraText) texts.Add(LocalNotificationData.Translate(key));
        return texts;
    }

    public string? GetOfferText() => string.IsNullOrEmpty(offerText) ? null : LocalNotificationData.Translate(offerText);

    public bool Equals(VirtualPaymentConfig? other) => other != null && virtualPaymentId == other.virtualPaymentId;
    public override bool Equals(object? obj) => Equals(obj as VirtualPaymentConfig);
    public override int GetHashCode() => virtualPaymentId?.GetHashCode(StringComparison.Ordinal) ?? 0;
}

public class VirtualPaymentItemConfig
{
    public VirtualItemData.VirtualItemIds virtualItemId;
    public string? imageAtlasKey;
    public int amount;
}

/// <summary>The price of one unit of an item; two are equal when their item is.</summary>
public class VirtualItemUnitaryCost : IEquatable<VirtualItemUnitaryCost>
{
    public VirtualItemData.VirtualItemIds virtualItemId;
    public int unitaryCost;

    public bool Equals(VirtualItemUnitaryCost? other) => other != null && virtualItemId == other.virtualItemId;
    public override bool Equals(object? obj) => Equals(obj as VirtualItemUnitaryCost);
    public override int GetHashCode() => (int)virtualItemId;
}

/// <summary>A coin-store pop-up and the packages it shows; two are equal when their <see cref="popUpId"/> is.</summary>
public class PaymentPopUpConfig : IEquatable<PaymentPopUpConfig>
{
    public string? popUpId;
    public string[]? paymentIds;
    public string? title;
    public string? description;
    public string? imageAtlasName;

    public string? GetTitle() => string.IsNullOrEmpty(title) ? null : LocalNotificationData.Translate(title);
    public string? GetDescription() => string.IsNullOrEmpty(description) ? null : LocalNotificationData.Translate(description);

    public bool Equals(PaymentPopUpConfig? other) => other != null && popUpId == other.popUpId;
    public override bool Equals(object? obj) => Equals(obj as PaymentPopUpConfig);
    public override int GetHashCode() => popUpId?.GetHashCode(StringComparison.Ordinal) ?? 0;
}

public enum UserPayerType { NONE = 0, NONPAYER = 1, PAYER = 2 }

public enum DeviceConfigUsingMode { NONE = 0, REPLACE = 1, ADD = 2 }

/// <summary>A time-windowed promotion (one element of "swrvePromotions").</summary>
public class SwrvePromotionJson
{
    public string? uid;
    public string? bundle;
    public string[]? bundleDependencies;
    /// <summary>Start and end date texts; a missing one leaves that side open.</summary>
    public string[]? time;
    public int hoursToNextShow;
    public int priority;
    public int minBootsToShowBundle;
    public UserPayerType userType;
    public float[] userLifeTimePaymentAmountRange = new float[2];
    public List<string>? bundlesToStopShowing;
    public List<MekkanBayElement>? mekkanBayElements;
    public List<MapElement>? mapElements;
    public string? headerStore;
    public DeviceConfigUsingMode deviceConfigUsingMode = DeviceConfigUsingMode.REPLACE;
    public StoreDeviceConfig[]? devicesConfig;
}

/// <summary>
/// A hub or map element of a promotion. Whether it shows depends on the player's progress, which the save game
/// answers through <see cref="FarthestFinishedLevel"/> (0-based, -1 when none).
/// </summary>
public abstract class AbstractPromotionElement
{
    public string? prefab;
    public bool hasLevelActivation;
    public string? map;
    public int levelNumber;

    /// <summary>The farthest finished level of a chapter's main level set; the save game installs it.</summary>
    public static Func<string, int> FarthestFinishedLevel { get; set; } = _ => -1;

    static AbstractPromotionElement() =>
        TamblinGames.Core.Utils.StaticStateRegistry.Register(() => FarthestFinishedLevel = _ => -1);

    public bool HasToShow() => HasToShow(map ?? "");

    public bool HasToShow(string chapter) => !hasLevelActivation || FarthestFinishedLevel(chapter) >= levelNumber - 1;
}

public enum MekkanBayElementType { mekkanBayInterstitial = 0, mekkanBayBottomBanner = 1 }

public enum MapElementType { mapInterstitial = 0, mapFloatingButton = 1 }

public class MekkanBayElement : AbstractPromotionElement
{
    public MekkanBayElementType element;
}

public class MapElement : AbstractPromotionElement
{
    public MapElementType element;
}
