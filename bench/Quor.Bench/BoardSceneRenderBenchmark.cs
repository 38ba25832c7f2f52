using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual;

namespace Quor.Bench;

/// <summary>
/// Composing one frame of the board scene of the first level, reached as "--level Orvessa:1" does, into the draw
/// list: the board, its tiles, the background and the HUD at rest (projection, sorting and batching; no rasterising).
/// </summary>
[MemoryDiagnoser]
public class BoardSceneRenderBenchmark
{
    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        EngineServices.Screen = new FixedScreen(540, 960);
        EngineServices.Options = new Dictionary<string, string> { ["level"] = "Orvessa:1" };
        pipeline = RenderPipeline.Install(host.World, new RecordingRenderBackend());
        GameBoot.Start(host.World);
        if (!host.RunUntil(() => host.World.Scenes.ActiveScene.Name == QuorBoardScene.GAME_SCENE, 2000))
            throw new InvalidOperationException("the board scene did not open");
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int ComposeBoardFrame() => pipeline.Compose(540, 960).VertexCount;
}
