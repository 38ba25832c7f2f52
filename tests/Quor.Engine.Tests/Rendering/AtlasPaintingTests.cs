/*
 * Checks atlases whose pages are laid out first and painted later. AtlasBuilder.Prepare returns a
 * painting with its sprites already placed; Ensure then paints one picture on request, and
 * PaintAll paints what is left, as a background task would. Builders yields an equal set on each
 * call, so a plain BuildAll serves as the reference for pixels. The painters share two fields with
 * the tests: a count of runs and the index of the picture that is to fail.
 */
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;

namespace Quor.Engine.Tests.Rendering;

public sealed class AtlasPaintingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quor-atlas-painting-" + Guid.NewGuid().ToString("N"));
    private int paints;
    /// <summary>
    /// No picture has index -1, so by default none fails. Painters read this when they run, so a
    /// test must set it before painting starts.
    /// </summary>
    private int failing = -1;

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    // Two atlases of differently shaded pictures (the first over two pages) and a ready-made picture.
    private List<AtlasBuilder> Builders()
    {
        var one = new AtlasBuilder("One", pageSize: 96);
        for (var i = 0; i < 12; i++)
        {
            // A copy for each pass, since the painter runs long after the loop variable has
            // reached 12.
            var k = i;
            one.Add("p" + k, 20 + k % 3 * 6, 24, p =>
            {
                // Counted before the possible throw, so a failed attempt counts as a run as well.
                Interlocked.Increment(ref paints);
                if (k == failing) throw new InvalidOperationException("a broken painter");
                p.Clear(new Quor.Engine.Maths.Color(k / 12f, 0.3f, 0.6f, 1));
                p.Target.SetPixel(k % p.Width, 2, new Color32(200, (byte)k, 7, 255));
            });
        }
        var two = new AtlasBuilder("Two", pageSize: 64);
        for (var i = 0; i < 4; i++)
        {
            var k = i;
            two.Add("q" + k, 16, 16, p => { Interlocked.Increment(ref paints); p.Clear(new Quor.Engine.Maths.Color(0.1f, k / 4f, 0.2f, 1)); });
        }
        var ready = new Texture(3, 2);
        ready.Fill(new Color32(1, 2, 3, 4));
        two.Add("ready", ready);
        return [one, two];
    }

    /// <summary>
    /// Copies a sprite's rectangle out of its page row by row, so that two pictures can be compared
    /// wherever they were placed.
    /// </summary>
    private static Color32[] PixelsOf(Sprite s)
    {
        var (x, y, w, h) = s.Rect;
        var pixels = new Color32[w * h];
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++) pixels[j * w + i] = s.Texture.GetPixel(x + i, y + j);
        return pixels;
    }

    [Fact]
    public void A_picture_asked_for_is_painted_at_once_alone_and_its_page_marked_changed()
    {
        var whole = AtlasBuilder.BuildAll(Builders());
        paints = 0;
        var painting = AtlasBuilder.Prepare(Builders());
        Assert.Equal(0, paints);
        var sprite = painting.Atlases[0].Get("p7")!;
        // Taken before the request, because a rise in Version is the sign that the page's pixels
        // have changed.
        var version = sprite.Texture.Version;

        Assert.Same(sprite, painting.Ensure(sprite));
        Assert.Equal(1, paints);
        Assert.True(sprite.Texture.Version > version);
        Assert.Equal(PixelsOf(whole[0].Get("p7")!), PixelsOf(sprite));
        // The ready-made picture is in place from the start; a picture not asked for is not painted yet.
        Assert.Equal(PixelsOf(whole[1].Get("ready")!), PixelsOf(painting.Atlases[1].Get("ready")!));
        // The default Color32 has zero in each channel, so the area is reserved on the page but
        // still blank.
        Assert.All(PixelsOf(painting.Atlases[0].Get("p3")!), c => Assert.Equal(default, c));
        Assert.False(painting.IsPainted);

        // Asking again paints nothing more and leaves the page as it is.
        version = sprite.Texture.Version;
        painting.Ensure(sprite);
        // Both must stand still: a second request that raised Version would mark an unchanged page
        // as changed.
        Assert.Equal((1, version), (paints, sprite.Texture.Version));
    }

    [Fact]
    public async Task Pictures_asked_for_from_several_threads_while_the_background_paints_are_each_painted_once_into_the_whole_builds_pages()
    {
        var whole = AtlasBuilder.BuildAll(Builders());
        paints = 0;
        var painting = AtlasBuilder.Prepare(Builders());
        // Flattens both atlases to 17 pairs: 12 and 4 painted pictures and the ready-made one.
        var pictures = painting.Atlases.SelectMany((a, i) => a.Sprites.Keys.Select(name => (Atlas: i, Name: name))).ToList();
        var background = Task.Run(() => painting.PaintAll(2));
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                // 7 shares no factor with 17, so each of the four loops visits each picture once,
                // from its own start: t = 1 goes 3, 10, 0 and so on. The threads thus meet on the
                // same pictures at different times.
                var (atlas, name) = pictures[(i * 7 + t * 3) % pictures.Count];
                // Ensure may return only when the picture is complete, even if another thread is
                // painting it, or a half-painted one would be compared here.
                Assert.Equal(PixelsOf(whole[atlas].Get(name)!), PixelsOf(painting.Ensure(painting.Atlases[atlas].Get(name)!)));
            }
        });
        await background;

        Assert.True(painting.IsPainted);
        // 12 + 4 painters, each run once despite four loops and the background asking for them;
        // the ready-made picture has no painter.
        Assert.Equal(16, paints);
        painting.EnsureAll();
        for (var a = 0; a < whole.Count; a++)
            for (var p = 0; p < whole[a].Pages.Count; p++) Assert.Equal(whole[a].Pages[p].Pixels, painting.Atlases[a].Pages[p].Pixels);
    }

    [Fact]
    public void The_background_writes_the_cache_when_the_last_picture_is_painted_and_the_next_start_reads_it_painting_nothing()
    {
        var file = Path.Combine(dir, "pictures.cache");
        var first = new AtlasCache(file);
        var painting = AtlasBuilder.Prepare(Builders(), first);
        // Prepare has already looked for the file, so the outcome is known before anything is
        // painted.
        Assert.Equal(AtlasCacheOutcome.Missing, first.LastOutcome);
        painting.Ensure(painting.Atlases[0].Get("p0")!);
        // One finished picture is not enough: the file is written when the set is complete.
        Assert.False(File.Exists(file));

        painting.PaintAll(3);
        Assert.True(first.Wrote);

        paints = 0;
        var again = new AtlasCache(file);
        var read = AtlasBuilder.Prepare(Builders(), again);
        // A hit delivers finished pages straight from Prepare, so there is nothing left to paint.
        Assert.Equal((AtlasCacheOutcome.Hit, true, 0), (again.LastOutcome, read.IsPainted, paints));
        for (var a = 0; a < read.Atlases.Count; a++)
            for (var p = 0; p < read.Atlases[a].Pages.Count; p++) Assert.Equal(painting.Atlases[a].Pages[p].Pixels, read.Atlases[a].Pages[p].Pixels);
    }

    [Fact]
    public void A_painter_that_fails_is_reported_to_whoever_asks_for_its_picture_and_keeps_the_pages_out_of_the_cache()
    {
        failing = 5;
        var cache = new AtlasCache(Path.Combine(dir, "pictures.cache"));
        var painting = AtlasBuilder.Prepare(Builders(), cache);
        // Returns normally although p5 fails; the error is kept for those who ask for that
        // picture.
        painting.PaintAll(2);

        // The exception names the picture in its own message and carries the painter's exception
        // inside, so both the place and the cause can be found.
        var e = Assert.Throws<InvalidOperationException>(() => painting.Ensure(painting.Atlases[0].Get("p5")!));
        Assert.Contains("p5", e.Message);
        Assert.Equal("a broken painter", e.InnerException!.Message);
        // EnsureAll includes p5, so it must fail too.
        Assert.Throws<InvalidOperationException>(painting.EnsureAll);
        // The other pictures are there, and a half-painted set is never kept for the next start.
        Assert.Equal(PixelsOf(AtlasBuilder.BuildAll([Builders()[1]])[0].Get("q2")!), PixelsOf(painting.Ensure(painting.Atlases[1].Get("q2")!)));
        Assert.False(cache.Wrote);
        Assert.False(File.Exists(cache.Path));
    }
}
