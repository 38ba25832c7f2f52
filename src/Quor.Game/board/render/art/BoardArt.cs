using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>Cell backgrounds, board border pieces and blocker plates.</summary>
public static class BoardArt
{
    public const int CELL = 96;
    public const int BORDER = 24;
    public const int BLOCKER_LAYERS = 3;
    public const int HOLO_LAYERS = 3;

    private static readonly Color CellLight = Hex("#3B4E86");
    private static readonly Color CellDark = Hex("#2C3B6C");
    private static readonly Color Rim = Hex("#9FB6F0");

    /// <summary>A cell square; cells tile edge to edge, so the picture fills its whole square.</summary>
    public static void PaintCell(Painter p, bool light)
    {
        float s = p.Width;
        var c = light ? CellLight : CellDark;
        var full = Shape.Rect(0, 0, s, s);
        p.Fill(full, Paint.Linear(V(0, 0), V(0, s), Lighten(c, 0.08f).WithAlpha(0.92f), Darken(c, 0.08f).WithAlpha(0.92f)));
        p.Stroke(Shape.Rect(1, 1, s - 2, s - 2, s * 0.08f), 1.5f, White(0.06f));
        p.Fill(Shape.Rect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, s * 0.12f), Paint.Radial(V(s / 2, s / 2), s * 0.6f, Black(0f), Black(0.12f)));
    }

    /// <summary>A straight border piece along the top of the board (inside at the bottom); rotate it for the other sides.</summary>
    public static void PaintBorderStraight(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.Fill(Shape.Rect(0, h * 0.2f, w, h * 0.8f), Paint.Linear(V(0, 0), V(0, h), Lighten(Rim, 0.35f), Darken(Rim, 0.35f)));
        p.Fill(Shape.Rect(0, h * 0.2f, w, h * 0.18f), White(0.35f));
        p.Fill(Shape.Rect(0, h * 0.86f, w, h * 0.14f), Black(0.3f));
    }

    /// <summary>
    /// Corner pieces, square, as thick as the border. Convex (outer) corner: the board lies beyond the picture's
    /// bottom-right corner and the rim turns round it in a quarter circle. Concave (inner) corner: the board
    /// touches the picture's left and bottom edges and the rim fills the picture but a rounded notch at the top
    /// right, joining the two straight pieces that meet there.
    /// </summary>
    public static void PaintBorderCorner(Painter p, bool convex)
    {
        float s = p.Width;
        var square = Shape.Rect(0, 0, s, s);
        if (convex)
        {
            var centre = V(s, s);
            var disc = Shape.Intersect(Shape.Circle(centre, s * 0.8f), square);
            p.Fill(disc, Paint.Radial(centre, s, (0f, Darken(Rim, 0.35f)), (0.8f, Lighten(Rim, 0.35f))));
            p.Fill(Shape.Intersect(disc, Shape.Circle(centre, s * 0.8f).Ring(s * 0.36f)), White(0.35f));
            p.Fill(Shape.Intersect(disc, Shape.Circle(centre, s * 0.14f)), Black(0.3f));
        }
        else
        {
            // Shaded by the distance from the notch, which at the picture's right and top edges is exactly the
            // depth across the straight pieces that join there, so the joins are seamless.
            var notch = V(s, 0);
            var rim = Shape.Subtract(square, Shape.Circle(notch, s * 0.2f));
            p.Fill(rim, Paint.Radial(notch, s, (0f, Lighten(Rim, 0.35f)), (1f, Darken(Rim, 0.35f))));
            p.Fill(Shape.Intersect(rim, Shape.Circle(notch, s * 0.38f)), White(0.35f));
            p.Fill(Shape.Subtract(square, Shape.Circle(notch, s * 0.86f)), Black(0.3f));
        }
    }

    /// <summary>
    /// The cap over a spawner, in front of the tile waiting above the board: an opaque hatch whose lower part
    /// continues the board's top rim (it sits over it), so a refill slides out from under the board's edge. Caps of
    /// neighbouring spawners touch and read as one band.
    /// </summary>
    public static void PaintSpawnerCap(Painter p)
    {
        float s = p.Width;
        // Rows from the top, in the cap's own pixels: the hatch, then the rim where the board's border runs.
        float rimTop = s * 0.79f, rimBottom = s * 0.95f;
        var hatch = Shape.Rect(0, s * 0.06f, s, rimTop - s * 0.04f, s * 0.16f);
        p.Fill(hatch, Paint.Linear(V(0, 0), V(0, rimTop), Darken(CellDark, 0.35f), Darken(CellDark, 0.6f)));
        p.Stroke(hatch.Round(-s * 0.02f), s * 0.02f, Rim.WithAlpha(0.45f));
        // Two slots where the tiles come through.
        p.Fill(Shape.Rect(s * 0.18f, s * 0.3f, s * 0.64f, s * 0.08f, s * 0.04f), Black(0.45f));
        p.Fill(Shape.Rect(s * 0.18f, s * 0.5f, s * 0.64f, s * 0.08f, s * 0.04f), Black(0.45f));
        p.Fill(Shape.Rect(0, rimTop - s * 0.06f, s, rimBottom - rimTop + s * 0.06f), Paint.Linear(V(0, rimTop), V(0, rimBottom), Lighten(Rim, 0.35f), Darken(Rim, 0.35f)));
        p.Fill(Shape.Rect(0, rimTop - s * 0.06f, s, s * 0.04f), White(0.35f));
        p.Fill(Shape.Rect(0, rimBottom - s * 0.03f, s, s * 0.03f), Black(0.3f));
    }

    /// <summary>A blocker plate; each extra layer is sturdier: glass, then riveted steel, then armoured steel with bands.</summary>
    public static void PaintBlocker(Painter p, int layers)
    {
        float s = p.Width;
        var plate = Shape.Rect(s * 0.07f, s * 0.07f, s * 0.86f, s * 0.86f, s * 0.14f);
        switch (layers)
        {
            case 1:
                p.Fill(plate, Paint.Linear(V(0, 0), V(s, s), Hex("#CFF4FF").WithAlpha(0.75f), Hex("#6EC8F0").WithAlpha(0.6f)));
                p.Stroke(plate, s * 0.03f, White(0.8f));
                p.Fill(Shape.Line(V(s * 0.25f, s * 0.3f), V(s * 0.45f, s * 0.18f), s * 0.05f), White(0.6f));
                p.Fill(Shape.Line(V(s * 0.22f, s * 0.48f), V(s * 0.6f, s * 0.22f), s * 0.03f), White(0.45f));
                p.Fill(Shape.Line(V(s * 0.55f, s * 0.78f), V(s * 0.7f, s * 0.62f), s * 0.02f), White(0.35f));
                break;
            case 2:
                GlossyBody(p, plate, Hex("#8E9BB3"), s, 0.08f);
                p.Noise(plate.Round(-s * 0.08f), s * 0.08f, 0.25f, 7);
                foreach (var at in new[] { V(0.2f, 0.2f), V(0.8f, 0.2f), V(0.2f, 0.8f), V(0.8f, 0.8f) })
                    Rivet(p, at * s, s * 0.045f, Hex("#C5CEDD"));
                break;
            default:
                GlossyBody(p, plate, Hex("#5B6478"), s, 0.08f);
                p.Noise(plate.Round(-s * 0.08f), s * 0.06f, 0.3f, 11);
                var bandA = Shape.Intersect(Shape.Line(V(0, s * 0.22f), V(s, s * 0.78f), s * 0.16f), plate.Round(-s * 0.05f));
                p.Fill(bandA, Paint.Linear(V(0, 0), V(0, s), Hex("#F2B233"), Hex("#B8761A")));
                var stripes = Shape.Union(Shape.Line(V(s * 0.3f, s * 0.2f), V(s * 0.18f, s * 0.42f), s * 0.05f), Shape.Line(V(s * 0.6f, s * 0.38f), V(s * 0.48f, s * 0.6f), s * 0.05f), Shape.Line(V(s * 0.88f, s * 0.55f), V(s * 0.76f, s * 0.77f), s * 0.05f));
                p.FillClipped(stripes, bandA, Hex("#2A2A30").WithAlpha(0.85f));
                foreach (var at in new[] { V(0.18f, 0.5f), V(0.82f, 0.5f), V(0.5f, 0.18f), V(0.5f, 0.82f) })
                    Rivet(p, at * s, s * 0.045f, Hex("#A8B0C0"));
                break;
        }
    }
}
