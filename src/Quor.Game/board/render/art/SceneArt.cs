using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Art;

/// <summary>Space backgrounds, one per chapter (and one for the menus), painted at half the window size and drawn stretched.</summary>
public static class SceneArt
{
    public const int WIDTH = 270;
    public const int HEIGHT = 480;

    /// <summary>
    /// One look per background: sky top and bottom, nebula tint, planet colour and ring, seed, and optionally
    /// where the planet and the far moon stand (fractions of the picture; drawn at random places otherwise).
    /// </summary>
    public sealed record Look(string Name, Color Top, Color Bottom, Color Nebula, Color Planet, bool Ring, int Seed, Vector2? PlanetAt = null, Vector2? MoonAt = null);

    public static readonly IReadOnlyList<Look> Looks = new[]
    {
        // The menus' screens keep their titles, fields and buttons in the middle column from the top to about four
        // fifths down; the planet and the moon stay in the free band below, clear of every control.
        new Look("Home", Hex("#0B0E2E"), Hex("#3A1E5E"), Hex("#C050D0"), Hex("#F0904A"), true, 1, V(0.82f, 0.955f), V(0.14f, 0.9f)),
        new Look("Chapter1", Hex("#071A3A"), Hex("#1E4E7E"), Hex("#40B0E0"), Hex("#5AD08A"), false, 2),
        new Look("Chapter2", Hex("#1A0A2A"), Hex("#5A1E3E"), Hex("#F06A6A"), Hex("#E8C060"), true, 3),
        new Look("Chapter3", Hex("#061E22"), Hex("#124A4A"), Hex("#40E0B0"), Hex("#A070F0"), false, 4),
        new Look("Chapter4", Hex("#10102A"), Hex("#2A2A60"), Hex("#7070F0"), Hex("#E05A4A"), true, 5),
    };

    public const int HOLOGRAM = 256;

    public static string HologramPath(string look) => "Sprites/Hologram/" + look;

    /// <summary>
    /// A chapter's planet as the hub's hologram shows it: the chapter's sky with its planet in the middle, fading
    /// softly to nothing towards a round edge, cooled towards cyan and crossed by faint scan lines.
    /// </summary>
    public static void PaintHologram(Painter p, Look look)
    {
        PaintBackground(p, look with { PlanetAt = V(0.5f, 0.5f), MoonAt = V(0.78f, 0.24f) });
        float w = p.Width, h = p.Height;
        var pixels = p.Target.Pixels;
        var cyan = Hex("#6FE8FF");
        for (var y = 0; y < p.Height; y++)
        {
            var scan = y % 4 < 2 ? 1f : 0.8f;
            for (var x = 0; x < p.Width; x++)
            {
                var dx = (x + 0.5f) / w * 2f - 1f;
                var dy = (y + 0.5f) / h * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var t = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                var fade = 1f - t * t * (3f - 2f * t);
                Color c = pixels[y * p.Width + x];
                var cooled = Color.Lerp(c, cyan, 0.22f);
                pixels[y * p.Width + x] = new Color(cooled.R * scan, cooled.G * scan, cooled.B * scan, c.A * fade * 0.9f);
            }
        }
    }

    public static void PaintBackground(Painter p, Look look)
    {
        float w = p.Width, h = p.Height;
        var all = Shape.Rect(0, 0, w, h);
        p.Fill(all, Paint.Linear(V(0, 0), V(0, h), look.Top, look.Bottom));
        var rng = new Random(look.Seed);
        // Nebula: a few wide, soft blobs lit additively, then broken up by noise.
        for (var i = 0; i < 4; i++)
        {
            var at = V((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            var r = w * (0.25f + (float)rng.NextDouble() * 0.3f);
            p.Fill(Shape.Circle(at, r), Paint.Radial(at, r, look.Nebula.WithAlpha(0.28f), look.Nebula.WithAlpha(0f)), 1f, Quor.Engine.Rendering.BlendMode.Additive);
        }
        p.Noise(null, 40f, 0.5f, look.Seed);
        // Stars: many faint points, a few bright ones with a glow and a sparkle.
        for (var i = 0; i < 160; i++)
        {
            var at = V((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            var r = 0.4f + (float)rng.NextDouble() * 0.8f;
            p.Fill(Shape.Circle(at, r), White(0.35f + (float)rng.NextDouble() * 0.5f));
        }
        for (var i = 0; i < 7; i++)
        {
            var at = V((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            Sparkle(p, at, 3f + (float)rng.NextDouble() * 3f, 0.9f);
        }
        // The chapter's planet, lit from the upper left, with an optional ring.
        var pc = V(w * (0.25f + (float)rng.NextDouble() * 0.5f), h * (0.18f + (float)rng.NextDouble() * 0.12f));
        if (look.PlanetAt is { } planetAt) pc = V(w * planetAt.X, h * planetAt.Y);
        var pr = w * (0.14f + (float)rng.NextDouble() * 0.06f);
        var planet = Shape.Circle(pc, pr);
        p.Glow(planet, pr * 0.35f, look.Planet.WithAlpha(0.35f));
        Shape? ringBack = null, ringFront = null;
        if (look.Ring)
        {
            var ring = Shape.Ellipse(pc, V(pr * 1.7f, pr * 0.42f)).Ring(pr * 0.14f).Rotate(-0.3f, pc);
            ringBack = Shape.Intersect(ring, Shape.Rect(0, 0, w, pc.Y).Rotate(-0.3f, pc));
            ringFront = Shape.Subtract(ring, Shape.Rect(0, 0, w, pc.Y).Rotate(-0.3f, pc));
            p.Fill(ringBack, Lighten(look.Planet, 0.35f).WithAlpha(0.6f));
        }
        p.Fill(planet, Paint.Radial(pc - V(pr * 0.4f, pr * 0.4f), pr * 1.9f, (0f, Lighten(look.Planet, 0.4f)), (0.45f, look.Planet), (1f, Darken(look.Planet, 0.85f))));
        p.Noise(planet, pr * 0.25f, 0.35f, look.Seed + 100);
        if (ringFront != null) p.Fill(ringFront, Lighten(look.Planet, 0.35f).WithAlpha(0.75f));
        // A far moon.
        var mc = V(w * (0.15f + (float)rng.NextDouble() * 0.7f), h * (0.45f + (float)rng.NextDouble() * 0.2f));
        if (look.MoonAt is { } moonAt) mc = V(w * moonAt.X, h * moonAt.Y);
        p.Fill(Shape.Circle(mc, w * 0.035f), Paint.Radial(mc - V(w * 0.01f, w * 0.01f), w * 0.06f, Hex("#E8ECF8"), Hex("#5A607A")));
        p.Target.Apply();
    }
}
