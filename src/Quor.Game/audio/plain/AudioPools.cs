/*
 * Lends a fixed set of audio sources to sounds, and sets, fades and stops them per channel. A
 * channel hands its mixer group to its pool manager, which must build the general pool before a
 * play can borrow from it. A play picks the playing object's own pool if it has one, else the
 * general pool, then scales the asked volume and pitch by the manager's. The music manager adds
 * crossfades, which a controller beside the source carries out in its own updates. Two sets of
 * sources are kept: the pool lists decide lending, while the cache decides which sources follow a
 * volume or pitch change at once. The snapshot lookups stand apart from all this.
 */
using System.Numerics;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace TamblinGames.Engine.Audio;

/// <summary>A channel of the plain audio path: one mixer group, its exposed volume parameter and its pool.</summary>
public sealed class AudioChannel
{
    /// <summary>
    /// Sound-event list entries carry these values, so changing a name or number can change what a
    /// stored list means.
    /// </summary>
    public enum ChannelType { Master = 0, SFX = 1, Music = 2, BoardSfx = 3, slowMo = 4, UI = 5, MasterSfx = 6 }

    public ChannelType type;
    public AudioMixerGroup? audioMixerGroup;
    public AudioPoolManager? audioPoolManager;
    public string volumeParameter = "";

    /// <summary>
    /// Does nothing for a channel without a pool; a null group is passed on, and the sources then
    /// get no output group.
    /// </summary>
    public void InitChannel() => audioPoolManager?.Init(audioMixerGroup);
}

/// <summary>
/// A pool of audio sources made once when the pool is initialised and lent for each play: the idle source taken
/// longest ago first; when every source plays, the oldest non-looping sound is cut off; when every source loops,
/// there is none. Lent sources take the pool's volume and pitch when a play starts.
/// </summary>
public class AudioPoolManager : Component
{
    /// <summary>
    /// The key ends in the pool object's name unless a subclass overrides it, so pools on objects
    /// of the same name share one stored volume, and a renamed object no longer finds its old one.
    /// </summary>
    public const string VOLUME_KEY_PREFIX = "SoundManagerVolume";

    /// <summary>The sources of a pool, in lending order: the source taken last stands last.</summary>
    public sealed class AudioSourcePool
    {
        /// <summary>
        /// The order carries meaning: lending searches from the front and moves the taken source to
        /// the back.
        /// </summary>
        public List<AudioSource> audioSources = new();

        public List<AudioSource> AudioSources => audioSources;

        /// <summary>
        /// With separate objects each source gets its own child, named by its index, which can
        /// sleep and be placed without touching the others. Without them every source is added to
        /// the parent itself. The reference only supplies starting settings; with none, the source
        /// keeps its defaults.
        /// </summary>
        public AudioSourcePool(int size, SceneObject parent, bool separateObjects, AudioSource? reference, AudioMixerGroup? group)
        {
            for (var i = 0; i < size; i++)
            {
                var holder = parent;
                if (separateObjects)
                {
                    holder = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    holder.Transform.SetParent(parent.Transform, false);
                }
                var source = holder.Add<AudioSource>();
                // Lending wakes the object before the clip and volume are set, so waking must not
                // start a sound by itself.
                source.PlayOnActivation = false;
                holder.Add<AudioSourceController>().Enabled = false;
                source.OutputGroup = group;
                if (reference != null)
                {
                    source.Volume = reference.Volume;
                    source.MinDistance = reference.MinDistance;
                    source.DopplerLevel = reference.DopplerLevel;
                    source.RolloffMode = reference.RolloffMode;
                    source.StereoPan = reference.StereoPan;
                    source.MaxDistance = reference.MaxDistance;
                    source.Pitch = reference.Pitch;
                }
                audioSources.Add(source);
                holder.SetActive(false);
            }
        }

        /// <summary>
        /// Hands out the live list, not a copy, so a caller that reorders or removes entries
        /// changes what is lent next.
        /// </summary>
        public List<AudioSource> GetPool() => audioSources;

