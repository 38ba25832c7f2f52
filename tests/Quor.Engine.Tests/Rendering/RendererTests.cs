/*
 * Checks what scene renderers put into a frame's draw list and which state they keep to
 * themselves. Most tests build a RenderFixture and a camera, add renderers, call f.Host.Step() and
 * then read the vertices, batches and counts; the material property tests need no fixture. Setup
 * has to come before the step, because the list shows the last frame stepped. Several tests also
 * read the thread's allocated bytes around a step or an instantiation, after warm-up rounds, to
 * hold those paths to zero allocation.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Reading Material gives a renderer its own copy, while SharedMaterial hands out whatever it
    /// currently uses. Writing through b.Material must therefore leave both the shared material and
    /// sprite a untouched.
    /// </summary>
    [Fact]
    public void A_shared_material_is_copied_on_the_first_per_renderer_write()
    {
        using var f = new RenderFixture();
        f.Camera();
        var shared = new Material("Gem") { Color = new Color(1, 1, 1, 0.5f) };
        var a = RenderFixture.Sprite("a");
        var b = RenderFixture.Sprite("b");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        b.Material.Color = new Color(1, 0, 0);
        Assert.NotSame(shared, b.SharedMaterial);
        // The copy is made once: a second read has to return the same instance, or earlier writes
        // to it would be lost.
        Assert.Same(b.Material, b.Material);
        Assert.Equal(new Color(1, 1, 1, 0.5f), shared.Color);
        // The separation holds in the other direction too. A value set on the shared material
        // after the copy does not reach b, which still answers the unset default of 0.
        shared.SetFloat("Glow", 2f);
        Assert.Equal(0f, b.Material.GetFloat("Glow"));
        f.Host.Step();
        // A sprite adds four vertices, so index 0 belongs to a and index 4 to b. Half alpha is 0.5
        // * 255 = 127.5, stored as 128.
        Assert.Equal(new Color32(255, 255, 255, 128), f.List.Vertices[0].Color);
        Assert.Equal(new Color32(255, 0, 0), f.List.Vertices[4].Color);
    }

    [Fact]
    public void Material_properties_answer_defaults_until_set()
    {
        var m = new Material();
        Assert.False(m.HasProperty("Tint"));
        Assert.Equal(Color.White, m.GetColor("Tint"));
        Assert.Equal(Vector2.One, m.GetTextureScale("Mask"));
        // Setting only the offset makes "Mask" a known property, yet its scale must keep answering
        // one; a scale of zero would collapse the texture coordinates.
        m.SetTextureOffset("Mask", new Vector2(0.25f, 0));
        Assert.True(m.HasProperty("Mask"));
        Assert.Equal(new Vector2(0.25f, 0), m.GetTextureOffset("Mask"));
        Assert.Equal(Vector2.One, m.GetTextureScale("Mask"));
        // The copy holds its own texture offsets: clearing the source's offset afterwards leaves
        // 0.25 in the copy.
        var copy = new Material(m);
        m.SetTextureOffset("Mask", Vector2.Zero);
        Assert.Equal(new Vector2(0.25f, 0), copy.GetTextureOffset("Mask"));
    }

    [Theory]
    [InlineData(Material.ColorProperty)]
    [InlineData("Tint")]
    public void A_colour_is_a_property_once_set_whether_main_or_named_and_copies_keep_it_apart(string name)
    {
        var m = new Material();
        // The colour that is not being set serves as the control: writing the main colour must not
        // make "Tint" exist, nor the reverse.
        var other = name == Material.ColorProperty ? "Tint" : Material.ColorProperty;
        Assert.False(m.HasProperty(name));
        Assert.Equal(Color.White, m.GetColor(name));
        var version = m.Version;
        m.SetColor(name, new Color(0.5f, 0, 0));
        Assert.True(m.Version > version);
        Assert.True(m.HasProperty(name));
        Assert.False(m.HasProperty(other));
        Assert.Equal(Color.White, m.GetColor(other));
        // The Color shorthand reads the main colour only, so it turns to 0.5 red in the
        // ColorProperty case and stays white when "Tint" was set.
        Assert.Equal(name == Material.ColorProperty ? new Color(0.5f, 0, 0) : Color.White, m.Color);
        var copy = new Material(m);
        m.SetColor(name, new Color(0, 1, 0));
        Assert.True(copy.HasProperty(name));
        Assert.Equal(new Color(0.5f, 0, 0), copy.GetColor(name));
        // Copying a blank material must not turn the white it answers by default into a colour
        // that counts as set.
        Assert.False(new Material(new Material()).HasProperty(name));
    }

    [Fact]
    public void Mesh_renderers_use_the_material_texture_and_offset()
    {
        using var f = new RenderFixture();
        f.Camera();
        var tex = new Texture(4, 4, "scroll");
        var r = new SceneObject("Quad").Add<MeshRenderer>();
        r.Mesh = Mesh.Quad(2, 2);
        r.Material.MainTexture = tex;
        r.Material.MainTextureOffset = new Vector2(0.5f, 0);
        f.Host.Step();
        Assert.Same(tex, f.List.Batches[0].Texture);
        // The first corner has texture coordinate (0, 0), so what arrives in the vertex is the
        // material's offset itself.
        Assert.Equal(new Vector2(0.5f, 0), f.List.Vertices[0].Uv);
        // The 2x2 quad reaches 1 unit from the centre, which is 10 pixels. From the middle of the
        // 200x100 screen, (100, 50), its top-left corner lands at (90, 40), since screen y runs
        // downwards.
        Assert.Equal(new Vector2(90, 40), f.List.Vertices[0].Position);
    }

    [Fact]
    public void Instantiated_templates_are_named_with_clone_and_draw_on_their_own()
    {
        using var f = new RenderFixture();
        f.Camera();
        var template = new ObjectTemplate("Gem", root =>
        {
            var r = root.Add<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(new Texture(10, 10, "gem"), 10f);
            r.Material.Color = new Color(0, 0, 1);
        });
        var one = f.Host.World.Instantiate(template);
        var two = f.Host.World.Instantiate(template, position: new Vector3(3, 0, 0));
        Assert.Equal("Gem(Clone)", one.Name);
        Assert.Equal("Gem(Clone)", two.Name);
        f.Host.Step();
        Assert.Equal(2, f.Pipeline.DrawnCount);
        // Both instances come from one template, but a colour change on one gem must not show on
        // the other, so their materials have to be different objects.
        Assert.NotSame(one.Get<SpriteRenderer>()!.SharedMaterial, two.Get<SpriteRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_renderers_with_their_own_state()
    {
        using var f = new RenderFixture();
        f.Camera();
        var original = RenderFixture.Sprite("orig");
        original.Material.Color = new Color(0, 1, 0);
        // The source here is an object in the world instead of a template, so the copy has to take
        // over the renderer's present state, its changed material included.
        var copyObject = f.Host.World.Instantiate(original.SceneObject);
        var copy = copyObject.Get<SpriteRenderer>()!;
        Assert.Equal("orig(Clone)", copyObject.Name);
        copy.Material.Color = new Color(1, 0, 0);
        copy.Transform.Position = new Vector3(5, 0, 0);
        f.Host.Step();
        // A count of 2 shows that the copied renderer was registered for drawing as well. With
        // equal sorting the earlier enabled original draws first, so it owns vertices 0 to 3 and
        // the copy those from 4.
        Assert.Equal(2, f.Pipeline.RendererCount);
        Assert.Equal(new Color(0, 1, 0), original.Material.Color);
        Assert.Equal(new Color32(0, 255, 0), f.List.Vertices[0].Color);
        Assert.Equal(new Color32(255, 0, 0), f.List.Vertices[4].Color);
        Assert.NotEqual(f.List.Vertices[0].Position, f.List.Vertices[4].Position);
    }

    [Fact]
    public void Line_renderers_widen_across_the_line_and_follow_the_gradient()
    {
        using var f = new RenderFixture();
        f.Camera();
        var line = new SceneObject("Line").Add<LineRenderer>();
        line.SetPositions([new Vector3(-2, 0, 0), new Vector3(2, 0, 0)]);
        line.StartWidth = 1f;
        line.EndWidth = 0.5f;
        line.ColorGradient = Gradient.TwoColors(new Color(1, 0, 0), new Color(0, 0, 1));
        f.Host.Step();
        // Two positions give two vertices across the line at either end: 0 and 1 at the start, 2
        // and 3 at the finish. The absolute difference leaves open which side comes first.
        var v = f.List.Vertices.ToArray();
        Assert.Equal(4, v.Length);
        Assert.Equal(10f, MathF.Abs(v[0].Position.Y - v[1].Position.Y), 3); // 1 unit at 10 px a unit
        Assert.Equal(5f, MathF.Abs(v[2].Position.Y - v[3].Position.Y), 3);
        Assert.Equal(new Color32(255, 0, 0), v[0].Color);
        Assert.Equal(new Color32(0, 0, 255), v[3].Color);
    }

    [Fact]
    public void Trails_record_movement_and_forget_old_points()
    {
        using var f = new RenderFixture();
        f.Camera();
        var trail = new SceneObject("Trail").Add<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (var i = 0; i < 10; i++)
        {
            // Moves of 0.2 exceed the minimum distance of 0.1, so a step adds a point. All ten are
            // still there afterwards because the ten steps take less than the trail's half second.
            trail.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            f.Host.Step();
        }
        Assert.Equal(10, trail.PointCount);
        Assert.True(trail.IsVisible);
        // Sixty steps standing still outlast the half second, so the points left by the movement
        // expire.
        f.Host.Step(60);
        Assert.Equal(1, trail.PointCount); // only the point where it stands
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    /// <summary>
    /// A brought-back trail starts empty and records as a new one does, in the buffers it kept from its first life; a
    /// copy of it records in its own, leaving the original's points as they were.
    /// </summary>
    [Fact]
    public void A_brought_back_trail_records_as_new_without_new_buffers_and_its_copy_has_its_own()
    {
        using var f = new RenderFixture();
        f.Camera();
        // Without a delay, an object destroyed below can be handed out again after the two steps
        // that follow its destruction.
        f.Host.World.RecycleDelay = 0;
        var template = new ObjectTemplate("Trail", root =>
        {
            var t = root.Add<TrailRenderer>();
            t.Time = 10f;
            t.EndWidth = t.StartWidth;
        });
        // Moves the trail through five points, x from 0 to 2 at height y, one frame apart, and
        // returns the last frame's vertices. They are copied into an array because later steps
        // fill the same list again.
        DrawVertex[] Walk(TrailRenderer t, float y)
        {
            for (var i = 0; i < 5; i++)
            {
                t.Transform.Position = new Vector3(i * 0.5f, y, 0);
                f.Host.Step();
            }
            return f.List.Vertices.ToArray();
        }
        var o = f.Host.World.InstantiateRecycled(template);
        var asNew = Walk(o.Get<TrailRenderer>()!, 0);
        for (var life = 0; life < 3; life++)
        {
            // The last life left many points, more than the first buffers hold.
            var last = o.Get<TrailRenderer>()!;
            for (var i = 0; i < 100; i++)
            {
                last.Transform.Position = new Vector3(0, i, 0);
                f.Host.Step();
            }
            o.Destroy();
            f.Host.Step(2);
            // Only the instantiation is measured. The first round is left out of the zero check
            // below, so that whatever the first reuse has to set up does not count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            o = f.Host.World.InstantiateRecycled(template);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var trail = o.Get<TrailRenderer>()!;
            // The same instance proves that the trail really was brought back. A newly built one
            // would match the drawing below without testing reuse at all.
            Assert.Same(last, trail);
            Assert.Equal(0, trail.PointCount);
            if (life > 0) Assert.Equal(0, bytes);
            // Any point surviving from the hundred-step climb would add vertices or shift them, so
            // equality with the first walk shows a clean start.
            Assert.Equal(asNew, Walk(trail, 0));
        }
        var copy = f.Host.World.Instantiate(o).Get<TrailRenderer>()!;
        // Original and copy take turns being active, so that the draw list holds one trail at a
        // time. If they shared buffers, the copy's walk at height 3 would have overwritten the
        // five points checked afterwards.
        o.SetActive(false);
        var copyDrawn = Walk(copy, 3);
        o.SetActive(true);
        copy.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(5, o.Get<TrailRenderer>()!.PointCount);
        Assert.Equal(asNew.Select(v => v.Position), f.List.Vertices.ToArray().Select(v => v.Position));
        Assert.NotEqual(asNew.Select(v => v.Position), copyDrawn.Select(v => v.Position));
    }

    /// <summary>
    /// Predictable mesher that lays characters side by side as squares of the font size and ignores
    /// alignment. "abc" at size 10 gives quads from x 0 to 10, 10 to 20 and 20 to 30. It appends to
    /// the list and leaves what is already there.
    /// </summary>
    private sealed class BoxMesher : ITextMesher
    {
        public readonly Texture Font = new(8, 8, "font");
        /// <summary>
        /// Raised once per Layout call, which lets the test tell a new layout from a redraw of
        /// glyphs already laid out.
        /// </summary>
        public int Layouts;

        public void Layout(string text, float fontSize, WorldTextAlignment alignment, Color32 color, List<GlyphQuad> into)
        {
            Layouts++;
            for (var i = 0; i < text.Length; i++)
                into.Add(new GlyphQuad(new Vector2(i * fontSize, 0), new Vector2((i + 1) * fontSize, fontSize), Vector2.Zero, Vector2.One, Font, color));
        }
    }

    [Fact]
    public void World_text_lays_out_through_the_installed_mesher_only_when_it_changes()
    {
        using var f = new RenderFixture();
        f.Camera();
        var text = new SceneObject("Label").Add<TextRenderer>();
        text.Text = "abc";
        text.FontSize = 10;
        text.CharacterSize = 0.1f;
        TextMeshing.Mesher = null;
        // With no mesher there are no glyphs, so the text counts as not visible. Installing one
        // later must be noticed although the text itself has not changed.
        f.Host.Step();
        Assert.False(text.IsVisible);
        var mesher = new BoxMesher();
        TextMeshing.Mesher = mesher;
        try
        {
            f.Host.Step(3);
            // Three frames share one layout: 3 glyphs with 4 vertices make the 12 below. The
            // fourth letter then forces a second layout and 16 vertices.
            Assert.Equal(1, mesher.Layouts);
            Assert.Equal(3, text.GlyphCount);
            Assert.Equal(12, f.List.VertexCount);
            Assert.Same(mesher.Font, f.List.Batches[0].Texture);
            text.Text = "abcd";
            f.Host.Step();
            Assert.Equal(2, mesher.Layouts);
            Assert.Equal(16, f.List.VertexCount);
            // A colour change (a fade, a flash) tints the glyphs as they are drawn, without a new layout.
            text.Color = new Color(1, 0, 0, 0.5f);
            f.Host.Step();
            Assert.Equal(2, mesher.Layouts);
            Assert.Equal(new Color32(255, 0, 0, 128), f.List.Vertices[0].Color);
        }
        finally
        {
            // The mesher is static and would outlive this test, so it is removed even when an
            // assertion fails.
            TextMeshing.Mesher = null;
        }
    }

    [Fact]
    public void A_busy_frame_allocates_nothing_in_steady_state()
    {
        using var f = new RenderFixture(540, 960);
        SortingLayers.Set("Board", "Gems", "Effects");
        var main = f.Camera("Main");
        main.OrthographicSize = 8;
        var second = f.Camera("Second", depth: 1);
        second.ClearFlags = CameraClearFlags.DepthOnly;
        second.Rect = new ViewportRect(0, 0.5f, 1, 0.5f);
        var mapCam = f.Camera("Map", depth: -1);
        mapCam.TargetTexture = new RenderTexture(64, 64);
        var atlas = new Texture(64, 64, "atlas");
        var gem = Sprite.FromTexture(atlas, 64f);
        var panel = Sprite.FromTexture(atlas, 64f, border: new Vector4(8, 8, 8, 8));
        var movers = new List<Transform>();
        // The 500 gems fill 20 columns and 25 rows, y from -12 to 12, while the main camera sees
        // only -8 to 8. Culling therefore has work to do as well as sorting and drawing.
        for (var i = 0; i < 500; i++)
        {
            var r = new SceneObject("Gem " + i).Add<SpriteRenderer>();
            r.Sprite = gem;
            r.SortingLayerName = "Gems";
            r.SortingOrder = i % 3;
            r.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 12, 0);
            if (i % 2 == 0) movers.Add(r.Transform);
        }
        var sliced = new SceneObject("Panel").Add<SpriteRenderer>();
        sliced.Sprite = panel;
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(9, 9);
        var ps = new SceneObject("Sparks").Add<ParticleSystem>();
        ps.EmissionRate = 200;
        ps.StartLifetime = 0.5f;
        var line = new SceneObject("Line").Add<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2, 0, 0)]);
        var trail = new SceneObject("Trail").Add<TrailRenderer>();
        f.Pipeline.AddOverlay(0, static (list, w, h) => list.AddRect(0, 0, 10, 10, Color32.White));
        // One gem and the trail move per frame, so cached corners are rebuilt and trail points
        // come and go during the measurement. A scene at rest would prove much less.
        void Frame(int n)
        {
            movers[n % movers.Count].LocalPosition += new Vector3(0.01f, 0, 0);
            trail.Transform.Position = new Vector3(MathF.Sin(n * 0.1f) * 3, 0, 0);
            f.Host.Step();
        }
        // The first 240 frames let lists and buffers reach their full size. Counting then goes on
        // from 240, so the trail's path has no jump where measuring begins.
        for (var i = 0; i < 240; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 240; i < 300; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: a scene that drew next to nothing would also allocate
        // nothing.
        Assert.True(f.Pipeline.DrawnCount > 200, $"{f.Pipeline.DrawnCount} drawn");
    }

    /// <summary>
    /// Renderers made with the level and enabled in play (a board appearing) find the registry and the buffers of the
    /// camera's pass with room for them, made as they were created: more of them showing at once than ever before grows
    /// nothing, and they are drawn.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Renderers_made_ahead_and_enabled_together_in_play_grow_nothing(int cullingMask)
    {
        const int each = 300;
        using var f = new RenderFixture(540, 960);
        f.Camera("Main", mask: cullingMask).OrthographicSize = 20;
        var gem = Sprite.FromTexture(new Texture(16, 16, "gem"), 16f);
        // Builds 300 sprites under one root and switches the root off. They span x -10 to 9 and y
        // -10 to 4, inside the camera's view, so an active group is drawn whole.
        SceneObject Group(string name)
        {
            var root = new SceneObject(name);
            for (var i = 0; i < each; i++)
            {
                var r = new SceneObject(name + " " + i, root.Transform).Add<SpriteRenderer>();
                r.Sprite = gem;
                r.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 10, 0);
            }
            root.SetActive(false);
            return root;
        }
        var a = Group("A");
        var b = Group("B");
        // Each group drawn on its own first, so every renderer has drawn once.
        foreach (var g in new[] { a, b })
        {
            g.SetActive(true);
            f.Host.Step(3);
            g.SetActive(false);
            f.Host.Step();
        }
        // Group A is already showing when B joins, so the measured frame goes from 300 sprites to
        // 600, a number no earlier frame reached.
        a.SetActive(true);
        f.Host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.SetActive(true);
        f.Host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2 * each, f.Pipeline.DrawnCount);
        Assert.Equal(0, allocated);
    }
}
