/*
 * Plays the opening of the game through simulated touches, from the first-play hub into level 1.
 * Tap and the drag turn scene positions into screen points for the virtual finger, and PopupShown
 * waits for each pop-up before it is touched. One test finishes the swap lesson, and the other
 * leaves level 1 early, relaunches and expects the welcome again. The constructor changes static
 * engine state, so Dispose has to run after each test.
 */
using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Tutorials;

/// <summary>
/// A new player's first session as the player's program runs it (no development run: the game's logs off and no
/// developer tools), every button pressed and every tile dragged with the finger through the input path.
/// </summary>
public sealed class FirstSessionTests : AppTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the value from before the
    /// constructor sets it to false. Dispose puts it back, since the flag is static and would carry
    /// over into other tests.
    /// </summary>
    private readonly bool developmentBuild = EngineLog.IsDevelopmentBuild;
    private readonly VirtualInputSource finger;

    public FirstSessionTests()
    {
        EngineLog.IsDevelopmentBuild = false;
        global::Debug.DevelopmentLogs = false;
        EngineServices.Screen = new FixedScreen(540, 960);
        finger = VirtualInputSource.Install(host.World);
        firstPlay = true;
        EngineServices.Settings.SetInt(QuorCasual.Menu.AndroidPermissions.NOTIFICATION_DIALOG_KEY, 1);
    }

    public override void Dispose()
    {
        EngineLog.IsDevelopmentBuild = developmentBuild;
        base.Dispose();
    }

    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// IsInstanceValid is tested first because Windows has no instance to return until the manager
    /// exists. Waiting for IsReady as well keeps a tap from landing while the window manager is
    /// still busy.
    /// </summary>
    private bool PopupShown(WindowId id, int frames = 1200) => host.RunUntil(() => WindowManager.IsInstanceValid && Windows.CurrentPopup?.WindowId == id && Windows.IsReady, frames);

    /// <summary>Taps the middle of a UI element with the finger.</summary>
    private void Tap(SceneObject element)
    {
        // The layout is brought up to date first, or the corners could be those of an earlier
        // frame. Corners 0 and 2 lie diagonally opposite, so (100, 200) and (300, 260) give the
        // centre (200, 230).
        UiSystem.For(World.Current).UpdateLayout(540, 960);
        var corners = element.Get<RectTransform>()!.GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        finger.Press(centre);
        // A frame must pass between press and release so that the input system sees the finger
        // down before it goes up.
        host.Step();
        finger.Release();
        host.Step();
    }

    /// <summary>
    /// Needs a tutorial pop-up on top, so call it only after PopupShown has succeeded.
    /// </summary>
    private void TapContinue() => Tap(Windows.CurrentPopup!.SceneObject!.Get<UITutorialViewConfigurator>()!.continueButton!);

    private static Vector2 ScreenOf(AbstractTile tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>From the welcome of the first-play hub to the start of the swap lesson in level 1.</summary>
    private TutorialBoardController ReachTheSwapLesson()
    {
        Assert.True(PopupShown(WindowId.BoxUptwoLevel0TutorialPopup), "no welcome: " + Active);
        TapContinue();
        Assert.True(PopupShown(WindowId.BoxMiddleTutorialPopup), "no pop-up of the first level");
        TapContinue();
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 1200), "level 1 did not open");
        Assert.True(PopupShown(WindowId.BoxMiddleTutorialPopup, 1800), "no goal lesson");
        TapContinue();
        var board = TutorialBoardController.Instance!;
        // The hand alone is not enough: while the tile layer still locks processing, a drag would
        // come too early.
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !board.tutorialBoardTilesLayerController!.lockProcessing, 900),
            "the goal lesson's Continue did not start the swap lesson");
        return board;
    }

    [Fact]
    public void The_goal_lessons_continue_and_the_taught_swap_answer_the_finger()
    {
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        var board = ReachTheSwapLesson();
        var move = board.currentTutorialBoardConfig!.tutorialTileToMove!;
        var moving = board.GetBoardPiece(move.row, move.col)!.Tile!;
        var from = ScreenOf(moving);
        var to = ScreenOf(board.auxMatchTile!);
        // The finger moves 60 pixels towards the partner tile, whatever the distance. From (100,
        // 300) towards (190, 300) it stops at (160, 300), and the direction is what makes the
        // swap.
        finger.Drag(host, from, from + Vector2.Normalize(to - from) * 60f, frames: 6);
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
        // The text match also fixes the order: the welcome must be the first recorded item.
        // Carriage returns are removed so that either kind of line ending passes.
        Assert.Contains("\"executedTutorialItems\": [\n\t\t\t\"MekkanBay_0_Tutorial_1_Welcome\"", stored.Replace("\r", ""));

        // The player closes the game in level 1 and starts it again.
        Relaunch(P);
        // The flag and the screen are set again after the relaunch and before the app runs, so the
        // second start meets the same conditions as the first.
        EngineLog.IsDevelopmentBuild = false;
        EngineServices.Screen = new FixedScreen(540, 960);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the restart did not reach the first-play hub: " + Active);
        Assert.True(PopupShown(WindowId.BoxUptwoLevel0TutorialPopup), "the restart shows no welcome");
    }
}
