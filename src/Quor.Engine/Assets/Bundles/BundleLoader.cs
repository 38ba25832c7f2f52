using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using Quor.Engine.Scenes;

namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// Loads bundles from a bundle folder (by default "bundles/" in the content folder) as its manifest lists them.
/// A load takes one reference on the bundle and one on each of its dependencies, which are loaded first;
/// <see cref="Unload"/> gives them back and a bundle closes when its count reaches 0. Asynchronous work
/// (fetches, bundle and asset loads) advances at the start of each frame, so it completes on a later frame
/// than it was asked for; synchronous loads finish at once, also finishing a fetch of the same bundle under
/// way. An unknown bundle or asset answers null, never an exception. Fetched versions are kept in a
/// <see cref="BundleCache"/> by hash.
/// </summary>
public sealed class BundleLoader : IDisposable
{
    private readonly Dictionary<string, Loaded> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleFetch> fetching = new(StringComparer.Ordinal);
    private readonly List<BundleOperation> operations = new();
    private readonly List<BundleOperation> advancing = new();
    private readonly World world;
    private readonly Action tick;
    private float sweepTimer;

    public BundleLoader(string folder, BundleCache? cache = null, World? world = null)
    {
        Folder = folder;
        Cache = cache;
        this.world = world ?? World.Current;
        tick = Tick;
        this.world.AddPhaseHandler(FramePhase.Input, tick);
    }

    /// <summary>A loader over "&lt;content&gt;/bundles" with its cache in "&lt;persistent&gt;/BundleCache", manifest read.</summary>
    public static BundleLoader FromContent(World? world = null)
    {
        var paths = EngineServices.Paths;
        var loader = new BundleLoader(Path.Combine(paths.ContentPath, "bundles"), new BundleCache(Path.Combine(paths.PersistentDataPath, "BundleCache")), world);
        loader.LoadManifest();
        return loader;
    }

    public string Folder { get; }
    public BundleCache? Cache { get; }
    public BundleManifest? Manifest { get; set; }

    /// <summary>Frames a fetch takes (at least 1).</summary>
    public int FetchFrames { get; set; } = 2;

    public IReadOnlyCollection<string> LoadedBundles => loaded.Keys;

    /// <summary>Reads the folder's manifest (null when there is none) and uses it.</summary>
    public BundleManifest? LoadManifest() => Manifest = BundleManifest.Load(Folder);

    /// <summary>Reads the manifest on a later frame; see <see cref="ManifestFetch"/>.</summary>
    public ManifestFetch FetchManifest()
    {
        var op = new ManifestFetch(this, FetchFrames);
        operations.Add(op);
        return op;
    }

    /// <summary>
    /// Starts loading a scene that a loaded bundle carries (the scene is registered with the scene system under
    /// that name). Null, logged, when the bundle is not loaded or does not carry the scene.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string bundleName, string sceneName, LoadMode mode = LoadMode.Single)
    {
        var bundle = GetLoaded(bundleName);
        if (bundle == null || Array.IndexOf(bundle.GetAllScenePaths(), sceneName) < 0)
        {
            EngineLog.Warning($"[Bundles] scene '{sceneName}' is not in a loaded bundle '{bundleName}'");
            return null;
        }
        return world.Scenes.LoadAsync(sceneName, mode);
    }

    public AssetBundle? GetLoaded(string name) => loaded.TryGetValue(name, out var l) ? l.Bundle : null;

    public int GetReferenceCount(string name) => loaded.TryGetValue(name, out var l) ? l.References : 0;

    /// <summary>
    /// Fetches one bundle without loading it (no reference, no dependencies): the bundle lands in the cache and
    /// the fetch's bundle is opened for the caller. An unknown bundle ends, on a later frame, with an error.
    /// </summary>
    public BundleFetch Fetch(string name) => FetchOf(name);

    public AssetBundle? LoadBundle(string name)
    {
        var chain = ChainOf(name);
        if (chain == null) return null;
        var fetches = new List<BundleFetch>();
        foreach (var n in chain)
        {
            if (loaded.ContainsKey(n)) continue;
            var f = FetchOf(n);
            f.CompleteNow();
            if (f.Error != null)
            {
                EngineLog.Warning($"[Bundles] {name} not loaded: {f.Error}");
                return null;
            }
            fetches.Add(f);
        }
        return Acquire(chain, fetches);
    }

    public BundleLoadOperation LoadBundleAsync(string name)
    {
        var chain = ChainOf(name);
        var fetches = new List<BundleFetch>();
        if (chain != null)
            foreach (var n in chain)
                if (!loaded.ContainsKey(n)) fetches.Add(FetchOf(n));
        var op = new BundleLoadOperation(this, name, chain ?? Array.Empty<string>(), fetches);
        operations.Add(op);
        return op;
    }

    /// <summary>Gives back one reference of the bundle and of each dependency; false when it was not loaded.</summary>
    public bool Unload(string name)
    {
        if (!loaded.ContainsKey(name)) return false;
        var chain = ChainOf(name) ?? new[] { name };
        for (var i = chain.Length - 1; i >= 0; i--) Release(chain[i]);
        return true;
    }

    /// <summary>Closes every loaded bundle whatever its count.</summary>
    public void UnloadAll()
    {
        foreach (var l in loaded.Values) l.Bundle.Unload();
        loaded.Clear();
    }

