/*
 * Runs the automatic player on levels of two chapters and checks how the level ends, which locks
 * are left, and how moves are chosen. PlayByItself, inherited from the base class, opens a level
 * and hands back the tester that makes the moves. The tests then step the host until
 * AutoplayDriver.Outcome leaves None, and read the tester's counters, the engine's locks and the
 * log. The chooser tests take the other path: MovesOnAHeldBoard switches the tester off, so that
 * the test alone calls PossibleMatchChooser. That method relies on the tester's
 * chosenPossibleMatches, which therefore has to be cleared before each fresh group.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>The automatic player on shipped levels (the Orvessa sweep is dealt among the assemblies, see <see cref="AutoplayTest"/>).</summary>
public sealed class AutoplayTests : AutoplayTest
{
    /// <summary>The numbers of the Velmoran levels with linking coins, pipes, crystal walls and the target-match sequence.</summary>
    public static TheoryData<int> VelmoranFeatureLevels()
    {
        // The number handed to a test is the level's place in the coreMemories array, not the
        // digits in its description. If the entry described as Velmoran_21 stood 30th, the test
        // would get 30.
        var data = new TheoryData<int>();
        var content = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "Levels.json")));
        var n = 0;
        foreach (var level in catalogue.RootElement.GetProperty("chapter").GetProperty("Velmoran").GetProperty("coreMemories").EnumerateArray())
        {
            // Counted before the check, so the first level is 1, and counted for levels that don't
            // match too, or the later numbers would slip.
            n++;
            if (level.GetProperty("description").GetString() is "Velmoran_21" or "Velmoran_22" or "Velmoran_23" or "Velmoran_24" or "Velmoran_25") data.Add(n);
        }
        return data;
    }

    /// <summary>The Velmoran levels whose boards move or shrink under the player: belts, cuts, the worm and the compactor.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    public void The_Velmoran_levels_with_moving_and_shrinking_boards_play_by_themselves(int number)
    {
        var tester = PlayByItself(number, chapter: "Velmoran");
        // Either a win or a loss will do here; only running out of frames with the outcome still
        // None fails.
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), "Velmoran " + number + " did not end");
        Assert.True(tester.currentTotalSwitches > 0);
        Assert.False(tester.HoldsLocks);
        // The count has to be back at zero, since a lock left behind by a belt or a cut would show
        // here even though the level ended.
        Assert.Equal(0, Engine.logic!.UnstableLock);
        // The level's feature took part: its belts moved or its board was cut.
        var belts = host.World.FindFirst<ConveyorBeltController>();
        var shrink = host.World.FindFirst<QuorCasual.Game.Match3Engine.LevelControllers.Abstract.DynamicBoardController>();
        // A level has passed once one of the two controllers has acted. A controller the board
        // lacks is null and counts as 0, so a level with belts alone passes on its belt moves.
        Assert.True((belts?.beltMovesStarted ?? 0) > 0 || (shrink?.actionsCounter ?? 0) > 0, "Velmoran " + number + " played without its feature");
        // Looks at the text as well as the log level, so an exception written out as an ordinary
        // message is caught too.
        var exceptions = host.Log.Lines.Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
    }

    /// <summary>
    /// One run for each number VelmoranFeatureLevels yields. Both outcomes are accepted, so the
    /// test rests on the level ending, on moves having been made, and on the win and lose locks
    /// being back at zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(VelmoranFeatureLevels))]
    public void The_coin_pipe_and_wall_levels_play_by_themselves_to_a_win_or_a_loss(int number)
    {
        var tester = PlayByItself(number, chapter: "Velmoran");
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), "Velmoran " + number + " did not end");
        Assert.True(tester.currentTotalSwitches > 0);
        Assert.False(tester.HoldsLocks);
        Assert.Equal(0, Engine.WinConditions!.isLocked);
        Assert.Equal(0, Engine.LoseCondition!.isLocked);
        var exceptions = host.Log.Lines.Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Exception || l.Text.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
    }

    /// <summary>
    /// Up and down change names between the two enums (Up is Top, Down is Bottom). None has no
    /// counterpart and is launched as Top, so it can't be told from Up after the conversion.
    /// </summary>
    [Theory]
    [InlineData(DirectionToMoveTile.Up, TileMoveDirection.Top)]
    [InlineData(DirectionToMoveTile.Right, TileMoveDirection.Right)]
    [InlineData(DirectionToMoveTile.Down, TileMoveDirection.Bottom)]
    [InlineData(DirectionToMoveTile.Left, TileMoveDirection.Left)]
    [InlineData(DirectionToMoveTile.None, TileMoveDirection.Top)]
    public void Found_moves_are_launched_in_the_matching_swap_direction(DirectionToMoveTile found, TileMoveDirection launched) =>
        Assert.Equal(launched, QuorAutoMatcherTester.ConvertDirectionToMoveTileToTileMoveDirection(found));

    /// <summary>The moves found on the first level's started board, with the automatic player held off it.</summary>
    private List<PossibleMatch> MovesOnAHeldBoard(out QuorAutoMatcherTester tester)
    {
        PlayByItself(1, "1000");
        // The moves can be searched for only on a started board, so the level runs until the
        // engine reports its start, for at most 900 frames.
        host.RunUntil(() => Engine.logic!.isMatch3EngineGameStarted, 900);
        tester = host.World.FindFirst<QuorAutoMatcherTester>()!;
        // Hold the player off this board: the test drives the chooser itself.
        tester.Enabled = false;
        var list = new List<PossibleMatch>();
        Engine.matchesController!.FindPossibleMatches(list, true);
        Assert.NotEmpty(list);
        return list;
    }

    /// <summary>
    /// Asks the chooser again and again until it returns null. The list passed in stays the same,
    /// so the loop ends only because the chooser takes account of the moves it has already given
    /// out.
    /// </summary>
    [Fact]
    public void Moves_chosen_for_one_group_never_share_a_tile_and_the_chooser_runs_dry()
    {
        var list = MovesOnAHeldBoard(out var tester);
        // Starts an empty group, so that nothing the player picked before it was held can rule out
        // a move here.
        tester.chosenPossibleMatches.Clear();
        var chosen = new List<PossibleMatch>();
        while (tester.PossibleMatchChooser(list) is { } move) chosen.Add(move);
        Assert.NotEmpty(chosen);
        // Compares each pair once: with three moves these are 0-1, 0-2 and 1-2.
        for (var a = 0; a < chosen.Count; a++)
            for (var b = a + 1; b < chosen.Count; b++)
                Assert.False(QuorAutoMatcherTester.PossibleMatchesShareTiles(chosen[a], chosen[b]));
        Assert.True(Logged(QuorAutoMatcherTester.NO_POSSIBLE_MATCHES));
    }

    [Fact]
    public void Choosing_a_move_and_a_swap_partner_allocates_nothing_once_warm()
    {
        var list = MovesOnAHeldBoard(out var tester);
        Assert.True(list.Count > 1);
        var tile = list[0].toMoveTile!;
        long bytes = 0;
        // The variable bytes is overwritten on each run, so only the third run's count reaches the
        // final check. The first two let one-time costs, such as compiling the methods, happen
        // beforehand.
        for (var run = 0; run < 3; run++)
        {
            // Without this the second run would start with the first run's move still chosen, and
            // the chooser could come back with nothing.
            tester.chosenPossibleMatches.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var move = tester.PossibleMatchChooser(list);
            var shares = QuorAutoMatcherTester.PossibleMatchesShareTiles(list[0], list[1]);
            var partner = QuorAutoMatcherTester.GetValidNeighbour(tile);
            // Read before the asserts, so that whatever they allocate stays out of the count.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotNull(move);
            Assert.NotNull(partner);
            Assert.True(QuorAutoMatcherTester.PossibleMatchesShareTiles(move!, move!));
            // Sharing must not depend on the order of the two moves.
            Assert.Equal(shares, QuorAutoMatcherTester.PossibleMatchesShareTiles(list[1], list[0]));
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_shown_board_gives_the_chooser_room_for_all_the_moves_it_may_weigh_so_a_long_list_makes_nothing()
    {
        var found = MovesOnAHeldBoard(out var tester);
        var grid = Engine.boardData!;
        // The most moves the chooser is expected to weigh on this board: a fixed number for each
        // cell, times the cells.
        var room = QuorAutoMatcherTester.MovesPerCell * grid.numRows * grid.numColumns;
        // Fills the list with whole copies of the found moves without going past the room. With
        // room for 100 and 30 found it stops at 90, as another copy would make 120.
        var many = new List<PossibleMatch>(room);
        while (many.Count + found.Count <= room) many.AddRange(found);
        Assert.True(many.Count > 2 * found.Count, "too few moves to weigh");
        // The chooser's code is made ready on a list of one move; the long list comes first after that.
        var one = new List<PossibleMatch> { found[0] };
        tester.chosenPossibleMatches.Clear();
        Assert.Same(found[0], tester.PossibleMatchChooser(one));
        tester.chosenPossibleMatches.Clear();
        // The long list is weighed for the first time inside this count, so a buffer that had to
        // grow for it would show up as allocated bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var move = tester.PossibleMatchChooser(many);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The long list repeats the same move objects, so the chosen one must be among those first
        // found.
        Assert.Contains(move, found);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_move_shares_tiles_with_another_through_its_destination_and_two_missing_tiles_count_as_shared()
    {
        // Sets a real move against two made by hand: one holding only that move's destination
        // tile, and one holding no tiles. The first must count as sharing and the second must not,
        // in both orders. A null tile list has to be accepted as well as an empty one.
        var move = MovesOnAHeldBoard(out _)[0];
        var destination = QuorAutoMatcherTester.GetDestinationTile(move);
        Assert.NotNull(destination);
        var onlyDestination = new PossibleMatch { matcheableTiles = [destination!] };
        var apart = new PossibleMatch { matcheableTiles = [] };
        // Neither has a moved tile, so both destinations are missing: the same missing tile.
        Assert.True(QuorAutoMatcherTester.PossibleMatchesShareTiles(apart, new PossibleMatch { matcheableTiles = null }));
        Assert.True(QuorAutoMatcherTester.PossibleMatchesShareTiles(move, onlyDestination));
        Assert.True(QuorAutoMatcherTester.PossibleMatchesShareTiles(onlyDestination, move));
        Assert.False(QuorAutoMatcherTester.PossibleMatchesShareTiles(move, apart));
        Assert.False(QuorAutoMatcherTester.PossibleMatchesShareTiles(apart, move));
    }

    [Fact]
    public void A_tester_destroyed_in_the_middle_of_a_group_of_moves_lets_go_of_its_switching()
    {
        var tester = PlayByItself(1, "1000");
        // Waits for the middle of a group, because destroying an idle tester would leave nothing
        // to let go of.
        Assert.True(host.RunUntil(() => tester.isDoingSwitches, 3000), "the tester never switched");
        host.World.Destroy(tester);
        // The step gives the destruction a frame to run in; the tester object can still be read
        // afterwards.
        host.Step();
        Assert.False(tester.isDoingSwitches);
        Assert.Empty(tester.chosenPossibleMatches);
    }

    [Fact]
    public void Held_moves_keep_a_board_out_of_moves_from_being_lost_until_the_test_gives_its_locks_back()
    {
        var tester = PlayByItself(1, "1000");
        host.RunUntil(() => Engine.logic!.isMatch3EngineGameStarted, 900);
        Assert.True(tester.HoldsLocks);
        Assert.Equal(1, Engine.WinConditions!.isLocked);
        Assert.Equal(1, Engine.LoseCondition!.isLocked);
        var moves = (LoseMoves)Engine.LoseCondition;
        // Leaves two moves, so the board soon runs out while the tester still holds both locks.
        moves.RemainingMoves = 2;
        var atLoss = (ended: false, moves: -1);
        // Notes the tester's state at the moment of the loss, since by the time the outcome is
        // reported the test has ended either way.
        Match3Logic.OnLoseConditionReached += () => atLoss = (tester.TestEnded, tester.currentTotalSwitches);
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), "the level did not end");
        // A win on the last moves never raises the loss event and leaves ended false, so a
        // recorded win is accepted in its place.
        Assert.True(atLoss.ended || events.Contains("win"), "the level was lost while the test held it");
        Assert.True(tester.TestEnded, "a board out of moves ends the test instead of waiting for input for ever");
        Assert.False(tester.HoldsLocks);
        Assert.Equal(0, Engine.WinConditions!.isLocked);
        Assert.Equal(0, Engine.LoseCondition!.isLocked);
    }

    [Fact]
    public void A_won_level_is_reported_with_its_moves_once_the_result_window_has_been_held_on_screen()
    {
        var tester = PlayByItself(1);
        var windows = QuorCasual.UI.WindowManager.Instance!;
        // Minus one means the win window has not been seen yet. The condition below is used as a
        // probe: it notes the clock once, on the first check that finds the window up and ready.
        // The later comparison allows 0.05 s, as the time is taken only at checks between frames.
        var heldSince = -1f;
        Assert.True(host.RunUntil(() =>
        {
            if (heldSince < 0f && windows.CurrentPopup?.WindowId == QuorCasual.UI.WindowId.WinPopup && windows.IsReady) heldSince = host.World.Clock.Now;
            return AutoplayDriver.Outcome != AutoplayOutcome.None;
        }, MAX_FRAMES), "the level did not end");
        Assert.Equal(AutoplayOutcome.Won, AutoplayDriver.Outcome);
        Assert.True(heldSince >= 0f, "the win window was never up");
        // Reported after the hold, not as the window came up.
        Assert.True(host.World.Clock.Now - heldSince >= AutoplayDriver.RESULT_HOLD_SECONDS - 0.05f);
        // The driver's report and the tester's own counter must agree, as the logged line is built
        // from this number.
        Assert.Equal(tester.currentTotalSwitches, AutoplayDriver.MovesPlayed);
        Assert.True(Logged("[Autoplay] Level Orvessa 1 won after " + AutoplayDriver.MovesPlayed + " moves"));
        // Reported once: further frames change nothing.
        var lines = host.Log.Lines.Count(l => l.Text.StartsWith("[Autoplay] Level", StringComparison.Ordinal));
        host.Step(120);
        Assert.Equal(lines, host.Log.Lines.Count(l => l.Text.StartsWith("[Autoplay] Level", StringComparison.Ordinal)));
    }
}
