using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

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
