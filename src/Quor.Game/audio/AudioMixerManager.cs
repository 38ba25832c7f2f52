using Quor.Engine.Audio;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>
/// Controls the game's mixer: ten channels (mixer groups with an exposed volume in decibels), their volumes and
/// mutes, and five snapshots that windows switch between with a <see cref="transitionTime"/> blend. Volumes set here
/// lie between -80 dB (silent, counts as muted) and 0 dB. A volume set on a channel holds that channel through
/// snapshot changes; snapshots shape the channels below the three master channels, so a dimmed pause never
/// unmutes a muted switch.
/// </summary>
public sealed class AudioMixerManager : Component
{
    public enum ChannelType { Master = 0, SFX = 1, MasterMusic = 2, Music = 3, BoardSfx = 4, slowMo = 5, UI = 6, MasterSfx = 7, MasterVO = 8, VO = 9 }

    public enum SnapshotType { Default = 0, Pause = 1, SlowMotion = 2, VO = 3, UI = 4 }

    /// <summary>A channel: its type, its mixer group and the name of the group's exposed volume.</summary>
    public sealed class AudioChannel
    {
        public ChannelType type;
        public AudioMixerGroup? audioMixerGroup;
        public string volumeParameter = "";
    }

    public const float MIN_VOLUME = -80f;
    public const float DEF_VOLUME = 0f;
    public const float MAX_VOLUME = 20f;

    public AudioMixer? audioMixer;
    public AudioChannel masterChannel = new(), masterSfxChannel = new(), masterMusicChannel = new(), musicChannel = new(),
        boardSfxChannel = new(), slowMoChannel = new(), uiChannel = new(), sfxChannel = new(), masterVoChannel = new(), voChannel = new();
    public float transitionTime = 0.1f;
    public string defaultSnapshotName = "Default", pauseSnapshotName = "Pause", slowMotionSnapshotName = "SlowMotion",
        voSnapshotName = "VO", uiSnapshotName = "UI";
    public string currentSnapshotName = "";
    public SceneObject? container3dListener;
    public SnapshotType currentSnapshot = SnapshotType.Default;

    protected override void OnCreate()
    {
        if (audioMixer == null) GameAudioMixer.Build(this);
        currentSnapshotName = defaultSnapshotName;
    }

    protected override void OnDestroy() => StopAllRoutines();

    public AudioMixerSnapshot? DefaultSnapshot => audioMixer?.FindSnapshot(defaultSnapshotName);
    public AudioMixerSnapshot? PauseSnapshot => audioMixer?.FindSnapshot(pauseSnapshotName);
    public AudioMixerSnapshot? SlowMotionSnapshot => audioMixer?.FindSnapshot(slowMotionSnapshotName);
    public AudioMixerSnapshot? VOSnapshot => audioMixer?.FindSnapshot(voSnapshotName);
    public AudioMixerSnapshot? UISnapshot => audioMixer?.FindSnapshot(uiSnapshotName);

    /// <summary>The channel of a type; the master channel for any value outside 1 to 9.</summary>
    public AudioChannel GetChannel(ChannelType type) => type switch
    {
        ChannelType.SFX => sfxChannel,
        ChannelType.MasterMusic => masterMusicChannel,
        ChannelType.Music => musicChannel,
        ChannelType.BoardSfx => boardSfxChannel,
        ChannelType.slowMo => slowMoChannel,
        ChannelType.UI => uiChannel,
        ChannelType.MasterSfx => masterSfxChannel,
        ChannelType.MasterVO => masterVoChannel,
        ChannelType.VO => voChannel,
        _ => masterChannel,
    };

    /// <summary>The first channel, in lookup order, whose group has that name; the master channel when none has.</summary>
    public AudioChannel GetChannelByAudioMixerGroupName(string groupName)
    {
        AudioChannel[] order = [masterChannel, masterMusicChannel, musicChannel, masterSfxChannel, boardSfxChannel, slowMoChannel, uiChannel, sfxChannel, masterVoChannel, voChannel];
        foreach (var channel in order)
            if (channel.audioMixerGroup != null && channel.audioMixerGroup.Name == groupName) return channel;
        return masterChannel;
    }

    /// <summary>Sets the channel to the straight line from -80 dB (0) to 0 dB (1); the volume is clamped to 0..1 first.</summary>
    public void SetVolume(ChannelType type, float volume)
    {
        var channel = GetChannel(type);
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        var mixer = channel.audioMixerGroup?.Mixer ?? audioMixer;
        mixer?.SetFloat(channel.volumeParameter, MIN_VOLUME + (DEF_VOLUME - MIN_VOLUME) * volume);
    }

    /// <summary>The channel's volume in decibels; an error is logged when the mixer has no such parameter.</summary>
    public float GetVolume(ChannelType type)
    {
        var value = 0f;
        if (audioMixer == null || !audioMixer.GetFloat(GetChannel(type).volumeParameter, out value))
            global::Debug.LogError("SoundManager: Parameter Not Found");
        return value;
    }

    /// <summary>Muting sets 0, unmuting always restores full volume (0 dB).</summary>
    public void SetMute(ChannelType type, bool muted) => SetVolume(type, muted ? 0f : 1f);

    public void SetMuteAll(bool muted) => SetMute(ChannelType.Master, muted);

    public bool IsMuted(ChannelType type) => GetVolume(type) == MIN_VOLUME;

    public void ChangeToDefaultSnaposhot() => Transition(DefaultSnapshot, SnapshotType.Default);
    public void ChangeToPausetSnaposhot() => Transition(PauseSnapshot, SnapshotType.Pause);
    public void ChangeToSlowMotionSnaposhot() => Transition(SlowMotionSnapshot, SnapshotType.SlowMotion);
    public void ChangeToVOSnaposhot() => Transition(VOSnapshot, SnapshotType.VO);
    public void ChangeToUISnaposhot() => Transition(UISnapshot, SnapshotType.UI);

    public SnapshotType GetCurrentSnapshot() => currentSnapshot;

    public bool IsSnapshotEnabled(SnapshotType type) => type == currentSnapshot;

    private void Transition(AudioMixerSnapshot? snapshot, SnapshotType type)
    {
        snapshot?.TransitionTo(transitionTime);
        currentSnapshot = type;
    }
}
