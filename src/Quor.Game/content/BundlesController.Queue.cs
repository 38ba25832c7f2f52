using System.Collections;
using System.Globalization;
using Core.Json.Areas;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.UI;
using SaveGame;
using TamblinGames;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The bundle queue: bundles asked for are queued (the newest in front), then fetched one at a time into the cache
/// once the manifest is in place and the storage has room for them; each fetched bundle is recorded in the settings
/// store under its name with the manifest's hash, which is how the game asks whether a bundle is on the device.
/// </summary>
public sealed partial class BundlesController
{
    public const string NO_SPACE_TITLE_KEY = "no_space_title";
    public const string NO_SPACE_BUNDLES_KEY = "no_space_bundles";
    public const double CLEAR_CACHE_EXPIRATION = 60;
    public const float CLEAR_CACHE_WAIT = 45f;

    public delegate void BundleDownloaded(string bundle);

    public static event BundleDownloaded? OnAssetBundleDownloaded;
    public static event Action? OnAllAssetBundlesDownloaded;

    public List<string>? listToDownload = new();
    public bool isDownloading;
    public bool hasBundlesToDownload;

    protected override void OnCreate()
    {
        AssetsBundles.Services.QueueBundles = LoadBundles;
        AssetsBundles.Services.ShowBundleView = AssetBundleDownloadManager.LaunchView;
        AssetsBundles.Services.CurrentChapter = () => QuorMemoryCard.Current?.user.GetCurrentMap();
        AssetsBundles.Services.FarthestFinishedLevel = chapter =>
            QuorMemoryCard.Current?.planetProgression?.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY) ?? -1;
    }

    protected override void OnDestroy()
    {
        AssetsBundles.Services.Reset();
        AssetBundleDownloadManager.SetCacheExpiration(expirationDelay);
    }

    /// <summary>After start-up, coming back to the game queues the bundles the player may need next.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !QuorManager.isReady) return;
        Manager?.configuration?.assetBundles?.AutoLoadBundles();
    }

    public void LoadSingleBundle(string itemToDownload) => LoadBundles(new List<string> { itemToDownload });

    /// <summary>Queues the bundles not yet on the device (the last given first) and starts the next fetch when it can.</summary>
    public void LoadBundles(List<string>? bundles)
    {
        listToDownload ??= new List<string>();
        Breadcrumb("[Load Bundles] Start");
        if (bundles != null)
        {
            Breadcrumb("[Load Bundles] Add new List to download");
            foreach (var name in bundles)
            {
                if (IsBundleDownloaded(name)) continue;
                hasBundlesToDownload = true;
                listToDownload.Remove(name);
                listToDownload.Insert(0, name);
            }
        }
        if (Manager?.configuration == null)
        {
            downloadIsRequested = true;
            Breadcrumb("[Load Bundles] Configurator is null ");
            return;
        }
        if (isDownloading)
        {
            Breadcrumb("[Load Bundles] Is Currently downloading, return");
            return;
        }
        if (listToDownload.Count == 0)
        {
            if (!hasBundlesToDownload) return;
            Breadcrumb("[Load Bundles] All bundles have been downloaded");
            hasBundlesToDownload = false;
            OnAllAssetBundlesDownloaded?.Invoke();
            return;
        }
        if (!isConnected)
        {
            StartRoutine(InitializeAssetsBundles());
            return;
        }
        var next = listToDownload[0];
        var size = (int)(Manager.configuration.assetBundles?.GetSizeOfABundle(next) ?? 0);
        var free = DiskSpacePlugin.AvailableSpaceMb;
        if (free < size)
        {
            ShowNoSpaceDialog(size);
            AssetBundleDownloadManager.LaunchError("Storage", "Not enough space, bundles auto cancelled");
            Breadcrumb(string.Format(CultureInfo.InvariantCulture, "[Load Bundles] Not enough free space, needed: {0}Mb free: {1}Mb", size, free));
            return;
        }
        isDownloading = true;
        Breadcrumb(string.Format(CultureInfo.InvariantCulture, "[Load Bundles] Start downloading {0}", next));
        TamblinAssetBundleManager.Instance?.LoadAssetBundlesIfNeeded(next, OnBundleDownloaded);
    }

    private void OnBundleDownloaded(string name)
    {
        isDownloading = false;
        Breadcrumb(string.Format(CultureInfo.InvariantCulture, "[Load Bundles] downloaded {0}", name));
        SaveBundleDownloaded(name);
        listToDownload?.Remove(name);
        OnAssetBundleDownloaded?.Invoke(name);
        LoadBundles(null);
    }

    /// <summary>Whether the bundle is cached in the version the manifest in use names.</summary>
    public bool IsBundleDownloaded(string bundle)
    {
        var manifest = AssetBundleDownloadManager.AssetBundleManifestObject;
        if (manifest == null) return false;
        Debug.Log("[LoadAssetBundleInternal] (3) Calling m_AssetBundleManifest.GetAssetBundleHash(" + bundle + ")");
        var hash = manifest.GetHash(bundle);
        return hash.IsValid && Store.GetString(bundle, "") == hash.ToString();
    }

    /// <summary>Records a fetched bundle's hash, only when the cache really holds that version.</summary>
    public void SaveBundleDownloaded(string bundle)
    {
        var manifest = AssetBundleDownloadManager.AssetBundleManifestObject;
        if (manifest == null) return;
        Debug.Log("[LoadAssetBundleInternal] (4) Calling m_AssetBundleManifest.GetAssetBundleHash(" + bundle + ")");
        var hash = manifest.GetHash(bundle);
        if (!AssetBundleDownloadManager.IsVersionCached(bundle, hash))
        {
            Debug.Log("[Bundle] Downloaded " + bundle + " HAS NOT SAVED in the cache" + hash, red, Debug.Priority.Critical);
            return;
        }
        Store.SetString(bundle, hash.ToString());
        Store.Save();
        Debug.Log("[Bundle] Downloaded " + bundle + " has been saved with the hash " + hash);
    }

    /// <summary>
    /// Keeps the listed bundles that are on the device and lets the cache drop everything else: their versions are
    /// marked used, the cache's expiry is set to 60 s for 45 s, then back to the normal delay. Only the cache's own
    /// folder is touched.
    /// </summary>
    public IEnumerator ClearCache()
    {
        var manifest = AssetBundleDownloadManager.AssetBundleManifestObject;
        var listed = Manager?.configuration?.assetBundles?.GetBundlesToDownload() ?? [];
        if (manifest != null)
            foreach (var name in listed)
            {
                if (!IsBundleDownloaded(name)) continue;
                Debug.Log("[LoadAssetBundleInternal] (2) Calling m_AssetBundleManifest.GetAssetBundleHash(" + name + ")");
                AssetBundleDownloadManager.MarkVersionUsed(name, manifest.GetHash(name));
            }
        AssetBundleDownloadManager.SetCacheExpiration(CLEAR_CACHE_EXPIRATION);
        yield return Quor.Engine.Routines.Wait.Seconds(CLEAR_CACHE_WAIT);
        AssetBundleDownloadManager.SetCacheExpiration(expirationDelay);
        Debug.Log("[BundlesController] Clear cache ended", cyan, Debug.Priority.Low);
    }

    private static void ShowNoSpaceDialog(int size)
    {
        if (WindowManager.Instance is not { } windows) return;
        var texts = new List<object?>
        {
            LocalizedTexts.Translate(NO_SPACE_TITLE_KEY),
            string.Format(CultureInfo.InvariantCulture, LocalizedTexts.Translate(NO_SPACE_BUNDLES_KEY), size),
        };
        windows.NavigateTo(WindowId.DialogOkPopup, new WindowViewConfiguration(WindowContext.None, texts), NavigationActionPriority.ExecuteWhenReady);
    }
}
