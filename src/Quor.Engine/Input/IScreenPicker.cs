using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Input;

/// <summary>
/// Finds an object under a screen point as seen by one camera, other than through colliders (the rendering model
/// answers with sprite bounds). The distance <see cref="Pick"/> answers is along the camera's ray, so the nearest answer of all
/// pickers and colliders wins.
/// </summary>
public interface IScreenPicker
{
    bool Pick(IRayCamera camera, System.Numerics.Vector2 screenPoint, int layerMask, out SceneObject? picked, out float distance);
}
