/*
 * Follows how the board is declared stable. TryCheckStableBoard starts a routine that looks at the
 * board at the end of each frame and sets IsBoardStable once more than 0.3 s have passed without
 * unrest, a held UnstableLock or a time bomb; matches it finds on the way are destroyed first.
 * Moving or spawned tiles unsettle the board directly through events. The tests step frames of
 * 0.125 s, so a quiet wait takes three of them, and they compare the raised events with an ordered
 * list.
 */
namespace Quor.Game.Tests.Board.Engine;

public class StableBoardTests : EngineFixture
{
    /// <summary>
    /// Event names in the order they were raised, so a test can check both the sequence and that
    /// nothing was raised twice.
    /// </summary>
    private readonly List<string> events = new();

    /// <summary>
    /// The default rows hold no match, so the check has nothing to destroy. Handlers are added
    /// after the build, which keeps events raised while building out of the list.
    /// </summary>
    private void Quiet(params string[] rows)
    {
        Build(rows.Length > 0 ? rows : new[] { "1 2 3", "2 3 1" });
        host.FrameDelta = 0.125f; // exact in binary: 0.3 s are over in the third quiet frame
        Match3Logic.OnStableBoard += () => events.Add("stable");
        Match3Logic.OnUnstableBoard += () => events.Add("unstable");
    }

    [Fact]
    public void A_quiet_board_is_declared_stable_once_more_than_0_3_s_have_passed_and_the_start_frame_counts()
    {
        Quiet();
        Logic.TryCheckStableBoard();
        host.Step(2); // 0.25 s
        Assert.False(Logic.IsBoardStable);
        Assert.True(Logic.isCheckingStableBoard);
        host.Step(); // 0.375 s
        Assert.True(Logic.IsBoardStable);
        Assert.False(Logic.isCheckingStableBoard);
        host.Step(5);
        Assert.Equal(new[] { "stable" }, events);
    }

    [Fact]
    public void A_held_lock_keeps_the_board_unstable_and_the_lock_never_goes_below_0()
    {
        Quiet();
        Logic.UnstableLock = -3;
        Assert.Equal(0, Logic.UnstableLock);
        // Were the -3 kept, this would give -2 and hold nothing; clamped to 0, it gives a lock of
        // 1.
        Logic.UnstableLock += 1;
        Logic.TryCheckStableBoard();
        host.Step(40);
        Assert.False(Logic.IsBoardStable);
        // The check started before is still running, so no new one is needed. None of the 40
        // locked frames count: a full three quiet frames must follow the release.
        Logic.UnstableLock -= 1;
        host.Step(2);
        Assert.False(Logic.IsBoardStable);
        host.Step();
        Assert.True(Logic.IsBoardStable);
    }

    public static TheoryData<string> Unrest => new() { "moving", "switching", "destroying", "broken" };

    /// <summary>
    /// Each kind sets a different sign of unrest on one tile, and all must lead to the same three
    /// events. Ten further frames, 1.25 s, show that the wait does not run on while the unrest
    /// lasts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unrest))]
    public void Unrest_of_any_tile_restarts_the_wait_and_unsettles_a_stable_board(string kind)
    {
        Quiet();
        Logic.TryCheckStableBoard();
        host.Step(3);
        Assert.True(Logic.IsBoardStable);
        var tile = T(0, 0);
        void Set(bool on)
        {
            switch (kind)
            {
                case "moving": tile.IsMoving = on; break; // raises the moving-changed event: unsettled at once
                case "switching": tile.isTileSwitching = on; break;
                case "destroying": tile.isDestroying = on; break;
                default:
                    if (on) tile.tileGraphicController!.SpawnHitByTriggerRenderer();
                    else Quor.Engine.Loop.World.Current.DestroyImmediate(tile.tileGraphicController!.tileHitByTriggerRenderer);
                    break;
            }
        }
        Set(true);
        Logic.StopCheckStableBoard();
        Logic.TryCheckStableBoard();
        host.Step();
        Assert.False(Logic.IsBoardStable);
        host.Step(10);
        Assert.False(Logic.IsBoardStable);
        Set(false);
        Logic.TryCheckStableBoard(); // a stopping tile starts a check itself; the others run on the one started above
        host.Step(2);
        Assert.False(Logic.IsBoardStable);
        host.Step();
        Assert.True(Logic.IsBoardStable);
        Assert.Equal(new[] { "stable", "unstable", "stable" }, events);
    }

    [Fact]
    public void A_tile_that_starts_moving_unsettles_the_board_and_clears_the_check_and_one_that_stops_starts_one()
    {
        Quiet();
        Logic.TryCheckStableBoard();
        host.Step(3);
        // The setter itself acts, before any frame is stepped, so the asserts that follow need no
        // host.Step.
        T(0, 0).IsMoving = true;
        Assert.False(Logic.IsBoardStable);
        Assert.False(Logic.isCheckingStableBoard);
        T(0, 0).IsMoving = false;
        Assert.True(Logic.isCheckingStableBoard);
        host.Step(3);
        Assert.True(Logic.IsBoardStable);
    }

    [Fact]
    public void A_spawned_tile_unsettles_the_board()
    {
        Quiet();
        Logic.TryCheckStableBoard();
        host.Step(3);
        // The tile was on the board already; the spawn announcement alone has to unsettle the
        // board and clear the check.
        TileSpawnerBehavior.RaiseSpawnedTile(T(0, 0));
        Assert.False(Logic.IsBoardStable);
        Assert.False(Logic.isCheckingStableBoard);
    }

