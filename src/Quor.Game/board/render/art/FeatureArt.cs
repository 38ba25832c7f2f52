using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// Pictures of the board's pass-through features: portal mouths and their swirl, the tube over a tunnel, the four
/// quarter pieces of battle territory (painted for the top-left quarter of a cell, white so the owner's material
/// tints them) and the enemy's hand.
/// </summary>
public static class FeatureArt
{
    public const int QUARTER = 64;

    public const string PORTAL_MOUTH = "Sprites/Board/PortalMouth";
    public const string PORTAL_SWIRL = "Sprites/Board/PortalSwirl";
    public const string TUNNEL_TUBE = "Sprites/Board/TunnelTube";
    public const string BATTLE_ROUNDED = "Sprites/Board/BattleRounded";
    public const string BATTLE_BORDER = "Sprites/Board/BattleBorder";
    public const string BATTLE_NORMAL = "Sprites/Board/BattleNormal";
    public const string BATTLE_CORNER = "Sprites/Board/BattleCorner";
    public const string ENEMY_HAND = "Sprites/Board/EnemyHand";

    /// <summary>The mouth of a portal seen from the side: a dark well inside a glowing ring, white to be tinted.</summary>
    public static void PaintPortalMouth(Painter p)
    {
        float w = p.Width, h = p.Height;
        var centre = V(w / 2, h / 2);
        var outer = Shape.Ellipse(centre, V(w * 0.46f, h * 0.4f));
        p.Glow(outer, w * 0.06f, White(0.55f));
        p.Fill(outer, Paint.Radial(centre, w * 0.46f, Black(0.95f), new Color(0.25f, 0.25f, 0.3f, 0.95f)));
        p.Stroke(outer, w * 0.06f, White(0.95f));
        p.Stroke(Shape.Ellipse(centre, V(w * 0.34f, h * 0.27f)), w * 0.025f, White(0.45f));
    }

    /// <summary>Three curved arms of light turning around the centre, laid over the mouth and spun while the game runs.</summary>
    public static void PaintPortalSwirl(Painter p)
    {
        float s = p.Width;
        var c = V(s / 2, s / 2);
        for (var arm = 0; arm < 3; arm++)
        {
            var a0 = arm * MathF.Tau / 3f;
            for (var k = 0; k < 10; k++)
            {
                var t = k / 10f;
                var angle = a0 + t * 2.2f;
                var r = s * (0.1f + 0.3f * t);
                var at = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                p.Fill(Shape.Circle(at, s * (0.05f - 0.03f * t)), White(0.85f - 0.5f * t));
            }
        }
        p.Glow(Shape.Circle(c, s * 0.08f), s * 0.08f, White(0.7f));
    }

    /// <summary>A riveted metal tube seen from the front, open at top and bottom, that hides the tiles passing through it.</summary>
    public static void PaintTunnelTube(Painter p)
    {
        float s = p.Width;
        var body = Shape.Rect(s * 0.06f, 0, s * 0.88f, s);
        p.Fill(body, Paint.Linear(V(s * 0.06f, 0), V(s * 0.94f, 0),
            (0f, Hex("#3A4458")), (0.35f, Hex("#8C9AB4")), (0.55f, Hex("#B6C3DA")), (1f, Hex("#2E3646"))));
        p.Fill(Shape.Rect(s * 0.02f, 0, s * 0.96f, s * 0.12f), Hex("#59657D"));
        p.Fill(Shape.Rect(s * 0.02f, s * 0.88f, s * 0.96f, s * 0.12f), Hex("#59657D"));
        p.Fill(Shape.Rect(s * 0.3f, s * 0.22f, s * 0.4f, s * 0.56f, s * 0.08f), Hex("#1F2533").WithAlpha(0.75f));
        var arrow = Shape.Polygon(V(s * 0.42f, s * 0.3f), V(s * 0.58f, s * 0.3f), V(s * 0.58f, s * 0.5f), V(s * 0.66f, s * 0.5f),
            V(s * 0.5f, s * 0.7f), V(s * 0.34f, s * 0.5f), V(s * 0.42f, s * 0.5f));
        p.Fill(arrow, Hex("#7CE8FF").WithAlpha(0.8f));
        foreach (var at in new[] { V(0.14f, 0.06f), V(0.86f, 0.06f), V(0.14f, 0.94f), V(0.86f, 0.94f) })
            Rivet(p, at * s, s * 0.03f, Hex("#D0D8E8"));
    }

