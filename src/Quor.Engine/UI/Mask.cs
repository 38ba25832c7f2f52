using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (the screen-aligned box around it when rotated), both when
/// drawing and for the pointer. Masks nest by intersection. Its own graphic shows unless
/// <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => Get<RectTransform>() ?? Add<RectTransform>();
}