        /// <summary>The first idle source, else the first non-looping one; it moves to the end and its object wakes.</summary>
        public AudioSource? GetAudioSource()
        {
            AudioSource? taken = null;
            foreach (var s in audioSources)
                if (s.IsAlive() && !s.IsPlaying) { taken = s; break; }
            // Reached only when no live source is idle. With A looping and B and C playing once, B
            // is taken and the order becomes A, C, B, so the next forced take hits C.
            if (taken == null)
                foreach (var s in audioSources)
                    if (s.IsAlive() && !s.Loop) { taken = s; break; }
            if (taken == null) return null;
            // The move happens after the search loops have ended, because changing a list while
            // foreach walks it throws.
            audioSources.Remove(taken);
            audioSources.Add(taken);
            taken.SceneObject.SetActive(true);
            return taken;
        }

        public void FreeResources()
        {
            foreach (var s in audioSources)
            {
                // Destroyed sources stay in the list, so they are passed over here and in the
                // other searches.
                if (!s.IsAlive()) continue;
                s.Stop();
                s.Clip = null;
            }
        }

        public void FadeIn(float length, AudioSource source)
        {
            // A source from outside this pool is ignored, even if it has a controller of its own.
            if (!audioSources.Contains(source)) return;
            source.Get<AudioSourceController>()?.FadeIn(length);
        }

        /// <summary>
        /// A null exception spares no live source, which is how all music is faded out together.
        /// </summary>
        public void FadeOutAllBut(float length, AudioSource? exception)
        {
            foreach (var s in audioSources)
                if (s != exception && s.IsAlive()) s.Get<AudioSourceController>()?.FadeOut(length);
        }

        public AudioSource? FindAudioSourceForClip(AudioClip? clip, bool mustBePlaying)
        {
            // Without this check a null clip would match an idle source whose clip has been
            // cleared, since the comparison below is plain equality.
            if (clip == null)
            {
                global::Debug.LogError("[AudioPoolManager] No clip given to look for");
                return null;
            }
            foreach (var s in audioSources)
                if (s.IsAlive() && s.Clip == clip && (!mustBePlaying || s.IsPlaying)) return s;
            return null;
        }
    }

    public float volume = 1f;
    public float pitch = 1f;
    public int maxAudioSources = 20;
    /// <summary>
    /// The size the general pool is really built with. Init overwrites it with maxAudioSources, so
    /// the 30 here holds only for a subclass that calls CreateGeneralPool directly.
    /// </summary>
    public int MAX_AUDIO_SOURCES = 30;
    public Dictionary<SceneObject, AudioSourcePool> concretePools = new();
    /// <summary>
    /// The sources that SetVolume and SetPitch reach. A lent source is not added when it is lent,
    /// so it takes a new volume or pitch at its next play.
    /// </summary>
    public List<AudioSource> cachedAudioSources = new();
    public AudioMixerGroup? myGroup;

    private AudioSourcePool? generalPool;

    public AudioSourcePool? GeneralPool => generalPool;

    /// <summary>The settings key of the pool's stored volume.</summary>
    protected virtual string VolumeKey => VOLUME_KEY_PREFIX + SceneObject.Name;

    public void Init(AudioMixerGroup? group)
    {
        MAX_AUDIO_SOURCES = maxAudioSources;
        CreateGeneralPool(group);
    }

    /// <summary>The general pool of <see cref="MAX_AUDIO_SOURCES"/> sources, the cache, and the stored volume handled.</summary>
    protected void CreateGeneralPool(AudioMixerGroup? group)
    {
        // Stored first, because both the new pool and the caching step below read the group from
        // this field.
        myGroup = group;
        var reference = Get<AudioSource>();
        generalPool = new AudioSourcePool(MAX_AUDIO_SOURCES, SceneObject, true, reference, myGroup);
        // Must come before SetVolume, which logs an error on an empty cache. The new pool's
        // objects are asleep at this point, so the search for active children passes over them.
        PrepareAudioSources();
        var settings = EngineServices.Settings;
        // The field wins over the settings: with 0.5 stored and a volume of 1, the 1 is written
        // back and stays in force. Without a stored value nothing is written.
        if (settings.HasKey(VolumeKey) && settings.GetFloat(VolumeKey) != volume) SaveVolume();
        SetVolume(volume);
    }

