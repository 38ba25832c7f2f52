/*
 * Tracks the active and completed missions of each chapter and turns changes between two refreshes
 * into events and ids to announce. InitComponent builds the database and, once QuorManager is
 * ready, InitData takes the first snapshot. ExecuteMapMissionsProcess then refreshes the current
 * map and hands the pending ids to the view, whose finish event stores them as processed and
 * clears them. For a level, CheckCollectTilesInLevel creates the tile spawner before loading,
 * CollectTiles stores the result, and the next refresh passes it to the map. Queries and saved
 * changes go through MissionsDataController.
 */
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Missions.Data;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.Missions;

/// <summary>
/// The run-time owner of missions and character progression: which missions are active on each map (within the
/// per-type limits), what a map visit must announce, the mission-tile spawner of a targeted level, the collected
/// tiles of a won level, and collecting a mission's XP into its character. Every change is saved at once.
/// </summary>
public sealed class MissionsManager : Component
{
    public const string GO_NAME_MISSION_SPAWNER = "MissionSpawnerController";

    public MissionsDataController missionsDataController = null!;
    public MissionsViewController missionsViewController = null!;
    public MissionSpawnerController? missionSpawnerController;
    /// <summary>
    /// The collect-tiles missions of the level found by CheckCollectTilesInLevel. CollectTiles
    /// reads them to know which missions to credit.
    /// </summary>
    public List<MissionCollectTiles>? activeCollectTileMissionDatas;
    /// <summary>
    /// Set by CollectTiles and emptied by the next map refresh, which moves it to
    /// newCollectTileMissionIdToShow. It carries a level's result over to the map.
    /// </summary>
    public string lastTilesColletedMissionId = "";
    public string lastTilesColletedSpriteName = "";
    public string newCollectTileMissionIdToShow = "";
    public string newCollectTileSpriteNameToShow = "";
    /// <summary>
    /// The ids waiting for the map sequence, where an empty string means nothing to show. They are
    /// cleared when the view reports the sequence finished.
    /// </summary>
    public string newActiveMissionIdToShow = "";
    public string newCompletedMissionIdToShow = "";
    public string newPulsatingMissionIdToShow = "";
    public string lastCollectedMissionId = "";
    public string lastCollectTileMissonId = "";
    /// <summary>
    /// The snapshot of the last refresh per chapter, compared with the fresh list to find what is
    /// new. It is replaced only after that comparison.
    /// </summary>
    public Dictionary<string, List<AbstractMission>> activeMissionsByChapterName = new();
    public Dictionary<string, List<AbstractMission>> completedMissionsByChapterName = new();
    /// <summary>
    /// Null until the first map refresh, which GetActiveCollectTileMissionsForLevel uses to tell
    /// that it must read the missions itself.
    /// </summary>
    public List<AbstractMission>? currentMapActiveMissions;
    public List<CharacterMission>? currentMapCharacters;
    public List<string> chapterNames = new();
    public Dictionary<string, int> lastLevelNumberGoneByMissionId = new();

    /// <summary>Collections stored ahead of their announcement, with whether each completes its character's level.</summary>
    private readonly Dictionary<string, bool> collectedAhead = new(StringComparer.Ordinal);

    public static event Action<List<string>>? OnActivateMission;
    public static event Action<List<string>>? OnCompletedMission;
    public static event Action<string>? OnCollectReward;
    public static event Action<string, string>? OnCharacterLevelUp;
    public static event Action<string>? OnCharacterRewardShowed;
    public static event Action<string>? OnActivateMissionTileCollecting;
    public static event Action<string, string>? OnCollectedTilesInMap;
    public static event Action? OnStartMapMissionsProcess;
    public static event Action? OnFinishMapMissionsProcess;
    public static event Action? OnStartCollectRewardProcess;
    public static event Action<string>? OnFinishCollectRewardProcess;
    public static event Action<string>? OnCollectedTile;

