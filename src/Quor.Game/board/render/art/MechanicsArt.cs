using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// Pictures of the board's moving level features: conveyor belt segments and the hatches where a belt jumps across
/// the board, the worm that bites the board from below, and the compactor walls with their steam and sparks.
/// </summary>
public static class MechanicsArt
{
    public const string BELT_STRAIGHT = "Sprites/Belt/Straight";
    public const string BELT_CORNER = "Sprites/Belt/Corner";
    public const string BELT_MASK = "Sprites/Belt/TeleportMask";
    public const string BELT_STRAIGHT_NAME = "belt_straight";
    public const string BELT_CORNER_NAME = "belt_corner";
    public const string WORM_HEAD = "Sprites/Worm/Head";
    public const string WORM_JAW = "Sprites/Worm/Jaw";
    public const string COMPACTOR_WALL = "Sprites/Compactor/Wall";
    public const string COMPACTOR_GARBAGE = "Sprites/Compactor/Garbage";
    public const string COMPACTOR_PUFF = "Sprites/Compactor/Puff";
    public const int WALL_WIDTH = 96;
    public const int WALL_HEIGHT = 512;
    public const int WORM_WIDTH = 512;
    public const int WORM_HEIGHT = 256;
    public const int PUFF = 64;

    private static readonly Color Track = Hex("#34405A");
    private static readonly Color Rail = Hex("#C9D6E6");
    private static readonly Color Arrow = Hex("#FFC94A");

    /// <summary>Adds every picture: path, short name, width, height, painter, pixels per unit.</summary>
    public static void AddEntries(Action<string, string, int, int, Action<Painter>, float> add)
    {
        add(BELT_STRAIGHT, BELT_STRAIGHT_NAME, BoardArt.CELL, BoardArt.CELL, PaintStraight, BoardArt.CELL);
        add(BELT_CORNER, BELT_CORNER_NAME, BoardArt.CELL, BoardArt.CELL, PaintCorner, BoardArt.CELL);
        add(BELT_MASK, "belt_teleport_mask", BoardArt.CELL, BoardArt.CELL, PaintTeleportMask, BoardArt.CELL);
        add(WORM_HEAD, "worm_head", WORM_WIDTH, WORM_HEIGHT, PaintWormHead, 100f);
        add(WORM_JAW, "worm_jaw", WORM_WIDTH, WORM_HEIGHT / 2, PaintWormJaw, 100f);
        add(COMPACTOR_WALL, "compactor_wall", WALL_WIDTH, WALL_HEIGHT, PaintWall, 100f);
        add(COMPACTOR_GARBAGE, "compactor_garbage", 160, 96, PaintGarbage, 100f);
        add(COMPACTOR_PUFF, "compactor_puff", PUFF, PUFF, PaintPuff, PUFF);
    }

    /// <summary>An arrow head at <paramref name="at"/> pointing along <paramref name="dir"/>.</summary>
    private static Shape Chevron(Vector2 at, Vector2 dir, float size)
    {
        var n = new Vector2(-dir.Y, dir.X);
        var tip = at + dir * size * 0.5f;
        var back = at - dir * size * 0.5f;
        return Shape.Union(Shape.Line(back + n * size * 0.6f, tip, size * 0.28f), Shape.Line(back - n * size * 0.6f, tip, size * 0.28f));
    }

    /// <summary>A straight belt running towards the top: a dark tread between two rails, with yellow arrows upwards.</summary>
    public static void PaintStraight(Painter p)
    {
        float s = p.Width;
        var tread = Shape.Rect(s * 0.08f, 0, s * 0.84f, s);
        p.Fill(tread, Paint.Linear(V(0, 0), V(s, 0), Darken(Track, 0.2f).WithAlpha(0.9f), Lighten(Track, 0.1f).WithAlpha(0.9f)));
        for (var i = 0; i < 4; i++) p.Fill(Shape.Rect(s * 0.12f, s * (0.06f + 0.25f * i), s * 0.76f, s * 0.05f), White(0.08f));
        p.Fill(Shape.Rect(s * 0.04f, 0, s * 0.07f, s), Rail);
        p.Fill(Shape.Rect(s * 0.89f, 0, s * 0.07f, s), Rail);
        p.Fill(Chevron(V(s * 0.5f, s * 0.3f), V(0, -1), s * 0.26f), Arrow.WithAlpha(0.85f));
        p.Fill(Chevron(V(s * 0.5f, s * 0.72f), V(0, -1), s * 0.26f), Arrow.WithAlpha(0.55f));
    }

    /// <summary>A corner: tiles come in through the bottom side moving up and leave through the right side.</summary>
    public static void PaintCorner(Painter p)
    {
        float s = p.Width;
        var cell = Shape.Rect(0, 0, s, s);
        var centre = V(s, s);
        var band = Shape.Intersect(Shape.Circle(centre, s * 0.5f).Ring(s * 0.84f), cell);
        p.Fill(band, Paint.Radial(centre, s * 0.95f, Lighten(Track, 0.1f).WithAlpha(0.9f), Darken(Track, 0.2f).WithAlpha(0.9f)));
        p.FillClipped(Shape.Circle(centre, s * 0.92f).Ring(s * 0.07f), cell, Rail);
        p.FillClipped(Shape.Circle(centre, s * 0.08f).Ring(s * 0.07f), cell, Rail);
        var d = Vector2.Normalize(V(1, -1));
        var mid = centre + Vector2.Normalize(V(-1, -1)) * s * 0.5f;
        p.Fill(Chevron(mid, d, s * 0.26f), Arrow.WithAlpha(0.85f));
    }

