/*
 * Checks how the engine's manager connects its controllers, starts them in order, loads a level
 * and moves between game states, on small boards written as rows of text. BuildWith hands a
 * callback to the demo builder, so a test can swap in parts or subscribe to events before the
 * engine starts. The Recording classes are such parts: each logs a call and then runs the base
 * behaviour, so the real start-up still happens. They write into one list shared with the test,
 * which therefore shows the order across parts. The state tests call the ChangeStateTo methods on
 * Logic, then read the current state, flags and event records.
 */
using DebugTools.Demo;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board.Engine;

public class EngineManagerTests : EngineFixture
{
    /// <summary>The calls the engine made on its parts ("Class.Operation"), in order.</summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// Inside the callback use its argument: the demo field is assigned only after the builder has
    /// returned, so it does not refer to the new board yet.
    /// </summary>
    private BoardModelDemo BuildWith(Action<BoardModelDemo> beforeStart, params string[] rows)
    {
        demo = BoardModelDemo.BuildWith(beforeStart, rows);
        return demo;
    }

    /// <summary>A part that writes its calls into the test's list.</summary>
    private interface IRecording
    {
        /// <summary>
        /// Null until Recording assigns it, which happens after Add has returned, so a call made
        /// during Add finds no list.
        /// </summary>
        List<string>? Calls { get; set; }
    }

    /// <summary>
    /// Only adds the part and gives it the list. The caller must also put it into the manager's
    /// field, since the manager keeps a reference that is already set and looks up only the empty
    /// ones.
    /// </summary>
    private T Recording<T>(SceneObject controllers) where T : Component, IRecording, new()
    {
        var part = controllers.Add<T>();
        part.Calls = calls;
        return part;
    }

    private sealed class RecordingSwitchInput : QuorTileSwitchInput, IRecording
    {
        public List<string>? Calls { get; set; }
        /// <summary>
        /// Needs the list: a part started without one throws here instead of leaving a gap in the
        /// log.
        /// </summary>
        public override void InitComponent() { Calls!.Add("QuorTileSwitchInput.InitComponent"); base.InitComponent(); }
        /// <summary>
        /// Tolerates a missing list, so input switched before the list is attached still reaches
        /// the base, only unlogged. The logged prefix has no "Quor", unlike InitComponent's, and
        /// the expected list depends on that exact text.
        /// </summary>
        public override void DisableInput(object? Sender) { Calls?.Add("TileSwitchInput.DisableInput"); base.DisableInput(Sender); }
        public override void EnableInput(object? Sender) { Calls?.Add("TileSwitchInput.EnableInput"); base.EnableInput(Sender); }
    }

    private sealed class RecordingSpawnColours : ProbabilisticSpawnController, IRecording
    {
        public List<string>? Calls { get; set; }
        public override void InitComponent() { Calls!.Add("ProbabilisticSpawnController.InitComponent"); base.InitComponent(); }
    }

    private sealed class RecordingSearch : PossibleMatchesController, IRecording
    {
        public List<string>? Calls { get; set; }
        /// <summary>
        /// Starts counting at construction, so the enable that comes with Add is included.
        /// </summary>
        public int enableCount;
        public override void InitComponent() { Calls!.Add("PossibleMatchesController.InitComponent"); base.InitComponent(); }
        /// <summary>
        /// Does not call the base, so enabling this part does nothing but count.
        /// </summary>
        protected override void OnEnable() => enableCount++;
    }

    private sealed class RecordingShuffle : BoardShuffleController, IRecording
    {
        public List<string>? Calls { get; set; }
        public override void InitComponent() { Calls!.Add("BoardShuffleController.InitComponent"); base.InitComponent(); }
        /// <summary>
        /// Logs before calling the base, so whatever loading the board sets off appears after this
        /// entry.
        /// </summary>
        public override void LoadBoard() { Calls!.Add("BoardShuffleController.LoadBoard"); base.LoadBoard(); }
    }

    private sealed class RecordingHints : HintsController, IRecording
    {
        public List<string>? Calls { get; set; }
        public override void InitComponent() { Calls!.Add("HintsController.InitComponent"); base.InitComponent(); }
    }

