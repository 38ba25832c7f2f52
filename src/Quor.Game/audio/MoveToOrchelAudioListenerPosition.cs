using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>A child of the audio manager that follows the registered listener marker every frame.</summary>
public sealed class MoveToOrchelAudioListenerPosition : Component
{
    public AudioListenerForOrchel? orchelAudioListener;

    protected override void OnUpdate()
    {
        if (!orchelAudioListener.IsAlive()) return;
        var target = orchelAudioListener.Transform.Position;
        if (Transform.Position != target) Transform.Position = target;
    }
}
