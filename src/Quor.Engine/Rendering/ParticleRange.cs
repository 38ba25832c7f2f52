using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>A value chosen at random between two bounds for each new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);
    /// <summary>The value at fraction <paramref name="t"/> (0..1) between the bounds.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}
