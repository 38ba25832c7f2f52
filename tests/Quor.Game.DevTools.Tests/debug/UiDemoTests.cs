/*
 * Builds the demo panel in a headless host, sized 540 by 960, and checks clicking, dragging,
 * drawing and allocation on it. Every test makes its own host and panel and steps once before
 * touching them. Pointer input goes straight into demo.EventSystem.Feed as a pressed flag and a
 * point, so no real device is involved. Tests that aim at a button first run UpdateLayout, because
 * ScreenCenter reads corners that the layout has to have set.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;
using Quor.Engine.Tests.UI;
using Quor.Engine.UI;
using QuorCasual.Demo;

namespace QuorCasual.Tests.Debug;

public class UiDemoTests
{
    private const int W = 540, H = 960;

    private static (Vector2 Center, bool Found) ScreenCenter(RectTransform rt)
    {
        // Corners 0 and 2 are taken as diagonal opposites, so half their sum is the middle: (100,
        // 200) and (300, 260) give (200, 230).
        var c = rt.GetWorldCorners();
        return ((new Vector2(c[0].X, c[0].Y) + new Vector2(c[2].X, c[2].Y)) * 0.5f, true);
    }

    [Fact]
    public void Clicking_a_listed_button_logs_its_name()
    {
        using var host = new HeadlessHost();
        var demo = UiDemo.Build();
        host.Step();
        UiSystem.Current.UpdateLayout(W, H);
        var (p, _) = ScreenCenter(demo.Buttons[1].Get<RectTransform>()!);
        demo.EventSystem.Feed(true, p);
        demo.EventSystem.Feed(false, p);
        Assert.True(host.Log.Contains("Clicked Robot 02"), string.Join("\n", host.Log.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_clicks_nothing()
    {
        using var host = new HeadlessHost();
        var demo = UiDemo.Build();
        host.Step();
        UiSystem.Current.UpdateLayout(W, H);
        var (p, _) = ScreenCenter(demo.Buttons[2].Get<RectTransform>()!);
        Assert.Equal(1f, demo.Scroll.VerticalNormalizedPosition, 3);
        demo.EventSystem.Feed(true, p);
        // Ten moves of 12 end at 120, the point of the release below, so letting go adds no
        // movement of its own. The host steps between moves so that the scroll can follow the
        // drag.
        for (var i = 1; i <= 10; i++)
        {
            demo.EventSystem.Feed(true, p + new Vector2(0, 12 * i));
            host.Step();
        }
        demo.EventSystem.Feed(false, p + new Vector2(0, 120));
        Assert.False(host.Log.Contains("Clicked"));
        Assert.True(demo.Scroll.VerticalNormalizedPosition < 1f);
    }

    [Fact]
    public void The_panel_renders_to_a_picture()
    {
        using var host = new HeadlessHost();
        var demo = UiDemo.Build();
        host.Step();
        var list = new DrawList { Width = W, Height = H };
        UiSystem.Current.Draw(list, W, H);
        var raster = new SoftwareRasterizer(W, H);
        raster.Render(list);
        var dir = Environment.GetEnvironmentVariable("QUOR_UI_SNAPSHOT_DIR") ?? Path.GetTempPath();
        raster.SavePng(Path.Combine(dir, "ui-demo.png"));
        raster.SavePng(Path.Combine(dir, "ui-demo-title.png"), 120, 140, 300, 90, 3);
        Assert.True(list.BatchCount > 3);
        // The panel is drawn in its colour at the centre-left, outside the list.
        Assert.NotEqual(raster.Get(5, 5), raster.Get(W / 2, 200));
    }

    [Fact]
    public void Drawing_and_pointing_at_a_still_panel_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var demo = UiDemo.Build();
        host.Step();
        var list = new DrawList { Width = W, Height = H };
        var hits = new List<RaycastResult>();
        // Four unmeasured rounds let the lists and buffers reach their size first. The pressed
        // flag alternates and ends false at i = 3, so the measured rounds start with the pointer
        // up.
        for (var i = 0; i < 4; i++)
        {
            list.Clear();
            UiSystem.Current.Draw(list, W, H);
            demo.EventSystem.Feed(i % 2 == 0, new Vector2(270, 300));
            UiSystem.Current.RaycastAll(new Vector2(270, 300), hits);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            list.Clear();
            UiSystem.Current.Draw(list, W, H);
            demo.EventSystem.Feed(false, new Vector2(270, 300));
            UiSystem.Current.RaycastAll(new Vector2(270, 300), hits);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
