/*
 * Picks width or height; LayoutUtility and RectTransform treat anything but Horizontal as
 * vertical.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public enum RectAxis { Horizontal, Vertical }
