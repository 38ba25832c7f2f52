using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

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
            EndLock(oneOfThetargetLocks, now: true);
            hasAbsorbedTile = true;
            AttractTileFromBoard(oneOfTheTargets);
            RequestSFX(2);
        }
        alreadyHitByEffectTile.Remove(oneOfTheTargets);
        yield return Fly(trail, exit, easeForTrail);
        if (copiedTileGraphics.IsAlive()) copiedTileGraphics.Destroy();
        EndTrail(trail);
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
            EndTrail(trail);
            TryCheckStableBoard();
            yield break;
        }
        if (trail.IsAlive()) yield return Fly(trail, oneOfTheTargets.Transform.Position, firstStageEase);
        EndLock(oneOfThetargetLocks);
        RequestSFX(2);
        SpawnAndLaunchImpactEffect(oneOfTheTargets.Transform.Position);
        EndTrail(trail);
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
        FlightSteps.For(this, oneOfTheTargets, null, oneOfThetargetLocks, trail);

    public override IEnumerator MoveTrailAndDoLogicForLayeredPiece(AbstractBoardPiece oneOfTheTargets, SceneObject? oneOfThetargetLocks, SceneObject trail) =>
        FlightSteps.For(this, null, oneOfTheTargets, oneOfThetargetLocks, trail);

    /// <summary>
    /// Makes ahead, as a board of <paramref name="cells"/> cells loads, the steps of as many magnets flying and targets
    /// shaking at once, so that the strikes of play take none new.
    /// </summary>
    public static void ReserveFlights(int cells)
    {
        FlightSteps.Reserve(cells);
        ShakeSteps.Reserve(cells);
    }

    private bool TargetAlive(AbstractTile? tile, AbstractBoardPiece? piece) => tile != null ? tile.IsAlive() && !tile.isDestroying : piece.IsAlive();

    // Hand-written steps: a crystal bomb's magnet, on the per-move path of play that must not allocate.
    /// <summary>
    /// One magnet's flight at a tile or a cell: take-off, pause, the arc, then the arrival with its strike. A target
    /// gone before the arc ends the flight with the magnet left where it is; one gone during the arc makes the magnet
    /// land where it is, striking nothing. Every way out asks the board to check whether it is stable.
    /// </summary>
    private sealed class FlightSteps : PooledSteps<FlightSteps, QuorDestroyEffect_BezierCrystalBomb>
    {
        private const int Begin = 0, Missed = 1, TakingOff = 2, Pausing = 3, Flying = 4, Struck = 5;
        private static readonly Action<object> TookOff = static o => ((FlightSteps)o).tookOff = true;
        private int stage;
        private AbstractTile? tile;
        private AbstractBoardPiece? piece;
        private SceneObject? targetLock;
        private SceneObject? trail;
        private bool tookOff;
        private Vector3 restScale, flightScale, p0, p1;
        private float t, s;
        private double pauseEnd;

        public static FlightSteps For(QuorDestroyEffect_BezierCrystalBomb effect, AbstractTile? tile, AbstractBoardPiece? piece, SceneObject? targetLock, SceneObject trail)
        {
            var steps = For(effect);
            steps.tile = tile;
            steps.piece = piece;
            steps.targetLock = targetLock;
            steps.trail = trail;
            return steps;
        }

        protected override bool Step()
        {
            var e = Owner;
            var trail = this.trail!;
            switch (stage)
            {
                case Begin:
                    if (!e.TargetAlive(tile, piece))
                    {
                        stage = Missed;
                        return true;
                    }
                    e.shadowTransform = e.LendShadow(trail);
                    if (tile != null) e.RunRoutine(e.VibrateCoroutine(tile, false));
                    else if (piece!.Tile != null) e.RunRoutine(e.VibrateCoroutine(piece.Tile, true));
                    var start = ToPerspective(e.Transform.Position);
                    SetLayerToPerspective(trail);
                    trail.Transform.Position = start;
                    if (e.shadowTransform != null) e.shadowTransform.Position = e.Transform.Position;
                    restScale = trail.Transform.LocalScale;
                    tookOff = false;
                    e.MagnetTakeOff(trail).OnComplete(TookOff, this);
                    stage = TakingOff;
                    goto case TakingOff;
                case TakingOff:
                    if (!tookOff && trail.IsAlive()) return true;
                    if (!e.TargetAlive(tile, piece))
                    {
                        TryCheckStableBoard();
                        return false;
                    }
                    p0 = trail.Transform.Position;
                    var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.perspectiveCamera : null;
                    p1 = camera != null && camera.Transform.ChildCount > 0 ? camera.Transform.GetChild(0).Position : p0 + new Vector3(0f, 0f, -2f);
                    // The pause waits without a wait object of its own, resuming when Wait.Seconds would.
                    pauseEnd = Quor.Engine.Loop.World.Current.Clock.NowPrecise + e.rechargingPause;
                    stage = Pausing;
                    return true;
                case Pausing:
                    if (Quor.Engine.Loop.World.Current.Clock.NowPrecise + 1e-7 < pauseEnd) return true;
                    t = 0f;
                    s = 0f;
                    flightScale = trail.Transform.LocalScale;
                    stage = Flying;
                    goto case Flying;
                case Flying:
                    if (t <= 1f && e.TargetAlive(tile, piece) && trail.IsAlive())
                    {
                        Fly(e, trail);
                        return true;
                    }
                    return Arrive(e, trail);
                case Struck:
                case Missed:
                default:
                    TryCheckStableBoard();
                    return false;
            }
        }

        /// <summary>One frame of the arc, toward where the target is now; the magnet gets its rest size back in the second half.</summary>
        private void Fly(QuorDestroyEffect_BezierCrystalBomb e, SceneObject trail)
        {
            t += GameTime.Delta / Math.Max(1e-4f, e.effectTravelTime);
            var end = ToPerspective(tile != null ? tile.Transform.Position : piece!.Transform.Position);
            var u = e.customEase != null ? e.customEase.Evaluate(Math.Min(t, 1f)) : Math.Min(t, 1f);
            trail.Transform.Position = Bezier(p0, p1, end, u);
            if (e.shadowTransform is { } shadow)
            {
                var onBoard = ToOrthographic(trail.Transform.Position);
                shadow.Position = new Vector3(onBoard.X, onBoard.Y, shadow.Position.Z);
            }
            if (t >= 0.5f)
            {
                s = Math.Min(1f, s + GameTime.Delta / (e.effectTravelTime * 0.5f));
                trail.Transform.LocalScale = Vector3.Lerp(flightScale, restScale, s);
            }
        }

        /// <summary>The arrival: the impact where the magnet is, the magnet and lock gone, and the strike on a target still there (a frame later, the stability check).</summary>
        private bool Arrive(QuorDestroyEffect_BezierCrystalBomb e, SceneObject trail)
        {
            e.wasDestroy = true;
            if (trail.IsAlive()) e.SpawnAndLaunchImpactEffect(ToOrthographic(trail.Transform.Position));
            e.EndTrail(trail);
            e.RequestSFX(2);
            e.EndLock(targetLock);
            if (!e.TargetAlive(tile, piece))
            {
                TryCheckStableBoard();
                return false;
            }
            if (tile != null)
            {
                e.TryToColateralHitBlockers(tile.BoardPiece as Match3BoardPiece, tile);
                e.StrikeTarget(tile);
            }
            else e.StrikeCell(piece!);
            stage = Struck;
            return true;
        }

        protected override void Clear()
        {
            stage = Begin;
            tile = null;
            piece = null;
            targetLock = null;
            trail = null;
        }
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

    /// <summary>The take-off: the magnet's scale grows by <see cref="takeOffHeight"/> on each axis over <see cref="takeOffTime"/>.</summary>
    public Tweener MagnetTakeOff(SceneObject trail) =>
        trail.Transform.ScaleTo(trail.Transform.LocalScale + new Vector3(takeOffHeight), takeOffTime).WithEase(takeOffEase).SetTarget(trail);

    /// <summary>The target's shake, until a magnet of the effect arrives, the tile goes or (<paramref name="cancelIfMove"/>) moves.</summary>
    public IEnumerator VibrateCoroutine(AbstractTile tile, bool cancelIfMove) => ShakeSteps.For(this, tile, cancelIfMove);

    // Hand-written steps: the shake of a crystal bomb's target, on the per-move path of play that must not allocate.
    private sealed class ShakeSteps : PooledSteps<ShakeSteps, QuorDestroyEffect_BezierCrystalBomb>
    {
        private AbstractTile? tile;
        private bool cancelIfMove;
        private TweenHandle shake;

        public static ShakeSteps For(QuorDestroyEffect_BezierCrystalBomb effect, AbstractTile tile, bool cancelIfMove)
        {
            var steps = For(effect);
            steps.tile = tile;
            steps.cancelIfMove = cancelIfMove;
            return steps;
        }

        protected override bool Step()
        {
            var tile = this.tile!;
            if (StepIndex == 0) shake = VibrateTargetTile(tile, Owner.vibrateTime, Owner.shakeAmount);
            if (!tile.IsAlive())
            {
                shake.Kill();
                return false;
            }
            if (cancelIfMove && StepIndex > 0 && tile.IsMoving)
            {
                tile.cantBeTarget = false;
                StopShake(shake.Tween as Sequence);
                return false;
            }
            if (Owner.wasDestroy)
            {
                StopShake(shake.Tween as Sequence);
                return false;
            }
            return true;
        }

        protected override void Clear()
        {
            tile = null;
            shake = default;
        }
    }
}
