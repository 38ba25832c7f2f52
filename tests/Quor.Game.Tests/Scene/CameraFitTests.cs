/*
 * Checks that the camera fits an 8 by 8 demo board to the width of a 540 by 960 screen.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Foundation;
using QuorCasual.Demo;
using Xunit;

namespace Quor.Game.Tests.Scene;

public sealed class CameraFitTests : FoundationTest
{
    [Fact]
    public void DemoBoardIsFittedAfterAFixedStep()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        host.World.Scenes.Register("F8", _ => BoardFramingDemo.Build(8, 8));
        host.World.Scenes.Load("F8");
        host.Step(3);
        var cam = Match3Manager.Instance!.gameCamera!;
        // The first term is zero. A view 9.072 wide is 16.128 high here, and half of that is
        // 8.064.
        Assert.Equal(540f * 0 + 9.072f / 540f * 960f * 0.5f, cam.OrthographicSize, 3);
    }
}
