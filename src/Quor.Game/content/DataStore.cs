using System.Text;
using Quor.Engine.Json;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// A generic store of objects as compact JSON files. A path in the built-in resources folder
/// (<see cref="resourcesPath"/> + "/" + name) reads the built-in text resource of that name; any other path is a file
/// that must lie inside the persistent data folder. Failures are raised to the caller: a path outside the persistent
/// folder or naming the read-only built-in resources for a write (<see cref="ArgumentException"/>), file errors, and
/// text that does not read as the type (<see cref="DocumentException"/>).
/// </summary>
public static class DataStore
{
    public const string resourcesPath = "Assets/Data/Resources";

    private static readonly UTF8Encoding utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static string persistentDataPath => EngineServices.Paths.PersistentDataPath;

    /// <summary>Writes the object as compact JSON to the file, creating its folder when missing; the old file stays whole when the write fails.</summary>
    public static void Save<T>(T objectToStore, string path)
    {
        if (IsInResources(path, out _))
            throw new ArgumentException("the built-in resources are read-only: '" + path + "'", nameof(path));
        var file = PersistentFile(path);
        var text = DocumentWriter.Write(objectToStore, indented: false);
        var folder = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var bytes = utf8NoBom.GetBytes(text);
        AtomicFile.WriteAllBytes(file, bytes);
    }

    /// <summary>The stored object, or the default when there is no such file or built-in resource.</summary>
    public static T? Load<T>(string path)
    {
        if (IsInResources(path, out var name))
            return BuiltInResources.LoadText(name) is { } builtIn ? DocumentReader.Read<T>(builtIn) : default;
        var file = PersistentFile(path);
        if (!File.Exists(file)) return default;
        return DocumentReader.Read<T>(File.ReadAllText(file, Encoding.UTF8));
    }

    /// <summary>Whether the path's folder is the resources folder; the name is the file name without its extension.</summary>
    private static bool IsInResources(string path, out string name)
    {
        var folder = Path.GetDirectoryName(path)?.Replace('\\', '/');
        name = Path.GetFileNameWithoutExtension(path);
        return folder == resourcesPath;
    }

    /// <summary>The full file path, relative paths taken from the persistent folder; refused when it leaves that folder.</summary>
    private static string PersistentFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("no path given", nameof(path));
        var root = Path.GetFullPath(persistentDataPath);
        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || Path.EndsInDirectorySeparator(full))
            throw new ArgumentException("'" + path + "' is not a file inside the persistent data folder", nameof(path));
        return full;
    }
}
