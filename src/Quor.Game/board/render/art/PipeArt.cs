using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The coin and its link, the pipe pieces, and the four quarters of the joined crystal wall.</summary>
public static class PipeArt
{
    public const string COIN_PATH = "Sprites/Special/Coin";
    public const string COIN_LINK_PATH = "Sprites/Special/CoinLink";
    public const string PIPE_PATH_PREFIX = "Sprites/Special/Pipe";
    public const string WALL_PATH_PREFIX = "Sprites/Special/Wall";
    public const int PIPE_VARIANTS = 3;
    public const int LINK_WIDTH = 64;
    public const int LINK_HEIGHT = 20;
    public const int QUARTER = 64;
    public static readonly string[] WallPieces = { "Rounded", "Border", "Inside", "Corner" };

    /// <summary>The pictures of the pipe and the wall as goals, under the paths of their tile type names.</summary>
    public const string PIPE_ICON_PATH = "Sprites/Special/Pipe";
    public const string WALL_ICON_PATH = "Sprites/Special/JoinedWall";

    public static string PipePath(int variant) => PIPE_PATH_PREFIX + variant;

    public static string WallPath(string piece) => WALL_PATH_PREFIX + piece;

    /// <summary>A gold coin stamped with a robot's face, so a group of them reads as treasure.</summary>
    public static void PaintCoin(Painter p)
    {
        float s = p.Width;
        var c = V(s / 2, s / 2);
        var rim = Shape.Circle(c, s * 0.4f);
        GlossyBody(p, rim, Hex("#F2B632"), s, 0.07f);
        var face = Shape.Circle(c, s * 0.29f);
        p.Fill(face, Paint.Radial(c - V(s * 0.08f, s * 0.1f), s * 0.4f, Hex("#FFE89A"), Hex("#D99A1E")));
        p.Stroke(face, s * 0.02f, Darken(Hex("#D99A1E"), 0.35f).WithAlpha(0.7f));
        var head = Shape.Rect(s * 0.36f, s * 0.36f, s * 0.28f, s * 0.24f, s * 0.05f);
        p.Fill(head, Darken(Hex("#D99A1E"), 0.3f).WithAlpha(0.85f));
        p.Fill(Shape.Circle(V(s * 0.44f, s * 0.47f), s * 0.035f), Hex("#FFF4C8"));
        p.Fill(Shape.Circle(V(s * 0.56f, s * 0.47f), s * 0.035f), Hex("#FFF4C8"));
        p.Fill(Shape.Line(V(s * 0.5f, s * 0.36f), V(s * 0.5f, s * 0.3f), s * 0.02f), Darken(Hex("#D99A1E"), 0.3f));
        p.Fill(Shape.Line(V(s * 0.42f, s * 0.66f), V(s * 0.58f, s * 0.66f), s * 0.03f), Darken(Hex("#D99A1E"), 0.3f).WithAlpha(0.8f));
        Sparkle(p, V(s * 0.3f, s * 0.3f), s * 0.08f, 0.8f);
    }

    /// <summary>The link between two coins: a glowing gold bar, drawn from its left end.</summary>
    public static void PaintCoinLink(Painter p)
    {
        float w = p.Width, h = p.Height;
        var bar = Shape.Line(V(h * 0.5f, h * 0.5f), V(w - h * 0.1f, h * 0.5f), h * 0.55f);
        p.Glow(bar, h * 0.35f, Hex("#FFD75A").WithAlpha(0.6f));
        p.Fill(bar, Paint.Linear(V(0, 0), V(0, h), Hex("#FFF3B0"), Hex("#E0A020")));
    }

