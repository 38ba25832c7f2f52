using TamblinGames.Core.Utils;

namespace QuorCasual.blackBoard;

// Minimal for now: the play-context flags the foundation sets; the board engine replaces it.
public sealed class BlackBoard : PersistentSingleton<BlackBoard>
{
    public bool isRestart;
    public bool cameFromGame;
}
