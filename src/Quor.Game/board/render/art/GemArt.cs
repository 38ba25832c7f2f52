/*
 * Paints the gem pictures and the special-tile pictures into the Painter the caller passes.
 * PaintGem takes its outline from GemShape and its colour from BaseColors, while PaintSpecial
 * picks a drawing by name and uses both colour tables for the ColorBomb's dots, so each name in
 * ColorNames needs an entry in BaseColors. Lengths are fractions of the painter's width on both
 * axes, so a picture sits centred only on a square canvas. Within a picture the order of calls
 * matters, because later paint covers earlier paint.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The seven gem colours (colour numbers 1 to 7 in this order) with a distinct shape each, and the special-tile overlays.</summary>
public static class GemArt
{
    public const int SIZE = 96;

    /// <summary>Colour names in colour-number order (colour 0 is no colour and has no gem).</summary>
    public static readonly IReadOnlyList<string> ColorNames = new[] { "Red", "Green", "Blue", "Yellow", "Purple", "Orange", "Cyan" };

    /// <summary>Base colour of each gem, also used for effects and score texts.</summary>
    public static readonly IReadOnlyDictionary<string, Color> BaseColors = new Dictionary<string, Color>
    {
        ["Red"] = Hex("#E8283C"),
        ["Green"] = Hex("#2FCB4A"),
        ["Blue"] = Hex("#2F7BF0"),
        ["Yellow"] = Hex("#FFC21A"),
        ["Purple"] = Hex("#A33CE8"),
        ["Orange"] = Hex("#FF7A1A"),
        ["Cyan"] = Hex("#1FD6E0"),
    };

    /// <summary>Special-tile overlays by tile-type name.</summary>
    public static readonly IReadOnlyList<string> SpecialNames = new[] { "Bomb", "Directional_hor", "Directional_ver", "ColorBomb", "CrystalBomb", "TimeBomb" };

    /// <summary>
    /// Builds the outline only, in pixels for a picture s wide, with y growing downwards. "Cyan"
    /// has no case of its own: it takes the default, as does any name not listed, so this method
    /// does not reject a wrong name.
    /// </summary>
    public static Shape GemShape(string color, float s)
    {
        var c = new Vector2(s / 2, s / 2);
        switch (color)
        {
            case "Red": return Shape.Rect(s * 0.15f, s * 0.15f, s * 0.7f, s * 0.7f, s * 0.07f).Round(s * 0.05f);
            case "Green": return Shape.Hexagon(c, s * 0.38f).Round(s * 0.04f);
            case "Blue": return Shape.Circle(c, s * 0.39f);
            // A five-pointed star standing on two points reaches 0.4 s up but only about 0.324 s
            // down from its centre. The shift of 0.035 s evens that out to roughly 0.365 s above
            // and 0.359 s below the middle of the picture.
            case "Yellow": return Shape.Star(c + new Vector2(0, s * 0.035f), s * 0.4f, s * 0.215f, 5).Round(s * 0.04f);
            case "Purple": return Shape.Diamond(c, s * 0.35f, s * 0.4f).Round(s * 0.035f);
            // With its point up, a triangle of radius 0.39 s extends only 0.195 s below its
            // centre, so it is moved down to look less top-heavy.
            case "Orange": return Shape.RegularPolygon(c + new Vector2(0, s * 0.07f), s * 0.39f, 3).Round(s * 0.06f);
            default:
                // A drop: a round belly with a point at the top.
                var belly = Shape.Circle(c + new Vector2(0, s * 0.09f), s * 0.28f);
                // The lower corners lie about 0.269 s from the belly's centre, inside its radius
                // of 0.28 s. Before rounding they are therefore hidden in the union and only the
                // point shows; widening the tip or shrinking the belly would let them stick out.
                var tip = Shape.Polygon(c + new Vector2(0, -s * 0.4f), c + new Vector2(s * 0.245f, s * -0.02f), c + new Vector2(-s * 0.245f, s * -0.02f));
                return Shape.Union(belly, tip.Round(s * 0.02f));
        }
    }

    public static void PaintGem(Painter p, string color)
    {
        var s = p.Width;
        var shape = GemShape(color, s);
        // The lookup throws for a name missing from BaseColors, so an unknown colour fails here
        // even though GemShape gave it a drop.
        GlossyBody(p, shape, BaseColors[color], s, color == "Yellow" ? 0.07f : 0.11f);
        var b = shape.Bounds;
        // Placed 30% in from the shape's own bounds, so it follows each outline. For the Blue
        // circle at 96 px, with edges at 10.56 and 85.44, that is about 33 px on both axes.
        Sparkle(p, new Vector2(b.MinX + (b.MaxX - b.MinX) * 0.3f, b.MinY + (b.MaxY - b.MinY) * 0.3f), s * 0.07f);
    }

    public static void PaintSpecial(Painter p, string name)
    {
        float s = p.Width;
        var c = new Vector2(s / 2, s / 2);
        switch (name)
        {
            case "Bomb":
            {
                var body = Shape.Circle(c + V(0, s * 0.03f), s * 0.2f);
                p.Glow(body, s * 0.1f, White(0.35f));
                GlossyBody(p, body, Hex("#30364A"), s, 0.05f, shadow: true, outline: 0.02f);
                // The cap's lower edge is 0.15 s above the middle and the body's top 0.17 s above
                // it, so the two overlap and leave no gap.
                p.Fill(Shape.Rect(c.X - s * 0.05f, c.Y - s * 0.23f, s * 0.1f, s * 0.08f, s * 0.02f), Hex("#8A93A8"));
                p.Fill(Shape.Line(c + V(0, -s * 0.2f), c + V(s * 0.12f, -s * 0.3f), s * 0.035f), Hex("#C8A060"));
                p.Glow(Shape.Circle(c + V(s * 0.13f, -s * 0.31f), s * 0.04f), s * 0.08f, Hex("#FFB020"));
                p.Fill(Shape.Star(c + V(s * 0.13f, -s * 0.31f), s * 0.07f, s * 0.03f, 6), Hex("#FFF2A0"));
                break;
            }
            case "Directional_hor":
            case "Directional_ver":
            {
                var horizontal = name == "Directional_hor";
                var stripe = horizontal ? Shape.Rect(s * 0.06f, c.Y - s * 0.05f, s * 0.88f, s * 0.1f, s * 0.05f) : Shape.Rect(c.X - s * 0.05f, s * 0.06f, s * 0.1f, s * 0.88f, s * 0.05f);
                p.Glow(stripe, s * 0.08f, White(0.55f));
                p.Fill(stripe, White(0.9f));
                // Stepping by 2 gives k = -1 and k = 1, one arrow for each end, with the sign
                // turning it outwards. At 96 px the horizontal tips fall at 4.8 and 91.2, just
                // beyond the stripe's ends at 5.76 and 90.24.
                for (var k = -1; k <= 1; k += 2)
                {
                    var tipPos = horizontal ? c + V(k * s * 0.45f, 0) : c + V(0, k * s * 0.45f);
                    var back = horizontal ? c + V(k * s * 0.3f, 0) : c + V(0, k * s * 0.3f);
                    var side = horizontal ? V(0, s * 0.12f) : V(s * 0.12f, 0);
                    var arrow = Shape.Polygon(tipPos, back + side, back - side).Round(s * 0.015f);
                    p.Outline(arrow, s * 0.02f, Black(0.35f));
                    p.Fill(arrow, White(0.95f));
                }
                break;
            }
            case "ColorBomb":
            {
                var ball = Shape.Circle(c, s * 0.38f);
                p.Glow(ball, s * 0.06f, White(0.3f));
                GlossyBody(p, ball, Hex("#2A2140"), s, 0.06f);
                var i = 0;
                foreach (var color in ColorNames)
                {
                    // Spreads the colours evenly round the circle, starting with Red at the right.
                    // With seven colours the step is about 0.898 rad, so the inner ring's extra
                    // 0.45 rad puts its dots about midway between the outer ones.
                    var a = i * MathF.Tau / ColorNames.Count;
                    for (var ring = 0; ring < 2; ring++)
                    {
                        var rr = ring == 0 ? s * 0.24f : s * 0.12f;
                        var aa = a + ring * 0.45f;
                        var at = c + new Vector2(MathF.Cos(aa), MathF.Sin(aa)) * rr;
                        var dot = Shape.Circle(at, s * (ring == 0 ? 0.055f : 0.04f));
                        p.Glow(dot, s * 0.04f, BaseColors[color].WithAlpha(0.8f));
                        p.Fill(dot, Paint.Radial(at - V(s * 0.015f, s * 0.015f), s * 0.06f, Lighten(BaseColors[color], 0.6f), BaseColors[color]));
                    }
                    i++;
                }
                // Comes after the dots so that the shine lies over them as well; the negative
                // rounding shrinks the ball's radius from 0.38 s to 0.33 s.
                Gloss(p, ball.Round(-s * 0.05f), s, 0.55f);
                break;
            }
            case "CrystalBomb":
            {
                var gem = Shape.Polygon(c + V(0, -s * 0.4f), c + V(s * 0.3f, -s * 0.1f), c + V(s * 0.18f, s * 0.38f), c + V(-s * 0.18f, s * 0.38f), c + V(-s * 0.3f, -s * 0.1f));
                p.Glow(gem, s * 0.1f, Hex("#80F0FF").WithAlpha(0.6f));
                GlossyBody(p, gem, Hex("#7FE8FF"), s, 0.08f);
                // Both facet lines stop short of the outline, here 0.04 s from the top point and
                // the base, so they must be shortened if the gem's corners move inwards.
                p.Fill(Shape.Line(c + V(0, -s * 0.36f), c + V(0, s * 0.34f), s * 0.015f), White(0.45f));
                p.Fill(Shape.Line(c + V(-s * 0.27f, -s * 0.1f), c + V(s * 0.27f, -s * 0.1f), s * 0.015f), White(0.45f));
                Sparkle(p, c + V(-s * 0.1f, -s * 0.2f), s * 0.09f);
                break;
            }
            // Also catches any unlisted name, so a misspelt one paints a TimeBomb instead of
            // failing.
            default: // TimeBomb
            {
                var body = Shape.Circle(c + V(0, s * 0.03f), s * 0.3f);
                GlossyBody(p, body, Hex("#3A3F55"), s, 0.05f);
                var face = Shape.Circle(c + V(0, s * 0.03f), s * 0.22f);
                p.Fill(face, Paint.Radial(c - V(s * 0.05f, s * 0.03f), s * 0.3f, Hex("#FFFFFF"), Hex("#C9D3E8")));
                p.Stroke(face, s * 0.025f, Hex("#E84A3C"));
                for (var k = 0; k < 12; k++)
                {
                    var a = k * MathF.Tau / 12;
                    // Sine and negated cosine put k = 0 at twelve o'clock and run clockwise: k = 3
                    // gives (1, 0), three o'clock.
                    var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                    // Every third mark starts nearer the centre and is longer, 0.045 s against
                    // 0.02 s, as the quarter hours on a clock.
                    var from = c + V(0, s * 0.03f) + dir * s * (k % 3 == 0 ? 0.15f : 0.175f);
                    p.Fill(Shape.Line(from, c + V(0, s * 0.03f) + dir * s * 0.195f, s * 0.02f), Hex("#505870"));
                }
                p.Fill(Shape.Rect(c.X - s * 0.07f, c.Y - s * 0.36f, s * 0.14f, s * 0.08f, s * 0.02f), Hex("#E84A3C"));
                break;
            }
        }
    }
}
