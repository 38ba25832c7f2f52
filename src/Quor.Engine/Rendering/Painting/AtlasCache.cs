using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// Painted atlas pages kept in one file, so a later start can skip painting. The file holds the key of the pictures
/// it was painted from (see <see cref="AtlasBuilder.CacheKey"/>), each atlas's page sizes and pixels, a SHA-256 of
/// each page's pixels, and a SHA-256 of the header and those page hashes. It is used only when the key, every page's
/// size and every checksum match; otherwise the pages are painted and the file is written anew (atomically, so a
/// reader never sees half a file). The pages are read and checked side by side. A read-only cache never writes, and
/// a write that fails only costs the next start its head start.
/// </summary>
public sealed class AtlasCache(string path, bool readOnly = false)
{
    public const int FORMAT_VERSION = 2;
    private static ReadOnlySpan<byte> Magic => "QATC"u8;
    private const int HASH_SIZE = 32;
    // The largest page a file may claim, a guard against a damaged size asking for a huge allocation.
    private const int MAX_SIDE = 16384;

    /// <summary>The page sizes one atlas is expected to have.</summary>
    public sealed record AtlasShape(string Name, IReadOnlyList<(int Width, int Height)> PageSizes);

    public string Path { get; } = path;
    public bool ReadOnly { get; } = readOnly;
    public AtlasCacheOutcome LastOutcome { get; private set; }

    /// <summary>Whether the last build wrote the file.</summary>
    public bool Wrote { get; private set; }

    /// <summary>The pages of each atlas, read from the file when it matches the key and the shapes; otherwise null.</summary>
    internal List<List<Texture>>? TryRead(byte[] key, IReadOnlyList<AtlasShape> shapes)
    {
        Wrote = false;
        try
        {
            if (!File.Exists(Path)) { LastOutcome = AtlasCacheOutcome.Missing; return null; }
            // A pipe or a device in the file's place is never opened (a pipe would block the start); writing replaces it.
            if (DataFile.NotARegularFile(Path) is { } what) throw new DataFileException($"it is {what}, not a regular file");
            using var file = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var result = Read(file, key, shapes, out var outcome);
            LastOutcome = outcome;
            if (outcome == AtlasCacheOutcome.Damaged) EngineLog.Warning($"[AtlasCache] '{Path}' is damaged or of another format; painting the pictures");
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[AtlasCache] cannot read '{Path}': {e.Message}; painting the pictures");
            LastOutcome = AtlasCacheOutcome.Damaged;
            return null;
        }
    }

