using System.Diagnostics;
using System.Text.Json.Nodes;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>
/// A board that runs out of moves for good: Velmoran 5 with spawners that drop nothing, so matched cells stay empty
/// until no move is left. The reshuffle gives up, the no-possible-moves dialog opens, and the program's automatic
/// player ends the level from it (lost) instead of waiting for ever.
/// </summary>
public sealed class NoMoveLeftTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quor-no-move-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Fact]
    public async Task A_board_left_without_moves_ends_the_level_through_the_dialog()
    {
        var content = Path.Combine(root, "content");
        Copy(HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!, content);
        var layout = Path.Combine(content, "Levels", "Velmoran", "src", "Velmoran_05.json");
        var document = JsonNode.Parse(File.ReadAllText(layout))!;
        foreach (var cell in document["boards"]![0]!["Cells"]!.AsArray())
            foreach (var rule in cell!["Spawner"]?["TileSpawnRules"]?.AsArray() ?? new JsonArray())
                rule!["ruleEntries"] = new JsonArray();
        File.WriteAllText(layout, document.ToJsonString());

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Quor.dll"), "--headless", "--dev", "--level", "Velmoran:5", "--autoplay", "--seed", "1",
                     "--frames", "30000", "--data-dir", Path.Combine(root, "data"), "--content", content,
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(300_000), "the level did not quit");
        var log = await errors;
        var tail = string.Join("\n", log.Split('\n').TakeLast(20));
        Assert.True(process.ExitCode == 0, "exited with " + process.ExitCode + "\n" + tail);
        Assert.Contains("Numero de shuffle consecutivos alcanzado", log);
        Assert.Contains("[Autoplay] The board has no possible move left: the level is ended from its dialog", log);
        Assert.Matches(@"\[Autoplay\] Level Velmoran 5 lost after \d+ moves", log);
    }
}
