using Quor.Engine.Json;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// A generic object store: objects as compact JSON files. A path in the resources folder reads the built-in
/// text resource of that name and writes a ".txt" file there.
/// </summary>
public static class DataStore
{
    public const string resourcesPath = "Assets/Data/Resources";

    public static string persistentDataPath => EngineServices.Paths.PersistentDataPath;

    public static void Save<T>(T objectToStore, string path)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        if (IsResources(folder)) path = Path.ChangeExtension(path, "txt");
        if (folder.Length > 0) Directory.CreateDirectory(folder + "/");
        File.WriteAllText(path, DocumentWriter.Write(objectToStore, indented: false));
    }

    public static T? Load<T>(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        if (IsResources(folder))
        {
            var text = BuiltInResources.LoadText(Path.GetFileNameWithoutExtension(path));
            return text == null ? default : DocumentReader.Read<T>(text);
        }
        return File.Exists(path) ? DocumentReader.Read<T>(File.ReadAllText(path)) : default;
    }

    private static bool IsResources(string folder) => folder.Replace('\\', '/') == resourcesPath;
}
