using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>
/// What ray casts and picking need of a camera: a world ray through a screen point (pixels, origin bottom-left,
/// y up), the layers it sees and its depth (cameras of greater depth are drawn on top, so they pick first).
/// The rendering model's camera implements it.
/// </summary>
public interface IRayCamera
{
    Ray ScreenPointToRay(Vector2 screenPoint);
    int CullingMask { get; }
    float Depth { get; }
    /// <summary>False while the camera is disabled or its object is gone; such cameras are skipped.</summary>
    bool IsUsable { get; }
}
