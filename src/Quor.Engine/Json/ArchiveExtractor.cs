using System.IO.Compression;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Json;

/// <summary>What an extraction did.</summary>
public readonly record struct ArchiveResult(int FilesExtracted, int EntriesSkipped);

/// <summary>
/// Extracts zip archives into a folder, keeping the archive's folders. An entry whose name would place it
/// outside the target folder (an absolute path, a drive or share root, or a ".." step that climbs out) is
/// skipped and logged; the other entries are still extracted. Existing files are replaced.
/// </summary>
public static class ArchiveExtractor
{
    public static ArchiveResult ExtractToFolder(string archivePath, string folder)
    {
        using var stream = File.OpenRead(archivePath);
        return ExtractToFolder(stream, folder, Path.GetFileName(archivePath));
    }

    public static ArchiveResult ExtractToFolder(Stream archive, string folder, string archiveName = "archive")
    {
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var files = 0;
        var skipped = 0;
        using var zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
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
            entry.ExtractToFile(target, overwrite: true);
            files++;
        }
        return new ArchiveResult(files, skipped);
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
