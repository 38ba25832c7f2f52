/*
 * Covers the board renderer from choosing the generic colours to filling the grid and publishing
 * its measurements. The colour tests use a bare renderer from RendererWithGoals and read the
 * result from the static RuleEntry.genericColors, seeding SharedRandom where the order is random.
 * The others build a small level and pass it through InitBoard, then spawn further tiles or cells
 * through the board's renderer. Several results are static events or fields, so handlers are
 * attached before the step that raises them.
 */
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Game.Tests.Layout;

namespace Quor.Game.Tests.Render;

public class BoardRendererTests : LayoutFixture
{
    /// <summary>
    /// Builds only what the colour choice needs: a renderer and a collect goal with one pair for
    /// each given colour, hung under the win conditions. No level or engine is involved, so a test
    /// can call InitializeRandomGenericColors directly.
    /// </summary>
    private static Match3BoardRenderer RendererWithGoals(bool random, params int[] goalColors)
    {
        var obj = new SceneObject("Board");
        var renderer = obj.Add<Match3BoardRenderer>();
        renderer.isRandomColor = random;
        var multiple = new SceneObject("Win", obj.Transform).Add<MultipleWinConditions>();
        var collect = new SceneObject("Collect", obj.Transform).Add<WinCollectTiles>();
        collect.destroyTiles = goalColors.Select(c => new DestroyTilesPair { tileColor = c, isByColor = true, number = 5 }).ToArray();
        multiple.winConditionsList.Add(collect);
        renderer.winConditions = multiple;
        return renderer;
    }

    /// <summary>
    /// Goal colours keep their given order at the front and the rest follow in ascending order.
    /// With 5, 0, 2 the zero takes no slot, so the result is 5, 2 and then 1, 3, 4, 6, 7.
    /// </summary>
    public static TheoryData<int[], int[]> GoalSlots => new()
    {
        { Array.Empty<int>(), new[] { 1, 2, 3, 4, 5, 6, 7 } },
        { new[] { 5, 2 }, new[] { 5, 2, 1, 3, 4, 6, 7 } },
        { new[] { 5, 0, 2 }, new[] { 5, 2, 1, 3, 4, 6, 7 } },
        { new[] { 7 }, new[] { 7, 1, 2, 3, 4, 5, 6 } },
    };

    [Theory]
    [MemberData(nameof(GoalSlots))]
    public void Generic_colour_slots_put_the_collect_goals_colours_first(int[] goals, int[] slots)
    {
        RendererWithGoals(false, goals).InitializeRandomGenericColors();
        Assert.Equal(slots, RuleEntry.genericColors);
    }

    [Fact]
    public void Random_slots_shuffle_goal_colours_among_themselves_and_the_others_among_themselves()
    {
        for (var seed = 1; seed <= 10; seed++)
        {
            SharedRandom.Seed(seed);
            RendererWithGoals(true, 5, 2).InitializeRandomGenericColors();
            // The order inside a segment depends on the seed, so each segment is sorted before
            // comparing: the first two slots must hold 2 and 5, the other five the remaining
            // colours.
            Assert.Equal(new[] { 2, 5 }, RuleEntry.genericColors.Take(2).OrderBy(c => c));
            Assert.Equal(new[] { 1, 3, 4, 6, 7 }, RuleEntry.genericColors.Skip(2).OrderBy(c => c));
        }
    }

