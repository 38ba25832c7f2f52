using System.Diagnostics;
using System.Globalization;
using QuorCasual;

namespace Quor.Game.Tests.DevTools;

/// <summary>
/// The program run as a child process on one level played by its automatic player ("--headless --dev --level
/// --autoplay"), on a fresh data folder. Painting the pictures is most of a child's start-up and has nothing to do
/// with how a level plays, so the first run's painted-picture cache is kept for the test process and put in the
/// data folder of every later run, which then reads the pictures instead of painting them. A cache that does not
/// match (other pictures) is simply painted over by the program, as on any start.
/// </summary>
public static class AutoplayRun
{
    private static readonly string[] CacheFiles = [GameBoot.GAME_PICTURES_CACHE, GameBoot.APP_PICTURES_CACHE];
    private static string? keptCache;

    /// <summary>Runs the level to its end or to <paramref name="frames"/> frames; the exit code and everything written to standard error.</summary>
    public static async Task<(int ExitCode, string Log)> Play(string level, int seed, int frames, string dataDir, string content)
    {
        var (exitCode, _, log) = await Run(["--dev"], level, seed, frames, dataDir, content);
        return (exitCode, log);
    }

    /// <summary>
    /// Runs the level as a player's program does (without the developer's start-up) with the frame statistics on; the
    /// exit code and the summary it prints at exit.
    /// </summary>
    public static async Task<(int ExitCode, string Stats)> PlayWithStats(string level, int seed, int frames, string dataDir, string content)
    {
        var (exitCode, output, _) = await Run(["--stats"], level, seed, frames, dataDir, content);
        return (exitCode, output);
    }

    private static async Task<(int ExitCode, string Output, string Log)> Run(string[] mode, string level, int seed, int frames, string dataDir, string content)
    {
        var cacheDir = Path.Combine(dataDir, "cache");
        var kept = keptCache;
        if (kept != null)
        {
            Directory.CreateDirectory(cacheDir);
            foreach (var name in CacheFiles) File.Copy(Path.Combine(kept, name), Path.Combine(cacheDir, name), overwrite: true);
        }
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A run of one level is as short a life as a test process's: like those (tests/Directory.Build.props), it does
        // without the profile-guided tier of the JIT, which would compile most of its code twice more.
        info.Environment["DOTNET_TieredPGO"] = "0";
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quor.dll"));
        info.ArgumentList.Add("--headless");
        foreach (var a in mode) info.ArgumentList.Add(a);
        foreach (var a in new[]
                 {
                     "--level", level, "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--content", content,
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(300_000), level + " did not quit");
        var log = await errors;
        if (kept == null && process.ExitCode == 0) Keep(cacheDir);
        return (process.ExitCode, await output, log);
    }

    // Copies the cache the run wrote to a folder of this test process's, removed when the process ends.
    private static void Keep(string cacheDir)
    {
        if (!CacheFiles.All(n => File.Exists(Path.Combine(cacheDir, n)))) return;
        var folder = Path.Combine(Path.GetTempPath(), "quor-picture-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var name in CacheFiles) File.Copy(Path.Combine(cacheDir, name), Path.Combine(folder, name));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        keptCache = folder;
    }
}
