using TamblinGames.Core.Utils;

namespace QuorCasual.Maps;

/// <summary>Stand-in: the planet map's controller; only the map's counted input lock.</summary>
[StandIn(StandInOwner.PLANET_MAPS)]
public sealed class MapController : Singleton<MapController>
{
    private readonly List<object> lockHolders = new();

    public int InputLockCount => lockHolders.Count;
    public bool InputLocked => lockHolders.Count > 0;

    public void DisableInput(object sender) => lockHolders.Add(sender);

    public void EnableInput(object sender) => lockHolders.Remove(sender);
}
