using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed on a plane in front of a camera, at <see cref="Canvas.PlaneDistance"/>, and seen through it.</summary>
    ScreenSpaceCamera,
}