    /// <summary>
    /// These events are static and outlive this component, so each subscription needs its
    /// counterpart in OnDestroy. A missing one would keep a destroyed manager alive and still
    /// handling events.
    /// </summary>
    protected override void OnCreate()
    {
        Match3Logic.OnLevelPreLoaded += CheckCollectTilesInLevel;
        MissionsViewController.OnStartMapMissionsProcess += HandleViewStartMapMissionsProcess;
        MissionsViewController.OnFinishMapMissionsProcess += HandleViewFinishMapMissionsProcess;
        MissionsViewController.OnStartCollectRewardProcess += HandleViewStartCollectRewardProcess;
        MissionsViewController.OnFinishCollectRewardProcess += HandleViewFinishCollectRewardProcess;
        MissionsViewController.OnCharacterRewardShowed += HandleViewCharacterRewardShowed;
        MissionButtonController.OnMissionButtonNeedsAnimationProgressSave += HandleOnMissionButtonNeedsAnimationProgressSave;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnLevelPreLoaded -= CheckCollectTilesInLevel;
        MissionsViewController.OnStartMapMissionsProcess -= HandleViewStartMapMissionsProcess;
        MissionsViewController.OnFinishMapMissionsProcess -= HandleViewFinishMapMissionsProcess;
        MissionsViewController.OnStartCollectRewardProcess -= HandleViewStartCollectRewardProcess;
        MissionsViewController.OnFinishCollectRewardProcess -= HandleViewFinishCollectRewardProcess;
        MissionsViewController.OnCharacterRewardShowed -= HandleViewCharacterRewardShowed;
        MissionButtonController.OnMissionButtonNeedsAnimationProgressSave -= HandleOnMissionButtonNeedsAnimationProgressSave;
        // Subscribed in InitComponent only when the manager was not ready. Removing a handler that
        // is not attached does nothing.
        QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
    }

    public void InitComponent()
    {
        StartupRecord.Add("missionsManager.InitComponent");
        // Clears level-ups remembered from an earlier run, so that they are not announced against
        // the new database.
        collectedAhead.Clear();
        missionsDataController = SceneObject.Get<MissionsDataController>() ?? SceneObject.Add<MissionsDataController>();
        missionsViewController = SceneObject.Get<MissionsViewController>() ?? SceneObject.Add<MissionsViewController>();
        // The database comes before InitData, which reads its chapters and missions.
        missionsDataController.GenerateDatabase();
        missionsViewController.InitComponent();
        // Mission states depend on the manager's chapter catalogue and the player's progress, so
        // the first snapshot waits until the manager is ready.
        if (QuorManager.IsInstanceValid && QuorManager.isReady) InitData();
        else QuorManager.OnQuorManagerReady += HandleOnQuorManagerReady;
    }

    private void HandleOnQuorManagerReady()
    {
        // Unsubscribes first, so the data is initialised once per wait even if the event is raised
        // again.
        QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        InitData();
    }

    /// <summary>
    /// Takes the starting snapshot for every named chapter. It raises no events; missions whose
    /// processed flags are still unset are picked up as new by the first refresh.
    /// </summary>
    private void InitData()
    {
        chapterNames = missionsDataController.chapters.ConvertAll(static c => c.chapterName);
        activeMissionsByChapterName = new();
        completedMissionsByChapterName = new();
        foreach (var name in chapterNames)
        {
            if (string.IsNullOrEmpty(name)) continue;
            var active = GetActiveMissionsForChapter(name);
            activeMissionsByChapterName[name] = active;
            completedMissionsByChapterName[name] = active.FindAll(static m => m.GetIsCompleted());
        }
    }

    /// <summary>
    /// The current map's name doubles as the chapter name in the queries. It is empty without a
    /// memory card, and callers treat that as no map.
    /// </summary>
    private static string CurrentMap => QuorMemoryCard.Current?.user.GetCurrentMap() ?? "";

