namespace Quor.Engine.Audio;

/// <summary>
/// A device that plays nothing: machines without sound output and tests. It keeps the voices it was told
/// about, so tests can see what would be heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public readonly record struct Voice(AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop, bool Paused);

    // Room for as many voices as a busy board sounds at once, so a peak in play grows nothing.
    private readonly Dictionary<int, Voice> voices = new(128);
    private int nextHandle = 1;

    public bool IsAvailable => false;
    public IReadOnlyDictionary<int, Voice> Voices => voices;
    public int StartCount { get; private set; }

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        StartCount++;
        var handle = nextHandle++;
        voices[handle] = new Voice(clip, volume, pitch, pan, loop, false);
        return handle;
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public void PauseVoice(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = true };
    }

    public void ResumeVoice(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = false };
    }

    public void SetVoice(int voice, float volume, float pitch, float pan, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume, Pitch = pitch, Pan = pan, Loop = loop };
    }

    public void Update() { }

    public void Dispose() => voices.Clear();
}
