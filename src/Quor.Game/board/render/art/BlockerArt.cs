using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// The looks of the layered blockers: stacked metal plates, sand heaps over rocks, low and high fire, the surprise
/// crate and the spreading grower mass whose pieces join their neighbours.
/// </summary>
public static class BlockerArt
{
    public const int SIZE = 96;
    public const int METAL_PLATES = 3;
    public const int SAND_LAYERS = 2;
    public const int ROCKS = 3;

    public static string MetalPlatePath(int layer) => "Sprites/Blockers/Metal" + layer;
    public static string SandPath(int layers) => "Sprites/Blockers/Sand" + layers;
    public static string RockPath(int rock, bool alternative) => "Sprites/Blockers/Rock" + rock + (alternative ? "b" : "");
    public static string FirePath(bool high) => "Sprites/Blockers/Fire" + (high ? "High" : "Low");
    public static string SurprisePath(int layers) => "Sprites/Blockers/Surprise" + layers;
    public static string GrowerPath(string part) => "Sprites/Blockers/Grower_" + part.Replace('.', '_');

    private static readonly Color Steel = Hex("#8D9AB4");
    private static readonly Color Sand = Hex("#E8C27A");
    private static readonly Color Stone = Hex("#7E7468");
    private static readonly Color Goo = Hex("#7BCB4A");

    /// <summary>
    /// One metal plate of a stack, bottom (1) first: a wide riveted base, a raised panel above it, a banded cap on
    /// top. Each is drawn where it sits in the stack, so the plates show one over the other.
    /// </summary>
    public static void PaintMetalPlate(Painter p, int layer)
    {
        float s = p.Width;
        switch (layer)
        {
            case 1:
                var baseplate = Shape.Rect(s * 0.05f, s * 0.05f, s * 0.9f, s * 0.9f, s * 0.12f);
                GlossyBody(p, baseplate, Darken(Steel, 0.25f), s, 0.06f);
                p.Noise(baseplate.Round(-s * 0.06f), s * 0.07f, 0.22f, 3);
                foreach (var at in new[] { V(0.13f, 0.13f), V(0.87f, 0.13f), V(0.13f, 0.87f), V(0.87f, 0.87f) })
                    Rivet(p, at * s, s * 0.04f, Hex("#B8C2D4"));
                break;
            case 2:
                var panel = Shape.Rect(s * 0.18f, s * 0.16f, s * 0.64f, s * 0.64f, s * 0.1f);
                GlossyBody(p, panel, Steel, s, 0.07f);
                p.Fill(Shape.Line(V(s * 0.3f, s * 0.48f), V(s * 0.7f, s * 0.48f), s * 0.05f), Black(0.25f));
                p.Fill(Shape.Line(V(s * 0.3f, s * 0.52f), V(s * 0.7f, s * 0.52f), s * 0.02f), White(0.3f));
                break;
            default:
                var cap = Shape.Rect(s * 0.3f, s * 0.27f, s * 0.4f, s * 0.4f, s * 0.08f);
                GlossyBody(p, cap, Hex("#5E6A80"), s, 0.06f);
                var band = Shape.Intersect(Shape.Line(V(s * 0.28f, s * 0.3f), V(s * 0.72f, s * 0.66f), s * 0.1f), cap);
                p.Fill(band, Paint.Linear(V(0, s * 0.3f), V(0, s * 0.7f), Hex("#F2B233"), Hex("#B8761A")));
                Rivet(p, V(s * 0.5f, s * 0.47f), s * 0.04f, Hex("#D0D6E2"));
                break;
        }
    }

