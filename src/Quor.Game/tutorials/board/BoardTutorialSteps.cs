using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.Tiles.HalvaneTiles.Controllers;

/// <summary>A tutorial step that acts on the board for one lesson configuration.</summary>
public abstract class AbstractBoardTutorialItem : AbstractTutorialItem
{
    public TutorialBoardConfig? tutorialBoardConfig;

    public override void PlayTutorial() { }

    protected static TutorialBoardController? Board => TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance : null;

    /// <summary>The board is still and no reshuffle is moving its tiles (a reshuffle would carry a lesson's tiles away).</summary>
    protected static bool IsBoardStable =>
        Match3Manager.IsInstanceValid && Match3Manager.Instance is { logic.IsBoardStable: true } engine
        && engine.boardShuffleController is not { IsBoardReshuffling: true } and not { IsBoardPostShuffleStabilizing: true };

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
    // Made once, so that unsubscribing when the lesson ends makes no delegate.
    private MatchTilesDoneDelegate? matchDoneHandler;
    private Action<int>? startGameHandler;
    private Action? endBoardHandler;

    protected override void OnCreate()
    {
        base.OnCreate();
        matchDoneHandler = HandleOnMatchDone;
        startGameHandler = HandleOnStartGame;
        endBoardHandler = HandleOnEndBoard;
        Match3Logic.OnStartGame += startGameHandler;
        Match3Logic.OnEndBoard += endBoardHandler;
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
        TutorialBoardController.OnMatchDone += matchDoneHandler;
        matchListening = true;
        var board = Board;
        var config = tutorialBoardConfig;
        if (board == null || config == null) yield break;
        board.LockInput();
        if (highlightInvolvedTilesBeforeStableBoard) board.HighlightInvolvedTiles(config);
        while (!IsBoardStable) yield return null;
        board.SpawnAndProtectTutorialMatch(config);
        board.LockBoard(config, applyDarkness, false);
        board.UnlockInvolvedTiles(config);
        while (!startedGame) yield return null;
        // The board's tiles are locked and the lesson's two unlocked by routines of the tile layers; until both have
        // run, every tile may read as locked, and the reshuffle that the input lock holds back would find no move.
        while (board.tutorialBoardTilesLayerController is { IsSettling: true }) yield return null;
        board.LaunchMatchHelperHand(config);
        // Run by this step, so that the step going away ends a hint still waiting for the board (and the hint lock
        // it would take after the board was unlocked).
        RunRoutine(board.HintMatch(config));
        board.UnlockInput();
    }

    public override bool IsPlayingTutorial() => !isTutorialMatchDone;

    public void HandleOnMatchDone() => isTutorialMatchDone = true;

    public void HandleOnStartGame(int boardNumber) => startedGame = true;

