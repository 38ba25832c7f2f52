using System.Numerics;
using Raylib_cs;

namespace Quor.Engine.Raylib;

/// <summary>
/// A small window of its own holding one message and a button that closes it, for a program that cannot start its
/// game (the data folder is in use) and would otherwise end without a word to a player who started it from a desktop.
/// The button, Enter, Escape and the window's own close button all close it; <see cref="Show"/> returns then.
/// </summary>
public static class MessageWindow
{
    private const int Width = 560;
    private const int Margin = 28;
    private const int TextSize = 22;
    private const int ButtonWidth = 140;
    private const int ButtonHeight = 44;

    private static readonly Color Background = new(18, 23, 38, 255);
    private static readonly Color TextColor = new(235, 240, 255, 255);
    private static readonly Color ButtonColor = new(52, 120, 220, 255);
    private static readonly Color ButtonHover = new(78, 146, 240, 255);

    /// <summary>
    /// Opens the window, shows <paramref name="message"/> (wrapped to the window's width, drawn with the font file when
    /// there is one) under <paramref name="title"/>, and waits until the player closes it. False when no window
    /// could be opened.
    /// </summary>
    public static bool Show(string title, string message, string? fontFile, string button = "Close")
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        // The height is known once the lines are laid out, which needs the window's font: the window opens at a
        // height for six lines and is then fitted.
        Raylib_cs.Raylib.InitWindow(Width, 260, title);
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(30);
        var font = LoadFont(fontFile, message + button);
        try
        {
            var lines = Wrap(font, message, Width - 2 * Margin);
            var lineHeight = TextSize + 6;
            var height = Margin + lines.Count * lineHeight + Margin + ButtonHeight + Margin;
            Raylib_cs.Raylib.SetWindowSize(Width, height);
            var buttonBox = new Rectangle((Width - ButtonWidth) / 2f, height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                var mouse = Raylib_cs.Raylib.GetMousePosition();
                var over = Raylib_cs.Raylib.CheckCollisionPointRec(mouse, buttonBox);
                if (over && Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) break;
                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Background);
                for (var i = 0; i < lines.Count; i++)
                    Raylib_cs.Raylib.DrawTextEx(font, lines[i], new Vector2(Margin, Margin + i * lineHeight), TextSize, 0f, TextColor);
                Raylib_cs.Raylib.DrawRectangleRounded(buttonBox, 0.3f, 8, over ? ButtonHover : ButtonColor);
                var label = Raylib_cs.Raylib.MeasureTextEx(font, button, TextSize, 0f);
                Raylib_cs.Raylib.DrawTextEx(font, button, new Vector2(buttonBox.X + (ButtonWidth - label.X) / 2f, buttonBox.Y + (ButtonHeight - label.Y) / 2f), TextSize, 0f, TextColor);
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally
        {
            if (fontFile != null) Raylib_cs.Raylib.UnloadFont(font);
            Raylib_cs.Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>The font file at the text's size holding every character of the text; Raylib's own font without a file.</summary>
    private static Font LoadFont(string? fontFile, string text)
    {
        if (fontFile == null || !File.Exists(fontFile)) return Raylib_cs.Raylib.GetFontDefault();
        var codepoints = new SortedSet<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var rune in text.EnumerateRunes()) codepoints.Add(rune.Value);
        var all = codepoints.ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(fontFile, TextSize, all, all.Length);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The text broken into lines no wider than the width, at spaces (a word wider than a line is broken where it must).</summary>
    private static List<string> Wrap(Font font, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib_cs.Raylib.MeasureTextEx(font, candidate, TextSize, 0f).X <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib_cs.Raylib.MeasureTextEx(font, line, TextSize, 0f).X > width)
            {
                var fits = line.Length - 1;
                while (fits > 1 && Raylib_cs.Raylib.MeasureTextEx(font, line[..fits], TextSize, 0f).X > width) fits--;
                lines.Add(line[..fits]);
                line = line[fits..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
