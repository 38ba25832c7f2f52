using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using Core.Pools.JevvoPool;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of the game's crystal-bomb effects. Lifecycle: made from its template (creation hook: partner fields
/// cleared, end handler bound), launched once; its chain absorbs (optional), takes the owner off the board, then fires
/// <see cref="trailsToLaunch"/> magnets one after another: each asks the owner for a target (already claimed), marks
/// it with a lock graphic, spawns a trail at the owner's position and lets the subclass fly it and strike. A partner
/// special tile (bomb or line) has its own effect launched at every struck target. The effect ends after the last
/// magnet; its object's destruction stops any flight still running.
/// The partner is kept alive (pending action) while the effect runs, so every strike launches its effect with a
/// live owner; a partner gone anyway is skipped and the target is struck plainly.
/// The locks, magnets and impacts are copies from the scene's effect pools, made ahead as a board with crystal bombs
/// loads: a lock rides on its target until its strike or its target goes, a magnet flies under the effect until its
/// strike or the effect goes, and each goes back to its pool where a new one would have been destroyed.
/// </summary>
public abstract class AbstractQuorDestroyEffect_CrystalBomb : QuorDestroyEffect, IEffectHolder
{
    public const string TAG_CRYSTAL_BOMB = "CrystalBomb";

    public ObjectTemplate? absorbParticlesPrefab;
    public ObjectTemplate? releaseParticlesPrefab;
    public ObjectTemplate? impactParticlesPrefab;
    public float absorbTime = 0.5f;
    public ObjectTemplate?[] trailPrefabs = Array.Empty<ObjectTemplate?>();
    /// <summary>The trail of an effect whose colour has no entry in <see cref="trailPrefabs"/> (colour 0 among them).</summary>
    public ObjectTemplate? defaultTrailPrefab;
    public Ease easeForTrail = Ease.OutQuad;
    public ObjectTemplate? targetLockPrefab;
    public float effectTravelSpeed = 10f;
    public float delayBeforeTravel = 1f;
    public int trailsToLaunch = 1;
    public float timeDelaybetweenMagnets;

    public Vector3 toInstantiatePosition;
    public AbstractTile? theOtherTile;
    public ObjectTemplate? futureEffect;
    public bool alsoDestroyTargetTile;
    private bool holdsPartner;
    private bool holdsOwner;
    // The end handler, made once for this effect and kept when it comes back (made anew for a copy of another one, whose it would be).
    [Quor.Engine.Objects.Recycling.KeptOnReuse] private Action<DestroyEffect>? finished;
    // The locks shown for this run's strikes and the shadows lent by its magnets, in lists made once for this effect
    // (anew for a copy of another one); and the record of the last magnet's flight, which the chain waits on.
    [Quor.Engine.Objects.Recycling.KeptOnReuse] private List<SceneObject>? shownLocks;
    [Quor.Engine.Objects.Recycling.KeptOnReuse] private List<LentShadow>? lentShadows;
    [Quor.Engine.Objects.Recycling.KeptOnReuse] private object? listsOf;
    [Quor.Engine.Objects.Recycling.KeptOnReuse] private Routine? lastFlight;

    /// <summary>A magnet's shadow lent to the effect during its flight, and where it goes back in the magnet.</summary>
    private readonly record struct LentShadow(SceneObject Magnet, Transform Shadow, Transform Home, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Layer);

