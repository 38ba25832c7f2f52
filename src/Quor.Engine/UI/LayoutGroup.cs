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
