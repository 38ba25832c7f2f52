/*
 * Exercises how goals count destroyed tiles and score, and how their container turns met goals
 * into a win report and star announcements. A test lays out a small board with Build, creates
 * goals under the demo board or a container, and calls InitComponent once the goal's fields are
 * filled in. Tiles reach a goal either through a direct call such as TileDestroyed or through
 * Destroy and some host steps, which also tests whether the goal is listening. Static events
 * gather the results in hud and stars, which are cleared where earlier output must not count.
 */
using Core.Json.Levels;
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The goals and their container over the demo board: plain tiles of type 0 (family "Basic") coloured by the digits.</summary>
public sealed class GoalTests : EngineFixture
{
    /// <summary>
    /// Holds the remaining amount and the reported change of each goal update, such as "4 -1".
    /// </summary>
    private readonly List<string> hud = new();
    private readonly List<int> stars = new();

    public GoalTests()
    {
        // The event is static, so this handler hears every goal that raises it, not just the one
        // under test.
        AbstractWinCondition.OnUpdateGoalInfo += (_, text, dec, _) => hud.Add(text + " " + dec);
        AbstractWinCondition.OnNewStarReached += s => stars.Add(s);
    }

    /// <summary>The demo board's own (locked) container would announce stars too; it is told a score goal answers for them.</summary>
    private void SilenceDemoGoals() => ((MultipleWinConditions)demo.renderer.winConditions!).isWinScore = true;

    /// <summary>
    /// Puts the goal in the container's list or, without a container, under the demo board and in
    /// no list. It is left uninitialised so that the caller can fill in its entries first.
    /// </summary>
    private T Goal<T>(MultipleWinConditions? container = null) where T : AbstractWinCondition, new()
    {
        var goal = new SceneObject(typeof(T).Name, container?.Transform ?? demo.board.Transform).Add<T>();
        container?.winConditionsList.Add(goal);
        return goal;
    }

    /// <summary>
    /// A non-empty family selects the constructor that takes a family, and type is then ignored.
    /// The colour restricts the entry only when byColor is true: an entry with colour 0 and byColor
    /// false still counts a tile of colour 4.
    /// </summary>
    private static DestroyTilesPair Entry(int number, int type = 0, int color = 0, bool byColor = false, string family = "") =>
        family.Length > 0 ? new DestroyTilesPair(family, byColor, color, number, 0, null) : new DestroyTilesPair(type, byColor, color, number, 0, null);

    /// <summary>
    /// A row whose last number equals the entry's number is a miss. The first row takes 2 from 10
    /// and leaves 8; the last one fits the family but not the colour, so it stays at 6.
    /// </summary>
    public static TheoryData<DestroyTilesPair, int, int, int> CollectCases => new()
    {
        // entry, tile colour, tile value, remaining after one tile
        { Entry(10, color: 2, byColor: true), 2, 2, 8 },
        { Entry(10, color: 2, byColor: true), 3, 1, 10 },
        { Entry(5, type: TileTypeAsset.NORMAL), 4, 1, 4 },
        { Entry(5, type: TileTypeAsset.BOMB), 4, 1, 5 },
        { Entry(6, family: TileTypeAsset.FAMILY_BASIC), 1, 3, 3 },
        { Entry(6, family: TileTypeAsset.FAMILY_TRIGGER), 1, 1, 6 },
        { Entry(6, color: 1, byColor: true, family: TileTypeAsset.FAMILY_BASIC), 1, 1, 5 },
        { Entry(6, color: 1, byColor: true, family: TileTypeAsset.FAMILY_BASIC), 2, 1, 6 },
    };

    [Theory]
    [MemberData(nameof(CollectCases))]
    public void A_collect_goal_counts_by_type_colour_or_family_adding_the_tiles_value(DestroyTilesPair entry, int color, int value, int remaining)
    {
        Build(color + " 5");
        var goal = Goal<WinCollectTiles>();
        goal.destroyTiles = new[] { entry };
        goal.InitComponent();
        var tile = T(0, 0);
        tile.TileValue = value;
        goal.TileDestroyed(tile);
        Assert.Equal(remaining, entry.number - entry.current);
        // A hit sends one line whose change is -1 even when the tile's value is 2 or 3; a miss
        // sends none.
        Assert.Equal(remaining != entry.number ? new[] { remaining + " -1" } : Array.Empty<string>(), hud);
    }

