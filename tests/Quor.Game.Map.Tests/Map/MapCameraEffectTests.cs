using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using QuorCasual.Maps.Cameras;

namespace Quor.Game.Tests.Map;

/// <summary>The map camera's image effect: a one-second blend from its start values to its end values when the map is shown.</summary>
public sealed class MapCameraEffectTests : FoundationTest
{
    private (MapCameraController Controller, MapCameraFilter Filter, Camera Camera) MapCamera()
    {
        var o = new SceneObject("Map Camera");
        var camera = o.Add<Camera>();
        camera.Orthographic = false;
        camera.Enabled = false;
        var filter = o.Add<MapCameraFilter>();
        var controller = o.Add<MapCameraController>();
        return (controller, filter, camera);
    }

    [Fact]
    public void Showing_the_map_switches_the_camera_on_and_clears_the_fog_to_its_end_values_in_a_second()
    {
        var (controller, filter, camera) = MapCamera();
        var finished = 0;
        MapCameraController.OnBlendFinished += () => finished++;
        controller.InitCamera();
        Assert.True(camera.Enabled);
        // Started from the start values: no grading yet and the map hidden in the fog.
        Assert.Equal(0f, filter.amount);
        Assert.Equal(1f, filter.fogColor.A, 3);
        Assert.Equal(1f, filter.VeilAlpha, 3);
        host.Step(30);
        Assert.InRange(filter.amount, 0.3f, 0.53f);
        Assert.InRange(filter.DepthFog, 0.96f, 0.98f);
        Assert.Equal(0, finished);
        host.Step(35);
        Assert.Equal(1, finished);
        Assert.Equal(0.83f, filter.amount, 4);
        Assert.Equal(0.1f, filter.Bloom_intensity, 4);
        Assert.Equal(0.179f, filter.Bloom_threshold, 4);
        Assert.Equal(0.94f, filter.DepthFog, 4);
        Assert.Equal(90f / 255f, filter.fogColor.A, 4);
        host.Step();
        // The veils show the end values: a faint tint over the map and the depth fog in front of the sky.
        Assert.Equal(90f / 255f * 0.17f, filter.veil!.Color.A, 3);
        Assert.Equal(90f / 255f * 0.94f, filter.depthFog!.Color.A, 3);
        host.Step(120);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_new_blend_starts_again_from_the_start_values_and_a_camera_without_effect_still_finishes()
    {
        var (controller, filter, _) = MapCamera();
        var finished = 0;
        MapCameraController.OnBlendFinished += () => finished++;
        controller.InitFx();
        host.Step(30);
        controller.InitFx();
        Assert.Equal(0f, filter.amount);
        host.Step(65);
        // The first blend was replaced: only the second one finished.
        Assert.Equal(1, finished);

        var bare = new SceneObject("Bare Camera").Add<MapCameraController>();
        Assert.Null(bare.fxFilter);
        bare.InitCamera();
        host.Step(65);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void The_veils_hang_in_front_of_the_camera_and_let_taps_through()
    {
        var (_, filter, _) = MapCamera();
        var ignore = Layers.NameToLayer(QuorCasual.Maps.MapActors.IGNORE_RAYCAST_LAYER);
        Assert.True(ignore >= 0);
        foreach (var veil in new[] { filter.veil!, filter.depthFog! })
        {
            Assert.Equal(ignore, veil.SceneObject.Layer);
            Assert.True(veil.Transform.LocalPosition.Z > 0f);
        }
        Assert.True(filter.veil!.SortingOrder > filter.depthFog!.SortingOrder);
    }
}
