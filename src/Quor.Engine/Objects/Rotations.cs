/*
 * Converts between Euler degrees and quaternions, builds facing rotations and measures the angle
 * between two rotations, all without shared state. ToEuler undoes FromEuler through rotation
 * matrix terms and Wrap, but may return another triple for the same rotation: (100, 0, 0) comes
 * back as about (80, 180, 180).
 */
using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Objects;

/// <summary>Quaternion and Euler helpers in the engine's convention (degrees, applied z, then x, then y).</summary>
public static class Rotations
{
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * QMath.Deg2Rad, deg.X * QMath.Deg2Rad, deg.Z * QMath.Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m00 = 1 - 2 * (y * y + z * z);
        var m02 = 2 * (x * z + w * y);
        var m10 = 2 * (x * y + w * z);
        var m11 = 1 - 2 * (x * x + z * z);
        var m12 = 2 * (y * z - w * x);
        var m20 = 2 * (x * z - w * y);
        var m22 = 1 - 2 * (x * x + y * y);
        // Rounding can push the sine just past 1, where Asin would give NaN.
        var sx = Math.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        ex = MathF.Asin(sx);
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Near x = ±90 both Atan2 pairs above shrink towards zero, and y and z turn about the
            // same axis, so z is set to 0 and y carries the whole turn.
            ey = MathF.Atan2(-m20, m00);
            ez = 0;
        }
        return new Vector3(Wrap(ex * QMath.Rad2Deg), Wrap(ey * QMath.Rad2Deg), Wrap(ez * QMath.Rad2Deg));
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        // The remainder keeps its sign, so -90 becomes 270; a tiny negative would round to 360
        // itself, which the next line turns into 0.
        if (d < 0) d += 360f;
        if (d >= 359.9999f) d = 0f;
        return d;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With up parallel to forward the cross product vanishes, so another axis, not close to
        // forward, replaces it.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; the dot is the cosine of half the angle, so
        // results span 0 to 180.
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * QMath.Rad2Deg;
    }
}
