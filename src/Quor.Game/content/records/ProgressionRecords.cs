namespace Core.Json;

/// <summary>Chapter order, map node positions and per-tier defaults (key "progression").</summary>
public class ProgressionDataJson
{
    public int normalSoftCoinsRewards;
    public int expertSoftCoinsRewards;
    public int masterSoftCoinsRewards;
    public int normalHardCoinsRewards;
    public int expertHardCoinsRewards;
    public int masterHardCoinsRewards;
    public int normalMovesOffset;
    public int expertTierMovesOffset;
    public int masterTierMovesOffset;
    public int expertTierCharactersOffset;
    public List<BackgroundColors>? backgroundColors;
    public ChapterSettings[]? chapterSettings;
    public List<MapNodesSetting>? mapNodesSettings;

    /// <summary>
    /// The node list of the last entry named <paramref name="mapName"/> (an entry without one gets a new empty list,
    /// kept in the record), or a new empty list when no entry has that name. A tool operation.
    /// </summary>
    public List<MapNodePosition> GetMapNodeSettings(string mapName)
    {
        MapNodesSetting? found = null;
        if (mapNodesSettings != null)
            foreach (var entry in mapNodesSettings)
                if (entry.name == mapName) found = entry;
        if (found == null) return new List<MapNodePosition>();
        return found.nodesPosition ??= new List<MapNodePosition>();
    }
}

public class BackgroundColors
{
    public string? name;
    public float r;
    public float g;
    public float b;
    public float a;
}

public class ChapterSettings
{
    public string? name;
    /// <summary>The chapter whose completion opens this one; the empty text for a starting chapter.</summary>
    public string? previousChapterCompleted;
    public string? nextChapter;
    public bool isComingSoon;
    public string[]? soundsNeededInMap;
    public string[]? soundsNeededInGame;
}

public class MapNodesSetting
{
    public string? name;
    public float baseDistance;
    public float cameraStart;
    public float cameraEnd;
    public float maxPathLength;
    public List<MapNodePosition>? nodesPosition;
}

/// <summary>One level node: the map camera's distance, position and rotation there, and the button's position.</summary>
public class MapNodePosition
{
    public float distance;
    public float xPos;
    public float yPos;
    public float zPos;
    public float xRot;
    public float yRot;
    public float zRot;
    public float xNodePos;
    public float yNodePos;
    public float zNodePos;

    public MapNodePosition Clone() => (MapNodePosition)MemberwiseClone();
}

/// <summary>The first-play tweaks applied on the board.</summary>
public enum FTUEGameCondition
{
    MultiplierBlockedToOne = 0, HideWinPopup = 1, GiveNStars = 2, ForceSquareHints = 3, HidePowerUps = 4,
    HidePausePopup = 5, HideObjectivePanel = 6, CancelShowGameUI = 7, OverrideSendSpecifictTileToUI = 8,
    DisableFreeFallAtTheEnd = 9, ChangeHintsPriority = 10, CustomExitAfterWin = 11, HideBoardAfterFreeFall = 12,
}

/// <summary>The first-play tweaks applied in the hub and on the map (there is no value 9).</summary>
public enum FTUEProgressionCondition
{
    SplashToGameLevel0 = 0, LockBasicUIMekkanBay = 1, LockUIMemoryShard = 2, LockUIGems = 3, LockLives = 4,
    LockTips = 5, LoadMapInSpecificNode = 6, OverrideLevelPopup = 7, HideOffer = 8, HideAlbumButton = 10,
    SendAudioEvent = 11, SendVOAudioEvent = 12,
}

/// <summary>The first-play tweaks (key "ftueData").</summary>
public class FTUEJson
{
    public List<FTUEGameTweak>? ftueGameTweaks;
    public List<FTUEProgressionTweak>? ftueProgressionTweaks;
}

public class FTUEGameTweak
{
    public FTUEGameCondition gameCondition;
    public string[]? parameters;
    public ValidationData? validationData;
}

public class FTUEProgressionTweak
{
    public FTUEProgressionCondition progressionCondition;
    public string[]? parameters;
    public ValidationData? validationData;
    public bool blockMapFlow;
}

/// <summary>Where a tweak applies; level numbers are inclusive.</summary>
public class ValidationData
{
    public string? chapterName;
    public int levelNumber;
    public bool isOnlyOne;
    public bool isUntil;
    public bool isRanged;
    public int fromLevel;
    public bool onlyAfterLastLevel;
    public bool onlyAfterWinLastLevel;
}

/// <summary>The tutorial items of each scene (key "tutorialsData").</summary>
public class TutorialsDataJson
{
    public SceneTutorials[]? scenesTutorials;
}

public class SceneTutorials
{
    public string? scene;
    public string[]? tutorialItems;
}

/// <summary>Kept in the document; nothing in the game reads it (key "analyticsData").</summary>
public class AnalyticsDataJson
{
    public FTUEConfig? ftueConfig;
}

public class FTUEConfig
{
    public string ftueVersion = "1";
    public string[]? ftueSteps;
}

/// <summary>
/// Key "missions": kept in the document; the missions themselves come from the missions document. The character
/// mission records are held untyped until the missions code gives them their record.
/// </summary>
public class MissionsDataJson
{
    public List<PoolCharacterMission>? poolCharacterMission;
    public List<BonusLevelInfo>? bonusLevels;
}

public class BonusLevelInfo
{
    public string? name;
    public string? planet;
    public string? description;
    public int missionNumber;
    public int coolDown;
    public FamilyRewards family = FamilyRewards.Mission;
    public List<RewardLootlInfo>? rewardLoot;
}

public class RewardLootlInfo
{
    public List<MissionReward>? rewards;
}

public class MissionReward
{
    public string? name;
    public int quantity;
    public FamilyRewards family;
}
