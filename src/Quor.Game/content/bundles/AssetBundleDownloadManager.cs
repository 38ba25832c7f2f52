using Quor.Engine.Assets.Bundles;
using Quor.Engine.Platform;
using Quor.Engine.Scenes;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The lower bundle layer: fetches bundles from the bundle folder of the content folder into the bundle cache by
/// the manifest's hash (a copy whose hash does not match is refused, a damaged cached copy fetched again), keeps the
/// loaded bundles counted with their dependencies, and keeps a copy of the last manifest in the data folder so
/// cached bundles can be used before the manifest is fetched again. Only folders inside the content folder are
/// served: a source outside it is refused. Everything runs on the main thread.
/// </summary>
public static class AssetBundleDownloadManager
{
    public const string MANIFEST_ASSET = "AssetBundleManifest";
    public const string BUNDLES_FOLDER = "bundles";
    public const string CACHE_FOLDER = "BundleCache";

    public delegate void BundleEvent(string bundle);
    public delegate void BundleErrorEvent(string bundle, string message);

    public static event BundleErrorEvent? OnAssetBundleError;
    public static event BundleEvent? OnAssetBundleDownloaded;
    public static event BundleEvent? OnAssetBundleInitialized;
    public static event BundleEvent? OnAssetBundleView;

    /// <summary>The variants preferred when a bundle comes in several, best first.</summary>
    public static string[] m_ActiveVariants = Array.Empty<string>();

    /// <summary>Set when the manifest in use was read from the data folder's copy.</summary>
    public static bool isLocalManifest;

    private static BundleLoader? loader;
    private static readonly Dictionary<string, string> fetchErrors = new(StringComparer.Ordinal);

    static AssetBundleDownloadManager() => StaticStateRegistry.Register(Reset);

    public static void Reset()
    {
        loader?.Dispose();
        loader = null;
        fetchErrors.Clear();
        isLocalManifest = false;
        manifestFailed = false;
        m_ActiveVariants = Array.Empty<string>();
        OnAssetBundleError = null;
        OnAssetBundleDownloaded = null;
        OnAssetBundleInitialized = null;
        OnAssetBundleView = null;
    }

    /// <summary>The folder bundles are fetched from; empty until a source is set.</summary>
    public static string BaseDownloadingURL => loader?.Folder ?? "";

    public static BundleManifest? AssetBundleManifestObject => loader?.Manifest;

    public static BundleLoader? Loader => loader;

    /// <summary>
    /// Whether no manifest can be had: the content folder ships no bundle folder, or the last manifest fetch failed
    /// and no copy of an earlier one is in use. Waits for the manifest end on it.
    /// </summary>
    public static bool ManifestUnavailable => AssetBundleManifestObject == null && (NoBundlesShipped || manifestFailed);

    private static bool manifestFailed;

    /// <summary>Whether the content folder has no bundle folder at all (the game then runs on its built-in assets only).</summary>
    public static bool NoBundlesShipped => !Directory.Exists(Path.Combine(EngineServices.Paths.ContentPath, BUNDLES_FOLDER));

    /// <summary>
    /// Serves bundles from a folder of the content folder: "/" (or empty) is its bundle folder, any other relative
    /// name a folder under it. False (logged) for a name that leaves the content folder.
    /// </summary>
    public static bool SetSourceAssetBundleDirectory(string relativePath)
    {
        var root = Path.Combine(EngineServices.Paths.ContentPath, BUNDLES_FOLDER);
        var trimmed = relativePath.Trim('/');
        string? folder = trimmed.Length == 0 ? root : BundlePaths.File(root, trimmed);
        if (folder == null)
        {
            Debug.LogError("[AssetBundleDownloadManager] The bundle source '" + relativePath + "' is not a folder of the content folder");
            return false;
        }
        UseFolder(folder);
        return true;
    }

    /// <summary>Only "file://" addresses inside the content folder are served; anything else is refused (logged).</summary>
    public static bool SetSourceAssetBundleURL(string url)
    {
        const string FILE = "file://";
        var content = Path.GetFullPath(EngineServices.Paths.ContentPath);
        if (url.StartsWith(FILE, StringComparison.Ordinal))
        {
            var full = Path.GetFullPath(url[FILE.Length..]);
            if (full.StartsWith(content, StringComparison.Ordinal))
            {
                UseFolder(full);
                return true;
            }
        }
        Debug.LogError("[AssetBundleDownloadManager] The bundle source '" + url + "' is not served: bundles come from the content folder only");
        return false;
    }

    private static void UseFolder(string folder)
    {
        if (loader != null && loader.Folder == folder) return;
        var manifest = loader?.Manifest;
        loader?.Dispose();
        loader = new BundleLoader(folder, new BundleCache(Path.Combine(EngineServices.Paths.PersistentDataPath, CACHE_FOLDER))) { Manifest = manifest };
    }

