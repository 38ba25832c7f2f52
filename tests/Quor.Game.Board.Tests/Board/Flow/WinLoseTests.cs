/*
 * Plays moves on a small board and checks which results the engine raises, and in what order.
 * Play() wires a goal and a move counter into the renderer, starts the game and makes each result
 * append its name to the events list, which the tests then compare. A verdict comes some frames
 * after its move, once the counter is unlocked and the board has settled, so tests step the host
 * until a name appears and often step on to show that nothing follows. A loss has two stages:
 * "lose checked" when the empty counter is reported, then "lose reached" when the engine acts on
 * it.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The move counter and the engine's win and lose resolution over a small board with one collect goal.</summary>
public sealed class WinLoseTests : EngineFixture
{
    private readonly List<string> events = new();
    private LoseMoves moves = null!;
    private QuorMultipleWinCondition goals = null!;
    private WinCollectTiles collect = null!;
    /// <summary>
    /// Counts OnMoveSetted since the end of the setup in Play, or since a test last zeroed it.
    /// </summary>
    private int moveSets;

    /// <summary>A playing board whose goal wants one tile of colour <paramref name="goalColor"/>.</summary>
    private void Play(int movesLeft, int goalColor = 9, params string[] rows)
    {
        // The default goal colour 9 is on no tile of the default rows, so those tiles cannot meet
        // the goal; tests that want a win by play pass 1.
        Build(rows.Length > 0 ? rows : new[] { "1 2 3", "2 3 1" });
        goals = new SceneObject("Goals", demo.board.Transform).Add<QuorMultipleWinCondition>();
        collect = new SceneObject("Collect", goals.Transform).Add<WinCollectTiles>();
        collect.destroyTiles = new[] { new DestroyTilesPair(0, true, goalColor, 1, 0, null) };
        goals.winConditionsList.Add(collect);
        moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.winConditions = goals;
        demo.renderer.loseCondition = moves;
        // The renderer must already hold the goal and the counter, and the goal list its
        // condition, when these are initialised.
        Logic.loadLevelState.InitComponent();
        goals.InitComponent();
        moves.StartMoves = movesLeft;
        moves.RemainingMoves = movesLeft;
        // Subscribed after the starting moves are assigned, so that assignment is not counted.
        moves.OnMoveSetted += () => moveSets++;
        moveSets = 0;
        Logic.ChangeStateToStarGame(null);
        // The recorders are attached after the game has been started, so the list begins with what
        // the test itself causes.
        Match3Logic.OnWinGame += () => events.Add("win");
        Match3Logic.OnTryToWinGame += () => events.Add("try win");
        Match3Logic.OnLoseConditionReached += () => events.Add("lose reached");
        Match3Logic.OnLoseConditionReachedSolved += () => events.Add("lose solved");
        moves.OnLoseChecked += () => events.Add("lose checked");
    }

    /// <summary>Holders of the swap input's disable lock, whichever form the input takes.</summary>
    private int InputLocks
    {
        get
        {
            var input = demo.manager.tileSwitchInput!;
            // Takes the first of the two field names that exists. GetField without flags finds
            // public fields only, and the cast needs an int, so a change to either breaks the
            // tests that count locks.
            var counter = typeof(AbstractTileSwitchInput).GetField("disableCount") ?? typeof(AbstractTileSwitchInput).GetField("inputDisableLock");
            return (int)counter!.GetValue(input)!;
        }
    }

    private void Move()
    {
        // Reports a move of two tiles and runs one frame. The verdict may still be pending on
        // return.
        Director.NewMove(T(0, 0), T(0, 1));
        host.Step();
    }

    private void StepUntil(string evt, int max = 300)
    {
        // Gives up silently after max frames, so callers must assert on the events or state
        // afterwards.
        for (var i = 0; i < max && !events.Contains(evt); i++) host.Step();
    }

    /// <summary>
    /// A move writes the counter once, so two moves from 2 give 0 and two sets. Input is blocked at
    /// 0 and free above it.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, false, 1)]
    [InlineData(2, 2, 0, true, 2)]
    [InlineData(0, 1, 0, true, 2)] // a move at 0 sets −1 and at once 0 again
    public void Each_move_spends_one_in_its_Lose_phase_and_0_moves_block_input(int start, int count, int left, bool blocked, int sets)
    {
        Play(start);
        var before = InputLocks;
        for (var i = 0; i < count; i++)
        {
            Move();
            host.Step(5);
        }
        Assert.Equal(left, moves.RemainingMoves);
        Assert.Equal(blocked, moves.hasBlockedInput);
        // A counter that starts at 0 already holds its block; the move at 0 releases and takes it again.
        Assert.Equal(before + (blocked && start > 0 ? 1 : 0), InputLocks);
        Assert.Equal(sets, moveSets);
    }

    [Fact]
    public void Moves_added_at_0_give_the_input_back_once_and_a_destroyed_counter_gives_back_what_it_holds()
    {
        Play(1);
        // Lock counts are compared with this starting value, so the tests do not depend on other
        // holders.
        var free = InputLocks;
        moves.RemainingMoves = 0;
        // The second 0 must not take a second lock, or the single release below would leave input
        // disabled.
        moves.RemainingMoves = 0;
        Assert.Equal(free + 1, InputLocks);
        moveSets = 0;
        moves.RemainingMoves += 5;
        Assert.Equal(free, InputLocks);
        Assert.Equal(1, moveSets);
        moves.RemainingMoves = 0;
        // Destroying the counter at 0 must release its lock, since nothing would be left to give
        // the input back.
        World().DestroyImmediate(moves.SceneObject);
        Assert.Equal(free, InputLocks);
    }

    private static Quor.Engine.Loop.World World() => Quor.Engine.Loop.World.Current;

    [Fact]
    public void The_last_move_on_a_settled_board_reaches_the_lose_condition_once_and_input_stays_off()
    {
        Play(1);
        Move();
        StepUntil("lose reached");
        Assert.Equal(new[] { "lose checked", "lose reached" }, events);
        Assert.IsType<Match3Logic.LoseConditionReached>(Logic.CurrentState);
        // Sixty further frames show that the reached loss is not raised again while the state
        // lasts.
        host.Step(60);
        Assert.Equal(2, events.Count);
        // Leaving the lose state for play is what raises "lose solved".
        Logic.ChangeStateToPlaying(null); // more moves were given
        Assert.Equal("lose solved", events[^1]);
    }

    /// <summary>
    /// The verdict of a move waits while the counter is locked or the board unsettled, and comes once; its wait is
    /// reused from move to move, so a move's verdict allocates nothing once warm.
    /// </summary>
    [Fact]
    public void A_moves_verdict_waits_for_the_lock_and_the_settled_board_and_allocates_nothing_once_warm()
    {
        Play(40);
        // Lets the board settle first, so that its start-up allocations stay out of the
        // measurement.
        host.Step(60);
        long Verdict(int lockedFrames, bool lose)
        {
            // Sets the counter so that NewMove takes it from 1 to 0 and the verdict is a loss.
            if (lose) moves.remainingMoves = 1;
            events.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            moves.Lock(this);
            moves.NewMove();
            for (var f = 0; f < lockedFrames; f++) host.Step();
            // Kept as a number and checked later, because an assertion here could allocate inside
            // the measured span.
            var whileLocked = events.Count;
            moves.Unlock(this);
            host.Step(60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, whileLocked);
            // Only "lose checked" is compared, since "lose reached" may also arrive within the 60
            // frames.
            Assert.Equal(lose ? new[] { "lose checked" } : Array.Empty<string>(), events.Where(e => e == "lose checked"));
            return bytes;
        }
        // The first call warms the reused wait, so its bytes are ignored. The second holds the
        // lock longer, 10 frames against 3, and must still allocate nothing.
        Verdict(3, false);
        Assert.Equal(0L, Verdict(10, false));
        Verdict(5, true);
    }

    [Fact]
    public void A_loss_left_while_it_waits_is_called_off_and_a_later_loss_waits_and_is_reached_again()
    {
        Play(1);
        var shuffle = demo.manager.boardShuffleController!;
        // A reshuffle does not stop "lose checked" but holds back "lose reached".
        shuffle.isBoardReshuffling = true;
        Move();
        StepUntil("lose checked");
        host.Step(30);
        // The state is entered while the loss still waits, so being in it does not mean that "lose
        // reached" was raised.
        Assert.IsType<Match3Logic.LoseConditionReached>(Logic.CurrentState);
        Logic.ChangeStateToPlaying(null); // more moves were given while the loss waited
        // The held loss would now be free to go on; its absence below shows that leaving the state
        // cancelled it.
        shuffle.isBoardReshuffling = false;
        host.Step(60);
        Assert.DoesNotContain("lose reached", events);

        // Two rounds show that neither the cancelled wait nor a completed one keeps the next loss
        // from being reached.
        for (var loss = 1; loss <= 2; loss++)
        {
            events.Clear();
            moves.RemainingMoves = 1;
            Move();
            StepUntil("lose reached");
            Assert.IsType<Match3Logic.LoseConditionReached>(Logic.CurrentState);
            host.Step(30);
            Assert.Equal(1, events.Count(e => e == "lose reached"));
            Logic.ChangeStateToPlaying(null);
        }
    }

    [Fact]
    public void The_win_prevails_when_the_winning_move_is_the_last()
    {
        Play(1, goalColor: 1);
        Director.NewMove(T(0, 0), T(0, 1));
        // The tile is destroyed before any frame runs, so the goal is met while the last move's
        // verdict is still due. No lose event is raised although the counter ends at 0.
        T(0, 0).Destroy(false, false, false, false);
        StepUntil("win");
        host.Step(60);
        Assert.Equal(new[] { "try win", "win" }, events);
        Assert.True(moves.isWon);
        Assert.Equal(0, moves.RemainingMoves);
    }

    [Fact]
    public void Goals_met_while_the_loss_waits_turn_the_lose_resolution_into_a_win()
    {
        Play(1);
        // A pending action on one tile keeps the board unsettled, which leaves the loss waiting
        // after "lose checked".
        T(1, 1).SetPendingAction(true);
        Move();
        StepUntil("lose checked");
        host.Step(30);
        Assert.DoesNotContain("lose reached", events);
        collect.isConditionAchieved = true;
        goals.dontRaiseWinCheckedAnyMore = true; // only the lose resolution may find the goals met
        // Once the tile is released, the waiting resolution finds the goals met and leaves the
        // lose state for the win, so "lose reached" is never raised.
        T(1, 1).SetPendingAction(false);
        StepUntil("win");
        Assert.Equal(new[] { "lose checked", "lose solved", "try win", "win" }, events);
    }

    public static TheoryData<string> Holds => new() { "reshuffle", "pending action", "lose lock" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_loss_waits_for_a_settled_board_without_reshuffle_pending_actions_or_lock(string hold)
    {
        Play(1);
        var shuffle = demo.manager.boardShuffleController!;
        // The lose lock holds the verdict itself, while the other two hold only its resolution.
        // "lose checked" may therefore appear or not, and only "lose reached" is asserted.
        void Set(bool on)
        {
            switch (hold)
            {
                case "reshuffle": shuffle.isBoardReshuffling = on; break;
                case "pending action": T(1, 2).SetPendingAction(on); break;
                default: if (on) moves.Lock(this); else moves.Unlock(this); break;
            }
        }
        Set(true);
        Move();
        host.Step(120);
        Assert.DoesNotContain("lose reached", events);
        Set(false);
        StepUntil("lose reached");
        Assert.Contains("lose reached", events);
    }

    [Fact]
    public void An_enemy_turn_spends_no_move_but_the_check_still_reports_an_empty_counter()
    {
        Play(2);
        moves.isEnemyTurn = true;
        Move();
        host.Step(60);
        Assert.Equal(2, moves.RemainingMoves);
        Assert.Empty(events);
        // With the counter empty, an enemy-turn move spends nothing yet still has the loss
        // reported. At 2 moves the same check stayed silent.
        moves.remainingMoves = 0;
        Move();
        StepUntil("lose checked");
        Assert.Contains("lose checked", events);
    }

    [Fact]
    public void A_second_win_request_does_nothing_and_OnWinGame_is_raised_once()
    {
        Play(5);
        Logic.ChangeStateToWinGame(null);
        Logic.ChangeStateToWinGame(null);
        StepUntil("win");
        host.Step(60);
        Assert.Equal(new[] { "try win", "win" }, events);
    }

    [Fact]
    public void Goals_met_on_an_earlier_board_end_that_board_and_only_the_last_board_is_won()
    {
        Play(5);
        Match3Logic.OnEndBoard += () => events.Add("end board");
        // Two more boards mean the one in play is no longer the last, so its met goals raise "end
        // board" instead of a win and the engine stays in the playing state.
        Logic.multiLevels.Add(new SceneObject("Board 2"));
        Logic.multiLevels.Add(new SceneObject("Board 3"));
        collect.isConditionAchieved = true;
        StepUntil("end board");
        host.Step(30);
        Assert.Equal(new[] { "end board" }, events);
        Assert.False(Logic.isMatch3EngineGameStarted);
        Assert.IsType<Match3Logic.PlayingGameState>(Logic.CurrentState);

        events.Clear();
        // Position 2 makes the same board the last of three. The win check is then called by hand
        // and leads to the win.
        demo.board.levelPosition = 2;
        Logic.OnWinChecked();
        StepUntil("win");
        Assert.Equal(new[] { "try win", "win" }, events);
    }

    /// <summary>
    /// The pause pop-up opened right after the last move: neither verdict is acted on while it is up (the board stays
    /// paused under it), and each follows once play is continued.
    /// </summary>
    [Theory]
    [InlineData(true, "try win,win")]
    [InlineData(false, "lose checked,lose reached")]
    public void A_verdict_due_while_the_game_is_paused_waits_for_the_pause_to_end(bool goalsMet, string afterResume)
    {
        Play(1, goalColor: goalsMet ? 1 : 9);
        Director.NewMove(T(0, 0), T(0, 1));
        if (goalsMet) T(0, 0).Destroy(false, false, false, false);
        // Paused before any frame runs, so the verdict falls due under the pause; 300 frames must
        // pass without an event.
        Logic.ChangeStateToGamePausedMatch3(null);
        host.Step(300);
        Assert.Empty(events);
        Assert.IsType<Match3Logic.PauseGameState>(Logic.CurrentState);
        Logic.fsm!.RevertToPreviousState();
        // Waits for the last name in the expected list, then compares the whole sequence.
        StepUntil(afterResume.Split(',')[^1]);
        Assert.Equal(afterResume, string.Join(",", events));
    }
}
