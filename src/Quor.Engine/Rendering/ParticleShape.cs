using System.Numerics;

namespace Quor.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>Particles start at the centre and fly out in every direction of the x-y plane.</summary>
    Circle,
    /// <summary>In every direction of space.</summary>
    Sphere,
    /// <summary>Along the object's up axis, spread by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}
