using System.Numerics;
using Quor.Engine.Objects;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Follows a parent's position with an offset, its own rotation and scale untouched.</summary>
public sealed class AbsoluteParentPosition : Component
{
    public Transform? parent;
    public Vector3 offset;

    public void SetParent(Transform newParent) => parent = newParent;

    protected override void OnUpdate()
    {
        if (parent != null && parent.Owner.IsAlive()) Transform.Position = parent.Position + offset;
    }
}
