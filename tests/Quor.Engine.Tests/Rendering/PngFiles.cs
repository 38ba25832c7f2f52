/*
 * Assembles PNG files in memory so that reader tests can choose the header fields, palette and
 * scan lines freely. Build writes the signature and then the chunks in order, passing each to
 * Chunk, which adds the length and a checksum from Crc. It takes scan lines exactly as given and
 * checks nothing, so callers must supply data that fits the header; Interlaced prepares such data
 * for interlaced pictures.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quor.Engine.Tests.Rendering;

/// <summary>Builds PNG files byte by byte, in the kinds art tools write (every depth, palette, Adam7 interlacing).</summary>
internal static class PngFiles
{
    /// <summary>A PNG of raw, already filtered scan lines (each led by its filter byte).</summary>
    public static byte[] Build(int width, int height, byte colourType, byte[] raw, byte depth = 8, byte interlace = 0,
        byte[]? palette = null, byte[]? alphas = null)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 and 11, the compression and filter methods, stay zero, the only value PNG
        // defines for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        header[12] = interlace;
        Chunk(output, "IHDR", header);
        // The palette must precede its transparency list, and both must precede the image data.
        if (palette != null) Chunk(output, "PLTE", palette);
        if (alphas != null) Chunk(output, "tRNS", alphas);
        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before data is read, because that writes the last
            // block and checksum; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(output, "IDAT", data.ToArray());
        }
        Chunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// Raw scan lines (filter 0) of an Adam7-interlaced picture whose pixels are <paramref name="bytesPerPixel"/>
    /// bytes each, given row by row.
    /// </summary>
    public static byte[] Interlaced(byte[][] rows, int width, int bytesPerPixel)
    {
        (int x0, int y0, int dx, int dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        var output = new List<byte>();
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // A pass without columns has no scan lines, so not even filter bytes may be written: a
            // width of 4 skips the second pass, which starts at x = 4.
            if (x0 >= width) continue;
            for (var y = y0; y < rows.Length; y += dy)
            {
                output.Add(0);
                for (var x = x0; x < width; x += dx) output.AddRange(rows[y].AsSpan(x * bytesPerPixel, bytesPerPixel).ToArray());
            }
        }
        return output.ToArray();
    }

    public static uint Crc(ReadOnlySpan<byte> data)
    {
        // The standard PNG CRC-32: start with all ones, shift right through the reflected
        // polynomial, and invert at the end.
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The checksum covers type and data together, while the length counts the data alone.
        var typeAndData = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typeAndData));
        s.Write(four);
    }
}
