namespace Quor.Engine.Platform;

/// <summary>The device's permission check: whether everything the game needs is granted.</summary>
public interface IPermissions
{
    bool HasAllPermissionsGranted();
}

/// <summary>A fixed answer; the desktop grants everything.</summary>
public sealed class FixedPermissions(bool granted = true) : IPermissions
{
    public bool Granted { get; set; } = granted;
    public bool HasAllPermissionsGranted() => Granted;
}
