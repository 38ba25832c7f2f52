namespace Core.Json;

/// <summary>
/// Which bundles exist, which assets ship built in instead, the sound banks and each chapter's bundles
/// (key "assetBundles"). Exclusion lists hold bundle names in lower case.
/// </summary>
public class AssetsBundleJson
{
    public List<BundleDataJson>? bundlesToDownload;
    public List<string>? charactersExcludedFromBundles;
    public List<string>? AtlasExcludedFromBundles;
    public List<SoundBankAsset>? SFXBundles;
    public List<string>? TutorialsExcludedFromBundles;
    public List<string>? LayoutsExcludedFromBundles;
    public List<string>? RewardsExcludedFromBundles;
    public List<string>? prefabsExcludedFromBundles;
    public List<BundlesPerPlanet>? bundlesPerPlanets;
}

public class BundleDataJson
{
    public string? name;
    /// <summary>Megabytes.</summary>
    public long size;
}

/// <summary>A sound bank of the audio backend.</summary>
public class SoundBankAsset
{
    public string? assetName;
    public string? assetPath;
    public string? channel;
    public bool isExcluded;
    public bool isEssential;
}

public class BundlesPerPlanet
{
    public string? name;
    /// <summary>The chapter whose progress allows fetching this chapter's bundles ahead; empty for none.</summary>
    public string? chapterToUnlock;
    /// <summary>1-based level number in <see cref="chapterToUnlock"/>.</summary>
    public int levelNumberToUnlock;
    public string[]? bundlesNeeded;
}
