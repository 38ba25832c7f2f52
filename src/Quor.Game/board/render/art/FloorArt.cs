using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>Hologram floor layers of layered cells, the drop tile and the exit mark under the board's exits.</summary>
public static class FloorArt
{
    /// <summary>
    /// A hologram floor layer under the tiles: a translucent cyan pane, brighter and with more grid lines for
    /// each layer left, so the count reads at a glance.
    /// </summary>
    public static void PaintHoloLayer(Painter p, int layers)
    {
        float s = p.Width;
        var pane = Shape.Rect(s * 0.03f, s * 0.03f, s * 0.94f, s * 0.94f, s * 0.1f);
        var tint = layers switch { 1 => Hex("#4FD6FF"), 2 => Hex("#3FA0FF"), _ => Hex("#8A6CFF") };
        var alpha = 0.38f + 0.14f * Math.Min(layers, 3);
        p.Fill(pane, Paint.Radial(V(s / 2, s / 2), s * 0.7f, Lighten(tint, 0.25f).WithAlpha(alpha * 0.7f), tint.WithAlpha(alpha)));
        p.Stroke(pane, s * 0.035f, Lighten(tint, 0.6f).WithAlpha(0.9f));
        var lines = 1 + layers;
        for (var i = 1; i <= lines; i++)
        {
            var t = s * (0.05f + 0.9f * i / (lines + 1));
            p.FillClipped(Shape.Line(V(t, 0), V(t, s), s * 0.018f), pane, White(0.22f));
            p.FillClipped(Shape.Line(V(0, t), V(s, t), s * 0.018f), pane, White(0.22f));
        }
        if (layers >= 2) p.Stroke(pane.Round(-s * 0.09f), s * 0.02f, White(0.35f));
    }

    /// <summary>The drop tile: a riveted scrap canister with a downward arrow, so it reads as "bring me down".</summary>
    public static void PaintDropTile(Painter p)
    {
        float s = p.Width;
        var body = Shape.Rect(s * 0.16f, s * 0.12f, s * 0.68f, s * 0.76f, s * 0.14f);
        GlossyBody(p, body, Hex("#C98A3A"), s, 0.09f);
        p.Fill(Shape.Rect(s * 0.16f, s * 0.3f, s * 0.68f, s * 0.07f), Darken(Hex("#C98A3A"), 0.4f).WithAlpha(0.8f));
        p.Fill(Shape.Rect(s * 0.16f, s * 0.66f, s * 0.68f, s * 0.07f), Darken(Hex("#C98A3A"), 0.4f).WithAlpha(0.8f));
        var arrow = Shape.Polygon(V(s * 0.38f, s * 0.4f), V(s * 0.62f, s * 0.4f), V(s * 0.62f, s * 0.52f), V(s * 0.72f, s * 0.52f), V(s * 0.5f, s * 0.66f), V(s * 0.28f, s * 0.52f), V(s * 0.38f, s * 0.52f));
        p.Fill(arrow, Hex("#FFF2C4"));
        foreach (var at in new[] { V(0.25f, 0.21f), V(0.75f, 0.21f), V(0.25f, 0.8f), V(0.75f, 0.8f) })
            Rivet(p, at * s, s * 0.035f, Hex("#E8D2A8"));
        Gloss(p, body, s, 0.5f);
    }

    /// <summary>The exit mark under a drop exit: two glowing chevrons pointing down.</summary>
    public static void PaintDropExit(Painter p)
    {
        float w = p.Width, h = p.Height;
        for (var i = 0; i < 2; i++)
        {
            var y = h * (0.2f + 0.38f * i);
            var chevron = Shape.Union(Shape.Line(V(w * 0.2f, y), V(w * 0.5f, y + h * 0.28f), h * 0.14f), Shape.Line(V(w * 0.8f, y), V(w * 0.5f, y + h * 0.28f), h * 0.14f));
            p.Fill(chevron, Hex("#7CFFB0").WithAlpha(0.55f + 0.35f * i));
        }
    }

    /// <summary>The stone slab over an illuminable cell: cracked grey rock.</summary>
    public static void PaintStone(Painter p)
    {
        float s = p.Width;
        var slab = Shape.Rect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.12f);
        GlossyBody(p, slab, Hex("#7D7A86"), s, 0.07f);
        p.Noise(slab.Round(-s * 0.06f), s * 0.07f, 0.3f, 5);
        p.Fill(Shape.Line(V(s * 0.2f, s * 0.35f), V(s * 0.45f, s * 0.55f), s * 0.025f), Black(0.35f));
        p.Fill(Shape.Line(V(s * 0.45f, s * 0.55f), V(s * 0.7f, s * 0.45f), s * 0.02f), Black(0.3f));
    }

    /// <summary>The sand under the stone, warm and grainy.</summary>
    public static void PaintSand(Painter p)
    {
        float s = p.Width;
        var bed = Shape.Rect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.12f);
        p.Fill(bed, Paint.Linear(V(0, 0), V(0, s), Hex("#E8C98A").WithAlpha(0.9f), Hex("#C49A58").WithAlpha(0.9f)));
        p.Noise(bed.Round(-s * 0.04f), s * 0.05f, 0.25f, 9);
    }
}
