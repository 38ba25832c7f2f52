/*
 * Instantiates each generic destroy graphic twice and measures the managed memory allocated by the
 * second one's first frame, which must be zero. That same frame has to collect the particle
 * systems and tint them with the colour chosen on the DestroyEffect.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Gravity;
using QuorCasual.Game.Effects;
using QuorCasual.Game.Feedback;

namespace Quor.Game.Tests.Board.Render;

/// <summary>A destroy graphic's colour changer on its first start: a new graphic fills its particle list without growing it.</summary>
public class ParticlesColorChangerStartTests : PlayFixture
{
    /// <summary>
    /// The cases carry template names, which Template turns back into objects; a name other than
    /// Bomb or Line falls through to Cross.
    /// </summary>
    public static TheoryData<string> Graphics => new() { nameof(GenericEffectTemplates.Bomb), nameof(GenericEffectTemplates.Line), nameof(GenericEffectTemplates.Cross) };

    private static ObjectTemplate Template(string name) => name switch
    {
        nameof(GenericEffectTemplates.Bomb) => GenericEffectTemplates.Bomb,
        nameof(GenericEffectTemplates.Line) => GenericEffectTemplates.Line,
        _ => GenericEffectTemplates.Cross,
    };

    [Theory]
    [MemberData(nameof(Graphics))]
    public void A_new_graphics_first_start_fills_and_tints_its_particles_making_nothing(string graphic)
    {
        Play("1 2 1 3", "2 1 3 4", "3 4 2 1");
        host.Step(2);
        var template = Template(graphic);
        // A throwaway instance goes first, so that one-time allocations fall outside the measured
        // frame.
        var warm = host.World.Instantiate(template);
        host.Step(1);
        warm.Destroy();
        host.Step(1);

        var effect = host.World.Instantiate(template).Get<DestroyEffect>()!;
        // The colour must be set before the step, because the tint is applied during it.
        effect.destroyColor = 2;
        var tint = effect.GetInChildren<QuorParticlesColorChanger>(true)!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var expected = demo.manager.colorsAsset!.GetColorType(2).GetColor("Main");
        Assert.Equal(tint.SceneObject.GetAllInChildren<ParticleSystem>(true), tint.particles);
        Assert.All(tint.particles, p => Assert.Equal(expected, p.StartColor));
    }
}
