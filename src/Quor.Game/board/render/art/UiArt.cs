/*
 * Paints the interface's panels, buttons, frames, icons and bars as layered vector shapes on the
 * painter it is handed. Each method stands alone: it measures the canvas, builds its shapes and
 * fills them from the bottom layer to the top, so the order of the calls decides what stays
 * visible. Panel, button, frame and icon take their one size from the canvas width and expect a
 * square; the bar alone measures both sides. Nothing is kept between calls, and the only shared
 * data are the read-only colour and name lists.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>Panels, buttons and frames (all nine-sliced) and the icons of the interface.</summary>
public static class UiArt
{
    public const int PANEL = 128;
    /// <summary>
    /// The border must hold the whole rounded corner, or stretching would bend it. In the panel
    /// both outlines finish their curve 36 pixels from the left edge (6 + 30 and 14 + 22) and 38
    /// from the bottom, inside these 44.
    /// </summary>
    public const int PANEL_BORDER = 44;
    public const int BUTTON = 96;
    public const int BUTTON_BORDER = 36;
    public const int ICON = 64;

    /// <summary>Button colours by name.</summary>
    public static readonly IReadOnlyDictionary<string, Color> ButtonColors = new Dictionary<string, Color>
    {
        ["Green"] = Hex("#3CC850"),
        ["Blue"] = Hex("#3A8CF0"),
        ["Orange"] = Hex("#FF9A22"),
        ["Red"] = Hex("#EB4040"),
        ["Purple"] = Hex("#9A52E6"),
        ["Grey"] = Hex("#8C94A6"),
    };

    /// <summary>
    /// Every name here has its own case in PaintIcon except "Check", which is what the default
    /// branch draws. A name added without a case would therefore show the tick and raise no error.
    /// </summary>
    public static readonly IReadOnlyList<string> IconNames = new[]
    {
        "Star", "StarEmpty", "Heart", "Coin", "Gem", "Lock", "Moves", "Settings", "Close", "Play", "Plus", "Check", "Pause", "FastForward", "Mail",
    };

    /// <summary>A deep-blue window panel with a light rim; corners stay within <see cref="PANEL_BORDER"/>.</summary>
    public static void PaintPanel(Painter p, bool light)
    {
        float s = p.Width;
        var outer = Shape.Rect(6, 4, s - 12, s - 12, 30);
        p.Shadow(outer, V(0, 4), 5, Black(0.5f));
        p.Fill(outer, Paint.Linear(V(0, 0), V(0, s), light ? Hex("#E9F1FF") : Hex("#6E8CE0"), light ? Hex("#B8C8EA") : Hex("#3A4E9C")));
        // Inset by 8 pixels on each side with a radius smaller by the same 8 (30 to 22), so the
        // rim keeps an even width round the corners.
        var inner = Shape.Rect(14, 12, s - 28, s - 28, 22);
        p.Fill(inner, Paint.Linear(V(0, 12), V(0, s - 16), light ? Hex("#FFFFFF") : Hex("#2E3F86"), light ? Hex("#DCE6F8") : Hex("#1F2C66")));
        p.Stroke(inner, 2, light ? Hex("#9DB0D8") : Hex("#14204E"));
        // The highlight strip is only 14 pixels high, too low for the panel's corner curve, so it
        // is clipped to the outer shape to keep it from spilling past the corners.
        p.FillClipped(Shape.Rect(6, 4, s - 12, 14, 30), outer, White(0.35f));
    }

    /// <summary>
    /// Draws a button as a face lying on a darker side of the same size; the vertical offset
    /// between the two gives the depth. At 96 pixels the raised face spans y 4 to 84 and the side
    /// 12 to 92, which leaves a lip of 8 below. Pressed, the face drops to 9 to 89 and the side
    /// rises to 7 to 87, so the lower lip disappears.
    /// </summary>
    public static void PaintButton(Painter p, Color color, bool pressed)
    {
        float s = p.Width;
        var drop = pressed ? 3f : 8f;
        var face = Shape.Rect(6, pressed ? 9 : 4, s - 12, s - 16, 28);
        var side = Shape.Rect(6, 4 + drop, s - 12, s - 16, 28);
        p.Shadow(side, V(0, 3), 4, Black(0.45f));
        // The grown copy goes down first and shows only as a thin dark edge around the side; the
        // face gets its edge the same way.
        p.Fill(side.Round(2), Darken(color, 0.6f));
        p.Fill(side, Darken(color, 0.35f));
        p.Fill(face.Round(2), Darken(color, 0.55f));
        p.Fill(face, Paint.Linear(V(0, face.Bounds.MinY), V(0, face.Bounds.MaxY), Lighten(color, 0.3f), Darken(color, 0.1f)));
        // The gloss is measured from the face's bounds, not from the canvas, so it moves down with
        // a pressed face. For a raised face it covers y 10 to 40.4, and its gradient ends at 40,
        // almost exactly at its lower edge.
        var fb = face.Bounds;
        var gloss = Shape.Rect(fb.MinX + 8, fb.MinY + 6, fb.MaxX - fb.MinX - 16, (fb.MaxY - fb.MinY) * 0.38f, 16);
        p.Fill(gloss, Paint.Linear(V(0, fb.MinY + 6), V(0, fb.MinY + (fb.MaxY - fb.MinY) * 0.45f), White(0.55f), White(0.08f)));
    }

    /// <summary>A frame with a transparent middle: rounded (nine-sliced) or round (portraits).</summary>
    public static void PaintFrame(Painter p, bool round)
    {
        float s = p.Width;
        var gold = Hex("#F4C24A");
        Shape ring = round ? Shape.Circle(V(s / 2, s / 2), s * 0.43f).Ring(s * 0.08f) : Shape.Rect(6, 6, s - 12, s - 12, 26).Ring(10);
        p.Shadow(ring, V(0, 3), 4, Black(0.45f));
        p.Fill(ring.Round(1.5f), Darken(gold, 0.6f));
        p.Fill(ring, Paint.Linear(V(0, 0), V(0, s), Lighten(gold, 0.45f), Darken(gold, 0.3f)));
        // Clipping to the ring is what keeps the middle open: the rectangle spans the full width
        // and would otherwise lay white over the hole.
        p.FillClipped(Shape.Rect(0, 0, s, s * 0.45f), ring, White(0.25f));
    }

    /// <summary>
    /// Picks the drawing by exact, case-sensitive name. Lengths are fractions of the canvas width,
    /// so an icon keeps its proportions at another size, and details are painted after the body
    /// because GlossyBody would cover them.
    /// </summary>
    public static void PaintIcon(Painter p, string name)
    {
        float s = p.Width;
        var c = V(s / 2, s / 2);
        switch (name)
        {
            case "Star":
            {
                var star = Shape.Star(c + V(0, s * 0.03f), s * 0.44f, s * 0.22f).Round(s * 0.03f);
                GlossyBody(p, star, Hex("#FFC81E"), s, 0.07f, outline: 0.035f);
                break;
            }
            case "StarEmpty":
            {
                // Same centre, radii and rounding as "Star", so a full star can replace an empty
                // one without a jump; change both together.
                var star = Shape.Star(c + V(0, s * 0.03f), s * 0.44f, s * 0.22f).Round(s * 0.03f);
                p.Fill(star.Round(s * 0.03f), Black(0.35f));
                p.Fill(star, Paint.Linear(V(0, 0), V(0, s), Hex("#4A567A"), Hex("#2A3250")));
                // The negative rounding shrinks the star, and the darker inset leaves a lighter
                // band around it, which makes the star look hollow.
                p.Fill(star.Round(-s * 0.07f), Black(0.25f));
                break;
            }
            case "Heart":
                GlossyBody(p, Shape.Heart(c + V(0, s * 0.03f), s * 0.86f), Hex("#F03A5A"), s, 0.08f, outline: 0.035f);
                break;
            case "Coin":
            {
                var coin = Shape.Circle(c, s * 0.4f);
                GlossyBody(p, coin, Hex("#FFC62E"), s, 0.09f, outline: 0.035f);
                p.Stroke(Shape.Circle(c, s * 0.22f), s * 0.035f, Hex("#C8861A"));
                p.Fill(Shape.Star(c, s * 0.14f, s * 0.065f), Hex("#FFF0A0"));
                break;
            }
            case "Gem":
            {
                var gem = Shape.Polygon(c + V(-s * 0.3f, -s * 0.16f), c + V(-s * 0.16f, -s * 0.34f), c + V(s * 0.16f, -s * 0.34f), c + V(s * 0.3f, -s * 0.16f), c + V(0, s * 0.38f)).Round(s * 0.02f);
                GlossyBody(p, gem, Hex("#3CE0A0"), s, 0.07f, outline: 0.035f);
                // The facet lines stop just short of the outline: the cross line reaches 0.28 of
                // the size where the shoulders stand at 0.3, and the two slanting ones end at 0.34
                // above a tip at 0.38.
                p.Fill(Shape.Line(c + V(-s * 0.28f, -s * 0.15f), c + V(s * 0.28f, -s * 0.15f), s * 0.02f), White(0.55f));
                p.Fill(Shape.Line(c + V(-s * 0.1f, -s * 0.15f), c + V(0, s * 0.34f), s * 0.02f), White(0.3f));
                p.Fill(Shape.Line(c + V(s * 0.1f, -s * 0.15f), c + V(0, s * 0.34f), s * 0.02f), White(0.3f));
                break;
            }
            case "Lock":
            {
                // The shackle is a full ring, drawn before the body. Its centre lies at 0.4 of the
                // height, exactly where the body begins, so the body hides the lower half and an
                // arch remains. The wider dark ring beneath leaves an outline around the metal
                // one.
                p.Fill(Shape.Circle(c + V(0, -s * 0.1f), s * 0.2f).Ring(s * 0.08f), Hex("#4A3A1C"));
                p.Fill(Shape.Circle(c + V(0, -s * 0.1f), s * 0.2f).Ring(s * 0.05f), Paint.Linear(V(0, 0), V(0, s), Hex("#E0E6F0"), Hex("#8890A0")));
                var body = Shape.Rect(s * 0.2f, s * 0.4f, s * 0.6f, s * 0.46f, s * 0.08f);
                GlossyBody(p, body, Hex("#F2B42E"), s, 0.06f, outline: 0.03f);
                p.Fill(Shape.Circle(c + V(0, s * 0.18f), s * 0.06f), Hex("#5A3A10"));
                p.Fill(Shape.Rect(c.X - s * 0.025f, c.Y + s * 0.2f, s * 0.05f, s * 0.12f, s * 0.02f), Hex("#5A3A10"));
                break;
            }
            case "Moves":
            {
                // Two curved arrows chasing each other: the moves counter.
                var ring = Shape.Circle(c, s * 0.3f).Ring(s * 0.1f);
                // Opens the ring at the top and at the bottom, turning it into two separate arcs.
                var cut = Shape.Union(Shape.Rect(c.X - s * 0.05f, 0, s * 0.1f, s * 0.25f), Shape.Rect(c.X - s * 0.05f, s * 0.75f, s * 0.1f, s * 0.25f));
                var arcs = Shape.Subtract(ring, cut);
                // The second head is the first mirrored through the centre. The top one points
                // right and the bottom one left, so the arrows run clockwise; both tips lie 0.3
                // above or below the centre, level with the ring's radius.
                var heads = Shape.Union(Shape.Polygon(c + V(s * 0.1f, -s * 0.46f), c + V(s * 0.1f, -s * 0.14f), c + V(s * 0.28f, -s * 0.3f)),
                    Shape.Polygon(c + V(-s * 0.1f, s * 0.46f), c + V(-s * 0.1f, s * 0.14f), c + V(-s * 0.28f, s * 0.3f)));
                // Arcs and heads are joined before painting, so the outline runs round each whole
                // arrow and not across the joint.
                GlossyBody(p, Shape.Union(arcs, heads), Hex("#3AA8F0"), s, 0.03f, outline: 0.035f);
                break;
            }
            case "Settings":
            {
                var teeth = new List<Shape> { Shape.Circle(c, s * 0.3f) };
                // One upright tooth turned in steps of 45 degrees. It reaches from 0.44 down to
                // 0.24 of the size from the centre, so it sinks 0.06 into the hub of radius 0.3
                // and leaves no gap.
                for (var k = 0; k < 8; k++)
                    teeth.Add(Shape.Rect(c.X - s * 0.07f, c.Y - s * 0.44f, s * 0.14f, s * 0.2f, s * 0.03f).Rotate(k * MathF.Tau / 8, c));
                var gear = Shape.Subtract(Shape.Union(teeth.ToArray()), Shape.Circle(c, s * 0.12f));
                GlossyBody(p, gear, Hex("#A8B4CC"), s, 0.05f, outline: 0.035f);
                break;
            }
            case "Close":
            {
                var disc = Shape.Circle(c, s * 0.42f);
                GlossyBody(p, disc, Hex("#EB4545"), s, 0.07f, outline: 0.035f);
                // Joined into one shape because the shadow below is translucent: two separate
                // strokes would darken twice where they cross.
                var cross = Shape.Union(Shape.Line(c + V(-s * 0.15f, -s * 0.15f), c + V(s * 0.15f, s * 0.15f), s * 0.1f), Shape.Line(c + V(s * 0.15f, -s * 0.15f), c + V(-s * 0.15f, s * 0.15f), s * 0.1f));
                p.Fill(cross.Move(V(0, s * 0.02f)), Black(0.3f));
                p.Fill(cross, White(1f));
                break;
            }
            case "Mail":
            {
                // An envelope: a rounded white card with the flap's two folds meeting at its middle.
                var card = Shape.Rect(s * 0.14f, s * 0.26f, s * 0.72f, s * 0.5f, s * 0.06f);
                GlossyBody(p, card, Hex("#F4F7FF"), s, 0.05f, outline: 0.03f);
                var flap = Shape.Union(Shape.Line(c + V(-s * 0.3f, -s * 0.18f), c + V(0, s * 0.04f), s * 0.05f), Shape.Line(c + V(s * 0.3f, -s * 0.18f), c + V(0, s * 0.04f), s * 0.05f));
                p.Fill(flap, Hex("#6E8CE0"));
                break;
            }
            case "Play":
            {
                var disc = Shape.Circle(c, s * 0.42f);
                GlossyBody(p, disc, Hex("#3CC850"), s, 0.07f, outline: 0.035f);
                // The corners' x offsets (-0.1, 0.2, -0.1) add up to zero, so the triangle's
                // centre of mass sits on the disc's centre even though its box leans right.
                var tri = Shape.Polygon(c + V(-s * 0.1f, -s * 0.18f), c + V(s * 0.2f, 0), c + V(-s * 0.1f, s * 0.18f)).Round(s * 0.03f);
                p.Fill(tri.Move(V(0, s * 0.02f)), Black(0.3f));
                p.Fill(tri, White(1f));
                break;
            }
            case "Pause":
            {
                var disc = Shape.Circle(c, s * 0.42f);
                GlossyBody(p, disc, Hex("#FF9A22"), s, 0.07f, outline: 0.035f);
                var bars = Shape.Union(Shape.Line(c + V(-s * 0.09f, -s * 0.16f), c + V(-s * 0.09f, s * 0.16f), s * 0.1f), Shape.Line(c + V(s * 0.09f, -s * 0.16f), c + V(s * 0.09f, s * 0.16f), s * 0.1f));
                p.Fill(bars.Move(V(0, s * 0.02f)), Black(0.3f));
                p.Fill(bars, White(1f));
                break;
            }
            case "FastForward":
            {
                var disc = Shape.Circle(c, s * 0.42f);
                GlossyBody(p, disc, Hex("#3A8CF0"), s, 0.07f, outline: 0.035f);
                // The first triangle's tip touches the middle of the second one's back edge at the
                // disc's centre, and the pair spans 0.2 to either side.
                var first = Shape.Polygon(c + V(-s * 0.2f, -s * 0.16f), c + V(0, 0), c + V(-s * 0.2f, s * 0.16f)).Round(s * 0.02f);
                var second = Shape.Polygon(c + V(0, -s * 0.16f), c + V(s * 0.2f, 0), c + V(0, s * 0.16f)).Round(s * 0.02f);
                var both = Shape.Union(first, second);
                p.Fill(both.Move(V(0, s * 0.02f)), Black(0.3f));
                p.Fill(both, White(1f));
                break;
            }
            case "Plus":
            {
                var disc = Shape.Circle(c, s * 0.4f);
                GlossyBody(p, disc, Hex("#3CC850"), s, 0.07f, outline: 0.035f);
                var plus = Shape.Union(Shape.Line(c + V(-s * 0.18f, 0), c + V(s * 0.18f, 0), s * 0.11f), Shape.Line(c + V(0, -s * 0.18f), c + V(0, s * 0.18f), s * 0.11f));
                p.Fill(plus, White(1f));
                break;
            }
            // Also reached by any name without a case above. The tick's two strokes share one end
            // point, so they meet without a gap.
            default: // Check
            {
                var disc = Shape.Circle(c, s * 0.4f);
                GlossyBody(p, disc, Hex("#3CC850"), s, 0.07f, outline: 0.035f);
                var tick = Shape.Union(Shape.Line(c + V(-s * 0.17f, 0), c + V(-s * 0.05f, s * 0.13f), s * 0.1f), Shape.Line(c + V(-s * 0.05f, s * 0.13f), c + V(s * 0.19f, -s * 0.14f), s * 0.1f));
                p.Fill(tick, White(1f));
                break;
            }
        }
    }

    /// <summary>A rounded bar track and its fill, both nine-sliced.</summary>
    public static void PaintBar(Painter p, bool fill)
    {
        float w = p.Width, h = p.Height;
        // The radius is half the bar's height, so both ends are half circles. Each end takes up h
        // / 2 pixels of the width (2 of margin plus the radius), which a nine-slice border has to
        // cover.
        var bar = Shape.Rect(2, 2, w - 4, h - 4, (h - 4) / 2);
        if (fill)
        {
            p.Fill(bar, Paint.Linear(V(0, 0), V(0, h), Hex("#9CF06A"), Hex("#2FA83A")));
            p.FillClipped(Shape.Rect(6, 4, w - 12, h * 0.3f, h * 0.15f), bar, White(0.45f));
        }
        else
        {
            p.Fill(bar, Paint.Linear(V(0, 0), V(0, h), Hex("#10183A"), Hex("#26305A")));
            p.Stroke(bar, 2, Black(0.5f));
        }
    }
}
