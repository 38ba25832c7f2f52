using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using static Quor.Engine.Tests.UI.UiFixture;

namespace Quor.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 100x100 view centred at (100, 100) over a content column of the given height pinned to its top.</summary>
    private static (ScrollRect Scroll, RectTransform Content, EventSystem Events) View(float contentHeight)
    {
        var es = new SceneObject("EventSystem").Add<EventSystem>();
        var canvas = Canvas();
        var view = Box("View", canvas.Transform, 100, 100, 100, 100);
        view.Add<Mask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        var content = Rect("Content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, contentHeight));
        scroll.Content = content;
        Layout();
        return (scroll, content, es);
    }

    private static void Drag(EventSystem es, HeadlessHost host, Vector2 from, Vector2 by, int steps)
    {
        es.Feed(true, from);
        for (var i = 1; i <= steps; i++)
        {
            es.Feed(true, from + by * i / steps);
            host.Step();
        }
        es.Feed(false, from + by);
    }

    [Fact]
    public void Dragging_moves_the_content_on_the_allowed_axis_and_reports_the_position()
    {
        using var host = new HeadlessHost();
        var (scroll, content, es) = View(300);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        scroll.Inertia = false;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Drag(es, host, new Vector2(100, 100), new Vector2(40, 50), 5);
        // The drag starts where the pointer passed the threshold (after the first step of 10 up): 40 of the 50 count.
        Assert.Equal(new Vector2(0, 40), content.AnchoredPosition);
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(seen);
        Assert.Equal(0.8f, seen[^1].Y, 3);
    }

    [Theory]
    [InlineData(300, 400, 200)]   // dragged past the end: stops at the bottom of the content
    [InlineData(300, -80, 0)]     // dragged down past the top: stays at the top
    [InlineData(60, 50, 0)]       // content shorter than the view stays at its top
    public void Clamped_movement_keeps_the_content_over_the_view(float contentHeight, float dragUp, float expectedY)
    {
        using var host = new HeadlessHost();
        var (scroll, content, es) = View(contentHeight);
        scroll.Inertia = false;
        Drag(es, host, new Vector2(100, 100), new Vector2(0, dragUp), 8);
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(300, 150, 50)]    // scrolled to the bottom, the list loses an entry: its new bottom meets the view's
    [InlineData(300, 60, 0)]      // shorter than the view now: back at its top
    [InlineData(300, 250, 150)]   // still room below: it stays where it was
    public void At_rest_a_content_that_shrank_is_brought_back_over_the_view(float contentHeight, float shrunkTo, float expectedY)
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = View(contentHeight);
        content.AnchoredPosition = new Vector2(0, 150);
        host.Step();
        Assert.Equal(150, content.AnchoredPosition.Y, 2);
        content.SizeDelta = new Vector2(0, shrunkTo);
        Layout();
        host.Step();
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Released_with_speed_the_content_glides_and_slows_down()
    {
        using var host = new HeadlessHost();
        var (scroll, content, es) = View(2000);
        Drag(es, host, new Vector2(100, 60), new Vector2(0, 60), 3);
        var released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100, $"velocity {scroll.Velocity}");
        host.Step(5);
        var after = content.AnchoredPosition.Y;
        var v1 = scroll.Velocity.Y;
        Assert.True(after > released);
        host.Step(5);
        Assert.True(scroll.Velocity.Y < v1);
        host.RunSeconds(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Setting_the_normalised_position_moves_the_content()
    {
        using var host = new HeadlessHost();
        var (scroll, content, _) = View(500);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200, content.AnchoredPosition.Y, 2);
    }
}
