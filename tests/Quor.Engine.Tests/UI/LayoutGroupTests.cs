/*
 * Checks the sizes and places that layout groups, the grid and the content size fitter produce.
 * Each test builds a panel under a new canvas, sets its options, runs Layout() and compares
 * rectangles, either on screen through WorldRect or as the local Rect. The canvas is 300 high with
 * y growing upwards, so items stacked from the top have falling y values.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Text;
using Quor.Engine.UI;
using static Quor.Engine.Tests.UI.UiFixture;

namespace Quor.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A 200x300 column (top-left at screen (0, 300)) with children of the given preferred heights.</summary>
    private static (VerticalLayoutGroup Group, List<RectTransform> Children) Column(params float[] heights)
    {
        var canvas = Canvas();
        var panel = Rect("Column", canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new Vector2(200, 300));
        var group = panel.Add<VerticalLayoutGroup>();
        var children = new List<RectTransform>();
        for (var i = 0; i < heights.Length; i++)
        {
            var rt = RectTransform.Create($"Item {i}", panel.Transform);
            // The same size goes into SizeDelta and LayoutElement: a group that controls sizes
            // works from the preferred values, and one that does not leaves the child's own size,
            // so both cases can expect the same numbers.
            rt.SizeDelta = new Vector2(50, heights[i]);
            var le = rt.Add<LayoutElement>();
            le.PreferredHeight = heights[i];
            le.PreferredWidth = 50;
            children.Add(rt);
        }
        return (group, children);
    }

    // Screen y of each child's top edge, left x and width/height, for a table of group settings.
    public static TheoryData<string, bool, bool, TextAnchor, float[]> Columns => new()
    {
        // name, control size, force expand, alignment → for each child: left, top, width, height
        { "controls, no expand", true, false, TextAnchor.UpperLeft, new float[] { 10, 290, 50, 40, 10, 240, 50, 60 } },
        { "controls and expands", true, true, TextAnchor.UpperLeft, new float[] { 10, 290, 180, 125, 10, 155, 180, 145 } },
        { "centred, no expand", true, false, TextAnchor.MiddleCenter, new float[] { 75, 205, 50, 40, 75, 155, 50, 60 } },
        { "lower right", true, false, TextAnchor.LowerRight, new float[] { 140, 120, 50, 40, 140, 70, 50, 60 } },
        { "does not control sizes", false, false, TextAnchor.UpperLeft, new float[] { 10, 290, 50, 40, 10, 240, 50, 60 } },
    };

    /// <summary>
    /// For heights 40 and 60, padding leaves 180x280 and the children with their gap take 110.
    /// Without expansion the tops are 290 and 290 - 40 - 10 = 240. With it, the spare 170 adds 85
    /// to each, giving 125 and 145. Centred, half of 170 lowers the first top to 205, and the left
    /// edge is 10 + 130 / 2 = 75.
    /// </summary>
    [Theory]
    [MemberData(nameof(Columns))]
    public void A_vertical_group_stacks_children_with_padding_and_spacing(string name, bool control, bool expand, TextAnchor alignment, float[] expected)
    {
        _ = name;
        using var host = new HeadlessHost();
        var (group, children) = Column(40, 60);
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 10;
        group.ControlChildWidth = group.ControlChildHeight = control;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = expand;
        group.ChildAlignment = alignment;
        Layout();
        // The expected array is flat, four numbers to a child; the second is a top edge, hence the
        // comparison with YMax.
        for (var i = 0; i < children.Count; i++)
        {
            var r = WorldRect(children[i]);
            Assert.Equal(expected[i * 4], r.X, 2);
            Assert.Equal(expected[i * 4 + 1], r.YMax, 2);
            Assert.Equal(expected[i * 4 + 2], r.Width, 2);
            Assert.Equal(expected[i * 4 + 3], r.Height, 2);
        }
    }

    [Fact]
    public void A_horizontal_group_shares_extra_room_by_flexible_size_and_skips_ignored_children()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var row = Rect("Row", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 50));
        var group = row.Add<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.Spacing = 20;
        RectTransform Item(string n, float pref, float flex)
        {
            var rt = RectTransform.Create(n, row.Transform);
            var le = rt.Add<LayoutElement>();
            le.PreferredWidth = pref;
            le.FlexibleWidth = flex;
            return rt;
        }
        var a = Item("A", 40, 1);
        var ignored = Item("Ignored", 500, 0);
        // Takes the item out of the sums: neither its preferred 500 nor a second gap of 20 is
        // charged to the row.
        ignored.Get<LayoutElement>()!.IgnoreLayout = true;
        ignored.SizeDelta = new Vector2(7, 7);
        var b = Item("B", 60, 3);
        Layout();
        // 300 - 20 spacing - 100 preferred = 180 spare: A gets 45, B 135.
        Assert.Equal(new UiRect(0, 0, 85, 50), WorldRect(a));
        // B starts after A's 40 + 45 = 85 plus the gap of 20, and its 60 + 135 = 195 ends exactly
        // at the row's 300.
        Assert.Equal(new UiRect(105, 0, 195, 50), WorldRect(b));
        Assert.Equal(new Vector2(7, 7), ignored.Rect.Size);
    }

    /// <summary>
    /// Six cells in each case. Flexible takes its columns from the panel width, where 3 * 50 + 2 *
    /// 10 = 170 just fits. Two fixed columns need three rows, and two fixed rows need three
    /// columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3, 2)]
    public void A_grid_fills_rows_of_equal_cells(GridConstraint constraint, int count, int columns, int rows)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = Rect("Grid", canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new Vector2(170, 200));
        var grid = panel.Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 6; i++) cells.Add(RectTransform.Create($"Cell {i}", panel.Transform));
        Layout();
        Assert.Equal(columns, grid.Columns);
        Assert.Equal(rows, grid.Rows);
        var last = WorldRect(cells[5]);
        // A step is cell plus spacing: 60 across, 45 down. With three columns, cell 5 is in column
        // 2, row 1, so x is 120 and the top 255; with two, it is in column 1, row 2, so x is 60
        // and the top 210.
        Assert.Equal((5 % columns) * 60, last.X, 2);
        Assert.Equal(300 - (5 / columns) * 45, last.YMax, 2);
        Assert.Equal(new Vector2(50, 40), cells[5].Rect.Size);
        Assert.Equal(rows * 40 + (rows - 1) * 5, grid.PreferredHeight, 2);
    }

    [Fact]
    public void A_content_size_fitter_grows_a_group_to_its_children()
    {
        using var host = new HeadlessHost();
        var (group, children) = Column(40, 60, 30);
        group.Spacing = 5;
        // The last two offsets are the vertical ones: they add 20 to the height, while the width
        // stays at the children's 50.
        group.Padding = new RectOffset(0, 0, 8, 12);
        group.ChildForceExpandHeight = false;
        var fitter = group.Add<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        fitter.HorizontalFit = FitMode.PreferredSize;
        Layout();
        var rt = group.RectTransform;
        Assert.Equal(8 + 40 + 5 + 60 + 5 + 30 + 12, rt.Rect.Height, 2);
        Assert.Equal(50, rt.Rect.Width, 2);
        // The pivot is at the top: the column grows downwards.
        Assert.Equal(300, WorldRect(rt).YMax, 2);
        // Removes the child's 60 and also one gap of 5, so the height falls from 160 to 95.
        children[1].SceneObject.SetActive(false);
        Layout();
        Assert.Equal(8 + 40 + 5 + 30 + 12, rt.Rect.Height, 2);
    }

    [Fact]
    public void A_text_reports_its_size_to_a_fitter()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = Rect("Label", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var label = rt.Add<Label>();
        label.FontSize = 20;
        label.Text = "Hello";
        var fitter = rt.Add<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        Layout();
        // The label starts at 10x10, outside both ranges, so the fitter must have resized it. The
        // height range is 1 to 1.3 times the font size, which is one line.
        Assert.InRange(rt.Rect.Width, 45, 65);
        Assert.InRange(rt.Rect.Height, 20, 26);
    }
}