    // Battle quarters: the quarter's outer corner is the picture's top-left corner (the cell's corner), its inner
    // corner the cell's centre. Fill and border are white; the owner's material gives the colour.

    private static readonly Color Fill = White(0.42f);
    private static readonly Color Edge = White(1f);
    private const float EDGE = 0.16f;
    private const float INSET = 0.06f;

    /// <summary>Plain fill, no border.</summary>
    public static void PaintBattleNormal(Painter p)
    {
        float s = p.Width;
        p.Fill(Shape.Rect(0, 0, s, s), Fill);
    }

    /// <summary>Fill with a straight border along the quarter's left edge.</summary>
    public static void PaintBattleBorder(Painter p)
    {
        float s = p.Width;
        p.Fill(Shape.Rect(s * INSET, 0, s * (1 - INSET), s), Fill);
        p.Fill(Shape.Rect(s * INSET, 0, s * EDGE, s), Edge);
    }

    /// <summary>Fill with a rounded outer corner at the top left, bordered along the left edge, the curve and the top edge.</summary>
    public static void PaintBattleRounded(Painter p)
    {
        float s = p.Width;
        var r = s * 0.7f;
        var i = s * INSET;
        var area = Shape.Union(Shape.Rect(i + r, i, s - i - r, s - i), Shape.Rect(i, i + r, s - i, s - i - r), Shape.Circle(V(i + r, i + r), r));
        p.Fill(area, Fill);
        var inner = Shape.Union(Shape.Rect(i + r, i + s * EDGE, s, s), Shape.Rect(i + s * EDGE, i + r, s, s), Shape.Circle(V(i + r, i + r), r - s * EDGE));
        p.Fill(Shape.Subtract(area, inner), Edge);
    }

    /// <summary>Fill with an inner corner: a small bordered notch at the top left where only the diagonal cell differs.</summary>
    public static void PaintBattleCorner(Painter p)
    {
        float s = p.Width;
        p.Fill(Shape.Rect(0, 0, s, s), Fill);
        var notch = s * (INSET + EDGE);
        p.Fill(Shape.Subtract(Shape.Rect(0, 0, notch + s * 0.18f, notch + s * 0.18f), Shape.Circle(V(notch + s * 0.18f, notch + s * 0.18f), s * 0.18f)), Edge);
        p.Fill(Shape.Rect(0, 0, notch, notch), Edge);
    }

    /// <summary>The enemy's robot hand: a metal glove with a pointing finger, tip at the top.</summary>
    public static void PaintEnemyHand(Painter p)
    {
        float s = p.Width;
        var metal = Hex("#D9503F");
        var palm = Shape.Rect(s * 0.3f, s * 0.45f, s * 0.46f, s * 0.4f, s * 0.12f);
        var finger = Shape.Rect(s * 0.33f, s * 0.08f, s * 0.14f, s * 0.5f, s * 0.07f);
        var thumb = Shape.Rect(s * 0.18f, s * 0.5f, s * 0.18f, s * 0.12f, s * 0.06f).Rotate(-0.5f, V(s * 0.3f, s * 0.56f));
        var cuff = Shape.Rect(s * 0.32f, s * 0.82f, s * 0.42f, s * 0.14f, s * 0.04f);
        GlossyBody(p, Shape.Union(palm, finger, thumb), metal, s, 0.08f);
        GlossyBody(p, cuff, Hex("#5A6276"), s, 0.06f);
        Rivet(p, V(s * 0.42f, s * 0.89f), s * 0.025f, Hex("#D0D8E8"));
        Rivet(p, V(s * 0.64f, s * 0.89f), s * 0.025f, Hex("#D0D8E8"));
        Gloss(p, palm, s, 0.4f);
    }
}