    /// <summary>The sand of the top part: a low drift for one layer, a full heap with ripples for two.</summary>
    public static void PaintSand(Painter p, int layers)
    {
        float s = p.Width;
        var heap = layers >= 2
            ? Shape.Union(Shape.Ellipse(V(s * 0.5f, s * 0.56f), V(s * 0.44f, s * 0.36f)), Shape.Ellipse(V(s * 0.5f, s * 0.36f), V(s * 0.3f, s * 0.26f)))
            : Shape.Ellipse(V(s * 0.5f, s * 0.66f), V(s * 0.42f, s * 0.26f));
        p.Shadow(heap, V(0, s * 0.03f), s * 0.04f, Black(0.4f));
        p.Fill(heap, Paint.Radial(V(s * 0.38f, s * 0.32f), s * 0.7f, (0f, Lighten(Sand, 0.35f)), (0.6f, Sand), (1f, Darken(Sand, 0.35f))));
        p.Noise(heap, s * 0.03f, 0.28f, 5 + layers);
        var b = heap.Bounds;
        for (var i = 0; i < 2 + layers; i++)
        {
            var y = b.MinY + (b.MaxY - b.MinY) * (0.3f + 0.18f * i);
            p.FillClipped(Shape.Line(V(s * 0.2f, y), V(s * 0.8f, y - s * 0.05f), s * 0.022f), heap, Darken(Sand, 0.3f).WithAlpha(0.6f));
        }
        Gloss(p, heap, s, 0.35f);
    }

    /// <summary>A rock of the bottom part, in one of two looks; rocks sit apart in the cell so each lost one shows.</summary>
    public static void PaintRock(Painter p, int rock, bool alternative)
    {
        float s = p.Width;
        var at = rock switch { 0 => V(0.3f, 0.68f), 1 => V(0.7f, 0.66f), _ => V(0.5f, 0.36f) } * s;
        var r = s * 0.2f;
        var shape = alternative
            ? Shape.RegularPolygon(at, r, 6, 0.3f + rock).Round(s * 0.03f)
            : Shape.RegularPolygon(at, r * 1.05f, 5, 0.6f * rock).Round(s * 0.04f);
        var tint = alternative ? Lighten(Stone, 0.12f) : Stone;
        GlossyBody(p, shape, tint, s, 0.05f);
        p.Noise(shape, s * 0.04f, 0.3f, 17 + rock * 3 + (alternative ? 1 : 0));
        p.FillClipped(Shape.Line(at + V(-r * 0.4f, -r * 0.1f), at + V(r * 0.2f, r * 0.3f), s * 0.02f), shape, Black(0.35f));
    }

    /// <summary>Flames over the rocks: a low fire for one top layer, a tall one for two.</summary>
    public static void PaintFire(Painter p, bool high)
    {
        float s = p.Width;
        var h = high ? 0.72f : 0.46f;
        Shape Flame(float cx, float width, float height) => Shape.Union(
            Shape.Ellipse(V(cx, s * (0.86f - height * 0.28f)), V(width * 0.5f, height * 0.3f)),
            Shape.Polygon(V(cx - width * 0.45f, s * (0.86f - height * 0.3f)), V(cx, s * (0.86f - height)), V(cx + width * 0.45f, s * (0.86f - height * 0.3f))));
        var outer = Shape.Union(Flame(s * 0.5f, s * 0.62f, h * s / s), Flame(s * 0.3f, s * 0.34f, h * 0.7f), Flame(s * 0.7f, s * 0.34f, h * 0.75f));
        p.Glow(outer, s * 0.08f, Hex("#FF7A1A").WithAlpha(0.6f));
        p.Fill(outer, Paint.Linear(V(0, s * (0.86f - h)), V(0, s * 0.86f), Hex("#FFD23A"), Hex("#E8431A")));
        var inner = Flame(s * 0.5f, s * 0.3f, h * 0.55f);
        p.Fill(inner, Paint.Linear(V(0, s * (0.86f - h * 0.55f)), V(0, s * 0.86f), Hex("#FFFBE0"), Hex("#FFC23A")));
    }

