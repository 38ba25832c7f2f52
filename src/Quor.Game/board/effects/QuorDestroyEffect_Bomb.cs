using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// The bomb's blast: a trigger box grows from the bomb's cell to reach the cells n rings away, claims every tile it
/// touches (shaking them), and destroys all of them together when the blast ends (0.4 s after launch by default).
/// Time bombs, drop tiles, tiles out of camera or on another board, the owner, tiles claimed by another effect and
/// the combined partner are never claimed. Claimed special tiles fire their own effects, so blasts chain.
/// </summary>
public class QuorDestroyEffect_Bomb : QuorDestroyEffect
{
    public float explosionSpreadTime = 0.2f;
    public float delayAfterExplosionSpread = 0.2f;
    public int numNeighborLayersToExplode = 1;
    public TilesTriggerListener? triggerListener;
    public ObjectTemplate? graphicEffectPrefab;
    public ObjectTemplate? affectedTileEffectPrefab;
    public float vibrateIterationDuration = 0.02f;
    public float shakeAmount = 0.05f;

    [KeptOnReuse] public List<AbstractTile> tilesToDestroy = new();
    [KeptOnReuse] public List<TweenHandle> vibrationSequences = new();
    [KeptOnReuse] public List<AbstractTile> toResetGravityTiles = new();

