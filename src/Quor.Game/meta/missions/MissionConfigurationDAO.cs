using Quor.Engine.Json;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using TamblinGames.Core.Utils;

namespace Core.Json.Missions;

/// <summary>
/// The loaded missions document and the queries over it. The player's copy in the data folder's "Missions" folder
/// wins over the built-in document; without either the game runs without missions.
/// </summary>
public static class MissionConfigurationDAO
{
    public static MissionConfiguration? missionConfiguration;

    static MissionConfigurationDAO() => StaticStateRegistry.Register(static () => missionConfiguration = null);

    public static void LoadMissions()
    {
        var folder = QuorManager.MISSIONS_PERSISTENT_FULL_PATH;
        if (File.Exists(folder + QuorManager.MISSIONS_FILENAME))
            missionConfiguration = MissionDerialize.Deserialize(ExternalDataController.LoadDataInPath(folder, QuorManager.MISSIONS_FILENAME, false));
        else LoadEditorMissions();
    }

    /// <summary>The built-in document only.</summary>
    public static void LoadEditorMissions()
    {
        var text = BuiltInResources.LoadText(QuorManager.RESOURCES_MISSIONS_FILE);
        missionConfiguration = text == null ? new MissionConfiguration() : MissionDerialize.Deserialize(text);
    }

    public static void SetMissions(string text) => missionConfiguration = MissionDerialize.Deserialize(text);

    public static List<ChapterMission>? GetAllChaptersMissions() => missionConfiguration?.chapterMissions;

    public static List<CharacterMission> GetAllCharacterMissions()
    {
        var all = new List<CharacterMission>();
        foreach (var chapter in missionConfiguration?.chapterMissions ?? new List<ChapterMission>()) all.AddRange(chapter.characterMissions);
        return all;
    }

    public static List<AbstractMission> GetAllMissions()
    {
        var all = new List<AbstractMission>();
        foreach (var character in GetAllCharacterMissions()) all.AddRange(character.missions);
        return all;
    }

    public static ChapterMission? GetChapterMission(string? chapterId)
    {
        if (string.IsNullOrEmpty(chapterId) || missionConfiguration?.chapterMissions is not { Count: > 0 } chapters) return null;
        return chapters.Find(c => c.chapterId == chapterId);
    }

    public static CharacterMission? GetCharacterMission(string? characterId) =>
        GetAllCharacterMissions().Find(c => c.characterId == characterId);

    public static CharacterMission? GetCharacterMissionByChapterNameAndCharacterName(string? chapterName, string? characterName) =>
        GetAllCharacterMissions().Find(c => c.characterName == characterName && c.Chapter?.chapterName == chapterName);

    public static List<AbstractMission> GetMissionsForCharacterId(string? characterId) =>
        GetAllMissions().FindAll(m => m.characterId == characterId);

    public static int GetMaxMissionOrderId()
    {
        var missions = GetAllMissions();
        return missions.Count == 0 ? 1 : missions.Max(static m => m.orderId);
    }

    public static void AddChapterMission(ChapterMission chapter) => missionConfiguration?.chapterMissions.Add(chapter);

    /// <summary>
    /// Editing tool: writes the loaded configuration as indented JSON to the player's copy in the data folder
    /// (the built-in documents are part of the installed game and are never written).
    /// </summary>
    public static bool SaveMissions()
    {
        if (missionConfiguration == null) return false;
        var folder = QuorManager.MISSIONS_PERSISTENT_FULL_PATH;
        Directory.CreateDirectory(folder);
        return ExternalDataController.SaveDataInPath(folder, QuorManager.MISSIONS_FILENAME, DocumentWriter.Write(missionConfiguration, indented: true), false);
    }
}
