using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

/// <summary>
/// A sprite drawn over the rectangle (or a plain colour without a sprite).
/// Simple: the sprite stretched over the rectangle, or fitted inside it keeping its proportions with
/// <see cref="PreserveAspect"/>. Sliced: the sprite's border (<see cref="Sprite.Border"/>) keeps its size and
/// only the middle stretches. Filled: only <see cref="FillAmount"/> of the picture shows — from the left or the
/// right (horizontal, origin 0 or 1), from the bottom or the top (vertical, origin 0 or 1), or as a sweep round
/// the centre starting at the bottom, right, top or left (radial, origin 0 to 3), clockwise unless told not to.
/// Sprite pixels map to canvas units at 100 pixels per unit.
/// </summary>
public sealed class Image : Graphic
{
    private const float ReferencePixelsPerUnit = 100f;
    /// <summary>The last painting, keyed by all it was painted from; an image brought back for reuse keeps it to paint into.</summary>
    [Objects.Recycling.KeptOnReuse] private KeptPaint? kept;
    private float fillAmount = 1f;
    private readonly Vector2[] rim = new Vector2[12];
    private readonly Vector2[] rimUv = new Vector2[12];

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool FillCenter { get; set; } = true;
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, PreferredWidth);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, PreferredHeight);
    }

    public override float PreferredWidth => Sprite == null ? 0 : Sprite.Rect.W * ReferencePixelsPerUnit / Sprite.PixelsPerUnit;
    public override float PreferredHeight => Sprite == null ? 0 : Sprite.Rect.H * ReferencePixelsPerUnit / Sprite.PixelsPerUnit;

    /// <summary>
    /// A copy paints afresh, into a kept painting of its own made here (its creation, which came first, reserved one
    /// in the original's place).
    /// </summary>
    protected internal override void RemapAfterCopy(Func<Objects.EngineObject?, Objects.EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        kept = null;
        ReserveKept();
    }

    /// <summary>
    /// Makes the kept painting, with room for the shape of the image's type, so that an image made with the level and
    /// first shown in play paints into buffers it already has.
    /// </summary>
    protected internal override void OnCreate()
    {
        base.OnCreate();
        ReserveKept();
    }

    private void ReserveKept()
    {
        // A sliced image paints up to nine quads; a radial fill a fan of up to seven points, its centre among them.
        var (vertices, indices) = Type switch
        {
            ImageType.Sliced => (36, 54),
            ImageType.Filled => (7, 15),
            _ => (4, 6),
        };
        (kept ??= new KeptPaint()).Reserve(vertices, indices);
    }

    protected internal override void Paint(UiPainter p)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var color = DrawColor;
        var list = p.List;
        list.SetTexture(Sprite?.Texture);
        var placement = p.Placement;
        var key = new PaintKey(Sprite, Type, FillMethod, FillOrigin, FillClockwise, FillCenter, PreserveAspect, fillAmount, color, r, rt.Pivot);
        if (kept != null && kept.Key == key && kept.Placement.Same(placement))
        {
            if (kept.VertexCount > 0) list.AddTriangles(kept.Vertices.AsSpan(0, kept.VertexCount), kept.Indices.AsSpan(0, kept.IndexCount));
            return;
        }
        var firstVertex = list.VertexCount;
        var firstIndex = list.IndexCount;
        PaintShape(p, r, color);
        kept ??= new KeptPaint();
        kept.Keep(key, placement, list, firstVertex, firstIndex);
    }

    private void PaintShape(UiPainter p, UiRect r, Color32 color)
    {
        var (u0, v0, u1, v1) = Sprite?.Uv ?? (0f, 0f, 1f, 1f);
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) r = FitAspect(r);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                PaintSliced(p, r, color);
                break;
            case ImageType.Filled:
                PaintFilled(p, r, u0, v0, u1, v1, color);
                break;
            default:
                p.Quad(r.Min, r.Max, u0, v0, u1, v1, color);
                break;
        }
    }

    private UiRect FitAspect(UiRect r)
    {
        var aspect = (float)Sprite!.Rect.W / Sprite.Rect.H;
        if (r.Width <= 0 || r.Height <= 0) return r;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void PaintSliced(UiPainter p, UiRect r, Color32 color)
    {
        var s = Sprite!;
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        var scale = ReferencePixelsPerUnit / s.PixelsPerUnit;
        // Border: left, bottom, right, top in sprite pixels.
        float l = s.Border.X * scale, b = s.Border.Y * scale, rr = s.Border.Z * scale, t = s.Border.W * scale;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (l + rr > r.Width && l + rr > 0) { var k = r.Width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.Height && b + t > 0) { var k = r.Height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[] { s.Rect.X / tw, (s.Rect.X + s.Border.X) / tw, (s.Rect.X + s.Rect.W - s.Border.Z) / tw, (s.Rect.X + s.Rect.W) / tw };
        // Texture rows run down from the top: local bottom is the sprite's last row.
        Span<float> vs = stackalloc float[] { (s.Rect.Y + s.Rect.H) / th, (s.Rect.Y + s.Rect.H - s.Border.Y) / th, (s.Rect.Y + s.Border.W) / th, s.Rect.Y / th };
        for (var iy = 0; iy < 3; iy++)
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                p.Quad(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), us[ix], vs[iy + 1], us[ix + 1], vs[iy], color);
            }
    }

    private void PaintFilled(UiPainter p, UiRect r, float u0, float v0, float u1, float v1, Color32 color)
    {
        var f = fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * f;
                var du = (u1 - u0) * f;
                if (FillOrigin == 1) p.Quad(new Vector2(r.XMax - w, r.Y), r.Max, u1 - du, v0, u1, v1, color);
                else p.Quad(r.Min, new Vector2(r.X + w, r.YMax), u0, v0, u0 + du, v1, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * f;
                var dv = (v1 - v0) * f;
                if (FillOrigin == 1) p.Quad(new Vector2(r.X, r.YMax - h), r.Max, u0, v0, u1, v0 + dv, color);
                else p.Quad(r.Min, new Vector2(r.XMax, r.Y + h), u0, v1 - dv, u1, v1, color);
                break;
            }
            default:
                PaintRadial(p, r, u0, v0, u1, v1, color);
                break;
        }
    }

    /// <summary>
    /// A sweep measured in the rectangle's normalised square, so the corners sit at 45° steps: the rim runs
    /// from the start direction through every corner passed to the end direction, as one fan from the centre.
    /// </summary>
    private void PaintRadial(UiPainter p, UiRect r, float u0, float v0, float u1, float v1, Color32 color)
    {
        if (fillAmount >= 1f)
        {
            p.Quad(r.Min, r.Max, u0, v0, u1, v1, color);
            return;
        }
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = 360f * fillAmount * (FillClockwise ? -1f : 1f);
        var n = 0;
        rim[n++] = new Vector2(0, 0);
        rim[n++] = Direction(start);
        var end = start + sweep;
        // Corners at 45 + 90k degrees strictly between start and end, in sweep order.
        if (sweep > 0)
        {
            for (var c = MathF.Floor((start - 45f) / 90f) * 90f + 45f + 90f; c < end; c += 90f)
                if (c > start) rim[n++] = Direction(c);
        }
        else
        {
            for (var c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f - 90f; c > end; c -= 90f)
                if (c < start) rim[n++] = Direction(c);
        }
        rim[n++] = Direction(end);
        var center = r.Center;
        var half = r.Size * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var d = rim[i];
            var nx = (d.X + 1) * 0.5f;
            var ny = (d.Y + 1) * 0.5f;
            rim[i] = center + d * half;
            rimUv[i] = new Vector2(u0 + (u1 - u0) * nx, v1 + (v0 - v1) * ny);
        }
        p.Fan(rim.AsSpan(0, n), rimUv.AsSpan(0, n), color);
    }

    /// <summary>The point of the square [-1, 1]² hit by a ray from its centre at the given angle in degrees.</summary>
    private static Vector2 Direction(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    /// <summary>The image's own settings and state that decide what it paints.</summary>
    private readonly record struct PaintKey(Sprite? Sprite, ImageType Type, FillMethod Method, int Origin, bool Clockwise, bool Center,
        bool PreserveAspect, float Amount, Color32 Color, UiRect Rect, Vector2 Pivot);

    /// <summary>
    /// The triangles of the last painting with what they were painted from; while both are unchanged the image
    /// hands them to the draw list again instead of painting.
    /// </summary>
    private sealed class KeptPaint
    {
        public PaintKey Key;
        public PaintPlacement Placement;
        public DrawVertex[] Vertices = [];
        public int[] Indices = [];
        public int VertexCount, IndexCount;

        /// <summary>Room for a painting of so many vertices and indices; a painting held stays.</summary>
        public void Reserve(int vertexCount, int indexCount)
        {
            if (Vertices.Length < vertexCount) Array.Resize(ref Vertices, vertexCount);
            if (Indices.Length < indexCount) Array.Resize(ref Indices, indexCount);
        }

        public void Keep(in PaintKey key, in PaintPlacement placement, DrawList list, int firstVertex, int firstIndex)
        {
            Key = key;
            Placement = placement;
            VertexCount = list.VertexCount - firstVertex;
            IndexCount = list.IndexCount - firstIndex;
            // Grown by doubling, as a radial fill sweeping round changes the count while it plays.
            if (Vertices.Length < VertexCount) Vertices = new DrawVertex[Math.Max(VertexCount, Vertices.Length * 2)];
            if (Indices.Length < IndexCount) Indices = new int[Math.Max(IndexCount, Indices.Length * 2)];
            list.Vertices[firstVertex..].CopyTo(Vertices);
            var indices = list.Indices[firstIndex..];
            for (var i = 0; i < indices.Length; i++) Indices[i] = indices[i] - firstVertex;
        }
    }
}
