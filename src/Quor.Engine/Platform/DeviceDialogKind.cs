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
