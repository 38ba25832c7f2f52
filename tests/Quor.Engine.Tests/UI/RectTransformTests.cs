/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into rectangles,
 * and how those rectangles follow later changes to the element, its parents or the canvas scale.
 * Each test first creates a HeadlessHost, then builds a small tree with the UiFixture helpers on a
 * canvas laid out at 400x300, except the scaler test, which passes its own screen sizes. Most then
 * call Layout and compare WorldRect with numbers worked out by hand. Others read Rect or the
 * corners straight after a change, with no layout between, so those values have to be current on
 * reading.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using static Quor.Engine.Tests.UI.UiFixture;

namespace Quor.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: a 200x100 panel whose bottom-left sits at screen (100, 50) on a 400x300 canvas.
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta  →  world rect x, y, w, h
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 40, 20 }, new float[] { 180, 90, 40, 20 } },
        { new float[] { 0, 0, 0, 0, 0, 0, 10, 5, 40, 20 }, new float[] { 110, 55, 40, 20 } },
        { new float[] { 1, 1, 1, 1, 1, 1, -10, -5, 40, 20 }, new float[] { 250, 125, 40, 20 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 0, 0, 40, 20 }, new float[] { 100, 130, 40, 20 } },
        // stretched over the parent with a 10-unit inset on every side
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20 }, new float[] { 110, 60, 180, 80 } },
        // stretched across the top, 30 high, pivot at its top
        { new float[] { 0, 1, 1, 1, .5f, 1, 0, -5, 0, 30 }, new float[] { 100, 115, 200, 30 } },
        // pivot at the right: the anchored position places the right edge
        { new float[] { .5f, .5f, .5f, .5f, 1, 0, 0, 0, 40, 20 }, new float[] { 160, 100, 40, 20 } },
    };

    /// <summary>
    /// A child's size is the anchor span times the parent's size, plus the size delta; the anchored
    /// position then places the pivot relative to the anchors. For the inset row the width is 1 *
    /// 200 - 20 = 180 and the height 1 * 100 - 20 = 80, centred in the parent, which gives x = 100
    /// + 10 and y = 50 + 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_a_child_in_its_parent(float[] a, float[] expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(200, 100));
        // The ten numbers are read in pairs, in the order the table names them, so a new row must
        // keep that order.
        var child = Rect("Child", parent.Transform, new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]), new(a[8], a[9]));
        Layout();
        var r = WorldRect(child);
        Assert.Equal(expected[0], r.X, 3);
        Assert.Equal(expected[1], r.Y, 3);
        Assert.Equal(expected[2], r.Width, 3);
        Assert.Equal(expected[3], r.Height, 3);
    }

    /// <summary>
    /// Guards two things at once: changing anchors or pivot leaves AnchoredPosition at (7, 3),
    /// although the element itself lands elsewhere, and the setters allocate no managed memory.
    /// </summary>
    [Fact]
    public void Anchors_and_pivot_set_again_keep_the_anchored_position_and_make_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(200, 100));
        var child = Rect("Child", parent.Transform, new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), new(7, 3), new(40, 20));
        var rt = child.Get<RectTransform>()!;
        void Reset()
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(.5f, .5f);
            rt.Pivot = new Vector2(.5f, .5f);
        }
        void Move()
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0, 1);
        }
        // This unmeasured round takes any allocation that happens only on first use. Reset then
        // puts the centred values back, so the measured Move really changes all three properties
        // instead of assigning what they already hold.
        Move();
        Reset();

        // The counter covers the current thread only, so work on other threads can't disturb the
        // zero. Nothing but Move may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Move();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(new Vector2(7, 3), rt.AnchoredPosition);
        Reset();
        Assert.Equal(new Vector2(7, 3), rt.AnchoredPosition);
    }

    /// <summary>
    /// The order matters beyond this test: UiFixture.WorldRect takes corner 0 as the minimum and
    /// corner 2 as the maximum. Here the box starts at (10, 20) and is 30x40, so the opposite
    /// corner is (40, 60).
    /// </summary>
    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = Rect("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(30, 40));
        Layout();
        var c = rt.GetWorldCorners();
        Assert.Equal(new Vector3(10, 20, 0), c[0]);
        Assert.Equal(new Vector3(10, 60, 0), c[1]);
        Assert.Equal(new Vector3(40, 60, 0), c[2]);
        Assert.Equal(new Vector3(40, 20, 0), c[3]);
    }

    /// <summary>
    /// Two levels must pass the new size down. The 200x100 panel centred on 400x300 spans (100,
    /// 100) to (300, 200), the inner one (110, 110) to (290, 190), and the 10x10 corner piece hangs
    /// from that last point, hence (280, 180).
    /// </summary>
    [Fact]
    public void Nested_stretch_follows_a_resized_parent_and_keeps_anchored_positions()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = Rect("Panel", canvas.Transform, new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), Vector2.Zero, new Vector2(200, 100));
        var inner = Rect("Inner", panel.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, new Vector2(-20, -20));
        var corner = Rect("Corner", inner.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        Layout();
        Assert.Equal(new UiRect(280, 180, 10, 10), WorldRect(corner));

        // The panel now spans (50, 50) to (350, 250) and the inner one ends at (340, 240), so the
        // corner piece starts at (330, 230). Only the panel was written to; the other two keep
        // their own values.
        panel.SizeDelta = new Vector2(300, 200);
        Layout();
        Assert.Equal(new UiRect(330, 230, 10, 10), WorldRect(corner));
        Assert.Equal(Vector2.Zero, corner.AnchoredPosition);
        Assert.Equal(new Vector2(280, 180), inner.Rect.Size);
    }

    /// <summary>An element keeps to the top-right corner of a parent it got after a laid-out frame, as that parent grows.</summary>
    [Fact]
    public void An_element_follows_the_resizing_of_a_parent_it_was_moved_to()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var first = Rect("First", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
        var second = Rect("Second", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        var corner = Rect("Corner", first.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        Layout();
        // The move comes after a finished layout, so the element has already been placed under its
        // first parent and must from now on answer to the second.
        corner.Transform.SetParent(second.Transform, keepWorld: false);
        Layout();
        var before = WorldRect(corner);
        second.SizeDelta = new Vector2(160, 140);
        Layout();
        // Only the shift is compared: the parent grows by 60 and 40 from a fixed bottom-left
        // corner, so its top-right corner moves by just that much.
        Assert.Equal(new UiRect(before.X + 60, before.Y + 40, 10, 10), WorldRect(corner));
    }

    /// <summary>A plain parent given a rect transform after a laid-out frame: its child moves with its anchor point at once.</summary>
    [Fact]
    public void An_element_follows_its_parent_becoming_a_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var plain = new SceneObject("Plain", canvas.Transform);
        var corner = Rect("Corner", plain.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        Layout();
        var before = WorldRect(corner);
        // A new rect transform: 100x100 about its pivot in the middle, so its top-right corner is 50 up and right.
        plain.Add<RectTransform>();
        Layout();
        Assert.Equal(new UiRect(before.X + 50, before.Y + 50, 10, 10), WorldRect(corner));
    }

    // A chain grand (200x100) > parent (stretched over grand) > child (stretched, 10 in on each side), whose
    // rectangle has been read once; then one change anywhere up the chain, and the child's size it must give.
    public static TheoryData<string, float, float> ChainChanges => new()
    {
        { "grand resized", 280, 30 },
        { "grand inset along an axis", 180, 40 },
        { "parent sized along an axis", 80, 80 },
        { "parent anchor moved", 80, 80 },
        { "parent pivot moved, same size", 180, 80 },
        { "child moved to another parent", 30, 30 },
        { "child moved to a plain object", -20, -20 },
        { "rect transform added to the plain parent", 80, 80 },
        { "parent stretched again", 180, 80 },
    };

    /// <summary>
    /// No Layout call is made here, so Rect has to bring itself up to date when read. The child's
    /// size is its parent's size less 20 each way, which makes each expected value easy to trace.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChainChanges))]
    public void A_read_rectangle_follows_every_later_change_up_its_chain(string change, float width, float height)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var grand = Rect("Grand", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        var parent = Rect("Parent", grand.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        var child = Rect("Child", parent.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, new Vector2(-20, -20));
        var other = Rect("Other", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        var plain = new SceneObject("Plain", canvas.Transform);
        // This first read matters: it gives the rectangle a chance to be remembered, so that a
        // value left stale by the change below would show.
        Assert.Equal(new Vector2(180, 80), child.Rect.Size);
        // Each string must match a row name in ChainChanges, as an unmatched one changes nothing.
        // Examples: a grand of 300x50 gives 280x30; an inset size of 60 gives a height of 40;
        // halving the parent's anchor span gives a width of 100 - 20 = 80.
        switch (change)
        {
            case "grand resized": grand.SizeDelta = new Vector2(300, 50); break;
            case "grand inset along an axis": grand.SetInsetAlongAxis(RectAxis.Vertical, 0, 60); break;
            case "parent sized along an axis": parent.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100); break;
            case "parent anchor moved": parent.AnchorMax = new Vector2(.5f, 1); break;
            case "parent pivot moved, same size": parent.Pivot = Vector2.Zero; break;
            case "child moved to another parent": child.Transform.SetParent(other.Transform); break;
            // A plain object has no rectangle to stretch over, so the parent's share is zero and
            // only the size delta of -20 remains.
            case "child moved to a plain object": child.Transform.SetParent(plain.Transform); break;
            case "rect transform added to the plain parent":
                child.Transform.SetParent(plain.Transform);
                // Reading here, before the component is added, checks that the -20 is replaced
                // once the parent has a 100x100 rectangle, giving 80x80.
                Assert.Equal(new Vector2(-20, -20), child.Rect.Size);
                plain.Add<RectTransform>();
                break;
            case "parent stretched again":
                parent.SetCentred(new Vector2(10, 10));
                // Again a read between two changes: 10 - 20 = -10 while the parent is 10x10, then
                // 180x80 once it is stretched over grand again.
                Assert.Equal(new Vector2(-10, -10), child.Rect.Size);
                parent.StretchToParent();
                break;
        }
        Assert.Equal(new Vector2(width, height), child.Rect.Size);
    }

    /// <summary>
    /// Writing the world position must flow back into AnchoredPosition. The anchors sit at the
    /// canvas's bottom-left corner, so both come out as (120, 80), and the 20x20 box starts half
    /// its size before its central pivot, at (110, 70).
    /// </summary>
    [Fact]
    public void Moving_the_transform_moves_the_element_like_a_tween_would()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = Rect("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, new(.5f, .5f), new Vector2(50, 50), new Vector2(20, 20));
        Layout();
        rt.Transform.Position = new Vector3(120, 80, 0);
        Layout();
        Assert.Equal(new Vector2(120, 80), rt.AnchoredPosition);
        Assert.Equal(new UiRect(110, 70, 20, 20), WorldRect(rt));
    }

    /// <summary>
    /// OffsetMin runs from the lower anchor to the bottom-left corner, OffsetMax from the upper
    /// anchor to the top-right one. In the 200x100 parent the corners are (10, 20) and (170, 95),
    /// so the size is 160x75. Both are read back after both are set, which shows that setting one
    /// leaves the other alone.
    /// </summary>
    [Fact]
    public void Offsets_are_the_corners_relative_to_their_anchors()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        var rt = Rect("Box", parent.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        Layout();
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), rt.OffsetMax);
        Assert.Equal(new UiRect(10, 20, 160, 75), WorldRect(rt));
    }

    /// <summary>
    /// With the pivot at the bottom-left corner, that corner stays at (100, 100) through both
    /// changes while the 40x20 box doubles to 80x40.
    /// </summary>
    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = Rect("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0, 0), new Vector2(100, 100), new Vector2(40, 20));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        Layout();
        Assert.Equal(new UiRect(100, 100, 80, 40), WorldRect(rt));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The corners are read directly because, after a quarter turn, corners 0 and 2 are no
        // longer the minimum and maximum that WorldRect takes them for.
        var c = rt.GetWorldCorners();
        Assert.Equal(100, c[0].X, 3);
        Assert.Equal(100, c[0].Y, 3);
        Assert.Equal(100, c[3].X, 3); // the bottom edge now points up: bottom-right = pivot + (0, 80)
        Assert.Equal(180, c[3].Y, 3);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. Between them the mix is geometric:
    /// ratios of 1 and 0.5 at match 0.5 give the square root of 0.5, about 0.7071, where a plain
    /// average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 1080, 960, 0f, 1f)]
    [InlineData(1080, 1920, 1080, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 1080, 960, 0.5f, 0.7071f)]
    public void The_scaler_matches_width_height_or_between(int refW, int refH, int screenW, int screenH, float match, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var scaler = canvas.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;
        // Called directly because the fixture's Layout has a fixed screen size.
        UiSystem.Current.UpdateLayout(screenW, screenH);
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The canvas measures itself in scaled units: at a factor of 0.5, a screen 540 wide makes
        // it 1080 wide.
        Assert.Equal(screenW / expected, canvas.RectTransform.Rect.Width, 1);
        // A full-canvas child covers the screen exactly.
        var full = Rect("Full", canvas.Transform, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        var r = WorldRect(full);
        Assert.Equal(new UiRect(0, 0, screenW, screenH), new UiRect(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
    }
}
