using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using static AISearchController;

namespace QuorCasual.Game.Effects;

/// <summary>
/// Shared part of the generic family's crystal-bomb effects: an optional absorb stage, one question to the target
/// search, the removal of the bomb (and of its swap partner), a trail from the bomb to the target and an action
/// there. A target the search answers as a cell is aimed at like a tile: the trail flies to the cell and the action
/// takes place there.
/// </summary>
public abstract class GenericCrystalBombEffect : DestroyEffect
{
    public override string StrikeTag => AbstractQuorDestroyEffect_CrystalBomb.TAG_CRYSTAL_BOMB;

    public ObjectTemplate? absorbParticlesPrefab;
    public ObjectTemplate? releaseParticlesPrefab;
    public float absorbTime;
    public ObjectTemplate? trailPrefab;
    public AbstractTile? targetTile;
    public SceneObject? trail;

    /// <summary>The cell the search answered when it answered no tile.</summary>
    public AbstractBoardPiece? targetPiece;

    protected override void OnCreate()
    {
        base.OnCreate();
        OnEffectFinished = _ => SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEffectFinished = null;
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner is not CrystalBombTile)
        {
            Debug.LogWarning("[" + GetType().Name + "] launched without a crystal bomb as owner; nothing is struck");
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        destroyColor = owner.tileColor;
        ReadParameters(parameters);
        Transform.Position = owner.Transform.Position;
        PlaceUnderFxPool();
        Launch();
    }

    protected virtual void ReadParameters(object[] parameters) { }

    public void Launch() => StartRoutine(LogicChain());

    protected abstract IEnumerator LogicChain();

    public bool HasAbsorb => absorbParticlesPrefab != null && releaseParticlesPrefab != null;

    /// <summary>Absorb particles for <see cref="absorbTime"/>, then the release particles (5 s), with a sound step when given.</summary>
    public IEnumerator SpawnAndLaunchAnimation(int releaseStep = -1)
    {
        World.Current.Instantiate(absorbParticlesPrefab!, FxPool, Transform.Position).Destroy(absorbTime);
        yield return Wait.Seconds(absorbTime);
        if (releaseStep >= 0) RequestSFX(releaseStep);
        World.Current.Instantiate(releaseParticlesPrefab!, FxPool, Transform.Position).Destroy(5f);
    }

    protected CrystalBombTile Bomb => (CrystalBombTile)ownerTile!;

    /// <summary>Asks the bomb for its target; a tile target fills <see cref="targetTile"/>, a cell target <see cref="targetPiece"/>.</summary>
    protected bool TakeTarget()
    {
        var target = Bomb.GetBestTarget();
        if (target == null || target.IsNull) return false;
        targetTile = target.Tile;
        targetPiece = targetTile == null ? target.Piece : null;
        return true;
    }

    /// <summary>What a trail aims at: the target tile, else the target cell.</summary>
    protected SceneObject? Aim => targetTile.IsAlive() ? targetTile!.SceneObject : targetPiece.IsAlive() ? targetPiece!.SceneObject : null;

    /// <summary>The bomb leaves without its effect; the partner of a swap, when there is one, loses its destroy graphic and goes without its effect.</summary>
    protected void RemoveBombAndPartner(bool withPartner)
    {
        var bomb = Bomb;
        var partner = bomb.theOtherTileSwitched;
        if (bomb.IsAlive()) bomb.FinishDestruction();
        if (!withPartner || !partner.IsAlive()) return;
        partner.tileGraphicController?.NullifyDestroyRendererPrefab();
        partner.Destroy(false, true, true, true);
    }

    protected SceneObject? SpawnTrailTowards(SceneObject? aim)
    {
        if (trailPrefab == null || aim == null) return null;
        var spawned = SpawnTrail(trailPrefab);
        spawned.Transform.LookAt(aim.Transform.Position);
        return spawned;
    }

    /// <summary>As <see cref="DestroyEffect.MoveTrailToAndDestroy"/>, without touching the effect's trail list.</summary>
    public static IEnumerator MoveTrailToTargetAndDestroy(SceneObject target, SceneObject? destination, float duration)
    {
        var t = 0f;
        var rate = duration > 0f ? 1f / duration : float.PositiveInfinity;
        var start = target.Transform.Position;
        var last = destination.IsAlive() ? destination!.Transform.Position : start;
        while (true)
        {
            if (destination.IsAlive()) last = destination!.Transform.Position;
            if (target.IsAlive()) target.Transform.Position = Vector3.Lerp(start, last, t);
            if (t >= 1f)
            {
                if (target.IsAlive()) target.Destroy();
                yield break;
            }
            t = Math.Min(1f, t + GameTime.Delta * rate);
            yield return null;
        }
    }

