using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Debugging;

public class SpecialTilesDemoTests
{
    /// <summary>
    /// The timeline swaps special tiles into cells while the board is still refilling; a tile put into a cell that a
    /// falling tile has claimed stands in that tile's landing place, which the fall reports as an error.
    /// </summary>
    [Fact]
    public void The_special_tiles_scene_plays_its_timeline_and_no_tile_lands_on_a_resting_tile()
    {
        using var host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        try
        {
            GameBoot.Start(host.World, SpecialTilesDemo.SCENE_NAME);
            host.Step(900);
            Assert.True(host.Log.Contains("SpecialTilesDemo: bomb with bomb"));
            Assert.True(host.Log.Contains("SpecialTilesDemo: line with line"));
            Assert.True(host.Log.Contains("SpecialTilesDemo: line with bomb"));
            Assert.False(host.Log.Contains("BUG de gravedad"));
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
