/*
 * Drives the turn director of small boards built from rows of tile colours and checks what it does
 * frame by frame. A test usually builds a board, steps the host once so that the director's loop
 * is running, subscribes to the director's static events and then reports moves or destroys tiles.
 * The handlers register phase actions through the lock calls and write to a shared log, whose
 * order is the main evidence. Further tests cover gravity, the order of turns and the bytes
 * allocated once the director's reusable objects exist.
 */
using Quor.Engine.Objects;
using static Match3TurnDirector;

namespace Quor.Game.Tests.Board.Engine;

public class TurnDirectorTests : EngineFixture
{
    /// <summary>
    /// Handlers and phase actions append here, so its order is the order in which the director
    /// called them. xUnit makes a new instance of the class for each test, so a log starts empty.
    /// </summary>
    private readonly List<string> log = new();

    private MovesController Moves => Director.movesController!;

    /// <summary>Frames until the queued moves are all done.</summary>
    private int StepUntilNoMoves(int max = 100)
    {
        // The pool is looked at only after a step, so the result counts the frames stepped since
        // the call and is at least 1, even when no move was queued.
        for (var i = 1; i <= max; i++)
        {
            host.Step();
            if (Director.movesPool.Count == 0) return i;
        }
        // A phase that is never released would otherwise look like a slow move; throwing makes the
        // test fail at the wait itself instead of at a later assertion.
        throw new Xunit.Sdk.XunitException("the moves never completed");
    }

    [Fact]
    public void A_move_without_registrations_takes_one_frame_to_start_and_one_per_phase()
    {
        Build("1 2", "3 4");
        host.Step(); // the director's loop runs from now on
        var states = new List<string>();
        // The state is recorded by its type name without the suffix, so LoseMoveState is logged as
        // "Lose".
        Moves.fsm!.OnStateChange += (_, s) => states.Add(s!.GetType().Name.Replace("MoveState", ""));
        OnNewMove += (a, b) => log.Add("move " + At(a!.BoardPiece) + " " + At(b!.BoardPiece));
        Director.NewMove(T(0, 0), T(0, 1));
        // the pass at the end of frame 1 announces it; start frame 2; phases frames 3 to 6
        Assert.Equal(6, StepUntilNoMoves());
        Assert.Equal(new[] { "move 0,0 0,1" }, log);
        Assert.Equal(new[] { "PreBasic", "Basic", "PosBasic", "Lose", "Idle" }, states);
        Assert.True(Moves.isCompleted);
    }

    /// <summary>
    /// The actions are registered out of order, Lose first and Basic 5 before Basic 1, so the
    /// expected log can only come from sorting by phase and then by priority.
    /// </summary>
    [Fact]
    public void Registrations_run_by_phase_then_priority_and_hold_their_phase_until_released()
    {
        Build("1 2");
        host.Step();
        OnNewMove += (_, _) =>
        {
            Director.LockMoveTurn(this, TurnStates.Lose, 0, () => { log.Add("lose"); Director.UnlockMoveTurn(this, TurnStates.Lose); });
            // Neither Basic action unlocks its own turn. Both locks stay held after the actions
            // have run, which lets the test release them by hand one at a time.
            Director.LockMoveTurn(this, TurnStates.Basic, 5, () => log.Add("basic 5 frame " + host.World.Clock.FrameCount));
            Director.LockMoveTurn(this, TurnStates.PreBasic, 0, () => { log.Add("pre"); Director.UnlockMoveTurn(this, TurnStates.PreBasic); });
            Director.LockMoveTurn(this, TurnStates.Basic, 1, () => log.Add("basic 1 frame " + host.World.Clock.FrameCount));
        };
        Director.NewMove(T(0, 0), T(0, 1));
        host.Step(10);
        // Takes the ten steps off again and adds three: if the count was 1 before them it is 11
        // now, and Basic is expected in frame 4. Both Basic entries carry that one number, so
        // priority orders actions within a frame and does not spread them over several.
        var basicFrame = host.World.Clock.FrameCount - 10 + 3;
        Assert.Equal(new[] { "pre", "basic 1 frame " + basicFrame, "basic 5 frame " + basicFrame }, log);
        Assert.True(Moves.IsBasicMoveTurnLock);
        // Basic has two holders, so the count goes from 2 to 1 here. Five more frames must not
        // bring the Lose action, which would be a fourth log entry.
        Director.UnlockMoveTurn(this, TurnStates.Basic);
        host.Step(5);
        Assert.Equal(3, log.Count); // one registrant still holds Basic
        Director.UnlockMoveTurn(this, TurnStates.Basic);
        Director.UnlockMoveTurn(this, TurnStates.Basic); // one too many stays at 0
        Assert.Equal(0, Moves.lockBasicTurn);
        StepUntilNoMoves();
        Assert.Equal("lose", log[^1]);
    }

