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
