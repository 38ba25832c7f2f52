using System.Buffers.Binary;
using System.IO.Compression;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class PngReaderTests
{
    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel()
    {
        var texture = new Texture(7, 5, "t");
        var random = new Random(3);
        for (var i = 0; i < texture.Pixels.Length; i++)
            texture.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));

        var read = PngReader.Decode(PngWriter.Encode(texture), "back");

        Assert.Equal((7, 5, "back"), (read.Width, read.Height, read.Name));
        Assert.Equal(texture.Pixels, read.Pixels);
    }

    // Rows written with each filter and colour type decode to the same pixels.
    public static TheoryData<byte, byte> Filters => new() { { 2, 0 }, { 2, 1 }, { 2, 2 }, { 2, 3 }, { 2, 4 }, { 6, 4 }, { 0, 2 }, { 4, 3 } };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Every_row_filter_and_colour_type_is_undone(byte colourType, byte filter)
    {
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        const int W = 4, H = 3;
        var pixels = new byte[H][];
        for (var y = 0; y < H; y++)
        {
            pixels[y] = new byte[W * channels];
            for (var i = 0; i < pixels[y].Length; i++) pixels[y][i] = (byte)(y * 70 + i * 13);
        }
        var read = PngReader.Decode(Png(W, H, colourType, Filter(pixels, channels, filter)));
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var p = pixels[y].AsSpan(x * channels, channels);
                var expected = channels switch
                {
                    1 => new Color32(p[0], p[0], p[0]),
                    2 => new Color32(p[0], p[0], p[0], p[1]),
                    3 => new Color32(p[0], p[1], p[2]),
                    _ => new Color32(p[0], p[1], p[2], p[3]),
                };
                Assert.Equal(expected, read.GetPixel(x, y));
            }
    }

    [Fact]
    public void Damaged_or_unsupported_pictures_are_refused()
    {
        var good = PngWriter.Encode(new Texture(2, 2));
        var badChecksum = (byte[])good.Clone();
        badChecksum[20] ^= 0xFF; // inside the header's data
        var sixteenBit = Png(1, 1, 2, new byte[7], depth: 16);
        Assert.Throws<InvalidDataException>(() => PngReader.Decode("not a picture"u8));
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(badChecksum));
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(good.AsSpan(0, good.Length - 20)));
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(sixteenBit));
    }

    private static byte[] Filter(byte[][] rows, int bpp, byte filter)
    {
        var output = new List<byte>();
        var previous = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            output.Add(filter);
            for (var i = 0; i < row.Length; i++)
            {
                int left = i >= bpp ? row[i - bpp] : 0, up = previous[i], upLeft = i >= bpp ? previous[i - bpp] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    _ => Paeth(left, up, upLeft),
                };
                output.Add((byte)(row[i] - predicted));
            }
            previous = row;
        }
        return output.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Png(int width, int height, byte colourType, byte[] raw, byte depth = 8)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        Chunk(output, "IHDR", header);
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(output, "IDAT", data.ToArray());
        }
        Chunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var typeAndData = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(four, PngWriter.Crc(typeAndData) ^ 0xFFFFFFFFu);
        s.Write(four);
    }
}
