using System.Runtime.InteropServices;
using StbImageSharp;

namespace Quor.Engine.Rendering;

/// <summary>
/// Decodes pictures (PNG of every bit depth, colour type and interlacing; also JPEG, BMP and TGA) into textures
/// whose pixel rows run in the file's order, as <see cref="PngWriter"/> writes them. A picture larger than
/// <see cref="MAX_SIDE"/> pixels a side, or a damaged or unknown file, throws <see cref="InvalidDataException"/>.
/// </summary>
public static class PngReader
{
    /// <summary>The largest width or height read.</summary>
    public const int MAX_SIDE = 8192;

    public static Texture Decode(ReadOnlySpan<byte> picture, string name = "")
    {
        var bytes = picture.ToArray();
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("the picture's header could not be read: " + e.Message, e);
        }
        if (info is not { } header) throw new InvalidDataException("not a picture of a known kind (PNG, JPEG, BMP or TGA)");
        if (header.Width <= 0 || header.Height <= 0 || header.Width > MAX_SIDE || header.Height > MAX_SIDE)
            throw new InvalidDataException($"the picture is {header.Width}x{header.Height}; pictures up to {MAX_SIDE} pixels a side are read");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("the picture is damaged: " + e.Message, e);
        }
        if (image?.Data == null || image.Width != header.Width || image.Height != header.Height
            || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException("the picture is damaged: its pixels could not all be read");

        var texture = new Texture(image.Width, image.Height, name);
        MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, image.Width * image.Height * 4)).CopyTo(texture.Pixels);
        return texture;
    }
}
