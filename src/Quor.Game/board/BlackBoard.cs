using TamblinGames.Core.Utils;

namespace QuorCasual.blackBoard;

/// <summary>Difficulty tier of the level being played.</summary>
public enum DifficultEnum { Normal = 0, Expert = 1, Master = 2, Min = 3 }

// Minimal for now: the play-context flags the foundation and the level catalogue read; the board engine replaces it.
public sealed class BlackBoard : PersistentSingleton<BlackBoard>
{
    public bool isRestart;
    public bool cameFromGame;
    public DifficultEnum difficulty;

    public DifficultEnum Difficulty => difficulty;
}
