/*
 * Runs scene lighting on a headless host and checks what reaches the static SceneFog.Current and
 * the effect steps of the current render pipeline. A test builds a camera or instantiates a whole
 * layout, sets component fields, then calls host.Step so that the components act before anything
 * is asserted. The fog, the render pipeline, the development-log switch and ImageEffect.Supported
 * are shared static state, so the constructor and Dispose put them back around each test.
 * NewCamera and Layout build the scenes, and Steps reads the result of the latest frame.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Visuals;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>Scene fog and the colour look-up filter: their components, and the layouts that carry them.</summary>
public sealed class SceneLightingTests : IDisposable
{
    private readonly HeadlessHost host;

    public SceneLightingTests()
    {
        // Statics are cleared before the host is built, so the new host starts without what an
        // earlier test left behind.
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        global::Debug.DevelopmentLogs = true;
    }

    public void Dispose()
    {
        // One test turns this static flag off. Without setting it back here, the filters of later
        // tests would switch themselves off as well.
        ImageEffect.Supported = true;
        host.Dispose();
        global::Debug.DevelopmentLogs = false;
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// Read again on each access, so it shows the effects of the frame last drawn; step the host
    /// before using it.
    /// </summary>
    private static IReadOnlyList<ImageEffectStep> Steps => RenderPipeline.Current.List.Effects;

    private static Camera NewCamera()
    {
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    private static SceneObject Layout(string template)
    {
        // Registration comes first because LoadTemplate looks the template up by name, and its
        // result is used here as non-null.
        WorldLayouts.RegisterResources();
        return Quor.Engine.Loop.World.Current.Instantiate(ResourceLibrary.LoadTemplate(template)!);
    }

    [Fact]
    public void The_configurator_sets_the_scene_fog_on_its_first_frame()
    {
        var lighting = new SceneObject("Lighting").Add<SceneLightingConfigurator>();
        lighting.fog = true;
        lighting.fogColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        lighting.fogStartDistance = 2f;
        lighting.fogEndDistance = 40f;
        lighting.fogMode = FogMode.Exponential;
        // Adding the component and filling its fields changes nothing yet; the values reach
        // SceneFog during the step below.
        Assert.False(SceneFog.Current.Enabled);
        host.Step();
        var fog = SceneFog.Current;
        Assert.True(fog.Enabled);
        Assert.Equal((new Color(0.2f, 0.3f, 0.4f, 1f), 2f, 40f, FogMode.Exponential), (fog.Color, fog.StartDistance, fog.EndDistance, fog.Mode));
        lighting.fog = false;
        // Calling the method directly copies the changed field across without waiting for another
        // frame.
        lighting.SetRenderSettings();
        Assert.False(SceneFog.Current.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitFx_adds_a_height_fog_only_when_fog_is_on(bool fogOn)
    {
        var camera = NewCamera();
        var lighting = camera.SceneObject.Add<SceneLightingConfigurator>();
        lighting.fog = fogOn;
        lighting.InitFx();
        var fx = camera.SceneObject.Get<ScreenSpaceFog>();
        // The log line has to follow the flag too: present with fog on, absent with fog off.
        Assert.Equal(fogOn, host.Log.Lines.Any(l => l.Text.Contains(SceneLightingConfigurator.INIT_FX_LOG, StringComparison.Ordinal)));
        if (!fogOn)
        {
            Assert.Null(fx);
            return;
        }
        Assert.NotNull(fx);
        Assert.Equal((true, false, true, 1f, 2f, 0f), (fx.distanceFog, fx.useRadialDistance, fx.heightFog, fx.height, fx.heightDensity, fx.startDistance));
    }

    [Fact]
    public void The_filter_sets_its_material_from_its_fields_every_frame()
    {
        var camera = NewCamera();
        var filter = camera.SceneObject.Add<Onwick_LookupFilter>();
        var lookup = Onwick_LookupFilter.MakeLookupTexture("identity", c => c);
        var mask = new Texture(2, 2, "mask");
        filter.lookupTexture = lookup;
        filter.MascaraFiltro = mask;
        filter.amount = 0.6f;
        filter.fogColor = new Color(1f, 0.5f, 0.25f, 0.5f);
        host.Step();
        var m = Assert.Single(Steps).Material;
        // Assert.Single also proves that one filter adds one step, and the step draws with the
        // filter's own material rather than a copy.
        Assert.Same(filter.material, m);
        Assert.Same(lookup, m.GetTexture("_LookupTex"));
        Assert.Same(mask, m.GetTexture("_MaskFog"));
        Assert.Equal(0.6f, m.GetFloat("_Amount"));
        Assert.Equal(1f, m.GetFloat("_DepthFogMultiplier"));
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 0.5f), m.GetVector("_fogColor"));
        // The fourth part is Bloom_intensity. Changing that field to 0.1 below replaces 0.42 and
        // leaves the first three parts as they were, which shows that the vector is built again
        // for the next frame.
        Assert.Equal(new Vector4(0.475f, 0f, 0.09f, 0.42f), m.GetVector("_Parameter"));

        filter.Bloom_intensity = 0.1f;
        host.Step();
        Assert.Equal(new Vector4(0.475f, 0f, 0.09f, 0.1f), Assert.Single(Steps).Material.GetVector("_Parameter"));
    }

    [Fact]
    public void Without_a_lookup_texture_the_picture_is_left_as_it_is()
    {
        NewCamera().SceneObject.Add<Onwick_LookupFilter>();
        host.Step();
        Assert.Empty(Steps);
    }

    [Fact]
    public void The_filter_switches_itself_off_where_image_effects_cannot_be_drawn_and_lets_its_material_go()
    {
        ImageEffect.Supported = false;
        var filter = NewCamera().SceneObject.Add<Onwick_LookupFilter>();
        filter.lookupTexture = Onwick_LookupFilter.MakeLookupTexture("identity", c => c);
        // The material is fetched before the step to keep hold of the instance. After the filter
        // has switched itself off, the property has to hand out a different one.
        var made = filter.material;
        host.Step();
        Assert.False(filter.Enabled);
        Assert.Empty(Steps);
        Assert.NotSame(made, filter.material);
    }

    [Fact]
    public void The_lookup_texture_holds_the_grade_of_each_colour_it_stands_for()
    {
        var lut = Onwick_LookupFilter.MakeLookupTexture("invert", c => Vector3.One - c);
        // The 16 by 16 by 16 colour cube is laid out as 16 blue slices side by side: x is blue *
        // 16 + red, and y is green.
        Assert.Equal((256, 16), (lut.Width, lut.Height));
        // Slice 15 (full blue), red 0 and green 15: the colour (0, 1, 1) inverted is (1, 0, 0).
        Assert.Equal(new Color32(255, 0, 0), lut.GetPixel(15 * 16 + 0, 15));
        // Pixel (0, 0) stands for black, so inverting it gives white.
        Assert.Equal(new Color32(255, 255, 255), lut.GetPixel(0, 0));
    }

    [Fact]
    public void The_second_planet_fogs_its_far_scenery_and_not_what_stands_in_front()
    {
        var root = Layout("VelmoranLayout");
        var layout = root.Get<BaseLayout>()!;
        host.Step();
        Assert.True(SceneFog.Current.Enabled);
        Assert.Equal(LayoutLighting.VelmoranFogColor, SceneFog.Current.Color);
        Assert.NotNull(layout.foregroundCamera!.SceneObject.Get<ScreenSpaceFog>());
        Assert.Null(layout.middlegroundCamera!.SceneObject.Get<ScreenSpaceFog>());
        var fog = Assert.Single(Steps).Material;
        // The Z part of the fog parameters carries the end distance. The single step also shows
        // that the middleground camera adds no effect of its own.
        Assert.Equal(LayoutLighting.VELMORAN_FOG_END, fog.GetVector(ScreenSpaceFog.PARAMS).Z);
        // The ground shows through less fog than the sky over it.
        var fx = layout.foregroundCamera.SceneObject.Get<ScreenSpaceFog>()!;
        Assert.True(SceneFog.Current.Visibility(fx.FogDistance(10f, WorldLayouts.GROUND_TOP)) < SceneFog.Current.Visibility(fx.FogDistance(10f, 5f)));
    }

    [Fact]
    public void The_first_planet_grades_the_world_behind_the_board_through_a_warm_lookup()
    {
        var root = Layout("OrvessaLayout");
        var layout = root.Get<BaseLayout>()!;
        host.Step();
        var filter = layout.middlegroundCamera!.SceneObject.Get<Onwick_LookupFilter>();
        Assert.NotNull(filter);
        Assert.NotNull(filter.lookupTexture);
        // The one step in the frame belongs to the middleground filter, so no fog effect runs next
        // to it on this layout.
        Assert.Same(filter.material, Assert.Single(Steps).Material);
        Assert.False(SceneFog.Current.Enabled);
        // Red and blue start equal at 0.5, so any difference after grading comes from the grade
        // itself.
        var grey = LayoutLighting.DesertGrade(new Vector3(0.5f));
        Assert.True(grey.X > grey.Z, "the grade warms a grey");
    }
}
