/*
 * Paints two white halos that fade outwards from the picture's centre, both added to the game
 * atlas by GameArt as square pictures of SIZE.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The soft glows laid over tiles: a round halo and a halo stretched along a direction (to the right).</summary>
public static class FxArt
{
    public const int SIZE = 96;
    public const string GLOW_PATH = "Sprites/Fx/Glow";
    public const string GLOW_DIRECTIONAL_PATH = "Sprites/Fx/GlowDirectional";

    public static void PaintGlow(Painter p)
    {
        float s = p.Width;
        var c = new Vector2(s / 2, s / 2);
        // Alpha reaches 0 exactly at the circle's radius, so no hard rim shows.
        p.Fill(Shape.Circle(c, s * 0.5f), Paint.Radial(c, s * 0.5f, (0f, White(0.95f)), (0.45f, White(0.55f)), (1f, White(0f))));
    }

    public static void PaintDirectionalGlow(Painter p)
    {
        float s = p.Width;
        var c = new Vector2(s / 2, s / 2);
        p.Fill(Shape.Circle(c, s * 0.5f), Paint.Radial(c, s * 0.5f, (0f, White(0.6f)), (1f, White(0f))));
        // The streak starts at the centre, not the left edge, so only the right half is stretched.
        var streak = Shape.Line(c, c + V(s * 0.46f, 0f), s * 0.22f);
        p.Glow(streak, s * 0.08f, White(0.5f));
        p.Fill(streak, Paint.Linear(c, c + V(s * 0.5f, 0f), White(0.95f), White(0.1f)));
    }
}