    /// <summary>
    /// Affects only sources cached and pools created afterwards; existing sources keep the group
    /// they were given.
    /// </summary>
    public void SetAudioMixerGroup(AudioMixerGroup? group) => myGroup = group;

    /// <summary>Caches the sources on the pool's object and its active descendants, each scaled by the pool's volume.</summary>
    public virtual void PrepareAudioSources()
    {
        cachedAudioSources.Clear();
        var found = new List<AudioSource>();
        SceneObject.GetAll(found);
        // Own sources come first, and the Contains check keeps one found by both searches from
        // being scaled and cached twice.
        foreach (var s in SceneObject.GetAllInChildren<AudioSource>(includeInactive: false))
            if (!found.Contains(s)) found.Add(s);
        foreach (var s in found)
        {
            s.Volume *= volume;
            CacheAudioSource(s);
        }
    }

    public void CacheAudioSource(AudioSource source)
    {
        source.OutputGroup = myGroup;
        cachedAudioSources.Add(source);
    }

    public void CreatePoolInObject(SceneObject target, int size, AudioSource? reference)
    {
        // An object has at most one pool here; a second request is logged and leaves the first as
        // it was, whatever size was asked.
        if (concretePools.ContainsKey(target))
        {
            global::Debug.LogError("Object: " + target.Name + " already has it's own pool");
            return;
        }
        concretePools[target] = new AudioSourcePool(size, target, false, reference, myGroup);
    }

    /// <summary>
    /// Takes one source out of the general pool, so it is no longer lent. The source is neither
    /// stopped nor destroyed, and pools of single objects are not searched.
    /// </summary>
    public void RemoveAudioPool(AudioSource source) => generalPool?.audioSources.Remove(source);

    /// <summary>The full play: lends a source (or uses the given one), sets it up and plays; none when the pool is exhausted.</summary>
    public virtual AudioSource? PlaySound(AudioClip? clip, float playPitch, float maxDistance, float minDistance, AudioSource? source, Vector3 position, float playVolume, bool loop, SceneObject? whoPlays)
    {
        var fromConcrete = false;
        if (source == null)
        {
            AudioSourcePool? pool = null;
            if (whoPlays != null && concretePools.TryGetValue(whoPlays, out var own))
            {
                pool = own;
                fromConcrete = true;
            }
            // The general pool serves only players without a pool of their own. An object whose
            // own pool is exhausted gets null, not a general source.
            pool ??= generalPool;
            source = pool?.GetAudioSource();
            if (source == null)
            {
                global::Debug.LogError("[ERROR] You have run out of audiosources pool in " + (whoPlays?.Name ?? ""));
                return null;
            }
            source.PlayOnActivation = false;
            source.Volume = volume * playVolume;
        }
        else if (!cachedAudioSources.Contains(source)) CacheAudioSource(source);
        source.Enabled = true;
        // Zero means "leave the source where it is", so a sound cannot be moved to the exact
        // origin through this argument.
        if (position != Vector3.Zero) source.Transform.Position = position;
        // A source cut off for this play, or one passed in by the caller, may still be sounding
        // its old clip.
        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Pitch = pitch * playPitch;
        source.Loop = loop;
        // Both factors multiply: a pool volume of 0.5 and a play volume of 0.8 give 0.4.
        source.Volume = volume * playVolume;
        // Sources of an object's own pool keep the distances copied from their reference, so the
        // distance arguments have no effect on them.
        if (!fromConcrete)
        {
            source.MaxDistance = maxDistance;
            source.MinDistance = minDistance;
            source.SceneObject.SetActive(true);
        }
        // Under an inactive parent the source is set up and returned but not started, so a
        // non-null result does not prove that a sound is playing.
        if (source.SceneObject.ActiveInHierarchy) source.Play();
        return source;
    }

    public AudioSource? PlaySound(AudioClip? clip, bool loop, SceneObject? whoPlays) => PlaySound(clip, 1f, 500f, 1f, null, Vector3.Zero, 1f, loop, whoPlays);

