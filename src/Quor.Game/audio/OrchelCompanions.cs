using Quor.Engine.Audio;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>On every bank object: when the bank is created, its components that ask for a mixer group get the game's group of that name.</summary>
public sealed class OrchelAudioAsset : Component
{
    public AudioMixerManager? audioMixerManager;

    protected override void OnCreate()
    {
        if (MasterSoundManager.IsInstanceValid) audioMixerManager ??= MasterSoundManager.Instance?.audioMixerManager;
        if (audioMixerManager == null) return;
        var components = new List<OrchelComponent>();
        components.AddRange(SceneObject.GetAll<OrchelComponent>());
        components.AddRange(SceneObject.GetAllInChildren<OrchelComponent>(includeInactive: true));
        foreach (var c in components)
        {
            if (!c.overrideMixerGroup || c.groupName.Length == 0) continue;
            var channel = audioMixerManager.GetChannelByAudioMixerGroupName(c.groupName);
            if (channel.audioMixerGroup != null) c.mixerGroup = channel.audioMixerGroup;
        }
    }
}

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

/// <summary>An inert component holding a beep clip.</summary>
public sealed class SoundPlayer : Component
{
    public AudioClip? beepSound;

    public void PlaySound() { }
}
