/*
 * Checks how a Camera maps points between world, screen and viewport, which camera counts as the
 * main one, and what cameras draw. Each test sets up its own RenderFixture and disposes it at the
 * end. The mapping tests ask the camera directly. The drawing tests place sprites, call Host.Step
 * to run a frame, and then read the fixture's vertices, the names of the drawn textures or a
 * sprite's IsVisible.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Compares by distance, since the matrix work leaves small float errors; the message gives
    /// both points, which a bare Assert.True would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Screen 200x100, orthographic size 5 (10 units tall, so 10 pixels a unit), camera at z = -10.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f, 50f, 10f)]      // the centre
    [InlineData(0f, 5f, 0f, 100f, 100f, 10f)]     // the top edge (screen y up)
    [InlineData(-10f, -5f, 2f, 0f, 0f, 12f)]      // the bottom-left corner, 12 units ahead
    [InlineData(3f, 1f, -4f, 130f, 60f, 6f)]
    public void Orthographic_world_to_screen(float x, float y, float z, float sx, float sy, float sz)
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        // For the point (3, 1, -4): x = 100 + 3 * 10 = 130, y = 50 + 1 * 10 = 60, and z is the
        // depth from the camera, -4 + 10 = 6.
        Near(new Vector3(sx, sy, sz), cam.WorldToScreenPoint(new Vector3(x, y, z)));
        // The way back needs that depth in z; x and y alone name a whole line of world points.
        Near(new Vector3(x, y, z), cam.ScreenToWorldPoint(new Vector3(sx, sy, sz)));
    }

    /// <summary>
    /// Columns are orthographic or not, the camera's angles, a point in the camera's own frame and
    /// the viewport. Each projection gets a plain row and one with a turned camera and a partial
    /// viewport.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, ViewportRect> RoundTrips => new()
    {
        { true, Vector3.Zero, new Vector3(1.5f, -2f, 3f), ViewportRect.Full },
        { true, new Vector3(0, 30, 0), new Vector3(-4f, 0.5f, 7f), new ViewportRect(0.25f, 0.1f, 0.5f, 0.6f) },
        { false, Vector3.Zero, new Vector3(1.5f, -2f, 3f), ViewportRect.Full },
        { false, new Vector3(20, 45, 10), new Vector3(-1f, 2f, 4f), new ViewportRect(0.5f, 0f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_screen_and_viewport_round_trip(bool orthographic, Vector3 euler, Vector3 point, ViewportRect rect)
    {
        using var f = new RenderFixture();
        var cam = f.Camera(orthographic: orthographic);
        cam.Transform.EulerAngles = euler;
        cam.Rect = rect;
        // The point is pushed 10 units ahead and then turned and moved with the camera, so it
        // stays in front at any angle; the rows give depths from 13 to 17.
        var world = cam.Transform.Position + Vector3.Transform(point + new Vector3(0, 0, 10), cam.Transform.Rotation);
        var screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));
        var viewport = cam.WorldToViewportPoint(world);
        Near(world, cam.ViewportToWorldPoint(viewport));
        Near(screen, cam.ViewportToScreenPoint(viewport));
        Near(viewport, cam.ScreenToViewportPoint(screen));
        // Screen z is the distance along the camera's forward axis, not the straight-line distance
        // to the point.
        Assert.Equal(screen.Z, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void Viewport_rectangle_places_the_view_in_part_of_the_screen()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        // The camera's centre now lands at the centre of the bottom-right quarter.
        Near(new Vector3(150, 25, 10), cam.WorldToScreenPoint(Vector3.Zero));
        // Viewport coordinates are relative to the camera's own rectangle, so the centre stays at
        // 0.5 wherever that rectangle lies.
        Near(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(Vector3.Zero));
        // Half of 200 x 100 starting at x = 100, as (x, y, width, height); its aspect is 100 / 50
        // = 2.
        Assert.Equal((100f, 0f, 100f, 50f), cam.PixelRect);
        Assert.Equal(2f, cam.Aspect);
    }

    [Fact]
    public void Perspective_shrinks_with_distance_and_keeps_the_axis_at_the_centre()
    {
        using var f = new RenderFixture();
        var cam = f.Camera(orthographic: false);
        cam.FieldOfView = 90f;
        Near(new Vector3(100, 50, 10), cam.WorldToScreenPoint(Vector3.Zero));
        // With a 90-degree view, y = depth reaches the top edge.
        Near(new Vector3(100, 100, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 0)));
        // The same height at depth 20 reaches half as far from the centre: 50 + 50 * 10 / 20 = 75.
        Near(new Vector3(100, 75, 20), cam.WorldToScreenPoint(new Vector3(0, 10, 10)));
    }

    [Fact]
    public void Screen_point_rays_start_on_the_near_plane()
    {
        using var f = new RenderFixture();
        var ortho = f.Camera();
        var (o, d) = ortho.ScreenPointToRay(new Vector3(100, 100, 0));
        // Screen y = 100 is the top edge, 5 units above the centre. The ray starts at the near
        // plane, not at the camera's position.
        Near(new Vector3(0, 5, -10 + ortho.NearClip), o);
        Near(Vector3.UnitZ, d);
        var persp = f.Camera("P", orthographic: false);
        persp.FieldOfView = 90f;
        var (_, pd) = persp.ScreenPointToRay(new Vector3(100, 100, 0));
        // With a 90-degree view the top edge rises one unit for each unit of depth, hence the
        // direction (0, 1, 1). Orthographic rays, as above, run straight ahead.
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), pd);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        using var f = new RenderFixture();
        // Camera.Main is static, so this also checks that no camera of an earlier test is still in
        // the running.
        Assert.Null(Camera.Main);
        var first = f.Camera("First");
        var tagged = f.Camera("Tagged");
        Assert.Same(first, Camera.Main);
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        // A disabled camera loses its claim even while it is tagged.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // The camera itself is still enabled; switching off its object is enough to rule it out.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_quad_turned_about_x_is_foreshortened()
    {
        using var f = new RenderFixture();
        f.Camera();
        var s = RenderFixture.Sprite("card");
        s.Transform.LocalScale = new Vector3(4f);
        s.Transform.EulerAngles = new Vector3(60, 0, 0);
        f.Host.Step();
        var v = f.List.Vertices;
        // Vertices run top left, top right, bottom right, bottom left, so 0 to 3 is a side edge
        // and 0 to 1 the top edge.
        var height = MathF.Abs(v[0].Position.Y - v[3].Position.Y);
        var width = MathF.Abs(v[1].Position.X - v[0].Position.X);
        // A scale of 4 at 10 pixels a unit; turning about x leaves the width alone.
        Assert.Equal(40f, width, 2);
        Assert.Equal(20f, height, 2); // 40 pixels times cos 60
    }

    [Fact]
    public void Perspective_draws_the_near_edge_of_a_tilted_quad_wider()
    {
        using var f = new RenderFixture();
        f.Camera(orthographic: false);
        var s = RenderFixture.Sprite("floor");
        s.Transform.LocalScale = new Vector3(4f);
        s.Transform.EulerAngles = new Vector3(60, 0, 0); // the top edge leans away from the camera
        f.Host.Step();
        var v = f.List.Vertices;
        var top = v[1].Position.X - v[0].Position.X;
        var bottom = v[2].Position.X - v[3].Position.X;
        // The tilt moves each edge 2 * sin 60 = 1.73 units in depth, to 8.27 and 11.73, so the
        // bottom comes out about 1.4 times as wide. The factor 1.1 leaves a margin for rounding.
        Assert.True(bottom > top * 1.1f, $"near (bottom) edge {bottom} px, far (top) edge {top} px");
    }

    [Fact]
    public void Culling_masks_choose_which_cameras_draw_a_layer()
    {
        using var f = new RenderFixture();
        // The name must be set before GetMask("Front") is called, which then yields the bit 1 <<
        // 8. The back camera's mask is the complement, so the two never draw the same layer.
        Layers.SetName(8, "Front");
        f.Camera("Back camera", depth: 0, mask: ~(1 << 8));
        var front = f.Camera("Front camera", depth: 1, mask: Layers.GetMask("Front"));
        front.ClearFlags = CameraClearFlags.DepthOnly;
        RenderFixture.Sprite("board");
        RenderFixture.Sprite("hud", objectLayer: 8);
        f.Host.Step();
        // The order matters: the camera of depth 0 draws before the one of depth 1.
        Assert.Equal("board hud", string.Join(" ", f.DrawnTextures()));
        // An empty mask draws nothing, and "hud" does not fall to the back camera, which leaves
        // out layer 8.
        front.CullingMask = 0;
        f.Host.Step();
        Assert.Equal("board", string.Join(" ", f.DrawnTextures()));
    }

    [Fact]
    public void Sprites_outside_the_view_are_not_drawn_and_not_visible()
    {
        using var f = new RenderFixture();
        f.Camera();
        var inside = RenderFixture.Sprite("in");
        // The view is 20 units wide, so it ends at x = 10, far short of 50. The next sprite, at z
        // = -20, lies 10 units behind the camera.
        var outside = RenderFixture.Sprite("out", new Vector3(50, 0, 0));
        var behind = RenderFixture.Sprite("behind", new Vector3(0, 0, -20));
        f.Host.Step();
        // IsVisible reflects the last frame, so it is read after Step.
        Assert.True(inside.IsVisible);
        Assert.False(outside.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.Equal("in", string.Join(" ", f.DrawnTextures()));
        // Repeated in perspective, where dividing by a negative depth would mirror a point behind
        // the camera back into the picture.
        f.Host.World.FindByName("Camera")!.Get<Camera>()!.Orthographic = false;
        f.Host.Step();
        Assert.False(behind.IsVisible);
        Assert.Equal("in", string.Join(" ", f.DrawnTextures()));
    }
}
