using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// A single fired colour bomb: every tile of the target colour that the growing trigger reaches shakes, waits
/// <see cref="AbstractQuorDestroyEffect_ColorBomb.effectOnTileDelay"/> and is destroyed; the effect ends when the
/// trigger has grown and nothing is pending. With the defaults a board's last target goes at about 2.0 s.
/// </summary>
public class QuorDestroyEffect_BasicColorBomb : AbstractQuorDestroyEffect_ColorBomb
{
    public int tilesToDestroyCount;

    public override bool IsValidTarget(AbstractTile? tile, int color) => IsFreeTarget(tile) && tile!.tileColor == color;

    public override void OnTileEnteredColorBombTrigger(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile)) tile.isDestructible = true;
        if (!IsValidTarget(tile, destroyColor)) return;
        alreadyHitByEffectTile.Add(tile);
        if (tile.gravity != null)
        {
            // Pre-selected tiles already hang with gravity off; a tile that fell into range is claimed here.
            if (tile.gravity.AffectsGravity) tile.cantBeTarget = true;
            tile.gravity.AffectsGravity = false;
        }
        vibrateSequences.Add(VibrateTargetTile(tile));
        SpawnAffectedTileGraphic(tile);
        tilesToDestroyCount++;
        RunRoutine(WaitThen.Call(this, tile, destroyTaken).AfterSeconds(effectOnTileDelay));
    }

    // Made with the effect rather than at the first tile taken, which is in play.
    private readonly Action<QuorDestroyEffect_BasicColorBomb, AbstractTile> destroyTaken = static (e, t) => e.DestroyTaken(t);

    protected override void ReserveTargetSteps(int cells) => WaitThen<QuorDestroyEffect_BasicColorBomb, AbstractTile>.Reserve(cells);

    /// <summary>A taken tile is destroyed <see cref="AbstractQuorDestroyEffect_ColorBomb.effectOnTileDelay"/> after the trigger reached it.</summary>
    private void DestroyTaken(AbstractTile t)
    {
        if (t.IsAlive())
        {
            if (t.BoardPiece is Match3BoardPiece cell) TryToColateralHitBlockers(cell);
            t.destroyedBy = TAG_COLOR_BOMB;
            t.Destroy(true, true, true, true);
            alreadyHitByEffectTile.Remove(t);
        }
        tilesToDestroyCount--;
    }

    protected override int PendingTargets => tilesToDestroyCount;

    public override void LaunchWaitForEffectFinish() => WaitForPendingTargets();

    public override void OnColorBombDestroyEffectFinished(DestroyEffect sender)
    {
        base.OnColorBombDestroyEffectFinished(sender);
        FinishOwnerAndPartner();
    }
}

/// <summary>
/// Base of the three combinations that turn every tile of the destroy colour into a special tile of the partner's
/// kind and set them off one by one in the order the trigger reached them, <see cref="steppedDestructionDelay"/> apart.
/// </summary>
public abstract class QuorDestroyEffect_ColorBombConverting : AbstractQuorDestroyEffect_ColorBomb
{
    public float detonationDelay = 0.4f;
    public float steppedDestructionDelay = 0.15f;
    public int tilesToDestroyCount;

    public override bool IsValidTarget(AbstractTile? tile, int color) => IsFreeTarget(tile) && tile!.tileColor == color;

    /// <summary>The special tile type the k-th reached tile becomes.</summary>
    protected abstract int ConvertedType();

