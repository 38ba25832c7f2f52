using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

namespace QuorCasual.Game.Effects;

/// <summary>
/// Shared part of the two trail effects: one projectile from the owner to one target, which is then hit. A normal or
/// special target shows its hit graphic and is destroyed <see cref="HIT_DELAY"/> later; any other tile is only asked
/// to break. A target gone before the hit is left alone.
/// </summary>
public abstract class TrailDestroyEffect : DestroyEffect
{
    public const float HIT_DELAY = 0.2f;

    public ObjectTemplate? trailPrefab;
    public float effectTravelTime = 1f;
    public AbstractTile? targetTile;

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

    /// <summary>Stores the owner and its colour and puts the effect at the owner under the effect container.</summary>
    protected void Bind(AbstractTile owner)
    {
        ownerTile = owner;
        destroyColor = owner.tileColor;
        Transform.Position = owner.Transform.Position;
        PlaceUnderFxPool();
    }

    public IEnumerator HitTarget()
    {
        var target = targetTile;
        if (!target.IsAlive()) yield break;
        if (TileTypeAsset.IsNotNormalNorTrigger(target!))
        {
            target!.BreakGem(false);
            yield break;
        }
        target!.tileGraphicController?.SpawnHitByTriggerRenderer();
        yield return Wait.Seconds(HIT_DELAY);
        if (target.IsAlive()) target.Destroy(true, true, true, true);
    }
}

/// <summary>
/// A crystal bomb's straight trail: the bomb picks its best target, vanishes without its own effect, and a trail flies
/// in a straight line to the target, following it while it moves. A cell target is struck like the crystal bomb's
/// (its tile, else one of its layers).
/// </summary>
public class TrailLinearDestroyEffect : TrailDestroyEffect
{
    public SceneObject? trail;

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner is not CrystalBombTile)
        {
            Debug.LogWarning("[TrailLinearDestroyEffect] launched without a crystal bomb as owner; nothing is struck");
            SceneObject.Destroy();
            return;
        }
        Bind(owner);
        StartRoutine(LogicChain());
    }

    private IEnumerator LogicChain()
    {
        var bomb = (CrystalBombTile)ownerTile!;
        var target = bomb.GetBestTarget();
        targetTile = target?.Tile;
        var cell = targetTile == null ? target?.Piece : null;
        var aim = targetTile != null ? targetTile.SceneObject : cell?.SceneObject;
        if (aim == null)
        {
            // Fired and answered nothing: the bomb completes its destruction rather than stay on the board half-gone.
            bomb.FinishDestruction();
            RaiseEffectFinished();
            yield break;
        }
        Transform.LookAt(aim.Transform.Position);
        if (trailPrefab != null) trail = SpawnTrail(trailPrefab);
        bomb.FinishDestruction();
        if (trail != null) yield return StartRoutine(MoveTrailToAndDestroy(trail, aim, effectTravelTime));
        else yield return Wait.Seconds(effectTravelTime);
        if (cell != null)
        {
            if (cell.IsAlive()) GenericCrystalBombEffect.StrikeCell(cell, StrikeTag);
        }
        else yield return StartRoutine(HitTarget());
        RaiseEffectFinished();
    }
}

/// <summary>
/// A trail on an arc to the tile given as the first launch parameter: the effect object itself flies a quadratic
/// curve from the owner through the scene object named <see cref="middlePointName"/>, in the perspective scene
/// around the board; board positions are carried over from the orthographic camera's view.
/// </summary>
public class TrailBezierDestroyEffect : TrailDestroyEffect
{
    public string ortographicCameraName = "";
    public string perspectiveCameraName = "";
    public string middlePointName = "";

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner == null || parameters is not { Length: > 0 } || parameters[0] is not AbstractTile target)
        {
            Debug.LogWarning("[TrailBezierDestroyEffect] launched without an owner or a target tile; nothing is struck");
            SceneObject.Destroy();
            return;
        }
        Bind(owner);
        targetTile = target;
        Transform.LookAt(target.Transform.Position);
        if (trailPrefab != null) SpawnTrail(trailPrefab).Transform.SetParent(Transform, true);
        StartRoutine(ArcFlight());
    }

    private IEnumerator ArcFlight()
    {
        var timer = 0f;
        var middle = World.Current.FindByName(middlePointName);
        var ortho = World.Current.FindByName(ortographicCameraName)?.Get<Camera>();
        var perspective = World.Current.FindByName(perspectiveCameraName)?.Get<Camera>();
        if (middle == null || ortho == null || perspective == null)
        {
            Debug.LogWarning("[TrailBezierDestroyEffect] the scene has no \"" + middlePointName + "\", \"" + ortographicCameraName
                + "\" or \"" + perspectiveCameraName + "\"; the trail goes straight to its target");
        }
        var start = Convert(Transform.Position, perspective, ortho);
        var end = Convert(targetTile!.Transform.Position, perspective, ortho);
        var mid = middle?.Transform.Position ?? (start + end) * 0.5f;
        var rate = effectTravelTime > 0f ? 1f / effectTravelTime : float.PositiveInfinity;
        while (timer <= 1f && targetTile.IsAlive())
        {
            timer += float.IsPositiveInfinity(rate) ? 2f : GameTime.Delta * rate;
            Transform.Position = Bezier(start, mid, end, Math.Min(1f, timer));
            yield return null;
        }
        yield return StartRoutine(HitTarget());
        RaiseEffectFinished();
    }

    private static Vector3 Convert(Vector3 position, Camera? perspective, Camera? ortho) =>
        perspective != null && ortho != null ? OrtographicToPerspective(position, perspective, ortho) : position;

    /// <summary>The orthographic camera's screen point of the position, turned back into a world point by the perspective camera (depth kept).</summary>
    public static Vector3 OrtographicToPerspective(Vector3 position, Camera perspectiveCamera, Camera ortographicCamera) =>
        perspectiveCamera.ScreenToWorldPoint(ortographicCamera.WorldToScreenPoint(position));

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }
}
