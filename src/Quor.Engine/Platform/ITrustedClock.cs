namespace Quor.Engine.Platform;

/// <summary>
/// A clock the player cannot move by changing the device's time: the device's UTC time corrected by an offset
/// obtained from network time. It can be told to follow the device clock instead (then the offset is ignored).
/// </summary>
public interface ITrustedClock
{
    /// <summary>The trusted current time, in UTC.</summary>
    DateTime UtcNow { get; }
    /// <summary>The device's own UTC time, without correction.</summary>
    DateTime DeviceUtcNow { get; }
    /// <summary>Whether the network offset has been obtained.</summary>
    bool HasNetworkOffset { get; }
    /// <summary>When true the clock answers the device's time without its network correction.</summary>
    bool FollowDeviceClock { get; set; }
}