    [Fact]
    public void One_tile_counts_for_every_entry_it_fits_and_counting_stops_when_all_are_done()
    {
        Build("1 3", "3 2");
        var goal = Goal<WinCollectTiles>();
        var red = Entry(2, color: 1, byColor: true);
        var blue = Entry(1, color: 3, byColor: true);
        var basic = Entry(10, family: TileTypeAsset.FAMILY_BASIC);
        goal.destroyTiles = new[] { red, blue, basic };
        goal.InitComponent();
        // A value of 3 takes red from 2 to -1 remaining and basic from 10 to 7. Blue does not fit,
        // so only two lines appear.
        T(0, 0).TileValue = 3;
        goal.TileDestroyed(T(0, 0));
        // The remaining amount may go below 0 before the entry is put back to its target.
        Assert.Equal(new[] { "-1 -1", "7 -1" }, hud);
        Assert.Equal(2, red.current);
        Assert.False(goal.Check());
        goal.TileDestroyed(T(0, 1));
        Assert.Equal(1, blue.current);
        // Basic is still short of its target here; filling it by hand leaves every entry done.
        basic.current = 10;
        goal.TileDestroyed(T(1, 1)); // counts nothing but checks; all done, the goal stops listening
        Assert.True(goal.Check());
        hud.Clear();
        // This tile is a 3 of the basic family and fits two entries, so a goal that was still
        // listening would write to hud.
        T(1, 0).Destroy(false, false, false, false);
        host.Step(2);
        Assert.Empty(hud);
    }

    [Fact]
    public void A_collect_goal_set_up_again_after_it_was_done_listens_again_and_once()
    {
        Build("1 1 1");
        var goal = Goal<WinCollectTiles>();
        var first = Entry(1, color: 1, byColor: true);
        goal.destroyTiles = new[] { first };
        goal.InitComponent();
        T(0, 0).Destroy(false, false, false, false);
        host.Step(2);
        Assert.Equal(1, first.current);

        // The goal has met its first entry by now and no longer listens, so InitComponent has to
        // subscribe it again.
        var second = Entry(3, color: 1, byColor: true);
        goal.destroyTiles = new[] { second };
        goal.InitComponent();
        // If a repeated call added a second subscription, the one tile below would count as 2.
        goal.InitComponent();
        T(0, 1).Destroy(false, false, false, false);
        host.Step(2);
        Assert.Equal(1, second.current);
    }

    [Fact]
    public void Destroyed_tiles_are_counted_in_the_destroy_turn_and_the_container_reports_the_win_once()
    {
        Build("2 2 1", "3 1 3");
        var container = new SceneObject("Goals", demo.board.Transform).Add<QuorMultipleWinCondition>();
        var goal = Goal<WinCollectTiles>(container);
        goal.destroyTiles = new[] { Entry(2, color: 2, byColor: true) };
        var reports = 0;
        container.OnWinChecked += () => reports++;
        // The goal gets no InitComponent call of its own; being in the container's list, it is set
        // up from here.
        container.InitComponent();
        T(0, 0).Destroy(false, false, false, false);
        T(0, 1).Destroy(false, false, false, false);
        host.Step();
        Assert.True(goal.isConditionAchieved);
        Assert.Equal(0, reports); // the goal only records; the container reports from its per-frame check
        // Several more frames are run so that a report repeated on each frame would show as more
        // than 1.
        host.Step(5);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void A_destroy_goal_recounts_the_board_and_a_board_without_its_tiles_meets_it_at_once()
    {
        Build("1 2", "3 4");
        var none = Goal<WinDestroyTiles>();
        // The board holds no bombs, so the count taken at InitComponent is 0 and the goal is met
        // without any tile being destroyed.
        none.destroyTiles = new[] { Entry(0, type: TileTypeAsset.BOMB) };
        none.dontRaiseWin = true;
        none.InitComponent();
        Assert.True(none.isConditionAchieved);

        var all = Goal<WinDestroyTiles>();
        all.destroyTiles = new[] { Entry(0, type: TileTypeAsset.NORMAL) };
        all.dontRaiseWin = true;
        all.InitComponent();
        // The entry was created with 0; InitComponent has replaced it with the four plain tiles
        // found on the board.
        Assert.Equal(4, all.destroyTiles[0].number);
        Assert.False(all.isConditionAchieved);
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 2; c++) T(r, c).Destroy(false, false, false, false);
        host.Step(3);
        Assert.Equal(0, all.tilesOnBoardCount[0]);
        Assert.True(all.isConditionAchieved);
        Assert.Equal(1f, all.CalculateObjectiveProgress());
        Assert.Equal("0 -1", hud[^1]);
    }

