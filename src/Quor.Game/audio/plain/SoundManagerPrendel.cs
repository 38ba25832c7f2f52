/*
 * Turns sound-event names into plays, stops and fades on the channel manager, and sends such
 * events from scene objects. A request takes the context from the name, finds the loaded pack for
 * it and lets the entry's soundAction choose the call to SoundManager5. Packs are filled by Init,
 * by preloads or by a failed lookup, and CleanUnusedLists drops them again. The mute methods write
 * channel volumes and then derive the master mute from both results. The end-of-frame marks and
 * play queues are static, so all backend objects share them.
 */
using System.Collections;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.Engine.Audio;

namespace QuorCasual.Audio;

/// <summary>
/// The plain audio-source backend: a sound-event name is resolved, by its context (first word), to an entry of a
/// loaded sound-event list, whose clip the channel manager <see cref="SoundManager5"/> plays on its channel's
/// pool. It keeps no sound banks. Lists come from the "soundfx" folder, ahead of time (<see cref="preLoadedsoundEventsLists"/>,
/// preloads) or on demand: the first request of an unloaded context starts the load and plays nothing. Lists are
/// dropped when no loaded scene is in their life span.
/// </summary>
public sealed class SoundManagerPrendel : SoundManagerBase
{
    public const float MUSIC_FADE_SECONDS = 1f;
    /// <summary>
    /// Added to an event name by AudioSourceEventSender to ask for the 3D stop entry: "Wind"
    /// becomes "Wind_Stop", which keeps the context "Wind" and is looked up in the same pack.
    /// </summary>
    public const string STOP_SUFFIX = "_Stop";

    /// <summary>One loaded list.</summary>
    public sealed class SoundEventPack
    {
        public string context = "";
        /// <summary>
        /// Keys are compared ordinally, so event names are case-sensitive.
        /// </summary>
        public Dictionary<string, SoundEvent> soundEvents = new(StringComparer.Ordinal);
        public List<SoundEventList.SceneLifeSpan> lifeSpan = new();

        /// <summary>
        /// Makes a list of its own, so adding or removing spans in the pack leaves the source list
        /// alone.
        /// </summary>
        public void CopyLifeSpan(List<SoundEventList.SceneLifeSpan> span) => lifeSpan = new List<SoundEventList.SceneLifeSpan>(span);
    }

    /// <summary>Class-wide marks and queues shared by every backend object.</summary>
    public static class StaticFieldList
    {
        /// <summary>
        /// True means a play of the clip is due at the end of the frame; false means that play has
        /// been done.
        /// </summary>
        public static Dictionary<AudioClip, bool> list = new();
        public static List<PlayQueue> playQueues = new();
    }

    private static EndOfFrameWait? waitForEndOfFrame;

    /// <summary>
    /// Registers a reset that replaces the shared state with fresh objects. Any new static field
    /// that holds run state belongs in it too.
    /// </summary>
    static SoundManagerPrendel() => StaticStateRegistry.Register(() =>
    {
        StaticFieldList.list = new Dictionary<AudioClip, bool>();
        StaticFieldList.playQueues = new List<PlayQueue>();
        waitForEndOfFrame = null;
    });

    public List<string> preLoadedsoundEventsLists = new();
    public List<SoundEventPack> soundEventPacks = new();
    /// <summary>
    /// Contexts loaded at least once. Unloading does not remove them, so a later preload of the
    /// same name skips the one-frame wait.
    /// </summary>
    private readonly List<string> reloadedContexts = new();

    public IReadOnlyList<string> ReloadedContexts => reloadedContexts;

    protected override void OnCreate()
    {
        // The queue list is static, so creating a backend object replaces it for all of them.
        StaticFieldList.playQueues = new List<PlayQueue>();
        waitForEndOfFrame ??= Wait.EndOfFrame;
    }

    /// <summary>
    /// Registers the template on every access, since Instance can only build the manager from a
    /// registered one. Callers still handle null.
    /// </summary>
    private static SoundManager5? Channels
    {
        get
        {
            SoundManager5.EnsureRegistered();
            return SoundManager5.Instance;
        }
    }

    /// <summary>
    /// Loads the configured lists at once and in order; one that fails logs its error and the rest
    /// still load.
    /// </summary>
    public override void Init()
    {
        foreach (var name in preLoadedsoundEventsLists)
        {
            var list = SoundEventListLibrary.Load(name);
            if (LoadSoundEventList(list)) global::Debug.Log("[SOUND MANAGER PRENDEL] LOADED list. READY TO USE " + list!.contextName);
        }
    }

