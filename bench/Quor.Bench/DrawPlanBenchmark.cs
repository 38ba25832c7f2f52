using BenchmarkDotNet.Attributes;
using Quor.Engine.Rendering;

namespace Quor.Bench;

/// <summary>
/// Planning the GPU draws of a busy play frame: the board, particle systems of both blends over it and a HUD of
/// images and text, where the alpha-blended batches between additive ones join the draws before them; and the same for a
/// backend that blends each vertex by its batch's mode, where alpha-blended and additive batches share draws.
/// </summary>
[MemoryDiagnoser]
public class DrawPlanBenchmark
{
    private readonly DrawList list = new() { Width = 540, Height = 960 };
    private readonly DrawGroups groups = new();

    [Params(false, true)]
    public bool AlphaWithAdditive { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var board = new Texture(8, 8, "board");
        var dot = new Texture(8, 8, "dot");
        var ui = new Texture(8, 8, "ui");
        var glyphs = new Texture(8, 8, "glyphs");
        list.SetTexture(board);
        for (var i = 0; i < 400; i++) list.AddRect(30 + i % 9 * 54, 250 + i / 9 % 9 * 54, 54, 54, Color32.White);
        for (var s = 0; s < 6; s++)
        {
            list.SetBlend(s % 2 == 0 ? BlendMode.Additive : BlendMode.Alpha);
            list.SetTexture(dot);
            for (var p = 0; p < 20; p++) list.AddRect(40 + s * 80 + p % 5 * 6, 300 + s % 3 * 150 + p / 5 * 6, 8, 8, Color32.White);
        }
        list.SetBlend(BlendMode.Alpha);
        for (var k = 0; k < 24; k++)
        {
            list.SetTexture(k % 2 == 0 ? ui : glyphs);
            var y = k < 12 ? 20 + k * 15 : 800 + (k - 12) * 12;
            for (var q = 0; q < 6; q++) list.AddRect(20 + q * 40, y, 30, 12, Color32.White);
        }
    }

    [Benchmark]
    public int Plan()
    {
        groups.Plan(list, 8, AlphaWithAdditive);
        return groups.Count;
    }
}