    /// <summary>
    /// The chapter's active missions: its progress missions, at most two collect-tiles missions (one per
    /// character), every event mission of any chapter, and at most two master missions (one per character).
    /// </summary>
    public List<AbstractMission> GetActiveMissionsForChapter(string chapterName)
    {
        var data = missionsDataController;
        var list = new List<AbstractMission>();
        list.AddRange(data.SelectMissions(chapterName: chapterName, type: MissionType.PROGRESS, status: MissionState.ACTIVE));
        // A mission completed but not collected is still ACTIVE and keeps its place. A character's
        // second collect-tiles mission therefore joins only after the first is collected.
        list.AddRange(data.SelectMissions(chapterName: chapterName, type: MissionType.COLLECT_TILES, status: MissionState.ACTIVE, maxLenghtByCharacter: 1, maxLength: 2));
        // No chapter is passed, so an active event mission appears in the list of each chapter.
        list.AddRange(data.SelectMissions(type: MissionType.PROGRESS_EVENT, status: MissionState.ACTIVE));
        list.AddRange(data.SelectMissions(chapterName: chapterName, type: MissionType.MASTER, status: MissionState.ACTIVE, maxLenghtByCharacter: 1, maxLength: 2));
        return list;
    }

    // ---- Map refresh and the map missions sequence ----

    public void UpdateMapMissionsData()
    {
        // Moves a level's tile result to the map, then finds new activations and completions, then
        // renews the cached characters. Only ids and caches are prepared; showing them is left to
        // the view.
        UpdateMapCollectTileMissionsData();
        UpdateMapMissionsStatusData();
        UpdateMapChaptersData();
    }

    public void UpdateMissionsUI()
    {
        UpdateMapMissionsData();
        missionsViewController.UpdateUI();
    }

    private void UpdateMapCollectTileMissionsData()
    {
        // With no new result the ids to show are left as they are, so a collection still waiting
        // for its sequence is not lost.
        if (string.IsNullOrEmpty(lastTilesColletedMissionId)) return;
        newCollectTileMissionIdToShow = "";
        newCollectTileSpriteNameToShow = "";
        OnCollectedTilesInMap?.Invoke(lastTilesColletedMissionId, lastTilesColletedSpriteName);
        newCollectTileMissionIdToShow = lastTilesColletedMissionId;
        newCollectTileSpriteNameToShow = lastTilesColletedSpriteName;
        // Emptied so that the next refresh does not raise the event for the same tiles again.
        lastTilesColletedMissionId = "";
    }

    /// <summary>
    /// Compares the current map's active missions with the last snapshot and picks at most one
    /// activation and one completion to announce. The events still carry the ids of everything
    /// found new.
    /// </summary>
    private void UpdateMapMissionsStatusData()
    {
        newActiveMissionIdToShow = "";
        var map = CurrentMap;
        if (string.IsNullOrEmpty(map)) return;
        var active = GetActiveMissionsForChapter(map);
        // A completion waiting to be announced belongs to the map it was found on: another map cannot show it (it
        // stays unannounced, and that map announces it when the player is back there).
        if (!active.Exists(m => m.id == newCompletedMissionIdToShow)) newCompletedMissionIdToShow = "";
        var complete = active.FindAll(static m => m.GetIsCompleted());
        // An earlier mission counts as known only once its processed flag is stored. One whose
        // announcement was never finished is therefore found as new again at the next refresh.
        var earlierActive = activeMissionsByChapterName.TryGetValue(map, out var a) ? a.FindAll(static m => m.GetProcessedActivation()) : new List<AbstractMission>();
        var earlierComplete = completedMissionsByChapterName.TryGetValue(map, out var c) ? c.FindAll(static m => m.GetProcessedCompletion()) : new List<AbstractMission>();
        var newlyActive = active.FindAll(m => !earlierActive.Contains(m));
        var newlyComplete = complete.FindAll(m => !earlierComplete.Contains(m));

        if (newlyActive.Count > 0)
        {
            // Searches from the end, so the last suitable mission wins. If A and B have unseen
            // dialogs and C has none, the list A, B, C gives B. A completed mission is passed
            // over, since its activation is no longer worth announcing.
            for (var i = newlyActive.Count - 1; i >= 0; i--)
            {
                var m = newlyActive[i];
                if (m.GetIsCompleted() || !m.GetHasActivationDialog() || m.GetProcessedActivation()) continue;
                newActiveMissionIdToShow = m.id;
                break;
            }
            OnActivateMission?.Invoke(Ids(newlyActive));
        }
        // Stored after the comparison; replacing it earlier would compare the new list with
        // itself.
        activeMissionsByChapterName[map] = active;

        if (newlyComplete.Count > 0)
        {
            // Only the last new completion is announced. With X, Y and Z all unprocessed, X and Y
            // are marked processed here and Z waits for the map sequence.
            var last = newlyComplete[^1];
            if (last.GetProcessedCompletion()) newCompletedMissionIdToShow = "";
            else
            {
                for (var i = 0; i < newlyComplete.Count - 1; i++)
                    if (!newlyComplete[i].GetProcessedCompletion()) missionsDataController.UpdateMission(newlyComplete[i].id, showedCompletion: true);
                // Its flag is stored only when the sequence ends, in UpdateMapMissionsProcess, so
                // an interrupted announcement comes back at a later refresh.
                newCompletedMissionIdToShow = last.id;
            }
            OnCompletedMission?.Invoke(Ids(newlyComplete));
        }
        completedMissionsByChapterName[map] = complete;
        currentMapActiveMissions = active;
    }

