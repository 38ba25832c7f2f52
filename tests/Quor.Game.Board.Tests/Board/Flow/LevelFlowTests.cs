/*
 * Drives a level's game flow over a hand-built four by four board and checks the states, events
 * and saved results it produces. A test that needs the board calls Flow first, which builds it and
 * fills the two fields the later steps read. The test then registers actions or listeners, forces
 * a state change and steps the host, since several transitions finish only in a later frame. An
 * action that returns false stays pending until the matching FinishOneAction call reports it. The
 * star and reward rules need no board: those tests call the calculations of EndingGameState
 * directly.
 */
using Core.Json.Levels;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Engine;
using QuorCasual.Game.Match3Engine.GameFlow;

namespace Quor.Game.Tests.Board.Flow;

/// <summary>The level's game flow over a small board: its action moments, the lose decision, the free fall, the board change and the pause.</summary>
public sealed class LevelFlowTests : EngineFixture
{
    /// <summary>
    /// Null until Flow has run, as is the lose condition below, so a test that touches either must
    /// call Flow first.
    /// </summary>
    private GameFlowLogic flow = null!;
    private LoseMoves moves = null!;

    /// <summary>
    /// Builds the board, its lose condition and the flow in that order. The special tiles are
    /// needed by the tests that let the free fall or a power-tile round create or fire line tiles.
    /// </summary>
    private void Flow(int movesLeft = 10, bool specialTiles = false)
    {
        // Each row and each column holds each colour once, so nothing matches at the start. One
        // swap can bring at most two of a colour into a line, so the board also stays as written
        // until a test changes it.
        var rows = new[] { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };
        demo = DebugTools.Demo.BoardModelDemo.BuildWith(d => d.withSpecialTiles = specialTiles, rows);
        // With the shuffle off, tiles keep the cells given by the rows; the free fall test relies
        // on this when it compares colours cell by cell.
        demo.manager.boardShuffleController!.Enabled = false;
        moves = new SceneObject("Moves", demo.board.Transform).Add<LoseMoves>();
        demo.renderer.loseCondition = moves;
        // Start and remaining moves begin equal; a test that needs them to differ sets StartMoves
        // again after this method.
        moves.StartMoves = movesLeft;
        moves.RemainingMoves = movesLeft;
        flow = new SceneObject("Flow").Add<GameFlowLogic>();
        flow.InitComponent();
    }

    /// <summary>
    /// The cast gives access to isActive and to the holds on the input, and it throws if the board
    /// was built with another kind of input.
    /// </summary>
    private QuorTileSwitchInput Input => (QuorTileSwitchInput)demo.manager.tileSwitchInput!;

    /// <summary>Actions written as "T" (finished at once) and "F" (reports later).</summary>
    private static List<int> Register(string actions, Action<GameFlowLogic.GameFlowAction> add)
    {
        // The caller gets this same list, which fills as the actions run, so it can be read again
        // after later frames.
        var calls = new List<int>();
        for (var i = 0; i < actions.Length; i++)
        {
            // A for loop has a single variable shared by all its closures. Without this copy each
            // action would record the final value of i, so "TF" would give 2, 2 in place of 0, 1.
            var n = i;
            var done = actions[i] == 'T';
            add(() =>
            {
                calls.Add(n);
                return done;
            });
        }
        return calls;
    }

    // ---- Action moments ----

