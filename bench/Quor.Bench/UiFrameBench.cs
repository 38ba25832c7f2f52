/*
 * Measures two costs of a demo panel on a headless host: filling a draw list and ray casting one
 * pointer position. Setup builds the panel, steps the host and draws once, so both benchmarks
 * start from a panel already laid out and drawn.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Demo;

namespace Quor.Bench;

/// <summary>Laying out and drawing the demo panel (a scrolling list of labelled buttons), and a pointer ray cast.</summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost host = null!;
    private readonly DrawList list = new() { Width = 540, Height = 960 };
    private readonly List<RaycastResult> hits = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UiDemo.Build();
        host.Step();
        list.Clear();
        UiSystem.Current.Draw(list, 540, 960);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int DrawPanel()
    {
        list.Clear();
        UiSystem.Current.Draw(list, 540, 960);
        return list.VertexCount;
    }

    [Benchmark]
    public int RaycastPanel()
    {
        // The point lies inside the 540 by 960 drawing area, on its vertical centre line (270 =
        // 540 / 2).
        UiSystem.Current.RaycastAll(new Vector2(270, 400), hits);
        return hits.Count;
    }
}