    /// <summary>
    /// An asset from a bundle, loading the bundle first when needed (that load takes a reference the caller
    /// gives back with <see cref="Unload"/>; an asset from a bundle already loaded takes none). Null when the
    /// bundle or the asset is missing.
    /// </summary>
    public T? LoadAsset<T>(string bundleName, string assetName) where T : class =>
        (GetLoaded(bundleName) ?? LoadBundle(bundleName))?.LoadAsset<T>(assetName);

    /// <summary>The asynchronous form of <see cref="LoadAsset{T}"/>; done on a later frame, its asset null when missing.</summary>
    public AssetLoadOperation LoadAssetAsync<T>(string bundleName, string assetName) where T : class
    {
        if (GetLoaded(bundleName) is { } b) return b.LoadAssetAsync<T>(assetName);
        var load = LoadBundleAsync(bundleName);
        var op = new AssetLoadOperation(load, () => load.Bundle, assetName, bundle => bundle.LoadAsset<T>(assetName));
        operations.Add(op);
        return op;
    }

    public void Dispose()
    {
        world.RemovePhaseHandler(FramePhase.Input, tick);
        UnloadAll();
        operations.Clear();
        fetching.Clear();
    }

    internal void Track(BundleOperation op) => operations.Add(op);

    /// <summary>
    /// The bytes of the manifest's version of the bundle: from the cache when it holds that version and the bytes
    /// still hash to it (a damaged cached copy is dropped and fetched again), otherwise from the bundle folder. A
    /// fetched copy whose hash differs from the manifest's is refused and not cached.
    /// </summary>
    internal (byte[]? Bytes, bool FromCache, string? Error) ReadBundleBytes(string name, BundleHash hash)
    {
        if (Manifest == null || !Manifest.Contains(name)) return (null, false, $"{name} is not in the bundle manifest");
        if (Cache != null && hash.IsValid && Cache.Read(name, hash) is { } cached)
        {
            if (BundleHash.Of(cached) == hash) return (cached, true, null);
            EngineLog.Warning($"[Bundles] the cached copy of {name} does not match its hash {hash}; fetching it again");
            Cache.Discard(name, hash);
        }
        var file = BundlePaths.BundleFile(Folder, name);
        if (file == null || !File.Exists(file)) return (null, false, $"Failed loading bundle {name} from {file ?? Folder}: file not found");
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (hash.IsValid && BundleHash.Of(bytes) != hash)
                return (null, false, $"Failed loading bundle {name} from {file}: its content does not match the manifest's hash {hash}");
            Cache?.Store(name, hash, bytes);
            return (bytes, false, null);
        }
        catch (IOException e)
        {
            return (null, false, $"Failed loading bundle {name} from {file}: {e.Message}");
        }
    }

    // Takes a reference on each bundle of the chain, opening those not yet loaded from their fetches.
    internal AssetBundle? Acquire(IReadOnlyList<string> chain, List<BundleFetch> fetches)
    {
        foreach (var n in chain)
            if (!loaded.ContainsKey(n) && fetches.Find(f => f.Name == n)?.Bundle is not { IsUnloaded: false }) return null;
        foreach (var n in chain)
        {
            if (loaded.TryGetValue(n, out var l)) l.References++;
            else loaded[n] = new Loaded(fetches.Find(f => f.Name == n)!.Bundle!) { References = 1 };
        }
        return loaded[chain[^1]].Bundle;
    }

    private void Release(string name)
    {
        if (!loaded.TryGetValue(name, out var l)) return;
        if (--l.References > 0) return;
        l.Bundle.Unload();
        loaded.Remove(name);
    }

    private string[]? ChainOf(string name)
    {
        if (Manifest == null || !Manifest.Contains(name))
        {
            EngineLog.Debug($"[Bundles] no bundle named '{name}'");
            return null;
        }
        var deps = Manifest.GetAllDependencies(name);
        var chain = new string[deps.Length + 1];
        deps.CopyTo(chain, 0);
        chain[^1] = name;
        return chain;
    }

    private BundleFetch FetchOf(string name)
    {
        if (fetching.TryGetValue(name, out var f)) return f;
        f = new BundleFetch(this, name, Manifest?.GetHash(name) ?? default, FetchFrames);
        fetching[name] = f;
        f.Completed += _ => fetching.Remove(name);
        operations.Add(f);
        return f;
    }

    // Start of each frame: fetches first (they were added first), then the loads waiting on them.
    private void Tick()
    {
        if (operations.Count > 0)
        {
            advancing.Clear();
            advancing.AddRange(operations);
            foreach (var op in advancing)
            {
                bool done;
                try { done = op.IsDone || op.Advance(); }
                catch (Exception e)
                {
                    EngineLog.Error($"[Bundles] a load failed: {e}");
                    op.Fail(e.Message);
                    done = true;
                }
                if (done) operations.Remove(op);
            }
        }
        if (Cache != null)
        {
            sweepTimer += world.Clock.UnscaledDelta;
            if (sweepTimer >= 1f)
            {
                sweepTimer = 0;
                Cache.RemoveExpired();
            }
        }
    }

    private sealed class Loaded(AssetBundle bundle)
    {
        public AssetBundle Bundle { get; } = bundle;
        public int References { get; set; }
    }
}
