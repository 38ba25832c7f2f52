using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The pictures of the power-ups on the HUD's bar: one tool per power-up, on a round badge.</summary>
public static class PowerUpArt
{
    public const int SIZE = 128;

    /// <summary>The power-ups the bar shows, in order.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Blaster", "Motivator", "Saw", "Ray" };

    /// <summary>The robot power-ups, whose buttons follow the bar's own.</summary>
    public static readonly IReadOnlyList<string> RobotNames = new[] { "Mekkan" };

    public static string PicturePath(string name) => "Sprites/PowerUps/" + name;

    public static void Paint(Painter p, string name)
    {
        float s = p.Width;
        var c = V(s / 2, s / 2);
        switch (name)
        {
            case "Blaster":
            {
                // A round charge with a spark on its fuse.
                GlossyBody(p, Shape.Circle(c + V(-s * 0.04f, s * 0.06f), s * 0.3f), Hex("#4A5470"), s, 0.08f, outline: 0.03f);
                p.Fill(Shape.Line(c + V(s * 0.12f, -s * 0.16f), c + V(s * 0.26f, -s * 0.3f), s * 0.07f), Hex("#C89A50"));
                p.Fill(Shape.Star(c + V(s * 0.3f, -s * 0.34f), s * 0.13f, s * 0.05f, 8), Hex("#FFD23A"));
                Sparkle(p, c + V(s * 0.3f, -s * 0.34f), s * 0.05f);
                break;
            }
            case "Motivator":
            {
                // A lightning bolt.
                var bolt = Shape.Polygon(c + V(s * 0.08f, -s * 0.42f), c + V(-s * 0.24f, s * 0.06f), c + V(-s * 0.02f, s * 0.06f),
                    c + V(-s * 0.1f, s * 0.42f), c + V(s * 0.24f, -s * 0.08f), c + V(s * 0.02f, -s * 0.08f)).Round(s * 0.015f);
                GlossyBody(p, bolt, Hex("#FFC21E"), s, 0.05f, outline: 0.03f);
                break;
            }
            case "Saw":
            {
                // A spinning blade with a hub.
                var blade = Shape.Subtract(Shape.Star(c, s * 0.42f, s * 0.32f, 12), Shape.Circle(c, s * 0.09f));
                GlossyBody(p, blade, Hex("#B8C4D8"), s, 0.06f, outline: 0.03f);
                p.Fill(Shape.Circle(c, s * 0.16f).Ring(s * 0.05f), Hex("#E0503A"));
                break;
            }
            case "Ray":
            {
                // A beam crossing the badge from an emitter.
                p.Fill(Shape.Line(c + V(-s * 0.38f, s * 0.38f), c + V(s * 0.38f, -s * 0.38f), s * 0.16f), new Color(0.4f, 1f, 0.9f, 0.45f));
                p.Fill(Shape.Line(c + V(-s * 0.36f, s * 0.36f), c + V(s * 0.36f, -s * 0.36f), s * 0.07f), Hex("#E8FFFA"));
                GlossyBody(p, Shape.Circle(c + V(-s * 0.26f, s * 0.26f), s * 0.14f), Hex("#28C8B0"), s, 0.06f, outline: 0.03f);
                Sparkle(p, c + V(s * 0.3f, -s * 0.3f), s * 0.07f);
                break;
            }
            case "Mekkan":
            {
                // Three linked cells: the robot's chain.
                var a = c + V(-s * 0.26f, s * 0.2f);
                var b = c + V(0f, -s * 0.1f);
                var d = c + V(s * 0.26f, s * 0.2f);
                p.Fill(Shape.Line(a, b, s * 0.07f), Hex("#7FF2FF"));
                p.Fill(Shape.Line(b, d, s * 0.07f), Hex("#7FF2FF"));
                foreach (var at in new[] { a, b, d }) GlossyBody(p, Shape.Circle(at, s * 0.13f), Hex("#3A8CE0"), s, 0.06f, outline: 0.03f);
                Sparkle(p, b, s * 0.06f);
                break;
            }
        }
    }
}
