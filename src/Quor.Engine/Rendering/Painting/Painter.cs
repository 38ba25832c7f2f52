using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// Paints anti-aliased shapes into a texture on the CPU: fills with solid or gradient paint, outlines, soft
/// shadows and glows (a blurred coverage mask), noise and copies of other textures. Every operation composites
/// onto what is there with straight (non-premultiplied) alpha: source over by default, or additive or multiply.
/// Work is limited to the shape's bounds, so small shapes on a large texture are cheap. Call
/// <see cref="Texture.Apply"/> when done so the backend uploads the pixels.
/// </summary>
public sealed class Painter
{
    private float[] mask = Array.Empty<float>();

    public Painter(Texture target) => Target = target;

    public Texture Target { get; }
    public int Width => Target.Width;
    public int Height => Target.Height;

    public void Clear(Color c) => Target.Fill(c);

    /// <summary>Fills the shape; <paramref name="opacity"/> scales the paint's alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f, BlendMode blend = BlendMode.Alpha)
    {
        var (x0, y0, x1, y1) = PixelBounds(shape.Bounds);
        var px = Target.Pixels;
        var w = Target.Width;
        for (var y = y0; y < y1; y++)
        {
            var cy = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var cov = Coverage(shape.Distance(x + 0.5f, cy));
                if (cov <= 0f) continue;
                Blend(ref px[y * w + x], paint.At(x + 0.5f, cy), cov * opacity, blend);
            }
        }
    }

    /// <summary>Fills the part of <paramref name="shape"/> that lies inside <paramref name="clip"/>.</summary>
    public void FillClipped(Shape shape, Shape clip, Paint paint, float opacity = 1f, BlendMode blend = BlendMode.Alpha) =>
        Fill(Shape.Intersect(shape, clip), paint, opacity, blend);

    /// <summary>A line of the given width along the edge, centred on it.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Ring(width), paint, opacity);

    /// <summary>A band of the given width just outside the edge (the shape itself is left as it is).</summary>
    public void Outline(Shape shape, float width, Paint paint, float opacity = 1f) =>
        Fill(Shape.Subtract(shape.Round(width), shape), paint, opacity);

    /// <summary>
    /// A soft shadow: the shape's coverage, moved by <paramref name="offset"/>, grown by <paramref name="spread"/>,
    /// blurred over <paramref name="blur"/> pixels and painted in <paramref name="color"/>. With no offset and an
    /// additive blend it is a glow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(Shape shape, Vector2 offset, float blur, Color color, float spread = 0f, BlendMode blend = BlendMode.Alpha)
    {
        var s = spread != 0 ? shape.Round(spread) : shape;
        if (offset != Vector2.Zero) s = s.Move(offset);
        var margin = (int)MathF.Ceiling(blur * 1.5f) + 2;
        var b = s.Bounds;
        var (x0, y0, x1, y1) = PixelBounds((b.MinX - margin, b.MinY - margin, b.MaxX + margin, b.MaxY + margin));
        int mw = x1 - x0, mh = y1 - y0;
        if (mw <= 0 || mh <= 0) return;
        if (mask.Length < mw * mh) mask = new float[mw * mh];
        for (var y = 0; y < mh; y++)
            for (var x = 0; x < mw; x++)
                mask[y * mw + x] = Coverage(s.Distance(x0 + x + 0.5f, y0 + y + 0.5f));
        if (blur > 0.5f) BlurMask(mask, mw, mh, blur);
        var px = Target.Pixels;
        var w = Target.Width;
        for (var y = 0; y < mh; y++)
            for (var x = 0; x < mw; x++)
            {
                var a = mask[y * mw + x];
                if (a <= 0.002f) continue;
                Blend(ref px[(y0 + y) * w + x0 + x], color, a, blend);
            }
    }

    /// <summary>A glow around the shape: an additive, blurred, grown copy.</summary>
    public void Glow(Shape shape, float radius, Color color) => Shadow(shape, Vector2.Zero, radius, color, radius * 0.35f, BlendMode.Additive);

    /// <summary>
    /// Varies brightness inside the shape (or everywhere) by smooth value noise: each pixel's colour is scaled by
    /// 1 + (noise − 0.5) × <paramref name="strength"/>, noise features about <paramref name="scale"/> pixels wide.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(Shape? clip, float scale, float strength, int seed = 0)
    {
        var (x0, y0, x1, y1) = clip != null ? PixelBounds(clip.Bounds) : (0, 0, Width, Height);
        var px = Target.Pixels;
        var w = Target.Width;
        var inv = 1f / MathF.Max(scale, 0.5f);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var cov = clip != null ? Coverage(clip.Distance(x + 0.5f, y + 0.5f)) : 1f;
                if (cov <= 0f) continue;
                var n = ValueNoise.Fractal(x * inv, y * inv, seed);
                var k = 1f + (n - 0.5f) * strength * cov;
                ref var p = ref px[y * w + x];
                p = new Color32(Clamp255(p.R * k), Clamp255(p.G * k), Clamp255(p.B * k), p.A);
            }
    }

    /// <summary>Composites a whole texture with its top-left at (x, y), tinted.</summary>
    public void Draw(Texture source, int x, int y, Color? tint = null, BlendMode blend = BlendMode.Alpha)
    {
        var t = tint ?? Color.White;
        var sp = source.Pixels;
        var dp = Target.Pixels;
        for (var sy = 0; sy < source.Height; sy++)
        {
            var ty = y + sy;
            if (ty < 0 || ty >= Height) continue;
            for (var sx = 0; sx < source.Width; sx++)
            {
                var tx = x + sx;
                if (tx < 0 || tx >= Width) continue;
                var s = sp[sy * source.Width + sx];
                if (s.A == 0) continue;
                var c = new Color(s.R / 255f * t.R, s.G / 255f * t.G, s.B / 255f * t.B, 1f);
                Blend(ref dp[ty * Width + tx], c, s.A / 255f * t.A, blend);
            }
        }
    }

    /// <summary>Coverage of a pixel whose centre lies at signed distance <paramref name="d"/> from an edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Coverage(float d) => d <= -0.5f ? 1f : d >= 0.5f ? 0f : 0.5f - d;

    /// <summary>Composites colour <paramref name="c"/> with extra alpha <paramref name="alpha"/> onto a pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blend(ref Color32 dst, Color c, float alpha, BlendMode blend = BlendMode.Alpha)
    {
        var sa = Math.Clamp(c.A * alpha, 0f, 1f);
        if (sa <= 0f) return;
        float dr = dst.R / 255f, dg = dst.G / 255f, db = dst.B / 255f, da = dst.A / 255f;
        switch (blend)
        {
            case BlendMode.Additive:
            {
                // Light adds to what is below; on an empty pixel it behaves like source over.
                if (da <= 0f)
                {
                    dst = new Color32(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(sa));
                    return;
                }
                dst = new Color32(ToByte(dr + c.R * sa), ToByte(dg + c.G * sa), ToByte(db + c.B * sa), ToByte(sa + da * (1f - sa)));
                return;
            }
            case BlendMode.Multiply:
                dst = new Color32(ToByte(dr * (1 - sa + c.R * sa)), ToByte(dg * (1 - sa + c.G * sa)), ToByte(db * (1 - sa + c.B * sa)), dst.A);
                return;
            default:
            {
                var oa = sa + da * (1f - sa);
                var kd = da * (1f - sa);
                var inv = 1f / oa;
                dst = new Color32(ToByte((c.R * sa + dr * kd) * inv), ToByte((c.G * sa + dg * kd) * inv), ToByte((c.B * sa + db * kd) * inv), ToByte(oa));
                return;
            }
        }
    }

    private (int, int, int, int) PixelBounds((float MinX, float MinY, float MaxX, float MaxY) b) =>
        (Math.Max(0, (int)MathF.Floor(b.MinX)), Math.Max(0, (int)MathF.Floor(b.MinY)),
         Math.Min(Width, (int)MathF.Ceiling(b.MaxX)), Math.Min(Height, (int)MathF.Ceiling(b.MaxY)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static byte Clamp255(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    // Three box blurs in a row approximate a Gaussian of about the given radius; each pass is a running sum,
    // so the cost does not grow with the radius.
    private static void BlurMask(float[] m, int w, int h, float radius)
    {
        var r = Math.Max(1, (int)MathF.Round(radius / 1.8f));
        var tmp = new float[Math.Max(w, h)];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++) BoxLine(m, y * w, 1, w, r, tmp);
            for (var x = 0; x < w; x++) BoxLine(m, x, w, h, r, tmp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(float[] m, int start, int stride, int n, int r, float[] tmp)
    {
        var inv = 1f / (2 * r + 1);
        var sum = 0f;
        for (var i = -r; i <= r; i++) sum += Sample(m, start, stride, n, i);
        for (var i = 0; i < n; i++)
        {
            tmp[i] = sum * inv;
            sum += Sample(m, start, stride, n, i + r + 1) - Sample(m, start, stride, n, i - r);
        }
        for (var i = 0; i < n; i++) m[start + i * stride] = tmp[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Sample(float[] m, int start, int stride, int n, int i) => i < 0 || i >= n ? 0f : m[start + i * stride];
}
