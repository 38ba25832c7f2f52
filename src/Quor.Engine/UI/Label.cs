using System.Numerics;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;
using Quor.Engine.Text;

namespace Quor.Engine.UI;

/// <summary>
/// Text drawn in the rectangle: font, size (canvas units), colour, alignment, wrapping at spaces, vertical
/// truncation (with an optional ellipsis), line spacing and rich-text colour and bold tags. The glyphs are
/// rasterised at the size they have on screen and placed on whole pixels, so text stays crisp at any canvas
/// scale. The layout is rebuilt only when the text, a setting, the rectangle's size or the scale changes.
/// </summary>
public sealed class Label : Graphic
{
    private TextMesh mesh = new();
    /// <summary>The text as a string; null while it is held only in <see cref="chars"/> (set from a buffer and not asked for since).</summary>
    private string? text = "";
    // Room for a short number set from a buffer (a count), made with the label rather than at its first count.
    private char[] chars = new char[CharsAhead];
    private int charCount;
    private Font? font;
    private float fontSize = 14f;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool ellipsis, richText = true;
    private float lineSpacing = 1f;
    private bool dirty = true;
    private Vector2 meshedSize;
    private float meshedScale;
    private int version;
    private int widthVersion = -1, heightVersion = -1;
    private float cachedWidth, cachedHeight, cachedHeightFor;
    /// <summary>The last painting's buffers; a label brought back for reuse keeps them to paint into (see <see cref="keptIsCurrent"/>).</summary>
    [KeptOnReuse] private KeptPaint? kept;
    /// <summary>Whether <see cref="kept"/> holds a painting of this life: false as built, so a brought-back label paints anew.</summary>
    private bool keptIsCurrent;

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (Shown.SequenceEqual(value)) return;
            text = value;
            MakeRoom(value.Length);
            Changed();
        }
    }

    /// <summary>
    /// Sets the text from characters the caller formats into a buffer of its own (a number counting up): the label
    /// copies them into a buffer it keeps, so a text that changes every frame makes no string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Shown.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        Changed();
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    private ReadOnlySpan<char> Shown => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);
    /// <summary>The font; the shipped default when none is set.</summary>
    public Font Font { get => font ??= Font.Default; set { font = value; Changed(); } }
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Changed(); } } }
    public TextAnchor Alignment { get => alignment; set { alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { horizontalOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { verticalOverflow = value; Changed(); } }
    public bool Ellipsis { get => ellipsis; set { ellipsis = value; Changed(); } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Changed(); } }
    public bool RichText { get => richText; set { richText = value; Changed(); } }

    /// <summary>
    /// A copy lays its text out in its own mesh and paints into its own buffers, both made here with room for its text
    /// (its creation, which came first, made room in the original's).
    /// </summary>
    protected internal override void RemapAfterCopy(Func<Quor.Engine.Objects.EngineObject?, Quor.Engine.Objects.EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        mesh = new TextMesh();
        kept = null;
        keptIsCurrent = false;
        // The copy's text is its own string, not the original's buffer.
        text = Text;
        chars = new char[CharsAhead];
        charCount = 0;
        MakeRoom(Math.Max(GlyphsAhead, Shown.Length));
        Changed();
    }

    /// <summary>Characters a label has room for, set from a buffer, when it is made.</summary>
    private const int CharsAhead = 16;

    /// <summary>Glyphs a label makes room for when it is created, at the least.</summary>
    private const int GlyphsAhead = 8;

    /// <summary>
    /// Makes room in the layout and the kept painting for the text as built, or a short one: a label made with the level
    /// and first shown in play (a floating score) lays out and paints into buffers it already has.
    /// </summary>
    protected internal override void OnCreate()
    {
        base.OnCreate();
        MakeRoom(Math.Max(GlyphsAhead, Shown.Length));
    }

    /// <summary>
    /// Room in the layout and the kept painting for <paramref name="glyphs"/> glyphs. A text set as a string gets it as
    /// it is set, so a longer text set ahead of its showing (a message waiting in a popup) paints into buffers it has.
    /// </summary>
    private void MakeRoom(int glyphs)
    {
        mesh.Reserve(glyphs);
        (kept ??= new KeptPaint()).Reserve(glyphs);
    }

    private void Changed()
    {
        dirty = true;
        version++;
    }

    /// <summary>
    /// The last layout (quads, lines, size), rebuilt on demand at the given screen scale. Quads are meshed in
    /// white; drawing multiplies in the label's colour (colour tags keep their own colour and take its alpha),
    /// so colour and alpha tweens do not rebuild the layout.
    /// </summary>
    public TextMesh GetMesh(float pixelsPerUnit = 1f)
    {
        var size = RectTransform.Rect.Size;
        if (dirty || size != meshedSize || MathF.Abs(pixelsPerUnit - meshedScale) > 1e-4f)
        {
            if (text != null) TextMesher.Mesh(Font, text, Settings(size, pixelsPerUnit, Color32.White), mesh);
            else TextMesher.Mesh(Font, Shown, Settings(size, pixelsPerUnit, Color32.White), mesh);
            dirty = false;
            meshedSize = size;
            meshedScale = pixelsPerUnit;
        }
        return mesh;
    }

    private TextSettings Settings(Vector2 box, float ppu, Color32 color) => new()
    {
        Size = fontSize,
        PixelsPerUnit = ppu,
        Color = color,
        Alignment = alignment,
        Width = box.X,
        Height = box.Y,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        Ellipsis = ellipsis,
        LineSpacing = lineSpacing,
        RichText = richText,
    };

    protected internal override void Paint(UiPainter p)
    {
        if (Shown.IsEmpty) return;
        var r = RectTransform.Rect;
        var tint = DrawColor;
        var placement = p.Placement;
        var key = new PaintKey(version, FontAtlas.Growths, tint, r);
        var list = p.List;
        if (keptIsCurrent && kept is { Complete: true } && kept.Key == key && kept.Placement.Same(placement))
        {
            kept.Replay(list);
            return;
        }
        kept ??= new KeptPaint();
        keptIsCurrent = true;
        kept.Begin(key, placement);
        PaintGlyphs(p, r, tint);
        kept.End(list);
    }

    private void PaintGlyphs(UiPainter p, UiRect r, Color32 tint)
    {
        var ppu = p.PixelsPerUnit;
        if (ppu <= 0) return;
        var m = GetMesh(ppu);
        var origin = new Vector2(r.X, r.YMax);
        if (p.IsAxisAligned)
        {
            var d = p.ToDraw(origin);
            p.Offset = new Vector2(MathF.Round(d.X) - d.X, MathF.Round(d.Y) - d.Y);
        }
        Texture? current = null;
        foreach (var q in m.Quads)
        {
            var tex = q.Atlas.Texture;
            if (tex != current)
            {
                kept!.Switch(p.List, tex);
                current = tex;
            }
            var (u0, v0, u1, v1) = q.Uv;
            var c = q.OwnColor ? q.Color with { A = (byte)(q.Color.A * tint.A / 255) } : tint;
            p.Quad(origin + q.Min, origin + q.Max, u0, v0, u1, v1, c);
        }
        p.Offset = Vector2.Zero;
    }

    /// <summary>Width of the text without wrapping; measured once per change.</summary>
    public override float PreferredWidth
    {
        get
        {
            if (Shown.IsEmpty) return 0;
            if (widthVersion != version)
            {
                cachedWidth = TextMesher.Measure(Font, Shown, Settings(default, MeasureScale, Color32.White)).X;
                widthVersion = version;
            }
            return cachedWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width; measured once per change.</summary>
    public override float PreferredHeight
    {
        get
        {
            if (Shown.IsEmpty) return 0;
            var w = horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : 0;
            if (heightVersion != version || cachedHeightFor != w)
            {
                cachedHeight = TextMesher.Measure(Font, Shown, Settings(default, MeasureScale, Color32.White), w).Y;
                heightVersion = version;
                cachedHeightFor = w;
            }
            return cachedHeight;
        }
    }

    private float MeasureScale => meshedScale > 0 ? meshedScale : 1f;

    /// <summary>What the glyphs are painted from besides the painter: the settings and text, the atlases' textures, the colour, the rectangle.</summary>
    private readonly record struct PaintKey(int Version, int AtlasGrowths, Color32 Tint, UiRect Rect);

    /// <summary>
    /// The last painting: its texture switches, each with the triangles that followed it. While nothing it was
    /// painted from changed, the label hands them to the draw list again instead of laying out and painting.
    /// </summary>
    private sealed class KeptPaint
    {
        public PaintKey Key;
        public PaintPlacement Placement;
        /// <summary>False while a painting is being kept (so one that failed half-way is not handed on).</summary>
        public bool Complete;
        private readonly List<(Texture Texture, int Vertices, int Indices)> runs = new();
        private DrawVertex[] vertices = [];
        private int[] indices = [];
        private int vertexCount, indexCount;
        private int runVertex, runIndex;

        /// <summary>Room for the triangles of <paramref name="glyphs"/> glyphs on one texture; a painting held stays.</summary>
        public void Reserve(int glyphs)
        {
            runs.EnsureCapacity(1);
            if (vertices.Length < 4 * glyphs) Array.Resize(ref vertices, 4 * glyphs);
            if (indices.Length < 6 * glyphs) Array.Resize(ref indices, 6 * glyphs);
        }

        public void Begin(in PaintKey key, in PaintPlacement placement)
        {
            Key = key;
            Placement = placement;
            Complete = false;
            runs.Clear();
            vertexCount = indexCount = 0;
        }

        /// <summary>Sets the list's texture, closing the run of the one before.</summary>
        public void Switch(DrawList list, Texture texture)
        {
            Close(list);
            list.SetTexture(texture);
            runs.Add((texture, 0, 0));
            runVertex = list.VertexCount;
            runIndex = list.IndexCount;
        }

        public void End(DrawList list)
        {
            Close(list);
            Complete = true;
        }

        private void Close(DrawList list)
        {
            if (runs.Count == 0) return;
            var v = list.VertexCount - runVertex;
            var n = list.IndexCount - runIndex;
            if (vertices.Length < vertexCount + v) Array.Resize(ref vertices, Math.Max(vertexCount + v, vertices.Length * 2));
            if (indices.Length < indexCount + n) Array.Resize(ref indices, Math.Max(indexCount + n, indices.Length * 2));
            list.Vertices[runVertex..].CopyTo(vertices.AsSpan(vertexCount));
            var from = list.Indices[runIndex..];
            for (var i = 0; i < from.Length; i++) indices[indexCount + i] = from[i] - runVertex;
            vertexCount += v;
            indexCount += n;
            runs[^1] = (runs[^1].Texture, v, n);
            runVertex = list.VertexCount;
            runIndex = list.IndexCount;
        }

        public void Replay(DrawList list)
        {
            int v = 0, n = 0;
            foreach (var (texture, vs, ns) in runs)
            {
                list.SetTexture(texture);
                if (vs > 0) list.AddTriangles(vertices.AsSpan(v, vs), indices.AsSpan(n, ns));
                v += vs;
                n += ns;
            }
        }
    }
}
