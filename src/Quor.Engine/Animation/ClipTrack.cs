using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

/// <summary>A key of a track: a time in seconds from the clip's start and a value.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>
/// Values of one property along a clip. <see cref="Path"/> names the animated object below the animator's object
/// ("Model/Glow"; empty for the animator's own object). Between keys values are linear; outside them the end keys hold.
/// While a cross-fade blends two states, a track with a getter blends from the current value by the weight; one
/// without a getter takes the incoming state's value once its weight reaches one half.
/// </summary>
public abstract class ClipTrack
{
    public string Path { get; init; } = "";

    /// <summary>Applies the value at <paramref name="time"/> seconds with <paramref name="weight"/> (0..1).</summary>
    internal abstract void Apply(SceneObject target, float time, float weight);

    protected static int Segment<T>(List<Keyframe<T>> keys, float time, out float k)
    {
        k = 0f;
        if (keys.Count <= 1 || time <= keys[0].Time) return 0;
        if (time >= keys[^1].Time) return keys.Count - 1;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1].Time;
        var b = keys[i].Time;
        k = b > a ? (time - a) / (b - a) : 1f;
        return i - 1;
    }

    protected static void Insert<T>(List<Keyframe<T>> keys, float time, T value)
    {
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, new Keyframe<T>(time, value));
    }
}

public enum TransformChannel { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>The local position, rotation (Euler degrees) or scale of an object.</summary>
public sealed class TransformTrack : ClipTrack
{
    private readonly List<Keyframe<Vector3>> keys = new();

    public TransformTrack(TransformChannel channel) => Channel = channel;

    public TransformChannel Channel { get; }
    public IReadOnlyList<Keyframe<Vector3>> Keys => keys;

    public TransformTrack Key(float time, Vector3 value)
    {
        Insert(keys, time, value);
        return this;
    }

    public Vector3 Sample(float time)
    {
        if (keys.Count == 0) return default;
        var i = Segment(keys, time, out var k);
        return i + 1 < keys.Count ? Vector3.Lerp(keys[i].Value, keys[i + 1].Value, k) : keys[i].Value;
    }

    internal override void Apply(SceneObject target, float time, float weight)
    {
        if (keys.Count == 0) return;
        var v = Sample(time);
        var t = target.Transform;
        switch (Channel)
        {
            case TransformChannel.LocalPosition: t.LocalPosition = weight >= 1f ? v : Vector3.Lerp(t.LocalPosition, v, weight); break;
            case TransformChannel.LocalScale: t.LocalScale = weight >= 1f ? v : Vector3.Lerp(t.LocalScale, v, weight); break;
            default:
                var q = Rotations.FromEuler(v);
                t.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                break;
        }
    }
}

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
        return i + 1 < keys.Count ? Color.Lerp(keys[i].Value, keys[i + 1].Value, k) : keys[i].Value;
    }

    internal override void Apply(SceneObject target, float time, float weight)
    {
        if (keys.Count == 0) return;
        var v = Sample(time);
        if (weight >= 1f) setter(target, v);
        else if (getter != null) setter(target, Color.Lerp(getter(target), v, weight));
        else if (weight >= 0.5f) setter(target, v);
    }
}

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

/// <summary>A value that jumps from key to key (a sprite swap, an on/off flag): each key holds until the next.</summary>
public sealed class StepTrack<T>(Action<SceneObject, T> setter) : ClipTrack
{
    private readonly List<Keyframe<T>> keys = new();

    public StepTrack<T> Key(float time, T value)
    {
        Insert(keys, time, value);
        return this;
    }

    public T? Sample(float time)
    {
        if (keys.Count == 0) return default;
        var i = 0;
        while (i + 1 < keys.Count && keys[i + 1].Time <= time) i++;
        return keys[i].Value;
    }

    internal override void Apply(SceneObject target, float time, float weight)
    {
        if (keys.Count == 0 || weight < 0.5f) return;
        setter(target, Sample(time)!);
    }
}
