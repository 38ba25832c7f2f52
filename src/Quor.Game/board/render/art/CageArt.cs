using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The cage panel's pictures: the sliced steel frame, the tiled bars, bolts, the top plate and the lock.</summary>
public static class CageArt
{
    public const int FRAME = 144;
    public const int FRAME_BORDER = 30;
    public const int BARS = 96;
    public const int PIECE = 64;

    private static readonly Color Steel = Hex("#8E9BB3");
    private static readonly Color DarkSteel = Hex("#4C566C");

    /// <summary>A steel rim round a faint blue-grey glass; the rim sits inside the slice border.</summary>
    public static void PaintFrame(Painter p)
    {
        float s = p.Width;
        float b = FRAME_BORDER;
        p.Fill(Shape.Rect(b * 0.4f, b * 0.4f, s - b * 0.8f, s - b * 0.8f, b * 0.3f), Hex("#9FB6F0").WithAlpha(0.22f));
        var rim = Shape.Subtract(Shape.Rect(2, 2, s - 4, s - 4, b * 0.55f), Shape.Rect(b * 0.7f, b * 0.7f, s - b * 1.4f, s - b * 1.4f, b * 0.2f));
        p.Fill(rim, Paint.Linear(V(0, 0), V(0, s), Lighten(Steel, 0.3f), Darken(Steel, 0.35f)));
        p.Stroke(Shape.Rect(2, 2, s - 4, s - 4, b * 0.55f), 2.5f, Black(0.55f));
        p.Stroke(Shape.Rect(b * 0.7f, b * 0.7f, s - b * 1.4f, s - b * 1.4f, b * 0.2f), 2f, White(0.35f));
    }

    /// <summary>One cell of bars: two vertical bars and a cross strap, tiling edge to edge.</summary>
    public static void PaintBars(Painter p)
    {
        float s = p.Width;
        foreach (var x in new[] { s * 0.25f, s * 0.75f })
        {
            var bar = Shape.Rect(x - s * 0.055f, 0, s * 0.11f, s);
            p.Fill(bar, Paint.Linear(V(x - s * 0.055f, 0), V(x + s * 0.055f, 0), Lighten(Steel, 0.35f), DarkSteel));
        }
        var strap = Shape.Rect(0, s * 0.46f, s, s * 0.08f);
        p.Fill(strap, Paint.Linear(V(0, s * 0.46f), V(0, s * 0.54f), Lighten(Steel, 0.2f), DarkSteel));
    }

    /// <summary>A corner bolt: a round steel head with a slot.</summary>
    public static void PaintBolt(Painter p)
    {
        float s = p.Width;
        Rivet(p, V(s / 2, s / 2), s * 0.36f, Hex("#C5CEDD"));
        p.Fill(Shape.Line(V(s * 0.33f, s * 0.5f), V(s * 0.67f, s * 0.5f), s * 0.08f), Black(0.45f));
    }

    /// <summary>A strip of riveted plate for the panel's top edge; tiles sideways.</summary>
    public static void PaintPlate(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.Fill(Shape.Rect(0, h * 0.1f, w, h * 0.8f), Paint.Linear(V(0, 0), V(0, h), Lighten(DarkSteel, 0.3f), Darken(DarkSteel, 0.3f)));
        Rivet(p, V(w * 0.5f, h * 0.5f), h * 0.18f, Hex("#A8B0C0"));
    }

    /// <summary>A padlock for the centre of large panels.</summary>
    public static void PaintLock(Painter p)
    {
        float s = p.Width;
        p.Stroke(Shape.Rect(s * 0.3f, s * 0.12f, s * 0.4f, s * 0.45f, s * 0.2f), s * 0.08f, Steel);
        GlossyBody(p, Shape.Rect(s * 0.2f, s * 0.42f, s * 0.6f, s * 0.46f, s * 0.08f), Hex("#F2B233"), s, 0.08f);
        p.Fill(Shape.Circle(V(s * 0.5f, s * 0.6f), s * 0.06f), Black(0.6f));
    }
    public const int GEM_CAGE = 96;
    public const int GEM_CAGE_LAYERS = 3;

    public static string GemCagePath(int layer) => "Sprites/Blockers/GemCage" + layer;