    [Fact]
    public void InitComponent_starts_the_parts_in_their_fixed_order_then_loads_the_level()
    {
        // The parts are replaced in the callback because their InitComponent calls are made during
        // the build; replaced afterwards, they would miss them.
        BuildWith(d =>
        {
            var controllers = d.manager.SceneObject.FindChild("Controllers")!;
            d.manager.tileSwitchInput = Recording<RecordingSwitchInput>(controllers);
            d.manager.probabilisticSpawnController = Recording<RecordingSpawnColours>(controllers);
            d.manager.matchesController = Recording<RecordingSearch>(controllers);
            d.manager.boardShuffleController = Recording<RecordingShuffle>(controllers);
            d.manager.hintsController = Recording<RecordingHints>(controllers);
            // A null fsm means the turn loop has not been created. The expected "False" therefore
            // fixes the score reset before the start of the loop.
            ScoreSystem.OnScoreUpdated += () => calls.Add("score reset, turn loop running " +
                (d.manager.match3TurnDirector!.movesController!.fsm != null));
        }, "1 2");
        // Compares the whole list, so an extra or repeated call fails the test just as a wrong
        // order does.
        Assert.Equal(new[]
        {
            "QuorTileSwitchInput.InitComponent",
            "ProbabilisticSpawnController.InitComponent",
            "PossibleMatchesController.InitComponent",
            "BoardShuffleController.InitComponent",
            "HintsController.InitComponent",
            "score reset, turn loop running False",
            "BoardShuffleController.LoadBoard",
            "TileSwitchInput.DisableInput",
        }, calls);
        Assert.Equal(4, demo.manager.triggerTilesSpawner!.possibleCombinationsSpawners.Count);
        Assert.Equal(10, demo.manager.triggersCombinedController!.triggersCombined.Length);
        // The build ends in the load state. A test that needs the board shown or in play must ask
        // for that state itself.
        Assert.IsType<Match3Logic.LoadLevelState>(Logic.CurrentState);
        Assert.Equal("Match3 Engine FSM", Logic.fsm!.fsmName);
        Assert.Equal(13, Logic.fsm.states.Count);
        Assert.True(Logic.isMatch3EngineInitialized);
        Assert.Equal(new[] { demo.board.SceneObject }, Logic.multiLevels);
    }

    [Fact]
    public void The_level_load_raises_pre_loaded_before_the_boards_start_and_loaded_with_input_off_and_checks_subscribed()
    {
        var seen = new List<string>();
        BuildWith(d =>
        {
            // piecesDictionary is still null here, which shows that the event comes before the
            // renderer has set up its pieces.
            Match3Logic.OnLevelPreLoaded += () => seen.Add("pre renderer " + (d.renderer.piecesDictionary != null));
            // Read inside the event, because a subscriber must already find input off and the win
            // check connected at that moment, not just at the end of the build.
            Match3Logic.OnLevelLoaded += () => seen.Add("loaded input " + d.manager.tileSwitchInput!.IsInputEnabled() +
                " win " + d.renderer.winConditions!.HasWinCheckedSubscribers);
        }, "1 2");
        Assert.Equal(new[] { "pre renderer False", "loaded input False win True" }, seen);
    }

    [Fact]
    public void StartGame_announces_the_board_checks_stability_enables_input_and_ends_in_Playing()
    {
        var starts = new List<int>();
        Build("1 2");
        Match3Logic.OnStartGame += starts.Add;
        // OnStartGame carries the board's levelPosition, so the 2 set here must come back in
        // starts.
        demo.board.levelPosition = 2;
        Logic.ChangeStateToShowBoard(2f, 2f);
        Logic.ChangeStateToStarGame(null);
        Assert.IsType<Match3Logic.PlayingGameState>(Logic.CurrentState);
        Assert.True(demo.manager.tileSwitchInput!.IsInputEnabled());
        Assert.True(Logic.isMatch3EngineGameStarted);
        Assert.True(Logic.isCheckingStableBoard);
        Assert.Equal(new[] { 2 }, starts);

        // Losing undoes what starting set: the started flag is cleared and input is switched off
        // again.
        Logic.ChangeStateToLoseGame(null);
        Assert.False(Logic.isMatch3EngineGameStarted);
        Assert.False(demo.manager.tileSwitchInput.IsInputEnabled());
    }

    [Fact]
    public void Requesting_the_current_state_does_nothing()
    {
        Build("1 2");
        var tries = 0;
        // Raised on entering the win state, so entering it a second time would bring tries to 2.
        Match3Logic.OnTryToWinGame += () => tries++;
        Logic.ChangeStateToWinGame(null);
        Logic.ChangeStateToWinGame(null);
        Assert.Equal(1, tries);
    }

    [Fact]
    public void Show_and_hide_carry_both_times()
    {
        Build("1");
        var seen = new List<string>();
        Match3Logic.OnShowBoard += (d, t) => seen.Add("show " + d + " " + t);
        Match3Logic.OnHideBoard += (d, t) => seen.Add("hide " + d + " " + t);
        Match3Logic.OnShowObjectivePanel += () => seen.Add("objective");
        // The two times differ, so passing them in the wrong order would show as "show 1 6".
        Logic.ChangeStateToShowBoard(6f, 1f);
        Logic.ChangeStateToShowObjective(null);
        Logic.ChangeStateToHideBoard(0f, 1f);
        Assert.Equal(new[] { "show 6 1", "objective", "hide 0 1" }, seen);
    }

