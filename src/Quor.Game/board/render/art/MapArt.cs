/*
 * Paints the map's node, gate and ribbon pictures and the characters of its level numbers, and
 * names the sprite path of each. Node, gate and ribbon are drawn directly by their own methods.
 * PaintDigit looks its strokes up in the glyphs table and PaintSlash supplies a single stroke;
 * both go through PaintStrokes, which gives them the same weight, rim and shading. The painters
 * measure the canvas they are given and do not read the size constants, so the caller decides the
 * real size.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The map's node pictures: the level disc and the gate plate (both light, tinted by their look), the hard-level ribbon and the digits of the node numbers.</summary>
public static class MapArt
{
    public const int NODE = 128;
    public const int DIGIT_WIDTH = 48;
    public const int DIGIT_HEIGHT = 72;
    public const string NODE_PATH = "Sprites/Map/Node";
    public const string GATE_PATH = "Sprites/Map/Gate";
    public const string RIBBON_PATH = "Sprites/Map/Ribbon";
    public const string SLASH_PATH = "Sprites/Map/DigitSlash";

    /// <summary>
    /// Joins the number on without a range check; only 0 to 9 have a glyph that PaintDigit can
    /// draw.
    /// </summary>
    public static string DigitPath(int digit) => "Sprites/Map/Digit" + digit;

    public static void PaintNode(Painter p)
    {
        float s = p.Width;
        var c = V(s / 2, s / 2);
        GlossyBody(p, Shape.Circle(c, s * 0.4f), Hex("#E8EEF8"), s, 0.1f, outline: 0.035f);
        // Translucent black, fading from 18% in the middle to 4% at the edge, darkens the disc
        // while letting its own colour through.
        p.Fill(Shape.Circle(c, s * 0.27f), Paint.Radial(c, s * 0.27f, (0f, Black(0.18f)), (1f, Black(0.04f))));
    }

    public static void PaintGate(Painter p)
    {
        float s = p.Width;
        var c = V(s / 2, s / 2);
        var plate = Shape.Hexagon(c, s * 0.42f).Round(s * 0.03f);
        GlossyBody(p, plate, Hex("#F2E6C8"), s, 0.1f, outline: 0.035f);
        p.Stroke(Shape.Hexagon(c, s * 0.3f), s * 0.02f, Black(0.2f));
        foreach (var k in new[] { 0, 1, 2, 3, 4, 5 })
        {
            // Sixty-degree steps starting at 30 degrees, so k = 1 points straight down. At 0.35 s
            // from the centre the rivets fall between the inner line, whose corners reach 0.3 s,
            // and the plate's edge, which is never nearer than about 0.36 s.
            var a = MathF.PI / 3f * k + MathF.PI / 6f;
            Rivet(p, c + V(MathF.Cos(a), MathF.Sin(a)) * s * 0.35f, s * 0.025f, Hex("#B0A070"));
        }
    }

    public static void PaintRibbon(Painter p)
    {
        float w = p.Width, h = p.Height;
        // The points at 0.86 w and 0.14 w, halfway down, cut a notch into each end and make the
        // ribbon's tails.
        var band = Shape.Polygon(V(w * 0.04f, h * 0.2f), V(w * 0.96f, h * 0.2f), V(w * 0.86f, h * 0.5f), V(w * 0.96f, h * 0.8f), V(w * 0.04f, h * 0.8f), V(w * 0.14f, h * 0.5f));
        p.Shadow(band, V(0, 2), 3, Black(0.4f));
        // The grown band must be filled before the plain one, which then covers all but a dark
        // rim. Rim and shadow are set in pixels and do not scale with the picture.
        p.Fill(band.Round(1.5f), Hex("#6A0E18"));
        p.Fill(band, Paint.Linear(V(0, h * 0.2f), V(0, h * 0.8f), Hex("#FF5A5A"), Hex("#B81E2C")));
        // Covers the top 0.18 h of a band 0.6 h tall; clipping keeps the light strip out of the
        // notches.
        p.FillClipped(Shape.Rect(0, h * 0.2f, w, h * 0.18f), band, White(0.3f));
    }

    // Each digit is drawn as strokes through points of a unit box (x right, y down); "o" marks an ellipse ring.
    private static readonly Dictionary<int, (Vector2[][] Lines, (Vector2 C, Vector2 R)[] Rings)> glyphs = new()
    {
        [0] = (Array.Empty<Vector2[]>(), new[] { (V(0.5f, 0.5f), V(0.3f, 0.4f)) }),
        [1] = (new[] { new[] { V(0.3f, 0.26f), V(0.56f, 0.1f), V(0.56f, 0.9f) } }, Array.Empty<(Vector2, Vector2)>()),
        [2] = (new[] { new[] { V(0.22f, 0.28f), V(0.32f, 0.14f), V(0.5f, 0.1f), V(0.7f, 0.15f), V(0.78f, 0.3f), V(0.72f, 0.46f), V(0.22f, 0.9f), V(0.8f, 0.9f) } }, Array.Empty<(Vector2, Vector2)>()),
        [3] = (new[]
        {
            new[] { V(0.22f, 0.18f), V(0.45f, 0.1f), V(0.7f, 0.14f), V(0.78f, 0.28f), V(0.7f, 0.42f), V(0.46f, 0.48f) },
            new[] { V(0.46f, 0.48f), V(0.72f, 0.55f), V(0.8f, 0.72f), V(0.7f, 0.86f), V(0.45f, 0.9f), V(0.2f, 0.82f) },
        }, Array.Empty<(Vector2, Vector2)>()),
        [4] = (new[] { new[] { V(0.66f, 0.9f), V(0.66f, 0.1f), V(0.18f, 0.66f), V(0.84f, 0.66f) } }, Array.Empty<(Vector2, Vector2)>()),
        [5] = (new[] { new[] { V(0.78f, 0.1f), V(0.3f, 0.1f), V(0.25f, 0.45f), V(0.5f, 0.4f), V(0.72f, 0.48f), V(0.8f, 0.66f), V(0.72f, 0.84f), V(0.48f, 0.9f), V(0.2f, 0.83f) } }, Array.Empty<(Vector2, Vector2)>()),
        [6] = (new[] { new[] { V(0.72f, 0.12f), V(0.46f, 0.15f), V(0.28f, 0.32f), V(0.22f, 0.66f) } }, new[] { (V(0.5f, 0.68f), V(0.28f, 0.22f)) }),
        [7] = (new[] { new[] { V(0.2f, 0.1f), V(0.8f, 0.1f), V(0.42f, 0.9f) } }, Array.Empty<(Vector2, Vector2)>()),
        [8] = (Array.Empty<Vector2[]>(), new[] { (V(0.5f, 0.29f), V(0.24f, 0.19f)), (V(0.5f, 0.7f), V(0.28f, 0.21f)) }),
        [9] = (new[] { new[] { V(0.78f, 0.32f), V(0.74f, 0.66f), V(0.56f, 0.86f), V(0.28f, 0.88f) } }, new[] { (V(0.5f, 0.32f), V(0.28f, 0.22f)) }),
    };

    /// <summary>
    /// A digit outside 0 to 9 has no table entry and throws.
    /// </summary>
    public static void PaintDigit(Painter p, int digit)
    {
        var (lines, rings) = glyphs[digit];
        PaintStrokes(p, lines, rings);
    }

    public static void PaintSlash(Painter p) => PaintStrokes(p, new[] { new[] { V(0.72f, 0.1f), V(0.28f, 0.9f) } }, Array.Empty<(Vector2, Vector2)>());

    /// <summary>
    /// Each line is a chain of points joined in pairs, so a line of one point draws nothing; either
    /// array may be empty.
    /// </summary>
    private static void PaintStrokes(Painter p, Vector2[][] lines, (Vector2 C, Vector2 R)[] rings)
    {
        float w = p.Width, h = p.Height;
        var box = V(w * 0.8f, h * 0.8f);
        // Unit points map to the middle 80% of the canvas, leaving room for stroke width, rim and
        // shadow. At 48 by 72, the first point of digit 1, (0.3, 0.26), lands at about (16.3,
        // 22.2).
        var origin = V(w * 0.1f, h * 0.1f);
        var width = w * 0.2f;
        var parts = new List<Shape>();
        foreach (var line in lines)
            for (var i = 1; i < line.Length; i++)
                parts.Add(Shape.Line(origin + line[i - 1] * box, origin + line[i] * box, width));
        // The centre is moved by the origin but the radius is only scaled, since it is a length
        // and not a position.
        foreach (var (c, r) in rings) parts.Add(Shape.Ellipse(origin + c * box, r * box).Ring(width));
        // Joining the parts first lets shadow, rim and gradient treat the glyph as one shape, with
        // no seams where strokes meet.
        var glyph = Shape.Union(parts.ToArray());
        p.Shadow(glyph, V(0, h * 0.03f), w * 0.05f, Black(0.5f));
        p.Fill(glyph.Round(w * 0.06f), Hex("#141A30"));
        p.Fill(glyph, Paint.Linear(V(0, 0), V(0, h), Color.White, Hex("#D8E4FF")));
    }
}
