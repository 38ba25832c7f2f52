/*
 * Checks steps that steer a scripted character's action list: jumps of other characters, waits for
 * moves, counters kept in the list, hits on a character standing on the board, and value tags on
 * tiles. Characters are built from stored JSON through the fixture, RaiseLevelLoaded starts their
 * lists, and the host then advances by frames. Where a manual step stands behind the tested one,
 * it holds the list still, so reaching it shows that the tested step has finished. Tiles, locks
 * and published data that a step reads at its start must be in place before RaiseLevelLoaded.
 */
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.Game.Effects;
using QuorCasual.UI;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The flow steps (jumps of other characters, waiting for moves, internal counters) and the matches listener.</summary>
public sealed class FlowStepTests : ScriptedStepFixture
{
    /// <summary>
    /// The probe log is static, so it is cleared to keep entries of earlier tests out. The board
    /// has 8 rows of 6, each shifted by one colour, so no two neighbours in a row or column are
    /// equal. It is marked stable because a change-state step waits for a still board.
    /// </summary>
    public FlowStepTests()
    {
        ProbeAction.Register();
        ProbeAction.Log.Clear();
        Build("1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3", "4 5 1 2 3 4", "5 1 2 3 4 5", "1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3");
        demo.manager.logic!.IsBoardStable = true;
    }

    /// <summary>
    /// The extra text is pasted into the step's JSON as it stands, so it has to begin with a comma.
    /// </summary>
    private static string Manual(string name, string extra = "") => ActionListTests.Step(name, ",\"manual\":true" + extra);

    /// <summary>
    /// Gives "-" while the list has no current step, as before the level is loaded.
    /// </summary>
    private static string Current(Character c) => c.Actions!.CurrentAction?.GetName() ?? "-";

    /// <summary>Lets the held requester run again.</summary>
    private void Release(Character requester)
    {
        // Only a probe step is ended here; with another kind of step current, the call just lets
        // three frames pass. Those frames take the list from its end back to its first step and on
        // to the hold again.
        if (requester.Actions!.CurrentAction is ProbeAction hold) hold.RaiseOnFinishAction();
        host.Step(3);
    }

    private static string ChangeStates(bool loop, params string[] characters) =>
        Stored("ChangeStateAction", "\"actionName\":\"Call\",\"loop\":" + (loop ? "true" : "false") + ",\"changeStates\":["
            + string.Join(",", characters.Select(c => "{\"characterName\":\"" + c + "\",\"stateName\":\"Target\",\"delay\":0}")) + "]");

    /// <summary>
    /// With loop on, the entries are taken in turn: A, B, then A again, and OnFinishStates is never
    /// raised. With loop off, the third run finds no entry left and moves nobody, and the event has
    /// been raised twice by then.
    /// </summary>
    [Theory]
    [InlineData(true, "A:Target B:Idle|A:Idle B:Target|A:Target B:Idle", 0)]
    [InlineData(false, "A:Target B:Idle|A:Idle B:Target|A:Idle B:Idle", 2)]
    public void A_change_state_step_uses_one_entry_a_run(bool loop, string expected, int finishedStates)
    {
        var a = Make("A", Manual("Idle"), Manual("Target"));
        var b = Make("B", Manual("Idle"), Manual("Target"));
        var requester = Make("R", ChangeStates(loop, "A", "B"), Manual("Hold"));
        var finished = 0;
        StepOf<ChangeStateAction>(requester).OnFinishStates += () => finished++;
        Match3Logic.RaiseLevelLoaded();
        host.Step(3);
        var runs = new List<string>();
        for (var run = 0; run < 3; run++)
        {
            // The level load has already started the first run, so only later runs need the hold
            // released.
            if (run > 0) Release(requester);
            runs.Add("A:" + Current(a) + " B:" + Current(b));
            // Both characters go back to Idle before the next run; otherwise a Target left from
            // this run would be read as a new jump.
            a.Actions!.ChangeState("Idle");
            b.Actions!.ChangeState("Idle");
        }
        Assert.Equal(expected, string.Join("|", runs));
        Assert.Equal(finishedStates, finished);
    }

