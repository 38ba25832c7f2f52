/*
 * Opens levels in the board scene on a headless host and checks goals, moves, spawner caps, win
 * and loss, refused levels and granted moves. The constructor fills the application manager from
 * the content folder's JSON, registers the scene and records the win and loss announcements in a
 * list. Tests of playable levels go through Open, which sets the play context, loads the scene and
 * steps until the game has started. Tests of refused levels do the first two steps themselves,
 * since Open fails when the level does not start.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Json;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The board scene opened on a shipped level, headless, with a ready application manager holding the shipped documents.</summary>
public sealed class BoardSceneTests : ContentTest
{
    private readonly QuorManager manager;
    /// <summary>
    /// Keeps the announcements in the order they were raised, so a test can check their order and
    /// that none came twice.
    /// </summary>
    private readonly List<string> events = new();

    public BoardSceneTests()
    {
        manager = QuorManager.Instance!;
        manager.configuration = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
        manager.SetGameLevels(JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!);
        // Any request to this source gets a new, empty result, whatever it asks for.
        BlackBoard.GoalsSource = _ => new();
        QuorBoardScene.Register(host.World);
        Match3Logic.OnWinGame += () => events.Add("win");
        Match3Logic.OnLoseConditionReached += () => events.Add("lose reached");
        Match3Logic.OnLoseGame += () => events.Add("lose");
    }

    /// <summary>
    /// Read anew on each use and not kept in a field, because every Open loads the board scene
    /// again.
    /// </summary>
    private static Match3Manager Engine => Match3Manager.Instance!;

    /// <summary>
    /// The number counts from one, while LevelDataController counts from zero: number 1 here is the
    /// record at index 0.
    /// </summary>
    private void Open(string chapter, int number, DifficultEnum tier)
    {
        // The context has to be filled before the load, because the scene takes the level to open
        // from it.
        QuorBoardScene.FillPlayContext(chapter, number, tier);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        // Stops at the first frame on which the game has started, after 120 at most; an engine
        // without its logic yet counts as not started.
        for (var i = 0; i < 120 && !(Engine.logic?.isMatch3EngineGameStarted ?? false); i++) host.Step();
        Assert.True(Engine.logic!.isMatch3EngineGameStarted, "the level did not start");
    }

    [Theory]
    [InlineData(DifficultEnum.Normal)]
    [InlineData(DifficultEnum.Expert)]
    [InlineData(DifficultEnum.Master)]
    public void A_shipped_level_opens_with_the_tiers_goals_and_moves(DifficultEnum tier)
    {
        Assert.True(LevelDataController.TryLoadLevel("Orvessa", 0, out var record));
        Open("Orvessa", 1, tier);

        var moves = Assert.IsType<LoseMoves>(Engine.LoseCondition);
        // The expected moves and goal count are worked out from the level record for the same
        // tier, so the test holds no numbers that a change to the content would break.
        Assert.Equal(QuorLevelLoader.StartMovesFor(record!, tier), moves.StartMoves);
        var goals = Assert.IsType<QuorMultipleWinCondition>(Engine.WinConditions);
        Assert.Equal(record!.puzzle![0].GetObjectivesByDifficulty((int)tier).Count, goals.winConditionsList.Count);
        Assert.All(goals.winConditionsList, g => Assert.True(g.dontRaiseWin));
        Assert.Equal(1, QuorGame.Instance!.componentsInitialized);
        Assert.True(QuorGame.Instance.layoutLoaded);
        Assert.Contains("Moves: " + moves.RemainingMoves, host.World.FindFirst<BoardReadout>()!.label!.Text);
        Assert.Same(BlackBoard.Instance!.Level, ((QuorLevelLoader)Engine.gameLoader!)._levelLoaded);
    }

    [Fact]
    public void The_level_object_carries_its_properties_and_finds_its_conditions()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var properties = host.World.FindFirst<LevelProperties>()!;
        Assert.Equal(TargetGameScene.Game, properties.targetGameScene);
        Assert.True(properties.TryWinConditionsSetup());
        // Same, not Equal: the properties must hold the very objects the engine plays with, as a
        // copy would not follow the game.
        Assert.Same(Engine.WinConditions, properties.winConditions);
        Assert.True(properties.TryLoseConditionsSetup());
        Assert.Same(Engine.LoseCondition, properties.loseConditions);
    }

    [Fact]
    public void Every_spawner_of_a_shipped_level_hides_its_waiting_tile_under_a_cap_over_the_boards_edge()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var spawners = host.World.FindAll<TileSpawnerBehavior>();
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            var mask = spawner.topSpawnMaskTransform;
            Assert.NotNull(mask);
            var cap = mask!.Owner.Get<Quor.Engine.Rendering.SpriteRenderer>()!;
            Assert.Equal(BoardTemplates.TILES_LAYER, cap.SortingLayerName);
            Assert.True(cap.Enabled, "the cap shows with the board");
            // The cap covers the point the refill waits at and ends at the spawner cell's top edge.
            var cell = spawner.Transform.Position;
            // Half the world scale below the centre is the lower edge, if the cap's sprite is one
            // unit high. A cap 1 unit tall centred 1 above the cell ends at 0.5, inside the range
            // of 0.4 to 0.52.
            var bottom = mask.Position.Y - mask.LossyScale.Y * 0.5f;
            Assert.InRange(bottom - cell.Y, 0.4f, 0.52f);
            Assert.InRange(mask.Position.Y - cell.Y, 0.9f, 1.1f);
            // The smaller Z is the one in front.
            Assert.True(mask.LocalPosition.Z < spawner.spawnPoint.Z, "the cap is in front of the waiting tile");
        }
    }

    [Fact]
    public void Moves_run_out_on_a_settled_board_and_the_loss_is_announced_and_shown()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var moves = (LoseMoves)Engine.LoseCondition!;
        moves.RemainingMoves = 2;
        // The first move leaves one, so no loss comes and its wait runs all 200 frames, which lets
        // the board settle. The second reaches zero and its wait ends as soon as the loss is
        // announced.
        for (var m = 0; m < 2; m++)
        {
            Engine.match3TurnDirector!.NewMove(null, null);
            for (var i = 0; i < 200 && !events.Contains("lose"); i++) host.Step();
        }
        Assert.Equal(0, moves.RemainingMoves);
        Assert.Equal(new[] { "lose reached", "lose" }, events);
        Assert.True(Logged("[QuorGame] Level lost: Orvessa 1, no moves left"));
        Assert.Contains("LEVEL LOST", host.World.FindFirst<BoardReadout>()!.label!.Text);
    }

    [Fact]
    public void Goals_met_are_announced_as_a_win_on_the_next_settled_board()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // The goals are marked as achieved directly, with no tile destroyed and no move made;
        // stepping the world is what lets the engine notice them.
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        for (var i = 0; i < 200 && !events.Contains("win"); i++) host.Step();
        Assert.Equal(new[] { "win" }, events);
        Assert.True(Logged("[QuorGame] Level won: Orvessa 1"));
        Assert.Contains("LEVEL WON", host.World.FindFirst<BoardReadout>()!.label!.Text);
    }

    [Fact]
    public void A_level_that_cannot_be_built_shows_why_and_leaves_for_the_previous_screen()
    {
        host.World.Scenes.Register("Map", _ => new Quor.Engine.Objects.SceneObject("map"));
        // The map is loaded first so that the board scene has a previous screen to go back to.
        host.World.Scenes.Load("Map");
        QuorBoardScene.FillPlayContext("Orvessa", 999, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step(5);
        Assert.Contains("could not be loaded", host.World.FindFirst<BoardReadout>()!.label!.Text);
        Assert.True(QuorGame.Instance!.layoutLoaded); // a loading screen would not wait for ever
        // The message was already up after 5 frames; the scene then has up to 400 more to leave by
        // itself.
        for (var i = 0; i < 400 && host.World.Scenes.ActiveScene.Name != "Map"; i++) host.Step();
        Assert.Equal("Map", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_refused_level_opened_through_the_loading_screen_from_the_command_line_goes_home_with_a_wrapped_message()
    {
        // The command line's road: the loading screen's empty scene, then the board; no screen came before.
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        host.World.Scenes.Register(QuorManager.MAIN_SCENE, _ => new Quor.Engine.Objects.SceneObject("home"));
        // The only scene before the board is the empty loading one, which is no place to return
        // to, so the way out must be the home scene.
        host.World.Scenes.Load(QuorManager.GAME_EMPTY);
        QuorBoardScene.FillPlayContext("Orvessa", 999, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step(5);

        var text = host.World.FindFirst<BoardReadout>()!.label!.Text;
        Assert.Contains("could not be loaded", text);
        // Checks the wrapping on the real message: each line, split at its line breaks, may have
        // at most 34 characters.
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= 34, "a line is wider than the view: " + line));
        for (var i = 0; i < 400 && host.World.Scenes.ActiveScene.Name != QuorManager.MAIN_SCENE; i++) host.Step();
        Assert.Equal(QuorManager.MAIN_SCENE, host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The first pair has 65536 * 32769 = 2,147,549,184 cells, more than an int can hold; in 32
    /// bits the product wraps to a negative number, so a check of the product alone could let it
    /// through. The second has a harmless product of 10,000 but sides over the limit of 64.
    /// </summary>
    [Theory]
    [InlineData(65536, 32769)]
    [InlineData(100, 100)]
    public void A_stored_layout_with_a_board_beyond_the_bound_is_refused_and_the_game_goes_back(int rows, int cols)
    {
        Assert.True(LevelDataController.TryLoadLevel("Orvessa", 0, out var record));
        var folder = QuorManager.LEVELS_PERSISTENT_FULL_PATH + "Orvessa/";
        Directory.CreateDirectory(folder);
        // The file is named after the record's description and lies in the persistent levels
        // folder, where the loader picks it up for level 1. Its empty cell list does not matter,
        // as the log line checked below names the size as the reason.
        File.WriteAllText(folder + record!.description + ".json",
            "{\"boards\":[{\"NumRows\":" + rows + ",\"NumCols\":" + cols + ",\"Cells\":[],\"Controllers\":[],\"BoardPiecePrefabNames\":[],\"TilePrefabNames\":[],\"Confs\":[]}]}");
        host.World.Scenes.Register("Map", _ => new Quor.Engine.Objects.SceneObject("map"));
        host.World.Scenes.Load("Map");
        QuorBoardScene.FillPlayContext("Orvessa", 1, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step(5);

        Assert.Contains("could not be loaded", host.World.FindFirst<BoardReadout>()!.label!.Text);
        Assert.True(Logged("is refused; boards have 1 to 64 cells a side"));
        for (var i = 0; i < 400 && host.World.Scenes.ActiveScene.Name != "Map"; i++) host.Step();
        Assert.Equal("Map", host.World.Scenes.ActiveScene.Name);
    }

    // text, columns, wrapped
    [Theory]
    [InlineData("This level could not be loaded.", 12, "This level\ncould not be\nloaded.")]
    [InlineData("one\ntwo three", 5, "one\ntwo\nthree")]
    [InlineData("Orvessa:AVeryLongChapterName", 10, "Orvessa:AV\neryLongCha\npterName")]
    [InlineData("short", 40, "short")]
    public void Messages_wrap_at_spaces_and_cut_words_longer_than_a_line(string text, int columns, string wrapped) =>
        Assert.Equal(wrapped, BoardReadout.Wrap(text, columns));

    [Fact]
    public void A_move_that_destroys_goal_tiles_counts_them_and_spends_a_move()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // Waits for the board to settle so that no falling or matching tile changes the counts
        // after they are read into before.
        for (var i = 0; i < 200 && !Engine.logic!.IsBoardStable; i++) host.Step();
        var moves = (LoseMoves)Engine.LoseCondition!;
        var collect = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.OfType<WinCollectTiles>().First();
        var entry = collect.destroyTiles[0];
        var before = (entry.current, moves.RemainingMoves);
        var grid = Engine.boardData!;
        // Goes row by row to the first tile the goal entry counts. Missing cells and cells without
        // a tile give null and are passed over; a board with no such tile makes First throw.
        var goalTile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile))
            .First(t => t != null && WinCollectTiles.Counts(entry, t))!;
        // The move and the destruction are two separate calls with no swap: the first accounts for
        // the spent move, the second for the goal count.
        Engine.match3TurnDirector!.NewMove(goalTile, null);
        goalTile.Destroy(false, true, false, false);
        host.Step(10);
        // The count rises by the tile's own value, which need not be one.
        Assert.Equal(before.current + goalTile.TileValue, entry.current);
        Assert.Equal(before.RemainingMoves - 1, moves.RemainingMoves);
        Assert.Contains("Moves: " + moves.RemainingMoves, host.World.FindFirst<BoardReadout>()!.label!.Text);
    }

    [Fact]
    public void Every_shipped_planet_level_opens_in_the_board_scene_without_an_error()
    {
        foreach (var (chapter, record) in manager.gameChapters)
        {
            // Chapters of other kinds are passed over; Open itself asserts that each level of the
            // rest starts.
            if (record is not PlanetChapter) continue;
            var count = LevelDataController.GetCoreLevelsCount(manager.gameLevels!, chapter);
            for (var n = 1; n <= count; n++)
            {
                Open(chapter, n, DifficultEnum.Normal);
                Assert.True(((MultipleWinConditions)Engine.WinConditions!).winConditionsList.Count > 0, chapter + " " + n + " has no goal");
                Assert.True(((LoseMoves)Engine.LoseCondition!).RemainingMoves > 0, chapter + " " + n + " has no moves");
            }
        }
        // The log is read once, after the last level, so an error from any of them fails the test
        // without naming the level.
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Moves_granted_during_a_level_go_to_the_running_level_and_not_to_the_saved_extra_moves()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        var moves = (LoseMoves)Engine.LoseCondition!;
        // Starting from zero makes the five granted moves show as exactly 5, and the saved
        // quantity checked after it must stay at zero.
        moves.RemainingMoves = 0;
        manager.paymentsManager!.AddMoreMoves();
        Assert.Equal(5, moves.RemainingMoves);
        Assert.Equal(0, manager.itemController!.GetConsumibleQuantiy(QuorManager.EXTRAMOVES_KEY));
    }
}
