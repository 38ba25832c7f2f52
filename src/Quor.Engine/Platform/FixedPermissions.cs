namespace Quor.Engine.Platform;

/// <summary>A fixed answer; the desktop grants everything.</summary>
public sealed class FixedPermissions(bool granted = true) : IPermissions
{
    public bool Granted { get; set; } = granted;
    public bool HasAllPermissionsGranted() => Granted;
}
