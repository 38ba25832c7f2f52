/*
 * Runs the alternative effects demo scene from boot to finish on a headless host and checks what
 * it leaves behind. Creation events supply the set of effect types and the log supplies the steps
 * performed, and both are checked once the scene has played out. Static state is reset before the
 * boot and again in the finally block, so a failed assertion does not leak into later tests.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;
using QuorCasual.Game.Effects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Debugging;

public class AlternativeEffectsDemoTests
{
    [Fact]
    public void The_alternative_effects_scene_runs_every_step_with_the_generic_family_and_every_effect_ends()
    {
        using var host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        var kinds = new HashSet<string>();
        // Subscribed before the boot, so effects created in the very first steps are recorded too.
        DestroyEffect.OnDestroyEffectCreated += e => kinds.Add(e.GetType().Name);
        try
        {
            GameBoot.Start(host.World, AlternativeEffectsDemo.SCENE_NAME);
            // Waits for the last message of the demo for at most 200 rounds of 60 steps, 12,000 in
            // all; the 600 steps after it give the remaining effects time to end.
            for (var i = 0; i < 200 && !host.Log.Contains("AlternativeEffectsDemo: colour bomb with colour bomb"); i++) host.Step(60);
            host.Step(600);
            foreach (var step in new[] { "colour bomb fires", "colour bomb with bomb", "colour bomb with line", "colour bomb with crystal bomb", "triple cross",
                         "crystal bomb fires", "crystal bomb with bomb", "crystal bomb with crystal bomb", "crystal bomb with column", "straight trail",
                         "arc trail", "shield", "the shield's owner goes", "colour bomb with colour bomb" })
                Assert.True(host.Log.Contains("AlternativeEffectsDemo: " + step), step);
            foreach (var kind in new[] { nameof(ColorBombDestroyEffect), nameof(ColorBombBombDestroyEffect), nameof(ColorBombDirectionalDestroyEffect),
                         nameof(ColorBombCrystalBombDestroyEffect), nameof(ColorBombColorBombDestroyEffect), nameof(CrossTripleDirectionalDestroyEffect),
                         nameof(CrystalBombDestroyEffect), nameof(CrystalBombBombDestroyEffect), nameof(CrystalBombCrystalBombDestroyEffect),
                         nameof(CrystalBombDirectionalDestroyEffect), nameof(TrailLinearDestroyEffect), nameof(TrailBezierDestroyEffect), nameof(ShieldEffect) })
                Assert.Contains(kind, kinds);
            Assert.DoesNotContain(kinds, k => k.StartsWith("QuorDestroyEffect_", StringComparison.Ordinal));
            // Comparing joined type names with an empty string makes a failure print which effects
            // are still alive.
            Assert.Equal("", string.Join(",", host.World.FindAll<DestroyEffect>().Select(e => e.GetType().Name)));
            Assert.Equal(0, DestroyEffect.LivingEffects);
            Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
            StaticStateRegistry.ResetAll();
        }
    }
}
