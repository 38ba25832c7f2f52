using System.IO.Compression;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Json;

/// <summary>
/// Extracts zip archives into a folder, keeping the archive's folders. An entry whose name would place it
/// outside the target folder (an absolute path, a drive or share root, or a ".." step that climbs out) is
/// skipped and logged; the other entries are still extracted. Existing files are replaced. An archive that
/// unpacks to more than its <see cref="ArchiveLimits"/> allow throws <see cref="InvalidDataException"/>, leaving
/// what was written so far (extract into a folder of its own and move it into place when it matters).
/// </summary>
public static class ArchiveExtractor
{
    public static ArchiveResult ExtractToFolder(string archivePath, string folder, ArchiveLimits? limits = null)
    {
        using var stream = File.OpenRead(archivePath);
        return ExtractToFolder(stream, folder, Path.GetFileName(archivePath), limits);
    }

    public static ArchiveResult ExtractToFolder(Stream archive, string folder, string archiveName = "archive", ArchiveLimits? limits = null)
    {
        limits ??= ArchiveLimits.Content;
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var files = 0;
        var skipped = 0;
        long total = 0;
        using var zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
        if (zip.Entries.Count > limits.MaxEntries)
            throw new InvalidDataException($"archive '{archiveName}' holds {zip.Entries.Count} entries, more than {limits.MaxEntries}");
        foreach (var entry in zip.Entries)
        {
            var target = TargetOf(entry.FullName, rootWithSeparator);
            if (target == null)
            {
                skipped++;
                EngineLog.Warning($"Archive '{archiveName}': entry '{entry.FullName}' would be written outside '{root}'; skipped");
                continue;
            }
            if (IsFolderEntry(entry.FullName))
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            total += CopyLimited(entry, target, total, limits, archiveName);
            files++;
        }
        return new ArchiveResult(files, skipped);
    }

    /// <summary>Writes one entry, counting its bytes against the limits; answers the bytes written.</summary>
    private static long CopyLimited(ZipArchiveEntry entry, string target, long totalSoFar, ArchiveLimits limits, string archiveName)
    {
        var buffer = new byte[81920];
        long written = 0;
        using var input = entry.Open();
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            written += read;
            if (written > limits.MaxEntryBytes)
                throw new InvalidDataException($"archive '{archiveName}': entry '{entry.FullName}' unpacks to more than {limits.MaxEntryBytes} bytes");
            if (totalSoFar + written > limits.MaxTotalBytes)
                throw new InvalidDataException($"archive '{archiveName}' unpacks to more than {limits.MaxTotalBytes} bytes");
            if (written > limits.RatioFloorBytes && written > limits.MaxRatio * Math.Max(1, entry.CompressedLength))
                throw new InvalidDataException($"archive '{archiveName}': entry '{entry.FullName}' unpacks to more than {limits.MaxRatio} times its stored size");
            output.Write(buffer, 0, read);
        }
        return written;
    }

    /// <summary>
    /// The full path an entry name lands on inside the folder (which ends with a separator), or null when the
    /// name is rooted or climbs out of it. Both slash kinds separate folders, whatever the system.
    /// </summary>
    public static string? TargetOf(string entryName, string rootWithSeparator)
    {
        if (string.IsNullOrEmpty(entryName)) return null;
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/')) return null;                          // absolute, or a share root ("//server")
        if (name.Length >= 2 && name[1] == ':') return null;            // a drive ("C:/", "C:name")
        if (name.IndexOf('\0') >= 0) return null;
        foreach (var part in name.Split('/'))
            if (part == "..") return null;
        var relative = name.Replace('/', Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(Path.Combine(rootWithSeparator, relative));
        var rootFull = rootWithSeparator.TrimEnd(Path.DirectorySeparatorChar);
        if (full == rootFull || full + Path.DirectorySeparatorChar == rootWithSeparator) return IsFolderEntry(name) ? full : null;
        return full.StartsWith(rootWithSeparator, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
            ? full
            : null;
    }

    private static bool IsFolderEntry(string name) => name.EndsWith('/') || name.EndsWith('\\');
}
