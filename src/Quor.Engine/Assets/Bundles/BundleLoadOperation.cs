namespace Quor.Engine.Assets.Bundles;

/// <summary>
/// An asynchronous, reference-counted load of a bundle with its dependencies. When done, <see cref="Bundle"/>
/// is the loaded bundle (one reference taken on it and on each dependency, released by
/// <see cref="BundleLoader.Unload"/>), or null when the bundle is unknown or a fetch failed (see
/// <see cref="BundleOperation.Error"/>; no reference is then taken).
/// </summary>
public sealed class BundleLoadOperation : BundleOperation
{
    private readonly BundleLoader loader;
    private readonly List<BundleFetch> fetches;

    internal BundleLoadOperation(BundleLoader loader, string name, string[] chain, List<BundleFetch> fetches)
    {
        this.loader = loader;
        Name = name;
        Chain = chain;
        this.fetches = fetches;
    }

    public string Name { get; }

    /// <summary>The dependencies, those needed first, then the bundle itself (empty for an unknown bundle).</summary>
    public IReadOnlyList<string> Chain { get; }

    public AssetBundle? Bundle { get; private set; }

    internal override bool Advance()
    {
        if (IsDone) return true;
        var done = 0;
        var progress = 0f;
        foreach (var f in fetches)
        {
            if (f.IsDone) done++;
            progress += f.Progress;
        }
        if (done < fetches.Count)
        {
            Progress = fetches.Count > 0 ? progress / fetches.Count * 0.99f : 0f;
            return false;
        }
        foreach (var f in fetches)
        {
            if (f.Error == null) continue;
            Error = f.Error;
            Finish();
            return true;
        }
        if (Chain.Count > 0)
        {
            Bundle = loader.Acquire(Chain, fetches);
            if (Bundle == null) Error = $"{Name}: a bundle of its chain was unloaded while it loaded";
        }
        Finish();
        return true;
    }
}
