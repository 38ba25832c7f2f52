/*
 * Tests the HUD at two levels. HudRuleTests calls static rules and single components directly with
 * plain values, and steps the count-up by hand. HudSceneTests plays a level in the board scene:
 * each test calls OpenPlaying, which runs the host until the level is in play, then acts on the
 * HUD or the engine, lets time pass and reads the labels, animators and windows through Hud and
 * Windows. Several tests compare the thread's allocated bytes around a stretch of frames, so
 * nothing that allocates may be put between the two readings.
 */
using System.Numerics;
using Core.Json.Levels;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>The HUD's rules on their own: the last-turns switch, the lose route, number texts, counting, digit places, screen shapes.</summary>
public sealed class HudRuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case gets its own host, and Dispose
    /// ends it afterwards.
    /// </summary>
    private readonly Quor.Engine.Hosting.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // moves left, moves left before, in the free fall → switches
    [Theory]
    [InlineData(5, 6, false, true)]
    [InlineData(5, int.MaxValue, false, true)]
    [InlineData(4, 5, false, false)]
    [InlineData(6, 7, false, false)]
    [InlineData(0, 9, false, true)]
    [InlineData(5, 6, true, false)]
    public void The_moves_counter_turns_red_when_falling_from_six_or_more_to_five_or_fewer_outside_the_free_fall(int left, int before, bool freeFall, bool switches) =>
        Assert.Equal(switches, GameUiController.SwitchesToLastTurns(left, before, freeFall));

    // extra moves held, mission tiles at stake, in an event → pop-up
    [Theory]
    [InlineData(1, true, true, WindowId.SoftLosePopupConsumable)]
    [InlineData(3, false, false, WindowId.SoftLosePopupConsumable)]
    [InlineData(0, true, false, WindowId.LoseMissionExpertPopup)]
    [InlineData(0, true, true, WindowId.LoseMissionExpertPopup)]
    [InlineData(0, false, true, WindowId.EventLosePopup)]
    [InlineData(0, false, false, WindowId.LosePopup)]
    public void A_lost_level_is_routed_by_the_extra_moves_held_the_mission_tiles_and_the_event(int extraMoves, bool missionTiles, bool inEvent, WindowId expected) =>
        Assert.Equal(expected, GameUiController.LoseRoute(extraMoves, missionTiles, inEvent));

    // score, target → bar share
    [Theory]
    [InlineData(0, 1000, 0f)]
    [InlineData(250, 1000, 0.25f)]
    [InlineData(1500, 1000, 1f)]
    [InlineData(-10, 1000, 0f)]
    [InlineData(10, 0, 1f)]
    public void The_score_bar_shows_the_score_over_the_target_clamped(int score, int target, float share) =>
        Assert.Equal(share, GameUiController.ProgressOf(score, target), 4);

    // value → plain, formatted in English
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(987, "987", "987")]
    [InlineData(1234, "1234", "1,234")]
    [InlineData(1234567, "1234567", "1,234,567")]
    [InlineData(-4000, "-4000", "-4,000")]
    public void Numbers_are_written_plain_or_with_group_separators_and_a_plain_text_once_made_is_reused(int value, string plain, string formatted)
    {
        Assert.Equal(plain, HudNumbers.Plain(value));
        Assert.Same(HudNumbers.Plain(value), HudNumbers.Plain(value));
        var label = new SceneObject("Number").Add<Label>();
        // Starting from another text proves that ShowFormatted itself writes the label, even for
        // 0.
        label.Text = "before";
        HudNumbers.ShowFormatted(label, value);
        Assert.Equal(formatted, label.Text);
    }

    [Fact]
    public void A_count_up_shows_each_new_value_without_allocating()
    {
        var counter = Counter();
        counter.SetCounter(5000);
        // The first steps warm the formatting and the label's buffer.
        for (var i = 0; i < 5; i++) counter.Step(1f / 60f);
        // The count has to be still running here: 5 warming steps and 30 measured ones make 35/60
        // of a second, and a count at speed 1 takes a full second.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) counter.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The expected text is made only after the measurement, because ToString allocates. It is
        // compared with the count reached, so the frames free of allocation are known to have
        // updated the label too.
        Assert.Equal(counter.currentCounter.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), counter.text!.Text);
    }

    [Fact]
    public void A_count_from_0_to_1000_at_speed_1_rises_every_frame_and_ends_on_1000_after_a_second()
    {
        var counter = Counter();
        counter.SetCounter(1000);
        var shown = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            counter.Step(1f / 60f);
            shown.Add(counter.currentCounter);
        }
        // Comparing with a sorted copy proves that the count never falls, but it would accept
        // repeated values. The check for more than 50 distinct values in 60 frames rules out a
        // count that stands still or jumps.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.True(shown.Distinct().Count() > 50, "the count shows many steps");
        Assert.Equal(1000, shown[^1]);
        Assert.Equal("1,000", counter.text!.Text);
        // The 60 steps end on the target; one more is run before the counter is expected to have
        // switched itself off.
        counter.Step(1f / 60f);
        Assert.False(counter.Enabled);
    }

    [Fact]
    public void A_new_count_while_counting_starts_from_the_value_shown()
    {
        var counter = Counter();
        counter.SetCounter(1000);
        for (var i = 0; i < 30; i++) counter.Step(1f / 60f);
        var shown = counter.currentCounter;
        // Half a second of a one-second count to 1000 should show about 500; the range leaves room
        // for rounding and an uneven pace.
        Assert.InRange(shown, 400, 600);
        counter.SetCounter(2000);
        Assert.Equal(shown, counter.fromCounter);
        counter.Step(1f / 60f);
        // From about 500, an even count to 2000 rises by 1500 / 60 = 25 in one step, inside the 40
        // allowed. A restart from 0 would show about 33 and fall below the lower bound.
        Assert.InRange(counter.currentCounter, shown, shown + 40);
    }

    /// <summary>
    /// Builds a counter and its label on one object. The label is assigned by hand because the
    /// tests read the shown text through counter.text.
    /// </summary>
    private static CounterTweener Counter()
    {
        var o = new SceneObject("Counter");
        var label = o.Add<Label>();
        var counter = o.Add<CounterTweener>();
        counter.text = label;
        return counter;
    }

    // text length → x shift of the digit places (null: no digits)
    [Theory]
    [InlineData(1, 0.27f)]
    [InlineData(2, 0.18f)]
    [InlineData(3, 0.09f)]
    [InlineData(4, 0f)]
    [InlineData(5, null)]
    [InlineData(0, null)]
    public void Shorter_scores_move_right_to_stay_centred_and_five_characters_show_nothing(int length, float? shift) =>
        Assert.Equal(shift, QuorFloatingLabel.DigitOffset(length));

    [Fact]
    public void A_new_set_of_tile_flight_speeds_holds_pop_out_2_travel_10_and_scale_1_25()
    {
        var speeds = new TravelToUISpeeds();
        Assert.Equal((2f, 10f, 1.25f), (speeds.popOutAnimSpeed, speeds.travelToUiAnimSpeed, speeds.scaleAnimSpeed));
    }

    // width, height → upright tablet, landscape
    [Theory]
    [InlineData(1536, 2048, true, false)]
    [InlineData(1080, 1920, false, false)]
    [InlineData(2048, 1536, false, true)]
    [InlineData(700, 1000, true, false)]
    [InlineData(1000, 1000, false, true)]
    public void The_tablet_and_landscape_flags_follow_the_screen_shape(int width, int height, bool tablet, bool landscape) =>
        Assert.Equal((tablet, landscape), iPadPortraitLayout.Flags((float)width / height, width, height));

    // enabled on landscape, width, height → shown
    [Theory]
    [InlineData(false, 540, 960, true)]
    [InlineData(true, 540, 960, false)]
    [InlineData(false, 960, 540, false)]
    [InlineData(true, 960, 540, true)]
    [InlineData(true, 800, 800, true)]
    [InlineData(false, 800, 800, false)]
    public void Objects_shown_by_orientation_count_a_square_as_landscape(bool onLandscape, int width, int height, bool shown) =>
        Assert.Equal(shown, EnableOnAspectRatio.ShowsObjects(onLandscape, width, height));

    // height over width → match (curve from 2 at 1.0 down to -1 at 3.0)
    [Theory]
    [InlineData(1.0f, 1f)]
    [InlineData(2.0f, 0.5f)]
    [InlineData(3.0f, 0f)]
    public void The_canvas_match_is_the_curve_at_height_over_width_clamped_to_0_1(float ratio, float match)
    {
        var controller = new SceneObject("Canvas").Add<CanvasScalerController>();
        // The line falls by 1.5 for each 1.0 of ratio: at 2.0 it gives 2 - 1.5 = 0.5. At 1.0 it
        // gives 2 and at 3.0 it gives -1, so the end cases show the clamping to 1 and 0.
        controller.matchHeightCurve = Curve.Linear(1f, 2f, 3f, -1f);
        Assert.Equal(match, controller.getMatchWidthOrHeight(ratio), 3);
    }
}

