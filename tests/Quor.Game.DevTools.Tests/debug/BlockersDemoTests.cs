/*
 * Plays the scripted blockers demo without a window and checks the board it leaves behind. The
 * host is stepped 720 frames, after which the driver must have gone through its whole script. The
 * layer counts, the driver's log, the grid and the error log are then read from that one final
 * state. Static state is reset before and after, because it outlives the host.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Debugging;

public class BlockersDemoTests
{
    [Fact]
    public void The_blockers_scene_hits_warns_regrows_breaks_the_crate_and_spreads()
    {
        using var host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        EngineServices.Screen = new FixedScreen(540, 960);
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        try
        {
            GameBoot.Start(host.World, BlockersDemo.SCENE_NAME);
            host.Step(720);
            var driver = host.World.FindFirst<BlockersDemoDriver>()!;
            // Checked first: the layers and tiles below mean something only once the last step has
            // been played.
            Assert.Equal(BlockersDemoDriver.SCRIPT.Length, driver.step);
            Assert.Equal(3, driver.metal!.NumLayers); // hit, then regrown
            Assert.Equal(4, driver.sand!.NumLayers); // hit, then regrown by itself after its quiet moves
            Assert.All(driver.island, s => Assert.Equal(4, s.NumLayers)); // announced, then regrown
            Assert.Contains(driver.log, l => l.StartsWith("announced", StringComparison.Ordinal));
            Assert.Equal(TileTypeAsset.BOMB, driver.demo!.grid[2, 7]!.Tile!.tileType);
            Assert.True(driver.demo.grid.GetAllTilesInBoard().Count(t => t.tileType == BlockerTemplates.BLOCKER_GROWER_TYPE) > 2);
            Assert.True(driver.demo.grid.GetAllTilesInBoard().Count(t => t.tileType == BlockerTemplates.GROWER_REGENERABLE_TYPE) > 2);
            Assert.Empty(host.Log.Lines.Where(l => l.Level == Quor.Engine.Diagnostics.LogLevel.Error).Select(l => l.Text));
        }
        finally
        {
            SortingLayers.Reset();
            // Runs even when an assert fails, so the next test doesn't inherit this one's statics.
            StaticStateRegistry.ResetAll();
        }
    }
}
