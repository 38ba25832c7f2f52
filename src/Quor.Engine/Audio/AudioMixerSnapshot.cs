namespace Quor.Engine.Audio;

/// <summary>
/// A named set of group volumes of one mixer. A new snapshot starts with the volumes of the mixer's first
/// snapshot; a group it never sets sits at 0 dB.
/// </summary>
public sealed class AudioMixerSnapshot
{
    internal readonly Dictionary<AudioMixerGroup, float> volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float decibels)
    {
        if (group.Mixer != Mixer) throw new ArgumentException($"group '{group.Path}' belongs to another mixer than snapshot '{Name}'", nameof(group));
        volumes[group] = AudioMixer.ClampDecibels(decibels);
        if (Mixer.IsCurrentAndSettled(this)) Mixer.ApplySettled();
        return this;
    }

    public float GetVolume(AudioMixerGroup group) => volumes.GetValueOrDefault(group, 0f);

    /// <summary>Moves the mixer to this snapshot over the given seconds of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshot(this, seconds);

    public override string ToString() => Name;
}
