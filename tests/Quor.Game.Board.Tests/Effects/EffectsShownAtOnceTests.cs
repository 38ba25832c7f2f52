using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>The scene's effect pools have room to show at once every copy made ahead.</summary>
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
}