    [Fact]
    public void An_action_that_unlocks_at_once_lets_its_phase_end_in_the_next_frame_and_Lose_waits_for_PosBasic()
    {
        Build("1 2");
        host.Step();
        var entered = new List<(string state, int frame)>();
        Moves.fsm!.OnStateChange += (_, s) => entered.Add((s!.GetType().Name, host.World.Clock.FrameCount));
        // This action only logs and leaves PosBasic locked, so the move has to stay in that phase
        // through all eight frames until the test unlocks it.
        OnNewMove += (_, _) => Director.LockMoveTurn(this, TurnStates.PosBasic, 0, () => log.Add("pos"));
        Director.NewMove(T(0, 0), T(0, 1));
        host.Step(8);
        Assert.DoesNotContain(entered, e => e.state == nameof(MovesController.LoseMoveState));
        Director.UnlockMoveTurn(this, TurnStates.PosBasic);
        host.Step();
        // One frame after the release is enough: the last state entered must already be Lose.
        Assert.Equal(nameof(MovesController.LoseMoveState), entered[^1].state);
    }

    [Fact]
    public void Two_moves_queued_in_one_frame_run_one_after_the_other()
    {
        Build("1 2", "3 4");
        host.Step();
        // Each move registers its own Basic action while it is announced. If the second move were
        // announced before the first had finished, "new 1,0" would come before "basic 0,0" in the
        // log.
        OnNewMove += (a, _) =>
        {
            log.Add("new " + At(a!.BoardPiece));
            Director.LockMoveTurn(this, TurnStates.Basic, 0, () => { log.Add("basic " + At(a.BoardPiece)); Director.UnlockMoveTurn(this, TurnStates.Basic); });
        };
        Director.NewMove(T(0, 0), T(0, 1));
        Director.NewMove(T(1, 0), T(1, 1));
        StepUntilNoMoves();
        Assert.Equal(new[] { "new 0,0", "basic 0,0", "new 1,0", "basic 1,0" }, log);
    }

    [Fact]
    public void Moves_made_one_after_another_keep_their_timing_and_reuse_their_routines()
    {
        Build("1 2", "3 4");
        host.Step();
        OnNewMove += (a, _) => log.Add("move " + At(a!.BoardPiece));
        // The measured span includes the strings the handler builds. The log's list allocates its
        // array on the first entry and that array holds four, so its growth touches only the first
        // move and not the two that are compared.
        var bytes = new long[4];
        for (var m = 0; m < bytes.Length; m++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Director.NewMove(T(m % 2, 0), T(m % 2, 1));
            Assert.Equal(6, StepUntilNoMoves());
            bytes[m] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Stepped outside the measured span, so each move starts from a director that has had
            // an idle frame.
            host.Step();
        }
        Assert.Equal(new[] { "move 0,0", "move 1,0", "move 0,0", "move 1,0" }, log);
        // A later move allocates the same each time: its report, its phases and the steps of its two routines
        // (768 B), not the routines' records (176 B more when each move made them anew).
        Assert.Equal(bytes[2], bytes[3]);
        // The bound lies between the two cases: 768 B passes, while 768 + 176 = 944 B, with the
        // routines' records made anew, would fail.
        Assert.True(bytes[3] < 850, bytes[3] + " B a move");
    }

