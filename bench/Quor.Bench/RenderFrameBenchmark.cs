/*
 * Times composing a scene of 2,000 sprites that set-up builds once, through a pipeline installed
 * with a recording backend. The measured work is the compose call and, when AllMoving is set, the
 * position changes before it; the host is not stepped between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;

namespace Quor.Bench;

/// <summary>Composing one frame of 2,000 sprites into the draw list: projection, sorting and batching (no rasterising).</summary>
[MemoryDiagnoser]
public class RenderFrameBenchmark
{
    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;
    private readonly List<Transform> moving = new();
    private int frame;

    [Params(false, true)]
    public bool AllMoving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        EngineServices.Screen = new FixedScreen(540, 960);
        pipeline = RenderPipeline.Install(host.World, new RecordingRenderBackend());
        SortingLayers.Set("Board", "Gems");
        var cam = new SceneObject("Camera").Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 8.5f;
        var atlas = new Texture(128, 64, "atlas");
        var sprites = new[] { new Sprite(atlas, (0, 0, 64, 64), new Vector2(0.5f), 64f), new Sprite(atlas, (64, 0, 64, 64), new Vector2(0.5f), 64f) };
        // Both sprites share one atlas, and the sorting order cycles through three values.
        // Positions repeat every 144 sprites: number 100 goes to x = 100 % 9 - 4 = -3, y = 11 % 16
        // - 8 = 3, and number 244 lands there too.
        for (var i = 0; i < 2000; i++)
        {
            var r = new SceneObject("S" + i).Add<SpriteRenderer>();
            r.Sprite = sprites[i % 2];
            r.SortingLayerName = "Gems";
            r.SortingOrder = i % 3;
            r.Transform.Position = new Vector3(i % 9 - 4, i / 9 % 16 - 8, 0);
            r.Transform.LocalScale = new Vector3(0.5f);
            moving.Add(r.Transform);
        }
        host.Step(2);
    }

    [Benchmark]
    public int ComposeFrame()
    {
        frame++;
        // The shift is -0.01 on odd frames and 0.01 on even ones, so positions change on each call
        // without drifting away.
        if (AllMoving)
            for (var i = 0; i < moving.Count; i++) moving[i].LocalPosition += new Vector3(frame % 2 == 0 ? 0.01f : -0.01f, 0, 0);
        return pipeline.Compose(540, 960).VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
