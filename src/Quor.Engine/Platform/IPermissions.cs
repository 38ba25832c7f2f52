namespace Quor.Engine.Platform;

/// <summary>The device's permission check: whether everything the game needs is granted.</summary>
public interface IPermissions
{
    bool HasAllPermissionsGranted();
}