/// <summary>The HUD in the board scene on a shipped level.</summary>
public sealed class HudSceneTests : BoardSceneTest
{
    /// <summary>
    /// Looked up at each use and not kept, so a handler set up before the level opens can still use
    /// it when it runs. It must not be read before the game and its UI exist.
    /// </summary>
    private GameUiController Hud => QuorGame.Instance!.UI!;
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Opens level 1 and returns once the game window is current without a pop-up, the window
    /// manager is ready and the match logic is in its playing state. All of these are needed:
    /// pause, for one, opens nothing outside play, and a window still changing would disturb checks
    /// on CurrentPopup. The test fails here if the limit of 600 runs out first.
    /// </summary>
    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.GameMain && Windows.CurrentPopup == null && Windows.IsReady
            && Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 600));
    }

    [Fact]
    public void The_HUD_shows_the_level_moves_goals_and_an_empty_score_and_moves_the_window_manager_to_the_game_screen()
    {
        OpenPlaying();
        // The cast is a condition on the level: it must be lost by running out of moves. The win
        // conditions are cast in the same way below.
        var moves = (LoseMoves)Engine.LoseCondition!;
        Assert.Equal("Level 1", Hud.levelText!.Text);
        Assert.Equal(moves.RemainingMoves.ToString(), Hud.remainingMoves!.Text);
        Assert.False(Hud.IsShowingLastTurns);
        Assert.Equal("0", Hud.scoreLabel!.text!.Text);
        Assert.Equal(0f, Hud.progressBar!.FillAmount);
        // The number of frames is compared with the sum over the level's win conditions, since one
        // condition can stand for several goals.
        var goals = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.Sum(GameUiController.GoalCount);
        Assert.Equal(goals, Hud.goalFrames.Count);
        Assert.True(Hud.isReady);
        Assert.True(Hud.IsShown);
        Assert.Equal(WindowId.GameMain, Windows.CurrentWindow!.WindowId);
    }

    [Fact]
    public void The_HUD_says_it_is_up_once_when_its_entry_has_reached_the_idle_state_and_not_at_later_entries()
    {
        var states = new List<string>();
        // Subscribed before the level opens, since the event may come while OpenPlaying is still
        // running. The handler notes the animator's state at that very moment; read later, it
        // could have become idle in the meantime.
        GameUiController.OnGameUIPanelShowed += () =>
        {
            var info = Hud.gameUiAnimator!.GetCurrentStateInfo();
            states.Add(info.IsName(Hud.animatorIdleState) ? "idle" : "not idle");
        };
        OpenPlaying();
        Assert.True(host.RunUntil(() => states.Count > 0, 300));
        Assert.Equal(new[] { "idle" }, states);
        var top = Hud.gameUiRoot!.FindChild("Top Bar")!.Get<RectTransform>()!;
        var rest = top.AnchoredPosition.Y;
        Hud.DoHideGameUI();
        // Twice the length of the exit, and then of the entry, lets both finish. Only then do the
        // bar's return to its resting place and the single entry in the list prove that the second
        // showing raised no event.
        host.RunSeconds(HudAnimation.EXIT_SECONDS * 2f);
        Hud.DoShowGameUI(false);
        host.RunSeconds(HudAnimation.ENTRY_SECONDS * 2f);
        Assert.Equal(rest, top.AnchoredPosition.Y, 3);
        Assert.Single(states);
    }

    [Fact]
    public void Hiding_slides_the_bars_off_the_screen_before_the_HUD_goes_and_a_normal_entry_slides_them_back()
    {
        OpenPlaying();
        var top = Hud.gameUiRoot!.FindChild("Top Bar")!.Get<RectTransform>()!;
        var bottom = Hud.gameUiRoot.FindChild("Power-Ups")!.Get<RectTransform>()!;
        // The resting heights are taken before anything moves; all later positions are judged
        // against them.
        var (topRest, bottomRest) = (top.AnchoredPosition.Y, bottom.AnchoredPosition.Y);

        Hud.DoHideGameUI();
        Assert.False(Hud.IsShown);
        host.RunSeconds(HudAnimation.EXIT_SECONDS * 0.5f);
        Assert.True(Hud.gameUiRoot.ActiveSelf, "the HUD stays while it slides out");
        // Y grows upwards, so the top bar leaves with a rising value and the power-ups with a
        // falling one. IsShown is already false by now, while the object itself stays active until
        // the slide is over.
        Assert.True(top.AnchoredPosition.Y > topRest && bottom.AnchoredPosition.Y < bottomRest);
        host.RunSeconds(HudAnimation.EXIT_SECONDS);
        Assert.False(Hud.gameUiRoot.ActiveSelf);

        Hud.DoShowGameUI(false);
        host.RunSeconds(HudAnimation.ENTRY_SECONDS * 0.3f);
        Assert.True(top.AnchoredPosition.Y > topRest + 1f, "on its way in");
        host.RunSeconds(HudAnimation.ENTRY_SECONDS);
        Assert.Equal(topRest, top.AnchoredPosition.Y, 3);
        Assert.Equal(bottomRest, bottom.AnchoredPosition.Y, 3);

        // Hidden and shown again at once (a panel over the level that closes right away): it stays.
        Hud.DoHideGameUI();
        Hud.DoShowGameUI(true);
        // The exit begun just before must not switch the HUD off later, so time has to pass before
        // the check.
        host.RunSeconds(1f);
        Assert.True(Hud.gameUiRoot.ActiveSelf);
        Assert.Equal(topRest, top.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_level_pop_ups_are_loaded_hidden_with_the_HUD_and_the_pause_pop_up_shows_the_same_twice_from_a_quiet_first_frame()
    {
        OpenPlaying();
        foreach (var id in WindowCatalogue.LevelPopups)
        {
            var window = Windows.GetWindow(id)!;
            Assert.True(window.IsLoaded, id + " is loaded with the level");
            Assert.False(window.IsActive, id + " stays hidden until it is shown");
        }
        var pause = Windows.GetWindow(WindowId.PausePopup)!;
        var texts = new List<string>[2];
        var firstFrame = new long[2];
        for (var showing = 0; showing < 2; showing++)
        {
            // The pop-up opens at once; the frame after is its first (its components start, it is painted).
            Hud.TogglePausePanel();
            Assert.Same(pause, Windows.CurrentPopup);
            // Read after the toggle, so the cost of opening is left out and only the one step that
            // follows is measured. The first showing must reach zero as well as the second, so
            // there is no warming round here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            firstFrame[showing] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == pause && Windows.IsReady, 300));
            // The texts are read only when the pop-up is settled, so that the two lists can be
            // compared label by label.
            texts[showing] = pause.SceneObject!.GetAllInChildren<Label>().Select(l => l.Text).ToList();
            host.World.FindFirst<PausePanelWindowLogic>()!.Continue();
            // The next showing must not start until the pop-up is gone and the manager is ready,
            // or the toggle would meet a window still closing.
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        }
        Assert.Equal(texts[0], texts[1]);
        Assert.DoesNotContain("", texts[0]);
        Assert.Equal(0, firstFrame[0]);
        Assert.Equal(0, firstFrame[1]);
    }

    [Fact]
    public void The_HUD_s_exits_wait_for_the_out_state_without_allocating_and_a_show_meanwhile_keeps_it()
    {
        OpenPlaying();
        var bytes = new long[2];
        for (var exit = 0; exit < 2; exit++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Hud.DoHideGameUI();
            host.RunSeconds(HudAnimation.EXIT_SECONDS * 0.5f);
            // The reading is taken halfway through the exit, so it covers the call and the waiting
            // but not the moment when the HUD is switched off.
            bytes[exit] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(Hud.gameUiRoot!.ActiveSelf, "the HUD stays while it slides out");
            host.RunSeconds(HudAnimation.EXIT_SECONDS);
            Assert.False(Hud.gameUiRoot.ActiveSelf);
            Hud.DoShowGameUI(true);
            host.RunSeconds(HudAnimation.ENTRY_SECONDS * 2f);
        }
        // Only the second round must be free of allocation; the first may still make things that
        // later exits reuse.
        Assert.Equal(0, bytes[1]);

        // Shown again while sliding out: the waiting exit leaves it up.
        Hud.DoHideGameUI();
        host.RunSeconds(HudAnimation.EXIT_SECONDS * 0.3f);
        Hud.DoShowGameUI(false);
        // Runs well past the time at which the interrupted exit would have ended, so a wait that
        // ignored the new showing would have hidden the HUD by now.
        host.RunSeconds(HudAnimation.EXIT_SECONDS * 2f);
        Assert.True(Hud.gameUiRoot!.ActiveSelf);
    }

    [Fact]
    public void Moves_falling_to_five_turn_the_counter_red_once_and_again_after_moves_are_given_back()
    {
        OpenPlaying();
        var raised = 0;
        GameUiController.OnSetAsLastTurns += () => raised++;
        var moves = (LoseMoves)Engine.LoseCondition!;
        // Each pair is the moves set and the switches raised so far. 6 to 5 raises the first; 5 to
        // 4 raises none, as the count was already at five or fewer; 9 raises none; 9 to 5 raises
        // the second.
        foreach (var (value, expected) in new[] { (7, 0), (6, 0), (5, 1), (4, 1), (9, 1), (5, 2) })
        {
            moves.RemainingMoves = value;
            Assert.Equal(expected, raised);
            // The red label follows every value, also at 7 and 6 before the switch, so it is right
            // when it comes into view. No frame is run in between: setting the moves updates the
            // HUD at once.
            Assert.Equal(value.ToString(), Hud.remainingMovesRed!.Text);
        }
        Assert.True(Hud.IsShowingLastTurns, "moves given back keep the red look");
        // Winning ends the red look, which giving back moves did not do.
        Hud.HandleOnWinGame();
        Assert.False(Hud.IsShowingLastTurns);
    }

    [Theory]
    [InlineData(false, "the window manager is idle: the win pop-up opens at once")]
    [InlineData(true, "a pop-up is open: the win pop-up waits for it to go")]
    public void After_the_free_fall_the_win_pop_up_opens_once_the_window_manager_is_ready_with_no_pop_up(bool popupOpen, string because)
    {
        OpenPlaying();
        var winShown = 0;
        // Counts how often the win pop-up is about to be shown, so that both an early and a double
        // opening are noticed.
        Windows.OnWindowPreShow += (w, _) => winShown += w.WindowId == WindowId.WinPopup ? 1 : 0;
        if (popupOpen)
        {
            Hud.TogglePausePanel();
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.PausePopup && Windows.IsReady, 300));
        }
        Hud.HandleOnWinGame();
        Hud.HandleOnFreeFallFinished();
        // The flag is up only when another pop-up stands in the way; with an idle window manager
        // the request goes through directly and nothing is left waiting.
        Assert.True(popupOpen == Hud.waitingForWindowManagerToBeReadyToShowWinPopup, because);
        if (popupOpen)
        {
            // Thirty steps with the pause pop-up still open show that the win pop-up really waits;
            // closing the pause pop-up is what lets it through.
            host.Step(30);
            Assert.Equal(0, winShown);
            host.World.FindFirst<PausePanelWindowLogic>()!.Continue();
        }
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.WinPopup, 300), because);
        host.Step(30);
        Assert.Equal(1, winShown);
        Assert.False(Hud.waitingForWindowManagerToBeReadyToShowWinPopup);

        // A second routing while the end pop-up is asked for is refused.
        Hud.HandleOnFreeFallFinished();
        Assert.True(Logged(GameUiController.SECOND_END_PANEL_ERROR));
    }

    [Fact]
    public void A_lose_opens_the_lose_pop_up_with_the_level_record_after_two_seconds_not_before()
    {
        OpenPlaying();
        var moves = (LoseMoves)Engine.LoseCondition!;
        // With one move left, the single NewMove below is enough to lose the level without playing
        // it out.
        moves.RemainingMoves = 1;
        Engine.match3TurnDirector!.NewMove(null, null);
        Assert.True(host.RunUntil(() => events.Contains("lose reached"), 300));
        host.RunSeconds(1.8f);
        Assert.Null(Windows.CurrentPopup);
        // The end is already claimed while the pop-up is still waiting for its two seconds.
        Assert.True(Hud.alreadyShowingEndPanel);
        // 1.8 + 0.5 = 2.3 seconds after the lose was reached, so the delay of two seconds is over.
        // The plain lose pop-up is the route for no extra moves, no mission tiles and no event.
        host.RunSeconds(0.5f);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup != null, 60));
        Assert.Equal(WindowId.LosePopup, Windows.CurrentPopup!.WindowId);
    }

    [Fact]
    public void Pause_opens_only_in_play_closes_when_pressed_again_and_the_application_pause_brings_it_up()
    {
        OpenPlaying();
        // Not in play (the board paused by other code): nothing opens, and the button is not live.
        Engine.logic!.ChangeStateToGamePausedMatch3(null);
        Hud.TogglePausePanel();
        host.Step(5);
        Assert.Null(Windows.CurrentPopup);
        Assert.False(Hud.pausebuttonContainer!.Get<Button>()!.Interactable);
        // Puts the logic back in play; the step after it gives the button a frame to become live
        // again.
        Engine.logic.fsm!.RevertToPreviousState();
        host.Step();
        Assert.True(Hud.pausebuttonContainer.Get<Button>()!.Interactable, "the pause button is live in play");

        // Stands for the platform pausing the application, which has to open the same pop-up as
        // the button.
        host.World.NotifyPause(true);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.PausePopup && Windows.IsReady, 300));
        Assert.True(Hud.pausePopupIsAlive);
        host.World.NotifyPause(false);
        Hud.TogglePausePanel();
        // Waits for both signs of closing, as the HUD keeps its own flag for the pop-up beside the
        // window manager's record. Play must then have resumed.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && !Hud.pausePopupIsAlive, 300));
        Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic.CurrentState);
    }

    [Fact]
    public void A_tap_on_the_pause_button_opens_the_pause_pop_up()
    {
        OpenPlaying();
        var finger = Quor.Engine.Input.VirtualInputSource.Install(host.World);
        // The corners are read from the layout, so it is brought up to date for the current screen
        // first.
        UiSystem.Current.UpdateLayout(EngineServices.Screen.Width, EngineServices.Screen.Height);
        var corners = Hud.pausebuttonContainer!.Get<RectTransform>()!.GetWorldCorners();
        // The midpoint of two opposite corners is the button's centre; it is turned into screen
        // pixels because the finger presses there.
        var centre = Hud.uiCamera!.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        finger.Press(new Vector2(centre.X, centre.Y));
        // The press is held for two steps before the release, so the UI sees the finger down and
        // then up, as in a real tap.
        host.Step(2);
        finger.Release();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.PausePopup, 120), "tapped at " + centre);
    }

    [Fact]
    public void Each_matched_group_gets_a_pooled_score_text_and_a_group_worth_nothing_gets_none()
    {
        OpenPlaying();
        var spawner = Hud.scoreSpawner!;
        var target = Engine.boardData![0, 0]!.Transform;
        spawner.SpawnScore(target, 0, 1);
        // FindAll leaves out inactive objects unless told otherwise, so pooled texts that are not
        // showing do not count here.
        Assert.Empty(host.World.FindAll<QuorFloatingScoreTextController>());
        for (var i = 0; i < 10; i++) spawner.SpawnScore(target, 60, 1);
        var labels = host.World.FindAll<QuorFloatingScoreTextController>();
        Assert.Equal(10, labels.Count);
        Assert.All(labels, l => Assert.Equal("60", l.text!.Text));
        // Over the group: the text's HUD point shows where the group (with the label's offset) is seen.
        var seen = Hud.uiCamera!.WorldToScreenPoint(labels[0].Transform.Position);
        var group = Camera.Main!.WorldToScreenPoint(target.Position);
        // The text and the tile are seen by different cameras, so they are compared in screen
        // pixels: at most 60 to either side, and from level with the tile to 80 above it.
        Assert.InRange(seen.X - group.X, -60f, 60f);
        Assert.InRange(seen.Y - group.Y, 0f, 80f);
        // By now the ten texts have ended and gone inactive, so the next score can take one of
        // them.
        host.RunSeconds(3.1f);
        Assert.Empty(host.World.FindAll<QuorFloatingScoreTextController>());
        spawner.SpawnScore(target, 120, 2);
        Assert.Single(host.World.FindAll<QuorFloatingScoreTextController>());
        // The texts were made with the HUD: showing fewer than those made adds none.
        Assert.Equal(GameUiTemplate.ScoreLabelsMadeAhead, host.World.FindAll<QuorFloatingScoreTextController>(includeInactive: true).Count);
    }

    [Fact]
    public void Decrements_for_one_goal_share_one_text_until_it_ends_and_a_goal_tile_destroyed_shows_one()
    {
        OpenPlaying();
        var manager = Hud.scoreSpawner!.floatingLabelManager!;
        var frame = Hud.goalFrames[0].Transform;
        manager.ManageDecrementLabel("-1", frame, 1f, null, QuorFloatingLabelManager.DECREMENT_TEMPLATE);
        manager.ManageDecrementLabel("-2", frame, 1f, null, QuorFloatingLabelManager.DECREMENT_TEMPLATE);
        var shown = Assert.Single(host.World.FindAll<DecrementScoreTextController>());
        // The second call for the same frame changes the text already showing and adds no other,
        // so the later value is the one left.
        Assert.Equal("-2", shown.text!.Text);
        host.RunSeconds(1.1f);
        Assert.Empty(host.World.FindAll<DecrementScoreTextController>());
        // The entry has to go together with the text; one left behind would tie later decrements
        // of this goal to a text that has ended.
        Assert.Empty(manager.decrementLabelDictionary);

        var collect = ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.OfType<WinCollectTiles>().First();
        // The test relies on the first goal frame belonging to this first entry.
        var entry = collect.destroyTiles[0];
        var grid = Engine.boardData!;
        // Searches the board row by row for a tile that counts towards the goal, passing over
        // empty cells. First throws if the board holds none.
        var goalTile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile))
            .First(t => t != null && WinCollectTiles.Counts(entry, t))!;
        var goalFrame = Hud.goalFrames[0].Get<GoalFrame>()!;
        var before = entry.number - entry.current;
        Engine.match3TurnDirector!.NewMove(goalTile, null);
        goalTile.Destroy(false, true, false, false);
        // The goal's number changes only when the flying tile arrives, so the label is watched
        // instead of checked right after Destroy. The number and the decrement text are then
        // expected together: one tile takes exactly one off.
        Assert.True(host.RunUntil(() => goalFrame.label!.Text != before.ToString(), 300), "the flying tile never landed");
        var decrement = Assert.Single(host.World.FindAll<DecrementScoreTextController>());
        Assert.Equal("-1", decrement.text!.Text);
        Assert.Equal((before - 1).ToString(), goalFrame.label!.Text);
    }

    [Fact]
    public void The_score_label_counts_to_the_new_score_and_the_bar_follows_within_a_tenth_of_a_second()
    {
        OpenPlaying();
        var goals = (QuorMultipleWinCondition)Engine.WinConditions!;
        // The score is set straight to half the target, with no match played, so the bar should
        // come to rest at 0.5. Whole-number division drops half a point for an odd target, which
        // two decimals do not show.
        Engine.scoreSystem!.Score = goals.targetScore / 2;
        host.RunSeconds(1.2f);
        Assert.Equal(goals.targetScore / 2, Hud.scoreLabel!.currentCounter);
        Assert.Equal(0.5f, Hud.progressBar!.FillAmount, 2);
    }

    [Fact]
    public void A_settled_level_with_the_HUD_up_allocates_nothing_per_frame()
    {
        OpenPlaying();
        Engine.scoreSystem!.Score = 1234;
        // Past the count, the score bar's redraw and the board's move hint (which comes after 5 s of idling).
        host.RunSeconds(7f);
        var frames = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The note is made after the bytes are read, and the next frame takes a new starting
            // value, so the strings built here are never counted against a frame.
            if (bytes != 0) frames.Add(i + ": " + bytes + " B at " + Quor.Engine.Loop.GameTime.Now);
        }
        Assert.True(frames.Count == 0, string.Join("; ", frames));
    }

    // width, height of the window
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 800)]
    public void The_HUD_stays_inside_the_window_and_above_the_board(int width, int height)
    {
        // The window's size is set before the level opens, so that the HUD and the board are both
        // laid out for it.
        EngineServices.Screen = new FixedScreen(width, height);
        OpenPlaying();
        UiSystem.Current.UpdateLayout(width, height);
        var hudBottom = float.MaxValue;
        foreach (var name in new[] { "Top Bar", "Goals" })
        {
            var rect = Hud.gameUiRoot!.FindChild(name)!.Get<RectTransform>()!;
            foreach (var corner in rect.GetWorldCorners())
            {
                var p = Hud.uiCamera!.WorldToScreenPoint(corner);
                // Half a pixel of tolerance absorbs rounding at the edges.
                Assert.InRange(p.X, -0.5f, width + 0.5f);
                Assert.InRange(p.Y, -0.5f, height + 0.5f);
                // Screen Y grows upwards, so the smallest value over all corners is the HUD's
                // lowest edge.
                hudBottom = MathF.Min(hudBottom, p.Y);
            }
        }
        var board = Camera.Main!;
        var boardTop = float.MinValue;
        foreach (var spawner in host.World.FindAll<TileSpawnerBehavior>())
        {
            var mask = spawner.topSpawnMaskTransform!;
            // The top of a spawner's mask is its centre plus half its scaled height; the highest
            // one over all spawners is taken as the board's top.
            boardTop = MathF.Max(boardTop, board.WorldToScreenPoint(mask.Position + new Vector3(0, mask.LossyScale.Y * 0.5f, 0)).Y);
        }
        Assert.True(hudBottom > boardTop, "the HUD (bottom at " + hudBottom + ") reaches the board (top at " + boardTop + ")");
    }
}
