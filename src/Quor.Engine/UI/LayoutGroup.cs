using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Text;

namespace Quor.Engine.UI;

/// <summary>
/// Base of the layout groups: they size and place their active children (those with a rect transform and no
/// <see cref="LayoutElement.IgnoreLayout"/>) inside their own rectangle less <see cref="Padding"/>, and report
/// their own min and preferred sizes to the layout above. A placed child is anchored to the group's top-left.
/// Layout runs every frame before drawing: widths over the whole tree first, then heights.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => Get<RectTransform>() ?? Add<RectTransform>();

    protected internal override void OnCreate()
    {
        if (Get<RectTransform>() == null) Add<RectTransform>();
    }

    /// <summary>(min, preferred, flexible) of the group itself on an axis.</summary>
    public abstract (float Min, float Preferred, float Flexible) ComputeSize(RectAxis axis);

    /// <summary>Sizes and places the children on one axis.</summary>
    public abstract void Arrange(RectAxis axis);

    public float MinWidth => ComputeSize(RectAxis.Horizontal).Min;
    public float PreferredWidth => ComputeSize(RectAxis.Horizontal).Preferred;
    public float FlexibleWidth => ComputeSize(RectAxis.Horizontal).Flexible;
    public float MinHeight => ComputeSize(RectAxis.Vertical).Min;
    public float PreferredHeight => ComputeSize(RectAxis.Vertical).Preferred;
    public float FlexibleHeight => ComputeSize(RectAxis.Vertical).Flexible;

    protected float PaddingOf(RectAxis axis) => axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
    protected float PaddingStart(RectAxis axis) => axis == RectAxis.Horizontal ? Padding.Left : Padding.Top;

    /// <summary>0, 0.5 or 1: where a smaller block sits on the axis (from the left or from the top).</summary>
    protected float AlignmentFraction(RectAxis axis) =>
        axis == RectAxis.Horizontal ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    protected float OwnSize(RectAxis axis) => axis == RectAxis.Horizontal ? RectTransform.Rect.Width : RectTransform.Rect.Height;

    /// <summary>Offset from the start edge of a block of the given size placed by the alignment.</summary>
    protected float StartOffset(RectAxis axis, float required)
    {
        var inner = OwnSize(axis) - PaddingOf(axis);
        return PaddingStart(axis) + (inner - required) * AlignmentFraction(axis);
    }

    protected int ChildCount
    {
        get
        {
            var n = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
                if (LayoutUtility.TakesPart(children[i].Owner)) n++;
            return n;
        }
    }

    protected static Vector2 CurrentSize(RectTransform rt) => rt.Rect.Size;

    protected static void Place(RectTransform child, RectAxis axis, float inset, float size) => child.SetInsetAlongAxis(axis, inset, size);
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    protected abstract bool IsVertical { get; }

    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; } = true;
    public bool ControlChildHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    private bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? ControlChildWidth : ControlChildHeight;
    private bool Expands(RectAxis axis) => axis == RectAxis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
    private bool IsMain(RectAxis axis) => (axis == RectAxis.Vertical) == IsVertical;

    /// <summary>A child's sizes as this group sees them: its current size when the group does not control it.</summary>
    private (float Min, float Preferred, float Flexible) ChildSizes(SceneObject child, RectAxis axis)
    {
        float min, pref, flex;
        if (!Controls(axis))
        {
            var s = CurrentSize(child.Get<RectTransform>()!);
            min = pref = axis == RectAxis.Horizontal ? s.X : s.Y;
            flex = 0;
        }
        else (min, pref, flex) = LayoutUtility.Sizes(child, axis);
        if (Expands(axis)) flex = MathF.Max(flex, 1);
        return (min, pref, MathF.Max(flex, 0));
    }

    public override (float Min, float Preferred, float Flexible) ComputeSize(RectAxis axis)
    {
        var pad = PaddingOf(axis);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        var main = IsMain(axis);
        var n = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].Owner;
            if (!LayoutUtility.TakesPart(c)) continue;
            var (min, pref, flex) = ChildSizes(c, axis);
            if (main)
            {
                totalMin += min + (n > 0 ? Spacing : 0);
                totalPref += pref + (n > 0 ? Spacing : 0);
                totalFlex += flex;
            }
            else
            {
                totalMin = MathF.Max(totalMin, min + pad);
                totalPref = MathF.Max(totalPref, pref + pad);
                totalFlex = MathF.Max(totalFlex, flex);
            }
            n++;
        }
        return (totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    public override void Arrange(RectAxis axis)
    {
        var size = OwnSize(axis);
        var inner = size - PaddingOf(axis);
        var children = Transform.Children;
        if (!IsMain(axis))
        {
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i].Owner;
                if (!LayoutUtility.TakesPart(c)) continue;
                var rt = c.Get<RectTransform>()!;
                var (min, pref, flex) = ChildSizes(c, axis);
                var required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : pref);
                if (Controls(axis)) Place(rt, axis, StartOffset(axis, required), required);
                else
                {
                    var own = axis == RectAxis.Horizontal ? CurrentSize(rt).X : CurrentSize(rt).Y;
                    Place(rt, axis, StartOffset(axis, own), own);
                }
            }
            return;
        }
        var (totalMin, totalPref, totalFlex) = ComputeSize(axis);
        var lerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        var perFlex = size > totalPref && totalFlex > 0 ? (size - totalPref) / totalFlex : 0f;
        var pos = totalFlex == 0 ? StartOffset(axis, totalPref - PaddingOf(axis)) : PaddingStart(axis);
        var fraction = AlignmentFraction(axis);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].Owner;
            if (!LayoutUtility.TakesPart(c)) continue;
            var rt = c.Get<RectTransform>()!;
            var (min, pref, flex) = ChildSizes(c, axis);
            var childSize = min + (pref - min) * lerp + flex * perFlex;
            if (Controls(axis)) Place(rt, axis, pos, childSize);
            else
            {
                var own = axis == RectAxis.Horizontal ? CurrentSize(rt).X : CurrentSize(rt).Y;
                Place(rt, axis, pos + (childSize - own) * fraction, own);
            }
            pos += childSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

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
        var start = horizontal
            ? StartOffset(axis, Extent(Math.Min(cols, ChildCount), CellSize.X, Spacing.X))
            : StartOffset(axis, Extent(rows, CellSize.Y, Spacing.Y));
        var k = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].Owner;
            if (!LayoutUtility.TakesPart(c)) continue;
            var rt = c.Get<RectTransform>()!;
            if (horizontal) Place(rt, axis, start + k % cols * (CellSize.X + Spacing.X), CellSize.X);
            else Place(rt, axis, start + k / cols * (CellSize.Y + Spacing.Y), CellSize.Y);
            k++;
        }
    }
}
