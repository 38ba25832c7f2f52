using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace QuorCasual.blackBoard;

/// <summary>Difficulty tier of the level being played.</summary>
public enum DifficultEnum { Normal = 0, Expert = 1, Master = 2, Min = 3 }

// Minimal for now: the play-context flags the foundation and the level catalogue read; the board engine replaces it.
public sealed class BlackBoard : PersistentSingleton<BlackBoard>
{
    public bool isRestart;
    public bool cameFromGame;

    /// <summary>The scene's UI event system: the current one when unset, kept once locked (a switched-off system is no longer current).</summary>
    public Quor.Engine.UI.EventSystem? eventSystem;

    /// <summary>Turns the UI event system off, so no UI input is taken; nothing without an event system.</summary>
    public void LockEventSystem()
    {
        eventSystem = eventSystem.OrNull() ?? Quor.Engine.UI.EventSystem.Current;
        if (eventSystem != null) eventSystem.Enabled = false;
    }

    public void UnlockEventSystem()
    {
        eventSystem = eventSystem.OrNull() ?? Quor.Engine.UI.EventSystem.Current;
        if (eventSystem != null) eventSystem.Enabled = true;
    }
    public DifficultEnum difficulty;

    public DifficultEnum Difficulty => difficulty;
}
