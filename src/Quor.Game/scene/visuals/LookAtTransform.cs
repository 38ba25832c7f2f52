/*
 * Keeps its object turning toward a target handed over by InitComponent, and rests while there is
 * none or its owner is gone.
 */
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Once given a target, turns little by little toward it every frame.</summary>
public sealed class LookAtTransform : Component
{
    public Transform? objectToLook;
    public bool start;

    public void InitComponent(Transform target)
    {
        objectToLook = target;
        start = true;
    }

    protected override void OnUpdate()
    {
        if (!start || objectToLook == null || !objectToLook.Owner.IsAlive()) return;
        var forward = objectToLook.Position - Transform.Position;
        // At the same position there is no direction, and normalising a zero vector would give
        // NaN.
        if (forward.LengthSquared() == 0) return;
        var goal = Rotations.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        // Covers a fraction of the remaining angle, so turning slows near the goal: a 0.02 s frame
        // covers 0.006 of it.
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, GameTime.Delta * 0.3f);
    }
}
