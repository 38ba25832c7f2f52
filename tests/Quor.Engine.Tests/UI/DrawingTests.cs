using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using static Quor.Engine.Tests.UI.UiFixture;

namespace Quor.Engine.Tests.UI;

public class DrawingTests
{
    private static DrawList Draw()
    {
        var list = new DrawList { Width = W, Height = H };
        UiSystem.Current.Draw(list, W, H);
        return list;
    }

    private static SoftwareRasterizer Raster(DrawList list)
    {
        var r = new SoftwareRasterizer(W, H);
        r.Render(list);
        return r;
    }

    /// <summary>Screen point (y up) as a raster pixel (y down).</summary>
    private static Color32 At(SoftwareRasterizer r, int x, int y) => r.Get(x, H - 1 - y);

    private static readonly Color32 White = new(255, 255, 255);
    private static readonly Color32 Black = new(0, 0, 0);

    [Fact]
    public void An_image_becomes_a_quad_in_draw_list_pixels_with_y_down()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Box("Box", canvas.Transform, 50, 40, 20, 10);
        var list = Draw();
        Assert.Equal(4, list.VertexCount);
        var v = list.Vertices;
        // Top-left corner first: screen (40, 45) is draw-list (40, 300 - 45).
        Assert.Equal(new Vector2(40, 255), v[0].Position);
        Assert.Equal(new Vector2(60, 265), v[2].Position);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10, 50, 30, 50)]  // left quarter lit, right part dark
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 90, 50, 70, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 50, 30, 50, 70)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 50, 70, 50, 30)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 70, 90, 30, 90)]   // from the top, clockwise: the top-right quarter
    [InlineData(FillMethod.Radial360, 0, 0.5f, 30, 30, 70, 70)]    // from the bottom, clockwise: the left half
    public void Filled_images_show_only_their_fill(FillMethod method, int origin, float amount, int litX, int litY, int darkX, int darkY)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var img = Box("Fill", canvas.Transform, 50, 50, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var r = Raster(Draw());
        Assert.Equal(White, At(r, litX, litY));
        Assert.Equal(Black, At(r, darkX, darkY));
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_its_middle()
    {
        using var host = new HeadlessHost();
        // A 30x30 picture: a red 10-pixel border around a green middle.
        var tex = new Texture(30, 30) { Filter = TextureFilter.Point };
        for (var y = 0; y < 30; y++)
            for (var x = 0; x < 30; x++)
                tex.SetPixel(x, y, x is >= 10 and < 20 && y is >= 10 and < 20 ? new Color32(0, 255, 0) : new Color32(255, 0, 0));
        var canvas = Canvas();
        var img = Box("Sliced", canvas.Transform, 100, 100, 200, 100);
        img.Sprite = Sprite.FromTexture(tex, 100, "frame", new Vector4(10, 10, 10, 10));
        img.Type = ImageType.Sliced;
        var list = Draw();
        Assert.Equal(9 * 4, list.VertexCount);
        var r = Raster(list);
        Assert.Equal(new Color32(255, 0, 0), At(r, 5, 100));    // left border, 10 wide
        Assert.Equal(new Color32(0, 255, 0), At(r, 15, 100));   // the middle starts at 10
        Assert.Equal(new Color32(0, 255, 0), At(r, 184, 100));
        Assert.Equal(new Color32(255, 0, 0), At(r, 195, 100));
        img.FillCenter = false;
        Assert.Equal(8 * 4, Draw().VertexCount);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var host = new HeadlessHost();
        var tex = new Texture(20, 10);
        tex.Fill(Color32.White);
        var canvas = Canvas();
        var img = Box("Wide", canvas.Transform, 100, 100, 100, 100);
        img.Sprite = Sprite.FromTexture(tex);
        img.PreserveAspect = true;
        var v = Draw().Vertices;
        Assert.Equal(new Vector2(50, H - 125f), v[0].Position);
        Assert.Equal(new Vector2(150, H - 75f), v[2].Position);
    }

    [Fact]
    public void A_raw_image_maps_its_uv_rectangle_with_the_origin_at_the_bottom()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var raw = Rect("Raw", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).Add<RawImage>();
        raw.Texture = new Texture(4, 4);
        raw.UvRect = new UiRect(0.5f, 0, 0.5f, 0.25f);
        var v = Draw().Vertices;
        Assert.Equal(new Vector2(0.5f, 0.75f), v[0].Uv); // top-left of the shown part
        Assert.Equal(new Vector2(1f, 1f), v[2].Uv);
    }

    [Fact]
    public void A_mask_clips_its_children_and_can_hide_its_own_graphic()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var view = Box("View", canvas.Transform, 100, 100, 100, 60);
        var mask = view.Add<Mask>();
        Box("Child", view.Transform, 50, 30, 300, 20);
        var list = Draw();
        var batches = list.Batches.ToArray();
        Assert.Equal((0, 0, -1, -1), batches[0].Clip);
        Assert.Equal((50, 170, 100, 60), batches[^1].Clip);
        var r = Raster(list);
        Assert.Equal(Black, At(r, 160, 100));
        mask.ShowMaskGraphic = false;
        Assert.Equal(4, Draw().VertexCount);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_and_colours_tint()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var holder = Rect("Holder", canvas.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        holder.Add<CanvasGroup>().Alpha = 0.5f;
        var img = Box("Half", holder.Transform, 50, 50, 10, 10);
        img.Color = new Color(1, 0, 0, 0.5f);
        img.Tint = new Color(0.5f, 1, 1);
        var c = Draw().Vertices[0].Color;
        Assert.Equal(new Color32(128, 0, 0, 64), c);
        holder.Get<CanvasGroup>()!.Alpha = 0;
        Assert.Equal(0, Draw().VertexCount);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_nested_override_canvases_on_their_own()
    {
        using var host = new HeadlessHost();
        var top = Canvas("Top", sortingOrder: 10);
        var bottom = Canvas("Bottom", sortingOrder: -1);
        Box("A", top.Transform, 10, 10, 10, 10).Color = new Color(1, 0, 0);
        var nestedRt = Rect("Popup", bottom.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        var nested = nestedRt.Add<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 20;
        Box("C", nestedRt.Transform, 10, 10, 10, 10).Color = new Color(0, 0, 1);
        Box("B", bottom.Transform, 10, 10, 10, 10).Color = new Color(0, 1, 0);
        var v = Draw().Vertices;
        Assert.Equal(new Color32(0, 255, 0), v[0].Color);  // Bottom (without its popup)
        Assert.Equal(new Color32(255, 0, 0), v[4].Color);  // Top
        Assert.Equal(new Color32(0, 0, 255), v[8].Color);  // the popup, order 20
        nested.OverrideSorting = false;
        v = Draw().Vertices;
        Assert.Equal(new Color32(0, 0, 255), v[0].Color);  // back in its parent's place, in hierarchy order
    }

    /// <summary>A camera at the origin looking down +z with a 90° vertical field of view.</summary>
    private sealed class PinholeCamera : IUiCamera
    {
        public float Depth => 0;
        public Quaternion Rotation => Quaternion.Identity;
        private float Focal => H / 2f;
        public Vector2 WorldToScreenPoint(Vector3 w) => new(W / 2f + w.X / w.Z * Focal, H / 2f + w.Y / w.Z * Focal);
        public Vector3 ScreenToWorldPoint(Vector3 s) => new((s.X - W / 2f) / Focal * s.Z, (s.Y - H / 2f) / Focal * s.Z, s.Z);
    }

    [Fact]
    public void A_camera_canvas_sits_on_its_plane_and_covers_the_screen()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = new PinholeCamera();
        canvas.PlaneDistance = 10;
        Box("Box", canvas.Transform, 50, 40, 20, 10);
        var v = Draw().Vertices;
        Assert.Equal(40, v[0].Position.X, 2);
        Assert.Equal(255, v[0].Position.Y, 2);
        Assert.Equal(10, canvas.Transform.Position.Z, 3);
        var hits = new List<RaycastResult>();
        UiSystem.Current.RaycastAll(new Vector2(50, 40), hits);
        Assert.Single(hits);
        var local = UiSystem.Current.ScreenToLocal(canvas.RectTransform, new Vector2(W / 2f + 10, H / 2f));
        Assert.Equal(10, local.X, 2);
    }

    [Fact]
    public void A_label_draws_in_its_colour_and_colour_tags_keep_theirs_but_fade_with_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = Rect("Label", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(200, 40));
        var label = rt.Add<Label>();
        label.FontSize = 20;
        label.Text = "a<color=#00FF00>b</color>";
        label.Color = new Color(1, 0, 0, 0.5f);
        var list = Draw();
        Assert.Equal(8, list.VertexCount);
        Assert.Equal(new Color32(255, 0, 0, 128), list.Vertices[0].Color);
        Assert.Equal(new Color32(0, 255, 0, 128), list.Vertices[4].Color);
        label.Color = Color.White;
        Assert.Equal(Color32.White, Draw().Vertices[0].Color);
        // Glyphs sit on whole pixels, inside the label's rectangle (screen (10..210, 10..50)).
        foreach (var v in Draw().Vertices)
        {
            Assert.Equal(MathF.Round(v.Position.X), v.Position.X, 3);
            Assert.InRange(v.Position.X, 10, 210);
            Assert.InRange(v.Position.Y, H - 50, H - 10);
        }
    }

    public static TheoryData<string> ComponentChanges => new() { "image added", "image destroyed", "group added", "copied", "reparented" };

    /// <summary>What an element is drawn with follows changes of its components and of its parent made after a frame was drawn.</summary>
    [Theory]
    [MemberData(nameof(ComponentChanges))]
    public void Changes_after_a_drawn_frame_show_in_the_next(string change)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var small = Rect("Small", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
        var large = Rect("Large", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(300, 200));
        // Stretched over its parent: its size is its parent's.
        var element = Rect("Element", small.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var image = change == "image added" ? null : element.Add<Image>();
        Draw();
        switch (change)
        {
            case "image added": element.Add<Image>(); break;
            case "image destroyed": host.World.Destroy(image); break;
            case "group added": element.Add<CanvasGroup>().Alpha = 0.5f; break;
            case "copied":
                var copy = host.World.Instantiate(element.SceneObject, large.Transform);
                copy.Get<Image>()!.Color = new Color(1, 0, 0);
                break;
            case "reparented": element.Transform.SetParent(large.Transform, keepWorld: false); break;
        }
        host.Step();
        var list = Draw();
        var quads = Enumerable.Range(0, list.VertexCount / 4).Select(q => (Corner: list.Vertices[q * 4 + 2].Position, list.Vertices[q * 4].Color)).ToArray();
        var expected = change switch
        {
            "image destroyed" => [],
            "group added" => [(new Vector2(100, 300), new Color32(255, 255, 255, 128))],
            "copied" => [(new Vector2(100, 300), White), (new Vector2(300, 300), new Color32(255, 0, 0))],
            "reparented" => [(new Vector2(300, 300), White)],
            _ => new[] { (new Vector2(100, 300), White) },
        };
        Assert.Equal(expected, quads);
    }

    public static TheoryData<string> CameraChanges => new() { "moved", "rotated", "zoomed", "viewport", "perspective" };

    /// <summary>
    /// The pixels of a camera canvas follow every change of its camera made after a drawn frame: each corner lands
    /// where the camera puts its world point.
    /// </summary>
    [Theory]
    [MemberData(nameof(CameraChanges))]
    public void A_camera_canvas_follows_its_camera_from_frame_to_frame(string change)
    {
        using var host = new HeadlessHost();
        var previous = Quor.Engine.Platform.EngineServices.Screen;
        Quor.Engine.Platform.EngineServices.Screen = new Quor.Engine.Platform.FixedScreen(W, H);
        try
        {
            var cam = new Quor.Engine.Objects.SceneObject("Camera").Add<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            var canvas = Canvas();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = cam;
            canvas.PlaneDistance = 5;
            var box = Box("Box", canvas.Transform, 100, 80, 60, 30);
            Draw();
            switch (change)
            {
                case "moved": cam.Transform.Position = new Vector3(2, -1, -10); break;
                case "rotated": cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
                case "zoomed": cam.OrthographicSize = 2f; break;
                case "viewport": cam.Rect = new ViewportRect(0.25f, 0f, 0.5f, 1f); break;
                case "perspective": cam.Orthographic = false; break;
            }
            var v = Draw().Vertices;
            // Laying out placed the canvas for the camera as it is now; the corners follow from there.
            var corners = box.RectTransform.GetWorldCorners();
            // Drawn top-left, top-right, bottom-right, bottom-left; world corners run bottom-left, top-left, top-right, bottom-right.
            int[] world = [1, 2, 3, 0];
            for (var i = 0; i < 4; i++)
            {
                var p = cam.WorldToScreenPoint(corners[world[i]]);
                Assert.Equal(p.X, v[i].Position.X, 3);
                Assert.Equal(H - p.Y, v[i].Position.Y, 3);
            }
        }
        finally
        {
            Quor.Engine.Platform.EngineServices.Screen = previous;
        }
    }

    /// <summary>The painter's scale and alignment belong to the element it was set to, and count an offset in.</summary>
    [Fact]
    public void The_painter_measures_each_element_anew()
    {
        var painter = new UiPainter();
        painter.Begin(new DrawList(), H, null);
        painter.SetElement(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10, 20, 0));
        Assert.Equal(2f, painter.PixelsPerUnit, 5);
        Assert.True(painter.IsAxisAligned);
        painter.SetElement(Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationZ(0.3f));
        Assert.Equal(3f, painter.PixelsPerUnit, 5);
        Assert.False(painter.IsAxisAligned);
        painter.SetElement(Matrix4x4.CreateScale(1.5f));
        painter.Offset = new Vector2(0.25f, -0.5f);
        Assert.Equal(1.5f, painter.PixelsPerUnit, 5);
        Assert.True(painter.IsAxisAligned);
        Assert.Equal(new Vector2(0.25f, H - 0.5f), painter.ToDraw(Vector2.Zero));
    }

    /// <summary>A root canvas is fitted to the screen of every frame: a stretched element follows each new size, and back.</summary>
    [Fact]
    public void A_stretched_element_follows_the_screen_size_of_each_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = Rect("Full", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, -20));
        rt.Add<Image>();
        foreach (var (w, h) in new[] { (W, H), (W, H), (W * 2, H / 2), (W, H) })
        {
            var list = new DrawList { Width = w, Height = h };
            UiSystem.Current.Draw(list, w, h);
            // Top-left and bottom-right corners, 10 pixels in from the screen's edges.
            Assert.Equal(new Vector2(10, 10), list.Vertices[0].Position);
            Assert.Equal(new Vector2(w - 10, h - 10), list.Vertices[2].Position);
        }
    }

    public static TheoryData<string> ImageChanges => new()
    {
        "colour", "tint", "group alpha", "sprite", "sliced", "no centre", "fill amount", "fill origin", "counter-clockwise",
        "fill method", "preserve aspect", "resized", "pivot", "moved", "parent moved", "parent scaled",
    };

    /// <summary>
    /// An image changed after a drawn frame paints in the next exactly like a copy made in its new state (which
    /// paints from scratch), and again alike in the frame after.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImageChanges))]
    public void An_image_changed_between_frames_paints_like_a_fresh_copy_of_it(string change)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 10), new Vector2(300, 200));
        var image = Box("Image", parent.Transform, 120, 90, 160, 100);
        image.Sprite = Sprite.FromTexture(new Texture(40, 20, "a"), 100, "a", new Vector4(5, 5, 5, 5));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.6f;
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        Draw();
        var before = Draw().Vertices.ToArray();
        switch (change)
        {
            case "colour": image.Color = new Color(1f, 0.5f, 0.25f); break;
            case "tint": image.Tint = new Color(0.5f, 0.5f, 0.5f); break;
            case "group alpha": parent.Add<CanvasGroup>().Alpha = 0.5f; break;
            case "sprite": image.Sprite = new Sprite(new Texture(40, 40, "b"), (0, 10, 20, 30), new Vector2(0.5f, 0.5f), 100, "b", new Vector4(5, 5, 5, 5)); break;
            case "sliced": image.Type = ImageType.Sliced; break;
            case "no centre": image.Type = ImageType.Sliced; Draw(); image.FillCenter = false; break;
            case "fill amount": image.FillAmount = 0.3f; break;
            case "fill origin": image.FillOrigin = 2; break;
            case "counter-clockwise": image.FillClockwise = false; break;
            case "fill method": image.FillMethod = FillMethod.Vertical; break;
            case "preserve aspect": image.PreserveAspect = true; break;
            case "resized": image.RectTransform.SizeDelta = new Vector2(100, 120); break;
            case "pivot": image.RectTransform.Pivot = new Vector2(0f, 1f); break;
            case "moved": image.RectTransform.AnchoredPosition += new Vector2(7, -3); break;
            case "parent moved": parent.AnchoredPosition += new Vector2(-5, 11); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f); break;
        }
        var after = Draw().Vertices.ToArray();
        Assert.NotEqual(before, after);
        host.World.Instantiate(image.SceneObject, parent.Transform);
        var both = Draw().Vertices.ToArray();
        Assert.Equal(after.Length * 2, both.Length);
        Assert.Equal(after, both[..after.Length]);
        Assert.Equal(after, both[after.Length..]);
    }

    public static TheoryData<string> LabelChanges => new()
    {
        "text", "text from a buffer", "colour", "tint", "group alpha", "font size", "alignment", "resized", "moved", "parent scaled", "atlas grown",
    };

    /// <summary>
    /// A label changed after a drawn frame paints in the next exactly like a copy made in its new state; that
    /// includes the glyphs' texture coordinates after another text made their atlas grow.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabelChanges))]
    public void A_label_changed_between_frames_paints_like_a_fresh_copy_of_it(string change)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(380, 280));
        var rt = Rect("Label", parent.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(300, 120));
        var label = rt.Add<Label>();
        label.FontSize = 61;
        label.Text = "Hi <color=#00FF0080>you</color>";
        label.Color = new Color(1f, 0.5f, 0.5f, 0.9f);
        Draw();
        var before = Draw().Vertices.ToArray();
        var growths = Quor.Engine.Text.FontAtlas.Growths;
        switch (change)
        {
            case "text": label.Text = "Ho <color=#00FF0080>you</color>"; break;
            case "text from a buffer": label.SetText("Ho <color=#00FF0080>you</color>".ToCharArray()); break;
            case "colour": label.Color = new Color(0.25f, 0.5f, 1f); break;
            case "tint": label.Tint = new Color(0.5f, 0.5f, 0.5f, 0.5f); break;
            case "group alpha": parent.Add<CanvasGroup>().Alpha = 0.5f; break;
            case "font size": label.FontSize = 30; break;
            case "alignment": label.Alignment = Quor.Engine.Text.TextAnchor.LowerRight; break;
            case "resized": rt.SizeDelta = new Vector2(120, 200); break;
            case "moved": rt.AnchoredPosition += new Vector2(7.25f, -3.5f); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f); break;
            case "atlas grown":
                var other = Rect("Other", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(40000, 400)).Add<Label>();
                other.HorizontalOverflow = Quor.Engine.Text.HorizontalWrapMode.Overflow;
                other.Text = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
                // Large sizes no other text uses, until the glyph sheet the label shares with them has grown.
                for (var size = 200; size < 260 && Quor.Engine.Text.FontAtlas.Growths == growths; size += 10)
                {
                    other.FontSize = size;
                    Draw();
                }
                break;
        }
        // The other text grows the atlas while it is painted, after the label: the label shows it from the next frame.
        Draw();
        var after = Draw().Vertices[..before.Length].ToArray();
        if (change == "atlas grown") Assert.True(Quor.Engine.Text.FontAtlas.Growths > growths);
        Assert.NotEqual(before, after);
        host.World.Instantiate(label.SceneObject, parent.Transform);
        var both = Draw().Vertices.ToArray();
        Assert.Equal(after, both[..after.Length]);
        Assert.Equal(after, both[after.Length..(2 * after.Length)]);
    }

    /// <summary>A count shown from a buffer: the label takes each new value, lays it out and paints it without touching the heap.</summary>
    [Fact]
    public void A_label_set_from_a_buffer_every_frame_lays_out_and_paints_without_allocating()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = Rect("Count", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(300, 60)).Add<Label>();
        label.FontSize = 32;
        var list = new DrawList { Width = W, Height = H };
        var digits = new char[16];
        void Show(int value)
        {
            Assert.True(value.TryFormat(digits, out var n, "N0", System.Globalization.CultureInfo.InvariantCulture));
            label.SetText(digits.AsSpan(0, n));
            list.Clear();
            UiSystem.Current.Draw(list, W, H);
        }
        // Every digit and the separator once, so the glyphs are in the atlas.
        for (var v = 1_234_567_890; v > 0; v /= 10) Show(v);
        Show(1_000);
        var quads = list.VertexCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var v = 1_001; v < 1_100; v++) Show(v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(quads, list.VertexCount);
        Assert.Equal("1,099", label.Text);
        Assert.Equal(new[] { "1,099" }, label.GetMesh().Lines);
    }

    /// <summary>
    /// A longer text set on a label that is shown later (a popup's message) gets its room as it is set: the frames that
    /// first paint it allocate nothing, and it paints as a label built with that text does.
    /// </summary>
    [Theory]
    [InlineData("No more moves!")]
    [InlineData("Shuffling the board, <b>wait</b> a moment")]
    public void A_longer_text_set_ahead_paints_without_allocating(string message)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Label Made(string name, string text)
        {
            var l = Rect(name, canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(900, 60)).Add<Label>();
            l.FontSize = 24;
            l.Text = text;
            return l;
        }
        var list = new DrawList { Width = W, Height = H };
        DrawVertex[] Draw()
        {
            list.Clear();
            UiSystem.Current.Draw(list, W, H);
            return list.Vertices.ToArray();
        }
        // The same text once on another label, so its glyphs are in the atlas and the code has run.
        var built = Made("Built", message);
        Draw();
        built.SceneObject.SetActive(false);
        var label = Made("Later", "+1");
        Draw();
        label.Text = message;
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Clear();
        UiSystem.Current.Draw(list, W, H);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var later = list.Vertices.ToArray();
        label.SceneObject.SetActive(false);
        built.SceneObject.SetActive(true);
        Assert.Equal(Draw(), later);
    }

    /// <summary>A label, and a copy of one, takes its first count from a buffer into room it was made with.</summary>
    [Fact]
    public void The_first_count_set_from_a_buffer_makes_nothing_in_a_label_or_its_copy()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var warm = new SceneObject("Warm", canvas.Transform).Add<Label>();
        warm.SetText("12".AsSpan());
        var label = new SceneObject("Moves", canvas.Transform).Add<Label>();
        var copy = host.World.Instantiate(label.SceneObject, canvas.Transform).Get<Label>()!;
        var digits = "1,234,567".ToCharArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(digits);
        copy.SetText(digits.AsSpan(0, 5));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("1,234,567", "1,234"), (label.Text, copy.Text));
    }

    /// <summary>
    /// Labels and images made with the level but first shown in play (a floating score, a tick) paint into buffers made
    /// with them: once another of their kind has been drawn, showing one allocates nothing, and it paints as that one did.
    /// A copy of a live one (a goal row copied from the first) paints into buffers of its own made with the copy.
    /// </summary>
    [Theory]
    [InlineData("label", "", false)]
    [InlineData("label", "+1,250", false)]
    [InlineData("simple image", "", false)]
    [InlineData("sliced image", "", false)]
    [InlineData("radial fill", "", false)]
    [InlineData("label", "+1,250", true)]
    [InlineData("simple image", "", true)]
    [InlineData("sliced image", "", true)]
    public void A_graphic_made_ahead_and_first_shown_later_paints_without_allocating(string kind, string builtText, bool copied)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var sprite = Sprite.FromTexture(new Texture(40, 40, "tick"), 100, "tick", new Vector4(8, 8, 8, 8));
        var template = new ObjectTemplate(kind, root =>
        {
            var rt = root.Add<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(10, 10);
            rt.SizeDelta = new Vector2(160, 60);
            if (kind == "label")
            {
                var label = root.Add<Label>();
                label.FontSize = 24;
                label.Text = builtText;
            }
            else
            {
                var image = root.Add<Image>();
                image.Sprite = sprite;
                image.Type = kind == "sliced image" ? ImageType.Sliced : kind == "radial fill" ? ImageType.Filled : ImageType.Simple;
                image.FillMethod = FillMethod.Radial360;
                image.FillAmount = 0.6f;
            }
            root.SetActive(false);
        });
        var first = host.World.Instantiate(template, canvas.Transform);
        var made = new[] { first, copied ? host.World.Instantiate(first, canvas.Transform) : host.World.Instantiate(template, canvas.Transform) };
        var list = new DrawList { Width = W, Height = H };
        var drawn = new DrawVertex[2][];
        var bytes = new long[2];
        for (var i = 0; i < made.Length; i++)
        {
            if (i > 0) made[i - 1].SetActive(false);
            made[i].SetActive(true);
            // A copy shows the text it was copied with.
            if (!copied && made[i].Get<Label>() is { } label) label.Text = "+2,480";
            list.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            UiSystem.Current.Draw(list, W, H);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            drawn[i] = list.Vertices.ToArray();
        }
        Assert.NotEmpty(drawn[0]);
        Assert.Equal(drawn[0], drawn[1]);
        Assert.Equal(0, bytes[1]);
    }

    /// <summary>
    /// A paragraph (a tutorial's text) longer than any laid out before, set on a label in play and painted there, lays
    /// out in the layout's buffers and the label's own without allocating, wrapped over many lines.
    /// </summary>
    [Fact]
    public void A_paragraph_longer_than_any_before_is_laid_out_and_painted_without_allocating()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = new SceneObject("Paragraph", canvas.Transform).Add<Label>();
        label.RectTransform.SizeDelta = new Vector2(W * 0.8f, H);
        label.FontSize = 12;
        label.Text = "Warm";
        var list = new DrawList { Width = W, Height = H };
        UiSystem.Current.Draw(list, W, H);
        label.Text = string.Join(" ", Enumerable.Repeat("Match three crystals of one colour to clear them", 9));

        list.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        UiSystem.Current.Draw(list, W, H);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(label.GetMesh().Lines.Count > 4, "the paragraph wraps");
        Assert.Equal(label.Text.Count(c => c != ' '), label.GetMesh().Quads.Count);
    }

    /// <summary>A label brought back for reuse paints its built text, whatever its last life showed, into the buffers it kept.</summary>
    [Fact]
    public void A_brought_back_label_paints_as_built_without_new_buffers()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var canvas = Canvas();
        var template = new ObjectTemplate("Score", root =>
        {
            var label = root.Add<Label>();
            label.RectTransform.SizeDelta = new Vector2(200, 50);
            label.FontSize = 24;
            label.Text = "+120";
        });
        var list = new DrawList { Width = W, Height = H };
        DrawVertex[] Drawn()
        {
            list.Clear();
            UiSystem.Current.Draw(list, W, H);
            return list.Vertices.ToArray();
        }
        var o = host.World.InstantiateRecycled(template, canvas.Transform);
        host.Step();
        var asBuilt = Drawn();
        Assert.NotEmpty(asBuilt);
        for (var life = 0; life < 3; life++)
        {
            var label = o.Get<Label>()!;
            label.Text = "+9,999";
            Assert.Equal(6 * 4, Drawn().Length);
            o.Destroy();
            host.Step(2);
            o = host.World.InstantiateRecycled(template, canvas.Transform);
            Assert.Same(label, o.Get<Label>());
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            list.Clear();
            UiSystem.Current.Draw(list, W, H);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(asBuilt, list.Vertices.ToArray());
            if (life > 0) Assert.Equal(0, bytes);
        }
        // Its change count starts again as built: a text set before the first paint is painted, not the last life's text.
        o.Get<Label>()!.Text = "+9,999";
        Drawn();
        o.Destroy();
        host.Step(2);
        o = host.World.InstantiateRecycled(template, canvas.Transform);
        o.Get<Label>()!.Text = "+5";
        host.Step();
        Assert.Equal(2 * 4, Drawn().Length);
    }
    /// <summary>
    /// An image brought back for reuse paints as built, whatever its last life showed, into the buffers it kept; a fill
    /// sweeping round (its vertex count changing) grows them only now and then.
    /// </summary>
    [Fact]
    public void A_brought_back_image_paints_as_built_without_new_buffers()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 0;
        var canvas = Canvas();
        var sprite = Sprite.FromTexture(new Texture(40, 20, "dial"), 100, "dial");
        var template = new ObjectTemplate("Dial", root =>
        {
            var image = root.Add<Image>();
            image.RectTransform.SizeDelta = new Vector2(80, 80);
            image.Sprite = sprite;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 0.25f;
        });
        var list = new DrawList { Width = W, Height = H };
        long Drawn(out DrawVertex[] vertices)
        {
            list.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            UiSystem.Current.Draw(list, W, H);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            vertices = list.Vertices.ToArray();
            return bytes;
        }
        var o = host.World.InstantiateRecycled(template, canvas.Transform);
        host.Step();
        Drawn(out var asBuilt);
        Assert.NotEmpty(asBuilt);
        for (var life = 0; life < 3; life++)
        {
            var image = o.Get<Image>()!;
            image.Color = new Color(1f, 0.5f, 0.5f);
            var grown = 0;
            for (var amount = 0.25f; amount <= 1f; amount += 0.05f)
            {
                image.FillAmount = amount;
                if (Drawn(out _) > 0) grown++;
            }
            Assert.InRange(grown, 0, life == 0 ? 3 : 0);
            o.Destroy();
            host.Step(2);
            o = host.World.InstantiateRecycled(template, canvas.Transform);
            Assert.Same(image, o.Get<Image>());
            host.Step();
            var bytes = Drawn(out var drawn);
            Assert.Equal(asBuilt, drawn);
            Assert.Equal(0, bytes);
        }
    }
}
