/*
 * Tests which tiles a spawner makes, from which rule and when. Boards are written as text, where S
 * marks a spawner cell and a dot an empty one. Build leaves the game unstarted, so rules can be
 * set before the first spawn and two state changes then start it; Play gives a board whose game
 * runs. Tiles come either from stepping frames, in which the empty cell asks by itself, or from
 * calling the spawn methods directly. A few tests read rules and their entries without a spawner.
 */
namespace Quor.Game.Tests.Board.Gravity;

public class SpawnerTests : PlayFixture
{
    /// <summary>
    /// Makes a rule for one fixed colour. The enum counts from zero and the boards from one, so
    /// colour 3 is passed as 2 and reads back as 3. The owner is the list the rule removes itself
    /// from when its executions run out; the caller still has to add it there.
    /// </summary>
    private static TileSpawnRule Fixed(int color, List<TileSpawnRule>? owner = null)
    {
        var rule = new TileSpawnRule(owner);
        rule.ruleEntries.Add(new RuleEntry(0, ColorSelectionMethod.ColorBased, (GenericColorType)(color - 1), false));
        return rule;
    }

    private TileSpawnerBehavior SpawnerAt(int row, int col) => P(row, col).Get<TileSpawnerBehavior>()!;

    /// <summary>
    /// Six empty cells need six tiles: the first-time rules give 3 and 4 and are used up, then the
    /// normal rules alternate as 1, 2, 1, 2. After four normal spawns the index has wrapped round
    /// to 0.
    /// </summary>
    [Fact]
    public void First_time_rules_go_first_in_order_then_the_normal_rules_in_turn()
    {
        Build(".S", ".", ".", ".", ".", ".");
        var spawner = SpawnerAt(0, 0);
        spawner.firstTimeSpawnRules = new List<TileSpawnRule> { Fixed(3), Fixed(4) };
        spawner.tileSpawnRules = new List<TileSpawnRule> { Fixed(1), Fixed(2) };
        spawner.Restart();
        var spawned = new List<int>();
        TileSpawnerBehavior.OnSpawnedTile += t => spawned.Add(t.tileColor);
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        Settle();
        Assert.Equal(new[] { 3, 4, 1, 2, 1, 2 }, spawned);
        Assert.Equal(Rows("2", "1", "2", "1", "4", "3"), demo.Picture()); // the first tile spawned fell furthest
        Assert.Empty(spawner.firstTimeSpawnRules);
        Assert.Equal(0, spawner.currentSpawnRuleIdx);
    }

    /// <summary>
    /// A refused request must leave the rules and counters as they were, or the frames spent
    /// waiting would use up the first-time rule and the game's first tile would not have colour 3.
    /// </summary>
    [Fact]
    public void Before_the_game_starts_requests_make_no_tile_and_use_up_no_rule()
    {
        Build(".S", "1");
        var spawner = SpawnerAt(0, 0);
        var first = Fixed(3);
        spawner.firstTimeSpawnRules = new List<TileSpawnRule> { first };
        spawner.tileSpawnRules = new List<TileSpawnRule> { Fixed(1), Fixed(2) };
        spawner.Restart();
        host.Step(2); // the empty cell asks every frame; the game has not started
        Assert.Null(P(0, 0).Tile);
        Assert.False(spawner.SpawnByNormalSpawnerRule());
        Assert.Same(first, Assert.Single(spawner.firstTimeSpawnRules));
        Assert.Equal(0, spawner.currentSpawnRuleIdx);
        Assert.Equal(0, spawner.localNormalTilesCountBeforeSpawn);

        var spawned = new List<int>();
        TileSpawnerBehavior.OnSpawnedTile += t => spawned.Add(t.tileColor);
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        Settle();
        Assert.Equal(3, spawned[0]); // the first-time rule is still the first one used
        Assert.Empty(spawner.firstTimeSpawnRules);
    }

