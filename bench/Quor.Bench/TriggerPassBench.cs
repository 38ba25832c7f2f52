using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Bench;

/// <summary>
/// One trigger pass of a busy board: 81 solid tile boxes in a 9x9 grid and 100 trigger spheres and boxes that grow
/// over it (as the effects' growing triggers do), every one changing size each step.
/// </summary>
[MemoryDiagnoser]
public class TriggerPassBench
{
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private readonly List<Transform> growing = new();
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDelta: 0.02f);
        for (var r = 0; r < 9; r++)
            for (var c = 0; c < 9; c++)
            {
                var o = new SceneObject("tile");
                o.Transform.Position = new Vector3(c * 1.008f, r * 1.008f, 0);
                o.Add<BoxCollider>();
            }
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("fx");
            o.Transform.Position = new Vector3(i % 10 * 0.9f, i / 10 * 0.9f, 0);
            o.Transform.EulerAngles = new Vector3(0, 0, i * 7);
            if (i % 2 == 0) o.Add<SphereCollider>().IsTrigger = true;
            else o.Add<BoxCollider>().IsTrigger = true;
            growing.Add(o.Transform);
        }
        physics = PhysicsWorld.Of(host.World);
        physics.RunPass();
    }

    [Benchmark]
    public int GrowAndPass()
    {
        step++;
        var s = 0.2f + (step % 50) * 0.05f; // grows to 2.65 units, then starts again
        var scale = new Vector3(s);
        for (var i = 0; i < growing.Count; i++) growing[i].LocalScale = scale;
        physics.RunPass();
        return physics.PairCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
