/// <summary>
/// The class-wide event a tutorial step or launcher waits on. <see cref="Start"/> subscribes once (a second start while
/// listening does nothing); <see cref="Stop"/> unsubscribes once. Steps and launchers stop it when they finish and when
/// they are destroyed, so no class-wide event keeps a destroyed step alive.
/// </summary>
public sealed class TutorialEventListening
{
    private Action? unsubscribe;

    public bool IsListening => unsubscribe != null;

    public void Start(Action subscribe, Action unsubscribe)
    {
        if (IsListening) return;
        subscribe();
        this.unsubscribe = unsubscribe;
    }

    public void Stop()
    {
        var undo = unsubscribe;
        unsubscribe = null;
        undo?.Invoke();
    }
}