    // Reads the pixels straight into the pages, each page on its own worker, hashing them on the way; nothing is
    // answered unless all of it checks.
    private static List<List<Texture>>? Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, byte[] key, IReadOnlyList<AtlasShape> shapes, out AtlasCacheOutcome outcome)
    {
        var header = ExpectedHeader(key, shapes);
        var pages = new List<(int Atlas, int Page, int Width, int Height, long Offset)>();
        var offset = (long)header.Length;
        for (var a = 0; a < shapes.Count; a++)
            for (var p = 0; p < shapes[a].PageSizes.Count; p++)
            {
                var (w, h) = shapes[a].PageSizes[p];
                pages.Add((a, p, w, h, offset));
                offset += 4L * w * h;
            }
        outcome = AtlasCacheOutcome.Damaged;
        var head = new byte[header.Length];
        var got = ReadAt(file, head, 0);
        // The key sits right after the magic and the format number; a file for other pictures is stale, not damaged.
        var keyStart = Magic.Length + 4;
        if (got >= keyStart + HASH_SIZE && head.AsSpan(0, keyStart).SequenceEqual(header.AsSpan(0, keyStart))
            && !head.AsSpan(keyStart, HASH_SIZE).SequenceEqual(key))
        {
            outcome = AtlasCacheOutcome.Stale;
            return null;
        }
        var hashes = new byte[(pages.Count + 1) * HASH_SIZE];
        if (RandomAccess.GetLength(file) != offset + hashes.Length || got != head.Length || !head.AsSpan().SequenceEqual(header)) return null;
        if (ReadAt(file, hashes, offset) != hashes.Length || !Summary(header, hashes.AsSpan(0, pages.Count * HASH_SIZE)).AsSpan().SequenceEqual(hashes.AsSpan(pages.Count * HASH_SIZE))) return null;
        var read = new Texture[pages.Count];
        var sound = true;
        Parallel.For(0, pages.Count, i =>
        {
            var (a, p, w, h, at) = pages[i];
            var page = new Texture(w, h, AtlasBuilder.PageName(shapes[a].Name, p, shapes[a].PageSizes.Count));
            var span = MemoryMarshal.AsBytes(page.Pixels.AsSpan());
            if (ReadAt(file, span, at) != span.Length || !SHA256.HashData(span).AsSpan().SequenceEqual(hashes.AsSpan(i * HASH_SIZE, HASH_SIZE))) Volatile.Write(ref sound, false);
            read[i] = page;
        });
        if (!sound) return null;
        var result = new List<List<Texture>>(shapes.Count);
        foreach (var s in shapes) result.Add(new List<Texture>(s.PageSizes.Count));
        for (var i = 0; i < pages.Count; i++) result[pages[i].Atlas].Add(read[i]);
        outcome = AtlasCacheOutcome.Hit;
        return result;
    }

    // Fills the span from the file at the offset as far as the file goes; answers the bytes read.
    private static int ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        var done = 0;
        while (done < into.Length)
        {
            var n = RandomAccess.Read(file, into[done..], offset + done);
            if (n == 0) break;
            done += n;
        }
        return done;
    }

    // The hash of the header followed by the pages' hashes.
    private static byte[] Summary(byte[] header, ReadOnlySpan<byte> pageHashes)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header);
        hash.AppendData(pageHashes);
        return hash.GetHashAndReset();
    }

    /// <summary>Writes the atlases' pages under the key, unless the cache is read-only; a failure is logged, not thrown.</summary>
    internal void Write(byte[] key, IReadOnlyList<Atlas> atlases)
    {
        Wrote = false;
        if (ReadOnly) return;
        var shapes = new List<AtlasShape>(atlases.Count);
        foreach (var a in atlases)
        {
            var sizes = new List<(int, int)>(a.Pages.Count);
            foreach (var p in a.Pages) sizes.Add((p.Width, p.Height));
            shapes.Add(new AtlasShape(a.Name, sizes));
        }
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (folder != null) Directory.CreateDirectory(folder);
            AtomicFile.DeleteLeftovers(Path);
            var pages = atlases.SelectMany(a => a.Pages).ToList();
            var hashes = new byte[(pages.Count + 1) * HASH_SIZE];
            Parallel.For(0, pages.Count, i => SHA256.HashData(MemoryMarshal.AsBytes(pages[i].Pixels.AsSpan()), hashes.AsSpan(i * HASH_SIZE, HASH_SIZE)));
            var header = ExpectedHeader(key, shapes);
            Summary(header, hashes.AsSpan(0, pages.Count * HASH_SIZE)).CopyTo(hashes, pages.Count * HASH_SIZE);
            AtomicFile.Write(Path, stream =>
            {
                stream.Write(header);
                foreach (var page in pages) stream.Write(MemoryMarshal.AsBytes(page.Pixels.AsSpan()));
                stream.Write(hashes);
            });
            Wrote = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[AtlasCache] cannot write '{Path}': {e.Message}");
        }
    }

    // Magic, format, key, then the atlas count and for each atlas its name and page sizes.
    private static byte[] ExpectedHeader(byte[] key, IReadOnlyList<AtlasShape> shapes)
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory))
        {
            w.Write(Magic);
            w.Write(FORMAT_VERSION);
            w.Write(key);
            w.Write(shapes.Count);
            foreach (var s in shapes)
            {
                w.Write(s.Name);
                w.Write(s.PageSizes.Count);
                foreach (var (width, height) in s.PageSizes)
                {
                    if (width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE)
                        throw new ArgumentOutOfRangeException(nameof(shapes), "an atlas page has an impossible size");
                    w.Write(width);
                    w.Write(height);
                }
            }
        }
        return memory.ToArray();
    }
}
