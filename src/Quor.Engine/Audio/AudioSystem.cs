using System.Runtime.CompilerServices;
using Quor.Engine.Loop;
using Quor.Engine.Platform;

namespace Quor.Engine.Audio;

/// <summary>
/// The audio of one world. At the start of each frame (the input phase) it advances every playing voice by the
/// frame's unscaled time times its source's pitch, ends voices whose clip is over and advances mixer
/// transitions; at the end of the frame it sends changed gains, pitches and pans to the device
/// (<see cref="EngineServices.Audio"/>) and lets it update. Nothing here allocates in steady state: ended
/// voices are kept for the next clip played.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<World, AudioSystem> systems = new();

    private readonly World world;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioMixer> transitioning = new();
    // Voices that ended, kept for the next clip played: a sound played in play makes no record. The stack has room for
    // every voice made (made with each new one), so sounds ending together grow nothing.
    private readonly Stack<AudioSource.Voice> spareVoices = new();
    private int voicesMade;

    private AudioSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Input, Advance);
        world.AddPhaseHandler(FramePhase.EndOfFrame, Send);
    }

    public static AudioSystem Of(World world) => systems.GetValue(world, static w => new AudioSystem(w));

    public IAudioDevice Device => EngineServices.Audio;

    /// <summary>Sources that are enabled on active objects.</summary>
    public int SourceCount => sources.Count;

    internal void Register(AudioSource s)
    {
        if (s.systemSlot >= 0) return;
        s.systemSlot = sources.Count;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        var slot = s.systemSlot;
        if (slot < 0) return;
        var last = sources.Count - 1;
        if (slot != last)
        {
            sources[slot] = sources[last];
            sources[slot].systemSlot = slot;
        }
        sources.RemoveAt(last);
        s.systemSlot = -1;
    }

    internal void Track(AudioMixer mixer)
    {
        if (!transitioning.Contains(mixer)) transitioning.Add(mixer);
    }

    internal void Start(AudioSource source, AudioSource.Voice v)
    {
        var gain = source.GainOf(v);
        var pitch = Math.Max(0f, source.Pitch);
        v.Handle = Device.StartVoice(v.Clip, gain, pitch, source.StereoPan, v.Loop);
        v.SentVolume = gain;
        v.SentPitch = pitch;
        v.SentPan = source.StereoPan;
        v.SentLoop = v.Loop;
        if (v.Clip.SampleFrames == 0) Finish(source, v);
    }

    /// <summary>A voice record for a clip about to start, a kept one when a voice has ended before.</summary>
    internal AudioSource.Voice NewVoice(AudioClip clip, double time, bool loop, float volumeScale)
    {
        if (!spareVoices.TryPop(out var v))
        {
            v = new AudioSource.Voice();
            spareVoices.EnsureCapacity(++voicesMade);
        }
        return v.Reset(clip, time, loop, volumeScale);
    }

    /// <summary>
    /// Makes voice records until <paramref name="count"/> are made in all, so the first sounds of play (as many as
    /// may sound at once) take kept records instead of making them.
    /// </summary>
    public void ReserveVoices(int count)
    {
        spareVoices.EnsureCapacity(count);
        while (voicesMade < count)
        {
            spareVoices.Push(new AudioSource.Voice());
            voicesMade++;
        }
    }

    /// <summary>Stops a voice and keeps its record for a later one; its source lets go of it at once.</summary>
    internal void Release(AudioSource.Voice v)
    {
        if (v.Clip is null) return; // kept already
        if (v.Handle != 0) Device.StopVoice(v.Handle);
        v.Handle = 0;
        v.Clip = null!;
        spareVoices.Push(v);
    }

    private void Advance()
    {
        var dt = world.Clock.UnscaledDelta;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var step = dt * Math.Max(0f, s.Pitch);
            if (s.main != null && !s.main.Paused && Step(s.main, step)) Finish(s, s.main);
            for (var k = s.oneShots.Count - 1; k >= 0; k--)
            {
                var v = s.oneShots[k];
                if (!v.Paused && Step(v, step)) Finish(s, v);
            }
        }
        for (var i = transitioning.Count - 1; i >= 0; i--)
        {
            transitioning[i].Advance(dt);
            if (!transitioning[i].IsTransitioning) transitioning.RemoveAt(i);
        }
    }

    /// <summary>Moves a voice on; true when it has reached the end of a clip it does not loop.</summary>
    private static bool Step(AudioSource.Voice v, double seconds)
    {
        var length = v.Clip.LengthPrecise;
        if (length <= 0) return true;
        v.Time += seconds;
        // Within half a sample of the end counts as the end, so frame times summed in floats still reach it.
        var end = length - 0.5 / v.Clip.Frequency;
        if (v.Time < end) return false;
        if (!v.Loop)
        {
            v.Time = length;
            return true;
        }
        v.Time = Math.Max(0.0, v.Time - length);
        if (v.Time >= length) v.Time %= length;
        return false;
    }

    private void Finish(AudioSource s, AudioSource.Voice v)
    {
        Release(v);
        if (v == s.main) s.main = null;
        else
        {
            // Found by reference: the list's own search makes an equality comparer on first use.
            var k = 0;
            while (k < s.oneShots.Count && !ReferenceEquals(s.oneShots[k], v)) k++;
            if (k < s.oneShots.Count) s.oneShots.RemoveAt(k);
        }
    }

    private void Send()
    {
        var device = Device;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.main != null) SendVoice(device, s, s.main);
            for (var k = 0; k < s.oneShots.Count; k++) SendVoice(device, s, s.oneShots[k]);
        }
        device.Update();
    }

    private static void SendVoice(IAudioDevice device, AudioSource s, AudioSource.Voice v)
    {
        if (v.Handle == 0) return;
        var gain = s.GainOf(v);
        var pitch = Math.Max(0f, s.Pitch);
        var pan = s.StereoPan;
        if (gain == v.SentVolume && pitch == v.SentPitch && pan == v.SentPan && v.Loop == v.SentLoop) return;
        device.SetVoice(v.Handle, gain, pitch, pan, v.Loop);
        v.SentVolume = gain;
        v.SentPitch = pitch;
        v.SentPan = pan;
        v.SentLoop = v.Loop;
    }
}
