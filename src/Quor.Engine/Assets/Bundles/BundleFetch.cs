namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// Fetching one bundle from the bundle folder (the stand-in for a download): it takes
/// <see cref="BundleLoader.FetchFrames"/> frames, reads the version of the manifest's hash from the cache when
/// it is there and otherwise from the folder (then caches it). Done with <see cref="Bundle"/> set, or with
/// <see cref="BundleOperation.Error"/> when the file is missing or not a bundle. Fetches are not reference counted.
/// </summary>
public sealed class BundleFetch : BundleOperation
{
    private readonly BundleLoader loader;
    private int framesLeft;

    internal BundleFetch(BundleLoader loader, string name, BundleHash hash, int frames)
    {
        this.loader = loader;
        Name = name;
        Hash = hash;
        framesLeft = Math.Max(1, frames);
        Total = framesLeft;
    }

    public string Name { get; }
    public BundleHash Hash { get; }
    public AssetBundle? Bundle { get; private set; }
    public byte[]? Bytes { get; private set; }
    public bool FromCache { get; private set; }
    private int Total { get; }

    internal override bool Advance()
    {
        if (IsDone) return true;
        if (--framesLeft > 0)
        {
            Progress = 1f - (float)framesLeft / Total;
            return false;
        }
        CompleteNow();
        return true;
    }

    /// <summary>Does the rest of the work at once (a synchronous load needs the bundle now).</summary>
    internal void CompleteNow()
    {
        if (IsDone) return;
        var (bytes, fromCache, error) = loader.ReadBundleBytes(Name, Hash);
        Bytes = bytes;
        FromCache = fromCache;
        if (bytes != null)
        {
            Bundle = AssetBundle.Open(Name, bytes, loader.Folder, loader);
            if (Bundle == null) error = $"{Name} is not a valid asset bundle.";
        }
        Error = error;
        Finish();
    }
}
