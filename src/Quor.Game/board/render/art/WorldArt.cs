/*
 * Paints the scenery around the board: a ground strip, a far ridge and a beacon tower in the
 * colours of a Look, and one ship that needs no Look. Ground and ridge draw their shapes from a
 * random generator seeded by the Look, so the same Look gives the same picture each time. Within
 * them the order of the random draws matters, as an added or removed draw shifts everything drawn
 * after it. The path helpers only build the names under which the pictures are known; they paint
 * and load nothing.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The world around the board: each chapter's ground, far ridge and landmark, and the ship that drifts over it.</summary>
public static class WorldArt
{
    public const int GROUND_WIDTH = 540;
    public const int GROUND_HEIGHT = 200;
    public const int RIDGE_HEIGHT = 150;
    public const int SHIP_WIDTH = 180;
    public const int SHIP_HEIGHT = 110;
    public const int TOWER_WIDTH = 90;
    public const int TOWER_HEIGHT = 240;

    /// <summary>One chapter's ground: soil top and bottom, ridge colour, rim light, landmark light and seed.</summary>
    public sealed record Look(string Name, Color SoilTop, Color SoilBottom, Color Ridge, Color Rim, Color Light, int Seed);

    public static readonly IReadOnlyList<Look> Looks = new[]
    {
        new Look("Orvessa", Hex("#2E6A5A"), Hex("#0E2A2E"), Hex("#1C3E5A"), Hex("#8AF0C0"), Hex("#60E8FF"), 11),
        new Look("Velmoran", Hex("#7A3A3E"), Hex("#2A1020"), Hex("#4A2040"), Hex("#FFB070"), Hex("#FFD060"), 12),
        new Look("OrvessaLevel0", Hex("#2A5A6E"), Hex("#0A2030"), Hex("#203A66"), Hex("#A0D8FF"), Hex("#B090FF"), 13),
        // The timed event's scrapyard under its storm.
        new Look("Scrapstorm", Hex("#4A4660"), Hex("#14122A"), Hex("#2A2A60"), Hex("#E05A4A"), Hex("#7070F0"), 14),
    };

    public static string GroundPath(string look) => "Sprites/World/" + look + "/Ground";
    public static string RidgePath(string look) => "Sprites/World/" + look + "/Ridge";
    public static string TowerPath(string look) => "Sprites/World/" + look + "/Tower";
    public const string SHIP_PATH = "Sprites/World/Ship";

    /// <summary>Rolling ground with craters and rocks, lit along its crest.</summary>
    public static void PaintGround(Painter p, Look look)
    {
        float w = p.Width, h = p.Height;
        var rng = new Random(look.Seed);
        // The outline starts and ends at the bottom corners, so the 25 crest points between them
        // close into a filled area.
        var crest = new List<Vector2> { V(0, h) };
        for (var i = 0; i <= 24; i++)
        {
            var x = w * i / 24f;
            // The sine gives the long hills and the random part small bumps. Together they keep
            // the crest between 0.15 and 0.33 of the height, which is 30 to 66 pixels at 200; the
            // soil gradient starts at that upper limit.
            var y = h * 0.22f + MathF.Sin(i * 0.55f + look.Seed) * h * 0.07f + (float)rng.NextDouble() * h * 0.04f;
            crest.Add(V(x, y));
        }
        crest.Add(V(w, h));
        var ground = Shape.Polygon(crest.ToArray());
        p.Fill(ground, Paint.Linear(V(0, h * 0.15f), V(0, h), look.SoilTop, look.SoilBottom));
        p.Noise(ground, 6f, 0.06f, look.Seed);
        for (var i = 0; i < 7; i++)
        {
            var at = V((float)rng.NextDouble() * w, h * (0.45f + (float)rng.NextDouble() * 0.45f));
            var r = 10f + (float)rng.NextDouble() * 22f;
            var crater = Shape.Ellipse(at, V(r, r * 0.38f));
            // Centres lie below the lowest possible crest, but a crater of up to 32 pixels can
            // still cross the crest or the picture's sides, hence the clipping.
            p.FillClipped(crater, ground, Darken(look.SoilTop, 0.45f), 0.8f);
            // The smaller floor is shifted up by a tenth of the radius, so the crater's wall looks
            // thicker on its near side.
            p.FillClipped(Shape.Ellipse(at + V(0, -r * 0.1f), V(r * 0.8f, r * 0.24f)), ground, Darken(look.SoilBottom, 0.3f), 0.7f);
        }
        for (var i = 0; i < 9; i++)
        {
            var at = V((float)rng.NextDouble() * w, h * (0.35f + (float)rng.NextDouble() * 0.5f));
            var r = 4f + (float)rng.NextDouble() * 8f;
            var rock = Shape.RegularPolygon(at, r, 5 + i % 3, (float)rng.NextDouble() * 3f);
            p.FillClipped(rock, ground, Lighten(look.SoilTop, 0.15f), 0.9f);
        }
        // The rim light comes after craters and rocks so that none of them paints over it.
        p.Stroke(ground, 3f, look.Rim, 0.55f);
        p.Glow(Shape.Rect(0, h * 0.16f, w, h * 0.12f), 14f, new Color(look.Rim.R, look.Rim.G, look.Rim.B, 0.12f));
    }

    /// <summary>A far mountain ridge, dark against the sky, with a faint haze at its foot.</summary>
    public static void PaintRidge(Painter p, Look look)
    {
        float w = p.Width, h = p.Height;
        // The factor gives the ridge another random sequence than the ground of the same Look.
        var rng = new Random(look.Seed * 7);
        var points = new List<Vector2> { V(0, h) };
        for (var i = 0; i <= 12; i++)
        {
            var x = w * i / 12f;
            // Even points are peaks (0.25 to 0.55 of the height) and odd ones valleys (0.55 to
            // 0.75). The ranges do not overlap, so the line zigzags whatever the seed, and both
            // ends are peaks.
            var peak = i % 2 == 0 ? 0.25f + (float)rng.NextDouble() * 0.3f : 0.55f + (float)rng.NextDouble() * 0.2f;
            points.Add(V(x, h * peak));
        }
        points.Add(V(w, h));
        var ridge = Shape.Polygon(points.ToArray());
        p.Fill(ridge, Paint.Linear(V(0, 0), V(0, h), Lighten(look.Ridge, 0.15f), Darken(look.Ridge, 0.35f)));
        p.Stroke(ridge, 2f, look.Rim, 0.25f);
        // The haze starts at zero alpha in the rim's own colour, so its upper edge does not show
        // as a line.
        p.Fill(Shape.Rect(0, h * 0.7f, w, h * 0.3f), Paint.Linear(V(0, h * 0.7f), V(0, h), new Color(look.Rim.R, look.Rim.G, look.Rim.B, 0f), new Color(look.Rim.R, look.Rim.G, look.Rim.B, 0.18f)));
    }

    /// <summary>A slim beacon tower with a lamp at its top.</summary>
    public static void PaintTower(Painter p, Look look)
    {
        float w = p.Width, h = p.Height;
        var cx = w / 2;
        var metal = Hex("#8A96B0");
        var legs = Shape.Polygon(V(cx - 26, h - 4), V(cx - 6, h * 0.22f), V(cx + 6, h * 0.22f), V(cx + 26, h - 4));
        p.Fill(legs, Paint.Linear(V(cx - 26, 0), V(cx + 26, 0), Darken(metal, 0.35f), Lighten(metal, 0.1f)));
        for (var i = 1; i < 6; i++)
        {
            var y = h * 0.22f + (h * 0.76f) * i / 6f;
            // Follows the slope of the legs, from 6 at their top to 26 at the foot. The third
            // rung, for example, is 16 to each side at y 144 on a canvas 240 high.
            var half = 6 + 20 * i / 6f;
            p.Fill(Shape.Line(V(cx - half, y), V(cx + half, y), 3f), Darken(metal, 0.45f));
        }
        // The cabin ends at 0.23 of the height, just below the legs' top at 0.22, and so covers
        // the joint.
        p.Fill(Shape.Rect(cx - 12, h * 0.14f, 24, h * 0.09f, 4), Paint.Linear(V(0, h * 0.14f), V(0, h * 0.23f), Lighten(metal, 0.25f), Darken(metal, 0.3f)));
        p.Glow(Shape.Circle(V(cx, h * 0.1f), 9), 22f, look.Light);
        p.Fill(Shape.Circle(V(cx, h * 0.1f), 9), Paint.Radial(V(cx - 2, h * 0.1f - 2), 10, White(1), look.Light));
    }

    /// <summary>A small saucer ship with a glass dome and running lights.</summary>
    public static void PaintShip(Painter p)
    {
        float w = p.Width, h = p.Height;
        var cx = w / 2;
        var hull = Hex("#B8C4DA");
        var dome = Shape.Ellipse(V(cx, h * 0.42f), V(w * 0.2f, h * 0.26f));
        p.Fill(dome, Paint.Radial(V(cx - w * 0.06f, h * 0.32f), w * 0.22f, Hex("#D8F4FF"), Hex("#3A7AB0")), 0.92f);
        Gloss(p, dome, w * 0.3f, 0.5f);
        // Painted after the dome, whose lower part it hides, so the glass seems to rise out of the
        // hull.
        var body = Shape.Ellipse(V(cx, h * 0.62f), V(w * 0.46f, h * 0.16f));
        GlossyBody(p, body, hull, w * 0.5f);
        p.Fill(Shape.Ellipse(V(cx, h * 0.72f), V(w * 0.3f, h * 0.07f)), Darken(hull, 0.4f));
        for (var i = 0; i < 5; i++)
        {
            // Five lights spaced 0.16 of the width apart, from -0.32 to 0.32 around the middle, so
            // the third sits on the centre line and the row stays within the hull's half width of
            // 0.46.
            var at = V(cx - w * 0.32f + i * w * 0.16f, h * 0.64f);
            var c = i % 2 == 0 ? Hex("#FFE070") : Hex("#70F0FF");
            p.Glow(Shape.Circle(at, 4), 8f, c);
            p.Fill(Shape.Circle(at, 4), c);
        }
    }
}
