/*
 * Checks that WAV and Ogg Vorbis bytes decode to float samples with the expected channels, rate
 * and length, and that unusable input ends in InvalidDataException. WAV cases build their bytes in
 * memory with Wav, while the Ogg cases read a fixture from the build output. Loading by path
 * through AudioClip.LoadFile runs under a HeadlessHost, because there a failure shows up as a
 * logged error and a null clip instead of an exception.
 */
using System.Buffers.Binary;
using Quor.Engine.Audio;
using Quor.Engine.Hosting;

namespace Quor.Engine.Tests.Audio;

public class SoundFileDecoderTests
{
    /// <summary>A RIFF file with a "fmt " chunk, an odd-sized chunk to skip, and the data.</summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(rate);
        // Multiplying ushorts gives an int, so without the cast the frame size would take four
        // bytes and push the bit depth out of place. 16-bit stereo at 22050 Hz gives 88200 bytes a
        // second and 4 bytes a frame.
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });   // odd size plus its pad byte
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size counts everything after its own field, so it can be filled in only once
        // the whole file is written.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void Sixteen_bit_stereo()
    {
        // Eight bytes make two frames of two interleaved samples. Full scale is 32768, so -32768
        // reads as -1 and 16384 as 0.5.
        var data = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(data, short.MinValue);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(4), 0);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(6), -16384);
        var clip = SoundFileDecoder.DecodeWav(Wav(1, 2, 22050, 16, data), "s");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal([-1f, 0.5f, 0f, -0.5f], clip.Samples.ToArray());
    }

    [Fact]
    public void Eight_bit_samples_are_unsigned()
    {
        // Eight-bit silence sits at 128: (0 - 128) / 128 = -1 and (192 - 128) / 128 = 0.5.
        var clip = SoundFileDecoder.DecodeWav(Wav(1, 1, 8000, 8, [0, 128, 192]), "e");
        Assert.Equal([-1f, 0f, 0.5f], clip.Samples.ToArray());
        Assert.Equal(3f / 8000f, clip.Length, 6);
    }

    [Theory]
    [InlineData(2, 16, "sample format 2")]     // compressed
    [InlineData(1, 12, "12 bits")]
    public void Unsupported_formats_are_refused_with_the_reason(ushort format, ushort bits, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundFileDecoder.DecodeWav(Wav(format, 1, 8000, bits, new byte[4]), "x"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Files_that_are_not_wave_or_missing_log_and_give_nothing()
    {
        using var host = new HeadlessHost();
        var dir = host.Paths.PersistentDataPath;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bad.wav"), "not a wave");
        Assert.Null(AudioClip.LoadFile(Path.Combine(dir, "bad.wav")));
        Assert.Null(AudioClip.LoadFile(Path.Combine(dir, "missing.wav")));
        Assert.Null(AudioClip.LoadFile(Path.Combine(dir, "music.xyz")));
        // Each of the three failed loads must log exactly one error.
        Assert.Equal(3, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));

        // 16000 bytes are 8000 two-byte samples, which last one second at 8000 Hz.
        File.WriteAllBytes(Path.Combine(dir, "good.wav"), Wav(1, 1, 8000, 16, new byte[16000]));
        var clip = AudioClip.LoadFile(Path.Combine(dir, "good.wav"))!;
        Assert.Equal("good", clip.Name);
        Assert.Equal(1f, clip.Length, 6);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_is_read_as_far_as_it_goes()
    {
        var bytes = Wav(1, 1, 8000, 16, new byte[6]);
        // The data size field sits just before the 6 data bytes, so it starts 6 + 4 = 10 bytes
        // from the end. It now claims 1000 bytes, yet only the 6 present can be read, giving 3
        // frames.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(bytes.Length - 10), 1000);
        Assert.Equal(3, SoundFileDecoder.DecodeWav(bytes, "t").SampleFrames);
    }

    [Theory]
    [InlineData(3, 32)]    // 32-bit float
    [InlineData(1, 24)]
    [InlineData(1, 32)]
    public void Wide_and_float_samples_read_to_the_same_values(ushort format, ushort bits)
    {
        // Room for two mono samples. The values chosen are exact in binary, so the results can be
        // compared without a tolerance.
        var data = new byte[bits / 8 * 2];
        if (format == 3)
        {
            BinaryPrimitives.WriteSingleLittleEndian(data, 0.5f);
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), -0.25f);
        }
        else if (bits == 24)
        {
            // Little-endian order puts the top byte last: 0x400000 / 0x800000 = 0.5, and 0xE00000
            // is -0x200000 in 24-bit two's complement, giving -0.25.
            data[2] = 0x40;                     // 0.5
            data[5] = 0xE0;                     // -0.25
        }
        else
        {
            // Full scale is 2^31 here, so 2^30 reads as 0.5 and -(2^29) as -0.25.
            BinaryPrimitives.WriteInt32LittleEndian(data, 1 << 30);
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), -(1 << 29));
        }
        Assert.Equal([0.5f, -0.25f], SoundFileDecoder.DecodeWav(Wav(format, 1, 8000, bits, data), "w").Samples.ToArray());
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sounds", name);

    [Fact]
    public void An_ogg_vorbis_sound_decodes_without_an_audio_device()
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.LoadFile(Fixture("tone.ogg"))!;
        Assert.Equal(("tone", 2, 22050), (clip.Name, clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 1.99f, 2.01f);
        // A 440 Hz tone at about a third of full scale, not silence.
        var peak = 0f;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs(s));
        Assert.InRange(peak, 0.25f, 0.5f);
    }

    [Fact]
    public void Damaged_or_truncated_sounds_give_their_error_never_a_crash()
    {
        var ogg = File.ReadAllBytes(Fixture("tone.ogg"));
        var wav = Wav(1, 1, 8000, 16, new byte[64]);
        byte[][] damaged =
        [
            ogg[..40],                                              // cut inside the first page
            [.. ogg[..200], .. new byte[300]],                      // headers garbled by zeros
            "OggS not really"u8.ToArray(),
            wav[..20],                                              // cut inside the format chunk
            [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8],                 // no chunks at all
        ];
        foreach (var file in damaged)
        {
            // The kind follows the leading bytes, so each damaged file reaches the decoder for its
            // own format.
            var kind = file.AsSpan().StartsWith("OggS"u8) ? ".ogg" : ".wav";
            var e = Record.Exception(() => SoundFileDecoder.Decode(file, "d", kind));
            // IsType wants this exact type, so a null result, a derived exception or an index
            // error from the parser would all fail.
            Assert.IsType<InvalidDataException>(e);
        }
        // A sound cut in the middle of its audio gives what could be read, or the error.
        for (var end = ogg.Length - 1; end > 0; end -= 97)
        {
            var e = Record.Exception(() => SoundFileDecoder.Decode(ogg[..end], "cut", ".ogg"));
            Assert.True(e is null or InvalidDataException, $"cut at {end}: {e}");
        }
    }
}
