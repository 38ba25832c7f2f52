using Quor.Engine.Diagnostics;

namespace Quor.Engine.Audio;

/// <summary>
/// A sound held in memory: interleaved samples from -1 to 1, a channel count and a sample rate. Clips come
/// from WAV and Ogg Vorbis files (<see cref="LoadFile"/>) or from samples made in code (<see cref="Create"/>). A clip never changes after it is made.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames => samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;
    public double LengthPrecise => (double)SampleFrames / Frequency;
    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A clip from samples made in code (interleaved when there is more than one channel). The array is copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 to 8 channels");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count must be a multiple of the channel count", nameof(samples));
        var copy = samples.ToArray();
        for (var i = 0; i < copy.Length; i++) copy[i] = float.IsFinite(copy[i]) ? Math.Clamp(copy[i], -1f, 1f) : 0f;
        return new AudioClip(name ?? "", copy, channels, frequency);
    }

    internal static AudioClip Wrap(string name, float[] samples, int channels, int frequency) => new(name, samples, channels, frequency);

    /// <summary>Loads a sound file; null (and an error logged) when it is missing, unreadable or of a kind no decoder knows.</summary>
    public static AudioClip? LoadFile(string path)
    {
        var ext = Path.GetExtension(path);
        try
        {
            if (!SoundFileDecoder.Knows(ext))
            {
                EngineLog.Error($"Sound '{path}' is of a kind that cannot be read here ({ext}); WAV and Ogg Vorbis files can");
                return null;
            }
            return SoundFileDecoder.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), ext);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Error($"Sound '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
