using System.Runtime.InteropServices;

namespace Quor.Engine.Raylib;

/// <summary>
/// Loads the window's native libraries on a thread of its own while the program gets ready to open its window:
/// Raylib, the X11 libraries the window system layer loads, and the OpenGL driver, which is loaded and set up by
/// asking a display connection of the warm-up's own for its GLX extensions (the first GLX call on a display loads
/// the driver). Opening the window then finds them loaded. The warm-up's connection is closed once the window is
/// open (<see cref="WindowOpened"/>); the libraries stay loaded, as the window uses them. Only where the window is
/// an X11 one (Linux, FreeBSD); anything that fails is left to the window's own opening, which reports it.
/// </summary>
public sealed unsafe class WindowWarmUp
{
    // The libraries the window system layer loads by these names, in this order.
    private static readonly string[] X11Extensions =
        ["libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libX11-xcb.so.1", "libXrender.so.1", "libXext.so.6"];
    private static readonly string[] Glx = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private readonly nint x11;
    private readonly Thread thread;
    private readonly ManualResetEventSlim windowOpen = new();

    private WindowWarmUp(nint x11)
    {
        this.x11 = x11;
        thread = new Thread(Body) { Name = "Window warm-up", IsBackground = true };
    }

    /// <summary>Starts the warm-up; null where there is nothing to warm up (no X11 library here).</summary>
    public static WindowWarmUp? Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        // Two threads use Xlib from here on (each with its own connection); older Xlib needs to be told first, on one thread.
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads)) ((delegate* unmanaged<int>)initThreads)();
        var warmUp = new WindowWarmUp(x11);
        warmUp.thread.Start();
        return warmUp;
    }

    /// <summary>The window is open, or could not be opened: the warm-up's display connection is no longer needed.</summary>
    public void WindowOpened() => windowOpen.Set();

    /// <summary>Waits until the warm-up has ended (its display connection closed); true when it has.</summary>
    public bool Join(TimeSpan timeout) => thread.Join(timeout);

    private void Body()
    {
        try
        {
            WarmUp();
        }
        catch (Exception e)
        {
            // Only a head start: the window's own opening loads what is missing, or reports what fails.
            Quor.Engine.Diagnostics.EngineLog.Warning("The window's libraries could not be loaded ahead: " + e.Message);
        }
    }

    private void WarmUp()
    {
        // Found as the runtime finds it for Raylib's calls.
        NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out _);
        foreach (var name in X11Extensions) NativeLibrary.TryLoad(name, out _);
        nint glx = 0;
        foreach (var name in Glx)
            if (NativeLibrary.TryLoad(name, out glx)) break;
        if (glx == 0
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var queryExtensions))
            return;
        var display = ((delegate* unmanaged<nint, nint>)openDisplay)(0);
        if (display == 0) return;
        try
        {
            ((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, ((delegate* unmanaged<nint, int>)defaultScreen)(display));
            // Closing before the window holds the driver would unload it again.
            windowOpen.Wait();
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)closeDisplay)(display);
        }
    }
}