    /// <summary>Starts fetching the manifest; its operation finishes when it is read (or fails).</summary>
    public static ManifestFetch? Initialize(string manifestName)
    {
        if (loader == null && !SetSourceAssetBundleDirectory("/")) return null;
        LaunchInitialize(manifestName);
        var fetch = loader!.FetchManifest();
        fetch.Completed += op =>
        {
            manifestFailed = op.Error != null;
            if (op.Error != null) LaunchError(manifestName, op.Error);
            else if (fetch.Bytes != null) SaveManifestInLocal(fetch.Bytes);
        };
        return fetch;
    }

    /// <summary>The manifest from the data folder's copy when none is in use; null when there is no readable copy.</summary>
    public static BundleManifest? LoadManifestFromLocal()
    {
        if (AssetBundleManifestObject is { } installed) return installed;
        var file = QuorCasual.RewardsSystem.PersistentFolders.AssetBundleManifestFile;
        try
        {
            if (!File.Exists(file) && !KeepShippedManifest(file)) return null;
            byte[] bytes;
            try
            {
                bytes = DataFile.ReadAllBytes(file, QuorCasual.RewardsSystem.ExternalDataController.MAX_DOCUMENT_BYTES);
            }
            catch (DataFileException e)
            {
                QuorCasual.RewardsSystem.StoredDocuments.SetAside(file, e.Message);
                return null;
            }
            var manifest = BundleManifest.Parse(bytes, null);
            if (manifest == null)
            {
                // Kept aside like any stored document that does not read; the content folder's manifest is fetched again.
                QuorCasual.RewardsSystem.StoredDocuments.SetAside(file, "not a manifest of bundles");
                return null;
            }
            if (loader == null && !SetSourceAssetBundleDirectory("/")) return null;
            loader!.Manifest = manifest;
            isLocalManifest = true;
            return manifest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[AssetBundleDownloadManager] The local manifest cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// With no kept copy yet, the manifest the content folder ships becomes it, so bundles already in the cache can
    /// be used before the manifest is fetched. False when the content folder ships none (or it cannot be read), and
    /// when the data folder cannot be written.
    /// </summary>
    private static bool KeepShippedManifest(string file)
    {
        if (EngineServices.ReadOnlyData) return false;
        var shipped = Path.Combine(EngineServices.Paths.ContentPath, BUNDLES_FOLDER, BundleManifest.FILE_NAME);
        if (!File.Exists(shipped)) return false;
        try
        {
            SaveManifestInLocal(DataFile.ReadAllBytes(shipped, QuorCasual.RewardsSystem.ExternalDataController.MAX_DOCUMENT_BYTES));
        }
        catch (DataFileException e)
        {
            Debug.LogWarning("[AssetBundleDownloadManager] The content folder's manifest cannot be read: " + e.Message);
            return false;
        }
        return File.Exists(file);
    }

    public static void SaveManifestInLocal(byte[] bytes)
    {
        try
        {
            var file = QuorCasual.RewardsSystem.PersistentFolders.AssetBundleManifestFile;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllBytes(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[AssetBundleDownloadManager] The manifest could not be kept: " + e.Message);
        }
    }

    /// <summary>Forgets the manifest in use.</summary>
    public static void UnloadManifest(string name)
    {
        if (loader != null) loader.Manifest = null;
    }

    /// <summary>Whether the cache holds that version of the bundle.</summary>
    public static bool IsVersionCached(string bundle, BundleHash hash) => loader?.Cache?.IsVersionCached(bundle, hash) ?? false;

    /// <summary>Restarts the expiry of a cached version; false when it is not cached.</summary>
    public static bool MarkVersionUsed(string bundle, BundleHash hash) => loader?.Cache?.MarkAsUsed(bundle, hash) ?? false;

    /// <summary>Sets how long unused cached versions are kept (expired ones are removed at once).</summary>
    public static void SetCacheExpiration(double seconds)
    {
        if (loader?.Cache is { } cache) cache.ExpirationDelay = seconds;
    }

    /// <summary>
    /// Loads a bundle with its dependencies (one reference on each, given back by <see cref="UnloadAssetBundle"/>);
    /// <paramref name="done"/> runs when it is loaded or has failed. Without any manifest nothing is loaded.
    /// </summary>
    public static void LoadAssetBundle(string name, bool isManifest = false, Action<string>? done = null, Action<string, float>? progress = null)
    {
        LaunchInitialize(name);
        if (!EnsureManifest()) return;
        var op = loader!.LoadBundleAsync(RemapVariantName(name));
        Follow(name, op, progress, failed => done?.Invoke(name));
    }

    /// <summary>Fetches a bundle into the cache without keeping it loaded or fetching its dependencies.</summary>
    public static void LoadAssetBundleFirstTime(string name, bool isManifest = false, Action<string>? done = null, Action<string, float>? progress = null)
    {
        LaunchInitialize(name);
        if (!EnsureManifest()) return;
        var fetch = loader!.Fetch(RemapVariantName(name));
        Follow(name, fetch, progress, failed => done?.Invoke(name));
    }

    // Reports progress each frame while the operation runs, then the outcome: the download event or the error.
    private static void Follow(string name, BundleOperation op, Action<string, float>? progress, Action<bool> done)
    {
        if (progress != null && !op.IsDone) TamblinAssetBundleManager.Instance?.StartRoutine(ReportProgress(name, op, progress));
        op.Completed += o =>
        {
            if (o.Error != null)
            {
                var message = o.Error;
                if (!fetchErrors.ContainsKey(name)) Debug.LogError(name + " " + message);
                fetchErrors[name] = message;
                LaunchError(name, message);
            }
            else OnAssetBundleDownloaded?.Invoke(name);
            done(o.Error != null);
        };
    }

    private static System.Collections.IEnumerator ReportProgress(string name, BundleOperation op, Action<string, float> progress)
    {
        while (!op.IsDone)
        {
            progress(name, op.Progress);
            yield return null;
        }
    }

    public static void UnloadAssetBundle(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Debug.Log("[Bundle] Requesting unload " + name);
        loader?.Unload(RemapVariantName(name));
    }

    /// <summary>A fetch into the cache takes no reference, so there is nothing to give back.</summary>
    public static void UnloadAssetBundleFirstTime(string name) { }

    /// <summary>The loaded bundle; null with the error when its fetch failed, null without one while it is not loaded.</summary>
    public static AssetBundle? GetLoadedAssetBundle(string name, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(name))
        {
            error = "[Bundle] AssetBundleName is null or empty";
            Debug.LogError(error);
            return null;
        }
        if (fetchErrors.TryGetValue(name, out var failed))
        {
            error = failed;
            Debug.LogError("[Bundle]" + failed);
            return null;
        }
        return loader?.GetLoaded(RemapVariantName(name));
    }

    /// <summary>An asset loaded at once (loading its bundle first when needed); null without a manifest or when missing.</summary>
    public static T? LoadAsset<T>(string bundle, string asset) where T : class
    {
        if (!EnsureManifest()) return null;
        bundle = RemapVariantName(bundle);
        if (loader!.GetLoaded(bundle) == null && loader.LoadBundle(bundle) == null)
        {
            Debug.LogWarning(bundle + " is not yet loaded");
            return null;
        }
        return loader.GetLoaded(bundle)?.LoadAsset<T>(asset);
    }

    /// <summary>An asset loaded on a later frame; null without any manifest.</summary>
    public static AssetLoadOperation? LoadAssetAsync<T>(string bundle, string asset) where T : class =>
        EnsureManifest() ? loader!.LoadAssetAsync<T>(RemapVariantName(bundle), asset) : null;

    /// <summary>Loads the bundle, then starts loading the scene it carries; the callback gets the scene load or null.</summary>
    public static BundleLoadOperation? LoadLevelAsync(string bundle, string scene, bool additive, Action<SceneLoadOperation?> started)
    {
        if (!EnsureManifest()) return null;
        var op = loader!.LoadBundleAsync(RemapVariantName(bundle));
        op.Completed += o => started(o.Error == null ? loader.LoadSceneAsync(((BundleLoadOperation)o).Name, scene, additive ? LoadMode.Additive : LoadMode.Single) : null);
        return op;
    }

    /// <summary>Closes every loaded bundle and forgets the fetch errors; operations under way still end.</summary>
    public static void StopDownloads()
    {
        loader?.UnloadAll();
        fetchErrors.Clear();
    }

    public static void LaunchError(string bundle, string message) => OnAssetBundleError?.Invoke(bundle, message);

    public static void LaunchView(string text) => OnAssetBundleView?.Invoke(text);

    public static void LaunchInitialize(string bundle) => OnAssetBundleInitialized?.Invoke(bundle);

    /// <summary>
    /// The variant bundle to use: among the manifest's bundles with a variant whose base name matches, the one whose
    /// variant comes first in <see cref="m_ActiveVariants"/>; the first listed, with a warning, when none is active.
    /// </summary>
    public static string RemapVariantName(string name)
    {
        var manifest = AssetBundleManifestObject;
        if (manifest == null) return name;
        var baseName = name.Split('.')[0];
        string? best = null;
        var bestRank = int.MaxValue;
        foreach (var candidate in manifest.GetAllBundlesWithVariant())
        {
            var parts = candidate.Split('.');
            if (parts[0] != baseName) continue;
            var rank = parts.Length > 1 ? Array.IndexOf(m_ActiveVariants, parts[1]) : -1;
            if (rank < 0) rank = int.MaxValue - 1;
            if (rank < bestRank)
            {
                best = candidate;
                bestRank = rank;
            }
        }
        if (best == null) return name;
        if (bestRank == int.MaxValue - 1) Debug.LogWarning("Ambigious asset bundle variant chosen because there was no matching active variant: " + best);
        return best;
    }

    private static bool EnsureManifest() => AssetBundleManifestObject != null || LoadManifestFromLocal() != null;
}