    [Theory]
    [InlineData("", 0, "no action: the panel opens one frame after the board starts to show")]
    [InlineData("T", 0, "an action finished at once finishes its moment in the same frame")]
    [InlineData("TF", 1, "the panel waits for the action that reports later")]
    [InlineData("FF", 2, "every pending entry must be finished")]
    public void The_objective_panel_opens_once_every_action_before_it_has_finished(string actions, int laterReports, string because)
    {
        Flow();
        var calls = Register(actions, flow.AddActionBeforeObjectivePanel);
        flow.ChangeStateToInitGame();
        // Two frames cover the longest case without a late report. For "TF" the first action is
        // finished by now and the second is still pending, so one report remains to be made.
        host.Step(2);
        // The order is that of registration, and a pending action does not hold back the next one:
        // "FF" has run both before the first report.
        Assert.Equal(Enumerable.Range(0, actions.Length), calls);
        for (var i = 0; i < laterReports; i++)
        {
            Assert.False(Logic.CurrentState is Match3Logic.ShowObjectiveState, because);
            // No frame is stepped between the last report and the check that follows the loop, so
            // the report itself must change the state.
            flow.FinishOneActionBeforeObjectivePanel();
        }
        Assert.True(Logic.CurrentState is Match3Logic.ShowObjectiveState, because);
        flow.FinishOneActionBeforeObjectivePanel();
        Assert.True(Logic.CurrentState is Match3Logic.ShowObjectiveState, "a report with nothing pending changes nothing");
    }

    [Fact]
    public void A_hidden_objective_panel_lets_the_tiles_appear_and_the_flow_reaches_play_with_input_released()
    {
        Flow();
        // The argument is the first board that shows its panel again: board 0 is hidden and board
        // 1 is not.
        flow.HideObjectivePanelUntilBoard(1);
        Assert.False(flow.ShouldShowObjectivePanel(0));
        Assert.True(flow.ShouldShowObjectivePanel(1));
        var panels = 0;
        Match3Logic.OnShowObjectivePanel += () => panels++;
        flow.ChangeStateToInitGame();
        // The limit of 600 frames makes a flow that stalls fail at the type check below instead of
        // looping forever.
        for (var i = 0; i < 600 && flow.CurrentState is not InGameState; i++) host.Step();
        Assert.IsType<InGameState>(flow.CurrentState);
        Assert.Equal(0, panels);
        host.Step(2);
        Assert.True(Input.isActive, "the load's and the flow's holds are both released");
    }

    [Fact]
    public void A_start_action_of_the_board_keeps_the_input_off_until_it_reports()
    {
        Flow();
        // Only board 0 starts here. Its action stays pending, while the one registered for board 1
        // must neither run nor count towards board 0's start.
        var calls = Register("F", a => flow.AddActionAfterStartGame(0, a));
        Register("T", a => flow.AddActionAfterStartGame(1, a));
        // The test never gives this hold back itself, so the last check shows that the flow turns
        // the input on again when the start actions are done.
        Input.DisableInput(this);
        flow.ChangeStateToInGame();
        host.Step(3);
        Assert.Single(calls);
        Assert.False(Input.isActive);
        // Board 7 has nothing registered. If its report were counted for the board being played,
        // the input would come back too early.
        flow.FinishOneActionAfterStartGame(7);
        Assert.False(Input.isActive, "a report for a board without registrations is ignored");
        flow.FinishOneActionAfterStartGame(0);
        Assert.True(Input.isActive);
    }

    [Fact]
    public void The_next_boards_start_runs_that_boards_start_actions_at_the_end_of_its_frame()
    {
        Flow();
        var first = Register("F", a => flow.AddActionAfterStartGame(0, a));
        var second = Register("F", a => flow.AddActionAfterStartGame(1, a));
        flow.ChangeStateToInGame();
        host.Step(3);
        flow.FinishOneActionAfterStartGame(0);
        Assert.True(Input.isActive);
        // The event alone runs nothing yet, as the empty list shows; the action of board 1 runs
        // within the next step, and board 0's action is not run again.
        Match3Logic.RaiseStartGame(1);
        Assert.Empty(second);
        host.Step();
        Assert.Single(first);
        Assert.Single(second);
    }

    /// <summary>
    /// Stands for an offer that answers later: Show returns false and the test gives the answer
    /// itself. Being one object with one method, it yields equal delegates each time it is
    /// registered, which two separately written lambdas would not.
    /// </summary>
    private sealed class SoftLoseOffer
    {
        public int shown;

        public bool Show()
        {
            shown++;
            return false;
        }
    }