    /// <summary>
    /// With no current map the earlier character list is kept rather than cleared.
    /// </summary>
    private void UpdateMapChaptersData()
    {
        var map = CurrentMap;
        if (!string.IsNullOrEmpty(map)) currentMapCharacters = missionsDataController.SelectCharacters(chapterName: map);
    }

    private static List<string> Ids(List<AbstractMission> missions) =>
        missions.Where(static m => !string.IsNullOrEmpty(m.id)).Select(static m => m.id).ToList();

    /// <summary>
    /// The entry point of a map visit; the flags choose between refreshing data, redrawing and
    /// playing the sequence. The refresh must come first, because it fills the ids the other two
    /// steps rely on.
    /// </summary>
    public void ExecuteMapMissionsProcess(bool updateMapMissionsData, bool updateMekkanBayUI, bool showMissionsProcess)
    {
        // While this popup is open nothing is refreshed and no finish event is raised.
        if (WindowManager.IsInstanceValid && WindowManager.Instance?.CurrentPopup?.WindowId == WindowId.NextPlanetPopup) return;
        if (updateMapMissionsData) UpdateMapMissionsData();
        if (updateMekkanBayUI) missionsViewController.UpdateUI();
        // With nothing to show, or with showing turned off, the finish event is raised at once so
        // listeners are not left waiting. Otherwise it follows from the view's own finish event.
        // Ids that were not shown stay pending.
        if (HasMapMissionsToShow && showMissionsProcess)
            missionsViewController.ExecuteMapMissionsProcess(newCollectTileMissionIdToShow, newCollectTileSpriteNameToShow,
                newActiveMissionIdToShow, newCompletedMissionIdToShow, newPulsatingMissionIdToShow);
        else OnFinishMapMissionsProcess?.Invoke();
    }

    public bool HasMapMissionsToShow =>
        !string.IsNullOrEmpty(newCollectTileMissionIdToShow) || !string.IsNullOrEmpty(newActiveMissionIdToShow) ||
        !string.IsNullOrEmpty(newCompletedMissionIdToShow) || !string.IsNullOrEmpty(newPulsatingMissionIdToShow);

    /// <summary>
    /// Stores the processed flags of the announced missions, each with its own save, and then
    /// empties their ids so a second call does nothing.
    /// </summary>
    public void UpdateMapMissionsProcess()
    {
        if (!string.IsNullOrEmpty(newActiveMissionIdToShow)) missionsDataController.UpdateMission(newActiveMissionIdToShow, showedActivation: true);
        if (!string.IsNullOrEmpty(newCompletedMissionIdToShow)) missionsDataController.UpdateMission(newCompletedMissionIdToShow, showedCompletion: true);
        newActiveMissionIdToShow = "";
        newCompletedMissionIdToShow = "";
    }

    public void CleanProcessMissionsData()
    {
        newCollectTileMissionIdToShow = "";
        newCollectTileSpriteNameToShow = "";
        newActiveMissionIdToShow = "";
        newCompletedMissionIdToShow = "";
        newPulsatingMissionIdToShow = "";
    }

    private void HandleViewStartMapMissionsProcess() => OnStartMapMissionsProcess?.Invoke();

    private void HandleViewFinishMapMissionsProcess()
    {
        // The flags must be stored before the ids are cleared, because they are looked up by those
        // ids. The event comes last, so listeners find no pending announcements and may start a
        // new process.
        UpdateMapMissionsProcess();
        CleanProcessMissionsData();
        OnFinishMapMissionsProcess?.Invoke();
    }

