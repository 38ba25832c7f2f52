/*
 * Paints sprites pixel by pixel from distance functions and hands them out through Gem, Cell and
 * Panel. The first request paints the picture and keeps it in a static field; later requests
 * return the same instance, so a change to a sprite reaches all its users. Each painter gives
 * Paint two functions: one returns the distance to the outline, negative inside, the other turns
 * position and distance into a colour. Distances are in units of half the texture width, and the
 * outline bands and edge smoothing rely on that scale.
 */
using System.Numerics;
using Quor.Engine.Rendering;

namespace QuorCasual.Demo;

/// <summary>
/// Stand-in pictures for the rendering demos, painted once: six gems (colour and shape), a board cell,
/// a nine-sliced panel and a glow. Shapes are signed distance fields, shaded with a light from the top-left.
/// </summary>
internal static class DemoPictures
{
    /// <summary>
    /// A shape without its own arm in Distance is drawn as a star.
    /// </summary>
    public enum GemShape { Circle, Diamond, Square, Triangle, Hexagon, Star }

    public static readonly (Color32 Color, GemShape Shape)[] Gems =
    [
        (new Color32(235, 60, 70), GemShape.Circle),
        (new Color32(60, 140, 245), GemShape.Diamond),
        (new Color32(70, 210, 95), GemShape.Square),
        (new Color32(250, 200, 50), GemShape.Triangle),
        (new Color32(175, 90, 235), GemShape.Hexagon),
        (new Color32(250, 135, 40), GemShape.Star),
    ];

    private static Sprite[]? gemSprites;
    private static Sprite? cell, panel;

    /// <summary>
    /// The index wraps, so 7 gives gem 1, the diamond; -1 stays -1 and is out of range.
    /// </summary>
    public static Sprite Gem(int index) => (gemSprites ??= PaintGems())[index % Gems.Length];

    public static Sprite Cell => cell ??= PaintCell();

    /// <summary>A rounded panel with 16-pixel borders for sliced drawing.</summary>
    public static Sprite Panel => panel ??= PaintPanel();

    /// <summary>All gems share one texture (side by side), so a board of them draws in few batches.</summary>
    private static Sprite[] PaintGems()
    {
        var atlas = new Texture(64 * Gems.Length, 64, "DemoGems");
        var cellTexture = new Texture(64, 64);
        var sprites = new Sprite[Gems.Length];
        for (var i = 0; i < Gems.Length; i++)
        {
            var (color, shape) = Gems[i];
            // One scratch texture serves all gems: Paint writes every pixel, transparent ones too,
            // so nothing of the previous shape remains.
            Paint(cellTexture, p => Distance(shape, p), (p, d) => ShadeGem(color, p, d));
            for (var y = 0; y < 64; y++)
                for (var x = 0; x < 64; x++) atlas.SetPixel(i * 64 + x, y, cellTexture.GetPixel(x, y));
            sprites[i] = new Sprite(atlas, (i * 64, 0, 64, 64), new Vector2(0.5f, 0.5f), 64f, "DemoGem" + shape);
        }
        atlas.Apply();
        return sprites;
    }

    private static Sprite PaintCell()
    {
        var t = new Texture(64, 64, "DemoCell");
        Paint(t, p => Box(p, new Vector2(0.9f), 0.22f), (p, d) =>
        {
            var k = 0.5f - 0.25f * p.Y;
            var rim = d > -0.08f ? 1.35f : 1f;
            return new Color32((byte)(36 * k * rim + 18), (byte)(42 * k * rim + 20), (byte)(92 * k * rim + 38), 215);
        });
        return Sprite.FromTexture(t, 64f, t.Name);
    }

    private static Sprite PaintPanel()
    {
        var t = new Texture(48, 48, "DemoPanel");
        Paint(t, p => Box(p, new Vector2(0.96f), 0.55f), (p, d) =>
        {
            if (d > -0.1f) return new Color32(150, 170, 255, 255);
            if (d > -0.16f) return new Color32(30, 30, 70, 255);
            var k = 0.75f + 0.25f * p.Y;
            return new Color32((byte)(52 * k), (byte)(50 * k), (byte)(112 * k), 240);
        });
        // The corner radius of 0.55 is 13.2 pixels here (0.55 * 24) and the margin about 1 more,
        // so the rounded corners lie within the 16-pixel borders and keep their shape when the
        // panel is stretched.
        return Sprite.FromTexture(t, 48f, t.Name, border: new Vector4(16, 16, 16, 16));
    }

