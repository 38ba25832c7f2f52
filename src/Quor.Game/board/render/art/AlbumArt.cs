/*
 * Registers the closed and open chest pictures through a callback supplied by the caller. Each
 * entry carries a painter action, so nothing is drawn until that action is invoked, and both
 * actions share one routine that branches on the open flag.
 */
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>The album's own pictures: a reward chest closed and opened, and the card's frame.</summary>
public static class AlbumArt
{
    public const int CHEST = 128;
    public const string CHEST_CLOSED = "Sprites/Album/ChestClosed";
    public const string CHEST_OPEN = "Sprites/Album/ChestOpen";

    public static void AddEntries(Action<string, string, int, int, Action<Painter>> add)
    {
        add(CHEST_CLOSED, "album_chest_closed", CHEST, CHEST, p => PaintChest(p, false));
        add(CHEST_OPEN, "album_chest_open", CHEST, CHEST, p => PaintChest(p, true));
    }

    /// <summary>A banded metal chest; opened, its lid stands up and light spills from inside.</summary>
    public static void PaintChest(Painter p, bool open)
    {
        // Every coordinate is a fraction of the width, vertical ones included, so the canvas must
        // be square or the chest will not fit its height.
        float s = p.Width;
        var wood = Hex("#B8742E");
        var band = Hex("#D8DCE6");
        p.Shadow(Shape.Ellipse(V(s * 0.5f, s * 0.9f), V(s * 0.38f, s * 0.05f)), V(0, 0), 4, Black(0.45f));
        var body = Shape.Rect(s * 0.14f, s * 0.45f, s * 0.72f, s * 0.42f, s * 0.05f);
        if (open)
        {
            p.Glow(Shape.Ellipse(V(s * 0.5f, s * 0.45f), V(s * 0.3f, s * 0.08f)), s * 0.16f, Hex("#FFE890").WithAlpha(0.9f));
            GlossyBody(p, Shape.Rect(s * 0.16f, s * 0.1f, s * 0.68f, s * 0.3f, s * 0.06f), Darken(wood, 0.15f), s, 0.04f, shadow: false, outline: 0.02f);
            p.Fill(Shape.Ellipse(V(s * 0.5f, s * 0.46f), V(s * 0.34f, s * 0.06f)), Hex("#FFF4C0"));
        }
        // Painted after the glow and light, so the body covers their lower part and the light
        // seems to come from inside.
        GlossyBody(p, body, wood, s, 0.05f, outline: 0.02f);
        if (!open) GlossyBody(p, Shape.Rect(s * 0.12f, s * 0.26f, s * 0.76f, s * 0.24f, s * 0.08f), Lighten(wood, 0.1f), s, 0.05f, shadow: false, outline: 0.02f);
        // Bands end at 0.87 of the size in both states, level with the body's bottom: 0.45 + 0.42
        // open, 0.26 + 0.61 closed, where they also cross the lid.
        foreach (var x in new[] { 0.26f, 0.7f })
            p.Fill(Shape.Rect(s * x, open ? s * 0.45f : s * 0.26f, s * 0.05f, open ? s * 0.42f : s * 0.61f), band);
        GlossyBody(p, Shape.Rect(s * 0.44f, s * 0.44f, s * 0.12f, s * 0.14f, s * 0.02f), Hex("#FFD040"), s, 0.03f, shadow: false, outline: 0.015f);
        if (open) Sparkle(p, V(s * 0.68f, s * 0.36f), s * 0.07f);
    }
}
