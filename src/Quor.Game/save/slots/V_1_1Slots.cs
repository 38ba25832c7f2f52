namespace SaveGame.Slots.V_1_1;

/// <summary>
/// The records of layout 1.1. Its migration reads the items (with the robot power-up possibly under its item
/// name) and the missions kept per character and chapter, and reads the other parts of a 1.1 document with the
/// current areas; the layout's own readers of those parts fill the other records here. Levels, inbox locations and
/// executed tutorials have the unversioned layout's records, the promotions shown the current layout's.
/// </summary>
public class QuorSlot_V_1_1
{
    public string? version;
    public string? deviceId;
    public string? saveGameCloudId;
    public string? date;
    public UserSlot user = new();
    public HealthSlot health = new();
    public CurrencySlot currencies = new();
    public OrderedDictionary<string, List<None.ProgressionSlot>> progression = new(StringComparer.Ordinal);
    public ItemsSlot items = new();
    public List<None.InboxSlot> inbox = new();
    public None.TutorialsSlot tutorials = new();
    public SaveGame.Slots.StoreSlot store = new();
    public MissionsSlot missions = new();

    /// <summary>What the readers could not carry over.</summary>
    public readonly OldLayoutReading reading = new();

    private None.QuorSlot_None? unversioned;

    /// <summary>
    /// An unversioned root record over this record's progression, inbox and tutorials (the same lists), so that the
    /// operations the two layouts share run once, in the unversioned areas.
    /// </summary>
    public None.QuorSlot_None Unversioned => unversioned ??= new None.QuorSlot_None { progression = progression, inbox = inbox, tutorials = tutorials };
}

public class UserSlot
{
    public int age;
    public string? currentMap;
    public bool isAdult;
    public int timesBoot;
    public int totalWins;
}

public class HealthSlot
{
    public int lives;
    public DateTime timeToRefill = Quor.Engine.Platform.EngineServices.Clock.UtcNow.AddDays(-1);
    public DateTime timeToEndOfInfiniteLives = Quor.Engine.Platform.EngineServices.Clock.UtcNow.AddDays(-1);
}

public class CurrencySlot
{
    public int softCoins;
    public int hardCoins;
}

/// <summary>A named progression of a chapter, with the gates whose waiting time runs.</summary>
public class ProgressionSlot : None.ProgressionSlot
{
    public List<GateWithSkipSlot> gatesWithSkip = new();

    public ProgressionSlot() { }

    public ProgressionSlot(string name) : base(name) { }
}

/// <summary>A gate of a level that opens at <see cref="time"/>.</summary>
public class GateWithSkipSlot
{
    public int levelIndex;
    public DateTime time;
}

public class ItemsSlot
{
    public List<PowerUpsSlot> powerUps = new();
    public List<PowerUpsSlot> consumibles = new();
    public OrderedDictionary<string, int> keys = new(StringComparer.Ordinal);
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

public class MissionsSlot
{
    public List<CharacterMissionSlot?> charactersMissions = new();
    public List<string>? processedActiveMissionIds = new();
    public List<string>? processedCompletedMissionIds = new();
    public List<string>? collectedMissionIds = new();
    public List<CharacterMissionAnimationProgress?> characterMissionsAnimationProgress = new();
    public List<MissionCollectTile?> missionsTilesCollected = new();
}

public class CharacterMissionSlot
{
    public string? characterName;
    public List<CharacterChapterMissionSlot?> chapters = new();
    public List<string> activeChapters = new();
}

public class CharacterChapterMissionSlot
{
    public string? chapterName;
    public bool wasUnlockedInMekkanBay;
    public List<int> levelsAchievedXP = new();
    public List<string> dialoguesShownId = new();
    public bool wasLockedInAlbum;
    public bool wasUnlockedInAlbum;
}

public class CharacterMissionAnimationProgress
{
    public string? animatedButtonMissionId;
    public float actualPercentageProgress;
    public bool hasShownInitialAppear;
}

public class MissionCollectTile
{
    public string? missionId;
    public List<CollectTileSlot?>? previousTilesCollected;
    public List<CollectTileSlot?>? tilesCollected = new();
}

public class CollectTileSlot
{
    public int tileType;
    public int color;
    public int count;
}