    /// <summary>The hatch where a jumping belt swallows and gives back its tiles: an opaque dark tunnel mouth.</summary>
    public static void PaintTeleportMask(Painter p)
    {
        float s = p.Width;
        var hatch = Shape.Rect(s * 0.02f, s * 0.02f, s * 0.96f, s * 0.96f, s * 0.16f);
        p.Fill(hatch, Paint.Radial(V(s / 2, s / 2), s * 0.7f, Hex("#05070C"), Hex("#1B2333")));
        p.Stroke(hatch, s * 0.06f, Hex("#4FD6FF"));
        p.Glow(Shape.Circle(V(s / 2, s / 2), s * 0.22f), s * 0.18f, Hex("#4FD6FF").WithAlpha(0.6f));
        p.Fill(Shape.Circle(V(s / 2, s / 2), s * 0.12f), Hex("#BFF4FF").WithAlpha(0.8f));
    }

    /// <summary>The worm's head seen from the front: a purple dome with two eyes and an upper lip of teeth.</summary>
    public static void PaintWormHead(Painter p)
    {
        float w = p.Width, h = p.Height;
        var dome = Shape.Ellipse(V(w * 0.5f, h * 0.62f), V(w * 0.48f, h * 0.6f));
        GlossyBody(p, dome, Hex("#7B3FA8"), h, 0.08f);
        for (var i = 0; i < 3; i++) p.Fill(Shape.Ellipse(V(w * 0.5f, h * (0.3f + 0.16f * i)), V(w * (0.44f - 0.03f * i), h * 0.02f)), Black(0.18f));
        foreach (var x in new[] { 0.3f, 0.7f })
        {
            p.Fill(Shape.Circle(V(w * x, h * 0.42f), h * 0.11f), Hex("#FFF6D6"));
            p.Fill(Shape.Circle(V(w * x, h * 0.44f), h * 0.05f), Hex("#1A0B24"));
        }
        for (var i = 0; i < 9; i++)
        {
            var x = w * (0.1f + 0.1f * i);
            p.Fill(Shape.Polygon(V(x - w * 0.04f, h * 0.86f), V(x + w * 0.04f, h * 0.86f), V(x, h * 0.99f)), Hex("#F4EEDC"));
        }
    }

    /// <summary>The worm's lower jaw: a purple lip with a row of upward teeth along its top.</summary>
    public static void PaintWormJaw(Painter p)
    {
        float w = p.Width, h = p.Height;
        var lip = Shape.Rect(w * 0.02f, h * 0.3f, w * 0.96f, h * 0.68f, h * 0.3f);
        GlossyBody(p, lip, Hex("#6A3294"), h, 0.1f);
        for (var i = 0; i < 9; i++)
        {
            var x = w * (0.1f + 0.1f * i);
            p.Fill(Shape.Polygon(V(x - w * 0.04f, h * 0.36f), V(x + w * 0.04f, h * 0.36f), V(x, h * 0.02f)), Hex("#F4EEDC"));
        }
    }

    /// <summary>A compactor wall, tall and narrow: riveted steel with yellow and black warning stripes on its inner face.</summary>
    public static void PaintWall(Painter p)
    {
        float w = p.Width, h = p.Height;
        var slab = Shape.Rect(w * 0.04f, 0, w * 0.92f, h, w * 0.1f);
        GlossyBody(p, slab, Hex("#6F7C8A"), w, 0.08f, shadow: false);
        var stripe = Shape.Rect(w * 0.62f, 0, w * 0.3f, h);
        for (var i = 0; i < 14; i++)
        {
            var y = h * i / 14f;
            p.FillClipped(Shape.Polygon(V(0, y), V(w, y - w * 0.3f), V(w, y + h / 28f - w * 0.3f), V(0, y + h / 28f)), stripe, Hex("#F2C230"));
        }
        for (var i = 0; i < 8; i++) Rivet(p, V(w * 0.25f, h * (0.06f + 0.125f * i)), w * 0.06f, Hex("#C8D2DC"));
    }

    /// <summary>A heap of scrap: grey and rusty lumps.</summary>
    public static void PaintGarbage(Painter p)
    {
        float w = p.Width, h = p.Height;
        var colours = new[] { Hex("#6B5F57"), Hex("#8A6F4E"), Hex("#5B6670"), Hex("#7F7A72") };
        for (var i = 0; i < 7; i++)
        {
            var x = w * (0.12f + 0.13f * i);
            var y = h * (0.55f + 0.12f * MathF.Sin(i * 1.7f));
            GlossyBody(p, Shape.Ellipse(V(x, y), V(w * 0.13f, h * 0.3f)), colours[i % colours.Length], h, 0.1f, shadow: false);
        }
    }

    /// <summary>A soft white puff of steam.</summary>
    public static void PaintPuff(Painter p)
    {
        float s = p.Width;
        p.Fill(Shape.Circle(V(s / 2, s / 2), s * 0.46f), Paint.Radial(V(s / 2, s / 2), s * 0.46f, White(0.9f), White(0f)));
    }
}
