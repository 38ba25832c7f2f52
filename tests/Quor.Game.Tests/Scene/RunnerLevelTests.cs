/*
 * Runs levels of the first planet in the real board scene and checks the runner scenery around the
 * board. The constructor fills the manager with the shipped configuration and levels, and Open
 * then loads one level and steps until its game has started. The tests look at the terrain and the
 * runner, or pass events to the listener and follow them to the rocks, the pothole and the
 * runner's state machine.
 */
using Core.Json;
using Quor.Engine.Json;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Scene;

/// <summary>The first planet's runner levels in the board scene: the terrain switched on, board events reaching it through the listener.</summary>
public sealed class RunnerLevelTests : ContentTest
{
    /// <summary>
    /// Does by hand what starting the app would do. The external data is marked ready without any
    /// download, the goals source yields an empty result, and the board scene is registered before
    /// a test can load it.
    /// </summary>
    public RunnerLevelTests()
    {
        var manager = QuorManager.Instance!;
        manager.configuration = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
        manager.SetGameLevels(JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!);
        BlackBoard.GoalsSource = _ => new();
        QuorBoardScene.Register(host.World);
        // The listener waits for the scene tracker to report the board scene.
        Assert.NotNull(manager.sceneManager);
        manager.sceneManager!.InitComponent();
    }

    private static Match3Manager Engine => Match3Manager.Instance!;

    /// <summary>
    /// Steps up to 900 frames, stopping as soon as the engine reports a started game. The logic may
    /// still be null in the first frames, which counts as not started.
    /// </summary>
    private void Open(string chapter, int number)
    {
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        for (var i = 0; i < 900 && !(Engine.logic?.isMatch3EngineGameStarted ?? false); i++) host.Step();
        Assert.True(Engine.logic!.isMatch3EngineGameStarted, "the level did not start");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void Only_the_runner_levels_switch_the_terrain_on(int level, bool runner)
    {
        Open("Orvessa", level);
        var terrain = QuorGame.Instance!.Layout!.SceneObject.FindChild(RunnerLayout.TERRAIN_OBJECT)!;
        Assert.Equal(runner, terrain.ActiveSelf);
        // The terrain object is present in every tested level and only its active state differs,
        // while the runner actor exists just where the terrain is on.
        Assert.Equal(runner, host.World.FindFirst<ActorRunnerController>() != null);
    }

    [Fact]
    public void Board_events_reach_the_rocks_and_the_pothole_and_the_runner_follows_the_moves()
    {
        Open("Orvessa", 5);
        var listener = host.World.FindFirst<EventBoardListener>()!;
        Assert.True(host.RunUntil(() => listener.Listening, 120));
        Assert.True(listener.checkOnAnyTileDestroyed && listener.checkOnLevelLoaded && !listener.checkOnWinGame);
        var rocks = host.World.FindFirst<RockDisabler>()!;
        var blockers = Engine.boardData!.GetAllTilesInBoard().OfType<BlockerTile>().ToList();
        Assert.NotEmpty(blockers);
        Assert.Equal(blockers.Count, rocks.totalRocksInCurrentBoard);
        Assert.Equal(3, rocks.layoutRocks.Count);

        // A destroyed blocker, passed on by the listener, takes one from the rocks and rolls the pothole in.
        listener.HandleOnAnyTileDestroyed(blockers[0]);
        // The handler is called directly, so the blocker itself stays on the board; only the
        // rocks' own count goes down, from the total taken at level load.
        Assert.Equal(blockers.Count - 1, rocks.currentRocksInCurrentBoard);
        var launcher = host.World.FindFirst<PotholeLauncher>()!;
        Assert.True(launcher.isBusy);
        Assert.NotNull(launcher.myActor);
        Assert.True(host.RunUntil(() => !launcher.isBusy, 120));

        var runner = host.World.FindFirst<ActorRunnerController>()!;
        Assert.NotNull(runner.leftCorner);
        // The runner has to reach its idle state first. With 8 moves left, the next stable board
        // then sends it to the hard time state.
        Assert.True(host.RunUntil(() => runner.fsm!.CurrentState is ActorRunnerController.IdleState, 600));
        ((LoseMoves)Engine.LoseCondition!).RemainingMoves = 8;
        runner.HandleOnStableBoard();
        Assert.IsType<ActorRunnerController.HardTimeState>(runner.fsm!.CurrentState);
        host.RunSeconds(3f);
        var idle = runner.animIdleState.position;
        // After three seconds the runner has covered 0.6 of the way from its idle to its hard time
        // position. With idle at 10 and hard time at 5, that would be 7.
        Assert.Equal(idle + (runner.animHardTimeState.position - idle) * 0.6f, runner.clonedAnimState.position, 3);
        Assert.True(runner.positionValue < idle);
    }
}
