using System.Collections;
using Quor.Engine.Platform;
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

    /// <summary>Creates and starts the audio back end; there is none yet, so only the call is recorded.</summary>
    public void Init() => QuorCasual.AppManager.StartupRecord.Add("MasterSoundManager.Init");

    /// <summary>Drops the sound-event lists the current scene does not need; there are none yet.</summary>
    public void CleanUnusedLists() { }

    public const string PLAYER_PREFS_KEY_MUSIC = "Sound_Music_Enabled";
    public const string PLAYER_PREFS_KEY_FX = "Sound_FX_Enabled";

    /// <summary>Whether the music is off: the stored switch (1 on, 0 off, on when never set).</summary>
    public bool IsMusicMute() => EngineServices.Settings.GetInt(PLAYER_PREFS_KEY_MUSIC, 1) != 1;

    public bool IsSFXMute() => EngineServices.Settings.GetInt(PLAYER_PREFS_KEY_FX, 1) != 1;

    /// <summary>Switches the music off or on and stores the switch in the settings store.</summary>
    public void SetMusicMute(bool muted) => Store(PLAYER_PREFS_KEY_MUSIC, muted);

    public void SetSFXMute(bool muted) => Store(PLAYER_PREFS_KEY_FX, muted);

    private static void Store(string key, bool muted)
    {
        var settings = EngineServices.Settings;
        settings.SetInt(key, muted ? 0 : 1);
        settings.Save();
    }
}
