namespace Quor.Engine.Platform;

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
