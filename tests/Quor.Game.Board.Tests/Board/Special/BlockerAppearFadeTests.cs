/*
 * Checks the appear fade of three blocker looks through their renderers. Make builds a board with
 * one such blocker and returns its renderer with the sprite renderers that should fade. The test
 * then runs the same fade twice, the first time to warm it up and the second to hold its start to
 * zero allocated bytes.
 */
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Board.Special;

/// <summary>
/// The blockers that fade in more than their own sprite (the rocks under sand, the metal plates, the gem cage's
/// layers): each fades in over its appear time, and fading one again once warm allocates nothing.
/// </summary>
public sealed class BlockerAppearFadeTests : BlockerFixture
{
    private static readonly string[] Board4 = { "1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3" };

    public static TheoryData<string> Looks => new() { "sand", "metal", "gem cage" };

    private (AbstractTileRenderer Renderer, List<SpriteRenderer> Faded) Make(string look)
    {
        var (prefab, type) = look switch
        {
            "sand" => (BlockerTemplates.Sand(BlockerTemplates.SAND_BLOCKER_TILE, false), BlockerTemplates.REGENERABLE_SAND_TYPE),
            "metal" => (BlockerTemplates.Metal(TileTemplates.METAL_BLOCKER_TILE), TileTemplates.METAL_BLOCKER_TYPE),
            _ => (TileTemplates.MetalGemCage("Cage"), TileTemplates.METAL_GEM_BLOCKER_TYPE),
        };
        PlayBlockers(Board4, prefab);
        var tile = Place<AbstractTile>(1, 1, type);
        host.Step(2);
        var renderer = (AbstractTileRenderer)tile.tileGraphicController!.GetRendererComponent()!;
        // The three renderers keep their parts in different fields, so each arm gathers them into
        // one list of sprite renderers.
        var faded = renderer switch
        {
            QuickSandRenderer s => s.nonRegenSpriteRenderers.Select(r => r!).ToList(),
            MetalBlockerRenderer m => m.allRelevantSpriteRenderers.ToList(),
            MetalGemBlockerRenderer g => g.renderersArray.Select(o => o!.Get<SpriteRenderer>()!).ToList(),
            _ => throw new InvalidOperationException(look),
        };
        // Assert.All passes on an empty list, so without this check the fade test could succeed
        // with nothing to look at.
        Assert.NotEmpty(faded);
        return (renderer, faded);
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_part_fades_in_over_the_appear_time_and_a_warm_fade_allocates_nothing(string look)
    {
        var (renderer, faded) = Make(look);
        long FadeOnce()
        {
            foreach (var s in faded) s.Color = s.Color.WithAlpha(0f);
            // The counter covers this thread only and brackets just the call that starts the fade;
            // resetting the alphas and running the frames stay outside the measure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.ExecuteAppearEffect();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Run(renderer.appearTime * 0.5f);
            // Halfway through, the wide range accepts an eased curve as well as a linear one, but
            // not a part that jumped to its end or never started.
            Assert.All(faded, s => Assert.InRange(s.Color.A, 0.05f, 0.95f));
            Run(renderer.appearTime * 0.5f + 0.1f);
            Assert.All(faded, s => Assert.Equal(1f, s.Color.A));
            return bytes;
        }
        FadeOnce();
        Assert.Equal(0L, FadeOnce());
    }
}
