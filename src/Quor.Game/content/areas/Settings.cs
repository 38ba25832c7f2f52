/*
 * Answers questions about one settings record, which it reads at each call and does not copy, so a
 * change to the record shows in the next answer. Most members pass a value through. The others
 * search an array in configured order, for an icon, a sprite name or a price for a stretch of
 * time, and fall back to a fixed answer when nothing fits. The static reader at the end uses no
 * record: its gates count only once a caller assigns them to CostHardCoinsPerTime.
 */
using Quor.Engine.Json;
using QuorCasual.Utils;

namespace Core.Json.Areas;

/// <summary>Answers every query about the game-wide settings record. Array queries treat a missing array as empty.</summary>
public class Settings
{
    private const int ICON_QUANTITY_BOUND = 9999;
    /// <summary>
    /// Serves both as the starting minimum and as the mark for "no gate covers the time", so a gate
    /// that costs this much or more is never taken as the cheapest.
    /// </summary>
    private const int NO_GATE_COST = 99999;

    private readonly SettingsDataJson settings;

    public Settings(SettingsDataJson settings) => this.settings = settings;

    public Match3Settings? Match3 => settings.match3Settings;
    public int MaxLives => settings.MaxLives;
    public int RegenerationTimeInSeconds => settings.RegenerationTimeInSeconds;
    public int CostOfLifeRefill => settings.CostOfLifeRefill;
    public int OldSavedGameDefaultSoftCoins => settings.oldSavedGameDefaultSoftCoins;
    public TipsSettings? Tips => settings.tipSettings;
    public RateSettings? Rate => settings.rateSettings;
    public LocalNotificationSettings? LocalNotifications => settings.localNotificationSettings;
    public ComingSoonSettings? ComingSoon => settings.comingSoonSettings;
    public bool AutoOpenMissionPopups => settings.autoOpenMissionsPopup;
    public string? MasterDifficultyPopupChapter => settings.masterDifficultyPopupChapter;

    /// <summary>
    /// Setting this replaces the list in the record itself, and the next GetCostPerMinute works
    /// with the new gates.
    /// </summary>
    public List<TimeCostGateJson>? CostHardCoinsPerTime
    {
        get => settings.costHardCoinsPerTime;
        set => settings.costHardCoinsPerTime = value;
    }

    public bool IsEnableTimeCheating() => settings.enableTimeCheating;
    public bool IsRewardBoostVideoAdEnabled() => settings.enableVideoAds;
    public int GetMinLevelIndex() => settings.minProgressionLevelIndex;
    public string? GetMinChapter() => settings.minProgressionChapterIndex;
    public float GetMaxPaymentForAdsDisplay() => settings.maxPaymentForAdsDisplay;
    public string? GetItunesAppId() => settings.itunesAppId;
    public float GetRewardTimeInMinutes() => settings.rewardTimeInMinutes;
    public float GetRewardMultiplier() => settings.rewardMultiplier;
    public float GetInitialChance() => settings.initialChance;
    public float GetBaseChance() => settings.baseChance;
    public float GetChanceIncrement() => settings.chanceIncrement;
    public float GetCoolDownTimeBetweenVideos() => settings.coolDownTimeBetweenVideos;

    /// <summary>
    /// The icon key of the entry for <paramref name="key"/> with the smallest quantity not below
    /// <paramref name="quantity"/>; the search starts from the bound 9999, so an entry of 9999 or more is never
    /// taken, and of equal quantities the first wins. No entry qualifies: the key itself.
    /// </summary>
    public string GetIconFromKeyAndQuantity(string key, int quantity)
    {
        var entries = settings.ItemsQuanitityToImageSettings;
        if (entries == null) return key;
        var bound = ICON_QUANTITY_BOUND;
        string? icon = null;
        foreach (var entry in entries)
        {
            // The bound falls with each accepted entry, so the order of the entries does not
            // matter. With quantities 100, 10 and 50 and a request for 20, 100 is taken, 10 is too
            // small, and 50 replaces 100.
            if (entry.name != key || entry.quantity < quantity || entry.quantity >= bound) continue;
            bound = entry.quantity;
            icon = entry.key;
        }
        // An accepted entry whose own icon key is null also ends in the requested key.
        return icon ?? key;
    }

