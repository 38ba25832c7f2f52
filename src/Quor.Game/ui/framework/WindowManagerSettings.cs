using System.Numerics;
using DebugTools;
using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace QuorCasual.UI;

/// <summary>
/// The window manager's settings asset, loaded from the resources under "WindowManagerSettings". The path and
/// default-duration fields serve the tools that build the database and are not read at run time.
/// </summary>
public sealed class WindowManagerSettings
{
    public string databasePath = "WindowManagerDatabase";
    public string databaseFullPath = "";
    public string flowChartPath = "";
    public string flowChartFullPath = "";
    public string canvasPath = "WindowManager/Canvas";
    public string canvasFullPath = "";
    public string windowsPath = "Windows/";
    public string animationCommonNavigationPath = "";
    public string animationCommonPopupPath = "";
    public string animationsSubfolderName = "";
    public float navigationDefaultDuration = 0.35f;
    public float popupDefaultDuration = 0.25f;
    public Vector3 initPosition;
    public MemoryManagement preloadManagement = new(WindowCategory.None, -1f);
    public MemoryManagement unloadManagement = new(WindowCategory.All, -1f);
    public int effectDownSampleFactor = 1;
    public bool stopAllRoutines = true;
    public bool cancelAllInvokes = true;

    /// <summary>Set when the asset is dropped; the holder then loads it again.</summary>
    public bool IsDestroyed { get; set; }
}

/// <summary>Holds the settings asset for the process; loads it on first read.</summary>
public static class WindowManagerSettingsManager
{
    public const string SettingsAssetName = "WindowManagerSettings";
    private static WindowManagerSettings? settings;

    static WindowManagerSettingsManager() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => settings = null);

    public static WindowManagerSettings? Settings
    {
        get
        {
            if (settings == null || settings.IsDestroyed) LoadSettings();
            return settings;
        }
        set => settings = value;
    }

    public static void LoadSettings()
    {
        Debugger.LogInfo("Loading settings from scriptable object.");
        settings = ResourceLibrary.Load<WindowManagerSettings>(SettingsAssetName);
        if (settings == null) Debugger.LogError("There are no settings to load.");
    }
}

/// <summary>The window database asset: the canvas template that hosts every window and one record per window.</summary>
public sealed class WindowManagerDatabase
{
    public const string AssetName = "WindowManagerDatabase";
    public ObjectTemplate? canvas;
    public List<WindowData> WindowsData = new();
}
