namespace Quor.Engine.Platform;

/// <summary>Fixed paths given by the host.</summary>
public sealed record FixedPaths(
    string PersistentDataPath,
    string ContentPath,
    string ResourcesPath,
    string TemporaryPath,
    string AppVersion = "1.0.0",
    string PlatformName = "Desktop") : IPaths
{
    /// <summary>
    /// The desktop defaults: the player's data under the user's data folder ("Quor"), content and resources in
    /// the "data" folder next to the program.
    /// </summary>
    public static FixedPaths Desktop(string? dataDir = null, string? contentDir = null, string appVersion = "1.0.0")
    {
        var baseDir = AppContext.BaseDirectory;
        var persistent = dataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quor");
        var content = contentDir ?? Path.Combine(baseDir, "data", "content");
        var resources = Path.Combine(baseDir, "data", "resources");
        var temp = Path.Combine(Path.GetTempPath(), "quor");
        return new FixedPaths(Path.GetFullPath(persistent), Path.GetFullPath(content), Path.GetFullPath(resources), temp, appVersion);
    }
}