    /// <summary>
    /// The first entry with the name wins. An entry without a sprite name gives the same empty text
    /// as a missing entry, so callers cannot tell the two apart.
    /// </summary>
    public string GetSpriteNameFromKey(string key)
    {
        if (settings.atlasImageSettings != null)
            foreach (var entry in settings.atlasImageSettings)
                if (entry.name == key) return entry.spriteName ?? "";
        return "";
    }

    public string GetSpriteNameFromTile(int tile)
    {
        if (settings.atlasTileSettings != null)
            foreach (var entry in settings.atlasTileSettings)
                if (entry.tile == tile) return entry.spriteName ?? "";
        return "";
    }

    public string GetSpriteNameFromColor(int color)
    {
        if (settings.atlasColorSettings != null)
            foreach (var entry in settings.atlasColorSettings)
                if (entry.color == color) return entry.spriteName ?? "";
        return "";
    }

    /// <summary>
    /// Without the share settings or their chapter list the answer is false for each chapter.
    /// </summary>
    public bool ShowShareMekkans(string chapterName) =>
        settings.shareMekkansSettings?.chapterNamesToShow is { } chapters && chapters.Contains(chapterName);

    /// <summary>
    /// The test switch is read at each call, and the chosen id may be null when it is not
    /// configured.
    /// </summary>
    public string? RewardsBoostVideoAdId() =>
        settings.useTestsAdsIds ? settings.testRewardsBoostVideoAdIdAndroid : settings.rewardsBoostVideoAdIdAndroid;

    /// <summary>
    /// The cheapest gate whose time covers <paramref name="minutes"/>; beyond every gate, the longest gate's cost
    /// plus <c>costPerBlock</c> for each whole block of <c>blockOfMinutesAfterLimit</c> minutes past it.
    /// </summary>
    public int GetCostPerMinute(int minutes)
    {
        var lastTime = 0;
        var lastCost = 0;
        // Lets the first gate become the longest so far whatever its time is; comparing with 0
        // alone would pass over a gate of 0 minutes and lose its cost.
        var haveLast = false;
        var cost = NO_GATE_COST;
        if (settings.costHardCoinsPerTime != null)
            foreach (var gate in settings.costHardCoinsPerTime)
            {
                // Gates may come in any order. Of two gates with the same longest time, the first
                // keeps its cost.
                if (!haveLast || gate.time > lastTime)
                {
                    lastTime = gate.time;
                    lastCost = gate.cost;
                    haveLast = true;
                }
                // The lowest price wins, not the nearest time: with gates of 60 minutes for 18 and
                // 120 minutes for 15, a request for 50 minutes costs 15.
                if (gate.time >= minutes && gate.cost < cost) cost = gate.cost;
            }
        if (cost != NO_GATE_COST) return cost;
        var block = settings.blockOfMinutesAfterLimit;
        // Integer division drops the begun block. With a longest gate of 60 minutes for 18, blocks
        // of 15 minutes and 4 per block, 100 minutes gives 40 / 15 = 2 blocks and a cost of 18 + 8
        // = 26. A block length of 0 would divide by zero, so the longest gate's cost stands alone.
        // Without gates both last values are 0 and only the blocks count.
        return block == 0 ? lastCost : lastCost + settings.costPerBlock * ((minutes - lastTime) / block);
    }

    /// <summary>Reads gates from a text whose root has "costHardCoinsPerTime"; any other text gives an empty list. A tool operation.</summary>
    public static List<TimeCostGateJson> DeserializeCostHardCoinsPerTime(string text)
    {
        var gates = new List<TimeCostGateJson>();
        if (!JsonTree.TryParse(text, out var tree, out _)) return gates;
        if (tree is not OrderedDictionary<string, object?> root) return gates;
        // A missing key and a value that is not an array of objects are treated alike, so the loop
        // below sees only objects.
        if (!root.TryGetValue("costHardCoinsPerTime", out var value) || value is not OrderedDictionary<string, object?>[] items) return gates;
        foreach (var item in items)
            gates.Add(new TimeCostGateJson
            {
                cost = HalvaneUtils.TryGetValue(item, "cost", 40),
                time = HalvaneUtils.TryGetValue(item, "time", 60),
            });
        return gates;
    }
}
