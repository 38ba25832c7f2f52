using Quor.Engine.Audio;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>An inert component holding a beep clip.</summary>
public sealed class SoundPlayer : Component
{
    public AudioClip? beepSound;

    public void PlaySound() { }
}
