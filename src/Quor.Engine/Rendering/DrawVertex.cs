using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>One vertex of the flattened frame: pixel position (origin top-left, y down), texture coordinate, colour.</summary>
public struct DrawVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}
