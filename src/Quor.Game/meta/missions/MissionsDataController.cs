/*
 * Keeps flat lists of chapters, characters and missions taken from MissionConfigurationDAO and
 * answers filtered queries over them. GenerateDatabase fills the lists and must run before a query
 * can find anything. The update methods find their target through the same queries, log an error
 * and stop when it is missing, and otherwise change its save record and finish with Save. Query
 * results hold the same objects as the lists, so a change made through a result is seen by later
 * queries.
 */
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Objects;
using QuorCasual.AppManager;

namespace QuorCasual.Missions.Data;

/// <summary>The queries and updates over the loaded missions document and the player's mission records.</summary>
public sealed class MissionsDataController : Component
{
    public List<ChapterMission> chapters = new();
    public List<CharacterMission> characters = new();
    public List<AbstractMission> missions = new();

    public void InitComponent() => GenerateDatabase();

    public void GenerateDatabase()
    {
        MissionConfigurationDAO.LoadMissions();
        // A null answer becomes an empty list. Otherwise the list is copied, so adding to or
        // removing from this one leaves the DAO's list alone.
        chapters = new List<ChapterMission>(MissionConfigurationDAO.GetAllChaptersMissions() ?? new List<ChapterMission>());
        characters = MissionConfigurationDAO.GetAllCharacterMissions();
        missions = MissionConfigurationDAO.GetAllMissions();
    }

    /// <summary>
    /// Matches the chapter's id, not its name. An empty id gives a new list of all chapters, so the
    /// caller may change the result without touching the stored list.
    /// </summary>
    public List<ChapterMission> SelectChapters(string? id) =>
        string.IsNullOrEmpty(id) ? new List<ChapterMission>(chapters) : chapters.FindAll(c => c.chapterId == id);

    /// <summary>
    /// An argument left null, empty, NONE or false does not filter; those given must all hold. The
    /// album-state filters have a side effect: GetAlbumState calls GetActivation, which can mark a
    /// character started, and nothing is saved here.
    /// </summary>
    public List<CharacterMission> SelectCharacters(string? id = null, string? chapterName = null, string? characterName = null,
        string? albumCharacterKey = null, CharacterAlbumState albumState = CharacterAlbumState.NONE,
        CharacterAlbumState ignoredAlbumState = CharacterAlbumState.NONE, bool onlyNotShowedInAlbum = false)
    {
        var list = new List<CharacterMission>();
        foreach (var c in characters)
        {
            if (!string.IsNullOrEmpty(id) && c.characterId != id) continue;
            if (!string.IsNullOrEmpty(characterName) && c.characterName != characterName) continue;
            if (!string.IsNullOrEmpty(chapterName) && c.Chapter?.chapterName != chapterName) continue;
            if (!string.IsNullOrEmpty(albumCharacterKey) && c.albumCharacterKey != albumCharacterKey) continue;
            if (albumState != CharacterAlbumState.NONE && c.GetAlbumState() != albumState) continue;
            if (ignoredAlbumState != CharacterAlbumState.NONE && c.GetAlbumState() == ignoredAlbumState) continue;
            if (onlyNotShowedInAlbum && c.GetShowedUnlockedInAlbum()) continue;
            list.Add(c);
        }
        return list;
    }

    public List<string> SelectCharacterNames(string? id = null, string? chapterName = null, string? characterName = null,
        string? albumCharacterKey = null, CharacterAlbumState albumState = CharacterAlbumState.NONE, bool onlyNotShowedInAlbum = false) =>
        SelectCharacters(id, chapterName, characterName, albumCharacterKey, albumState, CharacterAlbumState.NONE, onlyNotShowedInAlbum)
            .ConvertAll(static c => c.characterName);

    public CharacterMission? SelectCharacter(string? chapterName, string? characterName) =>
        First(SelectCharacters(chapterName: chapterName, characterName: characterName), "Failed to find characterName: " + characterName);

    public CharacterMission? SelectCharacterByAlbumKey(string? chapterName, string? albumCharacterKey) =>
        First(SelectCharacters(chapterName: chapterName, albumCharacterKey: albumCharacterKey), "Failed to find albumCharacterKey: " + albumCharacterKey);

    /// <summary>
    /// SelectCharacters reads an empty id as "any" and would return the first character of the
    /// list, so an empty id is turned into a logged miss instead.
    /// </summary>
    public CharacterMission? SelectCharacterByCharacterId(string? characterId) =>
        string.IsNullOrEmpty(characterId) ? First(new List<CharacterMission>(), "Failed to find characterName: " + characterId)
            : First(SelectCharacters(id: characterId), "Failed to find characterName: " + characterId);

