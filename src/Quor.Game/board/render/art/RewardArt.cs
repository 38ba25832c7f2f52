using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// The rewards' pictures: the chests (closed for icons, open for the pop-up's model), the open chest's light, and
/// the locked ("_BN", black and white) look of every reward icon that the level information shows for a locked tier.
/// </summary>
public static class RewardArt
{
    public const int CHEST = 256;
    public const string LOCKED_SUFFIX = "_BN";

    /// <summary>The painted chests: configured chest name, body and band colours.</summary>
    public static readonly IReadOnlyList<(string Name, Color Body, Color Band)> Chests = new[]
    {
        ("Chest_Bronze", Hex("#B8733A"), Hex("#E9B26A")),
        ("WoodenChest", Hex("#8A5A34"), Hex("#C9C2B0")),
        ("AlloyChest", Hex("#7F93B0"), Hex("#E6F0FF")),
    };

    public static string ChestIconName(string chest) => "chest_" + chest.ToLowerInvariant();

    public static string ChestPath(string chest, bool open) => "Sprites/Rewards/" + chest + (open ? "Open" : "");

    public const string LIGHT_PATH = "Sprites/Rewards/ChestLight";

    /// <summary>The reward icons that have a locked look (by picture name), each painted again in grey.</summary>
    public static IEnumerable<(string Name, int Size, Action<Painter> Paint)> LockedLooks()
    {
        yield return ("icon_coin" + LOCKED_SUFFIX, UiArt.ICON, p => Grey(p, q => UiArt.PaintIcon(q, "Coin")));
        yield return ("icon_gem" + LOCKED_SUFFIX, UiArt.ICON, p => Grey(p, q => UiArt.PaintIcon(q, "Gem")));
        yield return ("icon_heart" + LOCKED_SUFFIX, UiArt.ICON, p => Grey(p, q => UiArt.PaintIcon(q, "Heart")));
        yield return ("icon_moves" + LOCKED_SUFFIX, UiArt.ICON, p => Grey(p, q => UiArt.PaintIcon(q, "Moves")));
        foreach (var powerUp in PowerUpArt.Names.Concat(PowerUpArt.RobotNames))
        {
            var name = powerUp;
            yield return ("powerup_" + name.ToLowerInvariant() + LOCKED_SUFFIX, PowerUpArt.SIZE, p => Grey(p, q => PowerUpArt.Paint(q, name)));
        }
        foreach (var chest in Chests)
        {
            var c = chest;
            yield return (ChestIconName(c.Name) + LOCKED_SUFFIX, CHEST, p => Grey(p, q => PaintChest(q, c.Body, c.Band, false)));
        }
    }

    public static void AddEntries(Action<string, string, int, int, Action<Painter>> add)
    {
        foreach (var chest in Chests)
        {
            var c = chest;
            add(ChestPath(c.Name, false), ChestIconName(c.Name), CHEST, CHEST, p => PaintChest(p, c.Body, c.Band, false));
            add(ChestPath(c.Name, true), ChestIconName(c.Name) + "_open", CHEST, CHEST, p => PaintChest(p, c.Body, c.Band, true));
        }
        add(LIGHT_PATH, "chest_light", CHEST, CHEST, PaintLight);
        foreach (var (name, size, paint) in LockedLooks()) add("Sprites/Rewards/" + name, name, size, size, paint);
    }

    /// <summary>A sturdy chest: body, lid, metal bands and a lock; open, the lid stands up and light pours out.</summary>
    public static void PaintChest(Painter p, Color body, Color band, bool open)
    {
        float s = p.Width;
        var box = Shape.Rect(s * 0.14f, s * 0.48f, s * 0.72f, s * 0.4f, s * 0.05f);
        if (open) p.Glow(Shape.Ellipse(V(s * 0.5f, s * 0.46f), V(s * 0.3f, s * 0.1f)), s * 0.16f, Hex("#FFE9A0"));
        GlossyBody(p, box, body, s, 0.08f);
        p.Fill(Shape.Rect(s * 0.14f, s * 0.6f, s * 0.72f, s * 0.06f), band);
        if (open)
        {
            var lid = Shape.Rect(s * 0.16f, s * 0.14f, s * 0.68f, s * 0.26f, s * 0.06f);
            GlossyBody(p, lid, Darken(body, 0.15f), s, 0.08f);
            p.Fill(Shape.Rect(s * 0.16f, s * 0.34f, s * 0.68f, s * 0.05f), band);
            p.Fill(Shape.Ellipse(V(s * 0.5f, s * 0.48f), V(s * 0.34f, s * 0.06f)), Hex("#FFF6C8"));
        }
        else
        {
            var lid = Shape.Rect(s * 0.12f, s * 0.28f, s * 0.76f, s * 0.24f, s * 0.1f);
            GlossyBody(p, lid, Lighten(body, 0.1f), s, 0.1f);
            p.Fill(Shape.Rect(s * 0.12f, s * 0.44f, s * 0.76f, s * 0.05f), band);
            p.Fill(Shape.Rect(s * 0.44f, s * 0.42f, s * 0.12f, s * 0.16f, s * 0.03f), band);
            p.Fill(Shape.Circle(V(s * 0.5f, s * 0.5f), s * 0.025f), Darken(body, 0.5f));
        }
        foreach (var x in new[] { 0.24f, 0.76f }) p.Fill(Shape.Rect(s * (x - 0.03f), open ? s * 0.48f : s * 0.28f, s * 0.06f, open ? s * 0.4f : s * 0.6f), Darken(band, 0.1f));
        Sparkle(p, V(s * 0.28f, open ? s * 0.2f : s * 0.34f), s * 0.04f);
    }

    /// <summary>The soft rays behind an opened chest.</summary>
    public static void PaintLight(Painter p)
    {
        float s = p.Width;
        var c = V(s * 0.5f, s * 0.5f);
        p.Fill(Shape.Circle(c, s * 0.48f), Paint.Radial(c, s * 0.48f, (0f, new Color(1f, 0.95f, 0.7f, 0.85f)), (1f, new Color(1f, 0.9f, 0.5f, 0f))));
        for (var i = 0; i < 8; i++)
            p.Fill(Shape.Line(c, c + V(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f)) * s * 0.46f, s * 0.05f), new Color(1f, 0.97f, 0.8f, 0.35f));
    }

    /// <summary>Paints a picture and turns it grey, keeping its light and its transparency.</summary>
    public static void Grey(Painter p, Action<Painter> paint)
    {
        paint(p);
        var pixels = p.Target.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            var l = (byte)Math.Clamp((int)(c.R * 0.3f + c.G * 0.59f + c.B * 0.11f), 0, 255);
            pixels[i] = new Color32(l, l, l, c.A);
        }
    }
}
