using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;

namespace Quor.Engine.Tests.Rendering;

public class PainterTests
{
    // Coverage of a pixel straddling a vertical edge at x = 10 + offset: the pixel [10, 11) is covered by 1 - offset.
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.25f, 64)]
    [InlineData(0.5f, 128)]
    [InlineData(0.75f, 191)]
    [InlineData(1.0f, 255)]
    public void Edge_pixels_get_alpha_by_covered_area(float covered, int alpha)
    {
        var t = new Texture(20, 4);
        new Painter(t).Fill(Shape.Rect(0, 0, 10 + covered, 4), Color.White);
        Assert.Equal(255, t.GetPixel(9, 2).A);
        Assert.InRange(t.GetPixel(10, 2).A, alpha - 2, alpha + 2);
        Assert.Equal(0, t.GetPixel(11, 2).A);
    }

    [Fact]
    public void Circle_area_matches_its_radius_and_its_edge_is_smooth()
    {
        var t = new Texture(64, 64);
        new Painter(t).Fill(Shape.Circle(new Vector2(32, 32), 20), Color.White);
        var area = t.Pixels.Sum(p => p.A / 255.0);
        Assert.InRange(area, Math.PI * 400 * 0.99, Math.PI * 400 * 1.01);
        var partial = t.Pixels.Count(p => p.A is > 0 and < 255);
        Assert.InRange(partial, 100, 200); // one ring of edge pixels, no jaggies, no blur
    }

    // Destination blue with alpha dstA; source red with alpha srcA times coverage.
    [Theory]
    [InlineData(0.0f, 1.0f, 0.5f, 255, 0, 0, 128)]   // red over nothing at half coverage: red with half alpha
    [InlineData(1.0f, 0.5f, 1.0f, 128, 0, 127, 255)] // half red over opaque blue: even mix, stays opaque
    [InlineData(0.5f, 0.5f, 1.0f, 170, 0, 85, 191)]  // half over half: alpha 0.75, red weighs 2:1
    [InlineData(0.5f, 0.0f, 1.0f, 0, 0, 255, 128)]   // a fully transparent source changes nothing
    public void Source_over_compositing_with_straight_alpha(float dstA, float srcA, float coverage, int r, int g, int b, int a)
    {
        var px = new Color32(0, 0, 255, (byte)MathF.Round(dstA * 255));
        Painter.Blend(ref px, new Color(1, 0, 0, srcA), coverage);
        Assert.InRange(px.R, r - 2, r + 2);
        Assert.InRange(px.G, g - 2, g + 2);
        Assert.InRange(px.B, b - 2, b + 2);
        Assert.InRange(px.A, a - 2, a + 2);
    }

    [Fact]
    public void Additive_and_multiply_blends()
    {
        var px = new Color32(100, 100, 100);
        Painter.Blend(ref px, new Color(0.2f, 0.4f, 1f), 1f, BlendMode.Additive);
        Assert.Equal(new Color32(151, 202, 255), px);
        px = new Color32(200, 200, 200);
        Painter.Blend(ref px, new Color(0.5f, 1f, 0f), 1f, BlendMode.Multiply);
        Assert.Equal(new Color32(100, 200, 0), px);
    }

    [Fact]
    public void Gradients_reach_their_stops_and_clamp_beyond()
    {
        var linear = Paint.Linear(new Vector2(0, 0), new Vector2(10, 0), Color.Black, Color.White);
        Assert.Equal(0f, linear.At(-5, 3).R, 3);
        Assert.Equal(0.5f, linear.At(5, 3).R, 3);
        Assert.Equal(1f, linear.At(20, 3).R, 3);
        var radial = Paint.Radial(new Vector2(0, 0), 10, (0f, Color.White), (0.5f, Color.Red), (1f, Color.Black));
        Assert.Equal(Color.Red, radial.At(5, 0));
        Assert.Equal(Color.Black, radial.At(0, 30));
    }

    [Fact]
    public void Shadow_is_soft_and_offset_and_outline_leaves_the_inside()
    {
        var t = new Texture(64, 64);
        var p = new Painter(t);
        p.Shadow(Shape.Rect(20, 20, 16, 16), new Vector2(4, 4), 6, Color.Black);
        // Darkest at the moved centre, fading out well beyond the edge, nothing far away.
        Assert.True(t.GetPixel(32, 32).A > 200);
        Assert.InRange(t.GetPixel(32, 43).A, 20, 200);
        Assert.Equal(0, t.GetPixel(2, 2).A);

        var o = new Texture(40, 40);
        new Painter(o).Outline(Shape.Circle(new Vector2(20, 20), 10), 3, Color.White);
        Assert.Equal(0, o.GetPixel(20, 20).A);
        Assert.Equal(255, o.GetPixel(20, 8).A);   // 11.5 px out: inside the band
        Assert.Equal(0, o.GetPixel(20, 4).A);     // 15.5 px out: beyond it
    }

    [Fact]
    public void Combinations_and_transforms()
    {
        var ring = Shape.Subtract(Shape.Circle(new Vector2(20, 20), 10), Shape.Circle(new Vector2(20, 20), 5));
        Assert.True(ring.Distance(20, 20) > 0);
        Assert.True(ring.Distance(20, 12.5f) < 0);
        var bar = Shape.Rect(0, 9, 40, 2).Rotate(MathF.PI / 2, new Vector2(20, 10));
        Assert.True(bar.Distance(20, 25) < 0);
        Assert.True(bar.Distance(35, 10) > 0);
        var star = Shape.Star(new Vector2(50, 50), 40, 15);
        Assert.True(star.Distance(50, 50) < 0);
        Assert.True(star.Distance(50, 12) < 0);    // up the top point
        Assert.True(star.Distance(50, 90) > 0);    // bottom is between two points
    }
}