    /// <summary>
    /// Two goals of colour 5 make the front segment two slots long, though they supply just one
    /// colour. Colour 1, the first of the rest, fills the second slot and is shuffled together with
    /// 5.
    /// </summary>
    [Fact]
    public void A_goal_colour_named_twice_widens_the_front_segment_by_one()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            SharedRandom.Seed(seed);
            RendererWithGoals(true, 5, 5).InitializeRandomGenericColors();
            seen.Add(RuleEntry.genericColors[0]);
            Assert.Equal(new[] { 1, 5 }, RuleEntry.genericColors.Take(2).OrderBy(c => c));
        }
        // Over the 40 seeds both colours must turn up in the first slot, which shows that 1 really
        // takes part in the front shuffle.
        Assert.Equal(new[] { 1, 5 }, seen.OrderBy(c => c));
    }

    [Fact]
    public void Set_up_loads_the_cells_by_name_fills_them_and_raises_its_events_in_order()
    {
        // The handlers are attached before the board is built, because the events are raised
        // during set-up; the generic colours must be ready before the cells are filled.
        var events = new List<string>();
        AbstractBoardRenderer.OnBoardStartedSetup += _ => events.Add("started");
        Match3BoardRenderer.OnRandomGenericColorInitialized += () => events.Add("colours");
        Match3BoardRenderer.OnDetermineBoardLinksAndNeighbors += () => events.Add("links");
        AbstractBoardRenderer.OnBoardFinishedSetup += _ => events.Add("finished");
        var manager = MakeEngine();
        var level = BuildLevel(Document(4, null, "1 2 e", ". # 3"))!;
        var board = InitBoard(level, manager);

        Assert.Equal(new[] { "colours", "started", "links", "finished" }, events);
        var grid = board.Get<BoardData>()!;
        // The level's "." cell gets its colour during set-up, so that colour is read back and put
        // in place of "?". The level's "e" is a cell without a tile, which Picture prints as ".",
        // and the hole appears as "#".
        Assert.Equal("1 2 .\n? - 3".Replace("?", grid[1, 0]!.Tile!.tileColor.ToString()).Replace("-", "#"), DebugTools.Demo.BoardModelDemo.Picture(grid));
        // The four are the tiles 1, 2 and 3 and the one filled in at row 1, column 0.
        Assert.Equal(4, board.boardRenderer!.GetSpawnedCount(TileTypeAsset.NORMAL));
        Assert.True(manager.boardShuffleController!.checkDirtyBoardOnStart);
        Assert.All(grid.GetAllTilesInBoard(), t => Assert.True(t.wasInitialized));
    }

    [Fact]
    public void The_last_template_of_a_type_is_the_one_spawned_and_own_colours_are_kept()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". ."))!, manager);
        var renderer = board.boardRenderer!;
        var first = TileTemplates.Prefab<QuorNormalTile>("First", 30);
        var colored = TileTemplates.Prefab<QuorNormalTile>("Colored", 30, 4);
        var colourless = TileTemplates.Prefab<BlockerTile>("Colourless", 31, 0, t => t.canHaveColor = false);
        // Two of the added templates share type 30, and the later one, "Colored", is used. Its own
        // colour 4 wins over the requested 2, while type 31 cannot have a colour and stays at 0.
        renderer.tilesPrefabs = renderer.tilesPrefabs.Concat(new[] { first, colored, colourless }).ToArray();
        var tile = renderer.SpawnSpecificTile(30, 2, false);
        Assert.StartsWith("Colored", tile.Name);
        Assert.Equal(4, tile.tileColor);
        Assert.Equal(0, renderer.SpawnSpecificTile(31, 2, false).tileColor);
    }

    [Fact]
    public void An_off_board_tile_is_attached_without_its_after_attach_step()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, "e e"))!, manager);
        var attached = new List<AbstractTile>();
        AbstractTile.OnTileInitAfterAttachedToBoard += attached.Add;
        // The fifth argument is true for this tile and false for the next. Both are spawned into
        // their cells, but only the second raises OnTileInitAfterAttachedToBoard.
        var off = board.boardRenderer!.SpawnSpecificTileAt(0, 0, TileTypeAsset.NORMAL, 1, true, false);
        var on = board.boardRenderer.SpawnSpecificTileAt(0, 1, TileTypeAsset.NORMAL, 2, false, false);
        Assert.Equal(new[] { on }, attached);
        Assert.StartsWith("[0,0] ", off.Name);
        Assert.Same(off, board.Get<BoardData>()![0, 0]!.Tile);
    }

    [Fact]
    public void Decrementing_before_the_counters_exist_is_logged_and_changes_nothing()
    {
        // The renderer is never initialised, so its counter array is still null; the call must log
        // and return without creating or indexing it.
        var renderer = new SceneObject("Board").Add<Match3BoardRenderer>();
        renderer.DecrementTileCounter(0);
        Assert.True(host.Log.Contains("¿Que haces destruyendo un tile antes de tenerlo todo inicializado?"));
        Assert.Null(renderer.numSpawnedTiles);
    }

    [Fact]
    public void A_cell_class_without_a_template_logs_twice_and_leaves_the_grid()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". ."))!, manager);
        // The board's set has no template for this class, so the result is null and the log names
        // the row and column. The empty cell below does have one: it is named after its position
        // and takes its place in the grid.
        Assert.Null(board.boardRenderer!.SpawnBoardPiece(0, 0, typeof(DropGoalBoardPiece), true));
        Assert.True(host.Log.Contains("Row 0 col 0"));
        var hole = board.boardRenderer.SpawnBoardPiece(0, 1, typeof(EmptyBoardPiece), true)!;
        Assert.Equal("[0,1] QuorEmptyBoardPiece", hole.Name);
        Assert.Same(hole, board.Get<BoardData>()![0, 1]);
    }

    [Fact]
    public void The_published_distances_describe_the_board()
    {
        var manager = MakeEngine();
        var board = InitBoard(BuildLevel(Document(4, null, ". . .", ". . ."))!, manager);
        board.boardRenderer!.horizontalTileDistance = 2f;
        // The distance was changed after InitBoard had already run, so the static measurements
        // must be published again before they are read.
        board.boardRenderer.InitializeBoardRenderer();
        // With three columns at distance 2 the width is 3 * 2 = 6 and half a distance is 1; the
        // two rows give 2 * 1.008.
        Assert.Equal((2f, 1f, 6f, 1.008f * 2, -1), (Match3BoardRenderer.horizTileDistance, Match3BoardRenderer.halfHorizTileDistance,
            Match3BoardRenderer.maxBoardColSize, Match3BoardRenderer.maxBoardRowSize, Match3BoardRenderer.boardYDirectionSign));
    }
}