    /// <summary>Destroys the blockers with collateral hits beside the tile's cell, unless the tile is a blocker itself.</summary>
    public static void CollateralHits(AbstractTile target) => GenericColorBombEffect.HitBlockerNeighbours(target);

    /// <summary>
    /// Strikes a cell target: its tile when it can be destroyed, else one of the cell's layers; the cell's
    /// reservation is released.
    /// </summary>
    public static void StrikeCell(AbstractBoardPiece piece, string tag)
    {
        var tile = piece.Tile;
        if (tile != null && tile.isDestructible && !tile.isDestroying)
        {
            CollateralHits(tile);
            StrikeTile(tile, tag);
        }
        else if (piece is LayeredBoardPiece { NumLayers: > 0 } layered) layered.HitPiece();
        if (piece is Match3BoardPiece cell) cell.cantBeTarget = false;
    }

    /// <summary>The bands' and blast's collection filter: breaks first, then keeps destructible tiles of the board played.</summary>
    protected bool CollectFilter(AbstractTile tile, List<AbstractTile> collected, bool refuseTimeBombs)
    {
        var broke = tile.BreakGem(false);
        if (!tile.isDestructible || !broke) return false;
        if (refuseTimeBombs && tile is TimeBombTile) return false;
        if (collected.Contains(tile) || tile.outOfCamera || IsOnOtherBoard(tile)) return false;
        collected.Add(tile);
        if (tile.isTrigger && tile is TriggerTile trigger) trigger.destroyColor = destroyColor;
        return true;
    }

    /// <summary>Destroys, in order, each collected tile still there, not being destroyed and destructible; empties the list.</summary>
    protected static void DestroyCollected(List<AbstractTile> collected, string tag)
    {
        for (var i = 0; i < collected.Count; i++)
        {
            var t = collected[i];
            if (t.IsAlive() && !t.isDestroying && t.isDestructible) StrikeTile(t, tag);
        }
        collected.Clear();
    }
}

/// <summary>A crystal bomb fired alone: one trail to its target, an impact, and the target goes <see cref="timeToDestroyAfterHit"/> later.</summary>
public class CrystalBombDestroyEffect : GenericCrystalBombEffect
{
    public ObjectTemplate? impactParticlesPrefab;
    public float effectTravelTime = 1f;
    public float timeToDestroyAfterHit = 0.2f;

    protected override IEnumerator LogicChain()
    {
        if (HasAbsorb)
        {
            RequestSFX(0);
            yield return StartRoutine(SpawnAndLaunchAnimation());
        }
        var bomb = Bomb;
        if (TakeTarget())
        {
            bomb.SetPendingAction(true);
            bomb.useDestroyEffect = false;
            bomb.FinishDestruction();
            trail = SpawnTrailTowards(Aim);
            RequestSFX(1);
            yield return StartRoutine(MoveTrailAndDestroyTarget());
            if (bomb.IsAlive()) bomb.SetPendingAction(false);
        }
        else
        {
            bomb.useDestroyEffect = false;
            bomb.FinishDestruction();
            yield return null;
        }
        RaiseEffectFinished();
    }

    public IEnumerator MoveTrailAndDestroyTarget()
    {
        var aim = Aim;
        if (aim == null) yield break;
        if (trail != null) yield return StartRoutine(MoveTrailToAndDestroy(trail, aim, effectTravelTime));
        else yield return Wait.Seconds(effectTravelTime);
        if (targetTile != null)
        {
            if (!targetTile.IsAlive()) yield break;
            SpawnAndLaunchImpactEffect(targetTile.Transform.Position);
            targetTile.tileGraphicController?.SpawnHitByTriggerRenderer();
            yield return Wait.Seconds(timeToDestroyAfterHit);
            if (!targetTile.IsAlive()) yield break;
            CollateralHits(targetTile);
            StrikeTile(targetTile, StrikeTag);
            RequestSFX(2);
            yield break;
        }
        if (!targetPiece.IsAlive()) yield break;
        SpawnAndLaunchImpactEffect(targetPiece!.Transform.Position);
        yield return Wait.Seconds(timeToDestroyAfterHit);
        if (!targetPiece.IsAlive()) yield break;
        StrikeCell(targetPiece, StrikeTag);
        RequestSFX(2);
    }

    public void SpawnAndLaunchImpactEffect(Vector3 at)
    {
        if (impactParticlesPrefab != null) World.Current.Instantiate(impactParticlesPrefab, FxPool, at).Destroy(5f);
    }
}

