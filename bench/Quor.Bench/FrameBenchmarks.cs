/*
 * Times one host step over 10,000 scene objects, each with a component whose update is a single
 * addition, so little of the time is the callback's own work.
 */
using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Bench;

/// <summary>One engine frame with many objects that each have an update callback.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Mover : Component
    {
        public float X;
        protected internal override void OnUpdate() => X += 0.01f;
    }

    private HeadlessHost host = null!;

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Objects; i++) new SceneObject("o").Add<Mover>();
        // Stepping here keeps the objects' first frames out of the measurement.
        host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
