using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class SortingTests
{
    /// <summary>Each renderer: "name:sorting layer:order:z"; expected draw order as names.</summary>
    [Theory]
    [InlineData("a:Front:0:0 b:Default:100:0", "b a")]                 // a later sorting layer beats any order
    [InlineData("a:Back:5:0 b:Back:-3:0 c:Back:0:0", "b c a")]         // order within a layer
    [InlineData("near:Default:0:1 far:Default:0:5 mid:Default:0:3", "far mid near")] // far first
    [InlineData("x:Default:1:9 y:Default:0:-2", "y x")]                // order beats depth
    [InlineData("first:Default:0:0 second:Default:0:0 third:Default:0:0", "first second third")] // ties: enabling order
    [InlineData("u:Nowhere:1:0 d:Default:0:0 f:Front:0:0", "d u f")]   // an unknown layer sorts as Default
    public void Renderers_draw_by_layer_then_order_then_depth(string renderers, string expected)
    {
        using var f = new RenderFixture();
        SortingLayers.Set("Back", "Front");
        // "Back" comes after "Default" in the list, so list order is Default, Back, Front.
        f.Camera();
        foreach (var entry in renderers.Split(' '))
        {
            var p = entry.Split(':');
            RenderFixture.Sprite(p[0], new Vector3(0, 0, float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture)), p[1], int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture));
        }
        f.Host.Step();
        Assert.Equal(expected, string.Join(" ", f.DrawnTextures()));
    }

    /// <summary>
    /// Each renderer: "name:kind:order:z", kind "add" or "alpha" for a particle system of that blend, "sprite" for a
    /// sprite; all in one sorting layer. Additive particle systems follow the others of their layer and order.
    /// </summary>
    [Theory]
    [InlineData("glow:add:0:0 smoke:alpha:0:0 spark:add:0:0", "smoke glow spark")]
    [InlineData("glow:add:0:0 tile:sprite:0:0 spark:add:0:0", "tile glow spark")]
    [InlineData("near:add:0:1 far:add:0:5 smoke:alpha:0:3", "smoke far near")]  // depth still orders the additive ones
    [InlineData("glow:add:0:0 smoke:alpha:1:0", "glow smoke")]                   // the order is kept
    public void Additive_particle_systems_draw_after_the_rest_of_their_order(string renderers, string expected)
    {
        using var f = new RenderFixture();
        f.Camera();
        foreach (var entry in renderers.Split(' '))
        {
            var p = entry.Split(':');
            var at = new Vector3(0, 0, float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture));
            var order = int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
            if (p[1] == "sprite")
            {
                RenderFixture.Sprite(p[0], at, order: order);
                continue;
            }
            var o = new Quor.Engine.Objects.SceneObject(p[0]);
            o.Transform.Position = at;
            var ps = o.Add<ParticleSystem>();
            ps.Texture = new Texture(4, 4, p[0]);
            ps.SortingOrder = order;
            ps.StartSpeed = 0f;
            ps.Material.Blend = p[1] == "add" ? BlendMode.Additive : BlendMode.Alpha;
            ps.Emit(1);
        }
        f.Host.Step();
        Assert.Equal(expected, string.Join(" ", f.DrawnTextures()));
    }

    [Fact]
    public void Unknown_sorting_layer_is_logged_once()
    {
        using var f = new RenderFixture();
        f.Camera();
        RenderFixture.Sprite("a", layer: "Missing");
        RenderFixture.Sprite("b", layer: "Missing");
        f.Host.Step(3);
        Assert.Single(f.Host.Log.Lines, e => e.Text.Contains("'Missing'"));
    }

    [Fact]
    public void Depth_is_measured_along_a_turned_camera_forward_axis()
    {
        using var f = new RenderFixture();
        var cam = f.Camera(orthographic: false);
        // Looking down -x from x = 10: the object at x = -5 is the farthest and draws first.
        cam.Transform.Position = new Vector3(10, 0, 0);
        cam.Transform.LookAt(Vector3.Zero);
        RenderFixture.Sprite("near", new Vector3(5, 0, 0)).Transform.LookAt(new Vector3(10, 0, 0));
        RenderFixture.Sprite("far", new Vector3(-5, 0, 0)).Transform.LookAt(new Vector3(10, 0, 0));
        RenderFixture.Sprite("mid", new Vector3(0, 0, 0)).Transform.LookAt(new Vector3(10, 0, 0));
        f.Host.Step();
        Assert.Equal("far mid near", string.Join(" ", f.DrawnTextures()));
    }

    [Fact]
    public void Changing_the_sorting_layer_list_resorts_renderers()
    {
        using var f = new RenderFixture();
        SortingLayers.Set("A", "B");
        f.Camera();
        RenderFixture.Sprite("onA", layer: "A");
        RenderFixture.Sprite("onB", layer: "B");
        f.Host.Step();
        Assert.Equal("onA onB", string.Join(" ", f.DrawnTextures()));
        SortingLayers.Set("B", "A");
        f.Host.Step();
        Assert.Equal("onB onA", string.Join(" ", f.DrawnTextures()));
    }
}