    /// <summary>
    /// Rules as text: colours separated by spaces, "x1" on a rule with one execution left. All rules of a list are
    /// owned by it, as the level loader makes them; equal colours make rules equal in value but not the same rule.
    /// </summary>
    [Theory]
    [InlineData("3x1 3 4", "1", "3 3 4 1 1")] // the head first-time rule ends itself; the next one is not dropped
    [InlineData("3 3x1 4", "1", "3 3 4 1 1")]
    [InlineData("", "2x1 2 5", "2 2 5 2 5")] // the normal rule that moves into the ended one's place is not skipped
    [InlineData("", "2 2x1 5", "2 2 5 2 5")]
    [InlineData("", "2 5 2x1", "2 5 2 2 5")]
    [InlineData("", "2x1 2x1 5", "2 2 5 5 5")]
    public void A_rule_that_runs_out_leaves_its_list_once_and_the_others_are_used_in_order(string firstTime, string normal, string expected)
    {
        // The index must stay put when the rule under it removes itself: with 2x1 2 5 the first
        // spawn takes out rule 0, the second 2 slides into its place and is used next. When the
        // ended rule was the last, as in 2 5 2x1, the index goes back to 0.
        Build(".S", ".");
        var spawner = SpawnerAt(0, 0);
        var (firstRules, _) = Rules(firstTime);
        var (normalRules, normalSurvivors) = Rules(normal);
        spawner.firstTimeSpawnRules = firstRules;
        spawner.tileSpawnRules = normalRules;
        spawner.Restart();
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);
        var colours = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Assert.True(spawner.SpawnByNormalSpawnerRule());
            colours.Add(spawner.lastSpawnedTile!.tileColor);
        }
        Assert.Equal(expected, string.Join(" ", colours));
        Assert.Empty(spawner.firstTimeSpawnRules);
        Assert.Equal(normalSurvivors.Count, spawner.tileSpawnRules.Count);
        // Compared by reference, because removing the wrong one of two equal rules would leave the
        // same colours behind.
        for (var i = 0; i < normalSurvivors.Count; i++) Assert.Same(normalSurvivors[i], spawner.tileSpawnRules[i]);
    }

    /// <summary>
    /// Each rule gets the list as its owner while the list is still being filled, so a counted rule
    /// can later remove itself. The survivors are the rules without a count, in order.
    /// </summary>
    private static (List<TileSpawnRule> list, List<TileSpawnRule> survivors) Rules(string text)
    {
        var list = new List<TileSpawnRule>();
        var survivors = new List<TileSpawnRule>();
        // Empty text has to give empty lists; without the option it would give one empty item, on
        // which the slice below fails.
        foreach (var item in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var once = item.EndsWith("x1", StringComparison.Ordinal);
            var rule = Fixed(int.Parse(item[..1], System.Globalization.CultureInfo.InvariantCulture), list);
            if (once) rule.numberOfExecutions = 1;
            else survivors.Add(rule);
            list.Add(rule);
        }
        return (list, survivors);
    }

    /// <summary>
    /// Each reason alone has to hold the spawner back, while 20 frames give the empty cell many
    /// chances to ask. The last spawned tile is checked too, as it would show a tile that was made
    /// but never reached the cell.
    /// </summary>
    [Theory]
    [InlineData("blocked")]
    [InlineData("no falling")]
    [InlineData("reserved")]
    [InlineData("force stop")]
    [InlineData("reshuffle")]
    public void A_spawner_that_may_not_spawn_makes_no_tile(string reason)
    {
        Play(".S", "1");
        var cell = P(0, 0);
        switch (reason)
        {
            case "blocked": cell.IsBlocked = true; break;
            case "no falling": cell.AllowTileFalling = false; break;
            case "reserved": cell.ReservePiece(this, null); break;
            case "force stop": TileSpawnerBehavior.forceStopSpawn = true; break;
            case "reshuffle": demo.manager.boardShuffleController!.ShuffleRequired(); break;
        }
        host.Step(20);
        Assert.Null(cell.Tile);
        Assert.Null(SpawnerAt(0, 0).lastSpawnedTile);
    }

    /// <summary>
    /// An empty spawner cell asks for a tile every frame; while the tile it spawned last is still on its way each ask
    /// ends at the end of the frame without a new tile. The board has a possible move, so no reshuffle runs meanwhile.
    /// </summary>
    [Fact]
    public void An_empty_spawner_cell_asks_every_frame_without_allocating_and_spawns_once_its_last_tile_is_in()
    {
        Play(".S 3 4 3", "1 2 1 1", "2 3 4 2");
        var cell = P(0, 0);
        var spawner = SpawnerAt(0, 0);
        // Naming a resting tile as the last one spawned makes each ask end without a new tile,
        // until the field is cleared below.
        spawner.lastSpawnedTile = T(1, 0);
        host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(cell.Tile);
        Assert.False(spawner.isWaitingToSpawn);
        spawner.lastSpawnedTile = null;
        Settle();
        Assert.NotNull(cell.Tile);
    }

    [Fact]
    public void A_spawner_refills_behind_a_falling_tile_one_cell_behind_at_its_speed()
    {
        Play("1S", ".", ".", ".", ".");
        var first = T(0, 0);
        var spawner = SpawnerAt(0, 0);
        host.Step(); // the tile starts leaving the spawner cell; the new tile is made at the end of the frame
        var second = spawner.lastSpawnedTile!;
        Assert.NotNull(second);
        Assert.True(second.isBehindMaskSpawner);
        Assert.Equal(3f, second.Transform.LocalPosition.Z); // behind the mask
        host.Step(3);
        // Equal speeds keep the gap at one cell; a tile starting from rest would drop behind the
        // one ahead.
        Assert.Equal(first.gravity!.fallingSpeed, second.gravity!.fallingSpeed);
        Settle();
        Assert.Equal(0f, second.Transform.LocalPosition.Z); // shown in front of the mask once out of it
        Assert.Null(spawner.lastSpawnedTile);
        Assert.All(Enumerable.Range(0, 5), r => Assert.NotNull(P(r, 0).Tile));
    }

    [Fact]
    public void A_tile_destroyed_in_the_spawner_cell_is_refilled_once()
    {
        // The full column is settled before counting starts, so the destroyed tile leaves the only
        // gap, and a count of 2 would mean it was filled twice.
        Play("1S", "2", "3");
        Settle();
        var spawned = 0;
        TileSpawnerBehavior.OnSpawnedTile += _ => spawned++;
        T(0, 0).Destroy(false, false, false, false);
        Settle();
        Assert.Equal(1, spawned);
        Assert.NotNull(P(0, 0).Tile);
    }

    [Fact]
    public void After_a_won_level_every_spawner_makes_random_normal_tiles_only()
    {
        Play("1S", "2");
        var spawner = SpawnerAt(0, 0);
        spawner.firstTimeSpawnRules = new List<TileSpawnRule> { Fixed(3) };
        spawner.tileSpawnRules = new List<TileSpawnRule> { Fixed(1), Fixed(2) };
        // Set away from 0 so that the reset shows; with a single rule left, index 1 would lie past
        // the end of the list.
        spawner.currentSpawnRuleIdx = 1;
        Match3Logic.RaiseWinGame();
        Assert.Empty(spawner.firstTimeSpawnRules);
        var rule = Assert.Single(spawner.tileSpawnRules);
        var entry = Assert.Single(rule.ruleEntries);
        Assert.True(entry.randomColor);
        Assert.Equal(0, entry.RuleTileType);
        Assert.Equal(0, spawner.currentSpawnRuleIdx);
    }

    /// <summary>
    /// By index, the colour is the number in the enum's name, so GenericColor3 gives 3. By generic
    /// slot, that number picks a place in the table, whose third entry is 5 and first is 7.
    /// </summary>
    [Theory]
    [InlineData(ColorSelectionMethod.ColorBased, GenericColorType.GenericColor3, 3)]
    [InlineData(ColorSelectionMethod.Generic, GenericColorType.GenericColor3, 5)]
    [InlineData(ColorSelectionMethod.Generic, GenericColorType.GenericColor1, 7)]
    [InlineData(ColorSelectionMethod.ColorBased, GenericColorType.GenericColor7, 7)]
    public void Fixed_colours_read_an_index_or_a_generic_slot(ColorSelectionMethod selection, GenericColorType color, int expected)
    {
        RuleEntry.genericColors = new[] { 7, 6, 5, 4, 3, 2, 1 };
        Assert.Equal(expected, new RuleEntry(0, selection, color, false).RuleTileColor);
    }

    /// <summary>
    /// A random entry ignores its own colour and draws from as many of the first slots as the board
    /// has colours: with 3, these hold 7, 6 and 5. 200 draws make it all but certain that each
    /// turns up.
    /// </summary>
    [Fact]
    public void Random_colours_come_from_the_board_slots_and_equal_any_entry_of_the_type()
    {
        Build("1");
        demo.renderer.maximumNumBoardColors = 3;
        RuleEntry.genericColors = new[] { 7, 6, 5, 4, 3, 2, 1 };
        var random = new RuleEntry(0, ColorSelectionMethod.Generic, GenericColorType.GenericColor1, true);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(random.RuleTileColor);
        Assert.Equal(new[] { 5, 6, 7 }, seen.OrderBy(c => c));
        Assert.True(random.Equals(new RuleEntry(0, ColorSelectionMethod.ColorBased, GenericColorType.GenericColor2, false)));
        Assert.False(random.Equals(new RuleEntry(1)));

        // Neither entry is random here, so the colours count: 1 does not match 2 although the
        // types are equal.
        var rule = new TileSpawnRule();
        rule.ruleEntries.Add(new RuleEntry(0, ColorSelectionMethod.ColorBased, GenericColorType.GenericColor1, false));
        Assert.Null(rule.CompareRuleEntries(new List<RuleEntry> { new(0, ColorSelectionMethod.ColorBased, GenericColorType.GenericColor2, false) }));
    }

    /// <summary>
    /// The count falls with each spawn: after the first the rule is still listed, after the second
    /// it has removed itself through its owner.
    /// </summary>
    [Fact]
    public void A_rule_with_a_count_leaves_its_list_when_it_runs_out()
    {
        Build("1");
        var list = new List<TileSpawnRule>();
        var rule = Fixed(2, list);
        rule.numberOfExecutions = 2;
        list.Add(rule);
        Assert.NotNull(rule.SpawnNewTile(false));
        Assert.Single(list);
        Assert.NotNull(rule.SpawnNewTile(false));
        Assert.Empty(list);
    }

    [Fact]
    public void A_common_rule_is_taken_only_by_a_spawner_set_up_for_its_type_and_once_per_turn_without_normal_spawns_between()
    {
        Build(".S", ".", ".");
        var bomb = new TileSpawnRule();
        var template = demo.renderer.SpawnSpecificTile(0, 4, false);
        // The entry below is given type 0; the 1 comes from this template, and the spawner takes
        // the rule only once its own special entries list type 1.
        template.tileType = 1;
        bomb.ruleEntries.Add(new RuleEntry(0, ColorSelectionMethod.ColorBased, GenericColorType.GenericColor4, false) { tileToSpawn = template });
        var controller = demo.manager.tileSpawnerController!;
        // The 2 queues two uses: one is left in the list after the first taking and none after the
        // second.
        controller.AddCommonTileSpawnRule(bomb, 2);
        var spawner = SpawnerAt(0, 0);
        spawner.tileSpawnRules = new List<TileSpawnRule> { Fixed(1) };
        Logic.ChangeStateToShowBoard(0f, 0f);
        Logic.ChangeStateToStarGame(null);

        Assert.False(spawner.SpawnByCommonSpawnerRule()); // the spawner lists no special type
        spawner.specialSpawnRule.ruleEntries.Add(new RuleEntry(1));
        Assert.True(spawner.SpawnByCommonSpawnerRule());
        Assert.Single(controller.CommonSpawnList);
        Assert.False(spawner.SpawnByCommonSpawnerRule()); // same turn, no normal spawn since
        Assert.True(spawner.SpawnByNormalSpawnerRule());
        Assert.True(spawner.SpawnByCommonSpawnerRule());
        Assert.Empty(controller.CommonSpawnList);
    }
}