    /// <summary>The context of a name: its first word up to "_"; none for a name made only of "_".</summary>
    public static string? GetContextForKey(string eventName)
    {
        var context = ContextOf(eventName);
        return context.IsEmpty ? null : context.ToString();
    }

    /// <summary>The context of a name as a part of it: empty for a name made only of "_".</summary>
    private static ReadOnlySpan<char> ContextOf(string eventName)
    {
        // Leading underscores are skipped first: "__Board_Match" gives "Board", "Board" gives
        // itself and "___" gives an empty span.
        var rest = eventName.AsSpan().TrimStart('_');
        var end = rest.IndexOf('_');
        return end < 0 ? rest : rest[..end];
    }

    /// <summary>
    /// True only when the pack of the context is loaded and holds the full name. A name missing
    /// from a loaded pack gives false and starts no load.
    /// </summary>
    public bool SafeGetSoundEvent(string eventName, out SoundEvent? entry)
    {
        entry = null;
        var context = ContextOf(eventName);
        if (context.IsEmpty) return false;
        SoundEventPack? pack = null;
        foreach (var p in soundEventPacks)
        {
            // Compares characters directly, so no string is made for a lookup that finds its pack.
            // The first matching pack in load order is used.
            if (!context.SequenceEqual(p.context)) continue;
            pack = p;
            break;
        }
        if (pack == null)
        {
            // The context doubles as the name of the list to load, so a list has to be stored
            // under its context to be found on demand. The event is not kept; it must be sent
            // again once the list is there.
            StartRoutine(PreLoadSoundEventLists([context.ToString()]));
            return false;
        }
        return pack.soundEvents.TryGetValue(eventName, out entry);
    }

    public static Dictionary<string, SoundEvent> ConvertToDictionary(SoundEventList list)
    {
        var map = new Dictionary<string, SoundEvent>(StringComparer.Ordinal);
        // TryAdd keeps the first entry of a repeated key and passes over later ones; a plain Add
        // would throw.
        foreach (var e in list.SoundEvents ?? []) map.TryAdd(e.keyName, e);
        return map;
    }

    public bool LoadSoundEventList(SoundEventList? list)
    {
        var guard = 0;
        // Follows pointers from list to list, 32 steps at most, so lists that point at each other
        // cannot hang the game.
        while (list?.pointerToList != null && guard++ < 32)
        {
            global::Debug.Log("[SoundManagerPrendel] Asked list " + list.contextName + " is a pointer to list " + list.pointerToList.contextName + ". Loading that one instead.");
            list = list.pointerToList;
        }
        if (list == null)
        {
            global::Debug.LogError("[SoundManagerPrendel] SoundEventList null");
            return false;
        }
        // An empty list makes no pack, so its context still counts as unloaded for the next
        // lookup.
        if (list.SoundEvents == null || list.SoundEvents.Count == 0)
        {
            global::Debug.LogError("[SoundManagerPrendel] SoundEventList Empty");
            return false;
        }
        // Stored under the contextName of the list reached in the end, which can differ from the
        // name that was asked for.
        var pack = new SoundEventPack { context = list.contextName, soundEvents = ConvertToDictionary(list) };
        pack.CopyLifeSpan(list.lifeSpan);
        soundEventPacks.Add(pack);
        if (!reloadedContexts.Contains(list.contextName)) reloadedContexts.Add(list.contextName);
        return true;
    }

    public bool UnloadSoundEventList(SoundEventList? list)
    {
        if (list == null)
        {
            global::Debug.Log("[SOUND MANAGER PRENDEL] No entries in ");
            return false;
        }
        // Removes one pack, matched by contextName.
        var pack = soundEventPacks.Find(p => p.context == list.contextName);
        if (pack == null)
        {
            global::Debug.LogWarning("[SOUND MANAGER PRENDEL] Not found entries of " + list.contextName + ". Could not unload.");
            return false;
        }
        soundEventPacks.Remove(pack);
        global::Debug.Log("[SOUND MANAGER PRENDEL] Unloaded entries of " + list.contextName);
        return true;
    }

    /// <summary>Loads the named lists one after another: a context loaded before comes at once, a new one a frame later.</summary>
    public override IEnumerator PreLoadSoundEventLists(string[] lists)
    {
        foreach (var name in lists)
        {
            if (string.IsNullOrEmpty(name)) continue;
            // Yielding on each load keeps the order: the next list starts after this one is done.
            yield return LoadBundle(SoundEventListLibrary.FOLDER, name, reloadedContexts.Contains(name), null);
        }
    }

    public IEnumerator LoadBundle(string bundle, string fileName, bool reloading, Action? done)
    {
        if (!reloading) yield return Wait.NextFrame;
        LoadSoundEventList(SoundEventListLibrary.Load(fileName));
        // Called after the attempt whether or not the list could be loaded.
        done?.Invoke();
    }