    protected override void OnCreate()
    {
        base.OnCreate();
        futureEffect = null;
        alsoDestroyTargetTile = false;
        theOtherTile = null;
        destroyEffectType = TAG_CRYSTAL_BOMB;
        if (!ReferenceEquals(finished?.Target, this)) finished = OnCrystalBombDestroyEffectFinished;
        OnEffectFinished = finished;
        if (!ReferenceEquals(listsOf, this))
        {
            listsOf = this;
            shownLocks = new List<SceneObject>(BombEffectTemplates.COMBINED_MAGNETS);
            lentShadows = new List<LentShadow>(BombEffectTemplates.COMBINED_MAGNETS);
            lastFlight = null;
        }
        shownLocks!.Clear();
        lentShadows!.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEffectFinished = null;
        StopAllRoutines();
        ReleasePartner();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        ownerTile = owner;
        if (owner == null)
        {
            Debug.LogWarning("[AbstractQuorDestroyEffect_CrystalBomb] - InitAndLaunchEffect: The owner is NULL!");
            SceneObject.Destroy();
            return;
        }
        var partner = owner.theOtherTileSwitched;
        if (partner.IsAlive() && partner.isTrigger) theOtherTile = partner;
        destroyColor = owner.tileColor;
        Transform.Position = owner.Transform.Position;
        toInstantiatePosition = owner.Transform.Position;
        PlaceUnderFxPool();
        // The owner's object stays (hidden) until the strikes are over: they read its target search.
        owner.SetPendingAction(true);
        holdsOwner = true;
        if (theOtherTile is TriggerTile other && other.tileType != TileTypeAsset.CRYSTALBOMB)
        {
            futureEffect = other.triggerEffect;
            alsoDestroyTargetTile = TileTypeAsset.isDirectional(other);
            other.SetPendingAction(true);
            holdsPartner = true;
        }
        Launch();
    }

    public void Launch() => RunRoutine(LaunchSteps.For(this));

    /// <summary>
    /// Makes ahead, as a board of <paramref name="cells"/> cells loads, the steps of as many crystal bombs firing at
    /// once, so that the bombs of play take none new.
    /// </summary>
    public static void ReserveSteps(int cells)
    {
        LaunchSteps.Reserve(cells);
        QuorDestroyEffect_BezierCrystalBomb.ReserveFlights(cells);
    }

    private void ReleasePartner()
    {
        if (holdsOwner)
        {
            holdsOwner = false;
            var owner = ownerTile;
            if (owner.IsAlive()) owner.SetPendingAction(false);
        }
        if (!holdsPartner) return;
        holdsPartner = false;
        if (theOtherTile.IsAlive()) theOtherTile.SetPendingAction(false);
    }

    // Hand-written steps: a fired crystal bomb, on the per-move path of play that must not allocate.
    /// <summary>
    /// The effect's chain, reused from bomb to bomb: the sound, the partner's points, the absorb animation (optional),
    /// the owner off the board, then the magnets, in this routine rather than one of their own (a bomb then starts no
    /// second routine), each waited on and followed by the delay between magnets; the effect ends after the last.
    /// </summary>
    private sealed class LaunchSteps : PooledSteps<LaunchSteps, AbstractQuorDestroyEffect_CrystalBomb>
    {
        private const int Begin = 0, Absorbed = 1, NextMagnet = 2, Attacked = 3, Delayed = 4;
        private int stage;
        private int magnet;
        private TriggerTile? owner;
        private AbstractTile? partner;

        protected override bool Step()
        {
            var e = Owner;
            switch (stage)
            {
                case Begin:
                    e.RequestSFX(0);
                    owner = e.ownerTile as TriggerTile;
                    partner = owner?.theOtherTileSwitched;
                    if (owner is { isTriggerCombined: true } && partner != null)
                    {
                        owner.numPoints += partner.numPoints;
                        partner.numPoints = 0;
                    }
                    stage = Absorbed;
                    if (e.absorbParticlesPrefab != null && e.releaseParticlesPrefab != null)
                    {
                        Current = e.StartRoutine(e.SpawnAndLaunchAnimation());
                        return true;
                    }
                    goto case Absorbed;
                case Absorbed:
                    if (owner.IsAlive()) owner.FinishDestruction();
                    if (owner is { isTriggerCombined: true } && partner.IsAlive() && partner.BoardPiece != null
                        && ReferenceEquals(partner.BoardPiece.Tile, partner)) partner.BoardPiece.RemoveTile();
                    magnet = 0;
                    goto case NextMagnet;
                case NextMagnet:
                    for (; magnet < e.trailsToLaunch; magnet++)
                    {
                        var target = (e.ownerTile as CrystalBombTile)?.GetBestTarget();
                        if (target == null) continue;
                        var isLast = magnet == e.trailsToLaunch - 1;
                        stage = Attacked;
                        // The last magnet's flight is waited on; the others fly on by themselves.
                        var flight = target.Tile != null ? e.AttackTile(target.Tile, isLast)
                            : target.Piece != null ? e.AttackBoardPiece(target.Piece, isLast) : null;
                        if (flight == null) goto case Attacked;
                        Current = flight;
                        return true;
                    }
                    e.RaiseEffectFinished();
                    return false;
                case Attacked:
                    if (e.trailsToLaunch >= 2 && e.timeDelaybetweenMagnets > 0f)
                    {
                        stage = Delayed;
                        WaitSeconds(e.timeDelaybetweenMagnets);
                        return true;
                    }
                    magnet++;
                    stage = NextMagnet;
                    goto case NextMagnet;
                case Delayed:
                default:
                    if (!Waited) return true;
                    magnet++;
                    stage = NextMagnet;
                    goto case NextMagnet;
            }
        }

