namespace SaveGame.Slots.V_1_1;

/// <summary>
/// The records of layout 1.1 that its migration reads: the items (with the robot power-up possibly under its
/// item name) and the missions kept per character and chapter. The other parts of a 1.1 document have the
/// current layout's shape and are read with the current areas.
/// </summary>
public class QuorSlot_V_1_1
{
    public string? version;
    public ItemsSlot items = new();
    public MissionsSlot missions = new();

    /// <summary>What the readers could not carry over.</summary>
    public readonly OldLayoutReading reading = new();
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
