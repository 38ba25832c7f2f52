using System.Text.Json;
using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;

namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// Fetched bundles kept on disk by name and content hash ("&lt;folder&gt;/&lt;hash&gt;.bundle" with an
/// "index.json" of names, hashes and last-use times), so a bundle whose hash has not changed is read from here.
/// Entries not used within <see cref="ExpirationDelay"/> seconds are removed by <see cref="RemoveExpired"/>,
/// which the loader runs about once a second and which also runs whenever the delay is set. Marking a version
/// as used restarts its time.
/// </summary>
public sealed class BundleCache
{
    public const double DEFAULT_EXPIRATION_SECONDS = 150 * 24 * 3600;
    /// <summary>The largest cached bundle read back (far past any bundle the game ships) and the largest index.</summary>
    public const long MAX_BUNDLE_BYTES = 256L << 20;
    public const long MAX_INDEX_BYTES = 16L << 20;

    private readonly Dictionary<(string Name, BundleHash Hash), DateTime> entries = new();
    private readonly Func<DateTime> utcNow;
    private double expirationDelay = DEFAULT_EXPIRATION_SECONDS;

    public BundleCache(string folder, Func<DateTime>? utcNow = null)
    {
        Folder = folder;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        ReadIndex();
    }

    public string Folder { get; }

    /// <summary>Seconds an unused version is kept; setting it removes what has expired under the new delay.</summary>
    public double ExpirationDelay
    {
        get => expirationDelay;
        set
        {
            expirationDelay = Math.Max(0, value);
            RemoveExpired();
        }
    }

    public int Count => entries.Count;

    public IReadOnlyList<(string Name, BundleHash Hash)> Entries => entries.Keys.ToList();

    public bool IsVersionCached(string name, BundleHash hash) => entries.ContainsKey((name, hash)) && File.Exists(FileOf(hash));

    /// <summary>Restarts the version's expiry; false when it is not cached.</summary>
    public bool MarkAsUsed(string name, BundleHash hash)
    {
        if (!entries.ContainsKey((name, hash))) return false;
        entries[(name, hash)] = utcNow();
        WriteIndex();
        return true;
    }

    /// <summary>The cached bytes of the version (marking it used), or null.</summary>
    public byte[]? Read(string name, BundleHash hash)
    {
        if (!IsVersionCached(name, hash)) return null;
        try
        {
            var bytes = DataFile.ReadAllBytes(FileOf(hash), MAX_BUNDLE_BYTES);
            MarkAsUsed(name, hash);
            return bytes;
        }
        catch (IOException e)
        {
            EngineLog.Warning($"[Bundles] cached {name} unreadable: {e.Message}");
            return null;
        }
    }

    public void Store(string name, BundleHash hash, byte[] bytes)
    {
        if (!hash.IsValid) return;
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(FileOf(hash), bytes);
            entries[(name, hash)] = utcNow();
            WriteIndex();
        }
        catch (IOException e)
        {
            EngineLog.Warning($"[Bundles] cannot cache {name}: {e.Message}");
        }
    }

    /// <summary>Removes the versions not used within the delay; answers how many went.</summary>
    public int RemoveExpired()
    {
        var now = utcNow();
        List<(string, BundleHash)>? gone = null;
        foreach (var (key, lastUsed) in entries)
            if ((now - lastUsed).TotalSeconds > expirationDelay) (gone ??= new()).Add(key);
        if (gone == null) return 0;
        foreach (var key in gone) Remove(key);
        WriteIndex();
        return gone.Count;
    }

    /// <summary>Forgets one version and deletes its file (when no other name shares it).</summary>
    public void Discard(string name, BundleHash hash)
    {
        if (!entries.ContainsKey((name, hash))) return;
        Remove((name, hash));
        WriteIndex();
    }

    public void Clear()
    {
        foreach (var key in entries.Keys.ToList()) Remove(key);
        WriteIndex();
    }

    private void Remove((string Name, BundleHash Hash) key)
    {
        entries.Remove(key);
        if (entries.Keys.Any(k => k.Hash == key.Hash)) return;
        try { File.Delete(FileOf(key.Hash)); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FileOf(BundleHash hash) => Path.Combine(Folder, hash + ".bundle");
    private string IndexFile => Path.Combine(Folder, "index.json");

    private void ReadIndex()
    {
        if (!File.Exists(IndexFile)) return;
        try
        {
            using var doc = JsonDocument.Parse(DataFile.ReadAllBytes(IndexFile, MAX_INDEX_BYTES));
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var name = e.GetProperty("name").GetString();
                if (name == null || !BundleHash.TryParse(e.GetProperty("hash").GetString(), out var hash)) continue;
                entries[(name, hash)] = e.TryGetProperty("lastUsed", out var t) && t.TryGetDateTime(out var when) ? when.ToUniversalTime() : utcNow();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException)
        {
            EngineLog.Warning($"[Bundles] the cache index is unreadable and starts empty: {e.Message}");
            entries.Clear();
        }
    }

    private void WriteIndex()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var list = entries.Select(e => new Dictionary<string, object> { ["name"] = e.Key.Name, ["hash"] = e.Key.Hash.ToString(), ["lastUsed"] = e.Value.ToString("O") });
            AtomicFile.WriteAllBytes(IndexFile, JsonSerializer.SerializeToUtf8Bytes(list));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[Bundles] cannot write the cache index: {e.Message}");
        }
    }
}
