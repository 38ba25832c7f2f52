using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using QuorCasual.Game.WorldRepresentation.Visuals;
using QuorCasual.Maps;
using QuorCasual.Maps.Cameras;

namespace Quor.Game.Tests.Map;

/// <summary>The map camera's colour look-up filter: a one-second blend from its start values to its end values when the map is shown.</summary>
public sealed class MapCameraEffectTests : FoundationTest
{
    private static IReadOnlyList<ImageEffectStep> Steps => RenderPipeline.Current.List.Effects;

    private (MapCameraController Controller, Onwick_LookupFilter Filter, Camera Camera) MapCamera()
    {
        var o = new SceneObject("Map Camera");
        var camera = o.Add<Camera>();
        camera.Orthographic = false;
        camera.Enabled = false;
        var filter = MapCameraLook.AddTo(o);
        var controller = o.Add<MapCameraController>();
        return (controller, filter, camera);
    }

    [Fact]
    public void Showing_the_map_switches_the_camera_on_and_blends_the_filter_to_its_end_values_in_a_second()
    {
        var (controller, filter, camera) = MapCamera();
        Assert.Same(filter, controller.fxFilter);
        var finished = 0;
        MapCameraController.OnBlendFinished += () => finished++;
        controller.InitCamera();
        Assert.True(camera.Enabled);
        // Started from the start values: no grading yet and the far part of the map lost in the fog.
        Assert.Equal((0f, 0.42f, 0.09f, 1f), (filter.amount, filter.Bloom_intensity, filter.Bloom_threshold, filter.DepthFog));
        Assert.Equal(1f, filter.fogColor.A, 3);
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
        // The fog keeps its colour; only its alpha blends.
        Assert.Equal((MapCameraLook.FogColor.R, MapCameraLook.FogColor.G, MapCameraLook.FogColor.B), (filter.fogColor.R, filter.fogColor.G, filter.fogColor.B));
        host.Step();
        // The camera's picture is drawn through the filter at its end values, the bloom among them.
        var m = Assert.Single(Steps).Material;
        Assert.Same(filter.material, m);
        Assert.Equal(0.83f, m.GetFloat("_Amount"), 4);
        var bloom = m.GetVector("_Parameter");
        Assert.Equal((0.179f, 0.1f), (MathF.Round(bloom.Z, 4), MathF.Round(bloom.W, 4)));
        Assert.Equal(0.94f, m.GetFloat("_DepthFogMultiplier"), 4);
        Assert.Same(filter.MascaraFiltro, m.GetTexture("_MaskFog"));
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
    public void The_map_s_camera_draws_its_picture_through_the_look_up_filter_with_the_far_fog_at_the_top()
    {
        MapScenes.BuildMap("Orvessa");
        var camera = host.World.FindFirst<MapCameraController>()!;
        var filter = camera.SceneObject.Get<Onwick_LookupFilter>();
        Assert.NotNull(filter);
        Assert.NotNull(filter.lookupTexture);
        var mask = filter.MascaraFiltro!;
        // Row 0 is the top of the view: fogged there, clear at the bottom.
        Assert.Equal(255, mask.GetPixel(0, 0).R);
        Assert.Equal(0, mask.GetPixel(0, mask.Height - 1).R);
        // The grade livens a colour: a muted red comes out redder.
        var red = MapCameraLook.Grade(new Vector3(0.6f, 0.4f, 0.4f));
        Assert.True(red.X - red.Y > 0.2f);
        camera.InitCamera();
        host.Step();
        Assert.Contains(Steps, s => ReferenceEquals(s.Material, filter.material));
    }
}
