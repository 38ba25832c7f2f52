using System.Collections;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>Stand-in: the asset-bundle facade; bundles hold nothing.</summary>
[StandIn(StandInOwner.ASSET_BUNDLES)]
public sealed class TamblinAssetBundleManager : Singleton<TamblinAssetBundleManager>
{
    public T? LoadAsset<T>(string assetBundleName, string assetName, Action<string, float>? progressCallback = null) where T : class => null;

    public IEnumerator LoadAssetAsync<T>(string assetBundleName, string assetName, Action<T?> onDonwloadedCallback, Action<string, float>? progressCallback = null) where T : class
    {
        onDonwloadedCallback(null);
        yield break;
    }
}
