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
