using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.Promotions;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI.PopUps;

/// <summary>What the save-data conflict pop-up compares: the hard coins, last level and date of each side.</summary>
public sealed class DataConflictPopupInfo
{
    public int localHardCoins;
    public int localLastLevel;
    public DateTime localDate;
    public int cloudHardCoins;
    public int cloudLastLevel;
    public DateTime cloudDate;
}

/// <summary>
/// The save-data conflict pop-up's two columns. Dates are shown on the device's clock: the stored dates move by
/// the device clock's offset from the trusted clock, unless that offset is over a day (a clock set wrongly).
/// </summary>
public sealed class DataConflictPopupConfigurator : WindowViewConfigurator
{
    public const int INFO_INDEX = 0;
    public const string LOG_CLOUD = "LogCloud";
    public static readonly TimeSpan MAX_CLOCK_OFFSET = TimeSpan.FromHours(24);

    public Label? hardCoinLocalText;
    public Label? hardCoinCloudText;
    public Label? levelLocalText;
    public Label? dateLocalText;
    public Label? levelCloudText;
    public Label? dateCloudText;
    /// <summary>The debug channel <see cref="LOG_CLOUD"/>: off in the shipped game.</summary>
    public bool logCloud;

    /// <summary>The device clock less the trusted clock; zero when more than a day apart.</summary>
    public static TimeSpan ClockOffset(ITrustedClock clock)
    {
        var offset = clock.DeviceUtcNow - clock.UtcNow;
        return offset.Duration() > MAX_CLOCK_OFFSET ? TimeSpan.Zero : offset;
    }

    public static string GetFormatedDate(DateTime date) => date.ToString(CultureInfo.CurrentCulture);

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration?.parameters is not { Count: > 0 } parameters) return;
        if (logCloud) Debug.Log("[DataConflictPopupConfigurator] Configure pop up");
        var offset = ClockOffset(EngineServices.Clock);
        if (parameters[INFO_INDEX] is DataConflictPopupInfo info)
        {
            var level = WindowViews.Translate("level");
            if (hardCoinLocalText != null) hardCoinLocalText.Text = info.localHardCoins.ToString(CultureInfo.InvariantCulture);
            if (hardCoinCloudText != null) hardCoinCloudText.Text = info.cloudHardCoins.ToString(CultureInfo.InvariantCulture);
            if (levelLocalText != null) levelLocalText.Text = Format(level, info.localLastLevel);
            if (levelCloudText != null) levelCloudText.Text = Format(level, info.cloudLastLevel);
            if (dateLocalText != null) dateLocalText.Text = GetFormatedDate(info.localDate + offset);
            if (dateCloudText != null) dateCloudText.Text = GetFormatedDate(info.cloudDate + offset);
        }
        if (logCloud) Debug.Log("[DataConflictPopupConfigurator] Configured pop up");
    }

    /// <summary>A translated format with the number in it; a text that is not a format is shown as it is.</summary>
    private static string Format(string format, int number)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, number); }
        catch (FormatException) { return format; }
    }
}

/// <summary>
/// The generic information pop-up: shows the content template it is given (parameter 0) under its container,
/// placed and sized like the template, and starts the content's actions.
/// </summary>
public sealed class GenericInfoViewConfigurator : WindowViewConfigurator
{
    public Transform? container;
    public ObjectTemplate? contentTemplate;
    public SceneObject? currentGo;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (configuration?.parameters is not { Count: > 0 } parameters || parameters[0] is not ObjectTemplate template) return;
        if (currentGo.IsAlive()) World.Current.Destroy(currentGo!);
        contentTemplate = template;
        // A template's builder places and sizes its root itself, so the instance keeps the template's anchored
        // position, size and scale under the container.
        var content = World.Current.Instantiate(template, container ?? Transform);
        currentGo = content;
        content.Get<InfoConfigurator>()?.InitComponent();
    }
}

/// <summary>The messages pop-up shows its template as it is.</summary>
public sealed class MessagesWindowConfigurator : WindowViewConfigurator
{
    public override void DynamicConfigure(WindowViewConfiguration configuration) { }
}
