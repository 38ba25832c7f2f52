using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// The stable-board check: run at the end of every frame while the board is unsettled, it declares the board stable
// once more than 0.3 s of scaled frame time has passed with no lock held, no tile moving, swapping, being destroyed
// or broken, no time bomb ticking and no new match. Matches found meanwhile are destroyed here, which is how
// cascades run. It runs in the board's end-of-frame slot after the turn director's pass (BoardFrameOrder).
public sealed partial class Match3Logic
{
    public const float STABLE_WAIT = 0.3f;

    /// <summary>Writing a new value raises OnStableBoard (false to true) or OnUnstableBoard (true to false); the same value raises nothing.</summary>
    public bool IsBoardStable
    {
        get => isBoardStable;
        set
        {
            if (isBoardStable == value) return;
            isBoardStable = value;
            if (value) RaiseStableBoard();
            else OnUnstableBoard?.Invoke();
        }
    }

    /// <summary>Holders keeping the board unstable; never below 0. Holders write +1 when they start and -1 when they finish.</summary>
    public int UnstableLock
    {
        get => unstableLock;
        set => unstableLock = Math.Max(0, value);
    }

    /// <summary>Starts a check unless one is running and not cleared.</summary>
    public void TryCheckStableBoard()
    {
        if (isCheckingStableBoard) return;
        RunRoutine(CheckStableBoard());
    }

    /// <summary>Clears the running flag only: the next try starts a fresh check; a running one goes on to its end.</summary>
    public void StopCheckStableBoard() => isCheckingStableBoard = false;

    public void OnTileMovingChanged(AbstractTile tile)
    {
        if (tile.IsMoving)
        {
            IsBoardStable = false;
            StopCheckStableBoard();
        }
        else TryCheckStableBoard();
    }

    public void HandleOnSpawnedTile(AbstractTile tile)
    {
        IsBoardStable = false;
        StopCheckStableBoard();
    }

    /// <summary>Makes the steps of <paramref name="count"/> checks ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveStableBoardChecks(int count) => StableBoardCheck.Reserve(count);

    /// <summary>One check; see the class part's header. The frame in which it starts already counts.</summary>
    public IEnumerator CheckStableBoard() => StableBoardCheck.For(this);

    // Hand-written steps: the stable-board check, started by every move and landing on the per-move path of play.
    /// <summary>The steps of one check, reused by later checks once it has ended.</summary>
    private sealed class StableBoardCheck : PooledSteps<StableBoardCheck, Match3Logic>
    {
        private float waitTime;

        protected override bool Step()
        {
            var l = Owner;
            if (StepIndex == 0)
            {
                l.isCheckingStableBoard = true;
                Current = l.waitEndFrame;
                waitTime = STABLE_WAIT;
                return true;
            }
            if (!l.StepCheck(ref waitTime))
            {
                Current = l.waitEndFrame;
                return true;
            }
            l.isCheckingStableBoard = false;
            if (!l.IsBoardStable) l.IsBoardStable = true;
            return false;
        }
    }

    /// <summary>One frame of a check: answers true when the board has been stable long enough.</summary>
    private bool StepCheck(ref float waitTime)
    {
        var stable = true;
        var hasDelayedActionInProgress = false;
        if (unstableLock >= 1)
        {
            stable = false;
            IsBoardStable = false;
        }
        else
        {
            var tiles = AbstractTile.allInstantiatedTiles;
            for (var i = 0; i < tiles.Count; i++)
            {
                var tile = tiles[i];
                if (!tile.IsAlive() || !tile.IsActiveAndEnabled) continue;
                if (tile.IsMoving || tile.isTileSwitching || tile.isDestroying || tile.isBroken)
                {
                    stable = false;
                    IsBoardStable = false;
                    break;
                }
                if (tile.GetType() == typeof(TimeBombTile)) hasDelayedActionInProgress = true;
            }
        }

        if (stable)
        {
            if (waitTime >= 0f) waitTime -= GameTime.Delta;
            if (hasDelayedActionInProgress) waitTime = STABLE_WAIT;
            if (matchesFinder != null && matchesFinder.FindMatchesIfChanged())
            {
                DestroyLastFoundMatches();
                waitTime = STABLE_WAIT;
            }
            else if (waitTime < 0f) return true;
        }
        else waitTime = STABLE_WAIT;
        return false;
    }
}