    [Fact]
    public void Once_warm_a_move_with_registrations_allocates_nothing_from_report_to_completion()
    {
        Build("1 2", "3 4");
        host.Step();
        // Both delegates are made once, before measuring. A capturing lambda written inside the
        // handler would allocate on each move and hide what the director itself allocates.
        TurnAction basic = () => Director.UnlockMoveTurn(this, TurnStates.Basic);
        TurnAction lose = () => Director.UnlockMoveTurn(this, TurnStates.Lose);
        OnNewMove += (_, _) =>
        {
            Director.LockMoveTurn(this, TurnStates.Basic, 0, basic);
            Director.LockMoveTurn(this, TurnStates.Lose, 0, lose);
        };
        // The first two results are recorded but not asserted, because those moves may still
        // create what the later ones reuse.
        var bytes = new long[4];
        for (var m = 0; m < bytes.Length; m++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Director.NewMove(T(m % 2, 0), T(m % 2, 1));
            StepUntilNoMoves();
            bytes[m] = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
        // the report, its registrations and the steps of the two routines are those of earlier moves
        Assert.Equal(0, bytes[2]);
        Assert.Equal(0, bytes[3]);
    }

    [Fact]
    public void Registrations_beyond_those_of_earlier_moves_are_those_made_with_the_machine_and_run_in_priority_order()
    {
        Build("1 2", "3 4");
        host.Step();
        var n = MovesController.TurnsAhead / 2; // the board's own listeners register too
        // The actions are created up front for the same reason as the measuring in the handler:
        // only the cost of registering may count.
        var releases = Enumerable.Range(0, n).Select(i => (TurnAction)(() =>
        {
            log.Add("basic " + i);
            Director.UnlockMoveTurn(this, TurnStates.Basic);
        })).ToArray();
        // Starts at -1 so that a handler that never ran cannot pass for one that allocated
        // nothing.
        long bytes = -1;
        var registering = 1; // a first move with one registration runs the code once; it gives back what it took
        OnNewMove += (_, _) =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Priorities fall as the index rises. With n = 3, actions 0, 1 and 2 get priorities 3,
            // 2 and 1 and therefore run as 2, 1, 0, which is the reversed range expected below.
            for (var i = 0; i < registering; i++) Director.LockMoveTurn(this, TurnStates.Basic, n - i, releases[i]);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        };
        Director.NewMove(T(0, 0), T(0, 1));
        StepUntilNoMoves();
        host.Step();
        // Drops the warm-up move's entry, since the comparison below covers the whole log.
        log.Clear();
        registering = n;
        Director.NewMove(T(1, 0), T(1, 1));
        StepUntilNoMoves();
        Assert.Equal(0, bytes);
        Assert.Equal(Enumerable.Range(0, n).Reverse().Select(i => "basic " + i), log);
        Assert.Empty(Moves.movesPritority!);
    }

    [Fact]
    public void The_first_moves_reported_together_take_reports_made_with_the_director_and_run_in_order()
    {
        Build("1 2", "3 4");
        host.Step();
        OnNewMove += (a, b) => log.Add(At(a!.BoardPiece) + ">" + At(b!.BoardPiece));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only the reporting is measured. The handler's strings are built later, while the host
        // steps. The four expected entries below tie this test to a MovesAhead of 4.
        for (var m = 0; m < MovesAhead; m++) Director.NewMove(T(m % 2, 0), T(m % 2, 1));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        StepUntilNoMoves();
        Assert.Equal(0, bytes);
        Assert.Equal(new[] { "0,0>0,1", "1,0>1,1", "0,0>0,1", "1,0>1,1" }, log);
        before = GC.GetAllocatedBytesForCurrentThread();
        Director.NewMove(T(1, 1), T(0, 1)); // a completed move's report, emptied, serves the next
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        StepUntilNoMoves();
        Assert.Equal(0, bytes);
        Assert.Equal("1,1>0,1", log[^1]);
    }

