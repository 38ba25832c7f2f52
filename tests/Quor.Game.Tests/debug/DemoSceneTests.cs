/*
 * Boots demo scenes on a headless host whose screen is fixed and whose render backend only
 * records, so drawing can be checked without a window. One test reads the scene list; the other
 * starts a scene, warms it up, then demands steps without allocations or logged errors. Sorting
 * layers and layers are static state, so they are reset even when an assertion fails.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;

namespace Quor.Game.Tests.Debugging;

public class DemoSceneTests
{
    [Fact]
    public void Demo_scenes_are_found_by_their_attribute_in_order()
    {
        var names = DemoScenes.All.Select(d => d.Name).ToList();
        Assert.Equal("Render", names[0]);
        Assert.Contains("RenderStress", names);
    }

    [Theory]
    [InlineData(null, 150)]           // the first scene is the render demo: board, cells, panels, effects
    [InlineData("RenderStress", 1000)]
    public void Demo_scenes_build_and_draw_headless_without_allocating(string? scene, int minimumDrawn)
    {
        using var host = new HeadlessHost();
        EngineServices.Screen = new FixedScreen(540, 960);
        var recorder = new RecordingRenderBackend();
        var pipeline = RenderPipeline.Install(host.World, recorder);
        try
        {
            GameBoot.Start(host.World, scene);
            host.Step(120);
            Assert.True(pipeline.DrawnCount >= minimumDrawn, $"{pipeline.DrawnCount} drawn");
            // The reading is taken after 120 steps, so start-up allocations are not counted; it
            // covers this thread's allocations only.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
        }
        finally
        {
            SortingLayers.Reset();
            Layers.Reset();
        }
    }
}