    [Fact]
    public void Before_a_board_is_built_every_board_accessor_answers_none()
    {
        var manager = new SceneObject("Manager").Add<Match3Manager>();
        Assert.Null(manager.ActiveBoard);
        // Second stage: a loader is present but has built no board, so the accessors must cope
        // with a missing board as well as with a missing loader.
        manager.gameLoader = manager.SceneObject.Add<BasicLevelLoader>();
        Assert.Null(manager.ActiveBoard);
        Assert.Null(manager.BoardRenderer);
        Assert.Null(manager.boardData);
        Assert.Null(manager.WinConditions);
        Assert.Null(manager.LoseCondition);
    }

    [Fact]
    public void References_set_in_the_scene_are_kept_and_empty_ones_are_found_below()
    {
        TriggerTilesSpawner? own = null;
        BuildWith(d =>
        {
            // Lives on an object of its own, not under Controllers, so a lookup there could not
            // return it by chance.
            own = new SceneObject("Own spawner").Add<TriggerTilesSpawner>();
            d.manager.triggerTilesSpawner = own;
        }, "1");
        Assert.Same(own, demo.manager.triggerTilesSpawner);
        // Both fields were left empty by the callback, so they must have been filled from the
        // child object named Controllers.
        var controllers = demo.manager.SceneObject.Transform.Find("Controllers")!.Owner;
        Assert.Same(controllers.Get<HintsController>(), demo.manager.hintsController);
        Assert.Same(controllers.Get<QuorTileSwitchInput>(), demo.manager.tileSwitchInput);
    }

    [Fact]
    public void A_missing_controller_is_a_scene_error()
    {
        var manager = new SceneObject("Manager").Add<Match3Manager>();
        // With logic set, the first reference reported missing is the score system, and the
        // message must name that field.
        manager.logic = manager.SceneObject.Add<Match3Logic>();
        var error = Assert.Throws<InvalidOperationException>(manager.InitComponent);
        Assert.Contains("scoreSystem", error.Message);
    }

    [Fact]
    public void The_score_reads_the_configured_multiplier_values_and_free_fall_pieces_are_line_tiles()
    {
        BuildWith(d =>
        {
            d.manager.configuration!.scoreMaxMultiplier = 6;
            d.manager.configuration.scoreMultiplierWait = 1.5f;
        }, "1");
        Assert.Equal(6, Score.MaxMultiplier);
        Assert.Equal(1.5f, Score.multiplierWait);
        Assert.Equal(new[] { 3, 4 }, new Match3Configuration().TileTypesToSpawnInFreeFall);
    }

    [Fact]
    public void A_possible_move_search_on_the_engine_object_is_restarted_without_stopping_the_engine_routines()
    {
        RecordingSearch? search = null;
        // Added directly and not through Recording, so Calls stays null and InitComponent on this
        // part would throw. It sits on the manager's own object, beside the engine's routines.
        BuildWith(d => search = d.manager.SceneObject.Add<RecordingSearch>(), "1 2");
        Assert.Equal(2, search!.enableCount); // enabled when added, then again by the level load
        T(0, 0).Destroy(false, false, false, false);
        host.Step();
        Assert.Equal(". 2", demo.Picture()); // the turn director's loop still runs
    }

    [Fact]
    public void The_win_and_lose_checks_of_the_board_move_the_engine()
    {
        Build("1");
        // Removed so that only the win condition is in play when the check is raised.
        demo.renderer.loseCondition = null;
        Logic.ChangeStateToPlaying(null);
        demo.renderer.winConditions!.RaiseOnWinChecked();
        Assert.IsType<Match3Logic.WinGameState>(Logic.CurrentState);
        // The board's condition outlives the manager here, so the manager must unsubscribe when
        // destroyed; otherwise the condition would go on calling a destroyed engine.
        demo.manager.SceneObject.Destroy();
        host.Step();
        Assert.False(demo.renderer.winConditions.HasWinCheckedSubscribers);
    }

    /// <summary>
    /// Columns 0 to 3 hold a tile, a hole, a cell without a tile and a slot without a cell. Only
    /// the hole answers true, and a position outside the grid, such as 5,5, answers false instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(0, 3, false)]
    [InlineData(5, 5, false)]
    public void IsBoardPieceEmpty_answers_for_void_cells_only(int row, int col, bool empty)
    {
        Build("1 # . -");
        Assert.Equal(empty, Logic.IsBoardPieceEmpty(row, col));
    }

    [Fact]
    public void The_board_tile_layer_is_looked_up_once()
    {
        // The game names the layer before anything looks it up (other tests may reset the names meanwhile).
        TamblinGames.Core.Utils.GameLayers.EnsureNamed();
        Assert.Equal(Layers.NameToLayer("BoardTile"), Match3Globals.Instance.layerBoardTile);
        Assert.Equal(TamblinGames.Core.Utils.GameLayers.BOARD_TILE, Match3Globals.Instance.layerBoardTile);
        Assert.Same(Match3Globals.Instance, Match3Globals.Instance);
    }
}
