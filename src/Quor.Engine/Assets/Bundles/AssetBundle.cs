using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Quor.Engine.Diagnostics;
using Quor.Engine.Rendering;

namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// An opened bundle: named assets read from its document,
/// <code>
/// { "assets": [ { "name": "Atlas", "resource": "Sprites/Atlas" },    an asset registered by resource path
///               { "name": "notes", "file": "chapter1/notes.txt" },   a file under the bundle folder, as a TextAsset
///               { "name": "intro", "text": "Hello" },                 inline text, as a TextAsset
///               { "scene": "Planet1" } ] }                            a scene registered with the scene system
/// </code>
/// A bundle is either that document alone (its files then lie under the bundle folder) or a zip archive holding
/// the document as "bundle.json" with its files inside the archive, so the bundle travels as one file. A file asset
/// whose name ends in ".png" loads as a <see cref="Texture"/> when a texture is asked for; every file loads as a
/// <see cref="TextAsset"/>. Scenes are listed by the name they are registered under (<see cref="GetAllScenePaths"/>).
/// Asset names are compared exactly. A missing asset, or one of another type, answers null. After
/// <see cref="Unload"/> the bundle answers nothing; assets already handed out stay usable.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, AssetSource> assets = new(StringComparer.Ordinal);
    private readonly List<string> scenes = new();
    private readonly BundleLoader? owner;

    private AssetBundle(string name, BundleHash hash, BundleLoader? owner)
    {
        Name = name;
        Hash = hash;
        this.owner = owner;
    }

    public string Name { get; }
    public BundleHash Hash { get; }
    public bool IsUnloaded { get; private set; }
    public bool IsStreamedSceneBundle => scenes.Count > 0 && assets.Count == 0;

    /// <summary>The document of an archive bundle.</summary>
    public const string ARCHIVE_DOCUMENT = "bundle.json";

    /// <summary>Opens a bundle document or archive; null (logged) when it is malformed.</summary>
    public static AssetBundle? Open(string name, byte[] document, string folder, BundleLoader? owner = null)
    {
        var bundle = new AssetBundle(name, BundleHash.Of(document), owner);
        Dictionary<string, byte[]>? archive = null;
        if (document.Length >= 4 && document[0] == 'P' && document[1] == 'K' && document[2] == 3 && document[3] == 4)
        {
            archive = ReadArchive(name, document);
            if (archive == null || !archive.TryGetValue(ARCHIVE_DOCUMENT, out var inner))
            {
                EngineLog.Warning($"[Bundles] {name} is not a valid bundle: the archive has no {ARCHIVE_DOCUMENT}");
                return null;
            }
            document = inner;
        }
        try
        {
            using var doc = JsonDocument.Parse(document);
            if (!doc.RootElement.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array) return bundle;
            foreach (var a in list.EnumerateArray())
            {
                if (Text(a, "scene") is { Length: > 0 } scene)
                {
                    bundle.scenes.Add(scene);
                    continue;
                }
                var assetName = Text(a, "name");
                if (assetName.Length == 0) continue;
                if (Text(a, "resource") is { Length: > 0 } resource) bundle.assets[assetName] = new AssetSource(resource, null);
                else if (a.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) bundle.assets[assetName] = new AssetSource(null, new TextAsset(assetName, Encoding.UTF8.GetBytes(t.GetString()!)));
                else if (Text(a, "file") is { Length: > 0 } file && FileBytes(name, assetName, file, folder, archive) is { } bytes)
                    bundle.assets[assetName] = new AssetSource(null, new TextAsset(assetName, bytes)) { IsPicture = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            EngineLog.Warning($"[Bundles] {name} is not a valid bundle: {e.Message}");
            return null;
        }
        return bundle;
    }

    private static byte[]? FileBytes(string bundle, string assetName, string file, string folder, Dictionary<string, byte[]>? archive)
    {
        if (!BundlePaths.IsSafeRelative(file))
        {
            EngineLog.Warning($"[Bundles] {bundle}: asset '{assetName}' names an unsafe file '{file}'; skipped");
            return null;
        }
        if (archive != null)
        {
            if (archive.TryGetValue(file, out var inside)) return inside;
            EngineLog.Warning($"[Bundles] {bundle}: the file of asset '{assetName}' is not in the archive ({file})");
            return null;
        }
        var path = BundlePaths.File(folder, file)!;
        if (File.Exists(path)) return File.ReadAllBytes(path);
        EngineLog.Warning($"[Bundles] {bundle}: the file of asset '{assetName}' is missing ({file})");
        return null;
    }

    // The archive's entries by name; entries with unsafe names are left out. Null when the archive is damaged.
    private static Dictionary<string, byte[]>? ReadArchive(string bundle, byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                if (!BundlePaths.IsSafeRelative(entry.FullName) || entry.Length > MAX_ARCHIVE_ENTRY)
                {
                    EngineLog.Warning($"[Bundles] {bundle}: archive entry '{entry.FullName}' skipped: unsafe name or too large");
                    continue;
                }
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                files[entry.FullName] = copy.ToArray();
            }
            return files;
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warning($"[Bundles] {bundle}: damaged archive: {e.Message}");
            return null;
        }
    }

    private const long MAX_ARCHIVE_ENTRY = 64L << 20;

    public bool Contains(string assetName) => !IsUnloaded && (assets.ContainsKey(assetName) || scenes.Contains(assetName));

    public string[] GetAllAssetNames() => IsUnloaded ? Array.Empty<string>() : assets.Keys.ToArray();

    public string[] GetAllScenePaths() => IsUnloaded ? Array.Empty<string>() : scenes.ToArray();

    /// <summary>The asset as a T, or null when the bundle has no such asset (or it is not a T).</summary>
    public T? LoadAsset<T>(string assetName) where T : class
    {
        if (IsUnloaded || !assets.TryGetValue(assetName, out var source)) return null;
        if (source.IsPicture && typeof(T).IsAssignableFrom(typeof(Texture))) return source.Picture(assetName) as T;
        return (source.Inline ?? (source.Resource != null ? ResourceLibrary.Load<object>(source.Resource) : null)) as T;
    }

    /// <summary>Starts an asset load that completes on a later frame (needs a bundle opened by a loader).</summary>
    public AssetLoadOperation LoadAssetAsync<T>(string assetName) where T : class
    {
        var op = new AssetLoadOperation(this, assetName, b => b.LoadAsset<T>(assetName));
        if (owner != null) owner.Track(op);
        else op.Complete();
        return op;
    }

    /// <summary>Closes the bundle. Assets handed out before stay alive either way (they are shared objects).</summary>
    public void Unload(bool unloadAllLoadedObjects = false)
    {
        IsUnloaded = true;
        assets.Clear();
        scenes.Clear();
    }

    public override string ToString() => Name;

    private static string Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private sealed record AssetSource(string? Resource, object? Inline)
    {
        private Texture? picture;
        private bool decoded;

        public bool IsPicture { get; init; }

        // Decoded once, on first use; a picture that does not decode answers null (logged).
        public Texture? Picture(string assetName)
        {
            if (decoded) return picture;
            decoded = true;
            try
            {
                picture = PngReader.Decode(((TextAsset)Inline!).Bytes, assetName);
            }
            catch (InvalidDataException e)
            {
                EngineLog.Warning($"[Bundles] the picture '{assetName}' does not decode: {e.Message}");
            }
            return picture;
        }
    }
}
