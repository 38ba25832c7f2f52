using QuorCasual.RewardsSystem;

namespace SaveGame.Slots;

/// <summary>
/// The root record of the save game: its fields are the top-level keys of "SaveGame.json", written in this
/// order. Every area of the memory card reads and writes its own part of this one record.
/// </summary>
public class QuorSlot
{
    public string? version;
    public string? deviceId;
    public string? saveGameCloudId;
    public string? date;
    public UserSlot user = new();
    public HealthSlot health = new();
    public CurrencySlot currencies = new();
    public OrderedDictionary<string, List<PlanetProgressionSlot>> progression = new(StringComparer.Ordinal);
    public OrderedDictionary<string, List<EventProgressionSlot>> eventProgression = new(StringComparer.Ordinal);
    public ItemsSlot items = new();
    public List<InboxSlot> inbox = new();
    public AnalyticsSlot analytics = new();
    public TutorialsSlot tutorials = new();
    public StoreSlot store = new();
    public MissionsSlot missions = new();
}

public class UserSlot
{
    public int age;
    public string? currentMap;
    public bool isAdult;
    public int timesBoot;
    public int totalWins;
}

public class CurrencySlot
{
    public int softCoins;
    public int hardCoins;
    public DateTime timeToEndDoubleReward;
    public float accumulatedChanceOfDoubleReward = 0.1f;
    public bool grantedDoubleRewardInLatestLevel;
    public bool hasAskedForReward;
}

public class HealthSlot
{
    public int lives;
    public DateTime timeToRefill = Quor.Engine.Platform.EngineServices.Clock.UtcNow.AddDays(-1);
    public DateTime timeToEndOfInfiniteLives;
}

public class ItemsSlot
{
    public List<PowerUpsSlot> powerUps = new();
    public List<PowerUpsSlot> consumibles = new();
    public OrderedDictionary<string, int> keys = new(StringComparer.Ordinal);
}

/// <summary>A named quantity: a power-up or a consumable.</summary>
public class PowerUpsSlot
{
    public string? name;
    public int quantity;

    public PowerUpsSlot() { }

    public PowerUpsSlot(string? name, int quantity)
    {
        this.name = name;
        this.quantity = quantity;
    }
}

/// <summary>The rewards waiting at one location (the chapter where they were won).</summary>
public class InboxSlot
{
    public string? location;
    public List<Reward> rewards = new();
}

/// <summary>Counters written with their defaults; nothing fills or reads them.</summary>
public class AnalyticsSlot
{
    public int lastLevelPlaying;
    public int maxLevelPlaying;
    public int overallTierTally;
    public int consecutiveFailCount;
    public List<LevelTierSlot> levelPlayingTierSlots = new();
    public List<LevelTierSlot> levelWinTierSlots = new();
    public List<string> levelsStepTiming = new();
    public bool ftueFinished;
    public List<ActionTimesSlot> ftueLevelButtonsTimes = new();
    public List<ActionTimesSlot> ftuePlayButtonsTimes = new();
    public int ftueNextStep;
}

public class LevelTierSlot
{
    public string? levelTierKey;
    public int difficulty;
}

public class ActionTimesSlot
{
    public string? actionKey;
    public int times;
}

public class TutorialsSlot
{
    public List<string> executedTutorialItems = new();
    public List<string> executedTutorialGroups = new();
}

public class StoreSlot
{
    public List<ShownPromotionInfo> showedPromotionsInfo = new();
}

/// <summary>The last showing of one promotion or interstitial.</summary>
public class ShownPromotionInfo
{
    public string? uid;
    public DateTime lastTimeShowed;
}

public class MissionsSlot
{
    public List<Core.Json.Missions.CharacterMissionSaveGame> characters = new();
    public List<Core.Json.Missions.AbstractMissionSaveGame> missions = new();
}
