/*
 * Runs a single shot from launch to self-destruction, and builds the object that fires it.
 * BlasterTemplates assembles that object once, with a hidden aim and hidden smoke.
 * InitAndLaunchEffect picks a tile or a cell as target, finds the camera's shake and starts
 * LogicChain, which does the timed work and reads the target from ownerTile or targetPiece.
 * FollowTargetTransform keeps the aim over a tile that moves while the shot is pending.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Art;
using QuorCasual.Utils;

/// <summary>
/// One aimed shot: the aim graphic sits on the tapped tile (or cell) for <see cref="animDuration"/>, then the board
/// camera shakes and the tile is destroyed, or the cell loses one layer and its detector is told; the effect ends
/// <see cref="postShotWait"/> later. The aimed tile cannot be swapped nor taken by another effect meanwhile.
/// </summary>
public class BlasterDestroy : QuorDestroyEffect
{
    public const string TAG = "Blaster";
    /// <summary>
    /// Counted from the start of the chain. With the default times the effect is gone after 3 + 1 =
    /// 4 seconds, so the aim needs its own end at 5.
    /// </summary>
    public const float AIM_LIFETIME = 5f;

    public SceneObject? blasterAimObject;
    public SceneObject? smokeObject;
    public float animDuration = 3f;
    /// <summary>
    /// Keep this at least as long as cameraShakeDuration: destroying the effect stops ShakeCamera,
    /// and a shorter wait would end it before it disables the shake.
    /// </summary>
    public float postShotWait = 1f;
    public float cameraShakeDuration = 0.5f;
    public CameraShake? cameraShake;
    public AbstractBoardPiece? targetPiece;
    public DestroyEffectDetector? detector;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG;
    }

    /// <summary>
    /// A tile owner wins over the parameters; a cell is read from parameters[1] only without one.
    /// Just one of ownerTile and targetPiece is set here, and LogicChain branches on that.
    /// </summary>
    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner != null)
        {
            ownerTile = owner;
            destroyColor = owner.tileColor;
            Transform.Position = owner.Transform.Position;
        }
        else if (parameters is { Length: > 1 } && parameters[1] is AbstractBoardPiece cell)
        {
            targetPiece = cell;
            Transform.Position = cell.Transform.Position;
            detector = cell.Get<DestroyEffectDetector>();
            if (detector != null) Transform.Position = detector.DestroyEffectPosition;
        }
        else
        {
            Debug.LogWarning("[BlasterDestroy] launched without a tile or a cell; nothing to shoot");
            SceneObject.Destroy();
            return;
        }
        PlaceUnderFxPool();
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.renderBoardCamera : null;
        // Reuses the camera's shake component or adds one. Without a camera it stays null and
        // ShakeCamera ends at once.
        cameraShake = camera?.Get<CameraShake>() ?? camera?.SceneObject.Add<CameraShake>();
        StartRoutine(LogicChain());
    }

    private IEnumerator LogicChain()
    {
        if (ownerTile != null)
        {
            ownerTile.cantBeTarget = true;
            ownerTile.IsUserMoveable = false;
        }
        SceneObject.SetActive(true);
        if (blasterAimObject != null)
        {
            blasterAimObject.SetActive(true);
            // Moved out of the effect with its world position kept, so that it is not destroyed
            // along with the effect.
            if (FxPool != null) blasterAimObject.Transform.SetParent(FxPool, true);
            if (ownerTile != null)
            {
                var follow = blasterAimObject.Add<FollowTargetTransform>();
                follow.isInmuneToRotations = true;
                // The follower has no target when added, so its offset is measured here.
                follow.ManualInitComponent(ownerTile.Transform);
            }
            var aim = blasterAimObject;
            // Timed outside this effect, whose own routines stop in OnDestroy. The aim may already
            // be gone by then, hence the check.
            HalvaneUtils.Instance?.DoAfterSeconds(AIM_LIFETIME, () =>
            {
                if (aim.IsAlive()) aim.Destroy();
            });
        }
        yield return Wait.Seconds(animDuration);
        // Not waited on, so the hit lands as the shake begins.
        StartRoutine(ShakeCamera());
        // The tile may have gone during the aim; the shot then strikes nothing, but the chain
        // still runs to its end.
        if (ownerTile.IsAlive())
        {
            if (smokeObject != null)
            {
                smokeObject.Transform.SetParent(Transform, true);
                smokeObject.Transform.Position = ownerTile!.Transform.Position;
                smokeObject.SetActive(true);
            }
            ownerTile!.destroyedBy = TAG;
            ownerTile.Destroy(true, true, true, true);
        }
        // Does nothing for a tile shot, where targetPiece is null.
        if (targetPiece is Match3BoardPiece piece) piece.HitPiece();
        detector?.RaiseDestroyEffectEnter(this);
        yield return Wait.Seconds(postShotWait);
        // Must come before Destroy, because OnDestroy clears OnEffectFinished and listeners would
        // not be told.
        RaiseEffectFinished();
        SceneObject.Destroy();
    }

    private IEnumerator ShakeCamera()
    {
        if (cameraShake == null) yield break;
        cameraShake.Enabled = true;
        cameraShake.shake = cameraShakeDuration;
        yield return Wait.Seconds(cameraShakeDuration);
        if (cameraShake.IsAlive()) cameraShake.Enabled = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEffectFinished = null;
        StopAllRoutines();
    }
}

/// <summary>Keeps an object at a fixed offset from another, optionally keeping its own world rotation.</summary>
public class FollowTargetTransform : Component
{
    public Transform? toFollowTransform;
    public bool isInmuneToRotations;
    public float x, y, z;
    public float xRot, yRot, zRot;
    public bool isOffsetCalculated;

    protected override void OnCreate()
    {
        isOffsetCalculated = false;
        if (toFollowTransform != null) CalculateOffsets();
        // The rotation held later is the one at creation, not the one when a target is given.
        var e = Transform.EulerAngles;
        (xRot, yRot, zRot) = (e.X, e.Y, e.Z);
    }

    /// <summary>
    /// Needs a live target, since the offset is measured at once; calling it again measures anew
    /// from the current positions.
    /// </summary>
    public void ManualInitComponent(Transform toFollow)
    {
        toFollowTransform = toFollow;
        CalculateOffsets();
    }

    private void CalculateOffsets()
    {
        // A world-space offset that ignores the target's rotation: at (2,3,0) with the target at
        // (1,1,0) it is (1,2,0), so a target moved to (4,1,0) puts this object at (5,3,0).
        var d = Transform.Position - toFollowTransform!.Position;
        (x, y, z) = (d.X, d.Y, d.Z);
        isOffsetCalculated = true;
    }

    protected override void OnLateUpdate()
    {
        // Once the target is gone the object stays where it was last placed.
        if (!isOffsetCalculated || toFollowTransform == null || !toFollowTransform.Owner.IsAlive()) return;
        Transform.Position = toFollowTransform.Position + new Vector3(x, y, z);
        if (isInmuneToRotations) Transform.EulerAngles = new Vector3(xRot, yRot, zRot);
    }

    protected override void OnDestroy() => StopAllRoutines();
}

/// <summary>The blaster's template: the aim graphic over the target and the smoke of the shot.</summary>
public static class BlasterTemplates
{
    private static ObjectTemplate? effect;

    /// <summary>
    /// Built on first use, then shared by later calls.
    /// </summary>
    public static ObjectTemplate Effect => effect ??= new ObjectTemplate("BlasterDestroy", root =>
    {
        var e = root.Add<BlasterDestroy>();
        var aim = new SceneObject("Aim", root.Transform);
        var sprite = aim.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("Sprites/UI/FrameRound");
        sprite.Color = new Color(1f, 0.35f, 0.25f, 0.9f);
        sprite.SortingLayerName = "Effects";
        sprite.SortingOrder = 20;
        aim.Transform.LocalScale = new Vector3(1.1f);
        var pulse = aim.Add<ParticleSystem>();
        pulse.Looping = true;
        pulse.EmissionRate = 20;
        pulse.Shape = ParticleShape.Circle;
        pulse.StartLifetime = new ParticleRange(0.2f, 0.4f);
        pulse.StartSpeed = new ParticleRange(-1.5f, -0.8f);
        pulse.StartSize = new ParticleRange(0.08f, 0.16f);
        pulse.StartColor = new Color(1f, 0.5f, 0.3f, 1f);
        pulse.SortingLayerName = "Effects";
        // Hidden until LogicChain activates it; the smoke below likewise waits for the shot.
        aim.SetActive(false);
        e.blasterAimObject = aim;
        var smoke = new SceneObject("Smoke", root.Transform);
        EffectTemplates.Burst(smoke, new Color(1f, 0.8f, 0.5f, 1f), 30);
        smoke.SetActive(false);
        e.smokeObject = smoke;
    });
}
