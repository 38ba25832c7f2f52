/*
 * Plays single tutorial steps on a four by five board and reads what they leave in the shared
 * tutorial board controller. A test first lays the board, then builds the controller, then creates
 * steps on objects of their own and calls PlayTutorial on them. No step is handed the controller,
 * so each has to find it by itself. Tile layers change over later frames, which is why the host is
 * stepped and the lock processing awaited before locks or sorting layers are read. The second
 * class destroys a match step in the middle of its lesson and compares the hint locks with those
 * before it.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The small board steps of a lesson on a small board: locking, lighting and darkening cells, sharing a lesson.</summary>
public sealed class BoardStepTests : PlayFixture
{
    /// <summary>
    /// The rows follow 2 + (row + column) % 3, so equal colours meet only on diagonals: row 1,
    /// column 2 gives 2 + 0 = 2. No line of three exists at the start, and the board stays as laid
    /// until a step acts.
    /// </summary>
    private const string R0 = "2 3 4 2 3";
    private const string R1 = "3 4 2 3 4";
    private const string R2 = "4 2 3 4 2";
    private const string R3 = "2 3 4 2 3";

    /// <summary>
    /// The tiles must be laid and at rest before the tutorial board is built over them. Steps
    /// played before this call would have no board to work on.
    /// </summary>
    private TutorialBoardController Start()
    {
        Play(R0, R1, R2, R3);
        Settle();
        return TutorialBoardTemplate.Build();
    }

    private static T Step<T>() where T : Component, new() => new SceneObject(typeof(T).Name).Add<T>();

    /// <summary>
    /// Makes new cell objects at each call, so comparing such a list with the board's own list
    /// works by row and column, not by reference.
    /// </summary>
    private static List<TutorialTileLayerInfo> Cells(params (int Row, int Col)[] cells) => cells.Select(c => new TutorialTileLayerInfo(c.Row, c.Col)).ToList();

    /// <summary>
    /// Gives false when 120 frames pass with the layers still processing. It sees only that
    /// processing is off, not whether it has begun, so callers step two frames first.
    /// </summary>
    private bool Settled(TutorialBoardController board) => host.RunUntil(() => !board.tutorialBoardTilesLayerController!.lockProcessing, 120);

    [Fact]
    public void A_lock_step_without_lesson_tiles_only_darkens_and_blocks_the_board()
    {
        var board = Start();
        // With every tile held the board has no move left; held input keeps it from reshuffling, as in a lesson.
        board.LockInput();
        // ToList takes the twenty colours now. A lazy query would be read after the step had run
        // and would compare the board with itself.
        var colours = Enumerable.Range(0, 4).SelectMany(r => Enumerable.Range(0, 5).Select(c => T(r, c).tileColor)).ToList();
        var step = Step<LockBoardTutorialItem>();
        step.applyDarkness = true;
        // An empty config holds no lesson tiles, which is the case under test: the step must not
        // spawn a lesson or recolour a tile.
        step.tutorialBoardConfig = new TutorialBoardConfig();
        step.PlayTutorial();
        // The step reports itself finished at once, while the layers it set going still need the
        // frames below.
        Assert.False(step.IsPlayingTutorial());
        host.Step(2);
        Assert.True(Settled(board));
        var layers = board.tutorialBoardTilesLayerController!;
        Assert.True(layers.backgroundLayer!.IsShown);
        Assert.All(layers.tileLayerControllers, l => Assert.True(l.IsLocked));
        Assert.Equal(colours, Enumerable.Range(0, 4).SelectMany(r => Enumerable.Range(0, 5).Select(c => T(r, c).tileColor)));
        Assert.Null(board.lastSpawnedTutorialBoardConfig);
    }

    [Fact]
    public void The_darken_step_darkens_exactly_the_cells_lit_by_earlier_highlight_steps_and_forgets_them()
    {
        var board = Start();
        board.LockInput();
        board.LockTilesLayer(true, false);
        host.Step(2);
        Assert.True(Settled(board));
        var first = Step<HighlightTilesTutorialItem>();
        first.tiles = Cells((1, 1), (1, 2));
        first.PlayTutorial();
        var second = Step<HighlightTilesTutorialItem>();
        second.tiles = Cells((3, 4));
        second.PlayTutorial();
        // The second step adds to the list instead of replacing it, and the cells keep the order
        // in which the steps were played.
        Assert.Equal(Cells((1, 1), (1, 2), (3, 4)), board.highlightedTiles);

        var darken = Step<DarkenTilesTutorialItem>();
        darken.PlayTutorial();
        Assert.False(darken.IsPlayingTutorial());
        Assert.Empty(board.highlightedTiles);
        host.Step(2);
        Assert.True(Settled(board));
        // A tile counts as dark again when none of its sprites is left on the front sorting layer.
        // The darken step was given no cells, so it must take these three from the board's list
        // before emptying it.
        Assert.All(new[] { T(1, 1), T(1, 2), T(3, 4) }, t => Assert.All(t.GetAllInChildren<Quor.Engine.Rendering.SpriteRenderer>(true),
            s => Assert.NotEqual(TutorialBoardTilesLayerController.SORTING_LAYER_TILEFRONT, s.SortingLayerName)));
    }

    [Fact]
    public void The_lock_and_unlock_tiles_step_leaves_only_its_cells_open_and_the_unlock_step_opens_all_and_gives_power_up_input_back()
    {
        var board = Start();
        board.LockInput();
        var step = Step<LockAllAndUnlockTilesTutorialItem>();
        step.tiles = Cells((2, 2));
        step.PlayTutorial();
        host.Step(2);
        Assert.True(Settled(board));
        var layers = board.tutorialBoardTilesLayerController!;
        // Comparing the whole filtered sequence proves two things at once: cell (2, 2) is open,
        // and no other layer is.
        Assert.Equal(new[] { layers.GetTileLayer(2, 2) }, layers.tileLayerControllers.Where(l => !l.IsLocked));

        // The flag is static and is switched off by hand here, so finding it on below can only be
        // the work of the unlock step.
        AbstractPowerUp.isPowerUpsInputEnabled = false;
        Step<UnlockBoardTutorialItem>().PlayTutorial();
        host.Step(2);
        Assert.True(Settled(board));
        Assert.All(layers.tileLayerControllers, l => Assert.False(l.IsLocked));
        Assert.True(AbstractPowerUp.isPowerUpsInputEnabled);
    }

    [Fact]
    public void A_wrapper_hands_its_one_lesson_to_every_board_step_below_it()
    {
        Start();
        // Lock is a direct child, Match sits one level deeper inside a sequence, and Plain takes
        // cells instead of a lesson. The tree thus tests the handing down through a nested group
        // and past a step that is no board step.
        var template = TutorialTemplate.Parse("Wrapper", """
            { "name": "Wrapper", "components": [ { "class": "MatchWrapperTutorialItem", "commonBoardConfig": { "tutorialTiles": [ { "row": 2, "col": 0 } ] } } ],
              "children": [
                { "name": "Lock", "components": [ { "class": "LockBoardTutorialItem" } ] },
                { "name": "Group", "components": [ { "class": "SequentialTutorialItem" } ],
                  "children": [ { "name": "Match", "components": [ { "class": "MatchBoardTutorialItem" } ] } ] },
                { "name": "Plain", "components": [ { "class": "LockAllAndUnlockTilesTutorialItem" } ] }
              ] }
            """)!;
        var wrapper = template.Instantiate().Get<MatchWrapperTutorialItem>()!;
        var steps = wrapper.SceneObject.GetAllInChildren<AbstractBoardTutorialItem>(true);
        // Lock and Match are the two board steps; the sequence and Plain are not counted.
        Assert.Equal(2, steps.Count);
        Assert.All(steps, s => Assert.Same(wrapper.commonBoardConfig, s.tutorialBoardConfig));
        Assert.Single(wrapper.commonBoardConfig!.tutorialTiles);
        // The wrapper's own items are its direct children Lock, Group and Plain. Match belongs to
        // Group, although it receives the wrapper's lesson.
        Assert.Equal(3, wrapper.items.Count);
    }

    [Fact]
    public void Each_match_step_in_turn_hears_the_game_start_and_the_board_end_until_it_is_destroyed()
    {
        Start();
        var ends = 0;
        Action counter = () => ends++;
        // An independent listener on the same static event shows whether a leaving step takes away
        // more than its own handler.
        Match3Logic.OnEndBoard += counter;
        try
        {
            // The second round uses a new step after the first is destroyed, so hearing the events
            // must not depend on being the first subscriber.
            for (var lesson = 0; lesson < 2; lesson++)
            {
                var step = Step<MatchBoardTutorialItem>();
                step.startedGame = false;
                Match3Logic.RaiseStartGame(0);
                Assert.True(step.startedGame);
                Match3Logic.RaiseEndBoard();
                Assert.False(step.startedGame);
                Quor.Engine.Loop.World.Current.DestroyImmediate(step.SceneObject);
                Match3Logic.RaiseStartGame(0);
                Assert.False(step.startedGame);
                // The flag is raised by hand so that a handler left behind would show itself by
                // clearing it at the board end.
                step.startedGame = true;
                Match3Logic.RaiseEndBoard();
                Assert.True(step.startedGame);
            }
            // Leaving took only the steps' own handlers away.
            Assert.Equal(4, ends);
        }
        finally
        {
            // The event is static and outlives the test, so the counter has to come off even when
            // an assertion fails.
            Match3Logic.OnEndBoard -= counter;
        }
    }

    [Fact]
    public void Board_steps_on_a_board_without_a_connection_spawner_or_board_extender_do_nothing()
    {
        Start();
        var connection = Step<ConnectionSpawnerConnectTilesActivationTutorialItem>();
        connection.activation = true;
        connection.PlayTutorial();
        Assert.Null(connection.connectionSpawner);
        var extender = Step<SetBoardExtenderDestroyTilesTutorialItem>();
        extender.destroyTilesNum = 4;
        extender.PlayTutorial();
        Assert.False(extender.IsPlayingTutorial());
        Assert.Null(TutorialBoardController.GetBoardController<BoardExtenderController>());
    }
}

/// <summary>A match step taken away by its sequence while its lesson's hint still waits for the board.</summary>
public sealed class MatchStepEndTests : PlayFixture
{
    // frames the step lives once its hand shows → hint lock held by the lesson controller afterwards
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    public void Destroying_the_match_step_ends_its_hint_and_leaves_no_hint_lock_behind(int frames)
    {
        Play("2 3 4 2 3", "3 4 2 3 4", "4 2 3 4 2", "2 3 4 2 3");
        Settle();
        var board = TutorialBoardTemplate.Build();
        var hints = demo.manager.hintsController!;
        // Taken before the lesson starts, so the final check asks for the same lock count as
        // before and not for a fixed number.
        var before = hints.HintDisableLock;
        var step = new Quor.Engine.Objects.SceneObject("Match").Add<MatchBoardTutorialItem>();
        // The lesson wants three in row 1: columns 0 and 1 are set up, and the tile at (0, 2)
        // moves down to fill column 2. Colour 1 does not occur in the rows laid above.
        step.tutorialBoardConfig = new TutorialBoardConfig
        {
            useRandomColor = false, specificColor = 1,
            tutorialTiles = { new TutorialTile(1, 0), new TutorialTile(1, 1) },
            tutorialTileToMove = new TutorialTileToMove(0, 2, DirectionToMoveTile.Down),
        };
        // The step is created after the board was laid and no start event is raised here, so the
        // flag is set by hand.
        step.startedGame = true;
        step.PlayTutorial();
        Assert.True(host.RunUntil(() => board.helperHandPlaying, 600), "the lesson did not start");
        // With 0 frames the step goes as soon as the hand shows; 1 and 30 let the hint run on
        // before it is cut off.
        host.Step(frames);
        Quor.Engine.Loop.World.Current.DestroyImmediate(step.SceneObject);
        host.Step(30);
        // Both sides must be released: the tutorial board's own flag and the count kept by the
        // hints controller.
        Assert.False(board.hintsLocked);
        Assert.Equal(before, hints.HintDisableLock);
    }
}
