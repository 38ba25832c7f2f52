/*
 * Checks which tile or cell the search controller picks on tiny boards written as rows of colour
 * numbers. A test builds the board, places blockers, goals or templates, registers searches
 * through SetUp or AddLevelAISearch where it needs them, and then asks for targets. Each pick sets
 * cantBeTarget on what it chose, so successive GetTarget calls depend on one another and their
 * order is part of the test. The later tests call the validity checks and the result container
 * directly, without a full search.
 */
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Board;

/// <summary>The crystal bomb's target search: goal searches, then feature searches by priority, then plain tiles.</summary>
public class TargetSearchTests : BoardFixture
{
    /// <summary>
    /// Null until Setup runs, so a test has to call Setup before it touches the controller.
    /// </summary>
    private AISearchController controller = null!;

    /// <summary>
    /// Leaves the controller without calling its own SetUp. A test that wants goal or feature
    /// searches registers them itself, after its goals and templates are in place; otherwise
    /// GetTarget is left with the plain-tile pass.
    /// </summary>
    private void Setup(params string[] rows)
    {
        Build(rows);
        controller = new SceneObject("AISearch").Add<AISearchController>();
    }

    /// <summary>
    /// With colour and matching switched off, the blocker can't count as a candidate for a colour
    /// goal; only a feature search should bring it up.
    /// </summary>
    private BlockerTile Blocker(int row, int col) =>
        Spawn<BlockerTile>(row, col, TileTemplates.BLOCKER_TYPE, 0, t => { t.canHaveColor = false; t.canBeTileMatched = false; });

    /// <summary>
    /// Names the tile when the target has one, and the cell only when it has none, so an expected
    /// string also tells which kind of target was chosen.
    /// </summary>
    private static string Describe(AISearchController.AISearchTarget? target) =>
        target == null ? "none" : target.Tile != null ? "tile " + At(target.Tile.BoardPiece) : "cell " + At(target.Piece);

    [Fact]
    public void Two_strikes_in_a_row_never_share_a_target_and_each_target_is_reserved()
    {
        Setup("1 2", "3 4");
        var seen = new HashSet<AbstractTile>();
        // Four tiles allow exactly four picks. HashSet.Add returns false for a repeat, so a tile
        // handed out twice fails the loop.
        for (var i = 0; i < 4; i++)
        {
            var target = controller.GetTarget();
            Assert.NotNull(target?.Tile);
            Assert.True(target!.Tile!.cantBeTarget);
            Assert.True(seen.Add(target.Tile));
        }
        Assert.Null(controller.GetTarget());   // every tile reserved: nothing left
    }

    [Fact]
    public void A_goal_search_with_candidates_wins_over_every_feature_search()
    {
        Setup("1 2 3", "1 2 3");
        // Takes a cell of colour 3, which leaves both tiles of colour 2, at (0, 1) and (1, 1), for
        // the goal.
        Blocker(0, 2);
        var goals = demo.renderer.SceneObject.Add<MultipleWinConditions>();
        var goal = demo.renderer.SceneObject.Add<WinDestroyTiles>();
        // The goal wants five tiles of colour 2 and has none yet, while the board holds two. It
        // therefore stays unmet when its candidates run out.
        goal.destroyTiles = new[] { new DestroyTilesPair(TileTypeAsset.NORMAL, true, 2, 5, 0, null) };
        goals.winConditionsList.Add(goal);
        demo.renderer.winConditions = goals;
        controller.SetUp();
        // Without a registered blocker search, the goal's win over the feature searches below
        // would prove nothing.
        Assert.Contains(controller.priorityAISearch, p => p.aiSearch is BlockerTileAISearch);

        var first = controller.GetTarget()!.Tile!;
        var second = controller.GetTarget()!.Tile!;
        Assert.Equal(new[] { 2, 2 }, new[] { first.tileColor, second.tileColor });
        // The goal's colour is used up: the feature pass follows, and the blocker comes before plain tiles.
        Assert.IsType<BlockerTile>(controller.GetTarget()!.Tile);
    }

    [Fact]
    public void A_met_goal_entry_is_skipped_and_a_score_goal_searches_normal_tiles()
    {
        Setup("1 2");
        var goals = demo.renderer.SceneObject.Add<MultipleWinConditions>();
        var met = demo.renderer.SceneObject.Add<WinDestroyTiles>();
        // Three of three are already destroyed, which makes this entry met from the start.
        met.destroyTiles = new[] { new DestroyTilesPair(TileTypeAsset.NORMAL, true, 1, 3, 3, null) };
        goals.winConditionsList.Add(met);
        goals.winConditionsList.Add(demo.renderer.SceneObject.Add<QuorWinScore>());
        demo.renderer.winConditions = goals;
        controller.SetUp();

        // The met goal still gets its search at index 0: the searches keep the order of the goals,
        // and being met does not remove one.
        Assert.IsType<DestroyTilesWinConditionAISearch>(controller.winConditionsAISearch[0]);
        Assert.IsType<ScoreWinConditionAISearch>(controller.winConditionsAISearch[1]);
        Assert.NotNull(controller.GetTarget()?.Tile);
    }

    [Fact]
    public void Feature_searches_are_asked_by_ascending_priority_and_the_first_with_candidates_decides()
    {
        Setup("1 2 3");
        var blocker = Blocker(0, 1);
        // Registered before the blocker search on purpose: the list must come out by priority, not
        // by order of registration.
        controller.AddLevelAISearch("Normal");
        controller.AddLevelAISearch("Blocker");
        controller.AddLevelAISearch("Blocker");   // one search per class
        Assert.Equal(new[] { "BlockerTileAISearch", "NormalTileAISearch" }, controller.priorityAISearch.Select(p => p.debugName));

        Assert.Same(blocker, controller.GetTarget()!.Tile);
        // The first pick reserved the only blocker, so its search has no candidates left and the
        // normal search decides.
        Assert.Equal(TileTypeAsset.NORMAL, controller.GetTarget()!.Tile!.tileType);
    }