    [Fact]
    public void A_jump_of_another_character_waits_for_a_still_board_and_its_lock_and_comes_after_the_delay()
    {
        var a = Make("A", Manual("Idle"), Manual("Target"));
        var requester = Make("R", Stored("ChangeStateAction", "\"actionName\":\"Call\",\"changeStates\":[{\"characterName\":\"A\",\"stateName\":\"Target\",\"delay\":0.5}]"), Manual("Hold"));
        // Both gates are shut before the list starts and then opened one at a time, so each is
        // shown to hold the jump by itself.
        demo.manager.logic!.IsBoardStable = false;
        a.Actions!.isChangeStateLock = true;
        Match3Logic.RaiseLevelLoaded();
        host.Step(5);
        Assert.Equal("Call", Current(requester));
        demo.manager.logic.IsBoardStable = true;
        host.Step(3);
        Assert.Equal("Call", Current(requester));
        a.Actions.isChangeStateLock = false;
        host.Step(2);
        // The requester does not wait out the delay: it moves on and publishes "A-Target" as soon
        // as the jump is accepted, while A is still on Idle.
        Assert.Equal("Hold", Current(requester));
        Assert.Equal("A-Target", requester.Actions!.GetTemporalData("changedState"));
        Assert.Equal("Idle", Current(a));
        // Running 0.6 seconds' worth of frames gets past the 0.5 second delay even though the cast
        // drops a part frame.
        host.Step((int)(0.6f / host.FrameDelta));
        Assert.Equal("Target", Current(a));
    }

    [Fact]
    public void A_jump_for_a_character_not_in_the_level_finishes_at_once()
    {
        // An entry whose character cannot be found must not block the requester's list, which
        // reaches Hold within three frames.
        var requester = Make("R", ChangeStates(false, "Nobody"), Manual("Hold"));
        Match3Logic.RaiseLevelLoaded();
        host.Step(3);
        Assert.Equal("Hold", Current(requester));
    }

    /// <summary>
    /// Builds a step that waits for three moves and gives it a counter by hand, because the tests
    /// read the shown number through Text. The list is not started, so a caller that needs the step
    /// to be current has to raise the level load itself.
    /// </summary>
    private (Character Character, WaitForBoardEventAction Step) Waiter(string extra = "")
    {
        var character = Make("Waiter", Stored("WaitForBoardEventAction", "\"actionName\":\"Count\",\"eventType\":3,\"number\":3" + extra), Manual("After"));
        var step = StepOf<WaitForBoardEventAction>(character);
        step.uiCounter = host.World.Instantiate(UICounterTemplate.Load()).Get<UICounter>();
        step.uiCounter!.Init();
        return (character, step);
    }

    private static string Text(WaitForBoardEventAction step) => step.uiCounter!.uiText!.uiText!.Text;

    [Fact]
    public void Waiting_for_three_moves_counts_down_3_2_1_finishes_and_starts_again()
    {
        var (character, step) = Waiter();
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        var texts = new List<string>();
        // Draws the starting number, since no move has refreshed the counter yet.
        step.UpdateUICounter();
        texts.Add(Text(step));
        for (var move = 0; move < 3; move++)
        {
            // The number shown is 3 minus localIterations: one move gives 2, two give 1, and the
            // third finishes the step and resets the count, so 3 shows again. The list moves to
            // After inside this call, with no frame in between.
            step.ManageEvent(AbstractAction.AbstractActionData.BoardEvents.OnNewMove);
            texts.Add(Text(step));
        }
        Assert.Equal("3 2 1 3", string.Join(" ", texts));
        Assert.Equal("After", Current(character));
    }

    [Fact]
    public void Moves_made_while_another_step_runs_count_too_and_a_count_reached_then_only_starts_a_new_round()
    {
        // The level load is left out on purpose, so the list has no current step. The third move
        // still wraps the count from 2 to 0, but there is nothing to finish and the list stays
        // unstarted.
        var (character, step) = Waiter();
        step.ManageEvent(AbstractAction.AbstractActionData.BoardEvents.OnNewMove);
        step.ManageEvent(AbstractAction.AbstractActionData.BoardEvents.OnNewMove);
        Assert.Equal(2, step.localIterations);
        step.ManageEvent(AbstractAction.AbstractActionData.BoardEvents.OnNewMove);
        Assert.Equal(0, step.localIterations);
        Assert.Equal("-", Current(character));
    }

