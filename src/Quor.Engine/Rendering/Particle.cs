using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// One live particle, read and written through <see cref="ParticleSystem.GetParticles"/> and
/// <see cref="ParticleSystem.SetParticles"/>. Position and velocity are in the system's simulation space
/// (its object's local space, or the world). A particle dies when <see cref="RemainingLifetime"/> reaches 0.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Degrees about the camera's forward axis.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float StartSize;
    public Color32 StartColor;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0 ? 1f - RemainingLifetime / StartLifetime : 1f;
}

/// <summary>A value chosen at random between two bounds for each new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);
    /// <summary>The value at fraction <paramref name="t"/> (0..1) between the bounds.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}

public enum ParticleShape
{
    /// <summary>Particles start at the centre and fly out in every direction of the x-y plane.</summary>
    Circle,
    /// <summary>In every direction of space.</summary>
    Sphere,
    /// <summary>Along the object's up axis, spread by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}

public enum ParticleSimulationSpace { Local, World }

/// <summary>What a particle looks like when the system has no texture of its own.</summary>
public enum ParticleLook { SoftDot, Quad }