    /// <summary>Paints each pixel from its position p in -1..1 (y up): coverage from the distance, colour from the shader.</summary>
    private static void Paint(Texture t, Func<Vector2, float> distance, Func<Vector2, float, Color32> shade)
    {
        var half = t.Width * 0.5f;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                // Row 0 is the top: at 64 pixels its y is 31.5 / 32 = 0.98. Both axes divide by
                // half the width, so the texture must be square to span -1..1 both ways.
                var p = new Vector2((x + 0.5f - half) / half, (half - y - 0.5f) / half);
                var d = distance(p);
                // d * half is the distance in pixels, so alpha fades over one pixel: 1 half a
                // pixel inside, 0.5 on the outline, 0 half a pixel outside.
                var coverage = Math.Clamp(0.5f - d * half, 0f, 1f);
                if (coverage <= 0) { t.SetPixel(x, y, Color32.Transparent); continue; }
                var c = shade(p, d);
                t.SetPixel(x, y, c with { A = (byte)(c.A * coverage) });
            }
        t.Apply();
    }

    private static Color32 ShadeGem(Color32 c, Vector2 p, float d)
    {
        var light = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.4f, 0.45f)) / 1.7f, 0f, 1f);
        var k = 0.5f + 0.75f * light;
        if (d > -0.07f) k *= 0.55f;           // dark outline
        else if (d > -0.2f) k *= 1.12f;       // bevel catching the light
        // Scaling y by 1.6 flattens the highlight into an ellipse around (-0.28, 0.39).
        var shine = Math.Clamp(1f - Vector2.Distance(p * new Vector2(1f, 1.6f), new Vector2(-0.28f, 0.62f)) / 0.3f, 0f, 1f);
        shine *= shine;
        // The clamp is needed before the byte cast because k can exceed 1: 250 * 1.25 is 312.5.
        static byte Mix(float v, float s) => (byte)Math.Clamp(v + (255f - v) * s, 0f, 255f);
        return new Color32(Mix(c.R * k, shine * 0.85f), Mix(c.G * k, shine * 0.85f), Mix(c.B * k, shine * 0.85f));
    }

    /// <summary>
    /// The diamond's sum grows by about 1.52 per unit across an edge; 0.66 brings it back to true
    /// distance, so its outline is as thick as the others'.
    /// </summary>
    private static float Distance(GemShape shape, Vector2 p) => shape switch
    {
        GemShape.Circle => p.Length() - 0.84f,
        GemShape.Diamond => (MathF.Abs(p.X) * 1.15f + MathF.Abs(p.Y) - 0.95f) * 0.66f,
        GemShape.Square => Box(p, new Vector2(0.74f), 0.2f),
        GemShape.Triangle => Triangle(p + new Vector2(0, 0.16f), 0.9f),
        GemShape.Hexagon => Hexagon(p, 0.78f),
        _ => Star(p + new Vector2(0, 0.05f), 0.95f, 0.5f),
    };

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        // The radius is taken off the half size first and added back by the subtraction below, so
        // rounding does not enlarge the box.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Triangle(Vector2 p, float r)
    {
        var k = MathF.Sqrt(3f);
        p.X = MathF.Abs(p.X) - r;
        p.Y += r / k;
        if (p.X + k * p.Y > 0f) p = new Vector2(p.X - k * p.Y, -k * p.X - p.Y) / 2f;
        p.X -= Math.Clamp(p.X, -2f * r, 0f);
        return -p.Length() * MathF.Sign(p.Y) - 0.05f;
    }

    private static float Hexagon(Vector2 p, float r)
    {
        var k = new Vector3(-0.866025404f, 0.5f, 0.577350269f);
        // Swapping x and y puts the hexagon's points at top and bottom; r is the distance to a
        // flat side, so they reach 0.78 / 0.866 = 0.90.
        p = Vector2.Abs(new Vector2(p.Y, p.X));
        var kxy = new Vector2(k.X, k.Y);
        p -= 2f * MathF.Min(Vector2.Dot(kxy, p), 0f) * kxy;
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * MathF.Sign(p.Y);
    }

    private static float Star(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809016994375f, -0.587785252292f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        // These mirror folds bring all five arms onto one half arm, so a single edge is measured
        // below.
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        // The edge runs from the tip at radius r to the notch at r * rf, here 0.95 * 0.5 = 0.475.
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y) - 0.04f;
    }
}
