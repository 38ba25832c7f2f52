using Quor.Engine.Audio;

namespace Quor.Engine.Platform;

/// <summary>
/// The platform services the host installs before the game starts. Each has a test double as its default, so
/// headless runs and tests work without setup; the desktop program installs the real ones
/// (<see cref="DesktopPlatform.Install"/>).
/// </summary>
public static class EngineServices
{
    private static ISettingsStore? settings;
    private static IPaths? paths;
    private static IExternalLinks? links;
    private static IScreenInfo? screen;
    private static IPermissions? permissions;
    private static IDeviceDialogs? dialogs;
    private static IRestrictedProfile? restrictedProfile;
    private static ILocalNotifications? notifications;
    private static IStorageInfo? storage;
    private static ILocale? locale;
    private static INetworkReachability? network;
    private static ITrustedClock? clock;
    private static IDeviceId? deviceId;
    private static IQualitySettings? quality;
    private static IAudioDevice? audio;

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

    /// <summary>True when the data folder cannot be written: the game plays on and saves nothing.</summary>
    public static bool ReadOnlyData { get; set; }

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

    /// <summary>The device's permission check; everything is granted by default.</summary>
    public static IPermissions Permissions
    {
        get => permissions ??= new FixedPermissions();
        set => permissions = value;
    }

    /// <summary>The device's alert, notification and restricted-profile dialogs; answered at once by default.</summary>
    public static IDeviceDialogs Dialogs
    {
        get => dialogs ??= new ScriptedDeviceDialogs();
        set => dialogs = value;
    }

    public static IRestrictedProfile RestrictedProfile
    {
        get => restrictedProfile ??= new FixedRestrictedProfile();
        set => restrictedProfile = value;
    }

    public static ILocalNotifications Notifications
    {
        get => notifications ??= new MemoryLocalNotifications();
        set => notifications = value;
    }

    public static IStorageInfo Storage
    {
        get => storage ??= new FixedStorageInfo();
        set => storage = value;
    }

    public static ILocale Locale
    {
        get => locale ??= new FixedLocale();
        set => locale = value;
    }

    public static INetworkReachability Network
    {
        get => network ??= new FixedNetworkReachability();
        set => network = value;
    }

    /// <summary>The trusted (network-corrected) clock.</summary>
    public static ITrustedClock Clock
    {
        get => clock ??= new TrustedClock();
        set => clock = value;
    }

    public static IDeviceId DeviceId
    {
        get => deviceId ??= new SettingsDeviceId();
        set => deviceId = value;
    }

    /// <summary>The rendering quality presets.</summary>
    public static IQualitySettings Quality
    {
        get => quality ??= new QualitySettings();
        set => quality = value;
    }

    /// <summary>The sound output; silent by default (and on machines without an audio device).</summary>
    public static IAudioDevice Audio
    {
        get => audio ??= new SilentAudioDevice();
        set => audio = value;
    }

    /// <summary>Command-line options the host was started with, by name without dashes ("seed" to "4").</summary>
    public static IReadOnlyDictionary<string, string> Options { get; set; } = new Dictionary<string, string>();

    public static void Reset()
    {
        settings = null;
        paths = null;
        links = null;
        screen = null;
        permissions = null;
        dialogs = null;
        restrictedProfile = null;
        notifications = null;
        storage = null;
        locale = null;
        network = null;
        clock = null;
        deviceId = null;
        quality = null;
        audio = null;
        Options = new Dictionary<string, string>();
        ReadOnlyData = false;
    }
}
