using System.Globalization;
using Quor.Engine.Assets;
using QuorCasual.AppManager;
using SaveGame;
using TamblinGames.Core.Utils;
using HalvaneUtils = QuorCasual.Utils.HalvaneUtils;

/// <summary>
/// Templates that depend on the chapter played: a bundle named from a format with the current chapter and a renderer
/// name (both lower-cased), whose templates come from the built-in resources instead when the configuration keeps
/// that bundle out of bundles. The chapter tiles' graphics and the layered cells' floors look them up here.
/// </summary>
public static class ChapterTemplates
{
    /// <summary>The chapter's bundle: <paramref name="format"/> with the current chapter and the renderer name.</summary>
    public static string BundleName(string format, string rendererName) =>
        string.Format(CultureInfo.InvariantCulture, format, QuorMemoryCard.CurrentMap.ToLowerInvariant(), rendererName.ToLowerInvariant());

    /// <summary>Whether the configuration ships the bundle's templates built in.</summary>
    public static bool IsExcluded(string bundle) =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(bundle);

    /// <summary>
    /// Finds the template <paramref name="name"/>: from the resources at once when the bundle is excluded (none when
    /// the resources have no such template), else as the bundle delivers it (nothing when it never does).
    /// </summary>
    public static void Resolve(string bundle, bool excluded, string name, Action<ObjectTemplate?> configured)
    {
        if (excluded)
        {
            // Names come from the templates, but are still checked before they address the resources.
            configured(LevelLayoutEditor.Data.Utils.IsSafeName(name) ? ResourceLibrary.LoadTemplate(name) : null);
            return;
        }
        if (!Singleton<HalvaneUtils>.IsInstanceValid) return;
        HalvaneUtils.Instance!.GetAssetFromBundleAsync<ObjectTemplate>(bundle, name, t =>
        {
            if (t != null) configured(t);
        });
    }
}
