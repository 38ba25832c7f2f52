using System.Text.Json;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// The list of bundles in a bundle folder, read from its "manifest.json":
/// <code>
/// { "bundles": [ { "name": "shared", "hash": "…32 hex digits…", "dependencies": [], "variant": "hd" } ] }
/// </code>
/// "name" may hold "/" (the bundle's file is "&lt;folder&gt;/&lt;name&gt;.bundle", or with a variant
/// "&lt;name&gt;.&lt;variant&gt;.bundle"); the full name of a bundle with a variant is name + "." + variant.
/// "hash" is the MD5 of the bundle's file; a fetched file that does not match it is refused. Without it the hash is the MD5
/// of the file as found. "dependencies" names other bundles
/// by full name. Bundles with unsafe names, and entries that are not objects, are skipped with a warning; a
/// document that is not an object with a "bundles" array reads as no manifest (logged).
/// </summary>
public sealed class BundleManifest
{
    public const string FILE_NAME = "manifest.json";

    private readonly List<string> order = new();
    private readonly Dictionary<string, (BundleHash Hash, string[] Dependencies, string Variant)> bundles = new(StringComparer.Ordinal);

    private BundleManifest(byte[] bytes) => Bytes = bytes;

    /// <summary>The manifest document as read, so it can be kept and read again later.</summary>
    public byte[] Bytes { get; }

    public int Count => order.Count;

    /// <summary>Reads "manifest.json" from the folder; null (logged) when it is missing or malformed.</summary>
    public static BundleManifest? Load(string folder)
    {
        var file = Path.Combine(folder, FILE_NAME);
        if (!File.Exists(file))
        {
            EngineLog.Debug($"[Bundles] no manifest at {file}");
            return null;
        }
        try
        {
            return Parse(File.ReadAllBytes(file), folder);
        }
        catch (IOException e)
        {
            EngineLog.Warning($"[Bundles] cannot read {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses a manifest; a bundle without a stated hash takes the MD5 of its file in <paramref name="folder"/>.</summary>
    public static BundleManifest? Parse(byte[] bytes, string? folder)
    {
        var m = new BundleManifest(bytes);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning("[Bundles] the manifest is not an object");
                return null;
            }
            if (!doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                EngineLog.Warning("[Bundles] the manifest has no \"bundles\" array");
                return null;
            }
            foreach (var b in list.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object)
                {
                    EngineLog.Warning($"[Bundles] a manifest entry is {b.ValueKind}, not an object; skipped");
                    continue;
                }
                var name = b.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                var variant = b.TryGetProperty("variant", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
                var full = variant.Length > 0 ? name + "." + variant : name;
                if (!BundlePaths.IsSafeRelative(full) || m.bundles.ContainsKey(full))
                {
                    EngineLog.Warning($"[Bundles] manifest entry '{full}' skipped: unsafe or repeated name");
                    continue;
                }
                var deps = new List<string>();
                if (b.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array)
                    foreach (var e in d.EnumerateArray())
                        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } dep && dep != full) deps.Add(dep);
                BundleHash hash = default;
                if (b.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String && !BundleHash.TryParse(h.GetString(), out hash))
                    EngineLog.Warning($"[Bundles] manifest entry '{full}' has a malformed hash; the file's hash is used");
                if (!hash.IsValid && folder != null && BundlePaths.BundleFile(folder, full) is { } file && File.Exists(file))
                    hash = BundleHash.Of(File.ReadAllBytes(file));
                m.order.Add(full);
                m.bundles[full] = (hash, deps.ToArray(), variant);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            EngineLog.Warning($"[Bundles] malformed manifest: {e.Message}");
            return null;
        }
        return m;
    }

    public bool Contains(string bundle) => bundles.ContainsKey(bundle);

    /// <summary>Every bundle's full name, in manifest order.</summary>
    public string[] GetAllBundles() => order.ToArray();

    /// <summary>The full names of the bundles that have a variant, in manifest order.</summary>
    public string[] GetAllBundlesWithVariant() => order.Where(n => bundles[n].Variant.Length > 0).ToArray();

    /// <summary>The bundle's hash; an invalid (zero) hash for a bundle the manifest does not list.</summary>
    public BundleHash GetHash(string bundle) => bundles.TryGetValue(bundle, out var b) ? b.Hash : default;

    public string[] GetDirectDependencies(string bundle) => bundles.TryGetValue(bundle, out var b) ? (string[])b.Dependencies.Clone() : Array.Empty<string>();

    /// <summary>Every bundle the bundle needs, directly or not, each once, those needed by others first. Cycles are cut.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var visiting = new HashSet<string>(StringComparer.Ordinal) { bundle };
        void Visit(string name)
        {
            if (!bundles.TryGetValue(name, out var b)) return;
            foreach (var dep in b.Dependencies)
            {
                if (result.Contains(dep) || !visiting.Add(dep)) continue;
                Visit(dep);
                result.Add(dep);
            }
        }
        Visit(bundle);
        return result.ToArray();
    }
}
