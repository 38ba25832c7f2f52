using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;

/// <summary>A tutorial step that acts on the board for one lesson configuration.</summary>
public abstract class AbstractBoardTutorialItem : AbstractTutorialItem
{
    public TutorialBoardConfig? tutorialBoardConfig;

    public override void PlayTutorial() { }

    protected static TutorialBoardController? Board => TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance : null;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(tutorialBoardConfig)) { tutorialBoardConfig = TutorialBoardConfig.Read(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>
/// The lesson move: once the board is stable it has the lesson match spawned and protected, the board locked and the
/// two swap partners unlocked; once the game has started it shows the hand and gives input back. It plays until the
/// player has made the lesson match; destroyed, it restores the board and, unless told not to, stops the rest of its
/// tutorial.
/// </summary>
public sealed class MatchBoardTutorialItem : AbstractBoardTutorialItem
{
    public bool stopFullTutorial = true;
    public bool applyDarkness = true;
    public bool lockPowerAfterMatch;
    public bool highlightInvolvedTilesBeforeStableBoard = true;
    public bool isTutorialMatchDone;
    public bool startedGame;
    private bool matchListening;
    private bool hintLockTaken;

    protected override void OnCreate()
    {
        base.OnCreate();
        Match3Logic.OnStartGame += HandleOnStartGame;
        Match3Logic.OnEndBoard += HandleOnEndBoard;
        // A step made after the game started knows it from the board tutorial controller.
        startedGame = Board is { startedGame: true };
        isTutorialMatchDone = false;
    }

    public override void PlayTutorial()
    {
        base.PlayTutorial();
        if (Match3Manager.IsInstanceValid && Match3Manager.Instance?.hintsController is { } hints)
        {
            hints.StopHintTiles(this, true);
            hintLockTaken = true;
        }
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        TutorialBoardController.OnMatchDone += HandleOnMatchDone;
        matchListening = true;
        var board = Board;
        var config = tutorialBoardConfig;
        if (board == null || config == null) yield break;
        board.LockInput();
        if (highlightInvolvedTilesBeforeStableBoard) board.HighlightInvolvedTiles(config);
        while (!(Match3Manager.IsInstanceValid && Match3Manager.Instance?.logic is { IsBoardStable: true })) yield return null;
        board.SpawnAndProtectTutorialMatch(config);
        board.LockBoard(config, applyDarkness, false);
        board.UnlockInvolvedTiles(config);
        while (!startedGame) yield return null;
        board.LaunchMatchHelperHand(config);
        board.StartRoutine(board.HintMatch(config));
        board.UnlockInput();
    }

    public override bool IsPlayingTutorial() => !isTutorialMatchDone;

    public void HandleOnMatchDone() => isTutorialMatchDone = true;

    public void HandleOnStartGame(int boardNumber) => startedGame = true;

    public void HandleOnEndBoard() => startedGame = false;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (matchListening) TutorialBoardController.OnMatchDone -= HandleOnMatchDone;
        matchListening = false;
        Match3Logic.OnStartGame -= HandleOnStartGame;
        Match3Logic.OnEndBoard -= HandleOnEndBoard;
        StopAllRoutines();
        if (Board is { } board)
        {
            board.StopHelperHand(true);
            board.UnLockBoard();
            if (lockPowerAfterMatch && TutorialGameUIController.IsInstanceValid) TutorialGameUIController.Instance?.DeactivateAllPowerUps(false);
            if (hintLockTaken && Match3Manager.IsInstanceValid && Match3Manager.Instance?.hintsController is { } hints) hints.ShowHint(this, true);
            hintLockTaken = false;
            board.UnlockInput();
        }
        if (stopFullTutorial) StopAllGroup();
    }

    public void StopAllGroup() => GetTutorialManager()?.StopTutorialItem(ItemId);

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(stopFullTutorial): stopFullTutorial = TutorialTemplateFields.Flag(value); return true;
            case nameof(applyDarkness): applyDarkness = TutorialTemplateFields.Flag(value); return true;
            case nameof(lockPowerAfterMatch): lockPowerAfterMatch = TutorialTemplateFields.Flag(value); return true;
            case nameof(highlightInvolvedTilesBeforeStableBoard): highlightInvolvedTilesBeforeStableBoard = TutorialTemplateFields.Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}
