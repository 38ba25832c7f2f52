namespace Quor.Engine.Platform;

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