    /// <summary>
    /// The argument is the number of moves still to come, held within 0 to 3, and the count becomes
    /// 3 minus that. So 1 gives 2, 5 is cut to 3 and gives 0, and -2 is raised to 0 and gives 3,
    /// which does not wrap to a new round here.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "1")]
    [InlineData(5, 0, "3")]
    [InlineData(-2, 3, "0")]
    public void Setting_the_current_turns_sets_the_moves_still_awaited(int turns, int counted, string shown)
    {
        var (_, step) = Waiter();
        step.SetCurrentTurns(turns);
        Assert.Equal(counted, step.localIterations);
        Assert.Equal(shown, Text(step));
    }

    [Fact]
    public void A_wait_held_back_by_its_event_gate_logs_each_move_and_does_not_count_it()
    {
        var (_, step) = Waiter(",\"executeOnEvent\":2");
        step.ManageEvent(AbstractAction.AbstractActionData.BoardEvents.OnNewMove);
        Assert.Equal(0, step.localIterations);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains(WaitForBoardEventAction.NOT_PLAYING, StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag needs an exact hit on the final value, not a crossing. From 0 by 1 the runs give 1,
    /// 2, 3, 4, 5, so only the third meets 3. Adding 0 to 2 meets 2 on every run, 0.5 is stepped
    /// over, and 5 going down by 1 meets 3 on the second run.
    /// </summary>
    public static TheoryData<float, float, float, string> Counters() => new()
    {
        // initial, added per run, final, runs 1..5 that set the flag
        { 0f, 1f, 3f, "..x.." },
        { 2f, 0f, 2f, "xxxxx" },
        { 0f, 1f, 0.5f, "....." },
        { 5f, -1f, 3f, ".x..." },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void An_internal_counter_sets_its_flag_only_on_the_run_that_reaches_its_final_value(float initial, float operation, float final, string flags)
    {
        // The numbers are written with the invariant culture, because a decimal comma, as in
        // "0,5", would break the JSON.
        var character = Make("Counter", Stored("ManageInternalVarAction", "\"actionName\":\"Var\",\"keySettedOnFinish\":\"flag\",\"initialVal\":" + initial.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ",\"operation\":" + operation.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"finalVal\":" + final.ToString(System.Globalization.CultureInfo.InvariantCulture)), Manual("Hold"));
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        var seen = "";
        for (var run = 0; run < 5; run++)
        {
            seen += character.Actions!.GetTemporalData("flag", false) ? "x" : ".";
            // The flag is cleared after each reading, or one hit would show up in all later runs.
            character.Actions.SetTemporalData("flag", false);
            Release(character);
        }
        Assert.Equal(flags, seen);
    }

    // ---- The matches listener ----

    private LoseMoves? lose;

    /// <summary>
    /// Puts a character on the board and returns its started step. Positions hold the column in X
    /// and the row in Y, so (3, 5) with size (2, 2) covers columns 3 to 4 of rows 5 to 6. Those
    /// cells are emptied before the level load, so that the step can fill them with its auxiliary
    /// tiles.
    /// </summary>
    private MatchesListenerAction Listener(Vector2 at, Vector2 size, int hits = 3)
    {
        lose = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = lose;
        var character = Make("Tabrosk", Stored("MatchesListenerAction", "\"actionName\":\"Stand\",\"numMatches\":" + hits), Manual("After"));
        character.Actions!.SetTemporalData("boardPiece", at);
        character.Actions.SetTemporalData("sizeOnBoard", size);
        for (var r = (int)at.Y; r < at.Y + size.Y; r++)
            for (var c = (int)at.X; c < at.X + size.X; c++)
            {
                var tile = T(r, c);
                // The cell lets go of its tile before the tile is destroyed, so it is not left
                // pointing at a dead object.
                P(r, c).Tile = null;
                tile.DestroyGameObject();
            }
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        return StepOf<MatchesListenerAction>(character);
    }

    [Fact]
    public void A_2_by_2_character_stands_on_its_four_cells_and_frees_them_after_its_goal()
    {
        var step = Listener(new Vector2(3, 5), new Vector2(2, 2));
        var held = new List<string>();
        for (var r = 0; r < 8; r++)
            for (var c = 0; c < 6; c++)
                if (demo.grid[r, c]!.Tile is CharacterAuxiliarTile) held.Add(c + "," + r);
        Assert.Equal("3,5 4,5 3,6 4,6", string.Join(" ", held));
        Assert.Equal(4, step.nearListeners.Count);
        // Three hits meet the default goal of Listener. The lose condition is then locked once, so
        // the level cannot be lost on moves in the meantime.
        for (var i = 0; i < 3; i++) step.ForceReceiveHit();
        Assert.Contains(host.Log.Lines, l => l.Text.Contains(MatchesListenerAction.COMPLETED, StringComparison.Ordinal));
        Assert.Equal(1, lose!.isLocked);
        // The board is already stable, so it is taken through unstable to produce a real change.
        // After that the count is back at 0 and the cells and listeners are released.
        demo.manager.logic!.IsBoardStable = false;
        demo.manager.logic.IsBoardStable = true;
        Assert.Equal(0, step.currentMatches);
        Assert.DoesNotContain(Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 6).Select(c => demo.grid[r, c]!.Tile)), t => t is CharacterAuxiliarTile);
        Assert.Empty(step.nearListeners);
        host.Step(2);
        Assert.Equal("After", step.Character!.Actions!.CurrentAction!.GetName());
    }

    /// <summary>
    /// Marks the tile already on the board and gives it its own list of the group. The tile stays
    /// in its cell, so one event string may use it several times.
    /// </summary>
    private AbstractTile Matched(int row, int col, params AbstractTile[] group)
    {
        var tile = T(row, col);
        tile.IsMatched = true;
        tile.matchedWithTiles = group.ToList();
        return tile;
    }

    /// <summary>
    /// A source is remembered until the next move. For the colour bomb, the first blast counts, the
    /// second is ignored, the move forgets it and the third counts, which makes 2. Tabrosk is the
    /// name Listener gives its own character, so those two events add nothing.
    /// </summary>
    public static TheoryData<string, string, int> HitSources() => new()
    {
        // case, events ("g1a g1b": tiles of match group 1; "g2": group 2; "p2": a pair; "by:X": destroyed by X; "move": a new move; "fx1": effect 1), hits
        { "a group of three once", "g1a g1b g1c", 1 },
        { "two groups", "g1a g2a", 2 },
        { "a matched pair is no hit", "p2", 0 },
        { "a colour bomb once a move", "by:ColorBomb by:ColorBomb move by:ColorBomb", 2 },
        { "two other characters", "by:Drubb by:Skell", 2 },
        { "its own destroyer never", "by:Tabrosk by:Tabrosk", 0 },
        { "an effect entering once", "fx1 fx1 fx2", 2 },
    };

    [Theory]
    [MemberData(nameof(HitSources))]
    public void Each_source_of_hits_counts_once_until_the_next_move_or_still_board(string _, string events, int hits)
    {
        // A goal of 10 lies above any expected count, so no case completes the step and resets
        // currentMatches before it is read.
        var step = Listener(new Vector2(3, 5), new Vector2(2, 2), hits: 10);
        var listener = step.nearListeners[0];
        // The groups lie in row 4, just above the character's cells, and in row 7, just below
        // them.
        var g1 = new[] { T(4, 3), T(4, 4), T(4, 5) };
        var g2 = new[] { T(7, 3), T(7, 4), T(7, 5) };
        var effects = new Dictionary<string, DestroyEffect>
        {
            ["fx1"] = new SceneObject("Bomb 1").Add<BombDestroyEffect>(),
            ["fx2"] = new SceneObject("Bomb 2").Add<BombDestroyEffect>(),
        };
        foreach (var e in events.Split(' '))
        {
            if (e == "move") step.HandleOnNewMove(null, null);
            else if (effects.TryGetValue(e, out var effect)) step.HandleOnDestroyEffectEnter(effect);
            else if (e.StartsWith("by:", StringComparison.Ordinal))
            {
                // The same tile serves every "by:" event, so two hits from Drubb and Skell show
                // that the destroyer's name is what is told apart, not the tile.
                var tile = T(2, 3);
                tile.destroyedBy = e[3..];
                step.HandleOnNeighborTileDestroy(listener, null, tile);
            }
            else if (e == "p2") step.HandleOnNeighborTileDestroy(listener, null, Matched(4, 3, T(4, 3), T(4, 4)));
            else
            {
                var group = e.StartsWith("g1", StringComparison.Ordinal) ? g1 : g2;
                // The last letter picks the tile: "g1c" gives index 2, which is the tile at row 4,
                // column 5.
                var tile = group[e[^1] - 'a' >= 0 && e.Length == 3 ? e[^1] - 'a' : 0];
                step.HandleOnNeighborTileDestroy(listener, null, Matched(group == g1 ? 4 : 7, 3 + Array.IndexOf(group, tile), group));
            }
        }
        Assert.Equal(hits, step.currentMatches);
    }

    [Fact]
    public void A_hit_on_the_auxiliary_tile_counts_even_while_the_step_is_not_current_and_frees_it_as_a_target()
    {
        // Hold comes first and keeps the list, so Stand never becomes current, yet its auxiliary
        // tile is already on the board after two frames.
        var character = Make("Tabrosk", Manual("Hold"), Stored("MatchesListenerAction", "\"actionName\":\"Stand\",\"numMatches\":3"));
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        var step = StepOf<MatchesListenerAction>(character);
        var tile = (CharacterAuxiliarTile)step.EmptyBoardPiece!.Tile!;
        tile.cantBeTarget = true;
        // Destroying the auxiliary tile is only a hit: it stays alive on its cell and can be
        // chosen as a target again.
        tile.Destroy(true, true, true, true);
        Assert.Equal(1, step.currentMatches);
        Assert.False(tile.cantBeTarget);
        Assert.True(tile.IsAlive());
        // The argument is the number of hits still needed, so with a goal of 3 a value of 1 sets
        // currentMatches to 2.
        step.SetTargetCount(1);
        Assert.Equal(2, step.currentMatches);
        Assert.True(step.CanReceiveHits);
    }
}

/// <summary>The step that tags the tiles an open collect goal wants with a value.</summary>
public sealed class IncrementValueTests : ScriptedStepFixture
{
    public IncrementValueTests()
    {
        ProbeAction.Register();
        Build("1 2 3 4 5 1", "2 3 4 5 1 2", "3 4 5 1 2 3", "4 5 1 2 3 4");
    }