    /// <summary>
    /// A pipe segment lying along x, painted in pale metal so the tile's colour tints it: flanges at both ends and,
    /// by variant, a plain run, a valve wheel or a pressure gauge.
    /// </summary>
    public static void PaintPipe(Painter p, int variant)
    {
        float s = p.Width;
        var tube = Shape.Rect(0, s * 0.3f, s, s * 0.4f);
        p.Fill(tube, Paint.Linear(V(0, s * 0.3f), V(0, s * 0.7f), (0f, Hex("#F4F6F8")), (0.35f, Hex("#FFFFFF")), (1f, Hex("#9AA3AE"))));
        p.Fill(Shape.Rect(0, s * 0.33f, s, s * 0.05f), White(0.8f));
        foreach (var x in new[] { 0f, s * 0.86f })
        {
            var flange = Shape.Rect(x, s * 0.22f, s * 0.14f, s * 0.56f, s * 0.03f);
            p.Fill(flange, Paint.Linear(V(0, s * 0.22f), V(0, s * 0.78f), Hex("#FFFFFF"), Hex("#8C95A1")));
            p.Stroke(flange, s * 0.015f, Black(0.35f));
            Rivet(p, V(x + s * 0.07f, s * 0.3f), s * 0.025f, Hex("#C8CED6"));
            Rivet(p, V(x + s * 0.07f, s * 0.7f), s * 0.025f, Hex("#C8CED6"));
        }
        switch (variant)
        {
            case 1:
                var wheel = Shape.Circle(V(s * 0.5f, s * 0.5f), s * 0.17f);
                p.Stroke(wheel, s * 0.05f, Hex("#5A6370"));
                p.Fill(Shape.Line(V(s * 0.36f, s * 0.5f), V(s * 0.64f, s * 0.5f), s * 0.04f), Hex("#5A6370"));
                p.Fill(Shape.Line(V(s * 0.5f, s * 0.36f), V(s * 0.5f, s * 0.64f), s * 0.04f), Hex("#5A6370"));
                p.Fill(Shape.Circle(V(s * 0.5f, s * 0.5f), s * 0.05f), Hex("#3C434D"));
                break;
            case 2:
                var dial = Shape.Circle(V(s * 0.5f, s * 0.42f), s * 0.15f);
                p.Fill(dial.Round(s * 0.02f), Hex("#5A6370"));
                p.Fill(dial, Hex("#FFFFFF"));
                p.Fill(Shape.Line(V(s * 0.5f, s * 0.42f), V(s * 0.6f, s * 0.34f), s * 0.025f), Hex("#D02828"));
                p.Fill(Shape.Circle(V(s * 0.5f, s * 0.42f), s * 0.025f), Hex("#3C434D"));
                break;
            default:
                p.Fill(Shape.Rect(s * 0.42f, s * 0.3f, s * 0.16f, s * 0.4f), Black(0.12f));
                break;
        }
        p.Stroke(tube, s * 0.012f, Black(0.3f));
    }

    /// <summary>A whole crystal wall tile, its four rounded quarters together.</summary>
    public static void PaintWallIcon(Painter p)
    {
        float s = p.Width;
        var tile = Shape.Rect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, s * 0.2f);
        p.Fill(tile, Paint.Linear(V(0, 0), V(s, s), Hex("#9FE6FF"), Hex("#5B6CE0")));
        p.Noise(tile, s * 0.06f, 0.12f, 3);
        p.Stroke(tile, s * 0.035f, Hex("#E8FBFF"));
        p.Stroke(tile.Round(-s * 0.035f), s * 0.012f, White(0.45f));
    }

    /// <summary>
    /// One quarter of a crystal wall tile, drawn for the top-left quarter: "Rounded" (an outer corner), "Border" (a
    /// straight edge on the left), "Inside" (no edge) or "Corner" (an inner corner where only the diagonal is open).
    /// </summary>
    public static void PaintWallQuarter(Painter p, string piece)
    {
        float s = p.Width;
        var m = s * 0.12f;
        var big = s * 3f;
        var (body, edge) = piece switch
        {
            "Rounded" => (Shape.Rect(m, m, big, big, s * 0.4f), (Shape?)Shape.Rect(m, m, big, big, s * 0.4f)),
            "Border" => (Shape.Rect(m, -s, big, big), Shape.Rect(m, -s, big, big)),
            "Corner" => (Shape.Subtract(Shape.Rect(-s, -s, big, big), Shape.Rect(-s, -s, s + m, s + m, m)), Shape.Rect(-s, -s, s + m, s + m, m)),
            _ => (Shape.Rect(-s, -s, big, big), (Shape?)null),
        };
        p.Fill(body, Paint.Linear(V(0, 0), V(s, s), Hex("#9FE6FF").WithAlpha(0.95f), Hex("#5B6CE0").WithAlpha(0.95f)));
        p.Noise(body, s * 0.12f, 0.12f, 3);
        if (edge != null)
        {
            p.Stroke(edge, s * 0.07f, Hex("#E8FBFF"));
            p.Stroke(edge.Round(-s * 0.07f), s * 0.025f, White(0.45f));
        }
    }
}
