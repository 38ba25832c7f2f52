using QuorCasual.RewardsSystem;

namespace SaveGame.Slots.None;

/// <summary>
/// The root record of the unversioned layout (a document without "version"), filled by the areas of
/// <c>SaveGame.Areas.None</c> only to be migrated. No reader fills its character records (<see cref="characterSlot"/>,
/// left unset) nor the robot records of that layout (<see cref="MekkanSlot"/>); the migration ignores them.
/// </summary>
public class QuorSlot_None
{
    public UserSlot user = new();
    public HealthSlot health = new();
    public CurrencySlot currencies = new();
    public OrderedDictionary<string, List<ProgressionSlot>> progression = new(StringComparer.Ordinal);
    public ItemsSlot items = new();
    public List<InboxSlot> inbox = new();
    public TutorialsSlot tutorials = new();
    public Dictionary<string, List<CharactersInMapSlot>>? characterSlot;

    /// <summary>What the readers could not carry over.</summary>
    public readonly OldLayoutReading reading = new();
}

public class UserSlot
{
    public int age;
    public bool isAdult;
}

public class HealthSlot
{
    public int lives;
    public DateTime timeToRefill = Quor.Engine.Platform.EngineServices.Clock.DeviceUtcNow.AddDays(-1);

    /// <summary>The lives refill at once: the refill time is a day behind the trusted clock.</summary>
    public void UpdateWithRealTime() => timeToRefill = Quor.Engine.Platform.EngineServices.Clock.UtcNow.AddDays(-1);
}

public class CurrencySlot
{
    public int softCoins;
}

/// <summary>A named progression of a chapter; up to three stars per level.</summary>
public class ProgressionSlot
{
    public string? name;
    public bool isLocked;
    public List<LevelSlot> levels = new();

    public ProgressionSlot() { }

    public ProgressionSlot(string name) => this.name = name;

    public int farthestLevelFinished => levels.Count - 1;
}

public class LevelSlot
{
    public int stars;
    public int score;

    public LevelSlot() { }

    public LevelSlot(int stars, int score)
    {
        this.stars = stars;
        this.score = score;
    }
}

public class ItemsSlot
{
    public List<PowerUpsSlot> powerUps = new();
    public List<HeroicMemoryKeysSlot> heroicMemoryKeys = new();
    public List<HeroicMemoryPurchases> heroicMemoryKeysPurchases = new();
}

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

/// <summary>The heroic-level keys of a chapter (replaced by gate keys in the current layout).</summary>
public class HeroicMemoryKeysSlot
{
    public string name = "";
    public int total;

    public HeroicMemoryKeysSlot() { }

    public HeroicMemoryKeysSlot(string name, int total)
    {
        this.name = name;
        this.total = total;
    }
}

/// <summary>The heroic levels bought in a chapter, by level index, with the stars they started from.</summary>
public class HeroicMemoryPurchases
{
    public string name = "";
    public Dictionary<int, bool[]> purchases = new();

    public HeroicMemoryPurchases() { }

    public HeroicMemoryPurchases(string name) => this.name = name;
}

public class InboxSlot
{
    public string? location;
    public List<Reward> rewards = new();

    public InboxSlot() { }

    public InboxSlot(string location) => this.location = location;
}

public class TutorialsSlot
{
    public List<string> executedTutorialItems = new();
    public List<string> executedTutorialGroups = new();
}

/// <summary>A mission character's standing on a map: its level, experience and the missions it runs.</summary>
public class CharactersInMapSlot
{
    public string? name;
    public int currentLevel;
    public int currentXp;
    public Dictionary<int, int> currentMissions = new();
}

/// <summary>A robot and its power-ups.</summary>
public class MekkanSlot
{
    public string? name;
    public List<MekkanPowerUpSlot> mekkanPowerUps = new();

    public MekkanSlot() { }

    public MekkanSlot(string name) => this.name = name;
}

public class MekkanPowerUpSlot
{
    public string? name;
    public int color;
    public int chargeAmmount;
    public bool isCharged;
    public bool isLocked;
    public bool isActive;
}
