/*
 * Turns the bytes of a WAVE file into an AudioClip of interleaved float samples. Decode first
 * walks the chunk list, noting the format fields and the data bytes, and converts only once the
 * walk is over, so the two chunks may come in either order. Whatever it cannot read ends in an
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Quor.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8 (unsigned), 16, 24 or 32 bits, 32-bit float, and the extensible
/// header naming either. Chunks other than "fmt " and "data" are skipped (with their pad byte); a data chunk
/// that claims more bytes than the file holds is read as far as the file goes.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var bodyStart = pos + 8;
            // Taking the minimum as unsigned keeps a claimed size above int.MaxValue from turning
            // negative in the cast.
            var available = (int)Math.Min(size, (uint)(file.Length - bodyStart));
            var body = file.Slice(bodyStart, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible)
                {
                    if (body.Length < 26) throw new InvalidDataException("the extensible format chunk is too short");
                    // In the extensible layout the real format code is the first two bytes of the
                    // sub-format field, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            // Chunks start on even offsets: a body at 20 with size 5 puts the next header at 26.
            // The sum is a long because size can be near 4 GiB.
            var next = (long)bodyStart + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }

        if (format < 0) throw new InvalidDataException("the file has no format chunk");
        if (!haveData) throw new InvalidDataException("the file has no data chunk");
        if (channels < 1 || channels > 8) throw new InvalidDataException($"{channels} channels are not supported");
        // A rate above int.MaxValue became negative in the cast and is refused here too.
        if (rate < 1) throw new InvalidDataException("the sample rate is not positive");
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported) throw new InvalidDataException($"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32 bits or 32-bit float)");

        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames, 4 samples.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.Wrap(name, samples, channels, rate);
    }

    /// <summary>
    /// Float files can hold any value, so NaN and infinities become silence and the rest is limited
    /// to the range the integer formats yield.
    /// </summary>
    private static float Clean(float f) => float.IsFinite(f) ? Math.Clamp(f, -1f, 1f) : 0f;
}
