/*
 * Caches a sphere's world centre, radius and bounds, which UpdateWorldShape derives from the local
 * shape and the transform. The setters report changes through ShapeChanged, and ClosestPoint calls
 * Refresh before reading the cache. RaycastShape reads it without refreshing, so it must be
 * current by then.
 */
using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space); the radius scales with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    internal Vector3 worldCenter;
    internal float worldRadius;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Abs(value); ShapeChanged(); } }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        worldCenter = t.TransformPoint(center);
        var s = Vector3.Abs(t.LossyScale);
        worldRadius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        bounds = new Bounds(worldCenter, new Vector3(worldRadius));
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        Refresh();
        var d = p - worldCenter;
        var l = d.Length();
        // At the centre l is 0 and p is returned, so the division only runs with l above zero.
        return l <= worldRadius ? p : worldCenter + d / l * worldRadius;
    }

    internal override bool RaycastShape(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = ray.Origin - worldCenter;
        var c = Vector3.Dot(m, m) - worldRadius * worldRadius;
        if (c <= 0f) return false; // starts inside
        var b = Vector3.Dot(m, ray.Direction);
        if (b > 0f) return false;
        // The unit direction reduces the quadratic to t = -b ± sqrt(b² - c); the smaller root is
        // the entry. Head-on from 5 away at radius 1: b = -5, c = 24, disc = 1, t = 4.
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(ray.GetPoint(distance) - worldCenter);
        return true;
    }
}
