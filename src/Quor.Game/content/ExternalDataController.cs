using Quor.Engine.Objects;

namespace QuorCasual.RewardsSystem;

// Minimal for now: only the bundle controller reference; the content loader replaces it.
public sealed class ExternalDataController : Component
{
    public BundlesController? bundlesController;
}
