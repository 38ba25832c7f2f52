using Quor.Engine.Hosting;
using Quor.Game.Tests.DevTools;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>
/// Shipped levels played by the program's automatic player with the seeds that once froze their boards for good: a
/// tile falling into a cell that a thrown blocker, a spread blocker, a handed-over tile, a time bomb, a character's
/// tile or a rolling robot took on its way; or that logged an error line in play. Each run must settle, end won or
/// lost, and log no error line.
/// Each replay runs the program as a child process for several seconds, so the replays are shared out among the
/// game test assemblies (<see cref="Owners"/>), which run as parallel processes.
/// </summary>
public abstract class SettlingReplayTest : IDisposable
{
    /// <summary>Every replay: the level and the seed that once froze it.</summary>
    public static readonly IReadOnlyList<(string Level, int Seed)> Replays =
    [
        ("Orvessa:34", 1),   // a thrown blocker
        ("Orvessa:21", 1),   // a tile handed over by a broken blocker
        ("Orvessa:36", 3),   // a time bomb left by a bomb
        ("Orvessa:50", 1),   // a character's tile
        ("Velmoran:9", 19),  // a spreading blocker
        ("Velmoran:29", 19), // a rolling robot cut short in a swap
        ("Velmoran:29", 2),  // two rolling robots bumping each other between blockers
        ("Orvessa:29", 3),   // a cage hit before its counter was set up
        ("Velmoran:14", 3),  // the battle enemy with only moves of special tiles
    ];

    /// <summary>The levels each test assembly replays, by the assembly's area name.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Owners = new Dictionary<string, string[]>
    {
        ["Gravity"] = ["Orvessa:50", "Velmoran:9", "Orvessa:29"],
        ["Events"] = ["Orvessa:21", "Orvessa:36", "Velmoran:14"],
        ["DevTools"] = ["Orvessa:34", "Velmoran:29"],
    };

    public static IEnumerable<object[]> ReplaysOf(string owner) =>
        Replays.Where(r => Owners[owner].Contains(r.Level)).Select(r => new object[] { r.Level, r.Seed });

    private readonly string root = Path.Combine(Path.GetTempPath(), "quor-replay-" + Guid.NewGuid().ToString("N"));
    private readonly string content = HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected async Task<string> LevelSettlesAndEnds(string level, int seed)
    {
        var (exitCode, log) = await AutoplayRun.Play(level, seed, 40000, Path.Combine(root, "data"), content);
        Assert.True(exitCode == 0, level + " exited with " + exitCode + "\n" + string.Join("\n", log.Split('\n').TakeLast(20)));
        Assert.Matches(@"\[Autoplay\] Level .* (won|lost) after \d+ moves", log);
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("E ", StringComparison.Ordinal) || l.StartsWith("X ", StringComparison.Ordinal));
        return log;
    }

    /// <summary>
    /// The level settles and ends, and no settled board on the way leaves a cell empty or looking empty (a rolling
    /// robot drawn over another cell): the automatic player's watch (<see cref="QuorCasual.DevTools.SettledBoardWatch"/>)
    /// logs neither.
    /// </summary>
    protected async Task LevelLeavesNoCellEmpty(string level, int seed)
    {
        var log = await LevelSettlesAndEnds(level, seed);
        var empty = log.Split('\n').Where(l => l.Contains(QuorCasual.DevTools.SettledBoardWatch.LOG_TEXT, StringComparison.Ordinal)
                                                || l.Contains(QuorCasual.DevTools.SettledBoardWatch.ROBOT_TEXT, StringComparison.Ordinal)).ToList();
        Assert.True(empty.Count == 0, level + " seed " + seed + ":\n" + string.Join("\n", empty));
    }
}
