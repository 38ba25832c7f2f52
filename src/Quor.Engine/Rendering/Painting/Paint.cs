/*
 * Answers the colour of a fill at a pixel position, so the painter can sample any paint the same
 * way. The factories build an immutable value: a solid keeps its colour, while gradients send
 * their stops through Split, which sorts them into parallel arrays. At turns a point into a
 * position t along the gradient, and Evaluate looks t up between the stops.
 */
using System.Numerics;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// What a shape is filled with: one colour, a linear gradient between two points or a radial gradient around a
/// centre. Gradients have colour stops at positions 0..1 (sorted, straight alpha), blended linearly and held at
/// the ends.
/// </summary>
public readonly struct Paint
{
    private readonly Color solid;
    /// <summary>
    /// Null for a solid; for a gradient, both arrays have equal length, at least one entry and
    /// ascending positions, which Evaluate relies on.
    /// </summary>
    private readonly float[]? positions;
    private readonly Color[]? colors;
    /// <summary>
    /// A radial paint keeps its centre in from and leaves to at zero.
    /// </summary>
    private readonly Vector2 from, to;
    private readonly float radius;

    private Paint(PaintKind kind, Color solid, float[]? positions, Color[]? colors, Vector2 from, Vector2 to, float radius)
    {
        Kind = kind;
        this.solid = solid;
        this.positions = positions;
        this.colors = colors;
        this.from = from;
        this.to = to;
        this.radius = radius;
    }

    public PaintKind Kind { get; }

    public static implicit operator Paint(Color c) => Solid(c);

    public static Paint Solid(Color c) => new(PaintKind.Solid, c, null, null, default, default, 0);

    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b) => Linear(from, to, (0f, a), (1f, b));

    public static Paint Linear(Vector2 from, Vector2 to, params (float Position, Color Color)[] stops)
    {
        var (p, c) = Split(stops);
        return new Paint(PaintKind.Linear, default, p, c, from, to, 0);
    }

    /// <summary>Position 0 at the centre, 1 at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => Radial(centre, radius, (0f, inner), (1f, outer));

    public static Paint Radial(Vector2 centre, float radius, params (float Position, Color Color)[] stops)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a radial paint needs a positive radius");
        var (p, c) = Split(stops);
        return new Paint(PaintKind.Radial, default, p, c, centre, default, radius);
    }

    /// <summary>The colour at a point in pixels.</summary>
    public Color At(float x, float y)
    {
        switch (Kind)
        {
            case PaintKind.Solid:
                return solid;
            case PaintKind.Linear:
            {
                float dx = to.X - from.X, dy = to.Y - from.Y;
                var len2 = dx * dx + dy * dy;
                // Projects the point onto the gradient's axis: from (0, 0) to (10, 0), x = 2.5
                // gives 25 / 100 = 0.25. Coinciding ends have no axis, so t is 0 everywhere
                // instead of a division by zero.
                var t = len2 > 0 ? ((x - from.X) * dx + (y - from.Y) * dy) / len2 : 0f;
                return Evaluate(t);
            }
            default:
            {
                float dx = x - from.X, dy = y - from.Y;
                return Evaluate(MathF.Sqrt(dx * dx + dy * dy) / radius);
            }
        }
    }

    private Color Evaluate(float t)
    {
        var p = positions!;
        var c = colors!;
        if (t <= p[0]) return c[0];
        for (var i = 1; i < p.Length; i++)
        {
            if (t <= p[i])
            {
                var span = p[i] - p[i - 1];
                // The earlier tests failed, so t lies above p[i - 1]: stops at 0.2 and 0.6 with t
                // = 0.3 give k = 0.25.
                var k = span > 0 ? (t - p[i - 1]) / span : 1f;
                return Color.Lerp(c[i - 1], c[i], k);
            }
        }
        return c[^1];
    }

    private static (float[], Color[]) Split((float Position, Color Color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one colour stop", nameof(stops));
        // The sort is stable, so two stops at one position keep the caller's order and make a hard
        // step from the first colour to the second.
        var sorted = stops.OrderBy(s => s.Position).ToArray();
        return (sorted.Select(s => s.Position).ToArray(), sorted.Select(s => s.Color).ToArray());
    }
}