    public AudioSource? PlaySound(AudioClip? clip, float playVolume, float playPitch, bool loop, SceneObject? whoPlays) =>
        PlaySound(clip, playPitch, 500f, 1f, null, Vector3.Zero, playVolume, loop, whoPlays);

    public void SetVolume(float newVolume)
    {
        // Values are held to 0 through 1, so 1.5 becomes 1; NaN and infinities become 0, which is
        // silence.
        volume = float.IsFinite(newVolume) ? Math.Clamp(newVolume, 0f, 1f) : 0f;
        if (cachedAudioSources.Count == 0) global::Debug.LogError("[AudioPoolManager] Prepare the audio sources before setting the volume of " + SceneObject.Name);
        // Walks backwards so that removing an entry does not shift one that is still to be
        // checked.
        for (var i = cachedAudioSources.Count - 1; i >= 0; i--)
            if (!cachedAudioSources[i].IsAlive()) cachedAudioSources.RemoveAt(i);
        foreach (var s in cachedAudioSources)
        {
            // A silent cached source marked to play on activation is started by any nonzero
            // volume. Pool sources have that mark cleared and are not started this way.
            if (volume != 0f && !s.IsPlaying && s.PlayOnActivation && s.SceneObject.ActiveInHierarchy) s.Play();
            s.Volume = volume;
        }
    }

    /// <summary>
    /// Sets one source relative to the pool's volume, without clamping and without changing the
    /// pool's own value.
    /// </summary>
    public void SetVolume(float newVolume, AudioSource source) => source.Volume = volume * newVolume;

    public void SetPitch(float newPitch)
    {
        pitch = newPitch;
        if (cachedAudioSources.Count == 0) global::Debug.LogError("[AudioPoolManager] Prepare the audio sources before setting the pitch of " + SceneObject.Name);
        foreach (var s in cachedAudioSources)
            if (s.IsAlive()) s.Pitch = pitch;
    }

    public void ForceSet(float newVolume, float newPitch)
    {
        SetVolume(newVolume);
        SetPitch(newPitch);
    }

    public void SaveVolume()
    {
        EngineServices.Settings.SetFloat(VolumeKey, volume);
    }

    /// <summary>
    /// Clears the general pool only; pools made for single objects keep their clips and go on
    /// playing.
    /// </summary>
    public void FreeResources() => generalPool?.FreeResources();

    public void Stop(AudioSource source) => source.Stop();

    /// <summary>Stops, in list order, sources playing the clip (only the first unless <paramref name="stopAll"/>).</summary>
    public void Stop(AudioClip clip, SceneObject? whereIsPlaying, bool stopAll)
    {
        // Only one pool is searched: a sound from an object's own pool is found only when that
        // object is passed.
        var pool = whereIsPlaying != null && concretePools.TryGetValue(whereIsPlaying, out var own) ? own : generalPool;
        if (pool == null) return;
        foreach (var s in pool.audioSources)
        {
            if (!s.IsAlive() || s.Clip != clip || !s.IsPlaying) continue;
            s.Stop();
            if (!stopAll) return;
        }
    }
}

/// <summary>Fades its source frame by frame in game time; enabled only while a fade runs. A fade-out ends by closing the source.</summary>
public sealed class AudioSourceController : Component
{
    public enum AudioState { idle = 0, fadingIn = 1, fadingOut = 2 }

    public AudioState audioState;
    public float fadeLength = 1f;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = Get<AudioSource>();

    /// <summary>
    /// Starts from the source's present volume, so a fade from silence needs the volume at 0
    /// beforehand. Called during a fade-out, it turns the fade around from the level reached.
    /// </summary>
    public void FadeIn(float length)
    {
        fadeLength = length;
        audioState = AudioState.fadingIn;
        Enabled = true;
    }

    public void FadeOut(float length)
    {
        fadeLength = length;
        audioState = AudioState.fadingOut;
        Enabled = true;
    }

