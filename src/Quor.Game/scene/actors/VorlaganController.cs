using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using TamblinGames.Engine.Particles;

namespace QuorCasual.Game.WorldRepresentation.Characters;

/// <summary>A worm that throws sand: its animation's message plays the sand effect at an offset from it, cached for reuse.</summary>
public class VorlaganController : Component
{
    public ObjectTemplate? particle;
    public Vector3 localPosition;

    static VorlaganController() => MethodRegistry.Register<VorlaganController>(nameof(LaunchParticleSand), static c => c.LaunchParticleSand());

    public void LaunchParticleSand()
    {
        if (particle == null) return;
        ParticleSystemManager.Instance?.Play(particle, Transform.Position + localPosition, true);
    }
}
