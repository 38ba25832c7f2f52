using System.Runtime.InteropServices;
using Quor.Engine.Maths;

namespace Quor.Engine.Rendering;

/// <summary>An 8-bit RGBA pixel, laid out R, G, B, A in memory (the layout textures upload as).</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    public static implicit operator Color32(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public uint Packed => (uint)(R | G << 8 | B << 16 | A << 24);
}
