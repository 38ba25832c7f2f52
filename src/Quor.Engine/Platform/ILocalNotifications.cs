using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>One request to the device's local-notification service, as the plug-in receives it.</summary>
public sealed record LocalNotification(
    int Id,
    long DelayMilliseconds,
    string Title,
    string Message,
    string Ticker,
    bool Sound,
    bool Vibrate,
    bool Lights,
    string BigIcon,
    string SmallIcon,
    int Color,
    int ExecuteMode,
    string ActivityClassName,
    long RepeatIntervalMilliseconds = 0)
{
    public bool IsRepeating => RepeatIntervalMilliseconds > 0;
}

/// <summary>The device's local notifications: schedule ("SetNotification"), repeat ("SetRepeatingNotification"), cancel.</summary>
public interface ILocalNotifications
{
    void SetNotification(LocalNotification notification);
    void SetRepeatingNotification(LocalNotification notification);
    void CancelNotification(int id);
    /// <summary>Notifications scheduled and not cancelled, by id (a new one with the same id replaces the old).</summary>
    IReadOnlyDictionary<int, LocalNotification> Scheduled { get; }
}

/// <summary>Keeps the scheduled notifications in memory and counts every call (tests).</summary>
public class MemoryLocalNotifications : ILocalNotifications
{
    private readonly Dictionary<int, LocalNotification> scheduled = new();

    public IReadOnlyDictionary<int, LocalNotification> Scheduled => scheduled;
    public List<string> Calls { get; } = new();

    public virtual void SetNotification(LocalNotification notification)
    {
        scheduled[notification.Id] = notification;
        Calls.Add("SetNotification " + notification.Id);
    }

    public virtual void SetRepeatingNotification(LocalNotification notification)
    {
        scheduled[notification.Id] = notification;
        Calls.Add("SetRepeatingNotification " + notification.Id);
    }

    public virtual void CancelNotification(int id)
    {
        scheduled.Remove(id);
        Calls.Add("CancelNotification " + id);
    }
}

/// <summary>
/// The desktop stand-in: a desktop has no notification tray the game can reach, so every call is logged and
/// appended as one line to a file in the persistent data folder ("notifications.log"), with the time of the
/// call and the time the notification would show.
/// </summary>
public sealed class RecordedLocalNotifications(string filePath, Func<DateTime>? utcNow = null) : MemoryLocalNotifications
{
    public const string FileName = "notifications.log";

    private readonly Func<DateTime> utcNow = utcNow ?? (() => DateTime.UtcNow);

    public string FilePath { get; } = filePath;

    public static RecordedLocalNotifications InFolder(string persistentFolder) => new(Path.Combine(persistentFolder, FileName));

    public override void SetNotification(LocalNotification notification)
    {
        base.SetNotification(notification);
        Record("SetNotification", notification);
    }

    public override void SetRepeatingNotification(LocalNotification notification)
    {
        base.SetRepeatingNotification(notification);
        Record("SetRepeatingNotification", notification);
    }

    public override void CancelNotification(int id)
    {
        base.CancelNotification(id);
        Append($"CancelNotification id={id}");
    }

    private void Record(string call, LocalNotification n)
    {
        var due = utcNow().AddMilliseconds(n.DelayMilliseconds).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        var line = new StringBuilder()
            .Append(call).Append(" id=").Append(n.Id)
            .Append(" delayMs=").Append(n.DelayMilliseconds)
            .Append(" due=").Append(due);
        if (n.IsRepeating) line.Append(" repeatMs=").Append(n.RepeatIntervalMilliseconds);
        line.Append(" title=\"").Append(OneLine(n.Title)).Append("\" message=\"").Append(OneLine(n.Message)).Append('"');
        Append(line.ToString());
    }

    private void Append(string text)
    {
        var stamp = utcNow().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        EngineLog.Info("Local notification: " + text);
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(FilePath, stamp + " " + text + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Local notification could not be recorded in '{FilePath}': {e.Message}");
        }
    }

    private static string OneLine(string? s) => (s ?? "").Replace("\r", " ").Replace("\n", " ").Replace("\"", "'");
}
