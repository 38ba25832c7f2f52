using System.Text;
using Raylib_cs;

namespace Quor.Engine.Raylib;

/// <summary>
/// Lines of text drawn in the window's top-left corner with the backend's built-in font. Each line's
/// zero-terminated UTF-8 bytes are kept until the line's text changes, so drawing the same lines again
/// allocates nothing; <see cref="DrawLine"/> encodes characters into a reused buffer, so changing text
/// allocates nothing either.
/// </summary>
public static class DebugOverlay
{
    private static readonly List<(string Text, byte[] Bytes)> cache = new();
    private static byte[] scratch = new byte[256];

    /// <summary>One line of <paramref name="text"/> at a pixel position (top-left origin), with a faint shadow.</summary>
    public static unsafe void DrawLine(ReadOnlySpan<char> text, int x, int y, int size, Color color)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (scratch.Length < needed) scratch = new byte[needed];
        var n = Encoding.UTF8.GetBytes(text, scratch);
        scratch[n] = 0;
        fixed (byte* p = scratch)
        {
            Raylib_cs.Raylib.DrawText((sbyte*)p, x + 1, y + 1, size, new Color(0, 0, 0, (int)(color.A * 0.6f)));
            Raylib_cs.Raylib.DrawText((sbyte*)p, x, y, size, color);
        }
    }

    public static unsafe void Draw(IReadOnlyList<string> lines, int x = 8, int y = 8, int size = 18)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var bytes = Utf8(i, lines[i]);
            var ly = y + i * (size + 4);
            fixed (byte* p = bytes)
            {
                Raylib_cs.Raylib.DrawText((sbyte*)p, x + 1, ly + 1, size, new Color(0, 0, 0, 160));
                Raylib_cs.Raylib.DrawText((sbyte*)p, x, ly, size, new Color(235, 240, 255, 255));
            }
        }
    }

    private static byte[] Utf8(int index, string text)
    {
        while (cache.Count <= index) cache.Add(("", [0]));
        var entry = cache[index];
        if (ReferenceEquals(entry.Text, text) || entry.Text == text) return entry.Bytes;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        cache[index] = (text, bytes);
        return bytes;
    }
}
