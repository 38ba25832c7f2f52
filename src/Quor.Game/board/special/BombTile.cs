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
        RunRoutine(WaitThen.For(this, standsStill, spawnEffect));
    }

    // Made with the tile rather than at the first bomb fired, which is in play.
    private readonly Func<BombTile, bool> standsStill = static b => !b.IsMoving;
    private readonly Action<BombTile> spawnEffect = static b => b.SpawnEffect();

    /// <summary>
    /// Makes ahead the steps of as many bombs waiting at once to stand still, and of as many time bombs counting down,
    /// as a board of <paramref name="cells"/> cells holds, so that firing and leaving time bombs take none new.
    /// </summary>
    public static void ReserveSteps(int cells)
    {
        WaitThen<BombTile, object?>.Reserve(cells);
        WaitThen<TimeBombTile, object?>.Reserve(cells);
    }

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
        RunRoutine(WaitThen.For(this, countedDown, blast).First(startCountdown));
    }

    private float elapsed;
    private bool counting;

    // The countdown: from its first step, the destructible time of each later frame counts until it reaches the delay.
    private readonly Action<TimeBombTile> startCountdown = static b => (b.elapsed, b.counting) = (0f, false);
    private readonly Func<TimeBombTile, bool> countedDown = static b => b.CountedDown();
    private readonly Action<TimeBombTile> blast = static b => b.Destroy(true, true, true, true);

    private bool CountedDown()
    {
        if (counting && isDestructible) elapsed += Quor.Engine.Loop.GameTime.Delta;
        counting = true;
        return elapsed >= timeToDetonate;
    }
}