    private void HandleViewStartCollectRewardProcess() => OnStartCollectRewardProcess?.Invoke();

    private void HandleViewFinishCollectRewardProcess(string characterName) => OnFinishCollectRewardProcess?.Invoke(characterName);

    private void HandleViewCharacterRewardShowed(string missionId) => OnCharacterRewardShowed?.Invoke(missionId);

    /// <summary>
    /// Stores the present percentage as the previous one, so the next button animation can start
    /// from where this one ended.
    /// </summary>
    private void HandleOnMissionButtonNeedsAnimationProgressSave(string missionId)
    {
        if (GetMission(missionId) is not { } mission)
        {
            Debug.LogError("[MissionsManager] Failed to save MissionButton animation progress, missionId: " + missionId);
            return;
        }
        missionsDataController.UpdateMission(missionId, percentagePrevious: mission.GetPercentageCompleted());
    }

    // ---- Queries ----

    public bool HasActiveMissions() => currentMapActiveMissions is { Count: > 0 };

    public List<AbstractMission>? GetCurrentActiveMissions() => currentMapActiveMissions;

    /// <summary>
    /// Reads the snapshot of the last refresh and does not recount, so a completion since then is
    /// not included. A map without a snapshot gives 0.
    /// </summary>
    public int GetCurrentCompletedMissionsCount() =>
        completedMissionsByChapterName.TryGetValue(CurrentMap, out var completed) ? completed.Count : 0;

    public List<string> GetChapterNames() => chapterNames;

    /// <summary>
    /// Queries afresh instead of returning currentMapCharacters, and gives null when there is no
    /// current map.
    /// </summary>
    public List<CharacterMission>? GetCurrentCharacters() =>
        string.IsNullOrEmpty(CurrentMap) ? null : missionsDataController.SelectCharacters(chapterName: CurrentMap);

    /// <summary>
    /// TrueForAll holds for an empty list, so a chapter without missions counts as finished. A
    /// completed mission that is not yet collected keeps the chapter unfinished.
    /// </summary>
    public bool IsChapterMissionsFinished(string chapterName) =>
        missionsDataController.SelectMissions(chapterName: chapterName).TrueForAll(static m => m.GetState() == MissionState.FINISHED);

    /// <summary>
    /// Looks in the current map's active missions first and then in all missions, where a miss is
    /// logged and gives null.
    /// </summary>
    public AbstractMission? GetMission(string? missionId) =>
        currentMapActiveMissions?.Find(m => m.id == missionId) ?? missionsDataController.SelectMission(missionId);

    public int GetMissionOrderId(string missionId) => GetMission(missionId)?.orderId ?? 0;

    public AbstractMission? GetLastActiveMission() => GetMission(newActiveMissionIdToShow);

    public CharacterMission? GetCharacter(string chapterName, string characterName) =>
        currentMapCharacters?.Find(c => c.Chapter?.chapterName == chapterName && c.characterName == characterName)
        ?? missionsDataController.SelectCharacter(chapterName, characterName);

    public CharacterMission? GetCharacter(string characterName) => GetCharacter(CurrentMap, characterName);

    public CharacterMission? GetCharacterByCharacterId(string characterId) =>
        currentMapCharacters?.Find(c => c.characterId == characterId) ?? missionsDataController.SelectCharacterByCharacterId(characterId);

    /// <summary>
    /// Characters whose album state is DISABLED are left out, which covers those hidden until
    /// activation and those hidden at maximum level.
    /// </summary>
    public List<CharacterMission> GetCharactersByChapterName(string chapterName) =>
        missionsDataController.SelectCharacters(chapterName: chapterName, ignoredAlbumState: CharacterAlbumState.DISABLED);

    /// <summary>
    /// Counts over all chapters, not just the current map.
    /// </summary>
    public int GetCharacterNotSeenAsUnlockedCount() =>
        missionsDataController.SelectCharacters(albumState: CharacterAlbumState.UNLOCKED, onlyNotShowedInAlbum: true).Count;

    // ---- Character updates ----

