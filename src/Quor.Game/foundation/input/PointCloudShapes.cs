using System.Numerics;

namespace TamblinGames.Core.Utils;

/// <summary>
/// The drawn shapes the gesture recogniser knows, matched as point clouds: a path is resampled to a fixed number
/// of points, scaled to a unit box and centred, then compared with each template by a greedy nearest-point
/// pairing from several starting points (the order and direction of drawing do not matter; the size does not
/// either, the orientation does). The shapes are the match shapes the game teaches: a line of four across and
/// down, the L, the T and the square.
/// </summary>
public static class PointCloudShapes
{
    public const int POINTS = 32;

    /// <summary>Largest cloud distance still taken as the shape; a scribble is farther from every template.</summary>
    public const float MAX_DISTANCE = 2.6f;

    public sealed record Template(string Name, Vector2[] Points);

    private static Template Shape(string name, params Vector2[] polyline) => new(name, Normalise(polyline));

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The templates, drawn as one stroke each in screen units with y up.</summary>
    public static readonly IReadOnlyList<Template> Templates = new[]
    {
        Shape("Match4Horizontal", V(0, 0), V(1, 0)),
        Shape("Match4Vertical", V(0, 1), V(0, 0)),
        Shape("MatchL", V(0, 1), V(0, 0), V(0.7f, 0)),
        Shape("MatchT", V(0, 1), V(1, 1), V(0.5f, 1), V(0.5f, 0)),
        Shape("MatchSquare", V(0, 0), V(1, 0), V(1, 1), V(0, 1), V(0, 0)),
    };

    /// <summary>The template nearest to the path and its distance; none when the path is too short or no template is near.</summary>
    public static Template? Recognise(IReadOnlyList<Vector2> path, out float distance)
    {
        distance = float.MaxValue;
        if (path.Count < 2) return null;
        var cloud = Normalise(path);
        Template? best = null;
        foreach (var t in Templates)
        {
            var d = CloudDistance(cloud, t.Points);
            if (d < distance)
            {
                distance = d;
                best = t;
            }
        }
        return distance <= MAX_DISTANCE ? best : null;
    }

    /// <summary>Resampled to <see cref="POINTS"/> evenly spaced points, scaled so its larger side is 1, centred on its centroid.</summary>
    public static Vector2[] Normalise(IReadOnlyList<Vector2> path)
    {
        var points = Resample(path, POINTS);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var size = MathF.Max(MathF.Max(maxX - minX, maxY - minY), 1e-6f);
        var centroid = Vector2.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2((points[i].X - minX) / size, (points[i].Y - minY) / size);
            centroid += points[i];
        }
        centroid /= points.Length;
        for (var i = 0; i < points.Length; i++) points[i] -= centroid;
        return points;
    }

    private static Vector2[] Resample(IReadOnlyList<Vector2> path, int n)
    {
        var length = 0f;
        for (var i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        var result = new Vector2[n];
        if (length <= 0f)
        {
            Array.Fill(result, path[0]);
            return result;
        }
        var step = length / (n - 1);
        result[0] = path[0];
        var count = 1;
        var carried = 0f;
        var previous = path[0];
        for (var i = 1; i < path.Count && count < n; i++)
        {
            var next = path[i];
            var segment = Vector2.Distance(previous, next);
            while (segment > 0f && carried + segment >= step && count < n)
            {
                var t = (step - carried) / segment;
                previous = Vector2.Lerp(previous, next, t);
                result[count++] = previous;
                segment = Vector2.Distance(previous, next);
                carried = 0f;
            }
            carried += segment;
            previous = next;
        }
        while (count < n) result[count++] = path[^1];
        return result;
    }

    private static float CloudDistance(Vector2[] a, Vector2[] b)
    {
        var n = a.Length;
        var step = (int)MathF.Floor(MathF.Sqrt(n));
        var best = float.MaxValue;
        for (var start = 0; start < n; start += step)
            best = MathF.Min(best, MathF.Min(Greedy(a, b, start), Greedy(b, a, start)));
        return best;
    }

    /// <summary>Pairs each point of a (from <paramref name="start"/> on) with the nearest unpaired point of b; early pairs weigh more.</summary>
    private static float Greedy(Vector2[] a, Vector2[] b, int start)
    {
        var n = a.Length;
        Span<bool> used = stackalloc bool[n];
        var sum = 0f;
        var i = start;
        do
        {
            var min = float.MaxValue;
            var index = -1;
            for (var j = 0; j < n; j++)
            {
                if (used[j]) continue;
                var d = Vector2.Distance(a[i], b[j]);
                if (d < min) { min = d; index = j; }
            }
            used[index] = true;
            var weight = 1f - ((i - start + n) % n) / (float)n;
            sum += weight * min;
            i = (i + 1) % n;
        } while (i != start);
        return sum;
    }
}
