/*
 * Plays levels of the first planet from the shipped configuration and checks how board events
 * travel to the runner, the rocks, the pothole and the finish line. The constructor prepares the
 * manager and registers the board scene, and Open then loads a level and steps until its engine
 * has started. Tests call the listener's handlers directly or mark the goals achieved, then step
 * frames and read the state of the controllers found in the world. A listener passes nothing on
 * until it reports Listening, so tests that use one wait for that first. Two tests bind listeners
 * of their own to a Recorder, which keeps the calls in their order of arrival.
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
    /// Fills the manager by hand with what a level needs, since no application start runs here. It
    /// reads the real Configuration.json and Levels.json, so changed level data can change the
    /// results of these tests.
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
        // A static hook; here it answers every request with a new, empty result.
        BlackBoard.GoalsSource = _ => new();
        QuorBoardScene.Register(host.World);
        // The listener waits for the scene tracker to report the board scene.
        Assert.NotNull(manager.sceneManager);
        manager.sceneManager!.InitComponent();
    }

    /// <summary>
    /// Read from the static instance at each use and not kept, so it gives the current manager
    /// after a scene load.
    /// </summary>
    private static Match3Manager Engine => Match3Manager.Instance!;

    private void Open(string chapter, int number)
    {
        // The play context says which level to play, so it is filled before the scene that reads
        // it is loaded.
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        // Steps at most 900 frames, 15 seconds of play. While the manager has no logic yet, the
        // null counts as not started.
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
        // The terrain object is in the layout of all three levels tried; only its active flag
        // differs.
        var terrain = QuorGame.Instance!.Layout!.SceneObject.FindChild(RunnerLayout.TERRAIN_OBJECT)!;
        Assert.Equal(runner, terrain.ActiveSelf);
        // On level 1 the world finds no runner at all, so code that looks one up there must expect
        // null.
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
        // The count is taken from the board as loaded: one rock for each blocker tile.
        Assert.Equal(blockers.Count, rocks.totalRocksInCurrentBoard);
        Assert.Equal(3, rocks.layoutRocks.Count);

        // A destroyed blocker, passed on by the listener, takes one from the rocks and rolls the pothole in.
        listener.HandleOnAnyTileDestroyed(blockers[0]);
        Assert.Equal(blockers.Count - 1, rocks.currentRocksInCurrentBoard);
        var launcher = host.World.FindFirst<PotholeLauncher>()!;
        // The launch starts within the handler's own call, before any frame is stepped.
        Assert.True(launcher.isBusy);
        Assert.NotNull(launcher.myActor);
        Assert.True(host.RunUntil(() => !launcher.isBusy, 120));

        var runner = host.World.FindFirst<ActorRunnerController>()!;
        Assert.NotNull(runner.leftCorner);
        // Hard time is entered from a known place: the runner must have reached idle before its
        // moves are cut.
        Assert.True(host.RunUntil(() => runner.fsm!.CurrentState is ActorRunnerController.IdleState, 600));
        ((LoseMoves)Engine.LoseCondition!).RemainingMoves = 8;
        // The handler reads the moves left from the lose condition, which was set to 8 just above.
        runner.HandleOnStableBoard();
        Assert.IsType<ActorRunnerController.HardTimeState>(runner.fsm!.CurrentState);
        host.RunSeconds(3f);
        var idle = runner.animIdleState.position;
        // Eight moves left puts the target 0.6 of the way from idle to the hard time place: with
        // idle at 0 and hard time at 1 it would be 0.6.
        Assert.Equal(idle + (runner.animHardTimeState.position - idle) * 0.6f, runner.clonedAnimState.position, 3);
        // The hard time place of this level lies below the idle one, so straining toward it lowers
        // the value.
        Assert.True(runner.positionValue < idle);
    }

    [Fact]
    public void A_blocker_destroyed_while_the_pothole_is_out_rolls_it_in_again_once_it_is_back()
    {
        Open("Orvessa", 5);
        var listener = host.World.FindFirst<EventBoardListener>()!;
        Assert.True(host.RunUntil(() => listener.Listening, 120));
        // One tile serves all three launches; the handler is called directly, so the board itself
        // does not change.
        var blocker = Engine.boardData!.GetAllTilesInBoard().OfType<BlockerTile>().First();
        var launcher = host.World.FindFirst<PotholeLauncher>()!;
        var pothole = launcher.terrainMover!.GetMovingGroup(launcher.movingGroupName)!;
        Assert.True(pothole.InInitialPos);

        // Each launch rolls the pothole in once, and the actor bounces (the launcher frees) only after it has.
        var rolls = 0;
        for (var launch = 1; launch <= 3; launch++)
        {
            listener.HandleOnAnyTileDestroyed(blocker);
            Assert.True(launcher.isBusy, $"launch {launch} did not start");
            // Read after the handler has run, so a pothole already out at that point is not
            // counted as a new roll.
            var wasOut = !pothole.InInitialPos;
            for (var frame = 0; frame < 1200 && launcher.isBusy; frame++)
            {
                host.Step();
                // Counts the frames on which the group leaves its parked place, not those it
                // spends out, so one pass adds one.
                if (!pothole.InInitialPos && !wasOut) rolls++;
                wasOut = !pothole.InInitialPos;
            }
            Assert.False(launcher.isBusy, $"launch {launch} never ended");
            // The count runs on across launches: after launch 2 it must be 2, and a launch that
            // rolled twice would make it 3.
            Assert.Equal(launch, rolls);
        }
    }

    /// <summary>A blocker destroyed in play launches the pothole in steps made with the launcher: no launch makes a routine of its own.</summary>
    [Fact]
    public void Each_pothole_launch_starts_without_allocating()
    {
        Open("Orvessa", 5);
        var listener = host.World.FindFirst<EventBoardListener>()!;
        Assert.True(host.RunUntil(() => listener.Listening, 120));
        var launcher = host.World.FindFirst<PotholeLauncher>()!;
        var bytes = new List<long>();
        for (var launch = 1; launch <= 3; launch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            launcher.TryToLaunch();
            // The argument is worked out before Add runs, so growth of the list falls outside the
            // measured span.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Shows that the launch really began; a refused one could also cost no bytes.
            Assert.True(launcher.isBusy);
            Assert.True(host.RunUntil(() => !launcher.isBusy, 1200), $"launch {launch} never ended");
        }
        Assert.Equal(new long[] { 0, 0, 0 }, bytes);
    }

    /// <summary>Records the bound calls it receives, with their arguments.</summary>
    private sealed class Recorder : Quor.Engine.Objects.Component
    {
        public readonly List<(string Call, object? Argument)> Calls = new();

        /// <summary>
        /// Runs once, before the first Recorder is made, so the names are registered by the time a
        /// listener calls them. Each pass of the loop has its own name, which its lambda keeps.
        /// </summary>
        static Recorder()
        {
            foreach (var name in new[] { "Loaded", "Won", "Stable", "ExtraMove" })
                Quor.Engine.Objects.MethodRegistry.Register<Recorder>(name, (r, a) => r.Calls.Add((name, a)));
        }

        public int Count(string call) => Calls.Count(c => c.Call == call);
    }

    private (EventBoardListener Listener, Recorder Recorder) Listener(bool desubscribeOnWin)
    {
        var o = new Quor.Engine.Objects.SceneObject("Listener");
        // Recorder and listener share one object because the bindings below are made by object and
        // method name. A name bound here must be one that Recorder registers.
        var recorder = o.Add<Recorder>();
        var listener = o.Add<EventBoardListener>();
        listener.desubscribeAllOnWin = desubscribeOnWin;
        listener.OnLevelLoaded.AddListener(o, "Loaded");
        listener.OnWinGame.AddListener(o, "Won");
        listener.OnStableBoard.AddListener(o, "Stable");
        listener.OnGotExtraMove.AddListener(o, "ExtraMove");
        return (listener, recorder);
    }

    [Fact]
    public void A_listener_made_after_the_level_loaded_fires_level_loaded_once_and_passes_the_extra_move_side()
    {
        Open("Orvessa", 1);
        var (listener, recorder) = Listener(false);
        Assert.True(host.RunUntil(() => listener.Listening, 120));
        // Half a second more, in which a second firing would show up.
        host.Step(30);
        Assert.Equal(1, recorder.Count("Loaded"));
        Assert.False(listener.checkOnHideBoard);
        listener.HandleOnPlayerGotExtraMove();
        listener.HandleOnEnemyGotExtraMove();
        // The side is carried by the argument alone: both handlers end in the same bound call, in
        // the order they were made.
        Assert.Equal(new object?[] { BattleController.TurnStates.playerTurn, BattleController.TurnStates.enemyTurn },
            recorder.Calls.Where(c => c.Call == "ExtraMove").Select(c => c.Argument));
    }

    [Fact]
    public void With_desubscribe_on_win_nothing_passes_after_the_win()
    {
        Open("Orvessa", 1);
        var (silenced, silencedCalls) = Listener(true);
        // The open listener is the control: it shows that events still come after the win, so
        // silence from the other means something.
        var (open, openCalls) = Listener(false);
        Assert.True(host.RunUntil(() => silenced.Listening && open.Listening, 120));
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        Assert.True(host.RunUntil(() => openCalls.Count("Won") == 1, 600));
        // The count at the win is the mark that the silenced listener must not pass.
        var stableAtWin = silencedCalls.Count("Stable");
        // The win's last special tiles go off first; a crystal bomb's magnet alone flies some 2.5 s.
        Assert.True(host.RunUntil(() => openCalls.Count("Stable") > stableAtWin + 1, 2400));
        // The win itself still gets through once; the unsubscribing takes effect after it.
        Assert.Equal(1, silencedCalls.Count("Won"));
        Assert.Equal(stableAtWin, silencedCalls.Count("Stable"));
    }

    [Fact]
    public void On_the_win_the_runner_brings_the_finish_line_in_and_the_terrain_slows_down()
    {
        Open("Orvessa", 5);
        var mover = host.World.FindFirst<TerrainMoverController>()!;
        var finish = mover.GetMovingGroup(RunnerLayout.FINISH_GROUP)!;
        var speed = host.World.FindFirst<SpeedChangerRunnerLevelsController>()!;
        Assert.Equal(RunnerLayout.RUNNING_STATE, speed.currentState!.name);
        // Marks the goals achieved without playing; the engine finds the win while the frames
        // below are stepped.
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        var rover = host.World.FindFirst<ActorRunnerController>()!;
        Assert.True(host.RunUntil(() => !finish.InInitialPos, 900));
        Assert.Equal(RunnerLayout.FINISH_STATE, speed.currentState!.name);
        Assert.IsType<ActorRunnerController.WinState>(rover.fsm!.CurrentState);
        Assert.True(rover.myAnimator!.GetCurrentStateInfo().IsName("Win"));
        // Two seconds are enough for the speed change to end, so the value below is the final one.
        host.RunSeconds(2f);
        Assert.Equal(0.35f, mover.environmentSpeed, 3);
    }
}
