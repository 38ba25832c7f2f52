using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// Overrides what the layout sees of its object: each value 0 or above replaces what the object's other
/// elements report (below 0 leaves it alone); <see cref="IgnoreLayout"/> keeps the object out of its parent's
/// layout group.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
