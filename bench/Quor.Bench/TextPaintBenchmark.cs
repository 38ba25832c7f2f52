using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace Quor.Bench;

/// <summary>
/// Painting a screen of twelve labels into the draw list: as it is (each label hands on its kept painting), and with
/// one label's text changing every frame (a score counting up: that label lays out and paints again), either to one
/// of a few strings made beforehand or, as the HUD's score does, to a new grouped value written into a buffer.
/// </summary>
[MemoryDiagnoser]
public class TextPaintBenchmark
{
    private HeadlessHost host = null!;
    private readonly DrawList list = new() { Width = 540, Height = 960 };
    private Label counter = null!;
    private readonly string[] counts = Enumerable.Range(0, 64).Select(i => (1000 + i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private readonly char[] digits = new char[32];
    private int frame;

    public enum Change { None, KeptStrings, NewDigits }

    [Params(Change.None, Change.KeptStrings, Change.NewDigits)]
    public Change Counting { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas");
        for (var i = 0; i < 12; i++)
        {
            var rt = RectTransform.Create("Label " + i, canvas.Transform);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(500, 60);
            rt.AnchoredPosition = new Vector2(20, 20 + i * 75);
            var label = rt.Add<Label>();
            label.FontSize = 17 + i * 3;
            label.Text = i == 0 ? counts[0] : "Level " + (i + 1) + ": <color=#FFD040>collect</color> the gems";
            if (i == 0) counter = label;
        }
        host.Step();
        // Every text once, so the glyphs are in the sheet before measuring.
        foreach (var c in counts)
        {
            counter.Text = c;
            Paint();
        }
        counter.Text = "0,123,456,789";
        Paint();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Paint()
    {
        switch (Counting)
        {
            case Change.KeptStrings:
                counter.Text = counts[++frame % counts.Length];
                break;
            case Change.NewDigits:
                (++frame).TryFormat(digits, out var n, "N0", System.Globalization.CultureInfo.InvariantCulture);
                counter.SetText(digits.AsSpan(0, n));
                break;
        }
        list.Clear();
        UiSystem.Current.Draw(list, 540, 960);
        return list.VertexCount;
    }
}
