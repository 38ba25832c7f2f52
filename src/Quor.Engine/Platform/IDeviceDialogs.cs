namespace Quor.Engine.Platform;

/// <summary>The device's own dialogs: the permissions alert, the notification question, the restricted-profile notice.</summary>
public interface IDeviceDialogs
{
    void ShowAlertDialog(string message, Action<string>? onDismiss);
    /// <summary>Asks whether notifications are wanted; the callback receives "1" for yes.</summary>
    void ShowNotificationDialog(string message, Action<string>? onDismiss);
    void ShowRestrictedProfileDialog(string title, string message);
}