/// <summary>
/// Shared part of the crystal bomb swapped with a bomb or a line tile: the trail flies to the target, then a trigger
/// placed there collects what it reaches; whatever it collected is destroyed when the effect finishes.
/// </summary>
public abstract class CrystalBombTriggerEffect : GenericCrystalBombEffect
{
    public float trailTravelTime;
    public Transform? triggerTransform;
    public TilesTriggerListener? triggerListener;
    public List<AbstractTile> tilesToDestroy = new();
    public Vector3 targetTilePosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        triggerListener = triggerTransform?.Owner.Get<TilesTriggerListener>();
        tilesToDestroy = new List<AbstractTile>();
        if (triggerListener != null) triggerListener.OnTileEntered = OnTileEnteredTrigger;
        OnEffectFinished = _ =>
        {
            DestroyCollected(tilesToDestroy, StrikeTag);
            SceneObject.Destroy();
        };
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (triggerListener == null) return;
        triggerListener.OnTileEntered = null;
        triggerListener.OnBoardPieceEntered = null;
    }

    protected abstract void OnTileEnteredTrigger(AbstractTile tile);

    /// <summary>One trail to the target; its flight time passes whether or not the trail arrives.</summary>
    public IEnumerator SpawnTrailAndSetInMotion()
    {
        var aim = Aim;
        trail = SpawnTrailTowards(aim);
        if (trail != null) StartRoutine(MoveTrailToTargetAndDestroy(trail, aim, trailTravelTime));
        yield return Wait.Seconds(trailTravelTime);
    }

    /// <summary>The target's position once the flight is over: where the tile or cell is, or the one remembered.</summary>
    protected Vector3 ActionPosition() => Aim?.Transform.Position ?? targetTilePosition;
}

/// <summary>A crystal bomb swapped with a bomb: a blast at the target, from 1.15 to 2 cell spacings over <see cref="explosionSpreadTime"/>.</summary>
public class CrystalBombBombDestroyEffect : CrystalBombTriggerEffect
{
    public SceneObject? bombParticles;
    public float explosionSpreadTime = 0.2f;
    public float delayAfterExplosionSpread = 0.2f;

    protected override IEnumerator LogicChain()
    {
        RequestSFX(0);
        if (HasAbsorb) yield return StartRoutine(SpawnAndLaunchAnimation(1));
        if (!TakeTarget())
        {
            RemoveBombAndPartner(true);
            RaiseEffectFinished();
            yield break;
        }
        RemoveBombAndPartner(true);
        var hold = targetTile;
        if (hold.IsAlive()) hold!.SetPendingAction(true);
        targetTilePosition = Aim?.Transform.Position ?? Transform.Position;
        yield return StartRoutine(SpawnTrailAndSetInMotion());
        yield return StartRoutine(ActivateBombEffectAndDetonate());
        if (hold.IsAlive()) hold!.SetPendingAction(false);
        RaiseEffectFinished();
    }

    public IEnumerator ActivateBombEffectAndDetonate()
    {
        var at = targetTilePosition;
        if (triggerTransform != null)
        {
            triggerTransform.Position = at;
            triggerTransform.Owner.SetActive(true);
        }
        if (bombParticles != null)
        {
            bombParticles.Transform.Position = at;
            bombParticles.SetActive(true);
        }
        RequestSFX(2);
        yield return StartRoutine(ScaleCollider());
        yield return Wait.Seconds(delayAfterExplosionSpread);
        RequestSFX(3);
    }

    public IEnumerator ScaleCollider()
    {
        var h = Match3BoardRenderer.horizTileDistance;
        var v = Match3BoardRenderer.vertTileDistance;
        var start = new Vector3(1.15f * h, 1.15f * v, 1f);
        var end = new Vector3(2f * h, 2f * v, 1f);
        var t = 0f;
        if (triggerTransform != null) triggerTransform.LocalScale = start;
        while (true)
        {
            if (triggerTransform != null) triggerTransform.LocalScale = Vector3.Lerp(start, end, t);
            if (t >= 1f) yield break;
            t = explosionSpreadTime > 0f ? Math.Min(1f, t + GameTime.Delta / explosionSpreadTime) : 1f;
            yield return null;
        }
    }

    protected override void OnTileEnteredTrigger(AbstractTile tile) => CollectFilter(tile, tilesToDestroy, true);
}

/// <summary>A crystal bomb swapped with a line tile: a line through the target, along its row, or its column when vertical.</summary>
public class CrystalBombDirectionalDestroyEffect : CrystalBombTriggerEffect
{
    public ParticleSystem? mainParticleSystem;
    public ParticleSystem? secondParticleSystem;
    public float scaleSpeed = 15.5f;
    public float durationOffset;
    public bool stopColliderScale;
    public bool isVertical;

    protected override void ReadParameters(object[] parameters) => isVertical = parameters is { Length: > 0 } && parameters[0] is true;