    [Fact]
    public void A_moves_report_keeps_its_tiles_until_its_move_is_over_while_later_moves_are_reported()
    {
        Build("1 2", "3 4", "5 6");
        host.Step();
        NewMoveData? held = null;
        // The tiles are fetched before anything moves, so the later check compares object identity
        // and does not depend on what the cells hold by then.
        var first = (T(0, 0), T(0, 1));
        OnNewMove += (a, b) =>
        {
            log.Add("move " + At(a!.BoardPiece) + " " + At(b!.BoardPiece));
            Director.LockMoveTurn(this, TurnStates.Basic, 0, () =>
            {
                // Only the first move's action finds this null. Without the check each move would
                // report two more and the pool would never empty.
                if (held == null)
                {
                    held = Director.movesPool[0];
                    // reported while the first move runs: the first's report must not be handed to them
                    Director.NewMove(T(1, 0), T(1, 1));
                    Director.NewMove(T(2, 0), T(2, 1));
                }
                Director.UnlockMoveTurn(this, TurnStates.Basic);
            });
            Director.LockMoveTurn(this, TurnStates.Lose, 0, () =>
            {
                // The log has exactly one entry only while the first move is in its Lose phase;
                // the second move's announcement comes after that, so this runs once.
                if (log.Count == 1) log.Add("first still " + (ReferenceEquals(held!.srcTile, first.Item1) && ReferenceEquals(held.dstTile, first.Item2)));
                Director.UnlockMoveTurn(this, TurnStates.Lose);
            });
        };
        Director.NewMove(first.Item1, first.Item2);
        StepUntilNoMoves();
        Assert.Equal(new[] { "move 0,0 0,1", "first still True", "move 1,0 1,1", "move 2,0 2,1" }, log);
        Assert.Empty(Director.movesPool);
    }

    [Fact]
    public void A_tile_destroyed_during_a_move_leaves_its_cell_only_after_the_move_and_created_tiles_wait_too()
    {
        // The dot leaves cell 0,2 empty, which gives the tile spawned during the move a place to
        // go.
        Build("1 2 .");
        host.Step();
        OnAnyTileDestroyed += t => log.Add("destroyed " + At(t.BoardPiece));
        OnTileCreated += t => log.Add("created " + At(t.BoardPiece));
        OnNewMove += (_, _) => Director.LockMoveTurn(this, TurnStates.Basic, 0, () =>
        {
            T(0, 0).Destroy(false, false, false, false);
            Spawn<QuorNormalTile>(0, 2, TileTypeAsset.NORMAL, 3);
            Director.UnlockMoveTurn(this, TurnStates.Basic);
        });
        Director.NewMove(T(0, 0), T(0, 1));
        host.Step(4); // Basic ran in frame 3
        Assert.NotNull(P(0, 0).Tile);
        Assert.Empty(log);
        StepUntilNoMoves();
        // The move is over, yet neither event has been raised. The tile is still in its cell until
        // one more frame brings the pass that handles both reports, the destroyed tile first.
        Assert.Empty(log); // reported during the move: handled by the first pass after it
        Assert.NotNull(P(0, 0).Tile);
        host.Step();
        Assert.Equal(new[] { "destroyed 0,0", "created 0,2" }, log);
        Assert.Null(P(0, 0).Tile);
    }

    [Fact]
    public void The_cell_raises_its_event_only_while_it_holds_the_tile_but_every_destroyed_tile_is_announced()
    {
        Build("1 2");
        host.Step();
        var cellEvents = 0;
        P(0, 0).OnTileDestroyed += (_, _) => cellEvents++;
        OnAnyTileDestroyed += t => log.Add("any " + t.tileColor);
        var first = T(0, 0);
        first.Destroy(false, false, false, false);
        // Replaces the tile between the destroy call and the pass that handles it. The pass must
        // then announce the old tile but neither raise this cell's event nor clear the new
        // occupant.
        P(0, 0).Tile = T(0, 1); // the cell was given to another tile meanwhile
        host.Step();
        Assert.Equal(new[] { "any 1" }, log);
        Assert.Equal(0, cellEvents);
        Assert.Same(T(0, 1), P(0, 0).Tile);
    }

    [Fact]
    public void A_pending_action_keeps_the_object_until_it_ends_then_the_next_pass_destroys_it()
    {
        Build("1");
        host.Step();
        var tile = T(0, 0);
        // The flag has to be set before Destroy, so that the pass meets a tile that is destroyed
        // and still busy and puts it on the waiting list.
        tile.SetPendingAction(true);
        tile.Destroy(false, false, false, false);
        host.Step(3);
        Assert.True(tile.IsAlive());
        Assert.Contains(tile, Director.tilesWithPendingActions);
        tile.SetPendingAction(false);
        host.Step();
        Assert.False(tile.IsAlive());
        Assert.Empty(Director.tilesWithPendingActions);
    }

