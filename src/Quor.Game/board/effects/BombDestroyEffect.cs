using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace QuorCasual.Game.Effects;

/// <summary>
/// The generic family's single blast: a square trigger centred on the owner grows from 1.15 to 2 cell spacings
/// across over <see cref="explosionSpreadTime"/>, every tile it touches is broken and collected, and after
/// <see cref="delayAfterExplosionSpread"/> the owner's destruction completes and every collected tile is destroyed
/// at once. The blast claims tiles only by breaking them: a tile another blast broke first is not collected again.
/// Time bombs in the blast are broken (frozen) but go off by their own timer.
/// </summary>
public class BombDestroyEffect : DestroyEffect
{
    public override string StrikeTag => QuorDestroyEffect.TAG_BOMB;

    public Transform? triggerTransform;
    public float explosionSpreadTime = 0.2f;
    public float delayAfterExplosionSpread = 0.2f;
    public TilesTriggerListener? TriggerListener { get; set; }
    public List<AbstractTile> tilesToDestroy = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        TriggerListener = triggerTransform?.Owner.Get<TilesTriggerListener>();
        tilesToDestroy = new List<AbstractTile>();
        if (TriggerListener != null) TriggerListener.OnTileEntered = OnTileEnteredBombTrigger;
        OnEffectFinished = OnBombDestroyEffectFinished;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (TriggerListener != null)
        {
            TriggerListener.OnTileEntered = null;
            TriggerListener.OnBoardPieceEntered = null;
        }
        OnEffectFinished = null;
        StopAllRoutines();
    }

    /// <summary>The blast's final size in cell spacings (2: the owner's cell and the ring around it).</summary>
    protected virtual float FinalSpan => 2f;

    /// <summary>How many rings of cells around its owner's cell the blast reaches.</summary>
    public int BlastRadius => Math.Max(1, (int)MathF.Round(FinalSpan / 2f));

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        // A blast is centred on its owner.
        if (!TakeOwner(owner, "nothing is blasted")) return;
        PlaceUnderFxPool();
        Launch();
    }

    public void Launch()
    {
        // Broken first, so that the growing square does not collect its own owner.
        ownerTile?.BreakGem(false);
        RequestSFX(0);
        StartMainRoutine();
    }

    protected virtual void StartMainRoutine() => StartRoutine(Blast(true));

    /// <summary>The growth, one step per frame, then the pause; ends by invoking <see cref="DestroyEffect.OnEffectFinished"/> when asked.</summary>
    protected IEnumerator Blast(bool raiseFinished)
    {
        var t = 0f;
        var rate = explosionSpreadTime > 0f ? 1f / explosionSpreadTime : float.PositiveInfinity;
        var h = Match3BoardRenderer.horizTileDistance;
        var v = Match3BoardRenderer.vertTileDistance;
        var start = new Vector3(1.15f * h, 1.15f * v, 1f);
        var end = new Vector3(FinalSpan * h, FinalSpan * v, 1f);
        if (triggerTransform != null) triggerTransform.LocalScale = start;
        while (true)
        {
            if (triggerTransform != null) triggerTransform.LocalScale = Vector3.Lerp(start, end, t);
            if (t >= 1f)
            {
                yield return Wait.Seconds(delayAfterExplosionSpread);
                if (raiseFinished) RaiseEffectFinished();
                yield break;
            }
            // An infinite rate (no spread time) reaches full size on the next step, whatever the frame time.
            t = float.IsPositiveInfinity(rate) ? 1f : Math.Min(1f, t + GameTime.Delta * rate);
            yield return null;
        }
    }

    /// <summary>Breaks every reported tile, then collects it when it passes <see cref="ShouldCollect"/>.</summary>
    public void OnTileEnteredBombTrigger(AbstractTile tile)
    {
        var broke = tile.BreakGem(false);
        if (!ShouldCollect(tile, broke)) return;
        tilesToDestroy.Add(tile);
        // A colour bomb caught in the blast later targets the bomb's colour.
        if (tile.isTrigger && tile is TriggerTile trigger) trigger.destroyColor = destroyColor;
    }

    /// <summary>The blast's collection filter, in order, for a tile whose break answered <paramref name="broke"/>.</summary>
    public bool ShouldCollect(AbstractTile tile, bool broke)
    {
        if (!tile.isDestructible) return false;
        if (!broke || tile is TimeBombTile) return false;
        if (tilesToDestroy.Contains(tile) || tile.outOfCamera) return false;
        return !IsOnOtherBoard(tile);
    }

    /// <summary>Destroys, in order, every collected tile that still exists, is not being destroyed and is destructible; empties the list.</summary>
    protected void DestroyCollectedTiles()
    {
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var tile = tilesToDestroy[i];
            if (tile.IsAlive() && !tile.isDestroying && tile.isDestructible) StrikeTile(tile, StrikeTag);
        }
        tilesToDestroy.Clear();
    }

    public void OnBombDestroyEffectFinished(DestroyEffect sender)
    {
        var owner = ownerTile;
        if (owner is TriggerTile trigger && trigger.IsAlive()) trigger.FinishDestruction();
        RequestSFX(1);
        DestroyCollectedTiles();
        if (owner is not TriggerTile && owner.IsAlive() && !owner!.isDestroying && owner.isDestructible) owner.Destroy(true, true, true, true);
        SceneObject.Destroy();
    }
}

/// <summary>
/// The generic family's blast of two bombs swapped together (one per bomb): as <see cref="BombDestroyEffect"/>,
/// grown to 2 × <see cref="numNeighborLayersToExplode"/> cell spacings (the 5 by 5 cells around the owner). It
/// never finishes or destroys its owner: the combination destroys both bombs itself.
/// </summary>
public class BombBombDestroyEffect : BombDestroyEffect
{
    public float numNeighborLayersToExplode;

    protected override void OnCreate()
    {
        base.OnCreate();
        numNeighborLayersToExplode = 2f;
        OnEffectFinished = _ => SceneObject.Destroy();
    }

    protected override float FinalSpan => 2f * numNeighborLayersToExplode;

    protected override void StartMainRoutine() => StartRoutine(MainRoutine());

    private IEnumerator MainRoutine()
    {
        yield return StartRoutine(Blast(false));
        RequestSFX(1);
        DestroyCollectedTiles();
        RaiseEffectFinished();
    }
}
