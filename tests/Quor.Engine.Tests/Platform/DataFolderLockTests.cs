/*
 * Checks what DataFolderLock.Acquire answers for a data folder that is free, in use, blocked or
 * not writable. Acquire reports a refusal through Access and Problem on the object it returns, not
 * by throwing, so the tests dispose refused locks as well as granted ones. The data folder lies
 * one level below a unique temporary root, which leaves room beside it for the targets of links
 * and lets Dispose remove everything at once.
 */
using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Not created here: the first test relies on Acquire to make the folder, and tests that need
    /// something in it beforehand make it themselves.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quor-lock-" + Guid.NewGuid().ToString("N"), "data");

    [Fact]
    public void The_first_game_takes_the_folder_a_second_finds_it_in_use_and_it_is_free_again_once_released()
    {
        var first = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderAccess.Writable, first.Access);
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FILE_NAME)));

        // The first lock is still held, and a second one is refused even within the same process.
        using (var second = DataFolderLock.Acquire(dir)) Assert.Equal(DataFolderAccess.InUse, second.Access);

        first.Dispose();
        using var third = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderAccess.Writable, third.Access);
    }

    [Fact]
    public void A_folder_in_the_lock_files_place_is_said_as_such_and_left_alone()
    {
        var lockPath = Path.Combine(dir, DataFolderLock.FILE_NAME);
        // The inner folder shows afterwards that the refusal did not clear the way by deleting
        // what stood there.
        Directory.CreateDirectory(Path.Combine(lockPath, "inside"));

        using var blocked = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderAccess.LockBlocked, blocked.Access);
        Assert.Contains("is a folder, not the lock file", blocked.Problem);
        Assert.True(Directory.Exists(Path.Combine(lockPath, "inside")));
    }

    public static TheoryData<string, string> NotAPlainFile => new()
    {
        // what stands in the lock file's place, what the refusal calls it
        { "link to a file outside", "is a link, not the lock file" },
        { "dangling link", "is a link, not the lock file" },
        { "link to a folder outside", "is a link, not the lock file" },
        { "named pipe", "is a named pipe, not the lock file" },
    };

    [Theory]
    [MemberData(nameof(NotAPlainFile))]
    public void A_link_or_a_pipe_in_the_lock_files_place_is_refused_and_nothing_is_written_through_it(string kind, string said)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var lockPath = Path.Combine(dir, DataFolderLock.FILE_NAME);
        // Beside the data folder, not in it, so whatever appears or changes there must have come
        // through the link.
        var outside = Path.Combine(Path.GetDirectoryName(dir)!, "outside");
        switch (kind)
        {
            case "link to a file outside":
                File.WriteAllText(outside, "the player's own file");
                File.CreateSymbolicLink(lockPath, outside);
                break;
            case "dangling link":
                // The target is left missing on purpose: opening the link to create a file would
                // make it, which the check at the end would notice.
                File.CreateSymbolicLink(lockPath, outside);
                break;
            case "link to a folder outside":
                Directory.CreateDirectory(outside);
                Directory.CreateSymbolicLink(lockPath, outside);
                break;
            case "named pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", lockPath)) mkfifo.WaitForExit();
                break;
        }

        using var blocked = DataFolderLock.Acquire(dir);

        Assert.Equal(DataFolderAccess.LockBlocked, blocked.Access);
        // The whole message is compared, since it tells the player which path is in the way and
        // what to do about it.
        Assert.Equal($"'{lockPath}' {said}; remove it or start with another --data-dir", blocked.Problem);
        if (kind == "link to a file outside") Assert.Equal("the player's own file", File.ReadAllText(outside));
        if (kind == "dangling link") Assert.False(File.Exists(outside), "the link's target was made");
        if (kind == "link to a folder outside") Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_read_only()
    {
        // "/sys" cannot be written, not even by an administrator.
        if (!OperatingSystem.IsLinux() || DataFolderLock.CanWriteIn("/sys")) return;

        using var taken = DataFolderLock.Acquire("/sys");
        Assert.Equal(DataFolderAccess.ReadOnly, taken.Access);
        // A folder that is missing and cannot be made gets the same answer as one that exists but
        // cannot be written.
        using var missing = DataFolderLock.Acquire("/sys/quor-data");
        Assert.Equal(DataFolderAccess.ReadOnly, missing.Access);
    }

    public void Dispose()
    {
        var root = Path.GetDirectoryName(dir)!;
        // Some tests return early or use another folder, so the root may not exist.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}
