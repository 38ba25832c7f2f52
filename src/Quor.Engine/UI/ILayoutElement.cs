namespace Quor.Engine.UI;

/// <summary>
/// What a UI element asks of the layout: minimum, preferred and flexible size per axis, in canvas units. A
/// flexible size below 0 means none; flexible sizes share out the room left over in proportion.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}
