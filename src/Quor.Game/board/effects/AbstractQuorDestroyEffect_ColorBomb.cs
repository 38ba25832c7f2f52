using System.Collections;
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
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
/// Its particles and the marks on the tiles it takes are shown from the scene's effect pools, and its steps are
/// reused: both are made ahead with the effects a board makes ahead, so that a fired colour bomb makes nothing.
/// </summary>
public abstract class AbstractQuorDestroyEffect_ColorBomb : QuorDestroyEffect, IEffectHolder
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

    [KeptOnReuse] public List<TweenHandle> vibrateSequences = new();
    [KeptOnReuse] public List<AbstractTile> toResetGravityTiles = new();
    public float absorbDuration;
    public TweenHandle vibrateSequence;
    public Vector3 originOwnerTilePos;
    [KeptOnReuse] public List<Match3BoardPiece> piecesAllowLocked = new();
    /// <summary>Tiles whose gravity the pre-selection switched off; given back at the end.</summary>
    [KeptOnReuse] public List<AbstractTile> preSelectedTiles = new();

    // The handlers given to the trigger, the effect's end and the trigger's growth, made once for this effect and kept
    // when it comes back, with the lists above (made anew for a copy of another effect, whose handlers they would be).
    [KeptOnReuse] private Action<AbstractTile>? tileEntered;
    [KeptOnReuse] private Action<DestroyEffect>? finished;
    [KeptOnReuse] private Action? grown;

    /// <summary>The charge shown on the owner until it goes back to its pool.</summary>
    private SceneObject? charge;

    /// <summary>The moves of a taken tile's shake (see <see cref="QuorDestroyEffect.VibrateTargetTile(AbstractTile, float, float)"/>).</summary>
    public const int VIBRATE_MOVES = 4;

    /// <summary>Copies of each particle template and steps made ahead for the colour bombs of a board.</summary>
    public const int PARTICLES_AHEAD = 6;

    // Per charge template, what a copy of it tells: its length (none without a particle system) and how far making it
    // moves the particle systems' seed sequence. Read from a copy made ahead, so that a launch makes none to ask.
    private static readonly Dictionary<ObjectTemplate, (float? Duration, uint Seeds)> charges = new();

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
        charges.Clear();
        boardCells = 0;
    });

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG_COLOR_BOMB;
        if (ReferenceEquals(finished?.Target, this))
        {
            // An effect that comes back empties its own lists.
            vibrateSequences.Clear();
            toResetGravityTiles.Clear();
            piecesAllowLocked.Clear();
            preSelectedTiles.Clear();
        }
        else
        {
            vibrateSequences = new List<TweenHandle>();
            toResetGravityTiles = new List<AbstractTile>();
            piecesAllowLocked = new List<Match3BoardPiece>();
            preSelectedTiles = new List<AbstractTile>();
            tileEntered = OnTileEnteredColorBombTrigger;
            finished = OnColorBombDestroyEffectFinished;
            grown = OnTriggerGrown;
        }
        charge = null;
        triggerListener ??= GetInChildren<TilesTriggerListener>(true);
        if (triggerListener != null) triggerListener.OnTileEntered = tileEntered;
        OnEffectFinished = finished;
        // Each tile the trigger takes may wait for its destruction in a routine of its own: room for a whole board of
        // them, kept with the effect when it comes back, so that a colour bomb grows nothing in play.
        World.Current.Routines.ReserveHost(this, boardCells + ChainRoutines);
        if (MakingAhead) MakeAheadForBoard();
    }

    // The routines of the effect itself beside its tiles' waits (chain, charge, graphic, end).
    private const int ChainRoutines = 4;

    /// <summary>
    /// Made ahead with the board's effects: the particles and tile marks in the scene's effect pools, the steps of as
    /// many effects and of a board's targets waiting, and what the charge's copy tells; the lists' room for a board.
    /// </summary>
    private void MakeAheadForBoard()
    {
        var cells = boardCells;
        vibrateSequences.EnsureCapacity(cells);
        toResetGravityTiles.EnsureCapacity(cells);
        piecesAllowLocked.EnsureCapacity(cells);
        preSelectedTiles.EnsureCapacity(cells);
        spawnStopHolders.EnsureCapacity(PARTICLES_AHEAD);
        if (EffectPools.Instance is { } pools)
        {
            if (absorbingEnergyParticlesPrefab != null) pools.Reserve(absorbingEnergyParticlesPrefab, PARTICLES_AHEAD);
            if (explosionParticlesPrefab != null) pools.Reserve(explosionParticlesPrefab, PARTICLES_AHEAD);
            if (graphicEffectPrefab != null) pools.Reserve(graphicEffectPrefab, PARTICLES_AHEAD);
            if (affectedTileGraphicPrefab != null) pools.Reserve(affectedTileGraphicPrefab, cells);
        }
        if (absorbingEnergyParticlesPrefab != null) ChargeOf(absorbingEnergyParticlesPrefab);
        // Every tile the trigger takes shakes through its moves in an endless sequence, beside the board's other tweens.
        var tweens = TweenSystem.Of(World.Current);
        tweens.ReserveSequences(cells, VIBRATE_MOVES);
        tweens.Reserve((Board.TweensPerCell + VIBRATE_MOVES) * cells);
        ChargeAndRelease.Reserve(PARTICLES_AHEAD);
        // The chain, the graphic's delay and the end's wait of as many effects.
        WaitThen<AbstractQuorDestroyEffect_ColorBomb, object?>.Reserve(3 * PARTICLES_AHEAD);
        ReserveTargetSteps(cells);
    }

    // The cells of the board whose effects are made ahead next (see ReserveFor).
    private static int boardCells;

    /// <summary>
    /// Called as a board of <paramref name="cells"/> cells loads, before its effects are made ahead: they then make
    /// room for a colour bomb over every cell, and the cage panels' lists of tiles counted out of a match, which the
    /// pre-selection fills, get room for a board's tiles.
    /// </summary>
    public static void ReserveFor(int cells)
    {
        boardCells = cells;
        CagePanel.tilesToCountOutOfMatch.EnsureCapacity(cells);
        IrregularCagePanel.tilesToCountOutOfMatch.EnsureCapacity(cells);
    }

    /// <summary>Room for the steps of <paramref name="cells"/> targets waiting for their destruction at once.</summary>
    protected virtual void ReserveTargetSteps(int cells) { }

    /// <summary>What a copy of the charge template tells, read once from a copy made and destroyed at once.</summary>
    private (float? Duration, uint Seeds) ChargeOf(ObjectTemplate template)
    {
        if (charges.TryGetValue(template, out var known)) return known;
        var seeds = ParticleSystem.SeedSequence;
        var probe = World.Current.Instantiate(template, Transform);
        var made = ParticleSystem.SeedSequence - seeds;
        var duration = probe.Get<ParticleSystem>() is { } ps ? ps.Duration : (float?)null;
        World.Current.DestroyImmediate(probe);
        return charges[template] = (duration, made);
    }

    void IEffectHolder.EffectGone(SceneObject effect)
    {
        if (ReferenceEquals(charge, effect)) charge = null;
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
            // The length a copy of the charge tells. Making that copy takes its seeds; a launch that reads what a copy
            // made before told takes them as well.
            float? duration;
            if (charges.TryGetValue(absorbingEnergyParticlesPrefab, out var known))
            {
                duration = known.Duration;
                ParticleSystem.SeedSequence += known.Seeds;
            }
            else duration = ChargeOf(absorbingEnergyParticlesPrefab).Duration;
            if (duration is { } d) absorbDuration = d;
            else Debug.LogWarning("[AbstractQuorDestroyEffect_ColorBomb] - InitAndLaunchEffect: Unable to get the ParticleSystem");
        }
        Launch();
    }

    /// <summary>
    /// The effect's chain: sound, spawner stop, pre-selection, the owner's shake and its charge; after
    /// <see cref="firstStageDuration"/> the owner and its partner are finished and the trigger grows.
    /// </summary>
    public void Launch() => RunRoutine(WaitThen.Call(this, grow).First(startCharge).AfterSeconds(firstStageDuration));

    // Made with the effect rather than at the first bomb fired, which is in play.
    private readonly Action<AbstractQuorDestroyEffect_ColorBomb> grow = static e => e.Grow();
    private readonly Action<AbstractQuorDestroyEffect_ColorBomb> startCharge = static e => e.StartCharge();
    private readonly Action<AbstractQuorDestroyEffect_ColorBomb> showGraphic = static e => e.ShowGraphicEffect();
    private readonly Func<AbstractQuorDestroyEffect_ColorBomb, bool> targetsDone = static e => e.PendingTargets < 1;
    private readonly Action<AbstractQuorDestroyEffect_ColorBomb> finish = static e => e.RaiseEffectFinished();

    private void StartCharge()
    {
        RequestSFX(0);
        TakeSpawnStop();
        PreSelectTargets();
        if (launchGraphicEffectEarly) SpawnGraphicEffect();
        if (vibratesCB && ownerTile.IsAlive()) vibrateSequence = VibrateTargetTile(ownerTile!);
        RunRoutine(ChargeAndRelease.For(this));
    }

    private void Grow()
    {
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
                .OnComplete(grown!);
        }
        else ReleaseSpawnStop();
    }

    /// <summary>The trigger has grown: it takes no more tiles and the spawners may go on.</summary>
    private void OnTriggerGrown()
    {
        if (triggerListener.IsAlive()) triggerListener!.OnTileEntered = null;
        ReleaseSpawnStop();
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

    // Hand-written steps: a fired colour bomb's charge, on the per-move path of play that must not allocate.
    /// <summary>
    /// The charge on the owner (under the effect for its first frame, then on the owner's model until its length is
    /// over), and once that length is over (or a frame on, without one) the release where the owner is.
    /// </summary>
    private sealed class ChargeAndRelease : PooledSteps<ChargeAndRelease, AbstractQuorDestroyEffect_ColorBomb>
    {
        private enum Phase { Charge, Hold, Release, Released }

        private Phase phase;

        protected override bool Step()
        {
            var e = Owner;
            while (true)
            {
                switch (phase)
                {
                    case Phase.Charge:
                        if (e.absorbingEnergyParticlesPrefab == null)
                        {
                            phase = Phase.Hold;
                            break;
                        }
                        var at = e.ownerTile.IsAlive() ? e.ownerTile!.Transform.Position : e.originOwnerTilePos;
                        // Shown until its length is given a frame on: a copy that goes with the effect before then is given back.
                        e.charge = EffectPools.Spawn(e.absorbingEnergyParticlesPrefab, e.Transform, at, null, float.PositiveInfinity, e);
                        phase = Phase.Hold;
                        return true;
                    case Phase.Hold:
                        if (e.absorbingEnergyParticlesPrefab != null && e.charge is { } shown)
                        {
                            var model = e.ownerTile.IsAlive() ? e.ownerTile!.tileModelTransform : null;
                            if (model != null) shown.Transform.SetParent(model, true);
                            EffectPools.ShowFor(shown, e.absorbDuration);
                        }
                        if (e.explosionParticlesPrefab == null) return false;
                        phase = Phase.Release;
                        if (e.absorbDuration > 0f) WaitSeconds(e.absorbDuration);
                        return true;
                    case Phase.Release:
                        if (e.absorbDuration > 0f && !Waited) return true;
                        var where = e.ownerTile.IsAlive() ? e.ownerTile!.Transform.Position : e.originOwnerTilePos;
                        EffectPools.Spawn(e.explosionParticlesPrefab!, FxPool, where, null, 5f, null);
                        phase = Phase.Released;
                        return false;
                    default:
                        return false;
                }
            }
        }

        protected override void Clear() => phase = Phase.Charge;
    }

    public void SpawnGraphicEffect()
    {
        if (graphicLaunchDelay > 0f) RunRoutine(WaitThen.Call(this, showGraphic).AfterSeconds(graphicLaunchDelay));
        else ShowGraphicEffect();
    }

    /// <summary>The blast graphic for 5 s, under the effect (or the effects' parent when it is to go there).</summary>
    private void ShowGraphicEffect()
    {
        if (graphicEffectPrefab == null) return;
        var graphic = EffectPools.Spawn(graphicEffectPrefab, Transform, Transform.Position, null, 5f, null);
        if (sendGraphicEffectToFXPool && FxPool != null) graphic.Transform.SetParent(FxPool, true);
    }

    public void SpawnAffectedTileGraphic(AbstractTile tile)
    {
        if (affectedTileGraphicPrefab == null || tile.tileModelTransform == null) return;
        // On the tile's model for as long as the tile is there, as a new mark would be.
        var g = EffectPools.Spawn(affectedTileGraphicPrefab, tile.tileModelTransform, tile.tileModelTransform.Position, null, float.PositiveInfinity, null);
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

    /// <summary>The targets still waiting for their destruction, for <see cref="WaitForPendingTargets"/>.</summary>
    protected virtual int PendingTargets => 0;

    /// <summary>As <see cref="WaitForAllTilesDestroyedToDestroyEffect"/> with <see cref="PendingTargets"/>, in steps reused from effect to effect.</summary>
    protected void WaitForPendingTargets() => RunRoutine(WaitThen.For(this, targetsDone, finish).AfterSeconds(colliderScaleDuration + colliderScaleDelay));
}
