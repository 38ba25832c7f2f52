using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using QuorCasual.Demo;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>
/// A cascade on the gravity demo's 9 x 9 board (two holes, spawners on the top row): each iteration starts from a
/// settled board with a row of three made on the bottom row; the first measured frame finds and destroys it, the
/// following ones let the columns above fall, slide and be refilled. An operation is one engine frame of the board.
/// <see cref="CascadeFrame"/> builds a new board for each iteration; <see cref="SteadyCascadeFrame"/> keeps one board
/// from iteration to iteration, as a level goes on, so what earlier cascades left for reuse is there.
/// <see cref="DestroyFrame"/> and <see cref="RefillFrame"/> time the two heaviest frames of a cascade on their own:
/// the frame that destroys the row and the frame that spawns the new tiles into the emptied cells.
/// Every benchmark first plays <see cref="WarmUpCascades"/> cascades: the runtime compiles the cascade's code in
/// tiers, guided by call counts and the profile it gathers on the way, and code run once or a few times a cascade
/// reaches its final tier only after several hundred cascades (the one-frame benchmarks read 2-3x high after 200).
/// No full collection runs before an iteration (<see cref="GcForceAttribute"/> off): in steady play the board
/// allocates nothing, so no collection runs in a level either, while a forced one before a one-frame iteration
/// moves the heap and leaves the measured frame to find it cold (4-7x the frame's steady time).
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[MedianColumn]
public class CascadeBenchmarks
{
    /// <summary>Frames measured per iteration: the destroy frame and the fall and refill that follow it.</summary>
    public const int Frames = 40;

    /// <summary>Cascades one kept board takes before a new one is built (the demo board stays playable well beyond).</summary>
    public const int CascadesPerBoard = 200;

    /// <summary>
    /// Cascades a new kept board plays before its first measured one. A destroyed tile comes back only after the
    /// world's recycle delay, so a young board's refills now and then find no tile of the colour they draw waiting
    /// and build one anew (a few KB); after this many cascades every colour has tiles waiting, as a while into a level.
    /// </summary>
    public const int KeptBoardWarmUpCascades = 150;

    /// <summary>Cascades played before measuring, so the cascade code runs as it does a few minutes into play.</summary>
    public const int WarmUpCascades = 1200;

    /// <summary>Frames from the destroy frame (frame 0) to the frame the spawners refill the emptied cells in.</summary>
    public const int RefillFrameIndex = 8;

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

    /// <summary>The tiles alive in the world, those the spawners just made among them.</summary>
    private static int TileCount(HeadlessHost host) => host.World.Count<AbstractTile>(true);

    /// <summary>Plays cascades on a board of its own, then checks that the refill falls on <see cref="RefillFrameIndex"/>.</summary>
    [GlobalSetup]
    public void WarmUp()
    {
        var (warmHost, warmDemo) = SettledBoard();
        try
        {
            for (var k = 0; k < WarmUpCascades; k++)
            {
                if (k % CascadesPerBoard == CascadesPerBoard - 1)
                {
                    warmHost.Dispose();
                    (warmHost, warmDemo) = SettledBoard();
                }
                else if (k > 0) (warmHost, warmDemo) = NextRowOfThree(warmHost, warmDemo);
                DestroyMatches(warmDemo);
                warmHost.Step(RefillFrameIndex);
                var before = TileCount(warmHost);
                warmHost.Step();
                if (TileCount(warmHost) <= before)
                    throw new InvalidOperationException($"no tile was spawned on frame {RefillFrameIndex} of cascade {k}");
                warmHost.Step(Frames - RefillFrameIndex - 1);
            }
        }
        finally
        {
            warmHost.Dispose();
        }
    }

    /// <summary>
    /// Lets a kept board settle after its last cascade (every chain reaction over, the board stable) and gives it its
    /// next row of three; a board still moving after 20 s is replaced by a new one.
    /// </summary>
    private static (HeadlessHost host, BoardModelDemo demo) NextRowOfThree(HeadlessHost host, BoardModelDemo demo)
    {
        host.Step(120);
        for (var i = 0; i < 1200; i++)
        {
            if (BottomRowsFilled(demo) && demo.manager.logic!.IsBoardStable)
            {
                MakeRowOfThree(demo);
                return (host, demo);
            }
            host.Step();
        }
        host.Dispose();
        return SettledBoard();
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
    public void SteadySetup() => NextCascade();

    /// <summary>The kept board's next row of three, ready to be destroyed by the measured frame.</summary>
    [IterationSetup(Target = nameof(DestroyFrame))]
    public void DestroySetup() => NextCascade();

    /// <summary>The kept board's next cascade played up to the frame before the refill.</summary>
    [IterationSetup(Target = nameof(RefillFrame))]
    public void RefillSetup()
    {
        NextCascade();
        destroyPending = false;
        DestroyMatches(demo);
        host!.Step(RefillFrameIndex);
    }

    /// <summary>On the kept board (a new one every <see cref="CascadesPerBoard"/> cascades): settles the last cascade and sets up the next row of three.</summary>
    private void NextCascade()
    {
        if (host == null || cascadesOnBoard >= CascadesPerBoard)
        {
            host?.Dispose();
            (host, demo) = SettledBoard();
            for (var k = 0; k < KeptBoardWarmUpCascades; k++)
            {
                DestroyMatches(demo);
                host.Step(Frames);
                (host, demo) = NextRowOfThree(host, demo);
            }
            cascadesOnBoard = 0;
        }
        else (host, demo) = NextRowOfThree(host, demo);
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

    /// <summary>The frame a row of three is found and destroyed in, on a kept board.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public void DestroyFrame() => Frame();

    /// <summary>The frame the spawners fill the cells the destroyed row emptied, on a kept board.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public void RefillFrame() => host!.Step();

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
