using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>
/// The mission tiles: one painted capsule per mission character, named as the missions document names the tile's
/// icon (the picture's name is the tile's renderer name), so the board, the level's counter and the missions pop-up
/// show the same picture. A name the catalogue does not know is painted with the default look.
/// </summary>
public static class MissionArt
{
    public const string PREFIX = "MissionTile_";
    public const string DEFAULT_NAME = "MissionTile_Default";

    /// <summary>The painted mission tiles: name, body colour and the emblem's number of points.</summary>
    public static readonly IReadOnlyList<(string Name, Color Body, int Points)> Looks = new[]
    {
        (DEFAULT_NAME, Hex("#7FD8FF"), 4),
        ("MissionTile_Sovri", Hex("#FF9E3D"), 5),
        ("MissionTile_Vorbul", Hex("#8CE05A"), 6),
        ("MissionTile_TavrikGesmet", Hex("#C58CFF"), 4),
        ("MissionTile_Ilvara", Hex("#FF6FA8"), 8),
    };

    public static string PicturePath(string name) => "Sprites/Missions/" + name;

    /// <summary>The catalogue path of a mission character's emblem (the default look for a character without one).</summary>
    public static string EmblemPath(string characterId) => PicturePath(LookName(PREFIX + characterId));

    /// <summary>The look's name for a renderer name; unknown names take the default look.</summary>
    public static string LookName(string? rendererName)
    {
        foreach (var look in Looks)
            if (look.Name == rendererName) return look.Name;
        return DEFAULT_NAME;
    }

    public static void AddEntries(Action<string, string, int, int, Action<Painter>, float> add)
    {
        foreach (var look in Looks)
        {
            var l = look;
            add(PicturePath(l.Name), l.Name, GemArt.SIZE, GemArt.SIZE, p => PaintTile(p, l.Body, l.Points), GemArt.SIZE);
        }
    }

    /// <summary>A glossy data capsule with a bright emblem: it must read apart from every gem colour at a glance.</summary>
    public static void PaintTile(Painter p, Color body, int points)
    {
        float s = p.Width;
        var c = V(s * 0.5f, s * 0.5f);
        var shell = Shape.Hexagon(c, s * 0.44f, pointyTop: false);
        GlossyBody(p, shell, Darken(body, 0.25f), s);
        p.Fill(Shape.Hexagon(c, s * 0.34f, pointyTop: false), Paint.Radial(c, s * 0.36f,
            (0f, Lighten(body, 0.5f)), (0.7f, body), (1f, Darken(body, 0.3f))));
        p.Stroke(Shape.Circle(c, s * 0.24f), s * 0.03f, White(0.75f));
        p.Fill(Shape.Star(c, s * 0.19f, s * 0.08f, points), White(0.95f));
        p.Fill(Shape.Circle(c, s * 0.05f), Darken(body, 0.4f));
        Gloss(p, shell, s, 0.6f);
        Sparkle(p, V(s * 0.33f, s * 0.3f), s * 0.06f);
    }
}
