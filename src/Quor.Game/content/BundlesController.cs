using Quor.Engine.Objects;

namespace QuorCasual.RewardsSystem;

// Minimal for now: no bundle is on the device until the content loader replaces it.
public sealed class BundlesController : Component
{
    public bool IsBundleDownloaded(string bundle) => false;
}
