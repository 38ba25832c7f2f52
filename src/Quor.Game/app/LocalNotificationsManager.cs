using System.Globalization;
using Core.Json;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual.blackBoard;
using QuorCasual.HealthSystem;
using TamblinGames.Core.Utils;

namespace QuorCasual.AppManager;

/// <summary>The ids of the local notifications: 1 lives refilled, 2 reserved, 3 and up one per day reminder.</summary>
public enum LocalNotificationsIds { Lives_fulfilled = 1, Live_unlock_gate = 2, Scheduled_temporized = 3 }

/// <summary>One notification to schedule: its texts, its delay in seconds from now and its repetition.</summary>
public sealed class LocalNotificationRequestData
{
    public string Title = "";
    public string Message = "";
    public float Delay;
    public LocalNotificationRepetitionType repeatInterval;

    public override string ToString() =>
        "Title: " + Title + " Message: " + Message + " Delay: " + Delay.ToString(CultureInfo.InvariantCulture) + " repeatInterval: " + repeatInterval;
}

/// <summary>
/// Reminds the player while the game is away: when it goes to the background or quits, a notification for the
/// moment the lives are full again (when they are not) and the configured day reminders, whose texts may name the
/// selected robot and the last chapter played; when the game comes back, all of them are cancelled. The settings
/// store marks each scheduled id ("LocalNotification" + id), so nothing is scheduled twice.
/// </summary>
public sealed class LocalNotificationsManager : Component
{
    public const string DEFAULT_MEKKAN_NAME = "KJ-7";
    public const string DEFAULT_MAP_NAME = "Orvessa";
    public const string SCHEDULED_KEY_PREFIX = "LocalNotification";
    public const string SCHEDULED_COUNT_KEY = "LocalScheduledNotificationsNumber";

    public string notificationsTitle = "";
    public List<NotificationChapterConversion>? chaptersConversions;
    public List<NotificationMekkanConversion>? mekkansConversions;

    private QuorManager? subscribedManager;

    private static ISettingsStore Store => EngineServices.Settings;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private static LocalNotificationSettings? Settings => Manager?.configuration?.settings?.LocalNotifications;

    protected override void OnCreate()
    {
        if (Manager is not { } manager)
        {
            Debug.LogError("[LocalNotificationsManager] The QuorManager instance is missing");
            return;
        }
        manager.OnBeforeApplicationQuit += HandleOnQuorManagerBeforeDestroy;
        subscribedManager = manager;
    }

    protected override void OnDestroy() => Unsubscribe();

    public void InitComponent()
    {
        StartupRecord.Add("localNotificationsManager.InitComponent");
        if (Settings is not { } settings) return;
        chaptersConversions = settings.chaptersConversions;
        mekkansConversions = settings.mekkansConversions;
    }

