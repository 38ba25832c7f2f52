using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>
/// Whether a swap makes a match: the check of the two swapped cells' rows, columns and squares against the
/// whole-board search, on the 9 x 9 boards of <see cref="MatchesFinderBenchmarks"/>, each swapped at its centre.
/// The set-up fails when the two answers differ.
/// </summary>
[MemoryDiagnoser]
public class SwapCheckBenchmarks
{
    [Params("Random", "FullOfMatches", "NoMatches")]
    public string Board { get; set; } = "Random";

    private HeadlessHost host = null!;
    private MatchesFinder finder = null!;
    private AbstractTile first = null!, second = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        var demo = BoardModelDemo.Build(MatchesFinderBenchmarks.Rows(Board));
        finder = demo.manager.logic!.matchesFinder!;
        first = demo.grid[4, 4]!.Tile!;
        second = demo.grid[4, 5]!.Tile!;
        demo.manager.boardData!.SwitchTiles(first, second);
        if (WholeBoardSearch() != SwapCheck()) throw new InvalidOperationException("the swap check and the whole-board search disagree on the " + Board + " board");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public bool WholeBoardSearch() =>
        finder.FindMatches(false) && (finder.lastFoundMatches.Contains(first) || finder.lastFoundMatches.Contains(second));

    [Benchmark]
    public bool SwapCheck() => MatchesFinder.IsInMatch(first) || MatchesFinder.IsInMatch(second);
}

/// <summary>
/// One frame of the stable-board check's wait on a settled 9 x 9 board: the search of an unchanged board is answered
/// from the last one, against the search run afresh.
/// </summary>
[MemoryDiagnoser]
public class StableBoardWaitBenchmarks
{
    private HeadlessHost host = null!;
    private MatchesFinder finder = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        var demo = BoardModelDemo.Build(MatchesFinderBenchmarks.Rows("NoMatches"));
        finder = demo.manager.logic!.matchesFinder!;
        if (finder.FindMatchesIfChanged()) throw new InvalidOperationException("the board has a match");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public bool SearchAfresh() => finder.FindMatches(false);

    [Benchmark]
    public bool AskAgain() => finder.FindMatchesIfChanged();
}
