using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>
/// The possible-move search over a 9 x 9 board, as run on every stable board: the reshuffle's existence test (linear
/// finders first) on a board without any move (the worst case, every cell and finder asked) and on a random board,
/// and the full listing of every move with its records recycled.
/// </summary>
[MemoryDiagnoser]
public class PossibleMovesBenchmarks
{
    [Params("Random", "NoMoves")]
    public string Board { get; set; } = "Random";

    private HeadlessHost host = null!;
    private PossibleMatchesController search = null!;
    private readonly List<PossibleMatch> found = new(256);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        var demo = BoardModelDemo.Build(MatchesFinderBenchmarks.Rows(Board == "NoMoves" ? "NoMatches" : "Random"));
        search = demo.manager.matchesController!;
        if (search.IsThereFirstPossibleMatch(true) != (Board == "Random")) throw new InvalidOperationException("the " + Board + " board is not what it claims");
        for (var i = 0; i < 3; i++) FindAllPossibleMoves(); // fill the record and list pools
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool IsThereFirstPossibleMatch() => search.IsThereFirstPossibleMatch(true);

    [Benchmark]
    public int FindAllPossibleMoves()
    {
        search.FindPossibleMatches(found, false);
        var n = found.Count;
        PossibleMatch.DisposePossibleMatchList(found);
        found.Clear();
        return n;
    }
}