    [Fact]
    public void Destroy_turn_actions_run_in_registration_order_once_per_pass_that_destroyed_tiles()
    {
        Build("1 2 3");
        host.Step();
        OnAnyTileDestroyed += t =>
        {
            var color = t.tileColor;
            // phase and priority play no part in the destroy turn
            Director.LockDestroyTurn(this, TurnStates.Lose, -color, () =>
            {
                log.Add("action " + color);
                Director.LockDestroyTurn(this, TurnStates.PreBasic, 0, () => log.Add("late"));
            });
        };
        T(0, 0).Destroy(false, false, false, false);
        T(0, 2).Destroy(false, false, false, false);
        host.Step();
        Assert.Equal(new[] { "action 1", "action 3" }, log);
        host.Step(3);
        Assert.Equal(2, log.Count); // no destroyed tiles, no destroy turn; the late registration was dropped
        Assert.True(Director.tilesDestroyedController!.isCompleted);
    }

    [Fact]
    public void Destroy_turn_actions_given_a_tile_run_with_their_own_tile_in_order_among_the_others_pass_after_pass()
    {
        Build("1 2 3", "4 5 6");
        host.Step();
        // Receives its tile as an argument instead of capturing it, so one method serves all the
        // tiles, and the log shows whether each registration kept its own.
        void WithTile(AbstractTile tile)
        {
            log.Add("tile " + tile.tileColor);
            // dropped like any registration made while the turn runs, and never run in a later pass
            Director.LockDestroyTurn(this, TurnStates.Basic, 0, t => log.Add("late " + t.tileColor), tile);
        }
        OnAnyTileDestroyed += t =>
        {
            var color = t.tileColor;
            Director.LockDestroyTurn(this, TurnStates.Basic, 0, () => log.Add("plain " + color));
            Director.LockDestroyTurn(this, TurnStates.Basic, 0, WithTile, t);
        };
        T(0, 0).Destroy(false, false, false, false);
        T(0, 2).Destroy(false, false, false, false);
        host.Step();
        Assert.Equal(new[] { "plain 1", "tile 1", "plain 3", "tile 3" }, log);
        log.Clear();
        // A second pass with a single tile shows that nothing of the first pass is left: a kept
        // registration would add entries for colours 1 or 3, or a "late" one.
        T(1, 1).Destroy(false, false, false, false);
        host.Step();
        Assert.Equal(new[] { "plain 5", "tile 5" }, log);
        log.Clear();
        host.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Gravity_runs_only_while_a_board_is_shown()
    {
        // The dot at 1,0 is a hole under the tile of colour 1. That tile's position tells whether
        // gravity has run.
        Build(
            "1 2 3",
            ". 4 5",
            "2 3 4");
        var gravity = Director.gravityStepsController!;
        // Starting the game is not enough for gravity; the controller gets its board only when the
        // board is shown.
        Logic.SetIsMatch3EngineGameStarted(true);
        host.Step(3);
        Assert.Null(gravity.board); // not shown yet: no steps, the tile over the hole stays
        Assert.Equal(1, T(0, 0).tileColor);
        Logic.ChangeStateToShowBoard(0f, 0f);
        Assert.Same(demo.grid, gravity.board);
        Logic.ChangeStateToHideBoard(0f, 1f);
        host.Step(30);
        Assert.Null(P(1, 0).Tile); // hidden: nothing falls
        Logic.ChangeStateToShowBoard(0f, 0f);
        host.Step(60);
        // The same tile that stayed up for 30 hidden frames has now dropped one row.
        Assert.Equal(1, P(1, 0).Tile!.tileColor);
    }

    [Fact]
    public void The_priority_comparer_orders_by_phase_then_priority()
    {
        var turns = new List<Turn>
        {
            new(TurnStates.Lose, 0, () => { }), new(TurnStates.Basic, 5, () => { }),
            new(TurnStates.PreBasic, 9, () => { }), new(TurnStates.Basic, -2, () => { }),
        };
        // Lower values come first within a phase, negatives included, so Basic -2 precedes Basic
        // 5. The 9 of PreBasic does not push it behind any other phase.
        turns.Sort(PriorityComparer.Instance);
        Assert.Equal(new[] { "PreBasic 9", "Basic -2", "Basic 5", "Lose 0" }, turns.Select(t => t.turnType + " " + t.priority));
    }

    [Fact]
    public void A_pass_without_work_allocates_nothing()
    {
        Build("1 2", "3 4");
        // The first frames may still set things up, so measuring starts after them; the 50 frames
        // that follow must add nothing at all.
        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
