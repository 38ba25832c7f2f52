using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of the game's colour-bomb effects. Lifecycle: made from its template (creation hook: lists made, listener and
/// end handler bound), launched once through <see cref="InitAndLaunchEffect"/>, then a chain: a charge-up on the owner
/// (spawners stopped, targets frozen, owner shaking) for <see cref="firstStageDuration"/>; then the owner and its swap
/// partner are finished and a trigger grows over the board, reporting each tile it reaches to the subclass; when the
/// subclass has nothing pending, the end step gives back what the effect took and destroys the effect's object.
/// The spawner stop is a counting lock: each effect takes it once and releases it once (when its trigger has grown,
/// or when it is destroyed earlier), so one effect ending never frees the spawners while another still holds them.
/// Targets frozen at launch get their gravity back when the effect ends, so no tile is left hanging.
/// </summary>
public abstract class AbstractQuorDestroyEffect_ColorBomb : QuorDestroyEffect
{
    public const string TAG_COLOR_BOMB = "ColorBomb";

    public ObjectTemplate? absorbingEnergyParticlesPrefab;
    public ObjectTemplate? explosionParticlesPrefab;
    public ObjectTemplate? graphicEffectPrefab;
    public ObjectTemplate? affectedTileGraphicPrefab;
    public TilesTriggerListener? triggerListener;
    public float effectOnTileDelay = 0.6f;
    public float colliderScaleSize = 20f;
    public float colliderScaleDuration = 0.4f;
    public float vibrateTime = 0.02f;
    public float shakeAmount = 0.05f;
    public bool vibratesCB = true;
    public bool blocksTilesGravity;
    public float firstStageDuration = 1f;
    public float colliderScaleDelay;
    public bool sendGraphicEffectToFXPool;
    public bool launchGraphicEffectEarly;
    public float graphicLaunchDelay;

    public List<TweenHandle> vibrateSequences = new();
    public List<AbstractTile> toResetGravityTiles = new();
    public float absorbDuration;
    public TweenHandle vibrateSequence;
    public Vector3 originOwnerTilePos;
    public List<Match3BoardPiece> piecesAllowLocked = new();
    /// <summary>Tiles whose gravity the pre-selection switched off; given back at the end.</summary>
    public List<AbstractTile> preSelectedTiles = new();

    /// <summary>Raised when a colour-bomb combination turns a tile into a special tile.</summary>
    public static event Action<TriggerTile>? OnTriggerCreatedByDestroyEffect;

    /// <summary>The effects holding the spawners stopped; while any holds, no spawner produces a tile.</summary>
    public static readonly List<object> spawnStopHolders = new();

    private bool holdsSpawnStop;
    private bool ended;

