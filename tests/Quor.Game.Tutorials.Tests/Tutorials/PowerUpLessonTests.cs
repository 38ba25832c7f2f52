/*
 * Drives the power-up tutorial steps on a live board scene, first one step at a time, then as the
 * complete lesson of a level. A single-step test opens a level, waits until it is playable, builds
 * the step from a small JSON template, plays it and reads the outcome from the HUD, the board
 * controller or the item controller. The lesson test instead lets the tutorial manager start the
 * steps and follows them from pop-up to use. The host advances time only when told to, so each
 * animated or queued change needs a bounded wait before it is asserted.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The power-up lesson steps on a shipped level's board and HUD.</summary>
public sealed class PowerUpLessonTests : BoardSceneTest
{
    private GameUiController Hud => QuorGame.Instance!.UI!;

    /// <summary>
    /// Waits for both the playing state and a filled bar, because the tests index buttons straight
    /// away and a playing board alone does not prove the bar has any. Ten more steps then let the
    /// scene settle before a tutorial step is added.
    /// </summary>
    private void OpenPlaying()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.CurrentState is Match3Logic.PlayingGameState && Hud.GetPowerUpObjectCount() > 0, 600));
        host.Step(10);
    }

    /// <summary>One step made from a template document, so its fields are read before it is created.</summary>
    private T Step<T>(string fields = "") where T : Component
    {
        // The component is named by its type, and the caller's fields are spliced in as raw JSON.
        // The comma is added only when there are fields, since a trailing one would spoil the
        // document. Fields of "powerUp":1 on ActivatePowerUpTutorialItem give
        // {"class":"ActivatePowerUpTutorialItem","powerUp":1}.
        var json = "{\"name\":\"Step\",\"components\":[{\"class\":\"" + typeof(T).Name + "\"" + (fields.Length > 0 ? "," + fields : "") + "}]}";
        return TutorialTemplate.Parse("Step", json)!.Instantiate().Get<T>()!;
    }

    private CommonPowerUp Button(int index) => Hud.GetPowerUpObject(index)!.Get<CommonPowerUp>()!;

    /// <summary>Gives the player uses of every power-up of the bar, so a launch has one to take.</summary>
    private void Stock()
    {
        // The key comes from each button, so stocking follows whatever power-ups the level put on
        // the bar. The counts go straight to the item controller, which is why the HUD is told to
        // check its buttons afterwards.
        for (var i = 0; i < Hud.GetPowerUpObjectCount(); i++) manager.itemController!.SetPowerUp(Button(i).powerUpKey, 3);
        Hud.CheckPowerUpStatus();
    }

    // locks, unlocks → power-up input on
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(0, 1, true)]
    public void Input_locks_and_unlocks_pair_up_and_input_returns_only_when_every_lock_is_released(int locks, int unlocks, bool enabled)
    {
        OpenPlaying();
        // Locks are counted, not switched. Two locks and one unlock leave one lock held, so input
        // stays off; no lock and one unlock leaves input on, so a surplus unlock does no harm.
        for (var i = 0; i < locks; i++) Step<PowerUpsInputLockItem>().PlayTutorial();
        for (var i = 0; i < unlocks; i++) Step<PowerUpsInputUnlockItem>().PlayTutorial();
        Assert.Equal(enabled, Hud.IsPowerUpsInputEnabled());
        // The HUD's answer and the static flag on the power-up class are separate places to read
        // the same state, so both are compared to catch them drifting apart.
        Assert.Equal(enabled, AbstractPowerUp.isPowerUpsInputEnabled);
    }

    // step's key, launched button → finished
    [Theory]
    [InlineData("Saw", 0, false)]
    [InlineData("Blaster", 0, true)]
    [InlineData("", 2, true)]
    public void The_launch_wait_ignores_launches_of_other_power_ups_when_it_has_a_key(string key, int launched, bool finished)
    {
        OpenPlaying();
        Stock();
        // Button 0 carries the Blaster: its launch ends a step keyed to Blaster but leaves one
        // keyed to Saw waiting.
        var step = Step<WaitForLaunchedPowerUpTutorialItem>("\"powerUpKey\":\"" + key + "\"");
        step.PlayTutorial();
        Button(launched).LaunchedPowerUp();
        Assert.Equal(finished, !step.IsPlayingTutorial());
    }

    // held before (-1: none), amount, incremental → held after
    [Theory]
    [InlineData(5, 3, false, 3)]
    [InlineData(5, 3, true, 8)]
    [InlineData(-1, 3, true, 3)]
    [InlineData(-1, 2, false, 2)]
    [InlineData(5, 0, true, 5)]
    public void The_granted_amount_is_added_or_set_saved_and_shown(int before, int amount, bool incremental, int after)
    {
        OpenPlaying();
        var items = manager.itemController!;
        var card = manager.memoryCard!;
        // A negative value means the save holds no record at all, which differs from a record of
        // 0. The entry is therefore removed from the saved list, and the step must create it: with
        // no record, adding 3 gives 3, not -1 + 3 = 2.
        if (before >= 0) items.SetPowerUp("Saw", before);
        else card.items.powerUps.slot.items.powerUps.RemoveAll(p => p.name == items.GetPowerUpSaveGameName("Saw"));
        Hud.CheckPowerUpStatus();
        // The flag is written out by hand because C# formats a bool as True or False, which is not
        // valid JSON.
        var step = Step<SetPowerUpAmountTutorialItem>($"\"powerUpName\":\"Saw\",\"amount\":{amount},\"incremental\":{(incremental ? "true" : "false")}");
        step.PlayTutorial();
        Assert.True(host.RunUntil(() => !step.IsPlayingTutorial(), 60));
        Assert.Equal(after, items.GetPowerUpUsesLeft("Saw"));
        // An amount of 0 ends the step without an update: 5 held stays 5 and updatedPowerUp
        // remains false. Nothing was granted, so the save file and button checks below are left
        // out for that case.
        Assert.Equal(amount >= 1, step.updatedPowerUp);
        if (amount < 1) return;
        Assert.Contains("\"Saw\"", File.ReadAllText(SaveGame.QuorMemoryCard.FilePath));
        // Index 2 is the Saw's place on the bar, so this shows that the grant also reached the
        // button graphic and not just the stored count.
        Assert.NotEqual(SwaperStatus.LOCKED, Button(2).buttonGraphicSwaper!.currentStatus);
    }

    [Fact]
    public void Power_up_1_is_the_first_button_and_the_lock_step_greys_all_or_one_forced()
    {
        OpenPlaying();
        var buttons = TutorialGameUIController.Instance!;
        // All buttons are switched on first, otherwise a button that was already off would pass as
        // locked.
        foreach (var i in Enumerable.Range(0, Hud.GetPowerUpObjectCount())) Hud.ApplyPowerUpActivation(i, true);
        // The field counts from 1 while the HUD counts from 0, so powerUp 2 switches off index 1
        // and must leave index 0 alone.
        Step<LockPowerUpTutorialItem>("\"deactivateAllPowerUps\":false,\"powerUp\":2").PlayTutorial();
        Assert.False(buttons.IsActivePowerUpButton(1));
        Assert.True(buttons.IsActivePowerUpButton(0));
        // Without fields the step falls back to its defaults, which deactivate the whole bar.
        Step<LockPowerUpTutorialItem>().PlayTutorial();
        Assert.All(buttons.powerUpsActivation!, Assert.False);
        var activate = Step<ActivatePowerUpTutorialItem>("\"powerUp\":1");
        // Read before the step is played: the conversion from powerUp 1 to index 0 has already
        // happened when the step is created.
        Assert.Equal(0, activate.powerUpIndex);
        activate.PlayTutorial();
        Assert.True(buttons.IsActivePowerUpButton(0));
        Assert.Contains(0, Hud.powerUpGlowing);
        Assert.False(buttons.IsActivePowerUpButton(1));
    }

    // cells → travelling hand
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void The_use_step_blocks_all_but_its_cells_points_the_hand_and_ends_on_any_launch(int cells, bool travels)
    {
        OpenPlaying();
        Stock();
        var board = TutorialBoardController.Instance!;
        var layers = board.tutorialBoardTilesLayerController!;
        // The cells lie side by side in row 4 from column 2, so a count of 3 gives (4,2), (4,3)
        // and (4,4), and a count of 1 gives (4,2) alone.
        var tiles = string.Join(",", Enumerable.Range(0, cells).Select(c => "{\"row\":4,\"col\":" + (2 + c) + "}"));
        var step = Step<PowerUpUseTutorialItem>("\"tiles\":[" + tiles + "]");
        Hud.HidePowerUpCancelButton();
        step.PlayTutorial();
        // The tile layers are locked over several steps. The first three let that work begin;
        // without them the wait below could see the flag still clear and return before anything
        // was locked.
        host.Step(3);
        Assert.True(host.RunUntil(() => !layers.lockProcessing, 120));
        // Comparing the number of open layers with the number of cells proves that no cell outside
        // the list was left open.
        Assert.Equal(cells, layers.tileLayerControllers.Count(l => !l.IsLocked));
        Assert.False(layers.GetTileLayer(4, 2)!.IsLocked);
        Assert.True(board.helperHandPlaying);
        // The hand needs a sequence only when it has somewhere to travel: a single cell keeps it
        // in place and leaves the sequence null.
        Assert.Equal(travels, board.handSequence != null);

        // The step was given no key, so a launch of button 1 is as good as any other.
        Button(1).LaunchedPowerUp();
        Assert.False(step.IsPlayingTutorial());
        // The launch ends the playing at once, but the hand and the tile locks are checked only
        // after the step's object is destroyed and the layers have been processed again.
        host.World.Destroy(step.SceneObject);
        host.Step(3);
        Assert.False(board.helperHandPlaying);
        Assert.True(host.RunUntil(() => !layers.lockProcessing, 120));
        Assert.All(layers.tileLayerControllers, l => Assert.False(l.IsLocked));
        // The cancel button is given back to the bar, and with nothing selected there is nothing to show it for.
        Assert.False(Hud.powerUpsCancelButton!.SceneObject.ActiveSelf);
        Assert.All(TutorialGameUIController.Instance!.powerUpsActivation!, Assert.False);
        // Selecting a power-up must bring the cancel button up, which shows that the step did not
        // leave it suppressed.
        Button(0).PressPowerUpButton();
        Assert.True(Hud.powerUpsCancelButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_link_and_destroy_lesson_holds_the_robots_chain_to_its_length_until_the_pop_up_closes()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp(PowerUpTemplates.MEKKAN, 2);
        Hud.CheckPowerUpStatus();
        var robot = Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(PowerUpTemplates.MEKKAN))!.Get<CommonPowerUp>()!;
        // The helper is switched on before the press, because the effect inspected below is
        // obtained from the pressed button and must already carry the lesson's limits.
        TutorialBoardController.Instance!.ActivateLinkAndDestroyTutorialHelper(3);
        robot.PressPowerUpButton();
        var chain = (LinkAndDestroyEffect)((PowerUpEffect)robot.PowerUpActionInst!).destroyEffect!;
        // A helper length of 3 sets both the minimum and the maximum to 3, so the player can
        // launch neither a shorter nor a longer chain, and blanks cannot be used to bridge a gap.
        Assert.Equal((true, false, 3, 3), (chain.isTutorial, chain.canLinkThroughBlanks, chain.minSelectedTiles, chain.maxSelectedTiles));
        var popUp = robot.buttonGraphicSwaper!.popUpController!;
        Assert.True(popUp.hasToUseTutorial);
        Assert.True(((PowerUpEffect)robot.PowerUpActionInst!).hasToUseTutorial);
        // The cancel button cannot take the lesson's power-up away.
        popUp.PressCancelButton();
        Assert.True(robot.isSelected);

        // Closing the pop-up is what ends the helping; the refused cancel above left the power-up
        // selected.
        popUp.DeactivatePopUp();
        Assert.False(TutorialBoardController.Instance.linkAndDestroyTutorialHelper!.isTutorialHelping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lesson_chain_brings_its_marker_and_links_to_the_foreground_when_it_launches(bool lesson)
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp(PowerUpTemplates.MEKKAN, 2);
        Hud.CheckPowerUpStatus();
        var robot = Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(PowerUpTemplates.MEKKAN))!.Get<CommonPowerUp>()!;
        // The run without the helper is the control: it presses, drags and launches in the same
        // way, so a layer change seen only in the other run comes from the lesson.
        if (lesson) TutorialBoardController.Instance!.ActivateLinkAndDestroyTutorialHelper(3);
        robot.PressPowerUpButton();
        var chain = (LinkAndDestroyEffect)((PowerUpEffect)robot.PowerUpActionInst!).destroyEffect!;
        chain.BeginDrag();
        // Three cells satisfy the lesson's exact length of 3. The last link, from (3,2) to (4,3),
        // is diagonal.
        foreach (var (row, col) in new[] { (3, 1), (3, 2), (4, 3) }) chain.Visit((Match3BoardPiece)Engine.boardData![row, col]!);
        // The marker and links are collected before the drag ends, so the same objects are
        // compared on both sides of the launch.
        var graphics = chain.linksInScene.Select(l => l.Owner).Append(chain.firstSelectedGraphic!).ToList();
        var before = graphics.SelectMany(g => g.GetAllInChildren<Quor.Engine.Rendering.SpriteRenderer>(true)).Select(r => r.SceneObject.Layer).ToList();
        Assert.DoesNotContain(GameLayers.FOREGROUND, before);

        chain.EndDrag();

        var after = graphics.SelectMany(g => g.GetAllInChildren<Quor.Engine.Rendering.SpriteRenderer>(true)).Select(r => r.SceneObject.Layer).ToList();
        Assert.NotEmpty(after);
        // Without the lesson each renderer must equal the first layer recorded, so this also
        // expects the marker and all links to share one layer from the start.
        Assert.All(after, layer => Assert.Equal(lesson ? GameLayers.FOREGROUND : before[0], layer));
    }

    [Fact]
    public void A_button_press_ends_the_pushed_step_and_hides_the_cancel_button()
    {
        OpenPlaying();
        manager.itemController!.SetPowerUp("Blaster", 2);
        Hud.CheckPowerUpStatus();
        var step = Step<PowerUpPushedTutorialItem>();
        step.PlayTutorial();
        // Shown by hand first, so that finding it hidden after the press means something.
        Hud.ShowPowerUpCancelButton();
        Button(0).PressPowerUpButton();
        Assert.False(step.IsPlayingTutorial());
        Assert.False(Hud.powerUpsCancelButton!.SceneObject.ActiveSelf);
    }
}

/// <summary>The shipped power-up lesson of the first-play chapter's level 2 in the board scene, from the pop-up to the use.</summary>
public sealed class ShippedPowerUpLessonTests : BoardSceneTest
{
    [Fact]
    public void Level_2_lifts_the_blaster_onto_its_pop_up_in_infinite_mode_then_the_marked_cells_take_it_and_the_bar_greys()
    {
        // The templates go in before the tutorial components are initialised, and both before the
        // level opens, so the lesson is available when the board looks for it.
        TutorialPopupTemplates.Install();
        manager.tutorialsManager!.InitComponent();
        manager.tutorialsItemsGenerator!.InitComponent();
        Open(QuorCasual.AppManager.QuorManager.ORVESSALEVEL0_MAP, 2, DifficultEnum.Normal);
        var tutorials = manager.tutorialsManager;
        Assert.Contains("BoardTutorialPowerUp", tutorials.itemsIds);
        var hud = QuorGame.Instance!.UI!;
        var blaster = hud.GetPowerUpObject(0)!.Get<CommonPowerUp>()!;
        var lifted = blaster.Get<TutorialButton>()!;
        // Parent and sibling index are both recorded before the lift: the parent alone would not
        // reveal a button returned to the wrong place in the bar.
        var home = lifted.Transform.Parent;
        var slot = lifted.SceneObject.GetSiblingIndex();
        var windows = WindowManager.Instance!;
        // Waits for the right pop-up, for the window manager to be ready and for the lift itself,
        // since the lift can come later than the pop-up.
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.BoxUpTutorialPopup && windows.IsReady && lifted.IsLifted, 900), "the blaster was not lifted onto the lesson's pop-up");
        var view = windows.CurrentPopup!.SceneObject!.Get<UITutorialViewConfigurator>()!;
        Assert.Same(view.fillForButtonsContent!.Transform, lifted.Transform.Parent);
        // With no continue button, the way forward is to press the lifted power-up.
        Assert.False(view.continueButton!.ActiveSelf);
        Assert.True(view.handGameObject!.ActiveInHierarchy);
        Assert.True(hud.bottomContainer!.GetInChildren<PowerUpsUiButton>()!.isShowing);
        Assert.True(blaster.isInfiniteMode);
        Assert.True(hud.GetPowerUpActivation(0));
        // The range starts at 1 and has one element fewer than the bar, so it covers all buttons
        // except the blaster at index 0.
        Assert.All(Enumerable.Range(1, hud.GetPowerUpObjectCount() - 1), i => Assert.False(hud.GetPowerUpActivation(i)));
        Assert.Equal(2, manager.itemController!.GetPowerUpUsesLeft("Blaster"));
        Assert.Contains("\"Blaster\"", File.ReadAllText(SaveGame.QuorMemoryCard.FilePath));

        // Drawn on the pop-up where it stands in the bar, with the hand on it; pressed there, the blaster is
        // selected, the pop-up closes and the button is back in its slot.
        var liftedAt = WindowCanvasCamera.WorldToViewport(lifted.Transform.Position);
        var handAt = WindowCanvasCamera.WorldToViewport(view.handPlaceholder!.Position);
        Assert.Equal((liftedAt.X, liftedAt.Y), (handAt.X, handAt.Y));
        lifted.button!.Press();
        Assert.False(lifted.IsLifted);
        Assert.Same(home, lifted.Transform.Parent);
        Assert.Equal(slot, lifted.SceneObject.GetSiblingIndex());
        // Lifted and returned positions belong to different cameras, so they are compared as
        // viewport fractions. The tolerance of 0.005 is half a percent of the view on each axis.
        var homeAt = hud.uiCamera!.WorldToViewportPoint(lifted.Transform.Position);
        Assert.InRange(liftedAt.X, homeAt.X - 0.005f, homeAt.X + 0.005f);
        Assert.InRange(liftedAt.Y, homeAt.Y - 0.005f, homeAt.Y + 0.005f);
        var lesson = host.World.FindFirst<SequentialTutorialItem>()!;
        var layers = TutorialBoardController.Instance!.tutorialBoardTilesLayerController!;
        Assert.True(host.RunUntil(() => lesson.currentItem is PowerUpUseTutorialItem && windows.CurrentPopup == null, 300), "the use step did not follow the pop-up");
        Assert.False(hud.powerUpsCancelButton!.SceneObject.ActiveSelf);
        host.Step(3);
        Assert.True(host.RunUntil(() => !layers.lockProcessing, 120));
        // Three open cells are more than one, which is why the hand must have a travelling
        // sequence here.
        Assert.Equal(3, layers.tileLayerControllers.Count(l => !l.IsLocked));
        Assert.True(TutorialBoardController.Instance.helperHandPlaying);
        Assert.NotNull(TutorialBoardController.Instance.handSequence);

        blaster.LaunchedPowerUp();
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial(), 120));
        host.Step(5);
        Assert.All(Enumerable.Range(0, hud.GetPowerUpObjectCount()), i => Assert.False(hud.GetPowerUpActivation(i)));
        Assert.All(layers.tileLayerControllers, l => Assert.False(l.IsLocked));
        // Still 2, the same count as before the launch: the use in infinite mode takes nothing
        // from the player.
        Assert.Equal(2, manager.itemController.GetPowerUpUsesLeft("Blaster"));
        // The whole group is recorded as executed on the memory card, not just its last step.
        Assert.True(manager.memoryCard!.tutorials.IsExecutedTutorialGroup("ftue_powerup"));
    }
}