    /// <summary>A pause once the application manager is ready schedules; a resume (or an early pause) cancels.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && QuorManager.isReady && Manager != null) ScheduleNotifications();
        else ClearNotifications();
    }

    public void HandleOnQuorManagerBeforeDestroy()
    {
        Unsubscribe();
        ScheduleNotifications();
    }

    public void ScheduleNotifications()
    {
        if (Manager is not { } manager || Settings is not { } settings) return;
        if (manager.healthController is { } health && !health.IsLifeAtMax()) ScheduleLivesRefilled(settings, health);
        if (settings.temporizedNotifications is not { } reminders) return;
        for (var i = 0; i < reminders.Count; i++)
        {
            if (reminders[i] is not { } reminder) continue;
            ScheduleNotification((int)LocalNotificationsIds.Scheduled_temporized + i, Request(reminder, reminder.days * 86400f));
        }
        Store.SetInt(SCHEDULED_COUNT_KEY, reminders.Count);
        Store.Save();
    }

    public void ClearNotifications()
    {
        Cancel((int)LocalNotificationsIds.Lives_fulfilled);
        Cancel((int)LocalNotificationsIds.Live_unlock_gate);
        var count = Store.GetInt(SCHEDULED_COUNT_KEY, 0);
        for (var i = 0; i < count; i++) Cancel((int)LocalNotificationsIds.Scheduled_temporized + i);
        Store.Save();
    }

    /// <summary>
    /// Sends one request unless it is missing, due now or earlier, not allowed by the player, or already marked;
    /// then marks its id.
    /// </summary>
    public void ScheduleNotification(int id, LocalNotificationRequestData? request)
    {
        if (request == null || request.Delay <= 0 || !QuorCasual.Menu.AndroidPermissions.notificationsGranted) return;
        if (Store.GetInt(SCHEDULED_KEY_PREFIX + id, 0) == 1) return;
        AndroidLocalNotification.SendNotification(id, (long)Math.Ceiling(request.Delay), request.Title, request.Message,
            new Color32(245, 147, 49, 255), sound: true, vibrate: true, lights: true, bigIcon: "", AndroidLocalNotification.NotificationExecuteMode.Inexact);
        Store.SetInt(SCHEDULED_KEY_PREFIX + id, 1);
    }

    public string GetTitle()
    {
        if (notificationsTitle.Length > 0) return notificationsTitle;
        notificationsTitle = Settings?.GetNotificationsTitle() ?? "";
        return notificationsTitle;
    }

    /// <summary>The translated message with {n} replaced by the n-th format source's text (map or robot name).</summary>
    public string FormatMessage(LocalNotificationData data)
    {
        var message = data.GetMessage();
        if (data.formatSources is not { Count: > 0 } sources) return message;
        var values = new object[sources.Count];
        for (var i = 0; i < sources.Count; i++)
            values[i] = sources[i] switch
            {
                LocalNotificationFormatSourceType.MAP => GetMap(),
                LocalNotificationFormatSourceType.MEKKAN_NAME => GetMekkanName(),
                _ => "",
            };
        try
        {
            return string.Format(CultureInfo.InvariantCulture, message, values);
        }
        catch (FormatException)
        {
            Debug.LogWarning("[LocalNotificationsManager] The message " + data.message + " has placeholders its sources do not fill");
            return message;
        }
    }

    /// <summary>The shown name of the last chapter of the planet progression; "Orvessa" without one.</summary>
    public string GetMap()
    {
        var chapter = Manager?.memoryCard?.planetProgression?.slot.progression.Keys.LastOrDefault();
        if (string.IsNullOrEmpty(chapter)) return DEFAULT_MAP_NAME;
        if (chaptersConversions != null)
            foreach (var entry in chaptersConversions)
            {
                if (entry == null || entry.chapterName != chapter) continue;
                var shown = LocalNotificationData.Translate(entry.notificationMapName);
                return shown.Length > 0 ? shown : chapter;
            }
        return chapter;
    }

    /// <summary>The shown name of the selected robot; "KJ-7" without one.</summary>
    public string GetMekkanName()
    {
        var selected = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.mekkanSelectedName : null;
        if (string.IsNullOrEmpty(selected)) return DEFAULT_MEKKAN_NAME;
        if (mekkansConversions != null)
            for (var i = 0; i < mekkansConversions.Count; i++)
            {
                var entry = mekkansConversions[i];
                if (entry == null)
                {
                    ApteligentController.SendBreadCrum(string.Format(CultureInfo.InvariantCulture, "LocalNotificationsManager : mekkansConversions [{0}] is null", i));
                    continue;
                }
                if (entry.mekkanName != selected) continue;
                var shown = LocalNotificationData.Translate(entry.notificationMekkanName);
                return shown.Length > 0 ? shown : selected;
            }
        return selected;
    }

    private void ScheduleLivesRefilled(LocalNotificationSettings settings, HealthController health)
    {
        if (settings.livesRefilledNotification is not { } data) return;
        ScheduleNotification((int)LocalNotificationsIds.Lives_fulfilled, Request(data, Math.Max(0, health.GetSecondsToRefillLives())));
    }

    private LocalNotificationRequestData Request(LocalNotificationData data, float delay) => new()
    {
        Title = GetTitle(),
        Message = FormatMessage(data),
        Delay = delay,
        repeatInterval = data.repetitionType,
    };

    private static void Cancel(int id)
    {
        AndroidLocalNotification.CancelNotification(id);
        Store.DeleteKey(SCHEDULED_KEY_PREFIX + id);
    }

    private void Unsubscribe()
    {
        if (subscribedManager != null && subscribedManager.IsAlive()) subscribedManager.OnBeforeApplicationQuit -= HandleOnQuorManagerBeforeDestroy;
        subscribedManager = null;
    }
}

/// <summary>
/// The bridge to the device's local-notification service: delays in seconds are passed in milliseconds, the colour
/// as red × 65536 + green × 256 + blue, and the game's activity with every notification.
/// </summary>
public static class AndroidLocalNotification
{
    public enum NotificationExecuteMode { Inexact = 0, Exact = 1, ExactAndAllowWhileIdle = 2 }

    public const string SMALL_ICON = "notification_icon";
    public static string fullClassName = "quor.notifications.LocalNotificationManager";
    public static string mainActivityClassName = "quor.game.MainActivity";

    public static void SendNotification(int id, long delay, string title, string message, Color32 bgColor, bool sound = true, bool vibrate = true,
        bool lights = true, string bigIcon = "", NotificationExecuteMode executeMode = NotificationExecuteMode.Inexact) =>
        EngineServices.Notifications.SetNotification(new LocalNotification(id, delay * 1000, title, message, message, sound, vibrate, lights,
            bigIcon, SMALL_ICON, ColorValue(bgColor), (int)executeMode, mainActivityClassName));

    public static void SendNotification(int id, TimeSpan delay, string title, string message) =>
        SendNotification(id, (long)delay.TotalSeconds, title, message, new Color32(255, 255, 255, 255));

    public static void SendRepeatingNotification(int id, long delay, long timeout, string title, string message, Color32 bgColor, bool sound = true,
        bool vibrate = true, bool lights = true, string bigIcon = "") =>
        EngineServices.Notifications.SetRepeatingNotification(new LocalNotification(id, delay * 1000, title, message, message, sound, vibrate, lights,
            bigIcon, SMALL_ICON, ColorValue(bgColor), (int)NotificationExecuteMode.Inexact, mainActivityClassName, timeout * 1000));

    public static void CancelNotification(int id) => EngineServices.Notifications.CancelNotification(id);

    public static int ColorValue(Color32 c) => c.R * 65536 + c.G * 256 + c.B;
}
