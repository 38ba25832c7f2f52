/*
 * Checks which addresses DesktopLinks hands to the system's opener and how it does so. The tests
 * pass in their own start function, which records the ProcessStartInfo or throws, so no browser is
 * started. Refusals and failures are read from the log of the HeadlessHost, which is therefore
 * made first.
 */
using System.Diagnostics;
using Quor.Engine.Hosting;
using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Platform;

public class DesktopLinksTests
{
    [Theory]
    [InlineData("http://example.org", true)]
    [InlineData("https://example.org/terms?lang=es#top", true)]
    [InlineData("HTTPS://Example.org", true)]
    [InlineData("http://morrow_website", true)]
    [InlineData("example.org", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("http://", false)]
    [InlineData("http:///path", false)]
    [InlineData("http://example.org/a b", false)]
    [InlineData("http://example.org\n--flag", false)]
    [InlineData("-http://example.org", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string address, bool opened)
    {
        using var host = new HeadlessHost();
        var started = new List<ProcessStartInfo>();
        var links = new DesktopLinks(info => { started.Add(info); return true; });

        Assert.Equal(opened, links.Open(address));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened)
        {
            Assert.True(host.Log.Contains("Refused to open"));
            return;
        }
        var info = started[0];
        // With no shell and one entry in the argument list, nothing in the address can be read as
        // a further command or option.
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal("", info.Arguments);
        Assert.Single(info.ArgumentList);
        Assert.StartsWith("http", info.ArgumentList[0]);
    }

    [Fact]
    public void The_address_is_passed_escaped_as_one_argument()
    {
        using var host = new HeadlessHost();
        ProcessStartInfo? seen = null;
        var links = new DesktopLinks(info => { seen = info; return true; });
        Assert.True(links.Open("https://example.org/a;b&c=\"d\""));
        // The quotes become %22, while the semicolon and the ampersand stay as they are, harmless
        // without a shell to read them.
        Assert.Equal("https://example.org/a;b&c=%22d%22", seen!.ArgumentList.Single());
    }

    [Fact]
    public void A_failed_start_is_logged_and_answers_false()
    {
        using var host = new HeadlessHost();
        // Process.Start throws this exception when the program is missing; Open must turn it into
        // false and a log line.
        var links = new DesktopLinks(_ => throw new System.ComponentModel.Win32Exception("no opener"));
        Assert.False(links.Open("https://example.org"));
        Assert.True(host.Log.Contains("Could not open"));
    }
}