    /// <summary>
    /// One layer of the metal gem cage, drawn over the caged gem and over the layers below it: a riveted rim with
    /// upright bars (1), cross straps (2), armoured corner plates (3).
    /// </summary>
    public static void PaintGemCage(Painter p, int layer)
    {
        float s = p.Width;
        switch (layer)
        {
            case 1:
                var rim = Shape.Subtract(Shape.Rect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.14f), Shape.Rect(s * 0.13f, s * 0.13f, s * 0.74f, s * 0.74f, s * 0.08f));
                GlossyBody(p, rim, Steel, s, 0.05f);
                foreach (var x in new[] { 0.33f, 0.5f, 0.67f })
                {
                    var bar = Shape.Rect(s * (x - 0.03f), s * 0.12f, s * 0.06f, s * 0.76f, s * 0.02f);
                    p.Fill(bar, Paint.Linear(V(s * (x - 0.03f), 0), V(s * (x + 0.03f), 0), Lighten(Steel, 0.4f), DarkSteel));
                }
                break;
            case 2:
                foreach (var y in new[] { 0.36f, 0.64f })
                {
                    var strap = Shape.Rect(s * 0.1f, s * (y - 0.035f), s * 0.8f, s * 0.07f, s * 0.02f);
                    GlossyBody(p, strap, Darken(Steel, 0.1f), s, 0.03f, false);
                    Rivet(p, V(s * 0.17f, s * y), s * 0.025f, Hex("#C5CEDD"));
                    Rivet(p, V(s * 0.83f, s * y), s * 0.025f, Hex("#C5CEDD"));
                }
                break;
            default:
                foreach (var (cx, cy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
                {
                    var x = cx * s * 0.7f;
                    var y = cy * s * 0.7f;
                    var plate = Shape.Rect(x + s * 0.02f, y + s * 0.02f, s * 0.26f, s * 0.26f, s * 0.06f);
                    GlossyBody(p, plate, Hex("#5E6A80"), s, 0.05f);
                    Rivet(p, V(x + s * 0.15f, y + s * 0.15f), s * 0.035f, Hex("#F2B233"));
                }
                break;
        }
    }

    public const int QUICKSAND = 96;
    public const int QUICKSAND_LAYERS = 3;

    public static string QuickSandPath(int layers) => "Sprites/Blockers/QuickSand" + layers;

    private static readonly Color QuickSand = Hex("#D9A95B");

    /// <summary>
    /// The quicksand over a buried blocker: a swirling pool that fills the cell, fuller and darker with each layer,
    /// so the thinnest layer lets the blocker beneath show through.
    /// </summary>
    public static void PaintQuickSand(Painter p, int layers)
    {
        float s = p.Width;
        var pool = Shape.Rect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.22f);
        var alpha = layers switch { 1 => 0.62f, 2 => 0.85f, _ => 1f };
        var tint = Darken(QuickSand, 0.12f * (layers - 1));
        p.Shadow(pool, V(0, s * 0.02f), s * 0.03f, Black(0.35f * alpha));
        p.Fill(pool, Paint.Radial(V(s * 0.5f, s * 0.5f), s * 0.62f, (0f, Darken(tint, 0.3f).WithAlpha(alpha)), (0.55f, tint.WithAlpha(alpha)), (1f, Lighten(tint, 0.2f).WithAlpha(alpha))));
        p.Noise(pool, s * 0.03f, 0.3f, 11 + layers);
        for (var i = 0; i < 2 + layers; i++)
        {
            var r = s * (0.12f + 0.09f * i);
            var ring = Shape.Subtract(Shape.Circle(V(s * 0.5f, s * 0.5f), r + s * 0.018f), Shape.Circle(V(s * 0.52f, s * 0.48f), r));
            p.FillClipped(ring, pool, Darken(tint, 0.35f).WithAlpha(0.55f * alpha));
        }
        Gloss(p, pool, s, 0.25f);
    }

    /// <summary>A dormant cell's shutter: dark slats in a steel frame, with a faint glow at the seams.</summary>
    public static void PaintDormant(Painter p)
    {
        float s = p.Width;
        var plate = Shape.Rect(s * 0.02f, s * 0.02f, s * 0.96f, s * 0.96f, s * 0.08f);
        p.Fill(plate, Paint.Linear(V(0, 0), V(0, s), Hex("#2B3347"), Hex("#161B27")));
        for (var i = 1; i < 4; i++)
        {
            var y = s * 0.25f * i;
            p.FillClipped(Shape.Rect(0, y - s * 0.02f, s, s * 0.04f), plate, Hex("#5B8CFF").WithAlpha(0.25f));
            p.FillClipped(Shape.Rect(0, y + s * 0.02f, s, s * 0.03f), plate, Black(0.45f));
        }
        p.Stroke(plate, s * 0.03f, DarkSteel);
        Rivet(p, V(s * 0.12f, s * 0.12f), s * 0.03f, Steel);
        Rivet(p, V(s * 0.88f, s * 0.12f), s * 0.03f, Steel);
        Rivet(p, V(s * 0.12f, s * 0.88f), s * 0.03f, Steel);
        Rivet(p, V(s * 0.88f, s * 0.88f), s * 0.03f, Steel);
    }

    public const int IRREGULAR_CORNER = 48;

    /// <summary>
    /// One quarter of an irregular panel's cover piece, drawn as its upper-left quarter (the others are mirrored):
    /// an outer rounded corner of the rim (0), the inside with no rim (1), or a straight rim along the top (2).
    /// </summary>
    public static void PaintIrregularCorner(Painter p, int kind)
    {
        float s = p.Width;
        var t = s * 0.26f;
        var quarter = Shape.Rect(0, 0, s, s);
        p.Fill(quarter, Hex("#9FB6F0").WithAlpha(0.14f));
        Shape rim = kind switch
        {
            0 => Shape.Intersect(Shape.Subtract(Shape.Rect(s * 0.04f, s * 0.04f, s * 2f, s * 2f, s * 0.5f), Shape.Rect(t, t, s * 2f, s * 2f, s * 0.2f)), quarter),
            2 => Shape.Rect(0, s * 0.04f, s, t - s * 0.04f),
            _ => Shape.Rect(0, 0, 0, 0),
        };
        if (kind == 1) return;
        p.Fill(rim, Paint.Linear(V(0, 0), V(0, t), Lighten(Steel, 0.3f), Darken(Steel, 0.35f)));
        p.FillClipped(Shape.Rect(0, t - s * 0.05f, s, s * 0.05f), rim, Black(0.35f));
        if (kind == 0) Rivet(p, V(t * 0.62f, t * 0.62f), s * 0.07f, Hex("#C5CEDD"));
    }
}
