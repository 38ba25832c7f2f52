using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    internal Vector3 worldCenter;
    // Half-size axes in world space (direction times half length), and their unit directions and half lengths.
    internal Vector3 axis0, axis1, axis2;
    internal Vector3 unit0, unit1, unit2;
    internal Vector3 half;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); ShapeChanged(); } }

    internal override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorld;
        worldCenter = Vector3.Transform(center, m);
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        axis0 = r0 * (size.X * 0.5f);
        axis1 = r1 * (size.Y * 0.5f);
        axis2 = r2 * (size.Z * 0.5f);
        half = new Vector3(axis0.Length(), axis1.Length(), axis2.Length());
        unit0 = Unit(r0, Vector3.UnitX);
        unit1 = Unit(r1, Vector3.UnitY);
        unit2 = Unit(r2, Vector3.UnitZ);
        var ext = Vector3.Abs(axis0) + Vector3.Abs(axis1) + Vector3.Abs(axis2);
        bounds = new Bounds(worldCenter, ext);
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }

    internal Vector3 Unit(int i) => i == 0 ? unit0 : i == 1 ? unit1 : unit2;
    internal float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;

    public override Vector3 ClosestPoint(Vector3 p)
    {
        Refresh();
        var d = p - worldCenter;
        var q = worldCenter;
        for (var i = 0; i < 3; i++)
        {
            var u = Unit(i);
            var h = Half(i);
            q += u * Math.Clamp(Vector3.Dot(d, u), -h, h);
        }
        return q;
    }

    internal override bool RaycastShape(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = ray.Origin - worldCenter;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var u = Unit(i);
            var h = Half(i);
            var o = Vector3.Dot(d, u);
            var dir = Vector3.Dot(ray.Direction, u);
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t1 = (-h - o) / dir;
            var t2 = (h - o) / dir;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMin < 0f || tMin > maxDistance || enterAxis < 0) return false; // starts inside, or too far
        distance = tMin;
        normal = Unit(enterAxis) * enterSign;
        return true;
    }
}
