/*
 * Measures and places children along a main axis, where sizes add up, and a cross axis, where the
 * largest child counts. ComputeSize totals the children's minimum, preferred and flexible sizes;
 * Arrange uses those totals on the main axis to share out the group's actual size. Both read
 * children through ChildSizes, so the control and expand switches affect measuring and placing
 * alike.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Text;

namespace Quor.Engine.UI;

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
            // An uncontrolled child does not stretch, though force expand below can still give it
            // a share of the spare room, inside which it is aligned.
            flex = 0;
        }
        else (min, pref, flex) = LayoutUtility.Sizes(child, axis);
        if (Expands(axis)) flex = MathF.Max(flex, 1);
        // A negative flex is raised to 0 so it cannot reduce the group's total.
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
                // Spacing is added before every participating child but the first, giving n - 1
                // gaps.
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
        // Keeps preferred from falling below minimum, which Arrange relies on when interpolating
        // between them.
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
                // A flexible child fills the inner size; others stop at preferred. With inner 80,
                // min 20 and pref 50, flex 1 gives 80 and flex 0 gives 50. Math.Clamp throws if
                // its lower bound exceeds the upper, so pref must not be below min.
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
        // The totals include padding, so they are compared with the full size, not inner. Totals
        // of 100 and 200 in a size of 150 give 0.5, putting each child halfway between its minimum
        // and preferred size. Equal totals skip the division by zero.
        var lerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        // Room beyond preferred is split by flex weight: 60 spare over a total flex of 2 gives 30
        // per unit.
        var perFlex = size > totalPref && totalFlex > 0 ? (size - totalPref) / totalFlex : 0f;
        // With any flex the children start at the padding; otherwise the block of preferred size
        // is aligned as a whole.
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
                // The child keeps its own size and is aligned within its slot; the next position
                // still advances by the slot.
                Place(rt, axis, pos + (childSize - own) * fraction, own);
            }
            pos += childSize + Spacing;
        }
    }
}
