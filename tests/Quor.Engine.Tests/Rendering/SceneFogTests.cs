/*
 * Checks the fog arithmetic and the hand-over of fog settings to the draw list. SceneFog turns a
 * distance into the visible share, ScreenSpaceFog works out the distance to use, and a stepped
 * frame shows whether the camera's effect was added and with which material values.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class SceneFogTests
{
    [Theory]
    [InlineData(FogMode.Linear, 0f, 1f, "at the start nothing is fogged")]
    [InlineData(FogMode.Linear, 25f, 0.5f, "half way to the end")]
    [InlineData(FogMode.Linear, 80f, 0f, "past the end all is fog")]
    [InlineData(FogMode.Exponential, 10f, 0.904837f, "exp(-0.01 * 10)")]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.99005f, "exp(-(0.01 * 10)^2)")]
    public void Visibility_follows_the_fog_mode(FogMode mode, float distance, float visible, string because)
    {
        // Linear fog uses the two distances, (50 - 25) / 50 = 0.5, and is held at 0 beyond the
        // end; the exponential modes use the density.
        var fog = new SceneFog { Mode = mode, StartDistance = 0f, EndDistance = 50f, Density = 0.01f };
        Assert.True(MathF.Abs(visible - fog.Visibility(distance)) < 1e-4f, because);
    }

    [Fact]
    public void The_fog_distance_adds_the_depth_below_the_fog_height()
    {
        var fx = new Quor.Engine.Objects.SceneObject("Fog").Add<ScreenSpaceFog>();
        fx.height = 1f;
        fx.heightDensity = 2f;
        fx.startDistance = 4f;
        // Distance counts from the start: 10 - 4 = 6. Height 5 lies above 1 and adds nothing;
        // height -2 lies 3 below and adds 2 * 3 = 6. Without distance fog only that second part
        // remains.
        Assert.Equal(6f, fx.FogDistance(10f, 5f));
        Assert.Equal(6f + 2f * 3f, fx.FogDistance(10f, -2f));
        fx.distanceFog = false;
        Assert.Equal(6f, fx.FogDistance(10f, -2f));
    }

    [Fact]
    public void Fog_is_drawn_by_its_camera_only_while_the_scene_fog_is_on()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        cam.OrthographicSize = 8f;
        var fx = cam.SceneObject.Add<ScreenSpaceFog>();
        f.Host.Step();
        // Adding the component is not enough, since the scene fog is still off.
        Assert.Empty(f.List.Effects);

        var fog = SceneFog.Current;
        fog.Enabled = true;
        fog.Color = new Color(0.5f, 0.4f, 0.7f, 1f);
        fog.Mode = FogMode.Linear;
        fog.EndDistance = 30f;
        f.Host.Step();
        var m = Assert.Single(f.List.Effects).Material;
        Assert.Same(fx.Material, m);
        Assert.Equal(new Vector4(0.5f, 0.4f, 0.7f, 1f), m.GetVector(ScreenSpaceFog.COLOR));
        Assert.Equal(new Vector4(1f, 0.01f, 30f, 0f), m.GetVector(ScreenSpaceFog.PARAMS));
        // The camera 10 units before the plane, seeing from y 8 down to y -8.
        Assert.Equal(new Vector4(10f, 0f, 8f, -8f), m.GetVector(ScreenSpaceFog.VIEW));
        Assert.Equal(new Vector4(1f, 2f, 1f, 1f), m.GetVector(ScreenSpaceFog.HEIGHT));
    }
}