    /// <summary>The surprise crate: a sturdier crate for more layers, a question mark on the lid.</summary>
    public static void PaintSurprise(Painter p, int layers)
    {
        float s = p.Width;
        var crate = Shape.Rect(s * 0.1f, s * 0.1f, s * 0.8f, s * 0.8f, s * 0.1f);
        GlossyBody(p, crate, layers >= 2 ? Hex("#9A5BD6") : Hex("#C58AF0"), s, 0.08f);
        if (layers >= 2)
            foreach (var at in new[] { V(0.2f, 0.2f), V(0.8f, 0.2f), V(0.2f, 0.8f), V(0.8f, 0.8f) })
                Rivet(p, at * s, s * 0.04f, Hex("#F2D27A"));
        var hook = Shape.Subtract(Shape.Circle(V(s * 0.5f, s * 0.4f), s * 0.16f), Shape.Circle(V(s * 0.5f, s * 0.4f), s * 0.08f));
        var mark = Shape.Union(Shape.Subtract(hook, Shape.Rect(s * 0.3f, s * 0.4f, s * 0.2f, s * 0.2f)), Shape.Line(V(s * 0.54f, s * 0.52f), V(s * 0.5f, s * 0.6f), s * 0.08f), Shape.Circle(V(s * 0.5f, s * 0.74f), s * 0.05f));
        p.Shadow(mark, V(0, s * 0.02f), s * 0.02f, Black(0.5f));
        p.Fill(mark, White(0.95f));
    }

    /// <summary>
    /// How each piece of the grower mass joins its neighbours: the sides it reaches (L, R, T, B) and the lower corners
    /// it fills (a lower corner is left as a rounded notch when the diagonal neighbour is missing).
    /// </summary>
    public readonly record struct GrowerJoin(bool L, bool R, bool T, bool B, bool FillBL, bool FillBR);

    /// <summary>Every piece of the grower mass, keyed "group.part" as the renderer names them.</summary>
    public static readonly IReadOnlyList<(string Key, GrowerJoin Join, bool Grow)> GrowerPieces = MakeGrowerPieces();

    private static List<(string, GrowerJoin, bool)> MakeGrowerPieces()
    {
        var list = new List<(string, GrowerJoin, bool)>();
        void Both(string group, string idle, string grow, GrowerJoin join)
        {
            list.Add((group + "." + idle, join, false));
            if (grow != idle) list.Add((group + "." + grow, join, true));
        }
        Both("alone", "idle", "grow", new(false, false, false, false, false, false));
        Both("alone", "idle_vertex", "grow_vertex", new(false, false, false, true, false, false));
        Both("right", "idle", "grow", new(true, false, false, false, false, false));
        Both("right", "idle_vertex", "grow_vertex", new(true, false, false, true, true, false));
        Both("left", "idle", "grow", new(false, true, false, false, false, false));
        Both("left", "idle_vertex", "grow_vertex", new(false, true, false, true, false, true));
        Both("center", "idle_vertex", "grow_vertex", new(true, true, false, false, false, false));
        Both("center", "idle", "grow", new(true, true, false, true, true, true));
        Both("center", "down_Right", "down_Grow_Right", new(true, true, false, true, true, false));
        Both("center", "down_Left", "down_Grow_Left", new(true, true, false, true, false, true));
        Both("center", "down_TwoSides", "down_Grow_TwoSides", new(true, true, false, true, false, false));
        Both("center", "down_vertex_Right_idle_2", "down_vertex_Right_grow_2", new(true, false, false, true, false, false));
        Both("center", "down_vertex_Left_idle_2", "down_vertex_Left_grow_2", new(false, true, false, true, false, false));
        Both("inside", "idle", "idle", new(true, true, true, true, true, true));
        Both("inside", "idle_Down", "idle_Down", new(true, true, true, true, true, true));
        Both("inside", "idle_Down_Left", "idle_Down_Left", new(true, true, true, true, false, true));
        Both("inside", "idle_Down_Right", "idle_Down_Right", new(true, true, true, true, true, false));
        Both("inside", "idle_Down_TwoSides", "idle_Down_TwoSides", new(true, true, true, true, false, false));
        return list;
    }

