/*
 * Checks which tiles the find steps pick and how the collect step counts removed tiles, finishes
 * and locks the lose condition. For the find tests a character loops between its find step and a
 * held probe; finishing the probe starts another search, and the published cell is read after it.
 * Picks vary between searches, so these tests repeat them and compare the results with a set of
 * allowed cells worked out from the board. The collect tests need no real matches, since they hand
 * tiles straight to the destroy checker. Each test builds its board first, because colours and
 * cells are read from it.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The find steps' search chain and reservation, and the collect step's counting and finishing.</summary>
public sealed class FindCollectTests : ScriptedStepFixture
{
    /// <summary>
    /// Enough repeats for a wrong pick, or a pick that never varies, to show up.
    /// </summary>
    private const int RUNS = 40;
    private const string NONE = "none";

    /// <summary>
    /// Each colour occurs once in every row and column, so a single swap can bring at most two of a
    /// colour into one line.
    /// </summary>
    private static readonly string[] NoMoves = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    public FindCollectTests() => ProbeAction.Register();

    private int ColorAt(int row, int col) => T(row, col).tileColor;

    /// <summary>The level's collect goal wants tiles of that colour.</summary>
    private void GoalOf(int color)
    {
        // The collect goal is added to the win conditions already there, so the cast requires the
        // built scene to hold a MultipleWinConditions.
        var goals = (MultipleWinConditions)demo.renderer.winConditions!;
        var collect = new SceneObject("Collect", demo.board.Transform).Add<WinCollectTiles>();
        collect.destroyTiles = new[] { new DestroyTilesPair(0, true, color, 10, 0, null) };
        goals.winConditionsList.Add(collect);
    }

    /// <summary>
    /// The extra text must be empty or start with a comma, and step lets the multi-find reuse the
    /// same fields.
    /// </summary>
    private string Find(string info, string extra = "", string step = "FindTileAction") =>
        Stored(step, "\"actionName\":\"Find\",\"tileInfo\":" + info + extra);

    /// <summary>A character whose find step is held after each run until the test lets it search again.</summary>
    private Character Finder(string name, string find) => Make(name, find, Probe("Pause", true));

    /// <summary>Lets every held finder search once more; all of them search in the same frame.</summary>
    private void SearchAgain(params Character[] finders)
    {
        // Finishing the probe wraps the character's list round to its find step. A finder that is
        // not at its probe is left alone.
        foreach (var f in finders)
            if (f.Actions!.CurrentAction is ProbeAction pause) pause.RaiseOnFinishAction();
        // One shared frame for all finders is what makes them compete for the same tiles.
        host.Step();
    }

    /// <summary>
    /// Writes the row first, as CellsWhere does, so the texts can be compared: X = 3, Y = 1 becomes
    /// "1,3". The default vector means that no cell was found.
    /// </summary>
    private static string Cell(Vector2 p) => p == AbstractAction.defaultVector ? NONE : (int)p.Y + "," + (int)p.X;

    /// <summary>The cells published by a finder's runs.</summary>
    private List<string> Picks(Character finder, string key = "boardPiece")
    {
        // Loading the level and two frames complete the first search, so each pass reads a pick
        // before asking for the next one.
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        var picks = new List<string>();
        for (var i = 0; i < RUNS; i++)
        {
            picks.Add(Cell(Published(finder, key)));
            SearchAgain(finder);
        }
        return picks;
    }

    private List<string> CellsWhere(Func<int, int, bool> keep)
    {
        var cells = new List<string>();
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (keep(r, c)) cells.Add(r + "," + c);
        return cells;
    }

    /// <summary>
    /// Zones are given as first row, first column, last row, last column; column 8 lies past the
    /// four columns, so a zone covers whole rows. A given zone replaces the default exclusion of
    /// the top row, which is why row 0 is allowed again in the fourth case.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string> Fallbacks() => new()
    {
        // case, described colour on the board, goal colour on the board, zones, allowed: "colour" (of the description), "goal" or "normal"
        { "the described tiles", true, false, "", "colour" },
        { "nothing described: the goal's tiles", false, true, "", "goal" },
        { "nothing described, no goal tile: normal tiles", false, false, "", "normal" },
        { "a zone of rows 1 and 2 instead of the top row", true, false, Zone(1, 0, 2, 8), "colour, zone" },
        { "every row excluded: no cell", false, false, Zone(0, 0, 3, 8), "nothing" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void The_find_step_falls_back_from_its_description_to_the_goals_then_to_normal_tiles(string _, bool describedOnBoard, bool goalOnBoard, string zone, string allowed)
    {
        Build(NoMoves);
        // 99 and 98 are colours the board does not hold. They differ, so a missing description
        // cannot match the missing goal by accident.
        var described = describedOnBoard ? ColorAt(1, 0) : 99;
        GoalOf(goalOnBoard ? ColorAt(1, 3) : 98);
        var zones = zone.Length == 0 ? "" : ",\"excludeZones\":[" + zone + "]";
        // The preference for possible matches is off, so only the description, the goal and the
        // zones decide the pick.
        var character = Finder("Finder", Find(Tile(described), ",\"priorizePossibleMatches\":false" + zones));

        var picks = Picks(character);

        // Without stored zones row 0 is left out. The described colour then has three cells,
        // (1,0), (2,3) and (3,2); with rows 1 and 2 excluded it has two, (0,1) and (3,2).
        var expected = allowed switch
        {
            "colour" => CellsWhere((r, c) => r > 0 && ColorAt(r, c) == described),
            "goal" => CellsWhere((r, c) => r > 0 && ColorAt(r, c) == ColorAt(1, 3)),
            "normal" => CellsWhere((r, _) => r > 0),
            "colour, zone" => CellsWhere((r, c) => (r == 0 || r == 3) && ColorAt(r, c) == described),
            _ => new List<string> { NONE },
        };
        Assert.True(picks.All(expected.Contains), string.Join(" ", picks) + " / " + string.Join(" ", expected));
        // Where several cells are allowed, the picks must also vary. The case with no cell has the
        // single entry "none" and skips this.
        if (expected.Count > 1) Assert.True(picks.Distinct().Count() > 1, "always " + picks[0]);
    }

    [Fact]
    public void The_multi_find_looks_for_each_description_and_keeps_what_fits_its_second_list()
    {
        Build(NoMoves);
        int a = ColorAt(1, 0), b = ColorAt(1, 3);
        var both = Finder("Both", Find(Tile(0), ",\"priorizePossibleMatches\":false,\"tilesInfo\":[" + Tile(a) + "," + Tile(b) + "]", "FindMultiTilesAction"));
        // Despite its name, excludeTilesInfo keeps the tiles that fit it, so only colour b is left
        // of the two. The result is published under the key "b" instead of boardPiece.
        var onlyB = Finder("OnlyB", Find(Tile(0), ",\"priorizePossibleMatches\":false,\"keyForManageData\":\"b\",\"tilesInfo\":[" + Tile(a) + "," + Tile(b) + "],\"excludeTilesInfo\":[" + Tile(b) + "]", "FindMultiTilesAction"));
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        var seenBoth = new HashSet<int>();
        for (var i = 0; i < RUNS; i++)
        {
            SearchAgain(both, onlyB);
            var p = Published(both, "boardPiece");
            seenBoth.Add(ColorAt((int)p.Y, (int)p.X));
            var q = Published(onlyB, "b");
            Assert.Equal(b, ColorAt((int)q.Y, (int)q.X));
        }
        // Both colours must turn up over the runs, so a search that only used the first
        // description would fail here.
        Assert.Equal(new HashSet<int> { a, b }, seenBoth);
    }

    [Fact]
    public void Two_characters_searching_in_one_frame_take_different_tiles_and_the_next_frame_frees_them()
    {
        Build(NoMoves);
        // Three tiles of this colour lie below the top row and each round takes two. Reservations
        // that outlived their frame would leave too few for the second round.
        var color = ColorAt(1, 0);
        var first = Finder("First", Find(Tile(color), ",\"priorizePossibleMatches\":false"));
        var second = Finder("Second", Find(Tile(color), ",\"priorizePossibleMatches\":false"));
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        for (var i = 0; i < RUNS; i++)
        {
            SearchAgain(first, second);
            Assert.NotEqual(Published(first, "boardPiece"), Published(second, "boardPiece"));
        }
        // Collects the tiles still flagged cantBeTarget after the last search; there must be none.
        Assert.DoesNotContain(CellsWhere((r, c) => T(r, c).cantBeTarget), _ => true);
    }

    [Fact]
    public void With_possible_moves_on_the_board_the_pick_is_a_tile_a_move_would_match()
    {
        // Swapping the last tile of the second row with the 1 below it lines up three 1s, while
        // the 1 in the bottom left corner belongs to no such move.
        Build("3 2 4 2", "2 1 1 3", "4 3 4 1", "1 4 2 3");
        var color = ColorAt(1, 1);
        var moves = new List<PossibleMatch>();
        demo.manager.matchesController!.FindPossibleMatches(moves, true);
        // A possible match may carry no tile list, which counts as empty.
        var matchable = moves.SelectMany(m => m.matcheableTiles ?? new List<AbstractTile>()).ToHashSet();
        var expected = CellsWhere((r, c) => r > 0 && ColorAt(r, c) == color && matchable.Contains(T(r, c)));
        // Guards the test itself: if all or none of the colour's tiles were matchable, the picks
        // would prove nothing.
        Assert.True(expected.Count > 0 && expected.Count < CellsWhere((r, c) => r > 0 && ColorAt(r, c) == color).Count, "the board must hold matchable and other tiles of the colour");

        var picks = Picks(Finder("Finder", Find(Tile(color))));

        Assert.All(picks, p => Assert.Contains(p, expected));
    }

    /// <summary>
    /// Reaching the number subtracts it and keeps the rest: 4 + 3 = 7 against 5 leaves 2 and
    /// reports one goal. Five single tiles against 2 report two goals and leave 1. With number 0
    /// every removal reports a goal, even that of another colour, so three removals give 3 while
    /// current only rises to 2.
    /// </summary>
    public static TheoryData<int, int, int[], bool, int, int> Counts() => new()
    {
        // number, current, values of the goal tiles removed, a tile of another colour removed too, expected current, goals reached
        { 5, 4, new[] { 1, 1, 1 }, false, 2, 1 },
        { 5, 0, new[] { 3 }, false, 3, 0 },
        { 5, 4, new[] { 3 }, false, 2, 1 },
        { 2, 0, new[] { 1, 1, 1, 1, 1 }, false, 1, 2 },
        { 0, 0, new[] { 1, 1 }, true, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_counter_adds_tile_values_and_carries_the_excess(int number, int current, int[] values, bool other, int expectedCurrent, int reached)
    {
        Build(NoMoves);
        var goal = new DestroyTilesPair(0, true, ColorAt(1, 0), number, current, null);
        var checker = new CheckDestroyTiles();
        var counted = 0;
        var full = 0;
        checker.OnTileDestroyed = (_, _) => counted++;
        checker.OnFullDestroyed = (_, _) => full++;
        checker.Init(goal);
        // The same tile is handed in again with a new value each time, because the checker reads
        // TileValue at the call.
        var tile = T(1, 0);
        foreach (var v in values)
        {
            tile.TileValue = v;
            checker.HandleOnAnyTileDestroyed(tile);
        }
        if (other) checker.HandleOnAnyTileDestroyed(T(1, 1));
        checker.Destroy();
        Assert.Equal(expectedCurrent, goal.current);
        Assert.Equal(reached, full);
        // Only tiles of the goal's colour raise OnTileDestroyed, so the extra tile is missing from
        // this count.
        Assert.Equal(values.Length, counted);
    }

    private string Collect(int color, int number, string extra = "") =>
        Stored("CollectTileAction", "\"actionName\":\"Gather\",\"isByColor\":true,\"tileColor\":" + color + ",\"number\":" + number + extra);

    internal static string Probe(string name, bool manual) => ActionListTests.Step(name, manual ? ",\"manual\":true" : "");

    /// <summary>
    /// The lose condition has to be on the renderer before the steps run, as the tests read the
    /// collect step's lock from its isLocked count.
    /// </summary>
    private LoseMoves AddLoseCondition()
    {
        var moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        return moves;
    }

    [Fact]
    public void A_goal_reached_while_another_step_runs_finishes_the_collect_step_at_its_next_entry()
    {
        Build(NoMoves);
        ProbeAction.Log.Clear();
        var lose = AddLoseCondition();
        // The delay and the key are stored on purpose: the step must drop both, as the asserts
        // below show, or it would enter late or not at all.
        var character = Make("Collector", Probe("Hold", true), Collect(ColorAt(1, 0), 2, ",\"enterAfterDelay\":2.0,\"executeOnKey\":\"never\""));
        var collect = StepOf<CollectTileAction>(character);
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        Assert.Equal(0f, collect.data.enterAfterDelay);
        Assert.Equal("", collect.data.executeOnKey);
        // The checker counts although Hold is the current step, and the second tile reaches the
        // number 2.
        collect.destroyChecker.HandleOnAnyTileDestroyed(T(1, 0));
        collect.destroyChecker.HandleOnAnyTileDestroyed(T(1, 0));
        var hold = character.Actions!.CurrentAction!;
        Assert.IsType<ProbeAction>(hold);
        hold.RaiseOnFinishAction();
        host.Step(3);
        // The second Hold shows that the collect step was entered, finished at once and let the
        // list wrap round.
        Assert.Equal(new[] { "Hold", "Hold" }, ProbeAction.Log);
        // Between its exit and its next entry the collect step holds the lose check.
        Assert.Equal(1, lose.isLocked);
        // Two collected against a number of 2 leaves no excess to carry over.
        Assert.Equal(0, collect.Goal.current);
    }

    [Fact]
    public void A_collect_step_removed_after_its_run_gives_back_the_lose_lock()
    {
        Build(NoMoves);
        ProbeAction.Log.Clear();
        var lose = AddLoseCondition();
        // destroyAfterExecute takes the step out of the list after its run, so there is no next
        // entry at which it could release the lock.
        var character = Make("Collector", Collect(ColorAt(1, 0), 1, ",\"destroyAfterExecute\":true"), Probe("After", true));
        var collect = StepOf<CollectTileAction>(character);
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        collect.destroyChecker.HandleOnAnyTileDestroyed(T(1, 0));
        host.Step(3);
        Assert.Equal(new[] { "After" }, ProbeAction.Log);
        // Only the After probe is left, and the lock must be back at 0 or the lose check would
        // stay held.
        Assert.Single(character.Actions!.actions);
        Assert.Equal(0, lose.isLocked);
    }

    [Fact]
    public void Setting_the_collector_value_with_no_total_keeps_the_goal_number()
    {
        Build(NoMoves);
        var character = Make("Collector", Collect(ColorAt(1, 0), 7));
        var collect = StepOf<CollectTileAction>(character);
        // A total of -1 changes only the current count, so 7 stays; a total of 3 replaces the
        // number as well.
        collect.SetCollectorValue(2, -1);
        Assert.Equal((2, 7), (collect.Goal.current, collect.Goal.number));
        collect.SetCollectorValue(1, 3);
        Assert.Equal((1, 3), (collect.Goal.current, collect.Goal.number));
    }

    [Fact]
    public void A_record_without_exclude_zones_is_written_with_the_top_row_and_an_empty_array_reads_as_no_zone()
    {
        var record = new FindTileAction.FindTileActionData();
        // Reading an empty array gives no zones, but writing that record puts in the top row (row
        // 0, columns 0 to 8), so an empty list does not survive being written and read again.
        record.Deserialize(new OrderedDictionary<string, object?> { ["tileInfo"] = new OrderedDictionary<string, object?>(), ["excludeZones"] = new List<object?>() });
        Assert.Empty(record.excludeZones);
        var written = record.Serialize();
        var zone = Assert.Single(RecordValues.Objects(written["excludeZones"])!);
        Assert.Equal(new object?[] { 0, 0, 0, 8 }, new[] { zone["rangeOriginRow"], zone["rangeOriginCol"], zone["rangeEndRow"], zone["rangeEndCol"] });
        var read = new FindTileAction.FindTileActionData();
        // Only the first row is given. The missing bounds become -1 rather than 0, which would
        // name a real row or column, and the other fields keep their defaults.
        read.Deserialize(new OrderedDictionary<string, object?> { ["tileInfo"] = new OrderedDictionary<string, object?>(), ["excludeZones"] = new List<object?> { new OrderedDictionary<string, object?> { ["rangeOriginRow"] = 2 } } });
        Assert.Equal((2, -1, -1, -1), (read.excludeZones[0].rangeOriginRow, read.excludeZones[0].rangeOriginCol, read.excludeZones[0].rangeEndRow, read.excludeZones[0].rangeEndCol));
        Assert.Equal(1, read.number);
        Assert.True(read.priorizePossibleMatches);
    }
}
