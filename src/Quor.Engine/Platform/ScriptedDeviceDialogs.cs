/*
 * Responds to each request before the Show method returns, without waiting for a frame or a
 * player. The three public methods all go through one private method.
 */
namespace Quor.Engine.Platform;

/// <summary>Answers every dialog at once with configured answers and keeps what was shown (tests).</summary>
public sealed class ScriptedDeviceDialogs : IDeviceDialogs
{
    public Dictionary<DeviceDialogKind, string> Answers { get; } = new()
    {
        [DeviceDialogKind.Alert] = "",
        [DeviceDialogKind.Notification] = "1",
        [DeviceDialogKind.RestrictedProfile] = "",
    };

    public List<DeviceDialogRequest> Shown { get; } = new();

    public void ShowAlertDialog(string message, Action<string>? onDismiss) => Show(DeviceDialogKind.Alert, "", message, onDismiss);
    public void ShowNotificationDialog(string message, Action<string>? onDismiss) => Show(DeviceDialogKind.Notification, "", message, onDismiss);
    public void ShowRestrictedProfileDialog(string title, string message) => Show(DeviceDialogKind.RestrictedProfile, title, message, null);

    private void Show(DeviceDialogKind kind, string title, string message, Action<string>? onAnswer)
    {
        var r = new DeviceDialogRequest(kind, title ?? "", message ?? "", onAnswer);
        // Listed before the response, so code that runs during it already finds the request here.
        Shown.Add(r);
        // Looked up at this moment, so an answer must be set before its dialog is shown; a kind
        // without an entry gets empty text.
        r.Respond(Answers.GetValueOrDefault(kind, ""));
    }
}
