using System.IO.Compression;
using Quor.Engine.Json;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// Zip archives of the content. Extraction keeps the archive's folders and skips every entry that would land
/// outside the target folder (an absolute name or a step up to a parent). Archives with a password are not
/// supported: the game's archives have none, and a password is refused rather than ignored.
/// </summary>
public static class ZipUtility
{
    private const int BUFFER_SIZE = 4096;

    /// <summary>Extracts the archive into <paramref name="outFolder"/>; a missing or damaged archive throws after closing it.</summary>
    public static ArchiveResult ExtractZipFile(string archiveFilenameIn, string? password, string outFolder)
    {
        RefusePassword(password);
        return ArchiveExtractor.ExtractToFolder(archiveFilenameIn, outFolder);
    }

    /// <summary>Writes every file under <paramref name="folderName"/> into a new archive, names relative to the folder.</summary>
    public static void ZipFolder(string outPathName, string? password, string folderName)
    {
        RefusePassword(password);
        var root = Path.GetFullPath(folderName);
        var offset = Path.EndsInDirectorySeparator(root) ? root.Length : root.Length + 1;
        using var file = new FileStream(outPathName, FileMode.Create, FileAccess.Write);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        CompressFolder(root, zip, offset);
    }

    public static void CompressFolder(string path, ZipArchive zipStream, int folderOffset)
    {
        var buffer = new byte[BUFFER_SIZE];
        foreach (var file in Directory.GetFiles(path))
        {
            var name = file[folderOffset..].Replace('\\', '/');
            var entry = zipStream.CreateEntry(name, CompressionLevel.Fastest);
            entry.LastWriteTime = File.GetLastWriteTime(file);
            using var input = File.OpenRead(file);
            using var output = entry.Open();
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
        }
        foreach (var folder in Directory.GetDirectories(path)) CompressFolder(folder, zipStream, folderOffset);
    }

    private static void RefusePassword(string? password)
    {
        if (!string.IsNullOrEmpty(password)) throw new NotSupportedException("archives with a password are not supported");
    }
}