    /// <summary>
    /// A true answer means play goes on. With true then false the level continues although the last
    /// answer was a refusal, so the answers are combined and not overwritten.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], "LoseGame", "no lose action: lost one frame after the event")]
    [InlineData(new[] { true, false }, "Playing", "one answer to continue is enough")]
    [InlineData(new[] { false, false }, "LoseGame", "nobody continues: the level is lost")]
    public void The_lose_actions_run_once_each_and_their_answers_decide_whether_play_goes_on(bool[] answers, string expected, string because)
    {
        Flow(1);
        var offer = new SoftLoseOffer();
        if (answers.Length > 0)
        {
            // The same action registered twice runs once; both pending entries must be answered.
            flow.AddActionLoseConditionReached(offer.Show);
            flow.AddActionLoseConditionReached(offer.Show);
        }
        flow.ChangeStateToInGame();
        host.Step(2);
        var reached = 0;
        Match3Logic.OnLoseConditionReached += () => reached++;
        Logic.ChangeStateToLoseConditionReached(null);
        // The event comes some frames after the state change, so the loop waits for it; the two
        // extra frames then let the actions run, or let the level be lost when there are none.
        for (var i = 0; i < 300 && reached == 0; i++) host.Step();
        host.Step(2);
        // Two registrations of the same action count as one call here, yet the loop below still
        // has to give two answers.
        Assert.Equal(answers.Length > 0 ? 1 : 0, offer.shown);
        foreach (var answer in answers)
        {
            // Checked before each answer: after a first true the state must still be waiting,
            // because the second entry is pending.
            Assert.IsType<Match3Logic.LoseConditionReached>(Logic.CurrentState);
            flow.FinishOneActionLoseConditionReached(answer);
        }
        Assert.True(expected == "Playing" ? Logic.CurrentState is Match3Logic.PlayingGameState : Logic.CurrentState is Match3Logic.LoseGameState, because);
    }

    [Fact]
    public void A_failing_action_counts_as_finished_so_the_level_is_not_held()
    {
        Flow();
        // The exception must not leave the entry pending: nobody would report it and the panel
        // would never open.
        flow.AddActionBeforeObjectivePanel(() => throw new InvalidOperationException("broken"));
        flow.ChangeStateToInitGame();
        host.Step(2);
        Assert.IsType<Match3Logic.ShowObjectiveState>(Logic.CurrentState);
    }

    [Theory]
    [InlineData(false, false, true, "leaving the level stops its music")]
    [InlineData(true, false, false, "a restart keeps the level music playing into the next load")]
    [InlineData(false, true, false, "the win music has taken over")]
    public void Leaving_the_level_stops_its_music_unless_it_restarts_or_the_end_music_plays(bool restart, bool won, bool stopped, string because)
    {
        Flow();
        // Set before the flow is destroyed, since the choice between stopping and keeping the
        // music is made on leaving.
        QuorCasual.blackBoard.BlackBoard.Instance!.isRestart = restart;
        var music = new List<string>();
        AudioEventsBroadcaster.MusicEventSent += (name, option) => music.Add(name + " " + option);
        flow.MusicKey = "Level_Music";
        flow.MusicKey = "";
        flow.ReproduceLevelMusicClip();
        if (won) Match3Logic.RaiseWinGame();
        // Destroying the flow's object stands for leaving the level, and it takes effect at once,
        // so the music events can be compared without another frame.
        host.World.DestroyImmediate(flow.SceneObject);
        // The order matters as well as the content. A won level gives the level music, then the
        // win music and no stop; a plain exit gives the level music and then its stop.
        var expected = new List<string> { "Level_Music SWITCH" };
        if (won) expected.Add(GameFlowLogic.DEFAULT_WIN_MUSIC + " SWITCH");
        if (stopped) expected.Add("Level_Music STOP");
        Assert.True(expected.SequenceEqual(music), because + ": " + string.Join(", ", music));
    }

    // ---- Stars and the event-level save rule ----

