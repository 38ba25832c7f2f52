/*
 * Plays clips through mixer channels and keeps the main volumes in step with named mixer
 * snapshots. Play calls pick a channel by type and hand the clip to its pool, while volume calls
 * go through the mixer parameter named by the channel. A snapshot change runs as a routine that
 * moves the volumes frame by frame and updates currentSnapshotName at its end; the reset methods
 * use that name to find the level to restore. EnsureRegistered has to run before the manager is
 * first requested, because it registers the template whose Build makes the mixer, pools and
 * listener and adds the manager last.
 */
using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

namespace TamblinGames.Engine.Audio;

/// <summary>
/// The channel manager of the plain audio path: the mixer, seven channels (mixer group, volume parameter, pool),
/// the per-snapshot volume records and the listener switch. Made from the template "Singleton/SoundManager5" on
/// first use; when created it initialises its channels (master, music, master effects, board effects, slow
/// motion, UI, effects), which creates every pool's sources.
/// </summary>
public sealed class SoundManager5 : Singleton<SoundManager5>
{
    public const string TEMPLATE_PATH = "Singleton/SoundManager5";
    /// <summary>
    /// The mute checks compare with == against this value, so a mute has to write exactly this
    /// constant; -79.9 would count as audible.
    /// </summary>
    public const float MUTED = -80f;

    public AudioMixer? audioMixer;
    public AudioChannel? masterChannel, masterSfxChannel, musicChannel, boardSfxChannel, slowMoChannel, uiChannel, sfxChannel;
    /// <summary>
    /// Searched in two ways: by snapshot name for the volumes to apply, and by scene name for the
    /// snapshot a scene uses.
    /// </summary>
    public List<SnapshotData> snapshotData = new();
    /// <summary>
    /// These have to match both the snapshot names in the mixer and the snapshotName values of the
    /// records.
    /// </summary>
    public string defaultSnapshotName = "Default", pauseSnapshotName = "Pause", slowMotionSnapshotName = "SlowMotion";
    /// <summary>
    /// Changes only when a transition has finished, so a volume reset during a transition still
    /// uses the record of the snapshot being left.
    /// </summary>
    public string currentSnapshotName = "";
    public AudioListener? myAudioListener;

    protected override void OnCreate()
    {
        currentSnapshotName = defaultSnapshotName;
        // The master channel stands for the whole set: without it no channel is initialised.
        if (masterChannel == null) return;
        foreach (var channel in new[] { masterChannel, musicChannel, masterSfxChannel, boardSfxChannel, slowMoChannel, uiChannel, sfxChannel })
            channel?.InitChannel();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        base.OnDestroy();
    }

    /// <summary>
    /// Master has no arm of its own; it and any unlisted value fall through to the master channel.
    /// </summary>
    public AudioChannel? GetChannel(AudioChannel.ChannelType type) => type switch
    {
        AudioChannel.ChannelType.SFX => sfxChannel,
        AudioChannel.ChannelType.Music => musicChannel,
        AudioChannel.ChannelType.BoardSfx => boardSfxChannel,
        AudioChannel.ChannelType.slowMo => slowMoChannel,
        AudioChannel.ChannelType.UI => uiChannel,
        AudioChannel.ChannelType.MasterSfx => masterSfxChannel,
        _ => masterChannel,
    };

    /// <summary>
    /// Plays once, with no owner object. The result is null when the channel or its pool is
    /// missing.
    /// </summary>
    public AudioSource? PlaySound(AudioClip? clip, AudioChannel.ChannelType type) => GetChannel(type)?.audioPoolManager?.PlaySound(clip, false, null);

    public AudioSource? PlaySound(AudioClip? clip, bool loop, SceneObject? whoPlays, AudioChannel.ChannelType type) =>
        GetChannel(type)?.audioPoolManager?.PlaySound(clip, loop, whoPlays);

    public AudioSource? PlaySound(AudioClip? clip, float volume, float pitch, bool loop, SceneObject? whoPlays, AudioChannel.ChannelType type) =>
        GetChannel(type)?.audioPoolManager?.PlaySound(clip, volume, pitch, loop, whoPlays);

    public AudioSource? PlayBoardFx(AudioClip? clip) => clip == null ? null : PlaySound(clip, AudioChannel.ChannelType.BoardSfx);

    public void PlayDelayedBoardFx(AudioClip clip, float delay) => PlayDelayedSound(clip, delay, false, AudioChannel.ChannelType.BoardSfx);

