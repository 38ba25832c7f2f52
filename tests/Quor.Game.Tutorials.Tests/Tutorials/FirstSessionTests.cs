/*
 * Plays the first-play levels through simulated finger taps, drags and key presses, and checks
 * what the tutorial lessons accept while they run and what they give back afterwards. A test boots
 * the game, waits with RunUntil or PopupShown for a screen or lesson, acts, and then steps the
 * host so that the effect, or its absence, can show. ReachTheGoalLessonWithBlasters leads into the
 * goal lesson of level 1, and StartThePowerUpLesson boots straight into level 2 and hooks the
 * launch counter. Options and event handlers have to be set before the boot or the action they are
 * meant to observe.
 */
using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Tutorials;

/// <summary>A new player's first session, played with the finger.</summary>
public sealed class FirstSessionTests : FirstPlayFingerTest
{
    [Fact]
    public void The_goal_lessons_continue_and_the_taught_swap_answer_the_finger()
    {
        // The hub scene has to be active before the lesson helpers run; on a timeout the message
        // names the scene that was active instead.
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        DoTheTaughtSwap(ReachTheSwapLesson());
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial(), 900), "the taught swap did not end the lesson");
        // The lesson going quiet is not enough: its group must also stand in the save's tutorial
        // record.
        Assert.True(QuorMemoryCard.Current!.tutorials.IsExecutedTutorialGroup("ftue_swap"));
    }

    /// <summary>From the start of the game to the goal lesson of level 1, with three blasters in hand.</summary>
    private void ReachTheGoalLessonWithBlasters()
    {
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        ReachTheGoalLesson();
        // The count goes straight into the item controller, so the HUD is asked to check its
        // power-ups before the test looks for a blaster button.
        QuorManager.Instance!.itemController!.SetPowerUp("Blaster", 3);
        QuorGame.Instance!.UI!.CheckPowerUpStatus();
        host.Step(10);
    }

    [Fact]
    public void The_goal_lesson_holds_the_power_up_drawer_and_buttons_and_the_end_of_the_swap_lesson_gives_them_back()
    {
        // This local hides the field of the same name. The field's handler is hooked in
        // StartThePowerUpLesson, which this test does not call, so launches are counted here.
        var launched = 0;
        QuorCasual.RewardsSystem.AbstractPowerUp.OnLaunchedPowerUp += _ => launched++;
        ReachTheGoalLessonWithBlasters();
        var hud = QuorGame.Instance!.UI!;
        var drawer = hud.bottomContainer!.GetInChildren<QuorCasual.RewardsSystem.PowerUpsUiButton>()!;
        var blaster = hud.GetPowerUpObject(0)!.Get<QuorCasual.RewardsSystem.CommonPowerUp>()!;
        Tap(drawer.SceneObject);
        host.Step(20);
        Assert.False(drawer.isShowing, "the goal lesson let the drawer open");

        // A drawer already open when the lesson began: its buttons take no press, so no tile is blasted.
        drawer.TogglePowerUpsButtons();
        // TogglePowerUpsButtons opened the drawer from code, past the refused tap; these steps let
        // it settle before the blaster is tapped.
        host.Step(20);
        Tap(blaster.SceneObject);
        Assert.False(blaster.isSelected, "the goal lesson let the blaster be picked");
        var grid = Match3Manager.Instance!.boardData!;
        // Picks the first live tile of the middle row: with 9 rows that is row 9 / 2 = 4, searched
        // from column 0. Missing cells come through as null and are passed over, and First throws
        // if the row holds no live tile.
        var tile = Enumerable.Range(0, grid.numColumns).Select(c => grid[grid.numRows / 2, c]?.Tile).First(t => t.IsAlive())!;
        finger.Press(ScreenOf(tile));
        // One step lies between press and release, so that the two fall in different frames and
        // are seen as a tap.
        host.Step();
        finger.Release();
        host.Step(30);
        Assert.Equal(0, launched);
        // The lesson refuses opening but not closing, so the same tap that did nothing on the shut
        // drawer must work on the open one.
        Tap(drawer.SceneObject);
        Assert.False(drawer.isShowing, "an open drawer did not close");

        TapContinue();
        var board = TutorialBoardController.Instance!;
        // The swap is tried only when the helper hand is moving and the tile layer has stopped
        // locking its processing, up to 900 steps.
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !board.tutorialBoardTilesLayerController!.lockProcessing, 900));
        DoTheTaughtSwap(board);
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        var engine = Match3Manager.Instance!;
        // The end of the lesson alone does not make the board playable: it must also be stable
        // with its switch input on before the drawer and blaster are tapped again.
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial() && engine.logic!.IsBoardStable && engine.tileSwitchInput!.IsInputEnabled(), 900));
        host.Step(30);
        Tap(drawer.SceneObject);
        Assert.True(drawer.isShowing, "the drawer stayed shut after the lessons");
        host.Step(30);
        Tap(blaster.SceneObject);
        Assert.True(blaster.isSelected, "the blaster was not given back after the lessons");
    }

    [Fact]
    public void A_save_made_during_the_goal_lesson_and_a_restart_bring_the_goal_and_swap_lessons_of_level_1_back()
    {
        ReachTheGoalLessonWithBlasters();
        QuorManager.Instance!.SaveGame(true);
        host.Step(5);
        var stored = File.ReadAllText(QuorMemoryCard.FilePath);
        Assert.Contains("\"Blaster\"", stored);
        // The blasters show that the save really was written during the lesson; the missing group
        // name shows that the goal lesson by itself does not count the swap group as done.
        Assert.DoesNotContain("ftue_swap", stored);

        // The player closes the game in the goal lesson and starts level 1 again.
        Relaunch(P);
        // The build flag, screen size and options are set again after the relaunch and before
        // GameBoot.Start, because the level option is what sends the boot directly to level 1.
        EngineLog.IsDevelopmentBuild = false;
        EngineServices.Screen = new FixedScreen(540, 960);
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa Level 0:1" };
        GameBoot.Start(host.World);
        Assert.True(PopupShown(WindowId.BoxMiddleTutorialPopup, 3000), "level 1 came back without its goal lesson: " + Active);
        // The pop-up belongs to the goal lesson; the board item is looked up separately to show
        // that the swap lesson was created along with it.
        Assert.NotNull(host.World.FindFirst<MatchBoardTutorialItem>());
    }

    [Fact]
    public void A_restart_after_leaving_level_1_unfinished_leads_to_level_1_again()
    {
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        Assert.True(PopupShown(WindowId.BoxUptwoLevel0TutorialPopup), "no welcome");
        TapContinue();
        Assert.True(PopupShown(WindowId.BoxMiddleTutorialPopup), "no pop-up of the first level");
        TapContinue();
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 1200), "level 1 did not open");
        // Opening the level wrote the save game with the welcome recorded and no level finished.
        host.Step(30);
        var stored = File.ReadAllText(QuorMemoryCard.FilePath);
        // Matches the save's exact layout: the welcome must be the first entry, on its own line
        // after three tabs. Carriage returns are removed so either line ending matches, and
        // whatever follows the entry is not checked.
        Assert.Contains("\"executedTutorialItems\": [\n\t\t\t\"MekkanBay_0_Tutorial_1_Welcome\"", stored.Replace("\r", ""));

        // The player closes the game in level 1 and starts it again.
        Relaunch(P);
        EngineLog.IsDevelopmentBuild = false;
        EngineServices.Screen = new FixedScreen(540, 960);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the restart did not reach the first-play hub: " + Active);
        // The welcome is already in the record, yet it must show again, because level 1 was never
        // finished.
        Assert.True(PopupShown(WindowId.BoxUptwoLevel0TutorialPopup), "the restart shows no welcome");
    }

    [Fact]
    public void The_power_up_lesson_takes_the_lifted_blaster_from_the_finger_then_only_its_marked_cells_and_holds_the_pause_button()
    {
        var lifted = StartThePowerUpLesson();
        var hud = QuorGame.Instance!.UI!;

        // The lesson holds the pause button for as long as it plays: a tap on it opens nothing.
        var pause = hud.pausebuttonContainer!;
        host.Step(10);
        Assert.False(pause.Get<Button>()!.Interactable);

        Tap(lifted.SceneObject);
        var lesson = host.World.FindFirst<SequentialTutorialItem>()!;
        var layers = TutorialBoardController.Instance!.tutorialBoardTilesLayerController!;
        // The sequence must have moved on from picking to using the blaster, with the pop-up gone
        // and the tile layers at rest, before cells are tapped.
        Assert.True(host.RunUntil(() => lesson.currentItem is PowerUpUseTutorialItem && Windows.CurrentPopup == null && !layers.IsSettling, 600),
            "the finger's tap on the lifted blaster did not select it");
        Tap(pause);
        host.Step(30);
        Assert.Null(Windows.CurrentPopup);

        // A cell the lesson does not mark takes nothing; a marked one takes the blaster and ends the lesson.
        var use = (PowerUpUseTutorialItem)lesson.currentItem!;
        // Kept as (row, col) pairs so that a grid position can be looked up directly in the search
        // below.
        var marked = use.tiles.Select(t => (t!.row, t.col)).ToHashSet();
        var grid = Match3Manager.Instance!.boardData!;
        // Walks the grid row by row, (0, 0), (0, 1) and so on, and takes the first live tile
        // outside the marked set. A dead or empty cell would prove nothing, since a tap there has
        // no tile to hit.
        var other = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => (r, c)))
            .First(rc => !marked.Contains(rc) && grid[rc.r, rc.c]?.Tile is { } t && t.IsAlive());
        TapCell(other.r, other.c);
        host.Step(30);
        Assert.Equal(0, launched);
        var first = use.tiles[0]!;
        TapCell(first.row, first.col);
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        // Waits for both the launch and the end of the lesson, as the two need not fall in the
        // same step.
        Assert.True(host.RunUntil(() => launched > 0 && !tutorials.IsPlayingTutorial(), 900), "a marked cell did not take the blaster");
        Assert.True(QuorMemoryCard.Current!.tutorials.IsExecutedTutorialGroup("ftue_powerup"));
    }

    [Fact]
    public void After_the_power_up_lesson_a_tap_where_its_cancel_button_stood_selects_nothing_and_a_matching_swap_is_played()
    {
        var lifted = StartThePowerUpLesson();
        var hud = QuorGame.Instance!.UI!;
        Tap(lifted.SceneObject);
        var lesson = host.World.FindFirst<SequentialTutorialItem>()!;
        var layers = TutorialBoardController.Instance!.tutorialBoardTilesLayerController!;
        Assert.True(host.RunUntil(() => lesson.currentItem is PowerUpUseTutorialItem && Windows.CurrentPopup == null && !layers.IsSettling, 600));
        var first = ((PowerUpUseTutorialItem)lesson.currentItem!).tiles[0]!;
        TapCell(first.row, first.col);
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        var engine = Match3Manager.Instance!;
        // Asks for exactly one launch, which the last assertion of this test relies on, and for a
        // board that accepts swaps again.
        Assert.True(host.RunUntil(() => launched == 1 && !tutorials.IsPlayingTutorial() && engine.logic!.IsBoardStable
            && engine.tileSwitchInput!.IsInputEnabled() && !layers.IsSettling, 900), "the lesson did not end");

        // With no power-up selected there is nothing to cancel: the cancel button is not shown, and a tap where it
        // stands selects nothing.
        var cancel = hud.powerUpsCancelButton!.SceneObject;
        Assert.False(cancel.ActiveSelf);
        Tap(cancel);
        host.Step(10);
        Assert.Null(QuorCasual.RewardsSystem.AbstractPowerUp.usingPUP);

        var matches = 0;
        Match3Logic.OnDestroyMatch += _ => matches++;
        // The move is asked of the matches controller, not fixed, so the drag has to be worked out
        // from the tile and direction it returns.
        var move = engine.matchesController!.FindOneRandomPossibleMatch(false)!;
        var from = ScreenOf(move.toMoveTile!);
        // Screen y grows upwards here: for Up, a tile at (270, 400) is dragged to (270, 460). Left
        // has no case of its own and falls to the last one.
        var way = move.directionToMove switch
        {
            DirectionToMoveTile.Up => new Vector2(0, 60),
            DirectionToMoveTile.Down => new Vector2(0, -60),
            DirectionToMoveTile.Right => new Vector2(60, 0),
            _ => new Vector2(-60, 0),
        };
        finger.Drag(host, from, from + way, frames: 6);
        Assert.True(host.RunUntil(() => matches > 0, 300), "the matching swap was not played");
        // Still the one launch from the lesson: the swap was played as a swap and did not set off
        // another blaster.
        Assert.Equal(1, launched);
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_pause_pop_up_in_a_level()
    {
        StartPlayingLevel("Orvessa:1");
        finger.TapKey(Key.Escape);
        Assert.True(PopupShown(WindowId.PausePopup, 300), "Escape opened no pause pop-up");
        finger.TapKey(Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape did not close the pause pop-up");
        // A closed pop-up is not the whole check; the back key's own test of a playing board must
        // hold again too.
        Assert.True(BackKeyServices.IsBoardPlaying());
    }

    /// <summary>
    /// Raised by the handler that StartThePowerUpLesson adds. xUnit makes a new instance of the
    /// class for each test, so it starts at 0.
    /// </summary>
    private int launched;

    /// <summary>Opens the first-play chapter's level 2 and answers the blaster its lesson lifts onto its pop-up.</summary>
    private TutorialButton StartThePowerUpLesson()
    {
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa Level 0:2" };
        QuorCasual.RewardsSystem.AbstractPowerUp.OnLaunchedPowerUp += _ => launched++;
        GameBoot.Start(host.World);
        Assert.True(PopupShown(WindowId.BoxUpTutorialPopup, 3000), "no power-up lesson: " + Active);
        var lifted = QuorGame.Instance!.UI!.GetPowerUpObject(0)!.Get<TutorialButton>()!;
        // The pop-up can be up before the button has been lifted onto it, so the lift is awaited
        // separately, for at most 120 steps.
        Assert.True(host.RunUntil(() => lifted.IsLifted, 120));
        return lifted;
    }

    private void TapCell(int row, int col)
    {
        // The tile is looked up at the moment of the tap, so the cell must hold one; an empty cell
        // throws here instead of missing quietly.
        var at = ScreenOf(Match3Manager.Instance!.boardData![row, col]!.Tile!);
        finger.Press(at);
        host.Step();
        finger.Release();
        host.Step(2);
    }
}
