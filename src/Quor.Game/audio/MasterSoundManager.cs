using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

namespace QuorCasual.Audio;

/// <summary>
/// The persistent audio manager. It owns exactly one audio backend, instantiated from <see cref="soundManagerTemplate"/>
/// once the manager is initialised, keeps the player's music and effects switches in the key-value settings store
/// and reloads the sound banks a scene needs. Every request of game code reaches it through
/// <see cref="AudioEventsBroadcaster"/>. Without a backend the forwarding operations do nothing and the queries
/// answer false or 0, except the mute questions, which are a set-up fault and throw.
/// </summary>
public sealed class MasterSoundManager : PersistentSingleton<MasterSoundManager>, ISoundManager
{
    /// <summary>The option of every sound request.</summary>
    public enum EventOption { PLAY = 0, STOP = 1, SWITCH = 2 }

    /// <summary>Which bank list of a chapter a caller loads: the level scene's or the map's.</summary>
    public enum SoundLocationType { GAME = 0, MAP = 1 }

    public const string PLAYER_PREFS_KEY_MUSIC = "Sound_Music_Enabled";
    public const string PLAYER_PREFS_KEY_FX = "Sound_FX_Enabled";
    /// <summary>A bank reload gives up waiting for banks that never answer after this many seconds of real time.</summary>
    public const float RELOAD_TIMEOUT_SECONDS = 10f;

    public bool AutoInit { get; set; } = true;
    public ObjectTemplate? soundManagerTemplate;
    public SoundManagerBase? curSoundMgr;
    public bool isMutedByDevice;
    public MoveToOrchelAudioListenerPosition? moveToOrchelAudioListenerPosition;
    public AudioMixerManager? audioMixerManager;
    public AutoAssignAudioEvents? autoAssignAudioEvents;

    private bool initialized;

    public bool Initialized => initialized;

