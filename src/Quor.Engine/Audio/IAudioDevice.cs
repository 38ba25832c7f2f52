namespace Quor.Engine.Audio;

/// <summary>
/// The sound output a backend provides. The audio model decides what plays, where it is and how loud; the
/// device only renders voices it is told about. Voice handles are positive; 0 means "nothing is playing", which
/// a device answers when it cannot play (the model goes on the same way). Calls for unknown handles are ignored.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound actually reaches a speaker.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice playing a clip from its start; volume is the final gain (0 to 1), pan -1 (left) to 1.</summary>
    int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop);
    void StopVoice(int voice);
    void PauseVoice(int voice);
    void ResumeVoice(int voice);
    void SetVoice(int voice, float volume, float pitch, float pan);

    /// <summary>Called once per frame after the model has sent its changes.</summary>
    void Update();
}
