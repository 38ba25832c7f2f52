using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>Exact overlap tests between world shapes. Shapes that only touch do not overlap.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b) => (a, b) switch
    {
        (BoxCollider x, BoxCollider y) => Boxes(x, y),
        (SphereCollider x, SphereCollider y) => Spheres(x, y),
        (BoxCollider x, SphereCollider y) => BoxSphere(x, y),
        (SphereCollider x, BoxCollider y) => BoxSphere(y, x),
        _ => a.bounds.Intersects(b.bounds),
    };

    private static bool Spheres(SphereCollider a, SphereCollider b)
    {
        var r = a.worldRadius + b.worldRadius;
        return Vector3.DistanceSquared(a.worldCenter, b.worldCenter) < r * r;
    }

    private static bool BoxSphere(BoxCollider box, SphereCollider s)
    {
        var q = box.ClosestPoint(s.worldCenter);
        return Vector3.DistanceSquared(q, s.worldCenter) < s.worldRadius * s.worldRadius;
    }

    /// <summary>Separating-axis test over the 3 + 3 face axes and the 9 edge cross products.</summary>
    private static bool Boxes(BoxCollider a, BoxCollider b)
    {
        var d = b.worldCenter - a.worldCenter;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(a.Unit(i), d, a, b)) return false;
            if (Separated(b.Unit(i), d, a, b)) return false;
        }
        // Boxes sharing an axis direction (the usual case on a flat board: turned about z only) are separated by
        // a face axis whenever they are separated at all; the edge cross products add nothing.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                if (MathF.Abs(Vector3.Dot(a.Unit(i), b.Unit(j))) > 0.99999f) return true;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Unit(i), b.Unit(j));
                var l = axis.LengthSquared();
                if (l < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis / MathF.Sqrt(l), d, a, b)) return false;
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, BoxCollider a, BoxCollider b)
    {
        var ra = MathF.Abs(Vector3.Dot(a.axis0, axis)) + MathF.Abs(Vector3.Dot(a.axis1, axis)) + MathF.Abs(Vector3.Dot(a.axis2, axis));
        var rb = MathF.Abs(Vector3.Dot(b.axis0, axis)) + MathF.Abs(Vector3.Dot(b.axis1, axis)) + MathF.Abs(Vector3.Dot(b.axis2, axis));
        return MathF.Abs(Vector3.Dot(d, axis)) >= ra + rb;
    }
}
