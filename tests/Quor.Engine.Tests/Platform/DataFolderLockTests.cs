using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quor-lock-" + Guid.NewGuid().ToString("N"), "data");

    [Fact]
    public void The_first_game_takes_the_folder_a_second_finds_it_in_use_and_it_is_free_again_once_released()
    {
        var first = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderAccess.Writable, first.Access);
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FILE_NAME)));

        using (var second = DataFolderLock.Acquire(dir)) Assert.Equal(DataFolderAccess.InUse, second.Access);

        first.Dispose();
        using var third = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderAccess.Writable, third.Access);
    }

    [Fact]
    public void A_folder_in_the_lock_files_place_is_said_as_such_and_left_alone()
    {
        var lockPath = Path.Combine(dir, DataFolderLock.FILE_NAME);
        Directory.CreateDirectory(Path.Combine(lockPath, "inside"));

        using var blocked = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderAccess.LockBlocked, blocked.Access);
        Assert.Contains("is a folder, not the lock file", blocked.Problem);
        Assert.True(Directory.Exists(Path.Combine(lockPath, "inside")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_read_only()
    {
        // "/sys" cannot be written, not even by an administrator.
        if (!OperatingSystem.IsLinux() || DataFolderLock.CanWriteIn("/sys")) return;

        using var taken = DataFolderLock.Acquire("/sys");
        Assert.Equal(DataFolderAccess.ReadOnly, taken.Access);
        using var missing = DataFolderLock.Acquire("/sys/quor-data");
        Assert.Equal(DataFolderAccess.ReadOnly, missing.Access);
    }

    public void Dispose()
    {
        var root = Path.GetDirectoryName(dir)!;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}
