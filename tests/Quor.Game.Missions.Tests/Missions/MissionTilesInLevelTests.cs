/*
 * Runs whole levels in the board scene to follow a collect-tiles mission from activation to
 * storage. The constructor gives the manager its configuration, assets and levels, and a helper
 * then loads one active mission that targets level 2 and already has 3 of 10 tiles. Open starts a
 * level, where a spawner appears if the mission targets it. Tiles counted by the spawner stay
 * unsaved until the level is won, and a loss drops them. The events list records what
 * MissionsManager raises, in order.
 */
using Core.Json;
using Core.Json.Levels;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Json;
using QuorCasual.blackBoard;
using QuorCasual.Missions;
using QuorCasual.UI;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>A level that an active collect-tiles mission targets, opened in the real board scene.</summary>
public sealed class MissionTilesInLevelTests : MissionsFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> events = new();

    public MissionTilesInLevelTests()
    {
        // Reads the configuration and level files from the host's content folder, so the tests run
        // on the shipped levels.
        manager.configuration = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.tileTypeAsset = TileTypeAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<QuorCasual.RewardsSystem.ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
        manager.SetGameLevels(JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!);
        // Supplies an empty goals object in place of whatever source the black board would
        // otherwise ask.
        BlackBoard.GoalsSource = _ => new();
        QuorBoardScene.Register(host.World);
        MissionsManager.OnActivateMissionTileCollecting += id => events.Add("collecting " + id);
        MissionsManager.OnCollectedTile += id => events.Add("tiles " + id);
    }

    private void StartWithOneCollectMission()
    {
        // Activation level 1 and target level "2": finishing level 1 activates the mission, and
        // opening level 2 is what should bring the spawner.
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("a", "A", 1, "2", "{'tileType':13,'color':0,'count':10,'icon':'MissionTile_A.png'}")) })));
        Finish("Orvessa", 1);
        ((MissionCollectTiles)MissionOf("a")).AddTileTypesCollected(new() { new CollectTileData(13, 3) });
        // Comes last, so that the map data is worked out from the finished level and the 3 tiles
        // already collected.
        Missions.UpdateMapMissionsData();
    }

    private void Open(int number)
    {
        // The play context says which level to build, so it is filled before the scene loads.
        QuorBoardScene.FillPlayContext("Orvessa", number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        // Steps until the engine reports the game as started, at most 900 times.
        // Match3Manager.Instance can still be null in the first steps, which counts as not
        // started.
        for (var i = 0; i < 900 && !(Match3Manager.Instance?.logic?.isMatch3EngineGameStarted ?? false); i++) host.Step();
        Assert.True(Match3Manager.Instance!.logic!.isMatch3EngineGameStarted, "the level did not start: " + string.Join("\n", host.Log.Lines.TakeLast(15).Select(l => l.Text)));
    }

    /// <summary>
    /// Looks in the world again on each use, and gives null when the level has no spawner.
    /// </summary>
    private MissionSpawnerController? Spawner => host.World.FindFirst<MissionSpawnerController>();

    [Fact]
    public void A_target_level_gets_the_mission_spawner_in_its_board_scene_and_a_won_free_fall_stores_its_tiles()
    {
        StartWithOneCollectMission();
        Open(2);
        var spawner = Spawner;
        Assert.NotNull(spawner);
        Assert.Equal(MissionsManager.GO_NAME_MISSION_SPAWNER, spawner!.SceneObject.Name);
        Assert.Equal(QuorBoardScene.GAME_SCENE, spawner.SceneObject.Scene?.Name);
        // The current count starts from the 3 stored tiles, and the renderer name is the icon name
        // without ".png".
        Assert.Equal((13, 0, 3, 10, "MissionTile_A"), (spawner.missionTileData!.tileType, spawner.missionTileData.color, spawner.missionTileData.current,
            spawner.missionTileData.total, spawner.missionTileData.rendererName));
        Assert.Equal(new[] { "collecting a" }, events);
        Assert.Equal("a", Missions.GetCurrentCollectMissionId());

        // Sets the count directly instead of playing matches; these 4 stay apart from the stored 3
        // until the win.
        spawner.deletedTiles = 4;
        Assert.Equal(4, Missions.GetCurrentCollectedTilesNotSaved());
        manager.rewardController = manager.SceneObject.Add<QuorCasual.RewardsSystem.RewardController>();
        var engine = Match3Manager.Instance!;
        ((LoseMoves)engine.LoseCondition!).RemainingMoves = 2;
        // Marking the goals as achieved with moves still left leads to the win and its closing
        // free fall.
        foreach (var goal in ((MultipleWinConditions)engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        var windows = WindowManager.Instance!;
        for (var i = 0; i < 3000 && windows.CurrentPopup?.WindowId != WindowId.WinPopup; i++) host.Step();
        Assert.Equal(WindowId.WinPopup, windows.CurrentPopup?.WindowId);
        // Raises the event once more after the win. The total stays 3 + 4 = 7; storing twice would
        // give 11 and a second "tiles a".
        Match3Logic.RaiseFreeFallFinished(); // reported once per level
        Assert.Equal(7, ((MissionCollectTiles)MissionOf("a")).GetTileTypesCollected()[0].count);
        Assert.Equal(new[] { "collecting a", "tiles a" }, events);
        Assert.Contains(Stored("missions"), d => (string?)d["id"] == "a" && ((Array)d["tileTypesCollected"]!).Length == 1);
    }

    [Fact]
    public void A_lost_level_stores_no_tiles()
    {
        StartWithOneCollectMission();
        Open(2);
        Spawner!.deletedTiles = 4;
        var engine = Match3Manager.Instance!;
        ((LoseMoves)engine.LoseCondition!).RemainingMoves = 1;
        // Spends the only move left while the goals are still open, which loses the level.
        engine.match3TurnDirector!.NewMove(null, null);
        var windows = WindowManager.Instance!;
        // Mission tiles collected in this level would be lost: the mission's lose pop-up opens instead of the plain one.
        for (var i = 0; i < 900 && windows.CurrentPopup?.WindowId != WindowId.LoseMissionExpertPopup; i++) host.Step();
        Assert.Equal(WindowId.LoseMissionExpertPopup, windows.CurrentPopup?.WindowId);
        host.World.FindFirst<LoseMissionExpertWindowLogic>()!.OpenLosePopup();
        // Waits for the plain lose pop-up to be ready as well as current before Exit is called on
        // it.
        for (var i = 0; i < 300 && !(windows.CurrentPopup?.WindowId == WindowId.LosePopup && windows.IsReady); i++) host.Step();
        host.World.FindFirst<LosePanelWindowLogic>()!.Exit();
        host.Step();
        // Still the 3 from the setup; 7 would mean that the loss had stored the 4 tiles.
        Assert.Equal(3, ((MissionCollectTiles)MissionOf("a")).GetTileTypesCollected()[0].count);
        Assert.Equal(new[] { "collecting a" }, events);
    }

    [Fact]
    public void After_the_hub_opens_the_chapter_a_shipped_collect_mission_spawns_in_its_target_level()
    {
        QuorCasual.AppManager.SceneCatalogue.Register(host.World);
        Missions.InitComponent(); // the shipped document
        Finish("Orvessa", 3);
        // Loading the hub takes the place of the UpdateMapMissionsData call that the other tests
        // make: it has to happen before the mission shows up among the current ones.
        host.World.Scenes.Load(QuorCasual.AppManager.QuorManager.MEKKANBAY_SCENE);
        host.Step(3);
        Assert.Contains(Missions.GetCurrentActiveMissions()!, m => m.id == "Sovri_Collect_1");

        Open(4);
        Assert.Equal("Sovri_Collect_1", Missions.GetCurrentCollectMissionId());
        Assert.Equal((0, 10, "MissionTile_Sovri"), (Spawner!.missionTileData!.current, Spawner.missionTileData.total, Spawner.missionTileData.rendererName));
    }

    [Fact]
    public void A_level_no_mission_targets_gets_no_spawner()
    {
        StartWithOneCollectMission();
        // The mission is active but targets only level 2, so level 1 raises no collecting event
        // and has no current collect mission.
        Open(1);
        Assert.Null(Spawner);
        Assert.Empty(events);
        Assert.Null(Missions.GetCurrentCollectMissionId());
    }
}
