/*
 * Builds small scenes, runs whole frames through the render pipeline and checks the draw list each
 * frame leaves: the batches, their targets and clips, the clears, and the visibility reported to
 * renderers. A test sets up cameras and sprites, calls Step on the host, and reads the list
 * afterwards, because a scene change shows only once a later frame has been composed. The list
 * holds the latest frame alone, so anything to be compared across frames must be collected on the
 * way. RenderFixture supplies the host and a 200x100 screen; the headless tests make their own
 * host and set the shared EngineServices.Screen themselves, then put a default screen back.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class CompositorTests
{
    /// <summary>
    /// Creation order, depth and overlay order all disagree with the expected drawing order on
    /// purpose, so a pipeline that merely kept the order of creation would fail. Map has the
    /// greatest depth (10) yet draws first, because it has a target texture; Low (-2) then precedes
    /// High (5).
    /// </summary>
    [Fact]
    public void Cameras_draw_texture_targets_first_then_by_depth_then_overlays_in_order()
    {
        using var f = new RenderFixture();
        Layers.SetName(9, "Map");
        var rt = new RenderTexture(32, 32, "rt");
        var high = f.Camera("High", depth: 5, mask: 1);
        var low = f.Camera("Low", depth: -2, mask: 1);
        var map = f.Camera("Map", depth: 10, mask: 1 << 9);
        map.TargetTexture = rt;
        // DepthOnly keeps High from wiping the colour Low has just drawn. It also leaves no colour
        // clear in the list, which is why two clears are expected from three cameras.
        high.ClearFlags = CameraClearFlags.DepthOnly;
        low.BackgroundColor = new Color(1, 0, 0);
        map.BackgroundColor = new Color(0, 0, 1);
        RenderFixture.Sprite("world");
        RenderFixture.Sprite("minimap", objectLayer: 9);
        var calls = new List<string>();
        // Added before the overlay of order 10 but drawn after it, since the lower number goes
        // first. The overlay receives the screen size, so its text reads "late 200x100".
        f.Pipeline.AddOverlay(20, (list, w, h) => { calls.Add($"late {w}x{h}"); list.SetTexture(new Texture(1, 1, "late")); list.AddRect(0, 0, w, h, Color32.White); });
        f.Pipeline.AddOverlay(10, (list, w, h) => { calls.Add("early"); list.SetTexture(new Texture(1, 1, "early")); list.AddRect(0, 0, 5, 5, Color32.White); });
        f.Host.Step();

        // The map camera draws into its texture first, then Low, then High (its quad joins Low's batch), then the overlays.
        Assert.Equal("minimap world early late", string.Join(" ", f.DrawnTextures()));
        // The count is per camera and not per renderer: "world" is drawn by Low and by High, and
        // "minimap" by Map, which makes 3 from two sprites.
        Assert.Equal(3, f.Pipeline.DrawnCount);
        // Two quads of 6 indices each. High's quad can join Low's batch because texture and target
        // are the same and no clear falls between them.
        Assert.Equal(12, f.List.Batches[1].IndexCount);
        var batches = f.List.Batches.ToArray();
        Assert.Same(rt, batches[0].Target);
        Assert.All(batches[1..], b => Assert.Null(b.Target));
        Assert.Equal(["early", "late 200x100"], calls);
        // Clears: the texture (blue) before its drawing, the screen (red) before Low; High clears nothing.
        Assert.Equal(2, f.List.Clears.Count);
        // The last value is the index of the batch the clear comes before: 0 for the texture,
        // ahead of "minimap", and 1 for the screen, ahead of "world".
        Assert.Equal(new TargetClear(rt, new Color32(0, 0, 255), 0), f.List.Clears[0]);
        Assert.Equal(new TargetClear(null, new Color32(255, 0, 0), 1), f.List.Clears[1]);
        Assert.Equal(1, f.Recorder.PresentCount);
    }

    /// <summary>
    /// A target clear would wipe the whole screen, including what lies outside the viewport. The
    /// background is therefore drawn as an untextured quad under the camera's clip, which shows as
    /// "-" ahead of the sprite and leaves the list of clears empty.
    /// </summary>
    [Fact]
    public void A_partial_viewport_is_clipped_and_cleared_with_a_rectangle()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        // Viewport fractions count from the bottom left. On 200x100 the left edge is 0.5 * 200 =
        // 100 and the top edge, counted from the top, is (1 - 0.5 - 0.5) * 100 = 0, with a size of
        // 100x50.
        cam.Rect = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f);
        RenderFixture.Sprite("s");
        f.Host.Step();
        Assert.Empty(f.List.Clears);
        var b = f.List.Batches.ToArray();
        Assert.Equal("- s", string.Join(" ", f.DrawnTextures()));
        // The top-right quarter of a 200x100 screen, in the list's top-left pixel space.
        Assert.All(b, x => Assert.Equal((100, 0, 100, 50), x.Clip));
    }

    /// <summary>
    /// Three frames are needed to show that a request lasts for one: nothing is drawn before
    /// Render, the sprite is drawn in the step after it, and the list is empty again in the step
    /// after that, with the camera disabled throughout.
    /// </summary>
    [Fact]
    public void Render_once_draws_a_disabled_camera_in_the_next_frame_only()
    {
        using var f = new RenderFixture();
        var rt = new RenderTexture(16, 16, "snap");
        var cam = f.Camera("Snapshot");
        cam.TargetTexture = rt;
        cam.Enabled = false;
        RenderFixture.Sprite("s");
        f.Host.Step();
        Assert.Empty(f.List.Batches.ToArray());
        cam.Render();
        f.Host.Step();
        Assert.Equal("s", string.Join(" ", f.DrawnTextures()));
        f.Host.Step();
        Assert.Empty(f.List.Batches.ToArray());
    }

    /// <summary>
    /// No sprite is in the scene, so each pixel read back must be the camera's background colour.
    /// </summary>
    [Fact]
    public void Reading_a_render_texture_back_headless_gives_its_clear_colour()
    {
        using var f = new RenderFixture();
        var rt = new RenderTexture(4, 4);
        var cam = f.Camera();
        cam.TargetTexture = rt;
        cam.BackgroundColor = new Color(0, 1, 0);
        f.Host.Step();
        var copy = new Texture(4, 4);
        // Taken before the read so that the later comparison shows the texture was marked as
        // changed; a reader that watches Version would otherwise keep the old pixels.
        var version = copy.Version;
        Assert.True(rt.ReadPixels(copy));
        Assert.All(copy.Pixels, p => Assert.Equal(new Color32(0, 255, 0), p));
        Assert.True(copy.Version > version);
        // The sizes must match: a 2x2 destination for a 4x4 render texture is refused with false
        // and not filled in part.
        Assert.False(rt.ReadPixels(new Texture(2, 2)));
    }

    /// <summary>
    /// The two masks share no layer, so "thing" goes only into the texture and the sprite showing
    /// it only onto the screen. The texture's batch has to come first, or the sprite would sample a
    /// picture not yet drawn in this frame.
    /// </summary>
    [Fact]
    public void A_render_texture_shows_on_a_sprite_drawn_by_another_camera()
    {
        using var f = new RenderFixture();
        Layers.SetName(9, "Screen");
        var rt = new RenderTexture(8, 8, "view");
        var into = f.Camera("Into", mask: 1);
        into.TargetTexture = rt;
        f.Camera("Screen camera", mask: 1 << 9);
        RenderFixture.Sprite("thing");
        var shown = new SceneObject("Shown") { Layer = 9 }.Add<SpriteRenderer>();
        shown.Sprite = Sprite.FromTexture(rt, 8f);
        f.Host.Step();
        Assert.Equal("thing view", string.Join(" ", f.DrawnTextures()));
        Assert.Same(rt, f.List.Batches[1].Texture);
        Assert.Null(f.List.Batches[1].Target);
    }

    [Fact]
    public void A_failing_renderer_or_overlay_is_logged_and_the_frame_goes_on()
    {
        using var f = new RenderFixture();
        f.Camera();
        var mesh = new SceneObject("Broken").Add<MeshRenderer>();
        // Three vertices allow indices 0 to 2, so 7 is out of range. The mesh must leave no batch
        // behind, and the sprite must still be drawn.
        mesh.Mesh = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 7] };
        RenderFixture.Sprite("fine", order: 1);
        f.Pipeline.AddOverlay(0, (_, _, _) => throw new InvalidOperationException("overlay broke"));
        f.Host.Step();
        Assert.Equal("fine", string.Join(" ", f.DrawnTextures()));
        Assert.True(f.Host.Log.Contains("mesh 'bad' has triangle index 7"));
        Assert.True(f.Host.Log.Contains("overlay broke"));
    }

    [Fact]
    public void Destroyed_and_disabled_renderers_stop_drawing()
    {
        using var f = new RenderFixture();
        f.Camera();
        var a = RenderFixture.Sprite("a");
        var b = RenderFixture.Sprite("b");
        var c = RenderFixture.Sprite("c");
        f.Host.Step();
        Assert.Equal("a b c", string.Join(" ", f.DrawnTextures()));
        a.SceneObject.Destroy();
        b.Enabled = false;
        f.Host.Step();
        f.Host.Step();
        Assert.Equal("c", string.Join(" ", f.DrawnTextures()));
        // Both the destroyed and the disabled renderer have left the registry, so only "c" is
        // counted.
        Assert.Equal(1, f.Pipeline.RendererCount);
        Assert.False(b.IsVisible);
    }
}

public class VisibilityTests
{
    /// <summary>
    /// The handler is attached before the first frame, so the first appearance counts as a change.
    /// Each pair of steps has a second, still frame that must add nothing.
    /// </summary>
    [Fact]
    public void Visibility_changes_are_reported_once_per_change()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        var s = RenderFixture.Sprite("s");
        var events = new List<bool>();
        s.VisibilityChanged += (_, v) => events.Add(v);
        f.Host.Step(2);
        s.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
        f.Host.Step(2);
        s.Transform.Position = System.Numerics.Vector3.Zero;
        f.Host.Step();
        s.Enabled = false;
        f.Host.Step();
        Assert.Equal([true, false, true, false], events);
        // The sprite is enabled again, but its only camera is now off. It stays unseen, as it was
        // last reported, so no event is due.
        s.Enabled = true;
        cam.Enabled = false;
        f.Host.Step();
        Assert.Equal([true, false, true, false], events);
    }
}

/// <summary>
/// Guards against detecting changes by comparing only how many renderers are visible: one leaving
/// while another arrives keeps the count at two, yet both must be told.
/// </summary>
public class VisibilityFrameToFrameTests
{
    /// <summary>
    /// Still frames report nothing; a frame where as many renderers come into view as leave it, or where one was
    /// hidden and shown again between frames, reports each change.
    /// </summary>
    [Fact]
    public void Visibility_is_reported_when_the_visible_set_changes_at_an_equal_count()
    {
        using var f = new RenderFixture();
        f.Camera();
        var a = RenderFixture.Sprite("a");
        var b = RenderFixture.Sprite("b", new System.Numerics.Vector3(100, 0, 0));
        var c = RenderFixture.Sprite("c", new System.Numerics.Vector3(1, 0, 0));
        var events = new List<string>();
        foreach (var r in new[] { a, b, c }) r.VisibilityChanged += (x, v) => events.Add(x.Name + (v ? "+" : "-"));
        // "b" starts at x = 100, out of view, so only "a" and "c" report. The two further frames
        // must stay silent.
        f.Host.Step(3);
        Assert.Equal(["a+", "c+"], events);
        events.Clear();
        // a leaves, b comes: still two in view.
        a.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
        b.Transform.Position = System.Numerics.Vector3.Zero;
        f.Host.Step(2);
        Assert.Equal(["a-", "b+"], events);
        events.Clear();
        // c hidden and shown again before the next frame: it was reported hidden, so it is reported shown.
        c.Enabled = false;
        c.Enabled = true;
        f.Host.Step(2);
        Assert.Equal(["c-", "c+"], events);
        Assert.True(b.IsVisible && c.IsVisible && !a.IsVisible);
    }
}

public class HeadlessCompositionTests
{
    [Fact]
    public void Without_a_backend_frames_are_still_composed_for_visibility()
    {
        using var host = new Quor.Engine.Hosting.HeadlessHost();
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen(100, 100);
        var cam = new SceneObject("Camera").Add<Camera>();
        // Moves the camera back along z so that the sprite at z = 0 lies in front of it.
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var s = RenderFixture.Sprite("s");
        host.Step();
        Assert.True(s.IsVisible);
        Assert.Equal(100, RenderPipeline.For(host.World).List.Width);
        // The screen is shared engine state, so the 100x100 one must not remain for whatever runs
        // next.
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen();
    }

    /// <summary>
    /// With DrawsCameras off, a frame says nothing about what can be seen, so visibility is frozen
    /// and not cleared: "seen" stays visible though it has moved away, and "later" stays invisible
    /// though it stands in view.
    /// </summary>
    [Fact]
    public void A_host_that_does_not_draw_the_cameras_composes_the_overlays_and_keeps_the_renderers_visibility()
    {
        using var host = new Quor.Engine.Hosting.HeadlessHost();
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen(100, 100);
        var pipeline = RenderPipeline.For(host.World);
        var overlays = 0;
        pipeline.AddOverlay(5, (list, w, h) => { overlays++; list.SetTexture(new Texture(1, 1, "ui")); list.AddRect(0, 0, w, h, Color32.White); });
        var cam = new SceneObject("Camera").Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var seen = RenderFixture.Sprite("seen");
        var events = new List<string>();
        seen.VisibilityChanged += (r, v) => events.Add(r.Name + (v ? "+" : "-"));
        host.Step();
        Assert.True(host.DrawsCameras);
        Assert.Equal(["seen+"], events);

        host.DrawsCameras = false;
        var later = RenderFixture.Sprite("later");
        seen.Transform.Position = new Vector3(100, 0, 0);
        host.Step(2);
        // Only the overlay is in the list; nobody's visibility changed though the picture did.
        Assert.Equal(3, overlays);
        Assert.Equal(["ui"], pipeline.List.Batches.ToArray().Select(b => b.Texture?.Name ?? "-"));
        Assert.Equal(0, pipeline.DrawnCount);
        Assert.Equal(["seen+"], events);
        Assert.True(seen.IsVisible);
        Assert.False(later.IsVisible);

        // Composing on demand draws the cameras' renderers as a drawing host would.
        pipeline.Compose(100, 100);
        Assert.Contains("later", pipeline.List.Batches.ToArray().Select(b => b.Texture?.Name));
        Assert.True(later.IsVisible);

        host.DrawsCameras = true;
        host.Step();
        // The move made while the cameras were off is reported at last, and once only, although
        // both Compose and the following step found "seen" out of view.
        Assert.Equal(["seen+", "seen-"], events);
        Assert.True(later.IsVisible);
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen();
    }
}
