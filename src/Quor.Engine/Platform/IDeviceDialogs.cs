namespace Quor.Engine.Platform;

public enum DeviceDialogKind
{
    /// <summary>An alert with a message; dismissing it answers any text.</summary>
    Alert,
    /// <summary>Asks whether notifications are wanted; the answer "1" means yes, any other text no.</summary>
    Notification,
    /// <summary>Tells the player that a restricted profile blocks outside links; dismissing it answers any text.</summary>
    RestrictedProfile,
}

/// <summary>One dialog the game asked the device to show. It is answered once; later answers are ignored.</summary>
public sealed class DeviceDialogRequest
{
    private readonly Action<string>? onAnswer;

    internal DeviceDialogRequest(DeviceDialogKind kind, string title, string message, Action<string>? onAnswer)
    {
        Kind = kind;
        Title = title;
        Message = message;
        this.onAnswer = onAnswer;
    }

    public DeviceDialogKind Kind { get; }
    public string Title { get; }
    public string Message { get; }
    public bool IsAnswered { get; private set; }
    public string? Answer { get; private set; }
    internal event Action<DeviceDialogRequest>? Answered;

    /// <summary>Closes the dialog with the player's answer and calls the game back.</summary>
    public void Respond(string answer)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        Answer = answer ?? "";
        Answered?.Invoke(this);
        onAnswer?.Invoke(Answer);
    }
}

/// <summary>The device's own dialogs: the permissions alert, the notification question, the restricted-profile notice.</summary>
public interface IDeviceDialogs
{
    void ShowAlertDialog(string message, Action<string>? onDismiss);
    /// <summary>Asks whether notifications are wanted; the callback receives "1" for yes.</summary>
    void ShowNotificationDialog(string message, Action<string>? onDismiss);
    void ShowRestrictedProfileDialog(string title, string message);
}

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

    /// <summary>Receives every new request; while set, requests wait for it to answer them.</summary>
    public Action<DeviceDialogRequest>? Presenter { get; set; }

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
        Shown.Add(r);
        r.Respond(Answers.GetValueOrDefault(kind, ""));
    }
}
