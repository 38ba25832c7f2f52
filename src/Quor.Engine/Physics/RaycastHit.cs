/*
 * Bundles one ray hit; scene object and transform are read through the collider, so a default
 * value throws there.
 */
using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Objects.SceneObject SceneObject => Collider.SceneObject;
    public Objects.Transform Transform => Collider.Transform;
}
