using System.Buffers.Binary;
using System.IO.Compression;

namespace Quor.Engine.Rendering;

/// <summary>
/// Decodes PNG pictures with 8 bits per channel (grey, grey with alpha, RGB, RGBA or palette, not interlaced) into
/// textures whose pixel rows run in the file's order, as <see cref="PngWriter"/> writes them. Anything else, a
/// damaged file or a chunk whose checksum fails, throws <see cref="InvalidDataException"/>.
/// </summary>
public static class PngReader
{
    private static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private const int MAX_SIDE = 8192;

    public static Texture Decode(ReadOnlySpan<byte> png, string name = "")
    {
        if (png.Length < signature.Length || !png[..signature.Length].SequenceEqual(signature)) throw new InvalidDataException("not a PNG picture");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? alphas = null;
        using var data = new MemoryStream();
        var at = signature.Length;
        while (true)
        {
            if (at + 12 > png.Length) throw new InvalidDataException("the PNG picture ends early");
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length) throw new InvalidDataException("a PNG chunk runs past the end");
            var typeAndData = png.Slice(at + 4, 4 + length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var body = typeAndData[4..];
            if ((PngWriter.Crc(typeAndData) ^ 0xFFFFFFFFu) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]))
                throw new InvalidDataException("the PNG chunk " + type + " fails its checksum");
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colorType = body[9];
                    if (body[8] != 8 || body[12] != 0 || width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE || colorType is 1 or 5 or > 6)
                        throw new InvalidDataException("only 8-bit, non-interlaced PNG pictures up to " + MAX_SIDE + " pixels a side are read");
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    alphas = body.ToArray();
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    if (colorType < 0) throw new InvalidDataException("the PNG picture has no header");
                    return Build(name, width, height, colorType, palette, alphas, Inflate(data));
            }
        }
    }

    private static byte[] Inflate(MemoryStream compressed)
    {
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    private static Texture Build(string name, int width, int height, int colorType, byte[]? palette, byte[]? alphas, byte[] raw)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("the PNG picture's data is short");
        var texture = new Texture(width, height, name);
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            Array.Copy(raw, start + 1, line, 0, stride);
            Unfilter(filter, line, previous, channels);
            for (var x = 0; x < width; x++) texture.Pixels[y * width + x] = Pixel(line, x * channels, colorType, palette, alphas);
            (previous, line) = (line, previous);
        }
        return texture;
    }

    private static void Unfilter(byte filter, byte[] line, byte[] previous, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0, up = previous[i], upLeft = i >= bpp ? previous[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + left),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + (left + up) / 2),
                4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException("unknown PNG row filter " + filter),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color32 Pixel(byte[] line, int o, int colorType, byte[]? palette, byte[]? alphas)
    {
        switch (colorType)
        {
            case 0: return new Color32(line[o], line[o], line[o]);
            case 2: return new Color32(line[o], line[o + 1], line[o + 2]);
            case 3:
                var i = line[o];
                if (palette == null || i * 3 + 2 >= palette.Length) throw new InvalidDataException("a PNG palette index is out of range");
                return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], alphas != null && i < alphas.Length ? alphas[i] : (byte)255);
            case 4: return new Color32(line[o], line[o], line[o], line[o + 1]);
            default: return new Color32(line[o], line[o + 1], line[o + 2], line[o + 3]);
        }
    }
}
