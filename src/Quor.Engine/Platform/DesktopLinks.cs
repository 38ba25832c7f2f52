using System.ComponentModel;
using System.Diagnostics;
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Platform;

/// <summary>
/// Opens outside addresses in the desktop's browser. Only absolute http and https addresses with a host are
/// accepted; the address is handed, as one argument and never through a shell, to the system's opener
/// (xdg-open on Linux, open on macOS, explorer on Windows). A refused address or a failed start is logged.
/// </summary>
public sealed class DesktopLinks : IExternalLinks
{
    private readonly Func<ProcessStartInfo, bool> start;

    /// <param name="start">Starts the process; tests pass a recorder. The default starts it and does not wait.</param>
    public DesktopLinks(Func<ProcessStartInfo, bool>? start = null)
    {
        this.start = start ?? StartProcess;
    }

    public bool Open(string address)
    {
        if (!TryNormalise(address, out var normalised))
        {
            EngineLog.Warning($"Refused to open '{address}': only absolute http or https addresses are opened");
            return false;
        }
        var info = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(normalised);
        try
        {
            return start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Error($"Could not open '{normalised}' with {info.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Whether an address may be opened, and its normalised form (escaped, as <see cref="Uri.AbsoluteUri"/>
    /// gives it): absolute, scheme http or https, a host, and no white space or control characters.
    /// </summary>
    public static bool TryNormalise(string? address, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrEmpty(address) || address.Length > 4096) return false;
        foreach (var c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        normalised = uri.AbsoluteUri;
        return true;
    }

    public static bool IsAcceptable(string? address) => TryNormalise(address, out _);

    private static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
