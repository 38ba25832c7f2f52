using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Quor.Engine.Rendering;

/// <summary>Writes a texture as an 8-bit RGBA PNG picture, rows in the texture's order. Used for screenshots and the picture cache.</summary>
public static class PngWriter
{
    public static void Write(Texture texture, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    public static byte[] Encode(Texture texture) => Encode(texture.Pixels, texture.Width, texture.Height);

    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("the pixels do not fill the given size");
        var rgba = MemoryMarshal.AsBytes(pixels[..(width * height)]).ToArray();
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
