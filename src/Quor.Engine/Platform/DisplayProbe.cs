namespace Quor.Engine.Platform;

/// <summary>
/// Tells, before a window is opened, whether a display can be reached, so a machine without one gets a clear
/// message instead of a crash inside the windowing library. Only Linux and the BSDs are probed (an X server by
/// its DISPLAY, with a local display's socket present; or a Wayland compositor's socket); elsewhere a display is
/// assumed. A remote X display ("host:0") cannot be probed without connecting and is taken as present.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display looks reachable, else why none was found.</summary>
    public static string? Missing() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Missing(Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p))
            : null;

    /// <summary>The probe with its environment and file test given (tests pass their own).</summary>
    public static string? Missing(Func<string, string?> environment, Func<string, bool> exists)
    {
        var wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(environment("XDG_RUNTIME_DIR") ?? "", wayland);
            if (exists(socket)) return null;
        }
        var x = environment("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "DISPLAY is not set" : "the Wayland display '" + wayland + "' is not running and DISPLAY is not set";
        var colon = x.LastIndexOf(':');
        if (colon < 0) return "DISPLAY '" + x + "' is not a display name";
        // A host before the colon is a remote (or TCP) display; only local ones have a socket to look for.
        if (colon > 0 && x[..colon] is not ("unix" or "localhost")) return null;
        var number = x[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return "DISPLAY '" + x + "' is not a display name";
        return exists("/tmp/.X11-unix/X" + number) || x[..colon] == "localhost" ? null : "no X server is running on display '" + x + "'";
    }
}
