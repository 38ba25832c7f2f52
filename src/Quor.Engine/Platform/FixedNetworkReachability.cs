namespace Quor.Engine.Platform;

/// <summary>
/// A configured answer. The desktop build has no content server to reach, so it reports no network unless
/// told otherwise; tests set what they need.
/// </summary>
public sealed class FixedNetworkReachability(NetworkReachability reachability = NetworkReachability.NotReachable) : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
