/*
 * Runs a load delegate against a bundle that is either given at once or delivered by another
 * operation. Advance returns false until that operation is done, then takes its bundle and error
 * and calls Complete, which stores the asset and finishes.
 */
namespace Quor.Engine.Assets.Bundles;

/// <summary>An asynchronous asset load; <see cref="Asset"/> is the asset or null once done.</summary>
public sealed class AssetLoadOperation : BundleOperation
{
    private readonly Func<AssetBundle, object?> load;
    private readonly Func<AssetBundle?>? bundleSource;
    private readonly BundleOperation? waitFor;
    private AssetBundle? bundle;

    internal AssetLoadOperation(AssetBundle bundle, string assetName, Func<AssetBundle, object?> load)
    {
        this.bundle = bundle;
        AssetName = assetName;
        this.load = load;
    }

    /// <summary>Waits for a bundle operation, then loads the asset from its result.</summary>
    internal AssetLoadOperation(BundleOperation waitFor, Func<AssetBundle?> bundleSource, string assetName, Func<AssetBundle, object?> load)
    {
        this.waitFor = waitFor;
        this.bundleSource = bundleSource;
        AssetName = assetName;
        this.load = load;
    }

    public string AssetName { get; }
    public object? Asset { get; private set; }

    public T? GetAsset<T>() where T : class => Asset as T;

    internal void Complete()
    {
        // With no bundle the operation still finishes, leaving Asset null.
        if (bundle != null) Asset = load(bundle);
        Finish();
    }

    internal override bool Advance()
    {
        if (waitFor != null && !waitFor.IsDone)
        {
            // Waiting fills the first nine tenths: an awaited 0.5 shows as 0.45.
            Progress = waitFor.Progress * 0.9f;
            return false;
        }
        if (waitFor != null)
        {
            // Read only now, as the bundle exists only once the awaited operation is done.
            bundle = bundleSource!();
            Error = waitFor.Error;
        }
        Complete();
        return true;
    }
}
