/*
 * Checks the tutorial steps that open, close or watch windows, together with the pop-up views they
 * fill, in a booted game with a real window manager. A step is made with its fields preset and
 * played directly, without the tutorial manager; it sends a configuration record to a pop-up, the
 * view shows it, and the step ends when the pop-up has gone or the awaited window event has come.
 * Frames have to run between these points because windows animate, so many tests wait on a
 * condition with a frame limit. The final tests cover choosing and starting a level from a
 * tutorial.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.CoinStore;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The tutorial pop-ups and the steps that open, close and watch windows, in the running game's window manager.</summary>
public sealed class TutorialPopupTests : StoreTest
{
    /// <summary>
    /// The pop-up used where a test does not depend on a particular one.
    /// </summary>
    private const WindowId Box = WindowId.BoxMiddleTutorialPopup;

    /// <summary>
    /// The game is booted before each test body, since the helpers and tests read the window
    /// manager and save card directly.
    /// </summary>
    public TutorialPopupTests() => Boot();

    /// <summary>A step on an object of its own, its fields set before its creation hook runs.</summary>
    private static T Make<T>(Action<T>? set = null) where T : Component, new()
    {
        var step = new T();
        // Fields are set before the component is added, because a creation hook may already read
        // them.
        set?.Invoke(step);
        new SceneObject(typeof(T).Name).Add(step);
        return step;
    }

    private UITutorialItem Say(Action<UITutorialItem>? set = null) => Make<UITutorialItem>(s =>
    {
        s.text = "tutorial_continue";
        s.tutorialPopUpId = Box;
        // The caller's settings run last, so they can replace the default text and pop-up id.
        set?.Invoke(s);
    });

    private UITutorialViewConfigurator View(WindowId id = Box) => Popup<UITutorialViewConfigurator>(id);

    /// <summary>
    /// True once the step has finished and no pop-up is current, false if that takes more than the
    /// given frames. The caller has to assert the result.
    /// </summary>
    private bool Closed(Func<bool> finished, int frames = 300) => host.RunUntil(() => finished() && Windows.CurrentPopup == null, frames);

    // ---- What a step asks its pop-up for ----

    // button id set on the step → the record's button settings
    [Theory]
    [InlineData("", null, 0, 1f)]
    [InlineData("map_play", "map_play", 2, 0.25f)]
    public void The_pop_up_record_carries_button_settings_only_when_the_step_names_a_button(string id, string? expectedId, int expectedIndex, float expectedOffset)
    {
        // Both rows set the same index, hand and offset and differ in the id alone. With an empty
        // id the record keeps its own defaults: null, index 0 and offset 1.
        var step = Say(s =>
        {
            s.allowUserToClose = false;
            s.itemNameToShow = "Chest";
            s.itembundle = "rewards";
            s.tutorialButtonId = id;
            s.tutorialButtonIdIndex = 2;
            s.tutorialButton_HasHandHelper = true;
            s.tutorialButton_HandOffsetPosition = new Vector2(0.25f, 0.25f);
            s.activateTutorialButtonOnInit = true;
        });
        var info = step.GeneratePopupInfo();
        // The step's allowUserToClose decides whether the record asks for a continue button.
        Assert.Equal(("tutorial_continue", false), (info.text, info.hasContinueButton));
        // The item's name comes first and its bundle second.
        Assert.Equal(new[] { "Chest", "rewards" }, info.itemBundle);
        Assert.Equal((expectedId, expectedIndex, expectedOffset), (info.tutorialButtonId, info.tutorialButtonIdIndex, info.tutorialButton_handOffsetPosition.X));
        Assert.Equal(expectedId != null, info.tutorialButton_hasHandHelper && info.activateTutorialButtonOnInit);
        // The hand on a tutorial button is a separate setting from the free hand or hole, so
        // enabling the first must not turn on the second.
        Assert.False(info.hasHoleOrHandHelper);
    }

    [Fact]
    public void A_power_up_pointing_step_never_lets_the_player_close_its_pop_up_whatever_its_template_says()
    {
        // The template allows closing, sets powerUp to 2 and gives the scale as a two-number
        // array. The checks below show the first one ignored, the second read back as index 1, and
        // the third turned into a vector.
        var made = TutorialTemplate.Parse("PowerUpLesson",
            "{\"components\":[{\"class\":\"UIPowerUpTutorialItem\",\"allowUserToClose\":true,\"powerUp\":2,\"useMode\":\"SET_QUANTITY\",\"handHoleFactorScale\":[2,3]}]}")!.Instantiate();
        var step = made.Get<UIPowerUpTutorialItem>()!;
        var info = step.GeneratePopupInfo();
        Assert.False(info.hasContinueButton);
        Assert.Equal((1, TutorialPowerUpUseMode.SET_QUANTITY), (step.powerUpIndex, step.useMode));
        Assert.Equal((true, new Vector2(2, 3)), (info.hasHoleOrHandHelper, info.handHoleFactorScale));
        // No level here: the hand goes to the lower-left corner.
        Assert.Equal(Vector3.Zero, info.handViewportPosition);
    }

    [Fact]
    public void A_character_step_sends_a_copy_of_the_base_record_with_its_character_and_lines()
    {
        var step = Make<UICharacterTutorialItem>(s =>
        {
            s.text = "a";
            s.tutorialButtonId = "b";
            s.characterPrefabName = "Sovri_Dialog";
            s.characterDialog = new[] { "one", "two" };
        });
        // The step returns a derived record that still carries the base fields, so text and button
        // id have to survive the copy along with the character's own data.
        var info = Assert.IsType<CharacterTutorialViewConfiguration>(step.GeneratePopupInfo());
        Assert.Equal(("a", "b", "Sovri_Dialog"), (info.text, info.tutorialButtonId, info.characterPrefabName));
        Assert.Equal(new[] { "one", "two" }, info.characterDialog);
        // The lines are copied into a new array, so changing the record later does not change the
        // step.
        Assert.NotSame(step.characterDialog, info.characterDialog);
    }

    // ---- The pop-up step's life ----

    [Fact]
    public void A_pop_up_step_shows_its_translated_text_and_continue_button_and_ends_when_its_pop_up_has_gone()
    {
        var step = Say();
        step.PlayTutorial();
        var view = View();
        Assert.Equal("Continue", view.tutorialText!.Text);
        Assert.True(view.continueButton!.ActiveSelf && view.tutorialTextPanel!.ActiveSelf);
        Assert.False(view.handPlaceholder!.Owner.ActiveSelf);
        // Half a minute's worth of waiting is not needed: 30 frames without a press are enough to
        // show that the step does not end by itself.
        host.Step(30);
        Assert.True(step.IsPlayingTutorial());
        view.continueButton.Get<Button>()!.Press();
        Assert.True(Closed(() => !step.IsPlayingTutorial()));
    }

    [Fact]
    public void A_step_leaves_the_window_manager_without_allocating_when_its_pop_up_has_gone_and_can_play_again()
    {
        var step = Say();
        step.PlayTutorial();
        // The window is looked up before the first reading so that the lookup does not count
        // towards the allocation measured below.
        var box = Windows.GetWindow(Box)!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The handler is called by hand with the exit moment, so that nothing but the step's own
        // leaving is measured. Zero bytes requires it to unsubscribe with a stored delegate,
        // because creating one from a method would allocate.
        step.HandleWindowAnimationEnd(box, GUIAnimationContext.Exit);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(step.IsPlayingTutorial());
        // Listening again (the step played once more) and leaving again work on the kept handler.
        step.PlayTutorial();
        Assert.True(step.IsPlayingTutorial());
        step.HandleWindowAnimationEnd(box, GUIAnimationContext.Exit);
        Assert.False(step.IsPlayingTutorial());
    }

    // auto-close seconds, still open after four seconds
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    public void Only_a_positive_auto_close_time_closes_the_pop_up_by_itself(float seconds, bool stillOpen)
    {
        var step = Say(s => s.autoCloseTime = seconds);
        step.PlayTutorial();
        View();
        // At 2.5 seconds the pop-up is open in all rows. The next 1.5 seconds cross the 3-second
        // mark, so that row closes while -1 and 0 leave the timer off.
        host.RunSeconds(2.5f);
        Assert.Equal(Box, Windows.CurrentPopup?.WindowId);
        host.RunSeconds(1.5f);
        Assert.Equal(stillOpen, Windows.CurrentPopup?.WindowId == Box);
        Assert.Equal(stillOpen, step.IsPlayingTutorial());
    }

    // wait for another pop-up → the step's pop-up opens only after the other one has gone
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Another_pop_up_on_screen_is_waited_for_only_when_the_step_says_so(bool wait, bool openedOverIt)
    {
        // The other pop-up must be on screen before the step plays; otherwise there would be
        // nothing to wait for or to open over.
        Windows.NavigateTo(WindowId.AboutPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Popup<Component>(WindowId.AboutPopup);
        var step = Say(s => s.waitForOtherPopUp = wait);
        step.PlayTutorial();
        host.RunSeconds(1f);
        Assert.Equal(openedOverIt, Windows.CurrentPopup?.WindowId == Box);
        Assert.Equal(wait, step.waitingForOtherPopup);
        if (!wait) return;
        // Stopping the step while another pop-up is on top closes nothing.
        step.StopPopup();
        host.Step(5);
        Assert.Equal(WindowId.AboutPopup, Windows.CurrentPopup?.WindowId);
        Windows.ClosePopup(WindowId.AboutPopup, NavigationActionPriority.ExecuteWhenReady);
        // The stop did not cancel the waiting: once the other pop-up has gone, the step's own one
        // opens and the step is still playing.
        View();
        Assert.True(step.IsPlayingTutorial());
    }

    [Fact]
    public void A_step_naming_a_window_that_is_not_a_pop_up_gives_up_at_once_instead_of_waiting_for_ever()
    {
        var step = Say(s => s.tutorialPopUpId = WindowId.MapMain);
        step.PlayTutorial();
        // Checked without running a frame, so the step has to give up inside PlayTutorial. A
        // window that is not a pop-up would not bring the closing it waits for.
        Assert.False(step.IsPlayingTutorial());
        var none = Say(s => s.tutorialPopUpId = WindowId.None);
        none.PlayTutorial();
        Assert.False(none.IsPlayingTutorial());
    }

    [Fact]
    public void A_continue_while_the_pop_up_is_still_opening_closes_it_once_the_window_manager_is_ready()
    {
        var step = Say();
        step.PlayTutorial();
        // Stops at the first frame in which the pop-up is current. Its entry is still running
        // then, which the next check confirms; waiting for readiness would miss the case.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == Box, 60));
        Assert.False(Windows.IsReady);
        var logic = Windows.CurrentPopup!.SceneObject!.Get<TutorialPanelWindowLogic>()!;
        logic.Continue();
        // The early press is remembered in this flag and carried out when the window manager is
        // ready. The flag is cleared afterwards, so the next opening does not close at once.
        Assert.True(logic.pendingContinue);
        Assert.True(Closed(() => !step.IsPlayingTutorial()));
        Assert.False(logic.pendingContinue);
    }

    [Fact]
    public void Closing_every_pop_up_ends_in_its_own_frame_while_the_pop_up_is_still_leaving()
    {
        var step = Say();
        step.PlayTutorial();
        View();
        var close = Make<UICloseAllPopUpsTutorialItem>();
        close.PlayTutorial();
        // The closing step ends on the same call, without waiting for the exit. The step that owns
        // the pop-up keeps playing until the exit is over.
        Assert.False(close.IsPlayingTutorial());
        host.Step();
        Assert.True(step.IsPlayingTutorial());
        Assert.True(Closed(() => !step.IsPlayingTutorial()));
    }

    [Fact]
    public void The_more_lives_step_ends_at_once_off_the_map_screen()
    {
        var step = Make<UINavigateToMoreLivesPopup>();
        step.PlayTutorial();
        // No map screen is active after the boot, so there is nothing to navigate from and the
        // step ends within the call.
        Assert.False(step.IsPlayingTutorial());
    }

    // ---- The pop-up's view ----

    // text sent → text shown and panel visible; none keeps the template's text
    [Theory]
    [InlineData("tutorial_continue", "Continue", true)]
    [InlineData("", "kept", false)]
    [InlineData(null, "kept", true)]
    public void An_empty_text_hides_the_text_box_and_no_text_keeps_the_template_s(string? text, string shown, bool panel)
    {
        Windows.NavigateTo(Box, new WindowViewConfiguration(new List<object?> { new UITutorialViewConfiguration { text = "tutorial_continue" } }), NavigationActionPriority.ExecuteWhenReady);
        var view = View();
        // A marker text shows whether DynamicConfigure writes to the label. Null leaves it alone
        // with the panel visible; an empty string also leaves it but hides the panel.
        view.tutorialText!.Text = "kept";
        view.DynamicConfigure(new WindowViewConfiguration(new List<object?> { new UITutorialViewConfiguration { text = text } }));
        Assert.Equal((shown, panel), (view.tutorialText.Text, view.tutorialTextPanel!.ActiveSelf));
    }

    [Fact]
    public void The_hole_grows_by_its_factors_from_its_own_size_at_every_opening()
    {
        var record = new UITutorialViewConfiguration { text = "", hasHoleOrHandHelper = true, handHoleFactorScale = new Vector2(2f, 1.5f), handViewportPosition = new Vector3(0.25f, 0.75f, 0f) };
        Windows.NavigateTo(Box, new WindowViewConfiguration(new List<object?> { record }), NavigationActionPriority.ExecuteWhenReady);
        var view = View();
        var hole = view.handHoleImage!.Transform.LocalScale;
        // Applying the same record again must give the same scale. If the factors were applied to
        // the current scale, 2 would become 4 at the second opening.
        view.DynamicConfigure(new WindowViewConfiguration(new List<object?> { record }));
        Assert.Equal(hole, view.handHoleImage.Transform.LocalScale);
        Assert.Equal(new Vector2(2f, 1.5f), new Vector2(hole.X, hole.Y));
        // The hand's world position is converted back to viewport units to compare it with the
        // record. Rounding to three decimals absorbs the float error of the two conversions.
        var at = WindowCanvasCamera.WorldToViewport(view.handPlaceholder!.Position);
        Assert.Equal((0.25f, 0.75f), (MathF.Round(at.X, 3), MathF.Round(at.Y, 3)));
        Assert.True(view.handGameObject!.ActiveInHierarchy && view.handHoleImage.ActiveInHierarchy);
    }

    /// <summary>Screen buttons carrying one id, in the order the pop-up finds them.</summary>
    private static List<TutorialButton> Buttons(string id, int count)
    {
        // All buttons hang below one holder and are created in index order, which is the order the
        // index lookup in the tests relies on.
        var holder = new SceneObject("Screen Buttons");
        var list = new List<TutorialButton>();
        for (var i = 0; i < count; i++)
        {
            var o = RectTransform.Create("Button " + i, holder.Transform).SceneObject;
            o.Add<Image>();
            o.Add<Button>();
            list.Add(o.Add<TutorialButton>());
            list[^1].buttonId = id;
        }
        return list;
    }

    // index of the button asked for → which is lifted (-1: none, the pop-up closes itself)
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void The_step_lifts_the_button_at_its_index_among_those_with_its_id_and_a_missing_one_closes_the_pop_up(int index, int lifted)
    {
        var buttons = Buttons("map_play", 2);
        // Parents are noted before any lift so that the return of the button can be checked
        // against them.
        var homes = buttons.Select(b => b.Transform.Parent).ToList();
        var step = Say(s =>
        {
            s.allowUserToClose = false;
            s.tutorialButtonId = "map_play";
            s.tutorialButtonIdIndex = index;
            s.activateTutorialButtonOnInit = true;
        });
        step.PlayTutorial();
        if (lifted < 0)
        {
            // Index 2 is past the end for two buttons. As the player may not close this pop-up, it
            // would block the game without its button, so it has to close by itself.
            Assert.True(Closed(() => !step.IsPlayingTutorial()), "the pop-up stayed without its button");
            Assert.All(buttons, b => Assert.False(b.IsLifted));
            return;
        }
        var view = View();
        host.Step(2);
        Assert.Same(buttons[lifted], view.TutorialButton);
        // Lifting moves the button below the pop-up's own content, which draws it with the pop-up;
        // its old parent has to be restored later.
        Assert.Same(view.fillForButtonsContent!.Transform, buttons[lifted].Transform.Parent);
        Assert.False(view.continueButton!.ActiveSelf);
        // The press runs the button's own action, closes the pop-up and puts the button back.
        buttons[lifted].button!.Press();
        Assert.True(Closed(() => !step.IsPlayingTutorial()));
        Assert.Same(homes[lifted], buttons[lifted].Transform.Parent);
        Assert.False(buttons[lifted].IsLifted);
    }

    [Fact]
    public void Continuing_a_pop_up_with_a_lifted_button_puts_the_button_back()
    {
        var button = Buttons("options", 1)[0];
        var home = button.Transform.Parent;
        // Activation on opening is not requested, so the button stays in place until the separate
        // activation step below lifts it.
        var step = Say(s => s.tutorialButtonId = "options");
        step.PlayTutorial();
        View();
        Make<ActivateTutorialButtonTutorialItem>().PlayTutorial();
        Assert.True(button.IsLifted);
        step.StopPopup();
        // The button is back within the StopPopup call, before a frame runs and while the pop-up
        // is still to close.
        Assert.Same(home, button.Transform.Parent);
        Assert.True(Closed(() => !step.IsPlayingTutorial()));
    }

    [Fact]
    public void A_character_speaks_its_lines_one_press_at_a_time_and_leaves_before_its_pop_up_closes()
    {
        var changes = new List<int>();
        CharacterTutorialWindowLogic.OnChangeDialog += changes.Add;
        var step = Make<UICharacterTutorialItem>(s =>
        {
            s.tutorialPopUpId = WindowId.CharacterTutorialPopup;
            s.characterPrefabName = "Sovri_Dialog";
            s.characterDialog = new[] { "tutorial_continue", "tutorial_welcome_mekkanbay", "tutorial_first_level" };
        });
        step.PlayTutorial();
        var view = Popup<CharacterTutorialViewConfigurator>(WindowId.CharacterTutorialPopup);
        // The character appears some frames after the pop-up itself, so the presses wait for it.
        Assert.True(host.RunUntil(() => view.CharacterInstance != null, 30));
        Assert.Equal("Continue", view.tutorialText!.Text);
        var next = view.continueButton!.Get<Button>()!;
        next.Press();
        next.Press();
        Assert.Equal(new[] { 1, 2 }, changes);
        Assert.StartsWith("Your first mission", view.tutorialText.Text);
        // No fourth line exists, so the third press sends the character away. The pop-up is still
        // current 1.4 seconds later and closes within the 60 frames that follow.
        next.Press();
        host.RunSeconds(1.4f);
        Assert.Equal(WindowId.CharacterTutorialPopup, Windows.CurrentPopup?.WindowId);
        Assert.True(Closed(() => !step.IsPlayingTutorial(), 60));
    }

    private Button OpenCharacterPopup()
    {
        Make<UICharacterTutorialItem>(s =>
        {
            s.tutorialPopUpId = WindowId.CharacterTutorialPopup;
            s.characterPrefabName = "Sovri_Dialog";
            s.characterDialog = new[] { "tutorial_continue", "tutorial_welcome_mekkanbay", "tutorial_first_level" };
        }).PlayTutorial();
        var view = Popup<CharacterTutorialViewConfigurator>(WindowId.CharacterTutorialPopup);
        Assert.True(host.RunUntil(() => view.CharacterInstance != null, 30));
        return view.continueButton!.Get<Button>()!;
    }

    // line waited for, presses before the step starts → presses after it that end it (the third press closes the pop-up)
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 3)]
    public void Waiting_for_a_character_line_ends_when_the_pop_up_reaches_it_has_passed_it_or_closes_first(int line, int pressesBefore, int pressesToEnd)
    {
        var next = OpenCharacterPopup();
        for (var i = 0; i < pressesBefore; i++) next.Press();
        var wait = Make<WaitForCharacterChangeDialogTutorialItem>(s => s.dialogIndex = line);
        wait.PlayTutorial();
        for (var i = 0; i < pressesToEnd; i++)
        {
            Assert.True(wait.IsPlayingTutorial(), "ended before press " + (i + 1));
            next.Press();
        }
        // The limit of 180 frames leaves room for the character's exit, after which the pop-up
        // closes.
        Assert.True(host.RunUntil(() => !wait.IsPlayingTutorial(), 180));
    }

    [Fact]
    public void A_destroyed_line_wait_no_longer_listens()
    {
        var next = OpenCharacterPopup();
        var wait = Make<WaitForCharacterChangeDialogTutorialItem>(s => s.dialogIndex = 1);
        wait.PlayTutorial();
        Quor.Engine.Loop.World.Current.DestroyImmediate(wait.SceneObject);
        next.Press();
        Assert.True(wait.IsPlayingTutorial());
    }

    // dark background flag, hand flag → overlays shown, background passes touches, hand shown
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_older_tutorial_pop_up_reads_its_plain_list_by_position(bool dark, bool hand)
    {
        // The entries are, in order: main text, second text, continue button, dark background,
        // helper hand. An empty second text hides its container.
        Windows.NavigateTo(WindowId.TutorialPopup, new WindowViewConfiguration(new List<object?> { "Swap two tiles", "", false, dark, hand }), NavigationActionPriority.ExecuteWhenReady);
        var view = Popup<TutorialViewConfigurator>(WindowId.TutorialPopup);
        Assert.Equal(("Swap two tiles", true), (view.tutorialText!.Text, view.tutorialText.Enabled));
        Assert.False(view.secondaryTutorialTextContainer!.ActiveSelf);
        Assert.False(view.continueButton!.ActiveSelf);
        Assert.All(view.darkBackgroundPowerup, o => Assert.Equal(dark, o.ActiveSelf));
        // The dark background lets touches through to what lies below, while the plain one catches
        // them.
        Assert.Equal(!dark, view.background!.RaycastTarget);
        Assert.Equal(hand, view.helperHand!.ActiveSelf);
        // The next opening of the loaded pop-up sets its button and hand afresh.
        Windows.ClosePopup(WindowId.TutorialPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 120));
        // The shorter list leaves out the last two entries, which then count as false. In the row
        // where the hand was shown before, this proves that the view does not keep its earlier
        // state.
        Windows.NavigateTo(WindowId.TutorialPopup, new WindowViewConfiguration(new List<object?> { "Again", "Then this", true }), NavigationActionPriority.ExecuteWhenReady);
        Popup<TutorialViewConfigurator>(WindowId.TutorialPopup);
        Assert.Equal((true, false, true), (view.continueButton.ActiveSelf, view.helperHand.ActiveSelf, view.secondaryTutorialTextContainer.ActiveSelf));
    }

    // ---- Window steps: when they end ----

    // the open moment waited for → whether the step has ended while the entry animation still plays
    [Theory]
    [InlineData(OpenEvent.ENTER, true)]
    [InlineData(OpenEvent.ANIMATION_ENDED, false)]
    public void Opening_a_pop_up_ends_at_its_pre_show_or_at_the_end_of_its_entry(OpenEvent moment, bool endedWhileOpening)
    {
        var step = Make<OpenPopupTutorialItem>(s =>
        {
            s.windowId = Box;
            s.openEvent = moment;
        });
        step.PlayTutorial();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == Box, 30));
        // One more frame gets past the moment at which the pop-up becomes current, and IsAnimating
        // confirms that the entry has not ended, so the two moments can be told apart.
        host.Step();
        Assert.True(Windows.IsAnimating);
        Assert.Equal(endedWhileOpening, !step.IsPlayingTutorial());
        Assert.True(host.RunUntil(() => !step.IsPlayingTutorial() && Windows.IsReady, 120));
    }

    // the close moment waited for → whether the step has ended while the exit animation still plays
    [Theory]
    [InlineData(CloseEvent.EXIT, true)]
    [InlineData(CloseEvent.ANIMATION_ENDED, false)]
    public void Waiting_for_a_pop_up_to_close_ends_when_it_starts_to_hide_or_when_its_exit_has_played(CloseEvent moment, bool endedWhileClosing)
    {
        Windows.NavigateTo(Box, null, NavigationActionPriority.ExecuteWhenReady);
        View();
        var step = Make<WaitingForPopupClosedTutorialItem>(s =>
        {
            s.windowId = Box;
            s.closeEvent = moment;
        });
        step.PlayTutorial();
        // With the pop-up open and nobody closing it, the step has to keep waiting whichever
        // moment it was given.
        host.Step(3);
        Assert.True(step.IsPlayingTutorial());
        Windows.ClosePopup(Box, NavigationActionPriority.ExecuteWhenReady);
        // Three frames start the exit without completing it. EXIT has been reported by then;
        // ANIMATION_ENDED comes when the exit has played.
        host.Step(3);
        Assert.True(Windows.IsAnimating);
        Assert.Equal(endedWhileClosing, !step.IsPlayingTutorial());
        Assert.True(host.RunUntil(() => !step.IsPlayingTutorial(), 120));
    }

    // shown switch, hidden switch, what happens → ended
    [Theory]
    [InlineData(true, true, "show", true)]
    [InlineData(true, true, "hide", true)]
    [InlineData(true, false, "hide", false)]
    [InlineData(false, true, "show", false)]
    public void Waiting_for_a_window_event_ends_on_whichever_listed_window_is_shown_or_hidden_first(bool shown, bool hidden, string what, bool ended)
    {
        // The options pop-up is opened before the step plays, so that there is a listed window
        // that can be hidden.
        Windows.NavigateTo(WindowId.OptionsPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Popup<Component>(WindowId.OptionsPopup);
        var step = Make<WaitForWindowManagerEvent>(s =>
        {
            s.windowShown = shown;
            s.windowIdWaitToShown = new() { WindowId.AboutPopup };
            s.windowHidden = hidden;
            s.windowIdWaitToHidden = new() { WindowId.OptionsPopup };
        });
        step.PlayTutorial();
        host.Step(3);
        Assert.True(step.IsPlayingTutorial());
        if (what == "show") Windows.NavigateTo(WindowId.AboutPopup, null, NavigationActionPriority.ExecuteWhenReady);
        else Windows.ClosePopup(WindowId.OptionsPopup, NavigationActionPriority.ExecuteWhenReady);
        // Long enough for a show or hide to play out, so a step that is still waiting has really
        // ignored the event. This matters in the rows whose switch for that event is off.
        host.RunSeconds(1.5f);
        Assert.Equal(ended, !step.IsPlayingTutorial());
    }

    // wait switch → ended at once
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_given_pop_up_waits_for_its_exit_only_when_told(bool wait)
    {
        Windows.NavigateTo(WindowId.AboutPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Popup<Component>(WindowId.AboutPopup);
        var step = Make<ClosePopupTutorialItem>(s =>
        {
            s.windowId = WindowId.AboutPopup;
            s.waitForClosedToContinue = wait;
        });
        step.PlayTutorial();
        // Checked before a frame runs: without the switch the step ends on the call, with it the
        // step stays until the exit. The pop-up closes in both rows.
        Assert.Equal(wait, step.IsPlayingTutorial());
        Assert.True(Closed(() => !step.IsPlayingTutorial()));
    }

    [Fact]
    public void Steps_waiting_for_a_close_that_cannot_come_end_with_a_log_line()
    {
        // Development logs are on so that the message checked at the end is recorded; the static
        // flag is switched off again afterwards.
        global::Debug.DevelopmentLogs = true;
        var closeNothing = Make<CloseCurrentPopUpTutorialItem>();
        // With no pop-up open, no exit can come, so the step ends inside the call. The same holds
        // below for a named pop-up that is not open.
        closeNothing.PlayTutorial();
        Assert.False(closeNothing.IsPlayingTutorial());
        var notOpen = Make<ClosePopupTutorialItem>(s => s.windowId = WindowId.AboutPopup);
        notOpen.PlayTutorial();
        Assert.False(notOpen.IsPlayingTutorial());
        // A pop-up that a plain back may not dismiss stays: the step gives up once the window manager is still.
        Windows.NavigateTo(WindowId.DataConflictPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Popup<Component>(WindowId.DataConflictPopup);
        var stuck = Make<CloseCurrentPopUpTutorialItem>();
        stuck.PlayTutorial();
        // The refused close leaves the pop-up in place, and without its own way out the step would
        // wait without end. It is given 30 frames to notice.
        Assert.True(host.RunUntil(() => !stuck.IsPlayingTutorial(), 30));
        Assert.Equal(WindowId.DataConflictPopup, Windows.CurrentPopup?.WindowId);
        Assert.True(Logged("did not close"));
        global::Debug.DevelopmentLogs = false;
    }

    [Fact]
    public void Waiting_for_a_pop_up_shown_before_the_step_started_ends_in_its_first_frame()
    {
        var step = Make<WaitingForPopupShown>(s => s.windowId = WindowId.AboutPopup);
        Windows.NavigateTo(WindowId.AboutPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Popup<Component>(WindowId.AboutPopup);
        // The show event has passed before the step listens, so the step has to look at what is
        // already open instead of waiting for a new event.
        step.PlayTutorial();
        host.Step(2);
        Assert.False(step.IsPlayingTutorial());
    }

    // ---- The level tutorial ----

    // farthest finished level index → level chosen
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, 5)]
    public void The_next_tutorial_level_is_the_one_after_the_farthest_finished(int farthest, int expected)
    {
        var card = QuorMemoryCard.Current!;
        card.user.SetCurrentMap("Orvessa");
        // Stores indexes 0 up to farthest. With -1 the loop does not run and there is no progress,
        // so level 1 is expected; with 3 the next index is 4, which is level number 5.
        for (var i = 0; i <= farthest; i++) card.planetProgression.AddOrUpdateProgression("Orvessa", QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        var board = BlackBoard.Instance!;
        // The board's chapter differs from the player's current map on purpose. The level is
        // chosen from the progress on the map, and neither name may change through the choice.
        board.chapterName = "Velmoran";
        var chosen = 0;
        UITutorialLevelLoader.OnLoadedNextLevel += n => chosen = n;
        var loader = new SceneObject("Loader", new SceneObject("Step").Transform).Add<UITutorialLevelLoader>();
        // The load itself is delayed, but no frame is run here, so the choice of level and the
        // event have to happen within the call.
        loader.seconds = 5f;
        loader.LoadNextLevelDelayed(DifficultEnum.Normal);
        Assert.Equal((expected, expected), (board.LevelNumber, chosen));
        Assert.Equal(expected - 1, board.Level!.index);
        Assert.Equal(("Velmoran", "Orvessa"), (board.chapterName, card.user.GetCurrentMap()));
        // The loader was made below another object and has detached itself, so destroying the step
        // that held it does not take the pending load with it.
        Assert.Null(loader.Transform.Parent);
    }

    [Fact]
    public void A_level_step_starts_its_level_only_after_its_pop_up_closed_and_stops_its_audio_events_in_order()
    {
        var stopped = new List<string>();
        // Start events are filtered out, and the names are kept in the order sent so they can be
        // compared with the step's list.
        AudioEventsBroadcaster.EventSent += (name, option) => { if (option == EventOption.STOP) stopped.Add(name); };
        var dropped = Make<UITutorialLevel>(s =>
        {
            s.chapter = "Orvessa";
            s.levelNumber = 2;
            s.tutorialPopUpId = Box;
        });
        dropped.PlayTutorial();
        View();
        // The step is destroyed while its pop-up is still open, so its level must not be chosen.
        // Number 2 differs from the level used in the second half, which keeps the two cases
        // apart.
        host.World.Destroy(dropped.SceneObject);
        host.Step(30);
        Assert.NotEqual(2, BlackBoard.Instance!.LevelNumber);
        // The abandoned pop-up stays on screen after its step is gone and has to be closed, or it
        // would still be there when the second step opens the same one.
        Windows.ClosePopup(Box, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 120));

        var step = Make<UITutorialLevel>(s =>
        {
            s.text = "tutorial_first_level";
            s.chapter = "Orvessa";
            s.levelNumber = 3;
            s.difficulty = DifficultEnum.Expert;
            s.tutorialPopUpId = Box;
            s.stopAudioEvent = new[] { "Music_Map", "Amb_Map" };
        });
        step.PlayTutorial();
        var view = View();
        Assert.StartsWith("Your first mission", view.tutorialText!.Text);
        view.continueButton!.Get<Button>()!.Press();
        Assert.True(host.RunUntil(() => !step.IsPlayingTutorial(), 120));
        // Destroying the finished step at once shows that the level start no longer depends on it:
        // the board is already set and the game scene still opens.
        host.World.Destroy(step.SceneObject);
        host.Step();
        var board = BlackBoard.Instance!;
        Assert.Equal(("Orvessa", 3, DifficultEnum.Expert), (board.chapterName, board.LevelNumber, board.Difficulty));
        Assert.Equal("Orvessa", QuorMemoryCard.Current!.user.GetCurrentMap());
        Assert.Equal(new[] { "Music_Map", "Amb_Map" }, stopped);
        Assert.True(host.RunUntil(() => Active == QuorCasual.AppManager.QuorManager.GAME_SCENE, 900), "the level did not open");
    }
}
