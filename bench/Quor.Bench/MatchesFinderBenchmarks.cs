using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>A full search of a 9 x 9 board, as run after every swap and every quiet interval of the stable-board check.</summary>
[MemoryDiagnoser]
public class MatchesFinderBenchmarks
{
    [Params("Random", "FullOfMatches", "NoMatches")]
    public string Board { get; set; } = "Random";

    private HeadlessHost host = null!;
    private MatchesFinder finder = null!;

    /// <summary>9 x 9 boards: seeded random colours 1-6; columns of alternating colours (nine column runs of nine); a diagonal pattern.</summary>
    public static string[] Rows(string kind)
    {
        var random = new Random(7);
        var rows = new string[9];
        for (var r = 0; r < 9; r++)
        {
            var cells = new string[9];
            for (var c = 0; c < 9; c++)
            {
                var color = kind switch
                {
                    "FullOfMatches" => 1 + c % 2,
                    "NoMatches" => 1 + (r + 2 * c) % 5,
                    _ => random.Next(1, 7),
                };
                cells[c] = color.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            rows[r] = string.Join(" ", cells);
        }
        return rows;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        var demo = BoardModelDemo.Build(Rows(Board));
        finder = demo.manager.logic!.matchesFinder!;
        var found = finder.FindMatches(false);
        if (found != (Board != "NoMatches")) throw new InvalidOperationException("the " + Board + " board is not what it claims");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool FindMatches() => finder.FindMatches(false);
}

/// <summary>One undo pass: a clean board (the search only), and a board with three ready-made matches put back each time.</summary>
[MemoryDiagnoser]
public class MatchesUndoerBenchmarks
{
    private HeadlessHost host = null!;
    private BoardModelDemo demo = null!;
    private MatchesUndoer undoer = null!;
    private static readonly (int row, int col, int color)[] Matches =
    {
        (0, 0, 1), (0, 1, 1), (0, 2, 1), (4, 4, 2), (5, 4, 2), (6, 4, 2), (8, 6, 3), (8, 7, 3), (8, 8, 3),
    };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        demo = BoardModelDemo.Build(MatchesFinderBenchmarks.Rows("NoMatches"));
        undoer = new MatchesUndoer(demo.grid);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool UndoCleanBoard() => undoer.FindMatchesAndUndo(false);

    [Benchmark]
    public bool UndoThreeMatches()
    {
        foreach (var (row, col, color) in Matches) demo.grid[row, col]!.Tile!.tileColor = color;
        return undoer.FindMatchesAndUndo(false);
    }
}
