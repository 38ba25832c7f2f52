using System.Collections;
using Core.Json;
using Quor.Engine.Audio;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using SaveGame;

namespace QuorCasual.Audio;

/// <summary>
/// The audio backend the game runs on: named events in sound banks, played by the game's middleware
/// (<see cref="OrchelMiddleware"/>). It knows the banks from the configuration's sound-bank records, loads and
/// unloads them on request, plays the music as states of the one event "Music", calls finish callbacks when the
/// middleware reports an event over, and mutes music, effects and voice-over through the mixer manager.
/// </summary>
public sealed class SoundManagerOrchel : SoundManagerBase
{
    public enum OrchelChannels { SFX = 0, Music = 1, VO = 2 }

    public const string MUSIC_EVENT = "Music";

    /// <summary>A sound bank of the configuration.</summary>
    public sealed class AudioAssetData
    {
        public string assetName = "";
        public string assetPath = "";
        public OrchelChannels channel;
        public bool isExcluded;
        public bool isEssential;

        public static AudioAssetData From(SoundBankAsset r) => new()
        {
            assetName = r.assetName ?? "",
            assetPath = r.assetPath ?? "",
            channel = Enum.TryParse<OrchelChannels>(r.channel, ignoreCase: true, out var c) && Enum.IsDefined(c) ? c : OrchelChannels.SFX,
            isExcluded = r.isExcluded,
            isEssential = r.isEssential,
        };
    }

    /// <summary>A bank that was loaded at some time.</summary>
    public sealed class AudioAssetsLoaded
    {
        public string assetName;
        public bool isCurrentlyLoaded = true;
        public List<OrchelComponent> audioEvents = new();

        public AudioAssetsLoaded(string assetName) => this.assetName = assetName;
    }

    public List<AudioAssetsLoaded> loadedAssets = new();
    public AudioSource? myAudioListener;
    public bool preLoadAllEssentialAssets = true;
    /// <summary>The bank records in use; read from the configuration at every <see cref="Init"/> unless set.</summary>
    public List<AudioAssetData>? configuredBanks;
    public bool stopped = true;
    public string lastMusic = "";

    private readonly Dictionary<string, Action> callbackPool = new(StringComparer.Ordinal);
    /// <summary><see cref="Notify"/> as the middleware's handler, made when the backend is created.</summary>
    private Action<int, string, object?, SceneObject>? notify;
    private List<AudioAssetData> banks = new();
    private OrchelMiddleware? middleware;

    protected override void OnCreate() => notify = Notify;

    public OrchelMiddleware Middleware
    {
        get
        {
            if (middleware.IsAlive()) return middleware;
            middleware = Get<OrchelMiddleware>() ?? Add<OrchelMiddleware>();
            middleware.AddSwitch(MUSIC_EVENT);
            var mixer = owner?.audioMixerManager;
            middleware.AddChannel(nameof(OrchelChannels.SFX), mixer?.sfxChannel.audioMixerGroup);
            middleware.AddChannel(nameof(OrchelChannels.Music), mixer?.musicChannel.audioMixerGroup);
            middleware.AddChannel(nameof(OrchelChannels.VO), mixer?.voChannel.audioMixerGroup);
            return middleware;
        }
    }

    private AudioMixerManager? Mixer => owner?.audioMixerManager;

    public override void Init()
    {
        loadedAssets = new List<AudioAssetsLoaded>();
        banks = configuredBanks ?? SoundBankLibrary.ConfiguredBanks();
        var m = Middleware;
        // The records are forgotten, so the middleware lets go of the banks they named.
        m.UnloadAll();
        if (!m.IsInitialized) global::Debug.LogError("Orchel Manager Not initialised");
        if (!m.EventsInitialized) global::Debug.LogError("Orchel Events Not initialised");
        if (!preLoadAllEssentialAssets) return;
        foreach (var bank in banks)
            if (bank.isEssential) LoadAsset(bank.assetName, null);
    }

    public override void SendSoundEvent(string eventName, EventOption option, Action? onFinish)
    {
        ManageOnFinishCallback(eventName, onFinish);
        Middleware.Post(eventName, ActionOf(option));
    }

    public override void SendSoundEvent3D(string eventName, AudioSource source, EventOption option) { }

