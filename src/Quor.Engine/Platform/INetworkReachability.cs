namespace Quor.Engine.Platform;

/// <summary>Whether the device reports a network.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
