using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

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