    public override void SendSoundEvent3D(string eventName, SceneObject source, EventOption option) => Middleware.Post(eventName, ActionOf(option), null, source);

    public static OrchelAction ActionOf(EventOption option) => option switch
    {
        EventOption.STOP => OrchelAction.Stop,
        EventOption.SWITCH => OrchelAction.SetSwitch,
        _ => OrchelAction.Play,
    };

    /// <summary>
    /// The music is one switch event whose states are the music names. A fresh switch posts the state and a plain
    /// post, then (while stopped) a play of the state and a plain post; the same state again posts nothing; a stop of
    /// the last state that no longer plays only records the stop.
    /// </summary>
    public override void ChangeMusicState(string state, EventOption option, Action? onFinish)
    {
        ManageOnFinishCallback(state, onFinish);
        var m = Middleware;
        var post = true;
        if (state == lastMusic)
        {
            if (option != EventOption.STOP) post = false;
            else if (!(m.Find(state)?.IsPlaying ?? false)) post = false;
        }
        if (post)
        {
            m.Post(MUSIC_EVENT, ActionOf(option), state);
            m.Post(MUSIC_EVENT);
            lastMusic = state;
        }
        if (option == EventOption.SWITCH && stopped)
        {
            m.Post(MUSIC_EVENT, OrchelAction.Play, state);
            m.Post(MUSIC_EVENT);
        }
        stopped = option == EventOption.STOP;
    }

    /// <summary>At most one pending callback per event name; one for an event no loaded bank holds is dropped.</summary>
    private void ManageOnFinishCallback(string eventName, Action? onFinish)
    {
        if (onFinish == null) return;
        var component = GetOrchelComponent(eventName);
        if (component == null || callbackPool.ContainsKey(eventName)) return;
        callbackPool[eventName] = onFinish;
        Middleware.PostWithHandler(eventName, notify ??= Notify, component.SceneObject);
    }

    private void Notify(int type, string eventName, object? info, SceneObject target)
    {
        if (global::Debug.enableDebug) global::Debug.Log("[MUSIC] - Notify -> type: " + type + ", eventName: " + eventName + ", info: " + info + ", gameObject: " + target.Name);
        if (type != OrchelEvent.FINISHED && type != OrchelEvent.COMPONENT_STOPPED) return;
        if (!callbackPool.Remove(eventName, out var callback)) return;
        callback();
    }

    public override void SetMusicMute(bool muted) => Mixer?.SetMute(AudioMixerManager.ChannelType.MasterMusic, muted);

    public override void SetSFXMute(bool muted)
    {
        Mixer?.SetMute(AudioMixerManager.ChannelType.MasterSfx, muted);
        Mixer?.SetMute(AudioMixerManager.ChannelType.MasterVO, muted);
    }

    public override void SetVOMute(bool muted) => Mixer?.SetMute(AudioMixerManager.ChannelType.MasterVO, muted);

    public override void SetMasterMute(bool muted)
    {
        SetMusicMute(muted);
        SetSFXMute(muted);
    }

    public override bool IsMusicMute() => Mixer?.IsMuted(AudioMixerManager.ChannelType.MasterMusic) ?? false;
    public override bool IsSFXMute() => Mixer?.IsMuted(AudioMixerManager.ChannelType.MasterSfx) ?? false;
    public override bool IsVOMute() => Mixer?.IsMuted(AudioMixerManager.ChannelType.MasterVO) ?? false;

    public override bool IsPlaying(string eventName) => GetOrchelComponent(eventName)?.IsPlaying ?? false;
    public override bool ExistAudioEvent(string eventName) => GetOrchelComponent(eventName) != null;

    /// <summary>The first component of a currently loaded bank with that name; later banks only when earlier ones give no time.</summary>
    public override float GetAudioTime(string eventName)
    {
        var time = 0f;
        foreach (var record in loadedAssets)
        {
            var c = record.audioEvents.Find(e => e.IsAlive() && e.ObjectName == eventName);
            if (c == null) continue;
            time = c.ElapsedTime;
            if (time > 0f) return time;
        }
        return time;
    }

    public OrchelComponent? GetOrchelComponent(string eventName)
    {
        foreach (var record in loadedAssets)
            foreach (var c in record.audioEvents)
                if (c.IsAlive() && c.ObjectName == eventName) return c;
        return null;
    }

