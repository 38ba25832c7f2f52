using Raylib_cs;

namespace Quor.Engine.Raylib;

/// <summary>Lines of text drawn in the window's top-left corner with the backend's built-in font.</summary>
public static class DebugOverlay
{
    public static void Draw(IReadOnlyList<string> lines, int x = 8, int y = 8, int size = 18)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var ly = y + i * (size + 4);
            Raylib_cs.Raylib.DrawText(lines[i], x + 1, ly + 1, size, new Color(0, 0, 0, 160));
            Raylib_cs.Raylib.DrawText(lines[i], x, ly, size, new Color(235, 240, 255, 255));
        }
    }
}
