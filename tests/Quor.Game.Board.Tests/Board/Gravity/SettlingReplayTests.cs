using System.Diagnostics;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>
/// Shipped levels played by the program's automatic player with the seeds that once froze their boards for good: a
/// tile falling into a cell that a thrown blocker, a spread blocker, a handed-over tile, a time bomb, a character's
/// tile or a rolling robot took on its way; or that logged an error line in play. Each run must settle, end won or
/// lost, and log no error line.
/// </summary>
public sealed class SettlingReplayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quor-replay-" + Guid.NewGuid().ToString("N"));
    private readonly string content = HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("Orvessa:34", 1)]   // a thrown blocker
    [InlineData("Orvessa:21", 1)]   // a tile handed over by a broken blocker
    [InlineData("Orvessa:36", 3)]   // a time bomb left by a bomb
    [InlineData("Orvessa:50", 1)]   // a character's tile
    [InlineData("Velmoran:9", 19)]  // a spreading blocker
    [InlineData("Velmoran:29", 19)] // a rolling robot cut short in a swap
    [InlineData("Velmoran:29", 2)]  // two rolling robots bumping each other between blockers
    [InlineData("Orvessa:29", 3)]   // a cage hit before its counter was set up
    [InlineData("Velmoran:14", 3)]  // the battle enemy with only moves of special tiles
    public async Task A_level_that_once_froze_settles_and_ends(string level, int seed)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Quor.dll"), "--headless", "--dev", "--level", level, "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--frames", "40000", "--data-dir", Path.Combine(root, "data"), "--content", content,
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(300_000), level + " did not quit");
        var log = await errors;
        Assert.True(process.ExitCode == 0, level + " exited with " + process.ExitCode + "\n" + string.Join("\n", log.Split('\n').TakeLast(20)));
        Assert.Matches(@"\[Autoplay\] Level .* (won|lost) after \d+ moves", log);
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("E ", StringComparison.Ordinal) || l.StartsWith("X ", StringComparison.Ordinal));
    }
}
