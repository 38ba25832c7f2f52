/*
 * Runs the engine's systems together on a render fixture and checks results that depend on more
 * than one of them. Virtual finger input goes through the input system to cameras, sprites and UI
 * buttons, and the tests then read positions, picked objects, click lists or the draw list. Input
 * and scene changes take effect when the host steps, so most checks follow a step. The drag
 * component listens to the input system's finger events and hands its object to a tween on
 * release. Fonts, paths and the text mesher are static state, which the test that replaces them
 * puts back.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Tests.Rendering;
using Quor.Engine.Tweens;
using Quor.Engine.UI;

namespace Quor.Engine.Tests.Hosting;

/// <summary>The systems as the host wires them: finger, cameras, sprites, UI, world text and colour tweens together.</summary>
public class EngineWiringTests
{
    // The fixture's screen is 200x100 pixels; an orthographic camera of size 5 at the origin shows x -10..10, y -5..5,
    // so a world point (x, y) is at screen pixel (100 + 10x, 50 + 10y).
    private static Vector2 Screen(float x, float y) => new(100 + 10 * x, 50 + 10 * y);

    /// <summary>Follows the finger while it holds the object it went down on, and eases home when let go.</summary>
    private sealed class DragBack : Component
    {
        /// <summary>
        /// home is where the object stood when it was grabbed, and grab is the offset from there to
        /// the point that was hit. Both are meaningful only once a grab has set them, which
        /// dragging guards.
        /// </summary>
        private Vector3 home, grab;
        private bool dragging;
        public TweenHandle Return;

        /// <summary>
        /// Subscriptions are paired with those in OnDisable; a handler left behind would keep
        /// moving the object of a disabled component.
        /// </summary>
        protected internal override void OnEnable()
        {
            InputSystem.Current.FingerDown += Down;
            InputSystem.Current.FingerMove += Move;
            InputSystem.Current.FingerUp += Up;
        }

        protected internal override void OnDisable()
        {
            InputSystem.Current.FingerDown -= Down;
            InputSystem.Current.FingerMove -= Move;
            InputSystem.Current.FingerUp -= Up;
        }

        private void Down(Finger f)
        {
            // The event reaches every listener whatever the finger hit, so each component has to
            // check that its own object was picked.
            if (f.StartSelection != SceneObject) return;
            // A return still under way is stopped first, or the tween and the drag would both
            // write the position. On the first grab the handle is still the default one, which
            // Kill has to accept.
            Return.Kill();
            home = Transform.Position;
            // Grabbed at (2.3, 1.2) with the object at (2, 1), this gives (0.3, 0.2); Move
            // subtracts it again so that the object does not jump to centre itself on the finger.
            grab = f.StartHitPoint - home;
            dragging = true;
        }

        private void Move(Finger f)
        {
            if (!dragging || Camera.Main is not { } cam) return;
            var p = cam.ScreenToWorldPoint(new Vector3(f.Position, 10f));
            // Depth comes from home, so only x and y follow the finger. With the finger at world
            // (5.3, -0.8) and a grab of (0.3, 0.2), the object lands on (5, -1).
            Transform.Position = new Vector3(p.X, p.Y, home.Z) - new Vector3(grab.X, grab.Y, 0);
        }

        private void Up(Finger f)
        {
            // A finger that went down elsewhere also raises this event; without the check it would
            // start a tween towards a home that was never set.
            if (!dragging) return;
            dragging = false;
            Return = Transform.MoveTo(home, 0.3f).WithEase(Ease.OutBack);
        }
    }

    [Fact]
    public void A_dragged_sprite_follows_the_finger_through_the_camera_and_tweens_home()
    {
        using var f = new RenderFixture();
        f.Camera();
        var finger = VirtualInputSource.Install(f.Host.World);
        var gem = RenderFixture.Sprite("gem", new Vector3(2, 1, 0));
        var drag = gem.SceneObject.Add<DragBack>();

        // Grabbed off-centre: the grip point stays under the finger.
        finger.Drag(f.Host, Screen(2.3f, 1.2f), Screen(5.3f, -0.8f), frames: 6, release: false);
        Assert.Same(gem.SceneObject, InputSystem.Of(f.Host.World).Finger.StartSelection);
        AssertNear(new Vector3(5, -1, 0), gem.Transform.Position);

        finger.Release();
        f.Host.Step();
        Assert.True(drag.Return.IsPlaying);
        var mid = gem.Transform.Position;
        // Only one frame of the 0.3 second return has run, so x has left 5 but not reached 2.
        // OutBack overshoots its target near the end, so this range would not hold for the whole
        // tween.
        Assert.True(mid.X < 5 && mid.X > 2, $"on its way home: {mid}");
        f.Host.RunSeconds(0.35f);
        AssertNear(new Vector3(2, 1, 0), gem.Transform.Position);
        Assert.False(drag.Return.IsActive);

        // Down beside the sprite: nothing is picked, nothing moves.
        finger.Drag(f.Host, Screen(6, 3), Screen(8, 3), frames: 3);
        // A new press replaces the earlier selection, so the gem picked by the first drag must not
        // linger here.
        Assert.Null(InputSystem.Of(f.Host.World).Finger.StartSelection);
        AssertNear(new Vector3(2, 1, 0), gem.Transform.Position);
    }

    public static TheoryData<string, string> Overlaps => new()
    {
        // Each row: how "b" differs from "a" (both under the finger), and which one is picked.
        { "higher order", "b" },
        { "lower order", "a" },
        { "higher sorting layer", "b" },
        { "nearer the camera", "b" },
        { "farther from the camera", "a" },
        { "enabled later", "b" },
        { "transparent", "a" },
        { "on a layer the camera does not draw", "a" },
        { "flipped away from the finger", "a" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void The_finger_picks_the_sprite_drawn_on_top(string difference, string expected)
    {
        using var f = new RenderFixture();
        SortingLayers.Set("Board", "Gems");
        // The mask has every bit but 5 set, so this camera draws all layers except the one that
        // the hidden-layer case moves b to.
        var cam = f.Camera(mask: ~(1 << 5));
        var a = RenderFixture.Sprite("a", new Vector3(0, 0, 0), "Board", order: 1);
        var b = RenderFixture.Sprite("b", new Vector3(0.3f, 0, 0), "Board", order: 1);
        // "enabled later" has no case on purpose of the data: a and b then tie on layer, order and
        // depth, and b wins as the one made second.
        switch (difference)
        {
            case "higher order": b.SortingOrder = 2; break;
            case "lower order": b.SortingOrder = 0; break;
            // The order of -5 is below a's 1, so b can win only if the sorting layer is compared
            // before the order.
            case "higher sorting layer": b.SortingLayerName = "Gems"; b.SortingOrder = -5; break;
            case "nearer the camera": b.Transform.Position = new Vector3(0.3f, 0, -1); break;
            case "farther from the camera": b.Transform.Position = new Vector3(0.3f, 0, 1); break;
            // As in the two cases below, order 2 would put b on top; a is picked only if b is
            // ruled out for the reason under test.
            case "transparent": b.SortingOrder = 2; b.Color = Color.Clear; break;
            case "on a layer the camera does not draw": b.SortingOrder = 2; b.SceneObject.Layer = 5; break;
            case "flipped away from the finger":
                // The pivot is the centre, so flipping a sprite pivoted at its left edge mirrors it to the other side.
                b.Sprite = new Sprite(b.Sprite!.Texture, (0, 0, 10, 10), new Vector2(0, 0.5f), 10f);
                b.Transform.Position = new Vector3(-0.2f, 0, 0);
                b.SortingOrder = 2;
                // Unflipped, the sprite reaches right from x = -0.2 and covers the finger at 0.1.
                // Mirrored about its pivot it reaches left instead, and the finger falls through
                // to a.
                b.FlipX = true;
                break;
        }
        f.Host.Step();
        var picked = InputSystem.Of(f.Host.World).Pick(Screen(0.1f, 0.1f));
        Assert.Equal(expected, picked?.Name);
        Assert.Contains(cam, InputSystem.Of(f.Host.World).Cameras);
    }

    [Fact]
    public void Cameras_pick_only_while_enabled_and_the_deepest_camera_picks_first()
    {
        using var f = new RenderFixture();
        var back = f.Camera("Back", depth: 0, mask: 1 << 0);
        // The two masks share no layer, so the name that is picked also tells which camera picked
        // it.
        var front = f.Camera("Front", depth: 1, mask: 1 << 3);
        RenderFixture.Sprite("board gem", Vector3.Zero);
        RenderFixture.Sprite("front card", Vector3.Zero, objectLayer: 3);
        f.Host.Step();
        var input = InputSystem.Of(f.Host.World);
        Assert.Equal("front card", input.Pick(Screen(0, 0))?.Name);

        front.Enabled = false;
        Assert.Equal("board gem", input.Pick(Screen(0, 0))?.Name);
        back.SceneObject.Destroy();
        // The destroyed camera is looked for only after a step, whereas the disabling above is
        // expected to count at once.
        f.Host.Step();
        Assert.Empty(input.Cameras);
        Assert.Null(input.Pick(Screen(0, 0)));

        front.Enabled = true;
        Assert.Equal([front], input.Cameras.ToArray());
        // Outside a camera's viewport it picks nothing, even where a sprite would be under the point.
        front.Rect = new ViewportRect(0.5f, 0, 0.5f, 1);
        Assert.Null(input.Pick(new Vector2(20, 50)));
    }

    private static (Button Button, List<string> Clicks) ButtonAt(float x, float y)
    {
        new SceneObject("EventSystem").Add<EventSystem>();
        var canvas = Canvas.Create();
        var rt = RectTransform.Create("Play", canvas.Transform);
        // Both anchors sit in the canvas's lower left corner, so the anchored position is an
        // offset from that corner and does not stretch with the canvas.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(60, 30);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.Add<Image>();
        var button = rt.Add<Button>();
        var clicks = new List<string>();
        // The listener captures the list that is returned, so the caller sees clicks that happen
        // after this method has ended.
        button.OnClick.AddListener(() => clicks.Add("Play"));
        return (button, clicks);
    }

    [Theory]
    [InlineData(0, true)]   // a quick tap: down and up within one frame
    [InlineData(4, true)]   // held for a few frames
    [InlineData(-1, false)] // pressed on the button, released beside it
    public void A_click_on_a_ui_button_through_the_input_system_reaches_its_listener(int heldFrames, bool clicked)
    {
        using var f = new RenderFixture();
        var finger = VirtualInputSource.Install(f.Host.World);
        var (_, clicks) = ButtonAt(50, 40);
        f.Host.Step();
        if (heldFrames == 0) finger.Tap(f.Host, new Vector2(55, 45));
        else
        {
            finger.Press(new Vector2(55, 45));
            // For -1 this steps once, so the press lands on the button before the finger moves
            // away. For 4 it steps four times, and the step below adds a fifth held frame.
            f.Host.Step(Math.Max(1, heldFrames));
            // The new point is 100 pixels to the right of the button's anchored position, farther
            // than its width of 60, so the release happens off the button.
            if (heldFrames < 0) finger.MoveTo(new Vector2(150, 80));
            f.Host.Step();
            finger.Release();
            f.Host.Step();
        }
        Assert.Equal(clicked ? ["Play"] : [], clicks);
        Assert.False(EventSystem.Current!.IsPointerDown);
    }

    [Fact]
    public void Without_an_input_source_the_event_system_is_left_to_whoever_feeds_it()
    {
        using var f = new RenderFixture();
        var (_, clicks) = ButtonAt(50, 40);
        f.Host.Step();
        EventSystem.Current!.Feed(true, new Vector2(50, 40));
        f.Host.Step(3);
        // No input source is installed, so the three frames in between must not overwrite the
        // pointer state that was fed by hand.
        Assert.True(EventSystem.Current.IsPointerDown);
        EventSystem.Current.Feed(false, new Vector2(50, 40));
        // There is no step after the release: feeding it raises the click directly.
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void Canvases_draw_after_the_cameras_camera_canvases_before_overlays()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        RenderFixture.Sprite("sprite");
        // The overlay is made before the camera canvas, so creation order alone would give the
        // opposite of the order expected below.
        var overlay = Canvas.Create("Overlay");
        var top = RectTransform.Create("Top", overlay.Transform).Add<RawImage>();
        top.Texture = new Texture(1, 1, "overlay image");
        top.RectTransform.SizeDelta = new Vector2(10, 10);
        var onCamera = Canvas.Create("On camera", CanvasRenderMode.ScreenSpaceCamera);
        onCamera.WorldCamera = cam;
        onCamera.PlaneDistance = 5;
        var image = RectTransform.Create("Image", onCamera.Transform).Add<RawImage>();
        image.Texture = new Texture(1, 1, "camera image");
        image.RectTransform.SizeDelta = new Vector2(40, 20);
        f.Host.Step();

        Assert.Equal(["sprite", "camera image", "overlay image"], f.DrawnTextures().Where(n => n != "-").ToArray());
        // The camera canvas lies on the camera's plane: its 40x20 image covers 40x20 screen pixels at the centre.
        var b = f.List.Batches.ToArray().First(x => x.Texture?.Name == "camera image");
        var (min, max) = Bounds(f.List, b);
        AssertNear(new Vector2(80, 40), min);
        AssertNear(new Vector2(120, 60), max);
    }

    [Theory]
    [InlineData(WorldTextAlignment.Left)]
    [InlineData(WorldTextAlignment.Center)]
    [InlineData(WorldTextAlignment.Right)]
    public void World_text_lays_out_glyph_quads_with_the_ui_font(WorldTextAlignment alignment)
    {
        using var f = new RenderFixture();
        f.Camera();
        var text = new SceneObject("Score").Add<TextRenderer>();
        text.Text = "Hi <color=#FF0000>5</color> g";
        text.FontSize = 20;
        text.CharacterSize = 0.05f; // 1 font pixel = 0.5 screen pixels
        text.Alignment = alignment;
        f.Host.Step();

        Assert.IsType<Quor.Engine.Text.FontTextMesher>(TextMeshing.Mesher);
        Assert.True(text.IsVisible);
        Assert.Equal(4, text.GlyphCount); // H, i, 5, g; spaces make no quad; the tags are not drawn
        var batch = Assert.Single(f.List.Batches.ToArray(), x => x.Texture != null && x.Texture == Quor.Engine.Text.Font.Default.Sheet.Texture);
        // A glyph is a quad of two triangles, which takes 6 indices, so four glyphs need 24.
        Assert.Equal(4 * 6, batch.IndexCount);
        var (min, max) = Bounds(f.List, batch);
        // Anchored on the first baseline: capitals rise above the object's point, the "g" hangs below it.
        Assert.True(min.Y > 40 && min.Y < 50 && max.Y > 50, $"{min} {max}");
        // The object stands at the origin, which is x = 100 on screen. Left-aligned text starts
        // there, right-aligned text ends there and centred text lies evenly about it, with a small
        // allowance for glyph edges.
        switch (alignment)
        {
            case WorldTextAlignment.Left: Assert.True(min.X >= 99.5f, $"{min.X}"); break;
            case WorldTextAlignment.Right: Assert.True(max.X <= 100.5f, $"{max.X}"); break;
            default: Assert.InRange((min.X + max.X) / 2, 98.5f, 101.5f); break;
        }
        var list = f.List;
        // Goes through the indices to reach just this batch's vertices, since the vertex list is
        // shared by the whole frame.
        var colors = Enumerable.Range(batch.FirstIndex, batch.IndexCount).Select(i => list.Vertices[list.Indices[i]].Color).Distinct().ToArray();
        Assert.Contains(new Color32(255, 0, 0), colors);
    }

    [Fact]
    public void Without_a_loadable_font_world_text_draws_nothing_and_says_so_once()
    {
        using var f = new RenderFixture();
        f.Camera();
        // These three are static and outlive the test, so they are saved here and restored in the
        // finally block even when an assertion fails.
        var loaded = Quor.Engine.Text.Font.Default;
        var paths = EngineServices.Paths;
        var mesher = TextMeshing.Mesher;
        try
        {
            Quor.Engine.Text.Font.Default = null!;
            EngineServices.Paths = f.Host.Paths with { ResourcesPath = Path.Combine(f.Host.Paths.TemporaryPath, "no resources") };
            TextMeshing.Mesher = new Quor.Engine.Text.FontTextMesher();
            var text = new SceneObject("Score").Add<TextRenderer>();
            text.Text = "42";
            f.Host.Step(3);
            // Changing the text gives the mesher fresh work, so the single error counted below
            // shows that the message is not repeated for new text.
            text.Text = "43";
            f.Host.Step(3);
            Assert.False(text.IsVisible);
            Assert.Equal(1, f.Host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
            Assert.True(f.Host.Log.Contains("World text has no font"));
        }
        finally
        {
            Quor.Engine.Text.Font.Default = loaded;
            EngineServices.Paths = paths;
            TextMeshing.Mesher = mesher;
        }
    }

    [Fact]
    public void Colour_and_alpha_tweens_drive_graphics_and_sprites_without_allocating_when_repeated()
    {
        using var f = new RenderFixture();
        var sprite = RenderFixture.Sprite("gem");
        var image = RectTransform.Create("Image", Canvas.Create().Transform).Add<Image>();
        sprite.ColorTo(new Color(1, 0, 0), 0.5f).WithEase(Ease.Linear);
        image.FadeTo(0.2f, 0.5f).WithEase(Ease.Linear);
        // Set after the fade was made, so the fade has to leave this green alone and change alpha
        // only: from 1 to 0.2, it is at 0.6 halfway.
        image.Color = new Color(0, 1, 0, 1);
        f.Host.RunSeconds(0.25f);
        // Halfway, give or take the frame in which the tweens were made.
        AssertNear(0.5f, sprite.Color.G);
        AssertNear(0.6f, image.Color.A);
        Assert.Equal(1f, image.Color.G); // alpha only
        f.Host.RunSeconds(0.3f);
        Assert.Equal(new Color(1, 0, 0), sprite.Color);
        AssertNear(0.2f, image.Color.A);

        // Again on the same components: the accessors are kept, the tweens pooled.
        for (var i = 0; i < 3; i++)
        {
            // The targets run 0, 1, 0. These rounds let the accessors and pools fill up before
            // allocation is measured.
            sprite.FadeTo(i % 2, 0.05f);
            image.ColorTo(Color.White, 0.05f);
            f.Host.Step(5);
        }
        // Counts the bytes allocated by this thread only, so tests running on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        sprite.FadeTo(0.5f, 0.05f);
        image.ColorTo(Color.Black, 0.05f);
        f.Host.Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A tween dies with its object.
        var fade = sprite.FadeTo(0f, 1f);
        sprite.SceneObject.Destroy();
        f.Host.Step(2);
        // The fade lasts a whole second and only two frames have passed, so it ended because its
        // object was destroyed and not because it ran out.
        Assert.False(fade.IsActive);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(DrawList list, DrawBatch b)
    {
        // Starts from reversed extremes so that the first vertex replaces both; a batch without
        // indices would return them as they are, flipped.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = b.FirstIndex; i < b.FirstIndex + b.IndexCount; i++)
        {
            var p = list.Vertices[list.Indices[i]].Position;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Draw-list pixels are y-down; answer screen pixels, y up.
        return (new Vector2(min.X, list.Height - max.Y), new Vector2(max.X, list.Height - min.Y));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Vector2 values here are screen pixels, so about half a pixel is allowed, against a
    /// thousandth of a unit for world positions.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.51f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Loose enough for a slight timing offset: on a linear half-second run from 1 to 0, a
    /// difference of 0.04 equals 0.02 seconds.
    /// </summary>
    private static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 0.04f, $"expected {expected}, got {actual}");
}
