using BenchmarkDotNet.Attributes;
using DebugTools.Demo;
using Quor.Engine.Hosting;
using TamblinGames.Core.Utils;

namespace Quor.Bench;

/// <summary>
/// A 9 x 9 board whose top four rows fall through five empty rows, so every column is falling during the measured
/// frames. Each iteration starts from a fresh board that has already fallen for two frames; an iteration measures
/// 16 frames (every tile still in the air).
/// </summary>
[MemoryDiagnoser]
public class GravityBenchmarks
{
    private static readonly string[] Rows =
    {
        "1 2 3 4 5 1 2 3 4", "2 3 4 5 1 2 3 4 5", "1 2 3 4 5 1 2 3 4", "2 3 4 5 1 2 3 4 5",
        ". . . . . . . . .", ". . . . . . . . .", ". . . . . . . . .", ". . . . . . . . .", ". . . . . . . . .",
    };

    private HeadlessHost? host;
    private BoardModelDemo demo = null!;
    private GravityStepsController steps = null!;

    [IterationSetup]
    public void Setup()
    {
        host?.Dispose();
        host = new HeadlessHost();
        StaticStateRegistry.ResetAll();
        demo = BoardModelDemo.Build(Rows);
        var logic = demo.manager.logic!;
        logic.ChangeStateToShowBoard(0f, 0f);
        logic.ChangeStateToStarGame(null);
        steps = demo.manager.match3TurnDirector!.gravityStepsController!;
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>One gravity step over the board (the late-update work of a frame).</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(16)]
    public void GravityStep() => steps.GravitySteps();

    /// <summary>One whole engine frame of the board (updates, gravity, end-of-frame passes).</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(16)]
    public void BoardFrame() => host!.Step();
}
