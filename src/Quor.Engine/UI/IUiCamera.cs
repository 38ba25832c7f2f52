using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>
/// What a camera canvas needs of a camera: conversions between world points and screen points (pixels,
/// origin bottom-left, y up; a screen point's z is the distance in front of the camera), its rotation and depth.
/// </summary>
public interface IUiCamera
{
    Vector2 WorldToScreenPoint(Vector3 world);
    Vector3 ScreenToWorldPoint(Vector3 screen);
    Quaternion Rotation { get; }
    /// <summary>Cameras with a higher depth draw later; their canvases sort after those of lower ones.</summary>
    float Depth { get; }
}
