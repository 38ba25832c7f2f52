using System.Collections;
using System.Globalization;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>How an automatic play of a level ended.</summary>
public enum AutoplayOutcome { None = 0, Won = 1, Lost = 2 }

/// <summary>
/// The program option "autoplay": the board scene gets an automatic player that plays the level by itself until it
/// ends (its first N moves, the option's value, with the level's end held off). Once the level's result window has
/// been asked for, the driver logs the result and asks the program to quit.
/// Lifecycle: on the board scene's owner object; one run per scene.
/// </summary>
public sealed class AutoplayDriver : Component
{
    public const string AUTOPLAY_OPTION = "autoplay";

    /// <summary>Game seconds the driver waits for the result window after the level's end before it quits anyway.</summary>
    public const float RESULT_WAIT_SECONDS = 60f;

    /// <summary>Game seconds the result window stays on screen, its entry done, before the program quits.</summary>
    public const float RESULT_HOLD_SECONDS = 1.5f;

    private static AutoplayOutcome outcome;
    private static int movesPlayed;

    static AutoplayDriver() => StaticStateRegistry.Register(() =>
    {
        outcome = AutoplayOutcome.None;
        movesPlayed = 0;
    });

    /// <summary>The last automatic play's result in this process; None while no level has ended.</summary>
    public static AutoplayOutcome Outcome => outcome;

    /// <summary>Moves the automatic player made in the level that ended.</summary>
    public static int MovesPlayed => movesPlayed;

    public QuorAutoMatcherTester? tester;

    /// <summary>What the play did on the board, logged after the result.</summary>
    public AutoplayTally? tally;

    /// <summary>Quit the program once the level has ended (off in tests that go on stepping).</summary>
    public bool quitWhenDone = true;

