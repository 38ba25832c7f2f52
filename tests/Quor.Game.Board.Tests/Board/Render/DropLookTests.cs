/*
 * Opens a drop level and inspects each QuorDropRenderer in the world once 90 frames have let the
 * fade finish. One test expects the two particle objects to be found and attached; the other
 * alters the configuration first and expects the drop to appear without them.
 */
using Core.Json;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board.Render;

/// <summary>The drop tiles of a shipped drop level, with the shipped configuration and the built-in particles.</summary>
public sealed class DropLookTests : BoardSceneTest
{
    private const int DROP_LEVEL = 19;

    [Fact]
    public void A_drop_fades_in_then_shows_its_chapters_particles_at_its_centre_and_its_looks_pair_stays_off()
    {
        Open("Orvessa", DROP_LEVEL, DifficultEnum.Normal);
        host.Step(90);
        var looks = host.World.FindAll<QuorDropRenderer>();
        Assert.NotEmpty(looks);
        foreach (var look in looks)
        {
            Assert.Equal(1f, look.spriteRenderer!.Color.A, 3);
            // Instances carry a "(Clone)" suffix, removed here to compare with the template names.
            // The order counts: glow first, then sparks.
            Assert.Equal(new[] { FloorTemplates.DROP_GLOW, FloorTemplates.DROP_SPARKS }, look.particleArray.Select(p => p!.Name.Replace("(Clone)", "", StringComparison.Ordinal)));
            Assert.All(look.particleArray, p =>
            {
                Assert.True(p!.ActiveSelf);
                Assert.Same(look.Transform, p.Transform.Parent);
                Assert.Equal(System.Numerics.Vector3.Zero, p.Transform.LocalPosition);
            });
            Assert.All(look.effectOptions, pair =>
            {
                Assert.Same(look.Transform, pair.partGlow!.Transform.Parent);
                Assert.Same(look.Transform, pair.effectShine!.Transform.Parent);
                // The effectOptions objects exist as children of the drop but must both be
                // inactive, unlike the particles above.
                Assert.False(pair.partGlow.ActiveSelf || pair.effectShine.ActiveSelf);
            });
        }
    }

    [Fact]
    public void Without_the_dropper_kept_out_of_the_bundles_no_particle_is_found_and_the_drop_still_shows()
    {
        var shipped = File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"));
        // The configuration must be replaced before Open, so that the level loads with it. If the
        // shipped text lacked the searched string, nothing would be replaced and the null checks
        // below would fail.
        manager.configuration = new DataConf(DataConf.Parse(shipped.Replace("\"tiles/orvessa/dropper\"", "\"tiles/orvessa/none\"", StringComparison.Ordinal)));
        Open("Orvessa", DROP_LEVEL, DifficultEnum.Normal);
        host.Step(90);
        var looks = host.World.FindAll<QuorDropRenderer>();
        Assert.NotEmpty(looks);
        Assert.All(looks, look =>
        {
            // The array keeps its two slots when nothing is found, so code reading it must accept
            // null entries.
            Assert.Equal(2, look.particleArray.Length);
            Assert.All(look.particleArray, Assert.Null);
            Assert.Equal(1f, look.spriteRenderer!.Color.A, 3);
        });
    }
}
