using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

/// <summary>One UI element under a point: its object, its graphic, and its canvas.</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, Graphic Graphic, Canvas Canvas, int Depth)
{
    public bool IsValid => SceneObject != null;
}