    /// <summary>
    /// The filters run first and the two limits then cut what is left, keeping list order.
    /// Filtering by status calls GetState, which can mark a character started through
    /// GetActivation.
    /// </summary>
    public List<AbstractMission> SelectMissions(string? id = null, string? chapterName = null, string? characterName = null,
        MissionType type = MissionType.NONE, MissionState status = MissionState.NONE, bool onlyCompleted = false,
        bool ignoreCompleted = false, int maxLenghtByCharacter = 0, int maxLength = 0)
    {
        var kept = new List<AbstractMission>();
        foreach (var m in missions)
        {
            if (!string.IsNullOrEmpty(id) && m.id != id) continue;
            if (!string.IsNullOrEmpty(characterName) && m.Character?.characterName != characterName) continue;
            // This compares with chapterId, while SelectCharacters compares its chapterName with
            // the chapter's name. A caller that passes one value to both relies on the two being
            // equal.
            if (!string.IsNullOrEmpty(chapterName) && m.Character?.Chapter?.chapterId != chapterName) continue;
            if (type != MissionType.NONE && m.GetMissionType() != type) continue;
            // A completed mission can still be ACTIVE here, since GetState answers FINISHED only
            // once the mission is collected.
            if (status != MissionState.NONE && m.GetState() != status) continue;
            if (onlyCompleted && !m.GetIsCompleted()) continue;
            if (ignoreCompleted && m.GetIsCompleted()) continue;
            kept.Add(m);
        }
        // Keeps the first missions of each character: with a limit of 1, the missions A1, A2, B1
        // become A1, B1. Zero or less means no limit.
        if (maxLenghtByCharacter > 0)
        {
            var perCharacter = new Dictionary<string, int>(StringComparer.Ordinal);
            var limited = new List<AbstractMission>();
            foreach (var m in kept)
            {
                perCharacter.TryGetValue(m.characterId, out var n);
                if (n >= maxLenghtByCharacter) continue;
                perCharacter[m.characterId] = n + 1;
                limited.Add(m);
            }
            kept = limited;
        }
        // Applied after the per-character limit, so one character's surplus missions do not use up
        // the total. A shorter list is left whole.
        if (maxLength >= 1 && kept.Count >= maxLength) kept = kept.GetRange(0, maxLength);
        return kept;
    }

    public AbstractMission? SelectMission(string? id)
    {
        var found = string.IsNullOrEmpty(id) ? null : missions.Find(m => m.id == id);
        if (found == null) Debug.LogError("[MissionsDataController] Failed to find missionId: " + id);
        return found;
    }

    /// <summary>Adds XP (0 or more) and sets the given flags (never clears one), then saves.</summary>
    public void UpdateCharacter(string? selectedChapterName, string? selectedCharacterName, int rewardXp, bool activate,
        bool showedUnlockedInAlbum, bool showedLockedInAlbum)
    {
        if (SelectCharacter(selectedChapterName, selectedCharacterName) is not { } character)
        {
            Debug.LogError("[MissionsDataController] Failed to update characterName: " + selectedCharacterName);
            return;
        }
        // Callers pass -1 to change flags without touching the XP.
        if (rewardXp >= 0) character.AddXP(rewardXp);
        if (activate) character.SetIsStarted(true);
        if (showedUnlockedInAlbum) character.SetShowedUnlockedInAlbum(true);
        if (showedLockedInAlbum) character.SetShowedLockedInAlbum(true);
        Save();
    }

    /// <summary>Stores the previous percentage (above -1) and sets the given flags, then saves.</summary>
    public void UpdateMission(string? selectedMissionId, float percentagePrevious = -1f, bool collected = false, bool showedActivation = false,
        bool showedCompletion = false, bool appearedInMissionsPopup = false)
    {
        if (SelectMission(selectedMissionId) is not { } mission)
        {
            Debug.LogError("[MissionsDataController] Failed to update missionId: " + selectedMissionId);
            return;
        }
        // The default of -1 keeps the stored percentage, while 0 is a real value and is stored.
        if (percentagePrevious > -1f) mission.SetPercentagePrevious(percentagePrevious);
        if (collected) mission.SetIsCollected(true);
        if (showedActivation) mission.SetProcessedActivation(true);
        if (showedCompletion) mission.SetProcessedCompletion(true);
        if (appearedInMissionsPopup) mission.SetAppearedInMissionPopup(true);
        Save();
    }

    /// <summary>The mission's current tiles become its previous ones and the given tiles are added; then saves.</summary>
    public void UpdateMissionCollectTile(string? selectedMissionId, List<CollectTileData>? tilesColletedToAdd)
    {
        // The pattern also rejects a mission of another kind, so such an id ends here with nothing
        // saved.
        if (SelectMission(selectedMissionId) is not MissionCollectTiles mission)
        {
            Debug.LogError("[MissionsDataController] Failed to update missionId: " + selectedMissionId);
            return;
        }
        if (tilesColletedToAdd != null)
        {
            // The previous tiles must be set before the new ones are added, or they would already
            // include this gain and the step between the two would be lost.
            mission.SetPreviousTileTypesCollected(mission.GetTileTypesCollected());
            mission.AddTileTypesCollected(tilesColletedToAdd);
        }
        Save();
    }

    /// <summary>
    /// Empty ids are skipped without an error, and each remaining id is updated and saved on its
    /// own.
    /// </summary>
    public void UpdateMissionsCollectTile(List<string> missionIds, List<CollectTileData> tilesColleted)
    {
        foreach (var id in missionIds)
            if (!string.IsNullOrEmpty(id)) UpdateMissionCollectTile(id, tilesColleted);
    }

    private static T? First<T>(List<T> found, string error) where T : class
    {
        if (found.Count > 0) return found[0];
        Debug.LogError("[MissionsDataController] " + error);
        return null;
    }

    private static void Save()
    {
        // Without a live manager the save is skipped silently, and the change stays in the
        // in-memory record.
        if (QuorManager.IsInstanceValid && QuorManager.Instance is { } manager) manager.SaveGame(false);
    }
}
