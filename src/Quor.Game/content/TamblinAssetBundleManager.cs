using System.Collections;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>Stand-in: the asset-bundle facade; bundles hold nothing.</summary>
[StandIn(StandInOwner.ASSET_BUNDLES)]
public sealed class TamblinAssetBundleManager : Singleton<TamblinAssetBundleManager>
{
    /// <summary>No manifest is fetched: the built-in game has none to wait for.</summary>
    public static bool ManifestDownloaded => true;

    public static bool SimulateAssetBundleInEditor => false;

    /// <summary>Forgets the assets remembered as loaded from bundles; no bundle asset is ever loaded, so none is remembered.</summary>
    public void ClearDictionaryOfLoadedAssets() { }

    public T? LoadAsset<T>(string assetBundleName, string assetName, Action<string, float>? progressCallback = null) where T : class => null;

    public IEnumerator LoadAssetAsync<T>(string assetBundleName, string assetName, Action<T?> onDonwloadedCallback, Action<string, float>? progressCallback = null) where T : class
    {
        onDonwloadedCallback(null);
        yield break;
    }
}

/// <summary>Stand-in: releases a loaded bundle; no bundle is ever loaded, so it only logs the release.</summary>
[StandIn(StandInOwner.ASSET_BUNDLES)]
public static class AssetBundleDownloadManager
{
    public static void UnloadAssetBundle(string bundle) => Debug.Log("[AssetBundles] Released " + bundle);
}