    protected override IEnumerator LogicChain()
    {
        RequestSFX(0);
        if (HasAbsorb) yield return StartRoutine(SpawnAndLaunchAnimation());
        if (!TakeTarget())
        {
            RemoveBombAndPartner(true);
            RaiseEffectFinished();
            yield break;
        }
        RemoveBombAndPartner(true);
        var bomb = Bomb;
        if (bomb.IsAlive()) bomb.SetPendingAction(true);
        targetTilePosition = Aim?.Transform.Position ?? Transform.Position;
        RequestSFX(1);
        yield return StartRoutine(SpawnTrailAndSetInMotion());
        RequestSFX(2);
        yield return StartRoutine(ActivateDirectionalEffectAndScale());
        if (bomb.IsAlive()) bomb.SetPendingAction(false);
        RaiseEffectFinished();
    }

    public IEnumerator ActivateDirectionalEffectAndScale()
    {
        var at = targetTilePosition;
        Place(triggerTransform, at);
        Place(mainParticleSystem?.Transform, at);
        Place(secondParticleSystem?.Transform, at);
        StartRoutine(ScaleCollider());
        var duration = mainParticleSystem?.Duration ?? 0f;
        yield return StartRoutine(StopEffect(duration - durationOffset));
    }

    private void Place(Transform? part, Vector3 at)
    {
        if (part == null) return;
        part.Position = at;
        if (isVertical) part.Rotate(new Vector3(0f, 90f, 0f));
        part.Owner.SetActive(true);
        part.Owner.Get<ParticleSystem>()?.Play();
    }

    public IEnumerator ScaleCollider()
    {
        while (!stopColliderScale)
        {
            if (triggerTransform != null) triggerTransform.LocalScale += new Vector3(0f, 0f, scaleSpeed * GameTime.Delta);
            yield return null;
        }
    }

    public IEnumerator StopEffect(float stopTime)
    {
        yield return Wait.Seconds(stopTime);
        mainParticleSystem?.Stop();
        stopColliderScale = true;
    }

    protected override void OnTileEnteredTrigger(AbstractTile tile) => CollectFilter(tile, tilesToDestroy, false);
}

/// <summary>Two crystal bombs: up to three targets, three trails together, then each target goes.</summary>
public class CrystalBombCrystalBombDestroyEffect : GenericCrystalBombEffect
{
    public const int TARGETS = 3;

    public float trailTravelTime;
    public List<AbstractTile?> targetTiles = new();

    /// <summary>The cells among the answered targets (struck like the plain effect's cell targets).</summary>
    public List<AbstractBoardPiece> targetPieces = new();

    protected override IEnumerator LogicChain()
    {
        RequestSFX(0);
        if (HasAbsorb) yield return StartRoutine(SpawnAndLaunchAnimation(1));
        var bomb = Bomb;
        var targets = bomb.GetBestTargets(TARGETS);
        for (var i = 0; i < targets.Count; i++)
        {
            targetTiles.Add(targets[i].Tile);
            if (targets[i].Tile == null && targets[i].Piece != null) targetPieces.Add(targets[i].Piece!);
        }
        RemoveBombAndPartner(true);
        if (bomb.IsAlive()) bomb.SetPendingAction(true);
        yield return StartRoutine(SpawnTrailsAndSetInMotion());
        if (bomb.IsAlive()) bomb.SetPendingAction(false);
        DestroyTargetTiles();
        RaiseEffectFinished();
    }

    public IEnumerator SpawnTrailsAndSetInMotion()
    {
        for (var i = 0; i < targetTiles.Count; i++)
            if (targetTiles[i].IsAlive()) Fly(targetTiles[i]!.SceneObject);
        for (var i = 0; i < targetPieces.Count; i++)
            if (targetPieces[i].IsAlive()) Fly(targetPieces[i].SceneObject);
        yield return Wait.Seconds(trailTravelTime);
    }

    private void Fly(SceneObject aim)
    {
        var spawned = SpawnTrailTowards(aim);
        if (spawned != null) StartRoutine(MoveTrailToTargetAndDestroy(spawned, aim, trailTravelTime));
    }

    public void DestroyTargetTiles()
    {
        for (var i = 0; i < targetTiles.Count; i++)
        {
            var t = targetTiles[i];
            if (!t.IsAlive()) continue;
            CollateralHits(t!);
            StrikeTile(t!, StrikeTag);
            RequestSFX(2);
        }
        for (var i = 0; i < targetPieces.Count; i++)
        {
            if (!targetPieces[i].IsAlive()) continue;
            StrikeCell(targetPieces[i], StrikeTag);
            RequestSFX(2);
        }
    }
}
