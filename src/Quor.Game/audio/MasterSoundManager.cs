using System.Collections;
using TamblinGames.Core.Utils;

namespace QuorCasual.Audio;

// Minimal for now: preloading ends at once; the audio subsystem replaces it.
public sealed class MasterSoundManager : PersistentSingleton<MasterSoundManager>
{
    public IEnumerator PreLoadSoundEventLists(string[] lists)
    {
        yield break;
    }

    /// <summary>Whether the audio back end has the sound asset loaded; there is no back end yet, so nothing is.</summary>
    public bool IsAssetLoaded(string assetName, out bool currentlyLoaded)
    {
        currentlyLoaded = false;
        return false;
    }
}