    /// <summary>Plays the clip on the channel after the delay in scaled time, unless the manager is gone by then.</summary>
    public void PlayDelayedSound(AudioClip clip, float delay, bool loop, AudioChannel.ChannelType type) =>
        RunRoutine(WaitThen.Call(this, new DelayedPlay(clip, loop, type), playDelayed).AfterSeconds(delay));

    /// <summary>A play to start once its delay is over.</summary>
    private readonly record struct DelayedPlay(AudioClip Clip, bool Loop, AudioChannel.ChannelType Type);

    /// <summary>
    /// Static and given its data as arguments, so a delayed play needs no closure of its own. The
    /// clip plays without an owner, and the source it gets is not handed back.
    /// </summary>
    private static readonly Action<SoundManager5, DelayedPlay> playDelayed = static (m, d) => m.PlaySound(d.Clip, d.Loop, null, d.Type);

    /// <summary>
    /// Fades need a MusicPoolManager. With any other pool on the music channel nothing plays and
    /// the result is null.
    /// </summary>
    public AudioSource? MusicFadeIn(AudioClip clip, float length, bool loop, bool ignoreCurrentMusic) =>
        musicChannel?.audioPoolManager is MusicPoolManager music ? music.MusicFadeIn(clip, length, loop, ignoreCurrentMusic) : null;

    public void AllMusicFadeOut(float length)
    {
        if (musicChannel?.audioPoolManager is MusicPoolManager music) music.AllMusicFadeOut(length);
    }

    public void SetMasterVolume(float db) => Set(masterChannel, db);
    /// <summary>
    /// Acts on the parent group of the effects, board, UI and slow-motion groups, so one value
    /// lowers or mutes all four.
    /// </summary>
    public void SetMasterSFXVolume(float db) => Set(masterSfxChannel, db);
    public void SetMusicVolume(float db) => Set(musicChannel, db);
    public float GetMasterVolume() => Read(masterChannel);
    /// <summary>
    /// Reads the master effects channel, the one SetMasterSFXVolume writes, and not sfxChannel.
    /// </summary>
    public float GetSFXVolume() => Read(masterSfxChannel);
    public float GetMusicVolume() => Read(musicChannel);
    public bool IsMusicMute() => GetMusicVolume() == MUTED;
    public bool IsSFXMute() => GetSFXVolume() == MUTED;

    private void Set(AudioChannel? channel, float db)
    {
        if (channel != null) audioMixer?.SetFloat(channel.volumeParameter, db);
    }

    /// <summary>
    /// A missing channel, mixer or parameter logs an error and gives 1. As 1 differs from MUTED,
    /// the mute checks then answer false.
    /// </summary>
    private float Read(AudioChannel? channel)
    {
        if (channel != null && audioMixer != null && audioMixer.GetFloat(channel.volumeParameter, out var value)) return value;
        global::Debug.LogError("SoundManager: Parameter Not Found");
        return 1f;
    }

    /// <summary>
    /// Null when no record carries the current name; the reset methods then leave the volumes as
    /// they are.
    /// </summary>
    private SnapshotData? Current => SnapshotData.GetSnapshotDataWithName(snapshotData, currentSnapshotName);

    public void ResetMasterVolume()
    {
        if (Current is { } s) SetMasterVolume(s.masterVolume);
    }

    public void ResetSFXVolume()
    {
        if (Current is { } s) SetMasterSFXVolume(s.masterSfxVolume);
    }

    /// <summary>
    /// Also serves as the unmute: it writes the level of the current snapshot, not the one held
    /// before the mute. While "Pause" is current the music returns to -10.
    /// </summary>
    public void ResetMusicVolume()
    {
        if (Current is { } s) SetMusicVolume(s.musicVolume);
    }

    public AudioMixerSnapshot? PauseSnapshot => audioMixer?.FindSnapshot(pauseSnapshotName);
    public AudioMixerSnapshot? SlowMotionSnapshot => audioMixer?.FindSnapshot(slowMotionSnapshotName);

    /// <summary>
    /// Leaving the pause goes to the snapshot recorded for the active scene, such as "Default" for
    /// "3_Game". A scene without a record starts no transition.
    /// </summary>
    public void ToogleTransitionToSnapshotPause(bool doPause, float time)
    {
        if (doPause) DoTransition(PauseSnapshot, time);
        else TransitionToSnapshot(World.Current.Scenes.ActiveScene.Name, time);
    }

    public void ToogleTransitionToSnapshotSlowMo(bool doSlowMo, float time)
    {
        if (doSlowMo) DoTransition(SlowMotionSnapshot, time);
        else TransitionToSnapshot(World.Current.Scenes.ActiveScene.Name, time);
    }