    [Fact]
    public void A_sequential_goal_counts_only_its_current_entry_and_waits_for_the_hud_after_each()
    {
        Build("1 1 1", "2 2 2");
        var goal = Goal<WinCollectTilesSequential>();
        var a = Entry(2, color: 1, byColor: true);
        var b = Entry(2, color: 2, byColor: true);
        goal.destroyTiles = new[] { a, b };
        goal.dontRaiseWin = true;
        goal.InitComponent();
        goal.TileDestroyed(T(1, 0)); // B while A is unfinished
        Assert.Equal(0, b.current);
        goal.TileDestroyed(T(0, 0));
        // With one tile left to collect, a value of 2 brings A to -1. Unlike the plain collect
        // goal, this one reports the tile's value as the change, hence "-1 -2".
        T(0, 1).TileValue = 2;
        goal.TileDestroyed(T(0, 1)); // finishes A: the goal waits
        Assert.Equal(new[] { "1 -1", "-1 -2" }, hud);
        Assert.True(goal.isWaiting);
        Assert.Equal(1, goal.numberOfSequencesCompleted);
        goal.TileDestroyed(T(1, 1)); // before the HUD moved on: ignored
        Assert.Equal(0, b.current);
        // The test clears the wait itself, in the place of the HUD; until then no tile counts.
        goal.isWaiting = false;
        // The same tile can be reported again because TileDestroyed only informs the goal and
        // leaves the tile in the grid. This tile and the next bring B to its 2.
        goal.TileDestroyed(T(1, 1));
        goal.TileDestroyed(T(1, 2));
        Assert.True(goal.isConditionAchieved);
    }

    [Fact]
    public void A_this_or_that_goal_is_met_when_either_option_passes_every_number()
    {
        Build("1 1 1", "2 2 2");
        var goal = Goal<WinDestroyThisOrThat>();
        var red = Entry(2, color: 1, byColor: true);
        var blue = Entry(1, color: 2, byColor: true);
        var plain = Entry(3, type: TileTypeAsset.NORMAL);
        // Every tile on the board is plain, so each one also raises the plain entry of option A,
        // even a tile of colour 2 that belongs to option B.
        goal.destroyTilesOptionA = new[] { red, plain };
        goal.destroyTilesOptionB = new[] { blue };
        var wholeOptions = new List<string>();
        // The option events are static, so the handlers are kept as named functions that the
        // finally block can remove even when an assertion fails.
        void A(DestroyTilesPair[] _) => wholeOptions.Add("A");
        void B(DestroyTilesPair[] _) => wholeOptions.Add("B");
        WinDestroyThisOrThat.OnThisOrThatDestroyedOptionA += A;
        WinDestroyThisOrThat.OnThisOrThatDestroyedOptionB += B;
        try
        {
            goal.dontRaiseWin = true;
            goal.InitComponent();
            goal.UpdateTileDestroyPairsThisOrThat(T(0, 0));
            goal.UpdateTileDestroyPairsThisOrThat(T(0, 1));
            goal.UpdateTileDestroyPairsThisOrThat(T(1, 0)); // blue at exactly its number: option B not done yet
            Assert.Equal((2, 3, 1), (red.current, plain.current, blue.current));
            // The third tile raised plain in option A as well as blue in option B, yet only B is
            // announced for it.
            Assert.Equal(new[] { "A", "A", "B" }, wholeOptions);
            Assert.False(goal.isConditionAchieved);
            // Progress is full once the number is reached, while the goal is met only when the
            // number is exceeded: blue at 1 of 1 gives the first but not the second.
            Assert.Equal(1f, goal.CalculateObjectiveProgress());
            goal.UpdateTileDestroyPairsThisOrThat(T(1, 1)); // one past the number
            Assert.True(goal.isConditionAchieved);
            // Red stands at 2 of 2, which is not past its number, so option B alone has met the
            // goal.
            Assert.False(Done(red) && Done(plain));
        }
        finally
        {
            WinDestroyThisOrThat.OnThisOrThatDestroyedOptionA -= A;
            WinDestroyThisOrThat.OnThisOrThatDestroyedOptionB -= B;
        }

        static bool Done(DestroyTilesPair e) => e.current > e.number;
    }

