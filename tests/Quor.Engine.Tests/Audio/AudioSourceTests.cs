/*
 * Checks how an audio source plays, pauses, loops and ends, and which voices it asks of the audio
 * device. Setup puts a SilentAudioDevice into the static EngineServices, and its Voices collection
 * shows what a real device would be told. Playing time moves only with host.Step, usually by 0.02
 * s a frame, so tests count frames to reach a clip's end. The last tests also measure allocated
 * bytes to show that ended voices are kept and used again.
 */
using Quor.Engine.Audio;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s of silence at 1000 Hz: a clip length that fixed 0.02 s frames divide exactly.
    private static AudioClip Clip(float seconds = 0.5f) => AudioClip.Create("beep", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The device is installed before the source exists, so the source's voices go to it. The
    /// caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, SilentAudioDevice Device) Setup(float frameDelta = 0.02f)
    {
        var host = new HeadlessHost(frameDelta);
        var device = new SilentAudioDevice();
        EngineServices.Audio = device;
        var source = new SceneObject("Speaker").Add<AudioSource>();
        source.Clip = Clip();
        return (host, source, device);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_after_its_length_without_a_device()
    {
        var (host, source, device) = Setup();
        // In a using declaration the underscore is a real variable, so the host is disposed when
        // the test ends.
        using var _ = host;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Single(device.Voices);

        host.Step(24);                       // 0.48 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.48f, source.Time, 3);

        host.Step(1);                        // 0.50 s: the end
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Loop = true;
        source.Play();
        host.Step(30);                       // 0.6 s
        Assert.True(source.IsPlaying);
        // 30 frames make 0.6 s, and one turn of the 0.5 s clip taken off leaves 0.1.
        Assert.Equal(0.1f, source.Time, 3);
        Assert.True(device.Voices.Values.Single().Loop);

        source.Loop = false;                 // turned off while playing: it ends at the clip's end
        // After this frame the device voice has the change and time stands at 0.12 s. Eighteen
        // more frames give 0.48 and the next one reaches the end at 0.50.
        host.Step();
        Assert.False(device.Voices.Values.Single().Loop);
        host.Step(18);                       // 0.48 s
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_time_and_unpause_resumes_from_there()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Play();
        host.Step(10);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.True(device.Voices.Values.Single().Paused);

        // 50 frames are a full second, twice the clip's length, so a clock that still ran would
        // show. Time stays at 10 frames of 0.02, or 0.2 s.
        host.Step(50);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Step(15);                       // 0.2 + 0.3 = the end
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(2f, 13)]                     // double speed: 0.5 s of clip in 0.25 s (13 frames of 0.02 s)
    [InlineData(0.5f, 50)]                   // half speed: 1 s
    public void Pitch_scales_the_playing_time(float pitch, int framesToEnd)
    {
        var (host, source, _) = Setup();
        using var __ = host;
        source.Pitch = pitch;
        source.Play();
        // At double speed 12 frames cover 0.48 s of the clip and the 13th passes 0.5. At half
        // speed each frame covers 0.01 s, so the 50th reaches the end.
        host.Step(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Time_follows_real_time_even_when_the_game_is_frozen()
    {
        var (host, source, _) = Setup();
        using var _ = host;
        host.World.Clock.TimeScale = 0f;
        source.Play();
        // 25 frames of 0.02 s equal the clip's 0.5 s, although scaled time has not moved.
        host.Step(25);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_and_play_again_start_from_the_beginning_and_time_set_while_stopped_is_the_start()
    {
        var (host, source, _) = Setup();
        using var _ = host;
        source.Play();
        host.Step(10);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // Stop sets the time back to 0, so a start position has to be set after Stop and before
        // Play.
        source.Time = 0.4f;
        source.Play();
        host.Step(5);                         // 0.4 + 0.1 = the end
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_count_as_playing()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.PlayOneShot(Clip(0.1f), 0.5f);
        Assert.True(source.IsPlaying);
        // Time belongs to the source's own clip, so a one-shot leaves it at 0 even while IsPlaying
        // is true.
        Assert.Equal(0f, source.Time);
        Assert.Equal(0.5f, device.Voices.Values.Single().Volume);
        host.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void An_inactive_source_does_not_play_and_deactivating_stops_it()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.SceneObject.SetActive(false);
        // Playing on an inactive object logs a message and starts nothing; it does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains("Can not play a disabled audio source"));

        // Turned off so that activation alone does not start the clip and the following Play is
        // what does.
        source.PlayOnActivation = false;
        source.SceneObject.SetActive(true);
        Assert.False(source.IsPlaying);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);

        source.PlayOnActivation = true;
        source.SceneObject.SetActive(true);   // play on activation
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_device_receives_the_source_volume_times_its_groups()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("MusicVolume", music);
        source.OutputGroup = music;
        source.Volume = 0.5f;
        source.Play();

        mixer.SetFloat("MusicVolume", -6.0206f);   // half
        mixer.SetFloat("MasterVolume", -6.0206f);  // half again
        host.Step();
        // Source 0.5, Music 0.5 and Master 0.5 multiply to 0.125: a group's gain includes that of
        // its parent.
        Assert.Equal(0.125f, device.Voices.Values.Single().Volume, 3);

        mixer.SetFloat("MasterVolume", -80f);
        host.Step();
        // The bottom of the mixer's range counts as true silence: the volume is exactly 0, not the
        // tiny gain that -80 dB works out to.
        Assert.Equal(0f, device.Voices.Values.Single().Volume);
        Assert.True(source.IsPlaying);             // silence is not stopping

        // Muted before the master returns to 0 dB; without the mute the voice would get 0.5 times
        // 0.5, or 0.25.
        source.Mute = true;
        mixer.SetFloat("MasterVolume", 0f);
        host.Step();
        Assert.Equal(0f, device.Voices.Values.Single().Volume);
    }

    [Fact]
    public void A_copy_of_a_playing_source_has_voices_of_its_own()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Play();
        var copy = host.World.Instantiate(source.SceneObject).Get<AudioSource>()!;
        Assert.True(copy.IsPlaying);            // it plays on activation
        Assert.Equal(2, device.Voices.Count);
        // Stopping the copy must end only its own voice; the source plays on until its 0.5 s have
        // passed.
        copy.Stop();
        Assert.True(source.IsPlaying);
        host.Step(25);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void More_sounds_ending_together_than_ever_before_keep_their_voices_without_allocating()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        var shot = Clip(0.1f);
        // Warm: one sound played to its end.
        source.PlayOneShot(shot);
        // Six frames are 0.12 s, past the sound's 0.1 s. This run gets first-use allocations out
        // of the way before anything is measured.
        host.Step(6);
        for (var i = 0; i < 6; i++) source.PlayOneShot(shot);
        // Stops at 0.06 s, so the six sounds have started outside the measured part and all end at
        // 0.1 s inside it.
        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(device.Voices);
        Assert.False(source.IsPlaying);
        // All six were kept: as many sounds again make no voice.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 6; i++) source.PlayOneShot(shot);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Six voices sound at once, which shows that the second round really used all the kept
        // ones.
        Assert.Equal(6, device.Voices.Count);
    }

    [Fact]
    public void Voices_reserved_ahead_serve_the_first_sounds_and_their_ends_without_allocating()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        var shot = Clip(0.1f);
        // Warm the code on another source: one sound played to its end.
        var warm = new SceneObject("Warm speaker").Add<AudioSource>();
        warm.PlayOneShot(shot);
        host.Step(6);
        // Voices are reserved for the whole world and not for one source, so a source that has not
        // played yet can draw on them.
        AudioSystem.Of(host.World).ReserveVoices(8);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) source.PlayOneShot(shot);
        // Six frames carry the sounds past their end at 0.1 s, so the measurement covers their
        // ends as well as their starts.
        host.Step(6);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(device.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sounds_played_again_take_ended_voices_and_start_as_new_ones_without_allocating()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        var shot = Clip(0.1f);
        // Warm: a voice ended by its clip, and a paused one ended by a stop.
        source.PlayOneShot(shot, 0.5f);
        host.Step(5);
        source.Play();
        source.PlayOneShot(shot);
        source.PlayOneShot(shot);
        source.Pause();
        // Ends three paused voices, the clip's and two one-shots, so a pause left on a kept voice
        // would show when it is used again.
        source.Stop();
        Assert.Empty(device.Voices);

        var before = GC.GetAllocatedBytesForCurrentThread();
        source.PlayOneShot(shot, 0.25f);
        source.PlayOneShot(shot);
        source.Play();
        // The difference is taken before the asserts run, which keeps their own allocations out of
        // it.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        // Nothing of the ended voices shows: none starts paused, each has its own volume and the clip's start.
        Assert.Equal(3, device.Voices.Count);
        Assert.All(device.Voices.Values, v => Assert.False(v.Paused));
        // Sorted because the order in which the device lists its voices is not what is tested.
        Assert.Equal(new[] { 0.25f, 1f, 1f }, device.Voices.Values.Select(v => v.Volume).OrderBy(v => v));
        Assert.Equal(0f, source.Time);
        host.Step(5);
        // Five frames end both 0.1 s one-shots and leave the clip alone at 0.1 of its 0.5 s.
        Assert.Single(device.Voices);
        Assert.Equal(0.1f, source.Time, 3);
        Assert.True(source.IsPlaying);

        // A source made since plays its first one-shots on kept voices, in the room it was made with.
        var other = new SceneObject("Other speaker").Add<AudioSource>();
        host.Step(5);
        // The first source's clip still holds one voice, and the two one-shot voices that ended
        // are free, just enough for the two sounds below.
        before = GC.GetAllocatedBytesForCurrentThread();
        other.PlayOneShot(shot);
        other.PlayOneShot(shot);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(other.IsPlaying);
    }
}