        protected override void Clear()
        {
            stage = Begin;
            magnet = 0;
            owner = null;
            partner = null;
        }
    }

    private IEnumerator SpawnAndLaunchAnimation()
    {
        World.Current.Instantiate(absorbParticlesPrefab!, FxPool, Transform.Position).Destroy(absorbTime);
        yield return Wait.Seconds(absorbTime);
        World.Current.Instantiate(releaseParticlesPrefab!, FxPool, Transform.Position).Destroy(5f);
    }

    /// <summary>A magnet at a tile: claimed, locked and flown to; answers the flight when it is the last (the chain waits on it).</summary>
    private Routine? AttackTile(AbstractTile tile, bool isLast)
    {
        if (!tile.IsAlive()) return null;
        alreadyHitByEffectTile.Add(tile);
        tile.IsUserMoveable = false;
        var lockGraphic = SpawnLockedGraphicAt(tile.tileModelTransform ?? tile.Transform, tile.Transform.Position);
        var trail = SpawnTrailAt(Transform, toInstantiatePosition);
        RequestSFX(1);
        return StartFlight(MoveTrailAndDoLogic(tile, lockGraphic, trail), isLast);
    }

    /// <summary>A magnet at a cell: locked and flown to, as at a tile.</summary>
    private Routine? AttackBoardPiece(AbstractBoardPiece piece, bool isLast)
    {
        if (!piece.IsAlive()) return null;
        var lockGraphic = SpawnLockedGraphicAt(piece.Transform, piece.Transform.Position);
        var trail = SpawnTrailAt(Transform, toInstantiatePosition);
        RequestSFX(1);
        return StartFlight(MoveTrailAndDoLogicForLayeredPiece(piece, lockGraphic, trail), isLast);
    }

    private Routine? StartFlight(IEnumerator flight, bool isLast)
    {
        if (!isLast)
        {
            RunRoutine(flight);
            return null;
        }
        return lastFlight = StartRoutine(flight, lastFlight);
    }

    public abstract IEnumerator MoveTrailAndDoLogic(AbstractTile oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail);

    public abstract IEnumerator MoveTrailAndDoLogicForLayeredPiece(AbstractBoardPiece oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail);

    /// <summary>Strikes a tile target (<see cref="StrikeTarget"/>), then waits one frame.</summary>
    public IEnumerator DestroyLogic(AbstractTile targetTile)
    {
        StrikeTarget(targetTile);
        yield return null;
    }

    /// <summary>Strikes a tile target: the partner's effect at it (combined), or the tile destroyed (plain); the claim is released.</summary>
    protected void StrikeTarget(AbstractTile targetTile)
    {
        var partner = (ownerTile?.theOtherTileSwitched).OrNull();
        if (futureEffect != null && partner.IsAlive())
        {
            SpawnInitAndLaunchCombinedEffect(partner, targetTile.Transform.Position);
            partner.tileGraphicController?.NullifyDestroyRendererPrefab();
            partner.destroyedBy = destroyEffectType;
            partner.Destroy(true, true, true, true);
            var auxType = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName("AuxiliarPanelTile") ?? -1;
            if (alsoDestroyTargetTile || (partner.tileType == TileTypeAsset.BOMB && targetTile.tileType == auxType)) StrikeTile(targetTile);
        }
        else StrikeTile(targetTile);
        alreadyHitByEffectTile.Remove(targetTile);
    }

