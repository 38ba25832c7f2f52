using System.Globalization;
using System.Text;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>The device's local notifications: schedule ("SetNotification"), repeat ("SetRepeatingNotification"), cancel.</summary>
public interface ILocalNotifications
{
    void SetNotification(LocalNotification notification);
    void SetRepeatingNotification(LocalNotification notification);
    void CancelNotification(int id);
    /// <summary>Notifications scheduled and not cancelled, by id (a new one with the same id replaces the old).</summary>
    IReadOnlyDictionary<int, LocalNotification> Scheduled { get; }
}
