/*
 * Tests two helpers that sit beside a ScrollRect: one clamps the content's position and the other
 * handles content shorter than its view. ScrollView builds the view and content, and a test
 * creates its HeadlessHost before calling it.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Render;

public class UiUtilityTests
{
    private static (ScrollRect Scroll, RectTransform Content) ScrollView(float viewHeight, float contentHeight)
    {
        var view = RectTransform.Create("View");
        view.SizeDelta = new Vector2(300, viewHeight);
        var content = RectTransform.Create("Content", view.Transform);
        content.SizeDelta = new Vector2(300, contentHeight);
        var scroll = view.SceneObject.Add<ScrollRect>();
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void The_clamp_puts_the_content_back_on_the_clamped_axis_only()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = ScrollView(600, 1000);
        var clamp = scroll.SceneObject.Add<ScrollRectClamp>();
        clamp.clampY = true;
        clamp.minValues = new Vector2(0, 0);
        clamp.maxValues = new Vector2(0, 100);
        // Y is 130 against a maximum of 100 and is pulled back. X is 30 against a range of 0 to 0,
        // but stays because only clampY is set.
        content.Transform.LocalPosition = new Vector3(30, 130, 0);
        clamp.OnDrag(null!);
        Assert.Equal(new Vector3(30, 100, 0), content.Transform.LocalPosition);
    }

    [Fact]
    public void Content_shorter_than_its_view_switches_the_scroll_off_and_moves_to_its_start()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = ScrollView(600, 400);
        var fitter = scroll.SceneObject.Add<ScrollRectPositionFitter>();
        fitter.disableScrollIfContentNotFullfill = true;
        var before = content.Transform.LocalPosition.Y;
        host.Step();
        Assert.False(scroll.Enabled);
        // The view is 600 high and the content 400, so the content moves by half of the 200 left
        // over, which is 100.
        Assert.Equal(before + 100, content.AnchoredPosition.Y, 3);
        Assert.Equal(400, fitter.lastContentHeight);
    }
}