    static AbstractQuorDestroyEffect_ColorBomb() => StaticStateRegistry.Register(() =>
    {
        spawnStopHolders.Clear();
        TileSpawnerBehavior.forceStopSpawn = false;
    });

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG_COLOR_BOMB;
        vibrateSequences = new List<TweenHandle>();
        toResetGravityTiles = new List<AbstractTile>();
        piecesAllowLocked = new List<Match3BoardPiece>();
        preSelectedTiles = new List<AbstractTile>();
        triggerListener ??= GetInChildren<TilesTriggerListener>(true);
        if (triggerListener != null) triggerListener.OnTileEntered = OnTileEnteredColorBombTrigger;
        OnEffectFinished = OnColorBombDestroyEffectFinished;
    }

    /// <summary>Also when the effect is destroyed early (scene closed during the charge-up): nothing it took stays taken.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        triggerListener?.ClearCallbacks();
        OnEffectFinished = null;
        StopAllRoutines();
        GiveBack();
    }

    // ---- Spawner stop ----

    private void TakeSpawnStop()
    {
        if (holdsSpawnStop) return;
        holdsSpawnStop = true;
        spawnStopHolders.Add(this);
        TileSpawnerBehavior.forceStopSpawn = true;
    }

    private void ReleaseSpawnStop()
    {
        if (!holdsSpawnStop) return;
        holdsSpawnStop = false;
        spawnStopHolders.Remove(this);
        TileSpawnerBehavior.forceStopSpawn = spawnStopHolders.Count > 0;
    }

    // ---- Launch ----

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner != null)
        {
            ownerTile = owner;
            owner.isDestructible = false;
            originOwnerTilePos = owner.Transform.Position;
            if (parameters is { Length: > 0 } && parameters[0] is true) destroyColor = owner.tileColor;
            else if (owner is TriggerTile trigger) destroyColor = trigger.destroyColor;
            else Debug.LogWarning("[AbstractQuorDestroyEffect_ColorBomb] - InitAndLaunchEffect: The owner is not a TriggerTile");
            Transform.Position = owner.Transform.Position;
        }
        else Debug.LogWarning("[AbstractQuorDestroyEffect_ColorBomb] - InitAndLaunchEffect: The owner is NULL!");

        if (BoardEngineLinks.Manager != null) PlaceUnderFxPool();
        else Debug.LogWarning("[AbstractQuorDestroyEffect_ColorBomb] - InitAndLaunchEffect: Match3Manager.Instance is NULL");

        if (absorbingEnergyParticlesPrefab != null)
        {
            var probe = World.Current.Instantiate(absorbingEnergyParticlesPrefab, Transform);
            var ps = probe.Get<ParticleSystem>();
            if (ps != null) absorbDuration = ps.Duration;
            else Debug.LogWarning("[AbstractQuorDestroyEffect_ColorBomb] - InitAndLaunchEffect: Unable to get the ParticleSystem");
            World.Current.DestroyImmediate(probe);
        }
        Launch();
    }

    public void Launch() => StartRoutine(LogicChain());

    private IEnumerator LogicChain()
    {
        RequestSFX(0);
        TakeSpawnStop();
        PreSelectTargets();
        if (launchGraphicEffectEarly) SpawnGraphicEffect();
        if (vibratesCB && ownerTile.IsAlive()) vibrateSequence = VibrateTargetTile(ownerTile!);
        StartRoutine(SpawnAndLaunchAnimation());
        yield return Wait.Seconds(firstStageDuration);

        if (blocksTilesGravity) LockFalling();
        var owner = ownerTile;
        if (owner is TriggerTile ownerTrigger && owner.IsAlive())
        {
            owner.isDestructible = true;
            ownerTrigger.FinishDestruction();
        }
        FinishPartner(owner);
        vibrateSequence.Rewind(true);
        vibrateSequence.Kill();
        vibrateSequence = default;
        var collider = triggerListener?.triggerCollider ?? triggerListener?.Get<Collider>();
        if (collider != null) collider.Enabled = true;
        if (!launchGraphicEffectEarly) SpawnGraphicEffect();
        LaunchWaitForEffectFinish();
        if (triggerListener != null)
        {
            triggerListener.Transform.ScaleTo(new Vector3(colliderScaleSize), colliderScaleDuration)
                .WithDelay(colliderScaleDelay).SetTarget(SceneObject)
                .OnComplete(() =>
                {
                    if (triggerListener.IsAlive()) triggerListener!.OnTileEntered = null;
                    ReleaseSpawnStop();
                });
        }
        else ReleaseSpawnStop();
        yield return null;
    }

    /// <summary>The owner's swap partner: a special tile is finished, any other tile destroyed with effect.</summary>
    private static void FinishPartner(AbstractTile? owner)
    {
        var other = owner?.theOtherTileSwitched;
        if (!other.IsAlive()) return;
        if (other!.isTrigger && other is TriggerTile otherTrigger)
        {
            otherTrigger.FinishDestruction();
            return;
        }
        other.destroyedBy = TAG_COLOR_BOMB;
        if (other.isDestructible && !other.isDestroying) other.TileDestroy(true, true, true, true);
    }

    /// <summary>Freezes every valid target with its gravity on, row by row, and lets it count for neighbouring cage panels.</summary>
    private void PreSelectTargets()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var t = grid[r, c]?.Tile;
                if (t == null || !IsValidTarget(t, destroyColor) || t.gravity == null || !t.gravity.AffectsGravity) continue;
                t.gravity.AffectsGravity = false;
                preSelectedTiles.Add(t);
                CageTraps.CountOutOfMatch(t);
            }
    }

    private void LockFalling()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c] is not Match3BoardPiece { IsEmpty: false, AllowTileFalling: true } cell) continue;
                piecesAllowLocked.Add(cell);
                cell.AllowTileFalling = false;
            }
    }

    private IEnumerator SpawnAndLaunchAnimation()
    {
        if (absorbingEnergyParticlesPrefab != null)
        {
            var at = ownerTile.IsAlive() ? ownerTile!.Transform.Position : originOwnerTilePos;
            var absorb = World.Current.Instantiate(absorbingEnergyParticlesPrefab, Transform, at);
            yield return null;
            if (absorb.IsAlive())
            {
                var model = ownerTile.IsAlive() ? ownerTile!.tileModelTransform : null;
                if (model != null) absorb.Transform.SetParent(model, true);
                absorb.Destroy(absorbDuration);
            }
        }
        if (explosionParticlesPrefab == null) yield break;
        if (absorbDuration > 0f) yield return Wait.Seconds(absorbDuration);
        else yield return null;
        var where = ownerTile.IsAlive() ? ownerTile!.Transform.Position : originOwnerTilePos;
        var release = World.Current.Instantiate(explosionParticlesPrefab, FxPool, where);
        release.Destroy(5f);
    }

    public void SpawnGraphicEffect() => StartRoutine(DelayedSpawnGraphicEffect());

    private IEnumerator DelayedSpawnGraphicEffect()
    {
        if (graphicLaunchDelay > 0f) yield return Wait.Seconds(graphicLaunchDelay);
        if (graphicEffectPrefab == null) yield break;
        var graphic = World.Current.Instantiate(graphicEffectPrefab, Transform, Transform.Position);
        if (sendGraphicEffectToFXPool && FxPool != null) graphic.Transform.SetParent(FxPool, true);
        graphic.Destroy(5f);
    }

    public void SpawnAffectedTileGraphic(AbstractTile tile)
    {
        if (affectedTileGraphicPrefab == null || tile.tileModelTransform == null) return;
        var g = World.Current.Instantiate(affectedTileGraphicPrefab, tile.tileModelTransform, tile.tileModelTransform.Position);
        g.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>An endless shake of the tile's model through four random points drawn once; the caller stops it.</summary>
    public Sequence VibrateTargetTile(AbstractTile tile) => VibrateTargetTile(tile, vibrateTime, shakeAmount);

    /// <summary>Hits the blockers beside a cell whose tile the effect destroys (never through a cell holding a blocker).</summary>
    public void TryToColateralHitBlockers(Match3BoardPiece? cell)
    {
        if (cell == null || cell.Tile is BlockerTile) return;
        for (var slot = 0; slot < 8; slot += 2)
        {
            if (cell.neighbors[slot]?.Tile is not BlockerTile blocker || !blocker.hasColateralHits) continue;
            blocker.destroyedBy = TAG_COLOR_BOMB;
            if (blocker.isDestructible && !blocker.isDestroying) blocker.Destroy(true, true, true, true);
        }
    }

    public static void RaiseOnTriggerCreatedByDestroyEffect(TriggerTile newTile) => OnTriggerCreatedByDestroyEffect?.Invoke(newTile);

    // ---- Subclass slots ----

    public abstract void OnTileEnteredColorBombTrigger(AbstractTile tile);

    public abstract bool IsValidTarget(AbstractTile? tile, int color);

    public abstract void LaunchWaitForEffectFinish();

    /// <summary>The end step: shakes stopped, falling and gravity given back, the effect's object destroyed at the end of the frame.</summary>
    public virtual void OnColorBombDestroyEffectFinished(DestroyEffect sender)
    {
        GiveBack();
        SceneObject.Destroy();
    }

    /// <summary>Shared by the end step and the destruction hook; runs its work once.</summary>
    private void GiveBack()
    {
        ReleaseSpawnStop();
        if (ended) return;
        ended = true;
        foreach (var seq in vibrateSequences)
        {
            seq.Rewind(true);
            seq.Kill();
        }
        vibrateSequences.Clear();
        vibrateSequence.Rewind(true);
        vibrateSequence.Kill();
        vibrateSequence = default;
        foreach (var cell in piecesAllowLocked)
            if (cell.IsAlive()) cell.AllowTileFalling = true;
        piecesAllowLocked.Clear();
        foreach (var t in toResetGravityTiles)
            if (t.IsAlive() && t.gravity != null) t.gravity.AffectsGravity = true;
        toResetGravityTiles.Clear();
        foreach (var t in preSelectedTiles)
            if (t.IsAlive() && !t.isDestroying && t.gravity != null) t.gravity.AffectsGravity = true;
        preSelectedTiles.Clear();
    }

    /// <summary>The common test of the subclasses: exists, destructible, not being destroyed, not broken, not claimed.</summary>
    protected static bool IsFreeTarget(AbstractTile? tile) =>
        tile != null && tile.IsAlive() && tile.isDestructible && !tile.isDestroying && !tile.isBroken && !tile.cantBeTarget;

    /// <summary>The end of the five subclasses: the owner and its partner finished, the trigger hidden, end sound.</summary>
    protected void FinishOwnerAndPartner()
    {
        var owner = ownerTile;
        if (owner is TriggerTile trigger && owner.IsAlive())
        {
            owner.isDestructible = true;
            trigger.FinishDestruction();
        }
        var other = owner?.theOtherTileSwitched;
        if (other.IsAlive())
        {
            if (other is TriggerTile otherTrigger) otherTrigger.FinishDestruction();
            else
            {
                other!.destroyedBy = TAG_COLOR_BOMB;
                other.Destroy(true, true, true, true);
            }
        }
        if (triggerListener.IsAlive()) triggerListener!.SceneObject.SetActive(false);
        RequestSFX(1);
    }

    /// <summary>Waits for the growth, then once a frame until <paramref name="pending"/> is below 1; then ends the effect.</summary>
    protected IEnumerator WaitForAllTilesDestroyedToDestroyEffect(Func<int> pending)
    {
        yield return Wait.Seconds(colliderScaleDuration + colliderScaleDelay);
        while (pending() >= 1) yield return null;
        RaiseEffectFinished();
    }
}
