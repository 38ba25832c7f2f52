/*
 * Plays the effect families demo headless for 900 frames and checks that its log names the
 * scripted steps, that game and generic effects were both created, and that none is left alive.
 * The render backend only records, so no window is needed. The effect event is hooked before the
 * scene starts, so effects of the first frames count too. Layers and static state are reset in the
 * finally block, which runs even when an assertion fails.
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

public class EffectFamiliesDemoTests
{
    [Fact]
    public void The_effect_families_scene_runs_both_families_side_by_side_and_every_effect_ends()
    {
        using var host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        var families = new HashSet<string>();
        // Game effects share one label; any other effect is stored under its runtime type name,
        // such as "BombDestroyEffect", which the nameof checks below look up.
        DestroyEffect.OnDestroyEffectCreated += e => families.Add(e is QuorDestroyEffect ? "game" : e.GetType().Name);
        try
        {
            GameBoot.Start(host.World, EffectFamiliesDemo.SCENE_NAME);
            host.Step(900);
            foreach (var step in new[] { "bomb, game family", "bomb, generic family", "column tile, generic family", "bomb with bomb, Generic family", "line with line, Generic family" })
                Assert.True(host.Log.Contains("EffectFamiliesDemo: " + step), step);
            Assert.Contains("game", families);
            foreach (var generic in new[] { nameof(BombDestroyEffect), nameof(BombBombDestroyEffect), nameof(DirectionalDestroyEffect), nameof(CrossDirectionalDestroyEffect) })
                Assert.Contains(generic, families);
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
