/*
 * Plays the event end to end in a headless game: entry from the hub, pop-ups, pass countdown,
 * losing, retrying, winning and the resets of saved progress. Tests that need prepared progress
 * call StartWithEventProgression, change the slot it returns, then call EnterEvent with started
 * set; PlayEventLevel wraps these steps and goes on into a board. Waiting is done with RunUntil,
 * which gives up at a limit, and pop-ups have to be dealt with in the order the map's flow opens
 * them. Pass validity is measured against one manual clock that the tests move.
 */
using Core.Json.Levels;
using Quor.Engine.Input;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Events;

/// <summary>The shipped event in the running game: from the hub into its map, its first level's pop-ups and the resets.</summary>
public sealed class EventMapTests : AppTest
{
    private const string Event = "Scrapstorm";
    /// <summary>
    /// Expiry dates in the tests are set relative to this clock's UtcNow, so a pass runs out when a
    /// test advances the clock, whatever the machine's time is.
    /// </summary>
    private readonly ManualTrustedClock clock = new(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));

    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// The clock service is static, so it is replaced before a test starts the game. The assembly
    /// turns parallel tests off, which keeps two tests from swapping it under each other.
    /// </summary>
    public EventMapTests() => EngineServices.Clock = clock;

    /// <summary>
    /// With started false this also starts the game up to the main scene; with true the caller must
    /// have done so, which is how a test edits the save before the event reads it.
    /// </summary>
    private PathDrawerEvent EnterEvent(bool started = false)
    {
        if (!started) Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        // The scene, the window and the loading screen finish separately, so the wait asks for all
        // of them; pressing a hub button earlier could hit a window that is not ready.
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady
            && !QuorCasual.Menu.Loading.LoadingScreen.isInstanced(), 900));
        return EnterEventFromHub();
    }

    /// <summary>From the hub, through its go-to-event button, into the event's map.</summary>
    private PathDrawerEvent EnterEventFromHub()
    {
        host.Step(2);
        var button = Windows.CurrentWindow!.SceneObject!.GetAllInChildren<UIGoToEventButton>(includeInactive: true).Single();
        Assert.True(button.SceneObject.FindChild("Go To Event")!.ActiveSelf);
        button.GoToEvent();
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && MapController.IsInstanceValid && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady
            && !QuorCasual.Menu.Loading.LoadingScreen.isInstanced(), 1500));
        host.Step(30);
        return (PathDrawerEvent)MapController.Instance!.pathDrawer!;
    }

    /// <summary>
    /// Steps the game while it waits and answers false when the limit of 300 is reached, so callers
    /// wrap it in Assert.True. The manager must be ready too, since callers go on to press buttons
    /// in the pop-up.
    /// </summary>
    private bool PopupShows(WindowId id) => host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, 300);

    /// <summary>The started game with an empty progression of the event in the save.</summary>
    private SaveGame.Slots.EventProgressionSlot StartWithEventProgression()
    {
        // The save is reached through QuorMemoryCard.Current, so the game is started first. Tests
        // keep the returned slot, write the pass and variation into it, and later read the game's
        // own changes from the same object.
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var events = QuorMemoryCard.Current!.eventProgression;
        events.AddProgression(Event, QuorManager.CORE_MEMORY_KEY);
        return events.GetProgression(Event, QuorManager.CORE_MEMORY_KEY)!;
    }

    [Fact]
    public void The_first_entry_grants_the_pass_then_shows_the_rules_and_the_level_pop_up_with_the_first_segment()
    {
        var drawer = EnterEvent();
        Assert.True(EventsController.InEvent);
        Assert.Equal(Event, QuorMemoryCard.CurrentMap);
        // No progression was added by the test, so its presence shows that entering created it.
        Assert.True(QuorMemoryCard.Current!.eventProgression.ExistProgression(Event, QuorManager.CORE_MEMORY_KEY));
        Assert.Equal(12, drawer.LevelCount);
        // Indices count from 0 and level numbers from 1, so index 3 is level 4, the last node of
        // the first segment.
        Assert.IsType<EventCheckpointLevelButton>(drawer.GetAbstractLevelButtonFromLevelIndex(3));
        // The two kinds of node, each in path order.
        Assert.Equal(drawer.levelsButtons.OfType<EventCheckpointLevelButton>().Select(b => b.levelNumber), drawer.CheckpointLevels.Select(b => b.levelNumber));
        Assert.Contains(4, drawer.CheckpointLevels.Select(b => b.levelNumber));
        Assert.Equal(drawer.LevelCount, drawer.EventLevels.Count + drawer.CheckpointLevels.Count);
        Assert.DoesNotContain(4, drawer.EventLevels.Select(b => b.levelNumber));
        // Levels 1 to 4 (the first segment) show; the rest hide.
        Assert.Equal(new[] { true, true, true, true, false, false }, drawer.levelsButtons.Take(6).Select(b => b.IsVisible));

        Assert.True(PopupShows(WindowId.EventTimeRemainingPopup));
        // The test bought nothing, so a valid pass here was granted by the entry.
        Assert.True(EventsController.CurrentEventChapter!.IsPassValid(Event, clock.UtcNow));
        Windows.CurrentPopup!.SceneObject!.Get<EventTimeRemainingPopupWindowLogic>()!.ClosePopup();
        Assert.True(PopupShows(WindowId.EventRulesPopup));
        Windows.CurrentPopup!.SceneObject!.GetAllInChildren<EventRulesFacade>().Single().PlayButton();
        Assert.True(PopupShows(WindowId.EventLevelInfoPopup));
        var view = Windows.CurrentPopup!.SceneObject!.Get<EventLevelInfoPopupWindowConfigurator>()!;
        var nodes = view.nodesParent!.Children.Select(c => c.Owner).ToList();
        Assert.Equal(new[] { "Node 1", "Node 2", "Node 3", "Node 4" }, nodes.Select(n => n.Name));
        Assert.Equal(new[] { EventNodeState.Unlocked, EventNodeState.Locked, EventNodeState.Locked, EventNodeState.Locked },
            nodes.Select(n => n.Get<EventNodeUIController>()!.State));
        // The level to play is drawn wider than the others.
        host.Step();
        // The wide node takes its width from its own biggerMinWidth; the locked ones stay at 90.
        // The step before lets the layout apply these widths.
        var wide = nodes[0].Get<EventNodeUIController>()!.biggerMinWidth;
        Assert.Equal(new[] { wide, 90f, 90f, 90f }, nodes.Select(n => n.Get<Quor.Engine.UI.RectTransform>()!.Rect.Width));
    }

    /// <summary>The event map carries its voice-over controller, which the map flow's voice-over step finds.</summary>
    [Fact]
    public void The_event_map_carries_the_voice_over_controller_its_flow_step_plays_through()
    {
        EnterEvent();
        var controller = Quor.Engine.Loop.World.Current.FindFirst<QuorCasual.Audio.VOAudioController>();
        Assert.NotNull(controller);
        // The step is made by hand and only initialised, so this checks that Init finds the map's
        // own controller, not that it plays.
        var step = new QuorCasual.Maps.Flow.CheckVOEventAudio();
        step.Init();
        Assert.Same(controller, step.voController);
    }

    /// <summary>
    /// The event's map stands alone, without the hub: it asks for the portraits of its own map itself, and keeps
    /// them for its pop-ups.
    /// </summary>
    [Fact]
    public void The_event_map_loads_the_portraits_of_its_own_map_without_the_hub()
    {
        var asked = new List<string>();
        // Keeps the present check and wraps it: the wrapper records each bundle asked for, reports
        // the event's portraits as downloaded and passes other names on. It has to be in place
        // before EnterEvent, since the map asks while it loads.
        var present = Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded;
        Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded = b =>
        {
            asked.Add(b);
            return b == "textures/atlas/portrait/scrapstorm" || present(b);
        };
        EnterEvent();
        Assert.False(MekkanBayFSM.IsInstanceValid);
        Assert.Contains("textures/atlas/portrait/scrapstorm", asked);
        Assert.Equal("textures/atlas/portrait/scrapstorm", MapController.Instance!.atlasPortraitBundle);
    }

    [Fact]
    public void An_event_completed_before_with_its_pass_run_out_shows_the_locked_pop_up_which_sells_the_pass()
    {
        var slot = StartWithEventProgression();
        // One completion and a pass that ended a day ago put the slot past the free first entry,
        // so the map opens with the time-up pop-up instead of granting a pass.
        slot.timesCompleted = 1;
        slot.variation = 1;
        slot.passExpirationDate = clock.UtcNow.AddDays(-1);
        QuorMemoryCard.Current!.currency.SetSoftCoins(1000);
        EnterEvent(started: true);
        Assert.True(PopupShows(WindowId.EventPassTimeUpPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventPassTimeUpPopupWindowLogic>()!.ClosePopup();
        Assert.True(PopupShows(WindowId.EventLockedPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventLockedPopupWindowLogic>()!.BuyPassByDiscs();
        Assert.True(PopupShows(WindowId.EventTimeRemainingPopup));
        // Starts from the 1000 set above: the pass costs 300, which leaves 700.
        Assert.Equal(700, QuorMemoryCard.Current.currency.GetSoftCoins());
        Assert.True(EventsController.CurrentEventChapter!.IsPassValid(Event, clock.UtcNow));
    }

    /// <summary>In the event with a pass bought now: the map's countdown, shown once.</summary>
    private TimerEventUIController PassCountdown(out EventChapter chapter)
    {
        EnterEvent();
        chapter = EventsController.CurrentEventChapter!;
        // Buying at the clock's present moment gives the pass its full length, and the direct
        // UpdateCounterText call fills the text without waiting for the countdown's own routine.
        chapter.PurchaseEventPass(Event, clock.UtcNow);
        var timer = Windows.CurrentWindow!.SceneObject!.GetAllInChildren<TimerEventUIController>().Single();
        timer.UpdateCounterText();
        return timer;
    }

    [Fact]
    public void The_countdown_shows_the_pass_time_left_and_the_back_button_returns_to_the_hub()
    {
        var timer = PassCountdown(out _);
        var before = timer.counter!.Text;
        Assert.True(timer.panel!.ActiveSelf);
        clock.Advance(TimeSpan.FromSeconds(1));
        timer.UpdateCounterText();
        Assert.NotEqual(before, timer.counter.Text);

        Assert.True(EventsController.InEvent);
        Windows.CurrentWindow!.SceneObject!.Get<MapMainWindowLogic>()!.BackButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 1500));
        Assert.False(EventsController.InEvent);
    }

    [Fact]
    public void The_countdown_counts_down_by_itself_on_the_first_entry_and_on_every_later_one()
    {
        for (var entry = 1; entry <= 3; entry++)
        {
            // The first round starts the game; later rounds begin in the hub, where the BackButton
            // at the end of the round before has left it.
            if (entry == 1) EnterEvent();
            else EnterEventFromHub();
            var timer = Windows.CurrentWindow!.SceneObject!.GetAllInChildren<TimerEventUIController>().Single();
            var chapter = EventsController.CurrentEventChapter!;
            // Two ticks tell a running routine from one that writes the text once: a text set on
            // entry or after the first advance would be wrong at the second.
            for (var tick = 0; tick < 2; tick++)
            {
                clock.Advance(TimeSpan.FromSeconds(5));
                // Nothing but the countdown's own routine writes the text: a little over a second of frames.
                host.Step(75);
                // The expected text is worked out after the frames have run, from the same clock;
                // the cast drops the fraction, so 4.9 seconds left reads as 4.
                var left = TimerEventUIController.TimeLeft(chapter, Event, clock.UtcNow)!.Value;
                Assert.True(timer.panel!.ActiveInHierarchy, "the countdown is hidden, entry " + entry);
                var shown = QuorCasual.Utils.HalvaneUtils.Instance!.GetPromotionStringFromSeconds((int)left.TotalSeconds);
                Assert.True(shown == timer.counter!.Text, "entry " + entry + ", tick " + tick + ": '" + timer.counter.Text + "' where '" + shown + "' is left");
            }
            Windows.CurrentWindow!.SceneObject!.Get<MapMainWindowLogic>()!.BackButton();
            Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady
                && !QuorCasual.Menu.Loading.LoadingScreen.isInstanced(), 1500), "the event was not left, entry " + entry);
        }
    }

    [Fact]
    public void The_countdown_hides_by_itself_within_a_second_of_the_pass_running_out()
    {
        EnterEvent();
        var timer = Windows.CurrentWindow!.SceneObject!.GetAllInChildren<TimerEventUIController>().Single();
        var slot = QuorMemoryCard.Current!.eventProgression.GetProgression(Event, QuorManager.CORE_MEMORY_KEY)!;
        // The pass ends 3 seconds ahead on the manual clock. The first 75 frames leave that clock
        // alone, so the panel stays; after 4 more seconds the pass is one second over and the
        // countdown's own routine has to hide it.
        slot.passExpirationDate = clock.UtcNow.AddSeconds(3);
        host.Step(75);
        Assert.True(timer.panel!.ActiveInHierarchy);
        clock.Advance(TimeSpan.FromSeconds(4));
        host.Step(75);
        Assert.False(timer.panel.ActiveSelf, "the countdown still shows a pass that ran out");
    }

    [Fact]
    public void The_countdown_ticks_without_making_a_string_and_shows_the_time_left()
    {
        var timer = PassCountdown(out var chapter);
        long bytes = 0;
        // Each round overwrites bytes, so the assertion concerns the third tick; the first two
        // give the text buffers a chance to be set up. The clock moves outside the measured
        // stretch.
        for (var tick = 0; tick < 3; tick++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            var before = GC.GetAllocatedBytesForCurrentThread();
            timer.UpdateCounterText();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var left = TimerEventUIController.TimeLeft(chapter, EventsController.CurrentEventChapterName, clock.UtcNow)!.Value;
        Assert.Equal(QuorCasual.Utils.HalvaneUtils.Instance!.GetPromotionStringFromSeconds((int)left.TotalSeconds), timer.counter!.Text);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_event_main_window_shows_the_balances_again_in_the_foreground_opens_the_memory_locked_pop_up_and_leaves_the_event()
    {
        EnterEvent();
        // Clears whatever the entry opened, however many pop-ups that is. Each Back is asked for
        // with ExecuteIfReady, so the loop waits for the manager to be ready again before the next
        // one.
        while (Windows.CurrentPopup != null)
        {
            Windows.Back(true, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => Windows.IsReady, 300));
        }
        Windows.NavigateTo(WindowId.EventMain, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.EventMain && Windows.IsReady, 600));
        var window = Windows.CurrentWindow!.SceneObject!;
        var view = window.Get<EventMainViewConfiguration>()!;
        var logic = window.Get<EventMainWindowLogic>()!;
        var currency = QuorManager.Instance!.currencyController!;
        var table = QuorManager.Instance.localization!;
        Assert.Equal(currency.SoftCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), view.memoryShardUiController!.softCoinsCounter!.Text);

        // Both balances change behind the window's back; its counters are compared only after a
        // pop-up has opened and closed over it, the return to the foreground that has to refresh
        // them. Soft coins show plain digits, 4321, and hard coins the language table's number
        // format.
        currency.SetSoftCoins(4321);
        currency.SetHardCoins(7777);
        logic.MemoryShardsButton();
        Assert.True(PopupShows(WindowId.MemoryLockedPopup));
        Windows.Back(true, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        Assert.Equal("4321", view.memoryShardUiController.softCoinsCounter.Text);
        Assert.Equal(table.GetNumberFormatted(7777), view.gemsUiController!.hardCoinsCounter!.Text);

        view.InteractableTopPanelButtons(false);
        Assert.False(view.memoryShardUiController.softCoinsButton!.Interactable);
        Assert.False(view.livesUiController!.livesButton!.Interactable);
        view.InteractableTopPanelButtons(true);
        Assert.True(view.memoryShardUiController.softCoinsButton.Interactable);

        logic.BackButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 1500));
        Assert.False(EventsController.InEvent);
    }

    [Theory]
    // farthest finished, pass valid, farthest afterwards
    [InlineData(5, true, 3)] // because: back to checkpoint level 4 (index 3) below the next level 7
    [InlineData(2, true, -1)] // because: no checkpoint below level 4
    [InlineData(5, false, -1)] // because: an expired pass sends the player back to the start
    public void A_lost_event_level_falls_back_to_the_last_checkpoint_or_to_the_start_when_the_pass_ran_out(int farthest, bool valid, int after)
    {
        EnterEvent();
        var events = QuorMemoryCard.Current!.eventProgression;
        // Finished levels are kept as indices, so farthest 5 means levels 1 to 6 are done and
        // level 7 is next; -1 means none is finished.
        for (var i = 0; i <= farthest; i++) events.AddOrUpdateProgression(Event, QuorManager.CORE_MEMORY_KEY, i, 1, 10);
        var slot = events.GetEventProgression(Event, QuorManager.CORE_MEMORY_KEY)!;
        slot.passExpirationDate = valid ? clock.UtcNow.AddDays(1) : clock.UtcNow.AddSeconds(-1);
        EventsController.Instance!.ResetEventProgressionByLose();
        Assert.Equal(after, slot.farthestLevelFinished);
    }

    [Theory]
    // completed, completions afterwards
    [InlineData(true, 1)] // because: the last node was won
    [InlineData(false, 0)] // because: the pass ran out first, which is no completion
    public void The_end_of_the_event_resets_to_the_first_level_and_counts_only_a_real_completion(bool completed, int times)
    {
        EnterEvent();
        var events = QuorMemoryCard.Current!.eventProgression;
        // Indices 0 to 6 are finished in both cases, seven of the twelve levels, so the completion
        // count follows EventCompleted and not the levels reached.
        for (var i = 0; i <= 6; i++) events.AddOrUpdateProgression(Event, QuorManager.CORE_MEMORY_KEY, i, 1, 10);
        var controller = EventsController.Instance!;
        controller.EventCompleted = completed;
        controller.ResetEventProgressionToEventComplete();
        var slot = events.GetEventProgression(Event, QuorManager.CORE_MEMORY_KEY)!;
        Assert.Equal((-1, times), (slot.farthestLevelFinished, slot.timesCompleted));
        // The flag is spent by the reset; left set, it would count the next reset as a completion
        // too.
        Assert.False(controller.EventCompleted);
    }

    [Fact]
    public void After_each_lost_event_level_the_map_shows_the_try_again_pop_up_and_its_flow_runs_to_the_end()
    {
        var slot = StartWithEventProgression();
        slot.passExpirationDate = clock.UtcNow.AddDays(3);
        slot.variation = 1;
        var drawer = EnterEvent(started: true);
        Assert.True(PopupShows(WindowId.EventTimeRemainingPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventTimeRemainingPopupWindowLogic>()!.ClosePopup();
        Assert.True(PopupShows(WindowId.EventRulesPopup));
        Windows.CurrentPopup!.SceneObject!.GetAllInChildren<EventRulesFacade>().Single().ClosePopup();
        // Two losses, because the second must pass through the same flow as the first. The level
        // pop-up of round one comes after closing the rules, that of round two from the try-again
        // pop-up's play button.
        for (var loss = 1; loss <= 2; loss++)
        {
            Assert.True(PopupShows(WindowId.EventLevelInfoPopup), "the level pop-up, loss " + loss + " " + Windows.CurrentPopup?.WindowId);
            Windows.CurrentPopup!.SceneObject!.Get<EventLevelInfoPopupWindowConfigurator>()!.PlayLevel();
            Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && Match3Manager.Instance?.logic?.isMatch3EngineGameStarted == true, 1500));
            var engine = Match3Manager.Instance!;
            ((LoseMoves)engine.LoseCondition!).RemainingMoves = 1;
            // With one move left, a turn reported without tiles uses it up and the level is lost.
            // This gives a quick loss without finding a swap on the board.
            engine.match3TurnDirector!.NewMove(null, null);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.EventLosePopup && Windows.IsReady, 1200), "the event lose pop-up, loss " + loss);
            Windows.CurrentPopup!.SceneObject!.Get<EventLosePopupWindowLogic>()!.Exit();
            Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && MapController.IsInstanceValid && Windows.CurrentWindow?.WindowId == WindowId.MapMain, 1500));
            Assert.True(PopupShows(WindowId.EventTryAgainPopup), "the try-again pop-up, loss " + loss);
            Windows.CurrentPopup!.SceneObject!.GetAllInChildren<EventTryAgainFacade>().Single().PlayButton();
            Assert.True(host.RunUntil(() => !MapController.Instance!.flowManager!.IsRunning, 600), "the map's flow ends, loss " + loss);
        }
        Assert.True(PopupShows(WindowId.EventLevelInfoPopup));
        Assert.NotNull(drawer);
    }

    /// <summary>With some levels finished and the pass bought, from the hub into the event and on into one of its levels.</summary>
    private (VirtualInputSource Finger, SaveGame.Slots.EventProgressionSlot Slot) PlayEventLevel(int finished, int level)
    {
        // Screen and finger are set up before the game starts, so that the taps later made through
        // this finger land on buttons laid out for 540 by 960.
        EngineServices.Screen = new FixedScreen(540, 960);
        var finger = VirtualInputSource.Install(host.World);
        var slot = StartWithEventProgression();
        // finished is a count, so 5 writes indices 0 to 4 and level 6 is next. Callers pass level
        // as finished + 1, the level the map offers.
        for (var i = 0; i < finished; i++) QuorMemoryCard.Current!.eventProgression.AddOrUpdateProgression(Event, QuorManager.CORE_MEMORY_KEY, i, 1, 10);
        slot.passExpirationDate = clock.UtcNow.AddDays(3);
        slot.variation = 1;
        var drawer = EnterEvent(started: true);
        Assert.True(PopupShows(WindowId.EventTimeRemainingPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventTimeRemainingPopupWindowLogic>()!.ClosePopup();
        // The rules pop-up comes on some entries and not on others. The wait therefore ends either
        // on it or on a map with no pop-up and its flow at rest, and the lines below go on from
        // whichever came.
        Assert.True(host.RunUntil(() => Windows.IsReady && (Windows.CurrentPopup?.WindowId == WindowId.EventRulesPopup
            || Windows.CurrentPopup == null && !MapController.Instance!.flowManager!.IsRunning), 600));
        // From the rules the game picks the level itself; level is used only for the tap on the
        // map, as index level - 1.
        if (Windows.CurrentPopup != null) Windows.CurrentPopup.SceneObject!.GetAllInChildren<EventRulesFacade>().Single().PlayButton();
        else ((EventLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(level - 1)!).OnTap();
        Assert.True(PopupShows(WindowId.EventLevelInfoPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventLevelInfoPopupWindowConfigurator>()!.PlayLevel();
        // Play was pressed but the board may still be loading, so callers wait for it before they
        // use it.
        return (finger, slot);
    }

    /// <summary>Waits for the level to play, runs it out of moves and waits for the event lose pop-up; answers the board that lost.</summary>
    private Match3Manager LoseTheLevel(string round)
    {
        Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && Match3Manager.Instance?.logic?.isMatch3EngineGameStarted == true
            && BackKeyServices.IsBoardPlaying() && Windows.CurrentPopup == null && Windows.IsReady, 1500), "the level does not play, " + round);
        var engine = Match3Manager.Instance!;
        var moves = (LoseMoves)engine.LoseCondition!;
        // A retried level must start with its moves refilled: the board lost before was set to 1,
        // and a count carried over would fail here.
        Assert.True(moves.RemainingMoves > 1, "the level starts without moves, " + round);
        moves.RemainingMoves = 1;
        engine.match3TurnDirector!.NewMove(null, null);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.EventLosePopup && Windows.IsReady, 1200), "the event lose pop-up, " + round + ": " + Windows.CurrentPopup?.WindowId);
        return engine;
    }

    /// <summary>
    /// Taps the button through the input system instead of calling its logic, so the way from
    /// finger to pop-up is covered too. Single throws unless exactly one button has the name.
    /// </summary>
    private void TapRetry(VirtualInputSource finger) =>
        FingerTaps.Tap(host, finger, Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Retry").SceneObject);

    [Theory]
    // levels finished before, the level lost, the level its Retry plays
    [InlineData(0, 1, 1)] // because: the first level lost is played again
    [InlineData(5, 6, 5)] // because: a loss in the segment of levels 5 to 8 goes back to its first level
    public void Retry_on_a_lost_event_level_plays_the_level_the_loss_went_back_to(int finished, int lost, int replayed)
    {
        var (finger, slot) = PlayEventLevel(finished, lost);
        // Round one loses the level entered, round two the level Retry led to; for (5, 6, 5) that
        // is level 6, then level 5.
        for (var round = 1; round <= 2; round++)
        {
            var engine = LoseTheLevel("round " + round);
            Assert.Equal(round == 1 ? lost : replayed, QuorCasual.blackBoard.BlackBoard.Instance!.LevelNumber);
            TapRetry(finger);
            Assert.True(host.RunUntil(() => Match3Manager.Instance != engine || Active != QuorBoardScene.GAME_SCENE, 1500), "Retry left the lost board, round " + round);
            Assert.True(EventsController.InEvent);
            // The level to replay is the one after the farthest finished, as an index: level 5 is
            // index 4, so the slot holds 3; level 1 gives -1.
            Assert.Equal(replayed - 2, slot.farthestLevelFinished);
        }
        Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && BackKeyServices.IsBoardPlaying() && Windows.CurrentPopup == null, 1500));
        Assert.Equal(replayed, QuorCasual.blackBoard.BlackBoard.Instance!.LevelNumber);
    }

    private void TapButton(VirtualInputSource finger, string name) =>
        FingerTaps.Tap(host, finger, Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>().Single(b => b.SceneObject.Name == name).SceneObject);

    [Fact]
    public void Retry_after_leaving_an_event_level_from_the_pause_goes_back_to_the_same_board_and_play_goes_on()
    {
        var (finger, slot) = PlayEventLevel(2, 3);
        Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && BackKeyServices.IsBoardPlaying() && Windows.CurrentPopup == null && Windows.IsReady, 1500));
        var engine = Match3Manager.Instance!;
        var moves = (LoseMoves)engine.LoseCondition!;
        // Seven serves as a mark: a board loaded anew would bring its own count, so finding 7
        // again after Retry shows that the same one went on.
        moves.RemainingMoves = 7;
        for (var round = 1; round <= 2; round++)
        {
            finger.TapKey(Quor.Engine.Input.Key.Escape);
            Assert.True(PopupShows(WindowId.PausePopup), "Escape opened no pause, round " + round);
            TapButton(finger, "Exit");
            Assert.True(PopupShows(WindowId.QuitLevelPopup), "no leave-the-level question, round " + round);
            // The red button ("End") leaves the level: inside an event the lose pop-up tells what the loss resets.
            TapButton(finger, "No");
            Assert.True(PopupShows(WindowId.EventLosePopup), "no event lose pop-up after leaving, round " + round);
            Assert.Same(engine.logic!.pauseGameState, engine.logic.fsm!.CurrentState);
            TapButton(finger, "Retry");
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && BackKeyServices.IsBoardPlaying(), 600), "play did not go on, round " + round);
            Assert.Same(engine, Match3Manager.Instance);
            Assert.Equal(3, QuorCasual.blackBoard.BlackBoard.Instance!.LevelNumber);
            Assert.Equal(7, moves.RemainingMoves);
            // Levels 1 and 2 are finished, so the slot holds 1; opening the lose pop-up must not
            // have reset it yet.
            Assert.Equal(1, slot.farthestLevelFinished);
            Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale);
        }
        // The level goes on to a real loss, which its Exit ends (nothing left of the pop-ups opened by leaving holds it).
        var lost = 0;
        // Hooked after the two rounds, so the count covers the real loss alone; a second event
        // from leftovers of the leave dialogue would make it 2.
        Match3Logic.OnLoseGame += () => lost++;
        LoseTheLevel("after playing on");
        TapButton(finger, "Exit");
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && MapController.IsInstanceValid, 1500), "Exit did not leave for the event map: " + Active);
        Assert.Equal(1, lost);
        // Level 3 lies in the first segment with no checkpoint below it, so the loss takes the
        // slot from 1 to -1.
        Assert.Equal(-1, slot.farthestLevelFinished);
    }

    [Fact]
    public void End_after_leaving_an_event_level_from_the_pause_returns_to_the_event_map_with_the_progress_reset()
    {
        var (finger, slot) = PlayEventLevel(5, 6);
        Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && BackKeyServices.IsBoardPlaying() && Windows.CurrentPopup == null && Windows.IsReady, 1500));
        finger.TapKey(Quor.Engine.Input.Key.Escape);
        Assert.True(PopupShows(WindowId.PausePopup), "Escape opened no pause");
        TapButton(finger, "Exit");
        Assert.True(PopupShows(WindowId.QuitLevelPopup), "no leave-the-level question");
        TapButton(finger, "No");
        Assert.True(PopupShows(WindowId.EventLosePopup), "no event lose pop-up after leaving");
        TapButton(finger, "Exit");
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && MapController.IsInstanceValid && Windows.CurrentWindow?.WindowId == WindowId.MapMain, 1500), "Exit did not leave for the event map: " + Active);
        // Five finished levels put the slot at 4. With the pass valid the loss falls back to
        // checkpoint level 4, which is index 3.
        Assert.Equal(3, slot.farthestLevelFinished);
        Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale);
    }

    /// <summary>
    /// PlayEventLevel gives a pass of three days, so four days on the clock make it run out while
    /// the level is open, and 0 keeps it valid.
    /// </summary>
    public static TheoryData<string, int, int, double, string> LeaveQuestions => new()
    {
        // case, levels finished before, the level played, days the clock runs on in the level, the question's text
        { "first segment", 0, 1, 0, "Leave now and this level counts as lost: your progress goes back to the first level." },
        { "a later segment", 5, 6, 0, "Leave now and this level counts as lost: your progress goes back to your last checkpoint." },
        { "the pass ran out in the level", 5, 6, 4, "Your pass has run out: leave now and your progress goes back to the first level." },
    };

    [Theory]
    [MemberData(nameof(LeaveQuestions))]
    public void Leaving_an_event_level_from_the_pause_says_what_the_loss_resets_and_the_lose_pop_up_agrees(string _, int finished, int level, double days, string question)
    {
        var (finger, _) = PlayEventLevel(finished, level);
        Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && BackKeyServices.IsBoardPlaying() && Windows.CurrentPopup == null && Windows.IsReady, 1500));
        clock.Advance(TimeSpan.FromDays(days));
        finger.TapKey(Quor.Engine.Input.Key.Escape);
        Assert.True(PopupShows(WindowId.PausePopup), "Escape opened no pause");
        FingerTaps.Tap(host, finger, Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Exit").SceneObject);
        Assert.True(PopupShows(WindowId.QuitLevelPopup), "no leave-the-level question");
        var dialog = Windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.PopUps.DialogViewConfigurator>()!;
        Assert.Equal(question, dialog.dialogText!.Text);
        FingerTaps.Tap(host, finger, Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>().Single(b => b.SceneObject.Name == "No").SceneObject);
        Assert.True(PopupShows(WindowId.EventLosePopup), "no event lose pop-up after leaving");
        var reset = Windows.CurrentPopup!.SceneObject!.Get<EventLosePopupWindowConfigurator>()!.description!.Text;
        // The part after the first colon of the lose pop-up must close the question too: "Your
        // progress goes back to the first level." would match the end of the first case, as letter
        // case is ignored. Without a colon IndexOf gives -1 and the whole text is compared.
        Assert.EndsWith(reset[(reset.IndexOf(':') + 1)..].Trim(), question, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Opens the pause with the back key, answers whether it offers Retry, and plays on through Continue.</summary>
    private bool PauseOffersRetry(VirtualInputSource finger)
    {
        finger.TapKey(Quor.Engine.Input.Key.Escape);
        Assert.True(PopupShows(WindowId.PausePopup), "Escape opened no pause");
        // Inactive buttons are included, since Single has to find Retry even when the pause hides
        // it; ActiveSelf then gives the answer.
        var buttons = Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>(includeInactive: true);
        var offers = buttons.Single(b => b.SceneObject.Name == "Retry").SceneObject.ActiveSelf;
        FingerTaps.Tap(host, finger, buttons.Single(b => b.SceneObject.Name == "Continue").SceneObject);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && BackKeyServices.IsBoardPlaying(), 300), "Continue did not play on");
        return offers;
    }

    [Fact]
    public void The_pause_of_an_event_level_hides_Retry_once_a_move_was_played_and_offers_it_again_on_the_level_played_anew()
    {
        var (finger, _) = PlayEventLevel(0, 1);
        for (var round = 1; round <= 2; round++)
        {
            Assert.True(host.RunUntil(() => Active == QuorBoardScene.GAME_SCENE && Match3Manager.Instance?.logic?.isMatch3EngineGameStarted == true
                && BackKeyServices.IsBoardPlaying() && Windows.CurrentPopup == null && Windows.IsReady, 1500), "the level does not play, round " + round);
            var engine = Match3Manager.Instance!;
            Assert.True(PauseOffersRetry(finger), "no Retry before the first move, round " + round);
            // Sets the flag directly in place of playing a move; the pause goes by it when it
            // decides on Retry. Round two starts on a fresh board, where Retry has to be offered
            // again, so the flag cannot have stayed set.
            LevelWindows.Flow!.LifeConsumed = true;
            Assert.False(PauseOffersRetry(finger), "Retry after the first move, round " + round);
            LoseTheLevel("round " + round);
            TapRetry(finger);
            Assert.True(host.RunUntil(() => Match3Manager.Instance != engine, 1500), "Retry left the lost board, round " + round);
        }
    }

    [Fact]
    public void Retry_once_the_pass_has_run_out_leaves_for_the_event_map_with_the_progress_back_at_the_start()
    {
        var (finger, slot) = PlayEventLevel(5, 6);
        LoseTheLevel("the loss");
        // The clock moves after the loss and before the tap: the pass was valid when the level was
        // lost and is a day over when Retry is pressed. A valid pass would have led back to
        // checkpoint index 3; now the slot goes to -1.
        clock.Advance(TimeSpan.FromDays(4));
        TapRetry(finger);
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && MapController.IsInstanceValid, 1500), "Retry did not leave for the event map: " + Active);
        Assert.Equal(-1, slot.farthestLevelFinished);
    }

    [Fact]
    public void A_won_event_level_opens_the_event_win_pop_up_with_its_strip_and_its_exit_returns_to_the_event_map_one_level_further()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var events = QuorMemoryCard.Current!.eventProgression;
        events.AddProgression(Event, QuorManager.CORE_MEMORY_KEY);
        // Five levels are finished, so the slot stands at 4 and the win has to raise it to 5.
        for (var i = 0; i <= 4; i++) events.AddOrUpdateProgression(Event, QuorManager.CORE_MEMORY_KEY, i, 1, 10);
        var slot = events.GetProgression(Event, QuorManager.CORE_MEMORY_KEY)!;
        slot.passExpirationDate = clock.UtcNow.AddDays(3);
        slot.variation = 1;
        var drawer = EnterEvent(started: true);
        Assert.True(PopupShows(WindowId.EventTimeRemainingPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventTimeRemainingPopupWindowLogic>()!.ClosePopup();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && !MapController.Instance!.flowManager!.IsRunning, 600));

        // Level 6 (index 5) is next, in the segment of levels 5 to 8; the automatic player wins it.
        ((EventLevelButton)drawer.GetAbstractLevelButtonFromLevelIndex(5)!).OnTap();
        Assert.True(PopupShows(WindowId.EventLevelInfoPopup));
        // The option is set before Play, so that it is there when the board scene loads and brings
        // up the automatic player; it is cleared once the level ends.
        EngineServices.Options = new Dictionary<string, string> { [QuorCasual.DevTools.AutoplayDriver.AUTOPLAY_OPTION] = "0" };
        Windows.CurrentPopup!.SceneObject!.Get<EventLevelInfoPopupWindowConfigurator>()!.PlayLevel();
        Assert.True(host.RunUntil(() => Quor.Engine.Loop.World.Current.FindFirst<QuorCasual.DevTools.AutoplayDriver>() != null, 1200));
        Quor.Engine.Loop.World.Current.FindFirst<QuorCasual.DevTools.AutoplayDriver>()!.quitWhenDone = false;
        // Either ending stops the wait, so a lost level is reported by the next assertion as the
        // wrong pop-up and not as a timeout.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId is WindowId.EventLosePopup or WindowId.EventWinPopup && Windows.IsReady, 30000), "the level did not end");
        EngineServices.Options = new Dictionary<string, string>();
        Assert.Equal(WindowId.EventWinPopup, Windows.CurrentPopup!.WindowId);
        var win = Windows.CurrentPopup.SceneObject!;
        var strip = win.Get<EventWinPopupWindowConfigurator>()!;
        // Children marked destroyed can still be in the list, so they are left out before the
        // states are compared.
        var nodes = strip.nodesParent!.Children.Where(c => !c.Owner.IsDestroyed).Select(c => c.Owner.Get<EventNodeUIController>()!).ToList();
        // The strip covers levels 5 to 8. Level 6 was just won but still counts as Unlocked here,
        // and it is the node picked to animate.
        Assert.Equal(new[] { EventNodeState.Done, EventNodeState.Unlocked, EventNodeState.Locked, EventNodeState.Locked }, nodes.Select(n => n.State));
        Assert.Same(nodes[1], strip.nodeToAnimate);
        win.Get<EventWinPopupWindowLogic>()!.Exit();
        Assert.True(host.RunUntil(() => Active == QuorManager.EVENT_SCENE && MapController.IsInstanceValid && !MapController.Instance!.flowManager!.IsRunning, 3000));
        Assert.Equal(5, slot.farthestLevelFinished);
        Assert.True(EventsController.InEvent);
    }

    [Fact]
    public void The_event_path_is_a_curve_through_its_visible_nodes_whose_newest_segment_fades_in()
    {
        StartWithEventProgression();
        // Only level 1 is finished, so levels 1 and 2 are open and the segment between them is the
        // newest.
        QuorMemoryCard.Current!.eventProgression.AddOrUpdateProgression(Event, QuorManager.CORE_MEMORY_KEY, 0, 1, 10);
        var drawer = EnterEvent(started: true);
        var line = Assert.IsType<EventLineRenderer>(drawer.pathLineRenderer);
        Assert.True(line.smoothLine);
        var visible = drawer.levelsButtons.Where(b => b.IsVisible).Select(b => b.Transform.LocalPosition).ToList();
        // At least three nodes give two segments, so the count below covers a joint. Four nodes at
        // ten subdivisions make 3 * 10 + 1 = 31 points, the shared ends counted once.
        Assert.True(visible.Count >= 3);
        // Ten points a segment, each node on the curve exactly, and the off line drawn through all of it.
        Assert.Equal((visible.Count - 1) * line.smoothSubdivisions + 1, line.pointsOff.Count);
        // IndexOf is negative for a point that is not on the line, so every node has to be one of
        // the curve's own points.
        Assert.All(visible, p => Assert.True(EventLineRenderer.IndexOf(line.pointsOff, p) >= 0));
        Assert.Equal(line.pointsOff, line.PointsOf(line.lineRendererOff));
        var open = drawer.levelsButtons.Where(b => b.IsUnlocked || b.IsActive).ToList();
        Assert.Equal(new[] { 1, 2 }, open.Select(b => b.levelNumber));
        var first = open[0].Transform.LocalPosition;
        var second = open[1].Transform.LocalPosition;
        // The on line runs along the curve up to the last opened node.
        Assert.Equal(EventLineRenderer.IndexOf(line.pointsOff, second) + 1, line.PointsOf(line.lineRendererOn).Count);

        var ended = 0;
        line.LineAnimationCompleted += () => ended++;
        line.StartLineAnimation(drawer.levelsButtons);
        var segment = line.PointsOf(line.lineRendererOnAnimation);
        Assert.Equal(line.smoothSubdivisions + 1, segment.Count);
        Assert.Equal(first, segment[0]);
        Assert.Equal(second, segment[^1]);
        Assert.Equal(0f, AbstractLineRenderer.GetAlpha(line.lineRendererOnAnimation));
        host.Step(70);
        Assert.Equal(1, ended);
        Assert.Equal(1f, AbstractLineRenderer.GetAlpha(line.lineRendererOnAnimation));
        // An event map fades no off look out.
        Assert.Null(drawer.SceneObject.FindChild(AbstractLineRenderer.PATHLINERENDERER_NAME)!.FindChild(PlanetLineRenderer.LINE_ANIMATION_OFF_NAME));
    }

    [Fact]
    public void A_checkpoint_chest_stands_on_its_maps_anchor_and_shows_the_nodes_tier()
    {
        var drawer = EnterEvent();
        var checkpoint = Assert.IsType<EventCheckpointLevelButton>(drawer.GetAbstractLevelButtonFromLevelIndex(3));
        var look = Assert.IsType<PinEventCheckpointLevelButtonRenderer>(checkpoint.abtractLevelButtonRenderer);
        var number = look.ShownNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var anchor = drawer.mapChestPositionController!.chestTransformsList.Single(t => t.Owner.Name == number);
        Assert.Same(anchor, look.ChestAnchor);
        Assert.True(System.Numerics.Vector3.Distance(anchor.Position, look.rewardTransform!.Position) < 1e-4f);
        var chest = look.animatorChest!;
        Assert.True(chest.GetCurrentStateInfo().IsName("Close_State"));
        // Two steps let the animator take up each change. SetAnimateTier plays the jump, while
        // SetTier goes straight to a resting state: 0 is closed and 1 open.
        look.SetAnimateTier(1);
        host.Step(2);
        Assert.True(chest.GetCurrentStateInfo().IsName("Jumping"));
        look.SetTier(0);
        host.Step(2);
        Assert.True(chest.GetCurrentStateInfo().IsName("Close_State"));
        look.SetTier(1);
        host.Step(2);
        Assert.True(chest.GetCurrentStateInfo().IsName("Open"));

        // A checkpoint node the map has no anchor for, and a chest model without an animator, are reported.
        global::Debug.DevelopmentLogs = true;
        // DevelopmentLogs is static, so finally switches it off again even when a check fails.
        try
        {
            // The node's name, 77, is taken as its number, and the message reports it with the
            // map's starting number added.
            var node = new Quor.Engine.Objects.SceneObject("77", drawer.coreMemories!.Transform);
            var stray = Quor.Engine.Loop.World.Current.Instantiate(EventsController.Instance!.nodeMapCheckpoint!, node.Transform).Get<PinEventCheckpointLevelButtonRenderer>()!;
            stray.InitComponent();
            Assert.Null(stray.ChestAnchor);
            Assert.True(Logged("There is no map chest position for node " + (77 + drawer.nodeNumberToStart) + ". Add it to MapChestPositionController."));
            stray.LoadReward(new Quor.Engine.Assets.ObjectTemplate("Empty Chest", root => _ = new Quor.Engine.Objects.SceneObject("Body", root.Transform)));
            Assert.Null(stray.animatorChest);
            Assert.True(Logged("There is no chest configured in event."));
            stray.SetTier(1);
            stray.OpenChest();
        }
        finally
        {
            global::Debug.DevelopmentLogs = false;
        }
    }
}
