/*
 * Checks the corners and texture coordinates that sprite renderers build in their simple, sliced
 * and tiled modes, and how those shapes are cached. Some tests call GetGeometry and look at local
 * units, where no camera or frame is needed; others step a frame and read screen pixels from the
 * draw list. The caching tests compare vertices from several frames and measure allocated bytes,
 * so the order of warming up, changing and stepping matters in them.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class SpriteGeometryTests
{
    private static SpriteRenderer Panel(RenderFixture f, Vector2 size, SpriteDrawMode mode = SpriteDrawMode.Sliced)
    {
        // 48x48 pixels at 48 per unit: a 1x1-unit panel with 16-pixel (1/3 unit) borders, pivot at the centre.
        var tex = new Texture(48, 48, "panel");
        var r = new SceneObject("Panel").Add<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(tex, 48f, border: new Vector4(16, 16, 16, 16));
        r.DrawMode = mode;
        r.Size = size;
        return r;
    }

    /// <summary>
    /// Reduces the geometry to its distinct columns and rows in ascending order, so that the tests
    /// need not know the vertex order. A sliced panel's 16 vertices become four values per axis.
    /// </summary>
    private static (float[] Xs, float[] Ys, float[] Us, float[] Vs) Grid(SpriteRenderer r)
    {
        var g = new List<(Vector2 Position, Vector2 Uv)>();
        r.GetGeometry(g);
        float[] D(Func<(Vector2 Position, Vector2 Uv), float> pick) => g.Select(pick).Distinct().Order().ToArray();
        return (D(v => v.Position.X), D(v => v.Position.Y), D(v => v.Uv.X), D(v => v.Uv.Y));
    }

    [Theory]
    // size, expected column positions and row positions
    [InlineData(3f, 2f, new[] { -1.5f, -1.5f + 1 / 3f, 1.5f - 1 / 3f, 1.5f }, new[] { -1f, -1f + 1 / 3f, 1f - 1 / 3f, 1f })]
    // Smaller than the two borders: the borders shrink in proportion and meet in the middle.
    [InlineData(0.5f, 4f, new[] { -0.25f, 0f, 0.25f }, new[] { -2f, -2f + 1 / 3f, 2f - 1 / 3f, 2f })]
    public void Sliced_sprites_keep_their_borders_and_stretch_the_middle(float w, float h, float[] xs, float[] ys)
    {
        using var f = new RenderFixture();
        // At width 0.5 the two borders of 1/3 do not fit and shrink to 0.25 each, so both inner
        // columns fall on 0 and three x values remain. The texture coordinates still have four,
        // because the borders keep their part of the picture.
        var (gx, gy, us, vs) = Grid(Panel(f, new Vector2(w, h)));
        Assert.Equal(xs, gx, new Tolerance());
        Assert.Equal(ys, gy, new Tolerance());
        Assert.Equal([0f, 1 / 3f, 2 / 3f, 1f], us, new Tolerance());
        Assert.Equal([0f, 1 / 3f, 2 / 3f, 1f], vs, new Tolerance());
    }

    [Fact]
    public void New_simple_sprites_draw_their_first_frame_without_allocating()
    {
        using var f = new RenderFixture();
        f.Camera();
        var first = new List<SpriteRenderer>();
        for (var i = 0; i < 20; i++) first.Add(RenderFixture.Sprite("s" + i, new Vector3(i % 5 - 2, i / 5 - 2, 0)));
        f.Host.Step(3);
        // The first set has brought the shared lists to the size that 20 sprites need. Destroying
        // it and stepping once leaves that room to the second set.
        foreach (var r in first) r.SceneObject.Destroy();
        f.Host.Step();
        var second = new List<SpriteRenderer>();
        for (var i = 0; i < 20; i++) second.Add(RenderFixture.Sprite("t" + i, new Vector3(i % 5 - 2, i / 5 - 2, 0)));
        // Measuring starts after the second set is created, so what a new sprite needs for drawing
        // has to be there before its first frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20 * 4, f.List.VertexCount);
        Assert.All(second, r => Assert.True(r.IsVisible));
    }

    [Fact]
    public void A_sprite_switched_between_sliced_and_simple_draws_each_shape_and_builds_it_in_the_buffers_it_has()
    {
        using var f = new RenderFixture();
        f.Camera();
        var r = Panel(f, new Vector2(3f, 2f));
        // Switches the mode, draws one frame and returns a copy of its vertices. Sliced is a 4x4
        // grid of shared corners with 9 quads of 6 indices, 54 in all; simple is one quad.
        DrawVertex[] Show(SpriteDrawMode mode, int vertices, int indices)
        {
            r.DrawMode = mode;
            f.Host.Step();
            Assert.Equal(vertices, f.List.VertexCount);
            Assert.Equal(indices, f.List.IndexCount);
            return f.List.Vertices.ToArray();
        }
        var sliced = Show(SpriteDrawMode.Sliced, 16, 54);
        var simple = Show(SpriteDrawMode.Simple, 4, 6);
        Assert.Equal(sliced, Show(SpriteDrawMode.Sliced, 16, 54));
        Assert.Equal(simple, Show(SpriteDrawMode.Simple, 4, 6));
        // Room for 16 entries up front keeps the test's own list from growing inside the measured
        // loop.
        var geometry = new List<(Vector2 Position, Vector2 Uv)>(16);
        var counts = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            r.DrawMode = SpriteDrawMode.Sliced;
            counts += r.GetGeometry(geometry);
            r.DrawMode = SpriteDrawMode.Simple;
            counts += r.GetGeometry(geometry);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // GetGeometry returns the number of vertices it wrote, so ten rounds of both modes add up
        // to 200. This shows that the shape really changed each time.
        Assert.Equal(10 * (16 + 4), counts);
    }

    [Fact]
    public void Sliced_sprite_draws_nine_quads_at_its_size()
    {
        using var f = new RenderFixture();
        f.Camera();
        var r = Panel(f, new Vector2(3f, 2f));
        f.Host.Step();
        Assert.Equal(16, f.List.VertexCount);
        Assert.Equal(54, f.List.IndexCount);
        // 3x2 units at 10 pixels a unit, centred on a 200x100 screen.
        var xs = f.List.Vertices.ToArray().Select(v => v.Position.X);
        // The width of 30 pixels is centred on x = 100, which gives 85 to 115.
        Assert.Equal(85f, xs.Min(), 3);
        Assert.Equal(115f, xs.Max(), 3);
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void Tiled_sprites_repeat_the_picture_and_cut_the_last_tiles()
    {
        using var f = new RenderFixture();
        var r = Panel(f, new Vector2(2.5f, 1f), SpriteDrawMode.Tiled);
        var g = new List<(Vector2 Position, Vector2 Uv)>();
        // One picture is 1 unit wide, so 2.5 units take two whole tiles and a half one, with four
        // vertices for each. The last four are the cut tile, ending at the panel's right edge, 2.5
        // / 2 = 1.25.
        Assert.Equal(12, r.GetGeometry(g)); // three tiles
        var last = g.Skip(8).ToArray();
        Assert.Equal(1.25f, last.Max(v => v.Position.X), 3);
        Assert.Equal(0.5f, last.Max(v => v.Uv.X), 3); // half a tile shows half the picture
    }

    [Fact]
    public void Simple_sprites_use_their_own_size_and_flip_about_the_pivot()
    {
        using var f = new RenderFixture();
        var tex = new Texture(20, 10, "t");
        var r = new SceneObject("S").Add<SpriteRenderer>();
        // 20x10 pixels at 10 per unit make 2x1 units. With the pivot in the bottom-left corner,
        // the sprite extends right and up from the origin.
        r.Sprite = new Sprite(tex, (0, 0, 20, 10), new Vector2(0f, 0f), 10f);
        var g = new List<(Vector2 Position, Vector2 Uv)>();
        r.GetGeometry(g);
        Assert.Equal(new Vector2(0, 1), g[0].Position);  // top-left
        Assert.Equal(new Vector2(2, 0), g[2].Position);  // bottom-right
        Assert.Equal(new Vector2(2, 1), r.Size);
        r.FlipX = true;
        // The same list is passed again and read from index 0, as GetGeometry replaces its
        // contents. Flipping negates x about the pivot, so the right edge goes from 2 to -2.
        r.GetGeometry(g);
        Assert.Equal(new Vector2(0, 1), g[0].Position);
        Assert.Equal(new Vector2(-2, 0), g[2].Position);
        Assert.Equal(new Vector2(1, 1), g[2].Uv);        // the picture is mirrored, not its coordinates
    }

    [Fact]
    public void Moving_a_sprite_updates_its_corners_and_a_still_one_keeps_them()
    {
        using var f = new RenderFixture();
        f.Camera();
        var s = RenderFixture.Sprite("s");
        f.Host.Step();
        var before = f.List.Vertices[0].Position;
        f.Host.Step();
        Assert.Equal(before, f.List.Vertices[0].Position);
        s.Transform.Position = new Vector3(2, 0, 0);
        f.Host.Step();
        // Two units to the right are 20 pixels. The parent's move of one unit up below takes 10
        // from y, because screen y runs downwards.
        Assert.Equal(before + new Vector2(20, 0), f.List.Vertices[0].Position);
        // A parent's move reaches the child's cached corners too.
        var parent = new SceneObject("Parent");
        // Keeping the world position leaves the sprite at x = 2 when it is attached, so the later
        // change comes from the parent's move alone.
        s.SceneObject.SetParent(parent, keepWorld: true);
        parent.Transform.Position = new Vector3(0, 1, 0);
        f.Host.Step();
        Assert.Equal(before + new Vector2(20, -10), f.List.Vertices[0].Position);
    }

    // How the last life left the renderer, and whether its caches fit the built look (another mode has another
    // number of triangle indices, which a live renderer changing its mode makes anew as well).
    public static TheoryData<string, bool> LastLooks => new()
    {
        { "same", true }, { "flipped and moved", true }, { "simple", false }, { "tiled wider", false },
    };

    /// <summary>
    /// A brought-back renderer draws what a new one draws, whatever its last life drew, and draws again from the
    /// caches it kept instead of new ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(LastLooks))]
    public void A_brought_back_sliced_sprite_draws_as_built_without_new_caches(string lastLook, bool cachesFit)
    {
        using var f = new RenderFixture();
        f.Camera();
        f.Host.World.RecycleDelay = 0;
        var picture = Sprite.FromTexture(new Texture(48, 48, "panel"), 48f, border: new Vector4(16, 16, 16, 16));
        var template = new ObjectTemplate("Panel", root =>
        {
            var r = root.Add<SpriteRenderer>();
            r.Sprite = picture;
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(3f, 2f);
        });
        DrawVertex[] Drawn() => f.List.Vertices.ToArray();
        var o = f.Host.World.InstantiateRecycled(template);
        f.Host.Step();
        // The first life's frame is the reference. It is a copy, since the draw list is filled
        // again by later steps.
        var asBuilt = Drawn();
        Assert.Equal(16, asBuilt.Length);
        for (var life = 0; life < 3; life++)
        {
            var r = o.Get<SpriteRenderer>()!;
            switch (lastLook)
            {
                case "simple": r.DrawMode = SpriteDrawMode.Simple; break;
                case "tiled wider": r.DrawMode = SpriteDrawMode.Tiled; r.Size = new Vector2(4f, 3f); break;
                case "flipped and moved": r.FlipX = true; r.Transform.Position = new Vector3(1, 0, 0); break;
            }
            // Draws the changed look once before the object is destroyed, so that the caches
            // really hold something other than the built shape.
            f.Host.Step();
            o.Destroy();
            f.Host.Step(2);
            o = f.Host.World.InstantiateRecycled(template);
            Assert.Same(r, o.Get<SpriteRenderer>());
            // The frame after the return is measured, not the instantiation. The first round is
            // exempt from the zero check, and so are looks whose caches have another size.
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(asBuilt, Drawn());
            if (life > 0 && cachesFit) Assert.Equal(0, bytes);
        }
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must then have equal hash codes. One
        /// constant for all of them is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
