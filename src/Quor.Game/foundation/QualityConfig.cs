using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace Core.Performance;

/// <summary>
/// The quality level the player chose in the options, kept in the settings store under "CustomDeviceLevel";
/// nothing detects the device's power, and with nothing stored the game runs at <see cref="DeviceLevel.Low"/>.
/// Components read it once, when they are created.
/// </summary>
public static class QualityConfig
{
    public enum DeviceLevel { NotSet = 5, VeryLow = 10, Low = 20, Medium = 30, High = 40, VeryHigh = 50 }

    public const string CustomDeviceLevelKey = "CustomDeviceLevel";

    public static DeviceLevel CustomDeviceLevel
    {
        get => (DeviceLevel)EngineServices.Settings.GetInt(CustomDeviceLevelKey, (int)DeviceLevel.Low);
        set => EngineServices.Settings.SetInt(CustomDeviceLevelKey, (int)value);
    }

    public static DeviceLevel GetDeviceLevel() => CustomDeviceLevel;
}

/// <summary>At <see cref="QualityConfig.DeviceLevel.Medium"/> or below, switches the engine to its lowest quality preset when created.</summary>
public sealed class QualitySettingsConfigurator : Component
{
    protected override void OnCreate()
    {
        if (QualityConfig.GetDeviceLevel() <= QualityConfig.DeviceLevel.Medium) EngineServices.Quality.SetLevel(0, applyExpensiveChanges: true);
    }
}
