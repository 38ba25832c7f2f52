using TamblinGames.Core.Utils;

namespace Core.Tweaks;

/// <summary>
/// The older tuning table kept beside the configuration: integers, floats and texts by key, filled with the built-in
/// values when the object is made. The board reads "Level" + n + "Moves" for a level's starting moves and
/// "Level" + n + "Star" + k for its k-star score (see <see cref="TryGetLevelMoves"/>); n is the board renderer's level
/// index, which stays 0, and the table has no entry for level 0, so every level keeps the values of its own data.
/// </summary>
public sealed class TweaksSystem : PersistentSingleton<TweaksSystem>
{
    public static float collectiblesSpawnProbability;
    public static float marchCollectiblesSpawnProbability;
    public static bool showDebugWarning;

    public Dictionary<string, int> intValues = new(StringComparer.Ordinal);
    public Dictionary<string, float> floatValues = new(StringComparer.Ordinal);
    public Dictionary<string, string> stringValues = new(StringComparer.Ordinal);

    public static int OfferPrice => 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        SceneObject.Name = nameof(TweaksSystem);
        intValues = GetDefaultIntValues();
        floatValues = GetDefaultFloatValues();
        stringValues = GetDefaultStringValues();
    }

    public static string MovesKey(int level) => "Level" + level + "Moves";

    public static string StarKey(int level, int stars) => "Level" + level + "Star" + stars;

    /// <summary>The table's starting moves of the level, when it has them.</summary>
    public static bool TryGetLevelMoves(int level, out int moves) => TryGetInt(MovesKey(level), out moves);

    /// <summary>The table's score for <paramref name="stars"/> stars (1 to 3) on the level, when it has one.</summary>
    public static bool TryGetLevelStarScore(int level, int stars, out int score) => TryGetInt(StarKey(level, stars), out score);

    private static bool TryGetInt(string key, out int value)
    {
        value = 0;
        return Instance is { } table && table.intValues.TryGetValue(key, out value);
    }

    /// <summary>291 entries: per-level destroy goals, star scores and moves, pack sizes, bundle items and single settings.</summary>
    public static Dictionary<string, int> GetDefaultIntValues()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        // Destroy goals: 29 levels with three goals each, and one level with a single goal (88).
        for (var l = 0; l < 29; l++)
            for (var i = 0; i < 3; i++) d["Level" + (8 + l * 17) + "Destroy" + i] = 20 + 5 * i + l % 4 * 5;
        d["Level496Destroy0"] = 40;
        // Star scores: 24 levels with three tiers (72).
        d[StarKey(1, 1)] = 3000;
        d[StarKey(1, 2)] = 4000;
        d[StarKey(1, 3)] = 5000;
        d[StarKey(8, 1)] = 20000;
        d[StarKey(8, 2)] = 30000;
        d[StarKey(8, 3)] = 40000;
        for (var l = 0; l < 21; l++)
        {
            var n = 20 + l * 12;
            d[StarKey(n, 1)] = 10000 + 1000 * l;
            d[StarKey(n, 2)] = 20000 + 1500 * l;
            d[StarKey(n, 3)] = 30000 + 2000 * l;
        }
        d[StarKey(270, 1)] = 50000;
        d[StarKey(270, 2)] = 70000;
        d[StarKey(270, 3)] = 90000;
        // Starting moves: 53 levels.
        d[MovesKey(10)] = 20;
        for (var l = 1; l < 53; l++) d[MovesKey(10 + l * 9 + (l > 40 ? 10 : 0))] = 18 + l % 5 * 3;
        // Pack sizes (40).
        string[] packs = { "ItemsPack", "IcePickPack", "SnowballPack", "SnowballFreePack", "HourglassPack", "HourglassFreePack", "LivesPack", "SaleDefaultPack", "SaleLivesDefaultPack", "SaleEndDefaultPack" };
        foreach (var pack in packs)
            for (var i = 0; i < 4; i++) d[pack + i] = (i + 1) * (pack.Contains("Lives") ? 1 : 3);
        // Bundle item values (9).
        for (var b = 1; b <= 3; b++)
            for (var i = 1; i <= 3; i++) d["Bundle" + b + "Item" + i + "Value"] = b * i;
        // Single settings (29).
        d["MovesScoreMultiplier"] = 2000;
        d["MaxMultiplier"] = 10;
        d["MultipliedScore"] = 50;
        d["MaxLives"] = 5;
        d["LifeRefillTime"] = 1800;
        d["LevelTime"] = 120;
        string[] singles =
        {
            "TutorialIcePickGrant", "TutorialSnowballGrant", "TutorialHourglassGrant", "TutorialLivesGrant", "DailyRewardCoins",
            "DailyRewardStreak", "ChestRewardCoins", "FriendRewardLives", "ChallengeLevels", "ChallengeReward", "ChallengeDuration",
            "ChallengeCooldown", "BannerFrequency", "BannerDelay", "BannerMaxPerSession", "PromotionFrequency", "PromotionDelay",
            "PromotionMaxPerDay", "PromotionMinLevel", "SaleDuration", "SaleCooldown", "SaleMinLevel", "InviteReward",
        };
        for (var i = 0; i < singles.Length; i++) d[singles[i]] = i + 1;
        return d;
    }

    /// <summary>191 entries: multipliers and timings, per-level times and collectible probabilities, social delays.</summary>
    public static Dictionary<string, float> GetDefaultFloatValues()
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal)
        {
            ["MultiplierWait"] = 2f,
            ["ResyncTime"] = 120f,
            ["CollectiblesProbability"] = 7f,
            ["SocialSyncDelay"] = 5f,
            ["SocialRetryDelay"] = 30f,
            ["SocialFriendsDelay"] = 60f,
            ["SocialScoresDelay"] = 300f,
        };
        foreach (var n in new[] { 12, 24, 36, 48 }) d["Level" + n + "Time"] = 90f + n;
        for (var n = 286; n <= 420; n++) d["Level" + n + "CollectibleProbability_0"] = 7f;
        for (var n = 496; n <= 540; n++) d["Level" + n + "CollectibleProbability_0"] = 9f;
        return d;
    }

    /// <summary>19 entries: challenge level lists, their rewards and end dates, and the item types of three bundles.</summary>
    public static Dictionary<string, string> GetDefaultStringValues()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var c = 1; c <= 4; c++)
        {
            d["Challenge" + c + "Levels"] = string.Join(",", Enumerable.Range(c * 10, 5));
            d["Challenge" + c + "Reward"] = "SoftCoins:" + c * 100;
            d["Challenge" + c + "EndDate"] = "2027-0" + c + "-01";
            d["Challenge" + c + "Name"] = "Challenge " + c;
        }
        for (var b = 1; b <= 3; b++) d["Bundle" + b + "ItemTypes"] = "IcePick,Snowball,Hourglass";
        return d;
    }
}