    [Fact]
    public void A_disabled_tile_is_ignored_even_while_it_moves()
    {
        Quiet();
        // Switching would otherwise restart the wait, as it does for an enabled tile, so three
        // frames suffice only if the check passes over this one.
        T(0, 0).Enabled = false;
        T(0, 0).isTileSwitching = true;
        Logic.TryCheckStableBoard();
        host.Step(3);
        Assert.True(Logic.IsBoardStable);
    }

    [Fact]
    public void A_time_bomb_on_the_board_keeps_it_from_being_declared_stable()
    {
        Quiet("1 2 .", "2 3 1");
        // The bomb fills the empty cell and stands still, so its presence alone holds the board
        // back for 30 frames, 3.75 s.
        var bomb = Spawn<TimeBombTile>(0, 2, TileTypeAsset.TIMEBOMB, 3);
        Logic.TryCheckStableBoard();
        host.Step(30);
        Assert.False(Logic.IsBoardStable);
        bomb.SceneObject.Destroy(); // gone at the end of the next frame, after that frame's check saw it
        // The frame in which the bomb goes counts as unrest, so the three quiet frames begin after
        // it and the board settles in the fourth.
        host.Step(3);
        Assert.False(Logic.IsBoardStable);
        host.Step();
        Assert.True(Logic.IsBoardStable);
    }

    [Fact]
    public void A_match_formed_on_a_quiet_board_is_destroyed_by_the_check_and_stability_waits_for_the_cascade()
    {
        Quiet("1 1 2 1", "2 3 1 3");
        var destroyedBatches = 0;
        Match3Logic.OnDestroyLastFoundMatches += () => destroyedBatches++;
        Logic.TryCheckStableBoard();
        host.Step(3);
        Assert.True(Logic.IsBoardStable);

        T(0, 2).tileColor = 1; // a refill made a row of four
        // The stop comes first so that the next try begins a fresh check, which then meets the
        // row.
        Logic.StopCheckStableBoard();
        Logic.TryCheckStableBoard();
        host.Step(); // the check finds and destroys the row
        Assert.Equal(1, destroyedBatches);
        // The destroyed batch counts as a cascade and raises the multiplier from 1 to 2.
        Assert.Equal(2, Score.Multiplier);
        host.Step(); // the turn director takes the tiles off; their objects go at the end of this frame
        Assert.Equal(". . . .\n2 3 1 3", demo.Picture());
        host.Step(2); // 0.25 s since the board fell quiet again
        Assert.False(Logic.IsBoardStable);
        host.Step();
        Assert.True(Logic.IsBoardStable);
        Assert.Equal(new[] { "stable", "unstable", "stable" }, events);
    }

    [Fact]
    public void The_settled_board_calls_in_subscription_order_those_present_when_it_settled()
    {
        Quiet();
        // Declared ahead of its value because the first handler captures the variable; by the time
        // the event is raised it holds the handler to remove.
        Action? second = null;
        Action late = () => events.Add("late");
        Action first = () =>
        {
            events.Add("first");
            Match3Logic.OnStableBoard -= second;
            Match3Logic.OnStableBoard += late;
        };
        second = () => events.Add("second");
        Match3Logic.OnStableBoard += first;
        Match3Logic.OnStableBoard += second;
        Logic.IsBoardStable = true;
        // One removed during the call still runs in it; one added joins from the next.
        Assert.Equal(new[] { "stable", "first", "second" }, events);
        events.Clear();
        // Without this removal the first handler would run again and add the late one a second
        // time. The second handler is gone already, which leaves only the late one after the fixed
        // "stable" entry.
        Match3Logic.OnStableBoard -= first;
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true;
        Assert.Equal(new[] { "unstable", "stable", "late" }, events);
    }

    [Fact]
    public void A_paused_game_does_not_progress_a_running_check()
    {
        Quiet();
        // At a time scale of 0 the frames still run but add no time, so 50 of them bring the check
        // no further. Once time flows again, the usual three frames are needed.
        host.World.Clock.TimeScale = 0;
        Logic.TryCheckStableBoard();
        host.Step(50);
        Assert.False(Logic.IsBoardStable);
        host.World.Clock.TimeScale = 1;
        host.Step(3);
        Assert.True(Logic.IsBoardStable);
    }

    [Fact]
    public void Writing_the_current_value_raises_nothing_and_a_second_try_starts_no_second_check()
    {
        Quiet();
        Logic.IsBoardStable = false;
        Logic.IsBoardStable = true;
        Logic.IsBoardStable = true;
        Assert.Equal(new[] { "stable" }, events);
        var before = host.World.Routines.RunningCount;
        Logic.TryCheckStableBoard();
        Logic.TryCheckStableBoard();
        // Two tries add one routine, because the second finds a check under way.
        Assert.Equal(before + 1, host.World.Routines.RunningCount);
        host.Step(3);
        Assert.Equal(new[] { "stable" }, events); // already stable: the ending check raises nothing
    }

    [Fact]
    public void At_the_end_of_a_frame_the_turn_director_passes_before_the_stable_board_check()
    {
        Quiet();
        Logic.TryCheckStableBoard();
        // The two frames make 0.25 s, so the third settles the board in the same frame in which
        // the director handles the reported tile. That puts both events in one frame and makes
        // their order visible.
        host.Step(2);
        Match3TurnDirector.OnAnyTileDestroyed += _ => events.Add("removed");
        Director.NewDestroyTile(T(0, 0)); // reported without being marked, so the check still sees a quiet board
        host.Step();
        Assert.Equal(new[] { "removed", "stable" }, events);
    }
}