    /// <summary>
    /// Adds a goal of 20 tiles in the colour of the top left tile, with the given number already
    /// collected. Passing 20 therefore makes a goal that is already met. On this board five tiles
    /// have that colour, enough for the three that are asked for.
    /// </summary>
    private int GoalOf(int current)
    {
        var color = T(0, 0).tileColor;
        var goals = (MultipleWinConditions)demo.renderer.winConditions!;
        var collect = new SceneObject("Collect", demo.board.Transform).Add<WinCollectTiles>();
        collect.destroyTiles = new[] { new DestroyTilesPair(0, true, color, 20, current, null) };
        goals.winConditionsList.Add(collect);
        return color;
    }

    private Character Booster(int tiles, int amount) =>
        Make("Booster", Stored("IncrementValueTileAction", "\"actionName\":\"Boost\",\"numAffectedTiles\":" + tiles + ",\"ammountToIncrement\":" + amount), ActionListTests.Step("After", ",\"manual\":true"));

    private List<AbstractTile> Tagged() =>
        Enumerable.Range(0, 4).SelectMany(r => Enumerable.Range(0, 6).Select(c => T(r, c))).Where(t => t.GetInChildren<TileIncremented>(true) != null).ToList();

    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(20, 3, 0)]
    [InlineData(0, 0, 0)]
    public void Tiles_an_open_goal_wants_get_a_value_tag_and_the_step_finishes_when_the_shots_land(int current, int tiles, int tagged)
    {
        var color = GoalOf(current);
        var character = Booster(tiles, 2);
        Match3Logic.RaiseLevelLoaded();
        // The step has to finish in all three cases, also when there is nothing to tag; otherwise
        // the list would hang on it.
        Assert.True(host.RunUntil(() => character.Actions?.CurrentAction?.GetName() == "After", 600));
        var tags = Tagged();
        Assert.Equal(tagged, tags.Count);
        // This passes on an empty list, so for the cases without tags the count above is the real
        // check.
        Assert.All(tags, t =>
        {
            Assert.Equal(color, t.tileColor);
            Assert.Equal(2, t.TileValue);
            Assert.Equal("x2", t.GetInChildren<TileIncremented>(true)!.textMeshPro!.Text);
        });
    }

    [Fact]
    public void A_second_tag_raises_the_first()
    {
        var tile = T(0, 0);
        var tag = Quor.Engine.Loop.World.Current.Instantiate(TileIncremented.Template(), tile.tileModelTransform ?? tile.Transform).Get<TileIncremented>()!;
        tag.InitComponent(2, tile);
        tag.IncrementAmmount(2);
        Assert.Equal(4, tile.TileValue);
        Assert.Equal("x4", tag.textMeshPro!.Text);
    }
}
