using TamblinGames.Core.Utils;

namespace Core.Json.MissionsV2;

/// <summary>Stand-in: the kinds of configured missions.</summary>
[StandIn(StandInOwner.MISSIONS)]
public enum MissionType { NONE = 0, PROGRESS = 1, COLLECT_TILES = 2 }

/// <summary>Stand-in: a configured mission character of one chapter.</summary>
[StandIn(StandInOwner.MISSIONS)]
public sealed class CharacterMission
{
    public string? characterId;
    public string? characterName;
    public string? chapterName;
}

/// <summary>Stand-in: a configured mission: its id, its character, the XP collecting it gives, and its kind.</summary>
[StandIn(StandInOwner.MISSIONS)]
public sealed class AbstractMission
{
    public string id = "";
    public string? characterId;
    public int XPObtained;
    public MissionType missionType;

    public MissionType GetMissionType() => missionType;
}

/// <summary>Stand-in: the loaded missions configuration, its characters and missions.</summary>
[StandIn(StandInOwner.MISSIONS)]
public sealed class MissionConfiguration
{
    public List<CharacterMission?> characters = new();
    public List<AbstractMission?> missions = new();
}

/// <summary>
/// Stand-in: the missions configuration's lookups that the layout-1.1 migration makes. Nothing loads a missions
/// document yet, so no character is configured until a configuration is set.
/// </summary>
[StandIn(StandInOwner.MISSIONS)]
public static class MissionConfigurationDAO
{
    /// <summary>The loaded configuration; none until one is set.</summary>
    public static MissionConfiguration? missionConfiguration;

    static MissionConfigurationDAO() => StaticStateRegistry.Register(() => missionConfiguration = null);

    public static CharacterMission? GetCharacterMissionByChapterNameAndCharacterName(string? chapterName, string? characterName) =>
        missionConfiguration?.characters.Find(c => c != null && c.characterName == characterName && c.chapterName == chapterName);

    public static List<AbstractMission?> GetMissionsForCharacterId(string characterId) =>
        missionConfiguration?.missions.FindAll(m => m != null && m.characterId == characterId) ?? new List<AbstractMission?>();
}
