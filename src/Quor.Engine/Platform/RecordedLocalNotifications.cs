/*
 * Adds a log entry and a file line to each scheduling or cancelling call, on top of the inherited
 * in-memory state. Each override calls its base first and then builds one line of text, which
 * Append stamps, logs and writes. The file is only appended to and not read back, so the scheduled
 * set starts empty in each new instance.
 */
using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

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
        // The Z is literal text and converts nothing, so an injected clock has to return UTC. At
        // 12:00:00 a delay of 90000 ms gives a due time of 12:01:30.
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
            // A bare file name has an empty folder part, which CreateDirectory would reject with
            // an exception.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(FilePath, stamp + " " + text + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write ends here, after the in-memory state was updated, so the caller
            // carries on; other kinds of exception still reach it.
            EngineLog.Error($"Local notification could not be recorded in '{FilePath}': {e.Message}");
        }
    }

    /// <summary>
    /// Keeps a record on one line and its quoted fields unambiguous: a double quote becomes a
    /// single one, and null becomes empty text.
    /// </summary>
    private static string OneLine(string? s) => (s ?? "").Replace("\r", " ").Replace("\n", " ").Replace("\"", "'");
}
