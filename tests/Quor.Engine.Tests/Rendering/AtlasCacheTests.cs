/*
 * Checks that a cache file can stand in for painting the atlases, and that it is used only when it
 * matches. Builders makes an equal set of builders on each call, and its shade and width arguments
 * make a set that differs. Tests pass a set to AtlasBuilder.BuildAll with an AtlasCache, then read
 * LastOutcome, Wrote and the count of painter runs. AssertSame compares the result with a build
 * made without a cache. A new AtlasCache object is made for each build, so a hit has to come from
 * the file.
 */
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;

namespace Quor.Engine.Tests.Rendering;

public sealed class AtlasCacheTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quor-atlas-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Raised by the painters, with Interlocked because they may run on several threads. Tests set
    /// it to 0 just before the build they measure, as earlier builds count too.
    /// </summary>
    private int paints;

    public void Dispose()
    {
        // The key test never writes to disk, so the folder may not exist, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Neither folder level exists at the start: a writing cache has to create them, and a
    /// read-only one can be caught doing so.
    /// </summary>
    private string CacheFile => Path.Combine(dir, "cache", "pictures.cache");

    // Two atlases of painted pictures (one spilling onto a second page) and a ready-made one; the shade is captured
    // by the painters, so changing it changes what they paint.
    private List<AtlasBuilder> Builders(int shade = 40, int width = 30)
    {
        var one = new AtlasBuilder("One", pageSize: 128);
        var two = new AtlasBuilder("Two", pageSize: 64);
        for (var i = 0; i < 6; i++)
        {
            // A copy for each pass: the painters run later, at build time, when a captured loop
            // variable would be 6 for them all.
            var k = i;
            one.Add("p" + k, width, 20 + k * 5, p =>
            {
                Interlocked.Increment(ref paints);
                p.Clear(new Quor.Engine.Maths.Color(shade / 255f, k / 6f, 0.5f, 1));
                p.Target.SetPixel(k, 1, new Color32(9, 8, (byte)shade, 255));
            }, pivot: new System.Numerics.Vector2(0.25f, 0.75f));
        }
        // Two 40-pixel pictures side by side need 80 pixels, so each takes a 64-pixel page to
        // itself and the atlas is sure to have several pages.
        for (var i = 0; i < 5; i++)
        {
            var k = i;
            two.Add("q" + k, 40, 40, p => { Interlocked.Increment(ref paints); p.Clear(new Quor.Engine.Maths.Color(0, k / 5f, shade / 255f, 1)); });
        }
        // It has no painter, so it never adds to the count; its alpha of 4 checks that
        // transparency survives the cache.
        var ready = new Texture(3, 2);
        ready.Fill(new Color32(1, 2, 3, 4));
        two.Add("ready", ready);
        return [one, two];
    }

    /// <summary>
    /// Requires equal names, page sizes, pixels and sprite data. The two sides hold separate
    /// Texture objects, so nothing may be compared by reference.
    /// </summary>
    private static void AssertSame(IReadOnlyList<Atlas> expected, IReadOnlyList<Atlas> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var a = 0; a < expected.Count; a++)
        {
            Assert.Equal(expected[a].Name, actual[a].Name);
            Assert.Equal(expected[a].Pages.Count, actual[a].Pages.Count);
            for (var p = 0; p < expected[a].Pages.Count; p++)
            {
                Assert.Equal((expected[a].Pages[p].Width, expected[a].Pages[p].Height, expected[a].Pages[p].Name), (actual[a].Pages[p].Width, actual[a].Pages[p].Height, actual[a].Pages[p].Name));
                Assert.Equal(expected[a].Pages[p].Pixels, actual[a].Pages[p].Pixels);
            }
            // Sorted, because the order in which sprites are listed is not part of what must
            // match.
            Assert.Equal(expected[a].Sprites.Keys.Order(), actual[a].Sprites.Keys.Order());
            foreach (var (name, sprite) in expected[a].Sprites)
            {
                var other = actual[a].Sprites[name];
                Assert.Equal((sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border), (other.Rect, other.Pivot, other.PixelsPerUnit, other.Border));
                // Compares page numbers: a sprite with the right rectangle on the wrong page would
                // pass the check above.
                Assert.Equal(expected[a].Pages.ToList().IndexOf(sprite.Texture), actual[a].Pages.ToList().IndexOf(other.Texture));
            }
        }
    }

    [Fact]
    public void A_hit_gives_the_atlases_a_fresh_paint_gives_without_painting()
    {
        var fresh = AtlasBuilder.BuildAll(Builders());
        // Guards the fixture: with a single page, the page index of a sprite could not go wrong.
        Assert.True(fresh[1].Pages.Count > 1, "the fixture should spill onto a second page");

        var first = new AtlasCache(CacheFile);
        var painted = AtlasBuilder.BuildAll(Builders(), first);
        Assert.Equal(AtlasCacheOutcome.Missing, first.LastOutcome);
        Assert.True(first.Wrote);
        AssertSame(fresh, painted);

        paints = 0;
        var second = new AtlasCache(CacheFile);
        var cached = AtlasBuilder.BuildAll(Builders(), second);
        Assert.Equal(AtlasCacheOutcome.Hit, second.LastOutcome);
        Assert.False(second.Wrote);
        Assert.Equal(0, paints);
        AssertSame(fresh, cached);
        // The finished cache file must not leave the temporary side file of its atomic write
        // behind.
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(CacheFile)!, "*" + Quor.Engine.Platform.AtomicFile.SIDE_SUFFIX));
    }

    [Fact]
    public void The_key_follows_what_the_painters_are_given()
    {
        var key = AtlasBuilder.CacheKey(Builders());
        Assert.Equal(key, AtlasBuilder.CacheKey(Builders()));
        // The shade is never an argument of Add; it reaches the key just through the values the
        // painters capture. The width below does go through Add.
        Assert.NotEqual(key, AtlasBuilder.CacheKey(Builders(shade: 41)));
        Assert.NotEqual(key, AtlasBuilder.CacheKey(Builders(width: 31)));
        var renamed = Builders();
        // Despite the variable's name this adds a picture; the existing ones keep theirs.
        renamed[1].Add("extra", 4, 4, p => p.Clear(Quor.Engine.Maths.Color.White));
        Assert.NotEqual(key, AtlasBuilder.CacheKey(renamed));
    }

    public static TheoryData<string> Spoilers => new() { "stale", "truncated", "pixel", "checksum", "garbage", "empty", "header" };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_stale_or_damaged_file_is_painted_over_and_rewritten(string spoil)
    {
        // For "stale" the file is sound but made with another shade, and the switch has no case
        // for it. The other spoilers start from a matching file and then damage it.
        AtlasBuilder.BuildAll(spoil == "stale" ? Builders(shade: 99) : Builders(), new AtlasCache(CacheFile));
        var bytes = File.ReadAllBytes(CacheFile);
        switch (spoil)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 100)]; break;
            case "pixel": bytes[bytes.Length / 2] ^= 0x10; break;
            case "checksum": bytes[^1] ^= 0x01; break;
            case "garbage": new Random(5).NextBytes(bytes); break;
            case "empty": bytes = []; break;
            // Index ^(Length - 50) is position 50 from the start, here with all bits of that byte
            // flipped.
            case "header": bytes[^(bytes.Length - 50)] ^= 0xFF; break;
        }
        File.WriteAllBytes(CacheFile, bytes);

        paints = 0;
        var cache = new AtlasCache(CacheFile);
        var rebuilt = AtlasBuilder.BuildAll(Builders(), cache);
        // An empty file counts as Damaged, not Missing: it exists but cannot be used.
        Assert.Equal(spoil == "stale" ? AtlasCacheOutcome.Stale : AtlasCacheOutcome.Damaged, cache.LastOutcome);
        Assert.True(paints > 0);
        Assert.True(cache.Wrote);
        AssertSame(AtlasBuilder.BuildAll(Builders()), rebuilt);

        // A hit by a new cache object proves that the rewritten file is whole, not just that
        // something was written.
        var again = new AtlasCache(CacheFile);
        AssertSame(rebuilt, AtlasBuilder.BuildAll(Builders(), again));
        Assert.Equal(AtlasCacheOutcome.Hit, again.LastOutcome);
    }

    [Fact]
    public void A_read_only_cache_reads_but_never_writes()
    {
        var missing = new AtlasCache(CacheFile, readOnly: true);
        AtlasBuilder.BuildAll(Builders(), missing);
        Assert.Equal(AtlasCacheOutcome.Missing, missing.LastOutcome);
        Assert.False(missing.Wrote);
        // Not even the folder may appear, since a read-only cache has nothing to put in it.
        Assert.False(Directory.Exists(Path.GetDirectoryName(CacheFile)));

        // Leaves a sound file for shade 7, which is stale for the default shade just below and a
        // hit for shade 7 at the end.
        AtlasBuilder.BuildAll(Builders(shade: 7), new AtlasCache(CacheFile));
        var before = File.ReadAllBytes(CacheFile);
        var stale = new AtlasCache(CacheFile, readOnly: true);
        AssertSame(AtlasBuilder.BuildAll(Builders()), AtlasBuilder.BuildAll(Builders(), stale));
        Assert.Equal(AtlasCacheOutcome.Stale, stale.LastOutcome);
        Assert.Equal(before, File.ReadAllBytes(CacheFile));

        var hit = new AtlasCache(CacheFile, readOnly: true);
        AssertSame(AtlasBuilder.BuildAll(Builders(shade: 7)), AtlasBuilder.BuildAll(Builders(shade: 7), hit));
        Assert.Equal(AtlasCacheOutcome.Hit, hit.LastOutcome);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_no_failure()
    {
        Directory.CreateDirectory(dir);
        // A folder in the file's place: the write fails, the atlases are still made.
        Directory.CreateDirectory(CacheFile);
        var cache = new AtlasCache(CacheFile);
        // The folder is in the way of both the read and the write, and neither may throw out of
        // BuildAll.
        AssertSame(AtlasBuilder.BuildAll(Builders()), AtlasBuilder.BuildAll(Builders(), cache));
        Assert.False(cache.Wrote);
    }
}