    public static TheoryData<int, int, bool, int?, int, int, int, bool, string> PlanetWins => new()
    {
        // farthest, index, one tier, saved stars, max tier -> stars, score, already complete
        { -1, 0, false, null, 3, 1, 500, false, "first win of a three-tier chapter: 1 star" },
        { 0, 0, false, 1, 3, 2, 500, false, "second win: one more" },
        { 4, 2, false, 2, 3, 3, 500, false, "third win: 3 stars" },
        { 4, 2, false, 3, 3, 3, 900, true, "fourth win: stays at the top tier, keeps the better score" },
        { -1, 0, true, null, 3, 3, 500, false, "a level played at one tier only: the top tier at once" },
        { 0, 0, false, 1, 1, 1, 900, true, "a one-tier chapter: the second win is already complete" },
    };

    /// <summary>
    /// A win adds one to the saved stars until the top tier is reached. With 1 star saved and a top
    /// tier of 3 the result is 2 stars and the new score 500, although 900 was saved; with 3 of 3
    /// saved it stays at 3, counts as complete and keeps 900.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlanetWins))]
    public void A_won_planet_level_gains_one_star_per_win_up_to_the_chapters_top_tier(int farthest, int index, bool oneTier, int? savedStars,
        int maxTier, int stars, int score, bool complete, string because)
    {
        (int, int)? saved = savedStars is { } s ? (s, 900) : null;
        // The saved slot holds a score of 900 and this win brings 500, so the score in the result
        // tells which of the two was kept.
        var result = EndingGameState.ComputePlanetResult(farthest, index, new PlanetLevel { isOnlyOneTier = oneTier }, true, 0, 500, saved, maxTier);
        Assert.True(new LevelResult(stars, score, complete) == result, because + ": " + result);
    }

    /// <summary>
    /// An index beyond the farthest level is a first win and gets the top tier. Otherwise the stars
    /// of the slot are kept, or the 0 passed in when there is no slot. Unlike a planet level, a
    /// replay with 3 of 3 stars is not reported as already complete.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, null, 3, 3, false, "first win of an event level: the top tier")]
    [InlineData(2, 1, 3, 3, 3, false, "a replay keeps the stars its slot holds")]
    [InlineData(2, 1, null, 3, 0, false, "a replay without a slot keeps the stars passed in")]
    public void A_replayed_event_level_never_rewrites_its_slot_with_fewer_stars(int farthest, int index, int? savedStars, int maxTier, int stars,
        bool complete, string because)
    {
        (int, int)? saved = savedStars is { } s ? (s, 900) : null;
        var result = EndingGameState.ComputeEventResult(farthest, index, true, 0, 500, saved, maxTier);
        Assert.True((stars, complete) == (result.Stars, result.WasAlreadyComplete), because + ": " + result);
    }

    [Theory]
    [InlineData(BlackBoardTier.Normal, "n")]
    [InlineData(BlackBoardTier.Expert, "e")]
    [InlineData(BlackBoardTier.Master, "m")]
    [InlineData(BlackBoardTier.Min, null)]
    public void The_rewards_are_the_tier_played(BlackBoardTier tier, string? name)
    {
        // These initializers add to the lists that a new PlanetLevel already has, so the lists
        // must exist from the start. Each tier gets one differently named reward, which makes a
        // mixed-up tier visible.
        var level = new PlanetLevel
        {
            tier1 = { new QuorCasual.RewardsSystem.Reward { name = "n" } },
            tier2 = { new QuorCasual.RewardsSystem.Reward { name = "e" } },
            tier3 = { new QuorCasual.RewardsSystem.Reward { name = "m" } },
        };
        // Single also fails if a tier returns more than its one reward; the last case expects no
        // list at all.
        Assert.Equal(name, EndingGameState.RewardsOf(level, (QuorCasual.blackBoard.DifficultEnum)tier)?.Single().name);
        // An event level gives null here even though it has a reward, so a caller must be ready
        // for null.
        var one = new EventLevel { rewards = { new() { new QuorCasual.RewardsSystem.Reward { name = "x" } } } };
        Assert.Null(EndingGameState.RewardsOf(one, QuorCasual.blackBoard.DifficultEnum.Normal));
    }

