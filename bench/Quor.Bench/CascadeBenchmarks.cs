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
/// <see cref="CascadeFrame"/> builds a new board for each iteration; <see cref="SteadyCascadeFrame"/> keeps one board
/// from iteration to iteration, as a level goes on, so what earlier cascades left for reuse is there.
/// </summary>
[MemoryDiagnoser]
public class CascadeBenchmarks
{
    /// <summary>Frames measured per iteration: the destroy frame and the fall and refill that follow it.</summary>
    public const int Frames = 40;

    /// <summary>Cascades one kept board takes before a new one is built (the demo board stays playable well beyond).</summary>
    public const int CascadesPerBoard = 200;

    private HeadlessHost? host;
    private BoardModelDemo demo = null!;
    private bool destroyPending;
    private int cascadesOnBoard;

    /// <summary>A settled, started demo board with three tiles of one colour side by side on the bottom row.</summary>
    public static (HeadlessHost host, BoardModelDemo demo) SettledBoard()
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
        MakeRowOfThree(demo);
        return (host, demo);
    }

    /// <summary>Whether the cells <see cref="MakeRowOfThree"/> looks at all hold tiles.</summary>
    private static bool BottomRowsFilled(BoardModelDemo demo)
    {
        var grid = demo.grid;
        var bottom = grid.numRows - 1;
        for (var c = 2; c <= 6; c++)
            if (grid[bottom, c]?.Tile == null || (c is >= 3 and <= 5 && grid[bottom - 1, c]?.Tile == null))
                return false;
        return true;
    }

    /// <summary>Gives the middle three tiles of the bottom row a colour that makes exactly three: unlike the bottom row's tiles either side and the row above.</summary>
    public static void MakeRowOfThree(BoardModelDemo demo)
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

    [IterationSetup(Target = nameof(CascadeFrame))]
    public void Setup()
    {
        host?.Dispose();
        (host, demo) = SettledBoard();
        destroyPending = true;
    }

    /// <summary>The kept board settles for two seconds after the last cascade, then gets its next row of three.</summary>
    [IterationSetup(Target = nameof(SteadyCascadeFrame))]
    public void SteadySetup()
    {
        if (host == null || cascadesOnBoard >= CascadesPerBoard)
        {
            host?.Dispose();
            (host, demo) = SettledBoard();
            cascadesOnBoard = 0;
        }
        else
        {
            host.Step(120);
            for (var i = 0; i < 600 && !BottomRowsFilled(demo); i++) host.Step();
            MakeRowOfThree(demo);
        }
        cascadesOnBoard++;
        destroyPending = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    [InvocationCount(Frames)]
    public void CascadeFrame() => Frame();

    [Benchmark]
    [InvocationCount(Frames)]
    public void SteadyCascadeFrame() => Frame();

    private void Frame()
    {
        if (destroyPending)
        {
            destroyPending = false;
            DestroyMatches(demo);
        }
        host!.Step();
    }
}