    public void ActivateCharacterByAlbumKey(string chapterName, string characterAlbumKey)
    {
        // The update finds its target by character name, so the album key is resolved first.
        // GetActivation does not start a REWARD character by itself, so that kind depends on this
        // flag. The -1 leaves its XP alone.
        if (missionsDataController.SelectCharacterByAlbumKey(chapterName, characterAlbumKey) is { } character)
            missionsDataController.UpdateCharacter(chapterName, character.characterName, -1, true, false, false);
    }

    public void SetCharacterAsShowedUnlockedInAlbum(string chapterName, string characterName) =>
        missionsDataController.UpdateCharacter(chapterName, characterName, -1, false, true, false);

    public void SetCharacterAsShowedLockedInAlbum(string chapterName, string characterName) =>
        missionsDataController.UpdateCharacter(chapterName, characterName, -1, false, false, true);

    /// <summary>
    /// One list per level in level order, so index 0 holds the rewards of level 1. Null means the
    /// character was not found, while a character without levels gives an empty list.
    /// </summary>
    public List<List<Reward>>? GetRewardsPerLevelForCharacter(string characterName, string chapterName)
    {
        if (missionsDataController.SelectCharacter(chapterName, characterName) is not { } character) return null;
        return character.characterLevels.ConvertAll(l => ConvertMissionRewardsToRewardsSystem(l.rewards, chapterName));
    }

    /// <summary>Mission rewards as reward records; a character reward is named by the album key of the character it unlocks.</summary>
    public List<Reward> ConvertMissionRewardsToRewardsSystem(List<MissionReward> missionRewards, string chapterName)
    {
        var rewards = new List<Reward>();
        foreach (var r in missionRewards)
        {
            var name = r.name;
            if (r.family == Core.Json.FamilyRewards.Character)
            {
                var unlocked = MissionConfigurationDAO.GetCharacterMission(r.name);
                // An unknown character is logged and the reward keeps its raw name, so the result
                // still has one entry per mission reward.
                if (unlocked == null) Debug.LogError("[MissionsManager] A character reward names no character: " + r.name);
                else name = unlocked.albumCharacterKey;
            }
            rewards.Add(new Reward(name, r.quantity, r.family.ToString(), chapterName));
        }
        return rewards;
    }

    public void SetMissionAsAppearedInMissionsPopup(string missionId) => missionsDataController.UpdateMission(missionId, appearedInMissionsPopup: true);

    /// <summary>
    /// Stores the mission's collection (the mission collected, its XP added to its character) without announcing it,
    /// so that it reaches the save game in the same write as the rewards of its level-up; the announcement follows
    /// with <see cref="SetMissionAsCollected"/>. A mission already collected changes nothing.
    /// </summary>
    public void StoreMissionAsCollected(string? missionId)
    {
        if (MissionToCollect(missionId) is not { } mission || mission.GetIsCollected()) return;
        // The level-up must be judged before the XP is added. With thresholds 100 and 250, 80 XP
        // held and 30 gained, 30 + 80 reaches 100 and is a level-up. Afterwards the character has
        // 10 XP in level 2, and 30 + 10 would not reach that level's 150.
        collectedAhead[mission.id] = mission.GetLevelUp();
        StoreCollection(mission);
    }

    /// <summary>
    /// Marks the mission collected and adds its XP to its character (each saved), then raises
    /// <see cref="OnCollectReward"/> and, when the XP completed the character's level, <see cref="OnCharacterLevelUp"/>.
    /// A mission already collected changes nothing, unless its collection was stored ahead and is announced now.
    /// </summary>
    public void SetMissionAsCollected(string? missionId)
    {
        if (MissionToCollect(missionId) is not { } mission) return;
        // Removing the entry returns the level-up judged at storing time and uses it up. A further
        // call then finds no entry, sees the mission as collected and stops.
        if (!collectedAhead.Remove(mission.id, out var levelUp))
        {
            if (mission.GetIsCollected()) return;
            levelUp = mission.GetLevelUp();
            StoreCollection(mission);
        }
        var character = mission.Character;
        // Raised after storing, so listeners already read the new XP and the collected flag.
        OnCollectReward?.Invoke(mission.id);
        if (!levelUp || character == null) return;
        OnCharacterLevelUp?.Invoke(character.characterName, mission.id);
        // By now the XP has been added, so this asks whether the gain brought the character to its
        // last threshold. The achievement is therefore tried only on a level-up.
        if (character.GetIsInMaxLevel() && QuorManager.IsInstanceValid && QuorManager.Instance?.achievementController is { } achievements && achievements.IsAlive())
            achievements.LaunchNewAchievement(character.albumCharacterKey, AchievementController.AchievementsTypes.LevelMax);
    }

