using System.Collections;
using Quor.Engine.Assets.Bundles;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The one way game code reaches bundles: points the download manager at the bundle folder and reads the manifest
/// with a time limit, fetches single bundles into the cache for the content loader's queue, and loads assets and
/// scenes from bundles. Assets loaded step by step are remembered by bundle and name until the next scene load, and
/// a second request for an asset being loaded waits (at most 3 s) for the first instead of loading it again.
/// </summary>
public sealed class TamblinAssetBundleManager : Singleton<TamblinAssetBundleManager>
{
    public const float MANIFEST_TIME_LIMIT = 8f;
    public const float SHARED_LOAD_TIME_LIMIT = 3f;

    private bool downloading;
    private string? assetBundleToDownload;
    private List<string>? assetBundlesToDownload;
    private int assetBundleDownloadingIndex = -1;
    private readonly Dictionary<string, object> dictionaryOfLoadedAssets = new(StringComparer.Ordinal);
    private static readonly object emptyObject = new();
    private SceneSystem? scenes;

    /// <summary>Assets are never taken from the project on this platform.</summary>
    public static bool SimulateAssetBundleInEditor => false;

    public static bool ManifestDownloaded => AssetBundleDownloadManager.AssetBundleManifestObject != null;

    public bool Downloading => downloading;

    /// <summary>The bundle of the load under way, if any.</summary>
    public string? AssetBundleToDownload => assetBundleToDownload;

    protected override void OnEnable()
    {
        scenes = World.Current.Scenes;
        scenes.SceneLoaded += HandleSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (scenes != null) scenes.SceneLoaded -= HandleSceneLoaded;
        scenes = null;
    }

    private void HandleSceneLoaded(Scene scene, LoadMode mode) => ClearDictionaryOfLoadedAssets();

    public void ClearDictionaryOfLoadedAssets() => dictionaryOfLoadedAssets.Clear();

    /// <summary>Assets remembered now as loaded (or being loaded) from bundles.</summary>
    public int RememberedAssetCount => dictionaryOfLoadedAssets.Count;

    /// <summary>
    /// Reads the manifest of the bundle source (<paramref name="bundleURL"/> inside the content folder when
    /// internal) and calls back with whether it came within 8 s without an error.
    /// </summary>
    public IEnumerator Initialize(string bundleURL, bool isInternal, Action<bool>? callback)
    {
        var timer = 0f;
        var sourceSet = isInternal ? AssetBundleDownloadManager.SetSourceAssetBundleDirectory(bundleURL) : AssetBundleDownloadManager.SetSourceAssetBundleURL(bundleURL);
        if (AssetBundleDownloadManager.isLocalManifest) AssetBundleDownloadManager.UnloadManifest(Quor.Engine.Platform.EngineServices.Paths.PlatformName);
        var operation = sourceSet ? AssetBundleDownloadManager.Initialize(Quor.Engine.Platform.EngineServices.Paths.PlatformName) : null;
        while (operation is { IsDone: false } && timer < MANIFEST_TIME_LIMIT)
        {
            timer += GameTime.Delta;
            yield return null;
        }
        callback?.Invoke(operation is { IsDone: true, Error: null } && timer < MANIFEST_TIME_LIMIT);
    }

    /// <summary>Fetches one bundle into the cache (not kept loaded); the callback gets its name when the fetch has ended.</summary>
    public void LoadAssetBundlesIfNeeded(string assetBundle, Action<string> callback, Action<string, float>? progressCallback = null) =>
        AssetBundleDownloadManager.LoadAssetBundleFirstTime(assetBundle, false, name =>
        {
            AssetBundleDownloadManager.UnloadAssetBundleFirstTime(name);
            callback(name);
        }, progressCallback);