    /// <summary>
    /// Reaching a tier exactly is enough, so 30000 earns all three stars when the tiers are equal.
    /// In the third row star 1 already belongs to the starting score of 20000, and 45000 adds only
    /// star 2.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> StarCases => new()
    {
        // tiers, score before, score after, stars announced
        { 20000, 40000, 10000, 70000, new[] { 1, 2, 3 } },
        { 30000, 30000, 0, 30000, new[] { 1, 2, 3 } },
        { 20000, 40000, 20000, 45000, new[] { 2 } },
        { 20000, 40000, 0, 19999, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void The_container_announces_each_star_tier_passed_lowest_first(int tierA, int tierB, int before, int after, int[] expected)
    {
        Build("1 2");
        SilenceDemoGoals();
        var container = new SceneObject("Goals", demo.board.Transform).Add<MultipleWinConditions>();
        container.tier1 = tierA;
        container.tier2 = tierB;
        // The third tier is not in the rows: it is 60000 when the first two differ and equal to
        // them otherwise.
        container.tier3 = Math.Max(tierB, 60000);
        if (tierA == tierB) container.tier3 = tierA;
        container.InitComponent();
        Score.Score = before;
        // Setting the starting score can announce stars too; they are dropped so that only the
        // second change is judged.
        stars.Clear();
        Score.Score = after;
        Assert.Equal(expected, stars);
        Assert.Equal(Math.Max(before, after), container.BestScore);
    }

    [Theory]
    [InlineData(DifficultEnum.Normal, 10000)]
    [InlineData(DifficultEnum.Expert, 20000)]
    [InlineData(DifficultEnum.Master, 30000)]
    [InlineData(DifficultEnum.Min, 0)]
    public void The_score_goals_target_is_the_tier_of_the_difficulty(DifficultEnum difficulty, int target)
    {
        Build("1 2");
        // Set before InitComponent, which picks the target from the difficulty.
        BlackBoard.Instance!.Difficulty = difficulty;
        var goal = Goal<QuorWinScore>();
        (goal.targetScore1Stars, goal.targetScore2Stars, goal.targetScore3Stars) = (10000, 20000, 30000);
        goal.dontRaiseWin = true;
        goal.InitComponent();
        Assert.Equal(target, goal.targetScore);
        Assert.Equal(target == 0, goal.Check());
        // One point short must not be enough, as 9999 for Normal. Math.Max keeps the Min row,
        // whose target is 0, from asking for -1.
        Score.Score = Math.Max(0, target - 1);
        Assert.Equal(target == 0, goal.isConditionAchieved);
        // Equals the highest target in the rows, so the goal is met at every difficulty.
        Score.Score = 30000;
        Assert.True(goal.isConditionAchieved);
    }

    [Fact]
    public void The_score_goal_records_the_moves_left_when_its_first_tier_is_reached()
    {
        Build("1 2");
        // Without this the demo board's container could add its own stars to the list compared
        // below.
        SilenceDemoGoals();
        var moves = demo.board.SceneObject.Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        moves.RemainingMoves = 7;
        var goal = Goal<QuorWinScore>();
        goal.InitComponent();
        Score.Score = 15000;
        // -1 stands for nothing recorded yet: 15000 has not reached the first tier.
        Assert.Equal(-1, goal.CachedRemainingPlayAmount);
        Score.Score = 45000;
        Assert.Equal(new[] { 1, 2 }, stars);
        Assert.Equal(7, goal.CachedRemainingPlayAmount);
        // Fewer moves and a higher score afterwards must not replace the 7 recorded earlier.
        moves.RemainingMoves = 3;
        Score.Score = 70000;
        Assert.Equal(7, goal.CachedRemainingPlayAmount);
    }

    [Fact]
    public void Containers_report_empty_goal_lists_at_once_and_only_the_base_one_waits_for_its_lock()
    {
        Build("1 2");
        var basic = new SceneObject("Base", demo.board.Transform).Add<MultipleWinConditions>();
        var game = new SceneObject("Game", demo.board.Transform).Add<QuorMultipleWinCondition>();
        int baseReports = 0, gameReports = 0;
        basic.OnWinChecked += () => baseReports++;
        game.OnWinChecked += () => gameReports++;
        basic.Lock(this);
        game.Lock(this);
        basic.InitComponent();
        game.InitComponent();
        host.Step(3);
        // Neither container lists a goal, so only the lock can hold the report back, and the game
        // container reports in spite of it.
        Assert.Equal((0, 1), (baseReports, gameReports));
        basic.Unlock(this);
        // This call has no matching Lock; the count must stay at 0 and not drop to -1, or later
        // locks would be miscounted.
        basic.Unlock(this);
        Assert.Equal(0, basic.isLocked);
        host.Step(3);
        Assert.Equal((1, 1), (baseReports, gameReports));
    }

    [Fact]
    public void The_loader_creates_the_goals_of_the_difficulty_from_the_objectives_in_order()
    {
        Build("1 2");
        var container = new SceneObject("Goals", demo.board.Transform).Add<QuorMultipleWinCondition>();
        // Keeps the order of insertion, which the created goals are compared against below.
        var objectives = new OrderedDictionary<string, AbstractWinConditionSerializer>(StringComparer.Ordinal);
        const string NS = "Core.Json.Levels.WinConditionsSerializer.";
        // Allows JSON to be written with single quotes, and wraps it under a key because
        // ParseObject takes an object; the value alone is returned.
        static object? V(string json) => JsonTree.ParseObject(("{'v':" + json + "}").Replace('\'', '"'))!["v"];
        const string entry = "{'current':0,'number':12,'isByColor':true,'tileType':0,'tileColor':3,'specificTileThumbnail':null}";
        objectives[NS + "WinCollectSerializer"] = LevelDataController.GetWinCondition(NS + "WinCollectSerializer", V("{'destroyTiles':[" + entry + "]}"));
        objectives[NS + "WinScoreSerializer"] = LevelDataController.GetWinCondition(NS + "WinScoreSerializer", V("{'scoreTier':30000}"));
        var loader = demo.manager.SceneObject.Add<QuorLevelLoader>();
        loader.LoadWinConditions(container, objectives);

        Assert.Collection(container.GetWinConditions(),
            g => Assert.Equal(12, Assert.IsType<WinCollectTiles>(g).destroyTiles[0].number),
            g => Assert.Equal(30000, Assert.IsType<QuorWinScore>(g).targetScore2Stars));
        // The objectives hold a single score tier, and the loader gives it to all three tiers of
        // the container.
        Assert.Equal((30000, 30000, 30000), (container.tier1, container.tier2, container.tier3));
        Assert.All(container.winConditionsList, g => Assert.Same(container.Transform, g.Transform.Parent));
    }

    [Fact]
    public void Goals_asked_on_every_turn_answer_without_allocating_and_a_copy_answers_for_itself()
    {
        Build("1 2");
        var container = new SceneObject("Goals", demo.board.Transform).Add<MultipleWinConditions>();
        var collect = Goal<WinCollectTiles>(container);
        collect.destroyTiles = new[] { Entry(4) };
        var sequence = Goal<WinCollectTilesSequential>(container);
        // These first calls stay outside the measurement, since they may build the arrays that
        // later calls hand back.
        _ = container.GetWinConditions();
        _ = container.GetCondition();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var goals = container.GetWinConditions();
        var conditions = container.GetCondition();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new AbstractWinCondition[] { collect, sequence }, goals);
        // The container passes on the goal's own entry array, not a copy, so changes to its
        // entries are seen on both sides.
        Assert.Same(collect.destroyTiles, conditions[0]);

        // A copy that took over a remembered answer from its source would name collect here
        // instead of itself.
        var copy = host.World.Instantiate(collect.SceneObject).Get<WinCollectTiles>()!;
        Assert.Same(copy, Assert.Single(copy.GetWinConditions()));
        Assert.Same(collect, Assert.Single(collect.GetWinConditions()));
    }
}
