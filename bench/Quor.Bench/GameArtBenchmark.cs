using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using QuorCasual.Art;

namespace Quor.Bench;

/// <summary>Painting the whole picture catalogue and packing it into atlases, as the first start without a cache does.</summary>
[MemoryDiagnoser]
public class GameArtBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = new HeadlessHost();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int PaintCatalogue() => GameArt.Paint().Sum(a => a.Pages.Count);
}
