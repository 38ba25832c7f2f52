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
        Add(new Entry(name, picture.Width, picture.Height, picture, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border));
    }

    private void Add(Entry entry)
    {
        if (!names.Add(entry.Name)) throw new ArgumentException($"the atlas '{Name}' already holds a picture named '{entry.Name}'", nameof(entry));
        if (entry.Width <= 0 || entry.Height <= 0) throw new ArgumentOutOfRangeException(nameof(entry), "a picture needs a positive size");
        if (entry.Width + 2 * Padding > PageSize || entry.Height + 2 * Padding > PageSize)
            throw new ArgumentException($"the picture '{entry.Name}' ({entry.Width}x{entry.Height}) does not fit a {PageSize}-pixel page", nameof(entry));
        entries.Add(entry);
    }

    /// <summary>
    /// Adds a picture of the given size that <paramref name="paint"/> paints when the atlas is built. The painters
    /// of one atlas run side by side, so each must draw only into its own picture (and seed its own randomness).
    /// </summary>
    public void Add(string name, int width, int height, Action<Painter> paint, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Add(new Entry(name, width, height, null, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, paint));
    }

    /// <summary>Builds the atlas; with a cache, takes the pages from it when it holds them for these very pictures.</summary>
    public Atlas Build(AtlasCache? cache = null) => BuildAll(new[] { this }, cache)[0];

    /// <summary>
    /// Builds several atlases, their pictures all painted side by side (the largest first). With a cache, the pages
    /// come from it when it holds them under the key of these pictures (<see cref="CacheKey"/>); otherwise they are
    /// painted and then written to it.
    /// </summary>
    public static List<Atlas> BuildAll(IReadOnlyList<AtlasBuilder> builders, AtlasCache? cache = null)
    {
        var painting = Prepare(builders, cache);
        painting.EnsureAll();
        return new List<Atlas>(painting.Atlases);
    }

    /// <summary>
    /// Lays the atlases out and makes their pages and sprites, painting nothing yet: the pages come from the cache when
    /// it holds them under the key of these pictures, and are otherwise painted, picture by picture, through the
    /// answered <see cref="AtlasPainting"/> (in the background, or when a picture is first asked for).
    /// </summary>
    public static AtlasPainting Prepare(IReadOnlyList<AtlasBuilder> builders, AtlasCache? cache = null)
    {
        var layouts = new List<Layout>(builders.Count);
        foreach (var b in builders) layouts.Add(b.Place());
        byte[]? key = null;
        if (cache != null)
        {
            key = CacheKey(builders);
            var shapes = new List<AtlasCache.AtlasShape>(builders.Count);
            for (var i = 0; i < builders.Count; i++) shapes.Add(new AtlasCache.AtlasShape(builders[i].Name, layouts[i].PageSizes));
            var pages = cache.TryRead(key, shapes);
            if (pages != null)
            {
                var loaded = new List<Atlas>(builders.Count);
                for (var i = 0; i < builders.Count; i++) loaded.Add(builders[i].Assemble(layouts[i], pages[i]));
                return new AtlasPainting(loaded, [], null, null);
            }
        }
        var atlases = new List<Atlas>(builders.Count);
        var pictures = new List<AtlasPainting.Picture>();
        for (var i = 0; i < builders.Count; i++)
        {
            var b = builders[i];
            var layout = layouts[i];
            var blank = new List<Texture>(layout.PageSizes.Count);
            for (var p = 0; p < layout.PageSizes.Count; p++)
                blank.Add(new Texture(layout.PageSizes[p].Width, layout.PageSizes[p].Height, PageName(b.Name, p, layout.PageSizes.Count)));
            var atlas = b.Assemble(layout, blank);
            for (var k = 0; k < b.entries.Count; k++)
            {
                var e = b.entries[k];
                var (pg, x, y) = layout.Placed[k];
                var sprite = atlas.Get(e.Name)!;
                // A ready-made picture is copied in at once; a painted one when it has been painted.
                if (e.Paint == null) Blit(blank[pg], e.Picture!, x + b.Padding, y + b.Padding, b.Padding);
                else pictures.Add(new AtlasPainting.Picture(sprite, e.Width, e.Height, e.Paint, blank[pg], x + b.Padding, y + b.Padding, b.Padding));
            }
            atlases.Add(atlas);
        }
        // The largest pictures start first, so no large one is left to paint alone at the end.
        pictures.Sort((x, y) => (y.Width * y.Height).CompareTo(x.Width * x.Height));
        return new AtlasPainting(atlases, pictures, cache, key);
    }

    /// <summary>
    /// A hash of everything the painted pages depend on: each atlas's name, page size and padding, and each
    /// picture's name, size, pivot, scale and border, with its painter (the method, its module's build identity,
    /// and the values it captured) or, for a picture added ready-made, its pixels; also the painting code's own
    /// build identity and the runtime. Changing any painter's code or what it is given changes the key.
    /// </summary>
    public static byte[] CacheKey(IReadOnlyList<AtlasBuilder> builders)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var text = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        text.Append(typeof(Painter).Module.ModuleVersionId).Append('|')
            .Append(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription).Append('|')
            .Append(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture).Append('|')
            .Append(BitConverter.IsLittleEndian).Append('\n');
        foreach (var b in builders)
        {
            text.Append("atlas ").Append(b.Name).Append(' ').Append(b.PageSize).Append(' ').Append(b.Padding).Append('\n');
            foreach (var e in b.entries)
            {
                text.Append(e.Name).Append(' ').Append(e.Width).Append('x').Append(e.Height).Append(' ')
                    .Append(e.Pivot.ToString(null, inv)).Append(' ').Append(e.PixelsPerUnit.ToString("R", inv)).Append(' ')
                    .Append(e.Border.ToString(null, inv)).Append(' ');
                if (e.Paint != null) DescribePainter(text, e.Paint.Method, e.Paint.Target, 0);
                else
                {
                    text.Append("pixels ");
                    hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(e.Picture!.Pixels.AsSpan()));
                }
                text.Append('\n');
            }
        }
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        return hash.GetHashAndReset();
    }

    private static void DescribePainter(System.Text.StringBuilder text, System.Reflection.MethodInfo method, object? target, int depth)
    {
        text.Append(method.Module.ModuleVersionId).Append(':').Append(method.DeclaringType?.FullName).Append('.').Append(method.Name)
            .Append('#').Append(method.MetadataToken).Append(' ');
        DescribeValue(text, target, depth);
    }

    // The values a painter's closure holds: plain values by their text, other closures and delegates by what they
    // hold in turn, anything else by its type and its own text (records print their members).
    private static void DescribeValue(System.Text.StringBuilder text, object? value, int depth)
    {
        if (value == null) { text.Append("null "); return; }
        var type = value.GetType();
        if (depth > 4) { text.Append(type.FullName).Append(' '); return; }
        if (value is Delegate d) { DescribePainter(text, d.Method, d.Target, depth + 1); return; }
        if (value is IFormattable f && (type.IsPrimitive || type.IsEnum || type.IsValueType))
        {
            text.Append(type.FullName).Append('=').Append(f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            if (!type.IsPrimitive && !type.IsEnum) DescribeFields(text, value, type, depth);
            return;
        }
        if (value is string s) { text.Append('"').Append(s).Append("\" "); return; }
        if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) || type.IsValueType)
        {
            DescribeFields(text, value, type, depth);
            return;
        }
        text.Append(type.FullName).Append('=').Append(value.ToString()).Append(' ');
    }

    private static void DescribeFields(System.Text.StringBuilder text, object value, Type type, int depth)
    {
        text.Append('{');
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            text.Append(field.Name).Append('=');
            DescribeValue(text, field.GetValue(value), depth + 1);
        }
        text.Append("} ");
    }

    private sealed record Layout((int Page, int X, int Y)[] Placed, List<(int Width, int Height)> PageSizes);

    private Layout Place()
    {
        var order = Enumerable.Range(0, entries.Count)
            .OrderByDescending(i => entries[i].Height).ThenByDescending(i => entries[i].Width).ThenBy(i => i).ToList();
        var placed = new (int Page, int X, int Y)[entries.Count];
        var pageHeights = new List<int>();
        var pageWidths = new List<int>();
        int page = -1, shelfX = 0, shelfY = 0, shelfH = 0;
        foreach (var i in order)
        {
            var w = entries[i].Width + 2 * Padding;
            var h = entries[i].Height + 2 * Padding;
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

        var sizes = new List<(int Width, int Height)>(pageHeights.Count);
        for (var p = 0; p < pageHeights.Count; p++) sizes.Add((RoundUp(pageWidths[p]), RoundUp(pageHeights[p])));
        return new Layout(placed, sizes);
    }

    /// <summary>The name of page <paramref name="page"/> of the atlas <paramref name="atlas"/> of <paramref name="pageCount"/> pages.</summary>
    internal static string PageName(string atlas, int page, int pageCount) => pageCount == 1 ? atlas : $"{atlas} {page}";

    private Atlas Assemble(Layout layout, List<Texture> pages)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var (pg, x, y) = layout.Placed[i];
            sprites[e.Name] = new Sprite(pages[pg], (x + Padding, y + Padding, e.Width, e.Height), e.Pivot, e.PixelsPerUnit, e.Name, e.Border);
        }
        // Marked changed once here, before any picture is asked for; each picture painted later marks its page again.
        foreach (var t in pages) t.Apply();
        return new Atlas(Name, pages, sprites);
    }

    private static int RoundUp(int v) => Math.Max(4, (v + 3) & ~3);

    internal static void Blit(Texture page, Texture pic, int ox, int oy, int pad)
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

    private sealed record Entry(string Name, int Width, int Height, Texture? Picture, Vector2 Pivot, float PixelsPerUnit, Vector4 Border, Action<Painter>? Paint = null);
}
