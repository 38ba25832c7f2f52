/*
 * Evaluates a float over time by cubic interpolation between neighbouring keys. The constructor
 * sorts its keys and AddKey inserts in order, because Evaluate scans forward for the segment
 * around the requested time. The static presets differ only in the values and slopes they give
 * their two keys.
 */
namespace Quor.Engine.Maths;

/// <summary>
/// A cubic Hermite curve through keys sorted by time. Outside the key range the end values hold.
/// An empty curve evaluates to 0.
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> keys = new();

    public Curve() { }
    public Curve(params CurveKey[] keys)
    {
        this.keys.AddRange(keys);
        this.keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public void AddKey(CurveKey key)
    {
        // Passes keys of equal time too, so the new key lands after them.
        var i = 0;
        while (i < keys.Count && keys[i].Time <= key.Time) i++;
        keys.Insert(i, key);
    }

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The smooth 0..1 curve with flat ends.</summary>
    public static Curve EaseInOut(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        // Time is now strictly before the last key, which stops the scan inside the list.
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        // Slopes are per unit of time, so dt scales them to the segment.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
