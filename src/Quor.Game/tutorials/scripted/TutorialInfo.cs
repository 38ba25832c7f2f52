using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>
/// The information lesson: the tutorial pop-up with one or two texts, continued by itself after
/// <see cref="autoCloseTime"/>, optionally followed by a closing pop-up. It can lock every tile of the board while it
/// runs and give them back when its pop-up has left the screen. It counts as finished once its pop-up has played its
/// exit animation.
/// </summary>
public sealed class TutorialInfo : AbstractPopUpTutorial
{
    public bool manageInputEnable = true;
    public float autoCloseTime = 10f;
    public bool lockBoardOnEntry;
    public bool unlockBoardOnExit;
    public List<OriginalLockedTileValues> originalLockedTiles = new();

    public override void LaunchTutorial()
    {
        SubscribeWindows(animationEnd: true);
        BlockShuffle();
        if (manageInputEnable) ReleaseInput();
        StartRoutine(Lesson());
    }

    private IEnumerator Lesson()
    {
        if (lockBoardOnEntry) LockBoard();
        OpenTutorialPopUp(informativePopUpText, secInformativePopUpText);
        if (autoCloseTime > 0f)
        {
            yield return Wait.Seconds(autoCloseTime);
            ContinueTutorialPopUp();
        }
        if (hasSecondTutorialPopUp) yield return StartRoutine(ClosingPopUp());
        FinishTutorial();
    }

    public override bool IsFinished() => tutorialFinished;

    public override void FinishTutorial() => FinishCommon();

    protected override void OnTutorialPopUpLeft()
    {
        if (unlockBoardOnExit) UnLockBoard();
    }

    /// <summary>Every tile of the board, row by row: its flags saved, its collider off, not moveable, not matchable.</summary>
    public void LockBoard()
    {
        if (Engine?.ActiveBoard?.boardRenderer?.boardData is not { } data) return;
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
            {
                if (data[row, col]?.Tile is not { } tile || !tile.IsAlive()) continue;
                ScriptedTutorialBoard.Lock(tile, originalLockedTiles, matchable: false);
            }
    }

    /// <summary>Every saved tile that still exists gets its collider and flags back.</summary>
    public void UnLockBoard() => ScriptedTutorialBoard.Restore(originalLockedTiles);
}
