using Quor.Engine.Diagnostics;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Raylib_cs;

namespace Quor.Engine.Raylib;

/// <summary>
/// The desktop window. Raylib's screen y grows downwards; the engine's screen convention (origin bottom-left,
/// y up) is converted where input and drawing meet the engine. Escape is the game's back key, so it does not
/// close the window.
/// </summary>
public sealed class RaylibWindow : IScreenInfo, IDisposable
{
    private bool open;

    public RaylibWindow(int width, int height, string title, bool vsync = true)
    {
        // No multisampling: it adds about a quarter of a second to opening the window on a software renderer, and the
        // game draws textured quads whose visible edges lie inside their pictures, which multisampling leaves alone.
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(240, 320);
        open = true;
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public float Dpi => 96f * Raylib_cs.Raylib.GetWindowScaleDPI().X;

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    private bool everFocused;

    /// <summary>
    /// The window is minimised, or has lost the focus it once had (a window that never got the focus, as under a
    /// display without a window manager, does not count as in the background).
    /// </summary>
    public bool IsInBackground
    {
        get
        {
            var focused = Raylib_cs.Raylib.IsWindowFocused();
            everFocused |= focused;
            return Raylib_cs.Raylib.IsWindowMinimized() || (everFocused && !focused);
        }
    }

    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    public float FrameTime => Raylib_cs.Raylib.GetFrameTime();

    public void SetTargetFps(int fps) => Raylib_cs.Raylib.SetTargetFPS(fps);

    /// <summary>Writes what is on screen now (call between drawing and presenting) to a PNG file.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        // Flush the batched draw calls first, or the last ones are missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            var picture = new Texture(image.Width, image.Height, "screenshot");
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(picture.Pixels);
            PngWriter.Write(picture, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
