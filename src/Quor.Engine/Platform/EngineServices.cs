namespace Quor.Engine.Platform;

/// <summary>
/// The platform services the host installs before the game starts. Tests install doubles.
/// </summary>
public static class EngineServices
{
    private static ISettingsStore? settings;
    private static IPaths? paths;
    private static IExternalLinks? links;
    private static IScreenInfo? screen;

    public static ISettingsStore Settings
    {
        get => settings ??= new MemorySettingsStore();
        set => settings = value;
    }

    public static IPaths Paths
    {
        get => paths ?? throw new InvalidOperationException("no paths were installed; the host sets EngineServices.Paths");
        set => paths = value;
    }

    public static bool HasPaths => paths != null;

    public static IExternalLinks Links
    {
        get => links ??= new RecordingLinks();
        set => links = value;
    }

    public static IScreenInfo Screen
    {
        get => screen ??= new FixedScreen();
        set => screen = value;
    }

    /// <summary>Command-line options the host was started with, by name without dashes ("seed" to "4").</summary>
    public static IReadOnlyDictionary<string, string> Options { get; set; } = new Dictionary<string, string>();

    public static void Reset()
    {
        settings = null;
        paths = null;
        links = null;
        screen = null;
        Options = new Dictionary<string, string>();
    }
}
