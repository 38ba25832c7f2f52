using System.Globalization;
using System.Text.RegularExpressions;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.DevTools;

/// <summary>
/// Levels played to their end by the program a player starts (headless, without the developer's start-up), each in a
/// process of its own as a player's first level of a run is: the frame statistics it prints at exit show that no more
/// than one frame in a hundred allocates, the loading and the pop-ups included. The levels are those whose routines,
/// started by the tiles, the moves and the scenery, once made a wait or a closure each time.
/// </summary>
public sealed partial class PlayAllocationTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quor-play-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"alloc bytes/frame: median (\S+)  p99 (\S+)")]
    private static partial Regex AllocLine();

    [Theory]
    [InlineData("Orvessa:1", 1)] // the board scene's benchmark level
    [InlineData("Orvessa:5", 1)] // time bombs, a crystal bomb, the pothole, the free fall's rounds
    [InlineData("Orvessa:5", 3)]
    [InlineData("Orvessa:5", 4)] // ten crystal-bomb magnet strikes: their target search, locks, magnets and impacts
    [InlineData("Orvessa:14", 1)] // metal blockers walking the robot across the desert
    [InlineData("Velmoran:16", 1)] // conveyor belts
    [InlineData("Velmoran:16", 4)] // conveyor belts with a tile's jump through a teleport at many moves
    [InlineData("Velmoran:9", 1)] // spreading blockers: the spread's move count, the new blocker's arrival and looks
    [InlineData("Velmoran:9", 3)]
    [InlineData("Velmoran:9", 4)]
    [InlineData("Velmoran:9", 5)]
    [InlineData("Orvessa:42", 1)] // characters choosing and marking targets, throwing blockers and holes at them
    [InlineData("Orvessa:42", 2)]
    [InlineData("Orvessa:42", 3)]
    [InlineData("Orvessa:42", 4)]
    [InlineData("Orvessa:42", 5)]
    public async Task A_level_played_to_its_end_allocates_in_no_more_than_one_frame_in_a_hundred(string level, int seed)
    {
        var content = HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        var (exitCode, stats) = await AutoplayRun.PlayWithStats(level, seed, 40000, Path.Combine(root, "data"), content);
        Assert.True(exitCode == 0, level + " exited with " + exitCode + "\n" + stats);
        var line = AllocLine().Match(stats);
        Assert.True(line.Success, stats);
        Assert.True(double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture) == 0, level + " seed " + seed + ": " + line.Value);
    }
}
