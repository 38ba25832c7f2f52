using System.Collections;
using TamblinGames.Core.Utils;

namespace QuorCasual.Audio;

// Minimal for now: preloading ends at once; the audio subsystem replaces it.
[StandIn(StandInOwner.AUDIO)]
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

    /// <summary>Creates and starts the audio back end; there is none yet, so only the call is recorded.</summary>
    public void Init() => QuorCasual.AppManager.StartupRecord.Add("MasterSoundManager.Init");

    /// <summary>Drops the sound-event lists the current scene does not need; there are none yet.</summary>
    public void CleanUnusedLists() { }
}
