using System.Numerics;
using Quor.Engine.Diagnostics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.App;

/// <summary>
/// A new player's first session as the player's program runs it (no development run: the game's logs off and no
/// developer tools), every button pressed and every tile dragged with the finger through the input path.
/// </summary>
public abstract class FirstPlayFingerTest : AppTest
{
    private readonly bool developmentBuild = EngineLog.IsDevelopmentBuild;
    protected readonly VirtualInputSource finger;

    protected FirstPlayFingerTest()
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

    protected static WindowManager Windows => WindowManager.Instance!;

    protected bool PopupShown(WindowId id, int frames = 1200) => host.RunUntil(() => WindowManager.IsInstanceValid && Windows.CurrentPopup?.WindowId == id && Windows.IsReady, frames);

    /// <summary>Starts the game on a level (as "--level" does) and waits until its board plays with no pop-up over it.</summary>
    protected void StartPlayingLevel(string level)
    {
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = level };
        QuorCasual.GameBoot.Start(host.World);
        Assert.True(host.RunUntil(() => Match3Manager.IsInstanceValid && BackKeyServices.IsBoardPlaying() && WindowManager.IsInstanceValid && Windows.IsReady
            && Windows.CurrentPopup == null, 3000), "the level did not start: " + Active);
        host.Step(30);
    }

    /// <summary>Taps the middle of a UI element with the finger.</summary>
    protected void Tap(SceneObject element) => FingerTaps.Tap(host, finger, element);

    /// <summary>The screen point (origin bottom-left) of a UI element's middle, on an overlay canvas or one drawn by a camera.</summary>
    protected static Vector2 ScreenCentre(SceneObject element) => FingerTaps.ScreenCentre(element);

    protected void TapContinue() => Tap(Windows.CurrentPopup!.SceneObject!.Get<UITutorialViewConfigurator>()!.continueButton!);

    protected static Vector2 ScreenOf(AbstractTile tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>From the welcome of the first-play hub to the goal lesson of level 1.</summary>
    protected void ReachTheGoalLesson()
    {
        Assert.True(PopupShown(WindowId.BoxUptwoLevel0TutorialPopup), "no welcome: " + Active);
        TapContinue();
        Assert.True(PopupShown(WindowId.BoxMiddleTutorialPopup), "no pop-up of the first level");
        TapContinue();
        Assert.True(host.RunUntil(() => Active == QuorManager.GAME_SCENE, 1200), "level 1 did not open");
        Assert.True(PopupShown(WindowId.BoxMiddleTutorialPopup, 1800), "no goal lesson");
    }

    /// <summary>From the welcome of the first-play hub to the start of the swap lesson in level 1.</summary>
    protected TutorialBoardController ReachTheSwapLesson()
    {
        ReachTheGoalLesson();
        TapContinue();
        var board = TutorialBoardController.Instance!;
        Assert.True(host.RunUntil(() => board.helperHandPlaying && !board.tutorialBoardTilesLayerController!.lockProcessing, 900),
            "the goal lesson's Continue did not start the swap lesson");
        return board;
    }

    /// <summary>Drags the lesson's taught tile towards its partner, which ends the swap lesson.</summary>
    protected void DoTheTaughtSwap(TutorialBoardController board)
    {
        var move = board.currentTutorialBoardConfig!.tutorialTileToMove!;
        var from = ScreenOf(board.GetBoardPiece(move.row, move.col)!.Tile!);
        var to = ScreenOf(board.auxMatchTile!);
        finger.Drag(host, from, from + Vector2.Normalize(to - from) * 60f, frames: 6);
    }
}