    private void StrikeTile(AbstractTile tile)
    {
        if (!tile.IsAlive()) return;
        tile.destroyedBy = destroyEffectType;
        tile.Destroy(true, true, true, true);
    }

    /// <summary>Strikes a cell target (<see cref="StrikeCell"/>), then waits one frame.</summary>
    public IEnumerator DestroyLogicForLayeredPiece(AbstractBoardPiece targetPiece)
    {
        StrikeCell(targetPiece);
        yield return null;
    }

    /// <summary>Strikes a cell target: the partner's effect, then its tile or one of its layers; the reservation is released.</summary>
    protected void StrikeCell(AbstractBoardPiece targetPiece)
    {
        var partner = (ownerTile?.theOtherTileSwitched).OrNull();
        if (futureEffect != null && partner.IsAlive())
        {
            SpawnInitAndLaunchCombinedEffect(partner, targetPiece.Transform.Position);
            partner.tileGraphicController?.NullifyDestroyRendererPrefab();
            partner.Destroy(true, true, true, true);
        }
        var tile = targetPiece.Tile;
        if (tile != null && tile.isDestructible && !tile.isDestroying)
        {
            tile.destroyedBy = destroyEffectType;
            tile.Destroy(true, true, true, true);
            alreadyHitByEffectTile.Remove(tile);
        }
        else if (targetPiece is LayeredBoardPiece layered) layered.HitPiece();
        // The cell's tile went (or cannot be destroyed) while the magnet flew: a race of play, not a fault.
        else Debug.LogWarning("The Magnet with target: " + targetPiece.BoardPosition + " did nothing");
        if (targetPiece is Match3BoardPiece cell) cell.cantBeTarget = false;
    }

    /// <summary>Launches a special tile's own effect with it as owner, then moves the effect to the target.</summary>
    public void SpawnInitAndLaunchCombinedEffect(AbstractTile tile, Vector3 position)
    {
        if (tile is not TriggerTile trigger || trigger.triggerEffect == null || !tile.IsAlive()) return;
        var obj = Make(trigger.triggerEffect, null, tile.Transform.Position);
        var effect = obj.Get<DestroyEffect>();
        effect?.InitAndLaunchEffect(tile, Array.Empty<object>());
        if (obj.IsAlive()) obj.Transform.Position = position;
    }

    public void SpawnAndLaunchImpactEffect(Vector3 target)
    {
        if (impactParticlesPrefab == null) return;
        EffectPools.Spawn(impactParticlesPrefab, FxPool, target, null, 5f, null);
    }

    /// <summary>Hits the blockers with collateral hits beside a struck cell, unless the struck tile is a blocker.</summary>
    public void TryToColateralHitBlockers(Match3BoardPiece? auxPiece, AbstractTile? oneOfTheTargets)
    {
        if (auxPiece == null || oneOfTheTargets is BlockerTile) return;
        for (var slot = 0; slot < 8; slot += 2)
        {
            if (auxPiece.neighbors[slot]?.Tile is not BlockerTile blocker || !blocker.hasColateralHits) continue;
            blocker.destroyedBy = destroyEffectType;
            blocker.Destroy(true, true, true, true);
        }
    }

    /// <summary>A lock on a target: under <paramref name="parent"/> at the position, until <see cref="EndLock"/> or until the target goes.</summary>
    public SceneObject? SpawnLockedGraphicAt(Transform parent, Vector3 position)
    {
        if (targetLockPrefab == null) return null;
        var shown = EffectPools.Spawn(targetLockPrefab, parent, position, null, float.PositiveInfinity, this);
        shownLocks!.Add(shown);
        return shown;
    }

