/*
 * Checks PointCloudShapes.Recognise with made-up strokes. Draw turns a few corner points into a
 * dense, slightly shaken polyline, Shapes pairs an expected name with its corners, and the theory
 * expects that name back at two sizes, while sixty random points must give null. The random
 * sources have fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Input;

public class PointCloudTests
{
    /// <summary>A polyline drawn with many small steps, at a scale and place of its own, with a little wobble.</summary>
    private static List<Vector2> Draw(float scale, Vector2 at, int seed, params Vector2[] corners)
    {
        var rng = new Random(seed);
        var path = new List<Vector2>();
        // A segment gives 12 points at s / 12, from 0 to 11/12, so its end corner comes from the
        // next segment or from the last Add: two corners make 13 points.
        for (var c = 1; c < corners.Length; c++)
            for (var s = 0; s < 12; s++)
            {
                var p = Vector2.Lerp(corners[c - 1], corners[c], s / 12f) * scale + at;
                // The wobble grows with the scale, up to 0.02 of it per axis: 2.4 at scale 120 and
                // 8 at scale 400.
                path.Add(p + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * scale * 0.04f);
            }
        path.Add(corners[^1] * scale + at);
        return path;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    public static TheoryData<string, Vector2[]> Shapes => new()
    {
        { "Match4Horizontal", new[] { V(1, 0), V(0, 0) } },            // drawn the other way round
        { "Match4Vertical", new[] { V(0, 0), V(0, 1) } },
        { "MatchL", new[] { V(0, 1), V(0, 0), V(0.6f, 0) } },
        { "MatchT", new[] { V(0, 1), V(1, 1), V(0.5f, 1), V(0.5f, 0) } },
        { "MatchSquare", new[] { V(1, 1), V(0, 1), V(0, 0), V(1, 0), V(1, 1) } }, // another corner and sense
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_drawn_shape_is_recognised_whatever_its_size_place_and_drawing_order(string name, Vector2[] corners)
    {
        foreach (var (scale, seed) in new[] { (120f, 1), (400f, 2) })
        {
            var shape = PointCloudShapes.Recognise(Draw(scale, V(300, 200), seed, corners), out var distance);
            Assert.True(shape?.Name == name, $"{name} at {scale}: {shape?.Name ?? "none"} ({distance})");
        }
    }

    [Fact]
    public void A_scribble_is_no_shape()
    {
        var rng = new Random(5);
        var path = Enumerable.Range(0, 60).Select(_ => V((float)rng.NextDouble() * 300, (float)rng.NextDouble() * 300)).ToList();
        Assert.Null(PointCloudShapes.Recognise(path, out _));
    }
}
