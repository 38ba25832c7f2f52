using System.Collections;
using Quor.Engine.Objects;
using QuorCasual.RewardsSystem;

/// <summary>
/// The power-up lesson: the tutorial pop-up stays until the player has used a power-up (its use completed without
/// its effect being cancelled), then it is continued, optionally followed by a closing pop-up, and every tile of the
/// board is made usable again. It places no tiles, darkens nothing and shows no hand. It counts as finished for a
/// trigger as soon as its informative pop-up has been closed.
/// </summary>
public sealed class TutorialPowerUp : AbstractPopUpTutorial
{
    public List<TutorialTile> tutorialTiles = new();
    public List<AbstractTile> allInvolvedTiles = new();
    public bool isPowerUpUsed;
    public int smallMatchDestroyedCount;

    private bool preparedSubscribed, destroyedSubscribed, powerUpSubscribed;

    public TutorialPowerUp()
    {
        informativePopUpText = "TEXTO";
        endTutorialPopUpText = "TEXTO";
    }

    protected override void OnCreate()
    {
        BoardShuffleController.OnBoardPreparedToWork += HandleOnBoardPreparedToWork;
        preparedSubscribed = true;
    }

    public void HandleOnBoardPreparedToWork() => UnsubscribePrepared();

    private void UnsubscribePrepared()
    {
        if (!preparedSubscribed) return;
        BoardShuffleController.OnBoardPreparedToWork -= HandleOnBoardPreparedToWork;
        preparedSubscribed = false;
    }

    public override void LaunchTutorial()
    {
        if (tutorialTiles.Count < 2 && !destroyedSubscribed)
        {
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            destroyedSubscribed = true;
        }
        if (!powerUpSubscribed)
        {
            AbstractPowerUp.OnLaunchedPowerUp += HandleOnMekkanPowerUpUsed;
            powerUpSubscribed = true;
        }
        SubscribeWindows(animationEnd: false);
        UnsubscribePrepared();
        BlockShuffle();
        StartRoutine(Lesson());
    }

    private IEnumerator Lesson()
    {
        OpenTutorialPopUp(informativePopUpText, secInformativePopUpText, true, true);
        while (!isPowerUpUsed) yield return null;
        ContinueTutorialPopUp();
        if (hasSecondTutorialPopUp) yield return StartRoutine(ClosingPopUp());
        UnLockBoard();
        FinishTutorial();
    }

    /// <summary>A power-up's use has completed.</summary>
    public void HandleOnMekkanPowerUpUsed(AbstractPowerUp powerUp) => isPowerUpUsed = true;

    public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
        Engine?.match3TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => CountDestroyedTile(tile));

    public void CountDestroyedTile(AbstractTile tile)
    {
        if (allInvolvedTiles.Contains(tile)) smallMatchDestroyedCount++;
        if (smallMatchDestroyedCount > 1) isPowerUpUsed = true;
    }

    public override bool IsFinished() => informativePopUpIsFinished;

    /// <summary>Every tile on the board that is not involved gets its collider back and becomes matchable.</summary>
    public void UnLockBoard()
    {
        if (Engine?.ActiveBoard?.boardRenderer?.boardData is not { } data) return;
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
            {
                if (data[row, col]?.Tile is not { } tile || !tile.IsAlive() || allInvolvedTiles.Contains(tile)) continue;
                tile.ActivateCollider();
                tile.CanBeMatched = true;
            }
    }

    public override void FinishTutorial()
    {
        // One count of the swap-input lock is always released: a lesson run at the start of the game gives the
        // player the board although the game flow still waits for it (the count never drops below 0).
        Engine?.tileSwitchInput?.EnableInput(this);
        UnsubscribeEvents();
        FinishCommon();
    }

    private void UnsubscribeEvents()
    {
        if (destroyedSubscribed) Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        if (powerUpSubscribed) AbstractPowerUp.OnLaunchedPowerUp -= HandleOnMekkanPowerUpUsed;
        destroyedSubscribed = powerUpSubscribed = false;
    }

    protected override void OnDestroy()
    {
        UnsubscribePrepared();
        UnsubscribeEvents();
        base.OnDestroy();
    }
}
