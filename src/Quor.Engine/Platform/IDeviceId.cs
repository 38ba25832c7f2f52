namespace Quor.Engine.Platform;

/// <summary>The device's unique identifier, the same on every run.</summary>
public interface IDeviceId
{
    string DeviceUniqueIdentifier { get; }
}