    [Fact]
    public void With_the_free_fall_disabled_the_result_follows_the_delay_with_the_forced_stars_and_no_free_fall_action_runs()
    {
        // An application manager that does not start up by itself, with its save game in memory.
        QuorCasual.AppManager.QuorManager.isReady = true;
        var card = QuorCasual.AppManager.QuorManager.Instance!.memoryCard!;
        QuorCasual.AppManager.QuorManager.Instance.SetGameLevels(Quor.Engine.Json.JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!);
        Flow(3);
        QuorCasual.blackBoard.BlackBoard.GoalsSource = _ => new();
        var context = QuorCasual.blackBoard.BlackBoard.Instance!;
        (context.chapterName, context.LevelNumber, context.Level) = ("Orvessa", 1, new PlanetLevel());
        var actions = 0;
        // Returns true as soon as it is called, so if it did run it would only raise the count and
        // could not hold the flow up.
        flow.AddActionBeforeFreeFall(() => ++actions > 0);
        flow.endingGameState.DisableFreeFall(1.5f);
        flow.endingGameState.OverrideStars(2);
        flow.ChangeStateEndingGame();
        // The 1.5 second delay lasts 90 steps at sixty a second. The checks after 84 and 94 steps
        // bracket that moment without depending on the exact frame.
        host.Step(84);
        Assert.False(context.isWin);
        host.Step(10);
        Assert.True(context.isWin);
        // Level number 1 is stored at index 0. The 2 stars come from OverrideStars, not from
        // counting wins.
        Assert.Equal(2, card.planetProgression.GetLevelInfo("Orvessa", EndingGameState.PROGRESSION_KEY, 0)?.stars);
        Assert.Equal(0, actions);
        Assert.IsNotType<Match3Logic.FreeFallState>(Logic.CurrentState);
    }

    [Fact]
    public void The_result_is_written_when_the_goals_are_met_and_the_free_falls_points_are_added_when_it_ends()
    {
        QuorCasual.AppManager.QuorManager.isReady = true;
        var card = QuorCasual.AppManager.QuorManager.Instance!.memoryCard!;
        Flow(3, specialTiles: true);
        QuorCasual.blackBoard.BlackBoard.GoalsSource = _ => new();
        var context = QuorCasual.blackBoard.BlackBoard.Instance!;
        (context.chapterName, context.LevelNumber, context.Level) = ("Orvessa", 1, new PlanetLevel { tier1 = [new("MemoryDiscs", 50, "Currency", "Orvessa")] });
        QuorCasual.AppManager.QuorManager.Instance!.gameChapters["Orvessa"] = new PlanetChapter();
        var finished = false;
        Match3Logic.OnFreeFallFinished += () => finished = true;
        Logic.ChangeStateToStarGame(null);
        StepUntilStable();
        // Read once the board has settled and before the ending starts, so it is the score the
        // first write must hold and the base for the free fall's points.
        var atWin = demo.manager.scoreSystem!.Score;

        flow.ChangeStateEndingGame();

        // What a game closed now finds at its next start: the win, its star and its rewards.
        var stored = Quor.Engine.Json.JsonTree.ParseObject(File.ReadAllText(SaveGame.QuorMemoryCard.FilePath))!;
        // The path in the save is the progression, the chapter, its first entry and then that
        // entry's list of levels, where index 0 is level 1.
        var levels = (IDictionary<string, object?>[])((IDictionary<string, object?>[])((IDictionary<string, object?>)stored["progression"]!)["Orvessa"]!)[0]["levels"]!;
        Assert.Equal((1, atWin), ((int)levels[0]["stars"]!, (int)levels[0]["score"]!));
        Assert.Contains("MemoryDiscs", File.ReadAllText(SaveGame.QuorMemoryCard.FilePath));
        Assert.False(context.isWin);
        // The save was read before a single frame passed, so the result is written on entering the
        // ending state; isWin follows only after the free fall this loop waits for.
        for (var i = 0; i < 3000 && !finished; i++) host.Step();

        Assert.True(finished && context.isWin);
        var final = demo.manager.scoreSystem.Score;
        // Three moves are left and each brings 2000 points, so at least 6000 must be added; tiles
        // that clear on the way may add more.
        Assert.True(final >= atWin + 3 * 2000, "the free fall brought no points");
        // The second write replaces the score but keeps 1 star: saving the same win again must not
        // count as another win.
        Assert.Equal((1, final), (card.planetProgression.GetLevelInfo("Orvessa", EndingGameState.PROGRESSION_KEY, 0)!.stars, card.planetProgression.GetLevelInfo("Orvessa", EndingGameState.PROGRESSION_KEY, 0)!.score));
        // Looks for the text as the save is written, with one space after the colon, so a change
        // of the JSON layout would break this check.
        Assert.Contains("\"score\": " + final, File.ReadAllText(SaveGame.QuorMemoryCard.FilePath));
        // The reward was already stored at the win, so the write after the free fall must not
        // grant it a second time.
        Assert.Single(card.inbox.GetRewardsFromLocation("Orvessa")!);
    }

