namespace Quor.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Whether the device reports a network.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>
/// A configured answer. The desktop build has no content server to reach, so it reports no network unless
/// told otherwise; tests set what they need.
/// </summary>
public sealed class FixedNetworkReachability(NetworkReachability reachability = NetworkReachability.NotReachable) : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
