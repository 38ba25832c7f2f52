namespace Quor.Engine.UI;

/// <summary>The components of a UI element that laying out and drawing ask for, found once per change of the element's components.</summary>
internal readonly record struct UiParts(Canvas? Canvas, CanvasGroup? Group, Graphic? Graphic, Mask? Mask, ContentSizeFitter? Fitter, LayoutGroup? Layout);
