namespace Quor.Engine.Platform;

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
