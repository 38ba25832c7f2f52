using System.Numerics;

namespace Quor.Engine.Text;

/// <summary>
/// Turns closed polygons into anti-aliased coverage by exact area accumulation: every edge adds the signed
/// area it covers to the cells of each scanline it crosses, and a running sum along each row gives the
/// coverage of every pixel. Overlapping contours of the same direction clamp to full coverage.
/// Coordinates are in pixels with y down.
/// </summary>
public sealed class GlyphRasterizer
{
    private float[] acc;
    private int width, height;

    public GlyphRasterizer() : this(60) { }

    /// <summary>A rasteriser with room for glyphs of <paramref name="pixels"/> pixels (width times height) before it grows.</summary>
    internal GlyphRasterizer(int pixels) => acc = new float[pixels + 4];

    public void Reset(int w, int h)
    {
        width = w;
        height = h;
        var need = w * h + 4;
        // Grown by doubling: a text growing through sizes would otherwise make a bigger buffer for nearly every glyph.
        if (acc.Length < need) acc = new float[Math.Max(need, acc.Length * 2)];
        else Array.Clear(acc, 0, need);
    }

    public void Line(Vector2 p0, Vector2 p1)
    {
        if (MathF.Abs(p0.Y - p1.Y) <= 1e-6f) return;
        float dir;
        if (p0.Y < p1.Y) dir = 1f;
        else { dir = -1f; (p0, p1) = (p1, p0); }
        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        var y0 = (int)MathF.Max(0, MathF.Floor(p0.Y));
        if (p0.Y < 0) x -= p0.Y * dxdy;
        var yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        for (var y = y0; y < yEnd; y++)
        {
            var row = y * width;
            var dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            var xnext = x + dxdy * dy;
            var d = dy * dir;
            float xa = x, xb = xnext;
            if (xa > xb) (xa, xb) = (xb, xa);
            xa = Math.Clamp(xa, 0, width - 1e-3f);
            xb = Math.Clamp(xb, 0, width - 1e-3f);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                var xmf = 0.5f * (xa + xb) - xaFloor;
                acc[row + xai] += d - d * xmf;
                acc[row + xai + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                acc[row + xai] += d * a0;
                if (xbi == xai + 2) acc[row + xai + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - xaf);
                    acc[row + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++) acc[row + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    acc[row + xbi - 1] += d * (1 - a2 - am);
                }
                acc[row + xbi] += d * am;
            }
            x = xnext;
        }
    }

    /// <summary>Coverage 0..255 of each pixel, row by row; accumulation runs along each row and wraps.</summary>
    public void Resolve(Span<byte> into)
    {
        float sum = 0;
        for (var i = 0; i < width * height; i++)
        {
            if (i % width == 0) sum = 0;
            sum += acc[i];
            var c = MathF.Min(MathF.Abs(sum), 1f);
            into[i] = (byte)(c * 255f + 0.5f);
        }
    }
}