    /// <summary>
    /// Searches like GetMission but without logging, so an empty or unknown id is ignored quietly
    /// by both collecting methods.
    /// </summary>
    private AbstractMission? MissionToCollect(string? missionId) =>
        string.IsNullOrEmpty(missionId) ? null : currentMapActiveMissions?.Find(m => m.id == missionId) ?? missionsDataController.missions.Find(m => m.id == missionId);

    /// <summary>
    /// Saves twice, first the collected flag and then the XP. The character is found again by
    /// chapter and character name, so that pair must identify one character or the XP goes to the
    /// first match.
    /// </summary>
    private void StoreCollection(AbstractMission mission)
    {
        missionsDataController.UpdateMission(mission.id, collected: true);
        if (mission.Character is { } character)
            missionsDataController.UpdateCharacter(character.Chapter?.chapterName, character.characterName, mission.XPObtained, false, false, false);
    }

    /// <summary>
    /// Gives -1 when no level has been recorded for the mission. The record lives in memory and is
    /// not written to the save game here.
    /// </summary>
    public int GetLastLevelNumberGoneByMissionId(string missionId) =>
        lastLevelNumberGoneByMissionId.TryGetValue(missionId, out var level) ? level : -1;

    public void SetLastLevelNumberGoneByMissionId(string missionId, int levelNumber) => lastLevelNumberGoneByMissionId[missionId] = levelNumber;

    public void ExecuteRewardsSequenceForMissionId(string missionId, bool showMissionsPopupOnFinish)
    {
        lastCollectedMissionId = missionId;
        missionsViewController.ExecuteCollectRewardsProcess(missionId, showMissionsPopupOnFinish);
    }

    public void ShowMissionsPopup(List<string>? missionsIdToShow, List<string>? missionsIdToDisableEntryAnim) =>
        missionsViewController.ShowMissionsPopup(missionsIdToShow, missionsIdToDisableEntryAnim);

    public void HideMissionsPopup() => missionsViewController.HideMissionsPopup();

    public void ShowMissionsButton() => missionsViewController.ShowMissionsButton();

    // ---- Mission tiles ----

    /// <summary>
    /// The active collect-tiles missions that target the level; before any map refresh (a level opened straight from
    /// the start-up) the chapter's active missions are read afresh.
    /// </summary>
    public List<MissionCollectTiles>? GetActiveCollectTileMissionsForLevel(string? chapterName, int levelNumber, bool ignoreCompleted = false) =>
        (currentMapActiveMissions ?? (missionsDataController == null || string.IsNullOrEmpty(chapterName ?? CurrentMap) ? null : GetActiveMissionsForChapter(chapterName ?? CurrentMap)))
            ?.OfType<MissionCollectTiles>().Where(m => m.levelTargetNumbers.Contains(levelNumber)).ToList();

    /// <summary>
    /// Only the first mission and its first tile entry count, the same choice
    /// CheckCollectTilesInLevel makes for the spawner.
    /// </summary>
    public CollectTileData? GetActiveCollectTileDataForLevel(string? chapterName, int levelNumber) =>
        GetActiveCollectTileMissionsForLevel(chapterName, levelNumber) is { Count: > 0 } missions && missions[0].tileTypesToCollect.Count > 0
            ? missions[0].tileTypesToCollect[0] : null;

    /// <summary>The name of the game-atlas sprite of the level's mission tile, none without an entry or an icon.</summary>
    public string? GetActiveCollectTileSpriteForLevel(string? chapterName, int levelNumber) =>
        GetActiveCollectTileDataForLevel(chapterName, levelNumber)?.icon is { Length: > 0 } icon ? icon + ".png" : null;

