/*
 * Holds the game-wide settings as plain records: one root object whose fields lead to smaller
 * records for images, gates, adverts, notifications and map limits. Nothing here loads, sorts or
 * checks the values. Numbers start at 0, flags at false and object or list fields at null, so a
 * reader must cope with a section that was not filled. The only behaviour is text lookup:
 * notification messages and the shared notification title both go through one translation helper,
 * which asks the running game's localization.
 */
namespace Core.Json;

/// <summary>The game-wide settings (key "settings"). The constructor sets nothing.</summary>
public class SettingsDataJson
{
    // download
    public int bundlesSize;
    // time cheating
    public bool enableTimeCheating;
    // user
    public int MaxLives;
    public int RegenerationTimeInSeconds;
    public int CostOfLifeRefill;
    // soft-coin default rewards
    public int oldSavedGameDefaultSoftCoins;
    // board
    public Match3Settings? match3Settings;
    // images
    public AtlasImageSettings[]? atlasImageSettings;
    /// <summary>The key is spelled "Quanitity" in every document.</summary>
    public ItemsQuantityToImageSettings[]? ItemsQuanitityToImageSettings;
    public AtlasTileSettings[]? atlasTileSettings;
    public AtlasColorSettings[]? atlasColorSettings;
    // rate
    public RateSettings? rateSettings;
    // local notifications
    public LocalNotificationSettings? localNotificationSettings;
    // tips
    public TipsSettings? tipSettings;
    // coming soon
    public ComingSoonSettings? comingSoonSettings;
    // share robots
    public ShareMekkansSettings? shareMekkansSettings;
    // gates
    public float timeUntilBuyWithHardCoins;
    public float costToBuyWithHardCoins;
    /// <summary>
    /// Keeps the order it was filled in; a repeated time is not rejected here.
    /// </summary>
    public List<TimeCostGateJson>? costHardCoinsPerTime;
    public int blockOfMinutesAfterLimit;
    public int costPerBlock;
    // missions
    public bool autoOpenMissionsPopup;
    public string? masterDifficultyPopupChapter;
    // video rewards
    public string? rewardsBoostVideoAdIdIOS;
    public string? rewardsBoostVideoAdIdAndroid;
    public bool useTestsAdsIds;
    public string? testRewardsBoostVideoAdIdIOS;
    public string? testRewardsBoostVideoAdIdAndroid;
    public string? itunesAppId;
    public string? minProgressionChapterIndex;
    public int minProgressionLevelIndex;
    public float maxPaymentForAdsDisplay;
    public float initialChance;
    public float baseChance;
    public float chanceIncrement;
    public float rewardTimeInMinutes;
    public float rewardMultiplier;
    public float coolDownTimeBetweenVideos;
    public bool enableVideoAds;
}

public class Match3Settings
{
    public float multiplierWait;
    public int maxMultiplier;
}

public class AtlasImageSettings
{
    public string? name;
    public string? spriteName;
}

/// <summary>
/// The quantity is an upper bound: given rows of 10 and 50 for the same item, 30 belongs to the 50
/// row.
/// </summary>
public class ItemsQuantityToImageSettings
{
    public string? name;
    /// <summary>The largest quantity the icon stands for.</summary>
    public int quantity;
    public string? key;
}

public class AtlasTileSettings
{
    public int tile;
    public string? spriteName;
}

public class AtlasColorSettings
{
    public int color;
    public string? spriteName;
}

public class RateSettings
{
    public int minLevel;
    public int minDaysToShow;
    public int minVersion;
    public int levelsWinThreshold;
    public string? iosAppId;
    public string? androidAppId;
    public string? amazonAppId;
}

public enum LocalNotificationFormatSourceType { NONE = 0, MEKKAN_NAME = 1, MAP = 2 }

public enum LocalNotificationRepetitionType { NONE = 0, DAY = 1 }

public class LocalNotificationData
{
    public string? id;
    /// <summary>Translation key; placeholders {0}, {1} … are filled from <see cref="formatSources"/> in order.</summary>
    public string? message;
    /// <summary>
    /// Position matters: with MEKKAN_NAME then MAP, {0} takes the first and {1} the second, so
    /// reordering the list changes the finished sentence.
    /// </summary>
    public List<LocalNotificationFormatSourceType>? formatSources;
    public LocalNotificationRepetitionType repetitionType;

    /// <summary>
    /// Returns the translated text with its placeholders still in it; formatSources is not applied
    /// here, so the caller has to fill them.
    /// </summary>
    public string GetMessage() => Translate(message);

    internal static string Translate(string? key)
    {
        // A missing key gives an empty text, so callers never receive null.
        if (string.IsNullOrEmpty(key)) return "";
        // Validity is tested before Instance is read, so a text can be requested while no manager
        // exists.
        var manager = QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance : null;
        // A null at any step falls back to the key itself, but an empty translation is returned as
        // it is, since ?? replaces only null.
        return manager?.localization?.Get(key) ?? key;
    }
}

/// <summary>
/// The delay is a fixed span, not a calendar day: days = 3 means 259,200 seconds after scheduling.
/// </summary>
public class TemporizedLocalNotificationData : LocalNotificationData
{
    /// <summary>The notification fires this many times 86,400 seconds after it is scheduled.</summary>
    public int days;
}

public class NotificationChapterConversion
{
    public string? chapterName;
    public string? notificationMapName;
}

public class NotificationMekkanConversion
{
    public string? mekkanName;
    public string? notificationMekkanName;
}

public class LocalNotificationSettings
{
    public string? notificationsTitle;
    public List<TemporizedLocalNotificationData>? temporizedNotifications;
    public LocalNotificationData? livesRefilledNotification;
    public LocalNotificationData? gateUnlockNotification;
    /// <summary>
    /// Being a list, it accepts the same chapterName twice; which entry wins depends on how the
    /// reader searches.
    /// </summary>
    public List<NotificationChapterConversion>? chaptersConversions;
    public List<NotificationMekkanConversion>? mekkansConversions;

    public string GetNotificationsTitle() => LocalNotificationData.Translate(notificationsTitle);
}

public class TipsSettings
{
    public List<string>? scenesToIgnoreReset;
}

/// <summary>
/// An unset levelNumber is 0, which is not negative, so the last node must be requested explicitly,
/// for example with -1.
/// </summary>
public class ComingSoonSettings
{
    public string? chapterName;
    /// <summary>Negative or beyond the chapter's node count: the chapter's last node.</summary>
    public int levelNumber;
}

public class ShareMekkansSettings
{
    public List<string>? chapterNamesToShow;
}

public class TimeCostGateJson
{
    /// <summary>Minutes.</summary>
    public int time;
    /// <summary>Hard coins.</summary>
    public int cost;
}
