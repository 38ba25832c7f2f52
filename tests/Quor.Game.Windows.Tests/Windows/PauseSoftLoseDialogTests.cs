/*
 * Runs a real level and drives its pop-ups as a player would: pause, the quit dialog, the
 * extra-moves offers for an item or for coins, and the lose pop-up. A test opens the level with
 * OpenPlaying, brings up a pop-up, calls its logic or presses a button, and steps the host until
 * the window manager settles. Results are read from the match flow's state, the time scale, the
 * moves left, the coins and the events heard. The static texts and the lives counter are checked
 * without a level.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Windows;

/// <summary>Dialog texts by context, and the pause, extra-moves (for an item or for coins) and quit-level pop-ups in a running level.</summary>
public sealed class PauseSoftLoseDialogTests : BoardSceneTest
{
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Steps until the pop-up is current and the manager is ready, or the frames run out. The
    /// result depends on the pop-up's id alone, and nothing is stepped if the condition already
    /// holds.
    /// </summary>
    private bool WaitFor(WindowId id, int frames = 900)
    {
        for (var i = 0; i < frames && !(Windows.CurrentPopup?.WindowId == id && Windows.IsReady); i++) host.Step();
        return Windows.CurrentPopup?.WindowId == id;
    }

    private void OpenPlaying()
    {
        // Quitting a level loads other scenes, so these two are registered with a bare object
        // each. This and the dialog windows have to be in place before the level opens.
        host.World.Scenes.Register(QuorManager.MEKKANBAY_SCENE, _ => new Quor.Engine.Objects.SceneObject("hub"));
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        DialogWindows.Install();
        Open("Orvessa", 1, DifficultEnum.Normal);
        // The level's opening pop-ups must be gone first, or a later wait for "no pop-up" would
        // meet the wrong one.
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600));
    }

    /// <summary>
    /// The columns are context, then the keys of title, text, yes and no. Where the text is
    /// "message", it is the caller's first parameter and not a key. Lose_QuitLevel has no dialog
    /// texts, so its four are empty.
    /// </summary>
    public static TheoryData<WindowContext, string, string, string, string> DialogTexts => new()
    {
        { WindowContext.Dialog_ExitApp, "dialog_exit_app_title", "dialog_exit_app_text", "yes", "no" },
        { WindowContext.Dialog_QuitLevel, "dialog_quit_game_title", "message", "button_play", "dialog_button_end" },
        { WindowContext.Dialog_NoPossibleMatchedFound, "dialog_no_possible_matches_title", "dialog_no_possible_matches", "button_play", "dialog_button_end" },
        { WindowContext.Dialog_QuitApp, "dialog_quit_app_title", "dialog_quit_app_text", "yes", "no" },
        { WindowContext.Dialog_RetryLevel, "dialog_retry_level_title", "message", "button_play", "retry" },
        { WindowContext.Lose_QuitLevel, "", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(DialogTexts))]
    public void The_dialog_texts_follow_the_context(WindowContext context, string title, string text, string yes, string no)
    {
        Assert.Equal((title, text, yes, no), DialogViewConfigurator.KeysOf(context, new List<object?> { "message" }));
        // A first parameter that is not a string (here the number 3) gives an empty text instead
        // of an error.
        if (text == "message") Assert.Equal("", DialogViewConfigurator.KeysOf(context, new List<object?> { 3 }).Text);
    }

    /// <summary>
    /// Opens the pause pop-up and confirms the paused state and the stopped time, so that its
    /// callers start from a proven pause. The pop-up still opens and becomes ready although the
    /// time scale is 0.
    /// </summary>
    private void Pause()
    {
        QuorGame.Instance!.UI!.TogglePausePanel();
        Assert.True(WaitFor(WindowId.PausePopup), "the pause pop-up opens");
        Assert.IsType<Match3Logic.PauseGameState>(Engine.logic!.CurrentState);
        Assert.Equal(0f, Quor.Engine.Loop.GameTime.TimeScale);
    }

    [Fact]
    public void Pause_freezes_the_board_and_Continue_resumes_it()
    {
        OpenPlaying();
        Pause();
        host.World.FindFirst<PausePanelWindowLogic>()!.Continue();
        // State and time scale are checked before any frame is stepped: Continue resumes the match
        // at once, and the pop-up closes over the frames that follow.
        Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic!.CurrentState);
        Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
    }

    /// <summary>
    /// The life decides the road. Leaving before one is taken goes straight to the hub scene;
    /// leaving afterwards shows the lose pop-up first, with the game scene still active. Answering
    /// no returns to play.
    /// </summary>
    public static TheoryData<bool, bool, WindowId?, string> QuitRoads => new()
    {
        // a life taken, the answer: the pop-up that follows, the scene reached
        { false, true, null, QuorManager.MEKKANBAY_SCENE },
        { true, true, WindowId.LosePopup, QuorBoardScene.GAME_SCENE },
        { false, false, null, QuorBoardScene.GAME_SCENE },
    };

    [Theory]
    [MemberData(nameof(QuitRoads))]
    public void Exit_on_the_pause_pop_up_asks_through_the_quit_level_dialog(bool lifeTaken, bool yes, WindowId? next, string scene)
    {
        OpenPlaying();
        if (lifeTaken)
        {
            // The life is taken without playing: the first tile found on the grid is reported
            // twice as a move by the user, and LifeConsumed confirms the effect.
            var grid = Engine.boardData!;
            var tile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile)).First(t => t != null)!;
            BoardAnimations.LaunchOnUserPerformedNewMove(tile, null);
            BoardAnimations.LaunchOnUserPerformedNewMove(tile, null);
            Assert.True(QuorGame.Instance!.Logic!.LifeConsumed);
        }
        Pause();
        host.World.FindFirst<PausePanelWindowLogic>()!.Exit();
        Assert.True(WaitFor(WindowId.QuitLevelPopup), "the quit-level dialog follows the pause pop-up");
        // The pop-up id is not proof enough, since the texts and the buttons depend on the
        // context.
        Assert.Equal(WindowContext.Dialog_QuitLevel, Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!.Context);
        // The green "Play" button resumes (the no action), the red "End" button leaves (the yes action).
        var buttons = Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>();
        // The object names run against the answers: "Yes" carries the Play label and "No" carries
        // End. So the case yes = true presses the object named "No".
        var play = buttons.Single(b => b.SceneObject.Name == "Yes");
        var end = buttons.Single(b => b.SceneObject.Name == "No");
        Assert.Equal("Play", play.SceneObject.FindChild("Label")!.Get<Quor.Engine.UI.Label>()!.Text);
        Assert.Equal("End", end.SceneObject.FindChild("Label")!.Get<Quor.Engine.UI.Label>()!.Text);
        (yes ? end : play).Press();
        if (next is { } id)
        {
            Assert.True(WaitFor(id), "the lose pop-up follows the dialog");
            // The lose pop-up must know that the player left. Its headline differs from the one
            // for running out of moves.
            Assert.Equal(WindowContext.Lose_QuitLevel, Windows.CurrentPopup!.WindowViewConfigurator!.Configuration!.Context);
            Assert.Equal("You left the level", host.World.FindFirst<LosePanelWindowConfigurator>()!.upperText!.Text);
        }
        else if (!yes)
        {
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
            Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic!.CurrentState);
        }
        // For the two rows that expect GAME_SCENE this checks that the level has not been left.
        // Time must run again on all three roads, or the next scene would start frozen.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == scene, 900));
        Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale);
    }

    /// <summary>
    /// Takes a life by reporting the first tile on the grid twice as a user's move. With a life
    /// taken, both Exit and Retry on the pause pop-up lead to the quit-level pop-up.
    /// </summary>
    private void TakeALife()
    {
        var grid = Engine.boardData!;
        var tile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile)).First(t => t != null)!;
        BoardAnimations.LaunchOnUserPerformedNewMove(tile, null);
        BoardAnimations.LaunchOnUserPerformedNewMove(tile, null);
    }

    /// <summary>
    /// Presses by object name, not by label: "Yes" is the button labelled Play in the quit dialog.
    /// Single throws if the name is missing or found twice.
    /// </summary>
    private void PressDialog(string name) =>
        Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Quor.Engine.UI.Button>().Single(b => b.SceneObject.Name == name).Press();

    /// <summary>
    /// The pause window's object is reused, so a wish to leave or to retry could outlive the pause
    /// in which it was made. The two rows plant one wish each, and the test then pauses again.
    /// </summary>
    [Theory]
    [InlineData(false, "after Exit and Play on the quit dialog, a later Continue plays on")]
    [InlineData(true, "after Retry and Play on the retry dialog, a later Continue plays on and keeps the level")]
    public void A_later_pause_Continue_plays_on_whatever_an_earlier_pause_asked_for(bool retry, string because)
    {
        OpenPlaying();
        TakeALife();
        // Kept to prove at the end that the level was not rebuilt: a restart would give another
        // game instance.
        var game = QuorGame.Instance;
        Pause();
        var pause = host.World.FindFirst<PausePanelWindowLogic>()!;
        if (retry) pause.Retry();
        else pause.Exit();
        Assert.True(WaitFor(WindowId.QuitLevelPopup), because);
        // Play on the dialog withdraws the request, and the match returns to its playing state.
        PressDialog("Yes");
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic!.CurrentState);
        // Two rounds, so that something left behind by the first Continue would show as well.
        for (var again = 0; again < 2; again++)
        {
            Pause();
            Assert.Same(pause, host.World.FindFirst<PausePanelWindowLogic>()); // because: the window object is kept
            pause.Continue();
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), because);
            // A dialog left over from the earlier request would open only after the pause pop-up
            // has gone, so 60 more frames pass before the checks.
            host.Step(60);
            Assert.True(Windows.CurrentPopup == null, because);
            Assert.IsType<Match3Logic.PlayingGameState>(Engine.logic!.CurrentState);
            Assert.Same(game, QuorGame.Instance);
            Assert.False(BlackBoard.Instance!.isRestart, because);
        }
    }

    /// <summary>
    /// Leaves one move and then reports a turn, which uses it up. The turn needs no tiles, hence
    /// the two nulls.
    /// </summary>
    private void RunOutOfMoves()
    {
        ((LoseMoves)Engine.LoseCondition!).RemainingMoves = 1;
        Engine.match3TurnDirector!.NewMove(null, null);
    }

    [Fact]
    public void Extra_moves_play_on_with_five_more_moves_and_the_next_run_out_offers_again()
    {
        // Two items for two rounds. Each offer accepted spends one, so 1 - round expects 1 left
        // after the first round and 0 after the second.
        manager.itemController!.AddConsumible(GameUiController.EXTRA_MOVES_ITEM, 2);
        OpenPlaying();
        for (var round = 0; round < 2; round++)
        {
            RunOutOfMoves();
            Assert.True(WaitFor(WindowId.SoftLosePopupConsumable), "the offer comes, round " + round);
            host.World.FindFirst<SoftLoseConsumableWindowLogic>()!.GetMoreMoves();
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
            // The moves had run down to 0, so 5 is exactly what the item grants.
            Assert.Equal(5, ((LoseMoves)Engine.LoseCondition!).RemainingMoves);
            Assert.Equal(1 - round, manager.itemController.GetConsumibleQuantiy(GameUiController.EXTRA_MOVES_ITEM));
            // The moves are granted before the flow is back in its playing state, so the next
            // round has to wait for that state.
            Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 300), "play goes on");
        }
        // Neither of the two run-outs may be reported as a loss, since both were bought off.
        Assert.DoesNotContain("lose", events);
        // No item left: the next run-out goes to the lose pop-up.
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.LosePopup));
    }

    /// <summary>
    /// Exit and Retry on the offer both end at the lose pop-up but report the loss at different
    /// moments: Retry before that pop-up is left, Exit only once it is.
    /// </summary>
    [Theory]
    [InlineData(false, "declining opens the lose pop-up; its exit ends the level")]
    [InlineData(true, "giving up reports the loss at once and opens the planet lose pop-up, not the event one")]
    public void Declining_or_giving_up_the_offer_leads_to_the_lose_pop_up(bool giveUp, string because)
    {
        // One item in stock is what makes the consumable offer appear; without one the run-out
        // goes directly to the lose pop-up.
        manager.itemController!.AddConsumible(GameUiController.EXTRA_MOVES_ITEM, 1);
        OpenPlaying();
        RunOutOfMoves();
        Assert.True(WaitFor(WindowId.SoftLosePopupConsumable));
        var offer = host.World.FindFirst<SoftLoseConsumableWindowLogic>()!;
        if (giveUp) offer.Retry();
        else offer.Exit();
        Assert.True(WaitFor(WindowId.LosePopup), because);
        // Must be read before the lose pop-up's own Exit, which reports the loss on the declining
        // road too.
        Assert.Equal(giveUp, events.Contains("lose"));
        host.World.FindFirst<LosePanelWindowLogic>()!.Exit();
        host.Step();
        Assert.Contains("lose", events);
        // Turning the offer down must not spend the item.
        Assert.Equal(1, manager.itemController.GetConsumibleQuantiy(GameUiController.EXTRA_MOVES_ITEM));
    }

    /// <summary>
    /// One is added and the result is kept between 0 and the maximum: 2 gives 3, 9 gives 10 and is
    /// cut to 5, and -3 gives -2 and is raised to 0. int.MaxValue must still give 5; an addition
    /// that wrapped round would turn negative and show 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(4, 5, 5)]
    [InlineData(9, 5, 5)]
    [InlineData(-3, 5, 0)]
    [InlineData(int.MaxValue, 5, 5)]
    public void The_lives_counter_shows_the_lives_left_plus_one_within_the_maximum(int left, int max, int shown) =>
        Assert.Equal(shown, AbstractSoftLoseWindowLogic.LivesShown(left, max));

    /// <summary>The coin offer opened in a level whose moves have run out, as its template's navigation opens it.</summary>
    private SoftLosePanelWindowLogic OpenCoinOffer(List<string> heard)
    {
        OpenPlaying();
        // Both handlers are attached before the pop-up opens, because opening it already raises
        // the soft-lose event.
        SoftLosePanelWindowLogic.OnSoftLoseGame += () => heard.Add("soft lose");
        SoftLosePanelWindowLogic.OnLoseGame += () => heard.Add("lose");
        // The pop-up is reached by direct navigation and the level's moves are not used up, so
        // callers compare the moves with the count before the purchase.
        Windows.NavigateTo(WindowId.SoftLosePopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(WaitFor(WindowId.SoftLosePopup));
        return host.World.FindFirst<SoftLosePanelWindowLogic>()!;
    }

    [Fact]
    public void The_coin_offer_plays_on_after_a_purchase_of_its_own_offer_only()
    {
        var heard = new List<string>();
        // The balances are set before the offer opens, because it shows the coin counter as soon
        // as it is up.
        manager.currencyController!.SetHardCoins(2000);
        manager.currencyController.SetSoftCoins(1000);
        var offer = OpenCoinOffer(heard);
        // The button shows the price the offer is charged: 900 soft coins.
        Assert.Equal(manager.localization!.GetNumberFormatted(900), offer.priceText!.Text);
        Assert.Equal(GameArt.Get(GameArt.IconPath(SoftLosePanelWindowLogic.SOFT_COIN_ICON)), offer.priceIcon!.Sprite);
        Assert.Equal(new[] { "soft lose" }, heard);
        Assert.Equal(manager.localization!.GetNumberFormatted(2000), offer.coinCounter!.Text);
        Assert.True(offer.unlimitedLifeContainer!.ActiveSelf); // lives are unlimited in this game
        Assert.False(offer.lifeContainer!.ActiveSelf);
        Assert.True(offer.buttonInfiniteLives!.ActiveSelf);
        // Attached after opening, so the list keeps the order: first the showing, then the
        // purchases.
        QuorCasual.Payments.PaymentsManager.OnVirtualProductPurchased += (_, _) => heard.Add("purchase");
        // This purchase succeeds and raises the same event that the offer listens to. The offer
        // has to compare the offer's id, or any purchase would grant moves.
        manager.paymentsManager!.PurchaseVirtualStoreOffer("coins_small");
        Assert.True(offer.moreMovesButton!.Interactable, "another offer's purchase is ignored");
        var moves = ((LoseMoves)Engine.LoseCondition!).RemainingMoves;
        offer.BuyMoreMoves();
        // Two purchases are heard, the small coin pack and the offer itself, but only the second
        // grants moves and disables the button.
        Assert.Equal(new[] { "soft lose", "purchase", "purchase" }, heard);
        Assert.False(offer.moreMovesButton.Interactable);
        Assert.Equal(moves + 5, ((LoseMoves)Engine.LoseCondition!).RemainingMoves);
        // The coin pack cost 10 hard coins and brought 500 soft coins, and the offer took 900 soft
        // coins. That leaves 1990 hard and 600 soft.
        Assert.Equal(2000 - 10, manager.currencyController.HardCoins);
        Assert.Equal(1000 + 500 - 900, manager.currencyController.SoftCoins);
    }

    [Fact]
    public void Short_of_the_soft_coins_the_coin_offer_charges_nothing_and_plays_not_on()
    {
        var heard = new List<string>();
        manager.currencyController!.SetHardCoins(2000);
        // One coin short of the price of 900, the nearest balance that must be refused.
        manager.currencyController.SetSoftCoins(899);
        var offer = OpenCoinOffer(heard);
        QuorCasual.Payments.PaymentsManager.OnVirtualProductPurchased += (_, _) => heard.Add("purchase");
        var moves = ((LoseMoves)Engine.LoseCondition!).RemainingMoves;
        offer.BuyMoreMoves();
        // No purchase is heard, and the button stays usable, so the player can try again after
        // getting coins.
        Assert.Equal(new[] { "soft lose" }, heard);
        Assert.True(offer.moreMovesButton!.Interactable);
        Assert.Equal(moves, ((LoseMoves)Engine.LoseCondition!).RemainingMoves);
        Assert.Equal((899, 2000), (manager.currencyController.SoftCoins, manager.currencyController.HardCoins));
        // The offer of the missing soft coins opens instead.
        Assert.True(WaitFor(WindowId.BuySoftCoinPopup));
    }

    [Fact]
    public void Declining_the_coin_offer_opens_the_lose_pop_up_after_hiding_and_the_narrator_hears_both_events()
    {
        var heard = new List<string>();
        var offer = OpenCoinOffer(heard);
        offer.Exit();
        // Exit only notes the decision. The lose pop-up comes once the offer has hidden, which is
        // why the flag is checked first and the pop-up waited for.
        Assert.True(offer.doLose);
        Assert.False(offer.doLoseMission);
        Assert.True(WaitFor(WindowId.LosePopup));
        Assert.Equal(new[] { "soft lose", "lose" }, heard);
        var headline = host.World.FindFirst<LosePanelWindowConfigurator>()!;
        // The headline is compared through the text table and must be the one for running out of
        // moves, not the one for leaving the level.
        Assert.Equal(LevelWindows.Table.Get(headline.outOfMovesText), headline.upperText!.Text);
    }

    [Fact]
    public void The_coin_offer_shown_again_after_a_decline_plays_on_when_bought_and_opens_no_lose_pop_up()
    {
        var heard = new List<string>();
        manager.currencyController!.SetHardCoins(2000);
        manager.currencyController.SetSoftCoins(1000);
        var offer = OpenCoinOffer(heard);
        offer.Exit();
        Assert.True(WaitFor(WindowId.LosePopup));
        // The lose pop-up is closed and the manager is left to settle, so that the second showing
        // starts with no pop-up open.
        Windows.ClosePopup(WindowId.LosePopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));

        Windows.NavigateTo(WindowId.SoftLosePopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(WaitFor(WindowId.SoftLosePopup));
        // The logic object is the same one as before, so its flags from the first showing survive
        // unless showing it again clears them.
        Assert.Same(offer, host.World.FindFirst<SoftLosePanelWindowLogic>());
        Assert.False(offer.doLose || offer.doLoseMission, "the decline of the first showing stays with the pop-up");
        offer.BuyMoreMoves();
        // Hiding is the moment at which a leftover doLose would open the lose pop-up, so the offer
        // is closed here and ten more frames are stepped.
        Windows.ClosePopup(WindowId.SoftLosePopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        host.Step(10);
        Assert.Null(Windows.CurrentPopup);
    }

    [Fact]
    public void The_pause_switches_are_stored_in_the_settings_a_restart_reads_and_toggle_back()
    {
        OpenPlaying();
        Pause();
        var pause = host.World.FindFirst<PausePanelWindowLogic>()!;
        var sound = MasterSoundManager.Instance!;
        // The music may start on or off. The test remembers the state and checks changes against
        // it instead of assuming a value.
        var music = sound.IsMusicMute();
        pause.ToggleMusic();
        pause.ToggleFX();
        // Choosing 3 has to light the high-quality mark, put out the low one, and store 40 as the
        // device level.
        pause.ToggleQuality(3);
        Assert.NotEqual(music, sound.IsMusicMute());
        var panel = pause.panelsForPlatforms[0];
        Assert.Equal(!sound.IsMusicMute(), panel.musicOn!.ActiveSelf);
        Assert.True(panel.qualityHigh!.ActiveSelf);
        Assert.False(panel.qualityLow!.ActiveSelf);
        // Read back as a restart reads them: from the settings store.
        var settings = EngineServices.Settings;
        Assert.Equal(40, settings.GetInt("CustomDeviceLevel"));
        // The store holds "enabled" while the sound manager tells "mute", so the value is
        // inverted: muted is 0, audible is 1.
        Assert.Equal(sound.IsMusicMute() ? 0 : 1, settings.GetInt("Sound_Music_Enabled"));
        Assert.Equal(sound.IsSFXMute() ? 0 : 1, settings.GetInt("Sound_FX_Enabled"));
        // A second toggle must return to the starting state, not just switch the music off again.
        pause.ToggleMusic();
        Assert.Equal(music, sound.IsMusicMute());
    }

    /// <summary>A level whose moves have run out, the flow waiting on its lose actions, with the coin offer open.</summary>
    private SoftLosePanelWindowLogic OpenCoinOffer()
    {
        OpenPlaying();
        // The HUD's own lose pop-ups keep away while the offer is up.
        QuorGame.Instance!.UI!.timeToShowSoftLose = 1000f;
        RunOutOfMoves();
        // The offer is opened only once the flow has reached its lose state, so that buying has to
        // bring the match back from there.
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.LoseConditionReached, 600));
        Windows.NavigateTo(WindowId.SoftLosePopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(WaitFor(WindowId.SoftLosePopup));
        return host.World.FindFirst<SoftLosePanelWindowLogic>()!;
    }

    [Fact]
    public void Buying_the_coin_offer_pays_its_soft_coin_price_and_plays_on_with_five_more_moves_and_another_offers_purchase_is_ignored()
    {
        // Increases the balance instead of setting it, so the hard coins are read again below and
        // later compared with that reading.
        manager.currencyController!.IncrementHardCoins(2000);
        manager.currencyController.SetSoftCoins(1000);
        var offer = OpenCoinOffer();
        Assert.Equal(LevelWindows.Table.GetNumberFormatted(2000), offer.coinCounter!.Text);
        var coins = manager.currencyController.HardCoins;

        // The handler is called directly with a foreign offer id. The button staying usable shows
        // that the purchase was not taken for the offer's own.
        offer.HandleOnVirtualProductPurchased("some_other_offer", 10);
        Assert.True(offer.moreMovesButton!.Interactable);

        offer.BuyMoreMoves();
        // Only soft coins pay: 1000 - 900 = 100, with the hard coins unchanged.
        Assert.Equal((coins, 100), (manager.currencyController.HardCoins, manager.currencyController.SoftCoins));
        Assert.False(offer.moreMovesButton.Interactable);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState, 300), "play goes on");
        // The moves had run out before the offer, so the five bought are the whole count. No loss
        // may have been reported on the way.
        Assert.Equal(5, ((LoseMoves)Engine.LoseCondition!).RemainingMoves);
        Assert.DoesNotContain("lose", events);
    }

    [Fact]
    public void Giving_up_the_coin_offer_leads_to_the_lose_pop_up_out_of_moves_and_tells_the_narrator()
    {
        var offer = OpenCoinOffer();
        var lost = 0;
        // Attached after the offer is open, so it counts only what Exit causes, and the loss must
        // be told exactly once.
        SoftLosePanelWindowLogic.OnLoseGame += () => lost++;
        offer.Exit();
        Assert.True(WaitFor(WindowId.LosePopup));
        Assert.Equal(1, lost);
    }
}