    /// <summary>Stops the source, clears its clip and puts its object to sleep.</summary>
    public void CloseSource()
    {
        if (audioSource == null) return;
        audioSource.Stop();
        audioSource.Clip = null;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (audioSource == null || audioState == AudioState.idle)
        {
            audioState = AudioState.idle;
            Enabled = false;
            return;
        }
        // The length is the time for the full range from 0 to 1. At 2 seconds and a frame of 0.02
        // the step is 0.01, so 100 frames; a fade-out from 0.5 takes half as long. A length of
        // zero or less gives a step of 1 and avoids the division.
        var step = fadeLength > 0f ? World.Current.Clock.Delta / fadeLength : 1f;
        if (audioState == AudioState.fadingIn)
        {
            audioSource.Volume += step;
            if (audioSource.Volume < 1f) return;
            audioState = AudioState.idle;
            Enabled = false;
            return;
        }
        audioSource.Volume -= step;
        if (audioSource.Volume > 0f) return;
        // The state is reset before the object goes to sleep; otherwise the next play to wake it
        // would resume the fade-out.
        audioState = AudioState.idle;
        Enabled = false;
        CloseSource();
    }
}

/// <summary>The music channel's pool: a new music fades in while every other source fades out.</summary>
public sealed class MusicPoolManager : AudioPoolManager
{
    public AudioSource? MusicFadeIn(AudioClip clip, float length, bool loop, bool ignoreCurrentMusic)
    {
        // Returns null when the clip is already playing, so a repeated request does not restart
        // it. Null also comes back when no source can be lent.
        if (!ignoreCurrentMusic && GeneralPool?.FindAudioSourceForClip(clip, true) != null) return null;
        // The play volume of 0 makes the music start silent, which the fade-in below relies on.
        var source = PlaySound(clip, 1f, 500f, 1f, null, Vector3.Zero, 0f, loop, null);
        if (source == null) return null;
        // The pool cannot be null here: with no player and no source given, PlaySound only returns
        // a source taken from the general pool.
        GeneralPool!.FadeIn(length, source);
        GeneralPool.FadeOutAllBut(length, source);
        return source;
    }

    /// <summary>The sources looked through by <see cref="IsMusicPlaying"/>, kept for the next question and empty between them.</summary>
    private readonly List<AudioSource> looked = new();

    public bool IsMusicPlaying(AudioClip clip)
    {
        looked.Clear();
        // Searches the active objects below the manager, not the pool list, so sources put to
        // sleep after a fade-out are left out.
        SceneObject.GetAllInChildren(looked, includeInactive: false);
        var playing = false;
        foreach (var s in looked)
        {
            if (s.Clip != clip || !s.IsPlaying) continue;
            playing = true;
            break;
        }
        looked.Clear();
        return playing;
    }

    public void AllMusicFadeOut(float length) => GeneralPool?.FadeOutAllBut(length, null);
}

/// <summary>The channel volumes (dB) a mixer snapshot gives, and the scene it belongs to.</summary>
public sealed class SnapshotData
{
    public string snapshotName = "";
    public string sceneName = "";
    public float masterVolume, masterSfxVolume, musicVolume, sfxVolume, boardSfxVolume;

    public static SnapshotData? GetSnapshotForScene(List<SnapshotData>? list, string sceneName) => Find(list, sceneName, s => s.sceneName);

    public static SnapshotData? GetSnapshotDataWithName(List<SnapshotData>? list, string snapshotName) => Find(list, snapshotName, s => s.snapshotName);

    /// <summary>
    /// The first exact, case-sensitive match wins. A null list and a missing entry are both logged
    /// and give null, so callers must check the result.
    /// </summary>
    private static SnapshotData? Find(List<SnapshotData>? list, string text, Func<SnapshotData, string> field)
    {
        if (list == null)
        {
            global::Debug.LogError("List null");
            return null;
        }
        foreach (var s in list)
            if (field(s) == text) return s;
        global::Debug.LogError("No SnapshotData found for scene " + text);
        return null;
    }
}

/// <summary>A scene paired with a snapshot; nothing reads it.</summary>
public sealed class PairSceneSnapshot
{
    public string sceneName = "";
    public string snapshotName = "";
}