    // The handlers given to the listener and the lists above, made once for this effect and kept when it comes back, so
    // that a blast made again makes none (made anew when the effect is a copy of another one, whose handlers and lists
    // they would be).
    [KeptOnReuse] private Action<AbstractTile>? tileEntered, tileExit;
    [KeptOnReuse] private Action<DestroyEffectDetector>? detectorEnter, detectorStay, detectorExit;
    [KeptOnReuse] private Action<DestroyEffect>? finished;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG_BOMB;
        // Room for the cells the template's blast reaches, so that claiming them in the frames after the launch adds none.
        var reached = Reached;
        if (ReferenceEquals(finished?.Target, this))
        {
            // A blast that comes back empties its own lists.
            tilesToDestroy.Clear();
            vibrationSequences.Clear();
            toResetGravityTiles.Clear();
            tilesToDestroy.EnsureCapacity(reached);
            vibrationSequences.EnsureCapacity(reached);
            toResetGravityTiles.EnsureCapacity(reached);
        }
        else
        {
            tilesToDestroy = new List<AbstractTile>(reached);
            vibrationSequences = new List<TweenHandle>(reached);
            toResetGravityTiles = new List<AbstractTile>(reached);
            tileEntered = OnTileEnteredBombTrigger;
            tileExit = OnTileExitBombTrigger;
            detectorEnter = d => d.RaiseDestroyEffectEnter(this);
            detectorStay = d => d.RaiseDestroyEffectStay(this);
            detectorExit = d => d.RaiseDestroyEffectExit(this);
            finished = OnBombDestroyEffectFinished;
        }
        triggerListener ??= GetInChildren<TilesTriggerListener>(true);
        if (triggerListener != null)
        {
            triggerListener.OnTileEntered = tileEntered;
            triggerListener.OnTileExit = tileExit;
            triggerListener.OnDetectorEnter += detectorEnter;
            triggerListener.OnDetectorStay += detectorStay;
            triggerListener.OnDetectorExit += detectorExit;
        }
        OnEffectFinished = finished;
        ReserveRoutines();
    }

    /// <summary>The cells of the blast's square: the owner's and those up to <see cref="numNeighborLayersToExplode"/> rings around it.</summary>
    private int Reached => (2 * numNeighborLayersToExplode + 1) * (2 * numNeighborLayersToExplode + 1);

    /// <summary>
    /// Each tile the blast claims shakes after a wait in a routine of its own, beside the blast's growth: room for all of
    /// them, kept with the effect when it comes back, so that a blast claiming its whole square grows nothing in play.
    /// </summary>
    private void ReserveRoutines() => World.Current.Routines.ReserveHost(this, Reached + BlastRoutines);

    // The routine of the blast itself beside its tiles' waits (the growth of its box).
    private const int BlastRoutines = 1;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        triggerListener?.ClearCallbacks();
        OnEffectFinished = null;
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner == null)
        {
            // A blast needs its owner's cell; without one there is nothing to do and the lock must not stay held.
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        destroyColor = owner.tileColor;
        var cell = owner.BoardPiece;
        Transform.Position = cell != null ? cell.Transform.Position : owner.Transform.Position;
        PlaceUnderFxPool();
        Launch();
    }

    public void Launch()
    {
        LoadPreAffectedTiles();
        // The graphic goes with the blast: it leaves for its pool when the blast is destroyed.
        if (graphicEffectPrefab != null) EffectPools.Spawn(graphicEffectPrefab, Transform, Transform.Position, null, float.PositiveInfinity, null);
        ownerTile?.BreakGem(false);
        RequestSFX(0);
        // The trigger box grows to its reach over the spread time; the blast ends once the delay after it is over.
        RunRoutine(WaitThen.Call(this, blastOver).First(spread).AfterSeconds(explosionSpreadTime + delayAfterExplosionSpread));
    }

    // Made with the blast rather than at the first bomb fired, which is in play.
    private readonly Action<QuorDestroyEffect_Bomb> spread = static bomb => bomb.Spread();
    private readonly Action<QuorDestroyEffect_Bomb> blastOver = static bomb =>
    {
        bomb.triggerListener?.DisableCollider();
        bomb.RaiseEffectFinished();
    };

    private void Spread()
    {
        var n = numNeighborLayersToExplode;
        var target = new Vector3(2f * n * Match3BoardRenderer.horizTileDistance, 2f * n * Match3BoardRenderer.vertTileDistance, 1f);
        if (triggerListener != null) triggerListener.Transform.ScaleTo(target, explosionSpreadTime).SetTarget(SceneObject);
    }

    /// <summary>Freezes the eight direct neighbours of the owner's cell that stand still with gravity on.</summary>
    private void LoadPreAffectedTiles()
    {
        if (ownerTile?.BoardPiece is not Match3BoardPiece cell) return;
        for (var i = 0; i < cell.neighbors.Length; i++)
        {
            var t = cell.neighbors[i]?.Tile;
            if (t == null || t.IsMoving || t.gravity == null || !t.gravity.AffectsGravity) continue;
            t.gravity.AffectsGravity = false;
            toResetGravityTiles.Add(t);
        }
    }

    /// <summary>
    /// Makes ahead, as a board of <paramref name="cells"/> cells loads, the steps of as many bombs waiting to launch and
    /// time bombs counting down, of as many blasts running at once and of as many claimed tiles shaking, so that the
    /// blasts of play take none new.
    /// </summary>
    public static void ReserveSteps(int cells)
    {
        // The claims' call is made here, with the steps, rather than at the first claim of play.
        GC.KeepAlive(VibrateClaimed);
        BombTile.ReserveSteps(cells);
        WaitThen<QuorDestroyEffect_Bomb, object?>.Reserve(cells);
        WaitThen<QuorDestroyEffect_Bomb, AbstractTile>.Reserve(cells);
    }

    /// <summary>Shakes a claimed tile once its wait is over; made with the steps as a board loads, so the first claim makes nothing.</summary>
    private static readonly Action<QuorDestroyEffect_Bomb, AbstractTile> VibrateClaimed = static (bomb, t) =>
    {
        var seq = bomb.VibrateTargetTile(t);
        if (seq != null) bomb.vibrationSequences.Add(seq);
    };

    public void OnTileEnteredBombTrigger(AbstractTile tile)
    {
        if (!IsClaimable(tile)) return;
        alreadyHitByEffectTile.Add(tile);
        tilesToDestroy.Add(tile);
        if (affectedTileEffectPrefab != null && tile.tileModelTransform != null)
            World.Current.Instantiate(affectedTileEffectPrefab, tile.tileModelTransform, tile.tileModelTransform.Position);
        RunRoutine(WaitThen.Call(this, tile, VibrateClaimed).AfterSeconds(SharedRandom.Range(0f, 2f * vibrateIterationDuration)));
        if (tile is TriggerTile trigger) trigger.destroyColor = destroyColor;
        if (tile.gravity != null && tile.gravity.AffectsGravity)
        {
            tile.cantBeTarget = true;
            tile.gravity.AffectsGravity = false;
            if (!toResetGravityTiles.Contains(tile)) toResetGravityTiles.Add(tile);
        }
    }

    /// <summary>The blast's exclusions, in order; true when the tile may be claimed.</summary>
    public bool IsClaimable(AbstractTile tile)
    {
        if (!tile.isDestructible || tile.isDestroying) return false;
        if (tile is TimeBombTile) return false;
        if (tilesToDestroy.Contains(tile)) return false;
        if (tile.outOfCamera) return false;
        if (IsOnOtherBoard(tile)) return false;
        if (ReferenceEquals(tile, ownerTile)) return false;
        if (alreadyHitByEffectTile.Contains(tile)) return false;
        if (ownerTile is TriggerTile { isTriggerCombined: true } && ReferenceEquals(tile, ownerTile.theOtherTileSwitched)) return false;
        return !IsDropper(tile);
    }

    public void OnTileExitBombTrigger(AbstractTile tile)
    {
        if (!toResetGravityTiles.Remove(tile)) return;
        if (tile.IsAlive() && tile.gravity != null) tile.gravity.AffectsGravity = true;
    }

    private Sequence? VibrateTargetTile(AbstractTile tile) =>
        tile.IsAlive() && tile.tileModelTransform != null ? VibrateTargetTile(tile, vibrateIterationDuration, shakeAmount) : null;

    public void OnBombDestroyEffectFinished(DestroyEffect sender)
    {
        var owner = ownerTile;
        if (owner.IsAlive())
        {
            if (owner is TriggerTile trigger && !trigger.isTriggerCombined) trigger.FinishDestruction();
            else owner!.Destroy(true, true, true, true);
        }
        for (var i = 0; i < toResetGravityTiles.Count; i++)
        {
            var t = toResetGravityTiles[i];
            if (t.IsAlive() && t.gravity != null) t.gravity.AffectsGravity = true;
        }
        toResetGravityTiles.Clear();
        RequestSFX(1);
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var t = tilesToDestroy[i];
            if (t.IsAlive() && !t.isDestroying && t.isDestructible)
            {
                t.destroyedBy = destroyEffectType;
                t.Destroy(true, true, true, true);
            }
            alreadyHitByEffectTile.Remove(t);
        }
        tilesToDestroy.Clear();
        for (var i = 0; i < vibrationSequences.Count; i++)
        {
            var seq = vibrationSequences[i];
            if (!seq.IsActive) continue;
            seq.Rewind();
            seq.Kill();
        }
        vibrationSequences.Clear();
        SceneObject.Destroy();
    }
}
