/*
 * Reports the room a grid of equal cells wants, then puts each participating child into its cell.
 * Columns decides the shape and Rows follows from it; vertical sizing and Arrange both read them.
 * In Flexible mode Columns depends on the group's own width, so that width must be settled before
 * the vertical axis is measured.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Text;

namespace Quor.Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns for the current width (or the constraint).</summary>
    public int Columns
    {
        get
        {
            var n = Math.Max(1, ChildCount);
            // A fixed row count divides rounding up: 7 children in 3 rows need 3 columns. Flexible
            // adds one spacing to the width because n cells have n - 1 gaps: width 320, cell 100,
            // spacing 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit from rounding down.
            return Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
                _ => Math.Max(1, (int)MathF.Floor((OwnSize(RectAxis.Horizontal) - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
            };
        }
    }

    public int Rows => (Math.Max(0, ChildCount) + Columns - 1) / Columns;

    public override (float Min, float Preferred, float Flexible) ComputeSize(RectAxis axis)
    {
        var n = ChildCount;
        if (axis == RectAxis.Horizontal)
        {
            int minCols, prefCols;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: minCols = prefCols = Math.Max(1, ConstraintCount); break;
                case GridConstraint.FixedRowCount: minCols = prefCols = (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount); break;
                // Without a constraint it prefers a nearly square grid: 7 children ask for 3
                // columns.
                default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
            }
            return (Extent(minCols, CellSize.X, Spacing.X) + Padding.Horizontal, Extent(prefCols, CellSize.X, Spacing.X) + Padding.Horizontal, -1);
        }
        var h = Extent(Rows, CellSize.Y, Spacing.Y) + Padding.Vertical;
        return (h, h, -1);
    }

    private static float Extent(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;

    public override void Arrange(RectAxis axis)
    {
        var cols = Columns;
        var rows = Rows;
        var horizontal = axis == RectAxis.Horizontal;
        // Only occupied columns count, so 2 children in a 5-column grid are aligned as a block of
        // 2.
        var start = horizontal
            ? StartOffset(axis, Extent(Math.Min(cols, ChildCount), CellSize.X, Spacing.X))
            : StartOffset(axis, Extent(rows, CellSize.Y, Spacing.Y));
        // Counts placed children, not siblings, so a skipped child leaves no empty cell.
        var k = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].Owner;
            if (!LayoutUtility.TakesPart(c)) continue;
            var rt = c.Get<RectTransform>()!;
            // With 3 columns, k = 4 lands in column 1, row 1.
            if (horizontal) Place(rt, axis, start + k % cols * (CellSize.X + Spacing.X), CellSize.X);
            else Place(rt, axis, start + k / cols * (CellSize.Y + Spacing.Y), CellSize.Y);
            k++;
        }
    }
}
