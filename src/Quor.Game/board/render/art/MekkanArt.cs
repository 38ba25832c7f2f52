using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// The rolling robot seen from above (its visor facing right, the picture the same above and below its middle line,
/// so it reads right whichever way it turns) and the charger plate with one lit cell per layer left.
/// </summary>
public static class MekkanArt
{
    public const int SIZE = 96;
    public const int CHARGER_CELLS = 3;
    public const string ROLLER_PATH = "Sprites/Special/VQKMekkan";

    public static string ChargerPath(int layers) => "Sprites/Special/MekkanCharger" + layers;

    private static readonly Color Shell = Hex("#E0683C");
    private static readonly Color Tread = Hex("#2E3446");
    private static readonly Color Visor = Hex("#5CE6FF");
    private static readonly Color Plate = Hex("#3C4660");
    private static readonly Color Charge = Hex("#9CFF5A");

    /// <summary>Adds every picture: path, short name, width, height, painter, pixels per unit.</summary>
    public static void AddEntries(Action<string, string, int, int, Action<Painter>, float> add)
    {
        add(ROLLER_PATH, "special_vqkmekkan", SIZE, SIZE, PaintRoller, SIZE);
        for (var layers = 1; layers <= CHARGER_CELLS; layers++)
        {
            var l = layers;
            add(ChargerPath(l), "special_mekkancharger" + l, SIZE, SIZE, p => PaintCharger(p, l), SIZE);
        }
    }

    /// <summary>Two treads along its way, a round shell with a band, a visor with two eyes at the front (right).</summary>
    public static void PaintRoller(Painter p)
    {
        float s = p.Width;
        foreach (var y in new[] { 0.16f, 0.72f })
        {
            var tread = Shape.Rect(s * 0.14f, s * y, s * 0.72f, s * 0.12f, s * 0.05f);
            GlossyBody(p, tread, Tread, s, 0.02f, shadow: true, outline: 0.01f);
            for (var i = 0; i < 5; i++)
                p.Fill(Shape.Line(V(s * (0.22f + 0.14f * i), s * (y + 0.015f)), V(s * (0.22f + 0.14f * i), s * (y + 0.105f)), s * 0.025f), Lighten(Tread, 0.3f));
        }
        var shell = Shape.Circle(V(s * 0.5f, s * 0.5f), s * 0.3f);
        GlossyBody(p, shell, Shell, s, 0.05f);
        p.Stroke(Shape.Circle(V(s * 0.5f, s * 0.5f), s * 0.19f), s * 0.03f, Darken(Shell, 0.35f));
        var visor = Shape.Intersect(Shape.Circle(V(s * 0.5f, s * 0.5f), s * 0.27f), Shape.Rect(s * 0.62f, s * 0.32f, s * 0.3f, s * 0.36f));
        p.Fill(visor, Darken(Visor, 0.65f));
        foreach (var y in new[] { 0.42f, 0.58f })
        {
            p.Glow(Shape.Circle(V(s * 0.7f, s * y), s * 0.035f), s * 0.05f, Visor.WithAlpha(0.8f));
            p.Fill(Shape.Circle(V(s * 0.7f, s * y), s * 0.035f), Visor);
        }
        Rivet(p, V(s * 0.44f, s * 0.5f), s * 0.04f, Hex("#D0D6E2"));
    }

    /// <summary>A bolted plate with <see cref="CHARGER_CELLS"/> battery cells, the first <paramref name="layers"/> of them lit.</summary>
    public static void PaintCharger(Painter p, int layers)
    {
        float s = p.Width;
        var plate = Shape.Rect(s * 0.07f, s * 0.07f, s * 0.86f, s * 0.86f, s * 0.14f);
        GlossyBody(p, plate, Plate, s, 0.06f);
        for (var i = 0; i < CHARGER_CELLS; i++)
        {
            var cell = Shape.Rect(s * (0.2f + 0.22f * i), s * 0.24f, s * 0.16f, s * 0.52f, s * 0.04f);
            var lit = i < layers;
            p.Fill(cell.Round(s * 0.015f), Black(0.5f));
            if (lit) p.Glow(cell, s * 0.06f, Charge.WithAlpha(0.6f));
            p.Fill(cell, Paint.Linear(V(0, s * 0.24f), V(0, s * 0.76f), lit ? Lighten(Charge, 0.4f) : Hex("#505870"), lit ? Darken(Charge, 0.3f) : Hex("#2A3042")));
            p.Fill(Shape.Rect(s * (0.24f + 0.22f * i), s * 0.19f, s * 0.08f, s * 0.05f, s * 0.01f), Hex("#B8C2D4"));
        }
        foreach (var at in new[] { V(0.16f, 0.16f), V(0.84f, 0.16f), V(0.16f, 0.84f), V(0.84f, 0.84f) })
            Rivet(p, at * s, s * 0.03f, Hex("#B8C2D4"));
    }
}
