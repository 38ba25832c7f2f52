/*
 * Checks the steps that lead into playing a level: the shared play context, the three ready events
 * that start the flow, and the loader that turns a level record into boards. The context, its goal
 * source, the board-change callback and the engine links are all reached through statics, so the
 * static state is reset around each test. Loader() assembles the engine objects for the tests that
 * build or switch boards. The move, music and level-option rules are static functions and are
 * called directly with table data.
 */
using Core.Json.Levels;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Board.Flow;

public sealed class PlayContextAndLoaderTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this constructor and Dispose bracket every
    /// case. Both resets run while the host exists.
    /// </summary>
    public PlayContextAndLoaderTests()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
    }

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
    }

    // ---- Play context ----

    [Fact]
    public void Reset_starts_a_chapter_afresh_and_keeps_chapter_difficulty_and_record()
    {
        var context = BlackBoard.Instance!;
        // Assigning Level asks GoalsSource for the goals, so an empty answer is supplied before
        // the record is set.
        BlackBoard.GoalsSource = _ => new();
        var record = new PlanetLevel { index = 3 };
        (context.chapterName, context.levelNumber, context.LevelNumberToStart, context.Difficulty, context.Level) = ("Orvessa", 7, 30, DifficultEnum.Master, record);
        // Every flag starts as true, so one that Reset missed would make the or-ed assertion below
        // fail.
        context.wasAlreadyCompleted = context.isFarthestLevel = context.cameFromGame = context.cameFromMap = context.isRestart = context.isWin = true;
        context.Reset();
        Assert.Equal((1, -1), (context.LevelNumber, context.LevelNumberToStart));
        Assert.False(context.wasAlreadyCompleted || context.isFarthestLevel || context.cameFromGame || context.cameFromMap || context.isRestart || context.isWin);
        Assert.Equal(("Orvessa", DifficultEnum.Master), (context.chapterName, context.Difficulty));
        Assert.Same(record, context.Level);
    }

    [Fact]
    public void Setting_the_record_recomputes_the_goal_lists_and_setting_none_clears_them()
    {
        var context = BlackBoard.Instance!;
        var calls = new List<AbstractLevel>();
        // The source notes each level it is asked about. The single entry expected below shows
        // that setting LevelNumber asks for nothing and setting Level asks once.
        BlackBoard.GoalsSource = level =>
        {
            calls.Add(level);
            return new Dictionary<int, List<GoalWinConditionData>> { [0] = new() { new GoalWinConditionData { id = "single" } } };
        };
        context.LevelNumber = 4;
        var record = new PlanetLevel();
        context.Level = record;
        Assert.Equal(new AbstractLevel[] { record }, calls);
        Assert.Equal("single", Assert.Single(context.goals![0]).id);
        // Setting null drops the goals along with the record, but the level number stays at 4.
        context.Level = null;
        Assert.Null(context.goals);
        Assert.Null(context.Level);
        Assert.Equal(4, context.LevelNumber);
        // A breadcrumb for the crash reports, not a line of the log.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Level is null"));
    }

    [Fact]
    public void Any_finished_scene_load_clears_the_level_loading_guard()
    {
        // The value is discarded; the read is there so that the context exists before the scene is
        // loaded.
        _ = BlackBoard.Instance;
        host.World.Scenes.Register("Somewhere", _ => new SceneObject("x"));
        BlackBoard.isLoadingLevel = true;
        // A frame without a scene load must leave the guard up, which ties the later clearing to
        // the load and not to the mere passing of a frame.
        host.Step();
        Assert.True(BlackBoard.isLoadingLevel);
        host.World.Scenes.Load("Somewhere");
        host.Step();
        Assert.False(BlackBoard.isLoadingLevel);
    }

    [Fact]
    public void One_unlock_undoes_any_number_of_locks_of_the_event_system()
    {
        var context = BlackBoard.Instance!;
        var events = new SceneObject("Events").Add<Quor.Engine.UI.EventSystem>();
        context.eventSystem = events;
        context.LockEventSystem();
        // The lock is not counted: after two locks a single unlock enables the event system, so
        // one caller's unlock also ends a lock that another caller took.
        context.LockEventSystem();
        Assert.False(events.Enabled);
        context.UnlockEventSystem();
        Assert.True(events.Enabled);
    }

    // ---- Scene entry ----

    public static TheoryData<string> Orders => new() { "LUE", "LEU", "ULE", "UEL", "ELU", "EUL" };

    /// <summary>
    /// The six strings are all the orders of L (level), U (game UI) and E (loading screen ended),
    /// decoded by the switch below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_three_ready_events_in_any_order_start_the_flow_once_after_the_last(string order)
    {
        // The UI event is ignored while no engine manager exists, so the manager has to be made
        // before any event is sent.
        _ = new SceneObject("Match3Manager").Add<Match3Manager>();
        var owner = new SceneObject("QuorGame");
        var flow = owner.Add<GameFlowLogic>();
        var game = owner.Add<QuorGame>();
        game.Logic = flow;
        flow.InitComponent();
        var entered = 0;
        // Attached after InitComponent, so only state changes caused by the events are counted.
        flow.fsm!.OnStateChange += (_, now) => entered += now is InitGameState ? 1 : 0;
        for (var i = 0; i < order.Length; i++)
        {
            // Checked before each event, so the value must still be 0 after the first and second.
            // It turns 1 only after the third, which makes it a mark of completion and not a tally
            // of events.
            Assert.Equal(0, game.componentsInitialized);
            switch (order[i])
            {
                case 'L': game.HandleOnLevelLoaded(); break;
                case 'U': game.HandleOnGameUiLoaded(); break;
                default: game.HandleOnEndedLoadingScreen(); break;
            }
        }
        Assert.Equal(1, game.componentsInitialized);
        Assert.Equal(1, entered);
        // A repeated ready event must not enter InitGameState again.
        game.HandleOnGameUiLoaded();
        Assert.Equal(1, entered);
    }

    [Fact]
    public void The_HUD_without_an_engine_manager_is_ignored_and_variants_keep_the_first_recorded()
    {
        // No Match3Manager is made here, which is why the UI event leaves uiInitializated false.
        // An unrecorded variant reads as 1, and the later AddVariant(4, 3) does not replace the 2
        // already stored for key 4.
        var game = new SceneObject("QuorGame").Add<QuorGame>();
        game.HandleOnGameUiLoaded();
        Assert.False(game.uiInitializated);
        Assert.Equal(1, game.GetVariant(4));
        game.AddVariant(4, 2);
        game.AddVariant(4, 3);
        Assert.Equal(2, game.GetVariant(4));
    }

    // ---- Loader ----

    [Theory]
    [InlineData(DifficultEnum.Normal, 23)]
    [InlineData(DifficultEnum.Expert, 18)]
    [InlineData(DifficultEnum.Master, 15)]
    [InlineData(DifficultEnum.Min, 20)]
    public void The_moves_are_the_records_plus_the_tiers_offset(DifficultEnum tier, int expected)
    {
        // Normal takes the easy offset (20 + 3 = 23), Expert the medium one (20 - 2 = 18) and
        // Master its own (20 - 5 = 15). Min has no offset and keeps 20.
        var record = new PlanetLevel { movesToComplete = 20, movesOffsetEasy = 3, movesOffsetMedium = -2, movesOffsetMaster = -5 };
        Assert.Equal(expected, QuorLevelLoader.StartMovesFor(record, tier));
    }

    /// <summary>
    /// A quantity of 0 still gives number 1, and a key without the placeholder comes back unchanged
    /// whatever the quantity.
    /// </summary>
    [Theory]
    [InlineData("Orvessa_Music_[X]", 3, new[] { "Orvessa_Music_1", "Orvessa_Music_2", "Orvessa_Music_3" })]
    [InlineData("Orvessa_Music_[X]", 0, new[] { "Orvessa_Music_1" })]
    [InlineData("Plain", 5, new[] { "Plain" })]
    public void The_music_placeholder_becomes_a_number_up_to_the_quantity(string key, int quantity, string[] allowed)
    {
        var seen = new HashSet<string>();
        // The number varies from call to call, so 60 draws are collected. If the picks are even,
        // the chance of missing one of three keys is below one in a billion.
        for (var i = 0; i < 60; i++) seen.Add(QuorLevelLoader.LevelMusicKey(new PlanetLevel { musicKey = key, musicQuantity = quantity }));
        Assert.Equal(allowed.OrderBy(s => s), seen.OrderBy(s => s));
    }

    /// <summary>
    /// The form is chapter:number with an optional tier, given as a number or a name; without it
    /// the tier is Normal. Number 0, tier 4, a missing number and an empty chapter are refused.
    /// </summary>
    [Theory]
    [InlineData("Orvessa:1", true, "Orvessa", 1, DifficultEnum.Normal)]
    [InlineData("Orvessa Level 0:3:2", true, "Orvessa Level 0", 3, DifficultEnum.Expert)]
    [InlineData("Velmoran:10:master", true, "Velmoran", 10, DifficultEnum.Master)]
    [InlineData("Orvessa:0", false, "", 0, DifficultEnum.Normal)]
    [InlineData("Orvessa:1:4", false, "", 0, DifficultEnum.Normal)]
    [InlineData("Orvessa", false, "", 0, DifficultEnum.Normal)]
    [InlineData(":2", false, "", 0, DifficultEnum.Normal)]
    public void The_level_option_names_chapter_number_and_tier(string text, bool ok, string chapter, int number, DifficultEnum tier)
    {
        Assert.Equal(ok, QuorBoardScene.TryParseLevel(text, out var c, out var n, out var t, out var error));
        if (!ok)
        {
            // On refusal only the error text is checked, so the chapter, number and tier in the
            // failing rows are not compared.
            Assert.NotEmpty(error);
            return;
        }
        Assert.Equal((chapter, number, tier), (c, n, t));
    }

    /// <summary>An engine with the game's loader; the level object a test template builds holds boards made from the board template.</summary>
    private static QuorLevelLoader Loader()
    {
        BoardTemplates.RegisterAll();
        BoardRegistries.RegisterResources();
        var root = new SceneObject("Match3Manager");
        var manager = root.Add<Match3Manager>();
        manager.logic = root.Add<Match3Logic>();
        manager.logic.InitComponents();
        manager.boardVisualContainer = new SceneObject("Container", root.Transform).Transform;
        var loader = root.Add<QuorLevelLoader>();
        manager.gameLoader = loader;
        return loader;
    }

    [Fact]
    public void Without_a_layout_document_the_built_in_level_template_is_used()
    {
        // The path is the fixed prefix followed by the loader's chapter and the record's
        // description, so all three must agree for the template to be found.
        const string path = "Game/Puzzles/Levels/Testland/Lvl_01";
        // The builder uses the board template that Loader() registers further down, so it must not
        // run before LoadBoard asks for the level.
        ResourceLibrary.RegisterTemplate(path, level =>
        {
            level.Add<MultiBoardLevel>();
            _ = new SceneObject("Decoration", level.Transform);
            Quor.Engine.Loop.World.Current.Instantiate(ResourceLibrary.LoadTemplate(BoardTemplates.BOARD_TEMPLATE)!, level.Transform);
        });
        try
        {
            BlackBoard.Instance!.Difficulty = DifficultEnum.Expert;
            var loader = Loader();
            loader.chapter = "Testland";
            loader._levelLoaded = new PlanetLevel { description = "Lvl_01", movesToComplete = 12, movesOffsetMedium = 2 };
            loader.LoadBoard();
            // Only the child with a board enters multiLevels; the decoration does not. The
            // global:: prefix is needed because Board alone would resolve to the enclosing test
            // namespace.
            var board = Assert.Single(BoardEngineLinks.Logic!.multiLevels).Get<global::Board>()!;
            Assert.Equal(0, board.levelPosition);
            Assert.Equal("Lvl_01(Clone)", board.Transform.Parent!.Owner.Name);
            Assert.Same(BoardEngineLinks.Manager!.boardVisualContainer, board.Transform.Parent.Parent);
            var moves = board.GetInChildren<LoseMoves>(true)!;
            // The Expert tier adds the medium offset to the record's moves: 12 + 2 = 14, for both
            // the start and the remaining count.
            Assert.Equal((14, 14), (moves.StartMoves, moves.RemainingMoves));
        }
        finally
        {
            // Removed even when an assertion fails, so the made-up level is not left registered
            // for later tests.
            ResourceLibrary.Unregister(path);
        }
    }

    [Fact]
    public void Without_document_or_template_the_boards_cannot_be_built()
    {
        var loader = Loader();
        loader.chapter = "Nowhere";
        loader._levelLoaded = new PlanetLevel { description = "Missing_01" };
        var error = Assert.Throws<InvalidOperationException>(loader.LoadBoard);
        // The message must carry the full path that was tried, so that a missing level can be
        // traced.
        Assert.Contains("Game/Puzzles/Levels/Nowhere/Missing_01", error.Message);
    }

    [Fact]
    public void The_next_board_follows_the_active_one_and_wraps_to_the_first()
    {
        var loader = Loader();
        var boards = Enumerable.Range(0, 3).Select(i => new SceneObject("B" + i).Add<global::Board>()).ToList();
        var changes = new List<global::Board>();
        AbstractMatch3Loader.OnActiveBoardChange = b => changes.Add(b);
        // The list names the first board twice and includes an object without a board. Both extras
        // are dropped and the remaining order is kept.
        loader.ConvertGameObjectsToLevel(new List<SceneObject> { boards[0].SceneObject, boards[0].SceneObject, new SceneObject("none"), boards[1].SceneObject, boards[2].SceneObject });
        Assert.Equal(boards, loader.boards);
        // Passing false switches the active board without raising OnActiveBoardChange.
        loader.SetCurrentBoard(boards[1], false);
        Assert.Empty(changes);
        Assert.Equal(new[] { false, true, false }, boards.Select(b => b.SceneObject.ActiveSelf));
        // Each call also makes the returned board the active one and raises the change event: from
        // index 1 it goes to 2, and the next call wraps to 0.
        Assert.Same(boards[2], loader.GetNextLevelInLevelList());
        Assert.Same(boards[0], loader.GetNextLevelInLevelList());
        Assert.Equal(new[] { boards[2], boards[0] }, changes);
    }
}
