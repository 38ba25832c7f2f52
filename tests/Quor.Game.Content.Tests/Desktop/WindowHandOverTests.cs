/*
 * Checks that sound and drawing asked for on the start-up thread reach the real device and
 * renderer on the main thread. Each test plays the main thread itself: it creates a StartupThread
 * with a body that uses a handed-over part, calls Start, then Join, and looks at the results only
 * afterwards. The parts get a factory instead of a finished device, so a test can see when, and on
 * which thread, the real one is asked for.
 */
using Quor.Desktop;
using Quor.Engine.Audio;
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;

namespace Quor.Game.Tests.Desktop;

/// <summary>The window's parts as the start-up thread reaches them while the main thread opens the window.</summary>
public class WindowHandOverTests
{
    /// <summary>An audio device that notes each call and the thread it came on.</summary>
    private sealed class NotingDevice : IAudioDevice
    {
        /// <summary>
        /// The list has no lock, so it relies on the calls coming from one thread and on being read
        /// only after Join.
        /// </summary>
        public readonly List<(string Call, int Thread)> Calls = new();
        private void Note(string call) => Calls.Add((call, Environment.CurrentManagedThreadId));
        public bool IsAvailable { get { Note("available"); return true; } }
        /// <summary>
        /// The number 7 is arbitrary but has to travel back: 'set 7' and 'stop 7' in the scripts
        /// show that the start-up thread received it.
        /// </summary>
        public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop) { Note("start"); return 7; }
        public void StopVoice(int voice) => Note("stop " + voice);
        public void PauseVoice(int voice) => Note("pause " + voice);
        public void ResumeVoice(int voice) => Note("resume " + voice);
        public void SetVoice(int voice, float volume, float pitch, float pan, bool loop) => Note("set " + voice);
        public void Update() => Note("update");
        public void Dispose() => Note("dispose");
    }

    private static readonly AudioClip Beep = AudioClip.Create("beep", new float[64], 1, 44100);

    /// <summary>
    /// Each row holds a name, the calls made and the calls the device should see. In the last row
    /// the question reaches the device, but the update after it does not, since there is still no
    /// voice.
    /// </summary>
    public static TheoryData<string, string[], string[]> AudioScripts => new()
    {
        // Before any voice there is nothing to stop, change or update: the device is not even opened.
        { "no voice yet", ["update", "stop 3", "set 3", "pause 3", "resume 3"], [] },
        { "a voice", ["update", "start", "set", "update", "stop"], ["start", "set 7", "update", "stop 7"] },
        { "asking whether sound is on", ["available", "update"], ["available"] },
    };

    [Theory]
    [MemberData(nameof(AudioScripts))]
    public void Sound_asked_for_by_the_start_up_plays_through_the_device_on_the_main_thread(string script, string[] calls, string[] expected)
    {
        var device = new NotingDevice();
        var reached = 0;
        // The body needs the very object that is being constructed. The lambda captures the
        // variable, which is assigned before Start lets the body run.
        StartupThread startup = null!;
        startup = new StartupThread(() =>
        {
            var audio = new HandedOverAudio(startup, () => { reached++; return device; });
            var voice = 0;
            foreach (var call in calls)
            {
                switch (call)
                {
                    // StartVoice returns the device's own number, so the start-up thread has to
                    // wait here until the main thread has answered.
                    case "start": voice = audio.StartVoice(Beep, 1, 1, 0, false); break;
                    case "set": audio.SetVoice(voice, 0.5f, 1, 0, false); break;
                    case "stop": audio.StopVoice(voice); break;
                    case "update": audio.Update(); break;
                    case "available": Assert.True(audio.IsAvailable); break;
                    case "stop 3": audio.StopVoice(3); break;
                    case "set 3": audio.SetVoice(3, 1, 1, 0, false); break;
                    case "pause 3": audio.PauseVoice(3); break;
                    case "resume 3": audio.ResumeVoice(3); break;
                }
            }
        });
        startup.Start();
        startup.Join();

        // The script's name and the calls seen go into the message, because a bare false would not
        // show which call was missing or extra.
        Assert.True(expected.SequenceEqual(device.Calls.Select(c => c.Call)), script + ": " + string.Join(", ", device.Calls.Select(c => c.Call)));
        // With no calls this check passes by itself; for the first row the comparison above and
        // the count below carry the proof.
        Assert.All(device.Calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));
        // The device is asked for (and so opened) only by the calls it gets.
        Assert.Equal(expected.Length, reached);
    }

    [Fact]
    public void A_frame_composed_by_the_start_up_is_presented_on_the_main_thread_at_the_window_size()
    {
        // The recorder is made with 1 and 1, so a reported 540 by 960 can only come from the
        // values given to the handed-over renderer.
        var recorder = new RecordingRenderBackend(1, 1);
        var presentedOn = 0;
        var list = new DrawList();
        StartupThread startup = null!;
        var sizes = (0, 0);
        startup = new StartupThread(() =>
        {
            // The factory notes its thread, which shows that even getting the real renderer is
            // left to the main thread.
            var handed = new HandedOverRenderer(startup, 540, 960, () => { presentedOn = Environment.CurrentManagedThreadId; return recorder; });
            sizes = (handed.ScreenWidth, handed.ScreenHeight);
            handed.Present(list);
        });
        startup.Start();
        startup.Join();

        Assert.Equal((540, 960), sizes);
        // The very same list has to arrive, not a copy of it.
        Assert.Same(list, recorder.Last);
        Assert.Equal(Environment.CurrentManagedThreadId, presentedOn);
    }
}
