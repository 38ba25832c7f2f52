namespace Quor.Engine.Physics;

/// <summary>A touch between two solid colliders; the contact point is the centre of the overlap of their bounds.</summary>
public readonly record struct Collision(Collider Collider, Collider Other, System.Numerics.Vector3 ContactPoint);
