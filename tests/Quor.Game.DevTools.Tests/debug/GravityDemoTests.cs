/*
 * Runs the gravity demo headless for about 900 frames and checks that it makes moves, spawns
 * refill tiles, draws enough and logs no error. Counting relies on two static events, while the
 * drawn count comes from the installed pipeline. The finally block resets layers and static state
 * whatever the outcome.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Debugging;

public class GravityDemoTests
{
    [Fact]
    public void The_gravity_scene_plays_by_itself_refills_and_logs_no_error()
    {
        using var host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        EngineServices.Screen = new FixedScreen(540, 960);
        var pipeline = RenderPipeline.Install(host.World, new RecordingRenderBackend());
        try
        {
            GameBoot.Start(host.World, GravityDemo.SCENE_NAME);
            var moves = 0;
            var spawned = 0;
            // The scene gets two frames to start before counting begins, so earlier moves and
            // spawns are not included.
            host.Step(2);
            BoardAnimations.OnUserPerformedNewMove += (_, _) => moves++;
            TileSpawnerBehavior.OnSpawnedTile += _ => spawned++;
            host.Step(900);
            Assert.True(moves >= 2, moves + " moves");
            Assert.True(spawned >= 6, spawned + " spawned");
            Assert.True(pipeline.DrawnCount >= 81, pipeline.DrawnCount + " drawn");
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
