using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>A half line in world space; the direction is kept normalised.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var l = direction.Length();
        Direction = l > 1e-12f ? direction / l : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Objects.SceneObject SceneObject => Collider.SceneObject;
    public Objects.Transform Transform => Collider.Transform;
}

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
