/*
 * Keeps at most one notification per id, next to a text list of calls in the order they came. An
 * override has to call its base method to keep both up to date.
 */
using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>Keeps the scheduled notifications in memory and counts every call (tests).</summary>
public class MemoryLocalNotifications : ILocalNotifications
{
    private readonly Dictionary<int, LocalNotification> scheduled = new();

    public IReadOnlyDictionary<int, LocalNotification> Scheduled => scheduled;
    public List<string> Calls { get; } = new();

    public virtual void SetNotification(LocalNotification notification)
    {
        // Replaces an entry with the same id: setting id 5 twice leaves one entry but two call
        // lines.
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
        // An unknown id removes nothing, yet the call is still listed.
        scheduled.Remove(id);
        Calls.Add("CancelNotification " + id);
    }
}
