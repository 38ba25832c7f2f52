/*
 * Keeps vector keys in time order and writes the sampled vector to the one local property chosen
 * by the channel. A partial weight blends from the transform's present value, so the outcome
 * depends on what was written to it before.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

/// <summary>The local position, rotation (Euler degrees) or scale of an object.</summary>
public sealed class TransformTrack : ClipTrack
{
    private readonly List<Keyframe<Vector3>> keys = new();

    public TransformTrack(TransformChannel channel) => Channel = channel;

    public TransformChannel Channel { get; }
    public IReadOnlyList<Keyframe<Vector3>> Keys => keys;

    public TransformTrack Key(float time, Vector3 value)
    {
        // Keys may arrive in any order; one at an existing time goes after it, making the value
        // jump there.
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
                // Euler angles are interpolated per component before conversion, so keys 0 and 350
                // pass through 175; only the weight blend works on quaternions.
                var q = Rotations.FromEuler(v);
                t.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                break;
        }
    }
}
