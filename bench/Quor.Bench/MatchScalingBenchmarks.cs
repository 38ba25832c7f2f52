using System.Globalization;
using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>
/// How the match search and the listing of every possible move grow with the board: square boards of 9, 18 and 36
/// cells a side, full of matches (columns of alternating colours) and seeded random (colours 1-6).
/// </summary>
[MemoryDiagnoser]
public class MatchScalingBenchmarks
{
    [Params(9, 18, 36)]
    public int Size { get; set; } = 9;

    [Params("FullOfMatches", "Random")]
    public string Board { get; set; } = "Random";

    private HeadlessHost host = null!;
    private MatchesFinder finder = null!;
    private PossibleMatchesController search = null!;
    private readonly List<PossibleMatch> found = new(4096);

    public static string[] Rows(string kind, int size)
    {
        var random = new Random(7);
        var rows = new string[size];
        for (var r = 0; r < size; r++)
        {
            var cells = new string[size];
            for (var c = 0; c < size; c++)
                cells[c] = (kind == "FullOfMatches" ? 1 + c % 2 : random.Next(1, 7)).ToString(CultureInfo.InvariantCulture);
            rows[r] = string.Join(" ", cells);
        }
        return rows;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        var demo = BoardModelDemo.Build(Rows(Board, Size));
        finder = demo.manager.logic!.matchesFinder!;
        search = demo.manager.matchesController!;
        if (!finder.FindMatches(false)) throw new InvalidOperationException("the " + Board + " board holds no match");
        for (var i = 0; i < 3; i++) FindAllPossibleMoves(); // fill the record and list pools
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool FindMatches() => finder.FindMatches(false);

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
