using Quor.Engine.Audio;
using Quor.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quor.Engine.Raylib;

/// <summary>
/// Plays the audio model through Raylib. Each clip is uploaded once as a sound; each voice is an alias of it,
/// so one clip can sound several times at once. Looping voices are restarted when Raylib reports them ended.
/// When the audio device cannot be opened (a machine without sound output) the device stays silent:
/// <see cref="IsAvailable"/> is false and every call is accepted and ignored, so the model runs unchanged.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    // Room for as many voices as a busy board sounds at once, so a peak in play grows nothing.
    private readonly Dictionary<int, Voice> voices = new(128);
    private int nextHandle = 1;
    private bool opened;

    public RaylibAudioDevice()
    {
        try
        {
            InitAudioDevice();
            opened = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning($"Audio output is not available ({e.Message}); sound is off");
            opened = false;
            return;
        }
        if (!opened) EngineLog.Warning("No audio device could be opened; the game runs without sound");
    }

    public bool IsAvailable => opened;

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!opened || clip.SampleFrames == 0) return 0;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            sounds[clip] = sound;
        }
        if (!IsSoundValid(sound)) return 0;
        var alias = LoadSoundAlias(sound);
        Apply(alias, volume, pitch, pan);
        PlaySound(alias);
        var handle = nextHandle++;
        voices[handle] = new Voice { Alias = alias, Loop = loop };
        return handle;
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
    }

    public void PauseVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        PauseSound(v.Alias);
    }

    public void ResumeVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        ResumeSound(v.Alias);
    }

    public void SetVoice(int voice, float volume, float pitch, float pan, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        Apply(v.Alias, volume, pitch, pan);
    }

    public void Update()
    {
        if (!opened) return;
        foreach (var v in voices.Values)
            if (v.Loop && !v.Paused && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
    }

    public void Dispose()
    {
        if (!opened) return;
        foreach (var v in voices.Values)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        foreach (var s in sounds.Values) UnloadSound(s);
        sounds.Clear();
        CloseAudioDevice();
        opened = false;
    }

    private static void Apply(Sound s, float volume, float pitch, float pan)
    {
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // Raylib cannot play at pitch 0; the model holds such voices still, so a tiny pitch stands in.
        SetSoundPitch(s, Math.Max(0.01f, pitch));
        // Raylib's pan runs from 0 to 1 with 0.5 in the centre.
        SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames, // raylib's frame count (samples per channel)
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples.
            return LoadSoundFromWave(wave);
        }
    }
}
