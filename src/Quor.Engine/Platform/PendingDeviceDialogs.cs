namespace Quor.Engine.Platform;

/// <summary>
/// Dialogs as requests that wait for an answer. A presenter (the game's UI) can claim them through
/// <see cref="Presenter"/>: it receives each request when it is made and answers it with
/// <see cref="DeviceDialogRequest.Respond"/> whenever the player closes it. Without a presenter a request is
/// answered with the configured default answer of its kind at the next call of <see cref="AnswerWaiting"/>,
/// which the desktop host calls once per frame, so the game is never called back inside its own request.
/// </summary>
public sealed class PendingDeviceDialogs : IDeviceDialogs
{
    private readonly List<DeviceDialogRequest> pending = new();
    private readonly List<DeviceDialogRequest> answering = new();

    /// <summary>The answer given to an unclaimed request, by kind (the desktop accepts notifications).</summary>
    public Dictionary<DeviceDialogKind, string> DefaultAnswers { get; } = new()
    {
        [DeviceDialogKind.Alert] = "",
        [DeviceDialogKind.Notification] = "1",
        [DeviceDialogKind.RestrictedProfile] = "",
    };

    /// <summary>
    /// Receives every request; while set, requests wait for it to answer them. Setting it hands over the
    /// requests already waiting, oldest first.
    /// </summary>
    public Action<DeviceDialogRequest>? Presenter
    {
        get => presenter;
        set
        {
            presenter = value;
            if (value == null || pending.Count == 0) return;
            answering.Clear();
            answering.AddRange(pending);
            foreach (var r in answering) if (!r.IsAnswered) value(r);
            answering.Clear();
        }
    }
    private Action<DeviceDialogRequest>? presenter;

    /// <summary>Requests not answered yet, oldest first.</summary>
    public IReadOnlyList<DeviceDialogRequest> Pending => pending;

    public void ShowAlertDialog(string message, Action<string>? onDismiss) => Add(DeviceDialogKind.Alert, "", message, onDismiss);
    public void ShowNotificationDialog(string message, Action<string>? onDismiss) => Add(DeviceDialogKind.Notification, "", message, onDismiss);
    public void ShowRestrictedProfileDialog(string title, string message) => Add(DeviceDialogKind.RestrictedProfile, title, message, null);

    private void Add(DeviceDialogKind kind, string title, string message, Action<string>? onAnswer)
    {
        var request = new DeviceDialogRequest(kind, title ?? "", message ?? "", onAnswer);
        request.Answered += r => pending.Remove(r);
        pending.Add(request);
        Presenter?.Invoke(request);
    }

    /// <summary>Answers every unclaimed waiting request with its default answer (nothing while a presenter is set).</summary>
    public void AnswerWaiting()
    {
        if (Presenter != null || pending.Count == 0) return;
        answering.Clear();
        answering.AddRange(pending);
        foreach (var r in answering) r.Respond(DefaultAnswers.GetValueOrDefault(r.Kind, ""));
        answering.Clear();
    }
}
