/*
 * Checks that HudScreenShapes chooses the top bar's animator state, scale and anchor from the
 * screen's size, and shows the side frames on a wide screen. The single theory builds a bare HUD
 * with a top bar, steps the host so the animator can enter its state, and reads the result.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

public sealed class HudScreenShapeTests : FoundationTest
{
    [Theory]
    [InlineData(1080, 1920, HudScreenShapes.PHONE, false)]
    [InlineData(1536, 2048, HudScreenShapes.TABLET, false)]
    [InlineData(2048, 1536, HudScreenShapes.WIDE, true)]
    [InlineData(1000, 1000, HudScreenShapes.WIDE, true)]
    public void The_top_bar_takes_the_look_of_the_screens_shape_and_the_side_frames_show_only_on_a_wide_screen(int width, int height, string look, bool frames)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        var hud = new SceneObject("HUD");
        hud.Add<RectTransform>();
        var bar = new SceneObject("Top Bar", hud.Transform).Add<RectTransform>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.SizeDelta = new Vector2(-32, 210);
        HudScreenShapes.AddTo(bar, hud, 16f);
        host.Step(3);
        var animator = bar.Get<Quor.Engine.Animation.Animator>()!;
        Assert.True(animator.GetCurrentStateInfo().IsName(look), look);
        // Only the tablet look scales the bar, and only the wide look moves its left anchor to the
        // middle; the 1000 by 1000 square counts as wide.
        Assert.Equal(look == HudScreenShapes.TABLET ? HudScreenShapes.TABLET_SCALE : 1f, bar.Transform.LocalScale.X, 3);
        Assert.Equal(look == HudScreenShapes.WIDE ? 0.5f : 0f, bar.AnchorMin.X);
        Assert.Equal(frames, hud.Transform.Find("Side Frames")!.Owner.ActiveSelf);
    }
}
