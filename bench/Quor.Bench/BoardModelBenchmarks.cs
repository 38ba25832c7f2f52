/*
 * Times two passes over one 8 x 8 board that set-up builds once and both benchmarks share. One
 * visits the pieces through a delegate and gathers the tiles into a pooled list; the other empties
 * the link arrays and has the renderer work them out again. Static state is reset before the board
 * is built.
 */
using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>Board-model walks that later searches run in hot loops, on a full 8 x 8 board.</summary>
[MemoryDiagnoser]
public class BoardModelBenchmarks
{
    private static readonly string[] Rows =
    {
        "1 2 3 4 5 6 7 1", "2 3 4 5 6 7 1 2", "3 o 5 6 7 1 2 3", "4 o 6 # 1 2 3 4",
        "5 6 7 1 2 3 4 5", "6 7 1 2 3 4 5 6", "7 1 2 3 4 5 6 7", "1 2 3 4 5 6 7 1",
    };

    private HeadlessHost host = null!;
    private BoardModelDemo demo = null!;
    private int count;
    private Action<AbstractBoardPiece?> walk = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        demo = BoardModelDemo.Build(Rows);
        // Made once here, so measured calls create no delegate; count is not reset between calls
        // and keeps growing.
        walk = p => count += p?.Tile != null ? 1 : 0;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int WalkAndCollectTiles()
    {
        demo.grid.ApplyActionToAll(walk);
        var list = GenericListPool<AbstractTile>.GetList();
        demo.grid.GetAllTilesInBoard(list);
        var n = list.Count;
        GenericListPool<AbstractTile>.RecycleList(list);
        return n + count;
    }

    [Benchmark]
    public void RecomputeNeighboursAndLinks()
    {
        var grid = demo.grid;
        // Clearing first makes each run start from emptied link arrays, not the last run's
        // results.
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c] is Match3BoardPiece p) Array.Clear(p.links!);
        demo.renderer.DetermineBoardLinksAndNeighbors();
    }
}
