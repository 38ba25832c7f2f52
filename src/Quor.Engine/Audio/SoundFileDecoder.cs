/*
 * Turns the bytes of a sound file into an AudioClip of interleaved float samples. Decode picks
 * DecodeWav or DecodeOgg by extension; each opens a library reader over the bytes, runs Check on
 * the header values, pulls the samples through ReadAll and passes them to Clip, which bounds them
 * and builds the result. No state is kept between calls. The catch blocks turn reader failures
 * into InvalidDataException with the cause inside.
 */
using NAudio.Wave;
using NVorbis;

namespace Quor.Engine.Audio;

/// <summary>
/// Decodes sound files into clips without any audio device, so headless runs read every kind the content holds:
/// RIFF WAVE (integer PCM of 8, 16, 24 or 32 bits, 32-bit float, and the extensible header naming either) and
/// Ogg Vorbis. A damaged, truncated or unsupported file throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class SoundFileDecoder
{
    /// <summary>The most samples (all channels) a clip may hold: ten minutes of 48 kHz stereo.</summary>
    public const int MAX_SAMPLES = 48000 * 2 * 600;

    public static bool Knows(string extension) =>
        extension.Equals(".wav", StringComparison.OrdinalIgnoreCase) || extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Decodes a file by its extension (".wav" or ".ogg").</summary>
    public static AudioClip Decode(byte[] file, string name, string extension)
    {
        if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return DecodeWav(file, name);
        if (extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase)) return DecodeOgg(file, name);
        throw new InvalidDataException($"sounds of the kind '{extension}' are not read (WAV and Ogg Vorbis are)");
    }

    public static AudioClip DecodeWav(byte[] file, string name)
    {
        WaveFileReader reader;
        try
        {
            // The header is parsed in the constructor, so a malformed one throws here, before
            // there is a reader to dispose.
            reader = new WaveFileReader(new MemoryStream(file, writable: false));
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or ArgumentException or InvalidOperationException or IOException)
        {
            throw new InvalidDataException("not a readable RIFF WAVE file: " + e.Message, e);
        }
        using (reader)
        {
            var format = reader.WaveFormat;
            // An extensible header names its real sample type in a sub-format GUID, so that is
            // resolved first; one that stays Extensible fails the test below.
            var encoding = format.Encoding == WaveFormatEncoding.Extensible && format is WaveFormatExtensible extensible
                ? EncodingOf(extensible) : format.Encoding;
            var supported = (encoding == WaveFormatEncoding.Pcm && format.BitsPerSample is 8 or 16 or 24 or 32)
                || (encoding == WaveFormatEncoding.IeeeFloat && format.BitsPerSample == 32);
            if (!supported)
                throw new InvalidDataException($"sample format {(int)encoding} with {format.BitsPerSample} bits is not supported (PCM 8/16/24/32 bits or 32-bit float)");
            // Must precede ReadAll, which sizes its buffer by the channel count and divides by it.
            Check(format.Channels, format.SampleRate);
            // The data chunk may claim more than the file holds: what is there is read, whole frames only.
            var provider = reader.ToSampleProvider();
            var samples = ReadAll((buffer, count) => provider.Read(buffer.AsSpan(0, count)), format.Channels, "WAVE");
            return Clip(name, samples, format.Channels, format.SampleRate);
        }
    }

    public static AudioClip DecodeOgg(byte[] file, string name)
    {
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a readable Ogg Vorbis file: " + e.Message, e);
        }
        using (reader)
        {
            Check(reader.Channels, reader.SampleRate);
            var samples = ReadAll((buffer, count) => reader.ReadSamples(buffer, 0, count), reader.Channels, "Ogg Vorbis");
            return Clip(name, samples, reader.Channels, reader.SampleRate);
        }
    }

    private static WaveFormatEncoding EncodingOf(WaveFormatExtensible format)
    {
        var sub = format.SubFormat;
        if (sub == AudioMediaSubtypes.MEDIASUBTYPE_PCM) return WaveFormatEncoding.Pcm;
        if (sub == AudioMediaSubtypes.MEDIASUBTYPE_IEEE_FLOAT) return WaveFormatEncoding.IeeeFloat;
        return WaveFormatEncoding.Extensible;
    }

    /// <summary>
    /// Pulls blocks until the reader returns 0. The buffer length is a multiple of the channel
    /// count, so each request asks for whole frames: 8192 floats for stereo.
    /// </summary>
    private static float[] ReadAll(Func<float[], int, int> read, int channels, string kind)
    {
        var samples = new List<float>();
        var buffer = new float[4096 * channels];
        try
        {
            int n;
            while ((n = read(buffer, buffer.Length)) > 0)
            {
                // Tested before the block is added, so the list never exceeds the cap. The cap
                // counts samples across channels: 48 kHz mono reaches it after twenty minutes. The
                // filter below lets this exception through unwrapped.
                if (samples.Count + n > MAX_SAMPLES) throw new InvalidDataException("the sound is longer than ten minutes");
                samples.AddRange(buffer.AsSpan(0, n));
            }
        }
        catch (EndOfStreamException)
        {
            // A truncated file: keep what was read.
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"the {kind} file is damaged: " + e.Message, e);
        }
        // Drops a trailing partial frame so the length divides evenly by the channels: 7 stereo
        // samples lose 7 % 2 = 1, leaving 3 frames. With no samples this removes nothing and the
        // result is empty.
        samples.RemoveRange(samples.Count - samples.Count % channels, samples.Count % channels);
        return samples.ToArray();
    }

    private static void Check(int channels, int rate)
    {
        if (channels < 1 || channels > 8) throw new InvalidDataException($"{channels} channels are not supported");
        if (rate < 1) throw new InvalidDataException("the sample rate is not positive");
    }

    private static AudioClip Clip(string name, float[] samples, int channels, int rate)
    {
        // Float sources can hold NaN, infinities or values beyond full scale: non-finite ones
        // become silence, the rest are clamped, so 1.5 becomes 1. The array is ReadAll's own, so
        // changing it in place affects no caller.
        for (var i = 0; i < samples.Length; i++) samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return AudioClip.Wrap(name, samples, channels, rate);
    }
}
