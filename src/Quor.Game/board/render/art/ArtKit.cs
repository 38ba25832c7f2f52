using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;

namespace QuorCasual.Art;

/// <summary>Small drawing recipes shared by the picture families: tints, bevelled bodies, gloss and sparkles.</summary>
internal static class ArtKit
{
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"bad colour '{hex}'");
    public static Color Lighten(Color c, float k) => Color.Lerp(c, new Color(1, 1, 1, c.A), k);
    public static Color Darken(Color c, float k) => Color.Lerp(c, new Color(0, 0, 0, c.A), k);
    public static Color White(float a) => new(1, 1, 1, a);
    public static Color Black(float a) => new(0, 0, 0, a);

    /// <summary>
    /// A glossy, bevelled body: drop shadow, dark outline, a radial body lit from the upper left, a lighter
    /// facet inside a bevel rim, a gloss crescent at the top and a rim light. Most solid pictures start here.
    /// </summary>
    public static void GlossyBody(Painter p, Shape shape, Color baseColor, float size, float bevel = 0.11f, bool shadow = true, float outline = 0.03f)
    {
        var b = shape.Bounds;
        var cx = (b.MinX + b.MaxX) * 0.5f;
        var cy = (b.MinY + b.MaxY) * 0.5f;
        var extent = MathF.Max(b.MaxX - b.MinX, b.MaxY - b.MinY) * 0.5f;
        if (shadow) p.Shadow(shape, new Vector2(0, size * 0.035f), size * 0.045f, Black(0.45f), size * 0.01f);
        if (outline > 0) p.Fill(shape.Round(size * outline), Darken(baseColor, 0.62f));
        p.Fill(shape, Paint.Radial(new Vector2(cx - extent * 0.3f, cy - extent * 0.4f), extent * 1.7f,
            (0f, Lighten(baseColor, 0.45f)), (0.45f, baseColor), (1f, Darken(baseColor, 0.45f))));
        var inner = shape.Round(-size * bevel);
        // Bevel rim: light on the top edge, dark on the bottom edge.
        p.Fill(Shape.Subtract(shape, inner), Paint.Linear(new Vector2(cx, b.MinY), new Vector2(cx, b.MaxY),
            (0f, White(0.45f)), (0.45f, White(0.0f)), (0.55f, Black(0.0f)), (1f, Black(0.35f))));
        p.Fill(inner, Paint.Linear(new Vector2(cx, b.MinY), new Vector2(cx, b.MaxY),
            (0f, Lighten(baseColor, 0.25f)), (1f, Darken(baseColor, 0.15f))), 0.85f);
        Gloss(p, inner, size);
        p.Stroke(inner, size * 0.012f, White(0.25f));
    }

    /// <summary>A soft white crescent over the upper part of the shape.</summary>
    public static void Gloss(Painter p, Shape within, float size, float strength = 0.7f)
    {
        var b = within.Bounds;
        var cx = (b.MinX + b.MaxX) * 0.5f;
        var w = (b.MaxX - b.MinX) * 0.5f;
        var h = b.MaxY - b.MinY;
        var gloss = Shape.Ellipse(new Vector2(cx - w * 0.08f, b.MinY + h * 0.2f), new Vector2(w * 0.78f, h * 0.28f));
        p.FillClipped(gloss, within, Paint.Linear(new Vector2(cx, b.MinY), new Vector2(cx, b.MinY + h * 0.5f),
            White(strength), White(0.0f)));
    }

    /// <summary>A four-pointed sparkle with a glow.</summary>
    public static void Sparkle(Painter p, Vector2 at, float radius, float alpha = 0.95f)
    {
        var star = Shape.Star(at, radius, radius * 0.22f, 4);
        p.Glow(Shape.Circle(at, radius * 0.3f), radius * 0.6f, White(0.5f * alpha));
        p.Fill(star, White(alpha));
    }

    /// <summary>Rivet heads (small domed circles) at the given points.</summary>
    public static void Rivet(Painter p, Vector2 at, float r, Color metal)
    {
        p.Fill(Shape.Circle(at + new Vector2(0, r * 0.3f), r), Black(0.35f));
        p.Fill(Shape.Circle(at, r), Paint.Radial(at - new Vector2(r * 0.35f, r * 0.35f), r * 1.4f, Lighten(metal, 0.7f), Darken(metal, 0.35f)));
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