    [Fact]
    public void Set_up_registers_the_search_of_each_tile_type_name_or_else_of_its_family()
    {
        Setup("1 2");
        Blocker(0, 1);   // adds a blocker template: name "Blocker" maps to its search
        // The template has to be in the list before SetUp, which derives the searches from it; no
        // line tile is placed on the board.
        demo.renderer.tilesPrefabs = demo.renderer.tilesPrefabs.Append(TileTemplates.Prefab<RecordingPowerTile>("Line", TileTypeAsset.DIRECTIONAL_HOR)).ToArray();
        controller.SetUp();
        // Normal: name "Normal"; blocker: name "Blocker"; line tile: no search by name, family "Trigger".
        Assert.Equal(new[] { "BlockerTileAISearch", "TriggerTileAISearch", "NormalTileAISearch" }, controller.priorityAISearch.Select(p => p.debugName));
        Assert.All(controller.priorityAISearch, p => Assert.Same(controller, p.aiSearch!.controller));
    }

    [Fact]
    public void Within_one_result_tiles_win_over_cells_and_the_cell_is_reserved_when_chosen()
    {
        Setup("1 .");
        // Holds an empty cell first and gains a tile afterwards, so the tile wins by kind and not
        // by order of adding.
        var result = new AISearchController.AISearchResult(new List<AbstractBoardPiece> { P(0, 1) });
        result.Add(new List<AbstractTile> { T(0, 0) });
        Assert.Equal("tile 0,0", Describe(controller.GetTargetFromResult(result)));

        var cells = new AISearchController.AISearchResult(new List<AbstractBoardPiece> { P(0, 1) });
        Assert.Equal("cell 0,1", Describe(controller.GetTargetFromResult(cells)));
        // A cell target has no tile to carry the reservation, so the flag is set on the cell
        // itself.
        Assert.True(P(0, 1).cantBeTarget);
        Assert.Null(controller.GetTargetFromResult(new AISearchController.AISearchResult()));
        Assert.Null(controller.GetTargetFromResult(null));
    }

    public static TheoryData<string, bool, bool> ValidityCases => new()
    {
        // what is done to the tile, base test, normal test
        { "nothing", true, true },
        { "reserved tile", false, false },
        { "reserved cell", false, false },
        { "moving", false, false },
        { "destroying", false, false },
        { "indestructible", false, true },
        { "last found match", false, true },
    };

    [Theory]
    [MemberData(nameof(ValidityCases))]
    public void The_base_test_and_the_normal_test_differ_on_indestructible_and_matched_tiles(string change, bool baseValid, bool normalValid)
    {
        // xUnit creates a new instance of the class for each case, so the change made below starts
        // from a fresh board.
        Setup("1 2");
        var tile = T(0, 0);
        switch (change)
        {
            case "reserved tile": tile.cantBeTarget = true; break;
            case "reserved cell": P(0, 0).cantBeTarget = true; break;
            case "moving": tile.IsMoving = true; break;
            case "destroying": tile.isDestroying = true; break;
            case "indestructible": tile.isDestructible = false; break;
            case "last found match": demo.manager.logic!.matchesFinder!.lastFoundMatches.Add(tile); break;
        }
        // HiddenTileAISearch stands for the base test here. An indestructible tile at (0, 0) is
        // refused by it and accepted by the normal search on the next line.
        Assert.Equal(baseValid, new HiddenTileAISearch().IsValidTarget(P(0, 0)));
        Assert.Equal(normalValid, new NormalTileAISearch().IsValidTarget(P(0, 0)));
        Assert.False(new NormalTileAISearch().IsValidTarget(P(0, 1)) && P(0, 1).Tile == null);
    }

    [Fact]
    public void The_last_resort_takes_plain_tiles_only_on_cells_that_are_neither_blocked_nor_empty()
    {
        Setup("1 2");
        P(0, 0).isBlocked = true;
        var target = controller.GetTarget();
        Assert.Equal("tile 0,1", Describe(target));
        // The tile at (0, 1) is now reserved and (0, 0) is still blocked, so the last resort finds
        // nothing.
        Assert.Null(controller.GetTarget());
    }

    [Fact]
    public void Result_counting_and_adding_ignore_missing_and_empty_lists()
    {
        Setup("1 2");
        // The cast picks the constructor, since a bare null would fit several overloads.
        var result = new AISearchController.AISearchResult((List<AbstractTile>?)null);
        Assert.Equal(0, result.Count);
        result.Add((List<AbstractTile>?)new List<AbstractTile>());
        // Adding an empty list does not create the tile list; it stays null, so a reader of Tiles
        // must allow for that.
        Assert.Null(result.Tiles);
        result.Add(new AISearchController.AISearchResult(new List<AbstractTile> { T(0, 0) }));
        result.Add((AISearchController.AISearchResult?)null);
        result.Add(P(0, 1));
        // One tile from the merged result plus one cell; the null result added between them counts
        // for nothing.
        Assert.Equal(2, result.Count);
        var fromTargets = new AISearchController.AISearchResult(new List<AISearchController.AISearchTarget> { new(T(0, 1)), new(P(0, 0)) });
        // Targets are sorted by what they carry: the tile at (0, 1) goes to Tiles, the cell (0, 0)
        // to Pieces, though that cell holds a tile too.
        Assert.Equal((1, 1), (fromTargets.Tiles!.Count, fromTargets.Pieces!.Count));
        Assert.Null(new AISearchController.AISearchResult((List<AISearchController.AISearchTarget>?)null).Tiles);
    }
}