    public override void OnTileEnteredColorBombTrigger(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile)) tile.isDestructible = true;
        if (!IsValidTarget(tile, destroyColor)) return;
        alreadyHitByEffectTile.Add(tile);
        vibrateSequences.Add(VibrateTargetTile(tile));
        SpawnAffectedTileGraphic(tile);
        var k = ++tilesToDestroyCount;
        tile.cantBeTarget = true;
        StartRoutine(DelayedTileConversionAndDetonation(tile, steppedDestructionDelay * k));
    }

    public IEnumerator DelayedTileConversionAndDetonation(AbstractTile tile, float destructionDelay)
    {
        yield return Wait.Seconds(effectOnTileDelay);
        TriggerTile? converted = null;
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (tile.IsAlive() && renderer != null && tile.BoardPiece is { } cell)
        {
            converted = renderer.SpawnSpecificTileAt(cell.BoardPosition, ConvertedType(), destroyColor, false) as TriggerTile;
            if (converted != null)
            {
                if (converted is BombTile bomb) bomb.spawnTimeBomb = false;
                converted.isDestructible = false;
                if (converted.gravity != null) converted.gravity.AffectsGravity = false;
                RaiseOnTriggerCreatedByDestroyEffect(converted);
            }
            tile.DestroyGameObject();
            alreadyHitByEffectTile.Remove(tile);
        }
        yield return Wait.Seconds(detonationDelay + destructionDelay);
        if (converted.IsAlive())
        {
            converted.isDestructible = true;
            converted.destroyedBy = TAG_COLOR_BOMB;
            converted.Destroy(true, true, true, true);
        }
        else OnConvertedTileGone();
        tilesToDestroyCount--;
    }

    protected virtual void OnConvertedTileGone() { }

    public override void LaunchWaitForEffectFinish() => StartRoutine(WaitForAllTilesDestroyedToDestroyEffect(() => tilesToDestroyCount));

    public override void OnColorBombDestroyEffectFinished(DestroyEffect sender)
    {
        base.OnColorBombDestroyEffectFinished(sender);
        FinishOwnerAndPartner();
    }
}

/// <summary>Colour bomb with bomb: every tile of the colour becomes a bomb (leaving no time bomb) and goes off in reach order.</summary>
public class QuorDestroyEffect_ColorBombBomb : QuorDestroyEffect_ColorBombConverting
{
    protected override int ConvertedType() => TileTypeAsset.BOMB;
}

/// <summary>Colour bomb with crystal bomb: every tile of the colour becomes a crystal bomb that fires its magnets.</summary>
public class QuorDestroyEffect_ColorBombCrystalBomb : QuorDestroyEffect_ColorBombConverting
{
    protected override int ConvertedType() => TileTypeAsset.CRYSTALBOMB;

    protected override void OnConvertedTileGone() =>
        Debug.LogError("Alguien ha destruido un tile cuya destruccion tenia que ocurrir por la CB");
}

/// <summary>Colour bomb with a line tile: every tile of the colour becomes a row or a column tile, even chance each.</summary>
public class QuorDestroyEffect_ColorBombDirectional : QuorDestroyEffect_ColorBombConverting
{
    protected override int ConvertedType() => SharedRandom.Range(0, 2) == 0 ? TileTypeAsset.DIRECTIONAL_HOR : TileTypeAsset.DIRECTIONAL_VER;
}

/// <summary>Colour bomb with colour bomb: every tile that can have a colour is destroyed 0.6 s after the trigger reaches it.</summary>
public class QuorDestroyEffect_ColorBombColorBomb : AbstractQuorDestroyEffect_ColorBomb
{
    public int tilesToDestroyCount;

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        base.InitAndLaunchEffect(owner, parameters);
        destroyColor = 0;
    }

    public override bool IsValidTarget(AbstractTile? tile, int color) => IsFreeTarget(tile) && tile!.canHaveColor;

    public override void OnTileEnteredColorBombTrigger(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile)) tile.isDestructible = true;
        if (!IsValidTarget(tile, destroyColor)) return;
        alreadyHitByEffectTile.Add(tile);
        vibrateSequences.Add(VibrateTargetTile(tile));
        SpawnAffectedTileGraphic(tile);
        tilesToDestroyCount++;
        tile.cantBeTarget = true;
        StartRoutine(DelayedTileDestruction(tile));
    }

    private IEnumerator DelayedTileDestruction(AbstractTile tile)
    {
        yield return Wait.Seconds(effectOnTileDelay);
        if (tile.IsAlive() && tile.BoardPiece != null)
        {
            TryToColateralHitBlockers(tile.BoardPiece as Match3BoardPiece);
            tile.destroyedBy = TAG_COLOR_BOMB;
            tile.Destroy(true, true, true, true);
            alreadyHitByEffectTile.Remove(tile);
        }
        tilesToDestroyCount--;
    }

    public override void LaunchWaitForEffectFinish() => StartRoutine(WaitForAllTilesDestroyedToDestroyEffect(() => tilesToDestroyCount));

    public override void OnColorBombDestroyEffectFinished(DestroyEffect sender)
    {
        base.OnColorBombDestroyEffectFinished(sender);
        FinishOwnerAndPartner();
    }
}