    /// <summary>
    /// The values are cast to DifficultEnum by number and must stay in step with it. The type is
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum BlackBoardTier { Normal = 0, Expert = 1, Master = 2, Min = 3 }

    // ---- Free fall ----

    [Fact]
    public void The_free_fall_turns_each_move_left_into_a_line_tile_ever_sooner_at_2000_points_and_then_reports_its_end()
    {
        Flow(3, specialTiles: true);
        var created = new List<(double at, int points)>();
        var events = new List<string>();
        Match3Logic.OnFreeFallPieceCreated += points => created.Add((GameTime.Now, points));
        Match3Logic.OnFreeFall += () => events.Add("free fall " + Logic.IsFreeFall);
        Match3Logic.OnFreeFallFinished += () => events.Add("finished " + Logic.IsFreeFall + " " + Logic.isMatch3EngineGameStarted);
        // The colours are noted before play starts, so a move turned into a line tile can be shown
        // to keep the colour of the tile it replaced.
        var colours = new Dictionary<(int, int), int>();
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++) colours[(r, c)] = T(r, c).tileColor;
        var lineTiles = new List<AbstractTile>();
        Logic.ChangeStateToStarGame(null);
        StepUntilStable();
        Logic.ChangeStateToFreeFall(null);
        for (var i = 0; i < 3000 && !events.Any(e => e.StartsWith("finished")); i++)
        {
            // The board is searched after each frame because a line tile may fire and disappear
            // later on; its colour is compared only when it is first seen.
            host.Step();
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < 4; c++)
                    if (demo.grid[r, c]?.Tile is { } t && t.tileType is TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER && !lineTiles.Contains(t))
                    {
                        lineTiles.Add(t);
                        Assert.Equal(colours[(r, c)], t.tileColor);
                    }
        }
        Assert.Equal(new[] { 2000, 2000, 2000 }, created.Select(c => c.points));
        // The wait shrinks by 0.03 from one piece to the next, from 0.47 to 0.44. The margin of
        // 0.02 allows for times that fall on whole frames.
        Assert.InRange(created[1].at - created[0].at, 0.47 - 0.02, 0.47 + 0.02);
        Assert.InRange(created[2].at - created[1].at, 0.44 - 0.02, 0.44 + 0.02);
        Assert.Equal(3, lineTiles.Count);
        Assert.Equal(0, moves.RemainingMoves);
        // The free fall flag is already down when the end is reported, and the game no longer
        // counts as started, so listeners to the end see a finished level.
        Assert.Equal(new[] { "free fall True", "finished False False" }, events);
    }

    /// <summary>The power-tile round on a settled board without power tiles starts and ends at once, on kept steps, lists and waits.</summary>
    [Fact]
    public void A_power_tile_round_over_a_settled_board_without_power_tiles_ends_at_once_and_allocates_nothing()
    {
        Flow(3, specialTiles: true);
        Logic.ChangeStateToStarGame(null);
        StepUntilStable();
        Assert.True(Logic.IsBoardStable);
        // Moves the steps by hand rather than through a routine, so that only the round's own
        // allocations are measured.
        long Round()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var steps = Logic.freeFallState.DestroyAllTriggerTiles(true);
            // The round looks, waits a frame, finds the board still stable and ends.
            var looked = steps.MoveNext();
            var more = steps.MoveNext();
            // Taken before the assertion so that nothing the check allocates is counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(looked && !more);
            return bytes;
        }
        // The first round may still create what later rounds reuse, so its result is dropped and
        // only the second must be zero.
        Round();
        Assert.Equal(0L, Round());
    }

    /// <summary>
    /// The round's steps are reused: each of two rounds over a settled board fires the line tile put on it and ends once
    /// the board is stable again; only the first waits the free fall's first pause before firing.
    /// </summary>
    [Fact]
    public void A_second_power_tile_round_fires_a_power_tile_as_the_first_did()
    {
        Flow(3, specialTiles: true);
        Logic.ChangeStateToStarGame(null);
        StepUntilStable();
        var state = Logic.freeFallState;
        var waits = new List<double>();
        for (var round = 0; round < 2; round++)
        {
            // A plain tile still on the board (the first round's line leaves its row empty: nothing refills it).
            var piece = Enumerable.Range(0, 16).Select(i => demo.grid[i / 4, i % 4]).OfType<Match3BoardPiece>().First(p => p.Tile is { tileType: TileTypeAsset.NORMAL });
            var old = piece.Tile!;
            // The piece lets go of its tile before the tile is destroyed, so the cell is empty
            // when the line tile is placed there.
            piece.Tile = null;
            old.DestroyGameObject();
            var line = demo.renderer.SpawnSpecificTileAt(piece.BoardPosition, TileTypeAsset.DIRECTIONAL_HOR, old.tileColor, false);
            StepUntilStable();
            // Settling must not have fired the tile already, or the round would have nothing to
            // fire.
            Assert.True(line.IsAlive() && !line.isDestroying);

            var start = GameTime.Now;
            var routine = Logic.StartRoutine(state.DestroyAllTriggerTiles(true));
            // A negative value means not fired yet, so that a time of zero can count as a real
            // result.
            var fired = -1.0;
            for (var i = 0; i < 3000 && !routine.IsDone; i++)
            {
                // Looked at before the step, so a tile fired while the routine starts is measured
                // as zero, which is what the second round needs.
                if (fired < 0 && (!line.IsAlive() || line.isDestroying)) fired = GameTime.Now - start;
                host.Step();
            }
            Assert.True(routine.IsDone, "round " + round + " did not end");
            Assert.True(fired >= 0, "round " + round + " fired nothing");
            // The object may still be alive, but then its piece must no longer hold it.
            Assert.False(line.IsAlive() && ReferenceEquals(line.BoardPiece?.Tile, line));
            Assert.True(Logic.IsBoardStable);
            waits.Add(fired);
        }
        Assert.False(state.callFreeFallEvent);
        Assert.InRange(waits[0], Match3Logic.FreeFallState.FIRST_POWER_TILE_PAUSE - 0.02, Match3Logic.FreeFallState.FIRST_POWER_TILE_PAUSE + 0.05);
        Assert.InRange(waits[1], 0, 0.02);
    }

    // ---- Board change ----

    [Theory]
    [InlineData(7, 7, 25, "the remaining moves and the start moves carry over")]
    [InlineData(0, 12, 12, "a board finished on its last move leaves the next board its own moves")]
    public void The_next_board_takes_the_moves_left_and_never_starts_lost(int left, int nextRemaining, int nextStart, string because)
    {
        // With 7 moves left the next board gets 7 remaining and 25 at the start. With 0 left it
        // keeps its own 12 and 12, since taking over the 0 would make it lost before its first
        // move.
        Flow(left);
        moves.StartMoves = 25;
        var next = new SceneObject("Next").Add<LoseMoves>();
        next.StartMoves = 12;
        next.RemainingMoves = 12;
        Match3Logic.LoadNextBoardState.CarryMovesOver(moves, next);
        Assert.True((nextRemaining, nextStart) == (next.RemainingMoves, next.StartMoves), because);
        Assert.False(moves.hasBlockedInput, "the finished board gives back the input it held");
    }

    [Fact]
    public void Cleaning_a_board_parks_it_aside_and_empties_the_spawner_lists()
    {
        Flow();
        var cleaned = new List<int>();
        Match3Logic.OnCurrentBoardCleaned += b => cleaned.Add(b);
        demo.board.levelPosition = 1;
        // Puts an entry in the list first, so that finding it empty afterwards proves it was
        // cleared.
        Logic.tileSpawners.Add(P(0, 0));
        Logic.ChangeStateToCleanBoard(null);
        // No frame is stepped after the state change, so moving the board, clearing the list and
        // raising the event all happen on entering the state.
        Assert.Equal(new System.Numerics.Vector3(30, 0, 0), demo.board.Transform.LocalPosition);
        Assert.Empty(Logic.tileSpawners);
        Assert.Equal(new[] { 1 }, cleaned);
    }

    // ---- Pause ----

    [Fact]
    public void The_pause_freezes_time_tiles_and_input_and_the_resume_restores_them()
    {
        Flow();
        Logic.ChangeStateToStarGame(null);
        host.Step();
        // A speed other than 1 shows that the resume brings back the earlier value and does not
        // simply reset time to normal.
        GameTime.TimeScale = 1.5f;
        var paused = new List<bool>();
        Match3Logic.OnPauseGame += p => paused.Add(p);
        Logic.ChangeStateToGamePausedMatch3(null);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(T(0, 0).Enabled);
        Assert.False(Input.isActive);
        Assert.False(Logic.isMatch3EngineGameStarted);
        // Going back to the previous state is what resumes the game: leaving the pause must undo
        // everything that entering it changed.
        Logic.fsm!.RevertToPreviousState();
        Assert.Equal(1.5f, GameTime.TimeScale);
        Assert.True(T(0, 0).Enabled);
        Assert.True(Input.isActive);
        Assert.True(Logic.isMatch3EngineGameStarted);
        Assert.Equal(new[] { true, false }, paused);
        // The time scale is static and outlives this board, so it is set back to normal here.
        GameTime.TimeScale = 1f;
    }

    // ---- Fast forward ----

    [Fact]
    public void Holding_a_finger_during_the_free_fall_eases_time_to_double_speed_and_back()
    {
        Flow();
        var fast = new SceneObject("Fast").Add<QuorFastForward>();
        // The handlers are called directly, in the order the game's events would come: the free
        // fall must have begun before a finger speeds time up. They get null because no real
        // finger exists here.
        fast.HandleOnFreeFall();
        fast.HandleOnFingerDown(null!);
        host.Step(90);
        Assert.Equal(2f, GameTime.TimeScale, 2);
        fast.HandleOnFingerUp(null!);
        host.Step(90);
        Assert.Equal(1f, GameTime.TimeScale, 2);
        // A press and release within one frame must not leave time fast, even after many frames.
        fast.HandleOnFingerDown(null!);
        fast.HandleOnFingerUp(null!);
        host.Step(120);
        Assert.Equal(1f, GameTime.TimeScale, 2);
        fast.HandleOnFingerDown(null!);
        // The finger is never lifted in this part, so the end of the free fall has to bring the
        // speed back by itself.
        fast.HandleOnFreeFallFinished();
        host.Step(120);
        Assert.Equal(1f, GameTime.TimeScale, 2);
    }

    [Fact]
    public void Leaving_the_board_while_time_eases_back_leaves_normal_speed()
    {
        Flow();
        var fast = new SceneObject("Fast").Add<QuorFastForward>();
        fast.HandleOnFreeFall();
        fast.HandleOnFingerDown(null!);
        host.Step(90);
        fast.HandleOnFreeFallFinished();
        host.Step(10);
        // Makes sure time is still easing after ten frames; otherwise destroying the object now
        // would prove nothing.
        Assert.True(GameTime.TimeScale > 1.2f);
        host.World.DestroyImmediate(fast.SceneObject);
        host.Step(120);
        // Compared exactly and not to two decimals: with the object gone nothing is left to finish
        // the easing, so its destruction has to set the speed to 1.
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
