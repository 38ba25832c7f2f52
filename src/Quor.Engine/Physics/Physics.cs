using System.Numerics;

namespace Quor.Engine.Physics;

/// <summary>Ray casts in the current world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        PhysicsWorld.Current.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static int RaycastAll(Ray ray, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        PhysicsWorld.Current.RaycastAll(ray, into, maxDistance, layerMask, hitTriggers);

    /// <summary>Casts from a camera through a screen point (pixels, origin bottom-left), against the layers of the mask that the camera also sees.</summary>
    public static bool Raycast(IRayCamera camera, Vector2 screenPoint, out RaycastHit hit, int layerMask = AllLayers, float maxDistance = float.PositiveInfinity) =>
        PhysicsWorld.Current.Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask & camera.CullingMask);
}
