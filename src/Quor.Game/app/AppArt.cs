/*
 * Paints the pictures into one atlas, plus a separate gradient texture, and registers them as
 * resources. PaintPictures only paints, while EnsureBuilt paints if that has not been done and
 * then registers; Get and MaskEdge go through EnsureBuilt. The lock covers both steps, and a
 * non-null atlas marks the painting as done.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using QuorCasual.Art;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.AppManager;

/// <summary>
/// The start-up screens' pictures, painted once in the picture catalogue's style: the two splash logos, the
/// generic loading image, the six tip pictures and the exit wipe's mask edge. Registered by the names the game
/// looks them up by ("Generic_Loading", "Splash/Studio", "Tips/MatchL" …).
/// </summary>
public static class AppArt
{
    public const string SPLASH_STUDIO = "Splash/Studio";
    public const string SPLASH_GAME = "Splash/Game";
    public const string MASK_EDGE = "Loading/MaskEdge";
    public static string TipPath(string tip) => "Tips/" + tip;

    private static readonly object gate = new();
    private static Atlas? atlas;
    private static Texture? maskEdge;

    public static Texture MaskEdge { get { EnsureBuilt(); return maskEdge!; } }

    /// <summary>Paints the pictures (once) without registering them; safe on another thread while the game starts.</summary>
    public static void PaintPictures(AtlasCache? cache = null)
    {
        // A second caller waits here until a build in progress ends, then finds the atlas set and
        // paints nothing.
        lock (gate)
        {
            if (atlas == null) Build(cache);
        }
    }

    public static void EnsureBuilt()
    {
        lock (gate)
        {
            // No cache is passed here, so one is used only when PaintPictures was called with it
            // first.
            if (atlas == null) Build();
            Register(QuorManager.LOADING_DEFAULT_IMAGE, "generic_loading");
            Register(SPLASH_STUDIO, "splash_studio");
            Register(SPLASH_GAME, "splash_game");
            foreach (var tip in Enum.GetNames<TipsController.TipsEnum>()) Register(TipPath(tip), "tip_" + tip.ToLowerInvariant());
            if (!ResourceLibrary.Exists(MASK_EDGE)) ResourceLibrary.Register(MASK_EDGE, maskEdge!);
        }
    }

    public static Sprite? Get(string path)
    {
        EnsureBuilt();
        return ResourceLibrary.Load<Sprite>(path);
    }

    private static void Register(string path, string name)
    {
        // A path already registered keeps its resource, which lets EnsureBuilt run repeatedly. The
        // name must be one that Build added, so tip names are lower-cased the same way in both
        // places.
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, atlas!.Get(name)!);
    }

    private static void Build(AtlasCache? cache = null)
    {
        var b = new AtlasBuilder("AppAtlas");
        b.Add("generic_loading", 270, 480, PaintLoading);
        b.Add("splash_studio", 256, 256, PaintStudioLogo);
        b.Add("splash_game", 320, 200, PaintGameLogo);
        var i = 0;
        // Each painter needs its own k: capturing i would give it whatever value i has reached
        // when the painter runs. k is the tip's position among the enum names, and PaintTip picks
        // the pattern by it.
        foreach (var tip in Enum.GetNames<TipsController.TipsEnum>()) { var k = i++; b.Add("tip_" + tip.ToLowerInvariant(), 192, 192, p => PaintTip(p, k)); }
        atlas = b.Build(cache);
        // Lies outside the atlas, so it is painted on each build whether or not a cache is given.
        maskEdge = new Texture(64, 4, "MaskEdge");
        var edge = new Painter(maskEdge);
        // Both ends have the same colour and only the alpha falls, from opaque at x = 0 to clear
        // at x = 64, so the fade does not shift in hue.
        edge.Fill(Shape.Rect(0, 0, 64, 4), Paint.Linear(V(0, 0), V(64, 0), Hex("#0B0E2E"), Hex("#0B0E2E").WithAlpha(0f)));
        maskEdge.Apply();
    }

    private static void PaintLoading(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h), Hex("#0B0E2E"), Hex("#1E3A6E")));
        // The fixed seed repeats the same stars on each painting. Every star takes four numbers in
        // turn (x, y, radius, opacity), so adding or reordering a draw moves the stars after it.
        // Radii run from 0.5 to 1.5 and opacities from 0.3 to 0.8.
        var rng = new Random(7);
        for (var s = 0; s < 120; s++)
            p.Fill(Shape.Circle(V((float)rng.NextDouble() * w, (float)rng.NextDouble() * h), 0.5f + (float)rng.NextDouble()), White(0.3f + (float)rng.NextDouble() * 0.5f));
        // On the 270x480 picture the centre is (135, 297.6); the glow, disc and ring share it, and
        // are painted in that order so each covers the one before.
        var c = V(w * 0.5f, h * 0.62f);
        p.Glow(Shape.Circle(c, 70), 30, Hex("#40B0E0").WithAlpha(0.5f));
        p.Fill(Shape.Circle(c, 70), Paint.Radial(c - V(25, 25), 140, Hex("#9AE0FF"), Hex("#1A4A8A")));
        p.Fill(Shape.Ellipse(c, V(120, 26)).Ring(6).Rotate(-0.25f, c), Hex("#E8C060").WithAlpha(0.8f));
        p.Noise(null, 30f, 0.3f, 7);
        p.Target.Apply();
    }

    private static void PaintStudioLogo(Painter p)
    {
        var c = V(128, 128);
        p.Glow(Shape.Hexagon(c, 90), 24, Hex("#50E8FF").WithAlpha(0.6f));
        GlossyBody(p, Shape.Hexagon(c, 90), Hex("#2A6AD0"), 180);
        p.Fill(Shape.Star(c, 52, 22, 4, 0.785f), Hex("#F0F6FF"));
        Sparkle(p, V(170, 80), 10);
        p.Target.Apply();
    }

    private static void PaintGameLogo(Painter p)
    {
        var colours = new[] { "#F05A5A", "#5AD08A", "#4A90F0", "#F0C040" };
        for (var i = 0; i < 4; i++)
        {
            // Even gems sit at y = 86 and odd ones at y = 114, 72 apart in x: (52, 86), (124,
            // 114), (196, 86), (268, 114).
            var c = V(52 + i * 72, 100 + (i % 2 == 0 ? -14 : 14));
            GlossyBody(p, Shape.Diamond(c, 30, 40), Hex(colours[i]), 80);
            Gloss(p, Shape.Diamond(c, 30, 40), 80);
        }
        p.Target.Apply();
    }

    /// <summary>
    /// Kinds 0 to 4 have their own pattern and anything higher takes the last one, so a seventh tip
    /// would repeat the sixth's picture. Reordering the enum changes which tip gets which pattern.
    /// </summary>
    private static void PaintTip(Painter p, int kind)
    {
        p.Fill(Shape.Rect(4, 4, 184, 184, 24), Hex("#182444"));
        p.Outline(Shape.Rect(4, 4, 184, 184, 24), 4, Hex("#50E8FF"));
        // The pattern of the tip as gems on a 4x4 grid.
        var cells = kind switch
        {
            0 => new[] { (0, 1), (1, 1), (2, 1), (3, 1) },
            1 => new[] { (1, 0), (1, 1), (1, 2), (1, 3) },
            2 => new[] { (0, 1), (1, 1), (2, 1), (3, 1), (1, 2), (2, 2) },
            3 => new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2) },
            4 => new[] { (1, 1), (2, 1), (1, 2), (2, 2) },
            _ => new[] { (0, 0), (1, 0), (2, 0), (1, 1), (1, 2) },
        };
        foreach (var (x, y) in cells)
        {
            // Cell (0, 1) lands at (36, 76). Indices 0 to 3 give centres from 36 to 156, so with
            // radius 16 the circles span 20 to 172, inside the frame.
            var c = V(36 + x * 40, 36 + y * 40);
            GlossyBody(p, Shape.Circle(c, 16), Hex("#F0A030"), 32);
        }
        p.Target.Apply();
    }
}
