/*
 * Holds the catalogue that tells the store what each virtual item is: a record ties an enumeration
 * id to a text id, a grant type, a sprite name and name keys. VirtualPaymentsManager obtains one
 * catalogue through Load when it is constructed and finds records by either id. It then switches
 * on the record's type to choose the currency, item, health or level service that receives the
 * grant. Lookups scan the record array in order, so the first match wins and a missing record
 * comes back as null, which callers must handle.
 */
using Quor.Engine.Assets;
using Quor.Engine.Rendering;

namespace QuorCasual.Payments;

/// <summary>The two enumerations of the virtual items; their names are the texts the store configuration writes.</summary>
public class VirtualItemData
{
    /// <summary>
    /// The values run from 0 to 12 without gaps, so each number is also the index of its name in
    /// virtualItemIds.
    /// </summary>
    public enum VirtualItemIds
    {
        SOFT_COIN = 0, PU_BLASTER = 1, PU_MOTIVATOR = 2, PU_SAW = 3, PU_RAY = 4, PU_KJ7POWERUP = 5, PU_T5K9 = 6,
        LIFES = 7, INFINITE_LIFES = 8, MOVES = 9, KEYS = 10, HARD_COIN = 11, GATE = 12,
    }

    /// <summary>
    /// Numbered independently of VirtualItemIds (MOVES is 4 here and 9 there), so go through a
    /// record rather than casting between the two. Several ids may share a type: the four PU_ items
    /// from PU_BLASTER to PU_RAY are all POWERUP.
    /// </summary>
    public enum VirtualItemTypes
    {
        HARD_CURRENCY = 0, POWERUP = 1, MEKKANPOWERUP = 2, LIFE = 3, MOVES = 4, KEYS = 5, SOFT_CURRENCY = 6, LOCK = 7, INFINITE_LIFES = 8,
    }
}

/// <summary>A free parameter of a virtual item.</summary>
public class VirtualItemParamValue
{
    public string param = "";
    public string value = "";
}

/// <summary>One virtual item: its id, what granting it does, its picture and the translation keys of its name.</summary>
public class VirtualItemConfig
{
    /// <summary>
    /// For a POWERUP this text is also the key under which the item controller counts uses, so
    /// changing it makes grants go to a different entry.
    /// </summary>
    public string id = "";
    public VirtualItemData.VirtualItemIds virtualPaymentId;
    public VirtualItemData.VirtualItemTypes type;
    /// <summary>
    /// Stays null in the shipped records, which carry only uiSpriteName.
    /// </summary>
    public Sprite? uiSprite;
    public string uiSpriteName = "";
    public string itemNameLocalizationKey = "";
    public string itemNamePluralLocalizationKey = "";
    public VirtualItemParamValue[] extraParams = Array.Empty<VirtualItemParamValue>();

    /// <summary>The value of the first parameter of that name; none without one.</summary>
    public string? GetExtraValue(string param)
    {
        // Names are compared exactly, including case.
        foreach (var p in extraParams)
            if (p.param == param) return p.value;
        // Null means the parameter is absent; one present without a value gives an empty string
        // instead.
        return null;
    }
}

/// <summary>
/// The game's data asset "VirtualItemsDatabase": one record per virtual item. The shipped records are built here
/// (<see cref="CreateShipped"/>); a resource registered under the name replaces them.
/// </summary>
public class VirtualItemsDatabase
{
    public const string RESOURCE_NAME = "VirtualItemsDatabase";
    public const string ENUM_NAME_VIRTUAL_ITEM_IDS = "VirtualItemIds";
    public const string ENUM_NAME_VIRTUAL_ITEM_TYPES = "VirtualItemTypes";

    /// <summary>
    /// Enum.GetNames orders names by numeric value, not by declaration.
    /// </summary>
    public string[] virtualItemIds = Enum.GetNames<VirtualItemData.VirtualItemIds>();
    public string[] virtualItemTypes = Enum.GetNames<VirtualItemData.VirtualItemTypes>();
    public VirtualItemConfig[] virtualItemsConfig = Array.Empty<VirtualItemConfig>();

    /// <summary>The registered asset, or the shipped records.</summary>
    public static VirtualItemsDatabase Load() => ResourceLibrary.Load<VirtualItemsDatabase>(RESOURCE_NAME) ?? CreateShipped();

