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
