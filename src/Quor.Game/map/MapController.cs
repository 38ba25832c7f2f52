using TamblinGames.Core.Utils;

namespace QuorCasual.Maps;

// Minimal for now: the map's counted input lock; the planet map replaces it.
public sealed class MapController : Singleton<MapController>
{
    private readonly List<object> lockHolders = new();

    public int InputLockCount => lockHolders.Count;
    public bool InputLocked => lockHolders.Count > 0;

    public void DisableInput(object sender) => lockHolders.Add(sender);

    public void EnableInput(object sender) => lockHolders.Remove(sender);
}
