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
}
