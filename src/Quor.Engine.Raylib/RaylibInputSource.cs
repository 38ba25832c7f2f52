using System.Numerics;
using Quor.Engine.Input;
using Raylib_cs;

namespace Quor.Engine.Raylib;

/// <summary>
/// Reads the mouse (left button as the finger, the wheel) and the keyboard through Raylib. Raylib's screen y grows
/// downwards from the top; the engine's grows upwards from the bottom, so y becomes screen height minus y.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, int Code)[] map = BuildMap();

    public void Poll(InputSample sample)
    {
        var p = Raylib_cs.Raylib.GetMousePosition();
        sample.PointerPosition = new Vector2(p.X, Raylib_cs.Raylib.GetScreenHeight() - p.Y);
        sample.PointerHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.PointerPressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        sample.PointerReleased = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        sample.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        // A key pressed and let go between two polls reads as neither down nor pressed; Raylib's queue of the frame's
        // presses still holds it, so such a quick tap counts as pressed (and released) in this frame.
        Array.Clear(queued);
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
            if (code >= 0 && code < queued.Length) queued[code] = true;
        foreach (var (key, code) in map)
        {
            var k = (KeyboardKey)code;
            var down = Raylib_cs.Raylib.IsKeyDown(k);
            var tapped = queued[code];
            sample.SetKey(key, down, Raylib_cs.Raylib.IsKeyPressed(k) || tapped, Raylib_cs.Raylib.IsKeyReleased(k) || (tapped && !down));
        }
    }

    /// <summary>Key codes Raylib queued as pressed this frame (codes run below 512).</summary>
    private readonly bool[] queued = new bool[512];

    /// <summary>Engine keys to Raylib key codes (the GLFW key numbers Raylib uses).</summary>
    private static (Key, int)[] BuildMap()
    {
        var list = new List<(Key, int)>
        {
            (Key.Escape, 256), (Key.Enter, 257), (Key.Tab, 258), (Key.Backspace, 259), (Key.Delete, 261),
            (Key.Right, 262), (Key.Left, 263), (Key.Down, 264), (Key.Up, 265), (Key.Space, 32), (Key.KeypadEnter, 335),
            (Key.LeftShift, 340), (Key.LeftControl, 341), (Key.LeftAlt, 342), (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346),
        };
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, 48 + i));
            list.Add((Key.Keypad0 + i, 320 + i));
        }
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, 65 + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, 290 + i));
        return list.ToArray();
    }
}
