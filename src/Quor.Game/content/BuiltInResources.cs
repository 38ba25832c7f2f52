using Quor.Engine.Assets;
using Quor.Engine.Platform;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// Text resources built into the application, named without extension ("Json/Configuration"). A text registered
/// in the resource library under the name wins; otherwise the file of that name in the resources folder, with the
/// first of the extensions ".json", ".txt", ".csv" that exists.
/// </summary>
public static class BuiltInResources
{
    private static readonly string[] extensions = [".json", ".txt", ".csv"];

    public static string? LoadText(string name)
    {
        if (ResourceLibrary.Load<string>(name) is { } registered) return registered;
        if (!IsRelativeName(name) || !EngineServices.HasPaths) return null;
        var root = EngineServices.Paths.ResourcesPath;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(root, name + ext);
            if (!File.Exists(file)) continue;
            try
            {
                return File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("[BuiltInResources] LoadText: " + name + ": " + e.Message);
                return null;
            }
        }
        return null;
    }

    private static bool IsRelativeName(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/', '\\'))
            if (!DocumentNames.IsSafeSegment(part)) return false;
        return true;
    }
}