    /// <summary>When a level about to load is a target of an active collect-tiles mission, creates its mission-tile spawner.</summary>
    public void CheckCollectTilesInLevel()
    {
        if (!BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } blackBoard) return;
        var missions = GetActiveCollectTileMissionsForLevel(blackBoard.chapterName, blackBoard.LevelNumber);
        if (missions is not { Count: > 0 }) return;
        // All missions of the level are kept for CollectTiles, although the spawner's goal below
        // comes from the first one alone.
        activeCollectTileMissionDatas = missions;
        var first = missions[0];
        if (first.tileTypesToCollect.Count == 0) return;
        var entry = first.tileTypesToCollect[0];
        var collected = first.GetTileTypesCollected();
        // Passes the count collected so far, 0 when nothing is stored, together with the count
        // required, so a mission at 12 of 30 goes on from 12. The icon goes without its extension:
        // "a.png" becomes "a".
        var goal = new MissionTileData(entry.tileType, collected.Count > 0 ? collected[0].count : 0, entry.count, entry.color,
            string.IsNullOrEmpty(entry.icon) ? null : entry.icon.Replace(".png", "", StringComparison.Ordinal));
        missionSpawnerController = new SceneObject(GO_NAME_MISSION_SPAWNER).Add<MissionSpawnerController>();
        missionSpawnerController.InitData(goal);
        // The id and the spawner are both in place before the event, so a listener can already
        // call GetCurrentCollectMissionId.
        lastCollectTileMissonId = first.id;
        OnActivateMissionTileCollecting?.Invoke(first.id);
    }

    /// <summary>Stores the tiles collected in a won level into every active collect-tiles mission of the level.</summary>
    public void CollectTiles(List<CollectTileData>? tilesColleted)
    {
        if (activeCollectTileMissionDatas is not { Count: > 0 } missions || tilesColleted is not { Count: > 0 }) return;
        // A level that gave no tiles must not reach the update, which would overwrite the previous
        // tiles with the current ones and save for no gain.
        if (tilesColleted.Sum(static t => t.count) == 0) return;
        // Each mission is handed the full list; the tiles are not shared out between them.
        foreach (var mission in missions) missionsDataController.UpdateMissionCollectTile(mission.id, tilesColleted);
        // Only the first mission is kept for display on the map, and the next refresh picks it up.
        lastTilesColletedMissionId = missions[0].id;
        lastTilesColletedSpriteName = missions[0].tileTypesToCollect.Count > 0 ? missions[0].tileTypesToCollect[0].icon ?? "" : "";
        if (!string.IsNullOrEmpty(lastTilesColletedMissionId)) OnCollectedTile?.Invoke(lastTilesColletedMissionId);
    }

    /// <summary>
    /// The running level's count, held by the spawner until CollectTiles stores the result. It is 0
    /// when no spawner is alive.
    /// </summary>
    public int GetCurrentCollectedTilesNotSaved() => missionSpawnerController.IsAlive() ? missionSpawnerController.CollectedTiles : 0;

    public MissionTileIndicator? GetMissionTileIndicator() => missionSpawnerController.IsAlive() ? missionSpawnerController.MissionTileIndicator : null;

    /// <summary>
    /// The id stays set after a level ends, so the living spawner decides whether it still applies.
    /// </summary>
    public string? GetCurrentCollectMissionId() => missionSpawnerController.IsAlive() ? lastCollectTileMissonId : null;

    // ---- Debug aids ----

    public void CheatMapMissions(bool completeCollectTileMissions, bool showProcess)
    {
        // The refresh runs before any tiles are added, so completions made by the next line show
        // up at a later refresh.
        ExecuteMapMissionsProcess(true, true, showProcess);
        if (completeCollectTileMissions) CompleteActiveMissionTiles();
    }

    /// <summary>
    /// Works on every chapter, without the per-map limits. It hands over each mission's full
    /// required tiles regardless of what was already collected, and each mission is saved
    /// separately.
    /// </summary>
    public void CompleteActiveMissionTiles()
    {
        foreach (var mission in missionsDataController.SelectMissions(type: MissionType.COLLECT_TILES, status: MissionState.ACTIVE, ignoreCompleted: true))
            if (mission is MissionCollectTiles tiles) missionsDataController.UpdateMissionCollectTile(tiles.id, tiles.tileTypesToCollect);
    }
}
