/*
 * Builds regions as signed distance functions that are sampled point by point. The static
 * factories make primitives, and the combining and instance methods wrap existing shapes in new
 * ones, so a drawing is a tree whose root passes each Distance call down to its leaves. Bounds
 * comes from the same tree and limits which pixels the painter samples, so a box that is too small
 * would cut the shape off. Primitives add a pixel on each side for the soft edge, and the wrappers
 * derive their boxes from the shapes they hold.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// A filled region described by its signed distance in pixels: negative inside, positive outside, zero on the
/// edge. The painter turns the distance at each pixel centre into coverage (0.5 minus the distance, clamped),
/// which gives a one-pixel anti-aliased edge for every shape and every combination of shapes. Coordinates are
/// texture pixels, y down; pixel (x, y) has its centre at (x + 0.5, y + 0.5).
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from the point to the edge (approximate for ellipses and combinations).</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A box holding every point whose distance is below 0.5.</summary>
    public abstract (float MinX, float MinY, float MaxX, float MaxY) Bounds { get; }

    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);
    public static Shape Ellipse(Vector2 centre, Vector2 radii) => new EllipseShape(centre, radii);
    public static Shape Rect(float x, float y, float w, float h, float cornerRadius = 0f) => new RoundedRectShape(x, y, w, h, cornerRadius);

    /// <summary>A line from a to b of the given width with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => new CapsuleShape(a, b, width * 0.5f);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A regular polygon; rotation 0 puts the first corner straight up.</summary>
    public static Shape RegularPolygon(Vector2 centre, float radius, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation + i * MathF.Tau / sides;
            // Sine for x and minus cosine for y put angle 0 straight up while y points down, and
            // growing angles run clockwise on screen: four sides give up, right, down, left.
            pts[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }
        return new PolygonShape(pts);
    }

    public static Shape Star(Vector2 centre, float outerRadius, float innerRadius, int points = 5, float rotation = 0f)
    {
        // Outer and inner corners alternate, half a point's turn apart: 5 points make 10 corners,
        // 36 degrees apart, with the even ones on the outer radius. The polygon needs three
        // corners, so fewer than two points are refused there.
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = rotation + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return new PolygonShape(pts);
    }

    /// <summary>A hexagon with flat top and bottom edges when <paramref name="pointyTop"/> is false.</summary>
    public static Shape Hexagon(Vector2 centre, float radius, bool pointyTop = true) =>
        RegularPolygon(centre, radius, 6, pointyTop ? 0f : MathF.PI / 6f);

    public static Shape Diamond(Vector2 centre, float halfWidth, float halfHeight) =>
        new PolygonShape(new[] { centre + new Vector2(0, -halfHeight), centre + new Vector2(halfWidth, 0), centre + new Vector2(0, halfHeight), centre + new Vector2(-halfWidth, 0) });

    /// <summary>A heart whose bounding box is centred on <paramref name="centre"/> and about <paramref name="size"/> wide.</summary>
    public static Shape Heart(Vector2 centre, float size)
    {
        // The proportions keep the heart centred. For size 100, r is 27 and the two circles reach
        // 45 above the centre and about 52 to each side; the triangle's tip lies 42 below it, and
        // rounding by 3 brings it to 45. The triangle's upper corners sit inside the circles'
        // outer reach, so changing one factor alone shifts the outline or its centring.
        var r = size * 0.27f;
        var top = centre.Y - size * 0.18f;
        var left = Circle(new Vector2(centre.X - r * 0.92f, top), r);
        var right = Circle(new Vector2(centre.X + r * 0.92f, top), r);
        var tip = Polygon(new Vector2(centre.X - r * 1.78f, top + r * 0.42f), new Vector2(centre.X + r * 1.78f, top + r * 0.42f), new Vector2(centre.X, centre.Y + size * 0.42f));
        return Union(left, right, tip.Round(size * 0.03f));
    }

    public static Shape Union(params Shape[] shapes) => new CombinedShape(shapes, CombineMode.Union);
    public static Shape Intersect(Shape a, Shape b) => new CombinedShape(new[] { a, b }, CombineMode.Intersect);
    /// <summary>
    /// The order matters here, unlike in the other two: b is cut out of a.
    /// </summary>
    public static Shape Subtract(Shape a, Shape b) => new CombinedShape(new[] { a, b }, CombineMode.Subtract);

    /// <summary>Grows the shape by <paramref name="radius"/> (negative shrinks), rounding its corners.</summary>
    public Shape Round(float radius) => new OffsetShape(this, radius);

    /// <summary>The band of the given width centred on the edge.</summary>
    public Shape Ring(float width) => new RingShape(this, width * 0.5f);

    /// <summary>
    /// With y down, a positive angle turns the shape clockwise on screen.
    /// </summary>
    public Shape Rotate(float radians, Vector2 pivot) => new TransformedShape(this, radians, pivot, Vector2.Zero);
    public Shape Move(Vector2 offset) => new TransformedShape(this, 0f, Vector2.Zero, offset);

    private enum CombineMode { Union, Intersect, Subtract }

    private sealed class CircleShape(Vector2 c, float r) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - c.X, dy = y - c.Y;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }

        /// <summary>
        /// Coverage only reaches zero half a pixel outside the edge, so the extra pixel keeps the
        /// soft rim inside the box.
        /// </summary>
        public override (float, float, float, float) Bounds => (c.X - r - 1, c.Y - r - 1, c.X + r + 1, c.Y + r + 1);
    }

    private sealed class EllipseShape(Vector2 c, Vector2 radii) : Shape
    {
        // The distance is the implicit function over its gradient length: exact on the edge, close near it,
        // which is all anti-aliasing needs.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // Scales the ellipse to a unit circle, so k0 is 1 on the edge. Both radii are divisors
            // and must not be zero.
            float px = (x - c.X) / radii.X, py = (y - c.Y) / radii.Y;
            var k0 = MathF.Sqrt(px * px + py * py);
            // At the centre k0 and k1 both vanish and the quotient below would be 0 / 0; the
            // nearest edge there is the smaller radius away.
            if (k0 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            float qx = px / radii.X, qy = py / radii.Y;
            var k1 = MathF.Sqrt(qx * qx + qy * qy);
            // With radii 20 and 10, a point 30 to the right of the centre has k0 = 1.5 and k1 =
            // 0.075, giving 0.5 * 1.5 / 0.075 = 10, which is exact on an axis.
            return (k0 - 1f) * k0 / k1;
        }

        public override (float, float, float, float) Bounds => (c.X - radii.X - 1, c.Y - radii.Y - 1, c.X + radii.X + 1, c.Y + radii.Y + 1);
    }

    private sealed class RoundedRectShape(float x0, float y0, float w, float h, float radius) : Shape
    {
        private readonly float cx = x0 + w * 0.5f, cy = y0 + h * 0.5f;
        /// <summary>
        /// Capped at half the shorter side, so the straight parts never get a negative length: a
        /// 100 by 20 box asked for radius 15 uses 10 and gets semicircular ends.
        /// </summary>
        private readonly float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // The absolute values fold the four quadrants into one, and q is measured from the
            // centre of that quadrant's corner arc.
            var qx = MathF.Abs(x - cx) - (w * 0.5f - r);
            var qy = MathF.Abs(y - cy) - (h * 0.5f - r);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root counts only outside the inner box and the Min term only within it. For a 20
            // by 10 box with radius 2, a point 13 right of the centre has q = (5, -3) and distance
            // 5 - 2 = 3; the centre has q = (-8, -3) and distance -3 - 2 = -5.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }

        public override (float, float, float, float) Bounds => (x0 - 1, y0 - 1, x0 + w + 1, y0 + h + 1);
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float pax = x - a.X, pay = y - a.Y, bax = b.X - a.X, bay = b.Y - a.Y;
            var len2 = bax * bax + bay * bay;
            // The nearest point on the segment, as a fraction from a to b; clamping it makes the
            // ends round. When a and b coincide it stays 0 and the shape is a circle.
            var h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
            float dx = pax - bax * h, dy = pay - bay * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }

        public override (float, float, float, float) Bounds =>
            (MathF.Min(a.X, b.X) - r - 1, MathF.Min(a.Y, b.Y) - r - 1, MathF.Max(a.X, b.X) + r + 1, MathF.Max(a.Y, b.Y) + r + 1);
    }

    private sealed class PolygonShape : Shape
    {
        /// <summary>
        /// Holds the caller's array itself, while the box is computed once, so the points must not
        /// change after construction.
        /// </summary>
        private readonly Vector2[] v;
        private readonly (float, float, float, float) bounds;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(points));
            v = points;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in v)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            bounds = (minX - 1, minY - 1, maxX + 1, maxY + 1);
        }

        // Nearest edge gives the distance; the crossing count of a horizontal ray gives the sign (even-odd rule).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var d = float.MaxValue;
            var inside = false;
            // j trails i and starts at the last point, so the closing edge is included and callers
            // need not repeat the first point.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
                float wx = x - v[i].X, wy = y - v[i].Y;
                var t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                float bx = wx - ex * t, by = wy - ey * t;
                // Squared distances order the same way, so one root after the loop is enough.
                d = MathF.Min(d, bx * bx + by * by);
                // An edge counts only if the point's y lies in its half-open height range, so a
                // corner shared by two edges is not counted twice as the ray passes through. c3
                // then tells whether the edge lies to the right of the point. Where a
                // self-crossing outline overlaps itself an even number of times, the result is a
                // hole.
                var c1 = y >= v[i].Y;
                var c2 = y < v[j].Y;
                var c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
            }
            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }

        public override (float, float, float, float) Bounds => bounds;
    }

    private sealed class CombinedShape : Shape
    {
        private readonly Shape[] parts;
        private readonly CombineMode mode;
        private readonly (float, float, float, float) bounds;

        public CombinedShape(Shape[] shapes, CombineMode mode)
        {
            if (shapes.Length == 0) throw new ArgumentException("a combination needs at least one shape", nameof(shapes));
            parts = shapes;
            this.mode = mode;
            // Subtract keeps this first box as it is, since cutting something out cannot enlarge
            // the shape.
            var b = shapes[0].Bounds;
            if (mode == CombineMode.Union)
            {
                foreach (var s in shapes)
                {
                    var o = s.Bounds;
                    b = (MathF.Min(b.MinX, o.MinX), MathF.Min(b.MinY, o.MinY), MathF.Max(b.MaxX, o.MaxX), MathF.Max(b.MaxY, o.MaxY));
                }
            }
            else if (mode == CombineMode.Intersect)
            {
                var o = shapes[1].Bounds;
                // Boxes that do not meet give an inverted result, with a minimum above its
                // maximum.
                b = (MathF.Max(b.MinX, o.MinX), MathF.Max(b.MinY, o.MinY), MathF.Min(b.MaxX, o.MaxX), MathF.Min(b.MaxY, o.MaxY));
            }
            bounds = b;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // The smallest distance is inside if any part is, and the largest only if both are.
            // Subtract negates the second distance to turn that shape inside out: a point at -3 in
            // the first and -1 in the second gives max(-3, 1) = 1, outside.
            var d = parts[0].Distance(x, y);
            switch (mode)
            {
                case CombineMode.Union:
                    for (var i = 1; i < parts.Length; i++) d = MathF.Min(d, parts[i].Distance(x, y));
                    return d;
                case CombineMode.Intersect:
                    return MathF.Max(d, parts[1].Distance(x, y));
                default:
                    return MathF.Max(d, -parts[1].Distance(x, y));
            }
        }

        public override (float, float, float, float) Bounds => bounds;
    }

    private sealed class OffsetShape(Shape inner, float radius) : Shape
    {
        /// <summary>
        /// Lowering each distance moves the zero line outwards: with radius 3, a point 2 outside
        /// the inner shape gets -1 and is now inside.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x, y) - radius;

        public override (float, float, float, float) Bounds
        {
            get
            {
                var b = inner.Bounds;
                // Shrinking keeps the inner box, which is larger than needed but still holds the
                // shape.
                var r = MathF.Max(radius, 0);
                return (b.MinX - r, b.MinY - r, b.MaxX + r, b.MaxY + r);
            }
        }
    }

    private sealed class RingShape(Shape inner, float halfWidth) : Shape
    {
        /// <summary>
        /// The absolute value treats both sides of the edge alike: with a half width of 2, points
        /// at -1 and 1 both get -1, while one deep inside at -5 gets 3 and stays empty.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - halfWidth;

        public override (float, float, float, float) Bounds
        {
            get
            {
                var b = inner.Bounds;
                return (b.MinX - halfWidth, b.MinY - halfWidth, b.MaxX + halfWidth, b.MaxY + halfWidth);
            }
        }
    }

    private sealed class TransformedShape : Shape
    {
        private readonly Shape inner;
        /// <summary>
        /// Computed once, because Distance runs for each sampled pixel.
        /// </summary>
        private readonly float cos, sin;
        private readonly Vector2 pivot, offset;
        private readonly (float, float, float, float) bounds;

        public TransformedShape(Shape inner, float radians, Vector2 pivot, Vector2 offset)
        {
            this.inner = inner;
            cos = MathF.Cos(radians);
            sin = MathF.Sin(radians);
            this.pivot = pivot;
            this.offset = offset;
            var b = inner.Bounds;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            // A turned box is no longer upright, so the new box must enclose all four moved
            // corners: a 20 by 20 box turned by 45 degrees needs about 28.3 each way.
            foreach (var corner in new[] { new Vector2(b.MinX, b.MinY), new Vector2(b.MaxX, b.MinY), new Vector2(b.MaxX, b.MaxY), new Vector2(b.MinX, b.MaxY) })
            {
                var d = corner - pivot;
                // Turns about the pivot first and then shifts; Distance has to undo these in the
                // opposite order.
                var p = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) + offset;
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            bounds = (minX, minY, maxX, maxY);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // Carries the query point back into the inner shape's space instead of moving the
            // shape: after a move by (5, 0), x = 12 asks the inner shape at x = 7. Turning and
            // shifting keep lengths, so the inner distance needs no correction; a scale would.
            float dx = x - offset.X - pivot.X, dy = y - offset.Y - pivot.Y;
            return inner.Distance(pivot.X + dx * cos + dy * sin, pivot.Y - dx * sin + dy * cos);
        }

        public override (float, float, float, float) Bounds => bounds;
    }
}