    public void TransitionToSnapshot(string sceneName, float time)
    {
        var record = SnapshotData.GetSnapshotForScene(snapshotData, sceneName);
        if (record == null) return;
        DoTransition(audioMixer?.FindSnapshot(record.snapshotName), time);
    }

    public void DoTransition(AudioMixerSnapshot? snapshot, float time)
    {
        if (snapshot != null) StartRoutine(Transition(snapshot, time));
    }

    /// <summary>Moves the three main volumes to the snapshot's record over real time; a muted channel stays at -80.</summary>
    private IEnumerator Transition(AudioMixerSnapshot snapshot, float time)
    {
        // The mixer blends its own snapshot levels, such as the board effects at -15 in "Pause",
        // while the loop below drives the exposed volumes.
        snapshot.TransitionTo(time);
        var record = SnapshotData.GetSnapshotDataWithName(snapshotData, snapshot.Name);
        // Start levels are read once, before anything is written. Reading them again inside the
        // loop would apply p to values already moved and bend the line.
        var master = GetMasterVolume();
        var sfx = GetSFXVolume();
        var music = GetMusicVolume();
        var musicMuted = music == MUTED;
        var sfxMuted = sfx == MUTED;
        yield return Wait.NextFrame;
        // With music and effects both muted there is nothing to move, so the loop is skipped and
        // the snapshot name changes after one frame.
        if (record != null && !(musicMuted && sfxMuted))
        {
            var elapsed = 0f;
            while (elapsed <= time)
            {
                // The first pass has p = 0 and rewrites the start levels. Music going from 0 to
                // -10 over 0.5 s stands at -5 after 0.25 s. A time of 0 still enters the loop
                // once, and p = 1 avoids dividing zero by zero.
                var p = time > 0f ? elapsed / time : 1f;
                // The master volume moves only while both music and effects are audible; a mute of
                // either one holds it.
                if (!musicMuted && !sfxMuted) SetMasterVolume(master + (record.masterVolume - master) * p);
                if (!sfxMuted) SetMasterSFXVolume(sfx + (record.masterSfxVolume - sfx) * p);
                if (!musicMuted) SetMusicVolume(music + (record.musicVolume - music) * p);
                // Unscaled time lets the transition finish while the game clock is slowed or
                // stopped, as in a pause.
                elapsed += World.Current.Clock.UnscaledDelta;
                yield return Wait.NextFrame;
            }
        }
        // The loop can end short of the target: with time 0.5 and frames of 0.2 s, p is 0, 0.4 and
        // 0.8, then elapsed passes 0.5. This last write lands exactly on the record.
        if (record != null)
        {
            if (!musicMuted && !sfxMuted) SetMasterVolume(record.masterVolume);
            if (!sfxMuted) SetMasterSFXVolume(record.masterSfxVolume);
            if (!musicMuted) SetMusicVolume(record.musicVolume);
        }
        // The name is taken even when the snapshot has no record; the reset methods then find
        // nothing to restore.
        currentSnapshotName = snapshot.Name;
    }

    /// <summary>
    /// Makes sure the target has a listener, then switches the manager's own off so the two do not
    /// hear at once. A null target changes nothing and gives false.
    /// </summary>
    public bool Enable3dListener(SceneObject? target)
    {
        if (target == null) return false;
        if (target.Get<AudioListener>() == null) target.Add<AudioListener>();
        if (myAudioListener != null) myAudioListener.Enabled = false;
        return true;
    }

    public bool Disable3dListener(SceneObject? target)
    {
        // The manager's own listener is only ever switched on and off; the comparison keeps it
        // from being destroyed when it sits on the target.
        if (target?.Get<AudioListener>() is { } listener && listener != myAudioListener) World.Current.Destroy(listener);
        // Runs for a null target too, so hearing returns to the manager even when the object is
        // already gone.
        if (myAudioListener != null) myAudioListener.Enabled = true;
        return true;
    }

    /// <summary>The template: its own mixer (master > master effects > effects, board, UI, slow motion; master > music), seven pools and the snapshot records.</summary>
    public static void EnsureRegistered()
    {
        // Callers may ask before every use; once the path is registered the call does nothing.
        if (ResourceLibrary.Exists(TEMPLATE_PATH)) return;
        ResourceLibrary.Register(TEMPLATE_PATH, new ObjectTemplate("SoundManager5", Build));
    }

