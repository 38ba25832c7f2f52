namespace Quor.Engine.Platform;

/// <summary>
/// Writes a file so that readers only ever see the old content or the new: the bytes go to a side file of a name
/// no other write uses (the process and a random part), which then replaces the file in one step. A kill at any
/// moment leaves the old file whole and at worst a side file, which <see cref="DeleteLeftovers"/> removes.
/// </summary>
public static class AtomicFile
{
    public const string SIDE_SUFFIX = ".tmp";

    /// <summary>A side-file name for one write of <paramref name="path"/>: "path.PID-RANDOM.tmp".</summary>
    public static string SideFileFor(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + SIDE_SUFFIX;

    /// <summary>Writes the bytes in place of the file; throws (the side file removed) when any step fails.</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes, 0, bytes.Length));

    /// <summary>Writes through the callback in place of the file; throws (the side file removed) when any step fails.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var side = SideFileFor(path);
        try
        {
            using (var stream = new FileStream(side, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(side, path, overwrite: true);
        }
        catch
        {
            TryDelete(side);
            throw;
        }
    }

    /// <summary>Removes the side files that writes of <paramref name="path"/> left behind when they were cut off.</summary>
    public static void DeleteLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + SIDE_SUFFIX)) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they are never read.
        }
    }

    /// <summary>
    /// Removes from the folder every side file ("NAME.PID-RANDOM.tmp") that a write cut off in an earlier run left
    /// behind. For a folder that no write of this process is using at that moment (a new process may have the number
    /// of the one that was killed, so the number tells nothing).
    /// </summary>
    public static void DeleteLeftoversIn(string folder)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + SIDE_SUFFIX))
            {
                if (sideName.IsMatch(Path.GetFileName(file))) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they are never read.
        }
    }

    // "NAME.PID-RANDOM.tmp" as SideFileFor makes it (the random part is 12 hexadecimal digits).
    private static readonly System.Text.RegularExpressions.Regex sideName = new(@"^.+\.\d+-[0-9a-f]{12}\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover is never read and is removed at a later start.
        }
    }
}