    /// <summary>A piece of the grower mass: a rounded blob reaching the joined sides, glowing brighter while it grows.</summary>
    public static void PaintGrower(Painter p, GrowerJoin join, bool grow)
    {
        float s = p.Width;
        var m = s * 0.12f;
        var parts = new List<Shape> { Shape.Rect(m, m, s - 2 * m, s - 2 * m, s * 0.3f) };
        if (join.L) parts.Add(Shape.Rect(0, m, s * 0.5f, s - 2 * m));
        if (join.R) parts.Add(Shape.Rect(s * 0.5f, m, s * 0.5f, s - 2 * m));
        if (join.T) parts.Add(Shape.Rect(m, 0, s - 2 * m, s * 0.5f));
        if (join.B) parts.Add(Shape.Rect(m, s * 0.5f, s - 2 * m, s * 0.5f));
        if (join.L && join.B && join.FillBL) parts.Add(Shape.Rect(0, s * 0.5f, s * 0.5f, s * 0.5f));
        if (join.R && join.B && join.FillBR) parts.Add(Shape.Rect(s * 0.5f, s * 0.5f, s * 0.5f, s * 0.5f));
        if (join.L && join.T) parts.Add(Shape.Rect(0, 0, s * 0.5f, s * 0.5f));
        if (join.R && join.T) parts.Add(Shape.Rect(s * 0.5f, 0, s * 0.5f, s * 0.5f));
        var blob = Shape.Union(parts.ToArray());
        var tint = grow ? Lighten(Goo, 0.25f) : Goo;
        p.Fill(blob, Paint.Radial(V(s * 0.4f, s * 0.35f), s * 0.8f, (0f, Lighten(tint, 0.35f)), (0.6f, tint), (1f, Darken(tint, 0.4f))));
        p.Noise(blob, s * 0.06f, 0.2f, 29);
        foreach (var (x, y, r) in new[] { (0.35f, 0.4f, 0.07f), (0.62f, 0.58f, 0.05f), (0.5f, 0.3f, 0.035f) })
            p.Fill(Shape.Circle(V(x * s, y * s), r * s), Paint.Radial(V((x - r * 0.3f) * s, (y - r * 0.3f) * s), r * s * 1.3f, Lighten(tint, 0.55f), Darken(tint, 0.2f)));
        if (grow) Sparkle(p, V(s * 0.68f, s * 0.3f), s * 0.1f, 0.8f);
    }

    /// <summary>Hands every blocker picture to the catalogue: its path, its short name and its painter.</summary>
    public static void AddEntries(Action<string, string, Action<Painter>> add)
    {
        for (var i = 1; i <= METAL_PLATES; i++)
        {
            var layer = i;
            add(MetalPlatePath(layer), "blocker_metal" + layer, q => PaintMetalPlate(q, layer));
        }
        for (var i = 1; i <= SAND_LAYERS; i++)
        {
            var layers = i;
            add(SandPath(layers), "blocker_sand" + layers, q => PaintSand(q, layers));
            add(SurprisePath(layers), "blocker_surprise" + layers, q => PaintSurprise(q, layers));
        }
        for (var i = 0; i < ROCKS; i++)
        {
            var rock = i;
            add(RockPath(rock, false), "blocker_rock" + rock, q => PaintRock(q, rock, false));
            add(RockPath(rock, true), "blocker_rock" + rock + "b", q => PaintRock(q, rock, true));
        }
        add(FirePath(false), "blocker_fire_low", q => PaintFire(q, false));
        add(FirePath(true), "blocker_fire_high", q => PaintFire(q, true));
        foreach (var (key, join, grow) in GrowerPieces)
            add(GrowerPath(key), "blocker_grower_" + key.Replace('.', '_').ToLowerInvariant(), q => PaintGrower(q, join, grow));
    }
}