    /// <summary>
    /// Takes a lock of this run's strikes off its target, at the end of the frame or <paramref name="now"/>; one that
    /// went with its target already is not this effect's any more and is left alone.
    /// </summary>
    protected void EndLock(SceneObject? shown, bool now = false)
    {
        if (shown == null || !RemoveSame(shownLocks!, shown) || !shown.IsAlive()) return;
        if (now) EffectPools.EndNow(shown);
        else EffectPools.ShowFor(shown, 0f);
    }

    private static bool RemoveSame(List<SceneObject> list, SceneObject item)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }

    /// <summary>The trail of the effect's colour, under the effect at the position; a colour without its own trail takes the default one.</summary>
    public SceneObject SpawnTrailAt(Transform parent, Vector3 position)
    {
        var index = destroyColor - 1;
        var template = index >= 0 && index < trailPrefabs.Length ? trailPrefabs[index] : null;
        template ??= defaultTrailPrefab;
        if (template == null)
            for (var i = 0; i < trailPrefabs.Length && template == null; i++) template = trailPrefabs[i];
        if (template == null)
        {
            var bare = new SceneObject("Trail", Transform);
            bare.Transform.Position = position;
            return bare;
        }
        return EffectPools.Spawn(template, Transform, position, null, float.PositiveInfinity, this);
    }

    /// <summary>
    /// Lends the magnet's shadow (the "Shadow" under its first child) to the effect, so that it no longer follows the
    /// magnet by itself; it goes back into the magnet when the magnet goes back to its pool. Answers it, or none.
    /// </summary>
    protected Transform? LendShadow(SceneObject trail)
    {
        var shadow = trail.Transform.ChildCount > 0 ? trail.Transform.GetChild(0).Find("Shadow") : null;
        if (shadow?.Parent is not { } home) return null;
        lentShadows!.Add(new LentShadow(trail, shadow, home, shadow.LocalPosition, shadow.LocalRotation, shadow.LocalScale, shadow.Owner.Layer));
        shadow.SetParent(Transform, true);
        return shadow;
    }

    /// <summary>Ends a magnet at its strike, at the end of the frame; its shadow goes with it.</summary>
    protected void EndTrail(SceneObject trail)
    {
        if (!trail.IsAlive()) return;
        if (trail.Get<PooledEffect>() != null)
        {
            EffectPools.ShowFor(trail, 0f);
            return;
        }
        trail.Destroy();
        for (var i = lentShadows!.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(lentShadows[i].Magnet, trail)) continue;
            if (lentShadows[i].Shadow.Owner.IsAlive()) lentShadows[i].Shadow.Owner.Destroy();
            lentShadows.RemoveAt(i);
        }
    }

    /// <summary>A lock or a magnet of this effect went back to its pool: forgotten, a magnet's tweens stopped and its shadow given back.</summary>
    public void EffectGone(SceneObject effect)
    {
        if (RemoveSame(shownLocks!, effect)) return;
        Tweening.KillAll(effect);
        for (var i = lentShadows!.Count - 1; i >= 0; i--)
        {
            var lent = lentShadows[i];
            if (!ReferenceEquals(lent.Magnet, effect)) continue;
            lentShadows.RemoveAt(i);
            var shadow = lent.Shadow;
            if (!shadow.Owner.IsAlive() || shadow.Owner.IsDestroyPending || !lent.Home.Owner.IsAlive()) continue;
            shadow.SetParent(lent.Home, false);
            shadow.LocalPosition = lent.Position;
            shadow.LocalRotation = lent.Rotation;
            shadow.LocalScale = lent.Scale;
            shadow.Owner.Layer = lent.Layer;
        }
    }

    public void OnCrystalBombDestroyEffectFinished(DestroyEffect sender)
    {
        ReleasePartner();
        ownerTile = null;
        if (theOtherTile.IsAlive() && theOtherTile is TriggerTile other) other.FinishDestruction();
        SceneObject.Destroy();
    }

    protected static void StopShake(Sequence? seq)
    {
        if (seq == null) return;
        seq.Rewind(true);
        seq.Kill();
    }

    protected static void TryCheckStableBoard() => BoardEngineLinks.Logic?.TryCheckStableBoard();
}
