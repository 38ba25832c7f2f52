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

/// <summary>
/// The desktop's trusted clock: the system's UTC time plus an injectable offset (zero by default, so the
/// system clock is trusted as it is; there is no network time service). <see cref="HasNetworkOffset"/> is true
/// from the start unless the clock is made without an offset, which tests use to model a device still waiting
/// for network time. The device time source can be injected for tests.
/// </summary>
public sealed class TrustedClock : ITrustedClock
{
    private readonly Func<DateTime> deviceUtcNow;
    private TimeSpan? offset;

    public TrustedClock(TimeSpan? networkOffset = null, Func<DateTime>? deviceUtcNow = null, bool hasOffset = true)
    {
        this.deviceUtcNow = deviceUtcNow ?? (() => DateTime.UtcNow);
        offset = hasOffset ? networkOffset ?? TimeSpan.Zero : null;
    }

    public DateTime DeviceUtcNow => DateTime.SpecifyKind(deviceUtcNow(), DateTimeKind.Utc);
    public DateTime UtcNow => FollowDeviceClock || offset == null ? DeviceUtcNow : DeviceUtcNow + offset.Value;
    public bool HasNetworkOffset => offset != null;
    public bool FollowDeviceClock { get; set; }

    /// <summary>The network correction in use (zero when none was obtained).</summary>
    public TimeSpan NetworkOffset => offset ?? TimeSpan.Zero;

    /// <summary>Sets the correction, as a network time answer would.</summary>
    public void SetNetworkOffset(TimeSpan value) => offset = value;

    /// <summary>Forgets the correction: the clock waits for network time again.</summary>
    public void ClearNetworkOffset() => offset = null;
}

/// <summary>A device clock that stands still until a test moves it, with the trusted clock's rules on top.</summary>
public sealed class ManualTrustedClock : ITrustedClock
{
    private TimeSpan? offset;

    public ManualTrustedClock(DateTime deviceUtcNow, TimeSpan? networkOffset = null, bool hasOffset = true)
    {
        Device = DateTime.SpecifyKind(deviceUtcNow, DateTimeKind.Utc);
        offset = hasOffset ? networkOffset ?? TimeSpan.Zero : null;
    }

    /// <summary>The device's time; tests set or advance it.</summary>
    public DateTime Device { get; set; }
    public DateTime DeviceUtcNow => DateTime.SpecifyKind(Device, DateTimeKind.Utc);
    public DateTime UtcNow => FollowDeviceClock || offset == null ? DeviceUtcNow : DeviceUtcNow + offset.Value;
    public bool HasNetworkOffset => offset != null;
    public bool FollowDeviceClock { get; set; }

    public void Advance(TimeSpan span) => Device += span;
    public void SetNetworkOffset(TimeSpan value) => offset = value;
    public void ClearNetworkOffset() => offset = null;
}
