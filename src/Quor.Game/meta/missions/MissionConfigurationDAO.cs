using Quor.Engine.Json;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using TamblinGames.Core.Utils;

namespace Core.Json.Missions;

/// <summary>
/// The loaded missions document and the queries over it. The player's copy in the data folder's "Missions" folder
/// wins over the built-in document; a copy that does not read is set aside and the content's copy installed in its
/// place (see <see cref="StoredDocuments"/>). Without any the game runs without missions.
/// </summary>
public static class MissionConfigurationDAO
{
    public static MissionConfiguration? missionConfiguration;

    static MissionConfigurationDAO() => StaticStateRegistry.Register(static () => missionConfiguration = null);

    public static void LoadMissions()
    {
        try
        {
            missionConfiguration = StoredDocuments.Load(QuorManager.MISSIONS_PERSISTENT_FULL_PATH + QuorManager.MISSIONS_FILENAME,
                ExternalDataController.MAX_DOCUMENT_BYTES, MissionDerialize.Read, OriginalDocument);
        }
        catch (Quor.Engine.Json.DocumentException)
        {
            // Set aside and logged; the built-in document stands in.
            missionConfiguration = null;
        }
        if (missionConfiguration == null) LoadEditorMissions();
    }

    /// <summary>The document the data folder's copy is installed from: the content folder's, else the built-in one.</summary>
    private static string? OriginalDocument() =>
        ContentArchives.ReadText(QuorManager.MISSIONS_FOLDER_ONLINE + QuorManager.MISSIONS_FILENAME) ?? BuiltInResources.LoadText(QuorManager.RESOURCES_MISSIONS_FILE);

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
