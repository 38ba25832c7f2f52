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
}
