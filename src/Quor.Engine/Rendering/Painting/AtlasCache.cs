using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;

namespace Quor.Engine.Rendering.Painting;

/// <summary>
/// Painted atlas pages kept in one file, so a later start can skip painting. The file holds the key of the pictures
/// it was painted from (see <see cref="AtlasBuilder.CacheKey"/>), each atlas's page sizes and pixels, and a SHA-256
/// of all of it. It is used only when the key, every page's size and the checksum match; otherwise the pages are
/// painted and the file is written anew (atomically, so a reader never sees half a file). A read-only cache never
/// writes, and a write that fails only costs the next start its head start.
/// </summary>
public sealed class AtlasCache(string path, bool readOnly = false)
{
    public const int FORMAT_VERSION = 1;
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
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            var result = Read(stream, key, shapes, out var outcome);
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

    // Reads the pixels straight into the pages, hashing them on the way; nothing is answered unless all of it checks.
    private static List<List<Texture>>? Read(FileStream stream, byte[] key, IReadOnlyList<AtlasShape> shapes, out AtlasCacheOutcome outcome)
    {
        var header = ExpectedHeader(key, shapes);
        long pixelBytes = 0;
        foreach (var s in shapes)
            foreach (var (w, h) in s.PageSizes) pixelBytes += 4L * w * h;
        outcome = AtlasCacheOutcome.Damaged;
        var head = new byte[header.Length];
        var got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        // The key sits right after the magic and the format number; a file for other pictures is stale, not damaged.
        var keyStart = Magic.Length + 4;
        if (got >= keyStart + HASH_SIZE && head.AsSpan(0, keyStart).SequenceEqual(header.AsSpan(0, keyStart))
            && !head.AsSpan(keyStart, HASH_SIZE).SequenceEqual(key))
        {
            outcome = AtlasCacheOutcome.Stale;
            return null;
        }
        if (stream.Length != header.Length + pixelBytes + HASH_SIZE || got != head.Length || !head.AsSpan().SequenceEqual(header)) return null;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(head);
        var result = new List<List<Texture>>(shapes.Count);
        foreach (var s in shapes)
        {
            var pages = new List<Texture>(s.PageSizes.Count);
            for (var p = 0; p < s.PageSizes.Count; p++)
            {
                var (w, h) = s.PageSizes[p];
                var page = new Texture(w, h, AtlasBuilder.PageName(s.Name, p, s.PageSizes.Count));
                var span = MemoryMarshal.AsBytes(page.Pixels.AsSpan());
                stream.ReadExactly(span);
                hash.AppendData(span);
                pages.Add(page);
            }
            result.Add(pages);
        }
        var stored = new byte[HASH_SIZE];
        stream.ReadExactly(stored);
        if (!hash.GetHashAndReset().AsSpan().SequenceEqual(stored)) return null;
        outcome = AtlasCacheOutcome.Hit;
        return result;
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
            AtomicFile.Write(Path, stream =>
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var header = ExpectedHeader(key, shapes);
                stream.Write(header);
                hash.AppendData(header);
                foreach (var a in atlases)
                    foreach (var page in a.Pages)
                    {
                        var span = MemoryMarshal.AsBytes(page.Pixels.AsSpan());
                        stream.Write(span);
                        hash.AppendData(span);
                    }
                stream.Write(hash.GetHashAndReset());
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
