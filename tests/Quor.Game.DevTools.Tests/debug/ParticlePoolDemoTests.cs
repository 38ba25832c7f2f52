/*
 * Drives the particle demo headless and checks that its timed bursts settle on a few pooled
 * copies, then that tapping the button plays the cached ring. The order matters: 300 frames let
 * the pool grow before its size and the allocations are measured over the next 600. The tap comes
 * last, through a virtual finger.
 */
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Diagnostics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;
using TamblinGames.Engine.Particles;

namespace Quor.Game.Tests.Debugging;

/// <summary>The particle pool demo driven headless: bursts on a timer reuse a bounded set of copies.</summary>
public class ParticlePoolDemoTests
{
    [Fact]
    public void Bursts_on_a_timer_reuse_a_bounded_pool_and_the_button_plays_the_cached_ring()
    {
        StaticStateRegistry.ResetAll();
        using var host = new HeadlessHost();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        var finger = VirtualInputSource.Install(host.World);
        try
        {
            GameBoot.Start(host.World, "ParticlePools");
            host.Step(300);
            var pool = PoolManager.Instance!.GetPool(ParticlePoolDemo.SparkBurst, false)!;
            var grown = pool.pooledElements.Count;
            Assert.InRange(grown, 3, 6);
            // The counter covers this thread only and is read after the warm-up, so a single byte
            // allocated while stepping fails the check.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(600); // 10 s more: about 33 bursts
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(grown, pool.pooledElements.Count);
            Assert.Equal(0, host.Log.Count(LogLevel.Error));

            var ring = ParticleSystemManager.Instance!.particleObjectReferences[ParticlePoolDemo.Ring];
            // Stopping and clearing the ring first means that particles counted later come from
            // the tap.
            ring.cachedParticleSystem[0].Stop(true, clear: true);
            // Corners 0 and 2 are opposite, so their average is the button's centre.
            var c = host.World.FindFirst<Button>()!.Get<RectTransform>()!.GetWorldCorners();
            finger.Tap(host, (new Vector2(c[0].X, c[0].Y) + new Vector2(c[2].X, c[2].Y)) / 2);
            host.Step();
            Assert.True(ring.cachedParticleSystem[0].ParticleCount > 0);
            // The ring must lie within one unit of the point 6 units along z from the camera; the
            // extra 0.0001 absorbs rounding.
            Assert.InRange(Vector3.Distance(ring.cachedTransform.Position, Camera.Main!.Transform.Position + new Vector3(0, 0, 6)), 0f, 1.0001f);
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
            StaticStateRegistry.ResetAll();
        }
    }
}
