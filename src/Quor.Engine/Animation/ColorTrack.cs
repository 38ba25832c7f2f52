/*
 * Keeps colour keys in time order and writes the sampled colour to a target through the setter.
 * Apply samples first, then mixes by weight with whatever the getter reads back.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

/// <summary>A colour through a setter (a sprite's, an image's or a material's colour).</summary>
public sealed class ColorTrack(Action<SceneObject, Color> setter, Func<SceneObject, Color>? getter = null) : ClipTrack
{
    private readonly List<Keyframe<Color>> keys = new();

    public ColorTrack Key(float time, Color value)
    {
        Insert(keys, time, value);
        return this;
    }

    public Color Sample(float time)
    {
        if (keys.Count == 0) return Color.White;
        var i = Segment(keys, time, out var k);
        // From the last key on, Segment returns the last index, so no next key exists and its
        // value holds.
        return i + 1 < keys.Count ? Color.Lerp(keys[i].Value, keys[i + 1].Value, k) : keys[i].Value;
    }

    internal override void Apply(SceneObject target, float time, float weight)
    {
        // Without keys the target is left alone, so Sample's white is not written.
        if (keys.Count == 0) return;
        var v = Sample(time);
        if (weight >= 1f) setter(target, v);
        else if (getter != null) setter(target, Color.Lerp(getter(target), v, weight));
        else if (weight >= 0.5f) setter(target, v);
    }
}
