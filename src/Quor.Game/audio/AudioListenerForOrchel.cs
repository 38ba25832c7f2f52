using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>Marks the scene's listener; while enabled the audio manager's listener follower moves to it.</summary>
public sealed class AudioListenerForOrchel : Component
{
    protected override void OnEnable()
    {
        if (MasterSoundManager.IsInstanceValid && MasterSoundManager.Instance?.moveToOrchelAudioListenerPosition is { } follower)
            follower.orchelAudioListener = this;
    }

    protected override void OnDisable()
    {
        if (MasterSoundManager.IsInstanceValid && MasterSoundManager.Instance?.moveToOrchelAudioListenerPosition is { } follower && follower.orchelAudioListener == this)
            follower.orchelAudioListener = null;
    }
}
