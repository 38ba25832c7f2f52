/*
 * Checks how an audio mixer moves group volumes between snapshots, holds exposed parameters over
 * them and finds groups by path. Build gives a test its own mixer with a Music group at 0 dB,
 * exposed as "MusicVolume", and a "Pause" snapshot that puts it at -20 dB. Transitions move only
 * as time is passed to Advance, by the test itself or by the world when the host steps.
 */
using Quor.Engine.Audio;
using Quor.Engine.Hosting;

namespace Quor.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static (AudioMixer Mixer, AudioMixerGroup Music, AudioMixerSnapshot Pause) Build()
    {
        var mixer = new AudioMixer("Main", "Default");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);
        var pause = mixer.AddSnapshot("Pause").SetVolume(music, -20f);
        return (mixer, music, pause);
    }

    [Fact]
    public void A_transition_moves_volumes_in_a_straight_line_over_its_time()
    {
        var (mixer, music, pause) = Build();
        pause.TransitionTo(1f);
        Assert.Same(pause, mixer.CurrentSnapshot);   // named at once, before the volumes arrive
        Assert.Equal(0f, music.VolumeDb);

        // From 0 to -20 dB in 1 s: 0.25 s gives -5 and 0.75 s gives -15. The last advance reaches
        // 1.25 s and must stop at -20.
        mixer.Advance(0.25f);
        Assert.Equal(-5f, music.VolumeDb, 3);
        mixer.Advance(0.5f);
        Assert.Equal(-15f, music.VolumeDb, 3);
        mixer.Advance(0.5f);
        Assert.Equal(-20f, music.VolumeDb, 3);
        Assert.False(mixer.IsTransitioning);
    }

    [Fact]
    public void A_later_transition_starts_from_where_the_volumes_stand()
    {
        var (mixer, music, pause) = Build();
        pause.TransitionTo(1f);
        mixer.Advance(0.5f);                          // -10
        mixer.FindSnapshot("Default")!.TransitionTo(1f);
        // Half of the way from -10 back to 0 is -5; a start from Pause's full -20 would give -10.
        mixer.Advance(0.5f);
        Assert.Equal(-5f, music.VolumeDb, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_transition_without_time_is_immediate(float seconds)
    {
        var (mixer, music, pause) = Build();
        mixer.TransitionToSnapshot(pause, seconds);
        Assert.Equal(-20f, music.VolumeDb);
        Assert.False(mixer.IsTransitioning);
    }

    [Fact]
    public void A_held_parameter_stays_through_snapshots_until_cleared()
    {
        var (mixer, music, pause) = Build();
        Assert.True(mixer.SetFloat("MusicVolume", -80f));
        pause.TransitionTo(0.1f);
        mixer.Advance(1f);
        Assert.True(mixer.GetFloat("MusicVolume", out var held));
        Assert.Equal(-80f, held);

        mixer.ClearFloat("MusicVolume");
        // The transition ran to its end beneath the held value, so clearing shows -20 at once
        // instead of starting a new fade.
        Assert.Equal(-20f, music.VolumeDb);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(-200f, -80f)]
    [InlineData(50f, 20f)]
    public void Parameters_are_clamped_to_the_mixer_range(float set, float read)
    {
        var (mixer, _, _) = Build();
        mixer.SetFloat("MusicVolume", set);
        mixer.GetFloat("MusicVolume", out var value);
        Assert.Equal(read, value);
    }

    [Fact]
    public void Unknown_parameters_answer_false()
    {
        var (mixer, _, _) = Build();
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.Null(mixer.FindSnapshot("Nope"));
    }

    [Fact]
    public void The_world_advances_transitions_in_real_time()
    {
        using var host = new HeadlessHost(0.02f);
        var (_, music, pause) = Build();
        host.World.Clock.TimeScale = 0f;
        pause.TransitionTo(0.1f);
        // Five frames of 0.02 s make up the 0.1 s transition, and with TimeScale at 0 only
        // unscaled time can do that.
        host.Step(5);
        Assert.Equal(-20f, music.VolumeDb, 3);
    }

    [Fact]
    public void Groups_are_found_by_name_and_path()
    {
        var (mixer, music, _) = Build();
        var sfx = mixer.AddGroup("SFX");
        var board = mixer.AddGroup("BoardSfx", sfx);
        Assert.Equal("Master/SFX/BoardSfx", board.Path);
        Assert.Same(music, mixer.FindGroup("Music"));
        Assert.Equal([board], mixer.FindMatchingGroups("SFX/BoardSfx"));
        // -6.0206 dB is 20 times log10 of 0.5, so the gain is one half; a new mixer's master
        // contributes 1.
        Assert.Equal(0.5f, new AudioMixer("x").Master.EffectiveGain * AudioMixer.DecibelsToGain(-6.0206f), 3);
    }
}
