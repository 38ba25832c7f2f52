using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using QuorCasual.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>
/// A cascade on the gravity demo's 9 x 9 board (two holes, spawners on the top row): each iteration starts from a
/// settled board with a row of three made on the bottom row; the first measured frame finds and destroys it, the
/// following ones let the columns above fall, slide and be refilled. An operation is one engine frame of the board.
/// <see cref="EarlierCascades"/> plays that many cascades before (outside the measure), as a level does before most of
/// its cascades: the destroyed tiles then wait to be brought back for the refill.
/// </summary>
[MemoryDiagnoser]
public class CascadeBenchmarks
{
    /// <summary>Frames measured per iteration: the destroy frame and the fall and refill that follow it.</summary>
    public const int Frames = 40;

    private HeadlessHost? host;
    private BoardModelDemo demo = null!;
    private bool destroyPending;

    [Params(0, 8)]
    public int EarlierCascades { get; set; }

    /// <summary>A settled, started demo board with three tiles of one colour side by side on the bottom row.</summary>
    public static (HeadlessHost host, BoardModelDemo demo) SettledBoard() => SettledBoard(0);

    /// <summary>As <see cref="SettledBoard()"/>, after that many cascades of the same kind, each let settle for 3 seconds.</summary>
    public static (HeadlessHost host, BoardModelDemo demo) SettledBoard(int earlierCascades)
    {
        var host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        var demo = BoardModelDemo.Build(GravityDemo.MakeRows(7));
        demo.renderer.maximumNumBoardColors = 5;
        demo.renderer.HasToWaitToDoAppearEffect = false;
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        host.Step(120);
        // The sound system is up in the game before any cascade; made here, its one-off set-up is not measured.
        AudioEventsBroadcaster.Init();
        for (var i = 0; i < earlierCascades; i++)
        {
            MakeBottomThree(demo);
            DestroyMatches(demo);
            host.Step(180);
        }
        MakeBottomThree(demo);
        return (host, demo);
    }

    /// <summary>A colour that makes exactly three on the bottom row: unlike the bottom row's tiles either side and the row above.</summary>
    private static void MakeBottomThree(BoardModelDemo demo)
    {
        var grid = demo.grid;
        var bottom = grid.numRows - 1;
        var color = 1;
        bool Near(int k) => grid[bottom, 2]!.Tile!.tileColor == k || grid[bottom, 6]!.Tile!.tileColor == k
                            || grid[bottom - 1, 3]!.Tile!.tileColor == k || grid[bottom - 1, 4]!.Tile!.tileColor == k
                            || grid[bottom - 1, 5]!.Tile!.tileColor == k;
        while (Near(color)) color++;
        for (var c = 3; c <= 5; c++) grid[bottom, c]!.Tile!.tileColor = color;
    }

    /// <summary>The destroy step of a match: the finder's search and the destruction of what it found.</summary>
    public static void DestroyMatches(BoardModelDemo demo)
    {
        var logic = demo.manager.logic!;
        if (!logic.matchesFinder!.FindMatches(false)) throw new InvalidOperationException("the cascade board holds no match");
        logic.DestroyLastFoundMatches();
    }

    [IterationSetup]
    public void Setup()
    {
        host?.Dispose();
        (host, demo) = SettledBoard(EarlierCascades);
        destroyPending = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    [InvocationCount(Frames)]
    public void CascadeFrame()
    {
        if (destroyPending)
        {
            destroyPending = false;
            DestroyMatches(demo);
        }
        host!.Step();
    }
}
