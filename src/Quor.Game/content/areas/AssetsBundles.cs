using TamblinGames.Core.Utils;

namespace Core.Json.Areas;

/// <summary>
/// Which bundles exist and which assets ship built in instead. Exclusion tests lower-case the asked name and
/// look it up exactly, so the lists hold names in lower case. The chapters whose bundles are known to be present
/// live with the area and start again from the first chapter whenever the configuration is rebuilt.
/// </summary>
public class AssetsBundles
{
    public const string FIRST_CHAPTER = "Orvessa";

    private readonly AssetsBundleJson? assetsbundles;
    private List<string>? chaptersDownloaded;

    public AssetsBundles(AssetsBundleJson? assetsbundles) => this.assetsbundles = assetsbundles;

    /// <summary>
    /// What the area asks of the bundle queue and the save game. The content loader and the save game install
    /// their answers; until then no bundle is present, nothing is queued and no level is finished.
    /// </summary>
    public static class Services
    {
        public static Func<string, bool> IsBundleDownloaded { get; set; } = DefaultIsBundleDownloaded;
        public static Action<List<string>> QueueBundles { get; set; } = _ => { };
        public static Action<string> ShowBundleView { get; set; } = _ => { };
        public static Func<string?> CurrentChapter { get; set; } = () => null;
        public static Func<string, int> FarthestFinishedLevel { get; set; } = _ => -1;

        static Services() => StaticStateRegistry.Register(Reset);

        public static void Reset()
        {
            IsBundleDownloaded = DefaultIsBundleDownloaded;
            QueueBundles = _ => { };
            ShowBundleView = _ => { };
            CurrentChapter = () => null;
            FarthestFinishedLevel = _ => -1;
        }

        private static bool DefaultIsBundleDownloaded(string bundle)
        {
            var manager = QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance : null;
            return manager?.externalDataController?.bundlesController?.IsBundleDownloaded(bundle) ?? false;
        }
    }

    public bool IsCharacterExcluded(string bundle) => Excluded(assetsbundles?.charactersExcludedFromBundles, bundle);
    public bool IsTutorialExcluded(string bundle) => Excluded(assetsbundles?.TutorialsExcludedFromBundles, bundle);
    public bool IsLayoutExcluded(string bundle) => Excluded(assetsbundles?.LayoutsExcludedFromBundles, bundle);
    public bool IsRewardExcluded(string bundle) => Excluded(assetsbundles?.RewardsExcludedFromBundles, bundle);
    public bool IsPrefabsExcluded(string bundle) => Excluded(assetsbundles?.prefabsExcludedFromBundles, bundle);

    public bool IsAtlasExcluded(string? bundle)
    {
        if (bundle == null)
        {
            Debug.LogError("[AssetBundles] Bundle is null");
            return false;
        }
        if (assetsbundles == null)
        {
            Debug.LogError("[AssetBundles] assetsbundles is null");
            return false;
        }
        if (assetsbundles.AtlasExcludedFromBundles == null)
        {
            Debug.LogError("[AssetBundles] assetsbundles.AtlasExcludedFromBundles is null");
            return false;
        }
        return Excluded(assetsbundles.AtlasExcludedFromBundles, bundle);
    }

    // A document without the list excludes nothing.
    private static bool Excluded(List<string>? list, string? bundle) =>
        list != null && bundle != null && list.Contains(bundle.ToLowerInvariant());

    public List<SoundBankAsset>? GetSFXBundles() => assetsbundles?.SFXBundles;

    public string[] GetBundlesToDownload()
    {
        var list = assetsbundles?.bundlesToDownload;
        if (list == null) return [];
        var names = new string[list.Count];
        for (var i = 0; i < names.Length; i++) names[i] = list[i].name ?? "";
        return names;
    }

    /// <summary>Megabytes; 0 for an unknown bundle, so the free-storage check lets it through.</summary>
    public long GetSizeOfABundle(string bundle)
    {
        if (assetsbundles?.bundlesToDownload != null)
            foreach (var entry in assetsbundles.bundlesToDownload)
                if (entry.name == bundle) return entry.size;
        return 0;
    }

    public List<BundlesPerPlanet>? GetAllBundlesPerChapter() => assetsbundles?.bundlesPerPlanets;

    public BundlesPerPlanet? GetBundlesPerChapter(string chapter)
    {
        if (assetsbundles?.bundlesPerPlanets != null)
            foreach (var entry in assetsbundles.bundlesPerPlanets)
                if (entry.name == chapter) return entry;
        return null;
    }

    public string[]? GetBundlesNeeded(string chapter) => GetBundlesPerChapter(chapter)?.bundlesNeeded;

    public bool IsChapterLoaded(string chapter)
    {
        chaptersDownloaded ??= [FIRST_CHAPTER];
        return chaptersDownloaded.Contains(chapter);
    }

    public void AddChapterLoaded(string chapter)
    {
        chaptersDownloaded ??= [FIRST_CHAPTER];
        if (!chaptersDownloaded.Contains(chapter)) chaptersDownloaded.Add(chapter);
    }

    /// <summary>
    /// True when a bundle of the list is missing (the first missing one is shown to the player); when all are
    /// present the chapter is recorded as loaded.
    /// </summary>
    public bool NeedDownloadPlanetAssets(string chapter, IReadOnlyList<string>? bundlesNeeded)
    {
        if (bundlesNeeded == null || bundlesNeeded.Count == 0) return false;
        for (var i = 0; i < bundlesNeeded.Count; i++)
        {
            var bundle = bundlesNeeded[i];
            if (Services.IsBundleDownloaded(bundle)) continue;
            Services.ShowBundleView(bundle);
            return true;
        }
        AddChapterLoaded(chapter);
        return false;
    }

    /// <summary>
    /// Queues the bundles of every chapter the player has unlocked ahead, then those of the current chapter
    /// (the queue puts newly handed bundles in front, so the current chapter's come first).
    /// </summary>
    public void AutoLoadBundles()
    {
        var current = Services.CurrentChapter();
        if (string.IsNullOrEmpty(current)) current = FIRST_CHAPTER;
        if (assetsbundles?.bundlesPerPlanets == null) return;
        foreach (var entry in assetsbundles.bundlesPerPlanets)
        {
            if (string.IsNullOrEmpty(entry.chapterToUnlock) || entry.name == current) continue;
            if (Services.FarthestFinishedLevel(entry.chapterToUnlock) >= entry.levelNumberToUnlock - 1 && entry.bundlesNeeded != null)
                Services.QueueBundles(new List<string>(entry.bundlesNeeded));
        }
        if (GetBundlesPerChapter(current)?.bundlesNeeded is { } mine) Services.QueueBundles(new List<string>(mine));
    }
}
