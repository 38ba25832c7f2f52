using System.Collections;
using System.IO.Compression;
using Quor.Engine.Loop;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

public sealed partial class ExternalDataController
{
    /// <summary>Longest wait for the device's network in <see cref="WaitForData"/>, in seconds.</summary>
    public const float WAIT_FOR_NETWORK = 2.5f;

    /// <summary>Frames a file request takes (at least 1); tests lengthen it to stand for a slow device.</summary>
    internal int fetchFrames = 1;

    /// <summary>
    /// The start-up: the documents are put in place by the bundles controller (waited for), then the chapter
    /// archives and the bundle manifest are refreshed in the background and the loader reports ready.
    /// </summary>
    public IEnumerator InitComponent()
    {
        CompleteURL();
        bundlesController ??= SceneObject.Get<BundlesController>() ?? SceneObject.Add<BundlesController>();
        yield return StartRoutine(bundlesController.InitComponent(url));
        StartRoutine(bundlesController.LoadOnlineData());
        externalDataReady = true;
    }

    /// <summary>The content base address: the packaged content folder followed by "/".</summary>
    public void CompleteURL() => url = EngineServices.Paths.ContentPath.TrimEnd('/', '\\') + "/";

    /// <summary>Waits while the device reports a network, at most <see cref="WAIT_FOR_NETWORK"/> seconds.</summary>
    public IEnumerator WaitForData()
    {
        var timer = 0f;
        while (EngineServices.Network.Reachability != NetworkReachability.NotReachable && timer < WAIT_FOR_NETWORK)
        {
            timer += GameTime.UnscaledDelta;
            yield return null;
        }
    }

    public bool AreControllersUpdated() => false;

    public void ResourcesLoaded() { }

    /// <summary>
    /// Fetches one file of the content folder by its address (the content base address followed by a relative
    /// name) and calls back on a later frame with its bytes, or with an error. An address outside the content folder
    /// is refused. An archive "X.zip" that is not in the folder is made from its source folder beside it ("src",
    /// see <see cref="ContentArchives"/>), so archives are never stale copies of their sources.
    /// </summary>
    public IEnumerator DownloadFile(string? url, bool isLocal, Action<byte[]?, bool> onDownloaded)
    {
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogError("[ExternalDataController] DownloadFile(): this url is null or empty");
            onDownloaded(null, true);
            yield break;
        }
        Debug.Log("Downloading file: " + url, Quor.Engine.Maths.Color.Yellow, Debug.Priority.Moderate);
        for (var frame = 0; frame < Math.Max(1, fetchFrames); frame++) yield return null;
        byte[]? bytes;
        string? error;
        try
        {
            (bytes, error) = ContentArchives.Read(url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            bytes = null;
            error = "[ExternalDataController] DownloadFile: " + e.Message;
        }
        if (error == null)
        {
            onDownloaded(bytes, false);
            yield break;
        }
        Debug.Log(error, Quor.Engine.Maths.Color.Red, Debug.Priority.Critical);
        onDownloaded(null, true);
    }
}

/// <summary>
/// Files of the packaged content folder as the loader fetches them. Archives are kept in the repository as their
/// plain sources and made when fetched: "dir/name.zip" comes from "dir/src/" when the archive itself is absent,
/// and the built-in archives at the folder's top come from the sources of what they hold ("events.zip" from
/// "Events/src/", "orvessaLevels.zip" from "Levels/Orvessa/src/", "orvessaLevel0Levels.zip" from
/// "Levels/OrvessaLevel0/src/"). Only "*.json" sources go into an archive, with their folders kept.
/// </summary>
public static class ContentArchives
{
    public const string SOURCE_FOLDER = "src";

    private static readonly Dictionary<string, string> builtInSources = new(StringComparer.Ordinal)
    {
        ["events.zip"] = "Events/src",
        ["orvessaLevels.zip"] = "Levels/Orvessa/src",
        ["orvessaLevel0Levels.zip"] = "Levels/OrvessaLevel0/src",
    };

    /// <summary>The file's bytes, or the reason it could not be fetched.</summary>
    public static (byte[]? Bytes, string? Error) Read(string address)
    {
        var root = Path.GetFullPath(EngineServices.Paths.ContentPath);
        var full = Path.GetFullPath(address);
        if (!IsInside(root, full)) return (null, "the address " + address + " is outside the content folder");
        if (File.Exists(full)) return (File.ReadAllBytes(full), null);
        if (full.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            var source = SourceFolderOf(root, full);
            if (source != null && Directory.Exists(source)) return (Zip(source), null);
        }
        return (null, "the file " + address + " is not in the content folder");
    }

    /// <summary>The text of a file of the content folder (a name relative to it); null when it is not there or cannot be read.</summary>
    public static string? ReadText(string relative)
    {
        var (bytes, _) = ReadQuietly(relative);
        return bytes == null ? null : Decode(bytes);
    }

    /// <summary>The text of one document of a content archive (a name relative to the content folder); null when either is not there.</summary>
    public static string? ReadDocument(string archive, string document)
    {
        var (bytes, _) = ReadQuietly(archive);
        if (bytes == null) return null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            if (zip.GetEntry(document) is not { } entry) return null;
            using var reader = new StreamReader(entry.Open(), System.Text.Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The names of the "*.json" documents at the top of a content archive (a name relative to the content folder); none when it is not there.</summary>
    public static List<string> TopDocuments(string archive)
    {
        var names = new List<string>();
        var (bytes, _) = ReadQuietly(archive);
        if (bytes == null) return names;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
                if (entry.FullName == entry.Name && entry.Name.EndsWith(".json", StringComparison.Ordinal)) names.Add(entry.Name);
        }
        catch (InvalidDataException)
        {
            names.Clear();
        }
        return names;
    }

    private static (byte[]? Bytes, string? Error) ReadQuietly(string relative)
    {
        if (!EngineServices.HasPaths) return (null, "no content folder");
        try
        {
            return Read(EngineServices.Paths.ContentPath.TrimEnd('/', '\\') + "/" + relative);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble)) span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static string? SourceFolderOf(string root, string archive)
    {
        var folder = Path.GetDirectoryName(archive)!;
        if (string.Equals(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return builtInSources.TryGetValue(Path.GetFileName(archive), out var relative) ? Path.Combine(root, relative) : null;
        return Path.Combine(folder, SOURCE_FOLDER);
    }

    /// <summary>Every "*.json" file under the folder as a zip archive, names relative to the folder.</summary>
    public static byte[] Zip(string folder)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetRelativePath(folder, file).Replace('\\', '/');
                var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                using var output = entry.Open();
                using var input = File.OpenRead(file);
                input.CopyTo(output, 4096);
            }
        }
        return memory.ToArray();
    }

    private static bool IsInside(string root, string path)
    {
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal);
    }
}
