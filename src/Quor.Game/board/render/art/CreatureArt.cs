/*
 * Draws the creature pictures from simple shapes and looks up the finished sprites. GameArt walks
 * Names while building its catalogue and adds an entry for each, whose painter calls Paint with
 * that name; Get later asks GameArt for the sprite under the same Path, which paints it at that
 * moment if need be. Paint keeps no state and places parts as fractions of the picture's size.
 * Later shapes cover earlier ones, so the order of calls is part of each look.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The board creatures that are not robots: a rock golem, a tile-throwing imp, a pecking bird, a water blob and a sand worm.</summary>
public static class CreatureArt
{
    public const int WIDTH = 160;
    public const int HEIGHT = 200;
    public const string GRONDEL = "Grondel";
    public const string PYXA = "Pyxa";
    public const string SKREVVIT = "Skrevvit";
    public const string MURLO = "Murlo";
    public const string VORLAGAN = "Vorlagan";

    /// <summary>
    /// The catalogue adds the creatures in this order. A name added here gets its entry without
    /// further work, but shows the default branch's drop until Paint has a case for it.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { GRONDEL, PYXA, SKREVVIT, MURLO, VORLAGAN };

    public static string Path(string name) => "Sprites/Creatures/" + name;

    /// <summary>A creature's picture, or the robot of that name.</summary>
    public static Sprite? Get(string look) => GameArt.Get(Names.Contains(look) ? Path(look) : GameArt.RobotPath(look));

    public static void Paint(Painter p, string name)
    {
        float w = p.Width, h = p.Height;
        var cx = w / 2;
        // y grows downwards, so the shadow lies at 190 of 200 pixels, level with the pivot GameArt
        // sets at 0.05 above the bottom edge.
        p.Shadow(Shape.Ellipse(V(cx, h * 0.95f), V(w * 0.3f, h * 0.025f)), Vector2.Zero, 6, Black(0.5f));
        switch (name)
        {
            case GRONDEL:
                // Merged into one shape first, so the outline follows the whole boulder and not
                // each lump.
                var boulder = Shape.Union(Shape.Ellipse(V(cx, h * 0.6f), V(w * 0.4f, h * 0.32f)), Shape.Circle(V(cx - w * 0.2f, h * 0.4f), w * 0.18f), Shape.Circle(V(cx + w * 0.18f, h * 0.38f), w * 0.2f));
                GlossyBody(p, boulder, Hex("#8C7A64"), w, 0.05f, outline: 0.014f);
                foreach (var side in new[] { -1f, 1f })
                {
                    GlossyBody(p, Shape.Circle(V(cx + side * w * 0.4f, h * 0.72f), w * 0.12f), Hex("#7A6A56"), w, 0.04f, shadow: false, outline: 0.012f);
                    p.Fill(Shape.Circle(V(cx + side * w * 0.13f, h * 0.5f), w * 0.06f), Hex("#FFB040"));
                    p.Fill(Shape.Circle(V(cx + side * w * 0.13f, h * 0.5f), w * 0.025f), Hex("#FFF4C0"));
                }
                // Strokes the edge of a thin bar instead of filling it; the width 1f does not
                // scale with the picture.
                p.Stroke(Shape.Line(V(cx - w * 0.1f, h * 0.64f), V(cx + w * 0.1f, h * 0.64f), w * 0.02f), 1f, Hex("#4A3A2A"));
                p.Fill(Shape.Line(V(cx - w * 0.1f, h * 0.3f), V(cx - w * 0.02f, h * 0.45f), w * 0.015f), Hex("#5A4A38"));
                break;
            case PYXA:
                GlossyBody(p, Shape.Ellipse(V(cx, h * 0.62f), V(w * 0.3f, h * 0.28f)), Hex("#9A5AE0"), w, 0.07f, outline: 0.014f);
                foreach (var side in new[] { -1f, 1f })
                {
                    p.Fill(Shape.Polygon(V(cx + side * w * 0.12f, h * 0.38f), V(cx + side * w * 0.3f, h * 0.16f), V(cx + side * w * 0.26f, h * 0.42f)), Hex("#7A3AC0"));
                    p.Fill(Shape.Circle(V(cx + side * w * 0.11f, h * 0.55f), w * 0.07f), Color.White);
                    // The pupils sit 0.01 of the width (1.6 pixels) nearer the middle than the
                    // whites, so the imp squints inwards.
                    p.Fill(Shape.Circle(V(cx + side * w * 0.1f, h * 0.56f), w * 0.035f), Hex("#20103A"));
                }
                p.Fill(Shape.Line(V(cx + w * 0.28f, h * 0.62f), V(cx + w * 0.44f, h * 0.4f), w * 0.06f), Hex("#7A3AC0"));
                // Both sides use w to keep the tile square, 25.6 pixels each at a width of 160.
                // Painted after the arm, it covers the arm's upper end.
                GlossyBody(p, Shape.Rect(cx + w * 0.36f, h * 0.26f, w * 0.16f, w * 0.16f, w * 0.03f), Hex("#B8C0D0"), w, 0.04f, shadow: false, outline: 0.01f);
                p.Fill(Shape.Ellipse(V(cx, h * 0.72f), V(w * 0.1f, h * 0.035f)), Hex("#3A1A5A"));
                break;
            case SKREVVIT:
                GlossyBody(p, Shape.Ellipse(V(cx, h * 0.62f), V(w * 0.27f, h * 0.22f)), Hex("#3AAEE0"), w, 0.08f, outline: 0.014f);
                GlossyBody(p, Shape.Circle(V(cx + w * 0.12f, h * 0.36f), w * 0.17f), Hex("#4AC0F0"), w, 0.08f, shadow: false, outline: 0.014f);
                p.Fill(Shape.Polygon(V(cx + w * 0.27f, h * 0.33f), V(cx + w * 0.46f, h * 0.39f), V(cx + w * 0.27f, h * 0.43f)), Hex("#FFB020"));
                p.Fill(Shape.Circle(V(cx + w * 0.16f, h * 0.33f), w * 0.05f), Color.White);
                p.Fill(Shape.Circle(V(cx + w * 0.18f, h * 0.33f), w * 0.025f), Hex("#101820"));
                p.Fill(Shape.Polygon(V(cx - w * 0.2f, h * 0.55f), V(cx + w * 0.1f, h * 0.56f), V(cx - w * 0.08f, h * 0.74f)), Hex("#2080B8"));
                p.Fill(Shape.Polygon(V(cx - w * 0.24f, h * 0.6f), V(cx - w * 0.44f, h * 0.52f), V(cx - w * 0.3f, h * 0.7f)), Hex("#2080B8"));
                // The legs start at 0.82 of the height, inside the body that ends at 0.84, so no
                // gap shows.
                foreach (var side in new[] { -1f, 1f })
                    p.Fill(Shape.Line(V(cx + side * w * 0.07f, h * 0.82f), V(cx + side * w * 0.08f, h * 0.93f), w * 0.025f), Hex("#FFB020"));
                break;
            case VORLAGAN:
                // A ringed worm rising out of a sand mound, its round mouth open to the sky.
                var neck = Shape.Union(Shape.Line(V(cx - w * 0.02f, h * 0.86f), V(cx + w * 0.04f, h * 0.5f), w * 0.34f), Shape.Circle(V(cx + w * 0.02f, h * 0.32f), w * 0.22f));
                GlossyBody(p, neck, Hex("#C0708A"), w, 0.08f, outline: 0.014f);
                for (var i = 0; i < 4; i++)
                {
                    // Gives 0.5, 0.59, 0.68 and 0.77 of the height. The centres shift left by
                    // 0.012 of the width per ring to follow the neck's lean, and the half width
                    // 0.17 is half the neck's thickness of 0.34.
                    var y = h * (0.5f + 0.09f * i);
                    p.Fill(Shape.Ellipse(V(cx + w * (0.03f - 0.012f * i), y), V(w * 0.17f, h * 0.012f)), Hex("#8A4060").WithAlpha(0.8f));
                }
                foreach (var side in new[] { -1f, 1f })
                {
                    p.Fill(Shape.Circle(V(cx + w * 0.02f + side * w * 0.1f, h * 0.3f), w * 0.06f), Color.White);
                    p.Fill(Shape.Circle(V(cx + w * 0.03f + side * w * 0.1f, h * 0.31f), w * 0.03f), Hex("#2A0A1A"));
                }
                p.Fill(Shape.Ellipse(V(cx + w * 0.02f, h * 0.4f), V(w * 0.09f, h * 0.035f)), Hex("#3A0A20"));
                for (var i = 0; i < 5; i++)
                {
                    // Runs from -0.06 to 0.1 of the width, which puts the third tooth on the
                    // mouth's centre at 0.02.
                    var x = cx + w * (-0.06f + 0.04f * i);
                    p.Fill(Shape.Polygon(V(x - w * 0.015f, h * 0.375f), V(x + w * 0.015f, h * 0.375f), V(x, h * 0.4f)), Hex("#FFF4E0"));
                }
                // Painted after the neck to hide its lower end: the mound's top is at 0.82 of the
                // height, the neck's line ends at 0.86.
                var mound = Shape.Ellipse(V(cx, h * 0.9f), V(w * 0.44f, h * 0.08f));
                GlossyBody(p, mound, Hex("#D9A860"), w, 0.05f, shadow: false, outline: 0.01f);
                foreach (var (dx, dy) in new[] { (-0.3f, 0.86f), (0.28f, 0.88f), (-0.12f, 0.93f), (0.14f, 0.84f) })
                    p.Fill(Shape.Circle(V(cx + w * dx, h * dy), w * 0.018f), Hex("#A87840"));
                break;
            // Murlo has no case of its own and is painted here, as is any name the cases above do
            // not know.
            default:
                var drop = Shape.Union(Shape.Circle(V(cx, h * 0.64f), w * 0.32f), Shape.Polygon(V(cx - w * 0.22f, h * 0.44f), V(cx, h * 0.08f), V(cx + w * 0.22f, h * 0.44f)));
                GlossyBody(p, drop, Hex("#3A8CF0"), w, 0.1f, outline: 0.014f);
                foreach (var side in new[] { -1f, 1f })
                {
                    p.Fill(Shape.Circle(V(cx + side * w * 0.11f, h * 0.6f), w * 0.065f), Color.White);
                    p.Fill(Shape.Circle(V(cx + side * w * 0.1f, h * 0.61f), w * 0.032f), Hex("#0A2050"));
                }
                p.Fill(Shape.Ellipse(V(cx, h * 0.74f), V(w * 0.08f, h * 0.025f)), Hex("#0A3070"));
                Sparkle(p, V(cx - w * 0.14f, h * 0.46f), w * 0.04f);
                break;
        }
    }
}
