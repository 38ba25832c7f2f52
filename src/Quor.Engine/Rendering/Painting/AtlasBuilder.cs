using System.Numerics;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// Packs many pictures into few textures. Pictures are placed on shelves, tallest first, on pages of at most
/// <see cref="PageSize"/> pixels a side; a new page opens when one is full. Each picture is surrounded by
/// <see cref="Padding"/> pixels that repeat its edge pixels, so bilinear filtering never bleeds a neighbour in.
/// Page heights are trimmed to what was used.
/// </summary>
public sealed class AtlasBuilder
{
    private readonly List<Entry> entries = new();
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public AtlasBuilder(string name, int pageSize = 2048, int padding = 2)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), "an atlas page is at least 16 pixels a side");
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding), "padding cannot be negative");
        Name = name;
        PageSize = pageSize;
        Padding = padding;
    }

    public string Name { get; }
    public int PageSize { get; }
    public int Padding { get; }
    public int Count => entries.Count;

    /// <summary>Adds a picture; the name must be new. Pivot as in <see cref="Sprite"/> (default the centre).</summary>
    public void Add(string name, Texture picture, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (!names.Add(name)) throw new ArgumentException($"the atlas '{Name}' already holds a picture named '{name}'", nameof(name));
        if (picture.Width + 2 * Padding > PageSize || picture.Height + 2 * Padding > PageSize)
            throw new ArgumentException($"the picture '{name}' ({picture.Width}x{picture.Height}) does not fit a {PageSize}-pixel page", nameof(picture));
        entries.Add(new Entry(name, picture, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border));
    }

    /// <summary>
    /// Adds a picture of the given size that <paramref name="paint"/> paints when the atlas is built. The painters
    /// of one atlas run side by side, so each must draw only into its own picture (and seed its own randomness).
    /// </summary>
    public void Add(string name, int width, int height, Action<Painter> paint, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Add(name, new Texture(width, height, name), pivot, pixelsPerUnit, border);
        entries[^1] = entries[^1] with { Paint = paint };
    }

    public Atlas Build()
    {
        PaintPending(new[] { this });
        return Pack();
    }

    /// <summary>Builds several atlases, their pictures all painted side by side (the largest first).</summary>
    public static List<Atlas> BuildAll(IReadOnlyList<AtlasBuilder> builders)
    {
        PaintPending(builders);
        var atlases = new List<Atlas>(builders.Count);
        foreach (var b in builders) atlases.Add(b.Pack());
        return atlases;
    }

    private static void PaintPending(IReadOnlyList<AtlasBuilder> builders)
    {
        var pending = new List<Entry>();
        foreach (var b in builders)
            foreach (var e in b.entries)
                if (e.Paint != null) pending.Add(e);
        // The largest pictures start first, so no large one is left to paint alone at the end.
        pending.Sort((x, y) => (y.Picture.Width * y.Picture.Height).CompareTo(x.Picture.Width * x.Picture.Height));
        Parallel.For(0, pending.Count, i => pending[i].Paint!(new Painter(pending[i].Picture)));
        foreach (var b in builders)
            for (var i = 0; i < b.entries.Count; i++)
                if (b.entries[i].Paint != null) b.entries[i] = b.entries[i] with { Paint = null };
    }

    private Atlas Pack()
    {

        var order = Enumerable.Range(0, entries.Count)
            .OrderByDescending(i => entries[i].Picture.Height).ThenByDescending(i => entries[i].Picture.Width).ThenBy(i => i).ToList();
        var placed = new (int Page, int X, int Y)[entries.Count];
        var pageHeights = new List<int>();
        var pageWidths = new List<int>();
        int page = -1, shelfX = 0, shelfY = 0, shelfH = 0;
        foreach (var i in order)
        {
            var w = entries[i].Picture.Width + 2 * Padding;
            var h = entries[i].Picture.Height + 2 * Padding;
            if (page < 0) { page = 0; pageHeights.Add(0); pageWidths.Add(0); }
            if (shelfX + w > PageSize) { shelfY += shelfH; shelfX = 0; shelfH = 0; }
            if (shelfY + h > PageSize)
            {
                page++;
                pageHeights.Add(0);
                pageWidths.Add(0);
                shelfX = shelfY = shelfH = 0;
            }
            placed[i] = (page, shelfX, shelfY);
            shelfX += w;
            shelfH = Math.Max(shelfH, h);
            pageHeights[page] = Math.Max(pageHeights[page], shelfY + h);
            pageWidths[page] = Math.Max(pageWidths[page], shelfX);
        }

        var pages = new List<Texture>();
        for (var p = 0; p < pageHeights.Count; p++)
            pages.Add(new Texture(RoundUp(pageWidths[p]), RoundUp(pageHeights[p]), pageHeights.Count == 1 ? Name : $"{Name} {p}"));

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var (pg, x, y) = placed[i];
            Blit(pages[pg], e.Picture, x + Padding, y + Padding, Padding);
            sprites[e.Name] = new Sprite(pages[pg], (x + Padding, y + Padding, e.Picture.Width, e.Picture.Height), e.Pivot, e.PixelsPerUnit, e.Name, e.Border);
        }
        foreach (var t in pages) t.Apply();
        return new Atlas(Name, pages, sprites);
    }

    private static int RoundUp(int v) => Math.Max(4, (v + 3) & ~3);

    private static void Blit(Texture page, Texture pic, int ox, int oy, int pad)
    {
        var pw = page.Width;
        for (var y = -pad; y < pic.Height + pad; y++)
        {
            var sy = Math.Clamp(y, 0, pic.Height - 1);
            var ty = oy + y;
            if (ty < 0 || ty >= page.Height) continue;
            for (var x = -pad; x < pic.Width + pad; x++)
            {
                var tx = ox + x;
                if (tx < 0 || tx >= pw) continue;
                page.Pixels[ty * pw + tx] = pic.Pixels[sy * pic.Width + Math.Clamp(x, 0, pic.Width - 1)];
            }
        }
    }

    private sealed record Entry(string Name, Texture Picture, Vector2 Pivot, float PixelsPerUnit, Vector4 Border, Action<Painter>? Paint = null);
}
