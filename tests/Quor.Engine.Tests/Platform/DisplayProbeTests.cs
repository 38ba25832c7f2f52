using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Platform;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "", false)]                          // nothing set: no display
    [InlineData(":0", null, "/tmp/.X11-unix/X0", true)]
    [InlineData(":0.1", null, "/tmp/.X11-unix/X0", true)]
    [InlineData(":99", null, "/tmp/.X11-unix/X0", false)]        // a display number with no server behind it
    [InlineData("unix:1", null, "/tmp/.X11-unix/X1", true)]
    [InlineData("remote:10.0", null, "", true)]                  // remote displays cannot be probed
    [InlineData("nonsense", null, "", false)]
    [InlineData(":x", null, "", false)]
    [InlineData(null, "wayland-0", "/run/user/1/wayland-0", true)]
    [InlineData(null, "wayland-0", "", false)]                   // compositor gone, no X either
    [InlineData(":0", "wayland-0", "/tmp/.X11-unix/X0", true)]   // X is the fallback of a stale Wayland name
    public void A_display_is_found_only_where_a_server_can_be_reached(string? display, string? wayland, string present, bool found)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1" };
        var missing = DisplayProbe.Missing(k => environment.GetValueOrDefault(k), p => p == present);
        Assert.Equal(found, missing == null);
    }
}
