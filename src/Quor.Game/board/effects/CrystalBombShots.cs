using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Utils;

/// <summary>
/// The straight shot: the trail flies to the target at <see cref="AbstractQuorDestroyEffect_CrystalBomb.effectTravelSpeed"/>;
/// at the hit a copy of the target's graphics is pulled into the trail while the target is destroyed, and the trail
/// flies on past the target and vanishes. A cell target is struck at the cell (its tile or a layer), and its
/// reservation is released.
/// </summary>
public class QuorDestroyEffect_BasicCrystalBomb : AbstractQuorDestroyEffect_CrystalBomb
{
    public float vibrateTime = 0.02f;
    public float shakeAmount = 0.05f;
    public float attractTileDuration = 0.4f;
    public Ease firstStageEase = Ease.InQuad;
    public SceneObject? copiedTileGraphics;
    public bool hasAbsorbedTile;
    public SceneObject? trail;

    protected override void OnCreate()
    {
        base.OnCreate();
        hasAbsorbedTile = false;
        destroyEffectType = TAG_CRYSTAL_BOMB;
    }

    public override IEnumerator MoveTrailAndDoLogic(AbstractTile oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail)
    {
        this.trail = trail;
        if (!oneOfTheTargets.IsAlive())
        {
            yield return null;
            TryCheckStableBoard();
            yield break;
        }
        StartRoutine(ShakeUntilAbsorbed(oneOfTheTargets));
        yield return null;
        if (FxPool != null && trail.IsAlive()) trail.Transform.SetParent(FxPool, true);
        yield return Wait.Seconds(delayBeforeTravel);
        if (!oneOfTheTargets.IsAlive() || !trail.IsAlive())
        {
            TryCheckStableBoard();
            yield break;
        }
        var targetPos = oneOfTheTargets.Transform.Position;
        var dir = targetPos - toInstantiatePosition;
        var exit = targetPos + (dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY) * 10f;
        yield return Fly(trail, targetPos, firstStageEase);
        if (oneOfTheTargets.IsAlive() && !oneOfTheTargets.isDestroying)
        {
            if (oneOfThetargetLocks.IsAlive()) World.Current.DestroyImmediate(oneOfThetargetLocks);
            hasAbsorbedTile = true;
            AttractTileFromBoard(oneOfTheTargets);
            RequestSFX(2);
        }
        alreadyHitByEffectTile.Remove(oneOfTheTargets);
        yield return Fly(trail, exit, easeForTrail);
        if (copiedTileGraphics.IsAlive()) copiedTileGraphics.Destroy();
        if (trail.IsAlive()) trail.Destroy();
        TryCheckStableBoard();
    }

    private Routine Fly(SceneObject trail, Vector3 to, Ease ease)
    {
        var distance = Vector3.Distance(trail.Transform.Position, to);
        var duration = effectTravelSpeed > 0f ? distance / effectTravelSpeed : 0f;
        var done = false;
        if (duration <= 0f) trail.Transform.Position = to;
        else trail.Transform.MoveTo(to, duration).WithEase(ease).SetTarget(trail).OnComplete(() => done = true).OnKill(() => done = true);
        return StartRoutine(WaitFlag(() => done || duration <= 0f || !trail.IsAlive()));
    }

    private static IEnumerator WaitFlag(Func<bool> done)
    {
        while (!done()) yield return null;
    }

    private IEnumerator ShakeUntilAbsorbed(AbstractTile tile)
    {
        var seq = VibrateTargetTile(tile, vibrateTime, shakeAmount);
        while (!hasAbsorbedTile && tile.IsAlive()) yield return null;
        StopShake(seq);
    }

    /// <summary>Destroys the target and pulls a copy of its graphics into the flying trail.</summary>
    public void AttractTileFromBoard(AbstractTile toAbsorbTile)
    {
        var model = toAbsorbTile.tileModelTransform;
        if (model != null && trail.IsAlive())
        {
            copiedTileGraphics = World.Current.Instantiate(model.Owner, FxPool);
            copiedTileGraphics.SetLayerRecursively(trail.Layer);
            copiedTileGraphics.Transform.Position = model.Position;
            StartRoutine(Chase(copiedTileGraphics, trail));
        }
        toAbsorbTile.tileGraphicController?.NullifyDestroyRendererPrefab();
        toAbsorbTile.destroyedBy = TAG_CRYSTAL_BOMB;
        toAbsorbTile.Destroy(true, true, true, true);
        TryToColateralHitBlockers(toAbsorbTile.BoardPiece as Match3BoardPiece, toAbsorbTile);
    }