    public void HandleOnEndBoard() => startedGame = false;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (matchListening) TutorialBoardController.OnMatchDone -= matchDoneHandler;
        matchListening = false;
        Match3Logic.OnStartGame -= startGameHandler;
        Match3Logic.OnEndBoard -= endBoardHandler;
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

/// <summary>
/// A sequence of board steps that share one lesson: its configuration is handed to every board step below it, so the
/// controller spawns and locks once for the whole sequence.
/// </summary>
public sealed class MatchWrapperTutorialItem : SequentialTutorialItem
{
    public TutorialBoardConfig? commonBoardConfig;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var step in SceneObject.GetAllInChildren<AbstractBoardTutorialItem>(true)) step.tutorialBoardConfig = commonBoardConfig;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(commonBoardConfig)) { commonBoardConfig = TutorialBoardConfig.Read(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>
/// Locks the board, once it is stable when asked: with a lesson move it spawns and protects the lesson match and
/// locks around it, else it only blocks (and darkens, as set) every cell.
/// </summary>
public sealed class LockBoardTutorialItem : AbstractBoardTutorialItem
{
    public bool applyDarkness;
    public bool waitForStableBoard;
    public bool forceLockAll;
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        StartRoutine(Lock());
    }

    private IEnumerator Lock()
    {
        if (waitForStableBoard)
            while (!IsBoardStable) yield return null;
        if (Board is { } board)
        {
            if (tutorialBoardConfig is { tutorialTiles.Count: > 0, tutorialTileToMove: not null } config)
            {
                board.SpawnAndProtectTutorialMatch(config);
                board.LockBoard(config, applyDarkness, forceLockAll);
            }
            else board.LockTilesLayer(applyDarkness, forceLockAll);
        }
        tutorialFinished = true;
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(applyDarkness): applyDarkness = TutorialTemplateFields.Flag(value); return true;
            case nameof(waitForStableBoard): waitForStableBoard = TutorialTemplateFields.Flag(value); return true;
            case nameof(forceLockAll): forceLockAll = TutorialTemplateFields.Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Unlocks the whole board and gives power-up input back.</summary>
public sealed class UnlockBoardTutorialItem : AbstractBoardTutorialItem
{
    public override void PlayTutorial()
    {
        Board?.UnLockBoard();
        QuorCasual.RewardsSystem.AbstractPowerUp.isPowerUpsInputEnabled = true;
    }

    public override bool IsPlayingTutorial() => false;
}

/// <summary>Blocks every cell but the listed ones, without darkening.</summary>
public sealed class LockAllAndUnlockTilesTutorialItem : AbstractTutorialItem
{
    public List<TutorialTileLayerInfo> tiles = new();

    public override void PlayTutorial()
    {
        if (!TutorialBoardController.IsInstanceValid || TutorialBoardController.Instance is not { } board) return;
        board.LockTilesLayer(false, false);
        board.UnlockTiles(tiles.ConvertAll<TutorialTileLayerInfo?>(t => t));
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(tiles)) { tiles = TutorialTileLayerInfo.ReadList(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Puts lit cells back behind the darkness: every cell lit by earlier highlight steps, or the listed ones.</summary>
public sealed class DarkenTilesTutorialItem : AbstractBoardTutorialItem
{
    public bool darkenAllCurrentHiglightedTiles = true;
    public List<TutorialTileLayerInfo> tiles = new();

    public override void PlayTutorial()
    {
        if (darkenAllCurrentHiglightedTiles) Board?.DarkenHighlightedTiles();
        else Board?.DarkenTiles(tiles);
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(darkenAllCurrentHiglightedTiles): darkenAllCurrentHiglightedTiles = TutorialTemplateFields.Flag(value); return true;
            case nameof(tiles): tiles = TutorialTileLayerInfo.ReadList(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Lifts the listed cells in front of the darkness.</summary>
public sealed class HighlightTilesTutorialItem : AbstractBoardTutorialItem
{
    public List<TutorialTileLayerInfo> tiles = new();

    public override void PlayTutorial() => Board?.HighlightTiles(tiles);

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(tiles)) { tiles = TutorialTileLayerInfo.ReadList(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Once the board is stable, darkens and blocks the board but the last mission tile created.</summary>
public sealed class HighlightMissionTileTutorialItem : AbstractTutorialItem
{
    public bool tutorialFinished;

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        StartRoutine(Highlight());
    }

    private IEnumerator Highlight()
    {
        while (!(Match3Manager.IsInstanceValid && Match3Manager.Instance?.logic is { IsBoardStable: true })) yield return null;
        if (TutorialBoardController.IsInstanceValid && TutorialBoardController.Instance is { } board)
        {
            board.LockTilesLayer(true, false);
            board.UnlockMissionTile();
        }
        tutorialFinished = true;
        yield return null;
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;
}

/// <summary>Lets the board's connection-tile spawner link tiles, or stops it (nothing on a board without one).</summary>
public sealed class ConnectionSpawnerConnectTilesActivationTutorialItem : AbstractTutorialItem
{
    public bool activation;
    public QuorConnectionSpawner? connectionSpawner;

    public override void PlayTutorial()
    {
        connectionSpawner = TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance?.GetConnectionSpawner() : null;
        if (connectionSpawner.IsAlive()) connectionSpawner!.canConnectTiles = activation;
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(activation)) { activation = TutorialTemplateFields.Flag(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}

/// <summary>Sets how many tiles the board extender's counter has collected.</summary>
public sealed class SetBoardExtenderDestroyTilesTutorialItem : AbstractTutorialItem
{
    public int destroyTilesNum;

    public override void PlayTutorial()
    {
        if (TutorialBoardController.IsInstanceValid) TutorialBoardController.Instance?.SetBoardExtenderControllerCurrentTiles(destroyTilesNum);
    }

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name == nameof(destroyTilesNum)) { destroyTilesNum = TutorialTemplateFields.Whole(value); return true; }
        return base.ReadTemplateField(name, value);
    }
}