    public override void SendSoundEvent(string eventName, EventOption option, Action? onFinish)
    {
        if (!SafeGetSoundEvent(eventName, out var entry) || entry == null) return;
        var channels = Channels;
        if (channels == null) return;
        // The order of the Play cases matters. Music is tested first, so a music entry fades in at
        // once whatever its timeDelay; a delay above 0 comes next, and the plain play takes what
        // is left.
        switch (entry.soundAction)
        {
            case SoundEvent.SoundEventAction.Play when entry.isMusic:
                if (entry.audioClip != null) channels.MusicFadeIn(entry.audioClip, MUSIC_FADE_SECONDS, entry.loop, entry.ignoreCurrentMusic);
                break;
            case SoundEvent.SoundEventAction.Play when entry.timeDelay > 0f:
                if (entry.audioClip != null) channels.PlayDelayedSound(entry.audioClip, entry.timeDelay, entry.loop, entry.audioChannel);
                break;
            case SoundEvent.SoundEventAction.Play:
                channels.PlaySound(entry.audioClip, entry.loop, null, entry.audioChannel);
                break;
            case SoundEvent.SoundEventAction.Stop:
                if (entry.audioClip != null) channels.GetChannel(entry.audioChannel)?.audioPoolManager?.Stop(entry.audioClip, null, false);
                break;
            case SoundEvent.SoundEventAction.PlayQueued:
                if (entry.audioClip != null) PlayQueued(entry.audioClip, 0f, 0.5f);
                break;
        }
    }

    /// <summary>
    /// Plays on the caller's own source instead of a channel pool. Clip and loop are replaced
    /// before Play, and a Stop entry halts the source whatever clip it holds. Other actions do
    /// nothing here.
    /// </summary>
    public override void SendSoundEvent3D(string eventName, AudioSource source, EventOption option)
    {
        if (!SafeGetSoundEvent(eventName, out var entry) || entry == null) return;
        if (entry.soundAction == SoundEvent.SoundEventAction.Play)
        {
            source.Clip = entry.audioClip;
            source.Loop = entry.loop;
            source.Play();
        }
        else if (entry.soundAction == SoundEvent.SoundEventAction.Stop) source.Stop();
    }

    public override void SendSoundEvent3D(string eventName, SceneObject source, EventOption option) { }

    /// <summary>
    /// A music state is played as the music entry of the same name (a cross-fade over 1 s); a stop fades the music
    /// out when that state's clip is what plays.
    /// </summary>
    public override void ChangeMusicState(string state, EventOption option, Action? onFinish)
    {
        if (option != EventOption.STOP)
        {
            SendSoundEvent(state, option, null);
            return;
        }
        if (!SafeGetSoundEvent(state, out var entry) || entry?.audioClip == null || !entry.isMusic) return;
        // The check keeps a late stop from cutting newer music: if state A has already given way
        // to B, stopping A leaves B playing.
        if (Channels?.musicChannel?.audioPoolManager is MusicPoolManager music && music.IsMusicPlaying(entry.audioClip)) music.AllMusicFadeOut(MUSIC_FADE_SECONDS);
    }

    public override void SetMusicMute(bool muted)
    {
        var c = Channels;
        if (c == null) return;
        if (muted) c.SetMusicVolume(SoundManager5.MUTED);
        else c.ResetMusicVolume();
        // Read after the write above, so it sees the new state. The master is muted only when
        // music and effects both are; unmuting either one restores it to the current snapshot's
        // level.
        SetMasterMute(c.IsMusicMute() && c.IsSFXMute());
    }

    public override void SetSFXMute(bool muted)
    {
        var c = Channels;
        if (c == null) return;
        if (muted) c.SetMasterSFXVolume(SoundManager5.MUTED);
        else c.ResetSFXVolume();
        SetMasterMute(c.IsMusicMute() && c.IsSFXMute());
    }

    /// <summary>
    /// Sets the master volume alone, so the separate music and effects mutes stay as they are.
    /// </summary>
    public override void SetMasterMute(bool muted)
    {
        var c = Channels;
        if (c == null) return;
        if (muted) c.SetMasterVolume(SoundManager5.MUTED);
        else c.ResetMasterVolume();
    }

    public override void SetVOMute(bool muted) { }
    /// <summary>
    /// Without a channel manager the answer is false, meaning not muted.
    /// </summary>
    public override bool IsMusicMute() => Channels?.IsMusicMute() ?? false;
    public override bool IsSFXMute() => Channels?.IsSFXMute() ?? false;
    public override bool IsVOMute() => false;

