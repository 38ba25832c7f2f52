using Quor.Engine.Maths;

namespace Quor.Engine.Tests.Core;

public class MathsTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundingSendsHalvesToEven(float v, int expected) => Assert.Equal(expected, QMath.RoundToInt(v));

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 6)]
    [InlineData(-2, 2)]
    public void IntegerRangesExcludeTheUpperEnd(int min, int max)
    {
        SharedRandom.Seed(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(SharedRandom.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    [Fact]
    public void EmptyIntegerRangeAnswersItsLowerEnd() => Assert.Equal(4, SharedRandom.Range(4, 4));

    [Fact]
    public void FloatRangesIncludeBothEndsAndSeedsRepeat()
    {
        SharedRandom.Seed(3);
        var a = Enumerable.Range(0, 5).Select(_ => SharedRandom.Range(0f, 1f)).ToArray();
        SharedRandom.Seed(3);
        var b = Enumerable.Range(0, 5).Select(_ => SharedRandom.Range(0f, 1f)).ToArray();
        Assert.Equal(a, b);
        for (var i = 0; i < 5000; i++)
        {
            var v = SharedRandom.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
        }
        Assert.True(SharedRandom.InsideUnitSphere.Length() <= 1f);
        Assert.True(SharedRandom.InsideUnitCircle.Length() <= 1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void CurvesEvaluateWithinTheirKeys(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void GradientsBlendColourAndAlpha()
    {
        var g = Gradient.TwoColors(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 3);
        Assert.Equal(0.5f, mid.B, 3);
        Assert.Equal(0.5f, mid.A, 3);
    }

    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 0f, true)]
    public void ApproximatelyIsRelative(float a, float b, bool expected) => Assert.Equal(expected, QMath.Approximately(a, b));

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 0.502f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, MathF.Round(c.A, 3)));
    }
}
