/*
 * Draws robot figures from a table of looks, so one painter serves all of them and a new robot
 * needs only a new row. Each row in Looks fixes colours and three yes/no choices, and PaintRobot
 * turns these into shapes on the given Painter. It works from back to front, from shadow, legs or
 * wheel and arms to body, head and face, and later shapes hide the joints of earlier ones.
 * Changing the order of the steps therefore changes the picture even when no coordinate does.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>Friendly robot figures, each with its own body shape, colour and eyes.</summary>
public static class RobotArt
{
    public const int WIDTH = 160;
    public const int HEIGHT = 200;

    /// <summary>One robot: name, shell colour, eye colour, head shape (round or boxy), legs (false: a wheel), antenna.</summary>
    public sealed record Look(string Name, Color Shell, Color Eye, bool RoundHead, bool Legs, bool Antenna);

    /// <summary>
    /// The three flags are positional: round head, legs, antenna. T5K9 with true, false, false gets
    /// an oval head, a wheel and no antenna.
    /// </summary>
    public static readonly IReadOnlyList<Look> Looks = new[]
    {
        new Look("KJ7", Hex("#F0A030"), Hex("#50E8FF"), false, true, true),
        new Look("T5K9", Hex("#4A90F0"), Hex("#A0FF70"), true, false, false),
        new Look("Scout", Hex("#E85A7A"), Hex("#FFE060"), true, true, true),
        new Look("Helper", Hex("#50C890"), Hex("#FF90E0"), false, false, true),
        new Look("Zuffin", Hex("#8A5AD8"), Hex("#FF6040"), true, true, false),
        new Look("Quill", Hex("#D8C040"), Hex("#60A0FF"), false, true, false),
        new Look("Tarrow", Hex("#C05030"), Hex("#FFFFFF"), true, false, true),
        new Look("Morrik", Hex("#404858"), Hex("#C070FF"), false, false, false),
        new Look("Brask", Hex("#30A0A0"), Hex("#FF5050"), true, true, true),
        new Look("Skiff", Hex("#7890B0"), Hex("#FFB040"), true, false, true),
        new Look("Pirrel", Hex("#3C78D8"), Hex("#9CF4FF"), false, true, true),
        new Look("Brontel", Hex("#B87838"), Hex("#70FFC8"), false, true, true),
        // The mission characters of the album, in their emblems' colours.
        new Look("Sovri", Hex("#FF9E3D"), Hex("#60F0FF"), true, true, true),
        new Look("Vorbul", Hex("#6CC048"), Hex("#FFE070"), false, false, false),
        new Look("TavrikGesmet", Hex("#A474E8"), Hex("#80FFB0"), false, true, true),
        new Look("Ilvara", Hex("#F0609A"), Hex("#B0F0FF"), true, false, true),
    };

    public static void PaintRobot(Painter p, Look r)
    {
        // Positions and sizes are fractions of the painter's own size, with y growing downwards.
        // Radii and line widths use w alone, so circles stay round on a canvas that is not square.
        // The shadow's 6 and the neck's corner 3 are fixed and do not scale.
        float w = p.Width, h = p.Height;
        var cx = w / 2;
        var metal = Hex("#9AA6BC");
        // Ground shadow.
        p.Shadow(Shape.Ellipse(V(cx, h * 0.95f), V(w * 0.3f, h * 0.025f)), Vector2.Zero, 6, Black(0.5f));
        // Legs or wheel.
        if (r.Legs)
        {
            // The side factor mirrors a part about cx.
            foreach (var side in new[] { -1f, 1f })
            {
                p.Fill(Shape.Line(V(cx + side * w * 0.13f, h * 0.72f), V(cx + side * w * 0.15f, h * 0.88f), w * 0.07f), Darken(metal, 0.2f));
                // Rect takes its left edge, so half the foot's width is subtracted to centre it
                // under the leg: at width 160 the right foot starts at 89.6, is 28.8 wide and
                // centres on 104.
                GlossyBody(p, Shape.Rect(cx + side * w * 0.15f - w * 0.09f, h * 0.86f, w * 0.18f, h * 0.08f, w * 0.04f), Darken(r.Shell, 0.2f), w, 0.02f, shadow: false, outline: 0.012f);
            }
        }
        else
        {
            var wheel = Shape.Circle(V(cx, h * 0.84f), w * 0.11f);
            GlossyBody(p, wheel, Hex("#3A4058"), w, 0.03f, shadow: false, outline: 0.012f);
            p.Fill(Shape.Circle(V(cx, h * 0.84f), w * 0.04f), metal);
        }
        // Arms.
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = V(cx + side * w * 0.26f, h * 0.52f);
            var hand = V(cx + side * w * 0.38f, h * 0.66f);
            p.Fill(Shape.Line(shoulder, hand, w * 0.06f), Darken(metal, 0.15f));
            GlossyBody(p, Shape.Circle(hand, w * 0.06f), r.Shell, w, 0.02f, shadow: false, outline: 0.012f);
        }
        // Body with a chest light.
        var body = Shape.Rect(cx - w * 0.25f, h * 0.44f, w * 0.5f, h * 0.33f, w * 0.1f);
        // Covers the leg tops: the body ends at 0.77h, while the legs start at 0.72h.
        GlossyBody(p, body, r.Shell, w, 0.035f, outline: 0.015f);
        var panel = Shape.Rect(cx - w * 0.13f, h * 0.52f, w * 0.26f, h * 0.14f, w * 0.04f);
        p.Fill(panel, Hex("#1E2438"));
        p.Glow(Shape.Circle(V(cx, h * 0.59f), w * 0.035f), w * 0.05f, r.Eye.WithAlpha(0.8f));
        p.Fill(Shape.Circle(V(cx, h * 0.59f), w * 0.035f), Lighten(r.Eye, 0.4f));
        // Neck and head.
        p.Fill(Shape.Rect(cx - w * 0.06f, h * 0.38f, w * 0.12f, h * 0.08f, 3), Darken(metal, 0.25f));
        // Both head shapes reach 0.3w to each side and start at 0.1h, so the same antenna, side
        // knobs and face fit either one.
        var head = r.RoundHead ? Shape.Ellipse(V(cx, h * 0.26f), V(w * 0.3f, h * 0.16f)) : Shape.Rect(cx - w * 0.3f, h * 0.1f, w * 0.6f, h * 0.3f, w * 0.09f);
        if (r.Antenna)
        {
            p.Fill(Shape.Line(V(cx, h * 0.12f), V(cx + w * 0.05f, h * 0.03f), w * 0.025f), Darken(metal, 0.2f));
            p.Glow(Shape.Circle(V(cx + w * 0.05f, h * 0.03f), w * 0.03f), w * 0.05f, r.Eye.WithAlpha(0.8f));
            p.Fill(Shape.Circle(V(cx + w * 0.05f, h * 0.03f), w * 0.03f), Lighten(r.Eye, 0.3f));
        }
        foreach (var side in new[] { -1f, 1f })
            GlossyBody(p, Shape.Circle(V(cx + side * w * 0.3f, h * 0.26f), w * 0.05f), Darken(metal, 0.1f), w, 0.02f, shadow: false, outline: 0.012f);
        // Painted after the antenna and side knobs to hide the antenna's foot at 0.12h and the
        // knobs' inner halves.
        GlossyBody(p, head, r.Shell, w, 0.035f, outline: 0.015f);
        // Visor and friendly eyes with a smile.
        var visor = Shape.Rect(cx - w * 0.22f, h * 0.18f, w * 0.44f, h * 0.15f, w * 0.07f);
        p.Fill(visor, Paint.Linear(V(0, h * 0.18f), V(0, h * 0.33f), Hex("#1A2036"), Hex("#2E3656")));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Shape.Ellipse(V(cx + side * w * 0.1f, h * 0.245f), V(w * 0.045f, h * 0.035f));
            p.Glow(eye, w * 0.04f, r.Eye.WithAlpha(0.9f));
            p.Fill(eye, Lighten(r.Eye, 0.35f));
            // The highlight's shift is not multiplied by side, so it sits left of centre in both
            // eyes.
            p.Fill(Shape.Circle(V(cx + side * w * 0.1f - w * 0.015f, h * 0.235f), w * 0.012f), White(0.9f));
        }
        // The rectangle keeps only the ring's lower arc: at 160 by 200 the ring centres on y 54
        // with radius 11.2, and the clip starts at 57.
        var smile = Shape.Intersect(Shape.Circle(V(cx, h * 0.27f), w * 0.07f).Ring(w * 0.018f), Shape.Rect(cx - w * 0.1f, h * 0.285f, w * 0.2f, h * 0.05f));
        p.Fill(smile, Lighten(r.Eye, 0.3f));
        // Comes last so that the shine lies over the eyes and smile too.
        Gloss(p, visor, w, 0.35f);
    }
}