    private static void Build(SceneObject root)
    {
        var mixer = new AudioMixer("PlainMixer", "Default");
        // Made ahead of the others because four of the groups below take it as their parent.
        var masterSfx = mixer.AddGroup("MasterSfx");
        var groups = new Dictionary<AudioChannel.ChannelType, AudioMixerGroup>
        {
            [AudioChannel.ChannelType.Master] = mixer.Master,
            [AudioChannel.ChannelType.MasterSfx] = masterSfx,
            [AudioChannel.ChannelType.Music] = mixer.AddGroup("Music"),
            [AudioChannel.ChannelType.SFX] = mixer.AddGroup("SFX", masterSfx),
            [AudioChannel.ChannelType.BoardSfx] = mixer.AddGroup("BoardSfx", masterSfx),
            [AudioChannel.ChannelType.UI] = mixer.AddGroup("UI", masterSfx),
            [AudioChannel.ChannelType.slowMo] = mixer.AddGroup("slowMo", masterSfx),
        };
        mixer.AddSnapshot("Pause").SetVolume(groups[AudioChannel.ChannelType.BoardSfx], -15f);
        mixer.AddSnapshot("SlowMotion").SetVolume(groups[AudioChannel.ChannelType.slowMo], -6f);
        // Builds one channel with its pool object under the root. The parameter name comes from
        // the enum member, so slowMo gives "slowMoVolume"; the exposed name and volumeParameter
        // must stay the same text, or Set and Read miss the parameter.
        AudioChannel Channel(AudioChannel.ChannelType type, int sources, bool music = false)
        {
            var group = groups[type];
            mixer.ExposeVolume(type + "Volume", group);
            var poolObject = new SceneObject(type + " pool", root.Transform);
            // The reference source: every pooled source copies its settings, and pool-wide volume changes reach it.
            poolObject.Add<AudioSource>().PlayOnActivation = false;
            // The music pool needs the derived type, because the fade methods test for it.
            AudioPoolManager pool = music ? poolObject.Add<MusicPoolManager>() : poolObject.Add<AudioPoolManager>();
            // Has to be set before the manager is added, since the channels create their sources
            // during its creation step.
            pool.maxAudioSources = sources;
            return new AudioChannel { type = type, audioMixerGroup = group, audioPoolManager = pool, volumeParameter = type + "Volume" };
        }
        var manager = new SoundManager5Parts
        {
            Mixer = mixer,
            Master = Channel(AudioChannel.ChannelType.Master, 2),
            Music = Channel(AudioChannel.ChannelType.Music, 3, music: true),
            MasterSfx = Channel(AudioChannel.ChannelType.MasterSfx, 2),
            BoardSfx = Channel(AudioChannel.ChannelType.BoardSfx, 20),
            SlowMo = Channel(AudioChannel.ChannelType.slowMo, 4),
            Ui = Channel(AudioChannel.ChannelType.UI, 8),
            Sfx = Channel(AudioChannel.ChannelType.SFX, 12),
        };
        // Must exist before AddTo, which looks it up among the root's children.
        new SceneObject("Listener", root.Transform).Add<AudioListener>();
        manager.AddTo(root);
    }

    /// <summary>The parts the template builds, handed to the manager before its creation step runs.</summary>
    private sealed class SoundManager5Parts
    {
        public AudioMixer Mixer = null!;
        public AudioChannel Master = null!, Music = null!, MasterSfx = null!, BoardSfx = null!, SlowMo = null!, Ui = null!, Sfx = null!;

        public void AddTo(SceneObject root)
        {
            // The three "Default" records differ only in scene, so a lookup by snapshot name gives
            // the same volumes whichever one it finds.
            var m = new SoundManager5
            {
                audioMixer = Mixer,
                masterChannel = Master,
                musicChannel = Music,
                masterSfxChannel = MasterSfx,
                boardSfxChannel = BoardSfx,
                slowMoChannel = SlowMo,
                uiChannel = Ui,
                sfxChannel = Sfx,
                myAudioListener = root.GetInChildren<AudioListener>(includeInactive: true),
                snapshotData =
                [
                    new SnapshotData { snapshotName = "Default", sceneName = "2_MekkanBay" },
                    new SnapshotData { snapshotName = "Default", sceneName = "3_Game" },
                    new SnapshotData { snapshotName = "Default", sceneName = "1_Main" },
                    new SnapshotData { snapshotName = "Pause", sceneName = "Pause", musicVolume = -10f, masterSfxVolume = -12f },
                    new SnapshotData { snapshotName = "SlowMotion", sceneName = "SlowMotion", masterSfxVolume = -4f },
                ],
            };
            // Comes last because adding the manager runs OnCreate, which reads the channels
            // assigned above.
            root.Add(m);
        }
    }
}
