using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// Atlases whose pages and sprites exist before their pictures are painted (made by <see cref="AtlasBuilder.Prepare"/>).
/// Each picture is painted once: by <see cref="PaintAll"/> in the background, or by the first caller that asks for
/// it through <see cref="Ensure(Sprite)"/>, which paints it at once on its own thread (or waits for the worker already
/// painting it). A sprite must be asked for before it is drawn: only then are its pixels certain to be in its page.
/// <para>
/// Painting writes into the pages, but never marks them changed (<see cref="Texture.Apply"/>): only the callers of
/// <see cref="Ensure(Sprite)"/> and <see cref="EnsureAll"/> do, for the pages of the pictures they asked for, so a page's
/// version only moves on the thread that draws (or before anything is drawn). A page uploaded while a worker paints
/// another of its pictures holds that picture half painted, but nothing shows it until it is asked for, which marks
/// the page changed again. With a cache, the painted pages are written to it once every picture is painted.
/// </para>
/// </summary>
public sealed class AtlasPainting
{
    /// <summary>One picture to paint: its sprite, size, painter, and where it goes in its page.</summary>
    internal sealed class Picture(Sprite sprite, int width, int height, Action<Painter> paint, Texture page, int x, int y, int padding)
    {
        public readonly Sprite Sprite = sprite;
        public readonly int Width = width;
        public readonly int Height = height;
        public readonly Action<Painter> Paint = paint;
        public readonly Texture Page = page;
        public readonly int X = x;
        public readonly int Y = y;
        public readonly int Padding = padding;
        // Pending, painting, or painted (guarded by the painting's gate).
        public int State;
        public Exception? Error;
    }

    private const int PENDING = 0, PAINTING = 1, PAINTED = 2;

    private readonly object gate = new();
    private readonly List<Picture> pictures;
    private readonly Dictionary<Sprite, Picture> bySprite;
    // Pages painted into since they were last marked changed.
    private readonly HashSet<Texture> changed = new(ReferenceEqualityComparer.Instance);
    private readonly AtlasCache? cache;
    private readonly byte[]? key;
    private int unpainted;
    private int paintedOnDemand;
    private bool cacheWritten;
    // True once every picture is painted and every page marked changed: asking costs nothing from then on.
    private volatile bool settled;

    internal AtlasPainting(List<Atlas> atlases, List<Picture> pictures, AtlasCache? cache, byte[]? key)
    {
        Atlases = atlases;
        this.pictures = pictures;
        this.cache = cache;
        this.key = key;
        bySprite = new Dictionary<Sprite, Picture>(pictures.Count, ReferenceEqualityComparer.Instance);
        foreach (var p in pictures) bySprite[p.Sprite] = p;
        unpainted = pictures.Count;
        settled = pictures.Count == 0;
    }

    /// <summary>The atlases; a sprite of theirs is drawable once <see cref="Ensure(Sprite)"/> has answered it.</summary>
    public IReadOnlyList<Atlas> Atlases { get; }

    /// <summary>Whether every picture is painted (or came from the cache).</summary>
    public bool IsPainted
    {
        get { lock (gate) return unpainted == 0; }
    }

    /// <summary>How many pictures were painted by a caller that asked for them before the background reached them.</summary>
    public int PaintedOnDemand
    {
        get { lock (gate) return paintedOnDemand; }
    }

    /// <summary>Makes sure the sprite's picture is painted and its page marked changed; answers the sprite.</summary>
    public Sprite Ensure(Sprite sprite)
    {
        if (settled || !bySprite.TryGetValue(sprite, out var picture)) return sprite;
        if (Claim(picture)) Paint(picture, onDemand: true);
        else WaitFor(picture);
        MarkChanged(picture.Page);
        if (picture.Error != null) throw new InvalidOperationException($"the picture '{sprite.Name}' could not be painted", picture.Error);
        return sprite;
    }

    /// <summary>Makes sure every picture of the sprites is painted (those nobody paints yet side by side, on this thread and workers).</summary>
    public void Ensure(IReadOnlyList<Sprite> sprites)
    {
        if (settled) return;
        var wanted = new List<Picture>();
        foreach (var s in sprites)
            if (bySprite.TryGetValue(s, out var p)) wanted.Add(p);
        PaintSideBySide(wanted, onDemand: true, int.MaxValue);
        Settle(wanted);
    }

    /// <summary>Paints every picture not painted yet, side by side, waits for them all, and marks every page changed.</summary>
    public void EnsureAll()
    {
        if (settled) return;
        PaintSideBySide(pictures, onDemand: true, int.MaxValue);
        Settle(pictures);
        WriteCache();
    }

    /// <summary>
    /// Paints every picture nobody has painted yet, on at most <paramref name="workers"/> threads, and then, with a
    /// cache, writes the pages to it; marks no page changed. Answers how long it took.
    /// </summary>
    public TimeSpan PaintAll(int workers)
    {
        var watch = Stopwatch.StartNew();
        PaintSideBySide(pictures, onDemand: false, workers);
        lock (gate)
        {
            foreach (var p in pictures)
                while (p.State != PAINTED) Monitor.Wait(gate);
        }
        WriteCache();
        return watch.Elapsed;
    }

    private void PaintSideBySide(List<Picture> wanted, bool onDemand, int workers)
    {
        // Each worker takes the next picture when it is done with one (handing each a range of them leaves a slow
        // picture waiting behind others in its range while workers that finished theirs stand idle).
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers == int.MaxValue ? -1 : Math.Max(1, workers) };
        Parallel.ForEach(Partitioner.Create(wanted, EnumerablePartitionerOptions.NoBuffering), options, p =>
        {
            if (Claim(p)) Paint(p, onDemand);
        });
    }

    // Waits for the pictures painted by others, marks their pages changed and answers the first painter's fault.
    private void Settle(List<Picture> wanted)
    {
        Exception? error = null;
        foreach (var p in wanted)
        {
            WaitFor(p);
            MarkChanged(p.Page);
            error ??= p.Error;
        }
        lock (gate)
        {
            if (unpainted == 0 && changed.Count == 0) settled = true;
        }
        if (error != null) throw new InvalidOperationException("a picture could not be painted", error);
    }

    private bool Claim(Picture p)
    {
        lock (gate)
        {
            if (p.State != PENDING) return false;
            p.State = PAINTING;
            return true;
        }
    }

    private void Paint(Picture p, bool onDemand)
    {
        Exception? error = null;
        try
        {
            var picture = new Texture(p.Width, p.Height, p.Sprite.Name);
            p.Paint(new Painter(picture));
            AtlasBuilder.Blit(p.Page, picture, p.X, p.Y, p.Padding);
        }
        catch (Exception e)
        {
            error = e;
        }
        lock (gate)
        {
            p.Error = error;
            p.State = PAINTED;
            unpainted--;
            if (onDemand) paintedOnDemand++;
            changed.Add(p.Page);
            Monitor.PulseAll(gate);
        }
    }

    private void WaitFor(Picture p)
    {
        lock (gate)
        {
            while (p.State != PAINTED) Monitor.Wait(gate);
        }
    }

    private void MarkChanged(Texture page)
    {
        lock (gate)
        {
            if (changed.Remove(page)) page.Apply();
            if (unpainted == 0 && changed.Count == 0) settled = true;
        }
    }

    // Once, when every picture is painted without a fault.
    private void WriteCache()
    {
        lock (gate)
        {
            if (cache == null || cacheWritten || unpainted > 0) return;
            foreach (var p in pictures)
                if (p.Error != null) return;
            cacheWritten = true;
        }
        cache.Write(key!, Atlases);
    }
}