    /// <summary>The option's value as the moves held before the level may end: empty or "true" is 0.</summary>
    public static bool TryParseMoves(string? text, out int moves)
    {
        moves = 0;
        if (string.IsNullOrEmpty(text) || text == "true") return true;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out moves);
    }

    /// <summary>With the program option set, puts the driver and its automatic player on the object; null without it.</summary>
    public static AutoplayDriver? AttachFromOptions(SceneObject owner)
    {
        if (!EngineServices.Options.TryGetValue(AUTOPLAY_OPTION, out var text)) return null;
        if (!TryParseMoves(text, out var moves))
        {
            EngineLog.Error("[Autoplay] The moves to hold must be a whole number, not '" + text + "'");
            return null;
        }
        return Attach(owner, moves);
    }

    /// <summary>Puts an automatic player set up for a whole level on the object, and the driver that watches it.</summary>
    public static AutoplayDriver Attach(SceneObject owner, int heldMoves)
    {
        var tester = owner.Add<QuorAutoMatcherTester>();
        tester.switchesBeforeTheGameCanBeEnded = heldMoves;
        tester.secondsBeforeTestCanFinish = heldMoves > 0 ? float.MaxValue : 0f;
        tester.playOnAfterTest = true;
        tester.maxSwitchesAtTheSameTime = 2;
        tester.switchesBeforeStoppingForStableBoard = 2;
        tester.chanceToDoFailSwitch = 10f;
        tester.chanceToIncludeTriggers = 50f;
        var driver = owner.Add<AutoplayDriver>();
        driver.tester = tester;
        owner.Add<SettledBoardWatch>();
        driver.tally = owner.Add<AutoplayTally>();
        tester.OnLevelEnded += driver.HandleOnLevelEnded;
        EngineLog.Info("[Autoplay] The level plays by itself" + (heldMoves > 0 ? ", its end held off for " + heldMoves.ToString(CultureInfo.InvariantCulture) + " moves" : ""));
        return driver;
    }

    // ---- Lessons ----

    private Window? endedLessonPopup;
    private TutorialBoardConfig? playedLessonMove;
    private PowerUpUseTutorialItem? playedPowerUpStep;
    private TutorialPowerUp? playedScriptedLesson;

    /// <summary>
    /// Plays a level's lesson as a player would: its pop-up is ended by its Continue button, or by the button it lifts
    /// onto itself (a power-up to press); then the taught swap is made, or the taught power-up is used on the lesson's
    /// cells. Each is done once, when the window manager and the board are ready for it.
    /// </summary>
    protected override void OnUpdate()
    {
        if (outcome != AutoplayOutcome.None) return;
        if (EndWhenNoMoveIsLeft()) return;
        EndLessonPopup();
        PlayLessonMove();
        UseLessonPowerUp();
    }

    /// <summary>
    /// The reshuffle gave up and the dialog asks whether to play on or end the level: with no move to make, the level
    /// is ended as a player would end it (its End button), and counts as lost.
    /// </summary>
    private bool EndWhenNoMoveIsLeft()
    {
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (windows is not { IsReady: true } || windows.CurrentPopup is not { WindowId: WindowId.DialogPopup } popup) return false;
        if (popup.WindowViewConfigurator?.Configuration?.Context != WindowContext.Dialog_NoPossibleMatchedFound) return false;
        if (popup.SceneObject?.Get<DialogPanelWindowLogic>() is not { } dialog) return false;
        EngineLog.Info("[Autoplay] The board has no possible move left: the level is ended from its dialog");
        PrepareReport(false, tester?.currentTotalSwitches ?? 0);
        dialog.NoButtonAction();
        Report();
        return true;
    }

    private void EndLessonPopup()
    {
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        // A pop-up window may be shown again for the lesson's next step: once none is up, the next one is new.
        if (windows?.CurrentPopup == null) endedLessonPopup = null;
        if (windows is not { IsReady: true } || windows.CurrentPopup is not { } popup || ReferenceEquals(popup, endedLessonPopup)) return;
        var root = popup.SceneObject;
        if (root?.Get<TutorialPanelWindowLogic>() is not { } lesson) return;
        var configurator = root.Get<WindowViewConfigurator>();
        var view = configurator as UITutorialViewConfigurator;
        var continueButton = view?.continueButton ?? (configurator as TutorialViewConfigurator)?.continueButton;
        if (continueButton is { ActiveInHierarchy: true })
        {
            endedLessonPopup = popup;
            lesson.Continue();
            return;
        }
        if (view?.fillForButtonsContent?.GetInChildren<TutorialButton>() is { IsLifted: true, button: { } button })
        {
            endedLessonPopup = popup;
            button.Press();
        }
    }

    private void PlayLessonMove()
    {
        var board = TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance : null;
        if (board is not { helperHandPlaying: true, currentTutorialBoardConfig: { tutorialTileToMove: { } move } config } || ReferenceEquals(config, playedLessonMove)) return;
        var engine = Match3Manager.Instance;
        if (engine?.logic is not { IsBoardStable: true } || engine.boardAnimations == null || engine.boardData == null) return;
        if (engine.boardData[move.row, move.col]?.Tile is not { } tile) return;
        var direction = QuorAutoMatcherTester.ConvertDirectionToMoveTileToTileMoveDirection(move.dir);
        if (!engine.boardAnimations.TryToMoveTile(tile, direction)) return;
        playedLessonMove = config;
        if (tester != null) tester.currentTotalSwitches++;
    }

    private void UseLessonPowerUp()
    {
        if (World.Current.FindFirst<TutorialPowerUp>() is { isPowerUpUsed: false } scripted)
        {
            UseAnyPowerUp(scripted);
            return;
        }
        if (AbstractPowerUp.usingPUP is not { PowerUpActionInst: PowerUpEffect effect }) return;
        var step = World.Current.FindFirst<PowerUpUseTutorialItem>();
        if (step == null || ReferenceEquals(step, playedPowerUpStep) || step.tiles.Count == 0 || !step.IsPlayingTutorial()) return;
        var board = TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance : null;
        if (board is not { helperHandPlaying: true } || board.tutorialBoardTilesLayerController is { lockProcessing: true }) return;
        var at = step.tiles[step.tiles.Count / 2];
        if (Match3Manager.Instance?.boardData?[at.row, at.col] is not Match3BoardPiece cell || cell.Tile is not { } tile) return;
        if (effect.TryTap(new PowerUpEffect.TapTarget(tile, cell, null))) playedPowerUpStep = step;
    }

    /// <summary>
    /// A scripted lesson that waits for any power-up: once its pop-up is gone and the board is still, the first power-up
    /// of the bar that has uses is pressed, then a tile near the board's middle is tapped with it.
    /// </summary>
    private void UseAnyPowerUp(TutorialPowerUp lesson)
    {
        if (WindowManager.IsInstanceValid && WindowManager.Instance?.CurrentPopup != null) return;
        var engine = Match3Manager.Instance;
        if (engine?.logic is not { IsBoardStable: true } || engine.boardData is not { } grid) return;
        if (AbstractPowerUp.usingPUP is null)
        {
            var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
            if (hud == null) return;
            for (var i = 0; i < hud.GetPowerUpObjectCount(); i++)
                if (hud.GetPowerUpActivation(i) && hud.GetPowerUpObject(i)?.Get<AbstractPowerUp>() is { } powerUp && powerUp.HasUsesLeft())
                {
                    powerUp.PressPowerUpButton();
                    return;
                }
            return;
        }
        if (AbstractPowerUp.usingPUP.PowerUpActionInst is not PowerUpEffect effect || ReferenceEquals(lesson, playedScriptedLesson)) return;
        var row = grid.numRows / 2;
        for (var col = grid.numColumns / 2; col < grid.numColumns; col++)
            if (grid[row, col] is Match3BoardPiece cell && cell.Tile is { tileType: TileTypeAsset.NORMAL } tile && effect.TryTap(new PowerUpEffect.TapTarget(tile, cell, null)))
            {
                playedScriptedLesson = lesson;
                return;
            }
    }

    protected override void OnDestroy()
    {
        if (tester != null) tester.OnLevelEnded -= HandleOnLevelEnded;
    }

    private void HandleOnLevelEnded(QuorAutoMatcherTester sender, bool won)
    {
        sender.OnLevelEnded -= HandleOnLevelEnded;
        if (outcome != AutoplayOutcome.None) return;
        PrepareReport(won, sender.currentTotalSwitches);
        RunRoutine(Finish());
    }

    /// <summary>
    /// Waits for the result window (at most <see cref="RESULT_WAIT_SECONDS"/> of game time in all), holds it on screen
    /// for <see cref="RESULT_HOLD_SECONDS"/> once its entry is done, so a window run's last frames show it, then reports
    /// the result.
    /// </summary>
    private IEnumerator Finish()
    {
        float waited = 0f, held = 0f;
        while (waited < RESULT_WAIT_SECONDS && !ResultShown(reportWon))
        {
            waited += GameTime.Delta;
            yield return null;
        }
        while (waited < RESULT_WAIT_SECONDS && held < RESULT_HOLD_SECONDS)
        {
            if (WindowManager.Instance is { IsReady: true }) held += GameTime.Delta;
            waited += GameTime.Delta;
            yield return null;
        }
        if (outcome == AutoplayOutcome.None) Report();
    }

    private bool reportWon;
    private int reportMoves;
    private string reportLine = "";
    private string? tallyLine;

    /// <summary>
    /// Writes down the result and its log line when the level ends (a frame busy with the level's end), so that the
    /// frame that reports it later makes nothing.
    /// </summary>
    private void PrepareReport(bool won, int moves)
    {
        reportWon = won;
        reportMoves = moves;
        var level = QuorCasual.blackBoard.BlackBoard.IsInstanceValid && QuorCasual.blackBoard.BlackBoard.Instance is { } c
            ? c.chapterName + " " + c.LevelNumber.ToString(CultureInfo.InvariantCulture) + " " : "";
        reportLine = "[Autoplay] Level " + level + (won ? "won" : "lost") + " after " + moves.ToString(CultureInfo.InvariantCulture) + " moves";
        tallyLine = tally?.Line();
    }

    /// <summary>Logs the result written down at the level's end, and asks the program to quit when it should.</summary>
    private void Report()
    {
        outcome = reportWon ? AutoplayOutcome.Won : AutoplayOutcome.Lost;
        movesPlayed = reportMoves;
        EngineLog.Info(reportLine);
        if (tallyLine != null) EngineLog.Info(tallyLine);
        if (quitWhenDone) World.Current.RequestQuit();
    }

    private static bool ResultShown(bool won)
    {
        var shown = WindowManager.IsInstanceValid ? WindowManager.Instance?.CurrentPopup?.WindowId : null;
        return won
            ? shown is WindowId.WinPopup or WindowId.EventWinPopup
            : shown is WindowId.LosePopup or WindowId.SoftLosePopupConsumable or WindowId.EventLosePopup or WindowId.LoseMissionExpertPopup;
    }
}
