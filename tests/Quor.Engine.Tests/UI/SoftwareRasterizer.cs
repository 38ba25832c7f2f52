/*
 * Draws a DrawList into an array of colours on the CPU and saves it as an image, so UI frames can
 * be examined without a GPU. Render clears the picture and passes the triangles to Triangle in
 * list order, which matters because each one blends over what is already there. Triangle weights
 * the corners with Edge, reads textures through Sample and writes to Pixels. Get and SavePng read
 * that shared array, so Render has to run first.
 */
using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.UI;

/// <summary>
/// A tiny CPU rasteriser of a draw list, for looking at UI frames in tests: triangles filled at pixel centres,
/// textures sampled bilinearly (or by nearest pixel), alpha blending, clip rectangles. Writes PNG files.
/// </summary>
public sealed class SoftwareRasterizer
{
    public SoftwareRasterizer(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Stored row by row at y * Width + x, with channels scaled so that 1 is full. Additive
    /// blending can push a value above 1; Get clamps it.
    /// </summary>
    public Vector4[] Pixels { get; }

    public void Render(DrawList list)
    {
        var c = list.ClearColor;
        // Alpha is set to full whatever the clear colour holds, so the picture starts opaque.
        Array.Fill(Pixels, new Vector4(c.R, c.G, c.B, 255) / 255f);
        var verts = list.Vertices;
        var idx = list.Indices;
        foreach (var b in list.Batches)
        {
            // Batches with a target of their own are left out of this picture.
            if (b.Target != null) continue;
            int cx0 = 0, cy0 = 0, cx1 = Width, cy1 = Height;
            // A negative clip width means no clipping, while zero leaves an empty range and draws
            // nothing. The upper bounds are exclusive: X 10 with W 20 covers columns 10 to 29.
            if (b.Clip.W >= 0)
            {
                cx0 = Math.Max(0, b.Clip.X); cy0 = Math.Max(0, b.Clip.Y);
                cx1 = Math.Min(Width, b.Clip.X + b.Clip.W); cy1 = Math.Min(Height, b.Clip.Y + b.Clip.H);
            }
            for (var i = b.FirstIndex; i < b.FirstIndex + b.IndexCount; i += 3)
                Triangle(verts[idx[i]], verts[idx[i + 1]], verts[idx[i + 2]], b.Texture, b.Blend, cx0, cy0, cx1, cy1);
        }
    }

    public Color32 Get(int x, int y)
    {
        var p = Pixels[y * Width + x] * 255f;
        return new Color32((byte)Math.Clamp(p.X + 0.5f, 0, 255), (byte)Math.Clamp(p.Y + 0.5f, 0, 255), (byte)Math.Clamp(p.Z + 0.5f, 0, 255));
    }

    private void Triangle(DrawVertex a, DrawVertex b, DrawVertex c, Texture? tex, BlendMode blend, int cx0, int cy0, int cx1, int cy1)
    {
        // The sign depends on the winding, but dividing by it below cancels that, so triangles
        // facing either way are filled.
        var area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-8f) return;
        var minX = Math.Max(cx0, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        var maxX = Math.Min(cx1 - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        var minY = Math.Max(cy0, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        var maxY = Math.Min(cy1 - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        Vector4 ca = ToV(a.Color), cb = ToV(b.Color), cc = ToV(c.Color);
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // For corners (0,0), (4,0), (0,4) and the centre (0.5, 0.5), the area value is 16
                // and the weights are 0.75, 0.125 and 0.125.
                var w0 = Edge(b.Position, c.Position, p) / area;
                var w1 = Edge(c.Position, a.Position, p) / area;
                var w2 = 1 - w0 - w1;
                // The small tolerance keeps centres lying on an edge from being lost to rounding.
                if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                var col = ca * w0 + cb * w1 + cc * w2;
                if (tex != null)
                {
                    var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
                    col *= Sample(tex, uv);
                }
                ref var dst = ref Pixels[y * Width + x];
                var alpha = col.W;
                // All three modes keep an opaque picture opaque; Multiply ignores the source
                // alpha.
                dst = blend switch
                {
                    BlendMode.Additive => dst + new Vector4(col.X, col.Y, col.Z, 0) * alpha,
                    BlendMode.Multiply => dst * new Vector4(col.X, col.Y, col.Z, 1),
                    _ => dst * (1 - alpha) + new Vector4(col.X, col.Y, col.Z, 1) * alpha,
                };
            }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 ToV(Color32 c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    private static Vector4 Sample(Texture t, Vector2 uv)
    {
        // Texel centres lie at half units: in a texture 4 wide, u = 0.5 gives 1.5, midway between
        // texels 1 and 2.
        var x = uv.X * t.Width - 0.5f;
        var y = uv.Y * t.Height - 0.5f;
        if (t.Filter == TextureFilter.Point) return Texel(t, (int)MathF.Floor(x + 0.5f), (int)MathF.Floor(y + 0.5f));
        // Floor, not a cast, because x can be negative: u = 0 gives -0.5, hence x0 = -1 and fx =
        // 0.5.
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Vector4.Lerp(Texel(t, x0, y0), Texel(t, x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(Texel(t, x0, y0 + 1), Texel(t, x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    /// <summary>
    /// Clamping repeats the border texel, so coordinates outside the texture don't wrap.
    /// </summary>
    private static Vector4 Texel(Texture t, int x, int y) => ToV(t.GetPixel(Math.Clamp(x, 0, t.Width - 1), Math.Clamp(y, 0, t.Height - 1)));

    public void SavePng(string path) => SavePng(path, 0, 0, Width, Height, 1);

    /// <summary>Writes a part of the picture (top-left x, y, size in pixels) enlarged by whole pixels.</summary>
    public void SavePng(string path, int x0, int y0, int w, int h, int zoom)
    {
        int outW = w * zoom, outH = h * zoom;
        var picture = new Texture(outW, outH);
        for (var y = 0; y < outH; y++)
            for (var x = 0; x < outW; x++)
            {
                // Integer division repeats each source pixel zoom times; positions outside the
                // picture take its nearest edge pixel.
                var c = Get(Math.Clamp(x0 + x / zoom, 0, Width - 1), Math.Clamp(y0 + y / zoom, 0, Height - 1));
                picture.SetPixel(x, y, new Color32(c.R, c.G, c.B));
            }
        PngWriter.Write(picture, path);
    }
}
