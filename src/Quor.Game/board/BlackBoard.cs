using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.blackBoard;

// Minimal for now: the play-context flags the foundation sets; the board engine replaces it.
public sealed class BlackBoard : PersistentSingleton<BlackBoard>
{
    public bool isRestart;
    public bool cameFromGame;

    /// <summary>The scene's UI event system; the current one when unset.</summary>
    public Quor.Engine.UI.EventSystem? eventSystem;

    /// <summary>Turns the UI event system off, so no UI input is taken; nothing without an event system.</summary>
    public void LockEventSystem()
    {
        var system = eventSystem.OrNull() ?? Quor.Engine.UI.EventSystem.Current;
        if (system != null) system.Enabled = false;
    }

    public void UnlockEventSystem()
    {
        var system = eventSystem.OrNull() ?? Quor.Engine.UI.EventSystem.Current;
        if (system != null) system.Enabled = true;
    }
}
