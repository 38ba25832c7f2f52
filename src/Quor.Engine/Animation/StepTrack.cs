using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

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
