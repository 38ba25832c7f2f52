using Quor.Engine.Loop;

namespace Quor.Engine.Platform;

/// <summary>Installs the desktop implementations of the platform services.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Installs the desktop services over the paths already installed: real free storage and locale (the
    /// language override is the program's --language), notifications recorded in the persistent folder, the
    /// system clock as the trusted clock, the device id kept in settings, dialogs that wait for the game's UI
    /// (answered by default when nobody shows them; their answers are delivered once per frame of
    /// <paramref name="world"/>), and the browser opener. Settings, paths, screen and audio are the host's.
    /// </summary>
    public static PendingDeviceDialogs Install(World world, string? languageOverride = null)
    {
        var paths = EngineServices.Paths;
        EngineServices.Permissions = new FixedPermissions(granted: true);
        EngineServices.RestrictedProfile = new FixedRestrictedProfile(restricted: false);
        EngineServices.Notifications = RecordedLocalNotifications.InFolder(paths.PersistentDataPath);
        EngineServices.Storage = new DiskStorageInfo(paths.PersistentDataPath);
        EngineServices.Locale = new SystemLocale(languageOverride);
        EngineServices.Network = new FixedNetworkReachability(NetworkReachability.NotReachable);
        EngineServices.Clock = new TrustedClock();
        EngineServices.DeviceId = new SettingsDeviceId();
        EngineServices.Quality = new QualitySettings();
        EngineServices.Links = new DesktopLinks();
        var dialogs = new PendingDeviceDialogs();
        EngineServices.Dialogs = dialogs;
        world.AddPhaseHandler(FramePhase.Input, dialogs.AnswerWaiting);
        return dialogs;
    }
}
