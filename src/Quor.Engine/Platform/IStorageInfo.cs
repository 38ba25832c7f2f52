using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>Free storage of the device in whole kilobytes (internal, or external when asked).</summary>
public interface IStorageInfo
{
    /// <summary>Free kilobytes; values beyond the 32-bit range answer <see cref="int.MaxValue"/>.</summary>
    int AvailableSpaceKb(bool external);
}

/// <summary>
/// The free space of the disk that holds a folder (the persistent data folder), measured through the drive.
/// The desktop has one kind of storage, so internal and external answer the same disk. A folder whose drive
/// cannot be measured answers 0 and is logged once.
/// </summary>
public sealed class DiskStorageInfo(string folder) : IStorageInfo
{
    private bool reported;

    public int AvailableSpaceKb(bool external)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            var probe = full;
            while (!Directory.Exists(probe))
            {
                var parent = Path.GetDirectoryName(probe);
                if (string.IsNullOrEmpty(parent)) break;
                probe = parent;
            }
            var bytes = new DriveInfo(probe).AvailableFreeSpace;
            return (int)Math.Min(int.MaxValue, bytes / 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (!reported)
            {
                reported = true;
                EngineLog.Error($"Free storage of '{folder}' could not be measured: {e.Message}");
            }
            return 0;
        }
    }
}

/// <summary>Fixed free space, for tests.</summary>
public sealed class FixedStorageInfo(int internalKb = 1024 * 1024, int externalKb = 1024 * 1024) : IStorageInfo
{
    public int InternalKb { get; set; } = internalKb;
    public int ExternalKb { get; set; } = externalKb;
    public int AvailableSpaceKb(bool external) => external ? ExternalKb : InternalKb;
}
