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
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        DoTheTaughtSwap(ReachTheSwapLesson());
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        Assert.True(host.RunUntil(() => !tutorials.IsPlayingTutorial(), 900), "the taught swap did not end the lesson");
        Assert.True(QuorMemoryCard.Current!.tutorials.IsExecutedTutorialGroup("ftue_swap"));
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
        Assert.Contains("\"executedTutorialItems\": [\n\t\t\t\"MekkanBay_0_Tutorial_1_Welcome\"", stored.Replace("\r", ""));

        // The player closes the game in level 1 and starts it again.
        Relaunch(P);
        EngineLog.IsDevelopmentBuild = false;
        EngineServices.Screen = new FixedScreen(540, 960);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the restart did not reach the first-play hub: " + Active);
        Assert.True(PopupShown(WindowId.BoxUptwoLevel0TutorialPopup), "the restart shows no welcome");
    }
    [Fact]
    public void The_power_up_lesson_takes_the_lifted_blaster_from_the_finger_then_only_its_marked_cells_and_holds_the_pause_button()
    {
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa Level 0:2" };
        var launched = 0;
        QuorCasual.RewardsSystem.AbstractPowerUp.OnLaunchedPowerUp += _ => launched++;
        GameBoot.Start(host.World);
        Assert.True(PopupShown(WindowId.BoxUpTutorialPopup, 3000), "no power-up lesson: " + Active);
        var hud = QuorGame.Instance!.UI!;
        var lifted = hud.GetPowerUpObject(0)!.Get<TutorialButton>()!;
        Assert.True(host.RunUntil(() => lifted.IsLifted, 120));

        // The lesson holds the pause button for as long as it plays: a tap on it opens nothing.
        var pause = hud.pausebuttonContainer!;
        host.Step(10);
        Assert.False(pause.Get<Button>()!.Interactable);

        Tap(lifted.SceneObject);
        var lesson = host.World.FindFirst<SequentialTutorialItem>()!;
        var layers = TutorialBoardController.Instance!.tutorialBoardTilesLayerController!;
        Assert.True(host.RunUntil(() => lesson.currentItem is PowerUpUseTutorialItem && Windows.CurrentPopup == null && !layers.IsSettling, 600),
            "the finger's tap on the lifted blaster did not select it");
        Tap(pause);
        host.Step(30);
        Assert.Null(Windows.CurrentPopup);

        // A cell the lesson does not mark takes nothing; a marked one takes the blaster and ends the lesson.
        var use = (PowerUpUseTutorialItem)lesson.currentItem!;
        var marked = use.tiles.Select(t => (t!.row, t.col)).ToHashSet();
        var grid = Match3Manager.Instance!.boardData!;
        var other = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => (r, c)))
            .First(rc => !marked.Contains(rc) && grid[rc.r, rc.c]?.Tile is { } t && t.IsAlive());
        TapCell(other.r, other.c);
        host.Step(30);
        Assert.Equal(0, launched);
        var first = use.tiles[0]!;
        TapCell(first.row, first.col);
        var tutorials = QuorManager.Instance!.tutorialsManager!;
        Assert.True(host.RunUntil(() => launched > 0 && !tutorials.IsPlayingTutorial(), 900), "a marked cell did not take the blaster");
        Assert.True(QuorMemoryCard.Current!.tutorials.IsExecutedTutorialGroup("ftue_powerup"));
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_pause_pop_up_in_a_level()
    {
        StartPlayingLevel("Orvessa:1");
        finger.TapKey(Key.Escape);
        Assert.True(PopupShown(WindowId.PausePopup, 300), "Escape opened no pause pop-up");
        finger.TapKey(Key.Escape);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300), "Escape did not close the pause pop-up");
        Assert.True(BackKeyServices.IsBoardPlaying());
    }

    private void TapCell(int row, int col)
    {
        var at = ScreenOf(Match3Manager.Instance!.boardData![row, col]!.Tile!);
        finger.Press(at);
        host.Step();
        finger.Release();
        host.Step(2);
    }
}