    private IEnumerator Chase(SceneObject copy, SceneObject target)
    {
        var left = attractTileDuration;
        while (copy.IsAlive() && target.IsAlive() && left > 0f)
        {
            var step = Math.Min(1f, GameTime.Delta / left);
            copy.Transform.Position = Vector3.Lerp(copy.Transform.Position, target.Transform.Position, step);
            left -= GameTime.Delta;
            yield return null;
        }
        if (copy.IsAlive() && target.IsAlive())
        {
            copy.Transform.SetParent(target.Transform, false);
            copy.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>A cell target: the trail flies to the cell and the base strikes it, which also releases its reservation.</summary>
    public override IEnumerator MoveTrailAndDoLogicForLayeredPiece(AbstractBoardPiece oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail)
    {
        this.trail = trail;
        yield return Wait.Seconds(delayBeforeTravel);
        if (!oneOfTheTargets.IsAlive())
        {
            if (trail.IsAlive()) trail.Destroy();
            TryCheckStableBoard();
            yield break;
        }
        if (trail.IsAlive()) yield return Fly(trail, oneOfTheTargets.Transform.Position, firstStageEase);
        if (oneOfThetargetLocks.IsAlive()) oneOfThetargetLocks.Destroy();
        RequestSFX(2);
        SpawnAndLaunchImpactEffect(oneOfTheTargets.Transform.Position);
        if (trail.IsAlive()) trail.Destroy();
        yield return StartRoutine(DestroyLogicForLayeredPiece(oneOfTheTargets));
        TryToColateralHitBlockers(oneOfTheTargets as Match3BoardPiece, null);
        TryCheckStableBoard();
    }
}

/// <summary>
/// The arc shot: the magnet lifts into the perspective view, pauses, then flies a quadratic Bézier arc whose control
/// point sits in front of the perspective camera, and comes down on the target (followed as it moves), while its
/// shadow slides along the board and the target shakes. Timeline with the defaults: 0.5 s take-off, 0.5 s pause,
/// 1 s flight, so about 2 s from launch to landing.
/// </summary>
public class QuorDestroyEffect_BezierCrystalBomb : AbstractQuorDestroyEffect_CrystalBomb
{
    public int numberOfShots = 1;
    public float takeOffHeight = -1f;
    public float takeOffTime = 0.5f;
    public Ease takeOffEase = Ease.OutQuad;
    public float rechargingPause = 0.5f;
    public float effectTravelTime = 1f;
    public Curve? customEase;
    public float vibrateTime = 0.02f;
    public float shakeAmount = 0.05f;
    public bool wasDestroy;
    public Transform? shadowTransform;

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float time)
    {
        var u = 1f - time;
        return u * u * p0 + 2f * u * time * p1 + time * time * p2;
    }

    private static HalvaneUtils? Utils => HalvaneUtils.IsInstanceValid ? HalvaneUtils.Instance : null;

    private static Vector3 ToPerspective(Vector3 p) => Utils?.OrtographicToPerspective(p) ?? p;

    private static Vector3 ToOrthographic(Vector3 p) => Utils?.PerspectiveToOrtographic(p) ?? p;

    public override IEnumerator MoveTrailAndDoLogic(AbstractTile oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail) =>
        Flight(oneOfTheTargets, null, oneOfThetargetLocks, trail);

    public override IEnumerator MoveTrailAndDoLogicForLayeredPiece(AbstractBoardPiece oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail) =>
        Flight(null, oneOfTheTargets, oneOfThetargetLocks, trail);

    private bool TargetAlive(AbstractTile? tile, AbstractBoardPiece? piece) => tile != null ? tile.IsAlive() && !tile.isDestroying : piece.IsAlive();

    private IEnumerator Flight(AbstractTile? tile, AbstractBoardPiece? piece, SceneObject? targetLock, SceneObject trail)
    {
        if (!TargetAlive(tile, piece))
        {
            yield return null;
            TryCheckStableBoard();
            yield break;
        }
        shadowTransform = trail.Transform.ChildCount > 0 ? trail.Transform.GetChild(0).Find("Shadow") : null;
        shadowTransform?.SetParent(Transform, true);
        if (tile != null) StartRoutine(VibrateCoroutine(tile, false));
        else if (piece!.Tile != null) StartRoutine(VibrateCoroutine(piece.Tile, true));

        var start = ToPerspective(Transform.Position);
        SetLayerToPerspective(trail);
        trail.Transform.Position = start;
        if (shadowTransform != null) shadowTransform.Position = Transform.Position;
        var restScale = trail.Transform.LocalScale;
        yield return StartRoutine(MagnetTakeOff(trail));
        if (!TargetAlive(tile, piece))
        {
            TryCheckStableBoard();
            yield break;
        }
        var p0 = trail.Transform.Position;
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.perspectiveCamera : null;
        var p1 = camera != null && camera.Transform.ChildCount > 0 ? camera.Transform.GetChild(0).Position : p0 + new Vector3(0f, 0f, -2f);
        // The pause waits without a wait object of its own (each shot would make one), resuming when Wait.Seconds would.
        var pauseEnd = Quor.Engine.Loop.World.Current.Clock.NowPrecise + rechargingPause;
        do yield return null;
        while (Quor.Engine.Loop.World.Current.Clock.NowPrecise + 1e-7 < pauseEnd);

        var t = 0f;
        var s = 0f;
        var flightScale = trail.Transform.LocalScale;
        while (t <= 1f && TargetAlive(tile, piece) && trail.IsAlive())
        {
            t += GameTime.Delta / Math.Max(1e-4f, effectTravelTime);
            var end = ToPerspective(tile != null ? tile.Transform.Position : piece!.Transform.Position);
            var u = customEase != null ? customEase.Evaluate(Math.Min(t, 1f)) : Math.Min(t, 1f);
            trail.Transform.Position = Bezier(p0, p1, end, u);
            if (shadowTransform != null)
            {
                var onBoard = ToOrthographic(trail.Transform.Position);
                shadowTransform.Position = new Vector3(onBoard.X, onBoard.Y, shadowTransform.Position.Z);
            }
            if (t >= 0.5f)
            {
                s = Math.Min(1f, s + GameTime.Delta / (effectTravelTime * 0.5f));
                trail.Transform.LocalScale = Vector3.Lerp(flightScale, restScale, s);
            }
            yield return null;
        }

        wasDestroy = true;
        if (trail.IsAlive())
        {
            SpawnAndLaunchImpactEffect(ToOrthographic(trail.Transform.Position));
            trail.Destroy();
        }
        if (shadowTransform != null && shadowTransform.Owner.IsAlive()) shadowTransform.Owner.Destroy();
        RequestSFX(2);
        if (targetLock.IsAlive()) targetLock.Destroy();
        if (!TargetAlive(tile, piece))
        {
            TryCheckStableBoard();
            yield break;
        }
        if (tile != null)
        {
            TryToColateralHitBlockers(tile.BoardPiece as Match3BoardPiece, tile);
            yield return StartRoutine(DestroyLogic(tile));
        }
        else yield return StartRoutine(DestroyLogicForLayeredPiece(piece!));
        TryCheckStableBoard();
    }

    /// <summary>Puts the trail on the perspective camera's layer, so it is drawn in the perspective view.</summary>
    private static void SetLayerToPerspective(SceneObject trail)
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.perspectiveCamera : null;
        if (camera == null) return;
        for (var layer = 0; layer < 32; layer++)
            if ((camera.CullingMask & (1 << layer)) != 0)
            {
                trail.SetLayerRecursively(layer);
                return;
            }
    }

    public IEnumerator MagnetTakeOff(SceneObject trail)
    {
        var scale = trail.Transform.LocalScale;
        var done = false;
        trail.Transform.ScaleTo(scale + new Vector3(takeOffHeight), takeOffTime).WithEase(takeOffEase).SetTarget(trail)
            .OnComplete(() => done = true).OnKill(() => done = true);
        while (!done && trail.IsAlive()) yield return null;
    }

    public IEnumerator VibrateCoroutine(AbstractTile tile, bool cancelIfMove)
    {
        var seq = VibrateTargetTile(tile, vibrateTime, shakeAmount);
        var first = true;
        while (true)
        {
            if (!tile.IsAlive())
            {
                seq.Kill();
                yield break;
            }
            if (cancelIfMove && !first && tile.IsMoving)
            {
                tile.cantBeTarget = false;
                StopShake(seq);
                yield break;
            }
            if (wasDestroy)
            {
                StopShake(seq);
                yield break;
            }
            first = false;
            yield return null;
        }
    }
}
