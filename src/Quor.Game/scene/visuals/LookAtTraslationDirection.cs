/*
 * Stores the position in OnStart and turns its object each frame along the line from there to
 * where it is now.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Faces the way it has moved since its first frame.</summary>
public sealed class LookAtTraslationDirection : Component
{
    public Vector3 previousPosition;
    public Vector3 direction;
    public Vector3 worldUp = Vector3.UnitY;

    protected override void OnStart() => previousPosition = Transform.Position;

    protected override void OnUpdate()
    {
        var moved = Transform.Position - previousPosition;
        // A start at (0,0,0) and a position of (3,0,4) give (0.6,0,0.8); without displacement the
        // rotation is kept.
        direction = moved.LengthSquared() > 0 ? Vector3.Normalize(moved) : Vector3.Zero;
        if (direction != Vector3.Zero) Transform.LookAt(Transform.Position + direction, worldUp);
    }
}
