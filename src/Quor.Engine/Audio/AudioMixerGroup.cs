namespace Quor.Engine.Audio;

/// <summary>
/// A group of a mixer: sources routed to it are attenuated by its volume and by the volumes of every group
/// above it. The volume is in decibels; -80 dB or below is silence.
/// </summary>
public sealed class AudioMixerGroup
{
    internal float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>The names from the top group down, joined by "/" ("Master/Music").</summary>
    public string Path { get; }

    /// <summary>The group's own volume now, in decibels.</summary>
    public float VolumeDb => volumeDb;

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent) gain *= AudioMixer.DecibelsToGain(g.volumeDb);
            return gain;
        }
    }

    public override string ToString() => Path;
}
