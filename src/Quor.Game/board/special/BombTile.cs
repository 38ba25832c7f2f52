using System.Collections;
using TamblinGames.Core.Utils;

public delegate void BombTileDestroyed(BombTile tile);

/// <summary>
/// The bomb (type 1). Fired, it waits until it stands still and launches its blast; when the blast ends the bomb's
/// destruction completes and, unless told otherwise, a time bomb takes its cell.
/// </summary>
public class BombTile : TriggerTile
{
    public bool spawnTimeBomb = true;

    public static event BombTileDestroyed? OnAnyBombTileDestroyed;

    protected override void OnStart()
    {
        base.OnStart();
        destroyColor = tileColor;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    /// <summary>Whether this bomb's completed destruction leaves a time bomb in its cell.</summary>
    public virtual bool LeavesTimeBomb => spawnTimeBomb;

    /// <summary>A bomb that leaves a time bomb does not count for collect goals itself.</summary>
    public override bool CanCountForWinCondition() => !LeavesTimeBomb;

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (useDestroyEffect && useEffect)
        {
            isDestroying = true;
            TriggerTileAbility();
            OnAnyBombTileDestroyed?.Invoke(this);
            return;
        }
        if (isInFinalDestroyStage) return;
        if (LeavesTimeBomb && BoardPiece != null)
        {
            var timeBomb = SpawnTimeBomb();
            if (timeBomb != null && BoardPiece != null) BoardPiece.Tile = timeBomb;
        }
        if (wasTappedFirst) CatchTypes(tileType, theOtherTileSwitched != null ? theOtherTileSwitched.tileType : -1);
        BaseTileDestroy(false, usePoints, useSound, useBulkFxSound);
    }

    /// <summary>Creates the time bomb for this bomb's cell (immune for 0.1 s) and returns it.</summary>
    public AbstractTile? SpawnTimeBomb()
    {
        if (boardRenderer is not Match3BoardRenderer renderer || BoardPiece == null) return null;
        var tile = renderer.SpawnSpecificTileAt(BoardPiece.BoardPosition, TileTypeAsset.TIMEBOMB, tileColor, false);
        tile.MakeTemporallyImmune();
        return tile;
    }

    public override void TriggerTileAbility()
    {
        base.TriggerTileAbility();
        if (IsMoving && gravity != null) gravity.stopAtNextBoardPiece = true;
        RunRoutine(WaitThen.For<BombTile>(this, static b => !b.IsMoving, static b => b.SpawnEffect()));
    }

    /// <summary>
    /// Makes ahead the steps of as many bombs waiting at once to stand still as a board of <paramref name="cells"/>
    /// cells holds, so that firing bombs takes none new.
    /// </summary>
    public static void ReserveSteps(int cells) => WaitThen<BombTile, object?>.Reserve(cells);

    public void SpawnEffect()
    {
        LaunchTriggerEffect(Array.Empty<object>());
        useDestroyEffect = false;
    }
}

/// <summary>
/// The time bomb (type 6): left by a bomb, it counts down <see cref="timeToDetonate"/> seconds of destructible time
/// and then blasts like a bomb. While one exists the board is not declared stable.
/// </summary>
public class TimeBombTile : BombTile
{
    public float timeToDetonate = 3f;

    /// <summary>Never, whatever the template's <see cref="BombTile.spawnTimeBomb"/> says: time bombs would breed forever.</summary>
    public override bool LeavesTimeBomb => false;

    public override void InitComponent()
    {
        base.InitComponent();
        RunRoutine(CountDown());
    }

    /// <summary>Counts the destructible time from the first step and blasts once it reaches the delay.</summary>
    private IEnumerator CountDown()
    {
        var elapsed = 0f;
        while (elapsed < timeToDetonate)
        {
            yield return null;
            if (isDestructible) elapsed += Quor.Engine.Loop.GameTime.Delta;
        }
        Destroy(true, true, true, true);
    }
}
