/*
 * Checks the mixer manager's volume, mute, snapshot and channel lookup, each on a fresh component
 * from Mixer(). Volumes go in on a 0 to 1 scale and come out in decibels, and a mute shows in that
 * same level. Snapshots take effect as frames pass, so that test has to step the host before it
 * reads a group's level.
 */
using Quor.Engine.Objects;
using QuorCasual.Audio;
using static QuorCasual.Audio.AudioMixerManager;

namespace Quor.Game.Tests.Audio;

public class AudioMixerManagerTests : AudioFixture
{
    private AudioMixerManager Mixer() => new SceneObject("mixer").Add<AudioMixerManager>();

    /// <summary>
    /// Between the clamped ends the decibels rise in a straight line, -80 + 80 * volume, so 0.5
    /// gives -40. NaN lands on the silent end, not the loud one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void A_volume_is_clamped_and_mapped_from_minus_80_to_0_decibels(float volume, float db)
    {
        var m = Mixer();
        m.SetVolume(ChannelType.Music, volume);
        Assert.Equal(db, m.GetVolume(ChannelType.Music), 3);
    }

    [Fact]
    public void Muted_means_exactly_minus_80()
    {
        var m = Mixer();
        m.SetMute(ChannelType.MasterMusic, true);
        Assert.True(m.IsMuted(ChannelType.MasterMusic));
        // About -79.92 dB, just above the floor, which is already enough to count as unmuted.
        m.SetVolume(ChannelType.MasterMusic, 0.001f);
        Assert.False(m.IsMuted(ChannelType.MasterMusic));
        m.SetMute(ChannelType.MasterMusic, false);
        Assert.Equal(0f, m.GetVolume(ChannelType.MasterMusic));
    }

    [Fact]
    public void The_pause_snapshot_is_current_at_once_dims_over_its_blend_and_never_unmutes_a_switch()
    {
        var m = Mixer();
        m.SetMute(ChannelType.MasterSfx, true);
        m.ChangeToPausetSnaposhot();
        Assert.True(m.IsSnapshotEnabled(SnapshotType.Pause));
        // No frame has passed since the change, so the group still has its old level although the
        // snapshot is already the current one.
        Assert.Equal(0f, m.musicChannel.audioMixerGroup!.VolumeDb);
        host.Step(10);
        Assert.Equal(-12f, m.musicChannel.audioMixerGroup.VolumeDb, 3);
        Assert.True(m.IsMuted(ChannelType.MasterSfx));
        m.ChangeToDefaultSnaposhot();
        host.Step(10);
        Assert.Equal(0f, m.musicChannel.audioMixerGroup.VolumeDb, 3);
        Assert.Equal(SnapshotType.Default, m.GetCurrentSnapshot());
    }

    [Theory]
    [InlineData(ChannelType.VO, "VO")]
    [InlineData((ChannelType)42, "Master")]
    [InlineData((ChannelType)(-3), "Master")]
    public void A_channel_type_outside_the_list_acts_on_the_master(ChannelType type, string group) =>
        Assert.Equal(group, Mixer().GetChannel(type).audioMixerGroup!.Name);

    [Fact]
    public void A_group_name_finds_the_first_channel_in_lookup_order_and_an_unknown_one_the_master()
    {
        var m = Mixer();
        Assert.Same(m.boardSfxChannel, m.GetChannelByAudioMixerGroupName("BoardSfx"));
        Assert.Same(m.masterChannel, m.GetChannelByAudioMixerGroupName("Nowhere"));
        // Two channels now share one group, so only the lookup order decides, and music has to
        // come before the voice channel.
        m.voChannel.audioMixerGroup = m.musicChannel.audioMixerGroup;
        Assert.Same(m.musicChannel, m.GetChannelByAudioMixerGroupName("Music"));
    }
}
