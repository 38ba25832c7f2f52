namespace Quor.Engine.Platform;

/// <summary>
/// The lock file "quor.lock" in the data folder, held open for the whole run with no sharing, so a second game
/// started on the same folder finds it taken. The system drops the lock when the process ends, however it ends;
/// the file itself stays and is taken again by the next game. A folder in which the lock file can be neither
/// made nor opened for writing, and no file written, is read-only. The lock is only ever a plain file of its own:
/// a link (to a file outside the folder, or to nothing), a hard link (a file with another name), a folder or a named
/// pipe in its place is refused, and nothing is made or written through it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "quor.lock";
    private const int SHARING_VIOLATION = 32;
    private const int LOCK_VIOLATION = 33;
    private FileStream? stream;

    private DataFolderLock(DataFolderAccess access, FileStream? stream, string? problem = null)
    {
        Access = access;
        this.stream = stream;
        Problem = problem;
    }

    public DataFolderAccess Access { get; }

    /// <summary>What keeps the lock from being taken, for <see cref="DataFolderAccess.LockBlocked"/>; else null.</summary>
    public string? Problem { get; }

    /// <summary>Creates the folder when it is missing and takes its lock; <see cref="Access"/> tells how it went.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(DataFolderAccess.ReadOnly, null);
        }
        var path = Path.Combine(folder, FILE_NAME);
        // A folder, a link or a special file in the lock file's place is not another game: it is said as what it
        // is, and the lock is never written through it.
        if (Blocker(path) is { } blocker) return Blocked(path, blocker);
        FileStream? stream = null;
        try
        {
            // An existing lock file is opened as it is; a missing one is made new, which never follows a link.
            stream = File.Exists(path)
                ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)
                : new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            // Something put in the lock file's place meanwhile is caught before anything is written, and so is a
            // file that has other names too (a hard link to a file elsewhere, whose content would be written over).
            if ((Blocker(path) ?? HardLinked(stream)) is { } opened)
            {
                stream.Dispose();
                return Blocked(path, opened);
            }
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(DataFolderAccess.Writable, stream);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SHARING_VIOLATION or LOCK_VIOLATION)
        {
            stream?.Dispose();
            return new DataFolderLock(DataFolderAccess.InUse, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            // Something put in the lock file's place while it was being made is said as what it is.
            if (Blocker(path) is { } late) return Blocked(path, late);
            return new DataFolderLock(CanWriteIn(folder) ? DataFolderAccess.InUse : DataFolderAccess.ReadOnly, null);
        }
    }

    /// <summary>What stands in the lock file's place when it is not a plain file (a link, a folder, a named pipe …); else null (a file, or nothing).</summary>
    private static string? Blocker(string path) => new FileInfo(path).LinkTarget != null ? "a link" : DataFile.NotARegularFile(path);

    /// <summary>What the open lock file is when it has more than one name (a hard link); null for a file of one name.</summary>
    private static string? HardLinked(FileStream stream) =>
        DataFile.LinkCount(stream.SafeFileHandle) is > 1 and var count ? "a hard link (one of " + count + " names of one file)" : null;

    private static DataFolderLock Blocked(string path, string what) =>
        new(DataFolderAccess.LockBlocked, null, $"'{path}' is {what}, not the lock file; remove it or start with another --data-dir");

    /// <summary>Whether a file can be made (and is then removed) in the folder.</summary>
    public static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