    /// <summary>The object is made: its parts are found or added, and with <see cref="AutoInit"/> the backend starts.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        AudioTemplates.EnsureRegistered();
        audioMixerManager ??= Get<AudioMixerManager>() ?? Add<AudioMixerManager>();
        autoAssignAudioEvents ??= Get<AutoAssignAudioEvents>() ?? AudioTemplates.AddTileDefaults(SceneObject);
        if (moveToOrchelAudioListenerPosition == null)
        {
            var child = new SceneObject("MoveToOrchelAudioListenerPosition", Transform);
            moveToOrchelAudioListenerPosition = child.Add<MoveToOrchelAudioListenerPosition>();
        }
        soundManagerTemplate ??= AudioTemplates.DefaultBackend();
        if (!AutoInit) return;
        initialized = true;
        Init();
    }

    /// <summary>Sounds that may play at once in busy play (music, effects, voices and their overlaps).</summary>
    public const int VoicesAtOnce = 32;

    public void Init()
    {
        AudioEventsBroadcaster.ReserveDelayedSends();
        Quor.Engine.Audio.AudioSystem.Of(Quor.Engine.Loop.World.Current).ReserveVoices(VoicesAtOnce);
        CheckSoundManager();
        if (curSoundMgr == null) return;
        curSoundMgr.Init();
        if (isMutedByDevice) return;
        var settings = EngineServices.Settings;
        SetMusicMute(settings.GetInt(PLAYER_PREFS_KEY_MUSIC, 1) != 1);
        SetSFXMute(settings.GetInt(PLAYER_PREFS_KEY_FX, 1) != 1);
    }

    /// <summary>Initialises with the given backend template (the manager's own one stays when none is given).</summary>
    public void ManualInit(ObjectTemplate? template)
    {
        initialized = true;
        if (template != null) soundManagerTemplate = template;
        CheckSoundManager();
        Init();
    }

    /// <summary>Creates the backend once, only after initialisation and only from a template that carries one.</summary>
    private void CheckSoundManager()
    {
        if (!initialized || curSoundMgr.IsAlive() || soundManagerTemplate == null) return;
        var copy = World.Current.Instantiate(soundManagerTemplate, Transform);
        var backend = copy.Get<SoundManagerBase>();
        if (backend == null)
        {
            global::Debug.LogError("[MasterSoundManager] The sound manager template '" + soundManagerTemplate.Name + "' carries no audio backend");
            World.Current.DestroyImmediate(copy);
            return;
        }
        backend.SetOwner(this);
        curSoundMgr = backend;
    }

    private SoundManagerBase? Backend
    {
        get
        {
            CheckSoundManager();
            return curSoundMgr.OrNull();
        }
    }

    private SoundManagerBase RequiredBackend =>
        Backend ?? throw new ArgumentNullException(nameof(soundManagerTemplate), "The sound manager template is missing: the audio manager has no backend");

    public void SetMusicMute(bool muted)
    {
        if (isMutedByDevice) return;
        Backend?.SetMusicMute(muted);
        Store(PLAYER_PREFS_KEY_MUSIC, muted);
    }

    /// <summary>
    /// The effects switch takes the voice-over with it; switched back on, the voice-over follows the narrator's own
    /// switch again, so a narrator the player silenced stays silent.
    /// </summary>
    public void SetSFXMute(bool muted)
    {
        if (isMutedByDevice) return;
        Backend?.SetSFXMute(muted);
        if (!muted && EngineServices.Settings.GetInt(V7LAAudiosManager.PLAYER_PREFS_KEY_VO, 1) == 0) Backend?.SetVOMute(true);
        Store(PLAYER_PREFS_KEY_FX, muted);
    }

    private static void Store(string key, bool muted)
    {
        var settings = EngineServices.Settings;
        var value = muted ? 0 : 1;
        if (settings.HasKey(key) && settings.GetInt(key) == value) return;
        settings.SetInt(key, value);
        settings.Save();
    }

    public void SetVOMute(bool muted)
    {
        if (isMutedByDevice) return;
        Backend?.SetVOMute(muted);
    }

    public void SetMasterMute(bool muted) => Backend?.SetMasterMute(muted);

    public bool IsMusicMute() => RequiredBackend.IsMusicMute();
    public bool IsSFXMute() => RequiredBackend.IsSFXMute();
    public bool IsVOMute() => RequiredBackend.IsVOMute();
    public bool Enable3DAudio(SceneObject listener) => RequiredBackend.Enable3DAudio(listener);

    public bool IsPlaying(string eventName) => Backend?.IsPlaying(eventName) ?? false;
    public float GetAudioTime(string eventName) => Backend?.GetAudioTime(eventName) ?? 0f;
    public bool ExistAudioEvent(string eventName) => Backend?.ExistAudioEvent(eventName) ?? false;
    public string[]? GetLoadedAssetsNames() => Backend?.GetLoadedAssetsNames();

    public void SendSoundEvent(string eventName, EventOption option, Action? onFinish) => Backend?.SendSoundEvent(eventName, option, onFinish);
    public void SendSoundEvent3D(string eventName, AudioSource source, EventOption option) => Backend?.SendSoundEvent3D(eventName, source, option);
    public void SendSoundEvent3D(string eventName, SceneObject source, EventOption option) => Backend?.SendSoundEvent3D(eventName, source, option);
    public void ChangeMusicState(string state, EventOption option, Action? onFinish) => Backend?.ChangeMusicState(state, option, onFinish);
    public void Disable3DAudio(SceneObject listener) => Backend?.Disable3DAudio(listener);
    public void CleanUnusedLists() => Backend?.CleanUnusedLists();
    public void LoadAsset(string assetName, Action? onLoaded) => Backend?.LoadAsset(assetName, onLoaded);
    public void UnloadAsset(string assetName) => Backend?.UnloadAsset(assetName);

    public IEnumerator PreLoadSoundEventLists(string[] lists)
    {
        var backend = Backend;
        if (backend == null) yield break;
        yield return backend.PreLoadSoundEventLists(lists);
    }

    /// <summary>True only when the bank was loaded at some time and is loaded now.</summary>
    public bool IsAssetLoaded(string assetName, out bool currentlyLoaded)
    {
        currentlyLoaded = false;
        var backend = Backend;
        if (backend == null) return false;
        return backend.WasAssetLoaded(assetName, out currentlyLoaded) && currentlyLoaded;
    }

    /// <summary>
    /// Unloads every bank the backend knows that is not needed, requests every needed one and calls back a frame after
    /// the last has answered. A missing or empty list does nothing and never calls back.
    /// </summary>
    public void ForceReloadSoundAssets(IReadOnlyList<string>? needed, Action? onReloaded)
    {
        if (needed == null || needed.Count == 0) return;
        StartRoutine(ReloadSoundAssets(needed.ToArray(), onReloaded));
    }

    /// <summary>The banks to unload and to load for a reload: known banks not needed, in their order; every needed one, in its order.</summary>
    public static (List<string> unload, List<string> load) ReloadLists(string[]? known, IReadOnlyList<string> needed)
    {
        var unload = new List<string>();
        if (known != null)
            foreach (var name in known)
                if (!needed.Contains(name)) unload.Add(name);
        return (unload, needed.ToList());
    }

    private IEnumerator ReloadSoundAssets(string[] needed, Action? onReloaded)
    {
        // A backend that keeps no bank records (the plain one) has nothing to reload: it answers a frame later.
        var known = GetLoadedAssetsNames();
        if (known == null)
        {
            yield return Wait.NextFrame;
            onReloaded?.Invoke();
            yield break;
        }
        var (unload, load) = ReloadLists(known, needed);
        foreach (var name in unload) UnloadAsset(name);
        var pending = load.Count;
        foreach (var name in load) LoadAsset(name, () => pending--);
        var started = World.Current.Clock.RealSinceStart;
        while (pending > 0)
        {
            if (World.Current.Clock.RealSinceStart - started >= RELOAD_TIMEOUT_SECONDS)
            {
                global::Debug.LogWarning("[MasterSoundManager] " + pending + " sound bank(s) never answered within " + RELOAD_TIMEOUT_SECONDS + " s; the reload goes on without them");
                break;
            }
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        onReloaded?.Invoke();
    }
}
