using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>
/// Turns a polyline of world points into a ribbon that faces the camera: the points are projected, and each
/// is widened across the line in screen space by its width (world units, scaled by the point's depth).
/// Joins are mitred, with the mitre limited so sharp turns do not spike.
/// </summary>
internal static class StripBuilder
{
    public static bool Emit(CameraView view, DrawList list, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths,
        ReadOnlySpan<Color32> colors, bool loop, Texture? texture, BlendMode blend)
    {
        var n = points.Length;
        if (n < 2) return false;
        var count = loop ? n + 1 : n;
        var verts = view.Vertices(count * 2 + count);
        // The projected centres (with their pixels per unit in Uv.X) go in the tail of the scratch buffer.
        var centres = verts.Slice(count * 2, count);
        for (var i = 0; i < count; i++)
        {
            var pw = points[i % n];
            if (!view.Project(pw, out var p)) return false;
            centres[i] = new DrawVertex(p, new Vector2(view.PixelsPerUnitAt(view.Depth(pw)), 0), default);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var p = centres[i].Position;
            Vector2 dirIn = Vector2.Zero, dirOut = Vector2.Zero;
            if (i > 0) dirIn = Normalize(p - centres[i - 1].Position);
            else if (loop) dirIn = Normalize(p - centres[count - 2].Position);
            if (i < count - 1) dirOut = Normalize(centres[i + 1].Position - p);
            else if (loop) dirOut = Normalize(centres[1].Position - p);
            var dir = Normalize(dirIn + dirOut);
            if (dir == Vector2.Zero) dir = dirIn != Vector2.Zero ? dirIn : dirOut;
            var normal = new Vector2(-dir.Y, dir.X);
            var half = widths[i % n] * 0.5f * centres[i].Uv.X;
            // Mitre: widen where the line turns, at most twice.
            var refDir = dirIn != Vector2.Zero ? dirIn : dirOut;
            var cos = MathF.Abs(Vector2.Dot(normal, new Vector2(-refDir.Y, refDir.X)));
            if (cos > 0.5f) half /= cos;
            else half *= 2f;
            var c = colors[i % n];
            var v = count > 1 ? (float)i / (count - 1) : 0f;
            verts[i * 2] = new DrawVertex(p + normal * half, new Vector2(v, 0), c);
            verts[i * 2 + 1] = new DrawVertex(p - normal * half, new Vector2(v, 1), c);
            minX = MathF.Min(minX, p.X - half); maxX = MathF.Max(maxX, p.X + half);
            minY = MathF.Min(minY, p.Y - half); maxY = MathF.Max(maxY, p.Y + half);
        }
        if (!view.Overlaps(minX, minY, maxX, maxY)) return false;
        var segs = count - 1;
        var idx = view.Indices(segs * 6);
        for (var s = 0; s < segs; s++)
        {
            int a = s * 2, b = a + 1, c2 = a + 2, d = a + 3;
            idx[s * 6] = a; idx[s * 6 + 1] = c2; idx[s * 6 + 2] = d;
            idx[s * 6 + 3] = a; idx[s * 6 + 4] = d; idx[s * 6 + 5] = b;
        }
        list.SetTexture(texture);
        list.SetBlend(blend);
        list.AddTriangles(verts[..(count * 2)], idx);
        return true;
    }

    private static Vector2 Normalize(Vector2 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }
}