    /// <summary>Loads several bundles one after the other, each released again once loaded.</summary>
    public IEnumerator LoadAssetBundlesIfNeeded(List<string> assetBundles, Action<string> callback, Action<string, float>? progressCallback = null)
    {
        foreach (var name in assetBundles)
        {
            var pending = true;
            AssetBundleDownloadManager.LoadAssetBundle(name, false, n =>
            {
                AssetBundleDownloadManager.UnloadAssetBundle(n);
                callback(n);
                pending = false;
            }, progressCallback);
            while (pending && AssetBundleDownloadManager.AssetBundleManifestObject != null) yield return null;
        }
    }

    /// <summary>An asset at once from its bundle; null when the bundle is not there or lacks it.</summary>
    public T? LoadAsset<T>(string assetBundleName, string assetName, Action<string, float>? progressCallback = null) where T : class
    {
        assetBundleToDownload = assetBundleName;
        downloading = true;
        var asset = AssetBundleDownloadManager.LoadAsset<T>(assetBundleName, assetName);
        assetBundleToDownload = null;
        downloading = false;
        return asset;
    }

    /// <summary>An asset step by step; remembered until the next scene load, so later requests get the same object.</summary>
    public IEnumerator LoadAssetAsync<T>(string assetBundleName, string assetName, Action<T?> onDonwloadedCallback, Action<string, float>? progressCallback = null) where T : class
    {
        var key = assetBundleName + assetName;
        var timer = 0f;
        assetBundleToDownload = assetBundleName;
        while (dictionaryOfLoadedAssets.TryGetValue(key, out var entry) && ReferenceEquals(entry, emptyObject))
        {
            yield return null;
            timer += GameTime.Delta;
            if (timer > SHARED_LOAD_TIME_LIMIT)
            {
                dictionaryOfLoadedAssets.Remove(key);
                break;
            }
        }
        if (dictionaryOfLoadedAssets.TryGetValue(key, out var cached) && cached is T known)
        {
            onDonwloadedCallback(known);
            yield break;
        }
        dictionaryOfLoadedAssets[key] = emptyObject;
        downloading = true;
        var operation = AssetBundleDownloadManager.LoadAssetAsync<T>(assetBundleName, assetName);
        if (operation == null)
        {
            downloading = false;
            Debug.LogError(" Asset " + assetName + " in " + assetBundleName + " doesn't exist");
            onDonwloadedCallback(null);
            yield break;
        }
        yield return operation;
        assetBundleToDownload = null;
        downloading = false;
        var asset = operation.GetAsset<T>();
        if (asset != null) dictionaryOfLoadedAssets[key] = asset;
        else dictionaryOfLoadedAssets.Remove(key);
        onDonwloadedCallback(asset);
    }

    /// <summary>Loads a scene a bundle carries; the callback runs when it has loaded, or at once when it cannot.</summary>
    public IEnumerator LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive, Action<string, float>? progressCallback = null, Action? callback = null)
    {
        assetBundleToDownload = assetBundleName;
        downloading = true;
        SceneLoadOperation? scene = null;
        var started = false;
        var bundle = AssetBundleDownloadManager.LoadLevelAsync(assetBundleName, levelName, isAdditive, s =>
        {
            scene = s;
            started = true;
        });
        if (bundle != null)
        {
            while (!started) yield return null;
            while (scene is { IsDone: false }) yield return null;
        }
        assetBundleToDownload = null;
        downloading = false;
        callback?.Invoke();
    }

    public void StopDownloads()
    {
        AssetBundleDownloadManager.StopDownloads();
        assetBundlesToDownload = null;
        assetBundleDownloadingIndex = -1;
        downloading = false;
    }

    public void PauseDownloads() => downloading = false;

    public void ResumeDownloads()
    {
        if (downloading || assetBundlesToDownload == null || assetBundleDownloadingIndex < 0 || assetBundleDownloadingIndex >= assetBundlesToDownload.Count) return;
        AssetBundleDownloadManager.LoadAssetBundle(assetBundlesToDownload[assetBundleDownloadingIndex]);
        downloading = true;
    }
}
