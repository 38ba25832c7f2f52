using System.Text;
using System.Text.Json;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// An opened bundle: named assets read from its document,
/// <code>
/// { "assets": [ { "name": "Atlas", "resource": "Sprites/Atlas" },    an asset registered by resource path
///               { "name": "notes", "file": "chapter1/notes.txt" },   a file under the bundle folder, as a TextAsset
///               { "name": "intro", "text": "Hello" },                 inline text, as a TextAsset
///               { "scene": "Planet1" } ] }                            a scene registered with the scene system
/// </code>
/// Scenes are listed by the name they are registered under (<see cref="GetAllScenePaths"/>). Asset names are compared exactly. A missing asset, or one of another type, answers null. After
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

    /// <summary>Opens a bundle document; null (logged) when it is malformed.</summary>
    public static AssetBundle? Open(string name, byte[] document, string folder, BundleLoader? owner = null)
    {
        var bundle = new AssetBundle(name, BundleHash.Of(document), owner);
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
                else if (Text(a, "file") is { Length: > 0 } file)
                {
                    var path = BundlePaths.File(folder, file);
                    if (path == null) EngineLog.Warning($"[Bundles] {name}: asset '{assetName}' names an unsafe file '{file}'; skipped");
                    else if (!File.Exists(path)) EngineLog.Warning($"[Bundles] {name}: the file of asset '{assetName}' is missing ({file})");
                    else bundle.assets[assetName] = new AssetSource(null, new TextAsset(assetName, File.ReadAllBytes(path)));
                }
            }
        }
        catch (JsonException e)
        {
            EngineLog.Warning($"[Bundles] {name} is not a valid bundle: {e.Message}");
            return null;
        }
        return bundle;
    }

    public bool Contains(string assetName) => !IsUnloaded && (assets.ContainsKey(assetName) || scenes.Contains(assetName));

    public string[] GetAllAssetNames() => IsUnloaded ? Array.Empty<string>() : assets.Keys.ToArray();

    public string[] GetAllScenePaths() => IsUnloaded ? Array.Empty<string>() : scenes.ToArray();

    /// <summary>The asset as a T, or null when the bundle has no such asset (or it is not a T).</summary>
    public T? LoadAsset<T>(string assetName) where T : class
    {
        if (IsUnloaded || !assets.TryGetValue(assetName, out var source)) return null;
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

    private sealed record AssetSource(string? Resource, object? Inline);
}