    public override bool Enable3DAudio(SceneObject listener) => false;
    public override void Disable3DAudio(SceneObject listener) { }
    public override void CleanUnusedLists() { }

    public override IEnumerator PreLoadSoundEventLists(string[] lists)
    {
        yield break;
    }

    public override bool WasAssetLoaded(string assetName, out bool currentlyLoaded)
    {
        var record = loadedAssets.Find(r => r.assetName == assetName);
        currentlyLoaded = record?.isCurrentlyLoaded ?? false;
        return record != null;
    }

    public override string[]? GetLoadedAssetsNames() => loadedAssets.ConvertAll(r => r.assetName).ToArray();

    /// <summary>
    /// Loads a configured bank into its channel and calls back. A name the configuration does not list is reported
    /// and never answered; a bank without a document is reported and still answered.
    /// </summary>
    public override void LoadAsset(string assetName, Action? onLoaded)
    {
        var data = banks.Find(b => b.assetName == assetName);
        if (data == null)
        {
            global::Debug.LogError("SoundManagerOrchel - The asset '" + assetName + "' not found");
            return;
        }
        var m = Middleware;
        var channelName = data.channel.ToString();
        var componentName = OrchelMiddleware.CHANNEL_PREFIX + channelName + "_" + assetName;
        var known = WasAssetLoaded(assetName, out var current);
        SceneObject? bankObject = null;
        var alreadyIn = false;
        if (known && current && m.Find(componentName) is OrchelBank existing)
        {
            bankObject = existing.SceneObject;
            alreadyIn = true;
        }
        else
        {
            bankObject = SoundBankLibrary.Build(assetName, channelName);
        }
        if (bankObject == null)
        {
            global::Debug.LogError("ERROR - SoundManagerOrchel can not load asset '" + assetName + "'. Is added to AssetBundles?");
            onLoaded?.Invoke();
            return;
        }
        var record = loadedAssets.Find(r => r.assetName == assetName);
        if (record == null)
        {
            record = new AudioAssetsLoaded(assetName);
            loadedAssets.Add(record);
        }
        record.isCurrentlyLoaded = true;
        if (!alreadyIn)
        {
            m.LoadBank(bankObject, OrchelMiddleware.CHANNEL_PREFIX + channelName);
            record.audioEvents = GetAudioAssetEvents(bankObject);
        }
        onLoaded?.Invoke();
    }

    /// <summary>The bank's root component followed by the component of each direct child that has one.</summary>
    private static List<OrchelComponent> GetAudioAssetEvents(SceneObject bankObject)
    {
        var list = new List<OrchelComponent>();
        var root = bankObject.Get<OrchelBank>();
        if (root == null) return list;
        list.Add(root);
        foreach (var child in bankObject.Transform.Children)
            if (child.Owner.Get<OrchelComponent>() is { } c) list.Add(c);
        return list;
    }

    public override void UnloadAsset(string assetName)
    {
        if (loadedAssets.Count == 0) return;
        var record = loadedAssets.Find(r => r.assetName == assetName);
        if (record == null)
        {
            global::Debug.Log("NOT LOADED 1: " + assetName);
            return;
        }
        var data = banks.Find(b => b.assetName == assetName);
        if (data == null || data.isEssential) return;
        record.isCurrentlyLoaded = false;
        record.audioEvents = new List<OrchelComponent>();
        Middleware.Unload(OrchelMiddleware.CHANNEL_PREFIX + data.channel + "_" + assetName);
    }

    /// <summary>The bundle a bank record names: lower case, every "%" the current map (the first-play chapter counts as its planet).</summary>
    public static string BundleNameOf(AudioAssetData data, string currentMap)
    {
        var bundle = data.assetPath.ToLowerInvariant();
        if (!bundle.Contains('%')) return bundle;
        var map = currentMap == QuorManager.ORVESSALEVEL0_MAP ? QuorManager.ORVESSA_MAP : currentMap;
        return bundle.Replace("%", map.ToLowerInvariant());
    }

    public string BundleNameOf(AudioAssetData data) => BundleNameOf(data, QuorMemoryCard.CurrentMap);
}
