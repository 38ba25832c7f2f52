using Quor.Engine.Audio;

namespace QuorCasual.Audio;

/// <summary>
/// The game's mixer, built once per mixer manager: the master group with three masters under it (music, effects,
/// voice-over), the music, board, UI, effects, slow-motion and voice-over groups under those, one exposed volume
/// per channel, and the five snapshots. Snapshots only shape the groups below the masters, so the switches that
/// mute a master hold through every snapshot.
/// </summary>
public static class GameAudioMixer
{
    public const string MIXER_NAME = "QuorMixer";

    public static void Build(AudioMixerManager m)
    {
        var mixer = new AudioMixer(MIXER_NAME, m.defaultSnapshotName);
        m.audioMixer = mixer;
        var master = mixer.Master;
        var masterMusic = mixer.AddGroup("MasterMusic", master);
        var masterSfx = mixer.AddGroup("MasterSfx", master);
        var masterVo = mixer.AddGroup("MasterVO", master);
        var music = mixer.AddGroup("Music", masterMusic);
        var sfx = mixer.AddGroup("SFX", masterSfx);
        var boardSfx = mixer.AddGroup("BoardSfx", masterSfx);
        var ui = mixer.AddGroup("UI", masterSfx);
        var slowMo = mixer.AddGroup("slowMo", masterSfx);
        var vo = mixer.AddGroup("VO", masterVo);
        Bind(m.masterChannel, AudioMixerManager.ChannelType.Master, master);
        Bind(m.masterMusicChannel, AudioMixerManager.ChannelType.MasterMusic, masterMusic);
        Bind(m.masterSfxChannel, AudioMixerManager.ChannelType.MasterSfx, masterSfx);
        Bind(m.masterVoChannel, AudioMixerManager.ChannelType.MasterVO, masterVo);
        Bind(m.musicChannel, AudioMixerManager.ChannelType.Music, music);
        Bind(m.sfxChannel, AudioMixerManager.ChannelType.SFX, sfx);
        Bind(m.boardSfxChannel, AudioMixerManager.ChannelType.BoardSfx, boardSfx);
        Bind(m.uiChannel, AudioMixerManager.ChannelType.UI, ui);
        Bind(m.slowMoChannel, AudioMixerManager.ChannelType.slowMo, slowMo);
        Bind(m.voChannel, AudioMixerManager.ChannelType.VO, vo);

        // The pause panel dims the game behind it; the UI snapshot lowers the board while a reward is shown; slow
        // motion muffles the effects; voice-over makes room for the narrator.
        mixer.AddSnapshot(m.pauseSnapshotName).SetVolume(music, -12f).SetVolume(boardSfx, -18f).SetVolume(sfx, -12f);
        mixer.AddSnapshot(m.slowMotionSnapshotName).SetVolume(boardSfx, -8f).SetVolume(slowMo, 0f);
        mixer.AddSnapshot(m.voSnapshotName).SetVolume(music, -10f).SetVolume(boardSfx, -6f);
        mixer.AddSnapshot(m.uiSnapshotName).SetVolume(boardSfx, -20f).SetVolume(music, -6f);
    }

    private static void Bind(AudioMixerManager.AudioChannel channel, AudioMixerManager.ChannelType type, AudioMixerGroup group)
    {
        channel.type = type;
        channel.audioMixerGroup = group;
        channel.volumeParameter = type + "Volume";
        group.Mixer.ExposeVolume(channel.volumeParameter, group);
    }
}
