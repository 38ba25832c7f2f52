/*
 * Checks PngReader against pictures whose pixels are known beforehand. One test makes a round trip
 * through PngWriter; the others hand the reader files from PngFiles, so that filters, 16-bit
 * depths, palettes and interlacing are tested independently of the writer. Filter and Paeth do the
 * encoder's half of row filtering, which the reader has to undo. The damaged files are made by
 * cutting or overwriting good ones, or by exceeding the size limit, and must all end in the same
 * exception type.
 */
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

public class PngReaderTests
{
    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel()
    {
        var texture = new Texture(7, 5, "t");
        // A fixed seed gives the same picture on every run, so a failure can be repeated.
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
        // Samples per pixel: grey has 1, RGB 3, grey with alpha 2, and RGBA (type 6) 4. At 8 bits
        // this is also the byte distance the filters use to reach the pixel on the left.
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        const int W = 4, H = 3;
        var pixels = new byte[H][];
        for (var y = 0; y < H; y++)
        {
            pixels[y] = new byte[W * channels];
            // Values wrap at 256: the last RGBA byte is 2 * 70 + 15 * 13 = 335, stored as 79. That
            // gives the filters drops as well as rises to encode.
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
    public void Kinds_art_tools_write_are_read()
    {
        // 16-bit RGB: the high byte of each channel is kept.
        var sixteen = PngReader.Decode(PngFiles.Build(2, 1, 2, [0, 0x12, 0x34, 0xAB, 0xCD, 0xFF, 0xFF, 0x00, 0x10, 0x80, 0x00, 0x40, 0x00], depth: 16));
        Assert.Equal([new Color32(0x12, 0xAB, 0xFF), new Color32(0x00, 0x80, 0x40)], sixteen.Pixels);

        // 16-bit grey.
        var grey = PngReader.Decode(PngFiles.Build(1, 1, 0, [0, 0x7F, 0xEE], depth: 16));
        Assert.Equal(new Color32(0x7F, 0x7F, 0x7F), grey.Pixels[0]);

        // A palette with transparency: entries past the tRNS list are opaque.
        var palette = PngReader.Decode(PngFiles.Build(3, 1, 3, [0, 0, 1, 2], palette: [255, 0, 0, 0, 255, 0, 0, 0, 255], alphas: [0, 128]));
        Assert.Equal([new Color32(255, 0, 0, 0), new Color32(0, 255, 0, 128), new Color32(0, 0, 255)], palette.Pixels);

        // Adam7 interlacing, on a picture large enough to use every pass.
        const int W = 11, H = 9;
        // At 11 by 9 the picture reaches past x = 4 and y = 4, where the second and third passes
        // begin, so no pass is empty.
        var rows = new byte[H][];
        for (var y = 0; y < H; y++)
        {
            rows[y] = new byte[W * 4];
            for (var i = 0; i < rows[y].Length; i++) rows[y][i] = (byte)(y * 31 + i * 7);
        }
        var interlaced = PngReader.Decode(PngFiles.Build(W, H, 6, PngFiles.Interlaced(rows, W, 4), interlace: 1));
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                Assert.Equal(new Color32(rows[y][x * 4], rows[y][x * 4 + 1], rows[y][x * 4 + 2], rows[y][x * 4 + 3]), interlaced.GetPixel(x, y));
    }

    /// <summary>
    /// The cut at 33 leaves the 8-byte signature and the 25-byte header chunk (length 4, type 4,
    /// data 13, checksum 4). The oversized file carries one filter byte and 9000 grey samples,
    /// matching its header, so its size is the only reason to refuse it.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not a picture", "not a picture"u8.ToArray() },
        { "empty", [] },
        { "cut inside its data", PngWriter.Encode(Noise(16, 16)).AsSpan(0, 60).ToArray() },
        { "cut after its header", PngWriter.Encode(Noise(16, 16)).AsSpan(0, 33).ToArray() },
        { "data that does not inflate", PngFiles.Build(4, 4, 6, new byte[10]) is var p ? Garble(p) : p },
        { "larger than 8192 a side", PngFiles.Build(9000, 1, 0, new byte[9001]) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_oversized_pictures_are_refused_with_a_clear_error(string what, byte[] file)
    {
        var e = Record.Exception(() => PngReader.Decode(file, what));
        // IsType wants exactly this exception type, so an index or null error escaping from the
        // reader fails the test, and so does a decode that succeeds.
        Assert.IsType<InvalidDataException>(e);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// Random pixels hardly compress, so the encoded file is much longer than the 60 bytes kept
    /// above and the cut really falls inside it.
    /// </summary>
    private static Texture Noise(int w, int h)
    {
        var t = new Texture(w, h);
        var random = new Random(5);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        return t;
    }

    // Overwrites the compressed data (after the zlib header) with bytes that are no deflate stream.
    private static byte[] Garble(byte[] png)
    {
        // Skips the four letters of the chunk type and the two-byte zlib header.
        var at = png.AsSpan().IndexOf("IDAT"u8) + 6;
        // The low three bits of 0xFF announce a last block of type 3, which deflate reserves as
        // invalid. The array is changed in place.
        for (var i = at; i < at + 8; i++) png[i] = 0xFF;
        return png;
    }

    /// <summary>
    /// Predictions come from the unfiltered bytes, because those are what a decoder has rebuilt by
    /// the time it needs them. Neighbours outside the picture count as zero, both left of the first
    /// pixel and above the first row.
    /// </summary>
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
                // The cast wraps modulo 256: 5 with a prediction of 10 is stored as 251, and
                // adding 10 back in a byte gives 5 again.
                output.Add((byte)(row[i] - predicted));
            }
            previous = row;
        }
        return output.ToArray();
    }

    /// <summary>
    /// Picks whichever of left, up and upper left lies nearest to a + b - c. Ties go to a, then b,
    /// and the order matters because the decoder must choose alike. With 10, 20 and 15 the estimate
    /// is 15, the distances are 5, 5 and 0, and c is taken.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Png(int width, int height, byte colourType, byte[] raw) => PngFiles.Build(width, height, colourType, raw);
}