    public override bool Enable3DAudio(SceneObject listener)
    {
        // Tests for a live manager before using Instance, which would otherwise create one just to
        // switch a listener.
        if (listener == null || !SoundManager5.IsInstanceValid) return false;
        return SoundManager5.Instance?.Enable3dListener(listener) ?? false;
    }

    public override void Disable3DAudio(SceneObject listener)
    {
        if (SoundManager5.IsInstanceValid) SoundManager5.Instance?.Disable3dListener(listener);
    }

    /// <summary>Drops every pack whose life span names no loaded scene (an empty life span always goes).</summary>
    public override void CleanUnusedLists()
    {
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in World.Current.Scenes.Loaded) loaded.Add(scene.Name);
        // One loaded scene in the span is enough to keep a pack: a span of "3_Game" and "1_Main"
        // survives while either is loaded. A dropped context stays in reloadedContexts and loads
        // again on the next request.
        soundEventPacks.RemoveAll(pack => !pack.lifeSpan.Exists(span => loaded.Contains(span.SceneName)));
    }

    public override bool IsPlaying(string eventName) => false;
    public override void LoadAsset(string assetName, Action? onLoaded) { }
    public override void UnloadAsset(string assetName) { }

    public override bool WasAssetLoaded(string assetName, out bool currentlyLoaded)
    {
        currentlyLoaded = true;
        return true;
    }

    public override string[]? GetLoadedAssetsNames() => null;
    public override float GetAudioTime(string eventName) => 0f;
    public override bool ExistAudioEvent(string eventName) => true;

    public void PlayQueued(AudioClip clip, float minDelay, float maxDelay)
    {
        // Passes the shared queue list, so requests from different backend objects meet in the
        // same queues.
        PlayQueue.Request(StaticFieldList.playQueues, this, clip, minDelay, maxDelay);
    }

    /// <summary>Any number of calls for one clip within a frame play it once, at the end of the frame.</summary>
    public IEnumerator PlayOnEndOfFrame(AudioClip clip)
    {
        // Marked before the wait so that calls in the same frame share one mark. With three calls,
        // the first routine to resume plays the clip and clears the mark, and the other two find
        // false and end.
        StaticFieldList.list[clip] = true;
        // The cached wait is null after a static reset, hence the fallback.
        yield return waitForEndOfFrame ?? Wait.EndOfFrame;
        if (!StaticFieldList.list.TryGetValue(clip, out var marked) || !marked) yield break;
        Channels?.PlayBoardFx(clip);
        StaticFieldList.list[clip] = false;
    }
}

/// <summary>Sends one named event when its object starts, optionally again and again, and its stop when the object goes.</summary>
public sealed class AudioSourceEventSender : Component
{
    public string eventName = "";
    public float startDelay;
    public bool loop;
    public bool playOnStart = true;
    public bool stopOnDestry;
    public bool sendAs3DSound;
    public AudioSource? audioSource;

    /// <summary>
    /// Looks for a source on the same object; if there is none, 3D events are sent with the scene
    /// object instead.
    /// </summary>
    protected override void OnCreate() => audioSource = Get<AudioSource>();

    protected override void OnStart()
    {
        if (playOnStart) StartRoutine(Sending());
    }

    private IEnumerator Sending()
    {
        // The delay also sets the repeat interval, as each repeat waits again: with startDelay 2
        // and loop on, events go out at about 2, 4 and 6 seconds.
        yield return Wait.Seconds(startDelay);
        Send();
        if (loop) StartRoutine(Sending());
    }

    private void Send()
    {
        if (!sendAs3DSound) AudioEventsBroadcaster.SendAudioEvent(eventName, EventOption.PLAY, null);
        else if (audioSource != null) AudioEventsBroadcaster.Send3DAudioEvent(eventName, audioSource);
        else AudioEventsBroadcaster.Send3DAudioEvent(eventName, SceneObject, EventOption.PLAY);
    }

    protected override void OnDestroy()
    {
        // Stops the repeat first, so no further play follows the stop event sent below.
        StopAllRoutines();
        if (!stopOnDestry) return;
        // A flat sound is stopped by the same name with the STOP option. The 3D calls send the
        // name with the stop suffix, so the list needs an entry under that name whose action is
        // Stop.
        if (!sendAs3DSound) AudioEventsBroadcaster.SendAudioEvent(eventName, EventOption.STOP, null);
        else if (audioSource != null) AudioEventsBroadcaster.Send3DAudioEvent(eventName + SoundManagerPrendel.STOP_SUFFIX, audioSource);
        else AudioEventsBroadcaster.Send3DAudioEvent(eventName + SoundManagerPrendel.STOP_SUFFIX, SceneObject, EventOption.PLAY);
    }
}