    /// <summary>
    /// Builds a new catalogue on each call, so changing one result does not affect another. Every
    /// id needs a record here, because AddVirtualProduct grants nothing without one.
    /// </summary>
    public static VirtualItemsDatabase CreateShipped()
    {
        // The plural key is derived from the name key: "item_saw" gives "item_saw_plural".
        static VirtualItemConfig Item(VirtualItemData.VirtualItemIds id, VirtualItemData.VirtualItemTypes type, string textId, string sprite, string nameKey) => new()
        {
            id = textId,
            virtualPaymentId = id,
            type = type,
            uiSpriteName = sprite,
            itemNameLocalizationKey = nameKey,
            itemNamePluralLocalizationKey = nameKey + "_plural",
        };
        return new VirtualItemsDatabase
        {
            virtualItemsConfig = new[]
            {
                Item(VirtualItemData.VirtualItemIds.SOFT_COIN, VirtualItemData.VirtualItemTypes.SOFT_CURRENCY, "MemoryDiscs", "Coin", "item_soft_coin"),
                Item(VirtualItemData.VirtualItemIds.PU_BLASTER, VirtualItemData.VirtualItemTypes.POWERUP, "Blaster", "powerup_blaster", "item_blaster"),
                Item(VirtualItemData.VirtualItemIds.PU_MOTIVATOR, VirtualItemData.VirtualItemTypes.POWERUP, "Motivator", "powerup_motivator", "item_motivator"),
                Item(VirtualItemData.VirtualItemIds.PU_SAW, VirtualItemData.VirtualItemTypes.POWERUP, "Saw", "powerup_saw", "item_saw"),
                Item(VirtualItemData.VirtualItemIds.PU_RAY, VirtualItemData.VirtualItemTypes.POWERUP, "Ray", "powerup_ray", "item_ray"),
                Item(VirtualItemData.VirtualItemIds.PU_KJ7POWERUP, VirtualItemData.VirtualItemTypes.MEKKANPOWERUP, "KJ7", "powerup_kj7", "item_kj7"),
                Item(VirtualItemData.VirtualItemIds.PU_T5K9, VirtualItemData.VirtualItemTypes.MEKKANPOWERUP, "T5K9", "powerup_t5k9", "item_t5k9"),
                Item(VirtualItemData.VirtualItemIds.LIFES, VirtualItemData.VirtualItemTypes.LIFE, "Lifes", "Heart", "item_lives"),
                Item(VirtualItemData.VirtualItemIds.INFINITE_LIFES, VirtualItemData.VirtualItemTypes.INFINITE_LIFES, "Unlimitedlives", "Heart", "item_unlimited_lives"),
                Item(VirtualItemData.VirtualItemIds.MOVES, VirtualItemData.VirtualItemTypes.MOVES, "ExtraMoves", "Moves", "item_extra_moves"),
                Item(VirtualItemData.VirtualItemIds.KEYS, VirtualItemData.VirtualItemTypes.KEYS, "Keys", "Coin", "item_keys"),
                Item(VirtualItemData.VirtualItemIds.HARD_COIN, VirtualItemData.VirtualItemTypes.HARD_CURRENCY, "Gems", "Gem", "item_hard_coin"),
                Item(VirtualItemData.VirtualItemIds.GATE, VirtualItemData.VirtualItemTypes.LOCK, "Gate", "Coin", "item_gate"),
            },
        };
    }

    public VirtualItemConfig? GetVirtualItemConfigByVirtualItemId(VirtualItemData.VirtualItemIds virtualPaymentId) =>
        Array.Find(virtualItemsConfig, c => c.virtualPaymentId == virtualPaymentId);

    /// <summary>
    /// The match is case-sensitive: "Saw" finds the PU_SAW record, "saw" finds none.
    /// </summary>
    public VirtualItemConfig? GetVirtualItemConfigById(string id) => Array.Find(virtualItemsConfig, c => c.id == id);

    /// <summary>The id names of all records of the type, each once, in record order.</summary>
    public string[] GetVirtualItemsIdsByType(VirtualItemData.VirtualItemTypes type) =>
        virtualItemsConfig.Where(c => c.type == type).Select(c => c.virtualPaymentId.ToString()).Distinct().ToArray();
}
