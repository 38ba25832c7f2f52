/*
 * Keeps float keys in time order, and on Apply writes the value at that time, weighted against the
 * current one when a getter exists.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

/// <summary>A float through a setter: a material or sprite property, or a component's field.</summary>
public sealed class FloatTrack(Action<SceneObject, float> setter, Func<SceneObject, float>? getter = null) : ClipTrack
{
    private readonly List<Keyframe<float>> keys = new();

    public FloatTrack Key(float time, float value)
    {
        Insert(keys, time, value);
        return this;
    }

    public float Sample(float time)
    {
        if (keys.Count == 0) return 0f;
        var i = Segment(keys, time, out var k);
        // With keys 0 at 0 s and 10 at 2 s, time 0.5 gives k = 0.25 and the value 2.5.
        return i + 1 < keys.Count ? QMath.LerpUnclamped(keys[i].Value, keys[i + 1].Value, k) : keys[i].Value;
    }

    internal override void Apply(SceneObject target, float time, float weight)
    {
        if (keys.Count == 0) return;
        var v = Sample(time);
        if (weight >= 1f) setter(target, v);
        else if (getter != null) setter(target, QMath.LerpUnclamped(getter(target), v, weight));
        else if (weight >= 0.5f) setter(target, v);
    }
}
