/*
 * Samples a colour from two separately sorted key lists. Evaluate limits t to 0..1, takes RGB from
 * the colour keys and opacity from the alpha keys, and joins the two at the end. Before the first
 * key or after the last one of a list, that end key's value holds.
 */
namespace Quor.Engine.Maths;

/// <summary>Colour keys over 0..1, blended linearly; alpha keys blend separately.</summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(float Time, Color Color);
    public readonly record struct AlphaKey(float Time, float Alpha);

    private readonly List<ColorKey> colorKeys = new();
    private readonly List<AlphaKey> alphaKeys = new();

    public Gradient() { }

    public Gradient(IEnumerable<ColorKey> colors, IEnumerable<AlphaKey>? alphas = null)
    {
        colorKeys.AddRange(colors);
        colorKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (alphas != null)
        {
            alphaKeys.AddRange(alphas);
            alphaKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public static Gradient TwoColors(Color from, Color to) =>
        new(new[] { new ColorKey(0, from), new ColorKey(1, to) }, new[] { new AlphaKey(0, from.A), new AlphaKey(1, to.A) });

    public IReadOnlyList<ColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<AlphaKey> AlphaKeys => alphaKeys;

    public Color Evaluate(float t)
    {
        t = QMath.Clamp01(t);
        // Without colour keys the RGB stays white.
        var c = Color.White;
        if (colorKeys.Count > 0)
        {
            if (t <= colorKeys[0].Time) c = colorKeys[0].Color;
            else if (t >= colorKeys[^1].Time) c = colorKeys[^1].Color;
            else
            {
                // Here t lies strictly between the first and last times, so the scan stops inside
                // the list with a.Time < t <= b.Time, and the division below cannot be by zero.
                // Keys at 0.2 and 0.6 with t at 0.3 blend by 0.25.
                var i = 1;
                while (colorKeys[i].Time < t) i++;
                var a = colorKeys[i - 1];
                var b = colorKeys[i];
                c = Color.Lerp(a.Color, b.Color, (t - a.Time) / (b.Time - a.Time));
            }
        }
        var alpha = 1f;
        if (alphaKeys.Count > 0)
        {
            if (t <= alphaKeys[0].Time) alpha = alphaKeys[0].Alpha;
            else if (t >= alphaKeys[^1].Time) alpha = alphaKeys[^1].Alpha;
            else
            {
                var i = 1;
                while (alphaKeys[i].Time < t) i++;
                var a = alphaKeys[i - 1];
                var b = alphaKeys[i];
                alpha = QMath.Lerp(a.Alpha, b.Alpha, (t - a.Time) / (b.Time - a.Time));
            }
        }
        else if (colorKeys.Count > 0) alpha = c.A;
        // Replaces the alpha blended from the colour keys, which counts only when there are no
        // alpha keys.
        return c with { A = alpha };
    }
}
