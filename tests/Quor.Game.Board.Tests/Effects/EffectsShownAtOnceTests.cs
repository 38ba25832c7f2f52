using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>
/// The scene's effect pools have room to show at once every copy made ahead, hand out a copy that showed before ahead of
/// one made ahead, and a board that makes line tiles holds its sweeps' graphics ahead.
/// </summary>
public sealed class EffectsShownAtOnceTests : FoundationTest
{
    private static ObjectTemplate Burst(string name) => new(name, r =>
    {
        var ps = r.Add<ParticleSystem>();
        ps.Looping = false;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 4));
    });

    [Fact]
    public void Showing_every_copy_made_ahead_at_once_for_the_first_time_grows_nothing()
    {
        const int count = 24;
        var pools = EffectPools.Instance!;
        var warm = Burst("Warm");
        var template = Burst("Sparks");
        pools.Reserve(warm, 1);
        pools.Reserve(template, count);
        // The world's queues for as many new components, and one copy shown and gone: only the pools' own room is left to see.
        for (var i = 0; i < count; i++) new SceneObject("New").Add<ParticleSystem>().SceneObject.Destroy();
        EffectPools.Spawn(warm, null, Vector3.Zero, null, 0.1f, null);
        host.RunSeconds(0.5f);
        Assert.Equal(0, pools.ShowingCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) EffectPools.Spawn(template, null, new Vector3(i, 0f, 0f), null, 0.5f, null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(count, pools.ShowingCount);
    }

    [Fact]
    public void A_copy_that_showed_before_goes_out_again_ahead_of_those_made_ahead()
    {
        var pools = EffectPools.Instance!;
        var template = Burst("Sparks");
        pools.Reserve(template, 3);
        var first = EffectPools.Spawn(template, null, Vector3.Zero, null, 0.1f, null);
        var second = EffectPools.Spawn(template, null, Vector3.Zero, null, 0.1f, null);
        Assert.NotSame(first, second);
        host.RunSeconds(0.5f);
        Assert.Equal(0, pools.ShowingCount);
        // Both free again: the one that went back first, then the other; the third copy waits for a busier moment.
        Assert.Same(first, EffectPools.Spawn(template, null, Vector3.Zero, null, 0.1f, null));
        Assert.Same(second, EffectPools.Spawn(template, null, Vector3.Zero, null, 0.1f, null));
        var third = EffectPools.Spawn(template, null, Vector3.Zero, null, 0.1f, null);
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.Equal(3, pools.PoolOf(template).pooledElements.Count);
    }

    /// <summary>The tile types a board makes, and the line graphics it holds ahead for them.</summary>
    [Theory]
    [InlineData(new[] { TileTypeAsset.NORMAL, TileTypeAsset.BOMB }, 0)]
    [InlineData(new[] { TileTypeAsset.NORMAL, TileTypeAsset.DIRECTIONAL_HOR }, QuorDestroyEffect_Directional.GRAPHICS_AHEAD)]
    [InlineData(new[] { TileTypeAsset.DIRECTIONAL_VER, TileTypeAsset.DIRECTIONAL_HOR }, QuorDestroyEffect_Directional.GRAPHICS_AHEAD)]
    public void A_board_that_makes_line_tiles_holds_their_graphics_ahead_once(int[] types, int expected)
    {
        var tiles = types.Select(t => (TilePrefab?)new TilePrefab(new ObjectTemplate("Tile" + t, _ => { }), t, 0, true)).Append(null).ToArray();
        Assert.Equal(expected, QuorDestroyEffect_Directional.PrepareGraphics(tiles));
        Assert.Equal(expected, EffectPools.Instance!.PoolOf(EffectTemplates.LineGraphic).pooledElements.Count);
        // A second board of the same scene makes none again.
        Assert.Equal(0, QuorDestroyEffect_Directional.PrepareGraphics(tiles));
    }
}
