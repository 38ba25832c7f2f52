/*
 * Paints the level backgrounds in code and offers them through ResourceLibrary under the names
 * BackgroundLoader.ResourceName builds. Register only stores a factory per name, so it has to run
 * before a background is loaded. PaintBackground then draws the sky, stars and disc when a factory
 * is first called.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>
/// The numbered level backgrounds "Game/BG_001" to "Game/BG_008": night skies of eight hues with a band of stars,
/// painted on first use.
/// </summary>
public static class BackgroundArt
{
    public const int COUNT = 8;
    public const int WIDTH = 135;
    public const int HEIGHT = 240;

    private static readonly (string Top, string Bottom)[] skies =
    {
        ("#0B0E2E", "#1E3A6E"), ("#1A0B2E", "#4A1E6E"), ("#0B2E2A", "#1E6E5A"), ("#2E1A0B", "#6E3A1E"),
        ("#0B1A2E", "#1E4A8E"), ("#2E0B1A", "#6E1E3A"), ("#141414", "#3A3A52"), ("#0B2E14", "#2A6E1E"),
    };

    /// <summary>Registers the backgrounds as resources painted when first loaded (once per name).</summary>
    public static void Register()
    {
        for (var i = 1; i <= COUNT; i++)
        {
            // The closures of a for loop share one i, which is 9 once the loop ends; without this
            // copy each factory would paint number 9.
            var index = i;
            var name = BackgroundLoader.ResourceName(index);
            if (ResourceLibrary.Exists(name)) continue;
            Texture? painted = null;
            ResourceLibrary.RegisterFactory(name, () => painted ??= PaintBackground(index));
        }
    }

    public static Texture PaintBackground(int index)
    {
        var texture = new Texture(WIDTH, HEIGHT, BackgroundLoader.ResourceName(index));
        var p = new Painter(texture);
        // Index 1 takes entry 0 and index 9 wraps to it again; index 0 would give -1 and throw.
        var (top, bottom) = skies[(index - 1) % skies.Length];
        p.Fill(Shape.Rect(0, 0, WIDTH, HEIGHT), Paint.Linear(new Vector2(0, 0), new Vector2(0, HEIGHT), Hex(top), Hex(bottom)));
        // Seeded by the index, so repainting a background gives the same stars.
        var random = new Random(index * 7919);
        for (var s = 0; s < 60; s++)
        {
            var at = new Vector2(random.NextSingle() * WIDTH, random.NextSingle() * HEIGHT);
            p.Fill(Shape.Circle(at, 0.4f + random.NextSingle() * 1.1f), new Color(1f, 1f, 1f, 0.4f + random.NextSingle() * 0.6f));
        }
        // For index 1 the disc's radius is 15 and its gradient's 21, with the gradient centre
        // shifted so the shading is lopsided.
        p.Fill(Shape.Circle(new Vector2(WIDTH * 0.72f, HEIGHT * 0.22f), 14 + index), Paint.Radial(new Vector2(WIDTH * 0.68f, HEIGHT * 0.2f), 20 + index, Hex(bottom).WithAlpha(1f) * 1.6f, Hex(top)));
        texture.Apply();
        return texture;
    }
}
